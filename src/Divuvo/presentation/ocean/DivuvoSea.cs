using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Resources;
using Divuvo.World;

namespace Divuvo.Presentation;

/// <summary>
/// Builds and updates the sea's materials. The sea is drawn one way, flat, in one strip (basic detail) or in a
/// crest strip over a body strip (detailed), each strip in two passes: opaque behind the ships and see-through in
/// front of them. The materials start from the world render profile; a world with its own water paints over the
/// profile's colours. The view, the light, the sun's slant and the world origin are written every frame. Every
/// call runs on the main thread; the class keeps nothing but property ids.
/// </summary>
public static class DivuvoSea
{
    public const string ShaderName = "Pelwick/Sea";
    public const string ShaderPath = "Shaders/Pelwick/PelwickSea";
    public const string GrainResource = DivuvoWeatherTextures.SeaGrainResource;
    public const int GrainSize = DivuvoWeatherTextures.SeaGrainSize;

    /// <summary>The sea's pattern repeats every this many world units, so the origin is kept modulo it.</summary>
    public const double PatternRepeat = 46080.0;

    public const string PlainKeyword = "PELWICK_SEA_PLAIN";
    public const string CrestKeyword = "PELWICK_SEA_CREST";
    public const string BodyKeyword = "PELWICK_SEA_BODY";
    public const string BackRowsKeyword = "PELWICK_SEA_BACK_ROWS";
    public const string ShaftsKeyword = "PELWICK_SEA_SHAFTS";
    public const string LampKeyword = "PELWICK_SEA_LAMP";

    public static readonly int Cover = ShaderProperty.PropertyToID("_SeaCover");
    public static readonly int CloudLight = ShaderProperty.PropertyToID("_CloudLight");
    public static readonly int MetresPerPixel = ShaderProperty.PropertyToID("_MetresPerPixel");
    public static readonly int SeaLevelNdc = ShaderProperty.PropertyToID("_SeaLevelNdc");
    public static readonly int SunSlant = ShaderProperty.PropertyToID("_SunSlant");
    public static readonly int BandFade = ShaderProperty.PropertyToID("_BandFade");
    public static readonly int ShaftGain = ShaderProperty.PropertyToID("_ShaftGain");
    public static readonly int Deep = ShaderProperty.PropertyToID("_SeaDeep");
    public static readonly int Shallow = ShaderProperty.PropertyToID("_SeaShallow");
    public static readonly int ShallowShare = ShaderProperty.PropertyToID("_SeaShallowShare");
    public static readonly int ShallowFalloff = ShaderProperty.PropertyToID("_SeaShallowFalloff");
    public static readonly int Grain = ShaderProperty.PropertyToID("_SeaGrain");
    public static readonly int Origin = ShaderProperty.PropertyToID("_SeaOriginX");

    /// <summary>What the sea in front of the ships lies over: everything drawn between the sea behind them and it (the
    /// ships, their flames and sparks, the floor, the plants, the fish, the beasts). Elsewhere it would lay the water's
    /// own colour over the same colour from the opaque sea behind, so its body and plain strip are shaded only over
    /// these; its crest, whose soft edge lies over the sky, goes everywhere.</summary>
    public static readonly SortingOrderSpan InFrontOf =
        new(DivuvoWorldRenderProfile.OpaqueOceanSortingOrder + 1, DivuvoWorldRenderProfile.ForegroundOceanSortingOrder - 1);

    /// <summary>Fails unless the sea is to be drawn flat, the one way this game draws it.</summary>
    public static void RequireDrawn(DivuvoOceanRenderMode mode)
    {
        if (mode != DivuvoOceanRenderMode.Flat)
        {
            throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture,
                "The sea cannot be drawn as {0}: this game draws it one way (Flat)", mode));
        }
    }

    /// <summary>1 strip for the basic sea, 2 for the detailed one.</summary>
    public static int StripCount(DivuvoOceanRenderDetail detail) => detail switch
    {
        DivuvoOceanRenderDetail.Basic => 1,
        DivuvoOceanRenderDetail.Detailed => 2,
        _ => throw new InvalidOperationException("Unknown sea detail"),
    };

    /// <summary>The strip at <paramref name="index"/> of a detail: the basic strip, or the crest (0) and the body (1).</summary>
    public static DivuvoOceanSection StripAt(DivuvoOceanRenderDetail detail, int index)
    {
        if (index < 0 || index >= StripCount(detail))
        {
            throw new InvalidOperationException("The sea has no such strip");
        }
        return detail == DivuvoOceanRenderDetail.Basic ? DivuvoOceanSection.Basic
            : index == 0 ? DivuvoOceanSection.DetailedUpper : DivuvoOceanSection.DetailedLower;
    }

    public static string KeywordOf(DivuvoOceanSection strip) => strip switch
    {
        DivuvoOceanSection.Basic => PlainKeyword,
        DivuvoOceanSection.DetailedUpper => CrestKeyword,
        DivuvoOceanSection.DetailedLower => BodyKeyword,
        _ => throw new InvalidOperationException("The sea has no such strip"),
    };

    /// <summary>The sea's fine grain picture, 256 by 256, on the card in one grey channel. A missing picture, one that
    /// does not decode or one of another size is refused before anything reaches the graphics device.</summary>
    public static Texture2D LoadGrain(ResourceStore resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        CpuImage? image = null;
        try
        {
            if (resources.Exists(GrainResource))
            {
                image = CpuImage.DecodePng(File.ReadAllBytes(resources.ResolveFile(GrainResource, [".png"])), GrainResource);
                if (image.Width != GrainSize || image.Height != GrainSize)
                {
                    image = null;
                }
            }
        }
        catch (Exception failure) when (failure is InvalidDataException or IOException)
        {
            image = null;
        }
        if (image is null)
        {
            throw new InvalidOperationException("Missing the sea's grain: " + GrainResource);
        }
        // The grain is grey: the sea reads its red alone, from a quarter of the bytes (the picture's first row on top).
        image.FlipVertical();
        var grey = new byte[GrainSize * GrainSize];
        for (int i = 0; i < grey.Length; i++)
        {
            grey[i] = image.Pixels[4 * i];
        }
        var grain = new Texture2D(GrainSize, GrainSize, TextureFormat.R8, name: GrainResource);
        grain.SetPixelData<byte>(grey);
        grain.WrapMode = TextureWrapMode.Repeat;
        grain.FilterMode = FilterMode.Bilinear;
        return grain;
    }

    /// <summary>
    /// A new sea material for one pass and strip, owned by the caller, carrying the profile's look; the grain and
    /// the cloud light strip are set when given.
    /// </summary>
    public static Material CreateMaterial(ShaderRegistry shaders, DivuvoWorldRenderProfile? profile, DivuvoOceanPass pass,
        DivuvoOceanSection strip, Texture? grain, Texture? cloudLight)
    {
        ArgumentNullException.ThrowIfNull(shaders);
        if (profile is null)
        {
            throw new InvalidOperationException("The sea has no render profile");
        }
        profile.Validate();
        RequireDrawn(profile.seaDrawMode);
        bool fits = profile.seaDrawDetail == DivuvoOceanRenderDetail.Basic
            ? strip == DivuvoOceanSection.Basic
            : strip is DivuvoOceanSection.DetailedUpper or DivuvoOceanSection.DetailedLower;
        if (!fits)
        {
            throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "The {0} sea has no {1} strip",
                profile.seaDrawDetail, strip));
        }
        Shader? shader = shaders.Find(ShaderName) ?? shaders.TryLoad(ShaderPath);
        if (shader is null || shader.Name != ShaderName || !shader.IsSupported)
        {
            throw new InvalidOperationException("Missing or unsupported sea shader: " + ShaderName);
        }
        var material = new Material(shader)
        {
            Name = string.Format(CultureInfo.InvariantCulture, "Sea {0} {1} (Runtime)", pass, strip),
            Blend = BlendOf(pass, strip),
        };
        material.EnableKeyword(KeywordOf(strip));
        if (pass == DivuvoOceanPass.BackgroundOpaque && strip == DivuvoOceanSection.DetailedUpper)
        {
            material.EnableKeyword(BackRowsKeyword);
        }
        ApplyProfile(material, profile, pass);
        if (pass == DivuvoOceanPass.ForegroundTransparent && strip != DivuvoOceanSection.DetailedUpper)
        {
            material.OnlyOver = InFrontOf;
        }
        if (grain is not null)
        {
            material.SetTexture(Grain, grain);
        }
        if (cloudLight is not null)
        {
            material.SetTexture(CloudLight, cloudLight);
        }
        return material;
    }

    /// <summary>How a strip of a pass lays its water on what is under it. Behind the ships the sea covers all, and only
    /// the crest's soft one-pixel edge lets the sky through, so the body and the plain strip are written without blending
    /// (the software rasteriser then never reads the pixels under them back); in front of the ships all of it is see-through.</summary>
    public static BlendMode BlendOf(DivuvoOceanPass pass, DivuvoOceanSection strip) =>
        pass == DivuvoOceanPass.BackgroundOpaque && strip is DivuvoOceanSection.DetailedLower or DivuvoOceanSection.Basic
            ? BlendMode.Opaque : BlendMode.Alpha;

    /// <summary>The profile's look on a sea material of <paramref name="pass"/>, as every new sea material takes it; the
    /// open sea gets it back after a world's water by having its materials made again.</summary>
    public static void ApplyProfile(Material material, DivuvoWorldRenderProfile profile, DivuvoOceanPass pass)
    {
        ArgumentNullException.ThrowIfNull(material);
        ArgumentNullException.ThrowIfNull(profile);
        material.SetFloat(Cover, 1f - profile.GetTransparency(pass));
        material.SetFloat(BandFade, profile.cloudBandFade);
        SetShaftGain(material, profile.sunShaftStrength);
        material.SetVector(Deep, ToWorking(profile.oceanDeepColor));
        material.SetVector(Shallow, ToWorking(profile.oceanSurfaceColor));
        material.SetFloat(ShallowFalloff, profile.OceanSurfaceDepthScaleForShader);
        material.SetFloat(ShallowShare, profile.oceanSurfaceTintStrength);
    }

    /// <summary>A display colour in the space the renderer blends in. This renderer works in gamma space, so the
    /// colour only changes from bytes to units.</summary>
    public static Vector4 ToWorking(Color32 display) => new(display.R / 255f, display.G / 255f, display.B / 255f, display.A / 255f);

    /// <inheritdoc cref="ToWorking(Color32)"/>
    public static Vector4 ToWorking(Vector4 display) => display;

    /// <summary>A world's own water over the profile's sea colours; in front of the ship it also sets how much
    /// of what is under water shows through.</summary>
    public static void ApplyWorldWater(Material? material, DivuvoWorldWater? water, float scale, bool inFrontOfShip)
    {
        if (material is null || water is null)
        {
            throw new InvalidOperationException("A world's water needs a material and its colours");
        }
        if (!float.IsFinite(scale) || scale <= 0f || !(water.ShallowDepth > 0f) || !float.IsFinite(water.ShallowDepth)
            || !(water.Transparency >= 0f && water.Transparency <= 1f))
        {
            throw new InvalidOperationException("A world's water was given numbers the sea cannot draw");
        }
        material.SetVector(Deep, ToWorking(water.DeepColor));
        material.SetVector(Shallow, ToWorking(water.ShallowColor));
        material.SetFloat(ShallowFalloff, 1f / (water.ShallowDepth * scale));
        material.SetFloat(ShallowShare, 1f);
        SetShaftGain(material, water.ShaftStrength);
        material.SetFloat(BandFade, 1f);
        if (inFrontOfShip)
        {
            material.SetFloat(Cover, 1f - water.Transparency);
        }
    }

    /// <summary>The view and the light of this frame on one sea material.</summary>
    public static void ApplyView(Material? material, float metresPerPixel, float seaLevelNdc, float sunSlant, float daylight,
        Vector4 nightTint, Vector4 lampSpot)
    {
        ApplyProjection(material, metresPerPixel, seaLevelNdc);
        ApplyLight(material, sunSlant, daylight, nightTint, lampSpot);
    }

    /// <summary>The camera's projection on one sea material: how much water one pixel covers and where the sea line
    /// (world y 0) sits in normalised device coordinates. It changes only with the view.</summary>
    public static void ApplyProjection(Material? material, float metresPerPixel, float seaLevelNdc)
    {
        if (material is null)
        {
            throw new InvalidOperationException("The sea has lost a material");
        }
        if (!float.IsFinite(metresPerPixel) || metresPerPixel <= 0f)
        {
            throw new InvalidOperationException("A pixel of the sea must cover some water");
        }
        if (!float.IsFinite(seaLevelNdc))
        {
            throw new InvalidOperationException("The sea was given a view or a light that is not a number");
        }
        material.SetFloat(MetresPerPixel, metresPerPixel);
        material.SetFloat(SeaLevelNdc, seaLevelNdc);
    }

    /// <summary>The light of this frame on one sea material: the sun's slant, daylight, night tint and the lamp.</summary>
    public static void ApplyLight(Material? material, float sunSlant, float daylight, Vector4 nightTint, Vector4 lampSpot)
    {
        if (material is null)
        {
            throw new InvalidOperationException("The sea has lost a material");
        }
        if (!float.IsFinite(sunSlant) || !float.IsFinite(daylight))
        {
            throw new InvalidOperationException("The sea was given a view or a light that is not a number");
        }
        material.SetFloat(SunSlant, sunSlant);
        material.SetFloat(DivuvoSceneLight.DaylightId, daylight);
        material.SetVector(DivuvoSceneLight.NightTintId, ToWorking(nightTint));
        material.SetVector(DivuvoSceneLight.LampSpotId, lampSpot);
        material.SetKeyword(LampKeyword, lampSpot.W > 0.5f);
    }

    /// <summary>How bright the sun shafts fall on one sea material; with none, the material draws the variant without
    /// them, so the water does not pay for their sums.</summary>
    public static void SetShaftGain(Material material, float gain)
    {
        material.SetFloat(ShaftGain, gain);
        material.SetKeyword(ShaftsKeyword, gain != 0f);
    }

    public static void ApplySunSlant(Material? material, float sunSlant) => material?.SetFloat(SunSlant, sunSlant);

    /// <summary>The world origin, kept within one repeat of the sea's pattern so the float stays precise far out
    /// and the waves run on across a recentre.</summary>
    public static void ApplyOrigin(ReadOnlySpan<Material> materials, double worldOriginX)
    {
        float x = (float)OriginWithinPattern(worldOriginX);
        foreach (Material material in materials)
        {
            if (material is null)
            {
                throw new InvalidOperationException("The sea has lost a material");
            }
            material.SetFloat(Origin, x);
        }
    }

    /// <summary>The origin modulo the pattern's repeat, keeping the origin's sign.</summary>
    public static double OriginWithinPattern(double worldOriginX) => worldOriginX % PatternRepeat;

    public static DivuvoOceanSection StripOf(Material? material)
    {
        if (!IsSea(material))
        {
            throw new InvalidOperationException("Not a sea material");
        }
        return material!.IsKeywordEnabled(PlainKeyword) ? DivuvoOceanSection.Basic
            : material.IsKeywordEnabled(CrestKeyword) ? DivuvoOceanSection.DetailedUpper : DivuvoOceanSection.DetailedLower;
    }

    public static bool IsSea(Material? material) => material?.Shader is { } shader && shader.Name == ShaderName;

    /// <summary>True for a fully opaque body strip: nothing behind it shows, so the sky under it need not be drawn.</summary>
    public static bool HidesWhatIsBehind(Material? material) =>
        IsSea(material) && StripOf(material) == DivuvoOceanSection.DetailedLower && material!.GetFloat(Cover) == 1f;
}
