/*
 * Checks, without a window, that copying a prefix never takes more than the source holds, keeps
 * the caller's array while it is long enough, and otherwise replaces it with one at least twice as
 * long.
 */
using Divuvo.Presentation;

namespace Divuvo.Tests.Presentation;

/// <summary>The snapshot copies' reusable arrays: a count past the source is cut to it, and the array grows only when
/// too short, at least to double its length.</summary>
public sealed class FrameBuffersTests
{
    [Theory]
    [InlineData(3u, 3, 4)]
    [InlineData(9u, 5, 8)]
    [InlineData(0u, 0, 4)]
    public void ACopyTakesNoMoreThanTheSourceHoldsAndReusesALongEnoughArray(uint count, int copied, int length)
    {
        // With 5 items in the source and room for 4, a count of 9 is cut to 5; that does not fit,
        // so the array doubles to 8.
        int[] source = [1, 2, 3, 4, 5];
        int[] target = new int[4];
        int[] before = target;

        int n = DivuvoFrameBuffers.CopyPrefix<int>(source, count, ref target);

        Assert.Equal(copied, n);
        Assert.Equal(length, target.Length);
        Assert.Equal(length == 4, ReferenceEquals(before, target));
        Assert.Equal(source.Take(copied), target.Take(copied));
    }

    [Fact]
    public void ACountCreepingUpFrameByFrameGrowsTheArrayAFewTimesNotEveryFrame()
    {
        int[] source = new int[5000];
        int[] target = [];
        int grown = 0;
        for (uint count = 1; count <= 5000; count++)
        {
            int[] before = target;
            DivuvoFrameBuffers.CopyPrefix<int>(source, count, ref target);
            grown += ReferenceEquals(before, target) ? 0 : 1;
        }
        // Doubling up from an empty array passes 1, 2, 4 and so on to 8192, which makes 14 arrays
        // at most, and 8192 lies inside the length range checked next.
        Assert.InRange(grown, 1, 14);
        Assert.InRange(target.Length, 5000, 10000);
    }

    [Fact]
    public void ANegativeCountIsRefused()
    {
        int[] target = [];
        Assert.Throws<ArgumentOutOfRangeException>(() => DivuvoFrameBuffers.Prepare(ref target, -1));
    }
}
