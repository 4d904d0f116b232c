using Divuvo.Engine.Graphics;

namespace Divuvo.Engine.Tests.Graphics;

/// <summary>The JPEG writer: what it writes reads back upright with its colours (a picture with a red top-left, a green
/// top-right, a blue bottom-left and a white bottom-right corner, at sizes that are and are not whole blocks), a finer
/// quality comes closer to the picture and costs more bytes, and a picture it cannot write is refused.</summary>
public sealed class JpegEncoderTests
{
    private static readonly (byte R, byte G, byte B)[] Corners = [(220, 30, 30), (30, 200, 40), (30, 40, 210), (250, 250, 250)];

    private static CpuImage Quadrants(int width, int height)
    {
        var image = new CpuImage(width, height);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                (byte r, byte g, byte b) = Corners[(y < height / 2 ? 0 : 2) + (x < width / 2 ? 0 : 1)];
                int p = ((y * width) + x) * 4;
                image.Pixels[p] = r;
                image.Pixels[p + 1] = g;
                image.Pixels[p + 2] = b;
                image.Pixels[p + 3] = 255;
            }
        }

        return image;
    }

    [Theory]
    [InlineData(64, 48, 90)]
    [InlineData(37, 21, 90)]
    [InlineData(200, 90, 50)]
    [InlineData(16, 16, 100)]
    public void APictureReadsBackUprightWithItsColours(int width, int height, int quality)
    {
        byte[] jpeg = Quadrants(width, height).EncodeJpeg(quality);
        CpuImage back = CpuImage.DecodeJpeg(jpeg, "quadrants");
        Assert.Equal((width, height), (back.Width, back.Height));
        // The middle of each quarter, away from the edges where the blocks blur two colours.
        (int X, int Y)[] probes = [(width / 4, height / 4), (3 * width / 4, height / 4), (width / 4, 3 * height / 4), (3 * width / 4, 3 * height / 4)];
        for (int i = 0; i < 4; i++)
        {
            Color32 c = back.GetPixel(probes[i].X, probes[i].Y);
            (byte r, byte g, byte b) = Corners[i];
            Assert.True(Math.Abs(c.R - r) <= 12 && Math.Abs(c.G - g) <= 12 && Math.Abs(c.B - b) <= 12,
                "corner " + i + " reads " + c + " for " + (r, g, b) + " at quality " + quality);
        }
    }

    [Fact]
    public void AFinerQualityComesCloserAndCostsMoreBytes()
    {
        // A smooth ramp with a little texture, like the sea and sky.
        var picture = new CpuImage(96, 64);
        for (int i = 0; i < 96 * 64; i++)
        {
            int x = i % 96, y = i / 96;
            picture.Pixels[(i * 4) + 0] = (byte)(x * 2);
            picture.Pixels[(i * 4) + 1] = (byte)(100 + (y * 2) + ((x * y) % 7));
            picture.Pixels[(i * 4) + 2] = (byte)(255 - y);
            picture.Pixels[(i * 4) + 3] = 255;
        }

        double Error(byte[] jpeg)
        {
            CpuImage back = CpuImage.DecodeJpeg(jpeg, "ramp");
            double sum = 0;
            for (int k = 0; k < picture.Pixels.Length; k++)
            {
                sum += k % 4 == 3 ? 0 : Math.Abs(back.Pixels[k] - picture.Pixels[k]);
            }

            return sum / (96 * 64 * 3);
        }

        byte[] coarse = picture.EncodeJpeg(30), fine = picture.EncodeJpeg(90);
        Assert.True(fine.Length > coarse.Length, fine.Length + " bytes at 90 against " + coarse.Length + " at 30");
        Assert.True(Error(fine) < Error(coarse), "quality 90 is no closer than 30");
        Assert.True(Error(fine) < 3.0, "quality 90 is off by " + Error(fine) + " a channel");
    }

    [Fact]
    public void APictureItCannotWriteIsRefused()
    {
        Assert.Throws<ArgumentException>(() => JpegEncoder.Encode(new byte[10], 4, 4, 90));
        Assert.Throws<ArgumentOutOfRangeException>(() => JpegEncoder.Encode(new byte[4], 70000, 1, 90));
        Assert.Throws<InvalidDataException>(() => CpuImage.DecodeJpeg(new byte[] { 1, 2, 3, 4 }, "junk"));
    }
}
