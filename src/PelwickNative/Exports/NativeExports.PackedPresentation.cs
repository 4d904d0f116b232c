using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Divuvo.Native.NativeApi;

namespace PelwickNative.Exports;

// The C entry points of one family. Each one checks what it can without the simulation (handles, pointers,
// record sizes), then forwards; no exception ever crosses into the caller.
internal static unsafe partial class NativeExports
{
    [UnmanagedCallersOnly(EntryPoint = "qzx_fill_packed_ship_presentation", CallConvs = [typeof(CallConvCdecl)])]
    private static Result FillPackedShipPresentation(nint session, ulong expectedSnapshotId, uint shipId, float depthMultiplier, float depthOffset, PackedShipPosition* positions, uint positionCapacity, PackedShipAttributes* attributes, uint attributeCapacity, PackedShipPresentationHeader* header)
    {
        try
        {
            if (!SessionHandles.TryGet(session, out ExportSession? owner))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_fill_packed_ship_presentation: unknown session handle");
            }

            if (positions == null && positionCapacity != 0)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_fill_packed_ship_presentation: positions is null with a capacity of " + positionCapacity);
            }

            if (attributes == null && attributeCapacity != 0)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_fill_packed_ship_presentation: attributes is null with a capacity of " + attributeCapacity);
            }

            if (header == null)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_fill_packed_ship_presentation: header is null");
            }

            if (header->StructSize != (uint)sizeof(PackedShipPresentationHeader))
            {
                return owner.Fail(Result.InvalidStructSize, "qzx_fill_packed_ship_presentation: header.StructSize is " + header->StructSize + ", expected " + sizeof(PackedShipPresentationHeader));
            }

            return SessionBridge.FillPackedShipPresentation(owner, expectedSnapshotId, shipId, depthMultiplier, depthOffset, positions, positionCapacity, attributes, attributeCapacity, header);
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_fill_packed_ship_presentation", session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_get_presentation_bridge_info", CallConvs = [typeof(CallConvCdecl)])]
    private static Result GetPresentationBridgeInfo(nint session, PresentationBridgeInfo* info)
    {
        try
        {
            if (!SessionHandles.TryGet(session, out ExportSession? owner))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_get_presentation_bridge_info: unknown session handle");
            }

            if (info == null)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_get_presentation_bridge_info: info is null");
            }

            if (info->StructSize != (uint)sizeof(PresentationBridgeInfo))
            {
                return owner.Fail(Result.InvalidStructSize, "qzx_get_presentation_bridge_info: info.StructSize is " + info->StructSize + ", expected " + sizeof(PresentationBridgeInfo));
            }

            return SessionBridge.GetPresentationBridgeInfo(owner, info);
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_get_presentation_bridge_info", session, exception);
        }
    }
}
