/*
 * Lets a caller count, list and operate the electrical controls of a session. Each method first
 * brings the registry up to date through the session's link, then works on state.Electrical by
 * index. Copying takes two calls, one to learn the count and one to fill the buffer. A command
 * passes a chain of checks and reaches the simulation only when all of them hold; a refusal is
 * recorded through state.Fail.
 */
using static Divuvo.Native.NativeApi;

namespace PelwickNative.Exports;

/// <summary>The electrical control registry and commands of a session. The registry always follows the published
/// ship registry, so the count, the descriptors and the states of one snapshot agree.</summary>
internal static unsafe class ElectricalExports
{
    /// <summary>
    /// A session without a link skips the sync and reports the registry as it stands.
    /// </summary>
    public static Result GetElectricalControlCount(ExportSession state, uint* count)
    {
        state.Link?.SyncElectrical();
        *count = (uint)state.Electrical.Count;
        return Result.Ok;
    }

    /// <summary>
    /// A null output only asks for the count. The count is written before any check on the buffer,
    /// so a caller refused with BufferTooSmall also learns the size to retry with; nothing is
    /// copied in that case.
    /// </summary>
    public static Result CopyElectricalControlDescriptors(ExportSession state, ElectricalControlDescriptor* output, uint capacity, uint* required)
    {
        state.Link?.SyncElectrical();
        int count = state.Electrical.Count;
        *required = (uint)count;
        if (output == null)
        {
            return Result.Ok;
        }

        if (capacity < (uint)count)
        {
            return state.Fail(Result.BufferTooSmall,
                nameof(NativeExports.qzx_copy_electrical_control_descriptors) + ": capacity " + capacity + " is below " + count);
        }

        for (int i = 0; i < count; i++)
        {
            output[i] = state.Electrical.Get(i);
        }

        return Result.Ok;
    }

    public static Result SubmitElectricalCommand(ExportSession state, ElectricalCommand* command)
    {
        // Works on a local copy, so the value that passes the checks is the value applied, even if
        // the caller's memory changes meanwhile.
        ElectricalCommand c = *command;
        if (c.SchemaVersion != 2 || c.CommandType is not (ElectricalCommandType.SetBoolean or ElectricalCommandType.SetContinuous)
            || c.Reserved0 != 0 || c.Reserved1 != 0 || c.ReservedMultiShip != 0)
        {
            return state.Fail(Result.InvalidArgument,
                nameof(NativeExports.qzx_submit_electrical_command) + ": version " + c.SchemaVersion + " command type " + c.CommandType + " or a reserved field is wrong");
        }

        if (c.SessionId != state.SessionId)
        {
            return state.Fail(Result.ElectricalStaleSession, nameof(NativeExports.qzx_submit_electrical_command) + ": the command names another session");
        }

        if (state.Link is not { } link)
        {
            return state.Fail(Result.InvalidState, nameof(NativeExports.qzx_submit_electrical_command) + ": the session has no simulation");
        }

        // Must come before Find: the index is only meaningful for the registry as it stands after
        // the sync, and it is used down to ApplyElectrical.
        link.SyncElectrical();
        SessionElectrical registry = state.Electrical;
        int index = registry.Find(c.ControlId, c.ShipId);
        if (index < 0)
        {
            return state.Fail(Result.ElectricalControlNotFound,
                nameof(NativeExports.qzx_submit_electrical_command) + ": no control " + c.ControlId + " on ship " + c.ShipId);
        }

        ElectricalControlDescriptor descriptor = registry.Get(index);
        if ((descriptor.Flags & ElectricalControlFlags.Hidden) != 0)
        {
            return state.Fail(Result.ElectricalControlHidden, nameof(NativeExports.qzx_submit_electrical_command) + ": control " + c.ControlId + " is hidden");
        }

        if ((descriptor.Flags & ElectricalControlFlags.Passive) != 0)
        {
            return state.Fail(Result.ElectricalControlPassive, nameof(NativeExports.qzx_submit_electrical_command) + ": control " + c.ControlId + " only reports");
        }

        // Each control takes one command type: SetBoolean if it has the BooleanValue flag,
        // otherwise SetContinuous.
        bool boolean = (descriptor.Flags & ElectricalControlFlags.BooleanValue) != 0;
        if (boolean != (c.CommandType == ElectricalCommandType.SetBoolean))
        {
            return state.Fail(Result.ElectricalControlTypeMismatch,
                nameof(NativeExports.qzx_submit_electrical_command) + ": control " + c.ControlId + " does not take a " + c.CommandType + " command");
        }

        ref readonly SessionElectricalControl control = ref registry.Control(index);
        // Guards against acting on an outdated view: a caller that last saw revision 4 is refused
        // once the control is at 5 and has to read the state again.
        if (c.ExpectedStateRevision != control.Revision)
        {
            return state.Fail(Result.ElectricalRevisionMismatch,
                nameof(NativeExports.qzx_submit_electrical_command) + ": control " + c.ControlId + " is at revision " + control.Revision + ", not " + c.ExpectedStateRevision);
        }

        // A boolean control takes exactly 0 or 1, so 0.5 is refused. A continuous one takes any
        // finite value from its minimum to its maximum, both included.
        bool inRange = boolean
            ? c.Value is 0f or 1f
            : float.IsFinite(c.Value) && c.Value >= descriptor.MinimumValue && c.Value <= descriptor.MaximumValue;
        if (!inRange)
        {
            return state.Fail(Result.InvalidArgument,
                nameof(NativeExports.qzx_submit_electrical_command) + ": value " + c.Value + " is outside the range of control " + c.ControlId);
        }

        link.ApplyElectrical(index, c.Value);
        return Result.Ok;
    }
}
