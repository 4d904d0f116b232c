using Divuvo.World.Beasts;

namespace Divuvo.Tests.World.Beasts;

/// <summary>The verdict on a bitten ship: given only once the hull's share under the sea has stopped rising, and
/// "held" only when it settled not far below where it floated before the fight.</summary>
public sealed class ShipHoldWatchTests
{
    /// <summary>The share under the sea at a time (seconds after the last bite).</summary>
    private static readonly Dictionary<string, Func<double, float>> Ships = new()
    {
        // Rides the waves at its old draught.
        ["bobbing"] = t => 0.30f + (0.012f * MathF.Sin((float)t * 1.7f)),
        // Fills for 20 s, going a little deeper each second, then floats on with its deck above the sea.
        ["settling"] = t => 0.30f + (0.008f * (float)Math.Min(t, 20.0)),
        // Fills for 20 s to lie awash, its deck under the sea.
        ["filling"] = t => 0.30f + (0.02f * (float)Math.Min(t, 20.0)),
        // Goes down slowly for as long as it is watched.
        ["sinking"] = t => 0.30f + (0.006f * (float)t),
    };

    [Theory]
    // ship; verdict; the earliest and latest second it may come (the calm counts from the last rise)
    [InlineData("bobbing", DivuvoShipHoldVerdict.Held, DivuvoShipHoldWatch.CalmSeconds, DivuvoShipHoldWatch.CalmSeconds + 0.5)]
    [InlineData("settling", DivuvoShipHoldVerdict.Held, 17.5 + DivuvoShipHoldWatch.CalmSeconds, 20.5 + DivuvoShipHoldWatch.CalmSeconds)]
    [InlineData("filling", DivuvoShipHoldVerdict.Awash, 19.0 + DivuvoShipHoldWatch.CalmSeconds, 20.5 + DivuvoShipHoldWatch.CalmSeconds)]
    [InlineData("sinking", DivuvoShipHoldVerdict.Awash, DivuvoShipHoldWatch.LongestWait, DivuvoShipHoldWatch.LongestWait + 0.5)]
    public void TheVerdictWaitsUntilTheHullStopsGoingDown(string ship, DivuvoShipHoldVerdict expected, double earliest, double latest)
    {
        Func<double, float> share = Ships[ship];
        var watch = new DivuvoShipHoldWatch();
        watch.Begin(0.0, share(0.0), before: 0.28f);
        var verdict = DivuvoShipHoldVerdict.Waiting;
        double at = 0.0;
        // Frames of 1/60 s for two minutes of game time.
        for (int frame = 1; frame <= 60 * 120 && verdict == DivuvoShipHoldVerdict.Waiting; frame++)
        {
            at = frame / 60.0;
            if (watch.Due(at))
            {
                verdict = watch.Read(at, share(at));
            }
        }

        Assert.Equal(expected, verdict);
        Assert.InRange(at, earliest, latest);
        Assert.False(watch.Watching);
    }
}
