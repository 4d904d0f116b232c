using System.Numerics;
using Divuvo.Engine.Graphics;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Presentation;

/// <summary>
/// The stars: a small screen-space point quad per star of the snapshot, rebuilt only when the stream's content
/// hash changes (the field is fixed for a session); the sky's star fade shows them at night and hides them by day.
/// </summary>
public sealed class DivuvoStarPresentation : IDisposable
{
    public const string ShaderPath = "Shaders/Pelwick/PelwickStar";
    public const int MaxStars = 1536;
    public const int SortingOrder = DivuvoWorldRenderProfile.StarsSortingOrder;

    /// <summary>Half size of the brightest star in normalised screen height.</summary>
    public const float StarHalfSize = 0.0075f;

    private static readonly int s_transparency = ShaderProperty.PropertyToID("_StarAlpha");
    private readonly StarVertex[] _vertices = new StarVertex[4 * MaxStars];
    private readonly Mesh _mesh;
    private readonly DivuvoPresenterObject _view;
    private ulong _hash;
    private int _count = -1;

    public DivuvoStarPresentation(ShaderRegistry shaders)
    {
        ArgumentNullException.ThrowIfNull(shaders);
        Material = new Material(shaders.Load(ShaderPath)) { Name = "Stars", Blend = BlendMode.Additive };
        _mesh = DivuvoQuadMesh.Create("Stars", MaxStars,
            new VertexAttributeDescriptor(VertexAttribute.Position, VertexAttributeFormat.Float32, 3, 0),
            new VertexAttributeDescriptor(VertexAttribute.TexCoord0, VertexAttributeFormat.Float32, 4, 0));
        _mesh.Bounds = new Bounds(Vector3.Zero, new Vector3(100000f));
        _view = new DivuvoPresenterObject("Stars", _mesh, Material, SortingOrder, RenderSpace.Clip);
    }

    public Material Material { get; }

    public MeshRenderer Renderer => _view.Renderer;

    /// <summary>Stars in the mesh, and how many times it was rebuilt.</summary>
    public int StarCount => Math.Max(_count, 0);

    public long RebuildCount { get; private set; }

    /// <summary>Shows <paramref name="count"/> stars at <paramref name="transparency"/> (0 hidden … 1 full).</summary>
    public void ApplySnapshot(ReadOnlySpan<StarRenderSpec> stars, int count, ulong contentHash, float transparency)
    {
        ObjectDisposedException.ThrowIf(_view.IsDisposed, this);
        if (count < 0 || count > stars.Length || count > MaxStars)
        {
            throw new InvalidOperationException("Native star count " + count + " exceeds the star mesh");
        }
        if (count != _count || contentHash != _hash)
        {
            Rebuild(stars, count);
            _count = count;
            _hash = contentHash;
        }
        float alpha = float.IsFinite(transparency) ? Math.Clamp(transparency, 0f, 1f) : 0f;
        Material.SetFloat(s_transparency, alpha);
        _view.Renderer.Enabled = alpha > 0f && count > 0;
    }

    private void Rebuild(ReadOnlySpan<StarRenderSpec> stars, int count)
    {
        for (int i = 0; i < count; i++)
        {
            ref readonly StarRenderSpec s = ref stars[i];
            float b = float.IsFinite(s.Brightness) ? Math.Clamp(s.Brightness, 0f, 1f) : 0f;
            var centre = new Vector3(s.NdcX, s.NdcY, 0f);
            float twinkle = (i * 0.618034f) % 1f;
            int v = 4 * i;
            _vertices[v] = new StarVertex(centre, new Vector4(-1f, -1f, b, twinkle));
            _vertices[v + 1] = new StarVertex(centre, new Vector4(1f, -1f, b, twinkle));
            _vertices[v + 2] = new StarVertex(centre, new Vector4(1f, 1f, b, twinkle));
            _vertices[v + 3] = new StarVertex(centre, new Vector4(-1f, 1f, b, twinkle));
        }
        DivuvoQuadMesh.Show<StarVertex>(_mesh, _vertices, count);
        RebuildCount++;
    }

    public void Dispose() => _view.Dispose();

    private readonly record struct StarVertex(Vector3 Position, Vector4 Corner);
}
