using System.Numerics;
using System.Text.Json;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Resources;

namespace Divuvo.Presentation;

/// <summary>
/// Everything the sky, the rain and the lightning need that is not weather: the checked storm catalogue, the storm's
/// pictures, the three materials, the per-frame push of the storm state into them and the bolt strips built on the
/// processor. The weather itself comes from the native snapshot; nothing here advances it. The catalogue and the
/// pictures are loaded on first use and kept while the graphics context lives; materials and meshes made here belong
/// to the caller.
/// </summary>
public static partial class DivuvoStormPresentation
{
    public const string CatalogResourcePath = "Weather/storm_presentation_catalog";
    public const string SkyShaderPath = "Shaders/Pelwick/PelwickSky";
    public const string RainShaderPath = "Shaders/Pelwick/PelwickRain";
    public const string LightningShaderPath = "Shaders/Pelwick/PelwickLightning";
    public const string SkyGradientRampResourcePath = "Weather/sky_gradient_ramp";
    public const int SkySortingOrder = DivuvoWorldRenderProfile.SkySortingOrder;
    public const int RainSortingOrder = DivuvoWorldRenderProfile.RainSortingOrder;

    public const string TextureContract = "own-noise-pngs-linear-repeat-bilinear-no-mips-v2";
    public const string ClipDepthContract = "clip-space-quads-at-depth-zero-v2";
    public const string StateBindingContract = "native-snapshot-driven-no-korlu-storm-progression-v1";
    public const string RainContract = "own-rain-layers-sea-clip-v1";
    public const string LightningContract = "own-bolt-strip-jagged-on-the-cpu-v1";
    public const string RainStreaksResourcePath = "Vfx/pelwick_rain_streaks";
    public const int FineNoiseSize = 256;
    public const int RainStreaksWidth = 256;
    public const int RainStreaksHeight = 512;
    public const float RainMaximumSlope = 0.4f;
    public const float RainSlopeWindStart = 10f;
    public const float RainSlopeWindEnd = 120f;
    public const float RainCoverageExponent = 0.5f;
    public const int LightningMaxCount = 64;
    public const int CloudsOverFarLightning = 5;

    public static readonly Color32 DaySkyColor = new(66, 134, 212, 255);
    public static readonly Color32 DuskSkyColor = new(226, 156, 124, 255);

    public static readonly int SkyGrainProperty = ShaderProperty.PropertyToID("_SkyGrain");
    public static readonly int SkyRampProperty = ShaderProperty.PropertyToID("_SkyRamp");
    public static readonly int SkyRampFitProperty = ShaderProperty.PropertyToID("_SkyRampFit");
    public static readonly int SkyDayProperty = ShaderProperty.PropertyToID("_SkyDay");
    public static readonly int SkyDuskProperty = ShaderProperty.PropertyToID("_SkyDusk");
    public static readonly int RainStreaksProperty = ShaderProperty.PropertyToID("_RainStreaks");
    public static readonly int RainCoverageProperty = ShaderProperty.PropertyToID("_RainCoverage");
    public static readonly int RainSlopeProperty = ShaderProperty.PropertyToID("_RainSlope");
    public static readonly int RainClockProperty = ShaderProperty.PropertyToID("_RainClock");
    public static readonly int RainViewProperty = ShaderProperty.PropertyToID("_RainView");
    public static readonly int RainScreenProperty = ShaderProperty.PropertyToID("_RainScreen");
    public static readonly int RainLampProperty = ShaderProperty.PropertyToID("_RainLamp");
    public static readonly int SeaSurfaceRectProperty = ShaderProperty.PropertyToID("_SeaSurfaceRect");

    private static DivuvoStormPresentationDocument? sDocument;
    private static CachedTexture sFineNoise;
    private static CachedTexture sSkyGradientRamp;
    private static CachedTexture sRainStreaks;

    // A picture lives as long as the graphics context it was made in; a new context (a new window) loads it again.
    private struct CachedTexture
    {
        public Texture2D? Texture;
        public int Generation;

        public readonly Texture2D? Current => Texture is { IsDisposed: false } t && Generation == GpuContext.Generation ? t : null;
    }

    /// <summary>The validated catalogue, read on first call; a refused catalogue is not kept, so the next call reads it again.</summary>
    public static DivuvoStormPresentationDocument Load(ResourceStore resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        if (sDocument is { } known)
        {
            return known;
        }
        string text = resources.TryLoadText(CatalogResourcePath) ?? throw new InvalidOperationException("Storm presentation catalog resource is missing");
        DivuvoStormPresentationDocument document = Parse(text);
        ValidateDocument(document);
        sDocument = document;
        return document;
    }

    /// <summary>The catalogue of a text; a text that holds no object is refused (a reader's parse error passes through).</summary>
    public static DivuvoStormPresentationDocument Parse(string text) =>
        JsonSerializer.Deserialize(text, DivuvoStormPresentationJson.Default.DivuvoStormPresentationDocument)
            ?? throw new InvalidOperationException("Storm presentation catalog is invalid");

    /// <summary>Refuses a catalogue whose contracts or pinned constants differ from the ones this code draws by.</summary>
    public static void ValidateDocument(DivuvoStormPresentationDocument document)
    {
        ArgumentNullException.ThrowIfNull(document);
        Require(document.SchemaVersion == 2, "Unsupported storm presentation catalog schema");
        Require(string.Equals(document.TextureContract, TextureContract, StringComparison.Ordinal), "Storm noise texture contract drifted");
        Require(string.Equals(document.ClipDepthContract, ClipDepthContract, StringComparison.Ordinal), "Storm clip-depth contract drifted");
        Require(string.Equals(document.StateBindingContract, StateBindingContract, StringComparison.Ordinal),
            "Storm state binding must remain native-snapshot driven");
        Require(string.Equals(document.RainContract, RainContract, StringComparison.Ordinal), "Storm rain presentation contract drifted");
        Require(string.Equals(document.LightningContract, LightningContract, StringComparison.Ordinal), "Storm lightning presentation contract drifted");
        Require(document.FineNoiseWidth == FineNoiseSize && document.FineNoiseHeight == FineNoiseSize, "Storm noise dimensions drifted");
        Require(document.RainStreaksWidth == RainStreaksWidth && document.RainStreaksHeight == RainStreaksHeight
            && string.Equals(document.RainStreaksResourcePath, RainStreaksResourcePath, StringComparison.Ordinal), "Rain streak texture contract drifted");
        Require(document.RainMaximumSlope == RainMaximumSlope && document.RainSlopeWindStart == RainSlopeWindStart
            && document.RainSlopeWindEnd == RainSlopeWindEnd && document.RainCoverageExponent == RainCoverageExponent,
            "Rain lean and coverage constants drifted");
        Require(document.LightningMaxCount == LightningMaxCount, "The catalog's lightning bound drifted");
        Require(document.CloudsOverFarLightning == CloudsOverFarLightning, "The catalog's cloud layering around far lightning drifted");
    }

    /// <summary>The sky's colour ramp: 256 high, one level, clamped; any width (the shipped one is day and night, 2 wide).</summary>
    public static Texture2D LoadSkyGradientRamp(ResourceStore resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        Texture2D ramp = LoadCached(ref sSkyGradientRamp, resources, SkyGradientRampResourcePath, "Sky gradient ramp texture is missing",
            TextureWrapMode.Clamp);
        Require(ramp.Height == 256 && ramp.Width > 0 && ramp.MipmapCount == 1 && ramp.WrapModeU == TextureWrapMode.Clamp
            && ramp.WrapModeV == TextureWrapMode.Clamp, "Sky gradient ramp import contract drifted");
        return ramp;
    }

    /// <summary>The sky's fine grain, 256 by 256, repeating: what the sky material carries as its grain and the polar sky
    /// takes from it.</summary>
    public static Texture2D LoadFineNoise(ResourceStore resources)
    {
        string path = Load(resources).FineNoiseResourcePath ?? "";
        Texture2D noise = LoadCached(ref sFineNoise, resources, path, "Fine noise texture is missing");
        Require(noise.Width == FineNoiseSize && noise.Height == FineNoiseSize, "Fine noise texture dimensions drifted");
        return noise;
    }

    /// <summary>The rain's streak picture, 256 wide and 512 high.</summary>
    public static Texture2D LoadRainStreaks(ResourceStore resources)
    {
        string path = Load(resources).RainStreaksResourcePath ?? "";
        Texture2D streaks = LoadCached(ref sRainStreaks, resources, path, "Rain streak texture is missing");
        Require(streaks.Width == RainStreaksWidth && streaks.Height == RainStreaksHeight, "Rain streak texture dimensions drifted");
        return streaks;
    }

    // The picture is kept before it is checked, so a wrong picture keeps failing on every call instead of loading again.
    private static Texture2D LoadCached(ref CachedTexture cache, ResourceStore resources, string path, string missing,
        TextureWrapMode wrap = TextureWrapMode.Repeat)
    {
        if (cache.Current is { } known)
        {
            return known;
        }
        if (path.Length == 0 || !resources.Exists(path))
        {
            throw new InvalidOperationException(missing);
        }
        Texture2D texture = Texture2D.Load(resources, path);
        texture.Name = path;
        texture.WrapMode = wrap;
        texture.FilterMode = FilterMode.Bilinear;
        cache = new CachedTexture { Texture = texture, Generation = GpuContext.Generation };
        return texture;
    }

    /// <summary>A new sky material with the grain, the ramp, the day and dusk colours and a neutral ramp fit.</summary>
    public static Material CreateSkyMaterial(ShaderRegistry shaders, ResourceStore resources)
    {
        DivuvoStormPresentationDocument document = Load(resources);
        Material sky = CreateMaterial(shaders, SkyShaderPath, document.SkyShaderName, "Sky Material");
        sky.Blend = BlendMode.Opaque;
        sky.SetTexture(SkyGrainProperty, LoadFineNoise(resources));
        sky.SetTexture(SkyRampProperty, LoadSkyGradientRamp(resources));
        sky.SetVector(SkyDayProperty, ToVector(DaySkyColor));
        sky.SetVector(SkyDuskProperty, ToVector(DuskSkyColor));
        sky.SetVector(SkyRampFitProperty, new Vector4(0f, 1.6f, -1f, 0f));
        DivuvoSceneLight.Apply(sky, 1f, Vector4.Zero);
        return sky;
    }

    /// <summary>A new rain material, dry until the first snapshot is applied.</summary>
    public static Material CreateRainMaterial(ShaderRegistry shaders, ResourceStore resources)
    {
        DivuvoStormPresentationDocument document = Load(resources);
        Material rain = CreateMaterial(shaders, RainShaderPath, document.RainShaderName, "Pelwick Rain Material");
        rain.Blend = BlendMode.Alpha;
        rain.SetTexture(RainStreaksProperty, LoadRainStreaks(resources));
        DivuvoSceneLight.Apply(rain, 1f, Vector4.Zero);
        rain.SetFloat(RainCoverageProperty, 0f);
        rain.SetFloat(RainSlopeProperty, 0f);
        rain.SetFloat(RainClockProperty, 0f);
        rain.SetVector(RainViewProperty, new Vector4(0f, 0f, 1f, 1f));
        rain.SetVector(RainScreenProperty, new Vector4(1f, 1f, 0f, 0f));
        rain.SetVector(SeaSurfaceRectProperty, new Vector4(0f, 1f, -1f, 0f));
        rain.SetVector(RainLampProperty, new Vector4(0f, 0f, 1f, 0f));
        return rain;
    }

    /// <summary>A new lightning material (both lightning meshes draw with one).</summary>
    public static Material CreateLightningMaterial(ShaderRegistry shaders, ResourceStore resources)
    {
        DivuvoStormPresentationDocument document = Load(resources);
        Material lightning = CreateMaterial(shaders, LightningShaderPath, document.LightningShaderName, "Lightning Material");
        lightning.Blend = BlendMode.Additive;
        DivuvoSceneLight.Apply(lightning, 1f, Vector4.Zero);
        return lightning;
    }

    private static Material CreateMaterial(ShaderRegistry shaders, string resourcePath, string? requiredShaderName, string materialName)
    {
        ArgumentNullException.ThrowIfNull(shaders);
        Shader shader = shaders.TryLoad(resourcePath) ?? throw new InvalidOperationException("Shader resource is missing: " + resourcePath);
        Require(string.Equals(shader.Name, requiredShaderName, StringComparison.Ordinal), "Shader name drifted: " + resourcePath);
        return new Material(shader) { Name = materialName };
    }

    private static Vector4 ToVector(Color32 c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    /// <summary>The clip-space height of world height 0 for a camera at <paramref name="cameraWorldY"/>.</summary>
    public static float ComputeSkyHorizonNdcY(float cameraWorldY, float orthographicHalfHeight)
    {
        RequireFinite(cameraWorldY, "Camera world Y");
        RequireFinite(orthographicHalfHeight, "Orthographic half height");
        Require(orthographicHalfHeight > 0f, "Orthographic half height must be positive");
        return -cameraWorldY / orthographicHalfHeight;
    }

    /// <summary>
    /// Lays the sky's ramp over the screen as the world's render profile asks: the ramp's strength over the plain
    /// colours and its height in clip-space units, from the sea line at <paramref name="horizonNdcY"/> up.
    /// </summary>
    public static void ApplySkyGradient(Material? skyMaterial, DivuvoWorldRenderProfile? profile, float horizonNdcY)
    {
        Require(skyMaterial is not null, "Storm sky material is missing");
        Require(profile is not null, "World render profile is missing");
        profile!.Validate();
        RequireFinite(horizonNdcY, "Sky horizon NDC Y");
        skyMaterial!.SetVector(SkyRampFitProperty, new Vector4(profile.skyGradientStrength, profile.skyGradientSpanNdc, horizonNdcY, 0f));
    }

    /// <summary>The light the storm leaves of the sun.</summary>
    public static float ComputeDaylight(float sunlight, float stormDimming)
    {
        RequireNormalized(sunlight, "Sunlight");
        RequireNormalized(stormDimming, "Storm dimming");
        return sunlight * stormDimming;
    }

    /// <summary>The share of streak columns that rain: the square root of the downpour, so a drizzle already shows.</summary>
    public static float ComputeRainCoverage(float rainFall)
    {
        RequireNormalized(rainFall, "Rain");
        return MathF.Pow(rainFall, RainCoverageExponent);
    }

    /// <summary>The streaks' lean: none up to wind 10, easing in to the full 0.4 at 120, with the wind's sign.</summary>
    public static float ComputeRainSlope(float wind)
    {
        RequireFinite(wind, "Wind");
        float t = Math.Clamp((MathF.Abs(wind) - RainSlopeWindStart) / (RainSlopeWindEnd - RainSlopeWindStart), 0f, 1f);
        float s = RainMaximumSlope * t * t * (3f - 2f * t);
        return wind < 0f ? -s : s;
    }

    /// <summary>The lamp spot in screen heights, so the rain shader can light its drops round it.</summary>
    public static Vector4 ComputeRainLamp(Vector4 lampSpot, float screenHeight)
    {
        float h = MathF.Max(1f, screenHeight);
        return new Vector4(lampSpot.X / h, lampSpot.Y / h, lampSpot.Z / h, lampSpot.W);
    }

    /// <summary>
    /// Pushes one frame's storm into the materials: the scene light (sun under the storm, night tint) to the sky,
    /// the lightning, the rain and every lit material given, and the rain's lean, coverage, clock, view, screen and lamp.
    /// </summary>
    public static void ApplySnapshot(Material? skyMaterial, Material? rainMaterial, Material? lightningMaterial, in DivuvoStormPresentationState state,
        ReadOnlySpan<Material?> litMaterials)
    {
        Require(skyMaterial is not null, "Storm sky material is missing");
        Require(rainMaterial is not null, "Rain material is missing");
        Require(lightningMaterial is not null, "Lightning material is missing");
        DivuvoStormPresentationState copy = state;
        ValidateState(copy);
        float daylight = ComputeDaylight(copy.sunlight, copy.stormDimming);
        var tint = new Vector4(copy.nightTint, 1f);
        DivuvoSceneLight.Apply(skyMaterial, daylight, tint);
        DivuvoSceneLight.Apply(lightningMaterial, daylight, tint);
        DivuvoSceneLight.Apply(rainMaterial, daylight, tint);
        rainMaterial!.SetFloat(RainSlopeProperty, ComputeRainSlope(copy.wind));
        rainMaterial.SetFloat(RainCoverageProperty, ComputeRainCoverage(copy.rainFall));
        rainMaterial.SetFloat(RainClockProperty, copy.clockSeconds);
        rainMaterial.SetVector(RainViewProperty, copy.viewRect);
        rainMaterial.SetVector(RainScreenProperty, new Vector4(copy.viewportSize.X, copy.viewportSize.Y, 0f, 0f));
        rainMaterial.SetVector(RainLampProperty, ComputeRainLamp(copy.lampSpot, copy.viewportSize.Y));
        foreach (Material? lit in litMaterials)
        {
            DivuvoSceneLight.Apply(lit, daylight, tint);
        }
    }

    /// <summary>Refuses a storm state with a value out of its range, naming the first one.</summary>
    public static void ValidateState(in DivuvoStormPresentationState state)
    {
        RequireNormalized(state.sunlight, "Sunlight");
        RequireNormalized(state.stormDimming, "Storm dimming");
        RequireNormalized(state.rainFall, "Rain");
        RequireNormalized(state.nightTint.X, "Night tint", " red");
        RequireNormalized(state.nightTint.Y, "Night tint", " green");
        RequireNormalized(state.nightTint.Z, "Night tint", " blue");
        RequireFinite(state.wind, "Wind");
        RequireFinite(state.clockSeconds, "Weather clock");
        Require(state.clockSeconds >= 0f, "Weather clock must not be negative");
        RequireFinite(state.viewportSize.X, "Viewport width");
        RequireFinite(state.viewportSize.Y, "Viewport height");
        Require(state.viewportSize.X > 0f && state.viewportSize.Y > 0f, "Viewport dimensions must be positive");
        RequireFinite(state.lampSpot.X, "Lamp X");
        RequireFinite(state.lampSpot.Y, "Lamp Y");
        RequireFinite(state.lampSpot.Z, "Lamp radius");
        RequireFinite(state.lampSpot.W, "Lamp toggle");
        Require(state.lampSpot.W == 0f || state.lampSpot.W == 1f, "Lamp toggle must be zero or one");
        Require(state.lampSpot.W == 0f || state.lampSpot.Z > 0f, "Enabled lamp radius must be positive");
        RequireFinite(state.viewRect.X, "View left");
        RequireFinite(state.viewRect.Y, "View bottom");
        RequireFinite(state.viewRect.Z, "View width");
        RequireFinite(state.viewRect.W, "View height");
        Require(state.viewRect.Z > 0f && state.viewRect.W > 0f, "View size must be positive");
    }

    /// <summary>A quad over the whole of clip space, never culled.</summary>
    public static Mesh CreateFullscreenNdcMesh(string meshName)
    {
        Require(!string.IsNullOrEmpty(meshName), "Fullscreen mesh name must not be empty");
        var mesh = new Mesh(meshName);
        mesh.SetVertexBufferParams(4, new VertexAttributeDescriptor(VertexAttribute.Position, VertexAttributeFormat.Float32, 3, 0));
        mesh.SetVertexBufferData<Vector3>([new(-1f, 1f, 0f), new(-1f, -1f, 0f), new(1f, 1f, 0f), new(1f, -1f, 0f)], 0, 0, 4);
        mesh.SetIndexBufferParams(6, IndexFormat.UInt16);
        mesh.SetIndexBufferData<ushort>([0, 1, 2, 1, 2, 3], 0, 0, 6);
        mesh.SubMeshCount = 1;
        mesh.SetSubMesh(0, new SubMeshDescriptor(0, 6, 0, 4));
        mesh.Bounds = new Bounds(Vector3.Zero, new Vector3(100000f));
        return mesh;
    }

    public static void RequireFinite(float value, string label, string? component = null)
    {
        if (!float.IsFinite(value))
        {
            throw new InvalidOperationException(label + component + " is not finite");
        }
    }

    public static void RequireNormalized(float value, string label, string? component = null)
    {
        RequireFinite(value, label, component);
        if (value < 0f || value > 1f)
        {
            throw new InvalidOperationException(label + component + " must be normalized");
        }
    }

    public static void Require(bool condition, string message)
    {
        if (!condition)
        {
            throw new InvalidOperationException(message);
        }
    }
}
