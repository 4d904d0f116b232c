using System.Diagnostics;
using System.Numerics;
using Divuvo.Engine.Input;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Tools;
using Divuvo.Tutorial;
using Divuvo.Tools.WorldTool;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Host.Input.Runtime;

/// <summary>The player's input under the owned runtime when it comes faster than the runtime takes it: between two of
/// the runtime's intakes a saw stroke moves, or the lesson's hammer strikes, many times more often than the tool queue
/// has places. The game keeps running, the stroke reaches the runtime with its press and its end, and every gesture
/// closes.</summary>
[Collection("ShipDataStatics")]
public sealed class RuntimeToolInputBehindTests
{
    private const string Tug = "harbour-tug-66adf13b9d";

    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(60);

    private static int Places => DivuvoHost.RuntimeToolQueueCapacity + DivuvoHost.RuntimeToolQueueGestures;

    [Fact]
    public void AStrokeFasterThanTheRuntimeTakesItKeepsItsPressAndEndAndNeverEndsTheSession()
    {
        using HostHarness harness = OwnedRuntime();
        DivuvoHost host = harness.Host;
        var accepted = new List<ToolPhase>();
        host.RuntimeToolReceiptObserved = (phase, disposition) =>
        {
            if (disposition == RuntimeReceiptDisposition.CoreAccepted)
            {
                accepted.Add(phase);
            }
        };

        host.SelectTool(DivuvoToolSelection.Saw);
        DivuvoWorldToolInput tools = host.WorldToolInput!;
        var input = (InjectedInputSource)harness.App.Input.Source;
        float w = harness.App.Input.ScreenWidth, h = harness.App.Input.ScreenHeight;
        input.MoveMouseTopLeft(w * 0.5f, h * 0.5f);
        input.PressMouse();
        RunUntil(harness, () => tools.ActiveGesture is { IsActive: true, NativeArmed: true }, "the saw armed");

        // Between two frames the runtime takes nothing: the pointer moves three times as often as the queue has places.
        ulong gesture = tools.ActiveGesture.GestureId;
        int moves = 3 * Places;
        for (int i = 1; i <= moves; i++)
        {
            var p = new Vector2(w * 0.5f + (i % 40), h * 0.5f + (i % 7));
            tools.OnPointerGestureUpdate(gesture, p, p, multiTouch: false);
            Assert.True(host.State == AppState.Running, $"move {i} of {moves}: {host.ErrorText}");
        }

        Assert.True(host.RuntimeToolQueue!.CoalescedMoves > 0, "no move was folded into one the runtime had not been sent");
        input.ReleaseMouse();
        RunUntil(harness, () => accepted.Contains(ToolPhase.End) && !host.RuntimeToolQueue!.HasPending && host.RuntimeToolQueue.OpenGestureCount == 0,
            "the stroke's end answered");

        Assert.True(host.State == AppState.Running, host.ErrorText);
        Assert.Equal(ToolPhase.Begin, accepted[0]);
        Assert.Equal(ToolPhase.End, accepted[^1]);
        Assert.Contains(ToolPhase.Update, accepted);
        Assert.Equal(0, tools.RefusedSamples);
    }

    /// <summary>The lesson strikes the hammer along its lane, several taps a frame and more on a slow one; each tap
    /// holds a gesture until the runtime answers it. Strikes go only while the world can take them, and those it
    /// cannot take yet wait; once the runtime answers, it takes strikes again.</summary>
    [Fact]
    public void TheLessonsStrikesWaitForTheRuntimeInsteadOfOverrunningIt()
    {
        using HostHarness harness = OwnedRuntime();
        DivuvoHost host = harness.Host;
        host.SelectTool(DivuvoToolSelection.Smash);
        var lesson = (IDivuvoTutorialHand)host;
        IDivuvoTutorialToolInput hand = host.Features.Tutorial.ToolInput;
        Assert.True(hand.SelectedToolStrikesOnce);
        float w = harness.App.Input.ScreenWidth, h = harness.App.Input.ScreenHeight;

        int struck = 0, waited = 0;
        for (int i = 0; i < 3 * Places; i++)
        {
            if (!lesson.CanStrike(3))
            {
                waited++;
                continue;
            }

            for (int k = 0; k < 3; k++)
            {
                Assert.True(hand.StrikeSelectedToolAt(new Vector2(w * 0.5f + k, h * 0.5f)), $"strike {struck} refused: {host.ErrorText}");
                struck++;
            }

            Assert.True(host.State == AppState.Running, $"after {struck} strikes: {host.ErrorText}");
        }

        Assert.True(waited > 0, "the strikes never had to wait");
        Assert.True(struck >= 3, "no strike went");
        RunUntil(harness, () => host.RuntimeToolQueue is { HasPending: false, OpenGestureCount: 0 }, "every strike answered");
        Assert.True(lesson.CanStrike(3));
        Assert.True(host.State == AppState.Running, host.ErrorText);
    }

    private static HostHarness OwnedRuntime()
    {
        var harness = new HostHarness(frameSliced: false);
        harness.Host.SelectShip(Tug);
        harness.Host.RequestOwnedRuntime(true);
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        Assert.True(harness.RunUntilRuntimeOwns() > 0, harness.Host.ErrorText);
        return harness;
    }

    private static void RunUntil(HostHarness harness, Func<bool> done, string what)
    {
        var wall = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(wall.Elapsed < Deadline, what + " did not happen within " + Deadline.TotalSeconds + " s: " + harness.Host.ErrorText);
            Assert.True(harness.Host.State != AppState.Error, what + ": " + harness.Host.ErrorText);
            harness.App.RunFrame();
            Thread.Yield();
        }
    }
}
