using PelwickNative.Simulation;

namespace PelwickNative.Tests.Simulation;

/// <summary>The choice between a large ship's row-band threads and its ticking thread alone, from the times each took.</summary>
public sealed class RowBandChooserTests
{
    // The ticking thread alone's budget for a tick's substeps, in stopwatch ticks.
    private const long Budget = 100;

    /// <summary>Runs one round: every tick takes <paramref name="bands"/> on the bands' threads and
    /// <paramref name="alone"/> on the ticking thread; returns whether the chooser then keeps the bands, and checks it
    /// tried the other way for the round's last ticks only, and only when <paramref name="tries"/>.</summary>
    private static bool Round(RowBandChooser chooser, long bands, long alone, bool tries = true, long firstTried = -1)
    {
        bool kept = chooser.BandsFavoured;
        for (int t = 0; t < RowBandChooser.Period; t++)
        {
            bool tried = tries && t >= RowBandChooser.Period - RowBandChooser.Probe;
            Assert.True(tried != kept == chooser.UseBands, $"tick {t} of the round ran the wrong way");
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
    // alone, bands (stopwatch ticks a tick), starting on the bands -> tries the other way, keeps the bands after a round
    [InlineData(90, 40, false, false, false)]   // alone fits the budget: the bands are not even tried, however fast
    [InlineData(200, 100, false, true, true)]   // alone over the budget and the bands clearly faster: the bands
    [InlineData(110, 105, false, true, false)]  // over the budget, the bands faster within the margin: no change on noise
    [InlineData(200, 250, false, true, false)]  // over the budget, the bands slower (a busy machine): alone
    [InlineData(150, 100, true, true, true)]    // on the bands, alone still over the budget: kept
    [InlineData(90, 40, true, true, true)]      // alone back under the budget but not by the relief's room: kept
    [InlineData(75, 40, true, true, false)]     // alone well under the budget again: the bands are left, though faster
    [InlineData(160, 200, true, true, false)]   // alone clearly faster (a busy machine): the ticking thread alone
    public void TheBandsAreTakenOnlyWhenAloneIsOverBudgetAndTheyAreClearlyFaster(long alone, long bands, bool onBands, bool tries, bool keepsBands)
    {
        var chooser = new RowBandChooser(Budget);
        Assert.False(chooser.BandsFavoured, "a new ship starts on its ticking thread");
        if (onBands)
        {
            Assert.True(Round(chooser, bands: 100, alone: 200));
        }

        Assert.Equal(keepsBands, Round(chooser, bands, alone, tries));
    }

    [Fact]
    public void TheFirstTickOfTheOtherWayIsNotCountedAndTheChoiceFollowsTheMachine()
    {
        var chooser = new RowBandChooser(Budget);
        // The bands are faster, but their first tick after the ticking thread alone is slow: still a switch.
        Assert.True(Round(chooser, bands: 100, alone: 200, firstTried: 100_000));
        // The machine gets busy: alone, tried at the end of the round, wins back, and keeps the way while the bands stay
        // slower; once alone is under the budget the bands are no longer tried, until it is over it on a quiet machine.
        Assert.False(Round(chooser, bands: 250, alone: 150));
        Assert.False(Round(chooser, bands: 250, alone: 150));
        Assert.False(Round(chooser, bands: 250, alone: 90, tries: false));
        Assert.True(Round(chooser, bands: 100, alone: 200));
    }
}
