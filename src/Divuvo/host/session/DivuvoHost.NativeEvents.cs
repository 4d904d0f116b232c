namespace Divuvo.Host;

// The once-a-frame drain of the outcome and tool-result streams. The library keeps every record until the game
// acknowledges it and stops acting on tools once its retained range is full, so every road that presents a new
// snapshot drains here, and each drain acknowledges what it took.
public sealed partial class DivuvoHost
{
    private readonly DivuvoNativeEventRelay _nativeEventRelay = new();

    /// <summary>What the drains delivered for the current session.</summary>
    internal DivuvoNativeEventRelay NativeEvents => _nativeEventRelay;

    private void DrainNativeEvents()
    {
        IDivuvoHostSession session = _session
            ?? throw new InvalidOperationException("API15 native event consumer is unavailable");
        if (_nativeEventRelay.SessionId != session.SessionId)
        {
            _nativeEventRelay.ResetForSession(session.SessionId);
        }

        _nativeEventRelay.BeginDrain();
        session.DrainNativeEvents(_nativeEventRelay);
    }
}
