namespace Divuvo.Diagnostics;

/// <summary>
/// The frame pacing of one five-second report window: summed frame time, a histogram of frame times in 2 ms buckets
/// (the last takes every longer frame), the longest frame, the hitches of at least 50, 100 and 250 ms and the largest
/// tick debt seen at the end of a frame.
/// </summary>
/// <remarks>Fixed arrays, filled in place: recording a frame allocates nothing.</remarks>
internal sealed class DivuvoRuntimeFrameWindow
{
    public const double ReportWindowSeconds = 5.0;
    public const int BucketCount = 64;
    public const double BucketMilliseconds = 2.0;

    public int[] Histogram { get; } = new int[BucketCount];

    public float Seconds { get; private set; }

    public int Frames { get; private set; }

    public float MaxFrameMilliseconds { get; private set; }

    public int FramesAtLeast50Milliseconds { get; private set; }

    public int FramesAtLeast100Milliseconds { get; private set; }

    public int FramesAtLeast250Milliseconds { get; private set; }

    public double MaximumDebtSeconds { get; private set; }

    /// <summary>Counts one frame of <paramref name="deltaSeconds"/> (negative counts as 0) that ended owing
    /// <paramref name="debtSeconds"/> of ticks.</summary>
    public void Record(float deltaSeconds, double debtSeconds)
    {
        float dt = MathF.Max(0f, deltaSeconds);
        float ms = dt * 1000f;
        Seconds += dt;
        Frames++;
        Histogram[Math.Clamp((int)MathF.Floor(ms * 0.5f), 0, BucketCount - 1)]++;
        MaxFrameMilliseconds = MathF.Max(MaxFrameMilliseconds, ms);
        MaximumDebtSeconds = Math.Max(MaximumDebtSeconds, debtSeconds);
        if (ms >= 50f)
        {
            FramesAtLeast50Milliseconds++;
        }

        if (ms >= 100f)
        {
            FramesAtLeast100Milliseconds++;
        }

        if (ms >= 250f)
        {
            FramesAtLeast250Milliseconds++;
        }
    }

    /// <summary>The window closes once it holds five seconds, but never while the library still works on a batch: it
    /// then stays open and goes on counting.</summary>
    public bool IsDue(bool hasAsyncWork) => Seconds >= ReportWindowSeconds && !hasAsyncWork;

    public void Clear()
    {
        Array.Clear(Histogram);
        Seconds = 0f;
        Frames = 0;
        MaxFrameMilliseconds = 0f;
        FramesAtLeast50Milliseconds = 0;
        FramesAtLeast100Milliseconds = 0;
        FramesAtLeast250Milliseconds = 0;
        MaximumDebtSeconds = 0;
    }

    /// <summary>The upper edge of the bucket holding the given share of the frames; 0 for an empty histogram, and the
    /// histogram's upper edge (128 ms) when the counts never reach the share.</summary>
    public static float PercentileMilliseconds(ReadOnlySpan<int> histogram, int sampleCount, double percentile)
    {
        if (histogram.IsEmpty || sampleCount < 1)
        {
            return 0f;
        }

        int need = Math.Max(1, (int)Math.Ceiling(Math.Clamp(percentile, 0.0, 1.0) * sampleCount));
        int sum = 0;
        for (int i = 0; i < histogram.Length; i++)
        {
            sum += histogram[i];
            if (sum >= need)
            {
                return (float)(BucketMilliseconds * (i + 1));
            }
        }

        return (float)(BucketMilliseconds * histogram.Length);
    }

    /// <summary>How far a counter moved since its baseline; a counter that restarted (a new session) counts from 0.</summary>
    public static ulong CounterDelta(ulong current, ulong baseline) => current < baseline ? current : current - baseline;

    public static long CounterDelta(long current, long baseline) => current < baseline ? current : current - baseline;
}
