using static Divuvo.Native.NativeApi;

namespace Divuvo.Presentation;

/// <summary>
/// The clouds of the last publications, by tick, so that while the hull is drawn late the sky is drawn at the same
/// simulation time and does not run ahead of it. Each cloud of the later tick blends from the cloud of the same id in
/// the earlier one; a cloud without one is drawn as it is. Buffers are reused: steady frames allocate nothing.
/// </summary>
public sealed class DivuvoDelayedCloudMotion
{
    /// <summary>Samples kept, as many as the delayed pose keeps.</summary>
    public const int Capacity = DivuvoDelayedPoseMotion.Capacity;

    /// <summary>Largest move across the sky, in screen halves, still blended between two samples.</summary>
    public const float MaximumBlendedJump = 0.5f;

    private readonly ulong[] _ticks = new ulong[Capacity];
    private readonly double[] _clocks = new double[Capacity];
    private readonly int[] _counts = new int[Capacity];
    private readonly CloudRenderSpec[]?[] _clouds = new CloudRenderSpec[Capacity][];
    private CloudRenderSpec[] _evaluated = [];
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
            stored = new CloudRenderSpec[Math.Max(count, DivuvoCloudPresentation.MaxClouds)];
            _clouds[slot] = stored;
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
        CloudRenderSpec[] previous = _clouds[a]!, current = _clouds[b]!;
        int previousCount = _counts[a], count = _counts[b];
        if (_evaluated.Length < count)
        {
            _evaluated = new CloudRenderSpec[Math.Max(count, DivuvoCloudPresentation.MaxClouds)];
        }
        for (int i = 0; i < count; i++)
        {
            int partner = FindPartner(previous, previousCount, current[i].CloudId, i);
            // A cloud that jumped (it left one side of the sky and came back on the other) is not swept across it.
            bool blend = partner >= 0 && Math.Abs(current[i].CloudX - previous[partner].CloudX) <= MaximumBlendedJump;
            _evaluated[i] = blend ? Blend(previous[partner], current[i], alpha) : current[i];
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
        if (releaseBuffers)
        {
            Array.Clear(_clouds);
            _evaluated = [];
        }
    }

    private static CloudRenderSpec Blend(in CloudRenderSpec previous, in CloudRenderSpec current, float alpha)
    {
        CloudRenderSpec c = current;
        c.CloudX = previous.CloudX + (current.CloudX - previous.CloudX) * alpha;
        c.CloudY = previous.CloudY + (current.CloudY - previous.CloudY) * alpha;
        c.CloudDistance = previous.CloudDistance + (current.CloudDistance - previous.CloudDistance) * alpha;
        c.Scale = previous.Scale + (current.Scale - previous.Scale) * alpha;
        c.Darkening = previous.Darkening + (current.Darkening - previous.Darkening) * alpha;
        c.Growth = previous.Growth + (current.Growth - previous.Growth) * alpha;
        return c;
    }

    // The same place in the list is the usual case; otherwise the first cloud of the same id.
    private static int FindPartner(CloudRenderSpec[] previous, int previousCount, uint id, int index)
    {
        if (index < previousCount && previous[index].CloudId == id)
        {
            return index;
        }
        for (int j = 0; j < previousCount; j++)
        {
            if (previous[j].CloudId == id)
            {
                return j;
            }
        }
        return -1;
    }

    private int Index(int i) => (_first + i) % Capacity;
}
