using Divuvo.Engine.Logging;

namespace Divuvo.Meta.Ads;

// What the game makes of the facade's ad events: opportunities, counters, view times and the after-ad mark for the
// next ship load.
internal sealed partial class DivuvoAdsFlow
{
    private bool _adsClickedThisImpression;
    private bool _adsRewardedClickedThisImpression;
    private int _analyticsAdsSession;
    private int _analyticsRestartsSinceAd;

    private void AnalyticsAdsInit(bool ok, long waitMs, int attempt, string error) => _analytics.Row("ads_init",
        ["result", "wait_ms", "attempt", "error_code"], [ok ? "ok" : "error", waitMs, attempt, ok ? "" : AdsErrorToken(error)]);

    private void AnalyticsAdOpportunity(string placement, string format, string deny, string source, long waitMs) => _analytics.Row(
        "ad_opportunity", ["placement", "format", "eligible", "deny_reason", "n_since_last_ad", "since_last_ad_s", "source", "wait_ms"],
        [placement, format, deny == "none" ? 1 : 0, deny, _analyticsRestartsSinceAd, WholeSecondsSince(_analyticsLastAdAt), source, waitMs]);

    /// <summary>A plane round started again: whether its interstitial could show, and why not.</summary>
    internal void PlaneRestartOpportunity(in DivuvoPlaneRestartAd facts, string verdict) => _analytics.Row(
        "ad_opportunity", ["placement", "format", "eligible", "deny_reason", "n_since_last_ad", "since_last_ad_s", "policy", "net", "online"],
        ["plane_restart", "interstitial", verdict == "none" ? 1 : 0, verdict, _analyticsRestartsSinceAd, WholeSecondsSince(_analyticsLastAdAt), facts.PolicyId,
            Connectivity.DivuvoConnectivity.Net, Connectivity.DivuvoConnectivity.Online]);

    /// <summary>A new helicopter after a crash: whether its interstitial could show, and why not.</summary>
    internal void HelicopterRestartOpportunity(string verdict, string policyId) => _analytics.Row(
        "ad_opportunity", ["placement", "format", "eligible", "deny_reason", "n_since_last_ad", "since_last_ad_s", "policy", "net", "online"],
        ["heli_restart", "interstitial", verdict == "none" ? 1 : 0, verdict, _analyticsRestartsSinceAd, WholeSecondsSince(_analyticsLastAdAt), policyId,
            Connectivity.DivuvoConnectivity.Net, Connectivity.DivuvoConnectivity.Online]);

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

    /// <summary>The flow's handler of each ad event (a delegate unhooks by its method, so a fresh set unhooks as well).</summary>
    private DivuvoAdEventHandlers AdEventHandlers => new()
    {
        InterstitialShown = AdsOnShown,
        InterstitialShowFailed = AdsOnShowFailed,
        InterstitialClicked = AdsOnClicked,
        InterstitialClosed = AdsOnClosed,
        RewardedShown = AdsOnRewardedShown,
        RewardedShowFailed = AdsOnRewardedShowFailed,
        RewardedClicked = AdsOnRewardedClicked,
        RewardedClosed = AdsOnRewardedClosed,
    };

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

    private void AdsOnShown()
    {
        double at = double.IsNaN(DivuvoAds.Shared.PresentRequestedAt) ? _clock.Now : DivuvoAds.Shared.PresentRequestedAt;
        _analyticsRestartsSinceAd = 0;
        _analyticsLastAdAt = at;
        _analyticsAdsSession++;
    }

    private void AdsOnShowFailed(string error)
    {
        _adsAfterAdPendingLoad = false;
        _adsLastViewMs = -1;
    }

    private void AdsOnClicked() => _adsClickedThisImpression = true;

    private void AdsOnClosed()
    {
        double requested = DivuvoAds.Shared.PresentRequestedAt;
        _adsLastViewMs = double.IsNaN(requested) ? -1 : (float)Math.Max(0, (_clock.Now - requested) * 1000);
        _analytics.Row("ad_closed", ["format", "placement", "view_ms", "clicked", "n_session"],
            ["interstitial", _adsInterstitialPlacement, (long)_adsLastViewMs, _adsClickedThisImpression ? 1 : 0, _analyticsAdsSession]);
    }

    private void AdsOnRewardedShown()
    {
        AdsOnShown();
        _adsRewardedShownAt = _analyticsLastAdAt;
    }

    /// <summary>A rental's wait for its video ended without one (given up, or the video never loaded).</summary>
    internal void AdsOnRentWaitEnded(string? providerName, string reason, long waitMs, string placement) =>
        AnalyticsAdOpportunity(placement, "rewarded", reason, string.IsNullOrEmpty(providerName) ? "none" : providerName, waitMs);

    /// <summary>A rental's video answered without playing: recorded as a rewarded show failure.</summary>
    internal void AdsWriteRewardedShowFailed(string reason) => AdsOnRewardedShowFailed(reason);

    private void AdsOnRewardedShowFailed(string error) =>
        Log.Info("DIVUVO_MVP_ADS rewarded_show_failed placement=" + _adsRewardedPlacement + " error_code=" + AdsErrorToken(error));

    private void AdsOnRewardedClicked() => _adsRewardedClickedThisImpression = true;

    private void AdsOnRewardedClosed()
    {
        double from = double.IsNaN(DivuvoAds.Shared.PresentRequestedAt) ? _adsRewardedShownAt : DivuvoAds.Shared.PresentRequestedAt;
        long view = double.IsNaN(from) ? -1 : (long)Math.Max(0, (_clock.Now - from) * 1000);
        _analytics.Row("ad_closed", ["format", "placement", "view_ms", "clicked", "n_session"],
            ["rewarded", _adsRewardedPlacement, view, _adsRewardedClickedThisImpression ? 1 : 0, _analyticsAdsSession]);
        _adsRewardedShownAt = double.NaN;
    }
}
