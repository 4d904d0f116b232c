namespace Divuvo.Tutorial;

/// <summary>What passes the hammer beat: a deep breach under the bow line, or the bow cut clean off.</summary>
public enum DivuvoTutorialHammerPass
{
    DeepBreach = 0,
    BowSevered = 1,
}
