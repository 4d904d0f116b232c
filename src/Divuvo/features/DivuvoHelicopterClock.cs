namespace Divuvo.Features;

/// <summary>The helicopter's clock on the simulation's tick grid (64 ticks a second), never going back. Under the
/// owned runtime the published time comes in steps; the clock runs on frame time and is pulled gently towards it,
/// kept within 6 ticks behind and 2 ahead, and snaps when it is a quarter second off.</summary>
public sealed class DivuvoHelicopterClock
{
    public const double TicksPerSecond = 64.0;
    public const double Pull = 0.05;
    public const int LeadTicks = 2, LagTicks = 6;

    private double _smooth = double.NaN;
    private double _world;

    public double Seconds { get; private set; }

    public void Reset(double clock)
    {
        Seconds = clock;
    }

    /// <summary>The clock from a synchronous session: completed ticks plus the unspent part of the step.</summary>
    public static double FromTicks(ulong completedTick, double accumulatorSeconds) =>
        (completedTick + Math.Clamp(accumulatorSeconds * TicksPerSecond, 0.0, 1.0)) / TicksPerSecond;

    public double Smooth(double world, double frameSeconds)
    {
        if (!double.IsFinite(_smooth) || world < _world || Math.Abs(world - _smooth) > 0.25)
        {
            _smooth = _world = world;
            return _smooth;
        }

        _world = world;
        double step = Math.Clamp(frameSeconds, 0.0, 0.1);
        double candidate = _smooth + step + ((world - (_smooth + step)) * Pull);
        candidate = Math.Clamp(candidate, world - (LagTicks / TicksPerSecond), world + (LeadTicks / TicksPerSecond));
        _smooth = Math.Max(_smooth, candidate);
        return _smooth;
    }

    /// <summary>Moves the clock to <paramref name="clock"/> and gives the step since the last frame, 0..0.1 s.</summary>
    public float Advance(double clock)
    {
        float dt = (float)Math.Clamp(clock - Seconds, 0.0, 0.1);
        Seconds = Math.Max(Seconds, clock);
        return dt;
    }
}
