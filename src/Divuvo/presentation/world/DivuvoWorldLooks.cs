using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.World;

namespace Divuvo.Presentation;

/// <summary>
/// What a world changes in the sea's own pictures: the floor's colours
/// (enamel, ice, rock, coral, basalt, dust or sand), and the sky ramp drawn from the world's own sky (or its wall)
/// by the one sky the sea has. The open sea puts every value back as the sea draws it.
/// </summary>
public static class DivuvoWorldLooks
{
    public const int SkyRampHeight = 256;

    private static readonly int s_colour = ShaderProperty.PropertyToID("_Color");
    private static readonly int s_under = ShaderProperty.PropertyToID("_UnderColor");

    /// <summary>The open sea's floor colours.</summary>
    public static readonly Vector4 SeaSilt = new(0.56f, 0.48f, 0.32f, 1f);
    public static readonly Vector4 SeaSiltUnder = new(0.30f, 0.27f, 0.25f, 1f);
    public static readonly Vector4 SeaBedrock = new(0.40f, 0.36f, 0.31f, 1f);

    /// <summary>Colours of the floor: the silt top, what shows under it, and the bedrock.</summary>
    public readonly record struct FloorTint(Vector4 Top, Vector4 Under, Vector4 Bedrock);

    /// <summary>The floor colours of a world: from its ice or coral look, else from its floor picture.</summary>
    public static FloorTint FloorOf(DivuvoWorldDefinition? world)
    {
        if (world is null || world.IsSea)
        {
            return new FloorTint(SeaSilt, SeaSiltUnder, SeaBedrock);
        }
        if (world.Floor?.Ice is { } ice)
        {
            return new FloorTint(Rgb(0xEEF8FC), new Vector4(ice.Under.R / 255f, ice.Under.G / 255f, ice.Under.B / 255f, 1f), Rgb(0x9FD6E4));
        }
        if (world.Floor?.Coral is not null)
        {
            // Coral grows over the hard reef; sand lies on it where there is a soft layer.
            return new FloorTint(Rgb(0xE6CF9C), Rgb(0xF27A66), Rgb(0xC4AE84));
        }
        return world.Floor?.PictureResource switch
        {
            "Worlds/Bathtub/floor_enamel" => new FloorTint(Rgb(0xF6F6F2), Rgb(0xE2E4E2), Rgb(0xD8DAD8)),
            "Worlds/CapeHorn/rock" => new FloorTint(Rgb(0x545A5E), Rgb(0x3E4347), Rgb(0x34383B)),
            // Basalt, reddened by the heat under it.
            "Worlds/Volcano/basalt" => new FloorTint(Rgb(0x2C2622), Rgb(0x7A2C16), Rgb(0x5A2414)),
            "FloorTextures/floor_sand" => new FloorTint(Rgb(0xDCC99A), Rgb(0xA08F6A), Rgb(0x8A7A5A)),
            null => new FloorTint(Rgb(0x8C8A86), Rgb(0x66645F), Rgb(0x55534F)),
            _ => new FloorTint(SeaSilt, SeaSiltUnder, SeaBedrock),
        };
    }

    public static void ApplyFloor(Material silt, Material bedrock, DivuvoWorldDefinition? world)
    {
        FloorTint tint = FloorOf(world);
        silt.SetVector(s_colour, tint.Top);
        silt.SetVector(s_under, tint.Under);
        bedrock.SetVector(s_colour, tint.Bedrock);
        bedrock.SetVector(s_under, tint.Under);
    }

    /// <summary>True when the world draws its own sky (or its wall) instead of the sea's.</summary>
    public static bool HasOwnSky(DivuvoWorldDefinition? world) => world is { IsSea: false } && (world.Sky is not null || world.Backdrop is not null);

    /// <summary>
    /// The sky ramp of a world as two columns of <see cref="SkyRampHeight"/> texels, horizon first: the day column
    /// (the twilight ramp when the world holds its hour at twilight) and the night column. The ramp covers
    /// <paramref name="spanNdc"/> of screen height above the sea line, the height the sky stretches its ramp over, so
    /// each colour of the world's palette shows at its own height above the sea. A world with only a wall shows the
    /// wall's colour all the way up.
    /// </summary>
    public static void FillSkyRamp(DivuvoWorldDefinition world, float spanNdc, Span<byte> texels)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (!float.IsFinite(spanNdc) || !(spanNdc > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(spanNdc), spanNdc, "A sky ramp spans a positive height");
        }
        if (texels.Length < 2 * SkyRampHeight * 4)
        {
            throw new ArgumentException("A world's sky ramp needs " + (2 * SkyRampHeight * 4) + " bytes", nameof(texels));
        }
        DivuvoWorldSky? sky = world.Sky;
        bool twilight = sky is not null && !world.DaylightCycle && MathF.Abs(world.StartTimeOfDay - sky.TwilightTimeOfDay) < 0.05f;
        for (int row = 0; row < SkyRampHeight; row++)
        {
            Color32 day, night;
            if (sky is null)
            {
                day = night = WallColour(world);
            }
            else
            {
                float height = row / (SkyRampHeight - 1f) * spanNdc;
                day = (twilight ? sky.Twilight : sky.Day).ColourAt(height);
                night = sky.Night.ColourAt(height);
            }
            int at = row * 8;
            texels[at] = day.R;
            texels[at + 1] = day.G;
            texels[at + 2] = day.B;
            texels[at + 3] = 255;
            texels[at + 4] = night.R;
            texels[at + 5] = night.G;
            texels[at + 6] = night.B;
            texels[at + 7] = 255;
        }
    }

    /// <summary>The world's sky ramp as a texture the sky draws with.</summary>
    public static Texture2D CreateSkyRamp(DivuvoWorldDefinition world, float spanNdc)
    {
        var texels = new byte[2 * SkyRampHeight * 4];
        FillSkyRamp(world, spanNdc, texels);
        Texture2D ramp = Texture2D.FromRgba32(2, SkyRampHeight, texels, name: "Sky ramp " + world.Id);
        ramp.WrapMode = TextureWrapMode.Clamp;
        ramp.FilterMode = FilterMode.Bilinear;
        return ramp;
    }

    // The tiled wall behind the bath: pale blue tiles, or white ones.
    private static Color32 WallColour(DivuvoWorldDefinition world) =>
        string.Equals(world.Backdrop?.ToneId, "white", StringComparison.OrdinalIgnoreCase) ? new Color32(0xEC, 0xF0, 0xF2, 255) : new Color32(0x8E, 0xC6, 0xDE, 255);

    private static Vector4 Rgb(int rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1f);
}
