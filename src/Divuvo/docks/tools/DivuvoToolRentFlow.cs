using Divuvo.Features;
using Divuvo.Engine.Logging;
using Divuvo.Hud;
using Divuvo.Hud.Tools;
using Divuvo.Meta.Ads;
using Divuvo.Meta.Analytics;
using Divuvo.Tools;

namespace Divuvo.Docks;

/// <summary>
/// Tool rentals. Under the rule "tool_rent" the eight rent tools are locked until rented: the player's pick of a
/// locked tool (from the tools page or a quick slot) opens the tool rent offer instead of selecting it. Rent waits for
/// the rewarded video and plays it; a video watched to the end rents the tool for the rule's hours, and the next frame
/// closes the offer and selects the tool. Later, Escape or a failed video grant nothing. Rentals are kept in the
/// stored preferences and run out by the clock; the tools page shows each rent tool's mark: "Rent", or its clock.
/// The game's own picks (the lesson, the helicopter's return, a restored tool) are not stopped.
/// </summary>
internal sealed class DivuvoToolRentFlow : IDivuvoFeature
{
    void IDivuvoFeature.Frame(in DivuvoFeatureFrame frame) => Update();

    public const string StorePrefix = "Divuvo.ToolRent.";
    private const string LogName = "DIVUVO_TOOL_RENT";

    private readonly IDivuvoToolRentScene _scene;
    private readonly IDivuvoRentVideoAds _ads;
    private readonly Action<string, string[], object[]> _row;
    private readonly IDivuvoHostStatus _status;
    private readonly Common.DivuvoEngineServices _engine;
    private readonly Func<long> _nowSeconds;
    private readonly Func<string> _planeNow;
    private readonly Func<int> _waitLimitSeconds;
    private readonly DivuvoRentVideo _video;
    private DivuvoRentStore? _store;
    private DivuvoToolRentOfferView? _view;
    private DivuvoToolSelection _toolRentTool = DivuvoToolSelection.Smash;
    private string _toolRentFrom = string.Empty;
    private double _toolRentOpenedAt = double.NaN;
    private bool _toolRentWindowOurs;
    private DivuvoToolSelection? _toolRentPendingPick;
    private string _toolRentPendingSource = string.Empty;
    private DivuvoHudView? _marksHud;
    private bool _marksPageOpen;
    private long _marksSecond = -1;
    private int _marksPage = -1;
    private int _marksCells = -1;
    private Hud.Main.DivuvoReferenceHudView? _quickShell;
    private int _quickUpper = int.MinValue, _quickLower = int.MinValue;
    private bool _quickRule;
    private long _quickCheckAt = long.MinValue;

    /// <param name="ads">Whether a rent needs a video, and the video.</param>
    /// <param name="row">The analytics row of a rent and of its video.</param>
    /// <param name="planeNow">The plane flown now, for the rows ("none" outside plane mode).</param>
    /// <param name="waitLimitSeconds">How long Rent waits for a video to load.</param>
    public DivuvoToolRentFlow(IDivuvoToolRentScene scene, IDivuvoRentVideoAds ads, Action<string, string[], object[]> row, IDivuvoHostStatus status,
        Common.DivuvoEngineServices engine, Func<long> nowSeconds, Func<string> planeNow, Func<int> waitLimitSeconds)
    {
        _scene = scene;
        _ads = ads;
        _row = row;
        _status = status;
        _engine = engine;
        _nowSeconds = nowSeconds;
        _planeNow = planeNow;
        _waitLimitSeconds = waitLimitSeconds;
        _video = new DivuvoRentVideo("tool", DivuvoToolRent.Placement, LogName, LogName, new VideoScene(this));
    }

    /// <summary>The tool rentals over the stored preferences.</summary>
    public DivuvoRentStore Store => _store ??= new DivuvoRentStore(StorePrefix, _scene.Preferences, _nowSeconds);

    public DivuvoToolRentOfferView? View => _view;

    /// <summary>The tool rent offer is up.</summary>
    public bool OfferOpen => _view is { IsOpen: true };

    public bool PendingVideo => _video.Pending;

    public DivuvoRentVideoWait Wait => _video.Wait;

    /// <summary>The tool of the last offer and where it was asked from.</summary>
    public DivuvoToolSelection OfferedTool => _toolRentTool;

    public string OfferedFrom => _toolRentFrom;

    /// <summary>When the last offer opened (real seconds); not a number before the first.</summary>
    public double OfferOpenedAt => _toolRentOpenedAt;

    public long SecondsLeft(DivuvoToolSelection tool) => Store.SecondsLeft(DivuvoToolRent.Id(tool));

    /// <summary>A rent tool, the rule on, and not rented now.</summary>
    public bool Locked(DivuvoToolSelection tool) =>
        DivuvoToolRent.IsRentTool(tool) && _scene.Rule.Enabled && SecondsLeft(tool) <= 0;

    /// <summary>The player picked <paramref name="tool"/> from <paramref name="source"/>: true when the pick was
    /// stopped (the tool is locked and the offer opens, or an offer is up and the pick waits for it to go).</summary>
    public bool StopsPick(DivuvoToolSelection tool, string source)
    {
        if (OfferOpen)
        {
            _toolRentPendingPick = tool;
            _toolRentPendingSource = source;
            return true;
        }

        if (!Locked(tool))
        {
            return false;
        }

        Ask(tool, source);
        return true;
    }

    /// <summary>Opens the offer for a locked tool.</summary>
    public void Ask(DivuvoToolSelection tool, string from)
    {
        if (_scene.Hud is not { } hud || PendingVideo)
        {
            return;
        }

        if (_view is null || _view.GameObject.IsDestroyRequested)
        {
            _view = DivuvoToolRentOfferView.Create(hud, _scene.WindowParent);
        }

        _toolRentTool = tool;
        _toolRentFrom = from;
        _toolRentOpenedAt = _engine.RealTime;
        _toolRentWindowOurs = true;
        string id = DivuvoToolRent.Id(tool);
        _view.Open(tool, _scene.ToolName(tool), _scene.ToolIcon(tool), _scene.Rule.Hours, _ads.RentNeedsAd, Rent, Later);
        Log.Info(LogName + " window_open tool=" + id + " from=" + from + " rents=" + Store.Rents(id));
        DivuvoEvents16.ToolRentWindowShow(id, from, _planeNow());
    }

    /// <summary>Creates the offer ahead of its first use (the HUD warm-up's piece); true when it was made now.</summary>
    public bool Prepare(DivuvoHudView hud)
    {
        if (_view is not null)
        {
            return false;
        }

        _view = DivuvoToolRentOfferView.Create(hud, _scene.WindowParent);
        return true;
    }

    /// <summary>Forgets a prepared offer that is not open (a failed warm-up piece).</summary>
    public void DropPrepared()
    {
        if (_view is { } view && !view.IsOpen)
        {
            Engine.Scene.EngineObject.Destroy(view.GameObject);
            _view = null;
        }
    }

    /// <summary>Escape: the open offer goes as by Later; true when it was open.</summary>
    public bool TryCloseWithBack()
    {
        if (!OfferOpen)
        {
            return false;
        }

        _view!.Dismiss();
        return true;
    }

    /// <summary>Once a frame: the tools page's marks, a pick that waited for the offer, the video's wait, and the offer
    /// closing once its tool is rented (the tool is then selected) or the game can no longer use it.</summary>
    public void Update()
    {
        UpdateDockMarks();
        if (_toolRentPendingPick is { } pick && _scene.CanSelectTool && !OfferOpen)
        {
            _toolRentPendingPick = null;
            if (pick != _scene.SelectedTool && !Locked(pick))
            {
                Log.Info(LogName + " pick_pending_taken tool=" + DivuvoToolRent.Id(pick));
                _scene.SelectTool(pick, _toolRentPendingSource);
            }
        }

        _video.Update();
        if (!_toolRentWindowOurs || _video.Pending)
        {
            return;
        }

        if (!OfferOpen)
        {
            _toolRentWindowOurs = false;
            return;
        }

        if (_status.State == AppState.Error || _status.Session is null)
        {
            EndWait();
            CloseOffer();
            Log.Info(LogName + " window_closed_by_state state=" + (_status.Session is null ? "no_session" : _status.State.ToString()));
            return;
        }

        if (!Locked(_toolRentTool))
        {
            CloseOffer();
            Log.Info(LogName + " window_tool_open tool=" + DivuvoToolRent.Id(_toolRentTool));
            _scene.BackToWorld();
            _scene.SelectTool(_toolRentTool, DivuvoToolRent.PlayerPick(_toolRentFrom) ? _toolRentFrom : "catalog");
        }
    }

    /// <summary>Stops waiting for the video and clears the offer's waiting state.</summary>
    public void EndWait()
    {
        _video.Cancel();
        _view?.SetWaiting(false);
    }

    /// <summary>The mark under a tool's name on the tools page: none for a tool that is not rented out, its clock
    /// while rented, else the rent word.</summary>
    public string Mark(DivuvoToolSelection tool)
    {
        if (!DivuvoToolRent.IsRentTool(tool) || !_scene.Rule.Enabled)
        {
            return string.Empty;
        }

        long left = SecondsLeft(tool);
        return left > 0 ? DivuvoShipSelect.FormatRentClock(left) : Localisation.ReferenceUiText.T("ship_rent");
    }

    /// <summary>While the tools page is open, its rent tools' marks are written when the page opens or turns, the
    /// HUD is rebuilt, or the clock's second changes.</summary>
    private void UpdateDockMarks()
    {
        DivuvoHudView? hud = _scene.Hud;
        UpdateQuickSlotMarks(hud);
        bool open = hud is { ModalPage: DivuvoHudModalPage.Tools, ToolsView: not null };
        if (!open)
        {
            _marksPageOpen = false;
            return;
        }

        DivuvoHudToolsView tools = hud!.ToolsView!;
        long second = _nowSeconds();
        int cells = 0;
        foreach (DivuvoHudToolCellView cell in tools.Cells)
        {
            cells = cells * 31 + (cell.GameObject.ActiveInHierarchy ? cell.BoundIndex + 2 : 1);
        }

        if (_marksPageOpen && ReferenceEquals(_marksHud, hud) && second == _marksSecond && tools.Page == _marksPage && cells == _marksCells)
        {
            return;
        }

        _marksCells = cells;

        _marksPageOpen = true;
        _marksHud = hud;
        _marksSecond = second;
        _marksPage = tools.Page;
        IReadOnlyList<DivuvoHudToolEntry> entries = tools.Entries;
        foreach (DivuvoHudToolCellView cell in tools.Cells)
        {
            if (cell.BoundIndex < 0 || !cell.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            for (int i = 0; i < entries.Count; i++)
            {
                if (entries[i].EntryIndex == cell.BoundIndex && Enum.TryParse(entries[i].StableId, out DivuvoToolSelection tool)
                    && DivuvoToolRent.IsRentTool(tool))
                {
                    cell.ShowSecondary(Mark(tool));
                    break;
                }
            }
        }
    }

    /// <summary>The quick slots beside the bar mark a docked tool that is for rent. They are looked at again only when
    /// a slot's tool, the HUD or the rule changed, a tool was rented, or a rental of a docked tool ran out.</summary>
    private void UpdateQuickSlotMarks(DivuvoHudView? hud)
    {
        if (hud?.Shell is not { } shell)
        {
            return;
        }

        long now = _nowSeconds();
        bool rule = _scene.Rule.Enabled;
        if (ReferenceEquals(shell, _quickShell) && shell.UpperToolId == _quickUpper && shell.LowerToolId == _quickLower
            && rule == _quickRule && now < _quickCheckAt)
        {
            return;
        }

        _quickShell = shell;
        _quickUpper = shell.UpperToolId;
        _quickLower = shell.LowerToolId;
        _quickRule = rule;
        _quickCheckAt = long.MaxValue;
        bool upper = QuickSlotLocked(_quickUpper, now), lower = QuickSlotLocked(_quickLower, now);
        shell.SetRentMarks(upper, lower, DivuvoDockSkin.VideoMark);
    }

    private bool QuickSlotLocked(int toolId, long now)
    {
        var tool = (DivuvoToolSelection)toolId;
        if (!DivuvoToolRent.IsRentTool(tool) || !_quickRule)
        {
            return false;
        }

        long left = SecondsLeft(tool);
        if (left > 0)
        {
            // Rented: the mark comes back when the rental runs out.
            _quickCheckAt = Math.Min(_quickCheckAt, now + left);
        }

        return left <= 0;
    }

    private void Rent()
    {
        if (PendingVideo)
        {
            return;
        }

        string id = DivuvoToolRent.Id(_toolRentTool);
        if (!_ads.RentNeedsAd)
        {
            Grant(id, "free");
            return;
        }

        _video.Ask(id, Store.Rents(id), granted => Grant(granted, "video"));
    }

    private void Later()
    {
        _video.Cancel();
        long openMs = double.IsNaN(_toolRentOpenedAt) ? 0 : (long)Math.Round(Math.Max(0, _engine.RealTime - _toolRentOpenedAt) * 1000.0);
        Log.Info(LogName + " later tool=" + DivuvoToolRent.Id(_toolRentTool) + " open_ms=" + openMs);
        DivuvoEvents16.ToolRentWindowClose(DivuvoToolRent.Id(_toolRentTool), "later", openMs, _planeNow());
        CloseOffer();
    }

    private void Grant(string id, string access)
    {
        Store.StartRent(id, DivuvoToolRent.RentSeconds(_scene.Rule.Hours), out long seconds);
        Log.Info(LogName + " granted tool=" + id + " access=" + access + " seconds=" + seconds + " rents=" + Store.Rents(id));
        DivuvoEvents16.ToolRentStart(id, seconds, access, _planeNow());
        _row("rent_start", ["content_type", "content_id", "duration_s", "count", "from", "after_ad"],
            ["tool", id, seconds, Store.Rents(id), _toolRentFrom, access == "video" ? 1 : 0]);
        _marksSecond = -1;
        _quickCheckAt = long.MinValue;
    }

    private void CloseOffer()
    {
        _toolRentWindowOurs = false;
        _view?.Close();
    }

    /// <summary>The video's view of the offer: the shared video half talks to this window.</summary>
    private sealed class VideoScene(DivuvoToolRentFlow flow) : IDivuvoRentVideoScene
    {
        public bool RentWindowOpen => flow.OfferOpen;

        public void RentWindowWaiting(bool waiting) => flow._view?.SetWaiting(waiting);

        public void RentWindowBusy(bool busy) => flow._view?.SetBusy(busy);

        public void RentWindowNotice(string text) => flow._view?.ShowNotice(text);

        public void CloseRentWindow() => flow.CloseOffer();

        public void RentWindowClosed()
        {
        }

        public IDivuvoRewardedAdProvider? EnsureRewardedAdProvider() => flow._ads.EnsureRewardedAdProvider();

        public double RealTime => flow._engine.RealTime;

        public int RentWaitLimitSeconds => flow._waitLimitSeconds();

        public void ShowRewardedVideo(string placement, Action<DivuvoRewardedAdResult> onClosed) => flow._ads.ShowRewardedVideo(placement, onClosed);

        public string RewardedProviderName => flow._ads.RewardedProviderName;

        public void Row(string name, string[] keys, object[] values) => flow._row(name, keys, values);

        public bool Leaving => flow._scene.Leaving;
    }
}
