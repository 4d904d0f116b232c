namespace Divuvo.Crew;

/// <summary>
/// The crowd's clock: the simulation's time at 64 ticks a second, so dolls stop when the world pauses and keep pace
/// when it runs slow. On the host-driven road it is the completed tick plus the share of the next tick the step
/// accumulator holds; on the owned runtime's road it is the runtime's presented tick, which runs on from the last
/// published tick in real time but never more than four ticks ahead of it and never backwards.
/// </summary>
public sealed class DivuvoCrewDollClock
{
    public const double TicksPerSecond = 64.0;
    public const double MostTicksAhead = 4.0;

    private double _presented;
    private ulong _publishedTick;
    private double _publishedAt = double.NaN;

    /// <summary>The last clock resolved, s.</summary>
    public double Last { get; private set; }

    /// <summary>The runtime's presented tick time (ticks, fractional): the stored value while suspended; otherwise the
    /// larger of it and the last published tick plus the real time since, in ticks, at most four ahead.</summary>
    public double RuntimeTickTime(ulong publishedTick, double now, bool suspended)
    {
        if (publishedTick != _publishedTick || double.IsNaN(_publishedAt))
        {
            _publishedTick = publishedTick;
            _publishedAt = now;
        }

        if (suspended)
        {
            return _presented;
        }

        double ahead = Math.Clamp((now - _publishedAt) * TicksPerSecond, 0.0, MostTicksAhead);
        _presented = Math.Max(_presented, publishedTick + ahead);
        return _presented;
    }

    /// <summary>The crowd's time in seconds.</summary>
    public double Resolve(bool runtime, double runtimeTicks, bool suspended, ulong completedTick, double accumulatorSeconds)
    {
        double clock = runtime
            ? runtimeTicks / TicksPerSecond
            : suspended
                ? Math.Max(Last, completedTick / TicksPerSecond)
                : (completedTick + Math.Clamp(accumulatorSeconds * TicksPerSecond, 0.0, 1.0)) / TicksPerSecond;
        Last = clock;
        return clock;
    }

    /// <summary>A new session: the clock starts again.</summary>
    public void Reset()
    {
        _presented = 0;
        _publishedTick = 0;
        _publishedAt = double.NaN;
        Last = 0;
    }
}
