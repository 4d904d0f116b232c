namespace Divuvo.Shipyard.Model;

/// <summary>The shipyard's cell grid: parallel layers indexed by c + r·Width, row 0 at the top.</summary>
public sealed class ShipyardGrid
{
    public const int RowsBefore22Oct = 27;
    public const int RowsAdded = 17;
    public const int DefaultHeight = RowsBefore22Oct + RowsAdded;

    /// <summary>Colour shown for a cell whose part record is missing.</summary>
    public const uint MissingPartColour = 0x8D99A6;

    /// <summary>The part layer is a byte, so a grid can name at most this many parts.</summary>
    public const int MaxParts = 255;

    public readonly int Width;
    public readonly int Height;
    public readonly byte[] Mat;
    public readonly byte[] Kind;
    public readonly byte[] Part;
    public readonly byte[] Tone;
    public readonly uint[] Col;
    public readonly bool[] Hand;

    /// <summary>Part records; index 0 is unused so that part index 0 means "no part".</summary>
    public readonly List<ShipyardPart?> Parts = [null];
    public ShipyardKit? Kit;
    public ShipyardDesign? Design;
    public string Name = "";

    public ShipyardGrid(int width, int height)
    {
        if (width < 0 || height < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "Shipyard grid size must not be negative");
        }

        Width = width;
        Height = height;
        int n = width * height;
        Mat = new byte[n];
        Kind = new byte[n];
        Part = new byte[n];
        Tone = new byte[n];
        Col = new uint[n];
        Hand = new bool[n];
    }

    public int Count => Mat.Length;
    public int EngineWidth => 2 * Width;
    public int EngineHeight => 2 * Height;

    public int At(int c, int r) => c + r * Width;

    public bool InGrid(int c, int r) => c >= 0 && r >= 0 && c < Width && r < Height;

    public bool Filled(int c, int r) => InGrid(c, r) && Mat[c + r * Width] != 0;

    /// <summary>Index (from 1) of the first part with that key, -1 when none.</summary>
    public int PartKey(string key)
    {
        for (int i = 1; i < Parts.Count; i++)
        {
            if (Parts[i] is { } p && string.Equals(p.Key, key, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Index of the part with that key, added with the given colours when absent.</summary>
    public int PartId(string key, uint main = MissingPartColour, params uint[] trims)
    {
        int at = PartKey(key);
        if (at > 0)
        {
            return at;
        }
        // The part layer stores a byte; an index past it would wrap round onto another part.
        if (Parts.Count > MaxParts)
        {
            throw new InvalidOperationException("Shipyard grid holds the most parts it can: " + MaxParts);
        }

        Parts.Add(new ShipyardPart(key, main, trims));
        return Parts.Count - 1;
    }

    /// <summary>Sets a cell's material, part and tone; clears its paint and kind. Ignored outside.</summary>
    public void SetCell(int c, int r, ShipyardMat mat, int part, int tone)
    {
        if (!InGrid(c, r))
        {
            return;
        }

        int i = c + r * Width;
        Mat[i] = (byte)mat;
        Part[i] = (byte)Math.Clamp(part, 0, 255);
        Tone[i] = (byte)Math.Clamp(tone, 0, 255);
        Col[i] = 0;
        Kind[i] = 0;
    }

    /// <summary>The colour 0xRRGGBB shown for cell i.</summary>
    public uint PaintOf(int i)
    {
        if (Col[i] != 0)
        {
            return Col[i] & 0xFFFFFF;
        }

        int pi = Part[i];
        if (pi <= 0 || pi >= Parts.Count || Parts[pi] is not { } p)
        {
            return MissingPartColour;
        }

        int tone = Tone[i];
        if (tone == 0)
        {
            return (p.Painted ? p.Paint : p.Main) & 0xFFFFFF;
        }

        return (tone <= p.Trims.Length ? p.Trims[tone - 1] : p.Main) & 0xFFFFFF;
    }

    /// <summary>A filled cell whose edge meets an empty cell or the grid's border: it faces the sea or the air.</summary>
    public bool Exposed(int i)
    {
        int c = i % Width, r = i / Width;
        return !Filled(c - 1, r) || !Filled(c + 1, r) || !Filled(c, r - 1) || !Filled(c, r + 1);
    }

    /// <summary>A filled cell beside open structure: water comes through that structure to its edge, so the room
    /// behind is closed off by plate, as a deck under a deckhouse is.</summary>
    public bool BesideOpen(int i)
    {
        int c = i % Width, r = i / Width;
        return IsOpen(c - 1, r) || IsOpen(c + 1, r) || IsOpen(c, r - 1) || IsOpen(c, r + 1);
    }

    private bool IsOpen(int c, int r) => Filled(c, r) && Kind[c + r * Width] == (byte)ShipyardKind.Open;

    /// <summary>Lays out one cell's shape: plating where it meets the outside or open structure, fill within; open
    /// structure stays open and an empty cell has no kind.</summary>
    public void LayCell(int i)
    {
        if (Mat[i] == 0)
        {
            Kind[i] = (byte)ShipyardKind.None;
            return;
        }

        if (Kind[i] is (byte)ShipyardKind.Open or (byte)ShipyardKind.Bulkhead or (byte)ShipyardKind.Door)
        {
            return;
        }

        Kind[i] = (byte)(Exposed(i) || BesideOpen(i) ? ShipyardKind.Skin : ShipyardKind.Fill);
    }

    /// <summary>Lays out every cell's shape.</summary>
    public void LayAll()
    {
        for (int i = 0; i < Mat.Length; i++)
        {
            LayCell(i);
        }
    }

    /// <summary>Empties every cell and forgets parts, kit, design and name.</summary>
    public void Clear()
    {
        Array.Clear(Mat);
        Array.Clear(Kind);
        Array.Clear(Part);
        Array.Clear(Tone);
        Array.Clear(Col);
        Array.Clear(Hand);
        Parts.Clear();
        Parts.Add(null);
        Kit = null;
        Design = null;
        Name = "";
    }

    /// <summary>Number of filled cells.</summary>
    public int CellCount
    {
        get
        {
            int n = 0;
            foreach (byte m in Mat)
            {
                if (m != 0)
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>The box of filled cells (inclusive), or false when the grid is empty.</summary>
    public bool Bounds(out int c0, out int r0, out int c1, out int r1)
    {
        c0 = Width;
        r0 = Height;
        c1 = -1;
        r1 = -1;
        for (int r = 0; r < Height; r++)
        {
            for (int c = 0; c < Width; c++)
            {
                if (Mat[c + r * Width] == 0)
                {
                    continue;
                }

                c0 = Math.Min(c0, c);
                c1 = Math.Max(c1, c);
                r0 = Math.Min(r0, r);
                r1 = Math.Max(r1, r);
            }
        }

        return c1 >= 0;
    }

    /// <summary>Same cells, parts, kit, design and name.</summary>
    public bool SameAs(ShipyardGrid other)
    {
        if (other.Width != Width || other.Height != Height || other.Name != Name || other.Parts.Count != Parts.Count)
        {
            return false;
        }

        for (int i = 1; i < Parts.Count; i++)
        {
            if (!ShipyardPart.Same(Parts[i], other.Parts[i]))
            {
                return false;
            }
        }

        return Mat.AsSpan().SequenceEqual(other.Mat) && Kind.AsSpan().SequenceEqual(other.Kind)
            && Part.AsSpan().SequenceEqual(other.Part) && Tone.AsSpan().SequenceEqual(other.Tone)
            && Col.AsSpan().SequenceEqual(other.Col) && Hand.AsSpan().SequenceEqual(other.Hand)
            && ShipyardKit.Same(Kit, other.Kit) && ShipyardDesign.Same(Design, other.Design);
    }

    public ShipyardGrid Clone()
    {
        var g = new ShipyardGrid(Width, Height);
        g.CopyFrom(this);
        return g;
    }

    /// <summary>Copies every layer and record of a grid of the same size.</summary>
    public void CopyFrom(ShipyardGrid other)
    {
        if (other.Width != Width || other.Height != Height)
        {
            throw new ArgumentException("Shipyard grids differ in size: " + other.Width + "x" + other.Height + " into " + Width + "x" + Height);
        }

        if (ReferenceEquals(other, this))
        {
            return;
        }

        other.Mat.CopyTo(Mat, 0);
        other.Kind.CopyTo(Kind, 0);
        other.Part.CopyTo(Part, 0);
        other.Tone.CopyTo(Tone, 0);
        other.Col.CopyTo(Col, 0);
        other.Hand.CopyTo(Hand, 0);
        Parts.Clear();
        foreach (var p in other.Parts)
        {
            Parts.Add(p?.Clone());
        }

        Kit = other.Kit?.Clone();
        Design = other.Design?.Clone();
        Name = other.Name;
    }
}
