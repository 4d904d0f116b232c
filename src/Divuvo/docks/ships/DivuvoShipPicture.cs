using System.Runtime.InteropServices;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Host;
using Raylib_cs;

namespace Divuvo.Docks;

/// <summary>A ship's side picture for a dock card or the rent stage, with where the ship lies in it.</summary>
public sealed record DivuvoShipPicture(UiSprite Sprite, DivuvoShipSilhouette Silhouette)
{
    /// <summary>Decodes a picture file into a sprite over the whole texture (pivot at the centre, 100 pixels a unit);
    /// none when it is not a picture.</summary>
    public static DivuvoShipPicture? Decode(byte[] png, string name)
    {
        Raylib_cs.Image image = Raylib.LoadImageFromMemory(".png", png);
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

            DivuvoShipSilhouette silhouette = DivuvoShipSilhouette.Scan(pixels, image.Width, image.Height);
            var texture = UiTexture.FromRgba(image.Width, image.Height, pixels, rowsFromTop: true, name);
            return new DivuvoShipPicture(new UiSprite(texture, new UiRect(0, 0, image.Width, image.Height), new System.Numerics.Vector2(0.5f, 0.5f), 100f,
                default, name), silhouette);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Reads a picture resource ("Ships/&lt;id&gt;/thumbnail"); none when it is missing or no picture.</summary>
    public static DivuvoShipPicture? Read(string resource)
    {
        if (DivuvoShipCatalog.Resources.LoadTexture(resource) is not DivuvoPngFileTexture png)
        {
            return null;
        }

        try
        {
            return Decode(png.Png, resource);
        }
        finally
        {
            png.Release();
        }
    }
}
