using static Divuvo.Native.NativeApi;

namespace Divuvo.Native;

// Read-only access to the snapshot the session holds. Arrays are the session's own and hold valid records up to the
// count their descriptor gives; the next snapshot read overwrites or replaces them.
public sealed partial class NativeSession
{
    // Raised at the start of every snapshot read, so views made before it are known to be from an older read.
    // Never 0 after the first read: a wrap goes from the largest value to 1.
    private ulong _positionViewGeneration;

    /// <summary>The read generation that views made now carry.</summary>
    public ulong PositionViewGeneration => _positionViewGeneration;

    internal void RaisePositionViewGeneration() =>
        _positionViewGeneration = NextPositionViewGeneration(_positionViewGeneration);

    internal static ulong NextPositionViewGeneration(ulong generation) =>
        generation == ulong.MaxValue ? 1 : generation + 1;

    public ShipPositionView Positions => CreateShipPositionView(0);

    public ShipPositionView SecondaryPositions => CreateShipPositionView(1);

    public ShipPositionView CreateShipPositionView(uint shipId) => shipId switch
    {
        0 => new ShipPositionView(this, _shipRenderVertices, SessionId, SnapshotInfo.Stamp.SnapshotId, 0,
            (int)Math.Min(SnapshotInfo.PositionCount, (uint)_shipRenderVertices.Length), _positionViewGeneration),
        1 => new ShipPositionView(this, _secondaryShipRenderVertices, SessionId, SnapshotInfo.Stamp.SnapshotId, 1,
            HasActiveSecondaryShip ? (int)Math.Min(_shipInstanceInfos[1].PositionCount, (uint)_secondaryShipRenderVertices.Length) : 0,
            _positionViewGeneration),
        _ => throw new ArgumentOutOfRangeException(nameof(shipId)),
    };

    public bool PublishedSnapshotReaderEnabled => _publishedSnapshotReader != 0;

    public ShipInstanceInfo[] ShipInstanceInfos => _shipInstanceInfos;
    public uint ShipInstanceInfoCount => _shipInstanceInfoCount;
    public ShipRenderVertex[] ShipRenderVertices => _shipRenderVertices;
    public ShipRenderVertex[] SecondaryShipRenderVertices => _secondaryShipRenderVertices;
    public uint[] TriangleIndices => _triangleIndices;
    public uint TriangleIndexCount => _triangleIndexCount;
    public uint[] SecondaryTriangleIndices => _secondaryTriangleIndices;
    public StructuralPointElement[] OrphanPointElements => _orphanPointElements;
    public StructuralLineElement[] RopeElements => _ropeElements;
    public StructuralLineElement[] SpringElements => _springElements;
    public Vec2[] OceanSamples => _oceanSamples;
    public OceanDetailedSlice[] OceanDetailedSlices => _oceanDetailedSlices;
    public OceanFxParticle[] OceanFxParticles => _oceanFxParticles;
    public OceanFloorSlice[] OceanFloorSlices => _oceanFloorSlices;
    public FishRenderSpec[] FishRenderSpecs => _fishRenderSpecs;
    public UnderwaterPlantRenderSpec[] UnderwaterPlantRenderSpecs => _underwaterPlantRenderSpecs;
    public CloudRenderSpec[] CloudRenderSpecs => _cloudRenderSpecs;
    public float[] CloudShadowSamples => _cloudShadowSamples;
    public StarRenderSpec[] StarRenderSpecs => _starRenderSpecs;
    public LightningRenderSpec[] LightningRenderSpecs => _lightningRenderSpecs;
    public LiftFieldRenderSpec[] LiftFieldRenderSpecs => _liftFieldRenderSpecs;
    public uint LiftFieldRenderCount => _liftFieldRenderCount;
    public TornadoRenderSpec[] TornadoRenderSpecs => _tornadoRenderSpecs;
    public uint TornadoRenderCount => _tornadoRenderCount;
    public NpcRenderQuad[] NpcRenderQuads => _npcRenderQuads;
    public NpcFlameRenderSpec[] NpcFlameRenderSpecs => _npcFlameRenderSpecs;
    public SparkleRenderSpec[] SparkleRenderSpecs => _sparkleRenderSpecs;

    /// <summary>Known point count of each active registry slot, for the event checks.</summary>
    internal uint KnownShipPositionCount(uint shipId) => shipId < 2 ? _knownShipPositionCounts[shipId] : 0;
}
