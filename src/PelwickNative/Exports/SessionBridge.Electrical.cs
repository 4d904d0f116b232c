using static Divuvo.Native.NativeApi;

namespace PelwickNative.Exports;

internal static unsafe partial class SessionBridge
{
    public static Result CopyElectricalControlStates(ExportSession owner, ulong expectedSnapshotId, ElectricalControlState* output, uint capacity, uint* required)
    {
        if (!TryLink(owner, "qzx_copy_electrical_control_states", out SessionLink link, out Result refusal))
        {
            return refusal;
        }

        return Copy(owner, "qzx_copy_electrical_control_states", expectedSnapshotId, link.ElectricalStates, output, capacity, required);
    }
}
