using System.Numerics;
using Divuvo.Engine.Graphics;

namespace Divuvo.Tools.Asteroid;

/// <summary>
/// The falling rock's flame, painted in code: three frames stacked one over the other (frame 0 on top), each a flame
/// seen from the side that points to the right, the rock's place at <see cref="DivuvoAsteroidVfx.PaintHeadU"/> of its
/// length, white-hot there and cooling through yellow, orange and red to smoke at its tail, <see
/// cref="DivuvoAsteroidVfx.PaintAspect"/> times as long as it is high. The frames lick differently, so cross-fading
/// them makes the flame move. Row 0 is the bottom row; the painting is a pure function of the pixel's place.
/// </summary>
public static class DivuvoAsteroidFlameArt
{
    public const int Width = 512, FrameHeight = 107, Height = FrameHeight * DivuvoAsteroidVfx.PaintFrames;
    public const int PixelCount = Width * Height;

    private static readonly (float T, Vector3 Colour)[] Heat =
    [
        (0f, new(0.26f, 0.23f, 0.23f)), (0.2f, new(0.82f, 0.24f, 0.10f)), (0.42f, new(1f, 0.53f, 0.14f)),
        (0.65f, new(1f, 0.84f, 0.37f)), (0.88f, new(1f, 0.98f, 0.88f)), (1f, new(1f, 1f, 1f)),
    ];

    /// <summary>Paints the three frames into <paramref name="pixels"/> (512 × 321 entries, bottom row first).</summary>
    public static void FillPixels(Span<Color32> pixels)
    {
        if (pixels.Length != PixelCount)
        {
            throw new ArgumentException("The flame picture has exactly " + PixelCount + " pixels", nameof(pixels));
        }

        for (int row = 0; row < Height; row++)
        {
            // Frame 0 is the top third of the picture.
            int frame = DivuvoAsteroidVfx.PaintFrames - 1 - row / FrameHeight;
            float across = ((row % FrameHeight) + 0.5f) / FrameHeight * 2f - 1f;
            for (int x = 0; x < Width; x++)
            {
                pixels[row * Width + x] = Pixel(frame, (x + 0.5f) / Width, across);
            }
        }
    }

    /// <summary>The picture as a texture; needs the window's context.</summary>
    public static Texture2D CreateTexture(string name) => DivuvoToolPixels.MakeHere(PixelCount, FillPixels, pixels =>
    {
        var texture = new Texture2D(Width, Height, TextureFormat.RGBA32, mipChain: false, name);
        texture.SetPixelData<Color32>(pixels);
        texture.WrapMode = TextureWrapMode.Clamp;
        texture.FilterMode = FilterMode.Bilinear;
        return texture;
    });

    /// <summary>One pixel of a frame: <paramref name="u"/> from the tail (0) to the head (1), <paramref name="across"/>
    /// from −1 at the bottom to 1 at the top.</summary>
    internal static Color32 Pixel(int frame, float u, float across)
    {
        const float head = DivuvoAsteroidVfx.PaintHeadU;
        float phase = 2.1f * frame;
        float back = (head - u) / head;
        float half, centre, edge, hot;
        if (back >= 0f)
        {
            // Behind the rock: broad at the rock, narrowing and licking as it streams back.
            centre = 0.14f * back * MathF.Sin(7f * back + phase) + 0.05f * back * MathF.Sin(17f * back - 1.3f * phase);
            half = 0.86f * MathF.Pow(1f - back, 0.55f) + 0.04f;
            edge = 0.08f * back * MathF.Sin(29f * u + 3.7f * phase);
            hot = MathF.Pow(1f - back, 1.25f);
        }
        else
        {
            // Ahead of the rock: a rounded bow of white heat, ending short of the picture's edge.
            float ahead = (u - head) / 0.06f;
            centre = 0f;
            half = 0.9f * MathF.Sqrt(MathF.Max(0f, 1f - ahead * ahead));
            edge = 0f;
            hot = 1f;
        }

        float off = MathF.Abs(across - centre);
        float cover = Clamp01((half + edge - off) / 0.12f);
        if (cover <= 0f)
        {
            return default;
        }

        float core = Clamp01(1f - off / MathF.Max(half, 0.01f));
        float t = MathF.Min(1f, hot * (0.6f + 0.5f * core)) * (0.93f + 0.07f * MathF.Sin(40f * u + 5.3f * frame + 3f * across));
        float alpha = cover * Clamp01((0.97f - back) / 0.18f) * (0.3f + 0.7f * Clamp01(1.6f * t + 0.2f));
        Vector3 colour = Ramp(t);
        return new Color32(Byte(colour.X), Byte(colour.Y), Byte(colour.Z), Byte(alpha));
    }

    private static Vector3 Ramp(float t)
    {
        int k = 1;
        while (k < Heat.Length - 1 && t > Heat[k].T)
        {
            k++;
        }

        float s = Clamp01((t - Heat[k - 1].T) / (Heat[k].T - Heat[k - 1].T));
        return Vector3.Lerp(Heat[k - 1].Colour, Heat[k].Colour, s);
    }

    private static float Clamp01(float x) => MathF.Min(1f, MathF.Max(0f, x));

    private static byte Byte(float x) => (byte)MathF.Round(Clamp01(x) * 255f, MidpointRounding.ToEven);
}
