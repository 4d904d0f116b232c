using Divuvo.Native;
using Divuvo.Tools;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tools.WorldTool;

public sealed partial class DivuvoWorldToolInput
{
    // A released native gesture keeps settling for a tick or more; a new press of the same tool waits for it.
    private bool _floodTerminalPending;
    private bool _waveDriverTerminalPending;
    private bool _terrainTerminalPending;
    private bool _scrubTerminalPending;
    private bool _repairTerminalPending;
    private bool _moveTerminalPending;
    private bool _dragAllTerminalPending;
    private bool _dragHeldTerminalPending;
    private ToolId _genericTerminalPendingToolId;
    private uint _genericTerminalTicksRemaining;

    private bool _dragHeldPrepared;
    private bool _dragHeldTerminalCompletesSetup;
    private ulong _dragHeldSetupGestureId;
    private ulong _dragHeldTerminalGestureId;
    private ToolModifiers _dragHeldTerminalModifiers;

    /// <summary>Drag-held circles let go of by a Cancel sent from here (the direct road).</summary>
    public int DragHeldGripsLetGo { get; private set; }

    /// <summary>A world-tool gesture is in progress.</summary>
    public bool HasActiveWorldGesture => _pendingWorldTool.IsActive;

    /// <summary>The drag-held grip was set up and now holds the ship.</summary>
    public bool DragHeldPrepared => _dragHeldPrepared;

    /// <summary>The drag-held tool's release still waits for the world's answer.</summary>
    public bool DragHeldTerminalPending => _dragHeldTerminalPending;

    public void SetTerminalPending(ToolId tool, bool pending)
    {
        switch (tool)
        {
            case ToolId.WaterJet: _floodTerminalPending = pending; return;
            case ToolId.WaveDriver: _waveDriverTerminalPending = pending; return;
            case ToolId.Landform: _terrainTerminalPending = pending; return;
            case ToolId.Scrub: _scrubTerminalPending = pending; return;
            case ToolId.Restorer: _repairTerminalPending = pending; return;
            case ToolId.Move: _moveTerminalPending = pending; return;
            case ToolId.DragAll: _dragAllTerminalPending = pending; return;
            case ToolId.DragHeld: _dragHeldTerminalPending = pending; return;
        }

        if (pending)
        {
            _genericTerminalPendingToolId = tool;
            // The blower's gust keeps blowing for about two seconds after release.
            _genericTerminalTicksRemaining = tool == ToolId.Blower ? 129u : 1u;
        }
        else if (_genericTerminalPendingToolId == tool)
        {
            _genericTerminalPendingToolId = ToolId.None;
            _genericTerminalTicksRemaining = 0;
        }
    }

    /// <summary>A drag-held set-up press the game made itself (the helicopter's claw) was let go of: the state waits
    /// for the world to lay its circle, as after a finger's release.</summary>
    public void ObserveDragHeldSetupReleased(ulong gestureId) => RecordTerminal(ToolId.DragHeld, ToolPhase.End, gestureId, ToolModifiers.None);

    /// <summary>Whether a new press of this tool must wait for its last gesture to settle. Under the owned runtime the
    /// runtime's answer settles it: the tool waits while an ending of its is staged and unanswered.</summary>
    public bool IsTerminalPending(ToolId tool) => _port.RuntimeTransportEnabled ? _port.RuntimeTerminalPending(tool) : tool switch
    {
        ToolId.WaterJet => _floodTerminalPending,
        ToolId.WaveDriver => _waveDriverTerminalPending,
        ToolId.Landform => _terrainTerminalPending,
        ToolId.Scrub => _scrubTerminalPending,
        ToolId.Restorer => _repairTerminalPending,
        ToolId.Move => _moveTerminalPending,
        ToolId.DragAll => _dragAllTerminalPending,
        ToolId.DragHeld => _dragHeldTerminalPending,
        _ => tool != ToolId.None && _genericTerminalPendingToolId == tool && _genericTerminalTicksRemaining != 0,
    };

    private void RecordTerminal(ToolId tool, ToolPhase phase, ulong gestureId, ToolModifiers modifiers)
    {
        bool active = _pendingWorldTool.IsActive && _pendingWorldTool.GestureId == gestureId;
        bool continuous = active && _pendingWorldTool.Definition.UsesContinuousNativeLifecycle;
        if (phase == ToolPhase.End && tool is ToolId.Move or ToolId.DragAll)
        {
            if (active && _pendingWorldTool.HasPositiveTick)
            {
                SetTerminalPending(tool, true);
            }

            return;
        }

        if (phase == ToolPhase.End && tool == ToolId.DragHeld)
        {
            _dragHeldTerminalGestureId = gestureId;
            _dragHeldTerminalPending = true;
            _dragHeldTerminalCompletesSetup = !_dragHeldPrepared;
            _dragHeldTerminalModifiers = modifiers;
            if (!_dragHeldPrepared)
            {
                _dragHeldSetupGestureId = gestureId;
            }

            return;
        }

        if (phase is ToolPhase.End or ToolPhase.Cancel && tool is ToolId.WaterJet or ToolId.WaveDriver or ToolId.Restorer)
        {
            SetTerminalPending(tool, true);
            return;
        }

        if (phase == ToolPhase.End && tool == ToolId.Scrub)
        {
            if (active && _pendingWorldTool.HasPendingEventSegment)
            {
                SetTerminalPending(tool, true);
            }

            return;
        }

        if (phase == ToolPhase.End && tool == ToolId.Landform)
        {
            if (active && _pendingWorldTool.HasPositiveTick && (modifiers & ToolModifiers.Alternate) != 0)
            {
                SetTerminalPending(tool, true);
            }

            return;
        }

        if (phase == ToolPhase.End && continuous && DivuvoToolFamilies.UsesGenericTerminalGate(tool))
        {
            SetTerminalPending(tool, true);
        }
    }

    /// <summary>After native ticks completed: pending terminals settle and the active gesture learns that the
    /// library has stepped since its Begin.</summary>
    public void ObserveCompletedNativeTicks(uint ticks)
    {
        if (ticks == 0)
        {
            return;
        }

        // Under the owned runtime the answers to the endings settle them (ObserveRuntimeGestureClosed), not the ticks.
        if (!_port.RuntimeTransportEnabled)
        {
            SettleTerminalsAfterTicks(ticks);
        }

        if (_pendingWorldTool.IsActive)
        {
            ToolId tool = _pendingWorldTool.Definition.NativeToolId;
            if (tool is ToolId.Move or ToolId.DragAll or ToolId.DragHeld or ToolId.Landform)
            {
                _pendingWorldTool.HasPositiveTick = true;
            }
            else if (tool is ToolId.Saw or ToolId.Scrub or ToolId.Smash)
            {
                _pendingWorldTool.HasPendingEventSegment = false;
            }
        }
    }

    private void SettleTerminalsAfterTicks(uint ticks)
    {
        if (_dragHeldTerminalPending)
        {
            bool completesSetup = _dragHeldTerminalCompletesSetup;
            _dragHeldTerminalPending = false;
            _dragHeldTerminalCompletesSetup = false;
            _dragHeldTerminalGestureId = 0;
            _dragHeldTerminalModifiers = ToolModifiers.None;
            if (completesSetup)
            {
                _dragHeldPrepared = true;
            }
            else
            {
                ClearDragHeldManagedState();
            }
        }

        ClearOneTickTerminals();
        if (_genericTerminalTicksRemaining != 0)
        {
            _genericTerminalTicksRemaining = ticks >= _genericTerminalTicksRemaining ? 0 : _genericTerminalTicksRemaining - ticks;
            if (_genericTerminalTicksRemaining == 0)
            {
                _genericTerminalPendingToolId = ToolId.None;
            }
        }
    }

    /// <summary>Lets go of a drag-held circle that is set up or whose last gesture is still settling, so a tool
    /// change or a cancel of all input never leaves it on the ship; a grip the helicopter's claw owns is the claw's to let
    /// go. On the direct road its gesture gets a Cancel
    /// (a refusal is the error state); under the owned runtime the host sends that Cancel once nothing holds it back.</summary>
    public void CancelPreparedOrTerminalDragHeld()
    {
        if (_host.ReleaseClawGrip())
        {
            return;
        }

        ulong gesture = _dragHeldTerminalPending ? _dragHeldTerminalGestureId : _dragHeldPrepared ? _dragHeldSetupGestureId : 0;
        if (gesture == 0)
        {
            if (_dragHeldTerminalPending || _dragHeldPrepared)
            {
                ClearDragHeldManagedState();
            }

            return;
        }

        ToolModifiers modifiers = _dragHeldTerminalPending ? _dragHeldTerminalModifiers : ToolModifiers.None;
        if (_port.SessionId == 0 || !_host.AcceptsWorldInput || _host.LetGoOfRuntimeGrip(gesture, modifiers))
        {
            ClearDragHeldManagedState();
            return;
        }

        var cancel = ToolCommands.Closing(ToolId.DragHeld, ToolPhase.Cancel, gesture, _selectedNativeShipId, (uint)modifiers);
        if (_port.SubmitToolCommand(ref cancel) != Result.Ok)
        {
            _host.EnterError(new InvalidOperationException("Prepared Drag Held selection could not retire on Cancel"));
            return;
        }

        DragHeldGripsLetGo++;
        ClearDragHeldManagedState();
    }

    /// <summary>The terminals that one completed tick settles.</summary>
    private void ClearOneTickTerminals()
    {
        _floodTerminalPending = _waveDriverTerminalPending = _terrainTerminalPending = _scrubTerminalPending = false;
        _repairTerminalPending = _moveTerminalPending = _dragAllTerminalPending = false;
    }

    /// <summary>The world failed or was let go: nothing is owed to its tools any more. Every terminal the game waited
    /// on is forgotten, the drag-held grip and its circle and the terrain guide go, and the adapter's view starts
    /// again.</summary>
    public void ForgetWorldTerminals()
    {
        ClearDragHeldManagedState();
        ClearOneTickTerminals();
        _genericTerminalPendingToolId = ToolId.None;
        _genericTerminalTicksRemaining = 0;
        _toolGuidePresentation?.HideTerrain();
        _logicalAdapterView.Reset();
    }

    /// <summary>Forgets the drag-held tool's grip and terminal state (also after a world rebase retired it).</summary>
    public void ClearDragHeldManagedState()
    {
        _dragHeldTerminalPending = false;
        _dragHeldTerminalCompletesSetup = false;
        _dragHeldPrepared = false;
        _dragHeldSetupGestureId = 0;
        _dragHeldTerminalGestureId = 0;
        _dragHeldTerminalModifiers = ToolModifiers.None;
        _toolGuidePresentation?.HideDragHeldCircle();
    }
}
