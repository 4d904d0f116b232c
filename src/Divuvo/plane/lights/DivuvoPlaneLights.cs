using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Divuvo.Audio;
using Divuvo.Crew;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Presentation;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Plane.Lights;

/// <summary>The plane's points as drawn this frame.</summary>
internal delegate ReadOnlySpan<Vector3> PlaneDrawnPoints();

/// <summary>A thunderbolt the world took, aimed at a target from a tap on a body point.</summary>
internal delegate void PlaneBoltAimed(Vector2 target, int tapped, ReadOnlySpan<ShipRenderVertex> points);

/// <summary>
/// The plane's lights and the watch on its power. Each frame of plane mode it binds the aircraft's outside lights to
/// its body, watches what can cut the power (a bolt landing on or near the generator, the generator torn off the main
/// piece or under water, a dead engine, a blackout asked by hand), runs the power's states, lets the cabin windows go
/// dark as the wave of darkness passes them (the passengers' panic runs along the seats with it), throws sparks where a
/// light is torn off, and draws the outside lights and the lit windows, brighter by night. A frame that throws is logged
/// and the outside lights and the power's watch stay off for the rest of the run (the cabin's windows keep their own
/// light); an aircraft without a lights table keeps its cabin lit plainly, with
/// one warning.
/// </summary>
internal sealed partial class DivuvoPlaneLights : IDisposable
{
    /// <summary>The plane a lights frame runs for: its id, its round (a new round is a new plane), its velocity, whether
    /// it is on screen (flying or on the sea) and whether its engine is dead.</summary>
    internal readonly record struct PlaneLightsPlane(string Id, int Round, Vector2 Velocity, bool Shown, bool EngineDead);

    /// <summary>A window's glow sits this far above its floor (m).</summary>
    public const float WindowAboveFloor = 1.05f;

    /// <summary>Half the side of a lit window pane's glow (m), and the night (0..1) from which it glows fully.</summary>
    public const float WindowPaneHalf = 0.4f, WindowPaneFullNight = 0.6f;

    /// <summary>Half the width and half the height of the airliner's painted glass (m): its pictured pane is 8 by 10
    /// pixels of a 16-pixel cell 0.7 m wide, and the lit glass spills a pixel past the paint's soft edge.</summary>
    public const float WindowGlassHalfAlong = 0.2f, WindowGlassHalfUp = 0.25f;

    private readonly DivuvoPlaneMode? _mode;
    private readonly DivuvoPlaneFlight? _flight;
    private readonly DivuvoPlanePeople? _people;
    private readonly DivuvoPlaneLooks? _looks;
    private readonly Func<DivuvoCrewDollWorld?>? _world;
    private readonly PlaneDrawnPoints? _drawn;
    private readonly DivuvoPlaneLightsPower _power = new();
    private readonly PlaneLightsBoltWatch _bolts = new();
    private readonly PlanePieces _pieces = new();
    private readonly PlaneLightsPanicWave _panic = new();
    private readonly PlaneLightsTelegraphFeed _telegraph = new();
    private readonly Func<float, float?> _progressOf;
    private readonly HashSet<string> _warnedPlanes = new(StringComparer.Ordinal);
    private LightningRenderSpec[] _specs = [];
    private int _specCount;
    private DivuvoPlaneLightsTable? _table;
    private int[] _anchors = [];
    private bool[] _dead = [];
    private int[] _spareAnchors = [];
    private bool[] _spareDead = [];
    private float[] _windowLevel = [];
    private Vector2[] _windowAt = [];
    private int _round = -1;
    private bool _bound;
    private ulong _piecesTopology = ulong.MaxValue;
    private int _piecesCount = -1;
    private DivuvoPlaneQuadView? _view;
    private bool _viewFailed;
    private float _boltFlicker;
    private uint _seed = 0x51ED27u;

    public DivuvoPlaneLights(DivuvoPlaneMode? mode, DivuvoPlaneFlight? flight, DivuvoPlanePeople? people, DivuvoPlaneLooks? looks,
        Func<DivuvoCrewDollWorld?>? world, PlaneDrawnPoints? drawn, DivuvoPlaneLightsClunk? clunk = null)
    {
        Clunk = clunk ?? new DivuvoPlaneLightsClunk();
        _mode = mode;
        _flight = flight;
        _people = people;
        _looks = looks;
        _world = world;
        _drawn = drawn;
        _progressOf = ProgressOf;
    }

    public DivuvoPlaneLightsPower Power => _power;

    /// <summary>The relay's clunk as the wave of darkness begins.</summary>
    public DivuvoPlaneLightsClunk Clunk { get; }

    /// <summary>Notices given to the hero bus this plane (the wave's start and the dark's).</summary>
    public int Ducks { get; private set; }

    /// <summary>Lights clock when the wave, the dark and the emergency lamps last began; -1 none this plane.</summary>
    public float WaveAt { get; private set; } = -1f;

    public float DarkAt { get; private set; } = -1f;

    public float EmergencyAt { get; private set; } = -1f;

    public PlaneLightsBoltWatch Bolts => _bolts;

    /// <summary>Lights seconds: the frames' time while bound.</summary>
    public float Clock { get; private set; }

    /// <summary>0 by day, 1 by night, from the plane's scene light.</summary>
    public float Night { get; private set; }

    /// <summary>The lights run on the present plane's table and body.</summary>
    public bool Bound => _bound;

    public DivuvoPlaneLightsTable? Table => _table;

    /// <summary>A blackout of the plane's lights, for checks by hand (reset with each new plane).</summary>
    public bool QaBlackout { get; set; }

    /// <summary>Called at the start of each lights frame; a check that throws from it sees how a fault is taken.</summary>
    internal Action? BeforeFrame { get; set; }

    /// <summary>Frames that threw (one: the lights are off from then on, for the rest of the run).</summary>
    public int Faults { get; private set; }

    /// <summary>A lights frame threw: the lights stay hidden for the rest of the run.</summary>
    public bool Faulted => Faults > 0;

    /// <summary>Warnings given for aircraft without a lights table.</summary>
    public int TableWarnings { get; private set; }

    public int BoltsNear { get; private set; }

    /// <summary>The battery still lives: no blackout, and its point on the plane's main piece out of the water. It
    /// keeps the cockpit's panes lit once the generator's power is gone.</summary>
    public bool BatteryAlive { get; private set; } = true;

    public int BoltsElectrics { get; private set; }

    /// <summary>Where sparks go (at, carrier velocity): the world's blast sparks; none, no sparks.</summary>
    public Action<Vector2, Vector2>? Sparks { get; set; }

    /// <summary>The sea's height at an x; null where there is none.</summary>
    public Func<float, float?>? SeaAt { get; set; }

    /// <summary>The plane's ship id in the session, whose telegraph controller feeds the lights; none, the engine
    /// side always feeds them.</summary>
    public Func<uint>? SelectedShipId { get; set; }

    /// <summary>The engine side's feed of the lights through the telegraph controller.</summary>
    public PlaneLightsTelegraphFeed Telegraph => _telegraph;

    /// <summary>The launch option "divuvo_plane_lights=0" (or "off") switches the plane's lights off for the run.</summary>
    public const string LaunchExtra = DivuvoLaunchOptions.Prefix + "plane_lights";

    private bool? _launchOff;

    /// <summary>The lights are switched off by launch option (read once).</summary>
    public bool LaunchOff
    {
        get
        {
            if (_launchOff is null)
            {
                string? option = DivuvoLaunchOptions.Read(LaunchExtra, out _);
                _launchOff = ReadLaunchOff(option);
                DivuvoLaunchOptions.ReportUnless(_launchOff.Value || option is "1" || string.Equals(option, "on", StringComparison.OrdinalIgnoreCase),
                    LaunchExtra, option, "0, off, 1 or on", "on");
            }

            return _launchOff.Value;
        }
    }

    /// <summary>"0" or "off" in any case switches the lights off; any other value, or none, leaves them on.</summary>
    public static bool ReadLaunchOff(string? value) => value == "0" || string.Equals(value, "off", StringComparison.OrdinalIgnoreCase);

    /// <summary>Seconds left of a sky-event brownout of the cabin; none, no brownout.</summary>
    public Func<float>? BrownoutSeconds { get; set; }

    /// <summary>Bursts of sparks thrown by lights torn off this session.</summary>
    public int SparksMade { get; private set; }

    /// <summary>Passengers made to react by the wave of darkness reaching their seats.</summary>
    public int Panicked => _panic.Panicked;

    /// <summary>The panic wave along the seats and the measure of the windows' going dark.</summary>
    public PlaneLightsPanicWave Panic => _panic;

    /// <summary>Outside lights lit and windows lit last frame.</summary>
    public int LitLastFrame { get; private set; }

    public int WindowsLitLastFrame { get; private set; }

    /// <summary>Window panes drawn lit from inside last frame (only after dark).</summary>
    public int PanesLitLastFrame { get; private set; }

    public int QuadsLastFrame => _view?.QuadCount ?? 0;

    /// <summary>Where a cabin window's glow was drawn last frame; NaN when it was not lit.</summary>
    public Vector2 WindowGlowAt(int window) => (uint)window < (uint)_windowAt.Length ? _windowAt[window] : new Vector2(float.NaN);

    /// <summary>Outside lights still on the plane (not torn off with a piece or drowned).</summary>
    public int AliveCount
    {
        get
        {
            int alive = 0;
            for (int k = 0; k < _dead.Length; k++)
            {
                alive += _dead[k] ? 0 : 1;
            }

            return alive;
        }
    }

    public int Count => _anchors.Length;

    private Vector2[] _lightAt = [];

    /// <summary>Where light <paramref name="k"/> was drawn last frame (world metres); NaN when it was not.</summary>
    public Vector2 At(int k) => (uint)k < (uint)_lightAt.Length ? _lightAt[k] : new Vector2(float.NaN);

    /// <summary>The body point a light rides on; -1 none.</summary>
    public int AnchorAt(int k) => _anchors[k];

    /// <summary>The light a window shows this frame: its cabin power's, under the plane's power.</summary>
    public float WindowLevel(int window) => (uint)window < (uint)_windowLevel.Length ? _windowLevel[window] : 0f;

    /// <summary>Lights kept for the cabin's windows (the cockpit's panes follow them).</summary>
    public int Windows => Math.Min(_windowLevel.Length, _people?.Windows ?? 0);

    /// <summary>Lights kept: the cabin's windows and then the cockpit's panes.</summary>
    public int Panes => _windowLevel.Length;

    /// <summary>Where a window's light was drawn last frame (world metres); NaN when it was not.</summary>
    public Vector2 DrawnWindowAt(int window) => (uint)window < (uint)_windowAt.Length ? _windowAt[window] : new Vector2(float.NaN);

    private long _ticks, _worstTicks;
    private long _frames;

    public double Milliseconds => _frames == 0 ? 0.0 : _ticks * 1000.0 / Stopwatch.Frequency / _frames;

    public double WorstMilliseconds => _worstTicks * 1000.0 / Stopwatch.Frequency;

    private long _ownTicks, _ownWorstTicks;

    /// <summary>The same, less the time spent writing the lights' log lines.</summary>
    public double OwnMilliseconds => _frames == 0 ? 0.0 : _ownTicks * 1000.0 / Stopwatch.Frequency / _frames;

    public double OwnWorstMilliseconds => _ownWorstTicks * 1000.0 / Stopwatch.Frequency;

    /// <summary>The strobes that flashed in the last drawing (at most two) and the landing light's glint: where, how
    /// bright, and whether it was a strobe.</summary>
    public const int StrobeLightsMost = 2;

    private readonly (Vector2 At, float Level, bool Strobe)[] _eventLights = new (Vector2, float, bool)[StrobeLightsMost + 1];
    private int _eventLightCount;

    /// <summary>The plane's own lights that light what is round them: its flashing strobes by night, and the glint of
    /// its landing light, from where the last frame drew them.</summary>
    public void AddEventLights(Divuvo.World.Lights.DivuvoEventLights lights)
    {
        if (_view is null || _viewFailed || _mode is not { Game: true } || LaunchOff || Faulted)
        {
            return;
        }

        for (int k = 0; k < _eventLightCount; k++)
        {
            (Vector2 at, float level, bool strobe) = _eventLights[k];
            if (strobe && Night > StrobeLightNight)
            {
                lights.AddCandidate(at.X, at.Y, StrobeLightRadius, 0.8f * level * Night, 1f, 1f, 1f);
            }
            else if (!strobe)
            {
                lights.AddCandidate(at.X, at.Y, LandingGlintRadius, 0.35f * level * Night, 1f, 0.94f, 0.82f);
            }
        }
    }

    /// <summary>A strobe lights its surroundings only after dusk; how far a strobe's and the landing glint's light
    /// reach, m.</summary>
    public const float StrobeLightNight = 0.25f, StrobeLightRadius = 9f, LandingGlintRadius = 8f;

    /// <summary>The frame of plane mode, after the plane's damage.</summary>
    public void Frame(in DivuvoFeatureFrame frame)
    {
        _eventLightCount = 0;
        _framing = frame.Framing;
        if (_mode is null || !_mode.Game || LaunchOff || frame.Snapshot is not { } snapshot)
        {
            _view?.Hide();
            return;
        }

        Run(snapshot, frame.DeltaSeconds, new PlaneLightsPlane(_mode.PlaneId, _mode.Sessions, _mode.Velocity, _mode.Flying || _mode.Impacted,
            _flight is { EngineDead: true }));
    }

    /// <summary>One lights frame of the plane as the mode flies it; whatever throws in it is taken here.</summary>
    internal void Run(IDivuvoSnapshotView snapshot, float dt, in PlaneLightsPlane plane)
    {
        if (Faulted)
        {
            WindowsOnly(snapshot, plane.Shown);
            return;
        }

        long start = Stopwatch.GetTimestamp(), logs = DivuvoPlaneLightsLog.Ticks;
        try
        {
            BeforeFrame?.Invoke();
            Step(snapshot, dt, plane);
        }
        catch (Exception e)
        {
            // A frame that throws would throw again: the lights go off for the rest of the run.
            Faults++;
            Log.Error("DIVUVO_PLANE_LIGHTS fault " + e);

            _view?.Hide();
        }

        long spent = Stopwatch.GetTimestamp() - start, own = Math.Max(0L, spent - (DivuvoPlaneLightsLog.Ticks - logs));
        _ticks += spent;
        _worstTicks = Math.Max(_worstTicks, spent);
        _ownTicks += own;
        _ownWorstTicks = Math.Max(_ownWorstTicks, own);
        _frames++;
    }

    /// <summary>After a fault: no outside lights, no power watch; the cabin's windows shown at their own light.</summary>
    private void WindowsOnly(IDivuvoSnapshotView snapshot, bool shown)
    {
        try
        {
            _eventLightCount = 0;
            ShadeNow = VignetteNow = 0f;
            _torches.Clear();
            _strips.Clear();
            TorchesLastFrame = StripsLastFrame = 0;
            Array.Clear(_level);
            ReadOnlySpan<ShipRenderVertex> points = snapshot.ShipPoints(0);
            points = points[..Math.Max(0, Math.Min(points.Length, (int)snapshot.SnapshotInfo.PositionCount))];
            int panes = _people?.Panes ?? 0;
            if (_windowLevel.Length != panes)
            {
                _windowLevel = new float[panes];
                _windowAt = new Vector2[panes];
            }

            for (int k = 0; k < panes; k++)
            {
                _windowLevel[k] = _people!.WindowLight(k);
            }

            Draw(points, _drawn is null ? default : _drawn(), shown && points.Length > 15, null);
        }
        catch (Exception)
        {
            // The windows alone could not be drawn either: nothing of the lights shows.
            _view?.Hide();
        }
    }

    private void Step(IDivuvoSnapshotView snapshot, float dt, in PlaneLightsPlane plane)
    {
        LastDeathLight = -1;
        LastDeath = Death.None;
        if (plane.Round != _round)
        {
            _round = plane.Round;
            NewPlane(plane.Id);
        }

        Look = ChosenLook;
        _lastSnapshot = snapshot;
        _lastShown = plane.Shown;

        dt = Math.Clamp(float.IsFinite(dt) ? dt : 0f, 0f, 0.1f);
        ReadOnlySpan<ShipRenderVertex> points = snapshot.ShipPoints(0);
        points = points[..Math.Max(0, Math.Min(points.Length, (int)snapshot.SnapshotInfo.PositionCount))];
        Night = NightSource?.Invoke() ?? NightOf(_looks?.LightSource);
        if (points.Length <= 15)
        {
            _view?.Hide();
            return;
        }

        ulong topology = snapshot.SnapshotInfo.Stamp.TopologyRevision;
        if (topology != _piecesTopology || points.Length != _piecesCount)
        {
            _piecesTopology = topology;
            _piecesCount = points.Length;
            _pieces.Build(points.Length, snapshot.TriangleIndices, (int)snapshot.TriangleIndexCount);
            if (_bound)
            {
                CountTriangles(snapshot.TriangleIndices, (int)snapshot.TriangleIndexCount, _trianglesNow);
            }
        }

        if (!_bound)
        {
            Bind(points);
            BindRecords(snapshot.TriangleIndices, (int)snapshot.TriangleIndexCount);
        }

        int battery = _people?.BatteryPoint ?? -1;
        BatteryAlive = !QaBlackout && (uint)battery < (uint)points.Length && _pieces.InMain(battery) && points[battery].Water < 0.5f;

        Clock += dt;
        ReadOnlySpan<Vector3> drawn = _drawn is null ? default : _drawn();
        _specs = snapshot.LightningRenderSpecs;
        _specCount = (int)Math.Min(snapshot.SnapshotInfo.LightningCount, (uint)_specs.Length);
        if (_table is not null)
        {
            WatchBolts(snapshot, points, drawn, plane.Velocity);
            bool fed = _telegraph.Feeds(snapshot.ElectricalControlDescriptors, snapshot.ElectricalControlStates, SelectedShipId?.Invoke() ?? 0u);
            WatchSources(points, plane.EngineDead, fed);
        }

        for (int k = 0; k < _anchors.Length; k++)
        {
            // A light torn off with its piece, or drowned, is gone for this plane; one torn off in the air throws
            // sparks where it was.
            int a = _anchors[k];
            bool torn = (uint)a >= (uint)points.Length || float.IsNaN(points[a].X) || !_pieces.InMain(a);
            if (!_dead[k] && (torn || points[a].Water >= 0.5f))
            {
                _dead[k] = true;
                if (a >= 0)
                {
                    LightDied(k, (uint)a >= (uint)points.Length || float.IsNaN(points[a].X) ? Death.Smashed : torn ? Death.Torn : Death.Drowned);
                }

                if (torn && (uint)a < (uint)points.Length)
                {
                    TornSparks(DivuvoPlaneLightsTable.At(points, drawn, a), plane.Velocity);
                }
            }
        }

        _power.Step(dt, QaBlackout);
        React(points);
        _boltFlicker = MathF.Max(0f, _boltFlicker - dt);
        LightWindows(points);
        MeasureLights(points, drawn, dt);
        StepDark(dt, points, drawn);
        Draw(points, drawn, plane.Shown, snapshot);
    }

    /// <summary>A new plane: its table, the power on, nothing seen.</summary>
    private void NewPlane(string planeId)
    {
        _power.Reset();
        _bolts.Clear();
        _telegraph.Reset();
        _bound = false;
        QaBlackout = false;
        BoltsNear = BoltsElectrics = Ducks = SparksMade = 0;
        _panic.Reset();
        WaveAt = DarkAt = EmergencyAt = -1f;
        Clunk.NewPlane();
        Clunk.Load();
        _piecesTopology = ulong.MaxValue;
        _piecesCount = -1;
        _table = DivuvoPlaneLightsTable.For(planeId);
        // The last plane's light arrays serve the next one of the same table.
        if (_anchors.Length > 0)
        {
            (_spareAnchors, _spareDead) = (_anchors, _dead);
        }

        _anchors = [];
        _dead = [];
        _windowLevel = [];
        _windowAt = [];
        if (_table is null && _warnedPlanes.Add(planeId))
        {
            TableWarnings++;
            Log.Warning("DIVUVO_PLANE_LIGHTS no lights table plane=" + planeId + "; its cabin is lit plainly");
        }
    }

    private void Bind(ReadOnlySpan<ShipRenderVertex> points)
    {
        _bound = true;
        if (_table is null)
        {
            return;
        }

        int n = _table.Places.Count;
        if (_spareAnchors.Length == n)
        {
            (_anchors, _dead) = (_spareAnchors, _spareDead);
            Array.Clear(_dead);
        }
        else
        {
            _anchors = new int[n];
            _dead = new bool[n];
        }

        _table.Measure(points, _anchors);
    }

    /// <summary>Where along the fuselage a body point sits, 0..1 (0.5 when unknown).</summary>
    private static float AlongOf(ReadOnlySpan<ShipRenderVertex> points, int i) =>
        (uint)i < (uint)points.Length && float.IsFinite(points[i].U) ? Math.Clamp(points[i].U, 0f, 1f) : 0.5f;

    /// <summary>The thunderbolt was aimed at <paramref name="target"/> from a tap on body point
    /// <paramref name="tapped"/>: a tap within 7 m of the generator takes the electrics wherever the bolt lands.</summary>
    /// <summary>The last bolt the player aimed was tapped near the generator.</summary>
    public bool LastAimElectrics { get; private set; }

    public void BoltAimed(Vector2 target, int tapped, ReadOnlySpan<ShipRenderVertex> points)
    {
        if (!_bound || _table is null || (uint)tapped >= (uint)points.Length)
        {
            return;
        }

        var tap = new Vector2(points[tapped].X, points[tapped].Y);
        LastAimElectrics = DistanceTo(points, _people?.GeneratorPoint ?? -1, tap) <= PlaneLightsBoltWatch.ElectricsMetres
            || DistanceTo(points, _people?.BatteryPoint ?? -1, tap) <= PlaneLightsBoltWatch.ElectricsMetres;
        _bolts.Aimed(new PlaneLightsBoltWatch.Aim(target, Clock, AlongOf(points, tapped), LastAimElectrics));
    }

    private static float DistanceTo(ReadOnlySpan<ShipRenderVertex> points, int point, Vector2 at) =>
        (uint)point < (uint)points.Length && float.IsFinite(points[point].X) ? Vector2.Distance(at, new Vector2(points[point].X, points[point].Y)) : float.PositiveInfinity;

    private void WatchBolts(IDivuvoSnapshotView snapshot, ReadOnlySpan<ShipRenderVertex> points, ReadOnlySpan<Vector3> drawn, Vector2 velocity)
    {
        int g = _people?.GeneratorPoint ?? -1, battery = _people?.BatteryPoint ?? -1;
        for (int s = 0; s < _specCount; s++)
        {
            ref readonly LightningRenderSpec b = ref _specs[s];
            if (b.Type == 1)
            {
                continue;
            }

            var at = new Vector2(b.PositionX, b.PositionY);
            if (_bolts.Seen(at, b.VariantSeed, Clock) || NearestDistance(points, at) > PlaneLightsBoltWatch.NearMetres)
            {
                continue;
            }

            if (!_bolts.AimedAt(at, Clock, out bool electrics, out float along))
            {
                // A bolt on the generator or on the battery (or on the way either covered in the last moment) takes the electrics.
                electrics = ((uint)g < (uint)points.Length
                        && PlaneLightsBoltWatch.Struck(at, DivuvoPlaneLightsTable.At(points, drawn, g), velocity, PlaneLightsBoltWatch.ElectricsMetres))
                    || ((uint)battery < (uint)points.Length
                        && PlaneLightsBoltWatch.Struck(at, DivuvoPlaneLightsTable.At(points, drawn, battery), velocity, PlaneLightsBoltWatch.ElectricsMetres));
                along = AlongOf(points, NearestPoint(points, at));
            }

            _bolts.Add(new PlaneLightsBoltWatch.Pending(b.VariantSeed, Clock, along, electrics));
        }

        while (_bolts.Landed(Clock, _progressOf, out PlaneLightsBoltWatch.Pending bolt))
        {
            BoltsNear++;
            Flickers++;
            _boltFlicker = 0.47f;
            bool electrics = bolt.Electrics && _power.State == PlaneLightsPowerState.On && _bound;
            _people?.BoltLanded(electrics ? 0f : 0.9f);
            if (electrics && _power.Fault(PlaneLightsCause.Bolt, bolt.Along, NextSeed()))
            {
                BoltsElectrics++;
                Log.Info($"DIVUVO_PLANE_LIGHTS fault cause=bolt along={bolt.Along:0.00}");
            }
        }
    }

    /// <summary>A bolt is on its way (drawn, not yet at its end) within 55 m of the cabin's middle.</summary>
    private bool BoltInFlight(DivuvoCrewDollDeck deck)
    {
        if (_specCount == 0 || deck.CellCount == 0)
        {
            return false;
        }

        Vector2 centre = DivuvoPlanePeople.CabinCentre(deck);
        for (int s = 0; s < _specCount; s++)
        {
            ref readonly LightningRenderSpec b = ref _specs[s];
            if (b.Type != 1 && b.RenderProgress < PlaneLightsBoltWatch.LandProgress
                && Vector2.DistanceSquared(new Vector2(b.PositionX, b.PositionY), centre) < 55f * 55f)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The drawing progress of a bolt still drawn with this seed, or null when it is gone.</summary>
    private float? ProgressOf(float seed)
    {
        float? most = null;
        for (int s = 0; s < _specCount; s++)
        {
            if (_specs[s].Type != 1 && _specs[s].VariantSeed == seed)
            {
                most = MathF.Max(most ?? 0f, _specs[s].RenderProgress);
            }
        }

        return most;
    }

    /// <summary>The sources of power, while it is still on: a blackout, the generator torn off or drowned, the
    /// telegraph controller's power lost, the engine dead.</summary>
    private void WatchSources(ReadOnlySpan<ShipRenderVertex> points, bool engineDead, bool enginePowered)
    {
        if (_power.State != PlaneLightsPowerState.On)
        {
            return;
        }

        int g = _people?.GeneratorPoint ?? -1;
        float along = AlongOf(points, g);
        bool known = (uint)g < (uint)points.Length;
        PlaneLightsCause cause = QaBlackout ? PlaneLightsCause.Blackout
            : known && !_pieces.InMain(g) ? PlaneLightsCause.Torn
            : known && points[g].Water >= 0.5f ? PlaneLightsCause.Flooded
            : !enginePowered ? PlaneLightsCause.Electrics
            : engineDead ? PlaneLightsCause.EngineDead
            : PlaneLightsCause.None;
        if (cause != PlaneLightsCause.None && _power.Fault(cause, cause == PlaneLightsCause.Blackout ? 0.5f : along, NextSeed()))
        {
            Log.Info($"DIVUVO_PLANE_LIGHTS fault cause={CauseWord(cause)} along={_power.FaultAlong:0.00}");
        }
    }

    /// <summary>A cause as the fault line writes it, in lower case.</summary>
    private static string CauseWord(PlaneLightsCause cause) => cause switch
    {
        PlaneLightsCause.Bolt => "bolt",
        PlaneLightsCause.Electrics => "electrics",
        PlaneLightsCause.Torn => "torn",
        PlaneLightsCause.Flooded => "flooded",
        PlaneLightsCause.EngineDead => "enginedead",
        PlaneLightsCause.Blackout => "blackout",
        PlaneLightsCause.Qa => "qa",
        _ => "none",
    };

    /// <summary>Sparks where a light was torn off, carried on with the plane; none under the sea or without sparks.</summary>
    private void TornSparks(Vector2 at, Vector2 velocity)
    {
        if (Sparks is not { } sparks || !float.IsFinite(at.X) || !float.IsFinite(at.Y) || (SeaAt?.Invoke(at.X) is float sea && at.Y <= sea))
        {
            return;
        }

        sparks(at, velocity * 0.8f);
        SparksMade++;
        SparkBurst();
    }

    /// <summary>The power's moments heard and felt: the relay clunks as the wave begins, and the wave's start and the
    /// dark's each duck the other sounds under the hero bus; a fault of the plane's own power (a bolt, its electrics, a
    /// dead engine, one asked by hand) sends the passengers' panic along the seats from its place as the wave runs, and
    /// through the whole cabin at the dark; at the dark the windows' order of going out is measured.</summary>
    private void React(ReadOnlySpan<ShipRenderVertex> points)
    {
        DivuvoCrewDollWorld? world = _world?.Invoke();
        bool cabin = world is not null && world.Deck.IsCabin;
        if (_power.WaveBegan)
        {
            WaveAt = Clock;
            Clunk.Play(_power.Cause.ToString());
            DivuvoAudioMix.NotifyHero();
            Ducks++;
            WindowsAtWave(points, cabin ? world!.Deck : null);
        }

        bool panics = _power.Cause is PlaneLightsCause.Bolt or PlaneLightsCause.Electrics or PlaneLightsCause.EngineDead or PlaneLightsCause.Qa;
        if (panics && cabin && _power.State == PlaneLightsPowerState.Wave)
        {
            _panic.Advance(world!, points, _power.FaultAlong, _power.WaveReach * Math.Clamp(_power.StateAge / MathF.Max(_power.WaveLength, 1e-3f), 0f, 1f));
        }

        if (_power.DarkBegan)
        {
            DarkAt = Clock;
            if (panics && cabin)
            {
                _panic.Advance(world!, points, _power.FaultAlong, 2f);
            }

            DivuvoAudioMix.NotifyHero();
            Ducks++;
            _panic.MeasureOrder(_power.FaultAlong);
            Log.Info($"DIVUVO_PLANE_LIGHTS dark cause={_power.Cause} panicked={_panic.Panicked} order={_panic.WaveOrder:0.00} windows={_panic.WaveWindows}");
        }

        if (_power.EmergencyBegan)
        {
            EmergencyAt = Clock;
        }
    }

    /// <summary>As the wave begins: each cabin window's place along the fuselage and whether it was lit.</summary>
    private void WindowsAtWave(ReadOnlySpan<ShipRenderVertex> points, DivuvoCrewDollDeck? deck)
    {
        int windows = _people?.Windows ?? 0;
        _panic.WaveBegins(deck is null ? 0 : windows);
        for (int k = 0; deck is not null && k < windows; k++)
        {
            int cell = _people!.WindowCell(k);
            bool placed = (uint)cell < (uint)deck.CellCount;
            _panic.WindowAtWave(k, placed ? AlongOf(points, deck.PointOf(cell)) : 0.5f, placed && _people.WindowPowered(k) && !_people.WindowFlooded(k));
        }
    }

    /// <summary>Each window's light: its cabin power's, times the plane's power while that owns the cabin; the wave's
    /// age when a window went dark is kept for the measure of their order.</summary>
    private void LightWindows(ReadOnlySpan<ShipRenderVertex> points)
    {
        DivuvoPlanePeople? people = _people;
        DivuvoCrewDollWorld? world = _world?.Invoke();
        int windows = people?.Panes ?? 0;
        if (people is null || world is null || !world.Deck.IsCabin || windows == 0)
        {
            _windowLevel = windows == 0 ? [] : _windowLevel;
            return;
        }

        if (_windowLevel.Length != windows)
        {
            _windowLevel = new float[windows];
            _windowAt = new Vector2[windows];
        }

        DivuvoCrewDollDeck deck = world.Deck;
        bool owned = _table is not null && _power.CabinOwned && _power.State != PlaneLightsPowerState.On;
        // A bolt on its way holds the whole cabin's flicker back until it lands; the emergency lamps flicker with
        // the cabin only once the power has settled low.
        bool near = BoltInFlight(deck);
        bool settled = _power.State is PlaneLightsPowerState.Emergency or PlaneLightsPowerState.Off;
        float brownout = Math.Clamp((BrownoutSeconds?.Invoke() ?? 0f) / 0.4f, 0f, 1f);
        for (int k = 0; k < windows; k++)
        {
            float light = owned || near ? people.WindowBase(k) : people.WindowLight(k);
            int cell = people.WindowCell(k);
            if (owned && (uint)cell < (uint)deck.CellCount)
            {
                int glass = people.PanePoint(k);
                float along = AlongOf(points, (uint)glass < (uint)points.Length ? glass : deck.PointOf(cell));
                float level = _power.CabinLevel(along, people.IsCockpitPane(k), k, BatteryAlive);
                light = MathF.Min(1f, light / people.FullLevel * level);
                if (settled && !near && people.CabinFlicker > 0f && !DivuvoPlanePeople.Flick(k + 101, people.FlickerClock, 17f))
                {
                    light *= 0.1f;
                }

                if (light < 0.08f && _power.State == PlaneLightsPowerState.Wave)
                {
                    _panic.WindowDark(k, _power.StateAge);
                }
            }

            if (_boltFlicker > 0f && !DivuvoPlanePeople.Flick(k + 307, Clock, 18f))
            {
                light *= 0.3f;
            }

            // A ball's burst browns the cabin out: every fifth window from the third keeps more of its light. The
            // cockpit's panes, on the nose's own bus, stay as they are.
            if (k < people.Windows)
            {
                light *= 1f + (brownout * (k % 5 == 2 ? -0.4f : -0.88f));
            }

            _windowLevel[k] = light;
        }
    }

    /// <summary>The outside lights and the lit windows as soft glows over the body.</summary>
    private void Draw(ReadOnlySpan<ShipRenderVertex> points, ReadOnlySpan<Vector3> drawn, bool shown, IDivuvoSnapshotView? snapshot)
    {
        LitLastFrame = WindowsLitLastFrame = PanesLitLastFrame = ShadeQuadsLastFrame = 0;
        Array.Fill(_windowAt, new Vector2(float.NaN));
        if (_lightAt.Length != _anchors.Length)
        {
            _lightAt = new Vector2[_anchors.Length];
        }

        Array.Fill(_lightAt, new Vector2(float.NaN));
        if (_looks is null || _viewFailed || !shown)
        {
            _view?.Hide();
            return;
        }

        // Two quads for each outside light; for each of up to 48 windows its halo and two panes (its own and the one
        // between it and the seat before), each pane its glass and its glow; then the dark looks' shade, torches and strips.
        _view ??= _looks.MakeOverlay("Plane Lights", 64 + (5 * 48) + ShadeQuadsMost + 4 + (2 * TorchesMost) + StripsMost + 1, 47, ref _viewFailed,
            "DIVUVO_PLANE_LIGHTS_VIEW_FAULT ");
        if (_view is not { } view)
        {
            return;
        }

        view.Begin();
        PlaneQuadList quads = view.Quads;
        // The shade lies under every glow; the lights' own quads keep their room.
        DrawShade(quads, points, drawn, snapshot);
        float glow = 0.3f + (0.7f * Night);
        for (int k = 0; k < _anchors.Length; k++)
        {
            int a = _anchors[k];
            if ((uint)a >= (uint)points.Length || float.IsNaN(points[a].X))
            {
                continue;
            }

            if (_dead[k])
            {
                continue;
            }

            PlaneLightPlace place = _table!.Places[k];
            float level = _level[k];
            if (level <= 0.02f || quads.Count >= quads.Capacity - 1)
            {
                continue;
            }

            Vector2 at = DivuvoPlaneLightsTable.At(points, drawn, a);
            Color32 c = DivuvoPlaneLightsTable.Colour(place.Kind);
            float size = place.Kind is PlaneLightKind.Strobe or PlaneLightKind.Beacon ? 1.3f : place.Kind == PlaneLightKind.Landing ? 1.6f : 0.8f;
            byte alpha = (byte)(255f * Math.Clamp(level * glow, 0f, 1f));
            _lightAt[k] = at;
            int strobes = 0;
            for (int e = 0; e < _eventLightCount; e++)
            {
                strobes += _eventLights[e].Strobe ? 1 : 0;
            }

            bool landing = place.Kind == PlaneLightKind.Landing && strobes == _eventLightCount;
            if ((place.Kind == PlaneLightKind.Strobe && strobes < StrobeLightsMost) || landing)
            {
                _eventLights[_eventLightCount++] = (at, level, !landing);
            }

            quads.Quad(at, Vector2.UnitX, Vector2.UnitY, size, size, DivuvoPlanePropLook.Dot, new Color32(c.R, c.G, c.B, alpha), 0f);
            quads.Quad(at, Vector2.UnitX, Vector2.UnitY, 0.22f, 0.22f, DivuvoPlanePropLook.Dot, new Color32(255, 255, 255, alpha), 0f);
            if (landing && LandingGlint > 0.02f && quads.Count < quads.Capacity - 1)
            {
                // By night the landing lamp glints: a flare wider than its glow, brightest across.
                GlintAt = at;
                byte g = (byte)(255f * Math.Clamp(LandingGlint, 0f, 1f));
                quads.Quad(at, Vector2.UnitX, Vector2.UnitY, 2.4f, 0.16f, DivuvoPlanePropLook.Dot, new Color32(255, 246, 228, g), 0f);
            }

            LitLastFrame++;
        }

        DivuvoCrewDollWorld? world = _world?.Invoke();
        if (world is not null && world.Deck.IsCabin && _people is { } people)
        {
            DivuvoCrewDollDeck deck = world.Deck;
            float windowGlow = 0.35f + (0.65f * Night);
            for (int k = 0; k < _windowLevel.Length && quads.Count < quads.Capacity - 1; k++)
            {
                int cell = people.WindowCell(k);
                float light = _windowLevel[k];
                if (light <= 0.05f || (uint)cell >= (uint)deck.CellCount)
                {
                    continue;
                }

                // The glow stands on the body as drawn this frame: the deck last followed the simulation a frame
                // ago, which a falling piece has long left.
                Vector2 surface = deck.Surface(cell), t = deck.Tangent(cell);
                if (!drawn.IsEmpty && deck.SurfaceOn(cell, drawn, out Vector2 drawnSurface, out Vector2 drawnTangent))
                {
                    (surface, t) = (drawnSurface, drawnTangent);
                }

                Vector2 up = new(-t.Y, t.X);
                up = up.Y < 0f ? -up : up;
                Vector2 at = surface + (up * WindowAboveFloor);
                int glass = people.PanePoint(k);
                if (people.IsCockpitPane(k))
                {
                    // A cockpit pane is lit on its own glass, ahead of the cabin's floor.
                    if ((uint)glass >= (uint)points.Length || float.IsNaN(points[glass].X))
                    {
                        continue;
                    }

                    at = DivuvoPlaneLightsTable.At(points, drawn, glass);
                }

                _windowAt[k] = at;
                byte alpha = (byte)(255f * Math.Clamp(light * windowGlow, 0f, 1f));
                // A warm halo wider than the pane, so the light shows round the passenger seated at it.
                quads.Quad(at, t, up, 0.6f, 0.55f, DivuvoPlanePropLook.Dot, new Color32(255, 206, 120, alpha), 0f);
                // After dark the pane itself is lit: the painted glass is dark, and a halo alone read as a glint at
                // the passenger's head, so the cabin looked unlit and its lights going out could not be seen.
                // The painted panes stand between the seats: each between two lit seats of a lane takes the dimmer
                // seat's light.
                LitPane(quads, at, t, up, light);
                if (k > 0 && k < people.Windows && people.WindowLane(k - 1) == people.WindowLane(k) && float.IsFinite(_windowAt[k - 1].X))
                {
                    LitPane(quads, 0.5f * (at + _windowAt[k - 1]), t, up, MathF.Min(light, _windowLevel[k - 1]));
                }

                WindowsLitLastFrame++;
            }
        }

        DrawDarkLights(quads);
        view.End(null);
    }

    /// <summary>A window pane lit from inside, by night only.</summary>
    private void LitPane(PlaneQuadList quads, Vector2 at, Vector2 along, Vector2 up, float light)
    {
        // The sky's darkest night leaves some daylight: the panes are at full glow from well before it.
        byte pane = (byte)(255f * Math.Clamp(light * Night / WindowPaneFullNight, 0f, 1f));
        if (pane > 0 && quads.Count < quads.Capacity - 1)
        {
            // The glass shows the cabin's light in place of the moonlit blue it is painted: light added to the dark
            // blue paint alone read as a pale grey pane, not a lit one. A soft glow spills round it.
            quads.Quad(at, along, up, WindowGlassHalfAlong, WindowGlassHalfUp, DivuvoPlanePropLook.Fill, new Color32(255, 196, 88, pane), 1f);
            quads.Quad(at, along, up, WindowPaneHalf, WindowPaneHalf, DivuvoPlanePropLook.Dot, new Color32(255, 196, 88, pane), 0f);
            PanesLitLastFrame++;
        }
    }

    /// <summary>An outside light's level: steady, flashing (the beacon once a second, the strobe twice in 1.3 s),
    /// under the plane's power; the emergency state keeps only the beacons.</summary>
    private float LightLevel(PlaneLightKind kind, float along, int k)
    {
        float power = _power.State switch
        {
            PlaneLightsPowerState.On => 1f,
            PlaneLightsPowerState.Emergency => kind == PlaneLightKind.Beacon ? 0.6f : 0f,
            _ => _power.CabinLevel(along, false, 40 + k, false),
        };
        float flash = kind is PlaneLightKind.Beacon or PlaneLightKind.Strobe ? (Flashing(kind) ? 1f : 0f) : 1f;
        if (_boltFlicker > 0.4f)
        {
            power = MathF.Min(1f, power * 1.6f);
        }

        return power * flash;
    }

    /// <summary>A flashing light's flash is on: the beacon once a second, the strobe twice in 1.3 s.</summary>
    private bool Flashing(PlaneLightKind kind) => kind switch
    {
        PlaneLightKind.Beacon => (Clock % 1f) < 0.12f,
        PlaneLightKind.Strobe => (Clock % 1.3f) is var s && (s < 0.06f || (s > 0.16f && s < 0.22f)),
        _ => false,
    };

    private static float NightOf(Material? light)
    {
        if (light is null || !light.HasProperty(DivuvoSceneLight.DaylightId))
        {
            return 0f;
        }

        float day = light.GetFloat(DivuvoSceneLight.DaylightId);
        return float.IsFinite(day) ? Math.Clamp(1f - day, 0f, 1f) : 0f;
    }

    /// <summary>The least distance from a point to every third body point.</summary>
    internal static float NearestDistance(ReadOnlySpan<ShipRenderVertex> points, Vector2 at)
    {
        float best = float.MaxValue;
        for (int i = 0; i < points.Length; i += 3)
        {
            float d = Vector2.DistanceSquared(new Vector2(points[i].X, points[i].Y), at);
            best = d < best ? d : best;
        }

        return MathF.Sqrt(best);
    }

    private static int NearestPoint(ReadOnlySpan<ShipRenderVertex> points, Vector2 at)
    {
        int best = -1;
        float most = float.MaxValue;
        for (int i = 0; i < points.Length; i += 2)
        {
            float d = Vector2.DistanceSquared(new Vector2(points[i].X, points[i].Y), at);
            if (d < most)
            {
                most = d;
                best = i;
            }
        }

        return best;
    }

    private uint NextSeed()
    {
        _seed ^= _seed << 13;
        _seed ^= _seed >> 17;
        _seed ^= _seed << 5;
        return _seed;
    }

    /// <summary>The lights in one line.</summary>
    public string Summary => _frames == 0 ? "none" : string.Create(CultureInfo.InvariantCulture,
        $"lights={Count} alive={AliveCount} lit={LitLastFrame} quads={QuadsLastFrame} shade_quads={ShadeQuadsLastFrame} night={Night:0.00} state={_power.State} cause={_power.Cause} battery={(BatteryAlive ? 1 : 0)} logo={LogoOn:0.00} landing={LandingOn:0.00} glint={LandingGlint:0.00} sparks={SparksMade} torches={TorchesLastFrame} strips={StripsLastFrame} shade={ShadeNow:0.00} vignette={VignetteNow:0.00} bolts_near={BoltsNear} bolts_electrics={BoltsElectrics} clunks={Clunk.Clunks} ducks={Ducks} look={Look} ms={Milliseconds:0.000} worst_ms={WorstMilliseconds:0.000} own_ms={OwnMilliseconds:0.000} own_worst_ms={OwnWorstMilliseconds:0.000}");

    /// <summary>Frees the lights' layer (its quads' mesh and material) and the clunk's voice; a later frame makes the
    /// layer again.</summary>
    public void Dispose()
    {
        _view?.Dispose();
        _view = null;
        Clunk.Dispose();
    }
}
