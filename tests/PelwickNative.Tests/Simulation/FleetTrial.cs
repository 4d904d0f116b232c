using System.Numerics;
using PelwickNative.Definition;
using PelwickNative.Exports;
using PelwickNative.Simulation;
using static Divuvo.Native.NativeApi;

namespace PelwickNative.Tests.Fleet;

/// <summary>What a sea trial saw of one ship in one sea: its state at the end of the soak and at the end of
/// the run at full telegraph that follows.</summary>
internal sealed record FleetTrialResult(string Ship, string Sea, ShipDefinition Definition, int Springs, ShipTelemetry Rest,
    long BrokenAtRest, float WorstRestHeel, float EndHeel, float Deviation, (int X, int Y) DeviationCell, ShipTelemetry Ahead, long BrokenAhead,
    float WorstHeelAhead, float WorstHeldHeelAhead, RestReading? Stillness, float Leeway)
{
    public override string ToString() =>
        $"{Ship} in the {Sea} sea: broken {BrokenAtRest}/{Springs} at rest, {BrokenAhead - BrokenAtRest} ahead; heel {EndHeel:F3} over the last 10 s (worst {WorstRestHeel:F3}), "
        + $"ahead worst {WorstHeelAhead:F3} (held {WorstHeldHeelAhead:F3}); submerged {Rest.SubmergedShare:P0}; water {Rest.TotalWater:F1} m³; shape off by {Deviation:F2} m at {DeviationCell}; "
        + $"made {Ahead.CentreX - Rest.CentreX:F1} m ahead; leeway {Leeway:F3} m/s" + (Stillness is { } r ? $"; at rest {r}" : "");
}

/// <summary>How still a ship lay over a span of seconds: how far its centre of mass moved, and the most any one point
/// moved within one second (which point, of which material).</summary>
internal sealed record RestReading(float Seconds, float Drift, float Wander, string WanderPoint)
{
    public override string ToString() => $"the centre moved {Drift * 1000:F1} mm in {Seconds:F0} s, a point at most {Wander * 1000:F1} mm in a second ({WanderPoint})";
}

/// <summary>Watches a ship second by second from the moment it is made: call <see cref="Second"/> after each second run.</summary>
internal sealed class RestWatch
{
    private readonly SimulationCore _core;
    private readonly Vector2[] _last, _now;
    private readonly float _startX, _startY;
    private int _seconds;
    private float _wander;
    private int _wanderPoint = -1;

    public RestWatch(SimulationCore core)
    {
        _core = core;
        ShipBody ship = core.PrimaryShip;
        _last = new Vector2[ship.PointCount];
        _now = new Vector2[ship.PointCount];
        ship.CopyPositions(_last);
        _startX = ship.Telemetry.CentreX;
        _startY = ship.Telemetry.CentreY;
    }

    public void Second()
    {
        _core.PrimaryShip.CopyPositions(_now);
        for (int p = 0; p < _now.Length; p++)
        {
            float moved = (_now[p] - _last[p]).Length();
            if (moved > _wander) { _wander = moved; _wanderPoint = p; }
        }
        _now.CopyTo(_last, 0);
        _seconds++;
    }

    public RestReading Reading
    {
        get
        {
            ShipBody ship = _core.PrimaryShip;
            float drift = new Vector2(ship.Telemetry.CentreX - _startX, ship.Telemetry.CentreY - _startY).Length();
            string point = _wanderPoint < 0 ? "none"
                : $"{_core.Materials.Structural[ship.MaterialIndexOf(_wanderPoint)].Name}{((ship.FlagsOf(_wanderPoint) & PointFlags.Rope) != 0 ? " rope" : "")} point {_wanderPoint}";
            return new RestReading(_seconds, drift, _wander, point);
        }
    }
}

/// <summary>Sea trials of the committed catalogue ships, started as the game starts a session: the session is
/// made through the interface's start-up call from the committed tables, definition and floor, the game's
/// default sea is set as its start-up sets it, and the ship is settled as the game settles it. Then the ship
/// rides the sea for a soak and steams at full telegraph.</summary>
internal static unsafe class FleetTrial
{
    public const uint SettleTicks = 128;

    /// <summary>The sea a player meets in a new game: the living ocean, the regular sea's wind and swell with its gusts
    /// and day cycle (variant 0's hour).</summary>
    public static EnvironmentConfig GameDefaultSea(ulong revision) => new()
    {
        StructSize = (uint)sizeof(EnvironmentConfig),
        SchemaVersion = 2,
        Preset = (uint)EnvironmentPreset.Custom,
        Flags = (uint)(Divuvo.Native.NativeApi.EnvironmentFlags.DaylightCycle | Divuvo.Native.NativeApi.EnvironmentFlags.ModulateWind),
        TimeOfDay = 0.9f,
        SteadyWind = -20f,
        GroundswellHeight = 1f,
        DaylightCycleDurationMinutes = 12,
        StormLength = 240,
        ExpectedRevision = revision,
    };

    /// <summary>Flat water and no wind, at noon with no day cycle.</summary>
    public static EnvironmentConfig CalmSea(ulong revision) => new()
    {
        StructSize = (uint)sizeof(EnvironmentConfig),
        SchemaVersion = 2,
        Preset = (uint)EnvironmentPreset.Custom,
        TimeOfDay = 1,
        DaylightCycleDurationMinutes = 24,
        StormLength = 75,
        ExpectedRevision = revision,
    };

    public static string Resources
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Divuvo.slnx")))
            {
                dir = dir.Parent;
            }

            return Path.Combine(dir!.FullName, "assets", "Resources");
        }
    }

    public static string[] CatalogueShips() =>
        Directory.GetDirectories(Path.Combine(Resources, "Ships")).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    public static string DefinitionPath(string id) => Path.Combine(Resources, "Ships", id, "definition.bytes");

    /// <summary>A ship's session started as the game starts it, in a calm or the default sea, settled and ready to run.</summary>
    public sealed class StartedShip : IDisposable
    {
        private readonly ExportSession _owner;

        internal StartedShip(ExportSession owner, SessionLink link, ShipDefinition definition)
        {
            _owner = owner;
            Link = link;
            Definition = definition;
        }

        public SessionLink Link { get; }
        public SimulationCore Core => Link.Core;
        public ShipDefinition Definition { get; }

        public void Dispose() => SessionExports.DestroySession(_owner);
    }

    /// <summary>Starts one ship as the game does: the session from the committed tables, definition and floor through
    /// the interface's start-up call, one tick, the sea set as a custom configuration, one tick, then the settling.</summary>
    public static StartedShip Start(string id, bool calm)
    {
        byte[] definitionBytes = File.ReadAllBytes(DefinitionPath(id));
        byte[] structural = File.ReadAllBytes(Path.Combine(Resources, "NativeData", "materials_structural.json"));
        byte[] electrical = File.ReadAllBytes(Path.Combine(Resources, "NativeData", "materials_electrical.json"));
        byte[] floor = File.ReadAllBytes(Path.Combine(Resources, "NativeData", "default_ocean_floor_height_map.bytes"));
        ShipDefinition definition = ShipDefinitionReader.Read(definitionBytes);
        nint handle;
        fixed (byte* s = structural, e = electrical, d = definitionBytes, f = floor)
        {
            var create = new CreateConfig
            {
                StructSize = (uint)sizeof(CreateConfig),
                ApiVersion = 51,
                SessionId = 11,
                StructuralMaterialsJson = new ByteSpan { Data = (nint)s, Size = (ulong)structural.Length },
                ElectricalMaterialsJson = new ByteSpan { Data = (nint)e, Size = (ulong)electrical.Length },
                ShipDefinition = new ByteSpan { Data = (nint)d, Size = (ulong)definitionBytes.Length },
                OceanFloorHeightMap = new ByteSpan { Data = (nint)f, Size = (ulong)floor.Length },
            };
            Result created = SessionExports.CreateSessionFromAssets(&create, &handle);
            if (created != Result.Ok)
            {
                throw new InvalidOperationException($"{id}: the session was not created ({created})");
            }
        }
        if (!SessionHandles.TryGet(handle, out ExportSession? owner) || owner!.Link is not { } link)
        {
            throw new InvalidOperationException($"{id}: no session behind the handle");
        }

        var started = new StartedShip(owner, link, definition);
        try
        {
            link.StepTicks(1);
            EnvironmentConfig sea = calm ? CalmSea(owner.Environment.State.Revision) : GameDefaultSea(owner.Environment.State.Revision);
            Result set = EnvironmentExports.SetEnvironmentConfig(owner, &sea);
            if (set != Result.Ok)
            {
                throw new InvalidOperationException($"{id}: the sea was not accepted ({set})");
            }

            link.StepTicks(1);
            link.BeforeTicks();
            link.Core.StepPreparation((int)SettleTicks, finish: true);
            return started;
        }
        catch
        {
            started.Dispose();
            throw;
        }
    }

    /// <summary>Seconds a ship is given after the start to settle before its rest is measured: a design launched
    /// off its trim heels and bobs for some seconds, and its rigging swings with it.</summary>
    public const float RestWarmUpSeconds = 50f;
    /// <summary>The last seconds of the soak over which a ship's leeway is measured.</summary>
    public const float LeewaySeconds = 30f;

    /// <summary>Runs one ship: <paramref name="soakSeconds"/> in the sea, then <paramref name="aheadSeconds"/> at full telegraph.</summary>
    public static FleetTrialResult Run(string id, bool calm, float soakSeconds, float aheadSeconds)
    {
        using StartedShip started = Start(id, calm);
        SessionLink link = started.Link;
        ShipDefinition definition = started.Definition;
        {
            SimulationCore core = link.Core;
            // The heel at the end of the soak is its mean over the last seconds: a ship pitching over a swell is
            // upright when it pitches about level, whichever way the last wave left it.
            const int Quarters = 4, EndQuarters = 10 * Quarters;
            float worstRest = 0f, endHeel = 0f;
            int quarters = (int)(soakSeconds * Quarters);
            RestWatch? still = null;
            // The leeway: the drift along the wind over the last seconds of the soak, between the mean positions over the
            // first and the last second of them (a ship surging over the swell is where it is on average).
            int leewayQuarters = Math.Min(quarters, (int)LeewaySeconds * Quarters);
            float leewayStart = 0f, leewayEnd = 0f;
            for (int q = 0; q < quarters; q++)
            {
                link.StepTicks(SimulationConstants.TicksPerSecond / Quarters);
                float x = core.PrimaryShip.Telemetry.CentreX;
                if (q >= quarters - leewayQuarters && q < quarters - leewayQuarters + Quarters)
                {
                    leewayStart += x / Quarters;
                }

                if (q >= quarters - Quarters)
                {
                    leewayEnd += x / Quarters;
                }

                float heel = core.PrimaryShip.Telemetry.Heel;
                worstRest = MathF.Max(worstRest, MathF.Abs(heel));
                if (q >= quarters - EndQuarters)
                {
                    endHeel += heel / Math.Min(EndQuarters, quarters);
                }
                // In calm water the ship must come to rest: watched second by second once it had time to settle.
                if (!calm || (q + 1) % Quarters != 0 || (q + 1) / Quarters < RestWarmUpSeconds)
                {
                    continue;
                }

                if (still is null)
                {
                    still = new RestWatch(core);
                }
                else
                {
                    still.Second();
                }
            }
            ShipTelemetry rest = core.PrimaryShip.Telemetry;
            float wind = calm ? CalmSea(0).SteadyWind : GameDefaultSea(0).SteadyWind;
            float leeway = leewayQuarters > Quarters ? MathF.Sign(wind) * (leewayEnd - leewayStart) / ((leewayQuarters - Quarters) / (float)Quarters) : 0f;
            RestReading? stillness = still?.Reading;
            long brokenAtRest = core.PrimaryShip.BrokenSpringCount;
            int springs = core.PrimaryShip.SpringCount;
            (float deviation, (int, int) cell) = ShapeDeviation(definition, core.Published.Primary.Positions);
            core.Enqueue(SimulationCommand.SetTelegraph(5));
            // A lurch over one wave is not a capsize: the heel counts as its mean over each second, and the heel held
            // is the lesser of two seconds running (a ship laid over stays over; a bow thrown up by a crest falls back).
            float worstHeel = 0f, worstHeld = 0f, lastSecond = 0f;
            for (int second = 0; second < aheadSeconds; second++)
            {
                float sum = 0f;
                for (int quarter = 0; quarter < 4; quarter++)
                {
                    link.StepTicks(SimulationConstants.TicksPerSecond / 4);
                    sum += core.PrimaryShip.Telemetry.Heel;
                }
                float mean = MathF.Abs(sum / 4f);
                worstHeel = MathF.Max(worstHeel, mean);
                worstHeld = second == 0 ? worstHeld : MathF.Max(worstHeld, MathF.Min(mean, lastSecond));
                lastSecond = mean;
            }
            return new FleetTrialResult(id, calm ? "calm" : "default", definition, springs, rest, brokenAtRest, worstRest, endHeel, deviation, cell,
                core.PrimaryShip.Telemetry, core.PrimaryShip.BrokenSpringCount, worstHeel, worstHeld, stillness, leeway);
        }
    }

    /// <summary>Largest distance of a cell's point from where the design, moved and turned as one
    /// rigid body to fit the points best, would put it: a folded mast or a rig lying in the sea
    /// shows here even when no spring broke.</summary>
    public static (float Metres, (int X, int Y) Cell) ShapeDeviation(ShipDefinition d, Vector2[] positions)
    {
        var design = new List<(double X, double Y, int Cx, int Cy)>();
        for (int y = 0; y < d.Height; y++)
        {
            for (int x = 0; x < d.Width; x++)
            {
                if (d.IsFilled(x, y))
                {
                    design.Add(((x + 0.5) * d.CellSize, (y + 0.5) * d.CellSize, x, y));
                }
            }
        }

        double ax = 0, ay = 0, bx = 0, by = 0;
        for (int i = 0; i < design.Count; i++) { ax += design[i].X; ay += design[i].Y; bx += positions[i].X; by += positions[i].Y; }
        ax /= design.Count; ay /= design.Count; bx /= design.Count; by /= design.Count;
        double dot = 0, cross = 0;
        for (int i = 0; i < design.Count; i++)
        {
            double px = design[i].X - ax, py = design[i].Y - ay, qx = positions[i].X - bx, qy = positions[i].Y - by;
            dot += px * qx + py * qy;
            cross += px * qy - py * qx;
        }
        double angle = Math.Atan2(cross, dot), c = Math.Cos(angle), s = Math.Sin(angle);
        double worst = 0;
        (int, int) at = default;
        for (int i = 0; i < design.Count; i++)
        {
            double px = design[i].X - ax, py = design[i].Y - ay;
            double ex = bx + c * px - s * py - positions[i].X, ey = by + s * px + c * py - positions[i].Y;
            double deviation = Math.Sqrt(ex * ex + ey * ey);
            if (deviation > worst) { worst = deviation; at = (design[i].Cx, design[i].Cy); }
        }
        return ((float)worst, at);
    }
}
