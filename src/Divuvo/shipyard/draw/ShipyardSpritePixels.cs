using Divuvo.Shipyard.Model;

namespace Divuvo.Shipyard.Draw;

/// <summary>The bytes of a drawn picture as the yard shows it (flipped, painted) and as the ship at sea wears it, so
/// the two never differ. Pure, so the sea's picture can be laid on a worker.</summary>
public static class ShipyardSpritePixels
{
    /// <summary>Set on a stored paint that was chosen (black is a paint too).</summary>
    public const uint PaintedBit = 0x01000000;

    public static bool Painted(uint paint) => (paint & PaintedBit) != 0;

    /// <summary>RGBA bytes of the sprite, top row first, mirrored left to right when flipped.</summary>
    public static byte[] Bytes(ShipyardSprite sprite, bool flip)
    {
        var bytes = new byte[sprite.W * sprite.H * 4];
        Rgba32[] px = sprite.Px!;
        for (int y = 0; y < sprite.H; y++)
        {
            for (int x = 0; x < sprite.W; x++)
            {
                Rgba32 p = px[(flip ? sprite.W - 1 - x : x) + y * sprite.W];
                int o = 4 * (x + y * sprite.W);
                bytes[o] = p.R;
                bytes[o + 1] = p.G;
                bytes[o + 2] = p.B;
                bytes[o + 3] = p.A;
            }
        }

        return bytes;
    }

    /// <summary>A painted part keeps its light and shade in the new colour; an unpainted one is left as drawn.</summary>
    public static void Tint(byte[] rgba, uint paint)
    {
        if (!Painted(paint))
        {
            return;
        }

        float r = (paint >> 16) & 0xFF, g = (paint >> 8) & 0xFF, b = paint & 0xFF;
        for (int o = 0; o + 3 < rgba.Length; o += 4)
        {
            if (rgba[o + 3] == 0)
            {
                continue;
            }

            float lum = (0.299f * rgba[o] + 0.587f * rgba[o + 1] + 0.114f * rgba[o + 2]) / 255f;
            float k = 0.35f + 0.8f * lum;
            rgba[o] = (byte)Math.Clamp(r * k, 0, 255);
            rgba[o + 1] = (byte)Math.Clamp(g * k, 0, 255);
            rgba[o + 2] = (byte)Math.Clamp(b * k, 0, 255);
        }
    }

    /// <summary>Lays a picture of sw × sh over the rectangle (x, y, w, h) of a picture of dw × dh, scaled to it and
    /// blended by its alpha; what falls outside is cut off.</summary>
    public static void Over(byte[] dst, int dw, int dh, byte[] src, int sw, int sh, int x, int y, int w, int h)
    {
        if (w <= 0 || h <= 0 || sw <= 0 || sh <= 0)
        {
            return;
        }

        for (int py = Math.Max(0, y); py < Math.Min(dh, y + h); py++)
        {
            int sy = Math.Min(sh - 1, (int)((long)(py - y) * sh / h));
            for (int px = Math.Max(0, x); px < Math.Min(dw, x + w); px++)
            {
                int sx = Math.Min(sw - 1, (int)((long)(px - x) * sw / w));
                int s = 4 * (sx + sy * sw), d = 4 * (px + py * dw);
                int a = src[s + 3];
                if (a == 0)
                {
                    continue;
                }

                int da = dst[d + 3];
                int outA = a + da * (255 - a) / 255;
                for (int k = 0; k < 3; k++)
                {
                    int blended = (src[s + k] * a + dst[d + k] * da * (255 - a) / 255) / Math.Max(1, outA);
                    dst[d + k] = (byte)Math.Clamp(blended, 0, 255);
                }

                dst[d + 3] = (byte)outA;
            }
        }
    }
}
