/*
 * Paints small grids and reads single pixels back to pin down outlines, insets, portholes,
 * windows, corner cuts and the waterline. A picture is a flat RGBA array of grid size times pixels
 * per cell, so most coordinates here are cell * size + offset. The yard and game variants differ
 * in how they treat a cell's outer edge. The water height is given in grid rows, and NaN means no
 * water.
 */
using Divuvo.Shipyard.Draw;
using Divuvo.Shipyard.Model;

namespace Divuvo.Tests.Shipyard;

public class ShipyardPainterTests
{
    private static (byte R, byte G, byte B, byte A) At(byte[] rgba, int w, int x, int y)
    {
        // Four bytes to a pixel, rows from the top.
        int k = 4 * (y * w + x);
        return (rgba[k], rgba[k + 1], rgba[k + 2], rgba[k + 3]);
    }

    [Fact]
    public void AnEmptyGridGivesATransparentBlackPicture()
    {
        // 84 and 44 cells at 16 pixels give 1344 by 704. With no ship there is no colour to
        // spread, so even the colour bytes stay zero.
        var rgba = ShipyardPainter.Paint(new ShipyardGrid(84, 44), out int w, out int h, 16, PaintFor.Game, 30);
        Assert.Equal((1344, 704), (w, h));
        Assert.All(rgba, b => Assert.Equal(0, b));
        Assert.Empty(ShipyardPainter.Paint(new ShipyardGrid(0, 0), out _, out _, 8, PaintFor.Yard, double.NaN));
    }

    [Fact]
    public void WrongBuffersAreRefusedBeforeAnythingIsWritten()
    {
        var grid = new ShipyardGrid(4, 4);
        // The right size for 16 cells of 8 by 8 pixels at 4 bytes each, so the bool buffer is the
        // one that gets refused. The 7 is a marker that a partial paint or a clear would
        // overwrite.
        var rgba = new byte[4 * 4 * 4 * 64];
        rgba[0] = 7;
        var ex = Assert.Throws<ArgumentException>(() => ShipyardPainter.PaintInto(grid, rgba, new bool[10], 8, PaintFor.Yard, double.NaN, false));
        Assert.Equal("Shipyard picture buffers", ex.Message);
        Assert.Equal(7, rgba[0]);
    }

    [Fact]
    public void AnIsolatedHullCellIsOutlinedOnEverySideAndInsetForTheGame()
    {
        var g = new ShipyardGrid(3, 3);
        int hull = g.PartId("hull", 0x808080);
        // The cell covers pixels 16 to 31 both ways, with empty cells all round it.
        g.SetCell(1, 1, ShipyardMat.Steel, hull, 0);
        var yard = ShipyardPainter.Paint(g, out int w, out _, 16, PaintFor.Yard, double.NaN);
        var game = ShipyardPainter.Paint(g, out _, out _, 16, PaintFor.Game, double.NaN);
        // No cuts: the corners stay. Yard: a 2-px dark band inside every side.
        Assert.Equal(255, At(yard, w, 16, 16).A);
        // Pixel 17 is the second of the dark band and 18 the first inside it; the + 1 leaves room
        // for rounding.
        Assert.True(At(yard, w, 16 + 1, 24).R < At(yard, w, 16 + 2, 24).R * 0.6 + 1);
        Assert.True(At(yard, w, 24, 16 + 1).R < At(yard, w, 24, 16 + 2).R * 0.6 + 1);
        // Game: the outer 4 pixels are gone on every side, the outline sits just inside them.
        for (int k = 0; k < 4; k++)
        {
            // Pixels 16 to 19 and 28 to 31 are clear, which makes 20 the first solid one.
            Assert.Equal(0, At(game, w, 16 + k, 24).A);
            Assert.Equal(0, At(game, w, 31 - k, 24).A);
            Assert.Equal(0, At(game, w, 24, 16 + k).A);
            Assert.Equal(0, At(game, w, 24, 31 - k).A);
        }
        Assert.Equal(255, At(game, w, 20, 24).A);
    }

    [Fact]
    public void PortholesWindowsAndEndCutsHaveTheirSizesAtSixteenPixels()
    {
        var g = new ShipyardGrid(12, 8);
        int deck = g.PartId("deck", 0xA97C50), hull = g.PartId("hull", 0x203040), super = g.PartId("super", 0xF0F0F0);
        for (int c = 2; c <= 9; c++)
        {
            g.SetCell(c, 3, ShipyardMat.Wood, deck, 0);
            for (int r = 4; r <= 6; r++)
            {
                g.SetCell(c, r, ShipyardMat.Steel, hull, 0);
            }
        }
        for (int r = 1; r <= 2; r++)
        {
            g.SetCell(4, r, ShipyardMat.Steel, super, 0);
        }

        g.SetCell(10, 4, ShipyardMat.Steel, hull, 0); // an end cell with one neighbour
        var px = ShipyardPainter.Paint(g, out int w, out _, 16, PaintFor.Yard, double.NaN);

        // Porthole of radius 3 centred in cell (3, 4): row v - deckTop = 1, u + v even ... use cell (4, 4).
        int cx = 4 * 16 + 8, cy = 4 * 16 + 8;
        // The centre is (72, 72), so column 75 is still lit and 76 is not.
        Assert.Equal((0xFF, 0xE9, 0xAA, 255), At(px, w, cx + 3, cy));
        Assert.NotEqual((0xFF, 0xE9, 0xAA, 255), At(px, w, cx + 4, cy));
        // Superstructure window 9 × 5 at (+3, +5) in cell (4, 2), whose upper neighbour is filled.
        Assert.Equal((0x28, 0x38, 0x48, 255), At(px, w, 4 * 16 + 3, 2 * 16 + 5));
        // The window covers columns 67 to 75 and rows 37 to 41. The first two checks take opposite
        // corners, the next two the pixels just past its right and lower edges.
        Assert.Equal((0x28, 0x38, 0x48, 255), At(px, w, 4 * 16 + 11, 2 * 16 + 9));
        Assert.NotEqual((0x28, 0x38, 0x48, 255), At(px, w, 4 * 16 + 12, 2 * 16 + 9));
        Assert.NotEqual((0x28, 0x38, 0x48, 255), At(px, w, 4 * 16 + 3, 2 * 16 + 10));
        // The one-neighbour end cell loses both corners away from its neighbour (size 12).
        int ex = 10 * 16, ey = 4 * 16;
        Assert.Equal(0, At(px, w, ex + 15, ey).A);
        Assert.Equal(0, At(px, w, ex + 15, ey + 15).A);
        // Ten pixels along the top edge from the cut corner, still within the 12. The check after
        // it, on the side of the neighbour at (9, 4), must stay solid.
        Assert.Equal(0, At(px, w, ex + 5, ey).A);
        Assert.Equal(255, At(px, w, ex + 1, ey + 8).A);
    }

    [Fact]
    public void ATrimCellKeepsItsColourAcrossTheWaterAndTwoToneCellsSplit()
    {
        var g = new ShipyardGrid(6, 6);
        int hull = g.PartId("hull", 0x101010, 0xC02020, 0x2020C0);
        for (int c = 0; c < 6; c++)
        {
            for (int r = 0; r < 6; r++)
            {
                // Column 0 gets tone 2, the blue second trim; the other columns get tone 0, which
                // is the base colour above the water and the red first trim below.
                g.SetCell(c, r, ShipyardMat.Canvas, hull, c == 0 ? 2 : 0);
            }
        }

        // Water at row 3 is pixel row 24, so the samples in cell rows 1 and 4 lie clear of the
        // line on either side. The margins below leave room for shading.
        var px = ShipyardPainter.Paint(g, out int w, out _, 8, PaintFor.Yard, 3);
        var above = At(px, w, 3, 1 * 8 + 4);
        var below = At(px, w, 3, 4 * 8 + 4);
        Assert.True(above.B > above.R + 40 && below.B > below.R + 40, "tone 2 keeps its blue trim on both sides of the water");
        var upper = At(px, w, 3 * 8 + 4, 1 * 8 + 4);
        var lower = At(px, w, 3 * 8 + 4, 4 * 8 + 4);
        Assert.True(lower.R > upper.R + 30, "two-tone cells take the first trim below the water");
    }

    [Fact]
    public void WithoutAWaterRowThereIsNoWaterline()
    {
        var g = new ShipyardGrid(8, 8);
        int hull = g.PartId("hull", 0x203040, 0x802020);
        for (int c = 1; c < 7; c++)
        {
            for (int r = 1; r < 7; r++)
            {
                g.SetCell(c, r, ShipyardMat.Steel, hull, 0);
            }
        }

        // Counts pixels of the waterline's exact colour, which neither hull colour matches.
        int LinePixels(double water)
        {
            var px = ShipyardPainter.Paint(g, out _, out _, 8, PaintFor.Yard, water);
            int n = 0;
            for (int i = 0; i < px.Length; i += 4)
            {
                if (px[i] == 0xF1 && px[i + 1] == 0xEC && px[i + 2] == 0xE2)
                {
                    n++;
                }
            }

            return n;
        }
        Assert.Equal(0, LinePixels(double.NaN));
        // Row 4.5 crosses the hull, which fills rows 1 to 6.
        Assert.True(LinePixels(4.5) > 0);
    }

    [Fact]
    public void TwoPicturesOfTheSameGridAreByteForByteEqual()
    {
        // Painting must depend on the grid and arguments alone; a fractional water row is part of
        // the check.
        var g = Pictures.SampleShip();
        var a = ShipyardPainter.Paint(g, out _, out _, 16, PaintFor.Game, 33.4);
        var b = ShipyardPainter.Paint(g, out _, out _, 16, PaintFor.Game, 33.4);
        Assert.Equal(a, b);
    }

    [Fact]
    public void BleedingSpreadsShipColourIntoTransparentPixels()
    {
        var g = new ShipyardGrid(3, 3);
        g.SetCell(1, 1, ShipyardMat.Steel, g.PartId("deck", 0x808080), 0);
        var px = ShipyardPainter.Paint(g, out int w, out _, 4, PaintFor.Yard, double.NaN);
        // The cell starts at pixel 4, so this is two pixels outside it. Were its colour black,
        // smooth scaling would draw a dark fringe round the ship.
        var outside = At(px, w, 2, 6);
        Assert.Equal(0, outside.A);
        Assert.True(outside.R > 0, "the transparent border carries a nearby colour");
    }

    [Fact]
    public void CellsWithAMissingPartShowTheFallbackColour()
    {
        var g = new ShipyardGrid(1, 1);
        // Part 9 was never added to this grid, so the cell's paint must come from the fallback
        // rather than a failed lookup.
        g.SetCell(0, 0, ShipyardMat.Steel, 9, 0);
        Assert.Equal(0x8D99A6u, g.PaintOf(0));
        var px = ShipyardPainter.Paint(g, out _, out _, 4, PaintFor.Yard, double.NaN);
        // Pixel 5 of a picture 4 wide is (1, 1), inside the cell; index 3 is its alpha.
        Assert.Equal(255, px[4 * 5 + 3]);
    }
}
