using static Divuvo.Native.NativeApi;

namespace Divuvo.Features;

// What the acid cloud, the black hole, the saucer and the other host-run world tools read of the frame's snapshot
// beyond the ships' points.
internal partial interface IDivuvoSnapshotView
{
    /// <summary>The lift fields standing in the world, <see cref="LiftFieldRenderCount"/> of them in use.</summary>
    LiftFieldRenderSpec[] LiftFieldRenderSpecs => [];

    uint LiftFieldRenderCount => 0;
}
