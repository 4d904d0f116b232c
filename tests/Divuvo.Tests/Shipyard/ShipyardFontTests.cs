/*
 * Guards the built-in font from its packed data to the drawn outline. The first test repacks the
 * committed font file and compares the result with ShipyardFont's data. The others measure text
 * with Width, in ems, or draw it on a ShipyardCanvas, where Begin starts a path, Text adds
 * outlines to it and Fill paints them. The glyph tables are static and built on demand, and two
 * tests disturb them, so the class runs in the shared drawing collection.
 */
using System.Runtime.CompilerServices;
using Divuvo.Shipyard.Draw;
using Divuvo.Tools.FontOutlines;

namespace Divuvo.Tests.Shipyard;

[Collection(DrawnCacheCollection.Name)]
public class ShipyardFontTests
{
    [Fact]
    public void CommittedFontDataIsWhatTheConverterMakesFromTheCommittedFont()
    {
        // A changed font file or packer makes this fail until the packed data is generated again.
        // Missing and Clamped must be 0, so that no glyph was left out and no value was forced
        // into range.
        string font = Path.Combine(RepoRoot(), "assets", "Resources", "Fonts", "DejaVuSans.ttf");
        var packed = FontPacker.Pack(new TrueTypeFile(File.ReadAllBytes(font)));
        var data = ShipyardFont.PackedData;
        Assert.Equal(712, data.Chars.Length);
        Assert.Equal(packed.Chars, data.Chars);
        Assert.Equal(packed.Index, data.Index);
        Assert.Equal(packed.Records, data.Records);
        Assert.Equal(packed.Kerning, data.Kerning);
        Assert.Equal(0, packed.Missing);
        Assert.Equal(0, packed.Clamped);
    }

    /// <summary>
    /// CallerFilePath is filled in at compile time with this source file's path. Three steps up
    /// from its folder reach the repository root, so moving the file to another depth breaks the
    /// lookup.
    /// </summary>
    private static string RepoRoot([CallerFilePath] string here = "") => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", ".."));

    public static TheoryData<string, string> SameWidth() => new()
    {
        { "", "" },
        { "A\U0001F600\u4E2DB", "AB" },   // emoji and Chinese characters have no glyph
        { "A\u4E2DV", "AV" },             // the kerning pair forms across the skipped character
    };

    [Theory]
    [MemberData(nameof(SameWidth))]
    public void CharactersWithoutGlyphsAddNothing(string text, string same)
    {
        Assert.Equal(ShipyardFont.Width(same), ShipyardFont.Width(text));
    }

    [Fact]
    public void KerningTightensPairsAndWidthOfNothingIsZero()
    {
        Assert.Equal(0, ShipyardFont.Width(null));
        Assert.True(ShipyardFont.Width("AV") < ShipyardFont.Width("A") + ShipyardFont.Width("V"));
    }

    [Fact]
    public void OutlineAdvanceIsWidthTimesEmAndStretch()
    {
        var c = new ShipyardCanvas(400, 60);
        // Text returns the distance moved, not the end position, so the starting x of 5 plays no
        // part in the expected value.
        float adv = c.Text("Ship Ahoy", 5, 40, 30, 1.5f);
        Assert.Equal(ShipyardFont.Width("Ship Ahoy") * 30 * 1.5f, adv, 3);
    }

    [Fact]
    public void SpaceAdvancesWithoutOutline()
    {
        var c = new ShipyardCanvas(60, 60);
        c.Begin();
        float adv = c.Text("  ", 5, 40, 30, 1);
        c.Fill(ShipyardRgba.Black);
        Assert.True(adv > 0);
        Assert.All(c.Pixels(), p => Assert.Equal(0, p.A));
    }

    [Fact]
    public void CountersOfLettersStayHoles()
    {
        var c = new ShipyardCanvas(60, 60);
        c.Begin();
        c.Text("o", 10, 45, 50, 1);
        c.Fill(ShipyardRgba.Black);
        // Width is in ems, so times 50 it gives pixels, and half of that finds the middle of the
        // letter. Fourteen pixels above the baseline is about half the height of a small o at this
        // size.
        float w = ShipyardFont.Width("o") * 50;
        int cx = (int)(10 + w / 2), cy = 45 - 14;
        Assert.Equal(0, c.Pixels()[cy * 60 + cx].A);           // inside the counter
        Assert.Equal(255, c.Pixels()[cy * 60 + 10 + 4].A);     // the left stroke of the o
    }

    [Fact]
    public void WideGlyphsKeepTheirFullWidth()
    {
        // Glyphs wider than the packed x range are carried as a shifted hidden glyph.
        var c = new ShipyardCanvas(200, 100);
        c.Begin();
        c.Text("Щ", 10, 80, 80, 1);
        c.Fill(ShipyardRgba.Black);
        // Finds the last column with ink in it. An outline cut off at the packed range would end
        // before 86, the start at 10 plus 0.95 of the 80-pixel size.
        int right = Enumerable.Range(0, 200).Last(x => Enumerable.Range(0, 100).Any(y => c.Pixels()[y * 200 + x].A > 0));
        Assert.True(right > 10 + 0.95f * 80, "right edge at " + right);
    }

    [Fact]
    public void FirstUseFromManyThreadsBuildsTheTablesOnce()
    {
        // The expected width is read before the tables are dropped, so the parallel calls are the
        // ones that meet empty tables and race to rebuild them. A half-built table would show up
        // as a different width.
        float expected = ShipyardFont.Width("Unsinkable AV");
        ShipyardFont.ForgetTables();

        var results = new float[16];
        Parallel.For(0, results.Length, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i => results[i] = ShipyardFont.Width("Unsinkable AV"));
        Assert.All(results, r => Assert.Equal(expected, r));
    }

    [Fact]
    public void ACompositeGlyphThatNamesItselfStopsAtTheDepthLimit()
    {
        // Replaces the glyph for x with a composite whose part leads back to itself, for the
        // length of the using block. Text must return instead of recursing without end, and the
        // advance still comes from the glyph's own 1000 of 2048 units: 9.77 pixels at size 20.
        using (ShipyardFont.UseComposite('x', 1000, [0, 10, 0]))
        {
            var c = new ShipyardCanvas(20, 20);
            Assert.Equal(1000 / 2048f * 20, c.Text("x", 0, 10, 20, 1), 3);
        }
    }
}
