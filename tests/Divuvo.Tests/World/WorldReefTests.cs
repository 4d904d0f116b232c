/*
 * Checks the reef's geometry against worked numbers. A placement (stern, bow and keel in metres)
 * goes into the static functions of DivuvoWorldReefProfile, which give depths, the route's heads
 * and the stretches where coral grows. Distances along the reef are multiples of a unit taken from
 * the ship's length, while several depths use a separate, clamped height scale. The expected
 * values rest on the Reef world's own definition, so a changed number there can fail tests here
 * while the profile code stays as it was.
 */
using System.Numerics;
using Divuvo.World;

namespace Divuvo.Tests.World;

/// <summary>The reef laid around the ship: its keel table, its derived depths and its route.</summary>
public sealed class WorldReefTests
{
    private static readonly DivuvoWorldReef s_reef = DivuvoWorlds.Reef.Reef!;

    /// <summary>
    /// An id in the table gives its own keel, and the match minds upper and lower case. Otherwise
    /// the keel is 0.16 of the height, at least 1 m: 20 m gives 3.2 m, while 5 m would give 0.8 m
    /// and is raised to 1 m.
    /// </summary>
    [Theory]
    [InlineData("r-m-s-titanic-faf3c6250a", 20f, 8.74f, true)]
    [InlineData("unknown-ship", 20f, 3.2f, false)]
    [InlineData("unknown-ship", 5f, 1f, false)]
    [InlineData("R-M-S-TITANIC-FAF3C6250A", 20f, 3.2f, false)]
    [InlineData(null, 20f, 3.2f, false)]
    public void TheKeelComesFromTheTableElseFromTheShipsHeight(string? id, float height, float keel, bool fromTable)
    {
        DivuvoWorldReefPlacement at = DivuvoWorldReefPlacement.ForShip(s_reef, id, 100f, height, 5f, out bool table);
        Assert.Equal(keel, at.Keel, 4);
        Assert.Equal(fromTable, table);
        Assert.Equal((-45f, 55f, 100f, 5f), (at.Stern, at.Bow, at.Length, at.Middle));
    }

    /// <summary>
    /// The unit is the ship's length, but at least 89 m. The height scale is length / 232 held
    /// between 0.6 and 1.25: 50 m gives 0.216 and is raised to 0.6, 350 m gives 1.509 and is cut to
    /// 1.25, and 270 m stays at 1.16379.
    /// </summary>
    [Theory]
    [InlineData(50f, 89f, 0.6f)]
    [InlineData(350f, 350f, 1.25f)]
    [InlineData(270f, 270f, 1.16379f)]
    public void TheReefUnitAndHeightScaleFollowTheShipsLength(float length, float unit, float scale)
    {
        var at = new DivuvoWorldReefPlacement(-length / 2, length / 2, 5f);
        Assert.Equal(unit, DivuvoWorldReefProfile.Unit(s_reef, at), 3);
        Assert.Equal(scale, DivuvoWorldReefProfile.HeightScale(s_reef, at), 4);
    }

    [Fact]
    public void ATitanicLongShipGivesTheWorkedReefDepths()
    {
        var at = new DivuvoWorldReefPlacement(-135f, 135f, 8.74f);
        float s = 270f / 232f;
        // The flat lies below the keel by 2.5 m plus a scaled 1.2 m: 8.74 + 2.5 + 1.397 = 12.637
        // m. The knoll top takes only the unscaled 2.5 m, so it is shallower.
        Assert.Equal(8.74f + 2.5f + 1.2f * s, DivuvoWorldReefProfile.Flat(s_reef, at), 4);
        Assert.Equal(11.24f, DivuvoWorldReefProfile.KnollTop(s_reef, at), 4);
        Assert.Equal(32.4f, DivuvoWorldReefProfile.Lagoon(s_reef, at), 4);
        Assert.Equal(0.6f * s, DivuvoWorldReefProfile.Crest(s_reef, at), 4);
        Assert.Equal(32.4f + 4f * s, DivuvoWorldReefProfile.DeepWater(s_reef, at), 4);
        Assert.Equal(1.5f + 4f * s + 8.74f, DivuvoWorldReefProfile.HighTideMetres(s_reef, at), 4);
        // Thousands of metres out on either side the floor is back at the lagoon's depth, not at
        // the deep water's 37.055 m.
        Assert.Equal(32.4, DivuvoWorldReefProfile.DepthAt(s_reef, at, 4999), 4);
        Assert.Equal(32.4, DivuvoWorldReefProfile.DepthAt(s_reef, at, -6000), 4);
        DivuvoWorldReefProfile.Head(s_reef, at, 1, out float x, out float top, out float half);
        Assert.Equal(135f + 0.16f * 270f, x, 3);
        Assert.True(top > 0f, "a coral head stands out of the water");
        Assert.Equal(0.045f * 270f, half, 3);
    }

    [Fact]
    public void AroundTheShipTheRouteAddsNothing()
    {
        var at = new DivuvoWorldReefPlacement(-135f, 135f, 8.74f);
        DivuvoWorldReefRoute route = s_reef.Route!;
        // The stretch the route leaves alone runs from 0.45 units behind the stern to 0.55 units
        // past the bow, here -256.5 to 283.5 m. The comparison is exact, so the delta has to be a
        // true zero and not merely small.
        for (double x = -135 - 0.45 * 270 + 0.01; x <= 135 + 0.55 * 270; x += 7.3)
        {
            Assert.Equal(0.0, DivuvoWorldReefProfile.RouteDelta(s_reef, route, at, x));
        }
        Assert.NotEqual(0.0, DivuvoWorldReefProfile.RouteDelta(s_reef, route, at, -135 - 1.2 * 270));
        Assert.NotEqual(0.0, DivuvoWorldReefProfile.RouteDelta(s_reef, route, at, 135 + 1.93 * 270));
    }

    [Fact]
    public void AnInvalidPlacementLaysNoReefAndHasNoHeads()
    {
        // Starts with an entry so that an empty list afterwards shows that the call cleared it,
        // not just that it added nothing.
        var heads = new List<Vector2> { Vector2.One };
        // One placement has its bow behind its stern, the other a keel that is not a number.
        // HeightMap throws for both, while the list and tide functions answer quietly with nothing
        // and zero.
        foreach (DivuvoWorldReefPlacement bad in new[] { new DivuvoWorldReefPlacement(10f, 5f, 3f), new DivuvoWorldReefPlacement(-5f, 5f, float.NaN) })
        {
            Assert.Equal("A reef needs the ship it is laid for",
                Assert.Throws<InvalidOperationException>(() => DivuvoWorldReefProfile.HeightMap(s_reef, bad, 100f, 2049)).Message);
            DivuvoWorldReefProfile.RouteHeads(s_reef, bad, heads);
            Assert.Empty(heads);
            heads.Add(Vector2.One);
            DivuvoWorldReefProfile.RouteCoral(s_reef, bad, heads);
            Assert.Empty(heads);
            Assert.Equal(0f, DivuvoWorldReefProfile.HighTideMetres(s_reef, bad));
        }
        // Here the placement is good and only the sample count of 1 is wrong, so the message tells
        // the two refusals apart.
        Assert.Equal("A reef needs the engine's height-map layout",
            Assert.Throws<InvalidOperationException>(() => DivuvoWorldReefProfile.HeightMap(s_reef, new(-5f, 5f, 1f), 100f, 1)).Message);
        Assert.Equal("A reef needs its world's hard floor and depth",
            Assert.Throws<InvalidOperationException>(() => DivuvoWorldPhysics.ReefFloorBytes(DivuvoWorlds.Sea, new byte[8196], new(-5f, 5f, 1f))).Message);
    }

    [Fact]
    public void TheRouteHeadsAreTheWallsThenTheAtollsAtLeastSevenAndAHalfMetresWide()
    {
        // An 88 m ship falls just short of the smallest unit, so the offsets below count in 89 m:
        // the first head lies at -44 - 147.74 = -191.74 m and the fourth at 44 + 222.5 = 266.5 m.
        var at = new DivuvoWorldReefPlacement(-44f, 44f, 6.58f);
        var heads = new List<Vector2>();
        DivuvoWorldReefProfile.RouteHeads(s_reef, at, heads);
        Assert.Equal(6, heads.Count);
        Assert.Equal(-44f - 1.66f * 89f, heads[0].X, 3);
        Assert.Equal(44f + 2.5f * 89f, heads[3].X, 3);
        Assert.All(heads, h => Assert.True(h.Y >= 7.5f));
    }

    // A 270 m ship from -135 to 135 (unit 270) and an 88 m one from -44 to 44 (unit 89, so the 7.5 m and tower-top floors
    // hold): stretch index, from x, to x.
    [Theory]
    [InlineData(270f, 0, -333.315f, -320.085f)] // the first bommie, 0.71 units astern, 0.7 of its 9.45 m half width each side
    [InlineData(270f, 1, -387.45f, -368.55f)]
    [InlineData(270f, 5, -696.6f, -526.5f)] // the wall, from behind its back to its foot
    [InlineData(270f, 6, 317.25f, 373.95f)] // the first tower, three times its 9.45 m top half round its centre
    [InlineData(270f, 8, 454.2f, 496.2f)] // the last tower's top is narrower than 7 m: the foot is three times 7 m
    [InlineData(270f, 9, 745.2f, 961.2f)] // the atoll, from its rise to its foot
    [InlineData(88f, 0, -112.44f, -101.94f)] // a bommie 3.1 m wide still grows clumps over 0.7 of 7.5 m each side
    [InlineData(88f, 8, 135.14f, 177.14f)]
    public void CoralGrowsRoundTheBommiesOverTheWallRoundTheTowersAndOverTheAtollInThatOrder(float length, int index, float from, float to)
    {
        var at = new DivuvoWorldReefPlacement(-length / 2f, length / 2f, 8.74f);
        var coral = new List<Vector2> { Vector2.One };
        DivuvoWorldReefProfile.RouteCoral(s_reef, at, coral);
        Assert.Equal(10, coral.Count);
        // A float as third argument is a tolerance in metres, unlike the whole numbers elsewhere,
        // which count decimal places.
        Assert.Equal(from, coral[index].X, 0.01f);
        Assert.Equal(to, coral[index].Y, 0.01f);
        Assert.All(coral, c => Assert.True(c.X < c.Y, $"stretch {c} runs backwards"));

        // A reef without a route grows coral only round the ship.
        var plain = new DivuvoWorldReef();
        // The list still holds the ten stretches from above, so this also shows that a reef
        // without a route clears it.
        DivuvoWorldReefProfile.RouteCoral(plain, at, coral);
        Assert.Empty(coral);
    }

    /// <summary>
    /// Input outside 0 to 1 is held at the nearer end, so callers may pass a share that has run
    /// past its range.
    /// </summary>
    [Theory]
    [InlineData(-0.5, 0)]
    [InlineData(0.5, 0.5)]
    [InlineData(1.5, 1)]
    public void SmoothStepsFromZeroToOne(double t, double expected) => Assert.Equal(expected, DivuvoWorldReefProfile.Smooth(t), 9);
}
