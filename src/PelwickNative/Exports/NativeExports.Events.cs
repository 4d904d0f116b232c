/*
 * Exports the C functions for two streams, outcome events and tool command results, each with a
 * copy and an acknowledge call. The caller passes an id to copy after, receives records and an
 * EventStreamInfo, and later acknowledges through an id. Requests also carry expectedSessionId,
 * which goes to SessionBridge alongside the owner resolved from the handle. The guards check the
 * handle, then the output array where there is one, then the info record.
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
    /// There is no required pointer, so TryOutput takes the place of TryBuffer, and the stream
    /// details go into info. The two ids are forwarded unexamined; as neighbouring ulongs they
    /// could be swapped without a compile error.
    /// </summary>
    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_copy_outcome_events), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_copy_outcome_events(nint session, ulong expectedSessionId, ulong afterEventId, OutcomeEvent* output, uint capacity, EventStreamInfo* info)
    {
        try
        {
            if (!ExportGuard.TryOwner(session, out ExportSession? owner, out Result refused))
            {
                return refused;
            }

            if (!ExportGuard.TryOutput(owner, output, capacity, out refused))
            {
                return refused;
            }

            // Arguments are evaluated before the call, so the conditional keeps a null info from
            // being dereferenced. Null is passed on as size 0, together with the pointer itself,
            // and TryRecord decides which refusal to give.
            if (!ExportGuard.TryRecord(owner, info, info == null ? 0 : info->StructSize, "info", out refused))
            {
                return refused;
            }

            return SessionBridge.CopyOutcomeEvents(owner, expectedSessionId, afterEventId, output, capacity, info);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    /// <summary>
    /// Copies no records, so the output check is absent, but info is still mandatory and must have
    /// its StructSize set.
    /// </summary>
    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_ack_outcome_events), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_ack_outcome_events(nint session, ulong expectedSessionId, ulong throughEventId, EventStreamInfo* info)
    {
        try
        {
            if (!ExportGuard.TryOwner(session, out ExportSession? owner, out Result refused))
            {
                return refused;
            }

            if (!ExportGuard.TryRecord(owner, info, info == null ? 0 : info->StructSize, "info", out refused))
            {
                return refused;
            }

            // Reached only once info has been accepted, so a call with a bad info record is
            // refused before the acknowledgement gets to the bridge.
            return SessionBridge.AckOutcomeEvents(owner, expectedSessionId, throughEventId, info);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    /// <summary>
    /// Mirrors the outcome event copy for ToolCommandResult records. Its ids are result ids handled
    /// by a separate bridge method, so a position from one stream should not be used in the other.
    /// </summary>
    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_copy_tool_command_results), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_copy_tool_command_results(nint session, ulong expectedSessionId, ulong afterResultId, ToolCommandResult* output, uint capacity, EventStreamInfo* info)
    {
        try
        {
            if (!ExportGuard.TryOwner(session, out ExportSession? owner, out Result refused))
            {
                return refused;
            }

            // Checked ahead of info, so when both are bad the refusal concerns the output array.
            if (!ExportGuard.TryOutput(owner, output, capacity, out refused))
            {
                return refused;
            }

            if (!ExportGuard.TryRecord(owner, info, info == null ? 0 : info->StructSize, "info", out refused))
            {
                return refused;
            }

            return SessionBridge.CopyToolCommandResults(owner, expectedSessionId, afterResultId, output, capacity, info);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    /// <summary>
    /// Acknowledges results, not events. Both acknowledge exports have identical parameter types,
    /// so calling the wrong one is caught by neither the C# nor the C compiler.
    /// </summary>
    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_ack_tool_command_results), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_ack_tool_command_results(nint session, ulong expectedSessionId, ulong throughResultId, EventStreamInfo* info)
    {
        try
        {
            if (!ExportGuard.TryOwner(session, out ExportSession? owner, out Result refused))
            {
                return refused;
            }

            if (!ExportGuard.TryRecord(owner, info, info == null ? 0 : info->StructSize, "info", out refused))
            {
                return refused;
            }

            // Passes expectedSessionId beside owner: the handle finds the session object, and the
            // id lets the bridge compare it with the session the caller has in mind.
            return SessionBridge.AckToolCommandResults(owner, expectedSessionId, throughResultId, info);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }
}
