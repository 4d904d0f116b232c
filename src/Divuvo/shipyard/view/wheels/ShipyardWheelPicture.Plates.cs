using System.Globalization;
using System.Numerics;
using Divuvo.Engine.UI.Text;
using Divuvo.Shipyard.Draw;
using static Divuvo.Shipyard.View.Wheels.ShipyardWheelPalette;

namespace Divuvo.Shipyard.View.Wheels;

// The editor's plates and lines beyond the plain rounded plate: the glass plate with its gloss, the dashed outline
// that bends round its corners, the soft line, the glow that fades out to the right, the window's cap and sheen, the
// drawer's headings with their rule, wrapped body text and the formatted texts kept per place.
internal sealed partial class ShipyardWheelPicture
{
    private const int GlassSlices = 16;
    private const int GlowStrips = 48;
    private const int WindowBands = 32;
    private const int CapPoints = 9;

    private readonly Dictionary<string, float> _wHeadWidths = new(StringComparer.Ordinal);
    private readonly Dictionary<string, WFormatted> _wFormatted = new(StringComparer.Ordinal);
    private readonly Vector2[] _wCap = new Vector2[2 * CapPoints];

    /// <summary>A formatted text and what it was made from, kept per place so a redraw formats it only when its
    /// template or its inputs changed.</summary>
    internal sealed class WFormatted
    {
        public string? Template;
        public string? A;
        public string? B;
        public string Text = "";
    }

    /// <summary>White at opacity <paramref name="a"/> (0..1).</summary>
    internal static Rgba32 WLight(float a) => new(255, 255, 255, (byte)Math.Clamp(Math.Round(a * 255, MidpointRounding.ToEven), 0, 255));

    private static float Smooth(float t) => t * t * (3 - 2 * t);

    /// <summary>A rounded plate with a white gloss over its top 55 %, fading from alpha 26 at the top edge to nothing;
    /// a plate without fill is only its outline, without gloss.</summary>
    internal static void WGlass(ShipyardShapes layer, float x, float y, float w, float h, float r, Rgba32 fill, Rgba32 edge, float width)
    {
        layer.Plate(x, y, w, h, r, fill, edge, width);
        if (fill.A == 0)
        {
            return;
        }

        r = Math.Clamp(r, 0, MathF.Max(0, MathF.Min(w, h) / 2));
        float line = y + h - r;
        for (int i = 0; i < GlassSlices; i++)
        {
            float t0 = (float)i / GlassSlices, t1 = (float)(i + 1) / GlassSlices;
            float y0 = y + h - 0.55f * h * t0, y1 = y + h - 0.55f * h * t1;
            float in0 = CornerInset(y0, line, r), in1 = CornerInset(y1, line, r);
            Rgba32 c0 = WLight((1 - Smooth(t0)) * 0.1f), c1 = WLight((1 - Smooth(t1)) * 0.1f);
            layer.QuadC(new Vector2(x + in0, y0), new Vector2(x + w - in0, y0), new Vector2(x + w - in1, y1), new Vector2(x + in1, y1), c0, c0, c1, c1);
        }
    }

    /// <summary>How far a rounded plate's side stands in at height <paramref name="at"/> above the line through its
    /// corners' centres.</summary>
    internal static float CornerInset(float at, float line, float r)
    {
        if (at <= line)
        {
            return 0;
        }

        float d = MathF.Min(at - line, r);
        return r - MathF.Sqrt(MathF.Max(0, r * r - d * d));
    }

    /// <summary>A line with soft sides on the main layer: a core of the given width and a 1.4-unit feather on each
    /// side fading to nothing.</summary>
    internal void WSmoothLine(Vector2 a, Vector2 b, float width, Rgba32 colour) => WSmoothLine(S, a, b, width, colour);

    internal static void WSmoothLine(ShipyardShapes layer, Vector2 a, Vector2 b, float width, Rgba32 colour)
    {
        Vector2 d = b - a;
        if (d.LengthSquared() < 1e-6f)
        {
            return;
        }

        Vector2 n = Vector2.Normalize(new Vector2(-d.Y, d.X));
        Vector2 core = n * (width / 2), feather = n * (width / 2 + ShipyardShapes.Fringe);
        Rgba32 clear = colour with { A = 0 };
        layer.Quad(a - core, a + core, b + core, b - core, colour);
        layer.QuadC(a + core, a + feather, b + feather, b + core, colour, clear, clear, colour);
        layer.QuadC(a - feather, a - core, b - core, b - feather, clear, colour, colour, clear);
    }

    /// <summary>How many dashes a dashed plate of perimeter <paramref name="perimeter"/> takes: one per 20 units,
    /// never fewer than 5 unless it is so small it takes 4.</summary>
    internal static int WDashCount(float perimeter)
    {
        int n = (int)Math.Round(perimeter / 20, MidpointRounding.ToEven);
        return n < 5 ? 4 : n;
    }

    /// <summary>The outline of a rounded plate drawn in dashes of soft lines; a dash over a corner bends round it.</summary>
    internal void WDashedPlate(float x, float y, float w, float h, float r, Rgba32 colour, float width) =>
        WDashedPlate(S, x, y, w, h, r, colour, width);

    internal static void WDashedPlate(ShipyardShapes layer, float x, float y, float w, float h, float r, Rgba32 colour, float width)
    {
        r = Math.Clamp(r, 0, MathF.Max(0, MathF.Min(w, h) / 2));
        float q = r * MathF.PI / 2, sw = w - 2 * r, sh = h - 2 * r, p = 4 * q + 2 * sw + 2 * sh;
        if (!(p > 0))
        {
            return;
        }

        int n = WDashCount(p);
        float step = p / n, len = 0.6f * step;
        for (int i = 0; i < n; i++)
        {
            float s0 = i * step, s1 = s0 + len;
            int side = WOnSide(sw, sh, q, s0);
            if (side >= 0 && side == WOnSide(sw, sh, q, s1))
            {
                WSmoothLine(layer, WAround(x, y, w, h, r, s0), WAround(x, y, w, h, r, s1), width, colour);
                continue;
            }

            Vector2 from = WAround(x, y, w, h, r, s0);
            for (int k = 1; k <= 4; k++)
            {
                Vector2 to = WAround(x, y, w, h, r, s0 + len * k / 4);
                WSmoothLine(layer, from, to, width, colour);
                from = to;
            }
        }
    }

    /// <summary>The point at distance <paramref name="s"/> along a rounded plate's outline, walked clockwise from the
    /// left end of its top edge; its corners are followed at an even angular speed.</summary>
    internal static Vector2 WAround(float x, float y, float w, float h, float r, float s)
    {
        r = Math.Clamp(r, 0, MathF.Max(0, MathF.Min(w, h) / 2));
        float q = r * MathF.PI / 2, sw = w - 2 * r, sh = h - 2 * r;
        float top = y + h, right = x + w;
        s = MathF.Max(0, s);
        if (s <= sw)
        {
            return new Vector2(x + r + s, top);
        }

        s -= sw;
        if (s <= q)
        {
            return Arc(right - r, top - r, 90, s);
        }

        s -= q;
        if (s <= sh)
        {
            return new Vector2(right, top - r - s);
        }

        s -= sh;
        if (s <= q)
        {
            return Arc(right - r, y + r, 0, s);
        }

        s -= q;
        if (s <= sw)
        {
            return new Vector2(right - r - s, y);
        }

        s -= sw;
        if (s <= q)
        {
            return Arc(x + r, y + r, -90, s);
        }

        s -= q;
        if (s <= sh)
        {
            return new Vector2(x, y + r + s);
        }

        s -= sh;
        return Arc(x + r, top - r, 180, MathF.Min(s, q));

        // Clockwise: the angle falls from the arc's start by 90° over its length q.
        Vector2 Arc(float cx, float cy, float fromDegrees, float along)
        {
            float a = (fromDegrees - (q > 0 ? 90 * along / q : 0)) * MathF.PI / 180;
            return new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
    }

    /// <summary>Which straight side a distance along the outline lies on: 0 top, 1 right, 2 bottom, 3 left; -1 on a
    /// corner or past the end.</summary>
    internal static int WOnSide(float sw, float sh, float q, float s)
    {
        if (s < 0)
        {
            return -1;
        }

        ReadOnlySpan<float> lengths = [sw, q, sh, q, sw, q, sh, q];
        for (int k = 0; k < lengths.Length; k++)
        {
            if (s <= lengths[k])
            {
                return k % 2 == 0 ? k / 2 : -1;
            }

            s -= lengths[k];
        }

        return -1;
    }

    /// <summary>On the top layer: a white glow <paramref name="h"/> high from <paramref name="y"/>, at
    /// <paramref name="alpha"/> at x and fading to nothing <paramref name="reach"/> to the right.</summary>
    internal void WGlowRight(float x, float y, float reach, float h, float alpha) => WGlowRight(Top, x, y, reach, h, alpha);

    internal static void WGlowRight(ShipyardShapes layer, float x, float y, float reach, float h, float alpha)
    {
        for (int k = 0; k < GlowStrips; k++)
        {
            float t0 = (float)k / GlowStrips, t1 = (float)(k + 1) / GlowStrips;
            Rgba32 c0 = GlowAt(t0), c1 = GlowAt(t1);
            float x0 = x + reach * t0, x1 = x + reach * t1;
            layer.QuadC(new Vector2(x0, y), new Vector2(x0, y + h), new Vector2(x1, y + h), new Vector2(x1, y), c0, c0, c1, c1);
        }

        Rgba32 GlowAt(float t) => new(255, 255, 255, (byte)Math.Clamp(Math.Round(alpha * 255 * (1 - Smooth(t)), MidpointRounding.ToEven), 0, 255));
    }

    /// <summary>On the top layer: the top <paramref name="capH"/> of a rounded plate filled in
    /// <paramref name="colour"/>, following the plate's upper corners.</summary>
    internal void WTopCap(float x, float y, float w, float h, float r, float capH, Rgba32 colour) => WTopCap(Top, x, y, w, h, r, capH, colour, _wCap);

    internal static void WTopCap(ShipyardShapes layer, float x, float y, float w, float h, float r, float capH, Rgba32 colour, Vector2[] pts)
    {
        r = Math.Clamp(r, 0, MathF.Max(0, MathF.Min(w, h) / 2));
        float line = y + h - r, start;
        if (capH >= r)
        {
            if (capH > r)
            {
                layer.Rect(x, y + h - capH, w, capH - r, colour);
            }

            start = line + 0.01f;
        }
        else
        {
            start = y + h - capH;
        }

        if (!(r > 0))
        {
            return;
        }

        float c = Math.Clamp((start - line) / r, 0, 1), theta = MathF.Asin(c);
        for (int i = 0; i < CapPoints; i++)
        {
            float f = (float)i / (CapPoints - 1);
            float left = MathF.PI - theta + (MathF.PI / 2 - (MathF.PI - theta)) * f;
            float right = MathF.PI / 2 + (theta - MathF.PI / 2) * f;
            pts[i] = new Vector2(x + r + r * MathF.Cos(left), line + r * MathF.Sin(left));
            pts[CapPoints + i] = new Vector2(x + w - r + r * MathF.Cos(right), line + r * MathF.Sin(right));
        }

        layer.Convex(pts, colour);
    }

    /// <summary>The help page's window on the top layer: a plate with a white sheen over its lower 70 % (alpha 20 at
    /// the bottom, none at 70 %) and a yellow cap along its top; s is the page's scale and u the HUD unit.</summary>
    internal void WWindow(float x, float y, float w, float h, float s, float u)
    {
        float r = Math.Clamp(ShipyardWheelSheet.KeyCornerHud * u * s, 0, MathF.Max(0, MathF.Min(w, h) / 2));
        Top.Plate(x, y, w, h, r, WWindowFill, WWindowFill, 0);
        for (int k = 0; k < WindowBands; k++)
        {
            float t0 = (float)k / WindowBands, t1 = (float)(k + 1) / WindowBands;
            float y0 = y + 0.7f * h * t0, y1 = y + 0.7f * h * t1;
            // The sheen stands in at the lower corners as the plate does.
            float in0 = CornerInset(2 * y + h - y0, y + h - r, r), in1 = CornerInset(2 * y + h - y1, y + h - r, r);
            Rgba32 c0 = SheenAt(t0), c1 = SheenAt(t1);
            Top.QuadC(new Vector2(x + in0, y0), new Vector2(x + w - in0, y0), new Vector2(x + w - in1, y1), new Vector2(x + in1, y1), c0, c0, c1, c1);
        }

        WTopCap(x, y, w, h, r, 12 * u * s, WYellow);

        static Rgba32 SheenAt(float t) => new(255, 255, 255, (byte)Math.Clamp(Math.Round(20.4f * (1 - Smooth(t)), MidpointRounding.ToEven), 0, 255));
    }

    /// <summary>A heading in the HUD's muted grey, bold and widely spaced, with a thin rule on the top layer from
    /// <paramref name="gap"/> after its end out to <paramref name="a"/> when there is room for one.</summary>
    internal TextLabel WHeading(string s, float x, float a, float cy, float size, float gap)
    {
        TextLabel t = WTxt(s, x, cy, size, WMuted, TextAlignment.Left, MathF.Max(0, a - x));
        t.Bold = true;
        t.CharacterSpacing = 14;
        if (!_wHeadWidths.TryGetValue(s, out float unit))
        {
            float at = t.RenderedFontSize > 0 ? t.RenderedFontSize : size;
            unit = at > 0 ? ShipyardChrome.Measure(t, s) / at : 0;
            if (_wHeadWidths.Count > 1024)
            {
                _wHeadWidths.Clear();
            }

            _wHeadWidths[s] = unit;
        }

        float from = x + unit * size + gap;
        if (from < a - 20)
        {
            Top.Rect(from, cy - 1, a - from, 2 * _e.Settings.WHudUnit, WEdge);
        }

        return t;
    }

    /// <summary>Body text wrapped in <paramref name="width"/> over at most <paramref name="lines"/> lines, its left
    /// edge at x and its middle at cy: regular and as written, or bold in capitals when <paramref name="upper"/>.</summary>
    internal TextLabel TxtWrap(string s, float x, float cy, float size, Rgba32 colour, float width, int lines, bool upper)
    {
        TextLabel t = WTxt(s, x, cy, size, colour, TextAlignment.Left, width);
        t.Font = upper ? _v.Elements.Bold : _v.Elements.Regular;
        t.UpperCase = upper;
        t.EnableWordWrapping = true;
        t.MaxVisibleLines = lines;
        t.Overflow = TextOverflow.Ellipsis;
        float h = size * 1.25f * lines;
        ShipyardNodes.Place(t.RectTransform, x, cy - h / 2, width, h);
        return t;
    }

    /// <summary>The template formatted with a (and b), made again only when the template text or an input changed
    /// since this place last asked; a template that does not take its inputs is shown as it is.</summary>
    internal string WFormat(string place, string template, string a, string? b = null)
    {
        if (!_wFormatted.TryGetValue(place, out WFormatted? f))
        {
            f = new WFormatted();
            _wFormatted[place] = f;
        }

        if (ReferenceEquals(f.Template, template) && string.Equals(f.A, a, StringComparison.Ordinal) && string.Equals(f.B, b, StringComparison.Ordinal))
        {
            return f.Text;
        }

        f.Template = template;
        f.A = a;
        f.B = b;
        try
        {
            f.Text = b is null ? string.Format(CultureInfo.InvariantCulture, template, a) : string.Format(CultureInfo.InvariantCulture, template, a, b);
        }
        catch (FormatException)
        {
            f.Text = template;
        }

        return f.Text;
    }
}
