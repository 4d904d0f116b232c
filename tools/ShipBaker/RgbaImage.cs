/*
 * Stores a picture as row-major bytes, four to a pixel in red, green, blue, alpha order, which the
 * accessors index directly.
 */
namespace ShipBaker;

/// <summary>An 8-bit RGBA picture, row 0 at the top.</summary>
public sealed class RgbaImage(int width, int height)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    public byte[] Pixels { get; } = new byte[width * height * 4];

    public uint Rgb(int x, int y)
    {
        // Only the array's own bounds are checked, so x equal to Width lands on the next row.
        int i = (y * Width + x) * 4;
        return (uint)(Pixels[i] << 16 | Pixels[i + 1] << 8 | Pixels[i + 2]);
    }

    public byte Alpha(int x, int y) => Pixels[(y * Width + x) * 4 + 3];

    public void Set(int x, int y, uint rgb, byte alpha = 255)
    {
        int i = (y * Width + x) * 4;
        Pixels[i] = (byte)(rgb >> 16);
        Pixels[i + 1] = (byte)(rgb >> 8);
        Pixels[i + 2] = (byte)rgb;
        Pixels[i + 3] = alpha;
    }

    public void SetF(int x, int y, float r, float g, float b, float a = 1f)
    {
        int i = (y * Width + x) * 4;
        Pixels[i] = ToByte(r);
        Pixels[i + 1] = ToByte(g);
        Pixels[i + 2] = ToByte(b);
        Pixels[i + 3] = ToByte(a);
    }

    /// <summary>
    /// Clamps after rounding: 0.5 becomes 128, while 1.2 scales to 306 and is stored as 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
