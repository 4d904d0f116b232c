using System.Numerics;
using Divuvo.Catalogue;
using Divuvo.Presentation;
using Divuvo.Tests.ShipData;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Presentation;

/// <summary>The material class under a point: the nearest point over both ships within 1 m, the last one found tried first.</summary>
[Collection("ShipDataStatics")]
public sealed class ShipMaterialLookupTests : IDisposable
{
    private const float Metal = 0x20 / 255f;
    private const float Wood = 0x60 / 255f;
    private readonly MemoryShipResources _resources = new();
    private readonly IDivuvoShipResources _previous = DivuvoMaterialClasses.Resources;

    public ShipMaterialLookupTests()
    {
        DivuvoMaterialClasses.ResetForTests();
        DivuvoMaterialClasses.Resources = _resources;
        _resources.Texts["NativeData/materials_structural"] = """
            {"version": 1, "rows": [
              {"key": "#202020", "voice": "Metal", "role": "Hull"},
              {"key": "#606060", "voice": "Wood", "role": "Hull"}
            ]}
            """;
    }

    public void Dispose()
    {
        DivuvoMaterialClasses.Resources = _previous;
        DivuvoMaterialClasses.ResetForTests();
    }

    // The primary ship is metal from x = 0 to 4; the secondary is wood from x = 6 to 10; both at y = 0.
    private static readonly ShipRenderVertex[] Primary = Row(0f, Metal);
    private static readonly ShipRenderVertex[] Secondary = Row(6f, Wood);

    [Theory]
    [InlineData(1.2f, 0.3f, DivuvoMaterialClasses.Metal, 0, 1)]
    [InlineData(7.9f, -0.2f, DivuvoMaterialClasses.Wood, 1, 2)]
    [InlineData(4.7f, 0f, DivuvoMaterialClasses.Metal, 0, 4)]
    [InlineData(5.6f, 0f, DivuvoMaterialClasses.Wood, 1, 0)]
    [InlineData(12f, 0f, -1, -1, -1)]
    [InlineData(2f, 1.01f, -1, -1, -1)]
    public void TheNearestPointOverBothShipsWithinAMetreGivesTheClass(float x, float y, int expected, int ship, int index)
    {
        var lookup = new DivuvoShipMaterialLookup();
        Assert.Equal(expected, lookup.FindShipMaterialNear(7, new Vector2(x, y), Primary, Primary.Length, Secondary, Secondary.Length));
        Assert.Equal((ship, index), (lookup.CachedShip, lookup.CachedIndex));
    }

    [Fact]
    public void TheRememberedPointAnswersWhileCloseAndANewSessionOrAFarPointScansAgain()
    {
        var lookup = new DivuvoShipMaterialLookup();
        Assert.Equal(-1, lookup.FindShipMaterialNear(null, new Vector2(1f, 0f), Primary, Primary.Length, Secondary, Secondary.Length));
        Assert.Equal(DivuvoMaterialClasses.Metal, lookup.FindShipMaterialNear(7, new Vector2(4.1f, 0f), Primary, Primary.Length, Secondary, Secondary.Length));
        Assert.Equal((0, 4), (lookup.CachedShip, lookup.CachedIndex));

        // 5.5 m is 1.5 m from the remembered metal point: a fresh scan finds the wood at 6.
        Assert.Equal(DivuvoMaterialClasses.Wood, lookup.FindShipMaterialNear(7, new Vector2(5.5f, 0f), Primary, Primary.Length, Secondary, Secondary.Length));
        Assert.Equal((1, 0), (lookup.CachedShip, lookup.CachedIndex));
        // 5.45 m is 0.45 m from the remembered wood point and 1.45 m from the metal: the remembered point answers.
        Assert.Equal(DivuvoMaterialClasses.Wood, lookup.FindShipMaterialNear(7, new Vector2(5.45f, 0.1f), Primary, Primary.Length, Secondary, Secondary.Length));

        // The secondary ship is gone: its remembered point is out of range and a scan finds nothing within a metre.
        Assert.Equal(-1, lookup.FindShipMaterialNear(7, new Vector2(5.9f, 0f), Primary, Primary.Length, Secondary, 0));
        Assert.Equal((-1, -1), (lookup.CachedShip, lookup.CachedIndex));

        // The position count limits the usable points of a ship.
        Assert.Equal(-1, lookup.FindShipMaterialNear(8, new Vector2(4f, 0f), Primary, 3, [], 0));
        Assert.Equal(DivuvoMaterialClasses.Metal, lookup.FindShipMaterialNear(8, new Vector2(2.9f, 0f), Primary, 3, [], 0));
    }

    private static ShipRenderVertex[] Row(float x0, float grey)
    {
        var row = new ShipRenderVertex[5];
        for (int i = 0; i < row.Length; i++)
        {
            row[i] = new ShipRenderVertex { X = x0 + i, Y = 0f, ColorR = grey, ColorG = grey, ColorB = grey, ColorA = 1f };
        }
        return row;
    }
}
