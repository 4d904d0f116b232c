using Divuvo.Common;
using Divuvo.Features;
using System.Globalization;
using Divuvo.Engine.Logging;
using Divuvo.Meta.Ads;
using Divuvo.Meta.AnalyticsObservers;
using Divuvo.Meta.Connectivity;
using Divuvo.Platform.Tolvane;

namespace Divuvo.Meta.Consent;

/// <summary>
/// The consent flow: the boot question in the game's own dialog (or the SDK's form), its retries when the network
/// comes back or a ship load starts, the settings row's options and their answer, the shade behind a form on a phone
/// with a notch, and the hold a consent form puts on the ship load and on the canvas under it. What was answered is
/// kept in the preferences; every step writes its analytics row and one log line.
/// </summary>
internal sealed class DivuvoConsentFlow : IDivuvoFeature
{
    void IDivuvoFeature.Frame(in DivuvoFeatureFrame frame) => UpdateConsent();

    private readonly IDivuvoConsentFlowHost _host;
    private readonly IDivuvoHostStatus _status;
    private readonly AnalyticsObservers.DivuvoAnalyticsStart _analytics;
    private readonly DivuvoEngineServices _engine;
    private readonly Services.DivuvoServiceSwitches _switches;
    /// <summary>The longest the boot question waits for an answer, and the least time between two tries to ask.</summary>
    internal const float ConsentCapSeconds = 10f, ConsentRetryMinimumSeconds = 10f;

    private int _consentPurpose1 = -1;
    private int _consentShadeFrame = -1;
    private int _consentShownFrame = -1;
    private double _consentStartedAt = double.NaN;
    private double _consentShownAt = double.NaN;
    private double _consentFocusBackAt = double.NaN;
    private double _consentSettingsTappedAt = double.NaN;
    private double _consentLastAttemptAt = double.NaN;
    private readonly double _consentHeartbeatAt = double.NaN;
    private double _consentSettingsShadeAt = double.NaN;
    private double _consentSettingsShadeBackAt = double.NaN;
    private string _consentPlacement = string.Empty;

    /// <param name="analytics">Where the consent rows and the consent's user property go.</param>
    /// <param name="switches">The scene's switches: the services, the own dialog, a scripted provider, safe area or shade.</param>
    public DivuvoConsentFlow(IDivuvoConsentFlowHost host, IDivuvoHostStatus status, DivuvoEngineServices engine, AnalyticsObservers.DivuvoAnalyticsStart analytics,
        Services.DivuvoServiceSwitches switches)
    {
        _switches = switches;
        _host = host;
        _status = status;
        _analytics = analytics;
        _engine = engine;
    }

    /// <summary>The ads flow whose rule for this phone and whose pending ad the consent asks are wanted for; set once
    /// the ads flow is built (it is built on the consent flow).</summary>
    internal DivuvoAdsFlow Ads { private get; set; } = null!;

    /// <summary>The offline block, whose parked load the consent does not hold a second time; set once it is built.</summary>
    internal DivuvoOfflineBlock Offline { private get; set; } = null!;

    /// <summary>The heartbeat of a form on screen, not yet sent by this build.</summary>
    internal double HeartbeatAt => _consentHeartbeatAt;

    /// <summary>The first purpose's answer (-1 unknown), and the frames the shade and the question were shown in (-1
    /// not yet).</summary>
    internal (int Purpose1, int ShadeFrame, int ShownFrame) ConsentFrames => (_consentPurpose1, _consentShadeFrame, _consentShownFrame);

    /// <summary>The flow's clocks, each NaN until its moment came: started, shown, focus back, settings tapped, last
    /// attempt, settings shade shown and gone.</summary>
    internal (double StartedAt, double ShownAt, double FocusBackAt, double SettingsTappedAt, double LastAttemptAt, double SettingsShadeAt,
        double SettingsShadeBackAt) ConsentTimes => (_consentStartedAt, _consentShownAt, _consentFocusBackAt, _consentSettingsTappedAt,
        _consentLastAttemptAt, _consentSettingsShadeAt, _consentSettingsShadeBackAt);

    /// <summary>Where the question was asked from; empty before it was.</summary>
    internal string ConsentPlacement => _consentPlacement;

    /// <summary>An attempt runs in quiet (a stored answer is asked again without rows until its form shows).</summary>
    internal bool Quiet => _consentQuiet;

    /// <summary>The last attempt failed for good (not a network or time-out failure).</summary>
    internal bool FailedHard => _consentFailedHard;

    /// <summary>The consent form holds the ship load this frame (read by the load's wait).</summary>
    internal bool LoadParked
    {
        get => _consentLoadParked;
        set => _consentLoadParked = value;
    }

    /// <summary>Seconds the current ship load was held by consent or the offline block; a new load starts at 0.</summary>
    /// <summary>The seconds the consent held the ship load since the last take, then none.</summary>
    internal double TakeLoadBlockedSeconds()
    {
        double held = _consentLoadBlockedSeconds;
        _consentLoadBlockedSeconds = 0;
        return held;
    }

    internal double LoadBlockedSeconds
    {
        get => _consentLoadBlockedSeconds;
        set => _consentLoadBlockedSeconds = value;
    }

    /// <summary>A game-drawn screen holds the canvas's input.</summary>
    internal bool OverlayHoldsCanvas => _overlayHoldsCanvas;

    /// <summary>The ads wait for an open question: a retry is due when the network or a load allows one (logged once).</summary>
    internal void WaitForOpenQuestion()
    {
        if (_consentAttemptActive || _consentSettled || _consentFailedHard)
        {
            return;
        }

        _consentRetryPending = true;
        if (!_consentRetryLogged)
        {
            _consentRetryLogged = true;
            Log.Info("DIVUVO_MVP_CONSENT ads_wait reason=open_question " + ConsentDescribeStored());
        }
    }

    /// <summary>The dialog and the shade let go of the SDK's privacy form and are freed (the host goes away).</summary>
    internal void Dispose()
    {
        if (_consentDialog is not null && DivuvoTolvaneSdk.Shared.Privacy.Form == _consentDialog.OpenOptions)
        {
            DivuvoTolvaneSdk.Shared.Privacy.Form = null;
        }

        _consentDialog?.Dispose();
        _consentDialog = null;
        _consentShade?.Dispose();
        _consentShade = null;
    }

    private static string Flag(bool value) => value ? "1" : "0";

    // When the player is asked for consent, the known consent state, and the hold of the first ship load behind the
    // consent dialog so it never shows over a running game. On a desktop the provider is the local dialog; its
    // answer is stored on this machine and the settings row asks again.

    private const string SettledKey = "DivuvoMvp.Consent.Settled.v1";

    private bool _consentAttemptActive;
    private bool _consentQuiet;
    private bool _consentRowsOpen;
    private double _consentAskSeconds;
    private bool _consentSawFocusLoss;
    private bool _consentRetryPending;
    private bool _consentRetryLogged;
    private bool _consentSettled;
    private bool _consentFailedHard;
    private int _consentStatus;
    private bool _consentLoadParked;
    private double _consentLoadBlockedSeconds;
    private int _consentAttemptsThisRun;
    private DivuvoConsentDialog? _consentDialog;
    private DivuvoConsentShade? _consentShade;
    private bool _consentSettingsShade;
    private bool _consentSettingsShadeLostFocus;
    private bool _overlayHoldsCanvas;
    private Divuvo.Engine.UI.Events.BaseInputModule? _overlayHeldModule;

    /// <summary>The consent dialog the desktop draws, none before the boot consent step or without a window.</summary>
    internal DivuvoConsentDialog? ConsentDialog => _consentDialog;

    /// <summary>The cut-out shade, made the first time a consent form needs it.</summary>
    internal DivuvoConsentShade? ConsentShade => _consentShade;

    private bool ConsentShadeWanted => _switches.ConsentShadeWanted?.Invoke() ?? DivuvoConsent.ShadeWanted;

    public bool ConsentSettled => _consentSettled;

    public bool ConsentAttemptActive => _consentAttemptActive;

    /// <summary>Seconds the current ship load was held by consent or the offline block.</summary>
    public double ConsentLoadBlockedSeconds => _consentLoadBlockedSeconds;

    internal bool ConsentFormOnItsWay =>
        ConsentProvider is { Phase: DivuvoConsentPhase.FormLoading or DivuvoConsentPhase.FormReady or DivuvoConsentPhase.FormShowing };

    private bool ConsentRetryDue => double.IsNaN(_consentLastAttemptAt) || _engine.RealTime - _consentLastAttemptAt >= ConsentRetryMinimumSeconds;

    internal IDivuvoConsentProvider? ConsentProvider => _switches.ConsentProvider ?? DivuvoConsent.Provider;

    /// <summary>Registers the desktop's consent dialog as the consent provider, once per process.</summary>
    internal void InstallLocalConsentProvider()
    {
        if (_switches.ConsentProvider is not null || !_switches.ConsentDialog || _engine.App.IsHeadless)
        {
            return;
        }

        if (DivuvoConsent.Provider is null)
        {
            DivuvoConsent.Provider = new DivuvoLocalConsentProvider(_engine.App.Preferences);
        }

        if (DivuvoConsent.Provider is DivuvoLocalConsentProvider local)
        {
            _consentDialog ??= new DivuvoConsentDialog(_engine.App, local, () => DivuvoTolvaneSdk.Shared.Privacy);

            // The SDK's update-consent form (the settings row) is the same dialog, and its consent-platform status
            // is the answer the dialog stored.
            DivuvoTolvanePrivacyPolicy privacy = DivuvoTolvaneSdk.Shared.Privacy;
            privacy.Form = _consentDialog.OpenOptions;
            privacy.StatusSource = () => local.CachedStatus;
        }
    }

    /// <summary>Start-up step "awake_consent".</summary>
    internal void BeginBootConsent()
    {
        if (!_switches.Services)
        {
            return;
        }

        try
        {
            InstallLocalConsentProvider();
            if (ConsentProvider is null)
            {
                Log.Info("DIVUVO_MVP_CONSENT off reason=no_provider");
                return;
            }

            ReadStoredConsent();
            if (Ads.AdsAllowedForThisPhone && _engine.App.Preferences.GetInt("DivuvoMvp.Consent.RuleAds.v1", 1) != 0)
            {
                TryBeginConsentAttempt("boot", _consentSettled);
            }
            else
            {
                Log.Info("DIVUVO_MVP_CONSENT not_asked reason=rule_off " + ConsentDescribeStored());
            }
        }
        catch (Exception exception)
        {
            DivuvoAnalyticsStart.AnalyticsReportHookFailure("consent", exception);
        }
    }

    private void ReadStoredConsent()
    {
        IDivuvoConsentProvider provider = ConsentProvider!;
        _consentStatus = provider.CachedStatus;
        _consentPurpose1 = provider.Purpose1;
        _consentSettled = provider.CanRequestAds && _consentStatus is 1 or 3;
        int stored = _engine.App.Preferences.GetInt(SettledKey, 0);
        if (!_consentSettled && stored is 1 or 3)
        {
            _consentStatus = stored;
            _consentSettled = true;
        }

        DivuvoConsent.KnownStatus = _consentStatus;
        _analytics.SetUserProperty("ad_consent", DivuvoConsent.AdConsentValue(_consentStatus, _consentPurpose1));
    }

    internal bool TryBeginConsentAttempt(string placement, bool quiet)
    {
        if (ConsentProvider is not { } provider || _consentAttemptActive)
        {
            return false;
        }

        _consentAttemptActive = true;
        _consentPlacement = placement;
        DivuvoConsent.FlowActive = true;
        _consentQuiet = quiet;
        _consentRowsOpen = !quiet;
        _consentStartedAt = _engine.RealTime;
        _consentShownAt = double.NaN;
        _consentFocusBackAt = double.NaN;
        _consentAskSeconds = 0;
        _consentSawFocusLoss = false;
        _consentRetryPending = false;
        _consentRetryLogged = false;
        _consentAttemptsThisRun++;
        _consentLastAttemptAt = _engine.RealTime;
        if (DivuvoConsent.QaResetRequested)
        {
            provider.Reset();
        }

        provider.Begin(DivuvoConsent.QaEeaRequested);
        if (!quiet)
        {
            ConsentRow("requested", DivuvoConsent.StatusName(_consentStatus), 0, null);
        }

        Log.Info("DIVUVO_MVP_CONSENT requested placement=" + placement + " quiet=" + Flag(quiet) + " provider=" + provider.Name
            + " " + ConsentDescribeStored() + " eea_debug=" + Flag(DivuvoConsent.QaEeaRequested) + " cap_s=" + ConsentCapSeconds.ToString("0.0", CultureInfo.InvariantCulture));
        return true;
    }

    /// <summary>Every frame: the dialog's input, the time a load was held, then the running attempt by its phase.</summary>
    internal void UpdateConsent()
    {
        try
        {
            double dt = Math.Clamp(_engine.App.Time.UnscaledDeltaTime, 0f, 0.1f);
            _consentDialog?.Update();
            HoldCanvasInputUnderOverlays();
            bool inFront = !_status.ApplicationFocusLost && !_status.ApplicationPauseRequested;
            _consentShade?.Update();
            UpdateSettingsConsentShade(inFront);
            if (_status.FrameSlicedShipLoadActive && (_consentLoadParked || Offline.LoadParked
                || (_consentAttemptActive && !double.IsNaN(_consentShownAt) && !inFront)))
            {
                _consentLoadBlockedSeconds += dt;
            }

            TakeSettingsConsentAnswer();
            if (!_consentAttemptActive)
            {
                return;
            }

            if (ConsentProvider is not { } provider)
            {
                EndConsentAttempt("error", "internal_error");
                return;
            }

            switch (provider.Phase)
            {
                case DivuvoConsentPhase.FormReady:
                    if (_status.FrameSlicedShipLoadActive || _consentPlacement is "boot" or "settings")
                    {
                        // Where the shade is wanted it goes up first, and the form follows in a later frame.
                        if (ConsentShadeWanted && _consentShadeFrame < 0)
                        {
                            ShowConsentShade();
                        }
                        else if (!ConsentShadeWanted || _engine.FrameCount > _consentShadeFrame)
                        {
                            ShowConsentForm(provider);
                        }
                    }
                    else
                    {
                        EndConsentAttempt("deferred", null);
                    }

                    break;
                case DivuvoConsentPhase.FormShowing:
                    if (!inFront)
                    {
                        _consentSawFocusLoss = true;
                        _consentFocusBackAt = double.NaN;
                    }
                    else if (_consentSawFocusLoss)
                    {
                        if (double.IsNaN(_consentFocusBackAt))
                        {
                            _consentFocusBackAt = _engine.RealTime;
                        }
                        else if (_engine.RealTime - _consentFocusBackAt >= 5)
                        {
                            EndConsentAttempt("error", "no_answer");
                        }
                    }

                    break;
                case DivuvoConsentPhase.Done:
                    EndConsentAttempt(double.IsNaN(_consentShownAt) ? "skipped" : "answered", null);
                    break;
                case DivuvoConsentPhase.Failed:
                    EndConsentAttempt("error", string.IsNullOrEmpty(provider.Error) ? "internal_error" : provider.Error);
                    break;
                default:
                    if (inFront)
                    {
                        _consentAskSeconds += dt;
                    }

                    if (_consentAskSeconds >= ConsentCapSeconds)
                    {
                        EndConsentAttempt("timeout", null);
                    }

                    break;
            }
        }
        catch (Exception exception)
        {
            DivuvoAnalyticsStart.AnalyticsReportHookFailure("consent", exception);
            if (_consentAttemptActive)
            {
                EndConsentAttempt("error", "internal_error");
            }
        }
    }

    private void ShowConsentForm(IDivuvoConsentProvider provider)
    {
        _consentShownAt = _engine.RealTime;
        _consentShownFrame = _engine.FrameCount;
        provider.ShowForm();
        if (_consentQuiet)
        {
            _consentRowsOpen = true;
            ConsentRow("requested", DivuvoConsent.StatusName(_consentStatus), 0, null);
        }

        ConsentRow("shown", "required", ConsentWaitMilliseconds, null);
        Log.Info("DIVUVO_MVP_CONSENT shown placement=" + _consentPlacement + " wait_ms="
            + ConsentWaitMilliseconds.ToString(CultureInfo.InvariantCulture) + " loading_screen=" + Flag(_status.LoadingScreenVisible)
            + " state=" + _status.State + " load_active=" + Flag(_status.FrameSlicedShipLoadActive) + " shade=" + Flag(ConsentShadeWanted)
            + " shade_strips=" + (_consentShade is { Visible: true } shade ? shade.ShadedStrips : 0).ToString(CultureInfo.InvariantCulture)
            + " safe_area=" + DescribeSafeArea() + " screen=" + _engine.App.ScreenWidth.ToString(CultureInfo.InvariantCulture) + "x"
            + _engine.App.ScreenHeight.ToString(CultureInfo.InvariantCulture));
    }

    private void EndConsentAttempt(string action, string? error)
    {
        long wait = ConsentWaitMilliseconds;
        int frames = _consentShownFrame < 0 ? -1 : _engine.FrameCount - _consentShownFrame;
        _consentAttemptActive = false;
        _consentShownFrame = -1;
        DivuvoConsent.FlowActive = false;
        if (!_consentSettingsShade)
        {
            HideConsentShade();
        }

        bool final = action is not ("timeout" or "error" or "deferred");
        if (ConsentProvider is { } provider)
        {
            if (!final)
            {
                provider.Abandon();
            }

            _consentStatus = provider.CachedStatus;
            _consentPurpose1 = provider.Purpose1;
            _consentSettled = provider.CanRequestAds && _consentStatus is 1 or 3;
        }

        int stored = _engine.App.Preferences.GetInt(SettledKey, 0);
        if (final)
        {
            if (_consentSettled && stored != _consentStatus)
            {
                _engine.App.Preferences.SetInt(SettledKey, _consentStatus);
                _engine.App.Preferences.Save();
            }
            else if (!_consentSettled && _engine.App.Preferences.HasKey(SettledKey))
            {
                _engine.App.Preferences.DeleteKey(SettledKey);
                _engine.App.Preferences.Save();
            }
        }
        else if (!_consentSettled && stored is 1 or 3)
        {
            _consentStatus = stored;
            _consentSettled = true;
        }

        DivuvoConsent.KnownStatus = _consentStatus;
        if (action != "error" || error is "internet_error" or "time_out" or "no_answer")
        {
            _consentRetryPending = !_consentSettled;
            if (_consentSettled)
            {
                _consentFailedHard = false;
            }
        }
        else
        {
            _consentRetryPending = false;
            _consentFailedHard = true;
        }

        string result = error ?? DivuvoConsent.StatusName(_consentStatus);
        if (_consentRowsOpen)
        {
            ConsentRow(action, result, wait, null);
        }

        _analytics.SetUserProperty("ad_consent", DivuvoConsent.AdConsentValue(_consentStatus, _consentPurpose1));
        Log.Info("DIVUVO_MVP_CONSENT " + action + " placement=" + _consentPlacement + " result=" + result + " wait_ms="
            + wait.ToString(CultureInfo.InvariantCulture) + " " + ConsentDescribeStored() + " retry=" + Flag(_consentRetryPending)
            + " failed_hard=" + Flag(_consentFailedHard) + " rows=" + Flag(_consentRowsOpen) + " state=" + _status.State
            + " loading_screen=" + Flag(_status.LoadingScreenVisible) + " frames_during_form=" + frames.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Asked by the frame-sliced load and the loading screen; while true the load stays parked.</summary>
    internal bool ConsentHoldsShipLoad =>
        _consentAttemptActive && (_consentPlacement == "boot" || _status.LoadingScreenVisible || ConsentFormOnItsWay);

    internal void ConsentOnNetworkBack(string placement)
    {
        try
        {
            if (!ConsentRetryAllowed())
            {
                return;
            }

            TryBeginConsentAttempt(placement, false);
            Log.Info("DIVUVO_MVP_CONSENT retry_now reason=" + placement + " " + DivuvoConnectivity.Describe());
        }
        catch (Exception exception)
        {
            DivuvoAnalyticsStart.AnalyticsReportHookFailure("consent", exception);
        }
    }

    internal void ConsentOnFrameSlicedLoadArmed(string reason)
    {
        try
        {
            if (!ConsentRetryAllowed())
            {
                return;
            }

            TryBeginConsentAttempt("loading", false);
            Log.Info("DIVUVO_MVP_CONSENT retry_at_load reason=" + reason);
        }
        catch (Exception exception)
        {
            DivuvoAnalyticsStart.AnalyticsReportHookFailure("consent", exception);
        }
    }

    private bool ConsentRetryAllowed() =>
        _consentRetryPending && !_consentAttemptActive && ConsentProvider is not null && !DivuvoAds.IsPresenting
        && !Ads.AfterAdPendingLoad && Ads.AdsAllowedForThisPhone && ConsentRetryDue;

    /// <summary>The settings row asked the SDK for its consent options; <paramref name="accepted"/> says whether they
    /// are on screen. The answer is taken by <see cref="TakeSettingsConsentAnswer"/> when the form closes.</summary>
    public void ConsentOnSettingsTapped(bool accepted)
    {
        try
        {
            if (!accepted)
            {
                return;
            }

            _consentSettingsTappedAt = _engine.RealTime;
            if (ConsentShadeWanted)
            {
                ShowConsentShade();
                _consentSettingsShade = true;
                _consentSettingsShadeAt = _engine.RealTime;
                _consentSettingsShadeLostFocus = false;
                _consentSettingsShadeBackAt = double.NaN;
                ConsentRow("requested", DivuvoConsent.StatusName(_consentStatus), 0, "settings");
            }
        }
        catch (Exception exception)
        {
            DivuvoAnalyticsStart.AnalyticsReportHookFailure("consent", exception);
        }
    }

    /// <summary>The settings row's form: opens the SDK's consent options and tells the consent flow.</summary>
    public bool ConsentOpenOptionsFromSettings()
    {
        bool shown = DivuvoAds.Shared.ShowConsentOptions();
        ConsentOnSettingsTapped(shown);
        return shown;
    }

    /// <summary>Whether the settings sheet offers its privacy row now.</summary>
    public bool ConsentOptionsAvailable => DivuvoAds.Shared.ConsentOptionsAvailable;

    /// <summary>While a game-drawn screen (the consent dialog, a video) is up, the canvas under it hears no pointer;
    /// after it closes the canvas waits for the button to come up, so the click that closed it lands nowhere else.</summary>
    private void HoldCanvasInputUnderOverlays()
    {
        bool hold = DivuvoOverlayScreen.AnyOpen
            || (_overlayHoldsCanvas && _engine.App.Input.GetMouseButton(Raylib_cs.MouseButton.Left));
        if (hold == _overlayHoldsCanvas)
        {
            return;
        }

        _overlayHoldsCanvas = hold;
        if (hold)
        {
            _overlayHeldModule = Divuvo.Engine.UI.Events.EventSystem.Current?.CurrentInputModule;
            if (_overlayHeldModule is not null)
            {
                _overlayHeldModule.Enabled = false;
            }
        }
        else if (_overlayHeldModule is { IsDestroyed: false } module)
        {
            module.Enabled = true;
            _overlayHeldModule = null;
        }
    }

    private void UpdateSettingsConsentShade(bool inFront)
    {
        if (!_consentSettingsShade)
        {
            return;
        }

        if (!inFront)
        {
            _consentSettingsShadeLostFocus = true;
            _consentSettingsShadeBackAt = double.NaN;
            return;
        }

        if (_consentSettingsShadeLostFocus)
        {
            if (double.IsNaN(_consentSettingsShadeBackAt))
            {
                _consentSettingsShadeBackAt = _engine.RealTime;
            }
            else if (_engine.RealTime - _consentSettingsShadeBackAt >= 0.5)
            {
                EndSettingsConsentShade();
            }
        }
        else if (_engine.RealTime - _consentSettingsShadeAt >= 6)
        {
            EndSettingsConsentShade();
        }
    }

    /// <summary>Once the SDK's consent options closed, its answer becomes the known consent state.</summary>
    private void TakeSettingsConsentAnswer()
    {
        // Reading the gate also runs the options flow's time-outs.
        _ = DivuvoAds.Shared.IsConsentFlowBlocking;
        if (!DivuvoAds.Shared.TryTakeConsentAnswer(out string status))
        {
            return;
        }

        EndSettingsConsentShade();
        _consentStatus = DivuvoAds.Shared.VerifiedConsentStatus;
        _consentPurpose1 = DivuvoConsent.ReadStoredPurpose1();
        if (ConsentProvider is { } provider)
        {
            _consentSettled = provider.CanRequestAds && _consentStatus is 1 or 3;
            DivuvoConsent.KnownStatus = _consentStatus;
        }

        if (double.IsNaN(_consentSettingsTappedAt))
        {
            return;
        }

        long wait = (long)Math.Max(0, (_engine.RealTime - _consentSettingsTappedAt) * 1000);
        _consentSettingsTappedAt = double.NaN;
        string word = DivuvoConsent.SdkStatusName(status);
        ConsentRow("answered", word, wait, "settings");
        _analytics.SetUserProperty("ad_consent", DivuvoConsent.AdConsentValue(_consentStatus, _consentPurpose1));
        Log.Info("DIVUVO_MVP_CONSENT answered placement=settings result=" + word + " wait_ms="
            + wait.ToString(CultureInfo.InvariantCulture) + " " + ConsentDescribeStored());
    }

    private void ShowConsentShade()
    {
        _consentShade ??= new DivuvoConsentShade(_host.ShadeParent, () => (_engine.App.ScreenWidth, _engine.App.ScreenHeight, SafeArea()));
        _consentShade.Show();
        _consentShadeFrame = _engine.FrameCount;
    }

    private void HideConsentShade()
    {
        _consentShade?.Hide();
        _consentShadeFrame = -1;
    }

    private void EndSettingsConsentShade()
    {
        if (!_consentSettingsShade)
        {
            return;
        }

        _consentSettingsShade = false;
        if (!_consentAttemptActive)
        {
            HideConsentShade();
        }
    }

    private DivuvoConsentShade.Rect SafeArea() =>
        _switches.ConsentSafeArea?.Invoke() ?? new DivuvoConsentShade.Rect(0, 0, _engine.App.ScreenWidth, _engine.App.ScreenHeight);

    private string DescribeSafeArea()
    {
        DivuvoConsentShade.Rect safe = SafeArea();
        return ((int)safe.X).ToString(CultureInfo.InvariantCulture) + "," + ((int)safe.Y).ToString(CultureInfo.InvariantCulture) + ","
            + ((int)safe.Width).ToString(CultureInfo.InvariantCulture) + "x" + ((int)safe.Height).ToString(CultureInfo.InvariantCulture);
    }

    private long ConsentWaitMilliseconds =>
        double.IsNaN(_consentStartedAt) ? 0 : (long)Math.Max(0, (_engine.RealTime - _consentStartedAt) * 1000);

    internal string ConsentDescribeStored() =>
        "stored=" + DivuvoConsent.StatusName(_consentStatus) + " purpose1=" + _consentPurpose1.ToString(CultureInfo.InvariantCulture)
        + " settled=" + Flag(_consentSettled);

    private void ConsentRow(string action, string result, long waitMs, string? placement) => _analytics.Row("consent_form",
        ["action", "placement", "result", "wait_ms", "purpose1", "attempt", "net", "online"],
        [action, placement ?? _consentPlacement, result, waitMs, _consentPurpose1, _consentAttemptsThisRun, DivuvoConnectivity.Net,
            DivuvoConnectivity.Online]);
}
