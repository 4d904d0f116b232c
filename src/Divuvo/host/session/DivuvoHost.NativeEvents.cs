using Divuvo.Features;

namespace Divuvo.Host;

// The once-a-frame drain of the outcome and tool-result streams. The library keeps every record until the game
// acknowledges it and stops acting on tools once its retained range is full, so every road that presents a new
// snapshot drains here, and each drain acknowledges what it took.
public sealed partial class DivuvoHost
{
    private readonly DivuvoNativeEventRelay _nativeEventRelay = new();
    private readonly Presentation.Effects.DivuvoOutcomePresentation _outcomePresentation = new();

    /// <summary>What the outcome stream shows: pulses, rings, smash sparks, gadget counts, sound intents.</summary>
    internal Presentation.Effects.DivuvoOutcomePresentation OutcomePresentation => _outcomePresentation;

    /// <summary>What the drains delivered for the current session.</summary>
    internal DivuvoNativeEventRelay NativeEvents => _nativeEventRelay;

    /// <summary>The session is gone: its pulses, rings and sounds go with it, and every late record of it is refused.</summary>
    private void ForgetSessionOutcomes()
    {
        if (_nativeEventRelay.Forward is not null)
        {
            _outcomePresentation.Reset(0);
        }
    }

    private void DrainNativeEvents()
    {
        IDivuvoHostSession session = _session
            ?? throw new InvalidOperationException("API15 native event consumer is unavailable");
        if (_nativeEventRelay.Forward is null)
        {
            _nativeEventRelay.Forward = _outcomePresentation;
            _outcomePresentation.Reset(_nativeEventRelay.SessionId);
            _outcomePresentation.GadgetObserver ??= AnalyticsOnGadgetOutcome;
        }

        if (_nativeEventRelay.SessionId != session.SessionId)
        {
            _nativeEventRelay.ResetForSession(session.SessionId);
        }

        _nativeEventRelay.BeginDrain();
        session.DrainNativeEvents(_nativeEventRelay);
        _outcomePresentation.ReconcileSecondaryShipPresence(session.ShipPort?.HasActiveSecondaryShip == true);
    }
}
