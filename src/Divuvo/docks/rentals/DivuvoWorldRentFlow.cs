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
internal sealed class DivuvoWorldRentFlow
{
    public const string Placement = "world_unlock";

    private readonly IDivuvoWorldRentScene _scene;
    private readonly DivuvoRentVideoWait _wait;
    private DivuvoWorldRent? _worldRent;
    private bool _showing;
    private string _pendingId = string.Empty;

    public DivuvoWorldRentFlow(IDivuvoWorldRentScene scene)
    {
        _scene = scene;
        _wait = new DivuvoRentVideoWait("DIVUVO_MVP_WORLD_RENT", "world", () => _scene.RealTime, () => _scene.RentWaitLimitSeconds);
    }

    /// <summary>The clock of rentals in whole Unix seconds (UTC); tests set a fake one.</summary>
    public Func<long>? ClockOverride { get; set; }

    public long NowSeconds => ClockOverride?.Invoke() ?? DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    /// <summary>The world rentals over the stored preferences.</summary>
    public DivuvoWorldRent WorldRent => _worldRent ??= new DivuvoWorldRent(_scene.Preferences, () => NowSeconds);

    /// <summary>A world entry waits for its rewarded video, or its video plays.</summary>
    public bool PendingAd => _wait.Waiting || _showing;

    /// <summary>The wait for the video, with the word its last end gave.</summary>
    public DivuvoRentVideoWait Wait => _wait;

    /// <summary>The world rent rules of the rent path; true when one changed. A running rental keeps its own end.</summary>
    public bool ApplyRules(bool worldRent, int worldRentHours)
    {
        bool switched = WorldRent.SetWorldRentByRule(worldRent);
        bool length = WorldRent.SetRentSecondsByRule(worldRentHours * 3600);
        if (switched || length)
        {
            _scene.RefreshOpenWorldPicker();
        }

        return switched;
    }

    /// <summary>A "Rent" card was tapped: the rent window offers the world over the picker.</summary>
    public void Offer(DivuvoWorldSelectEntry entry)
    {
        if (PendingAd || string.IsNullOrEmpty(entry.Id))
        {
            return;
        }

        long seconds = DivuvoShipSelect.StartSeconds(WorldRent.SecondsLeft(entry.Id), WorldRent.RentSeconds);
        Log.Info("DIVUVO_WORLD_RENT offer world=" + entry.Id + " seconds=" + seconds + " ad=" + (entry.RewardedAdsRequired >= 1 ? 1 : 0));
        _scene.OpenWorldRentWindow(entry, seconds, entry.RewardedAdsRequired >= 1, () => Ask(entry), Later);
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

        _pendingId = entry.Id;
        Log.Info("DIVUVO_WORLD_RENT ask world=" + entry.Id + " rents=" + WorldRent.Rents(entry.Id));
        _wait.Begin(entry.Id);
        _scene.RentWindowWaiting(true);
        Update();
    }

    /// <summary>Once a frame: the wait looks at the provider, plays the video once it is ready, or gives up.</summary>
    public void Update()
    {
        if (!_wait.Waiting)
        {
            return;
        }

        if (!_scene.RentWindowOpen)
        {
            _wait.End(DivuvoRentVideoWait.Cancelled);
            _pendingId = string.Empty;
            return;
        }

        string? word = _wait.Step(_scene.EnsureRewardedAdProvider());
        if (word is null)
        {
            return;
        }

        _scene.RentWindowWaiting(false);
        if (word != DivuvoRentVideoWait.Video)
        {
            _pendingId = string.Empty;
            _scene.RentWindowNotice(ReferenceUiText.T("ad_unavailable"));
            return;
        }

        _showing = true;
        _scene.RentWindowBusy(true);
        _scene.ShowRewardedVideo(Placement, VideoClosed);
    }

    /// <summary>Later: the window went; a wait still running is cancelled.</summary>
    private void Later()
    {
        if (_wait.Waiting)
        {
            _wait.End(DivuvoRentVideoWait.Cancelled);
            _pendingId = string.Empty;
        }

        _scene.RentWindowClosed();
    }

    /// <summary>The one answer of the world's video. Only a watched video grants the rental; a host going away while
    /// the video shows hears its answer during teardown and grants nothing.</summary>
    private void VideoClosed(DivuvoRewardedAdResult result)
    {
        string id = _pendingId;
        _showing = false;
        _pendingId = string.Empty;
        bool leaving = _scene.Leaving;
        Log.Info("DIVUVO_WORLD_RENT video world=" + id + " result=" + result.ToString().ToLowerInvariant()
            + (leaving ? " host=closing" : ""));
        if (leaving)
        {
            return;
        }

        _scene.Row("ad_rewarded", ["content_type", "content_id", "placement", "result", "count", "source"],
            ["world", id, Placement, result.ToString().ToLowerInvariant(), WorldRent.Rents(id), _scene.RewardedProviderName]);
        _scene.RentWindowBusy(false);
        if (result == DivuvoRewardedAdResult.Rewarded)
        {
            Grant(id, "video");
            return;
        }

        if (DivuvoRentVideoWait.WordFor(result) is { } word)
        {
            _wait.End(word);
        }

        // Nothing is granted; the window says why and stays for another try.
        _scene.RentWindowNotice(ReferenceUiText.T(result == DivuvoRewardedAdResult.Skipped ? "ship_watch_ad" : "ad_unavailable"));
        if (result != DivuvoRewardedAdResult.Skipped)
        {
            _scene.ShowWorldPickerNotice(ReferenceUiText.T("ad_unavailable"));
        }
    }

    /// <summary>Starts the rental and sails to the world.</summary>
    private void Grant(string id, string access)
    {
        WorldRent.StartRent(id, out long seconds);
        Log.Info("DIVUVO_WORLD_RENT granted world=" + id + " access=" + access + " seconds=" + seconds + " rents=" + WorldRent.Rents(id));
        _scene.Row("rent_start", ["content_type", "content_id", "duration_s", "count", "from", "after_ad"],
            ["world", id, seconds, WorldRent.Rents(id), "world_select", access == "video" ? 1 : 0]);
        _scene.CloseRentWindow();
        _scene.RefreshWorldPicker();
        if (DivuvoWorlds.Find(id) is not null && !string.Equals(id, _scene.WorldId, StringComparison.Ordinal))
        {
            _scene.SwitchToChosenWorld(id);
        }
    }
}
