using Divuvo.Engine.UI.Text;
using Divuvo.Fuzzing;
using Xunit.Abstractions;

namespace Divuvo.Engine.Tests.Fuzz;

/// <summary>The font file check and the character map under a fuzzer: a damaged font is refused with an
/// <see cref="InvalidDataException"/>, never anything else, and its map is read within the file.</summary>
public sealed class FontFileFuzzTests(ITestOutputHelper output)
{
    private static readonly int[] s_codepoints = [0x41, 0x7A, 0xE9, 0x416, 0x3A9, 0x1EA0, 0x2212, 0x1F600];

    [Fact]
    public void ADamagedFontIsRefusedWithItsOwnError()
    {
        byte[][] seeds = [FuzzRun.RepoFile("assets", "Resources", "Fonts", "DejaVuSans.ttf"), FuzzRun.RepoFile("assets", "Resources", "Fonts", "DejaVuSans-Bold.ttf")];
        long executions = FuzzRun.Run(FuzzRun.MutationsOf(seeds), Read, output.WriteLine);
        Assert.True(executions > 0);
    }

    // A font whole in its table directory whose character map points past the end (the fuzzer's find): once an index
    // error from deep in the map reader, now the file's refusal.
    [Theory]
    [InlineData("a subtable offset past the end", 4)]
    [InlineData("a subtable count past the end", 2)]
    public void AFontWhoseCharacterMapPointsPastTheEndIsRefused(string name, int field)
    {
        byte[] ttf = FuzzRun.RepoFile("assets", "Resources", "Fonts", "DejaVuSans.ttf");
        int cmap = FontCharacterMap.FindTable(ttf, "cmap");
        // The count of encoding records, or the first record's offset.
        int at = field == 2 ? cmap + 2 : cmap + 4 + 4;
        if (field == 2)
        {
            System.Buffers.Binary.BinaryPrimitives.WriteUInt16BigEndian(ttf.AsSpan(at), 0xFFFF);
            ttf = ttf[..(cmap + 64)];
            ttf = FontWithCmapAtTheEnd(ttf, cmap);
        }
        else
        {
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(ttf.AsSpan(at), 0x7FFFFFF0u);
        }
        FontFileCheck.Validate(ttf);

        var error = Assert.Throws<InvalidDataException>(() => FontCharacterMap.Filter(ttf, s_codepoints));
        Assert.True(error.Message.Contains("past the end", StringComparison.Ordinal), name);
    }

    // The file cut just after the map's start, with every table the directory names held inside what is left.
    private static byte[] FontWithCmapAtTheEnd(byte[] ttf, int cmap)
    {
        int count = System.Buffers.Binary.BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(4));
        for (int i = 0; i < count; i++)
        {
            var record = ttf.AsSpan(12 + i * 16, 16);
            uint offset = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            if (offset >= ttf.Length)
            {
                System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(record[8..], (uint)cmap);
            }
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(record[12..], 0);
        }
        return ttf;
    }

    private static void Read(byte[] ttf)
    {
        try
        {
            FontFileCheck.Validate(ttf);
            FontCharacterMap.Filter(ttf, s_codepoints);
        }
        catch (InvalidDataException)
        {
        }
    }
}
