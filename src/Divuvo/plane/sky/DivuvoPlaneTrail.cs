using System.Numerics;
using System.Runtime.InteropServices;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Scene;
using Divuvo.Presentation;

namespace Divuvo.Plane;

/// <summary>
/// The soft white ribbon behind a flying aircraft: the exhaust trail low over the sea under hard power, the
/// condensation trail high up. It keeps its nodes (the head's places, at least 2 m apart, at most 240, each living
/// 5.5 s while it rises, widens and fades) and draws them as one ribbon of quads over a banded picture made in code.
/// Everything is allocated once: a frame neither grows nor makes anything.
/// </summary>
internal sealed class DivuvoPlaneTrail : IDisposable
{
    public const float Life = 5.5f, Spacing = 2f, TileMetres = 18f, MaxOdometerStep = 12f, Rise = 0.35f;

    public const int Limit = 240;

    /// <summary>Points a ribbon can have: every node and the head.</summary>
    public const int MaxPoints = Limit + 1;

    public const int BandWidth = 128, BandHeight = 32;

    public const int SortingOrder = -60;

    /// <summary>The trail's shader: the plane sky's vapour shader, shared with the squall's clouds.</summary>
    public const string ShaderName = "Shaders/Pelwick/PelwickPlaneCloud";

    /// <summary>The pale blue the vapour hazes towards as it ages.</summary>
    public static readonly Color Haze = new(0.84f, 0.90f, 0.97f, 1f);

    private static readonly int s_haze = ShaderProperty.PropertyToID("_Haze");

    /// <summary>A node of the trail: where it was left, its age, its strength at birth and its place along the picture.</summary>
    public struct Node
    {
        public Vector2 At;
        public float Age;
        public float Strength;
        public float U;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TrailVertex
    {
        public Vector3 Position;
        public Vector2 Uv;
        public Vector4 Color;
        /// <summary>x: how far the vapour has aged, 0 fresh to 0.35 at the end of its life.</summary>
        public Vector2 Age;
    }

    private readonly Node[] _nodes = new Node[Limit];
    private readonly Vector2[] _points = new Vector2[MaxPoints];
    private readonly float[] _ages = new float[MaxPoints];
    private readonly float[] _strengths = new float[MaxPoints];
    private readonly float[] _us = new float[MaxPoints];
    private readonly TrailVertex[] _vertices = new TrailVertex[Limit * 4];
    private int _count;
    private float _odometer;
    private Vector2 _lastHead;
    private bool _lastHeadSet;

    private readonly Material? _material;
    private readonly Texture2D? _texture;
    private readonly DivuvoPresenterObject? _view;

    /// <summary>A trail that only keeps its nodes and builds its ribbon (no picture, nothing drawn).</summary>
    public DivuvoPlaneTrail()
    {
    }

    /// <summary>A trail drawn under <paramref name="parent"/> with the plane cloud shader from <paramref name="shaders"/>.</summary>
    /// <exception cref="InvalidOperationException">The plane cloud shader is not among the resources.</exception>
    public DivuvoPlaneTrail(Transform? parent, ShaderRegistry shaders, int sortingOrder = SortingOrder)
    {
        Shader shader = shaders.TryLoad(ShaderName) ?? throw new InvalidOperationException("Missing shader " + ShaderName);
        _texture = Texture2D.FromRgba32(BandWidth, BandHeight, MakeBand(), mipChain: true, name: "Plane Contrail Band");
        _texture.WrapModeU = TextureWrapMode.Repeat;
        _texture.WrapModeV = TextureWrapMode.Clamp;
        _texture.FilterMode = FilterMode.Trilinear;
        _texture.AnisoLevel = 2;
        _material = new Material(shader) { Name = "Plane Contrail (Runtime)", Blend = BlendMode.Premultiplied, MainTexture = _texture };
        _material.SetColor(s_haze, Haze);
        Mesh mesh = DivuvoQuadMesh.Create("Plane Contrail", Limit,
            new VertexAttributeDescriptor(VertexAttribute.Position, VertexAttributeFormat.Float32, 3, 0),
            new VertexAttributeDescriptor(VertexAttribute.TexCoord0, VertexAttributeFormat.Float32, 2, 0),
            new VertexAttributeDescriptor(VertexAttribute.Color, VertexAttributeFormat.Float32, 4, 0),
            new VertexAttributeDescriptor(VertexAttribute.TexCoord1, VertexAttributeFormat.Float32, 2, 0));
        _view = new DivuvoPresenterObject("Plane Contrail", mesh, _material, sortingOrder);
        if (parent is not null)
        {
            _view.Owner.Transform.SetParent(parent);
        }

        _view.Renderer.Enabled = false;
    }

    /// <summary>The trail's material (none for a trail that only keeps its nodes).</summary>
    public Material? Material => _material;

    public int Nodes => _count;

    public float Odometer => _odometer;

    /// <summary>Quads of the ribbon built last time (0 when it was not drawn).</summary>
    public int DrawnQuads { get; private set; }

    /// <summary>Vertices of the ribbon built last time: two a point.</summary>
    public int DrawnVertices => DrawnQuads == 0 ? 0 : 2 * (DrawnQuads + 1);

    public bool Shown => _view is { IsDisposed: false } view && view.Renderer.Enabled;

    public Node NodeAt(int index) => _nodes[index];

    /// <summary>Ages the trail by <paramref name="dt"/>, runs the odometer to the head and leaves a new node there when
    /// the strength is felt and the newest node is at least <see cref="Spacing"/> away.</summary>
    public void Step(float dt, Vector2 head, float strength)
    {
        int kept = 0;
        for (int i = 0; i < _count; i++)
        {
            Node node = _nodes[i];
            node.Age += dt;
            if (node.Age >= Life)
            {
                continue;
            }

            node.At.Y += Rise * dt;
            _nodes[kept++] = node;
        }

        _count = kept;
        if (_lastHeadSet)
        {
            _odometer += MathF.Min(MaxOdometerStep, Vector2.Distance(head, _lastHead));
        }

        _lastHead = head;
        _lastHeadSet = true;
        if (strength <= 0.02f || (_count > 0 && Vector2.Distance(_nodes[_count - 1].At, head) < Spacing))
        {
            return;
        }

        if (_count == Limit)
        {
            Array.Copy(_nodes, 1, _nodes, 0, Limit - 1);
            _count--;
        }

        _nodes[_count++] = new Node { At = head, Age = 0f, Strength = strength, U = _odometer / TileMetres };
    }

    /// <summary>Builds the ribbon (the head first while <paramref name="drawing"/>, then the nodes newest first) in
    /// <paramref name="light"/>, and draws it when it has a quad.</summary>
    public void Draw(Vector2 head, bool drawing, float strength, Color32 light, Material? lightSource = null)
    {
        int n = 0;
        if (drawing && _count > 0)
        {
            _points[0] = head;
            _ages[0] = 0f;
            _strengths[0] = strength;
            _us[0] = _odometer / TileMetres;
            n = 1;
        }

        for (int i = _count - 1; i >= 0; i--)
        {
            _points[n] = _nodes[i].At;
            _ages[n] = _nodes[i].Age;
            _strengths[n] = _nodes[i].Strength;
            _us[n] = _nodes[i].U;
            n++;
        }

        DrawnQuads = 0;
        if (n >= 2)
        {
            var colour = new Vector3(light.R, light.G, light.B) / 255f;
            float along = 0f;
            Vector2 lastLeft = default, lastRight = default;
            Vector4 lastColour = default;
            float lastAge = 0f;
            for (int k = 0; k < n; k++)
            {
                if (k > 0)
                {
                    along += Vector2.Distance(_points[k], _points[k - 1]);
                }

                Vector2 t = _points[Math.Max(k - 1, 0)] - _points[Math.Min(k + 1, n - 1)];
                if (t.LengthSquared() < 0.000001f)
                {
                    t = Vector2.UnitX;
                }

                float a = _ages[k], s = _strengths[k];
                float w = (0.8f + (4f * Math.Clamp(1f - MathF.Exp(-a / 1.3f), 0f, 1f))) * (0.75f + (0.25f * s));
                float alpha = Math.Clamp((1f - S(((a / Life) - 0.45f) / 0.55f)) * S(along / 9f) * s * 0.95f, 0f, 1f);
                Vector2 o = new Vector2(-t.Y, t.X) / t.Length() * (w / 2f);
                Vector2 left = _points[k] - o, right = _points[k] + o;
                var c = new Vector4(colour, alpha);
                if (k > 0)
                {
                    int v = 4 * DrawnQuads;
                    float aged = 0.35f * a / Life;
                    _vertices[v] = Vertex(lastLeft, _us[k - 1], 0f, lastColour, lastAge);
                    _vertices[v + 1] = Vertex(left, _us[k], 0f, c, aged);
                    _vertices[v + 2] = Vertex(right, _us[k], 1f, c, aged);
                    _vertices[v + 3] = Vertex(lastRight, _us[k - 1], 1f, lastColour, lastAge);
                    DrawnQuads++;
                }

                lastLeft = left;
                lastRight = right;
                lastColour = c;
                lastAge = 0.35f * a / Life;
            }
        }

        if (_view is not { IsDisposed: false } view)
        {
            return;
        }

        if (DrawnQuads == 0)
        {
            view.Renderer.Enabled = false;
            return;
        }

        DivuvoSceneLight.Copy(lightSource, _material!);
        DivuvoQuadMesh.Show<TrailVertex>(view.Mesh, _vertices, DrawnQuads);
        view.Mesh.Bounds = new Bounds(new Vector3(head, 0f), new Vector3(50000f, 50000f, 5f));
        view.Renderer.Enabled = true;
    }

    /// <summary>The alpha a point of the ribbon has: 0 at the head, full weight 9 m back, fading with age.</summary>
    public static float PointAlpha(float age, float along, float strength) =>
        Math.Clamp((1f - S(((age / Life) - 0.45f) / 0.55f)) * S(along / 9f) * strength * 0.95f, 0f, 1f);

    /// <summary>The world moved under the trail by <paramref name="offset"/> along x.</summary>
    public void Rebase(float offset)
    {
        for (int i = 0; i < _count; i++)
        {
            _nodes[i].At.X += offset;
        }

        _lastHead.X += offset;
    }

    /// <summary>A new round: no nodes, nothing drawn (the odometer runs on, so the picture does too).</summary>
    public void Clear()
    {
        _count = 0;
        _lastHeadSet = false;
        DrawnQuads = 0;
        if (_view is { IsDisposed: false } view)
        {
            view.Renderer.Enabled = false;
        }
    }

    public void Dispose()
    {
        _view?.Dispose();
        _texture?.Dispose();
    }

    /// <summary>The trail's picture: a band across v with a wavy soft edge, a little darker and bluer underneath,
    /// repeating along u.</summary>
    public static byte[] MakeBand()
    {
        var pixels = new byte[BandWidth * BandHeight * 4];
        for (int i = 0; i < BandHeight; i++)
        {
            for (int j = 0; j < BandWidth; j++)
            {
                float u = (j + 0.5f) / BandWidth, v = (i + 0.5f) / BandHeight;
                float b = 0.45f * S((v - 0.6f) / -0.48f);
                float f = 0.36f + (0.055f * MathF.Sin(4f * MathF.PI * u)) + (0.035f * MathF.Sin((10f * MathF.PI * u) + 1.3f))
                    + (0.02f * MathF.Sin((18f * MathF.PI * u) + 0.4f));
                float m = Math.Clamp((MathF.Abs(v - 0.5f) - (f - 0.07f)) / 0.1f, 0f, 1f);
                float alpha = Math.Clamp((0.92f + (0.08f * MathF.Sin((6f * MathF.PI * u) + 2f))) * (1f - S(m)), 0f, 1f);
                int p = 4 * ((i * BandWidth) + j);
                pixels[p] = (byte)(255f * (1f - (0.22f * b)));
                pixels[p + 1] = (byte)(255f * (1f - (0.16f * b)));
                pixels[p + 2] = (byte)(255f * (1f - (0.05f * b)));
                pixels[p + 3] = (byte)(255f * alpha);
            }
        }

        return pixels;
    }

    private static TrailVertex Vertex(Vector2 at, float u, float v, Vector4 colour, float aged) =>
        new() { Position = new Vector3(at, 0f), Uv = new Vector2(u, v), Color = colour, Age = new Vector2(aged, 0f) };

    private static float S(float t)
    {
        float x = Math.Clamp(t, 0f, 1f);
        return x * x * (3f - (2f * x));
    }
}
