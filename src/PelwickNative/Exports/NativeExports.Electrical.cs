/*
 * Exports the C functions for electrical controls and ship lights: counting them, copying their
 * descriptors and states, and submitting a command. After the handle and pointer checks, a call
 * goes one of two ways. Those without a snapshot id go to ElectricalExports, while those tied to a
 * snapshot pass expectedSnapshotId to SessionBridge. A client can read a count or descriptors
 * first and then copy arrays; the functions hold nothing between calls themselves. Failures come
 * back as a Result through ExportGuard.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Divuvo.Native.NativeApi;

namespace PelwickNative.Exports;

// The C entry points of one family. Each one checks what it can without the simulation (handles, pointers,
// record sizes), then forwards; no exception ever crosses into the caller.
internal static unsafe partial class NativeExports
{
    /// <summary>
    /// Takes no snapshot id, unlike the ship light count further down, so the caller cannot tie the
    /// answer to a particular snapshot.
    /// </summary>
    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_get_electrical_control_count), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_get_electrical_control_count(nint session, uint* count)
    {
        try
        {
            if (!ExportGuard.TryOwner(session, out ExportSession? owner, out Result refused))
            {
                return refused;
            }

            // The result is a plain uint with no StructSize, so null is the only thing to test.
            // The check needs owner, which is why it comes after TryOwner.
            if (count == null)
            {
                return ExportGuard.Refuse(owner, Result.InvalidArgument, "count is null");
            }

            return ElectricalExports.GetElectricalControlCount(owner, count);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    /// <summary>
    /// Descriptors, like the count, are requested without a snapshot id, while the matching states
    /// need one. A caller that combines the two has to pair them up itself.
    /// </summary>
    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_copy_electrical_control_descriptors), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_copy_electrical_control_descriptors(nint session, ElectricalControlDescriptor* output, uint capacity, uint* required)
    {
        try
        {
            if (!ExportGuard.TryOwner(session, out ExportSession? owner, out Result refused))
            {
                return refused;
            }

            // The guard replaces separate null tests for output and required, and its refusal is
            // returned without change.
            if (!ExportGuard.TryBuffer(owner, output, capacity, required, out refused))
            {
                return refused;
            }

            return ElectricalExports.CopyElectricalControlDescriptors(owner, output, capacity, required);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    /// <summary>
    /// The one export for electrical controls here that names a snapshot, and so the one that goes
    /// to SessionBridge and not to ElectricalExports. Moving it to the other class would need a way
    /// to pass the id along.
    /// </summary>
    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_copy_electrical_control_states), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_copy_electrical_control_states(nint session, ulong expectedSnapshotId, ElectricalControlState* output, uint capacity, uint* required)
    {
        try
        {
            if (!ExportGuard.TryOwner(session, out ExportSession? owner, out Result refused))
            {
                return refused;
            }

            if (!ExportGuard.TryBuffer(owner, output, capacity, required, out refused))
            {
                return refused;
            }

            return SessionBridge.CopyElectricalControlStates(owner, expectedSnapshotId, output, capacity, required);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    /// <summary>
    /// The pointer carries input here, where the other exports of this group use theirs for output.
    /// Only its presence and size are verified before forwarding; the meaning of its fields is left
    /// to ElectricalExports.
    /// </summary>
    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_submit_electrical_command), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_submit_electrical_command(nint session, ElectricalCommand* command)
    {
        try
        {
            if (!ExportGuard.TryOwner(session, out ExportSession? owner, out Result refused))
            {
                return refused;
            }

            if (command == null)
            {
                return ExportGuard.Refuse(owner, Result.InvalidArgument, "command is null");
            }

            // Refuses a command of another size before any other field is used. With a mismatched
            // layout, later fields could sit at different offsets and be read as wrong values.
            if (command->StructSize != (uint)sizeof(ElectricalCommand))
            {
                return ExportGuard.Refuse(owner, Result.InvalidStructSize, "command.StructSize is " + command->StructSize + ", expected " + sizeof(ElectricalCommand));
            }

            return ElectricalExports.SubmitElectricalCommand(owner, command);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    /// <summary>
    /// Ties the count to a snapshot, so the same id can be given to
    /// qzx_copy_ship_light_control_descriptors and both answers refer to one snapshot or are
    /// refused by the bridge.
    /// </summary>
    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_get_ship_light_control_count), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_get_ship_light_control_count(nint session, ulong expectedSnapshotId, uint* count)
    {
        try
        {
            if (!ExportGuard.TryOwner(session, out ExportSession? owner, out Result refused))
            {
                return refused;
            }

            // Tested here because the bridge receives count directly as the place for its answer.
            if (count == null)
            {
                return ExportGuard.Refuse(owner, Result.InvalidArgument, "count is null");
            }

            return SessionBridge.GetShipLightControlCount(owner, expectedSnapshotId, count);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    /// <summary>
    /// Needs the snapshot id, which qzx_copy_electrical_control_descriptors does not take; the two
    /// signatures are not interchangeable on the native side even though both copy descriptors.
    /// </summary>
    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_copy_ship_light_control_descriptors), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_copy_ship_light_control_descriptors(nint session, ulong expectedSnapshotId, ShipLightControlDescriptor* output, uint capacity, uint* required)
    {
        try
        {
            if (!ExportGuard.TryOwner(session, out ExportSession? owner, out Result refused))
            {
                return refused;
            }

            if (!ExportGuard.TryBuffer(owner, output, capacity, required, out refused))
            {
                return refused;
            }

            return SessionBridge.CopyShipLightControlDescriptors(owner, expectedSnapshotId, output, capacity, required);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }
}
