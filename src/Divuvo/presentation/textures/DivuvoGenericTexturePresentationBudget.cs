using static Divuvo.Native.NativeApi;

namespace Divuvo.Presentation;

/// <summary>
/// Limits the optional sprites (smoke, steam, splashes) drawn while the device is under load. Sprites are chosen
/// by a stable pseudo-random rank of their identity, and the sprites shown last frame keep their places ahead of
/// any newcomer, so a reduced frame does not make sprites flicker in and out. Ships 0 and 1 only; sprites of any
/// other ship are drawn without a budget.
/// </summary>
public sealed class DivuvoGenericTexturePresentationBudget
{
    public const int MaximumPerShip = 256;

    /// <summary>What makes two sprites the same sprite from frame to frame.</summary>
    public readonly struct Identity(uint seed, uint group, uint mode) : IEquatable<Identity>
    {
        public uint Seed { get; } = seed;
        public uint Group { get; } = group;
        public uint Mode { get; } = mode;

        public static Identity Of(in GenericTextureRenderSpec spec) =>
            new(BitConverter.SingleToUInt32Bits(spec.VariantSeed), spec.TextureGroup, spec.SourceMode);

        public bool Equals(Identity other) => Seed == other.Seed && Group == other.Group && Mode == other.Mode;

        public override bool Equals(object? obj) => obj is Identity other && Equals(other);

        public override int GetHashCode() => unchecked((int)(Seed * 397u ^ Group * 31u ^ Mode));
    }

    /// <summary>How many sprites of one identity a ship may show this frame, and how many it has shown.</summary>
    public struct Admission
    {
        public Identity Key;
        public int Count;
        public int Live;
        public int RetainedToSkip;
        public int Seen;
    }

    /// <summary>A sprite offered for a place; the smaller candidate is preferred.</summary>
    public readonly struct Candidate(Identity key, ulong rank) : IComparable<Candidate>
    {
        public Identity Key { get; } = key;
        public ulong Rank { get; } = rank;

        public static Candidate Of(Identity key, uint ship) => new(key, RankOf(key, ship));

        /// <summary>The stable rank of an identity on a ship: a SplitMix64 mix of seed and group against ship and mode.</summary>
        public static ulong RankOf(Identity key, uint ship)
        {
            ulong z = Scramble(key.Seed | (ulong)key.Group << 32) ^ Scramble(ship | (ulong)key.Mode << 32);
            return z ^ (z >> 31);
        }

        /// <summary>The SplitMix64 finaliser of one value.</summary>
        public static ulong Mix(ulong value)
        {
            ulong z = Scramble(value);
            return z ^ (z >> 31);
        }

        private static ulong Scramble(ulong v)
        {
            unchecked
            {
                v += 0x9e3779b97f4a7c15UL;
                v = (v ^ (v >> 30)) * 0xbf58476d1ce4e5b9UL;
                return (v ^ (v >> 27)) * 0x94d049bb133111ebUL;
            }
        }

        public int CompareTo(Candidate other)
        {
            int c = Rank.CompareTo(other.Rank);
            if (c == 0)
            {
                c = Key.Seed.CompareTo(other.Key.Seed);
            }

            if (c == 0)
            {
                c = Key.Group.CompareTo(other.Key.Group);
            }

            if (c == 0)
            {
                c = Key.Mode.CompareTo(other.Key.Mode);
            }

            return c;
        }
    }

    private readonly int[] _source = new int[2];
    private readonly int[] _target = new int[2];
    private readonly Dictionary<Identity, int>[] _selected = [new(MaximumPerShip), new(MaximumPerShip)];
    private readonly int[] _selectedCount = new int[2];
    private readonly Admission[] _admissions = new Admission[2 * MaximumPerShip];
    private readonly Candidate[] _retained = new Candidate[2 * MaximumPerShip];
    private readonly int[] _retainedCount = new int[2];
    private readonly Candidate[] _vacancies = new Candidate[2 * MaximumPerShip];
    private readonly int[] _vacancyCount = new int[2];
    private readonly int[] _vacancyTarget = new int[2];
    private int _level;

    public int Level => _level;

    /// <summary>Optional sprites counted, presented and kept from the last frame in this frame.</summary>
    public int PreparedOptionalCount { get; private set; }

    public int AdmittedOptionalCount { get; private set; }

    public int RetainedOptionalCount { get; private set; }

    /// <summary>Sprites ship <paramref name="ship"/> may show this frame.</summary>
    public int TargetOf(int ship) => _target[ship];

    /// <summary>Optional sprites of ship <paramref name="ship"/> this frame.</summary>
    public int SourceOf(int ship) => _source[ship];

    /// <summary>Whether a sprite of this identity is admitted for its ship this frame.</summary>
    public bool IsAdmitted(in GenericTextureRenderSpec spec) => spec.ShipId <= 1 && _selected[spec.ShipId].ContainsKey(Identity.Of(spec));

    /// <summary>Smoke, steam and splash sprites of passing effects: the sprites a loaded device may leave out.</summary>
    public static bool IsOptionalGenericTexture(in GenericTextureRenderSpec spec) =>
        (spec.Flags & 7u) == 1u && spec.TextureGroup is 4 or 13 or 14 or 15;

    /// <summary>Optional sprites both ships may show at a visual budget level (unbounded below 1).</summary>
    public static int GenericTransientCountBudget(int level) => level < 1 ? int.MaxValue : level == 1 ? 256 : 128;

    /// <summary>
    /// Splits <paramref name="presentationCount"/> places between two ships in proportion to their sources, each
    /// ship with sources keeping at least one.
    /// </summary>
    public static (int Ship0, int Ship1) ResolveTwoShipPresentationCounts(int ship0SourceCount, int ship1SourceCount, int presentationCount)
    {
        if (ship0SourceCount < 0 || ship1SourceCount < 0 || presentationCount < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(presentationCount), "Presentation counts must not be negative.");
        }
        long sum = checked((long)ship0SourceCount + ship1SourceCount);
        if (sum > int.MaxValue)
        {
            throw new OverflowException("Two-ship source count exceeds the 32-bit range.");
        }
        if (sum == presentationCount)
        {
            return (ship0SourceCount, ship1SourceCount);
        }
        if (sum < presentationCount)
        {
            throw new ArgumentOutOfRangeException(nameof(presentationCount), "Fewer sources than places to present.");
        }
        if (ship0SourceCount == 0)
        {
            return (0, presentationCount);
        }
        if (ship1SourceCount == 0)
        {
            return (presentationCount, 0);
        }
        if (presentationCount < 2)
        {
            throw new ArgumentOutOfRangeException(nameof(presentationCount), "Two ships with sources need at least two places.");
        }
        int ship0 = (int)Math.Clamp(ship0SourceCount * (long)presentationCount / sum, 1, presentationCount - 1);
        return (ship0, presentationCount - ship0);
    }

    /// <summary>
    /// Chooses this frame's optional sprites of <paramref name="textures"/> and, when <paramref name="useDelayedSmoke"/>,
    /// of <paramref name="delayedSmoke"/> (the delayed buffer's current specs, which replace the live smoke).
    /// </summary>
    public void Prepare(ReadOnlySpan<GenericTextureRenderSpec> textures, ReadOnlySpan<GenericTextureRenderSpec> delayedSmoke,
        bool useDelayedSmoke, int level)
    {
        _level = level;
        AdmittedOptionalCount = RetainedOptionalCount = 0;
        for (int s = 0; s < 2; s++)
        {
            _source[s] = _retainedCount[s] = _vacancyCount[s] = 0;
            for (int slot = s * MaximumPerShip, end = slot + _selectedCount[s]; slot < end; slot++)
            {
                _admissions[slot].Live = _admissions[slot].RetainedToSkip = 0;
            }
        }
        if (!useDelayedSmoke)
        {
            delayedSmoke = [];
        }
        for (int i = 0; i < textures.Length; i++)
        {
            if (!(useDelayedSmoke && DivuvoSmokeMotion.IsSmoke(textures[i])))
            {
                Count(textures[i]);
            }
        }
        for (int i = 0; i < delayedSmoke.Length; i++)
        {
            Count(delayedSmoke[i]);
        }
        PreparedOptionalCount = _source[0] + _source[1];
        if (level < 1)
        {
            ClearAdmissions();
            _target[0] = _source[0];
            _target[1] = _source[1];
            return;
        }
        int total = Math.Min(_source[0] + _source[1], GenericTransientCountBudget(level));
        (_target[0], _target[1]) = ResolveTwoShipPresentationCounts(_source[0], _source[1], total);
        for (int s = 0; s < 2; s++)
        {
            int capacity = _target[s];
            for (int slot = s * MaximumPerShip, end = slot + _selectedCount[s]; slot < end; slot++)
            {
                ref Admission a = ref _admissions[slot];
                var candidate = Candidate.Of(a.Key, (uint)s);
                for (int k = Math.Min(a.Count, a.Live); k > 0; k--)
                {
                    Offer(_retained, s, ref _retainedCount[s], capacity, candidate);
                }
            }
            _vacancyTarget[s] = capacity - _retainedCount[s];
            RetainedOptionalCount += _retainedCount[s];
            for (int k = 0; k < _retainedCount[s]; k++)
            {
                _admissions[_selected[s][_retained[s * MaximumPerShip + k].Key]].RetainedToSkip++;
            }
        }
        for (int i = 0; i < textures.Length; i++)
        {
            if (!(useDelayedSmoke && DivuvoSmokeMotion.IsSmoke(textures[i])))
            {
                OfferVacancy(textures[i]);
            }
        }
        for (int i = 0; i < delayedSmoke.Length; i++)
        {
            OfferVacancy(delayedSmoke[i]);
        }
        ClearAdmissions();
        for (int s = 0; s < 2; s++)
        {
            for (int k = 0; k < _retainedCount[s]; k++)
            {
                Admit(s, _retained[s * MaximumPerShip + k].Key);
            }
            for (int k = 0; k < _vacancyCount[s]; k++)
            {
                Admit(s, _vacancies[s * MaximumPerShip + k].Key);
            }
        }
    }

    /// <summary>Whether to draw <paramref name="spec"/> this frame; call once per sprite, in stream order.</summary>
    public bool ShouldPresent(in GenericTextureRenderSpec spec, bool replacedByDelayedSmoke)
    {
        if (IsReplacedSmoke(spec, replacedByDelayedSmoke))
        {
            return false;
        }
        if (!IsOptionalGenericTexture(spec) || spec.ShipId > 1)
        {
            return true;
        }
        if (_level >= 1)
        {
            if (!_selected[spec.ShipId].TryGetValue(Identity.Of(spec), out int slot) || _admissions[slot].Seen >= _admissions[slot].Count)
            {
                return false;
            }
            _admissions[slot].Seen++;
        }
        AdmittedOptionalCount++;
        return true;
    }

    /// <summary>A live smoke sprite that the delayed smoke buffer draws instead.</summary>
    public static bool IsReplacedSmoke(in GenericTextureRenderSpec spec, bool replacedByDelayedSmoke) =>
        replacedByDelayedSmoke && DivuvoSmokeMotion.IsSmoke(spec);

    private void Count(in GenericTextureRenderSpec spec)
    {
        if (!IsOptionalGenericTexture(spec) || spec.ShipId > 1)
        {
            return;
        }
        int s = (int)spec.ShipId;
        _source[s]++;
        if (_selected[s].TryGetValue(Identity.Of(spec), out int slot))
        {
            _admissions[slot].Live++;
        }
    }

    private void OfferVacancy(in GenericTextureRenderSpec spec)
    {
        if (!IsOptionalGenericTexture(spec) || spec.ShipId > 1 || _vacancyTarget[spec.ShipId] <= 0)
        {
            return;
        }
        int s = (int)spec.ShipId;
        var key = Identity.Of(spec);
        if (_selected[s].TryGetValue(key, out int slot) && _admissions[slot].RetainedToSkip > 0)
        {
            _admissions[slot].RetainedToSkip--;
            return;
        }
        Offer(_vacancies, s, ref _vacancyCount[s], _vacancyTarget[s], Candidate.Of(key, (uint)s));
    }

    private void ClearAdmissions()
    {
        for (int s = 0; s < 2; s++)
        {
            _selected[s].Clear();
            _selectedCount[s] = 0;
        }
    }

    private void Admit(int s, Identity key)
    {
        if (_selected[s].TryGetValue(key, out int slot))
        {
            _admissions[slot].Count++;
            return;
        }
        slot = s * MaximumPerShip + _selectedCount[s]++;
        _admissions[slot] = new Admission { Key = key, Count = 1 };
        _selected[s][key] = slot;
    }

    // A max-heap of the ship's part of the array: it keeps the capacity smallest candidates offered.
    private static void Offer(Candidate[] heap, int ship, ref int count, int capacity, Candidate candidate)
    {
        if (capacity <= 0)
        {
            return;
        }
        int b = ship * MaximumPerShip;
        if (count < capacity)
        {
            int i = count++;
            heap[b + i] = candidate;
            while (i > 0)
            {
                int parent = (i - 1) / 2;
                if (heap[b + parent].CompareTo(heap[b + i]) >= 0)
                {
                    break;
                }
                (heap[b + parent], heap[b + i]) = (heap[b + i], heap[b + parent]);
                i = parent;
            }
            return;
        }
        if (candidate.CompareTo(heap[b]) >= 0)
        {
            return;
        }
        heap[b] = candidate;
        for (int i = 0; ;)
        {
            int left = 2 * i + 1, right = left + 1, largest = i;
            if (left < count && heap[b + left].CompareTo(heap[b + largest]) > 0)
            {
                largest = left;
            }
            if (right < count && heap[b + right].CompareTo(heap[b + largest]) > 0)
            {
                largest = right;
            }
            if (largest == i)
            {
                break;
            }
            (heap[b + largest], heap[b + i]) = (heap[b + i], heap[b + largest]);
            i = largest;
        }
    }
}
