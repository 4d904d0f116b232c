using Divuvo.Engine.Input;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Native;
using Divuvo.Tools;
using Divuvo.World;

namespace Divuvo.Tests.Host.Stepping;

/// <summary>The game played in a window on each road, the default one (the library's runtime owns the world) and the
/// host-driven one (<c>divuvo_runtime_actor=0</c>): every world with its own key and a hammer stroke on the ship, then
/// the player's pause, focus lost and back, the window resized and a restart. On each road the game keeps running,
/// logs no error, and on the runtime road no feature calls the live session directly (the runtime refuses every such
/// call, and a guard that swallowed the refusal would hide it).</summary>
[Collection("ShipDataStatics")]
public sealed class WorldRoadWindowTests
{
    private const string Tug = "harbour-tug-66adf13b9d";

    public static TheoryData<string?, bool> Roads() => new()
    {
        { HostHarness.DefaultRoad, true },
        { HostHarness.HostDrivenRoad, false },
    };

    [HostWindowTheory]
    [MemberData(nameof(Roads))]
    public void EveryWorldItsKeyPauseFocusResizeAndRestartPlayOnTheRoad(string? road, bool runtime)
    {
        using LogCapture log = Log.Capture();
        using var harness = new HostHarness(headless: false, frameSliced: false, injectInput: true, runtimeActor: road);
        DivuvoHost host = harness.Host;
        host.SelectShip(Tug);
        var input = (InjectedInputSource)harness.App.Input.Source;
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        Settle(harness, runtime);

        foreach (DivuvoWorldDefinition world in DivuvoWorlds.All)
        {
            if (world != DivuvoWorlds.Sea)
            {
                Assert.True(host.SwitchWorld(world.Id), "no world " + world.Id);
                harness.App.RunFrame();
                Assert.True(harness.RunUntilRunning() > 0, world.Id + " did not start: " + host.ErrorText);
                Settle(harness, runtime);
            }

            // The world's key, then some of the world's time to play it out in, a stroke, and time again.
            input.Tap(DivuvoHost.WorldButtonKey);
            harness.RunUntilWorldTicks(20);
            HammerStroke(harness, input);
            harness.RunUntilWorldTicks(20);
            Check(harness, runtime, world.Id ?? "sea");
        }

        host.ToggleUserPause();
        harness.RunUntil(() => host.Suspended, "the pause");
        host.ToggleUserPause();
        harness.RunUntil(() => !host.Suspended, "the pause lifted");
        input.SetFocus(false);
        harness.RunUntil(() => host.Suspended, "the hold while out of focus");
        input.SetFocus(true);
        harness.RunUntil(() => !host.Suspended, "the hold lifted back in focus");
        input.SetScreenSize(900, 700);
        harness.RunUntilWorldTicks(20);
        Check(harness, runtime, "after pause, focus and resize");

        ulong before = host.Session!.SessionId;
        host.RequestRestart("test");
        harness.App.RunFrame();
        Assert.True(harness.RunUntilRunning() > 0, "the restart did not start: " + host.ErrorText);
        Settle(harness, runtime);
        Assert.NotEqual(before, host.Session!.SessionId);
        HammerStroke(harness, input);
        harness.RunUntilWorldTicks(20);
        Check(harness, runtime, "after the restart");

        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>On the runtime road the runtime takes over a few frames after the session runs.</summary>
    private static void Settle(HostHarness harness, bool runtime)
    {
        if (runtime)
        {
            Assert.True(harness.RunUntilRuntimeOwns() > 0, "the runtime did not take over: " + harness.Host.ErrorText);
        }

        Assert.Equal(runtime, harness.Host.Session!.RuntimeTransportEnabled);
    }

    private static void HammerStroke(HostHarness harness, InjectedInputSource input)
    {
        harness.Host.SelectTool(DivuvoToolSelection.Smash);
        float w = harness.App.Input.ScreenWidth, h = harness.App.Input.ScreenHeight;
        input.MoveMouseTopLeft(w * 0.5f, h * 0.5f);
        // Two frames a step of the stroke: the frames are the stimulus.
        input.PressMouse();
        harness.PacedFrame();
        harness.PacedFrame();
        input.MoveMouseTopLeft(w * 0.52f, h * 0.52f);
        harness.PacedFrame();
        harness.PacedFrame();
        input.ReleaseMouse();
        harness.RunUntil(() => harness.InputGesturesClosed, "the stroke's gesture over");
    }

    private static void Check(HostHarness harness, bool runtime, string where)
    {
        Assert.True(harness.Host.State == AppState.Running, where + ": " + harness.Host.ErrorText);
        NativeSession native = Assert.IsType<DivuvoPelwickHostSession>(harness.Host.Session).Native;
        Assert.Equal(runtime, native.RuntimeTransportEnabled);
        Assert.True(native.RefusedLiveCalls == 0, where + ": a live call under the runtime came from\n" + native.LastRefusedLiveCall);
    }
}
