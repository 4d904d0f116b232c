using System.Runtime.InteropServices;
using Divuvo.Catalogue;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Hud.Ships;
using Raylib_cs;

namespace Divuvo.Hud.Ships;

/// <summary>The ships page's pictures: each ship's baked thumbnail from the catalogue, decoded into a HUD texture
/// (uploaded on first draw). A ship without a readable thumbnail answers none, and the page shows its fallback.</summary>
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

        Raylib_cs.Image image = Raylib.LoadImageFromMemory(".png", png.Png);
        try
        {
            if (image.Width <= 0 || image.Height <= 0)
            {
                return null;
            }

            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new byte[image.Width * image.Height * 4];
            unsafe
            {
                Marshal.Copy((nint)image.Data, pixels, 0, pixels.Length);
            }

            string name = stableId + " HUD Thumbnail";
            var texture = UiTexture.FromRgba(image.Width, image.Height, pixels, rowsFromTop: true, name);
            return new UiSprite(texture, new UiRect(0, 0, image.Width, image.Height), new System.Numerics.Vector2(0.5f, 0.5f), 100f, default, name);
        }
        finally
        {
            Raylib.UnloadImage(image);
            png.Release();
        }
    }
}
