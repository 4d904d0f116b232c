using System.Numerics;
using PelwickNative.Simulation.Streams;
using static PelwickNative.Simulation.SimulationConstants;

namespace PelwickNative.Simulation;

/// <summary>One complete, coherent state of the world as published by a step. The core fills a back
/// snapshot and swaps it in whole, so a reader never sees one half-written.</summary>
public sealed class SimulationSnapshot
{
    internal SimulationSnapshot(ShipBody primary)
    {
        Primary = new ShipSnapshot(primary);
        PrimaryOnly = [Primary];
        Ships = PrimaryOnly;
    }

    internal ShipSnapshot[] PrimaryOnly { get; }
    internal ShipSnapshot[]? BothShips { get; set; }
    internal ShipSnapshot? SecondarySlot { get; set; }
    internal ShipBody? SecondarySource { get; set; }

    // Stamp.
    public ulong SessionId { get; internal set; }
    public ulong CompletedTick { get; internal set; }
    public ulong SnapshotId { get; internal set; }
    /// <summary>Topology revision of the primary ship.</summary>
    public ulong TopologyRevision { get; internal set; }

    /// <summary>The ships afloat: the primary (id 0), then the secondary (id 1) when there is one.</summary>
    public ShipSnapshot[] Ships { get; internal set; }
    public ShipSnapshot Primary { get; }
    /// <summary>State of the secondary slot: empty, active, or removed (a tombstone in the registry).</summary>
    public ShipSlotStatus SecondaryStatus { get; internal set; }
    public ulong ShipRegistryRevision { get; internal set; }
    /// <summary>Rises whenever any ship's springs, ropes or orphans change; never 0.</summary>
    public ulong StructuralStreamRevision { get; internal set; }

    // Motion history: the primary ship's points as they stood one tick before this snapshot.
    internal Vector2[] PreviousPoseBuffer { get; set; } = [];
    public bool HasPreviousPose { get; internal set; }
    public int PreviousPoseCount { get; internal set; }
    /// <summary>The completed tick the previous pose belongs to: one less than this snapshot's.</summary>
    public ulong PreviousPoseTick { get; internal set; }
    /// <summary>The primary ship's topology revision when the previous pose was taken.</summary>
    public ulong PreviousPoseTopologyRevision { get; internal set; }
    public ReadOnlySpan<Vector2> PreviousPose => HasPreviousPose ? PreviousPoseBuffer.AsSpan(0, PreviousPoseCount) : [];

    // NPCs: one body quad and one identity per placed NPC, in id order.
    public Divuvo.Native.NativeApi.NpcRenderQuad[] NpcQuadBuffer { get; } = new Divuvo.Native.NativeApi.NpcRenderQuad[Npcs.NpcRoster.Capacity];
    public Divuvo.Native.NativeApi.PublishedNpcIdentity[] NpcIdentityBuffer { get; } = new Divuvo.Native.NativeApi.PublishedNpcIdentity[Npcs.NpcRoster.Capacity];
    public int NpcQuadCount { get; internal set; }
    public ReadOnlySpan<Divuvo.Native.NativeApi.NpcRenderQuad> NpcQuads => NpcQuadBuffer.AsSpan(0, NpcQuadCount);
    public ReadOnlySpan<Divuvo.Native.NativeApi.PublishedNpcIdentity> NpcIdentities => NpcIdentityBuffer.AsSpan(0, NpcQuadCount);
    /// <summary>The NPC the last command named (all ones when none is placed) and its status.</summary>
    public uint NpcCurrent { get; internal set; } = uint.MaxValue;
    public Divuvo.Native.NativeApi.NpcStatus NpcStatus { get; internal set; }
    public ulong NpcLastSubmittedRequestId { get; internal set; }
    public ulong NpcLastAppliedRequestId { get; internal set; }
    public int NpcCountPrimary { get; internal set; }
    public int NpcCountSecondary { get; internal set; }

    /// <summary>Debris, flames, smoke, sparks, bubbles and fireballs of the ships' damage.</summary>
    public Effects.EffectFrame Effects { get; } = new();

    // Ocean.
    public Vector2[] OceanSampleBuffer { get; } = new Vector2[SurfacePointCount + 1];
    public int OceanSampleCount { get; internal set; }
    public ReadOnlySpan<Vector2> OceanSamples => OceanSampleBuffer.AsSpan(0, OceanSampleCount);
    public DetailedSlice[] DetailedSliceBuffer { get; } = new DetailedSlice[MaxDetailedSliceCount];
    public int DetailedSliceCount { get; internal set; }
    public ReadOnlySpan<DetailedSlice> DetailedSlices => DetailedSliceBuffer.AsSpan(0, DetailedSliceCount);
    public ulong DetailedSliceHash { get; internal set; }
    public FloorSlice[] FloorSlices { get; } = new FloorSlice[FloorSliceCount];
    public ulong FloorRevision { get; internal set; }
    public ulong FloorHash { get; internal set; }
    public TravellingWave[] TravellingWaves { get; } = new TravellingWave[Ocean.MaxTravellingWaves];

    // Visible world in effect.
    public ulong VisibleWorldRequestId { get; internal set; }
    public ulong VisibleWorldRevision { get; internal set; }
    public float VisibleCentreX { get; internal set; }
    public float VisibleCentreY { get; internal set; }
    public float VisibleWidth { get; internal set; }
    public float VisibleHeight { get; internal set; }

    // World.
    public CloudSpec[] CloudBuffer { get; } = new CloudSpec[MaxCloudCount];
    public int CloudCount { get; internal set; }
    public ReadOnlySpan<CloudSpec> Clouds => CloudBuffer.AsSpan(0, CloudCount);
    public float[] CloudShadows { get; } = new float[CloudShadowSampleCount];
    public ulong CloudShadowHash { get; internal set; }
    public StarSpec[] Stars { get; } = new StarSpec[StarCount];
    public ulong StarHash { get; internal set; }
    public PlantSpec[] Plants { get; } = new PlantSpec[PlantCount];
    public ulong PlantStaticRevision { get; internal set; }
    public PlantState PlantState { get; internal set; }
    public SkyState Sky { get; internal set; }
    public WindState Wind { get; internal set; }
    public StormState Storm { get; internal set; }
    public LightningSpec[] LightningBuffer { get; } = new LightningSpec[MaxLightningCount];
    public int LightningCount { get; internal set; }
    public ReadOnlySpan<LightningSpec> Lightning => LightningBuffer.AsSpan(0, LightningCount);
    public LiftFieldSpec[] LiftFieldBuffer { get; } = new LiftFieldSpec[SimulationCore.MaxLiftFields];
    public int LiftFieldCount { get; internal set; }
    public ReadOnlySpan<LiftFieldSpec> LiftFields => LiftFieldBuffer.AsSpan(0, LiftFieldCount);
    /// <summary>The tow as the tick left it; its stamp is filled in by whoever reads it out.</summary>
    public Divuvo.Native.NativeApi.TowState Tow { get; internal set; }
    public TornadoSpec[] TornadoBuffer { get; } = new TornadoSpec[1];
    public int TornadoCount { get; internal set; }
    public ReadOnlySpan<TornadoSpec> Tornadoes => TornadoBuffer.AsSpan(0, TornadoCount);
    public EnvironmentParameters Environment { get; internal set; }
    public bool DaylightRising { get; internal set; }
}
