namespace Divuvo.Shipyard.Model;

/// <summary>A block of cells the player stamps onto the grid.</summary>
public sealed class ShipyardStamp
{
    public string Key = "";
    public string NameKey = "";
    public int Width;
    public int Height;
    public IReadOnlyList<ShipyardStampCell> Layout = [];

    /// <summary>The stamp's cells, mirrored left to right when flipped.</summary>
    public IEnumerable<ShipyardStampCell> Cells(bool flip)
    {
        foreach (var c in Layout)
        {
            yield return flip ? c with { C = Width - 1 - c.C } : c;
        }
    }
}
