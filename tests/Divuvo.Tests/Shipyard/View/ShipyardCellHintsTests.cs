/*
 * Checks the coloured cell overlay drawn over the ship: water, leaks, freshly fixed cells and the
 * section view. Holed builds a leaking ship, ShipyardCellHints.Fill paints one colour per grid
 * cell into an array, and the tests read chosen cells back. Fill is given its times as arguments,
 * so no clock or window is needed.
 */
using Divuvo.Shipyard.Draw;
using Divuvo.Shipyard.Model;
using Divuvo.Shipyard.View;
using Divuvo.Tests.Shipyard.Model;

namespace Divuvo.Tests.Shipyard.View;

[Collection(DrawnCacheCollection.Name)]
public class ShipyardCellHintsTests
{
    /// <summary>A floating box with its bottom plate cut open under the water, estimated.</summary>
    private static (ShipyardWork Work, int Behind) Holed()
    {
        // Estimate must follow the cut, since it finds the leaks from the cells as they are then.
        // The cell at Height - 5, next to the one erased at Height - 4, becomes the leak.
        ShipyardWork work = ShipyardEstimateTests.Box(30, 4);
        ShipyardGrid g = work.G;
        work.PushUndo();
        work.Tool = ShipyardTool.Erase;
        Assert.True(work.PaintAt(30, g.Height - 4, null));
        work.Estimate();
        int behind = g.At(30, g.Height - 5);
        Assert.Contains(behind, work.Est.Leaks);
        return (work, behind);
    }

    [Fact]
    public void AFreshEstimateShowsTheWetCellsAndPulsesTheLeaksAndAnEditHidesBoth()
    {
        (ShipyardWork work, int behind) = Holed();
        var px = new Rgba32[work.G.Count];
        // A wet cell that is also a leak takes the leak's colour, so one that is only wet is
        // picked.
        int wet = work.Est.Wet.First(i => !work.Est.Leaks.Contains(i));

        var alphas = new HashSet<byte>();
        for (double now = 0; now < 1.3; now += 0.05)
        {
            // The last argument is the age of a fix; 100 s is long past its flash, which keeps
            // that colour out of this test.
            ShipyardCellHints.Fill(px, work, now, 100);
            Assert.Equal(new Rgba32(70, 170, 255, 92), px[wet]);
            Assert.Equal((255, 176, 32), (px[behind].R, px[behind].G, px[behind].B));
            Assert.InRange(px[behind].A, 140, 230);
            alphas.Add(px[behind].A);
        }

        Assert.True(alphas.Max() - alphas.Min() > 60, "the leak pulses over a round: " + string.Join(", ", alphas.Order()));

        work.Changed();
        // The same array is filled again, so this also shows that old colours are wiped.
        ShipyardCellHints.Fill(px, work, 0, 100);
        Assert.Equal(default, px[wet]);
        Assert.Equal(default, px[behind]);
    }

    /// <summary>
    /// The flash climbs evenly to 178 at 0.25 s, so 0.1 s gives 0.4 * 178 = 71; then it sinks more
    /// slowly, to 109 at 1 s and nothing by 2.19 s.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0)]
    [InlineData(0.1, 71)]
    [InlineData(0.125, 89)]
    [InlineData(0.25, 178)]
    [InlineData(1.0, 109)]
    [InlineData(2.19, 0)]
    [InlineData(2.3, 0)]
    public void TheCellsAFixChangedFlashUpAndFadeOut(double age, int alpha)
    {
        (ShipyardWork work, _) = Holed();
        List<int> fixedCells = work.FixLeaks();
        Assert.NotEmpty(fixedCells);
        var px = new Rgba32[work.G.Count];

        ShipyardCellHints.Fill(px, work, 0, age);
        Assert.All(fixedCells, i => Assert.Equal(alpha, px[i].A));
        // At alpha 0 the colour is left unchecked, as it cannot be seen.
        Assert.All(fixedCells, i => Assert.True(alpha == 0 || px[i] == new Rgba32(255, 240, 200, (byte)alpha), $"cell {i}: {px[i]}"));
    }

    [Fact]
    public void TheSectionShowsFilledCellsDarkerThanRoomsAndLeavesTheSkinClear()
    {
        ShipyardWork work = ShipyardEstimateTests.Box(30, 4);
        work.XRay = true;
        var px = new Rgba32[work.G.Count];
        ShipyardCellHints.Fill(px, work, 0, 100);
        ShipyardGrid g = work.G;
        for (int i = 0; i < g.Count; i++)
        {
            Rgba32 expected = g.Mat[i] == 0 || g.Kind[i] == (byte)ShipyardKind.Skin ? default
                : g.Kind[i] == (byte)ShipyardKind.Fill ? new Rgba32(120, 170, 205, 200) : new Rgba32(170, 200, 220, 150);
            Assert.Equal(expected, px[i]);
        }

        // Without at least one filled cell the loop would pass and never test the darker colour.
        Assert.Contains(px, p => p.A == 200);
    }
}
