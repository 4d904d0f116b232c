/*
 * Carries a colour as four unclamped floats; WithAlpha copies it with a new alpha and leaves R, G
 * and B as they are.
 */
namespace Divuvo.Shipyard.Draw;

/// <summary>A straight (not premultiplied) colour, channels nominally 0..1.</summary>
public readonly record struct ShipyardRgba(float R, float G, float B, float A)
{
    public static readonly ShipyardRgba Transparent = new(0, 0, 0, 0);
    public static readonly ShipyardRgba White = new(1, 1, 1, 1);
    public static readonly ShipyardRgba Black = new(0, 0, 0, 1);

    public ShipyardRgba WithAlpha(float a) => new(R, G, B, a);
}
