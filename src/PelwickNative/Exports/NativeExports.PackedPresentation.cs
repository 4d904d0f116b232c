/*
 * Lets native code fetch the packed presentation data of one ship and read a description of the
 * presentation bridge. Both exports take the same path: resolve the session handle to its
 * ExportSession, turn bad arguments into a Result and a message through ExportGuard, then hand the
 * raw pointers to SessionBridge, whose Result goes back unchanged. The caller owns the buffers and
 * records, and must fill in StructSize before the call, since a mismatch ends it before
 * SessionBridge is reached.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Divuvo.Native.NativeApi;

namespace PelwickNative.Exports;

// The C entry points of one family. Each one checks what it can without the simulation (handles, pointers,
// record sizes), then forwards; no exception ever crosses into the caller.
internal static unsafe partial class NativeExports
{
    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_fill_packed_ship_presentation), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_fill_packed_ship_presentation(nint session, ulong expectedSnapshotId, uint shipId, float depthMultiplier, float depthOffset, PackedShipPosition* positions, uint positionCapacity, PackedShipAttributes* attributes, uint attributeCapacity, PackedShipPresentationHeader* header)
    {
        try
        {
            if (!ExportGuard.TryOwner(session, out ExportSession? owner, out Result refused))
            {
                return refused;
            }

            // A null buffer is accepted only together with a capacity of 0: null with 0 passes,
            // null with 64 is refused. The snapshot id, ship id and depth values are not checked
            // here and reach SessionBridge as given.
            if (positions == null && positionCapacity != 0)
            {
                return ExportGuard.Refuse(owner, Result.InvalidArgument, "positions is null with a capacity of " + positionCapacity);
            }

            if (attributes == null && attributeCapacity != 0)
            {
                return ExportGuard.Refuse(owner, Result.InvalidArgument, "attributes is null with a capacity of " + attributeCapacity);
            }

            if (header == null)
            {
                return ExportGuard.Refuse(owner, Result.InvalidArgument, "header is null");
            }

            // This reads through the pointer, so the null test has to come first. The size must
            // match exactly; a caller built with a larger or a smaller layout is turned away
            // alike.
            if (header->StructSize != (uint)sizeof(PackedShipPresentationHeader))
            {
                return ExportGuard.Refuse(owner, Result.InvalidStructSize, "header.StructSize is " + header->StructSize + ", expected " + sizeof(PackedShipPresentationHeader));
            }

            return SessionBridge.FillPackedShipPresentation(owner, expectedSnapshotId, shipId, depthMultiplier, depthOffset, positions, positionCapacity, attributes, attributeCapacity, header);
        }
        catch (Exception exception)
        {
            // An exception that escaped an UnmanagedCallersOnly method would bring the process
            // down, so it is turned into a Result here.
            return ExportGuard.Fault(session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_get_presentation_bridge_info), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_get_presentation_bridge_info(nint session, PresentationBridgeInfo* info)
    {
        try
        {
            if (!ExportGuard.TryOwner(session, out ExportSession? owner, out Result refused))
            {
                return refused;
            }

            if (info == null)
            {
                return ExportGuard.Refuse(owner, Result.InvalidArgument, "info is null");
            }

            if (info->StructSize != (uint)sizeof(PresentationBridgeInfo))
            {
                return ExportGuard.Refuse(owner, Result.InvalidStructSize, "info.StructSize is " + info->StructSize + ", expected " + sizeof(PresentationBridgeInfo));
            }

            return SessionBridge.GetPresentationBridgeInfo(owner, info);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }
}
