using Divuvo.Features;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// The host's copy of the session's environment, taken after every snapshot read, and the manual time of day that
// waits to be sent while the library cannot take it (paused, an event under way).
public sealed partial class DivuvoHost
{
    private bool _daylightCycleEnabled;
    private bool _manualSkyEnabled;
    private float _manualSkyTimeOfDay = 1f;
    private bool _manualEnvironmentTimeQueued;
    private float _queuedManualEnvironmentTime;

    internal float ManualSkyTimeOfDay => _manualSkyTimeOfDay;

    internal bool DaylightCycleEnabled => _daylightCycleEnabled;

    internal bool ManualEnvironmentTimeQueued => _manualEnvironmentTimeQueued;

    /// <summary>Sets the sky's time of day by hand (0 midnight, 0.5 noon, 1 the next midnight); it stops the daylight
    /// cycle. Refused while the game is not playing, a scenario holds the weather or a world event is under way or
    /// about to start. A time the library refuses now stays queued and goes with the next snapshot.</summary>
    internal void SetManualSkyTimeOfDay(float timeOfDay)
    {
        if (_state != AppState.Running || _session is null || _suspended || ScenarioActive || IsEnvironmentEventBusy())
        {
            return;
        }

        float t = float.IsFinite(timeOfDay) ? Math.Clamp(timeOfDay, 0f, 1f) : 1f;
        _manualSkyEnabled = true;
        _manualEnvironmentTimeQueued = true;
        // Every time asked for counts, so an answer to an older one leaves the newest queued.
        _runtimeSkyDesiredVersion++;
        _manualSkyTimeOfDay = t;
        _queuedManualEnvironmentTime = t;
        try
        {
            TryFlushManualEnvironmentTime();
        }
        catch (Exception exception)
        {
            _manualEnvironmentTimeQueued = false;
            EnterError(exception);
        }
    }

    private void SynchronizeManagedEnvironmentState()
    {
        IDivuvoHostSession? session = _session;
        if (session is null)
        {
            return;
        }

        EnvironmentState environment = session.EnvironmentState;
        _daylightCycleEnabled = (environment.ActiveFlags & (uint)EnvironmentFlags.DaylightCycle) != 0;
        _manualSkyEnabled = !_daylightCycleEnabled;
        if (!_manualEnvironmentTimeQueued && float.IsFinite(environment.TimeOfDay))
        {
            _manualSkyTimeOfDay = Math.Clamp(environment.TimeOfDay, 0f, 1f);
        }

        TryFlushManualEnvironmentTime();
        RetryRuntimeEnvironmentAgainstNewerRevision();
    }

    private bool TryFlushManualEnvironmentTime()
    {
        if (!_manualEnvironmentTimeQueued || _state != AppState.Running || _suspended || ScenarioActive
            || _session is not DivuvoPelwickHostSession live || live.HasAsyncWork || live.EnvironmentState.PendingPreset != 0)
        {
            return false;
        }

        if (live.RuntimeTransportEnabled)
        {
            // Staged; the flag clears when the runtime answered the newest time.
            StageRuntimeManualSky(live.Library);
            return false;
        }

        if (!live.Library.TrySetManualEnvironmentTime(_queuedManualEnvironmentTime))
        {
            return false;
        }

        _manualEnvironmentTimeQueued = false;
        return true;
    }
}
