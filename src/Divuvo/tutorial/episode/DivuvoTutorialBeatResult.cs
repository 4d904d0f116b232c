namespace Divuvo.Tutorial;

/// <summary>How a beat closed.</summary>
public enum DivuvoTutorialBeatResult
{
    Done = 0,
    AutoPassed = 1,
    Timeout = 2,
    Trimmed = 3,
    Skipped = 4,
    Abandoned = 5,
}
