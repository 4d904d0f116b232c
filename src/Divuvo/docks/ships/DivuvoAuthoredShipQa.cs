using System.Text.Json;
using System.Text.Json.Serialization;
using Divuvo.Catalogue;

namespace Divuvo.Docks;

/// <summary>
/// Turns an authored ship fixture (a JSON record in the game's resources, as plane mode uses to put an aircraft on the
/// water as a ship) into a catalogue entry that passes the catalogue's runtime gate, so the host loads it like any
/// catalogue ship; a fixture that would not pass is refused here rather than failing in the load.
/// </summary>
public static class DivuvoAuthoredShipQa
{
    /// <summary>The authored fixture; its JSON keys are the field names in camel case ("id", "displayName", …).</summary>
    public sealed class Fixture
    {
        public string? Id { get; set; }
        public string? DisplayName { get; set; }
        public string? Author { get; set; }
        public string? RuntimeDefinitionSha256 { get; set; }
        public string? RuntimeExteriorTextureSha256 { get; set; }
        public int ShipSizeWidth { get; set; }
        public int ShipSizeHeight { get; set; }
        public int ElectricalControlCount { get; set; }
        public int VisibleElectricalControlCount { get; set; }
        public int InteractiveElectricalControlCount { get; set; }
        public int PrimaryTelegraphCount { get; set; }
        public bool HasRopesLayer { get; set; }
        public float OutlineSkirtMetres { get; set; }

        /// <summary>Reads a fixture from its JSON text; unknown keys are ignored. Throws a JSON error for text that
        /// is not a fixture.</summary>
        public static Fixture? Parse(string json) => JsonSerializer.Deserialize(json, DivuvoAuthoredShipJson.Default.Fixture);
    }

    /// <summary>The catalogue entry of an authored fixture with its two runtime resources.</summary>
    public static DivuvoShipCatalogEntry CreateEntry(Fixture? fixture, string? definitionResource, string? exteriorResource)
    {
        if (fixture is null || string.IsNullOrEmpty(fixture.Id) || string.IsNullOrEmpty(definitionResource) || string.IsNullOrEmpty(exteriorResource))
        {
            throw new ArgumentException("Authored ship fixture is incomplete");
        }

        var entry = new DivuvoShipCatalogEntry
        {
            Id = fixture.Id,
            DisplayName = fixture.DisplayName,
            Author = fixture.Author,
            ArtCredits = string.Empty,
            YearBuilt = "2026",
            Category = "Authored QA",
            SourceDefinitionPath = definitionResource,
            SourceContentSha256 = fixture.RuntimeDefinitionSha256,
            SourceClosureComplete = false,
            DefinitionFormat = 1,
            BundleStatusValue = 2,
            NativeControllerCompatibility = 1,
            TextureSource = 2,
            ShipSizeWidth = fixture.ShipSizeWidth,
            ShipSizeHeight = fixture.ShipSizeHeight,
            HasElectricalLayer = true,
            HasElectricalPanel = true,
            HasRopesLayer = fixture.HasRopesLayer,
            RequiresStructuralMaterials = true,
            RequiresElectricalMaterials = true,
            SourceParseError = string.Empty,
            RuntimeDefinitionResource = definitionResource,
            RuntimeExteriorTextureResource = exteriorResource,
            RuntimeDefinitionSha256 = fixture.RuntimeDefinitionSha256,
            RuntimeExteriorTextureSha256 = fixture.RuntimeExteriorTextureSha256,
            ElectricalControlCount = fixture.ElectricalControlCount,
            VisibleElectricalControlCount = fixture.VisibleElectricalControlCount,
            InteractiveElectricalControlCount = fixture.InteractiveElectricalControlCount,
            PrimaryTelegraphCount = fixture.PrimaryTelegraphCount,
            RuntimeConversionValidated = true,
            DependencyPaths = [],
            DependencySha256 = [],
            MissingDependencyPaths = [],
            OutlineSkirtMetres = fixture.OutlineSkirtMetres,
        };

        if (!entry.IsRuntimeSelectable)
        {
            throw new InvalidOperationException("Authored ship fixture does not satisfy the runtime gates: " + fixture.Id);
        }

        return entry;
    }
}

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(DivuvoAuthoredShipQa.Fixture))]
internal sealed partial class DivuvoAuthoredShipJson : JsonSerializerContext
{
}
