using Divuvo.Engine.Logging;
using Divuvo.Shipyard.Draw.Drawn;
using Divuvo.Shipyard.Model;

namespace Divuvo.Shipyard.View;

/// <summary>
/// The hull pictures the Hull step's tiles and the hull wheel's cards are cut from, painted on a worker when a tile or
/// card is first shown rather than while the yard is made at sea: painted ahead there, the six hulls a player may never look at held
/// about 7 MB for the whole session. A tile or card waits blank until its hull is painted and kept (a frame or two), so no
/// frame paints a hull on the spot.
/// </summary>
internal sealed class ShipyardTileHulls
{
    private readonly Dictionary<string, Task<ShipyardSprite>> _painting = new(StringComparer.Ordinal);

    /// <summary>Whether the tile of <paramref name="hullId"/> may make its picture now: its hull is kept, or its
    /// painting is over (a failed one is then drawn on the spot). Starts the painting on the first ask.</summary>
    public bool Ready(string? hullId)
    {
        if (hullId is null)
        {
            return true;
        }

        if (_painting.TryGetValue(hullId, out Task<ShipyardSprite>? painting))
        {
            if (!painting.IsCompleted)
            {
                return false;
            }

            _painting.Remove(hullId);
            if (!ShipyardDrawn.KeepPainted(hullId, painting))
            {
                Log.Warning("Shipyard: the hull picture " + hullId + " could not be painted ahead (" + painting.Exception?.GetBaseException().Message + ")");
            }

            return true;
        }

        if (ShipyardDrawn.PaintHullAhead(hullId) is { } started)
        {
            _painting[hullId] = started;
            return false;
        }

        return true;
    }
}
