using System.Globalization;
using Divuvo.Docks;
using Divuvo.Engine.Logging;

namespace Divuvo.Shipyard.Trials;

/// <summary>
/// The yard's rent of a fleet ship (a ready-made design that is a ship of the dock): under the dock's own rent rules,
/// a locked ship is rented by the yard's video ("fleet:" + id) for the rent path's length, counted and reported like
/// a rent from the dock, and the dock's cards follow. A ship already open answers yes without a video; a ship the
/// dock does not hold answers no.
/// </summary>
public sealed class DivuvoShipyardFleetRent
{
    private readonly Func<IReadOnlyList<DivuvoShipSelectEntry>> _entries;
    private readonly Func<DivuvoShipRentals> _rentals;
    private readonly Func<bool> _needsVideo;
    private readonly Action<string, Action<bool>> _video;
    private readonly Action<string, string[], object[]> _row;
    private readonly Action _refreshDock;

    /// <summary>Writes one of the game's runtime events (type, detail); a plain log line until the game binds it.</summary>
    public Action<string, string> RuntimeEvent { get; set; } = static (type, detail) => Log.Info(type + " " + detail);

    /// <param name="entries">The ship dock's entries under the rules of the moment.</param>
    /// <param name="rentals">The ship rentals (the store every rent is kept in).</param>
    /// <param name="needsVideo">Rentals need a video now.</param>
    /// <param name="video">The yard's rewarded video for an item.</param>
    /// <param name="row">An analytics row.</param>
    /// <param name="refreshDock">Redraws the ship dock's cards.</param>
    public DivuvoShipyardFleetRent(Func<IReadOnlyList<DivuvoShipSelectEntry>> entries, Func<DivuvoShipRentals> rentals, Func<bool> needsVideo,
        Action<string, Action<bool>> video, Action<string, string[], object[]> row, Action refreshDock)
    {
        _entries = entries;
        _rentals = rentals;
        _needsVideo = needsVideo;
        _video = video;
        _row = row;
        _refreshDock = refreshDock;
    }

    /// <summary>The ship is the player's now (owned, free or rented); a ship the dock does not hold is not.</summary>
    public bool IsOpen(string shipId) => Find(shipId) is { IsUnlocked: true };

    /// <summary>Rents a fleet ship; <paramref name="done"/> hears exactly once whether it is open now.</summary>
    public void Rent(string shipId, Action<bool>? done)
    {
        if (done is null)
        {
            return;
        }

        if (Find(shipId) is not { } entry)
        {
            done(false);
            return;
        }

        if (entry.IsUnlocked)
        {
            done(true);
            return;
        }

        _video(View.ShipyardRentCard.FleetKeyPrefix + shipId, watched =>
        {
            if (!watched)
            {
                done(false);
                return;
            }

            bool afterVideo = _needsVideo() && entry.RewardedAdsRequired >= 1;
            DivuvoShipRentals rentals = _rentals();
            long until = rentals.StartRent(shipId, out long seconds);
            int rents = rentals.Store.Rents(shipId);
            _row("ship_unlock", ["ship_id", "kind", "count", "duration_s"], [shipId, "rent", rents, seconds]);
            _row("rent_start", ["content_type", "content_id", "duration_s", "count", "from", "after_ad"],
                ["ship", shipId, seconds, rents, "dock", afterVideo ? 1 : 0]);
            _refreshDock();
            RuntimeEvent("SHIPYARD_RENT", string.Create(CultureInfo.InvariantCulture, $"ship={shipId} video={(afterVideo ? 1 : 0)} until={until}"));
            done(true);
        });
    }

    private DivuvoShipSelectEntry? Find(string shipId)
    {
        foreach (DivuvoShipSelectEntry entry in _entries())
        {
            if (string.Equals(entry.Id, shipId, StringComparison.Ordinal))
            {
                return entry;
            }
        }

        return null;
    }
}
