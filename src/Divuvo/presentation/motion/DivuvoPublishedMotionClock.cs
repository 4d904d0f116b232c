namespace Divuvo.Presentation;

/// <summary>
/// Pairs published native ticks on the wall clock and gives the blend alpha between them. A pair blends over at
/// least the simulated time it spans, and over the real interval since the previous publication when that was
/// longer (capped at <see cref="MaximumBlendSeconds"/>), so the ship glides at any frame rate.
/// </summary>
public sealed class DivuvoPublishedMotionClock
{
    /// <summary>Largest tick gap that still forms a pair.</summary>
    public const ulong MaximumSpanTicks = 8;

    /// <summary>One native tick in seconds.</summary>
    public const double TickSeconds = 0.015625;

    /// <summary>Cap, in seconds, of the observed-interval part of a blend duration.</summary>
    public const double MaximumBlendSeconds = 0.125;

    private double _start;
    private double _duration;

    public bool HasSample { get; private set; }

    public bool HasPair { get; private set; }

    /// <summary>Completed tick of the last accepted publication.</summary>
    public ulong Tick { get; private set; }

    /// <summary>Takes a publication seen at <paramref name="now"/> (seconds); false when it repeats the last one.</summary>
    public bool Accept(ulong tick, double now, bool sameGeneration)
    {
        if (!double.IsFinite(now))
        {
            throw new ArgumentOutOfRangeException(nameof(now), now, "The motion clock needs a finite time");
        }
        if (HasSample && tick == Tick && sameGeneration)
        {
            return false;
        }
        double duration = 0;
        bool pair = false;
        if (HasSample && tick > Tick && sameGeneration)
        {
            ulong span = tick - Tick;
            pair = _start <= now && span <= MaximumSpanTicks;
            if (pair)
            {
                duration = span * TickSeconds;
                if (HasPair)
                {
                    duration = Math.Max(duration, Math.Min(MaximumBlendSeconds, now - _start));
                }
            }
        }
        HasPair = pair;
        _start = now;
        _duration = duration;
        Tick = tick;
        HasSample = true;
        return true;
    }

    /// <summary>How far the shown pose is from the previous publication towards the last one, in [0, 1].</summary>
    public float Alpha(double now)
    {
        if (!HasPair || _duration <= 0 || !double.IsFinite(now))
        {
            return 1f;
        }
        return (float)Math.Clamp((now - _start) / _duration, 0.0, 1.0);
    }

    public void Reset()
    {
        HasSample = false;
        HasPair = false;
        _start = 0;
        _duration = 0;
        Tick = 0;
    }
}
