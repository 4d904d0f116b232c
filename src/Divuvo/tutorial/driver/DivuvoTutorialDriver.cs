using Divuvo.Common;
using System.Globalization;
using System.Numerics;
using Divuvo.Audio;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Meta.Analytics;
using Divuvo.Tools;

namespace Divuvo.Tutorial;

/// <summary>
/// The first-run lesson inside the running game: decides at start-up whether it may be offered, arms it after the
/// galleon loads at sea, begins it once the screen is free, keeps the player on the current beat (the beat's tool,
/// the world held still while a card asks, touches off the beat's lane refused), bends the world for the lesson and
/// gives everything back at the end. Its events become cues, analytics and log lines. The player's pause, a window
/// that loses focus or is minimised, the error screen, a new ship or a restart outside its restart beat give it up;
/// the world it bent is then given back (its own hold of the world is no such cause).
/// </summary>
internal sealed partial class DivuvoTutorialDriver : IDivuvoFeature
{
    void IDivuvoFeature.Frame(in DivuvoFeatureFrame frame) => Update(frame);

    public const string TutorialShipId = "galleon-675ff062ff";
    public const string TutorialLaunchKey = "divuvo_tutorial";
    public const float ConsentWaitSeconds = 12f;
    public const float SuccessAfterSplashSeconds = 0.4f;
    public const string LogPrefix = "DIVUVO_MVP_TUTORIAL ";
    public const int WaveRadiusNudges = 10;

    private readonly IDivuvoTutorialHost _host;
    private readonly IDivuvoTutorialHand _hand;
    private readonly IDivuvoTutorialToolInput _tools;
    private readonly IDivuvoTutorialScreen _screen;
    private readonly IDivuvoTutorialZoom _zoom;
    private readonly IDivuvoHostStatus _status;
    private readonly DivuvoEngineServices _engine;

    /// <summary>The sea surface height at x (0 without a session).</summary>
    private readonly Func<float, float> _seaSurfaceAt;
    private readonly DivuvoTutorialEpisode _episode = new();
    private readonly DivuvoTutorialWorldOverride _world;
    private DivuvoTutorialPreferences _preferences;
    private bool _initialized;
    private bool _enabled = true;
    private bool _offered = true;
    private bool _forced;
    private bool _armed;
    private float _armedSeconds;
    private double _lastTickTime = -1;
    private ulong _worldClockSession;
    private ulong _worldClockTick;
    private bool _worldClockKnown;
    private float _baselineOrthographicSize;
    private string _abandonCause = string.Empty;
    private DivuvoUiCue _pendingCue;
    private double _pendingCueAt = -1;
    private int _viewPresentedFrame = -1;
    private bool _worldHeld;
    private double _heldSince = -1;
    private float _heldTotalSeconds;
    private DivuvoTutorialBeat _disciplineBeat;
    private bool _gestureLanded;
    private bool _toolSelected;
    private ulong _acceptedGesture;
    private int _swallowedTouches;
    private int _acceptedTouches;
    private int _reframes;
    private bool _findShipUsed;
    private int _leashCorrections;
    private bool _stepReframed;
    private bool _toolSaved;
    private DivuvoToolSelection _toolBeforeEpisode;
    private DivuvoTutorialWorldSignals _lastSignals;
    private bool _faulted;

    /// <summary>The watch was the beat at the last frame.</summary>
    private bool _watchOpened;
    private bool _waitingForView;
    private bool _slotOverridden;
    private bool _waveRadiusRaised;
    private float _savedWaveRadius;

    public DivuvoTutorialDriver(IDivuvoTutorialHost host, IDivuvoTutorialHand hand, IDivuvoTutorialToolInput tools, IDivuvoTutorialWorldRoad world,
        IDivuvoTutorialZoom zoom, IDivuvoHostStatus status, DivuvoEngineServices engine, IDivuvoTutorialScreen screen, Func<float, float> seaSurfaceAt)
    {
        _host = host;
        _hand = hand;
        _tools = tools;
        _screen = screen;
        _zoom = zoom;
        _status = status;
        _engine = engine;
        _seaSurfaceAt = seaSurfaceAt;
        _world = new DivuvoTutorialWorldOverride(world, status, engine, LogTutorial);
        _preferences = new DivuvoTutorialPreferences(null);
        _episode.BeatClosed += HandleBeatClosed;
        _episode.Ended += HandleEnded;
        _episode.BeatChanged += HandleBeatChanged;
    }

    public DivuvoTutorialEpisode Episode => _episode;

    public bool Enabled => _enabled;

    public bool Armed => _armed;

    public bool IsRunning => _episode.IsRunning;

    public bool WorldHeld => _worldHeld;

    public float HeldTotalSeconds => _heldTotalSeconds;

    public int SwallowedTouches => _swallowedTouches;

    public int AcceptedTouches => _acceptedTouches;

    public int Reframes => _reframes;

    /// <summary>The player asked the HUD to find the ship during this lesson.</summary>
    public bool UsedFindShip => _findShipUsed;

    public DivuvoTutorialPreferences Preferences => _preferences;

    internal float PendingCueAt => (float)_pendingCueAt;

    internal float HeldSince => (float)_heldSince;

    internal int ViewPresentedFrame => _viewPresentedFrame;

    internal float FinalSecondsValue => _finalSeconds;

    internal float FinalClosing => _finalClosing;

    internal DivuvoTutorialWorldOverride World => _world;

    /// <summary>The player's tool input as the lesson reaches it.</summary>
    internal IDivuvoTutorialToolInput ToolInput => _tools;

    /// <summary>The world's own timed events wait while the lesson's calm day is in force.</summary>
    public bool SuppressAutomaticWorldEvents => _world.SuppressAutomaticWorldEvents;

    /// <summary>The lesson is armed, running or its closing card still due: the top row's side keys (the plane's entry,
    /// the helicopter's call) wait, and come together once it is over.</summary>
    public bool HoldsSideKeys => IsRunning || _armed || _finalPending;

    /// <summary>The HUD keeps its default tool dock while the lesson (or its closing screen) shows.</summary>
    public bool HoldsDefaultDock => IsRunning || (_finalPending && _view is not null);

    /// <summary>The tool a beat works with.</summary>
    public static DivuvoToolSelection StepTool(DivuvoTutorialBeat beat) => beat switch
    {
        DivuvoTutorialBeat.Hammer => DivuvoToolSelection.Smash,
        DivuvoTutorialBeat.Laser => DivuvoToolSelection.BeamCutter,
        DivuvoTutorialBeat.Wave => DivuvoToolSelection.WaveDriver,
        _ => DivuvoToolSelection.Camera,
    };

    /// <summary>Whether the lesson may be offered at all (an automated run that plays the world says no).</summary>
    public void SetOffered(bool offered)
    {
        _offered = offered;
        if (!offered)
        {
            Abandon("other");
        }
    }

    /// <summary>The loaded ship went under during this load, as the ship load's analytics record has it (none: not
    /// known).</summary>
    internal Func<bool>? ShipLoadSank { get; set; }

    /// <summary>Where start-up reads the launch option from; none is the game's own command line (a test of the
    /// running game gives its own before the game starts).</summary>
    internal Func<string, string?>? LaunchOptions { get; set; }

    /// <summary>Once at start-up: the launch option, the stored state, and the start-up line.</summary>
    public void Initialize()
    {
        if (_initialized)
        {
            return;
        }

        _initialized = true;
        _preferences = new DivuvoTutorialPreferences(_screen.BatchMode ? null : _screen.Store);
        string? option = (LaunchOptions ?? ReadLaunchOption)(TutorialLaunchKey)?.Trim();
        if (string.Equals(option, "reset", StringComparison.Ordinal))
        {
            _preferences.ResetForReplay();
        }
        else if (string.Equals(option, "off", StringComparison.Ordinal))
        {
            _enabled = false;
        }
        else if (string.Equals(option, "force", StringComparison.Ordinal))
        {
            _preferences.ResetForReplay();
            _forced = true;
        }
        Divuvo.Features.DivuvoLaunchOptions.ReportUnless(option is "reset" or "off" or "force", TutorialLaunchKey, option, "reset, off or force", "none");

        if (SuppressedForBatch)
        {
            Log.Info(LogPrefix + "not_offered reason=batch_mode");
            return;
        }

        _preferences.SynchronizeVersion();
        Analytics(() => DivuvoAnalyticsEvents.SetTutorialResult(DivuvoAnalyticsEvents.TutorialOutcome(_preferences.Done, _preferences.Skipped, _preferences.Starts)));
        LogTutorial("startup");
    }

    private bool SuppressedForBatch => _screen.BatchMode && !_forced;

    /// <summary>After every ship load that reached its end: a running lesson is given up; the galleon at sea arms it.</summary>
    public void OnShipLoadTerminal(bool succeeded)
    {
        if (_faulted)
        {
            return;
        }

        _waitingForView = false;
        // A lesson armed by an earlier load is the earlier ship's: this load decides again whether it is offered, so
        // a plane that takes the galleon's place (plane mode started from the launch option) never has the lesson.
        if (IsRunning || _armed)
        {
            Abandon("ship_reload");
        }

        if (!succeeded || !_enabled || !_offered || SuppressedForBatch)
        {
            return;
        }

        if (!_forced && !_preferences.ShouldOffer())
        {
            LogTutorial("not_offered reason=flags");
            return;
        }

        string ship = _host.LoadedShipId;
        if (!string.Equals(ship, TutorialShipId, StringComparison.Ordinal))
        {
            LogTutorial("not_offered reason=other_ship ship=" + (string.IsNullOrEmpty(ship) ? "none" : ship));
            return;
        }

        if (!_host.SeaWorld)
        {
            LogTutorial("not_offered reason=world world=" + _status.WorldId);
            return;
        }

        _waitingForView = false;
        if (!ViewReady())
        {
            // Without its overlay the lesson would hold the world with no card and no skip: it is never armed then.
            // The first ship loads before the HUD is installed, so the offer waits for the HUD's overlay.
            _waitingForView = _host.Hud is null;
            if (_waitingForView)
            {
                LogTutorial("offer_waits reason=no_hud ship=" + ship);
            }

            return;
        }

        Arm(ship);
    }

    private void Arm(string ship)
    {
        _armed = true;
        _armedSeconds = 0f;
        _episode.Arm();
        LogTutorial("armed ship=" + ship);
    }

    /// <summary>An accepted restart: in the restart beat it passes the gate, in any other beat it gives the lesson up.</summary>
    public void ObserveRestartAccepted()
    {
        if (!IsRunning)
        {
            return;
        }

        if (_episode.CurrentBeat == DivuvoTutorialBeat.Restart)
        {
            _episode.NoteRestartAccepted();
            // The gate is read now: the new ship's load would otherwise give up a finished lesson.
            _episode.Tick(0f, _lastSignals with { WorldReadable = true });
            return;
        }

        Abandon("restart");
    }

    public void ObserveToolSelected(DivuvoToolSelection tool)
    {
        if (IsRunning && tool == DivuvoToolSelection.BeamCutter)
        {
            _episode.NoteLaserSelected();
        }
    }

    /// <summary>The overlay's skip button.</summary>
    public void Skip()
    {
        if (IsRunning)
        {
            LogTutorial("skip");
            _episode.Skip();
        }
    }

    /// <summary>A missed touch told by the overlay: the episode counts it. The overlay of this game reports only its skip
    /// key, so only the lesson's own stroke check counts misses today.</summary>
    public void TutorialNoteMiss() => _episode.NoteMiss();

    /// <summary>The HUD's find-ship key was pressed: a running lesson notes that the player lost the ship from view.</summary>
    public void NoteFindShipUsed()
    {
        if (IsRunning)
        {
            _findShipUsed = true;
            LogTutorial("find_ship used=1");
        }
    }

    /// <summary>Early in the late frame: the lesson's card and marker are laid out once a frame, here when the lesson's
    /// own frame did not reach them (it presents them itself when it runs).</summary>
    public void PresentViewIfMissed()
    {
        if (_faulted || _viewPresentedFrame == _engine.FrameCount)
        {
            return;
        }

        float delta = _lastTickTime < 0 ? 0f : (float)Math.Clamp(_engine.RealTime - _lastTickTime, 0.0, 0.5);
        PresentView(delta);
    }

    /// <summary>Early in the frame, before the world's input: a mouse press on the lane while the world is held lets
    /// the world go at once, so the same press starts the tool's gesture.</summary>
    public void BeforeInput()
    {
        if (!_faulted)
        {
            FollowPointerStroke();
        }

        if (_faulted || !IsRunning || !_worldHeld || !_hand.MouseWentDown || !_hasLane)
        {
            return;
        }

        if (TryCameraPixelsToWorld(_hand.MouseCameraPixels, out Vector2 world) && LaneAccepts(world))
        {
            _gestureLanded = true;
            SetWorldHeld(false, "mouse");
        }
    }

    /// <summary>Once a frame, late, after the world's snapshot was read.</summary>
    public void Update(in DivuvoFeatureFrame frame)
    {
        if (_faulted)
        {
            return;
        }

        try
        {
            Step(frame);
        }
        catch (Exception exception)
        {
            // A fault of the lesson never takes the game down: it is given up, the world given back, and it stays off.
            _faulted = true;
            Log.Warning(LogPrefix + "fault " + exception.GetType().Name + ": " + exception.Message);
            try
            {
                if (IsRunning)
                {
                    _abandonCause = "error";
                    _episode.Abandon();
                }
                else
                {
                    EndSideEffects();
                }

                PresentNothing();
            }
            catch (Exception second)
            {
                Log.Warning(LogPrefix + "fault_cleanup " + second.GetType().Name + ": " + second.Message);
            }
        }
    }

    private void Step(in DivuvoFeatureFrame frame)
    {
        double now = _engine.RealTime;
        float delta = _lastTickTime < 0 ? 0f : (float)Math.Clamp(now - _lastTickTime, 0.0, 0.5);
        _lastTickTime = now;
        UpdatePendingCue(now);
        _world.Update();
        IDivuvoSnapshotView? snapshot = frame.Snapshot;
        _snapshot = snapshot;
        float worldDelta = ReadWorldDelta(snapshot, delta);
        if (IsRunning)
        {
            string? cause = AbandonCauseNow();
            if (cause is not null)
            {
                Abandon(cause);
            }
            else if (!Held)
            {
                UpdateDiscipline();
                UpdateHullCentroid(delta, snapshot);
                float zoom = ReadZoomInFraction();
                bool bowOff = UpdateBowSevered(delta, snapshot);
                _lastSignals = snapshot is null
                    ? new DivuvoTutorialWorldSignals(zoom, 0, 0, 0, _host.ShipSubmerged, bowOff, false)
                    : new DivuvoTutorialWorldSignals(zoom, snapshot.SnapshotInfo.DamagedPointCount, snapshot.Telemetry.BurningPointCount,
                        snapshot.SnapshotInfo.ActiveSpringCount, _host.ShipSubmerged, bowOff, true);
                // Whether the mainmast still stands is looked at from the laser's beat to the end of the watch, from how
                // it stands over the hull: the laser's sweep brings it down while nobody counts its springs, and a mast
                // cut through low and left leaning on its sails, or hanging by a few springs, loses too few of them for
                // the count to tell. Seen down before the watch, the watch opens on the line that it came down.
                bool watchOpens = _episode.CurrentBeat == DivuvoTutorialBeat.Watch && !_watchOpened;
                _watchOpened = _episode.CurrentBeat == DivuvoTutorialBeat.Watch;
                if (watchOpens)
                {
                    LogTutorial("watch_mainmast lean_m=" + (_mainmastStand.Down(SnapshotPoints()) is null ? "none" : _mainmastStand.LastLean.ToString("0.00", CultureInfo.InvariantCulture))
                        + " height_m=" + _mainmastStand.Height.ToString("0.00", CultureInfo.InvariantCulture));
                }

                if (_episode.CurrentBeat is DivuvoTutorialBeat.Laser or DivuvoTutorialBeat.Wave or DivuvoTutorialBeat.Watch && !_episode.MastFell
                    && MainmastDown())
                {
                    _episode.NoteMastDown();
                    LogTutorial("mast_down beat=" + _episode.CurrentBeat + " beat_s=" + _episode.CurrentBeatSeconds.ToString("0.0", CultureInfo.InvariantCulture) + " lean_m="
                        + (_mainmastStand.Known ? _mainmastStand.LastLean.ToString("0.00", CultureInfo.InvariantCulture) : "none") + " main_x="
                        + (float.IsFinite(_mainmastX) ? _mainmastX.ToString("0.00", CultureInfo.InvariantCulture) : "none"));
                }

                _episode.Tick(_episode.CurrentBeat == DivuvoTutorialBeat.Watch ? worldDelta : delta, _lastSignals);
                UpdateWaveRadius();
                UpdateCameraLeash(delta);
            }
        }

        if (!IsRunning)
        {
            RestoreTool();
            if (_waitingForView && _host.Hud is not null)
            {
                _waitingForView = false;
                if (Running && ViewReady())
                {
                    Arm(_host.LoadedShipId);
                }
            }

            if (_armed)
            {
                _armedSeconds += delta;
                if (Running && !Suspended && _status.AcceptsInput && !_host.FocusLost)
                {
                    // The first caption waits for the loading screen to fade away rather than show over it.
                    if (_screen.ScreenFree && !_host.LoadingNoticeOnScreen)
                    {
                        Begin(snapshot);
                    }
                    else if (_host.LoadingNoticeOnScreen)
                    {
                        _armedSeconds = 0f;
                    }
                    else if (_armedSeconds >= ConsentWaitSeconds)
                    {
                        LogTutorial("consent_wait_expired seconds=" + _armedSeconds.ToString("0.0", CultureInfo.InvariantCulture));
                        Begin(snapshot);
                    }
                }
            }
        }

        PresentView(delta);
    }

    /// <summary>The world's own seconds since the last frame, from the ticks its snapshots completed, for the watch.
    /// What the watch waits on is the world's doing (the ship going under, the mainmast coming down), and a machine
    /// that cannot keep the world up to time runs it slower than the wall clock: counted in the world's seconds, a slow
    /// world has as long to sink the galleon as a quick one. With no snapshot there is no world clock to read and the
    /// frame's own time stands in; a new session, or a tick that went back, starts the count over.</summary>
    private float ReadWorldDelta(IDivuvoSnapshotView? snapshot, float realDelta)
    {
        if (snapshot is null)
        {
            _worldClockKnown = false;
            return realDelta;
        }

        ulong tick = snapshot.SnapshotInfo.Stamp.CompletedTick;
        ulong session = snapshot.SessionId;
        float delta = 0f;
        // Two tick readings pair only within one session: the first of a new one gives no time.
        if (_worldClockKnown && session == _worldClockSession && tick >= _worldClockTick)
        {
            delta = (float)Math.Min((tick - _worldClockTick) * DivuvoSimulationTick.FixedTickSeconds, 0.5);
        }

        _worldClockKnown = true;
        _worldClockSession = session;
        _worldClockTick = tick;
        return delta;
    }

    /// <summary>The game is held for a reason of its own (not the lesson's hold, and not only an unfocused window).</summary>
    /// <summary>A session runs (not loading, not in the error state).</summary>
    private bool Running => _status.State == AppState.Running && _status.Session is not null;

    private static string? ReadLaunchOption(string key) => DivuvoLaunchOptions.Read(key, out _);

    private bool Suspended => _status.UserPaused || _host.ApplicationPaused;

    /// <summary>The player paused, or the window is away (its focus lost or minimised). A running lesson is given up
    /// then; the closing card after it waits under the pause card.</summary>
    private bool Held => _status.UserPaused || _host.ApplicationPaused || _host.FocusLost;

    /// <summary>Why a running lesson must be given up now, or null: the error card; the window minimised, its focus
    /// lost or the player's pause (the tutorial's own world hold is no cause); a ship loading; or no running session
    /// taking input.</summary>
    private string? AbandonCauseNow()
    {
        if (!Held && Running && _status.AcceptsInput)
        {
            return null;
        }

        if (_status.State == AppState.Error)
        {
            return "error";
        }

        if (_host.ApplicationPaused)
        {
            return "background";
        }

        if (_host.FocusLost)
        {
            return "focus_lost";
        }

        if (_status.UserPaused)
        {
            return "pause";
        }

        return _status.State == AppState.Loading ? "ship_reload" : "other";
    }

    private void Begin(Divuvo.Features.IDivuvoSnapshotView? snapshot)
    {
        _armed = false;
        int starts = _screen.BatchMode ? _preferences.Starts + 1 : _preferences.RecordStart();
        Analytics(() => DivuvoAnalyticsEvents.TutorialBegin(starts));
        _baselineOrthographicSize = _tools.TryGetCamera(out var camera) ? camera.OrthographicSize : 0f;
        _zoom.ResetPlayerZoomFactorProduct();
        _heldTotalSeconds = 0f;
        _heldSince = _worldHeld ? _engine.RealTime : -1;
        _disciplineBeat = DivuvoTutorialBeat.None;
        _gestureLanded = false;
        _toolSelected = false;
        _acceptedGesture = 0;
        _swallowedTouches = 0;
        _acceptedTouches = 0;
        _reframes = 0;
        ResetTargets();
        SaveTool();
        ApplySlotOverride();
        _findShipUsed = false;
        _leashCorrections = 0;
        ReleaseTutorialCameraLeash();
        _laneLoggedBeat = DivuvoTutorialBeat.None;
        _world.Force();
        _finalPending = false;
        _finalSeconds = -1f;
        _finalClosing = -1f;
        // A page or panel the player opened while the lesson waited (the world panel, from a click meant for Skip)
        // would stand over the lesson's marks, under its Skip, and stay live there: the lesson starts on a clear HUD.
        _host.Hud?.CloseAll();
        _episode.Begin(snapshot?.SnapshotInfo.DamagedPointCount ?? 0);
        LogTutorial("begin starts=" + starts.ToString(CultureInfo.InvariantCulture) + " zoom_base="
            + _baselineOrthographicSize.ToString("0.00", CultureInfo.InvariantCulture));
        EmitCue(DivuvoUiCue.TutorialHint, 0f);
    }

    /// <summary>The window goes to the background (minimised or hidden) with the lesson running: the lesson is given up
    /// as "background", its world given back on a later frame. A failure here is only logged, so the pause's own work
    /// still runs.</summary>
    public void EndAtApplicationPause()
    {
        if (!IsRunning)
        {
            return;
        }

        _world.EndingAtApplicationPause = true;
        try
        {
            Abandon("background");
        }
        catch (Exception exception)
        {
            Log.Warning("DIVUVO_MVP_TUTORIAL end_at_pause_incomplete error=" + exception.GetType().Name + ": " + exception.Message);
        }
        finally
        {
            _world.EndingAtApplicationPause = false;
        }
    }

    /// <summary>Gives a running lesson up; an armed one is only disarmed.</summary>
    public void Abandon(string cause)
    {
        if (IsRunning)
        {
            LogTutorial("abandon cause=" + cause);
            _abandonCause = cause;
            _episode.Abandon();
            return;
        }

        if (_armed)
        {
            _armed = false;
            EndSideEffects();
        }
    }

    private void UpdateDiscipline()
    {
        DivuvoTutorialBeat beat = _episode.CurrentBeat;
        bool asking = _episode.CurrentBeatAsking;
        if (beat != _disciplineBeat)
        {
            _disciplineBeat = beat;
            _gestureLanded = false;
            _toolSelected = false;
            _stepReframed = false;
            _bowCheckAge = BowCheckSeconds;
            if (_acceptedGesture == 0)
            {
                _hasLane = false;
            }
        }

        if (!_toolSelected && _acceptedGesture == 0 && (beat == DivuvoTutorialBeat.Zoom || asking))
        {
            DivuvoToolSelection tool = StepTool(beat);
            if (_tools.SelectedTool == tool)
            {
                _toolSelected = true;
            }
            else if (_hand.CanSelectTool)
            {
                _hand.SelectTool(tool);
                if (_tools.SelectedTool == tool)
                {
                    _toolSelected = true;
                    LogTutorial("tool_selected tool=" + DivuvoToolCatalog.Name(tool));
                }
            }
        }

        RefreshStepLane();
        bool gateOpen = !_episode.GateSatisfied(_episode.CurrentDefinition.Gate);
        bool laneOnScreen = _hasLane && StepLaneOnScreen();
        if (asking && _hasLane && !laneOnScreen && !_gestureLanded && !_stepReframed && _toolSelected && gateOpen && !_worldHeld)
        {
            _stepReframed = true;
            _reframes++;
            _tools.CancelAllInputGestures();
            _host.ReframeShip();
            LogTutorial("lane_reframe");
        }

        bool wanted = _episode.CurrentBeatHoldsWorld && !_gestureLanded && _acceptedGesture == 0 && gateOpen && _toolSelected && _hasLane;
        if (wanted)
        {
            if (laneOnScreen)
            {
                SetWorldHeld(true, "asking");
            }
        }
        else
        {
            SetWorldHeld(false, "released");
        }
    }

    private void SetWorldHeld(bool held, string reason)
    {
        if (held == _worldHeld)
        {
            return;
        }

        if (held && !Running)
        {
            return;
        }

        _worldHeld = held;
        if (held)
        {
            _heldSince = _engine.RealTime;
        }
        else if (_heldSince >= 0)
        {
            _heldTotalSeconds += (float)(_engine.RealTime - _heldSince);
            _heldSince = -1;
        }

        _host.SetWorldHeld(held);
        LogTutorial("world_" + (held ? "held" : "released") + " reason=" + reason);
    }

    private float ReadZoomInFraction()
    {
        float p = _zoom.PlayerZoomFactorProduct;
        return p > 0f && p < 1f ? 1f - p : 0f;
    }

    private void EmitCue(DivuvoUiCue cue, float delay)
    {
        if (delay > 0f)
        {
            _pendingCue = cue;
            _pendingCueAt = _engine.RealTime + delay;
            return;
        }

        DivuvoUiFeedbackOutput.EmitCue(cue);
        LogTutorial("cue " + cue);
    }

    private void UpdatePendingCue(double now)
    {
        if (_pendingCueAt >= 0 && now >= _pendingCueAt)
        {
            _pendingCueAt = -1;
            EmitCue(_pendingCue, 0f);
        }
    }

    private void HandleBeatClosed(DivuvoTutorialBeatRecord record)
    {
        long ms = (long)Math.Round(record.Seconds * 1000.0, MidpointRounding.ToEven);
        Analytics(() => DivuvoAnalyticsEvents.TutorialStep(record.StepId, record.AnalyticsResult, Milliseconds(ms), record.Escalations, record.Misses));
        LogTutorial("step step=" + record.StepId + " result=" + record.AnalyticsResult + " ms=" + ms.ToString(CultureInfo.InvariantCulture)
            + " escalations=" + record.Escalations.ToString(CultureInfo.InvariantCulture) + " misses=" + record.Misses.ToString(CultureInfo.InvariantCulture));
        if (record.Result != DivuvoTutorialBeatResult.Done)
        {
            return;
        }

        if (record.Beat is DivuvoTutorialBeat.Zoom or DivuvoTutorialBeat.Watch)
        {
            EmitCue(DivuvoUiCue.TutorialSuccess, 0f);
        }
        else if (record.Beat == DivuvoTutorialBeat.Hammer)
        {
            EmitCue(DivuvoUiCue.TutorialSuccess, SuccessAfterSplashSeconds);
        }
    }

    private void HandleEnded(DivuvoTutorialEndReason reason)
    {
        string word;
        string cause = string.Empty;
        switch (reason)
        {
            case DivuvoTutorialEndReason.Skipped:
                word = "skipped";
                _preferences.MarkSkipped();
                break;
            case DivuvoTutorialEndReason.Completed:
                word = "completed";
                _preferences.MarkFinished();
                EmitCue(DivuvoUiCue.UnlockReward, 0f);
                break;
            default:
                word = "abandoned";
                cause = string.IsNullOrEmpty(_abandonCause) ? "other" : _abandonCause;
                break;
        }

        _abandonCause = string.Empty;
        long total = (long)Math.Round(_episode.TotalSeconds * 1000.0, MidpointRounding.ToEven);
        long firstDamage = _episode.FirstDamageSeconds < 0f ? -1 : (long)Math.Round(_episode.FirstDamageSeconds * 1000.0, MidpointRounding.ToEven);
        int steps = _episode.StepsDone();
        // The ship may have gone under while the lesson did not watch for it (the watch only runs in its own beats):
        // the ship load's own record says so too.
        bool sank = _episode.Sank || ShipLoadSank?.Invoke() == true;
        Analytics(() =>
        {
            DivuvoAnalyticsEvents.TutorialEnd(word, steps, Milliseconds(total), _episode.FastLane, sank, Milliseconds(firstDamage), cause);
            DivuvoAnalyticsEvents.SetTutorialResult(word);
        });
        EndSideEffects();
        // A finished or skipped lesson hands over with its closing card; one given up goes quietly, its HUD back.
        if (reason != DivuvoTutorialEndReason.Abandoned)
        {
            _finalPending = true;
            _finalSeconds = -1f;
            _finalClosing = -1f;
        }

        _forced = false;
        LogTutorial("end reason=" + word + (cause.Length > 0 ? " cause=" + cause : string.Empty) + " steps_done="
            + steps.ToString(CultureInfo.InvariantCulture) + " total_ms=" + total.ToString(CultureInfo.InvariantCulture) + " fast_lane="
            + (_episode.FastLane ? "1" : "0") + " wave_cut=" + (_episode.WaveBeatTrimmed ? "1" : "0") + " sank=" + (sank ? "1" : "0")
            + " first_damage_ms=" + firstDamage.ToString(CultureInfo.InvariantCulture));
    }

    private void HandleBeatChanged(DivuvoTutorialBeat beat)
    {
        _recompose.Clear();
        if (beat == DivuvoTutorialBeat.Watch && TryGetTutorialAreaWorldRect(DivuvoTutorialArea.MainmastRig, out Vector2 centre, out Vector2 half))
        {
            RequestRecompose(centre, half, sticky: true);
        }
    }

    /// <summary>Everything the lesson bent, put back: the world, the wave tool, the player's tool.</summary>
    private void EndSideEffects()
    {
        SetWorldHeld(false, "episode_end");
        _disciplineBeat = DivuvoTutorialBeat.None;
        _gestureLanded = false;
        _toolSelected = false;
        _acceptedGesture = 0;
        _hasLane = false;
        _bowLineX = float.NaN;
        RestoreTool();
        LowerWaveRadius();
        ClearSlotOverride();
        _world.Restore();
        ReleaseTutorialCameraLeash();
    }

    /// <summary>Lets the camera go: the recomposition asked for ends and the camera forgets the leash.</summary>
    private void ReleaseTutorialCameraLeash()
    {
        _recompose.Clear();
        _zoom.ResetTutorialLeash();
    }

    internal bool SlotOverridden => _slotOverridden;

    internal bool WaveRadiusRaised => _waveRadiusRaised;

    /// <summary>The laser beat's tool waits in the lower quick slot for the whole lesson, where the card points.</summary>
    private void ApplySlotOverride()
    {
        if (_slotOverridden)
        {
            return;
        }

        _slotOverridden = true;
        _hand.SetLowerSlotOverride(DivuvoToolSelection.BeamCutter);
        LogTutorial("slot_override tool=laser");
    }

    private void ClearSlotOverride()
    {
        if (!_slotOverridden)
        {
            return;
        }

        _slotOverridden = false;
        _hand.SetLowerSlotOverride(null);
        LogTutorial("slot_restored tool=bomb");
    }

    /// <summary>The wave tool is at its widest while the wave beat runs, so one drag beside the hull lifts the ship.</summary>
    private void UpdateWaveRadius()
    {
        if (_episode.CurrentBeat == DivuvoTutorialBeat.Wave)
        {
            RaiseWaveRadius();
        }
        else
        {
            LowerWaveRadius();
        }
    }

    /// <summary>Widened by the HUD's own steps (a tenth of the range each), at most ten of them.</summary>
    private void RaiseWaveRadius()
    {
        if (_waveRadiusRaised || !_tools.TryGetWaveRadius(out float radius, out float minimum, out float maximum))
        {
            return;
        }

        _waveRadiusRaised = true;
        _savedWaveRadius = radius;
        float step = (maximum - minimum) / WaveRadiusNudges;
        int steps = Math.Clamp((int)MathF.Ceiling((maximum - radius) / step - 1e-4f), 0, WaveRadiusNudges);
        _tools.SetWaveRadius(radius + steps * step);
        _tools.TryGetWaveRadius(out float now, out _, out _);
        LogTutorial("wave_radius_raised from=" + radius.ToString("0.00", CultureInfo.InvariantCulture) + " to="
            + now.ToString("0.00", CultureInfo.InvariantCulture) + " steps=" + steps.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The player's own radius again, whichever tool is in hand by then.</summary>
    private void LowerWaveRadius()
    {
        if (!_waveRadiusRaised)
        {
            return;
        }

        _waveRadiusRaised = false;
        if (!_tools.TryGetWaveRadius(out float radius, out float minimum, out float maximum))
        {
            return;
        }

        float step = (maximum - minimum) / WaveRadiusNudges;
        int steps = Math.Clamp((int)MathF.Ceiling((radius - _savedWaveRadius) / step - 1e-4f), 0, WaveRadiusNudges);
        _tools.SetWaveRadius(_savedWaveRadius);
        _tools.TryGetWaveRadius(out float now, out _, out _);
        LogTutorial("wave_radius_restored value=" + now.ToString("0.00", CultureInfo.InvariantCulture) + " steps="
            + steps.ToString(CultureInfo.InvariantCulture));
    }

    private void SaveTool()
    {
        if (!_toolSaved)
        {
            _toolSaved = true;
            _toolBeforeEpisode = _tools.SelectedTool;
        }
    }

    /// <summary>The player's own tool again; a laser comes back as the hammer, so no one is left burning by accident.</summary>
    private void RestoreTool()
    {
        if (!_toolSaved)
        {
            return;
        }

        DivuvoToolSelection tool = _toolBeforeEpisode == DivuvoToolSelection.BeamCutter ? DivuvoToolSelection.Smash : _toolBeforeEpisode;
        if (_tools.SelectedTool == tool)
        {
            _toolSaved = false;
            return;
        }

        if (_hand.CanSelectTool)
        {
            _toolSaved = false;
            _hand.SelectTool(tool);
        }
    }

    /// <summary>An analytics failure never stops the lesson: it is logged and the lesson goes on.</summary>
    private static void Analytics(Action send)
    {
        try
        {
            send();
        }
        catch (Exception exception)
        {
            Log.Warning(LogPrefix + "analytics_failed " + exception.GetType().Name + ": " + exception.Message);
        }
    }

    private static int Milliseconds(long ms) => (int)Math.Clamp(ms, int.MinValue, int.MaxValue);

    private void LogTutorial(string what)
    {
        DivuvoTutorialPreferences p = _preferences;
        Log.Info(LogPrefix + what + " version=" + p.Version.ToString(CultureInfo.InvariantCulture) + " done=" + (p.Done ? "1" : "0")
            + " skipped=" + (p.Skipped ? "1" : "0") + " starts=" + p.Starts.ToString(CultureInfo.InvariantCulture) + " | " + _episode.Describe());
    }
}
