namespace Divuvo.World;

/// <summary>Something that holds for one session only: kept for a session, let go, and never true for another
/// session. The environment panel's custom sea and the living ocean's hold on wind and swell are such marks.</summary>
public sealed class DivuvoSessionMark
{
    private ulong _session;

    /// <summary>The mark holds in this session.</summary>
    public bool HeldIn(ulong session) => session != 0 && _session == session;

    public void Keep(ulong session) => _session = session;

    public void LetGo() => _session = 0;
}
