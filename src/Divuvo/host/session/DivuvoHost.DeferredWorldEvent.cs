using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Hud.Panels;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

public sealed partial class DivuvoHost
{
    /// <summary>How long a refused world event stays marked unavailable on the HUD.</summary>
    public const double UnavailableWorldEventSeconds = 2.0;

    internal DivuvoHudEnvironmentEvent _deferredReferenceWorldEvent;
    internal ulong _deferredReferenceWorldEventSessionId;

    /// <summary>On the owned runtime, the tick after which the library took a card it accepted; the card stays
    /// "starting" until a snapshot from a later tick shows it, so the line never blanks between the receipt and
    /// the run.</summary>
    internal ulong _deferredReferenceWorldEventAnsweredTick;
    internal DivuvoHudEnvironmentEvent _unavailableReferenceWorldEvent;
    internal double _unavailableReferenceWorldEventUntil;
    internal ulong _nextStormRequestId = 1;

    /// <summary>The world event the HUD last could not start, while it is still shown as unavailable.</summary>
    internal DivuvoHudEnvironmentEvent UnavailableReferenceWorldEvent =>
        _unavailableReferenceWorldEvent != DivuvoHudEnvironmentEvent.None && RealTime < _unavailableReferenceWorldEventUntil
            ? _unavailableReferenceWorldEvent
            : DivuvoHudEnvironmentEvent.None;

    /// <summary>The main HUD asks for a world event; it runs on a later frame, in the session it was asked in.</summary>
    public void DeferReferenceWorldEvent(DivuvoHudEnvironmentEvent worldEvent)
    {
        _deferredReferenceWorldEvent = worldEvent;
        _deferredReferenceWorldEventFrame = FrameCount;
        _deferredReferenceWorldEventSessionId = _session?.SessionId ?? 0;
    }

    /// <summary>A new session starts with no world event owed to the old one.</summary>
    private void ForgetDeferredReferenceWorldEvent()
    {
        _runtimeReferenceEventEpoch++;
        _deferredReferenceWorldEvent = DivuvoHudEnvironmentEvent.None;
        _deferredReferenceWorldEventFrame = -1;
        _deferredReferenceWorldEventSessionId = 0;
        _deferredReferenceWorldEventAnsweredTick = 0;
        _unavailableReferenceWorldEvent = DivuvoHudEnvironmentEvent.None;
    }

    private void ForgetDeferredReferenceWorldEventOnly()
    {
        _deferredReferenceWorldEvent = DivuvoHudEnvironmentEvent.None;
        _deferredReferenceWorldEventFrame = -1;
        _deferredReferenceWorldEventSessionId = 0;
        _deferredReferenceWorldEventAnsweredTick = 0;
    }

    internal void UpdateDeferredReferenceWorldEvent()
    {
        DivuvoHudEnvironmentEvent worldEvent = _deferredReferenceWorldEvent;
        if (worldEvent == DivuvoHudEnvironmentEvent.None)
        {
            return;
        }

        IDivuvoHostSession? session = _session;
        if (_restartRequested || !_acceptInput || _state != AppState.Running || session is null
            || session.SessionId != _deferredReferenceWorldEventSessionId || _suspended || _managedEmptyWorld)
        {
            // The world it was asked for is gone or held: the request is dropped, not kept for later.
            ForgetDeferredReferenceWorldEvent();
            return;
        }

        if (_deferredReferenceWorldEventAnsweredTick != 0)
        {
            // Accepted by the runtime between two ticks: held as starting until the world we show comes from a tick
            // run after it.
            if (session.SnapshotInfo.Stamp.CompletedTick > _deferredReferenceWorldEventAnsweredTick)
            {
                ForgetDeferredReferenceWorldEventOnly();
            }

            return;
        }

        if (FrameCount <= _deferredReferenceWorldEventFrame || session.HasAsyncWork)
        {
            // Not before the next frame, not while a batch runs.
            return;
        }

        if (session.RuntimeTransportEnabled)
        {
            // The owned runtime: staged once, and the card stays deferred until its receipt came back.
            if (RuntimeWorldKeyQueued(RuntimeWorldIntent.ReferenceCard))
            {
                return;
            }

            bool staged = !EnvironmentBusy(session.EnvironmentState) && StageRuntimeReferenceWorldEvent(worldEvent);
            if (!staged)
            {
                ForgetDeferredReferenceWorldEventOnly();
                _unavailableReferenceWorldEvent = worldEvent;
                _unavailableReferenceWorldEventUntil = RealTime + UnavailableWorldEventSeconds;
            }

            Log.Info("DIVUVO_REFERENCE_WORLD_EVENT_SUBMITTED event=" + worldEvent + " accepted=" + (staged ? "True" : "False") + " path=runtime");
            return;
        }

        _deferredReferenceWorldEvent = DivuvoHudEnvironmentEvent.None;
        _deferredReferenceWorldEventFrame = -1;
        bool accepted = !EnvironmentBusy(session.EnvironmentState) && TriggerReferenceWorldEvent(worldEvent);
        if (!accepted)
        {
            _unavailableReferenceWorldEvent = worldEvent;
            _unavailableReferenceWorldEventUntil = RealTime + UnavailableWorldEventSeconds;
        }

        Log.Info("DIVUVO_REFERENCE_WORLD_EVENT_SUBMITTED event=" + worldEvent + " accepted=" + (accepted ? "True" : "False"));
        AnalyticsOnWorldEvent(worldEvent, accepted);
    }

    /// <summary>A world event is under way or an environment change is still waiting to take effect.</summary>
    private static bool EnvironmentBusy(in EnvironmentState environment) =>
        environment.StormActive != 0 || environment.RogueWaveActive != 0 || environment.TsunamiActive != 0
        || environment.PendingEventType != 0 || environment.PendingPreset != 0 || environment.PendingFlags != 0;

    /// <summary>Starts a world event directly; false when the library declines it or the event is not one it starts. The
    /// card's tsunami is the one placed off a side of the player's ship.</summary>
    internal bool TriggerReferenceWorldEvent(DivuvoHudEnvironmentEvent worldEvent) => worldEvent switch
    {
        DivuvoHudEnvironmentEvent.Storm => StartStorm(),
        DivuvoHudEnvironmentEvent.RogueWave => TriggerRogueWave(),
        DivuvoHudEnvironmentEvent.Tsunami => TriggerPlacedTsunami(),
        _ => false,
    };
}
