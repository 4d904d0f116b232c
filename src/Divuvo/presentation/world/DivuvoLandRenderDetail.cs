namespace Divuvo.Presentation;

/// <summary>How much detail the sea floor is drawn with.</summary>
public enum DivuvoLandRenderDetail
{
    Basic = 0,
    Detailed = 1,
}
