/*
 * Drives the host frame by frame on a fake clock through start-up, ship loads, steady stepping,
 * faults, restarts and focus loss. Each test hands HostHarness a factory for FakeHostSession, and
 * that factory is where a test counts sessions, keeps them or spoils one before the host sees it.
 * The harness then runs frames until a condition holds or the error state is reached, and the test
 * reads the host's state, the captured log or both. Where the log is captured, the capture opens
 * before the harness is built, so that start-up's lines are in it.
 */
using Divuvo.Catalogue;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Tests.ShipData;
using Divuvo.Tests.Support;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Host;

/// <summary>
/// xUnit does not run the classes of one collection in parallel with each other. The tests here
/// swap statics, the ship catalogue's resources and the shared crash report hub, which a test
/// running alongside would see changed.
/// </summary>
[Collection("ShipDataStatics")]
public sealed class HostFrameLoopTests
{
    /// <summary>
    /// The pieces in the order they must close, without the HUD's own, whose name varies. The
    /// comparison is by position, so a step added, dropped or moved in start-up has to be changed
    /// here too.
    /// </summary>
    private static readonly string[] StartupPieces =
    [
        // The graphics prewarm's worn-hull picture is timed as a piece of its own, made behind the loading screen.
        "awake_analytics", "awake_graphics_device", "graphics_ship_hq", "awake_graphics_quality", "awake_graphics_scale",
        "awake_rate_share_tutorial", "awake_ads", "awake_consent", "awake_ship_select", "awake_launch_options",
        "presentation_ship_sky", "presentation_texture_catalog", "presentation_bubbles", "presentation_particles",
        "presentation_bomb_audio", "presentation_atmosphere", "presentation_ocean", "presentation_meshes",
        "presentation_ocean_fx", "presentation_source_vfx", "presentation_structure", "presentation_floor",
        "presentation_guide_plants", "presentation_camera", "awake_session", "start_audio",
    ];

    [Fact]
    public void StartUpRunsItsStepsInOrderAndLoadsTheDefaultShipBehindTheLoadingScreen()
    {
        FakeHostSession? created = null;
        using var capture = Log.Capture();
        using var harness = new HostHarness(data => created = new FakeHostSession(data));
        DivuvoHost host = harness.Host;
        Assert.True(host.LoadingScreenVisible);

        int frames = harness.RunUntilRunning();

        // One frame before the SDK and one per start-up step (the presentation set-up's last step shares its frame
        // with the session step); then the load: a frame for the loading screen to show, the session's creation, and
        // sixteen pre-settle chunks of 8 ticks, one completing per frame; and the graphics prewarm's worn-hull
        // picture, made behind the loading screen in a frame of its own on the tiers that wear hulls.
        Assert.Equal(38, frames);
        // Then the HUD's build closes its own piece: "hud_begin", or "hud_begin_read_waited" when the start-up read of
        // its asset list was not done yet (which depends on the machine's load).
        Assert.Equal([.. StartupPieces, "hud"], host.StartupPiecesClosed.Select(p => p.StartsWith("hud_begin", StringComparison.Ordinal) ? "hud" : p));
        // The comparison above folds each name starting with "hud_begin" into "hud", so the real
        // last name is held here to the two allowed ones.
        Assert.Contains(host.StartupPiecesClosed[^1], (string[])["hud_begin", "hud_begin_read_waited"]);
        Assert.True(host.GameStarted);
        // The screen stays while the first frames with the ship settle.
        Assert.True(host.LoadingScreenWarmupRunning);
        Assert.True(host.AcceptsInput);
        Assert.Equal("galleon-675ff062ff", host.SelectedShipId);
        Assert.NotNull(created);
        Assert.Equal(DivuvoHost.PreSettleTicks, created.PreparationTicks);
        Assert.True(DivuvoHost.IsMobileIdleEnvironment(created.EnvironmentState));
        Assert.True(capture.Contains(LogLevel.Info, "DIVUVO_TOLVANE_READY starting_game"));
        // The space that ends each tag matters: without it the SHIP_LOAD tag would also match the
        // SHIP_LOAD_FRAME line, and Assert.Single would find two.
        foreach (string tag in new[] { "DIVUVO_MVP_ANDROID_SHIP_LOAD_FRAME ", "DIVUVO_MVP_ANDROID_SHIP_LOAD ", "DIVUVO_MVP_ANDROID_HUD_BOOTSTRAP " })
        {
            LogLine line = Assert.Single(capture.Lines, l => l.Text.StartsWith(tag, StringComparison.Ordinal));
            Assert.Equal(LogLevel.Info, line.Level);
            Assert.Contains(" status=success", line.Text);
        }

        LogLine full = capture.Lines.Single(l => l.Text.StartsWith("DIVUVO_MVP_ANDROID_SHIP_LOAD ", StringComparison.Ordinal));
        Assert.Contains(" reason=startup_or_resume ", full.Text);
        Assert.Contains(" pre_settle_ticks=128 ", full.Text);
        // 128 pre-settle ticks in 16 chunks make 8 ticks a chunk, so a change to either number
        // changes the frame count asserted above.
        Assert.Contains(" frame_sliced=1 pre_settle_chunks=16 ", full.Text);
        Assert.Matches(" request_to_loading_frame_ms=[0-9.]+ ", full.Text);
        Assert.Contains(" failed_phase=none error=none first_coherent=1 ", full.Text);
        // The first load finds no cached bootstrap assets and reads them once. The restart test
        // below expects a hit with the count of loads still at one.
        Assert.Contains(" bootstrap_cache_hit=0 bootstrap_cache_loads=1 ", full.Text);
    }

    /// <summary>
    /// 125 frames of 1/60 s last about 2.08 s, just past the two-second span, so a whole span has
    /// been counted when the rates are read.
    /// </summary>
    [Fact]
    public void TheHudCadenceSamplerCountsEveryFrameOverTwoSeconds()
    {
        using var harness = new HostHarness(data => new FakeHostSession(data));
        harness.RunUntilRunning();
        // The sampler starts over when the loading screen lifts: the frames under it are not the player's.
        harness.RunUntil(() => !harness.Host.LoadingScreenVisible, "the loading screen lifted");
        // Two seconds of frames on the fake clock, the span the sampler counts over: the stimulus.
        harness.App.RunFrames(125);
        // The fake session publishes no poses of its own, so the effective rate is the pose rate.
        Assert.Equal(60f, harness.Host.RenderCadence.RenderFramesPerSecond, 1);
        Assert.Equal(harness.Host.RenderCadence.PosePublicationsPerSecond, harness.Host.RenderCadence.EffectiveVisualFramesPerSecond);
    }

    [Fact]
    public void TheSessionStepsAtSixtyFourTicksASecondOfFrameTime()
    {
        FakeHostSession? session = null;
        using var harness = new HostHarness(data => session = new FakeHostSession(data));
        harness.RunUntilRunning();
        // Taken after the load, so that ticks already completed by then do not count towards the
        // rate.
        ulong before = harness.Host.SessionCompletedTicks;

        // The first driving frame starts the clock and counts as no time; 600 frames of 1/60 s follow it: the stimulus.
        harness.App.RunFrames(601);

        ulong stepped = harness.Host.SessionCompletedTicks - before;
        // 600 frames of 1/60 s are 10 s, and at 64 ticks a second that makes 640 ticks owed. One
        // frame owes about 1.07 ticks, so now and then a frame must step twice.
        double owed = 600 * HostHarness.FrameSeconds * 64;
        // One tick fewer than owed is allowed, because time short of a whole tick waits in the
        // accumulator. More than owed, rounded up, would mean the world runs fast.
        Assert.InRange(stepped, (ulong)Math.Floor(owed) - 1, (ulong)Math.Ceiling(owed));
        // What is left over stays within one tick; a larger remainder would mean that the host had
        // fallen behind the frame time.
        Assert.InRange(harness.Host.Accumulator, 0, DivuvoSimulationTick.FixedTickSeconds);
        Assert.Equal(4, harness.Host.DebugView.VertexCount);
        Assert.Equal(session!.Tick, session.SnapshotInfo.Stamp.CompletedTick);
    }

    [Fact]
    public void AFaultMidPlayEntersTheErrorStateAndRestartsOnceOnTheNextFrame()
    {
        var sessions = new List<FakeHostSession>();
        using var capture = Log.Capture();
        using var harness = new HostHarness(data =>
        {
            var session = new FakeHostSession(data);
            // Only the first session is set to fail. The one made by the restart runs clean, so
            // the host can come back to running and stay there.
            if (sessions.Count == 0)
            {
                // The tick lies past the pre-settle, at 128 + 2 + 50 = 180, so the fault comes in
                // play. A fault during the load would take the path that does not restart by
                // itself.
                session.FailAtTick = DivuvoHost.PreSettleTicks + 2 + 50;
            }

            sessions.Add(session);
            return session;
        });
        harness.RunUntilRunning();

        // Waits for the factory's second call, which proves the restart began. The new session
        // still has its load to go through, hence the second RunUntilRunning.
        harness.RunUntilThroughErrors(() => sessions.Count == 2, "the restart after the fault");
        harness.RunUntilRunning();

        DivuvoHost host = harness.Host;
        Assert.Equal(2, sessions.Count);
        // The host has to dispose the failed session itself, since nothing in the test does.
        Assert.True(sessions[0].Disposed);
        Assert.Equal(AppState.Running, host.State);
        Assert.Equal(1, host.AutoRestartCount);
        Assert.Same(sessions[1], host.Session);
        Assert.True(capture.Contains(LogLevel.Error, "Forced simulation fault at tick"));
        Assert.True(capture.Contains(LogLevel.Error, "DIVUVO_MVP_ANDROID_RUNTIME_FAIL InvalidOperationException"));
        Assert.True(capture.Contains(LogLevel.Warning, "DIVUVO_MVP_AUTO_RESTART count=1 kind=InvalidOperationException"));
        // The first load wrote a line with this tag too, so the last one is the restart's.
        LogLine restart = capture.Lines.Last(l => l.Text.StartsWith("DIVUVO_MVP_ANDROID_SHIP_LOAD ", StringComparison.Ordinal));
        Assert.Contains(" status=success reason=restart ", restart.Text);
        // A hit with the count of loads still at one: the restart reuses the assets the first load
        // read.
        Assert.Contains(" bootstrap_cache_hit=1 bootstrap_cache_loads=1 ", restart.Text);
        Assert.Equal(1, host.NativeBootstrapAssetLoadCount);
    }

    [Fact]
    public void ASecondFaultWithinTwoMinutesStaysInTheErrorStateUntilAManualRestart()
    {
        int made = 0;
        using var harness = new HostHarness(data =>
        {
            made++;
            // Each session made here fails, at tick 128 + 2 + 10 = 140, so the restarted one
            // faults again within moments of the first fault on the fake clock, well inside the
            // two-minute window.
            return new FakeHostSession(data) { FailAtTick = DivuvoHost.PreSettleTicks + 2 + 10 };
        });
        harness.RunUntilRunning();

        // The error state alone would not do as the condition, because the first fault passes
        // through it too. The count of two makes this the second fault.
        harness.RunUntilThroughErrors(() => made == 2 && harness.Host.State == AppState.Error, "the second fault to hold the error state");

        DivuvoHost host = harness.Host;
        Assert.Equal(AppState.Error, host.State);
        Assert.Equal(2, made);
        Assert.Equal(1, host.AutoRestartCount);
        Assert.Null(host.Session);
        Assert.False(host.AcceptsInput);

        // A manual restart is not held back by the window. The third session reaches running
        // because its own fault is set past the pre-settle.
        host.ReferenceRestart();
        Assert.True(harness.RunUntilRunning() > 0);
        Assert.Equal(3, made);
    }

    [Fact]
    public void AutomaticRestartsStopAfterFivePerProcessEvenTwoMinutesApart()
    {
        var sessions = new List<FakeHostSession>();
        using var harness = new HostHarness(data =>
        {
            var session = new FakeHostSession(data);
            sessions.Add(session);
            return session;
        });
        harness.RunUntilRunning();

        // Each round: two minutes pass, then the running session faults on its next tick.
        for (int round = 0; round < 8; round++)
        {
            // The result is not checked: the eight rounds outnumber the allowed restarts, and in
            // the later ones the host stays in the error state and does not reach running.
            harness.RunUntilRunning(100);
            // The error state ends the wait as well, for the rounds after the last restart, in
            // which no session ticks any more.
            harness.RunUntilThroughErrors(() => harness.Host.State == AppState.Error || sessions[^1].Tick > 0, "the session to tick");
            // Moves the clock a full window on, so that the time since the last restart cannot be
            // what refuses the next one. Only the cap per process is left to do so.
            harness.Clock.Advance(DivuvoHost.AutoRestartWindowSeconds);
            // Set from the session's present tick, so the fault comes on the next step however far
            // this session has run.
            sessions[^1].FailAtTick = sessions[^1].Tick + 1;
            int round0 = sessions.Count;
            // "&&" binds tighter than "||": the wait ends with a new session, or with the error
            // state once the cap is reached. The error state before the cap does not end it, as a
            // restart is still to follow.
            harness.RunUntilThroughErrors(() => sessions.Count > round0 || harness.Host.State == AppState.Error && harness.Host.AutoRestartCount >= DivuvoHost.MaxAutoRestartsPerProcess,
                "the fault to restart the ship or hold the error state");
        }

        Assert.Equal(DivuvoHost.MaxAutoRestartsPerProcess, harness.Host.AutoRestartCount);
        // The first session and one more for each automatic restart; the rounds beyond the cap
        // made none.
        Assert.Equal(1 + DivuvoHost.MaxAutoRestartsPerProcess, sessions.Count);
        Assert.Equal(AppState.Error, harness.Host.State);
    }

    /// <summary>
    /// Keeps the line of each crash report in the order it arrives, which lets the test check which
    /// of two reports came first. Keys are dropped, as the test does not read them.
    /// </summary>
    private sealed class CrashLines : Divuvo.Meta.Analytics.IDivuvoCrashReceiver
    {
        public readonly List<string> Lines = [];

        public void SetKey(string key, string value)
        {
        }

        public void Report(Divuvo.Meta.Analytics.DivuvoErrorReport report) => Lines.Add(report.Line);
    }

    /// <summary>
    /// Each row gives the kind of fault, how the report's line must begin, and whether an automatic
    /// restart must follow it.
    /// </summary>
    public static TheoryData<string, string, bool> ErrorReports => new()
    {
        { "load", "error_screen stage=load ", false },
        { "play", "error_screen stage=runtime ", true },
    };

    /// <summary>The error screen's crash report tells a failed load from a fault in play, and says when the game
    /// restarts by itself, with a recovered report of that restart.</summary>
    [Theory]
    [MemberData(nameof(ErrorReports))]
    public void TheErrorReportNamesTheStageTheFaultCameInAndTheRestartThatFollows(string when, string line, bool restarts)
    {
        // The hub is a process-wide static, so it is kept here and put back in the finally block.
        // Otherwise later tests would report into this one's receiver.
        Divuvo.Meta.Analytics.DivuvoCrashReportsHub previous = Divuvo.Meta.Analytics.DivuvoCrashReports.Shared;
        var receiver = new CrashLines();
        Divuvo.Meta.Analytics.DivuvoCrashReports.Shared = new Divuvo.Meta.Analytics.DivuvoCrashReportsHub(Divuvo.Meta.Analytics.DivuvoAnalytics.Shared);
        Divuvo.Meta.Analytics.DivuvoCrashReports.Shared.AddReceiver(receiver);
        try
        {
            // Declared inside the try, the harness is disposed before the finally block puts the
            // previous hub back, so reports made while it closes still go to the test's hub.
            using var harness = new HostHarness(data =>
            {
                var session = new FakeHostSession(data);
                if (when == "load")
                {
                    // A refused groundswell length fails the load before play starts, so the
                    // report has to name the load stage.
                    session.GroundswellLengthAnswer = Result.SettingValueOutOfRange;
                }
                else
                {
                    session.FailAtTick = DivuvoHost.PreSettleTicks + 2 + 50;
                }

                return session;
            });
            harness.RunUntilErrorState("the " + when + " fault");

            string report = Assert.Single(receiver.Lines, l => l.StartsWith("error_screen ", StringComparison.Ordinal));
            Assert.StartsWith(line, report, StringComparison.Ordinal);
            // Compared with the expected flag, not just asserted true, so a failed load that
            // claims a restart fails the test as well.
            Assert.Equal(restarts, report.EndsWith(" auto_restart=1", StringComparison.Ordinal));
            // FindIndex gives -1 when there is no such line, so the check that follows also proves
            // that a failed load reports no recovery.
            int recovered = receiver.Lines.FindIndex(l => l.StartsWith("recovered kind=auto_restart ", StringComparison.Ordinal));
            Assert.Equal(restarts, recovered >= 0);
            // The failure is reported first; the restart it is followed by is armed and reported after it.
            Assert.True(!restarts || recovered > receiver.Lines.IndexOf(report), "the restart reported before the failure");
        }
        finally
        {
            Divuvo.Meta.Analytics.DivuvoCrashReports.Shared = previous;
        }
    }

    /// <summary>
    /// Each row leaves out one resource, first a text and then a byte blob. Both must fail in the
    /// same phase, with an error text that names the resource.
    /// </summary>
    public static TheoryData<string, string, string> FailedLoads => new()
    {
        { "NativeData/materials_electrical", "bootstrap_assets", "Missing required Resources blob: NativeData/materials_electrical" },
        { "NativeData/default_ocean_floor_height_map", "bootstrap_assets", "Missing required Resources blob: NativeData/default_ocean_floor_height_map" },
    };

    [Theory]
    [MemberData(nameof(FailedLoads))]
    public void AFailedLoadReportsItsPhaseAndDoesNotRestartByItself(string missing, string phase, string message)
    {
        // A full set is built first and one entry is then taken out, so that the named resource is
        // the only reason the load can fail.
        var resources = new MemoryShipResources();
        string root = Path.Combine(ShipDataPaths.RepoRoot, "assets", "Resources", "NativeData");
        resources.Texts["NativeData/materials_structural"] = File.ReadAllText(Path.Combine(root, "materials_structural.json"));
        resources.Texts["NativeData/materials_electrical"] = File.ReadAllText(Path.Combine(root, "materials_electrical.json"));
        resources.Bytes["NativeData/default_ocean_floor_height_map"] = File.ReadAllBytes(Path.Combine(root, "default_ocean_floor_height_map.bytes"));
        resources.Textures[DivuvoHost.BubbleTexturePath] = new MemoryShipResources.FakeTexture(32, 32);
        // Both removals run for each row. The name is in only one of the two sets, so the other
        // call finds nothing to remove and a row need not say which kind it is.
        resources.Texts.Remove(missing);
        resources.Bytes.Remove(missing);
        using var capture = Log.Capture();
        using var harness = new HostHarness(data => new FakeHostSession(data), resources);

        harness.RunUntilErrorState("the missing resource");

        Assert.Equal(AppState.Error, harness.Host.State);
        // A fault in play restarts the ship by itself, but a failed load must not: the same
        // resource would be lacking again.
        Assert.Equal(0, harness.Host.AutoRestartCount);
        Assert.Contains(message, harness.Host.ErrorText);
        LogLine full = Assert.Single(capture.Lines, l => l.Text.StartsWith("DIVUVO_MVP_ANDROID_SHIP_LOAD ", StringComparison.Ordinal));
        Assert.Equal(LogLevel.Error, full.Level);
        Assert.Contains(" status=failure ", full.Text);
        Assert.Contains(" failed_phase=" + phase + " error=InvalidOperationException first_coherent=0 ", full.Text);
        Assert.Contains(" result_session=0 ", full.Text);
        // The count stays at zero although the other resources were there, so an incomplete set is
        // not counted as a load.
        Assert.Equal(0, harness.Host.NativeBootstrapAssetLoadCount);
    }

    /// <summary>
    /// The first row has the session refuse the wavelength. The others let the configuration
    /// through but answer with a calm state in which one field is off (a storm length, an active
    /// flag or a groundswell height), so each is shown to fail the load on its own.
    /// </summary>
    public static TheoryData<string, Action<FakeHostSession>> SpoiledBootstraps => new()
    {
        { "Android mobile-idle wavelength was not accepted", s => s.GroundswellLengthAnswer = Result.SettingValueOutOfRange },
        { "Android mobile-idle automatic events remained armed", s => s.EnvironmentAfterConfig = c => Idle(c) with { StormLength = 10 } },
        { "Android mobile-idle automatic events remained armed", s => s.EnvironmentAfterConfig = c => Idle(c) with { ActiveFlags = 0x4 } },
        { "Android mobile-idle automatic events remained armed", s => s.EnvironmentAfterConfig = c => Idle(c) with { GroundswellHeight = 1.3402f } },
    };

    [Theory]
    [MemberData(nameof(SpoiledBootstraps))]
    public void ASessionThatWillNotBecomeCalmFailsTheLoad(string message, Action<FakeHostSession> spoil)
    {
        FakeHostSession? made = null;
        using var harness = new HostHarness(data =>
        {
            made = new FakeHostSession(data);
            // The session is spoiled before the factory returns it, so the host does not meet it
            // in its normal state.
            spoil(made);
            return made;
        });

        harness.RunUntilErrorState("the spoilt load");

        Assert.Equal(AppState.Error, harness.Host.State);
        Assert.Contains(message, harness.Host.ErrorText);
        // The session never got to run, yet the host must still dispose it when the load fails.
        Assert.True(made!.Disposed);
    }

    [Fact]
    public void FocusLossHoldsTheWorldAndItsReturnDoesNotCatchUpTheTimeAway()
    {
        using var harness = new HostHarness(data => new FakeHostSession(data));
        harness.RunUntilRunning();
        // Play has to be under way first; with a world that had not ticked yet, the check for no
        // ticks while away would prove nothing.
        harness.RunUntil(() => harness.Host.SessionCompletedTicks > 0, "the world to tick");
        var input = (Divuvo.Engine.Input.InjectedInputSource)harness.App.Input.Source;
        ulong before = harness.Host.SessionCompletedTicks;

        input.SetFocus(false);
        // Two seconds away on the fake clock, time the world must not catch up: the stimulus.
        harness.App.RunFrames(120);
        Assert.True(harness.Host.Suspended);
        // Not one tick may pass. The 120 frames away last 2 s, which at 64 ticks a second would
        // have been 128.
        Assert.Equal(before, harness.Host.SessionCompletedTicks);

        input.SetFocus(true);
        harness.RunUntilWindowAway(false);
        Assert.False(harness.Host.Suspended);
        // Allows up to two ticks for the frames run since focus came back, far from the 128 that
        // catching up would add. The counts are unsigned, so a world that went backwards would
        // wrap to a huge number and fail too.
        Assert.InRange(harness.Host.SessionCompletedTicks - before, 0UL, 2UL);
    }

    [Fact]
    public void AMissingCatalogueEndsStartUpInTheErrorStateWithoutASession()
    {
        int made = 0;
        using var capture = Log.Capture();
        using var harness = new HostHarness(data =>
        {
            made++;
            return new FakeHostSession(data);
        });
        // Done after the harness is built and before its first frame, so the catalogue is already
        // empty when start-up comes to choose a ship.
        DivuvoShipCatalog.ResetForTests();
        DivuvoShipCatalog.Resources = new MemoryShipResources();

        harness.RunUntilErrorState("the missing catalogue");

        Assert.Equal(AppState.Error, harness.Host.State);
        // Start-up still runs to its end after the failure, so the game counts as started although
        // no session was made.
        Assert.True(harness.Host.GameStarted);
        Assert.Equal(0, made);
        Assert.Null(harness.Host.Session);
        Assert.Equal(0, harness.Host.AutoRestartCount);
        // The step that failed does not close its piece, but the steps after it still run. The
        // last piece closed is therefore the audio's, and no HUD piece follows.
        Assert.DoesNotContain("awake_ship_select", harness.Host.StartupPiecesClosed);
        Assert.Equal("start_audio", harness.Host.StartupPiecesClosed[^1]);
        Assert.True(capture.Contains(LogLevel.Error, "DIVUVO_MVP_ANDROID_RUNTIME_FAIL "));
    }

    /// <summary>
    /// The calm answer to a configuration: it echoes the configured values and leaves the other
    /// fields, the active flags among them, at zero. Each spoiled row can then change a single
    /// field and be sure that this field is what fails the load.
    /// </summary>
    private static EnvironmentState Idle(EnvironmentConfig c) => new()
    {
        ActivePreset = c.Preset,
        SteadyWind = c.SteadyWind,
        GroundswellHeight = c.GroundswellHeight,
        StormLength = c.StormLength,
    };

}
