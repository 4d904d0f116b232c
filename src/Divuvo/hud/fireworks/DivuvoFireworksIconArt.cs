namespace Divuvo.Hud.Fireworks;

/// <summary>
/// The polar show's fireworks icon, painted from a formula: a white burst of twelve rays with a round heart and a spark
/// at each ray's tip, on a clear ground, 128 texels square with straight alpha. RGBA bytes with the bottom row first;
/// tools/EffectTextures writes it into the resources, where the fireworks button reads it.
/// </summary>
public static class DivuvoFireworksIconArt
{
    public const int Size = 128;
    public const string Path = "Worlds/Antarctica/fireworks_icon";

    public static byte[] Paint()
    {
        var pixels = new byte[Size * Size * 4];
        const int rays = 12;
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float u = (x + 0.5f) / Size * 2f - 1f, v = (y + 0.5f) / Size * 2f - 1f;
                float r = MathF.Sqrt(u * u + v * v), a = MathF.Atan2(v, u);
                // Distance across the nearest ray, which thins towards its tip.
                float sector = MathF.Tau / rays;
                float off = MathF.Abs(((a % sector) + sector) % sector - sector / 2f) * r;
                float width = 0.07f * (1f - r);
                float ray = r is > 0.2f and < 0.78f ? Cover(off, width) : 0f;
                float heart = Cover(r, 0.17f);
                float tipAngle = MathF.Round((a - sector / 2f) / sector) * sector + sector / 2f;
                float tx = 0.88f * MathF.Cos(tipAngle), ty = 0.88f * MathF.Sin(tipAngle);
                float spark = Cover(MathF.Sqrt((u - tx) * (u - tx) + (v - ty) * (v - ty)), 0.06f);
                float alpha = MathF.Max(ray, MathF.Max(heart, spark));
                int at = 4 * (y * Size + x);
                pixels[at] = pixels[at + 1] = pixels[at + 2] = 255;
                pixels[at + 3] = (byte)Math.Clamp((int)MathF.Round(alpha * 255f), 0, 255);
            }
        }
        return pixels;
    }

    // Full inside the edge, fading over one texel and a half outside it.
    private static float Cover(float distance, float edge) => Math.Clamp((edge - distance) * Size / 3f + 0.5f, 0f, 1f);
}
