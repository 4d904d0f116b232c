namespace Divuvo.Shipyard.Model;

public sealed partial class ShipyardWork
{
    /// <summary>Paints (brush) or erases (erase tool) the brush footprint at a cell; true when a cell changed.
    /// Cells that were empty and are filled now go to <paramref name="created"/>.</summary>
    public bool PaintAt(int c, int r, List<int>? created)
    {
        int half = Math.Max(0, (Math.Clamp(Size, 1, 5) - 1) / 2);
        bool erase = Tool == ShipyardTool.Erase;
        int part = erase ? 0 : ShipyardPartDefs.On(G, "hand");
        int changed = 0;
        for (int dr = -half; dr <= half; dr++)
        {
            for (int dc = -half; dc <= half; dc++)
            {
                if (SetBrushCell(c + dc, r + dr, erase, part, created))
                {
                    changed++;
                }
            }
        }

        if (changed > 0)
        {
            DetachKit();
            Changed();
        }

        Tell(erase ? ShipyardEdit.Erase : ShipyardEdit.Cells, changed);
        return changed > 0;
    }

    /// <summary>The same along the straight cell line between two cells.</summary>
    public bool PaintLine(int c0, int r0, int c1, int r1, List<int>? created)
    {
        bool any = false;
        int dc = Math.Abs(c1 - c0), dr = -Math.Abs(r1 - r0);
        int sc = c0 < c1 ? 1 : -1, sr = r0 < r1 ? 1 : -1;
        int err = dc + dr;
        int c = c0, r = r0;
        for (int guard = 0; guard < 4 * (G.Width + G.Height) + 8; guard++)
        {
            any |= PaintAt(c, r, created);
            if (c == c1 && r == r1)
            {
                break;
            }

            int e2 = 2 * err;
            if (e2 >= dr)
            {
                err += dr;
                c += sc;
            }

            if (e2 <= dc)
            {
                err += dc;
                r += sr;
            }
        }

        return any;
    }

    private bool SetBrushCell(int c, int r, bool erase, int part, List<int>? created)
    {
        if (!G.InGrid(c, r))
        {
            return false;
        }

        int i = G.At(c, r);
        if (erase)
        {
            if (G.Mat[i] == 0)
            {
                return false;
            }

            G.SetCell(c, r, ShipyardMat.None, 0, 0);
            G.Hand[i] = false;
            return true;
        }

        if (G.Mat[i] == (byte)Mat && G.Col[i] == Color && G.Hand[i])
        {
            return false;
        }

        bool wasEmpty = G.Mat[i] == 0;
        byte kind = G.Kind[i];
        G.SetCell(c, r, Mat, part, 0);
        G.Col[i] = Color;
        G.Hand[i] = true;
        G.Kind[i] = wasEmpty ? (byte)ShipyardKind.None : kind;
        if (wasEmpty)
        {
            created?.Add(i);
        }

        return true;
    }

    /// <summary>Lays out the shapes of the cells a stroke created and of their neighbours: cells that were plating
    /// and are now closed in become fill, new cells at the outside become plating.</summary>
    public void LayStroke(List<int> created)
    {
        var seen = new HashSet<int>();
        foreach (int i in created)
        {
            int c = i % G.Width, r = i / G.Width;
            for (int dr = -1; dr <= 1; dr++)
            {
                for (int dc = -1; dc <= 1; dc++)
                {
                    if ((dr == 0 || dc == 0) && G.InGrid(c + dc, r + dr) && seen.Add(G.At(c + dc, r + dr)))
                    {
                        G.LayCell(G.At(c + dc, r + dr));
                    }
                }
            }
        }

        if (seen.Count > 0)
        {
            Changed();
        }
    }

    /// <summary>Fills the cell rectangle (either corner order) with the brush; true when a cell changed.</summary>
    public bool ApplyRect(int c0, int r0, int c1, int r1)
    {
        int size = Size;
        Size = 1;
        var created = new List<int>();
        bool any = false;
        for (int r = Math.Min(r0, r1); r <= Math.Max(r0, r1); r++)
        {
            for (int c = Math.Min(c0, c1); c <= Math.Max(c0, c1); c++)
            {
                any |= PaintAt(c, r, created);
            }
        }

        Size = size;
        LayStroke(created);
        return any;
    }

    /// <summary>Flood fill from a cell with the brush material and colour, over the cells of the same material
    /// (or the empty cells) joined to it by their edges. An empty area that reaches the grid's border is not
    /// closed in and stays empty.</summary>
    public ShipyardFillResult Bucket(int c, int r)
    {
        if (!G.InGrid(c, r))
        {
            return ShipyardFillResult.None;
        }

        int start = G.At(c, r);
        byte mat = G.Mat[start];
        var area = new List<int>();
        var seen = new bool[G.Count];
        var stack = new Stack<int>();
        stack.Push(start);
        seen[start] = true;
        bool open = false;
        while (stack.Count > 0)
        {
            int i = stack.Pop();
            area.Add(i);
            int ci = i % G.Width, ri = i / G.Width;
            if (mat == 0 && (ci == 0 || ri == 0 || ci == G.Width - 1 || ri == G.Height - 1))
            {
                open = true;
            }

            ReadOnlySpan<(int, int)> nb = [(ci - 1, ri), (ci + 1, ri), (ci, ri - 1), (ci, ri + 1)];
            foreach ((int nc, int nr) in nb)
            {
                if (!G.InGrid(nc, nr))
                {
                    continue;
                }

                int j = G.At(nc, nr);
                if (!seen[j] && G.Mat[j] == mat)
                {
                    seen[j] = true;
                    stack.Push(j);
                }
            }
        }

        if (open)
        {
            return ShipyardFillResult.Open;
        }

        if (area.TrueForAll(i => G.Mat[i] == (byte)Mat && G.Col[i] == Color))
        {
            return ShipyardFillResult.Same;
        }

        PushUndo();
        int part = ShipyardPartDefs.On(G, "hand");
        var created = new List<int>();
        foreach (int i in area)
        {
            if (G.Mat[i] == 0)
            {
                created.Add(i);
                G.Kind[i] = (byte)ShipyardKind.None;
                G.Part[i] = (byte)part;
                G.Tone[i] = 0;
            }

            G.Mat[i] = (byte)Mat;
            G.Col[i] = Color;
            G.Hand[i] = true;
        }

        DetachKit();
        LayStroke(created);
        Changed();
        Tell(ShipyardEdit.Paint, area.Count);
        return ShipyardFillResult.Ok;
    }

    /// <summary>Takes the brush material and colour from a cell.</summary>
    public bool Pipette(int i)
    {
        if (i < 0 || i >= G.Count || G.Mat[i] == 0)
        {
            return false;
        }

        var m = (ShipyardMat)G.Mat[i];
        if (Array.IndexOf(BrushMaterials, m) >= 0)
        {
            Mat = m;
        }

        Color = G.PaintOf(i) | 0x1000000;
        return true;
    }

    /// <summary>Chooses the grid part of a cell (0: none).</summary>
    public void PickPart(int i) => SelPart = i >= 0 && i < G.Count && G.Mat[i] != 0 ? G.Part[i] : 0;

    /// <summary>The first cell of a part with tone 0, else its first cell, else -1.</summary>
    public int FirstCellOf(int part)
    {
        int any = -1;
        for (int i = 0; i < G.Count; i++)
        {
            if (G.Mat[i] == 0 || G.Part[i] != part)
            {
                continue;
            }

            if (G.Tone[i] == 0)
            {
                return i;
            }

            any = any < 0 ? i : any;
        }

        return any;
    }

    /// <summary>Paints the chosen part (none: back to its own colours).</summary>
    public bool SetPartColor(uint? paint)
    {
        if (SelPart <= 0 || SelPart >= G.Parts.Count || G.Parts[SelPart] is not { } p)
        {
            return false;
        }

        bool painted = paint is not null;
        uint value = (paint ?? 0) & 0xFFFFFF;
        if (p.Painted == painted && (!painted || p.Paint == value))
        {
            return false;
        }

        PushUndo();
        p.Painted = painted;
        p.Paint = value;
        Changed();
        Tell(ShipyardEdit.Paint, 1);
        return true;
    }

    /// <summary>Gives every material cell of the chosen part the material; a design part takes it through its look,
    /// so the design rebuilds with it.</summary>
    public bool SetPartMaterial(ShipyardMat mat)
    {
        if (SelPart <= 0 || SelPart >= G.Parts.Count || mat == ShipyardMat.None)
        {
            return false;
        }

        var before = G.Clone();
        int changed = 0;
        if (DesignLive && G.Parts[SelPart] is { Key: "hull" } && G.Design!.HullMat != mat)
        {
            G.Design.HullMat = mat;
            ShipyardDesigns.Build(G);
            changed = 1;
        }
        else
        {
            for (int i = 0; i < G.Count; i++)
            {
                if (G.Mat[i] != 0 && G.Part[i] == SelPart && G.Mat[i] != (byte)mat)
                {
                    G.Mat[i] = (byte)mat;
                    changed++;
                }
            }
        }

        if (changed == 0)
        {
            return false;
        }

        PushUndo(before);
        Changed();
        Tell(ShipyardEdit.Paint, changed);
        return true;
    }
}
