using Divuvo.Catalogue;
using Divuvo.Host;
using Divuvo.Tests.Support;
using Divuvo.World.Sunk;

namespace Divuvo.Tests.Host;

[Collection("ShipDataStatics")]
public sealed class HostSunkRuleTests
{
    [Fact]
    public void TheLiveGalleonFloatsWithItsWholeHullCounted()
    {
        using var harness = new HostHarness(data => DivuvoPelwickHostSession.Create(data), frameSliced: false);
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        // Two thirds of a second of the galleon on the water before the sunk rule is read: the stimulus.
        harness.App.RunFrames(40);

        SunkRuleReading reading = harness.Host.SunkRuleReading;
        (int counted, int tornOff, int pieces) = harness.Host.SunkRuleHullCounts;
        Assert.True(counted > 1000, $"counted {counted}");
        Assert.Equal(0, tornOff);
        Assert.True(pieces >= 1);
        Assert.True(reading.Counted > 0);
        Assert.False(reading.Sunk);
        Assert.False(harness.Host.AtmosphereShipSunk);
        Assert.True(reading.TopAboveSea > 0);
        Assert.True(float.IsNaN(harness.Host.SunkRuleAfloatDegrees()));
    }

    [Fact]
    public void ASeaRisingOverTheHullSinksAndSubmergesIt()
    {
        using var harness = new HostHarness(data => new FakeHostSession(data) { Asynchronous = true });
        Assert.True(harness.RunUntilRunning(100) > 0);
        harness.Host.SunkRuleSurface = _ => 20f;

        DivuvoShipCatalogEntry galleon = DivuvoShipCatalog.GetRuntimeSelectableEntries().Single(e => e.Id == harness.Host.SelectedShipId);
        float extraHold = DivuvoSunkRule.ExtraHoldOf(galleon);
        SunkRuleReading reading = default;
        int held = 0;
        for (int i = 0; i < 200 && !reading.Sunk; i++)
        {
            reading = harness.Host.SampleSunkRuleVerdict(0.5f);
            held += reading.Sunk ? 0 : 1;
        }

        // The ship's catalogue hold keeps the sign back first; the fake has no structural stream, so every point counts.
        Assert.Equal((int)Math.Ceiling(extraHold / 0.5f) - 1, held);
        Assert.Equal(4, reading.Counted);
        Assert.True(reading.Sunk);
        Assert.True(reading.Submerged);
        Assert.True(harness.Host.AtmosphereShipSunk);
    }

    [Fact]
    public void OnTheReefADrownedButDrySailIsNoWreckAndTheOpenSeaNeverLooks()
    {
        using var harness = new HostHarness(data => DivuvoPelwickHostSession.Create(data), frameSliced: false);
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        harness.Host.SunkRuleSurface = _ => 80f;
        harness.Host.SampleSunkRuleVerdict(0.5f);
        Assert.False(harness.Host.WorldWreckSign);
        Assert.Equal(0, harness.Host.WorldWreckReading.Under);

        Assert.True(harness.Host.SwitchWorld("reef"));
        harness.App.RunFrame();
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        harness.RunUntilSettled();
        harness.Host.SampleSunkRuleVerdict(0.5f);

        // With the sea put over the masts every sail and rope is under water, but none of it has soaked: no wreck,
        // and the ship lies well above the reef.
        (int under, float wet, float lowest) = harness.Host.WorldWreckReading;
        Assert.True(under > 7, $"under {under}");
        Assert.True(wet < 0.75f, $"wet share {wet}");
        Assert.True(lowest > 0.5f, $"lowest {lowest}");
        Assert.False(harness.Host.WorldWreckSign);
    }
}
