/*
 * Draws a ship's name as a sprite that fits its hull picture, and answers colour and band
 * questions about a hull. Name cleans the text, looks in the shared Names cache, and on a miss
 * parses the hull id, derives geometry and look, sizes the text in metres and paints it inside the
 * hull outline. NameInk makes the automatic ink choice for both Name and InkColour. The colour and
 * band methods work out the look on each call and don't use the cache.
 */
using System.Globalization;
using Divuvo.Shipyard.Model;

namespace Divuvo.Shipyard.Draw.Drawn;

// The name mark on a drawn hull, and the hull colours screens need to match it.
public static partial class ShipyardDrawn
{
    /// <summary>
    /// Keyed by hull id, ink and cleaned name, so spellings that clean to the same text share one
    /// mark.
    /// </summary>
    private static readonly Dictionary<string, NameMark> Names = new(StringComparer.Ordinal);

    internal static int NameCount => Names.Count;

    /// <summary>
    /// Drops control characters, trims, and cuts to 40 chars; the second trim is needed because the
    /// cut can fall just after a space. Null gives an empty string.
    /// </summary>
    public static string CleanName(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return "";
        }

        var sb = new System.Text.StringBuilder(text.Length);
        foreach (char ch in text)
        {
            if (!(ch <= '\u001F' || (ch >= '\u007F' && ch <= '\u009F')))
            {
                sb.Append(ch);
            }
        }

        string s = sb.ToString().Trim();
        if (s.Length > 40)
        {
            s = s[..40].TrimEnd();
        }

        return s;
    }

    /// <summary>The name mark of a drawn hull, or null when nothing of the name can be drawn.</summary>
    public static NameMark? Name(string? hullId, string? name, int ink)
    {
        string n = CleanName(name);
        if (n.Length == 0 || ShipyardFont.Width(n) <= 0 || hullId == null)
        {
            return null;
        }

        // The cleaned name can't contain a line break, nor can the ink number, so the last two
        // parts of the key can't run into each other.
        string key = hullId + "\n" + ink.ToString(CultureInfo.InvariantCulture) + "\n" + n;
        if (Names.TryGetValue(key, out var cached))
        {
            return cached;
        }

        var hull = ParseHull(hullId);
        if (hull == null)
        {
            return null;
        }

        var g = GeoOf(hull);
        var look = LookOf(g);
        var map = new Mapping(1.5f, TopM(g));

        // The name's right end, in metres. With an anchor it stays at least 2.2 + 1.6 = 3.8 m
        // short of g.L.
        float xe = look.Anchor ? g.L - (MathF.Max(0.55f * g.S, 2.2f) + 1.6f) : g.L - 0.6f * g.S;
        float maxW = MathF.Max(MathF.Min(g.L / 2, xe - MathF.Max(g.L / 6, 0.8f * g.S)), 1) * 16;
        // The letter size is 12% of g.D, held between 0.9 and 1.7 m: a depth of 14 gives 1.68 m,
        // or 26.88 px.
        float em = Math.Clamp(0.12f * g.D, 0.9f, 1.7f) * 16;
        float textW = ShipyardFont.Width(n);
        float wn = em * textW, sx = 1, width = wn;
        // A name that is too wide is first shrunk, to no less than 75%, and only then squeezed
        // sideways. With wn = 200 and maxW = 120 the size drops to 150 px, and sx = 0.8 does the
        // rest.
        if (wn > maxW)
        {
            float s = MathF.Max(maxW / wn, 0.75f);
            em *= s;
            wn *= s;
            if (wn > maxW)
            {
                sx = maxW / wn;
                width = maxW;
            }
            else
            {
                width = wn;
            }
        }
        float hh = 0.8f * g.D + 0.6f * Sheer(g, xe);
        if (look.Fenders)
        {
            // Sheer is taken at the text's left end here, and the name is only ever moved down to
            // clear the fenders.
            hh = MathF.Min(hh, g.D + Sheer(g, xe - width / 16) - 1.6f - 0.4609375f * em / 16);
        }

        float yb = map.Y(hh) + 0.25f * em, xr = map.X(xe), xl = xr - width;

        int left = (int)MathF.Floor(xl) - 2, w = (int)MathF.Ceiling(xr) + 3 - left;
        int top = (int)MathF.Floor(yb - 1.1f * em) - 2, h = (int)MathF.Ceiling(yb + 0.3f * em) + 3 - top;
        var c = new ShipyardCanvas(w, h);
        // Lets the drawing below use the hull picture's own coordinates; left and top go into the
        // mark so the sprite can be placed back there.
        c.Translate(-left, -top);
        Path(c, HullOutline(g), map);
        c.Clip();
        var inkColour = ink == 1 ? C("#f5efe0") : ink == 2 ? C("#1b2a3c") : NameInk(look);
        c.Save();
        c.Begin();
        c.Text(n, xl, yb, em, sx);
        c.Fill(inkColour);
        // Limits the gradient to the letters. Restore lifts this clip but keeps the hull
        // outline's, which was set before Save.
        c.Clip();
        c.FillRect(-72, map.Y(g.D + 6), (g.L + 12) * 16, (g.D + 12) * 16,
            c.Linear(0, map.Y(g.D + 2), 0, map.Y(0), (0, new ShipyardRgba(1, 1, 1, 0.12f)), (0.5f, new ShipyardRgba(1, 1, 1, 0)), (1, new ShipyardRgba(0, 0, 0, 0.16f))));
        c.Restore();
        if (look.Fenders)
        {
            // Painted again on top, so that the fenders hang in front of the letters.
            Fenders(c, g, map, 16);
        }

        var def = new ShipyardArtPart { id = hullId + "#name", style = "drawn", kind = "name", pxPerCell = 16, w = c.W, h = c.H };
        var sprite = new ShipyardSprite { Def = def, W = c.W, H = c.H, Ppc = 16, Px = c.Pixels(), Solid = new bool[c.W * c.H] };
        var mark = new NameMark { Sprite = sprite, X = left, Y = top, Em = em, Squeeze = sx };
        // The whole cache is emptied rather than trimmed, which bounds it at 65 marks.
        if (Names.Count > 64)
        {
            Names.Clear();
        }

        Names[key] = mark;
        return mark;
    }

    /// <summary>
    /// Picks the ink by the brightness of the hull's top colour. The warship's #7d8a97 comes to
    /// about 0.53 and gets light ink, while the yacht's #f4f6f8 is well above 0.55 and gets dark.
    /// </summary>
    public static ShipyardRgba NameInk(Look look)
    {
        if (look.Glass)
        {
            return C("#123049");
        }

        float lum = 0.3f * look.Top.R + 0.59f * look.Top.G + 0.11f * look.Top.B;
        return lum > 0.55f ? C("#1b2a3c") : C("#f5efe0");
    }

    /// <summary>
    /// Has to agree with the ink choice in Name. A hull id that can't be parsed gets the light ink.
    /// </summary>
    public static ShipyardRgba InkColour(string? hullId, int ink)
    {
        if (ink == 2)
        {
            return C("#1b2a3c");
        }

        if (ink == 1)
        {
            return C("#f5efe0");
        }

        var hull = ParseHull(hullId);
        return hull == null ? C("#f5efe0") : NameInk(LookOf(GeoOf(hull)));
    }

    public static ShipyardRgba SideColour(string? hullId)
    {
        var hull = ParseHull(hullId);
        return hull == null ? ShipyardRgba.Transparent : LookOf(GeoOf(hull)).Top;
    }

    /// <summary>
    /// A look without a band gives 0, as does a null hull.
    /// </summary>
    public static float BandOf(Hull? hull)
    {
        if (hull == null)
        {
            return 0;
        }

        var look = LookOf(GeoOf(hull));
        return look.HasBand ? look.BandH : 0;
    }
}
