using Divuvo.Engine.Graphics;
using Divuvo.World;

namespace Divuvo.Presentation;

/// <summary>
/// What the storm presentation is built from: the snapshot, the camera's exact projection and pixels, the lamp spot and
/// the layers the world hides. While all of these stay the same the storm's materials and lightning meshes are left as
/// they are. Plain numbers only, so the host can keep one without another assembly's layout.
/// </summary>
public readonly record struct DivuvoStormPresentationInputs(
    ulong SessionId, ulong SnapshotId, ulong CompletedTick,
    float CameraX, float CameraY, float OrthographicSize, float Aspect, int PixelWidth, int PixelHeight,
    float LampX, float LampY, float LampRadius, float LampToggle, DivuvoWorldLayers HiddenLayers, float RainSeen)
{
    public static DivuvoStormPresentationInputs Of(DivuvoPresentationFrame frame, Camera camera, DivuvoWorldPresentation world, float rainSeen)
    {
        ArgumentNullException.ThrowIfNull(frame);
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(world);
        System.Numerics.Vector3 at = camera.GameObject.Transform.Position;
        System.Numerics.Vector4 lamp = world.LampSpot;
        return new DivuvoStormPresentationInputs(frame.Info.Stamp.SessionId, frame.Info.Stamp.SnapshotId, frame.Info.Stamp.CompletedTick,
            at.X, at.Y, camera.OrthographicSize, camera.Aspect, camera.PixelWidth, camera.PixelHeight, lamp.X, lamp.Y, lamp.Z, lamp.W,
            world.Scene.HiddenLayers, rainSeen);
    }
}
