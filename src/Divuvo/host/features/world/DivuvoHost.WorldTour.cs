using System.Globalization;
using Divuvo.Engine.Logging;
using Divuvo.World;

namespace Divuvo.Host;

// The world tour of the launch option: the tour world is shown twice, each time for 96 ticks with its drain open, then
// the world of the launch option is loaded. A focus loss while the tour runs is held back until it is over, so an
// unattended run never stops under the pause card halfway.
public sealed partial class DivuvoHost
{
    /// <summary>Ticks each stage of the tour shows its world.</summary>
    public const ulong WorldTourTicks = 96;

    private ulong _worldTourSession, _worldTourUntilTick;
    private bool _worldTourFocusWasLost;

    /// <summary>A tour is under way (stages 1 and 2 show the tour world, 3 waits for the world after it).</summary>
    internal bool WorldTourRunning => _worldTourStage != 0;

    /// <summary>Once a frame during a tour: the first frame of a session starts its stage, the stage's last tick
    /// loads the next session (the tour world again, then the world after the tour).</summary>
    internal void UpdateWorldTour()
    {
        if (_worldTourStage == 3 || _session is not { } session || _state != AppState.Running || _restartRequested)
        {
            return;
        }
        if (_applicationFocusLost)
        {
            _applicationFocusLost = false;
            _worldTourFocusWasLost = true;
            SignalRuntimeBackgroundState();
            ApplySuspendedState();
        }
        ulong tick = WorldNow;
        if (_worldTourSession != session.SessionId)
        {
            _worldTourSession = session.SessionId;
            _worldTourUntilTick = tick + WorldTourTicks;
            SetWorldDrainOpen(true);
            return;
        }
        if (tick < _worldTourUntilTick)
        {
            return;
        }
        Log.Info("DIVUVO_MVP_WORLD_TOUR session=" + _worldTourStage.ToString(CultureInfo.InvariantCulture) + " world=" + _world.Id
            + " drain_held=" + (WorldDrainHeld ? "1" : "0") + " tick=" + tick.ToString(CultureInfo.InvariantCulture));
        if (_worldTourStage == 2)
        {
            _requestedWorld = _worldAfterTour;
        }
        _worldTourStage++;
        // The restart drops the gestures and queues the ship load of the next session, as a world change does.
        RequestRestart("world");
        RefreshControls();
    }

    /// <summary>The session after the tour has begun: the tour is over and a focus loss held back is let through.</summary>
    private void EndWorldTour()
    {
        _worldTourStage = 0;
        if (_worldTourFocusWasLost)
        {
            _worldTourFocusWasLost = false;
            _applicationFocusLost = true;
            SignalRuntimeBackgroundState();
            ApplySuspendedState();
        }
        Log.Info("DIVUVO_MVP_WORLD_TOUR_DONE world=" + (_requestedWorld ?? DivuvoWorlds.Sea).Id);
    }
}
