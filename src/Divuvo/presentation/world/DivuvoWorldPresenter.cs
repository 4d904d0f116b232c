using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Scene;

namespace Divuvo.Presentation;

/// <summary>
/// Shows the world render target on the screen: a camera that sees only the presenter layer draws one
/// full-screen quad with the present material (a bilinear stretch with optional sharpening) after the scene
/// camera. Owns its material, mesh and scene objects. Just before its camera draws it picks the shader variant
/// that carries only what this frame shows (the sharpening, the final grade, the black hole's lens), so the
/// full-screen pass of a plain stretch reads one texel a pixel.
/// </summary>
public sealed class DivuvoWorldPresenter : IDisposable, IBeforeCameraPass
{
    public const string SharpenKeyword = "DIVUVO_PRESENT_SHARPEN";
    public const string GradeKeyword = "DIVUVO_PRESENT_GRADE";
    public const string LensKeyword = "DIVUVO_PRESENT_LENS";

    public const string ShaderPath = "Shaders/DivuvoWorldPresent";

    /// <summary>Scene layer of the presenter quad; the scene camera never sees it.</summary>
    public const int WorldPresenterLayer = 30;

    public static readonly int WorldPresentSharpnessId = ShaderProperty.PropertyToID("_WorldPresentSharpness");
    private static readonly int s_gradeActive = ShaderProperty.PropertyToID("_PelwickGradeActive");
    private static readonly int s_lens = ShaderProperty.PropertyToID("_PelwickLens");

    private readonly GameObject _cameraObject;
    private readonly GameObject _quadObject;
    private readonly Mesh _quad;
    private RenderPipeline? _pipeline;
    private bool _disposed;

    public DivuvoWorldPresenter(ShaderRegistry shaders, float sceneCameraDepth)
    {
        ArgumentNullException.ThrowIfNull(shaders);
        Shader shader = shaders.TryLoad(ShaderPath)
            ?? throw new InvalidOperationException("World present shader is missing from Resources: " + ShaderPath);

        Material = new Material(shader) { Name = "World Present Material", Blend = BlendMode.Opaque };
        _cameraObject = new GameObject("World Presenter Camera");
        _cameraObject.Transform.LocalPosition = new Vector3(0f, -100000f, -10f);
        Camera = _cameraObject.AddComponent<Camera>();
        Camera.OrthographicSize = 1f;
        Camera.NearClipPlane = 0.1f;
        Camera.FarClipPlane = 20f;
        Camera.CullingMask = 1 << WorldPresenterLayer;
        // The opaque quad covers every pixel: a clear first would only be painted over.
        Camera.ClearFlags = CameraClearFlags.Nothing;
        Camera.BackgroundColor = new Color(0f, 0f, 0f, 1f);
        Camera.Depth = sceneCameraDepth + 1f;
        Camera.Enabled = false;

        _quad = new Mesh("World Presenter Quad Mesh");
        _quad.SetVertexBufferParams(4,
            new VertexAttributeDescriptor(VertexAttribute.Position, VertexAttributeFormat.Float32, 3, 0),
            new VertexAttributeDescriptor(VertexAttribute.TexCoord0, VertexAttributeFormat.Float32, 2, 1));
        _quad.SetVertexBufferData<Vector3>([new(-1f, -1f, 0f), new(-1f, 1f, 0f), new(1f, 1f, 0f), new(1f, -1f, 0f)], 0, 0, 4, stream: 0);
        _quad.SetVertexBufferData<Vector2>([new(0f, 0f), new(0f, 1f), new(1f, 1f), new(1f, 0f)], 0, 0, 4, stream: 1);
        _quad.SetIndexBufferParams(6, IndexFormat.UInt16);
        _quad.SetIndexBufferData<ushort>([0, 1, 2, 0, 2, 3], 0, 0, 6);
        _quad.SubMeshCount = 1;
        _quad.SetSubMesh(0, new SubMeshDescriptor(0, 6, 0, 4));
        _quad.Bounds = new Bounds(Vector3.Zero, new Vector3(1f, 1f, 0f));

        _quadObject = new GameObject("World Presenter Quad") { Layer = WorldPresenterLayer };
        _quadObject.Transform.SetParent(_cameraObject.Transform, worldPositionStays: false);
        _quadObject.Transform.LocalPosition = new Vector3(0f, 0f, 10f);
        MeshRenderer renderer = _quadObject.AddComponent<MeshRenderer>();
        renderer.Mesh = _quad;
        renderer.SharedMaterial = Material;
        // The quad's corners are the screen's corners in clip space, whatever the camera's placement.
        renderer.Space = RenderSpace.Clip;
    }

    public Camera Camera { get; }

    public Material Material { get; }

    /// <summary>Shows the source as it is, with neither the grade nor the lens: a picture that already holds them.</summary>
    public bool Plain { get; set; }

    /// <summary>The target shown, or null while the presenter is off.</summary>
    public RenderTexture? Source { get; private set; }

    /// <summary>Shows <paramref name="source"/> over the screen (null switches the presenter off).</summary>
    public void Present(RenderTexture? source)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        Source = source;
        Material.MainTexture = source;
        Camera.Enabled = source is not null;
        if (source is not null && _pipeline is null && RenderWorld.Of(_cameraObject.Scene).Pipeline is { } pipeline)
        {
            pipeline.AddBeforeCameraPass(this);
            _pipeline = pipeline;
        }
        SelectVariant();
    }

    public void SetSharpness(float sharpness)
    {
        float value = Math.Clamp(sharpness, 0f, 1f);
        Material.SetFloat(WorldPresentSharpnessId, value);
        Material.SetKeyword(SharpenKeyword, value > 0f);
    }

    /// <summary>The grade and the lens are published during the frame (the lens by the scene camera's own pass), so
    /// the variant is chosen as the presenter's camera is about to draw.</summary>
    public void OnBeforeCameraPass(Camera camera)
    {
        if (ReferenceEquals(camera, Camera))
        {
            SelectVariant();
            SelectFilter(camera.GetView());
        }
    }

    /// <summary>
    /// PERF: a picture as large as the screen has each pixel's centre on its texel's, where the bilinear read gives the
    /// texel itself: the point read shows the same picture for a fraction of the software rasteriser's sampling over the
    /// whole screen. A smaller picture is stretched and the lens bends reads off the centres, so both keep the filter.
    /// </summary>
    private void SelectFilter(in CameraView view)
    {
        if (Source is not { } source)
        {
            return;
        }
        bool texelPerPixel = source.Width == view.PixelWidth && source.Height == view.PixelHeight && !Material.IsKeywordEnabled(LensKeyword);
        FilterMode wanted = texelPerPixel ? FilterMode.Point : FilterMode.Bilinear;
        if (source.FilterMode != wanted)
        {
            source.FilterMode = wanted;
        }
    }

    /// <summary>The grade's and the lens's variants go with their published values. Without a render pipeline to
    /// tell it when its camera draws, the presenter keeps both in, which shows whatever is published.</summary>
    private void SelectVariant()
    {
        bool hooked = _pipeline is not null;
        Material.SetKeyword(GradeKeyword, !Plain && (!hooked || Shader.GetGlobalFloat(s_gradeActive) > 0.5f));
        Material.SetKeyword(LensKeyword, !Plain && (!hooked || Shader.GetGlobalVector(s_lens).W > 0f));
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _pipeline?.RemoveBeforeCameraPass(this);
        _pipeline = null;
        Camera.Enabled = false;
        EngineObject.Destroy(_quadObject);
        EngineObject.Destroy(_cameraObject);
        _quad.Dispose();
    }
}
