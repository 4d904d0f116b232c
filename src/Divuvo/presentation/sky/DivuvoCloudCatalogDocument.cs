using System.Text.Json.Serialization;

namespace Divuvo.Presentation;

/// <summary>
/// The cloud catalogue as stored in the resources ("Clouds/cloud_catalog"): the contracts the drawing side relies on,
/// the atlas and its 13 painted frames, and how big an atlas pixel is in the sky. The provenance fields name the files
/// the assets were made from; the game does not read them. Keys are the property names in camel case.
/// </summary>
public sealed class DivuvoCloudCatalogDocument
{
    public int SchemaVersion { get; set; }

    public string? ShaderName { get; set; }

    public string? ShaderPath { get; set; }

    public string? ShaderSha256 { get; set; }

    public string? DetailedShaderName { get; set; }

    public string? DetailedShaderPath { get; set; }

    public string? DetailedShaderSha256 { get; set; }

    public string? ShaderIncludePath { get; set; }

    public string? ShaderIncludeSha256 { get; set; }

    public string? GeneratorPath { get; set; }

    public string? GeneratorSha256 { get; set; }

    public string? CheckerPath { get; set; }

    public string? CheckerSha256 { get; set; }

    public string? AtlasContract { get; set; }

    public string? AtlasResourcePath { get; set; }

    public int AtlasWidth { get; set; }

    public int AtlasHeight { get; set; }

    public string? AtlasPngSha256 { get; set; }

    public string? AtlasRgbaSha256 { get; set; }

    public string? LayoutPath { get; set; }

    public string? LayoutSha256 { get; set; }

    public string? ClipDepthContract { get; set; }

    /// <summary>Size of one atlas pixel in sky units.</summary>
    public float SkyUnitsPerPixel { get; set; }

    public int FrameCount { get; set; }

    public DivuvoCloudFrame?[]? Frames { get; set; }
}

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, WriteIndented = true)]
[JsonSerializable(typeof(DivuvoCloudCatalogDocument))]
public sealed partial class DivuvoCloudCatalogJson : JsonSerializerContext
{
}
