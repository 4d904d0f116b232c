using static Divuvo.Native.NativeApi;

namespace Divuvo.Presentation;

/// <summary>
/// The primary ship's point positions of the last publications, by tick, so the hull can be drawn at the late
/// simulation time the root timeline plays instead of at the newest pair. Each sample keeps its hull centre, so the
/// root shift knows exactly where the drawn pose stands. Sample arrays are reused in a ring: steady frames allocate
/// nothing once the point count is known.
/// </summary>
public sealed class DivuvoDelayedPoseMotion
{
    /// <summary>Samples kept; more than the root timeline's lead needs, so the drawn pair is never overwritten.</summary>
    public const int Capacity = 18;

    private readonly ulong[] _ticks = new ulong[Capacity];
    private readonly ulong[] _generations = new ulong[Capacity];
    private readonly double[] _centers = new double[Capacity];
    private readonly Vec2[]?[] _positions = new Vec2[Capacity][];
    private int _first;
    private int _count;
    private int _pointCount;
    private ulong _generation;

    public bool HasSample => _count > 0;

    /// <summary>Whether the last <see cref="Capture"/> restarted the buffer.</summary>
    public bool LastCaptureReset { get; private set; }

    /// <summary>Samples held now.</summary>
    public int Count => _count;

    /// <summary>Tick of the newest sample (0 without one).</summary>
    public ulong LatestTick => _count > 0 ? _ticks[Index(_count - 1)] : 0;

    /// <summary>Hull centre x of the newest sample (NaN without one).</summary>
    public double LatestCenterX => _count > 0 ? _centers[Index(_count - 1)] : double.NaN;

    /// <summary>
    /// Stores the positions of <paramref name="vertices"/> for <paramref name="tick"/>; false for a repeat of the newest
    /// tick of the same generation, or for a pose without a finite centre (which also clears the buffer). A tick that
    /// does not advance or leaps by more than <see cref="DivuvoDelayedRootMotion.MaximumTickStep"/>, another point
    /// count or another generation restarts the buffer first.
    /// </summary>
    public bool Capture(ulong tick, ReadOnlySpan<ShipRenderVertex> vertices, bool sameGeneration)
    {
        LastCaptureReset = false;
        if (_count > 0 && sameGeneration && tick == LatestTick && vertices.Length == _pointCount)
        {
            return false;
        }
        if (vertices.IsEmpty || !TryResolveCenterX(vertices, out double center))
        {
            LastCaptureReset = _count > 0;
            Reset(releaseBuffers: false);
            return false;
        }
        if (_count > 0)
        {
            ulong latest = LatestTick;
            bool continues = sameGeneration && vertices.Length == _pointCount && tick > latest
                && tick - latest <= DivuvoDelayedRootMotion.MaximumTickStep;
            if (!continues)
            {
                Restart();
                LastCaptureReset = true;
            }
        }
        if (_count == 0)
        {
            _generation++;
        }
        if (_count == Capacity)
        {
            _first = (_first + 1) % Capacity;
            _count--;
        }
        int slot = Index(_count);
        Vec2[]? positions = _positions[slot];
        if (positions is null || positions.Length != vertices.Length)
        {
            positions = new Vec2[vertices.Length];
            _positions[slot] = positions;
        }
        for (int i = 0; i < vertices.Length; i++)
        {
            positions[i] = new Vec2 { X = vertices[i].X, Y = vertices[i].Y };
        }
        _ticks[slot] = tick;
        _generations[slot] = _generation;
        _centers[slot] = center;
        _pointCount = vertices.Length;
        _count++;
        return true;
    }

    /// <summary>
    /// The pair of samples around simulation time <paramref name="worldClock"/> (seconds, tick / 64) and how far the
    /// clock lies between them. Before the oldest or after the newest sample both ends are that sample; false without
    /// a sample or for a non-finite clock.
    /// </summary>
    public bool TryEvaluate(double worldClock, out Evaluation evaluation)
    {
        evaluation = default;
        if (_count == 0 || !double.IsFinite(worldClock))
        {
            return false;
        }
        int before = 0;
        int after = 0;
        double clockTicks = worldClock / DivuvoDelayedRootMotion.TickSeconds;
        if (clockTicks >= _ticks[Index(_count - 1)])
        {
            before = after = _count - 1;
        }
        else if (clockTicks > _ticks[_first])
        {
            after = 1;
            while (after < _count - 1 && _ticks[Index(after)] <= clockTicks)
            {
                after++;
            }
            before = after - 1;
        }
        int a = Index(before), b = Index(after);
        float alpha = 1f;
        if (a != b)
        {
            double span = (double)_ticks[b] - _ticks[a];
            alpha = (float)Math.Clamp((clockTicks - _ticks[a]) / span, 0.0, 1.0);
        }
        double center = _centers[a] + (_centers[b] - _centers[a]) * alpha;
        evaluation = new Evaluation(_positions[a]!, _positions[b]!, _ticks[a], _ticks[b], _generations[a], _generations[b], alpha, center);
        return true;
    }

    /// <summary>Moves every stored position and centre by <paramref name="offsetX"/> (the world origin moved).</summary>
    public void RebaseHorizontally(double offsetX)
    {
        float shift = (float)offsetX;
        for (int s = 0; s < _count; s++)
        {
            int slot = Index(s);
            _centers[slot] += offsetX;
            Vec2[] positions = _positions[slot]!;
            for (int i = 0; i < positions.Length; i++)
            {
                positions[i].X += shift;
            }
        }
    }

    /// <summary>Forgets every sample; with <paramref name="releaseBuffers"/> also drops the position arrays.</summary>
    public void Reset(bool releaseBuffers)
    {
        Restart();
        if (releaseBuffers)
        {
            Array.Clear(_positions);
            _pointCount = 0;
        }
    }

    private void Restart()
    {
        _first = 0;
        _count = 0;
    }

    private static bool TryResolveCenterX(ReadOnlySpan<ShipRenderVertex> vertices, out double center)
    {
        float min = float.PositiveInfinity, max = float.NegativeInfinity;
        for (int i = 0; i < vertices.Length; i++)
        {
            float x = vertices[i].X;
            if (!float.IsFinite(x) || !float.IsFinite(vertices[i].Y))
            {
                center = 0;
                return false;
            }
            min = Math.Min(min, x);
            max = Math.Max(max, x);
        }
        center = ((double)min + max) / 2;
        return double.IsFinite(center);
    }

    private int Index(int i) => (_first + i) % Capacity;

    /// <summary>
    /// A pose on the delayed timeline: blend <see cref="Previous"/> to <see cref="Current"/> by <see cref="Alpha"/>.
    /// The arrays belong to the timeline and hold until the next capture. <see cref="LinearCenterX"/> is the blended
    /// hull centre.
    /// </summary>
    public readonly record struct Evaluation(Vec2[] Previous, Vec2[] Current, ulong PreviousTick, ulong CurrentTick,
        ulong PreviousGeneration, ulong CurrentGeneration, float Alpha, double LinearCenterX);
}
