/*
 * Sends generated pictures through the PNG encoder and back, and checks that pixels survive and
 * that encoding is repeatable. Each kind of picture strains the compression differently, from
 * noise with little to match to long runs of one colour.
 */
using ShipBaker;

namespace Divuvo.Tests.ShipData;

public class PngCodecTests
{
    public static TheoryData<string, int, int> Pictures => new()
    {
        { "noise", 37, 23 },
        { "runs", 700, 9 },     // long runs exercise the longest matches and far distances
        { "stripes", 64, 64 },
        { "single pixel", 1, 1 },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void EncodedPicturesDecodeToTheSamePixelsAndBytesRepeat(string kind, int width, int height)
    {
        var image = new RgbaImage(width, height);
        // The fixed seed gives the same noise on each run, so a failure can be repeated.
        var random = new Random(7);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                uint rgb = kind switch
                {
                    "noise" => (uint)random.Next(0x1000000),
                    "runs" => x < 600 ? 0x2E3A46u : 0xA8D8EAu,
                    "stripes" => (x / 3 + y) % 2 == 0 ? 0xEFE6D2u : 0x7A5230u,
                    _ => 0x123456u,
                };
                // Only noise varies the alpha, which shows that the fourth channel is carried too.
                image.Set(x, y, rgb, (byte)(kind == "noise" ? random.Next(256) : 255));
            }
        }
        byte[] png = Png.Encode(image);
        RgbaImage back = Png.Decode(png, kind);
        Assert.Equal((width, height), (back.Width, back.Height));
        Assert.Equal(image.Pixels, back.Pixels);
        Assert.Equal(png, Png.Encode(image));
    }

    /// <summary>
    /// Nine bytes are one more than the PNG signature, so the input is wrong by content and not
    /// merely too short to hold one.
    /// </summary>
    [Fact]
    public void DecoderRefusesWhatIsNotAPng() =>
        Assert.Throws<InvalidDataException>(() => Png.Decode([1, 2, 3, 4, 5, 6, 7, 8, 9], "junk"));
}
