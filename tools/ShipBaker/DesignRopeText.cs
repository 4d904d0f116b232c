namespace ShipBaker;

/// <summary>A rope of ship.json: two cells and the structural material, "#RRGGBB".</summary>
public sealed class DesignRopeText
{
    public int[] From { get; set; } = [];
    public int[] To { get; set; } = [];
    public string Material { get; set; } = "";
}
