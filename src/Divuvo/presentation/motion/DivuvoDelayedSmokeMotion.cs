using static Divuvo.Native.NativeApi;

namespace Divuvo.Presentation;

/// <summary>
/// The smoke of the last few publications, kept so that smoke can be shown with the ship when the ship is drawn
/// a little behind the newest tick: an evaluation pairs the puffs of two kept ticks, each matched puff gliding
/// from its earlier place and each new puff fading in from the blend at which it appeared.
/// </summary>
public sealed class DivuvoDelayedSmokeMotion
{
    public const int KeptTicks = 16;

    /// <summary>Puffs each kept tick has room for once smoke first outgrows the starting slots: the simulation's whole
    /// smoke pool, so the ring is sized once instead of doubling slot by slot as a volcano's smoke builds up (a library
    /// that publishes more grows it further by doubling).</summary>
    public const int WorkingPuffs = 4096;

    public readonly record struct Record(GenericTextureRenderSpec Previous, GenericTextureRenderSpec Current, DivuvoDelayedSmokeKind Kind,
        float BirthPhase, int Anchor);

    private readonly ulong[] _ticks = new ulong[KeptTicks];
    private readonly bool[] _held = new bool[KeptTicks];
    private readonly GenericTextureRenderSpec[][] _specs = new GenericTextureRenderSpec[KeptTicks][];
    private readonly int[] _counts = new int[KeptTicks];
    private int _next;
    private readonly Dictionary<(uint Seed, uint Group, uint Ship), int> _previousIndex = new(1024);
    private Record[] _records = new Record[256];
    private GenericTextureRenderSpec[] _current = new GenericTextureRenderSpec[256];

    public DivuvoDelayedSmokeMotion()
    {
        for (int i = 0; i < KeptTicks; i++)
        {
            _specs[i] = new GenericTextureRenderSpec[64];
        }
    }

    /// <summary>Records of the last successful evaluation.</summary>
    public int EvaluatedCount { get; private set; }

    /// <summary>Puffs of the last evaluation's earlier tick that shared their key with another (only the first of
    /// them can be paired).</summary>
    public int AmbiguousCount { get; private set; }

    public Record EvaluatedRecord(int index) =>
        (uint)index < (uint)EvaluatedCount ? _records[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>The current spec of every evaluated record, in order (what the budget counts).</summary>
    public ReadOnlySpan<GenericTextureRenderSpec> EvaluatedCurrent => _current.AsSpan(0, EvaluatedCount);

    /// <summary>Keeps the smoke of tick <paramref name="tick"/>; a new generation (another session or ship) drops
    /// what was kept. False when that tick is kept already.</summary>
    public bool Capture(ulong tick, ReadOnlySpan<GenericTextureRenderSpec> specs, bool sameGeneration)
    {
        if (!sameGeneration)
        {
            Array.Clear(_held);
            EvaluatedCount = 0;
        }
        if (Find(tick) >= 0)
        {
            return false;
        }
        int slot = _next;
        _next = (_next + 1) % KeptTicks;
        int n = 0;
        foreach (ref readonly GenericTextureRenderSpec spec in specs)
        {
            n += DivuvoSmokeMotion.IsSmoke(spec) ? 1 : 0;
        }
        if (_specs[slot].Length < n)
        {
            GrowTo(Math.Max(n, Math.Max(WorkingPuffs, 2 * _specs[slot].Length)));
        }
        int k = 0;
        foreach (ref readonly GenericTextureRenderSpec spec in specs)
        {
            if (DivuvoSmokeMotion.IsSmoke(spec))
            {
                _specs[slot][k++] = spec;
            }
        }
        _ticks[slot] = tick;
        _counts[slot] = k;
        _held[slot] = true;
        return true;
    }

    // PERF: every slot, the evaluation's records and its index grow together, so a rising puff count costs one
    // growth of the whole ring rather than sixteen, each at its own moment; the kept ticks keep their puffs.
    private void GrowTo(int puffs)
    {
        for (int i = 0; i < KeptTicks; i++)
        {
            if (_specs[i].Length < puffs)
            {
                Array.Resize(ref _specs[i], puffs);
            }
        }
        if (_records.Length < puffs)
        {
            _records = new Record[puffs];
            _current = new GenericTextureRenderSpec[puffs];
        }
        _previousIndex.EnsureCapacity(puffs);
    }

    /// <summary>
    /// Pairs the smoke of <paramref name="previousTick"/> with that of <paramref name="currentTick"/> at blend
    /// <paramref name="alpha"/>; false (and nothing evaluated) when either tick is no longer kept.
    /// </summary>
    public bool TryEvaluate(ulong previousTick, ulong currentTick, float alpha)
    {
        EvaluatedCount = 0;
        AmbiguousCount = 0;
        int before = Find(previousTick), now = Find(currentTick);
        if (before < 0 || now < 0)
        {
            return false;
        }
        int n = _counts[now];
        if (_records.Length < n)
        {
            GrowTo(Math.Max(n, 2 * _records.Length));
        }
        _previousIndex.Clear();
        bool snapped = previousTick == currentTick;
        if (!snapped)
        {
            for (int i = 0; i < _counts[before]; i++)
            {
                AmbiguousCount += _previousIndex.TryAdd(KeyOf(_specs[before][i]), i) ? 0 : 1;
            }
        }
        float phase = float.IsFinite(alpha) ? Math.Clamp(alpha, 0f, 1f) : 1f;
        for (int i = 0; i < n; i++)
        {
            GenericTextureRenderSpec current = _specs[now][i];
            Record record;
            if (snapped)
            {
                record = new Record(current, current, DivuvoDelayedSmokeKind.Snapped, 0f, -1);
            }
            else if (_previousIndex.TryGetValue(KeyOf(current), out int p) && _specs[before][p].SourceOrdinal == current.SourceOrdinal)
            {
                record = new Record(_specs[before][p], current, DivuvoDelayedSmokeKind.Matched, 0f, -1);
            }
            else
            {
                record = new Record(current, current, DivuvoDelayedSmokeKind.Born, phase, -1);
            }
            _records[i] = record;
            _current[i] = current;
        }
        EvaluatedCount = n;
        return true;
    }

    /// <summary>Shifts every kept puff by a world recentring.</summary>
    public void RebaseHorizontally(float offsetX)
    {
        for (int s = 0; s < KeptTicks; s++)
        {
            for (int i = 0; i < _counts[s]; i++)
            {
                _specs[s][i].PositionX += offsetX;
            }
        }
        for (int i = 0; i < EvaluatedCount; i++)
        {
            Record r = _records[i];
            GenericTextureRenderSpec previous = r.Previous, current = r.Current;
            previous.PositionX += offsetX;
            current.PositionX += offsetX;
            _records[i] = r with { Previous = previous, Current = current };
            _current[i] = current;
        }
    }

    public void Reset()
    {
        Array.Clear(_held);
        EvaluatedCount = 0;
    }

    private int Find(ulong tick)
    {
        for (int i = 0; i < KeptTicks; i++)
        {
            if (_held[i] && _ticks[i] == tick)
            {
                return i;
            }
        }
        return -1;
    }

    private static (uint, uint, uint) KeyOf(in GenericTextureRenderSpec spec) =>
        (BitConverter.SingleToUInt32Bits(spec.VariantSeed), spec.TextureGroup, spec.ShipId);
}
