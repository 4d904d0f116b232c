/*
 * Exercises the text label from measuring to mesh: glyph coverage, preferred sizes, wrapping,
 * overflow, auto sizing, rebuilds and font fallbacks. Each test gets a new fixture with a 1000 by
 * 1000 screen, and most build one label of a fixed size through Label, change its properties and
 * then read a measurement. Where a test looks at laid-out results such as bounds, lines or
 * sections, it calls ForceMeshUpdate first. Preferred sizes are read straight after a property is
 * set. Expected widths are mostly relations between two measurements, so they don't depend on
 * exact font metrics.
 */
using System.Numerics;
using Divuvo.Engine.Tests.Support;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Text;

namespace Divuvo.Engine.Tests.UI;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, which matters to the
/// allocation counts below.
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed class TextLabelTests
{
    private readonly UiFixture _ui = new(1000, 1000);

    /// <summary>
    /// Both anchors sit at the same corner, so width and height are the label's real size and do
    /// not stretch with the canvas. The default size of 40 is the number the spacing sums below
    /// rely on.
    /// </summary>
    private TextLabel Label(string text, float width, float height, float size = 40)
    {
        var rt = UiFixture.Panel("label", _ui.Root, Vector2.Zero, Vector2.Zero, new(0, 0), new(100, 100), new(width, height));
        var label = rt.GameObject.AddComponent<TextLabel>();
        label.FontSize = size;
        label.Text = text;
        return label;
    }

    [Fact]
    public void Default_font_covers_the_scripts_and_signs_the_hud_prints()
    {
        var font = FontAsset.LoadDefault();
        foreach (var c in "AZaz09ÄäŁłŞşĂăȘșΑΩαωАЯаяЁёЇї·∞—\u202F…€ẞ")
        {
            Assert.True(font.HasGlyph(c), $"missing U+{(int)c:X4}");
        }
        // Not in the font (a CJK ideograph): reported missing, drawn as the question mark.
        Assert.False(font.HasGlyph('\u6C34'));
        // Two different characters giving the same glyph proves the substitution; HasGlyph must
        // still say no, or callers could not tell the two apart.
        Assert.Equal(font.GetGlyphOrFallback('?'), font.GetGlyphOrFallback('\u6C34'));
        Assert.NotNull(font.Bold);
        // Descent is negative, below the baseline, so subtracting it adds its depth: 30 - (-10) is
        // 40.
        Assert.True(font.Ascent > 0 && font.Descent < 0 && font.LineHeight >= font.Ascent - font.Descent);
        var m = font.GetGlyphOrFallback('M');
        var dot = font.GetGlyphOrFallback('.');
        Assert.True(m.Advance > dot.Advance);
    }

    [Fact]
    public void Preferred_width_grows_with_text_spacing_and_size_tags_shrink_glyphs()
    {
        var label = Label("SHIP CONTROL", 2000, 100);
        var plain = label.PreferredWidth;
        label.CharacterSpacing = 14;
        var spaced = label.PreferredWidth;
        Assert.True(plain > 100);
        // 11 gaps between 12 characters, each 0.14 of the size.
        Assert.Equal(plain + 11 * 0.14f * 40, spaced, 1);

        label.CharacterSpacing = 0;
        label.Text = "kn";
        var full = label.PreferredWidth;
        label.Text = "<size=55%>kn</size>";
        // The tag scales the advances along with the glyphs, so the width follows the same 0.55,
        // compared to one decimal place.
        Assert.Equal(full * 0.55f, label.PreferredWidth, 1);
    }

    [Fact]
    public void Wrapping_breaks_at_spaces_and_ellipsis_cuts_what_does_not_fit()
    {
        var label = Label("one two three four five six", 200, 1000);
        // At a width of 5000 the text stays on one line, which gives the height of a line as the
        // unit for the checks below.
        var oneLine = label.GetPreferredValues(label.Text, 5000, 1000).Y;
        // More than 2.5 lines high means it wrapped into at least three.
        Assert.True(label.PreferredHeight > oneLine * 2.5f);

        label.EnableWordWrapping = false;
        label.Overflow = TextOverflow.Ellipsis;
        label.ForceMeshUpdate();
        // The bounds may pass the 200-wide box by the font's spread, scaled from the atlas base
        // size to the label's font size, plus one unit.
        Assert.True(label.TextBounds.XMax <= 200 + label.Font.Spread * label.FontSize / label.Font.BaseSize + 1);

        label.EnableWordWrapping = true;
        label.MaxVisibleLines = 2;
        label.ForceMeshUpdate();
        Assert.True(label.TextBounds.Height < oneLine * 2.6f);
    }

    /// <summary>French sets a space before : ! ? ; and inside « »; at whatever width the text wraps, the mark stays
    /// with its word: no line starts with a high mark or a closing guillemet, none ends with an opening one, and the
    /// narrowest box that breaks no word holds the mark with its word too.</summary>
    [Theory]
    [InlineData("Bouton « Au chantier » : le navire part")]
    [InlineData("Ici, tout pèse 6 fois moins : fais sauter le TNT et le navire s'envole !")]
    [InlineData("Chance ou pas ? Appuie sur « Éruption » ; les bombes volent")]
    public void French_marks_stay_with_their_word_across_a_wrap(string text)
    {
        var label = Label(text, 100, 2000, 30);
        label.EnableWordWrapping = true;
        // From the narrowest box that breaks no word (a narrower one must cut a word anyway) to one line.
        for (float width = MathF.Ceiling(label.WidestWordWidth(30)) + 1; width <= 900; width += 7)
        {
            // Resizing the same label in steps of 7 moves the break points through the sentence,
            // so each mark meets a line edge at some width or is shown to be kept from it.
            label.RectTransform.SizeDelta = new Vector2(width, 2000);
            label.ForceMeshUpdate();
            IReadOnlyList<string> lines = label.LaidOutLines();
            Assert.True(lines.Count >= 1);
            foreach (string line in lines)
            {
                // The length test comes first because an empty line has no first character to
                // index.
                Assert.False(line.Length > 0 && ":!?;»".Contains(line[0]), $"at {width}: a line starts with a mark: \"{line}\" in {string.Join(" | ", lines)}");
                Assert.False(line.EndsWith('«'), $"at {width}: a line ends with an opening guillemet: \"{line}\"");
            }
        }

        // The widest unbreakable group holds the mark: "moins :" is wider than "moins".
        Assert.True(label.WidestWordWidth("moins :", 30) > label.WidestWordWidth("moins", 30));
    }

    [Fact]
    public void Paragraph_spacing_opens_only_the_gap_after_a_line_break()
    {
        var label = Label("one two three four five six\nseven", 200, 1000);
        label.EnableWordWrapping = true;
        // Read with no forced update on either side of the change, so a measurement kept from
        // before the new spacing would fail the comparison.
        float plain = label.PreferredHeight;
        label.ParagraphSpacing = 36;
        float spaced = label.PreferredHeight;
        // One paragraph break: 0.36 of the 40-unit font, however many lines the first paragraph wraps into.
        Assert.True(MathF.Abs(spaced - plain - 0.36f * 40) < 0.01f, $"plain {plain}, spaced {spaced}");
    }

    [Fact]
    public void Auto_size_picks_the_largest_size_that_fits()
    {
        var label = Label("WAVE DRIVER", 200, 60);
        label.EnableWordWrapping = false;
        label.EnableAutoSizing = true;
        label.FontSizeMin = 10;
        label.FontSizeMax = 80;
        label.ForceMeshUpdate();
        var fitted = label.RenderedFontSize;
        // An upper limit of 79, below the maximum of 80, shows that the box set the size and not
        // the cap.
        Assert.InRange(fitted, 10, 79);
        label.EnableAutoSizing = false;
        label.FontSize = fitted;
        // Brackets the result from both sides: the fitted size stays within 200, give or take
        // rounding, and one unit more no longer does. Auto sizing must be off first, or the label
        // would choose its size again.
        Assert.True(label.PreferredWidth <= 200.05f);
        label.FontSize = fitted + 1;
        Assert.True(label.PreferredWidth > 200);
    }

    [Theory]
    [InlineData("WAVE", 400, 60, false, TextOverflow.Ellipsis, false, false)]
    [InlineData("WAVE DRIVER AND TERRAIN", 200, 60, false, TextOverflow.Ellipsis, false, true)]
    [InlineData("WAVE DRIVER AND TERRAIN", 200, 60, false, TextOverflow.Truncate, false, true)]
    [InlineData("WAVE DRIVER AND TERRAIN", 200, 60, false, TextOverflow.Overflow, false, true)]
    [InlineData("WAVE DRIVER AND TERRAIN", 200, 60, true, TextOverflow.Ellipsis, false, true)]
    [InlineData("WAVE DRIVER AND TERRAIN", 200, 400, true, TextOverflow.Ellipsis, false, false)]
    [InlineData("WAVE DRIVER AND TERRAIN", 200, 60, false, TextOverflow.Ellipsis, true, false)]
    [InlineData("WAVE DRIVER AND TERRAIN AND HAMMER", 60, 60, false, TextOverflow.Ellipsis, true, true)]
    public void A_label_knows_when_its_text_does_not_fit_its_rectangle(string text, float width, float height, bool wrap,
        TextOverflow overflow, bool autoSize, bool clipped)
    {
        var label = Label(text, width, height);
        label.EnableWordWrapping = wrap;
        label.Overflow = overflow;
        label.EnableAutoSizing = autoSize;
        label.FontSizeMin = 10;
        label.FontSizeMax = 40;
        // Clipping is about fit, not about what is drawn: the Overflow row counts as clipped too.
        // With auto sizing the text is clipped only if it does not fit even at the minimum of 10,
        // as in the 60-wide row.
        label.ForceMeshUpdate();
        Assert.True(clipped == label.IsClipped, $"clipped {label.IsClipped} at {label.RenderedFontSize}");
    }

    [Fact]
    public void Unchanged_writes_and_numbers_allocate_nothing_and_rebuild_nothing()
    {
        var label = Label("FPS 60", 300, 60);
        label.ForceMeshUpdate();
        // Taken after the first build, so the loop below has to leave the count exactly here.
        var builds = label.MeshBuildCount;

        Assert.Equal(0, SteadyAllocation.LeastOf(() =>
        {
            for (var i = 0; i < 200; i++)
            {
                label.SetText("FPS 60".AsSpan());
                label.FontSize = 40;
                label.ForceMeshUpdate();
            }
        }));
        Assert.Equal(builds, label.MeshBuildCount);

        // Two number writes with their rebuilds run ahead of the measurement, so work done only
        // the first time is not counted.
        label.SetText(57);
        label.ForceMeshUpdate();
        label.SetText(58);
        label.ForceMeshUpdate();
        Assert.Equal(0, SteadyAllocation.LeastOf(() =>
        {
            for (var i = 0; i < 200; i++)
            {
                // Alternates 60 and 61, so each pass really changes the text and needs a new
                // layout. The last pass has i = 199, which leaves 61.
                label.SetText(60 + i % 2);
                label.ForceMeshUpdate();
            }
        }));
        Assert.Equal("61", label.Text);
    }

    [Fact]
    public void Upper_case_style_renders_capitals_but_keeps_the_stored_text()
    {
        var label = Label("stop", 500, 100);
        var lower = label.PreferredWidth;
        label.UpperCase = true;
        Assert.Equal("stop", label.Text);
        // The wider measurement shows that layout uses the capitals, although Text still returns
        // what was stored.
        Assert.True(label.PreferredWidth > lower);
    }

    [Fact]
    public void Characters_a_font_lacks_come_from_its_fallbacks()
    {
        var full = FontAsset.LoadDefault();
        // 0x5F characters from 0x20 run up to 0x7E, the printable ASCII range, which leaves the
        // Cyrillic letter out.
        var ascii = FontAsset.Load(FontAsset.FindResource("Fonts/DejaVuSans.ttf"), Enumerable.Range(0x20, 0x5F).ToArray());
        Assert.False(ascii.HasGlyph('Ж'));
        var label = Label("AЖ", 300, 100);
        label.Font = ascii;
        label.ForceMeshUpdate();
        // With no fallback the missing letter is still drawn from the label's own font, so one
        // texture is enough.
        Assert.Single(label.GetMesh().Sections);

        ascii.Fallbacks.Add(full);
        // Adding to the font's list changes no property of the label, so the mesh is marked dirty
        // by hand before the update.
        label.SetVerticesDirty();
        label.ForceMeshUpdate();
        var sections = label.GetMesh().Sections;
        // Each section carries a single texture, so glyphs from two atlases need two sections.
        Assert.Equal(2, sections.Count);
        Assert.Same(ascii.Atlas, sections[0].Texture);
        Assert.Same(full.Atlas, sections[1].Texture);
    }
}
