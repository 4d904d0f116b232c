using Divuvo.Engine.Graphics;

namespace Divuvo.Engine.Tests.Graphics;

/// <summary>Scaling a picture in main memory: shrinking averages what a pixel covers (a fine stripe pattern turns
/// even grey, not into one of its stripes), growing repeats, and the odd sizes in between leave no pixel unset.</summary>
public sealed class CpuImageResizeTests
{
    [Fact]
    public void ShrinkingAveragesEveryCoveredPixel()
    {
        // Black and white columns, four across.
        CpuImage stripes = Filled(4, 2, (x, _) => x % 2 == 0 ? (byte)0 : (byte)255);
        CpuImage half = stripes.Resized(2, 1);
        Assert.Equal(new Color32(128, 128, 128, 255), half.GetPixel(0, 0));
        Assert.Equal(new Color32(128, 128, 128, 255), half.GetPixel(1, 0));
    }

    [Fact]
    public void GrowingRepeatsPixelsAndOddSizesCoverTheWholePicture()
    {
        CpuImage two = Filled(2, 1, (x, _) => x == 0 ? (byte)10 : (byte)200);
        CpuImage grown = two.Resized(4, 2);
        Assert.Equal([10, 10, 200, 200], Enumerable.Range(0, 4).Select(x => (int)grown.GetPixel(x, 1).R));

        CpuImage odd = Filled(7, 5, (x, y) => (byte)(20 + x + (10 * y))).Resized(3, 2);
        for (int y = 0; y < 2; y++)
        {
            for (int x = 0; x < 3; x++)
            {
                Assert.Equal(255, odd.GetPixel(x, y).A);
                Assert.InRange(odd.GetPixel(x, y).R, 20, 66);
            }
        }

        Assert.True(odd.GetPixel(2, 1).R > odd.GetPixel(0, 0).R, "the picture keeps its gradient");
    }

    private static CpuImage Filled(int width, int height, Func<int, int, byte> value)
    {
        var image = new CpuImage(width, height);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int i = ((y * width) + x) * 4;
                byte v = value(x, y);
                image.Pixels[i] = v;
                image.Pixels[i + 1] = v;
                image.Pixels[i + 2] = v;
                image.Pixels[i + 3] = 255;
            }
        }

        return image;
    }
}
