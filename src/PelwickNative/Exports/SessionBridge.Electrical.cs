/*
 * Hands the session's electrical control states and ship light controls to native callers, each
 * method first getting the link and returning its refusal if there is none.
 */
using static Divuvo.Native.NativeApi;

namespace PelwickNative.Exports;

internal static unsafe partial class SessionBridge
{
    public static Result CopyElectricalControlStates(ExportSession owner, ulong expectedSnapshotId, ElectricalControlState* output, uint capacity, uint* required)
    {
        if (!TryLink(owner, nameof(NativeExports.qzx_copy_electrical_control_states), out SessionLink link, out Result refusal))
        {
            return refusal;
        }

        // The states come from the link itself and not from its published snapshot object, while
        // the expected id still goes to Copy.
        return Copy(owner, nameof(NativeExports.qzx_copy_electrical_control_states), expectedSnapshotId, link.ElectricalStates, output, capacity, required);
    }

    public static Result GetShipLightControlCount(ExportSession owner, ulong expectedSnapshotId, uint* count)
    {
        if (!TryLink(owner, nameof(NativeExports.qzx_get_ship_light_control_count), out SessionLink link, out Result refusal))
        {
            return refusal;
        }

        // The sync must come before the length is read, so that the count describes the lights as
        // they stand after it.
        link.SyncElectrical();
        *count = (uint)link.ShipLights.Length;
        return link.IsCurrent(expectedSnapshotId) ? Result.Ok : Stale(owner, nameof(NativeExports.qzx_get_ship_light_control_count), expectedSnapshotId, link);
    }

    public static Result CopyShipLightControlDescriptors(ExportSession owner, ulong expectedSnapshotId, ShipLightControlDescriptor* output, uint capacity, uint* required)
    {
        if (!TryLink(owner, nameof(NativeExports.qzx_copy_ship_light_control_descriptors), out SessionLink link, out Result refusal))
        {
            return refusal;
        }

        // Passes the same ShipLights list whose length GetShipLightControlCount reports.
        return Copy(owner, nameof(NativeExports.qzx_copy_ship_light_control_descriptors), expectedSnapshotId, link.ShipLights, output, capacity, required);
    }
}
