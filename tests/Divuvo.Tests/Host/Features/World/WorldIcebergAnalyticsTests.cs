/*
 * Drives a host through two sessions and reads the analytics file back to see which iceberg
 * strikes were written. Three strikes go in, two before the restart and one after it, and the
 * flush must come before the file is read.
 */
using System.Text.Json;
using Divuvo.Host;
using Divuvo.Meta.Analytics;

namespace Divuvo.Tests.Host.Features.World;

/// <summary>The ship striking the world's iceberg is reported once a session: further strikes in the same session are
/// not, the next session's first is.</summary>
[Collection("ShipDataStatics")]
public sealed class WorldIcebergAnalyticsTests
{
    [Fact]
    public void TheFirstIcebergStrikeOfEachSessionIsReportedWithItsSpeedAndTheFrost()
    {
        // The hub is static state, so it is replaced before the harness builds its host. The clock
        // is a lambda that looks up the current app at each call, giving 0 while there is none.
        DivuvoAnalytics.Shared = new DivuvoAnalyticsHub(() => Engine.Core.EngineApp.Current?.Time.RealtimeSinceStartup ?? 0, () => DateTime.UtcNow);
        using var harness = new HostHarness();
        DivuvoHost host = harness.Host;
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        host.AnalyticsIcebergHit(4.25f);
        host.AnalyticsIcebergHit(5f);
        host.ReferenceRestart();
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        host.AnalyticsIcebergHit(6.5f);
        DivuvoAnalytics.Flush();

        string file = Path.Combine(harness.App.DataFolder, "analytics", "app_analytics.jsonl");
        string[] hits = File.ReadAllLines(file).Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.TryGetProperty("event", out JsonElement name) && name.GetString() == "iceberg_hit")
            .Select(e => e.GetProperty("params"))
            .Select(p => p.GetProperty("value").GetDouble().ToString(System.Globalization.CultureInfo.InvariantCulture) + " frost "
                + p.GetProperty("frost").GetDouble().ToString(System.Globalization.CultureInfo.InvariantCulture))
            .ToArray();
        // The 5 is missing because 4.25 had already been reported in that session; 6.5 opens the
        // next.
        Assert.Equal(["4.25 frost 1", "6.5 frost 1"], hits);
    }
}
