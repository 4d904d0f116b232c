/*
 * Checks how the rich text parser turns a marked-up string into styled characters, and how colour
 * values parse. Most tests go through Parse, which collects the result in a fresh list, and Plain,
 * which drops the styles, so the shown text and the styling can be asserted apart. Unknown or
 * malformed tags are expected to come out as ordinary characters.
 */
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Text;

namespace Divuvo.Engine.Tests.UI;

public sealed class RichTextTests
{
    private static string Plain(List<StyledChar> chars) => new(chars.Select(c => c.Char).ToArray());

    private static List<StyledChar> Parse(string text, bool rich = true, bool upper = false)
    {
        var output = new List<StyledChar>();
        RichText.Parse(text, rich, upper, output);
        return output;
    }

    [Theory]
    [InlineData("12<size=55%>kn</size>", "12kn")]
    [InlineData("<b>SHIP</b> CONTROL", "SHIP CONTROL")]
    [InlineData("<color=#00DBF0>AHEAD</color> 3", "AHEAD 3")]
    [InlineData("a<br>b", "a\nb")]
    [InlineData("1 < 2 > 0", "1 < 2 > 0")]
    [InlineData("<unknown>tag", "<unknown>tag")]
    [InlineData("<size=abc>x", "<size=abc>x")]
    [InlineData("unterminated <b", "unterminated <b")]
    [InlineData("<noparse><b></noparse>", "<b>")]
    public void Tags_are_applied_and_anything_else_stays_literal(string text, string shown)
    {
        Assert.Equal(shown, Plain(Parse(text)));
    }

    [Fact]
    public void Size_colour_and_bold_nest_and_close_in_order()
    {
        // Tags yield no characters, so a to f land at indices 0 to 5. Percentages multiply through
        // the nesting: b is 0.5, c is 0.5 * 0.5 = 0.25, and d is back at 0.5 once the inner tag
        // closes.
        var chars = Parse("a<size=50%>b<size=50%>c</size>d</size><color=#FF000080><b>e</b></color><size=20>f</size>");

        Assert.Equal(1f, chars[0].Size);
        Assert.Equal(0.5f, chars[1].Size);
        Assert.Equal(0.25f, chars[2].Size);
        Assert.Equal(0.5f, chars[3].Size);
        // The last two hex digits are the alpha: 0x80 is 128.
        Assert.Equal(new UiColor32(255, 0, 0, 128), chars[4].Color);
        Assert.True(chars[4].HasColor && chars[4].Bold);
        Assert.False(chars[3].HasColor || chars[3].Bold);
        Assert.True(chars[5].SizeIsAbsolute);
        Assert.Equal(20f, chars[5].Size);
        Assert.False(chars[5].Bold);
    }

    [Theory]
    [InlineData("<b>bold</b>")]
    [InlineData("<size=400%>huge")]
    [InlineData("a</noparse><color=red>b")]
    [InlineData("<<b>>")]
    [InlineData("<noparse>")]
    public void Escaped_player_text_shows_exactly_what_was_typed(string typed)
    {
        // Rich text stays on here, so only the escaping keeps the typed tags from being applied.
        var chars = Parse(RichText.Escape(typed));

        Assert.Equal(typed, Plain(chars));
        Assert.All(chars, c => Assert.False(c.Bold || c.HasColor || c.Size != 1f));
    }

    [Fact]
    public void Rich_text_off_shows_tags_and_upper_case_style_does_not_touch_markup()
    {
        Assert.Equal("<b>x</b>", Plain(Parse("<b>x</b>", rich: false)));
        Assert.Equal("ΚΑΛΗ NOTTE ÆØ", Plain(Parse("<color=red>Καλη</color> notte æø", upper: true)));
    }

    [Theory]
    [InlineData("#fff", 255, 255, 255, 255)]
    [InlineData("#102030", 16, 32, 48, 255)]
    [InlineData("#10203040", 16, 32, 48, 64)]
    [InlineData("orange", 255, 128, 0, 255)]
    public void Colours_parse_in_short_long_and_named_forms(string value, byte r, byte g, byte b, byte a)
    {
        Assert.True(RichText.TryParseColor(value, out var color));
        // In the short form each digit counts twice, so #fff gives 0xFF per channel, and a missing
        // alpha means 255.
        Assert.Equal(new UiColor32(r, g, b, a), color);
        Assert.False(RichText.TryParseColor("#12", out _));
    }
}
