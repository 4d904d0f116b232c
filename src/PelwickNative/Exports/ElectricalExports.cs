using static Divuvo.Native.NativeApi;

namespace PelwickNative.Exports;

/// <summary>The electrical control registry and commands of a session.</summary>
internal static unsafe class ElectricalExports
{
    public static Result GetElectricalControlCount(ExportSession state, uint* count)
    {
        *count = (uint)state.Electrical.Count;
        return Result.Ok;
    }

    public static Result CopyElectricalControlDescriptors(ExportSession state, ElectricalControlDescriptor* output, uint capacity, uint* required)
    {
        int count = state.Electrical.Count;
        *required = (uint)count;
        if (output == null)
        {
            return Result.Ok;
        }

        if (capacity < (uint)count)
        {
            return state.Fail(Result.BufferTooSmall,
                "qzx_copy_electrical_control_descriptors: capacity " + capacity + " is below " + count);
        }

        for (int i = 0; i < count; i++)
        {
            output[i] = state.Electrical.Get(i);
        }

        return Result.Ok;
    }

    public static Result SubmitElectricalCommand(ExportSession state, ElectricalCommand* command)
    {
        if (command->SchemaVersion != 2
            || command->CommandType is not (ElectricalCommandType.SetBoolean or ElectricalCommandType.SetContinuous))
        {
            return state.Fail(Result.InvalidArgument,
                "qzx_submit_electrical_command: version " + command->SchemaVersion + " command type " + command->CommandType);
        }

        if (command->SessionId != state.SessionId)
        {
            return state.Fail(Result.ElectricalStaleSession, "qzx_submit_electrical_command: the command names another session");
        }

        if (!state.Electrical.Contains(command->ControlId, command->ShipId))
        {
            return state.Fail(Result.ElectricalControlNotFound,
                "qzx_submit_electrical_command: no control " + command->ControlId + " on ship " + command->ShipId);
        }

        // Registered controls take commands once the simulation core drives the electrical network.
        return state.Fail(Result.ElectricalCommandPending, "qzx_submit_electrical_command: the electrical network is not running yet");
    }
}
