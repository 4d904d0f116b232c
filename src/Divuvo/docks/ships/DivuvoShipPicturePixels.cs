namespace Divuvo.Docks;

/// <summary>A decoded ship picture before it reaches the graphics card: its RGBA pixels in rows from the top, its size,
/// and where the ship lies in it.</summary>
public sealed record DivuvoShipPicturePixels(byte[] Rgba, int Width, int Height, DivuvoShipSilhouette Silhouette);
