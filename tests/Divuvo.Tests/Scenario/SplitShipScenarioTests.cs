using System.Globalization;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Hud.Legacy;
using Divuvo.Scenario;
using Divuvo.Tests.Host;
using Divuvo.Tests.Support;
using Divuvo.Tools.WorldTool;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Scenario;

/// <summary>The split-ship demonstration on the test session, without the library: the run reads the session's
/// snapshot view and sends its calm and its cut through the command port, so what it asks for is on record.</summary>
public sealed class SplitShipScenarioTests
{
    [Fact]
    public void ARunOnTheTestSessionCalmsFramesTheShipCutsItDownTheMiddleAndFailsAtTheStormWhileTheHullStaysWhole()
    {
        using LogCapture lines = Log.Capture();
        var session = new FakeHostSession();
        var host = new ScenarioHost(session);
        var scenario = new DivuvoSplitShipScenario(host, host);

        Assert.True(scenario.Toggle());
        Assert.Equal([EnvironmentPreset.Calm], session.Presets);
        Assert.Equal(DivuvoScenarioState.Running, scenario.Director.State);
        Assert.True(lines.Contains(LogLevel.Info, "DIVUVO_SCENARIO_START run=1 ship=0 road=direct"));
        Assert.Equal(1, host.HeroWaveStops);
        Assert.Equal(1, host.ManualTimeForgotten);

        // The first action frames the ship on its calm sea: the box of the fake's four points, from y -1 to 2.
        Step(session, scenario, 1);
        Bounds framed = Assert.Single(host.Framed);
        Assert.Equal(1.5f, framed.Extents.Y, 3);
        Assert.Equal(0.5f, framed.Center.Y, 3);

        // The cut: a column of strikes 0.5 m apart from a metre above the ship to a metre below it, at its middle.
        Step(session, scenario, DivuvoScenarioDirector.CutOffsetTicks);
        // The fake's ship drifts 1 cm a tick, so the column's x says the cut ran at its offset from the start.
        float x = Assert.Single(session.Strikes.Select(s => s.X).Distinct());
        Assert.Equal((scenario.Director.StartTick + DivuvoScenarioDirector.CutOffsetTicks) * 0.01f, x, 4);
        Assert.All(session.Strikes, s => Assert.Equal(0.75f, s.Radius));
        Assert.Equal([3f, 2.5f, 2f, 1.5f, 1f, 0.5f, 0f, -0.5f, -1f, -1.5f, -2f], session.Strikes.Select(s => s.Y));
        Assert.True(lines.Contains(LogLevel.Info, "DIVUVO_SCENARIO_CUT run=1 x=" + x.ToString("0.00", CultureInfo.InvariantCulture)));

        // The fake's hull never breaks, so the storm waits for the split until the action's time runs out.
        Step(session, scenario, DivuvoScenarioDirector.StormOffsetTicks + DivuvoScenarioDirector.ActionRetryTimeoutTicks);
        Assert.Equal(DivuvoScenarioState.Failed, scenario.Director.State);
        Assert.Equal(DivuvoScenarioAction.ModerateStorm, scenario.Director.FailedAction);
        Assert.Equal(0, host.Storms);
    }

    public static TheoryData<string, bool, Action<FakeHostSession, ScenarioHost>> Refusals() => new()
    {
        { "no input", false, (_, h) => h.MayStart = false },
        { "a batch out", true, (s, _) => s.BeginAsyncPreparation(1, finish: false) },
        { "the player's big wave", false, (s, h) => h.BigWaveUntil = s.SnapshotInfo.Stamp.CompletedTick + 1 },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void ARunIsRefusedWithoutTouchingTheSea(string why, bool batches, Action<FakeHostSession, ScenarioHost> spoil)
    {
        var session = new FakeHostSession { Asynchronous = batches };
        var host = new ScenarioHost(session);
        spoil(session, host);
        var scenario = new DivuvoSplitShipScenario(host, host);

        Assert.False(scenario.Toggle(), why);
        Assert.Empty(session.Presets);
        Assert.Equal(DivuvoScenarioState.Idle, scenario.Director.State);
    }

    private static void Step(FakeHostSession session, DivuvoSplitShipScenario scenario, ulong ticks)
    {
        for (ulong i = 0; i < ticks; i++)
        {
            session.StepTicks(1);
            session.ReadCoherentSnapshot();
            scenario.Update();
        }
    }

    /// <summary>A host that plays and records what the run asked of it; it runs the fake session, awake and taking
    /// input unless a case takes the input away.</summary>
    public sealed class ScenarioHost(FakeHostSession session) : IDivuvoScenarioHost, IDivuvoHostStatus
    {
        private readonly ToolInputRig _rig = new();

        public bool MayStart { get; set; } = true;

        public ulong BigWaveUntil { get; set; }

        public List<Bounds> Framed { get; } = [];

        public int HeroWaveStops { get; private set; }

        public int ManualTimeForgotten { get; private set; }

        public int Storms { get; private set; }

        AppState IDivuvoHostStatus.State => AppState.Running;

        IDivuvoHostSession? IDivuvoHostStatus.Session => session;

        bool IDivuvoHostStatus.Suspended => false;

        bool IDivuvoHostStatus.AcceptsInput => MayStart;

        bool IDivuvoHostStatus.ManagedEmptyWorld => false;

        bool IDivuvoHostStatus.UserPaused => false;

        bool IDivuvoHostStatus.LoadingScreenVisible => false;

        Divuvo.Screens.Loading.DivuvoLoadingScreen? IDivuvoHostStatus.LoadingScreen => null;

        bool IDivuvoHostStatus.FrameSlicedShipLoadActive => false;

        string IDivuvoHostStatus.SelectedShipId => "test";

        uint IDivuvoHostStatus.SelectedNativeShipId => 0;

        bool IDivuvoHostStatus.RestartRequested => false;

        bool IDivuvoHostStatus.AtmosphereShipSunk => false;

        bool IDivuvoHostStatus.AtmosphereShipSubmerged => false;

        bool IDivuvoHostStatus.ApplicationPauseRequested => false;

        bool IDivuvoHostStatus.ApplicationFocusLost => false;

        Divuvo.Hud.DivuvoHudView? IDivuvoHostStatus.TemplateHud => null;

        string IDivuvoHostStatus.WorldId => "";

        string IDivuvoHostStatus.AnalyticsLoadedShipId => "none";
        Divuvo.Quality.DivuvoGraphicsQualityState IDivuvoHostStatus.GraphicsQualityState => new(Divuvo.Quality.DivuvoGraphicsSelection.Auto, Divuvo.Quality.DivuvoGraphicsTier.High);

        IDivuvoSnapshotView? IDivuvoScenarioHost.Session => session;

        IDivuvoCommandPort IDivuvoScenarioHost.Commands => session;

        public DivuvoWorldToolInput? ToolInput => _rig.Input;

        ulong IDivuvoScenarioHost.PlayerBigWaveActiveUntilTick => BigWaveUntil;

        bool IDivuvoScenarioHost.WorldHasNoAir => false;

        bool IDivuvoScenarioHost.Headless => true;

        DivuvoRenderedFrameContext? IDivuvoScenarioHost.LastRenderedFrame => null;

        ulong IDivuvoScenarioHost.NextRuntimeStormRequestId => 1;

        void IDivuvoScenarioHost.ForgetManualEnvironmentTime() => ManualTimeForgotten++;

        void IDivuvoScenarioHost.StopAutomaticHeroWave() => HeroWaveStops++;

        void IDivuvoScenarioHost.RefreshControls()
        {
        }

        void IDivuvoScenarioHost.EnterError(Exception error) => throw error;

        bool IDivuvoScenarioHost.StartStorm()
        {
            Storms++;
            return true;
        }

        void IDivuvoScenarioHost.FrameShipBounds(Bounds bounds, bool clearCameraNudge) => Framed.Add(bounds);

        void IDivuvoScenarioHost.NoteRuntimeStormStaged(ulong requestId)
        {
        }

        void IDivuvoScenarioHost.NoteRuntimeStormAccepted(ulong requestId)
        {
        }

        bool IDivuvoScenarioHost.TryStageRuntimeWorld<T>(RuntimeWorldIntent intent, RuntimeCommandKind kind, in T value, uint shipId,
            Action<RuntimeCommandReceipt> completion) => false;

        bool IDivuvoScenarioHost.RuntimeWorldKeyQueued(RuntimeWorldIntent intent) => false;

        bool IDivuvoScenarioHost.RuntimeWorldReceiptStillOwned(in RuntimeCommandReceipt receipt) => false;
    }
}
