using Divuvo.Engine.Core;
using Divuvo.Engine.Scene;
using Divuvo.Engine.Tests.Support;

namespace Divuvo.Engine.Tests.Core;

public sealed class LoopTests : IDisposable
{
    private readonly HeadlessApp _app = new(secondsPerFrame: 0);

    public void Dispose() => _app.Dispose();

    [Fact]
    public void TimeFollowsTheClock()
    {
        var app = _app.App;
        _app.Clock.Advance(5);
        app.RunFrame();
        Assert.Equal(1, app.Time.FrameCount);
        Assert.Equal(0f, app.Time.UnscaledDeltaTime);

        _app.Clock.Advance(0.25);
        app.RunFrame();
        Assert.Equal(2, app.Time.FrameCount);
        Assert.Equal(0.25f, app.Time.UnscaledDeltaTime);
        Assert.Equal(5.25, app.Time.FrameStartTime);

        _app.Clock.Advance(1);
        Assert.Equal(6.25, app.Time.RealtimeSinceStartup);
    }

    [Theory]
    [InlineData(1, "RRRRRR")]
    [InlineData(2, "-R-R-R")]
    [InlineData(3, "--R--R")]
    public void RenderIntervalDrawsEveryNthFrame(int interval, string expected)
    {
        _app.App.RenderFrameInterval = interval;
        var seen = new System.Text.StringBuilder();
        var probe = new GameObject("probe").AddComponent<RenderProbe>();
        probe.Seen = seen;

        _app.App.RunFrames(6);

        Assert.Equal(expected, seen.ToString());
    }

    [Fact]
    public void MainThreadWorkRunsBeforeTheUpdatePhase()
    {
        var probe = new GameObject("probe").AddComponent<RenderProbe>();
        var order = new List<string>();
        probe.Order = order;
        _app.App.RunFrame();
        order.Clear();

        var worker = Task.Run(() => _app.App.MainThread.Post(() => order.Add("posted")));
        worker.Wait();
        _app.App.RunFrame();

        Assert.Equal(["posted", "update"], order);
    }

    [Fact]
    public void QuitEndsRun()
    {
        new GameObject("quitter").AddComponent<Quitter>();
        _app.App.Run();
        Assert.Equal(3, _app.App.Time.FrameCount);
    }

    private sealed class RenderProbe : Behaviour
    {
        public System.Text.StringBuilder? Seen { get; set; }

        public List<string>? Order { get; set; }

        protected override void Update()
        {
            Order?.Add("update");
            Seen?.Append(App.WillThisFrameRender ? 'R' : '-');
        }
    }

    private sealed class Quitter : Behaviour
    {
        protected override void Update()
        {
            if (App.Time.FrameCount == 3)
            {
                App.Quit();
            }
        }
    }
}
