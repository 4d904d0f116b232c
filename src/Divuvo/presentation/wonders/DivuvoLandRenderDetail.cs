namespace Divuvo.Presentation.Wonders;

/// <summary>How the sea floor is drawn: its picture alone, or mottled by the shared detail noise.</summary>
public enum DivuvoLandRenderDetail
{
    Basic = 0,
    Detailed = 1,
}
