using Divuvo.Shipyard.Draw.Drawn;

namespace Divuvo.Shipyard.Model;

public sealed partial class ShipyardWork
{
    private ShipyardLayout? _layout;
    private int _layoutRevision = -1;

    /// <summary>The open design is live and its hull is a drawn one.</summary>
    public bool DrawnLive => DesignLive && ShipyardDrawn.Is(G.Design!.Hull);

    /// <summary>A fresh copy of the design's drawn hull; edits change nothing until <see cref="SetDrawnHull"/>.</summary>
    public ShipyardDrawn.Hull? DrawnHull => DrawnLive ? ShipyardDrawn.ParseHull(G.Design!.Hull) : null;

    /// <summary>The design's layout, cached per revision; none without a design.</summary>
    public ShipyardLayout? Layout()
    {
        if (_layoutRevision != Revision)
        {
            _layout = G.Design is null ? null : ShipyardDesigns.Layout(G);
            _layoutRevision = Revision;
        }

        return _layout;
    }

    /// <summary>Engine x of the stern end of the design's hull: the first column of the hull picture that carries a
    /// deck, plus the design's offset on the grid; 0 without a laid-out hull.</summary>
    public float SternX()
    {
        if (G.Design is not { } d || Layout()?.Hull?.Sprite is not { Deck: { } deck } s)
        {
            return 0;
        }

        float ppc = s.Ppc > 0 ? s.Ppc : 16;
        int col = Array.FindIndex(deck, v => !float.IsNaN(v));
        return Math.Max(col, 0) / ppc + 2 * d.X0;
    }

    /// <summary>Clears the grid and starts a design of a hull style with three middle pieces.</summary>
    public void StartPaintedShip(string style, string name) =>
        StartDesign(ShipyardDesigns.NewDesign(style, 3, G.Width), name);

    /// <summary>Clears the grid and starts a drawn hull of a type at its own length, three middle pieces wide.</summary>
    public void StartDrawnShip(string type, string name) =>
        StartDesign(ShipyardDesigns.NewDesign(ShipyardDrawn.HullId(ShipyardDrawn.NewHull(type, 0)), 3, G.Width), name);

    public void StartDesign(ShipyardDesign design, string name)
    {
        PushUndo();
        G.Clear();
        G.Name = ShipyardNames.Clean(name);
        G.Design = design.Clone();
        ShipyardDesigns.Build(G);
        SelPart = 0;
        Ghost = null;
        PartGhost = null;
        LastPlaced = -1;
        Changed();
    }

    /// <summary>Sets the middle pieces of an art hull, at most what the grid holds; drawn hulls carry their length in
    /// their id and take none.</summary>
    public bool SetMids(int mids)
    {
        if (!DesignLive || DrawnLive)
        {
            return false;
        }

        mids = Math.Clamp(mids, 1, ShipyardDesigns.MaxMids(G.Design!.Hull, G.Width));
        if (mids == G.Design!.Mids)
        {
            return false;
        }

        G.Design.Mids = mids;
        ShipyardDesigns.Build(G);
        Changed();
        return true;
    }

    public void EndMids(ShipyardGrid snap)
    {
        if (!ShipyardDesign.Same(snap.Design, G.Design))
        {
            Recentre();
            PushUndo(snap);
        }
    }

    /// <summary>Writes a new drawn hull, keeping every placed part at its place in metres (within half its foot of
    /// either end), re-centres and rebuilds.</summary>
    public bool SetDrawnHull(ShipyardDrawn.Hull? hull)
    {
        if (!DrawnLive || hull is null)
        {
            return false;
        }

        string id = ShipyardDrawn.HullId(hull);
        if (id == G.Design!.Hull)
        {
            return false;
        }

        var metres = new List<float>();
        for (int i = 0; i < G.Design.Parts.Count; i++)
        {
            metres.Add(PartMetres(i));
        }

        G.Design.Hull = id;
        Recentre();
        for (int i = 0; i < G.Design.Parts.Count; i++)
        {
            float half = HalfFoot(G.Design.Parts[i].Id);
            SetPartMetres(G.Design.Parts[i], Math.Clamp(metres[i], half, Math.Max(half, hull.Len - half)));
        }

        ShipyardDesigns.Build(G);
        PartGhost = null;
        Changed();
        return true;
    }

    private void Recentre()
    {
        if (G.Design is not { } d || ShipyardDesigns.HullSprite(d) is not { } s)
        {
            return;
        }

        int old = d.X0;
        d.X0 = Math.Max(0, (G.Width - (int)Math.Ceiling(s.W / 32.0)) / 2);
        foreach (var p in d.Parts)
        {
            p.X += d.X0 - old;
        }

        ShipyardDesigns.Build(G);
        Changed();
    }

    /// <summary>Half the footprint of a part id in metres; 1 when unknown.</summary>
    public static float HalfFoot(string id)
    {
        if (ShipyardArt.Sprite(id) is not { } s)
        {
            return 1;
        }

        float ppc = s.Ppc > 0 ? s.Ppc : 16;
        float fl = s.Def?.footL ?? 0, fr = s.Def?.footR ?? 0;
        return fr > fl ? (fr - fl) / ppc / 2 : s.W / ppc / 2;
    }

    /// <summary>A placed part's position (the middle of its foot) in metres from the hull's stern end.</summary>
    public float PartMetres(int index)
    {
        if (G.Design is not { } d || index < 0 || index >= d.Parts.Count || Layout()?.Hull is not { } hull)
        {
            return 0;
        }

        var p = d.Parts[index];
        return 2 * p.X + p.Dx + FootMiddle(p.Id) - hull.X - 1.5f;
    }

    private static float FootMiddle(string id)
    {
        if (ShipyardArt.Sprite(id) is not { } s)
        {
            return 0;
        }

        float ppc = s.Ppc > 0 ? s.Ppc : 16;
        float fl = s.Def?.footL ?? 0, fr = s.Def?.footR ?? 0;
        return fr > fl ? (fl + fr) / 2 / ppc : s.W / ppc / 2;
    }

    private void SetPartMetres(ShipyardPlaced p, float metres)
    {
        float hullX = 2 * G.Design!.X0;
        float x = metres + 1.5f + hullX - FootMiddle(p.Id);
        p.X = (int)Math.Round(x / 2, MidpointRounding.ToEven);
        p.Dx = x - 2 * p.X;
    }

    public bool MovePartTo(int index, float metres)
    {
        if (!DrawnLive || index < 0 || index >= G.Design!.Parts.Count)
        {
            return false;
        }

        var p = G.Design.Parts[index];
        var before = p.Clone();
        SetPartMetres(p, metres);
        if (p.SameAs(before))
        {
            return false;
        }

        ShipyardDesigns.Build(G);
        Changed();
        return true;
    }

    public bool ResizePart(int index, string id, float metres)
    {
        if (!DrawnLive || index < 0 || index >= G.Design!.Parts.Count || ShipyardArt.Sprite(id) is null)
        {
            return false;
        }

        var p = G.Design.Parts[index];
        var before = p.Clone();
        p.Id = id;
        SetPartMetres(p, metres);
        if (p.SameAs(before))
        {
            return false;
        }

        ShipyardDesigns.Build(G);
        Changed();
        return true;
    }

    /// <summary>Starts a part ghost of an id centred on a board column.</summary>
    public void StartPartGhost(string id, double centre)
    {
        if (ShipyardArt.Sprite(id) is not { } s || G.Design is null)
        {
            return;
        }

        Ghost = null;
        float cells = s.W / (s.Ppc > 0 ? s.Ppc : 16) / 2;
        PartGhost = new ShipyardPartGhost { Id = id };
        MovePartGhost((int)Math.Round(centre - cells / 2, MidpointRounding.ToEven));
    }

    /// <summary>Lays the part ghost at a grid column (kept at least partly on the grid) and finds where it lands;
    /// none when it would not be supported or would stick out of the grid.</summary>
    public void MovePartGhost(int column)
    {
        if (PartGhost is not { } g || Layout() is not { } layout || ShipyardArt.Sprite(g.Id) is not { } s)
        {
            return;
        }

        int cells = (int)Math.Ceiling(s.W / (s.Ppc > 0 ? s.Ppc : 16) / 2);
        column = Math.Clamp(column, 1 - cells, G.Width - 1);
        g.X = column;
        var item = ShipyardDesigns.Drop(layout, g.Id, column, g.Flip, g.Dx, g.Floor);
        bool inside = item is not null && item.X >= 0 && item.X + item.W <= G.EngineWidth && item.Y >= 0;
        g.Landing = item is { Supported: true } && inside ? item : null;
    }

    /// <summary>Places the part ghost at a position in metres along a drawn hull.</summary>
    public void MoveDrawnGhost(float metres)
    {
        if (PartGhost is not { } g || !DrawnLive)
        {
            return;
        }

        var p = new ShipyardPlaced { Id = g.Id };
        SetPartMetres(p, metres);
        g.Dx = p.Dx;
        MovePartGhost(p.X);
    }

    public void FlipPartGhost()
    {
        if (PartGhost is not { } g)
        {
            return;
        }

        g.Flip = !g.Flip;
        MovePartGhost((int)g.X);
    }

    public bool PlacePartGhost()
    {
        if (PartGhost is not { Landing: { } landing } g || G.Design is not { } d)
        {
            return false;
        }

        if (!g.Picked)
        {
            PushUndo();
        }

        var placed = new ShipyardPlaced
        {
            Id = g.Id,
            Flip = g.Flip,
            X = (int)Math.Round((landing.X - g.Dx) / 2, MidpointRounding.ToEven),
            Dx = g.Dx,
            Floor = landing.Floor,
            Mat = g.Mat,
            Paint = g.Paint,
        };
        d.Parts.Add(placed);
        ShipyardDesigns.Build(G);
        PartGhost = null;
        LastPlaced = d.Parts.Count - 1;
        Changed();
        // The screen that put it there clicks, in the part's own material.
        return true;
    }

    /// <summary>Lifts a placed part off the design onto the part ghost (one undo step).</summary>
    public bool TakePart(int index)
    {
        if (!DesignLive || index < 0 || index >= G.Design!.Parts.Count)
        {
            return false;
        }

        PushUndo();
        var p = G.Design.Parts[index];
        G.Design.Parts.RemoveAt(index);
        ShipyardDesigns.Build(G);
        Changed();
        PartGhost = new ShipyardPartGhost { Id = p.Id, Flip = p.Flip, Dx = p.Dx, Floor = p.Floor, Mat = p.Mat, Paint = p.Paint, Picked = true };
        MovePartGhost(p.X);
        return true;
    }

    /// <summary>The floors placed part index could stand on and the one it stands on (0 the deck); see
    /// <see cref="ShipyardDesigns.FloorsOf"/>.</summary>
    public int FloorsOf(int index, List<float> rows) => ShipyardDesigns.FloorsOf(DesignLive ? Layout() : null, index, rows);

    /// <summary>Stands a placed part on a floor: 0 (or less) the deck, k the k-th roof above it; a floor it cannot
    /// reach leaves it on the deck. The caller keeps the undo step. False when nothing changed or there is no such
    /// part.</summary>
    public bool SetPartFloor(int index, int floor)
    {
        if (!DesignLive || index < 0 || index >= G.Design!.Parts.Count)
        {
            return false;
        }

        var p = G.Design.Parts[index];
        int stored = floor <= 0 ? -1 : floor;
        if (p.Floor == stored || (p.Floor <= 0 && stored == -1))
        {
            return false;
        }

        p.Floor = stored;
        ShipyardDesigns.Build(G);
        Changed();
        return true;
    }

    /// <summary>Sets a placed part's paint and material; the caller keeps the undo step (a wheel turn paints many
    /// times and leaves one). False when nothing changed or there is no such part.</summary>
    public bool SetPartLook(int index, uint paint, ShipyardMat mat)
    {
        if (!DesignLive || index < 0 || index >= G.Design!.Parts.Count)
        {
            return false;
        }

        var p = G.Design.Parts[index];
        if (p.Paint == paint && p.Mat == mat)
        {
            return false;
        }

        p.Paint = paint;
        p.Mat = mat;
        ShipyardDesigns.Build(G);
        Changed();
        return true;
    }

    public bool FlipPart(int index) => EditPart(index, p => p.Flip = !p.Flip, index);

    public bool RemovePart(int index) => EditPart(index, p => G.Design!.Parts.Remove(p), -1);

    private bool EditPart(int index, Action<ShipyardPlaced> edit, int last)
    {
        if (!DesignLive || index < 0 || index >= G.Design!.Parts.Count)
        {
            return false;
        }

        var before = G.Clone();
        edit(G.Design.Parts[index]);
        ShipyardDesigns.Build(G);
        PushUndo(before);
        LastPlaced = last;
        Changed();
        return true;
    }

    /// <summary>What is drawn at an engine-cell point, top-most first: a part index, -1 the hull, -2 nothing. Only
    /// pixels at least half opaque count, so a soft edge or a shadow does not catch a tap.</summary>
    public int SeenAt(float ex, float ey)
    {
        if (Layout() is not { } layout)
        {
            return -2;
        }

        // The name painted on the hull lies over everything: a tap on its letters is a tap on the hull.
        if (NameItem(layout) is { Sprite: { Px: { } npx } ns } name)
        {
            float nppc = ns.Ppc > 0 ? ns.Ppc : 16;
            int nx = (int)Math.Floor((ex - name.X) * nppc), ny = (int)Math.Floor((ey - name.Y) * nppc);
            if (nx >= 0 && ny >= 0 && nx < ns.W && ny < ns.H && npx[nx + ny * ns.W].A >= 128)
            {
                return -1;
            }
        }

        for (int k = layout.Items.Count - 1; k >= -1; k--)
        {
            ShipyardItem? item = k < 0 ? layout.Hull : layout.Items[k];
            if (item is null || (k >= 0 && ReferenceEquals(item, layout.Hull)) || item.Sprite is not { Px: { } px } s)
            {
                continue;
            }

            float ppc = s.Ppc > 0 ? s.Ppc : 16;
            int x = (int)Math.Floor((ex - item.X) * ppc), y = (int)Math.Floor((ey - item.Y) * ppc);
            if (item.Part >= 0 && G.Design!.Parts[item.Part].Flip)
            {
                x = s.W - 1 - x;
            }

            if (x >= 0 && y >= 0 && x < s.W && y < s.H && px[x + y * s.W].A >= 128)
            {
                return item.Part >= 0 ? item.Part : -1;
            }
        }

        return -2;
    }

    private ShipyardLayout? _nameLayout;
    private string? _nameOf;
    private ShipyardItem? _nameItem;

    /// <summary>The ship's name as an item drawn over the hull and its parts, found again only for another layout or
    /// name.</summary>
    public ShipyardItem? NameItem(ShipyardLayout layout)
    {
        if (!ReferenceEquals(layout, _nameLayout) || !string.Equals(G.Name, _nameOf, StringComparison.Ordinal))
        {
            _nameItem = ShipyardDesigns.NameOn(G, layout);
            _nameLayout = layout;
            _nameOf = G.Name;
        }

        return _nameItem;
    }

    /// <summary>Opaque pixels of each sprite, counted once with the box round them; a sprite dropped from the caches
    /// takes its count along.</summary>
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<ShipyardSprite, OpaqueOf> Opaque = new();

    /// <summary>A sprite's pixels at least half opaque: how many, and the columns and rows they span (an empty sprite
    /// keeps x0 = width, y0 = height, x1 = y1 = -1).</summary>
    public sealed record OpaqueOf(int Count, int X0, int Y0, int X1, int Y1);

    /// <summary>How many of a sprite's pixels are at least half opaque, and their box.</summary>
    public static OpaqueOf OpaqueBox(ShipyardSprite s) => Opaque.GetValue(s, sprite =>
    {
        int n = 0, x0 = sprite.W, y0 = sprite.H, x1 = -1, y1 = -1;
        Divuvo.Shipyard.Draw.Rgba32[] px = sprite.Px ?? [];
        for (int i = 0; i < px.Length && sprite.W > 0; i++)
        {
            if (px[i].A >= 128)
            {
                int x = i % sprite.W, y = i / sprite.W;
                n++;
                x0 = Math.Min(x0, x);
                x1 = Math.Max(x1, x);
                y0 = Math.Min(y0, y);
                y1 = Math.Max(y1, y);
            }
        }

        return new OpaqueOf(n, x0, y0, x1, y1);
    });

    /// <summary>How many of a sprite's pixels are at least half opaque.</summary>
    public static int OpaqueCount(ShipyardSprite s) => OpaqueBox(s).Count;

    /// <summary>The drawn area of a placed part: its opaque pixels at <paramref name="unitsPerCell"/> units an engine
    /// cell, squared; the largest float when it has no picture.</summary>
    public float PartArea(int part, float unitsPerCell)
    {
        if (Layout() is { } layout)
        {
            foreach (ShipyardItem item in layout.Items)
            {
                if (item.Part == part && item.Sprite is { Px: not null } s)
                {
                    float k = unitsPerCell / (s.Ppc > 0 ? s.Ppc : 16);
                    return OpaqueCount(s) * k * k;
                }
            }
        }

        return float.MaxValue;
    }

    /// <summary>The top-most placed part with an opaque pixel under an engine-cell point, -1 when none.</summary>
    public int PartAt(float ex, float ey)
    {
        if (Layout() is not { } layout)
        {
            return -1;
        }

        for (int k = layout.Items.Count - 1; k >= 0; k--)
        {
            var item = layout.Items[k];
            if (item.Part < 0 || item.Sprite is not { Px: { } px } s)
            {
                continue;
            }

            float ppc = s.Ppc > 0 ? s.Ppc : 16;
            int x = (int)Math.Floor((ex - item.X) * ppc), y = (int)Math.Floor((ey - item.Y) * ppc);
            if (G.Design!.Parts[item.Part].Flip)
            {
                x = s.W - 1 - x;
            }

            if (x >= 0 && y >= 0 && x < s.W && y < s.H && px[x + y * s.W].A > 0)
            {
                return item.Part;
            }
        }

        return -1;
    }
}
