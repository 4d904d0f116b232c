namespace Divuvo.Presentation;

/// <summary>One strip of the sea: the whole sea in one (basic), or the crest above the body (detailed).</summary>
public enum DivuvoOceanSection
{
    Basic = 0,
    DetailedUpper = 1,
    DetailedLower = 2,
}
