namespace Divuvo.Host;

// The size the selected ship is presented at: its catalogue grid, or the live hull's extent without one.
public sealed partial class DivuvoHost
{
    /// <summary>The selected ship's presented width and height; throws when neither its catalogue entry nor the session gives one.</summary>
    public (float Width, float Height) ResolveSelectedShipPresentationSize()
    {
        if (TryResolveSelectedShipPresentationSize(out float width, out float height))
        {
            return (width, height);
        }
        throw new InvalidOperationException("Selected ship '" + SelectedShipId + "' has no valid HQ presentation size");
    }

    /// <summary>The catalogue's ship size when both sides are positive, else the first registry entry's bounds when positive.</summary>
    public bool TryResolveSelectedShipPresentationSize(out float width, out float height)
    {
        if (SelectedShipEntryOrNull is { ShipSizeWidth: > 0, ShipSizeHeight: > 0 } entry)
        {
            (width, height) = (entry.ShipSizeWidth, entry.ShipSizeHeight);
            return true;
        }
        if (_ports.Ships is { ShipInstanceInfoCount: > 0 } ships)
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
