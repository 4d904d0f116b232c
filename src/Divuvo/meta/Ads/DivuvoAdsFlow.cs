using Divuvo.Common;
using Divuvo.Features;
using System.Diagnostics;
using System.Globalization;
using Divuvo.Engine.Logging;
using Divuvo.Engine.Scene;
using Divuvo.Meta.Analytics;
using Divuvo.Meta.AnalyticsObservers;
using Divuvo.Meta.Connectivity;
using Divuvo.Meta.Consent;
using Divuvo.Meta.RemoteConfig;
using Divuvo.Meta.Tolvane;
using Divuvo.Platform.Tolvane;

namespace Divuvo.Meta.Ads;

/// <summary>
/// Advertising as the game runs it: the ad configuration in force and when it may change, the interstitial policy
/// for this machine, when the advertising module may start (after the consent question), the rewarded-video provider
/// the rentals show through, and what the game makes of the ad events (opportunities, counters, view times, the
/// after-ad mark for the next ship load, network failure tokens for rentals that wait for a video).
/// </summary>
internal sealed partial class DivuvoAdsFlow : IDivuvoFeature, IDivuvoRentVideoAds
{
    void IDivuvoFeature.Frame(in DivuvoFeatureFrame frame) => UpdateAdConfig();

    private readonly IDivuvoAdsFlowHost _host;
    private readonly IDivuvoHostStatus _status;
    private readonly Services.DivuvoServiceSwitches _switches;
    private readonly DivuvoEngineServices _engine;
    private readonly DivuvoConsentFlow _consent;
    private readonly AnalyticsObservers.DivuvoAnalyticsStart _analytics;
    private readonly AnalyticsObservers.DivuvoAnalyticsClock _clock;
    private readonly LowMemory.DivuvoLowMemoryWatch _lowMemory;
    private readonly Action _becameOnline;
    private string _adConfigDeviceTier = "unknown";
    private DivuvoAdDenyReason _adsRestartDecision = DivuvoAdDenyReason.Disabled;
    private string _adsRewardedPlacement = "ship_unlock";
    private string _adsInterstitialPlacement = "restart";
    private int _adConfigAppliedVersion = int.MinValue;
    private float _adsLastViewMs = -1f;
    private double _adsRewardedShownAt = double.NaN;
    private double _analyticsLastAdAt = double.NaN;

    // Lifetime counts of the ads shown and the yard's ad points, -1 until read from their preferences.
    private long _analyticsAdsLifetime = -1;
    private int _yardAdPointsLifetime = -1;

    /// <param name="analytics">Where the ad rows, user properties and crash keys go.</param>
    /// <param name="clock">The analytics clock the rows' times are read on.</param>
    /// <param name="lowMemory">The low-memory watch, let go of when the services end.</param>
    /// <param name="switches">The scene's switches; with the services off no ad rule is read and no ad starts.</param>
    public DivuvoAdsFlow(IDivuvoAdsFlowHost host, IDivuvoHostStatus status, DivuvoEngineServices engine, DivuvoConsentFlow consent,
        AnalyticsObservers.DivuvoAnalyticsStart analytics, AnalyticsObservers.DivuvoAnalyticsClock clock, LowMemory.DivuvoLowMemoryWatch lowMemory,
        Services.DivuvoServiceSwitches switches)
    {
        _host = host;
        _status = status;
        _switches = switches;
        _engine = engine;
        _consent = consent;
        _analytics = analytics;
        _clock = clock;
        _lowMemory = lowMemory;
        _becameOnline = OnBecameOnline;
        RentPathSwitches = new Docks.DivuvoRentPathSwitches(() => _engine.App?.Preferences, () => _engine.App?.IsHeadless ?? false);
    }

    /// <summary>The world rent flow the rent path's rules go to and whose pending video holds the ad rule; set once the
    /// rentals are built (after the ads).</summary>
    internal IDivuvoWorldRentRules WorldRent { private get; set; } = null!;

    /// <summary>The network came back: the consent asks again, and the ads try their loads again.</summary>
    private void OnBecameOnline()
    {
        _consent.ConsentOnNetworkBack("network");
        DivuvoAds.Shared.NudgeLoads("network");
    }

    /// <summary>The device tier the ad rules are read for.</summary>
    internal string DeviceTier => _adConfigDeviceTier;

    /// <summary>The interstitial policy in force.</summary>
    internal DivuvoAdPolicy Policy => _analyticsAdPolicy;

    /// <summary>An ad just closed and the next ship load carries its mark.</summary>
    internal bool AfterAdPendingLoad => _adsAfterAdPendingLoad;

    /// <summary>Ads shown this session, restarts since the last ad and when the last one showed.</summary>
    internal int ShownSession => _analyticsAdsSession;

    internal int RestartsSinceAd => _analyticsRestartsSinceAd;

    internal double LastAdAt => _analyticsLastAdAt;

    /// <summary>Ads shown in the player's life, -1 until read.</summary>
    internal long AdsLifetime => _analyticsAdsLifetime;

    /// <summary>The yard's ad points in the player's life, -1 until read.</summary>
    internal int YardAdPointsLifetime => _yardAdPointsLifetime;

    internal void CountRestartSinceAd() => _analyticsRestartsSinceAd++;

    /// <summary>The restart's ad verdict, for the restart's analytics.</summary>
    internal void NoteRestartDecision(DivuvoAdDenyReason verdict) => _adsRestartDecision = verdict;

    /// <summary>The verdict for an interstitial at the current restart (None: one is due).</summary>
    internal DivuvoAdDenyReason RestartDecision => _adsRestartDecision;

    /// <summary>An interstitial is due at this restart (no rule held it back).</summary>
    internal bool InterstitialDue => _adsRestartDecision == DivuvoAdDenyReason.None;

    /// <summary>A rewarded video for a rental is ready to play, or rentals need none.</summary>
    internal bool RentVideoReady => !RentNeedsAd || EnsureRewardedAdProvider() is { IsReady: true };

    /// <summary>The placements the rewarded and the interstitial ad were last asked for (the ship unlock and the
    /// restart until asked elsewhere).</summary>
    internal (string Rewarded, string Interstitial) Placements => (_adsRewardedPlacement, _adsInterstitialPlacement);

    /// <summary>The remote config version the ad rules were last applied from (the smallest int before any), the last
    /// interstitial's view time (-1 none) and when the rewarded ad showed (NaN none).</summary>
    internal (int AppliedVersion, float LastViewMs, double RewardedShownAt) AdMarks => (_adConfigAppliedVersion, _adsLastViewMs, _adsRewardedShownAt);

    /// <summary>The after-ad mark taken by the ship load that follows the ad, with the ad's view time.</summary>
    internal bool TakeAfterAdForLoad(out double viewMs)
    {
        bool after = _adsAfterAdPendingLoad;
        viewMs = after ? _adsLastViewMs : -1;
        _adsAfterAdPendingLoad = false;
        _adsLastViewMs = -1;
        return after;
    }

    // The host's side of advertising before any ad shows: the ad configuration in force and when it may change, the
    // interstitial policy for this machine, when the advertising module may start, and the rewarded-video provider.

    private const string RuleAdsKey = "DivuvoMvp.Consent.RuleAds.v1";

    private DivuvoAdConfig _adConfigApplied = DivuvoAdConfig.Code;
    private DivuvoAdPolicy _analyticsAdPolicy = DivuvoAdPolicy.ForBuild(DivuvoAds.InBuild);
    private bool _adsStartPending;
    private bool _adsStartSkippedSaid;
    private bool _adsSubscribed;
    private bool _connectivitySubscribed;
    private IDivuvoRewardedAdProvider? _rewardedAds;

    /// <summary>Whether rentals are paid by a rewarded video under the applied rule.</summary>
    private bool _rentNeedsAd = true;

    private bool _adsAfterAdPendingLoad;

    public bool AdsAllowedForThisPhone => _adConfigApplied.AdsAllowedFor(_adConfigDeviceTier);

    public DivuvoAdConfig AdConfigApplied => _adConfigApplied;

    public bool AdsIsPresenting => DivuvoAds.IsPresenting;

    public bool AdsStartWaitsForShip => false;

    /// <summary>Whether rentals need a video under the applied ad rule.</summary>
    public bool RentNeedsAd => _rentNeedsAd;

    /// <summary>The rewarded-video provider the rental flows use, none before the first ask.</summary>
    public IDivuvoRewardedAdProvider? RewardedAds => _rewardedAds;

    public string RewardedProviderName => _rewardedAds?.ProviderName ?? "none";

    /// <summary>Start-up step "awake_ads". Guarded: a fault in the ad glue logs and leaves ads off; it never puts
    /// the game into its error state.</summary>
    internal void InitializeAds()
    {
        if (!_switches.Services)
        {
            return;
        }

        try
        {
            SubscribeAdEvents();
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
            DivuvoAnalyticsStart.AnalyticsReportHookFailure("ads_start", exception);
        }
    }

    private void ApplyAdConfig(string reason)
    {
        DivuvoAdConfig config = DivuvoRemoteConfig.Latest;
        _adConfigApplied = config;
        _adConfigAppliedVersion = DivuvoRemoteConfig.Version;
        _analyticsAdPolicy = config.ToPolicy(_adConfigDeviceTier);
        bool rentNeedsAd = config.RentNeedsAdFor(_adConfigDeviceTier);
        bool videoChanged = rentNeedsAd != _rentNeedsAd;
        _rentNeedsAd = rentNeedsAd;
        bool dockChanged = ApplyRentPathDock();
        ConsentRememberRule(config);
        _analytics.SetUserProperty("ad_policy", _analyticsAdPolicy.Id);
        _analytics.SetCrashKey("ad_policy", _analyticsAdPolicy.Id);
        if (videoChanged && _rentNeedsAd && _rewardedAds is null)
        {
            EnsureRewardedAdProvider();
        }

        if (_analyticsAdPolicy.Enabled && DivuvoAds.Supported && DivuvoAds.CurrentState == DivuvoAdsState.Off)
        {
            _adsStartPending = true;
        }

        Log.Info("DIVUVO_MVP_AD_CONFIG applied reason=" + reason + " " + config.Describe() + " tier=" + _adConfigDeviceTier
            + " ads_for_phone=" + Flag(_analyticsAdPolicy.Enabled) + " rent_ad=" + Flag(_rentNeedsAd) + " rent_changed="
            + Flag(videoChanged || dockChanged) + " remote_config=" + DivuvoRemoteConfig.Status);
    }

    /// <summary>The rent-path switches as the pickers will read them, remembered for the next run's start; logs when
    /// the worlds' switch, the liner's or the new ships' switch or the starred ship changed. True when the ship
    /// dock's rent ships changed.</summary>
    private bool ApplyRentPathDock()
    {
        DivuvoRentPathConfig path = DivuvoRemoteConfig.RentPath;
        bool titanic = RentPathSwitches.TitanicRentNow(path);
        bool newShips = RentPathSwitches.NewShipsRentNow(path);
        bool world = RentPathSwitches.WorldRentNow(path);
        bool rebuild = titanic != _rentPathTitanicRent || newShips != _rentPathNewShipsRent;
        bool starSame = string.Equals(path.Ship, _rentPathStar, StringComparison.Ordinal);
        _rentPathTitanicRent = titanic;
        _rentPathNewShipsRent = newShips;
        _rentPathStar = path.Ship;
        bool worldChanged = WorldRent.ApplyRules(world, path.WorldRentHours);
        RentPathSwitches.Remember(path);
        if (worldChanged || !starSame || rebuild)
        {
            Log.Info("DIVUVO_MVP_RENT_PATH dock titanic_rent=" + Flag(titanic) + " new_ships_rent=" + Flag(newShips)
                + " world_rent=" + Flag(world) + " star=" + path.Ship + " rebuild=" + Flag(rebuild));
        }

        return rebuild;
    }

    /// <summary>The rent path's switches as the game plays them (this run's remote answer, or the one remembered).</summary>
    public Docks.DivuvoRentPathSwitches RentPathSwitches { get; }

    /// <summary>A ship entry waits for its video, or the ship or world rent window is open: a newer ad rule waits.</summary>
    internal Func<bool> RentalsBusy { private get; set; } = static () => false;

    private bool _rentPathTitanicRent = true;
    private bool _rentPathNewShipsRent = true;
    private string _rentPathStar = DivuvoRentPathConfig.DefaultShip;

    private void ConsentRememberRule(DivuvoAdConfig config)
    {
        if (config.Source is not ("remote" or "cache"))
        {
            return;
        }

        int allowed = config.AdsAllowedFor(_adConfigDeviceTier) ? 1 : 0;
        if (_engine.App.Preferences.GetInt(RuleAdsKey, -1) != allowed)
        {
            _engine.App.Preferences.SetInt(RuleAdsKey, allowed);
            _engine.App.Preferences.Save();
        }
    }

    /// <summary>Every frame after the rate-us update: pumps remote configuration, applies a newer ad configuration at
    /// a quiet moment, and starts the advertising module when the rules allow.</summary>
    internal void UpdateAdConfig()
    {
        try
        {
            DivuvoRemoteConfig.Pump();
            if (_adConfigAppliedVersion != DivuvoRemoteConfig.Version && AdConfigMayChangeNow())
            {
                ApplyAdConfig("remote_config");
            }

            UpdateAdsStart();
        }
        catch (Exception exception)
        {
            DivuvoAnalyticsStart.AnalyticsReportHookFailure("ad_config", exception);
        }
    }

    internal bool AdConfigMayChangeNow() =>
        _status.State == AppState.Running && _status.Session is not null && !_status.FrameSlicedShipLoadActive && !_status.RestartRequested
        && !DivuvoAds.IsPresenting && !_adsAfterAdPendingLoad && !WorldRent.PendingAd && _rewardedAds is not { IsShowing: true } && !RentalsBusy();

    private void UpdateAdsStart()
    {
        if (!_adsStartPending || !DivuvoTolvane.Ready)
        {
            return;
        }

        if (!DivuvoAds.Supported || DivuvoAds.CurrentState != DivuvoAdsState.Off)
        {
            _adsStartPending = false;
            return;
        }

        if (!AdsStartRuleAllows(out string reason))
        {
            _adsStartPending = false;
            if (!_adsStartSkippedSaid)
            {
                _adsStartSkippedSaid = true;
                Log.Info("DIVUVO_MVP_ADS off reason=" + reason + " " + _adConfigApplied.Describe() + " tier=" + _adConfigDeviceTier);
            }

            return;
        }

        if (!ConsentAllowsAdsStart())
        {
            ConsentNoteAdsWaiting();
            return;
        }

        if (_status.ApplicationPauseRequested)
        {
            return;
        }

        _adsStartPending = false;
        string phase = _status.LoadingScreenVisible || _status.State != AppState.Running ? "loading" : "running";
        AdsOnSdkStarting();
        long started = Stopwatch.GetTimestamp();
        DivuvoAds.Shared.EnsureInitialized();
        Log.Info("DIVUVO_MVP_ADS host_start " + DivuvoAds.Describe() + " policy=" + _analyticsAdPolicy.Id + " waited_s="
            + _engine.RealTime.ToString("0.0", CultureInfo.InvariantCulture) + " phase=" + phase + " mode=early tier=" + _adConfigDeviceTier
            + " start_ms=" + ElapsedMilliseconds(started).ToString("0.0", CultureInfo.InvariantCulture));
    }

    /// <summary>The ads start rule over the applied and the latest configuration; until the first remote answer of a
    /// run, the last stored answer of an earlier run keeps ads off.</summary>
    internal bool AdsStartRuleAllows(out string reason) => DivuvoAdsStartRule.Allows(_adConfigApplied, DivuvoRemoteConfig.Latest,
        _adConfigDeviceTier, _engine.App.Preferences.GetInt(RuleAdsKey, 1), out reason);

    private bool ConsentAllowsAdsStart() => DivuvoAdsStartRule.ConsentAllows(_consent.ConsentProvider is not null, _consent.ConsentAttemptActive,
        _consent.Quiet, _consent.ConsentSettled, _consent.ConsentFormOnItsWay, _consent.FailedHard);

    private void ConsentNoteAdsWaiting() => _consent.WaitForOpenQuestion();

    private void EnsureTolvaneRewardedAdProvider()
    {
        if (DivuvoAds.Supported && _host.ProviderObject.GetComponent<IDivuvoRewardedAdProvider>() is null)
        {
            _host.ProviderObject.AddComponent<DivuvoTolvaneRewardedAdProvider>();
        }
    }

    /// <summary>The provider every rental flow shows its video through: the SDK's where it exists, else the game's
    /// own video screen of three seconds.</summary>
    public IDivuvoRewardedAdProvider? EnsureRewardedAdProvider()
    {
        if (_rewardedAds is Behaviour { IsDestroyed: false } || (_rewardedAds is not null && _rewardedAds is not Behaviour))
        {
            return _rewardedAds;
        }

        if (!_rentNeedsAd)
        {
            Log.Info("DIVUVO_MVP_REWARDED_ADS provider=none");
            return _rewardedAds;
        }

        IDivuvoRewardedAdProvider? provider = _host.ProviderObject.GetComponent<IDivuvoRewardedAdProvider>();
        if (provider is null)
        {
            var stub = _host.ProviderObject.AddComponent<DivuvoStubRewardedAdProvider>();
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

        if (!AdsOnShipUnlockRequested(provider.ProviderName, provider.IsReady, false, 0, placement))
        {
            onClosed(DivuvoRewardedAdResult.Unavailable);
            return;
        }

        provider.Show(placement, onClosed);
    }

    private void InitializeConnectivity()
    {
        if (!_connectivitySubscribed)
        {
            _connectivitySubscribed = true;
            DivuvoConnectivity.Shared.BecameOnline += _becameOnline;
            DivuvoAds.Shared.OnInitResult += AdsOnInitResult;
        }

        DivuvoConnectivity.Shared.RequestProbe("launch");
    }

    private void ShutdownConnectivity()
    {
        if (_connectivitySubscribed)
        {
            _connectivitySubscribed = false;
            DivuvoConnectivity.Shared.BecameOnline -= _becameOnline;
            DivuvoAds.Shared.OnInitResult -= AdsOnInitResult;
        }
    }

    /// <summary>When the window comes back to the front: refetch remote values when due, probe, and on line retry
    /// consent and ask for new ad loads.</summary>
    internal void AdConfigOnReturnToGame()
    {
        try
        {
            DivuvoRemoteConfig.OnReturnToGame();
        }
        catch (Exception exception)
        {
            DivuvoAnalyticsStart.AnalyticsReportHookFailure("ad_config", exception);
        }

        try
        {
            DivuvoConnectivity.Shared.RequestProbe("resume");
            if (DivuvoConnectivity.Online == 1)
            {
                _consent.ConsentOnNetworkBack("resume");
                DivuvoAds.Shared.NudgeLoads("resume");
            }
        }
        catch (Exception exception)
        {
            DivuvoAnalyticsStart.AnalyticsReportHookFailure("connectivity", exception);
        }
    }

    internal void ShutdownAds()
    {
        if (_analytics.Ready)
        {
            DivuvoAnalytics.Flush();
        }

        ShutdownConnectivity();
        UnsubscribeAdEvents();
        _lowMemory.Unhook();
        _consent.Dispose();
    }

    private void AdsOnInitResult(int attempt, string error)
    {
        bool ok = string.IsNullOrEmpty(error);
        long wait = DivuvoAds.Shared.InitWaitMilliseconds;
        AnalyticsAdsInit(ok, wait, attempt, error);
        Log.Info("DIVUVO_MVP_ADS init_result attempt=" + attempt.ToString(CultureInfo.InvariantCulture) + " ok=" + Flag(ok)
            + (ok ? "" : " error=" + error) + " wait_ms=" + wait.ToString(CultureInfo.InvariantCulture) + " "
            + DivuvoConnectivity.Describe());
    }

    private static string Flag(bool value) => value ? "1" : "0";

    private static double ElapsedMilliseconds(long since) => Math.Max(0, Stopwatch.GetTimestamp() - since) * 1000.0 / Stopwatch.Frequency;
}
