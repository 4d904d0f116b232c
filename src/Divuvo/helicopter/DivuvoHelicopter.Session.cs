using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Divuvo.Common;
using Divuvo.Engine.Logging;
using Divuvo.Engine.UI;
using Divuvo.Features;
using Divuvo.Tools;
using Raylib_cs;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Helicopter;

// The helicopter's spine: the frame in its order, the state machine, spawn, park, unpark and leave, the measured
// frame, the flight box and the ship it senses.
internal sealed partial class DivuvoHelicopter : IDivuvoFeature
{
    void IDivuvoFeature.Frame(in DivuvoFeatureFrame frame) => Frame(frame);

    /// <summary>After plane mode's frame: its drawings through the plane game's view.</summary>
    void IDivuvoFeature.Draw(in DivuvoFeatureFrame frame) => DrawPlanePasses();

    void IDivuvoFeature.Rebase(float offsetX) => Rebase(offsetX);

    /// <summary>A new session: the helicopter starts it at its next frame, on that frame's clock, and notes when the
    /// session is first shown.</summary>
    void IDivuvoFeature.BeginSession(ulong sessionId) => _heliSessionBegun = _heliShownBegun = false;

    public const float LengthShare = 0.25f, ArtLength = 20.5f, ReferenceFrameWidth = 176f, BoxHalfWidths = 1.7f, CeilingShare = 1.25f;
    public const float SpawnDelaySeconds = 1.2f, Substep = 1f / 120f, SeaDiveDepth = 30f, RecallSeconds = 1.5f, RecallArrivingSeconds = 2.5f;
    public const int MaxSubsteps = 12;

    private readonly IDivuvoHelicopterHost? _host;
    private readonly IDivuvoHelicopterWorld? _neighbours;
    private readonly IDivuvoHelicopterRentRoads? _rentRoads;
    private readonly Framing.IDivuvoSceneInterest? _sceneCamera;
    private readonly DivuvoHelicopterFlight _heli = new();
    private readonly DivuvoHelicopterClock _clock = new();
    private readonly DivuvoHelicopterSeaLevel _sea = new();
    private readonly DivuvoHelicopterParkTools _tools;
    private readonly DivuvoHelicopterCameraHold _camera;
    private readonly DivuvoHelicopterSaucerBeam _beam;
    private readonly DivuvoHelicopterSaucerCrash _saucerCrash;
    private readonly DivuvoHelicopterRentDock _dock;
    private readonly DivuvoHelicopterCargo _cargo;
    private readonly DivuvoHelicopterShipSense _ship;
    private readonly DivuvoHelicopterPieces _pieces;
    private readonly DivuvoHelicopterMarks _marks;
    private readonly DivuvoHelicopterHazards _hazards;
    private readonly DivuvoHelicopterClaw _claw;
    private DivuvoHelicopterRent? _rent;
    private DivuvoHelicopterState _heliState;
    private DivuvoHelicopterKind _heliKind = DivuvoHelicopterKind.Delivery;
    private DivuvoHelicopterView? _heliView;
    private DivuvoHelicopterAudio? _heliAudio;
    private bool _heliFaulted, _heliOptionsRead, _kindRestored;
    /// <summary>The helicopter started the running session, and noted when it was first shown (false from a new
    /// session until its first frame).</summary>
    private bool _heliSessionBegun, _heliShownBegun;
    private double _heliShownSince, _heliTraceUntil, _heliTraceNext;
    private bool _heliShown, _heliFrameKnown;
    private float _heliBaseHalfHeight, _heliBaseHalfWidth, _heliCeilingAboveSea;
    private float _heliAge, _heliLostAge, _heliOutOfSight, _heliBoxSlackLeft, _heliBoxSlackRight, _heliLastWind;
    private Vector2 _heliParkedAt, _heliArriveTarget;
    private float _heliParkedAcross;

    /// <summary>The ship's centre the parked station last followed (m, world x).</summary>
    private float _heliParkedCentreX;

    /// <summary>A move of the ship's centre larger than this between two frames is the frame leaping to another piece
    /// of a broken ship, not the ship sailing (m).</summary>
    private const float ParkedCentreLeap = 12f;
    private int _heliSpawns, _heliParks, _heliUnparks, _heliDismissals, _heliRecalls, _heliActions, _heliSecondActions;
    private int _leavePresses, _actionPresses, _secondPresses, _heliActionsThisFlight;
    private long _heliTicks;
    private ulong _heliFrames;
    private DivuvoCameraView _view;
    private double _realTime;

    /// <summary>The camera's view this frame: centre, half height and aspect.</summary>
    internal readonly record struct DivuvoCameraView(float X, float Y, float HalfHeight, float Aspect)
    {
        public float HalfWidth => HalfHeight * Aspect;
    }

    public DivuvoHelicopter()
        : this(null, null, null, null)
    {
    }

    /// <summary>A helicopter in a game: the host for the tool in hand and its own gestures, the features beside it,
    /// its rentals' roads and the camera's scene interest (all null in a test without a game).</summary>
    public DivuvoHelicopter(IDivuvoHelicopterHost? host, IDivuvoHelicopterWorld? neighbours, IDivuvoHelicopterRentRoads? rentRoads,
        Framing.IDivuvoSceneInterest? sceneCamera, params IDivuvoEngineGesture[] otherEngineGestures)
    {
        _otherEngineGestures = otherEngineGestures;
        _host = host;
        _neighbours = neighbours;
        _rentRoads = rentRoads;
        _sceneCamera = sceneCamera;
        _tools = new DivuvoHelicopterParkTools(this);
        _camera = new DivuvoHelicopterCameraHold(this);
        _beam = new DivuvoHelicopterSaucerBeam(this);
        _saucerCrash = new DivuvoHelicopterSaucerCrash(this);
        _dock = new DivuvoHelicopterRentDock(this);
        _cargo = new DivuvoHelicopterCargo(this);
        _ship = new DivuvoHelicopterShipSense(this);
        _pieces = new DivuvoHelicopterPieces(this);
        _marks = new DivuvoHelicopterMarks(this);
        _hazards = new DivuvoHelicopterHazards(this);
        _claw = new DivuvoHelicopterClaw(this);
    }

    internal DivuvoHelicopterState State => _heliState;

    /// <summary>The helicopter crashed: it is lost until the player asks for another.</summary>
    internal void MarkLost()
    {
        _heliLostAge = 0f;
        _heliState = DivuvoHelicopterState.Lost;
    }

    /// <summary>Seconds since the helicopter was lost.</summary>
    internal float LostAge => _heliLostAge;

    internal DivuvoHelicopterKind Kind => _heliKind;

    internal DivuvoHelicopterFlight Flight => _heli;

    /// <summary>The kinds' engine tools: saw, ball, whirl drill, hollow and nose bur.</summary>
    internal DivuvoHelicopterParkTools Tools => _tools;

    /// <summary>What the helicopter asks of the camera, and when it takes it.</summary>
    internal DivuvoHelicopterCameraHold Camera => _camera;

    /// <summary>The saucer's beam field and its tractor.</summary>
    internal DivuvoHelicopterSaucerBeam Beam => _beam;

    /// <summary>What a crashed saucer becomes: shards, halves, pieces and its pilot.</summary>
    internal DivuvoHelicopterSaucerCrash SaucerCrash => _saucerCrash;

    /// <summary>The call button, the picker dock and the rent of the kinds.</summary>
    internal DivuvoHelicopterRentDock Dock => _dock;

    /// <summary>The delivery kind's parcels until they are handed to the falling loads.</summary>
    internal DivuvoHelicopterCargo Cargo => _cargo;

    /// <summary>What the helicopter senses of the ship this frame.</summary>
    internal DivuvoHelicopterShipSense Ship => _ship;

    /// <summary>The thrown blades and the particles of the helicopter and its wrecks.</summary>
    internal DivuvoHelicopterPieces Pieces => _pieces;

    /// <summary>What hurts the helicopter and the wrecks it leaves.</summary>
    internal DivuvoHelicopterHazards Hazards => _hazards;

    /// <summary>The crane's claw and the tug's hook.</summary>
    internal DivuvoHelicopterClaw Claw => _claw;

    internal DivuvoHelicopterView? View => _heliView;

    internal DivuvoHelicopterAudio? Audio => _heliAudio;

    internal bool Faulted => _heliFaulted;

    internal float Scale => _heliScale;

    /// <summary>How much faster than at the reference view the helicopter flies: its thresholds of speed scale with it.</summary>
    internal float SpeedScale => _heliSpeedScale;

    internal float SeaLevel => _sea.Level;

    internal bool FrameKnown => _heliFrameKnown;

    internal (int Spawns, int Parks, int Unparks, int Dismissals, int Recalls) Counts => (_heliSpawns, _heliParks, _heliUnparks, _heliDismissals, _heliRecalls);

    internal (int Actions, int Second, int Drops) ActionCounts => (_heliActions, _heliSecondActions, _cargo.Drops);

    /// <summary>Mean milliseconds a helicopter frame took, 0 before the first.</summary>
    internal double MeanFrameMilliseconds => _heliFrames == 0 ? 0 : _heliTicks * 1000.0 / Stopwatch.Frequency / _heliFrames;

    /// <summary>The ship points the helicopter sensed this frame (solid ones).</summary>
    internal int SensedPoints => _ship.SensedPoints;

    /// <summary>The rentals of the kinds.</summary>
    internal DivuvoHelicopterRent Rent => _rent ??= new DivuvoHelicopterRent(_rentRoads?.Preferences, () => _rentRoads?.RentNowSeconds ?? DateTimeOffset.UtcNow.ToUnixTimeSeconds(),
        kind => (_rentRoads?.RentConfig ?? Meta.RemoteConfig.DivuvoHelicopterRentConfig.Code).RentSecondsOf(kind));

    /// <summary>The current kind's rent runs.</summary>
    internal bool Available => Rent.RentedOf(_heliKind.Id);

    /// <summary>The "ufo" kind is the saucer: flown like the others, its beam and laser are the saucer tool's.</summary>
    internal bool SaucerFlies => _heliKind.Rotorless;

    /// <summary>The player wants a helicopter: the tool is in hand, not in the empty world or the first-run lesson.</summary>
    internal bool Wanted => _host is not null && _neighbours is { } world && world.SelectedTool == DivuvoToolSelection.Helicopter
        && !world.HelicopterBarred;

    /// <summary>In the world and drawn: arriving, flying, leaving or parked.</summary>
    internal bool InWorld => _heliState is DivuvoHelicopterState.Arriving or DivuvoHelicopterState.Flying or DivuvoHelicopterState.Leaving
        or DivuvoHelicopterState.Parked;

    /// <summary>The helicopter has the keys: while it is flown they fly it rather than the ship (and while the saucer
    /// is in hand, Space and E hold its beam and laser).</summary>
    internal bool HoldsKeys => (Wanted && _heliState is DivuvoHelicopterState.Flying or DivuvoHelicopterState.Arriving)
        || SaucerInHand;

    /// <summary>The rented saucer is the tool in hand: the helicopter's controls show its beam and laser buttons in
    /// place of the stick (a press on the world steers it).</summary>
    internal bool SaucerInHand => SaucerFlies && _host is not null && _neighbours is { } world && world.SelectedTool == DivuvoToolSelection.Helicopter
        && !world.HelicopterBarred
        && Available;

    /// <summary>The helicopter frame ran and showed something.</summary>
    internal bool Shown => _heliShown;

    /// <summary>Switches the current kind: a flying helicopter of another kind is removed and the new one comes when
    /// wanted.</summary>
    internal void SetKind(DivuvoHelicopterKind kind)
    {
        if (kind is null || ReferenceEquals(kind, _heliKind))
        {
            return;
        }

        // What the old kind held or left goes with it: the claw lets go (not thrown), the saucer's pilot, the wrecks,
        // blades and parcels, all drawn from the old kind's pictures.
        _claw.LetGoOfGrip();
        _tools.ResetParkTools();
        _heliKind = kind;
        _kindRestored = true;
        _saucerCrash.UfoPilot.Forget();
        _hazards.ForgetWrecks();
        _cargo.ForgetCargo();
        Divuvo.Localisation.ReferenceControlText.HelicopterNameKey = kind.Ability == DivuvoHelicopterAbility.Beam ? kind.NameKey : null;
        DivuvoHelicopterSprites.Ufo = kind.Ability == DivuvoHelicopterAbility.Beam;
        if (_heliState != DivuvoHelicopterState.None)
        {
            _heliState = DivuvoHelicopterState.None;
        }

        Log.Info("DIVUVO_HELI kind=" + kind.Id + " ability=" + kind.Ability);
    }

    /// <summary>Test seam: the saucer is the kind in hand, rented.</summary>
    internal void QaFlySaucer()
    {
        SetKind(DivuvoHelicopterKind.Ufo);
        Rent.StartOf(DivuvoHelicopterKind.Ufo.Id, 3600);
    }

    /// <summary>The side it leaves the view by (1 right, -1 left), and when it last left the pad (-infinity before).</summary>
    internal (int LeaveSide, double UnparkedAt) Departure => (_heliLeaveSide, _heliUnparkedAt);

    /// <summary>The tool to go back to from the helicopter.</summary>
    internal DivuvoToolSelection ToolToGoBackTo() =>
        _heliToolBefore is DivuvoToolSelection.Camera or DivuvoToolSelection.Helicopter ? DivuvoToolSelection.Smash : _heliToolBefore;

    /// <summary>The stored kind comes back once, at the first frame; an unknown launch option is logged and ignored.</summary>
    internal void ReadOptions()
    {
        if (_heliOptionsRead)
        {
            return;
        }

        _heliOptionsRead = true;
        RestoreKind();
        string? option = LaunchKind ?? Divuvo.Features.DivuvoLaunchOptions.ReadCommandLine("divuvo_heli_kind");
        if (!string.IsNullOrEmpty(option))
        {
            if (DivuvoHelicopterKind.IsKnown(option))
            {
                SetKind(DivuvoHelicopterKind.ById(option));
            }
            else
            {
                Log.Warning("DIVUVO_HELI option_ignored divuvo_heli_kind=" + option);
            }
        }
    }

    /// <summary>The kind a test asks for in place of the launch option "divuvo_heli_kind".</summary>
    internal string? LaunchKind { get; set; }

    /// <summary>The stored kind, read once (the dock and the call button read it before the first frame too).</summary>
    internal void RestoreKind()
    {
        if (_kindRestored || _host is null)
        {
            return;
        }

        _kindRestored = true;
        SetKind(Rent.StoredKind());
        KeepKindToWorld();
    }

    /// <summary>The helicopter tool was picked (or put down): remembers where to go back to.</summary>
    internal void Picked(bool inHand, DivuvoToolSelection previous)
    {
        if (!inHand)
        {
            return;
        }

        // The launch option's kind counts from the first pick, before the helicopter's first frame.
        ReadOptions();
        if (previous != DivuvoToolSelection.Helicopter)
        {
            _heliToolBefore = previous;
        }

        if (!Available && (_host is null || _neighbours?.HelicopterBarred != true))
        {
            Log.Info("DIVUVO_HELI_RENT needs_rent kind=" + _heliKind.Id + " from=pick");
            _dock.RentAsk("other");
        }
    }

    /// <summary>Counts a press of the leave, action or second-ability buttons (or their keys) for the next frame.</summary>
    internal void PressLeave() => _leavePresses++;

    internal void PressAction() => _actionPresses++;

    internal void PressSecond() => _secondPresses++;

    /// <summary>The per-frame driver, first among the feature frames.</summary>
    internal void Frame(in DivuvoFeatureFrame frame)
    {
        if (_heliFaulted || _host is not { } host || _neighbours is not { Running: true } || frame.Snapshot is not { } snapshot)
        {
            _hazards.SkipFrame();
            return;
        }

        _realTime = frame.Clock;
        _beam.UpdateBeamFieldFrame(snapshot);
        _view = new DivuvoCameraView(frame.Framing.CentreX, frame.Framing.CentreY, frame.Framing.Height / 2f,
            frame.Framing.Height > 0f ? frame.Framing.Width / frame.Framing.Height : 1f);
        // The time a session was first shown is the clock of the first frame that shows it.
        if (!_heliShownBegun)
        {
            _heliShownBegun = true;
            _heliShownSince = frame.Clock;
        }
        else if (_neighbours?.LoadingScreenVisible == true)
        {
            _heliShownSince = frame.Clock;
        }

        _dock.UpdateControls(frame);
        bool wanted = Wanted;
        if (!wanted && _heliState == DivuvoHelicopterState.None && !_hazards.Leftovers && !_beam.DropWatch.Watching)
        {
            if (_heliShown)
            {
                Hide();
            }

            _hazards.SkipFrame();
            return;
        }

        long started = Stopwatch.GetTimestamp();
        try
        {
            ReadOptions();
            if (_heliView is { } old && !ReferenceEquals(old.Kind, _heliKind))
            {
                old.Dispose();
                _heliView = null;
            }

            if (_heliView is null)
            {
                _heliView = new DivuvoHelicopterView(_heliKind, _neighbours?.Shaders);
                _heliAudio ??= new DivuvoHelicopterAudio();
                _heliSessionBegun = false;
            }

            RebuildViewIfDue();

            double clock = _clock.Smooth(host.SimulationSeconds, frame.DeltaSeconds);
            // Started in the frame rather than in BeginSession: the helicopter's session starts at the frame's smoothed
            // clock, after its view is made.
            if (!_heliSessionBegun)
            {
                BeginSession(snapshot, clock);
            }

            float dt = _clock.Advance(clock);
            UpdateSeaLevel(snapshot, dt);
            _ship.GatherShip(snapshot);
            _hazards.UseFrame(snapshot);
            _claw.MeasureClawLoad(snapshot);
            if (StepLeave())
            {
                wanted = Wanted;
            }

            StepState(wanted, dt);
            StepActions(dt);
            _cargo.StepCargo(dt);
            StepKindGuarded(dt);
            _hazards.StepHazards(dt);
            if (dt > 0f)
            {
                int n = Math.Clamp((int)MathF.Ceiling(dt / Substep), 1, MaxSubsteps);
                float wind = snapshot.WindRenderState.CurrentX / 3.6f;
                float gust = (wind - _heliLastWind) / n;
                _heliLastWind = wind;
                _hazards.GatherNear(dt);
                for (int i = 0; i < n; i++)
                {
                    StepPhysics(dt / n, wind, gust);
                    for (int w = 0; w < _hazards.WreckCount; w++)
                    {
                        _hazards.StepWreck(w, dt / n, wind);
                    }
                }

                KeepInSight(dt);
                _pieces.StepBlades(dt);
                _pieces.StepEffects(dt);
                _beam.StepDropWatch();
                _saucerCrash.StepUfoPilot(dt);
            }

            _camera.UpdateCamera(dt);
            Draw();
            if (_heliKind.Ability != DivuvoHelicopterAbility.Beam)
            {
                _neighbours?.SaucerPictures?.HideUfoCount();
            }

            UpdateAudio(dt, frame.DeltaSeconds);
            Trace(dt);
            _heliShown = true;
        }
        catch (Exception exception)
        {
            _heliFaulted = true;
            Log.Error("DIVUVO_HELI fault " + exception);
            try
            {
                Hide();
            }
            catch (Exception)
            {
                // Already switched off; the hide is a courtesy.
            }
        }
        finally
        {
            _heliTicks += Stopwatch.GetTimestamp() - started;
            _heliFrames++;
        }
    }

    /// <summary>The kind's ability in its own guard: one that throws is logged once and switched off until the next
    /// ship, the tools it held let go; the helicopter flies on without it.</summary>
    private void StepKindGuarded(float dt)
    {
        if (_heliKindFault == _heliKind.Id)
        {
            return;
        }

        try
        {
            _tools.StepParkTool(dt);
        }
        catch (Exception exception)
        {
            _heliKindFault = _heliKind.Id;
            _heliKindFaults++;
            Log.Error("DIVUVO_HELI kind_fault kind=" + _heliKind.Id + " ability=" + _heliKind.Ability + " off_until=next_ship " + exception);
            try
            {
                _tools.ResetParkTools();
            }
            catch (Exception)
            {
                // Already off; letting go of its tools is a courtesy.
            }
        }
    }

    private string? _heliKindFault;
    private int _heliKindFaults;

    /// <summary>The kind whose ability threw on this ship (null while none did).</summary>
    internal string? KindFault => _heliKindFault;

    internal int KindFaults => _heliKindFaults;

    /// <summary>Test seam: the kind's ability step throws once, as a fault in it would.</summary>
    internal Action? QaKindStepHook { get; set; }

    private void BeginSession(IDivuvoSnapshotView snapshot, double clock)
    {
        _heliKindFault = null;
        _clock.Reset(clock);
        _heliSessionBegun = true;
        _heliFrameKnown = false;
        _sea.Forget();
        _saucerCrash.UfoPilot.Forget();
        _beam.ForgetDrop();
        _hazards.ForgetHazards();
        _cargo.ForgetCargo();
        _tools.ResetParkTools();
        _heliLastWind = snapshot.WindRenderState.CurrentX / 3.6f;
        _neighbours?.FlightEnded("ship", _heliKind.Id);
        if (_heliState != DivuvoHelicopterState.None)
        {
            _heliState = DivuvoHelicopterState.None;
        }

        KeepKindToWorld();
    }

    /// <summary>A kind the world keeps out gives way to the first kind it lets in (never the saucer); when it keeps
    /// every kind out nothing changes.</summary>
    internal void KeepKindToWorld()
    {
        if (_neighbours is not { } world || !world.KindHiddenHere(_heliKind.Id))
        {
            return;
        }

        foreach (DivuvoHelicopterKind kind in DivuvoHelicopterKind.All)
        {
            if (kind.Id != DivuvoHelicopterKind.Ufo.Id && !world.KindHiddenHere(kind.Id))
            {
                Log.Info("DIVUVO_HELI_RENT kind_hidden world=" + world.WorldId + " kind=" + _heliKind.Id + " instead=" + kind.Id);
                SetKind(kind);
                return;
            }
        }
    }

    private int _heliViewRebuildFrames = -1, _heliViewRebuilds;

    /// <summary>The app came back (focus or restore): the drawing is made again in the third frame from now, and the
    /// trace runs for 10 s.</summary>
    internal void NoteResumed()
    {
        if (_heliView is not null)
        {
            _heliViewRebuildFrames = 2;
        }

        _heliTraceUntil = Math.Max(_heliTraceUntil, _realTime + 10.0);
        _heliTraceNext = 0;
        Log.Info("DIVUVO_HELI resumed state=" + _heliState + " frame=" + (_neighbours?.FrameCount ?? 0));
    }

    /// <summary>Counts down to the rebuild a resume asked for; the flight and its session go on meanwhile.</summary>
    private void RebuildViewIfDue()
    {
        if (_heliViewRebuildFrames < 0)
        {
            return;
        }

        int n = _heliViewRebuildFrames--;
        if (n != 0 || _heliView is not { } old)
        {
            return;
        }

        bool drawing = old.Drawing;
        old.Dispose();
        _heliView = new DivuvoHelicopterView(_heliKind, _neighbours?.Shaders);
        _heliViewRebuilds++;
        Log.Info("DIVUVO_HELI view_rebuilt n=" + _heliViewRebuilds + " state=" + _heliState + " drawing_before=" + (drawing ? 1 : 0));
    }

    /// <summary>Drawings made again after resumes.</summary>
    internal int ViewRebuilds => _heliViewRebuilds;

    /// <summary>Every stored world x moves with a recentre of the world.</summary>
    internal void Rebase(float offset)
    {
        if (offset == 0f || !float.IsFinite(offset))
        {
            return;
        }

        _heli.Rebase(offset);
        _hazards.Rebase(offset);
        _pieces.Rebase(offset);
        _saucerCrash.UfoPilot.Rebase(offset);
        _tools.RebaseParkTools(offset);
        _claw.RebaseClaw(offset);
        _cargo.RebaseCargo(offset);
        _heliParkedAt.X += offset;
        _heliParkedCentreX += offset;
        _heliArriveTarget.X += offset;
        _ship.RebaseShip(offset);
    }

    private void UpdateSeaLevel(IDivuvoSnapshotView snapshot, float dt)
    {
        _seaSlices = snapshot.OceanDetailedSlices;
        int n = (int)Math.Min(snapshot.SnapshotInfo.OceanDetailedSliceCount, (uint)_seaSlices.Length);
        _seaHeightAt ??= i => _seaSlices[i].FrontLine;
        _sea.Update(n, _seaHeightAt, dt);
        _seaSlices = [];
    }

    // The slices of the frame being read and the one reader of them, made once (no closure a frame).
    private OceanDetailedSlice[] _seaSlices = [];
    private Func<int, float>? _seaHeightAt;

    internal float SeaAt(float x) => _host is { } host && host.SeaY(x, out float y) ? y : _sea.Level;

    /// <summary>The frame scale, measured once per session once the sea level is known: the body is a quarter of the
    /// view's height, speeds follow the view's width.</summary>
    private bool MeasureFrame()
    {
        if (_heliFrameKnown)
        {
            return true;
        }

        if (!_sea.Known)
        {
            return false;
        }

        float h = _view.HalfHeight / MathF.Max(1f, _sceneCamera?.SceneInterestScale ?? 1f);
        if (h <= 1f)
        {
            return false;
        }

        _heliBaseHalfHeight = h;
        _heliBaseHalfWidth = h * MathF.Max(_view.Aspect, 0.5f);
        _heliFrameKnown = true;
        _heliCeilingAboveSea = MathF.Max((h + _view.Y - _sea.Level) * CeilingShare, 30f);
        _heliScale = Math.Clamp(h * 0.5f / ArtLength, 0.35f, 4f) * ScaleOption;
        _heliSpeedScale = Math.Clamp(2f * _heliBaseHalfWidth / ReferenceFrameWidth, 0.4f, 4f);
        return true;
    }

    private bool StepLeave()
    {
        int presses = _leavePresses;
        _leavePresses = 0;
        if (presses == 0 || _heliState is not (DivuvoHelicopterState.Arriving or DivuvoHelicopterState.Flying))
        {
            return false;
        }

        DivuvoToolSelection back = ToolToGoBackTo();
        Log.Info("DIVUVO_HELI_RENT dismissed kind=" + _heliKind.Id + " state=" + _heliState + " back=" + DivuvoToolCatalog.Name(back));
        _neighbours?.FlightEnded("dismissed", _heliKind.Id);
        Leave();
        _heliDismissals++;
        _host?.SelectTool(back);
        return true;
    }

    private void StepState(bool wanted, float dt)
    {
        switch (_heliState)
        {
            case DivuvoHelicopterState.None:
                if (wanted && _hazards.CrashPending)
                {
                    // Picked again after a crash: a new helicopter is asked for at once.
                    _heliState = DivuvoHelicopterState.Lost;
                    _heliLostAge = DivuvoHelicopterHazards.LostButtonDelay;
                    _hazards.AgainPressed();
                }
                else if (wanted && Available && _realTime - _heliShownSince > SpawnDelaySeconds)
                {
                    Spawn();
                }
                else if (wanted && !Available)
                {
                    // In hand with no rent running: the player goes back to the tool before it.
                    _dock.SendBackLater();
                }

                break;
            case DivuvoHelicopterState.Arriving:
            case DivuvoHelicopterState.Flying:
                if (!wanted)
                {
                    Park();
                    break;
                }

                _heliAge += dt;
                ShrinkBoxSlack();
                if (_heliState == DivuvoHelicopterState.Arriving)
                {
                    _heliArriveTarget.Y = MathF.Max(_heliArriveTarget.Y, RotorsClearHeight(_heliArriveTarget.X));
                    bool there = Vector2.Distance(_heli.Position, _heliArriveTarget) < 3f * _heliScale && _heli.Velocity.Length() < 4f * _heliSpeedScale;
                    if (there || KeyboardStick() != Vector2.Zero || _heliAge > 4f)
                    {
                        _heliState = DivuvoHelicopterState.Flying;
                        _heliHandedOverAt = _clock.Seconds;
                    }
                }

                break;
            case DivuvoHelicopterState.Leaving:
                if (wanted)
                {
                    _heliState = DivuvoHelicopterState.Flying;
                    break;
                }

                _heliAge += dt;
                if (!InView(_heli.Position, 16f * _heliScale) || _heliAge > 8f)
                {
                    _heliState = DivuvoHelicopterState.None;
                    _neighbours?.FlightEnded("left", _heliKind.Id);
                    Log.Info("DIVUVO_HELI left n=" + _heliSpawns);
                }

                break;
            case DivuvoHelicopterState.Lost:
                _heliLostAge += dt;
                int again = _hazards.TakeAgainPresses();
                if (wanted && again > 0 && _heliLostAge > 0.3f)
                {
                    _hazards.AgainPressed();
                }
                else if (!wanted)
                {
                    _heliState = DivuvoHelicopterState.None;
                }

                break;
            case DivuvoHelicopterState.Parked:
                _heliAge += dt;
                if (!Available)
                {
                    Leave();
                }
                else if (wanted)
                {
                    Unpark();
                }
                else
                {
                    if (_ship.ShipKnown)
                    {
                        // The station keeps beside the ship as it sails, but when the ship breaks and its frame leaps
                        // to another piece the helicopter holds where it waits rather than chase that piece.
                        if (MathF.Abs(_ship.ShipCentre.X - _heliParkedCentreX) > ParkedCentreLeap)
                        {
                            _heliParkedAcross = _heliParkedAt.X - _ship.ShipCentre.X;
                        }

                        _heliParkedCentreX = _ship.ShipCentre.X;
                        _heliParkedAt.X = _ship.ShipCentre.X + _heliParkedAcross;
                    }

                    _heliParkedAt.Y = MathF.Max(_heliParkedAt.Y, LowestOverSea());
                    KeepParkedClearOfKeys();
                }

                break;
        }
    }

    /// <summary>Hides everything of the helicopter without changing its state.</summary>
    internal void Hide()
    {
        _heliShown = false;
        _neighbours?.SaucerPictures?.HideUfoCount();
        _camera.ReleaseCamera(_host?.CameraFollowsShip ?? true);
        _heliView?.Hide();
        _heliAudio?.Stop();
    }

    private float BoxCentreX => _ship.ShipKnown ? _ship.ShipCentre.X : _view.X;

    /// <summary>The flight box: around the ship (the camera without one), wider while arriving, leaving or parked.</summary>
    internal DivuvoHelicopterFlight.Limits Limits()
    {
        float centre = BoxCentreX, b = _heliBaseHalfWidth;
        float left = centre - (BoxHalfWidths * b), right = centre + (BoxHalfWidths * b);
        if (_heliState is DivuvoHelicopterState.Arriving or DivuvoHelicopterState.Leaving or DivuvoHelicopterState.Parked)
        {
            left -= 4f * b;
            right += 4f * b;
        }
        else if (_heliState == DivuvoHelicopterState.Flying)
        {
            left -= _heliBoxSlackLeft;
            right += _heliBoxSlackRight;
        }

        float ceiling = _sea.Level + _heliCeilingAboveSea;
        if (_heliKind.Ability == DivuvoHelicopterAbility.Beam && _neighbours is { } world && world.KrakenUfoCeiling(out float kraken))
        {
            // A saucer pulling against the kraken stays in the fight's picture.
            ceiling = MathF.Min(ceiling, kraken);
        }

        return new DivuvoHelicopterFlight.Limits(left, right, DiveFloor(), ceiling);
    }

    /// <summary>The winning kraken drags a flying saucer down onto the ship: its way sideways eases towards the ship's
    /// middle (at most 4 m/s) and it sinks at least 12 m/s.</summary>
    private void ApplyKrakenUfoDrag()
    {
        if (_heliState != DivuvoHelicopterState.Flying || _heliKind.Ability != DivuvoHelicopterAbility.Beam || _neighbours?.KrakenDragsUfo != true)
        {
            return;
        }

        Vector2 v = _heli.Velocity;
        float w = Math.Clamp(_ship.ShipCentre.X - _heli.Position.X, -4f, 4f);
        v.X = MathF.Abs(w - v.X) <= 1f ? w : v.X + MathF.Sign(w - v.X);
        v.Y = MathF.Min(v.Y, -Divuvo.World.Kraken.DivuvoKrakenPullers.UfoDragSpeed * MathF.Max(1f, _heliSpeedScale));
        _heli.Velocity = v;
    }

    private void BoxOvershoot(out float left, out float right)
    {
        float centre = BoxCentreX, b = BoxHalfWidths * _heliBaseHalfWidth, x = _heli.Position.X;
        left = MathF.Max(0f, centre - b - x);
        right = MathF.Max(0f, x - (centre + b));
    }

    private void ShrinkBoxSlack()
    {
        if (_heliBoxSlackLeft <= 0f && _heliBoxSlackRight <= 0f)
        {
            return;
        }

        BoxOvershoot(out float left, out float right);
        _heliBoxSlackLeft = MathF.Min(_heliBoxSlackLeft, left);
        _heliBoxSlackRight = MathF.Min(_heliBoxSlackRight, right);
    }

    /// <summary>Seconds of a push of the stick straight down that a hover over the ship leaves room for.</summary>
    public const float ShortPushSeconds = 0.5f;

    /// <summary>The lowest hover over the whole ship with room below the skids for a short push of the stick and its
    /// braking, and two scaled metres to spare.</summary>
    internal float HoverClearHeight() =>
        _ship.ShipTopOverall() + (_heliScale * (_heliKind.SkidDepth + 2f)) + DivuvoHelicopterFlight.DropOfPush(ShortPushSeconds, _heliSpeedScale);

    private float DiveFloor() => _sea.Level - (SeaDiveDepth * _heliScale);

    /// <summary>The lowest height over the sea the helicopter parks at or is recalled to: 6 of its sizes clear of the
    /// water under its skids, and at least 25 m while a sea beast is at the ship.</summary>
    internal float LowestOverSea()
    {
        float margin = 6f * _heliScale;
        if (_neighbours?.BeastsAtTheShip == true)
        {
            margin = MathF.Max(margin, BeastClearance);
        }

        return margin + _sea.Level + (_heliScale * _heliKind.SkidDepth);
    }

    /// <summary>Metres the helicopter keeps over the water (under its skids) at the least while a sea beast is at the
    /// ship.</summary>
    internal const float BeastClearance = 25f;

    /// <summary>The lowest height at x at which rotors and body clear the ship's top.</summary>
    internal float RotorsClearHeight(float x)
    {
        if (!_ship.ShipKnown)
        {
            return float.NegativeInfinity;
        }

        DivuvoHelicopterKind k = _heliKind;
        float spanLeft = k.MainHub.X - k.RotorRadius, spanRight = k.MainHub.X + k.RotorRadius, hub = k.MainHub.Y;
        if (k.HasSecondRotor)
        {
            spanLeft = MathF.Min(spanLeft, k.MainHub2.X - k.RotorRadius2);
            spanRight = MathF.Max(spanRight, k.MainHub2.X + k.RotorRadius2);
            hub = MathF.Min(hub, k.MainHub2.Y);
        }

        float reach = (_heliScale * MathF.Max(MathF.Abs(MathF.Min(spanLeft, k.Body.Min.X)), MathF.Abs(MathF.Max(spanRight, k.Body.Max.X)))) + 2f;
        float top = float.NegativeInfinity;
        for (float cx = x - reach; cx <= x + reach; cx += 1f)
        {
            top = MathF.Max(top, _ship.ShipTopAt(cx));
        }

        if (float.IsNegativeInfinity(top))
        {
            return top;
        }

        float clear = MathF.Max(top + (5f * _heliScale) - (_heliScale * hub), top + (_heliScale * (k.SkidDepth + 4f)));
        if (k.Ability == DivuvoHelicopterAbility.Saw)
        {
            clear = MathF.Max(clear, top + (_heliScale * (2f - k.Tool.Min.Y)));
        }

        return MathF.Min(clear, _sea.Level + (0.92f * _heliCeilingAboveSea));
    }

    private void StepPhysics(float h, float wind, float gust)
    {
        if (!InWorld)
        {
            return;
        }

        _heli.CarryCap = _beam.SaucerHolds ? DivuvoHelicopterSaucerBeam.HoldingCap : 0f;
        _heli.Step(h, Stick(), _heliSpeedScale, Limits(), wind, gust, 0f, _claw.ClawLoadShare);
        ApplyKrakenUfoDrag();
        _heli.Velocity += _hazards.TornadoPull * h;
        _hazards.Collide(h);
        if (_heliState != DivuvoHelicopterState.Lost)
        {
            _hazards.TouchSea();
        }
    }

    /// <summary>The arrow or W, A, S, D keys steer the helicopter this frame.</summary>
    internal bool KeysSteer => KeyboardStick() != Vector2.Zero;

    private Vector2 KeyboardStick() => _neighbours is { } keys
        ? DivuvoHelicopterStickShape.Keys(keys.KeyHeld(KeyboardKey.Left) || keys.KeyHeld(KeyboardKey.A), keys.KeyHeld(KeyboardKey.Right) || keys.KeyHeld(KeyboardKey.D),
            keys.KeyHeld(KeyboardKey.Up) || keys.KeyHeld(KeyboardKey.W), keys.KeyHeld(KeyboardKey.Down) || keys.KeyHeld(KeyboardKey.S))
        : Vector2.Zero;

    /// <summary>The stick the flight law gets: towards the arrival or parking point, the player's keys (or the
    /// on-screen stick) while flying, full speed sideways while leaving.</summary>
    internal Vector2 Stick()
    {
        switch (_heliState)
        {
            case DivuvoHelicopterState.Arriving:
            case DivuvoHelicopterState.Parked:
                Vector2 target = _heliState == DivuvoHelicopterState.Arriving ? _heliArriveTarget : _heliParkedAt;
                Vector2 d = target - _heli.Position;
                return new Vector2(Math.Clamp(d.X / (0.3f * _heliBaseHalfWidth), -1f, 1f), Math.Clamp(d.Y / (0.3f * _heliBaseHalfHeight), -1f, 1f));
            case DivuvoHelicopterState.Flying:
                Vector2 keys = KeyboardStick();
                if (SaucerFlies && keys == Vector2.Zero && _neighbours?.SaucerGoal is { } goal)
                {
                    return _beam.SaucerStick(goal);
                }

                Vector2 touch = _dock.Controls?.StickValue ?? Vector2.Zero;
                return keys.LengthSquared() > touch.LengthSquared() ? keys : touch;
            case DivuvoHelicopterState.Leaving:
                return new Vector2(_heliLeaveSide, 0.25f);
            default:
                return Vector2.Zero;
        }
    }

    /// <summary>Whether a point lies within the view grown by <paramref name="margin"/> (shrunk when negative).</summary>
    internal bool InView(Vector2 point, float margin) =>
        MathF.Abs(point.Y - _view.Y) <= _view.HalfHeight + margin && MathF.Abs(point.X - _view.X) <= _view.HalfWidth + margin;

    /// <summary>A helicopter that has been out of view too long is brought back to the view's edge.</summary>
    private void KeepInSight(float dt)
    {
        if (_heliState is not (DivuvoHelicopterState.Arriving or DivuvoHelicopterState.Flying) || !_heliFrameKnown)
        {
            _heliOutOfSight = 0f;
            return;
        }

        float hh = _view.HalfHeight, hw = _view.HalfWidth;
        Vector2 p = _heli.Position;
        bool side = MathF.Abs(p.X - _view.X) > hw;
        bool above = p.Y > _view.Y + hh;
        if (!side && !above)
        {
            _heliOutOfSight = 0f;
            return;
        }

        _heliOutOfSight += dt;
        bool grace = _heliState == DivuvoHelicopterState.Arriving || _realTime - _heliUnparkedAt < 2.5 || _realTime - _camera.CameraTakenAt < 2.5;
        if (_heliOutOfSight < (grace ? RecallArrivingSeconds : RecallSeconds))
        {
            return;
        }

        float m = 12f * _heliScale;
        DivuvoHelicopterFlight.Limits limits = Limits();
        Vector2 to = p;
        if (side)
        {
            _heli.Velocity.X = 0f;
            to.X = Math.Clamp(_view.X + (MathF.Sign(p.X - _view.X) * MathF.Max(0f, hw - (1.6f * m))), limits.MinX + m, limits.MaxX - m);
        }

        if (above)
        {
            _heli.Velocity.Y = MathF.Min(_heli.Velocity.Y, 0f);
            to.Y = _view.Y + hh - (1.2f * m);
        }

        // Never down into the ship under it, nor into what its claw carries there (held points are not sensed, so
        // it would sit inside them, and strike the mast as soon as the hold let go): no lower than its rotors clear.
        float lowest = MathF.Max(LowestOverSea(), RotorsClearHeight(to.X));
        if (to.Y < lowest)
        {
            to.Y = MathF.Min(p.Y, lowest);
            if (!side && MathF.Abs(to.Y - p.Y) < 0.01f)
            {
                return;
            }
        }

        _heli.Position = to;
        _heliOutOfSight = 0f;
        _heliRecalls++;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_HELI recalled n={0} state={1} from={2:0.0},{3:0.0} to={4:0.0},{5:0.0} cam={6:0.0},{7:0.0} half={8:0.0} interest={9}",
            _heliRecalls, _heliState, p.X, p.Y, to.X, to.Y, _view.X, _view.Y, hh, _camera.InterestSet ? 1 : 0));
    }

    /// <summary>The action and second-ability presses of this frame, while flying: the delivery kind drops a parcel
    /// from its bay; the abilities of the other kinds count their presses and mark the action used.</summary>
    private void StepActions(float dt)
    {
        int action = _actionPresses, second = _secondPresses;
        _actionPresses = _secondPresses = 0;
        if (_heliKind.Ability == DivuvoHelicopterAbility.Drop)
        {
            _cargo.StepDrops(dt, _heliState == DivuvoHelicopterState.Flying ? action : 0);
        }

        if (_heliState != DivuvoHelicopterState.Flying || _host is null)
        {
            return;
        }

        // A held button uses the ability as much as a press does: the saw and the drill work while held.
        if (action > 0 || _tools.ActionHeld)
        {
            Rent.MarkActionUsedOf(_heliKind.Id);
        }

        for (int i = 0; i < action; i++)
        {
            _heliActions++;
            _heliActionsThisFlight++;
            if (_claw.ClawKind)
            {
                _claw.CountPress();
            }

            Log.Info("DIVUVO_HELI action ability=" + _heliKind.Ability + " n=" + _heliActions);
        }

        if (second > 0 && _heliKind.HasSecondAbility)
        {
            _heliSecondActions += second;
            Log.Info("DIVUVO_HELI action ability=" + _heliKind.SecondAbility + " n=" + _heliSecondActions);
        }
    }

    private void UpdateAudio(float dt, float frameSeconds)
    {
        if (_heliAudio is null)
        {
            return;
        }

        float hum = 0f;
        if (InWorld)
        {
            float w = _view.HalfWidth, hh = _view.HalfHeight;
            float o = MathF.Max(MathF.Max(MathF.Abs(_heli.Position.X - _view.X) - w, MathF.Abs(_heli.Position.Y - _view.Y) - hh), 0f);
            hum = 1f - Math.Clamp(o / (0.6f * w), 0f, 1f);
            if (_heliState == DivuvoHelicopterState.Parked)
            {
                hum *= 0.6f;
            }
        }

        float step = MathF.Max(frameSeconds, dt);
        if (_heliKind.Rotorless)
        {
            // The saucer hums instead of beating a rotor; its beam sings higher as it swallows, its laser rises with
            // its charge and cries while it fires.
            (float beam, float beamPitch, float laser, float laserPitch) = _neighbours?.SaucerVoices ?? (0f, 1f, 0f, 1f);
            if (_beam.SaucerHolds)
            {
                beam = MathF.Max(beam, 1f);
            }

            _heliAudio.UpdateUfo(hum, beam, beamPitch, laser, laserPitch, _hazards.WreckBurning, dt <= 0f, step);
            return;
        }

        bool whirl = _heliKind.Ability == DivuvoHelicopterAbility.Twister && _tools.DrillOn;
        _heliAudio.Update(hum, _heli.RotorRate, fire: _hazards.WreckBurning, whirl, held: dt <= 0f, step);
    }

    /// <summary>The presence level the rotor eases to: 1 in view (0.6 parked), fading over 0.6 of the half width
    /// beyond the view's edge.</summary>
    internal static float Presence(Vector2 heli, float camX, float camY, float halfWidth, float halfHeight, bool parked)
    {
        float o = MathF.Max(MathF.Max(MathF.Abs(heli.X - camX) - halfWidth, MathF.Abs(heli.Y - camY) - halfHeight), 0f);
        return (1f - Math.Clamp(o / (0.6f * halfWidth), 0f, 1f)) * (parked ? 0.6f : 1f);
    }

    private void Trace(float dt)
    {
        if (_realTime < _heliTraceNext || _realTime > _heliTraceUntil)
        {
            return;
        }

        _heliTraceNext = _realTime + 0.5;
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            "DIVUVO_HELI trace state={0} age={1:0.00} pos={2:0.0},{3:0.0} v={4:0.0},{5:0.0} target={6:0.0},{7:0.0} ship={8:0.0} known={9} cam={10:0.0},{11:0.0} half={12:0.0} in_view={13} interest={14} quads={15} dt={16:0.000} clock={17:0.00} recalls={18}",
            _heliState, _heliAge, _heli.Position.X, _heli.Position.Y, _heli.Velocity.X, _heli.Velocity.Y, _heliArriveTarget.X, _heliArriveTarget.Y,
            _ship.ShipCentre.X, _ship.ShipKnown ? 1 : 0, _view.X, _view.Y, _view.HalfHeight, InView(_heli.Position, 0f) ? 1 : 0, _camera.InterestSet ? 1 : 0,
            _heliView?.QuadsLastFrame ?? -1, dt, _clock.Seconds, _heliRecalls));
    }

    /// <summary>Releases everything when the host goes away.</summary>
    public void Dispose()
    {
        _neighbours?.FlightEnded("quit", _heliKind.Id);
        _heliView?.Dispose();
        _heliView = null;
        _heliAudio?.Dispose();
        _heliAudio = null;
    }
}
