using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Divuvo.Engine.Logging;
using Divuvo.Engine.UI.Graphics;
using Raylib_cs;

namespace Divuvo.Engine.UI.Text;

/// <summary>
/// A TrueType font made into a signed-distance-field glyph atlas at a base size: one atlas,
/// drawn sharp at any size and outlined by a second threshold. Glyph metrics are ready
/// headless; the atlas texture uploads on the first draw. Loaded once per file and shared.
/// </summary>
public sealed class FontAsset
{
    /// <summary>Base pixel size the glyphs are rasterised at.</summary>
    public const int DefaultBaseSize = 48;

    /// <summary>Distance-field reach in base pixels on each side of an outline.</summary>
    public const int DefaultSpread = 6;

    private static readonly object s_cacheLock = new();
    private static readonly Dictionary<string, Lazy<FontAsset>> s_cache = new(StringComparer.Ordinal);
    private static readonly HashSet<string> s_damaged = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, string> s_faceOf = new(StringComparer.Ordinal);
    private static readonly string[] s_shippedFaces = ["Fonts/DejaVuSans.ttf", "Fonts/DejaVuSans-Bold.ttf"];

    private readonly FontGlyph[] _bmp = new FontGlyph[0x3000];
    private readonly bool[] _hasBmp = new bool[0x3000];
    private readonly Dictionary<int, FontGlyph> _other = new();

    private FontAsset(string name, int baseSize, int spread)
    {
        Name = name;
        BaseSize = baseSize;
        Spread = spread;
    }

    public string Name { get; }

    public int BaseSize { get; }

    public int Spread { get; }

    /// <summary>Baseline to the top of the tallest glyphs, base pixels.</summary>
    public float Ascent { get; private set; }

    /// <summary>Baseline to the bottom of the deepest glyphs, base pixels (negative).</summary>
    public float Descent { get; private set; }

    /// <summary>Distance between baselines of two lines, base pixels.</summary>
    public float LineHeight { get; private set; }

    public UiTexture Atlas { get; private set; } = null!;

    public int GlyphCount { get; private set; }

    /// <summary>The face used for bold text (the &lt;b&gt; tag and bold labels); null draws bold as this face made thicker.</summary>
    public FontAsset? Bold { get; set; }

    /// <summary>The characters every UI font carries: Latin with its extensions, Greek, Cyrillic, dashes, quotes and the signs the HUD prints.</summary>
    public static IReadOnlyList<int> DefaultCodepoints { get; } = BuildDefaultCodepoints();

    /// <summary>Fonts tried in order for characters this one lacks (a script it does not cover).</summary>
    public List<FontAsset> Fallbacks { get; } = new();

    /// <summary>Loads (once per path and size) a TTF file as an SDF font asset with <see cref="DefaultCodepoints"/>.</summary>
    public static FontAsset Load(string ttfPath, int baseSize = DefaultBaseSize, int spread = DefaultSpread) =>
        Load(ttfPath, DefaultCodepoints, baseSize, spread);

    /// <summary>
    /// Loads a TTF file as an SDF font asset holding the given characters (those the font has),
    /// for example every character of a language's text tables. Loaded once per path, size and set;
    /// a load that another thread has under way (see <see cref="Prefetch"/>) is waited for, not repeated.
    /// </summary>
    public static FontAsset Load(string ttfPath, IReadOnlyList<int> codepoints, int baseSize = DefaultBaseSize, int spread = DefaultSpread)
    {
        ArgumentNullException.ThrowIfNull(codepoints);
        var (key, pending) = Pending(ttfPath, codepoints, baseSize, spread);
        try
        {
            return pending.Value;
        }
        catch
        {
            // A failed load is not kept: the next call tries again.
            Forget(key, pending);
            throw;
        }
    }

    /// <summary>
    /// Starts loading a font on a pool thread, so that the build (a few hundred milliseconds of glyph
    /// rasterising and distance fields) overlaps the rest of start-up; the first <see cref="Load"/>
    /// of the same font takes the result, or waits for it. A failure is left for that load to report.
    /// </summary>
    public static void Prefetch(string ttfPath, IReadOnlyList<int> codepoints, int baseSize = DefaultBaseSize, int spread = DefaultSpread)
    {
        ArgumentNullException.ThrowIfNull(codepoints);
        var (key, pending) = Pending(ttfPath, codepoints, baseSize, spread);
        if (pending.IsValueCreated)
        {
            return;
        }
        ThreadPool.UnsafeQueueUserWorkItem(_ =>
        {
            try
            {
                _ = pending.Value;
            }
            catch
            {
                Forget(key, pending);
            }
        }, null);
    }

    /// <summary>Starts loading the game's regular face and its bold companion in the background.</summary>
    public static void PrefetchDefault()
    {
        Prefetch(FindResource("Fonts/DejaVuSans.ttf"), DefaultCodepoints);
        Prefetch(FindResource("Fonts/DejaVuSans-Bold.ttf"), DefaultCodepoints);
    }

    private static (string Key, Lazy<FontAsset> Pending) Pending(string ttfPath, IReadOnlyList<int> codepoints, int baseSize, int spread)
    {
        var setHash = new HashCode();
        foreach (var cp in codepoints)
        {
            setHash.Add(cp);
        }
        var key = $"{Path.GetFullPath(ttfPath)}|{baseSize}|{spread}|{codepoints.Count}|{setHash.ToHashCode()}";
        lock (s_cacheLock)
        {
            if (!s_cache.TryGetValue(key, out var pending))
            {
                var set = codepoints.ToArray();
                pending = new Lazy<FontAsset>(() => LoadFile(ttfPath, set, baseSize, spread), LazyThreadSafetyMode.ExecutionAndPublication);
                s_cache[key] = pending;
            }
            return (key, pending);
        }
    }

    private static void Forget(string key, Lazy<FontAsset> pending)
    {
        lock (s_cacheLock)
        {
            if (s_cache.TryGetValue(key, out var current) && ReferenceEquals(current, pending))
            {
                s_cache.Remove(key);
            }
        }
    }

    private static FontAsset LoadFile(string ttfPath, IReadOnlyList<int> codepoints, int baseSize, int spread)
    {
        string reason;
        try
        {
            return FromBytes(Path.GetFileNameWithoutExtension(ttfPath), ReadFace(ttfPath), codepoints, baseSize, spread);
        }
        // A table that passed the check may still be cut inside; the reader's index errors are that damage.
        catch (Exception ex) when (ex is InvalidDataException or ArgumentOutOfRangeException or IndexOutOfRangeException or InvalidOperationException)
        {
            reason = ex.Message;
        }
        return LoadInstead(ttfPath, reason, codepoints, baseSize, spread);
    }

    // A damaged face is not worth the game: the same characters come from another font the game ships (the bold face
    // for the regular one and the other way round), with one line naming the file. Only when none loads does the
    // load fail, and then with the file's name and what is wrong with it.
    private static FontAsset LoadInstead(string damagedPath, string reason, IReadOnlyList<int> codepoints, int baseSize, int spread)
    {
        var damaged = Path.GetFullPath(damagedPath);
        foreach (var name in s_shippedFaces)
        {
            string candidate;
            try
            {
                candidate = FindResource(name);
            }
            catch (FileNotFoundException)
            {
                continue;
            }
            if (string.Equals(Path.GetFullPath(candidate), damaged, StringComparison.Ordinal) || IsDamaged(candidate))
            {
                continue;
            }
            try
            {
                var instead = Load(candidate, codepoints, baseSize, spread);
                ReportDamaged(damaged, "DIVUVO_FONT damaged path=" + damaged + " reason=" + reason + " using=" + candidate);
                return instead;
            }
            catch (Exception ex) when (ex is InvalidDataException or IOException)
            {
                // That one is damaged too: try the next.
            }
        }
        ReportDamaged(damaged, "DIVUVO_FONT damaged path=" + damaged + " reason=" + reason + " using=none");
        throw new InvalidDataException("The font file " + damaged + " is damaged (" + reason + ") and no other font of the game could be loaded in its place.");
    }

    /// <summary>A face built from a file's bytes as <see cref="Load(string, IReadOnlyList{int}, int, int)"/> builds it,
    /// uncached; a damaged face is an <see cref="InvalidDataException"/> (or one of the reader's index errors).</summary>
    internal static FontAsset FromBytes(string name, byte[] ttf, IReadOnlyList<int> codepoints, int baseSize, int spread)
    {
        FontFileCheck.Validate(ttf);
        return Build(name, ttf, baseSize, spread, codepoints);
    }

    /// <summary>A face file is far below this; anything larger is not a font.</summary>
    private const long MaximumFaceBytes = 64L << 20;

    /// <summary>The face's bytes, read only from a regular file and never past <see cref="MaximumFaceBytes"/>.</summary>
    private static byte[] ReadFace(string path) =>
        Storage.RegularFile.ReadBounded(path, MaximumFaceBytes) ?? throw new FileNotFoundException($"Font file not found: {path}", path);

    private static bool IsDamaged(string path)
    {
        lock (s_cacheLock)
        {
            return s_damaged.Contains(Path.GetFullPath(path));
        }
    }

    private static void ReportDamaged(string path, string line)
    {
        bool first;
        lock (s_cacheLock)
        {
            first = s_damaged.Add(path);
        }
        if (first)
        {
            Log.Error(line);
        }
    }

    /// <summary>The game's regular face with its bold companion, from the resources folder.</summary>
    public static FontAsset LoadDefault()
    {
        var regular = Load(FindResource("Fonts/DejaVuSans.ttf"));
        if (regular.Bold is null)
        {
            var bold = Load(FindResource("Fonts/DejaVuSans-Bold.ttf"));
            lock (s_cacheLock)
            {
                regular.Bold ??= bold;
            }
        }
        return regular;
    }

    /// <summary>
    /// The face file to hand to a reader that is not this class (the raylib font loader, which reads a damaged file
    /// out of bounds): the shipped face at <paramref name="relativePath"/> when it is whole, else another shipped
    /// face that is, with one line naming the damaged file. Judged once per file.
    /// </summary>
    public static string FindFace(string relativePath) => FaceFor(FindResource(relativePath));

    internal static string FaceFor(string path)
    {
        var full = Path.GetFullPath(path);
        lock (s_cacheLock)
        {
            if (s_faceOf.TryGetValue(full, out var known))
            {
                return known;
            }
        }
        string face = path;
        if (FaceDamage(path) is { } reason)
        {
            face = string.Empty;
            foreach (var name in s_shippedFaces)
            {
                string candidate;
                try
                {
                    candidate = FindResource(name);
                }
                catch (FileNotFoundException)
                {
                    continue;
                }
                if (!string.Equals(Path.GetFullPath(candidate), full, StringComparison.Ordinal) && FaceDamage(candidate) is null)
                {
                    face = candidate;
                    break;
                }
            }
            ReportDamaged(full, "DIVUVO_FONT damaged path=" + full + " reason=" + reason + " using=" + (face.Length > 0 ? face : "none"));
            if (face.Length == 0)
            {
                throw new InvalidDataException("The font file " + full + " is damaged (" + reason + ") and no other font of the game could be used in its place.");
            }
        }
        lock (s_cacheLock)
        {
            s_faceOf[full] = face;
        }
        return face;
    }

    private static string? FaceDamage(string path)
    {
        try
        {
            var ttf = ReadFace(path);
            FontFileCheck.Validate(ttf);
            // The native loader reads the file at its own sizes, with the game's characters.
            FontGlyphCheck.Validate(ttf, FontCharacterMap.Filter(ttf, DefaultCodepoints), DefaultBaseSize);
            return null;
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            return ex.Message;
        }
    }

    /// <summary>Finds a file under the running app's resources folder, the one beside the program, or the repository's assets when run from a build tree.</summary>
    public static string FindResource(string relativePath)
    {
        var appRoot = Core.EngineApp.Current?.Resources.RootFolder;
        if (appRoot is not null && File.Exists(Path.Combine(appRoot, relativePath)))
        {
            return Path.Combine(appRoot, relativePath);
        }
        var beside = Path.Combine(AppContext.BaseDirectory, "Resources", relativePath);
        if (File.Exists(beside))
        {
            return beside;
        }
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets", "Resources", relativePath);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        throw new FileNotFoundException($"Resource file not found: {relativePath}", relativePath);
    }

    public bool HasGlyph(int codepoint) => TryGetGlyph(codepoint, out _);

    public bool TryGetGlyph(int codepoint, out FontGlyph glyph)
    {
        if ((uint)codepoint < (uint)_bmp.Length)
        {
            glyph = _bmp[codepoint];
            return _hasBmp[codepoint];
        }
        return _other.TryGetValue(codepoint, out glyph);
    }

    /// <summary>The font that draws <paramref name="codepoint"/>: this one, else the first fallback that has it, else this one (as '?').</summary>
    public FontAsset Resolve(int codepoint)
    {
        if (HasGlyph(codepoint))
        {
            return this;
        }
        for (var i = 0; i < Fallbacks.Count; i++)
        {
            if (Fallbacks[i].HasGlyph(codepoint))
            {
                return Fallbacks[i];
            }
        }
        return this;
    }

    /// <summary>The glyph, or the font's question mark when the font lacks it.</summary>
    public FontGlyph GetGlyphOrFallback(int codepoint)
    {
        if (TryGetGlyph(codepoint, out var glyph))
        {
            return glyph;
        }
        TryGetGlyph('?', out glyph);
        return glyph;
    }

    private static unsafe FontAsset Build(string name, byte[] ttf, int baseSize, int spread, IReadOnlyList<int> codepoints)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var font = new FontAsset(name, baseSize, spread);
        ReadVerticalMetrics(ttf, out var ascender, out var descender, out var lineGap);
        var scale = baseSize / (float)(ascender - descender);
        var ascentPx = (int)(ascender * scale);
        font.Ascent = ascender * scale;
        font.Descent = descender * scale;
        font.LineHeight = (ascender - descender + lineGap) * scale;

        // Only what the font has: a missing character then falls back to '?' rather than an empty box.
        var cps = FontCharacterMap.Filter(ttf, codepoints);
        // The native loader checks nothing it reads: what it will read is proven to lie inside the file first.
        FontGlyphCheck.Validate(ttf, cps, baseSize);
        GlyphInfo* glyphs;
        fixed (byte* data = ttf)
        fixed (int* cp = cps)
        {
            glyphs = Raylib.LoadFontData(data, ttf.Length, baseSize, cp, cps.Length, FontType.Default);
        }
        if (glyphs == null)
        {
            throw new InvalidOperationException($"Font '{name}' could not be read.");
        }
        try
        {
            // Shelf packing, tallest first, into the smallest square power of two that holds them.
            var order = Enumerable.Range(0, cps.Length).OrderByDescending(i => glyphs[i].Image.Height).ToArray();
            var pad = spread;
            long area = 0;
            for (var i = 0; i < cps.Length; i++)
            {
                area += (long)(glyphs[i].Image.Width + 2 * pad + 1) * (glyphs[i].Image.Height + 2 * pad + 1);
            }
            var atlasSize = 256;
            while ((long)atlasSize * atlasSize < area * 1.15)
            {
                atlasSize *= 2;
            }
            var positions = new (int X, int Y)[cps.Length];
            int atlasWidth = atlasSize, atlasHeight = atlasSize;
            while (!Pack(glyphs, order, pad, atlasWidth, atlasHeight, positions))
            {
                atlasHeight *= 2;
            }

            var pixels = new byte[atlasWidth * atlasHeight];
            // PERF: the glyphs' distance fields on every core: each glyph reads only its own coverage and writes only
            // its own place in the atlas, so the atlas is the same whichever thread made which glyph.
            var glyphTable = (nint)glyphs;
            Parallel.For(0, cps.Length, () => Array.Empty<byte>(), (i, _, scratch) =>
            {
                var g = ((GlyphInfo*)glyphTable)[i];
                var w = g.Image.Width + 2 * pad;
                var h = g.Image.Height + 2 * pad;
                if (scratch.Length < w * h)
                {
                    scratch = new byte[w * h];
                }
                var field = scratch.AsSpan(0, w * h);
                var coverage = g.Image.Data == null ? ReadOnlySpan<byte>.Empty : new ReadOnlySpan<byte>(g.Image.Data, g.Image.Width * g.Image.Height);
                if (g.Image.Width > 0 && g.Image.Height > 0)
                {
                    DistanceField.Build(coverage, g.Image.Width, g.Image.Height, pad, spread, field, w, h);
                }
                else
                {
                    field.Clear();
                }
                var (px, py) = positions[i];
                for (var row = 0; row < h; row++)
                {
                    field.Slice(row * w, w).CopyTo(pixels.AsSpan((py + row) * atlasWidth + px, w));
                }
                return scratch;
            }, _ => { });
            for (var i = 0; i < cps.Length; i++)
            {
                var g = glyphs[i];
                var (px, py) = positions[i];
                var w = g.Image.Width + 2 * pad;
                var h = g.Image.Height + 2 * pad;
                // Raylib's offsets are y down from the line's top; ours are y up from the baseline.
                var glyph = new FontGlyph(
                    g.AdvanceX,
                    g.OffsetX - pad,
                    ascentPx - g.OffsetY + pad,
                    w,
                    h,
                    px,
                    atlasHeight - py - h);
                font.AddGlyph(g.Value, glyph);
            }
            font.GlyphCount = cps.Length;
            // The cache keeps fonts for the whole process, over every window that opens: the atlas keeps its pixels to go
            // to each new window's graphics card.
            font.Atlas = UiTexture.FromGray(atlasWidth, atlasHeight, pixels, rowsFromTop: true, name: name + " SDF atlas", keepPixels: true);
        }
        finally
        {
            Raylib.UnloadFontData(glyphs, cps.Length);
        }
        var ms = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        Log.Info($"DIVUVO_UI_FONT name={name} glyphs={font.GlyphCount} atlas={font.Atlas.Width}x{font.Atlas.Height} base={baseSize} spread={spread} ms={ms:0.0}");
        return font;
    }

    private static unsafe bool Pack(GlyphInfo* glyphs, int[] order, int pad, int width, int height, (int X, int Y)[] positions)
    {
        int x = 1, y = 1, shelf = 0;
        foreach (var i in order)
        {
            var w = glyphs[i].Image.Width + 2 * pad;
            var h = glyphs[i].Image.Height + 2 * pad;
            if (x + w + 1 > width)
            {
                x = 1;
                y += shelf + 1;
                shelf = 0;
            }
            if (y + h + 1 > height)
            {
                return false;
            }
            positions[i] = (x, y);
            x += w + 1;
            shelf = Math.Max(shelf, h);
        }
        return true;
    }

    private void AddGlyph(int codepoint, FontGlyph glyph)
    {
        if ((uint)codepoint < (uint)_bmp.Length)
        {
            _bmp[codepoint] = glyph;
            _hasBmp[codepoint] = true;
        }
        else
        {
            _other[codepoint] = glyph;
        }
    }

    /// <summary>Ascender, descender and line gap of the horizontal header, in font units.</summary>
    private static void ReadVerticalMetrics(byte[] ttf, out int ascender, out int descender, out int lineGap)
    {
        var span = ttf.AsSpan();
        if (span.Length < 12)
        {
            throw new InvalidDataException("Font file is too short.");
        }
        var offset = FontCharacterMap.FindTable(span, "hhea");
        if (offset < 0)
        {
            throw new InvalidDataException("Font file has no horizontal header.");
        }
        ascender = BinaryPrimitives.ReadInt16BigEndian(span[(offset + 4)..]);
        descender = BinaryPrimitives.ReadInt16BigEndian(span[(offset + 6)..]);
        lineGap = BinaryPrimitives.ReadInt16BigEndian(span[(offset + 8)..]);
    }

    private static int[] BuildDefaultCodepoints()
    {
        var list = new List<int>();
        void Range(int from, int to)
        {
            for (var c = from; c <= to; c++)
            {
                list.Add(c);
            }
        }
        Range(0x20, 0x7E);
        Range(0xA0, 0x24F);   // Latin-1, Extended-A and -B
        Range(0x250, 0x2AF);  // IPA extensions: Azerbaijani writes its schwa (ə) with one
        Range(0x370, 0x3FF);  // Greek
        Range(0x400, 0x482);  // Cyrillic, without the combining marks 0x483–0x489
        Range(0x48A, 0x4FF);
        Range(0x1E00, 0x1EFF); // Latin Extended Additional
        Range(0x2010, 0x2027); // dashes, quotes, bullet, ellipsis
        Range(0x202F, 0x203A); // narrow no-break space, per mille, angle quotes
        list.AddRange([0x20AC, 0x2116, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x221E, 0x2248, 0x2260, 0x2264, 0x2265, 0x25B2, 0x25B6, 0x25BC, 0x25C0, 0x25CB, 0x25CF, 0x2605, 0x2606, 0x2713, 0x2715]);
        return list.ToArray();
    }
}
