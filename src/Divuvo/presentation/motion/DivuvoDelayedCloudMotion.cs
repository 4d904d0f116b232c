using static Divuvo.Native.NativeApi;

namespace Divuvo.Presentation;

/// <summary>
/// The clouds of the last publications, by tick, so that while the hull is drawn late the sky is drawn at the same
/// simulation time and does not run ahead of it. The two samples around the time asked for are paired by cloud id in a
/// <see cref="DivuvoCloudMotion"/> of its own: a cloud continuing a unique cloud of the earlier tick blends from it (the
/// short way across the sky's seam), a new or ambiguous one is drawn as it is. Buffers are reused: steady frames
/// allocate nothing.
/// </summary>
public sealed class DivuvoDelayedCloudMotion
{
    /// <summary>Samples kept, as many as the delayed pose keeps.</summary>
    public const int Capacity = DivuvoDelayedPoseMotion.Capacity;

    private readonly ulong[] _ticks = new ulong[Capacity];
    private readonly double[] _clocks = new double[Capacity];
    private readonly int[] _counts = new int[Capacity];
    private readonly CloudRenderSpec[]?[] _clouds = new CloudRenderSpec[Capacity][];
    private readonly DivuvoCloudMotion _pair = new();
    private CloudRenderSpec[] _evaluated = [];
    private ulong _pairedPrevious = ulong.MaxValue;
    private ulong _pairedCurrent = ulong.MaxValue;
    private int _first;
    private int _count;

    public bool HasSample => _count > 0;

    /// <summary>Whether the last <see cref="Capture"/> restarted the buffer.</summary>
    public bool LastCaptureReset { get; private set; }

    /// <summary>Tick of the newest sample (0 without one).</summary>
    public ulong LatestTick => _count > 0 ? _ticks[Index(_count - 1)] : 0;

    /// <summary>Simulation time (s) of the oldest and the newest sample.</summary>
    public double OldestTime => _count > 0 ? _ticks[_first] * DivuvoDelayedRootMotion.TickSeconds : 0;

    public double LatestTime => _count > 0 ? _ticks[Index(_count - 1)] * DivuvoDelayedRootMotion.TickSeconds : 0;

    /// <summary>Clouds of the last successful <see cref="TryEvaluate"/> (0 after a failure).</summary>
    public int EvaluatedCount { get; private set; }

    /// <summary>How far the last evaluation lay between its two samples.</summary>
    public float EvaluatedAlpha { get; private set; }

    /// <summary>The storm clock (s) blended like the clouds, for what animates with it.</summary>
    public double EvaluatedClockSeconds { get; private set; }

    public ReadOnlySpan<CloudRenderSpec> EvaluatedClouds => _evaluated.AsSpan(0, EvaluatedCount);

    public CloudRenderSpec Resolve(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, EvaluatedCount);
        return _evaluated[index];
    }

    /// <summary>
    /// Stores the first <paramref name="count"/> clouds of <paramref name="clouds"/> for <paramref name="tick"/> with the
    /// storm clock <paramref name="clockSeconds"/>; false for a repeat of the newest tick of the same generation. Another
    /// generation, or a tick that does not advance or leaps by more than 8, restarts the buffer first.
    /// </summary>
    public bool Capture(ulong tick, ReadOnlySpan<CloudRenderSpec> clouds, int count, double clockSeconds, bool sameGeneration)
    {
        LastCaptureReset = false;
        count = Math.Clamp(count, 0, clouds.Length);
        if (_count > 0 && sameGeneration && tick == LatestTick)
        {
            return false;
        }
        if (_count > 0 && !(sameGeneration && tick > LatestTick && tick - LatestTick <= DivuvoDelayedRootMotion.MaximumTickStep))
        {
            _first = 0;
            _count = 0;
            _pairedPrevious = _pairedCurrent = ulong.MaxValue;
            LastCaptureReset = true;
        }
        if (_count == Capacity)
        {
            _first = (_first + 1) % Capacity;
            _count--;
        }
        int slot = Index(_count);
        CloudRenderSpec[]? stored = _clouds[slot];
        if (stored is null || stored.Length < count)
        {
            stored = new CloudRenderSpec[Math.Max(count, DivuvoCloudMotion.Capacity)];
            _clouds[slot] = stored;
        }
        if (count > DivuvoCloudMotion.Capacity)
        {
            throw new ArgumentOutOfRangeException(nameof(count), count, "A cloud set holds at most " + DivuvoCloudMotion.Capacity + " clouds");
        }
        clouds[..count].CopyTo(stored);
        _ticks[slot] = tick;
        _clocks[slot] = double.IsFinite(clockSeconds) ? Math.Max(0, clockSeconds) : 0;
        _counts[slot] = count;
        _count++;
        return true;
    }

    /// <summary>
    /// The clouds at simulation time <paramref name="simulationTime"/> (s): blended between the two samples around it,
    /// held on the oldest or newest outside them; false without a sample or for a time that is not finite.
    /// </summary>
    public bool TryEvaluate(double simulationTime)
    {
        EvaluatedCount = 0;
        if (_count == 0 || !double.IsFinite(simulationTime))
        {
            return false;
        }
        double at = simulationTime / DivuvoDelayedRootMotion.TickSeconds;
        int before = 0, after = 0;
        if (at >= _ticks[Index(_count - 1)])
        {
            before = after = _count - 1;
        }
        else if (at > _ticks[_first])
        {
            after = 1;
            while (after < _count - 1 && _ticks[Index(after)] <= at)
            {
                after++;
            }
            before = after - 1;
        }
        int a = Index(before), b = Index(after);
        float alpha = a == b ? 1f : (float)Math.Clamp((at - _ticks[a]) / ((double)_ticks[b] - _ticks[a]), 0.0, 1.0);
        // PERF: the pair is matched once per pair of ticks, not once per frame.
        if (_pairedPrevious != _ticks[a] || _pairedCurrent != _ticks[b])
        {
            _pair.Capture(_clouds[a]!, (uint)_counts[a], 1f, blend: false);
            _pair.Capture(_clouds[b]!, (uint)_counts[b], 1f, blend: a != b);
            _pairedPrevious = _ticks[a];
            _pairedCurrent = _ticks[b];
        }
        int count = _pair.Count;
        if (_evaluated.Length < count)
        {
            _evaluated = new CloudRenderSpec[DivuvoCloudMotion.Capacity];
        }
        for (int i = 0; i < count; i++)
        {
            _evaluated[i] = _pair.Resolve(i, alpha);
        }
        EvaluatedCount = count;
        EvaluatedAlpha = alpha;
        EvaluatedClockSeconds = _clocks[a] + (_clocks[b] - _clocks[a]) * alpha;
        return true;
    }

    /// <summary>Forgets every sample; with <paramref name="releaseBuffers"/> also drops the arrays.</summary>
    public void Reset(bool releaseBuffers)
    {
        _first = 0;
        _count = 0;
        EvaluatedCount = 0;
        EvaluatedAlpha = 0;
        EvaluatedClockSeconds = 0;
        _pairedPrevious = _pairedCurrent = ulong.MaxValue;
        _pair.Reset(releaseBuffers);
        if (releaseBuffers)
        {
            Array.Clear(_clouds);
            _evaluated = [];
        }
    }

    private int Index(int i) => (_first + i) % Capacity;
}
