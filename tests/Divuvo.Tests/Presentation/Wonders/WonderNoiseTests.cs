/*
 * Checks the wonders' shared noise from file to texture, then two small rules of the tornado's
 * look. ReadNoise turns the file's bytes into floats and refuses a damaged file, and
 * EightBitTexels turns such floats into texels. The noise file is read once into a static array
 * that the tests share, so a test that wants a damaged file must work on a copy.
 */
using Divuvo.Presentation.Wonders;

namespace Divuvo.Tests.Presentation.Wonders;

/// <summary>
/// The detail noise the wonders share: the shipped file is what the painter writes and covers 0 to 1 exactly; a file
/// of the wrong size or with a changed byte is refused; the 8-bit copy rounds to the nearest step, halves to even;
/// and the small rules of the tornado's look.
/// </summary>
public sealed class WonderNoiseTests
{
    private static readonly byte[] Shipped = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Resources",
        DivuvoFloorDetailedCatalog.NoiseResourcePath + ".bytes"));

    [Fact]
    public void TheShippedNoiseIsWhatThePainterWritesAndSpansZeroToOne()
    {
        Assert.True(DivuvoDetailNoise.Paint().AsSpan().SequenceEqual(Shipped), "run tools/EffectTextures to write the noise again");
        float[] values = DivuvoFloorDetailedCatalog.ReadNoise(Shipped, out float minimum, out float maximum);
        // The range is compared exactly, without tolerance: the lowest value must be 0 and the
        // highest 1.
        Assert.Equal((1024 * 1024, 0f, 1f), (values.Length, minimum, maximum));
    }

    public static TheoryData<string, string> BrokenFiles => new()
    {
        { "short", "The detail noise has the wrong size" },
        { "missing", "The detail noise has the wrong size" },
        { "changed", "The detail noise is not the file the game was made with" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void ANoiseFileThatIsNotTheShippedOneIsRefused(string broken, string message)
    {
        // A range on an array makes a new array and Clone copies the bytes, so Shipped stays whole
        // for the other tests. A missing file arrives as null and is refused like one of the wrong
        // size.
        byte[]? file = broken switch
        {
            "short" => Shipped[..^2],
            "missing" => null,
            _ => (byte[])Shipped.Clone(),
        };
        if (broken == "changed")
        {
            // Flips one bit and leaves the length right, so only a check of the content can catch
            // it.
            file![12345] ^= 1;
        }
        var failure = Assert.Throws<InvalidOperationException>(() => DivuvoFloorDetailedCatalog.ReadNoise(file, out _, out _));
        Assert.Equal(message, failure.Message);
    }

    [Fact]
    public void TheEightBitNoiseRoundsToTheNearestStepWithHalvesToEven()
    {
        var values = new float[1024 * 1024];
        // Times 255 these are 255, 0.5, 127.5 and 126.5. Halves go to the even neighbour, giving
        // 0, 128 and 126, where rounding halves up would give 1, 128 and 127.
        values[0] = 1f;
        values[1] = 0.5f / 255f;
        values[2] = 127.5f / 255f;
        values[3] = 126.5f / 255f;
        byte[] single = DivuvoWonderLook.EightBitTexels(values, singleChannel: true);
        Assert.Equal(new byte[] { 255, 0, 128, 126 }, single[..4]);
        byte[] four = DivuvoWonderLook.EightBitTexels(values, singleChannel: false);
        // With four channels the value fills the first three and the fourth stays 255, as the
        // second texel shows.
        Assert.Equal(new byte[] { 255, 255, 255, 255, 0, 0, 0, 255 }, four[..8]);
        Assert.Equal(4 * 1024 * 1024, four.Length);
        // Set only now, because a value above 1 makes the whole conversion throw.
        values[5] = 1.01f;
        Assert.Equal("The wonders' noise holds a value outside 0..1",
            Assert.Throws<InvalidOperationException>(() => DivuvoWonderLook.EightBitTexels(values, true)).Message);
        Assert.StartsWith("The wonders' noise is missing or not 1024",
            Assert.Throws<InvalidOperationException>(() => DivuvoWonderLook.EightBitTexels(new float[16], true)).Message);
    }

    [Theory]
    [InlineData(true, true, 0.32f)]
    [InlineData(false, true, 0.62f)]
    [InlineData(true, false, 1f)]
    [InlineData(false, false, 1f)]
    public void TheTornadosWallsAreThinnerOnASmallScreen(bool nearWall, bool smallScreen, float opacity) =>
        Assert.Equal(opacity, DivuvoWonderLook.TornadoOpacity(nearWall, smallScreen));

    [Fact]
    public void TheTornadosClocksAndPhasesWrapAsTheyTurn()
    {
        // Turns multiplies time by rate and keeps the fraction: 13 / 13 is one full turn and reads
        // 0, while 13 / 22 is about 0.591 and has not wrapped yet.
        Assert.Equal(0f, DivuvoWonderLook.Turns(13.0, 1.0 / 13.0), 5);
        Assert.Equal(13f / 22f, DivuvoWonderLook.Turns(13.0, 1.0 / 22.0), 5);
        System.Numerics.Vector4 turned = DivuvoWonderLook.TornadoTurned(10f);
        Assert.Equal(0.6f, turned.X, 5);
        Assert.Equal(0f, turned.Y, 5);
        Assert.Equal(0.44f, turned.Z, 5);
    }
}
