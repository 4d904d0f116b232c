namespace Divuvo.Host;

// The fish's line of the frame report window: how many fish, shoals and sites there are and what their simulation,
// drawing and gathering cost per frame of the window.
public sealed partial class DivuvoHost
{
    /// <summary>The fish line of a closing report window, then a new fish window (the upload size stays).</summary>
    private void RecordOwnFishDiagnostics()
    {
        if (_session is { } session)
        {
            _features.OwnFish.RecordDiagnostics(session.SessionId, session.SnapshotInfo.Stamp.CompletedTick);
        }
    }
}
