using Divuvo.Presentation.World;
using Divuvo.World;

namespace Divuvo.Tests.Presentation.World;

/// <summary>The floe atlas painted for a field the game ships no picture of: one slab of ice per cell, standing in the
/// water at the field's waterline, so a floe cut from its cell floats where the field puts its waterline.</summary>
public sealed class WorldFloeArtTests
{
    private static byte Alpha(byte[] pixels, int width, int x, int y) => pixels[4 * (y * width + x) + 3];

    [Fact]
    public void EachCellHoldsASlabAcrossItsWaterlineWithClearSkyAboveAndDeepWaterBelow()
    {
        DivuvoWorldFloeField field = DivuvoWorlds.Antarctica.Floes!;
        byte[] pixels = DivuvoWorldFloeArt.Paint(field, out int width, out int height);
        // Four by two cells, 256 wide and as tall as the field's aspect (1.25) makes them.
        Assert.Equal((1024, 640), (width, height));
        int cellHeight = height / field.Rows;
        for (int cell = 0; cell < field.Columns * field.Rows; cell++)
        {
            // Cells count from the top row; pixel rows run from the bottom of the picture.
            int x0 = cell % field.Columns * DivuvoWorldFloeArt.CellWidth, y0 = (field.Rows - 1 - cell / field.Columns) * cellHeight;
            int middle = x0 + DivuvoWorldFloeArt.CellWidth / 2, water = y0 + (int)(field.Waterline * cellHeight);
            Assert.True(Alpha(pixels, width, middle, water + 2) == 255, $"cell {cell}: no ice just above the waterline");
            Assert.True(Alpha(pixels, width, middle, water - 4) > 128, $"cell {cell}: no foot just under the waterline");
            Assert.True(Alpha(pixels, width, middle, y0 + cellHeight - 2) == 0, $"cell {cell}: ice at the top of the cell");
            Assert.True(Alpha(pixels, width, middle, y0 + 1) == 0, $"cell {cell}: ice at the bottom of the cell");
            Assert.True(Alpha(pixels, width, x0 + 1, water) == 0, $"cell {cell}: the slab runs into the next cell on the left");
            Assert.True(Alpha(pixels, width, x0 + DivuvoWorldFloeArt.CellWidth - 2, water) == 0, $"cell {cell}: the slab runs into the next cell on the right");
        }
    }

    [Fact]
    public void TheBlastShardsAreNarrowerThanTheWholeFloes()
    {
        DivuvoWorldFloeField field = DivuvoWorlds.Antarctica.Floes!;
        byte[] pixels = DivuvoWorldFloeArt.Paint(field, out int width, out int height);
        int cellHeight = height / field.Rows;
        int Span(int cell)
        {
            int x0 = cell % field.Columns * DivuvoWorldFloeArt.CellWidth, y = (field.Rows - 1 - cell / field.Columns) * cellHeight + (int)(field.Waterline * cellHeight) + 2;
            int n = 0;
            for (int k = 0; k < DivuvoWorldFloeArt.CellWidth; k++)
            {
                n += Alpha(pixels, width, x0 + k, y) > 128 ? 1 : 0;
            }
            return n;
        }

        int narrowestFloe = Enumerable.Range(0, field.FloeCells).Min(Span);
        int widestShard = Enumerable.Range(field.FloeCells, field.Columns * field.Rows - field.FloeCells).Max(Span);
        Assert.True(widestShard < narrowestFloe, $"a shard {widestShard} px wide against a floe of {narrowestFloe} px");
    }
}
