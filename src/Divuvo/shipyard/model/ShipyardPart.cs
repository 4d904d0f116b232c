/*
 * Holds one part's base colour, trims and optional paint, compared and copied by value.
 */
namespace Divuvo.Shipyard.Model;

/// <summary>One part of a grid (hull, deck, superstructure ...) with its colours, all 0xRRGGBB.</summary>
public sealed class ShipyardPart
{
    public string Key = "";
    public uint Main;
    public uint[] Trims = [];
    public bool Painted;
    public uint Paint;

    public ShipyardPart() { }

    public ShipyardPart(string key, uint main, params uint[] trims)
    {
        Key = key;
        Main = main;
        // Keeps the passed array itself, so later changes to it show here.
        Trims = trims;
    }

    /// <summary>
    /// Two nulls are equal; trims must match in order too.
    /// </summary>
    public static bool Same(ShipyardPart? a, ShipyardPart? b) =>
        a is null ? b is null : b is not null && a.Key == b.Key && a.Main == b.Main && a.Painted == b.Painted && a.Paint == b.Paint
            && a.Trims.AsSpan().SequenceEqual(b.Trims);

    /// <summary>
    /// Trims get their own array, so recolouring the clone's leaves this part unchanged.
    /// </summary>
    public ShipyardPart Clone() => new() { Key = Key, Main = Main, Trims = (uint[])Trims.Clone(), Painted = Painted, Paint = Paint };
}
