/*
 * Checks DivuvoCloudFlight's static calls by recomputing their results in the tests from literal
 * constants. The main test takes its random draws from Hash01, which the hash theory pins on its
 * own, so a changed hash fails there first. Most tests start from Reference(), the source default
 * with the mobile reference preset applied, and the expected numbers hold for that profile only.
 * No state passes between tests; each builds its profile and calls Evaluate directly.
 */
using System.Numerics;
using Divuvo.Presentation;

namespace Divuvo.Tests.Presentation;

/// <summary>
/// A cloud's own life on screen: the repeatable per-cloud draws, each step of the flight worked by hand under the
/// reference preset, the steps a zero amplitude or gust leaves out, and the checks on its inputs.
/// </summary>
public class CloudFlightTests
{
    // Pinned so a cloud moves the same way on every run and every machine.
    [Theory]
    [InlineData(0u, 1u)]
    [InlineData(7u, 3u)]
    [InlineData(51u, 6u)]
    [InlineData(4000000000u, 5u)]
    public void TheHashIsTheSameMixOnEveryRun(uint id, uint salt)
    {
        // The products must wrap at 32 bits, so every multiplication is unchecked; id 4000000000
        // overflows at once.
        uint h = unchecked(id * 0x9E3779B1u + salt * 0x85EBCA77u);
        h ^= h >> 16;
        h = unchecked(h * 0x7FEB352Du);
        h ^= h >> 15;
        h = unchecked(h * 0x846CA68Bu);
        // The shift by 8 leaves 24 bits, which a float holds exactly, so equality needs no
        // tolerance. The largest quotient is 16777215 / 16777216, about 0.99999994, hence a draw
        // never reaches 1.
        float expected = ((h >> 8) ^ (h >> 24)) / 16777216f;
        float r = DivuvoCloudFlight.Hash01(id, salt);
        Assert.Equal(expected, r);
        Assert.InRange(r, 0f, 0.99999994f);
    }

    [Fact]
    public void UnderTheReferencePresetEveryStepActsAsWorkedByHand()
    {
        DivuvoWorldRenderProfile profile = Reference();
        const uint id = 11;
        const float x = 0.4f, y = 0.5f, depth = 0.36f, scale = 1.2f, clock = 7.5f, gust = 20f, horizon = -0.1f;
        const double camera = 245.0;
        DivuvoCloudFlight.Result r = DivuvoCloudFlight.Evaluate(profile, id, x, y, depth, scale, clock, gust, horizon, camera);

        // Distance becomes 16 to the power of the square root of depth: the root of 0.36 is 0.6,
        // so z is about 5.28.
        float z = MathF.Pow(2f, 4f * 0.6f);
        // A camera at 245 gives -2 / 980 * 245 = -0.5, which z^-0.7 (about 0.31) shrinks to about
        // -0.156 before the spread divides it. The sum stays in double until the sway is added.
        double parallax = x + -2.0 / 980 * Math.Pow(z, -0.7) * camera / DivuvoCloudCatalog.Spread(depth);
        // Sway fades with the root of distance: 20 / 250 * 0.03 = 0.0024, times about 0.435, adds
        // roughly 0.001. Wrapping comes last, so parallax and sway together can carry a cloud over
        // the seam.
        float across = DivuvoCloudFlight.WrapCloudSpace((float)parallax + MathF.Sqrt(1f / z) * (gust / 250f * 0.03f));
        // Salt 2 spreads the period over 0.8 to 1.2 times 1.36 * 14, roughly 15.2 to 22.8 clock
        // units. Each salt from 1 to 5 feeds one draw, so exchanging two of them changes the
        // result.
        float bobPeriod = (depth + 1f) * (DivuvoCloudFlight.Hash01(id, 2) * 0.4f + 0.8f) * 14f;
        float height = y + (DivuvoCloudFlight.Hash01(id, 1) * 2f - 1f) * 0.12f
            + 0.012f * MathF.Sin(DivuvoCloudFlight.Hash01(id, 3) * MathF.Tau + clock * MathF.Tau / bobPeriod);
        float breathePeriod = (DivuvoCloudFlight.Hash01(id, 4) * 0.3f + 0.85f) * 11f;
        // Breathing alters the size by at most 2%, while z^-0.35 (about 0.56) brings 1.2 down to
        // about 0.67.
        float size = scale * (1f + 0.02f * MathF.Sin(DivuvoCloudFlight.Hash01(id, 5) * MathF.Tau + clock * MathF.Tau / breathePeriod))
            * MathF.Pow(1f / z, 0.35f);
        Assert.Equal(across, r.CloudX, 5);
        Assert.Equal(height, r.CloudY, 5);
        Assert.Equal(size, r.Scale, 5);
        // Here 0.36 * (0.3 - 0.1) = 0.072, compared without a tolerance.
        Assert.Equal(new Vector2(0f, 0.36f * (0.3f + horizon)), r.NdcOffset);
        Assert.Equal(0.55f * depth, r.Haze, 6);
    }

    [Fact]
    public void AProfileWithNoAmplitudesLeavesTheCloudWhereItIs()
    {
        var profile = DivuvoWorldRenderProfile.CreateSourceDefault();
        profile.cloudParallaxNearTravel = 0f;
        profile.cloudVerticalSpread = profile.cloudBobAmplitude = profile.cloudBreatheAmplitude = 0f;
        profile.cloudGustSway = profile.cloudDepthSizeExponent = profile.cloudHorizonAnchoring = profile.cloudHazeStrength = 0f;
        DivuvoCloudFlight.Result r = DivuvoCloudFlight.Evaluate(profile, 3, 1.1f, 0.7f, 0.8f, 0.9f, 30f, 40f, 0.2f, 12345.0);
        // The record is compared exactly, so camera 12345, gust 40 and clock 30 may not leave even
        // a rounding error. A size exponent of zero gives a factor of 1.
        Assert.Equal(new DivuvoCloudFlight.Result(1.1f, 0.7f, 0.9f, Vector2.Zero, 0f), r);
    }

    [Fact]
    public void NoGustLeavesOutTheSwayEvenWhenTheProfileHasOne()
    {
        DivuvoWorldRenderProfile profile = Reference();
        profile.cloudParallaxNearTravel = 0f;
        // Depth 0 gives z = 1 and parallax is off, so any sway would show undiminished in this
        // exact comparison.
        Assert.Equal(0.25f, DivuvoCloudFlight.Evaluate(profile, 2, 0.25f, 0.5f, 0f, 1f, 0f, 0f, 0f, 0.0).CloudX);
        // A strong gust near the seam wraps into the sky's span.
        float pushed = DivuvoCloudFlight.Evaluate(profile, 2, 1.49f, 0.5f, 0f, 1f, 0f, 1000f, 0f, 0.0).CloudX;
        // The sway is 1000 / 250 * 0.03 = 0.12; 1.49 + 0.12 = 1.61 passes the edge at 1.5, and
        // taking off the span's width of 3 gives -1.39.
        Assert.Equal(1.49f + 0.12f - 3f, pushed, 5);
    }

    [Theory]
    [InlineData(1.6f, 0.5f, 0.5f, 1f, 0f, 0f, 0f, "Cloud virtual X must lie within the sky's span")]
    [InlineData(0f, float.NaN, 0.5f, 1f, 0f, 0f, 0f, "Cloud virtual Y is not finite")]
    [InlineData(0f, 0.5f, 1.1f, 1f, 0f, 0f, 0f, "Cloud virtual Z must be normalized")]
    [InlineData(0f, 0.5f, 0.5f, -1f, 0f, 0f, 0f, "Cloud scale must be finite and non-negative")]
    [InlineData(0f, 0.5f, 0.5f, 1f, -1f, 0f, 0f, "Cloud clock must be finite and non-negative")]
    [InlineData(0f, 0.5f, 0.5f, 1f, 0f, float.PositiveInfinity, 0f, "Wind gust delta is not finite")]
    [InlineData(0f, 0.5f, 0.5f, 1f, 0f, 0f, float.NaN, "Sky horizon NDC Y is not finite")]
    public void AnInputOutOfRangeIsRefused(float x, float y, float depth, float scale, float clock, float gust, float horizon, string message)
    {
        // Each row spoils one input and keeps the rest valid, so the message tells which check
        // refused it.
        var failure = Assert.Throws<InvalidOperationException>(() =>
            DivuvoCloudFlight.Evaluate(Reference(), 1, x, y, depth, scale, clock, gust, horizon, 0.0));
        Assert.Equal(message, failure.Message);
        Assert.Equal("Global camera X is not finite", Assert.Throws<InvalidOperationException>(() =>
            DivuvoCloudFlight.Evaluate(Reference(), 1, 0f, 0f, 0f, 1f, 0f, 0f, 0f, double.NaN)).Message);
        Assert.Equal("profile", Assert.Throws<ArgumentNullException>(() => DivuvoCloudFlight.Evaluate(null!, 1, 0f, 0f, 0f, 1f, 0f, 0f, 0f, 0.0)).ParamName);
    }

    /// <summary>
    /// A distance of 0.25 has the root 0.5, and 16^0.5 = 4. The negative row shows that distances
    /// below zero count as zero instead of giving NaN.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.25f, 4f)]
    [InlineData(1f, 16f)]
    [InlineData(-2f, 1f)]
    public void FarCloudsStandUpToSixteenTimesFarther(float distance, float z) => Assert.Equal(z, DivuvoCloudFlight.NormalizedZ(distance), 5);

    private static DivuvoWorldRenderProfile Reference()
    {
        DivuvoWorldRenderProfile profile = DivuvoWorldRenderProfile.CreateSourceDefault();
        profile.ApplyMobileReferenceCloudPresentation();
        return profile;
    }
}
