using System.Text.Json.Serialization;

namespace Divuvo.Presentation;

/// <summary>
/// The storm presentation catalogue ("Weather/storm_presentation_catalog"): the shader names the sky, rain and lightning
/// must report, the storm pictures, and the rain and lightning constants it pins. The code uses the same numbers, so a
/// catalogue that says anything else is refused rather than half obeyed.
/// </summary>
public sealed class DivuvoStormPresentationDocument
{
    public int SchemaVersion { get; set; }

    public string? SkyShaderName { get; set; }

    public string? RainShaderName { get; set; }

    public string? LightningShaderName { get; set; }

    public string? FineNoiseResourcePath { get; set; }

    /// <summary>Texels.</summary>
    public int FineNoiseWidth { get; set; }

    /// <summary>Texels.</summary>
    public int FineNoiseHeight { get; set; }

    public string? TextureContract { get; set; }

    public string? ClipDepthContract { get; set; }

    public string? StateBindingContract { get; set; }

    public string? RainContract { get; set; }

    public string? LightningContract { get; set; }

    public string? RainStreaksResourcePath { get; set; }

    /// <summary>Texels.</summary>
    public int RainStreaksWidth { get; set; }

    /// <summary>Texels.</summary>
    public int RainStreaksHeight { get; set; }

    /// <summary>Lean of the streaks at full wind, across per unit down (clip space).</summary>
    public float RainMaximumSlope { get; set; }

    /// <summary>Wind speed where the streaks start to lean.</summary>
    public float RainSlopeWindStart { get; set; }

    /// <summary>Wind speed where the lean is full.</summary>
    public float RainSlopeWindEnd { get; set; }

    /// <summary>Power the downpour is raised to for the share of columns that rain.</summary>
    public float RainCoverageExponent { get; set; }

    /// <summary>Bolts a lightning mesh holds at most.</summary>
    public int LightningMaxCount { get; set; }

    /// <summary>Nearest clouds drawn in front of the far lightning.</summary>
    public int CloudsOverFarLightning { get; set; }
}

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, WriteIndented = true)]
[JsonSerializable(typeof(DivuvoStormPresentationDocument))]
public sealed partial class DivuvoStormPresentationJson : JsonSerializerContext
{
}
