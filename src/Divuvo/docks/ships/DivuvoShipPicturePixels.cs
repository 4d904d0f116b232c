using Divuvo.Engine.UI.Graphics;

namespace Divuvo.Docks;

/// <summary>A decoded ship picture before it reaches the graphics card: its RGBA pixels in rows from the top (packed by
/// <see cref="UiTexture.Pack"/> when <paramref name="IsPacked"/>), its size, and where the ship lies in it.</summary>
public sealed record DivuvoShipPicturePixels(byte[] Rgba, int Width, int Height, DivuvoShipSilhouette Silhouette, bool IsPacked = false)
{
    /// <summary>The ship's outline for a dock card: its box and the tops of its columns.</summary>
    public DivuvoDockShipShape? DockShape { get; init; }

    /// <summary>The same picture with its pixels packed (a worker packs what may wait long for its first draw).</summary>
    public DivuvoShipPicturePixels Packed() => IsPacked ? this : this with { Rgba = UiTexture.Pack(Rgba), IsPacked = true };
}
