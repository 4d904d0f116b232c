namespace Divuvo.Engine.UI;

/// <summary>An 8-bit-per-channel colour as stored in UI vertices.</summary>
public readonly record struct UiColor32(byte R, byte G, byte B, byte A)
{
    public static readonly UiColor32 White = new(255, 255, 255, 255);

    public UiColor ToColor() => UiColor.FromBytes(R, G, B, A);

    /// <summary>Channel-wise product with a float colour (the draw-time tint and group alpha).</summary>
    public UiColor32 Multiply(UiColor tint) => new(
        (byte)Math.Clamp((int)(R * tint.R + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(G * tint.G + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(B * tint.B + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(A * tint.A + 0.5f), 0, 255));
}
