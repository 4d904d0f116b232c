using Divuvo.Hud.Layout;
using Divuvo.Hud.Tools;
using Divuvo.Tools;
using Divuvo.Features;

namespace Divuvo.Tests.Hud;

public sealed class QuickSlotChooserRuleTests
{
    [Theory]
    [InlineData(16, 10, 16)]
    [InlineData(28, 10, 28)]
    [InlineData(40, 16, 40)] // the acid cloud: the dock holds it, so the chooser keeps it too
    [InlineData(-1, 10, 10)]
    [InlineData(51, 10, 10)]
    [InlineData(33, 10, 10)] // the stress meter is no player tool
    public void AStoredChoiceTheDockWouldRefuseFallsBack(int stored, int fallback, int expected) =>
        Assert.Equal(expected, DivuvoReferenceCatalogQuickSlots.ValidId(stored, fallback));

    [Theory]
    [InlineData("Saw", (int)DivuvoToolSelection.Saw)]
    [InlineData("BeamCutter", (int)DivuvoToolSelection.BeamCutter)]
    [InlineData("saw", -1)]
    [InlineData("NoSuchTool", -1)]
    [InlineData("99", -1)]
    [InlineData(null, -1)]
    public void AnEntryNamesItsToolByItsStableId(string? stableId, int expected) =>
        Assert.Equal(expected, DivuvoReferenceCatalogQuickSlots.ResolveToolId(stableId));

    [Fact]
    public void GridCellsFillTheirAreaWithTheSpacingBetween()
    {
        Assert.Equal(new System.Numerics.Vector2(100f, 50f),
            DivuvoHudGridFit.CellSizeFor(new System.Numerics.Vector2(430f, 164f), new System.Numerics.Vector2(10f, 7f), 4, 3));
        // A window too small for the spacing still gives cells of a pixel, not negative ones.
        Assert.Equal(new System.Numerics.Vector2(1f, 1f),
            DivuvoHudGridFit.CellSizeFor(new System.Numerics.Vector2(5f, 5f), new System.Numerics.Vector2(10f, 10f), 4, 3));
    }
}
