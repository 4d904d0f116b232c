using Divuvo.Engine.Logging;
using Divuvo.Hud.Worlds;
using Divuvo.Localisation;
using Divuvo.Meta.Ads;
using Divuvo.Meta.Rentals;
using Divuvo.World;

namespace Divuvo.Host;

public sealed partial class DivuvoHost
{
    // World rentals: a world other than the open sea is rented for a while, paid by one rewarded video when rentals
    // need one. A tap on a "Rent" card of the world picker asks for the video; only a video watched to the end grants
    // the rental, which then moves the game to that world. The rules come from the rent path of remote configuration.

    private DivuvoWorldRent? _worldRent;
    private bool _worldRentPendingAd;
    private string _worldRentPendingId = string.Empty;

    /// <summary>The clock of rentals in whole Unix seconds (UTC); tests set a fake one.</summary>
    public Func<long>? RentClockOverride { get; set; }

    internal long RentNowSeconds => RentClockOverride?.Invoke() ?? DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    /// <summary>The world rentals over this host's stored preferences.</summary>
    public DivuvoWorldRent WorldRent => _worldRent ??= new DivuvoWorldRent(App.Preferences, () => RentNowSeconds);

    /// <summary>A world entry waits for its rewarded video.</summary>
    public bool WorldRentPendingAd => _worldRentPendingAd;

    /// <summary>The world rent rules of the rent path; true when one changed. A running rental keeps its own end.</summary>
    private bool ApplyWorldRentRules(bool worldRent, int worldRentHours)
    {
        bool switched = WorldRent.SetWorldRentByRule(worldRent);
        bool length = WorldRent.SetRentSecondsByRule(worldRentHours * 3600);
        if ((switched || length) && TemplateHud?.WorldSelect is { IsOpen: true } picker)
        {
            picker.Refresh();
        }

        return switched;
    }

    /// <summary>A "Rent" card was tapped: a video when rentals need one, else the rental at once.</summary>
    private void WorldRentAsk(DivuvoWorldSelectEntry entry)
    {
        if (_worldRentPendingAd || string.IsNullOrEmpty(entry.Id))
        {
            return;
        }

        if (entry.RewardedAdsRequired < 1)
        {
            WorldRentGrant(entry.Id, "free");
            return;
        }

        _worldRentPendingAd = true;
        _worldRentPendingId = entry.Id;
        Log.Info("DIVUVO_WORLD_RENT ask world=" + entry.Id + " rents=" + WorldRent.Rents(entry.Id));
        ShowRewardedVideo("world_unlock", WorldRentVideoClosed);
    }

    /// <summary>The one answer of the world's video. Only a watched video grants the rental; a host going away while
    /// the video shows hears its answer during teardown and grants nothing.</summary>
    private void WorldRentVideoClosed(DivuvoRewardedAdResult result)
    {
        string id = _worldRentPendingId;
        _worldRentPendingAd = false;
        _worldRentPendingId = string.Empty;
        bool leaving = IsDestroyed || IsDestroyRequested || GameObject.IsDestroyRequested;
        Log.Info("DIVUVO_WORLD_RENT video world=" + id + " result=" + result.ToString().ToLowerInvariant()
            + (leaving ? " host=closing" : ""));
        if (leaving)
        {
            return;
        }

        Row("ad_rewarded", ["content_type", "content_id", "placement", "result", "count", "source"],
            ["world", id, "world_unlock", result.ToString().ToLowerInvariant(), WorldRent.Rents(id), _rewardedAds?.ProviderName ?? "none"]);
        if (result == DivuvoRewardedAdResult.Rewarded)
        {
            WorldRentGrant(id, "video");
        }
        else if (result != DivuvoRewardedAdResult.Skipped)
        {
            TemplateHud?.WorldSelect?.ShowNotice(ReferenceUiText.T("ad_unavailable"));
        }
    }

    /// <summary>Starts the rental and sails to the world.</summary>
    private void WorldRentGrant(string id, string access)
    {
        WorldRent.StartRent(id, out long seconds);
        Log.Info("DIVUVO_WORLD_RENT granted world=" + id + " access=" + access + " seconds=" + seconds + " rents=" + WorldRent.Rents(id));
        Row("rent_start", ["content_type", "content_id", "duration_s", "count", "from", "after_ad"],
            ["world", id, seconds, WorldRent.Rents(id), "world_select", access == "video" ? 1 : 0]);
        TemplateHud?.WorldSelect?.Refresh();
        if (DivuvoWorlds.Find(id) is not null && !string.Equals(id, WorldId, StringComparison.Ordinal))
        {
            SwitchToChosenWorld(id);
        }
    }
}
