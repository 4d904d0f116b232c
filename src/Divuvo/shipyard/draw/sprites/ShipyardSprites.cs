/*
 * Each sprite maker builds a string key and asks TryKept for it; on a miss it paints the bytes of
 * a NewTexture, calls Apply, wraps the texture and hands it to KeepSprite. Icons go through
 * Rasterise, which flattens the elements to polylines and has StrokeSegment write each segment
 * into a coverage buffer, while the plate and disc compute a signed distance per pixel. The lock
 * covers the lookup and the store but not the painting, so two threads that miss the same key both
 * paint and the later store stays.
 */
using System.Globalization;
using System.Numerics;

namespace Divuvo.Shipyard.Draw.Sprites;

/// <summary>Sprites made in code for the shipyard screens: stroked line icons, a rounded plate, a
/// disc or ring and a vertical gradient. Pixels are white; alpha carries the shape, so callers tint
/// freely. The cache is shared by every game in the process (tests run games side by side on their own threads),
/// so it is read and written under its lock.</summary>
public static partial class ShipyardSprites
{
    private static readonly Dictionary<string, ShipyardUiSprite> Cache = new(StringComparer.Ordinal);

    /// <summary>
    /// A kept sprite whose texture has been destroyed counts as a miss, so the caller paints a new
    /// one over it. The out value may be null or dead unless the result is true.
    /// </summary>
    private static bool TryKept(string key, out ShipyardUiSprite hit)
    {
        lock (Cache)
        {
            return Cache.TryGetValue(key, out hit!) && hit.Exists;
        }
    }

    private static void KeepSprite(string key, ShipyardUiSprite sprite)
    {
        lock (Cache)
        {
            // The indexer replaces what is there; Add would throw when a dead sprite or another
            // thread's copy already holds the key.
            Cache[key] = sprite;
        }
    }

    public static ShipyardUiSprite Icon(string id, int size, float stroke)
    {
        // Invariant formatting gives threads of different cultures the same key, for example
        // "icon:x:24:1.5".
        string key = "icon:" + id + ":" + size.ToString(CultureInfo.InvariantCulture) + ":" + stroke.ToString(CultureInfo.InvariantCulture);
        if (TryKept(key, out var hit))
        {
            return hit;
        }

        if (!Icons.TryGetValue(id, out var elements))
        {
            throw new ArgumentException("No shipyard icon " + id);
        }

        if (size < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(size), "Shipyard icon size must be at least 1");
        }

        var cov = Rasterise(elements, size, stroke);
        var tex = NewTexture(size, size, "icon_" + id);
        var px = tex.Rgba!;
        for (int i = 0; i < size; i++)
        {
            int row = size - 1 - i; // texture rows count from the bottom
            for (int j = 0; j < size; j++)
            {
                int k = 4 * (row * size + j);
                px[k] = px[k + 1] = px[k + 2] = 255;
                px[k + 3] = ToByte(cov[i * size + j]);
            }
        }
        tex.Apply();
        var sprite = new ShipyardUiSprite(tex, tex.Name);
        KeepSprite(key, sprite);
        return sprite;
    }

    /// <summary>The coverage (0..1, rows from the top) of an icon's strokes at a size.</summary>
    public static float[] Rasterise(string[] elements, int size, float stroke)
    {
        var lines = new List<Polyline>();
        foreach (string e in elements)
        {
            Flatten(e, lines);
        }

        var cov = new float[size * size];
        // k turns grid units into pixels and h is half the stroke in pixels: size 48 with stroke 2
        // gives k = 2 and h = 2.
        float k = size / 24f, h = stroke * k / 2;
        foreach (var line in lines)
        {
            var p = line.Points;
            int n = p.Count;
            if (n == 0)
            {
                continue;
            }

            // A lone point becomes a segment of no length, which StrokeSegment paints as a round
            // dot of radius h.
            if (n == 1)
            {
                StrokeSegment(cov, size, p[0] * k, p[0] * k, h);
                continue;
            }
            // Three points give the segments 0-1, 1-2 and, when closed, 2-0, where the modulo
            // below wraps to the first point.
            int m = line.Closed ? n : n - 1;
            for (int i = 0; i < m; i++)
            {
                StrokeSegment(cov, size, p[i] * k, p[(i + 1) % n] * k, h);
            }
        }
        return cov;
    }

    public static float[] RasteriseIcon(string id, int size, float stroke) =>
        Icons.TryGetValue(id, out var e) ? Rasterise(e, size, stroke) : throw new ArgumentException("No shipyard icon " + id);

    /// <summary>
    /// Clamping comes before the cast, so coverage beyond 0..1 saturates instead of wrapping round;
    /// 0.5 gives 127.5, which rounds to 128.
    /// </summary>
    private static byte ToByte(float c) => (byte)MathF.Round(Math.Clamp(c, 0f, 1f) * 255, MidpointRounding.ToEven);

    public static void StrokeSegment(float[] buf, int size, Vector2 a, Vector2 b, float h)
    {
        // The box reaches h + 1 pixels past the segment to take in its soft edge, and is cut to
        // the buffer, so a segment wholly outside writes nothing.
        int j0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, b.X) - h - 1)), j1 = Math.Min(size - 1, (int)MathF.Ceiling(MathF.Max(a.X, b.X) + h + 1));
        int i0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, b.Y) - h - 1)), i1 = Math.Min(size - 1, (int)MathF.Ceiling(MathF.Max(a.Y, b.Y) + h + 1));
        Vector2 ab = b - a;
        // The floor keeps the division below from being 0 / 0 when both ends coincide; t is then 0
        // and d is the distance to a.
        float len2 = MathF.Max(ab.LengthSquared(), 0.000001f);
        for (int i = i0; i <= i1; i++)
        {
            for (int j = j0; j <= j1; j++)
            {
                Vector2 c = new(j + 0.5f, i + 0.5f);
                // Clamping t to the segment's ends is what makes the caps round.
                float t = Math.Clamp(Vector2.Dot(c - a, ab) / len2, 0f, 1f);
                float d = Vector2.Distance(c, a + t * ab);
                // Coverage falls from 1 to 0 across one pixel centred on the stroke's edge: with h
                // = 1, d = 0.5 gives 1, d = 1 gives 0.5 and d = 1.5 gives 0.
                float v = Math.Clamp(h + 0.5f - d, 0f, 1f);
                // Keeping the larger value stops joints and crossings from adding up to a darker
                // spot.
                if (v > buf[i * size + j])
                {
                    buf[i * size + j] = v;
                }
            }
        }
    }

    /// <summary>The 144 × 144 rounded plate (nine-slice border 66 px), filled or as a 5-px outline ring.</summary>
    public static ShipyardUiSprite Plate(bool outline)
    {
        string key = outline ? "plate:outline" : "plate";
        if (TryKept(key, out var hit))
        {
            return hit;
        }

        const int n = 144;
        var tex = NewTexture(n, n, key.Replace(':', '_'));
        var px = tex.Rgba!;
        for (int r = 0; r < n; r++)
        {
            for (int i = 0; i < n; i++)
            {
                // Signed distance to a rounded square: a core reaching 6 px from the centre plus a
                // corner radius of 64, so the edge lies 70 px out and 2 px stay clear on each
                // side.
                float qx = MathF.Abs(i + 0.5f - 72) - 6, qy = MathF.Abs(r + 0.5f - 72) - 6;
                float d = MathF.Min(MathF.Max(qx, qy), 0) + new Vector2(MathF.Max(qx, 0), MathF.Max(qy, 0)).Length() - 64;
                if (outline)
                {
                    // Folds the distance about the middle of the band, so d = 0 and d = -5 both
                    // become edges and d = -2.5 lies deepest inside.
                    d = MathF.Abs(d + 2.5f) - 2.5f;
                }

                SetWhite(px, n, i, r, ToByte(0.5f - d));
            }
        }

        tex.Apply();
        // 66 is the 2 px gap plus the 64 px radius, so the corners stay whole and the 12 px
        // between them stretch.
        var sprite = new ShipyardUiSprite(tex, key, new Vector4(66, 66, 66, 66));
        KeepSprite(key, sprite);
        return sprite;
    }

    /// <summary>The 128 × 128 disc of radius 62 px, or a ring of that width just inside it.</summary>
    public static ShipyardUiSprite Disc(int ring)
    {
        string key = "disc:" + ring.ToString(CultureInfo.InvariantCulture);
        if (TryKept(key, out var hit))
        {
            return hit;
        }

        const int n = 128;
        var tex = NewTexture(n, n, "disc_" + ring.ToString(CultureInfo.InvariantCulture));
        var px = tex.Rgba!;
        for (int i = 0; i < n; i++)
        {
            for (int j = 0; j < n; j++)
            {
                float d = new Vector2(j + 0.5f - 64, i + 0.5f - 64).Length() - 62;
                // A ring is full between d = -ring and d = 0, its middle at -ring / 2; zero or
                // less gives the filled disc.
                float c = ring > 0 ? ring / 2f - MathF.Abs(d + ring / 2f) + 0.5f : 0.5f - d;
                SetWhite(px, n, j, i, ToByte(c));
            }
        }

        tex.Apply();
        var sprite = new ShipyardUiSprite(tex, key);
        KeepSprite(key, sprite);
        return sprite;
    }

    /// <summary>A 2 × 256 vertical gradient, middle colour 60 % of the way down. Cached by name.</summary>
    public static ShipyardUiSprite Gradient(ShipyardRgba top, ShipyardRgba mid, ShipyardRgba bottom, string name)
    {
        // The colours are not in the key: while a name is kept, asking for it with other colours
        // returns the first gradient.
        string key = "grad:" + name;
        if (TryKept(key, out var hit))
        {
            return hit;
        }

        var tex = NewTexture(2, 256, "grad_" + name);
        var px = tex.Rgba!;
        for (int i = 0; i < 256; i++)
        {
            // t runs from the top while rows count from the bottom, so row 255 has t near 0 and
            // takes the top colour.
            float t = 1 - (i + 0.5f) / 256;
            ShipyardRgba c = t < 0.6f ? Lerp(top, mid, t / 0.6f) : Lerp(mid, bottom, (t - 0.6f) / 0.4f);
            for (int x = 0; x < 2; x++)
            {
                int k = 4 * (i * 2 + x);
                px[k] = ToByte(c.R);
                px[k + 1] = ToByte(c.G);
                px[k + 2] = ToByte(c.B);
                px[k + 3] = ToByte(c.A);
            }
        }
        tex.Apply();
        var sprite = new ShipyardUiSprite(tex, key);
        KeepSprite(key, sprite);
        return sprite;
    }

    private static ShipyardRgba Lerp(ShipyardRgba a, ShipyardRgba b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>
    /// Colour is white even where alpha is 0, so bilinear sampling at the edge doesn't blend in
    /// black.
    /// </summary>
    private static void SetWhite(byte[] px, int n, int x, int y, byte a)
    {
        int k = 4 * (y * n + x);
        px[k] = px[k + 1] = px[k + 2] = 255;
        px[k + 3] = a;
    }

    public static ShipyardTexture NewTexture(int w, int h, string name) => new(w, h, "shipyard_" + name) { Bilinear = true };
}
