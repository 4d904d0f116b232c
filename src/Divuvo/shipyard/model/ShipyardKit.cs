namespace Divuvo.Shipyard.Model;

/// <summary>A kit ship's hull parameters as stored on its grid: hull type, length and height in cells, left
/// column, the bow and stern shapes (0..2), the blocks standing on it and the cells its ballast fix laid.</summary>
public sealed class ShipyardKit
{
    public string Type = "";
    public int Len;
    public int H;
    public int X0;
    public int Bow;
    public int Stern;
    public bool Detached;
    /// <summary>The leak fix closed the hull's openings.</summary>
    public bool Sealed;
    public List<ShipyardKitBlock> Blocks = [];
    public List<int> Ballast = [];

    public ShipyardKit Clone()
    {
        var k = (ShipyardKit)MemberwiseClone();
        k.Blocks = [.. Blocks];
        k.Ballast = [.. Ballast];
        return k;
    }

    public static bool Same(ShipyardKit? a, ShipyardKit? b) =>
        a is null ? b is null : b is not null && a.Type == b.Type && a.Len == b.Len && a.H == b.H && a.X0 == b.X0
            && a.Bow == b.Bow && a.Stern == b.Stern && a.Detached == b.Detached && a.Sealed == b.Sealed
            && a.Blocks.SequenceEqual(b.Blocks) && a.Ballast.SequenceEqual(b.Ballast);
}
