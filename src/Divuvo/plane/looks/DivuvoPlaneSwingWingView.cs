using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Plane;

/// <summary>
/// The swing wing's picture laid over the moving airframe: each frame the vertices near the pivot are fitted by an
/// affine least-squares map from their picture offsets to where they are drawn, and the wing's place rectangle, moved
/// by the sweep about the pivot, is drawn through that map. A fit that strays (residual over 1.2 m, or a scale a third
/// off the round's first) keeps the last good pose while the wing fades out over a quarter second.
/// </summary>
internal sealed class DivuvoPlaneSwingWingView : IDisposable
{
    public const float NearPivot = 110f;
    public const float GoodRms = 1.2f;

    private readonly List<int> _points = [];
    private int _soughtCount = -1;
    private bool _logged;
    private float _alpha;
    private float _scale0;
    private float _rms;
    private bool _framed;
    private Vector2 _origin, _px, _py;
    private float _drawnTurn = float.NaN;
    private DivuvoPlaneQuadView? _layer;
    private bool _failed;

    /// <summary>QA overrides of the spread turn and span; NaN uses the wing's own.</summary>
    public float LookTurn { get; set; } = float.NaN;

    public float LookSpan { get; set; } = float.NaN;

    public bool Shown => _layer?.Shown ?? false;

    public float Rms => _rms;

    public float Alpha => _alpha;

    /// <summary>Degrees between the drawn pivot-to-tip line and where the swept wing lies on the airframe (0 swept);
    /// NaN before the wing is first drawn.</summary>
    public float DrawnTurn => _drawnTurn;

    /// <summary>A new round: the fit points are sought again and the first good fit fixes the scale afresh.</summary>
    public void Reset()
    {
        _points.Clear();
        _soughtCount = -1;
        _logged = false;
        _alpha = 0f;
        _scale0 = 0f;
        _rms = 0f;
        _framed = false;
        _drawnTurn = float.NaN;
        Hide();
    }

    public void Hide() => _layer?.Hide();

    /// <summary>One frame of the wing at <paramref name="sweep"/> over the airframe drawn by <paramref name="points"/>;
    /// <paramref name="make"/> makes the layer on first need (null when nothing can be drawn).</summary>
    public void Draw(DivuvoPlaneSwingWing wing, float sweep, float airframeDegrees, ReadOnlySpan<ShipRenderVertex> points, float dt,
        Func<DivuvoPlaneQuadView?> make, Material? light, PlaneDrawn? asDrawn = null)
    {
        int n = points.Length;
        if (n < 16)
        {
            Hide();
            return;
        }

        if (_soughtCount != n)
        {
            _soughtCount = n;
            Seek(wing, points, _points);
        }

        bool good = false;
        if (Fit(wing, points, _points, out Vector2 origin, out Vector2 px, out Vector2 py, out float rms, asDrawn))
        {
            _rms = rms;
            float scale = MathF.Sqrt(MathF.Abs(px.X * py.Y - px.Y * py.X));
            if (!_logged && rms <= GoodRms)
            {
                _logged = true;
                _scale0 = scale;
                CultureInfo c = CultureInfo.InvariantCulture;
                Log.Info("DIVUVO_MVP_PLANE_SWING fit points=" + _points.Count + " rms=" + rms.ToString("0.000", c) + " m_per_px=" + scale.ToString("0.0000", c)
                    + " x_dir=" + (MathF.Atan2(px.Y, px.X) * 180f / MathF.PI).ToString("0.0", c) + " airframe=" + airframeDegrees.ToString("0.0", c)
                    + " y_down=" + (px.X * py.Y - px.Y * py.X < 0f ? "1" : "0") + " pivot=(" + origin.X.ToString("0.0", c) + "," + origin.Y.ToString("0.0", c)
                    + ") sweep=" + sweep.ToString("0.00", c));
            }

            good = rms <= GoodRms && (_scale0 <= 0f || MathF.Abs(scale / _scale0 - 1f) < 0.33f);
            if (good)
            {
                (_origin, _px, _py, _framed) = (origin, px, py, true);
            }
        }

        float target = good ? 1f : 0f;
        _alpha = _alpha < target ? MathF.Min(target, _alpha + 4f * dt) : MathF.Max(target, _alpha - 4f * dt);
        if (_alpha <= 0.001f || !_framed)
        {
            Hide();
            return;
        }

        if (_layer is null && !_failed)
        {
            _layer = make();
            _failed = _layer is null;
        }

        float turn = float.IsNaN(LookTurn) ? wing.SpreadTurn : LookTurn, span = float.IsNaN(LookSpan) ? wing.SpreadSpan : LookSpan;
        Vector4 place = wing.Place;
        Vector2 top = World(wing, new Vector2(place.X, place.Y), sweep, turn, span), right = World(wing, new Vector2(place.X + place.Z, place.Y), sweep, turn, span);
        Vector2 low = World(wing, new Vector2(place.X + place.Z, place.Y + place.W), sweep, turn, span), left = World(wing, new Vector2(place.X, place.Y + place.W), sweep, turn, span);
        Vector2 drawn = World(wing, wing.Tip, sweep, turn, span) - _origin, swept = Map(wing.Tip - wing.Pivot);
        _drawnTurn = MathF.Abs(MathF.Atan2(swept.X * drawn.Y - swept.Y * drawn.X, Vector2.Dot(swept, drawn))) * 180f / MathF.PI;
        if (_layer is not { } layer)
        {
            return;
        }

        layer.Begin();
        var tint = new Color32(255, 255, 255, (byte)Math.Clamp(255f * _alpha, 0f, 255f));
        // Picture rows run from the top, so the place's bottom edge takes the texture's last row.
        layer.Quads.Add(left, low, right, top, new Vector4(0f, 1f, 1f, 0f), tint);
        layer.End(light);
    }

    /// <summary>The vertices whose picture points lie within <see cref="NearPivot"/> pixels of the pivot.</summary>
    public static void Seek(DivuvoPlaneSwingWing wing, ReadOnlySpan<ShipRenderVertex> points, List<int> into)
    {
        into.Clear();
        for (int i = 0; i < points.Length; i++)
        {
            if (!float.IsNaN(points[i].X) && !float.IsNaN(points[i].U)
                && Vector2.DistanceSquared(PicturePoint(wing, points[i]), wing.Pivot) <= NearPivot * NearPivot)
            {
                into.Add(i);
            }
        }
    }

    /// <summary>The vertex's point on the exterior picture (pixels, y down).</summary>
    public static Vector2 PicturePoint(DivuvoPlaneSwingWing wing, in ShipRenderVertex point) =>
        new(point.U * wing.Exterior.X, (1f - point.V) * wing.Exterior.Y);

    /// <summary>Least squares of world = origin + px a + py b over the chosen vertices, (a, b) their picture offsets
    /// from the pivot; false with five points or fewer or when they lie on a line.</summary>
    public static bool Fit(DivuvoPlaneSwingWing wing, ReadOnlySpan<ShipRenderVertex> points, IReadOnlyList<int> chosen,
        out Vector2 origin, out Vector2 px, out Vector2 py, out float rms, PlaneDrawn? drawn = null)
    {
        origin = px = py = default;
        rms = 0f;
        double n = 0, sa = 0, sb = 0, saa = 0, sbb = 0, sab = 0, sx = 0, sxa = 0, sxb = 0, sy = 0, sya = 0, syb = 0;
        foreach (int i in chosen)
        {
            if (i >= points.Length || !float.IsFinite(points[i].X) || !float.IsFinite(points[i].Y))
            {
                continue;
            }

            // The wing is laid over the airframe where it is drawn.
            Vector2 d = PicturePoint(wing, points[i]) - wing.Pivot, at = drawn?.At(points, i) ?? new Vector2(points[i].X, points[i].Y);
            double a = d.X, b = d.Y, x = at.X, y = at.Y;
            n++;
            sa += a;
            sb += b;
            saa += a * a;
            sbb += b * b;
            sab += a * b;
            sx += x;
            sxa += x * a;
            sxb += x * b;
            sy += y;
            sya += y * a;
            syb += y * b;
        }

        if (n <= 5 || Math.Abs(PlaneFeelFit.Det3(n, sa, sb, sa, saa, sab, sb, sab, sbb)) < 1e-6 * n * n * n
            || !PlaneFeelFit.Solve3(n, sa, sb, sa, saa, sab, sb, sab, sbb, sx, sxa, sxb, out double ox, out double pxx, out double pyx)
            || !PlaneFeelFit.Solve3(n, sa, sb, sa, saa, sab, sb, sab, sbb, sy, sya, syb, out double oy, out double pxy, out double pyy))
        {
            return false;
        }

        origin = new Vector2((float)ox, (float)oy);
        px = new Vector2((float)pxx, (float)pxy);
        py = new Vector2((float)pyx, (float)pyy);
        double sum = 0;
        foreach (int i in chosen)
        {
            if (i >= points.Length || !float.IsFinite(points[i].X) || !float.IsFinite(points[i].Y))
            {
                continue;
            }

            Vector2 d = PicturePoint(wing, points[i]) - wing.Pivot;
            Vector2 r = origin + px * d.X + py * d.Y - (drawn?.At(points, i) ?? new Vector2(points[i].X, points[i].Y));
            sum += r.LengthSquared();
        }

        rms = (float)Math.Sqrt(sum / n);
        return true;
    }

    private Vector2 Map(Vector2 offset) => _px * offset.X + _py * offset.Y;

    private Vector2 World(DivuvoPlaneSwingWing wing, Vector2 picturePoint, float sweep, float turn, float span) =>
        _origin + Map(wing.At(picturePoint, sweep, turn, span) - wing.Pivot);

    /// <summary>Frees the wing's layer.</summary>
    public void Dispose()
    {
        _layer?.Dispose();
        _layer = null;
    }
}
