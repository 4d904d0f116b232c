/*
 * Stands in for a live session when event records are checked, answering from fixed values and a
 * few settable ones. Recovered faults are collected in Reports for a test to inspect, while a
 * failed native result throws.
 */
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Native.Events;

/// <summary>A session of id 7 at tick 100 with one active ship of 50 points in a 20000 by 4000 world.</summary>
internal sealed class FakeEventSession : INativeEventSessionView
{
    public const ulong Id = 7;
    public const uint ShipPoints = 50;

    public List<(string Kind, string Detail, Exception? Cause)> Reports { get; } = [];

    public ulong SessionId => Id;

    /// <summary>
    /// Starts equal to SessionId but can be set apart from it, to pose a snapshot of another
    /// session.
    /// </summary>
    public ulong SnapshotSessionId { get; set; } = Id;

    public ulong CompletedTick { get; set; } = 100;

    public float WorldSpanX => 20000;

    public float WorldSpanY => 4000;

    public double WorldOriginX { get; set; }

    public bool RuntimeTransportRunning { get; set; }

    public bool RuntimeTransportRetiring { get; set; }

    /// <summary>
    /// Only ship 0 succeeds, with 50; any other id gives false and 0.
    /// </summary>
    public bool TryGetActiveShipPositionCount(uint shipId, out uint count)
    {
        count = shipId == 0 ? ShipPoints : 0;
        return shipId == 0;
    }

    public void Check(string operation, Result result)
    {
        if (result != Result.Ok)
        {
            throw new InvalidOperationException("Native " + operation + " failed: " + result);
        }
    }

    public void ReportRecovered(string kind, string detail, Exception? cause) => Reports.Add((kind, detail, cause));
}
