using System.Numerics;
using Divuvo.Hud.God;

namespace Divuvo.Tests.Hud.God;

/// <summary>The god-mode page's sums: the cards' size on a layer (three whole-unit columns, 1.08 times as high as
/// wide, shorter when the rows would not fit, never below the floor) and the pill's width between its narrowest and
/// the room the panel's title leaves.</summary>
public sealed class GodModePageLayoutTests
{
    public static TheoryData<string, float, float, int, float, float, float> Cells => new()
    {
        // Six cards on a tall layer: two rows of 304 × 328 (328.32 rounded), far inside the 655 that would fit.
        { "tall layer", 1000f, 1600f, 6, 44f, 304f, 328f },
        // A short layer: the rows would fit only 107 high, so the cards keep their floor and the list scrolls.
        { "short layer", 1000f, 600f, 6, 44f, 304f, 180f },
        // Between the two, the fit decides: (800 − 99 − 22 − 44 − 18 − 88 − 19) / 2 = 255.
        { "fit decides", 1000f, 800f, 6, 44f, 304f, 255f },
        // Seven cards make three rows: (1000 − 99 − 22 − 44 − 18 − 88 − 38) / 3 = 230.
        { "three rows", 1000f, 1000f, 7, 44f, 304f, 230f },
    };

    [Theory]
    [MemberData(nameof(Cells))]
    public void CardsTakeTheirShapeUntilTheRowsNoLongerFitAndNeverGoBelowTheFloor(string scene, float width, float height, int cards, float section, float cellWidth, float cellHeight)
    {
        Assert.True(DivuvoGodModePageView.CellSize(width, height, cards, section) == new Vector2(cellWidth, cellHeight), scene);
    }

    public static TheoryData<string, float, float, float, float> Pills => new()
    {
        // Label 100 wide on a pill of the full 88 chrome: 100 + 82 + 52 = 234.
        { "label asks", 100f, 1000f, 40f, 234f },
        // A short label still gets the narrowest pill.
        { "short label", 20f, 1000f, 40f, 220f },
        // A long label takes what the title leaves: 1000 − 126 − 300 − 24 = 550.
        { "title leaves room", 900f, 1000f, 300f, 550f },
        // A title so wide that little is left still leaves the pill its narrowest width.
        { "wide title", 900f, 1000f, 900f, 220f },
    };

    [Theory]
    [MemberData(nameof(Pills))]
    public void ThePillIsAsWideAsItsLabelAsksWithinItsNarrowestAndTheRoomLeft(string scene, float label, float layer, float titleRight, float expected)
    {
        Assert.True(MathF.Abs(DivuvoGodModePageView.PillWidthFor(label, layer, titleRight, 126f, 1f) - expected) < 1e-3f, scene);
    }
}
