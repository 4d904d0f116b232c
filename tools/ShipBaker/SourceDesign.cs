/*
 * Keeps a ship design as two pictures and a JSON file, and turns it back into a ShipCanvas. Save
 * splits the canvas into a structure layer, an electrical layer and metadata; Load reads the three
 * files, checks that they fit together and rebuilds the canvas. A pixel holds only a material
 * colour, so an electrical element's flags and group travel in the metadata, joined to the pixel
 * by cell. Canvas rows count up from the bottom and picture rows down from the top, so both
 * directions flip y.
 */
using System.Text.Json;

namespace ShipBaker;

/// <summary>A source design on disk (content/ships/&lt;id&gt;/): structure.png and electrical.png,
/// whose pixels are material colour keys (alpha 0 is empty; the top picture row is the ship's top
/// row), and ship.json with the metadata.</summary>
public sealed class SourceDesign
{
    public const string StructureFile = "structure.png";
    public const string ElectricalFile = "electrical.png";
    public const string MetaFile = "ship.json";

    public static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        WriteIndented = true,
    };

    public required DesignMeta Meta { get; init; }
    public required ShipCanvas Canvas { get; init; }
    /// <summary>The three files' bytes, in the order structure, electrical, metadata.</summary>
    public required byte[][] FileBytes { get; init; }

    /// <summary>
    /// Changes the caller's meta as well as the disk: its circuits and ropes are rebuilt from the
    /// canvas, so whatever they held before is lost.
    /// </summary>
    public static void Save(string folder, DesignMeta meta, ShipCanvas canvas)
    {
        Directory.CreateDirectory(folder);
        var structure = new RgbaImage(canvas.Width, canvas.Height);
        var electrical = new RgbaImage(canvas.Width, canvas.Height);
        for (int y = 0; y < canvas.Height; y++)
        {
            for (int x = 0; x < canvas.Width; x++)
            {
                uint key = canvas.Get(x, y);
                // With a height of 10, canvas row 0 goes to picture row 9. Empty cells are not
                // written.
                if (key != ShipCanvas.Empty) { structure.Set(x, canvas.Height - 1 - y, key); }
            }
        }
        meta.Circuits.Clear();
        foreach (DesignElement e in canvas.Electrical.Values)
        {
            electrical.Set(e.X, canvas.Height - 1 - e.Y, e.Key);
            // An element with neither flags nor group needs no entry, since Load reads a missing
            // one as 0 and 0.
            if (e.Flags != 0 || e.Group != 0)
            {
                meta.Circuits.Add(new DesignCircuit { X = e.X, Y = e.Y, Flags = e.Flags, Group = e.Group });
            }
        }
        meta.Ropes = canvas.Ropes
            .Select(r => new DesignRopeText { From = [r.X0, r.Y0], To = [r.X1, r.Y1], Material = Colour.Text(r.Key) })
            .ToList();
        File.WriteAllBytes(Path.Combine(folder, StructureFile), Png.Encode(structure));
        File.WriteAllBytes(Path.Combine(folder, ElectricalFile), Png.Encode(electrical));
        File.WriteAllText(Path.Combine(folder, MetaFile), JsonSerializer.Serialize(meta, Json) + "\n");
    }

    public static SourceDesign Load(string folder)
    {
        byte[] structureBytes = File.ReadAllBytes(Path.Combine(folder, StructureFile));
        byte[] electricalBytes = File.ReadAllBytes(Path.Combine(folder, ElectricalFile));
        byte[] metaBytes = File.ReadAllBytes(Path.Combine(folder, MetaFile));
        // A file holding just the JSON word null deserializes to null and is refused here.
        DesignMeta meta = JsonSerializer.Deserialize<DesignMeta>(metaBytes, Json)
            ?? throw new InvalidDataException(folder + ": empty ship.json");
        RgbaImage structure = Png.Decode(structureBytes, Path.Combine(folder, StructureFile));
        RgbaImage electrical = Png.Decode(electricalBytes, Path.Combine(folder, ElectricalFile));
        if (electrical.Width != structure.Width || electrical.Height != structure.Height)
        {
            throw new InvalidDataException(folder + ": the electrical layer's size differs from the structure's");
        }
        var canvas = new ShipCanvas(structure.Width, structure.Height);
        // Two circuits for the same cell make ToDictionary throw.
        var circuits = meta.Circuits.ToDictionary(c => (c.X, c.Y));
        for (int py = 0; py < structure.Height; py++)
        {
            int y = structure.Height - 1 - py;
            for (int x = 0; x < structure.Width; x++)
            {
                if (structure.Alpha(x, py) != 0) { canvas.Set(x, y, structure.Rgb(x, py)); }
            }
        }
        for (int py = 0; py < electrical.Height; py++)
        {
            int y = electrical.Height - 1 - py;
            for (int x = 0; x < electrical.Width; x++)
            {
                if (electrical.Alpha(x, py) == 0) { continue; }
                // No match leaves c null. A circuit whose cell has no electrical pixel is never
                // looked up, so it has no effect on the canvas.
                circuits.TryGetValue((x, y), out DesignCircuit? c);
                canvas.Element(x, y, electrical.Rgb(x, py), (ushort)(c?.Flags ?? 0), (ushort)(c?.Group ?? 0));
            }
        }
        foreach (DesignRopeText r in meta.Ropes)
        {
            if (r.From.Length != 2 || r.To.Length != 2 || !Colour.TryParse(r.Material, out uint key))
            {
                throw new InvalidDataException(folder + ": a rope needs two cells and a material colour");
            }
            canvas.Rope(r.From[0], r.From[1], r.To[0], r.To[1], key);
        }
        // The bytes are those read from disk, not a new encoding.
        return new SourceDesign { Meta = meta, Canvas = canvas, FileBytes = [structureBytes, electricalBytes, metaBytes] };
    }
}
