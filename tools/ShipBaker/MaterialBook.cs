using System.Text.Json;

namespace ShipBaker;

/// <summary>The committed material tables as the baker needs them: role and voice of each
/// structural key, kind of each electrical key.</summary>
public sealed class MaterialBook
{
    public Dictionary<uint, (string Role, string Voice, string Name)> Structural { get; } = new();
    /// <summary>Mass of one cubic metre of a cell of the material: density × fill, kg.</summary>
    public Dictionary<uint, double> CellDensity { get; } = new();
    public Dictionary<uint, (string Kind, string Name)> Electrical { get; } = new();

    public static MaterialBook Load(string nativeDataFolder)
    {
        var book = new MaterialBook();
        using (var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(nativeDataFolder, "materials_structural.json"))))
        {
            foreach (JsonElement row in doc.RootElement.GetProperty("rows").EnumerateArray())
            {
                book.CellDensity[Colour.Parse(row.GetProperty("key").GetString()!)] =
                    row.GetProperty("density").GetDouble() * row.GetProperty("fill").GetDouble();
                book.Structural[Colour.Parse(row.GetProperty("key").GetString()!)] =
                    (row.GetProperty("role").GetString()!, row.GetProperty("voice").GetString()!, row.GetProperty("name").GetString()!);
            }
        }
        using (var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(nativeDataFolder, "materials_electrical.json"))))
        {
            foreach (JsonElement row in doc.RootElement.GetProperty("rows").EnumerateArray())
            {
                book.Electrical[Colour.Parse(row.GetProperty("key").GetString()!)] =
                    (row.GetProperty("kind").GetString()!, row.GetProperty("name").GetString()!);
            }
        }
        return book;
    }

    public string RoleOf(uint key) => Structural.TryGetValue(key, out var m) ? m.Role : "";
}
