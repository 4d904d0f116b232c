using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Divuvo.Catalogue;
using Divuvo.Common;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Native;

namespace Divuvo.Crew;

/// <summary>
/// The crew dolls of the running game: the world of dolls and its inputs, the deck they stand on, their drawing,
/// the clock they keep, the switch that turns them off, and what the rest of the game tells them (a doll dropped by
/// the person tool, a blast, a bolt, a tool used among them, a bomb lit near them). Each frame, late, after the world
/// features: the deck follows the ship, the frame's blasts and bolts become events, the dolls step on the crowd's
/// clock and are drawn.
/// </summary>
internal sealed class DivuvoCrewDollsFeature : IDisposable, IDivuvoFeature
{
    void IDivuvoFeature.Frame(in DivuvoFeatureFrame frame) => Update(frame);

    /// <summary>The world recentred: the dolls move with it.</summary>
    void IDivuvoFeature.Rebase(float offsetX)
    {
        if (float.IsFinite(offsetX) && offsetX != 0f)
        {
            _world?.Rebase(offsetX);
        }
    }

    public const string EnabledKey = "Oskavi.CrewDolls.Enabled";
    /// <summary>One crew member for every few metres of deck, at most this many, on a ship newly in the water.</summary>
    public const float MetresPerCrew = 3.5f;
    public const int MostCrew = 40;

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    private static readonly Color32[] s_shirts =
    [
        new(255, 255, 255, 255), new(200, 220, 255, 255), new(255, 210, 200, 255), new(210, 255, 215, 255),
        new(255, 240, 190, 255), new(230, 210, 255, 255),
    ];

    private readonly IDivuvoCrewHost _host;
    private readonly IDivuvoCrewNeighbours _near;
    private readonly DivuvoCrewDollInputs _inputs = new();
    private readonly DivuvoCrewDollClock _clock = new();
    private readonly Vector4[] _recentBlasts = new Vector4[8];
    private readonly Vector4[] _recentBolts = new Vector4[8];
    private readonly Vector4[] _recentCrosses = new Vector4[4];
    private readonly Vector4[] _loads = new Vector4[8];
    private DivuvoCrewDollWorld? _world;
    private DivuvoCrewDollRenderer? _renderer;
    private DivuvoCrewDollCounterView? _counter;
    private bool _manned;
    private bool _noDeckLogged;
    private bool? _enabled;
    private double _lastClock = double.NaN;
    private double _nextStats;
    private bool _faulted;

    public DivuvoCrewDollsFeature(IDivuvoCrewHost host, IDivuvoCrewNeighbours near)
    {
        _host = host ?? throw new ArgumentNullException(nameof(host));
        _near = near ?? throw new ArgumentNullException(nameof(near));
    }

    /// <summary>The crowd, once a doll or a crew was made; null before.</summary>
    public DivuvoCrewDollWorld? World => _world;

    public DivuvoCrewDollInputs Inputs => _inputs;

    public DivuvoCrewDollRenderer? Renderer => _renderer;

    public DivuvoCrewDollClock Clock => _clock;

    /// <summary>The rings of blasts, bolts, crossings and loads lately taken.</summary>
    internal Vector4[] RecentBlasts => _recentBlasts;

    internal Vector4[] RecentBolts => _recentBolts;

    internal Vector4[] RecentCrosses => _recentCrosses;

    internal Vector4[] Loads => _loads;

    /// <summary>A doll's size relative to a grown person.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>The frame the HUD counter last looked for its place.</summary>
    internal int CounterSearchFrame { get; set; } = -1000;

    /// <summary>The HUD's crew counter, once the HUD stands.</summary>
    public DivuvoCrewDollCounterView? Counter => _counter;

    /// <summary>Dolls alive now (none while the switch is off).</summary>
    public int Living => Enabled && _world is { } world ? world.Living : 0;

    /// <summary>Stopwatch ticks the doll frames took, and frames counted.</summary>
    public long Ticks { get; private set; }

    public long Frames { get; private set; }

    /// <summary>The switch: stored "Oskavi.CrewDolls.Enabled", on by default.</summary>
    public bool Enabled => _enabled ??= _near.ReadCrewDollsEnabled();

    /// <summary>Stores the switch; off takes every doll away at once, on asks for a new crew when none is left.</summary>
    public void SetEnabled(bool enabled)
    {
        _enabled = enabled;
        _near.StoreCrewDollsEnabled(enabled);
        if (!enabled)
        {
            _world?.Clear();
            _renderer?.Clear();
        }
        else if (_world is null || _world.Count == 0)
        {
            _manned = false;
        }

        Log.Info("DIVUVO_CREW_DOLLS enabled=" + (enabled ? "1" : "0"));
    }

    /// <summary>The late frame's step: deck, inputs, step, drawing.</summary>
    public void Update(in DivuvoFeatureFrame frame)
    {
        KeepCounter();
        if (_faulted || !Enabled || !_near.CrewWorldRunning || frame.Snapshot is not { } snapshot)
        {
            _inputs.BeginFrame();
            return;
        }

        long start = Stopwatch.GetTimestamp();
        try
        {
            Step(snapshot, frame.Clock);
        }
        catch (Exception error)
        {
            // The game runs on without its crew.
            _faulted = true;
            _world?.Clear();
            _renderer?.Clear();
            Log.Error("DIVUVO_CREW_DOLLS fault " + error.GetType().Name + ": " + error.Message);
        }

        long spent = Stopwatch.GetTimestamp() - start;
        Ticks += spent;
        Frames++;
        WindowTicks += spent;
        WindowFrames++;
    }

    /// <summary>Stopwatch ticks and frames of the crew's work in the report window now open.</summary>
    internal long WindowTicks { get; private set; }

    internal int WindowFrames { get; private set; }

    /// <summary>Mean milliseconds of the crew's work a frame, since start (0 before any frame).</summary>
    internal double Milliseconds => Frames == 0 ? 0.0 : Ticks * 1000.0 / Stopwatch.Frequency / Frames;

    /// <summary>The crew line of a closing report window (none without dolls or frames), then a new window; in the
    /// plane game (<paramref name="cabin"/>) the cabin's passengers' summary follows on a line of its own.</summary>
    public void RecordDiagnostics(ulong sessionId, bool cabin = false)
    {
        if (_world is not { } world || WindowFrames == 0)
        {
            return;
        }

        double ms = WindowTicks * 1000.0 / Stopwatch.Frequency / WindowFrames;
        Log.Info($"DIVUVO_CREW_DOLLS_STATS session={sessionId} dolls={world.Count} deck={world.OnDeck} air={world.InAir} water={world.InWater} quads={_renderer?.Quads ?? 0} frames={WindowFrames} ms={ms:0.0000}");
        if (cabin && world.Deck.IsCabin)
        {
            Span<char> summary = stackalloc char[CabinSummaryLength];
            if (_near.TryWriteCrewCabinSummary(summary, out int written))
            {
                Log.Info($"DIVUVO_PLANE_PEOPLE summary {summary[..written]}");
            }
        }

        WindowTicks = 0;
        WindowFrames = 0;
    }

    private void Step(IDivuvoSnapshotView snapshot, double now)
    {
        ReadOnlySpan<NativeApi.ShipRenderVertex> points = snapshot.ShipPoints(0);
        DivuvoCrewDollWorld world = EnsureWorld();
        _inputs.SetSea(SeaOf(snapshot));
        if (_near.CrewPlaneGame)
        {
            StepCabin(world, points);
        }
        else if (points.Length > 0)
        {
            if (!world.Deck.Valid || world.Deck.PointCount != points.Length)
            {
                BuildDeck(world, points);
            }
            else
            {
                world.Deck.Follow(points);
            }
        }

        if (!_manned && world.Deck.Valid && !world.Deck.IsCabin)
        {
            _manned = true;
            // A yard ship's picture is its closed hull, with no hold showing through it: its crew keeps to the open
            // decks, where a doll in its hold would stand drawn over the hull's side and bottom paint.
            bool closedHull = Shipyard.DivuvoRuntimeShipRegistry.Shared.Contains(_host.CrewDollShipId);
            int crew = world.Man(MetresPerCrew, MostCrew, i => s_shirts[i % s_shirts.Length], _inputs.SurfaceAt, closedHull);
            Log.Info(string.Create(Inv, $"DIVUVO_CREW_DOLLS crew ship={_host.CrewDollShipId} lanes={world.Deck.LaneCount} cells={world.Deck.CellCount} placed={crew}"));
        }

        GatherEvents(snapshot, now);
        if (world.Count > 0)
        {
            _near.AddCrewToolHazards(_inputs.Hazards);
            GatherFuseBombs(snapshot);
        }

        double clock = ResolveClock(snapshot);
        float dt = double.IsNaN(_lastClock) ? 0f : (float)Math.Clamp(clock - _lastClock, 0.0, 0.05);
        _lastClock = clock;
        bool beam = _near.CrewSaucerBeam(out Vector2 mouth, out Vector2 foot, out float halfWidth, out float level);
        if (beam)
        {
            _inputs.SetBeam(mouth, foot, halfWidth, level);
        }

        AlarmUnderHelicopter(world, dt);
        if (_near.CrewPlaneGame && world.Deck.IsCabin)
        {
            _near.CrewCabinBeforeStep(world, _inputs, snapshot, clock, dt);
        }

        world.Step(dt, _inputs);
        _renderer?.SetOverHelicopterLight(beam || world.BeamedNow > 0);
        _inputs.BeginFrame();
        DrawDolls(world, snapshot);
        if (now >= _nextStats)
        {
            _nextStats = now + 10.0;
            if (world.Count > 0 || world.DeadTotal > 0)
            {
                Log.Info(StatsLine(world));
            }
        }
    }

    private void DrawDolls(DivuvoCrewDollWorld world, IDivuvoSnapshotView snapshot)
    {
        if (_renderer is null && _host.CrewShaders is { } shaders)
        {
            _renderer = new DivuvoCrewDollRenderer(shaders, world.Capacity + NpcCapacity);
        }

        NativeApi.NpcRenderQuad[] quads = snapshot.NpcRenderQuads;
        int placed = (int)Math.Min(snapshot.SnapshotInfo.NpcBodyQuadCount, (uint)quads.Length);
        _renderer?.Draw(world, _host.CrewLight, quads.AsSpan(0, placed));
    }

    private const int NpcCapacity = 16;

    /// <summary>The crowd's clock for this frame (see <see cref="DivuvoCrewDollClock"/>).</summary>
    public double ResolveClock(IDivuvoSnapshotView snapshot)
    {
        ulong tick = snapshot.SnapshotInfo.Stamp.CompletedTick;
        bool runtime = _near.CrewOnRuntime;
        double ticks = runtime ? _clock.RuntimeTickTime(tick, _near.CrewRealTime, _near.CrewSuspended) : 0.0;
        return _clock.Resolve(runtime, ticks, _near.CrewSuspended, tick, _near.CrewStepAccumulator);
    }

    private DivuvoCrewDollWorld EnsureWorld() => _world ??= new DivuvoCrewDollWorld();

    private void BuildDeck(DivuvoCrewDollWorld world, ReadOnlySpan<NativeApi.ShipRenderVertex> points)
    {
        DivuvoCrewDollDeck deck = DivuvoCrewDollDeck.Build(points, KindOf, _inputs.SurfaceAt);
        world.SetDeck(deck);
        if (!deck.Valid && !_noDeckLogged)
        {
            _noDeckLogged = true;
            _manned = true;
            Log.Info("DIVUVO_CREW_DOLLS no_deck ship=" + _host.CrewDollShipId + " points=" + points.Length.ToString(Inv));
        }
    }

    /// <summary>How a ship point's material counts for the deck, from its paint.</summary>
    internal static DivuvoCrewDollDeck.CellKind KindOf(NativeApi.ShipRenderVertex p)
    {
        int key = DivuvoMaterialClasses.ColourKey(p.ColorR, p.ColorG, p.ColorB);
        if (DivuvoMaterialClasses.IsInterior(key))
        {
            return DivuvoCrewDollDeck.CellKind.Interior;
        }

        if (DivuvoMaterialClasses.ClassOf(key) is DivuvoMaterialClasses.Cloth or DivuvoMaterialClasses.Glass)
        {
            return DivuvoCrewDollDeck.CellKind.Other;
        }

        // Watertight plating and planking are decks; open structure is one only over a room.
        return DivuvoMaterialClasses.IsHull(key) ? DivuvoCrewDollDeck.CellKind.Walkable : DivuvoCrewDollDeck.CellKind.Frame;
    }

    /// <summary>A window of an aircraft's cabin: a glass point of its body.</summary>
    internal static bool IsWindow(NativeApi.ShipRenderVertex p) =>
        DivuvoMaterialClasses.ClassOf(DivuvoMaterialClasses.ColourKey(p.ColorR, p.ColorG, p.ColorB)) == DivuvoMaterialClasses.Glass;

    private static ReadOnlySpan<Vector2> SeaOf(IDivuvoSnapshotView snapshot)
    {
        NativeApi.Vec2[] samples = snapshot.OceanSamples;
        int n = (int)Math.Min(snapshot.SnapshotInfo.OceanSampleCount, (uint)samples.Length);
        return System.Runtime.InteropServices.MemoryMarshal.Cast<NativeApi.Vec2, Vector2>(samples.AsSpan(0, n));
    }

    /// <summary>The frame's new blasts and bolts (each taken once, though several snapshots show it).</summary>
    private void GatherEvents(IDivuvoSnapshotView snapshot, double now)
    {
        if (_world is not { Count: > 0 })
        {
            return;
        }

        NativeApi.ExplosionRenderSpec[] explosions = snapshot.ExplosionRenderSpecs;
        int count = (int)Math.Min(snapshot.VfxStreamInfo.ExplosionCount, (uint)explosions.Length);
        for (int i = 0; i < count; i++)
        {
            NativeApi.ExplosionRenderSpec e = explosions[i];
            if (e.Progress > 0.4f || SeenRecently(_recentBlasts, e.CenterX, e.CenterY, now, 1.2f, 1.5f))
            {
                continue;
            }

            Remember(_recentBlasts, e.CenterX, e.CenterY, now);
            _inputs.Push(DivuvoCrewDollEventKind.Blast, new Vector2(e.CenterX, e.CenterY), Math.Clamp(e.QuadRadius * 2.2f, 4f, 30f), Vector2.Zero);
        }

        NativeApi.LightningRenderSpec[] bolts = snapshot.LightningRenderSpecs;
        int boltCount = (int)Math.Min(snapshot.SnapshotInfo.LightningCount, (uint)bolts.Length);
        for (int i = 0; i < boltCount; i++)
        {
            NativeApi.LightningRenderSpec b = bolts[i];
            if (b.Type == 1 || SeenRecently(_recentBolts, b.PositionX, b.PositionY, now, 2f, 3f))
            {
                continue;
            }

            Remember(_recentBolts, b.PositionX, b.PositionY, now);
            _inputs.Push(DivuvoCrewDollEventKind.Bolt, new Vector2(b.PositionX, b.PositionY), 6f, Vector2.Zero);
        }
    }

    private int[]? _cabinPoints;

    /// <summary>Room for the plane people's cabin summary line: its two dozen counts and two figures take a few hundred
    /// characters at most.</summary>
    public const int CabinSummaryLength = 1024;

    /// <summary>The airliner's cabin was laid out on a new round's body (<paramref name="cabinPoints"/>, its cabin's
    /// points): its passengers board at the next crew frame.</summary>
    public void BoardCabin(IReadOnlyList<int> cabinPoints)
    {
        ArgumentNullException.ThrowIfNull(cabinPoints);
        _cabinPoints = [.. cabinPoints];
    }

    /// <summary>The plane game's crew frame: the passengers board a cabin laid out since the last frame, their floor
    /// follows the body, and they brace while the plane dives.</summary>
    private void StepCabin(DivuvoCrewDollWorld world, ReadOnlySpan<NativeApi.ShipRenderVertex> points)
    {
        if (_cabinPoints is { } cabin && points.Length > 0)
        {
            _cabinPoints = null;
            world.Clear();
            DivuvoCrewDollDeck deck = DivuvoCrewDollDeck.BuildCabin(points, cabin, IsWindow);
            world.SetDeck(deck);
            int seated = world.SeatCabin(i => s_shirts[i % s_shirts.Length]);
            Log.Info(string.Create(Inv, $"DIVUVO_CREW_DOLLS cabin ship={_host.CrewDollShipId} lanes={deck.LaneCount} cells={deck.CellCount} seated={seated}"));
            return;
        }

        if (world.Deck.IsCabin)
        {
            world.Deck.Follow(points);
            if (_near.CrewPlaneDiving)
            {
                world.CabinBraceFor(CabinBraceSeconds);
            }
        }
    }

    /// <summary>How long the passengers keep braced after the plane stops diving, s.</summary>
    internal const float CabinBraceSeconds = 1.5f;

    /// <summary>How often a helicopter low over the deck alarms the crew under it, s.</summary>
    internal const float WashSeconds = 0.5f;

    private float _washClock;

    /// <summary>Twice a second, a helicopter low over the deck sends the crew under it running. The clock stays run
    /// out while no helicopter is about, so the first alarm comes as soon as one arrives low.</summary>
    private void AlarmUnderHelicopter(DivuvoCrewDollWorld world, float dt)
    {
        bool low = _near.CrewHelicopterLow(out Vector2 under, out float reach);
        if (WashAlarm(ref _washClock, dt, world.Count > 0, reach > 0f, low))
        {
            _inputs.Push(DivuvoCrewDollEventKind.Alarm, under, reach, Vector2.Zero);
        }
    }

    /// <summary>The wash alarm's clock for one crew frame: true when the crew under a low helicopter is alarmed now.
    /// The clock restarts only while there is a crew and a helicopter is about.</summary>
    internal static bool WashAlarm(ref float clock, float dt, bool crew, bool helicopterAbout, bool low)
    {
        clock -= dt;
        if (clock > 0f || !crew || !helicopterAbout)
        {
            return false;
        }

        clock = WashSeconds;
        return low;
    }

    /// <summary>The library draws every bomb fixed to a ship as a sprite of its bomb's picture group; a fuse bomb's
    /// fuse burns from the moment it is placed.</summary>
    internal const uint FuseBombPictureGroup = 16;

    /// <summary>The fuse bombs lying on the ships, as lit bombs the crew runs from.</summary>
    private void GatherFuseBombs(IDivuvoSnapshotView snapshot)
    {
        NativeApi.GenericTextureRenderSpec[] sprites = snapshot.GenericTextureRenderSpecs;
        int n = (int)Math.Min(snapshot.VfxStreamInfo.GenericTextureCount, (uint)sprites.Length);
        for (int i = 0; i < n; i++)
        {
            if (sprites[i].TextureGroup == FuseBombPictureGroup)
            {
                _inputs.Hazards.AddBomb(sprites[i].PositionX, sprites[i].PositionY, DivuvoCrewDollBombKind.Lit);
            }
        }
    }

    public static bool SeenRecently(Vector4[] recent, float x, float y, double now, float distance, float seconds) =>
        DivuvoRecentPoints.SeenRecently(recent, x, y, now, distance, seconds);

    public static void Remember(Vector4[] recent, float x, float y, double now) => DivuvoRecentPoints.Remember(recent, x, y, now);

    /// <summary>A new session: a new crew for its ship, the counts and the clock from zero.</summary>
    public void BeginSession(ulong sessionId)
    {
        _world?.Reset();
        _renderer?.Clear();
        _clock.Reset();
        _lastClock = double.NaN;
        _manned = false;
        _noDeckLogged = false;
        _faulted = false;
        _washClock = 0f;
        Array.Clear(_recentBlasts);
        Array.Clear(_recentBolts);
        Array.Clear(_recentCrosses);
        Array.Clear(_loads);
    }

    /// <summary>The person tool let go at a screen point: a doll drops there.</summary>
    public void DropDollAtScreen(Vector2 screen)
    {
        if (!_near.TryCrewScreenToWorld(screen, out Vector2 world))
        {
            Log.Info("DIVUVO_CREW_DOLLS person off_world screen=" + screen.X.ToString("0", Inv) + "," + screen.Y.ToString("0", Inv));
            return;
        }

        DropDollAtWorld(world.X, world.Y);
    }

    /// <summary>Spawns one doll at a world point falling at 1 m/s; logs it, or logs it refused when the crowd is full.</summary>
    public bool DropDollAtWorld(float x, float y)
    {
        if (!_near.CrewWorldRunning || !Enabled)
        {
            return false;
        }

        DivuvoCrewDollWorld world = EnsureWorld();
        bool spawned = world.SpawnAt(new Vector2(x, y), new Vector2(0f, -1f), s_shirts[world.Count % s_shirts.Length]);
        string at = x.ToString("0.0", Inv) + "," + y.ToString("0.0", Inv);
        Log.Info(spawned
            ? "DIVUVO_CREW_DOLLS person at=" + at + " total=" + world.Count.ToString(Inv)
            : "DIVUVO_CREW_DOLLS person refused at=" + at + " crowd=" + world.Count.ToString(Inv) + " cap=" + world.Capacity.ToString(Inv));
        return spawned;
    }

    /// <summary>Spawns a doll with a velocity and a tint (a pilot bailing out); false when the crowd is full.</summary>
    public bool SpawnAt(Vector2 world, Vector2 velocity, Color32 tint, bool vest = false) =>
        _near.CrewWorldRunning && Enabled && EnsureWorld().SpawnAt(world, velocity, tint, vest);

    /// <summary>The person tool let go in its second mode: the library's placed person comes to the point (placed there
    /// when there is none yet), through the world's command road, whichever it is.</summary>
    public bool PlacePersonAtScreen(Vector2 screen, IDivuvoCommandPort? commands, IDivuvoSnapshotView? snapshot, uint ship)
    {
        if (commands is null || !_near.CrewWorldRunning || !_near.TryCrewScreenToWorld(screen, out Vector2 world))
        {
            return false;
        }

        var status = (NativeApi.NpcStatus)(snapshot?.SnapshotInfo.NpcStatus ?? 0);
        NativeApi.NpcCommandType type = status is NativeApi.NpcStatus.Constrained or NativeApi.NpcStatus.Free
            ? NativeApi.NpcCommandType.Relocate
            : NativeApi.NpcCommandType.SpawnHuman;
        // A new person needs a free place in the library's roster of sixteen.
        if (type == NativeApi.NpcCommandType.SpawnHuman && snapshot is not null
            && Host.DivuvoHost.CountAllocatedNpcs(snapshot.NpcRenderQuads, snapshot.SnapshotInfo.NpcBodyQuadCount) >= Host.DivuvoHost.RuntimeNpcCapacity)
        {
            return false;
        }

        var command = new NativeApi.NpcCommand
        {
            StructSize = 32, CommandType = (uint)type, RequestId = ++_placements, NpcId = uint.MaxValue, TargetShipId = ship,
            WorldX = world.X, WorldY = world.Y,
        };
        bool sent = commands.TrySubmitNpcCommand(command);
        Log.Info("DIVUVO_CREW_DOLLS placed_person type=" + type + " at=" + world.X.ToString("0.0", Inv) + "," + world.Y.ToString("0.0", Inv)
            + " sent=" + (sent ? "1" : "0"));
        return sent;
    }

    private ulong _placements;

    /// <summary>A tool used among the dolls: a smash crushes, heat burns, a push shoves.</summary>
    public void ObserveTool(NativeApi.ToolId tool, NativeApi.ToolPhase phase, Vector2 world, float radius)
    {
        if (_world is not { Count: > 0 } || phase is NativeApi.ToolPhase.End or NativeApi.ToolPhase.Cancel)
        {
            return;
        }

        switch (tool)
        {
            case NativeApi.ToolId.Smash when phase == NativeApi.ToolPhase.Begin:
                _inputs.Push(DivuvoCrewDollEventKind.Strike, world, MathF.Max(radius, 0.8f), Vector2.Zero);
                break;
            case NativeApi.ToolId.HeatRay:
                _inputs.Push(DivuvoCrewDollEventKind.Fire, world, MathF.Max(radius, 0.5f), Vector2.Zero);
                break;
            case NativeApi.ToolId.Blast when phase == NativeApi.ToolPhase.Begin:
                _inputs.Push(DivuvoCrewDollEventKind.Blast, world, MathF.Max(radius * 2f, 4f), Vector2.Zero);
                break;
            case NativeApi.ToolId.WaterJet or NativeApi.ToolId.Blower:
                _inputs.Push(DivuvoCrewDollEventKind.Shove, world, MathF.Max(radius, 1f), new Vector2(0f, 6f));
                break;
        }
    }

    /// <summary>A blast the game makes itself (a helicopter wreck blowing up): it reaches the dolls at the next crew
    /// frame as the simulation's explosions do. False without dolls or when the frame's events are full.</summary>
    public bool BlastAt(Vector2 at, float radius) => _world is { Count: > 0 } && Enabled && _inputs.Push(DivuvoCrewDollEventKind.Blast, at, radius, Vector2.Zero);

    /// <summary>The ship's lights went out: how many dolls reacted (0 without dolls).</summary>
    public int LightsOut() => _world?.LightsOut() ?? 0;

    /// <summary>The crowd's figures in one line.</summary>
    public static string StatsLine(DivuvoCrewDollWorld world)
    {
        ReadOnlySpan<int> by = world.DeadBy;
        return string.Create(Inv, $"DIVUVO_CREW_DOLLS stats total={world.Count} deck={world.OnDeck} air={world.InAir} water={world.InWater} dead={world.DeadTotal}")
            + string.Create(Inv, $" blast={by[1]} bolt={by[2]} fall={by[3]} burn={by[4]} crush={by[5]} drown={by[6]} jumped={world.Jumped}");
    }

    /// <summary>The HUD counter's text: the living crew.</summary>
    public string CounterText => _world is { Count: > 0 } w ? w.Living.ToString(Inv) : "";

    // The counter stands on the HUD installed now: a HUD built again (a new language) gets a new one; the HUD is
    // looked for at most once every 60 frames until the counter is in place.
    private void KeepCounter()
    {
        if (_counter is not null && (_counter.IsDestroyed || !ReferenceEquals(_counter.Hud, _near.CrewHud)))
        {
            _counter = null;
        }

        int frame = _near.CrewFrame;
        if (_counter is not null || frame - CounterSearchFrame < 60)
        {
            return;
        }

        CounterSearchFrame = frame;
        EnsureCounter();
    }

    /// <summary>The counter on the HUD standing now, built at once when it is missing (views that keep clear of it
    /// ask for it as they are built); null while there is no HUD.</summary>
    public DivuvoCrewDollCounterView? EnsureCounter()
    {
        if (_counter is null && _near.CrewHud is { } hud)
        {
            _counter = DivuvoCrewDollCounterView.Create(hud, () => Living, () => _near.CrewPlaneGame && Enabled);
        }

        return _counter;
    }

    public void Dispose()
    {
        _renderer?.Dispose();
        _renderer = null;
        _world = null;
    }
}
