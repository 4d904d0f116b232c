using System.Text.Json.Serialization;

namespace Divuvo.Catalogue;

/// <summary>The JSON shapes of the ship catalogue and the material table. Keys map to fields by
/// name (camel case); absent keys keep their defaults; unknown keys are ignored.</summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    WriteIndented = true)]
[JsonSerializable(typeof(DivuvoShipCatalogDocument))]
[JsonSerializable(typeof(DivuvoPlayerShipFleetDocument))]
[JsonSerializable(typeof(DivuvoPlayerShipThumbnailDocument))]
[JsonSerializable(typeof(DivuvoMaterialTable))]
public sealed partial class DivuvoShipDataJson : JsonSerializerContext
{
}
