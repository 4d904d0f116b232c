using Divuvo.Shipyard.Model;
using Divuvo.Shipyard.View;

namespace Divuvo.Tests.Shipyard.View;

/// <summary>The painted parts' tiles come in the order of the ship's hull style: its own parts, then other styles'
/// (the drawn parts among them), then the common ones in catalogue order, then ids the catalogue does not know.</summary>
[Collection("ShipDataStatics")]
public sealed class ShipyardPartOrderTests
{
    [Fact]
    public void TheTilesRankByStyleThenByTheirPlaceInTheCatalogue()
    {
        Dictionary<string, int> order = ShipyardPartOrder.ManifestOrder();
        ShipyardArtPart[] common = [.. ShipyardArt.Parts.Where(p => p is { IsHull: false, style: "common" })];
        Assert.True(common.Length >= 2, "the catalogue has common parts");
        string drawn = "d:tier?len=24&decks=2&front=round&back=slope&look=cruise";

        foreach (string? style in (string?[])[null, "liner", "common"])
        {
            int a = ShipyardPartOrder.Rank(common[0].id, style, order), b = ShipyardPartOrder.Rank(common[1].id, style, order);
            Assert.True(a < b, $"for style {style ?? "none"} the catalogue's order of the common parts holds ({a}, {b})");
            Assert.True(ShipyardPartOrder.Rank("no-such-part", style, order) >= 30000, "an unknown id comes last");
        }

        // For a liner: the drawn parts (a style of their own) before the common ones; for the common style itself,
        // its parts first.
        Assert.True(ShipyardPartOrder.Rank(drawn, "liner", order) < ShipyardPartOrder.Rank(common[0].id, "liner", order));
        Assert.True(ShipyardPartOrder.Rank(common[^1].id, "common", order) < ShipyardPartOrder.Rank(drawn, "common", order));
        Assert.Equal(order[common[0].id], ShipyardPartOrder.Rank(common[0].id, "common", order));
    }
}
