/*
 * Turns each aircraft folder into a definition, a picture and a one-entry catalogue, added as
 * bytes to the caller's output map; nothing is written to disk here. Bake runs Check on a design
 * before anything else, because the later steps rely on its id prefix. A design that fails throws
 * and ends the run, leaving the planes baked before it in the map.
 */
using System.Text.Json;
using Divuvo.Catalogue;
using Divuvo.Shipyard;

namespace ShipBaker;

/// <summary>Bakes the aircraft under content/planes into plane mode's resources: "Plane/&lt;id&gt;" (the definition),
/// "Plane/&lt;id&gt;_exterior" (the picture) and "Plane/&lt;id&gt;_fixture" (a one-entry catalogue the game builds the
/// plane's ship entry from), where the design's id is "plane-" + the plane id.</summary>
public static class PlaneBaker
{
    /// <summary>
    /// Cut off to find the plane's spec: "plane-p51" is looked up as "p51".
    /// </summary>
    public const string IdPrefix = "plane-";

    public static void Bake(string repoRoot, MaterialBook book, SortedDictionary<string, byte[]> outputs)
    {
        string planesFolder = Path.Combine(repoRoot, "content", "planes");
        // A repository without this folder has no planes to bake, which is not an error.
        if (!Directory.Exists(planesFolder))
        {
            return;
        }

        // Ordinal order keeps the run independent of file system and culture. Select is lazy, so a
        // folder is loaded only after the plane before it is done.
        foreach (SourceDesign design in Directory.GetDirectories(planesFolder).Order(StringComparer.Ordinal).Select(SourceDesign.Load))
        {
            Check(book, design);
            DesignMeta meta = design.Meta;
            string id = meta.Id[IdPrefix.Length..];
            byte[] definition = ShipyardWriter.WriteDefinition(Baker.ToWriterInput(meta, design.Canvas));
            Planes.Spec spec = Planes.All().FirstOrDefault(p => p.Id == id) ?? throw new InvalidDataException(meta.Id + ": not an aircraft of the hangar");
            // Metres to cells to pixels: 0.25 m with 0.5 m cells at 16 pixels per cell gives 8.
            // PlanePainter raises anything under 1 to 1.
            float skirt = meta.OutlineSkirtMetres / meta.CellSize * meta.PixelsPerCell;
            RgbaImage picture = new PlanePainter(design.Canvas, spec, meta.PixelsPerCell, skirt).Paint();
            byte[] exterior = Png.Encode(picture);
            string baseName = "Plane/" + id;
            outputs[baseName + ".bytes"] = definition;
            outputs[baseName + "_exterior.png"] = exterior;
            DivuvoShipCatalogEntry entry = Baker.Entry(design, "content/planes/" + id, baseName, baseName + "_exterior", definition, exterior, picture);
            var fixture = new DivuvoShipCatalogDocument
            {
                SchemaVersion = 1,
                SourceDefinitionCount = 1,
                CommonDependencyPaths = [Baker.StructuralTable, Baker.ElectricalTable],
                CommonDependencySha256 = [],
                Entries = [entry],
            };
            outputs[baseName + "_fixture.json"] = Baker.Utf8(JsonSerializer.Serialize(fixture, DivuvoShipDataJson.Default.DivuvoShipCatalogDocument));
        }
    }

    /// <summary>An aircraft flies on one throttle, an elevator, wing and tail panels and an engine that pushes through a
    /// propeller or a nozzle.</summary>
    private static void Check(MaterialBook book, SourceDesign design)
    {
        string id = design.Meta.Id;
        if (!id.StartsWith(IdPrefix, StringComparison.Ordinal))
        {
            throw new InvalidDataException(id + ": an aircraft's id starts with \"" + IdPrefix + "\"");
        }

        // Empty cells carry no material, and Distinct looks each colour up once however many cells
        // use it.
        foreach (uint key in design.Canvas.Cells.Where(k => k != ShipCanvas.Empty).Distinct())
        {
            if (!book.Structural.ContainsKey(key)) { throw new InvalidDataException($"{id}: structural colour {Colour.Text(key)} is not in the material table"); }
        }

        var kinds = new List<string>();
        foreach (DesignElement e in design.Canvas.Electrical.Values)
        {
            // Rejecting unknown keys here lets the throttle count below index the table without a
            // missing-key exception.
            if (!book.Electrical.TryGetValue(e.Key, out var row)) { throw new InvalidDataException($"{id}: electrical colour {Colour.Text(e.Key)} at ({e.X}, {e.Y}) is not in the electrical table"); }
            kinds.Add(row.Kind);
        }

        // A throttle without the primary flag is not counted, so one primary and one plain
        // throttle pass, while two primaries fail.
        int throttles = design.Canvas.Electrical.Values.Count(e => book.Electrical[e.Key].Kind == "Throttle" && (e.Flags & ShipyardWriter.FlagPrimary) != 0);
        if (throttles != 1) { throw new InvalidDataException($"{id}: {throttles} primary throttles, an aircraft needs exactly one"); }
        // Only presence matters: two engines pass as well as one. The list is the same for
        // propeller planes and jets.
        foreach (string kind in new[] { "Elevator", "Wing", "Tailplane", "Engine", "AirScrew" })
        {
            if (!kinds.Contains(kind)) { throw new InvalidDataException($"{id}: no {kind}"); }
        }
    }
}
