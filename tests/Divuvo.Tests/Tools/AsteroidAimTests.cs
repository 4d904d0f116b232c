/*
 * Checks the generator and the geometry behind the asteroid's aims. Reset seeds a xorshift state,
 * Next picks an outcome and searches for a target, and Toward does so for an outcome the caller
 * names. The view is given as left, bottom, width and height, but the ship as centre and half
 * sizes, so the two vectors must not be mixed up. Seeds are fixed, which makes the random draws
 * repeatable.
 */
using System.Numerics;
using Divuvo.Host;
using Divuvo.Tools;

namespace Divuvo.Tests.Tools.World;

/// <summary>The asteroid's aims: the generator's seeding, the packed load kind, the flight time for a gravity and
/// the target search's rules for ships, misses and start heights.</summary>
public sealed class AsteroidAimTests
{
    private static readonly Func<float, float> s_flatSea = _ => 0f;

    /// <summary>
    /// This seed cancels to zero when XORed with the same constant, and a xorshift generator never
    /// leaves zero, so a fixed state takes its place.
    /// </summary>
    [Theory]
    [InlineData(0x85EBCA6Bu, 0x2545F491u)]
    [InlineData(0u, unchecked(0x85EBCA6Bu * 0x9E3779B9u))]
    [InlineData(1u, unchecked((1u ^ 0x85EBCA6Bu) * 0x9E3779B9u))]
    public void ResetNeverLeavesTheGeneratorAtZero(uint seed, uint state)
    {
        var aim = new DivuvoAsteroidAim();
        aim.Reset(seed);
        Assert.Equal(state, aim.State);
        Assert.Equal(0, aim.SincePicked);
    }

    [Fact]
    public void AnUnseededGeneratorStartsFromItsOwnStateAndClearsTheCount()
    {
        var aim = new DivuvoAsteroidAim();
        float v = aim.NextValue();
        uint x = 0xC10EDA53u;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        Assert.Equal(x, aim.State);
        // The upper 24 bits of the state divided by 2^24 give a value from 0 up to but not
        // including 1.
        Assert.Equal((x >> 8) / 16777216f, v);
    }

    /// <summary>
    /// The ticks are 96 divided by the square root of the share: 0.25 gives 192 and 4 gives 48.
    /// Zero and NaN fall back to 96, and the result stays within 1 to 255, so that it fits a byte.
    /// </summary>
    [Theory]
    [InlineData(1f, 96u)]
    [InlineData(0.25f, 192u)]
    [InlineData(4f, 48u)]
    [InlineData(0f, 96u)]
    [InlineData(float.NaN, 96u)]
    [InlineData(10000f, 1u)]
    [InlineData(0.01f, 255u)]
    public void FlightTicksFollowTheWorldsGravity(float share, uint ticks) => Assert.Equal(ticks, DivuvoAsteroidAim.FlightTicksFor(share));

    [Fact]
    public void PackPutsTheRowAngleHeightAndTicksInTheirBytes()
    {
        var aim = new DivuvoAsteroidAim.Aim { Degrees = -30, HeightSteps = 40, OwnFlightTicks = 0 };
        // From the top byte down: 0x60 is 96 ticks, used because the aim has none of its own, 0x28
        // is height 40, 0xE2 is -30 as a signed byte, and 0x03 is the row.
        Assert.Equal(0x6028E203u, DivuvoAsteroidAim.Pack(aim));
        aim.OwnFlightTicks = 192;
        Assert.Equal(0xC028E203u, DivuvoAsteroidAim.Pack(aim));
    }

    [Fact]
    public void TheFirstAimAfterAPickGoesForTheShipAndLaterOnesFollowTheShares()
    {
        var aim = new DivuvoAsteroidAim();
        aim.Reset(12345);
        var view = new Vector4(-100f, -20f, 200f, 80f);
        var ship = new Vector4(0f, 5f, 20f, 6f);
        Assert.True(aim.Next(view, ship, s_flatSea, out DivuvoAsteroidAim.Aim first));
        Assert.Equal(DivuvoAsteroidAim.Outcome.Ship, first.Outcome);
        Assert.True(first.FirstAfterPick);
        // The ship spans -20 to 20; a tenth of its 40 m is kept clear at each end, leaving -16 to
        // 16.
        Assert.InRange(first.Target.X, -20f + 0.1f * 40f - 0.001f, 20f - 0.1f * 40f + 0.001f);
        // The target is the ship's top: centre 5 plus half height 6.
        Assert.Equal(11f, first.Target.Y);

        var seen = new int[3];
        for (int i = 0; i < 600; i++)
        {
            Assert.True(aim.Next(view, ship, s_flatSea, out DivuvoAsteroidAim.Aim next));
            Assert.False(next.FirstAfterPick);
            Assert.InRange(Math.Abs(next.Degrees), 20, 40);
            seen[(int)next.Outcome]++;
            if (next.Outcome != DivuvoAsteroidAim.Outcome.Ship)
            {
                // A miss lands on the sea beside the ship and comes in from its own side.
                Assert.True(Math.Abs(next.Target.X) >= 23f - 0.001f, $"miss at {next.Target.X}");
                Assert.Equal(0f, next.Target.Y);
                Assert.Equal(next.Target.X > 0f, next.Degrees > 0);
            }
        }

        // Of 600 aims, 40 to 60 percent must go for the ship; the two kinds of miss share the
        // rest.
        Assert.InRange(seen[0], 240, 360);
        Assert.InRange(seen[1], 130, 230);
        Assert.InRange(seen[2], 80, 170);
        // Picking the tool again makes the next aim a sure ship hit, as after Reset.
        aim.ToolPicked();
        Assert.True(aim.Next(view, ship, s_flatSea, out DivuvoAsteroidAim.Aim again));
        Assert.Equal(DivuvoAsteroidAim.Outcome.Ship, again.Outcome);
    }

    [Theory]
    [InlineData(false, 0, 0f, 0f)]
    [InlineData(true, 1, 3f, 20f)]
    public void AShipTooWideForAMissBecomesAHitUnlessTheSeaIsKept(bool keepSea, int outcomeNumber, float from, float to)
    {
        var outcome = (DivuvoAsteroidAim.Outcome)outcomeNumber;
        var aim = new DivuvoAsteroidAim();
        aim.Reset(7);
        var view = new Vector4(-50f, -20f, 100f, 60f);
        // The ship reaches from -45 to 45 in a view from -50 to 50, leaving 5 m of sea on each
        // side.
        var ship = new Vector4(0f, 0f, 45f, 5f);
        Assert.True(aim.Toward(view, ship, s_flatSea, DivuvoAsteroidAim.Outcome.Near, false, out DivuvoAsteroidAim.Aim a, keepSea, float.NaN));
        Assert.Equal(outcome, a.Outcome);
        if (keepSea)
        {
            float beside = Math.Abs(a.Target.X) - 45f;
            Assert.InRange(beside, from - 0.001f, to + 0.001f);
        }
    }

    [Theory]
    [InlineData(1000f, 10u)]
    [InlineData(-600f, 255u)]
    [InlineData(0f, 28u)]
    public void TheStartLiesAboveTheViewWithinItsLimits(float targetY, uint steps)
    {
        var aim = new DivuvoAsteroidAim();
        aim.Reset(3);
        var view = new Vector4(-50f, -30f, 100f, 60f);
        // Puts the ship's top, and so the target, exactly at targetY.
        var ship = new Vector4(0f, targetY - 1f, 10f, 1f);
        Assert.True(aim.Toward(view, ship, s_flatSea, DivuvoAsteroidAim.Outcome.Ship, true, out DivuvoAsteroidAim.Aim a, false, 0.5f));
        // The view's top is at 30. A target at 0 starts at 56 m; one far above the view still gets
        // 10 steps, and one far below is held at 255.
        Assert.Equal(steps, a.HeightSteps);
        Assert.Equal(a.Target.Y + 2f * steps, a.Start.Y);
    }

    [Fact]
    public void AShipOrViewWithoutWidthGivesNoAimAndKeepsTheCount()
    {
        var aim = new DivuvoAsteroidAim();
        aim.Reset(1);
        Assert.False(aim.Next(new Vector4(0f, 0f, 100f, 50f), new Vector4(0f, 0f, 0f, 2f), s_flatSea, out _));
        Assert.False(aim.Next(new Vector4(0f, 0f, 0f, 50f), new Vector4(0f, 0f, 5f, 2f), s_flatSea, out _));
        // Refused aims are not counted.
        Assert.Equal(0, aim.SincePicked);
    }
}
