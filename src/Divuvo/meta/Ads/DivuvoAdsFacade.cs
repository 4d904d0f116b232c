/*
 * Runs full-screen ads and the consent options form over an advertising module that reports back
 * through events. EnsureInitialized hooks the module and asks for loads; TryShow opens a
 * presentation, the Handle methods turn module events into this class's own, and EndPresentation
 * closes it. TickWatchdog must run once a frame, because it delivers queued impressions, completes
 * closes and ends stuck shows. A request number, changed at each start and end, tells late
 * callbacks from current ones. The consent flow blocks shows while it runs, and its time-outs move
 * only when IsConsentFlowBlocking is read.
 */
using System.Collections.Concurrent;
using Divuvo.Engine.Logging;
using Divuvo.Meta.Consent;
using Divuvo.Platform.Tolvane;

namespace Divuvo.Meta.Ads;

/// <summary>The state behind <see cref="DivuvoAds"/>: one door to the advertising module. It presents at most one
/// full-screen ad at a time and ends every presentation exactly once, as closed or failed, also when the module never
/// reports the close (a watchdog that counts only time in front, with an absolute cap so a module stuck "showing"
/// cannot hold the game).</summary>
public sealed class DivuvoAdsFacade
{
    /// <summary>Longest a presentation may run whatever the module says, seconds of front time.</summary>
    public const float AbsoluteCapSeconds = 300f;

    private readonly Func<double> _now;
    private readonly Func<int> _frame;
    private readonly Func<bool> _hasFocus;
    private readonly Func<bool> _sdkReady;
    private readonly Func<IDivuvoAdvertisingModule?> _module;
    private readonly Func<DivuvoTolvanePrivacyPolicy?> _privacy;
    /// <summary>
    /// The privacy service whose form events are hooked now, kept so that SubscribeConsent can
    /// unhook it when another instance takes its place.
    /// </summary>
    private DivuvoTolvanePrivacyPolicy? _consentSource;
    /// <summary>
    /// The module hooked by EnsureInitialized. Loads and shows go to this instance, while the
    /// consent properties ask the factory again through Module.
    /// </summary>
    private IDivuvoAdvertisingModule? _events;
    private DivuvoAdsState _state;
    private double _initRequestedAt = double.NaN;
    private int _initAnswers;
    /// <summary>
    /// Keeps the last failure after later successes, because nothing clears it; Describe prints it.
    /// </summary>
    private string _lastError = "";
    private bool _presenting;
    private string _presentingFormat = "";
    private string _placement = "";
    private double _presentRequestedAt = double.NaN;
    private bool _presentShownSeen;
    private bool _rewardDelivered;
    private bool _impressionDelivered;
    private bool _presentSawFocusLoss;
    /// <summary>
    /// Seconds in front that the module's own "showing" answer did not excuse. Losing the front
    /// sets it back to 0, so the watchdog's short limit starts again on return.
    /// </summary>
    private float _presentFrontSeconds;
    /// <summary>
    /// Seconds in front since the show began, whatever the module says. Unlike the front count it
    /// is not reset on focus loss, so it can enforce AbsoluteCapSeconds.
    /// </summary>
    private float _presentTotalSeconds;
    /// <summary>
    /// Goes up when a presentation starts and again when it ends. A callback that captured 5 during
    /// a show therefore finds 6 after the end and is dropped.
    /// </summary>
    private int _request;
    /// <summary>
    /// Frame in which the module reported the close, or -1 while no close is waiting.
    /// </summary>
    private int _closeFrame = -1;
    private bool _consentSubscribed;
    private bool _consentFlowRunning;
    private bool _consentShown;
    private bool _consentLostFocus;
    private double _consentStartedAt;
    /// <summary>
    /// Time at which focus was first seen again after the consent form took it; NaN while that has
    /// not happened.
    /// </summary>
    private double _consentBackAt = double.NaN;
    private bool _consentAnswerPending;

    public DivuvoAdsFacade(Func<double> now, Func<int> frame, Func<bool> hasFocus, Func<bool> sdkReady,
        Func<IDivuvoAdvertisingModule?> module, bool supported, Func<DivuvoTolvanePrivacyPolicy?>? privacy = null)
    {
        _privacy = privacy ?? (() => null);
        _now = now;
        _frame = frame;
        _hasFocus = hasFocus;
        _sdkReady = sdkReady;
        _module = module;
        Supported = supported;
    }

    public event Action? OnInterstitialLoaded;
    public event Action<string>? OnInterstitialLoadFailed;
    public event Action? OnInterstitialShown;
    public event Action<DivuvoAdImpression>? OnInterstitialImpression;
    public event Action<string>? OnInterstitialShowFailed;
    public event Action? OnInterstitialClicked;
    public event Action? OnInterstitialClosed;
    public event Action? OnRewardedLoaded;
    public event Action<string>? OnRewardedLoadFailed;
    public event Action? OnRewardedShown;
    public event Action<DivuvoAdImpression>? OnRewardedImpression;
    public event Action<string>? OnRewardedShowFailed;
    public event Action? OnRewardedClicked;
    public event Action? OnRewardedClosed;
    public event Action? OnRewardedCompleted;
    public event Action<int, string>? OnInitResult;

    /// <summary>Hooks (or, with <paramref name="on"/> false, unhooks) a listener's handlers, each on its event, in the
    /// order the events are declared.</summary>
    public void Listen(DivuvoAdEventHandlers handlers, bool on)
    {
        Hook(ref OnInterstitialLoaded, handlers.InterstitialLoaded, on);
        Hook(ref OnInterstitialLoadFailed, handlers.InterstitialLoadFailed, on);
        Hook(ref OnInterstitialShown, handlers.InterstitialShown, on);
        Hook(ref OnInterstitialImpression, handlers.InterstitialImpression, on);
        Hook(ref OnInterstitialShowFailed, handlers.InterstitialShowFailed, on);
        Hook(ref OnInterstitialClicked, handlers.InterstitialClicked, on);
        Hook(ref OnInterstitialClosed, handlers.InterstitialClosed, on);
        Hook(ref OnRewardedLoaded, handlers.RewardedLoaded, on);
        Hook(ref OnRewardedLoadFailed, handlers.RewardedLoadFailed, on);
        Hook(ref OnRewardedShown, handlers.RewardedShown, on);
        Hook(ref OnRewardedImpression, handlers.RewardedImpression, on);
        Hook(ref OnRewardedShowFailed, handlers.RewardedShowFailed, on);
        Hook(ref OnRewardedClicked, handlers.RewardedClicked, on);
        Hook(ref OnRewardedClosed, handlers.RewardedClosed, on);
        Hook(ref OnRewardedCompleted, handlers.RewardedCompleted, on);
    }

    /// <summary>
    /// Works on the event's backing field by reference, which only the declaring class can do.
    /// Delegate.Remove matches by equality, so unhooking needs handlers equal to those that were
    /// hooked; one that is not found leaves the list as it was. The field is read and written
    /// plainly, so calls to Listen belong on one thread.
    /// </summary>
    private static void Hook<T>(ref T? handlers, T? handler, bool on) where T : Delegate
    {
        if (handler is not null)
        {
            handlers = (T?)(on ? Delegate.Combine(handlers, handler) : Delegate.Remove(handlers, handler));
        }
    }

    /// <summary>Impression deliveries from any thread, waiting for the main thread's watchdog tick.</summary>
    public ConcurrentQueue<Action> PendingImpressions { get; } = new();

    /// <summary>True only where the advertising module exists (an Android phone); false on a desktop.</summary>
    public bool Supported { get; }

    public bool InBuild => true;

    public DivuvoAdsState CurrentState => _state;

    public bool IsInitialized => _state == DivuvoAdsState.Ready;

    public bool InterstitialSdkStarted => IsInitialized;

    public bool IsPresenting => _presenting;

    public double PresentRequestedAt => _presentRequestedAt;

    /// <summary>Whether a consent answer is waiting for <see cref="TryTakeConsentAnswer"/>.</summary>
    public bool ConsentAnswerPending => _consentAnswerPending;

    /// <summary>
    /// Gives -1 until initialization is requested. Afterwards it keeps growing, also once Ready is
    /// reached, because the request time is not cleared: 1.5 seconds after the request it gives
    /// 1500.
    /// </summary>
    public long InitWaitMilliseconds => double.IsNaN(_initRequestedAt) ? -1 : (long)((_now() - _initRequestedAt) * 1000.0);

    /// <summary>
    /// Asks for the module only once the SDK is ready, so the factory is not called before that.
    /// </summary>
    private IDivuvoAdvertisingModule? Module => _sdkReady() ? _module() : null;

    /// <summary>The SDK's privacy-policy service and consent-platform client; it does not need the advertising
    /// module, so the desktop's settings row works where ads are not supported.</summary>
    private DivuvoTolvanePrivacyPolicy? Privacy => _sdkReady() ? _privacy() : null;

    /// <summary>
    /// The privacy service decides alone when there is one; the module is asked only without it.
    /// With neither, the answer is false and nothing is loaded or shown.
    /// </summary>
    public bool ConsentPermitsAds => Privacy is { } privacy ? privacy.CanRequestAds : Module is { } module && module.CanRequestAds;

    /// <summary>
    /// Takes the same source order as ConsentPermitsAds. Values other than 1, 2 and 3 become 0, so
    /// callers need to handle just those four numbers.
    /// </summary>
    public int VerifiedConsentStatus
    {
        get
        {
            int status = Privacy is { } privacy ? privacy.ConsentStatus : Module is { } module ? module.ConsentStatus : 0;
            return status is 1 or 2 or 3 ? status : 0;
        }
    }

    public bool ConsentOptionsAvailable =>
        Privacy is { } privacy ? privacy.IsConsentFormAvailable : Module is { ConsentFormAvailable: true };

    /// <summary>
    /// Can be called repeatedly: it does nothing until the SDK is ready, and works only from Off.
    /// No path leads back to Off, so neither Ready nor Failed is tried again.
    /// </summary>
    public void EnsureInitialized()
    {
        if (_state != DivuvoAdsState.Off || !Supported || !_sdkReady())
        {
            return;
        }

        _state = DivuvoAdsState.Initializing;
        _initRequestedAt = _now();
        try
        {
            IDivuvoAdvertisingModule? module = _module();
            if (module is null)
            {
                _lastError = "advertising_module_unavailable";
                _state = DivuvoAdsState.Failed;
                return;
            }

            _events = module;
            module.LoadResult += HandleRespond;
            module.Opened += HandleOpened;
            module.Closed += HandleClosed;
            module.Clicked += HandleClicked;
            module.FullyWatched += HandleReward;
            module.Impression += HandleImpression;
            SubscribeConsent();
            // Ready must be set before the two load requests, because RequestLoad ignores calls
            // while IsInitialized is false.
            _state = DivuvoAdsState.Ready;
            RequestInterstitialLoad();
            RequestRewardedLoad();
            _initAnswers++;
            // RaiseWith catches what subscribers throw, so a failing listener does not reach the
            // catch below and turn Ready into Failed.
            RaiseWith(OnInitResult, _initAnswers, "");
        }
        catch (Exception exception)
        {
            _state = DivuvoAdsState.Failed;
            _lastError = exception.GetType().Name;
            _initAnswers++;
            RaiseWith(OnInitResult, _initAnswers, _lastError);
        }
    }

    public void RequestInterstitialLoad() => RequestLoad(DivuvoAdType.Interstitial);

    public void RequestRewardedLoad() => RequestLoad(DivuvoAdType.RewardedVideo);

    /// <summary>
    /// Without consent the request is dropped, not queued. ConsentClosed asks again after the form,
    /// and NudgeLoads gives callers another way to repeat it.
    /// </summary>
    public void RequestLoad(DivuvoAdType type)
    {
        if (IsInitialized && ConsentPermitsAds)
        {
            _events?.SetLoading(type, true);
        }
    }

    public void NudgeLoads(string reason)
    {
        if (IsInitialized && !_presenting)
        {
            RequestInterstitialLoad();
            RequestRewardedLoad();
        }
    }

    /// <summary>
    /// The order matters: IsConsentFlowBlocking may close a timed-out consent flow as a side
    /// effect, and it is reached only when the checks before it pass. A true answer also guarantees
    /// that _events is set, which TryShow relies on.
    /// </summary>
    public bool IsReady(DivuvoAdType type, string placement) =>
        IsInitialized && ConsentPermitsAds && !_presenting && !IsConsentFlowBlocking && _events is { } module
        && module.IsAvailable(type, placement);

    public bool IsInterstitialReady() => IsReady(DivuvoAdType.Interstitial, "restart");

    public bool IsRewardedReady() => IsReady(DivuvoAdType.RewardedVideo, "ship_unlock");

    public bool TryShowInterstitial(string placement) => TryShow(DivuvoAdType.Interstitial, placement);

    public bool TryShowRewarded(string placement) => TryShow(DivuvoAdType.RewardedVideo, placement);

    /// <summary>Starts a presentation. True only when the presentation is still running after the show call, so a
    /// module that fails the show inside the call is not reported as a success.</summary>
    public bool TryShow(DivuvoAdType type, string? placement)
    {
        if (string.IsNullOrEmpty(placement) || !IsReady(type, placement))
        {
            return false;
        }

        // The whole presentation state is set before the module is called, because the module may
        // raise its events or the result inside the show call, and Matches needs the placement and
        // format by then.
        _presenting = true;
        _presentShownSeen = _rewardDelivered = _impressionDelivered = false;
        _presentingFormat = Format(type);
        _placement = placement;
        _presentRequestedAt = _now();
        _presentFrontSeconds = 0;
        _presentTotalSeconds = 0;
        _presentSawFocusLoss = false;
        int request = ++_request;
        _closeFrame = -1;
        try
        {
            void Result(DivuvoAdResult result)
            {
                // Success and Skip do not end the show here; the end comes from the close event or
                // the watchdog. The request check keeps a late result of an earlier show from
                // failing the current one.
                if (request == _request && _presenting && result is not (DivuvoAdResult.Success or DivuvoAdResult.Skip))
                {
                    FailShow(result.ToString());
                }
            }

            if (type == DivuvoAdType.RewardedVideo)
            {
                _events!.ShowRewarded(placement, Result);
            }
            else
            {
                _events!.ShowInterstitial(placement, Result);
            }
        }
        catch (Exception exception)
        {
            FailShow(exception.GetType().Name);
            return false;
        }

        // Both tests are needed. A show that failed inside the call has cleared _presenting, but a
        // failure handler may have started another show at once; then _presenting is true again
        // and only the request number differs.
        return _presenting && request == _request;
    }

    private static string Format(DivuvoAdType type) => type == DivuvoAdType.RewardedVideo ? "rewarded" : "interstitial";

    /// <summary>
    /// Accepts an event only for the running presentation, with the same placement, compared by
    /// exact case, and the same format. This keeps events of another ad or of an ended show from
    /// changing the state.
    /// </summary>
    private bool Matches(DivuvoAdAction action) =>
        _presenting && string.Equals(action.Placement, _placement, StringComparison.Ordinal)
        && string.Equals(Format(action.Type), _presentingFormat, StringComparison.Ordinal);

    /// <summary>
    /// Load results are not tied to a presentation, so Matches is not asked. A result other than
    /// Success, Skip included, is raised as a load failure, with "load_failed" when the module
    /// gives no message.
    /// </summary>
    private void HandleRespond(DivuvoAdAction action)
    {
        string message = string.IsNullOrEmpty(action.ErrorMessage) ? "load_failed" : action.ErrorMessage;
        if (action.Type == DivuvoAdType.RewardedVideo)
        {
            if (action.Result == DivuvoAdResult.Success)
            {
                Raise(OnRewardedLoaded);
            }
            else
            {
                RaiseWith(OnRewardedLoadFailed, message);
            }
        }
        else if (action.Result == DivuvoAdResult.Success)
        {
            Raise(OnInterstitialLoaded);
        }
        else
        {
            RaiseWith(OnInterstitialLoadFailed, message);
        }
    }

    private void HandleOpened(DivuvoAdAction action)
    {
        if (!Matches(action))
        {
            return;
        }

        if (action.Result != DivuvoAdResult.Success)
        {
            FailShow(string.IsNullOrEmpty(action.ErrorMessage) ? "show_failed" : action.ErrorMessage);
            return;
        }

        // A repeated open event raises the shown event once. The flag also matters to the
        // watchdog: it shortens the limit from 20 to 6 seconds and makes a forced end count as
        // closed instead of failed.
        if (!_presentShownSeen)
        {
            _presentShownSeen = true;
            Raise(_presentingFormat == "rewarded" ? OnRewardedShown : OnInterstitialShown);
        }
    }

    /// <summary>
    /// Raises the completed event at most once per show, however often the module reports it, so
    /// one video cannot pay twice. Unknown counts as watched here, just like Success.
    /// </summary>
    private void HandleReward(DivuvoAdAction action)
    {
        if (Matches(action) && _presentingFormat == "rewarded" && !_rewardDelivered
            && action.Result is DivuvoAdResult.Success or DivuvoAdResult.Unknown)
        {
            _rewardDelivered = true;
            Raise(OnRewardedCompleted);
        }
    }

    /// <summary>
    /// Only notes the frame; TickWatchdog ends the show in a later one. Until then Matches still
    /// holds, so a reward that arrives after the close in the same frame is delivered. A second
    /// close event does not move the noted frame.
    /// </summary>
    private void HandleClosed(DivuvoAdAction action)
    {
        if (Matches(action) && _closeFrame < 0)
        {
            _closeFrame = _frame();
        }
    }

    private void HandleClicked(DivuvoAdAction action)
    {
        if (Matches(action))
        {
            Raise(_presentingFormat == "rewarded" ? OnRewardedClicked : OnInterstitialClicked);
        }
    }

    /// <summary>
    /// May run on any thread, so it only reads the request number, builds the record and queues the
    /// delivery; the checks against the presentation state wait for TickWatchdog. Revenue counts
    /// only for mediation records and is 0 otherwise. The unit id falls back to the placement. A
    /// revenue of 0.012 gives a Cpm of 12.
    /// </summary>
    private void HandleImpression(DivuvoAdAction action)
    {
        int request = Volatile.Read(ref _request);
        string? placement = action.Placement;
        string format = Format(action.Type);
        double revenue = action.Mediation ? action.RevenueUsd : 0;
        var impression = new DivuvoAdImpression(action.Network ?? "",
            action.Mediation && !string.IsNullOrEmpty(action.UnitId) ? action.UnitId : placement ?? "", action.CreativeId ?? "",
            revenue, revenue * 1000, "sdk", 0, 0);
        PendingImpressions.Enqueue(() =>
        {
            // Checked at delivery because the show may have ended since the event. The flag lets
            // one impression through per presentation, and a rejected one is discarded, not kept
            // for later.
            if (request != _request || !_presenting || !string.Equals(placement, _placement, StringComparison.Ordinal)
                || format != _presentingFormat || _impressionDelivered)
            {
                return;
            }

            _impressionDelivered = true;
            RaiseWith(format == "rewarded" ? OnRewardedImpression : OnInterstitialImpression, impression);
        });
    }

    private void FailShow(string error)
    {
        _lastError = error;
        EndPresentation(true, error);
    }

    /// <summary>
    /// The single way out of a presentation; the first test makes a second call harmless, so closed
    /// or failed is raised once.
    /// </summary>
    private void EndPresentation(bool failed, string error)
    {
        if (!_presenting)
        {
            return;
        }

        // The format is read before it is cleared, and the state is reset before the event is
        // raised. A handler thus sees IsPresenting false and may start the next show, which code
        // after the event would otherwise overwrite.
        bool rewarded = _presentingFormat == "rewarded";
        _presentingFormat = "";
        _presenting = false;
        _placement = "";
        _presentRequestedAt = double.NaN;
        _request++;
        _closeFrame = -1;
        if (failed)
        {
            RaiseWith(rewarded ? OnRewardedShowFailed : OnInterstitialShowFailed, error);
        }
        else
        {
            Raise(rewarded ? OnRewardedClosed : OnInterstitialClosed);
        }
    }

    /// <summary>Once a frame: delivers queued impressions, ends a presentation the module closed in an earlier frame,
    /// and ends one that overran its time in front.</summary>
    public void TickWatchdog(bool inFront, float frameSeconds)
    {
        // Runs before the close check so that an impression queued ahead of the closing tick still
        // finds its presentation open. It also runs with no show open, which empties the queue of
        // outdated entries.
        while (PendingImpressions.TryDequeue(out Action? deliver))
        {
            deliver();
        }

        if (!_presenting)
        {
            return;
        }

        // Needs a frame number above the noted one, so a close reported in frame 100 ends the show
        // in frame 101 at the earliest.
        if (_closeFrame >= 0 && _closeFrame < _frame())
        {
            EndPresentation(false, "");
            return;
        }

        // Time away from the front, such as in a store page opened by the ad, does not count
        // towards either limit. The loss is remembered because from then on the module's "showing"
        // answer is no longer accepted as a reason to wait.
        if (!inFront)
        {
            _presentFrontSeconds = 0;
            _presentSawFocusLoss = true;
            return;
        }

        // One step counts for at most a quarter of a second, so a 3-second stall adds 0.25 and
        // cannot use up the limit by itself. Negative times add nothing.
        float step = Math.Clamp(frameSeconds, 0f, 0.25f);
        _presentTotalSeconds += step;
        bool moduleShowing = _sdkReady() && _events is { IsVideoShowing: true } && !_presentSawFocusLoss;
        if (moduleShowing && _presentTotalSeconds < AbsoluteCapSeconds)
        {
            return;
        }

        // Reached when the module does not claim to be showing, when focus was lost during the
        // show, or at the absolute cap. A show that was seen to open ends after 6 such seconds as
        // closed; one that never opened ends after 20 as failed.
        _presentFrontSeconds += step;
        float limit = _presentShownSeen ? 6f : 20f;
        if (_presentFrontSeconds >= limit || _presentTotalSeconds >= AbsoluteCapSeconds)
        {
            EndPresentation(!_presentShownSeen, "watchdog");
        }
    }

    /// <summary>
    /// Can be called again without hooking twice: the privacy service is compared by reference and
    /// the module is guarded by a flag. The module's consent events are used only when there is no
    /// privacy service.
    /// </summary>
    private void SubscribeConsent()
    {
        if (Privacy is { } privacy)
        {
            // A new SDK (a new start-up in the same process) brings a new service to listen to.
            if (!ReferenceEquals(privacy, _consentSource))
            {
                if (_consentSource is { } old)
                {
                    old.FormClosed -= ConsentClosed;
                    old.FormShown -= ConsentShown;
                }

                _consentSource = privacy;
                privacy.FormClosed += ConsentClosed;
                privacy.FormShown += ConsentShown;
            }

            return;
        }

        if (_consentSubscribed || _events is null)
        {
            return;
        }

        _consentSubscribed = true;
        _events.ConsentFormClosed += ConsentClosed;
        _events.ConsentFormShown += ConsentShown;
    }

    private void ConsentShown() => _consentShown = true;

    /// <summary>
    /// True means the form was asked for, not that the player answered; the answer is collected
    /// later through TryTakeConsentAnswer.
    /// </summary>
    public bool ShowConsentOptions()
    {
        if (!ConsentOptionsAvailable || IsConsentFlowBlocking)
        {
            return false;
        }

        // Needed here as well as in EnsureInitialized, because the privacy service can offer the
        // form where ads never started. Hooking and the resets below come before the show call,
        // since the form's events may arrive inside it and ConsentClosed ignores a flow that is
        // not marked as running.
        SubscribeConsent();
        _consentStartedAt = _now();
        _consentBackAt = double.NaN;
        _consentShown = false;
        _consentLostFocus = false;
        _consentFlowRunning = true;
        try
        {
            if (Privacy is { } privacy)
            {
                privacy.ShowUpdateConsentForm();
            }
            else
            {
                _events!.ShowUpdateConsentForm();
            }

            return true;
        }
        catch (Exception exception)
        {
            _consentFlowRunning = false;
            Log.Warning("DIVUVO_MVP_ADS consent_options_failed " + exception.GetType().Name);
            return false;
        }
    }

    /// <summary>The consent gate. Reading it also advances the consent options flow's time-outs.</summary>
    public bool IsConsentFlowBlocking
    {
        get
        {
            if (_consentFlowRunning)
            {
                bool focus = _hasFocus();
                double now = _now();
                // Losing focus again clears the return time, so the 5-second wait starts over at
                // the next return.
                if (_consentShown && !focus)
                {
                    _consentLostFocus = true;
                    _consentBackAt = double.NaN;
                }

                if (_consentShown && _consentLostFocus && focus && double.IsNaN(_consentBackAt))
                {
                    _consentBackAt = now;
                }

                // Two time-outs end a flow whose close event did not come. A flow started at 100
                // with no form shown closes on the first read at 110 or later; if focus is seen
                // back at 130 after a shown form, it closes from 135. A form that is shown and has
                // kept focus waits for its event.
                if ((!_consentShown && now - _consentStartedAt >= 10) || (!double.IsNaN(_consentBackAt) && now - _consentBackAt >= 5))
                {
                    ConsentClosed();
                }
            }

            return _consentFlowRunning || DivuvoConsent.FlowActive;
        }
    }

    /// <summary>Only a flow that is running can close: a late or stray close event is ignored.</summary>
    private void ConsentClosed()
    {
        if (!_consentFlowRunning)
        {
            return;
        }

        // Cleared first, so a real close event that arrives after a time-out has closed the flow
        // does nothing.
        _consentFlowRunning = false;
        _consentAnswerPending = true;
        // Consent may just have been given, and load requests made before it were dropped, so both
        // formats are asked for again.
        if (IsInitialized && ConsentPermitsAds)
        {
            RequestInterstitialLoad();
            RequestRewardedLoad();
        }

        DivuvoConsent.KnownStatus = VerifiedConsentStatus;
        DivuvoConsent.PublishAdConsent(DivuvoConsent.AdConsentValue(VerifiedConsentStatus, DivuvoConsent.ReadStoredPurpose1()));
    }

    /// <summary>
    /// Hands out each finished flow once: the pending mark is cleared here, so the next call
    /// returns false until another flow closes. The status is filled in either way and read at the
    /// time of the call; values 0 and 2 both give "Unknown".
    /// </summary>
    public bool TryTakeConsentAnswer(out string status)
    {
        int verified = VerifiedConsentStatus;
        status = verified == 3 ? "Obtained" : verified == 1 ? "NotRequired" : "Unknown";
        bool pending = _consentAnswerPending;
        _consentAnswerPending = false;
        return pending;
    }

    public string Describe() =>
        "provider=tolvane state=" + _state + " presenting=" + (_presenting ? "True" : "False") + " error=" + _lastError;

    private static void Raise(Action? handlers)
    {
        if (handlers is null)
        {
            return;
        }

        // Handlers are called one by one, not through the combined delegate, so one that throws is
        // logged and the rest still run. The list is a snapshot: handlers added or removed during
        // the call take effect at the next raise.
        foreach (Action handler in handlers.GetInvocationList().Cast<Action>())
        {
            try
            {
                handler();
            }
            catch (Exception exception)
            {
                Log.Warning("DIVUVO_MVP_ADS subscriber_failed " + exception);
            }
        }
    }

    private static void RaiseWith<T>(Action<T>? handlers, T value)
    {
        if (handlers is null)
        {
            return;
        }

        foreach (Action<T> handler in handlers.GetInvocationList().Cast<Action<T>>())
        {
            try
            {
                handler(value);
            }
            catch (Exception exception)
            {
                Log.Warning("DIVUVO_MVP_ADS subscriber_failed " + exception);
            }
        }
    }

    private static void RaiseWith<T1, T2>(Action<T1, T2>? handlers, T1 a, T2 b)
    {
        if (handlers is null)
        {
            return;
        }

        foreach (Action<T1, T2> handler in handlers.GetInvocationList().Cast<Action<T1, T2>>())
        {
            try
            {
                handler(a, b);
            }
            catch (Exception exception)
            {
                Log.Warning("DIVUVO_MVP_ADS subscriber_failed " + exception);
            }
        }
    }
}
