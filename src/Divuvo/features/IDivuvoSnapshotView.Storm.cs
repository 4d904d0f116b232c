using static Divuvo.Native.NativeApi;

namespace Divuvo.Features;

// The storm and wind of the frame's snapshot.
internal partial interface IDivuvoSnapshotView
{
    StormRenderState StormRenderState => default;

    WindRenderState WindRenderState => default;

    LightningRenderSpec[] LightningRenderSpecs => [];

    TornadoRenderSpec[] TornadoRenderSpecs => [];

    uint TornadoRenderCount => 0;
}
