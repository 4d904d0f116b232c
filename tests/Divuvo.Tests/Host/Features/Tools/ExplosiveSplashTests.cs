using System.Numerics;
using Divuvo.Host;
using Divuvo.Tools.Host;
using Divuvo.Tools.SkyBombs;
using Divuvo.World.Beasts;
using Divuvo.Tools.PixelTnt;
using Divuvo.Presentation.Effects;

namespace Divuvo.Tests.Host;

/// <summary>What the explosives give the splash layers, on the running sea 300 m off the ship: pixel TNT's fireballs
/// (none afloat, the second one a tenth of a second later, the small crates' ones held back when crowded or on the low
/// tier), the fireballs of fire blasts, and the water columns of a sky bomb that falls into the sea and of a sea
/// fountain.</summary>
[Collection("ShipDataStatics")]
public sealed class ExplosiveSplashTests
{
    public static TheoryData<string, byte, bool, int, bool, int, int> Crates => new()
    {
        // name, generation, afloat, fireballs already live, low tier; fireballs after the blast, and after 0.1 s more
        { "a first crate on deck, then its second fireball", 0, false, 0, false, 1, 2 },
        { "a first crate afloat raises none", 0, true, 0, false, 0, 0 },
        { "a first crate on the low tier has no second", 0, false, 0, true, 1, 1 },
        { "a child while fewer than 12 are live", 1, false, 11, false, 12, 12 },
        { "a child when 12 are live", 1, false, 12, false, 12, 12 },
        { "a grandchild when 10 are live", 2, false, 10, false, 10, 10 },
        { "a child on the low tier", 1, false, 0, true, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Crates))]
    public void ATntCrateRaisesItsFireballsWhereTheRulesAllow(string _, byte gen, bool afloat, int live, bool low, int after, int later)
    {
        using var harness = OpenSeaHost.Start(out DivuvoHost host, out Vector2 origin);
        host.ToolWorld.LowTierForced = low ? 1 : 0;
        host.PixelTnt.EnsurePixelTnt();
        DivuvoDarazodozSplash fireball = host.PixelTnt.Fireball!;
        Assert.Equal((DivuvoToolSplashes.TntFireballName, 49), (fireball.Name, fireball.SortingOrder));
        for (int i = 0; i < live; i++)
        {
            fireball.AddBook(origin + new Vector2(0f, 30f), 1f, 30f, DivuvoDarazodozSplash.FireballStyle);
        }

        var cube = new DivuvoPixelTnt.TntCube
        {
            State = afloat ? DivuvoPixelTnt.TntState.Afloat : DivuvoPixelTnt.TntState.Resting, Gen = gen, Root = 20f, Size = 20f, At = origin + new Vector2(0f, afloat ? 0f : 3f),
            Seed = 0.3f, Ship = -1, Vertex = -1,
        };
        host.PixelTnt.ExplodeTntCube(ref cube);
        Assert.Equal(after, fireball.Count);

        host.PixelTnt.StepTntBlasts(0.1f);
        Assert.Equal(later, fireball.Count);
        if (gen == 0 && after == 1)
        {
            // The charge's hole side times the reach over four: 4 with no fresh blasts about, one step less on the low
            // tier. The crate is the liner's, drawn four times the smallest, but it holds the same charge.
            float side = Divuvo.Tools.Explosives.DivuvoExplosiveRules.TntHoleSide(0, Divuvo.Tools.Explosives.DivuvoExplosiveRules.TntChargeRoot);
            float reach = low ? 3f : 4f;
            fireball.Step(0f, 1f, Vector4.One);
            Assert.Equal(side * (reach / 4f * 0.92f) / 0.8f, fireball.Texels[0].Z, 3);
            Assert.Equal(0.95f, Life(fireball, 0), 2);
        }
    }

    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 2)]
    public void AFireBlastRisesInFireballsAndOnlyAnAccentedOneInThree(bool accent, int fireballs)
    {
        using var harness = OpenSeaHost.Start(out DivuvoHost host, out Vector2 origin);
        host.ToolWorld.LowTierForced = 0;
        host.ToolWorld.Blasts.Add(origin + new Vector2(0f, 10f), 8f, 0, accent);
        DivuvoDarazodozSplash layer = host.ToolWorld.Splashes.Fireball!;
        Assert.Equal((DivuvoToolSplashes.SkyBombFireballName, 49, 1), (layer.Name, layer.SortingOrder, layer.Count));
        layer.Step(0f, 1f, Vector4.One);
        Assert.Equal((origin.Y + 10f + 0.45f * 8f, 8f / 0.8f), (layer.Texels[0].Y, layer.Texels[0].Z));

        host.SkyBombs.StepSkyBombs(0.1f);
        Assert.Equal(2, layer.Count);
        host.SkyBombs.StepSkyBombs(0.15f);
        Assert.Equal(fireballs, layer.Count);

        host.ToolWorld.Blasts.Add(origin, 8f, 3, accent);
        Assert.Equal(fireballs, layer.Count);
    }

    [Fact]
    public void ASingleSkyBombInTheSeaThrowsUpA56MetreColumnOfTheSeaBeastsLayer()
    {
        using var harness = OpenSeaHost.Start(out DivuvoHost host, out Vector2 origin);
        var bomb = new DivuvoSkyBomb { State = DivuvoSkyBombState.Falling, Mark = origin, AnchorShip = -1, AnchorVertex = -1 };
        host.SkyBombs.MissSkyBomb(ref bomb);

        DivuvoDarazodozSplash column = host.ToolWorld.Splashes.Sea!;
        Assert.Equal((DivuvoDarazodozSplash.DefaultName, 39, 1), (column.Name, column.SortingOrder, column.Count));
        column.Step(0f, 1f, Vector4.One);
        Assert.Equal((56f / 2.8875f, DivuvoDarazodozSplash.ColumnStyle), (column.Texels[0].Z, (uint)column.Texels[1].X));
        Assert.Equal(1f, column.Texels[1].W);

        host.SkyBombs.Clear();
        Assert.Equal(0, column.Count);
    }

    [Fact]
    public void ASeaFountainThrowsUpAColumnOfItsHeightFromTheSeaUnderIt()
    {
        using var harness = OpenSeaHost.Start(out DivuvoHost host, out Vector2 origin);
        // Asked for 5 m over the sea: the column still stands on the surface.
        Assert.True(host.ToolFountain(origin + new Vector2(0f, 5f), 30f, sound: false));

        DivuvoDarazodozSplash column = host.ToolWorld.Splashes.Sea!;
        Assert.Equal((DivuvoDarazodozSplash.DefaultName, 1), (column.Name, column.Count));
        column.Step(0f, 1f, Vector4.One);
        Assert.Equal((origin.Y, 30f / 2.8875f, DivuvoDarazodozSplash.ColumnStyle), (column.Texels[0].Y, column.Texels[0].Z, (uint)column.Texels[1].X));
        Assert.Equal(2f, Life(column, 0), 2);
        Assert.Contains(host.ToolWorld.Blasts.Slots, b => b.Kind == 2 && b.Radius == 30f && b.At == origin);
    }

    private static float Life(DivuvoDarazodozSplash layer, int i)
    {
        // Progress is age over life, so a hundredth of a second of a fresh splash's age tells its life.
        layer.Step(0.01f, 1f, Vector4.One);
        return 0.01f / layer.Texels[2 * i].W;
    }
}
