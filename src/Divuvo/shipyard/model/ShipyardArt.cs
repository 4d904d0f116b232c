namespace Divuvo.Shipyard.Model;

public static partial class ShipyardArt
{
    /// <summary>The material of a per-pixel material code of a sprite; unknown codes take the part's own.</summary>
    public static ShipyardMat MaterialOfCode(int code, ShipyardMat main) => code switch
    {
        1 => ShipyardMat.Canvas,
        2 => ShipyardMat.Wood,
        3 => ShipyardMat.Steel,
        4 => ShipyardMat.Glass,
        5 => ShipyardMat.Rubber,
        _ => main,
    };
}
