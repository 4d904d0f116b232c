namespace Divuvo.Shipyard.Model;

/// <summary>A laid-out design: its items, the hull item and the flat roofs parts may stand on.</summary>
public sealed class ShipyardLayout
{
    public List<ShipyardItem> Items = [];
    public ShipyardItem? Hull;
    /// <summary>Flat roofs: level y, from x, to x (engine cells) and the index of the item they belong to.</summary>
    public List<(float Y, float From, float To, int Index)> Roofs = [];

    /// <summary>Deck height (engine y, growing downward) over the hull at an engine x; NaN off the hull.</summary>
    public float DeckAt(float x)
    {
        var s = Hull?.Sprite;
        if (Hull == null || s?.Deck == null || s.Ppc <= 0)
        {
            return float.NaN;
        }

        int col = (int)MathF.Floor((x - Hull.X) * s.Ppc);
        if (col < 0 || col >= s.Deck.Length)
        {
            return float.NaN;
        }

        float row = s.Deck[col];
        return float.IsNaN(row) ? float.NaN : Hull.Y + row / s.Ppc;
    }
}
