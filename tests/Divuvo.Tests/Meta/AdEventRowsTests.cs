using Divuvo.Meta.Ads;
using Divuvo.Meta.Analytics;
using Divuvo.Tests.Host;
using Divuvo.Tests.Support;

namespace Divuvo.Tests.Meta;

/// <summary>What the game reports of an ad's life, played through the game's own handlers of the ad events: the
/// loads with their times, the shows counted in the run and in the player's life, the impression with its revenue,
/// the click, the failed show and the close, for both formats.</summary>
[Collection("ShipDataStatics")]
public sealed class AdEventRowsTests
{
    private sealed class Rows : IDivuvoAnalyticsSink
    {
        public readonly List<(string Name, Dictionary<string, DivuvoAnalyticsParameter> Values)> Sent = [];
        public readonly Dictionary<string, string?> Properties = [];

        public void LogEvent(string name, DivuvoAnalyticsParameter[] parameters, int parameterCount)
        {
            if (name.StartsWith("ad_", StringComparison.Ordinal))
            {
                Sent.Add((name, parameters.AsSpan(0, parameterCount).ToArray().ToDictionary(p => p.Key)));
            }
        }

        public void SetUserProperty(string name, string? value) => Properties[name] = value;

        public void Flush()
        {
        }

        public Dictionary<string, DivuvoAnalyticsParameter> Last(string name) => Sent.Last(r => r.Name == name).Values;
    }

    [Fact]
    public void An_ads_loads_shows_impression_click_and_close_are_each_reported_with_their_counts_and_times()
    {
        DivuvoAnalytics.Shared = new DivuvoAnalyticsHub(() => Engine.Core.EngineApp.Current?.Time.RealtimeSinceStartup ?? 0, () => DateTime.UtcNow);
        var rows = new Rows();
        DivuvoAnalytics.Shared.AddSink(rows);
        using var harness = new HostHarness(data => new FakeHostSession(data));
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        DivuvoAdEventHandlers ads = harness.Host.Features.Ads.QaHandlers;

        // The module never started here, so the first answer has no load time; a failed load times the next one.
        ads.InterstitialLoadFailed!("No internet connection!");
        Dictionary<string, DivuvoAnalyticsParameter> failed = rows.Last("ad_load");
        Assert.Equal(("interstitial", "fail", -1L, "no_internet_connection"),
            (failed["format"].StringValue, failed["result"].StringValue, failed["load_ms"].IntegerValue, failed["error_code"].StringValue));
        // Frames of play between the failed load and the next answer, the stimulus the load time is measured over.
        harness.App.RunFrames(30);
        ads.InterstitialLoaded!();
        Dictionary<string, DivuvoAnalyticsParameter> loaded = rows.Last("ad_load");
        Assert.Equal("ok", loaded["result"].StringValue);
        Assert.InRange(loaded["load_ms"].IntegerValue, 1, 60_000);
        Assert.False(loaded.ContainsKey("error_code"));

        ads.InterstitialShown!();
        ads.InterstitialImpression!(new DivuvoAdImpression("BigNetwork", "unit-7", "c", 0.0125, 12.5, "exact", 1, 0.0125));
        ads.InterstitialClicked!();
        ads.InterstitialClosed!();
        Dictionary<string, DivuvoAnalyticsParameter> shown = rows.Last("ad_shown");
        Assert.Equal(("interstitial", 1L, 1L, 0L), (shown["format"].StringValue, shown["n_session"].IntegerValue, shown["n_lifetime"].IntegerValue,
            shown["since_first_open_d"].IntegerValue));
        Assert.Equal("1", rows.Properties["ads_lifetime_b"]);
        Dictionary<string, DivuvoAnalyticsParameter> impression = rows.Last("ad_impression");
        Assert.Equal(("big_network", "interstitial", "unit-7", "USD", "exact"), (impression["ad_source"].StringValue, impression["ad_format"].StringValue,
            impression["ad_unit_name"].StringValue, impression["currency"].StringValue, impression["precision"].StringValue));
        Assert.Equal(0.0125, impression["value"].DoubleValue, 6);
        Assert.Equal("interstitial", rows.Last("ad_clicked")["format"].StringValue);
        Assert.Equal(1L, rows.Last("ad_closed")["clicked"].IntegerValue);

        // A rewarded video counts on in the run and in the player's life, which the store keeps.
        ads.RewardedShown!();
        ads.RewardedShowFailed!("Video: broken!");
        shown = rows.Last("ad_shown");
        Assert.Equal(("rewarded", 2L, 2L), (shown["format"].StringValue, shown["n_session"].IntegerValue, shown["n_lifetime"].IntegerValue));
        Assert.Equal(2, harness.App.Preferences.GetInt(DivuvoAdsFlow.AdsLifetimeKey, 0));
        Dictionary<string, DivuvoAnalyticsParameter> showFailed = rows.Last("ad_show_failed");
        Assert.Equal(("rewarded", "video_broken"), (showFailed["format"].StringValue, showFailed["error_code"].StringValue));
    }
}
