/*
 * Lets native code run a session's simulation in an owned RuntimeTransport and talk to it by
 * handle. Creation needs a reader with at least one publication; after that the caller starts or
 * hands the clock, submits commands, and reads receipts, outcomes, tool results and gesture
 * closures by cursor, acknowledging what it has taken. These stream exports go through
 * CopyRuntimeStream or AckRuntimeStream, with a lambda that picks the stream. Shutdown takes two
 * steps: request a stop, then destroy the transport, which is refused until the runtime has
 * stopped.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using PelwickNative.Runtime;
using static Divuvo.Native.NativeApi;

namespace PelwickNative.Exports;

// The C entry points of the owned runtime. Each one checks handles and records, then forwards to the session's
// runtime; no exception ever crosses into the caller.
internal static unsafe partial class NativeExports
{
    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_create_runtime_transport), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_create_runtime_transport(nint session, RuntimeTransportConfig* config, nint* transport)
    {
        try
        {
            // Zeroed ahead of the checks, so that a refused call cannot leave an old handle in the
            // caller's variable.
            if (transport != null)
            {
                *transport = 0;
            }

            // TryRecord reports against the owner that TryOwner sets, so the handle has to be
            // resolved first. The conditional keeps a null config from being read.
            if (!ExportGuard.TryOwner(session, out ExportSession? owner, out Result refused, runtimeEntry: true)
                || !ExportGuard.TryRecord(owner, config, config == null ? 0 : config->StructSize, "config", out refused))
            {
                return refused;
            }

            if (transport == null)
            {
                return ExportGuard.Refuse(owner, Result.InvalidArgument, "transport is null");
            }

            // A session has one runtime at a time. Only presence is tested, so a runtime that has
            // finished but is still attached also leads to a refusal.
            if (owner.Runtime is not null || owner.Link is not { } link)
            {
                return ExportGuard.Refuse(owner, Result.InvalidState, owner.Runtime is not null ? "the session already has a runtime" : "the session has no simulation");
            }

            // A batch in flight or no publication yet: not ready now, the game may ask again.
            if (link.Core.AsyncPending || owner.Reader is null || owner.Reader.LatestSequence == 0)
            {
                // Sequence 0 means that nothing has been published yet. That is the state of a
                // reader created while a batch was pending; once the core is idle,
                // qzx_acquire_published_ship_snapshot can publish the missing snapshot, and this
                // call can then be repeated.
                return ExportGuard.Refuse(owner, Result.InvalidState, "the session is not ready: it needs an idle core and a published snapshot");
            }

            // Admit judges the config before Start is reached, so a refused config starts no
            // runtime and transport keeps the 0 written above.
            Result admitted = RuntimeTransport.Admit(*config, out string? problem);
            if (admitted != Result.Ok)
            {
                return ExportGuard.Refuse(owner, admitted, problem!);
            }

            *transport = RuntimeTransport.Start(owner, link, *config).Handle;
            return Result.Ok;
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_start_runtime_clock), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_start_runtime_clock(nint session, nint transport, ulong initialElapsedNanoseconds)
    {
        try
        {
            // Starting the clock, handing it time and requesting a stop take both handles, and go
            // on only if TryOwnTransport accepts the pair. Status, commands and streams need the
            // transport handle alone.
            if (!ExportGuard.TryOwnTransport(session, transport, out ExportSession? owner, out RuntimeTransport? runtime, out Result refused))
            {
                return refused;
            }

            Result started = runtime.StartClock(initialElapsedNanoseconds);
            // One text covers whatever Result other than Ok comes back, so a new kind of failure
            // in StartClock would also be reported as a clock already started unless this line
            // changes with it.
            return started == Result.Ok ? started : ExportGuard.Refuse(owner, started, "the clock was already started");
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    /// <summary>Hands a runtime on the handed clock its time, in nanoseconds, and waits at most
    /// <paramref name="settleMilliseconds"/> for it to work off what it then owes; <paramref name="settled"/> gets 1
    /// once it has, 0 when the wait ran out. InvalidState for a runtime on another clock.</summary>
    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_hand_runtime_clock), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_hand_runtime_clock(nint session, nint transport, ulong elapsedNanoseconds, uint settleMilliseconds, uint* settled)
    {
        try
        {
            if (!ExportGuard.TryOwnTransport(session, transport, out ExportSession? owner, out RuntimeTransport? runtime, out Result refused))
            {
                return refused;
            }

            // Tested before HandTime, so a missing output refuses the call before any time has
            // been handed over.
            if (settled == null)
            {
                return ExportGuard.Refuse(owner, Result.InvalidArgument, "settled is null");
            }

            // The calling thread may block here; a settleMilliseconds of 250 becomes a limit of a
            // quarter of a second. settled is written before the Result is looked at, so it holds
            // a fresh 0 or 1 even when HandTime refuses.
            Result handed = runtime.HandTime(elapsedNanoseconds, TimeSpan.FromMilliseconds(settleMilliseconds), out bool done);
            *settled = done ? 1u : 0u;
            return handed == Result.Ok ? handed : ExportGuard.Refuse(owner, handed, "the runtime's clock is not handed");
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_get_runtime_clock_status), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_get_runtime_clock_status(nint transport, RuntimeClockStatus* status)
    {
        try
        {
            // No session handle is passed, so refusals are reported against the owner that the
            // transport carries. It can be read only after TryTransport has succeeded, which the
            // order of the two tests ensures.
            if (!ExportGuard.TryTransport(transport, out RuntimeTransport? runtime, out Result refused)
                || !ExportGuard.TryRecord(runtime.Owner, status, status == null ? 0 : status->StructSize, "status", out refused))
            {
                return refused;
            }

            runtime.FillClock(status);
            return Result.Ok;
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(0, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_get_runtime_transport_status), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_get_runtime_transport_status(nint transport, RuntimeTransportStatus* status)
    {
        try
        {
            if (!ExportGuard.TryTransport(transport, out RuntimeTransport? runtime, out Result refused)
                || !ExportGuard.TryRecord(runtime.Owner, status, status == null ? 0 : status->StructSize, "status", out refused))
            {
                return refused;
            }

            runtime.FillStatus(status);
            return Result.Ok;
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(0, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_submit_runtime_command), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_submit_runtime_command(nint transport, RuntimeCommand* command)
    {
        try
        {
            if (!ExportGuard.TryTransport(transport, out RuntimeTransport? runtime, out Result refused)
                || !ExportGuard.TryRecord(runtime.Owner, command, command == null ? 0 : command->StructSize, "command", out refused))
            {
                return refused;
            }

            // SchemaVersion is read through the pointer, so this test has to stay behind
            // TryRecord. StructSize and schema are separate conditions: a record of the right size
            // with another schema is still refused.
            if (command->SchemaVersion != 1)
            {
                return ExportGuard.Refuse(runtime.Owner, Result.InvalidArgument, "schema " + command->SchemaVersion + " is not 1");
            }

            // Submit explains its own refusals, so it must set problem whenever the Result is not
            // Ok. The ! only quiets the compiler and checks nothing at run time.
            Result result = runtime.Submit(*command, out string? problem);
            return result == Result.Ok ? result : ExportGuard.Refuse(runtime.Owner, result, problem!);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(0, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_set_runtime_background), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_set_runtime_background(nint transport, uint isBackground)
    {
        try
        {
            if (!ExportGuard.TryTransport(transport, out RuntimeTransport? runtime, out Result refused))
            {
                return refused;
            }

            // The uint is narrowed to a bool by hand: 0 gives false, 1 gives true, and 2 is
            // refused rather than taken as true. qzx_set_motion_history_enabled, by contrast,
            // forwards its uint as it stands.
            if (isBackground > 1)
            {
                return ExportGuard.Refuse(runtime.Owner, Result.InvalidArgument, "isBackground " + isBackground + " is not 0 or 1");
            }

            runtime.SetBackground(isBackground == 1);
            return Result.Ok;
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(0, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_request_runtime_publication), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_request_runtime_publication(nint transport)
    {
        try
        {
            if (!ExportGuard.TryTransport(transport, out RuntimeTransport? runtime, out Result refused))
            {
                return refused;
            }

            // Ok tells the caller that the request was made, not that a newer snapshot can already
            // be leased.
            runtime.RequestPublication();
            return Result.Ok;
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(0, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_copy_runtime_receipts), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_copy_runtime_receipts(nint transport, ulong afterId, RuntimeCommandReceipt* output, uint capacity, EventStreamInfo* info)
    {
        try
        {
            // T is inferred from output, here RuntimeCommandReceipt. The lambda is static and
            // captures nothing, so it needs no closure for each call. The entry argument is left
            // out on purpose: the compiler then fills in the name of this export, which the guard
            // calls receive.
            return CopyRuntimeStream(transport, afterId, output, capacity, info, static (t, a, o, i) => t.CopyReceipts(a, o, i));
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(0, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_ack_runtime_receipts), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_ack_runtime_receipts(nint transport, ulong throughId)
    {
        try
        {
            // Copying and acknowledging are separate calls, so a caller can finish working on its
            // copies before it gives them up. One that has dealt with receipts up to id 9 passes
            // 9.
            return AckRuntimeStream(transport, throughId, static (t, id) => t.AcknowledgeReceipts(id));
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(0, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_copy_runtime_outcomes), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_copy_runtime_outcomes(nint transport, ulong afterId, OutcomeEvent* output, uint capacity, EventStreamInfo* info)
    {
        try
        {
            // The cursor comes from the caller in afterId and is not remembered in this export, so
            // the caller has to keep its own place in the stream.
            return CopyRuntimeStream(transport, afterId, output, capacity, info, static (t, a, o, i) => t.CopyOutcomes(a, o, i));
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(0, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_ack_runtime_outcomes), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_ack_runtime_outcomes(nint transport, ulong throughId)
    {
        try
        {
            return AckRuntimeStream(transport, throughId, static (t, id) => t.AcknowledgeOutcomes(id));
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(0, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_copy_runtime_tool_results), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_copy_runtime_tool_results(nint transport, ulong afterId, ToolCommandResult* output, uint capacity, EventStreamInfo* info)
    {
        try
        {
            // The names differ along this path: the export speaks of tool results, while the
            // runtime's methods are CopyResults and, for the acknowledgement, AcknowledgeResults.
            return CopyRuntimeStream(transport, afterId, output, capacity, info, static (t, a, o, i) => t.CopyResults(a, o, i));
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(0, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_ack_runtime_tool_results), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_ack_runtime_tool_results(nint transport, ulong throughId)
    {
        try
        {
            return AckRuntimeStream(transport, throughId, static (t, id) => t.AcknowledgeResults(id));
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(0, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_copy_runtime_gesture_closures), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_copy_runtime_gesture_closures(nint transport, ulong afterId, RuntimeGestureClosure* output, uint capacity, EventStreamInfo* info)
    {
        try
        {
            return CopyRuntimeStream(transport, afterId, output, capacity, info, static (t, a, o, i) => t.CopyClosures(a, o, i));
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(0, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_ack_runtime_gesture_closures), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_ack_runtime_gesture_closures(nint transport, ulong throughId)
    {
        try
        {
            // The acknowledge lambdas of the four streams have the same delegate type, so the
            // compiler would not notice one that calls the wrong stream. On the copy side the
            // element type keeps them apart.
            return AckRuntimeStream(transport, throughId, static (t, id) => t.AcknowledgeClosures(id));
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(0, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_request_runtime_stop), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_request_runtime_stop(nint session, nint transport)
    {
        try
        {
            // The Result of RequestStop is returned as it is, without a refusal message. The
            // transport handle is not given up here; that is left to
            // qzx_destroy_runtime_transport.
            return ExportGuard.TryOwnTransport(session, transport, out _, out RuntimeTransport? runtime, out Result refused)
                ? runtime.RequestStop()
                : refused;
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_destroy_runtime_transport), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_destroy_runtime_transport(nint transport)
    {
        try
        {
            if (!ExportGuard.TryTransport(transport, out RuntimeTransport? runtime, out Result refused))
            {
                return refused;
            }

            // There is no retry here: false from TryRetire becomes InvalidState, and the caller
            // can repeat the call until it gets Ok.
            return runtime.TryRetire() ? Result.Ok : ExportGuard.Refuse(runtime.Owner, Result.InvalidState, "the runtime has not stopped yet");
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(0, exception);
        }
    }

    // The four streams share their checks: the caller's info record, a buffer for any capacity, the retained range.
    private delegate Result CopyRuntime<T>(RuntimeTransport transport, ulong afterId, Span<T> output, EventStreamInfo* info)
        where T : unmanaged;

    /// <summary>
    /// Common body of the four copy exports. T is unmanaged so that the caller's buffer can be
    /// viewed as a Span&lt;T&gt;, and copy picks the stream to read. entry carries the name of the
    /// calling export into the guard, so it must be passed on to each guard call rather than left
    /// to a default.
    /// </summary>
    private static Result CopyRuntimeStream<T>(nint transport, ulong afterId, T* output, uint capacity, EventStreamInfo* info, CopyRuntime<T> copy,
        [CallerMemberName] string entry = "")
        where T : unmanaged
    {
        // The tests stop at the first failure, so refused holds the Result of that one. Both later
        // tests need the runtime from the first, and the output must be checked before a span is
        // laid over it.
        if (!ExportGuard.TryTransport(transport, out RuntimeTransport? runtime, out Result refused, entry)
            || !ExportGuard.TryRecord(runtime.Owner, info, info == null ? 0 : info->StructSize, "info", out refused, entry)
            || !ExportGuard.TryOutput(runtime.Owner, output, capacity, out refused, entry))
        {
            return refused;
        }

        // The span covers the caller's own memory, with no buffer in between. Its length is an
        // int, so capacity must not exceed int.MaxValue by this point. A capacity of 0 that passes
        // the guard gives an empty span, and copy still runs with info.
        Result result = copy(runtime, afterId, new Span<T>(output, (int)capacity), info);
        return result == Result.Ok ? result : ExportGuard.Refuse(runtime.Owner, result, "cursor " + afterId + " is outside the retained range", entry);
    }

    /// <summary>
    /// Common body of the four acknowledge exports, the counterpart of CopyRuntimeStream. With no
    /// buffer or record involved, the transport handle is all that is checked here; whether
    /// throughId can be acknowledged is for the delegate to decide.
    /// </summary>
    private static Result AckRuntimeStream(nint transport, ulong throughId, Func<RuntimeTransport, ulong, Result> acknowledge,
        [CallerMemberName] string entry = "")
    {
        if (!ExportGuard.TryTransport(transport, out RuntimeTransport? runtime, out Result refused, entry))
        {
            return refused;
        }

        Result result = acknowledge(runtime, throughId);
        return result == Result.Ok ? result : ExportGuard.Refuse(runtime.Owner, result, throughId + " is outside the retained range", entry);
    }
}
