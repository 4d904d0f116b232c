using Divuvo.Features;
using Divuvo.Engine.Logging;
using Divuvo.Localisation;
using Divuvo.Meta.Ads;
using Divuvo.World;

namespace Divuvo.Docks;

/// <summary>
/// World rentals: a world other than the open sea is rented for a while, paid by one rewarded video when rentals need
/// one. A tap on a "Rent" card of the world picker opens the rent window with the world's picture; its Rent key waits
/// for the video (up to the wait limit) and plays it; only a video watched to the end grants the rental, which then
/// moves the game to that world. A skipped or failed video grants nothing and says so in the window. The rules come
/// from the rent path of remote configuration.
/// </summary>
internal sealed class DivuvoWorldRentFlow : IDivuvoFeature, IDivuvoWorldRentRules
{
    void IDivuvoFeature.Frame(in DivuvoFeatureFrame frame) => Update();

    public const string Placement = "world_unlock";

    private readonly IDivuvoWorldRentScene _scene;
    private readonly IDivuvoWorldRentRoads _roads;
    private readonly DivuvoRentVideo _video;
    private DivuvoWorldRent? _worldRent;

    public DivuvoWorldRentFlow(IDivuvoWorldRentScene scene, IDivuvoWorldRentRoads roads)
    {
        _scene = scene;
        _roads = roads;
        _video = new DivuvoRentVideo("world", Placement, "DIVUVO_WORLD_RENT", "DIVUVO_MVP_WORLD_RENT", roads);
    }

    /// <summary>The clock of rentals in whole Unix seconds (UTC); tests set a fake one.</summary>
    public Func<long>? ClockOverride { get; set; }

    public long NowSeconds => ClockOverride?.Invoke() ?? DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    /// <summary>The world rentals over the stored preferences.</summary>
    public DivuvoWorldRent WorldRent => _worldRent ??= new DivuvoWorldRent(_roads.Preferences, () => NowSeconds);

    /// <summary>A world entry waits for its rewarded video, or its video plays.</summary>
    public bool PendingAd => _video.Pending;

    /// <summary>The wait for the video, with the word its last end gave.</summary>
    public DivuvoRentVideoWait Wait => _video.Wait;

    /// <summary>The world rent rules of the rent path; true when one changed. A running rental keeps its own end.</summary>
    public bool ApplyRules(bool worldRent, int worldRentHours)
    {
        bool switched = WorldRent.SetWorldRentByRule(worldRent);
        bool length = WorldRent.SetRentSecondsByRule(worldRentHours * 3600);
        if (switched || length)
        {
            _roads.RefreshOpenWorldPicker();
        }

        return switched;
    }

    /// <summary>A "Rent" card was tapped (or another offer came): the rent window offers the world over the picker,
    /// under <paramref name="title"/> when given (else the world's name); <paramref name="later"/> hears the window's
    /// Later.</summary>
    public void Offer(DivuvoWorldSelectEntry entry, string? title = null, Action? later = null)
    {
        if (PendingAd || string.IsNullOrEmpty(entry.Id))
        {
            return;
        }

        long seconds = DivuvoShipSelect.StartSeconds(WorldRent.SecondsLeft(entry.Id), WorldRent.RentSeconds);
        Log.Info("DIVUVO_WORLD_RENT offer world=" + entry.Id + " seconds=" + seconds + " ad=" + (entry.RewardedAdsRequired >= 1 ? 1 : 0));
        _roads.OpenWorldRentWindow(entry, title, seconds, entry.RewardedAdsRequired >= 1, () => Ask(entry), () =>
        {
            Later();
            later?.Invoke();
        });
    }

    /// <summary>Rent was pressed: a video when rentals need one (waiting for it to be ready), else the rental at once.</summary>
    public void Ask(DivuvoWorldSelectEntry entry)
    {
        if (PendingAd || string.IsNullOrEmpty(entry.Id))
        {
            return;
        }

        if (entry.RewardedAdsRequired < 1)
        {
            Grant(entry.Id, "free");
            return;
        }

        _video.Ask(entry.Id, WorldRent.Rents(entry.Id), id => Grant(id, "video"),
            () => _roads.ShowWorldPickerNotice(ReferenceUiText.T("ad_unavailable")));
    }

    /// <summary>Once a frame: the wait for the video.</summary>
    public void Update()
    {
        _video.Update();
        if (_roads.WorldRentDockGone)
        {
            _roads.CloseRentWindow();
            Log.Info("DIVUVO_MVP_WORLD_RENT closed reason=dock_gone");
        }
    }

    /// <summary>Later: the window went; a wait still running is cancelled.</summary>
    private void Later()
    {
        _video.Cancel();
        _roads.RentWindowClosed();
    }

    /// <summary>Starts the rental and sails to the world.</summary>
    private void Grant(string id, string access)
    {
        WorldRent.StartRent(id, out long seconds);
        Log.Info("DIVUVO_WORLD_RENT granted world=" + id + " access=" + access + " seconds=" + seconds + " rents=" + WorldRent.Rents(id));
        _roads.Row("rent_start", ["content_type", "content_id", "duration_s", "count", "from", "after_ad"],
            ["world", id, seconds, WorldRent.Rents(id), "world_select", access == "video" ? 1 : 0]);
        _roads.CloseRentWindow();
        _roads.RefreshWorldPicker();
        if (DivuvoWorlds.Find(id) is not null && !string.Equals(id, _roads.WorldId, StringComparison.Ordinal))
        {
            _scene.SwitchToChosenWorld(id);
        }
    }
}
