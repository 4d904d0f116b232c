namespace Divuvo.Presentation.World;

/// <summary>
/// The volcano's strip of small pictures, painted from formulas: three square cells side by side, cell 0 a soft white
/// puff of smoke or steam (the layers tint it), cell 1 a round white glow, cell 2 a glowing rock (dark crust broken by
/// orange cracks, a hot rim). RGBA bytes with the bottom row first, straight alpha; tools/EffectTextures writes it
/// into the resources, where the volcano's pictures read it.
/// </summary>
public static class DivuvoVolcanoFxArt
{
    public const int Cell = 64;
    public const int Cells = 3;
    public const int Width = Cell * Cells;
    public const int Height = Cell;
    public const string Path = "Worlds/Volcano/fx";

    public static byte[] Paint()
    {
        var pixels = new byte[Width * Height * 4];
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                int cell = x / Cell;
                float u = ((x % Cell) + 0.5f) / Cell * 2f - 1f, v = (y + 0.5f) / Cell * 2f - 1f;
                float r = MathF.Sqrt(u * u + v * v);
                (float red, float green, float blue, float alpha) = cell switch
                {
                    0 => Puff(u, v, r),
                    1 => Glow(r),
                    _ => Rock(u, v, r),
                };
                int at = 4 * (y * Width + x);
                pixels[at] = Byte(red);
                pixels[at + 1] = Byte(green);
                pixels[at + 2] = Byte(blue);
                pixels[at + 3] = Byte(alpha);
            }
        }

        return pixels;
    }

    // A cloud of three overlapping soft discs, so the puffs do not read as circles.
    private static (float, float, float, float) Puff(float u, float v, float r)
    {
        float a = Soft(r, 0.78f);
        a = MathF.Max(a, 0.85f * Soft(Distance(u, v, -0.3f, -0.12f), 0.5f));
        a = MathF.Max(a, 0.85f * Soft(Distance(u, v, 0.28f, 0.18f), 0.45f));
        return (1f, 1f, 1f, a * 0.9f);
    }

    private static (float, float, float, float) Glow(float r)
    {
        float a = Math.Clamp(1f - r, 0f, 1f);
        return (1f, 1f, 1f, a * a * (3f - 2f * a));
    }

    private static (float, float, float, float) Rock(float u, float v, float r)
    {
        // A lumpy outline: the radius wobbles with the angle.
        float angle = MathF.Atan2(v, u);
        float edge = 0.72f + 0.08f * MathF.Sin(3f * angle + 0.6f) + 0.05f * MathF.Sin(7f * angle);
        float cover = Math.Clamp((edge - r) * Cell / 3f + 0.5f, 0f, 1f);
        // Cracks along the zero lines of a sum of waves running three ways, so they wander like breaks in a crust; the
        // rim is hot.
        float field = MathF.Sin(7.1f * u + 2.3f * v + 0.4f) + MathF.Sin(-3.1f * u + 6.7f * v + 1.9f) + 0.8f * MathF.Sin(5.3f * u - 5.9f * v + 2.6f)
            + 0.5f * MathF.Sin(11.3f * u + 9.7f * v);
        float hot = Math.Clamp(1f - MathF.Abs(field) * 3.2f, 0f, 1f);
        float rim = Math.Clamp((r - edge + 0.22f) / 0.22f, 0f, 1f);
        float heat = MathF.Max(hot, rim * 0.8f);
        float red = 0.22f + 0.78f * heat, green = 0.12f + 0.5f * heat * heat, blue = 0.08f + 0.12f * heat * heat * heat;
        return (red, green, blue, cover);
    }

    private static float Soft(float distance, float radius)
    {
        float a = Math.Clamp(1f - distance / radius, 0f, 1f);
        return a * a * (3f - 2f * a);
    }

    private static float Distance(float u, float v, float cu, float cv) => MathF.Sqrt((u - cu) * (u - cu) + (v - cv) * (v - cv));

    private static byte Byte(float value) => (byte)Math.Clamp((int)MathF.Round(value * 255f), 0, 255);
}
