/*
 * Collects coloured triangles for one UI graphic in a vertex list and an index list. The owner
 * calls Clear, then the shape methods, then Commit. Shapes mostly come down to QuadC, while Disc
 * and Poly build triangle fans; all of them pass their points through V, which applies Alpha and
 * folds position and colour into a running hash. Commit compares that hash with the last committed
 * one and sets VerticesDirty only on a difference, after which the UI layer can fetch the lists
 * through FillMesh.
 */
using System.Numerics;
using Divuvo.Common;

namespace Divuvo.Shipyard.Draw;

/// <summary>A UI graphic that fills its own mesh with flat-coloured shapes, most with a soft
/// 1.4-unit fringe. The owner clears it, adds the frame's shapes and commits; a content hash
/// lets the UI rebuild the mesh only when the shapes changed. Local UI units, y up.</summary>
public sealed class ShipyardShapes
{
    private readonly List<ShipyardUiVertex> _v = new(1024);
    private readonly List<int> _t = new(2048);
    /// <summary>
    /// Scratch outline reused by Plate, so drawing plates does not allocate a list per call.
    /// </summary>
    private readonly List<Vector2> _plate = new(64);
    private ulong _hash = DivuvoFnv1a.OffsetBasis;
    private ulong _committed;
    private bool _hasCommitted;
    public const float Fringe = 1.4f;

    /// <summary>Opacity applied to every colour added while it is below 1.</summary>
    public float Alpha = 1;

    /// <summary>Number of commits that changed the mesh.</summary>
    public int QaCommits { get; private set; }

    /// <summary>Set by an effective commit; the UI layer rebuilds the mesh and clears it.</summary>
    public bool VerticesDirty { get; set; }

    /// <summary>Whether the graphic is clipped by a mask above it.</summary>
    public bool Maskable { get; set; } = true;

    public IReadOnlyList<ShipyardUiVertex> Vertices => _v;
    public IReadOnlyList<int> Indices => _t;

    /// <summary>
    /// Resets the shapes and the running hash but keeps the committed key, so that Commit can still
    /// tell whether the new frame equals the last one.
    /// </summary>
    public void Clear()
    {
        _v.Clear();
        _t.Clear();
        _hash = DivuvoFnv1a.OffsetBasis;
    }

    public void Commit()
    {
        // Vertices enter the key by content and order, the triangles only by their count. The flag
        // is needed because a key could by chance equal the initial value of _committed before the
        // first commit.
        ulong key = _hash ^ ((ulong)_v.Count << 32) ^ (ulong)_t.Count;
        if (_hasCommitted && key == _committed)
        {
            return;
        }

        _committed = key;
        _hasCommitted = true;
        QaCommits++;
        VerticesDirty = true;
    }

    /// <summary>Hands the current mesh to the UI's mesh builder (one vertex stream).</summary>
    public void FillMesh(List<ShipyardUiVertex> vertices, List<int> indices)
    {
        vertices.Clear();
        indices.Clear();
        if (_v.Count == 0)
        {
            return;
        }

        vertices.AddRange(_v);
        indices.AddRange(_t);
    }

    /// <summary>
    /// Every vertex has to be made here, or the hash would miss it. Alpha is applied before
    /// hashing, so a fade alone counts as a change; Alpha 0.5 turns an opacity of 255 into 128.
    /// </summary>
    private ShipyardUiVertex V(Vector2 p, Rgba32 colour)
    {
        if (Alpha < 1)
        {
            colour = colour with { A = (byte)MathF.Round(Math.Clamp(Alpha, 0f, 1f) * colour.A, MidpointRounding.ToEven) };
        }

        uint c = colour.R | ((uint)colour.G << 8) | ((uint)colour.B << 16) | ((uint)colour.A << 24);
        _hash = DivuvoFnv1a.Fold(DivuvoFnv1a.Fold(DivuvoFnv1a.Fold(_hash, BitConverter.SingleToUInt32Bits(p.X)), BitConverter.SingleToUInt32Bits(p.Y)), c);
        return new ShipyardUiVertex(new Vector3(p.X, p.Y, 0), colour);
    }

    private static Rgba32 Clear(Rgba32 c) => c with { A = 0 };

    public void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Rgba32 colour) => QuadC(a, b, c, d, colour, colour, colour, colour);

    /// <summary>
    /// Corners go round the outline, and the quad is split along a to c. Different corner colours
    /// give the gradients from which the soft fringes are made.
    /// </summary>
    public void QuadC(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Rgba32 ca, Rgba32 cb, Rgba32 cc, Rgba32 cd)
    {
        int o = _v.Count;
        _v.Add(V(a, ca));
        _v.Add(V(b, cb));
        _v.Add(V(c, cc));
        _v.Add(V(d, cd));
        _t.Add(o); _t.Add(o + 1); _t.Add(o + 2);
        _t.Add(o); _t.Add(o + 2); _t.Add(o + 3);
    }

    public void Rect(float x, float y, float w, float h, Rgba32 colour) =>
        Quad(new(x, y), new(x, y + h), new(x + w, y + h), new(x + w, y), colour);

    public void Line(Vector2 a, Vector2 b, float width, Rgba32 colour)
    {
        Vector2 d = b - a;
        // Skips lines shorter than about 0.001 units, since normalising a zero vector would put
        // NaN into the mesh. The ends are cut square and have no fringe.
        if (d.LengthSquared() < 0.000001f)
        {
            return;
        }

        Vector2 n = Vector2.Normalize(new Vector2(-d.Y, d.X)) * (width / 2);
        Quad(a - n, a + n, b + n, b - n, colour);
    }

    /// <summary>Dashes along a line. A pattern that would not advance (dash + gap ≤ 0, or not a number) draws a plain line.</summary>
    public void Dashed(Vector2 a, Vector2 b, float width, float dash, float gap, Rgba32 colour)
    {
        float len = Vector2.Distance(a, b);
        // Written as a negated comparison so that a NaN length is rejected too.
        if (!(len >= 0.001f))
        {
            return;
        }

        // A valid step with a dash of zero or less has nothing to show and draws nothing; only an
        // unusable step falls back to the plain line.
        if (!(dash + gap > 0) || !(dash > 0))
        {
            if (!(dash + gap > 0))
            {
                Line(a, b, width, colour);
            }

            return;
        }
        Vector2 dir = (b - a) / len;
        // PERF: a count instead of s += step keeps a tiny step from looping on a float that no longer grows.
        long steps = (long)MathF.Ceiling(len / (dash + gap));
        for (long i = 0; i < steps; i++)
        {
            float s = i * (dash + gap);
            if (s >= len)
            {
                break;
            }

            // The last dash is trimmed to the end of the line: length 12 with dash 3 and gap 2
            // gives 0 to 3, 5 to 8 and 10 to 12.
            Line(a + s * dir, a + MathF.Min(len, s + dash) * dir, width, colour);
        }
    }

    /// <summary>
    /// Strokes are centred on the rectangle's outline, so half the width lies outside it. The dash
    /// pattern starts afresh on each side.
    /// </summary>
    public void Frame(float x, float y, float w, float h, float width, Rgba32 colour, float dash = 0, float gap = 0)
    {
        Vector2 p0 = new(x, y), p1 = new(x + w, y), p2 = new(x + w, y + h), p3 = new(x, y + h);
        Side(p0, p1);
        Side(p1, p2);
        Side(p2, p3);
        Side(p3, p0);

        void Side(Vector2 a, Vector2 b)
        {
            if (dash > 0)
            {
                Dashed(a, b, width, dash, gap, colour);
            }
            else
            {
                Line(a, b, width, colour);
            }
        }
    }

    /// <summary>A sector fan from <paramref name="from"/> to <paramref name="to"/> radians; fewer than one segment adds nothing.</summary>
    public void Disc(Vector2 c, float r, Rgba32 colour, int segments, float from, float to)
    {
        if (segments < 1)
        {
            return;
        }

        int o = _v.Count;
        _v.Add(V(c, colour));
        // Adds segments + 1 rim points; a full circle repeats its first point at the end, so the
        // indices need no wrap-around.
        for (int i = 0; i <= segments; i++)
        {
            float a = from + (to - from) * Math.Clamp((float)i / segments, 0f, 1f);
            _v.Add(V(c + r * new Vector2(MathF.Cos(a), MathF.Sin(a)), colour));
        }
        for (int i = 0; i < segments; i++)
        {
            _t.Add(o); _t.Add(o + 1 + i); _t.Add(o + 2 + i);
        }
    }

    /// <summary>
    /// Fans out from the first point, which fits convex outlines only. It has no fringe; Convex
    /// adds one.
    /// </summary>
    public void Poly(ReadOnlySpan<Vector2> pts, Rgba32 colour)
    {
        if (pts.Length < 3)
        {
            return;
        }

        int o = _v.Count;
        for (int i = 0; i < pts.Length; i++)
        {
            _v.Add(V(pts[i], colour));
        }

        for (int i = 1; i + 1 < pts.Length; i++)
        {
            _t.Add(o); _t.Add(o + i); _t.Add(o + i + 1);
        }
    }

    /// <summary>A ring sector between radii ri and ro, angles a0..a1 in degrees, with optional soft edges.</summary>
    public void Band(Vector2 c, float ri, float ro, float a0, float a1, Rgba32 colour, bool smoothIn, bool smoothOut)
    {
        float span = MathF.Abs(a1 - a0);
        // Takes the coarser of 2.5 degree steps and steps of about 10 units along the outer rim,
        // but at least 6. A full ring with ro 50 gives min(144, 33) = 33 segments.
        int n = (int)Math.Max(6, Math.Min(MathF.Ceiling(span / 2.5f), MathF.Ceiling((ro + Fringe) * span * MathF.PI / 180f / 10f)));
        Rgba32 clear = Clear(colour);
        for (int i = 0; i < n; i++)
        {
            float t0 = (a0 + (a1 - a0) * i / n) * MathF.PI / 180f, t1 = (a0 + (a1 - a0) * (i + 1) / n) * MathF.PI / 180f;
            Vector2 u0 = new(MathF.Cos(t0), MathF.Sin(t0)), u1 = new(MathF.Cos(t1), MathF.Sin(t1));
            if (ri < ro)
            {
                Quad(c + ri * u0, c + ro * u0, c + ro * u1, c + ri * u1, colour);
            }

            if (smoothOut)
            {
                QuadC(c + ro * u0, c + (ro + Fringe) * u0, c + (ro + Fringe) * u1, c + ro * u1, colour, clear, clear, colour);
            }

            // The inner fringe needs room: with ri at or below its width the radius would reach
            // zero or turn negative and fold over the centre.
            if (smoothIn && ri > Fringe)
            {
                QuadC(c + (ri - Fringe) * u0, c + ri * u0, c + ri * u1, c + (ri - Fringe) * u1, clear, colour, colour, clear);
            }
        }
    }

    public void Circle(Vector2 c, float r, float width, Rgba32 colour, float a0 = 0, float a1 = 360) =>
        Band(c, r - width / 2, r + width / 2, a0, a1, colour, true, true);

    /// <summary>
    /// The band has equal radii, so it adds no solid ring, just the soft outer fringe round the
    /// disc. The disc gets 0.8 segments per unit of radius within 12 to 72, so radius 21 gives 17.
    /// </summary>
    public void Dot(Vector2 c, float r, Rgba32 colour)
    {
        Disc(c, r, colour, (int)Math.Clamp(MathF.Ceiling(0.8f * r), 12, 72), 0, 2 * MathF.PI);
        Band(c, r, r, 0, 360, colour, false, true);
    }

    public void Convex(ReadOnlySpan<Vector2> pts, Rgba32 colour)
    {
        if (pts.Length < 3)
        {
            return;
        }

        Poly(pts, colour);
        int s = Winding(pts);
        Rgba32 clear = Clear(colour);
        for (int i = 0; i < pts.Length; i++)
        {
            int j = (i + 1) % pts.Length;
            // Neighbouring fringe quads use the same corner normal, so they share their outer
            // points and leave no gap at the corners.
            QuadC(pts[i], pts[i] + Fringe * Normal(pts, i, s), pts[j] + Fringe * Normal(pts, j, s), pts[j], colour, clear, clear, colour);
        }
    }

    /// <summary>
    /// Strokes a closed outline, the last point joining the first, as three strips: a solid core
    /// centred on the points and a fringe on either side.
    /// </summary>
    public void Edge(ReadOnlySpan<Vector2> pts, float width, Rgba32 colour)
    {
        if (pts.Length < 2)
        {
            return;
        }

        float h = width / 2;
        int s = Winding(pts);
        Rgba32 clear = Clear(colour);
        for (int i = 0; i < pts.Length; i++)
        {
            int j = (i + 1) % pts.Length;
            Vector2 ni = Normal(pts, i, s), nj = Normal(pts, j, s), pi = pts[i], pj = pts[j];
            Quad(pi - h * ni, pi + h * ni, pj + h * nj, pj - h * nj, colour);
            QuadC(pi + h * ni, pi + (h + Fringe) * ni, pj + (h + Fringe) * nj, pj + h * nj, colour, clear, clear, colour);
            QuadC(pi - (h + Fringe) * ni, pi - h * ni, pj - h * nj, pj - (h + Fringe) * nj, clear, colour, colour, clear);
        }
    }

    /// <summary>
    /// Sign of the shoelace sum: 1 for counter-clockwise with y up, -1 for clockwise. Normal needs
    /// it to point outwards whichever way the points run.
    /// </summary>
    private static int Winding(ReadOnlySpan<Vector2> pts)
    {
        float sum = 0;
        for (int i = 0; i < pts.Length; i++)
        {
            Vector2 a = pts[i], b = pts[(i + 1) % pts.Length];
            sum += a.X * b.Y - a.Y * b.X;
        }
        return sum >= 0 ? 1 : -1;
    }

    /// <summary>
    /// Outward corner direction, lengthened so that the offset edges keep their distance: a right
    /// angle gives length 1.414. The 0.35 floor limits sharp corners to about 2.86, and where the
    /// outline turns straight back the two normals cancel and the first is used.
    /// </summary>
    private static Vector2 Normal(ReadOnlySpan<Vector2> pts, int i, int s)
    {
        int n = pts.Length;
        Vector2 prev = pts[(i - 1 + n) % n], cur = pts[i], next = pts[(i + 1) % n];
        Vector2 da = SafeNormalize(cur - prev), db = SafeNormalize(next - cur);
        Vector2 na = s * new Vector2(da.Y, -da.X), nb = s * new Vector2(db.Y, -db.X);
        Vector2 m = na + nb;
        if (m.Length() < 0.0001f)
        {
            return na;
        }

        Vector2 u = m / m.Length();
        return u / MathF.Max(0.35f, Vector2.Dot(na, u));
    }

    private static Vector2 SafeNormalize(Vector2 v)
    {
        float l = v.Length();
        return l > 0 ? v / l : Vector2.Zero;
    }

    public static List<Vector2> RoundRectPts(float x, float y, float w, float h, float r) => RoundRectPts(x, y, w, h, r, new List<Vector2>());

    private static List<Vector2> RoundRectPts(float x, float y, float w, float h, float r, List<Vector2> pts)
    {
        pts.Clear();
        // Limits the radius to half the shorter side, and to zero for a negative size, so opposite
        // arcs cannot overlap.
        r = Math.Clamp(r, 0, MathF.Max(0, MathF.Min(w, h) / 2));
        int n = (int)Math.Clamp(MathF.Ceiling(r / 3), 2, 12);
        // The arcs run counter-clockwise from the lower right corner, which makes the straight
        // sides simply the gaps between them.
        Arc(x + w - r, y + r, -90);
        Arc(x + w - r, y + h - r, 0);
        Arc(x + r, y + h - r, 90);
        Arc(x + r, y + r, 180);
        // Drops points less than 0.01 units apart, going backwards so that removal does not shift
        // the indices still to come. A repeated point would give Normal a zero direction and could
        // stretch the corner to its limit. With radius 0 the 12 arc points shrink to 4.
        for (int i = pts.Count - 1; i >= 1; i--)
        {
            if (Vector2.DistanceSquared(pts[i], pts[i - 1]) < 0.0001f)
            {
                pts.RemoveAt(i);
            }
        }

        if (pts.Count >= 3 && Vector2.DistanceSquared(pts[^1], pts[0]) < 0.0001f)
        {
            pts.RemoveAt(pts.Count - 1);
        }

        return pts;

        void Arc(float cx, float cy, float a0)
        {
            for (int i = 0; i <= n; i++)
            {
                float a = (a0 + 90f * i / n) * MathF.PI / 180f;
                pts.Add(new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a)));
            }
        }
    }

    /// <summary>
    /// The fill goes in first so that the edge covers its rim. The spans point into the list's own
    /// storage, so _plate must not be resized while Convex or Edge is reading it.
    /// </summary>
    public void Plate(float x, float y, float w, float h, float r, Rgba32 fill, Rgba32 edge, float width)
    {
        RoundRectPts(x, y, w, h, r, _plate);
        if (fill.A != 0)
        {
            Convex(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_plate), fill);
        }

        if (width > 0 && edge.A != 0)
        {
            Edge(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_plate), width, edge);
        }
    }
}
