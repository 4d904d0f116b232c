using Divuvo.Shipyard.Draw;
using Divuvo.Shipyard.Model;

namespace Divuvo.Tests.Shipyard.Model;

/// <summary>A design's picture on the board: the part of the grid it is drawn over holds every item with room
/// around it, a picture of part of that area is the same as the same pixels of a picture of the whole grid (at
/// whatever engine cell it starts, the steel's seams and the wood's grain not shifted), and each part shows in its own paint
/// or in the paint a swatch gave its record in the grid.</summary>
[Collection(DrawnCacheCollection.Name)]
public class ShipyardDesignPictureTests
{
    private const int Density = 16;

    [Theory]
    [InlineData("liner")]
    [InlineData("tug")]
    public void ADesignsPictureHoldsItsItemsAndCutsLikeThePictureOfTheWholeGrid(string style)
    {
        var work = new ShipyardWork();
        work.StartDesign(ShipyardDesigns.FleetDesign(style, work.G.Width)!, "Test");
        ShipyardGrid g = work.G;
        ShipyardLayout layout = work.Layout()!;
        (int x, int y, int w, int h) = ShipyardDesigns.RenderArea(g, layout);
        Assert.True(x >= 0 && y >= 0 && x + w <= g.EngineWidth && y + h <= g.EngineHeight, $"({x}, {y}, {w}, {h}) outside the grid");
        foreach (ShipyardItem item in layout.Items)
        {
            Assert.True(x <= MathF.Floor(item.X) - 2 && y <= MathF.Floor(item.Y) - 2 && x + w >= MathF.Ceiling(item.X + item.W) + 2
                && y + h >= MathF.Ceiling(item.Y + item.H) + 2, $"item {item.Part} at ({item.X}, {item.Y}, {item.W}, {item.H}) not held by ({x}, {y}, {w}, {h})");
        }

        int gw = g.EngineWidth * Density;
        byte[] whole = ShipyardDesigns.Render(g, layout, Density, 0, 0, g.EngineWidth, g.EngineHeight, PaintFor.Yard);
        // The area itself, and one that starts halfway through a grid cell and stops short of the area's end.
        foreach ((int ax, int ay, int aw, int ah) in new[] { (x, y, w, h), (x + 1, y + 3, w - 4, h - 5) })
        {
            byte[] part = ShipyardDesigns.Render(g, layout, Density, ax, ay, aw, ah, PaintFor.Yard);
            Assert.Equal(aw * Density * ah * Density * 4, part.Length);
            for (int py = 0; py < ah * Density; py++)
            {
                int from = ((ay * Density + py) * gw + ax * Density) * 4;
                if (!part.AsSpan(py * aw * Density * 4, aw * Density * 4).SequenceEqual(whole.AsSpan(from, aw * Density * 4)))
                {
                    Assert.Fail($"row {py} of the picture of ({ax}, {ay}, {aw}, {ah}) differs from the whole grid's");
                }
            }
        }

        // Every item shows in the picture; a part painted red shows red where it was not.
        foreach (ShipyardItem item in layout.Items)
        {
            Assert.True(Opaque(whole, gw, item) > 0, $"item {item.Part} ({item.Sprite?.W} × {item.Sprite?.H}) drawn nowhere");
        }

        ShipyardItem first = layout.Items.First(i => i.Part >= 0);
        int redBefore = Red(whole, gw, first);
        g.Design!.Parts[first.Part].Paint = ShipyardSpritePixels.PaintedBit | 0xC4372C;
        byte[] painted = ShipyardDesigns.Render(g, ShipyardDesigns.Layout(g), Density, 0, 0, g.EngineWidth, g.EngineHeight, PaintFor.Yard);
        Assert.True(Red(painted, gw, first) > redBefore + Opaque(whole, gw, first) / 2, "a part painted red does not show red");

        // A swatch of the Paint step paints the chosen hull's or part's record in the grid: its picture takes it.
        ShipyardItem hull = layout.Hull!;
        ShipyardItem second = layout.Items.Last(i => i.Part >= 0);
        foreach ((ShipyardItem item, string record) in new[] { (hull, "hull"), (second, ShipyardDesigns.PlacedKey(g.Design.Parts[second.Part].Id, second.Part)) })
        {
            work.SelPart = g.PartKey(record);
            Assert.True(work.SelPart > 0, "no grid record " + record);
            int greenBefore = Green(painted, gw, item);
            Assert.True(work.SetPartColor(0x2E7D4F));
            painted = ShipyardDesigns.Render(g, work.Layout(), Density, 0, 0, g.EngineWidth, g.EngineHeight, PaintFor.Yard);
            Assert.True(Green(painted, gw, item) > greenBefore + Opaque(whole, gw, item) / 3, $"{record} painted green does not show green");
        }
    }

    /// <summary>The area: two engine cells round the hand-laid cells, within the grid; with nothing to hold, one
    /// engine cell two in from the grid's far corner.</summary>
    [Theory]
    [InlineData(-1, -1, 166, 86, 1, 1)]
    [InlineData(10, 5, 18, 8, 6, 6)]
    [InlineData(0, 0, 0, 0, 4, 4)]
    [InlineData(83, 43, 164, 84, 4, 4)]
    public void TheAreaHoldsTheHandLaidCellsWithinTheGrid(int c, int r, int x, int y, int w, int h)
    {
        var g = new ShipyardGrid(84, 44);
        if (c >= 0)
        {
            g.SetCell(c, r, ShipyardMat.Steel, 1, 0);
            g.Hand[g.At(c, r)] = true;
        }

        Assert.Equal((x, y, w, h), ShipyardDesigns.RenderArea(g, null));
    }

    private static int Opaque(byte[] rgba, int width, ShipyardItem item) => Count(rgba, width, item, (_, _, _, a) => a > 0);

    private static int Green(byte[] rgba, int width, ShipyardItem item) => Count(rgba, width, item, (r, g, b, a) => a > 0 && g > r + 20 && g > b + 10);

    private static int Red(byte[] rgba, int width, ShipyardItem item) => Count(rgba, width, item, (r, g, b, a) => a > 0 && r > g + 40 && r > b + 40);

    private static int Count(byte[] rgba, int width, ShipyardItem item, Func<byte, byte, byte, byte, bool> test)
    {
        int n = 0, height = rgba.Length / 4 / width;
        for (int py = Math.Max(0, (int)(item.Y * Density)); py < Math.Min(height, (int)((item.Y + item.H) * Density)); py++)
        {
            for (int px = Math.Max(0, (int)(item.X * Density)); px < Math.Min(width, (int)((item.X + item.W) * Density)); px++)
            {
                int o = (py * width + px) * 4;
                n += test(rgba[o], rgba[o + 1], rgba[o + 2], rgba[o + 3]) ? 1 : 0;
            }
        }

        return n;
    }
}
