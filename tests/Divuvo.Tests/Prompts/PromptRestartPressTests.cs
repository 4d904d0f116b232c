using Divuvo.Engine.Logging;
using Divuvo.Docks;
using Divuvo.Host;
using Divuvo.Prompts.RateUs;
using Divuvo.Tests.Host;

namespace Divuvo.Tests.Prompts;

/// <summary>What counts toward the rate-us and share asks: a restart of the player's ship, from whichever key, and
/// nothing else that takes the restart's road (a ship pick, a world change) — those start no ship over.</summary>
[Collection("ShipDataStatics")]
public sealed class PromptRestartPressTests
{
    [Fact]
    public void OnlyARestartOfTheShipIsAPress()
    {
        using var log = Log.Capture();
        using var harness = new HostHarness();
        DivuvoHost host = harness.Host;
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        // A headless game stores nothing; these counters are kept in the harness's preferences.
        host.RateUsRecord.Use(harness.App.Preferences);
        host.ShareAsk.Record.Use(harness.App.Preferences);

        (string Reason, int Presses)[] cases =
        [
            ("ship_select", 0),
            ("world_select", 0),
            ("restart", 1),
            ("keyboard", 2),
            ("recovery_ship", 3),
            ("world", 3),
            ("hud", 4),
        ];
        foreach ((string reason, int presses) in cases)
        {
            host.RequestRestart(reason);
            Assert.True(harness.RunUntilRunning() > 0, reason + ": " + host.ErrorText);
            Assert.Equal((reason, presses), (reason, host.RateUsRecord.Load().Presses));
            Assert.Equal((reason, presses), (reason, host.ShareAsk.Record.Load().Presses));
        }

        // The picker's world change takes the same road as the world tour's.
        Assert.True(host.SwitchWorld("antarctica"));
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        Assert.Equal(4, host.RateUsRecord.Load().Presses);
        Assert.DoesNotContain(log.Lines, l => l.Text.StartsWith("DIVUVO_MVP_RATE_US skipped", StringComparison.Ordinal));
        Assert.Equal(4, log.Lines.Count(l => l.Text.StartsWith("DIVUVO_MVP_RATE_US press ", StringComparison.Ordinal)));
    }

    /// <summary>A Try again that brought a rent-offer window in its ad's place is counted but makes no ask due, or the
    /// rate-us window would follow the rent window at once; the next plain press asks.</summary>
    [Fact]
    public void APressThatBroughtARentOfferWindowIsCountedButAsksNothing()
    {
        using var log = Log.Capture();
        using var harness = new HostHarness();
        DivuvoHost host = harness.Host;
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        host.RateUsRecord.Use(harness.App.Preferences);
        harness.App.Preferences.SetInt(DivuvoRateUsRecord.PressesKey, 4);

        ((IDivuvoRentOfferScene)host).ContinueRestart("hud");
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        Assert.Equal(5, host.RateUsRecord.Load().Presses);
        Assert.Contains(log.Lines, l => l.Text.StartsWith("DIVUVO_MVP_RATE_US press_with_ad ", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Lines, l => l.Text.StartsWith("DIVUVO_MVP_RATE_US due ", StringComparison.Ordinal));

        host.RequestRestart("hud");
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        Assert.Contains(log.Lines, l => l.Text.StartsWith("DIVUVO_MVP_RATE_US due ", StringComparison.Ordinal));
    }
}
