namespace Divuvo.Host;

/// <summary>What a feature that keeps its own world positions remembers of the world origin, to learn the shift
/// since its last look.</summary>
public struct DivuvoWorldOriginFollower
{
    public DivuvoWorldOriginFollower(ulong session, double origin)
    {
        Session = session;
        Origin = origin;
        Known = true;
    }

    public ulong Session;
    public double Origin;
    public bool Known;

    /// <summary>The shift to add to kept x positions (stored origin minus live origin; 0 for an unknown or other
    /// session), after which the follower holds the live session and origin.</summary>
    public float TakeShift(ulong liveSession, double liveOrigin)
    {
        float shift = Known && Session == liveSession ? (float)(Origin - liveOrigin) : 0f;
        this = new DivuvoWorldOriginFollower(liveSession, liveOrigin);
        return shift;
    }
}
