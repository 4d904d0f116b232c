using Divuvo.Engine.Storage;
using Divuvo.World;

namespace Divuvo.Docks;

/// <summary>The rules of world rentals (rented at all, how long a new rental lasts) and every world's saved rental:
/// its end in Unix seconds, its length and how often it was rented. One per host, over the host's stored preferences
/// (none in a run that keeps nothing), so a rental granted in one game never leaks into another in the same process.
/// Values are read lazily and cached; every write goes to the cache first and the store second.</summary>
public sealed class DivuvoWorldRent
{
    /// <summary>A standard rental, seconds; a stored length equal to it is kept as no key.</summary>
    public const int StandardSeconds = DivuvoRentStore.StandardSeconds;

    public const int MinimumSeconds = DivuvoRentStore.MinimumSeconds;

    /// <summary>72 hours, the longest rental a rule may ask for.</summary>
    public const int MaximumSeconds = 259200;

    private readonly DivuvoRentStore _rentals;
    private int _ruleRentSeconds = StandardSeconds;

    /// <param name="store">Where rentals are kept; none keeps them for the run only.</param>
    /// <param name="nowSeconds">The clock of all rentals: UTC, whole Unix seconds.</param>
    public DivuvoWorldRent(Preferences? store, Func<long> nowSeconds, bool worldRentByRule = true)
    {
        _rentals = new DivuvoRentStore("Divuvo.WorldRent.", store, nowSeconds ?? throw new ArgumentNullException(nameof(nowSeconds)));
        WorldRentByRule = worldRentByRule;
    }

    /// <summary>Length of a new rental, seconds (10..259200).</summary>
    public int RentSeconds => _ruleRentSeconds;

    /// <summary>Worlds other than the open sea are rented at all.</summary>
    public bool WorldRentByRule { get; private set; }

    public bool Persisted => _rentals.Persisted;

    /// <summary>Clamps to 10..259200 s; true when the rule changed.</summary>
    public bool SetRentSecondsByRule(int seconds)
    {
        int clamped = Math.Clamp(seconds, MinimumSeconds, MaximumSeconds);
        bool changed = clamped != _ruleRentSeconds;
        _ruleRentSeconds = clamped;
        return changed;
    }

    /// <summary>True when the switch changed.</summary>
    public bool SetWorldRentByRule(bool rent)
    {
        bool changed = rent != WorldRentByRule;
        WorldRentByRule = rent;
        return changed;
    }

    /// <summary>The sea is never rented; every other world is while the rule says so.</summary>
    public bool IsForRent(DivuvoWorldDefinition? world) => world is not null && !world.IsSea && WorldRentByRule;

    public bool IsOpen(DivuvoWorldDefinition? world) =>
        world is not null && (!IsForRent(world) || SecondsLeft(world.Id) > 0);

    /// <summary>Seconds left of the world's rental, 0 when none. A rental reaching further ahead than its own length
    /// (the clock was set back) is cut to that length and its end written again.</summary>
    public long SecondsLeft(string? worldId) => _rentals.SecondsLeft(worldId);

    public int Rents(string? worldId) => _rentals.Rents(worldId);

    /// <summary>Starts or renews a rental; returns its new end. A running rental is not lengthened by a new one: the
    /// new rental lasts the longer of what is left and a full rental, at least 10 s.</summary>
    public long StartRent(string worldId) => StartRent(worldId, out _);

    /// <summary><see cref="StartRent(string)"/>, also giving the rental's length in seconds.</summary>
    public long StartRent(string worldId, out long seconds)
    {
        if (string.IsNullOrEmpty(worldId))
        {
            throw new ArgumentNullException(nameof(worldId));
        }

        return _rentals.StartRent(worldId, _ruleRentSeconds, out seconds);
    }

    public void Save() => _rentals.Save();
}
