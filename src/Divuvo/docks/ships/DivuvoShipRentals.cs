using Divuvo.Catalogue;
using Divuvo.Engine.Storage;
using Divuvo.Meta.RemoteConfig;

namespace Divuvo.Docks;

/// <summary>
/// The ship rent rules and every ship's saved rental: which ships are rented (the catalogue's rewarded ships, the
/// liner and the new ships as the rent path's switches say), how long a rental lasts (the rent path's ship hours,
/// 10 s .. 72 h), and per ship its end, length and count under "Divuvo.ShipRent.*" + id.
/// </summary>
public sealed class DivuvoShipRentals
{
    public const string LinerPrefix = "r-m-s-titanic";

    private readonly DivuvoRentStore _store;
    private int _ruleRentSeconds = DivuvoShipSelect.StandardSeconds;
    private readonly List<DivuvoShipSelectEntry> _entries = new();

    public DivuvoShipRentals(Preferences? store, Func<long> nowSeconds) => _store = new DivuvoRentStore("Divuvo.ShipRent.", store, nowSeconds);

    public int RentSeconds => _ruleRentSeconds;

    /// <summary>The liner is a rent ship (the rent path's switch).</summary>
    public bool TitanicRentByRule { get; private set; } = true;

    /// <summary>The new ships are rent ships (the rent path's switch).</summary>
    public bool NewShipsRentByRule { get; private set; } = true;

    public DivuvoRentStore Store => _store;

    /// <summary>The rent path's ship rules; true when one changed.</summary>
    public bool ApplyRules(bool titanicRent, bool newShipsRent, int shipRentHours)
    {
        int seconds = Math.Clamp(shipRentHours * 3600, DivuvoRentStore.MinimumSeconds, DivuvoWorldRent.MaximumSeconds);
        bool changed = titanicRent != TitanicRentByRule || newShipsRent != NewShipsRentByRule || seconds != _ruleRentSeconds;
        TitanicRentByRule = titanicRent;
        NewShipsRentByRule = newShipsRent;
        _ruleRentSeconds = seconds;
        return changed;
    }

    /// <summary>A catalogue ship paid by videos is rented, unless the rent path's switch for it is off.</summary>
    public bool IsForRent(DivuvoShipCatalogEntry? ship)
    {
        if (ship is null || !ship.IsRewardedUnlock)
        {
            return false;
        }

        string id = ship.Id ?? string.Empty;
        if (id.StartsWith(LinerPrefix, StringComparison.Ordinal))
        {
            return TitanicRentByRule;
        }

        foreach (string prefix in DivuvoRentPathConfig.NewShips)
        {
            if (id.StartsWith(prefix, StringComparison.Ordinal))
            {
                return NewShipsRentByRule;
            }
        }

        return true;
    }

    public bool IsOwned(DivuvoShipCatalogEntry? ship) => ship is not null && !IsForRent(ship);

    public long SecondsLeft(string? shipId) => _store.SecondsLeft(shipId);

    /// <summary>Starts or renews the ship's rental; returns its new end (now + the longest of what is left, the rule
    /// and 10 s) and counts it.</summary>
    public long StartRent(string shipId, out long seconds) => _store.StartRent(shipId, _ruleRentSeconds, out seconds);

    /// <summary>The dock's entries for the fleet under the rules of the moment, rebuilt on each call.</summary>
    public IReadOnlyList<DivuvoShipSelectEntry> BuildEntries(IReadOnlyList<DivuvoShipCatalogEntry> fleet, bool needsAd)
    {
        _entries.Clear();
        foreach (DivuvoShipCatalogEntry ship in fleet)
        {
            bool forRent = IsForRent(ship);
            _entries.Add(new DivuvoShipSelectEntry(ship)
            {
                ForRent = forRent,
                RewardedAdsRequired = forRent && needsAd ? Math.Max(1, ship.RewardedAds) : 0,
                RentSecondsLeft = forRent ? _store.SecondsLeft(ship.Id) : 0,
                Rents = _store.Rents(ship.Id),
            });
        }

        return _entries;
    }
}
