namespace Divuvo.Presentation;

/// <summary>
/// The primary ship's horizontal centre against simulation time, played back a little late. Native states arrive
/// unevenly; a playhead that trails the newest sample by <see cref="TargetLeadSeconds"/> always has a sample on
/// each side and can draw a smooth cubic Hermite curve between them, so a fast ship does not stutter. The
/// playhead runs on the wall clock, nudged faster or slower to hold the lead, and jumps back to the lead when it
/// falls far behind. Samples live in a fixed ring, so steady frames allocate nothing.
/// </summary>
public sealed class DivuvoDelayedRootMotion
{
    /// <summary>How far, in simulation seconds, the playhead trails the newest sample.</summary>
    public const double TargetLeadSeconds = 0.125;

    /// <summary>One native tick in simulation seconds (64 Hz).</summary>
    public const double TickSeconds = 1.0 / 64.0;

    /// <summary>Largest tick step between samples that still continues the timeline.</summary>
    public const ulong MaximumTickStep = 8;

    /// <summary>Largest wall-clock gap, in seconds, between arrivals that still continues the timeline.</summary>
    public const double MaximumArrivalGapSeconds = 0.125;

    /// <summary>A lead beyond the target by this much, in seconds, puts the playhead straight back on the target.</summary>
    public const double SnapExcessSeconds = 0.125;

    /// <summary>Largest share by which the playhead runs faster or slower than the wall clock to regain the lead.</summary>
    public const double MaximumRateCorrection = 0.25;

    private const int Capacity = 32;
    private const double MinimumThroughputRate = 0.5;
    private const double MaximumThroughputRate = 1.5;

    private readonly ulong[] _ticks = new ulong[Capacity];
    private readonly double[] _clocks = new double[Capacity];
    private readonly double[] _positions = new double[Capacity];
    private readonly double[] _velocities = new double[Capacity];
    private readonly double[] _arrivals = new double[Capacity];
    private int _first;
    private int _count;
    private double _lastArrival;
    private double _playhead;
    private double _lastEvaluateNow;
    private bool _hasEvaluateNow;

    /// <summary>Whether at least one sample was captured since the last reset.</summary>
    public bool HasSample => _count > 0;

    /// <summary>Whether the last <see cref="Capture"/> restarted the timeline.</summary>
    public bool LastCaptureReset { get; private set; }

    /// <summary>Whether the playhead has been placed on the lead behind the newest sample.</summary>
    public bool PlayheadPrimed { get; private set; }

    /// <summary>Tick of the newest sample (0 without one).</summary>
    public ulong LatestTick => _count > 0 ? _ticks[Index(_count - 1)] : 0;

    /// <summary>Newest sample's simulation time minus the playhead, in seconds (0 when not primed).</summary>
    public double BufferedLeadSeconds => PlayheadPrimed && _count > 0 ? _clocks[Index(_count - 1)] - _playhead : 0;

    /// <summary>The playhead's rate against the wall clock in the last evaluation (1 = real time).</summary>
    public double PlaybackRate { get; private set; } = 1;

    /// <summary>Simulation seconds the buffered samples span per wall second of their arrivals (1 until measurable).</summary>
    public double ThroughputRate
    {
        get
        {
            if (_count < 2)
            {
                return 1;
            }
            int last = Index(_count - 1);
            double wall = _arrivals[last] - _arrivals[_first];
            double simulated = _clocks[last] - _clocks[_first];
            return wall > 0 ? Math.Clamp(simulated / wall, MinimumThroughputRate, MaximumThroughputRate) : 1;
        }
    }

    /// <summary>Times the playhead jumped back onto the lead because it had fallen far behind.</summary>
    public ulong PlayheadSnapCount { get; private set; }

    /// <summary>
    /// Takes the centre <paramref name="position"/> of tick <paramref name="tick"/>, arrived at
    /// <paramref name="arrivalSeconds"/> of wall time; false when it repeats the last tick of the same generation.
    /// A long arrival gap, a tick that does not advance or leaps, or a new generation restarts the timeline.
    /// </summary>
    public bool Capture(ulong tick, double arrivalSeconds, double position, bool sameGeneration)
    {
        LastCaptureReset = false;
        if (_count > 0 && sameGeneration && tick == LatestTick)
        {
            return false;
        }
        if (!double.IsFinite(position) || !double.IsFinite(arrivalSeconds))
        {
            Reset();
            LastCaptureReset = true;
            return false;
        }
        if (_count > 0)
        {
            double gap = arrivalSeconds - _lastArrival;
            ulong latest = LatestTick;
            bool continues = sameGeneration && gap > 0 && gap <= MaximumArrivalGapSeconds && tick > latest
                && tick - latest <= MaximumTickStep;
            if (!continues)
            {
                Reset();
                LastCaptureReset = true;
            }
        }
        double clock = tick * TickSeconds;
        double velocity = 0;
        if (_count > 0)
        {
            int last = Index(_count - 1);
            velocity = (position - _positions[last]) / (clock - _clocks[last]);
        }
        if (_count == Capacity)
        {
            _first = (_first + 1) % Capacity;
            _count--;
        }
        int slot = Index(_count);
        _ticks[slot] = tick;
        _clocks[slot] = clock;
        _positions[slot] = position;
        _velocities[slot] = velocity;
        _arrivals[slot] = arrivalSeconds;
        _count++;
        _lastArrival = arrivalSeconds;
        if (PlayheadPrimed && _playhead < _clocks[_first])
        {
            _playhead = _clocks[_first];
        }
        return true;
    }

    /// <summary>Advances the playhead to wall time <paramref name="now"/> (seconds) and evaluates the root there.</summary>
    public Evaluation Evaluate(double now)
    {
        if (_count == 0)
        {
            return default;
        }
        double newest = _clocks[Index(_count - 1)];
        double oldest = _clocks[_first];
        double elapsed = _hasEvaluateNow && double.IsFinite(now) ? Math.Max(0, now - _lastEvaluateNow) : 0;
        if (double.IsFinite(now))
        {
            _lastEvaluateNow = now;
            _hasEvaluateNow = true;
        }
        if (!PlayheadPrimed)
        {
            if (newest - oldest + 1e-9 < TargetLeadSeconds)
            {
                PlaybackRate = 0;
                return Sample(DivuvoDelayedRootMotionKind.Clamped, 0, oldest);
            }
            PlayheadPrimed = true;
            _playhead = newest - TargetLeadSeconds;
            PlaybackRate = 1;
        }
        else
        {
            double error = newest - _playhead - TargetLeadSeconds;
            if (error > SnapExcessSeconds)
            {
                _playhead = newest - TargetLeadSeconds;
                PlayheadSnapCount++;
                PlaybackRate = 1;
            }
            else
            {
                // The playhead runs as fast as simulation time arrives, a little slower when the lead runs short and a
                // little faster when it grows, gently so the motion never jerks.
                PlaybackRate = ThroughputRate * (1 + Math.Clamp(error * 2, -MaximumRateCorrection, MaximumRateCorrection));
                _playhead += elapsed * PlaybackRate;
            }
        }
        if (_playhead >= newest)
        {
            _playhead = newest;
            return Sample(DivuvoDelayedRootMotionKind.Clamped, _count - 1, newest);
        }
        if (_playhead <= oldest)
        {
            _playhead = oldest;
            return Sample(DivuvoDelayedRootMotionKind.Clamped, 0, oldest);
        }
        int segment = 0;
        while (segment < _count - 2 && _clocks[Index(segment + 1)] <= _playhead)
        {
            segment++;
        }
        int a = Index(segment);
        int b = Index(segment + 1);
        double span = _clocks[b] - _clocks[a];
        double t = (_playhead - _clocks[a]) / span;
        double t2 = t * t;
        double t3 = t2 * t;
        double pa = _positions[a], pb = _positions[b];
        double ma = _velocities[a] * span, mb = _velocities[b] * span;
        double position = (2 * t3 - 3 * t2 + 1) * pa + (t3 - 2 * t2 + t) * ma + (-2 * t3 + 3 * t2) * pb + (t3 - t2) * mb;
        double slope = ((6 * t2 - 6 * t) * pa + (3 * t2 - 4 * t + 1) * ma + (-6 * t2 + 6 * t) * pb + (3 * t2 - 2 * t) * mb) / span;
        // Between two samples the root never overshoots them, whatever the tangents say.
        position = Math.Clamp(position, Math.Min(pa, pb), Math.Max(pa, pb));
        return new Evaluation(DivuvoDelayedRootMotionKind.Hermite, position, slope, _playhead);
    }

    /// <summary>Moves every stored position by <paramref name="offsetX"/> (the world origin moved).</summary>
    public void RebaseHorizontally(double offsetX)
    {
        for (int i = 0; i < _count; i++)
        {
            _positions[Index(i)] += offsetX;
        }
    }

    public void Reset()
    {
        _first = 0;
        _count = 0;
        _lastArrival = 0;
        _playhead = 0;
        _hasEvaluateNow = false;
        _lastEvaluateNow = 0;
        PlayheadPrimed = false;
        PlaybackRate = 1;
    }

    private Evaluation Sample(DivuvoDelayedRootMotionKind kind, int sample, double clock)
    {
        int slot = Index(sample);
        return new Evaluation(kind, _positions[slot], _velocities[slot], clock);
    }

    private int Index(int i) => (_first + i) % Capacity;

    /// <summary>The root at the playhead: <see cref="Position"/> in world x, <see cref="Velocity"/> in units per
    /// simulation second, <see cref="WorldClock"/> in simulation seconds.</summary>
    public readonly record struct Evaluation(DivuvoDelayedRootMotionKind Kind, double Position, double Velocity, double WorldClock)
    {
        public bool IsInterpolated => Kind == DivuvoDelayedRootMotionKind.Hermite;
    }
}

/// <summary>How an evaluation of the root timeline came about.</summary>
public enum DivuvoDelayedRootMotionKind : byte
{
    Empty = 0,
    Clamped = 1,
    Hermite = 2,
}
