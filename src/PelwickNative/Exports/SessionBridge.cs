/*
 * Holds the checks and copy helpers that the other bridge methods rely on, and drives the
 * simulation's ticks, scheduler and pause. Synchronous stepping refuses to run while an
 * asynchronous batch is pending, then ticks the core, calls AfterPublish and copies the completed
 * tick to the owner. The asynchronous path splits that sequence: BeginAsyncTicks does the
 * preparation and start, and PollAsyncTicks does the finishing once the batch is done. Failures go
 * through owner.Fail, whose result is returned to the caller.
 */
using System.Runtime.InteropServices;
using PelwickNative.Simulation;
using static Divuvo.Native.NativeApi;

namespace PelwickNative.Exports;

/// <summary>Answers the session, stepping and snapshot calls from the session's simulation core. The export layer
/// has already checked handles and pointers; what is checked here needs the session's state.</summary>
internal static unsafe partial class SessionBridge
{
    /// <summary>
    /// On true, link is usable and refusal is Ok; on false, link is null and the failure is already
    /// recorded, so the caller must return refusal at once. The function name is passed in so that
    /// the message names the export that was called.
    /// </summary>
    private static bool TryLink(ExportSession owner, string function, out SessionLink link, out Result refusal)
    {
        if (owner.Link is { } l)
        {
            link = l;
            refusal = Result.Ok;
            return true;
        }

        link = null!;
        refusal = owner.Fail(Result.InvalidState, function + ": the session has no simulation");
        return false;
    }

    /// <summary>A copy call: StaleSnapshot for an old snapshot id, a count query for a null buffer, BufferTooSmall
    /// with the count when the buffer is short, else the records and their count.</summary>
    private static Result Copy<TSource, T>(ExportSession owner, string function, ulong expectedSnapshotId, ReadOnlySpan<TSource> source,
        T* output, uint capacity, uint* required)
        where TSource : unmanaged
        where T : unmanaged
    {
        if (!TryLink(owner, function, out SessionLink link, out Result refusal))
        {
            return refusal;
        }

        // The id is checked before the count is written, so a stale call leaves required untouched
        // and the caller cannot size a buffer for another snapshot.
        if (!link.IsCurrent(expectedSnapshotId))
        {
            return Stale(owner, function, expectedSnapshotId, link);
        }

        // The cast reinterprets bytes and rounds the count down: three 40-byte records seen as a
        // 60-byte T would become 120 / 60 = 2 records. The paired structs must therefore agree in
        // size and field layout.
        return CopyRecords(owner, function, MemoryMarshal.Cast<TSource, T>(source), output, capacity, required);
    }

    /// <summary>
    /// The count is written before the buffer is examined, so a query and a too short buffer both
    /// learn the size needed. With 5 records, a null output gives Ok and 5; a capacity of 3 gives
    /// BufferTooSmall and 5 with no record written; a capacity of 8 gets 5 records and keeps its
    /// last three entries unchanged.
    /// </summary>
    private static Result CopyRecords<T>(ExportSession owner, string function, ReadOnlySpan<T> records, T* output, uint capacity, uint* required)
        where T : unmanaged
    {
        *required = (uint)records.Length;
        if (output == null)
        {
            return Result.Ok;
        }

        if (capacity < records.Length)
        {
            return owner.Fail(Result.BufferTooSmall, function + ": " + records.Length + " records do not fit a capacity of " + capacity);
        }

        records.CopyTo(new Span<T>(output, (int)capacity));
        return Result.Ok;
    }

    /// <summary>
    /// The single-record counterpart of Copy. The output is written only after both checks pass, so
    /// a refusal leaves the caller's struct as it was.
    /// </summary>
    private static Result Value<T>(ExportSession owner, string function, ulong expectedSnapshotId, in T value, T* output)
        where T : unmanaged
    {
        if (!TryLink(owner, function, out SessionLink link, out Result refusal))
        {
            return refusal;
        }

        if (!link.IsCurrent(expectedSnapshotId))
        {
            return Stale(owner, function, expectedSnapshotId, link);
        }

        *output = value;
        return Result.Ok;
    }

    private static Result Stale(ExportSession owner, string function, ulong expected, SessionLink link) =>
        owner.Fail(Result.StaleSnapshot, function + ": snapshot " + expected + " is not the current snapshot " + link.SnapshotId);

    /// <summary>
    /// Views the value as a one-element span and reads it as T. If T were larger than TSource, the
    /// cast would hold no element and the index would throw; if T were smaller, the trailing bytes
    /// would be dropped without notice.
    /// </summary>
    private static T As<TSource, T>(in TSource value)
        where TSource : unmanaged
        where T : unmanaged =>
        MemoryMarshal.Cast<TSource, T>(new ReadOnlySpan<TSource>(in value))[0];

    // Stepping.

    public static Result StepTicks(ExportSession owner, uint tickCount)
    {
        if (!TryLink(owner, nameof(NativeExports.qzx_step_ticks), out SessionLink link, out Result refusal))
        {
            return refusal;
        }

        // The limit also keeps the cast to int below exact. Zero ticks pass here, and
        // StepTicksNoSnapshot refuses them before delegating.
        if (tickCount > 1_000_000)
        {
            return owner.Fail(Result.InvalidArgument, nameof(NativeExports.qzx_step_ticks) + ": " + tickCount + " ticks is more than one call may run");
        }

        // A running batch is using the core, and its completion is handled in PollAsyncTicks, so
        // the caller has to poll it to the end before stepping again.
        if (link.Core.AsyncPending)
        {
            return owner.Fail(Result.InvalidState, nameof(NativeExports.qzx_step_ticks) + ": an asynchronous batch is running");
        }

        link.StepTicks((int)tickCount);
        link.AfterPublish();
        // Read after the step, since the owner's copy would otherwise lag behind the core.
        owner.CompletedTick = link.Core.CompletedTick;
        return Result.Ok;
    }

    // Ticks behind the loading screen still publish: the motion history needs each sample one tick from the last.
    public static Result StepTicksNoSnapshot(ExportSession owner, uint tickCount) =>
        tickCount == 0 ? owner.Fail(Result.InvalidArgument, nameof(NativeExports.qzx_step_ticks_no_snapshot) + ": needs at least one tick") : StepTicks(owner, tickCount);

    public static Result StepTicksBudgeted(ExportSession owner, uint requested, ulong budgetNanoseconds, uint* completed)
    {
        if (!TryLink(owner, nameof(NativeExports.qzx_step_ticks_budgeted), out SessionLink link, out Result refusal))
        {
            return refusal;
        }

        *completed = 0;
        // The completed count is already zero when this refuses, so a caller that reads it after a
        // failure sees no ticks done. A zero budget is an error, not a request for unlimited time.
        if (requested == 0 || requested > 1_000_000 || budgetNanoseconds == 0)
        {
            return owner.Fail(Result.InvalidArgument, nameof(NativeExports.qzx_step_ticks_budgeted) + ": needs at least one tick and a budget");
        }

        if (link.Core.AsyncPending)
        {
            return owner.Fail(Result.InvalidState, nameof(NativeExports.qzx_step_ticks_budgeted) + ": an asynchronous batch is running");
        }

        link.BeforeTicks();
        // The budget is capped before the cast because a ulong of 2^63 or more does not fit a long
        // and could turn negative. The return value is the number of ticks done, which may be less
        // than requested, so the caller must read completed.
        int done = link.Core.StepBudgeted((int)requested, (long)Math.Min(budgetNanoseconds, long.MaxValue));
        link.AfterPublish();
        owner.CompletedTick = link.Core.CompletedTick;
        *completed = (uint)Math.Max(done, 0);
        return Result.Ok;
    }

    public static Result StepPreparationTicks(ExportSession owner, uint ticks, uint finish)
    {
        if (!TryLink(owner, nameof(NativeExports.qzx_step_preparation_ticks), out SessionLink link, out Result refusal))
        {
            return refusal;
        }

        // Zero ticks are accepted, so the finish flag can be passed without further ticks. Flags
        // other than 0 and 1 are refused and not read as true.
        if (ticks > 1_000_000 || finish > 1)
        {
            return owner.Fail(Result.InvalidArgument, nameof(NativeExports.qzx_step_preparation_ticks) + ": bad tick count or finish flag");
        }

        if (link.Core.AsyncPending)
        {
            return owner.Fail(Result.InvalidState, nameof(NativeExports.qzx_step_preparation_ticks) + ": an asynchronous batch is running");
        }

        link.BeforeTicks();
        link.Core.StepPreparation((int)ticks, finish != 0);
        link.AfterPublish();
        owner.CompletedTick = link.Core.CompletedTick;
        return Result.Ok;
    }

    public static Result BeginAsyncTicks(ExportSession owner, uint ticks, uint preparation, uint finish)
    {
        if (!TryLink(owner, nameof(NativeExports.qzx_begin_async_ticks), out SessionLink link, out Result refusal))
        {
            return refusal;
        }

        if (ticks == 0 || ticks > 1_000_000 || preparation > 1 || finish > 1)
        {
            return owner.Fail(Result.InvalidArgument, nameof(NativeExports.qzx_begin_async_ticks) + ": bad tick count or flags");
        }

        if (link.Core.AsyncPending)
        {
            return owner.Fail(Result.InvalidState, nameof(NativeExports.qzx_begin_async_ticks) + ": a batch is already running");
        }

        // BeforeTicks must come before the batch starts, as in the synchronous calls. AfterPublish
        // and the owner's tick are left to PollAsyncTicks, because at this point the batch has
        // only been started.
        link.BeforeTicks();
        return link.Core.BeginAsync((int)ticks, preparation != 0, finish != 0)
            ? Result.Ok
            : owner.Fail(Result.InvalidState, nameof(NativeExports.qzx_begin_async_ticks) + ": the batch could not start");
    }

    public static Result RequestAsyncTickBoundary(ExportSession owner)
    {
        if (!TryLink(owner, nameof(NativeExports.qzx_request_async_tick_boundary), out SessionLink link, out Result refusal))
        {
            return refusal;
        }

        // Passed on without testing AsyncPending, so Ok says nothing about whether a batch was
        // running.
        link.Core.RequestAsyncBoundary();
        return Result.Ok;
    }

    public static Result PollAsyncTicks(ExportSession owner, uint wait, uint* ready, uint* completed, ulong* nanoseconds)
    {
        if (!TryLink(owner, nameof(NativeExports.qzx_poll_async_ticks), out SessionLink link, out Result refusal))
        {
            return refusal;
        }

        *ready = 0;
        *completed = 0;
        *nanoseconds = 0;
        // Polling without a batch is an error, which also holds for a second poll after the batch
        // has been collected. The outputs were zeroed first, so they hold no old values.
        if (!link.Core.AsyncPending)
        {
            return owner.Fail(Result.InvalidState, nameof(NativeExports.qzx_poll_async_ticks) + ": no batch is running");
        }

        // Not finished yet is Ok with ready still 0, so the caller must look at ready and not at
        // the result alone. A non-zero wait is handed to the core as true.
        if (!link.Core.PollAsync(wait != 0, out int done, out long ns))
        {
            return Result.Ok;
        }

        // Completes the work begun in BeginAsyncTicks; without this step the owner's completed
        // tick would stay at its value from before the batch.
        link.AfterPublish();
        owner.CompletedTick = link.Core.CompletedTick;
        *ready = 1;
        *completed = (uint)done;
        *nanoseconds = (ulong)Math.Max(0, ns);
        return Result.Ok;
    }

    /// <summary>
    /// Answers with fixed values and needs no simulation. The coordinator id is the managed id of
    /// the calling thread, so it can differ between callers; fields not set here are zero.
    /// </summary>
    public static Result GetAsyncStepInfo(ExportSession owner, AsyncStepInfo* info)
    {
        *info = new AsyncStepInfo
        {
            StructSize = 40,
            ConcurrentPresentation = 1,
            CoordinatorTid = Environment.CurrentManagedThreadId,
            CoordinatorCurrentCpu = -1,
            RegisteredNativeThreadCount = 1,
        };
        return Result.Ok;
    }

    public static Result GetFrameWorkInfo(ExportSession owner, FrameWorkInfo* info)
    {
        // A runtime, when the owner has one, answers in place of the core, and this works even
        // without a linked simulation. The core's last step is used only otherwise.
        if (owner.Runtime is { } runtime)
        {
            *info = runtime.TakeWorkWindow();
            return Result.Ok;
        }

        if (!TryLink(owner, nameof(NativeExports.qzx_get_frame_work_info), out SessionLink link, out Result refusal))
        {
            return refusal;
        }

        StepTiming last = link.Core.LastStep;
        // Negative times become 0 before the cast, as -1 would otherwise turn into a huge unsigned
        // number. The same value is reported as both step time and owner CPU time.
        ulong ns = (ulong)Math.Max(0, last.ElapsedNanoseconds);
        *info = new FrameWorkInfo
        {
            StructSize = 112,
            CompletedTick = link.Core.CompletedTick,
            StepNanoseconds = ns,
            WorldNanoseconds = (ulong)Math.Max(0, last.WorldNanoseconds),
            OwnerCpuNanoseconds = ns,
            SpringNanoseconds = (ulong)Math.Max(0, last.SpringNanoseconds),
            SnapshotNanoseconds = (ulong)Math.Max(0, last.SnapshotNanoseconds),
            CompletedTicks = (ulong)Math.Max(0, last.CompletedTicks),
            MaxWorldNanoseconds = (ulong)Math.Max(0, last.MaxWorldNanoseconds),
        };
        return Result.Ok;
    }

    /// <summary>Takes a scheduler configuration. The library schedules its own work in every mode; a fixed mode caps
    /// the threads a ship's row bands use at its simulation lanes. Light runs on the ticking thread, so the light
    /// parallelism in force stays 1 whatever is asked, and the scheduler record says so.</summary>
    public static Result SetSchedulerConfig(ExportSession owner, SchedulerConfig* config)
    {
        string function = nameof(NativeExports.qzx_set_scheduler_config);
        // The configuration is checked before the session, so a bad one gives InvalidArgument even
        // when there is no simulation, and no setting changes until all checks have passed.
        if (config->SchemaVersion != 2)
        {
            return owner.Fail(Result.InvalidArgument, function + ": schema " + config->SchemaVersion + " is not 2");
        }

        if (config->Mode is not (SchedulerMode.Legacy or SchedulerMode.Adaptive or SchedulerMode.Fixed))
        {
            return owner.Fail(Result.InvalidArgument, function + ": mode " + (uint)config->Mode + " is not a scheduler mode");
        }

        // The lane count matters only in fixed mode; in the other modes any value is accepted and
        // ignored.
        if (config->Mode == SchedulerMode.Fixed && config->FixedSimulationParallelism is 0 or > 8)
        {
            return owner.Fail(Result.InvalidArgument, function + ": fixed simulation parallelism " + config->FixedSimulationParallelism + " is not 1 to 8");
        }

        if (!TryLink(owner, function, out SessionLink link, out Result refusal))
        {
            return refusal;
        }

        owner.SchedulerMode = config->Mode;
        // Zero stands for "no fixed lanes", which GetSchedulerInfo tests for. Leaving fixed mode
        // must therefore clear the old count, and the core receives the same number so that both
        // agree.
        owner.FixedSimLanes = config->Mode == SchedulerMode.Fixed ? config->FixedSimulationParallelism : 0;
        link.Core.FixedSimLanes = (int)owner.FixedSimLanes;
        return Result.Ok;
    }

    public static Result GetSchedulerInfo(ExportSession owner, Divuvo.Native.NativeApi.SchedulerInfo* info)
    {
        if (!TryLink(owner, nameof(NativeExports.qzx_get_scheduler_info), out SessionLink link, out Result refusal))
        {
            return refusal;
        }

        Simulation.SchedulerInfo s = link.Core.Scheduler;
        // At least 1, so that the clamps below never get a maximum under their minimum, which
        // would throw. A fixed lane count is bounded by the pool's participants instead: 6 lanes
        // asked with 4 participants reports 4.
        uint max = (uint)Math.Max(1, s.MaximumParallelism);
        uint lamps = (uint)Math.Max(0, s.LampCount);
        // Lit lamps never exceed the lamp count in the report. The group count derived from them
        // rounds up to sixteens: 0 lit gives 0 groups, 16 give 31 / 16 = 1 and 17 give 32 / 16 =
        // 2.
        uint lit = Math.Min(lamps, (uint)Math.Max(0, s.ActiveLampCount));
        *info = new Divuvo.Native.NativeApi.SchedulerInfo
        {
            StructSize = 384,
            SchemaVersion = 2,
            Mode = owner.SchedulerMode,
            AffinityPolicy = AffinityPolicy.OsManaged,
            Flags = SchedulerFlags.None,
            AllowedCpuCount = max,
            SimLanes = owner.FixedSimLanes > 0
                ? Math.Min(owner.FixedSimLanes, (uint)Math.Max(1, RowBandPool.Participants))
                : Math.Clamp((uint)Math.Max(1, s.SimLanes), 1, max),
            LightParallelism = Math.Clamp((uint)Math.Max(1, s.LightParallelism), 1, max),
            MaximumParallelism = max,
            PointCount = (uint)link.Core.PrimaryShip.PointCount,
            LampCount = lamps,
            ActiveLampCount = lit,
            ActivePaddedGroupCount = (lit + 15) / 16,
            ShipCount = 1,
        };
        return Result.Ok;
    }

    public static Result SetPaused(ExportSession owner, uint isPaused)
    {
        if (!TryLink(owner, nameof(NativeExports.qzx_set_paused), out SessionLink link, out Result refusal))
        {
            return refusal;
        }

        // Any non-zero value pauses. The rogue wave and tsunami triggers read this flag.
        link.Paused = isPaused != 0;
        return Result.Ok;
    }

    public static Result NeutralizeControlsForPause(ExportSession owner)
    {
        if (!TryLink(owner, nameof(NativeExports.qzx_neutralize_controls_for_pause), out SessionLink link, out Result refusal))
        {
            return refusal;
        }

        // While a batch is pending nothing is queued or changed, and the call still returns Ok.
        if (!link.Core.AsyncPending)
        {
            link.Core.Enqueue(SimulationCommand.SetTelegraph(0));
            // The registry is synchronised before the stop because RequestTelegraphsStop visits
            // only controls already registered. A telegraph requested at 0.4 goes to 0 and its
            // revision rises by one; one already at 0 keeps its revision and tick.
            link.SyncElectrical();
            owner.Electrical.RequestTelegraphsStop(link.Core.Published.CompletedTick);
        }

        return Result.Ok;
    }
}
