using System.Globalization;
using Divuvo.Engine.Storage;
using Divuvo.World;

namespace Divuvo.Meta.Rentals;

/// <summary>The rules of world rentals (rented at all, how long a new rental lasts) and every world's saved rental:
/// its end in Unix seconds, its length and how often it was rented. One per host, over the host's stored preferences
/// (none in a run that keeps nothing), so a rental granted in one game never leaks into another in the same process.
/// Values are read lazily and cached; every write goes to the cache first and the store second.</summary>
public sealed class DivuvoWorldRent
{
    /// <summary>A standard rental, seconds; a stored length equal to it is kept as no key.</summary>
    public const int StandardSeconds = 86400;

    public const int MinimumSeconds = 10;

    /// <summary>72 hours, the longest rental a rule may ask for.</summary>
    public const int MaximumSeconds = 259200;

    private const string UntilKey = "Divuvo.WorldRent.Until.";
    private const string RentsKey = "Divuvo.WorldRent.Rents.";
    private const string LengthKey = "Divuvo.WorldRent.Length.";

    private readonly Preferences? _store;
    private readonly Func<long> _nowSeconds;
    private readonly Dictionary<string, long> _rentUntil = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _rentCount = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _rentLength = new(StringComparer.Ordinal);
    private int _ruleRentSeconds = StandardSeconds;

    /// <param name="store">Where rentals are kept; none keeps them for the run only.</param>
    /// <param name="nowSeconds">The clock of all rentals: UTC, whole Unix seconds.</param>
    public DivuvoWorldRent(Preferences? store, Func<long> nowSeconds, bool worldRentByRule = true)
    {
        _store = store;
        _nowSeconds = nowSeconds ?? throw new ArgumentNullException(nameof(nowSeconds));
        WorldRentByRule = worldRentByRule;
    }

    /// <summary>Length of a new rental, seconds (10..259200).</summary>
    public int RentSeconds => _ruleRentSeconds;

    /// <summary>Worlds other than the open sea are rented at all.</summary>
    public bool WorldRentByRule { get; private set; }

    public bool Persisted => _store is not null;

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
    public long SecondsLeft(string? worldId)
    {
        long until = ReadRentUntil(worldId);
        if (until <= 0)
        {
            return 0;
        }

        long now = _nowSeconds();
        long left = until - now;
        if (left <= 0)
        {
            return 0;
        }

        int stored = ReadRentLength(worldId);
        long limit = stored < 1 ? StandardSeconds : stored;
        if (left <= limit)
        {
            return left;
        }

        WriteRentUntil(worldId!, now + limit);
        Save();
        return limit;
    }

    public int Rents(string? worldId)
    {
        if (string.IsNullOrEmpty(worldId))
        {
            return 0;
        }

        if (!_rentCount.TryGetValue(worldId, out int count))
        {
            count = Math.Max(0, _store?.GetInt(RentsKey + worldId, 0) ?? 0);
            _rentCount[worldId] = count;
        }

        return count;
    }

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

        long now = _nowSeconds();
        seconds = Math.Max(Math.Max(SecondsLeft(worldId), _ruleRentSeconds), MinimumSeconds);
        WriteRentUntil(worldId, now + seconds);
        WriteRentLength(worldId, (int)Math.Min(seconds, int.MaxValue));
        int count = Rents(worldId) + 1;
        _rentCount[worldId] = count;
        _store?.SetInt(RentsKey + worldId, count);
        Save();
        return now + seconds;
    }

    public void Save() => _store?.Save();

    internal long ReadRentUntil(string? worldId)
    {
        if (string.IsNullOrEmpty(worldId))
        {
            return 0;
        }

        if (!_rentUntil.TryGetValue(worldId, out long until))
        {
            string text = _store?.GetString(UntilKey + worldId, "") ?? "";
            until = long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long parsed) ? parsed : 0;
            _rentUntil[worldId] = until;
        }

        return until;
    }

    internal int ReadRentLength(string? worldId)
    {
        if (string.IsNullOrEmpty(worldId))
        {
            return 0;
        }

        if (!_rentLength.TryGetValue(worldId, out int length))
        {
            length = Math.Max(0, _store?.GetInt(LengthKey + worldId, 0) ?? 0);
            _rentLength[worldId] = length;
        }

        return length;
    }

    internal void WriteRentUntil(string worldId, long until)
    {
        _rentUntil[worldId] = until;
        _store?.SetString(UntilKey + worldId, until.ToString(CultureInfo.InvariantCulture));
    }

    internal void WriteRentLength(string worldId, int length)
    {
        int kept = length == StandardSeconds ? 0 : length;
        _rentLength[worldId] = kept;
        if (_store is null)
        {
            return;
        }

        if (kept < 1)
        {
            _store.DeleteKey(LengthKey + worldId);
        }
        else
        {
            _store.SetInt(LengthKey + worldId, kept);
        }
    }
}
