namespace Divuvo.Presentation;

/// <summary>
/// A rendered frame's hold on the published pose it showed: while the lease is held the store never writes that
/// pair's slot again, so a press read later still finds where every point was drawn. Disposing it lets the slot go.
/// </summary>
public readonly struct DivuvoPublishedPoseFrameLease : IDisposable
{
    private readonly DivuvoPublishedPoseStore? _owner;
    private readonly int _entry;
    private readonly ulong _id;
    private readonly DivuvoPublishedPoseFrame _frame;

    internal DivuvoPublishedPoseFrameLease(DivuvoPublishedPoseStore owner, int entry, ulong id, in DivuvoPublishedPoseFrame frame)
    {
        _owner = owner;
        _entry = entry;
        _id = id;
        _frame = frame;
    }

    /// <summary>Held, and its frame still names the pair in its slot.</summary>
    public bool IsValid => _owner is not null && _owner.HoldsLease(_entry, _id) && _frame.IsValid;

    /// <summary>The leased frame; a released or expired lease has none.</summary>
    public DivuvoPublishedPoseFrame Frame => IsValid ? _frame : throw new InvalidOperationException("Published frame lease has been released");

    public void Dispose() => _owner?.ReleaseLease(_entry, _id);
}
