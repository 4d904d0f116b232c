using System.Text.Json;
using Divuvo.Host;
using Divuvo.Meta.Analytics;
using Divuvo.Tests.Host;

namespace Divuvo.Tests.Meta;

/// <summary>A ship that goes down is reported with the frost of its world (1 where there is none) and, when the kraken
/// sank it, with its cause; the share ask hears of the sinking.</summary>
[Collection("ShipDataStatics")]
public sealed class AnalyticsShipSunkTests
{
    [Theory]
    [InlineData("sea", null)]
    [InlineData("antarctica", "kraken_half")]
    public void TheSinkingCarriesTheWorldsFrostAndTheKrakensCause(string world, string? cause)
    {
        DivuvoAnalytics.Shared = new DivuvoAnalyticsHub(() => Engine.Core.EngineApp.Current?.Time.RealtimeSinceStartup ?? 0, () => DateTime.UtcNow);
        using var harness = new HostHarness();
        DivuvoHost host = harness.Host;
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        Assert.True(host.SwitchWorld(world));
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        // Frost far along on the ice, so that its strength is not the full bond of a world without it.
        host.WorldFrostFeature.StormSeconds = 100000;
        harness.RunUntil(() => world == "sea" || host.WorldFrostFeature.Step > 0, "the frost grown");
        host.Kraken.Tear.SunkCause = cause;
        // The share ask keeps nothing in an automated run unless it is given the preferences.
        host.ShareAsk.Record.Use(harness.App.Preferences);
        int sunkBefore = host.ShareAsk.Record.Load().SunkShips;

        // The sea over the masts: the sunk rule counts the ship as sunk after its hold.
        host.SunkRuleSurface = _ => 80f;
        harness.RunUntil(() => host.AnalyticsShipSunkSent, "the ship counted sunk");
        double expectedFrost = world == "sea" ? 1.0 : host.WorldFrostFeature.SettingValue;
        host.SunkRuleSurface = null;
        DivuvoAnalytics.Flush();

        string file = Path.Combine(harness.App.DataFolder, "analytics", "app_analytics.jsonl");
        JsonElement sunk = File.ReadAllLines(file).Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.TryGetProperty("event", out JsonElement name) && name.GetString() == "ship_sunk")
            .Select(e => e.GetProperty("params")).Single();
        Assert.True(double.IsFinite(expectedFrost) && (world == "sea" || expectedFrost < 1.0), "frost " + expectedFrost);
        Assert.Equal(expectedFrost, sunk.GetProperty("frost").GetDouble(), 3);
        Assert.Equal(cause, sunk.TryGetProperty("cause", out JsonElement sent) ? sent.GetString() : null);
        Assert.Equal(sunkBefore + 1, host.ShareAsk.Record.Load().SunkShips);
    }
}
