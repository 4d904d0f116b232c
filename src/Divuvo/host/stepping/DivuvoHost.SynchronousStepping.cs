using System.Diagnostics;
using Divuvo.Features;

namespace Divuvo.Host;

public sealed partial class DivuvoHost
{
    public const int MaximumForegroundTicksPerFrame = 16;

    private double _accumulator;
    private bool _startForegroundClockOnNextUpdate;
    private bool _skipAndroidFrameTimingForCurrentFrame;
    private readonly DivuvoForegroundTickBudget _foregroundTickBudget = new();


    /// <summary>Ticks completed since the session began (the benchmark and the tests read it).</summary>
    private ulong _sessionCompletedTicks;

    internal double Accumulator => _accumulator;

    internal ulong SessionCompletedTicks => _sessionCompletedTicks;

    internal DivuvoForegroundTickBudget ForegroundTickBudget => _foregroundTickBudget;

    /// <summary>Adds the frame's time to the accumulator and takes the whole ticks it may run: at most 16, at most
    /// the tick limit (a limit below 1 counts as 1). No time is ever dropped.</summary>
    public static int ResolveForegroundTickBatch(ref double accumulator, double frameSeconds, int tickLimit)
    {
        accumulator += Math.Max(0, frameSeconds);
        double owed = Math.Floor(accumulator * 64);
        int ticks = (int)Math.Min(owed, Math.Min(MaximumForegroundTicksPerFrame, Math.Max(1, tickLimit)));
        if (ticks < 0)
        {
            ticks = 0;
        }

        accumulator -= ticks * DivuvoSimulationTick.FixedTickSeconds;
        return ticks;
    }

    /// <summary>The step budget of a batch in milliseconds: at least 12, else a quarter more than the estimate.</summary>
    public static double ResolveForegroundStepBudgetMilliseconds(double estimatedTickMilliseconds, int ticks) =>
        Math.Max(12, estimatedTickMilliseconds * ticks * 1.25);

    private void UpdateSynchronousForegroundFrame(IDivuvoHostSession session)
    {
        try
        {
            if (session.HasAsyncWork)
            {
                session.CompleteAsyncWork(requestTickBoundary: false);
            }

            RecenterCruisingWorldIfNeeded();
        }
        catch (Exception exception)
        {
            EnterError(exception);
            return;
        }

        // World input (keyboard shortcuts and tool gestures) joins here with the input layer. A restart asked for
        // by the keyboard ends the frame: the old session takes no further tick, the next frame begins the new one.
        UpdateWorldToolInputFrame();
        if (_restartRequested)
        {
            return;
        }

        double frameSeconds = App.Time.UnscaledDeltaTimeAsDouble;
        if (TryStartForegroundClockEpoch())
        {
            frameSeconds = 0;
        }

        int tickLimit = _foregroundTickBudget.ResolveTickLimit(_accumulator, DivuvoSimulationTick.FixedTickSeconds);
        int ticks = ResolveForegroundTickBatch(ref _accumulator, frameSeconds, tickLimit);
        if (ticks < 1)
        {
            try
            {
                long started = Stopwatch.GetTimestamp();
                PresentInterpolatedShipMotionWithoutNativeTick(refocusCamera: true);
                _features.FramePhases.Totals.Ship += ElapsedMilliseconds(started);
            }
            catch (Exception exception)
            {
                EnterError(exception);
            }

            return;
        }

        try
        {
            StepAndPresentSynchronousFrame(session, ticks);
        }
        catch (Exception exception)
        {
            EnterError(exception);
        }
    }

    private void StepAndPresentSynchronousFrame(IDivuvoHostSession session, int ticks)
    {
        bool forcedByView = SynchronizeVisibleWorld(updatePresentation: false, drainNativeEvents: true, requireExactProjection: false);
        double budget = _foregroundTickBudget.MeasuresWallTime ? ResolveForegroundStepBudgetMilliseconds(_foregroundTickBudget.EstimatedTickMilliseconds, ticks) : 0;
        long stepStart = Stopwatch.GetTimestamp();
        if (!TryStepNativeTicksWithActiveAffineRefresh(session, (uint)ticks, out uint completed, budget))
        {
            throw new InvalidOperationException("Active affine tool sample was rejected before native stepping");
        }

        _accumulator += (ticks - (int)completed) * DivuvoSimulationTick.FixedTickSeconds;
        double batchMilliseconds = ElapsedMilliseconds(stepStart);
        _foregroundTickBudget.Observe(batchMilliseconds, (int)completed);
        CaptureNativeCallDiagnostics(session, (int)completed);
        _features.FramePhases.Totals.Native += batchMilliseconds;
        _features.FramePhases.Totals.NativeWait += batchMilliseconds;
        _features.FramePhases.NoteBatch(batchMilliseconds, (int)completed);

        long phase = Stopwatch.GetTimestamp();
        ReadCoherentSnapshotAndFlushElectricalControls(session);
        _features.FramePhases.Totals.Snapshot += ElapsedMilliseconds(phase);

        phase = Stopwatch.GetTimestamp();
        // The world's own events of the frame (the living ocean, the automatic big wave, the scenario) run before
        // the drain, which then hands this frame's outcomes and tool results to the presentation.
        SynchronizeManagedEnvironmentState();
        UpdateWorldExperience();
        _features.Frame.Run(DivuvoFeaturePhase.Ticks);
        DrainNativeEvents();
        _features.FramePhases.Totals.Events += ElapsedMilliseconds(phase);

        if (!_managedEmptyWorld)
        {
            phase = Stopwatch.GetTimestamp();
            UpdateShipPresentation(session);
            _features.FramePhases.Totals.Ship += ElapsedMilliseconds(phase);
        }

        phase = Stopwatch.GetTimestamp();
        if (!_managedEmptyWorld)
        {
            RefocusCamera();
            bool viewChanged = SynchronizeVisibleWorld(updatePresentation: false, drainNativeEvents: false, requireExactProjection: false);
            UpdateWorldPresentation(viewChanged || forcedByView);
        }
        else
        {
            UpdateEmptyWorldPresentation();
        }

        _features.FramePhases.Totals.World += ElapsedMilliseconds(phase);
    }

    /// <summary>At session start and resume the next driving frame starts a new clock: its frame time counts as zero
    /// and the tick estimate starts again.</summary>
    private bool TryStartForegroundClockEpoch()
    {
        if (!_startForegroundClockOnNextUpdate)
        {
            return false;
        }

        _startForegroundClockOnNextUpdate = false;
        _foregroundTickBudget.Reset();
        _skipAndroidFrameTimingForCurrentFrame = true;
        ResetAndroidFrameTimingEpoch();
        return true;
    }

    /// <summary>Steps the ticks after refreshing the active tool's per-tick sample. Without an active gesture (tools
    /// arrive with the input layer) the whole batch goes in one budgeted call.</summary>
    private bool TryStepNativeTicksWithActiveAffineRefresh(IDivuvoHostSession session, uint tickCount, out uint actual, double budgetMilliseconds)
    {
        actual = 0;
        if (tickCount == 0)
        {
            StepNativeTicks(session, 0, 0);
            return true;
        }

        PrepareWorldToolInputForNativeStep();
        actual = StepNativeTicks(session, tickCount, budgetMilliseconds);
        return true;
    }

    private uint StepNativeTicks(IDivuvoHostSession session, uint count, double budgetMilliseconds)
    {
        uint completed = count > 0 && budgetMilliseconds > 0
            ? session.StepTicksBudgeted(count, budgetMilliseconds)
            : session.StepTicks(count);
        ObserveCompletedNativeTicks(session, completed);
        return completed;
    }

    private void ObserveCompletedNativeTicks(IDivuvoHostSession session, uint ticks)
    {
        if (ticks == 0 || session.RuntimeTransportEnabled)
        {
            return;
        }

        // The tools' terminal bookkeeping joins here with the tool gestures.
        ObserveWorldToolInputTicks(ticks);
        _sessionCompletedTicks += ticks;
    }

    private void ReadCoherentSnapshotAndFlushElectricalControls(IDivuvoHostSession session)
    {
        session.ReadCoherentSnapshot();
        AdoptFrameSnapshot();
        SynchronizeCompletedSnapshotControls(session);
    }

    private void SynchronizeCompletedSnapshotControls(IDivuvoHostSession session)
    {
        session.SetNativePackedPresentationEnabled(UseNativePackedPresentation);
        FlushWorldToolInputElectrical();
        SynchronizeShipLightsAutomation();
    }

    /// <summary>The packed presentation is used only for big hulls, and only when the scene asks for it.</summary>
    private bool UseNativePackedPresentation => enableNativePackedPresentation && _session is { RenderVertexCount: >= 4096 };
}
