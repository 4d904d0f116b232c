using Divuvo.Presentation;

namespace Divuvo.Tests.Presentation;

/// <summary>The worn hull's picture made by code: the same every time, untouched paint on average with both grime and
/// rubbed paint in it, and tiles that meet without a seam; a size it cannot tile is refused.</summary>
public sealed class ShipWearPictureTests
{
    [Fact]
    public void ThePictureIsSteadyCentredOnUntouchedPaintAndTilesWithoutASeam()
    {
        const int size = 256;
        byte[] a = DivuvoShipWearPicture.Paint(size);
        Assert.Equal(a, DivuvoShipWearPicture.Paint(size));
        Assert.Equal(size * size, a.Length);

        double mean = a.Average(b => (double)b);
        Assert.InRange(mean, 110, 146);
        Assert.True(a.Count(b => b < 100) > a.Length / 50, "some grime");
        Assert.True(a.Count(b => b > 150) > a.Length / 200, "some rubbed paint");

        // Across the wrap (last column to the first, top row to the bottom) the step is no larger than between
        // neighbours inside the picture.
        double Step(Func<int, (int, int)> pair) => Enumerable.Range(0, size).Average(i =>
        {
            (int p, int q) = pair(i);
            return Math.Abs(a[p] - a[q]);
        });
        double inside = Step(y => (y * size + size / 2, y * size + size / 2 + 1));
        double wrapX = Step(y => (y * size + size - 1, y * size));
        double wrapY = Step(x => ((size - 1) * size + x, x));
        Assert.InRange(wrapX, 0, inside * 2 + 2);
        Assert.InRange(wrapY, 0, inside * 2 + 2);
    }

    [Theory]
    [InlineData(32)]
    [InlineData(1000)]
    public void ASideThatIsNotAPowerOfTwoOfAtLeast64IsRefused(int size) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => DivuvoShipWearPicture.Paint(size));
}
