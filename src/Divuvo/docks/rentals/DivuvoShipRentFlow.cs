using Divuvo.Features;
using Divuvo.Engine.Logging;

namespace Divuvo.Docks;

/// <summary>
/// Ship rentals: a rent ship's card opens the rent window with the ship on its waterline; Rent waits for the video
/// and plays it; a watched video rents the ship for the rent path's length and loads it; a skipped or failed video
/// grants nothing and the window says so. A rental is kept across restarts and runs out by the clock.
/// </summary>
internal sealed class DivuvoShipRentFlow : IDivuvoFeature
{
    void IDivuvoFeature.Frame(in DivuvoFeatureFrame frame) => Update();

    public const string Placement = "ship_unlock";

    private readonly IDivuvoShipRentScene _scene;
    private readonly IDivuvoShipRentRoads _roads;
    private readonly Func<long> _nowSeconds;
    private readonly DivuvoRentVideo _video;
    private DivuvoShipRentals? _rentals;

    public DivuvoShipRentFlow(IDivuvoShipRentScene scene, IDivuvoShipRentRoads roads, Func<long> nowSeconds)
    {
        _scene = scene;
        _roads = roads;
        _nowSeconds = nowSeconds;
        _video = new DivuvoRentVideo("ship", Placement, "DIVUVO_MVP_SHIP_RENT", "DIVUVO_MVP_SHIP_RENT", roads);
    }

    /// <summary>The ship rentals over the stored preferences.</summary>
    public DivuvoShipRentals Rentals => _rentals ??= new DivuvoShipRentals(_roads.Preferences, _nowSeconds);

    public bool PendingAd => _video.Pending;

    public DivuvoRentVideoWait Wait => _video.Wait;

    /// <summary>A "Rent" card was tapped: the rent window offers the ship over the dock.</summary>
    public void Offer(DivuvoShipSelectEntry entry)
    {
        if (PendingAd || entry.Id.Length == 0)
        {
            return;
        }

        long seconds = DivuvoShipSelect.StartSeconds(Rentals.SecondsLeft(entry.Id), Rentals.RentSeconds);
        Log.Info("DIVUVO_MVP_SHIP_RENT offer ship=" + entry.Id + " seconds=" + seconds + " ad=" + (entry.RewardedAdsRequired >= 1 ? 1 : 0));
        _roads.OpenShipRentWindow(entry, seconds, entry.RewardedAdsRequired >= 1, () => HandleShipRentRent(entry), HandleShipRentLater);
    }

    /// <summary>Rent was pressed: a video when rentals need one, else the rental at once. <paramref name="granted"/>
    /// hears the rental before its ship is loaded, so that whoever opened the window can let the load through.</summary>
    public void Ask(DivuvoShipSelectEntry entry, Action<string>? granted = null)
    {
        if (PendingAd)
        {
            return;
        }

        if (entry.RewardedAdsRequired < 1)
        {
            Grant(entry.Id, "free", granted);
            return;
        }

        _video.Ask(entry.Id, Rentals.Store.Rents(entry.Id), id => Grant(id, "video", granted));
    }

    /// <summary>Once a frame: the wait for the video, and a window left standing over a dock that went.</summary>
    public void Update()
    {
        _video.Update();
        if (_roads.ShipRentDockGone)
        {
            _roads.CloseRentWindow();
            Log.Info("DIVUVO_MVP_SHIP_RENT closed reason=dock_gone");
        }
    }

    /// <summary>The window's rent key for the ship it offers.</summary>
    private void HandleShipRentRent(DivuvoShipSelectEntry entry) => Ask(entry);

    /// <summary>The window's later key: a video asked for is given up and the window is closed.</summary>
    private void HandleShipRentLater()
    {
        _video.Cancel();
        _roads.RentWindowClosed();
    }

    private void Grant(string id, string access, Action<string>? granted)
    {
        Rentals.StartRent(id, out long seconds);
        int rents = Rentals.Store.Rents(id);
        Log.Info("DIVUVO_MVP_SHIP_RENT granted ship=" + id + " access=" + access + " seconds=" + seconds + " rents=" + rents);
        _roads.Row("rent_start", ["content_type", "content_id", "duration_s", "count", "from", "after_ad"],
            ["ship", id, seconds, rents, "ship_select", access == "video" ? 1 : 0]);
        _roads.CloseRentWindow();
        _roads.RefreshShipDock();
        granted?.Invoke(id);
        _scene.LoadChosenShip(id);
    }
}
