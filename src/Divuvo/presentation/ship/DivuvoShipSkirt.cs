using System.Numerics;
using Divuvo.Catalogue;
using static Divuvo.Native.NativeApi;
using Divuvo.Common;

namespace Divuvo.Presentation;

/// <summary>
/// The band of picture drawn outside a ship's outline. A ship's points sit at the middles of its cells, so the hull's
/// triangles stop half a cell inside the picture's edge: without the band a roof's edge, a flag's fly and a keel lose
/// that strip. The band is a quad on every edge the outline had at birth, as wide as the ship's skirt, pushed out along
/// the mitred outward direction of each end so neighbouring quads meet at the corners. Each outer corner is kept as
/// an offset along and across its edge, so it turns and stretches with the edge as the hull moves and bends; its
/// picture coordinate is where the birth triangle's picture map puts it. A quad whose edge no longer bounds a drawn
/// triangle (torn off, cut away) is left out, so no band hangs where hull was. A picture that reaches past the cells
/// (<see cref="DivuvoShipPictureReach"/>) adds a patch over each cell it covers with no structure, hung on an outline
/// edge the same way: the fly of a flag above its mast head is drawn, as is an anchor too thin to be structure.
/// </summary>
public sealed class DivuvoShipSkirt
{
    /// <summary>How far a mitred corner may reach, in skirt widths, so a sharp spike never throws a long needle.</summary>
    public const float MaxMiter = 2f;

    private readonly Corner[] _corners;
    private readonly long[] _quadEdges;
    private readonly int[] _points;

    /// <summary>One corner of the band: it stands at outline point <see cref="Origin"/>, moved by <see cref="Along"/> and
    /// <see cref="Across"/> metres in the frame of the edge from outline point <see cref="From"/> to <see cref="To"/>
    /// (indices into <see cref="Points"/>); <see cref="Hull"/> is the hull point it stands at.</summary>
    public readonly record struct Corner(int Hull, int Origin, int From, int To, float Along, float Across, Vector2 Uv, Vector2 BirthDirection);

    private DivuvoShipSkirt(Corner[] corners, long[] quadEdges, int[] points, float width)
    {
        _corners = corners;
        _quadEdges = quadEdges;
        _points = points;
        Width = width;
    }

    /// <summary>Metres the band reaches out from the outline (0 when only patches are drawn).</summary>
    public float Width { get; }

    /// <summary>Band corners, four a quad: inner start, inner end, outer end, outer start.</summary>
    public ReadOnlySpan<Corner> Corners => _corners;

    /// <summary>The hull points the band hangs on; <see cref="Place"/> takes their positions in this order.</summary>
    public ReadOnlySpan<int> Points => _points;

    /// <summary>Outline quads, then patches.</summary>
    public int QuadCount => _quadEdges.Length;

    /// <summary>
    /// The band of a ship as born: its render vertices (positions and picture coordinates), its first
    /// <paramref name="count"/> triangle indices and the skirt width in metres, with a patch over each cell of
    /// <paramref name="reach"/> that the picture covers without structure. Null when there is nothing to draw (no
    /// width and no such cell, no outline).
    /// </summary>
    public static DivuvoShipSkirt? Build(ReadOnlySpan<ShipRenderVertex> vertices, ReadOnlySpan<int> indices, int count, float width,
        DivuvoShipPictureReach? reach = null)
    {
        bool band = float.IsFinite(width) && width > 0f;
        if ((!band && reach is not { Cells.Count: > 0 }) || count < 3 || count > indices.Length)
        {
            return null;
        }
        count -= count % 3;
        // Each edge: how many triangles use it and the third point of the last one.
        var uses = new Dictionary<long, (int Count, int Third, int Triangle)>(count, DivuvoPairKeys.Instance);
        for (int t = 0; t < count; t += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                int a = indices[t + k], b = indices[t + (k + 1) % 3], c = indices[t + (k + 2) % 3];
                if ((uint)a >= (uint)vertices.Length || (uint)b >= (uint)vertices.Length || (uint)c >= (uint)vertices.Length)
                {
                    return null;
                }
                long key = EdgeKey(a, b);
                (int n, _, _) = uses.GetValueOrDefault(key);
                uses[key] = (n + 1, c, t);
            }
        }
        var edges = new List<(int A, int B, int C)>();
        foreach ((long key, (int n, int third, _)) in uses)
        {
            if (n == 1)
            {
                edges.Add(((int)(key >> 32), (int)(key & 0xFFFFFFFF), third));
            }
        }
        // A stable order, so two builds of the same hull draw the same band.
        edges.Sort();
        var normals = new Vector2[edges.Count];
        var pointNormals = new Dictionary<int, Vector2>();
        for (int i = 0; i < edges.Count; i++)
        {
            (int a, int b, int c) = edges[i];
            Vector2 pa = At(vertices, a), d = At(vertices, b) - pa;
            float length = d.Length();
            if (length < 1e-6f)
            {
                continue;
            }
            var n = new Vector2(-d.Y, d.X) / length;
            if (Vector2.Dot(n, At(vertices, c) - pa) > 0f)
            {
                n = -n;
            }
            normals[i] = n;
            pointNormals[a] = pointNormals.GetValueOrDefault(a) + n;
            pointNormals[b] = pointNormals.GetValueOrDefault(b) + n;
        }
        var corners = new List<Corner>(edges.Count * 4);
        var points = new List<int>();
        var compact = new Dictionary<int, int>();
        int Compact(int point)
        {
            if (!compact.TryGetValue(point, out int at))
            {
                at = points.Count;
                compact[point] = at;
                points.Add(point);
            }
            return at;
        }
        var quads = new List<long>(edges.Count);
        var maps = new Matrix3x2?[edges.Count];
        for (int i = 0; i < edges.Count; i++)
        {
            Vector2 n = normals[i];
            (int a, int b, int c) = edges[i];
            if (n == Vector2.Zero || !TryPictureMap(vertices, a, b, c, out Matrix3x2 map))
            {
                continue;
            }
            maps[i] = map;
            if (!band)
            {
                continue;
            }
            Vector2 pa = At(vertices, a), pb = At(vertices, b);
            Vector2 d = Vector2.Normalize(pb - pa);
            var across = new Vector2(-d.Y, d.X);
            Vector2 outA = Reach(pointNormals[a], n, width), outB = Reach(pointNormals[b], n, width);
            int ka = Compact(a), kb = Compact(b);
            corners.Add(new Corner(a, ka, ka, kb, 0f, 0f, Uv(vertices, a), d));
            corners.Add(new Corner(b, kb, ka, kb, 0f, 0f, Uv(vertices, b), d));
            corners.Add(new Corner(b, kb, ka, kb, Vector2.Dot(outB, d), Vector2.Dot(outB, across), Vector2.Transform(pb + outB, map), d));
            corners.Add(new Corner(a, ka, ka, kb, Vector2.Dot(outA, d), Vector2.Dot(outA, across), Vector2.Transform(pa + outA, map), d));
            quads.Add(EdgeKey(a, b));
        }
        if (reach is not null)
        {
            AddPatches(vertices, reach, edges, maps, corners, quads, Compact);
        }
        return quads.Count == 0 ? null : new DivuvoShipSkirt(corners.ToArray(), quads.ToArray(), points.ToArray(), band ? width : 0f);
    }

    /// <summary>
    /// A patch over each cell the picture covers with no structure (a flag above its mast head, an anchor on the deck):
    /// the cell's square of picture, hung on the outline edge nearest to it as born, so it moves and turns with that
    /// edge and goes when the edge does. The cell holds nothing else of the picture, so no patch shows a piece of hull
    /// that has left.
    /// </summary>
    private static void AddPatches(ReadOnlySpan<ShipRenderVertex> vertices, DivuvoShipPictureReach reach, List<(int A, int B, int C)> edges,
        Matrix3x2?[] maps, List<Corner> corners, List<long> quads, Func<int, int> compact)
    {
        int first = Array.FindIndex(maps, m => m.HasValue);
        if (first < 0 || !Matrix3x2.Invert(maps[first]!.Value, out Matrix3x2 toBirth))
        {
            return;
        }
        Span<Vector2> square = stackalloc Vector2[4];
        foreach ((int x, int y) in reach.Cells)
        {
            square[0] = new Vector2((float)x / reach.GridWidth, (float)y / reach.GridHeight);
            square[1] = new Vector2((float)(x + 1) / reach.GridWidth, (float)y / reach.GridHeight);
            square[2] = new Vector2((float)(x + 1) / reach.GridWidth, (float)(y + 1) / reach.GridHeight);
            square[3] = new Vector2((float)x / reach.GridWidth, (float)(y + 1) / reach.GridHeight);
            Vector2 middle = Vector2.Transform((square[0] + square[2]) * 0.5f, toBirth);
            int nearest = -1;
            float best = float.PositiveInfinity;
            for (int i = 0; i < edges.Count; i++)
            {
                if (maps[i] is null)
                {
                    continue;
                }
                float distance = DistanceToSegment(middle, At(vertices, edges[i].A), At(vertices, edges[i].B));
                if (distance < best)
                {
                    (best, nearest) = (distance, i);
                }
            }
            if (nearest < 0 || !Matrix3x2.Invert(maps[nearest]!.Value, out Matrix3x2 back))
            {
                continue;
            }
            (int a, int b, _) = edges[nearest];
            Vector2 pa = At(vertices, a);
            Vector2 d = Vector2.Normalize(At(vertices, b) - pa);
            var across = new Vector2(-d.Y, d.X);
            int ka = compact(a), kb = compact(b);
            for (int k = 0; k < 4; k++)
            {
                Vector2 from = Vector2.Transform(square[k], back) - pa;
                corners.Add(new Corner(a, ka, ka, kb, Vector2.Dot(from, d), Vector2.Dot(from, across), square[k], d));
            }
            quads.Add(EdgeKey(a, b));
        }
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-12f), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>Where every band corner stands when the outline points (<see cref="Points"/>, in order) stand at
    /// <paramref name="positionOf"/>.</summary>
    public void Place(ReadOnlySpan<Vector2> positionOf, Span<Vector2> corners)
    {
        if (positionOf.Length < _points.Length || corners.Length < _corners.Length)
        {
            throw new InvalidOperationException("Skirt position or corner buffer is shorter than the band");
        }
        // PERF: one pass over the outline per frame, no allocation.
        for (int i = 0; i < _corners.Length; i++)
        {
            ref readonly Corner k = ref _corners[i];
            Vector2 from = positionOf[k.From], d = positionOf[k.To] - from;
            float length = d.Length();
            // An edge squeezed to nothing keeps the way it lay at birth.
            d = length > 1e-6f && float.IsFinite(length) ? d / length : k.BirthDirection;
            Vector2 origin = k.Origin == k.From ? from : positionOf[k.Origin];
            corners[i] = origin + d * k.Along + new Vector2(-d.Y, d.X) * k.Across;
        }
    }

    /// <summary>
    /// The band's triangles (corner indices) for the quads whose edge is still an edge of one of the first
    /// <paramref name="count"/> drawn triangle indices; returns the number of indices written.
    /// </summary>
    public int Triangles(ReadOnlySpan<uint> drawn, int count, Span<int> output)
    {
        if (output.Length < _quadEdges.Length * 6)
        {
            throw new InvalidOperationException("Skirt index buffer is shorter than the band");
        }
        count = Math.Min(count, drawn.Length);
        var live = new HashSet<long>(count, DivuvoPairKeys.Instance);
        for (int t = 0; t + 2 < count; t += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                live.Add(EdgeKey((int)drawn[t + k], (int)drawn[t + (k + 1) % 3]));
            }
        }
        int written = 0;
        for (int q = 0; q < _quadEdges.Length; q++)
        {
            if (!live.Contains(_quadEdges[q]))
            {
                continue;
            }
            int c = q * 4;
            output[written++] = c;
            output[written++] = c + 1;
            output[written++] = c + 2;
            output[written++] = c;
            output[written++] = c + 2;
            output[written++] = c + 3;
        }
        return written;
    }

    /// <summary>The outward reach of a corner: the mitre of the outward normals meeting there, no longer than
    /// <see cref="MaxMiter"/> widths; a point where the normals cancel (a hair-thin spike) reaches along its own edge's.</summary>
    private static Vector2 Reach(Vector2 sum, Vector2 own, float width)
    {
        float length = sum.Length();
        if (length < 1e-3f)
        {
            return own * width;
        }
        Vector2 dir = sum / length;
        return dir * (width / MathF.Max(Vector2.Dot(dir, own), 1f / MaxMiter));
    }

    /// <summary>The affine map from birth position to picture coordinate of triangle a, b, c.</summary>
    private static bool TryPictureMap(ReadOnlySpan<ShipRenderVertex> vertices, int a, int b, int c, out Matrix3x2 map)
    {
        Vector2 pa = At(vertices, a), e1 = At(vertices, b) - pa, e2 = At(vertices, c) - pa;
        Vector2 ua = Uv(vertices, a), f1 = Uv(vertices, b) - ua, f2 = Uv(vertices, c) - ua;
        float det = e1.X * e2.Y - e1.Y * e2.X;
        if (MathF.Abs(det) < 1e-9f)
        {
            map = default;
            return false;
        }
        // M · e = f for both edges: M = F · E⁻¹.
        float i11 = e2.Y / det, i12 = -e2.X / det, i21 = -e1.Y / det, i22 = e1.X / det;
        float m11 = f1.X * i11 + f2.X * i21, m12 = f1.X * i12 + f2.X * i22;
        float m21 = f1.Y * i11 + f2.Y * i21, m22 = f1.Y * i12 + f2.Y * i22;
        // Matrix3x2 transforms row vectors: (x, y) → (x·M11 + y·M21 + M31, x·M12 + y·M22 + M32).
        var linear = new Matrix3x2(m11, m21, m12, m22, 0f, 0f);
        Vector2 shift = ua - Vector2.Transform(pa, linear);
        map = new Matrix3x2(m11, m21, m12, m22, shift.X, shift.Y);
        return float.IsFinite(m11) && float.IsFinite(m12) && float.IsFinite(m21) && float.IsFinite(m22);
    }

    private static Vector2 At(ReadOnlySpan<ShipRenderVertex> vertices, int i) => new(vertices[i].X, vertices[i].Y);

    private static Vector2 Uv(ReadOnlySpan<ShipRenderVertex> vertices, int i) => new(vertices[i].U, vertices[i].V);

    private static long EdgeKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
}
