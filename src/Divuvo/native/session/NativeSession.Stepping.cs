/*
 * Advances the native simulation, either by calls that block until they are done or by one
 * asynchronous batch at a time. BeginAsync records a batch and CompleteAsyncCore ends it, reached
 * by polling through TryCompleteAsyncWork or by waiting through CompleteAsyncWork. HasAsyncWork
 * and the _async fields carry the batch between these calls, and a result collected by waiting is
 * kept for one later poll. The remaining methods read timings and handle the scheduler; once the
 * runtime transport has started, ReadFrameWorkInfo and RefreshSchedulerInfo answer from stored
 * values instead of asking the library.
 */
using System.Diagnostics;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Native;

// Synchronous stepping, asynchronous batches on the library's workers, frame-phase timings and the scheduler.
public sealed partial class NativeSession
{
    /// <summary>
    /// Upper limit for one budgeted step: 250 ms.
    /// </summary>
    private const double MaximumBudgetNanoseconds = 250_000_000;

    /// <summary>
    /// Keeps its value after the batch ends, so it means something only together with HasAsyncWork,
    /// as in AsyncWorkIsPreparation.
    /// </summary>
    private bool _asyncWorkIsPreparation;
    private uint _asyncRequestedTicks;
    /// <summary>
    /// True while a batch finished by CompleteAsyncWork has not yet been reported to a
    /// TryCompleteAsyncWork caller.
    /// </summary>
    private bool _asyncCompletionUnobserved;
    private uint _asyncCompletedTicks;
    private double _asyncElapsedMilliseconds;
    private FrameWorkInfo _runtimeFrozenFrameWorkInfo;

    public bool AsyncWorkIsPreparation => HasAsyncWork && _asyncWorkIsPreparation;

    /// <summary>
    /// Requested minus completed ticks of the last finished batch: 8 requested and 5 completed
    /// leaves 3.
    /// </summary>
    public uint LastAsyncUnexecutedTicks { get; private set; }

    /// <summary>
    /// Stays 0 for a preparation batch, which reads no snapshot.
    /// </summary>
    public double LastAsyncSnapshotReadMilliseconds { get; private set; }

    public SchedulerInfo SchedulerInfo { get; private set; }

    /// <summary>
    /// Leaves the held streams as they were; the caller has to read a snapshot to see the new
    /// ticks.
    /// </summary>
    public void StepTicks(uint tickCount)
    {
        EnsureUsable(allowPendingWork: false);
        Check("step physics", qzx_step_ticks(_handle, tickCount));
    }

    public void StepTicksWithoutSnapshot(uint tickCount)
    {
        if (tickCount == 0)
        {
            throw new ArgumentOutOfRangeException(nameof(tickCount));
        }

        EnsureUsable(allowPendingWork: false);
        Check("step hidden loading physics", qzx_step_ticks_no_snapshot(_handle, tickCount));
    }

    public void StepPreparationTicks(uint count, bool finish)
    {
        EnsureUsable(allowPendingWork: false);
        Check("prepare ship", qzx_step_preparation_ticks(_handle, count, finish ? 1u : 0u));
    }

    public unsafe uint StepTicksBudgeted(uint count, double budgetMilliseconds)
    {
        // Written as a negated comparison so that NaN, which is not greater than 0, is refused
        // too; the second test refuses infinity.
        if (!(budgetMilliseconds > 0) || !double.IsFinite(budgetMilliseconds))
        {
            throw new ArgumentOutOfRangeException(nameof(budgetMilliseconds));
        }

        // Milliseconds become whole nanoseconds: 4 ms gives 4,000,000 and 400 ms is cut to
        // 250,000,000. The lower limit of 1 keeps a tiny budget from being truncated to 0.
        ulong budget = (ulong)Math.Clamp(budgetMilliseconds * 1_000_000, 1, MaximumBudgetNanoseconds);
        EnsureUsable(allowPendingWork: false);
        uint completed = 0;
        Check("step budgeted physics", qzx_step_ticks_budgeted(_handle, count, budget, &completed));
        // At least one tick must be done however small the budget is, so a count of 0 cannot pass
        // this check.
        if (completed < 1 || completed > count)
        {
            throw new InvalidOperationException("Native budgeted step returned invalid progress");
        }

        return completed;
    }

    public unsafe FrameWorkInfo ReadFrameWorkInfo()
    {
        if (_runtimeTransportWasStarted)
        {
            EnsureUsable(allowPendingWork: true);
            return _runtimeFrozenFrameWorkInfo;
        }

        EnsureUsable(allowPendingWork: false);
        FrameWorkInfo info = default;
        // The size has to be filled in before the call, as it tells the library which layout the
        // caller uses.
        info.StructSize = 112;
        Check("read native frame phases", qzx_get_frame_work_info(_handle, &info));
        return info;
    }

    public void BeginAsyncTicks(uint count) => BeginAsync(count, preparation: false, finish: false);

    public void BeginAsyncPreparation(uint count, bool finish) => BeginAsync(count, preparation: true, finish);

    private void BeginAsync(uint count, bool preparation, bool finish)
    {
        // Pending work is let through here so that the two cases below can be refused with their
        // own messages.
        EnsureUsable(allowPendingWork: true);
        if (_runtimeTransportWasStarted)
        {
            throw RefuseLiveCall("Use requested runtime ticks after transferring worker ownership to the actor");
        }

        if (HasAsyncWork)
        {
            throw new InvalidOperationException("A native transaction is already pending");
        }

        Check("begin asynchronous physics", qzx_begin_async_ticks(_handle, count, preparation ? 1u : 0u, finish ? 1u : 0u));
        // The state changes only after the library accepted the batch, so a failed start leaves
        // the earlier state alone. Clearing this flag drops an uncollected older result, which a
        // poll could otherwise take for the new batch.
        _asyncCompletionUnobserved = false;
        _asyncRequestedTicks = count;
        LastAsyncUnexecutedTicks = 0;
        _asyncWorkIsPreparation = preparation;
        HasAsyncWork = true;
    }

    public bool TryCompleteAsyncWork(out uint completedTicks, out double elapsedMilliseconds) =>
        CompleteAsyncCore(wait: false, out completedTicks, out elapsedMilliseconds);

    /// <summary>
    /// Waits for the batch to end; without one it does nothing. Asking for a tick boundary first
    /// may end the batch before all requested ticks are done.
    /// </summary>
    public void CompleteAsyncWork(bool requestTickBoundary)
    {
        if (!HasAsyncWork)
        {
            return;
        }

        if (requestTickBoundary)
        {
            RequestAsyncTickBoundary();
        }

        CompleteAsyncCore(wait: true, out _, out _);
        // Must follow the call, which clears the flag. The next TryCompleteAsyncWork then still
        // reports this batch, once.
        _asyncCompletionUnobserved = true;
    }

    partial void FinishAsyncWorkBeforeLiveCall() => CompleteAsyncWork(requestTickBoundary: false);

    private unsafe bool CompleteAsyncCore(bool wait, out uint completedTicks, out double elapsedMilliseconds)
    {
        EnsureUsable(allowPendingWork: true);
        completedTicks = 0;
        elapsedMilliseconds = 0;
        // Without a running batch, a result kept by CompleteAsyncWork is handed out once, with no
        // native call, snapshot read or event, because those already happened during the wait.
        if (!HasAsyncWork)
        {
            if (!_asyncCompletionUnobserved)
            {
                return false;
            }

            completedTicks = _asyncCompletedTicks;
            elapsedMilliseconds = _asyncElapsedMilliseconds;
            _asyncCompletionUnobserved = false;
            return true;
        }

        uint ready = 0, completed = 0;
        ulong nanoseconds = 0;
        Result result = qzx_poll_async_ticks(_handle, wait ? 1u : 0u, &ready, &completed, &nanoseconds);
        // Cleared before the result is checked, so a batch that ended in an error does not stay
        // pending and block later calls.
        if (ready != 0)
        {
            HasAsyncWork = false;
        }

        Check("complete asynchronous physics", result);
        elapsedMilliseconds = nanoseconds / 1_000_000.0;
        if (ready == 0)
        {
            return false;
        }

        // A normal batch may stop early, but a preparation batch has to finish in full: 5 of 8
        // ticks is accepted for the first and throws for the second.
        if (completed < 1 || completed > _asyncRequestedTicks || (_asyncWorkIsPreparation && completed != _asyncRequestedTicks))
        {
            throw new InvalidOperationException("Native completion returned invalid tick accounting");
        }

        LastAsyncUnexecutedTicks = _asyncRequestedTicks - completed;
        _asyncCompletedTicks = completed;
        _asyncElapsedMilliseconds = elapsedMilliseconds;
        _asyncCompletionUnobserved = false;
        LastAsyncSnapshotReadMilliseconds = 0;
        if (!_asyncWorkIsPreparation)
        {
            long start = Stopwatch.GetTimestamp();
            // HasAsyncWork is already false here, which the live read needs, since it refuses
            // pending work. The read comes before the event, so handlers see the streams of the
            // finished batch.
            ReadCoherentSnapshot();
            LastAsyncSnapshotReadMilliseconds = (Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency;
        }

        completedTicks = completed;
        AsyncWorkCompleted?.Invoke(completed, elapsedMilliseconds);
        return true;
    }

    public void RequestAsyncTickBoundary()
    {
        EnsureUsable(allowPendingWork: true);
        // Preparation is left out because CompleteAsyncCore accepts it only when all its ticks are
        // done.
        if (HasAsyncWork && !_asyncWorkIsPreparation)
        {
            Check("request asynchronous tick boundary", qzx_request_async_tick_boundary(_handle));
        }
    }

    public unsafe AsyncStepInfo GetAsyncStepInfo()
    {
        EnsureUsable(allowPendingWork: false);
        AsyncStepInfo info = default;
        info.StructSize = 40;
        Check("get asynchronous step context", qzx_get_async_step_info(_handle, &info));
        return info;
    }

    public unsafe void ConfigureSchedulerForDevelopment(SchedulerMode mode, bool enableAdpf, AffinityPolicy affinityPolicy,
        uint fixedSimulationParallelism, uint fixedLightParallelism, ulong targetWorldNanoseconds, uint decisionWindowTicks, uint minimumDwellTicks)
    {
        EnsureUsable(allowPendingWork: false);
        SchedulerConfig config = default;
        config.StructSize = 48;
        config.SchemaVersion = 2;
        config.Mode = mode;
        config.AffinityPolicy = affinityPolicy;
        config.Flags = enableAdpf ? SchedulerFlags.EnableAdpf : SchedulerFlags.None;
        config.FixedSimulationParallelism = fixedSimulationParallelism;
        config.FixedLightParallelism = fixedLightParallelism;
        config.DecisionWindowTicks = decisionWindowTicks;
        config.TargetWorldNanoseconds = targetWorldNanoseconds;
        config.MinimumDwellTicks = minimumDwellTicks;
        config.Reserved0 = 0;
        Check("configure native scheduler development mode", qzx_set_scheduler_config(_handle, &config));
        // Reads back what the library now uses, so SchedulerInfo does not keep the old settings.
        // The fallback is not required, as the chosen mode may differ from Legacy.
        RefreshSchedulerInfo(requireLegacyFallback: false);
    }

    public unsafe SchedulerInfo RefreshSchedulerInfo(bool requireLegacyFallback)
    {
        if (_runtimeTransportWasStarted)
        {
            EnsureUsable(allowPendingWork: true);
            return SchedulerInfo;
        }

        EnsureUsable(allowPendingWork: false);
        SchedulerInfo info = default;
        info.StructSize = 384;
        Check("get native scheduler telemetry", qzx_get_scheduler_info(_handle, &info));
        // Checked before it is stored, so a refused answer leaves the previous SchedulerInfo in
        // place.
        ValidateSchedulerInfo(info, requireLegacyFallback);
        SchedulerInfo = info;
        return info;
    }

    internal static void ValidateSchedulerInfo(in SchedulerInfo info, bool requireLegacyFallback)
    {
        // Lanes must lie between 1 and the maximum: with a maximum of 4, 5 simulation lanes fail.
        // Active lamps and active groups must be zero together, so 3 active lamps with 0 groups
        // fail as well. The Legacy, OsManaged and no-flags test applies only when the caller asks
        // for it.
        bool valid = info.StructSize == 384 && info.SchemaVersion == 2 && info.MaximumParallelism >= 1
            && info.SimLanes >= 1 && info.SimLanes <= info.MaximumParallelism
            && info.LightParallelism >= 1 && info.LightParallelism <= info.MaximumParallelism
            && info.ActiveLampCount <= info.LampCount && (info.ActiveLampCount == 0) == (info.ActivePaddedGroupCount == 0)
            && (!requireLegacyFallback
                || (info.Mode == SchedulerMode.Legacy && info.AffinityPolicy == AffinityPolicy.OsManaged && info.Flags == SchedulerFlags.None));
        if (!valid)
        {
            throw new InvalidOperationException("Native API44 scheduler fallback/telemetry contract drifted: "
                + string.Format(Inv, "mode={0}, affinity={1}, ", info.Mode, info.AffinityPolicy)
                + string.Format(Inv, "flags={0}, sim={1}, ", info.Flags, info.SimLanes)
                + string.Format(Inv, "light={0}, max={1}, ", info.LightParallelism, info.MaximumParallelism)
                + string.Format(Inv, "activeLamps={0}, ", info.ActiveLampCount)
                + string.Format(Inv, "activeGroups={0}, ", info.ActivePaddedGroupCount)
                + string.Format(Inv, "lightEpoch={0}", info.LightWorkloadEpoch));
        }
    }
}
