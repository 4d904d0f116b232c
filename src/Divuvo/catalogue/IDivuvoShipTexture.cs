namespace Divuvo.Catalogue;

/// <summary>A loaded picture as the catalogue sees it: its size in texels, and a way to hand it back.</summary>
public interface IDivuvoShipTexture
{
    int Width { get; }
    int Height { get; }
    void Release();
}
