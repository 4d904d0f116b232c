using System.Numerics;
using System.Runtime.InteropServices;
using PelwickNative.Simulation;
using static Divuvo.Native.NativeApi;

namespace PelwickNative.Exports;

/// <summary>The simulation core of one session and the interface records the library publishes from it. The
/// records of a snapshot are built once per snapshot id, on first demand, so every copy call of one coherent read
/// sees exactly the same values.</summary>
internal sealed partial class SessionLink : IDisposable
{
    public const ulong EmptyHash = 0xcbf29ce484222325UL;
    private const uint ShipRegistryRevision = 1;

    private readonly float[] _u, _v, _r, _g, _b;
    private ulong _frameSnapshotId;
    private SnapshotInfo _info;
    private ShipInstanceInfo _ship;
    private Telemetry _telemetry;
    private StructuralStreamInfo _structural;
    private ShipRenderVertex[] _vertices;
    private ulong _verticesSnapshotId;
    private ulong _pushedEnvironmentRevision;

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
            int slot = ship.SlotOf[k];
            _u[k] = ship.RestX[slot];
            _v[k] = ship.RestY[slot];
            int material = ship.MaterialOf[slot];
            uint paint = material >= 0 ? core.Materials.Structural[material].Paint : 0x808080u;
            _r[k] = ((paint >> 16) & 0xFF) / 255f;
            _g[k] = ((paint >> 8) & 0xFF) / 255f;
            _b[k] = (paint & 0xFF) / 255f;
        }

        _vertices = new ShipRenderVertex[n];
        _previousPositions = new Vec2[n];
        PushEnvironment(force: true);
    }

    public ExportSession Owner { get; }

    public SimulationCore Core { get; }

    public SimulationSnapshot Published => Core.Published;

    public ulong SnapshotId => Core.Published.SnapshotId;

    public bool IsCurrent(ulong expectedSnapshotId) => expectedSnapshotId == Core.Published.SnapshotId;

    public StateStamp Stamp
    {
        get
        {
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
            return ref _ship;
        }
    }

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

    /// <summary>The primary ship's render vertices of the published snapshot.</summary>
    public ReadOnlySpan<ShipRenderVertex> Vertices
    {
        get
        {
            SimulationSnapshot s = Core.Published;
            if (_verticesSnapshotId != s.SnapshotId)
            {
                BuildVertices(s.Primary);
                _verticesSnapshotId = s.SnapshotId;
            }

            return _vertices;
        }
    }

    public ReadOnlySpan<Vec2> Positions => MemoryMarshal.Cast<Vector2, Vec2>(Core.Published.Primary.Positions.AsSpan());

    /// <summary>Brings the core's environment up to the session's environment state when it changed; the change
    /// is published at once so the snapshot and the state agree.</summary>
    public void PushEnvironment(bool force = false)
    {
        EnvironmentState state = Owner.Environment.State;
        if (!force && state.Revision == _pushedEnvironmentRevision)
        {
            return;
        }

        if (Core.AsyncPending)
        {
            return;
        }

        EnvironmentParameters current = Core.World.Environment;
        var p = current;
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
        _pushedEnvironmentRevision = state.Revision;
    }

    public void Dispose() => Core.Dispose();

    private void EnsureFrame()
    {
        SimulationSnapshot s = Core.Published;
        if (_frameSnapshotId == s.SnapshotId)
        {
            return;
        }

        _frameSnapshotId = s.SnapshotId;
        StateStamp stamp = Stamp;
        ShipSnapshot ship = s.Primary;
        ShipTelemetry t = ship.Telemetry;
        uint points = (uint)ship.PointCount;
        ReadOnlySpan<Vector2> ocean = s.OceanSamples;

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
            OceanFxCount = 0,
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
            AirBubbleCount = 0,
            UnderwaterPlantStaticRevision = s.PlantStaticRevision,
            CloudCount = (uint)s.CloudCount,
            SparkleCount = 0,
            NpcBodyQuadCount = 0,
            NpcFlameCount = 0,
            NpcStatus = 0,
            NpcId = 0xFFFFFFFF,
            LightningCount = (uint)s.LightningCount,
            StormActive = s.Storm.IsActive,
            OceanFloorHash = s.FloorHash,
            OceanDetailedSliceCount = (uint)s.DetailedSliceCount,
            OceanDetailedHash = s.DetailedSliceHash,
            CloudShadowSampleCount = SimulationConstants.CloudShadowSampleCount,
            CloudShadowHash = s.CloudShadowHash,
            StarCount = SimulationConstants.StarCount,
            StarHash = s.StarHash,
            ShipCount = 1,
            PrimaryShipId = 0,
            ShipRegistryRevision = ShipRegistryRevision,
        };

        _ship = new ShipInstanceInfo
        {
            StructSize = 112,
            SchemaVersion = 1,
            ShipId = 0,
            Status = ShipInstanceStatus.Active,
            Stamp = stamp,
            StateRevision = Math.Max(1, ship.StateRevision),
            AppliedTick = Math.Min(ship.AppliedTick, s.CompletedTick),
            DefinitionHash = ship.DefinitionHash == 0 ? 1 : ship.DefinitionHash,
            TopologyHash = ship.TopologyHash,
            PositionCount = points,
            TriangleIndexCount = (uint)ship.TriangleIndexCount,
            ElectricalControlCount = 0,
            NpcCount = 0,
            BoundsMinX = Finite(Math.Min(t.BoundsMinX, t.BoundsMaxX)),
            BoundsMinY = Finite(Math.Min(t.BoundsMinY, t.BoundsMaxY)),
            BoundsMaxX = Finite(Math.Max(t.BoundsMinX, t.BoundsMaxX)),
            BoundsMaxY = Finite(Math.Max(t.BoundsMinY, t.BoundsMaxY)),
        };

        _telemetry = BuildTelemetry(t, stamp, points);

        _structural = new StructuralStreamInfo
        {
            StructSize = 104,
            SchemaVersion = 1,
            Stamp = stamp,
            OrphanPointCount = (uint)ship.OrphanCount,
            AllPointCount = points,
            RopeCount = (uint)ship.RopeCount,
            SpringCount = (uint)ship.SpringCount,
            OrphanPointHash = NonZero(ship.OrphanHash),
            RopeHash = NonZero(ship.RopeHash),
            SpringHash = NonZero(ship.SpringHash),
            ShipCount = 1,
            Reserved = 0,
            ShipRegistryRevision = ShipRegistryRevision,
            StreamRevision = Math.Max(1, s.StructuralStreamRevision),
        };
    }

    private static Telemetry BuildTelemetry(in ShipTelemetry t, in StateStamp stamp, uint points)
    {
        float min = Finite(t.MinTemperature);
        float max = Math.Max(min, Finite(t.MaxTemperature));
        float mean = Math.Clamp(Finite(t.MeanTemperature), min, max);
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
            ShipId = 0,
            ReservedMultiShip = 0,
        };
    }

    private void BuildVertices(ShipSnapshot ship)
    {
        int n = ship.PointCount;
        if (_vertices.Length != n)
        {
            _vertices = new ShipRenderVertex[n];
        }

        Vector2[] positions = ship.Positions;
        for (int k = 0; k < n; k++)
        {
            ref ShipRenderVertex v = ref _vertices[k];
            v.X = positions[k].X;
            v.Y = positions[k].Y;
            v.U = _u[k];
            v.V = _v[k];
            v.ColorR = _r[k];
            v.ColorG = _g[k];
            v.ColorB = _b[k];
            v.ColorA = 1f;
            v.Light = Math.Clamp(Finite(ship.Light[k]), 0f, 1f);
            v.Water = Math.Clamp(Finite(ship.Water[k]), 0f, 1f);
            v.Temperature = Finite(ship.Temperature[k]);
            v.Rot = 0f;
            v.Rust = 0f;
            v.AlgaeGrowth = 0f;
            v.PlaneId = 0f;
            v.ShipId = 0;
            v.PointIndex = (uint)k;
        }
    }

    internal static float Finite(float value) => float.IsFinite(value) ? value : 0f;

    internal static ulong NonZero(ulong hash) => hash == 0 ? EmptyHash : hash;
}
