using Divuvo.Engine.Logging;
using Divuvo.Meta.Analytics;
using Divuvo.Meta.Connectivity;

namespace Divuvo.Meta.Ads;

// What the game makes of the facade's ad events: opportunities, counters, view times and the after-ad mark for the
// next ship load.
internal sealed partial class DivuvoAdsFlow
{
    private bool _adsClickedThisImpression;
    private bool _adsRewardedClickedThisImpression;
    private int _analyticsAdsSession;
    private int _analyticsRestartsSinceAd;
    private double _adsLoadRequestedAt = double.NaN;
    private double _adsRewardedLoadRequestedAt = double.NaN;

    /// <summary>The stored count of ads the player saw in their life.</summary>
    public const string AdsLifetimeKey = "DivuvoMvp.Analytics.Ads.v1";

    /// <summary>The short name of the ad mediation platform the impressions come through.</summary>
    public const string AdPlatform = "tolvane";

    /// <summary>The advertising module starts: both formats' first loads are timed from now.</summary>
    private void AdsOnSdkStarting()
    {
        _adsLoadRequestedAt = _clock.Now;
        _adsRewardedLoadRequestedAt = _clock.Now;
    }

    private void AnalyticsAdsInit(bool ok, long waitMs, int attempt, string error)
    {
        if (ok)
        {
            _analytics.Row("ads_init", ["result", "wait_ms", "attempt", "net", "online"],
                ["ok", waitMs, attempt, DivuvoConnectivity.Net, DivuvoConnectivity.Online]);
            return;
        }

        _analytics.Row("ads_init", ["result", "wait_ms", "attempt", "error_code", "net", "online"],
            ["error", waitMs, attempt, AdsErrorToken(error), DivuvoConnectivity.Net, DivuvoConnectivity.Online]);
    }

    private void AnalyticsAdOpportunity(string placement, string format, string deny, string source, long waitMs) => _analytics.Row(
        "ad_opportunity", ["placement", "format", "eligible", "deny_reason", "n_since_last_ad", "since_last_ad_s", "source", "wait_ms", "net", "online"],
        [placement, format, deny == "none" ? 1 : 0, deny, _analyticsRestartsSinceAd, WholeSecondsSince(_analyticsLastAdAt), source, waitMs,
            DivuvoConnectivity.Net, DivuvoConnectivity.Online]);

    /// <summary>A plane round started again: whether its interstitial could show, and why not.</summary>
    internal void PlaneRestartOpportunity(in DivuvoPlaneRestartAd facts, string verdict) => _analytics.Row(
        "ad_opportunity", ["placement", "format", "eligible", "deny_reason", "n_since_last_ad", "since_last_ad_s", "policy", "net", "online"],
        ["plane_restart", "interstitial", verdict == "none" ? 1 : 0, verdict, _analyticsRestartsSinceAd, WholeSecondsSince(_analyticsLastAdAt), facts.PolicyId,
            DivuvoConnectivity.Net, DivuvoConnectivity.Online]);

    /// <summary>A new helicopter after a crash: whether its interstitial could show, and why not.</summary>
    internal void HelicopterRestartOpportunity(string verdict, string policyId) => _analytics.Row(
        "ad_opportunity", ["placement", "format", "eligible", "deny_reason", "n_since_last_ad", "since_last_ad_s", "policy", "net", "online"],
        ["heli_restart", "interstitial", verdict == "none" ? 1 : 0, verdict, _analyticsRestartsSinceAd, WholeSecondsSince(_analyticsLastAdAt), policyId,
            DivuvoConnectivity.Net, DivuvoConnectivity.Online]);

    /// <summary>Shows an interstitial at <paramref name="placement"/>; the impression's report names that placement.
    /// True when it is showing.</summary>
    internal bool ShowInterstitial(string placement)
    {
        _adsClickedThisImpression = false;
        _adsInterstitialPlacement = placement;
        return DivuvoAds.Shared.TryShowInterstitial(placement);
    }

    private long WholeSecondsSince(double at) => double.IsNaN(at) ? -1 : (long)(_clock.Now - at);

    private void SubscribeAdEvents()
    {
        if (_adsSubscribed)
        {
            return;
        }

        _adsSubscribed = true;
        DivuvoAds.Shared.Listen(AdEventHandlers, on: true);
    }

    private void UnsubscribeAdEvents()
    {
        if (!_adsSubscribed)
        {
            return;
        }

        _adsSubscribed = false;
        DivuvoAds.Shared.Listen(AdEventHandlers, on: false);
    }

    /// <summary>The handlers as the facade hears them, for a test to play an ad's events through.</summary>
    internal DivuvoAdEventHandlers QaHandlers => AdEventHandlers;

    /// <summary>The flow's handler of each ad event (a delegate unhooks by its method, so a fresh set unhooks as well).</summary>
    private DivuvoAdEventHandlers AdEventHandlers => new()
    {
        InterstitialLoaded = AdsOnLoaded,
        InterstitialLoadFailed = AdsOnLoadFailed,
        InterstitialShown = AdsOnShown,
        InterstitialImpression = AdsOnImpression,
        InterstitialShowFailed = AdsOnShowFailed,
        InterstitialClicked = AdsOnClicked,
        InterstitialClosed = AdsOnClosed,
        RewardedLoaded = AdsOnRewardedLoaded,
        RewardedLoadFailed = AdsOnRewardedLoadFailed,
        RewardedShown = AdsOnRewardedShown,
        RewardedImpression = AdsOnRewardedImpression,
        RewardedShowFailed = AdsOnRewardedShowFailed,
        RewardedClicked = AdsOnRewardedClicked,
        RewardedClosed = AdsOnRewardedClosed,
    };

    private void AdsOnLoaded() => _adsLoadRequestedAt = AdLoaded("interstitial", _adsLoadRequestedAt, null);

    private void AdsOnLoadFailed(string error) => _adsLoadRequestedAt = AdLoaded("interstitial", _adsLoadRequestedAt, error);

    private void AdsOnRewardedLoaded() => _adsRewardedLoadRequestedAt = AdLoaded("rewarded", _adsRewardedLoadRequestedAt, null);

    private void AdsOnRewardedLoadFailed(string error) => _adsRewardedLoadRequestedAt = AdLoaded("rewarded", _adsRewardedLoadRequestedAt, error);

    /// <summary>A load answered (<paramref name="error"/> null when it loaded): the row with its time since the load was
    /// asked for; the clock of the next load, NaN after a success, now after a failure (the module tries again).</summary>
    private double AdLoaded(string format, double requestedAt, string? error)
    {
        long loadMs = double.IsNaN(requestedAt) ? -1 : (long)((_clock.Now - requestedAt) * 1000);
        if (error is null)
        {
            _analytics.Row("ad_load", ["format", "result", "load_ms", "net", "online"],
                [format, "ok", loadMs, DivuvoConnectivity.Net, DivuvoConnectivity.Online]);
            return double.NaN;
        }

        _analytics.Row("ad_load", ["format", "result", "load_ms", "error_code", "net", "online"],
            [format, "fail", loadMs, AdsErrorToken(error), DivuvoConnectivity.Net, DivuvoConnectivity.Online]);
        return _clock.Now;
    }

    private void AdsOnImpression(DivuvoAdImpression impression) => AdImpression(impression, "interstitial", _adsInterstitialPlacement);

    private void AdsOnRewardedImpression(DivuvoAdImpression impression) => AdImpression(impression, "rewarded", _adsRewardedPlacement);

    private void AdImpression(DivuvoAdImpression impression, string format, string placement)
    {
        try
        {
            _analytics.EnsureReady();
            DivuvoAnalytics.Begin("ad_impression")
                .Set("ad_platform", AdPlatform)
                .Set("ad_source", AdsSourceToken(impression.Network))
                .Set("ad_format", format)
                .Set("ad_unit_name", impression.SourceUnitId ?? string.Empty)
                .Set("currency", "USD")
                .SetMoney("value", impression.RevenueUsd)
                .Set("precision", impression.Precision ?? string.Empty)
                .Set("placement", placement)
                .Send();
        }
        catch (Exception exception)
        {
            AnalyticsObservers.DivuvoAnalyticsStart.AnalyticsReportHookFailure("ad_impression", exception);
        }
    }

    /// <summary>An ad network's name as an analytics token: its snake case, "unknown" when empty.</summary>
    public static string AdsSourceToken(string? network) => string.IsNullOrEmpty(network) ? "unknown" : DivuvoAnalytics.ToSnakeCase(network);

    /// <summary>A rental flow asks for a video: true when it shall show it now.</summary>
    internal bool AdsOnShipUnlockRequested(string? providerName, bool providerReady, bool busy, long waitMs, string? placement)
    {
        string deny = busy ? "loading" : providerReady ? "none" : string.IsNullOrEmpty(providerName) ? "no_sdk" : "not_loaded";
        if (deny == "not_loaded")
        {
            DivuvoAds.Shared.RequestRewardedLoad();
        }

        string where = string.IsNullOrEmpty(placement) ? "ship_unlock" : placement;
        AnalyticsAdOpportunity(where, "rewarded", deny, string.IsNullOrEmpty(providerName) ? "none" : providerName, waitMs);
        if (deny != "none")
        {
            return false;
        }

        _adsRewardedClickedThisImpression = false;
        _adsRewardedPlacement = where;
        return true;
    }

    /// <summary>Error texts as analytics tokens: lower-case words joined by single underscores, "unknown" when empty.</summary>
    public static string AdsErrorToken(string? error)
    {
        string snake = Divuvo.Meta.Analytics.DivuvoAnalytics.ToSnakeCase(string.IsNullOrEmpty(error) ? "unknown" : error);
        var token = new System.Text.StringBuilder(snake.Length);
        bool pendingGap = false;
        foreach (char c in snake)
        {
            if (c is >= 'a' and <= 'z' or >= '0' and <= '9')
            {
                if (pendingGap && token.Length > 0)
                {
                    token.Append('_');
                }

                pendingGap = false;
                token.Append(c);
            }
            else
            {
                pendingGap = true;
            }
        }

        return token.Length == 0 ? "unknown" : token.ToString();
    }

    private void AdsOnShown() => AdShown("interstitial", _adsInterstitialPlacement);

    /// <summary>An ad of either format began to show: the counts since and of ads, and its row.</summary>
    private void AdShown(string format, string placement)
    {
        double at = double.IsNaN(DivuvoAds.Shared.PresentRequestedAt) ? _clock.Now : DivuvoAds.Shared.PresentRequestedAt;
        _analyticsRestartsSinceAd = 0;
        _analyticsLastAdAt = at;
        _analyticsAdsSession++;
        try
        {
            _analytics.IncrementCounter(AdsLifetimeKey, ref _analyticsAdsLifetime);
            _analytics.Row("ad_shown", ["format", "placement", "n_session", "n_lifetime", "since_first_open_d", "policy"],
                [format, placement, _analyticsAdsSession, _analyticsAdsLifetime, DivuvoAnalyticsEvents.InstallAgeDays(_engine.App.Preferences),
                    _analyticsAdPolicy.Id]);
            _analytics.SetUserProperty("ads_lifetime_b", DivuvoAnalyticsEvents.LifetimeBucket(_analyticsAdsLifetime));
        }
        catch (Exception exception)
        {
            AnalyticsObservers.DivuvoAnalyticsStart.AnalyticsReportHookFailure("ad_shown", exception);
        }
    }

    private void AdsOnShowFailed(string error)
    {
        _adsAfterAdPendingLoad = false;
        _adsLastViewMs = -1;
        _analytics.Row("ad_show_failed", ["format", "placement", "error_code"], ["interstitial", _adsInterstitialPlacement, AdsErrorToken(error)]);
    }

    private void AdsOnClicked()
    {
        _adsClickedThisImpression = true;
        _analytics.Row("ad_clicked", ["format", "placement"], ["interstitial", _adsInterstitialPlacement]);
    }

    private void AdsOnClosed()
    {
        double requested = DivuvoAds.Shared.PresentRequestedAt;
        _adsLastViewMs = double.IsNaN(requested) ? -1 : (float)Math.Max(0, (_clock.Now - requested) * 1000);
        _analytics.Row("ad_closed", ["format", "placement", "view_ms", "clicked", "n_session"],
            ["interstitial", _adsInterstitialPlacement, (long)_adsLastViewMs, _adsClickedThisImpression ? 1 : 0, _analyticsAdsSession]);
        _adsLoadRequestedAt = _clock.Now;
    }

    private void AdsOnRewardedShown()
    {
        AdShown("rewarded", _adsRewardedPlacement);
        _adsRewardedShownAt = _analyticsLastAdAt;
    }

    /// <summary>A rental's wait for its video ended without one (given up, or the video never loaded).</summary>
    internal void AdsOnRentWaitEnded(string? providerName, string reason, long waitMs, string placement) =>
        AnalyticsAdOpportunity(placement, "rewarded", reason, string.IsNullOrEmpty(providerName) ? "none" : providerName, waitMs);

    /// <summary>A rental's video answered without playing: recorded as a rewarded show failure.</summary>
    internal void AdsWriteRewardedShowFailed(string reason) => AdsOnRewardedShowFailed(reason);

    private void AdsOnRewardedShowFailed(string error)
    {
        Log.Info("DIVUVO_MVP_ADS rewarded_show_failed placement=" + _adsRewardedPlacement + " error_code=" + AdsErrorToken(error));
        _analytics.Row("ad_show_failed", ["format", "placement", "error_code"], ["rewarded", _adsRewardedPlacement, AdsErrorToken(error)]);
    }

    private void AdsOnRewardedClicked()
    {
        _adsRewardedClickedThisImpression = true;
        _analytics.Row("ad_clicked", ["format", "placement"], ["rewarded", _adsRewardedPlacement]);
    }

    private void AdsOnRewardedClosed()
    {
        double from = double.IsNaN(DivuvoAds.Shared.PresentRequestedAt) ? _adsRewardedShownAt : DivuvoAds.Shared.PresentRequestedAt;
        long view = double.IsNaN(from) ? -1 : (long)Math.Max(0, (_clock.Now - from) * 1000);
        _analytics.Row("ad_closed", ["format", "placement", "view_ms", "clicked", "n_session"],
            ["rewarded", _adsRewardedPlacement, view, _adsRewardedClickedThisImpression ? 1 : 0, _analyticsAdsSession]);
        _adsRewardedLoadRequestedAt = _clock.Now;
        _adsRewardedShownAt = double.NaN;
    }
}
