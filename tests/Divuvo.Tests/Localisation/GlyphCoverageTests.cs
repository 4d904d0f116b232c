/*
 * Checks that the UI font can draw what the game writes: a code point has to be both in the TTF's
 * character map and in the atlas's set. The table test passes each text and two upper-case forms
 * of it to Collect, which notes the gaps in one dictionary, and it asserts only at the end, so a
 * single run lists them together. Font and Atlas are lazy statics, built on first use and then
 * reused.
 */
using System.Text;
using Divuvo.Engine.UI.Text;
using Divuvo.Localisation;

namespace Divuvo.Tests.Localisation;

[Collection(LocalisationCollection.Name)]
public class GlyphCoverageTests
{
    private static readonly Lazy<TrueTypeCmap> Font = new(() =>
        TrueTypeCmap.Read(File.ReadAllBytes(Path.Combine(RepoPaths.Root, "assets", "Resources", "Fonts", "DejaVuSans.ttf"))));

    [Fact]
    public void FontMapsTheBasicLettersAndNothingPastTheirGlyphs()
    {
        Assert.True(Font.Value.Contains('A'));
        Assert.True(Font.Value.Contains('Ж'));
        Assert.True(Font.Value.Contains('Ω'));
        Assert.False(Font.Value.Contains(0xE000)); // private use: no glyph
        Assert.True(Font.Value.Count > 3000, "only " + Font.Value.Count + " code points read");
    }

    [Fact]
    public void EveryCharacterOfEveryTableAndItsUpperCaseHasAGlyphInTheFontAndItsAtlas()
    {
        var missing = new SortedDictionary<int, string>();
        foreach (TextTables.Row row in TextTables.All())
        {
            if (string.IsNullOrEmpty(row.Text))
            {
                continue;
            }

            Collect(row.Text, row, missing);
            Collect(ReferenceUiLanguages.Upper(row.Language, row.Text)!, row, missing);
            Collect(row.Text.ToUpperInvariant(), row, missing);
        }

        foreach (ReferenceUiLanguage language in ReferenceUiLanguages.Added)
        {
            Collect(language.Name, new TextTables.Row("name", language.Code, "Name", language.Name, language.Name, true), missing);
        }

        // Not written in any table, but put between digit groups by the kraken's depth readout.
        Collect("\u202F", new TextTables.Row("readout", "all", "world_kraken_depth", "\u202F", "", true), missing);

        Assert.True(missing.Count == 0, "no glyph for: " + string.Join(", ", missing.Select(m => "U+" + m.Key.ToString("X4") + " (" + m.Value + ")")));
    }

    // The UI font's atlas holds only its default characters, so a character the TTF has but the
    // atlas leaves out still draws as the missing-glyph mark.
    private static readonly Lazy<HashSet<int>> Atlas = new(() => new HashSet<int>(FontAsset.DefaultCodepoints));

    private static void Collect(string text, TextTables.Row row, SortedDictionary<int, string> missing)
    {
        // Runes join a surrogate pair into one code point, which is what the two sets are keyed
        // by.
        foreach (Rune rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n' || (Font.Value.Contains(rune.Value) && Atlas.Value.Contains(rune.Value)))
            {
                continue;
            }

            // TryAdd keeps the first place a code point was met, so a letter missing from many
            // texts is reported once.
            missing.TryAdd(rune.Value, row.Table + "/" + row.Language + "/" + row.Key);
        }
    }
}
