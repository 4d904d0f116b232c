using System.Numerics;
using System.Runtime.InteropServices;
using Divuvo.Engine.Graphics;

namespace Divuvo.Presentation.World;

/// <summary>The shape a quad of a <see cref="DivuvoWorldQuadBatch"/> draws.</summary>
public enum DivuvoWorldQuadShape : byte
{
    Solid = 0,
    SoftDisc = 1,
    Glow = 2,
    FadeUp = 3,
    Streak = 4,
    /// <summary>A shaft of light: adds light, brightest along its first edge and fading to the opposite one and to its sides.</summary>
    Shaft = 5,
}

/// <summary>
/// One layer of the world's own shapes: up to a fixed number of quads, each with four free corners, a colour and a
/// shape, rewritten every frame into one dynamic mesh and drawn premultiplied in one call at its sorting order. The
/// batch owns its mesh, material and scene object; filling it allocates nothing.
/// </summary>
public sealed class DivuvoWorldQuadBatch : IDisposable
{
    public const string ShaderPath = "Shaders/Pelwick/PelwickWorldQuad";

    private static readonly int s_daylight = ShaderProperty.PropertyToID("_PelwickDaylight");
    private static readonly int s_nightTint = ShaderProperty.PropertyToID("_PelwickNightTint");

    [StructLayout(LayoutKind.Sequential)]
    private struct QuadVertex
    {
        public Vector3 Position;
        public Vector2 Corner;
        public Vector4 Color;
        public Vector2 Shape;
    }

    private readonly QuadVertex[] _vertices;
    private readonly Mesh _mesh;
    private readonly DivuvoPresenterObject _view;
    private int _count;
    private Vector2 _min, _max;

    public DivuvoWorldQuadBatch(ShaderRegistry shaders, string name, int capacity, int sortingOrder, float depth)
    {
        ArgumentNullException.ThrowIfNull(shaders);
        if (capacity is <= 0 or > 16384)
        {
            throw new ArgumentOutOfRangeException(nameof(capacity), capacity, "A world quad layer holds 1 to 16384 quads");
        }
        Capacity = capacity;
        Depth = depth;
        Material = new Material(shaders.Load(ShaderPath)) { Name = name, Blend = BlendMode.Premultiplied };
        _vertices = new QuadVertex[capacity * 4];
        _mesh = DivuvoQuadMesh.Create(name, capacity,
            new VertexAttributeDescriptor(VertexAttribute.Position, VertexAttributeFormat.Float32, 3, 0),
            new VertexAttributeDescriptor(VertexAttribute.TexCoord0, VertexAttributeFormat.Float32, 2, 0),
            new VertexAttributeDescriptor(VertexAttribute.Color, VertexAttributeFormat.Float32, 4, 0),
            new VertexAttributeDescriptor(VertexAttribute.TexCoord1, VertexAttributeFormat.Float32, 2, 0));
        _view = new DivuvoPresenterObject(name, _mesh, Material, sortingOrder);
    }

    public Material Material { get; }

    public int Capacity { get; }

    public float Depth { get; }

    /// <summary>Quads written since the last <see cref="Begin"/>.</summary>
    public int Count => _count;

    /// <summary>Quads asked for past the capacity since the last <see cref="Begin"/> (dropped).</summary>
    public int Dropped { get; private set; }

    /// <summary>World area the quads laid since <see cref="Begin"/> cover (square metres, overlaps counted twice),
    /// summed when asked: only a once-a-second trace wants it.</summary>
    public float Area()
    {
        float area = 0f;
        for (int v = 0; v < _count * 4; v += 4)
        {
            // Shoelace over the four corners: the quads are convex, so this is the cover they lay.
            Vector3 a = _vertices[v].Position, b = _vertices[v + 1].Position, c = _vertices[v + 2].Position, d = _vertices[v + 3].Position;
            area += 0.5f * MathF.Abs((a.X * b.Y - b.X * a.Y) + (b.X * c.Y - c.X * b.Y) + (c.X * d.Y - d.X * c.Y) + (d.X * a.Y - a.X * d.Y));
        }

        return area;
    }

    public void Begin()
    {
        _count = 0;
        Dropped = 0;
        _min = new Vector2(float.PositiveInfinity);
        _max = new Vector2(float.NegativeInfinity);
    }

    /// <summary>A quad of four corners counter-clockwise from the bottom left; <paramref name="lit"/> 0 keeps the
    /// colour whatever the daylight (glowing things), 1 darkens it with the night.</summary>
    public void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Vector4 colour, DivuvoWorldQuadShape shape, float lit = 1f)
    {
        if (_count >= Capacity)
        {
            Dropped++;
            return;
        }
        var s = new Vector2((float)shape, lit);
        int v = _count * 4;
        _vertices[v] = new QuadVertex { Position = new Vector3(a, Depth), Corner = new Vector2(-1f, -1f), Color = colour, Shape = s };
        _vertices[v + 1] = new QuadVertex { Position = new Vector3(b, Depth), Corner = new Vector2(1f, -1f), Color = colour, Shape = s };
        _vertices[v + 2] = new QuadVertex { Position = new Vector3(c, Depth), Corner = new Vector2(1f, 1f), Color = colour, Shape = s };
        _vertices[v + 3] = new QuadVertex { Position = new Vector3(d, Depth), Corner = new Vector2(-1f, 1f), Color = colour, Shape = s };
        _min = Vector2.Min(_min, Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)));
        _max = Vector2.Max(_max, Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
        _count++;
    }

    /// <summary>A square of half size <paramref name="radius"/> around a point.</summary>
    public void Disc(Vector2 at, float radius, Vector4 colour, DivuvoWorldQuadShape shape, float lit = 1f) =>
        Quad(at + new Vector2(-radius, -radius), at + new Vector2(radius, -radius), at + new Vector2(radius, radius), at + new Vector2(-radius, radius),
            colour, shape, lit);

    /// <summary>A rectangle turned by <paramref name="angle"/> (radians) around its centre.</summary>
    public void Box(Vector2 centre, Vector2 half, float angle, Vector4 colour, DivuvoWorldQuadShape shape, float lit = 1f)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        var ax = new Vector2(c, s) * half.X;
        var ay = new Vector2(-s, c) * half.Y;
        Quad(centre - ax - ay, centre + ax - ay, centre + ax + ay, centre - ax + ay, colour, shape, lit);
    }

    /// <summary>A band from <paramref name="tail"/> to <paramref name="head"/> of half width <paramref name="half"/>;
    /// a streak is brightest at the head.</summary>
    public void Band(Vector2 tail, Vector2 head, float half, Vector4 colour, DivuvoWorldQuadShape shape, float lit = 1f)
    {
        Vector2 along = head - tail;
        float length = along.Length();
        if (!(length > 1e-4f))
        {
            return;
        }
        var side = new Vector2(-along.Y, along.X) / length * half;
        Quad(tail - side, tail + side, head + side, head - side, colour, shape, lit);
    }

    /// <summary>Uploads what was written and lights it with the scene's daylight and night tint, and the lamp's spot
    /// (camera pixels; none when its fourth value is 0).</summary>
    public void End(float daylight, Vector4 nightTint, Vector4 lampSpot = default)
    {
        ObjectDisposedException.ThrowIf(_view.IsDisposed, this);
        Material.SetFloat(s_daylight, daylight);
        Material.SetVector(s_nightTint, nightTint);
        DivuvoSceneLight.ApplyLamp(Material, lampSpot);
        if (_count > 0)
        {
            _mesh.Bounds = new Bounds(new Vector3((_min + _max) / 2f, Depth), new Vector3((_max - _min) / 2f, 0.01f));
        }
        DivuvoQuadMesh.Show<QuadVertex>(_mesh, _vertices, _count);
        _view.Renderer.Enabled = _count > 0;
    }

    /// <summary>The colour a quad writes at a corner, for tests.</summary>
    public Vector4 ColourOf(int quad) => (uint)quad < (uint)_count ? _vertices[quad * 4].Color : default;

    public void Dispose() => _view.Dispose();
}
