using Divuvo.Shipyard.Model;

namespace Divuvo.Shipyard.View;

/// <summary>The order of the painted parts' tiles: the parts of the ship's own hull style first, then those of the
/// other styles, then the common ones, each group in the art catalogue's order; ids the catalogue does not know
/// come last.</summary>
public static class ShipyardPartOrder
{
    /// <summary>Each art part's place in the catalogue, hull parts counted too; a repeated id keeps its last place.</summary>
    public static Dictionary<string, int> ManifestOrder()
    {
        var order = new Dictionary<string, int>(StringComparer.Ordinal);
        int index = 0;
        foreach (ShipyardArtPart? part in ShipyardArt.Parts)
        {
            if (part is null || string.IsNullOrEmpty(part.id))
            {
                continue;
            }

            order[part.id] = index++;
        }

        return order;
    }

    /// <summary>A part's rank for a hull style (lower comes first): 0 for the style's own parts, 10000 for another
    /// style's, 20000 for the common ones, 30000 for an id without a part; plus its place in the catalogue.</summary>
    public static int Rank(string id, string? style, IReadOnlyDictionary<string, int> order)
    {
        int rank;
        if (ShipyardArt.Part(id) is not { } part)
        {
            rank = 30000;
        }
        else if (string.Equals(NoneIfEmpty(part.style), NoneIfEmpty(style), StringComparison.Ordinal))
        {
            rank = 0;
        }
        else
        {
            rank = part.style == "common" ? 20000 : 10000;
        }

        return rank + (order.TryGetValue(id, out int at) ? at : 0);
    }

    private static string? NoneIfEmpty(string? s) => string.IsNullOrEmpty(s) ? null : s;
}
