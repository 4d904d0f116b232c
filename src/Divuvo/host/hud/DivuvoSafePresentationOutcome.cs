namespace Divuvo.Host;

/// <summary>How the presentation settings' last apply went.</summary>
public enum DivuvoSafePresentationOutcome
{
    None = 0,
    Applied = 1,
    Refused = 2,
    Staged = 3,
}
