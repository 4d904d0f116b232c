using Divuvo.Catalogue;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Hud.Ships;

namespace Divuvo.Hud.Ships;

/// <summary>A ship's baked thumbnail from the catalogue, decoded at once into a HUD texture (uploaded on first draw),
/// for a card that needs it now (the shipyard's rent card). A ship without a readable thumbnail answers none.</summary>
internal sealed class DivuvoHudShipThumbnailSource(IReadOnlyList<DivuvoShipCatalogEntry> ships) : IDivuvoHudThumbnailSource
{
    public UiSprite? Load(string stableId)
    {
        DivuvoShipCatalogEntry? entry = null;
        foreach (DivuvoShipCatalogEntry ship in ships)
        {
            if (string.Equals(ship.Id, stableId, StringComparison.Ordinal))
            {
                entry = ship;
                break;
            }
        }

        if (entry is null || DivuvoShipCatalog.LoadThumbnailTexture(entry) is not DivuvoPngFileTexture png)
        {
            return null;
        }

        string name = stableId + " HUD Thumbnail";
        try
        {
            CpuImage image = CpuImage.DecodePng(png.Png, name);
            var texture = UiTexture.FromRgba(image.Width, image.Height, image.Pixels, rowsFromTop: true, name);
            return new UiSprite(texture, new UiRect(0, 0, image.Width, image.Height), new System.Numerics.Vector2(0.5f, 0.5f), 100f, default, name);
        }
        catch (InvalidDataException)
        {
            return null;
        }
        finally
        {
            png.Release();
        }
    }
}
