/*
 * Drives a headless app frame by frame and checks what one turn of the loop does and in which
 * order: posted work, Update, LateUpdate, then the render queue on frames that draw. The app is
 * made with zero seconds per frame, so time moves only where a test advances the clock. Small
 * behaviours at the end record their calls into lists the test hands them, and the test compares
 * the record with the expected sequence. Further tests cover quitting, saving preferences at
 * shutdown and frames that allocate nothing.
 */
using Divuvo.Engine.Core;
using Divuvo.Engine.Scene;
using Divuvo.Engine.Tests.Support;

namespace Divuvo.Engine.Tests.Core;

[Collection(AllocationCollection.Name)]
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
        // The first frame has no earlier one to measure from, so its delta is 0 although the clock
        // stands at 5.
        Assert.Equal(0f, app.Time.UnscaledDeltaTime);

        _app.Clock.Advance(0.25);
        app.RunFrame();
        Assert.Equal(2, app.Time.FrameCount);
        Assert.Equal(0.25f, app.Time.UnscaledDeltaTime);
        Assert.Equal(5.25, app.Time.FrameStartTime);

        _app.Clock.Advance(1);
        // No frame has run since the last advance: this value reads the clock live, while
        // FrameStartTime stays at 5.25 until the next frame.
        Assert.Equal(6.25, app.Time.RealtimeSinceStartup);
    }

    [Theory]
    [InlineData(1, "RRRRRR")]
    [InlineData(2, "-R-R-R")]
    [InlineData(3, "--R--R")]
    public void RenderIntervalDrawsEveryNthFrame(int interval, string expected)
    {
        // Frames count from 1 and a frame draws when its number is a multiple of the interval, so
        // an interval of 3 draws frames 3 and 6.
        _app.App.RenderFrameInterval = interval;
        var seen = new System.Text.StringBuilder();
        var probe = new GameObject("probe").AddComponent<RenderProbe>();
        probe.Seen = seen;

        // Six frames on the fake clock, the stimulus the pattern is read over.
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
        // Drops the entries of the first frame, so that the list below holds one frame only.
        order.Clear();

        var worker = new Thread(() => _app.App.MainThread.Post(() => order.Add("posted")));
        worker.Start();
        // Joining makes sure the work is queued before the frame starts; otherwise it could slip
        // into a later one.
        worker.Join();
        _app.App.RunFrame();

        Assert.Equal(["posted", "update", "late"], order);
    }

    [Fact]
    public void RenderQueueBuildRunsAfterLateUpdateOnRenderedFramesOnly()
    {
        var probe = new GameObject("probe").AddComponent<RenderProbe>();
        var order = new List<string>();
        probe.Order = order;
        _app.App.RenderFrameInterval = 2;
        _app.App.RenderQueueBuild += () => order.Add("queue:" + _app.App.Time.FrameCount);

        // Two frames, the stimulus: the queue builds only on the second.
        _app.App.RunFrames(2);

        Assert.Equal(["update", "late", "update", "late", "queue:2"], order);
    }

    [Fact]
    public void ShutdownSavesUnsavedPreferences()
    {
        _app.App.Preferences.SetInt("Divuvo.Test.Saved", 4);
        // Only the app is disposed, and a fresh Preferences then reads the same folder, so the
        // value must have come from disk.
        _app.App.Dispose();

        Assert.Equal(4, new Divuvo.Engine.Storage.Preferences(_app.DataFolder).GetInt("Divuvo.Test.Saved"));
    }

    [Fact]
    public void QuitEndsRun()
    {
        new GameObject("quitter").AddComponent<Quitter>();
        _app.App.Run();
        // The frame that asks to quit is the last one counted.
        Assert.Equal(3, _app.App.Time.FrameCount);
    }

    [Fact]
    public void SteadyFramesAllocateNothing()
    {
        for (var i = 0; i < 50; i++)
        {
            var go = new GameObject("busy" + i);
            go.AddComponent<Busy>();
            // The first object stays a root and the others hang under the scene's first root, so
            // moving it also moves its children.
            go.Transform.SetParent(i == 0 ? null : _app.App.Scene.GetRoot(0).Transform);
        }
        _app.App.Routines.Start(Forever());
        // The key is held so that Busy changes its transform in each measured frame; idle objects
        // would prove little.
        _app.Input.Press(Raylib_cs.KeyboardKey.W);
        // Ten warm-up frames and a hundred measured ones: the frames are the stimulus.
        _app.App.RunFrames(10);

        var allocated = SteadyAllocation.LeastOf(() => _app.App.RunFrames(100));

        Assert.Equal(0, allocated);
    }

    private static System.Collections.IEnumerator Forever()
    {
        // One wait object is made before the loop and yielded again on each pass; making it inside
        // the loop would allocate during the measured frames.
        var wait = new WaitFrames(2);
        while (true)
        {
            yield return null;
            yield return wait;
        }
    }

    private sealed class Busy : Behaviour
    {
        public int Frames { get; private set; }

        protected override void Update()
        {
            if (App.Input.GetKey(Raylib_cs.KeyboardKey.W))
            {
                Transform.LocalPosition += System.Numerics.Vector3.UnitX;
            }
        }

        protected override void LateUpdate() => Frames++;
    }

    /// <summary>
    /// Either recorder may be left null, and then nothing is written to it, so one probe serves
    /// both the pattern and the order tests.
    /// </summary>
    private sealed class RenderProbe : Behaviour
    {
        public System.Text.StringBuilder? Seen { get; set; }

        public List<string>? Order { get; set; }

        protected override void Update()
        {
            Order?.Add("update");
            Seen?.Append(App.WillThisFrameRender ? 'R' : '-');
        }

        protected override void LateUpdate() => Order?.Add("late");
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
