namespace Divuvo.Presentation;

/// <summary>The sea behind the ships, opaque, and the sea in front of them, see-through.</summary>
public enum DivuvoOceanPass
{
    BackgroundOpaque = 0,
    ForegroundTransparent = 1,
}
