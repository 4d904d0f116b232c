namespace Divuvo.Tutorial;

/// <summary>How the episode ended.</summary>
public enum DivuvoTutorialEndReason
{
    Completed = 0,
    Skipped = 1,
    Abandoned = 2,
}
