namespace Divuvo.Catalogue;

/// <summary>A picture file held as its encoded bytes; enough for the catalogue's size checks until
/// the engine's texture loader takes over.</summary>
public sealed class DivuvoPngFileTexture(byte[] png, int width, int height) : IDivuvoShipTexture
{
    public byte[] Png { get; } = png;
    public int Width { get; } = width;
    public int Height { get; } = height;
    public bool Released { get; private set; }
    public void Release() => Released = true;
}
