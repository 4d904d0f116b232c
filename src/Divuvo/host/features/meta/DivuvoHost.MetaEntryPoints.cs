using Divuvo.Catalogue;
using Divuvo.Features;
using Divuvo.Hud.Panels;
using Divuvo.Platform.Tolvane;
using Divuvo.Platform.Network;
using Divuvo.Meta.Ads;
using Divuvo.Meta.Tolvane;
using Divuvo.Meta.Analytics;
using Divuvo.Meta.AnalyticsObservers;
using Divuvo.Engine.Storage;
using Divuvo.Docks;
using Divuvo.Meta.Connectivity;
using Divuvo.Meta.Consent;
using Divuvo.Engine.Core;
using Divuvo.Engine.Scene;
using Divuvo.Meta.LowMemory;
using Divuvo.Meta.RemoteConfig;
using Divuvo.Meta.RestartPulse;
using Divuvo.Platform.Memory;
using Divuvo.Hud;
using Divuvo.Screens.Kit;
using Divuvo.Native;
using Divuvo.Screens.Offline;
using Divuvo.Tools;
using Divuvo.World.Events;
using Divuvo.Hud.Notices;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

public sealed partial class DivuvoHost : IDivuvoAnalyticsScene, IDivuvoRestartPulseScene, IDivuvoLowMemoryScene,
    IDivuvoOfflineBlockScene, IDivuvoConsentFlowHost, IDivuvoAdsFlowHost
{
    // The meta features' entry points: what the rest of the host, the HUD and the tests call, each one line into its
    // feature object in the feature set, and the host's answers to what the analytics observers read of it.

    /// <summary>Scene switch: the local analytics files (the player's analytics switch can turn them off too).</summary>
    public bool enableAnalyticsFiles
    {
        get => _features.ServiceSwitches.AnalyticsFiles;
        set => _features.ServiceSwitches.AnalyticsFiles = value;
    }

    /// <summary>The local back ends once analytics started; none before.</summary>
    public DivuvoAnalyticsBackEnds? AnalyticsBackEnds => _features.AnalyticsStart.BackEnds;

    internal void EnsureAnalyticsReady() => _features.AnalyticsStart.EnsureReady();

    internal double AnalyticsNow() => _features.AnalyticsClock.Now;

    /// <summary>Game time for analytics: seconds since start-up without the time spent away.</summary>
    internal double AnalyticsGameNow => _features.AnalyticsClock.GameNow;

    private void AnalyticsSetUserProperty(string name, string value) => _features.AnalyticsStart.SetUserProperty(name, value);

    private void Row(string name, string[] keys, object[] values) => _features.AnalyticsStart.Row(name, keys, values);

    public string AnalyticsLoadedShipId => string.IsNullOrEmpty(_loadedShipCatalogId) ? "none" : _loadedShipCatalogId;

    internal string AnalyticsGfxTierName => DivuvoAnalytics.ToSnakeCase(GraphicsTier.ToString());

    /// <summary>The god-mode law in force, as the analytics rows name it.</summary>
    internal string AnalyticsLaw => string.IsNullOrEmpty(_godLaw) ? "none" : _godLaw;

    internal string AnalyticsShipState => _features.AnalyticsTally.ShipState;

    /// <summary>The loaded ship's sinking was reported (once per ship).</summary>
    internal bool AnalyticsShipSunkSent => _features.AnalyticsTally.SunkSent;

    /// <summary>The event notice plate is installed and shows now.</summary>
    public bool EventNoticeOnScreen => _features.EventNoticeBoard.OnScreen;

    /// <summary>Counted as watching the world now (an observation started and not yet ended for analytics).</summary>
    internal bool AnalyticsObserving => _features.AnalyticsObservation.Observing;

    internal void AnalyticsOnObservationChanged(bool observing) => _features.AnalyticsObservation.OnObservationChanged(observing);

    internal void AnalyticsOnGadgetOutcome(OutcomeEventKind kind, uint gadget, uint count) =>
        _features.AnalyticsGadgets.OnGadgetOutcome(kind, gadget, count);

    /// <summary>A helm order is play: the publisher's round counts as played, and the open segment counts it.</summary>
    internal void AnalyticsOnHelmCommand()
    {
        Divuvo.Meta.Tolvane.DivuvoTolvane.Interact();
        _features.AnalyticsTally.CountHelmCommand();
    }

    internal void AnalyticsOnUserPauseChanged(bool paused, string? action) => _features.AnalyticsPause.OnUserPauseChanged(paused, action);

    internal void AnalyticsNamePauseAction(string action) => _features.AnalyticsPause.NamePauseAction(action);

    internal void AnalyticsOnWorldEvent(DivuvoHudEnvironmentEvent worldEvent, bool accepted) =>
        _features.AnalyticsWorld.OnWorldEvent(worldEvent, accepted);

    internal void AnalyticsCountFindShip() => _features.AnalyticsTally.CountFindShip();

    private void AnalyticsOnShipLoadRequested(in ShipLoadTimeline timeline) => _features.AnalyticsShip.OnShipLoadRequested(timeline);

    private void AnalyticsOnShipLoadTerminal(in ShipLoadTimeline timeline, bool succeeded, Exception? exception) =>
        _features.AnalyticsShip.OnShipLoadTerminal(timeline, succeeded, exception);

    internal void AnalyticsOnToolSample(NativeApi.ToolPhase phase, NativeApi.ToolModifiers modifiers, DivuvoToolGestureFacts facts = default) =>
        _features.AnalyticsShip.OnToolSample(phase, modifiers, facts);

    internal void AnalyticsOnToolSelected(DivuvoToolSelection previous, DivuvoToolSelection selection) =>
        _features.AnalyticsShip.OnToolSelected(previous, selection);

    internal void AnalyticsNameToolSelectSource(string source) => _features.AnalyticsShip.NameToolSelectSource(source);

    private void AnalyticsOnRestartRequested(string? source, bool accepted) => _features.AnalyticsShip.OnRestartRequested(source, accepted);

    /// <summary>A ship dock (or the ships page standing in for it) opened.</summary>
    private void AnalyticsOnDockOpened() => _features.AnalyticsShip.OnDockOpened();

    /// <summary>The id of the ship the next session would load: the selected catalogue ship, "unknown" without one.</summary>
    private string ResolveShipLoadTargetId() => SelectedShipEntryOrNull?.Id ?? "unknown";

    private void AnalyticsOnApplicationPause(bool paused) => _features.AnalyticsShip.OnApplicationPause(paused);

    /// <summary>An own window (share sheet, store page, mail, link) is about to take the game to the background.</summary>
    public void AnalyticsMarkOwnWindow(string cause) => _features.AnalyticsShip.MarkOwnWindow(cause);

    private void AnalyticsOnError(Exception exception) => _features.AnalyticsShip.OnError(exception);

    /// <summary>The feature updates of a frame before the offers may hold the world.</summary>
    private void UpdateFeaturesBeforeOffers()
    {
        _features.Frame.Run(DivuvoFeaturePhase.BeforeOffers);
        if (enableServices)
        {
            _features.Frame.Run(DivuvoFeaturePhase.Services);
        }
    }

    /// <summary>The feature updates of a frame after the offers had their say.</summary>
    private void UpdateFeaturesAfterOffers() => _features.Frame.Run(DivuvoFeaturePhase.AfterOffers);

    internal void LogRateUs(string what) => _features.RateUs.Log(what);

    /// <summary>The rings round the Restart key, once the HUD has them.</summary>
    public DivuvoRestartPulseView? RestartPulseView => _features.RestartPulse.View;

    /// <summary>The rings are wanted now.</summary>
    public bool RestartPulseOn => _features.RestartPulse.On;

    private void InstallRestartPulseView(DivuvoHudView hud) => _features.RestartPulse.InstallView(hud);

    /// <summary>The low-memory signal the host listens to; tests give one with scripted figures.</summary>
    public DivuvoDesktopMemory? MemorySignalOverride
    {
        get => _features.LowMemory.SignalOverride;
        set => _features.LowMemory.SignalOverride = value;
    }

    /// <summary>Low-memory signals heard this run.</summary>
    public int LowMemorySignals => _features.LowMemory.Signals;

    // What the low-memory watch reads of the host.

    bool IDivuvoLowMemoryScene.HoldVisualsLighter()
    {
        bool held = _adaptiveVisualBudget.HoldAtLeast(2, 60f);
        if (held)
        {
            ApplyAdaptiveVisualSettings();
            InvalidateGenericTextureGeometry();
        }

        return held;
    }

    // What the restart pulse reads of the host.
    bool IDivuvoRestartPulseScene.WorldGestureActive => _worldToolInput is { ActiveGesture.IsActive: true };

    // Nothing of the lesson, no picker, rent window or prompt over the HUD, and no panel but the plane's tool panel.
    bool IDivuvoRestartPulseScene.RestartPulseMayShow =>
        _state == AppState.Running && _session is not null && _acceptInput && !_managedEmptyWorld && !_suspended && !_userPaused
        && !_restartRequested && !_features.Tutorial.IsRunning && !_features.Tutorial.FinalPending
        && TemplateHud is { } hud && hud.ModalPage == DivuvoHudModalPage.None
        && (hud.ContextPanel == DivuvoHudContextPanel.None || PlaneRestartPulsePanelFree(hud.ContextPanel))
        && hud.Settings is not { IsOpen: true } && !ReferenceObservation && ShipSelectView is not { IsOpen: true }
        && hud.WorldSelect is not { IsOpen: true } && !_features.RentWindow.IsOpen && !LicensesPageOpen && !ShotBusy
        && _features.Prompts.RateUsWindowMayOpen && !_features.RateUs.WindowOpen && !_features.ShareAsk.WindowOpen;

    bool IDivuvoRestartPulseScene.PlaneRestartPulseOver => PlaneHudOn && _features.PlaneFlight.Impacted;

    // In plane mode the plane's tool panel stands open while it flies: the pulse may show over it.
    private bool PlaneRestartPulsePanelFree(DivuvoHudContextPanel panel) => PlaneHudOn && panel == DivuvoHudContextPanel.ToolAction;

    // What the analytics observers read of the host.
    string IDivuvoAnalyticsScene.GfxTierName => AnalyticsGfxTierName;

    string IDivuvoAnalyticsScene.Law => AnalyticsLaw;

    string IDivuvoAnalyticsScene.RuntimeActorWord =>
        _session is { RuntimeTransportEnabled: true } ? "1" : !_runtimeLaunchOptionRead ? "unknown" : _runtimeLaunchRequested ? "starting" : "0";

    DivuvoShipCatalogEntry? IDivuvoAnalyticsScene.FindShipEntry(string? shipId)
    {
        if (string.IsNullOrEmpty(shipId))
        {
            return null;
        }

        foreach (DivuvoShipCatalogEntry entry in _runtimeShips)
        {
            if (string.Equals(entry.Id, shipId, StringComparison.Ordinal))
            {
                return entry;
            }
        }

        return null;
    }

    DivuvoToolSelection? IDivuvoAnalyticsScene.SelectedTool => _worldToolInput?.SelectedTool;

    void IDivuvoAnalyticsScene.ToolUsedForHints(DivuvoToolSelection tool) => WorldHintToolUsed(tool);

    bool IDivuvoAnalyticsScene.ErrorAutoRestart => _errorAutoRestart;

    // The offline block: the load's gate while ads need the internet, and its screen.

    /// <summary>Makes the offline screen on first use in place of the game's own (tests put a stand-in here).</summary>
    public Func<IDivuvoOfflineScreen>? OfflineScreenFactory
    {
        get => _features.ServiceSwitches.OfflineScreenFactory;
        set => _features.ServiceSwitches.OfflineScreenFactory = value;
    }

    /// <summary>Whether ads are supported here; the process's facade unless a test says otherwise.</summary>
    public Func<bool> AdsSupported
    {
        get => _features.ServiceSwitches.AdsSupported;
        set => _features.ServiceSwitches.AdsSupported = value;
    }

    public bool OfflineBlockActive => _features.OfflineBlock.Active;

    /// <summary>The offline screen once a block has needed it; none before.</summary>
    public IDivuvoOfflineScreen? OfflineView => _features.OfflineBlock.View;

    public int OfflineBlocksThisRun => _features.OfflineBlock.BlocksThisRun;

    /// <summary>Checks the offline screen's Try again asked for.</summary>
    public int OfflineRetries => _features.OfflineBlock.Retries;

    /// <summary>The offline screen's Retry.</summary>
    public void OfflineOnRetry() => _features.OfflineBlock.OnRetry();

    /// <summary>Asked by the frame-sliced load once a frame after its pre-settle; true holds the load.</summary>
    internal bool OfflineGateHolds(bool boot) => _features.OfflineBlock.GateHolds(boot);

    private void DisposeOfflineView() => _features.OfflineBlock.DisposeView();

    private bool ConnectivityInFront => !_applicationFocusLost && !_applicationPauseRequested;

    /// <summary>Every frame: the probe pump and the ads watchdog (the offline block is the list's next step).</summary>
    private void UpdateConnectivity()
    {
        try
        {
            bool inFront = ConnectivityInFront;
            DivuvoConnectivity.Shared.Pump(inFront);
            DivuvoAds.Shared.TickWatchdog(inFront, App.Time.UnscaledDeltaTime);
        }
        catch (Exception exception)
        {
            DivuvoAnalyticsStart.AnalyticsReportHookFailure("connectivity", exception);
        }
    }

    IDivuvoOfflineScreen IDivuvoOfflineBlockScene.CreateOfflineScreen()
    {
        _hudRenderer ??= Engine.UI.Rendering.UiRenderer.Attach(App);
        return new Screens.Offline.DivuvoOfflineView(Transform);
    }

    // The consent flow as the start-up, the frame, the loads, the HUD and the tests reach it.

    /// <summary>The consent flow.</summary>
    internal DivuvoConsentFlow Consent => _features.Consent;

    /// <summary>Scene switch: ask for consent in the game's own dialog. A window is needed to answer it, so a
    /// headless app never installs it; automated runs with a window switch it off.</summary>
    public bool enableConsentDialog
    {
        get => _features.ServiceSwitches.ConsentDialog;
        set => _features.ServiceSwitches.ConsentDialog = value;
    }

    /// <summary>The consent provider this host asks; a test puts a scripted one here.</summary>
    public IDivuvoConsentProvider? ConsentProviderOverride
    {
        get => _features.ServiceSwitches.ConsentProvider;
        set => _features.ServiceSwitches.ConsentProvider = value;
    }

    /// <summary>The safe area the shade leaves clear, lower-left origin; the whole window on a desktop. A test gives a
    /// phone's notch here.</summary>
    internal Func<DivuvoConsentShade.Rect>? ConsentSafeAreaOverride
    {
        get => _features.ServiceSwitches.ConsentSafeArea;
        set => _features.ServiceSwitches.ConsentSafeArea = value;
    }

    /// <summary>Whether this device wants the shade behind a consent form; a test forces it.</summary>
    internal Func<bool>? ConsentShadeWantedOverride
    {
        get => _features.ServiceSwitches.ConsentShadeWanted;
        set => _features.ServiceSwitches.ConsentShadeWanted = value;
    }

    internal DivuvoConsentDialog? ConsentDialog => Consent.ConsentDialog;

    internal DivuvoConsentShade? ConsentShade => Consent.ConsentShade;

    public bool ConsentSettled => Consent.ConsentSettled;

    public bool ConsentAttemptActive => Consent.ConsentAttemptActive;

    /// <summary>Seconds the current ship load was held by consent or the offline block.</summary>
    public double ConsentLoadBlockedSeconds => Consent.LoadBlockedSeconds;

    internal bool ConsentFormOnItsWay => Consent.ConsentFormOnItsWay;

    private void BeginBootConsent() => Consent.BeginBootConsent();

    internal bool TryBeginConsentAttempt(string placement, bool quiet) => Consent.TryBeginConsentAttempt(placement, quiet);

    internal bool ConsentHoldsShipLoad => Consent.ConsentHoldsShipLoad;

    internal void ConsentOnNetworkBack(string placement) => Consent.ConsentOnNetworkBack(placement);

    internal void ConsentOnFrameSlicedLoadArmed(string reason) => Consent.ConsentOnFrameSlicedLoadArmed(reason);

    public void ConsentOnSettingsTapped(bool accepted) => Consent.ConsentOnSettingsTapped(accepted);

    public bool ConsentOpenOptionsFromSettings() => Consent.ConsentOpenOptionsFromSettings();

    public bool ConsentOptionsAvailable => Consent.ConsentOptionsAvailable;

    internal string ConsentDescribeStored() => Consent.ConsentDescribeStored();

    Transform IDivuvoConsentFlowHost.ShadeParent => Transform;

    // The phone services' stand-ins and the load's wait behind them.

    // The desktop stand-ins for the phone's services, made before the publisher SDK starts: the SDK with the local
    // remote-configuration file of the user's data folder, and the connectivity probe with its launch switches
    // (divuvo_offline=1 forces offline, divuvo_connectivity_probe=0 answers online without a request,
    // divuvo_probe_url names the check endpoint), and the QA overrides of remote values (divuvo_remote_qa=key:text,...).

    /// <summary>Scene switch: the phone services (analytics, ads, consent, connectivity). Off only to measure what
    /// they cost the start-up and the frame.</summary>
    public bool enableServices
    {
        get => _features.ServiceSwitches.Services;
        set => _features.ServiceSwitches.Services = value;
    }

    /// <summary>Builds the SDK a start-up uses; tests script a late, failing or threaded one.</summary>
    public Func<EngineSdkContext, DivuvoTolvaneSdk>? TolvaneSdkFactory { get; set; }

    /// <summary>The network the probe asks; tests give a scripted one.</summary>
    public IDivuvoNetworkPlatform? NetworkPlatform { get; set; }

    /// <summary>The remote-configuration refetch interval in seconds (3600); tests shorten it.</summary>
    public long RemoteConfigFetchIntervalSeconds { get; set; } = 3600;

    /// <summary>What a scripted SDK is made from: the clock and the local remote-configuration file.</summary>
    public readonly record struct EngineSdkContext(Func<double> Now, string RemoteConfigPath);

    /// <summary>Start-up: the desktop stand-ins for the phone's services, before the publisher SDK starts.</summary>
    private void PrepareServices() => DivuvoPhoneServices.Prepare(() => App.Time.RealtimeSinceStartup, App.DataFolder,
        TolvaneSdkFactory is { } factory ? (now, path) => factory(new EngineSdkContext(now, path)) : null, NetworkPlatform,
        RemoteConfigFetchIntervalSeconds, ReadLaunchOption, ConnectivityMayReachOut);

    /// <summary>One frame of the load's wait for the offline gate after its pre-settle; true parks the load.</summary>
    private bool FrameSlicedLoadHeldByOfflineGate()
    {
        try
        {
            return _features.OfflineBlock.LoadParked = OfflineGateHolds(LoadingScreenVisible);
        }
        catch (Exception exception)
        {
            DivuvoAnalyticsStart.AnalyticsReportHookFailure("load_gate", exception);
            return _features.OfflineBlock.LoadParked = false;
        }
    }

    /// <summary>One frame of the load's wait for the consent answer, once the offline gate let it by.</summary>
    private bool FrameSlicedLoadHeldByConsent()
    {
        try
        {
            return Consent.LoadParked = ConsentHoldsShipLoad;
        }
        catch (Exception exception)
        {
            DivuvoAnalyticsStart.AnalyticsReportHookFailure("load_gate", exception);
            return Consent.LoadParked = false;
        }
    }

    // The ads flow as the start-up, the frame, the rentals, the HUD and the tests reach it.

    /// <summary>Advertising: the ad rule, the module's start, the rewarded videos and the ad events.</summary>
    internal DivuvoAdsFlow Ads => _features.Ads;

    public bool AdsAllowedForThisPhone => Ads.AdsAllowedForThisPhone;

    public DivuvoAdConfig AdConfigApplied => Ads.AdConfigApplied;

    public bool AdsIsPresenting => Ads.AdsIsPresenting;

    public bool AdsStartWaitsForShip => Ads.AdsStartWaitsForShip;

    /// <summary>Whether rentals need a video under the applied ad rule.</summary>
    public bool RentNeedsAd => Ads.RentNeedsAd;

    /// <summary>The rewarded-video provider the rental flows use, none before the first ask.</summary>
    public IDivuvoRewardedAdProvider? RewardedAds => Ads.RewardedAds;

    public IDivuvoRewardedAdProvider? EnsureRewardedAdProvider() => Ads.EnsureRewardedAdProvider();

    public void ShowRewardedVideo(string placement, Action<DivuvoRewardedAdResult> onClosed) => Ads.ShowRewardedVideo(placement, onClosed);

    internal bool AdConfigMayChangeNow() => Ads.AdConfigMayChangeNow();

    internal bool AdsStartRuleAllows(out string reason) => Ads.AdsStartRuleAllows(out reason);

    private void InitializeAds() => Ads.InitializeAds();

    private void AdConfigOnReturnToGame() => Ads.AdConfigOnReturnToGame();

    private void ShutdownAds() => Ads.ShutdownAds();

    GameObject IDivuvoAdsFlowHost.ProviderObject => GameObject;

}
