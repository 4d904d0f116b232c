using System.Globalization;
using Divuvo.Engine.Logging;
using Divuvo.Native;
using Divuvo.Presentation;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// The ship's lamps follow the light of the sky: after every snapshot the controller sees the lamp switches, their
// states and the base ambient light, and the switch positions it decides on go to the library as electrical
// controls in the same frame.
public sealed partial class DivuvoHost
{
    /// <summary>At most this many lamp commands go out after one snapshot; the rest wait for the next.</summary>
    private const int MaximumShipLightCommandsPerSnapshot = 64;

    private readonly DivuvoShipLightsController _shipLights = new();

    internal DivuvoShipLightsController ShipLights => _shipLights;

    private void SynchronizeShipLightsAutomation()
    {
        if (_session is null)
        {
            _shipLights.Reset();
            return;
        }

        if (_state != AppState.Running || _ports.Library is not { } native || native.HasAsyncWork)
        {
            return;
        }

        SnapshotInfo snapshot = native.SnapshotInfo;
        float ambient = native.SkyRenderState.BaseAmbientGlow;
        if (snapshot.Stamp.SnapshotId == 0 || snapshot.ShipRegistryRevision == 0 || !float.IsFinite(ambient))
        {
            return;
        }

        _shipLights.ObserveSnapshot(native.SessionId, snapshot.Stamp.SnapshotId, snapshot.ShipRegistryRevision, Math.Clamp(ambient, 0f, 1f),
            native.ShipLightControlDescriptors, native.ElectricalControlDescriptors, native.ElectricalControlStates,
            _suspended || _managedEmptyWorld);
        FlushShipLightsAutomationCommands(native);
    }

    /// <summary>Sends the controller's pending lamp switches; a busy switch waits for the next snapshot. A refused one
    /// is logged and dropped (the controller forgets it): lamps are never worth stopping the game for.</summary>
    private void FlushShipLightsAutomationCommands(NativeSession native)
    {
        for (int sent = 0; sent < MaximumShipLightCommandsPerSnapshot && _shipLights.TryGetNextCommand(out DivuvoShipLightCommand command); sent++)
        {
            float value = command.Enabled ? 1f : 0f;
            Result result = native.RuntimeTransportEnabled
                ? native.SetRuntimeElectricalControl(command.ElectricalDescriptorIndex, value)
                : native.SubmitElectricalControl(command.ElectricalDescriptorIndex, value);
            _shipLights.ReportCommandResult(command, result);
            if (result is Result.ElectricalRevisionMismatch or Result.ElectricalCommandPending)
            {
                return;
            }

            if (result != Result.Ok)
            {
                Log.Warning("DIVUVO_SHIP_LIGHTS_REFUSED ship=" + command.ShipId.ToString(CultureInfo.InvariantCulture)
                    + " control=" + command.ControlId.ToString(CultureInfo.InvariantCulture) + " result=" + result);
            }
        }
    }
}
