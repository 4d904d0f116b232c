/*
 * Pins the numeric rules of the explosive tools and the pictures they are drawn with. The rule
 * tests call static methods of DivuvoExplosiveRules with plain numbers, covering the sky carpet,
 * TNT crates and their dents, the hull landing map and sea mines; where a method needs working
 * arrays, the test hands them in. The picture tests each paint a whole sheet into a new array and
 * read pixels at places worked out from the cell rectangles. Pixel rows count from the bottom of a
 * sheet, so pictures measured from the top need a flip.
 */
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Tools.Explosives;

namespace Divuvo.Tests.Tools.Explosives;

/// <summary>The explosive tools' rules in numbers: sizes, counts, fuses, grids, depths, the mine placement search and
/// the hull landing map.</summary>
public sealed class DivuvoExplosiveRulesTests
{
    /// <summary>
    /// The rows fit 1 + floor(length / 18), held between 2 and 8: 35.9 gives 1 + 1 = 2, 36 gives 3
    /// and 126 gives 8. NaN and infinity fall to the lower limit, so a broken drag length never
    /// lays a full carpet.
    /// </summary>
    [Theory]
    [InlineData(10f, 2)]
    [InlineData(35.9f, 2)]
    [InlineData(36f, 3)]
    [InlineData(126f, 8)]
    [InlineData(500f, 8)]
    [InlineData(float.NaN, 2)]
    [InlineData(float.PositiveInfinity, 2)]
    public void ACarpetHasOneMoreBombPer18MetresOfDragFromTwoToEight(float length, int bombs) =>
        Assert.Equal(bombs, DivuvoExplosiveRules.SkyCarpetCount(length));

    /// <summary>
    /// Bomb k goes to about k * (marks - 1) / (laid - 1). With 4 marks and 3 bombs the middle one
    /// falls at 1.5 and takes mark 2. A single bomb would make that divisor 0, and it takes the
    /// last mark.
    /// </summary>
    [Theory]
    [InlineData(4, 2, new[] { 0, 3 })]
    [InlineData(4, 3, new[] { 0, 2, 3 })]
    [InlineData(4, 1, new[] { 3 })]
    [InlineData(4, 4, new[] { 0, 1, 2, 3 })]
    public void APartialCarpetSpreadsItsBombsOverTheWholeDragAndKeepsTheLastMark(int marks, int laid, int[] expected)
    {
        int[] taken = Enumerable.Range(0, laid).Select(k => DivuvoExplosiveRules.SkyCarpetMark(k, laid, marks, marks, false)).ToArray();
        Assert.Equal(expected, taken);
    }

    /// <summary>
    /// The first 50 m add 0.3 s. At that rate 500 m would take 3.8 s, so the last row shows the
    /// upper limit at work. The final argument is the number of decimals compared.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.8f)]
    [InlineData(50f, 1.1f)]
    [InlineData(500f, 2f)]
    public void ACarpetBombFallsLongerFromHigherBetween08And2Seconds(float height, float seconds) =>
        Assert.Equal(seconds, DivuvoExplosiveRules.SkyCarpetFallSeconds(height), 4);

    /// <summary>
    /// The rows fit 0.08 of the ship's length, held between 5 and 20: 100 m gives 8, 400 m would
    /// give 32 and is cut to 20, and 30 m would give 2.4 and is raised to 5. Length 0 still gives a
    /// crate of size 5.
    /// </summary>
    [Theory]
    [InlineData(30f, 5f)]
    [InlineData(100f, 8f)]
    [InlineData(400f, 20f)]
    [InlineData(0f, 5f)]
    public void ACrateIsSizedByTheShipItFallsOn(float shipLength, float size) =>
        Assert.Equal(size, DivuvoExplosiveRules.TntSizeFor(shipLength), 4);

    [Fact]
    public void ATappedCrateThrowsTenChildrenInAnInterleavedOrderAndEachChildThreeOrFourGrandchildren()
    {
        // The order is 7 * j mod 10: 0, 7, 14 → 4, 21 → 1 and so on. As 7 and 10 share no factor,
        // each child comes up exactly once, and children thrown one after the other are never
        // neighbours by number.
        Assert.Equal(new[] { 0, 7, 4, 1, 8, 5, 2, 9, 6, 3 }, Enumerable.Range(0, DivuvoExplosiveRules.TntThrows(0, 0)).Select(j => DivuvoExplosiveRules.TntThrownOrder(0, j)));
        // Generation 2 throws nothing, which ends the chain.
        Assert.Equal((4, 3, 0), (DivuvoExplosiveRules.TntThrows(1, 7), DivuvoExplosiveRules.TntThrows(1, 4), DivuvoExplosiveRules.TntThrows(2, 1)));
        // The fuse grows with the child's number, so crates of one generation go off in turn:
        // child 7 at 1.32 s, grandchild 3 at 0.67 s. Tuples compare floats exactly, hence the
        // expected values are written as sums and not rounded.
        Assert.Equal((1.2f, 0.55f + 0.11f * 7, 0.4f + 0.09f * 3), (DivuvoExplosiveRules.TntFuse(0, 5), DivuvoExplosiveRules.TntFuse(1, 7), DivuvoExplosiveRules.TntFuse(2, 3)));
    }

    /// <summary>
    /// A grid of 5 has 25 cells, one of 3 has 9 and one of 2 has 4, so a long queue makes each new
    /// hole cheaper. The rows on both sides fix the first steps at exactly 40 and 60 queued; 200
    /// and 160 only show that the coarser grid has been reached by then.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 5)]
    [InlineData(0, 39, 5)]
    [InlineData(0, 40, 3)]
    [InlineData(0, 200, 2)]
    [InlineData(1, 59, 3)]
    [InlineData(1, 60, 2)]
    [InlineData(1, 160, 1)]
    [InlineData(2, 0, 1)]
    public void AHoleGetsACoarserDentGridWhenManyDentsAreQueued(int generation, int queued, int grid) =>
        Assert.Equal(grid, DivuvoExplosiveRules.TntGridSize(generation, queued));

    [Fact]
    public void ATwoByTwoHolesBigDentIsItsLowerRightCellAndAGrandchildsHoleIsOneWideDisc()
    {
        float side = DivuvoExplosiveRules.TntHoleSide(0, 8f);
        Assert.Equal(10f, side, 4);
        // The hole is 10 wide, so a cell is 5 and its centre lies 2.5 from the middle: cell (1, 1)
        // is at (2.5, -2.5). Rows therefore count downwards while y points up.
        Assert.Equal(new Vector2(side / 4f, -side / 4f), DivuvoExplosiveRules.TntDentCell(2, side, 1, 1));
        // A grid of 5 over side 10 has cells 2 wide, and a radius of 2.8 overlaps the neighbouring
        // dents, leaving no ridges between them.
        Assert.Equal(0.28f * side, DivuvoExplosiveRules.TntDentRadius(0, 5, side), 4);
        float grand = DivuvoExplosiveRules.TntHoleSide(2, 8f);
        // With a single cell the radius is 0.6 of the side, so the disc reaches past the middle of
        // each edge but not into the corners, which lie at 0.71.
        Assert.Equal(0.6f * grand, DivuvoExplosiveRules.TntDentRadius(2, 1, grand), 4);
    }

    [Fact]
    public void TheLandingMapBridgesAOneRowGapButNotATwoRowGap()
    {
        // Column 0: rows 0, 1, (gap), 3 → top of row 3. Column 1: rows 0, (gap, gap), 3 → top of row 0.
        Vector2[] points = [new(0f, 0f), new(0f, 2f), new(0f, 6f), new(2f, 0f), new(2f, 6f)];
        // Both buffers are longer than needed; the returned column count says how many entries are
        // filled. Columns and rows are 2 m, so y = 6 is row 3 with its top at 8, and row 0 has its
        // top at 2.
        var top = new float[8];
        var rows = new ulong[8];
        int columns = DivuvoExplosiveRules.BuildLandingMap(points, top, rows, out float from);
        Assert.Equal((2, 0f), (columns, from));
        Assert.Equal(8f, top[0]);
        Assert.Equal(2f, top[1]);
    }

    /// <summary>
    /// The keel is 10 m under the surface. Rank 0 adds 13 m and gives 23, rank 1 goes 4 m deeper,
    /// rank 2 floats, and rank 3 starts the turn of three again.
    /// </summary>
    [Theory]
    [InlineData(0, 23f)]
    [InlineData(1, 27f)]
    [InlineData(2, 0f)]
    [InlineData(3, 23f)]
    public void AFieldsMinesComeDeepDeeperAndOnTheSurfaceInTurn(int rank, float sink) =>
        Assert.Equal(sink, DivuvoExplosiveRules.SeaMineFieldSink(0f, -10f, rank));

    [Fact]
    public void AFieldMinesDepthKeeps13MetresUnderTheKeelWithin16To34()
    {
        // A keel at 1 m would give 14, raised to 16; one at 40 m would give 53, cut to 34. Under
        // so deep a keel the limit wins over the 13 m of clearance, and the mine lies above the
        // keel's depth.
        Assert.Equal(16f, DivuvoExplosiveRules.SeaMineFieldSink(0f, -1f, 0));
        Assert.Equal(34f, DivuvoExplosiveRules.SeaMineFieldSink(0f, -40f, 0));
        Assert.Equal((2, 3), (DivuvoExplosiveRules.SeaMineRank(45f, 0f, 0f, 0), DivuvoExplosiveRules.SeaMineRank(900f, 60f, 0f, 1)));
    }

    [Fact]
    public void AMineTappedOverAHullSettlesAtTheNearestClearColumnAndInOpenWaterUnderTheFinger()
    {
        // Working space for the search, lent by the caller and passed on uncleared from call to
        // call.
        var bins = new bool[256];
        float open = DivuvoExplosiveRules.SeaMinePlace(100f, [], [], bins, out bool movedOpen, out bool foundOpen);
        Assert.Equal((100f, false, true), (open, movedOpen, foundOpen));
        // A hull from x = 90 to 110: the nearest column whose ±12 m holds no hull point lies 16 m past its end.
        float[] hull = Enumerable.Range(0, 21).Select(i => 90f + i).ToArray();
        float x = DivuvoExplosiveRules.SeaMinePlace(100f, hull, [], bins, out bool moved, out _);
        Assert.True(moved);
        // The result is 76 or 124, 14 m from the nearer end of the hull; the absolute value
        // accepts either side.
        Assert.Equal(24f, MathF.Abs(x - 100f));
        // Another mine 10 m from the open spot pushes the new one on, 14 m or more from it.
        float spaced = DivuvoExplosiveRules.SeaMinePlace(100f, [], [110f], bins, out _, out _);
        // The tap at 100 is only 10 m from the mine at 110, too close even with no hull about.
        Assert.True(MathF.Abs(spaced - 110f) >= 14f, $"placed at {spaced}");
    }

    [Fact]
    public void AMineWithNoClearSpotStaysUnderTheTapInsteadOfLeavingTheScreen()
    {
        // Hull points stand 1 m apart from -550 to 549, wider than the search reaches. The tap's
        // own place comes back with moved false, just as in open water, so only found tells the
        // two apart.
        float[] hull = Enumerable.Range(0, 1100).Select(i => -550f + i).ToArray();
        float x = DivuvoExplosiveRules.SeaMinePlace(0f, hull, [], new bool[256], out bool moved, out bool found);
        Assert.Equal((0f, false, false), (x, moved, found));
    }

    [Fact]
    public void AChainedMinesFuseAndColumnAndTheKickOfAMineThatStaysFollowTheirRules()
    {
        // Link 0 is the mine that starts the chain and has its own column height, checked below,
        // so the loop begins at 1. The remainder by 1 spreads the first argument over 0 to 1.
        for (int link = 1; link < 20; link++)
        {
            Assert.InRange(DivuvoExplosiveRules.SeaMineChainFuse(0.37f * link % 1f, link), 0.12f, 0.2f);
            Assert.InRange(DivuvoExplosiveRules.SeaMineColumn(0.37f * link % 1f, link), 24f, 42f);
        }

        Assert.Equal(50f, DivuvoExplosiveRules.SeaMineColumn(0.5f, 0));
        // The kick falls in a straight line to nothing at 78: 1.6 * (1 - 39 / 78) = 0.8.
        Assert.Equal((1.6f, 0.8f, 0f), (DivuvoExplosiveRules.SeaMineKick(0f), DivuvoExplosiveRules.SeaMineKick(39f), DivuvoExplosiveRules.SeaMineKick(78f)));
        Assert.Equal((10.5f, 25f), (DivuvoExplosiveRules.SeaMineReach(0f), DivuvoExplosiveRules.SeaMineReach(20f)));
    }

    [Fact]
    public void ThePaintedAtlasHasItsSolidCentreItsEmptyCellAndItsRedTarget()
    {
        var pixels = new Color32[DivuvoToolAtlas.TexturePixelCount];
        DivuvoToolAtlas.FillPixels(pixels);
        // Indices are row * 512 + column, and 64 is half a cell: this is the middle of column 2,
        // row 1. The next check reads the middle of column 3, row 3, and the one after it the
        // centre of a picture two cells wide.
        Assert.Equal(new Color32(255, 255, 255, 255), pixels[(128 + 64) * 512 + 256 + 64]);
        Assert.Equal(default, pixels[(384 + 64) * 512 + 384 + 64]);
        Color32 mark = pixels[(256 + 128) * 512 + 128];
        Assert.Equal((255, 33, 20, 255), (mark.R, mark.G, mark.B, mark.A));
        // The soft disc is clear at its rim.
        Assert.Equal(0, pixels[64 * 512 + 127].A);
    }
    /// <summary>Pixel TNT's own atlas, read where its quads sample it: the solid middle, the ribbon's strip soft
    /// across and even along, the mark's bracket in the upper left, the crate's fuse hole, a spark's head at the
    /// right, and tint cells painted white.</summary>
    [Fact]
    public void ThePixelTntAtlasPaintsEachCellWhereItsQuadsLookForIt()
    {
        var pixels = new Color32[DivuvoPixelTntArt.TexturePixelCount];
        DivuvoPixelTntArt.FillPixels(pixels);
        // Maps a place in a cell, 0 to 1 each way, to a pixel by cutting off the fraction. A u of
        // 1 falls on the first pixel past the rectangle, so the right edge is read at 0.99 or
        // 0.999.
        Color32 At(Vector4 cell, float u, float v) =>
            pixels[(int)((cell.Y + v * cell.W) * 512f) * 512 + (int)((cell.X + u * cell.Z) * 512f)];

        foreach (float u in new[] { 0f, 0.5f, 0.99f })
        {
            // With v = 1 - u the samples cross the cell diagonally, and u = 0 reads v = 1, so the
            // pixel just past the rectangle's top must be solid too.
            Assert.Equal(new Color32(255, 255, 255, 255), At(DivuvoPixelTntArt.SolidCell, u, 1f - u));
        }

        Assert.True(At(DivuvoPixelTntArt.RibbonCell, 0f, 0f).A < 40 && At(DivuvoPixelTntArt.RibbonCell, 0.999f, 0f).A < 40, "the strip is soft at its sides");
        Assert.Equal(255, At(DivuvoPixelTntArt.RibbonCell, 0.5f, 0f).A);
        Assert.Equal(pixels[63 * 512 + 300], pixels[64 * 512 + 300]);
        Assert.Equal((255, 0), (At(DivuvoPixelTntArt.BracketCell, 0.1f, 0.9f).A, At(DivuvoPixelTntArt.BracketCell, 0.9f, 0.1f).A));

        // FrontCentre is measured from the crate's middle in half widths, -1 to 1, so it is halved
        // and shifted to get a place in the cell.
        Color32 fuse = At(DivuvoPixelTntArt.CrateCell, 0.5f + 0.5f * DivuvoPixelTntArt.FrontCentre.X, 0.5f + 0.5f * DivuvoPixelTntArt.FrontCentre.Y);
        Color32 wood = At(DivuvoPixelTntArt.CrateCell, 0.3f, 0.3f);
        Assert.True(fuse.R < 60 && wood.R > 150 && wood.A == 255, $"fuse {fuse}, wood {wood}");
        Assert.Equal(0, At(DivuvoPixelTntArt.CrateCell, 0.001f, 0.001f).A);
        Assert.True(At(DivuvoPixelTntArt.SparkCell, 0.85f, 0.5f).A > At(DivuvoPixelTntArt.SparkCell, 0.15f, 0.5f).A, "a spark's head is at the right");
        foreach (Vector4 tint in new[] { DivuvoPixelTntArt.SoftCell, DivuvoPixelTntArt.RingCell, DivuvoPixelTntArt.StarCell, DivuvoPixelTntArt.JetCell, DivuvoPixelTntArt.PuffCell })
        {
            Color32 c = At(tint, 0.5f, 0.5f);
            // Alpha is left out: the colour must be white even where a shape is clear in its
            // middle.
            Assert.Equal((255, 255, 255), (c.R, c.G, c.B));
        }
    }

    /// <summary>The sky bombs' picture sheet: each picture's rectangle, a bomb's nose to the right of its fins and its
    /// middle opaque, the bomber's belly paler than its back, and nothing painted outside the three rectangles (so
    /// filtering never bleeds one picture into another).</summary>
    [Fact]
    public void TheSkyBombPicturesLieInTheirRectanglesNoseRight()
    {
        // The sheet is 1024 by 512 and v counts from the bottom, so v is 1 - (top + height) / 512:
        // the bomber's 3 + 262 gives 265. Dividing by powers of two is exact in floats, so plain
        // equality is enough.
        Assert.Equal(new Vector4(3f / 1024f, 1f - 265f / 512f, 770f / 1024f, 262f / 512f), DivuvoSkyBombArt.BomberArt);
        Assert.Equal(new Vector4(3f / 1024f, 1f - 423f / 512f, 410f / 1024f, 148f / 512f), DivuvoSkyBombArt.BombArt);
        Assert.Equal(new Vector4(419f / 1024f, 1f - 451f / 512f, 490f / 1024f, 176f / 512f), DivuvoSkyBombArt.BigBombArt);
        var pixels = new Color32[DivuvoSkyBombArt.PixelCount];
        DivuvoSkyBombArt.FillPixels(pixels);
        (int X, int Top, int W, int H)[] pictures = [(3, 3, 770, 262), (3, 275, 410, 148), (419, 275, 490, 176)];
        for (int row = 0; row < DivuvoSkyBombArt.Height; row++)
        {
            for (int x = 0; x < DivuvoSkyBombArt.Width; x++)
            {
                // The pictures are listed by their distance from the top, so the row is turned
                // over before the test. Right and lower ends are exclusive.
                int top = DivuvoSkyBombArt.Height - 1 - row;
                bool inside = pictures.Any(p => x >= p.X && x < p.X + p.W && top >= p.Top && top < p.Top + p.H);
                Assert.True(inside || pixels[row * DivuvoSkyBombArt.Width + x].A == 0, $"painted outside the pictures at {x}, {top}");
            }
        }

        // The range leaves out the bomber, which has no fins to check and is read separately
        // below.
        foreach ((int x0, int top0, int w, int h) in pictures[1..])
        {
            int row = DivuvoSkyBombArt.Height - 1 - (top0 + h / 2);
            // Reads along the picture's middle row. A u of 0.999 is the last column, 409 of 410
            // for the small bomb, and must be clear.
            Color32 At(float u) => pixels[row * DivuvoSkyBombArt.Width + x0 + (int)(u * w)];
            Assert.Equal(255, At(0.5f).A);
            Assert.Equal(255, At(0.9f).A);
            Assert.Equal(0, At(0.999f).A);
            Assert.True(At(0.1f).A > 0, "the fins are at the back, on the left");
        }

        // Here v runs up from the picture's lower edge: 0.4 is 157 rows below its top and 0.6 is
        // 104, so the first sample lies on the belly and the second on the back.
        Color32 Bomber(float u, float v) => pixels[(DivuvoSkyBombArt.Height - 1 - (3 + (int)((1f - v) * 262))) * DivuvoSkyBombArt.Width + 3 + (int)(u * 770)];
        Assert.True(Bomber(0.75f, 0.4f).G > Bomber(0.75f, 0.6f).G, "the belly is paler than the back");
        Assert.Equal(0, Bomber(0.5f, 0.02f).A);
    }
}
