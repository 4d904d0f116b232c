using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// What the acid cloud, the black hole, the saucer and the other host-run world tools read of the frame's snapshot.
internal partial interface IDivuvoSnapshotView
{
    /// <summary>The player's ship's presented points; empty while there is none.</summary>
    ShipRenderVertex[] ShipRenderVertices => [];

    /// <summary>The second ship's presented points; empty while there is none.</summary>
    ShipRenderVertex[] SecondaryShipRenderVertices => [];

    /// <summary>The lift fields standing in the world, <see cref="LiftFieldRenderCount"/> of them in use.</summary>
    LiftFieldRenderSpec[] LiftFieldRenderSpecs => [];

    uint LiftFieldRenderCount => 0;
}
