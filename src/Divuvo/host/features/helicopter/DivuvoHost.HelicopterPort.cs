using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Features;
using Divuvo.Helicopter;
using Divuvo.Tools;
using Divuvo.Tools.Ufo;
using Divuvo.Tools.WorldTool;

namespace Divuvo.Host;

// What the helicopter reaches of the host itself, answered from the host's own state: each a one-line read or call.
// What it reaches of the other features their owners answer (DivuvoHelicopterNeighbours).
public sealed partial class DivuvoHost : IDivuvoHelicopterHost
{
    /// <summary>The helicopter holds the camera with a subject it wrote no more than three frames ago.</summary>
    internal bool HelicopterTakesCamera(out Bounds subject) => _features.Helicopter.Camera.TakesCamera(FrameCount, out subject);

    /// <summary>The helicopter gave the view back to the ship within the last few frames.</summary>
    internal bool HelicopterGaveCameraBack => _features.Helicopter.Camera.GaveCameraBack(FrameCount);

    /// <summary>While the helicopter is flown, the keys that fly it (W, S, the arrows, Space, D) leave the ship's
    /// telegraph and the shortcuts alone.</summary>
    internal AsyncKeyboardEdges WithoutHelicopterKeys(AsyncKeyboardEdges edges) => _features.Helicopter.HoldsKeys
        ? edges & ~(AsyncKeyboardEdges.TelegraphAhead | AsyncKeyboardEdges.TelegraphAstern | AsyncKeyboardEdges.TelegraphStop | AsyncKeyboardEdges.Destroy)
        : edges;

    void IDivuvoHelicopterHost.SelectTool(DivuvoToolSelection tool) => ReferenceSelectTool(tool);

    double IDivuvoHelicopterHost.SimulationSeconds =>
        DivuvoHelicopterClock.FromTicks(FrameSnapshot?.SnapshotInfo.Stamp.CompletedTick ?? 0, _accumulator);

    bool IDivuvoHelicopterHost.CameraFollowsShip => _autoFocusMode == AutoFocusMode.Ship;

    bool IDivuvoHelicopterHost.SeaY(float x, out float y) => TryGetOceanSurfaceY(x, out y);

    bool IDivuvoHelicopterHost.ClawPixel(out Vector2 metres)
    {
        metres = default;
        if (_sceneCamera is not { } camera || !camera.Orthographic || camera.PixelWidth < 1 || camera.PixelHeight < 1)
        {
            return false;
        }

        float size = camera.OrthographicSize;
        metres = new Vector2(2f * size * camera.Aspect / camera.PixelWidth, 2f * size / camera.PixelHeight);
        return float.IsFinite(metres.X) && float.IsFinite(metres.Y) && metres.X > 1e-5f && metres.Y > 1e-5f;
    }

    bool IDivuvoHelicopterHost.ClawToScreen(Vector2 world, out Vector2 screen)
    {
        screen = default;
        if (_sceneCamera is not { } camera || _session is null)
        {
            return false;
        }

        Vector3 p = camera.WorldToScreenPoint(new Vector3(world.X, world.Y, 0f));
        screen = new Vector2(p.X, p.Y);
        return p.Z > 0f && float.IsFinite(p.X) && float.IsFinite(p.Y);
    }

    string IDivuvoHelicopterHost.ClawCameraRect => _sceneCamera is { } camera ? DivuvoHelicopterClawContext.RectText(camera.GetView()) : "-";

    string IDivuvoHelicopterHost.DescribeClawContext => DivuvoHelicopterClawContext.Describe(_lastRenderedFrameContext, _sceneCamera,
        _ports.Library?.SessionId ?? 0, _ports.Library?.SnapshotInfo.ShipRegistryRevision ?? 0, SelectedNativeShipId);

    /// <summary>The last key shown in the top row beyond the screenshot key: the rightmost plane key; null when none
    /// shows.</summary>
    private Divuvo.Engine.UI.RectTransform? TopRowRightmostKey() =>
        DivuvoHelicopterNeighbours.RightmostPlaneKey(_features)?.Transform as Divuvo.Engine.UI.RectTransform;

    /// <summary>The helicopter's call key stands in the row right of the Ships key.</summary>
    private bool HelicopterCallKeyShown => _features.Helicopter.Dock.CallButton?.Key is { IsDestroyed: false } call && call.GameObject.ActiveInHierarchy;
}
