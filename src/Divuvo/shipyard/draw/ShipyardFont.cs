/*
 * Unpacks the font from text and turns strings into canvas outlines. Width and Outline first call
 * Load, which builds the character map, glyphs and kerning once under Gate. Both then walk the
 * text with the same pen rule, so the advance Outline returns is Width times em and sx, up to
 * rounding. Outline passes each glyph to Draw, which resolves composites recursively and sends
 * simple contours to Contour, where they become MoveTo, LineTo and QuadTo calls.
 */
namespace Divuvo.Shipyard.Draw;

/// <summary>The built-in outline font (quadratic contours, composites, pair kerning, 2048 units
/// per em) that letters ship names and banners on canvases. Unpacked on first use.</summary>
public static partial class ShipyardFont
{
    /// <summary>
    /// A character's position is its digit value, 0 to 63. Two digits make a number up to 63 * 64 +
    /// 63 = 4095.
    /// </summary>
    private const string Alphabet = "0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz-_";

    /// <summary>A glyph index the packer writes for a character the source font lacks.</summary>
    private const int NoGlyph = 4095;

    /// <summary>Composite glyphs nest a few levels at most; a deeper chain is broken (or cyclic) data.</summary>
    internal const int MaxDepth = 8;

    /// <summary>
    /// Either a composite, with Parts set, or a simple outline, with the other arrays set. A blank
    /// glyph has only its advance.
    /// </summary>
    private sealed class Glyph
    {
        public int Advance;
        public short[]? X;
        public short[]? Y;
        public bool[]? On;
        /// <summary>
        /// Index of the last point of each contour, inclusive.
        /// </summary>
        public int[]? Ends;
        /// <summary>
        /// Triples of glyph index, x offset and y offset, in font units.
        /// </summary>
        public int[]? Parts;
    }

    private static Dictionary<char, int>? _map;
    /// <summary>
    /// Also serves as the loaded flag: while it is null, Load builds all three tables.
    /// </summary>
    private static Glyph[]? _glyphs;
    /// <summary>
    /// Keyed by the left glyph index in the upper 16 bits and the right one in the lower; values
    /// are in font units.
    /// </summary>
    private static Dictionary<int, int>? _kern;
    private static readonly object Gate = new();
    private static readonly sbyte[] DigitValue = MakeDigits();

    /// <summary>Test seam: drops the tables so the next use builds them again.</summary>
    internal static void ForgetTables()
    {
        lock (Gate)
        {
            Volatile.Write(ref _glyphs, null);
            _map = null;
            _kern = null;
        }
    }

    /// <summary>Test seam: puts in a font of one composite glyph for a character, made of parts (glyph, dx, dy) by
    /// index, until the returned scope ends and the real tables come back.</summary>
    internal static IDisposable UseComposite(char c, int advance, int[] parts)
    {
        // Loads first, so the state saved below holds the real tables instead of nulls.
        Load();
        lock (Gate)
        {
            var saved = (_map, _glyphs, _kern);
            // The one glyph has index 0, so a part naming 0 refers to itself and runs until
            // MaxDepth stops it; Draw ignores other indices.
            _map = new Dictionary<char, int> { [c] = 0 };
            _kern = [];
            Volatile.Write(ref _glyphs, [new Glyph { Advance = advance, Parts = parts }]);
            return new Restore(() =>
            {
                lock (Gate)
                {
                    _map = saved._map;
                    _kern = saved._kern;
                    Volatile.Write(ref _glyphs, saved._glyphs);
                }
            });
        }
    }

    private sealed class Restore(Action restore) : IDisposable
    {
        public void Dispose() => restore();
    }

    /// <summary>The four packed texts, for the check that the committed data matches its converter.</summary>
    internal static (string Chars, string Index, string Records, string Kerning) PackedData => (CharList, GlyphIndex, GlyphRecords, KerningList);

    private static sbyte[] MakeDigits()
    {
        var v = new sbyte[128];
        Array.Fill(v, (sbyte)-1);
        for (int i = 0; i < Alphabet.Length; i++)
        {
            v[Alphabet[i]] = (sbyte)i;
        }

        return v;
    }

    private static void Load()
    {
        if (Volatile.Read(ref _glyphs) != null)
        {
            return;
        }

        lock (Gate)
        {
            // Checked again because another thread may have finished loading while this one waited
            // for the lock.
            if (_glyphs != null)
            {
                return;
            }

            var map = new Dictionary<char, int>(CharList.Length);
            for (int i = 0; i < CharList.Length; i++)
            {
                // GlyphIndex holds two digits for each character of CharList, in the same order.
                // Characters without a glyph stay out of the map, and the text loops skip them.
                int g = N2(GlyphIndex, 2 * i);
                if (g != NoGlyph)
                {
                    map[CharList[i]] = g;
                }
            }
            // A record's position is its glyph index, so even an empty record must keep its slot.
            string[] records = GlyphRecords.Split('|');
            var glyphs = new Glyph[records.Length];
            for (int k = 0; k < records.Length; k++)
            {
                glyphs[k] = ParseGlyph(records[k]);
            }

            var kern = new Dictionary<int, int>(KerningList.Length / 6);
            for (int at = 0; at + 6 <= KerningList.Length; at += 6)
            {
                // Six digits per pair: left, right and the adjustment, halved and shifted to be
                // non-negative. A stored 2038 gives 4076 - 4096 = -20.
                kern[(N2(KerningList, at) << 16) | N2(KerningList, at + 2)] = N2(KerningList, at + 4) * 2 - 4096;
            }

            _map = map;
            _kern = kern;
            // Published last, with release semantics, so a reader that sees it sees the other two whole.
            Volatile.Write(ref _glyphs, glyphs);
        }
    }

    private static Glyph ParseGlyph(string r)
    {
        var g = new Glyph { Advance = r.Length >= 2 ? N2(r, 0) * 2 : 0 };
        // Nothing after the advance means a glyph that moves the pen but draws nothing.
        if (r.Length <= 2)
        {
            return g;
        }

        // The marker is outside the digit alphabet, so it cannot be mistaken for the start of a
        // contour.
        if (r[2] == '@')
        {
            int n = (r.Length - 3) / 6;
            g.Parts = new int[n * 3];
            for (int i = 0; i < n; i++)
            {
                int at = 3 + 6 * i;
                g.Parts[3 * i] = N2(r, at);
                g.Parts[3 * i + 1] = N2(r, at + 2) * 2 - 4096;
                g.Parts[3 * i + 2] = N2(r, at + 4) * 2 - 4096;
            }
            return g;
        }
        string[] contours = r[2..].Split(' ');
        int total = 0;
        foreach (var c in contours)
        {
            total += c.Length / 4;
        }

        g.X = new short[total];
        g.Y = new short[total];
        g.On = new bool[total];
        g.Ends = new int[contours.Length];
        int p = 0;
        for (int c = 0; c < contours.Length; c++)
        {
            string s = contours[c];
            for (int i = 0; i + 4 <= s.Length; i += 4, p++)
            {
                int v = N2(s, i), w = N2(s, i + 2);
                // The lowest bit of the first number is the on-curve flag and the rest is x: 2149
                // means on the curve at 2148 - 2048 = 100. The second number is half of the
                // shifted y, so 1074 also gives 100.
                g.On[p] = (v & 1) != 0;
                g.X[p] = (short)((v & ~1) - 2048);
                g.Y[p] = (short)(w * 2 - 2048);
            }
            // An empty contour repeats the previous end, which Draw sees as zero points and skips.
            g.Ends[c] = p - 1;
        }
        return g;
    }

    private static int N2(string s, int at)
    {
        int hi = Digit(s[at]), lo = Digit(s[at + 1]);
        return hi * 64 + lo;
    }

    private static int Digit(char c)
    {
        // The range test comes first because the table covers only the 128 ASCII codes.
        int v = c < 128 ? DigitValue[c] : -1;
        if (v < 0)
        {
            throw new FormatException("Shipyard font data holds a character outside its digit alphabet");
        }

        return v;
    }

    /// <summary>Advance width of a text in em units; characters without a glyph add nothing.</summary>
    public static float Width(string? text)
    {
        Load();
        if (string.IsNullOrEmpty(text))
        {
            return 0;
        }

        var map = _map!;
        var glyphs = _glyphs!;
        // -1 means no glyph yet, so the first one gets no kerning. Skipped characters leave prev
        // alone, so the glyphs on either side still kern as neighbours.
        int pen = 0, prev = -1;
        foreach (char ch in text)
        {
            if (!map.TryGetValue(ch, out int g))
            {
                continue;
            }

            if (prev >= 0 && _kern!.TryGetValue((prev << 16) | g, out int k))
            {
                pen += k;
            }

            pen += glyphs[g].Advance;
            prev = g;
        }
        return pen / 2048f;
    }

    /// <summary>Adds the outlines of a text to the canvas's path; returns the advance in user units.</summary>
    public static float Outline(ShipyardCanvas canvas, string? text, float x, float y, float em, float sx)
    {
        Load();
        if (string.IsNullOrEmpty(text))
        {
            return 0;
        }

        // Units per font unit: em = 32 gives 1/64, so an advance of 1024 moves the pen 16 units,
        // times sx. The factor sx stretches only horizontally.
        float s = em / 2048f;
        var map = _map!;
        var glyphs = _glyphs!;
        int pen = 0, prev = -1;
        foreach (char ch in text)
        {
            if (!map.TryGetValue(ch, out int g))
            {
                continue;
            }

            if (prev >= 0 && _kern!.TryGetValue((prev << 16) | g, out int k))
            {
                pen += k;
            }

            Draw(canvas, g, x + s * pen * sx, y, s * sx, s, 0, 0, 0);
            pen += glyphs[g].Advance;
            prev = g;
        }
        return s * pen * sx;
    }

    /// <summary>
    /// Offsets of nested parts add up in font units and are scaled only in Contour.
    /// </summary>
    private static void Draw(ShipyardCanvas canvas, int gi, float x, float y, float kx, float ky, float dx, float dy, int depth)
    {
        var glyphs = _glyphs!;
        // The unsigned comparison also rejects negative indices.
        if ((uint)gi >= (uint)glyphs.Length || depth > MaxDepth)
        {
            return;
        }

        var g = glyphs[gi];
        if (g.Parts != null)
        {
            for (int i = 0; i + 2 < g.Parts.Length; i += 3)
            {
                Draw(canvas, g.Parts[i], x, y, kx, ky, dx + g.Parts[i + 1], dy + g.Parts[i + 2], depth + 1);
            }

            return;
        }
        if (g.Ends == null)
        {
            return;
        }

        int first = 0;
        foreach (int end in g.Ends)
        {
            int n = end - first + 1;
            // A single point encloses nothing, but first must still move past it.
            if (n >= 2)
            {
                Contour(canvas, g, first, n, x, y, kx, ky, dx, dy);
            }

            first = end + 1;
        }
    }

    private static void Contour(ShipyardCanvas canvas, Glyph g, int first, int n, float x, float y, float kx, float ky, float dx, float dy)
    {
        float Px(int i) => x + kx * (dx + g.X![i]);
        // Font y grows upward and canvas y downward, hence the subtraction.
        float Py(int i) => y - ky * (dy + g.Y![i]);
        int onAt = -1;
        for (int i = 0; i < n; i++)
        {
            if (g.On![first + i]) { onAt = i; break; }
        }

        float sx, sy;
        int walk;
        // Starts at an on-curve point and walks from the next one, so the n steps wrap round and
        // finish on the start itself. If there is none, the midpoint of the first and last control
        // points, implied by quadratic outlines, serves as the start.
        if (onAt >= 0)
        {
            sx = Px(first + onAt);
            sy = Py(first + onAt);
            walk = onAt + 1;
        }
        else
        {
            sx = (Px(first) + Px(first + n - 1)) / 2;
            sy = (Py(first) + Py(first + n - 1)) / 2;
            walk = 0;
        }
        canvas.MoveTo(sx, sy);
        bool pending = false;
        float cx = 0, cy = 0;
        for (int v = 0; v < n; v++)
        {
            int i = first + (walk + v) % n;
            float px = Px(i), py = Py(i);
            if (g.On![i])
            {
                if (pending)
                {
                    canvas.QuadTo(cx, cy, px, py);
                }
                else
                {
                    canvas.LineTo(px, py);
                }

                pending = false;
            }
            else
            {
                if (pending)
                {
                    // Two control points in a row imply an on-curve point halfway: (0,0) and
                    // (10,0) end this curve at (5,0).
                    canvas.QuadTo(cx, cy, (cx + px) / 2, (cy + py) / 2);
                }

                cx = px;
                cy = py;
                pending = true;
            }
        }
        // Reached only when the contour has no on-curve point; otherwise the walk's last step has
        // already used up the pending control point.
        if (pending)
        {
            canvas.QuadTo(cx, cy, sx, sy);
        }

        canvas.Close();
    }
}
