using System.Globalization;
using Divuvo.Audio;
using Divuvo.Engine.Core;
using Divuvo.Engine.Logging;
using Divuvo.Engine.Scene;
using Divuvo.Shipyard.Model;
using Divuvo.Shipyard.View;

namespace Divuvo.Shipyard;

/// <summary>
/// The yard on screen: the one shipyard screen, made when first opened and kept hidden between visits; opening it
/// holds and hides the sea world, closing releases it, and its Go key launches the ship through the host's ship
/// load. A ship the build refuses is not launched: the yard opens again on the same ship and says why.
/// </summary>
public sealed partial class DivuvoShipyardFlow
{
    private readonly DivuvoShipyard _yard;
    private readonly Func<Transform> _parent;
    private readonly Action<bool> _holdWorld;
    private readonly Func<ShipyardGrid, int, string?> _launch;
    private readonly Func<bool> _worldShownUnder;
    private readonly Action<string, Action> _enter;
    private readonly Func<bool> _shipAtSea;
    private readonly Analytics.DivuvoShipyardAnalytics? _analytics;
    private readonly Action<string> _adPoint;
    private DivuvoShipyardView? _view;
    private string? _viewFolder;
    private bool _worldHidden;
    private int _seaPlace;
    private DivuvoShipyardView? _making;
    private string? _makingFolder;
    private bool _makingTried;
    private bool _makingEarly;
    private double _prewarmMs, _prewarmMaxMs;
    private int _prewarmFrames;
    private int _warmFramesLeft;
    private bool _warmWanted;
    private bool _prewarmAsked;
    private bool _viewMadeOnOpen;
    private long _openFrom;
    private readonly ShipyardFrameTiming _timing = new();

    public const double MakeLoadingBudgetMs = 14.0;
    public const double MakeBudgetMs = 4.0;

    /// <summary>Frames a screen made ahead is drawn hidden behind the loading screen, its warm-up pieces first.</summary>
    public const int WarmFrames = 24;

    /// <param name="launch">Builds and loads a ship (grid, shelf place); null when it went to sea, else why not.</param>
    /// <param name="worldShownUnder">True when the sea stays presented under the open yard (a launch option), asked
    /// each time the yard opens.</param>
    /// <param name="enter">Goes into the yard with the open action (behind the cover when the player tapped).</param>
    /// <param name="shipAtSea">The player's yard ship is the ship at sea.</param>
    /// <param name="analytics">Reports the visit; made by the flow when none is given.</param>
    /// <param name="adPoint">The yard's ad point ("yard_launch" after a ship went to sea).</param>
    public DivuvoShipyardFlow(DivuvoShipyard yard, Func<Transform> parent, Action<bool> holdWorld, Func<ShipyardGrid, int, string?> launch,
        Func<bool>? worldShownUnder = null, Action<string, Action>? enter = null, Func<bool>? shipAtSea = null,
        Analytics.DivuvoShipyardAnalytics? analytics = null, Action<string>? adPoint = null)
    {
        _analytics = analytics;
        _adPoint = adPoint ?? (static _ => { });
        _enter = enter ?? (static (_, open) => open());
        _shipAtSea = shipAtSea ?? (static () => false);
        _yard = yard;
        _parent = parent;
        _holdWorld = holdWorld;
        _launch = launch;
        _worldShownUnder = worldShownUnder ?? (() => false);
    }

    public DivuvoShipyardView? View => _view;

    /// <summary>Writes one of the game's runtime events (type, detail); a plain log line until the game binds it.</summary>
    public Action<string, string> RuntimeEvent { get; set; } = static (type, detail) => Log.Info(type + " " + detail);

    /// <summary>Drops every gesture the sea's tools held: the yard takes the pointer as it opens.</summary>
    public Action CancelGestures { get; set; } = static () => { };

    /// <summary>The game's videos and fleet rentals, handed to every screen this flow adopts.</summary>
    public Trials.IDivuvoShipyardRent? Rent { get; set; }

    public bool Open => _view is { Visible: true };

    /// <summary>The yard covers the sea: while it shows, the world is neither presented nor its crew run.</summary>
    public bool WorldHidden => _worldHidden;

    /// <summary>The shelf place of the ship last launched to sea, 0 for one never saved.</summary>
    public int SeaPlace => _seaPlace;

    /// <summary>Where the sea stand sits: the screen's setting, or the stored one before the screen is made (a
    /// setting that is not a number sits in the middle).</summary>
    public int StandPlacement =>
        int.TryParse(_view?.StandPlacement ?? _yard.Store.Settings.StandPlacement, NumberStyles.Integer, CultureInfo.InvariantCulture, out int p) ? p : 0;

    /// <summary>Back from the sea (the tile or the sea stand): the yard opens on the ship that was launched.</summary>
    public void BackFromSea(string from)
    {
        MarkOpenStart();
        _enter(from, () => OpenYard(from));
    }

    /// <summary>The tap that leads into the yard was taken now (the first such tap counts until the yard opens), so
    /// the open line can say how long the way in took before the screen was shown.</summary>
    public void MarkOpenStart()
    {
        if (_openFrom == 0)
        {
            _openFrom = System.Diagnostics.Stopwatch.GetTimestamp();
        }
    }

    /// <summary>The HUD's Shipyard tile: back to the ship at sea after a launch; on a first visit into the yard behind
    /// the cover (the tile's own entry runs under it); else the tile's own entry at once.</summary>
    public void PressTile()
    {
        if (_shipAtSea())
        {
            Meta.Analytics.DivuvoAnalyticsEvents.UiTap("shipyard", "hud", null, true);
            Log.Info("DIVUVO_MVP_SHIPYARD_TILE_OPEN shelf=0 sea_ship=1");
            BackFromSea("tile_sea");
            return;
        }

        if (TileGoesIntoYard(_yard.Shelf.Count, _yard.Store.Settings.TutorialSeen))
        {
            MarkOpenStart();
            _enter("tile_first", OpenFromTile);
            return;
        }

        OpenFromTile();
    }

    /// <summary>The tile's own entry, also the test scripts' (which never pass the cover): a first visit opens the
    /// yard on the new ship (the draft, or a starting ship when there is none); otherwise the dock opens on the saved
    /// ships, or, when the dock cannot show them now, the yard opens on the ship last edited.</summary>
    public void OpenFromTile()
    {
        Meta.Analytics.DivuvoAnalyticsEvents.UiTap("shipyard", "hud", null, true);
        if (TileGoesIntoYard(_yard.Shelf.Count, _yard.Store.Settings.TutorialSeen))
        {
            MarkOpenStart();
            EnsureView().Saving.EditNewShip();
            OpenYard("tile_first");
            Log.Info("DIVUVO_MVP_SHIPYARD_TILE_OPEN shelf=0 first=1");
            return;
        }

        if (TileOpensShelf())
        {
            return;
        }

        MarkOpenStart();
        Log.Info("DIVUVO_MVP_SHIPYARD_TILE_OPEN shelf=0 first=0");
        OpenYard("tile");
    }

    /// <summary>A screen is being made ahead, a slice a frame.</summary>
    public bool MakingAhead => _making is not null;

    /// <summary>The screen made ahead still has parts to make or warm frames to draw behind the loading screen, which
    /// then waits for it (up to its longest hold), so the first tap on the tile finds it ready.</summary>
    public bool HoldsLoadingScreen => _making is { } view && (!view.Made || _warmFramesLeft > 0);

    /// <summary>The screen being made ahead, until it is adopted (for tests).</summary>
    internal DivuvoShipyardView? MakingView => _making;

    /// <summary>
    /// The loading screen's own warm-up (the ship is ready) wants the yard ready by the time it lifts; asked once, as
    /// soon as the dock that shows the saved ships is there (the HUD is built under the loading screen too).
    /// A screen being made is dropped when the yard already has one or the dock shows no saved ships; otherwise the
    /// making goes on (or starts now), and once made and warmed the screen is the yard's own.
    /// </summary>
    /// <param name="shelf">The ship dock shows the yard's saved ships (template HUD, yard switched on).</param>
    /// <param name="early">The host is not running yet.</param>
    public void Prewarm(bool shelf, bool early)
    {
        if (_view is not null || !shelf)
        {
            DropMaking();
            return;
        }

        if (_making is not null || BeginMaking(early))
        {
            _warmWanted = true;
        }
    }

    /// <summary>
    /// Each frame: the screen is made ahead, in slices of at most 14 ms while the loading screen covers the game (4 ms
    /// otherwise), so the first tap on the tile has nothing heavy left to do. It starts early, while a ship loads over
    /// frames under the loading screen, or when the loading screen's warm-up asks for it (<see cref="Prewarm"/>). A
    /// frame in which the cover made or blurred its own picture does no screen work. Once made and warmed, the screen
    /// is the yard's own if the loading screen's warm-up wanted it; otherwise it waits, finished, for the first open.
    /// </summary>
    /// <param name="mayStart">A ship loads over frames under the loading screen, the dock has ships to choose from
    /// and shows the saved ones: the making may begin early.</param>
    /// <param name="loadingScreenOpaque">The drawn loading screen stands fully opaque over the game: only then is the
    /// made screen drawn behind it to warm up (with the plain loading line, or once it fades, it would show).</param>
    /// <param name="loadingScreenWarming">The loading screen runs its own warm-up, the ship being ready.</param>
    /// <param name="shelfShown">The ship dock shows the yard's saved ships.</param>
    /// <param name="coverWarmStep">One step of the cover's own warm-up; true when it took this frame's slice.</param>
    public void MakeAhead(bool mayStart, bool loadingScreenVisible, bool loadingScreenOpaque, bool early, bool loadingScreenWarming, bool shelfShown,
        Func<bool> coverWarmStep, Action endCoverWarm)
    {
        if (loadingScreenWarming && shelfShown && !_prewarmAsked)
        {
            _prewarmAsked = true;
            Prewarm(shelf: true, early);
        }

        if (!_makingTried && _view is null && mayStart)
        {
            BeginMaking(early);
        }

        if (_making is not { } view)
        {
            return;
        }

        bool covered = loadingScreenVisible && loadingScreenOpaque;
        if (view.Warming && !covered)
        {
            _warmFramesLeft = 0;
            view.EndWarm();
        }

        // The cover's own warm-up step is part of the frame's slice: the one that made or blurred its picture is that
        // frame's whole slice, its hidden frame shares the slice with the screen's step.
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        if (coverWarmStep())
        {
            CountPrewarm(t0);
            return;
        }

        try
        {
            if (!view.Made)
            {
                // No wall-clock budget for a game whose background work is joined (under test): the view is made
                // whole in the frame, as far as its workers allow.
                double budget = BackgroundWork.Joined ? double.PositiveInfinity : loadingScreenVisible ? MakeLoadingBudgetMs : MakeBudgetMs;
                do
                {
                    view.MakePart();
                }
                while (!view.Made && !view.WaitingOnWorker && System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds < budget);

                CountPrewarm(t0);
                return;
            }

            if (_warmFramesLeft > 0 && covered)
            {
                // Drawn hidden behind the loading screen: its warm-up pieces, then a few wheel-editor frames.
                if (view.WarmPart() is not null)
                {
                    CountPrewarm(t0);
                    return;
                }

                if (--_warmFramesLeft > 0)
                {
                    view.WarmFrame();
                    CountPrewarm(t0);
                    return;
                }
            }

            _warmFramesLeft = 0;
            view.EndWarm();
            endCoverWarm();
            if (!_warmWanted)
            {
                return;
            }

            Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_SHIPYARD_PREWARM ms={0:0} frames={1} max_frame_ms={2:0.0} early={3}",
                _prewarmMs, _prewarmFrames, _prewarmMaxMs, _makingEarly ? 1 : 0));
            EnsureView();
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IOException or NullReferenceException)
        {
            Log.Warning("Shipyard: the view could not be made ahead (" + e.GetType().Name + ": " + e.Message + ")");
            DropMaking();
        }
    }

    private bool BeginMaking(bool early)
    {
        _makingTried = true;
        _makingEarly = early;
        _prewarmMs = _prewarmMaxMs = 0;
        _prewarmFrames = 0;
        _warmFramesLeft = WarmFrames;
        try
        {
            _makingFolder = _yard.Store.Folder;
            _making = new DivuvoShipyardView(_parent(), _yard.Work, _yard.Store, _yard.Shelf, inParts: true);
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IOException)
        {
            Log.Warning("Shipyard: the view could not be made ahead (" + e.GetType().Name + ": " + e.Message + ")");
            DropMaking();
            return false;
        }
    }

    private void CountPrewarm(long t0)
    {
        double ms = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        _prewarmMs += ms;
        _prewarmMaxMs = Math.Max(_prewarmMaxMs, ms);
        _prewarmFrames++;
    }

    private void DropMaking()
    {
        _making?.Dispose();
        _making = null;
        _warmFramesLeft = 0;
    }

    /// <summary>Makes sure there is a usable screen: one made ahead is taken over (finished at once when it is not
    /// yet), and one made for another data folder is made anew.</summary>
    public DivuvoShipyardView EnsureView()
    {
        _viewMadeOnOpen = false;
        if (_making is { } made)
        {
            _making = null;
            _viewMadeOnOpen = !made.Made;
            made.FinishMaking();
            made.EndWarm();
            if (_view is null)
            {
                Adopt(made, _makingFolder);
            }
            else
            {
                made.Dispose();
            }
        }

        string folder = _yard.Store.Folder;
        if (_view is not null && !_view.Visible && _viewFolder != folder)
        {
            _view.Dispose();
            _view = null;
        }

        if (_view is null)
        {
            _viewMadeOnOpen = true;
            Adopt(new DivuvoShipyardView(_parent(), _yard.Work, _yard.Store, _yard.Shelf), folder);
        }

        return _view;
    }

    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(_view))]
    private void Adopt(DivuvoShipyardView view, string? folder)
    {
        _view = view;
        _viewFolder = folder;
        view.LaunchRequested += Launch;
        view.CloseRequested += CloseToShelf;
        if (Rent is { } rent)
        {
            view.TrialVideo = rent.ShipyardTrialVideo;
            view.RentShip = rent.ShipyardRentFleetShip;
            view.FleetOpen = rent.ShipyardFleetShipOpen;
        }
    }

    public void OpenYard(string from)
    {
        long a = System.Diagnostics.Stopwatch.GetTimestamp();
        long b = _openFrom != 0 ? _openFrom : a;
        _openFrom = 0;
        DivuvoShipyardView view = EnsureView();
        if (view.Visible)
        {
            return;
        }

        CancelGestures();
        DivuvoUiFeedbackOutput.EmitCue(DivuvoUiCue.PanelOpen);
        view.Show();
        HoldWorld(true);
        long c = System.Diagnostics.Stopwatch.GetTimestamp();
        Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_SHIPYARD_OPEN_TIME from={0} first={1} prep_ms={2:0} show_ms={3:0} total_ms={4:0} world={5}",
            from, _viewMadeOnOpen ? 1 : 0, Ms(a - b), Ms(c - a), Ms(c - b), World));
        _timing.Opened(EngineApp.Current?.Time.RealtimeSinceStartup ?? 0);
        RuntimeEvent("SHIPYARD_OPEN", string.Create(CultureInfo.InvariantCulture, $"from={from} place={view.Editing} shelf={_yard.Shelf.Count}"));
        _analytics?.Open(from);
    }

    private static double Ms(long ticks) => ticks * 1000.0 / System.Diagnostics.Stopwatch.Frequency;

    public void CloseYard()
    {
        if (_view is not { Visible: true } view)
        {
            return;
        }

        // Read before hiding: a hidden screen has been open for no time at all.
        double seconds = view.SecondsOpen;
        view.Hide();
        HoldWorld(false);
        RuntimeEvent("SHIPYARD_CLOSE", string.Create(CultureInfo.InvariantCulture, $"edits={view.Edits} seconds={Math.Round(seconds, MidpointRounding.ToEven)}"));
        _analytics?.Close("close");
    }

    /// <summary>The yard's close key, and the back key once the yard has nothing left to step back: the yard closes
    /// and the ship dock opens on the saved ships, where the player came in (when the dock may be used now).</summary>
    public void CloseToShelf()
    {
        bool wasOpen = Open;
        CloseYard();
        if (wasOpen && Dock is { ShelfDockUsable: true } dock && dock.OpenShelfDock())
        {
            ShelfNotices(dock);
        }
    }

    /// <summary>The game quits: the screen's last try of a save still owed.</summary>
    public void LastSave()
    {
        try
        {
            _view?.Saving.LastSave();
        }
        catch (Exception e)
        {
            // The quit goes on whatever the yard does: its log says what was lost.
            Log.Error("Shipyard: the last save on quitting failed (" + e.GetType().Name + ": " + e.Message + ")");
        }
    }

    /// <summary>The back key while the yard shows: first what the board holds, then the yard itself.</summary>
    public bool HandlesBack()
    {
        if (_view is not { Visible: true } view)
        {
            return false;
        }

        if (!view.Back())
        {
            DivuvoUiFeedbackOutput.EmitCue(DivuvoUiCue.Back);
            CloseToShelf();
        }

        return true;
    }

    /// <summary>Each frame, shown or not; while it shows, its frames are timed.</summary>
    public void Frame()
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        _view?.Update();
        long ticks = System.Diagnostics.Stopwatch.GetTimestamp() - t0;
        FrameTime? time = EngineApp.Current?.Time;
        _timing.Frame(Open, time?.RealtimeSinceStartup ?? 0, time?.UnscaledDeltaTime ?? 0, ticks, World);
    }

    /// <summary>The screen's update time in the last frame, ms.</summary>
    public double ViewLastMs => _timing.ViewLastMs;

    private string World => _worldHidden ? "hidden" : "drawn";

    private void Launch(ShipyardGrid grid, int place)
    {
        _view!.Hide();
        HoldWorld(false);
        string? refused = _launch(grid, place);
        if (refused is null)
        {
            _seaPlace = place;
            _analytics?.Close("launch");
            _adPoint("yard_launch");
            return;
        }

        OpenYard("launch_refused");
        _view.Saving.LaunchRefused(refused);
    }

    private void HoldWorld(bool held)
    {
        _worldHidden = held && !_worldShownUnder();
        _holdWorld(held);
    }

    public void Dispose()
    {
        _timing.Dispose();
        DropMaking();
        _view?.Dispose();
        _view = null;
    }
}
