using Divuvo.Engine.Logging;
using Divuvo.Meta.AnalyticsObservers;
using Divuvo.Meta.Connectivity;
using Divuvo.Meta.RemoteConfig;

namespace Divuvo.Meta.Ads;

// The shipyard's two ad moments, the New card and a launch from the yard, counted like restarts of the sea and
// judged by the same interstitial policy. The very first launch from the yard and any point during the lesson
// never show an ad.
internal sealed partial class DivuvoAdsFlow
{
    public const string YardFirstLaunchPreferenceKey = "DivuvoMvp.Ads.YardFirstLaunch.v1";
    public const string YardAdPointsPreferenceKey = "DivuvoMvp.Ads.YardPoints.v1";
    public const string RestartsPreferenceKey = "DivuvoMvp.Analytics.Restarts.v1";

    /// <summary>The New card of the ship dock was pressed.</summary>
    internal void YardOnNewShip(bool tutorial, double lastOfferAt) => YardOnPoint("yard_new", tutorial, lastOfferAt);

    /// <summary>A ship went to sea from the yard.</summary>
    internal void YardOnLaunch(bool tutorial, double lastOfferAt) => YardOnPoint("yard_launch", tutorial, lastOfferAt);

    /// <summary>One yard point. Nothing here may stop the yard: a fault is reported and the launch or the new ship
    /// goes on.</summary>
    /// <param name="tutorial">The lesson runs or is armed to run.</param>
    /// <param name="lastOfferAt">Analytics time of the last rent-offer window of our own, NaN when none came.</param>
    internal void YardOnPoint(string placement, bool tutorial, double lastOfferAt)
    {
        try
        {
            YardOnPointCore(placement, tutorial, lastOfferAt);
        }
        catch (Exception e)
        {
            DivuvoAnalyticsStart.AnalyticsReportHookFailure("ad_opportunity", e);
        }
    }

    private void YardOnPointCore(string placement, bool tutorial, double lastOfferAt)
    {
        Engine.Storage.Preferences prefs = _engine.App.Preferences;
        bool first = false;
        if (placement == "yard_launch" && prefs.GetInt(YardFirstLaunchPreferenceKey, 0) == 0)
        {
            prefs.SetInt(YardFirstLaunchPreferenceKey, 1);
            prefs.Save();
            first = true;
        }

        if (!DivuvoRemoteConfig.YardAdsOn)
        {
            Log.Info("DIVUVO_MVP_ADS yard_verdict point=" + placement + " deny=yard_ads_off switch=0 first=" + (first ? 1 : 0));
            return;
        }

        _analytics.EnsureReady();
        double now = _clock.Now;
        long restarts = prefs.GetInt(RestartsPreferenceKey, 0);
        if (_yardAdPointsLifetime < 0)
        {
            _yardAdPointsLifetime = prefs.GetInt(YardAdPointsPreferenceKey, 0);
        }

        if (!tutorial && !first)
        {
            _yardAdPointsLifetime = (int)Math.Min(int.MaxValue, (long)_yardAdPointsLifetime + 1);
            prefs.SetInt(YardAdPointsPreferenceKey, _yardAdPointsLifetime);
            prefs.Save();
        }

        long restartLike = restarts + _yardAdPointsLifetime;
        double since = SecondsSinceLater(now, _analyticsLastAdAt, lastOfferAt);
        DivuvoAdPolicy policy = _analyticsAdPolicy;
        DivuvoAdDenyReason reason = policy.EvaluateYardPoint(restartLike, _analyticsRestartsSinceAd, since, _analyticsAdsSession, tutorial, first);
        if (!tutorial && !first)
        {
            _analyticsRestartsSinceAd++;
        }

        DivuvoAdsFacade ads = DivuvoAds.Shared;
        bool ready = ads.IsInterstitialReady();
        string deny = reason != DivuvoAdDenyReason.None ? DivuvoAdPolicy.DenyReasonName(reason)
            : !ready ? ads.InterstitialSdkStarted ? "not_loaded" : "no_sdk"
            : "none";
        bool requested = false;
        if (ads.InBuild && policy.Enabled)
        {
            _analytics.Row("ad_opportunity", ["placement", "format", "eligible", "deny_reason", "n_since_last_ad", "since_last_ad_s", "policy", "net", "online"],
                [placement, "interstitial", deny == "none" ? 1 : 0, deny, _analyticsRestartsSinceAd, WholeSecondsSince(_analyticsLastAdAt), policy.Id,
                    DivuvoConnectivity.Net, DivuvoConnectivity.Online]);
            if (deny == "none")
            {
                if (ShowInterstitial(placement))
                {
                    requested = true;
                    if (placement == "yard_launch")
                    {
                        _adsAfterAdPendingLoad = true;
                        _adsLastViewMs = -1;
                    }
                }
                else
                {
                    _analytics.Row("ad_show_failed", ["format", "placement", "error_code"], ["interstitial", placement, "request_failed"]);
                }
            }
        }

        Log.Info("DIVUVO_MVP_ADS yard_verdict point=" + placement + " policy=" + policy.Id + " ads=" + (policy.Enabled ? 1 : 0) + " deny=" + deny
            + " requested=" + (requested ? 1 : 0) + " first=" + (first ? 1 : 0) + " tutorial=" + (tutorial ? 1 : 0) + " restart_like=" + restartLike
            + " restarts=" + restarts + " yard_points=" + _yardAdPointsLifetime + " n_since_ad=" + _analyticsRestartsSinceAd
            + " since_ad_s=" + WholeSecondsSince(_analyticsLastAdAt) + " since_offer_s=" + WholeSecondsSince(lastOfferAt)
            + " ads_session=" + _analyticsAdsSession + " sdk=" + ads.CurrentState + " inter_ready=" + (ready ? 1 : 0));
    }

    /// <summary>The placement of a restart's interstitial: "yard_restart" for a ship launched from the yard while the
    /// yard's ads are on, else "restart".</summary>
    internal static string RestartPlacement(string? loadedShipId) =>
        loadedShipId == Shipyard.DivuvoShipyard.PlayerShipId && DivuvoRemoteConfig.YardAdsOn ? "yard_restart" : "restart";

    /// <summary>An accepted restart, once the rent offer and the guide offer had their chance to take it: the verdict
    /// the restart's analytics worked out is logged, and where ads run an eligible restart shows its interstitial.
    /// Nothing here may stop the restart: a fault is reported and the restart goes on.</summary>
    /// <param name="loadedShipId">The catalogue id of the ship on the sea.</param>
    /// <param name="restartsLifetime">The player's restarts so far.</param>
    /// <param name="lastOfferAt">Analytics time of the last rent-offer window of our own, NaN when none came.</param>
    internal void OnRestartAccepted(string? loadedShipId, long restartsLifetime, double lastOfferAt)
    {
        try
        {
            OnRestartAcceptedCore(RestartPlacement(loadedShipId), restartsLifetime, lastOfferAt);
        }
        catch (Exception e)
        {
            DivuvoAnalyticsStart.AnalyticsReportHookFailure("ad_opportunity", e);
        }
    }

    private void OnRestartAcceptedCore(string placement, long restartsLifetime, double lastOfferAt)
    {
        DivuvoAdPolicy policy = _analyticsAdPolicy;
        DivuvoAdsFacade ads = DivuvoAds.Shared;
        bool ready = ads.IsInterstitialReady();
        Log.Info("DIVUVO_MVP_ADS restart_verdict placement=" + placement + " policy=" + policy.Id + " ads=" + (policy.Enabled ? 1 : 0)
            + " deny=" + DivuvoAdPolicy.DenyReasonName(_adsRestartDecision) + " lifetime=" + restartsLifetime
            + " since_ad_s=" + WholeSecondsSince(_analyticsLastAdAt) + " sdk=" + ads.CurrentState + " inter_ready=" + (ready ? 1 : 0)
            + " since_offer_s=" + WholeSecondsSince(lastOfferAt));
        if (!ads.InBuild || !policy.Enabled)
        {
            return;
        }

        _analytics.EnsureReady();
        string deny = _adsRestartDecision != DivuvoAdDenyReason.None ? DivuvoAdPolicy.DenyReasonName(_adsRestartDecision)
            : ready ? "none"
            : ads.InterstitialSdkStarted ? "not_loaded" : "no_sdk";
        _analytics.Row("ad_opportunity", ["placement", "format", "eligible", "deny_reason", "n_since_last_ad", "since_last_ad_s", "policy", "net", "online"],
            [placement, "interstitial", deny == "none" ? 1 : 0, deny, _analyticsRestartsSinceAd, WholeSecondsSince(_analyticsLastAdAt), policy.Id,
                DivuvoConnectivity.Net, DivuvoConnectivity.Online]);
        if (deny != "none")
        {
            return;
        }

        if (ShowInterstitial(placement))
        {
            _adsAfterAdPendingLoad = true;
            _adsLastViewMs = -1;
        }
        else
        {
            _analytics.Row("ad_show_failed", ["format", "placement", "error_code"], ["interstitial", placement, "request_failed"]);
        }
    }

    /// <summary>Seconds since the later of two moments, NaN when neither happened.</summary>
    private static double SecondsSinceLater(double now, double a, double b)
    {
        double later = double.IsNaN(a) ? b : double.IsNaN(b) ? a : Math.Max(a, b);
        return double.IsNaN(later) ? double.NaN : now - later;
    }
}
