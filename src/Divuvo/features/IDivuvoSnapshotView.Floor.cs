using static Divuvo.Native.NativeApi;

namespace Divuvo.Features;

// The sea surface and the floor under it in the frame's snapshot.
internal partial interface IDivuvoSnapshotView
{
    /// <summary>Surface points (x, height); <see cref="SnapshotInfo"/>.OceanSampleCount are valid.</summary>
    Vec2[] OceanSamples => [];

    OceanDetailedSlice[] OceanDetailedSlices => [];

    OceanFloorSlice[] OceanFloorSlices => [];

    UnderwaterPlantRenderState UnderwaterPlantRenderState => default;

    UnderwaterPlantRenderSpec[] UnderwaterPlantRenderSpecs => [];
}
