using System.Globalization;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Shipyard;
using Divuvo.Shipyard.Model;

namespace Divuvo.Host;

// What the rest of the game asks of the shipyard: each a one-line call into the feature, and the one road by which a
// built ship goes to sea (the host's ordinary ship load of the player's shipyard ship).
public sealed partial class DivuvoHost
{
    /// <summary>The player's data folder, where the yard keeps its own.</summary>
    internal string ShipyardDataFolder => App.DataFolder;

    internal DivuvoShipyard Shipyard => _features.Shipyard;

    internal DivuvoShipyardFlow ShipyardFlow => _features.ShipyardFlow;

    /// <summary>The open yard covers the sea ("divuvo_shipyard_world=on" keeps it presented under the yard).</summary>
    private bool ShipyardWorldHidden => _features.ShipyardFlow.WorldHidden;

    internal static bool ShipyardWorldShownUnder()
    {
        string? option = ReadLaunchOption("divuvo_shipyard_world");
        DivuvoLaunchOptions.ReportUnless(option is "on" or "off", "divuvo_shipyard_world", option, "on or off", "off");
        return option == "on";
    }

    /// <summary>The yard may be made ahead early: a ship loads over frames under the loading screen, and the dock has
    /// ships to choose from and shows the saved ones.</summary>
    internal bool ShipyardMayMakeAhead =>
        _frameSlicedShipLoadActive && _session is not null && _loadingScreenVisible && _runtimeShips.Length > 1 && ShipyardShelfShown;

    /// <summary>The ship dock shows the yard's saved ships: the template HUD's dock, with the yard switched on.</summary>
    internal bool ShipyardShelfShown => TemplateHud is not null && ShipyardSwitchOn;

    /// <summary>The drawn loading screen stands fully opaque over the yard's canvas: the made yard may be drawn behind it.</summary>
    internal bool ShipyardWarmCovered => LoadingScreenCoversGame && _loadingScreen is { Alpha: >= 1f };

    /// <summary>Faults injected into the yard's frame steps (for tests).</summary>
    internal ShipyardFrameSteps QaShipyardSteps => _features.ShipyardSteps;

    /// <summary>2 once the player's ship had its bulkhead breakers switched off, 1 while it has one, else 0.</summary>
    internal int QaShipyardBulkheadsState => _features.ShipyardBulkheads.State;

    /// <summary>The loaded ship's hull pieces as the sunk rule found them, or none when its points cannot be read.</summary>
    internal ShipyardHullPieces? ShipyardHullPieces()
    {
        int points = _session?.RenderVertexCount ?? 0;
        return RefreshSunkRuleHull(points) is null
            ? null
            : new ShipyardHullPieces(_sunkRuleParents, _sunkRuleHullPerRoot, points, _sunkRuleHullAtLoad, _sunkRulePieces);
    }

    private void DisposeShipyardStand()
    {
        // Before anything else goes: a ship the yard could not save yet gets its last try.
        _features.ShipyardFlow.LastSave();
        _features.ShipyardTrials.Dispose();
        _features.ShipyardSeaStand.Dispose();
        _features.ShipyardSounds.Dispose();
        _features.ShipyardCover.Dispose();
    }

    /// <summary>The Shipyard tile may show: the ship dock shows the yard's shelf and may be used now.</summary>
    internal bool ShipyardTileWanted => ShipyardShelfShown && CanUseShipSelect();

    /// <summary>The HUD's Shipyard tile.</summary>
    public void PressShipyardTile() => _features.ShipyardFlow.PressTile();

    /// <summary>The shipyard is switched on for this run: the remote switch "shipyard_on", read the first time it is
    /// asked and held. Off, the HUD shows no shipyard tile and the ship dock no shelf of saved ships.</summary>
    public bool ShipyardSwitchOn => _features.ShipyardSwitch.On;

    /// <summary>The switch's latch: a test points it at a hub of its own before the HUD reads it.</summary>
    internal DivuvoShipyardSwitchLatch ShipyardSwitch => _features.ShipyardSwitch;

    /// <summary>One of the yard's ad moments ("yard_new", "yard_launch"), judged like a restart of the sea.</summary>
    internal void YardAdsOnPoint(string placement) =>
        _features.Ads.YardOnPoint(placement, _features.Tutorial.IsRunning || _features.Tutorial.Armed, _features.Rentals.RentOfferPauseFrom);

    /// <summary>A visit to the yard is open (for tests).</summary>
    internal bool QaYardVisitOpen => _features.ShipyardAnalytics.VisitOpen;

    /// <summary>A rewarded video for a yard item; <paramref name="done"/> hears whether it was watched.</summary>
    internal void ShipyardTrialVideo(string key, Action<bool> done) => _features.ShipyardTrials.Video(key, done);

    void Shipyard.Trials.IDivuvoShipyardRent.ShipyardTrialVideo(string key, Action<bool> done) => ShipyardTrialVideo(key, done);

    /// <summary>Rents a fleet ship for the yard by video; <paramref name="done"/> hears whether it is open now.</summary>
    internal void ShipyardRentFleetShip(string shipId, Action<bool> done) => _features.ShipyardFleetRent.Rent(shipId, done);

    void Shipyard.Trials.IDivuvoShipyardRent.ShipyardRentFleetShip(string shipId, Action<bool> done) => ShipyardRentFleetShip(shipId, done);

    bool Shipyard.Trials.IDivuvoShipyardRent.ShipyardFleetShipOpen(string shipId) => _features.ShipyardFleetRent.IsOpen(shipId);

    /// <summary>Closes the yard back to the ship dock's saved ships.</summary>
    internal void CloseShipyardToShelf() => _features.ShipyardFlow.CloseToShelf();

    /// <summary>The back key while the yard shows.</summary>
    internal bool ShipyardHandlesBack() => _features.ShipyardFlow.HandlesBack();

    /// <summary>The yard's Go key: builds the ship (or takes the build of an unchanged shelf ship) and loads it;
    /// null when it went to sea, else why not (the build refused it, or no session runs).</summary>
    internal string? LaunchShipyardShip(ShipyardGrid grid, int place) => LaunchShipyardShipFrom(grid, place, "yard");

    /// <summary>Builds and loads a yard ship launched from <paramref name="from"/> ("yard" or "dock").</summary>
    private string? LaunchShipyardShipFrom(ShipyardGrid grid, int place, string from)
    {
        ShipyardBuilt built;
        bool reused;
        try
        {
            ShipyardLife.FewerPuffs = GraphicsQualityState.ResolvedTier is Divuvo.Quality.DivuvoGraphicsTier.Low or Divuvo.Quality.DivuvoGraphicsTier.BatterySaver;
            built = _features.Shipyard.BuildForLaunch(grid, place, out reused);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or InvalidDataException)
        {
            Log.Warning("DIVUVO_SHIPYARD_BUILD_FAILED " + e.GetType().Name + ": " + e.Message);
            return e.Message;
        }

        bool loaded = _state == AppState.Running && _session is not null;
        if (loaded)
        {
            LoadShipyardShip(built);
            _features.ShipyardSounds.LaunchDue();
            if (place > 0)
            {
                _features.Shipyard.Shelf.CountLaunch(place);
            }

            _features.ShipyardAnalytics.Launch(grid, place, from, built);
        }

        // Written for a refused load too: the line says what was asked and that nothing went to sea.
        Shipyard.View.DivuvoShipyardView? view = _features.ShipyardFlow.View;
        LogAndroidRuntimeEvent("SHIPYARD_LAUNCH", string.Create(CultureInfo.InvariantCulture,
            $"from={from} place={place} cells={grid.CellCount} again={(reused ? 1 : 0)} points={built.Result.Points} verdict={built.Estimate.Verdict} draft_m={built.DraftMetres:0.0} edits={view?.Edits ?? 0} launch={view?.Launches ?? 0} loaded={(loaded ? 1 : 0)}"));
        return loaded ? null : "no sea to launch into";
    }

    /// <summary>Builds the grid as the player's shipyard ship and loads it in a new session, by the road every ship
    /// load takes; the build's figures are logged. Throws on a grid that cannot be built.</summary>
    public ShipyardBuilt LaunchShipyardShip(ShipyardGrid grid, bool pictureLater = true)
    {
        ShipyardBuilt built = _features.Shipyard.BuildPlayerShip(grid, pictureLater);
        LoadShipyardShip(built);
        return built;
    }

    /// <summary>The yard's ship is loaded as a picked ship: the same load, settle and counts as a catalogue pick.</summary>
    private void LoadShipyardShip(ShipyardBuilt built)
    {
        _worldToolInput?.CancelAllInputGestures();
        _referenceShipComparatorEntry = built.Entry;
        _referenceShipComparatorSelected = true;
        _restartRequested = true;
        QueueShipLoadRequest("ship_select", built.Entry.Id!);
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"DIVUVO_SHIPYARD_LAUNCH ship={built.Entry.Id} size={built.Result.Width}x{built.Result.Height}"));
    }
}
