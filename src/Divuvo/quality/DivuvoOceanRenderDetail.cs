namespace Divuvo.Quality;

/// <summary>How much of the ocean (or the sea floor) a profile draws.</summary>
public enum DivuvoRenderDetail
{
    Basic = 0,
    Detailed = 1,
}
