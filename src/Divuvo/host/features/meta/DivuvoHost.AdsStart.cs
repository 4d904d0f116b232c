/*
 * Keeps the applied ad configuration, starts the advertising module once its conditions hold, and
 * supplies the rewarded-video provider for rentals. InitializeAds reads the device tier, applies a
 * first configuration, subscribes to events and leaves the start pending. UpdateAdConfig then
 * pumps remote values, applies a newer version when AdConfigMayChangeNow permits, and lets
 * UpdateAdsStart go through its gates. The pending flag ties these steps together, and
 * ApplyAdConfig can set it again after a refusal. ShowRewardedVideo gets its provider through
 * EnsureRewardedAdProvider, which follows the applied rental rule. ShutdownAds flushes analytics
 * and removes the subscriptions.
 */
using System.Diagnostics;
using System.Globalization;
using Divuvo.Engine.Logging;
using Divuvo.Engine.Scene;
using Divuvo.Meta.Ads;
using Divuvo.Meta.Analytics;
using Divuvo.Meta.Connectivity;
using Divuvo.Meta.Consent;
using Divuvo.Meta.RemoteConfig;
using Divuvo.Meta.Tolvane;
using Divuvo.Platform.Tolvane;

namespace Divuvo.Host;

public sealed partial class DivuvoHost
{
    // The host's side of advertising before any ad shows: the ad configuration in force and when it may change, the
    // interstitial policy for this machine, when the advertising module may start, and the rewarded-video provider.

    private const string RuleAdsKey = "DivuvoMvp.Consent.RuleAds.v1";

    /// <summary>
    /// The configuration in force, which can lag behind DivuvoRemoteConfig.Latest while a newer one
    /// waits for a quiet moment. Decisions here read this copy so that the rules do not change in
    /// the middle of a rental or an ad.
    /// </summary>
    private DivuvoAdConfig _adConfigApplied = DivuvoAdConfig.Code;
    internal DivuvoAdPolicy _analyticsAdPolicy = DivuvoAdPolicy.ForBuild(true);
    /// <summary>
    /// Stays set while the start is only delayed (platform not ready, consent open, application
    /// paused) and is cleared when the start happens, is refused or is not needed.
    /// </summary>
    private bool _adsStartPending;
    private bool _adsStartSkippedSaid;
    private bool _adsSubscribed;
    private bool _connectivitySubscribed;
    private IDivuvoRewardedAdProvider? _rewardedAds;

    /// <summary>Whether rentals are paid by a rewarded video under the applied rule.</summary>
    private bool _rentNeedsAd = true;

#pragma warning disable CS0649 // Set by the rent windows and the ship and world pickers when they arrive.
    private bool _adsAfterAdPendingLoad;
    private readonly bool _shipSelectPendingAd;
    private readonly bool _shipRentWindowOpen;
    private readonly bool _worldRentWindowOpen;
#pragma warning restore CS0649

    public bool AdsAllowedForThisPhone => _adConfigApplied.AdsAllowedFor(_adConfigDeviceTier);

    public DivuvoAdConfig AdConfigApplied => _adConfigApplied;

    public bool AdsIsPresenting => DivuvoAds.IsPresenting;

    public bool AdsStartWaitsForShip => false;

    /// <summary>Whether rentals need a video under the applied ad rule.</summary>
    public bool RentNeedsAd => _rentNeedsAd;

    /// <summary>The rewarded-video provider the rental flows use, none before the first ask.</summary>
    public IDivuvoRewardedAdProvider? RewardedAds => _rewardedAds;

    /// <summary>Start-up step "awake_ads". Guarded: a fault in the ad glue logs and leaves ads off; it never puts
    /// the game into its error state.</summary>
    private void InitializeAds()
    {
        if (!enableServices)
        {
            return;
        }

        try
        {
            SubscribeAdEvents();
            // The tier must be known before ApplyAdConfig, which derives the policy, the rental
            // rule and the remembered answer from it. Otherwise they would be worked out for the
            // tier "unknown".
            _adConfigDeviceTier = DivuvoDeviceTier.Current;
            ApplyAdConfig("start");
            _adsStartPending = true;
            InitializeConnectivity();
            EnsureTolvaneRewardedAdProvider();
            Log.Info("DIVUVO_MVP_ADS host_init " + DivuvoAds.Describe() + " policy=" + _analyticsAdPolicy.Id + " supported="
                + (DivuvoAds.Supported ? "1" : "0") + " start=deferred");
        }
        catch (Exception exception)
        {
            AnalyticsReportHookFailure("ads_start", exception);
        }
    }

    private void ApplyAdConfig(string reason)
    {
        DivuvoAdConfig config = DivuvoRemoteConfig.Latest;
        _adConfigApplied = config;
        // Recording the version stops UpdateAdConfig from applying the same configuration again on
        // the next frame.
        _adConfigAppliedVersion = DivuvoRemoteConfig.Version;
        _analyticsAdPolicy = config.ToPolicy(_adConfigDeviceTier);
        bool rentNeedsAd = config.RentNeedsAdFor(_adConfigDeviceTier);
        // Compared before the field is overwritten; afterwards the old value is gone and no change
        // could be seen.
        bool videoChanged = rentNeedsAd != _rentNeedsAd;
        _rentNeedsAd = rentNeedsAd;
        bool dockChanged = ApplyRentPathDock();
        ConsentRememberRule(config);
        AnalyticsSetUserProperty("ad_policy", _analyticsAdPolicy.Id);
        AnalyticsSetCrashKey("ad_policy", _analyticsAdPolicy.Id);
        // Only a switch from "no video" to "video" gets here. The field starts true, so a first
        // apply can change it only to false; a later change back to true creates the provider if
        // none is held yet.
        if (videoChanged && _rentNeedsAd && _rewardedAds is null)
        {
            EnsureRewardedAdProvider();
        }

        // Arms the start again when a newer configuration turns ads on after an earlier one was
        // refused. UpdateAdsStart had cleared the flag at the refusal, so without this step ads
        // would stay off for the rest of the run.
        if (_analyticsAdPolicy.Enabled && DivuvoAds.Supported && DivuvoAds.CurrentState == DivuvoAdsState.Off)
        {
            _adsStartPending = true;
        }

        Log.Info("DIVUVO_MVP_AD_CONFIG applied reason=" + reason + " " + config.Describe() + " tier=" + _adConfigDeviceTier
            + " ads_for_phone=" + Flag(_analyticsAdPolicy.Enabled) + " rent_ad=" + Flag(_rentNeedsAd) + " rent_changed="
            + Flag(videoChanged || dockChanged) + " remote_config=" + DivuvoRemoteConfig.Status);
    }

    /// <summary>The rent-path switches as the pickers will read them; logs when they change.</summary>
    private bool ApplyRentPathDock()
    {
        DivuvoRentPathConfig path = DivuvoRemoteConfig.RentPath;
        // Compared with the stored switches before they are overwritten below. This wider test
        // covers the world rental and the starred ship too, and decides whether the change is
        // logged.
        bool changed = path.TitanicRent != _rentPathTitanicRent || path.NewShipsRent != _rentPathNewShipsRent
            || path.WorldRent != _rentPathWorldRent || !string.Equals(path.Ship, _rentPathStar, StringComparison.Ordinal);
        // Only the two ship rental switches count as a rebuild. If just the starred ship changes,
        // the change is logged but the method returns false, so the caller does not report a
        // rental change for it.
        bool rebuild = path.TitanicRent != _rentPathTitanicRent || path.NewShipsRent != _rentPathNewShipsRent;
        _rentPathTitanicRent = path.TitanicRent;
        _rentPathNewShipsRent = path.NewShipsRent;
        _rentPathWorldRent = path.WorldRent;
        _rentPathStar = path.Ship;
        // The |= operator evaluates its right side even when changed is already true, so the world
        // rental feature receives its rules on each call. A short-circuiting || would skip it.
        changed |= _features.WorldRent.ApplyRules(path.WorldRent, path.WorldRentHours);
        if (changed)
        {
            Log.Info("DIVUVO_MVP_RENT_PATH dock titanic_rent=" + Flag(path.TitanicRent) + " new_ships_rent=" + Flag(path.NewShipsRent)
                + " world_rent=" + Flag(path.WorldRent) + " star=" + path.Ship + " rebuild=" + Flag(rebuild));
        }

        return rebuild;
    }

    private bool _rentPathTitanicRent = true;
    private bool _rentPathNewShipsRent = true;
    private bool _rentPathWorldRent = true;
    private string _rentPathStar = DivuvoRentPathConfig.DefaultShip;

    private void ConsentRememberRule(DivuvoAdConfig config)
    {
        // Only an answer that came from the server or its cache may be stored. Storing the
        // built-in configuration would overwrite the last real answer, which AdsStartRuleAllows
        // passes on to the start rule.
        if (config.Source is not ("remote" or "cache"))
        {
            return;
        }

        int allowed = config.AdsAllowedFor(_adConfigDeviceTier) ? 1 : 0;
        // The default of -1 differs from both 0 and 1, so the first answer is written even when it
        // is 0. After that, preferences are saved only when the answer changes.
        if (App.Preferences.GetInt(RuleAdsKey, -1) != allowed)
        {
            App.Preferences.SetInt(RuleAdsKey, allowed);
            App.Preferences.Save();
        }
    }

    /// <summary>Every frame after the rate-us update: pumps remote configuration, applies a newer ad configuration at
    /// a quiet moment, and starts the advertising module when the rules allow.</summary>
    private void UpdateAdConfig()
    {
        try
        {
            DivuvoRemoteConfig.Pump();
            // If the moment is not quiet, the versions keep differing and the check repeats on the
            // next frame, so a postponed configuration is not lost.
            if (_adConfigAppliedVersion != DivuvoRemoteConfig.Version && AdConfigMayChangeNow())
            {
                ApplyAdConfig("remote_config");
            }

            // Runs after the apply step, so a configuration accepted in this frame already governs
            // the decision to start.
            UpdateAdsStart();
        }
        catch (Exception exception)
        {
            AnalyticsReportHookFailure("ad_config", exception);
        }
    }

    /// <summary>
    /// Requires a running session with no ship load, restart, ad or rental step under way. The last
    /// condition also holds when there is no provider, because null does not match the pattern.
    /// </summary>
    internal bool AdConfigMayChangeNow() =>
        _state == AppState.Running && _session is not null && !_frameSlicedShipLoadActive && !_restartRequested
        && !DivuvoAds.IsPresenting && !_adsAfterAdPendingLoad && !_shipSelectPendingAd && !_shipRentWindowOpen
        && !_features.WorldRent.PendingAd && !_worldRentWindowOpen && _rewardedAds is not { IsShowing: true };

    /// <summary>
    /// The gates run in order and end in two ways: lasting answers clear the pending flag, while
    /// temporary obstacles return with it set so that the next frame tries again.
    /// </summary>
    private void UpdateAdsStart()
    {
        if (!_adsStartPending || !DivuvoTolvane.Ready)
        {
            return;
        }

        // The module cannot run here or has already left the Off state, so there is nothing left
        // to start.
        if (!DivuvoAds.Supported || DivuvoAds.CurrentState != DivuvoAdsState.Off)
        {
            _adsStartPending = false;
            return;
        }

        if (!AdsStartRuleAllows(out string reason))
        {
            // A refusal ends the polling until ApplyAdConfig arms the start again. The reason is
            // logged only the first time, so later refusals are silent.
            _adsStartPending = false;
            if (!_adsStartSkippedSaid)
            {
                _adsStartSkippedSaid = true;
                Log.Info("DIVUVO_MVP_ADS off reason=" + reason + " " + _adConfigApplied.Describe() + " tier=" + _adConfigDeviceTier);
            }

            return;
        }

        // The flag stays set here, so the start follows by itself once the consent question is
        // settled.
        if (!ConsentAllowsAdsStart())
        {
            ConsentNoteAdsWaiting();
            return;
        }

        if (_applicationPauseRequested)
        {
            return;
        }

        // Cleared before the module is initialised, so an exception caught in UpdateAdConfig does
        // not cause a new attempt on every frame.
        _adsStartPending = false;
        string phase = LoadingScreenVisible || _state != AppState.Running ? "loading" : "running";
        _adsLoadRequestedAt = AnalyticsNow();
        // Both load clocks get the same stamp, because this one start counts as the request for
        // interstitial and rewarded loads alike.
        _adsRewardedLoadRequestedAt = _adsLoadRequestedAt;
        long started = Stopwatch.GetTimestamp();
        DivuvoAds.Shared.EnsureInitialized();
        Log.Info("DIVUVO_MVP_ADS host_start " + DivuvoAds.Describe() + " policy=" + _analyticsAdPolicy.Id + " waited_s="
            + RealTime.ToString("0.0", CultureInfo.InvariantCulture) + " phase=" + phase + " mode=early tier=" + _adConfigDeviceTier
            + " start_ms=" + ElapsedMilliseconds(started).ToString("0.0", CultureInfo.InvariantCulture));
    }

    /// <summary>The ads start rule over the applied and the latest configuration; until the first remote answer of a
    /// run, the last stored answer of an earlier run keeps ads off.</summary>
    internal bool AdsStartRuleAllows(out string reason) => DivuvoAdsStartRule.Allows(_adConfigApplied, DivuvoRemoteConfig.Latest,
        _adConfigDeviceTier, App.Preferences.GetInt(RuleAdsKey, 1), out reason);

    private bool ConsentAllowsAdsStart() => DivuvoAdsStartRule.ConsentAllows(Consent.ConsentProvider is not null, Consent.ConsentAttemptActive,
        Consent.Quiet, Consent.ConsentSettled, Consent.ConsentFormOnItsWay, Consent.FailedHard);

    private void ConsentNoteAdsWaiting() => Consent.WaitForOpenQuestion();

    private void EnsureTolvaneRewardedAdProvider()
    {
        // Adds the component only if the object has no provider yet, so repeated calls do not
        // stack them. Where ads are unsupported nothing is added, and EnsureRewardedAdProvider
        // falls back to the stub.
        if (DivuvoAds.Supported && GameObject.GetComponent<IDivuvoRewardedAdProvider>() is null)
        {
            GameObject.AddComponent<DivuvoTolvaneRewardedAdProvider>();
        }
    }

    /// <summary>The provider every rental flow shows its video through: the SDK's where it exists, else the game's
    /// own video screen of three seconds.</summary>
    public IDivuvoRewardedAdProvider? EnsureRewardedAdProvider()
    {
        // A provider that is an engine component is reused only while it is not destroyed; any
        // other kind is reused as long as it is held. A destroyed component falls through and is
        // looked up again.
        if (_rewardedAds is Behaviour { IsDestroyed: false } || (_rewardedAds is not null && _rewardedAds is not Behaviour))
        {
            return _rewardedAds;
        }

        // When rentals need no video, no provider is created. Before the first ask the result is
        // then null, which ShowRewardedVideo reports as Unavailable.
        if (!_rentNeedsAd)
        {
            Log.Info("DIVUVO_MVP_REWARDED_ADS provider=none");
            return _rewardedAds;
        }

        // Looks for a component already on the object first, so the one added by
        // EnsureTolvaneRewardedAdProvider wins over the stub.
        IDivuvoRewardedAdProvider? provider = GameObject.GetComponent<IDivuvoRewardedAdProvider>();
        if (provider is null)
        {
            var stub = GameObject.AddComponent<DivuvoStubRewardedAdProvider>();
            stub.DurationSeconds = 3f;
            provider = stub;
        }

        _rewardedAds = provider;
        Log.Info("DIVUVO_MVP_REWARDED_ADS provider=" + provider.ProviderName);
        return provider;
    }

    /// <summary>Shows one rewarded video for a rental; <paramref name="onClosed"/> hears exactly one result. The
    /// opportunity is recorded first; a refused opportunity answers <see cref="DivuvoRewardedAdResult.Unavailable"/>.</summary>
    public void ShowRewardedVideo(string placement, Action<DivuvoRewardedAdResult> onClosed)
    {
        IDivuvoRewardedAdProvider? provider = EnsureRewardedAdProvider();
        if (provider is null)
        {
            onClosed(DivuvoRewardedAdResult.Unavailable);
            return;
        }

        // The provider is fetched before this call because its name and readiness are part of the
        // record. On refusal, onClosed runs before this method returns, so callers must be ready
        // for an immediate answer.
        if (!AdsOnShipUnlockRequested(provider.ProviderName, provider.IsReady, false, 0, placement))
        {
            onClosed(DivuvoRewardedAdResult.Unavailable);
            return;
        }

        provider.Show(placement, onClosed);
    }

    private void InitializeConnectivity()
    {
        // The flag keeps a second call from attaching the handlers twice, which would handle each
        // event twice. The probe below is requested on every call.
        if (!_connectivitySubscribed)
        {
            _connectivitySubscribed = true;
            DivuvoConnectivity.Shared.BecameOnline += ConnectivityOnBecameOnline;
            DivuvoAds.Shared.OnInitResult += AdsOnInitResult;
        }

        DivuvoConnectivity.Shared.RequestProbe("launch");
    }

    private void ShutdownConnectivity()
    {
        if (_connectivitySubscribed)
        {
            // Resetting the flag lets InitializeConnectivity subscribe again later, and makes a
            // second shutdown do nothing.
            _connectivitySubscribed = false;
            DivuvoConnectivity.Shared.BecameOnline -= ConnectivityOnBecameOnline;
            DivuvoAds.Shared.OnInitResult -= AdsOnInitResult;
        }
    }

    /// <summary>When the window comes back to the front: refetch remote values when due, probe, and on line retry
    /// consent and ask for new ad loads.</summary>
    private void AdConfigOnReturnToGame()
    {
        try
        {
            DivuvoRemoteConfig.OnReturnToGame();
        }
        catch (Exception exception)
        {
            AnalyticsReportHookFailure("ad_config", exception);
        }

        // A separate try block, so a failed remote refetch above does not prevent the connectivity
        // probe and the ad retries.
        try
        {
            DivuvoConnectivity.Shared.RequestProbe("resume");
            if (DivuvoConnectivity.Online == 1)
            {
                ConsentOnNetworkBack("resume");
                DivuvoAds.Shared.NudgeLoads("resume");
            }
        }
        catch (Exception exception)
        {
            AnalyticsReportHookFailure("connectivity", exception);
        }
    }

    private void ShutdownAds()
    {
        // Flushes before the handlers and consent are torn down, and only if analytics has
        // started.
        if (_features.AnalyticsStart.Ready)
        {
            DivuvoAnalytics.Flush();
        }

        ShutdownConnectivity();
        UnsubscribeAdEvents();
        AnalyticsUnhookLowMemory();
        Consent.Dispose();
    }

    private void AdsOnInitResult(int attempt, string error)
    {
        // A null or empty error means success. For example, attempt 1 with no error logs
        // "attempt=1 ok=1" and leaves the error field out.
        bool ok = string.IsNullOrEmpty(error);
        long wait = DivuvoAds.Shared.InitWaitMilliseconds;
        AnalyticsAdsInit(ok, wait, attempt, error);
        Log.Info("DIVUVO_MVP_ADS init_result attempt=" + attempt.ToString(CultureInfo.InvariantCulture) + " ok=" + Flag(ok)
            + (ok ? "" : " error=" + error) + " wait_ms=" + wait.ToString(CultureInfo.InvariantCulture) + " "
            + DivuvoConnectivity.Describe());
    }

    private static string Flag(bool value) => value ? "1" : "0";
}
