using System.Text.Json.Serialization;

namespace Divuvo.Presentation;

/// <summary>
/// The sea plants' catalogue ("Plants/sea_plant_catalog"): where the seven plant pictures lie in their 512 × 512 atlas,
/// the rule the atlas was packed by, the shader that draws them, and digests naming the script, the layout and the
/// pictures it was made from.
/// </summary>
public sealed class DivuvoUnderwaterPlantCatalogDocument
{
    public int SchemaVersion { get; set; }

    public string? GeneratorPath { get; set; }

    public string? GeneratorSha256 { get; set; }

    public string? LayoutPath { get; set; }

    public string? LayoutSha256 { get; set; }

    public string? PackingContract { get; set; }

    public string? AtlasResourcePath { get; set; }

    /// <summary>Pixels.</summary>
    public int AtlasWidth { get; set; }

    /// <summary>Pixels.</summary>
    public int AtlasHeight { get; set; }

    public string? AtlasPngSha256 { get; set; }

    public string? AtlasRgbaSha256 { get; set; }

    public string? ShaderName { get; set; }

    public List<DivuvoUnderwaterPlantSpecies?>? Species { get; set; }
}

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, WriteIndented = true)]
[JsonSerializable(typeof(DivuvoUnderwaterPlantCatalogDocument))]
public sealed partial class DivuvoUnderwaterPlantCatalogJson : JsonSerializerContext
{
}
