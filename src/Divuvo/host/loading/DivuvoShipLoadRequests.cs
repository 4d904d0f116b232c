using System.Diagnostics;
using System.Globalization;
using Divuvo.Meta.AnalyticsObservers;
using Divuvo.Common;

namespace Divuvo.Host;

/// <summary>
/// The ship load a feature has asked for and not yet begun, and the process's attempt counter. The next load's
/// timeline takes the request over, so one load reports one attempt however many paths asked for it.
/// </summary>
internal sealed class DivuvoShipLoadRequests
{
    private readonly Func<ulong?> _sessionId;
    private readonly Func<string?> _loadedShipId;
    private readonly Action<string, string> _logRuntimeEvent;

    private ulong _pendingAttemptId;
    private long _pendingRequestTimestamp;
    private ulong _pendingSourceSessionId;
    private string _pendingSourceShipId = "none";
    private string _pendingTargetShipId = "unknown";
    private string _pendingReason = "direct";
    private ulong _lastAttemptId;

    /// <param name="sessionId">the live session's id, null without a session</param>
    /// <param name="loadedShipId">the catalogue id of the ship loaded now, empty before the first</param>
    /// <param name="logRuntimeEvent">writes one runtime event line (type, detail)</param>
    public DivuvoShipLoadRequests(Func<ulong?> sessionId, Func<string?> loadedShipId, Action<string, string> logRuntimeEvent)
    {
        _sessionId = sessionId;
        _loadedShipId = loadedShipId;
        _logRuntimeEvent = logRuntimeEvent;
    }

    /// <summary>The last attempt number opened in this process; 0 only before the first request.</summary>
    public ulong AttemptId => _lastAttemptId;

    /// <summary>The attempt number of the request waiting for the next load, 0 when none waits.</summary>
    public ulong PendingAttemptId => _pendingAttemptId;

    public string PendingReason => _pendingReason;

    public string PendingTargetShipId => _pendingTargetShipId;

    public ulong PendingSourceSessionId => _pendingSourceSessionId;

    /// <summary>Records the ship load a feature has just asked for. A second request before that load keeps the
    /// first one's attempt number and source and replaces time, target and reason.</summary>
    public void Queue(string reason, string targetShipId)
    {
        ulong? session = _sessionId();
        if (_pendingAttemptId == 0)
        {
            _lastAttemptId = DivuvoHost.NextShipLoadAttemptId(_lastAttemptId);
            _pendingAttemptId = _lastAttemptId;
            _pendingSourceSessionId = session ?? 0;
            string? loaded = _loadedShipId();
            _pendingSourceShipId = string.IsNullOrEmpty(loaded) ? "none" : loaded;
        }

        _pendingRequestTimestamp = Math.Max(1, Stopwatch.GetTimestamp());
        _pendingTargetShipId = string.IsNullOrEmpty(targetShipId) ? "unknown" : targetShipId;
        _pendingReason = string.IsNullOrEmpty(reason) ? "direct" : reason;
        if (session is not null)
        {
            _logRuntimeEvent("SHIP_LOAD_REQUEST", string.Create(CultureInfo.InvariantCulture,
                $"attempt={_pendingAttemptId},reason={DivuvoLogText.LogToken(_pendingReason)},requested_ship={DivuvoLogText.LogToken(_pendingTargetShipId)},request_ns={DivuvoHost.MonotonicNanoseconds(_pendingRequestTimestamp)}"));
        }
    }

    /// <summary>Hands the waiting request to a load that begins now (queueing one first when nobody asked) and
    /// clears it: the timeline's request, source and reason are filled in.</summary>
    public void TakeInto(ref ShipLoadTimeline timeline, string target, bool hasSession)
    {
        if (_pendingRequestTimestamp == 0)
        {
            Queue(hasSession ? "direct" : "startup_or_resume", target);
        }

        timeline.AttemptId = _pendingAttemptId;
        timeline.RequestTimestamp = _pendingRequestTimestamp;
        timeline.SourceSessionId = _pendingSourceSessionId;
        timeline.SourceShipId = _pendingSourceShipId;
        timeline.RequestedShipId = _pendingTargetShipId;
        timeline.Reason = _pendingReason;

        _pendingAttemptId = 0;
        _pendingRequestTimestamp = 0;
        _pendingSourceSessionId = 0;
        _pendingSourceShipId = "none";
        _pendingTargetShipId = "unknown";
        _pendingReason = "direct";
    }

    /// <summary>Test hook: the attempt counter as if the process had opened that many requests.</summary>
    public void SetAttemptIdForTests(ulong value) => _lastAttemptId = value;
}
