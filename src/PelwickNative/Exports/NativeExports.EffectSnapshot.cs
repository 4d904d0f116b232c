/*
 * Exports the C functions through which native code queries and copies effect data for one
 * snapshot: sparkles, bubbles, flames, debris, highlights, motion history and more. A call
 * resolves its session handle through ExportGuard, has its output memory checked, and then goes to
 * SessionBridge together with expectedSnapshotId. The functions come in two shapes: copies into a
 * caller-supplied array, checked by TryBuffer, and queries for a single record, whose pointer and
 * StructSize are tested in the body. No state is kept here; whatever lasts between calls is
 * reached through the ExportSession found from the handle. A refusal or a caught exception comes
 * back as an ordinary Result.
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
    /// The exported symbol comes from nameof, so renaming the method also renames what native
    /// callers link to. Parameter order and types are part of that contract too, because C callers
    /// pass by position. UnmanagedCallersOnly forbids calls from C#, so logic shared between
    /// exports belongs in a helper such as ExportGuard and not in another export.
    /// </summary>
    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_copy_sparkle_render_specs), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_copy_sparkle_render_specs(nint session, ulong expectedSnapshotId, SparkleRenderSpec* output, uint capacity, uint* required)
    {
        try
        {
            // Comes first because the buffer check and the bridge both take the owner it produces.
            // On false, refused already holds the Result to hand back, and neither output nor
            // required has been looked at yet.
            if (!ExportGuard.TryOwner(session, out ExportSession? owner, out Result refused))
            {
                return refused;
            }

            // Writes into the same refused variable, so a failure here leaves by the same route as
            // a bad handle. It has to stay ahead of the bridge call, which receives these very
            // pointers and would otherwise be entered with a buffer the guard had turned down.
            if (!ExportGuard.TryBuffer(owner, output, capacity, required, out refused))
            {
                return refused;
            }

            // expectedSnapshotId is passed on unexamined. Whether it matches the session's data is
            // for the bridge to answer, and its Result is returned as it stands.
            return SessionBridge.CopySparkleRenderSpecs(owner, expectedSnapshotId, output, capacity, required);
        }
        catch (Exception exception)
        {
            // Takes the raw handle and not owner: owner is declared inside the try and is out of
            // scope here, and the exception may have come from TryOwner before there was one. An
            // exception leaving an UnmanagedCallersOnly method would bring the process down, so
            // the whole body sits inside the try.
            return ExportGuard.Fault(session, exception);
        }
    }

    /// <summary>
    /// Writes AirBubbleRenderSpec records, the same type qzx_copy_air_bubble_presentation uses, so
    /// a change to that layout affects both exports. This one takes no per-ship counts.
    /// </summary>
    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_copy_air_bubble_render_specs), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_copy_air_bubble_render_specs(nint session, ulong expectedSnapshotId, AirBubbleRenderSpec* output, uint capacity, uint* required)
    {
        try
        {
            if (!ExportGuard.TryOwner(session, out ExportSession? owner, out Result refused))
            {
                return refused;
            }

            // The element type of output is the only thing that differs from the sparkle check;
            // capacity and required have the same types and positions in both.
            if (!ExportGuard.TryBuffer(owner, output, capacity, required, out refused))
            {
                return refused;
            }

            return SessionBridge.CopyAirBubbleRenderSpecs(owner, expectedSnapshotId, output, capacity, required);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    /// <summary>
    /// Fills one record and not an array, so there is no capacity or required, and TryBuffer is
    /// replaced by two tests in the body. The caller must set StructSize before calling, even
    /// though the record is there to receive data, because it is read before the bridge sees the
    /// pointer.
    /// </summary>
    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_get_air_bubble_presentation_info), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_get_air_bubble_presentation_info(nint session, ulong expectedSnapshotId, AirBubblePresentationInfo* info)
    {
        try
        {
            if (!ExportGuard.TryOwner(session, out ExportSession? owner, out Result refused))
            {
                return refused;
            }

            // Must precede the StructSize read. Without it a null info would raise an exception on
            // the dereference and be reported through Fault, where the caller now gets
            // InvalidArgument and a text naming the parameter.
            if (info == null)
            {
                return ExportGuard.Refuse(owner, Result.InvalidArgument, "info is null");
            }

            // The match is exact, so a larger record is refused just as a smaller one is. A record
            // left zeroed gives "info.StructSize is 0, expected N", N being the size compiled in
            // here. Changing the size of the struct therefore makes callers built against the old
            // layout fail at this point, before anything is written to their memory.
            if (info->StructSize != (uint)sizeof(AirBubblePresentationInfo))
            {
                return ExportGuard.Refuse(owner, Result.InvalidStructSize, "info.StructSize is " + info->StructSize + ", expected " + sizeof(AirBubblePresentationInfo));
            }

            // From here info is known to be non-null and of the compiled size; the snapshot id is
            // still untested and is the bridge's to judge.
            return SessionBridge.GetAirBubblePresentationInfo(owner, expectedSnapshotId, info);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    /// <summary>
    /// Adds two per-ship counts to the usual copy arguments. They are adjacent and both uint, so
    /// swapping them in the signature or in the forwarding call would still compile and would
    /// silently exchange the two ships' values.
    /// </summary>
    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_copy_air_bubble_presentation), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_copy_air_bubble_presentation(nint session, ulong expectedSnapshotId, uint ship0Count, uint ship1Count, AirBubbleRenderSpec* output, uint capacity, uint* required)
    {
        try
        {
            if (!ExportGuard.TryOwner(session, out ExportSession? owner, out Result refused))
            {
                return refused;
            }

            // Looks at output, capacity and required only. The guard is not given ship0Count or
            // ship1Count, so passing this step says nothing about whether the counts suit the
            // capacity.
            if (!ExportGuard.TryBuffer(owner, output, capacity, required, out refused))
            {
                return refused;
            }

            // The counts travel between the snapshot id and the buffer, in the same order as the
            // export receives them, and are first interpreted by the bridge.
            return SessionBridge.CopyAirBubblePresentation(owner, expectedSnapshotId, ship0Count, ship1Count, output, capacity, required);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    /// <summary>
    /// Has the same shape as the bubble presentation query, with VfxStreamInfo as the record. The
    /// copies further down take the same snapshot id parameter, which lets a caller name one
    /// snapshot for the query and for the copies that follow.
    /// </summary>
    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_get_vfx_stream_info), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_get_vfx_stream_info(nint session, ulong expectedSnapshotId, VfxStreamInfo* info)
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

            // sizeof yields an int while StructSize is compared as a uint, hence the cast. If the
            // compiled size were 48 and the caller sent 40, the comparison fails and the message
            // reads "info.StructSize is 40, expected 48".
            if (info->StructSize != (uint)sizeof(VfxStreamInfo))
            {
                return ExportGuard.Refuse(owner, Result.InvalidStructSize, "info.StructSize is " + info->StructSize + ", expected " + sizeof(VfxStreamInfo));
            }

            return SessionBridge.GetVfxStreamInfo(owner, expectedSnapshotId, info);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    /// <summary>
    /// Follows the array-copy path: handle, then buffer, then bridge. A call with both a bad handle
    /// and a bad buffer is therefore reported as a handle failure, since the first refusal ends the
    /// call.
    /// </summary>
    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_copy_debris_render_specs), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_copy_debris_render_specs(nint session, ulong expectedSnapshotId, DebrisRenderSpec* output, uint capacity, uint* required)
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

            return SessionBridge.CopyDebrisRenderSpecs(owner, expectedSnapshotId, output, capacity, required);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    /// <summary>
    /// The record type appears twice, as the output pointer's type and behind the bridge method
    /// that is called. When this body is used as a pattern for a new export, both have to change
    /// together.
    /// </summary>
    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_copy_generic_texture_render_specs), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_copy_generic_texture_render_specs(nint session, ulong expectedSnapshotId, GenericTextureRenderSpec* output, uint capacity, uint* required)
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

            return SessionBridge.CopyGenericTextureRenderSpecs(owner, expectedSnapshotId, output, capacity, required);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    /// <summary>
    /// Takes no ship id, unlike qzx_copy_motion_history_positions, so a caller cannot narrow the
    /// request to one ship through this signature.
    /// </summary>
    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_copy_ship_flame_render_specs), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_copy_ship_flame_render_specs(nint session, ulong expectedSnapshotId, ShipFlameRenderSpec* output, uint capacity, uint* required)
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

            return SessionBridge.CopyShipFlameRenderSpecs(owner, expectedSnapshotId, output, capacity, required);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    /// <summary>
    /// Separate from the ship flame export, with its own record type and its own bridge method; a
    /// layout change to ShipFlameRenderSpec does not alter this signature.
    /// </summary>
    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_copy_jet_flame_render_specs), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_copy_jet_flame_render_specs(nint session, ulong expectedSnapshotId, JetFlameRenderSpec* output, uint capacity, uint* required)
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

            return SessionBridge.CopyJetFlameRenderSpecs(owner, expectedSnapshotId, output, capacity, required);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    /// <summary>
    /// The cdecl convention is named explicitly so that it does not depend on the platform default.
    /// Native declarations have to agree with it, above all on 32-bit x86, where conventions differ
    /// in who cleans up the stack.
    /// </summary>
    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_copy_zapper_render_specs), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_copy_zapper_render_specs(nint session, ulong expectedSnapshotId, ZapperRenderSpec* output, uint capacity, uint* required)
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

            return SessionBridge.CopyZapperRenderSpecs(owner, expectedSnapshotId, output, capacity, required);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    /// <summary>
    /// capacity is unsigned, so a negative number on the native side arrives as a very large one:
    /// -1 becomes 4294967295.
    /// </summary>
    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_copy_explosion_render_specs), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_copy_explosion_render_specs(nint session, ulong expectedSnapshotId, ExplosionRenderSpec* output, uint capacity, uint* required)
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

            return SessionBridge.CopyExplosionRenderSpecs(owner, expectedSnapshotId, output, capacity, required);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    /// <summary>
    /// Delivers its answer in one EngineWakeInfo, and no array copy for wakes accompanies it in
    /// this group.
    /// </summary>
    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_get_engine_wake_info), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_get_engine_wake_info(nint session, ulong expectedSnapshotId, EngineWakeInfo* info)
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

            // Names both sizes in the text, so a layout mismatch between caller and library can be
            // told apart from a field that was never set, which would show as 0.
            if (info->StructSize != (uint)sizeof(EngineWakeInfo))
            {
                return ExportGuard.Refuse(owner, Result.InvalidStructSize, "info.StructSize is " + info->StructSize + ", expected " + sizeof(EngineWakeInfo));
            }

            return SessionBridge.GetEngineWakeInfo(owner, expectedSnapshotId, info);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    /// <summary>
    /// Describes the highlight stream, whose records are fetched by the export that follows.
    /// </summary>
    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_get_highlight_stream_info), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_get_highlight_stream_info(nint session, ulong expectedSnapshotId, HighlightStreamInfo* info)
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

            // Reading StructSize is the only access this method makes to the caller's record; any
            // writing is left to the bridge.
            if (info->StructSize != (uint)sizeof(HighlightStreamInfo))
            {
                return ExportGuard.Refuse(owner, Result.InvalidStructSize, "info.StructSize is " + info->StructSize + ", expected " + sizeof(HighlightStreamInfo));
            }

            return SessionBridge.GetHighlightStreamInfo(owner, expectedSnapshotId, info);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    /// <summary>
    /// HighlightRenderSpec is also the output type of qzx_copy_motion_history_highlights. The two
    /// differ in the bridge method they reach, so mixing those up would compile and return the
    /// wrong data.
    /// </summary>
    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_copy_highlight_render_specs), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_copy_highlight_render_specs(nint session, ulong expectedSnapshotId, HighlightRenderSpec* output, uint capacity, uint* required)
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

            return SessionBridge.CopyHighlightRenderSpecs(owner, expectedSnapshotId, output, capacity, required);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    /// <summary>
    /// Gives the motion history its own info record, apart from the highlight stream's, although
    /// both have a copy export that produces HighlightRenderSpec.
    /// </summary>
    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_get_motion_history_info), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_get_motion_history_info(nint session, ulong expectedSnapshotId, MotionHistoryInfo* info)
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

            if (info->StructSize != (uint)sizeof(MotionHistoryInfo))
            {
                return ExportGuard.Refuse(owner, Result.InvalidStructSize, "info.StructSize is " + info->StructSize + ", expected " + sizeof(MotionHistoryInfo));
            }

            return SessionBridge.GetMotionHistoryInfo(owner, expectedSnapshotId, info);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    /// <summary>
    /// Works on one ship per call, chosen by shipId, and writes bare Vec2 values. Vec2 elements
    /// carry no StructSize that is tested here, so the caller's Vec2 layout must agree with the
    /// library's.
    /// </summary>
    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_copy_motion_history_positions), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_copy_motion_history_positions(nint session, ulong expectedSnapshotId, uint shipId, Vec2* output, uint capacity, uint* required)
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

            // shipId has not been checked against anything so far; an unknown id reaches the
            // bridge, which decides the Result.
            return SessionBridge.CopyMotionHistoryPositions(owner, expectedSnapshotId, shipId, output, capacity, required);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    /// <summary>
    /// Has no shipId, in contrast to the positions export above, so one call covers whatever the
    /// bridge returns for the snapshot as a whole.
    /// </summary>
    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_copy_motion_history_highlights), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_copy_motion_history_highlights(nint session, ulong expectedSnapshotId, HighlightRenderSpec* output, uint capacity, uint* required)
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

            return SessionBridge.CopyMotionHistoryHighlights(owner, expectedSnapshotId, output, capacity, required);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    /// <summary>
    /// Uses WorldVfxStreamInfo, a different type from the VfxStreamInfo of qzx_get_vfx_stream_info.
    /// The size test would not tell them apart if their sizes happened to be equal, so callers must
    /// pair record and function correctly.
    /// </summary>
    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_get_world_vfx_stream_info), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_get_world_vfx_stream_info(nint session, ulong expectedSnapshotId, WorldVfxStreamInfo* info)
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

            if (info->StructSize != (uint)sizeof(WorldVfxStreamInfo))
            {
                return ExportGuard.Refuse(owner, Result.InvalidStructSize, "info.StructSize is " + info->StructSize + ", expected " + sizeof(WorldVfxStreamInfo));
            }

            return SessionBridge.GetWorldVfxStreamInfo(owner, expectedSnapshotId, info);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    /// <summary>
    /// A refusal from either guard returns before the bridge is entered, so a rejected call does
    /// not reach the session's snapshot.
    /// </summary>
    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_copy_void_bomb_inrush_render_specs), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_copy_void_bomb_inrush_render_specs(nint session, ulong expectedSnapshotId, VoidBombInrushRenderSpec* output, uint capacity, uint* required)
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

            return SessionBridge.CopyVoidBombInrushRenderSpecs(owner, expectedSnapshotId, output, capacity, required);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    /// <summary>
    /// Keeps the handle, buffer, bridge order of the other copies. Its catch also covers exceptions
    /// raised inside the guards, not just those from the bridge.
    /// </summary>
    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_copy_void_flash_render_specs), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_copy_void_flash_render_specs(nint session, ulong expectedSnapshotId, VoidFlashRenderSpec* output, uint capacity, uint* required)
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

            return SessionBridge.CopyVoidFlashRenderSpecs(owner, expectedSnapshotId, output, capacity, required);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }
}
