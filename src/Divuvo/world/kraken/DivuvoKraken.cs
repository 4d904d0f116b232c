using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Meta.Analytics;
using Divuvo.Meta.AnalyticsObservers;
using Divuvo.Meta.RemoteConfig;
using Divuvo.Tools;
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
    // The parts of the kraken, each owning its state; the kraken's frame calls them in its own order.
    private readonly DivuvoKrakenOptions _options;
    private readonly DivuvoKrakenScene _scene;
    private readonly DivuvoKrakenShots _shots;
    private readonly DivuvoKrakenMood _temper;
    private readonly DivuvoKrakenDrag _drag;
    private readonly DivuvoKrakenTear _tear;
    private readonly DivuvoKrakenPullField _pull;
    private readonly DivuvoKrakenPullers _pullers;
    private readonly DivuvoKrakenHelicopters _helicopters;
    private readonly DivuvoKrakenCounter _counter;
    private readonly DivuvoKrakenHints _hints;
    private readonly DivuvoKrakenLooks _looks;

    public const float AlertSeconds = 10f, ButtonAlertSeconds = 5f, QuietSeconds = 20f;
    public const float OwnSinkSeconds = 10f, OwnSinkDepth = 200f, CentreLead = 30f, LastChanceMetres = 110f;
    public const float SmallShipMetres = 55f, BigShipMetres = 140f;
    public const int MaxArms = 6;

    private readonly IDivuvoWorldHost _world;
    private readonly IDivuvoHostStatus _status;
    private readonly IDivuvoWorldToolRoad _road;
    private readonly Func<bool> _tutorialActive;
    private readonly IDivuvoKrakenHost _host;
    private readonly IDivuvoKrakenNeighbours _neighbours;
    private readonly Framing.IDivuvoSceneInterest _sceneCamera;
    private readonly Func<DivuvoKrakenConfig> _config;
    private readonly Beasts.DivuvoSeaBeasts _beasts;
    private readonly Beasts.DivuvoSeaBeasts.LiftFieldTest _fieldTest;
    private bool _toldAway, _toldTook;
    private readonly Func<DivuvoKrakenRecord> _makeRecord;
    private DivuvoKrakenRecord? _recordMade;

    // Starting values: construction only stores them; a visit, a session or the end of the kraken resets its own.
    private bool _facingRight = true;
    private DivuvoKrakenPose _pose = DivuvoKrakenPose.Rest;
    private readonly DivuvoKrakenArm[] _arms = new DivuvoKrakenArm[MaxArms];
    private double _shownAt = double.NaN;
    private double _ownSunkAt = double.NaN;
    private double _inkAt = double.NaN;
    private float _lean = float.NaN;
    // The bottom of the hull (or the piece of it) the arms hold in a fight: the keel, or a piece's lowest point.
    private float _holdBottom;
    private double _quietUntil = double.NegativeInfinity, _cutAt = double.NegativeInfinity, _pileFallAt = double.NegativeInfinity;
    private double _holdAfloatUntil = double.NegativeInfinity, _releasedAt = double.NegativeInfinity;
    private double _gripLostUntil = double.NegativeInfinity;
    private string _lastEnding = string.Empty;
    private string _lastHit = string.Empty;

    // The session and the brain.
    private bool _faulted;
    private KrakenMode _mode;

    /// <summary>The native session the kraken's own session runs in, 0 while none does.</summary>
    private ulong _session;

    /// <summary>The kraken's session began in the running native session; false from a new one, or an end, until its
    /// next wanted frame.</summary>
    private bool _sessionBegun;
    private double _clock, _modeAt;
    private float _zoneSeconds;
    private bool _fromButton, _fightOn, _lastChanceShown, _tookShip, _takeOwn;
    private int _takeStep;
    private float _takeX;
    private float _fear;
    private float _fightSeconds;
    private double _bubbleAt;
    private double _fishAt;
    private bool _alertShaken;
    private bool _qaPlanDone, _qaRepelDone, _qaTugDone;
    private int _letGo;
    private long _ticks;
    private ulong _frames;
    private double _traceNext;
    private int _armCount;

    // The body.
    private Vector2 _eye, _eyeVel, _eyeGoal;
    private float _visibility, _visibilityGoal, _eyeOpen, _eyeOpenGoal, _eyeGlow, _eyeGlowGoal;
    private double _glowUntil;

    /// <param name="record">Makes the stored record on first use (the store is read once the app runs).</param>
    /// <param name="beasts">What the sea beasts tell each other; the kraken writes its side each frame.</param>
    /// <param name="neighbours">The features beside the kraken, each answered by its owner.</param>
    /// <param name="sceneCamera">The camera's scene interest the kraken's stir widens the view with.</param>
    public DivuvoKraken(IDivuvoWorldHost world, IDivuvoHostStatus status, IDivuvoWorldToolRoad road, Func<bool> tutorialActive,
        IDivuvoKrakenHost host, IDivuvoKrakenNeighbours neighbours, Framing.IDivuvoSceneInterest sceneCamera, Beasts.DivuvoSeaBeasts beasts,
        Func<DivuvoKrakenConfig> config, Func<DivuvoKrakenRecord> record)
    {
        _options = new DivuvoKrakenOptions(this);
        _looks = new DivuvoKrakenLooks(this);
        _hints = new DivuvoKrakenHints(this);
        _counter = new DivuvoKrakenCounter(this);
        _shots = new DivuvoKrakenShots(this);
        _temper = new DivuvoKrakenMood(this);
        _helicopters = new DivuvoKrakenHelicopters(this);
        _pullers = new DivuvoKrakenPullers(this);
        _tear = new DivuvoKrakenTear(this);
        _drag = new DivuvoKrakenDrag(this);
        _scene = new DivuvoKrakenScene(this);
        _pull = new DivuvoKrakenPullField(this);
        _beasts = beasts;
        _fieldTest = _pull.FieldIsOurs;
        _world = world;
        _status = status;
        _road = road;
        _tutorialActive = tutorialActive;
        _neighbours = neighbours;
        _sceneCamera = sceneCamera;
        _host = host;
        _config = config;
        _makeRecord = record;
    }

    /// <summary>The launch options and the test plan, read once.</summary>
    internal DivuvoKrakenOptions Options => _options;

    /// <summary>What the kraken measured of its scene this frame.</summary>
    internal DivuvoKrakenScene Scene => _scene;

    /// <summary>The rise's shots: its clip, its camera and the depth gauge.</summary>
    internal DivuvoKrakenShots Shots => _shots;

    /// <summary>The kraken's mood for this session and its stirs in the deep before it wakes.</summary>
    internal DivuvoKrakenMood Temper => _temper;

    /// <summary>The drag of the kept half.</summary>
    internal DivuvoKrakenDrag Drag => _drag;

    /// <summary>The tear of the hull, the halves and the player's tug.</summary>
    internal DivuvoKrakenTear Tear => _tear;

    /// <summary>The pull: the lift field under the keel.</summary>
    internal DivuvoKrakenPullField Pull => _pull;

    /// <summary>What pulls against the kraken: the player's pull, the storm, the rogue wave and the tsunami.</summary>
    internal DivuvoKrakenPullers Pullers => _pullers;

    /// <summary>The helicopter's and the saucer's part in the fight.</summary>
    internal DivuvoKrakenHelicopters Helicopters => _helicopters;

    /// <summary>The player's blows: the tools that hurt or are refused, and the fear they give.</summary>
    internal DivuvoKrakenCounter Counter => _counter;

    /// <summary>The hints on the plaque.</summary>
    internal DivuvoKrakenHints Hints => _hints;

    /// <summary>The kraken's drawing, voice and battle water.</summary>
    internal DivuvoKrakenLooks Looks => _looks;

    // What the parts read of the kraken's own state, and the few values they set: the shots place the body during
    // the clip, the tear ends a visit.

    internal IDivuvoWorldHost WorldHost => _world;

    internal IDivuvoHostStatus Status => _status;

    internal IDivuvoWorldToolRoad Road => _road;

    internal IDivuvoKrakenHost KrakenHost => _host;

    /// <summary>The features beside the kraken, each answered by its owner.</summary>
    internal IDivuvoKrakenNeighbours Neighbours => _neighbours;

    /// <summary>The camera's scene interest the kraken's stir widens the view with.</summary>
    internal Framing.IDivuvoSceneInterest SceneCamera => _sceneCamera;

    internal Func<DivuvoKrakenConfig> Config => _config;

    internal Beasts.DivuvoSeaBeasts SeaBeasts => _beasts;

    internal DivuvoKrakenArm[] Arms => _arms;

    internal ulong Session => _session;

    internal bool FromButton => _fromButton;

    internal int LetGo => _letGo;

    internal double QuietUntil => _quietUntil;

    internal double ShownAt => _shownAt;

    internal float ZoneSeconds => _zoneSeconds;

    internal double InkAt => _inkAt;

    internal double PileFallAt => _pileFallAt;

    internal bool FightOn { get => _fightOn; set => _fightOn = value; }

    internal double CutAt { get => _cutAt; set => _cutAt = value; }

    internal double GripLostUntil { get => _gripLostUntil; set => _gripLostUntil = value; }

    internal double HoldAfloatUntil { get => _holdAfloatUntil; set => _holdAfloatUntil = value; }

    internal double ReleasedAt { get => _releasedAt; set => _releasedAt = value; }

    internal DivuvoKrakenPose Pose { get => _pose; set => _pose = value; }

    internal bool FacingRight { get => _facingRight; set => _facingRight = value; }

    internal float Lean { get => _lean; set => _lean = value; }

    /// <summary>The bottom of what the arms hold: the piece's (or the keel) in a grip or a half's drag, the keel otherwise.</summary>
    internal float HoldBottom => _mode is KrakenMode.Grip or KrakenMode.Half ? _holdBottom : _scene.KeelY;

    internal Vector2 EyeGoal { get => _eyeGoal; set => _eyeGoal = value; }

    internal Vector2 EyeVel { get => _eyeVel; set => _eyeVel = value; }

    internal float Visibility { get => _visibility; set => _visibility = value; }

    internal float VisibilityGoal { get => _visibilityGoal; set => _visibilityGoal = value; }

    internal float EyeOpen { get => _eyeOpen; set => _eyeOpen = value; }

    internal float EyeOpenGoal { get => _eyeOpenGoal; set => _eyeOpenGoal = value; }

    internal float EyeGlow { get => _eyeGlow; set => _eyeGlow = value; }

    internal float EyeGlowGoal { get => _eyeGlowGoal; set => _eyeGlowGoal = value; }

    public KrakenMode Mode => _mode;

    public KrakenShot Shot => _shots.Shot;

    /// <summary>The rise's camera is on the kraken's own shots (its grotto, its climb up the wall), away from the ship
    /// on purpose.</summary>
    public bool ShowsItsOwnShot => _shots.Shot is KrakenShot.Grotto or KrakenShot.Wall;

    public DivuvoKrakenRecord Record => _record;

    private DivuvoKrakenRecord _record => _recordMade ??= _makeRecord();

    /// <summary>Where the falling loads leave their weights while the kraken grips.</summary>
    public Vector4[] Weights => _counter.Weights;

    /// <summary>What the kraken hands the camera: its subject while it holds it, and the body under the hull.</summary>
    public DivuvoKrakenCamera Camera => _shots.Camera;

    public float BodyLength => _scene.BodyLength;

    /// <summary>The kraken's clock, s (the session's ticks).</summary>
    public double Clock => _clock;

    public int TakeStep => _takeStep;

    public float Sea => _scene.Sea;

    public Vector2 ShipCentre => _scene.ShipCentre;

    public float Fear { get => _fear; set => _fear = value; }

    public int ArmCount => _armCount;

    public bool Faulted => _faulted;

    /// <summary>The text the depth gauge shows now; null while it is hidden.</summary>
    public string? DepthText => _shots.DepthText;

    /// <summary>The kraken's state for the sleeping eye of the grotto's picture: 0 asleep (or away), 2 awake.</summary>
    public int EyeState => _mode is KrakenMode.Off or KrakenMode.Asleep ? 0 : 2;

    /// <summary>The kraken holds the ship now (the sunk rule and other tools ask).</summary>
    public bool HoldsShip => _mode == KrakenMode.Grip || (_mode == KrakenMode.Rise && _shots.Shot == KrakenShot.Ship)
        || (_mode == KrakenMode.Half && (Seconds < 3.0 || _drag.Dragging))
        || (_mode == KrakenMode.Take && _takeStep == 0);

    /// <summary>The kraken took the ship down this session: it counts as sunk.</summary>
    public bool TookShip => _tookShip;

    /// <summary>While this holds the ship does not count as sunk.</summary>
    public bool HoldsSunkRule =>
        _mode is KrakenMode.Grip or KrakenMode.Half || (_mode == KrakenMode.Rise && _shots.Shot == KrakenShot.Ship)
        || (_mode == KrakenMode.Take && _takeStep < 2)
        || (_clock < _holdAfloatUntil && _scene.ShipKnown && (_scene.SinkSpeed < -0.3f || _clock - _releasedAt < 2.5));

    /// <summary>The megalodon keeps away while the kraken is awake or resting after a visit.</summary>
    public bool KeepsDarazodozAway => _mode != KrakenMode.Off && (_mode != KrakenMode.Asleep || _clock < _quietUntil);

    public bool Near => _mode is KrakenMode.Rise or KrakenMode.Grip or KrakenMode.Half or KrakenMode.Take;

    public double Seconds => _clock - _modeAt;

    public float SessionSeconds => double.IsNaN(_shownAt) ? 0f : (float)(_clock - _shownAt);

    public string LastEnding { get => _lastEnding; internal set => _lastEnding = value; }

    /// <summary>The sea spray the frame may draw: while a fight runs with the ship near the surface (its middle less
    /// than 40 m under the sea) no more than the launch option's cap, else <paramref name="budget"/> as given.</summary>
    public int KrakenBattleSprayBudget(int budget) =>
        _fightOn && _scene.ShipKnown && _options.BattleSpray > 0 && _scene.Sea - _scene.ShipCentre.Y < BattleSprayDepth
            ? Math.Min(budget, _options.BattleSpray)
            : budget;

    /// <summary>How deep the ship's middle may lie under the sea for the fight's spray to count as near the surface.</summary>
    public const float BattleSprayDepth = 40f;

    public bool FightHoldsCamera => _mode is KrakenMode.Grip or KrakenMode.Half
        || (_mode == KrakenMode.Rise && _shots.Shot == KrakenShot.Ship);

    internal DivuvoWorldBeasts? Beasts => _world.World is { IsSea: false, Beasts: { } beasts } ? beasts : null;

    /// <summary>When the player's own ship sank under the kraken (NaN: it did not), and the last hit's line (empty
    /// before one).</summary>
    internal (double OwnSunkAt, string LastHit) VisitMarks => (_ownSunkAt, _lastHit);

    /// <summary>The kraken belongs in this frame: a running session with a camera, not the empty world, in a world with
    /// its grotto, a drop-off and a seabed, the config on, and no lesson running.</summary>
    public bool Wanted => _status.Running() && _status.SessionId() is not null && _world.SceneCamera is not null && !_status.ManagedEmptyWorld
        && !_tutorialActive() && _config().Enabled
        && Beasts is { KrakenGrotto: not null } beasts && !float.IsNaN(beasts.DropOffX) && _world.World.Seabed is not null;

    /// <summary>A new native session: the kraken begins its own at its next wanted frame, on that frame's clock.</summary>
    void IDivuvoFeature.BeginSession(ulong sessionId) => _sessionBegun = false;

    /// <summary>The world recentred: the eye and its goal, the ink, the take's frame, every arm's grip and breach, the
    /// pull field, the blows already judged and the drag move with it.</summary>
    void IDivuvoFeature.Rebase(float offset) => Rebase(offset);

    internal void Rebase(float offset)
    {
        if (!float.IsFinite(offset) || offset == 0f)
        {
            return;
        }

        var dx = new Vector2(offset, 0f);
        _eye += dx;
        _eyeGoal += dx;
        _looks.InkPlace += dx;
        _takeX += offset;
        _shots.Camera.Rebase(offset);
        for (int i = 0; i < _arms.Length; i++)
        {
            _arms[i].GripX += offset;
            _arms[i].BreachX += offset;
        }

        _pull.RebaseField(offset);
        _counter.RebaseCounter(offset);
        _drag.RebaseDrag(offset);
    }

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

            _beasts.KrakenFieldIsOurs = _pull.FieldPlacements > 0 ? _fieldTest : null;
        }
    }

    private void FrameCore(in DivuvoFeatureFrame frame)
    {
        if (_faulted)
        {
            return;
        }

        _options.ReadOptions();
        if (!Wanted)
        {
            if (_mode != KrakenMode.Off)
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
        _shots.ShotSnapshot = frame.Snapshot;
        try
        {
            StepCore(frame);
        }
        finally
        {
            _shots.ShotSnapshot = null;
        }
    }

    private void StepCore(in DivuvoFeatureFrame frame)
    {
        _looks.EnsureView();
        double clock = frame.Snapshot is { } snapshot ? snapshot.SnapshotInfo.Stamp.CompletedTick / 64.0 : _clock;
        // Started in the frame rather than in BeginSession: the kraken's session starts at the clock of the frame's
        // snapshot, after its view is made, and again at the next wanted frame after an end.
        if (!_sessionBegun)
        {
            BeginSession(clock, _status.SessionId() ?? 0);
        }

        float dt = (float)Math.Max(0.0, Math.Min(0.1, clock - _clock));
        _looks.DrawDt = dt;
        _clock = Math.Max(_clock, clock);
        _scene.OriginX = frame.Snapshot?.WorldOriginX ?? 0.0;
        _scene.Gather(dt, frame.Snapshot);
        if (double.IsNaN(_shownAt) && !_neighbours.LoadingVisible && _scene.ShipKnown)
        {
            _shownAt = _clock;
        }

        if (dt > 0f && _scene.ShipKnown)
        {
            StepBrain(dt);
            StepArms(frame.Snapshot);
            StepBody(dt, frame.Snapshot);
            _counter.StepCounter(dt, frame.Snapshot);
            _pullers.StepPullers(dt, frame.Snapshot);
            _helicopters.StepHelicopters(dt);
            _pullers.StepPullHint();
            _pullers.StepWorldEvents(dt);
            _pull.StepField(frame.Snapshot);
            _drag.StepDrag(frame.Snapshot);
            StepFish();
        }

        _temper.StepMood(dt);

        _shots.StepShots(dt);
        _shots.UpdateCamera();
        _shots.UpdateInterest();
        _looks.Draw(frame.Snapshot);
        _looks.UpdateAudio();
        _hints.UpdateHints();
        Trace();
    }

    private void BeginSession(double clock, ulong session)
    {
        bool interrupted = _session != 0 && _mode >= KrakenMode.Alert;
        // A new ship or world while the kraken fights: the visit it leaves behind is reported as left.
        if (_session != 0 && _fightOn)
        {
            Analytics("left");
        }

        _shots.ReleaseCamera();
        _clock = clock;
        _session = session;
        _sessionBegun = true;
        _pull.ForgetField();
        _drag.ForgetDrag();
        _tear.EndTear();
        _tear.TugOn = false;
        _tear.SunkCause = null;
        _looks.Sounds?.ResetSession();
        ClearArms();
        _modeAt = clock;
        _zoneSeconds = 0f;
        _fightOn = false;
        _fear = 0f;
        _tookShip = false;
        _mode = KrakenMode.Asleep;
        _ownSunkAt = double.NaN;
        _holdAfloatUntil = double.NegativeInfinity;
        _releasedAt = double.NegativeInfinity;
        _quietUntil = interrupted ? clock + QuietSeconds : double.NegativeInfinity;
        _visibility = _visibilityGoal = _eyeOpen = _eyeOpenGoal = _eyeGlow = _eyeGlowGoal = 0f;
        _scene.ForgetScene();
        _tear.ForgetTearSession();
        _shots.Shot = KrakenShot.None;
        _takeStep = 0;
        _shownAt = double.NaN;
        _inkAt = double.NaN;
        _lastChanceShown = false;
        _pullers.ForgetPullers();
        _pullers.ForgetWorldEvents();
        _hints.ForgetHints();
        _qaPlanDone = _qaRepelDone = _qaTugDone = false;
        _shots.DepthText = null;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_KRAKEN session n={0} interrupted={1} quiet_s={2:0} world={3} {4} record={5}",
            session, interrupted ? 1 : 0, interrupted ? QuietSeconds : 0f, _world.World.Id, _config().Describe(), _record.Describe()));
    }

    /// <summary>Frees the kraken's drawing and voice and puts the sea's battle water back.</summary>
    public void Dispose() => _looks.Dispose();

    /// <summary>Ends the visit and hides everything; the next wanted frame begins a new kraken session.</summary>
    public void End()
    {
        if (_fightOn && _session != 0)
        {
            Analytics("left");
        }

        _shots.ReleaseCamera();
        _pull.RemoveFieldNow();
        _pull.ForgetField();
        _drag.ForgetDrag();
        _tear.EndTear();
        _temper.EndMood();
        // The next kraken session chooses its own mood, also in the same native session.
        _temper.MoodSession = 0;
        _tear.TugOn = false;
        _looks.Sounds?.ResetSession();
        _mode = KrakenMode.Off;
        _fightOn = false;
        _session = 0;
        _sessionBegun = false;
        _tookShip = false;
        ClearArms();
        _shots.DepthText = null;
        _shots.Camera.Clear();
        _shots.ClearInterest(_neighbours.Helicopter.SceneInterest is not null || _beasts.DarazodozAsksCamera);
        _looks.Drawing?.Hide();
        _looks.Water.PutBack();
    }

    /// <summary>Seconds in the zone the kraken needs to wake: less in a storm, less again for a ship wholly over the abyss.</summary>
    public float WakeSecondsNow(bool whole)
    {
        _temper.EnsureMood();
        bool storm = _status.Environment().StormActive != 0 || _world.Snapshot is { StormRenderState.IsActive: not 0 };
        return WakeSeconds(_config(), _temper.Mood == DivuvoKrakenMood.Hungry, storm, whole);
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

    internal void Enter(KrakenMode mode)
    {
        _mode = mode;
        _modeAt = _clock;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_KRAKEN mode={0} ship={1:0.0},{2:0.0} depth={3:0.0} lip={4:0.0} fear={5:0} arms={6}/{7} anger={8}",
            mode, _scene.ShipCentre.X, _scene.ShipCentre.Y, _scene.Sea - _scene.ShipCentre.Y, _scene.LipX, _fear, HoldingArms(), _armCount, _record.Anger));
    }

    /// <summary>The kraken's analytics event ("world_event", source "beast") with its mood, after the world stay
    /// counts the visit; a failing sink is reported and swallowed.</summary>
    internal void Analytics(string result)
    {
        _neighbours.CountWorldStay(result);
        try
        {
            _neighbours.AnalyticsReady();
            DivuvoAnalyticsEvent row = DivuvoAnalytics.Begin("world_event")
                .Set("event", "kraken")
                .Set("source", "beast")
                .Set("result", result)
                .Set("world", _world.World.AnalyticsId);
            _temper.MoodAnalytics(row, result);
            row.Send();
        }
        catch (Exception exception)
        {
            DivuvoAnalyticsStart.AnalyticsReportHookFailure("kraken", exception);
        }

        Log.Info("DIVUVO_KRAKEN world_event result=" + result + " world=" + _world.World.Id + " kind=" + DivuvoKrakenConfig.MoodName(_temper.Mood));
    }

    private void Trace()
    {
        if (_clock < _traceNext && _traceNext - _clock <= 60.0)
        {
            return;
        }

        _traceNext = _clock + (_mode == KrakenMode.Asleep ? 10.0 : 1.0);
        double ms = _frames == 0 ? 0.0 : _ticks * 1000.0 / Stopwatch.Frequency / _frames;
        float drawn = _looks.Drawing?.DrawnArea() ?? 0f;
        Log.Info($"DIVUVO_KRAKEN state mode={_mode} shot={_shots.Shot} t={Seconds:0.0} eye={_eye.X:0.0},{_eye.Y:0.0} vis={_visibility:0.00} fear={_fear:0} arms={HoldingArms()}/{_armCount} ship={_scene.ShipCentre.X:0.0},{_scene.ShipCentre.Y:0.0} depth={_scene.Sea - _scene.ShipCentre.Y:0.0} sink={_scene.SinkSpeed:0.0} lip={_scene.LipX:0.0} zone_s={_zoneSeconds:0.0} field={(_pull.FieldLive ? 1 : 0)} pull={(_pull.PullWanted ? 1 : 0)} hold_sunk={(HoldsSunkRule ? 1 : 0)} frame={_scene.View.Z:0.0}x{_scene.View.W:0.0} interest={(_shots.InterestSet ? 1 : 0)} ms_frame={ms:0.000} slide={_scene.SlideSpeed:0.0} draw_m2={drawn:0}");
    }
}
