/*
 * Turns the ship designs of the repository into game resources in two stages. Bake loads and sorts
 * the designs, passes each through Check and gathers the encoded bytes in memory, keyed by
 * resource path. Write then clears the Ships and Plane folders and puts those bytes on disk, so a
 * design that fails its check throws before a file is deleted. ToWriterInput, TriangleIndexCount
 * and Entry derive what is stored about a ship from its canvas and metadata. The lists filled
 * during the loop become the catalogue, fleet and thumbnail documents at the end.
 */
using System.Text.Json;
using Divuvo.Catalogue;
using Divuvo.Shipyard;

namespace ShipBaker;

/// <summary>Bakes every source design under content/ships into the game's resources: the
/// definition bytes, the exterior picture and the thumbnail of each ship, then the catalogue, the
/// player fleet and the thumbnail manifest with their digests. Outputs depend on the sources only.</summary>
public static class Baker
{
    /// <summary>
    /// Relative to the resource folder and without an extension: the catalogue lists the path in
    /// this form, and Bake appends ".json" only to read the file for its digest.
    /// </summary>
    public const string StructuralTable = "NativeData/materials_structural";
    public const string ElectricalTable = "NativeData/materials_electrical";

    /// <summary>Every output file, by its path under the resource folder.</summary>
    public static SortedDictionary<string, byte[]> Bake(string repoRoot)
    {
        string resources = Path.Combine(repoRoot, "assets", "Resources");
        MaterialBook book = MaterialBook.Load(Path.Combine(resources, "NativeData"));
        // Ordinal comparison keeps the order of the paths the same under every culture setting.
        var outputs = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        var entries = new List<DivuvoShipCatalogEntry>();
        var thumbs = new List<DivuvoPlayerShipThumbnailEntry>();

        string shipsFolder = Path.Combine(repoRoot, "content", "ships");
        // Directory listing order is not guaranteed, so the sort fixes it; the id breaks ties
        // between equal menu orders. The same order runs through the catalogue, the fleet and the
        // thumbnails, and its first design becomes the default ship.
        var designs = Directory.GetDirectories(shipsFolder)
            .Select(SourceDesign.Load)
            .OrderBy(d => d.Meta.MenuOrder).ThenBy(d => d.Meta.Id, StringComparer.Ordinal)
            .ToList();

        foreach (SourceDesign design in designs)
        {
            DesignMeta meta = design.Meta;
            ShipCanvas canvas = design.Canvas;
            // This yields the last segment of the id's path, so the source paths in the catalogue
            // match the disk only when a design's folder is named after its id.
            string folder = Path.GetFileName(Path.Combine(shipsFolder, meta.Id));
            // Runs before the writing and painting, which look the design's colours up in the same
            // book; a failure ends the whole bake, not just this ship.
            Check(book, design);

            byte[] definition = ShipyardWriter.WriteDefinition(ToWriterInput(meta, canvas));
            RgbaImage exteriorPicture = new ExteriorPainter(canvas, meta, book).Paint();
            byte[] exterior = Png.Encode(exteriorPicture);
            // The thumbnail is made from the painted picture rather than from the design, so a
            // change in the exterior painter reaches both images.
            byte[] thumbnail = Png.Encode(ExteriorPainter.Thumbnail(exteriorPicture));

            // Keys in the outputs carry file extensions, while the resource names put in the
            // entries below are the same paths without them.
            string baseName = "Ships/" + meta.Id + "/";
            outputs[baseName + "definition.bytes"] = definition;
            outputs[baseName + "exterior.png"] = exterior;
            outputs[baseName + "thumbnail.png"] = thumbnail;

            // Stored beside the thumbnail's own digest, it ties the thumbnail to the exact
            // exterior bytes it was made with.
            string exteriorDigest = DivuvoShipCatalog.Sha256Text(exterior);
            entries.Add(Entry(design, "content/ships/" + folder, baseName + "definition", baseName + "exterior", definition, exterior, exteriorPicture));
            thumbs.Add(new DivuvoPlayerShipThumbnailEntry
            {
                ShipId = meta.Id,
                ResourcePath = baseName + "thumbnail",
                SourceExteriorSha256 = exteriorDigest,
                ThumbnailSha256 = DivuvoShipCatalog.Sha256Text(thumbnail),
                Width = DivuvoShipCatalog.ThumbnailWidth,
                Height = DivuvoShipCatalog.ThumbnailHeight,
            });
        }

        // Receives the shared outputs but neither the entries nor the thumbnail list, so the three
        // documents built below describe ships only.
        PlaneBaker.Bake(repoRoot, book, outputs);
        string[] common = [StructuralTable, ElectricalTable];
        // Paths and digests of the common tables are paired by position, both coming from the same
        // array in the same order.
        var catalog = new DivuvoShipCatalogDocument
        {
            SchemaVersion = 1,
            SourceDefinitionCount = entries.Count,
            CommonDependencyPaths = common,
            CommonDependencySha256 = common
                .Select(p => DivuvoShipCatalog.Sha256Text(File.ReadAllBytes(Path.Combine(resources, p + ".json"))))
                .ToArray(),
            Entries = entries.ToArray(),
        };
        // Needs at least one design: with an empty content/ships the index 0 throws and nothing is
        // returned.
        var fleet = new DivuvoPlayerShipFleetDocument
        {
            SchemaVersion = 1,
            DefaultShipId = entries[0].Id,
            ShipIds = entries.Select(e => e.Id).ToArray(),
        };
        var thumbnails = new DivuvoPlayerShipThumbnailDocument
        {
            Schema = DivuvoShipCatalog.ThumbnailSchema,
            Width = DivuvoShipCatalog.ThumbnailWidth,
            Height = DivuvoShipCatalog.ThumbnailHeight,
            Entries = thumbs.ToArray(),
        };
        outputs["NativeData/ship_catalog.json"] = Utf8(JsonSerializer.Serialize(catalog, DivuvoShipDataJson.Default.DivuvoShipCatalogDocument));
        outputs["NativeData/player_ship_fleet.json"] = Utf8(JsonSerializer.Serialize(fleet, DivuvoShipDataJson.Default.DivuvoPlayerShipFleetDocument));
        outputs["NativeData/player_ship_thumbnails.json"] = Utf8(JsonSerializer.Serialize(thumbnails, DivuvoShipDataJson.Default.DivuvoPlayerShipThumbnailDocument));
        return outputs;
    }

    /// <summary>The catalogue entry of a baked design: where its sources and resources lie, their digests, and what the
    /// game needs to know of it before loading it.</summary>
    internal static DivuvoShipCatalogEntry Entry(SourceDesign design, string sourcePath, string definitionResource, string exteriorResource,
        byte[] definition, byte[] exterior, RgbaImage exteriorPicture)
    {
        // Shared by callers that bake different kinds of craft, so it counts aircraft controls as
        // well and takes the resource names as arguments instead of building them.
        DesignMeta meta = design.Meta;
        ShipCanvas canvas = design.Canvas;
        // DependencyPaths follow this list and DependencySha256 follows design.FileBytes, matched
        // by position, so the order here must be the order in which the design holds its file
        // bytes.
        string[] sourceFiles = [SourceDesign.StructureFile, SourceDesign.ElectricalFile, SourceDesign.MetaFile];
        // An aircraft's throttle is its engine order and its elevator a control of the player's, as a telegraph is.
        int controls = canvas.Electrical.Values.Count(e => Mat.IsControl(e.Key) || e.Key is Planes.Throttle or Planes.Elevator);
        // The "or" joins the two keys inside the pattern, so the primary flag is required of a
        // telegraph and of a throttle alike. A canvas with one flagged telegraph and one unflagged
        // gives 1.
        int telegraphs = canvas.Electrical.Values.Count(e => e.Key is Mat.Telegraph or Planes.Throttle && (e.Flags & ShipyardWriter.FlagPrimary) != 0);
        string exteriorDigest = DivuvoShipCatalog.Sha256Text(exterior);
        // The three control counts share one number. SourceContentSha256 covers the source files
        // joined end to end, whereas DependencySha256 has a digest for each, which shows which
        // file changed.
        return new DivuvoShipCatalogEntry
        {
            Id = meta.Id,
            DisplayName = meta.DisplayName,
            Author = meta.Author,
            ArtCredits = meta.ArtCredits,
            YearBuilt = meta.Year.ToString(System.Globalization.CultureInfo.InvariantCulture),
            Category = meta.Category,
            SourceDefinitionPath = sourcePath,
            SourceContentSha256 = DivuvoShipCatalog.Sha256Text(design.FileBytes.SelectMany(b => b).ToArray()),
            DefinitionFormat = 1,
            BundleStatusValue = (int)DivuvoShipBundleStatus.RuntimeValidated,
            NativeControllerCompatibility = (int)DivuvoShipControllerCompatibility.ExactlyOnePrimaryTelegraph,
            TextureSource = 1,
            HasCustomAutoTexturizationSettings = false,
            ShipSizeWidth = canvas.Width,
            ShipSizeHeight = canvas.Height,
            HasElectricalLayer = canvas.Electrical.Count > 0,
            HasElectricalPanel = controls > 0,
            HasRopesLayer = canvas.Ropes.Count > 0,
            RequiresStructuralMaterials = true,
            RequiresElectricalMaterials = canvas.Electrical.Count > 0,
            SourceClosureComplete = true,
            SourceParseError = "",
            RuntimeDefinitionResource = definitionResource,
            RuntimeExteriorTextureResource = exteriorResource,
            RuntimeDefinitionSha256 = DivuvoShipCatalog.Sha256Text(definition),
            RuntimeExteriorTextureSha256 = exteriorDigest,
            ElectricalControlCount = controls,
            VisibleElectricalControlCount = controls,
            InteractiveElectricalControlCount = controls,
            PrimaryTelegraphCount = telegraphs,
            RuntimeConversionValidated = true,
            DependencyPaths = sourceFiles.Select(f => sourcePath + "/" + f).ToArray(),
            DependencySha256 = design.FileBytes.Select(b => DivuvoShipCatalog.Sha256Text(b)).ToArray(),
            MissingDependencyPaths = [],
            MenuOrder = meta.MenuOrder,
            Unlock = meta.Unlock,
            RewardedAds = meta.RewardedAds,
            CameraZoomFactor = meta.CameraZoomFactor,
            SpawnOffsetX = meta.SpawnOffsetX,
            SpawnOffsetY = meta.SpawnOffsetY,
            SunkHoldSeconds = meta.SunkHoldSeconds,
            OutlineSkirtMetres = meta.OutlineSkirtMetres,
            RuntimeExteriorWidth = exteriorPicture.Width,
            RuntimeExteriorHeight = exteriorPicture.Height,
            RuntimePositionCount = canvas.FilledCount,
            RuntimeTriangleIndexCount = TriangleIndexCount(canvas),
        };
    }

    /// <summary>
    /// Line ends become a lone line feed and one more closes the text, so the bytes, and digests
    /// taken over them, do not vary with the platform's newline.
    /// </summary>
    internal static byte[] Utf8(string json) => System.Text.Encoding.UTF8.GetBytes(json.Replace("\r\n", "\n") + "\n");

    public static void Write(string repoRoot, SortedDictionary<string, byte[]> outputs)
    {
        string resources = Path.Combine(repoRoot, "assets", "Resources");
        // Clearing these folders removes the files of designs that no longer exist. NativeData
        // must stay out of this list: the material tables that Bake reads lie there, and only the
        // three documents in it are overwritten.
        foreach (string baked in new[] { "Ships", "Plane" })
        {
            string folder = Path.Combine(resources, baked);
            if (Directory.Exists(folder)) { Directory.Delete(folder, recursive: true); }
        }
        foreach ((string path, byte[] bytes) in outputs)
        {
            string file = Path.Combine(resources, path);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, bytes);
        }
    }

    /// <summary>
    /// Replaces each cell's colour key by an index into a palette built in order of first
    /// appearance. Cells A, empty, B, A give the palette [A, B] and the cells 0, EmptyCell, 1, 0.
    /// Scanning in a fixed order makes the same canvas yield the same palette.
    /// </summary>
    public static ShipyardWriterInput ToWriterInput(DesignMeta meta, ShipCanvas canvas)
    {
        var palette = new List<uint>();
        var index = new Dictionary<uint, ushort>();
        var cells = new ushort[canvas.Width * canvas.Height];
        for (int i = 0; i < cells.Length; i++)
        {
            uint key = canvas.Cells[i];
            // Empty cells take the writer's own marker and never enter the palette.
            if (key == ShipCanvas.Empty) { cells[i] = ShipyardWriter.EmptyCell; continue; }
            if (!index.TryGetValue(key, out ushort p))
            {
                // The new index is the count before the key is added. Indices share the ushort
                // range with EmptyCell, so the number of distinct colours must stay low enough
                // that no index equals that marker.
                p = (ushort)palette.Count;
                index[key] = p;
                palette.Add(key);
            }
            cells[i] = p;
        }
        return new ShipyardWriterInput
        {
            Width = canvas.Width,
            Height = canvas.Height,
            CellSize = meta.CellSize,
            Palette = palette,
            Cells = cells,
            Electrical = canvas.Electrical.Values.Select(e => new ShipyardWriterElement(e.X, e.Y, e.Key, e.Flags, e.Group)).ToList(),
            Ropes = canvas.Ropes.Select(r => new ShipyardWriterRope(r.X0, r.Y0, r.X1, r.Y1, r.Key)).ToList(),
            Id = meta.Id,
            Name = meta.DisplayName,
            Author = meta.Author,
            Year = meta.Year,
            Kind = meta.Kind,
            DraughtHint = meta.DraughtHint,
        };
    }

    /// <summary>Triangles between the points of neighbouring cells: two for each full 2 × 2 block,
    /// one for a block with three points; three indices each.</summary>
    public static int TriangleIndexCount(ShipCanvas c)
    {
        int triangles = 0;
        // Both loops stop one short because each block also reads column x + 1 and row y + 1; a
        // canvas one cell wide or high therefore gives 0.
        for (int y = 0; y + 1 < c.Height; y++)
        {
            for (int x = 0; x + 1 < c.Width; x++)
            {
                int n = (c.Filled(x, y) ? 1 : 0) + (c.Filled(x + 1, y) ? 1 : 0) + (c.Filled(x, y + 1) ? 1 : 0) + (c.Filled(x + 1, y + 1) ? 1 : 0);
                // Fewer than three points span no triangle. A full canvas of 3 × 2 cells has two
                // full blocks, so 4 triangles and 12 indices; emptying one corner cell leaves 3
                // triangles and 9 indices.
                triangles += n == 4 ? 2 : n == 3 ? 1 : 0;
            }
        }
        return triangles * 3;
    }

    /// <summary>Refuses a design the game or the simulation would not take, naming the ship.</summary>
    private static void Check(MaterialBook book, SourceDesign design)
    {
        string id = design.Meta.Id;
        // Distinct makes the lookup run once per colour instead of once per cell.
        foreach (uint key in design.Canvas.Cells.Where(k => k != ShipCanvas.Empty).Distinct())
        {
            if (!book.Structural.ContainsKey(key)) { throw new InvalidDataException($"{id}: structural colour {Colour.Text(key)} is not in the material table"); }
        }
        // Must precede the generator, engine and lamp tests, which index the electrical table
        // directly and rely on every key being present.
        foreach (DesignElement e in design.Canvas.Electrical.Values)
        {
            if (!book.Electrical.ContainsKey(e.Key)) { throw new InvalidDataException($"{id}: electrical colour {Colour.Text(e.Key)} at ({e.X}, {e.Y}) is not in the electrical table"); }
        }
        foreach (DesignRope r in design.Canvas.Ropes)
        {
            if (!book.Structural.ContainsKey(r.Key)) { throw new InvalidDataException($"{id}: rope colour {Colour.Text(r.Key)} is not in the material table"); }
        }
        var all = design.Canvas.Electrical.Values.ToList();
        // Only telegraphs count here, not throttles. The catalogue entry declares
        // ExactlyOnePrimaryTelegraph as a constant, and this test is what makes that true of a
        // ship.
        int primary = all.Count(e => e.Key == Mat.Telegraph && (e.Flags & ShipyardWriter.FlagPrimary) != 0);
        if (primary != 1) { throw new InvalidDataException($"{id}: {primary} primary engine telegraphs, a selectable ship needs exactly one"); }
        if (!all.Any(e => book.Electrical[e.Key].Kind == "Generator")) { throw new InvalidDataException(id + ": no generator"); }
        if (!all.Any(e => book.Electrical[e.Key].Kind == "Engine")) { throw new InvalidDataException(id + ": no engine"); }
        if (!all.Any(e => book.Electrical[e.Key].Kind == "Lamp")) { throw new InvalidDataException(id + ": no lamp"); }
        if (!all.Any(e => e.Key == Mat.Switch)) { throw new InvalidDataException(id + ": no switch"); }
        // A side of exactly 4096 texels passes: at 4 pixels per cell the canvas may be 1024 cells
        // wide, at the minimum of 2 it may be 2048. Fewer than 2 pixels per cell is refused with
        // the same message.
        if (design.Meta.PixelsPerCell < 2 || design.Canvas.Width * design.Meta.PixelsPerCell > 4096 || design.Canvas.Height * design.Meta.PixelsPerCell > 4096)
        {
            throw new InvalidDataException(id + ": the exterior picture would be larger than 4096 texels a side");
        }
    }
}
