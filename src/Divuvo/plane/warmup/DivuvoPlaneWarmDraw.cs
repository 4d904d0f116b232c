using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Scene;

namespace Divuvo.Plane.Warmup;

/// <summary>
/// The plane's hidden warm draw: one triangle whose three corners all stand at the camera, so it covers no pixel,
/// drawn once with a material of each plane shader and with the sky's lightning material. A program is compiled when
/// it is first needed and the graphics driver finishes it at its first draw, so drawing these once before the player
/// flies moves that work out of the flight (a booster's first picture, a storm's first bolt). It owns the root object,
/// the mesh and the materials it makes (not the lightning material, which is the sky's); the warm-up removes them all
/// one frame after the draw.
/// </summary>
internal sealed class DivuvoPlaneWarmDraw : IDisposable
{
    /// <summary>The plane's shaders drawn by the warm-up, in the order they are tried.</summary>
    public static readonly string[] PlaneWarmShaders =
    [
        "Shaders/Pelwick/PelwickWorldPicture", "Shaders/Pelwick/PelwickWorldGlow", "Shaders/Pelwick/PelwickPlaneIce",
    ];

    /// <summary>The warm renderers sit above the world's layers, like the plane's own pictures.</summary>
    public const int SortingOrder = 51;

    /// <summary>Bounds that no view culls.</summary>
    private static readonly Bounds s_neverCulled = new(Vector3.Zero, new Vector3(500000f, 500000f, 5f));

    private static readonly ushort[] s_triangle = [0, 2, 1];

    /// <summary>A corner of the warm triangle: its place, then a zero colour, texture coordinate and two zero
    /// four-component coordinates, so every plane shader finds the inputs it reads.</summary>
    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    private struct WarmVertex
    {
        public Vector3 Position;
        public Vector4 Color;
        public Vector2 Uv0;
        public Vector4 Uv1;
        public Vector4 Uv2;
    }

    private readonly Func<Transform?> _parent;
    private readonly Func<ShaderRegistry?> _shaders;
    private readonly Func<Vector2?> _camera;
    private readonly Func<int> _frameNow;
    private GameObject? _planeWarmRoot;
    private Mesh? _planeWarmMesh;
    private readonly List<Material> _planeWarmMaterials = [];
    private int _planeWarmFrame = -1;

    /// <param name="parent">The host's transform the root hangs under.</param>
    /// <param name="shaders">The window's shaders (null in a window-less run).</param>
    /// <param name="camera">Where the host's camera stands (null without one).</param>
    /// <param name="frameNow">The engine's frame number.</param>
    public DivuvoPlaneWarmDraw(Func<Transform?> parent, Func<ShaderRegistry?> shaders, Func<Vector2?> camera, Func<int> frameNow)
    {
        _parent = parent;
        _shaders = shaders;
        _camera = camera;
        _frameNow = frameNow;
    }

    /// <summary>The sky's lightning material, when the world has made it.</summary>
    public Func<Material?> LightningMaterial { get; set; } = static () => null;

    /// <summary>The frame of the draw; -1 when none stands.</summary>
    public int Frame => _planeWarmFrame;

    /// <summary>The root of the draw while it stands.</summary>
    public GameObject? Root => _planeWarmRoot;

    /// <summary>The materials the draw made.</summary>
    public IReadOnlyList<Material> Materials => _planeWarmMaterials;

    /// <summary>Renderers under the root.</summary>
    public int Renderers { get; private set; }

    /// <summary>Makes the hidden draw, seen in the next rendered frame, and names what it warms: the shaders' short
    /// names and "lightning", joined by ",", or "none". A shader that is missing or that the device will not run is
    /// left out.</summary>
    public string PlaneWarmDraw()
    {
        End();
        _planeWarmRoot = new GameObject("Plane Warm-up");
        if (_parent() is { } parent)
        {
            _planeWarmRoot.Transform.SetParent(parent);
        }

        Vector2 at = _camera() ?? Vector2.Zero;
        var corner = new Vector3(at.X, at.Y, 0f);
        _planeWarmMesh = new Mesh("Plane Warm-up Mesh");
        _planeWarmMesh.SetVertexBufferParams(3,
            new VertexAttributeDescriptor(VertexAttribute.Position, VertexAttributeFormat.Float32, 3, 0),
            new VertexAttributeDescriptor(VertexAttribute.Color, VertexAttributeFormat.Float32, 4, 0),
            new VertexAttributeDescriptor(VertexAttribute.TexCoord0, VertexAttributeFormat.Float32, 2, 0),
            new VertexAttributeDescriptor(VertexAttribute.TexCoord1, VertexAttributeFormat.Float32, 4, 0),
            new VertexAttributeDescriptor(VertexAttribute.TexCoord2, VertexAttributeFormat.Float32, 4, 0));
        var vertex = new WarmVertex { Position = corner };
        _planeWarmMesh.SetVertexBufferData<WarmVertex>([vertex, vertex, vertex], 0, 0, 3);
        _planeWarmMesh.SetIndexBufferParams(3, IndexFormat.UInt16);
        _planeWarmMesh.SetIndexBufferData<ushort>(s_triangle, 0, 0, 3);
        _planeWarmMesh.SubMeshCount = 1;
        _planeWarmMesh.SetSubMesh(0, new SubMeshDescriptor(0, 3, 0, 3));
        _planeWarmMesh.Bounds = s_neverCulled;

        var warmed = new List<string>(PlaneWarmShaders.Length + 1);
        ShaderRegistry? shaders = _shaders();
        foreach (string path in PlaneWarmShaders)
        {
            if (shaders?.TryLoad(path) is not { IsSupported: true } shader)
            {
                continue;
            }

            var material = new Material(shader) { Name = "Plane Warm-up " + shader.Name };
            _planeWarmMaterials.Add(material);
            PlaneWarmRenderer(material);
            warmed.Add(path[(path.LastIndexOf('/') + 1)..]);
        }

        if (LightningMaterial() is { } lightning)
        {
            PlaneWarmRenderer(lightning);
            warmed.Add("lightning");
        }

        _planeWarmFrame = _frameNow();
        return warmed.Count == 0 ? "none" : string.Join(',', warmed);
    }

    /// <summary>One renderer of the warm mesh with <paramref name="material"/>, under the root.</summary>
    private void PlaneWarmRenderer(Material material)
    {
        var owner = new GameObject("Plane Warm-up " + material.Name);
        owner.Transform.SetParent(_planeWarmRoot!.Transform);
        MeshRenderer renderer = owner.AddComponent<MeshRenderer>();
        renderer.Mesh = _planeWarmMesh;
        renderer.SharedMaterial = material;
        renderer.SortingOrder = SortingOrder;
        Renderers++;
    }

    /// <summary>Takes the draw away: the root with its renderers, the mesh and the materials it made.</summary>
    public void End()
    {
        _planeWarmFrame = -1;
        Renderers = 0;
        if (_planeWarmRoot is not null)
        {
            EngineObject.Destroy(_planeWarmRoot);
            _planeWarmRoot = null;
        }

        _planeWarmMesh?.Dispose();
        _planeWarmMesh = null;
        // Materials hold no GPU objects of their own: forgetting them frees them.
        _planeWarmMaterials.Clear();
    }

    public void Dispose() => End();
}
