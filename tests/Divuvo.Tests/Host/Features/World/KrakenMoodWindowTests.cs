using Divuvo.World.Kraken;

namespace Divuvo.Tests.Host.Features.World;

/// <summary>The visit's mood at run time, played by the real game loop in the Bermuda trench: a restless kraken stirs
/// in its sleep 14 to 26 s after the world was first shown, a hungry one wakes after its shorter wait, and every
/// session chooses its mood once and notes it in the record.</summary>
[Collection("ShipDataStatics")]
public sealed class KrakenMoodWindowTests
{
    /// <summary>Runs frames until <paramref name="until"/> holds or <paramref name="seconds"/> have passed on the
    /// kraken's clock, the world's ticks (the checks after it say what should have come by then).</summary>
    private static void RunUntil(HostHarness harness, float seconds, Func<bool> until)
    {
        DivuvoKraken kraken = harness.Host.Kraken;
        double end = kraken.Clock + seconds;
        // Only a guard against a world that stopped ticking.
        var wall = System.Diagnostics.Stopwatch.StartNew();
        while (!until() && kraken.Clock < end && wall.Elapsed.TotalSeconds < 60 + (10 * seconds))
        {
            harness.App.RunFrame();
        }
    }

    [Fact]
    public void ARestlessKrakenStirsInItsSleepAndAFirstVisitIsAsleep()
    {
        using var harness = new HostHarness(frameSliced: false);
        DivuvoKraken kraken = harness.Host.Kraken;
        harness.RunUntilRunningIn("bermuda");
        RunUntil(harness, 1f, () => kraken.Temper.Mood != 0);
        // The config's choice: a first visit is always the sleeping mood, and the record notes it.
        Assert.Equal((1, 1), (kraken.Temper.Mood, kraken.Record.Visits));
        Assert.Equal([1], kraken.Record.LastMoods);

        kraken.Temper.SetTestMood(DivuvoKrakenMood.Restless);
        kraken.End();
        RunUntil(harness, 10 / 60f, () => kraken.Temper.Mood == DivuvoKrakenMood.Restless);
        Assert.Equal(DivuvoKrakenMood.Restless, kraken.Temper.Mood);
        Assert.InRange(kraken.Temper.StirsPlanned, 1, 2);
        Assert.InRange(kraken.Temper.StirNextAt, DivuvoKrakenMood.StirFirstMin, DivuvoKrakenMood.StirFirstMin + DivuvoKrakenMood.StirFirstSpread);
        RunUntil(harness, 40f, () => kraken.Temper.StirsDone > 0);
        Assert.Equal(1, kraken.Temper.StirsDone);
        Assert.Equal(KrakenMode.Asleep, kraken.Mode);
        Assert.InRange(kraken.SessionSeconds, DivuvoKrakenMood.StirFirstMin, DivuvoKrakenMood.StirFirstMin + DivuvoKrakenMood.StirFirstSpread + 0.5f);
        Assert.NotEqual(DivuvoKrakenMood.StirStep.None, kraken.Temper.Stir);
        RunUntil(harness, 8f, () => kraken.Temper.Stir == DivuvoKrakenMood.StirStep.None);
        Assert.Equal(DivuvoKrakenMood.StirStep.None, kraken.Temper.Stir);
    }

    [Fact]
    public void AHungryKrakenWakesSooner()
    {
        using var harness = new HostHarness(frameSliced: false);
        DivuvoKraken kraken = harness.Host.Kraken;
        kraken.Temper.SetTestMood(DivuvoKrakenMood.Hungry);
        harness.RunUntilRunningIn("bermuda");
        RunUntil(harness, 1f, () => kraken.Temper.Mood != 0);
        Assert.Equal(DivuvoKrakenMood.Hungry, kraken.Temper.Mood);
        Assert.Equal(2f, kraken.WakeSecondsNow(false));
        Assert.Equal(2f, kraken.WakeSecondsNow(true));
        kraken.Temper.SetTestMood(1);
        kraken.End();
        RunUntil(harness, 10 / 60f, () => kraken.Temper.Mood == 1);
        Assert.Equal((5f, 3f), (kraken.WakeSecondsNow(false), kraken.WakeSecondsNow(true)));
    }
}
