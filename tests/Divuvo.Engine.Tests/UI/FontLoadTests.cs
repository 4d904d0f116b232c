using Divuvo.Engine.Logging;
using Divuvo.Engine.UI.Text;

namespace Divuvo.Engine.Tests.UI;

public sealed class FontLoadTests
{
    private static readonly string Regular = FontAsset.FindResource("Fonts/DejaVuSans.ttf");

    [Fact]
    public void A_font_loading_in_the_background_is_built_once_and_shared_by_every_caller()
    {
        // A set of its own, so no other test has this font in the cache already.
        int[] set = [.. Enumerable.Range(0x30, 10), .. Enumerable.Range(0x391, 8)];
        FontAsset.Prefetch(Regular, set, 40, 5);
        var loads = Enumerable.Range(0, 4).Select(_ => Task.Run(() => FontAsset.Load(Regular, set, 40, 5))).ToArray();
        Task.WaitAll(loads);

        FontAsset first = loads[0].Result;
        Assert.All(loads, load => Assert.Same(first, load.Result));
        Assert.Equal(set.Length, first.GlyphCount);
        Assert.True(first.HasGlyph('7') && first.HasGlyph('\u0398'));
    }

    [Fact]
    public void Each_glyph_of_an_atlas_is_the_same_as_when_it_is_built_alone()
    {
        // The glyphs' fields are made on several threads at once: none may write into another's place.
        int[] all = [.. Enumerable.Range('A', 26), .. Enumerable.Range('a', 26), .. "@&%#".Select(c => (int)c)];
        FontAsset atlas = FontAsset.Load(Regular, all, 36, 4);
        foreach (char c in "AMWgj@%")
        {
            FontAsset alone = FontAsset.Load(Regular, [c], 36, 4);
            Assert.True(atlas.TryGetGlyph(c, out FontGlyph inAtlas));
            Assert.True(alone.TryGetGlyph(c, out FontGlyph single));
            Assert.Equal((single.Width, single.Height, single.Advance), (inAtlas.Width, inAtlas.Height, inAtlas.Advance));
            for (int row = 0; row < single.Height; row++)
            {
                Assert.True(Row(atlas, inAtlas, row).SequenceEqual(Row(alone, single, row)), $"'{c}' differs in row {row}");
            }
        }
    }

    [Fact]
    public void A_missing_font_file_fails_its_load_every_time_and_never_its_prefetch()
    {
        string missing = Path.Combine(Path.GetTempPath(), "divuvo-no-such-font-" + Guid.NewGuid().ToString("N") + ".ttf");
        FontAsset.Prefetch(missing, FontAsset.DefaultCodepoints);
        Assert.Throws<FileNotFoundException>(() => FontAsset.Load(missing, FontAsset.DefaultCodepoints));
        Assert.Throws<FileNotFoundException>(() => FontAsset.Load(missing, FontAsset.DefaultCodepoints));
    }

    public static TheoryData<string> Damages => new()
    {
        "empty", "cut after the header", "cut in half", "tables past the end", "not a font",
        // Six bytes inside the metrics: every later table lies where the directory no longer says, and the native
        // loader, once handed this, read past the end and took the process down.
        "six bytes inserted inside the metrics",
        // What a folder may hold under the font's name: a pipe blocks an ordinary open, a device reads without end.
        "a named pipe", "a link to /dev/zero",
    };

    // A damaged copy of the game's face, as a failing disk or a bad download leaves it.
    private static byte[] Damaged(string damage)
    {
        byte[] good = File.ReadAllBytes(Regular);
        switch (damage)
        {
            case "empty":
                return [];
            case "cut after the header":
                return good[..40];
            case "cut in half":
                return good[..(good.Length / 2)];
            case "tables past the end":
                byte[] moved = (byte[])good.Clone();
                for (int i = 0; i < 4; i++)
                {
                    moved[12 + 16 * 3 + 8 + i] = 0x7F; // the fourth table's offset, far beyond the file
                }
                return moved;
            case "six bytes inserted inside the metrics":
                return [.. good[..636_603], 0x5A, 0xC3, 0x11, 0x9E, 0x07, 0xF4, .. good[636_603..]];
            default:
                return "<html>404 Not Found</html>"u8.ToArray();
        }
    }

    private static void Place(string path, string damage)
    {
        if (damage is Divuvo.Testing.SpecialFiles.NamedPipe or Divuvo.Testing.SpecialFiles.EndlessDevice)
        {
            Divuvo.Testing.SpecialFiles.Make(path, damage);
            return;
        }
        File.WriteAllBytes(path, Damaged(damage));
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_font_file_gives_another_face_of_the_game_and_one_line_naming_it(string damage)
    {
        string folder = Path.Combine(Path.GetTempPath(), "divuvo-font-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, "DejaVuSans.ttf");
        Place(path, damage);
        try
        {
            using var log = Log.Capture();
            int[] set = [.. Enumerable.Range('A', 26)];

            FontAsset font = Divuvo.Testing.SpecialFiles.WithinDeadline(path, () => FontAsset.Load(path, set, 30, 3));
            FontAsset again = FontAsset.Load(path, set, 32, 3);
            // Readers of the file itself (the raylib loader) are given the whole face instead.
            string face = FontAsset.FaceFor(path);
            Assert.Equal(Path.GetDirectoryName(Regular), Path.GetDirectoryName(face));
            Assert.Equal(Regular, FontAsset.FaceFor(Regular));

            Assert.True(font.HasGlyph('Q') && again.HasGlyph('Q'), damage);
            LogLine line = Assert.Single(log.Lines, l => l.Text.Contains(path, StringComparison.Ordinal));
            Assert.Equal(LogLevel.Error, line.Level);
            Assert.StartsWith("DIVUVO_FONT damaged path=" + path + " reason=", line.Text);
            Assert.Contains(" using=" + Path.GetDirectoryName(Regular), line.Text);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>One row of a glyph's field in its font's atlas (rows counted from the glyph's top).</summary>
    private static ReadOnlySpan<byte> Row(FontAsset font, FontGlyph glyph, int row)
    {
        int top = font.Atlas.Height - glyph.AtlasY - glyph.Height;
        return font.Atlas.CpuPixels.Slice((top + row) * font.Atlas.Width + glyph.AtlasX, glyph.Width);
    }
}
