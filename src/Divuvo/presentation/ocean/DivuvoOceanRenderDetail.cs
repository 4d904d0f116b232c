namespace Divuvo.Presentation;

/// <summary>The sea in one strip, or a crest strip over a body strip.</summary>
public enum DivuvoOceanRenderDetail
{
    Basic = 0,
    Detailed = 1,
}
