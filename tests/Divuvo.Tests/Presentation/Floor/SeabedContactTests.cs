using Divuvo.Presentation;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Presentation;

/// <summary>
/// How hull points striking the floor become contacts and contacts become impacts: a contact's speed comes from
/// the point's height at its last visit, only points coming down from clear of the silt count, lone slow contacts
/// and echoes of a just-reported impact make nothing, and the scan budget follows the recent contacts.
/// </summary>
public sealed class SeabedContactTests
{
    private static readonly OceanFloorSlice[] Flat = FlatFloor();

    [Theory]
    [InlineData(0.50f, 0.30f, 4, 3.2f)]
    [InlineData(0.50f, 0.30f, 49, float.NaN)]
    [InlineData(0.35f, -5.00f, 1, float.NaN)]
    [InlineData(0.6875f, 0.3125f, 10, 2.4f)]
    [InlineData(0.5f, 0.25f, 8, float.NaN)]
    public void AContactsSpeedIsTheDropSinceTheLastVisitAndALoneSlowOneMakesNoImpact(float before, float after, int ticks, float speed)
    {
        var impacts = new DivuvoSeabedImpacts();
        ShipRenderVertex[] point = [new() { X = 5f, Y = before }];
        Update(impacts, 10, point);
        point[0].Y = after;
        Update(impacts, 10 + (ulong)ticks, point);
        if (float.IsNaN(speed))
        {
            Assert.Equal(0, impacts.ImpactCount);
            return;
        }
        DivuvoSeabedImpact impact = Assert.Single(Impacts(impacts));
        Assert.Equal(speed, impact.Speed, 4);
        Assert.Equal((speed - 1.2f) / 5.8f, impact.Strength, 4);
        Assert.Equal(0.5f, impact.Spread);
        Assert.Equal(new System.Numerics.Vector2(5f, 0f), impact.Position);
    }

    [Fact]
    public void ContactsWithinFourMetresOfTheFastestGroupAndTheRestSeedTheirOwn()
    {
        var impacts = new DivuvoSeabedImpacts();
        // The point at 10 falls fastest; 15 lies more than 4 m from it and makes its own impact (fast enough alone).
        ShipRenderVertex[] points = [new() { X = 10f, Y = 2f }, new() { X = 12f, Y = 1f }, new() { X = 15f, Y = 1f }];
        Update(impacts, 10, points);
        points[0].Y = points[1].Y = points[2].Y = 0f;
        Update(impacts, 11, points);
        DivuvoSeabedImpact[] found = Impacts(impacts);
        Assert.Equal(2, found.Length);
        Assert.Equal((2, 128f), (found[0].Contacts, found[0].Speed));
        Assert.Equal((10f * 128f + 12f * 64f) / 192f, found[0].Position.X, 4);
        Assert.Equal(1f, found[0].Spread);
        Assert.Equal((1, 15f), (found[1].Contacts, found[1].Position.X));
    }

    [Fact]
    public void AFullContactListKeepsTheFastest()
    {
        var impacts = new DivuvoSeabedImpacts();
        var points = new ShipRenderVertex[DivuvoSeabedImpacts.ContactCapacity + 2];
        for (int i = 0; i < points.Length; i++)
        {
            points[i] = new ShipRenderVertex { X = i * 10f - 200f, Y = 1f };
        }
        Update(impacts, 10, points, finish: false);
        for (int i = 0; i < points.Length; i++)
        {
            // Speeds 64 (1 m in a tick) for all but the last two: one slower (dropped), one faster (kept).
            points[i].Y = i == points.Length - 2 ? 0.2f : i == points.Length - 1 ? -1f : 0f;
        }
        Update(impacts, 11, points, finish: false);
        DivuvoSeabedImpacts.Contact[] held = impacts.Contacts.ToArray();
        Assert.Equal(DivuvoSeabedImpacts.ContactCapacity, held.Length);
        Assert.Contains(held, c => c.Speed == 128f);
        Assert.DoesNotContain(held, c => c.Speed < 64f);
    }

    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(0.9f, false)]
    public void AWeakerImpactAtTheSameSpotJustAfterIsAnEcho(float second, bool echo)
    {
        var impacts = new DivuvoSeabedImpacts();
        // The first point strikes at strength 0.5; the second, half a metre on, 0.2 s (13 ticks) later.
        ShipRenderVertex[] points = [new() { X = 5f, Y = Above(0.5f, 16) }, new() { X = 5.5f, Y = 50f }];
        Update(impacts, 84, points);
        points[0].Y = 0.1f;
        points[1].Y = Above(second, 13);
        Update(impacts, 100, points);
        Assert.Single(Impacts(impacts));
        points[1].Y = 0.1f;
        Update(impacts, 113, points);
        Assert.Equal(echo ? 0 : 1, impacts.ImpactCount);
    }

    [Fact]
    public void TheSameTickIsScannedOnceAndARewindForgetsThePointsHistory()
    {
        var impacts = new DivuvoSeabedImpacts();
        ShipRenderVertex[] point = [new() { X = 5f, Y = 1f }];
        Update(impacts, 10, point);
        Assert.False(impacts.Begin(1, 10, Flat, Flat.Length, 1));
        Assert.True(impacts.Begin(1, 5, Flat, Flat.Length, 1));
        point[0].Y = 0f;
        impacts.Scan(0, point, 1, 7, 1);
        impacts.Finish(5 / 64.0);
        Assert.Equal(0, impacts.ImpactCount);
    }

    [Theory]
    [InlineData(300, 1, false, 1, 256)]
    [InlineData(300, 3, true, 1, 300)]
    [InlineData(2000, 5, false, 1, 1001)]
    [InlineData(9000, 1, true, 1, 3001)]
    [InlineData(9000, 1, true, 3, 1365)]
    public void TheBudgetTurnsThroughAShipFasterAfterAContact(int points, int ticks, bool recentContact, int approaching, int budget)
    {
        var impacts = new DivuvoSeabedImpacts();
        if (recentContact)
        {
            Strike(impacts, 100, 0.5f);
        }
        else
        {
            Update(impacts, 100, [new() { X = 5f, Y = 50f }]);
        }
        Assert.True(impacts.Begin(1, 100 + (ulong)ticks, Flat, Flat.Length, 1));
        Assert.Equal(budget, impacts.BudgetFor(points, approaching));
    }

    [Fact]
    public void TheSiltIsReadBetweenEvenlySpacedSamplesAndIsNaNWithoutAFloor()
    {
        var impacts = new DivuvoSeabedImpacts();
        Assert.True(float.IsNaN(impacts.SiltAt(0f)));
        OceanFloorSlice[] slope = [new() { X1 = 0f, X2 = 10f, SiltY1 = -10f, SiltY2 = -20f }, new() { X1 = 10f, X2 = 20f, SiltY1 = -20f, SiltY2 = -40f }];
        Assert.True(impacts.Begin(1, 1, slope, 2, 1));
        Assert.Equal((-10f, -15f, -30f, -40f, -40f), (impacts.SiltAt(-5f), impacts.SiltAt(5f), impacts.SiltAt(15f), impacts.SiltAt(20f), impacts.SiltAt(99f)));
        Assert.False(impacts.Approaches(0, 0f, 0.5f, 20f), "the lowest point is more than 10 m above the highest silt");
        Assert.True(impacts.Approaches(0, 0f, 0f, 20f));
    }

    // A single point falling onto the silt over 16 ticks with the speed that gives the strength asked for.
    private static void Strike(DivuvoSeabedImpacts impacts, ulong tick, float strength)
    {
        ShipRenderVertex[] point = [new() { X = 5f, Y = Above(strength, 16) }];
        Update(impacts, tick - 16, point);
        point[0].Y = 0.1f;
        Update(impacts, tick, point);
    }

    // The height from which a point reaching 0.1 m after the given ticks strikes at the given strength.
    private static float Above(float strength, int ticks) => 0.1f + (1.2f + 5.8f * strength) * ticks / 64f;

    private static void Update(DivuvoSeabedImpacts impacts, ulong tick, ShipRenderVertex[] points, bool finish = true)
    {
        Assert.True(impacts.Begin(1, tick, Flat, Flat.Length, 1));
        Assert.True(impacts.Approaches(0, -200f, 0f, 300f));
        impacts.Scan(0, points, points.Length, 7, points.Length);
        if (finish)
        {
            impacts.Finish(tick / 64.0);
        }
    }

    private static DivuvoSeabedImpact[] Impacts(DivuvoSeabedImpacts impacts)
    {
        var found = new DivuvoSeabedImpact[impacts.ImpactCount];
        for (int i = 0; i < found.Length; i++)
        {
            found[i] = impacts.ImpactAt(i);
        }
        return found;
    }

    // Silt at 0 from -250 to 350 m.
    private static OceanFloorSlice[] FlatFloor()
    {
        var slices = new OceanFloorSlice[120];
        for (int i = 0; i < slices.Length; i++)
        {
            slices[i] = new OceanFloorSlice { X1 = -250f + 5f * i, X2 = -245f + 5f * i, BedrockY1 = -1f, BedrockY2 = -1f };
        }
        return slices;
    }
}
