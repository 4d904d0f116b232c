/*
 * Puts a batch interface over the in-memory session, with no thread behind it. Beginning a batch
 * only notes its ticks; they run inside a later TryCompleteAsyncWork or CompleteAsyncWork call, on
 * the caller's thread. Until then, stepping, reading the snapshot, draining events and pausing
 * throw, while settings and property reads go straight through to the inner session. Counts and
 * pause calls are logged for tests to check.
 */
using Divuvo.Host;
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Host;

/// <summary>The in-memory session with batches: a batch begun in one frame is done when polled
/// <see cref="PollsPerBatch"/> times, and steps its ticks then.</summary>
public sealed class AsyncFakeHostSession : IDivuvoHostAsyncSession
{
    private readonly FakeHostSession _inner;
    private uint _pendingTicks;
    private bool _pendingPreparation;
    private bool _pending;
    private int _polls;
    /// <summary>
    /// Set when CompleteAsyncWork ended a batch whose tick count no poll has returned yet. The next
    /// poll hands it over once; beginning another batch drops it.
    /// </summary>
    private bool _unobserved;
    private uint _unobservedTicks;

    public AsyncFakeHostSession(DivuvoNativeStartupData data)
    {
        _inner = new FakeHostSession(data);
    }

    public FakeHostSession Inner => _inner;

    /// <summary>
    /// With 3, two polls answer false and the third runs the ticks; 1 or less finishes on the first
    /// poll.
    /// </summary>
    public int PollsPerBatch { get; set; } = 1;

    /// <summary>Ticks a play batch leaves unexecuted.</summary>
    public uint UnexecutedTicks { get; set; }

    /// <summary>
    /// Holds the ticks asked for, as PlayBatches does, not the ticks run. Begin comes before the
    /// entry is added, so a refused batch leaves none.
    /// </summary>
    public List<uint> PreparationBatches { get; } = new();

    public List<uint> PlayBatches { get; } = new();

    public List<bool> PauseCalls { get; } = new();

    public int NeutralizeCount { get; private set; }

    public ulong SessionId => _inner.SessionId;

    public BuildInfo BuildInfo => _inner.BuildInfo;

    public SnapshotInfo SnapshotInfo => _inner.SnapshotInfo;

    /// <summary>
    /// Turns false once CompleteAsyncWork has run the batch, though its result may still wait for a
    /// poll.
    /// </summary>
    public bool HasAsyncWork => _pending;

    public bool RuntimeTransportEnabled => false;

    public EnvironmentState EnvironmentState => _inner.EnvironmentState;

    public ShipRenderVertex[] RenderVertices => _inner.RenderVertices;

    public int RenderVertexCount => _inner.RenderVertexCount;

    public uint[] TriangleIndices => _inner.TriangleIndices;

    public long TriangleIndexCount => _inner.TriangleIndexCount;

    public DivuvoSnapshotCounters SnapshotCounters => _inner.SnapshotCounters;

    public Vec2[] OceanSamples => _inner.OceanSamples;

    public int OceanSampleCount => _inner.OceanSampleCount;

    public bool Disposed => _inner.Disposed;

    public Result RequestSetting(SettingId settingId, double value, out SettingDescriptor descriptor) => _inner.RequestSetting(settingId, value, out descriptor);

    public bool TrySetEnvironmentConfig(ref EnvironmentConfig config) => _inner.TrySetEnvironmentConfig(ref config);

    public uint StepTicks(uint tickCount)
    {
        RequireIdle();
        return _inner.StepTicks(tickCount);
    }

    public uint StepTicksBudgeted(uint tickCount, double budgetMilliseconds)
    {
        RequireIdle();
        return _inner.StepTicksBudgeted(tickCount, budgetMilliseconds);
    }

    public void StepPreparationTicks(uint tickCount, bool finish)
    {
        RequireIdle();
        _inner.StepPreparationTicks(tickCount, finish);
    }

    /// <summary>
    /// Runs the batch at once, however many polls it had left, and keeps the count for the next
    /// poll. When idle it leaves an earlier uncollected result as it is.
    /// </summary>
    public void CompleteAsyncWork(bool requestTickBoundary)
    {
        if (!_pending)
        {
            return;
        }

        _unobservedTicks = Finish();
        _unobserved = true;
    }

    public void ReadCoherentSnapshot()
    {
        RequireIdle();
        _inner.ReadCoherentSnapshot();
    }

    public void DrainNativeEvents(IDivuvoNativeEventConsumer consumer)
    {
        RequireIdle();
        _inner.DrainNativeEvents(consumer);
    }

    public FrameWorkInfo ReadFrameWorkInfo() => _inner.ReadFrameWorkInfo();

    public void SetNativePackedPresentationEnabled(bool enabled)
    {
    }

    public void BeginAsyncTicks(uint tickCount)
    {
        Begin(tickCount, preparation: false);
        PlayBatches.Add(tickCount);
    }

    public void BeginAsyncPreparation(uint tickCount, bool finish)
    {
        Begin(tickCount, preparation: true);
        PreparationBatches.Add(tickCount);
    }

    public bool TryCompleteAsyncWork(out uint completedTicks, out double elapsedMilliseconds)
    {
        // Worked out before Finish clears _pending, which picks the count. A polled batch is
        // charged for the ticks asked, one ended early for those run: 8 asked with 3 unexecuted
        // gives 2 ms or 1.25 ms.
        elapsedMilliseconds = 0.25 * (_pending ? _pendingTicks : _unobservedTicks);
        if (_unobserved)
        {
            _unobserved = false;
            completedTicks = _unobservedTicks;
            return true;
        }

        if (!_pending)
        {
            throw new InvalidOperationException("No asynchronous native work is pending");
        }

        if (++_polls < PollsPerBatch)
        {
            completedTicks = 0;
            return false;
        }

        completedTicks = Finish();
        return true;
    }

    public AsyncStepInfo GetAsyncStepInfo() => new AsyncStepInfo { StructSize = 40, CoordinatorTid = 77, RegisteredNativeThreadCount = 2 };

    public void SetPaused(bool paused)
    {
        RequireIdle();
        PauseCalls.Add(paused);
    }

    public void NeutralizeControlsForPause()
    {
        RequireIdle();
        NeutralizeCount++;
    }

    /// <summary>
    /// A batch in flight is dropped without stepping its ticks, so disposing never throws for being
    /// busy.
    /// </summary>
    public void Dispose()
    {
        _pending = false;
        _inner.Dispose();
    }

    private void Begin(uint tickCount, bool preparation)
    {
        RequireIdle();
        _unobserved = false;
        _pending = true;
        _pendingTicks = tickCount;
        _pendingPreparation = preparation;
        _polls = 0;
    }

    private uint Finish()
    {
        _pending = false;
        // Preparation runs in full; only play batches fall short. The Min keeps the unsigned
        // subtraction from wrapping: 8 ticks with 10 unexecuted gives 0.
        uint ticks = _pendingPreparation ? _pendingTicks : _pendingTicks - Math.Min(UnexecutedTicks, _pendingTicks);
        if (_pendingPreparation)
        {
            _inner.StepPreparationTicks(ticks, false);
        }
        else
        {
            _inner.StepTicks(ticks);
        }

        // Part of finishing the batch, so a caller told of completion has the snapshot already
        // read after the last tick.
        _inner.ReadCoherentSnapshot();
        return ticks;
    }

    /// <summary>
    /// Makes a host that touches the session during a batch fail at that very call.
    /// </summary>
    private void RequireIdle()
    {
        if (_pending)
        {
            throw new InvalidOperationException("The session was called while a batch was in flight");
        }
    }
}
