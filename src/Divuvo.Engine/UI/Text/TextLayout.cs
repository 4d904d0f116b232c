/*
 * Turns a label's styled characters into positioned glyph quads. The caller fills Chars, Run
 * breaks them into _lines, cuts those to the box on request and measures the block, and Emit then
 * walks the same lines to write quads, once per drawing pass. Lines hold indices into Chars, so
 * Chars must stay unchanged from Run until Emit and LineText are done. FitSize probes font sizes
 * with the same line breaker and overwrites _lines, Width and Height, so Run has to follow at the
 * size it returns.
 */
using System.Numerics;
using Divuvo.Engine.UI.Graphics;

namespace Divuvo.Engine.UI.Text;

/// <summary>
/// Breaks styled characters into lines for a width, fits them to a box (auto size, ellipsis or
/// truncation), and writes glyph quads. Keeps its buffers between runs, so a label that
/// re-lays out allocates nothing once warm.
/// </summary>
internal sealed class TextLayout
{
    private const char EllipsisChar = '\u2026';

    private readonly List<TextLine> _lines = new();

    public List<StyledChar> Chars { get; } = new();

    public float Width { get; private set; }

    public float Height { get; private set; }

    public int LineCount => _lines.Count;

    /// <summary>The last run that fitted the text to its box found it did not fit: a line wider than the box, or more
    /// lines than the box holds, whatever the overflow mode then did with them.</summary>
    public bool Clipped { get; private set; }

    /// <summary>Lays out at <paramref name="settings"/>.FontSize for a box of <paramref name="boxWidth"/> × <paramref name="boxHeight"/> (inside the margins).</summary>
    public void Run(in TextSettings settings, float boxWidth, float boxHeight, bool applyOverflow)
    {
        // An infinite width never triggers a wrap, so without Wrap only newlines end a line.
        BreakLines(settings, settings.Wrap ? boxWidth : float.PositiveInfinity);
        if (applyOverflow)
        {
            // Checked before ApplyOverflow, which removes or shortens the very lines that show the
            // misfit. Without applyOverflow, the value of the earlier run stays.
            Clipped = DoesNotFit(settings, boxWidth, boxHeight);
            if (settings.Overflow != TextOverflow.Overflow)
            {
                ApplyOverflow(settings, boxWidth, boxHeight);
            }
        }
        // Measured last, because cutting lines and adding an ellipsis change both width and
        // height.
        Measure();
    }

    private bool DoesNotFit(in TextSettings settings, float boxWidth, float boxHeight)
    {
        var height = 0f;
        for (var i = 0; i < _lines.Count; i++)
        {
            // The 0.01 slack here and in the other box checks keeps float rounding in summed
            // advances from rejecting text that fits exactly.
            if (_lines[i].Width > boxWidth + 0.01f)
            {
                return true;
            }
            height += _lines[i].Height;
        }
        // One line always shows, whatever the box's height; a second one must fit under it.
        return (_lines.Count > 1 && height > boxHeight + 0.01f) || (settings.MaxVisibleLines > 0 && _lines.Count > settings.MaxVisibleLines);
    }

    /// <summary>The largest size in [min, max] at which the text fits the box (min when none does).</summary>
    public float FitSize(TextSettings settings, float min, float max, float boxWidth, float boxHeight)
    {
        if (max <= min)
        {
            return min;
        }
        // The settings are a by-value copy, so trying sizes here leaves the caller's FontSize
        // alone.
        settings.FontSize = max;
        if (Fits(settings, boxWidth, boxHeight))
        {
            return max;
        }
        var lo = min;
        var hi = max;
        // Bisects with hi known not to fit, while lo is either min, never tested, or a size that
        // did fit. A range of 10 to 42 halves from 32 down to 0.03 in all ten steps; a narrower
        // one stops earlier, at 0.05.
        for (var i = 0; i < 10 && hi - lo > 0.05f; i++)
        {
            var mid = (lo + hi) * 0.5f;
            settings.FontSize = mid;
            if (Fits(settings, boxWidth, boxHeight))
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }
        // Rounds down to hundredths, since rounding up could pass the size that was found to fit:
        // 17.348 gives 17.34.
        return MathF.Floor(lo * 100) / 100;
    }

    /// <summary>Writes the glyph quads of the last run for one pass into <paramref name="mesh"/>.</summary>
    public void Emit(in TextSettings settings, UiRect rect, UiMesh mesh, UiColor32 baseColor, float alpha, Vector2 offset, Vector2 sdf, UiColor32? passColor, ref UiRect bounds)
    {
        var m = settings.Margins;
        // Y grows upward, so the bottom margin (W) moves the origin. A 100 × 40 rectangle at 0,0
        // with margins 5, 2, 5, 3 leaves 90 × 35 at 5,3.
        var inner = new UiRect(rect.X + m.X, rect.Y + m.W, rect.Width - m.X - m.Z, rect.Height - m.Y - m.W);
        // Relies on the alignment values running left, centre, right within rows from top to
        // bottom: 5 gives column 2 and row 1, the right of the middle row.
        var column = (int)settings.Alignment % 3;
        var row = (int)settings.Alignment / 3;
        // The upper edge of the whole text block, which needs Height from the last Run. Centred at
        // 50 with a height of 40, it is 70.
        var top = row switch
        {
            0 => inner.YMax,
            1 => inner.Center.Y + Height * 0.5f,
            _ => inner.YMin + Height,
        };
        var y = top + offset.Y;
        for (var li = 0; li < _lines.Count; li++)
        {
            var line = _lines[li];
            var x = column switch
            {
                0 => inner.XMin,
                1 => inner.Center.X - line.Width * 0.5f,
                _ => inner.XMax - line.Width,
            } + offset.X;
            var baseline = y - line.Ascent;
            for (var i = line.Start; i < line.End; i++)
            {
                x = EmitChar(settings, Chars[i], x, baseline, mesh, baseColor, alpha, sdf, passColor, ref bounds);
            }
            if (line.Ellipsis)
            {
                // The ellipsis borrows the style of the last kept character. A line cut to nothing
                // uses the character at its start, clamped because a line after a trailing newline
                // starts at Chars.Count.
                var last = line.End > line.Start ? Chars[line.End - 1] : (Chars.Count > 0 ? Chars[Math.Min(line.Start, Chars.Count - 1)] : new StyledChar(EllipsisChar, 1, false, UiColor32.White, false, false));
                EmitChar(settings, last with { Char = EllipsisChar }, x, baseline, mesh, baseColor, alpha, sdf, passColor, ref bounds);
            }
            y -= line.Height;
        }
    }

    /// <summary>Width of the widest line, after the last run.</summary>
    private void Measure()
    {
        var w = 0f;
        var h = 0f;
        for (var i = 0; i < _lines.Count; i++)
        {
            w = MathF.Max(w, _lines[i].Width);
            h += _lines[i].Height;
        }
        Width = w;
        Height = h;
    }

    private bool Fits(in TextSettings settings, float boxWidth, float boxHeight)
    {
        BreakLines(settings, settings.Wrap ? boxWidth : float.PositiveInfinity);
        Measure();
        if (settings.MaxVisibleLines > 0 && _lines.Count > settings.MaxVisibleLines)
        {
            return false;
        }
        // Unlike DoesNotFit, this also rejects a single line taller than the box, so auto size
        // keeps shrinking it.
        if (Height > boxHeight + 0.01f)
        {
            return false;
        }
        if (Width > boxWidth + 0.01f)
        {
            return false;
        }
        if (settings.Wrap)
        {
            // A word broken inside counts as not fitting.
            for (var i = 0; i < _lines.Count - 1; i++)
            {
                // End excludes trailing spaces, so after a normal wrap it points at a space or
                // newline. "abcdef" split after "abc" has End 3 with 'c' and 'd' on either side,
                // and fails.
                var end = _lines[i].End;
                if (end < Chars.Count && end > 0 && !IsBreak(Chars[end].Char) && !IsBreak(Chars[end - 1].Char))
                {
                    return false;
                }
            }
        }
        return true;
    }

    private static bool IsBreak(char c) => c is ' ' or '\n';

    /// <summary>
    /// Greedy single pass over Chars. The closing EndLine runs unconditionally, so even empty text
    /// yields one line, which has a height.
    /// </summary>
    private void BreakLines(in TextSettings settings, float maxWidth)
    {
        _lines.Clear();
        var chars = Chars;
        var lineStart = 0;
        var width = 0f;
        var lastSpace = -1;
        for (var i = 0; i < chars.Count; i++)
        {
            var c = chars[i].Char;
            if (c == '\n')
            {
                EndLine(settings, lineStart, i, paragraphEnd: true);
                lineStart = i + 1;
                width = 0;
                lastSpace = -1;
                continue;
            }
            var advance = Advance(settings, chars[i]);
            // A space never forces a wrap, as EndLine trims it when it ends the line. The i >
            // lineStart test leaves at least one character on each line, even in a box narrower
            // than a glyph.
            if (c != ' ' && i > lineStart && width + advance > maxWidth + 0.01f)
            {
                if (lastSpace >= lineStart)
                {
                    EndLine(settings, lineStart, lastSpace);
                    lineStart = lastSpace + 1;
                }
                else
                {
                    EndLine(settings, lineStart, i);
                    lineStart = i;
                }
                width = 0;
                // Characters between the break and i were already passed, so their advances are
                // summed again for the new line. With advances of 10 and a limit of 50, "abc defg"
                // overflows at 'e', breaks at the space and restarts with 10 for 'd'; 'e' is added
                // below.
                for (var j = lineStart; j < i; j++)
                {
                    width += Advance(settings, chars[j]);
                }
                lastSpace = -1;
            }
            if (c == ' ' && IsBreakSpace(chars, i))
            {
                lastSpace = i;
            }
            width += advance;
        }
        EndLine(settings, lineStart, chars.Count);
    }

    /// <summary>Whether a line may break at the space at <paramref name="i"/>. French sets a space before its high
    /// marks (: ! ? ;) and inside its guillemets; that space holds the mark to its word, so a wrap never leaves a
    /// colon or a closing guillemet at the start of a line, nor an opening one at the end.</summary>
    internal static bool IsBreakSpace(List<StyledChar> chars, int i)
    {
        // The '\0' used past either end matches no mark, so a space at the edge of the text stays
        // breakable.
        var next = i + 1 < chars.Count ? chars[i + 1].Char : '\0';
        var previous = i > 0 ? chars[i - 1].Char : '\0';
        return !IsGluedAfterSpace(next) && previous != '\u00AB';
    }

    /// <summary>As <see cref="IsBreakSpace(List{StyledChar}, int)"/>, for plain text.</summary>
    internal static bool IsBreakSpace(ReadOnlySpan<char> text, int i)
    {
        // Must follow the same rule as the list overload, or plain text would break differently
        // from styled text.
        var next = i + 1 < text.Length ? text[i + 1] : '\0';
        var previous = i > 0 ? text[i - 1] : '\0';
        return !IsGluedAfterSpace(next) && previous != '\u00AB';
    }

    private static bool IsGluedAfterSpace(char c) => c is ':' or '!' or '?' or ';' or '\u00BB';

    /// <summary>The characters of line <paramref name="index"/> as laid out by the last run.</summary>
    internal string LineText(int index)
    {
        // Trimmed trailing spaces and the ellipsis, which is only a flag on the line, are not in
        // the result.
        var line = _lines[index];
        var text = new System.Text.StringBuilder(line.End - line.Start);
        for (var j = line.Start; j < line.End; j++)
        {
            text.Append(Chars[j].Char);
        }
        return text.ToString();
    }

    private void EndLine(in TextSettings settings, int start, int end, bool paragraphEnd = false)
    {
        // Trailing spaces are dropped from the range and so from the width; otherwise they would
        // shift centred and right-aligned lines.
        var trimmedEnd = end;
        while (trimmedEnd > start && Chars[trimmedEnd - 1].Char == ' ')
        {
            trimmedEnd--;
        }
        var line = new TextLine { Start = start, End = trimmedEnd };
        var maxSize = 0f;
        for (var i = start; i < trimmedEnd; i++)
        {
            line.Width += Advance(settings, Chars[i]);
            maxSize = MathF.Max(maxSize, CharSize(settings, Chars[i]));
        }
        if (maxSize == 0)
        {
            // A blank line takes its height from the character at its start, such as its own
            // newline, or from FontSize at the end of the text.
            maxSize = start < Chars.Count ? CharSize(settings, Chars[start]) : settings.FontSize;
        }
        // Character spacing after the last glyph is not part of the line.
        if (trimmedEnd > start)
        {
            // Each advance includes spacing after its glyph, so one is taken off: three advances
            // of 11, with 1 of spacing in each, make 32.
            line.Width -= settings.CharacterSpacing * CharSize(settings, Chars[trimmedEnd - 1]) / 100f;
        }
        var font = settings.Font;
        // The largest character sets the metrics of the whole line, while the extra spacing below
        // scales with FontSize: LineSpacing 50 at size 20 adds 10.
        var scale = maxSize / font.BaseSize;
        line.Ascent = font.Ascent * scale;
        line.Height = font.LineHeight * scale + settings.LineSpacing * settings.FontSize / 100f;
        if (paragraphEnd)
        {
            line.Height += settings.ParagraphSpacing * settings.FontSize / 100f;
        }

        _lines.Add(line);
    }

    private void ApplyOverflow(in TextSettings settings, float boxWidth, float boxHeight)
    {
        var keep = 0;
        var height = 0f;
        for (var i = 0; i < _lines.Count; i++)
        {
            height += _lines[i].Height;
            // The first line is exempt from the height check, so keep ends up at least 1.
            if (i > 0 && height > boxHeight + 0.01f)
            {
                break;
            }
            if (settings.MaxVisibleLines > 0 && i >= settings.MaxVisibleLines)
            {
                break;
            }
            keep = i + 1;
        }
        var cut = keep < _lines.Count;
        if (cut)
        {
            _lines.RemoveRange(keep, _lines.Count - keep);
        }
        for (var i = 0; i < _lines.Count; i++)
        {
            var line = _lines[i];
            var isLast = i == _lines.Count - 1;
            var tooWide = line.Width > boxWidth + 0.01f;
            // The last kept line is handled even when narrow enough, so that an ellipsis can show
            // that lines below it were dropped.
            if (!tooWide && !(cut && isLast))
            {
                continue;
            }
            if (settings.Overflow == TextOverflow.Ellipsis)
            {
                var ellipsis = line.End > line.Start ? Advance(settings, Chars[line.End - 1] with { Char = EllipsisChar }) : Advance(settings, new StyledChar(EllipsisChar, 1, false, UiColor32.White, false, false));
                // Also drops spaces, so the ellipsis sits against a word. In a box of 50 with
                // every advance 10, "abc def" shrinks to "abc " and then "abc", and ends 40 wide.
                while (line.End > line.Start && (line.Width + ellipsis > boxWidth + 0.01f || Chars[line.End - 1].Char == ' '))
                {
                    line.End--;
                    line.Width -= Advance(settings, Chars[line.End]);
                }
                line.Ellipsis = true;
                // Width already leaves out one trailing spacing, so adding the full ellipsis
                // advance accounts for the gap before it and not the one after.
                line.Width += ellipsis;
            }
            else
            {
                while (line.End > line.Start && line.Width > boxWidth + 0.01f)
                {
                    line.End--;
                    line.Width -= Advance(settings, Chars[line.End]);
                }
            }
            // TextLine is a struct, so the edited copy has to be stored back.
            _lines[i] = line;
        }
    }

    /// <summary>
    /// A relative size is a factor of FontSize: 0.5 at 40 gives 20.
    /// </summary>
    private static float CharSize(in TextSettings settings, StyledChar c) => c.SizeIsAbsolute ? c.Size : c.Size * settings.FontSize;

    private static FontAsset FontFor(in TextSettings settings, StyledChar c)
    {
        var face = (c.Bold || settings.Bold) && settings.Font.Bold is not null ? settings.Font.Bold : settings.Font;
        return face.Resolve(c.Char);
    }

    /// <summary>
    /// Scales by the base size of the font that supplies the glyph. It must agree with the step
    /// EmitChar returns, or drawn text would drift from the measured widths.
    /// </summary>
    private static float Advance(in TextSettings settings, StyledChar c)
    {
        var font = FontFor(settings, c);
        var size = CharSize(settings, c);
        var glyph = font.GetGlyphOrFallback(c.Char);
        return glyph.Advance * size / font.BaseSize + settings.CharacterSpacing * size / 100f;
    }

    private static float EmitChar(in TextSettings settings, StyledChar c, float x, float baseline, UiMesh mesh, UiColor32 baseColor, float alpha, Vector2 sdf, UiColor32? passColor, ref UiRect bounds)
    {
        var font = FontFor(settings, c);
        var size = CharSize(settings, c);
        var scale = size / font.BaseSize;
        var glyph = font.GetGlyphOrFallback(c.Char);
        // Blank characters write no quad and leave bounds alone, but still move the pen.
        if (c.Char is not (' ' or '\u00A0' or '\u202F' or '\t'))
        {
            var x0 = x + glyph.Left * scale;
            var y1 = baseline + glyph.Top * scale;
            var quad = new UiRect(x0, y1 - glyph.Height * scale, glyph.Width * scale, glyph.Height * scale);
            var atlas = font.Atlas;
            var uv0 = atlas.MapUv(glyph.AtlasX / (float)atlas.Width, glyph.AtlasY / (float)atlas.Height);
            var uv1 = atlas.MapUv((glyph.AtlasX + glyph.Width) / (float)atlas.Width, (glyph.AtlasY + glyph.Height) / (float)atlas.Height);
            var color = passColor ?? (c.HasColor ? c.Color : baseColor);
            // Only alpha is scaled, and adding 0.5 rounds it: 255 at 0.5 becomes 128.
            color = new UiColor32(color.R, color.G, color.B, (byte)Math.Clamp((int)(color.A * alpha + 0.5f), 0, 255));
            // Without a bold face, bold is imitated by lowering sdf.X by 0.08, but not below 0.02:
            // 0.5 becomes 0.42.
            var fauxBold = (c.Bold || settings.Bold) && settings.Font.Bold is null;
            var edge = fauxBold ? new Vector2(MathF.Max(0.02f, sdf.X - 0.08f), sdf.Y) : sdf;
            // Set for each glyph, because neighbouring characters can resolve to fonts with
            // different atlases.
            mesh.SetTexture(atlas);
            var bl = new UiVertex(quad.Min, uv0, color) { Sdf = edge };
            var tl = new UiVertex(new Vector2(quad.XMin, quad.YMax), new Vector2(uv0.X, uv1.Y), color) { Sdf = edge };
            var tr = new UiVertex(quad.Max, uv1, color) { Sdf = edge };
            var br = new UiVertex(new Vector2(quad.XMax, quad.YMin), new Vector2(uv1.X, uv0.Y), color) { Sdf = edge };
            mesh.AddQuad(bl, tl, tr, br);
            // Zero-sized bounds mean nothing was drawn yet, so the first quad replaces them
            // instead of stretching the area from their position.
            bounds = bounds.Width == 0 && bounds.Height == 0 ? quad : UiRect.FromMinMax(Vector2.Min(bounds.Min, quad.Min), Vector2.Max(bounds.Max, quad.Max));
        }
        return x + glyph.Advance * scale + settings.CharacterSpacing * size / 100f;
    }
}
