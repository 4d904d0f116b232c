using System.Globalization;
using Divuvo.Engine.Logging;
using Divuvo.Engine.Storage;

namespace Divuvo.Helicopter;

/// <summary>
/// The helicopter rentals kept in the stored preferences: per kind the end of its rent (Unix seconds), its length, how
/// often it was rented and the free restarts left, plus the kinds whose action the player has used and the chosen
/// kind. The delivery kind keeps the keys without a suffix, every other kind adds "." and its id. Each kind's values
/// are read once and then served from memory; a value that cannot be read is no rent, logged once.
/// </summary>
public sealed class DivuvoHelicopterRent
{
    public const string UntilKey = "Divuvo.Helicopter.RentUntil";
    public const string LengthKey = "Divuvo.Helicopter.RentLength";
    public const string RentsKey = "Divuvo.Helicopter.Rents";
    public const string FreeAgainKey = "Divuvo.Helicopter.RentFreeAgain";
    public const string ActionUsedKey = "Divuvo.Helicopter.ActionUsed";
    public const string KindKey = "Divuvo.Helicopter.Kind";
    public const int MinimumSeconds = 10;

    private readonly Preferences? _store;
    private readonly Func<long> _now;
    private readonly Func<string, int> _rentSecondsOf;
    private readonly Dictionary<string, Slot> _slots = new(StringComparer.Ordinal);
    private HashSet<string>? _actionUsed;

    private sealed class Slot
    {
        public required string Until { get; init; }
        public required string Length { get; init; }
        public required string Rents { get; init; }
        public required string FreeAgain { get; init; }
        public bool Read;
        public long UntilSeconds;
        public int LengthSeconds;
    }

    /// <param name="store">Where the rentals are kept; none keeps them for the run only.</param>
    /// <param name="now">The rentals' clock: UTC, whole Unix seconds.</param>
    /// <param name="rentSecondsOf">The configured rent length of a kind, seconds.</param>
    public DivuvoHelicopterRent(Preferences? store, Func<long> now, Func<string, int> rentSecondsOf)
    {
        _store = store;
        _now = now ?? throw new ArgumentNullException(nameof(now));
        _rentSecondsOf = rentSecondsOf ?? throw new ArgumentNullException(nameof(rentSecondsOf));
    }

    public long NowSeconds => _now();

    /// <summary>The kind stored as chosen; an id that names no kind falls back to the delivery kind, logged once.</summary>
    public DivuvoHelicopterKind StoredKind()
    {
        string id = _store?.GetString(KindKey, "") ?? "";
        if (id.Length > 0 && !DivuvoHelicopterKind.IsKnown(id))
        {
            Log.Warning("DIVUVO_HELI_RENT kind_unreadable stored=" + id + " instead=" + DivuvoHelicopterKind.Delivery.Id);
            _store?.DeleteKey(KindKey);
            _store?.Save();
        }

        return DivuvoHelicopterKind.ById(id);
    }

    public void StoreKind(DivuvoHelicopterKind kind)
    {
        if (_store is null || _store.GetString(KindKey, "") == kind.Id)
        {
            return;
        }

        _store.SetString(KindKey, kind.Id);
        _store.Save();
    }

    /// <summary>Seconds left of the kind's rent (0 when none). An end further ahead than one rent (the clock was set
    /// back) is cut to one rent from now and written back.</summary>
    public long SecondsLeftOf(string? kind)
    {
        Slot slot = SlotOf(kind, out string id);
        if (slot.UntilSeconds <= 0)
        {
            return 0;
        }

        long now = _now();
        long left = slot.UntilSeconds - now;
        if (left <= 0)
        {
            return 0;
        }

        // A missing length is the configured one: a rent stored before its length was written must not shrink to 10 s.
        int length = slot.LengthSeconds > 0 ? slot.LengthSeconds : _rentSecondsOf(id);
        long limit = Math.Max(MinimumSeconds, length);
        if (left <= limit)
        {
            return left;
        }

        slot.UntilSeconds = now + limit;
        _store?.SetString(slot.Until, slot.UntilSeconds.ToString(CultureInfo.InvariantCulture));
        _store?.Save();
        return limit;
    }

    public bool RentedOf(string? kind) => SecondsLeftOf(kind) > 0;

    public int RentsOf(string? kind)
    {
        Slot slot = SlotOf(kind, out _);
        return Math.Max(0, _store?.GetInt(slot.Rents, 0) ?? _memoryRents.GetValueOrDefault(slot.Rents));
    }

    /// <summary>Starts or renews the kind's rent: it runs the longer of what is left and <paramref name="seconds"/>
    /// (at least 10 s), from now. Returns the new end.</summary>
    public long StartOf(string? kind, int seconds)
    {
        long left = SecondsLeftOf(kind);
        Slot slot = SlotOf(kind, out _);
        long now = _now();
        long length = Math.Max(left, Math.Max(seconds, MinimumSeconds));
        slot.UntilSeconds = now + length;
        slot.LengthSeconds = (int)Math.Min(length, int.MaxValue);
        slot.Read = true;
        int rents = RentsOf(kind) + 1;
        _memoryRents[slot.Rents] = rents;
        if (_store is not null)
        {
            // The end and the length are written together, so a later read never sees one without the other.
            _store.SetString(slot.Until, slot.UntilSeconds.ToString(CultureInfo.InvariantCulture));
            _store.SetInt(slot.Length, slot.LengthSeconds);
            _store.SetInt(slot.Rents, rents);
            _store.Save();
        }

        return slot.UntilSeconds;
    }

    public int FreeAgainLeftOf(string? kind)
    {
        Slot slot = SlotOf(kind, out _);
        return RentedOf(kind) ? Math.Max(0, _store?.GetInt(slot.FreeAgain, 0) ?? _memoryFreeAgain.GetValueOrDefault(slot.FreeAgain)) : 0;
    }

    public void GiveFreeAgainOf(string? kind, int count)
    {
        Slot slot = SlotOf(kind, out _);
        _memoryFreeAgain[slot.FreeAgain] = Math.Max(0, count);
        if (_store is not null)
        {
            _store.SetInt(slot.FreeAgain, Math.Max(0, count));
            _store.Save();
        }
    }

    public bool TakeFreeAgainOf(string? kind)
    {
        int left = FreeAgainLeftOf(kind);
        if (left <= 0)
        {
            return false;
        }

        GiveFreeAgainOf(kind, left - 1);
        return true;
    }

    // Without a store the counts live for the run, as the rents themselves do.
    private readonly Dictionary<string, int> _memoryFreeAgain = new(StringComparer.Ordinal), _memoryRents = new(StringComparer.Ordinal);

    public bool ActionUsedOf(string? kind) => ActionUsed().Contains(kind ?? "");

    public void MarkActionUsedOf(string? kind)
    {
        if (string.IsNullOrEmpty(kind) || !ActionUsed().Add(kind))
        {
            return;
        }

        _store?.SetString(ActionUsedKey, string.Join(",", _actionUsed!));
        _store?.Save();
    }

    private HashSet<string> ActionUsed()
    {
        if (_actionUsed is null)
        {
            _actionUsed = new HashSet<string>(StringComparer.Ordinal);
            foreach (string item in (_store?.GetString(ActionUsedKey, "") ?? "").Split(','))
            {
                if (item.Length > 0)
                {
                    _actionUsed.Add(item);
                }
            }
        }

        return _actionUsed;
    }

    /// <summary>The stored key of a kind's value: no suffix for the delivery kind, "." and the id for the others.</summary>
    public static string KeyOf(string key, string? kind)
    {
        string id = string.IsNullOrEmpty(kind) ? DivuvoHelicopterKind.Delivery.Id : kind;
        return id == DivuvoHelicopterKind.Delivery.Id ? key : key + "." + id;
    }

    private Slot SlotOf(string? kind, out string id)
    {
        id = string.IsNullOrEmpty(kind) ? DivuvoHelicopterKind.Delivery.Id : kind;
        if (!_slots.TryGetValue(id, out Slot? slot))
        {
            slot = new Slot
            {
                Until = KeyOf(UntilKey, id), Length = KeyOf(LengthKey, id), Rents = KeyOf(RentsKey, id), FreeAgain = KeyOf(FreeAgainKey, id),
            };
            _slots[id] = slot;
        }

        if (!slot.Read)
        {
            slot.Read = true;
            string text = _store?.GetString(slot.Until, "") ?? "";
            if (!long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out slot.UntilSeconds))
            {
                slot.UntilSeconds = 0;
                if (text.Length > 0)
                {
                    Log.Warning("DIVUVO_HELI_RENT rent_unreadable kind=" + id + " stored=" + text);
                    _store?.DeleteKey(slot.Until);
                    _store?.Save();
                }
            }

            slot.LengthSeconds = Math.Max(0, _store?.GetInt(slot.Length, 0) ?? 0);
        }

        return slot;
    }
}
