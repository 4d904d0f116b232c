using System.Runtime.InteropServices;
using Divuvo.Native;
using Divuvo.Presentation;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// The secondary hull as the player saw it: which snapshot of ship 1 the mesh last showed, and its drawn points and
// triangles for the rendered frame, so a press on the drawn secondary maps onto the same material point now.
public sealed partial class DivuvoHost
{
    /// <summary>Before the world is presented: the ship the player works on with a world tool is kept hot.</summary>
    private void PrepareSecondaryShipInterest()
    {
        if (_worldPresentation is { } world)
        {
            world.Secondary.ForceHot = _selectedNativeShipId == 1 && _worldToolInput is { ActiveGesture.IsActive: true };
        }
    }

    /// <summary>After the world is presented: a static rebuild forgets the shown hull, a refresh records the new one.</summary>
    private void RecordDisplayedSecondaryShipTarget()
    {
        if (_worldPresentation is not { } world)
        {
            _displayedSecondaryTargetGeneration = default;
            return;
        }

        DivuvoSecondaryShipPresentation secondary = world.Secondary;
        if (secondary.RebuiltThisFrame)
        {
            _displayedSecondaryTargetGeneration = default;
        }

        if (secondary.RefreshedThisFrame)
        {
            RecordDisplayedShipTargetGeneration(1);
        }
    }

    private void CaptureSecondaryPose(DivuvoRenderedFrameContext.ShipPose pose)
    {
        DivuvoSecondaryShipPresentation? secondary = _worldPresentation?.Secondary;
        DivuvoDisplayedTriangleTarget.Generation shown = _displayedSecondaryTargetGeneration;
        // A hull whose points no longer match the recorded state (a rebuild not yet refreshed) shows nothing to hit.
        if (secondary?.Renderer is not { IsVisible: true } || shown.Session == 0 || shown.Ship != 1
            || secondary.SecondaryShipVertices.Length != shown.PositionCount)
        {
            pose.Capture(shown, false, [], [], 0, null, default, false);
            return;
        }

        ReadOnlySpan<uint> triangles = MemoryMarshal.Cast<int, uint>(secondary.SecondaryShipTriangles);
        pose.Capture(shown, true, secondary.SecondaryShipVertices, triangles, triangles.Length, secondary.TriangleArray, default, false);
    }

    /// <summary>The live render vertices of a ship in the session's latest snapshot, or false when they do not hold its points.</summary>
    private static bool TryGetAuthoritativeVertices(IDivuvoHostSession session, IDivuvoSnapshotView native, uint shipId, uint positionCount,
        out ShipRenderVertex[] vertices)
    {
        if (shipId == 0)
        {
            vertices = session.RenderVertices;
            return session.RenderVertexCount == positionCount;
        }

        vertices = native.SecondaryShipRenderVertices;
        return shipId == 1 && native.HasActiveSecondaryShip && native.ShipInstanceInfoCount > 1
            && native.ShipInstanceInfos[1].PositionCount == positionCount && vertices.Length >= positionCount;
    }
}
