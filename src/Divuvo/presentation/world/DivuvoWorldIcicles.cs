using System.Numerics;
using System.Runtime.InteropServices;
using Divuvo.Engine.Graphics;
using Divuvo.World;
using Divuvo.Common;

namespace Divuvo.Presentation.World;

/// <summary>
/// Icicles under the overhangs of a frozen ship: once per ship the anchors are picked among its structure points (the
/// undersides well above the sea, one per spacing square), then each frame every icicle is one triangle hanging from
/// its point, grown with the frost and shrunk where the hull is warm, following the point as the ship moves, breaks and
/// heels. Pure presentation: the host hands it the points, growth, melt, sea and light. Stepping allocates nothing.
/// </summary>
public sealed class DivuvoWorldIcicles : IDisposable
{
    public const int SortingOrder = 12;
    public const int MaximumVertices = 60000;

    /// <summary>Colour at an icicle's base and at its tip.</summary>
    public static readonly Color32 Root = new(244, 250, 255, 240);
    public static readonly Color32 Tip = new(196, 226, 255, 150);

    private static readonly int s_picture = ShaderProperty.PropertyToID("_WorldPicture");

    /// <summary>One icicle: the point it hangs from, its full-grown length and base width, and how far its tip leans
    /// per unit of length.</summary>
    public readonly record struct Icicle(int Point, float Length, float Width, float Lean);

    [StructLayout(LayoutKind.Sequential)]
    private struct IcicleVertex
    {
        public Vector3 Position;
        public Vector2 Uv;
        public Vector4 Color;
    }

    private readonly Material? _material;
    private readonly Texture2D? _white;
    private readonly Mesh? _mesh;
    private readonly DivuvoPresenterObject? _view;
    private readonly IcicleVertex[] _vertices;
    private readonly HashSet<long> _occupied = new(DivuvoPairKeys.Instance);
    private readonly HashSet<long> _taken = new(DivuvoPairKeys.Instance);
    private readonly List<float> _samples = new();
    private Icicle[] _icicles = [];
    private uint _random;
    private bool _disposed;

    /// <param name="capacity">Most icicles drawn at once (four vertices each, at most 15000).</param>
    public DivuvoWorldIcicles(ShaderRegistry? shaders, int capacity)
    {
        Capacity = Math.Clamp(capacity, 1, MaximumVertices / 4);
        _vertices = new IcicleVertex[4 * Capacity];
        if (shaders is null)
        {
            // Anchors and steps without drawing, for a presentation that has no window.
            return;
        }
        Shader? shader = shaders.TryLoad(DivuvoWorldProps.ShaderResourcePath);
        if (shader is null || !shader.IsSupported)
        {
            throw new InvalidOperationException("Missing or unsupported world picture shader: " + DivuvoWorldProps.ShaderResourcePath);
        }
        _white = Texture2D.FromRgba32(2, 2, [255, 255, 255, 255, 255, 255, 255, 255, 255, 255, 255, 255, 255, 255, 255, 255], name: "World Icicles white");
        _material = new Material(shader) { Name = "World Icicles (Runtime)", Blend = BlendMode.Alpha };
        _material.SetTexture(s_picture, _white);
        _mesh = DivuvoQuadMesh.Create("World Icicles Mesh", Capacity,
            new VertexAttributeDescriptor(VertexAttribute.Position, VertexAttributeFormat.Float32, 3, 0),
            new VertexAttributeDescriptor(VertexAttribute.TexCoord0, VertexAttributeFormat.Float32, 2, 0),
            new VertexAttributeDescriptor(VertexAttribute.Color, VertexAttributeFormat.Float32, 4, 0));
        _view = new DivuvoPresenterObject("World Icicles", _mesh, _material, SortingOrder);
    }

    public int Capacity { get; }

    /// <summary>The chosen icicles (empty until anchored).</summary>
    public ReadOnlySpan<Icicle> Icicles => _icicles;

    /// <summary>Icicles drawn in the last step and the longest of them.</summary>
    public int Drawn { get; private set; }

    public float LongestDrawn { get; private set; }

    /// <summary>The tip of icicle <paramref name="i"/> of the last step, for tests.</summary>
    public Vector2 TipOf(int i) => new(_vertices[4 * i + 2].Position.X, _vertices[4 * i + 2].Position.Y);

    /// <summary>The base width of icicle <paramref name="i"/> of the last step, for tests.</summary>
    public float BaseWidthOf(int i) => _vertices[4 * i + 1].Position.X - _vertices[4 * i].Position.X;

    /// <summary>The icicles' material (null without a window), for tests.</summary>
    public Material? Material => _material;

    public bool IsShown => _view is { } v && v.Renderer.Enabled && v.Owner.ActiveInHierarchy;

    private static bool Finite(Vector2 p) => float.IsFinite(p.X) && float.IsFinite(p.Y) && MathF.Abs(p.X) < 100000f && MathF.Abs(p.Y) < 100000f;

    private static long Key(long x, long y) => (x << 32) | (uint)y;

    private float Next()
    {
        uint x = _random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _random = x;
        return (x & 0xFFFFFF) / 16777216f;
    }

    /// <summary>The typical spacing of horizontally neighbouring structure points, 0.05..3 (0.5 without any).</summary>
    public float LatticeCell(ReadOnlySpan<Vector2> points)
    {
        _samples.Clear();
        for (int i = 1; i < points.Length && _samples.Count < 4000; i++)
        {
            Vector2 a = points[i - 1], b = points[i];
            if (!Finite(a) || !Finite(b))
            {
                continue;
            }
            float dx = MathF.Abs(b.X - a.X);
            if (dx > 0.01f && dx < 5f && MathF.Abs(b.Y - a.Y) < dx * 0.25f)
            {
                _samples.Add(dx);
            }
        }
        if (_samples.Count == 0)
        {
            return 0.5f;
        }
        _samples.Sort();
        return Math.Clamp(_samples[_samples.Count / 2], 0.05f, 3f);
    }

    /// <summary>Picks the icicles of a ship: undersides at least 1 above the sea, shuffled by the seed, one per spacing
    /// square, up to the frost's icicle count.</summary>
    public void Anchor(ReadOnlySpan<Vector2> points, float shipLength, DivuvoWorldFrost frost, Func<float, float> surfaceY, uint seed)
    {
        ArgumentNullException.ThrowIfNull(frost);
        ArgumentNullException.ThrowIfNull(surfaceY);
        _random = seed == 0 ? 625341585u : seed;
        if (points.Length < 16 || frost.IcicleCount < 1)
        {
            _icicles = [];
            return;
        }
        float cell = LatticeCell(points);
        _occupied.Clear();
        foreach (Vector2 p in points)
        {
            if (Finite(p))
            {
                _occupied.Add(Key((long)MathF.Round(p.X / cell, MidpointRounding.ToEven), (long)MathF.Round(p.Y / cell, MidpointRounding.ToEven)));
            }
        }
        var candidates = new List<int>();
        for (int i = 0; i < points.Length; i++)
        {
            Vector2 p = points[i];
            if (!Finite(p))
            {
                continue;
            }
            long h = (long)MathF.Round(p.X / cell, MidpointRounding.ToEven), l = (long)MathF.Round(p.Y / cell, MidpointRounding.ToEven);
            if (_occupied.Contains(Key(h, l - 1)) || _occupied.Contains(Key(h, l - 2)))
            {
                continue;
            }
            if (!_occupied.Contains(Key(h - 1, l)) && !_occupied.Contains(Key(h + 1, l)) && !_occupied.Contains(Key(h, l + 1)))
            {
                continue;
            }
            float sea = surfaceY(p.X);
            if (float.IsNaN(sea) || p.Y < sea + 1f)
            {
                continue;
            }
            candidates.Add(i);
        }
        for (int k = candidates.Count - 1; k >= 1; k--)
        {
            int j = (int)(Next() * (k + 1));
            (candidates[k], candidates[j]) = (candidates[j], candidates[k]);
        }
        float spacing = MathF.Max(cell * 1.5f, shipLength * 0.004f);
        float widest = MathF.Max(frost.IcicleWidth * shipLength, 0.06f);
        float longest = MathF.Max(frost.IcicleLength * shipLength, 0.2f);
        _taken.Clear();
        var chosen = new List<Icicle>(Math.Min(frost.IcicleCount, candidates.Count));
        foreach (int i in candidates)
        {
            if (chosen.Count >= frost.IcicleCount)
            {
                break;
            }
            Vector2 p = points[i];
            if (!_taken.Add(Key((long)MathF.Floor(p.X / spacing), (long)MathF.Floor(p.Y / spacing))))
            {
                continue;
            }
            float r1 = Next(), r2 = Next(), r3 = Next();
            chosen.Add(new Icicle(i, longest * (Math.Clamp(r1, 0f, 1f) * 0.7f + 0.3f), widest * (Math.Clamp(r2, 0f, 1f) * 0.4f + 0.6f), (r3 - 0.5f) * 0.2f));
        }
        _icicles = chosen.ToArray();
    }

    /// <summary>One frame: every icicle in view, grown by <paramref name="growth"/> and shrunk by its point's melt
    /// (<paramref name="melted"/> may be absent), hangs from its point as one triangle, lit by the scene light of
    /// <paramref name="lightSource"/> and the lamp's spot.</summary>
    public void Step(ReadOnlySpan<Vector2> points, float growth, Func<int, float>? melted, Func<float, float> surfaceY, Material? lightSource,
        Vector4 lampSpot, Vector4 view)
    {
        Drawn = 0;
        LongestDrawn = 0f;
        if (_disposed)
        {
            return;
        }
        int n = 0;
        if (growth > 0f)
        {
            foreach (Icicle icicle in _icicles)
            {
                if (icicle.Point >= points.Length || 4 * (n + 1) > _vertices.Length)
                {
                    continue;
                }
                Vector2 p = points[icicle.Point];
                if (!Finite(p) || p.X < view.X - 5f || p.X > view.X + view.Z + 5f)
                {
                    continue;
                }
                float sea = surfaceY(p.X);
                if (float.IsNaN(sea) || p.Y < sea + 0.1f)
                {
                    continue;
                }
                float h = melted is null ? 1f : 1f - Math.Clamp(melted(icicle.Point), 0f, 1f);
                float length = icicle.Length * growth * h;
                if (length < 0.03f)
                {
                    continue;
                }
                float half = (Math.Clamp(growth, 0f, 1f) * 0.5f + 0.5f) * icicle.Width / 2f * h;
                int v = 4 * n;
                var root = new Vector4(Root.R / 255f, Root.G / 255f, Root.B / 255f, Root.A / 255f);
                var tip = new Vector4(Tip.R / 255f, Tip.G / 255f, Tip.B / 255f, Tip.A / 255f);
                var tipAt = new Vector3(p.X + length * icicle.Lean, p.Y - length, 0f);
                _vertices[v] = new IcicleVertex { Position = new Vector3(p.X - half, p.Y, 0f), Uv = new Vector2(0.5f), Color = root };
                _vertices[v + 1] = new IcicleVertex { Position = new Vector3(p.X + half, p.Y, 0f), Uv = new Vector2(0.5f), Color = root };
                _vertices[v + 2] = new IcicleVertex { Position = tipAt, Uv = new Vector2(0.5f), Color = tip };
                // The quad's fourth corner folds onto its tip: one triangle.
                _vertices[v + 3] = _vertices[v + 2];
                n++;
                LongestDrawn = MathF.Max(LongestDrawn, length);
            }
        }
        Drawn = n;
        if (_mesh is null || _material is null || _view is null)
        {
            return;
        }
        DivuvoQuadMesh.Show<IcicleVertex>(_mesh, _vertices, n);
        if (n > 0)
        {
            _mesh.Bounds = Bounds.FromCenterSize(new Vector3(view.X + view.Z / 2f, view.Y + view.W / 2f, 0f), new Vector3(4f * view.Z + 1f, 4f * view.W + 1f, 1f));
            DivuvoSceneLight.Copy(lightSource, _material);
            DivuvoSceneLight.ApplyLamp(_material, lampSpot);
        }
        if (_view.Renderer.Enabled != n > 0)
        {
            _view.Renderer.Enabled = n > 0;
        }
    }

    /// <summary>Hides or shows the icicles' object; the anchors stay.</summary>
    public void SetHidden(bool hidden)
    {
        if (_disposed || _view is not { } v || v.Owner.ActiveSelf == !hidden)
        {
            return;
        }
        v.Owner.SetActive(!hidden);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _view?.Dispose();
        _white?.Dispose();
    }
}
