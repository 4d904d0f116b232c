using Divuvo.Engine.Graphics;

namespace Divuvo.Engine.Tests.Graphics;

/// <summary>BC3 blocks give back what the card will sample: the exact colours of flat and two-colour blocks, the
/// block layout (pixel order, the alpha and colour halves), and a close likeness of a soft, noisy picture.</summary>
public sealed class Bc3BlocksTests
{
    public static TheoryData<string, Func<int, int, (byte R, byte G, byte B, byte A)>, int> ExactBlocks => new()
    {
        // Colours 5:6:5 holds exactly, so nothing may move.
        { "flat orange, half see-through", (_, _) => (255, 130, 0, 128), 0 },
        { "black and white halves, clear and solid", (x, _) => x < 2 ? ((byte)0, (byte)0, (byte)0, (byte)0) : ((byte)255, (byte)255, (byte)255, (byte)255), 0 },
        { "red and blue checks", (x, y) => ((x + y) & 1) == 0 ? ((byte)255, (byte)0, (byte)0, (byte)255) : ((byte)0, (byte)0, (byte)255, (byte)255), 0 },
        // An alpha ramp over eight levels: at most half a step (255 / 14) off.
        { "alpha ramp", (x, y) => ((byte)255, (byte)255, (byte)255, (byte)((y * 4 + x) * 17)), 18 },
    };

    [Theory]
    [MemberData(nameof(ExactBlocks))]
    public void SimpleBlocksComeBackAsTheyWere(string name, Func<int, int, (byte R, byte G, byte B, byte A)> pixel, int alphaSlack)
    {
        // Two blocks across and two down, each block the same pattern, so the block order and the pixel order
        // within a block both matter.
        const int size = 8;
        byte[] rgba = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                (byte r, byte g, byte b, byte a) = pixel(x % 4, y % 4);
                Put(rgba, (y * size + x) * 4, r, g, b, a);
            }
        }

        byte[] blocks = Bc3Blocks.Encode(rgba, size, size);
        Assert.Equal(4 * Bc3Blocks.BlockBytes, blocks.Length);
        byte[] back = Bc3Blocks.Decode(blocks, size, size);
        for (int i = 0; i < rgba.Length; i++)
        {
            int slack = i % 4 == 3 ? alphaSlack : 0;
            Assert.True(Math.Abs(rgba[i] - back[i]) <= slack, $"{name}: byte {i} was {rgba[i]}, came back {back[i]}");
        }
    }

    [Fact]
    public void ABlockIsLaidOutAsTheCardReadsIt()
    {
        // Pixel 0 solid red, the other fifteen clear blue: alpha end points 255 and 0, pixel 0's alpha code 0 (the
        // first end point) and the others code 1; colour end points red (0xF800) before blue (0x001F), pixel 0's
        // colour code 0 and the others code 1.
        byte[] rgba = new byte[64];
        for (int i = 0; i < 16; i++)
        {
            Put(rgba, i * 4, i == 0 ? (byte)255 : (byte)0, 0, i == 0 ? (byte)0 : (byte)255, i == 0 ? (byte)255 : (byte)0);
        }

        byte[] block = Bc3Blocks.Encode(rgba, 4, 4);
        ulong alphaCodes = 0;
        for (int k = 0; k < 6; k++)
        {
            alphaCodes |= (ulong)block[2 + k] << (8 * k);
        }

        Assert.Equal((255, 0), (block[0], block[1]));
        Assert.Equal(0x249249249248UL, alphaCodes);
        Assert.Equal((0xF800, 0x001F), (BitConverter.ToUInt16(block, 8), BitConverter.ToUInt16(block, 10)));
        Assert.Equal(0x55555554u, BitConverter.ToUInt32(block, 12));
    }

    [Fact]
    public void ASoftNoisyPictureStaysClose()
    {
        // A fireball-like picture: a radial glow from yellow to red with grain and a soft alpha edge.
        const int size = 128;
        var random = new Random(7);
        byte[] rgba = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x - 64f) * (x - 64f) + (y - 64f) * (y - 64f)) / 64f;
                float grain = (float)random.NextDouble() * 24f - 12f;
                int o = (y * size + x) * 4;
                rgba[o] = (byte)Math.Clamp(255f - 40f * d + grain, 0f, 255f);
                rgba[o + 1] = (byte)Math.Clamp(220f * (1f - d) + grain, 0f, 255f);
                rgba[o + 2] = (byte)Math.Clamp(60f * (1f - d) * (1f - d), 0f, 255f);
                rgba[o + 3] = (byte)Math.Clamp(255f * (1.2f - d), 0f, 255f);
            }
        }

        byte[] back = Bc3Blocks.Decode(Bc3Blocks.Encode(rgba, size, size), size, size);
        double squared = 0;
        int worstAlpha = 0;
        for (int i = 0; i < rgba.Length; i++)
        {
            int e = rgba[i] - back[i];
            if (i % 4 == 3)
            {
                worstAlpha = Math.Max(worstAlpha, Math.Abs(e));
            }
            else
            {
                squared += e * e;
            }
        }

        double psnr = 10 * Math.Log10(255.0 * 255.0 / (squared / (size * size * 3)));
        Assert.True(psnr > 34, $"colour PSNR {psnr:0.0} dB");
        Assert.True(worstAlpha <= 10, $"alpha off by {worstAlpha}");
    }

    private static void Put(byte[] rgba, int at, byte r, byte g, byte b, byte a)
    {
        rgba[at] = r;
        rgba[at + 1] = g;
        rgba[at + 2] = b;
        rgba[at + 3] = a;
    }

    [Fact]
    public void PicturesThatDoNotDivideIntoBlocksAreRefused()
    {
        Assert.False(Bc3Blocks.Fits(6, 8));
        Assert.Throws<ArgumentException>(() => Bc3Blocks.Encode(new byte[6 * 8 * 4], 6, 8));
        Assert.Throws<ArgumentException>(() => Bc3Blocks.Encode(new byte[10], 4, 4));
    }
}
