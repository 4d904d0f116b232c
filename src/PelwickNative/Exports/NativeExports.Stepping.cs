/*
 * Drives a session's progress from C: stepping ticks in several ways, setting and reading the
 * scheduler, pausing, and reading frame work figures. Each export resolves the handle through
 * ExportGuard.TryOwner, checks pointers and record sizes where it has any, and leaves the action
 * to SessionBridge. Numeric arguments such as tick counts, budgets and flags are not range-checked
 * here, so their limits are set further down. One export, the frame work reader, asks TryOwner for
 * different treatment so that it can also be used while the runtime is in charge.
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
    /// The only check made here is on the handle. A tickCount of 0 or a very large one is forwarded
    /// as it stands, and SessionBridge decides what it means and which Result to give.
    /// </summary>
    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_step_ticks), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_step_ticks(nint session, uint tickCount)
    {
        try
        {
            if (!ExportGuard.TryOwner(session, out ExportSession? owner, out Result refused))
            {
                return refused;
            }

            return SessionBridge.StepTicks(owner, tickCount);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    /// <summary>
    /// Has the same signature as qzx_step_ticks but goes to a separate bridge method. Since the
    /// compiler would accept either target, the forwarded name alone makes the difference; don't
    /// merge the two without keeping that choice for the caller.
    /// </summary>
    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_step_ticks_no_snapshot), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_step_ticks_no_snapshot(nint session, uint tickCount)
    {
        try
        {
            if (!ExportGuard.TryOwner(session, out ExportSession? owner, out Result refused))
            {
                return refused;
            }

            return SessionBridge.StepTicksNoSnapshot(owner, tickCount);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    /// <summary>
    /// Takes a requested tick count and a budget in nanoseconds, and reports through completed. The
    /// budget is a ulong, so one millisecond is passed as 1000000. Callers should read completed
    /// and not assume that it equals requested.
    /// </summary>
    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_step_ticks_budgeted), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_step_ticks_budgeted(nint session, uint requested, ulong budgetNanoseconds, uint* completed)
    {
        try
        {
            if (!ExportGuard.TryOwner(session, out ExportSession? owner, out Result refused))
            {
                return refused;
            }

            // The pointer is required, not optional: without it the caller could not learn how far
            // the call got. The refusal comes before any stepping, so a null here leaves the tick
            // work unstarted.
            if (completed == null)
            {
                return ExportGuard.Refuse(owner, Result.InvalidArgument, "completed is null");
            }

            return SessionBridge.StepTicksBudgeted(owner, requested, budgetNanoseconds, completed);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    /// <summary>
    /// The finish flag is a uint because an UnmanagedCallersOnly method may take only blittable
    /// arguments, and bool is not blittable. It is forwarded without being reduced to 0 or 1. It
    /// also has the same type as ticks, so exchanging the two would compile.
    /// </summary>
    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_step_preparation_ticks), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_step_preparation_ticks(nint session, uint ticks, uint finish)
    {
        try
        {
            if (!ExportGuard.TryOwner(session, out ExportSession? owner, out Result refused))
            {
                return refused;
            }

            return SessionBridge.StepPreparationTicks(owner, ticks, finish);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_get_frame_work_info), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_get_frame_work_info(nint session, FrameWorkInfo* info)
    {
        try
        {
            // Allowed under the runtime: it then tells the worker's work since the last read.
            if (!ExportGuard.TryOwner(session, out ExportSession? owner, out Result refused, runtimeEntry: true))
            {
                return refused;
            }

            if (info == null)
            {
                return ExportGuard.Refuse(owner, Result.InvalidArgument, "info is null");
            }

            // The size check applies in both modes; runtimeEntry changes only how the owner is
            // obtained, not what the caller must put in the record.
            if (info->StructSize != (uint)sizeof(FrameWorkInfo))
            {
                return ExportGuard.Refuse(owner, Result.InvalidStructSize, "info.StructSize is " + info->StructSize + ", expected " + sizeof(FrameWorkInfo));
            }

            return SessionBridge.GetFrameWorkInfo(owner, info);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    /// <summary>
    /// Here the record carries input: the caller fills in the configuration as well as StructSize.
    /// Checking the size first keeps a record with another layout from being read as settings.
    /// </summary>
    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_set_scheduler_config), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_set_scheduler_config(nint session, SchedulerConfig* config)
    {
        try
        {
            if (!ExportGuard.TryOwner(session, out ExportSession? owner, out Result refused))
            {
                return refused;
            }

            if (config == null)
            {
                return ExportGuard.Refuse(owner, Result.InvalidArgument, "config is null");
            }

            if (config->StructSize != (uint)sizeof(SchedulerConfig))
            {
                return ExportGuard.Refuse(owner, Result.InvalidStructSize, "config.StructSize is " + config->StructSize + ", expected " + sizeof(SchedulerConfig));
            }

            return SessionBridge.SetSchedulerConfig(owner, config);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    /// <summary>
    /// The reading counterpart of the configuration call, but with its own record type. A
    /// SchedulerConfig can't be passed in its place, and the two sizes are checked independently.
    /// </summary>
    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_get_scheduler_info), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_get_scheduler_info(nint session, SchedulerInfo* info)
    {
        try
        {
            // Leaves runtimeEntry at its default, unlike qzx_get_frame_work_info, so don't assume
            // that this read is accepted in the same situations.
            if (!ExportGuard.TryOwner(session, out ExportSession? owner, out Result refused))
            {
                return refused;
            }

            if (info == null)
            {
                return ExportGuard.Refuse(owner, Result.InvalidArgument, "info is null");
            }

            if (info->StructSize != (uint)sizeof(SchedulerInfo))
            {
                return ExportGuard.Refuse(owner, Result.InvalidStructSize, "info.StructSize is " + info->StructSize + ", expected " + sizeof(SchedulerInfo));
            }

            return SessionBridge.GetSchedulerInfo(owner, info);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    /// <summary>
    /// Takes the wanted state instead of toggling, so a caller can state it without knowing the
    /// present one. The uint is handed on unchanged, and its interpretation is up to SessionBridge.
    /// </summary>
    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_set_paused), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_set_paused(nint session, uint isPaused)
    {
        try
        {
            if (!ExportGuard.TryOwner(session, out ExportSession? owner, out Result refused))
            {
                return refused;
            }

            return SessionBridge.SetPaused(owner, isPaused);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    /// <summary>
    /// A separate call from qzx_set_paused: neither export invokes the other here, so a caller that
    /// wants both effects should not count on this layer to combine them.
    /// </summary>
    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_neutralize_controls_for_pause), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_neutralize_controls_for_pause(nint session)
    {
        try
        {
            if (!ExportGuard.TryOwner(session, out ExportSession? owner, out Result refused))
            {
                return refused;
            }

            return SessionBridge.NeutralizeControlsForPause(owner);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }
}
