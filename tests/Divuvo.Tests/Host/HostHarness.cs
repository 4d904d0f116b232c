using Divuvo.Catalogue;
using Divuvo.Engine.Core;
using Divuvo.Engine.Input;
using Divuvo.Engine.Scene;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Quality;
using Divuvo.Tests.ShipData;

namespace Divuvo.Tests.Host;

/// <summary>A headless app at 60 frames a second on a fake clock, holding one host over the committed catalogue.</summary>
/// <remarks>The game under a harness has one time, the harness's: each frame is a sixtieth of a second of the fake
/// clock; the work it hands to pool threads is done in the frame that asks for it; wall-clock budgets are off; on the
/// runtime's road the library's runtime takes its ticks from the same clock, handed over at the start of each frame
/// and worked off before the frame goes on; its sessions are numbered by the harness, so the seeds drawn from them
/// are the same in every run; and the plane's automatic sky events are off. The same test then plays the same frames
/// and the same world at any load. A test of the real-time behaviour itself (the runtime's pacing and catching up,
/// work arriving late) asks for <c>wallClock: true</c>, and one of the sky's events for <c>skyEvents: true</c>.</remarks>
internal sealed class HostHarness : IDisposable
{
    public const double FrameSeconds = 1.0 / 60.0;
    private readonly IDivuvoShipResources _previousResources = DivuvoShipCatalog.Resources;
    private readonly bool _keepRoot;
    // Games run side by side on the test threads: each harness's game builds its analytics events in a hub of its own,
    // unless its test set one for the thread first.
    private readonly bool _ownHub;
    private readonly GameLogOnFailure _failureLog = new();

    public HostHarness(Func<DivuvoNativeStartupData, IDivuvoHostSession>? factory = null, IDivuvoShipResources? hostResources = null,
        bool headless = true, bool frameSliced = true, bool asyncForeground = false, bool injectInput = false,
        bool drawnLoadingScreen = false, string? root = null, bool languagePreferences = false, bool toolWarmup = false,
        string? runtimeActor = HostDrivenRoad, DivuvoGraphicsSelection windowGraphics = DivuvoGraphicsSelection.High, string? resources = null,
        Divuvo.Meta.RemoteConfig.DivuvoRemoteConfigHub? remoteConfig = null, bool wallClock = false, bool skyEvents = false)
    {
        WallClock = wallClock;
        // A given root outlives the harness (a second harness over it is the game started again).
        _keepRoot = root is not null;
        Root = root ?? Path.Combine(Path.GetTempPath(), "divuvo-host-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        DivuvoShipCatalog.ResetForTests();
        var catalogue = new DivuvoResourceFolder(Path.Combine(ShipDataPaths.RepoRoot, "assets", "Resources"));
        DivuvoShipCatalog.Resources = catalogue;
        if (!Divuvo.Meta.Analytics.DivuvoAnalytics.HasThreadHub)
        {
            Divuvo.Meta.Analytics.DivuvoAnalytics.Shared = new Divuvo.Meta.Analytics.DivuvoAnalyticsHub(
                () => EngineApp.Current?.Time.RealtimeSinceStartup ?? 0, () => DateTime.UtcNow);
            _ownHub = true;
        }
        Clock = new ManualClock { AutoStep = FrameSeconds };
        App = new EngineApp(new EngineOptions
        {
            Headless = headless,
            Clock = Clock,
            InputSource = headless || injectInput ? new InjectedInputSource() : null,
            DataFolder = Path.Combine(Root, "data"),
            ResourcesFolder = resources ?? Path.Combine(AppContext.BaseDirectory, "Resources"),
            JoinBackgroundWork = !wallClock,
        });
        // The world's seeds are drawn from the session's id, which otherwise follows the wall clock.
        long sessions = SessionIdBase;
        _previousSessionIds = Divuvo.Native.NativeSession.SessionIdsOnThisThread;
        Divuvo.Native.NativeSession.SessionIdsOnThisThread = () => (ulong)++sessions;
        // The plane's automatic sky events would come at their own times into whatever a test does in flight; their
        // own tests ask for them (a test's stored choice stands).
        if (!skyEvents && !App.Preferences.HasKey(Divuvo.Plane.Sky.Auto.DivuvoPlaneAutoEventsPreferences.Key))
        {
            App.Preferences.SetInt(Divuvo.Plane.Sky.Auto.DivuvoPlaneAutoEventsPreferences.Key, 0);
        }
        // Window tests draw on this machine's software renderer, where Auto now picks Low; they were written against
        // the full tier's look and keep it unless a test stores a choice of its own or asks for another (the frame-rate
        // governor, for one, works only under Auto).
        if (!headless && !App.Preferences.HasKey(DivuvoGraphicsQuality.SelectionPreferenceKey))
        {
            DivuvoGraphicsQuality.SaveSelection(App.Preferences, windowGraphics);
        }

        Host = new GameObject("DivuvoHost").AddComponent<DivuvoHost>();
        Host.Resources = hostResources ?? catalogue;
        Host.enableFrameSlicedShipPreSettle = frameSliced;
        // Nobody answers a consent dialog in an automated run.
        Host.enableConsentDialog = false;
        // The first-run lesson would hold the world and take the first touches on the galleon; its own tests offer it.
        Host.SetTutorialOffered(false);
        // Every Try again counts toward the rate-us and share asks, whose windows would cover the game in the tests that
        // play several; their own tests offer them.
        Host.SetPromptsOffered(false);
        // A first Try again would bring the rent path's newcomer window and hold the restart for an answer; the offers'
        // own tests offer them.
        Host.SetRentOffersOffered(false);
        // With no dialog the check would wait for an answer forever; the tests of that wait hold it themselves.
        Host.ConnectivityMayReachOut = static () => true;
        // The drawn loading screen would cover the world for its warm-up and fade; its own tests turn it on.
        Host.enableDrawnLoadingScreen = drawnLoadingScreen;
        // The text machinery is process-wide: only a test that means to keep a language in the preferences plugs them in.
        Host.attachLanguagePreferences = languagePreferences;
        // Frames on the fake clock take no time, so a live library's batches would finish at random frames.
        Host.AsynchronousForegroundAllowed = asyncForeground;
        // Nor does a batch's wall time mean anything against it: measured on a loaded machine it would cut batches
        // short and give the world fewer ticks a frame than on an idle one, and another outcome.
        Host.ForegroundTickBudget.MeasuresWallTime = false;
        // The tool kits' warm-up makes every newer tool's effects and decodes their sounds in quiet frames; only the
        // tests of the warm-up itself want that work.
        if (!toolWarmup)
        {
            Host.SetToolWarmupMode(false);
        }

        // The fake clock's frames take no time while the library's runtime keeps real time: a harness plays the
        // host-driven road, as divuvo_runtime_actor=0 asks, unless the test names the runtime's road.
        Host.RequestOwnedRuntime(DivuvoHost.RuntimeActorWanted(runtimeActor));
        // On the runtime's road (whichever way a test asks for it) the runtime keeps the harness's clock.
        Host.RuntimeTakesAppClock = !wallClock;
        if (factory is not null)
        {
            Host.SessionFactory = factory;
        }

        // The process's remote-configuration hub is shared by every test running at once: a test that means to switch
        // the shipyard by remote configuration gives the host a hub of its own.
        if (remoteConfig is not null)
        {
            Host.ShipyardSwitch.Hub = () => remoteConfig;
        }
    }

    /// <summary>The first id of the sessions a harness's game makes, counted up from there.</summary>
    public const long SessionIdBase = 0x5EED_0000_0000;

    private readonly Func<ulong>? _previousSessionIds;

    /// <summary>The game keeps the machine's time where it would outside a test: the runtime on the machine's clock,
    /// paced frames spaced in real time, background work on the pool.</summary>
    public bool WallClock { get; }

    /// <summary>The value of <c>divuvo_runtime_actor</c> that keeps the host stepping the world.</summary>
    public const string HostDrivenRoad = "0";

    /// <summary>The game's default: the option not given, the library's runtime owns the world.</summary>
    public const string? DefaultRoad = null;

    public string Root { get; }

    public ManualClock Clock { get; }

    public EngineApp App { get; }

    public DivuvoHost Host { get; }

    /// <summary>Runs frames until the host runs a session; returns the frames run, or -1 when it did not within the
    /// frame limit or 60 s of real time (the library's pre-settle chunks take real time, however fast frames run).</summary>
    public int RunUntilRunning(int limit = int.MaxValue)
    {
        var wall = System.Diagnostics.Stopwatch.StartNew();
        // A guard against a start that never ends, not a measure of start-up time: the first hosts of a test run
        // start together with dozens of others.
        for (int i = 1; i <= limit && wall.Elapsed.TotalSeconds < 60; i++)
        {
            App.RunFrame();
            if (Host.State == AppState.Running)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Runs frames until a session other than <paramref name="before"/> runs with no restart asked of it, and
    /// names the ship it loaded; fails after a minute and a half without one.</summary>
    public string RunUntilNextSessionShip(ulong before)
    {
        var wall = System.Diagnostics.Stopwatch.StartNew();
        while (!(Host.State == AppState.Running && Host.Session is { } session && session.SessionId != before && !Host.RestartRequested))
        {
            Assert.True(wall.Elapsed.TotalSeconds < 90, "no new session came: " + Host.State + " " + Host.ErrorText);
            App.RunFrame();
        }

        return Host.AnalyticsLoadedShipId;
    }

    /// <summary>Runs frames until the owned runtime holds the world (it takes over once the living ocean's start
    /// configuration has landed); returns the frames run, or -1 when it did not within the limit.</summary>
    public int RunUntilRuntimeOwns(int limit = 600)
    {
        for (int i = 1; i <= limit; i++)
        {
            App.RunFrame();
            if (Host.Session is { RuntimeTransportEnabled: true })
            {
                return i;
            }

            if (Host.State == AppState.Error)
            {
                return -1;
            }
        }

        return -1;
    }

    /// <summary>How long a wait on the game's state may take before the test fails, on the wall clock and on the
    /// game's: a wait fails only once both have given it this long, so a machine busy with other work, which may give
    /// this process a fraction of a core and the game a frame in a third of a second, does not fail a wait the game
    /// would have met in its own time.</summary>
    public static readonly TimeSpan StateDeadline = TimeSpan.FromSeconds(60);

    /// <summary>The longest any wait on the game's state may take on the wall clock, however slowly the frames come.</summary>
    public static readonly TimeSpan StateGuard = TimeSpan.FromMinutes(10);

    /// <summary>The real time the runtime is given between two paced frames on its road.</summary>
    private static readonly TimeSpan s_runtimeTimeBetweenFrames = TimeSpan.FromMilliseconds(8);

    /// <summary>Real time since the harness was made, by which paced frames are spaced.</summary>
    private readonly System.Diagnostics.Stopwatch _realTime = System.Diagnostics.Stopwatch.StartNew();

    /// <summary>When the last paced frame ended, on <see cref="_realTime"/>.</summary>
    private TimeSpan _lastFrameEnded;

    /// <summary>One frame as the game runs it. On the harness's one time that is all: the runtime takes its ticks from
    /// the frame's clock. On the wall clock (<see cref="WallClock"/>) the runtime keeps real time while the fake clock
    /// keeps none, so on the runtime's road the frame first waits until <see cref="s_runtimeTimeBetweenFrames"/> of real time have passed
    /// since the last paced frame ended: real time is the stimulus here (the runtime's ticks come with it, however busy the
    /// machine), it keeps the game's clock (a sixtieth of a second a frame) from running more than about twice as fast
    /// as the runtime's, and a test never counts on how far the runtime got in it.</summary>
    public void PacedFrame()
    {
        if (WallClock && Host.Session is { RuntimeTransportEnabled: true })
        {
            TimeSpan due = _lastFrameEnded + s_runtimeTimeBetweenFrames;
            SpinWait.SpinUntil(() => _realTime.Elapsed >= due);
        }

        App.RunFrame();
        _lastFrameEnded = _realTime.Elapsed;
    }

    /// <summary>Runs paced frames until <paramref name="done"/> holds; fails the test naming <paramref name="what"/>
    /// when it does not within <see cref="StateDeadline"/> of both real time and the game's clock (or within
    /// <see cref="StateGuard"/> of real time), or when the game fell into its error state on the way.</summary>
    public void RunUntil(Func<bool> done, string what) => RunUntil(done, () => what);

    /// <summary>As <see cref="RunUntil(Func{bool}, string)"/>, with the failure's words made when it fails.</summary>
    public void RunUntil(Func<bool> done, Func<string> what)
    {
        var wall = System.Diagnostics.Stopwatch.StartNew();
        double until = App.Time.RealtimeSinceStartup + StateDeadline.TotalSeconds;
        RunPacedUntil(done, what, () => (wall.Elapsed > StateDeadline && App.Time.RealtimeSinceStartup > until) || wall.Elapsed > StateGuard
            ? "waited " + Math.Round(wall.Elapsed.TotalSeconds) + " s (" + StateDeadline.TotalSeconds + " s of the game's clock or more) for " + what() : null);
    }

    /// <summary>Runs paced frames until <paramref name="done"/> holds, for a wait on what the game's own clock brings
    /// (a visit planned seconds ahead, a beast's moves): fails naming <paramref name="what"/> once
    /// <paramref name="seconds"/> of the game's clock have gone by without it, however slowly a busy machine runs the
    /// frames, or when the game fell into its error state on the way.</summary>
    public void RunUntilWithinGameSeconds(double seconds, Func<bool> done, string what) => RunUntilWithinGameSeconds(seconds, done, () => what);

    /// <summary>As <see cref="RunUntilWithinGameSeconds(double, Func{bool}, string)"/>, with the failure's words made
    /// when it fails.</summary>
    public void RunUntilWithinGameSeconds(double seconds, Func<bool> done, Func<string> what)
    {
        double until = App.Time.RealtimeSinceStartup + seconds;
        // A guard against a clock that stopped, not a measure of the wait: the game's seconds are its deadline.
        var wall = System.Diagnostics.Stopwatch.StartNew();
        RunPacedUntil(done, what, () => App.Time.RealtimeSinceStartup > until ? seconds + " s of the game's clock went by without " + what()
            : wall.Elapsed.TotalMinutes >= 15 ? "the game's clock stood still while waiting for " + what() : null);
    }

    /// <summary>A wait's test that first takes <paramref name="each"/>'s reading of the frame just run (a height's
    /// lowest, a pull's strongest), for a test that checks what happened on the way as well as where it ended.</summary>
    public static Func<bool> Sampling(Func<bool> done, Action each) => () =>
    {
        each();
        return done();
    };

    /// <summary>Paced frames until <paramref name="done"/> holds; fails when the game falls into its error state or
    /// <paramref name="overdue"/> gives the words of a wait that ran out.</summary>
    private void RunPacedUntil(Func<bool> done, Func<string> what, Func<string?> overdue)
    {
        while (!done())
        {
            if (Host.State == AppState.Error)
            {
                Assert.Fail("the game failed while waiting for " + what() + ": " + Host.ErrorText);
            }

            if (overdue() is { } late)
            {
                Assert.Fail(late);
            }

            PacedFrame();
        }
    }

    /// <summary>Runs frames until the game holds a snapshot <paramref name="ticks"/> ticks of the world past the one it
    /// holds now: the world's own time passing, on either road, for a check that something does not happen in it.</summary>
    public void RunUntilWorldTicks(int ticks)
    {
        ulong until = Host.Session!.SnapshotInfo.Stamp.CompletedTick + (ulong)ticks;
        RunUntil(() => Host.Session!.SnapshotInfo.Stamp.CompletedTick >= until, ticks + " more ticks of the world");
    }

    /// <summary>Runs frames until the world takes the mouse: a camera over it, and on the runtime's road the runtime
    /// holding the world (it takes over once the start configuration has landed).</summary>
    public void RunUntilReadyForInput(bool runtime) =>
        RunUntil(() => Host.WorldToolInput is { HasCamera: true } && (!runtime || Host.Session is { RuntimeTransportEnabled: true }),
            runtime ? "the runtime holding the world under a camera" : "a camera over the world");

    /// <summary>The player's gesture is over on the game's side: not open in the input pipeline, no sample of it
    /// waiting for the runtime.</summary>
    public bool InputGesturesClosed =>
        Host.WorldToolInput is not { HasActiveWorldGesture: true } && Host.WorldToolInput is not { MouseWorldToolActive: true }
        && !Host.HasPendingRuntimeToolInput;

    /// <summary>No world gesture open anywhere: not on the game's side, and not open in the runtime.</summary>
    public bool WorldGesturesClosed =>
        InputGesturesClosed
        && Host.Session is not DivuvoPelwickHostSession { Native: { RuntimeTransportEnabled: true, RuntimeOpenGestureCount: > 0 } };

    /// <summary>Starts the host on the open sea, then switches it to a world and runs until that world's session runs;
    /// fails the test when either session does not start.</summary>
    public void RunUntilRunningIn(string world)
    {
        Assert.True(RunUntilRunning() > 0, Host.ErrorText);
        Assert.True(Host.SwitchWorld(world), "no world " + world);
        App.RunFrame();
        Assert.True(RunUntilRunning() > 0, "the " + world + " session did not start: " + Host.ErrorText);
    }

    public void Dispose()
    {
        WorldDigests.Note(this);
        App.Dispose();
        _failureLog.Dispose();
        Divuvo.Native.NativeSession.SessionIdsOnThisThread = _previousSessionIds;
        if (_ownHub)
        {
            Divuvo.Meta.Analytics.DivuvoAnalytics.Shared = Divuvo.Meta.Analytics.DivuvoAnalytics.ProcessHub;
        }
        DivuvoShipCatalog.Resources = _previousResources;
        DivuvoShipCatalog.ResetForTests();
        if (_keepRoot)
        {
            return;
        }

        try
        {
            Directory.Delete(Root, true);
        }
        catch (IOException)
        {
        }
    }

    // Waits shared by the tests of Host/Features, Tools, Docks, Crew, Meta, Prompts, Audio, Localisation, Screens,
    // Warmup and Presentation.

    /// <summary>Whether the session that runs has settled in: the living ocean holds its start configuration (which
    /// would overwrite a sea set before it) and a camera is over the world.</summary>
    public bool Settled => Host.State == AppState.Running && !Host._worldExperienceInitializing && Host.WorldToolInput is { HasCamera: true };

    /// <summary>Runs frames until the session that runs has <see cref="Settled"/> in.</summary>
    public void RunUntilSettled() =>
        RunUntil(() => Settled, () => "the session settling in (state " + Host.State + ", living ocean configuring " + Host._worldExperienceInitializing
            + ", camera " + (Host.WorldToolInput is { HasCamera: true }) + ")");

    /// <summary>Runs frames until what <paramref name="look"/> reads is what it read the frame before: a test that
    /// measures or aims at something that may still be moving holds until it stands still.</summary>
    public void RunUntilStill(Func<string> look, string what)
    {
        string? last = null;
        RunUntil(() =>
        {
            string now = look();
            bool still = now == last;
            last = now;
            return still;
        }, () => what + " standing still (last read " + last + ")");
    }

    // Waits the HUD's, view's, core's, session's, loading's, catalogue's, input's, stepping's and diagnostics' tests share.

    /// <summary>Runs frames until the template HUD is built and bound and has taken the state of a world that takes
    /// the mouse and its tools (the HUD comes up before the world's camera and tools do); returns it.</summary>
    public Divuvo.Hud.DivuvoHudView RunUntilHudUp()
    {
        RunUntilHudShows(() => Host.TemplateHud is { MainView: not null } && Host.WorldToolInput is { HasCamera: true },
            "the template HUD over a world with its camera (" + Host.HudFallbackReason + ")");
        return Host.TemplateHud!;
    }

    /// <summary>Opens the environment panel as a player does, with the world key at the top right, and runs frames
    /// until the HUD shows it open: the panel's events are asked for only from the open panel.</summary>
    public Divuvo.Hud.DivuvoHudView OpenEnvironmentPanel()
    {
        Divuvo.Hud.DivuvoHudView hud = RunUntilHudUp();
        if (hud.ContextPanel != Divuvo.Hud.DivuvoHudContextPanel.Environment)
        {
            Assert.NotNull(hud.WorldButton?.Button);
            hud.WorldButton!.Button!.Press();
        }

        RunUntilHudShows(() => hud.ContextPanel == Divuvo.Hud.DivuvoHudContextPanel.Environment, "the environment panel open");
        return hud;
    }

    /// <summary>Runs frames until the HUD has taken the game's state at a refresh after this call: what a press, a
    /// pick or a call changed before it shows on the HUD then, the HUD refreshing at the start of a frame.</summary>
    public void RunUntilHudRefreshed() => RunUntilHudShows(static () => true, "the HUD's next refresh");

    /// <summary>Runs frames until <paramref name="done"/> holds and the HUD has refreshed since it first held: the
    /// state a test changed has come true in the game and the HUD (the one installed then, a new language building
    /// a new one) has taken it in.</summary>
    public void RunUntilHudShows(Func<bool> done, string what)
    {
        Divuvo.Hud.DivuvoHudView? heldOn = null;
        long heldAt = 0;
        RunUntil(() =>
        {
            Divuvo.Hud.DivuvoHudView? hud = Host.TemplateHud;
            if (!done() || hud is null)
            {
                heldOn = null;
                return false;
            }

            if (!ReferenceEquals(hud, heldOn))
            {
                (heldOn, heldAt) = (hud, hud.Refreshes);
                return false;
            }

            return hud.Refreshes > heldAt;
        }, () => what + " on the HUD");
    }

    /// <summary>Runs frames until the frame's input shows the window away (unfocused or minimised) or back, as
    /// <paramref name="away"/> asks: the frame that read it is the one the host took it in.</summary>
    public void RunUntilWindowAway(bool away) =>
        RunUntil(() => (!App.Input.HasFocus || App.Input.IsMinimised) == away, away ? "the window away" : "the window back");

    /// <summary>Runs frames until <paramref name="done"/> holds, the error state on the way no failure (the tests of
    /// that state wait on it); fails naming <paramref name="what"/> after <see cref="StateDeadline"/>.</summary>
    public void RunUntilThroughErrors(Func<bool> done, string what)
    {
        var wall = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(wall.Elapsed < StateDeadline, "waited " + StateDeadline.TotalSeconds + " s for " + what + " (" + Host.State + ")");
            PacedFrame();
        }
    }

    /// <summary>Runs frames until the game is in its error state.</summary>
    public void RunUntilErrorState(string what) => RunUntilThroughErrors(() => Host.State == AppState.Error, "the error state: " + what);

    /// <summary>Runs frames until the world takes the mouse and a snapshot holds the ship under a camera that
    /// holds still (moving less than a hundredth of the view in a frame): a press aimed from the drawn view then lands
    /// where it was aimed, not where a camera still settling on the ship has since taken it.</summary>
    public void RunUntilShipInStillView()
    {
        Divuvo.Framing.DivuvoCameraFraming last = new(float.NaN, float.NaN, float.NaN, float.NaN);
        RunUntil(() =>
        {
            Divuvo.Framing.DivuvoCameraFraming now = Host.DebugView.Framing;
            bool still = Host.DebugView.View is not null && Host.Session is { RenderVertexCount: > 0 }
                && MathF.Abs(now.CentreX - last.CentreX) < now.Width * 0.01f && MathF.Abs(now.CentreY - last.CentreY) < now.Width * 0.01f
                && MathF.Abs(now.Width - last.Width) < now.Width * 0.01f;
            last = now;
            return still && Host.WorldToolInput is { HasCamera: true } && Host.AcceptsInput;
        }, "the ship in the view of a camera holding still");
    }
}
