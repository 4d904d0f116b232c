using System.Numerics;
using Divuvo.Native;
using Divuvo.Tools.WorldTool;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

/// <summary>The input pipeline's view of a live native session: tool samples, the batch boundary and the
/// electrical controls all go through the session itself.</summary>
public sealed class NativeSessionToolPort : IDivuvoToolCommandPort, IDivuvoElectricalPort
{
    private readonly NativeSession _session;

    public NativeSessionToolPort(NativeSession session)
    {
        _session = session ?? throw new ArgumentNullException(nameof(session));
    }

    public NativeSession Session => _session;

    /// <summary>The host's queues, which take the samples and world commands while the owned runtime runs.</summary>
    public IDivuvoRuntimeStager? RuntimeStager { get; set; }

    private IDivuvoRuntimeStager? Runtime => _session.RuntimeTransportEnabled ? RuntimeStager : null;

    public ulong SessionId => _session.SessionId;

    public bool HasAsyncWork => !_session.RuntimeTransportEnabled && _session.HasAsyncWork;

    public Vector2 WorldSpan => new(_session.BuildInfo.WorldSpanX, _session.BuildInfo.WorldSpanY);

    /// <summary>Hears the gesture id of each smash gesture the player ends or cancels, so its charge ring is not
    /// brought back by the results still on their way.</summary>
    public Action<ulong>? SmashGestureClosed { get; set; }

    public Result SubmitToolCommand(ref ToolCommand command)
    {
        Result result = Runtime is { } runtime ? runtime.StageToolSample(ref command) : _session.SubmitToolCommand(ref command);
        NoteClosed(command);
        return result;
    }

    public Result SubmitToolCommand(ref ToolCommand command, in DivuvoRuntimePointerSample pointer)
    {
        Result result = Runtime is { } runtime ? runtime.StageCapturedToolSample(ref command, pointer) : _session.SubmitToolCommand(ref command);
        NoteClosed(command);
        return result;
    }

    private void NoteClosed(in ToolCommand command)
    {
        if (command.ToolId == (uint)ToolId.Smash && (ToolPhase)command.Phase is ToolPhase.End or ToolPhase.Cancel)
        {
            SmashGestureClosed?.Invoke(command.GestureId);
        }
    }

    public bool RuntimeTransportEnabled => Runtime is not null;

    public bool RuntimeTerminalPending(ToolId tool) => Runtime is { } runtime && runtime.ToolTerminalPending(tool);

    public bool CanHoldPrecisionTarget(uint ship, in DivuvoDisplayedTriangleTarget.Anchor anchor) =>
        Runtime is not { } runtime || runtime.CanHoldPrecisionTarget(ship, anchor);

    public bool TryCapturePrecisionTarget(uint ship, Vector2 screen, out DivuvoDisplayedTriangleTarget.Anchor anchor, out bool onHull, out Vector2 world)
    {
        if (Runtime is { } runtime)
        {
            return runtime.TryCapturePrecisionTarget(ship, screen, out anchor, out onHull, out world);
        }

        anchor = default;
        onHull = false;
        world = default;
        return false;
    }

    public void RequestAsyncTickBoundary()
    {
        if (!_session.RuntimeTransportEnabled)
        {
            _session.RequestAsyncTickBoundary();
        }
    }

    public void CompleteAsyncWork()
    {
        if (!_session.RuntimeTransportEnabled)
        {
            _session.CompleteAsyncWork(requestTickBoundary: false);
        }
    }

    public bool QueueDestroyAt(Vector2 world, float radius) =>
        Runtime is { } runtime ? runtime.StageDestroy(world.X, world.Y, radius) : _session.TryQueueDestroyAt(world.X, world.Y, radius);

    public bool SubmitNpcCommand(NpcCommandType type, uint targetShipId)
    {
        // A turn, a removal or a move needs a person on the ship that stands or walks; one still being placed or
        // leaving is not sent. Under the runtime the stager asks the world for the persons aboard itself.
        if (Runtime is null && type is NpcCommandType.Turnaround or NpcCommandType.Remove or NpcCommandType.Relocate
            && (NpcStatus)_session.SnapshotInfo.NpcStatus is not (NpcStatus.Constrained or NpcStatus.Free))
        {
            return false;
        }

        var command = new NpcCommand { CommandType = (uint)type, NpcId = uint.MaxValue, TargetShipId = targetShipId };
        return Runtime is { } runtime ? runtime.StageNpc(command) : _session.TrySubmitNpcCommand(ref command);
    }

    public ReadOnlySpan<ElectricalControlDescriptor> ElectricalControlDescriptors => _session.ElectricalControlDescriptors;

    public ReadOnlySpan<ElectricalControlState> ElectricalControlStates => _session.ElectricalControlStates;

    public Result SubmitElectricalControl(int index, float value) =>
        Runtime is { } runtime ? runtime.StageElectricalControl(index, value) : _session.SubmitElectricalControl(index, value);
}
