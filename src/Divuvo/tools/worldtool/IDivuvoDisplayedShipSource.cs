using System.Numerics;

namespace Divuvo.Tools.WorldTool;

/// <summary>What the press mapping needs of the ship presentation and the camera: the hull as drawn, the
/// authoritative triangle from the library, and the two ways of absorbing the difference.</summary>
public interface IDivuvoDisplayedShipSource
{
    /// <summary>The hull mesh of a ship as the player sees it. False when no renderer shows that ship.</summary>
    bool TryGetDisplayedHull(uint shipId, out DivuvoDisplayedTriangleTarget.Generation generation, out Vector3[] vertices, out int[] triangles,
        out int triangleIndexCount);

    /// <summary>The authoritative generation of a ship from the session's latest snapshot (all zero without one).</summary>
    DivuvoDisplayedTriangleTarget.Generation CurrentTargetGeneration(uint shipId);

    /// <summary>The authoritative positions of three points of a ship state.</summary>
    bool TryGetAuthoritativeTriangle(in DivuvoDisplayedTriangleTarget.Anchor anchor, in DivuvoDisplayedTriangleTarget.Generation current,
        out Vector2 a, out Vector2 b, out Vector2 c);

    /// <summary>The presentation keeps showing the interpolated pose during the gesture (asynchronous mode).</summary>
    bool PreserveAsynchronousPresentation { get; }

    /// <summary>Moves the camera by a world shift; false when the camera will not move.</summary>
    bool TryApplyWorldAnchorCompensation(Vector2 shift);

    /// <summary>Presents the authoritative pose at once.</summary>
    void SnapDisplayedShipForGesture();

    /// <summary>
    /// Enters a gesture begin on the frame the player saw: false ignores the press; with a projection, the begin
    /// reads the world through that frame's frozen camera, and the world origin may have moved by the shift since.
    /// A source without rendered frames begins on the live camera.
    /// </summary>
    bool TryEnterRenderedBegin(Vector2 screenPoint, in Divuvo.Engine.Graphics.CameraView liveCamera, out ToolInputProjection projection,
        out bool hasProjection, out double worldOriginShiftX)
    {
        projection = default;
        hasProjection = false;
        worldOriginShiftX = 0;
        return true;
    }

    /// <summary>The camera of the frame on screen, when it still maps this session's world at the live camera's pixels
    /// and origin; the samples of a gesture are aimed through it. False leaves them on the live camera.</summary>
    bool TryGetDrawnCamera(in Divuvo.Engine.Graphics.CameraView liveCamera, out Divuvo.Engine.Graphics.CameraView drawnCamera)
    {
        drawnCamera = default;
        return false;
    }

    /// <summary>Leaves the begin entered by <see cref="TryEnterRenderedBegin"/>.</summary>
    void ExitRenderedBegin()
    {
    }
}
