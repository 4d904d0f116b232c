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
    /// blended by its alpha; what falls outside is cut off. Made smaller, each pixel takes the mean of the source
    /// pixels it covers (weighted by their alpha): one source pixel a target pixel, as before, skipped every stroke
    /// thinner than the scale, so a name painted at 16 pixels a cell lost its "i" and "l" on a picture of 4.</summary>
    public static void Over(byte[] dst, int dw, int dh, byte[] src, int sw, int sh, int x, int y, int w, int h)
    {
        if (w <= 0 || h <= 0 || sw <= 0 || sh <= 0)
        {
            return;
        }

        for (int py = Math.Max(0, y); py < Math.Min(dh, y + h); py++)
        {
            int sy0 = Math.Min(sh - 1, (int)((long)(py - y) * sh / h));
            int sy1 = Math.Max(sy0 + 1, Math.Min(sh, (int)((long)(py - y + 1) * sh / h)));
            for (int px = Math.Max(0, x); px < Math.Min(dw, x + w); px++)
            {
                int sx0 = Math.Min(sw - 1, (int)((long)(px - x) * sw / w));
                int sx1 = Math.Max(sx0 + 1, Math.Min(sw, (int)((long)(px - x + 1) * sw / w)));
                long sa = 0, sr = 0, sg = 0, sb = 0;
                for (int sy = sy0; sy < sy1; sy++)
                {
                    for (int sx = sx0; sx < sx1; sx++)
                    {
                        int s = 4 * (sx + sy * sw);
                        int alpha = src[s + 3];
                        sa += alpha;
                        sr += src[s] * alpha;
                        sg += src[s + 1] * alpha;
                        sb += src[s + 2] * alpha;
                    }
                }

                int n = (sx1 - sx0) * (sy1 - sy0);
                int a = (int)((sa + n / 2) / n);
                if (a == 0)
                {
                    continue;
                }

                int d = 4 * (px + py * dw);
                int da = dst[d + 3];
                int outA = a + da * (255 - a) / 255;
                // The mean colour of the covered pixels, each counted by its alpha.
                dst[d] = Blend((int)(sr / sa), a, dst[d], da, outA);
                dst[d + 1] = Blend((int)(sg / sa), a, dst[d + 1], da, outA);
                dst[d + 2] = Blend((int)(sb / sa), a, dst[d + 2], da, outA);

                dst[d + 3] = (byte)outA;
            }
        }
    }

    private static byte Blend(int colour, int a, int under, int underA, int outA) =>
        (byte)Math.Clamp((colour * a + under * underA * (255 - a) / 255) / Math.Max(1, outA), 0, 255);
}
