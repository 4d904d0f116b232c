using System.Globalization;

namespace Divuvo.Engine.UI.Text;

/// <summary>
/// The markup labels understand: &lt;size=N%&gt; and &lt;size=N&gt;, &lt;color=#RRGGBB[AA]&gt; or a
/// colour name, &lt;b&gt;, &lt;br&gt;, and &lt;noparse&gt; for literal text, each closed by its
/// &lt;/…&gt; tag. Anything else that looks like a tag stays literal text.
/// </summary>
public static class RichText
{
    private const string NoParseOpen = "<noparse>";
    private const string NoParseClose = "</noparse>";

    /// <summary>
    /// How the upper-case style of labels maps a letter; null is the culture-independent mapping. A game sets its
    /// language's rule here (some languages capitalise letters their own way). A label already laid out takes a new
    /// rule when its text or style next changes.
    /// </summary>
    public static Func<char, char>? UpperCaseRule { get; set; }

    /// <summary>
    /// Makes text typed by the player safe to show in a rich-text label: every '&lt;' becomes
    /// a literal one, so the text cannot open or close tags.
    /// </summary>
    public static string Escape(string? playerText)
    {
        if (string.IsNullOrEmpty(playerText) || !playerText.Contains('<'))
        {
            return playerText ?? string.Empty;
        }
        return playerText.Replace("<", NoParseOpen + "<" + NoParseClose, StringComparison.Ordinal);
    }

    /// <summary>
    /// Parses <paramref name="text"/> into <paramref name="output"/> (cleared first). Without
    /// <paramref name="rich"/> every character is literal. <paramref name="upperCase"/> renders
    /// letters in capitals without touching the source text.
    /// </summary>
    public static void Parse(ReadOnlySpan<char> text, bool rich, bool upperCase, List<StyledChar> output)
    {
        output.Clear();
        Span<float> sizeStack = stackalloc float[16];
        Span<bool> sizeAbsStack = stackalloc bool[16];
        Span<UiColor32> colorStack = stackalloc UiColor32[16];
        var sizeDepth = 0;
        var colorDepth = 0;
        var bold = 0;
        var noParse = false;
        var size = 1f;
        var sizeAbsolute = false;

        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            if (rich && c == '<')
            {
                var rest = text[i..];
                if (noParse)
                {
                    if (rest.StartsWith(NoParseClose, StringComparison.OrdinalIgnoreCase))
                    {
                        noParse = false;
                        i += NoParseClose.Length;
                        continue;
                    }
                }
                else
                {
                    var close = rest.IndexOf('>');
                    if (close > 1)
                    {
                        var tag = rest[1..close];
                        if (TryApplyTag(tag, ref sizeDepth, sizeStack, sizeAbsStack, ref size, ref sizeAbsolute, ref colorDepth, colorStack, ref bold, ref noParse, out var lineBreak))
                        {
                            if (lineBreak)
                            {
                                Add(output, '\n', size, sizeAbsolute, colorDepth, colorStack, bold, upperCase);
                            }
                            i += close + 1;
                            continue;
                        }
                    }
                }
            }
            Add(output, c, size, sizeAbsolute, colorDepth, colorStack, bold, upperCase);
            i++;
        }
    }

    private static void Add(List<StyledChar> output, char c, float size, bool sizeAbsolute, int colorDepth, Span<UiColor32> colorStack, int bold, bool upperCase)
    {
        if (upperCase)
        {
            c = UpperCaseRule is { } rule ? rule(c) : char.ToUpperInvariant(c);
        }
        var hasColor = colorDepth > 0;
        output.Add(new StyledChar(c, size, sizeAbsolute, hasColor ? colorStack[colorDepth - 1] : UiColor32.White, hasColor, bold > 0));
    }

    private static bool TryApplyTag(ReadOnlySpan<char> tag, ref int sizeDepth, Span<float> sizeStack, Span<bool> sizeAbsStack, ref float size, ref bool sizeAbsolute,
        ref int colorDepth, Span<UiColor32> colorStack, ref int bold, ref bool noParse, out bool lineBreak)
    {
        lineBreak = false;
        if (Is(tag, "b"))
        {
            bold++;
            return true;
        }
        if (Is(tag, "/b"))
        {
            bold = Math.Max(0, bold - 1);
            return true;
        }
        if (Is(tag, "br") || Is(tag, "br/"))
        {
            lineBreak = true;
            return true;
        }
        if (Is(tag, "noparse"))
        {
            noParse = true;
            return true;
        }
        if (Is(tag, "/size"))
        {
            if (sizeDepth > 0)
            {
                sizeDepth--;
                size = sizeStack[sizeDepth];
                sizeAbsolute = sizeAbsStack[sizeDepth];
            }
            return true;
        }
        if (Is(tag, "/color"))
        {
            colorDepth = Math.Max(0, colorDepth - 1);
            return true;
        }
        if (StartsWith(tag, "size="))
        {
            var value = Unquote(tag[5..]);
            var percent = value.EndsWith("%");
            if (percent)
            {
                value = value[..^1];
            }
            if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) || !(n > 0) || !float.IsFinite(n) || sizeDepth >= sizeStack.Length)
            {
                return false;
            }
            sizeStack[sizeDepth] = size;
            sizeAbsStack[sizeDepth] = sizeAbsolute;
            sizeDepth++;
            if (percent)
            {
                // A percentage of an absolute size stays absolute.
                size *= n / 100f;
            }
            else
            {
                size = n;
                sizeAbsolute = true;
            }
            return true;
        }
        if (StartsWith(tag, "color="))
        {
            if (!TryParseColor(Unquote(tag[6..]), out var color) || colorDepth >= colorStack.Length)
            {
                return false;
            }
            colorStack[colorDepth++] = color;
            return true;
        }
        return false;
    }

    /// <summary>#RGB, #RRGGBB, #RRGGBBAA or one of a few names.</summary>
    public static bool TryParseColor(ReadOnlySpan<char> value, out UiColor32 color)
    {
        color = UiColor32.White;
        if (value.Length > 0 && value[0] == '#')
        {
            var hex = value[1..];
            if (hex.Length == 3 && uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var rgb))
            {
                color = new UiColor32((byte)(((rgb >> 8) & 0xF) * 17), (byte)(((rgb >> 4) & 0xF) * 17), (byte)((rgb & 0xF) * 17), 255);
                return true;
            }
            if ((hex.Length == 6 || hex.Length == 8) && uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
            {
                if (hex.Length == 6)
                {
                    v = (v << 8) | 0xFF;
                }
                color = new UiColor32((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
                return true;
            }
            return false;
        }
        UiColor32? named = value switch
        {
            _ when Is(value, "white") => new UiColor32(255, 255, 255, 255),
            _ when Is(value, "black") => new UiColor32(0, 0, 0, 255),
            _ when Is(value, "red") => new UiColor32(255, 0, 0, 255),
            _ when Is(value, "green") => new UiColor32(0, 255, 0, 255),
            _ when Is(value, "blue") => new UiColor32(0, 0, 255, 255),
            _ when Is(value, "yellow") => new UiColor32(255, 255, 0, 255),
            _ when Is(value, "orange") => new UiColor32(255, 128, 0, 255),
            _ when Is(value, "purple") => new UiColor32(160, 32, 240, 255),
            _ => null,
        };
        if (named is null)
        {
            return false;
        }
        color = named.Value;
        return true;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> value)
    {
        value = value.Trim();
        if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0])
        {
            value = value[1..^1];
        }
        return value;
    }

    private static bool Is(ReadOnlySpan<char> a, string b) => a.Equals(b, StringComparison.OrdinalIgnoreCase);

    private static bool StartsWith(ReadOnlySpan<char> a, string b) => a.StartsWith(b, StringComparison.OrdinalIgnoreCase);
}
