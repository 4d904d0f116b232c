/*
 * Stands in for a native session with constant answers, so that NativeEventDrain can be measured
 * by itself together with FullPageStreams.
 */
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Bench.Native.Events;

/// <summary>A session view for drains without a library: one active ship of 1000 points, every tick completed.</summary>
internal sealed class BenchEventSession : INativeEventSessionView
{
    /// <summary>
    /// FullPageStreams stamps this id on its records and stream infos, so the session and its
    /// events agree.
    /// </summary>
    public const ulong Id = 7;

    public ulong SessionId => Id;

    public ulong SnapshotSessionId => Id;

    public ulong CompletedTick => ulong.MaxValue;

    public float WorldSpanX => 20000;

    public float WorldSpanY => 4000;

    public double WorldOriginX => 0;

    public bool RuntimeTransportRunning => false;

    public bool RuntimeTransportRetiring => false;

    /// <summary>
    /// Only ship 0 exists, the subject of the generated events; other ids give false and a count of
    /// 0.
    /// </summary>
    public bool TryGetActiveShipPositionCount(uint shipId, out uint count)
    {
        count = shipId == 0 ? 1000u : 0u;
        return shipId == 0;
    }

    /// <summary>
    /// Throws on failure, so a broken drain stops the benchmark instead of being timed.
    /// </summary>
    public void Check(string operation, Result result)
    {
        if (result != Result.Ok)
        {
            throw new InvalidOperationException(operation + " " + result);
        }
    }

    public void ReportRecovered(string kind, string detail, Exception? cause)
    {
    }
}
