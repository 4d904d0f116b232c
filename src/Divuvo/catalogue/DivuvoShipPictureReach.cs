using System.Numerics;

namespace Divuvo.Catalogue;

/// <summary>
/// How far a ship's exterior picture reaches past its cells. A ship's points draw only their own cells, and its
/// picture coordinates run over its grid of cells; a yard ship wears part pictures that stand out of that grid or
/// cover cells that are no structure (a flag flying above its mast head, an anchor on the deck, a roof over a thin
/// pillar), so its picture is painted over the larger box and drawn over those cells on their own.
/// Units are cells of the ship's grid: x from the grid's left edge, y up from its bottom edge, as a point's
/// picture coordinates run (U × <see cref="GridWidth"/>, V × <see cref="GridHeight"/>).
/// </summary>
public sealed record DivuvoShipPictureReach
{
    public DivuvoShipPictureReach(int gridWidth, int gridHeight, int left, int bottom, int width, int height, IReadOnlyList<(int X, int Y)> cells)
    {
        ArgumentNullException.ThrowIfNull(cells);
        if (gridWidth < 1 || gridHeight < 1 || left > 0 || bottom > 0 || left + width < gridWidth || bottom + height < gridHeight)
        {
            throw new ArgumentException("A picture's reach must hold the ship's grid of " + gridWidth + "x" + gridHeight
                + " cells; it was " + width + "x" + height + " from (" + left + ", " + bottom + ")");
        }
        GridWidth = gridWidth;
        GridHeight = gridHeight;
        Left = left;
        Bottom = bottom;
        Width = width;
        Height = height;
        Cells = cells;
    }

    /// <summary>The ship's grid, cells across and up.</summary>
    public int GridWidth { get; }

    public int GridHeight { get; }

    /// <summary>The picture's left edge, cells (0 or less).</summary>
    public int Left { get; }

    /// <summary>The picture's bottom edge, cells (0 or less).</summary>
    public int Bottom { get; }

    /// <summary>The picture's size, cells.</summary>
    public int Width { get; }

    public int Height { get; }

    /// <summary>The cells with no structure that the picture covers, each by its lower left corner.</summary>
    public IReadOnlyList<(int X, int Y)> Cells { get; }

    /// <summary>Where a point's picture coordinate falls in the picture: xy scale, zw offset.</summary>
    public Vector4 UvTransform => new((float)GridWidth / Width, (float)GridHeight / Height, -(float)Left / Width, -(float)Bottom / Height);
}
