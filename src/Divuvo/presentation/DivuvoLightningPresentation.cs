using System.Numerics;
using System.Runtime.InteropServices;
using Divuvo.Engine.Graphics;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Presentation;

/// <summary>
/// The storm's lightning: far bolts (stream type 1, in normalised screen units, drawn behind the near clouds)
/// and near bolts (type 2, struck at a world point, drawn in front of the sea). Each bolt is a jagged strip from
/// the sky down to its foot, drawn as far as its render progress and fading over its life. A mesh is uploaded
/// while it holds triangles and once more when it just emptied; the bolts also flash the scene light.
/// </summary>
public sealed class DivuvoLightningPresentation : IDisposable
{
    public const string ShaderPath = "Shaders/Pelwick/PelwickLightning";
    public const int MaxBolts = 64;
    public const int SegmentsPerBolt = 12;
    public const int FarSortingOrder = DivuvoWorldRenderProfile.BackgroundLightningSortingOrder;
    public const int NearSortingOrder = DivuvoWorldRenderProfile.ForegroundLightningSortingOrder;
    public const uint FarType = 1;
    public const uint NearType = 2;

    /// <summary>How high above its foot a near bolt starts, in metres.</summary>
    public const float NearBoltHeight = 70f;

    /// <summary>How much of the missing daylight a fresh near bolt gives back (a far one gives 60 % of it).</summary>
    public const float FlashShare = 0.85f;

    private const int VerticesPerBolt = 2 * (SegmentsPerBolt + 1);
    private const int IndicesPerBolt = 6 * SegmentsPerBolt;

    private readonly List<Vector3> _lightningVertices = new(VerticesPerBolt * MaxBolts);
    private readonly List<Vector4> _lightningAttributes = new(VerticesPerBolt * MaxBolts);
    private readonly List<Vector2> _lightningSeeds = new(VerticesPerBolt * MaxBolts);
    private readonly List<int> _lightningTriangles = new(IndicesPerBolt * MaxBolts);
    private readonly List<Vector3> _foregroundLightningVertices = new(VerticesPerBolt * MaxBolts);
    private readonly List<Vector4> _foregroundLightningAttributes = new(VerticesPerBolt * MaxBolts);
    private readonly List<Vector2> _foregroundLightningSeeds = new(VerticesPerBolt * MaxBolts);
    private readonly List<int> _foregroundLightningTriangles = new(IndicesPerBolt * MaxBolts);
    private readonly DivuvoPresenterObject _far;
    private readonly DivuvoPresenterObject _near;
    private readonly Mesh _lightningMesh;
    private readonly Mesh _foregroundLightningMesh;
    private bool _backgroundLightningMeshActive;
    private bool _foregroundLightningMeshActive;

    public DivuvoLightningPresentation(ShaderRegistry shaders)
    {
        ArgumentNullException.ThrowIfNull(shaders);
        Shader shader = shaders.Load(ShaderPath);
        Material = new Material(shader) { Name = "Lightning", Blend = BlendMode.Additive };
        _lightningMesh = CreateMesh("Far Lightning Mesh");
        _foregroundLightningMesh = CreateMesh("Near Lightning Mesh");
        _far = new DivuvoPresenterObject("Far Lightning", _lightningMesh, Material, FarSortingOrder, RenderSpace.Clip);
        _near = new DivuvoPresenterObject("Near Lightning", _foregroundLightningMesh, Material, NearSortingOrder, RenderSpace.World);
    }

    public Material Material { get; }

    public MeshRenderer FarRenderer => _far.Renderer;

    public MeshRenderer NearRenderer => _near.Renderer;

    /// <summary>Uploads made so far of the far and the near mesh.</summary>
    public long FarUploadCount { get; private set; }

    public long NearUploadCount { get; private set; }

    /// <summary>Scene flash of the last update: 0 without bolts, up to <see cref="FlashShare"/> for a fresh near bolt.</summary>
    public float Flash { get; private set; }

    /// <summary>Fills both bolt lists from the snapshot's lightning stream and commits the meshes.</summary>
    public void Update(ReadOnlySpan<LightningRenderSpec> bolts, int count)
    {
        ObjectDisposedException.ThrowIf(_far.IsDisposed, this);
        if (count < 0 || count > bolts.Length || count > MaxBolts)
        {
            throw new InvalidOperationException("Native lightning count " + count + " exceeds the lightning meshes");
        }
        Clear(_lightningVertices, _lightningAttributes, _lightningSeeds, _lightningTriangles);
        Clear(_foregroundLightningVertices, _foregroundLightningAttributes, _foregroundLightningSeeds, _foregroundLightningTriangles);
        float flash = 0f;
        for (int i = 0; i < count; i++)
        {
            ref readonly LightningRenderSpec b = ref bolts[i];
            float life = 1f - Math.Clamp(b.Progress, 0f, 1f);
            if (b.Type == FarType)
            {
                AppendBolt(b, new Vector2(b.PositionX, 1.05f), new Vector2(b.PositionX, b.PositionY), 0.006f,
                    _lightningVertices, _lightningAttributes, _lightningSeeds, _lightningTriangles);
                flash = MathF.Max(flash, 0.6f * FlashShare * life * life);
            }
            else if (b.Type == NearType)
            {
                float lean = (b.VariantSeed - 0.5f) * 0.3f * NearBoltHeight;
                AppendBolt(b, new Vector2(b.PositionX + lean, b.PositionY + NearBoltHeight), new Vector2(b.PositionX, b.PositionY), 0.35f,
                    _foregroundLightningVertices, _foregroundLightningAttributes, _foregroundLightningSeeds, _foregroundLightningTriangles);
                flash = MathF.Max(flash, FlashShare * life * life);
            }
            else
            {
                throw new InvalidOperationException("Native lightning stream contains an unknown source type");
            }
        }
        Flash = flash;
        CommitLightningMeshes();
    }

    /// <summary>The daylight a flash of <paramref name="flash"/> lifts <paramref name="daylight"/> to.</summary>
    public static float FlashedDaylight(float daylight, float flash) =>
        daylight + (1f - daylight) * Math.Clamp(flash, 0f, 1f);

    /// <summary>
    /// Uploads each mesh while it holds triangles, and once more on the commit after it emptied so the last
    /// bolt is cleared; a renderer draws only while its mesh holds triangles.
    /// </summary>
    public void CommitLightningMeshes()
    {
        bool far = _lightningTriangles.Count > 0;
        bool near = _foregroundLightningTriangles.Count > 0;
        if (far || _backgroundLightningMeshActive)
        {
            UploadLightningMesh(_lightningMesh, _lightningVertices, _lightningAttributes, _lightningSeeds, _lightningTriangles);
            FarUploadCount++;
        }
        if (near || _foregroundLightningMeshActive)
        {
            UploadLightningMesh(_foregroundLightningMesh, _foregroundLightningVertices, _foregroundLightningAttributes,
                _foregroundLightningSeeds, _foregroundLightningTriangles);
            NearUploadCount++;
        }
        _backgroundLightningMeshActive = far;
        _foregroundLightningMeshActive = near;
        FarRenderer.Enabled = far;
        NearRenderer.Enabled = near;
    }

    private static void AppendBolt(in LightningRenderSpec b, Vector2 top, Vector2 foot, float width,
        List<Vector3> vertices, List<Vector4> attributes, List<Vector2> seeds, List<int> triangles)
    {
        float drawn = Math.Clamp(b.RenderProgress, 0f, 1f);
        if (drawn <= 0f)
        {
            return;
        }
        float brightness = 1f - Math.Clamp(b.Progress, 0f, 1f);
        Vector2 along = foot - top;
        float length = along.Length();
        if (!(length > 0f))
        {
            return;
        }
        Vector2 side = new Vector2(-along.Y, along.X) / length;
        uint seed = (uint)(Math.Clamp(b.VariantSeed, 0f, 1f) * 16777215f);
        int first = vertices.Count;
        for (int j = 0; j <= SegmentsPerBolt; j++)
        {
            float t = drawn * j / SegmentsPerBolt;
            // The zig-zag vanishes at both ends so the bolt leaves the cloud and meets its foot cleanly.
            float swing = j == 0 || j == SegmentsPerBolt && drawn >= 1f ? 0f : (Jitter(seed, j) * 2f - 1f) * 0.09f * length * MathF.Sin(MathF.PI * t);
            Vector2 p = top + along * t + side * swing;
            float w = width * (1.15f - 0.5f * t);
            vertices.Add(new Vector3(p - side * w, 0f));
            vertices.Add(new Vector3(p + side * w, 0f));
            attributes.Add(new Vector4(-1f, t, brightness, drawn));
            attributes.Add(new Vector4(1f, t, brightness, drawn));
            seeds.Add(new Vector2(b.VariantSeed, j));
            seeds.Add(new Vector2(b.VariantSeed, j));
        }
        for (int j = 0; j < SegmentsPerBolt; j++)
        {
            int v = first + 2 * j;
            triangles.Add(v);
            triangles.Add(v + 1);
            triangles.Add(v + 2);
            triangles.Add(v + 1);
            triangles.Add(v + 3);
            triangles.Add(v + 2);
        }
    }

    private static float Jitter(uint seed, int j)
    {
        uint h = seed * 0x9e3779b1u ^ (uint)j * 0x85ebca6bu;
        h ^= h >> 16;
        h *= 0x7feb352du;
        h ^= h >> 15;
        return (h & 0xffffu) / 65535f;
    }

    private static void UploadLightningMesh(Mesh mesh, List<Vector3> vertices, List<Vector4> attributes, List<Vector2> seeds, List<int> triangles)
    {
        int n = vertices.Count;
        mesh.SetVertexBufferData<Vector3>(CollectionsMarshal.AsSpan(vertices), 0, 0, n, 0);
        mesh.SetVertexBufferData<Vector4>(CollectionsMarshal.AsSpan(attributes), 0, 0, n, 1);
        mesh.SetVertexBufferData<Vector2>(CollectionsMarshal.AsSpan(seeds), 0, 0, n, 2);
        mesh.SetIndexBufferData<int>(CollectionsMarshal.AsSpan(triangles), 0, 0, triangles.Count);
        mesh.SetSubMesh(0, new SubMeshDescriptor(0, triangles.Count, 0, VerticesPerBolt * MaxBolts));
    }

    private static Mesh CreateMesh(string name)
    {
        var mesh = new Mesh(name);
        mesh.SetVertexBufferParams(VerticesPerBolt * MaxBolts,
            new VertexAttributeDescriptor(VertexAttribute.Position, VertexAttributeFormat.Float32, 3, 0),
            new VertexAttributeDescriptor(VertexAttribute.TexCoord0, VertexAttributeFormat.Float32, 4, 1),
            new VertexAttributeDescriptor(VertexAttribute.TexCoord1, VertexAttributeFormat.Float32, 2, 2));
        mesh.SetIndexBufferParams(IndicesPerBolt * MaxBolts, IndexFormat.UInt32);
        mesh.SubMeshCount = 1;
        mesh.SetSubMesh(0, new SubMeshDescriptor(0, 0, 0, VerticesPerBolt * MaxBolts));
        mesh.Bounds = new Bounds(Vector3.Zero, new Vector3(100000f));
        return mesh;
    }

    private static void Clear(List<Vector3> vertices, List<Vector4> attributes, List<Vector2> seeds, List<int> triangles)
    {
        vertices.Clear();
        attributes.Clear();
        seeds.Clear();
        triangles.Clear();
    }

    public void Dispose()
    {
        _far.Dispose();
        _near.Dispose();
    }
}
