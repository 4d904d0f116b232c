using PelwickNative.Simulation;

namespace PelwickNative.Tests.Simulation;

/// <summary>The choice between a large ship's row-band threads and its ticking thread alone, from the times each took.</summary>
public sealed class RowBandChooserTests
{
    /// <summary>Runs one round: every tick takes <paramref name="bands"/> on the bands' threads and
    /// <paramref name="alone"/> on the ticking thread; returns whether the chooser then keeps the bands, and checks it
    /// tried the other way for the round's last ticks only.</summary>
    private static bool Round(RowBandChooser chooser, long bands, long alone, long firstTried = -1)
    {
        bool kept = chooser.BandsFavoured;
        for (int t = 0; t < RowBandChooser.Period; t++)
        {
            bool tried = t >= RowBandChooser.Period - RowBandChooser.Probe;
            Assert.Equal(tried ? !kept : kept, chooser.UseBands);
            long time = chooser.UseBands ? bands : alone;
            // The first tick of the other way pays for waking the workers or refilling the caches.
            if (tried && t == RowBandChooser.Period - RowBandChooser.Probe && firstTried >= 0)
            {
                time = firstTried;
            }

            chooser.Record(time);
        }
        return chooser.BandsFavoured;
    }

    [Theory]
    // bands, alone (stopwatch ticks a tick) -> keeps the bands after one round
    [InlineData(100, 200, true)]   // the threads help: kept
    [InlineData(100, 95, true)]    // alone a little faster, within the margin: no change on noise
    [InlineData(100, 80, false)]   // alone clearly faster (a busy machine): the ticking thread alone
    public void TheOtherWayIsTakenOnlyWhenClearlyFaster(long bands, long alone, bool keepsBands)
    {
        var chooser = new RowBandChooser();
        Assert.True(chooser.BandsFavoured, "a new ship starts on the bands' threads");
        Assert.Equal(keepsBands, Round(chooser, bands, alone));
    }

    [Fact]
    public void TheFirstTickOfTheOtherWayIsNotCountedAndTheChoiceFollowsTheMachine()
    {
        var chooser = new RowBandChooser();
        // Alone is faster, but its first tick after the bands is slow: still a switch.
        Assert.False(Round(chooser, bands: 100, alone: 70, firstTried: 100_000));
        // The machine quietens: the bands, tried at the end of each round, win back.
        Assert.False(Round(chooser, bands: 100, alone: 70));
        Assert.True(Round(chooser, bands: 40, alone: 70));
    }
}
