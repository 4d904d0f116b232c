using Divuvo.Features;
using System.Globalization;
using Divuvo.Engine.Logging;

namespace Divuvo.World;

/// <summary>
/// The world tour of the launch option: the tour world is shown twice, each time for 96 ticks with its drain open, then
/// the world of the launch option is loaded. A focus loss while the tour runs is held back until it is over, so an
/// unattended run never stops under the pause card halfway.
/// </summary>
internal sealed class DivuvoWorldTourFeature : IDivuvoFeature
{
    /// <summary>The tour steps only while it runs.</summary>
    void IDivuvoFeature.Frame(in DivuvoFeatureFrame frame)
    {
        if (Running)
        {
            Update();
        }
    }

    /// <summary>Ticks each stage of the tour shows its world.</summary>
    public const ulong Ticks = 96;

    private readonly IDivuvoWorldHost _host;
    private readonly DivuvoDrainFeature _drain;
    private readonly Func<bool> _holdFocusLoss;
    private readonly Action _letFocusLossThrough;
    private readonly Func<bool> _restartRequested;
    private readonly Action<DivuvoWorldDefinition?> _requestWorld;
    private readonly Func<DivuvoWorldDefinition?> _requestedWorld;
    private readonly Action _restart;
    private DivuvoWorldDefinition? _afterTour;
    private int _stage;
    private ulong _session, _untilTick;
    private bool _focusWasLost;

    /// <param name="holdFocusLoss">Takes back a focus loss that came (the host is no longer suspended by it); true when there was one.</param>
    /// <param name="letFocusLossThrough">Gives a held focus loss back to the host.</param>
    /// <param name="restartRequested">A restart is already asked for this frame.</param>
    /// <param name="requestWorld">Sets the world the next session loads.</param>
    /// <param name="requestedWorld">The world the next session loads, null for the sea.</param>
    /// <param name="restart">Restarts into the next session (dropping the gestures, as a world change does).</param>
    public DivuvoWorldTourFeature(IDivuvoWorldHost host, DivuvoDrainFeature drain, Func<bool> holdFocusLoss, Action letFocusLossThrough,
        Func<bool> restartRequested, Action<DivuvoWorldDefinition?> requestWorld, Func<DivuvoWorldDefinition?> requestedWorld, Action restart)
    {
        _host = host;
        _drain = drain;
        _holdFocusLoss = holdFocusLoss;
        _letFocusLossThrough = letFocusLossThrough;
        _restartRequested = restartRequested;
        _requestWorld = requestWorld;
        _requestedWorld = requestedWorld;
        _restart = restart;
    }

    /// <summary>A tour is under way (stages 1 and 2 show the tour world, 3 waits for the world after it).</summary>
    public bool Running => _stage != 0;

    /// <summary>The tour's stage: 0 none, 1 and 2 the tour world, 3 the world after it.</summary>
    internal int Stage => _stage;

    /// <summary>The world loaded once the tour is over.</summary>
    internal DivuvoWorldDefinition? AfterTour => _afterTour;

    /// <summary>The launch option asked for a tour before <paramref name="after"/>.</summary>
    public void Begin(DivuvoWorldDefinition after)
    {
        _afterTour = after;
        _stage = 1;
    }

    /// <summary>Once a frame during a tour: the first frame of a session starts its stage, the stage's last tick
    /// loads the next session (the tour world again, then the world after the tour).</summary>
    public void Update()
    {
        if (_stage == 3 || _host.SessionId is not { } id || !_host.Running || _restartRequested())
        {
            return;
        }
        if (_holdFocusLoss())
        {
            _focusWasLost = true;
        }
        ulong tick = _host.Now;
        // Kept in the frame: a stage starts on the first frame its session runs and is not restarting, which the
        // session's start alone does not know; the drain's start of the session comes after this (see the drain).
        if (_session != id)
        {
            _session = id;
            _untilTick = tick + Ticks;
            _drain.SetOpen(true);
            return;
        }
        if (tick < _untilTick)
        {
            return;
        }
        Log.Info("DIVUVO_MVP_WORLD_TOUR session=" + _stage.ToString(CultureInfo.InvariantCulture) + " world=" + _host.World.Id
            + " drain_held=" + (_drain.Held ? "1" : "0") + " tick=" + tick.ToString(CultureInfo.InvariantCulture));
        if (_stage == 2)
        {
            _requestWorld(_afterTour);
        }
        _stage++;
        _restart();
    }

    /// <summary>At a new session: a finished tour ends and a focus loss held back is let through.</summary>
    public void EndIfOver()
    {
        if (_stage != 3)
        {
            return;
        }
        _stage = 0;
        if (_focusWasLost)
        {
            _focusWasLost = false;
            _letFocusLossThrough();
        }
        Log.Info("DIVUVO_MVP_WORLD_TOUR_DONE world=" + (_requestedWorld() ?? DivuvoWorlds.Sea).Id);
    }
}
