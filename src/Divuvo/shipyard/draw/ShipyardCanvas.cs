/*
 * Keeps the drawing state and builds the paths that filling and stroking read. Points go through
 * the transform T as they are added, so a later Translate or Transform affects only later points.
 * MoveTo, LineTo, QuadTo and the shape methods all end in lists of straight pieces, with curves
 * flattened on entry. Begin starts a fresh path; Save and Restore cover transform, clip and Alpha,
 * but not the path.
 */
using System.Numerics;

namespace Divuvo.Shipyard.Draw;

/// <summary>Software vector canvas for the shipyard's procedural pictures. Paths are built in user
/// coordinates under an affine transform and stored in device pixels; y grows downward.</summary>
public sealed partial class ShipyardCanvas
{
    public readonly int W;
    public readonly int H;

    /// <summary>
    /// Four floats per pixel here and one coverage value per pixel in _cov, both row by row. They
    /// stay empty on a canvas made without a picture.
    /// </summary>
    private readonly float[] _px = [];
    private readonly float[] _cov = [];
    /// <summary>
    /// Null means unclipped; otherwise one weight per pixel of _clipBox.
    /// </summary>
    private float[]? _clip;
    private IntBox _clipBox;
    /// <summary>
    /// Maps x to _a*x + _c*y + _e and y to _b*x + _d*y + _f, starting as the identity.
    /// </summary>
    private float _a = 1, _b, _c, _d = 1, _e, _f;
    private readonly Stack<SavedState> _saved = new();
    private readonly List<List<Vector2>> _path = [];
    /// <summary>
    /// The list at the end of _path, or null before the first point. _closed has one entry per list
    /// in _path, so the two must change together.
    /// </summary>
    private List<Vector2>? _sub;
    private readonly List<bool> _closed = [];

    /// <summary>Opacity multiplied into every fill and stroke.</summary>
    public float Alpha = 1;

    /// <summary>
    /// Holds the clip mask by reference, so a mask must not be altered in place while a saved state
    /// may bring it back.
    /// </summary>
    private readonly record struct SavedState(float[]? Clip, IntBox ClipBox, float A, float B, float C, float D, float E, float F, float Alpha);

    public ShipyardCanvas(int w, int h) : this(w, h, true) { }

    /// <summary>
    /// Without a picture only path building has storage behind it; stroking needs the buffers
    /// allocated here. Sizes below 1 become 1.
    /// </summary>
    private ShipyardCanvas(int w, int h, bool picture)
    {
        W = Math.Max(1, w);
        H = Math.Max(1, h);
        if (picture)
        {
            _px = new float[W * H * 4];
            _cov = new float[W * H];
            _covL = new int[H];
            _covR = new int[H];
            Array.Fill(_covL, int.MaxValue);
            Array.Fill(_covR, -1);
        }
    }

    public void Save() => _saved.Push(new SavedState(_clip, _clipBox, _a, _b, _c, _d, _e, _f, Alpha));

    /// <summary>
    /// Does nothing when there is no matching Save.
    /// </summary>
    public void Restore()
    {
        if (_saved.Count == 0)
        {
            return;
        }

        var s = _saved.Pop();
        _clip = s.Clip;
        _clipBox = s.ClipBox;
        (_a, _b, _c, _d, _e, _f, Alpha) = (s.A, s.B, s.C, s.D, s.E, s.F, s.Alpha);
    }

    public void Translate(float x, float y)
    {
        // The shift passes through the current scale and rotation: at scale 2, Translate(3, 0)
        // adds 6 to _e.
        _e += _a * x + _c * y;
        _f += _b * x + _d * y;
    }

    public void Transform(float a, float b, float c, float d, float e, float f)
    {
        // The new transform applies to points before the existing one: after Translate(10, 0), a
        // scale of 2 sends x = 1 to 12. All six values are computed first because each needs the
        // old ones.
        float na = _a * a + _c * b, nb = _b * a + _d * b;
        float nc = _a * c + _c * d, nd = _b * c + _d * d;
        float ne = _a * e + _c * f + _e, nf = _b * e + _d * f + _f;
        (_a, _b, _c, _d, _e, _f) = (na, nb, nc, nd, ne, nf);
    }

    private Vector2 T(float x, float y) => new(_a * x + _c * y + _e, _b * x + _d * y + _f);

    public void Begin()
    {
        _path.Clear();
        _closed.Clear();
        _sub = null;
    }

    public void MoveTo(float x, float y) => StartSub(T(x, y));

    /// <summary>
    /// Takes a device point, which lets Close reuse a stored point without transforming it twice.
    /// </summary>
    private void StartSub(Vector2 p)
    {
        _sub = [p];
        _path.Add(_sub);
        _closed.Add(false);
    }

    public void LineTo(float x, float y)
    {
        // With no subpath open, the target becomes the starting point and no line is drawn.
        if (_sub == null) { MoveTo(x, y); return; }
        _sub.Add(T(x, y));
    }

    public void QuadTo(float cx, float cy, float x, float y)
    {
        if (_sub == null || _sub.Count == 0) { MoveTo(x, y); return; }
        Vector2 p0 = _sub[^1], p1 = T(cx, cy), p2 = T(x, y);
        // About one step per 3 pixels of control polygon: legs of 30 and 30 give 20 steps. The
        // start p0 is already in device space, unlike the arguments.
        int n = (int)Math.Clamp(MathF.Ceiling((Vector2.Distance(p0, p1) + Vector2.Distance(p1, p2)) / 3f), 4, 24);
        for (int i = 1; i <= n; i++)
        {
            float t = (float)i / n, u = 1 - t;
            _sub.Add(u * u * p0 + 2 * t * u * p1 + t * t * p2);
        }
    }

    /// <summary>
    /// Marks the subpath closed and opens a new one at its first point, so a following LineTo
    /// continues from there.
    /// </summary>
    public void Close()
    {
        if (_sub == null)
        {
            return;
        }

        _closed[^1] = true;
        Vector2 first = _sub[0];
        StartSub(first);
    }

    public void Rect(float x, float y, float w, float h)
    {
        MoveTo(x, y);
        LineTo(x + w, y);
        LineTo(x + w, y + h);
        LineTo(x, y + h);
        Close();
    }

    public void RoundRect(float x, float y, float w, float h, float r)
    {
        // Normalises negative sizes: x = 10 with w = -4 becomes x0 = 6 and w0 = 4.
        float x0 = x + MathF.Min(w, 0), y0 = y + MathF.Min(h, 0), w0 = MathF.Abs(w), h0 = MathF.Abs(h);
        // Limits the radius to half the shorter side, so opposite corners cannot overlap.
        r = MathF.Max(MathF.Min(r, MathF.Min(w0, h0) / 2), 0);
        if (r <= 0.01f) { Rect(x0, y0, w0, h0); return; }
        MoveTo(x0 + r, y0);
        // Runs clockwise on screen from the top right corner. The straight sides come from each
        // corner's first LineTo, which joins it to the end of the previous one.
        Corner(x0 + w0 - r, y0 + r, r, -90);
        Corner(x0 + w0 - r, y0 + h0 - r, r, 0);
        Corner(x0 + r, y0 + h0 - r, r, 90);
        Corner(x0 + r, y0 + r, r, 180);
        Close();
    }

    private void Corner(float cx, float cy, float r, float a0)
    {
        // Uses the transform's diagonal entries as a scale estimate: r = 10 at scale 2 gives 10
        // steps.
        int n = (int)Math.Clamp(MathF.Ceiling(MathF.Max(MathF.Abs(_a), MathF.Abs(_d)) * r * 0.5f), 3, 12);
        for (int i = 0; i <= n; i++)
        {
            float th = (a0 + 90f * i / n) * MathF.PI / 180f;
            LineTo(cx + r * MathF.Cos(th), cy + r * MathF.Sin(th));
        }
    }

    /// <summary>
    /// Angles are in radians. An end angle at or below the start gains one full turn, so equal
    /// angles give a whole ellipse.
    /// </summary>
    public void Ellipse(float cx, float cy, float rx, float ry, float a0, float a1)
    {
        float sweep = a1 - a0;
        if (sweep <= 0)
        {
            sweep += 2 * MathF.PI;
        }

        bool full = sweep >= 2 * MathF.PI - 0.0001f;
        // Aims at 3 pixels per step: a full circle of radius 30 at scale 1 takes 63.
        int n = (int)Math.Clamp(MathF.Ceiling(sweep * MathF.Max(rx, ry) * MathF.Max(MathF.Abs(_a), MathF.Abs(_d)) / 3f), 8, 64);
        for (int i = 0; i <= n; i++)
        {
            float th = a0 + sweep * i / n;
            float px = cx + rx * MathF.Cos(th), py = cy + ry * MathF.Sin(th);
            if (i == 0)
            {
                // A partial arc is joined to the current point by a straight line, as for a pie
                // slice; after Close that point is the closed outline's start. A full ellipse
                // always gets its own subpath.
                if (!full && _sub != null && _sub.Count > 0)
                {
                    LineTo(px, py);
                }
                else
                {
                    MoveTo(px, py);
                }
            }
            else
            {
                LineTo(px, py);
            }
        }
        if (full)
        {
            Close();
        }
    }

    public void Circle(float cx, float cy, float r) => Ellipse(cx, cy, r, r, 0, 2 * MathF.PI);

    /// <summary>Adds the outlines of a text, baseline start (x, y); returns its advance in user units.</summary>
    public float Text(string text, float x, float y, float em, float sx) => ShipyardFont.Outline(this, text, x, y, em, sx);

    public static Paint Of(ShipyardRgba colour) => new(colour);

    public Paint Linear(float x0, float y0, float x1, float y1, params (float Offset, ShipyardRgba Colour)[] stops)
    {
        // Paint.At reads the first stop unconditionally, so an empty list is refused here.
        if (stops.Length == 0)
        {
            throw new ArgumentException("A shipyard gradient needs at least one stop", nameof(stops));
        }

        var offs = new float[stops.Length];
        var cols = new ShipyardRgba[stops.Length];
        for (int i = 0; i < stops.Length; i++)
        {
            (offs[i], cols[i]) = stops[i];
        }

        // The end points are transformed now, so later transform changes do not move the gradient.
        return new Paint(T(x0, y0), T(x1, y1), offs, cols);
    }

    /// <summary>"#RRGGBB" with the given alpha; white with that alpha for anything else.</summary>
    public static ShipyardRgba Hex(string? s, float alpha)
    {
        // Characters after the seventh are ignored, so "#112233FF" reads as "#112233".
        if (s == null || s.Length < 7 || s[0] != '#')
        {
            return new ShipyardRgba(1, 1, 1, alpha);
        }

        uint v = 0;
        for (int i = 1; i <= 6; i++)
        {
            int d = HexDigit(s[i]);
            if (d < 0)
            {
                return new ShipyardRgba(1, 1, 1, alpha);
            }

            v = (v << 4) | (uint)d;
        }
        // "#FF8000" unpacks to 255, 128 and 0, giving 1, about 0.502 and 0.
        return new ShipyardRgba(((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f, alpha);
    }

    private static int HexDigit(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };

    public void Fill(ShipyardRgba colour) => Fill(Of(colour));

    public void FillRect(float x, float y, float w, float h, ShipyardRgba colour) => FillRect(x, y, w, h, Of(colour));

    public void FillRect(float x, float y, float w, float h, Paint paint)
    {
        // Copying the outer lists is enough, since clearing _path leaves the point lists intact.
        // Putting back _sub along with them lets the caller go on with the same subpath.
        var savedPath = new List<List<Vector2>>(_path);
        var savedClosed = new List<bool>(_closed);
        var savedSub = _sub;
        _path.Clear();
        _closed.Clear();
        _sub = null;
        Rect(x, y, w, h);
        Fill(paint);
        _path.Clear();
        _path.AddRange(savedPath);
        _closed.Clear();
        _closed.AddRange(savedClosed);
        _sub = savedSub;
    }

    public void Stroke(ShipyardRgba colour, float width, float[]? dash = null) => Stroke(Of(colour), width, dash);
}
