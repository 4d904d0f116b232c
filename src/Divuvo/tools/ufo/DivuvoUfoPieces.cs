using System.Numerics;

namespace Divuvo.Tools.Ufo;

// The saucer's hull as eight pieces, in its own body frame (x across, y up, the hatch at the bottom middle): two
// halves split down the middle, the two rim tips, the two plates under the belt and the two emitters over the hatch.
// Their edges follow the break lines between them, jagged as torn metal, so the drawn saucer already shows the seams
// it would come apart along. The picture of the saucer is drawn from these pieces' triangles.
internal static class DivuvoUfoPieces
{
    /// <summary>The first piece that is thrown loose rather than kept as a wreck.</summary>
    internal const int FirstBlade = 2;

    /// <summary>The saucer's half width from rim tip to rim tip, world metres.</summary>
    internal const float HalfWidth = 5f;

    /// <summary>World metres per body unit: the body's rim tips stand at ±20.55 units.</summary>
    internal const float BodyScale = HalfWidth / 20.55f;

    // The break lines, each a polyline; the right side mirrors the left except the last point of its emitter top,
    // which meets the other half's break line.
    internal static readonly Vector2[] LeftTipCut = [new(-15.8f, 1.75f), new(-15.1f, 1f), new(-15.9f, 0.4f), new(-15f, -0.3f), new(-15.7f, -0.9f), new(-15f, -1.5f), new(-15.6f, -2f)];
    internal static readonly Vector2[] LeftBelt = [new(-15.7f, -0.9f), new(-14f, -0.65f), new(-12.3f, -0.95f), new(-10.6f, -0.7f), new(-8.9f, -1f), new(-7.4f, -0.75f)];
    internal static readonly Vector2[] LeftEmitterSide = [new(-7.4f, -0.75f), new(-7.6f, -1.9f), new(-7.6f, -3f)];
    internal static readonly Vector2[] LeftEmitterTop = [new(-7.6f, -1.9f), new(-6.5f, -1.75f), new(-5.4f, -2.05f), new(-4.3f, -1.8f), new(-3.2f, -2.1f), new(-2.1f, -1.8f), new(-0.41f, -2f)];
    internal static readonly Vector2[] RightTipCut = [new(15.8f, 1.75f), new(15.1f, 1f), new(15.9f, 0.4f), new(15f, -0.3f), new(15.7f, -0.9f), new(15f, -1.5f), new(15.6f, -2f)];
    internal static readonly Vector2[] RightBelt = [new(15.7f, -0.9f), new(14f, -0.65f), new(12.3f, -0.95f), new(10.6f, -0.7f), new(8.9f, -1f), new(7.4f, -0.75f)];
    internal static readonly Vector2[] RightEmitterSide = [new(7.4f, -0.75f), new(7.6f, -1.9f), new(7.6f, -3f)];
    internal static readonly Vector2[] RightEmitterTop = [new(7.6f, -1.9f), new(6.5f, -1.75f), new(5.4f, -2.05f), new(4.3f, -1.8f), new(3.2f, -2.1f), new(2.1f, -1.8f), new(-0.11f, -2f)];

    /// <summary>The eight pieces, in the order "left half", "right half", "left tip", "right tip", "left plate",
    /// "right plate", "left emitter", "right emitter".</summary>
    internal static readonly DivuvoUfoPiece[] All = Build();

    internal static DivuvoUfoPiece[] Build() =>
    [
        HalfPiece("left half", DivuvoUfoPieceSource.Tail, -15.8f, -0.41f, 5.08f, LeftTipCut, LeftBelt, LeftEmitterSide, LeftEmitterTop),
        HalfPiece("right half", DivuvoUfoPieceSource.Cabin, 15.8f, -0.11f, 5f, RightTipCut, RightBelt, RightEmitterSide, RightEmitterTop),
        TipPiece("left tip", DivuvoUfoPieceSource.Tail, -20.54f, LeftTipCut),
        TipPiece("right tip", DivuvoUfoPieceSource.Cabin, 20.57f, RightTipCut),
        PlatePiece("left plate", DivuvoUfoPieceSource.Tail, LeftTipCut, LeftBelt, LeftEmitterSide),
        PlatePiece("right plate", DivuvoUfoPieceSource.Cabin, RightTipCut, RightBelt, RightEmitterSide),
        EmitterPiece("left emitter", DivuvoUfoPieceSource.Tail, -0.41f, -4.25f, LeftEmitterSide, LeftEmitterTop),
        EmitterPiece("right emitter", DivuvoUfoPieceSource.Cabin, -0.11f, -4.28f, RightEmitterSide, RightEmitterTop),
    ];

    /// <summary>A half: from the top of the break line over the dome's shoulder to the tip cut, down the cut to the
    /// belt, along the belt and down the emitter side to the emitter top, along it to the break line and up.</summary>
    internal static DivuvoUfoPiece HalfPiece(string name, DivuvoUfoPieceSource source, float tipX, float breakX, float top, Vector2[] tipCut,
        Vector2[] belt, Vector2[] emitterSide, Vector2[] emitterTop)
    {
        var points = new List<Vector2>();
        var cut = new List<bool>();
        // The shoulder of the hull under the dome, falling to the tip cut's top.
        points.Add(new Vector2(breakX, top));
        cut.Add(false);
        foreach (float t in (ReadOnlySpan<float>)[0.25f, 0.5f, 0.75f])
        {
            float x = breakX + (tipX - breakX) * t;
            float y = top + (tipCut[0].Y - top) * (t * t * 0.6f + t * 0.4f);
            points.Add(new Vector2(x, y));
            cut.Add(false);
        }

        int beltAt = IndexOf(tipCut, belt[0]);
        for (int i = 0; i <= beltAt; i++)
        {
            points.Add(tipCut[i]);
            cut.Add(true);
        }

        AppendFrom(points, cut, belt, 1, true);
        // Down the emitter side only as far as the emitter top begins; below it lies the plate.
        int sideAt = IndexOf(emitterTop, emitterSide[1]);
        points.Add(emitterSide[1]);
        cut.Add(true);
        // The emitter top ends on the break line, which runs straight up to the top point: a cut as well.
        AppendFrom(points, cut, emitterTop, sideAt + 1, true);
        return MakePiece(name, source, wreck: true, points, cut);
    }

    /// <summary>A rim tip: down the tip cut, out to the rim's point and back up to the cut's top.</summary>
    internal static DivuvoUfoPiece TipPiece(string name, DivuvoUfoPieceSource source, float endX, Vector2[] tipCut)
    {
        var points = new List<Vector2>();
        var cut = new List<bool>();
        for (int i = 0; i < tipCut.Length; i++)
        {
            points.Add(tipCut[i]);
            cut.Add(i < tipCut.Length - 1);
        }

        float outward = tipCut[^1].X + (endX - tipCut[^1].X) * 0.55f;
        points.Add(new Vector2(outward, -1.15f));
        cut.Add(false);
        points.Add(new Vector2(endX, -0.05f));
        cut.Add(false);
        points.Add(new Vector2(tipCut[0].X + (endX - tipCut[0].X) * 0.5f, 1.05f));
        cut.Add(false);
        return MakePiece(name, source, wreck: false, points, cut);
    }

    /// <summary>A plate: under the belt, from the tip cut to the emitter side, its lower edge the hull's underside.</summary>
    internal static DivuvoUfoPiece PlatePiece(string name, DivuvoUfoPieceSource source, Vector2[] tipCut, Vector2[] belt, Vector2[] emitterSide)
    {
        var points = new List<Vector2>();
        var cut = new List<bool>();
        int beltAt = IndexOf(tipCut, belt[0]);
        for (int i = beltAt; i < tipCut.Length; i++)
        {
            points.Add(tipCut[i]);
            cut.Add(i < tipCut.Length - 1);
        }

        Vector2 low = tipCut[^1], foot = emitterSide[^1];
        points.Add(new Vector2(low.X + (foot.X - low.X) * 0.5f, 0.5f * (low.Y + foot.Y) - 0.25f));
        cut.Add(false);
        for (int i = emitterSide.Length - 1; i >= 0; i--)
        {
            points.Add(emitterSide[i]);
            cut.Add(true);
        }

        for (int i = belt.Length - 2; i >= 1; i--)
        {
            points.Add(belt[i]);
            cut.Add(true);
        }

        return MakePiece(name, source, wreck: false, points, cut);
    }

    /// <summary>An emitter: under the emitter top, from the emitter side down to its bottom and across to the break
    /// line.</summary>
    internal static DivuvoUfoPiece EmitterPiece(string name, DivuvoUfoPieceSource source, float breakX, float bottom, Vector2[] emitterSide, Vector2[] emitterTop)
    {
        var points = new List<Vector2>();
        var cut = new List<bool>();
        int sideAt = IndexOf(emitterTop, emitterSide[1]);
        for (int i = sideAt; i < emitterTop.Length; i++)
        {
            points.Add(emitterTop[i]);
            cut.Add(true);
        }

        Vector2 foot = emitterSide[^1];
        points.Add(new Vector2(breakX, bottom));
        cut.Add(false);
        points.Add(new Vector2(breakX + (foot.X - breakX) * 0.55f, bottom + 0.45f));
        cut.Add(false);
        points.Add(foot);
        cut.Add(true);
        return MakePiece(name, source, wreck: false, points, cut);
    }

    private static int IndexOf(Vector2[] line, Vector2 point)
    {
        for (int i = 0; i < line.Length; i++)
        {
            if (Vector2.DistanceSquared(line[i], point) < 1e-6f)
            {
                return i;
            }
        }

        throw new InvalidOperationException($"The saucer outline has no point {point} where two break lines meet");
    }

    private static void AppendFrom(List<Vector2> points, List<bool> cut, Vector2[] line, int first, bool isCut)
    {
        for (int i = first; i < line.Length; i++)
        {
            points.Add(line[i]);
            cut.Add(isCut);
        }
    }

    /// <summary>Turns the outline counter-clockwise, triangulates it and finds its centroid.</summary>
    private static DivuvoUfoPiece MakePiece(string name, DivuvoUfoPieceSource source, bool wreck, List<Vector2> points, List<bool> cut)
    {
        if (SignedArea(points) < 0f)
        {
            // Reverse the outline; edge i now runs the other way, so its flag moves with it.
            points.Reverse();
            bool[] flags = cut.ToArray();
            int n = flags.Length;
            for (int i = 0; i < n; i++)
            {
                cut[i] = flags[(2 * n - 2 - i) % n];
            }
        }

        Vector2[] polygon = points.ToArray();
        return new DivuvoUfoPiece
        {
            Name = name,
            Source = source,
            Wreck = wreck,
            Polygon = polygon,
            Cut = cut.ToArray(),
            Triangles = Triangulate(polygon),
            Centroid = PolygonCentroid(polygon),
        };
    }

    internal static float SignedArea(IReadOnlyList<Vector2> polygon)
    {
        float area = 0f;
        for (int i = 0; i < polygon.Count; i++)
        {
            Vector2 a = polygon[i], b = polygon[(i + 1) % polygon.Count];
            area += a.X * b.Y - b.X * a.Y;
        }

        return 0.5f * area;
    }

    internal static Vector2 PolygonCentroid(Vector2[] polygon)
    {
        float area = 0f;
        Vector2 sum = Vector2.Zero;
        for (int i = 0; i < polygon.Length; i++)
        {
            Vector2 a = polygon[i], b = polygon[(i + 1) % polygon.Length];
            float cross = a.X * b.Y - b.X * a.Y;
            area += cross;
            sum += (a + b) * cross;
        }

        return MathF.Abs(area) > 1e-9f ? sum / (3f * area) : polygon.Length > 0 ? polygon[0] : Vector2.Zero;
    }

    /// <summary>Ear clipping of a simple counter-clockwise outline: n − 2 triangles, each counter-clockwise.</summary>
    internal static int[] Triangulate(Vector2[] polygon)
    {
        var left = new List<int>(polygon.Length);
        for (int i = 0; i < polygon.Length; i++)
        {
            left.Add(i);
        }

        var triangles = new List<int>(3 * Math.Max(0, polygon.Length - 2));
        int guard = 4 * polygon.Length * polygon.Length + 16;
        while (left.Count > 3 && guard-- > 0)
        {
            bool clipped = false;
            for (int k = 0; k < left.Count; k++)
            {
                int ia = left[(k + left.Count - 1) % left.Count], ib = left[k], ic = left[(k + 1) % left.Count];
                Vector2 a = polygon[ia], b = polygon[ib], c = polygon[ic];
                if (Cross(b - a, c - b) <= 1e-7f || AnyInside(polygon, left, ia, ib, ic))
                {
                    continue;
                }

                triangles.Add(ia);
                triangles.Add(ib);
                triangles.Add(ic);
                left.RemoveAt(k);
                clipped = true;
                break;
            }

            if (!clipped)
            {
                throw new InvalidOperationException("A saucer piece's outline crosses itself and cannot be cut into triangles");
            }
        }

        if (left.Count == 3)
        {
            triangles.AddRange(left);
        }

        return triangles.ToArray();
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    private static bool AnyInside(Vector2[] polygon, List<int> left, int ia, int ib, int ic)
    {
        Vector2 a = polygon[ia], b = polygon[ib], c = polygon[ic];
        foreach (int j in left)
        {
            if (j == ia || j == ib || j == ic)
            {
                continue;
            }

            Vector2 p = polygon[j];
            if (Cross(b - a, p - a) >= 0f && Cross(c - b, p - b) >= 0f && Cross(a - c, p - c) >= 0f)
            {
                return true;
            }
        }

        return false;
    }
}
