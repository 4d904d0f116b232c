using static Divuvo.Native.NativeApi;

namespace Divuvo.Presentation;

/// <summary>
/// The clouds of the last two captured cloud sets, paired by cloud id, so each cloud can be drawn between where it
/// was and where it is, even when a new set arrives halfway through an interpolation: the new pair then starts from
/// where the cloud was being shown. A cloud whose id is not unique is drawn where it is, without blending. Two fixed
/// arrays of <see cref="Capacity"/> records are swapped on every capture, so steady captures allocate nothing.
/// </summary>
public sealed class DivuvoCloudMotion
{
    /// <summary>Most clouds a set may hold.</summary>
    public const int Capacity = 52;

    /// <summary>Half the sky's width and the width itself, in sky units: the sky wraps at ±1.5.</summary>
    public const float SkyHalfSpan = 1.5f;

    public const float SkySpan = 3f;

    /// <summary>One cloud's two endpoints.</summary>
    public struct Record
    {
        public CloudRenderSpec Previous;
        public CloudRenderSpec Current;
    }

    private Record[] _records = [];
    private Record[] _scratch = [];

    /// <summary>Records valid from the last capture, in the order of the captured list.</summary>
    public int Count { get; private set; }

    /// <summary>Clouds of the last capture that continued a unique earlier cloud.</summary>
    public int MatchedCount { get; private set; }

    /// <summary>Clouds of the last capture whose id was not unique (drawn unblended).</summary>
    public int AmbiguousCount { get; private set; }

    /// <summary>Captures since creation; a reset keeps the count.</summary>
    public ulong CaptureCount { get; private set; }

    /// <summary>Forgets every cloud; <paramref name="releaseBuffers"/> also drops the two arrays.</summary>
    public void Reset(bool releaseBuffers)
    {
        Count = 0;
        MatchedCount = 0;
        AmbiguousCount = 0;
        if (releaseBuffers)
        {
            _records = [];
            _scratch = [];
        }
    }

    /// <summary>
    /// Takes the first <paramref name="count"/> clouds of <paramref name="source"/> as the new current set. With
    /// <paramref name="blend"/>, each cloud that continues a unique earlier one starts from where that one stood at
    /// <paramref name="oldAlpha"/>; without it every cloud rests on its current record.
    /// </summary>
    public void Capture(CloudRenderSpec[] source, uint count, float oldAlpha, bool blend)
    {
        ValidateSourceRange(source, count);
        EnsureCapacity();
        MatchedCount = 0;
        AmbiguousCount = 0;
        float alpha = Math.Clamp(oldAlpha, 0f, 1f);
        int n = (int)count;
        for (int i = 0; i < n; i++)
        {
            CloudRenderSpec current = source[i];
            CloudRenderSpec previous = current;
            if (blend)
            {
                int prior = FindUniquePriorIndex(current.CloudId);
                if (!IsUniqueIdentity(source, n, i) || prior == -2)
                {
                    AmbiguousCount++;
                }
                else if (prior >= 0)
                {
                    previous = Resolve(_records[prior].Previous, _records[prior].Current, alpha);
                    MatchedCount++;
                }
            }
            _scratch[i].Previous = previous;
            _scratch[i].Current = current;
        }
        (_records, _scratch) = (_scratch, _records);
        Count = n;
        CaptureCount++;
    }

    /// <summary>Cloud <paramref name="index"/> of the last capture at interpolation factor <paramref name="alpha"/>.</summary>
    public CloudRenderSpec Resolve(int index, float alpha)
    {
        if ((uint)index >= (uint)Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, "No captured cloud at this index");
        }
        return Resolve(_records[index].Previous, _records[index].Current, alpha);
    }

    /// <summary>
    /// The cloud between <paramref name="previous"/> (alpha 0 or less) and <paramref name="current"/> (1 or more): the
    /// current id and frame, across by the short way round the sky's seam, the rest linearly.
    /// </summary>
    public static CloudRenderSpec Resolve(in CloudRenderSpec previous, in CloudRenderSpec current, float alpha)
    {
        if (alpha <= 0f)
        {
            return previous;
        }
        if (alpha >= 1f)
        {
            return current;
        }
        CloudRenderSpec c = current;
        c.CloudX = ResolveCircularX(previous.CloudX, current.CloudX, alpha);
        c.CloudY = Lerp(previous.CloudY, current.CloudY, alpha);
        c.CloudDistance = Lerp(previous.CloudDistance, current.CloudDistance, alpha);
        c.Scale = Lerp(previous.Scale, current.Scale, alpha);
        c.Darkening = Lerp(previous.Darkening, current.Darkening, alpha);
        c.Growth = Lerp(previous.Growth, current.Growth, alpha);
        return c;
    }

    /// <summary>Across between two places in the wrapping sky, the short way: a cloud crossing the seam stays near it.</summary>
    public static float ResolveCircularX(float previous, float current, float alpha)
    {
        float d = current - previous;
        if (d > SkyHalfSpan)
        {
            d -= SkySpan;
        }
        else if (d < -SkyHalfSpan)
        {
            d += SkySpan;
        }
        float x = previous + d * alpha;
        if (x > SkyHalfSpan)
        {
            x -= SkySpan;
        }
        else if (x < -SkyHalfSpan)
        {
            x += SkySpan;
        }
        return x;
    }

    /// <summary>Exact equality of all eight fields.</summary>
    public static bool SameEndpoint(in CloudRenderSpec left, in CloudRenderSpec right) =>
        left.CloudId == right.CloudId && left.AtlasFrameIndex == right.AtlasFrameIndex && left.CloudX == right.CloudX
        && left.CloudY == right.CloudY && left.CloudDistance == right.CloudDistance && left.Scale == right.Scale
        && left.Darkening == right.Darkening && left.Growth == right.Growth;

    /// <summary>True when no other cloud of <paramref name="source"/>[0..<paramref name="count"/>) has the id of the one at <paramref name="candidate"/>.</summary>
    public static bool IsUniqueIdentity(CloudRenderSpec[] source, int count, int candidate)
    {
        if (count < 1)
        {
            return true;
        }
        uint id = source[candidate].CloudId;
        for (int j = 0; j < count; j++)
        {
            if (j != candidate && source[j].CloudId == id)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>The one record whose current cloud has <paramref name="cloudId"/>: -1 for none, -2 for several.</summary>
    public int FindUniquePriorIndex(uint cloudId)
    {
        int found = -1;
        for (int j = 0; j < Count; j++)
        {
            if (_records[j].Current.CloudId == cloudId)
            {
                if (found >= 0)
                {
                    return -2;
                }
                found = j;
            }
        }
        return found;
    }

    /// <summary>Both arrays hold exactly <see cref="Capacity"/> records.</summary>
    public void EnsureCapacity()
    {
        if (_records.Length != Capacity || _scratch.Length != Capacity)
        {
            _records = new Record[Capacity];
            _scratch = new Record[Capacity];
            Count = 0;
        }
    }

    public static void ValidateSourceRange(CloudRenderSpec[] source, uint count)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (count > Capacity || count > (uint)source.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(count), count, "A cloud set holds at most " + Capacity + " clouds and no more than its array");
        }
    }

    /// <summary>Whether <paramref name="source"/> holds the captured clouds, one for one, by unique id and frame.</summary>
    public bool HaveAlignedIdentities(CloudRenderSpec[] source, uint count)
    {
        ValidateSourceRange(source, count);
        if ((int)count != Count)
        {
            return false;
        }
        for (int i = 0; i < Count; i++)
        {
            if (!IsUniqueIdentity(source, Count, i) || FindUniquePriorIndex(source[i].CloudId) != i
                || _records[i].Current.AtlasFrameIndex != source[i].AtlasFrameIndex)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Whether <paramref name="source"/> is exactly the set last captured.</summary>
    public bool MatchesCurrentEndpoint(CloudRenderSpec[] source, uint count)
    {
        if (!HaveAlignedIdentities(source, count))
        {
            return false;
        }
        for (int i = 0; i < Count; i++)
        {
            if (!SameEndpoint(_records[i].Current, source[i]))
            {
                return false;
            }
        }
        return true;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
