using System.Numerics;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;

namespace Divuvo.Hud.Skin;

/// <summary>The HUD's charcoal-and-glass look: the palette and the pictures it draws in code the first time they are
/// asked for. Every picture is white with the shape's coverage as alpha, so images tint it with their colour; each is
/// drawn once per process from one pixel pass and uploaded on first draw.</summary>
public sealed partial class DivuvoHudSkin : Behaviour
{
    public static readonly UiColor Charcoal = new(0.169f, 0.176f, 0.2f, 0.94f);
    public static readonly UiColor CharcoalLight = new(0.224f, 0.235f, 0.263f, 0.96f);
    public static readonly UiColor Edge = new(0.36f, 0.38f, 0.43f, 1f);
    public static readonly UiColor Yellow = new(1f, 0.82f, 0.12f, 1f);
    public static readonly UiColor Red = new(0.86f, 0.16f, 0.15f, 1f);
    public static readonly UiColor Ink = new(0.11f, 0.115f, 0.13f, 1f);
    public static readonly UiColor Muted = new(0.64f, 0.66f, 0.7f, 1f);
    public static readonly UiColor Glass = new(1f, 1f, 1f, 0.065f);
    public static readonly UiColor GlassEdge = new(1f, 1f, 1f, 0.13f);
    public static readonly UiColor GlassLine = new(1f, 1f, 1f, 0.08f);
    public static readonly UiColor GlassChosen = new(1f, 0.82f, 0.12f, 0.2f);
    public static readonly UiColor GlassWaiting = new(1f, 0.82f, 0.12f, 0.1f);
    public static readonly UiColor GlassToggleOff = new(1f, 1f, 1f, 0.22f);
    public static readonly UiColor KeyEdge = new(1f, 1f, 1f, 0.2f);
    public static readonly UiColor AssistKey = new(1f, 1f, 1f, 0.12f);

    public const float SheetAlpha = 0.86f;
    public const float GlowAlpha = 0.12f;
    public const float GlowReach = 0.75f;
    public const float ListSoftness = 44f;
    public const float KeyAlpha = 0.74f;
    public const float KeyLitAlpha = 0.82f;

    private static UiSprite? _softDisc, _fadeUp, _pill, _fadeLeft, _fadeRight, _innerCorner, _capsule, _capsuleEdge, _keyRing, _moveSprite, _turnSprite;

    public static UiColor GlassSheet => Charcoal.WithAlpha(SheetAlpha);

    public static UiColor KeyGlass => Charcoal.WithAlpha(KeyAlpha);

    public static UiSprite SoftDisc => Live(ref _softDisc) ?? (_softDisc = Gradient("HudSkin Soft Disc", SoftDiscCoverage));

    public static UiSprite FadeUp => Live(ref _fadeUp) ?? (_fadeUp = Gradient("HudSkin Fade Up", FadeUpCoverage));

    public static UiSprite FadeLeft => Live(ref _fadeLeft) ?? (_fadeLeft = Gradient("HudSkin Fade Left", FadeLeftCoverage));

    public static UiSprite FadeRight => Live(ref _fadeRight) ?? (_fadeRight = Gradient("HudSkin Fade Right", FadeRightCoverage));

    public static UiSprite InnerCorner => Live(ref _innerCorner) ?? (_innerCorner = Gradient("HudSkin Inner Corner", InnerCornerCoverage));

    // The gradients' coverage at a point of −1..1 space (y up).
    internal static readonly Func<float, float, float> SoftDiscCoverage = static (x, y) => Smooth(Clamp01(1f - MathF.Sqrt(x * x + y * y)));
    internal static readonly Func<float, float, float> FadeUpCoverage = static (_, y) => Smooth(Clamp01((1f - y) / 2f));
    internal static readonly Func<float, float, float> FadeLeftCoverage = static (x, _) => Smooth(Clamp01((x + 1f) / 2f));
    internal static readonly Func<float, float, float> FadeRightCoverage = static (x, _) => Smooth(Clamp01((1f - x) / 2f));

    internal static readonly Func<float, float, float> InnerCornerCoverage = static (x, y) =>
    {
        float u = (x + 1f) / 2f, v = (y + 1f) / 2f;
        return Clamp01((MathF.Sqrt(u * u + v * v) - 1f) * 64f + 0.5f);
    };

    public static UiSprite Pill => Live(ref _pill) ?? (_pill = DrawPill());

    public static UiSprite Capsule => Live(ref _capsule) ?? (_capsule = Disc("HudSkin Capsule", 0f));

    public static UiSprite CapsuleEdge => Live(ref _capsuleEdge) ?? (_capsuleEdge = Disc("HudSkin Capsule Edge", 4f));

    /// <summary>A ring a quarter of the corner wide: drawn sliced over a key, the frame that lights it.</summary>
    public static UiSprite KeyRing => Live(ref _keyRing) ?? (_keyRing = Disc("HudSkin Key Ring", 16f));

    public static UiSprite MoveGlyph => Live(ref _moveSprite) ?? (_moveSprite = StrokeGlyph("HudSkin Move Glyph", 0));

    public static UiSprite TurnGlyph => Live(ref _turnSprite) ?? (_turnSprite = StrokeGlyph("HudSkin Turn Glyph", 1));

    /// <summary>A 64 × 64 picture whose alpha at each pixel is <paramref name="alpha"/>(x, y), x and y in −1..1 with
    /// y up.</summary>
    public static UiSprite Gradient(string name, Func<float, float, float> alpha) => Sprite(name, 64, 64, GradientPixels(alpha), default);

    /// <summary>The gradient's RGBA pixels, rows upwards.</summary>
    internal static byte[] GradientPixels(Func<float, float, float> alpha)
    {
        const int size = 64;
        var pixels = new byte[size * size * 4];
        for (int j = 0; j < size; j++)
        {
            for (int i = 0; i < size; i++)
            {
                float x = 2f * (i + 0.5f) / size - 1f;
                float y = 2f * (j + 0.5f) / size - 1f;
                Put(pixels, size, i, j, alpha(x, y));
            }
        }

        return pixels;
    }

    /// <summary>The 128 × 128 disc with a 63-pixel border, so a sliced image draws it as a capsule of any size; an
    /// <paramref name="edge"/> above zero keeps only a ring that many pixels wide.</summary>
    public static UiSprite Disc(string name, float edge)
    {
        UiSprite disc = Sprite(name, 128, 128, DiscPixels(edge), new Vector4(63, 63, 63, 63));
        // A ring is clear from half a pixel inside its band; the filter reaches one pixel further.
        return edge > 0f ? new UiSprite(disc.Texture, disc.Rect, disc.Pivot, disc.PixelsPerUnit, disc.Border, name) { Hollow = MathF.Ceiling(edge + 1.5f) } : disc;
    }

    /// <summary>The disc's RGBA pixels, rows upwards.</summary>
    internal static byte[] DiscPixels(float edge)
    {
        const int size = 128;
        var pixels = new byte[size * size * 4];
        for (int j = 0; j < size; j++)
        {
            for (int i = 0; i < size; i++)
            {
                float dx = i + 0.5f - 64f, dy = j + 0.5f - 64f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float c = Clamp01(64f - d + 0.5f);
                if (edge > 0f)
                {
                    c *= Clamp01(d - (64f - edge) + 0.5f);
                }

                Put(pixels, size, i, j, c);
            }
        }

        return pixels;
    }

    /// <summary>A 96 × 96 line glyph: kind 0 the four-arrow move glyph, kind 1 the turn arrow.</summary>
    public static UiSprite StrokeGlyph(string name, int kind) => Sprite(name, 96, 96, StrokeGlyphPixels(kind), default);

    /// <summary>The line glyph's RGBA pixels, rows upwards.</summary>
    internal static byte[] StrokeGlyphPixels(int kind)
    {
        const int size = 96;
        const float w = 0.085f;
        var pixels = new byte[size * size * 4];
        for (int j = 0; j < size; j++)
        {
            for (int i = 0; i < size; i++)
            {
                var p = new Vector2(2f * (i + 0.5f) / size - 1f, 2f * (j + 0.5f) / size - 1f);
                float d, t;
                if (kind == 0)
                {
                    d = MoveDistance(p);
                    t = -9f;
                }
                else
                {
                    d = TurnDistance(p);
                    t = Inside(p, new Vector2(0.6701799f, 0.32320106f), new Vector2(0.42252445f, 0.7946529f), new Vector2(0.14084148f, 0.2648843f));
                }

                Put(pixels, size, i, j, MathF.Max(Clamp01((w - d) * 48f + 0.5f), Clamp01(t * 48f + 0.5f)));
            }
        }

        return pixels;
    }

    /// <summary>Shows the capsule (or its ring) on an image, drawn sliced, and keeps its ends round as it resizes.</summary>
    public static void AsCapsule(Image? image, bool edge)
    {
        if (image is null)
        {
            return;
        }

        image.Sprite = edge ? CapsuleEdge : Capsule;
        image.Type = ImageType.Sliced;
        image.FillCenter = true;
        if (image.GameObject.GetComponent<CapsuleShape>() is null)
        {
            image.GameObject.AddComponent<CapsuleShape>();
        }
    }

    public static float ToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 e = b - a;
        float k = Clamp01(Vector2.Dot(p - a, e) / MathF.Max(e.LengthSquared(), 0.00001f));
        return Vector2.Distance(p, a + k * e);
    }

    public static float Inside(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float s = Cross(b - a, c - a) >= 0f ? 1f : -1f;
        return MathF.Min(s * EdgeDistance(p, a, b), MathF.Min(s * EdgeDistance(p, b, c), s * EdgeDistance(p, c, a)));
    }

    internal static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;

    internal static void Put(byte[] pixels, int width, int i, int j, float coverage)
    {
        int o = (j * width + i) * 4;
        pixels[o] = 255;
        pixels[o + 1] = 255;
        pixels[o + 2] = 255;
        pixels[o + 3] = (byte)MathF.Round(255f * Clamp01(coverage), MidpointRounding.ToEven);
    }

    /// <summary>A picture of the whole texture, pivot at the centre, 100 pixels per unit; rows are stored bottom first.</summary>
    internal static UiSprite Sprite(string name, int width, int height, byte[] pixels, Vector4 border)
    {
        var texture = UiTexture.FromRgba(width, height, pixels, rowsFromTop: false, name);
        return new UiSprite(texture, new UiRect(0, 0, width, height), new Vector2(0.5f, 0.5f), 100f, border, name);
    }

    private static UiSprite? Live(ref UiSprite? slot) => slot is { Texture.IsAlive: true } ? slot : null;

    private static float Smooth(float t) => t * t * (3f - 2f * t);

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static float EdgeDistance(Vector2 p, Vector2 u, Vector2 w) => Cross(w - u, p - u) / MathF.Max((w - u).Length(), 0.00001f);

    private static UiSprite DrawPill() => Sprite("HudSkin Pill", 260, 30, PillPixels(), default);

    /// <summary>The pill's RGBA pixels, rows upwards.</summary>
    internal static byte[] PillPixels()
    {
        const int width = 260, height = 30;
        var pixels = new byte[width * height * 4];
        for (int j = 0; j < height; j++)
        {
            for (int i = 0; i < width; i++)
            {
                float px = i + 0.5f, py = j + 0.5f - 15f;
                float dx = px - Math.Clamp(px, 15f, 245f);
                Put(pixels, width, i, j, 15f - MathF.Sqrt(dx * dx + py * py) + 0.5f);
            }
        }

        return pixels;
    }

    private static float MoveDistance(Vector2 p)
    {
        float d = float.MaxValue;
        ReadOnlySpan<Vector2> directions = [new(1, 0), new(-1, 0), new(0, 1), new(0, -1)];
        foreach (Vector2 v in directions)
        {
            float h = v.X, g = v.Y;
            Vector2 tip = 0.84f * v;
            d = MathF.Min(d, ToSegment(p, Vector2.Zero, tip));
            d = MathF.Min(d, ToSegment(p, tip, new Vector2(tip.X - 0.3f * h - 0.3f * g, tip.Y - 0.3f * g + 0.3f * h)));
            d = MathF.Min(d, ToSegment(p, tip, new Vector2(tip.X - 0.3f * h + 0.3f * g, tip.Y - 0.3f * g - 0.3f * h)));
        }

        return d;
    }

    private static float TurnDistance(Vector2 p)
    {
        float angle = MathF.Atan2(p.Y, p.X) * 57.29578f;
        if (angle < 0f)
        {
            angle += 360f;
        }

        float arc = angle is >= 62f and <= 350f ? MathF.Abs(p.Length() - 0.6f) : 9f;
        return MathF.Min(arc, Vector2.Distance(p, new Vector2(0.5908847f, -0.104189076f)));
    }
}
