/*
 * Rasterises the outline of the current path. Stroke takes polylines from the path, cuts them by
 * Dashed if a pattern is given, and hands a rectangle per segment and a disc per vertex to Piece.
 * CoverOne writes each shape into _cov and widens the touched column range of its rows, while
 * Piece grows the common box. Composite then blends that box and blanks the buffers again, which
 * the next stroke depends on. The scratch arrays belong to the canvas, so strokes on one canvas
 * must not overlap in time.
 */
using System.Numerics;

namespace Divuvo.Shipyard.Draw;

// Strokes: a union of segment rectangles and vertex discs, merged by maximum into a coverage
// buffer and composited once, so overlaps and sharp turns never darken a pixel twice.
public sealed partial class ShipyardCanvas
{
    /// <summary>
    /// Per row, the first touched column and the exclusive end of the touched columns. An untouched
    /// row holds int.MaxValue and -1, so any real range replaces them.
    /// </summary>
    private readonly int[] _covL = [];
    private readonly int[] _covR = [];
    /// <summary>
    /// Indexed by vertex count, which Stroke keeps within 8 to 24, hence 25 slots. It is shared by
    /// all canvases, so its arrays must not be changed once built.
    /// </summary>
    private static readonly Vector2[]?[] UnitCircle = new Vector2[25][];
    private readonly Vector2[] _quad = new Vector2[4];
    /// <summary>
    /// One scratch array per vertex count, because CoverOne takes the number of points from the
    /// array length.
    /// </summary>
    private readonly Vector2[]?[] _discs = new Vector2[25][];
    private float[] _vx = new float[32], _vy = new float[32];

    /// <summary>Dash patterns whose period is shorter than this are drawn solid: they could not be
    /// told from a solid line and would cut a long path into millions of pieces.</summary>
    internal const float MinDashPeriod = 0.05f;

    /// <summary>Strokes the current path with round joins and caps; width and dash are device pixels.</summary>
    public void Stroke(Paint paint, float width, float[]? dash = null)
    {
        float h = MathF.Max(width / 2, 0.05f);
        var lines = Polylines();
        if (dash != null && dash.Length >= 2)
        {
            lines = Dashed(lines, dash);
        }

        // Disc vertices grow with the width: width 10 gives h = 5 and 10 vertices, while width 2
        // is raised to 8.
        int n = (int)Math.Clamp(MathF.Ceiling(2 * h), 8, 24);
        var unit = UnitCircle[n] ??= Unit(n);
        var disc = _discs[n] ??= new Vector2[n];

        bool any = false;
        IntBox box = default;
        foreach (var line in lines)
        {
            for (int i = 1; i < line.Count; i++)
            {
                Vector2 p = line[i - 1], q = line[i];
                float len = Vector2.Distance(p, q);
                // Guards the division by len below. The vertex discs still cover the spot, so a
                // zero-length dash shows as a dot.
                if (len < 0.0001f)
                {
                    continue;
                }

                // The segment's normal scaled to length h: from (0,0) to (10,0) with h = 2 it is
                // (0,2), so the rectangle spans y from -2 to 2.
                Vector2 v = h * new Vector2(-(q.Y - p.Y), q.X - p.X) / len;
                _quad[0] = p + v;
                _quad[1] = q + v;
                _quad[2] = q - v;
                _quad[3] = p - v;
                Piece(_quad, ref any, ref box);
            }
            // A disc on each vertex forms the round joins, and on the end points, dash ends
            // included, the round caps.
            foreach (var c in line)
            {
                for (int i = 0; i < n; i++)
                {
                    disc[i] = c + h * unit[i];
                }

                Piece(disc, ref any, ref box);
            }
        }
        if (any)
        {
            Composite(box, paint);
        }
    }

    /// <summary>
    /// Copies the subpaths, so repeating the first point to close an outline leaves _path
    /// untouched.
    /// </summary>
    private List<List<Vector2>> Polylines()
    {
        var list = new List<List<Vector2>>(_path.Count);
        for (int i = 0; i < _path.Count; i++)
        {
            var sp = _path[i];
            if (sp.Count == 0)
            {
                continue;
            }

            var copy = new List<Vector2>(sp.Count + 1);
            copy.AddRange(sp);
            if (_closed[i] && sp.Count >= 2)
            {
                copy.Add(sp[0]);
            }

            // Drops lone points, such as the one-point subpath that Close leaves behind, which
            // would otherwise be stroked as dots.
            if (copy.Count >= 2)
            {
                list.Add(copy);
            }
        }
        return list;
    }

    /// <summary>Splits polylines into the drawn pieces of a dash pattern (on, off, on ...), restarting per polyline.</summary>
    internal static List<List<Vector2>> Dashed(List<List<Vector2>> lines, float[] dash)
    {
        var pattern = new float[dash.Length];
        float period = 0;
        for (int i = 0; i < dash.Length; i++)
        {
            // Negative and non-finite entries count as zero but keep their place, so the on/off
            // alternation is unchanged.
            pattern[i] = float.IsFinite(dash[i]) ? MathF.Max(0, dash[i]) : 0;
            period += pattern[i];
        }
        // An all-zero (or vanishingly short) pattern would never advance along the line.
        if (!(period >= MinDashPeriod))
        {
            return lines;
        }

        var outLines = new List<List<Vector2>>();
        foreach (var line in lines)
        {
            // The position in the pattern carries over from segment to segment, so a dash can bend
            // round a vertex.
            int idx = 0;
            float remaining = pattern[0];
            bool on = true;
            var cur = new List<Vector2> { line[0] };
            for (int s = 1; s < line.Count; s++)
            {
                Vector2 p = line[s - 1], q = line[s];
                float len = Vector2.Distance(p, q);
                if (len <= remaining)
                {
                    if (on)
                    {
                        cur.Add(q);
                    }
                    else
                    {
                        cur = [q];
                    }

                    remaining -= len;
                    continue;
                }
                float used = 0, left;
                // Cuts the segment at each pattern boundary. With pattern 3, 2 and length 10 the
                // cuts fall at 3, 5 and 8, giving pieces 0-3 and 5-8. The last gap ends exactly at
                // q with remaining 0, so the next segment switches on at its first point.
                do
                {
                    used += remaining;
                    Vector2 m = p + (q - p) * Math.Clamp(used / MathF.Max(len, 0.000001f), 0f, 1f);
                    if (on)
                    {
                        cur.Add(m);
                        outLines.Add(cur);
                    }
                    idx = (idx + 1) % pattern.Length;
                    remaining = pattern[idx];
                    cur = [m];
                    // Toggled apart from idx, so a pattern of odd length swaps roles on each pass:
                    // 5, 3, 2 runs on 5, off 3, on 2, off 5, on 3, off 2.
                    on = !on;
                    left = len - used;
                } while (left > remaining);
                if (on)
                {
                    cur.Add(q);
                }
                else
                {
                    cur = [q];
                }

                remaining -= left;
            }
            // Keeps a dash cut short by the end of the line. A piece that has only its starting
            // point is dropped.
            if (on && cur.Count >= 2)
            {
                outLines.Add(cur);
            }
        }
        return outLines;
    }

    private static Vector2[] Unit(int n)
    {
        var pts = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            double a = 2 * Math.PI * i / n;
            pts[i] = new Vector2((float)Math.Cos(a), (float)Math.Sin(a));
        }
        return pts;
    }

    /// <summary>
    /// The any flag marks the first shape, because a union with the default box would stretch the
    /// result to the origin.
    /// </summary>
    private void Piece(Vector2[] points, ref bool any, ref IntBox box)
    {
        if (!CoverOne(points, out var b))
        {
            return;
        }

        box = any ? Union(box, b) : b;
        any = true;
    }

    /// <summary>
    /// Rasterises one polygon into _cov from four sample lines per pixel row. It returns false,
    /// with nothing written, if the bounds are unusable or BoxOf rejects them; true does not
    /// promise that a pixel was covered.
    /// </summary>
    private bool CoverOne(Vector2[] points, out IntBox box)
    {
        int n = points.Length;
        if (_vx.Length < n)
        {
            _vx = new float[2 * n];
            _vy = new float[2 * n];
        }
        float minX = float.PositiveInfinity, maxX = float.NegativeInfinity, minY = float.PositiveInfinity, maxY = float.NegativeInfinity;
        for (int i = 0; i < n; i++)
        {
            float x = points[i].X, y = points[i].Y;
            _vx[i] = x;
            _vy[i] = y;
            if (x < minX)
            {
                minX = x;
            }

            if (x > maxX)
            {
                maxX = x;
            }

            if (y < minY)
            {
                minY = y;
            }

            if (y > maxY)
            {
                maxY = y;
            }
        }
        box = default;
        // Comparisons with NaN are false, so points that are all NaN leave the infinite starting
        // bounds and fail here.
        if (!(minX <= maxX) || !(minY <= maxY) || !BoxOf(minX, maxX, minY, maxY, out box))
        {
            return false;
        }

        int bx0 = box.X, bx1 = box.Right;
        float[] row = RowBuffer(box.W + 2);
        for (int y = box.Y; y < box.Bottom; y++)
        {
            // Coverage adds up over the four sample lines, so the previous row must be wiped
            // first.
            Array.Clear(row, 0, box.W + 2);
            bool any = false;
            for (int k = 0; k < 4; k++)
            {
                float s = y + Sub[k];
                _hn = 0;
                for (int i = 0; i < n; i++)
                {
                    int j = i == 0 ? n - 1 : i - 1;
                    float ay = _vy[j], by = _vy[i];
                    // The half-open test counts a vertex shared by two edges once and skips
                    // horizontal edges, so by - ay is never zero. The sign passed on tells
                    // downward edges from upward ones.
                    if (ay <= s && s < by)
                    {
                        Hit(_vx[j] + (_vx[i] - _vx[j]) * (s - ay) / (by - ay), 1);
                    }
                    else if (by <= s && s < ay)
                    {
                        Hit(_vx[j] + (_vx[i] - _vx[j]) * (s - ay) / (by - ay), -1);
                    }
                }
                // Rectangles and discs are convex, so a sample line normally crosses two edges and
                // needs no general span search.
                if (_hn == 2)
                {
                    any |= AddSpan(row, _hx[0], _hx[1], bx0, bx1);
                }
                else
                {
                    any |= Spans(row, bx0, bx1);
                }
            }
            if (!any)
            {
                continue;
            }

            int baseIdx = y * W;
            for (int x = bx0; x < bx1; x++)
            {
                float v = MathF.Min(row[x - bx0], 1f);
                if (v > _cov[baseIdx + x])
                {
                    _cov[baseIdx + x] = v;
                }
            }
            // Composite visits only this range, so a column left out would be neither drawn nor
            // cleared.
            if (bx0 < _covL[y])
            {
                _covL[y] = bx0;
            }

            if (bx1 > _covR[y])
            {
                _covR[y] = bx1;
            }
        }
        return true;
    }

    private static IntBox Union(IntBox a, IntBox b)
    {
        int x0 = Math.Min(a.X, b.X), y0 = Math.Min(a.Y, b.Y);
        int x1 = Math.Max(a.Right, b.Right), y1 = Math.Max(a.Bottom, b.Bottom);
        return new IntBox(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// Consumes the coverage inside box: each covered pixel is blended once, and its buffers return
    /// to their empty state.
    /// </summary>
    private void Composite(IntBox box, Paint paint)
    {
        for (int y = box.Y; y < box.Bottom; y++)
        {
            int x0 = Math.Max(box.X, _covL[y]), x1 = Math.Min(box.Right, _covR[y]);
            // Reset before the early exit, so each row of the box is blank for the next stroke.
            _covL[y] = int.MaxValue;
            _covR[y] = -1;
            if (x1 <= x0)
            {
                continue;
            }

            bool perPixel = paint.Stops != null && !paint.Vertical;
            // Enough for the whole row if the paint is solid or vertical; other gradients replace
            // it per pixel below.
            ShipyardRgba colour = paint.Stops == null ? paint.Solid : paint.At(box.X + 0.5f, y + 0.5f);
            bool rowInClip = _clip == null || (y >= _clipBox.Y && y < _clipBox.Bottom);
            int baseIdx = y * W;
            for (int x = x0; x < x1; x++)
            {
                float c = _cov[baseIdx + x];
                if (c <= 0)
                {
                    continue;
                }

                // Cleared before the clip tests, or coverage outside the clip would show up in a
                // later stroke.
                _cov[baseIdx + x] = 0;
                if (_clip != null)
                {
                    if (!rowInClip || x < _clipBox.X || x >= _clipBox.Right)
                    {
                        continue;
                    }

                    // The mask is stored relative to its box: with X = 10, Y = 5 and W = 20, pixel
                    // (12,7) reads index 2 * 20 + 2 = 42.
                    c *= _clip[(y - _clipBox.Y) * _clipBox.W + (x - _clipBox.X)];
                }
                if (c <= 0)
                {
                    continue;
                }

                if (perPixel)
                {
                    colour = paint.At(x + 0.5f, y + 0.5f);
                }

                Blend(x, y, colour, Alpha * c * colour.A);
            }
        }
    }
}
