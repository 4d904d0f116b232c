/*
 * Bridges the time between the first analytics calls and the moment a back end is ready for them.
 * While _target is null, events and user properties wait in two lists; Open replays both lists to
 * the new target, and later calls go straight to it. Close overrides either state and can't be
 * undone, since Open returns early once _closed is set.
 */
namespace Divuvo.Meta.Analytics;

/// <summary>Holds events and user properties (at most 128 events) until its back end attaches, then replays them in
/// order and forwards from then on; a closed sink ignores everything.</summary>
public sealed class DivuvoAnalyticsGatedSink : IDivuvoAnalyticsSink
{
    public const int HoldCap = 128;

    private readonly List<(string Name, DivuvoAnalyticsParameter[] Parameters)> _events = new();
    private readonly List<(string Name, string? Value)> _userProperties = new();
    private IDivuvoAnalyticsSink? _target;
    private bool _closed;

    public int DroppedEventCount { get; private set; }

    public int HeldEventCount => _events.Count;

    public bool Attached => _target is not null;

    public void LogEvent(string name, DivuvoAnalyticsParameter[] parameters, int parameterCount)
    {
        if (_closed)
        {
            return;
        }

        if (_target is not null)
        {
            _target.LogEvent(name, parameters, parameterCount);
            return;
        }

        if (_events.Count >= HoldCap)
        {
            // At the cap the newcomer is refused and the earliest 128 events stay; the hub adds
            // this count up over its gated sinks.
            DroppedEventCount++;
            return;
        }

        // The hub reuses its event object, so the array must be copied to outlive the call.
        // Cutting it to parameterCount lets Open pass parameters.Length as the count.
        _events.Add((name, parameters.AsSpan(0, parameterCount).ToArray()));
    }

    public void SetUserProperty(string name, string? value)
    {
        if (_closed)
        {
            return;
        }

        if (_target is not null)
        {
            _target.SetUserProperty(name, value);
            return;
        }

        int index = _userProperties.FindIndex(p => string.Equals(p.Name, name, StringComparison.Ordinal));
        if (index >= 0)
        {
            // The latest value replaces the earlier one, so the replay sends a name once.
            _userProperties[index] = (name, value);
        }
        else
        {
            _userProperties.Add((name, value));
        }
    }

    public void Flush() => _target?.Flush();

    public void Open(IDivuvoAnalyticsSink? target)
    {
        if (_closed || _target is not null || target is null)
        {
            return;
        }

        // Properties go first, so the target has them before it receives the held events. A failed
        // entry is reported and skipped, and the rest still go out.
        foreach ((string name, string? value) in _userProperties)
        {
            try
            {
                target.SetUserProperty(name, value);
            }
            catch (Exception exception)
            {
                DivuvoAnalyticsHub.ReportSinkFailure(target, "held_property=" + name, exception);
            }
        }

        foreach ((string name, DivuvoAnalyticsParameter[] parameters) in _events)
        {
            try
            {
                target.LogEvent(name, parameters, parameters.Length);
            }
            catch (Exception exception)
            {
                DivuvoAnalyticsHub.ReportSinkFailure(target, "held_event=" + name, exception);
            }
        }

        _events.Clear();
        _userProperties.Clear();
        _target = target;
    }

    public void Close()
    {
        _target = null;
        _closed = true;
        _events.Clear();
        _userProperties.Clear();
    }
}
