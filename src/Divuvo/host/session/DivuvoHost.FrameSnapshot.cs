using Divuvo.Features;

namespace Divuvo.Host;

// The frame's snapshot as features read it: taken once a frame right after the coherent read (the owned runtime's
// adoption of a publication on its road), and handed to every feature through the feature frame.
public sealed partial class DivuvoHost
{
    private IDivuvoSnapshotView? _frameSnapshot;

    /// <summary>The snapshot of the current session's last coherent read, or null before the session has one.</summary>
    internal IDivuvoSnapshotView? FrameSnapshot =>
        _frameSnapshot is { } view && _session is { } session && view.SessionId == session.SessionId ? view : null;

    /// <summary>Right after the coherent read of the frame.</summary>
    private void AdoptFrameSnapshot() => _frameSnapshot = _ports.Snapshot;
}
