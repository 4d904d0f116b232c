using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Divuvo.Native.NativeApi;

namespace PelwickNative.Exports;

// The C entry points of one family. Each one checks what it can without the simulation (handles, pointers,
// record sizes), then forwards; no exception ever crosses into the caller.
internal static unsafe partial class NativeExports
{
    [UnmanagedCallersOnly(EntryPoint = "qzx_get_electrical_control_count", CallConvs = [typeof(CallConvCdecl)])]
    private static Result GetElectricalControlCount(nint session, uint* count)
    {
        try
        {
            if (!SessionHandles.TryGet(session, out ExportSession? owner))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_get_electrical_control_count: unknown session handle");
            }

            if (count == null)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_get_electrical_control_count: count is null");
            }

            return ElectricalExports.GetElectricalControlCount(owner, count);
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_get_electrical_control_count", session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_copy_electrical_control_descriptors", CallConvs = [typeof(CallConvCdecl)])]
    private static Result CopyElectricalControlDescriptors(nint session, ElectricalControlDescriptor* output, uint capacity, uint* required)
    {
        try
        {
            if (!SessionHandles.TryGet(session, out ExportSession? owner))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_copy_electrical_control_descriptors: unknown session handle");
            }

            if (output == null && capacity != 0)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_copy_electrical_control_descriptors: output is null with a capacity of " + capacity);
            }

            if (required == null)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_copy_electrical_control_descriptors: required is null");
            }

            return ElectricalExports.CopyElectricalControlDescriptors(owner, output, capacity, required);
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_copy_electrical_control_descriptors", session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_copy_electrical_control_states", CallConvs = [typeof(CallConvCdecl)])]
    private static Result CopyElectricalControlStates(nint session, ulong expectedSnapshotId, ElectricalControlState* output, uint capacity, uint* required)
    {
        try
        {
            if (!SessionHandles.TryGet(session, out ExportSession? owner))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_copy_electrical_control_states: unknown session handle");
            }

            if (output == null && capacity != 0)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_copy_electrical_control_states: output is null with a capacity of " + capacity);
            }

            if (required == null)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_copy_electrical_control_states: required is null");
            }

            return SessionBridge.CopyElectricalControlStates(owner, expectedSnapshotId, output, capacity, required);
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_copy_electrical_control_states", session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_submit_electrical_command", CallConvs = [typeof(CallConvCdecl)])]
    private static Result SubmitElectricalCommand(nint session, ElectricalCommand* command)
    {
        try
        {
            if (!SessionHandles.TryGet(session, out ExportSession? owner))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_submit_electrical_command: unknown session handle");
            }

            if (command == null)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_submit_electrical_command: command is null");
            }

            if (command->StructSize != (uint)sizeof(ElectricalCommand))
            {
                return owner.Fail(Result.InvalidStructSize, "qzx_submit_electrical_command: command.StructSize is " + command->StructSize + ", expected " + sizeof(ElectricalCommand));
            }

            return ElectricalExports.SubmitElectricalCommand(owner, command);
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_submit_electrical_command", session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_get_ship_light_control_count", CallConvs = [typeof(CallConvCdecl)])]
    private static Result GetShipLightControlCount(nint session, ulong expectedSnapshotId, uint* count)
    {
        try
        {
            if (!SessionHandles.TryGet(session, out ExportSession? owner))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_get_ship_light_control_count: unknown session handle");
            }

            if (count == null)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_get_ship_light_control_count: count is null");
            }

            return SessionBridge.GetShipLightControlCount(owner, expectedSnapshotId, count);
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_get_ship_light_control_count", session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_copy_ship_light_control_descriptors", CallConvs = [typeof(CallConvCdecl)])]
    private static Result CopyShipLightControlDescriptors(nint session, ulong expectedSnapshotId, ShipLightControlDescriptor* output, uint capacity, uint* required)
    {
        try
        {
            if (!SessionHandles.TryGet(session, out ExportSession? owner))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_copy_ship_light_control_descriptors: unknown session handle");
            }

            if (output == null && capacity != 0)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_copy_ship_light_control_descriptors: output is null with a capacity of " + capacity);
            }

            if (required == null)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_copy_ship_light_control_descriptors: required is null");
            }

            return SessionBridge.CopyShipLightControlDescriptors(owner, expectedSnapshotId, output, capacity, required);
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_copy_ship_light_control_descriptors", session, exception);
        }
    }
}
