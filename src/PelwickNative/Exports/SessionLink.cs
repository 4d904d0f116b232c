/*
 * Serves the published snapshot of the simulation core as fixed-layout interface records, spans
 * and render vertices. A getter for a record calls EnsureFrame, which compares the snapshot id
 * with that of the last build and, when it differs, rebuilds the snapshot info, ship slots,
 * telemetry and structural digests together. Vertices are not cached: they are composed on demand
 * from the snapshot's arrays and the rest-pose and colour columns filled by the constructor.
 * PushEnvironment runs the other way, carrying the session's environment state into the core, and
 * publishes, so records read afterwards are rebuilt.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using PelwickNative.Simulation;
using PelwickNative.Simulation.Streams;
using static Divuvo.Native.NativeApi;

namespace PelwickNative.Exports;

/// <summary>The simulation core of one session and the interface records the library publishes from it. The
/// records of a snapshot are built once per snapshot id, on first demand, so every copy call of one coherent read
/// sees exactly the same values.</summary>
internal sealed partial class SessionLink : IDisposable
{
    /// <summary>
    /// The 64-bit FNV-1a offset basis, which is the digest of no bytes at all. It marks streams
    /// with nothing in them, and NonZero puts it in place of a zero digest.
    /// </summary>
    public const ulong EmptyHash = 0xcbf29ce484222325UL;

    /// <summary>
    /// Columns in point order, sized once from the primary ship at construction. Both ships read
    /// them, so vertex counts are capped at this length.
    /// </summary>
    private readonly float[] _u, _v, _r, _g, _b;
    /// <summary>
    /// Id of the snapshot the cached records below were built from. EnsureFrame alone moves it on.
    /// </summary>
    private ulong _frameSnapshotId;
    private SnapshotInfo _info;
    private readonly ShipInstanceInfo[] _slots = new ShipInstanceInfo[2];
    /// <summary>
    /// How many entries of _slots are valid: 1 for the primary alone, 2 when the secondary is
    /// afloat or has left a tombstone.
    /// </summary>
    private uint _publishedSlots = 1;
    /// <summary>
    /// Kept from the last frame that had a secondary, because its tombstone must still carry a
    /// topology revision after the ship's snapshot is gone. It starts at 1, the lowest revision a
    /// slot reports.
    /// </summary>
    private ulong _lastSecondaryTopologyRevision = 1;
    private Telemetry _telemetry;
    private Telemetry _secondaryTelemetry;
    /// <summary>
    /// The combined buffers are filled only while two ships are afloat. They can be longer than
    /// their contents, so read them only up to the matching counts.
    /// </summary>
    private PointElement[] _allOrphans = [];
    private LineElement[] _allRopes = [], _allSprings = [];
    private int _allOrphanCount, _allRopeCount, _allSpringCount;
    private StructuralStreamInfo _structural;
    /// <summary>
    /// Revision of the session's environment state that the core last took over; written only after
    /// the core has applied it.
    /// </summary>
    private ulong _pushedEnvironmentRevision;

    /// <summary>
    /// Takes over the core, which Dispose later disposes. Owner and Core must be set before
    /// PushEnvironment at the end, which reads both.
    /// </summary>
    public SessionLink(ExportSession owner, SimulationCore core)
    {
        Owner = owner;
        Core = core;
        ShipBody ship = core.PrimaryShip;
        int n = ship.PointCount;
        _u = new float[n];
        _v = new float[n];
        _r = new float[n];
        _g = new float[n];
        _b = new float[n];
        for (int k = 0; k < n; k++)
        {
            // The ship body stores its points by slot, while a snapshot's arrays are read by point
            // index. Going through SlotOf puts the columns in point order, so Vertex can use one k
            // for both.
            int slot = ship.SlotOf[k];
            _u[k] = ship.RestX[slot];
            _v[k] = ship.RestY[slot];
            int material = ship.MaterialOf[slot];
            // A point without a structural material (a negative index) gets mid grey, 128 / 255 or
            // about 0.5 in each channel.
            uint paint = material >= 0 ? core.Materials.Structural[material].Paint : 0x808080u;
            // Paint is packed as red, green, blue from the high byte down: 0xFF8000 gives 1, about
            // 0.502 and 0.
            _r[k] = ((paint >> 16) & 0xFF) / 255f;
            _g[k] = ((paint >> 8) & 0xFF) / 255f;
            _b[k] = (paint & 0xFF) / 255f;
        }

        // Forced, because the pushed revision still holds its initial 0 and a state at revision 0
        // would otherwise pass for one already handed over.
        PushEnvironment(force: true);
    }

    public ExportSession Owner { get; }

    public SimulationCore Core { get; }

    public SimulationSnapshot Published => Core.Published;

    public ulong SnapshotId => Core.Published.SnapshotId;

    /// <summary>
    /// Only an exact match counts, so a caller that holds an id from before a publish learns that
    /// its read is no longer coherent.
    /// </summary>
    public bool IsCurrent(ulong expectedSnapshotId) => expectedSnapshotId == Core.Published.SnapshotId;

    public StateStamp Stamp
    {
        get
        {
            // Read once into a local, so that tick, id and topology revision come from the same
            // snapshot. It must not go through Info, since EnsureFrame itself uses Stamp while
            // building.
            SimulationSnapshot s = Core.Published;
            return new StateStamp
            {
                SessionId = Owner.SessionId,
                CompletedTick = s.CompletedTick,
                SnapshotId = s.SnapshotId,
                TopologyRevision = s.TopologyRevision,
            };
        }
    }

    /// <summary>
    /// Returns a reference to the cached record, not a copy. The first record getter used after a
    /// new publish overwrites it, so copy the value if it must outlive the current snapshot.
    /// </summary>
    public ref readonly SnapshotInfo Info
    {
        get
        {
            EnsureFrame();
            return ref _info;
        }
    }

    public ref readonly ShipInstanceInfo Ship
    {
        get
        {
            EnsureFrame();
            return ref _slots[0];
        }
    }

    /// <summary>The registry slots of the published snapshot: the primary, then the secondary or its tombstone.</summary>
    public ReadOnlySpan<ShipInstanceInfo> Slots
    {
        get
        {
            EnsureFrame();
            return _slots.AsSpan(0, (int)_publishedSlots);
        }
    }

    public ShipSnapshot? Secondary => Core.Published.Ships.Length > 1 ? Core.Published.Ships[1] : null;

    /// <summary>
    /// All zero, its StructSize included, while no secondary is afloat; check Secondary before
    /// using it.
    /// </summary>
    public ref readonly Telemetry SecondaryTelemetry
    {
        get
        {
            EnsureFrame();
            return ref _secondaryTelemetry;
        }
    }

    /// <summary>Orphans, ropes and springs of every ship afloat, ship 0 first.</summary>
    public ReadOnlySpan<PointElement> AllOrphans
    {
        get
        {
            EnsureFrame();
            // With one ship the snapshot's own stream is handed out and nothing is copied; the
            // combined buffer is used only when there are two.
            return Secondary is null ? Core.Published.Primary.Orphans : _allOrphans.AsSpan(0, _allOrphanCount);
        }
    }

    public ReadOnlySpan<LineElement> AllRopes
    {
        get
        {
            EnsureFrame();
            return Secondary is null ? Core.Published.Primary.Ropes : _allRopes.AsSpan(0, _allRopeCount);
        }
    }

    public ReadOnlySpan<LineElement> AllSprings
    {
        get
        {
            EnsureFrame();
            return Secondary is null ? Core.Published.Primary.Springs : _allSprings.AsSpan(0, _allSpringCount);
        }
    }

    /// <summary>
    /// Reinterprets the snapshot's array in place, which relies on Vec2 having the layout of
    /// Vector2: two floats, x then y.
    /// </summary>
    public ReadOnlySpan<Vec2> SecondaryPositions =>
        Secondary is { } second ? MemoryMarshal.Cast<Vector2, Vec2>(second.Positions.AsSpan()) : [];

    public ref readonly Telemetry Telemetry
    {
        get
        {
            EnsureFrame();
            return ref _telemetry;
        }
    }

    public ref readonly StructuralStreamInfo Structural
    {
        get
        {
            EnsureFrame();
            return ref _structural;
        }
    }

    /// <summary>Render vertices of ship <paramref name="shipId"/> (0 the primary, 1 the secondary) in the published
    /// snapshot; 0 when the ship is not there.</summary>
    public int VertexCount(uint shipId) =>
        shipId == 0 ? Math.Min(Core.Published.Primary.PointCount, _u.Length) : Secondary is { } second ? Math.Min(second.PointCount, _u.Length) : 0;

    /// <summary>Writes ship <paramref name="shipId"/>'s render vertices of the published snapshot into
    /// <paramref name="output"/>, which holds <see cref="VertexCount"/> of them: straight into the caller's buffer (a
    /// publication's section, the game's array), with no ship-sized copy of its own between.</summary>
    public void WriteVertices(uint shipId, Span<ShipRenderVertex> output)
    {
        // Any id other than 0 selects the secondary. When that ship is absent the output is left
        // untouched, so callers should size it by VertexCount, which is then 0.
        ShipSnapshot? ship = shipId == 0 ? Core.Published.Primary : Secondary;
        if (ship is not null)
        {
            BuildVertices(ship, output, shipId);
        }
    }

    public ReadOnlySpan<Vec2> Positions => MemoryMarshal.Cast<Vector2, Vec2>(Core.Published.Primary.Positions.AsSpan());

    /// <summary>Whether the core already runs the session's current environment config.</summary>
    public bool RunsCurrentEnvironment => _pushedEnvironmentRevision == Owner.Environment.State.Revision;

    /// <summary>Brings the core's environment up to the session's environment state when it changed; the change
    /// is published at once so the snapshot and the state agree.</summary>
    public void PushEnvironment(bool force = false)
    {
        EnvironmentState state = Owner.Environment.State;
        if (!force && state.Revision == _pushedEnvironmentRevision)
        {
            return;
        }

        // The environment cannot be changed while an asynchronous batch runs. The revision is
        // deliberately not recorded here, so the next call still sees a difference and tries
        // again.
        if (Core.AsyncPending)
        {
            return;
        }

        // Start from the core's present parameters, so that any the session state does not set
        // below keep their values.
        EnvironmentParameters current = Core.World.Environment;
        var p = current;
        // Only the five lowest flag bits are passed on: 35 (100011 in binary) becomes 3.
        p.Flags = (Simulation.EnvironmentFlags)(state.ActiveFlags & 31);
        p.TimeOfDay = state.TimeOfDay;
        p.SteadyWind = state.SteadyWind;
        p.SwellHeight = state.GroundswellHeight;
        p.CycleMinutes = state.DaylightCycleDurationMinutes;
        p.RogueInterval = state.RogueWaveInterval;
        p.TsunamiInterval = state.TsunamiInterval;
        p.StormInterval = state.StormInterval;
        p.StormLength = state.StormLength;
        Core.ApplyEnvironmentAndPublish(p);
        // Recorded last, so RunsCurrentEnvironment turns true only once the core has applied and
        // published the change.
        _pushedEnvironmentRevision = state.Revision;
    }

    public void Dispose() => Core.Dispose();

    /// <summary>
    /// Rebuilds every cached record for the published snapshot, or returns at once when they
    /// already belong to it. Getters must call it before touching a cached field, or they could mix
    /// values of two snapshots.
    /// </summary>
    private void EnsureFrame()
    {
        SimulationSnapshot s = Core.Published;
        if (_frameSnapshotId == s.SnapshotId)
        {
            return;
        }

        // Set before the building starts, so a getter reached from within the build returns
        // instead of recursing.
        _frameSnapshotId = s.SnapshotId;
        StateStamp stamp = Stamp;
        ShipSnapshot ship = s.Primary;
        ShipSnapshot? second = s.Ships.Length > 1 ? s.Ships[1] : null;
        uint points = (uint)ship.PointCount;
        ReadOnlySpan<Vector2> ocean = s.OceanSamples;
        uint shipCount = second is null ? 1u : 2u;

        // Triangles are counted from their indices, three each: 12 indices make 4 triangles. The
        // ocean's extent is taken from its first and last samples, which holds because they run in
        // order of x; with no samples both ends are 0.
        _info = new SnapshotInfo
        {
            StructSize = 264,
            PositionCount = points,
            TriangleIndexCount = (uint)ship.TriangleIndexCount,
            OceanSampleCount = (uint)ocean.Length,
            Stamp = stamp,
            OceanMinX = ocean.Length > 0 ? ocean[0].X : 0f,
            OceanMaxX = ocean.Length > 0 ? ocean[^1].X : 0f,
            DamagedPointCount = (uint)ship.DamagedPointCount,
            ActiveSpringCount = (uint)ship.SpringCount,
            ActiveTriangleCount = (uint)(ship.TriangleIndexCount / 3),
            OceanFxCount = (uint)s.Effects.OceanFxCount,
            TopologyHash = ship.TopologyHash,
            OceanFloorSliceCount = SimulationConstants.FloorSliceCount,
            FishCount = 0,
            OceanFloorRevision = s.FloorRevision,
            VisibleWorldRequestId = s.VisibleWorldRequestId,
            VisibleWorldRevision = s.VisibleWorldRevision,
            VisibleWorldCenterX = s.VisibleCentreX,
            VisibleWorldCenterY = s.VisibleCentreY,
            VisibleWorldWidth = s.VisibleWidth,
            VisibleWorldHeight = s.VisibleHeight,
            UnderwaterPlantCount = SimulationConstants.PlantCount,
            AirBubbleCount = (uint)s.Effects.BubbleCount,
            UnderwaterPlantStaticRevision = s.PlantStaticRevision,
            CloudCount = (uint)s.CloudCount,
            SparkleCount = (uint)s.Effects.SparkleCount,
            NpcBodyQuadCount = (uint)s.NpcQuadCount,
            NpcFlameCount = 0,
            NpcStatus = (uint)s.NpcStatus,
            NpcId = s.NpcCurrent,
            NpcLastSubmittedRequestId = s.NpcLastSubmittedRequestId,
            NpcLastAppliedRequestId = s.NpcLastAppliedRequestId,
            LightningCount = (uint)s.LightningCount,
            StormActive = s.Storm.IsActive,
            OceanFloorHash = s.FloorHash,
            OceanDetailedSliceCount = (uint)s.DetailedSliceCount,
            OceanDetailedHash = s.DetailedSliceHash,
            CloudShadowSampleCount = SimulationConstants.CloudShadowSampleCount,
            CloudShadowHash = s.CloudShadowHash,
            StarCount = SimulationConstants.StarCount,
            StarHash = s.StarHash,
            ShipCount = shipCount,
            PrimaryShipId = 0,
            ShipRegistryRevision = Math.Max(1, s.ShipRegistryRevision),
        };

        _slots[0] = BuildSlot(ship, stamp, s);
        // The electrical registry must be in step with the core before CountOf is asked, for
        // either ship. BuildSlot leaves the control count at 0, so it is filled in afterwards.
        SyncElectrical();
        _slots[0].ElectricalControlCount = (uint)Owner.Electrical.CountOf(0);
        _telemetry = BuildTelemetry(ship.Telemetry, stamp, points, 0);
        // Back to the primary alone before looking at the second slot, so a secondary of an
        // earlier frame does not linger in Slots or in its telemetry.
        _publishedSlots = 1;
        _secondaryTelemetry = default;
        if (second is not null)
        {
            _slots[1] = BuildSlot(second, stamp, s);
            _slots[1].ElectricalControlCount = (uint)Owner.Electrical.CountOf(1);
            // Remembered for the tombstone below, which is built when this ship's own snapshot no
            // longer exists.
            _lastSecondaryTopologyRevision = Math.Max(1, second.TopologyRevision);
            // Uses the slot's stamp and not the snapshot's, so the telemetry names the secondary's
            // own topology revision.
            _secondaryTelemetry = BuildTelemetry(second.Telemetry, _slots[1].Stamp, (uint)second.PointCount, 1);
            _publishedSlots = 2;
        }
        else if (s.SecondaryStatus == ShipSlotStatus.Removed)
        {
            // The tombstone keeps the id and the last topology revision, while point counts and
            // bounds stay 0. Its definition hash is the primary's, as both ships share one design.
            _slots[1] = new ShipInstanceInfo
            {
                StructSize = 112,
                SchemaVersion = 1,
                ShipId = 1,
                Status = ShipInstanceStatus.Removed,
                Stamp = stamp with { TopologyRevision = _lastSecondaryTopologyRevision },
                StateRevision = Math.Max(1, s.ShipRegistryRevision),
                AppliedTick = s.CompletedTick,
                DefinitionHash = _slots[0].DefinitionHash,
            };
            _publishedSlots = 2;
        }

        // Totals start as the primary's alone and are extended only when a second ship is afloat.
        uint allPoints = points;
        ulong orphanHash = ship.OrphanHash, ropeHash = ship.RopeHash, springHash = ship.SpringHash;
        uint orphanCount = (uint)ship.OrphanCount, ropeCount = (uint)ship.RopeCount, springCount = (uint)ship.SpringCount;
        if (second is not null)
        {
            allPoints += (uint)second.PointCount;
            // The primary must come first in each combined stream: the digests below continue from
            // its hash over the secondary's elements, so another order would no longer match the
            // data.
            _allOrphanCount = Concat(ship.Orphans, second.Orphans, ref _allOrphans);
            _allRopeCount = Concat(ship.Ropes, second.Ropes, ref _allRopes);
            _allSpringCount = Concat(ship.Springs, second.Springs, ref _allSprings);
            // PERF: a digest of the two ships' streams one after the other is the primary's carried on over the
            // secondary's: only the secondary's elements are hashed again.
            orphanHash = Fnv1a.AppendWords(ship.OrphanHash, MemoryMarshal.Cast<PointElement, uint>(second.Orphans));
            ropeHash = Fnv1a.AppendWords(ship.RopeHash, MemoryMarshal.Cast<LineElement, uint>(second.Ropes));
            springHash = Fnv1a.AppendWords(ship.SpringHash, MemoryMarshal.Cast<LineElement, uint>(second.Springs));
            orphanCount = (uint)_allOrphanCount;
            ropeCount = (uint)_allRopeCount;
            springCount = (uint)_allSpringCount;
        }

        // Built last, because it needs the totals over both ships and the registry revision
        // already stored in _info.
        _structural = new StructuralStreamInfo
        {
            StructSize = 104,
            SchemaVersion = 1,
            Stamp = stamp,
            OrphanPointCount = orphanCount,
            AllPointCount = allPoints,
            RopeCount = ropeCount,
            SpringCount = springCount,
            OrphanPointHash = NonZero(orphanHash),
            RopeHash = NonZero(ropeHash),
            SpringHash = NonZero(springHash),
            ShipCount = shipCount,
            Reserved = 0,
            ShipRegistryRevision = _info.ShipRegistryRevision,
            StreamRevision = Math.Max(1, s.StructuralStreamRevision),
        };
    }

    /// <summary>
    /// Brings a ship's snapshot into the ranges a slot promises: revisions and definition hash are
    /// at least 1, and the applied tick is never past the snapshot's, so 12 against a completed
    /// tick of 10 is reported as 10. Bounds are ordered first and then made finite; an untouched
    /// box of +infinity to -infinity comes out as all zeros.
    /// </summary>
    private static ShipInstanceInfo BuildSlot(ShipSnapshot ship, in StateStamp stamp, SimulationSnapshot s)
    {
        ShipTelemetry t = ship.Telemetry;
        return new ShipInstanceInfo
        {
            StructSize = 112,
            SchemaVersion = 1,
            ShipId = ship.ShipId,
            Status = ShipInstanceStatus.Active,
            Stamp = stamp with { TopologyRevision = Math.Max(1, ship.TopologyRevision) },
            StateRevision = Math.Max(1, ship.StateRevision),
            AppliedTick = Math.Min(ship.AppliedTick, s.CompletedTick),
            DefinitionHash = ship.DefinitionHash == 0 ? 1 : ship.DefinitionHash,
            TopologyHash = ship.TopologyHash,
            PositionCount = (uint)ship.PointCount,
            TriangleIndexCount = (uint)ship.TriangleIndexCount,
            ElectricalControlCount = 0,
            NpcCount = (uint)(ship.ShipId == 0 ? s.NpcCountPrimary : s.NpcCountSecondary),
            BoundsMinX = Finite(Math.Min(t.BoundsMinX, t.BoundsMaxX)),
            BoundsMinY = Finite(Math.Min(t.BoundsMinY, t.BoundsMaxY)),
            BoundsMaxX = Finite(Math.Max(t.BoundsMinX, t.BoundsMaxX)),
            BoundsMaxY = Finite(Math.Max(t.BoundsMinY, t.BoundsMaxY)),
        };
    }

    // Reuses the combined buffer; it grows only.
    private static int Concat<T>(ReadOnlySpan<T> first, ReadOnlySpan<T> second, ref T[] buffer)
    {
        // Returns the combined length, which the caller must keep, since a buffer left from a
        // larger frame holds stale elements beyond it. Growing drops the old contents, which is
        // harmless as both parts are copied in afresh.
        int n = first.Length + second.Length;
        if (buffer.Length < n)
        {
            buffer = new T[n];
        }

        first.CopyTo(buffer);
        second.CopyTo(buffer.AsSpan(first.Length));
        return n;
    }

    private static Telemetry BuildTelemetry(in ShipTelemetry t, in StateStamp stamp, uint points, uint shipId)
    {
        // The order matters: the maximum is raised to the minimum before the mean is clamped,
        // because Math.Clamp throws when its lower limit exceeds the upper. A minimum of 300 with
        // a NaN maximum gives 300 for both, and the mean becomes 300 too.
        float min = Finite(t.MinTemperature);
        float max = Math.Max(min, Finite(t.MaxTemperature));
        float mean = Math.Clamp(Finite(t.MeanTemperature), min, max);
        // Point counts are raised to 0 before the cast to uint, where -1 would turn into a huge
        // number, and then capped at the ship's points: for 10 points, -1 gives 0 and 12 gives 10.
        return new Telemetry
        {
            StructSize = 144,
            PrimaryTelegraphCount = 1,
            RequestedTelegraphStep = Math.Clamp(t.TelegraphStep, -5, 5),
            ControllerEnabled = 1,
            ControllerPowered = t.ControllerPowered ? 1u : 0u,
            HeroWaveState = 0,
            Stamp = stamp,
            FactualControllerValue = Math.Clamp(Finite(t.TelegraphValue), -1f, 1f),
            SignedEngineThrust = Finite(t.SignedEngineThrust),
            EngineAbsRpm = Math.Max(0f, Finite(t.EngineAbsRpm)),
            ShipCenterX = Finite(t.CentreX),
            ShipCenterY = Finite(t.CentreY),
            ShipMeanVelocityX = Finite(t.MeanVelocityX),
            ShipMeanVelocityY = Finite(t.MeanVelocityY),
            OceanPeakAbs = Math.Max(0f, Finite(t.OceanPeakAbs)),
            TotalPointWater = Math.Max(0f, Finite(t.TotalWater)),
            MaxPointWater = Math.Max(0f, Finite(t.MaxPointWater)),
            MinPointTemperature = min,
            MaxPointTemperature = max,
            MeanPointTemperature = mean,
            WetPointCount = Math.Min(points, (uint)Math.Max(0, t.WetPointCount)),
            BurningPointCount = Math.Min(points, (uint)Math.Max(0, t.BurningPointCount)),
            StructuralLeakingPointCount = Math.Min(points, (uint)Math.Max(0, t.LeakingPointCount)),
            CombustionSmotheredEventCount = t.SmotheredEventCount,
            ShipId = shipId,
            ReservedMultiShip = 0,
        };
    }

    // Both ships are of the one design, so they share the rest-pose and colour columns.
    private void BuildVertices(ShipSnapshot ship, Span<ShipRenderVertex> vertices, uint shipId)
    {
        // The smallest of the three lengths, so neither the shared columns nor the caller's buffer
        // is overrun. A shorter buffer receives just the first points.
        int n = Math.Min(Math.Min(ship.PointCount, _u.Length), vertices.Length);
        for (int k = 0; k < n; k++)
        {
            vertices[k] = Vertex(ship, k, shipId);
        }
    }

    /// <summary>Point k's render vertex: where it is and how it looks in the snapshot, its rest-pose place in the picture
    /// and its material's paint.</summary>
    private ShipRenderVertex Vertex(ShipSnapshot ship, int k, uint shipId) => new()
    {
        X = ship.Positions[k].X,
        Y = ship.Positions[k].Y,
        U = _u[k],
        V = _v[k],
        ColorR = _r[k],
        ColorG = _g[k],
        ColorB = _b[k],
        ColorA = 1f,
        Light = Math.Clamp(Finite(ship.Light[k]), 0f, 1f),
        Water = Math.Clamp(Finite(ship.Water[k]), 0f, 1f),
        Temperature = PhysicalSettings.StreamKelvin(ship.Temperature[k]),
        Rot = 0f,
        Rust = 0f,
        AlgaeGrowth = 0f,
        PlaneId = 0f,
        ShipId = shipId,
        PointIndex = (uint)k,
    };

    /// <summary>
    /// NaN and both infinities become 0, so one bad simulation value does not reach the consumers
    /// of the records.
    /// </summary>
    internal static float Finite(float value) => float.IsFinite(value) ? value : 0f;

    /// <summary>
    /// Keeps 0 out of the published digests. The packed fill and the motion history pass their
    /// hashes through it too, so equal inputs still compare equal after the replacement.
    /// </summary>
    internal static ulong NonZero(ulong hash) => hash == 0 ? EmptyHash : hash;
}
