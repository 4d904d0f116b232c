using Divuvo.Catalogue;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;

namespace Divuvo.Docks;

/// <summary>A ship's side picture for a dock card or the rent stage, with where the ship lies in it.</summary>
public sealed record DivuvoShipPicture(UiSprite Sprite, DivuvoShipSilhouette Silhouette)
{
    /// <summary>The ship's outline for a dock card (box and column tops); none for a picture made without its pixels.</summary>
    public DivuvoDockShipShape? DockShape { get; init; }

    /// <summary>Decodes a picture file into a sprite over the whole texture (pivot at the centre, 100 pixels a unit);
    /// none when it is not a picture.</summary>
    public static DivuvoShipPicture? Decode(byte[] png, string name) => DecodePixels(png) is { } pixels ? Upload(pixels, name) : null;

    /// <summary>Decodes a picture file into its pixels and the ship's silhouette in it; none when it is not a picture.
    /// Touches no graphics, so a worker thread may call it.</summary>
    public static DivuvoShipPicturePixels? DecodePixels(byte[] png)
    {
        if (DecodeRgba(png, "ship picture") is not { } image)
        {
            return null;
        }

        byte[] pixels = image.Pixels;
        return new DivuvoShipPicturePixels(pixels, image.Width, image.Height, DivuvoShipSilhouette.Scan(pixels, image.Width, image.Height))
        {
            DockShape = DivuvoDockShipShape.Scan(pixels, image.Width, image.Height),
        };
    }

    /// <summary>A picture file's pixels, four bytes a pixel with the top row first; none when it is not a picture.
    /// Touches no graphics, so a worker thread may call it.</summary>
    internal static CpuImage? DecodeRgba(byte[] png, string name)
    {
        try
        {
            return CpuImage.DecodePng(png, name);
        }
        catch (InvalidDataException)
        {
            return null;
        }
    }

    /// <summary>Hands decoded pixels to the graphics card as a sprite over the whole texture (main thread).</summary>
    public static DivuvoShipPicture Upload(DivuvoShipPicturePixels pixels, string name)
    {
        UiTexture texture = pixels.IsPacked
            ? UiTexture.FromPackedRgba(pixels.Width, pixels.Height, pixels.Rgba, rowsFromTop: true, name)
            : UiTexture.FromRgba(pixels.Width, pixels.Height, pixels.Rgba, rowsFromTop: true, name);
        return new DivuvoShipPicture(new UiSprite(texture, new UiRect(0, 0, pixels.Width, pixels.Height), new System.Numerics.Vector2(0.5f, 0.5f), 100f,
            default, name), pixels.Silhouette)
        {
            DockShape = pixels.DockShape,
        };
    }

    /// <summary>Reads a picture resource ("Ships/&lt;id&gt;/thumbnail"); none when it is missing or no picture.</summary>
    public static DivuvoShipPicture? Read(string resource) => ReadPixels(resource) is { } pixels ? Upload(pixels, resource) : null;

    /// <summary>Reads and decodes a picture resource without touching graphics (a worker thread may call it); none
    /// when it is missing or no picture.</summary>
    public static DivuvoShipPicturePixels? ReadPixels(string resource)
    {
        if (DivuvoShipCatalog.Resources.LoadTexture(resource) is not DivuvoPngFileTexture png)
        {
            return null;
        }

        try
        {
            return DecodePixels(png.Png);
        }
        finally
        {
            png.Release();
        }
    }
}
