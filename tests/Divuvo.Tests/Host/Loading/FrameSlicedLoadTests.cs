using Divuvo.Engine.Input;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Meta.AnalyticsObservers;
using Divuvo.Tests.Support;

namespace Divuvo.Tests.Host;

[Collection("ShipDataStatics")]
public sealed class FrameSlicedLoadTests
{
    private static (HostHarness Harness, List<FakeHostSession> Sessions) Start()
    {
        var sessions = new List<FakeHostSession>();
        var harness = new HostHarness(data =>
        {
            var session = new FakeHostSession(data) { Asynchronous = true };
            sessions.Add(session);
            return session;
        }, frameSliced: true);
        return (harness, sessions);
    }

    private static InjectedInputSource Input(HostHarness harness) => (InjectedInputSource)harness.App.Options.InputSource!;

    private static string FrameLine(LogCapture capture) =>
        capture.Lines.Last(l => l.Text.StartsWith("DIVUVO_MVP_ANDROID_SHIP_LOAD_FRAME ", StringComparison.Ordinal)).Text;

    [Fact]
    public void AnUndisturbedLoadRunsSixteenChunksOfEightTicksOnePerFrame()
    {
        using var capture = Log.Capture();
        (HostHarness harness, List<FakeHostSession> sessions) = Start();
        using (harness)
        {
            Assert.True(harness.RunUntilRunning(120) > 16);

            FakeHostSession session = Assert.Single(sessions);
            Assert.Equal(Enumerable.Repeat(8u, 16), session.PreparationBatches);
            Assert.Equal(DivuvoHost.PreSettleTicks, session.PreparationTicks);
            Assert.False(harness.Host.FrameSlicedShipLoadActive);
            Assert.True(harness.Host.AcceptsInput);
            ShipLoadTimeline t = harness.Host.FrameSlicedShipLoadTimeline;
            Assert.Equal((128u, 16u, 0u), (t.PreSettleSimulationTicks, t.PreSettleChunkCount, t.PreSettleResumeGuardChunkCount));
            Assert.True(t.LoadingPresentationFrame > 0);
            string line = FrameLine(capture);
            Assert.Contains(" status=success ", line);
            Assert.Contains(" frame_sliced=1 pre_settle_ticks=128 pre_settle_chunks=16 ", line);
            Assert.Contains(" resume_guard_chunks=0 ", line);
        }
    }

    [Fact]
    public void OnFramesSlowerThanTheTargetTheSettleStillTakesOneChunkAFrame()
    {
        (HostHarness harness, List<FakeHostSession> sessions) = Start();
        using (harness)
        {
            harness.Clock.AutoStep = 0.1;
            int framesSettling = 0;
            for (int i = 0; i < 200 && harness.Host.State != AppState.Running; i++)
            {
                harness.App.RunFrame();
                framesSettling += sessions.Count > 0 && sessions[0].PreparationBatches.Count > 0 ? 1 : 0;
            }

            FakeHostSession session = Assert.Single(sessions);
            Assert.Equal(Enumerable.Repeat(8u, 16), session.PreparationBatches);
            Assert.Equal((128u, 16u), (harness.Host.FrameSlicedShipLoadTimeline.PreSettleSimulationTicks, harness.Host.FrameSlicedShipLoadTimeline.PreSettleChunkCount));
            // A slow frame does not wait in itself for its chunk: the loading screen keeps moving, one chunk a frame.
            Assert.True(framesSettling >= 16, framesSettling + " frames settled 16 chunks");
        }
    }

    [Fact]
    public void AFocusLossDuringTheThirdChunkAddsFourGuardedSingleTickChunks()
    {
        using var capture = Log.Capture();
        (HostHarness harness, List<FakeHostSession> sessions) = Start();
        using (harness)
        {
            harness.RunUntil(() => sessions.Count > 0 && sessions[0].PreparationBatches.Count >= 3, "three preparation batches");

            FakeHostSession session = sessions[0];
            Assert.Equal(3, session.PreparationBatches.Count);
            Input(harness).SetFocus(false);
            harness.RunUntil(() => harness.Host.ApplicationFocusLost, "the window away");
            // Frames away in which the chunk in flight must not be polled: the stimulus.
            harness.App.RunFrames(5);
            Assert.True(harness.Host.ApplicationFocusLost);
            Assert.Equal(3, session.PreparationBatches.Count);
            Assert.True(session.HasAsyncWork, "the chunk in flight is not polled while away");

            Input(harness).SetFocus(true);
            Assert.True(harness.RunUntilRunning(200) > 0);

            uint[] expected = [8, 8, 8, 1, 1, 1, 1, .. Enumerable.Repeat(8u, 12), 4];
            Assert.Equal(expected, session.PreparationBatches);
            ShipLoadTimeline t = harness.Host.FrameSlicedShipLoadTimeline;
            Assert.Equal((128u, 20u, 4u, 1u), (t.PreSettleSimulationTicks, t.PreSettleChunkCount, t.PreSettleResumeGuardChunkCount, t.PreSettleLastResumeGuardChunkTicks));
            Assert.True(t.PreSettleLastResumeGuardChunkFrame - t.PreSettleLastResumeDelayFrame >= 4 + 3);
            string line = FrameLine(capture);
            Assert.Contains(" pre_settle_chunks=20 ", line);
            Assert.Contains(" resume_guard_chunks=4 last_resume_guard_ticks=1", line);
        }
    }

    [Fact]
    public void AStallDuringTheLoadFollowsTheSameResumeGuard()
    {
        (HostHarness harness, List<FakeHostSession> sessions) = Start();
        using (harness)
        {
            for (int i = 0; i < 200 && (sessions.Count == 0 || sessions[0].PreparationBatches.Count < 3); i++)
            {
                harness.App.RunFrame();
            }

            harness.Clock.Advance(3.0);
            Assert.True(harness.RunUntilRunning(200) > 0);

            Assert.Equal(1, harness.Host.StallSuspensionCount);
            Assert.Equal((20u, 4u), (harness.Host.FrameSlicedShipLoadTimeline.PreSettleChunkCount, harness.Host.FrameSlicedShipLoadTimeline.PreSettleResumeGuardChunkCount));
        }
    }

    [Fact]
    public void ArmingWhileALoadIsActiveThrowsAndLeavesTheLoadRunning()
    {
        (HostHarness harness, List<FakeHostSession> sessions) = Start();
        using (harness)
        {
            harness.RunUntil(() => harness.Host.FrameSlicedShipLoadActive, "the sliced load under way");

            int generation = harness.Host.FrameSlicedShipLoadGeneration;
            var error = Assert.Throws<InvalidOperationException>(() => harness.Host.ArmFrameSlicedShipLoad(default));
            Assert.Equal("A frame-sliced ship load is already active", error.Message);
            Assert.Equal(generation, harness.Host.FrameSlicedShipLoadGeneration);
            Assert.True(harness.RunUntilRunning(120) > 0);
            Assert.Equal(16, sessions[0].PreparationBatches.Count);
        }
    }

    [Fact]
    public void AnIncompleteChunkFailsTheLoadWithItsTerminalLines()
    {
        using var capture = Log.Capture();
        (HostHarness harness, List<FakeHostSession> sessions) = Start();
        using (harness)
        {
            harness.RunUntil(() => sessions.Count > 0 && sessions[0].PreparationBatches.Count >= 2, "two preparation batches");

            sessions[0].FailAtTick = sessions[0].Tick + 3;
            harness.RunUntilErrorState("the scripted fault");

            Assert.Equal(AppState.Error, harness.Host.State);
            Assert.False(harness.Host.FrameSlicedShipLoadActive);
            Assert.Contains("Forced simulation fault", harness.Host.ErrorText);
            Assert.Contains(" status=failure ", FrameLine(capture));
            Assert.Contains(" frame_sliced=1 pre_settle_ticks=8 pre_settle_chunks=1 ", FrameLine(capture));
        }
    }

    [Fact]
    public void ALoadAfterTheLoadingScreenIsGoneWithNoTemplateHudShowsTheStatusOverlayUntilItFinishes()
    {
        (HostHarness harness, _) = Start();
        using (harness)
        {
            // The overlay stands in for a HUD: with the template HUD up, its shell tells of the load instead.
            harness.Host.hudRuntimeMode = Divuvo.Hud.Runtime.DivuvoHudRuntimeMode.Legacy;
            Assert.True(harness.RunUntilRunning(200) > 0);
            Assert.Null(harness.Host.TemplateHud);
            harness.Host.RequestRestart("restart");
            harness.RunUntil(() => harness.Host.BootstrapShipLoadStatus is not null, "the load's status overlay");
            Assert.False(harness.Host.LoadingScreenVisible);
            Divuvo.Engine.Scene.GameObject overlay = harness.Host.BootstrapShipLoadStatus!;
            Assert.Equal("Initial Ship Loading Status", overlay.Name);
            Assert.Equal(32000, overlay.GetComponent<Divuvo.Engine.UI.Canvas>()!.SortingOrder);
            var label = overlay.GetComponentInChildren<Divuvo.Engine.UI.Text.TextLabel>()!;
            Assert.Equal("Loading Label", label.GameObject.Name);
            Assert.Equal(Divuvo.Localisation.ReferenceUiText.T("loading_ship"), label.Text);

            Assert.True(harness.RunUntilRunning(200) > 0);
            Assert.Null(harness.Host.BootstrapShipLoadStatus);
            Assert.True(overlay.IsDestroyed || overlay.IsDestroyRequested);
        }
    }

    /// <summary>A network whose connectivity check does not answer until the test lets it.</summary>
    private sealed class HeldNetwork : Divuvo.Platform.Network.IDivuvoNetworkPlatform, IDisposable
    {
        private readonly ManualResetEventSlim _answer = new(false);

        public string Reachability() => "wifi";

        public int ProbeStatus()
        {
            _answer.Wait(TimeSpan.FromSeconds(60));
            return 204;
        }

        public void Dispose() => _answer.Set();
    }

    [Fact]
    public void ALoadGivenUpAtTheOfflineGateLeavesTheNextLoadItsWholeWaitForTheCheck()
    {
        using var network = new HeldNetwork();
        (HostHarness harness, _) = Start();
        using (harness)
        {
            harness.Host.NetworkPlatform = network;
            harness.Host.AdsSupported = () => true;
            var gate = harness.Host.Features.OfflineBlock;
            harness.RunUntil(() => gate.LoadParked, "the first load parked at the offline gate");
            double firstArrival = gate.GateArrivedAt;
            Assert.True(double.IsFinite(firstArrival));

            harness.Host.AbortFrameSlicedShipLoad(stopRoutine: true);
            // Longer than the gate's longest wait goes by with the check still out.
            harness.RunUntil(() => harness.Clock.NowSeconds > firstArrival + 10, "ten seconds past the first arrival");
            harness.Host.ArmFrameSlicedShipLoad(new ShipLoadTimeline { Reason = "load" });

            harness.RunUntil(() => !harness.Host.FrameSlicedShipLoadActive
                || (double.IsFinite(gate.GateArrivedAt) && gate.GateArrivedAt != firstArrival), "the second load at the gate");
            Assert.True(gate.LoadParked, "the second load went by the gate without waiting for the check");
            Assert.True(gate.GateArrivedAt > firstArrival + 10);
            Assert.True(harness.Host.FrameSlicedShipLoadActive);
        }
    }

    [Theory]
    [InlineData(new long[] { 7 }, 7)]
    [InlineData(new long[] { 5, 1, 9, 3 }, 9)]
    [InlineData(new long[] { 20, 19, 18, 17, 16, 15, 14, 13, 12, 11, 10, 9, 8, 7, 6, 5, 4, 3, 2, 1 }, 19)]
    [InlineData(new long[0], 0)]
    public void TheChunkPercentileIsTheNinetyFifth(long[] durations, long percentile)
    {
        Assert.Equal(percentile, DivuvoHost.Percentile95((long[])durations.Clone(), durations.Length));
    }

    [Theory]
    [InlineData(128u, false, 8u)]
    [InlineData(4u, false, 4u)]
    [InlineData(104u, true, 1u)]
    [InlineData(0u, true, 0u)]
    public void ChunksAreEightTicksOrOneWhileGuarded(uint remaining, bool guarded, uint chunk)
    {
        Assert.Equal(chunk, DivuvoHost.ResolveFrameSlicedPreSettleChunkTicks(remaining, guarded));
    }
}
