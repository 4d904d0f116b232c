using System.Numerics;
using Divuvo.Engine.Graphics;
using static Divuvo.Tools.Explosives.DivuvoToolAtlas;

namespace Divuvo.Tools.Explosives;

/// <summary>
/// The sea mines' own code-painted 512 × 512 atlas: the glow cells their effects use (soft disc, ring, hard disc, thin
/// ring), the two faces of a chain link, the lamp's ray and, in a 256-pixel cell, the mine itself: a riveted steel
/// ball lit from the upper left with contact horns around its top half, a lamp socket on top and a mooring lug below.
/// The mine is painted so that its ball has the radius <see cref="DivuvoSeaMineVfx.AddMine"/> is given: its quad's half size is
/// <see cref="MineHalfPerRadius"/> radii, which holds the lamp (1.205 radii up) and the lug the chain hangs from
/// (1.47 radii down). Glow cells are white with alpha, to be tinted; the mine has its own colours, to be lit. The
/// painting is a pure function of the pixel's place, so it may run on any thread; row 0 is the bottom row.
/// </summary>
public static class DivuvoSeaMineArt
{
    public const int TextureSize = DivuvoToolAtlas.TextureSize;
    public const int Cell = DivuvoToolAtlas.Cell;
    public const int TexturePixelCount = DivuvoToolAtlas.TexturePixelCount;

    /// <summary>Half side of the mine's quad in ball radii.</summary>
    public const float MineHalfPerRadius = 1.5f;

    public static readonly Vector4 SoftCell = DivuvoToolAtlas.CellRect(0, 0, 1, 1);
    public static readonly Vector4 RingCell = DivuvoToolAtlas.CellRect(1, 0, 1, 1);
    public static readonly Vector4 DiscCell = DivuvoToolAtlas.CellRect(2, 0, 1, 1);
    public static readonly Vector4 ThinRingCell = DivuvoToolAtlas.CellRect(3, 0, 1, 1);
    public static readonly Vector4 LinkCell = DivuvoToolAtlas.CellRect(0, 1, 1, 1);
    public static readonly Vector4 LinkEdgeCell = DivuvoToolAtlas.CellRect(1, 1, 1, 1);
    public static readonly Vector4 RayCell = DivuvoToolAtlas.CellRect(2, 1, 1, 1);
    public static readonly Vector4 MineCell = DivuvoToolAtlas.CellRect(0, 2, 2, 2);

    // The ball's radius in the mine cell's -1..1 square.
    private const float Ball = 1f / MineHalfPerRadius;

    internal static readonly DivuvoToolPixels.Fill Painting = FillPixels;

    /// <summary>Paints the atlas into <paramref name="pixels"/> (all zero on entry, 262144 entries).</summary>
    public static void FillPixels(Span<Color32> pixels)
    {
        if (pixels.Length != TexturePixelCount)
        {
            throw new ArgumentException("The sea mine atlas has exactly " + TexturePixelCount + " pixels", nameof(pixels));
        }

        for (int i = 0; i < Cell; i++)
        {
            for (int j = 0; j < Cell; j++)
            {
                float u = (j + 0.5f) / Cell * 2f - 1f, v = (i + 0.5f) / Cell * 2f - 1f, r = MathF.Sqrt(u * u + v * v);
                Put(pixels, 0, 0, j, i, White(MathF.Exp(-4.5f * r * r) * Clamp01((0.98f - r) / 0.1f)));
                Put(pixels, 1, 0, j, i, White(Band(r, 0.86f, 0.045f)));
                Put(pixels, 2, 0, j, i, White(Clamp01((0.94f - r) / 0.05f)));
                Put(pixels, 3, 0, j, i, White(Band(r, 0.9f, 0.022f)));
                Put(pixels, 0, 1, j, i, LinkPixel(u, v));
                Put(pixels, 1, 1, j, i, LinkEdgePixel(u, v));
                Put(pixels, 2, 1, j, i, White(RayAlpha(u, v)));
            }
        }

        for (int i = 0; i < 2 * Cell; i++)
        {
            for (int j = 0; j < 2 * Cell; j++)
            {
                float u = (j + 0.5f) / (2 * Cell) * 2f - 1f, v = (i + 0.5f) / (2 * Cell) * 2f - 1f;
                pixels[(2 * Cell + i) * TextureSize + j] = MinePixel(u, v);
            }
        }
    }

    /// <summary>The painted atlas as a texture with mipmaps; needs the window's context.</summary>
    public static Texture2D CreateTexture(string name) => DivuvoToolPixels.MakeHere(TexturePixelCount, Painting, pixels =>
    {
        var texture = new Texture2D(TextureSize, TextureSize, TextureFormat.RGBA32, mipChain: true, name);
        texture.SetPixelData<Color32>(pixels);
        return texture;
    });

    /// <summary>A link face on: a thick oval ring, lighter on its upper rim.</summary>
    private static Color32 LinkPixel(float u, float v)
    {
        float e = MathF.Sqrt(u * u / (0.78f * 0.78f) + v * v / (0.96f * 0.96f));
        float a = Clamp01((0.98f - e) / 0.06f) * Clamp01((e - 0.52f) / 0.06f);
        byte grey = DivuvoToolAtlas.Byte(0.72f + 0.28f * v);
        return new Color32(grey, grey, grey, DivuvoToolAtlas.Byte(a));
    }

    /// <summary>A link edge on: a rounded bar with a lit stripe down its middle.</summary>
    private static Color32 LinkEdgePixel(float u, float v)
    {
        float w = 0.34f, h = 0.94f;
        float dx = MathF.Max(MathF.Abs(u) - (w - 0.2f), 0f), dy = MathF.Max(MathF.Abs(v) - (h - 0.2f), 0f);
        float a = Clamp01((0.2f - MathF.Sqrt(dx * dx + dy * dy)) / 0.05f);
        byte grey = DivuvoToolAtlas.Byte(0.7f + 0.3f * Clamp01(1f - MathF.Abs(u + 0.08f) / w));
        return new Color32(grey, grey, grey, DivuvoToolAtlas.Byte(a));
    }

    /// <summary>A ray of light: bright at its foot, narrowing and fading to its tip.</summary>
    private static float RayAlpha(float u, float v)
    {
        float t = (v + 1f) / 2f;
        float w = 0.85f * (1f - 0.75f * t);
        return Clamp01((w - MathF.Abs(u)) / 0.12f) * Clamp01(t / 0.05f) * Clamp01((1f - t) / 0.08f) * (1f - 0.6f * t);
    }

    private static Color32 MinePixel(float u, float v)
    {
        var colour = Vector3.Zero;
        float a = 0f;
        void Over(Vector3 k, float amount)
        {
            amount = Clamp01(amount);
            float next = amount + a * (1f - amount);
            if (next > 0.0001f)
            {
                colour = (k * amount + colour * a * (1f - amount)) / next;
            }

            a = next;
        }

        // The mooring lug under the ball: a shackle ring where the chain hangs.
        float lug = MathF.Sqrt(u * u + (v + 0.9f) * (v + 0.9f));
        Over(new Vector3(0.16f, 0.17f, 0.19f), Clamp01((0.1f - MathF.Abs(lug - 0.07f) * 2.2f) / 0.03f));
        Over(new Vector3(0.2f, 0.21f, 0.23f), Clamp01((0.055f - MathF.Abs(u)) / 0.012f) * Clamp01((v + 0.84f) / 0.02f) * Clamp01((-0.6f - v) / 0.02f));

        // Contact horns around the top half, and the lamp socket straight up.
        for (int k = -3; k <= 3; k++)
        {
            float angle = 0.42f * k;
            (float s, float c) = MathF.SinCos(angle);
            // Along and across the horn, from the ball's centre outwards.
            float along = u * s + v * c, across = u * c - v * s;
            bool lamp = k == 0;
            float reach = lamp ? 0.78f : 0.9f;
            float half = lamp ? 0.075f : 0.045f * (1.25f - 0.5f * Clamp01((along - Ball) / (reach - Ball)));
            float stem = Clamp01((half - MathF.Abs(across)) / 0.012f) * Clamp01((reach - along) / 0.012f) * Clamp01((along - 0.4f) / 0.02f);
            Vector3 metal = lamp ? new Vector3(0.2f, 0.2f, 0.22f) : new Vector3(0.3f, 0.32f, 0.35f) + new Vector3(0.25f) * Clamp01(-across / half);
            Over(metal, stem);
            if (!lamp)
            {
                float knob = MathF.Sqrt((along - reach) * (along - reach) + across * across);
                Over(new Vector3(0.62f, 0.5f, 0.26f) + new Vector3(0.3f) * Clamp01(-across / 0.05f), Clamp01((0.058f - knob) / 0.012f));
            }
            else
            {
                // The lamp's glass, dark red until the lamp glow lights it.
                float glass = MathF.Sqrt(u * u + (v - reach) * (v - reach));
                Over(new Vector3(0.45f, 0.08f, 0.06f), Clamp01((0.07f - glass) / 0.012f));
            }
        }

        // The ball: dark steel lit from the upper left, its seam belt with rivets, a soft rim.
        float r = MathF.Sqrt(u * u + v * v);
        if (r < Ball + 0.02f)
        {
            float z = MathF.Sqrt(MathF.Max(Ball * Ball - r * r, 0f)) / Ball;
            var n = new Vector3(u / Ball, v / Ball, z);
            var light = Vector3.Normalize(new Vector3(-0.5f, 0.62f, 0.6f));
            float diffuse = MathF.Max(Vector3.Dot(n, light), 0f);
            Vector3 reflect = 2f * Vector3.Dot(n, light) * n - light;
            float shine = MathF.Pow(MathF.Max(reflect.Z, 0f), 18f);
            var steel = new Vector3(0.2f, 0.23f, 0.26f);
            Vector3 ball = steel * (0.45f + 0.85f * diffuse) + new Vector3(0.55f) * shine;
            float belt = Clamp01((0.035f - MathF.Abs(v + 0.04f * u)) / 0.01f);
            ball = Vector3.Lerp(ball, ball * 0.55f, belt);
            float rivetX = (u / Ball * 6f + 12f) % 1f;
            float rivet = Clamp01((0.016f - ((rivetX - 0.5f) * (rivetX - 0.5f) * 0.02f + (v + 0.04f * u) * (v + 0.04f * u))) / 0.006f);
            ball = Vector3.Lerp(ball, new Vector3(0.6f, 0.62f, 0.64f) * (0.5f + 0.6f * diffuse), rivet * Clamp01(z * 3f));
            // A painted red band above the belt, dulled by the sea.
            float band = Clamp01((0.05f - MathF.Abs(v - 0.16f - 0.04f * u)) / 0.01f);
            ball = Vector3.Lerp(ball, new Vector3(0.52f, 0.13f, 0.1f) * (0.5f + 0.7f * diffuse), 0.85f * band);
            Over(ball, Clamp01((Ball - r) / 0.012f));
        }

        return new Color32(DivuvoToolAtlas.Byte(colour.X), DivuvoToolAtlas.Byte(colour.Y), DivuvoToolAtlas.Byte(colour.Z), DivuvoToolAtlas.Byte(a));
    }
}
