using System.Globalization;
using Divuvo.Features;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Presentation;

/// <summary>
/// The ship's lamps follow the light of the sky: after every snapshot the controller sees the lamp switches, their
/// states and the base ambient light, and the switch positions it decides on go to the library as electrical
/// controls in the same frame.
/// </summary>
internal sealed class DivuvoShipLightsAutomation
{
    /// <summary>At most this many lamp commands go out after one snapshot; the rest wait for the next.</summary>
    private const int MaximumCommandsPerSnapshot = 64;

    private readonly DivuvoShipLightsController _controller = new();

    public DivuvoShipLightsController Controller => _controller;

    /// <summary>After a snapshot: <paramref name="hasSession"/> false forgets every lamp; <paramref name="library"/> is
    /// the live session's view, null for a session without lamps; <paramref name="suspended"/> holds the lamps as they are.</summary>
    public void Synchronize(bool hasSession, bool running, IDivuvoSnapshotView? library, bool suspended)
    {
        if (!hasSession)
        {
            _controller.Reset();
            return;
        }

        if (!running || library is not { } native || native.HasAsyncWork)
        {
            return;
        }

        SnapshotInfo snapshot = native.SnapshotInfo;
        float ambient = native.SkyRenderState.BaseAmbientGlow;
        if (snapshot.Stamp.SnapshotId == 0 || snapshot.ShipRegistryRevision == 0 || !float.IsFinite(ambient))
        {
            return;
        }

        _controller.ObserveSnapshot(native.SessionId, snapshot.Stamp.SnapshotId, snapshot.ShipRegistryRevision, Math.Clamp(ambient, 0f, 1f),
            native.ShipLightControlDescriptors, native.ElectricalControlDescriptors, native.ElectricalControlStates, suspended);
        Flush(native);
    }

    /// <summary>Sends the controller's pending lamp switches; a busy switch waits for the next snapshot. A switch the
    /// library refuses outright is a broken contract between the game and the library, and fails the frame.</summary>
    public void Flush(IDivuvoSnapshotView native)
    {
        for (int sent = 0; sent < MaximumCommandsPerSnapshot && _controller.TryGetNextCommand(out DivuvoShipLightCommand command); sent++)
        {
            float value = command.Enabled ? 1f : 0f;
            Result result = native.RuntimeTransportEnabled
                ? native.SubmitRuntimeElectricalControlWithReceipt(command.ElectricalDescriptorIndex, value)
                : native.SubmitElectricalControl(command.ElectricalDescriptorIndex, value);
            _controller.ReportCommandResult(command, result);
            if (result is Result.ElectricalRevisionMismatch or Result.ElectricalCommandPending)
            {
                return;
            }

            if (result != Result.Ok)
            {
                throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "Ship-light control {0} on ship ", command.ControlId)
                    + string.Format(CultureInfo.InvariantCulture, "{0} rejected AUTO value ", command.ShipId)
                    + string.Format(CultureInfo.InvariantCulture, "{0}: {1}", command.Enabled ? 1 : 0, result));
            }
        }
    }
}
