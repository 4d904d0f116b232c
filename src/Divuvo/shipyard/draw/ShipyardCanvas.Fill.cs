/*
 * Rasterises polygons into per-pixel coverage, then either blends a paint into the premultiplied
 * float picture or writes a clip mask. Fill, Clip and Coverage first find a pixel box with Bounds,
 * then set the sink fields, and only then call Rows, which collects crossings and passes finished
 * rows through Deliver to PaintRow or ClipRow. The edge, crossing and row buffers belong to the
 * canvas and are reused between calls, so one canvas can run one rasterisation at a time. Pixels
 * turns the float picture into byte colours.
 */
using System.Numerics;

namespace Divuvo.Shipyard.Draw;

// Scanline rasteriser: four sub-scanlines per pixel row, exact horizontal coverage, non-zero rule.
public sealed partial class ShipyardCanvas
{
    /// <summary>
    /// Sample heights at the middle of each quarter of a row. AddSpan weights a sample by 0.25 and
    /// Rows loops to 4, so the three must change together.
    /// </summary>
    private static readonly float[] Sub = [0.125f, 0.375f, 0.625f, 0.875f];

    private enum Sink { Paint = 0, Clip = 1 }

    /// <summary>
    /// The direction from A to B is kept because Rows takes the winding sign from it.
    /// </summary>
    private readonly record struct Edge(Vector2 A, Vector2 B)
    {
        public float Top => MathF.Min(A.Y, B.Y);
        public float Bottom => MathF.Max(A.Y, B.Y);
    }

    /// <summary>
    /// Orders edge indices by top, then leftmost x, then index. The last tie-break makes the order
    /// total, as Array.Sort is not stable.
    /// </summary>
    private sealed class ByTop(ShipyardCanvas canvas) : IComparer<int>
    {
        public int Compare(int x, int y)
        {
            Edge a = canvas._edges[x], b = canvas._edges[y];
            int c = a.Top.CompareTo(b.Top);
            if (c != 0)
            {
                return c;
            }

            c = MathF.Min(a.A.X, a.B.X).CompareTo(MathF.Min(b.A.X, b.B.X));
            return c != 0 ? c : x.CompareTo(y);
        }
    }

    private Sink _sink;
    private Paint? _sinkPaint;
    private float[] _sinkOut = [];
    /// <summary>
    /// Null means there was no earlier clip, so ClipRow multiplies by 1.
    /// </summary>
    private float[]? _sinkOld;
    private IntBox _sinkOutBox, _sinkOldBox;
    /// <summary>
    /// One row's crossings, packed sample by sample: a NaN marker whose _sd entry is the count,
    /// then the sorted x values with their directions. Crossings at 2 and 5 give _sx = NaN, 2, 5
    /// and _sd = 2, 1, -1. _px2 and _pd hold the last computed row in the same form.
    /// </summary>
    private float[] _sx = new float[64], _px2 = new float[64];
    private int[] _sd = new int[64], _pd = new int[64];
    private int _prevN;
    private ByTop? _byTop;
    private Edge[] _edges = new Edge[64];
    private int[] _order = new int[64];
    private int[] _active = new int[64];
    private float[] _row = new float[256];
    private float[] _hx = new float[16];
    private int[] _hd = new int[16];
    private int _hn;

    public void Fill(Paint paint)
    {
        var polys = Polygons();
        if (!Bounds(polys, out var box))
        {
            return;
        }

        _sink = Sink.Paint;
        _sinkPaint = paint;
        Rows(polys, box);
        _sinkPaint = null;
    }

    /// <summary>Intersects the clip with the interior of the current path.</summary>
    public void Clip()
    {
        var polys = Polygons();
        if (!Bounds(polys, out var pathBox))
        {
            // An empty mask is not the same as null: null leaves painting unclipped, while this
            // zero-height box makes PaintRow turn away every row.
            _clip = [];
            _clipBox = default;
            return;
        }
        IntBox nb = pathBox;
        if (_clip != null)
        {
            // The new clip can only shrink. Path columns 0 to 4 against clip columns 6 to 10 give
            // x0 = 6 and x1 = 4, and the Max with 0 makes that width 0 instead of a negative array
            // size.
            int x0 = Math.Max(nb.X, _clipBox.X), y0 = Math.Max(nb.Y, _clipBox.Y);
            int x1 = Math.Min(nb.Right, _clipBox.Right), y1 = Math.Min(nb.Bottom, _clipBox.Bottom);
            nb = new IntBox(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        }
        // A separate array is needed because ClipRow reads the old mask while it writes this one;
        // pixels no row reaches stay 0.
        var mask = new float[nb.W * nb.H];
        if (!nb.IsEmpty)
        {
            _sink = Sink.Clip;
            _sinkOut = mask;
            _sinkOutBox = nb;
            _sinkOld = _clip;
            _sinkOldBox = _clipBox;
            // Scans the path's own box; ClipRow cuts the rows down to the smaller output box.
            Rows(polys, pathBox);
            _sinkOut = [];
            _sinkOld = null;
        }
        _clip = mask;
        _clipBox = nb;
    }

    /// <summary>Coverage mask (row-major within <paramref name="box"/>, 0..1) of polygons on a w × h area, or null when nothing is covered.</summary>
    public static float[]? Coverage(int w, int h, List<Vector2[]> polys, out IntBox box)
    {
        // The temporary canvas lends its size and scratch buffers. Null comes from an empty box
        // only: a zero-area polygon within the area still returns a mask, filled with zeros.
        var c = new ShipyardCanvas(w, h, false);
        if (!c.Bounds(polys, out box))
        {
            return null;
        }

        var mask = new float[box.W * box.H];
        c._sink = Sink.Clip;
        c._sinkOut = mask;
        c._sinkOutBox = box;
        c._sinkOld = null;
        c.Rows(polys, box);
        return mask;
    }

    /// <summary>The picture as W×H 32-bit colours, row 0 first, un-premultiplied.</summary>
    public Rgba32[] Pixels()
    {
        var outPx = new Rgba32[W * H];
        for (int i = 0; i < outPx.Length; i++)
        {
            int k = i * 4;
            float a = _px[k + 3];
            // Nearly clear pixels stay at the default zero colour, which also avoids dividing by a
            // zero alpha below.
            if (a <= 0.0005f)
            {
                continue;
            }

            if (a == 1f)
            {
                outPx[i] = new Rgba32(Byte(_px[k] * 255), Byte(_px[k + 1] * 255), Byte(_px[k + 2] * 255), 255);
            }
            else
            {
                // Dividing by alpha undoes the premultiplying: red 0.25 at alpha 0.5 becomes
                // 127.5, which Byte rounds to 128.
                outPx[i] = new Rgba32(Byte(_px[k] / a * 255), Byte(_px[k + 1] / a * 255), Byte(_px[k + 2] / a * 255), Byte(a * 255));
            }
        }
        return outPx;
    }

    internal static byte Byte(float v)
    {
        if (v <= 0)
        {
            return 0;
        }

        if (v >= 255)
        {
            return 255;
        }

        return (byte)MathF.Round(v, MidpointRounding.ToEven);
    }

    private List<Vector2[]> Polygons()
    {
        var list = new List<Vector2[]>(_path.Count);
        foreach (var sp in _path)
        {
            // Fewer than three points enclose no area. Open subpaths need no closing point, since
            // Rows joins the last point to the first.
            if (sp.Count >= 3)
            {
                list.Add(sp.ToArray());
            }
        }

        return list;
    }

    private bool Bounds(List<Vector2[]> polys, out IntBox box)
    {
        float minX = float.PositiveInfinity, maxX = float.NegativeInfinity, minY = float.PositiveInfinity, maxY = float.NegativeInfinity;
        foreach (var poly in polys)
        {
            foreach (var p in poly)
            {
                if (p.X < minX)
                {
                    minX = p.X;
                }

                if (p.X > maxX)
                {
                    maxX = p.X;
                }

                if (p.Y < minY)
                {
                    minY = p.Y;
                }

                if (p.Y > maxY)
                {
                    maxY = p.Y;
                }
            }
        }

        box = default;
        // The negated tests catch both no points, where the minimum is still above the maximum,
        // and all-NaN coordinates, which fail each comparison above.
        if (!(minX <= maxX) || !(minY <= maxY))
        {
            return false;
        }

        return BoxOf(minX, maxX, minY, maxY, out box);
    }

    /// <summary>
    /// Right and bottom are exclusive, with one spare pixel before clamping to the canvas: x from
    /// 3.7 to 9.2 gives columns 3 up to 11. A shape wholly outside returns false, and its box may
    /// then have a negative size.
    /// </summary>
    private bool BoxOf(float minX, float maxX, float minY, float maxY, out IntBox box)
    {
        int x0 = (int)Math.Max(0, Math.Floor(minX)), x1 = (int)Math.Min(W, Math.Ceiling(maxX) + 1);
        int y0 = (int)Math.Max(0, Math.Floor(minY)), y1 = (int)Math.Min(H, Math.Ceiling(maxY) + 1);
        box = new IntBox(x0, y0, x1 - x0, y1 - y0);
        return x1 > x0 && y1 > y0;
    }

    private void Rows(List<Vector2[]> polys, IntBox box)
    {
        int x0 = box.X, x1 = box.Right, y0 = box.Y, y1 = box.Bottom;
        int total = 0;
        foreach (var p in polys)
        {
            total += p.Length;
        }

        // A polygon gives at most one edge per point, so the point total is enough room. The three
        // arrays grow together and are refilled on each call, so old contents can go.
        if (_edges.Length < total)
        {
            _edges = new Edge[2 * total];
            _order = new int[2 * total];
            _active = new int[2 * total];
        }
        int ne = 0;
        foreach (var poly in polys)
        {
            for (int i = 0; i < poly.Length; i++)
            {
                Vector2 a = poly[i == 0 ? poly.Length - 1 : i - 1], b = poly[i];
                // Horizontal edges cross no sample line and would divide by zero in the slope. NaN
                // needs its own test because NaN != NaN is true.
                if (a.Y != b.Y && !float.IsNaN(a.Y) && !float.IsNaN(b.Y))
                {
                    _edges[ne++] = new Edge(a, b);
                }
            }
        }
        for (int i = 0; i < ne; i++)
        {
            _order[i] = i;
        }

        _byTop ??= new ByTop(this);
        Array.Sort(_order, 0, ne, _byTop);
        float[] row = RowBuffer(x1 - x0 + 2);

        int next = 0, activeN = 0;
        bool prevValid = false, prevDelivered = false;
        for (int y = y0; y < y1; y++)
        {
            // Edges are sorted by top, so this index only moves forward; edges starting above the
            // box all enter on the first row.
            while (next < ne && _edges[_order[next]].Top < y + 1)
            {
                _active[activeN++] = _order[next++];
            }

            int keep = 0;
            for (int i = 0; i < activeN; i++)
            {
                if (_edges[_active[i]].Bottom > y)
                {
                    _active[keep++] = _active[i];
                }
            }

            activeN = keep;
            // A span needs a crossing at both ends, so a single edge covers nothing.
            if (activeN < 2)
            {
                prevValid = false;
                continue;
            }

            int n = 0;
            for (int k = 0; k < 4; k++)
            {
                float s = y + Sub[k];
                _hn = 0;
                for (int i = 0; i < activeN; i++)
                {
                    Edge e = _edges[_active[i]];
                    // The range includes the upper end and excludes the lower, so a vertex lying
                    // exactly on a sample line is not counted twice where one edge continues
                    // another. Edges going down the rows count +1, those going up -1.
                    if (e.A.Y <= s && s < e.B.Y)
                    {
                        Hit(e.A.X + (e.B.X - e.A.X) * (s - e.A.Y) / (e.B.Y - e.A.Y), 1);
                    }
                    else if (e.B.Y <= s && s < e.A.Y)
                    {
                        Hit(e.A.X + (e.B.X - e.A.X) * (s - e.A.Y) / (e.B.Y - e.A.Y), -1);
                    }
                }
                int need = n + 1 + _hn;
                if (_sx.Length < need)
                {
                    Array.Resize(ref _sx, 2 * need);
                    Array.Resize(ref _sd, 2 * need);
                }
                _sx[n] = float.NaN;
                _sd[n] = _hn;
                n++;
                for (int i = 0; i < _hn; i++, n++)
                {
                    _sx[n] = _hx[i];
                    _sd[n] = _hd[i];
                }
            }

            // Equal crossings give equal coverage, so the row buffer is delivered again unchanged,
            // which saves work on upright sides. This relies on PaintRow and ClipRow only reading
            // it.
            if (prevValid && SameAsPrevious(n))
            {
                if (prevDelivered)
                {
                    Deliver(y, x0, x1, row);
                }

                continue;
            }

            Array.Clear(row, 0, x1 - x0 + 2);
            bool any = false;
            int pos = 0;
            for (int k = 0; k < 4; k++)
            {
                int cnt = _sd[pos];
                if (_hx.Length < cnt)
                {
                    _hx = new float[2 * cnt];
                    _hd = new int[2 * cnt];
                }
                for (int i = 0; i < cnt; i++)
                {
                    _hx[i] = _sx[pos + 1 + i];
                    _hd[i] = _sd[pos + 1 + i];
                }
                _hn = cnt;
                // The |= operator does not short-circuit, so Spans still runs for the later
                // samples once one has added coverage.
                any |= Spans(row, x0, x1);
                pos += 1 + cnt;
            }
            if (_px2.Length < n)
            {
                _px2 = new float[_sx.Length];
                _pd = new int[_sd.Length];
            }
            Array.Copy(_sx, _px2, n);
            Array.Copy(_sd, _pd, n);
            _prevN = n;
            prevValid = true;
            prevDelivered = any;
            if (any)
            {
                Deliver(y, x0, x1, row);
            }
        }
    }

    private bool SameAsPrevious(int n)
    {
        if (n != _prevN)
        {
            return false;
        }

        for (int i = 0; i < n; i++)
        {
            if (_sd[i] != _pd[i])
            {
                return false;
            }

            // NaN markers never compare equal, so they are matched by kind here and by their
            // counts in _sd above.
            bool ha = float.IsNaN(_sx[i]), hb = float.IsNaN(_px2[i]);
            if (ha != hb)
            {
                return false;
            }

            if (!ha && _sx[i] != _px2[i])
            {
                return false;
            }
        }
        return true;
    }

    private void Deliver(int y, int x0, int x1, float[] row)
    {
        if (_sink == Sink.Paint)
        {
            PaintRow(y, x0, x1, row);
        }
        else
        {
            ClipRow(y, x0, x1, row);
        }
    }

    /// <summary>
    /// The buffer may be longer than asked and hold old values; Rows clears the part it uses.
    /// </summary>
    private float[] RowBuffer(int n)
    {
        if (_row.Length < n)
        {
            _row = new float[Math.Max(n, 2 * _row.Length)];
        }

        return _row;
    }

    /// <summary>
    /// Inserts in ascending x, moving the directions along with the positions, because Spans walks
    /// the crossings from left to right.
    /// </summary>
    private void Hit(float x, int dir)
    {
        if (_hn == _hx.Length)
        {
            Array.Resize(ref _hx, 2 * _hx.Length);
            Array.Resize(ref _hd, 2 * _hd.Length);
        }
        int i = _hn;
        while (i > 0 && _hx[i - 1] > x)
        {
            _hx[i] = _hx[i - 1];
            _hd[i] = _hd[i - 1];
            i--;
        }
        _hx[i] = x;
        _hd[i] = dir;
        _hn++;
    }

    /// <summary>
    /// Fills between neighbouring crossings while the running winding sum is not zero. Directions
    /// +1, +1, -1, -1 at 1, 3, 6, 8 cover 1 to 8; with +1, -1, +1, -1 the sum is 0 from 3 to 6,
    /// leaving a hole.
    /// </summary>
    private bool Spans(float[] row, int x0, int x1)
    {
        bool added = false;
        int sum = 0;
        for (int i = 1; i < _hn; i++)
        {
            sum += _hd[i - 1];
            if (sum != 0)
            {
                added |= AddSpan(row, _hx[i - 1], _hx[i], x0, x1);
            }
        }
        return added;
    }

    /// <summary>
    /// Adds a quarter of the covered width to each pixel. From 2.5 to 5.25, pixel 2 gets 0.125,
    /// pixels 3 and 4 get 0.25 and pixel 5 gets 0.0625.
    /// </summary>
    private static bool AddSpan(float[] row, float from, float to, int x0, int x1)
    {
        float left = MathF.Max(from, x0), right = MathF.Min(to, x1);
        if (!(right > left))
        {
            return false;
        }

        int l = (int)MathF.Floor(left), r = (int)MathF.Floor(right);
        if (l == r)
        {
            row[l - x0] += (right - left) * 0.25f;
            return true;
        }
        row[l - x0] += (l + 1 - left) * 0.25f;
        for (int p = l + 1; p < r; p++)
        {
            row[p - x0] += 0.25f;
        }

        // A span clamped to x1 ends exactly on the box's edge, where there is no pixel left to
        // cover.
        if (r < x1)
        {
            row[r - x0] += (right - r) * 0.25f;
        }

        return true;
    }

    private void PaintRow(int y, int x0, int x1, float[] row)
    {
        int cx0 = x0, cx1 = x1;
        if (_clip != null)
        {
            if (y < _clipBox.Y || y >= _clipBox.Bottom)
            {
                return;
            }

            cx0 = Math.Max(cx0, _clipBox.X);
            cx1 = Math.Min(cx1, _clipBox.Right);
        }
        Paint paint = _sinkPaint!;
        bool perPixel = paint.Stops != null && !paint.Vertical;
        // A vertical gradient is looked up once for the whole row; other gradients are looked up
        // again at each pixel centre below.
        ShipyardRgba colour = paint.Stops == null ? paint.Solid : paint.At(x0 + 0.5f, y + 0.5f);
        for (int x = cx0; x < cx1; x++)
        {
            float c = MathF.Min(row[x - x0], 1f);
            if (c <= 0)
            {
                continue;
            }

            if (_clip != null)
            {
                c *= _clip[(y - _clipBox.Y) * _clipBox.W + (x - _clipBox.X)];
                if (c <= 0)
                {
                    continue;
                }
            }
            if (perPixel)
            {
                colour = paint.At(x + 0.5f, y + 0.5f);
            }

            Blend(x, y, colour, Alpha * c * colour.A);
        }
    }

    /// <summary>
    /// Source-over onto premultiplied values. The caller has already multiplied the colour's own
    /// alpha into alpha, so colour.A is not used here.
    /// </summary>
    private void Blend(int x, int y, ShipyardRgba colour, float alpha)
    {
        if (alpha <= 0)
        {
            return;
        }

        int k = (y * W + x) * 4;
        float keep = 1 - alpha;
        _px[k] = colour.R * alpha + keep * _px[k];
        _px[k + 1] = colour.G * alpha + keep * _px[k + 1];
        _px[k + 2] = colour.B * alpha + keep * _px[k + 2];
        _px[k + 3] = alpha + keep * _px[k + 3];
    }

    private void ClipRow(int y, int x0, int x1, float[] row)
    {
        IntBox ob = _sinkOutBox;
        if (y < ob.Y || y >= ob.Bottom)
        {
            return;
        }

        int cx0 = Math.Max(x0, ob.X), cx1 = Math.Min(x1, ob.Right);
        for (int x = cx0; x < cx1; x++)
        {
            float old = 1f;
            if (_sinkOld != null)
            {
                IntBox b = _sinkOldBox;
                // Outside the old clip's box counts as fully clipped. Inside, the coverages
                // multiply: 0.5 of the path over 0.5 of the old clip leaves 0.25.
                old = x >= b.X && x < b.Right && y >= b.Y && y < b.Bottom ? _sinkOld[(y - b.Y) * b.W + (x - b.X)] : 0f;
            }
            _sinkOut[(y - ob.Y) * ob.W + (x - ob.X)] = MathF.Min(row[x - x0], 1f) * old;
        }
    }
}
