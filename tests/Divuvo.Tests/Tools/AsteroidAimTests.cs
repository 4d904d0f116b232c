using System.Numerics;
using Divuvo.Tools;

namespace Divuvo.Tests.Tools;

/// <summary>Where a falling rock goes: the seeded generator, outcomes, the target search, packing and flight times.</summary>
public sealed class AsteroidAimTests
{
    [Fact]
    public void ResetNeverLeavesTheGeneratorAtZeroAndAnUnseededOneStartsFromItsOwnState()
    {
        var aim = new DivuvoAsteroidAim();
        aim.Reset(0x85EBCA6B);
        Assert.Equal(0x2545F491u, aim.State);
        aim.Reset(0);
        Assert.Equal(unchecked(0x85EBCA6Bu * 0x9E3779B9u), aim.State);
        var fresh = new DivuvoAsteroidAim();
        // An unseeded generator starts from 0xC10EDA53 (where a seed of 0 puts it) and then steps.
        Assert.Equal(0xC10EDA53u, aim.State);
        fresh.NextValue();
        uint x = 0xC10EDA53u;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        Assert.Equal(x, fresh.State);
    }

    [Fact]
    public void TheSameSeedGivesTheSameAimsAndOutcomesFollowTheShares()
    {
        var a = new DivuvoAsteroidAim();
        var b = new DivuvoAsteroidAim();
        a.Reset(77);
        b.Reset(77);
        var view = new Vector4(-100f, -40f, 200f, 80f);
        var ship = new Vector4(0f, 2f, 20f, 6f);
        for (int i = 0; i < 20; i++)
        {
            Assert.True(a.Toward(view, ship, x => 0.5f, DivuvoAsteroidAim.Outcome.Near, false, out DivuvoAsteroidAim.Aim first, true, float.NaN));
            Assert.True(b.Toward(view, ship, x => 0.5f, DivuvoAsteroidAim.Outcome.Near, false, out DivuvoAsteroidAim.Aim second, true, float.NaN));
            Assert.Equal(first.Target, second.Target);
            Assert.Equal(first.Degrees, second.Degrees);
            // A near miss lands beside the ship, on the sea, coming in from its own side.
            Assert.True(MathF.Abs(first.Target.X) > 20f, "target " + first.Target);
            Assert.Equal(0.5f, first.Target.Y);
            Assert.Equal(first.Target.X > 0f, first.Degrees > 0);
            Assert.InRange(Math.Abs(first.Degrees), 20, 40);
        }
        var c = new DivuvoAsteroidAim();
        c.Reset(5);
        int[] counts = new int[3];
        for (int i = 0; i < 1000; i++)
        {
            counts[(int)c.DrawOutcome([0, 50, 50])]++;
        }
        Assert.Equal(0, counts[0]);
        Assert.InRange(counts[1], 420, 580);
    }

    [Fact]
    public void AShipTooWideForAMissIsHitUnlessTheSeaIsKept()
    {
        var aim = new DivuvoAsteroidAim();
        aim.Reset(9);
        var view = new Vector4(-60f, -20f, 120f, 40f);
        var ship = new Vector4(0f, 0f, 55f, 5f);
        Assert.True(aim.Toward(view, ship, null, DivuvoAsteroidAim.Outcome.Far, false, out DivuvoAsteroidAim.Aim hit, false, float.NaN));
        Assert.Equal(DivuvoAsteroidAim.Outcome.Ship, hit.Outcome);
        Assert.Equal(5f, hit.Target.Y);
        Assert.True(aim.Toward(view, ship, null, DivuvoAsteroidAim.Outcome.Near, false, out DivuvoAsteroidAim.Aim kept, true, float.NaN));
        Assert.Equal(DivuvoAsteroidAim.Outcome.Near, kept.Outcome);
        Assert.InRange(MathF.Abs(kept.Target.X) - 55f, 3f, 20f);
        Assert.False(aim.Toward(view, new Vector4(0f, 0f, 0f, 5f), null, DivuvoAsteroidAim.Outcome.Ship, false, out _, false, float.NaN));
    }

    [Theory]
    // The start lies at least 25 m above the view top and 20 m above the target, in 2 m steps from 10 to 255.
    [InlineData(100f, 10f, 10u)]
    [InlineData(0f, 10f, 18u)]
    [InlineData(-300f, 50f, 188u)]
    [InlineData(-600f, 100f, 255u)]
    public void TheStartHeightReachesAboveTheView(float shipTop, float viewTop, uint steps)
    {
        var aim = new DivuvoAsteroidAim();
        aim.Reset(1);
        var view = new Vector4(-100f, viewTop - 40f, 200f, 40f);
        Assert.True(aim.Toward(view, new Vector4(0f, shipTop, 10f, 0f), null, DivuvoAsteroidAim.Outcome.Ship, false, out DivuvoAsteroidAim.Aim a, false, 0.5f));
        Assert.Equal(steps, a.HeightSteps);
        Assert.Equal(0f, a.Target.X, 3);
    }

    [Fact]
    public void PackPutsRowAngleHeightAndTicksInTheirBytes()
    {
        var aim = new DivuvoAsteroidAim.Aim { Degrees = -30, HeightSteps = 40 };
        Assert.Equal(0x6028E203u, DivuvoAsteroidAim.Pack(aim));
        Assert.Equal(1.5f, aim.FlightSeconds);
        Assert.Equal(80f, aim.Height);
    }

    [Theory]
    [InlineData(1f, 96u)]
    [InlineData(0.25f, 192u)]
    [InlineData(4f, 48u)]
    [InlineData(0f, 96u)]
    [InlineData(float.NaN, 96u)]
    [InlineData(10000f, 1u)]
    [InlineData(1f / 6f, 235u)]
    public void LowGravityLengthensTheFlight(float gravity, uint ticks) => Assert.Equal(ticks, DivuvoAsteroidAim.FlightTicksFor(gravity));
}
