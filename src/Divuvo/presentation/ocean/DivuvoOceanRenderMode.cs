namespace Divuvo.Presentation;

/// <summary>How the sea is drawn; this game draws it flat.</summary>
public enum DivuvoOceanRenderMode
{
    Texture = 0,
    Depth = 1,
    Flat = 2,
}
