using Divuvo.Shipyard.Draw;
using Divuvo.Shipyard.Draw.Art;
using Divuvo.Shipyard.Draw.Drawn;

namespace Divuvo.Shipyard.Model;

/// <summary>Designs: a drawn hull with parts standing on its deck, laid out in engine cells and built into grid
/// cells by sampling the pictures' bodies, one grid cell (two metres) at a time.</summary>
public static partial class ShipyardDesigns
{
    /// <summary>Sprite pixels across one grid cell.</summary>
    private const int CellPx = 32;

    /// <summary>Grid row of the keel: the hull stands on the board's floor line, as kit ships do.</summary>
    public static int KeelRow(ShipyardGrid grid) => grid.Height - 1 - ShipyardKitCatalog.KeelMargin;

    /// <summary>A new design of a hull (a drawn hull id or an art style), centred on a grid of that width. Drawn
    /// hulls carry their length in the id; art styles take <paramref name="mids"/> middle pieces, at most what fits.</summary>
    public static ShipyardDesign NewDesign(string style, int mids, int width)
    {
        var d = new ShipyardDesign { Hull = style, Mids = ShipyardArtHulls.Of(style) is null ? Math.Max(1, mids) : Math.Clamp(mids, 1, MaxMids(style, width)) };
        if (HullSprite(d) is { } s)
        {
            int cells = (int)Math.Ceiling(s.W / (double)CellPx);
            d.X0 = Math.Max(0, (width - cells) / 2);
            d.HullMat = MatOf(s.Def?.material, ShipyardMat.Steel);
        }

        return d;
    }

    /// <summary>The most middle pieces of an art style a grid of that width holds (at least one); 1 for drawn hulls.</summary>
    public static int MaxMids(string? style, int width)
    {
        if (ShipyardArtHulls.Of(style) is not { } s)
        {
            return 1;
        }

        return Math.Max(1, (int)MathF.Floor((2 * width - 1 - s.Stern - s.Bow) / s.Mid));
    }

    /// <summary>The picture of a design's hull: a drawn hull's own, or an art style's with the design's middle pieces.</summary>
    public static ShipyardSprite? HullSprite(ShipyardDesign d) => ShipyardArt.HullSprite(d.Hull, d.Mids);

    /// <summary>The hull length in metres of a hull style with a number of middle pieces.</summary>
    public static float HullLength(string style, int mids) =>
        ShipyardArtHulls.Of(style) is { } s ? ShipyardArtHulls.Length(s, mids) : ShipyardDrawn.ParseHull(style)?.Len ?? 0;

    /// <summary>A style has a ready-made design when the art has its stern, middle and bow.</summary>
    public static bool HasFleetDesign(string? style) =>
        style is not null && !ShipyardDrawn.Is(style) && ShipyardArt.HullPiece(style, "hull_stern") is not null
        && ShipyardArt.HullPiece(style, "hull_mid") is not null && ShipyardArt.HullPiece(style, "hull_bow") is not null;

    /// <summary>The ready-made design of an art hull style: its hull with three middle pieces and the parts that
    /// style is known by; none for a style without one.</summary>
    public static ShipyardDesign? FleetDesign(string style, int width)
    {
        if (!HasFleetDesign(style))
        {
            return null;
        }

        var d = NewDesign(style, 3, width);
        d.Ready = true;
        Place(d, FleetParts(style));
        return d;
    }

    /// <summary>The parts a style's ready-made design carries, each at a share of the hull's length.</summary>
    public static (string Id, float At)[] FleetParts(string style) => style == "tug"
        ? [("pusher_lift_wheelhouse", 0.5f), ("d:funnel?w=3&h=8&rake=0&color=red", 0.37f), ("funny_anchor", 0.86f)]
        : [("liner_house_short", 0.3f), ("liner_house_short", 0.55f), ("titanic_funnel", 0.42f), ("titanic_funnel", 0.66f),
            ("liner_lifeboat", 0.24f), ("liner_lifeboat", 0.72f)];

    /// <summary>Places parts on a design, each centred at a share of the hull's length from the stern.</summary>
    public static void Place(ShipyardDesign d, (string Id, float At)[] parts)
    {
        float len = HullLength(d.Hull, d.Mids);
        foreach ((string id, float at) in parts)
        {
            if (ShipyardArt.Sprite(id) is not { } s)
            {
                continue;
            }

            float x = 2 * d.X0 + (ShipyardDrawn.Is(d.Hull) ? 1.5f : 0) + at * len - s.W / (s.Ppc > 0 ? s.Ppc : 16) / 2;
            int col = (int)Math.Round(x / 2, MidpointRounding.ToEven);
            d.Parts.Add(new ShipyardPlaced { Id = id, X = col, Dx = x - 2 * col });
        }
    }

    /// <summary>The ship's name painted on its drawn hull near the bow, as an item over the hull (part -1); none
    /// without a layout, a hull, a drawn hull or a name.</summary>
    public static ShipyardItem? NameOn(ShipyardGrid? grid, ShipyardLayout? layout)
    {
        if (grid is null || layout?.Hull is not { Sprite.Def.id: { } hullId } hull || string.IsNullOrWhiteSpace(grid.Name)
            || !ShipyardDrawn.Is(hullId) || ShipyardDrawn.Name(hullId, grid.Name, NameInk(hull)) is not { } mark)
        {
            return null;
        }

        ShipyardSprite s = mark.Sprite;
        float ppc = s.Ppc > 0 ? s.Ppc : 16;
        return new ShipyardItem
        {
            Sprite = s,
            Part = -1,
            Floor = -1,
            Supported = true,
            X = hull.X + mark.X / ppc,
            Y = hull.Y + mark.Y / ppc,
            W = s.W / ppc,
            H = s.H / ppc,
        };
    }

    /// <summary>The ink the name is written in: the hull's own choice (light on a dark side, dark on a light one);
    /// a hull item carries no paint of its own, its colours being in its id.</summary>
    public static int NameInk(ShipyardItem? hull) => 0;

    /// <summary>The colour of the name on the layout's hull; white without a hull.</summary>
    public static ShipyardRgba NameColour(ShipyardLayout? layout) =>
        layout?.Hull is { Sprite.Def.id: { } id } hull ? ShipyardDrawn.InkColour(id, NameInk(hull)) : ShipyardRgba.White;

    public static ShipyardMat MatOf(string? key, ShipyardMat fallback) => key switch
    {
        "steel" => ShipyardMat.Steel,
        "wood" => ShipyardMat.Wood,
        "glass" => ShipyardMat.Glass,
        "rubber" => ShipyardMat.Rubber,
        "balsa" => ShipyardMat.Balsa,
        "canvas" => ShipyardMat.Canvas,
        _ => fallback,
    };

    /// <summary>The design laid out: the hull item and each placed part where it lands.</summary>
    public static ShipyardLayout? Layout(ShipyardGrid grid)
    {
        if (grid.Design is not { } d || HullSprite(d) is not { } hull)
        {
            return null;
        }

        var layout = new ShipyardLayout();
        float ppc = hull.Ppc > 0 ? hull.Ppc : 16;
        layout.Hull = new ShipyardItem
        {
            Part = -1,
            Sprite = hull,
            X = 2 * d.X0,
            Y = 2 * (KeelRow(grid) + 1) - hull.Keel / ppc,
            W = hull.W / ppc,
            H = hull.H / ppc,
            Supported = true,
        };
        layout.Items.Add(layout.Hull);
        for (int p = 0; p < d.Parts.Count; p++)
        {
            var placed = d.Parts[p];
            if (Drop(layout, placed.Id, placed.X, placed.Flip, placed.Dx, placed.Floor) is { } item)
            {
                item.Part = p;
                layout.Items.Add(item);
                AddRoof(layout, item, placed.Flip);
            }
        }

        return layout;
    }

    /// <summary>Where a part would land at a column: its foot on the highest deck under it; unsupported when any end
    /// of its foot is off the hull.</summary>
    public static ShipyardItem? Drop(ShipyardLayout layout, string id, int column, bool flip, float dx, int floor)
    {
        if (ShipyardArt.Sprite(id) is not { } s || layout.Hull is null)
        {
            return null;
        }

        float ppc = s.Ppc > 0 ? s.Ppc : 16;
        float x = 2 * column + dx;
        float fl = s.Def?.footL ?? 0, fr = s.Def?.footR ?? 0;
        if (fr <= fl)
        {
            fl = 0;
            fr = s.W;
        }

        if (flip)
        {
            (fl, fr) = (s.W - fr, s.W - fl);
        }

        float left = x + fl / ppc, right = x + fr / ppc;
        float deck = float.PositiveInfinity;
        bool supported = true;
        for (float ex = left; ex <= right; ex += 0.5f)
        {
            float dy = layout.DeckAt(Math.Min(ex, right - 0.01f));
            if (float.IsNaN(dy))
            {
                supported = false;
                continue;
            }

            deck = Math.Min(deck, dy);
        }

        if (float.IsInfinity(deck))
        {
            deck = layout.Hull.Y;
            supported = false;
        }

        float foot = s.Def is { foot: > 0 } def ? def.foot : s.H;
        List<float> floors = supported ? FloorsOver(layout, left, right, deck) : [deck];
        int on = floor >= 1 && floor < floors.Count ? floor : -1;
        return new ShipyardItem
        {
            Sprite = s,
            X = x,
            Y = floors[Math.Max(0, on)] - foot / ppc,
            W = s.W / ppc,
            H = s.H / ppc,
            Floor = on,
            Supported = supported,
            Foot = (left, right),
            Floors = floors,
        };
    }

    /// <summary>The levels a foot from left to right can stand on: the deck, then every roof laid so far that lies
    /// above it and spans the whole foot, lowest first (roofs at one level count once).</summary>
    private static List<float> FloorsOver(ShipyardLayout layout, float left, float right, float deck)
    {
        var floors = new List<float> { deck };
        foreach ((float y, float from, float to, _) in layout.Roofs)
        {
            if (y < deck - 0.25f && from <= left + 0.01f && right <= to + 0.01f && !floors.Exists(f => MathF.Abs(f - y) < 0.01f))
            {
                floors.Add(y);
            }
        }

        floors.Sort(1, floors.Count - 1, Comparer<float>.Create((a, b) => b.CompareTo(a)));
        return floors;
    }

    /// <summary>A laid item's flat roof, when its picture has one, joins the layout's roofs.</summary>
    private static void AddRoof(ShipyardLayout layout, ShipyardItem item, bool flip)
    {
        if (item.Sprite is not { Def: { roof: > 0 } def } s || def.roofR <= def.roofL || !item.Supported)
        {
            return;
        }

        float ppc = s.Ppc > 0 ? s.Ppc : 16;
        float l = def.roofL, r = def.roofR;
        if (flip)
        {
            (l, r) = (s.W - r, s.W - l);
        }

        layout.Roofs.Add((item.Y + def.roof / ppc, item.X + l / ppc, item.X + r / ppc, layout.Items.Count - 1));
    }

    /// <summary>Fills rows with the floors placed part index could stand on (its deck first, then the roofs above it
    /// wide enough for its foot) and gives the floor it stands on as an index into them (0 the deck); -1 with no
    /// rows when it is not supported or there is no such part.</summary>
    public static int FloorsOf(ShipyardLayout? layout, int index, List<float> rows)
    {
        rows.Clear();
        ShipyardItem? item = layout?.Items.Find(i => i.Part == index && i.Part >= 0);
        if (item is not { Supported: true })
        {
            return -1;
        }

        rows.AddRange(item.Floors);
        return Math.Max(0, item.Floor);
    }

    /// <summary>Rebuilds the grid's cells from its design: the hull's body, then each part's body where the hull
    /// left room (see <see cref="ShipyardBodies"/>), each cell of the material its picture and the design give.</summary>
    public static void Build(ShipyardGrid grid)
    {
        if (grid.Design is not { } d)
        {
            return;
        }

        Array.Clear(grid.Mat);
        Array.Clear(grid.Kind);
        Array.Clear(grid.Part);
        Array.Clear(grid.Tone);
        Array.Clear(grid.Col);
        Array.Clear(grid.Hand);
        if (Layout(grid) is not { Hull: { } hullItem } layout)
        {
            return;
        }

        var hullMat = d.HullMat != ShipyardMat.None ? d.HullMat : MatOf(hullItem.Sprite?.Def?.material, ShipyardMat.Steel);
        int hullPart = ShipyardPartDefs.On(grid, "hull");
        var parts = new List<ShipyardBodies.Body>();
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var item in layout.Items)
        {
            if (item.Part >= 0)
            {
                keys.Add(PlacedKey(d.Parts[item.Part].Id, item.Part));
            }
        }

        foreach (var item in layout.Items)
        {
            if (item.Part < 0 || item.Sprite is not { } s)
            {
                continue;
            }

            var placed = d.Parts[item.Part];
            var mat = placed.Mat != ShipyardMat.None ? placed.Mat : MatOf(s.Def?.material, ShipyardMat.Steel);
            parts.Add(new ShipyardBodies.Body(item, PlacedRecord(grid, PlacedKey(placed.Id, item.Part), keys), mat, s.Def?.structure == "light", placed.Flip));
        }

        ShipyardBodies.Lay(grid, new ShipyardBodies.Body(hullItem, hullPart, hullMat, false, false), parts);
        grid.LayAll();
        Bulkheads(grid, hullItem, hullPart);
        LayBallast(grid, hullPart, d.Ballast);
    }

    /// <summary>The grid key a placed part's cells are filed under, so each part can be chosen and painted alone.</summary>
    public static string PlacedKey(string id, int index) =>
        "art:" + id + "#" + index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The grid record of a placed part. A new key takes over the record of a part no longer placed, so
    /// moving and swapping parts never runs the byte-wide part layer out of records; when the grid is full anyway
    /// the part shares the superstructure's record.</summary>
    private static int PlacedRecord(ShipyardGrid grid, string key, HashSet<string> inUse)
    {
        if (grid.PartKey(key) is var at and > 0)
        {
            return at;
        }

        ShipyardPartDef look = ShipyardPartDefs.Get("super");
        for (int i = 1; i < grid.Parts.Count; i++)
        {
            if (grid.Parts[i] is { } old && old.Key.StartsWith("art:", StringComparison.Ordinal) && !inUse.Contains(old.Key))
            {
                grid.Parts[i] = new ShipyardPart(key, look.Main, look.Trims);
                return i;
            }
        }

        return grid.Parts.Count > ShipyardGrid.MaxParts ? ShipyardPartDefs.On(grid, "super") : grid.PartId(key, look.Main, look.Trims);
    }

    /// <summary>The design's ballast: a signed count of the hull's fill cells turned to ballast, from the bow end
    /// when positive and from the stern end when negative, the lowest cell of each column first. Laid again by every
    /// rebuild, so a levelled ship stays level through later edits.</summary>
    public static List<int> LayBallast(ShipyardGrid grid, int hullPart, int ballast)
    {
        var laid = new List<int>();
        if (ballast == 0)
        {
            return laid;
        }

        int w = grid.Width, h = grid.Height;
        bool bow = ballast > 0;
        int want = Math.Abs(ballast);
        for (int k = 0; k < w && laid.Count < want; k++)
        {
            int c = bow ? w - 1 - k : k;
            for (int r = h - 1; r >= 0 && laid.Count < want; r--)
            {
                int i = c + r * w;
                if (BallastCell(grid, i, hullPart))
                {
                    grid.Mat[i] = (byte)ShipyardMat.Ballast;
                    laid.Add(i);
                }
            }
        }

        return laid;
    }

    /// <summary>How many of the hull's cells could take ballast.</summary>
    public static int BallastRoom(ShipyardGrid grid, int hullPart)
    {
        int n = 0;
        for (int i = 0; i < grid.Count; i++)
        {
            n += BallastCell(grid, i, hullPart) || grid.Mat[i] == (byte)ShipyardMat.Ballast && grid.Part[i] == hullPart ? 1 : 0;
        }

        return n;
    }

    private static bool BallastCell(ShipyardGrid grid, int i, int hullPart) =>
        grid.Part[i] == hullPart && grid.Kind[i] == (byte)ShipyardKind.Fill
        && grid.Mat[i] is not (0 or (byte)ShipyardMat.Ballast or (byte)ShipyardMat.Powder or (byte)ShipyardMat.Fuel);

    /// <summary>The hull's bulkheads, where its picture draws them: the room of the hull in each one's column becomes
    /// watertight plate, with a door in its lowest cell.</summary>
    private static void Bulkheads(ShipyardGrid grid, ShipyardItem hull, int part)
    {
        if (hull.Sprite is not { Def.bulkX: { } xs } s)
        {
            return;
        }

        float ppc = s.Ppc > 0 ? s.Ppc : 16;
        foreach (float bx in xs)
        {
            int c = (int)Math.Floor((hull.X + bx / ppc) / 2);
            if ((uint)c >= (uint)grid.Width)
            {
                continue;
            }

            int door = -1;
            for (int r = 0; r < grid.Height; r++)
            {
                int i = grid.At(c, r);
                if (grid.Mat[i] != 0 && grid.Part[i] == part && grid.Kind[i] == (byte)ShipyardKind.Fill)
                {
                    grid.Kind[i] = (byte)ShipyardKind.Bulkhead;
                    door = i;
                }
            }

            if (door >= 0)
            {
                grid.Kind[door] = (byte)ShipyardKind.Door;
            }
        }
    }
}
