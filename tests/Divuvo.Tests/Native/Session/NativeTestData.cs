/*
 * Finds the resource folder once, then serves the material tables, the height map, the ship
 * catalogue's ids and ship definitions from it. The folder path is the shared state: a lazy search
 * fills it on first use and every reader goes through it. File contents are not kept, so each read
 * of a property goes to the disk again.
 */
using System.Text.Json;

namespace Divuvo.Tests.Native.Sessions;

/// <summary>The start-up data of real sessions: the committed material tables, the default sea floor and the
/// catalogue fleet, read from the repository's resources.</summary>
internal static class NativeTestData
{
    /// <summary>
    /// A failed search is remembered too: Lazy rethrows the same exception on later reads.
    /// </summary>
    private static readonly Lazy<string> s_resources = new(FindResources);

    public static string Resources => s_resources.Value;

    public static byte[] StructuralJson => File.ReadAllBytes(Path.Combine(Resources, "NativeData", "materials_structural.json"));

    public static byte[] ElectricalJson => File.ReadAllBytes(Path.Combine(Resources, "NativeData", "materials_electrical.json"));

    public static byte[] HeightMap => File.ReadAllBytes(Path.Combine(Resources, "NativeData", "default_ocean_floor_height_map.bytes"));

    /// <summary>Ids of every catalogue ship, in catalogue order.</summary>
    public static IReadOnlyList<string> CatalogueShipIds
    {
        get
        {
            using JsonDocument catalogue = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(Resources, "NativeData", "ship_catalog.json")));
            // The ids are copied into a list before the document is disposed; a deferred query
            // would read it afterwards.
            return [.. catalogue.RootElement.GetProperty("entries").EnumerateArray().Select(e => e.GetProperty("id").GetString()!)];
        }
    }

    public static byte[] ShipDefinition(string shipId) => File.ReadAllBytes(Path.Combine(Resources, "Ships", shipId, "definition.bytes"));

    /// <summary>The catalogue ship with the most cells, the heaviest read.</summary>
    public static string LargestShipId => CatalogueShipIds.OrderByDescending(id => ShipDefinition(id).Length).First();

    /// <summary>
    /// Size means the definition file's length in bytes; on a tie the ship listed first wins.
    /// </summary>
    public static string SmallestShipId => CatalogueShipIds.OrderBy(id => ShipDefinition(id).Length).First();

    private static string FindResources()
    {
        string beside = Path.Combine(AppContext.BaseDirectory, "Resources");
        if (File.Exists(Path.Combine(beside, "NativeData", "ship_catalog.json")))
        {
            return beside;
        }

        // Climbs to the drive's root: from /repo/tests/bin it tries
        // /repo/tests/bin/assets/Resources, then /repo/tests, then /repo.
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "assets", "Resources");
            if (File.Exists(Path.Combine(candidate, "NativeData", "ship_catalog.json")))
            {
                return candidate;
            }
        }

        throw new DirectoryNotFoundException("The ship resources were not found beside the tests or in the repository");
    }
}
