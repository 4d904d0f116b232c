using System.Globalization;
using Divuvo.Engine.Storage;

namespace Divuvo.Docks;

/// <summary>
/// The saved rentals of one kind (worlds, ships): per id its end in Unix seconds, its length and how often it was
/// rented, under "&lt;prefix&gt;Until.", "&lt;prefix&gt;Length." and "&lt;prefix&gt;Rents." + id. Values are read lazily and
/// cached; every write goes to the cache first and the store second. A stored value that cannot be read is no rental
/// and is written again as none, so a broken file never throws and heals on the next read.
/// </summary>
public sealed class DivuvoRentStore
{
    /// <summary>A standard rental, seconds; a stored length equal to it is kept as no key.</summary>
    public const int StandardSeconds = 86400;

    public const int MinimumSeconds = 10;

    private readonly string _untilKey;
    private readonly string _rentsKey;
    private readonly string _lengthKey;
    private readonly Preferences? _store;
    private readonly Func<long> _nowSeconds;
    private readonly Dictionary<string, long> _rentUntil = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _rentCount = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _rentLength = new(StringComparer.Ordinal);

    /// <param name="prefix">The keys' common start, e.g. "Divuvo.WorldRent.".</param>
    /// <param name="store">Where rentals are kept; none keeps them for the run only.</param>
    /// <param name="nowSeconds">The clock of all rentals: UTC, whole Unix seconds.</param>
    public DivuvoRentStore(string prefix, Preferences? store, Func<long> nowSeconds)
    {
        _untilKey = prefix + "Until.";
        _rentsKey = prefix + "Rents.";
        _lengthKey = prefix + "Length.";
        _store = store;
        _nowSeconds = nowSeconds ?? throw new ArgumentNullException(nameof(nowSeconds));
    }

    public bool Persisted => _store is not null;

    public long NowSeconds => _nowSeconds();

    /// <summary>Seconds left of the rental, 0 when none. A rental reaching further ahead than its own length (the
    /// clock was set back) is cut to that length and its end written again.</summary>
    public long SecondsLeft(string? id)
    {
        long until = ReadRentUntil(id);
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

        long limit = DivuvoShipSelect.RentLimit(ReadRentLength(id), 0);
        if (left <= limit)
        {
            return left;
        }

        WriteRentUntil(id!, now + limit);
        Save();
        return limit;
    }

    public int Rents(string? id)
    {
        if (string.IsNullOrEmpty(id))
        {
            return 0;
        }

        if (!_rentCount.TryGetValue(id, out int count))
        {
            count = Math.Max(0, _store?.GetInt(_rentsKey + id, 0) ?? 0);
            _rentCount[id] = count;
        }

        return count;
    }

    /// <summary>Starts or renews a rental of <paramref name="ruleSeconds"/>; returns its new end. A running rental is
    /// not lengthened by a new one: the new rental lasts the longer of what is left and a full rental, at least 10 s.</summary>
    public long StartRent(string id, int ruleSeconds, out long seconds)
    {
        if (string.IsNullOrEmpty(id))
        {
            throw new ArgumentNullException(nameof(id));
        }

        long now = _nowSeconds();
        seconds = DivuvoShipSelect.StartSeconds(SecondsLeft(id), ruleSeconds);
        WriteRentUntil(id, now + seconds);
        WriteRentLength(id, (int)Math.Min(seconds, int.MaxValue));
        int count = Rents(id) + 1;
        _rentCount[id] = count;
        _store?.SetInt(_rentsKey + id, count);
        Save();
        return now + seconds;
    }

    public void Save() => _store?.Save();

    internal long ReadRentUntil(string? id)
    {
        if (string.IsNullOrEmpty(id))
        {
            return 0;
        }

        if (!_rentUntil.TryGetValue(id, out long until))
        {
            string text = _store?.GetString(_untilKey + id, "") ?? "";
            if (!long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out until))
            {
                until = 0;
                if (text.Length > 0)
                {
                    WriteRentUntil(id, 0);
                    Save();
                }
            }

            _rentUntil[id] = until;
        }

        return until;
    }

    internal int ReadRentLength(string? id)
    {
        if (string.IsNullOrEmpty(id))
        {
            return 0;
        }

        if (!_rentLength.TryGetValue(id, out int length))
        {
            length = Math.Max(0, _store?.GetInt(_lengthKey + id, 0) ?? 0);
            _rentLength[id] = length;
        }

        return length;
    }

    internal void WriteRentUntil(string id, long until)
    {
        _rentUntil[id] = until;
        _store?.SetString(_untilKey + id, until.ToString(CultureInfo.InvariantCulture));
    }

    internal void WriteRentLength(string id, int length)
    {
        int kept = length == StandardSeconds ? 0 : length;
        _rentLength[id] = kept;
        if (_store is null)
        {
            return;
        }

        if (kept < 1)
        {
            _store.DeleteKey(_lengthKey + id);
        }
        else
        {
            _store.SetInt(_lengthKey + id, kept);
        }
    }
}
