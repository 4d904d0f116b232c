/*
 * Checks the ship definitions and material tables in the repository's own assets, so a test here
 * can fail through a data change alone. Ship ids are the folder names under Ships; they feed the
 * theories, which read each definition from disk and assert on its metadata, cells and electrical
 * elements. Material facts come from two JSON tables keyed by colour: an electrical element
 * carries its colour directly, while a cell reaches its row through the ship's palette. Every
 * helper reads the disk afresh and no state is shared, so the tests can run in any order.
 */
using System.Text.Json;
using PelwickNative.Definition;

namespace PelwickNative.Tests.Definition;

/// <summary>Reads every committed ship definition the way the simulation will, and checks what
/// the game's presentation relies on.</summary>
public class FleetDefinitionTests
{
    /// <summary>
    /// The colour key that marks an electrical element as a telegraph. It has the same form as the
    /// JSON keys once their first character is dropped and the rest is parsed as hexadecimal.
    /// </summary>
    private const uint Telegraph = 0x2060FF;

    private static string RepoRoot
    {
        get
        {
            // Climbs from the test binaries to the nearest folder that holds the solution file, so
            // the tests have to run from a build output inside the checkout.
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Divuvo.slnx"))) { dir = dir.Parent; }
            return dir!.FullName;
        }
    }

    /// <summary>
    /// Each folder directly under Ships counts as a ship and must hold a definition.bytes. The
    /// names are sorted because the file system promises no order.
    /// </summary>
    private static string[] ShipIds() =>
        Directory.GetDirectories(Path.Combine(RepoRoot, "assets", "Resources", "Ships")).Select(Path.GetFileName).Order().ToArray()!;

    /// <summary>
    /// One case per folder, so a new ship is covered as soon as its folder exists.
    /// </summary>
    public static TheoryData<string> Ships()
    {
        var data = new TheoryData<string>();
        foreach (string id in ShipIds()) { data.Add(id); }
        return data;
    }

    private static ShipDefinition Read(string id) =>
        ShipDefinitionReader.Read(File.ReadAllBytes(Path.Combine(RepoRoot, "assets", "Resources", "Ships", id, "definition.bytes")));

    /// <summary>
    /// Colours of the structural materials whose voice is Cloth or Cable; a lantern may hang on
    /// neither. The set is built before the method returns, because the JSON elements can't be read
    /// once the document is disposed.
    /// </summary>
    private static HashSet<uint> ClothKeys()
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(RepoRoot, "assets", "Resources", "NativeData", "materials_structural.json")));
        return doc.RootElement.GetProperty("rows").EnumerateArray()
            .Where(r => r.GetProperty("voice").GetString() is "Cloth" or "Cable")
            .Select(r => Convert.ToUInt32(r.GetProperty("key").GetString()![1..], 16))
            .ToHashSet();
    }

    [Theory]
    [MemberData(nameof(Ships))]
    public void EveryShipReadsWithOnePrimaryTelegraphAndItsOwnId(string id)
    {
        ShipDefinition d = Read(id);
        Assert.Equal(id, d.Meta.Id);
        // Fails on no match as well as on two: a second telegraph is allowed only without the
        // Primary flag.
        Assert.Single(d.Electrical, e => e.ColourKey == Telegraph && e.Flags.HasFlag(ShipElectricalFlags.Primary));
        Assert.True(d.Cells.Count(c => c != ShipDefinition.EmptyCell) >= 200);
        Assert.True(d.Meta.DraughtHint > 0);
    }

    // Lanterns hang at fixed cells of these ships: each must be a solid, non-cloth point.
    public static TheoryData<string, int[]> Lanterns => new()
    {
        { "galleon", [3, 33, 7, 34, 11, 33] },
        { "pirate-frigate", [3, 22, 6, 22, 4, 15, 6, 15, 8, 15] },
        { "chinese-junk", [3, 22, 9, 21, 63, 17] },
        { "grand-banks-schooner", [13, 14, 16, 14, 18, 14, 47, 14, 49, 14, 2, 16] },
        { "house-barge", [14, 27, 16, 27, 24, 27, 26, 27, 29, 27, 35, 27, 38, 27, 14, 19, 16, 19, 36, 19, 38, 19] },
        { "viking-longship", [5, 15, 58, 16] },
        { "sar-lifeboat", [17, 11, 21, 11, 24, 11, 27, 11, 19, 16] },
        { "britannic", [7, 18, 16, 18, 26, 18, 28, 20, 28, 18, 28, 16, 31, 18, 41, 18, 51, 18, 61, 18, 71, 18, 81, 18, 91, 18, 101, 18,
            104, 20, 104, 18, 104, 16, 106, 18, 117, 18, 128, 18, 139, 18, 150, 18, 161, 18, 172, 18, 183, 18, 185, 20, 185, 18, 185, 16,
            188, 18, 199, 18, 210, 18, 221, 18, 123, 32] },
    };

    [Theory]
    [MemberData(nameof(Lanterns))]
    public void LanternCellsAreSolidPoints(string prefix, int[] cells)
    {
        // The prefix has to match exactly one folder. Adding a second ship whose id starts with
        // "galleon", say, makes this throw.
        string id = ShipIds().Single(s => s.StartsWith(prefix, StringComparison.Ordinal));
        ShipDefinition d = Read(id);
        HashSet<uint> cloth = ClothKeys();
        // The cells are a flat list of x, y pairs: 3, 33, 7, 34, 11, 33 means (3, 33), (7, 34) and
        // (11, 33).
        for (int i = 0; i < cells.Length; i += 2)
        {
            int x = cells[i], y = cells[i + 1];
            // Checked before the palette lookup below, since an empty cell has no palette entry to
            // look up.
            Assert.True(d.IsFilled(x, y), $"{id}: lantern cell ({x}, {y}) is empty");
            Assert.DoesNotContain(d.Palette[d.CellAt(x, y)], cloth);
        }
    }

    /// <summary>
    /// Maps each electrical colour to its kind. A colour listed twice in the table throws here.
    /// </summary>
    private static Dictionary<uint, string> ElectricalKinds()
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(RepoRoot, "assets", "Resources", "NativeData", "materials_electrical.json")));
        return doc.RootElement.GetProperty("rows").EnumerateArray()
            .ToDictionary(r => Convert.ToUInt32(r.GetProperty("key").GetString()![1..], 16), r => r.GetProperty("kind").GetString()!);
    }

    [Theory]
    [MemberData(nameof(Ships))]
    public void EveryLampHasASwitchAndEveryEngineFollowsThePrimaryTelegraph(string id)
    {
        ShipDefinition d = Read(id);
        Dictionary<uint, string> kinds = ElectricalKinds();
        // Comes first so that an unknown colour is reported with the ship's id; the lookups below
        // would only throw for a missing key.
        Assert.All(d.Electrical, e => Assert.True(kinds.ContainsKey(e.ColourKey), $"{id}: unknown electrical colour {e.ColourKey:X6}"));
        ushort driven = d.Electrical.Single(e => e.ColourKey == Telegraph && e.Flags.HasFlag(ShipElectricalFlags.Primary)).Group;
        var switched = d.Electrical.Where(e => kinds[e.ColourKey] == "Switch").Select(e => e.Group).ToHashSet();
        Assert.Contains(d.Electrical, e => kinds[e.ColourKey] == "Generator");
        // A lamp in group 0 needs no switch; in any other group, at least one switch must share
        // its group number.
        Assert.All(d.Electrical.Where(e => kinds[e.ColourKey] == "Lamp"),
            e => Assert.True(e.Group == 0 || switched.Contains(e.Group), $"{id}: lamp at ({e.X}, {e.Y}) in group {e.Group} has no switch"));
        // Screws and paddles are held to the same group as the engines. The next assertion demands
        // a real Engine, so a ship with screws alone fails and the group check never runs on an
        // empty list.
        var engines = d.Electrical.Where(e => kinds[e.ColourKey] is "Engine" or "Screw" or "Paddle").ToList();
        Assert.Contains(engines, e => kinds[e.ColourKey] == "Engine");
        Assert.All(engines, e => Assert.Equal(driven, e.Group));
    }

    private static Dictionary<uint, (double Density, double Fill, bool Watertight, string Role)> StructuralRows()
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(RepoRoot, "assets", "Resources", "NativeData", "materials_structural.json")));
        return doc.RootElement.GetProperty("rows").EnumerateArray().ToDictionary(
            r => Convert.ToUInt32(r.GetProperty("key").GetString()![1..], 16),
            r => (r.GetProperty("density").GetDouble(), r.GetProperty("fill").GetDouble(), r.GetProperty("watertight").GetBoolean(), r.GetProperty("role").GetString()!));
    }

    /// <summary>Wooden ships that go down when holed: their timbers float, so they carry enough ballast that, flooded, the
    /// ship weighs more than the water its timbers displace, and no watertight subdivision keeps a holed hull afloat.</summary>
    [Theory]
    [InlineData("galleon")]
    public void AWoodenShipBuiltToSinkWhenHoledFloodsThroughAndOutweighsItsTimbers(string prefix)
    {
        string id = ShipIds().Single(s => s.StartsWith(prefix, StringComparison.Ordinal));
        ShipDefinition d = Read(id);
        var rows = StructuralRows();
        // Sums over the cross-section for one metre of the ship's length: mass in kilograms,
        // timbers as the square metres of solid material that displace water.
        double cell = d.CellSize * d.CellSize, mass = 0, timbers = 0;
        var air = new List<(int X, int Y)>();
        for (int y = 0; y < d.Height; y++)
        {
            for (int x = 0; x < d.Width; x++)
            {
                if (!d.IsFilled(x, y)) { continue; }
                var m = rows[d.Palette[d.CellAt(x, y)]];
                mass += m.Density * m.Fill * cell;
                // Flooded, an interior space holds a whole cell of water; a solid only the room between its fibres.
                if (m.Role != "Interior") { timbers += m.Fill * cell; }
                else if (!m.Watertight) { air.Add((x, y)); }
            }
        }

        // The mass must beat the timbers' lift by a tenth. With 20 square metres of timber the
        // lift is 20.5 t, so the ship has to weigh more than 22.55 t a metre.
        Assert.True(mass > 1025 * timbers * 1.1, $"{id}: flooded it weighs {mass / 1000:F1} t a metre against {1.025 * timbers:F1} t of lift in its timbers");
        // The interior is one space that water reaches edge to edge through cells that let it by: all but a few pockets
        // (behind the ballast at the ends of the hold) flood from a hole anywhere.
        bool Open(int x, int y) => x >= 0 && y >= 0 && x < d.Width && y < d.Height && d.IsFilled(x, y)
            && rows[d.Palette[d.CellAt(x, y)]] is { Watertight: false, Role: not "Rope" and not "Sail" };
        // Doubles as the visited set: a cell is labelled when it is first reached, and the label
        // is the index of its space in sizes.
        var region = new Dictionary<(int, int), int>();
        var sizes = new List<int>();
        foreach ((int X, int Y) start in air)
        {
            if (region.ContainsKey(start)) { continue; }
            int label = sizes.Count, size = 0;
            region[start] = label;
            var queue = new Queue<(int X, int Y)>([start]);
            while (queue.TryDequeue(out var c))
            {
                // Water may pass through open cells that aren't Interior, but only Interior ones
                // are counted, so the sizes add up to air.Count and can be compared with it.
                size += rows[d.Palette[d.CellAt(c.X, c.Y)]].Role == "Interior" ? 1 : 0;
                foreach ((int nx, int ny) in new[] { (c.X + 1, c.Y), (c.X - 1, c.Y), (c.X, c.Y + 1), (c.X, c.Y - 1) })
                {
                    // Open tests the bounds before it touches the grid, and TryAdd lets each cell
                    // into the queue once, which ends the loop. Only the four side neighbours
                    // connect, not diagonals.
                    if (Open(nx, ny) && region.TryAdd((nx, ny), label)) { queue.Enqueue((nx, ny)); }
                }
            }

            sizes.Add(size);
        }

        // With 1000 interior cells, the largest space must hold at least 950. A ship with no
        // floodable interior fails too, because Max throws on an empty list.
        Assert.True(sizes.Max() >= 0.95 * air.Count, $"{id}: the largest connected interior space holds {sizes.Max()} of {air.Count} interior cells "
            + $"(spaces of {string.Join(", ", sizes.OrderDescending().Take(6))})");
    }
}
