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

    /// <summary>One row of a glyph's field in its font's atlas (rows counted from the glyph's top).</summary>
    private static ReadOnlySpan<byte> Row(FontAsset font, FontGlyph glyph, int row)
    {
        int top = font.Atlas.Height - glyph.AtlasY - glyph.Height;
        return font.Atlas.CpuPixels.Slice((top + row) * font.Atlas.Width + glyph.AtlasX, glyph.Width);
    }
}
