/*
 * Collects the name and parameters of one analytics event in a fixed array that is reused from
 * event to event. Reset opens the builder, the Set methods write slots found by Reserve, and Send
 * hands the builder to its hub. Only the first _count slots belong to the current event. On a
 * closed or dropped event the setters do nothing but still return the builder, so a call chain
 * needs no checks.
 */
using Divuvo.Common;

namespace Divuvo.Meta.Analytics;

/// <summary>The one reusable event builder: <c>Begin</c>, chained <c>Set</c> calls, then one <c>Send</c>. Its 25
/// slots are allocated once, so building an event allocates nothing.</summary>
public sealed class DivuvoAnalyticsEvent
{
    public const int Capacity = 25;

    private readonly DivuvoAnalyticsHub _hub;
    private readonly DivuvoAnalyticsParameter[] _parameters = new DivuvoAnalyticsParameter[Capacity];
    private int _count;
    private string _name = "";
    private bool _dropped;
    private bool _open;

    internal DivuvoAnalyticsEvent(DivuvoAnalyticsHub hub)
    {
        _hub = hub;
    }

    public string Name => _name;

    public int ParameterCount => _count;

    public bool IsOpen => _open;

    internal DivuvoAnalyticsParameter[] Parameters => _parameters;

    internal void Reset(string? name, bool dropped)
    {
        _name = name ?? "";
        // Old slots are not cleared; a count of zero hides them, and each setter replaces the
        // whole slot.
        _count = 0;
        _dropped = dropped;
        _open = true;
    }

    /// <summary>
    /// Stops further Set calls, while the name, count and slots stay readable.
    /// </summary>
    internal void Close() => _open = false;

    internal bool Dropped => _dropped;

    /// <summary>
    /// Finds the slot for a key: its existing one, so the last value wins, or the next free one.
    /// The search comes before the capacity check, so with 25 keys set a 26th is reported and left
    /// out, while any of the 25 can still be changed.
    /// </summary>
    private bool Reserve(string key, out int index)
    {
        index = -1;
        if (!_open || _dropped)
        {
            return false;
        }

        if (!DivuvoAnalyticsHub.IsValidName(key, 40))
        {
            _hub.ReportSchemaError("parameter name '" + key + "' on event '" + _name + "' breaks the GA4 naming limits");
            return false;
        }

        for (int i = 0; i < _count; i++)
        {
            if (string.Equals(_parameters[i].Key, key, StringComparison.Ordinal))
            {
                index = i;
                return true;
            }
        }

        if (_count < Capacity)
        {
            // The slot counts from here on, so the caller must fill it at once.
            index = _count++;
            return true;
        }

        _hub.ReportSchemaError("event '" + _name + "' exceeds " + Capacity + " parameters; '" + key + "' was dropped");
        return false;
    }

    public DivuvoAnalyticsEvent Set(string key, string? value)
    {
        if (Reserve(key, out int i))
        {
            _parameters[i] = new DivuvoAnalyticsParameter { Key = key, Kind = DivuvoAnalyticsValueKind.String, StringValue = DivuvoAnalyticsHub.ClipString(value) };
        }

        return this;
    }

    public DivuvoAnalyticsEvent Set(string key, long value)
    {
        if (Reserve(key, out int i))
        {
            _parameters[i] = new DivuvoAnalyticsParameter { Key = key, Kind = DivuvoAnalyticsValueKind.Integer, IntegerValue = value };
        }

        return this;
    }

    public DivuvoAnalyticsEvent Set(string key, int value) => Set(key, (long)value);

    /// <summary>
    /// Stored as an integer, so true hashes the same as the number 1.
    /// </summary>
    public DivuvoAnalyticsEvent Set(string key, bool value) => Set(key, value ? 1L : 0L);

    /// <summary>A number rounded to 3 decimals, ties to even; NaN and infinities become -1.</summary>
    public DivuvoAnalyticsEvent Set(string key, double value)
    {
        if (Reserve(key, out int i))
        {
            // Ties go to the even digit: 0.0625 becomes 0.062 and 0.1875 becomes 0.188.
            double v = double.IsFinite(value) ? Math.Round(value, 3, MidpointRounding.ToEven) : -1;
            _parameters[i] = new DivuvoAnalyticsParameter { Key = key, Kind = DivuvoAnalyticsValueKind.Double, DoubleValue = v };
        }

        return this;
    }

    public DivuvoAnalyticsEvent Set(string key, float value) => Set(key, (double)value);

    /// <summary>A money value, sent unrounded; NaN and infinities become -1.</summary>
    public DivuvoAnalyticsEvent SetMoney(string key, double value)
    {
        if (Reserve(key, out int i))
        {
            _parameters[i] = new DivuvoAnalyticsParameter
            {
                Key = key, Kind = DivuvoAnalyticsValueKind.Double, DoubleValue = double.IsFinite(value) ? value : -1, Exact = true,
            };
        }

        return this;
    }

    public bool Has(string key)
    {
        for (int i = 0; i < _count; i++)
        {
            if (string.Equals(_parameters[i].Key, key, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The hub receives this builder itself, not a copy, so its values hold only until the next
    /// Reset.
    /// </summary>
    public void Send() => _hub.Send(this);

    /// <summary>64-bit FNV-1a over the name and the parameters set so far.</summary>
    internal ulong ContentHash()
    {
        // Parameters are folded in slot order, so the same set in another order gives another
        // hash. Exact is not folded in.
        ulong h = HashString(DivuvoFnv1a.OffsetBasis, _name);
        for (int i = 0; i < _count; i++)
        {
            ref DivuvoAnalyticsParameter p = ref _parameters[i];
            h = HashString(h, p.Key);
            // The kind keeps integer 0 and double 0.0 apart, as their 64 bits are equal.
            h = DivuvoFnv1a.Fold(h, (ulong)p.Kind & 0xFF);
            h = p.Kind switch
            {
                DivuvoAnalyticsValueKind.Double => HashLong(h, BitConverter.DoubleToInt64Bits(p.DoubleValue)),
                DivuvoAnalyticsValueKind.Integer => HashLong(h, p.IntegerValue),
                _ => HashString(h, p.StringValue),
            };
        }

        return h;
    }

    internal static ulong HashString(ulong h, string? value)
    {
        if (value is null)
        {
            // Null and the empty string end in different markers, so they hash differently. The
            // end marker also separates "ab", "c" from "a", "bc".
            return DivuvoFnv1a.Fold(h, 0xFF);
        }

        foreach (char c in value)
        {
            h = DivuvoFnv1a.Fold(h, c);
        }

        return DivuvoFnv1a.Fold(h, 0xFE);
    }

    internal static ulong HashLong(ulong h, long value)
    {
        ulong bits = (ulong)value;
        for (int i = 0; i < 8; i++)
        {
            // The lowest byte goes first: 258 folds 2, then 1, then six zeros.
            h = DivuvoFnv1a.Fold(h, bits & 0xFF);
            bits >>= 8;
        }

        return h;
    }
}
