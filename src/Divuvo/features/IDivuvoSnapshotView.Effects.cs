using static Divuvo.Native.NativeApi;

namespace Divuvo.Features;

// The effect streams of the frame's snapshot: their counts and the records the art reads.
internal partial interface IDivuvoSnapshotView
{
    VfxStreamInfo VfxStreamInfo => default;

    WorldVfxStreamInfo WorldVfxStreamInfo => default;

    HighlightStreamInfo HighlightStreamInfo => default;

    EngineWakeInfo EngineWakeInfo => default;

    FishDebrisResponseInfo FishDebrisResponseInfo => default;

    ShipFlameRenderSpec[] ShipFlameRenderSpecs => [];

    /// <summary>The flames of burning swimmers; <see cref="SnapshotInfo"/>.NpcFlameCount are valid.</summary>
    NpcFlameRenderSpec[] NpcFlameRenderSpecs => [];

    ExplosionRenderSpec[] ExplosionRenderSpecs => [];

    DebrisRenderSpec[] DebrisRenderSpecs => [];

    HighlightRenderSpec[] HighlightRenderSpecs => [];

    GenericTextureRenderSpec[] GenericTextureRenderSpecs => [];

    /// <summary>Hash of the generic texture stream; unchanged while it is.</summary>
    ulong GenericTextureRenderHash => 0;

    FishRenderSpec[] FishRenderSpecs => [];

    OceanFxParticle[] OceanFxParticles => [];
}
