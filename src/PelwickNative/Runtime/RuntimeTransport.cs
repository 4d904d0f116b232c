using System.Diagnostics;
using PelwickNative.Exports;
using PelwickNative.Simulation.Events;
using static Divuvo.Native.NativeApi;

namespace PelwickNative.Runtime;

/// <summary>The owned runtime of one session: a worker thread that runs the simulation on its own clock, takes the
/// game's queued commands at tick boundaries, answers each with a receipt, closes every tool gesture it opened,
/// hands the session's outcome and tool-result streams on, and publishes snapshots when the game asks.</summary>
/// <remarks>
/// What it owns and why it has this shape:
/// <list type="bullet">
/// <item>One gate guards the queues, the four streams, the clock and the state. The worker holds it only between
/// steps (never while a tick runs), so the game's calls wait at most for a queue operation, not for physics.</item>
/// <item>Admission reserves a receipt: no more commands are admitted than receipts the game has yet to acknowledge
/// can hold, so a receipt is never lost and the game's admission ring is never overrun.</item>
/// <item>A BEGIN takes a gesture slot until the game acknowledges the gesture's closure, so the closure stream can
/// never fill either.</item>
/// </list>
/// </remarks>
internal sealed unsafe partial class RuntimeTransport : IDisposable
{
    private readonly Lock _gate = new();
    private readonly SemaphoreSlim _wake = new(0, int.MaxValue);
    private readonly RuntimeCommand[] _queue;
    private int _queueHead;
    private int _queueCount;
    private readonly RetainedEventStream<RuntimeCommandReceipt> _receipts;
    private readonly RetainedEventStream<RuntimeGestureClosure> _closures;
    private readonly RetainedEventStream<OutcomeEvent> _outcomes;
    private readonly RetainedEventStream<ToolCommandResult> _results;
    private readonly OpenGesture[] _gestures;
    private RuntimeClock _clock;
    private RuntimeTransportState _state = RuntimeTransportState.Idle;
    private Result _lastResult;
    private ulong _admitted;
    private ulong _completed;
    private ulong _backpressure;
    private ulong _requestedTicks;
    private bool _quiescent;
    private bool _stopRequested;
    private bool _publicationRequested = true;
    private ulong _publishedTick = ulong.MaxValue;
    private ulong _maxTickNanoseconds;
    private RuntimeWorkWindow _work;
    private Thread? _worker;

    /// <summary>Under <see cref="RuntimeClockMode.Handed"/>: the time the game last handed, in nanoseconds.</summary>
    private long _handedNow;

    /// <summary>Released at the end of each pass of the worker, for a hand of time waiting for the runtime to settle.</summary>
    private readonly SemaphoreSlim _passed = new(0, int.MaxValue);

    private RuntimeTransport(ExportSession owner, SessionLink link, in RuntimeTransportConfig config)
    {
        Owner = owner;
        Link = link;
        Config = config;
        _queue = new RuntimeCommand[config.CommandCapacity];
        _receipts = new RetainedEventStream<RuntimeCommandReceipt>((int)config.ReceiptCapacity);
        // One closure is owed per admitted BEGIN and the game admits at most MaxGestures unclosed ones; twice that
        // leaves room for a game that acknowledges late.
        _closures = new RetainedEventStream<RuntimeGestureClosure>((int)config.MaxGestures * 2);
        _gestures = new OpenGesture[config.MaxGestures];
        // The game's cursors carry on from the direct interface: the runtime's streams start where the session's
        // own streams were last acknowledged.
        // Their rings start at a few ticks' worth of the session's own streams and grow toward the capacities only
        // while the game falls behind: the game's capacities are sized for its longest stall (a quarter of a million
        // outcomes, 24 MB), and a ring that size was committed in every session and made resident by the zeroing of
        // every later session that reused its pages.
        _outcomes = new RetainedEventStream<OutcomeEvent>((int)config.OutcomeCapacity, link.Events.Outcomes.AcknowledgedId,
            InitialStreamRing * ToolEventStreams.OutcomeCapacity);
        _results = new RetainedEventStream<ToolCommandResult>((int)config.ToolResultCapacity, link.Events.Results.AcknowledgedId,
            InitialStreamRing * ToolEventStreams.ToolResultCapacity);
    }

    /// <summary>The runtime's outcome and tool-result rings start at this many times the session's own streams.</summary>
    public const int InitialStreamRing = 2;

    public ExportSession Owner { get; }

    public SessionLink Link { get; }

    public RuntimeTransportConfig Config { get; }

    public nint Handle { get; private set; }

    /// <summary>What a configuration is refused for; null when the runtime can take the session.</summary>
    public static Result Admit(in RuntimeTransportConfig config, out string? problem)
    {
        problem = config.SchemaVersion != 1 ? "schema " + config.SchemaVersion + " is not 1"
            : config.CommandCapacity is < 1 or > 65536 ? "command capacity " + config.CommandCapacity + " is outside 1 to 65536"
            : config.MaxGestures is < 1 or > 256 ? "gesture count " + config.MaxGestures + " is outside 1 to 256"
            : config.ReceiptCapacity is < 1 or > 8192 ? "receipt capacity " + config.ReceiptCapacity + " is outside 1 to 8192"
            : config.OutcomeCapacity is < 256 or > 1 << 22 ? "outcome capacity " + config.OutcomeCapacity + " is outside 256 to 4194304"
            : config.ToolResultCapacity is < 256 or > 1 << 20 ? "tool-result capacity " + config.ToolResultCapacity + " is outside 256 to 1048576"
            : config.ClockMode > (uint)RuntimeClockMode.Handed ? "clock mode " + config.ClockMode + " is unknown"
            : null;
        return problem is null ? Result.Ok : Result.UnsupportedCapability;
    }

    /// <summary>Takes the session over and starts the worker; the clock waits for <see cref="StartClock"/>.</summary>
    public static RuntimeTransport Start(ExportSession owner, SessionLink link, in RuntimeTransportConfig config)
    {
        var transport = new RuntimeTransport(owner, link, config);
        transport.Handle = RuntimeHandles.Add(transport);
        transport._state = RuntimeTransportState.Running;
        owner.Runtime = transport;
        transport._worker = new Thread(transport.Run) { IsBackground = true, Name = "Pelwick runtime" };
        transport._worker.Start();
        return transport;
    }

    /// <summary>The worker's work since the last call, as a frame work record; the next window starts.</summary>
    public FrameWorkInfo TakeWorkWindow()
    {
        lock (_gate)
        {
            return _work.Take(Owner.CompletedTick);
        }
    }

    public bool IsFinished
    {
        get
        {
            lock (_gate)
            {
                return _state is RuntimeTransportState.Stopped or RuntimeTransportState.Faulted;
            }
        }
    }

    public Result StartClock(ulong initialElapsedNanoseconds)
    {
        lock (_gate)
        {
            if (_clock.Started)
            {
                return Result.InvalidState;
            }

            _clock.Start(initialElapsedNanoseconds, Stamp());
        }

        _wake.Release();
        return Result.Ok;
    }

    public void SetBackground(bool background)
    {
        lock (_gate)
        {
            _clock.Advance(Stamp());
            _clock.Background = background;
        }

        _wake.Release();
    }

    /// <summary>Under <see cref="RuntimeClockMode.Handed"/>: moves the runtime's time on to
    /// <paramref name="nanoseconds"/> (a time earlier than the last hand adds nothing) and waits, at most
    /// <paramref name="settleWithin"/>, until a pass of the worker has ended with every queued command applied, every
    /// tick owed run with its events moved on, and what was asked published; <paramref name="settled"/> is true once one
    /// has (or the runtime is stopping or faulted), false when the wait ran out. InvalidState under any other clock mode.</summary>
    public Result HandTime(ulong nanoseconds, TimeSpan settleWithin, out bool settled)
    {
        settled = false;
        if (Config.ClockMode != (uint)RuntimeClockMode.Handed)
        {
            return Result.InvalidState;
        }

        ulong hand;
        lock (_gate)
        {
            _handedNow = Math.Max(_handedNow, (long)Math.Min(nanoseconds, (ulong)long.MaxValue));
            _clock.Advance(_handedNow);
            hand = ++_hands;
        }

        _wake.Release();
        long deadline = Environment.TickCount64 + (long)settleWithin.TotalMilliseconds;
        while (true)
        {
            lock (_gate)
            {
                if (_settledHand >= hand || _stopRequested || _state is RuntimeTransportState.Stopped or RuntimeTransportState.Faulted)
                {
                    settled = true;
                    return Result.Ok;
                }
            }

            long left = deadline - Environment.TickCount64;
            if (left <= 0)
            {
                return Result.Ok;
            }

            _passed.Wait(TimeSpan.FromMilliseconds(Math.Min(left, 50)));
        }
    }

    /// <summary>Hands of time so far, and the last one a pass of the worker ended settled after.</summary>
    private ulong _hands, _settledHand;

    /// <summary>Nothing is left for the worker to do at the time it was handed: no command queued, no tick owed (or
    /// none the clock would run now), no publication asked of a world that moved. Under the gate, at a pass's end.</summary>
    private bool Settled => _queueCount == 0 && (_quiescent || !_clock.Active || _clock.PendingTicks == 0)
        && !(_publicationRequested && Owner.Reader is not null && _publishedTick != Owner.CompletedTick);

    public void RequestPublication()
    {
        lock (_gate)
        {
            _publicationRequested = true;
        }

        _wake.Release();
    }

    public Result RequestStop()
    {
        lock (_gate)
        {
            if (_state is not (RuntimeTransportState.Stopped or RuntimeTransportState.Faulted))
            {
                _stopRequested = true;
                _state = RuntimeTransportState.StopRequested;
            }
        }

        _wake.Release();
        return Result.Ok;
    }

    /// <summary>Queues one command at the back; refused with BufferTooSmall while the queue or the receipts it would
    /// need are full.</summary>
    public Result Submit(in RuntimeCommand command, out string? problem)
    {
        problem = null;
        lock (_gate)
        {
            if (_stopRequested || _state is RuntimeTransportState.Stopped or RuntimeTransportState.Faulted)
            {
                problem = "the runtime is stopping";
                return Result.InvalidState;
            }

            if (command.SessionId != Owner.SessionId)
            {
                problem = "session " + command.SessionId + " is not this session";
                return Result.InvalidArgument;
            }

            if (command.CommandSequence != _admitted + 1)
            {
                problem = "sequence " + command.CommandSequence + " does not follow " + _admitted;
                return Result.InvalidArgument;
            }

            // A receipt place is reserved for every admitted command until the game acknowledges its receipt.
            if (_queueCount == _queue.Length || _admitted - _receipts.AcknowledgedId >= (ulong)_receipts.Capacity)
            {
                _backpressure++;
                problem = "the command queue or its receipts are full";
                return Result.BufferTooSmall;
            }

            _queue[(_queueHead + _queueCount) % _queue.Length] = command;
            _queueCount++;
            _admitted++;
        }

        _wake.Release();
        return Result.Ok;
    }

    public void FillStatus(RuntimeTransportStatus* status)
    {
        lock (_gate)
        {
            *status = new RuntimeTransportStatus
            {
                StructSize = (uint)sizeof(RuntimeTransportStatus),
                SchemaVersion = 1,
                State = (uint)(_state == RuntimeTransportState.Running && _quiescent && _queueCount == 0 ? RuntimeTransportState.Quiescent : _state),
                LastResult = _lastResult,
                SessionId = Owner.SessionId,
                CompletedTick = Owner.CompletedTick,
                RequestedTicks = _requestedTicks,
                ExecutedTicks = _clock.ExecutedTicks,
                AdmittedCommands = _admitted,
                CompletedCommands = _completed,
                QueueBackpressureCount = _backpressure,
                RequiredOutcomeReservation = (uint)_outcomes.Retained,
                RequiredToolResultReservation = (uint)_results.Retained,
                PerTickBoundVerified = 1,
                RequestOutstanding = _publicationRequested ? 1u : 0u,
            };
        }
    }

    public void FillClock(RuntimeClockStatus* status)
    {
        lock (_gate)
        {
            *status = new RuntimeClockStatus
            {
                StructSize = (uint)sizeof(RuntimeClockStatus),
                SchemaVersion = 1,
                ClockMode = Config.ClockMode,
                Failure = 0,
                DueTick = _clock.DueTicks,
                ExecutedTick = _clock.ExecutedTicks,
                PublishedTick = _publishedTick == ulong.MaxValue ? 0 : _publishedTick,
                PendingTicks = _clock.PendingTicks,
                ActiveElapsedNanoseconds = _clock.ActiveNanoseconds,
                FractionalNanoseconds = _clock.FractionalNanoseconds,
                PublicationSequence = Owner.Reader?.LatestSequence ?? 0,
                Active = _clock.Active ? 1u : 0u,
                Quiescent = _quiescent ? 1u : 0u,
                Started = _clock.Started ? 1u : 0u,
            };
        }
    }

    /// <summary>Longest tick the worker ran, in nanoseconds (diagnostics for the benchmarks).</summary>
    public ulong MaxTickNanoseconds
    {
        get
        {
            lock (_gate)
            {
                return _maxTickNanoseconds;
            }
        }
    }

    public Result CopyReceipts(ulong afterId, Span<RuntimeCommandReceipt> output, EventStreamInfo* info) => Copy(_receipts, afterId, output, info);

    public Result CopyClosures(ulong afterId, Span<RuntimeGestureClosure> output, EventStreamInfo* info) => Copy(_closures, afterId, output, info);

    public Result CopyOutcomes(ulong afterId, Span<OutcomeEvent> output, EventStreamInfo* info) => Copy(_outcomes, afterId, output, info);

    public Result CopyResults(ulong afterId, Span<ToolCommandResult> output, EventStreamInfo* info) => Copy(_results, afterId, output, info);

    public Result AcknowledgeReceipts(ulong throughId) => Acknowledge(_receipts, throughId);

    public Result AcknowledgeOutcomes(ulong throughId) => Acknowledge(_outcomes, throughId);

    public Result AcknowledgeResults(ulong throughId) => Acknowledge(_results, throughId);

    /// <summary>Acknowledging a closure frees the gesture slot it held.</summary>
    public Result AcknowledgeClosures(ulong throughId)
    {
        lock (_gate)
        {
            if (!_closures.TryAcknowledge(throughId))
            {
                return Result.StreamAckOutOfRange;
            }

            for (int i = 0; i < _gestures.Length; i++)
            {
                if (_gestures[i].ClosureId != 0 && _gestures[i].ClosureId <= throughId)
                {
                    _gestures[i] = default;
                }
            }
        }

        _wake.Release();
        return Result.Ok;
    }

    private Result Copy<T>(RetainedEventStream<T> ring, ulong afterId, Span<T> output, EventStreamInfo* info)
        where T : unmanaged
    {
        lock (_gate)
        {
            if (!ring.TryCopy(Owner.SessionId, afterId, output, out EventStreamInfo value))
            {
                return Result.StreamCursorTooOld;
            }

            *info = value;
            return Result.Ok;
        }
    }

    private Result Acknowledge<T>(RetainedEventStream<T> ring, ulong throughId)
        where T : unmanaged
    {
        lock (_gate)
        {
            if (!ring.TryAcknowledge(throughId))
            {
                return Result.StreamAckOutOfRange;
            }
        }

        // Room came free: a worker holding back events or commands may go on.
        _wake.Release();
        return Result.Ok;
    }

    /// <summary>Waits for the worker to end; only for a stopped or faulted runtime.</summary>
    public bool TryRetire()
    {
        if (!IsFinished)
        {
            return false;
        }

        _worker?.Join();
        Owner.Runtime = null;
        RuntimeHandles.Remove(Handle);
        return true;
    }

    /// <summary>Ends the worker whatever its state (the session is being destroyed).</summary>
    public void Dispose()
    {
        RequestStop();
        _worker?.Join(TimeSpan.FromSeconds(10));
        Owner.Runtime = null;
        RuntimeHandles.Remove(Handle);
        _wake.Dispose();
        _passed.Dispose();
    }

    private static long Now() => (long)(Stopwatch.GetTimestamp() * (1e9 / Stopwatch.Frequency));

    /// <summary>The clock's time now: the machine's monotonic time, or under <see cref="RuntimeClockMode.Handed"/> the
    /// time the game last handed. Under the gate.</summary>
    private long Stamp() => Config.ClockMode == (uint)RuntimeClockMode.Handed ? _handedNow : Now();

    private struct OpenGesture
    {
        public ulong GestureId;
        public ulong BeginSequence;
        public ulong ClosureId;

        /// <summary>The gesture's last sample was aimed at a held triangle: its tool follows that material point.</summary>
        public bool Held;

        /// <summary>The last sample as it was applied, and the triangle it was held on.</summary>
        public ToolCommand HeldTool;

        public RuntimeCapturedTarget HeldTarget;

        public readonly bool InUse => BeginSequence != 0;
    }
}
