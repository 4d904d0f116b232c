namespace Divuvo.Presentation;

/// <summary>
/// The reusable arrays the per-frame snapshot copies fill: each grows at least to double its length when too short
/// and is then reused, so a steady frame allocates nothing and a count that creeps up frame by frame (the volcano's
/// ash and smoke sprites) grows its array a few times, not once a frame.
/// </summary>
public static class DivuvoFrameBuffers
{
    /// <summary>Makes <paramref name="array"/> hold at least <paramref name="count"/> entries and returns it.</summary>
    public static T[] Prepare<T>(ref T[] array, int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        if (array.Length < count)
        {
            array = new T[Math.Max(count, 2 * array.Length)];
        }
        return array;
    }

    /// <summary>
    /// Copies the first <paramref name="count"/> entries of <paramref name="source"/> (no more than it holds, as a
    /// count the session reports may run past its array) into <paramref name="target"/>, grown as needed; returns how many.
    /// </summary>
    public static int CopyPrefix<T>(ReadOnlySpan<T> source, uint count, ref T[] target)
    {
        int n = (int)Math.Min(count, (uint)source.Length);
        source[..n].CopyTo(Prepare(ref target, n));
        return n;
    }

    /// <summary>The same copy, but a target that must grow takes the whole of <paramref name="source"/>'s length at once:
    /// for a stream whose count creeps up for minutes, sized once to the session's capacity.</summary>
    public static int CopyPrefixSizedOnce<T>(ReadOnlySpan<T> source, uint count, ref T[] target)
    {
        int n = (int)Math.Min(count, (uint)source.Length);
        if (target.Length < n)
        {
            target = new T[source.Length];
        }
        source[..n].CopyTo(target);
        return n;
    }
}
