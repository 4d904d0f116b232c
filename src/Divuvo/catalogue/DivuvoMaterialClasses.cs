using System.Globalization;
using System.Text.Json;

namespace Divuvo.Catalogue;

/// <summary>Broad classes of the structural materials (metal, wood, glass, cloth, ash), keyed by a
/// material's 24-bit colour, read once from the structural material table.</summary>
public static class DivuvoMaterialClasses
{
    public const int Other = 0;
    public const int Metal = 1;
    public const int Wood = 2;
    public const int Glass = 3;
    public const int Cloth = 4;
    public const int Ash = 5;

    /// <summary>The colour of "Spruce spar", the wood of masts, yards and booms: rigging, where the rest of the
    /// wood is hull, deck and joinery.</summary>
    public const int SparColour = 0xC8A06A;

    private const string ResourcePath = "NativeData/materials_structural";

    /// <summary>The table as read from <paramref name="Source"/>: the class of each colour and the colours that are
    /// see-through, hull and interior. Readers take it whole, so a reader on another thread never sees a half-read
    /// table.</summary>
    private sealed record Table(IDivuvoShipResources Source, Dictionary<int, int> Classes, HashSet<int> SeeThrough, HashSet<int> Hull,
        HashSet<int> Interior);

    // The table is read once even when it is missing or unreadable: per-point queries must not
    // reload the resource and repeat the warning. It is read again only when the resources change, so a table
    // read from resources that were since replaced is never kept.
    private static volatile Table? s_table;
    private static readonly Lock s_gate = new();

    /// <summary>Where the table is read from; the engine's loader replaces the file reader.</summary>
    public static IDivuvoShipResources Resources { get; set; } = new DivuvoResourceFolder();

    /// <summary>Where warnings go: the game's log (tests listen here instead).</summary>
    public static Action<string> Warn { get; set; } = line => Divuvo.Engine.Logging.Log.Warning(line);

    public static int ColourKey(float red, float green, float blue) =>
        Quantize(red) * 65536 + Quantize(green) * 256 + Quantize(blue);

    public static int Quantize(float value)
    {
        float scaled = value * 255f;
        if (float.IsNaN(scaled) || float.IsPositiveInfinity(scaled) || scaled <= 0f)
        {
            return 0;
        }
        float rounded = MathF.Round(scaled, MidpointRounding.ToEven);
        return rounded >= 255f ? 255 : (int)rounded;
    }

    public static int ClassOf(int colourKey)
    {
        return Loaded().Classes.TryGetValue(colourKey, out int c) ? c : Other;
    }

    public static bool SeeThrough(int colourKey)
    {
        return Loaded().SeeThrough.Contains(colourKey);
    }

    public static bool IsHull(int colourKey)
    {
        return Loaded().Hull.Contains(colourKey);
    }

    /// <summary>Whether the colour is an interior space's (a cabin, a hold: air inside the hull).</summary>
    public static bool IsInterior(int colourKey)
    {
        return Loaded().Interior.Contains(colourKey);
    }

    public static bool TryParseColour(string? text, out int key)
    {
        key = 0;
        if (text is null || text.Length != 7 || text[0] != '#')
        {
            return false;
        }
        return int.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out key);
    }

    public static int Classify(DivuvoMaterialRow row)
    {
        if (string.Equals(row.Role, "Ash", StringComparison.OrdinalIgnoreCase))
        {
            return Ash;
        }
        return row.Voice switch
        {
            "Metal" => Metal,
            "Wood" => Wood,
            "Glass" => Glass,
            "Cloth" or "Cable" => Cloth,
            _ => Other,
        };
    }

    /// <summary>Reads the table again and answers from it from now on; the map of classes it read.</summary>
    public static Dictionary<int, int> Load()
    {
        Table table = Read();
        s_table = table;
        return table.Classes;
    }

    /// <summary>Builds the map and the sets from the table; a missing or unreadable table
    /// gives empty answers with one warning.</summary>
    private static Table Read()
    {
        IDivuvoShipResources source = Resources;
        var classes = new Dictionary<int, int>();
        var seeThrough = new HashSet<int>();
        var hull = new HashSet<int>();
        var interior = new HashSet<int>();
        var read = new Table(source, classes, seeThrough, hull, interior);

        string? text = source.LoadText(ResourcePath);
        if (text is null)
        {
            Warn("DIVUVO_MVP_MATERIAL_CLASSES missing NativeData/materials_structural");
            return read;
        }
        DivuvoMaterialTable? table;
        try
        {
            table = JsonSerializer.Deserialize(text, DivuvoShipDataJson.Default.DivuvoMaterialTable);
        }
        catch (JsonException e)
        {
            Warn("DIVUVO_MVP_MATERIAL_CLASSES unreadable: " + e.Message);
            return read;
        }
        if (table?.Rows is null)
        {
            return read;
        }
        foreach (DivuvoMaterialRow? row in table.Rows)
        {
            if (row is null)
            {
                continue;
            }
            string? colour = string.IsNullOrEmpty(row.Paint) ? row.Key : row.Paint;
            if (!TryParseColour(colour, out int key))
            {
                continue;
            }
            int c = Classify(row);
            classes[key] = c;
            if (c == Glass && !row.Watertight)
            {
                seeThrough.Add(key);
            }
            if (row.Watertight)
            {
                hull.Add(key);
            }
            if (string.Equals(row.Role, "Interior", StringComparison.OrdinalIgnoreCase))
            {
                interior.Add(key);
            }
        }
        return read;
    }

    private static Table Loaded()
    {
        Table? table = s_table;
        if (table is not null && ReferenceEquals(table.Source, Resources))
        {
            return table;
        }

        lock (s_gate)
        {
            table = s_table;
            if (table is null || !ReferenceEquals(table.Source, Resources))
            {
                s_table = table = Read();
            }
            return table;
        }
    }

    /// <summary>Forgets the loaded table, so tests can load another.</summary>
    internal static void ResetForTests() => s_table = null;
}
