using System.Numerics;
using Divuvo.Features;
using Divuvo.Plane;
using Divuvo.Presentation;
using Divuvo.Tools.WorldTool;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// What the plane's damage asks of the host, answered here: the frame's snapshot for a press, the dents held on the
// drawn plane and the effect sprites; the rest it reads from the plane's neighbours.
public sealed partial class DivuvoHost : IDivuvoPlaneDamageHost
{
    internal DivuvoPlanePilot PlanePilot => _features.PlanePilot;

    /// <summary>A press in plane mode: the thunderbolt calls the sky's lightning onto the plane (a bolt at once when
    /// the sky cannot place it), the bird tool sends birds at it, the smash is a hammer that dents it; false leaves
    /// the press to the tool.</summary>
    internal bool PlaneTakesPress(ulong gesture, Vector2 screen) =>
        _features.PlaneSkyEvents.TakesPress(gesture, screen) || _features.PlaneFlocks.TakesPress() || _features.PlaneDamage.TakesBolt(screen)
        || _features.PlaneHammer.TakesHammer(screen);

    IDivuvoSnapshotView? IDivuvoPlaneDamageHost.DamageSnapshot => FrameSnapshot;

    bool IDivuvoPlaneDamageHost.StageDentOnMaterial(int point, float radius, out Vector2 drawn) => PlaneStageDentOnMaterial(point, radius, out drawn);

    bool IDivuvoPlaneDamageHost.DentBusy => RuntimeDestroysAllQueued;

    /// <summary>Dents the plane where the player sees one of its points: the destroy is held on the drawn triangle
    /// under that point, which the owned runtime finds again in the pose it applies it to, so it lands on the skin
    /// the player saw however far the plane flew since. <paramref name="drawn"/> is the point as last drawn. False
    /// (nothing staged) off the owned runtime, when the frame on screen is stale or from another session or ship
    /// registry, when the plane is hidden or has fewer points, or when no drawn triangle holds the point.</summary>
    internal bool PlaneStageDentOnMaterial(int point, float radius, out Vector2 drawn)
    {
        drawn = Vector2.Zero;
        uint ship = SelectedNativeShipId;
        if (_ports.Runtime is not { RuntimeTransportEnabled: true } native
            || _lastRenderedFrameContext is not { IsCaptured: true, CompletedRender: true } last || last.SessionId != native.SessionId
            || last.RegistryRevision != native.SnapshotInfo.ShipRegistryRevision
            || last.GetShip(ship) is not { Readable: true } pose || point < 0 || point >= pose.PositionCount
            || !DivuvoRuntimeCapturedTarget.TryWorld(pose.Generation, CurrentTargetGeneration(ship), last.WorldOriginX, last.OriginRevision,
                native.WorldRebaseCount, out RuntimeCapturedTarget world))
        {
            return false;
        }

        Vector3 shown = pose.Evaluate(point);
        drawn = new Vector2(shown.X, shown.Y);
        return pose.TryCapture(drawn, out DivuvoDisplayedTriangleTarget.Anchor anchor)
            && DivuvoRuntimeCapturedTarget.TryTriangle(world, pose.Generation, anchor, out RuntimeCapturedTarget triangle)
            && StageRuntimeDestroy(drawn.X, drawn.Y, radius, triangle);
    }
}
