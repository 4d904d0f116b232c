using Divuvo.Catalogue;
using Divuvo.Features;

namespace Divuvo.Presentation;

/// <summary>The size a ship is presented at: its catalogue grid, or the live hull's extent without one.</summary>
internal static class DivuvoShipPresentationSize
{
    /// <summary>The catalogue's ship size when both sides are positive, else the first registry entry's bounds when positive.</summary>
    public static bool TryResolve(DivuvoShipCatalogEntry? entry, IDivuvoHostShipSession? ships, out float width, out float height)
    {
        if (entry is { ShipSizeWidth: > 0, ShipSizeHeight: > 0 })
        {
            (width, height) = (entry.ShipSizeWidth, entry.ShipSizeHeight);
            return true;
        }
        if (ships is { ShipInstanceInfoCount: > 0 })
        {
            Native.NativeApi.ShipInstanceInfo first = ships.ShipInstanceInfos[0];
            float w = first.BoundsMaxX - first.BoundsMinX, h = first.BoundsMaxY - first.BoundsMinY;
            if (float.IsFinite(w) && float.IsFinite(h) && w > 0f && h > 0f)
            {
                (width, height) = (w, h);
                return true;
            }
        }
        (width, height) = (0f, 0f);
        return false;
    }
}
