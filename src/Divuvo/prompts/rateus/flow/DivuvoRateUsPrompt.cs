using System.Globalization;
using Divuvo.Audio;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Meta.Analytics;
using Divuvo.Meta.Tolvane;

namespace Divuvo.Prompts.RateUs;

/// <summary>
/// The rate-us ask in the running game: every accepted restart is counted by the record, a press that makes the ask
/// due owes the window once the next ship runs and the screen is free, and the window's answers go where the player
/// means them to (five or four stars to the store page, fewer to the thanks page and from there to a mail to us).
/// Each step is said in the log and reported to analytics. Without an installed window a due ask is given up once.
/// </summary>
public sealed class DivuvoRateUsPrompt : Divuvo.Features.IDivuvoFeature
{
    private readonly DivuvoRateUsRecord _record;
    private IDivuvoRateUsScene? _scene;
    private DivuvoRateUsView? _view;
    private string _placement = "restart";
    private double _openedAt = double.NaN;
    private int _stars = -1;
    private bool _launchPending;
    private bool _shipReady;

    public DivuvoRateUsPrompt(DivuvoRateUsRecord record) => _record = record;

    /// <summary>A window is owed from a due press.</summary>
    internal bool LaunchPending
    {
        get => _launchPending;
        set => _launchPending = value;
    }

    /// <summary>The ship loaded after the due press runs.</summary>
    internal bool ShipReady
    {
        get => _shipReady;
        set => _shipReady = value;
    }

    internal string Placement => _placement;

    internal double OpenedAt => _openedAt;

    internal int Stars => _stars;

    public DivuvoRateUsRecord Record => _record;

    /// <summary>The installed window, none while no HUD holds one.</summary>
    public DivuvoRateUsView? View => _view is { GameObject.IsDestroyed: false } view ? view : null;

    public bool WindowOpen => View is { IsOpen: true };

    /// <summary>Opens a link (and the store app's package, none for a web or mail link); the desktop's own opener unless
    /// a test replaced it.</summary>
    public Func<string, string?, bool>? LinkOpener { get; set; }

    public void Attach(IDivuvoRateUsScene scene) => _scene = scene;

    /// <summary>The game may put its asks (this one and the share ask, which waits for the same free screen) to the
    /// player; held back, a due ask waits. Automated runs hold them back as they hold the lesson.</summary>
    public bool Offered { get; set; } = true;

    /// <summary>The window of a new HUD, bound to this flow.</summary>
    public void Install(DivuvoRateUsView? view)
    {
        _view = view;
        view?.Bind(HandleRateUsRate, HandleRateUsLater, HandleRateUsWrite, HandleRateUsThanksClosed);
    }

    public void Log(string what) => Divuvo.Engine.Logging.Log.Info("DIVUVO_MVP_RATE_US " + what + " " + _record.Describe());

    /// <summary>A new launch: nothing owed yet.</summary>
    public void BeginLaunch(bool firstSession)
    {
        _launchPending = false;
        _shipReady = false;
        _record.BeginSession(firstSession);
        Log("startup");
    }

    /// <summary>An accepted restart of the player's.</summary>
    public void RecordPress(in DivuvoRateUsPress press)
    {
        if (_launchPending)
        {
            // A failed ship's retry puts a pending ask off: the player has other worries.
            if (press.ErrorRetry && !_record.Active.CountErrorRetry)
            {
                _launchPending = false;
                _shipReady = false;
                Log("put_off_error_retry");
            }

            return;
        }

        DivuvoRateUsPressOutcome outcome = _record.RecordRestartPress(press);
        if (outcome.Counted && outcome.WindowDue)
        {
            _launchPending = true;
            _shipReady = false;
            Log("due");
        }
        else if (outcome.Counted)
        {
            Log(press.AdShown ? "press_with_ad" : "press");
        }
        else
        {
            Log(press.Tutorial ? "skipped_tutorial"
                : press.ErrorRetry ? "skipped_error_retry"
                : press.ShipChange ? "skipped_ship_change"
                : _record.IsClosedForGood ? "skipped_closed"
                : "skipped_asked_this_launch");
        }
    }

    /// <summary>A new ship runs: an owed window may open once the screen is free.</summary>
    public void NotifyShipReady()
    {
        if (_launchPending)
        {
            _shipReady = true;
            Log("ship_ready");
        }
    }

    /// <summary>Once a frame, first of the features before the offers.</summary>
    void Divuvo.Features.IDivuvoFeature.Frame(in Divuvo.Features.DivuvoFeatureFrame frame) => Update(_scene?.RunningUnsuspended ?? false);

    /// <summary>The ask's frame: an owed window opens once the ship is ready and the game runs.</summary>
    public void Update(bool runningUnsuspended)
    {
        if (!_launchPending || !_shipReady || !runningUnsuspended)
        {
            return;
        }

        if (View is not { } view)
        {
            // Without a window the ask is given up; the count was not reset, so the next counted press asks again.
            _launchPending = false;
            Log("window_unavailable");
            return;
        }

        if (!Offered || !(_scene?.WindowMayOpen ?? true))
        {
            return;
        }

        _launchPending = false;
        _record.MarkShown();
        _scene?.NoteRateUsShown();
        _openedAt = _scene?.RealTime ?? 0;
        _stars = -1;
        view.RateNeedsStar = _record.Active.RateNeedsStar;
        view.Open();
        DivuvoUiFeedbackOutput.EmitCue(DivuvoUiCue.PanelOpen);
        Log("window");
        Report("shown", -1, _openedAt);
        _placement = _scene?.LoadReason == "ship_select" ? "ship_select" : "restart";
    }

    internal void HandleRateUsRate(int stars)
    {
        _stars = stars;
        Log("rate stars=" + stars.ToString(CultureInfo.InvariantCulture));
        Report("rate", stars, _openedAt);
        DivuvoTolvane.RateUsAnswered(_placement, stars);
        DivuvoRateUsRateOutcome outcome = DivuvoRateUs.AfterRate(stars, _record.Active);
        if (outcome == DivuvoRateUsRateOutcome.StorePage)
        {
            _record.MarkRatedHigh();
            double openedAt = _openedAt;
            CloseWindow();
            OpenStorePage(stars, openedAt);
            return;
        }

        // A low rating is a decline.
        _record.MarkDeclined();
        if (outcome == DivuvoRateUsRateOutcome.Thanks && View is { } view)
        {
            view.ShowThanks();
            Log("thanks");
        }
        else
        {
            CloseWindow();
            Log("low_rating_closed");
        }
    }

    internal void HandleRateUsLater()
    {
        _record.MarkDeclined();
        Report("later", -1, _openedAt);
        DivuvoTolvane.RateUsAnswered(_placement, 0);
        CloseWindow();
        Log("later");
    }

    internal void HandleRateUsWrite()
    {
        Report("write_us", _stars, _openedAt);
        _scene?.MarkOwnWindow("mail");
        if (OpenLink(DivuvoPromptLinks.SupportMail(_record.AppVersion), null))
        {
            CloseWindow();
            Log("write_us");
            return;
        }

        _scene?.MarkOwnWindow("unknown");
        View?.ShowAddress(DivuvoPromptLinks.SupportAddress);
        Log("write_us_no_mail_app");
    }

    internal void HandleRateUsThanksClosed()
    {
        Report("closed", _stars, _openedAt);
        CloseWindow();
        Log("closed");
    }

    private void CloseWindow()
    {
        View?.Close();
        _openedAt = double.NaN;
        _stars = -1;
    }

    private void OpenStorePage(int stars, double openedAt)
    {
        _scene?.MarkOwnWindow("store_page");
        string? path = OpenLink(DivuvoPromptLinks.MarketLink, DivuvoPromptLinks.MarketPackage) ? "market"
            : OpenLink(DivuvoPromptLinks.StorePage, null) ? "https"
            : null;
        if (path is null)
        {
            _scene?.MarkOwnWindow("unknown");
            Log("store_page_not_opened");
            return;
        }

        Log("store_page path=" + path);
        Report("store_page", stars, openedAt);
    }

    /// <summary>Opens a mail to the support address, as the write-to-us key does (the settings sheet's support row).</summary>
    public bool OpenSupportMail() => OpenLink(DivuvoPromptLinks.SupportMail(_record.AppVersion), null);

    private bool OpenLink(string link, string? package)
    {
        try
        {
            return (LinkOpener ?? DivuvoPromptLinks.OpenOnDesktop)(link, package);
        }
        catch (Exception exception)
        {
            Divuvo.Engine.Logging.Log.Warning("DIVUVO_MVP_RATE_US_LINK_ERROR link=" + DivuvoPromptLinks.Kind(link) + " reason=" + exception.GetType().Name);
            return false;
        }
    }

    private void Report(string action, int stars, double openedAt)
    {
        try
        {
            _scene?.EnsureAnalyticsReady();
            var e = DivuvoAnalytics.Begin("rate_us").Set("action", action).Set("n_lifetime", _record.Load().Shows);
            if (stars >= 0)
            {
                e.Set("stars", stars);
            }

            if (action != "shown" && !double.IsNaN(openedAt))
            {
                e.Set("open_ms", (long)Math.Max(0.0, ((_scene?.RealTime ?? openedAt) - openedAt) * 1000.0));
            }

            e.Send();
        }
        catch (Exception exception)
        {
            Divuvo.Meta.AnalyticsObservers.DivuvoAnalyticsStart.AnalyticsReportHookFailure("rate_us", exception);
        }
    }
}
