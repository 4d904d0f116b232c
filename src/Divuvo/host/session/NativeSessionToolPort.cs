using System.Numerics;
using Divuvo.Native;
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

    public ulong SessionId => _session.SessionId;

    public bool HasAsyncWork => _session.HasAsyncWork;

    public Vector2 WorldSpan => new(_session.BuildInfo.WorldSpanX, _session.BuildInfo.WorldSpanY);

    public Result SubmitToolCommand(ref ToolCommand command) => _session.SubmitToolCommand(ref command);

    public void RequestAsyncTickBoundary() => _session.RequestAsyncTickBoundary();

    public void CompleteAsyncWork() => _session.CompleteAsyncWork(requestTickBoundary: false);

    public bool QueueDestroyAt(Vector2 world, float radius) => _session.TryQueueDestroyAt(world.X, world.Y, radius);

    public bool SubmitNpcCommand(NpcCommandType type, uint targetShipId)
    {
        var command = new NpcCommand { CommandType = (uint)type, TargetShipId = targetShipId };
        return _session.TrySubmitNpcCommand(ref command);
    }

    public ReadOnlySpan<ElectricalControlDescriptor> ElectricalControlDescriptors => _session.ElectricalControlDescriptors;

    public ReadOnlySpan<ElectricalControlState> ElectricalControlStates => _session.ElectricalControlStates;

    public Result SubmitElectricalControl(int index, float value) => _session.SubmitElectricalControl(index, value);
}
