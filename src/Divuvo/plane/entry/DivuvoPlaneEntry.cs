using System.Globalization;
using Divuvo.Audio;
using Divuvo.Engine.Logging;
using Divuvo.Engine.Scene;
using Divuvo.Engine.Storage;
using Divuvo.Features;
using Divuvo.Hud;
using Divuvo.Localisation;
using Divuvo.Meta.Ads;
using Divuvo.Meta.Analytics;
using Divuvo.Meta.RemoteConfig;

namespace Divuvo.Plane.Entry;

/// <summary>
/// The way into plane mode from the PLANE key at sea: whether the key is wanted, why a tap is refused, and the visit a
/// tap asks for, entered as soon as the game can take it (given up after ten seconds). A visit is free unless the
/// remote configuration asks entering plane mode to be paid with a rewarded video: then the tap opens the entry window,
/// and only a video watched to the end asks the visit (and is counted among the paid visits kept in the stored
/// preferences). The window is built with the HUD's keys and follows a new HUD; while it is open the world and the
/// hints keep out of its way.
/// </summary>
internal sealed class DivuvoPlaneEntry : IDivuvoFeature
{
    /// <summary>The stored count of visits paid with a video.</summary>
    public const string PaidVisitsKey = "DivuvoMvp.PlaneEntry.v1.PaidVisits";

    /// <summary>The rewarded-video placement of a paid visit.</summary>
    public const string Placement = "plane_entry";

    /// <summary>A visit the game cannot take within this long (real seconds) is given up.</summary>
    public const double VisitGiveUpSeconds = 10;

    private readonly DivuvoPlaneMode _mode;
    private readonly Func<DivuvoHudView?> _hud;
    private readonly Func<Transform?> _windowParent;
    private readonly Func<bool> _canLoad;
    private readonly Func<double> _now;
    private readonly Func<Preferences?> _preferences;
    private readonly Action<string, Action<DivuvoRewardedAdResult>> _showVideo;
    private readonly IDivuvoPlaneEntryGuards _guards;
    private DivuvoPlaneEntryWindow? _planeEntryWindow;
    private DivuvoHudView? _windowHud;
    private double _planeEntryWantedAt = -1;
    private string _planeEntryLastTap = "none";
    private int _planeEntryShownThisSession;
    private bool _planeEntryVideoRunning;
    private double _windowOpenedAt = -1;

    /// <param name="mode">Plane mode, which the visit enters.</param>
    /// <param name="hud">The template HUD the window is built beside.</param>
    /// <param name="windowParent">Where the window hangs (the host's transform).</param>
    /// <param name="canLoad">The game runs a session and may start another.</param>
    /// <param name="now">Real seconds since the start.</param>
    /// <param name="preferences">The stored preferences (null without them).</param>
    /// <param name="showVideo">Shows a rewarded video for a placement and reports its one answer.</param>
    /// <param name="guards">What of the rest of the game may stand in the way of a visit.</param>
    public DivuvoPlaneEntry(DivuvoPlaneMode mode, Func<DivuvoHudView?> hud, Func<Transform?> windowParent, Func<bool> canLoad, Func<double> now,
        Func<Preferences?> preferences, Action<string, Action<DivuvoRewardedAdResult>> showVideo, IDivuvoPlaneEntryGuards guards)
    {
        _guards = guards;
        _mode = mode;
        _hud = hud;
        _windowParent = windowParent;
        _canLoad = canLoad;
        _now = now;
        _preferences = preferences;
        _showVideo = showVideo;
    }

    /// <summary>The window, once a HUD has been there to build it beside.</summary>
    public DivuvoPlaneEntryWindow? Window => _planeEntryWindow;

    /// <summary>The window exists and is open.</summary>
    public bool PlaneEntryWindowOpen => _planeEntryWindow is { IsDestroyed: false, IsOpen: true };

    /// <summary>The window's video is playing.</summary>
    public bool VideoRunning => _planeEntryVideoRunning;

    /// <summary>A visit is asked and not yet entered.</summary>
    public bool VisitPending => _planeEntryWantedAt >= 0;

    /// <summary>"enter", "window" or "refused": what the last tap did.</summary>
    public string LastTap => _planeEntryLastTap;

    /// <summary>Entry windows shown in this run.</summary>
    public int WindowsShown => _planeEntryShownThisSession;

    /// <summary>Visits paid with a video, as stored.</summary>
    public int PaidVisits => _preferences()?.GetInt(PaidVisitsKey, 0) ?? 0;

    /// <summary>The plane configuration in force: whether plane mode is on and whether a visit costs a video (the
    /// remote configuration's, unless a test gives its own).</summary>
    public Func<DivuvoPlaneConfig> Config { get; set; } = static () => DivuvoRemoteConfig.Plane;

    /// <summary>A visit costs a video.</summary>
    public bool NeedsVideo => Config().EntryVideo;

    /// <summary>Whether the PLANE key stands: plane mode is on remotely and off here, the HUD's side keys may stand
    /// (no lesson, no loading screen), nothing of the entry is under way, and the game can take a visit.</summary>
    public bool PlaneEntryIconWanted => Config().Enabled && !_mode.Game && !_mode.LoadPending && !PlaneEntryWindowOpen
        && !_planeEntryVideoRunning && _planeEntryWantedAt < 0 && _canLoad() && _guards.SideEntriesAllowed;

    /// <summary>Why a tap on the PLANE key is refused now, or null.</summary>
    public string? PlaneEntryBlocker()
    {
        if (!Config().Enabled)
        {
            return "off";
        }

        if (_mode.Game || _mode.LoadPending)
        {
            return "plane";
        }

        if (!_canLoad())
        {
            return "state";
        }

        if (_guards.TutorialPending)
        {
            return "tutorial";
        }

        if (_guards.LoadingScreenVisible)
        {
            return "loading";
        }

        if (PlaneEntryWindowOpen)
        {
            return "offer_window";
        }

        if (_guards.AdOnScreen)
        {
            return "ad";
        }

        // The entry's own video or a visit already asked count with the other flows' videos.
        if (_guards.OtherFlowBusy || _planeEntryVideoRunning || _planeEntryWantedAt >= 0)
        {
            return "busy";
        }

        if (_guards.RentViewOpen)
        {
            return "rent_window";
        }

        if (_guards.PanelOpen)
        {
            return "panel";
        }

        return _guards.PlacesAvailable ? null : "busy";
    }

    /// <summary>A tap on the PLANE key.</summary>
    public void PlaneEntryPressed()
    {
        string? blocker = PlaneEntryBlocker();
        bool video = NeedsVideo;
        Log.Info("DIVUVO_PLANE_ENTRY tap video=" + (video ? "1" : "0") + " paid=" + PaidVisits.ToString(CultureInfo.InvariantCulture)
            + " blocker=" + (blocker ?? "none") + " " + Config().Describe());
        if (blocker is not null)
        {
            _planeEntryLastTap = "refused";
            DivuvoAnalyticsEvents.UiTap("plane_entry", "hud", "refused", false);
            DivuvoEvents16.PlaneIconTap("refused", blocker, null);
            DivuvoUiFeedbackOutput.EmitUnavailable();
            return;
        }

        // Without a HUD to show the window beside, the visit goes free rather than not at all.
        if (video && EnsureWindow() is not null)
        {
            _planeEntryLastTap = "window";
            DivuvoAnalyticsEvents.UiTap("plane_entry", "hud", "window", true);
            DivuvoEvents16.PlaneIconTap("window", null, null);
            PlaneEntryOpenWindow();
            return;
        }

        _planeEntryLastTap = "enter";
        DivuvoAnalyticsEvents.UiTap("plane_entry", "hud", "enter", true);
        DivuvoEvents16.PlaneIconTap("enter", null, "free");
        PlaneEntryAskVisit("free");
    }

    /// <summary>Opens the entry window.</summary>
    private void PlaneEntryOpenWindow()
    {
        if (EnsureWindow() is not { } window)
        {
            return;
        }

        _planeEntryShownThisSession++;
        _windowOpenedAt = _now();
        window.Open();
        Log.Info("DIVUVO_PLANE_ENTRY window_open n=" + _planeEntryShownThisSession.ToString(CultureInfo.InvariantCulture)
            + " paid=" + PaidVisits.ToString(CultureInfo.InvariantCulture));
        DivuvoEvents16.PlaneVideoWindowShow(_planeEntryShownThisSession, PaidVisits);
    }

    /// <summary>The window's Watch video: the video plays, and only a watched one pays the visit.</summary>
    public void PlaneEntryWatchPressed()
    {
        if (!PlaneEntryWindowOpen || _planeEntryVideoRunning || _planeEntryWindow is not { } window)
        {
            return;
        }

        _planeEntryVideoRunning = true;
        window.SetBusy(true);
        Log.Info("DIVUVO_PLANE_ENTRY video placement=" + Placement);
        _showVideo(Placement, VideoClosed);
    }

    private void VideoClosed(DivuvoRewardedAdResult result)
    {
        _planeEntryVideoRunning = false;
        Log.Info("DIVUVO_PLANE_ENTRY video_end result=" + result);
        if (_planeEntryWindow is not { IsDestroyed: false } window)
        {
            return;
        }

        window.SetBusy(false);
        if (result != DivuvoRewardedAdResult.Rewarded)
        {
            // A video skipped asks to be watched; one that could not play says so. The window stays for another try.
            window.ShowNotice(result == DivuvoRewardedAdResult.Skipped ? ReferenceUiText.T("ship_watch_ad") : ReferenceUiText.T("ad_unavailable"));
            return;
        }

        if (_preferences() is { } preferences)
        {
            preferences.SetInt(PaidVisitsKey, (int)Math.Min(int.MaxValue, (long)preferences.GetInt(PaidVisitsKey, 0) + 1));
            preferences.Save();
        }

        CloseWindow("rewarded");
        PlaneEntryAskVisit("video");
    }

    /// <summary>The window was dismissed unanswered (Later or the back key).</summary>
    public void PlaneEntryWindowClosed()
    {
        if (_windowOpenedAt < 0)
        {
            return;
        }

        SendClose("later");
    }

    /// <summary>The back key: an open window is dismissed unless its video plays; true when the window took the key.</summary>
    public bool PlaneEntryTryCloseWithBack()
    {
        if (!PlaneEntryWindowOpen)
        {
            return false;
        }

        if (!_planeEntryVideoRunning)
        {
            _planeEntryWindow!.Dismiss();
        }

        return true;
    }

    /// <summary>Asks a visit and tries it at once.</summary>
    public void PlaneEntryAskVisit(string how)
    {
        _mode.Visit.EntryAsked(how);
        _planeEntryWantedAt = _now();
        Log.Info("DIVUVO_PLANE_ENTRY visit how=" + how + " paid=" + PaidVisits.ToString(CultureInfo.InvariantCulture) + " tap=" + _planeEntryLastTap);
        PlaneEntryTryEnter();
    }

    /// <summary>Enters plane mode for the visit asked when the game can take it; gives it up after ten seconds.</summary>
    public void PlaneEntryTryEnter()
    {
        if (_planeEntryWantedAt < 0)
        {
            return;
        }

        if (_mode.Game)
        {
            _planeEntryWantedAt = -1;
            return;
        }

        AppState state = _guards.State;
        if (_now() - _planeEntryWantedAt > VisitGiveUpSeconds || state == AppState.Error)
        {
            Log.Warning("DIVUVO_PLANE_ENTRY visit_gave_up state=" + state + " paid=" + PaidVisits.ToString(CultureInfo.InvariantCulture));
            _planeEntryWantedAt = -1;
            return;
        }

        if (_canLoad() && _guards.PlacesAvailable && !PlaneEntryWindowOpen && !_guards.ShipRentViewOpen && _mode.EnterFromEntry("icon"))
        {
            _planeEntryWantedAt = -1;
        }
    }

    /// <summary>Each frame: the visit asked is tried; a window left open when plane mode came on another way closes.</summary>
    void IDivuvoFeature.Frame(in DivuvoFeatureFrame frame)
    {
        PlaneEntryTryEnter();
        if (PlaneEntryWindowOpen && !_planeEntryVideoRunning && (_mode.Game || _mode.LoadPending))
        {
            CloseWindow("plane");
        }
    }

    /// <summary>The window for the HUD now installed: built beside a new HUD, the old one's taken down.</summary>
    private DivuvoPlaneEntryWindow? EnsureWindow()
    {
        DivuvoHudView? hud = _hud();
        if (hud is null || hud.IsDestroyed)
        {
            return null;
        }

        if (ReferenceEquals(hud, _windowHud) && _planeEntryWindow is { IsDestroyed: false } built)
        {
            return built;
        }

        DestroyPlaneEntry();
        if (_windowParent() is not { } parent)
        {
            return null;
        }

        try
        {
            _planeEntryWindow = DivuvoPlaneEntryWindow.Create(hud, parent);
            _planeEntryWindow.Bind(PlaneEntryWatchPressed, PlaneEntryWindowClosed);
            _windowHud = hud;
        }
        catch (Exception exception) when (exception is InvalidOperationException or ArgumentException)
        {
            Log.Warning("DIVUVO_PLANE_ENTRY window_unavailable " + exception.Message);
            _planeEntryWindow = null;
        }

        return _planeEntryWindow;
    }

    private void CloseWindow(string reason)
    {
        _planeEntryWindow?.CloseAfterAnswer();
        if (_windowOpenedAt >= 0)
        {
            SendClose(reason);
        }
    }

    private void SendClose(string reason)
    {
        long openMs = (long)Math.Max(0, (_now() - _windowOpenedAt) * 1000);
        _windowOpenedAt = -1;
        Log.Info("DIVUVO_PLANE_ENTRY window_close reason=" + reason + " open_ms=" + openMs.ToString(CultureInfo.InvariantCulture));
        DivuvoEvents16.PlaneVideoWindowClose(reason, openMs);
    }

    /// <summary>Takes the window down (a new HUD builds its own).</summary>
    public void DestroyPlaneEntry()
    {
        if (_planeEntryWindow is { IsDestroyed: false } window)
        {
            EngineObject.Destroy(window.GameObject);
        }

        _planeEntryWindow = null;
        _windowHud = null;
    }

    void IDisposable.Dispose() => DestroyPlaneEntry();
}
