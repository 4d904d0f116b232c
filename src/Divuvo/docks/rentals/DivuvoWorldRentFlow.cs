using Divuvo.Engine.Logging;
using Divuvo.Localisation;
using Divuvo.Meta.Ads;
using Divuvo.World;

namespace Divuvo.Docks;

/// <summary>
/// World rentals: a world other than the open sea is rented for a while, paid by one rewarded video when rentals need
/// one. A tap on a "Rent" card of the world picker asks for the video; only a video watched to the end grants the
/// rental, which then moves the game to that world. The rules come from the rent path of remote configuration.
/// </summary>
internal sealed class DivuvoWorldRentFlow
{
    private readonly IDivuvoWorldRentScene _scene;
    private DivuvoWorldRent? _worldRent;
    private bool _pendingAd;
    private string _pendingId = string.Empty;

    public DivuvoWorldRentFlow(IDivuvoWorldRentScene scene) => _scene = scene;

    /// <summary>The clock of rentals in whole Unix seconds (UTC); tests set a fake one.</summary>
    public Func<long>? ClockOverride { get; set; }

    public long NowSeconds => ClockOverride?.Invoke() ?? DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    /// <summary>The world rentals over the stored preferences.</summary>
    public DivuvoWorldRent WorldRent => _worldRent ??= new DivuvoWorldRent(_scene.Preferences, () => NowSeconds);

    /// <summary>A world entry waits for its rewarded video.</summary>
    public bool PendingAd => _pendingAd;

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

    /// <summary>A "Rent" card was tapped: a video when rentals need one, else the rental at once.</summary>
    public void Ask(DivuvoWorldSelectEntry entry)
    {
        if (_pendingAd || string.IsNullOrEmpty(entry.Id))
        {
            return;
        }

        if (entry.RewardedAdsRequired < 1)
        {
            Grant(entry.Id, "free");
            return;
        }

        _pendingAd = true;
        _pendingId = entry.Id;
        Log.Info("DIVUVO_WORLD_RENT ask world=" + entry.Id + " rents=" + WorldRent.Rents(entry.Id));
        _scene.ShowRewardedVideo("world_unlock", VideoClosed);
    }

    /// <summary>The one answer of the world's video. Only a watched video grants the rental; a host going away while
    /// the video shows hears its answer during teardown and grants nothing.</summary>
    private void VideoClosed(DivuvoRewardedAdResult result)
    {
        string id = _pendingId;
        _pendingAd = false;
        _pendingId = string.Empty;
        bool leaving = _scene.Leaving;
        Log.Info("DIVUVO_WORLD_RENT video world=" + id + " result=" + result.ToString().ToLowerInvariant()
            + (leaving ? " host=closing" : ""));
        if (leaving)
        {
            return;
        }

        _scene.Row("ad_rewarded", ["content_type", "content_id", "placement", "result", "count", "source"],
            ["world", id, "world_unlock", result.ToString().ToLowerInvariant(), WorldRent.Rents(id), _scene.RewardedProviderName]);
        if (result == DivuvoRewardedAdResult.Rewarded)
        {
            Grant(id, "video");
        }
        else if (result != DivuvoRewardedAdResult.Skipped)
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
        _scene.RefreshWorldPicker();
        if (DivuvoWorlds.Find(id) is not null && !string.Equals(id, _scene.WorldId, StringComparison.Ordinal))
        {
            _scene.SwitchToChosenWorld(id);
        }
    }
}
