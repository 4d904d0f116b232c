using System.Numerics;
using Divuvo.Engine.Logging;
using Divuvo.Engine.Storage;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Meta.Analytics;
using Divuvo.Tools;
using Divuvo.Tutorial;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Tutorial;

/// <summary>The lesson's driver inside a scripted game: offering and arming, beginning, what gives it up, the calm day
/// and its restore under both roads, and the ends it can take.</summary>
[Collection("ShipDataStatics")]
public sealed class TutorialDriverTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "divuvo-tutorial-driver", Guid.NewGuid().ToString("N"));
    private readonly FakeTutorialHost _host = new();
    private readonly RecordingOverlay _overlay = new();
    private readonly FakeSnapshot _snapshot = new();
    private readonly DivuvoTutorialDriver _driver;

    public TutorialDriverTests()
    {
        _host.Store = new Preferences(_folder);
        _driver = _host.NewDriver();
    }

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, true);
        }
    }

    /// <summary>Frames what it was handed.</summary>
    private sealed class RecordingOverlay : IDivuvoTutorialOverlay
    {
        public bool Alive { get; set; } = true;

        public DivuvoTutorialViewFrame Last;

        public void Present(in DivuvoTutorialViewFrame frame, float deltaSeconds) => Last = frame;
    }

    private sealed class FakeSnapshot : IDivuvoSnapshotView
    {
        public SnapshotInfo SnapshotInfo { get; set; } = new() { ActiveSpringCount = 4000 };

        public ulong SessionId => 1;
    }

    /// <summary>A frame of the game, with the world keeping up with the clock.</summary>
    private void Frame(float seconds = 1f / 16f)
    {
        _host.RealTime += seconds;
        _host.FrameCount++;
        SnapshotInfo info = _snapshot.SnapshotInfo;
        info.Stamp.CompletedTick += (ulong)Math.Round(seconds / DivuvoSimulationTick.FixedTickSeconds);
        _snapshot.SnapshotInfo = info;
        _driver.Update(new DivuvoFeatureFrame { Clock = _host.RealTime, DeltaSeconds = seconds, Snapshot = _snapshot });
    }

    private void Run(float seconds)
    {
        for (float t = 0f; t < seconds - 1e-4f; t += 1f / 16f)
        {
            Frame();
        }
    }

    private void Begin()
    {
        _driver.UseOverlay(_overlay);
        _driver.Initialize();
        _driver.OnShipLoadTerminal(succeeded: true);
        Assert.True(_driver.Armed);
        Frame();
        Assert.True(_driver.IsRunning);
    }

    [Fact]
    public void FreshPreferencesArmTheGalleonAtSeaAndItBeginsInACalmDay()
    {
        using LogCapture log = Log.Capture();
        Begin();
        Assert.Equal(1, _driver.Preferences.Starts);
        Assert.Equal(DivuvoTutorialBeat.Zoom, DivuvoTutorialBeatDefinition.BeatTable[0].Beat);
        EnvironmentConfig calm = Assert.Single(_host.Applied);
        Assert.Equal(((uint)EnvironmentPreset.Custom, (uint)EnvironmentFlags.ModulateWind, -8f, 0.35f, 3UL),
            (calm.Preset, calm.Flags, calm.SteadyWind, calm.GroundswellHeight, calm.ExpectedRevision));
        Assert.Equal((true, 1f), _host.ManualSky);
        Assert.Contains(log.Lines, l => l.Text.StartsWith("DIVUVO_MVP_TUTORIAL world_forced attempts=0", StringComparison.Ordinal));
        Assert.Contains(log.Lines, l => l.Text.StartsWith("DIVUVO_MVP_TUTORIAL begin starts=1", StringComparison.Ordinal));
        Assert.Contains(log.Lines, l => l.Text.StartsWith("DIVUVO_MVP_TUTORIAL cue TutorialHint", StringComparison.Ordinal));
        Assert.True(_overlay.Last.Running);
        Assert.Equal("This is your galleon.", _overlay.Last.TitleText);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheLessonsStartAndSkipReachTheAnalyticsThroughTheSharedHelpersWithItsResult(bool loadSank)
    {
        // The ship load's record may know the ship went under when the lesson's own watch did not.
        _driver.ShipLoadSank = () => loadSank;
        DivuvoAnalyticsHub previous = DivuvoAnalytics.Shared;
        var sink = new AnalyticsRecorder();
        DivuvoAnalytics.Shared = new DivuvoAnalyticsHub(() => 0, () => new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        DivuvoAnalytics.Shared.AddSink(sink);
        try
        {
            Begin();
            _driver.Skip();
            Frame();

            Assert.Equal("tutorial_begin count=1", sink.Events[0]);
            string end = Assert.Single(sink.Events, e => e.StartsWith("tutorial_end ", StringComparison.Ordinal));
            Assert.StartsWith("tutorial_end reason=skipped steps_done=0 total_ms=", end, StringComparison.Ordinal);
            Assert.Contains(" sank=" + (loadSank ? "1" : "0"), end, StringComparison.Ordinal);
            Assert.All(sink.Events, e => Assert.DoesNotContain("source=", e));
            // Fresh preferences: no outcome at start-up; the skip is the lesson's result from then on.
            Assert.Equal(["tutorial_result=none", "tutorial_result=skipped"], sink.Properties);
        }
        finally
        {
            DivuvoAnalytics.Shared = previous;
        }
    }

    private sealed class AnalyticsRecorder : IDivuvoAnalyticsSink
    {
        public readonly List<string> Events = [];
        public readonly List<string> Properties = [];

        public void LogEvent(string name, DivuvoAnalyticsParameter[] parameters, int parameterCount) =>
            Events.Add(name + " " + string.Join(" ", parameters.AsSpan(0, parameterCount).ToArray().Where(p => p.Key is not "run_id" and not "seq")
                .Select(p => p.Key + "=" + (p.Kind == DivuvoAnalyticsValueKind.String ? p.StringValue : p.IntegerValue.ToString(System.Globalization.CultureInfo.InvariantCulture)))));

        public void SetUserProperty(string name, string? value) => Properties.Add(name + "=" + value);

        public void Flush()
        {
        }
    }

    [Theory]
    [InlineData("other_ship", "not_offered reason=other_ship ship=paddle-steamer-aadbee28ae")]
    [InlineData("land", "not_offered reason=world world=moon")]
    [InlineData("done", "not_offered reason=flags")]
    [InlineData("off", null)]
    public void TheLessonIsOfferedOnlyOnTheGalleonAtSeaWhileItIsOwed(string why, string? line)
    {
        _driver.UseOverlay(_overlay);
        switch (why)
        {
            case "other_ship": _host.LoadedShipId = "paddle-steamer-aadbee28ae"; break;
            case "land": _host.SeaWorld = false; _host.WorldId = "moon"; break;
            case "done": new DivuvoTutorialPreferences(_host.Store).MarkFinished(); break;
            case "off": _host.Options[DivuvoTutorialDriver.TutorialLaunchKey] = "off"; break;
        }

        _driver.Initialize();
        using LogCapture log = Log.Capture();
        _driver.OnShipLoadTerminal(succeeded: true);
        Assert.False(_driver.Armed);
        if (line is not null)
        {
            Assert.Contains(log.Lines, l => l.Text.StartsWith("DIVUVO_MVP_TUTORIAL " + line, StringComparison.Ordinal));
        }
    }

    [Theory]
    [InlineData("plane-airliner", false)]
    [InlineData("paddle-steamer-aadbee28ae", false)]
    [InlineData(DivuvoTutorialDriver.TutorialShipId, true)]
    public void ALoadThatEndsBeforeTheArmedLessonBeginsDecidesTheOfferAgain(string nextShip, bool armedAfter)
    {
        // The galleon's load arms the lesson while the consent form still covers the screen; then the plane of the
        // plane-mode launch option (or another ship) loads in its place before the lesson could begin.
        _host.ScreenFree = false;
        _driver.UseOverlay(_overlay);
        _driver.Initialize();
        _driver.OnShipLoadTerminal(succeeded: true);
        Assert.True(_driver.Armed);
        _host.LoadedShipId = nextShip;
        _driver.OnShipLoadTerminal(succeeded: true);
        Assert.Equal(armedAfter, _driver.Armed);
        _host.ScreenFree = true;
        Frame();
        Assert.Equal(armedAfter, _driver.IsRunning);
    }

    [Fact]
    public void ForceReplaysADoneLessonAndBatchModeNeverOffersOneUnforced()
    {
        new DivuvoTutorialPreferences(_host.Store).MarkFinished();
        _host.Options[DivuvoTutorialDriver.TutorialLaunchKey] = "force";
        Begin();

        var batch = new FakeTutorialHost { BatchMode = true };
        var driver = batch.NewDriver();
        driver.UseOverlay(_overlay);
        using LogCapture log = Log.Capture();
        driver.Initialize();
        driver.OnShipLoadTerminal(succeeded: true);
        Assert.False(driver.Armed);
        Assert.Contains(log.Lines, l => l.Text == "DIVUVO_MVP_TUTORIAL not_offered reason=batch_mode");
    }

    [Fact]
    public void AnOfferWaitsForTheHudsOverlayAndIsArmedOnceItStands()
    {
        _driver.Initialize();
        _driver.OnShipLoadTerminal(succeeded: true);
        Assert.False(_driver.Armed);
        Run(0.5f);
        Assert.False(_driver.IsRunning);
        using Divuvo.Engine.Core.EngineApp app = HeadlessApp();
        _driver.UseOverlay(_overlay);
        _host.Hud = new Divuvo.Engine.Scene.GameObject("HUD").AddComponent<Divuvo.Hud.DivuvoHudView>();
        Frame();
        Assert.True(_driver.Armed || _driver.IsRunning);
    }

    private static Divuvo.Engine.Core.EngineApp HeadlessApp() => new(new Divuvo.Engine.Core.EngineOptions
    {
        Headless = true, InputSource = new Divuvo.Engine.Input.InjectedInputSource(), AudioDevice = false,
    });

    [Fact]
    public void AnOverlayThatCannotBeBuiltLeavesTheLessonUnarmedWithOneLogLine()
    {
        using Divuvo.Engine.Core.EngineApp app = HeadlessApp();
        _host.Hud = new Divuvo.Engine.Scene.GameObject("HUD without popups").AddComponent<Divuvo.Hud.DivuvoHudView>();
        _driver.Initialize();
        using LogCapture log = Log.Capture();
        _driver.InstallView(_host.Hud);
        _driver.OnShipLoadTerminal(succeeded: true);
        Run(0.5f);
        Assert.False(_driver.Armed);
        Assert.False(_driver.IsRunning);
        Assert.False(_host.WorldHeld);
        Assert.Single(log.Lines, l => l.Text.StartsWith("DIVUVO_MVP_TUTORIAL", StringComparison.Ordinal));
        Assert.Contains("HUD has no popup host for onboarding", log.Lines.Single(l => l.Text.StartsWith("DIVUVO_MVP_TUTORIAL", StringComparison.Ordinal)).Text);
    }

    [Fact]
    public void WithoutAnOverlayTheLessonIsNeverArmedAndSaysSoOnce()
    {
        _driver.Initialize();
        using LogCapture log = Log.Capture();
        _driver.OnShipLoadTerminal(succeeded: true);
        Run(1f);
        Assert.False(_driver.Armed);
        Assert.False(_driver.IsRunning);
        Assert.False(_host.WorldHeld);
        Assert.Single(log.Lines, l => l.Text.StartsWith("DIVUVO_MVP_TUTORIAL offer_waits reason=no_hud", StringComparison.Ordinal));
    }

    /// <summary>Leaving the lesson in any way gives it up with its own cause: the player's pause, a window whose focus
    /// went elsewhere, a minimised window, the error state or a ship load; once the game runs again no closing card
    /// hands over (that is for a finished or skipped lesson) and the overlay stands down.</summary>
    [Theory]
    [InlineData("minimised", "background")]
    [InlineData("paused", "pause")]
    [InlineData("unfocused", "focus_lost")]
    [InlineData("error", "error")]
    [InlineData("loading", "ship_reload")]
    public void APauseALostFocusMinimisingOrAnotherStateGivesTheLessonUp(string what, string cause)
    {
        Begin();
        // Into the zoom's card, where the lesson points at the wheel and offers its skip.
        Run(3.2f);
        Assert.True(_overlay.Last is { ShowSkip: true, LaneCount: > 0 });
        using LogCapture log = Log.Capture();
        Set(what, true);
        Run(1f);
        Assert.False(_driver.IsRunning, what + " left the lesson running");
        Assert.Contains(log.Lines, l => l.Text.StartsWith("DIVUVO_MVP_TUTORIAL end reason=abandoned cause=" + cause, StringComparison.Ordinal));
        Assert.False(_host.WorldHeld, "the lesson given up still holds the world");
        Set(what, false);
        Run(0.5f);
        Assert.False(_driver.FinalPending, "a lesson given up handed over with the closing card");
        Assert.True(_overlay.Last is { Running: false, Final: false, HideHud: false }, "the overlay still stands after a lesson given up");
    }

    private void Set(string what, bool on)
    {
        switch (what)
        {
            case "minimised":
                // As the host does: the lesson is ended first, then the window counts as away.
                if (on)
                {
                    _driver.EndAtApplicationPause();
                }

                _host.ApplicationPaused = on;
                break;
            case "paused": _host.UserPaused = on; break;
            case "error": _host.ErrorState = on; break;
            case "loading": _host.Loading = on; break;
            case "unfocused": _host.FocusLost = on; break;
        }
    }

    /// <summary>Escape on the closing card pauses over it: the card keeps its caption and its age under the pause card,
    /// points at nothing, and a press on the pause card's keys does not close it; after the pause it runs its course.</summary>
    [Fact]
    public void TheClosingCardWaitsUnderThePauseCard()
    {
        Begin();
        _driver.Skip();
        Frame();
        Assert.True(_overlay.Last.Final, "no closing card after Skip");
        _host.UserPaused = true;
        Run(DivuvoTutorialDriver.FinalSeconds + 1f);
        _host.MouseWentDown = true;
        Frame();
        _host.MouseWentDown = false;
        Assert.True(_driver.FinalPending, "the closing card went while the game was paused");
        Assert.True(_overlay.Last is { Final: true, ShowSkip: false, FinalFrame: null, FinalArrowFrame: null });
        Assert.Equal("Your turn. Play!", _overlay.Last.TitleText);
        _host.UserPaused = false;
        Frame();
        Assert.True(_driver.FinalPending);
        Run(DivuvoTutorialDriver.FinalSeconds + 0.5f);
        Assert.False(_driver.FinalPending);
    }

    /// <summary>The closing card goes at the player's first press wherever it lands: one on a HUD key (which the lesson's
    /// world never sees) fades it out as a press on the sea does, long before its four seconds are up.</summary>
    [Fact]
    public void APressOnAHudKeyLetsTheClosingCardGo()
    {
        Begin();
        _driver.Skip();
        Frame();
        Assert.True(_overlay.Last.Final, "no closing card after Skip");
        Run(0.5f);
        _host.TutorialPointerOnScreen = true;
        Frame();
        _host.TutorialPointerOnScreen = false;
        Run(DivuvoTutorialDriver.FinalFadeSeconds + 0.1f);
        Assert.False(_driver.FinalPending, "the closing card stayed over the HUD after a press on its keys");
        Assert.False(_overlay.Last.Running, "the closing card is still drawn");
    }

    [Fact]
    public void ARefusedCalmDayIsSentAgainAQuarterSecondApartAndGivenUpAfterEightRefusals()
    {
        _host.OwnedRuntime = true;
        using LogCapture log = Log.Capture();
        Begin();
        for (int refusal = 1; refusal <= DivuvoTutorialWorldOverride.MaximumRefusals; refusal++)
        {
            Assert.Single(_host.Answers);
            _host.Answer(accepted: false, Result.InvalidArgument);
            Frame(0.1f);
            Assert.Empty(_host.Answers);
            Frame(0.2f);
            Assert.Equal(refusal < DivuvoTutorialWorldOverride.MaximumRefusals ? 1 : 0, _host.Answers.Count);
        }

        Assert.Equal(8, _host.Applied.Count);
        Assert.False(_driver.World.Forced);
        Assert.Contains(log.Lines, l => l.Text.StartsWith("DIVUVO_MVP_TUTORIAL world_force_given_up refusals=8 result=InvalidArgument", StringComparison.Ordinal));
        Assert.Equal((false, 0.4f), _host.ManualSky);
        // The world was never bent, so the end has nothing to give back and sends nothing.
        _driver.Skip();
        Frame();
        Assert.Equal(8, _host.Applied.Count);
    }

    /// <summary>Minimising ends the lesson while the runtime is about to pause: the player's world is not sent back in
    /// that moment, where the paused runtime would leave it unanswered, but on the next frame the world takes it.</summary>
    [Fact]
    public void MinimisingEndsTheLessonAndItsWorldGoesBackOnALaterFrame()
    {
        _host.OwnedRuntime = true;
        Begin();
        _host.Answer(accepted: true);
        Assert.True(_driver.World.Forced);
        int sent = _host.Applied.Count;
        _driver.EndAtApplicationPause();
        Assert.False(_driver.IsRunning);
        Assert.True(_driver.World.RestorePending);
        Assert.Equal(sent, _host.Applied.Count);
        Frame();
        Assert.Equal(sent + 1, _host.Applied.Count);
        _host.Answer(accepted: true);
        Assert.False(_driver.World.RestorePending);
    }

    [Fact]
    public void TheRestoreUnderTheOwnedRuntimeWaitsForItsAnswerAndIsRetriedAfterARefusal()
    {
        _host.OwnedRuntime = true;
        Begin();
        _host.Answer(accepted: true);
        Assert.True(_driver.World.Forced);
        _host.EnvironmentBusy = true;
        _driver.Skip();
        Frame();
        Assert.Empty(_host.Answers);
        _host.EnvironmentBusy = false;
        Frame();
        EnvironmentConfig restore = _host.Applied[^1];
        Assert.Equal((-20f, 1f), (restore.SteadyWind, restore.GroundswellHeight));
        _host.Answer(accepted: false, Result.InvalidArgument);
        Frame(0.3f);
        Assert.True(_driver.World.RestorePending);
        _host.Answer(accepted: true);
        Assert.False(_driver.World.RestorePending);
        Assert.Equal((false, 0.4f), _host.ManualSky);
    }

    [Fact]
    public void SkippingStoresItShowsTheClosingScreenAndGivesThePlayersToolAndSlotBack()
    {
        _host.SelectedTool = DivuvoToolSelection.BeamCutter;
        Begin();
        Run(3.2f);
        Assert.Equal(DivuvoToolSelection.Camera, _host.SelectedTool);
        Assert.True(_overlay.Last.ShowSkip);
        // The laser waits in the lower quick slot for the whole lesson.
        Assert.Equal(DivuvoToolSelection.BeamCutter, _host.LowerSlot);
        _driver.Skip();
        Frame();
        Assert.Null(_host.LowerSlot);
        Assert.True(_driver.Preferences.Skipped);
        Assert.True(_overlay.Last.Final);
        Assert.Equal("Your turn. Play!", _overlay.Last.TitleText);
        Assert.Equal($"TNT is already in the slot, {DivuvoToolCatalog.PlayerCatalogCount - 1} more in Tools", _overlay.Last.SecondText);
        // A laser before the lesson comes back as the hammer.
        Assert.Equal(DivuvoToolSelection.Smash, _host.SelectedTool);
        Run(4.4f);
        Assert.False(_driver.FinalPending);
        Assert.False(_overlay.Last.Running);
    }

    /// <summary>The HUD's find-ship key is noted by the running lesson only, and a new lesson starts without the note
    /// of the one before.</summary>
    [Fact]
    public void FindingTheShipIsNotedOnlyWhileTheLessonRunsAndEachLessonStartsWithoutIt()
    {
        using LogCapture log = Log.Capture();
        _driver.UseOverlay(_overlay);
        _driver.Initialize();
        _driver.NoteFindShipUsed();
        Assert.False(_driver.UsedFindShip, "noted before any lesson ran");
        _driver.OnShipLoadTerminal(succeeded: true);
        Frame();
        Assert.True(_driver.IsRunning);
        _driver.NoteFindShipUsed();
        Assert.True(_driver.UsedFindShip);
        Assert.Single(log.Lines, l => l.Text.StartsWith("DIVUVO_MVP_TUTORIAL find_ship used=1", StringComparison.Ordinal));

        _driver.Skip();
        _driver.NoteFindShipUsed();
        Assert.Single(log.Lines, l => l.Text.StartsWith("DIVUVO_MVP_TUTORIAL find_ship used=1", StringComparison.Ordinal));

        _driver.Preferences.ResetForReplay();
        _driver.OnShipLoadTerminal(succeeded: true);
        Run(1f);
        Assert.True(_driver.IsRunning, "the replayed lesson did not begin");
        Assert.False(_driver.UsedFindShip, "the new lesson kept the find-ship note of the one before");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ARestartPassesTheRestartBeatAndGivesUpAnyOther(bool inRestartBeat)
    {
        Begin();
        using LogCapture log = Log.Capture();
        if (inRestartBeat)
        {
            // Zoomed in, then the ship sinks: the beats between are cut and the watch passes by itself.
            _host.PlayerZoomFactorProduct = 0.7f;
            Run(3.5f);
            _host.ShipSubmerged = true;
            Run(3f);
            Assert.Equal(DivuvoTutorialBeat.Restart, _driver.Episode.CurrentBeat);
            _driver.ObserveRestartAccepted();
            Assert.False(_driver.IsRunning);
            Assert.Equal(DivuvoTutorialEndReason.Completed, _driver.Episode.EndReason);
            Assert.True(_driver.Preferences.Done);
            Assert.True(_driver.FinalPending);
            _driver.OnShipLoadTerminal(succeeded: true);
            Assert.False(_driver.Armed);
            return;
        }

        _driver.ObserveRestartAccepted();
        Assert.False(_driver.IsRunning);
        Assert.False(_driver.FinalPending, "a lesson given up by a restart handed over with the closing card");
        Assert.Contains(log.Lines, l => l.Text.StartsWith("DIVUVO_MVP_TUTORIAL end reason=abandoned cause=restart", StringComparison.Ordinal));
    }

    [Fact]
    public void AHammerStrokeTheLessonDidNotLeadIsCreditedWhereItLandsOnTheBowLine()
    {
        Begin();
        _host.PlayerZoomFactorProduct = 0.7f;
        Run(3.5f);
        Assert.Equal(DivuvoTutorialBeat.Hammer, _driver.Episode.CurrentBeat);
        Vector2 on = Vector2.Zero;
        bool found = false;
        for (float x = -60f; x <= 60f && !found; x += 0.5f)
        {
            for (float y = 57f; y >= -10f && !found; y -= 0.5f)
            {
                on = new Vector2(x, y);
                found = _driver.SampleInsideArea(DivuvoTutorialArea.BowLine, on) && _driver.SampleInsideArea(DivuvoTutorialArea.BowLine, on - new Vector2(0f, 2f));
            }
        }

        Assert.True(found, "no point of the bow line");
        Vector2 stern = new(-55f, 20f);
        Assert.False(_driver.SampleInsideArea(DivuvoTutorialArea.BowLine, stern));

        // Pressed and drawn 2 m down the line: 2 m credited; the first sample of a gesture credits nothing.
        _driver.ObserveToolSample(ToolId.Smash, ToolPhase.Begin, 7, on);
        Assert.Equal(0f, _driver.Episode.HammerStrokedMetres);
        _driver.ObserveToolSample(ToolId.Smash, ToolPhase.Update, 7, on - new Vector2(0f, 2f));
        Assert.Equal(2f, _driver.Episode.HammerStrokedMetres, 3);

        // Another gesture starts its own record: its jump from the last point is no stroke, nor is a drag at the stern.
        _driver.ObserveToolSample(ToolId.Smash, ToolPhase.Update, 8, on);
        _driver.ObserveToolSample(ToolId.Smash, ToolPhase.Update, 8, stern);
        _driver.ObserveToolSample(ToolId.Smash, ToolPhase.Update, 8, stern + new Vector2(0f, 5f));
        Assert.Equal(2f, _driver.Episode.HammerStrokedMetres, 3);

        // An ended gesture is forgotten; a tool the lesson does not watch is ignored.
        _driver.ObserveToolSample(ToolId.Smash, ToolPhase.End, 8, stern);
        _driver.ObserveToolSample(ToolId.Smash, ToolPhase.Update, 8, on);
        _driver.ObserveToolSample(ToolId.Saw, ToolPhase.Update, 8, on - new Vector2(0f, 2f));
        Assert.Equal(2f, _driver.Episode.HammerStrokedMetres, 3);
    }

    [Theory]
    // released where the finger let go, or cancelled: the lane's progress after the release
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void TheReleasePointOfALaneStrokeCountsBeforeTheLaneLetsGo(bool cancelled, bool advanced)
    {
        Begin();
        _host.PlayerZoomFactorProduct = 0.7f;
        Run(3.5f);
        Assert.Equal(DivuvoTutorialBeat.Hammer, _driver.Episode.CurrentBeat);
        Assert.True(_driver.Episode.CurrentBeatAsking && _driver.HasLane);
        _host.SelectedTool = DivuvoToolSelection.Smash;
        Assert.True(_host.TryGetCamera(out Divuvo.Engine.Graphics.CameraView camera));
        Vector2 Pixels(Vector2 world)
        {
            Vector3 p = camera.WorldToScreenPoint(new Vector3(world, 0f));
            return new Vector2(p.X, p.Y);
        }

        DivuvoTutorialLane lane = _driver.Lane;
        Vector2 press = Pixels(lane.Start);
        Assert.True(_driver.AcceptPointerBegin(7, ref press));

        // A quick stroke: the pointer's only move after the press is its release, a third of the way down the lane.
        Vector2 release = Pixels(lane.Start + lane.Direction * (lane.Length / 3f));
        _driver.FinishPointer(7, ref release, cancelled);
        Assert.Equal(advanced, _driver.LaneProgress > 0f);
    }

    [Theory]
    [InlineData("loading notice")]
    [InlineData("restart or load")]
    [InlineData("plane entry window")]
    public void TheClosingScreenWaitsForWhatCoversTheNewShipToGo(string cover)
    {
        bool planeEntryOpen = false;
        _driver.PlaneEntryWindowOpen = () => planeEntryOpen;
        Begin();
        _host.PlayerZoomFactorProduct = 0.7f;
        Run(3.5f);
        _host.ShipSubmerged = true;
        Run(3f);
        _driver.ObserveRestartAccepted();
        Assert.True(_driver.FinalPending);
        _driver.OnShipLoadTerminal(succeeded: true);

        // The new ship runs while something still covers it (the loading card fading out over it, a second load, the
        // plane's entry offer).
        SetCover(true);
        Run(0.5f);
        Assert.True(_driver.FinalSecondsValue < 0f, "the closing card came up under the " + cover);
        Assert.False(_overlay.Last.Final);
        SetCover(false);
        Run(0.25f);
        Assert.InRange(_driver.FinalSecondsValue, 0f, 0.25f);
        Assert.True(_overlay.Last.Final);

        void SetCover(bool on)
        {
            switch (cover)
            {
                case "loading notice": _host.LoadingNoticeOnScreen = on; break;
                case "restart or load": _host.RestartOrLoadPending = on; break;
                default: planeEntryOpen = on; break;
            }
        }
    }
}
