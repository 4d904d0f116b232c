using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Tools;
using Divuvo.Tools.Explosives;
using Divuvo.Presentation;

namespace Divuvo.Plane.Tools.Gold;

/// <summary>
/// What the gold coat draws around the golden plane (the coat itself is painted by the hull's material), two quad
/// layers over the sea refilled every frame. The treasure layer is the sunken plane's triangles over its gold picture,
/// showing more the deeper they lie under the surface; the glint layer, over a plain white cell, holds sparkles thrown
/// off the spreading edge, twinkles on the skin, bubbles rising from the sunken plane and the speed streaks of its
/// fall. Without a window (no shaders) the quads are built on the CPU only, so tests read what is drawn.
/// </summary>
internal sealed class DivuvoPlaneGoldView : IDisposable
{
    public const int TreasureQuads = 9000, GlintQuads = 1200, TreasureSortingOrder = 41, GlintSortingOrder = 42;
    public const int MaxSparkles = 160, MaxTwinkles = 48, MaxBubbles = 200;

    /// <summary>A point at the coat's edge sparkles this often a second, for this long after the tap.</summary>
    public const float SparklesASecond = 5.5f, SparkleSeconds = 0.6f;
    public const string ShaderResource = "Shaders/Pelwick/PelwickWorldPicture";

    private static readonly Vector4 Plain = new(0.25f, 0.25f, 0.5f, 0.5f);

    private struct Bit
    {
        public Vector2 At, Velocity;
        public float Age, Life, Size;
    }

    private readonly DivuvoToolQuadLayer _treasure, _glint;
    private readonly Material? _treasureMaterial, _glintMaterial;
    private Texture? _treasurePicture;
    private readonly Texture2D? _texture;
    private readonly Bit[] _sparkles = new Bit[MaxSparkles], _twinkles = new Bit[MaxTwinkles], _bubbles = new Bit[MaxBubbles];
    private readonly Random _twinkleRandom = new(0x7C1E);
    private int _sparkleNext, _twinkleNext, _bubbleNext;
    private float _glintDebt;
    private int _treasureTriangles, _treasureMax;
    private readonly Vector2[] _streakRoots = new Vector2[4];
    private readonly Vector2[] _roof = new Vector2[DivuvoPlaneGold.GoldRoofPoints];
    private int _roofCount;
    private float _roofSince;
    private int _streakCount;
    private Vector2 _streakWay;
    private float _streakShare;

    public DivuvoPlaneGoldView(ShaderRegistry? shaders)
    {
        if (shaders is not null)
        {
            Shader picture = shaders.TryLoad(ShaderResource) ?? throw new InvalidOperationException("Missing world picture shader: " + ShaderResource);
            byte[] white = new byte[4 * 4 * 4];
            Array.Fill(white, (byte)255);
            _texture = Texture2D.FromRgba32(4, 4, white, mipChain: false, "Gold (Runtime)");
            _treasureMaterial = new Material(picture) { Name = "Gold treasure (Runtime)", Blend = BlendMode.Alpha };
            _glintMaterial = new Material(picture) { Name = "Gold glint (Runtime)", Blend = BlendMode.Alpha };
            _glintMaterial.SetTexture("_WorldPicture", _texture);
        }

        _treasure = new DivuvoToolQuadLayer("Plane Gold Treasure", TreasureQuads, _treasureMaterial, TreasureSortingOrder);
        _glint = new DivuvoToolQuadLayer("Plane Gold Glint", GlintQuads, _glintMaterial, GlintSortingOrder);
    }

    /// <summary>Treasure triangles of the last frame and the most so far.</summary>
    public (int Treasure, int TreasureMax) Triangles => (_treasureTriangles, _treasureMax);

    public int Sparkles => Alive(_sparkles);

    public int Twinkles => Alive(_twinkles);

    public int BubblesAlive => Alive(_bubbles);

    private static int Alive(Bit[] bits)
    {
        int n = 0;
        foreach (Bit b in bits)
        {
            n += b.Life > 0f ? 1 : 0;
        }

        return n;
    }

    /// <summary>Speed streaks this frame: their roots over the roof, the plane's velocity and how strongly they show
    /// (no roots, or share 0, shows none).</summary>
    public void Streaks(ReadOnlySpan<Vector2> roots, Vector2 way, float share)
    {
        _streakCount = Math.Min(roots.Length, _streakRoots.Length);
        roots[.._streakCount].CopyTo(_streakRoots);
        _streakWay = way;
        _streakShare = Math.Clamp(share, 0f, 1f);
    }

    /// <summary>The gleam's outline along the roof <paramref name="since"/> seconds after the coat closed; no points
    /// hide it.</summary>
    public void Outline(ReadOnlySpan<Vector2> roof, float since)
    {
        _roofCount = Math.Min(roof.Length, _roof.Length);
        roof[.._roofCount].CopyTo(_roof);
        _roofSince = since;
    }

    /// <summary>Segments of the roof's gleam drawn in the last frame.</summary>
    public int OutlineDrawn { get; private set; }

    /// <summary>Streaks drawn in the last frame.</summary>
    public int StreaksDrawn { get; private set; }

    /// <summary>The tap's flash: a twinkle where the coat begins, 0.9 m across its arms.</summary>
    public void Tap(Vector2 at) => Twinkle(at, 0.9f / TwinkleMetres);

    public void Bling() => _glintDebt = MathF.Max(_glintDebt, 3f);

    /// <summary>Metres of a twinkle's arm for each unit of its size: a twinkle of size 2.6 (a refused tap's) spans
    /// some 0.8 m, small against the plane's skin.</summary>
    public const float TwinkleMetres = 0.3f;

    /// <summary>A twinkle of the skin of the given size, living 0.28 to 0.42 s.</summary>
    public void Twinkle(Vector2 at, float size) =>
        Add(_twinkles, ref _twinkleNext, at, Vector2.Zero, 0.28f + (0.14f * (float)_twinkleRandom.NextDouble()), size * TwinkleMetres);

    public void Splash(Vector2 at, Vector2 velocity)
    {
        for (int i = 0; i < 24; i++)
        {
            float a = MathF.PI * (0.15f + (0.7f * i / 23f));
            Add(_sparkles, ref _sparkleNext, at, (new Vector2(MathF.Cos(a), MathF.Sin(a)) * 9f) + (0.2f * velocity), 0.9f, 0.5f);
        }
    }

    public void Bubbles(Vector2 at, int count)
    {
        for (int i = 0; i < count; i++)
        {
            Add(_bubbles, ref _bubbleNext, at + new Vector2((i % 5) - 2f, 0f) * 0.4f, new Vector2(0f, 1.6f + (0.15f * (i % 4))), 2.2f, 0.18f + (0.04f * (i % 3)));
        }
    }

    private static void Add(Bit[] bits, ref int next, Vector2 at, Vector2 velocity, float life, float size)
    {
        bits[next] = new Bit { At = at, Velocity = velocity, Life = life, Size = size };
        next = (next + 1) % bits.Length;
    }

    /// <summary>One frame: bits move and age; the spreading edge sparkles, the skin twinkles, the sunken plane bubbles.</summary>
    public void Step(float dt, DivuvoPlaneGold gold, IDivuvoPlaneToolsBody body)
    {
        Age(_sparkles, dt, -9f);
        Age(_twinkles, dt, 0f);
        Age(_bubbles, dt, 0f);
        if (gold.Stage == GoldStage.None || dt <= 0f)
        {
            return;
        }

        Random random = gold.Random;
        int n = body.PointCount;
        if (n <= 15)
        {
            return;
        }

        bool spreading = gold.Stage == GoldStage.Spreading;
        Vector2 tap = gold.TapWorld;
        if (gold.Age < SparkleSeconds)
        {
            // Sparkles off the spreading edge: every point the edge is passing throws one now and then, so a long
            // edge throws more than a short one.
            float chance = SparklesASecond * dt;
            for (int i = 0; i < n; i++)
            {
                if (gold.AtEdge(i) && body.DrawnPoint(i, out Vector2 p) && random.NextDouble() < chance)
                {
                    Vector2 away = Vector2.Distance(p, tap) > 0.01f ? Vector2.Normalize(p - tap) : Vector2.Zero;
                    Vector2 v = (away * (4f + (5f * (float)random.NextDouble()))) + new Vector2(0.85f * body.Velocity.X, body.Velocity.Y + 2f + (4f * (float)random.NextDouble()));
                    Add(_sparkles, ref _sparkleNext, p, v, 0.6f, 0.22f);
                }
            }
        }

        float sea = gold.SinceSea;
        _glintDebt += (sea >= 0f ? 12f : spreading ? 0f : 2.5f) * dt;
        for (int tries = 0; tries < 6 && _glintDebt >= 1f; tries++)
        {
            _glintDebt -= 1f;
            int i = random.Next(n);
            if (!body.DrawnPoint(i, out Vector2 p))
            {
                continue;
            }

            float depth = body.SeaAt(p.X) - p.Y;
            if (sea >= 0f)
            {
                if (depth is >= 0.3f and <= 30f)
                {
                    Twinkle(p, (2.4f + (1.6f * (float)random.NextDouble())) * (1f - (0.4f * depth / 30f)));
                }
            }
            else
            {
                Twinkle(p, 1.4f + (float)random.NextDouble());
            }
        }

        if (_glintDebt > 3f)
        {
            _glintDebt = 0f;
        }

        if (sea >= 0f && sea < 14f)
        {
            // Bubbles thin out over the first 14 s under: each frame's share of them rises as whole tries, the
            // fraction left as a chance, so a slow frame and a fast one raise as many a second.
            float owed = (22f - (16f * sea / 14f)) * dt;
            for (int tries = 0; tries < 8 && owed > random.NextDouble(); tries++)
            {
                owed -= 1f;
                int i = random.Next(n);
                if (body.DrawnPoint(i, out Vector2 p) && body.SeaAt(p.X) - p.Y is >= 0.5f and <= 40f)
                {
                    Bubbles(p, 1);
                }
            }
        }
    }

    private static void Age(Bit[] bits, float dt, float gravity)
    {
        for (int i = 0; i < bits.Length; i++)
        {
            ref Bit b = ref bits[i];
            if (b.Life <= 0f)
            {
                continue;
            }

            b.Age += dt;
            b.At += b.Velocity * dt;
            b.Velocity.Y += gravity * dt;
            if (b.Age >= b.Life)
            {
                b.Life = 0f;
            }
        }
    }

    /// <summary>Fills both layers for this frame from the plane as drawn.</summary>
    public void Draw(DivuvoPlaneGold gold, IDivuvoPlaneToolsBody body, IDivuvoToolWorld? world)
    {
        _treasure.Begin();
        _glint.Begin();
        _treasureTriangles = 0;
        ReadOnlySpan<uint> triangles = world is null ? default : world.HullTriangles;
        if (gold.Stage == GoldStage.Sea && gold.GoldTexture is { } picture)
        {
            if (_treasureMaterial is not null && !ReferenceEquals(picture, _treasurePicture))
            {
                _treasureMaterial.SetTexture("_WorldPicture", picture);
                _treasurePicture = picture;
            }

            DrawTreasure(body, triangles);
        }

        DrawBits();
        _treasureMax = Math.Max(_treasureMax, _treasureTriangles);
        _treasure.End();
        _glint.End();
    }

    /// <summary>The sunken plane as treasure: each triangle of its main piece over its gold picture, cut along the
    /// depth so it shows more the deeper it lies.</summary>
    private void DrawTreasure(IDivuvoPlaneToolsBody body, ReadOnlySpan<uint> triangles)
    {
        Span<Vector2> corners = stackalloc Vector2[3], uvs = stackalloc Vector2[3];
        Span<float> depths = stackalloc float[3];
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            bool whole = true;
            for (int k = 0; k < 3 && whole; k++)
            {
                int i = (int)triangles[t + k];
                whole = body.DrawnPoint(i, out corners[k]) && body.PictureAt(i, out uvs[k]);
                depths[k] = whole ? body.SeaAt(corners[k].X) - corners[k].Y : 0f;
            }

            if (whole && Treasure(corners, depths, uvs, _treasure) > 0)
            {
                _treasureTriangles++;
            }
        }
    }

    /// <summary>Depths where the treasure's opacity is taken exactly; between them it is drawn as a straight ramp, m.</summary>
    private static readonly float[] TreasureLevels =
    [
        DivuvoPlaneGold.GoldTreasureFrom, 0.45f, 0.7f, 0.95f, 1.2f, 1.45f, 1.7f, 1.95f, DivuvoPlaneGold.GoldTreasureFull,
    ];

    /// <summary>Adds the treasure of one triangle to the layer, its corners at these points of the gold picture: the
    /// triangle is cut along the depths of <see cref="TreasureLevels"/>, so what lies less than 0.2 m under the surface
    /// is left out and the opacity follows the depth across it, rather than being spread from its corners (which drew
    /// teeth along the waterline wherever a triangle had a corner above it and one below). Returns the pieces drawn.</summary>
    public static int Treasure(ReadOnlySpan<Vector2> corners, ReadOnlySpan<float> depths, ReadOnlySpan<Vector2> uvs, DivuvoToolQuadLayer layer)
    {
        float least = MathF.Min(depths[0], MathF.Min(depths[1], depths[2]));
        float most = MathF.Max(depths[0], MathF.Max(depths[1], depths[2]));
        if (!(most > DivuvoPlaneGold.GoldTreasureFrom))
        {
            return 0;
        }

        int pieces = 0;
        Span<Vector3> first = stackalloc Vector3[8], second = stackalloc Vector3[8];
        for (int band = 0; band < TreasureLevels.Length; band++)
        {
            float lo = TreasureLevels[band];
            float hi = band + 1 < TreasureLevels.Length ? TreasureLevels[band + 1] : float.PositiveInfinity;
            if (most <= lo || least >= hi)
            {
                continue;
            }

            // The band's piece as corners weighted over the triangle's three: cut at lo, then at hi.
            first[0] = Vector3.UnitX;
            first[1] = Vector3.UnitY;
            first[2] = Vector3.UnitZ;
            int n = Cut(first, 3, second, depths, lo, above: true);
            n = Cut(second, n, first, depths, hi, above: false);
            for (int k = 1; k + 1 < n; k++)
            {
                Piece(first[0], first[k], first[k + 1], corners, depths, uvs, layer);
                pieces++;
            }
        }

        return pieces;
    }

    /// <summary>One side of a cut of a polygon at a depth (kept: deeper when above is true, else shallower).</summary>
    private static int Cut(ReadOnlySpan<Vector3> from, int count, Span<Vector3> to, ReadOnlySpan<float> depths, float level, bool above)
    {
        if (float.IsPositiveInfinity(level))
        {
            from[..count].CopyTo(to);
            return count;
        }

        var d = new Vector3(depths[0], depths[1], depths[2]);
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            Vector3 p = from[i], q = from[(i + 1) % count];
            float dp = Vector3.Dot(p, d) - level, dq = Vector3.Dot(q, d) - level;
            if (!above)
            {
                (dp, dq) = (-dp, -dq);
            }

            if (dp >= 0f)
            {
                to[n++] = p;
            }

            if ((dp >= 0f) != (dq >= 0f))
            {
                to[n++] = Vector3.Lerp(p, q, dp / (dp - dq));
            }
        }

        return n;
    }

    private static void Piece(Vector3 wa, Vector3 wb, Vector3 wc, ReadOnlySpan<Vector2> corners, ReadOnlySpan<float> depths, ReadOnlySpan<Vector2> uvs, DivuvoToolQuadLayer layer)
    {
        Vector2 a = At(wa, corners), b = At(wb, corners), c = At(wc, corners);
        Vector2 ua = At(wa, uvs), ub = At(wb, uvs), uc = At(wc, uvs);
        Color32 ca = Alpha(wa, depths), cb = Alpha(wb, depths), cc = Alpha(wc, depths);
        if (((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X)) < 0f)
        {
            // One winding for every triangle, so none is culled as seen from behind.
            (b, c) = (c, b);
            (ub, uc) = (uc, ub);
            (cb, cc) = (cc, cb);
        }

        layer.AddPicture(a, b, c, c, ua, ub, uc, uc, ca, cb, cc, cc);
    }

    private static Vector2 At(Vector3 w, ReadOnlySpan<Vector2> corners) => (w.X * corners[0]) + (w.Y * corners[1]) + (w.Z * corners[2]);

    /// <summary>White with the opacity of the corner's own depth.</summary>
    private static Color32 Alpha(Vector3 w, ReadOnlySpan<float> depths) =>
        new(255, 255, 255, DivuvoPlaneGold.TreasureAlpha((w.X * depths[0]) + (w.Y * depths[1]) + (w.Z * depths[2])));

    private void DrawBits()
    {
        // The air rushing past the falling plane: thin pale lines trailing back along its way from each root, longer
        // the faster it goes.
        // The gleam flares along the roof's edge as the coat closes and dies away with the sweep.
        OutlineDrawn = 0;
        float flare = MathF.Sin(MathF.PI * Math.Clamp(_roofSince / DivuvoPlaneGold.GoldRoofSeconds, 0f, 1f));
        if (flare > 0.01f)
        {
            var gleam = new Color32(255, 244, 190, (byte)(230f * flare));
            for (int i = 0; i + 1 < _roofCount; i++)
            {
                Vector2 a = _roof[i], b = _roof[i + 1], d = b - a;
                float length = d.Length();
                if (length > 1e-3f)
                {
                    _glint.Add(Plain, (a + b) / 2f, new Vector2((length / 2f) + 0.05f, 0.06f + (0.1f * flare)), MathF.Atan2(d.Y, d.X), gleam);
                    OutlineDrawn++;
                }
            }
        }

        StreaksDrawn = 0;
        float speed = _streakWay.Length();
        if (_streakShare > 0f && speed > 0.1f)
        {
            Vector2 way = _streakWay / speed;
            float angle = MathF.Atan2(way.Y, way.X);
            float half = 0.5f * _streakShare * (2f + (0.12f * speed));
            var colour = new Color32(255, 246, 214, (byte)(170f * _streakShare));
            for (int i = 0; i < _streakCount; i++)
            {
                _glint.Add(Plain, _streakRoots[i] - (way * (half + (0.6f * i))), new Vector2(half, 0.05f), angle, colour);
                StreaksDrawn++;
            }
        }

        foreach (Bit b in _sparkles)
        {
            if (b.Life > 0f)
            {
                float k = 1f - (b.Age / b.Life);
                _glint.Add(Plain, b.At, new Vector2(b.Size * k + 0.05f), b.Age * 9f, new Color32(255, 236, 150, (byte)(255 * k)));
            }
        }

        foreach (Bit b in _twinkles)
        {
            if (b.Life > 0f)
            {
                float k = MathF.Sin(MathF.PI * b.Age / b.Life);
                Vector2 arm = new(b.Size * k, 0.06f + (0.05f * k));
                var white = new Color32(255, 252, 230, (byte)(250 * k));
                _glint.Add(Plain, b.At, arm, 0f, white);
                _glint.Add(Plain, b.At, arm, MathF.PI / 2f, white);
            }
        }

        foreach (Bit b in _bubbles)
        {
            if (b.Life > 0f)
            {
                float k = 1f - (b.Age / b.Life);
                _glint.Add(Plain, b.At, new Vector2(b.Size), 0f, new Color32(210, 236, 250, (byte)(170 * k)));
            }
        }
    }

    public void Rebase(float offsetX)
    {
        for (int i = 0; i < MaxSparkles; i++)
        {
            _sparkles[i].At.X += offsetX;
        }

        for (int i = 0; i < MaxTwinkles; i++)
        {
            _twinkles[i].At.X += offsetX;
        }

        for (int i = 0; i < MaxBubbles; i++)
        {
            _bubbles[i].At.X += offsetX;
        }
    }

    public void Clear()
    {
        Array.Clear(_sparkles);
        Array.Clear(_twinkles);
        Array.Clear(_bubbles);
        _roofCount = 0;
        _glintDebt = 0f;
        _treasure.Begin();
        _treasure.End();
        _glint.Begin();
        _glint.End();
    }

    public void Dispose()
    {
        _treasure.Dispose();
        _glint.Dispose();
        _texture?.Dispose();
    }
}
