using static Divuvo.Native.NativeApi;

namespace Divuvo.Features;

// The sky of the frame's snapshot: its state, stars, clouds and their shadows on the sea.
internal partial interface IDivuvoSnapshotView
{
    SkyRenderState SkyRenderState => default;

    StarRenderSpec[] StarRenderSpecs => [];

    CloudRenderSpec[] CloudRenderSpecs => [];

    float[] CloudShadowSamples => [];
}
