using System.Numerics;
using Divuvo.Engine.Graphics;

namespace Divuvo.Tools.Flamethrower;

/// <summary>
/// The flamethrower's nozzle picture, painted in code: side on, its back (the grip with the red fuel valve) at the
/// left, the steel tube with two bands, and the flared mouth whose opening stands at <see
/// cref="DivuvoFlamethrowerVfx.NozzleMouth"/> of the length, where the flame leaves it. Three times as long as it is
/// high (<see cref="DivuvoFlamethrowerVfx.NozzleAspect"/>); row 0 is the bottom row and the top of the picture is
/// the nozzle's top. The painting is a pure function of the pixel's place.
/// </summary>
public static class DivuvoFlamethrowerNozzleArt
{
    public const int Width = 384, Height = 128;
    public const int PixelCount = Width * Height;

    private static readonly Vector3 Grip = new(0.17f, 0.17f, 0.19f), Valve = new(0.78f, 0.13f, 0.10f);
    private static readonly Vector3 SteelDark = new(0.22f, 0.23f, 0.25f), SteelLight = new(0.80f, 0.82f, 0.85f);
    private static readonly Vector3 BandColour = new(0.12f, 0.12f, 0.13f), Brass = new(0.70f, 0.55f, 0.30f), Soot = new(0.07f, 0.06f, 0.05f);

    /// <summary>Paints the picture into <paramref name="pixels"/> (384 × 128 entries, bottom row first).</summary>
    public static void FillPixels(Span<Color32> pixels)
    {
        if (pixels.Length != PixelCount)
        {
            throw new ArgumentException("The nozzle picture has exactly " + PixelCount + " pixels", nameof(pixels));
        }

        for (int row = 0; row < Height; row++)
        {
            for (int x = 0; x < Width; x++)
            {
                Vector4 sum = Vector4.Zero;
                for (int s = 0; s < 4; s++)
                {
                    float u = (x + 0.25f + 0.5f * (s & 1)) / Width, v = (row + 0.25f + 0.5f * (s >> 1)) / Height;
                    Vector4 c = Shade(3f * u, v - 0.5f);
                    sum += new Vector4(c.X * c.W, c.Y * c.W, c.Z * c.W, c.W);
                }

                float cover = sum.W / 4f;
                Vector3 colour = sum.W > 0f ? new Vector3(sum.X, sum.Y, sum.Z) / sum.W : Vector3.Zero;
                pixels[row * Width + x] = cover > 0f
                    ? new Color32(Byte(colour.X), Byte(colour.Y), Byte(colour.Z), Byte(cover))
                    : default;
            }
        }
    }

    /// <summary>The picture as a texture with mipmaps; needs the window's context.</summary>
    public static Texture2D CreateTexture(string name) => DivuvoToolPixels.MakeHere(PixelCount, FillPixels, pixels =>
    {
        var texture = new Texture2D(Width, Height, TextureFormat.RGBA32, mipChain: true, name);
        texture.SetPixelData<Color32>(pixels);
        texture.WrapMode = TextureWrapMode.Clamp;
        return texture;
    });

    /// <summary>The colour and cover (0 or 1) at a point of the picture: x from 0 at the back to 3 at the front, y from
    /// −0.5 at the bottom to 0.5 at the top.</summary>
    internal static Vector4 Shade(float x, float y)
    {
        const float mouth = 3f * DivuvoFlamethrowerVfx.NozzleMouth, rim = 0.025f;

        // The flared mouth: a cone from the tube's end to the opening, its soot-black opening at the very front.
        if (x >= 2.49f && x <= mouth)
        {
            float half = 0.13f + (x - 2.49f) / (mouth - 2.49f) * 0.11f;
            if (MathF.Abs(y) <= half)
            {
                if (x > mouth - 0.05f && MathF.Abs(y) < half - 0.045f)
                {
                    return new Vector4(Soot, 1f);
                }

                bool edge = half - MathF.Abs(y) < rim || x < 2.49f + rim || x > mouth - rim;
                return new Vector4(Outline(Lit(Brass, y, half), edge), 1f);
            }
        }

        // The bands round the tube, a little proud of it.
        foreach (float band in (ReadOnlySpan<float>)[1.2f, 2.1f])
        {
            if (x >= band && x <= band + 0.09f && MathF.Abs(y) <= 0.145f)
            {
                bool edge = 0.145f - MathF.Abs(y) < rim || x < band + rim || x > band + 0.09f - rim;
                return new Vector4(Outline(Lit(BandColour * 2f, y, 0.145f), edge), 1f);
            }
        }

        // The tube.
        if (x >= 0.54f && x <= 2.6f && MathF.Abs(y) <= 0.12f)
        {
            bool edge = 0.12f - MathF.Abs(y) < rim;
            return new Vector4(Outline(Lit(Vector3.Lerp(SteelDark, SteelLight, 0.45f), y, 0.12f), edge), 1f);
        }

        // The fuel valve on the grip: a red knob on a short stem.
        float kx = x - 0.33f, ky = y - 0.3f;
        if (kx * kx + ky * ky <= 0.11f * 0.11f)
        {
            bool edge = MathF.Sqrt(kx * kx + ky * ky) > 0.11f - rim;
            return new Vector4(Outline(Lit(Valve, ky, 0.11f), edge), 1f);
        }

        if (x >= 0.3f && x <= 0.36f && y >= 0.18f && y <= 0.22f)
        {
            return new Vector4(Grip, 1f);
        }

        // The grip: a rounded block at the back.
        float gx = MathF.Max(MathF.Max(0.12f - x, x - 0.54f), 0f), gy = MathF.Max(MathF.Abs(y) - 0.14f, 0f);
        float d = MathF.Sqrt(gx * gx + gy * gy);
        if (x >= 0.06f && x <= 0.6f && d <= 0.06f)
        {
            return new Vector4(Outline(Lit(Grip * 1.6f, y, 0.2f), d > 0.06f - rim), 1f);
        }

        return Vector4.Zero;
    }

    /// <summary>A round body lit from above: bright just over its middle, dark at its underside.</summary>
    private static Vector3 Lit(Vector3 colour, float y, float half)
    {
        float k = Math.Clamp(1f - MathF.Abs(y / half - 0.35f) / 1.35f, 0f, 1f);
        return Vector3.Clamp(colour * (0.45f + 0.9f * k * k) + new Vector3(0.35f * MathF.Pow(k, 8f)), Vector3.Zero, Vector3.One);
    }

    private static Vector3 Outline(Vector3 colour, bool edge) => edge ? colour * 0.35f : colour;

    private static byte Byte(float x) => (byte)MathF.Round(Math.Clamp(x, 0f, 1f) * 255f, MidpointRounding.ToEven);
}
