using System.Numerics;

namespace Divuvo.Crew;

/// <summary>
/// Paints the crew-doll atlas: 8 × 8 cells of 32 pixels, each a little person seen from the side, facing right,
/// feet at the bottom of the cell. Row 0 holds the poses (four walking frames, running, tumbling, swimming, lying),
/// row 1 the same in a life vest, row 2 the burnt body, sitting, bracing and cheering. Shirts are painted white so
/// the doll's tint colours them; skin and trousers keep their own colours. The generator in tools/ writes this to
/// the committed picture; the game paints the same pixels when it starts.
/// </summary>
public static class DivuvoCrewDollAtlasPainter
{
    public const int Cells = 8;
    public const int CellPixels = 32;
    public const int Size = Cells * CellPixels;

    public const int Walk0 = 0, Run = 4, Tumble = 5, Swim = 6, Lying = 7;
    public const int VestRow = 8;
    public const int Burnt = 16, Seated = 17, Bracing = 18, Cheering = 19;

    private static readonly Vector3 Skin = new(0.96f, 0.78f, 0.62f);
    private static readonly Vector3 Shirt = new(1f, 1f, 1f);
    private static readonly Vector3 Trousers = new(0.22f, 0.24f, 0.32f);
    private static readonly Vector3 Hair = new(0.28f, 0.18f, 0.1f);
    private static readonly Vector3 Vest = new(1f, 0.55f, 0.1f);
    private static readonly Vector3 Char = new(0.12f, 0.1f, 0.09f);

    /// <summary>The atlas as RGBA bytes, row 0 at the bottom (the way texture coordinates count).</summary>
    public static byte[] Paint()
    {
        var pixels = new byte[Size * Size * 4];
        for (int cell = 0; cell < Cells * Cells; cell++)
        {
            if (Pose(cell) is not { } pose)
            {
                continue;
            }

            int cx = cell % Cells, cy = cell / Cells;
            for (int py = 0; py < CellPixels; py++)
            {
                for (int px = 0; px < CellPixels; px++)
                {
                    // Cell space: x across −0.5..0.5 (facing +x), y from 0 at the feet to 1 over the head.
                    var p = new Vector2((px + 0.5f) / CellPixels - 0.5f, (py + 0.5f) / CellPixels);
                    (Vector3 colour, float alpha) = Shade(p, pose);
                    int o = (((cy * CellPixels) + py) * Size + cx * CellPixels + px) * 4;
                    pixels[o] = ToByte(colour.X);
                    pixels[o + 1] = ToByte(colour.Y);
                    pixels[o + 2] = ToByte(colour.Z);
                    pixels[o + 3] = ToByte(alpha);
                }
            }
        }

        return pixels;
    }

    private readonly record struct Figure(float Stride, float ArmSwing, float Lean, bool Vest, bool Burnt, float Sit, float ArmsUp, bool Flat);

    private static Figure? Pose(int cell)
    {
        int row = cell / Cells, column = cell % Cells;
        bool vest = row == 1;
        if (row <= 1)
        {
            return column switch
            {
                < 4 => new Figure(MathF.Sin(column * MathF.PI / 2f) * 0.28f, MathF.Sin(column * MathF.PI / 2f) * 0.25f, 0f, vest, false, 0f, 0f, false),
                Run => new Figure(0.42f, 0.45f, 0.18f, vest, false, 0f, 0f, false),
                Tumble => new Figure(0.3f, 0f, 0f, vest, false, 0f, 1f, false),
                Swim => new Figure(0.12f, 0f, 0.7f, vest, false, 0f, 0.8f, false),
                _ => new Figure(0f, 0f, 0f, vest, false, 0f, 0f, true),
            };
        }

        return cell switch
        {
            Burnt => new Figure(0f, 0f, 0f, false, true, 0f, 0f, true),
            Seated => new Figure(0f, 0f, 0f, false, false, 1f, 0f, false),
            Bracing => new Figure(0f, 0f, 0.55f, false, false, 1f, 0.6f, false),
            Cheering => new Figure(0f, 0f, 0f, false, false, 1f, 1f, false),
            _ => null,
        };
    }

    private static (Vector3 Colour, float Alpha) Shade(Vector2 p, Figure f)
    {
        // The figure takes 88% of the cell's height, so the head and the raised arms keep clear of its top.
        p = new Vector2(p.X, p.Y) / 0.88f;
        if (f.Flat)
        {
            // Lying along the cell's x: rotate the point so the standing figure lies with its head to the right.
            p = new Vector2(p.Y - 0.2f, p.X + 0.5f);
        }

        float lean = f.Lean;
        Vector2 hip = new(0f, 0.46f - 0.2f * f.Sit);
        Vector2 neck = hip + new Vector2(MathF.Sin(lean) * 0.36f, MathF.Cos(lean) * 0.34f);
        Vector2 head = neck + new Vector2(MathF.Sin(lean) * 0.16f, MathF.Cos(lean) * 0.11f);

        // Legs: two segments from the hip, stepping apart by the stride; sitting, the thighs go forward.
        Vector2 footA = f.Sit > 0f ? hip + new Vector2(0.42f, -0.02f) : new Vector2(f.Stride * 0.9f, 0.03f);
        Vector2 footB = f.Sit > 0f ? hip + new Vector2(0.38f, -0.26f) : new Vector2(-f.Stride * 0.9f, 0.03f);
        Vector2 shoulder = Vector2.Lerp(hip, neck, 0.88f);
        float swing = f.ArmSwing;
        Vector2 handA = f.ArmsUp > 0f ? shoulder + new Vector2(0.18f, 0.32f * f.ArmsUp) : shoulder + new Vector2(swing * 0.6f, -0.3f);
        Vector2 handB = f.ArmsUp > 0f ? shoulder + new Vector2(-0.14f, 0.3f * f.ArmsUp) : shoulder + new Vector2(-swing * 0.6f, -0.3f);

        float legs = MathF.Min(Capsule(p, hip, footA, 0.11f), Capsule(p, hip, footB, 0.11f));
        float body = Capsule(p, hip + new Vector2(0f, 0.02f), neck, 0.17f);
        float arms = MathF.Min(Capsule(p, shoulder, handA, 0.075f), Capsule(p, shoulder, handB, 0.075f));
        float skull = Vector2.Distance(p, head) - 0.12f;

        float edge = 1.5f / CellPixels;
        float cover = 0f;
        Vector3 colour = Vector3.Zero;
        void Layer(float distance, Vector3 c)
        {
            float a = Math.Clamp(0.5f - distance / edge, 0f, 1f);
            if (a > 0f)
            {
                colour = Vector3.Lerp(colour, c, a);
                cover = MathF.Max(cover, a);
            }
        }

        Layer(legs, Trousers);
        Layer(body, f.Vest && p.Y < neck.Y - 0.04f ? Vest : Shirt);
        Layer(arms, f.Vest ? Vest * 0.9f : Shirt * 0.92f);
        Layer(skull, Skin);
        // Hair over the back and top of the head, an eye dot to the front.
        Layer(MathF.Max(skull, -(p.Y - head.Y - 0.02f) - (p.X - head.X) * 0.6f), Hair);
        Layer(Vector2.Distance(p, head + new Vector2(0.06f, 0.01f)) - 0.025f, new Vector3(0.1f, 0.08f, 0.08f));
        if (f.Burnt)
        {
            colour = Vector3.Lerp(colour, Char, 0.85f);
        }

        // A darker outline keeps the small figure readable against any hull.
        float outline = MathF.Min(MathF.Min(legs, body), MathF.Min(arms, skull));
        float ring = Math.Clamp(0.5f - (outline - edge * 1.2f) / edge, 0f, 1f);
        if (ring > cover)
        {
            colour = Vector3.Lerp(new Vector3(0.08f, 0.07f, 0.07f), colour, cover / MathF.Max(ring, 1e-3f));
            cover = ring;
        }

        return (colour, cover);
    }

    private static float Capsule(Vector2 p, Vector2 a, Vector2 b, float radius)
    {
        Vector2 ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) - radius;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
