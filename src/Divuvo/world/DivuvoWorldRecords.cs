using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Graphics;

namespace Divuvo.World;

/// <summary>Where a world prop stands.</summary>
public enum DivuvoWorldAnchor
{
    Wall = 0,
    Surface = 1,
    Floor = 2,
}

/// <summary>One native setting a world sends: the setting id of the native table and its value.</summary>
public readonly record struct DivuvoWorldSetting(uint SettingId, double Value);

/// <summary>A named bundle of native settings the player can pick (the bathtub's toy strengths).</summary>
public sealed class DivuvoWorldToyPreset
{
    public string? Id { get; init; }
    public DivuvoWorldSetting[] Settings { get; init; } = [];
}

/// <summary>An alternative picture of the backdrop wall.</summary>
public sealed class DivuvoWorldTone
{
    public string? Id { get; init; }
    public string? PictureResource { get; init; }
}

/// <summary>The picture wall behind the sea.</summary>
public sealed class DivuvoWorldBackdrop
{
    public string? PictureResource { get; init; }
    public string? ToneId { get; init; }
    public DivuvoWorldTone[] Tones { get; init; } = [];
    public float RepeatMetres { get; init; } = 100f;
    public float OriginY { get; init; }
}

/// <summary>The water colours of a world's sea materials.</summary>
public sealed class DivuvoWorldWater
{
    public Color32 DeepColor { get; init; }
    public Color32 ShallowColor { get; init; }
    public float ShallowDepth { get; init; }
    public float Transparency { get; init; }
    public float ShaftStrength { get; init; }
}

/// <summary>The ice look of a floor; the lengths grow with the world scale.</summary>
public sealed class DivuvoWorldIceLook
{
    public Color32 Under { get; init; } = new(0x6F, 0xD2, 0xE0, 115);
    public float SnowMetres { get; init; } = 1.4f;
    public float TurnMetres { get; init; } = 2.5f;
    public float FadeMetres { get; init; } = 45f;
}

/// <summary>The coral look of a floor.</summary>
public sealed class DivuvoWorldCoralLook
{
    public float CoralMetres { get; init; } = 2f;
    public float BodyBlur { get; init; } = 0.5f;
    public float ShallowMetres { get; init; } = 12f;
    public float ShallowLight { get; init; } = 0.25f;
}

/// <summary>The sea-floor picture and its ice or coral look.</summary>
public sealed class DivuvoWorldFloor
{
    public string? PictureResource { get; init; }
    public float RepeatMetres { get; init; } = 100f;
    public DivuvoWorldIceLook? Ice { get; init; }
    public DivuvoWorldCoralLook? Coral { get; init; }
}

/// <summary>A picture prop on the wall, riding the surface or standing on the floor.</summary>
public sealed class DivuvoWorldProp
{
    public string? Id { get; init; }
    public string? PictureResource { get; init; }
    public DivuvoWorldAnchor Anchor { get; init; } = DivuvoWorldAnchor.Wall;
    public float X { get; init; }
    public float Y { get; init; }
    public float Width { get; init; }
    public Vector2 Pivot { get; init; } = new(0.5f, 0f);
    public float RepeatEvery { get; init; }
    public bool InFront { get; init; }
    public float RockDegrees { get; init; }
    public float TiltDegrees { get; init; }
    public bool IsPlug { get; init; }
}

/// <summary>The bathtub's plug-hole drain.</summary>
public sealed class DivuvoWorldDrain
{
    public float X { get; init; }
    public float RadiusCells { get; init; } = 50f;
    public float PullShare { get; init; } = 1f;
    public float Seconds { get; init; }
}

/// <summary>A world's own action button.</summary>
public sealed class DivuvoWorldButton
{
    public string? Id { get; init; }
    public string? IconResource { get; init; }
    public string? NameKey { get; init; }
}

/// <summary>Wind and wave numbers of the calm and the regular sea mode of a world.</summary>
public sealed class DivuvoWorldSeaModes
{
    public float CalmSteadyWind { get; init; } = -8f;
    public float CalmWaveHeight { get; init; } = 0.35f;
    public float RegularSteadyWind { get; init; } = float.NaN;
    public float RegularWaveHeight { get; init; } = float.NaN;
}

/// <summary>The giant wave of a rising swell; heights and distances in metres, shares of the ship's length.</summary>
public sealed class DivuvoWorldGiantWave
{
    public float HeightShare { get; init; } = 0.2f;
    public float HeightMin { get; init; } = 15f;
    public float HeightMax { get; init; } = 50f;
    public float AheadShare { get; init; } = 0.3f;
    public float AheadMin { get; init; } = 40f;
    public float AheadMax { get; init; } = 80f;
    public float HoldSeconds { get; init; } = 2.5f;
    public float Radius { get; init; } = 50f;
    public float CooldownSeconds { get; init; } = 8f;
    public int Side { get; init; }
}

/// <summary>A swell that rises in steps, with an optional giant wave.</summary>
public sealed class DivuvoWorldSwell
{
    public float StartHeight { get; init; } = 0.5f;
    public float RiseSeconds { get; init; } = 6f;
    public int RiseSteps { get; init; } = 8;
    public DivuvoWorldGiantWave? GiantWave { get; init; }
}

/// <summary>Meteors falling on the moon.</summary>
public sealed class DivuvoWorldMeteors
{
    public float FirstSeconds { get; init; } = 4f;
    public int FirstOutcome { get; init; } = 2;
    public int[] Shares { get; init; } = [0, 0, 100];
    public float CooldownSeconds { get; init; } = 6f;
}

/// <summary>Moon features: no air and meteors.</summary>
public sealed class DivuvoWorldMoon
{
    public bool NoAir { get; init; } = true;
    public DivuvoWorldMeteors Meteors { get; init; } = new();
}

/// <summary>A stretch of world x; its text form is both ends in whole numbers joined by "..".</summary>
public readonly record struct DivuvoWorldStretch(double From, double To)
{
    public override string ToString() =>
        Math.Round(From).ToString("0", CultureInfo.InvariantCulture) + ".." + Math.Round(To).ToString("0", CultureInfo.InvariantCulture);
}

/// <summary>A stop of a sky ramp: a height in the ramp's units and its colour.</summary>
public readonly record struct DivuvoWorldSkyStop(float Height, Color32 Colour);

/// <summary>A sky ramp: the zenith, high, horizon and glow colours, and optionally the stops they came from.</summary>
public readonly record struct DivuvoWorldSkyPalette
{
    public DivuvoWorldSkyPalette(Color32 zenith, Color32 high, Color32 horizon, Color32 glow)
    {
        Zenith = zenith;
        High = high;
        Horizon = horizon;
        Glow = glow;
        Stops = null;
    }

    public DivuvoWorldSkyPalette(DivuvoWorldSkyStop[] stops)
    {
        if (stops is null || stops.Length < 2)
        {
            throw new ArgumentException("A sky ramp needs two colours at least", nameof(stops));
        }
        Stops = stops;
        Horizon = stops[0].Colour;
        Glow = stops[0].Colour;
        High = stops[stops.Length / 2].Colour;
        Zenith = stops[^1].Colour;
    }

    public Color32 Zenith { get; }
    public Color32 High { get; }
    public Color32 Horizon { get; }
    public Color32 Glow { get; }
    public DivuvoWorldSkyStop[]? Stops { get; }

    /// <summary>The palette's colour at a ramp height: between stops when it has them, else from horizon over high to zenith.</summary>
    public Color32 ColourAt(float height)
    {
        if (Stops is { Length: >= 2 } stops)
        {
            if (height <= stops[0].Height)
            {
                return stops[0].Colour;
            }
            for (int i = 1; i < stops.Length; i++)
            {
                if (height <= stops[i].Height)
                {
                    float t = (height - stops[i - 1].Height) / MathF.Max(stops[i].Height - stops[i - 1].Height, 1e-6f);
                    return Lerp(stops[i - 1].Colour, stops[i].Colour, t);
                }
            }
            return stops[^1].Colour;
        }
        float u = Math.Clamp(height / 1.45f, 0f, 1f);
        return u < 0.5f ? Lerp(Horizon, High, u * 2f) : Lerp(High, Zenith, u * 2f - 1f);
    }

    private static Color32 Lerp(Color32 a, Color32 b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color32((byte)MathF.Round(a.R + (b.R - a.R) * t), (byte)MathF.Round(a.G + (b.G - a.G) * t),
            (byte)MathF.Round(a.B + (b.B - a.B) * t), (byte)MathF.Round(a.A + (b.A - a.A) * t));
    }
}

/// <summary>Underwater light rays.</summary>
public sealed class DivuvoWorldLightRays
{
    public float Spacing { get; init; } = 70f;
    public float WidthMin { get; init; } = 10f;
    public float WidthMax { get; init; } = 26f;
    public float Spread { get; init; } = 1.8f;
    public float Depth { get; init; } = 55f;
    public float Slant { get; init; } = 0.22f;
    public Color32 Colour { get; init; } = new(0x3A, 0xA8, 0xC8, 255);
    public float Strength { get; init; } = 0.55f;
    public float BreathSeconds { get; init; } = 9f;
}

/// <summary>A world's own sky: the night, twilight and day ramps and how the world's light differs from the sea's.</summary>
public sealed class DivuvoWorldSky
{
    public DivuvoWorldSkyPalette Night { get; init; }
    public DivuvoWorldSkyPalette Twilight { get; init; }
    public DivuvoWorldSkyPalette Day { get; init; }
    public float TwilightTimeOfDay { get; init; } = 0.42f;
    public float Span { get; init; } = 1.4f;
    public float GlowHeight { get; init; } = 0.35f;
    public float StarsAtLeast { get; init; } = 0.45f;
    public bool NoDuskGrade { get; init; } = true;
    public float IceGlow { get; init; }
    public float ShipLight { get; init; } = 1f;
    public float SmokeSteam { get; init; }
    public DivuvoWorldSkyPalette? Storm { get; init; }
    public float SeaLight { get; init; } = 1f;
    public float FarSeaHeight { get; init; }
    public Color32 FarSeaTop { get; init; }
    public Color32 FarSeaBottom { get; init; }
    public Color32 FarSeaGlint { get; init; }
    public float FarSeaGlints { get; init; }
    public DivuvoWorldLightRays? Rays { get; init; }
    public string? StormCloudsResource { get; init; }
    public float StormCloudContrast { get; init; } = 0.3f;
    public float StormCloudsCalm { get; init; }
    public string? PlumeResource { get; init; }
    public float PlumeHeight { get; init; } = 1.45f;
    public float PlumeScreens { get; init; } = 2f;
    public float PlumeParallax { get; init; } = 0.0012f;
    public string? PlanetResource { get; init; }
    public float PlanetX { get; init; } = 0.8f;
    public float PlanetY { get; init; } = 0.8f;
    public float PlanetSize { get; init; } = 0.2f;
}

/// <summary>The shape of an iceberg.</summary>
public enum DivuvoWorldIcebergShape
{
    Wall = 0,
    Ram = 1,
}

/// <summary>An iceberg raised from the floor beside the ship; shares of the ship's length.</summary>
public sealed class DivuvoWorldIceberg
{
    public DivuvoWorldIcebergShape Form { get; init; } = DivuvoWorldIcebergShape.Ram;
    public float ShortestShip { get; init; } = 89f;
    public float Gap { get; init; } = 0.1f;
    public float Peak { get; init; } = 0.12f;
    public float SpurLength { get; init; } = 0.1f;
    public float SpurDepthOfDraught { get; init; } = 0.55f;
    public float Width { get; init; } = 0.48f;
}

/// <summary>Where an iceberg stands for one ship: the bow's world x, the ship's length and draught.</summary>
public readonly record struct DivuvoWorldIcebergPlacement(float BowX, float Length, float Draught)
{
    public bool IsValid => float.IsFinite(BowX) && float.IsFinite(Length) && Length > 0f && float.IsFinite(Draught) && Draught > 0f;

    /// <summary>Where the iceberg stands for the ship being loaded.</summary>
    public static DivuvoWorldIcebergPlacement ForShip(DivuvoWorldIceberg iceberg, float shipWidth, float spawnOffsetX, float spawnOffsetY)
    {
        ArgumentNullException.ThrowIfNull(iceberg);
        float w = MathF.Max(shipWidth, 1f);
        return new DivuvoWorldIcebergPlacement(w * 0.5f + spawnOffsetX, MathF.Max(w, iceberg.ShortestShip), MathF.Max(MathF.Abs(spawnOffsetY), 1.5f));
    }
}

/// <summary>The shape of an iceberg along x.</summary>
public static class DivuvoWorldIcebergProfile
{
    /// <summary>The mountain: x in ship lengths from its foot, height as a share of the peak.</summary>
    public static readonly Vector2[] Mountain =
    [
        new(0f, 0.1f), new(0.02f, 0.6f), new(0.045f, 0.85f), new(0.07f, 1f), new(0.11f, 0.86f), new(0.16f, 0.6f), new(0.21f, 0.3f), new(0.26f, -0.1f),
    ];

    public static void Span(DivuvoWorldIceberg iceberg, in DivuvoWorldIcebergPlacement at, out float near, out float far)
    {
        near = at.BowX + iceberg.Gap * at.Length;
        far = near + iceberg.Width * at.Length;
    }

    /// <summary>Height of the iceberg's top at x (above the water line), NaN outside it.</summary>
    public static float TopAt(DivuvoWorldIceberg iceberg, in DivuvoWorldIcebergPlacement at, float x, float bedDepth)
    {
        Span(iceberg, at, out float near, out float far);
        if (x < near || x > far)
        {
            return float.NaN;
        }
        float l = at.Length;
        float u = x - near;
        float spur = 0f;
        if (iceberg.Form == DivuvoWorldIcebergShape.Ram)
        {
            spur = l * iceberg.SpurLength;
            if (u <= spur)
            {
                float d = -(iceberg.SpurDepthOfDraught * at.Draught);
                float t = Math.Clamp(u / MathF.Max(spur, 0.001f), 0f, 1f);
                return d + t * (0.75f * d - d);
            }
        }
        float m = (u - spur) / l;
        for (int k = 1; k < Mountain.Length; k++)
        {
            if (m <= Mountain[k].X)
            {
                Vector2 a = Mountain[k - 1], b = Mountain[k];
                float t = b.X == a.X ? 0f : Math.Clamp((m - a.X) / (b.X - a.X), 0f, 1f);
                return l * iceberg.Peak * (a.Y + (b.Y - a.Y) * t);
            }
        }
        float start = l * iceberg.Peak * Mountain[^1].Y;
        float s = spur / l + Mountain[^1].X;
        float tt = s == iceberg.Width ? 0f : Math.Clamp((u / l - s) / (iceberg.Width - s), 0f, 1f);
        return start + (-0.35f * bedDepth - start) * tt;
    }
}

/// <summary>One depth of a world's falling snow (or rain, or ash). Sizes are shares of the view's height; a layer's
/// flakes appear one by one as the snow's density goes from <see cref="AppearFrom"/> to <see cref="AppearTo"/>.</summary>
public sealed class DivuvoWorldSnowLayer
{
    public string Name { get; init; } = "";
    public int Count { get; init; }
    public int CellFirst { get; init; }
    public int CellCount { get; init; } = 1;
    public float SizeMin { get; init; }
    public float SizeMax { get; init; }
    /// <summary>Views fallen per second.</summary>
    public float Fall { get; init; }
    public float Parallax { get; init; } = 1f;
    public float Opacity { get; init; } = 1f;
    public float Sway { get; init; }
    public int Spin { get; init; }
    public float AppearFrom { get; init; }
    public float AppearTo { get; init; } = 0.3f;
    /// <summary>How many times longer than wide a flake draws along its fall.</summary>
    public float Streak { get; init; } = 1f;
    public bool InFront { get; init; }
}

/// <summary>A world's falling snow, rain or ash: its layers, how much falls in calm and in storm, and its colours.</summary>
public sealed class DivuvoWorldSnow
{
    public string? PictureResource { get; init; }
    public int FlakeColumns { get; init; } = 4;
    public DivuvoWorldSnowLayer[] Layers { get; init; } = [];
    public float Calm { get; init; } = 0.35f;
    public float Storm { get; init; } = 1f;
    public float StormFall { get; init; } = 3f;
    public float DriftPerWind { get; init; } = 0.0022f;
    public Vector4 DayColour { get; init; } = new(0.96f, 0.98f, 1f, 1f);
    public Vector4 NightColour { get; init; } = new(0.62f, 0.71f, 0.88f, 1f);
    public float WhiteFrom { get; init; } = 0.45f;
    public bool Streaks { get; init; }
}

/// <summary>What dresses a world's own seabed: plants, the beasts' lairs, a sleeping eye in the dark and sunlight in the
/// shallows. Depths are metres below the surface.</summary>
public sealed class DivuvoWorldSeabedLook
{
    public DivuvoWorldPlantBed? Plants { get; init; }
    public DivuvoWorldSunlight? Sunlight { get; init; }

    /// <summary>Draw the beasts' lairs cut into the rock.</summary>
    public bool Lairs { get; init; }

    /// <summary>Where the eye sleeps: x and depth (m).</summary>
    public Vector2 SleepingEye { get; init; }

    /// <summary>Width of the eye (m); 0 for none.</summary>
    public float SleepingEyeWidth { get; init; }
    public Color32 SleepingEyeColour { get; init; } = new(0xFF, 0xAE, 0x3C, 0xFF);
}

/// <summary>The plants of a seabed: one atlas of eight 256-pixel cells, the kinds drawn from it, patches sown along the
/// floor and single plants.</summary>
public sealed class DivuvoWorldPlantBed
{
    public string? AtlasResource { get; init; }
    public string? GlowResource { get; init; }
    public DivuvoWorldPlantKind[] Kinds { get; init; } = [];
    public DivuvoWorldPlantPatch[] Patches { get; init; } = [];
    public DivuvoWorldPlantSpot[] Spots { get; init; } = [];
}

/// <summary>One plant picture: its atlas cell, its size in atlas pixels, its height on the floor (m) and whether it glows.</summary>
public readonly record struct DivuvoWorldPlantKind(int Cell, int Width, int Height, float Metres, bool Glows);

/// <summary>Plants sown every <c>Spacing</c> metres from <c>From</c> to <c>To</c> where the floor lies between the depths
/// and is no steeper than <c>MaxSlope</c>, each of one of <c>Kinds</c> (indices into the bed's kinds).</summary>
public sealed class DivuvoWorldPlantPatch
{
    public float From { get; init; }
    public float To { get; init; }
    public float MinDepth { get; init; }
    public float MaxDepth { get; init; }
    public float Spacing { get; init; }
    public int[] Kinds { get; init; } = [];
    public float MaxSlope { get; init; }
}

/// <summary>One plant placed by hand: world x, kind index, scale, mirrored, and how far above the floor it roots (m).</summary>
public readonly record struct DivuvoWorldPlantSpot(float X, int Kind, float Size, bool Mirrored, float Lift);

/// <summary>Sunlight in the shallows of a seabed: caustic strips on the floor and shafts down from the surface over the
/// sunlit stretches.</summary>
public sealed class DivuvoWorldSunlight
{
    public string CausticsResource { get; init; } = "Vfx/pelwick_caustics_book";
    public string ShaftsResource { get; init; } = "Vfx/pelwick_shafts_book";
    public DivuvoWorldStretch[] Stretches { get; init; } = [];
    public float FadeMetres { get; init; } = 60f;
    public float CausticTileMetres { get; init; } = 24f;
    public float CausticStripMetres { get; init; } = 5f;
    public float CausticStrength { get; init; } = 0.5f;
    public float CausticHalfDepth { get; init; } = 90f;
    public float CausticLoopSeconds { get; init; } = 6f;
    public Color32 CausticTint { get; init; } = new(0xCC, 0xFF, 0xF2, 0xFF);
    public float ShaftTileMetres { get; init; } = 120f;
    public float ShaftStrength { get; init; } = 0.22f;
    public float ShaftMaxDepth { get; init; } = 95f;
    public Color32 ShaftTint { get; init; } = new(0xD9, 0xFF, 0xF5, 0xFF);
}

/// <summary>The sea beasts' places in a world: the megalodon's den, the kraken's grotto and the depths they keep to.
/// Positions are world x (m); depths metres below the surface.</summary>
public sealed class DivuvoWorldBeasts
{
    public DivuvoWorldLair? DarazodozDen { get; init; }
    public DivuvoWorldLair? KrakenGrotto { get; init; }
    public float ShallowRefugeMetres { get; init; } = 40f;
    public float DarazodozDeepMetres { get; init; } = 100f;
    public float AbyssMetres { get; init; } = 1000f;
    public float DropOffX { get; init; } = float.NaN;
    public float DropOffSide { get; init; } = 1f;
    public float AbyssFarX { get; init; } = float.NaN;
    public float KrakenPileX { get; init; } = float.NaN;
}

/// <summary>A beast's lair in the rock: its mouth and inside (x, depth), the side it opens to, how far it runs into the
/// rock and how high it is (m), and a porch before it.</summary>
public sealed class DivuvoWorldLair
{
    public Vector2 Mouth { get; init; }
    public Vector2 Inside { get; init; }
    public float Facing { get; init; } = 1f;
    public float Length { get; init; } = 60f;
    public float Height { get; init; } = 30f;
    public Vector2 Porch { get; init; }
    public float PorchRadius { get; init; }
}
