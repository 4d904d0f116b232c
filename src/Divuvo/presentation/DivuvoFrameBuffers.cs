namespace Divuvo.Presentation;

/// <summary>
/// The reusable arrays the per-frame snapshot copies fill: each grows once to the largest count seen and is then
/// reused, so a steady frame allocates nothing.
/// </summary>
public static class DivuvoFrameBuffers
{
    /// <summary>Makes <paramref name="array"/> hold at least <paramref name="count"/> entries and returns it.</summary>
    public static T[] Prepare<T>(ref T[] array, int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        if (array.Length < count)
        {
            array = new T[count];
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
}
