using System.Numerics;
using System.Runtime.InteropServices;
using Divuvo.Engine.Graphics;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Presentation;

/// <summary>
/// The night sky's fixed field of exactly 1536 stars, from the snapshot's star list. The mesh (four vertices a star at
/// the star's clip-space place, its brightness in the first texture channel and its corner offset in the second) is
/// rebuilt only when the stream's content hash changes; otherwise a frame only sets how visible the stars are. Hidden
/// stars are not rebuilt: the first visible frame after a change is. The lists and the index array are kept, so a
/// rebuild allocates nothing after the first. Owns the stars' scene object, mesh and material.
/// </summary>
public sealed class DivuvoStarPresentation : IDisposable
{
    public const string ShaderResourcePath = "Shaders/Pelwick/PelwickStars";
    public const string StarShaderName = "Pelwick/Stars";
    public const int MaxStars = 1536;
    public const int VerticesPerStar = 4;
    public const int IndicesPerStar = 6;
    public const int SortingOrder = DivuvoWorldRenderProfile.StarsSortingOrder;

    /// <summary>The stars' mesh is never culled: its bounds are far larger than any view.</summary>
    public const float BoundsSize = 100000f;

    public static readonly int ShownProperty = ShaderProperty.PropertyToID("_StarsShown");

    private static readonly Vector2[] s_corners = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(-0.5f, 0.5f), new(0.5f, 0.5f)];
    private readonly List<Vector3> _vertices = [];
    private readonly List<Vector2> _brightness = [];
    private readonly List<Vector2> _corners = [];
    private ushort[] _indices = [];
    private readonly Mesh _mesh;
    private readonly DivuvoPresenterObject _owner;
    private ulong _appliedHash;
    private bool _meshReleased;
    private bool _disposed;

    public DivuvoStarPresentation(ShaderRegistry shaders)
    {
        ArgumentNullException.ThrowIfNull(shaders);
        Shader? shader = shaders.TryLoad(ShaderResourcePath);
        if (shader is null || !string.Equals(shader.Name, StarShaderName, StringComparison.Ordinal))
        {
            throw new InvalidOperationException("The stars shader is missing");
        }
        Material = new Material(shader) { Name = "Stars Material", Blend = BlendMode.Additive };
        Material.SetFloat(ShownProperty, 0f);
        _mesh = new Mesh("Stars Mesh");
        try
        {
            _mesh.SetVertexBufferParams(VerticesPerStar * MaxStars,
                new VertexAttributeDescriptor(VertexAttribute.Position, VertexAttributeFormat.Float32, 3, 0),
                new VertexAttributeDescriptor(VertexAttribute.TexCoord0, VertexAttributeFormat.Float32, 2, 1),
                new VertexAttributeDescriptor(VertexAttribute.TexCoord1, VertexAttributeFormat.Float32, 2, 2));
            _mesh.SetIndexBufferParams(IndicesPerStar * MaxStars, IndexFormat.UInt16);
            _mesh.SubMeshCount = 1;
            _mesh.SetSubMesh(0, new SubMeshDescriptor(0, 0, 0, VerticesPerStar * MaxStars));
            _mesh.Bounds = new Bounds(Vector3.Zero, new Vector3(BoundsSize));
            _owner = new DivuvoPresenterObject("Stars", _mesh, Material, SortingOrder, RenderSpace.Clip);
        }
        catch
        {
            _mesh.Dispose();
            throw;
        }
    }

    public Material Material { get; }

    public MeshRenderer Renderer => _owner.Renderer;

    /// <summary>Stars in the mesh (0 before the first rebuild), and how many times it was rebuilt.</summary>
    public int StarCount => _vertices.Count / VerticesPerStar;

    public long RebuildCount { get; private set; }

    /// <summary>The content hash the mesh was last built from (0: none).</summary>
    public ulong AppliedHash => _appliedHash;

    /// <summary>
    /// Shows the native star list at <paramref name="transparency"/> (0 hidden … 1 fully shown), rebuilding the mesh when
    /// <paramref name="contentHash"/> is new. The list must hold exactly 1536 stars and the hash must not be 0.
    /// </summary>
    public void ApplySnapshot(StarRenderSpec[]? stars, uint count, ulong contentHash, float transparency)
    {
        RequireUsable();
        if (stars is null || count != MaxStars || stars.Length != MaxStars)
        {
            throw new InvalidOperationException("Native star stream does not match the Korlu presentation contract");
        }
        if (contentHash == 0)
        {
            throw new InvalidOperationException("Native star stream published a zero content hash");
        }
        Material.SetFloat(ShownProperty, transparency);
        _owner.Renderer.Enabled = transparency > 0f;
        if (contentHash == _appliedHash || (transparency == 0f && _appliedHash != 0))
        {
            return;
        }
        if (_vertices.Count != VerticesPerStar * MaxStars)
        {
            BuildFixedParts();
        }
        Span<Vector3> vertices = CollectionsMarshal.AsSpan(_vertices);
        Span<Vector2> brightness = CollectionsMarshal.AsSpan(_brightness);
        for (int i = 0; i < MaxStars; i++)
        {
            var at = new Vector3(stars[i].NdcX, stars[i].NdcY, 0f);
            var light = new Vector2(stars[i].Brightness, 0f);
            for (int k = 0; k < VerticesPerStar; k++)
            {
                vertices[VerticesPerStar * i + k] = at;
                brightness[VerticesPerStar * i + k] = light;
            }
        }
        int n = _vertices.Count;
        _mesh.SetVertexBufferData<Vector3>(vertices, 0, 0, n, 0);
        _mesh.SetVertexBufferData<Vector2>(brightness, 0, 0, n, 1);
        _mesh.SetVertexBufferData<Vector2>(CollectionsMarshal.AsSpan(_corners), 0, 0, n, 2);
        _mesh.SetIndexBufferData<ushort>(_indices, 0, 0, _indices.Length);
        _mesh.SetSubMesh(0, new SubMeshDescriptor(0, _indices.Length, 0, n));
        _mesh.Bounds = new Bounds(Vector3.Zero, new Vector3(BoundsSize));
        _appliedHash = contentHash;
        RebuildCount++;
    }

    /// <summary>Forgets the applied hash, so the next snapshot rebuilds the mesh (a new session).</summary>
    public void ResetForNewSession()
    {
        RequireUsable();
        _appliedHash = 0;
    }

    /// <summary>Hides the stars without touching their mesh (a frame without a native star stream).</summary>
    public void Hide()
    {
        RequireUsable();
        _owner.Renderer.Enabled = false;
    }

    /// <summary>Destroys the mesh once, at the host's teardown; the presentation is unusable afterwards.</summary>
    public void ReleaseMeshForHostTeardown()
    {
        if (_meshReleased || _disposed)
        {
            return;
        }
        _meshReleased = true;
        _owner.Renderer.Enabled = false;
        _mesh.Dispose();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _meshReleased = true;
        _owner.Dispose();
    }

    // Four vertices, brightness entries and corner offsets a star, and its two triangles.
    private void BuildFixedParts()
    {
        _vertices.Clear();
        _brightness.Clear();
        _corners.Clear();
        _indices = new ushort[IndicesPerStar * MaxStars];
        for (int i = 0; i < MaxStars; i++)
        {
            for (int k = 0; k < VerticesPerStar; k++)
            {
                _vertices.Add(Vector3.Zero);
                _brightness.Add(Vector2.Zero);
                _corners.Add(s_corners[k]);
            }
            int v = VerticesPerStar * i, t = IndicesPerStar * i;
            _indices[t] = (ushort)v;
            _indices[t + 1] = (ushort)(v + 1);
            _indices[t + 2] = (ushort)(v + 2);
            _indices[t + 3] = (ushort)(v + 1);
            _indices[t + 4] = (ushort)(v + 3);
            _indices[t + 5] = (ushort)(v + 2);
        }
    }

    private void RequireUsable()
    {
        if (_disposed || _meshReleased)
        {
            throw new ObjectDisposedException(nameof(DivuvoStarPresentation));
        }
    }
}
