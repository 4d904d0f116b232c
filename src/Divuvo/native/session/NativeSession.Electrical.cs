/*
 * Copies the library's table of electrical controls into managed arrays and sends single control
 * changes back. A load replaces the descriptor array and a state array of equal length together,
 * so one index addresses the same control in both. EnsureElectricalControlRegistryCurrent decides
 * from the ship registry revision and the native count whether a load is due. Submitting takes the
 * control's identity from the descriptor and the expected revision from the state entry, so a
 * snapshot read has to fill the states after a load before changes are sent.
 */
using System.Globalization;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Native;

public sealed partial class NativeSession
{
    private ElectricalControlDescriptor[] _electricalControlDescriptors = [];
    private ElectricalControlState[] _electricalControlStates = [];
    private ShipLightControlDescriptor[] _shipLightControlDescriptors = [];
    /// <summary>
    /// Ship registry revision of the last successful load made through
    /// EnsureElectricalControlRegistryCurrent. It starts at 0, a value that method rejects as an
    /// argument, so its first call loads.
    /// </summary>
    private ulong _electricalControlShipRegistryRevision;

    public ReadOnlySpan<ElectricalControlDescriptor> ElectricalControlDescriptors => _electricalControlDescriptors;

    public ReadOnlySpan<ElectricalControlState> ElectricalControlStates => _electricalControlStates;

    /// <summary>The session's own descriptor array (not a copy): a reader keeps it only until the next load.</summary>
    internal ElectricalControlDescriptor[] ElectricalControlDescriptorArray => _electricalControlDescriptors;

    /// <summary>The session's own state array, refreshed in place by each snapshot read.</summary>
    internal ElectricalControlState[] ElectricalControlStateArray => _electricalControlStates;

    public ReadOnlySpan<ShipLightControlDescriptor> ShipLightControlDescriptors => _shipLightControlDescriptors;

    internal unsafe void LoadElectricalControlDescriptors()
    {
        uint count = 0;
        Check("get electrical control count", SnapshotApiGetElectricalControlCount(&count));
        // Tested before the allocation, so an out-of-range count never sizes the array; both
        // limits must hold.
        if (count > NativeElectricalValidation.MaxElectricalControlCount || count > BuildInfo.MaxElectricalControlCount)
        {
            throw new InvalidOperationException(
                string.Format(CultureInfo.InvariantCulture, "Native electrical control count {0} exceeds API31 capacity ", count)
                + BuildInfo.MaxElectricalControlCount.ToString(CultureInfo.InvariantCulture));
        }

        var descriptors = new ElectricalControlDescriptor[count];
        uint required = 0;
        fixed (ElectricalControlDescriptor* output = descriptors)
        {
            // An empty table passes null with capacity 0, yet the call still runs so that required
            // can be compared with the count.
            Check("copy electrical control descriptors",
                SnapshotApiCopyElectricalControlDescriptors(count == 0 ? null : output, count, &required));
        }

        // Count and copy are separate calls, and the table may change between them: a count of 12
        // followed by 13 required throws, and the previous arrays stay in use.
        if (required != count)
        {
            throw new InvalidOperationException("Native electrical descriptor count changed during the session manifest copy");
        }

        for (int i = 0; i < descriptors.Length; i++)
        {
            NativeElectricalValidation.ValidateDescriptor(descriptors[i], i, SessionId);
            // The Hidden flag goes on the managed copy alone, and after validation, so the
            // validator sees the flags as the library sent them.
            if (descriptors[i].Kind == ElectricalControlKind.Switch && NativeElectricalValidation.IsBulkheadBreaker(descriptors[i].InstanceId))
            {
                descriptors[i].Flags |= ElectricalControlFlags.Hidden;
            }
        }

        // Assigned last, so a throw above leaves the old pair intact. The new states are blank
        // until a snapshot read, and spans taken earlier still show the old arrays.
        _electricalControlDescriptors = descriptors;
        _electricalControlStates = new ElectricalControlState[descriptors.Length];
    }

    internal unsafe void EnsureElectricalControlRegistryCurrent(ulong shipRegistryRevision)
    {
        if (shipRegistryRevision == 0)
        {
            throw new ArgumentOutOfRangeException(nameof(shipRegistryRevision), shipRegistryRevision, "Ship registry revision 0 names no registry");
        }

        // Under an unchanged revision the count decides: 12 loaded and 13 reported means a reload,
        // while equal counts keep the arrays.
        if (shipRegistryRevision == _electricalControlShipRegistryRevision)
        {
            uint count = 0;
            Check("get current electrical control count", SnapshotApiGetElectricalControlCount(&count));
            if (count != (uint)_electricalControlDescriptors.Length)
            {
                LoadElectricalControlDescriptors();
            }

            return;
        }

        LoadElectricalControlDescriptors();
        // Recorded after the load, so a load that throws is tried again on the next call with this
        // revision.
        _electricalControlShipRegistryRevision = shipRegistryRevision;
    }

    public int FindElectricalControlIndex(uint shipId, ulong controlId) =>
        NativeElectricalValidation.Find(_electricalControlDescriptors, shipId, controlId);

    /// <summary>Sets one control; the library's electrical refusals come back as results for the caller to handle. Under
    /// the runtime transport the change is queued instead and answered by its receipt.</summary>
    public unsafe Result SubmitElectricalControl(int index, float value)
    {
        // Taken before the usability and index checks below, so the queued path receives index and
        // value as given.
        if (RuntimeTransportEnabled)
        {
            return SubmitRuntimeElectricalControlWithReceipt(index, value);
        }

        EnsureUsable(allowPendingWork: false);
        if (index < 0 || index >= _electricalControlDescriptors.Length)
        {
            return Result.ElectricalControlNotFound;
        }

        ElectricalControlDescriptor descriptor = _electricalControlDescriptors[index];
        // The BooleanValue flag picks the command type, and ExpectedStateRevision is the revision
        // the session last read for this control.
        ElectricalCommand command = new()
        {
            StructSize = (uint)sizeof(ElectricalCommand),
            SchemaVersion = 2,
            CommandType = (descriptor.Flags & ElectricalControlFlags.BooleanValue) != 0
                ? ElectricalCommandType.SetBoolean
                : ElectricalCommandType.SetContinuous,
            SessionId = descriptor.SessionId,
            ControlId = descriptor.ControlId,
            ExpectedStateRevision = _electricalControlStates[index].StateRevision,
            Value = value,
            ShipId = descriptor.ShipId,
        };
        return qzx_submit_electrical_command(_handle, &command);
    }

    internal unsafe Result SnapshotApiGetElectricalControlCount(uint* count) =>
        qzx_get_electrical_control_count(_handle, count);

    /// <summary>
    /// Capacity counts descriptors, not bytes.
    /// </summary>
    internal unsafe Result SnapshotApiCopyElectricalControlDescriptors(ElectricalControlDescriptor* output, uint capacity, uint* required) =>
        qzx_copy_electrical_control_descriptors(_handle, output, capacity, required);
}
