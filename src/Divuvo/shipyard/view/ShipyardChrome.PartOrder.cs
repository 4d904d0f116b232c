namespace Divuvo.Shipyard.View;

internal sealed partial class ShipyardChrome
{
    /// <summary>The hull style the part tiles were last ordered for; none (no design) at first, so a screen that
    /// never had a design keeps the catalogue's order.</summary>
    private string? _partOrderStyle;

    /// <summary>Orders the painted part tiles for the current design's hull style, only when that style changed.</summary>
    internal void SortPartTiles()
    {
        string? style = _w.G.Design?.Hull;
        if (string.Equals(style, _partOrderStyle, StringComparison.Ordinal))
        {
            return;
        }

        _partOrderStyle = style;
        Dictionary<string, int> order = ShipyardPartOrder.ManifestOrder();
        // A stable sort: tiles of one rank keep the tray's order.
        List<ShipyardTile> sorted = [.. _partTiles.OrderBy(t => ShipyardPartOrder.Rank(t.Key, style, order))];
        _partTiles.Clear();
        _partTiles.AddRange(sorted);
        // The nodes of the group follow the same order; only those out of place move.
        for (int i = 0; i < _partTiles.Count; i++)
        {
            if (_partTiles[i].Rt.GetSiblingIndex() != i)
            {
                _partTiles[i].Rt.SetSiblingIndex(i);
            }
        }
    }

    /// <summary>For tests: the part tiles' ids in the row's order.</summary>
    internal IEnumerable<string> PartTileOrder => _partTiles.Select(t => t.Key);
}
