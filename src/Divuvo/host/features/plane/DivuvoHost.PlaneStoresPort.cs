using System.Numerics;
using Divuvo.Plane;

namespace Divuvo.Host;

// What the plane's stores ask of the host, answered here.
public sealed partial class DivuvoHost : DivuvoPlaneStores.IHost
{
    /// <summary>The QA drop of the flying aircraft's stores; false when none are aboard or the plane is not flying.</summary>
    internal bool QaPlaneDropStores() => _features.PlaneStores.Drop();

    bool DivuvoPlaneStores.IHost.RuntimeTransport => _session is { RuntimeTransportEnabled: true };

    bool DivuvoPlaneStores.IHost.DentBusy => RuntimeDestroysAllQueued;

    bool DivuvoPlaneStores.IHost.QueueDestroyAt(float x, float y, float radius) => _features.ToolWorld.DestroyAt(x, y, radius);

    bool DivuvoPlaneStores.IHost.StageDentOnMaterial(int point, float radius, out Vector2 drawn) => PlaneStageDentOnMaterial(point, radius, out drawn);
}
