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

namespace Divuvo.World.Beasts;

/// <summary>
/// The megalodon: a giant shark that lives in a den in the rock of the worlds with beasts. Once per native session it
/// comes out, opens with a short act near the ship (a teaser pass, a breach, a nudge at the bow or a fin pass), makes
/// a few passes, then attacks: fin, dive, wind-up, rush and a bite out of the hull, a fixed number of times, and swims
/// home. A sunk ship loses a piece of its wreck to the den as a trophy. Tools that hit it frighten it off, a low
/// helicopter is leapt at, and it yields to the kraken. Everything runs in one late-frame call,
/// <see cref="Frame"/>; a fault switches it off for the rest of the run.
/// </summary>
internal sealed partial class DivuvoDarazodoz : IDivuvoFeature
{
    // The parts of the megalodon, each owning its state; its frame calls them in its own order.
    private readonly DivuvoDarazodozScene _scene;
    private readonly DivuvoDarazodozPushField _push;
    private readonly DivuvoDarazodozActs _acts;
    private readonly DivuvoDarazodozCounter _counter;
    private readonly DivuvoDarazodozLooks _looks;

    public const int Seed = 20261024;
    public const float NoAttackSeconds = 20f, WarnSeconds = 5.5f, FinSeconds = 5f, FearDecay = 10f;
    public const string ForcedOption = "divuvo_darazodoz";

    private readonly IDivuvoWorldHost _world;
    private readonly IDivuvoHostStatus _status;
    private readonly IDivuvoWorldToolRoad _road;
    private readonly Func<bool> _tutorialActive;
    private readonly IDivuvoDarazodozHost _host;
    private readonly IDivuvoDarazodozNeighbours _neighbours;
    private readonly Framing.IDivuvoSceneInterest _sceneCamera;
    private readonly DivuvoSeaBeasts _beasts;
    private readonly Func<DivuvoDarazodozConfig> _config;
    private readonly DivuvoHelicopterClock _clockSource = new();
    private readonly Random _random = new(Seed);
    private DivuvoDarazodozRecord? _record;

    // The visit.
    private bool _faulted, _shown, _optionsRead, _forced;

    /// <summary>The native session the visit was planned in, 0 while none is.</summary>
    private ulong _session;

    /// <summary>The visit of the running native session was planned; false from a new one, or an end, until the next
    /// wanted frame.</summary>
    private bool _visitBegun;
    private double _clock;
    private double _shownAt = double.NaN;
    private string _visitWorld = "sea";
    private int _entry, _opening;
    private bool _openingStarted;
    private float _teaserAt = 5f, _attackAt = 45f;
    private int _passesLeft;
    private float _nextPassAt = float.PositiveInfinity;
    private int _bitesLeft, _bitesDone, _fightBites;
    private bool _fightOn, _fightOver, _firstPass = true, _trophyTaken;
    private double _sunkAt = double.NaN;

    // After the last bite the verdict waits for the ship to show whether it floats or goes down.
    private readonly DivuvoShipHoldWatch _holdWatch = new();
    private readonly Func<float, float> _seaAt;
    private float _fightFloatShare = float.NaN;
    private MegMode _mode;
    private float _modeTime;
    private int _step;
    private int _side = 1;
    private float _fear;
    private int _openingPass;
    private int _qaOpening, _qaPasses = -1;
    private float _qaTeaserAt = -1f, _qaAttackAt = -1f, _qaScareAt = -1f, _qaSizeScale = 1f, _qaBiteScale = 1f;
    private bool _qaShallow;
    private double _traceNext;
    private long _ticks, _frames;
    private string _lastEnding = string.Empty;
    private int _teasers, _passes, _breaches, _nudges, _attacks, _bites, _aborts, _flights, _survived, _trophies, _circles;

    // The scene this frame.

    // The ship's length as first measured in a session, so a hull bitten apart does not shrink the shark or its bites.
    private IDivuvoSnapshotView? _snapshot;

    public DivuvoDarazodoz(IDivuvoWorldHost world, IDivuvoHostStatus status, IDivuvoWorldToolRoad road, Func<bool> tutorialActive,
        IDivuvoDarazodozHost host, IDivuvoDarazodozNeighbours neighbours, Framing.IDivuvoSceneInterest sceneCamera, DivuvoSeaBeasts beasts,
        Func<DivuvoDarazodozConfig> config)
    {
        _acts = new DivuvoDarazodozActs(this);
        _looks = new DivuvoDarazodozLooks(this);
        _counter = new DivuvoDarazodozCounter(this);
        _push = new DivuvoDarazodozPushField(this);
        _scene = new DivuvoDarazodozScene(this);
        _world = world;
        _status = status;
        _road = road;
        _tutorialActive = tutorialActive;
        _host = host;
        _neighbours = neighbours;
        _sceneCamera = sceneCamera;
        _beasts = beasts;
        _config = config;
        _seaAt = SeaAt;
        _beasts.CallDarazodozEarly = CallEarly;
        _beasts.DarazodozFieldIsOurs = _push.FieldIsOurs;
    }

    /// <summary>What the megalodon measured of its scene this frame.</summary>
    internal DivuvoDarazodozScene Scene => _scene;

    /// <summary>The nudge's push field.</summary>
    internal DivuvoDarazodozPushField Push => _push;

    /// <summary>The acts the brain starts and steps: passes, breaches, nudges, attacks, bites, the wreck and the leap.</summary>
    internal DivuvoDarazodozActs Acts => _acts;

    /// <summary>What frightens the megalodon off, the fish that feel it and the low helicopter it leaps at.</summary>
    internal DivuvoDarazodozCounter Counter => _counter;

    /// <summary>What the drawing, the wake, the camera, the sound and the hints are fed.</summary>
    internal DivuvoDarazodozLooks Looks => _looks;

    // What the parts read of the megalodon's own state, and the values the acts and the counter set.

    internal DivuvoSeaBeasts SeaBeasts => _beasts;

    internal DivuvoShipHoldWatch HoldWatch => _holdWatch;

    internal Func<DivuvoDarazodozConfig> Config => _config;

    internal IDivuvoDarazodozHost DarazodozHost => _host;

    /// <summary>The features beside the megalodon, each answered by its owner.</summary>
    internal IDivuvoDarazodozNeighbours Neighbours => _neighbours;

    /// <summary>The camera's scene interest the megalodon widens the view with.</summary>
    internal Framing.IDivuvoSceneInterest SceneCamera => _sceneCamera;

    internal IDivuvoSnapshotView? Snapshot => _snapshot;

    internal IDivuvoWorldHost WorldHost => _world;

    /// <summary>The loaded ship is wooden (its bites crunch rather than clang).</summary>
    internal bool ShipIsWooden => _world.SelectedShipOrNull?.Category is { } category
        && (category.Contains("wood", StringComparison.OrdinalIgnoreCase) || category.Contains("sail", StringComparison.OrdinalIgnoreCase));

    internal IDivuvoHostStatus Status => _status;

    internal IDivuvoWorldToolRoad Road => _road;

    internal Random Random => _random;

    internal bool QaShallow => _qaShallow;

    internal float AmpExtra => _ampExtra;

    internal float Carry => _carry;

    internal float Jaw => _jaw;

    internal float NearSurface => _nearSurface;

    internal float Phase => _phase;

    internal float TurnHead => _turnHead;

    internal float TurnTail => _turnTail;

    internal int HeliBites => _acts.HeliBites;

    internal ref Vector2 Vel => ref _vel;

    internal Vector2 Pos { get => _pos; set => _pos = value; }

    internal bool Air { get => _air; set => _air = value; }

    internal float AlphaGoal { get => _alphaGoal; set => _alphaGoal = value; }

    internal float FightFloatShare { get => _fightFloatShare; set => _fightFloatShare = value; }

    internal float JawGoal { get => _jawGoal; set => _jawGoal = value; }

    internal float Pitch { get => _pitch; set => _pitch = value; }

    internal float PitchVel { get => _pitchVel; set => _pitchVel = value; }

    internal float Sil { get => _sil; set => _sil = value; }

    internal float SilGoal { get => _silGoal; set => _silGoal = value; }

    internal float Speed { get => _speed; set => _speed = value; }

    internal float TailExtra { get => _tailExtra; set => _tailExtra = value; }

    internal float TurnTailVel { get => _turnTailVel; set => _turnTailVel = value; }

    internal float TurnVel { get => _turnVel; set => _turnVel = value; }

    internal int Attacks { get => _attacks; set => _attacks = value; }

    internal int Bites { get => _bites; set => _bites = value; }

    internal int Breaches { get => _breaches; set => _breaches = value; }

    internal int CarryPicture { get => _carryPicture; set => _carryPicture = value; }

    internal int Circles { get => _circles; set => _circles = value; }

    internal int FightBites { get => _fightBites; set => _fightBites = value; }

    internal int Nudges { get => _nudges; set => _nudges = value; }

    internal int OpeningPass { get => _openingPass; set => _openingPass = value; }

    internal int Teasers { get => _teasers; set => _teasers = value; }

    internal int Trophies { get => _trophies; set => _trophies = value; }

    /// <summary>The megalodon's lasting memory (read on first use).</summary>
    internal DivuvoDarazodozRecord Record => _record ??= new DivuvoDarazodozRecord(_neighbours.Store);

    internal MegMode Mode => _mode;

    internal bool Shown => _shown;

    internal bool Faulted => _faulted;

    internal double Clock => _clock;

    internal float VisitTime => double.IsNaN(_shownAt) ? 0f : (float)(_clock - _shownAt);

    /// <summary>Shown and past swimming away.</summary>
    internal bool Near => _shown && _mode > MegMode.Away;

    internal bool FightOn { get => _fightOn; set => _fightOn = value; }

    internal int Opening => _opening;

    internal int BitesLeft { get => _bitesLeft; set => _bitesLeft = value; }

    internal int BitesDone { get => _bitesDone; set => _bitesDone = value; }

    internal float Fear { get => _fear; set => _fear = value; }

    internal float Size => _size;

    internal Vector2 Position => _pos;

    internal string LastEnding => _lastEnding;

    /// <summary>The bites are over and the verdict waits for the ship to settle or sink.</summary>
    internal bool VerdictWaits => _holdWatch.Watching;

    internal (int Teasers, int Passes, int Breaches, int Nudges, int Attacks, int Bites, int Aborts, int Flights, int Survived, int Trophies, int Circles) Counts =>
        (_teasers, _passes, _breaches, _nudges, _attacks, _bites, _aborts, _flights, _survived, _trophies, _circles);

    /// <summary>The plan of the current visit: opening, teaser and attack times, passes, bites and side.</summary>
    internal (int Opening, float TeaserAt, float AttackAt, int Passes, int Bites, int Side) Plan =>
        (_opening, _teaserAt, _attackAt, _passesLeft, _bitesLeft, _side);

    /// <summary>The falling loads the megalodon watches: (x, y, clock, 1 while active).</summary>
    internal Vector4[] WeightSlots => _counter.Weights;

    /// <summary>The megalodon's frame, once per late frame while the world runs (Algorithms of its brain).</summary>
    public void Frame(in DivuvoFeatureFrame frame)
    {
        if (_faulted)
        {
            return;
        }

        _snapshot = frame.Snapshot;
        ReadOptions();
        if (!Wanted())
        {
            if (_shown || _mode != MegMode.Off)
            {
                End();
            }

            Publish();
            return;
        }

        long started = Stopwatch.GetTimestamp();
        try
        {
            _looks.EnsureView();
            double clock = ResolveClock(frame);
            // Planned in the frame rather than in BeginSession: the shark's visit starts at the frame's resolved
            // clock, after its view is made, and again at the next wanted frame after an end.
            if (!_visitBegun)
            {
                BeginSession(clock);
            }

            float dt = (float)Math.Max(0.0, Math.Min(0.1, clock - _clock));
            _clock = Math.Max(_clock, clock);
            _scene.GatherScene();
            if (double.IsNaN(_shownAt) && !_neighbours.LoadingShown && _scene.ShipKnown)
            {
                _shownAt = _clock;
            }

            if (dt > 0f && _scene.ShipKnown)
            {
                StepBrain(dt);
                StepBody(dt);
                _counter.StepCounter(dt);
                _counter.StepFish(dt);
                _push.StepField();
                _counter.StepHelicopter(dt);
            }

            _looks.SoundClock += dt;
            _looks.Eyes = MoveTowards(_looks.Eyes, _mode == MegMode.Home ? 1f : 0f, 0.7f * dt);
            _looks.BlinkClock += dt;
            _looks.StepWater(dt);
            _looks.UpdateCamera();
            _beasts.DarazodozAsksCamera = _looks.AsksCamera;
            _looks.Draw();
            _looks.UpdateAudio(frame.DeltaSeconds);
            _looks.UpdateHints();
            Trace();
            _shown = true;
        }
        catch (Exception exception)
        {
            _faulted = true;
            Log.Error("DIVUVO_DARAZODOZ fault " + exception);
            try
            {
                End();
            }
            catch (Exception)
            {
                // The megalodon is already off for the run; a second fault while ending changes nothing.
            }
        }
        finally
        {
            _ticks += Stopwatch.GetTimestamp() - started;
            _frames++;
            Publish();
        }
    }

    /// <summary>The helicopter's time base: the session's completed ticks, smoothed against frame time.</summary>
    private double ResolveClock(in DivuvoFeatureFrame frame)
    {
        ulong tick = frame.Snapshot?.SnapshotInfo.Stamp.CompletedTick ?? _status.Now();
        return _clockSource.Smooth(tick / DivuvoHelicopterClock.TicksPerSecond, frame.DeltaSeconds);
    }

    /// <summary>What the kraken and the world read of the megalodon.</summary>
    private void Publish()
    {
        _beasts.DarazodozNear = Near;
        _beasts.DarazodozFightHoldsCamera = _shown && _fightOn && _mode is >= MegMode.Warn and <= MegMode.Circle;
        _beasts.DarazodozOpenedSession = _openingStarted ? _session : 0;
    }

    /// <summary>The megalodon may exist now: a running session with a camera, not the empty world or the lesson,
    /// switched on remotely (or forced), in a world with beasts (or forced).</summary>
    internal bool Wanted()
    {
        if (_status.SessionId() is null || !_status.Running() || _world.SceneCamera is null || _status.ManagedEmptyWorld || _tutorialActive())
        {
            return false;
        }

        bool on = _config().Enabled || _forced;
        bool beasts = (!_world.World.IsSea && _world.World.Beasts is not null) || _forced;
        return on && beasts;
    }

    private void ReadOptions()
    {
        if (_optionsRead)
        {
            return;
        }

        _optionsRead = true;
        _forced = Option("divuvo_darazodoz", "DIVUVO_DARAZODOZ") == "1";
        if (Option("divuvo_darazodoz_reset", "DIVUVO_DARAZODOZ_RESET") == "1")
        {
            Record.Forget();
            Log.Info("DIVUVO_DARAZODOZ reset by=launch_extra");
        }

        if (int.TryParse(Option("divuvo_darazodoz_opening", "DIVUVO_DARAZODOZ_OPENING"), NumberStyles.Integer, CultureInfo.InvariantCulture, out int opening)
            && opening is 1 or 3 or 5 or 7)
        {
            _qaOpening = opening;
        }

        _qaTeaserAt = OptionFloat("divuvo_darazodoz_teaser", "DIVUVO_DARAZODOZ_TEASER", _qaTeaserAt);
        _qaAttackAt = OptionFloat("divuvo_darazodoz_attack", "DIVUVO_DARAZODOZ_ATTACK", _qaAttackAt);
        if (int.TryParse(Option("divuvo_darazodoz_passes", "DIVUVO_DARAZODOZ_PASSES"), NumberStyles.Integer, CultureInfo.InvariantCulture, out int passes))
        {
            _qaPasses = passes;
        }

        _qaShallow = Option("divuvo_darazodoz_shallow", "DIVUVO_DARAZODOZ_SHALLOW") == "1";
        float size = OptionFloat("divuvo_darazodoz_size", "DIVUVO_DARAZODOZ_SIZE", float.NaN);
        if (size is > 0.2f and < 5f)
        {
            _qaSizeScale = size;
        }

        float bite = OptionFloat("divuvo_darazodoz_bite", "DIVUVO_DARAZODOZ_BITE", float.NaN);
        if (bite is > 0.2f and < 8f)
        {
            _qaBiteScale = bite;
        }

        _qaScareAt = OptionFloat("divuvo_darazodoz_scare_at", "DIVUVO_DARAZODOZ_SCARE_AT", _qaScareAt);
        if (_qaSizeScale != 1f || _qaBiteScale != 1f)
        {
            Log.Info("DIVUVO_DARAZODOZ capture size_scale=" + _qaSizeScale.ToString("0.##", CultureInfo.InvariantCulture) + " bite_scale="
                + _qaBiteScale.ToString("0.##", CultureInfo.InvariantCulture));
        }

        Log.Info("DIVUVO_DARAZODOZ options forced=" + (_forced ? 1 : 0) + " opening=" + _qaOpening.ToString(CultureInfo.InvariantCulture) + " "
            + _config().Describe() + " record=" + Record.Describe());
    }

    /// <summary>A launch option, else the environment key, trimmed; null when neither is given.</summary>
    private string? Option(string name, string environment)
    {
        string? value = Divuvo.Features.DivuvoLaunchOptions.Read(name, out _);
        if (string.IsNullOrWhiteSpace(value))
        {
            value = Environment.GetEnvironmentVariable(environment);
        }

        return string.IsNullOrWhiteSpace(value) ? null : value.Trim();
    }

    private float OptionFloat(string name, string environment, float fallback) =>
        float.TryParse(Option(name, environment), NumberStyles.Float, CultureInfo.InvariantCulture, out float value) && float.IsFinite(value) ? value : fallback;

    /// <summary>A new native session: the visit's reset and its plan.</summary>
    internal void BeginSession(double clock)
    {
        if (_fightOn && _session != 0)
        {
            Analytics("left");
        }

        _clock = clock;
        _session = _status.SessionId() ?? 0;
        _visitBegun = true;
        _shownAt = double.NaN;
        _looks.Wake?.Clear();
        _looks.Audio?.ResetSession();
        _looks.WarnHeard = true;
        _mode = MegMode.Home;
        _sunkAt = double.NaN;
        _holdWatch.Stop();
        _alpha = _alphaGoal = _jaw = _jawGoal = _fear = 0f;
        _looks.SoundClock = 0.0;
        _looks.HintLastShown = double.NegativeInfinity;
        _looks.WarnEndsAt = double.NaN;
        _fightBites = _bitesDone = 0;
        _push.ForgetField(keepPending: false);
        _modeTime = _nearSurface = _carry = 0f;
        _air = false;
        _fightOn = _fightOver = false;
        _firstPass = true;
        _trophyTaken = _acts.Bitten = _openingStarted = false;
        _openingPass = 0;
        _looks.HintPending = _looks.EndingPending = null;
        _counter.HeliLow = 0f;
        Array.Clear(_counter.Weights);
        Array.Clear(_counter.RecentBlasts);
        _visitWorld = _world.World.IsSea ? "sea" : _world.World.Id ?? "sea";

        DivuvoDarazodozConfig config = _config();
        DivuvoDarazodozRecord record = Record;
        int entriesBefore = record.Entries;
        _opening = _qaOpening >= 1 ? _qaOpening : config.ChooseOpening(entriesBefore, record.LastOpenings, _random);
        record.NoteEntry(_opening);
        _entry = record.Entries;
        _teaserAt = _qaTeaserAt > 0f ? _qaTeaserAt : config.TeaserSeconds;
        if (_qaAttackAt > 0f)
        {
            _attackAt = _qaAttackAt;
        }
        else
        {
            float min = config.AttackMinSeconds, max = config.AttackMaxSeconds;
            float upper = entriesBefore == 0 && MathF.Max(min, 45f) <= max ? MathF.Max(min, 45f) : max;
            _attackAt = MathF.Max(NoAttackSeconds, min + (upper - min) * (float)_random.NextDouble());
        }

        int passes = entriesBefore == 0 ? 2 : 1 + _random.Next(3);
        _passesLeft = _qaPasses >= 0 ? _qaPasses : passes;
        _nextPassAt = float.PositiveInfinity;
        _bitesLeft = config.BitesAt(record.Anger);
        _side = _random.Next(2) == 1 ? 1 : -1;
        _scene.MeasuredLength = 0f;
        _scene.GatherScene();
        _size = SizeFor(_scene.ShipKnown ? _scene.ShipLength : _scene.MeasuredShipLength()) * _qaSizeScale;
        PlaceAtDen();
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            "DIVUVO_DARAZODOZ entry n={0} opening={1} world={2} teaser_s={3:0.0} attack_s={4:0.0} passes={5} anger={6} bites={7} side={8} session={9} length_m={10:0.0}",
            _entry, _opening, _visitWorld, _teaserAt, _attackAt, _passesLeft, record.Anger, _bitesLeft, _side, _session, 18f * _size));
    }

    /// <summary>Frees the megalodon's drawings and voice.</summary>
    public void Dispose() => _looks.Dispose();

    /// <summary>Ends the visit: hidden, off, its field forgotten without a command, the camera let go.</summary>
    internal void End()
    {
        if (_fightOn && _session != 0)
        {
            Analytics("left");
        }

        _shown = false;
        _mode = MegMode.Off;
        _fightOn = false;
        _holdWatch.Stop();
        _session = 0;
        _visitBegun = false;
        _looks.View?.Hide();
        _looks.Wake?.Clear();
        _looks.Audio?.ResetSession();
        _push.ForgetField(keepPending: false);
        _looks.WarnHeard = true;
        _looks.ClearInterest();
        _beasts.DarazodozAsksCamera = false;
    }

    /// <summary>A new native session: the shark plans its visit at its next wanted frame, on that frame's clock.</summary>
    void IDivuvoFeature.BeginSession(ulong sessionId) => _visitBegun = false;

    /// <summary>The world recentred: the shark, its aims and marks, its field and counter and its wake move with it.</summary>
    void IDivuvoFeature.Rebase(float shift)
    {
        if (!float.IsFinite(shift) || shift == 0f)
        {
            return;
        }

        var dx = new Vector2(shift, 0f);
        _pos += dx;
        _target += dx;
        _acts.BitePoint += dx;
        _acts.BiteX += shift;
        _acts.RushFrom += dx;
        _acts.BreachX += shift;
        _acts.NudgeContact += dx;
        _acts.LeapTarget += dx;
        _acts.CircleEdge += shift;
        _push.RebaseField(shift);
        _counter.RebaseCounter(shift);
        _looks.Wake?.Rebase(shift);
    }

    /// <summary>The world event of the megalodon, after the world stay counts its fight.</summary>
    internal void Analytics(string result)
    {
        if (result == "started")
        {
            _neighbours.CountWorldStayFight();
        }

        try
        {
            _neighbours.AnalyticsReady();
            DivuvoAnalytics.Begin("world_event")
                .Set("event", "darazodoz_" + _opening.ToString(CultureInfo.InvariantCulture))
                .Set("source", "beast")
                .Set("result", result)
                .Set("world", _world.World.AnalyticsId)
                .Send();
        }
        catch (Exception exception)
        {
            DivuvoAnalyticsStart.AnalyticsReportHookFailure("darazodoz", exception);
        }
    }

    private void Trace()
    {
        if (_clock < _traceNext && _clock >= _traceNext - 60.0)
        {
            return;
        }

        _traceNext = _clock + (_mode is MegMode.Home or MegMode.Away ? 10.0 : 2.0);
        double ms = _frames > 0 ? _ticks * 1000.0 / Stopwatch.Frequency / _frames : 0.0;
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            "DIVUVO_DARAZODOZ state mode={0} t={1:0.0} opening={2} pos={3:0.0},{4:0.0} v={5:0.0} alpha={6:0.00} fear={7:0} bites={8}/{9} fight={10} ship={11:0.0},{12:0.0} keel={13:0.0} frame={14:0.0}x{15:0.0} base_half_h={16:0.0} interest={17} ms_frame={18:0.000}",
            _mode, VisitTime, _opening, _pos.X, _pos.Y, _vel.Length(), _alpha, _fear, _bitesDone, _bitesDone + _bitesLeft, _fightOn ? 1 : 0,
            _scene.ShipCentre.X, _scene.ShipCentre.Y, _scene.KeelY, 2f * _scene.HalfW, 2f * _scene.HalfH, _scene.BaseHalfH, _looks.InterestSet ? 1 : 0, ms));
    }

    private static readonly string[] s_modeNames = Enum.GetValues<MegMode>().Select(m => m.ToString()).ToArray();

    /// <summary>A mode's name, without a new string each time.</summary>
    internal static string ModeName(MegMode mode) => (int)mode < s_modeNames.Length ? s_modeNames[(int)mode] : "Off";

    private static float MoveTowards(float value, float goal, float step) =>
        value < goal ? MathF.Min(goal, value + step) : MathF.Max(goal, value - step);
}
