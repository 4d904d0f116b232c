using Divuvo.Shipyard.Analytics;
using Divuvo.Shipyard.Draw.Drawn;
using Divuvo.Shipyard.Model;
using Divuvo.Shipyard.View.Wheels;

namespace Divuvo.Tests.Shipyard.View.Wheels;

/// <summary>A placed part is counted under the wheel item it came from: a picture part by its item (offered or
/// retired), a drawn part by the nearest item of its family (its ends, funnel colour, flags or gun mount must match;
/// length, height or guns then choose, a look of its own weighing far more), else by its kind.</summary>
public sealed class ShipyardWheelItemKeysTests
{
    private static string Drawn(string kind, Action<ShipyardDrawn.Part> set)
    {
        var p = new ShipyardDrawn.Part { Kind = kind };
        set(p);
        return ShipyardDrawn.PartId(p);
    }

    public static TheoryData<string, string?, string> Ids => new()
    {
        { "no id", "", "unknown" },
        { "an offered picture part", "funny_lighthouse", "lighthouse" },
        { "a retired picture part", "cargo_hatch_cover", "hatch_cover" },
        { "a part no item knows", "someone_elses_crane", "someone_elses_crane" },
        { "a drawn id that does not read", "d:hull?t=1", "drawn" },
        { "a short wooden deckhouse", Drawn("tier", p => { p.Len = 6; p.Look = "wood"; }), "hut" },
        { "a long plain deckhouse", Drawn("tier", p => p.Len = 30), "tier" },
        { "a short plain deckhouse, the look outweighing the length", Drawn("tier", p => p.Len = 5), "tier" },
        { "a deckhouse with a round front", Drawn("tier", p => { p.Front = "round"; p.Len = 19; p.Look = "deco"; }), "tier_round" },
        { "a thin buff funnel", Drawn("funnel", p => { p.W = 3.6f; p.Hgt = 10; }), "funnel_thin" },
        { "a red funnel", Drawn("funnel", p => { p.Color = "red"; p.W = 6; p.Hgt = 12; }), "funnel_red" },
        { "a two-gun mount", Drawn("turret", p => { p.W = 8; p.Th = 3; p.Barrel = 9; p.Guns = 2; }), "turret2" },
        { "a gun mount no item has", Drawn("turret", p => { p.W = 11; p.Th = 3; p.Barrel = 9; }), "turret" },
        { "a tall flagged mast", Drawn("mast", p => { p.Flag = true; p.Hgt = 17; }), "mast_tall" },
    };

    [Theory]
    [MemberData(nameof(Ids))]
    public void APartIsCountedUnderTheItemItCameFrom(string part, string? id, string key)
    {
        Assert.True(key == ShipyardWheelItemKeys.WItemKeyOf(id), part + ": " + ShipyardWheelItemKeys.WItemKeyOf(id));
        // Asked again, the answer is the one kept.
        Assert.Same(ShipyardWheelItemKeys.WItemKeyOf(id), ShipyardWheelItemKeys.WItemKeyOf(id));
    }

    [Fact]
    public void TheLaunchLineCountsPartsByTheirItems()
    {
        var grid = new ShipyardGrid(84, 44) { Design = new ShipyardDesign() };
        foreach (string id in new[] { "funny_lighthouse", Drawn("tier", p => { p.Len = 5; p.Look = "wood"; }), Drawn("tier", p => { p.Len = 4; p.Look = "wood"; }) })
        {
            grid.Design.Parts.Add(new ShipyardPlaced { Id = id });
        }

        Assert.Equal("hut*2,lighthouse", DivuvoShipyardAnalytics.PartKeys(grid, out string? more));
        Assert.Null(more);
    }
}
