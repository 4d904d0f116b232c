/*
 * Checks the pure rules behind the plane's tools: how strong the body rides while a tool carries
 * it, and what each height does to the tools. The ride cases replay timed requests into one ride
 * object and compare the strengths it passes to its callback, so a repeated strength must stay
 * unsent. The sky cases call one static rule on both sides of its limits, with NaN as a height
 * too.
 */
using Divuvo.Plane;
using Divuvo.Plane.Tools;

namespace Divuvo.Tests.Plane.Tools;

/// <summary>The body's ride strength while a tool carries the plane, and the sky's one rule for the tools by height.</summary>
public sealed class PlaneToolsRideTests
{
    /// <summary>
    /// Times are in seconds and 1 is the flight strength. In the lengthening case the hold first
    /// ends at 2, then the request at 1 with 3 s moves it to 4, so the weak request at 2.5 is
    /// ignored and the one at 4.1 sends 1.
    /// </summary>
    public static TheoryData<string, (bool Strong, float Hold, double At)[], bool, float[]> RideCases => new()
    {
        // name, requests (strong, hold, time), impacted, strengths sent
        { "a strong request", [(true, 2f, 0d)], false, [0.7f] },
        { "a weak request inside the hold changes nothing", [(true, 2f, 0d), (false, 0f, 1d)], false, [0.7f] },
        { "a weak request after the hold gives the flight strength", [(true, 2f, 0d), (false, 0f, 2.1d)], false, [0.7f, 1f] },
        { "a later strong request lengthens the hold", [(true, 2f, 0d), (true, 3f, 1d), (false, 0f, 2.5d), (false, 0f, 4.1d)], false, [0.7f, 1f] },
        { "a shorter strong request does not shorten it", [(true, 3f, 0d), (true, 0.5f, 1d), (false, 0f, 2d)], false, [0.7f] },
        { "a weak request to a plane flying weak sends nothing", [(false, 0f, 5d)], false, [] },
        { "after the sea impact nothing is sent", [(true, 2f, 0d), (false, 0f, 2.1d)], true, [] },
    };

    [Theory]
    [MemberData(nameof(RideCases))]
    public void ARideStrengthHoldsForItsSecondsAndOnlyChangesAreSent(string name, (bool Strong, float Hold, double At)[] asks, bool impacted, float[] sent)
    {
        var ride = new DivuvoPlaneToolsRide();
        var strengths = new List<float>();
        foreach ((bool strong, float hold, double at) in asks)
        {
            ride.Ask(strong, hold, at, impacted, strengths.Add);
        }

        Assert.True(sent.SequenceEqual(strengths), $"{name}: sent {string.Join(",", strengths)}");
    }

    [Theory]
    // height (m), frost, balloons burst, flocks below
    [InlineData(0f, 0f, false, false)]
    [InlineData(180f, 0f, false, false)]
    [InlineData(202.5f, 0.5f, false, false)]
    [InlineData(224.9f, 0.998f, false, false)]
    [InlineData(225f, 1f, true, false)]
    [InlineData(float.NaN, 0f, false, false)]
    public void TheSkyFrostsTheToolsFrom180MetresAndBurstsBalloonsAt225(float height, float frost, bool burst, bool below)
    {
        // Frost grows evenly over the 45 m from 180 to 225: 202.5 m gives 22.5 / 45 = 0.5. NaN
        // must come out as no frost and no burst.
        DivuvoPlaneToolsSky.Rule(height, out float f, out bool b, out bool boosterOnly, out bool flockBelow);
        Assert.Equal(frost, f, 3);
        Assert.Equal(burst, b);
        Assert.False(boosterOnly);
        Assert.Equal(below, flockBelow);
    }

    [Fact]
    public void FlocksGoBelowThePlaneFromTheHeightShownAs7000Metres()
    {
        float ceiling = DivuvoPlaneToolsSky.FlockCeiling;
        Assert.Equal(DivuvoPlaneToolsSky.FlockCeilingShown, DivuvoPlaneAir.Shown(ceiling), 0);
        // One metre under the ceiling and the ceiling itself pin the limit as inclusive.
        DivuvoPlaneToolsSky.Rule(ceiling - 1f, out _, out _, out _, out bool under);
        DivuvoPlaneToolsSky.Rule(ceiling, out _, out bool burst, out _, out bool at);
        Assert.False(under);
        Assert.True(at && burst);
    }
}
