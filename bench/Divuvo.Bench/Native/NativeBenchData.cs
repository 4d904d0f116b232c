/*
 * Finds the game's resource folder and reads from it the files a native session is created with.
 * The folder is located once and remembered, but each property reads its file again on every
 * access, so benchmarks should fetch the data in their setup and not in measured code.
 * CreateSession combines these reads into a ready session, which the caller must dispose.
 */
using System.Text.Json;
using Divuvo.Native;

namespace Divuvo.Bench.Native;

/// <summary>Start-up data of real sessions for the benchmarks: the committed tables, sea floor and catalogue fleet.</summary>
public static class NativeBenchData
{
    /// <summary>
    /// Lazy also keeps a failure: if the search throws, later accesses throw the same exception.
    /// </summary>
    private static readonly Lazy<string> s_resources = new(FindResources);

    public static string Resources => s_resources.Value;

    public static IReadOnlyList<string> CatalogueShipIds
    {
        get
        {
            using JsonDocument catalogue = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(Resources, "NativeData", "ship_catalog.json")));
            // The ids are copied into a list before the JSON document is disposed.
            return [.. catalogue.RootElement.GetProperty("entries").EnumerateArray().Select(e => e.GetProperty("id").GetString()!)];
        }
    }

    /// <summary>
    /// Size means the byte length of the definition file. Each access reads the definitions of all
    /// catalogue ships; on a tie the earlier entry wins.
    /// </summary>
    public static string LargestShipId => CatalogueShipIds.OrderByDescending(id => ShipDefinition(id).Length).First();

    public static byte[] StructuralJson => File.ReadAllBytes(Path.Combine(Resources, "NativeData", "materials_structural.json"));

    public static byte[] ElectricalJson => File.ReadAllBytes(Path.Combine(Resources, "NativeData", "materials_electrical.json"));

    public static byte[] HeightMap => File.ReadAllBytes(Path.Combine(Resources, "NativeData", "default_ocean_floor_height_map.bytes"));

    public static byte[] ShipDefinition(string shipId) => File.ReadAllBytes(Path.Combine(Resources, "Ships", shipId, "definition.bytes"));

    public static NativeSession CreateSession(string shipId, bool deepValidation, NativeSessionReusableBuffers? buffers = null) =>
        NativeSession.Create(StructuralJson, ElectricalJson, ShipDefinition(shipId), HeightMap, buffers, deepValidation);

    private static string FindResources()
    {
        // Walks from the benchmark's output folder up to the drive root, trying Resources before
        // assets/Resources at each level. The catalogue file must be present, so an unrelated
        // folder named Resources is passed over.
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            foreach (string candidate in new[] { Path.Combine(dir.FullName, "Resources"), Path.Combine(dir.FullName, "assets", "Resources") })
            {
                if (File.Exists(Path.Combine(candidate, "NativeData", "ship_catalog.json")))
                {
                    return candidate;
                }
            }
        }

        throw new DirectoryNotFoundException("The ship resources were not found beside the benchmarks or in the repository");
    }
}
