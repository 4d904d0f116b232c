namespace Divuvo.World;

/// <summary>The sea the player kept as the world's own with the environment panel's custom key. Its numbers may be a
/// preset's (it is the sea that was in force), so the panel could not tell it from that preset by them: it reads
/// custom while this mark holds for the session, until a preset or a sea key replaces it.</summary>
public sealed class DivuvoCustomSeaMark
{
    private ulong _session;

    /// <summary>The custom sea holds in this session.</summary>
    public bool HeldIn(ulong session) => session != 0 && _session == session;

    public void Keep(ulong session) => _session = session;

    public void LetGo() => _session = 0;
}
