namespace Divuvo.Shipyard.Model;

/// <summary>The kit ships: hull types with their limits, the bow and stern shapes, the block stamps and how a kit
/// is built into cells.</summary>
public static class ShipyardKitCatalog
{
    /// <summary>Rows kept clear under the keel, so the hull stands on the board's floor line.</summary>
    public const int KeelMargin = 3;

    public static readonly ShipyardHullType[] Hulls =
    [
        new("barge", "shipyard.hull.barge", ShipyardMat.Steel, 36, 4, 12, 76, 2, 8),
        new("tug", "shipyard.hull.tug", ShipyardMat.Steel, 16, 4, 8, 30, 3, 6),
        new("boat", "shipyard.hull.boat", ShipyardMat.Wood, 12, 3, 6, 30, 2, 5),
        new("raft", "shipyard.hull.raft", ShipyardMat.Balsa, 10, 1, 4, 40, 1, 2),
    ];

    public static readonly string[] Bows = ["plumb", "raked", "round"];
    public static readonly string[] Sterns = ["transom", "counter", "cruiser"];

    public static readonly ShipyardStamp[] Stamps =
    [
        Block("cabin", 6, 3, ShipyardMat.Steel, "cabin", (1, 1, ShipyardMat.Glass, 1), (4, 1, ShipyardMat.Glass, 1)),
        Block("bridge", 4, 4, ShipyardMat.Steel, "bridge", (1, 1, ShipyardMat.Glass, 1), (2, 1, ShipyardMat.Glass, 1)),
        Block("funnel", 2, 4, ShipyardMat.Steel, "funnel"),
        Block("crate", 2, 2, ShipyardMat.Wood, "deck"),
        Block("float", 3, 2, ShipyardMat.Rubber, "float"),
        Open("mast", 1, 7, ShipyardMat.Wood, "mast"),
        Open("rail", 6, 1, ShipyardMat.Steel, "rail"),
        Open("sail", 4, 5, ShipyardMat.Canvas, "sail"),
    ];

    /// <summary>Stamp keys offered as kit blocks.</summary>
    public static readonly string[] KitBlocks = ["cabin", "bridge", "funnel", "crate", "mast"];

    /// <summary>Parts whose cells are open structure: water passes them.</summary>
    public static bool IsOpenPart(string key) => key is "mast" or "sail" or "rail";

    public static ShipyardHullType? Hull(string? key) => Array.Find(Hulls, h => h.Key == key);

    public static ShipyardStamp? Stamp(string? key) => Array.Find(Stamps, s => s.Key == key);

    /// <summary>The deck row of a kit ship on a grid of the given height.</summary>
    public static int Deck(ShipyardKit kit, int gridHeight = ShipyardGrid.DefaultHeight) => gridHeight - 1 - KeelMargin - (kit.H - 1);

    /// <summary>A new kit of a hull type centred on a grid of that width.</summary>
    public static ShipyardKit NewKit(string type, int width)
    {
        var t = Hull(type) ?? Hulls[0];
        int len = Math.Clamp(t.Len, t.MinLen, Math.Min(t.MaxLen, width));
        return new ShipyardKit { Type = t.Key, Len = len, H = t.H, X0 = (width - len) / 2 };
    }

    /// <summary>Clears the grid, gives it a new kit of that hull type and builds it.</summary>
    public static void StartShip(ShipyardGrid grid, string type)
    {
        string name = grid.Name;
        grid.Clear();
        grid.Name = name;
        grid.Kit = NewKit(type, grid.Width);
        Build(grid);
    }

    /// <summary>Rebuilds the grid's cells from its kit: the hull with its bow and stern, the blocks on it, then the
    /// ballast the fix laid.</summary>
    public static void Build(ShipyardGrid grid)
    {
        if (grid.Kit is not { } kit)
        {
            return;
        }

        var t = Hull(kit.Type) ?? Hulls[0];
        ClearCells(grid);
        int deck = Deck(kit, grid.Height);
        int hull = ShipyardPartDefs.On(grid, "hull");
        int deckPart = ShipyardPartDefs.On(grid, "deck");
        for (int d = 0; d < kit.H; d++)
        {
            int r = deck + d;
            int cutBow = Cut(kit.Bow, d, kit.H, kit.Len);
            int cutStern = Cut(kit.Stern, d, kit.H, kit.Len) / (kit.Stern == 1 ? 2 : 1);
            for (int c = kit.X0 + cutStern; c < kit.X0 + kit.Len - cutBow; c++)
            {
                grid.SetCell(c, r, t.Mat, d == 0 ? deckPart : hull, d == kit.H - 1 && kit.H > 2 ? 1 : 0);
            }
        }

        foreach (var b in kit.Blocks)
        {
            if (Stamp(b.Stamp) is { } s)
            {
                Write(grid, s, b.Flip, kit.X0 + b.Dx, deck + b.Dy, !kit.Sealed);
            }
        }

        grid.LayAll();
        foreach (int i in kit.Ballast)
        {
            if (i >= 0 && i < grid.Count && grid.Mat[i] != 0 && grid.Kind[i] == (byte)ShipyardKind.Fill)
            {
                grid.Mat[i] = (byte)ShipyardMat.Ballast;
            }
        }
    }

    /// <summary>Writes a stamp's cells with their materials, parts and tones; open-structure parts stay open
    /// unless <paramref name="open"/> is false.</summary>
    public static List<int> Write(ShipyardGrid grid, ShipyardStamp stamp, bool flip, int c0, int r0, bool open)
    {
        var cells = new List<int>();
        foreach (var cell in stamp.Cells(flip))
        {
            int c = c0 + cell.C, r = r0 + cell.R;
            if (!grid.InGrid(c, r))
            {
                continue;
            }

            grid.SetCell(c, r, cell.Mat, ShipyardPartDefs.On(grid, cell.Part), cell.Tone);
            int i = grid.At(c, r);
            grid.Kind[i] = (byte)(open && IsOpenPart(cell.Part) ? ShipyardKind.Open : ShipyardKind.Fill);
            cells.Add(i);
        }

        return cells;
    }

    /// <summary>How many cells a bow or stern shape takes off the hull at a depth below the deck.</summary>
    private static int Cut(int shape, int depth, int height, int len)
    {
        int cut = shape switch
        {
            1 => depth,
            2 => depth * depth / Math.Max(1, height - 1),
            _ => 0,
        };
        return Math.Min(cut, Math.Max(0, len / 3));
    }

    private static void ClearCells(ShipyardGrid grid)
    {
        Array.Clear(grid.Mat);
        Array.Clear(grid.Kind);
        Array.Clear(grid.Part);
        Array.Clear(grid.Tone);
        Array.Clear(grid.Col);
        Array.Clear(grid.Hand);
    }

    private static ShipyardStamp Block(string key, int w, int h, ShipyardMat mat, string part, params (int C, int R, ShipyardMat Mat, int Tone)[] marks)
    {
        var cells = new List<ShipyardStampCell>();
        for (int r = 0; r < h; r++)
        {
            for (int c = 0; c < w; c++)
            {
                var mark = Array.Find(marks, m => m.C == c && m.R == r);
                cells.Add(mark.Mat != ShipyardMat.None ? new(c, r, mark.Mat, part, mark.Tone) : new(c, r, mat, part, 0));
            }
        }

        return new ShipyardStamp { Key = key, NameKey = StampNameKey(key), Width = w, Height = h, Layout = cells };
    }

    /// <summary>The text key of a stamp's display name (the name the tray's label bubble shows).</summary>
    private static string StampNameKey(string key) => key switch
    {
        "cabin" => "shipyard.block.house",
        "bridge" => "shipyard.block.bridge",
        "funnel" => "shipyard.block.funnel",
        "crate" => "shipyard.block.cargo",
        "float" => "shipyard_v2_part_pontoon",
        "mast" => "shipyard_v2_part_mast_tall",
        "sail" => "shipyard_part_sail",
        "rail" => "shipyard_part_deck",
        _ => "shipyard.block.block",
    };

    private static ShipyardStamp Open(string key, int w, int h, ShipyardMat mat, string part) => Block(key, w, h, mat, part);
}
