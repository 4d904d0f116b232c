using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Divuvo.Native.NativeApi;

namespace PelwickNative.Exports;

// The C entry points of one family. Each one checks what it can without the simulation (handles, pointers,
// record sizes), then forwards; no exception ever crosses into the caller.
internal static unsafe partial class NativeExports
{
    [UnmanagedCallersOnly(EntryPoint = "qzx_step_ticks", CallConvs = [typeof(CallConvCdecl)])]
    private static Result StepTicks(nint session, uint tickCount)
    {
        try
        {
            if (!SessionHandles.TryGet(session, out ExportSession? owner))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_step_ticks: unknown session handle");
            }

            return SessionBridge.StepTicks(owner, tickCount);
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_step_ticks", session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_step_ticks_no_snapshot", CallConvs = [typeof(CallConvCdecl)])]
    private static Result StepTicksNoSnapshot(nint session, uint tickCount)
    {
        try
        {
            if (!SessionHandles.TryGet(session, out ExportSession? owner))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_step_ticks_no_snapshot: unknown session handle");
            }

            return SessionBridge.StepTicksNoSnapshot(owner, tickCount);
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_step_ticks_no_snapshot", session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_step_ticks_budgeted", CallConvs = [typeof(CallConvCdecl)])]
    private static Result StepTicksBudgeted(nint session, uint requested, ulong budgetNanoseconds, uint* completed)
    {
        try
        {
            if (!SessionHandles.TryGet(session, out ExportSession? owner))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_step_ticks_budgeted: unknown session handle");
            }

            if (completed == null)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_step_ticks_budgeted: completed is null");
            }

            return SessionBridge.StepTicksBudgeted(owner, requested, budgetNanoseconds, completed);
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_step_ticks_budgeted", session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_step_preparation_ticks", CallConvs = [typeof(CallConvCdecl)])]
    private static Result StepPreparationTicks(nint session, uint ticks, uint finish)
    {
        try
        {
            if (!SessionHandles.TryGet(session, out ExportSession? owner))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_step_preparation_ticks: unknown session handle");
            }

            return SessionBridge.StepPreparationTicks(owner, ticks, finish);
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_step_preparation_ticks", session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_get_frame_work_info", CallConvs = [typeof(CallConvCdecl)])]
    private static Result GetFrameWorkInfo(nint session, FrameWorkInfo* info)
    {
        try
        {
            if (!SessionHandles.TryGet(session, out ExportSession? owner))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_get_frame_work_info: unknown session handle");
            }

            if (info == null)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_get_frame_work_info: info is null");
            }

            if (info->StructSize != (uint)sizeof(FrameWorkInfo))
            {
                return owner.Fail(Result.InvalidStructSize, "qzx_get_frame_work_info: info.StructSize is " + info->StructSize + ", expected " + sizeof(FrameWorkInfo));
            }

            return SessionBridge.GetFrameWorkInfo(owner, info);
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_get_frame_work_info", session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_set_scheduler_config", CallConvs = [typeof(CallConvCdecl)])]
    private static Result SetSchedulerConfig(nint session, SchedulerConfig* config)
    {
        try
        {
            if (!SessionHandles.TryGet(session, out ExportSession? owner))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_set_scheduler_config: unknown session handle");
            }

            if (config == null)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_set_scheduler_config: config is null");
            }

            if (config->StructSize != (uint)sizeof(SchedulerConfig))
            {
                return owner.Fail(Result.InvalidStructSize, "qzx_set_scheduler_config: config.StructSize is " + config->StructSize + ", expected " + sizeof(SchedulerConfig));
            }

            return SessionBridge.SetSchedulerConfig(owner, config);
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_set_scheduler_config", session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_get_scheduler_info", CallConvs = [typeof(CallConvCdecl)])]
    private static Result GetSchedulerInfo(nint session, SchedulerInfo* info)
    {
        try
        {
            if (!SessionHandles.TryGet(session, out ExportSession? owner))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_get_scheduler_info: unknown session handle");
            }

            if (info == null)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_get_scheduler_info: info is null");
            }

            if (info->StructSize != (uint)sizeof(SchedulerInfo))
            {
                return owner.Fail(Result.InvalidStructSize, "qzx_get_scheduler_info: info.StructSize is " + info->StructSize + ", expected " + sizeof(SchedulerInfo));
            }

            return SessionBridge.GetSchedulerInfo(owner, info);
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_get_scheduler_info", session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_set_paused", CallConvs = [typeof(CallConvCdecl)])]
    private static Result SetPaused(nint session, uint isPaused)
    {
        try
        {
            if (!SessionHandles.TryGet(session, out ExportSession? owner))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_set_paused: unknown session handle");
            }

            return SessionBridge.SetPaused(owner, isPaused);
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_set_paused", session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_neutralize_controls_for_pause", CallConvs = [typeof(CallConvCdecl)])]
    private static Result NeutralizeControlsForPause(nint session)
    {
        try
        {
            if (!SessionHandles.TryGet(session, out ExportSession? owner))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_neutralize_controls_for_pause: unknown session handle");
            }

            return SessionBridge.NeutralizeControlsForPause(owner);
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_neutralize_controls_for_pause", session, exception);
        }
    }
}
