using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Hud.Skin;
using Divuvo.World;

namespace Divuvo.Docks;

/// <summary>The card picture of a world that has no picture of its own: its day sky over its water and its floor,
/// painted once per world from the world's own colours (the open sea's when it has none), with what makes the world
/// itself drawn over them (the tub's tiles, rim and duck, the polar ice, the cape's rock and breakers, the reef's
/// corals, the volcano's cone, the moon's stars, Earth and craters, Bermuda's whirl), and kept for the run. It stands
/// in for the world's card art and answers to that art's resource name; Bermuda's shows the eye of the creature below
/// its surface, where the card art has it, so the eye can blink.</summary>
public static partial class DivuvoWorldPicture
{
    public const int Width = 192;
    public const int Height = 128;

    private static readonly Color32 SeaZenith = new(0x2E, 0x6F, 0xD0, 255);
    private static readonly Color32 SeaHorizon = new(0xA8, 0xD6, 0xF2, 255);
    private static readonly Color32 SeaShallow = new(0x2A, 0xB8, 0xD8, 255);
    private static readonly Color32 SeaDeep = new(0x0B, 0x3C, 0x6E, 255);
    private static readonly Color32 SeaFloor = new(0xC8, 0xB0, 0x7A, 255);
    private static readonly Dictionary<string, UiSprite> s_painted = new(StringComparer.Ordinal);

    /// <summary>The painted picture of that world.</summary>
    public static UiSprite For(DivuvoWorldDefinition world)
    {
        string id = world.Id ?? string.Empty;
        if (s_painted.TryGetValue(id, out UiSprite? sprite) && sprite.Texture.IsAlive)
        {
            return sprite;
        }

        sprite = DivuvoHudSkin.Sprite("World Picture " + id, Width, Height, Paint(world), default);
        s_painted[id] = sprite;
        return sprite;
    }

    /// <summary>The resource name of the world's card art ("Worlds/Bermuda/card_bermuda" for Bermuda).</summary>
    public static string ResourceOf(DivuvoWorldDefinition world)
    {
        string id = world.Id ?? string.Empty;
        var folder = new System.Text.StringBuilder(id.Length);
        bool upper = true;
        foreach (char c in id)
        {
            if (c == '_' || c == '-')
            {
                upper = true;
                continue;
            }

            folder.Append(upper ? char.ToUpperInvariant(c) : c);
            upper = false;
        }

        return "Worlds/" + folder + "/card_" + id;
    }

    /// <summary>Bermuda's creature eye in picture texels from the left and top edges, and its radius (the card art's
    /// eye, 305.39, 251.09 and 8.24 of 648 × 432, at this picture's size).</summary>
    public static readonly Vector2 BermudaEye = new(305.39f / 648f * Width, 251.09f / 432f * Height);
    public const float BermudaEyeRadius = 8.24f / 648f * Width;

    /// <summary>The picture's pixels, rows bottom first: floor along the bottom, water to 55 % of the height, sky above.</summary>
    public static byte[] Paint(DivuvoWorldDefinition world)
    {
        Color32 zenith = world.Sky?.Day.Zenith ?? SeaZenith;
        Color32 horizon = world.Sky?.Day.Horizon ?? SeaHorizon;
        Color32 shallow = world.Water?.ShallowColor ?? SeaShallow;
        Color32 deep = world.Water?.DeepColor ?? SeaDeep;
        Color32 floor = world.FlatFloor || world.Floor is null ? deep : SeaFloor;
        const int surface = (int)(Height * 0.55f);
        const int bed = (int)(Height * 0.12f);
        var pixels = new byte[Width * Height * 4];
        for (int j = 0; j < Height; j++)
        {
            Color32 colour = j >= surface ? Mix(horizon, zenith, (j - surface) / (float)(Height - 1 - surface))
                : j >= bed ? Mix(deep, shallow, (j - bed) / (float)(surface - bed))
                : floor;
            for (int i = 0; i < Width; i++)
            {
                int o = (j * Width + i) * 4;
                pixels[o] = colour.R;
                pixels[o + 1] = colour.G;
                pixels[o + 2] = colour.B;
                pixels[o + 3] = 255;
            }
        }

        var canvas = new Canvas(pixels, Width, Height, surface, bed);
        PaintScene(world.Id ?? string.Empty, canvas);
        if (world.Id == "bermuda")
        {
            PaintEye(pixels);
        }

        return pixels;
    }

    /// <summary>A pale eye with a dark slit, soft at its rim, over the water.</summary>
    private static void PaintEye(byte[] pixels)
    {
        var centre = new Vector2(BermudaEye.X, Height - BermudaEye.Y);
        for (int j = 0; j < Height; j++)
        {
            for (int i = 0; i < Width; i++)
            {
                float d = Vector2.Distance(new Vector2(i + 0.5f, j + 0.5f), centre);
                float eye = Math.Clamp(BermudaEyeRadius + 0.5f - d, 0f, 1f);
                if (eye <= 0f)
                {
                    continue;
                }

                float slit = Math.Clamp(0.45f * BermudaEyeRadius + 0.5f - MathF.Abs(i + 0.5f - centre.X) * 2.2f, 0f, 1f);
                int o = (j * Width + i) * 4;
                for (int c = 0; c < 3; c++)
                {
                    float iris = c == 0 ? 236f : c == 1 ? 214f : 92f;
                    float value = iris + (24f - iris) * slit;
                    pixels[o + c] = (byte)MathF.Round(pixels[o + c] + (value - pixels[o + c]) * eye);
                }
            }
        }
    }

    private static Color32 Mix(Color32 a, Color32 b, float t) => new(
        (byte)MathF.Round(a.R + (b.R - a.R) * t), (byte)MathF.Round(a.G + (b.G - a.G) * t), (byte)MathF.Round(a.B + (b.B - a.B) * t), 255);
}
