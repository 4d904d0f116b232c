using System.Numerics;
using Divuvo.Engine.Core;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Resources;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;

namespace Divuvo.Hud.Skin;

/// <summary>The small sprites of the code-built screens, painted in code from signed-distance shapes on first use and
/// kept for the rest of the run: a disc, a soft glow, a shine sweep and three capsules for chunky buttons; plus the
/// few loaded pictures they use (the play triangle and named icons).</summary>
public static class DivuvoOfferArt
{
    /// <summary>The colour of the pixel whose centre is (x, y), in pixels from the lower left, in a width × height
    /// texture.</summary>
    public delegate Color32 Painter(float x, float y, int width, int height);

    private static UiSprite? _disc, _glow, _sweep, _pill, _pillShade, _pillSoft, _play;
    private static readonly Dictionary<string, UiSprite?> IconCache = new(StringComparer.Ordinal);

    /// <summary>How many icon loads went to the resources (a probe for the cache).</summary>
    public static int IconLoadCount { get; private set; }

    public static UiSprite Disc => Live(_disc) ?? (_disc = Make("Offer Disc", 64, 64, DiscPixel));

    public static UiSprite Glow => Live(_glow) ?? (_glow = Make("Offer Glow", 128, 128, GlowPixel));

    public static UiSprite Sweep => Live(_sweep) ?? (_sweep = Make("Offer Sweep", 64, 256, SweepPixel));

    /// <summary>A white disc of radius w / 2 − 1.5 with a one-pixel soft edge.</summary>
    public static Color32 DiscPixel(float x, float y, int w, int h) =>
        Over(default, Vector4.One, Cover(Circle(x, y, w / 2f, h / 2f, w / 2f - 1.5f)));

    /// <summary>A soft round glow, opaque at the centre, gone at radius w / 2.</summary>
    public static Color32 GlowPixel(float x, float y, int w, int h)
    {
        float d = Vector2.Distance(new Vector2(x, y), new Vector2(w / 2f, h / 2f));
        float v = Clamp01(1f - d / (w / 2f));
        float s = v * v * (3f - 2f * v);
        return White(s * s);
    }

    /// <summary>A shine band: the square of a tent across, a tent cut off at 1 along.</summary>
    public static Color32 SweepPixel(float x, float y, int w, int h)
    {
        float u = Clamp01(1f - MathF.Abs(2f * x / w - 1f));
        float v = Clamp01(1.6f * (1f - MathF.Abs(2f * y / h - 1f)));
        float uv = u * v;
        return White(0.9f * uv * uv);
    }

    public static UiSprite Pill => Live(_pill) ?? (_pill = MakeFrom("Offer Pill", MakePill(false), 128, 64, new Vector4(32)));

    public static UiSprite PillShade => Live(_pillShade) ?? (_pillShade = MakeFrom("Offer Pill Shade", MakePill(true), 128, 64, new Vector4(32)));

    public static UiSprite PillSoft => Live(_pillSoft) ?? (_pillSoft = MakeFrom("Offer Pill Soft", MakePillSoft(), 172, 108, new Vector4(54)));

    /// <summary>The play triangle of watch-a-video buttons; none while the picture is missing (tried again next call).</summary>
    public static UiSprite? Play => Live(_play) ?? (_play = LoadSprite("ShipSelect/ad_play"));

    /// <summary>The picture "Offers/Icons/" + <paramref name="name"/>, loaded once per name; a missing one stays none.</summary>
    public static UiSprite? Icon(string name)
    {
        if (IconCache.TryGetValue(name, out UiSprite? cached))
        {
            return cached;
        }

        IconLoadCount++;
        UiSprite? sprite = LoadSprite("Offers/Icons/" + name);
        IconCache[name] = sprite;
        return sprite;
    }

    /// <summary>The coverage of a pixel by a shape at signed distance <paramref name="distance"/> (negative inside).</summary>
    public static float Cover(float distance) => Clamp01(0.5f - distance);

    public static float RoundRect(float x, float y, float cx, float cy, float hw, float hh, float r)
    {
        float qx = MathF.Abs(x - cx) + r - hw;
        float qy = MathF.Abs(y - cy) + r - hh;
        return MathF.Min(MathF.Max(qx, qy), 0f) + new Vector2(MathF.Max(qx, 0f), MathF.Max(qy, 0f)).Length() - r;
    }

    public static float Circle(float x, float y, float cx, float cy, float r) => Vector2.Distance(new Vector2(x, y), new Vector2(cx, cy)) - r;

    /// <summary>Paints <paramref name="top"/> (0..1 channels), its alpha times <paramref name="alpha"/>, over
    /// <paramref name="below"/>.</summary>
    public static Color32 Over(Color32 below, Vector4 top, float alpha)
    {
        float a = Clamp01(top.W * alpha);
        float b = below.A / 255f;
        float outAlpha = a + b * (1f - a);
        if (outAlpha <= 0.0001f)
        {
            return default;
        }

        float Channel(float t, byte under) => (t * a + under / 255f * b * (1f - a)) / outAlpha;
        return new Color32(Byte(Channel(top.X, below.R)), Byte(Channel(top.Y, below.G)), Byte(Channel(top.Z, below.B)), Byte(outAlpha));
    }

    public static byte Byte(float v) => (byte)MathF.Round(Clamp01(v) * 255f, MidpointRounding.ToEven);

    /// <summary>Paints width × height pixels from the bottom row up into a new sprite over the whole texture.</summary>
    public static UiSprite Make(string name, int width, int height, Painter painter) =>
        MakeFrom(name, Paint(width, height, painter), width, height, Vector4.Zero);

    /// <summary>The pixels <see cref="Make"/> would upload, rows from the bottom.</summary>
    public static byte[] Paint(int width, int height, Painter painter)
    {
        var pixels = new byte[width * height * 4];
        for (int row = 0; row < height; row++)
        {
            for (int column = 0; column < width; column++)
            {
                Put(pixels, (row * width + column) * 4, painter(column + 0.5f, row + 0.5f, width, height));
            }
        }

        return pixels;
    }

    public static UiSprite MakeFrom(string name, byte[] pixels, int width, int height, Vector4 border)
    {
        UiTexture texture = UiTexture.FromRgba(width, height, pixels, rowsFromTop: false, name: name);
        return new UiSprite(texture, new UiRect(0, 0, width, height), new Vector2(0.5f, 0.5f), 100, border, name);
    }

    /// <summary>A 128 × 64 capsule with a one-pixel margin; the shaded one darkens toward the bottom.</summary>
    public static byte[] MakePill(bool shade)
    {
        var pixels = new byte[128 * 64 * 4];
        for (int i = 0; i < 64; i++)
        {
            float g = shade ? 0.86f + 0.14f * Clamp01(i / 63f) : 1f;
            for (int j = 0; j < 128; j++)
            {
                float c = Cover(RoundRect(j + 0.5f, i + 0.5f, 64f, 32f, 63f, 31f, 31f));
                Put(pixels, (i * 128 + j) * 4, Over(default, new Vector4(g, g, g, 1f), c));
            }
        }

        return pixels;
    }

    /// <summary>The capsule's soft shadow: opaque from 6 pixels inside its edge, gone 22 pixels outside it.</summary>
    public static byte[] MakePillSoft()
    {
        var pixels = new byte[172 * 108 * 4];
        for (int i = 0; i < 108; i++)
        {
            for (int j = 0; j < 172; j++)
            {
                float t = (RoundRect(j + 0.5f, i + 0.5f, 86f, 54f, 64f, 32f, 32f) + 6f) / 28f;
                float v = t < 0f ? 1f : 1f - MathF.Min(t, 1f);
                Put(pixels, (i * 172 + j) * 4, White(v * v * (3f - 2f * v)));
            }
        }

        return pixels;
    }

    private static Color32 White(float alpha) => new(255, 255, 255, Byte(alpha));

    private static void Put(byte[] pixels, int i, Color32 c)
    {
        pixels[i] = c.R;
        pixels[i + 1] = c.G;
        pixels[i + 2] = c.B;
        pixels[i + 3] = c.A;
    }

    /// <summary>A picture from the resources by path (a PNG), or null when there is none.</summary>
    internal static UiSprite? LoadSprite(string path)
    {
        ResourceStore? resources = EngineApp.Current?.Resources;
        if (resources is null)
        {
            return null;
        }

        string file;
        try
        {
            file = resources.ResolveFile(path, [".png"]);
        }
        catch (ResourceNotFoundException)
        {
            return null;
        }

        CpuImage image = CpuImage.DecodePng(File.ReadAllBytes(file), path);
        return UiSprite.Create(UiTexture.FromRgba(image.Width, image.Height, image.Pixels, rowsFromTop: true, name: path), name: path);
    }

    private static UiSprite? Live(UiSprite? sprite) => sprite is { Texture.IsAlive: true } ? sprite : null;

    private static float Clamp01(float v) => Math.Clamp(v, 0f, 1f);
}
