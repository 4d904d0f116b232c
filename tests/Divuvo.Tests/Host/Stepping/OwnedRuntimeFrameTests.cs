using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Native;

namespace Divuvo.Tests.Host.Stepping;

/// <summary>The host with the owned runtime asked for: it hands the running world to the library's runtime, adopts
/// its publications frame by frame and writes one shutdown line when the game closes.</summary>
[Collection("ShipDataStatics")]
public class OwnedRuntimeFrameTests
{
    // The runtime's snapshots come at its own pace: drawn without the published blend the ship would stutter, so the
    // two launch choices do not go together and the world says why instead of running.
    [Fact]
    public void TheRuntimeIsNotHandedTheWorldWhenThePublishedBlendIsSwitchedOff()
    {
        using (DivuvoLaunchOptions.LaunchWith("divuvo_published_interpolation=0"))
        {
            using var harness = new HostHarness();
            harness.Host.RequestOwnedRuntime(true);
            harness.RunUntilErrorState("the runtime refused the world");
            Assert.Contains("Native runtime actor requires published snapshot interpolation; remove divuvo_published_interpolation=0",
                harness.Host.ErrorText);
        }
    }

    [Fact]
    public void TheRunningWorldIsHandedToTheRuntimeWhichPublishesForTheFramesAndShutsDownWithOneLine()
    {
        using LogCapture log = Log.Capture();
        ulong session;
        using (var harness = new HostHarness())
        {
            harness.Host.RequestOwnedRuntime(true);
            Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
            Assert.True(harness.RunUntilRuntimeOwns() > 0, harness.Host.ErrorText);
            NativeSession native = Assert.IsType<DivuvoPelwickHostSession>(harness.Host.Session).Native;
            session = native.SessionId;
            Assert.True(native.RuntimeTransportEnabled, harness.Host.ErrorText);
            ulong startTick = native.SnapshotInfo.Stamp.CompletedTick;

            // The runtime keeps its own time: the frames run on until they have adopted its publications twice.
            harness.RunUntil(() => harness.Host.RuntimeAdoptingFrames >= 2 && native.SnapshotInfo.Stamp.CompletedTick > startTick,
                "two frames adopting a publication of a later tick");

            Assert.Equal(AppState.Running, harness.Host.State);
            Assert.Equal(session, harness.Host.RuntimePresentationSession);
            Assert.True(harness.Host.RuntimeAdoptingFrames >= 2, "adopted in " + harness.Host.RuntimeAdoptingFrames + " frames");
            Assert.True(native.SnapshotInfo.Stamp.CompletedTick > startTick);
        }

        Assert.Single(log.Lines, l => l.Text.StartsWith("DIVUVO_RUNTIME_STARTED session=" + session + " runtime_actor=1 clock=handed", StringComparison.Ordinal));
        LogLine shutdown = Assert.Single(log.Lines, l => l.Text.StartsWith("DIVUVO_RUNTIME_SHUTDOWN session=" + session, StringComparison.Ordinal));
        Assert.Contains("owner_retained=False", shutdown.Text);
    }

    [Fact]
    public void OnTheHarnessClockEveryFrameAdoptsTheWorldAtEachTickItsTimeOwes()
    {
        using var harness = new HostHarness();
        harness.Host.RequestOwnedRuntime(true);
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        Assert.True(harness.RunUntilRuntimeOwns() > 0, harness.Host.ErrorText);
        NativeSession native = Assert.IsType<DivuvoPelwickHostSession>(harness.Host.Session).Native;
        Assert.Equal((uint)NativeApi.RuntimeClockMode.Handed, native.GetRuntimeClockStatus().ClockMode);
        NativeApi.RuntimeClockStatus first = native.GetRuntimeClockStatus();
        ulong firstTick = native.SnapshotInfo.Stamp.CompletedTick;

        // A second and a half of frames, the stimulus: each hands its sixtieth of a second, and the world it then shows
        // is the one of every tick that time owes, however the machine ran the runtime's thread meanwhile.
        var late = new List<string>();
        for (int frame = 1; frame <= 90; frame++)
        {
            harness.App.RunFrame();
            NativeApi.RuntimeClockStatus clock = native.GetRuntimeClockStatus();
            ulong shown = native.SnapshotInfo.Stamp.CompletedTick - firstTick, run = clock.ExecutedTick - first.ExecutedTick;
            if (clock.PendingTicks != 0 || shown != run)
            {
                late.Add($"frame {frame}: {clock.PendingTicks} ticks owed, {run} run, {shown} shown");
            }
        }

        Assert.Empty(late);
        // 96 ticks of the runtime's 64 a second in the 1.5 s handed, give or take the part of a tick at either end.
        Assert.InRange(native.GetRuntimeClockStatus().ExecutedTick - first.ExecutedTick, 95ul, 97ul);
        Assert.Equal(AppState.Running, harness.Host.State);
    }

    [Fact]
    public void FocusLossAndMinimisingStopTheRuntimeClockUntilBothAreOver()
    {
        using var harness = new HostHarness();
        harness.Host.RequestOwnedRuntime(true);
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        Assert.True(harness.RunUntilRuntimeOwns() > 0, harness.Host.ErrorText);
        NativeSession native = Assert.IsType<DivuvoPelwickHostSession>(harness.Host.Session).Native;
        Assert.True(native.RuntimeTransportEnabled, harness.Host.ErrorText);
        var input = (Divuvo.Engine.Input.InjectedInputSource)harness.App.Options.InputSource!;

        input.SetFocus(false);
        harness.App.RunFrame();
        Assert.True(native.RuntimeBackground);
        input.SetMinimised(true);
        harness.App.RunFrame();
        // Back from the minimised window, but still out of focus: still away.
        input.SetMinimised(false);
        harness.App.RunFrame();
        Assert.True(native.RuntimeBackground);
        ulong away = native.GetRuntimeClockStatus().ExecutedTick;
        // The clock must stand still over time it would run a dozen ticks in: a wall-clock span is the stimulus.
        SpinWait.SpinUntil(() => native.GetRuntimeClockStatus().ExecutedTick != away, TimeSpan.FromMilliseconds(200));
        harness.App.RunFrame();
        Assert.Equal(0u, native.GetRuntimeClockStatus().Active);
        Assert.Equal(away, native.GetRuntimeClockStatus().ExecutedTick);

        input.SetFocus(true);
        harness.App.RunFrame();
        Assert.False(native.RuntimeBackground);
        harness.RunUntil(() => native.GetRuntimeClockStatus().ExecutedTick > away, "the clock running on after the window came back");
        Assert.Equal(AppState.Running, harness.Host.State);
    }

    /// <summary>The host-run tools dent the hull from the same frames (the acid cloud while the mines go off): under
    /// the runtime each dent is taken, not only the first of a frame.</summary>
    [Fact]
    public void SeveralDentsOfOneFrameAreAllTakenUnderTheRuntime()
    {
        using var harness = new HostHarness(runtimeActor: HostHarness.DefaultRoad);
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        Assert.True(harness.RunUntilRuntimeOwns() > 0, harness.Host.ErrorText);
        DivuvoHost host = harness.Host;
        NativeSession native = Assert.IsType<DivuvoPelwickHostSession>(host.Session).Native;
        NativeApi.Telemetry ship = native.Telemetry;
        for (int i = 0; i < 3; i++)
        {
            Assert.True(host.ToolDent(new System.Numerics.Vector2(ship.ShipCenterX + (2f * i), ship.ShipCenterY), 1f), "dent " + i + " was refused");
        }

        harness.RunUntil(() => !host.HasPendingRuntimeWorldCommands, "the dents leaving the world queue");
        Assert.Equal((3, 0), host.ToolWorld.Dents);
        Assert.Equal(AppState.Running, host.State);
    }

    // What holds the hand-over back: the living ocean's start configuration still on its way (its answer is awaited
    // on the road it was sent), and a native gesture the helicopter's park tools opened themselves.
    [Theory]
    [InlineData("living ocean starting")]
    [InlineData("helicopter engine tool open")]
    public void TheRuntimeWaitsWhileAStartConditionHolds(string hold)
    {
        using var harness = new HostHarness(runtimeActor: HostHarness.HostDrivenRoad);
        DivuvoHost host = harness.Host;
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        harness.RunUntil(() => !host._worldExperienceInitializing, "the living ocean taking its configuration");

        // The living ocean's answer is made to wait: no environment revision reaches the one asked for.
        ulong asked = host._worldExperienceRequestedRevision;
        Action release = hold == "living ocean starting"
            ? Hold(() => (host._worldExperienceInitializing, host._worldExperienceRequestedRevision) = (true, ulong.MaxValue),
                () => (host._worldExperienceInitializing, host._worldExperienceRequestedRevision) = (false, asked))
            : Hold(() => host.Features.Helicopter.NoteEngineGestureOpened(41), () => host.Features.Helicopter.ForgetEngineGesture(41));
        host.RequestOwnedRuntime(true);
        for (int i = 0; i < 20; i++)
        {
            harness.App.RunFrame();
        }

        Assert.False(host.Session!.RuntimeTransportEnabled, hold);
        release();
        harness.RunUntil(() => host.Session is not { RuntimeTransportEnabled: false }, "the runtime taking the world");

        Assert.True(host.Session!.RuntimeTransportEnabled, hold + " released");
        Assert.Equal(AppState.Running, host.State);
    }

    // The host-driven road steps in asynchronous batches until the runtime is asked for; the late frame that hands the
    // world over must not begin one more batch first (it would be finished by force inside the hand-over).
    [Fact]
    public void TheFrameTheRuntimeTakesTheWorldInBeginsNoBatch()
    {
        using var harness = new HostHarness(runtimeActor: HostHarness.HostDrivenRoad, asyncForeground: true);
        DivuvoHost host = harness.Host;
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        harness.RunUntil(() => host.UseAsynchronousForegroundSimulation && host.AsyncBatchesBegun > 2, "the world stepping in batches");

        // Each batch is let finish between frames (frames on the test's clock take no time), so every late frame finds
        // the world idle and would begin the next one.
        var session = (DivuvoPelwickHostSession)host.Session!;
        session.CompleteAsyncWork(requestTickBoundary: false);
        host.RequestOwnedRuntime(true);
        int before = host.AsyncBatchesBegun;
        harness.RunUntil(() =>
        {
            if (host.Session is { RuntimeTransportEnabled: true })
            {
                return true;
            }

            session.CompleteAsyncWork(requestTickBoundary: false);
            before = host.AsyncBatchesBegun;
            return false;
        }, "the runtime taking the world");

        Assert.True(before > 0);
        Assert.Equal(before, host.AsyncBatchesBegun);
        harness.RunUntil(() => host.RuntimeAdoptingFrames >= 2, "frames adopting the runtime's publications");
        Assert.Equal(before, host.AsyncBatchesBegun);
        Assert.Equal(AppState.Running, host.State);
    }

    private static Action Hold(Action set, Action clear)
    {
        set();
        return clear;
    }

    [Theory]
    [InlineData(HostHarness.DefaultRoad, true)]
    [InlineData("1", true)]
    [InlineData("0", false)]
    public void TheRuntimeOwnsTheWorldUnlessTheLaunchOptionSaysZero(string? runtimeActor, bool owned)
    {
        using var harness = new HostHarness(runtimeActor: runtimeActor);
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        if (owned)
        {
            harness.RunUntil(() => harness.Host.Session is { RuntimeTransportEnabled: true }, "the runtime taking the world");
        }
        else
        {
            // Half a second of the world's time in which the runtime must not take it.
            harness.RunUntilWorldTicks(30);
        }

        Assert.Equal(owned, harness.Host.Session!.RuntimeTransportEnabled);
        Assert.Equal(owned, harness.Host.RuntimePresentationSession != 0);
        Assert.Equal(AppState.Running, harness.Host.State);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("", true)]
    [InlineData("1", true)]
    [InlineData("0", false)]
    public void TheLaunchOptionWantsTheRuntimeWhenItIsOneOrAbsent(string? value, bool wanted) =>
        Assert.Equal(wanted, DivuvoHost.RuntimeActorWanted(value));

    [Fact]
    public void AValueOtherThanZeroOrOneIsReportedAndKeepsTheHostDrivenRoad()
    {
        // Reported once a run: the only malformed value any test gives this option.
        using LogCapture log = Log.Capture();
        Assert.False(DivuvoHost.RuntimeActorWanted("on"));
        Assert.Contains(log.Lines, l => l.Text == "DIVUVO_LAUNCH_OPTION malformed option=divuvo_runtime_actor value=on expected=1 or 0 using=0");
    }
}
