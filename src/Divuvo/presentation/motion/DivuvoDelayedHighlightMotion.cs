using static Divuvo.Native.NativeApi;

namespace Divuvo.Presentation;

/// <summary>
/// The highlight marks of the last publications, by tick, so the marks can be drawn on the same late pair of ticks
/// as the delayed hull and stay glued to it. Each mark of the later tick blends from its partner of the earlier one
/// (same ship, mode, source and plane); a mark without a partner is drawn where it is. Buffers are reused: steady
/// frames allocate nothing.
/// </summary>
public sealed class DivuvoDelayedHighlightMotion
{
    /// <summary>Samples kept, as many as the delayed pose keeps.</summary>
    public const int Capacity = DivuvoDelayedPoseMotion.Capacity;

    /// <summary>Largest tick distance between the two ends of an evaluated pair.</summary>
    public const ulong MaximumPairSpan = 8;

    private readonly ulong[] _ticks = new ulong[Capacity];
    private readonly ulong[] _hashes = new ulong[Capacity];
    private readonly int[] _counts = new int[Capacity];
    private readonly HighlightRenderSpec[]?[] _specs = new HighlightRenderSpec[Capacity][];
    private HighlightRenderSpec[] _evaluated = [];
    private int[] _partners = [];
    private bool[] _taken = [];
    private int _first;
    private int _count;

    public bool HasSample => _count > 0;

    /// <summary>Tick of the newest sample (0 without one).</summary>
    public ulong LatestTick => _count > 0 ? _ticks[Index(_count - 1)] : 0;

    /// <summary>Marks of the last successful <see cref="TryEvaluate"/> (0 after a failure).</summary>
    public int EvaluatedCount { get; private set; }

    public ReadOnlySpan<HighlightRenderSpec> EvaluatedValues => _evaluated.AsSpan(0, EvaluatedCount);

    /// <summary>Index of the earlier tick's mark that evaluated mark <paramref name="index"/> blended from, or -1.</summary>
    public int EvaluatedPartner(int index) => (uint)index < (uint)EvaluatedCount ? _partners[index] : -1;

    /// <summary>
    /// Stores the first <paramref name="count"/> marks of <paramref name="specs"/> for <paramref name="tick"/>. Without
    /// <paramref name="continuous"/>, or for a tick that does not advance, the earlier samples are dropped first.
    /// </summary>
    public bool Capture(ulong tick, ReadOnlySpan<HighlightRenderSpec> specs, int count, ulong hash, bool continuous)
    {
        count = Math.Clamp(count, 0, specs.Length);
        if (!continuous || (_count > 0 && tick <= LatestTick))
        {
            _first = 0;
            _count = 0;
        }
        if (_count == Capacity)
        {
            _first = (_first + 1) % Capacity;
            _count--;
        }
        Store(Index(_count), tick, specs, count, hash);
        _count++;
        return true;
    }

    /// <summary>Replaces the newest sample's marks (the same publication shown again with fresher marks).</summary>
    public void RefreshLatest(ulong tick, ReadOnlySpan<HighlightRenderSpec> specs, int count, ulong hash)
    {
        if (_count == 0)
        {
            return;
        }
        Store(Index(_count - 1), tick, specs, Math.Clamp(count, 0, specs.Length), hash);
    }

    /// <summary>The marks stored for <paramref name="tick"/>.</summary>
    public bool TryGetSnapshot(ulong tick, out ReadOnlySpan<HighlightRenderSpec> specs, out int count)
    {
        int slot = Find(tick);
        if (slot < 0)
        {
            specs = [];
            count = 0;
            return false;
        }
        count = _counts[slot];
        specs = _specs[slot].AsSpan(0, count);
        return true;
    }

    /// <summary>
    /// Blends the marks of <paramref name="currentTick"/> from their partners of <paramref name="previousTick"/> by
    /// <paramref name="alpha"/> and shifts the primary ship's marks by <paramref name="primaryOffsetX"/>; false (and no
    /// marks) when either tick is missing or the pair spans more than <see cref="MaximumPairSpan"/> ticks.
    /// </summary>
    public bool TryEvaluate(ulong previousTick, ulong currentTick, float alpha, float primaryOffsetX)
    {
        EvaluatedCount = 0;
        int a = Find(previousTick), b = Find(currentTick);
        if (a < 0 || b < 0 || currentTick < previousTick || currentTick - previousTick > MaximumPairSpan)
        {
            return false;
        }
        alpha = float.IsFinite(alpha) ? Math.Clamp(alpha, 0f, 1f) : 1f;
        float shift = float.IsFinite(primaryOffsetX) ? primaryOffsetX : 0f;
        HighlightRenderSpec[] previous = _specs[a]!, current = _specs[b]!;
        int previousCount = _counts[a], count = _counts[b];
        EnsureEvaluationRoom(Math.Max(count, previousCount));
        Array.Clear(_taken, 0, previousCount);
        for (int i = 0; i < count; i++)
        {
            int partner = FindPartner(previous, previousCount, current[i], i);
            HighlightRenderSpec value = partner >= 0
                ? DivuvoHighlightPresentation.ResolveInterpolatedHighlight(previous[partner], current[i], alpha)
                : current[i];
            if (value.ShipId == 0)
            {
                value.CenterX += shift;
            }
            _evaluated[i] = value;
            _partners[i] = partner;
        }
        EvaluatedCount = count;
        return true;
    }

    /// <summary>Moves every stored mark by <paramref name="offsetX"/> (the world origin moved).</summary>
    public void RebaseHorizontally(float offsetX)
    {
        for (int s = 0; s < _count; s++)
        {
            int slot = Index(s);
            HighlightRenderSpec[] specs = _specs[slot]!;
            for (int i = 0; i < _counts[slot]; i++)
            {
                specs[i].CenterX += offsetX;
            }
        }
    }

    /// <summary>Forgets every sample; with <paramref name="releaseBuffers"/> also drops the arrays.</summary>
    public void Reset(bool releaseBuffers)
    {
        _first = 0;
        _count = 0;
        EvaluatedCount = 0;
        if (releaseBuffers)
        {
            Array.Clear(_specs);
            _evaluated = [];
            _partners = [];
            _taken = [];
        }
    }

    private void Store(int slot, ulong tick, ReadOnlySpan<HighlightRenderSpec> specs, int count, ulong hash)
    {
        HighlightRenderSpec[]? stored = _specs[slot];
        if (stored is null || stored.Length < count)
        {
            stored = new HighlightRenderSpec[Math.Max(count, 16)];
            _specs[slot] = stored;
        }
        specs[..count].CopyTo(stored);
        _ticks[slot] = tick;
        _hashes[slot] = hash;
        _counts[slot] = count;
    }

    // The partner at the same place in the list is the usual case; otherwise the first unused mark of the same identity.
    private int FindPartner(HighlightRenderSpec[] previous, int previousCount, in HighlightRenderSpec current, int index)
    {
        if (index < previousCount && !_taken[index] && DivuvoHighlightPresentation.HaveMatchingHighlightIdentity(previous[index], current))
        {
            _taken[index] = true;
            return index;
        }
        for (int j = 0; j < previousCount; j++)
        {
            if (!_taken[j] && DivuvoHighlightPresentation.HaveMatchingHighlightIdentity(previous[j], current))
            {
                _taken[j] = true;
                return j;
            }
        }
        return -1;
    }

    private void EnsureEvaluationRoom(int count)
    {
        if (_evaluated.Length < count)
        {
            int size = Math.Max(count, 16);
            _evaluated = new HighlightRenderSpec[size];
            _partners = new int[size];
            _taken = new bool[size];
        }
    }

    private int Find(ulong tick)
    {
        for (int s = _count - 1; s >= 0; s--)
        {
            int slot = Index(s);
            if (_ticks[slot] == tick)
            {
                return slot;
            }
        }
        return -1;
    }

    private int Index(int i) => (_first + i) % Capacity;
}
