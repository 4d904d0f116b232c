/*
 * Feeds the helm's estimators made-up readings and checks what they report: speed and direction,
 * whether the engine answers, and the top of the speed scale. The estimators remember earlier
 * readings, so the order and the times of the Observe calls decide the result, and a test makes a
 * new one for each history it needs.
 */
using Divuvo.Hud.Helm;

namespace Divuvo.Tests.Host;

/// <summary>The helm's knots, arrow, engine verdict and learnt speed-scale top.</summary>
public sealed class HelmReadoutTests
{
    /// <summary>
    /// The speed that reads as one knot; knots multiplied by it give the estimator's input.
    /// </summary>
    private const float Knot = 1f / DivuvoHelmMotionEstimator.KnotsPerUnit;

    [Fact]
    public void ArrowAppearsAtPointThreeKnotsAndHidesBelowPointTwo()
    {
        var helm = new DivuvoHelmMotionEstimator();
        int[] directions = new[] { 0.25f, 0.301f, 0.21f, 0.19f, 0.25f }.Select((knots, i) =>
        {
            helm.Observe(knots * Knot, 0f, 1, (ulong)i, out _, out int d);
            return d;
        }).ToArray();
        // Between 0.2 and 0.3 the last state is kept: 0.21 after 0.301 still shows the arrow,
        // while 0.25 after 0.19 doesn't.
        Assert.Equal([0, 1, 1, 0, 0], directions);
    }

    [Fact]
    public void FacingIsLearntFromGainingSpeedAlongTheThrustSoReversingReadsAstern()
    {
        var helm = new DivuvoHelmMotionEstimator();
        ulong tick = 0;
        for (float v = 0.2f; v <= 1.2f; v += 0.1f)
        {
            helm.Observe(v, 10f, 1, tick++, out _, out _);
        }

        // Speed astern comes out as a positive number of knots; only the direction has the sign.
        helm.Observe(-1f, -10f, -1, tick++, out float knots, out int direction);
        Assert.Equal(-1, direction);
        Assert.Equal(1.9438446f, knots, 4);

        // Before any evidence the order's sign decides.
        var fresh = new DivuvoHelmMotionEstimator();
        fresh.Observe(-1f, 0f, 1, 0, out _, out int unknown);
        Assert.Equal(1, unknown);
    }

    [Theory]
    // order, rpm, submerged, seconds of unanswered order, way
    [InlineData(0.5f, 0f, false, 0.5f, true)]
    [InlineData(0.5f, 0f, false, 1.0f, false)]
    [InlineData(0.02f, 0f, false, 5f, true)]
    [InlineData(0.5f, 3f, false, 5f, true)]
    [InlineData(0.5f, 3f, true, 5f, false)]
    public void EngineIsDeadWhenAnOrderGoesUnansweredForASecond(float order, float rpm, bool submerged, float after, bool way)
    {
        var monitor = new DivuvoHelmWayMonitor();
        monitor.Observe(1, true, order, rpm, submerged, 10f);
        // The first call starts the clock at 10 s, so "after" is how long the order has waited.
        // Exactly 1.0 s already counts as dead, 0.02 is too small to count as an order, and rpm
        // while submerged is no answer.
        Assert.Equal(way, monitor.Observe(1, true, order, rpm, submerged, 10f + after));
    }

    [Fact]
    public void RpmRevivesADeadEngine()
    {
        var monitor = new DivuvoHelmWayMonitor();
        monitor.Observe(1, true, 1f, 0f, false, 0f);
        Assert.False(monitor.Observe(1, true, 1f, 0f, false, 2f));
        Assert.True(monitor.Observe(1, true, 1f, 0.5f, false, 2.1f));
        Assert.False(monitor.Observe(0, true, 1f, 0.5f, false, 2.2f));
    }

    [Theory]
    [InlineData("galleon-675ff062ff", 0u, 7ul, "galleon-675ff062ff")]
    [InlineData("galleon-675ff062ff", 1u, 7ul, "galleon-675ff062ff#1")] // the second ship learns its own top
    [InlineData("shipyard-player-1", 0u, 7ul, "shipyard-player-1@7")] // each shipyard build is a new ship
    [InlineData("shipyard-player-1", 1u, 7ul, "shipyard-player-1#1")]
    [InlineData("", 0u, 7ul, "")]
    [InlineData(null, 0u, 7ul, "")]
    public void EachShipLearnsItsTopUnderItsOwnKey(string? loaded, uint selected, ulong session, string key) =>
        Assert.Equal(key, Divuvo.Hud.Helm.DivuvoHelm.SpeedScaleShipKey(loaded, selected, session));

    [Theory]
    [InlineData(20f, 20f)]
    [InlineData(80f, 60f)]
    [InlineData(8f, 12f)]
    public void SteadySpeedRaisesTheScaleTop(float knots, float top)
    {
        string key = "test-ship-" + knots;
        var scale = new DivuvoHelmSpeedScale();
        float result = 0f;
        for (int i = 0; i < 40; i++)
        {
            // 40 steps of 0.05 s make two seconds of steady speed. The learnt top is held between
            // 12 and 60 knots.
            result = scale.Observe(key, knots, true, 0.05f);
        }

        Assert.Equal(top, result, 1);
        Assert.Equal(DivuvoHelmSpeedScale.DefaultTopKnots, new DivuvoHelmSpeedScale().Observe("other-" + knots, knots, false, 0.05f));
    }

    [Fact]
    public void SpeedChangingFasterThanPointEightKnotsASecondNeverCountsAsSteady()
    {
        var scale = new DivuvoHelmSpeedScale();
        float result = 0f;
        for (int i = 0; i < 60; i++)
        {
            // Adds 0.5 knots every 0.05 s, which is 10 knots a second, so even 42.5 knots at the
            // end leaves the default top.
            result = scale.Observe("accelerating", 13f + (i * 0.5f), true, 0.05f);
        }

        Assert.Equal(DivuvoHelmSpeedScale.DefaultTopKnots, result);
    }
}
