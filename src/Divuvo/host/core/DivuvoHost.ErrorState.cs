using Divuvo.Audio;
using Divuvo.Engine.Logging;
using Divuvo.Features;

namespace Divuvo.Host;

public sealed partial class DivuvoHost
{
    public const int MaxAutoRestartsPerProcess = 5;
    public const double AutoRestartWindowSeconds = 120;

    private string _error = string.Empty;
    private bool _autoRestartPending;
    private int _autoRestartCount;
    private double _lastAutoRestartAt = double.NegativeInfinity;
    private readonly bool _autoRestartEnabled = true;
    private bool _restartRequested;
    internal ulong _runtimeReferenceEventEpoch;
    private int _errorCount;
    private int _restartRequestCount;
    private int _refusedRestartCount;

    /// <summary>Restarts asked for, and those refused because a ship was loading.</summary>
    internal int RestartRequestCount => _restartRequestCount;

    internal int RefusedRestartCount => _refusedRestartCount;

    internal int AutoRestartCount => _autoRestartCount;

    internal bool AutoRestartPending => _autoRestartPending;

    // True only while the failure is reported: an automatic restart follows it.
    private bool _errorAutoRestart;

    /// <summary>How often the host entered its error state (a second error while already in it counts too).</summary>
    internal int ErrorCount => _errorCount;

    /// <summary>Puts the host in its error state: the session is released, input refused, the error kept and logged.
    /// A failure while a ship was playing may arm one automatic restart for the next frame. Never throws.</summary>
    public void EnterError(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        _errorCount++;
        bool failedWhilePlaying = _state == AppState.Running && _session is not null && !_frameSlicedShipLoadActive;
        HideLoadingScreenImmediately();
        _worldPresentation?.ResetSkyOcclusion();
        // Input held for the old world and a world event owed to it go with it.
        _worldToolInput?.ClearDeferredAsyncInput();
        ForgetDeferredReferenceWorldEvent();
        if (_frameSlicedShipLoadActive || _frameSlicedShipLoadStagedExterior is not null)
        {
            AbortFrameSlicedShipLoad(stopRoutine: true);
        }

        _referenceRecoveryCatalog = false;
        AttachedBombs.ClearCounts();
        if (_state == AppState.Error && !_acceptInput)
        {
            // A second error only re-applies the error panel; the first one's text and restart stand.
            ApplyReferenceErrorHudNoThrow();
            return;
        }

        bool restart = ShouldAutoRestartAfterError(failedWhilePlaying);
        // The report sees the state the failure came in (a load's failure is the load's) and whether a restart follows.
        _errorAutoRestart = restart;
        try
        {
            AnalyticsOnError(exception);
        }
        finally
        {
            _errorAutoRestart = false;
        }

        _acceptInput = false;
        _state = AppState.Error;
        if (restart)
        {
            ArmAutoRestart(exception);
        }

        ApplyReferenceErrorHudNoThrow();
        CancelInputGesturesNoThrow();
        HideActiveToolVfx();
        _error = exception.ToString();
        // The stack is for whoever reads the log file; the terminal has the one error-state line below.
        Log.Error(_error, Log.FileOnly);
        Log.Error("DIVUVO_MVP_ANDROID_RUNTIME_FAIL " + exception.GetType().Name);
        ShowErrorScreen(exception, restart, failedWhilePlaying);
        DisposeSessionNoThrow();
    }

    /// <summary>Only a failure while playing restarts by itself, at most five times per process and once every 120 s
    /// of real time, and never when a restart was already asked for.</summary>
    public bool ShouldAutoRestartAfterError(bool failedWhilePlaying) =>
        ShouldAutoRestart(failedWhilePlaying && _autoRestartEnabled, _restartRequested, _autoRestartCount, RealTime - _lastAutoRestartAt);

    public static bool ShouldAutoRestart(bool failedWhilePlaying, bool restartRequested, int restartsSoFar, double secondsSinceLastRestart) =>
        failedWhilePlaying && !restartRequested && restartsSoFar <= MaxAutoRestartsPerProcess - 1
        && secondsSinceLastRestart >= AutoRestartWindowSeconds;

    /// <summary>The main HUD and its state layer show the error panel at once, not a frame later; a HUD that cannot take it is said in the
    /// log and the error state goes on without it.</summary>
    private void ApplyReferenceErrorHudNoThrow()
    {
        try
        {
            RefreshTemplateHudNow();
            UpdatePauseScreen();
        }
        catch (Exception exception)
        {
            Log.Warning("Could not apply reference error HUD state: " + exception.Message);
        }
    }

    /// <summary>Lets go of every gesture in flight once the world has failed: with input refused a held grip is only
    /// forgotten, and a cancel the failed session will not take is logged, never thrown.</summary>
    private void CancelInputGesturesNoThrow()
    {
        try
        {
            _worldToolInput?.CancelAllInputGestures();
            // Nothing stays held or owed to a terminal of the failed world.
            _worldToolInput?.ForgetWorldTerminals();
        }
        catch (Exception exception)
        {
            Log.Warning("Could not cancel the input gestures: " + exception.Message);
        }
    }

    private void ArmAutoRestart(Exception? exception)
    {
        _autoRestartPending = true;
        _lastAutoRestartAt = RealTime;
        _autoRestartCount++;
        string kind = exception?.GetType().Name ?? "unknown";
        Log.Warning("DIVUVO_MVP_AUTO_RESTART count=" + _autoRestartCount.ToString(System.Globalization.CultureInfo.InvariantCulture) + " kind=" + kind);
        Divuvo.Meta.Analytics.DivuvoCrashReports.ReportRecovered("auto_restart", kind + ": " + (exception?.Message ?? string.Empty), exception);
    }

    /// <summary>The main HUD's restart, also taken by the armed automatic restart: asks for a new session that the
    /// next per-frame update begins.</summary>
    public void ReferenceRestart()
    {
        _referenceRecoveryCatalog = false;
        if (TemplateHud is { } hud)
        {
            // The restart leaves the HUD's settings and observation, so the new session opens on the bar.
            hud.Settings?.Close();
            if (ReferenceObservation)
            {
                ReferenceSetObservation(false);
            }
        }

        RestartFromTemplateHud();
    }

    /// <summary>The HUD's restart: its open windows and panels close, then the restart is asked for, as the lesson's
    /// while the lesson runs (it counts toward no ad), else as the HUD's.</summary>
    private void RestartFromTemplateHud()
    {
        TemplateHud?.CloseAll();
        RequestRestart(_features.Tutorial.IsRunning ? "tutorial" : "hud");
    }

    /// <summary>Asks for a session restart, carried out by the next per-frame update. While a ship is loading the
    /// request is refused: the load under way already brings a fresh session.</summary>
    public void RequestRestart(string reason)
    {
        if (PlaneRestartAsked(reason) || _features.RentOffer.IgnoresRestart(reason))
        {
            return;
        }

        _restartRequestCount++;
        // Refused while a ship loads, whether or not an old session is still there: the row says so.
        AnalyticsOnRestartRequested(reason, _state != AppState.Loading);
        if (_state == AppState.Loading)
        {
            _refusedRestartCount++;
            return;
        }

        DivuvoUiFeedbackOutput.EmitCue(DivuvoUiCue.Confirm);

        if (_features.RentOffer.TryTakeRestart(reason))
        {
            AdsOnRestartAccepted();
            return;
        }

        _features.Dudazud.OnRestart(reason, afterOtherWindow: false);
        AdsOnRestartAccepted();
        ContinueAcceptedRestart(reason);
    }

    /// <summary>The restart's interstitial, after the rent offer and the guide offer had their chance to take it.</summary>
    private void AdsOnRestartAccepted() => _features.Ads.OnRestartAccepted(AnalyticsLoadedShipId,
        _features.AnalyticsShip.RestartsLifetime, _features.Rentals.RentOfferPauseFrom);

    /// <summary>An accepted restart: input queued or held against the old session and a world event owed to it are
    /// dropped before the new session is asked for. <paramref name="afterRentOffer"/>: the restart goes on after a
    /// rent-offer window, which took the place of its ad.</summary>
    private void ContinueAcceptedRestart(string reason, bool afterRentOffer = false)
    {
        NoteRestartForPrompts(reason, afterRentOffer);
        TutorialObserveRestartAccepted();
        _worldToolInput?.ClearDeferredAsyncInput();
        ForgetDeferredReferenceWorldEvent();
        _worldToolInput?.CancelAllInputGestures();
        _restartRequested = true;
        QueueShipLoadRequest(ShipLoadReasonOfRestart(reason), ResolveShipLoadTargetId());
        // The HUD shows the restart at once (its restart key is not offered again until the new ship runs).
        RefreshTemplateHudNow();
    }

    /// <summary>The ship load reason of an accepted restart asked for by <paramref name="source"/>: a ship pick, a
    /// world change or the debug fleet keep their own reason; every other restart is a plain "restart".</summary>
    public static string ShipLoadReasonOfRestart(string? source) => source switch
    {
        "ship_select" or "debug_fleet" or "plane" or "plane_round" => source,
        "world" or "world_select" => "world",
        _ => "restart",
    };

    /// <summary>The packed ship arrays belong to the session that filled them.</summary>
    private void DisposeNativePackedPresentationBuffers() => _worldPresentation?.DisposeNativePackedPresentationBuffers();

    /// <summary>Disposes the session; a failed native release is logged, never thrown, and the session is forgotten
    /// either way so the next load starts clean.</summary>
    private void DisposeSessionNoThrow()
    {
        IDivuvoHostSession? session = _session;
        _session = null;
        if (session is null)
        {
            return;
        }

        ForgetSessionOutcomes();
        DisposeNativePackedPresentationBuffers();
        try
        {
            if (ShutDownOwnedRuntime(session) is { } failure)
            {
                Log.Error("DIVUVO_MVP_RUNTIME_SHUTDOWN_FAILED error=" + failure.GetType().Name + " message=" + failure.Message.Replace(' ', '_'));
            }

            session.Dispose();
            _disposedSessionCount++;
        }
        catch (Exception exception)
        {
            Log.Error("DIVUVO_MVP_SESSION_DISPOSE_FAILED error=" + exception.GetType().Name + " message=" + exception.Message.Replace(' ', '_'));
        }
        finally
        {
            // The ports go with their session (the runtime's shutdown above still needed them).
            _ports = DivuvoHostSessionPorts.None;
        }
    }
}
