using static Divuvo.Native.NativeApi;

namespace Divuvo.Presentation;

/// <summary>
/// Matches the smoke sprites of one publication with those of the one before, so a puff is drawn gliding between
/// the place it was shown at when the publication came and its new one instead of jumping at 64 Hz. A puff is the
/// same puff when its variant seed, texture group and ship agree (and, when asked, its source ordinal); a key that
/// occurs twice in one publication matches nothing. A small puff with no match is born on the hull point under it
/// and rides the ship from nothing, growing and fading in.
/// </summary>
public sealed class DivuvoSmokeMotion
{
    public const int Capacity = 4096;
    public const int AnchorCapacity = 64;
    public const int MaximumNewAnchorScansPerPublication = 2;
    public const float MaximumBirthScale = 0.08f;
    public const float MaximumAnchorDistanceSquared = 0.64f;
    public const float MinimumAnchorSeparationSquared = 0.0625f;

    private Record[] _records = new Record[Capacity];
    private Record[] _scratch = new Record[Capacity];
    private Dictionary<ulong, int> _indices = new(Capacity);
    private Dictionary<ulong, int> _scratchIndices = new(Capacity);
    private readonly Anchor[] _anchors = new Anchor[AnchorCapacity];
    private int _anchorCount;
    private int _anchorScans;

    /// <summary>Session and completed tick of the last capture, kept by whoever captures.</summary>
    public ulong SessionId { get; set; }

    public ulong Tick { get; set; }

    /// <summary>Records of the last capture and what became of them.</summary>
    public int Count { get; private set; }

    public int MatchedCount { get; private set; }

    public int NewbornAnchorCount { get; private set; }

    public int AmbiguousCount { get; private set; }

    public ulong CaptureCount { get; private set; }

    public ulong TotalNewbornAnchors { get; private set; }

    /// <summary>Smoke and steam puffs whose frame follows their variant seed.</summary>
    public static bool IsSmoke(in GenericTextureRenderSpec spec) =>
        spec.TextureGroup is 14 or 15 && spec.SourceMode == (uint)GenericTextureSourceMode.VariantSeed;

    /// <summary>Seed bits, group from bit 32, ship from bit 40 (groups 14 and 15 keep the three apart).</summary>
    public static ulong Key(in GenericTextureRenderSpec spec) =>
        BitConverter.SingleToUInt32Bits(spec.VariantSeed) | ((ulong)spec.TextureGroup << 32) | ((ulong)spec.ShipId << 40);

    /// <summary>Takes a new publication. <paramref name="blend"/>: it follows the one before, whose puffs were on
    /// screen at <paramref name="previousAlpha"/> of their glide when it came; the hulls give a newborn puff the
    /// motion of the point it is born on.</summary>
    public void Capture(ReadOnlySpan<GenericTextureRenderSpec> source, int count, bool blend, float previousAlpha,
        ReadOnlySpan<Vec2> previousPrimary, ReadOnlySpan<ShipRenderVertex> primary, ReadOnlySpan<Vec2> previousSecondary,
        ReadOnlySpan<ShipRenderVertex> secondary)
    {
        if (!blend)
        {
            Reset();
        }

        _scratchIndices.Clear();
        _anchorScans = 0;
        MatchedCount = NewbornAnchorCount = AmbiguousCount = 0;
        int stored = 0;
        foreach (ref readonly GenericTextureRenderSpec spec in source[..count])
        {
            if (!IsSmoke(spec))
            {
                continue;
            }

            ulong key = Key(spec);
            if (_scratchIndices.TryGetValue(key, out _))
            {
                _scratchIndices[key] = -1;
                AmbiguousCount++;
            }
            else if (stored < Capacity)
            {
                _scratchIndices[key] = stored;
            }

            if (stored < Capacity)
            {
                _scratch[stored++] = new Record { Previous = spec, Current = spec };
            }
        }

        for (int i = 0; blend && i < stored; i++)
        {
            ref Record record = ref _scratch[i];
            ulong key = Key(record.Current);
            if (_scratchIndices[key] == -1)
            {
                continue;
            }

            if (_indices.TryGetValue(key, out int j) && j >= 0)
            {
                record.Previous = Resolve(_records[j].Previous, _records[j].Current, previousAlpha);
                CarryIdentity(ref record.Previous, record.Current);
                MatchedCount++;
            }
            else if (record.Current.Scale <= MaximumBirthScale)
            {
                bool primaryShip = record.Current.ShipId == 0;
                ReadOnlySpan<ShipRenderVertex> hull = primaryShip ? primary : secondary;
                ReadOnlySpan<Vec2> before = primaryShip ? previousPrimary : previousSecondary;
                if (TryFindBirthAnchor(record.Current, hull, before, out int p))
                {
                    GenericTextureRenderSpec born = record.Current;
                    born.PositionX += before[p].X - hull[p].X;
                    born.PositionY += before[p].Y - hull[p].Y;
                    born.Scale = 0f;
                    born.Alpha = 0f;
                    record.Previous = born;
                    NewbornAnchorCount++;
                    TotalNewbornAnchors++;
                }
            }
        }

        (_records, _scratch) = (_scratch, _records);
        (_indices, _scratchIndices) = (_scratchIndices, _indices);
        Count = stored;
        CaptureCount++;
    }

    // The state on screen is the old puff's, but it is the same sprite as the new one in everything else.
    private static void CarryIdentity(ref GenericTextureRenderSpec previous, in GenericTextureRenderSpec current)
    {
        GenericTextureRenderSpec on = previous;
        previous = current;
        previous.PositionX = on.PositionX;
        previous.PositionY = on.PositionY;
        previous.Scale = on.Scale;
        previous.TurnRad = on.TurnRad;
        previous.Alpha = on.Alpha;
    }

    private bool TryFindBirthAnchor(in GenericTextureRenderSpec smoke, ReadOnlySpan<ShipRenderVertex> hull, ReadOnlySpan<Vec2> previous, out int point)
    {
        point = -1;
        if (hull.IsEmpty || hull.Length != previous.Length)
        {
            return false;
        }

        float best = MaximumAnchorDistanceSquared, second = float.PositiveInfinity;
        for (int a = 0; a < _anchorCount; a++)
        {
            if (_anchors[a].Ship == smoke.ShipId && (uint)_anchors[a].Point < (uint)hull.Length)
            {
                ConsiderAnchor(smoke, hull, _anchors[a].Point, ref best, ref second, ref point);
            }
        }

        if (_anchorCount > 0 && point >= 0)
        {
            return second - best >= MinimumAnchorSeparationSquared;
        }

        if (_anchorCount >= AnchorCapacity || _anchorScans >= MaximumNewAnchorScansPerPublication)
        {
            return false;
        }

        _anchorScans++;
        for (int c = 0; c < hull.Length; c++)
        {
            ConsiderAnchor(smoke, hull, c, ref best, ref second, ref point);
        }

        if (point < 0 || second - best < MinimumAnchorSeparationSquared)
        {
            point = -1;
            return false;
        }

        _anchors[_anchorCount++] = new Anchor(smoke.ShipId, point);
        return true;
    }

    private static void ConsiderAnchor(in GenericTextureRenderSpec smoke, ReadOnlySpan<ShipRenderVertex> hull, int c, ref float best, ref float second,
        ref int point)
    {
        ref readonly ShipRenderVertex v = ref hull[c];
        if (v.PlaneId != smoke.PlaneId)
        {
            return;
        }

        float dx = v.X - smoke.PositionX, dy = v.Y - smoke.PositionY;
        float d = dx * dx + dy * dy;
        if (d < best)
        {
            second = best;
            best = d;
            point = c;
        }
        else
        {
            second = MathF.Min(second, d);
        }
    }

    /// <summary>The same puff as it was shown when this publication came, or <paramref name="spec"/> itself when it
    /// is new, ambiguous or now comes from another source.</summary>
    public GenericTextureRenderSpec Previous(in GenericTextureRenderSpec spec) =>
        IsSmoke(spec) && _indices.TryGetValue(Key(spec), out int i) && i >= 0 && i < Count && _records[i].Current.SourceOrdinal == spec.SourceOrdinal
            ? _records[i].Previous
            : spec;

    /// <summary>The current sprite with its place, size, alpha and turn taken <paramref name="alpha"/> of the way
    /// from the previous one (turns are not wrapped).</summary>
    public static GenericTextureRenderSpec Resolve(in GenericTextureRenderSpec previous, in GenericTextureRenderSpec current, float alpha)
    {
        GenericTextureRenderSpec r = current;
        r.PositionX = previous.PositionX + (current.PositionX - previous.PositionX) * alpha;
        r.PositionY = previous.PositionY + (current.PositionY - previous.PositionY) * alpha;
        r.Scale = previous.Scale + (current.Scale - previous.Scale) * alpha;
        r.Alpha = previous.Alpha + (current.Alpha - previous.Alpha) * alpha;
        r.TurnRad = previous.TurnRad + (current.TurnRad - previous.TurnRad) * alpha;
        return r;
    }

    /// <summary>Shifts both states of every kept puff by a world recentring.</summary>
    public void RebaseHorizontally(float offsetX)
    {
        if (!float.IsFinite(offsetX))
        {
            throw new ArgumentOutOfRangeException(nameof(offsetX), offsetX, "A smoke rebase needs a finite offset");
        }

        if (offsetX == 0f)
        {
            return;
        }

        for (int i = 0; i < Count; i++)
        {
            _records[i].Previous.PositionX += offsetX;
            _records[i].Current.PositionX += offsetX;
        }
    }

    /// <summary>Forgets every puff and birth anchor (the running totals stay).</summary>
    public void Reset()
    {
        _indices.Clear();
        _scratchIndices.Clear();
        _anchorCount = 0;
        Count = MatchedCount = NewbornAnchorCount = AmbiguousCount = 0;
        SessionId = Tick = 0;
    }

    private struct Record
    {
        public GenericTextureRenderSpec Previous;
        public GenericTextureRenderSpec Current;
    }

    private readonly record struct Anchor(uint Ship, int Point);
}
