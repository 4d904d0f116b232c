using Divuvo.Features;
using System.Globalization;
using Divuvo.Audio;
using Divuvo.Engine.Logging;
using Divuvo.Hud.Shot;
using Divuvo.Localisation;
using Divuvo.Meta.Analytics;
using Divuvo.Meta.AnalyticsObservers;
using Divuvo.Prompts.Share;

namespace Divuvo.Prompts.ShareAsk;

/// <summary>
/// The share ask in the running game: it gives the rules their facts, counts accepted restarts, holds a due window
/// until the next ship runs and the screen is free, opens the plain ask, sends the share message through the share
/// sheet and judges afterwards whether it was sent (an app chosen, or long enough away). Any exception in it switches
/// the share ask off for the run instead of disturbing the game.
/// </summary>
public sealed class DivuvoShareAskPrompt : IDivuvoFeature
{
    void IDivuvoFeature.Frame(in DivuvoFeatureFrame frame) => Update();

    public const double SheetWaitSeconds = 3.0, AnswerGraceSeconds = 0.6;

    private readonly DivuvoShareAskRecord _record;
    private readonly double _shotReturnedAt = double.NaN;
    private IDivuvoShareAskScene? _scene;
    private DivuvoShareAskView? _view;
    private bool _off;
    private bool _faulted;
    private DivuvoShareAskWindow _pending;
    private bool _shipReady;
    private string? _openKind;
    private bool _sheetOpen;
    private string? _sheetKind;
    private double _sheetOpenedAt;
    private double _sheetReturnedAt = double.NaN;
    private bool _sheetSeenAway, _sheetAway;
    private double _sheetAwaySince, _sheetAwaySeconds;
    private bool _sheetAnswered;
    private string? _sheetAnswerPackage;

    public DivuvoShareAskPrompt(DivuvoShareAskRecord record) => _record = record;

    public DivuvoShareAskRecord Record => _record;

    internal double ShareSheetReturnedAt => _sheetReturnedAt;

    internal double ShotReturnedAt => _shotReturnedAt;

    internal DivuvoShareAskWindow Pending => _pending;

    internal bool Faulted => _faulted;

    public bool SheetOpen => _sheetOpen;

    public DivuvoShareAskView? View => _view is { GameObject.IsDestroyed: false } view ? view : null;

    public bool WindowOpen => View is { IsOpen: true };

    /// <summary>A share sheet or the window is open: other windows keep out of the way.</summary>
    public bool Busy => _sheetOpen || WindowOpen;

    /// <summary>Switches the whole share ask off; nothing in the game sets it.</summary>
    public bool Off
    {
        get => _off;
        set => _off = value;
    }

    public void Attach(IDivuvoShareAskScene scene) => _scene = scene;

    public void Install(DivuvoShareAskView? view)
    {
        if (!ReferenceEquals(view, _view))
        {
            // The open ask belonged to the window that goes.
            _openKind = null;
        }

        _view = view;
        view?.Bind(HandleShareAskSend, HandleShareAskLater);
    }

    public DivuvoShareAskFacts Facts =>
        new(_scene?.NowSeconds ?? 0, _scene?.RateUsDueIn ?? DivuvoShareAsk.Never, ShipOffered: false, PlainAskExists: _scene?.PlainAskExists ?? false);

    public void BeginLaunch()
    {
        _pending = DivuvoShareAskWindow.None;
        _shipReady = false;
        if (_off)
        {
            return;
        }

        _record.BeginSession(_scene?.NowSeconds ?? 0);
        try
        {
            _scene?.EnsureAnalyticsReady();
            _scene?.SetUserProperty("share_pace", DivuvoShareAsk.PaceName(_record.InstallPace));
        }
        catch (Exception exception)
        {
            DivuvoAnalyticsStart.AnalyticsReportHookFailure("share_pace", exception);
        }
    }

    /// <summary>An accepted restart of the player's.</summary>
    public void RecordPress(in DivuvoShareAskPress press)
    {
        if (_off || _faulted)
        {
            return;
        }

        try
        {
            DivuvoShareAskPressOutcome outcome = _record.RecordRestartPress(press, Facts);
            if (outcome.Counted)
            {
                // A counted press that is not due itself drops a window still waiting.
                _shipReady = false;
                _pending = outcome.Due;
            }
            else if (press.ErrorRetry && _pending != DivuvoShareAskWindow.None)
            {
                _pending = DivuvoShareAskWindow.None;
            }
        }
        catch (Exception exception)
        {
            Fault("press", exception);
        }
    }

    public void NotifyShipReady()
    {
        if (_pending != DivuvoShareAskWindow.None)
        {
            _shipReady = true;
        }
    }

    /// <summary>A ship went down.</summary>
    public void RecordSunk()
    {
        if (_off || _faulted)
        {
            return;
        }

        try
        {
            _record.RecordSunk(Facts);
        }
        catch (Exception exception)
        {
            Fault("sunk", exception);
        }
    }

    /// <summary>The rate-us window opened: the share ask keeps its distance.</summary>
    public void NoteRateUsShown()
    {
        if (!_off)
        {
            _record.MarkRateUsShown();
        }
    }

    /// <summary>Once a frame.</summary>
    public void Update()
    {
        if (_faulted)
        {
            return;
        }

        DivuvoShareSheet.Pump();
        try
        {
            UpdateSheet(_scene?.RealTime ?? 0);
        }
        catch (Exception exception)
        {
            ResetSheet();
            Fault("sheet", exception);
            return;
        }

        try
        {
            UpdateWindow();
        }
        catch (Exception exception)
        {
            Fault("frame", exception);
        }
    }

    private void Fault(string where, Exception exception)
    {
        _faulted = true;
        _pending = DivuvoShareAskWindow.None;
        Log.Warning("DIVUVO_MVP_SHARE_ASK_FAULT disabled=1 at=" + where + " " + exception.GetType().Name + ": " + exception.Message);
    }

    private void UpdateWindow()
    {
        if (_scene is not { } scene)
        {
            return;
        }

        if (!_off && (scene.RateUsWindowOpen || WindowOpen))
        {
            _record.MarkWindowOnScreen(scene.RealTime);
        }

        if (_pending == DivuvoShareAskWindow.None || !_shipReady || !scene.RunningUnsuspended)
        {
            return;
        }

        if (View is not { } view)
        {
            _pending = DivuvoShareAskWindow.None;
            Log.Info("DIVUVO_MVP_SHARE_ASK dropped reason=window_unavailable");
            return;
        }

        if (!scene.WindowMayOpen || _sheetOpen)
        {
            return;
        }

        DivuvoShareAskWindow window = _pending;
        _pending = DivuvoShareAskWindow.None;
        if (!_record.StillDue(window, Facts))
        {
            Log.Info("DIVUVO_MVP_SHARE_ASK dropped reason=not_due_any_more");
            return;
        }

        _record.MarkWindowShown(window, scene.NowSeconds);
        if (window == DivuvoShareAskWindow.Plain)
        {
            scene.CancelGestures();
            _openKind = "plain";
            view.OpenPlain();
            DivuvoUiFeedbackOutput.EmitCue(DivuvoUiCue.PanelOpen);
            scene.LogRuntimeEvent("HUD_OPEN", "surface=share_plain");
            Log.Info("DIVUVO_MVP_SHARE_ASK shown kind=plain");
            Report("plain", "shown");
        }
    }

    /// <summary>The line sent with a share: the game's words, its store page and where the share came from.</summary>
    public static string ShareMessage(string kind) =>
        ReferenceUiText.T("share_message") + "\n" + DivuvoPromptLinks.StorePage + "&referrer=utm_source%3Dshare%26utm_medium%3Dlink%26utm_campaign%3D" + kind;

    /// <summary>Sends the share message; false while a sheet is open or when none could open.</summary>
    public bool Send(string kind)
    {
        if (_sheetOpen)
        {
            return false;
        }

        DivuvoUiFeedbackOutput.EmitCue(DivuvoUiCue.Tap);
        Report(kind, "send");
        _record.Save();
        _sheetAnswered = false;
        _sheetAnswerPackage = null;
        _scene?.MarkOwnWindow("share");
        string message = ShareMessage(kind);
        if (DivuvoShareSheet.TryShareText(message, HandleTargetChosen, out string error))
        {
            double now = _scene?.RealTime ?? 0;
            _sheetOpen = true;
            _sheetKind = kind;
            _sheetOpenedAt = now;
            _sheetReturnedAt = double.NaN;
            _sheetAwaySeconds = 0;
            _sheetAway = _sheetSeenAway = _scene?.Away ?? false;
            _sheetAwaySince = now;
            SetBusy(kind, true);
            Report(kind, "sheet");
            if (DivuvoShareSheet.BackEnd.TextSentNoticeKey is { } notice)
            {
                _scene?.ShowNotice(ReferenceUiText.T(notice));
            }
            return true;
        }

        _scene?.MarkOwnWindow("unknown");
        Log.Warning("DIVUVO_MVP_SHARE_ASK sheet_not_opened kind=" + kind + " reason=" + (error.Length > 0 ? error : "unknown"));
        Report(kind, "fail", errorKind: "intent");
        return false;
    }

    /// <summary>The settings sheet's share row: the player asked, so it shares whatever the rules say of the window;
    /// nothing while a sheet or the window is already open.</summary>
    public void FromSettings()
    {
        if (_sheetOpen || WindowOpen)
        {
            return;
        }

        try
        {
            _record.NoteAsk("settings");
            _pending = DivuvoShareAskWindow.None;
            Send("settings");
        }
        catch (Exception exception)
        {
            Log.Warning("DIVUVO_MVP_SHARE_ASK settings_row_failed " + exception.GetType().Name + ": " + exception.Message);
        }
    }

    internal void HandleShareAskSend()
    {
        if (WindowOpen && _openKind is { } kind)
        {
            Send(kind);
        }
    }

    internal void HandleShareAskLater()
    {
        if (!WindowOpen || _sheetOpen)
        {
            return;
        }

        if (_openKind is { } kind)
        {
            Report(kind, "later");
        }

        CloseWindow();
    }

    private void CloseWindow()
    {
        _openKind = null;
        if (View is { IsOpen: true } view)
        {
            view.Close();
            _scene?.LogRuntimeEvent("HUD_CLOSE", "surface=share_ask");
        }
    }

    private void SetBusy(string? kind, bool busy)
    {
        if (kind == "plain" && View is { IsOpen: true } view)
        {
            view.SetBusy(busy);
        }
    }

    /// <summary>The share sheet's answer, on the main thread.</summary>
    internal void HandleTargetChosen(string? package)
    {
        if (_sheetOpen)
        {
            _sheetAnswerPackage = package;
            _sheetAnswered = true;
        }
    }

    /// <summary>The window went away or came back while the sheet is open. The host reports it from the focus and
    /// pause callbacks as they arrive, so an absence that starts and ends between two frames is still counted.</summary>
    public void NoteAway(bool away)
    {
        if (!_sheetOpen || _scene is not { } scene)
        {
            return;
        }

        NoteSheetAway(away, scene.RealTime);
    }

    private void NoteSheetAway(bool away, double now)
    {
        if (away == _sheetAway)
        {
            return;
        }

        if (away)
        {
            _sheetAwaySince = now;
            _sheetSeenAway = true;
        }
        else
        {
            _sheetAwaySeconds += Math.Max(0, now - _sheetAwaySince);
        }

        _sheetAway = away;
    }

    /// <summary>Judges an open sheet: an answer means sent; a sheet that never took the game away is not sent; an
    /// absence of five seconds or more without an answer counts as sent.</summary>
    private void UpdateSheet(double now)
    {
        if (!_sheetOpen || _scene is not { } scene)
        {
            return;
        }

        bool away = scene.Away;
        NoteSheetAway(away, now);
        if (away)
        {
            _sheetReturnedAt = double.NaN;
            return;
        }

        if (!_sheetSeenAway && !_sheetAnswered && now < _sheetOpenedAt + SheetWaitSeconds)
        {
            return;
        }

        if (double.IsNaN(_sheetReturnedAt))
        {
            _sheetReturnedAt = now;
        }

        if (!_sheetAnswered && now < _sheetReturnedAt + AnswerGraceSeconds)
        {
            return;
        }

        bool sent = DivuvoShareAsk.CountsAsSent(_sheetAnswered, _sheetSeenAway, _sheetAwaySeconds, _record.Common);
        if (!_sheetSeenAway)
        {
            scene.MarkOwnWindow("unknown");
        }

        string kind = _sheetKind ?? "plain";
        bool answered = _sheetAnswered;
        string? package = _sheetAnswerPackage;
        double awaySeconds = _sheetAwaySeconds;
        ResetSheet();
        if (!sent)
        {
            Report(kind, "closed");
            return;
        }

        if (answered)
        {
            Report(kind, "target", to: DivuvoShotTargets.Name(package));
        }
        else
        {
            Report(kind, "assumed");
            Log.Info("DIVUVO_MVP_SHARE_ASK assumed_sent kind=" + kind + " away_s=" + awaySeconds.ToString("0.0", CultureInfo.InvariantCulture));
        }

        _record.MarkShared(rewarded: false);
        if (kind == "plain")
        {
            CloseWindow();
        }

        _pending = DivuvoShareAskWindow.None;
    }

    private void ResetSheet()
    {
        string? kind = _sheetKind;
        _sheetOpen = _sheetSeenAway = _sheetAway = _sheetAnswered = false;
        _sheetKind = _sheetAnswerPackage = null;
        _sheetReturnedAt = double.NaN;
        SetBusy(kind, false);
    }

    private void Report(string kind, string action, string? to = null, string? errorKind = null)
    {
        int asks = _record.Asks(kind);
        try
        {
            _scene?.EnsureAnalyticsReady();
            DivuvoAnalyticsEvent e = DivuvoAnalytics.Begin("share_ask").Set("kind", kind).Set("action", action).Set("ship_id", "none")
                .Set("pace", DivuvoShareAsk.PaceName(_record.InstallPace)).Set("n_asks", asks);
            if (to is not null)
            {
                e.Set("to", to);
            }

            if (errorKind is not null)
            {
                e.Set("error_kind", errorKind);
            }

            e.Send();
        }
        catch (Exception exception)
        {
            DivuvoAnalyticsStart.AnalyticsReportHookFailure("share_ask", exception);
        }
    }
}
