using System.Numerics;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Hud.Skin;

namespace Divuvo.Docks;

/// <summary>The sprites the dock look paints in code, each made once and kept for the process: the card frames by
/// stroke, the sky and sea a ship card's picture sits in, and the water drawn over its hull.</summary>
public static partial class DivuvoDockSkin
{
    /// <summary>The sky's share of a ship card's height lies above this line; the ship's waterline sits on it.</summary>
    public const float Horizon = 0.56f;

    private static readonly Dictionary<int, UiSprite> s_frames = new();
    private static UiSprite? s_backdrop, s_waterOver;

    /// <summary>A 64 × 64 rounded square of corner 16 traced by a line <paramref name="stroke"/> pixels wide, nine-sliced
    /// at 18 on every side.</summary>
    public static UiSprite Frame(int stroke)
    {
        if (s_frames.TryGetValue(stroke, out UiSprite? cached) && cached.Texture.IsAlive)
        {
            return cached;
        }

        byte[] pixels = PaintFrame(stroke);
        UiSprite sprite = DivuvoHudSkin.Sprite("Dock Frame " + stroke, 64, 64, pixels, new Vector4(18f, 18f, 18f, 18f));
        s_frames[stroke] = sprite;
        return sprite;
    }

    /// <summary>The frame's pixels (white; the alpha is the line's coverage of each pixel).</summary>
    public static byte[] PaintFrame(int stroke)
    {
        var pixels = new byte[64 * 64 * 4];
        for (int y = 0; y < 64; y++)
        {
            for (int x = 0; x < 64; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                float dx = px < 16f ? 16f - px : px > 48f ? px - 48f : 0f;
                float dy = py < 16f ? 16f - py : py > 48f ? py - 48f : 0f;
                float f = dx != 0f || dy != 0f ? 16f - MathF.Sqrt((dx * dx) + (dy * dy)) : MathF.Min(MathF.Min(px, 64f - px), MathF.Min(py, 64f - py));
                float coverage = Clamp01(f + 0.5f) - Clamp01(f - stroke + 0.5f);
                int o = ((y * 64) + x) * 4;
                pixels[o] = pixels[o + 1] = pixels[o + 2] = 255;
                pixels[o + 3] = (byte)MathF.Round(coverage * 255f, MidpointRounding.ToEven);
            }
        }

        return pixels;
    }

    /// <summary>The sky and sea behind a ship card: a 4 × 256 column, light sky deepening upward over a sea that
    /// darkens downward, with a glow on the horizon.</summary>
    public static UiSprite ShipBackdrop => s_backdrop is { Texture.IsAlive: true } b ? b
        : s_backdrop = DivuvoHudSkin.Sprite("Dock Ship Backdrop", 4, 256, PaintBackdrop(), default);

    /// <summary>The water over a ship card's hull: a 4 × 128 column, see-through and bright at its surface line.</summary>
    public static UiSprite WaterOver => s_waterOver is { Texture.IsAlive: true } w ? w
        : s_waterOver = DivuvoHudSkin.Sprite("Dock Water Over", 4, 128, PaintWaterOver(), default);

    /// <summary>The backdrop's rows, bottom first.</summary>
    public static byte[] PaintBackdrop()
    {
        var pixels = new byte[4 * 256 * 4];
        for (int i = 0; i < 256; i++)
        {
            float h = (i + 0.5f) / 256f;
            Vector3 c;
            if (h >= Horizon)
            {
                float t = Clamp01((h - Horizon) / 0.44f);
                float s = t * t * (3f - (2f * t));
                c = new Vector3(0.62f - (0.46f * s), 0.83f - (0.36f * s), 0.97f - (0.11f * s));
            }
            else
            {
                float s = Clamp01(MathF.Pow(h / Horizon, 1.6f));
                c = Sea(s);
            }

            float glow = 0.35f * Clamp01(1f - (90f * MathF.Abs(h - Horizon)));
            c += (Vector3.One - c) * glow;
            Row(pixels, i, c, 1f);
        }

        return pixels;
    }

    /// <summary>The water overlay's rows, bottom first.</summary>
    public static byte[] PaintWaterOver()
    {
        var pixels = new byte[4 * 128 * 4];
        for (int i = 0; i < 128; i++)
        {
            float h = (i + 0.5f) / 128f;
            Vector3 c = Sea(Clamp01(MathF.Pow(h, 1.6f)));
            float alpha = 0.82f - (0.3f * h);
            float line = 0.7f * Clamp01(1f - ((127 - i) / 2.5f));
            c += (Vector3.One - c) * line;
            alpha += (0.85f - alpha) * line;
            Row(pixels, i, c, alpha);
        }

        return pixels;
    }

    private static Vector3 Sea(float c) => new(0.04f + (0.09f * c), 0.33f + (0.4f * c), 0.52f + (0.33f * c));

    private static void Row(byte[] pixels, int row, Vector3 colour, float alpha)
    {
        for (int x = 0; x < 4; x++)
        {
            int o = ((row * 4) + x) * 4;
            pixels[o] = Byte(colour.X);
            pixels[o + 1] = Byte(colour.Y);
            pixels[o + 2] = Byte(colour.Z);
            pixels[o + 3] = Byte(alpha);
        }
    }

    private static byte Byte(float v) => (byte)MathF.Round(Clamp01(v) * 255f);

    private static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;
}
