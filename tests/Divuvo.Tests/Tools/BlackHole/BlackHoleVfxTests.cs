/*
 * Checks the black hole's quad layers and the atlas those quads sample. The layer tests each build
 * their own DivuvoBlackHoleVfx with null, open a frame with Begin, add quads and read the counts
 * and vertices straight from Back and Front. The atlas tests share one painted pixel array, read
 * through At, and compare fixed pixels with the cells that CellRect, PieceCell and the named
 * rectangles point to. Cells are 128 pixels square on a sheet 512 wide and 1024 high.
 */
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Tools.BlackHole;

namespace Divuvo.Tests.Tools.BlackHole;

/// <summary>The black hole's quads (transparent colours, covers, the stroke's placing, full layers, the warm-up frame)
/// and the atlas it paints (cells, pieces, the halo's peak, the empty cells).</summary>
public sealed class BlackHoleVfxTests
{
    /// <summary>
    /// Painted on first use and kept static, because xUnit makes a new instance of the class for
    /// each test. The tests only read it, so their order does not matter.
    /// </summary>
    private static readonly Lazy<Color32[]> Atlas = new(() =>
    {
        var pixels = new Color32[DivuvoBlackHoleVfx.TexturePixelCount];
        DivuvoBlackHoleVfx.FillPixels(pixels);
        return pixels;
    });

    private static Color32 At(int x, int y) => Atlas.Value[y * DivuvoBlackHoleVfx.TextureWidth + x];

    [Fact]
    public void ATransparentQuadIsNotAddedAndCoversAreClampedToTheirRange()
    {
        using var vfx = new DivuvoBlackHoleVfx(null);
        vfx.Begin();
        // Alpha 0 is refused while alpha 1, the next lowest, is taken. The refused quad uses no
        // slot, so the one after it starts at vertex 0.
        vfx.AddBack(DivuvoBlackHoleVfx.SoftCell, Vector2.Zero, Vector2.One, 0f, new Color32(255, 255, 255, 0), 1f);
        Assert.Equal(0, vfx.Back.Used);
        vfx.AddBack(DivuvoBlackHoleVfx.SoftCell, Vector2.Zero, Vector2.One, 0f, new Color32(255, 255, 255, 1), 1.7f);
        vfx.AddFront(DivuvoBlackHoleVfx.DiscCell, Vector2.Zero, Vector2.One, 0f, new Color32(0, 0, 0, 255), -0.3f);
        Assert.Equal((1, 1, 2), (vfx.Back.Used, vfx.Front.Used, vfx.QuadsDrawn));
        // Uv.Z carries the cover: 1.7 is cut to 1 and -0.3 is raised to 0.
        Assert.Equal(1f, vfx.Back.Vertices[0].Uv.Z);
        Assert.Equal(0f, vfx.Front.Vertices[3].Uv.Z);
        Vector4 disc = DivuvoBlackHoleVfx.DiscCell;
        Assert.Equal(new Vector3(disc.X + disc.Z, disc.Y + disc.W, 0f), vfx.Front.Vertices[2].Uv);
    }

    [Fact]
    public void AStrokeIsPlacedSoThatItCurvesAboutTheGivenCentre()
    {
        using var vfx = new DivuvoBlackHoleVfx(null);
        vfx.Begin();
        // At angle 0 the quad spans (8, 5) to (10, 7), so the given centre (10, 5) is its lower
        // right corner, vertex 1, and not its middle.
        vfx.AddStroke(new Vector2(10f, 5f), 2f, 0f, new Color32(255, 255, 255, 255), 0f);
        ReadOnlySpan<DivuvoBlackHoleVfx.Layer.Vertex> v = vfx.Back.Vertices;
        Assert.Equal(new Vector3(8f, 5f, 0f), v[0].Position);
        Assert.Equal(new Vector3(10f, 7f, 0f), v[2].Position);

        // Turned a quarter, the stroke's quarter circle still has its centre at the given point.
        vfx.Begin();
        vfx.AddStroke(new Vector2(10f, 5f), 2f, MathF.PI / 2f, new Color32(255, 255, 255, 255), 0f);
        Vector3 lowerRight = vfx.Back.Vertices[1].Position;
        // A distance is compared instead of exact coordinates, since the sine and cosine of a
        // quarter turn leave a rounding error.
        Assert.InRange(Vector2.Distance(new Vector2(lowerRight.X, lowerRight.Y), new Vector2(10f, 5f)), 0f, 1e-5f);
    }

    [Fact]
    public void AFullLayerDropsItsNextQuadAndTheWarmUpFrameDrawsTwoInvisibleQuads()
    {
        using var vfx = new DivuvoBlackHoleVfx(null);
        vfx.Begin();
        // The bound is inclusive, so this makes FrontQuads + 1 calls and the last one meets a full
        // layer.
        for (int i = 0; i <= DivuvoBlackHoleVfx.FrontQuads; i++)
        {
            vfx.AddFront(DivuvoBlackHoleVfx.SoftCell, new Vector2(i, 0f), Vector2.One, 0f, new Color32(255, 255, 255, 255), 0f);
        }

        Assert.Equal(DivuvoBlackHoleVfx.FrontQuads, vfx.Front.Used);
        // An empty frame after the full one must bring both counts back to 0, or old quads would
        // be drawn again.
        vfx.End();
        vfx.Begin();
        vfx.End();
        Assert.Equal((0, 0), (vfx.Front.Used, vfx.Front.Drawn));

        // Vertex 0 lies 0.05 below and left of the point. Both quads count as drawn although their
        // alpha is 0, which AddBack would refuse; the next Begin clears the flag and the count.
        vfx.WarmDraw(new Vector2(3f, 4f));
        Assert.True(vfx.WarmDrawn);
        Assert.Equal(2, vfx.QuadsDrawn);
        Assert.Equal(0, vfx.Back.Vertices[0].Colour.A);
        Assert.Equal(new Vector3(2.95f, 3.95f, 0f), vfx.Back.Vertices[0].Position);
        vfx.Begin();
        Assert.False(vfx.WarmDrawn);
        Assert.Equal(0, vfx.QuadsDrawn);
    }

    /// <summary>
    /// Negative kinds must wrap upwards: -3 gives 5, as -3 &amp; 7 does, whereas the C# remainder
    /// -3 % 8 stays -3 and could not index a table.
    /// </summary>
    [Theory]
    [InlineData(15, 7)]
    [InlineData(5, 5)]
    [InlineData(-3, 5)]
    public void PieceKindsWrapAtEight(int kind, int same)
    {
        Assert.Equal(DivuvoBlackHoleVfx.PieceAspect(same), DivuvoBlackHoleVfx.PieceAspect(kind));
    }

    [Fact]
    public void EachPieceHasItsCellWithAnOpaqueFaceAndClearCorners()
    {
        Assert.Equal(0.16f, DivuvoBlackHoleVfx.PieceAspect(7));
        Assert.Equal(DivuvoBlackHoleVfx.CellRect(1, 5), DivuvoBlackHoleVfx.PieceCell(5));
        for (int kind = 0; kind < DivuvoBlackHoleVfx.PieceKinds; kind++)
        {
            // Pieces fill rows 4 and 5, four to a row. Kind 5 has column 5 & 3 = 1 and row 4 + 5 /
            // 4 = 5, so its cell starts at (128, 640).
            int x = (kind & 3) * 128, y = (4 + kind / 4) * 128;
            Assert.True(At(x + 64, y + 64).A == 255, $"piece {kind} has no opaque face");
            Assert.True(At(x, y).A == 0 && At(x + 127, y + 127).A == 0, $"piece {kind} fills its cell's corners");
        }
    }

    [Fact]
    public void TheAtlasPaintsItsCellsWhereTheRectanglesPointAndLeavesTheSpareCellsEmpty()
    {
        Assert.Equal(new Color32(255, 255, 255, 255), At(192, 192));
        Vector4 solid = DivuvoBlackHoleVfx.SolidCell;
        Assert.Equal(new Color32(255, 255, 255, 255), At((int)((solid.X + solid.Z / 2f) * 512f), (int)((solid.Y + solid.W / 2f) * 1024f)));

        // The accretion ring is empty within r < 0.55 and bright within it; the spare cells hold nothing.
        Assert.Equal(default, At(128, 896));
        // The ring's picture is two cells wide with its centre at (128, 896), so r = 1 is 128
        // pixels: 60 pixels is r = 0.47, inside the hole, and 90 is r = 0.70.
        Assert.Equal(default, At(128 + 60, 896));
        Assert.True(At(128 + 90, 896).A > 60, "the accretion ring is missing at r = 0.7");
        Assert.Equal(default, At(2 * 128 + 64, 3 * 128 + 64));
        Assert.Equal(default, At(3 * 128 + 64, 3 * 128 + 64));

        // The halo's alpha peaks at r = 0.6: sharp inside, slow outside.
        int peak = 64;
        // Walks right from the middle of the halo's cell; the strict comparison keeps the first of
        // equal maxima.
        for (int j = 64; j < 128; j++)
        {
            peak = At(3 * 128 + j, 64).A > At(3 * 128 + peak, 64).A ? j : peak;
        }

        // Half a pixel is added to measure from the pixel's centre: peak 102 gives 102.5 / 64 - 1
        // = 0.60. The range below accepts peaks 101 to 103.
        float r = (peak + 0.5f) / 64f - 1f;
        Assert.InRange(r, 0.58f, 0.62f);
        Assert.True(At(3 * 128 + peak - 8, 64).A < At(3 * 128 + peak + 8, 64).A, "the halo is not sharper inside its peak");
    }
}
