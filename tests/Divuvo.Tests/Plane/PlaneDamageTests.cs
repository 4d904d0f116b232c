using System.Numerics;
using Divuvo.Host;
using Divuvo.Plane;
using Divuvo.Presentation;
using Divuvo.Tests.Host;
using Divuvo.Tests.Support;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Plane;

/// <summary>The plane's damage off the window: where a first strike is aimed and where it bites, the burns and their
/// douse, the engine's hits, and the hurts that scorch the skin and heat its edges.</summary>
public sealed class PlaneDamageTests
{
    private const int Columns = 21;

    /// <summary>A body two rows high, one metre a column from x = 0 to 20: the belly at y = 8 (sagging to 7 at
    /// x = 10), the roof at y = 10; and a loose point below it at (5, 0), in no triangle.</summary>
    private static (ShipRenderVertex[] Points, PlanePieces Mask) Body()
    {
        var points = new ShipRenderVertex[(2 * Columns) + 1];
        var triangles = new List<uint>();
        for (int x = 0; x < Columns; x++)
        {
            points[x] = new ShipRenderVertex { X = x, Y = x == 10 ? 7f : 8f };
            points[Columns + x] = new ShipRenderVertex { X = x, Y = 10f };
            if (x + 1 < Columns)
            {
                uint a = (uint)x, b = a + 1, c = (uint)(Columns + x), d = c + 1;
                triangles.AddRange([a, b, d, a, d, c]);
            }
        }

        points[^1] = new ShipRenderVertex { X = 5f, Y = 0f };
        var mask = new PlanePieces();
        mask.Build(points.Length, triangles.ToArray(), triangles.Count);
        return (points, mask);
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(10f)]
    [InlineData(19.5f)]
    public void AFirstStrikeIsAimedUnderTheColumnClearOfEveryFlyingPointAndTheLoosePointIsNoPartOfIt(float x)
    {
        (ShipRenderVertex[] points, PlanePieces mask) = Body();
        var tapped = new Vector2(x, 10f);
        Vector2 aim = DivuvoPlaneDamage.UnderTarget(points, mask, tapped);
        Assert.Equal(x, aim.X);
        float lowest = MathF.Abs(x - 10f) <= DivuvoPlaneDamage.BoltUnder ? 7f : 8f;
        Assert.True(aim.Y <= lowest - DivuvoPlaneDamage.BoltUnder + 1e-4f, $"aim {aim.Y} under the column's lowest {lowest}");
        float clear = DivuvoPlaneDamage.Clearance(points, mask, aim);
        Assert.True(clear >= DivuvoPlaneDamage.BoltClear - 1e-3f, $"clearance {clear}");
        // The loose point 0 m high is not the plane: the aim would otherwise sit below it.
        Assert.True(aim.Y > -3f, $"aim {aim.Y}");
    }

    [Fact]
    public void WithNoFlyingPointsTheAimDropsStraightDownAndThereIsNothingToClearOrBite()
    {
        (ShipRenderVertex[] points, _) = Body();
        var none = new PlanePieces();
        Assert.Equal(new Vector2(4f, 7f), DivuvoPlaneDamage.UnderTarget(points, none, new Vector2(4f, 10f)));
        Assert.Equal(-1f, DivuvoPlaneDamage.Clearance(points, none, Vector2.Zero));
        Assert.Equal(-1, DivuvoPlaneDamage.Bite(points, none, new Vector2(4f, 10f)));
    }

    public static TheoryData<string, float, int> BiteCases => new()
    {
        // name, the column's x, the bite point
        { "the narrow column's lowest: the belly's sag", 10.4f, 10 },
        { "the narrow column's lowest, the first of equals", 3.5f, 3 },
        { "nothing within 1 m: the wide column finds the belly's end", 22.5f, 20 },
        { "nothing within 3 m either", 24.5f, -1 },
    };

    [Theory]
    [MemberData(nameof(BiteCases))]
    public void TheBiteIsTheLowestFlyingPointOfTheNarrowColumnElseOfTheWideOne(string name, float x, int bite)
    {
        (ShipRenderVertex[] points, PlanePieces mask) = Body();
        Assert.True(bite == DivuvoPlaneDamage.Bite(points, mask, new Vector2(x, 10f)), name);
    }

    [Fact]
    public void BurnsAreOneAPointUpToTheLimitAndTheDouseShortensOnlyNearOnesThatBurnLonger()
    {
        (ShipRenderVertex[] points, _) = Body();
        var damage = new DivuvoPlaneDamage();
        damage.Burning.BurnAt(-1, 1f, 5f);
        damage.Burning.BurnAt(2, 1f, 5f);
        damage.Burning.BurnAt(2, 3f, 9f);
        Assert.Equal(1, damage.Burns);
        damage.Burning.BurnAt(3, 1f, 0.2f);
        damage.Burning.BurnAt(18, 1f, 0f);
        for (int v = 30; damage.Burns < PlaneBurns.MaxBurns; v++)
        {
            damage.Burning.BurnAt(v, 1f, 5f);
        }

        damage.Burning.BurnAt(4, 1f, 5f);
        Assert.Equal(PlaneBurns.MaxBurns, damage.Burns);
        // Around point 0 only point 2 is doused: point 3 ends within 0.3 s already, point 18 and the roof's points
        // from 30 on stand 9 m and more away, the rest are no points of the body.
        Assert.Equal(1, damage.Burning.BurnsDouse(points, 0, DivuvoPlaneDamage.BoltDouseReach, DivuvoPlaneDamage.BoltDouseSeconds));
        Assert.Equal(0, damage.Burning.BurnsDouse(points, 0, DivuvoPlaneDamage.BoltDouseReach, DivuvoPlaneDamage.BoltDouseSeconds));
        Assert.Equal(0, damage.Burning.BurnsDouse(points, -1, 8f, 0.3f));
        Assert.Equal(0, damage.Burning.BurnsDouse(points, points.Length, 8f, 0.3f));
    }

    [Fact]
    public void TheEngineIsDamagedByTheFirstHitKilledByTheSecondAndDeafToTheThird()
    {
        var flight = new DivuvoPlaneFlight();
        Assert.Equal(new string?[] { "damaged", "dead", null }, new[] { flight.EngineHit(), flight.EngineHit(), flight.EngineHit() });
        Assert.True(flight.EngineDamaged && flight.EngineDead);
    }

    [Fact]
    public void ABoltHurtLandsOnceAQuarterSecondOnScorchingAndHeatingAroundItThenIsForgottenAfterThreeSeconds()
    {
        using var harness = new HostHarness(data => new FakeHostSession(data));
        DivuvoPlaneDamage damage = harness.Host.PlaneDamage;
        (ShipRenderVertex[] points, _) = Body();
        damage.Scorch.NoteHurt(PlaneScorch.HurtBolt, 10);
        damage.Scorch.StepScorch(points, 0.2f);
        Assert.Equal(0, damage.Scorch.ScorchedPoints);
        damage.Scorch.StepScorch(points, 0.06f);
        // Within 2 m of (10, 7): the belly's points 9 to 11, the struck one most; the roof is 3 m up. Only the struck
        // point lies within 1.4 m of itself.
        Assert.Equal(3, damage.Scorch.ScorchedPoints);
        Assert.True(damage.Scorch.ScorchOf(10) > 0.69f && damage.Scorch.ScorchOf(10) > damage.Scorch.ScorchOf(9) && damage.Scorch.ScorchOf(9) > 0.05f);
        Assert.Equal(0f, damage.Scorch.ScorchOf(Columns + 10));
        Assert.Equal(1, damage.Scorch.HotRim);
        int scorched = damage.Scorch.ScorchedPoints;
        float top = damage.Scorch.ScorchMax;
        damage.Scorch.StepScorch(points, 1f);
        Assert.Equal(scorched, damage.Scorch.ScorchedPoints);
        Assert.Equal(top, damage.Scorch.ScorchMax);
        Assert.Equal(1, damage.Scorch.Hurts);
        damage.Scorch.StepScorch(points, 2f);
        Assert.Equal(0, damage.Scorch.Hurts);

        // Painted: the skin chars (its rot, 0 on sound skin, rises to 0.85 × scorch; a point already rotting further
        // keeps its own), a fresh edge is 1300 hot and cools.
        var attributes = new ShipAttributeData[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            points[i].Rot = i == 9 ? 0.99f : 0f;
            attributes[i].PointState = new Vector4(1f, 0f, 20f, points[i].Rot);
        }

        damage.Scorch.PaintWounds(points, attributes);
        Assert.Equal(PlaneScorch.ScorchDarken * damage.Scorch.ScorchOf(10), attributes[10].PointState.W, 4);
        Assert.Equal(0.99f, attributes[9].PointState.W);
        Assert.Equal(0f, attributes[Columns + 10].PointState.W);
        Assert.Equal(20f, attributes[Columns].PointState.Z);
        Assert.InRange(attributes[10].PointState.Z, PlaneScorch.HotTo, PlaneScorch.HotFrom - 1f);
    }

    [Fact]
    public void TheHurtsKeepTheLatestEightAndANegativePointIsNoHurt()
    {
        var damage = new DivuvoPlaneDamage();
        damage.Scorch.NoteHurt(PlaneScorch.HurtHammer, -1);
        Assert.Equal(0, damage.Scorch.Hurts);
        for (int v = 0; v < 11; v++)
        {
            damage.Scorch.NoteHurt(PlaneScorch.HurtHammer, v);
        }

        Assert.Equal(8, damage.Scorch.Hurts);
    }

    [Fact]
    public void TheScorchNoiseStaysWithinOneEitherWayAndMottles()
    {
        float[] noise = Enumerable.Range(0, 4096).Select(PlaneScorch.ScorchHash).ToArray();
        Assert.All(noise, n => Assert.InRange(n, -1f, 1f));
        Assert.True(noise.Min() < -0.9f && noise.Max() > 0.9f && MathF.Abs(noise.Average()) < 0.05f);
    }

    [Fact]
    public void FourBoltsWaitInFlightTheFifthCountsAtOnceAndEachLandsWhenItsTimeComes()
    {
        var at = new float[4];
        var vertex = new int[4];
        int count = 0;
        for (int k = 0; k < 4; k++)
        {
            Assert.True(DivuvoPlaneDamage.SendLanding(at, vertex, ref count, tapped: 10 + k, at: 1f + (0.1f * k)));
        }

        Assert.False(DivuvoPlaneDamage.SendLanding(at, vertex, ref count, tapped: 99, at: 1f));
        Assert.Equal(4, count);

        // At 1.15 s the first two are due; the second sent lands first (the queue is looked through from its end).
        var landed = new List<int>();
        while (DivuvoPlaneDamage.LandNext(at, vertex, ref count, 1.15f, out int v))
        {
            landed.Add(v);
        }

        Assert.Equal([11, 10], landed);
        Assert.Equal(2, count);
        Assert.False(DivuvoPlaneDamage.LandNext(at, vertex, ref count, 1.15f, out _));
        Assert.True(DivuvoPlaneDamage.SendLanding(at, vertex, ref count, tapped: 20, at: 1.4f));
        landed.Clear();
        while (DivuvoPlaneDamage.LandNext(at, vertex, ref count, 5f, out int v))
        {
            landed.Add(v);
        }

        Assert.Equal(3, landed.Count);
        Assert.Equal([12, 13, 20], landed.Order());
        Assert.Equal(0, count);
    }
}
