using System.Numerics;
using Divuvo.Engine.Scene;

namespace Divuvo.Engine.Graphics;

/// <summary>
/// An orthographic camera on its game object's transform, looking along +z. It draws every
/// frame while enabled (in ascending <see cref="Depth"/>), into its <see cref="TargetTexture"/>
/// or the screen, and can also draw on demand with <see cref="Render"/>. Screen pixels count
/// from the bottom-left corner.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>Tag of the camera <see cref="Main"/> returns.</summary>
    public const string MainCameraTag = "MainCamera";

    private float _depth;
    private float? _aspect;
    private float _orthographicSize = 5f;

    /// <summary>The scene's main camera (first enabled camera tagged "MainCamera"), or null.</summary>
    public static Camera? Main => RenderWorld.Of(SceneGraph.Active).MainCamera;

    /// <summary>Always true: the engine only draws orthographic views.</summary>
    public bool Orthographic => true;

    /// <summary>Half the view height in metres.</summary>
    public float OrthographicSize
    {
        get => _orthographicSize;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Orthographic size must be positive and finite.");
            }
            _orthographicSize = value;
        }
    }

    /// <summary>Width over height; follows the pixel size until set, and again after <see cref="ResetAspect"/>.</summary>
    public float Aspect
    {
        get => _aspect ?? (float)PixelWidth / PixelHeight;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Aspect must be positive and finite.");
            }
            _aspect = value;
        }
    }

    public void ResetAspect() => _aspect = null;

    public float NearClipPlane { get; set; } = 0.3f;

    public float FarClipPlane { get; set; } = 1000f;

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1f);

    /// <summary>Cameras draw in ascending depth.</summary>
    public float Depth
    {
        get => _depth;
        set
        {
            _depth = value;
            if (IsActiveAndEnabled)
            {
                RenderWorld.Of(GameObject.Scene).Reorder(this);
            }
        }
    }

    /// <summary>Bit i set draws renderers on layer i.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Where the camera draws; null for the screen. Not owned by the camera.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>A colour treatment folded into every draw of this camera (and its clear), or null.</summary>
    public ColourFold? ColourFold { get; set; }

    /// <summary>A colour fold this camera is about to draw with. While <see cref="ColourFold"/> is null, each frame
    /// compiles the folded program, under the fold's present <see cref="Graphics.ColourFold.KeywordMask"/>, of at most
    /// one of the camera's draws that lacks it, so the first folded frame does not wait on every program at once; see
    /// <see cref="ColourFoldReadyMask"/>.</summary>
    public ColourFold? WarmColourFold { get; set; }

    /// <summary>The switches of <see cref="WarmColourFold"/> under which every draw of this camera's last warming pass
    /// had its folded program made, or −1 when some lacked one (or the camera has not warmed a fold). The camera may
    /// draw folded under those switches without compiling.</summary>
    public int ColourFoldReadyMask { get; internal set; } = -1;

    public int PixelWidth => TargetTexture?.Width ?? Math.Max(1, GameObject.Scene.App?.ScreenWidth ?? 1);

    public int PixelHeight => TargetTexture?.Height ?? Math.Max(1, GameObject.Scene.App?.ScreenHeight ?? 1);

    /// <summary>The camera's maths as of now (a value; keep it to freeze a projection).</summary>
    public CameraView GetView() =>
        new(Transform.LocalToWorldMatrix, _orthographicSize, Aspect, NearClipPlane, FarClipPlane, 0, 0, PixelWidth, PixelHeight);

    public Matrix4x4 WorldToCameraMatrix => GetView().WorldToCamera;

    public Matrix4x4 ProjectionMatrix => GetView().Projection;

    public Matrix4x4 CullingMatrix => GetView().WorldToClip;

    public Vector3 WorldToScreenPoint(Vector3 world) => GetView().WorldToScreenPoint(world);

    public Vector3 WorldToViewportPoint(Vector3 world) => GetView().WorldToViewportPoint(world);

    /// <summary>Screen pixel (x, y) at distance z in front of the camera (pass −camera z for the z = 0 plane).</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => GetView().ScreenToWorldPoint(screen);

    public Vector3 ViewportToWorldPoint(Vector3 viewport) => GetView().ViewportToWorldPoint(viewport);

    /// <summary>
    /// Draws this camera now, from the render queue built this frame, with its before and after
    /// hooks. Call from a draw step (a frame drawer or a camera hook).
    /// </summary>
    public void Render()
    {
        RenderPipeline pipeline = RenderWorld.Of(GameObject.Scene).Pipeline
            ?? throw new InvalidOperationException($"Camera '{GameObject.Name}' cannot render: no render pipeline runs its scene.");
        pipeline.RenderCamera(this);
    }

    protected override void OnEnable() => RenderWorld.Of(GameObject.Scene).Add(this);

    protected override void OnDisable() => RenderWorld.Of(GameObject.Scene).Remove(this);
}
