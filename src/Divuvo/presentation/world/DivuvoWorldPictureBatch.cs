using System.Numerics;
using System.Runtime.InteropServices;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Scene;

namespace Divuvo.Presentation.World;

/// <summary>
/// One layer of quads cut from one picture: up to a fixed number of quads, each with four free corners, a rectangle of
/// the picture and a colour at its low and its high edge, rewritten every frame into one dynamic mesh and drawn with the
/// world picture shader (the picture times the colour, lit by the scene light and the lamp's spot) in one call at its
/// sorting order. The layer owns its mesh, material and scene object, not the picture; filling it allocates nothing.
/// </summary>
public sealed class DivuvoWorldPictureBatch : IDisposable
{
    public const string ShaderPath = "Shaders/Pelwick/PelwickWorldPicture";

    private static readonly int s_picture = ShaderProperty.PropertyToID("_WorldPicture");

    [StructLayout(LayoutKind.Sequential)]
    private struct PictureVertex
    {
        public Vector3 Position;
        public Vector2 Uv;
        public Vector4 Color;
    }

    private readonly PictureVertex[] _vertices;
    private readonly Mesh _mesh;
    private readonly DivuvoPresenterObject _view;
    private int _count;
    private Vector2 _min, _max;

    public DivuvoWorldPictureBatch(ShaderRegistry shaders, string name, int capacity, int sortingOrder, float depth, Texture picture)
        : this(name, CheckedCapacity(capacity), sortingOrder, depth, CreateMaterial(shaders, name + " (Runtime)", picture))
    {
    }

    /// <summary>A layer drawn with a material it shares with other layers of the same picture (the floes behind and in
    /// front of the ships are lit as one).</summary>
    public DivuvoWorldPictureBatch(string name, int capacity, int sortingOrder, float depth, Material material)
    {
        ArgumentNullException.ThrowIfNull(material);
        Capacity = CheckedCapacity(capacity);
        Depth = depth;
        Material = material;
        _vertices = new PictureVertex[Capacity * 4];
        _mesh = DivuvoQuadMesh.Create(name + " Mesh", Capacity,
            new VertexAttributeDescriptor(VertexAttribute.Position, VertexAttributeFormat.Float32, 3, 0),
            new VertexAttributeDescriptor(VertexAttribute.TexCoord0, VertexAttributeFormat.Float32, 2, 0),
            new VertexAttributeDescriptor(VertexAttribute.Color, VertexAttributeFormat.Float32, 4, 0));
        _view = new DivuvoPresenterObject(name, _mesh, Material, sortingOrder);
    }

    /// <summary>A material of the world picture shader showing <paramref name="picture"/>.</summary>
    public static Material CreateMaterial(ShaderRegistry shaders, string materialName, Texture picture)
    {
        ArgumentNullException.ThrowIfNull(shaders);
        ArgumentNullException.ThrowIfNull(picture);
        Shader? shader = shaders.TryLoad(ShaderPath);
        if (shader is null || !shader.IsSupported)
        {
            throw new InvalidOperationException("Missing or unsupported world picture shader: " + ShaderPath);
        }
        var material = new Material(shader) { Name = materialName, Blend = BlendMode.Alpha };
        material.SetTexture(s_picture, picture);
        return material;
    }

    private static int CheckedCapacity(int capacity) => capacity is <= 0 or > 16384
        ? throw new ArgumentOutOfRangeException(nameof(capacity), capacity, "A world picture layer holds 1 to 16384 quads")
        : capacity;

    /// <summary>The layer's scene object, to hang it under a root of its kind.</summary>
    public Transform Transform => _view.Owner.Transform;

    public Material Material { get; }

    public int Capacity { get; }

    /// <summary>The layer's z (the camera's clip depth), as the world's other layers keep theirs.</summary>
    public float Depth { get; }

    /// <summary>Quads written since the last <see cref="Begin"/>.</summary>
    public int Count => _count;

    public void Begin()
    {
        _count = 0;
        _min = new Vector2(float.PositiveInfinity);
        _max = new Vector2(float.NegativeInfinity);
    }

    /// <summary>A quad of corners a (low left), b (low right), c (high right), d (high left), showing the picture from
    /// (u0, v0) at a to (u1, v1) at c; the low corners take <paramref name="low"/>, the high ones <paramref name="high"/>.</summary>
    public void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, float u0, float u1, float v0, float v1, Vector4 low, Vector4 high)
    {
        if (_count >= Capacity)
        {
            return;
        }
        int v = _count * 4;
        _vertices[v] = new PictureVertex { Position = new Vector3(a, Depth), Uv = new Vector2(u0, v0), Color = low };
        _vertices[v + 1] = new PictureVertex { Position = new Vector3(b, Depth), Uv = new Vector2(u1, v0), Color = low };
        _vertices[v + 2] = new PictureVertex { Position = new Vector3(c, Depth), Uv = new Vector2(u1, v1), Color = high };
        _vertices[v + 3] = new PictureVertex { Position = new Vector3(d, Depth), Uv = new Vector2(u0, v1), Color = high };
        _min = Vector2.Min(_min, Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)));
        _max = Vector2.Max(_max, Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
        _count++;
    }

    /// <summary>The colour a quad writes at corner 0 (low) or 3 (high), for tests.</summary>
    public Vector4 ColourOf(int quad, int corner) => (uint)quad < (uint)_count && (uint)corner < 4u ? _vertices[quad * 4 + corner].Color : default;

    /// <summary>Uploads what was written; the renderer draws only while there is something.</summary>
    public void End()
    {
        ObjectDisposedException.ThrowIf(_view.IsDisposed, this);
        if (_count > 0)
        {
            _mesh.Bounds = new Bounds(new Vector3((_min + _max) / 2f, Depth), new Vector3((_max - _min) / 2f, 0.5f));
        }
        DivuvoQuadMesh.Show<PictureVertex>(_mesh, _vertices, _count);
        if (_view.Renderer.Enabled != _count > 0)
        {
            _view.Renderer.Enabled = _count > 0;
        }
    }

    public void Dispose() => _view.Dispose();
}
