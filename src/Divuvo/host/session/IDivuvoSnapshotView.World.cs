using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// The streams the world features read: the ships, their points, the floor, the effects and the sky's state. A session
// without a stream reads nothing there: no ships, no points, no floor, no effects, a still sky.
internal partial interface IDivuvoSnapshotView
{
    SnapshotInfo SnapshotInfo => default;

    BuildInfo BuildInfo => default;

    uint ShipInstanceInfoCount => 0;

    ShipInstanceInfo[] ShipInstanceInfos => [];

    ShipRenderVertex[] ShipRenderVertices => [];

    OceanFloorSlice[] OceanFloorSlices => [];

    Telemetry Telemetry => default;

    Telemetry SecondaryTelemetry => default;

    VfxStreamInfo VfxStreamInfo => default;

    ExplosionRenderSpec[] ExplosionRenderSpecs => [];

    LightningRenderSpec[] LightningRenderSpecs => [];

    SkyRenderState SkyRenderState => default;

    StormRenderState StormRenderState => default;

    WindRenderState WindRenderState => default;
}
