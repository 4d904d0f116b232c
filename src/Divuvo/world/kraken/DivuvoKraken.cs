using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Host;
using Divuvo.Meta.Analytics;
using Divuvo.Meta.AnalyticsObservers;
using Divuvo.Meta.RemoteConfig;
using Divuvo.World.Hints;

namespace Divuvo.World.Kraken;

/// <summary>
/// The kraken of the worlds that keep a grotto for it (Bermuda). It sleeps at the foot of the drop-off; a ship that
/// lingers over the abyss wakes it (or the world's "From the deep" key calls it), it rises through a short clip, grips
/// the hull with two to six arms and pulls the ship down with a lift field of the library's under the keel. A visit
/// ends when it is repelled (its arms all let go, or fear), when the ship is lost, or when it takes the ship down to
/// its wreck pile. It acts on the ship only through the library's commands; everything it keeps is its own.
/// </summary>
internal sealed partial class DivuvoKraken : IDivuvoFeature
{
    public const float AlertSeconds = 10f, ButtonAlertSeconds = 5f, QuietSeconds = 20f;
    public const float OwnSinkSeconds = 10f, OwnSinkDepth = 200f, CentreLead = 30f, LastChanceMetres = 110f;
    public const float SmallShipMetres = 55f, BigShipMetres = 140f;
    public const int MaxArms = 6;

    private readonly IDivuvoWorldHost _world;
    private readonly IDivuvoKrakenHost _host;
    private readonly Func<DivuvoKrakenConfig> _config;
    private readonly Beasts.DivuvoSeaBeasts _beasts;
    private readonly Beasts.DivuvoSeaBeasts.LiftFieldTest _fieldTest;
    private bool _toldAway, _toldTook;
    private readonly Func<DivuvoKrakenRecord> _makeRecord;
    private DivuvoKrakenRecord? _recordMade;

    // Starting values: construction only stores them; a visit, a session or the end of the kraken resets its own.
    private float _bodyLength = 60f;
    private float _armLength = 140f;
    private bool _facingRight = true;
    private DivuvoKrakenPose _pose = DivuvoKrakenPose.Rest;
    private int _abyssSide = 1;
    private readonly int _battleWater = 3;
    private readonly float _battleSpray = -1f;
    private readonly DivuvoKrakenPresentation.Arm[] _armLooks = new DivuvoKrakenPresentation.Arm[MaxArms];
    private readonly DivuvoKrakenArm[] _arms = new DivuvoKrakenArm[MaxArms];
    private readonly Vector4[] _recentBlasts = new Vector4[8];
    private readonly Vector4[] _weights = new Vector4[4];
    private readonly List<string> _hintsShown = new();
    private Vector2 _dragDir = new(0f, -1f);
    private readonly DivuvoKrakenPresentation.Arm[] _moodArms = new DivuvoKrakenPresentation.Arm[MaxArms];
    private string _moodFrom = "lip";
    private float _qaAt = 3f;
    private readonly int _viewRebuildFrames = -1;
    private int _halfDraggedVertex = -1, _halfSavedVertex = -1, _preSplitVertex = -1, _preSplitOtherVertex = -1;
    private int _asteroidsSeen = -1;
    private int _tearStep = -1;
    private int _tearLeft = -1;
    private int _tearRight = -1;
    private int _clawedArm = -1;
    private int _tailArm = -1;
    private float _qaRepelAt = -1f;
    private readonly float _qaTugAt = -1f;
    private float _qaSkipAt = -1f;
    private float _qaAnger = -1f;
    private double _shownAt = double.NaN;
    private double _ownSunkAt = double.NaN;
    private double _inkAt = double.NaN;
    private double _halfLetGoAt = double.NaN;
    private double _tearPassAt = double.NaN;
    private double _hitHintAt = double.NaN;
    private float _lean = float.NaN, _lastCentreY = float.NaN, _lastCentreX = float.NaN, _lipX = float.NaN, _farX = float.NaN;
    private float _dragStartY = float.NaN;
    private float _standY = float.NaN;
    private float _standKeelY = float.NaN;
    private readonly float _ufoCeilingOverSea = float.NaN;
    private float _calmSea = float.NaN;
    private double _quietUntil = double.NegativeInfinity, _cutAt = double.NegativeInfinity, _pileFallAt = double.NegativeInfinity;
    private double _holdAfloatUntil = double.NegativeInfinity, _releasedAt = double.NegativeInfinity, _hintLastShown = double.NegativeInfinity;
    private double _fieldSwitchAt = double.NegativeInfinity;
    private double _crowdedUntil = double.NegativeInfinity;
    private double _fingerPullUntil = double.NegativeInfinity;
    private double _gripLostUntil = double.NegativeInfinity;
    private double _hollowAgainAt = double.NegativeInfinity;
    private string _lastEnding = string.Empty;
    private string _lastHit = string.Empty;
    private readonly string _pullBlockedWhy = string.Empty;
    private string _puller = string.Empty;
    private string _tsunamiWhy = string.Empty;

    // The session and the brain.
    private bool _faulted;
    private bool _optionsRead;
    private DivuvoHost.KrakenMode _mode;
    private ulong _session;
    private double _clock, _modeAt;
    private float _zoneSeconds;
    private bool _fromButton, _fightOn, _lastChanceShown, _tookShip, _takeOwn;
    private int _takeStep;
    private float _takeX;
    private float _fear;
    private float _fightSeconds;
    private double _bubbleAt;
    private bool _alertShaken;
    private string? _qaPlan, _qaClip;
    private bool _qaPlanDone, _qaRepelDone;
    private int _letGo;
    private long _ticks;
    private ulong _frames;
    private double _traceNext;
    private int _armCount;

    // The scene of this frame.
    private bool _shipKnown;
    private Vector2 _shipCentre;
    private float _shipMinX, _shipMaxX, _shipMinY, _shipMaxY, _shipLength, _keelY, _sea, _sinkSpeed, _slideSpeed;
    private Vector4 _view;
    private double _originX;

    // The body.
    private Vector2 _eye, _eyeVel, _eyeGoal;
    private float _visibility, _visibilityGoal, _eyeOpen, _eyeOpenGoal, _eyeGlow, _eyeGlowGoal;
    private double _glowUntil;

    // The rise's shots and the camera.
    private DivuvoHost.KrakenShot _shot;
    private double _shotAt;
    private float _shotSeconds, _grottoSeconds, _wallSeconds;
    private bool _clipFull, _skipArmed, _skipped, _breachPlayed;
    private double _armsAt;
    private readonly DivuvoKrakenCamera _camera = new();

    // The hints: one of each slot may wait.
    private DivuvoWorldHint? _hintPending, _noticePending, _endingPending;
    private double _hintPendingAt, _noticePendingAt, _endingPendingAt;

    private string? _depthText;

    /// <param name="record">Makes the stored record on first use (the store is read once the app runs).</param>
    /// <param name="beasts">What the sea beasts tell each other; the kraken writes its side each frame.</param>
    public DivuvoKraken(IDivuvoWorldHost world, IDivuvoKrakenHost host, Beasts.DivuvoSeaBeasts beasts, Func<DivuvoKrakenConfig> config,
        Func<DivuvoKrakenRecord> record)
    {
        _beasts = beasts;
        _fieldTest = FieldIsOurs;
        _world = world;
        _host = host;
        _config = config;
        _makeRecord = record;
    }

    public DivuvoHost.KrakenMode Mode => _mode;

    public DivuvoHost.KrakenShot Shot => _shot;

    /// <summary>The rise's camera is on the kraken's own shots (its grotto, its climb up the wall), away from the ship
    /// on purpose.</summary>
    public bool ShowsItsOwnShot => _shot is DivuvoHost.KrakenShot.Grotto or DivuvoHost.KrakenShot.Wall;

    public DivuvoKrakenRecord Record => _record;

    private DivuvoKrakenRecord _record => _recordMade ??= _makeRecord();

    /// <summary>Where the falling loads leave their weights while the kraken grips.</summary>
    public Vector4[] Weights => _weights;

    /// <summary>What the kraken hands the camera: its subject while it holds it, and the body under the hull.</summary>
    public DivuvoKrakenCamera Camera => _camera;

    public float BodyLength => _bodyLength;

    /// <summary>The kraken's clock, s (the session's ticks).</summary>
    public double Clock => _clock;

    public int TakeStep => _takeStep;

    public float Sea => _sea;

    public Vector2 ShipCentre => _shipCentre;

    public float Fear => _fear;

    public int ArmCount => _armCount;

    public bool Faulted => _faulted;

    /// <summary>The text the depth gauge shows now; null while it is hidden.</summary>
    public string? DepthText => _depthText;

    /// <summary>The kraken's state for the sleeping eye of the grotto's picture: 0 asleep (or away), 2 awake.</summary>
    public int EyeState => _mode is DivuvoHost.KrakenMode.Off or DivuvoHost.KrakenMode.Asleep ? 0 : 2;

    /// <summary>The kraken holds the ship now (the sunk rule and other tools ask).</summary>
    public bool HoldsShip => _mode == DivuvoHost.KrakenMode.Grip || (_mode == DivuvoHost.KrakenMode.Rise && _shot == DivuvoHost.KrakenShot.Ship)
        || (_mode == DivuvoHost.KrakenMode.Half && (Seconds < 3.0 || Dragging))
        || (_mode == DivuvoHost.KrakenMode.Take && _takeStep == 0);

    /// <summary>The kraken took the ship down this session: it counts as sunk.</summary>
    public bool TookShip => _tookShip;

    /// <summary>While this holds the ship does not count as sunk.</summary>
    public bool HoldsSunkRule =>
        _mode is DivuvoHost.KrakenMode.Grip or DivuvoHost.KrakenMode.Half || (_mode == DivuvoHost.KrakenMode.Rise && _shot == DivuvoHost.KrakenShot.Ship)
        || (_mode == DivuvoHost.KrakenMode.Take && _takeStep < 2)
        || (_clock < _holdAfloatUntil && _shipKnown && (_sinkSpeed < -0.3f || _clock - _releasedAt < 2.5));

    /// <summary>The megalodon keeps away while the kraken is awake or resting after a visit.</summary>
    public bool KeepsDarazodozAway => _mode != DivuvoHost.KrakenMode.Off && (_mode != DivuvoHost.KrakenMode.Asleep || _clock < _quietUntil);

    public bool Near => _mode is DivuvoHost.KrakenMode.Rise or DivuvoHost.KrakenMode.Grip or DivuvoHost.KrakenMode.Half or DivuvoHost.KrakenMode.Take;

    public double Seconds => _clock - _modeAt;

    public float SessionSeconds => double.IsNaN(_shownAt) ? 0f : (float)(_clock - _shownAt);

    public string LastEnding => _lastEnding;

    public bool FightHoldsCamera => _mode is DivuvoHost.KrakenMode.Grip or DivuvoHost.KrakenMode.Half
        || (_mode == DivuvoHost.KrakenMode.Rise && _shot == DivuvoHost.KrakenShot.Ship);

    private DivuvoWorldBeasts? Beasts => _world.World is { IsSea: false, Beasts: { } beasts } ? beasts : null;

    /// <summary>The values construction stored, by the names the starting-value test knows them by.</summary>
    internal IReadOnlyDictionary<string, object?> StartingValueReadings() => new Dictionary<string, object?>(StringComparer.Ordinal)
    {
        ["_krakenBodyLength"] = _bodyLength,
        ["_krakenArmLength"] = _armLength,
        ["_krakenFacingRight"] = _facingRight,
        ["_krakenPose"] = _pose,
        ["_krakenAbyssSide"] = _abyssSide,
        ["_krakenBattleWater"] = _battleWater,
        ["_krakenArmLooks"] = _armLooks,
        ["_krakenArms"] = _arms,
        ["_krakenRecentBlasts"] = _recentBlasts,
        ["_krakenWeights"] = _weights,
        ["_krakenHintsShown"] = _hintsShown,
        ["_krakenDragDir"] = _dragDir,
        ["_krakenMoodArms"] = _moodArms,
        ["_krakenMoodFrom"] = _moodFrom,
        ["_krakenQaAt"] = _qaAt,
        ["_krakenViewRebuildFrames"] = _viewRebuildFrames,
        ["_krakenBattleSpray"] = _battleSpray,
        ["_krakenHalfDraggedVertex"] = _halfDraggedVertex,
        ["_krakenHalfSavedVertex"] = _halfSavedVertex,
        ["_krakenPreSplitVertex"] = _preSplitVertex,
        ["_krakenPreSplitOtherVertex"] = _preSplitOtherVertex,
        ["_krakenAsteroidsSeen"] = _asteroidsSeen,
        ["_krakenTearStep"] = _tearStep,
        ["_krakenTearLeft"] = _tearLeft,
        ["_krakenTearRight"] = _tearRight,
        ["_krakenClawedArm"] = _clawedArm,
        ["_krakenTailArm"] = _tailArm,
        ["_krakenQaRepelAt"] = _qaRepelAt,
        ["_krakenQaTugAt"] = _qaTugAt,
        ["_krakenQaSkipAt"] = _qaSkipAt,
        ["_krakenQaAnger"] = _qaAnger,
        ["_krakenShownAt"] = _shownAt,
        ["_krakenOwnSunkAt"] = _ownSunkAt,
        ["_krakenLean"] = _lean,
        ["_krakenInkAt"] = _inkAt,
        ["_krakenLastCentreY"] = _lastCentreY,
        ["_krakenLastCentreX"] = _lastCentreX,
        ["_krakenLipX"] = _lipX,
        ["_krakenFarX"] = _farX,
        ["_krakenHalfLetGoAt"] = _halfLetGoAt,
        ["_krakenTearPassAt"] = _tearPassAt,
        ["_krakenDragStartY"] = _dragStartY,
        ["_krakenStandY"] = _standY,
        ["_krakenStandKeelY"] = _standKeelY,
        ["_krakenUfoCeilingOverSea"] = _ufoCeilingOverSea,
        ["_krakenHitHintAt"] = _hitHintAt,
        ["_krakenCalmSea"] = _calmSea,
        ["_krakenQuietUntil"] = _quietUntil,
        ["_krakenCutAt"] = _cutAt,
        ["_krakenPileFallAt"] = _pileFallAt,
        ["_krakenHoldAfloatUntil"] = _holdAfloatUntil,
        ["_krakenReleasedAt"] = _releasedAt,
        ["_krakenHintLastShown"] = _hintLastShown,
        ["_krakenFieldSwitchAt"] = _fieldSwitchAt,
        ["_krakenCrowdedUntil"] = _crowdedUntil,
        ["_krakenFingerPullUntil"] = _fingerPullUntil,
        ["_krakenGripLostUntil"] = _gripLostUntil,
        ["_krakenHollowAgainAt"] = _hollowAgainAt,
        ["_krakenLastEnding"] = _lastEnding,
        ["_krakenLastHit"] = _lastHit,
        ["_krakenPullBlockedWhy"] = _pullBlockedWhy,
        ["_krakenPuller"] = _puller,
        ["_krakenTsunamiWhy"] = _tsunamiWhy,
    };

    /// <summary>The kraken belongs in this frame: a running session in a world with its grotto, a drop-off and a
    /// seabed, the config on, and no lesson running.</summary>
    public bool Wanted => _world.Running && _world.SessionId is not null && !_world.TutorialActive && _config().Enabled
        && Beasts is { KrakenGrotto: not null } beasts && !float.IsNaN(beasts.DropOffX) && _world.World.Seabed is not null;

    /// <summary>The whole kraken frame, late in the host's frame after the helicopter's.</summary>
    public void Frame(in DivuvoFeatureFrame frame)
    {
        try
        {
            FrameCore(frame);
        }
        finally
        {
            // The kraken's side of the beasts' record changes only when the kraken's own answer does.
            bool away = KeepsDarazodozAway;
            if (away != _toldAway)
            {
                _toldAway = away;
                _beasts.KrakenKeepsDarazodozAway = away;
            }

            if (_tookShip != _toldTook)
            {
                _toldTook = _tookShip;
                _beasts.KrakenTookShip = _tookShip;
            }

            _beasts.KrakenFieldIsOurs = _fieldPlacements > 0 ? _fieldTest : null;
        }
    }

    private void FrameCore(in DivuvoFeatureFrame frame)
    {
        if (_faulted)
        {
            return;
        }

        ReadOptions();
        if (!Wanted)
        {
            if (_mode != DivuvoHost.KrakenMode.Off)
            {
                End();
            }

            return;
        }

        long started = Stopwatch.GetTimestamp();
        try
        {
            Step(frame);
        }
        catch (Exception e)
        {
            _faulted = true;
            Log.Error("DIVUVO_KRAKEN fault " + e);
            try
            {
                End();
            }
            catch (Exception)
            {
                // The kraken is off for good; a second fault while it ends changes nothing.
            }
        }
        finally
        {
            _ticks += Stopwatch.GetTimestamp() - started;
            _frames++;
        }
    }

    private void Step(in DivuvoFeatureFrame frame)
    {
        _shotSnapshot = frame.Snapshot;
        try
        {
            StepCore(frame);
        }
        finally
        {
            _shotSnapshot = null;
        }
    }

    private void StepCore(in DivuvoFeatureFrame frame)
    {
        EnsureView();
        double clock = frame.Snapshot is { } snapshot ? snapshot.SnapshotInfo.Stamp.CompletedTick / 64.0 : _clock;
        ulong session = _world.SessionId ?? 0;
        // Kept in the frame: the kraken's session starts at the clock of the frame's snapshot, after its view is made.
        if (_session != session)
        {
            BeginSession(clock, session);
        }

        float dt = (float)Math.Max(0.0, Math.Min(0.1, clock - _clock));
        _drawDt = dt;
        _clock = Math.Max(_clock, clock);
        _originX = frame.Snapshot?.WorldOriginX ?? 0.0;
        Gather(dt, frame.Snapshot);
        if (double.IsNaN(_shownAt) && !_host.LoadingVisible && _shipKnown)
        {
            _shownAt = _clock;
        }

        if (dt > 0f && _shipKnown)
        {
            StepBrain(dt);
            StepArms(frame.Snapshot);
            StepBody(dt);
            StepCounter(dt, frame.Snapshot);
            StepPullers(dt, frame.Snapshot);
            StepHelicopters(dt);
            StepPullHint();
            StepWorldEvents(dt);
            StepField(frame.Snapshot);
            StepDrag(frame.Snapshot);
        }

        StepMood(dt);

        StepShots(dt);
        UpdateCamera();
        Draw(frame.Snapshot);
        UpdateAudio();
        UpdateHints();
        Trace();
    }

    private void ReadOptions()
    {
        if (_optionsRead)
        {
            return;
        }

        _optionsRead = true;
        if (Option("divuvo_kraken_reset") == "1")
        {
            _record.Forget();
            Log.Info("DIVUVO_KRAKEN reset by=launch_extra");
        }

        string? plan = Option("divuvo_kraken");
        if (plan is "wake" or "grip" or "take")
        {
            _qaPlan = plan;
        }
        else if (plan is not null)
        {
            Log.Warning("DIVUVO_KRAKEN option ignored name=divuvo_kraken value=" + plan);
        }

        _qaAt = Number("divuvo_kraken_at", _qaAt, 0f, 600f);
        _qaClip = Option("divuvo_kraken_clip") is "full" or "short" ? Option("divuvo_kraken_clip") : null;
        _qaSkipAt = Number("divuvo_kraken_skip_at", -1f, 0f, 60f);
        _qaRepelAt = Number("divuvo_kraken_repel_at", -1f, 0f, 600f);
        _qaAnger = Option("divuvo_kraken_anger") is { } anger && int.TryParse(anger, NumberStyles.Integer, CultureInfo.InvariantCulture, out int a)
            ? Math.Clamp(a, 0, DivuvoKrakenRecord.MaxAnger) : -1f;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_KRAKEN options plan={0} at={1:0.0} clip={2} {3} record={4}",
            _qaPlan ?? "none", _qaAt, _qaClip ?? "record", _config().Describe(), _record.Describe()));
    }

    private string? Option(string key) => _world.ReadLaunchOption(key) is { } text && !string.IsNullOrWhiteSpace(text)
        ? text.Trim().ToLowerInvariant() : null;

    private float Number(string key, float fallback, float min, float max)
    {
        if (Option(key) is not { } text)
        {
            return fallback;
        }

        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) && float.IsFinite(value))
        {
            return Math.Clamp(value, min, max);
        }

        Log.Warning("DIVUVO_KRAKEN option ignored name=" + key + " value=" + text);
        return fallback;
    }

    private void BeginSession(double clock, ulong session)
    {
        bool interrupted = _session != 0 && _mode >= DivuvoHost.KrakenMode.Alert;
        ReleaseCamera();
        _clock = clock;
        _session = session;
        ForgetField();
        ForgetDrag();
        EndTear();
        _tugOn = false;
        _sunkCause = null;
        _sounds?.ResetSession();
        ClearArms();
        _modeAt = clock;
        _zoneSeconds = 0f;
        _fightOn = false;
        _fear = 0f;
        _tookShip = false;
        _mode = DivuvoHost.KrakenMode.Asleep;
        _ownSunkAt = double.NaN;
        _holdAfloatUntil = double.NegativeInfinity;
        _releasedAt = double.NegativeInfinity;
        _quietUntil = interrupted ? clock + QuietSeconds : double.NegativeInfinity;
        _visibility = _visibilityGoal = _eyeOpen = _eyeOpenGoal = _eyeGlow = _eyeGlowGoal = 0f;
        _sinkSpeed = _slideSpeed = 0f;
        _lastCentreX = _lastCentreY = float.NaN;
        _tearStep = _tearLeft = _tearRight = -1;
        _shot = DivuvoHost.KrakenShot.None;
        _takeStep = 0;
        _shownAt = double.NaN;
        _inkAt = double.NaN;
        _preSplitVertex = _preSplitOtherVertex = _halfDraggedVertex = _halfSavedVertex = -1;
        _halfLetGoAt = double.NaN;
        _lastChanceShown = false;
        ForgetPullers();
        ForgetWorldEvents();
        _hintPending = _noticePending = _endingPending = null;
        _hintLastShown = double.NegativeInfinity;
        _shipLength = 0f;
        _qaPlanDone = _qaRepelDone = false;
        _depthText = null;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_KRAKEN session n={0} interrupted={1} quiet_s={2:0} world={3} {4} record={5}",
            session, interrupted ? 1 : 0, interrupted ? QuietSeconds : 0f, _world.World.Id, _config().Describe(), _record.Describe()));
    }

    /// <summary>Ends the visit and hides everything; the next wanted frame begins a new kraken session.</summary>
    public void End()
    {
        if (_fightOn && _session != 0)
        {
            Analytics("left");
        }

        ReleaseCamera();
        RemoveFieldNow();
        ForgetField();
        ForgetDrag();
        EndTear();
        EndMood();
        // The next kraken session chooses its own mood, also in the same native session.
        _moodSession = 0;
        _tugOn = false;
        _sounds?.ResetSession();
        _mode = DivuvoHost.KrakenMode.Off;
        _fightOn = false;
        _session = 0;
        _tookShip = false;
        ClearArms();
        _depthText = null;
        _camera.Clear();
        _drawing?.Hide();
        _water.PutBack();
    }

    private void Gather(float dt, IDivuvoSnapshotView? snapshot)
    {
        _view = _world.SkyView();
        DivuvoWorldBeasts beasts = Beasts!;
        _abyssSide = beasts.DropOffSide >= 0f ? 1 : -1;
        _lipX = SessionX(beasts.DropOffX);
        _farX = float.IsNaN(beasts.AbyssFarX) ? _lipX + _abyssSide * 1000f : _lipX + (beasts.AbyssFarX - beasts.DropOffX);
        _shipKnown = false;
        if (!_world.TryGetShipBounds(out Bounds box) || box.Size.X <= 0f || float.IsNaN(box.Center.X))
        {
            return;
        }

        _shipCentre = new Vector2(box.Center.X, box.Center.Y);
        _shipMinX = box.Min.X;
        _shipMaxX = box.Max.X;
        _shipMinY = box.Min.Y;
        _shipMaxY = box.Max.Y;
        _shipKnown = true;
        if (_shipLength <= 1f)
        {
            float length = _world.ShipLength();
            _shipLength = length > 1f ? length : box.Size.X;
            _bodyLength = Math.Clamp(0.4f * _shipLength, 36f, 90f);
            _armLength = Math.Clamp(1.1f * _shipLength, 72f, 260f);
        }

        float keel = float.PositiveInfinity;
        ReadOnlySpan<Divuvo.Native.NativeApi.ShipRenderVertex> points = snapshot is null ? default : snapshot.ShipPoints(0);
        for (int i = 0; i < points.Length; i++)
        {
            float x = points[i].X, y = points[i].Y;
            if (float.IsFinite(y) && x >= _shipMinX && x <= _shipMaxX && y < keel)
            {
                keel = y;
            }
        }

        _keelY = float.IsFinite(keel) ? keel : _shipMinY;
        _sea = _world.TryGetSeaY(_shipCentre.X, out float sea) ? sea : 0f;
        if (dt > 0f)
        {
            float k = Math.Clamp(dt / 0.2f, 0f, 1f);
            if (!float.IsNaN(_lastCentreY))
            {
                _sinkSpeed += k * ((_lastCentreY - _shipCentre.Y) / dt - _sinkSpeed);
            }

            _lastCentreY = _shipCentre.Y;
            if (!float.IsNaN(_lastCentreX) && MathF.Abs(_shipCentre.X - _lastCentreX) < 50f)
            {
                _slideSpeed += k * ((_shipCentre.X - _lastCentreX) * _abyssSide / dt - _slideSpeed);
            }

            _lastCentreX = _shipCentre.X;
        }
    }

    /// <summary>A world x (fixed on the seabed) in the session's coordinates.</summary>
    private float SessionX(float worldX) => (float)(worldX - _originX);

    private float SeaAt(float x) => _world.TryGetSeaY(x, out float y) ? y : _sea;

    /// <summary>The seabed's depth under a session x, 1000 m without a seabed.</summary>
    private float SeabedDepthAt(float sessionX)
    {
        if (_world.World.Seabed is not { } bed || Beasts is not { } beasts)
        {
            return 1000f;
        }

        return (float)bed.DepthAt(beasts.DropOffX + (sessionX - _lipX));
    }

    private bool ShallowRefugeAt(float sessionX)
    {
        if (Beasts is not { } beasts)
        {
            return false;
        }

        float depth = SeabedDepthAt(sessionX);
        return float.IsFinite(depth) && depth < beasts.ShallowRefugeMetres;
    }

    /// <summary>Signed distance from the ship's leading edge to the lip, positive while the ship is short of it.</summary>
    public float ShipToLip() => _abyssSide * (_lipX - (_abyssSide > 0 ? _shipMaxX : _shipMinX));

    /// <summary>The ship is over the abyss (the wake zone); <paramref name="whole"/> when all of its hull is past the lip.</summary>
    public bool ShipInZone(out bool whole)
    {
        whole = false;
        if (!_shipKnown || float.IsNaN(_lipX))
        {
            return false;
        }

        float lead = _abyssSide > 0 ? _shipMaxX : _shipMinX, trail = _abyssSide > 0 ? _shipMinX : _shipMaxX;
        bool inside = (_abyssSide * (lead - _lipX) > 0f || _abyssSide * (_shipCentre.X - (_lipX - CentreLead * _abyssSide)) > 0f)
            && !(_abyssSide * (_shipCentre.X - _farX) > 0f) && !ShallowRefugeAt(_shipCentre.X);
        whole = _abyssSide * (trail - _lipX) > 0f;
        return inside;
    }

    /// <summary>Seconds in the zone the kraken needs to wake: less in a storm, less again for a ship wholly over the abyss.</summary>
    public float WakeSecondsNow(bool whole)
    {
        EnsureMood();
        bool storm = _world.Environment.StormActive != 0 || _world.Snapshot is { StormRenderState.IsActive: not 0 };
        return WakeSeconds(_config(), _mood == Hungry, storm, whole);
    }

    /// <summary>Seconds in the zone that wake the kraken: a hungry one sooner, sooner still in a storm, and a hull wholly
    /// past the lip at most two seconds short of the plain wake time.</summary>
    public static float WakeSeconds(DivuvoKrakenConfig config, bool hungry, bool storm, bool whole)
    {
        double wake = hungry ? config.HungryWakeSeconds : config.WakeSeconds;
        if (storm)
        {
            wake = Math.Min(wake, config.StormWakeSeconds);
        }

        return (float)(whole ? Math.Min(wake, config.WakeSeconds - 2) : wake);
    }

    /// <summary>Zone seconds needed before the kraken wakes, never under half a second.</summary>
    public static float ZoneSecondsToWake(float wakeSeconds) => MathF.Max(0.5f, wakeSeconds);

    private void Enter(DivuvoHost.KrakenMode mode)
    {
        _mode = mode;
        _modeAt = _clock;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_KRAKEN mode={0} ship={1:0.0},{2:0.0} depth={3:0.0} lip={4:0.0} fear={5:0} arms={6}/{7} anger={8}",
            mode, _shipCentre.X, _shipCentre.Y, _sea - _shipCentre.Y, _lipX, _fear, HoldingArms(), _armCount, _record.Anger));
    }

    /// <summary>The kraken's analytics event ("world_event", source "beast") with its mood, after the world stay
    /// counts the visit; a failing sink is reported and swallowed.</summary>
    private void Analytics(string result)
    {
        _host.CountWorldStay(result);
        try
        {
            DivuvoAnalyticsEvent row = DivuvoAnalytics.Begin("world_event")
                .Set("event", "kraken")
                .Set("source", "beast")
                .Set("result", result)
                .Set("world", _host.AnalyticsWorld);
            MoodAnalytics(row, result);
            row.Send();
        }
        catch (Exception exception)
        {
            DivuvoAnalyticsStart.ReportHookFailure("kraken", exception);
        }

        Log.Info("DIVUVO_KRAKEN world_event result=" + result + " world=" + _world.World.Id + " kind=" + DivuvoKrakenConfig.MoodName(_mood));
    }

    private void Trace()
    {
        if (_clock < _traceNext && _traceNext - _clock <= 60.0)
        {
            return;
        }

        _traceNext = _clock + (_mode == DivuvoHost.KrakenMode.Asleep ? 10.0 : 1.0);
        double ms = _frames == 0 ? 0.0 : _ticks * 1000.0 / Stopwatch.Frequency / _frames;
        float drawn = _drawing?.DrawnArea() ?? 0f;
        Log.Info($"DIVUVO_KRAKEN state mode={_mode} shot={_shot} t={Seconds:0.0} eye={_eye.X:0.0},{_eye.Y:0.0} vis={_visibility:0.00} fear={_fear:0} arms={HoldingArms()}/{_armCount} ship={_shipCentre.X:0.0},{_shipCentre.Y:0.0} depth={_sea - _shipCentre.Y:0.0} sink={_sinkSpeed:0.0} lip={_lipX:0.0} zone_s={_zoneSeconds:0.0} field={(_fieldLive ? 1 : 0)} pull={(_pullWanted ? 1 : 0)} hold_sunk={(HoldsSunkRule ? 1 : 0)} frame={_view.Z:0.0}x{_view.W:0.0} interest={(_camera.Taken ? 1 : 0)} ms_frame={ms:0.000} slide={_slideSpeed:0.0} draw_m2={drawn:0}");
    }
}
