using System.Globalization;
using System.Text.Json;
using Divuvo.Catalogue;
using Divuvo.Shipyard.Model;

namespace Divuvo.Shipyard;

/// <summary>The structural material a shipyard cell is built of, by its material and shape, and the mass a cell of
/// it weighs, both read from the simulation's own material table so that the yard's estimate weighs a ship as the
/// sea will.</summary>
public static class ShipyardStructure
{
    public const string TableResource = "NativeData/materials_structural";

    /// <summary>Sea water, kg per cubic metre, as the simulation floats ships in it.</summary>
    public const double SeaWater = 1025;

    /// <summary>Edge of one engine cell in metres; a grid cell is two by two of them.</summary>
    public const float EngineCell = 1f;

    /// <summary>The simulation never lets a point weigh less than this.</summary>
    private const double LightestPoint = 0.05;

    private static readonly object Gate = new();
    private static Table? sTable;

    /// <summary>Where the table is read from; the game's resource folder unless a test gives another.</summary>
    public static IDivuvoShipResources Resources { get; set; } = new DivuvoResourceFolder();

    /// <summary>The structural colour key of a cell of that material and shape. Plating is watertight, fill is the
    /// room inside (air that floods when opened), open structure lets water through; a bulkhead and its door are
    /// plating.</summary>
    public static uint KeyOf(ShipyardMat mat, ShipyardKind kind) => KeyOfShape(mat, kind is ShipyardKind.Bulkhead or ShipyardKind.Door ? ShipyardKind.Skin : kind);

    private static uint KeyOfShape(ShipyardMat mat, ShipyardKind kind) => mat switch
    {
        ShipyardMat.Steel => kind switch { ShipyardKind.Fill => 0x1E2A36, ShipyardKind.Open => 0x5A6672, _ => 0x2E3A46 },
        ShipyardMat.Wood => kind switch { ShipyardKind.Fill => 0x3A3028, ShipyardKind.Open => 0xC8A06A, _ => 0x7A5230 },
        ShipyardMat.Glass => kind == ShipyardKind.Skin ? 0x7FB8D0u : 0xA8D8EAu,
        ShipyardMat.Rubber => kind switch { ShipyardKind.Fill => 0x3A3028, ShipyardKind.Open => 0x1E1E1E, _ => 0xE05A1E },
        ShipyardMat.Balsa => 0xE8D4A8,
        ShipyardMat.Ballast => 0x262A2E,
        ShipyardMat.Canvas => 0xEFE6D2,
        ShipyardMat.Powder => 0x6B5B3E,
        ShipyardMat.Fuel => 0x2A2218,
        _ => 0x5A6672,
    };

    /// <summary>Mass of one engine cell of the key, kg (density × fill × one cubic metre).</summary>
    public static double CellMass(uint key) => Load().Mass.TryGetValue(key, out double m) ? m : throw Missing(key);

    /// <summary>Whether water stands in the key's cells only through a broken plate.</summary>
    public static bool Watertight(uint key) => Load().Tight.TryGetValue(key, out bool t) ? t : throw Missing(key);

    private static InvalidOperationException Missing(uint key) =>
        new("Shipyard structural key #" + key.ToString("X6", CultureInfo.InvariantCulture) + " is not in " + TableResource);

    /// <summary>Forgets the table read, so the next use reads it again.</summary>
    internal static void Reset()
    {
        lock (Gate)
        {
            sTable = null;
        }
    }

    private static Table Load()
    {
        if (sTable is { } t)
        {
            return t;
        }

        lock (Gate)
        {
            return sTable ??= Read();
        }
    }

    private static Table Read()
    {
        string text = Resources.LoadText(TableResource) ?? throw new InvalidOperationException("Missing " + TableResource);
        var table = new Table();
        using var doc = JsonDocument.Parse(text);
        double volume = EngineCell * EngineCell * 1.0;
        foreach (JsonElement row in doc.RootElement.GetProperty("rows").EnumerateArray())
        {
            string hex = row.GetProperty("key").GetString() ?? "";
            uint key = uint.Parse(hex.TrimStart('#'), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            double mass = row.GetProperty("density").GetDouble() * volume * row.GetProperty("fill").GetDouble();
            table.Mass[key] = Math.Max(LightestPoint, mass);
            table.Tight[key] = row.GetProperty("watertight").GetBoolean();
        }

        foreach (ShipyardMat m in Enum.GetValues<ShipyardMat>())
        {
            foreach (ShipyardKind k in Enum.GetValues<ShipyardKind>())
            {
                if (m != ShipyardMat.None && !table.Mass.ContainsKey(KeyOf(m, k)))
                {
                    throw Missing(KeyOf(m, k));
                }
            }
        }

        return table;
    }

    private sealed class Table
    {
        public readonly Dictionary<uint, double> Mass = [];
        public readonly Dictionary<uint, bool> Tight = [];
    }
}
