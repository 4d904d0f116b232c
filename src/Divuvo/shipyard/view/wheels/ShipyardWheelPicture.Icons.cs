using Divuvo.Engine.UI.Graphics;
using Divuvo.Shipyard.Draw.Drawn;
using Divuvo.Shipyard.Model;
using Divuvo.Shipyard.Store;
using static Divuvo.Shipyard.View.DivuvoShipyardView;
using static Divuvo.Shipyard.View.Wheels.ShipyardWheelPalette;
using static Divuvo.Shipyard.View.Wheels.ShipyardWheelWords;

namespace Divuvo.Shipyard.View.Wheels;

// The right wheel's pictures of hull types, hull options and parts: the hull drawn (an end cropped to that end) or the
// part drawn short enough for a card, cut to its visible pixels and reduced to fit a 180-pixel card, kept for the life
// of the screen. Making one takes a moment, so
// a pass makes at most one new picture and asks for another pass while any is waiting.
internal sealed partial class ShipyardWheelPicture
{
    private const int WIconSize = 180;
    // Keyed by the icon's parts rather than a joined text: the wheel asks for its icons in every redraw.
    private readonly Dictionary<(int Type, string? End, string? Field, string? Key), UiTexture?> _wIcons = [];
    private int _wIconBudget;
    private bool _wIconsWaiting;
    private readonly ShipyardTileHulls _hullPaintings = new();

    /// <summary>For tests: the item pictures made so far (a picture of nothing counts too).</summary>
    internal int WIconsMade => _wIcons.Count;

    /// <summary>For tests: the last pass left a picture for the next one.</summary>
    internal bool WIconsWaiting => _wIconsWaiting;

    /// <summary>The picture of hull type <paramref name="type"/>, or of that type with one option set; none while it
    /// waits for a later pass or when nothing of it can be drawn.</summary>
    internal UiTexture? WHullIcon(int type, string? end, string? field, string? key, string? mat = null)
    {
        // An option other than the material is shown on a hull of the ship's own material.
        string? own = field is null or "mat" ? null : mat;
        var cacheKey = (type, end, field, own is null ? key : key + "|" + own);
        if (_wIcons.TryGetValue(cacheKey, out UiTexture? cached))
        {
            return cached;
        }

        if (_wIconBudget < 1)
        {
            _wIconsWaiting = true;
            return null;
        }

        int t = Math.Clamp(type, 0, ShipyardDrawn.Types.Length - 1);
        ShipyardDrawn.Hull hull = ShipyardDrawn.NewHull(ShipyardDrawn.Types[t].Key, 0);
        hull.Len = Math.Min(hull.Len, end is null ? 60 : 40);
        if (own is not null)
        {
            hull = ShipyardWheelTables.WithHull(hull, "mat", own);
        }

        if (field is not null && key is not null)
        {
            hull = ShipyardWheelTables.WithHull(hull, field, key);
        }

        // A hull not kept yet is painted on a worker, as the Hull step's tiles paint theirs; its picture waits.
        string hullId = ShipyardDrawn.HullId(hull);
        if (!_hullPaintings.Ready(hullId))
        {
            _wIconsWaiting = true;
            return null;
        }

        _wIconBudget--;
        UiTexture? icon = null;
        if (ShipyardDrawn.Sprite(hullId) is { Px: not null } sprite)
        {
            (int c0, int c1) = WEndColumns(sprite, hull, end);
            icon = WCard(sprite, c0, c1, WIconSize);
        }

        _wIcons[cacheKey] = icon;
        return icon;
    }

    /// <summary>The picture of item <paramref name="item"/> of part section <paramref name="section"/>: its art, or the
    /// drawn part made short enough to read on a card; none while it waits for a later pass or when nothing of it can be
    /// drawn.</summary>
    internal UiTexture? WPartIcon(int section, int item)
    {
        ShipyardWheelItem[] items = ShipyardWheelOffers.SectionItems(section);
        if (item < 0 || item >= items.Length)
        {
            return null;
        }

        var cacheKey = (section * 100 + item, (string?)"part", (string?)null, (string?)null);
        if (_wIcons.TryGetValue(cacheKey, out UiTexture? cached))
        {
            return cached;
        }

        if (_wIconBudget < 1)
        {
            _wIconsWaiting = true;
            return null;
        }

        _wIconBudget--;
        ShipyardWheelItem it = items[item];
        ShipyardSprite? sprite = it.Art is { } art ? ShipyardArt.Sprite(art) : ShipyardDrawn.Sprite(WCardPartId(it.P!));
        UiTexture? icon = sprite is { Px: not null } ? WCard(sprite, 0, sprite.W, WIconSize) : null;
        _wIcons[cacheKey] = icon;
        return icon;
    }

    /// <summary>The id of a drawn part shortened for its card: a long house would shrink to a sliver, so houses and
    /// domes show at most 10 m (a bridge 7 m), steps 12 m, and a house shorter than 6 m is drawn at 5 m.</summary>
    internal static string WCardPartId(ShipyardDrawn.Part template)
    {
        ShipyardDrawn.Part p = ShipyardDrawn.ParsePart(ShipyardDrawn.PartId(template)) ?? template;
        if (p.Kind is "tier" or "dome")
        {
            p.Len = MathF.Min(p.Len, p.Bridge ? 7 : 10);
        }
        else if (p.Kind == "steps")
        {
            p.Len = MathF.Min(p.Len, 12);
        }

        if (p.Kind == "tier" && p.Len < 6)
        {
            p.Len = 5;
        }

        return ShipyardDrawn.PartId(p);
    }

    /// <summary>The columns of a hull picture that show one end: the bow's or the stern's zone of the deck with a
    /// margin; the whole picture without an end.</summary>
    internal static (int C0, int C1) WEndColumns(ShipyardSprite sprite, ShipyardDrawn.Hull hull, string? end)
    {
        int c0 = 0, c1 = sprite.W;
        if (end is not ("bow" or "stern") || sprite.Deck is not { } deck)
        {
            return (c0, c1);
        }

        int first = sprite.W - 1;
        for (int c = 0; c <= sprite.W - 2 && c < deck.Length; c++)
        {
            if (!float.IsNaN(deck[c]))
            {
                first = c;
                break;
            }
        }

        int last = first;
        for (int c = first + 1; c < deck.Length; c++)
        {
            if (!float.IsNaN(deck[c]))
            {
                last = c;
            }
        }

        float ppc = sprite.Ppc > 0 ? sprite.Ppc : 16;
        float z = MathF.Min(hull.Type.D * ShipyardDrawn.Heights[Math.Clamp(hull.H, 0, ShipyardDrawn.Heights.Length - 1)], 0.28f * hull.Len) * 1.7f + 4;
        int n = (int)MathF.Ceiling(ppc * MathF.Min(hull.Len, z)), p = (int)MathF.Ceiling(ppc * 1.5f);
        if (end == "bow")
        {
            c0 = Math.Max(0, last - p - n);
        }
        else
        {
            c1 = Math.Min(sprite.W, first + n + p);
        }

        return (c0, c1);
    }

    /// <summary>The visible pixels (alpha above 8) of columns a..b-1 of a picture, reduced to fit size × size and
    /// never enlarged, each pixel the alpha-weighted mean of its block; none when nothing is visible.</summary>
    private static UiTexture? WCard(ShipyardSprite sprite, int a, int b, int size) =>
        WCardPixels(sprite, a, b, size) is (byte[] rgba, int w, int h) ? UiTexture.FromRgba(w, h, rgba, rowsFromTop: true, name: "shipyard_wheel_icon") : null;

    internal static (byte[] Rgba, int W, int H)? WCardPixels(ShipyardSprite sprite, int a, int b, int size)
    {
        Draw.Rgba32[] px = sprite.Px!;
        int x0 = int.MaxValue, x1 = -1, y0 = int.MaxValue, y1 = -1;
        a = Math.Max(0, a);
        b = Math.Min(sprite.W, b);
        for (int y = 0; y < sprite.H; y++)
        {
            for (int x = a; x < b; x++)
            {
                if (px[x + y * sprite.W].A > 8)
                {
                    x0 = Math.Min(x0, x);
                    x1 = Math.Max(x1, x);
                    y0 = Math.Min(y0, y);
                    y1 = Math.Max(y1, y);
                }
            }
        }

        if (x1 < 0)
        {
            return null;
        }

        int bw = x1 - x0 + 1, bh = y1 - y0 + 1;
        double g = Math.Min(1.0, Math.Min(size / (double)bw, size / (double)bh));
        int w = Math.Max(1, (int)Math.Round(g * bw, MidpointRounding.ToEven)), h = Math.Max(1, (int)Math.Round(g * bh, MidpointRounding.ToEven));
        var rgba = new byte[w * h * 4];
        for (int i = 0; i < h; i++)
        {
            int sy0 = y0 + (int)Math.Floor(i / g), sy1 = Math.Min(y1 + 1, Math.Max(sy0 + 1, y0 + (int)Math.Floor((i + 1) / g)));
            for (int j = 0; j < w; j++)
            {
                int sx0 = x0 + (int)Math.Floor(j / g), sx1 = Math.Min(x1 + 1, Math.Max(sx0 + 1, x0 + (int)Math.Floor((j + 1) / g)));
                long r = 0, gr = 0, bl = 0, al = 0, count = 0;
                for (int sy = sy0; sy < sy1; sy++)
                {
                    for (int sx = sx0; sx < sx1; sx++)
                    {
                        Draw.Rgba32 c = px[sx + sy * sprite.W];
                        r += c.R * c.A;
                        gr += c.G * c.A;
                        bl += c.B * c.A;
                        al += c.A;
                        count++;
                    }
                }

                int o = 4 * (j + i * w);
                if (al == 0)
                {
                    continue;
                }

                rgba[o] = (byte)Math.Clamp(r / al, 0, 255);
                rgba[o + 1] = (byte)Math.Clamp(gr / al, 0, 255);
                rgba[o + 2] = (byte)Math.Clamp(bl / al, 0, 255);
                rgba[o + 3] = (byte)Math.Clamp(al / Math.Max(1, count), 0, 255);
            }
        }

        return (rgba, w, h);
    }

    private void WDisposeIcons()
    {
        foreach (UiTexture? t in _wIcons.Values)
        {
            t?.Dispose();
        }

        _wIcons.Clear();
    }
}
