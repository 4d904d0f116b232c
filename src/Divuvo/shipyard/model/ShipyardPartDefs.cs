namespace Divuvo.Shipyard.Model;

/// <summary>The starting colours of the parts a ship is built of; an unknown key takes the plain grey.</summary>
public static class ShipyardPartDefs
{
    private static readonly Dictionary<string, ShipyardPartDef> Defs = new(StringComparer.Ordinal)
    {
        ["hull"] = new(0x1D2129, [0xB3343C, 0xEFE7D2]),
        ["bow"] = new(0x1D2129, [0xB3343C]),
        ["stern"] = new(0x1D2129, [0xB3343C]),
        ["keel"] = new(0xB3343C, []),
        ["deck"] = new(0xC9A46A, [0x8A6A40]),
        ["super"] = new(0xF1ECE0, [0x23272D, 0x57B8E6]),
        ["cabin"] = new(0xF1ECE0, [0x57B8E6]),
        ["bridge"] = new(0xF1ECE0, [0x57B8E6, 0x23272D]),
        ["funnel"] = new(0xE0B54A, [0x23272D]),
        ["mast"] = new(0xBC7636, [0x8E5222]),
        ["sail"] = new(0xF3EEE0, []),
        ["rail"] = new(0xF1ECE0, []),
        ["ballast"] = new(0x3A3F46, []),
        ["float"] = new(0xF2C230, []),
        ["hand"] = new(0x5F6B77, []),
    };

    public static ShipyardPartDef Get(string? key) =>
        key is not null && Defs.TryGetValue(key, out var d) ? d : new ShipyardPartDef(ShipyardGrid.MissingPartColour, []);

    /// <summary>The grid's index of a part, added with its starting colours when the grid has none of that key.</summary>
    public static int On(ShipyardGrid grid, string key)
    {
        var d = Get(key);
        return grid.PartId(key, d.Main, d.Trims);
    }
}
