using System.Runtime.InteropServices;

namespace PelwickNative.Simulation;

/// <summary>A few worker threads that share the row bands of a large ship's substep with the thread that ticks it.</summary>
/// <remarks>
/// A round is a fixed list of items (the bands of a phase, or the seams between them). Each item has a home thread:
/// item k belongs to lane k modulo the round's lanes (the ticking thread is lane 0), so a band's rows are worked by the
/// same thread round after round and pass after pass, and stay in that core's caches. A thread first takes its own
/// items, then any item no one has taken yet, so a round finishes even when no worker gets a core, and a worker that
/// wakes late finds the round done and goes back to wait. Which thread runs an item never changes what it computes:
/// the items of one round touch disjoint rows (see <see cref="ShipBody"/>'s row bands), so the results are the same on
/// any number of threads. One ship at a time uses the pool; a second caller meanwhile runs its bands on its own thread.
/// </remarks>
internal sealed class RowBandPool
{
    /// <summary>Threads that take part in a round, the ticking one included: 1 runs everything on the caller.</summary>
    /// <remarks>At most four, and two cores fewer than the machine has (the game's own threads need theirs);
    /// <c>PELWICK_ROW_THREADS</c> sets it for measurements (1 to 8).</remarks>
    internal static int Participants { get; set; } = DefaultParticipants();

    /// <summary>The most items a round may have.</summary>
    internal const int MaxItems = 16;

    private static int DefaultParticipants()
    {
        if (int.TryParse(Environment.GetEnvironmentVariable("PELWICK_ROW_THREADS"), out int n))
        {
            return Math.Clamp(n, 1, 8);
        }

        return Math.Clamp(Environment.ProcessorCount - 2, 1, 4);
    }

    private static RowBandPool? s_shared;
    private static readonly object s_create = new();

    /// <summary>The shared pool with <see cref="Participants"/> − 1 workers, started on first use.</summary>
    internal static RowBandPool Shared
    {
        get
        {
            var pool = Volatile.Read(ref s_shared);
            if (pool is not null)
            {
                return pool;
            }

            lock (s_create)
            {
                s_shared ??= new RowBandPool(Math.Max(0, Participants - 1));
                return s_shared;
            }
        }
    }

    /// <summary>How long a thread spins for the next round, or the caller for the last items of its round, before it
    /// parks: about the gap between two rounds of a substep, so the rounds of one tick find the workers awake, while
    /// between ticks (and while a ship runs its substeps alone) they sleep rather than hold cores the game's other
    /// threads and the rest of the machine need.</summary>
    private static readonly long s_spinTicks = Math.Max(1, System.Diagnostics.Stopwatch.Frequency / 50_000);

    /// <summary>How long a worker spins for the next round while a ship holds the pool, before it parks all the same:
    /// longer than the gaps between two rounds of a tick on a quiet machine (the ropes between a substep's rounds, some
    /// 10 µs; the pieces' sums and the breaking between the last rounds of a tick, some 40 µs), short enough that a
    /// ticking thread that lost its core does not hold the workers' cores for long.</summary>
    private static readonly long s_heldSpinTicks = Math.Max(1, System.Diagnostics.Stopwatch.Frequency / 10_000);

    /// <summary>How long the workers spin for the next round once a ship lets the pool go while another tick (or the other
    /// ship's tick) is known to follow: longer than what comes between two ticks of one batch (the world's effects, the
    /// weather and the next tick's commands and sea, some 130 us on the Titanic). After a batch's last tick they park
    /// at once, as the next batch is a frame away.</summary>
    /// <remarks>PERF: parked between ticks, the workers came into the Titanic's first round of a tick 1, 9 and 19 us
    /// into it, on four lanes, after the ticking thread had spent some 28 us waking them: in this virtual machine
    /// each wake costs the waking thread some 9 us, and the woken thread comes only after.</remarks>
    private static readonly long s_betweenTicksSpinTicks = Math.Max(1, System.Diagnostics.Stopwatch.Frequency / 4_000);

    /// <summary>How long a thread that finds another lane's item ready and not taken leaves it to its home thread before
    /// taking it itself: a band's rows stay in its home core's caches, and its home thread, waiting on the same items,
    /// takes it well within this if it has a core.</summary>
    private static readonly long s_graceTicks = Math.Max(1, System.Diagnostics.Stopwatch.Frequency / 250_000);

    private readonly object _gate = new();
    private readonly object _owner = new();
    // The caller parks here for a round's last items; the worker that finishes the last one wakes it.
    private readonly object _finish = new();

    /// <summary>What the workers spin on and what the items' ends count, each on a cache line of its own: a worker's
    /// spin reads the round's line alone, and the items' ends do not take it from the spinners.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 256)]
    private struct HotFields
    {
        // The round's number: it rises by one a round and never comes back, so a worker that saw an earlier one can
        // never take an item of this one.
        [FieldOffset(64)] public long Round;
        [FieldOffset(72)] public int Lanes;
        [FieldOffset(76)] public int Count;
        [FieldOffset(80)] public int Phase;
        // Set while a ship holds the pool for a tick's rounds: the workers keep spinning between them.
        [FieldOffset(84)] public int Held;
        // Until this stopwatch time the workers spin for the next round, held or not: the next tick's, when ticks follow
        // one another.
        [FieldOffset(88)] public long AwakeUntil;
        [FieldOffset(128)] public int Done;
        [FieldOffset(132)] public int CallerParked;
        // Workers parked on the gate: a round pulses it only when one is.
        [FieldOffset(136)] public int Parked;
    }

    private HotFields _shared;
    /// <summary>Per item, the round it is open in, or that round's complement once a thread has taken it.</summary>
    private readonly long[] _open = new long[MaxItems];
    private ShipBody? _ship;
    private ShipBody.SubstepConstants _constants;
    /// <summary>The graph being run (see <see cref="RunGraph"/>).</summary>
    private BandGraph? _graph;
    /// <summary>The phase a graph's round carries (for the trace): its items carry their own.</summary>
    internal const int GraphPhase = 50;

    /// <summary>The pool's worker threads (the ticking one not counted).</summary>
    internal int Workers { get; }

    /// <summary>Workers parked on the gate now, waiting for a round to wake them.</summary>
    internal int ParkedWorkers => Volatile.Read(ref _shared.Parked);

    private RowBandPool(int workers)
    {
        Workers = workers;
        // A thread's first wait on a lock allocates what the wait needs. The workers spin through a tick now, so their
        // first park, or the ticking thread's, may come in the middle of a run: each waits once here, as it starts.
        WaitOnceOn(_finish);
        WaitOnceOn(_gate);
        for (int n = 0; n < workers; n++)
        {
            int lane = n + 1;
            var thread = new Thread(() => WorkerLoop(lane)) { IsBackground = true, Name = "pelwick-rows" };
            thread.Start();
        }
    }

    /// <summary>Takes the pool for one tick's rounds; false when another ship holds it.</summary>
    internal bool TryEnter()
    {
        if (!Monitor.TryEnter(_owner))
        {
            return false;
        }

        // A full fence: a worker that parks after this sees the pool held, one parked before it is counted.
        Interlocked.Exchange(ref _shared.Held, 1);
        // PERF: the workers parked between ticks wake now, while the ticking thread works out what comes before the
        // tick's first round, rather than at that round: woken by it, they took 30-50 us to come on the Titanic's
        // first round of a tick, and the ticking thread ran their items itself meanwhile.
        if (Volatile.Read(ref _shared.Parked) > 0)
        {
            lock (_gate)
            {
                Monitor.PulseAll(_gate);
            }
        }

        return true;
    }

    /// <summary>Lets the pool go; with <paramref name="tickFollows"/> the workers stay awake for the next tick's first
    /// round.</summary>
    internal void Exit(bool tickFollows)
    {
        if (tickFollows)
        {
            Volatile.Write(ref _shared.AwakeUntil, System.Diagnostics.Stopwatch.GetTimestamp() + s_betweenTicksSpinTicks);
        }

        Volatile.Write(ref _shared.Held, 0);
        Monitor.Exit(_owner);
    }

    /// <summary>Runs items 0 … count − 1 of a phase of the ship's substep, on the caller and the workers, and returns
    /// when all are done. With <paramref name="laneLimit"/> above 0, at most that many threads (the caller included)
    /// take items.</summary>
    internal void Run(ShipBody ship, int phase, int count, in ShipBody.SubstepConstants constants, int laneLimit = 0)
    {
        int lanes = Math.Min(Workers + 1, laneLimit > 0 ? laneLimit : Participants);
        if (lanes <= 1 || count <= 1)
        {
            for (int item = 0; item < count; item++)
            {
                ship.RunBandItem(phase, item, in constants);
            }

            return;
        }

        if (count > MaxItems)
        {
            throw new ArgumentOutOfRangeException(nameof(count), count, "more items than a round may have");
        }

        _ship = ship;
        _constants = constants;
        _shared.Phase = phase;
        _shared.Lanes = lanes;
        _shared.Count = count;
        Volatile.Write(ref _shared.Done, 0);
        long round = _shared.Round + 1;
        for (int item = 0; item < count; item++)
        {
            Volatile.Write(ref _open[item], round);
        }

        long opened = RowBandTrace.On ? RowBandTrace.Now() : 0;
        // A full fence: a worker that parks after this reads the new round, one parked before it is counted.
        Interlocked.Exchange(ref _shared.Round, round);
        if (Volatile.Read(ref _shared.Parked) > 0)
        {
            lock (_gate)
            {
                Monitor.PulseAll(_gate);
            }
        }

        TakeItems(0, lanes, count, round);
        WaitForItems(count);
        if (RowBandTrace.On)
        {
            RowBandTrace.Record(round, phase, -1, 0, opened, RowBandTrace.Now());
        }

        _ship = null;
    }

    /// <summary>Runs the items of a graph (see <see cref="BandGraph"/>) on the caller and the workers, and returns when all
    /// are done: each thread goes through its own items in the graph's order, and an item starts once the items it waits
    /// on are done, with no round between them.</summary>
    /// <remarks>PERF: a tick's substeps ran as five rounds each (the bands, the seams, the chains along N, their
    /// corrections, the ropes), and every round waited for its slowest item on every thread: on four lanes the
    /// Titanic's 55 such meetings a tick held its threads apart, each round's last item ending up to 10-20 us after the
    /// first. In the graph a band's next stage waits only for the items whose rows it reads: its neighbours' bands for
    /// a seam, the bands a chain reaches for the chains along N, and so on.
    /// A thread that finds an item it waits on not yet taken takes it itself (once the items that one waits on are
    /// done), so the graph finishes even when no worker gets a core; an item is taken only once everything it waits on
    /// is done, so a running item never waits, and every wait ends.</remarks>
    internal void RunGraph(ShipBody ship, BandGraph graph, in ShipBody.SubstepConstants constants, int laneLimit = 0)
    {
        int lanes = Math.Min(Workers + 1, laneLimit > 0 ? laneLimit : Participants);
        int count = graph.Count;
        if (lanes <= 1)
        {
            for (int item = 0; item < count; item++)
            {
                ship.RunBandItem(graph.Phase[item], graph.Item[item], in constants);
            }

            return;
        }

        _ship = ship;
        _constants = constants;
        long round = _shared.Round + 1;
        long[] items = graph.State;
        for (int item = 0; item < count; item++)
        {
            Volatile.Write(ref items[item * BandGraph.Stride], round);
        }

        Volatile.Write(ref _graph, graph);
        _shared.Phase = GraphPhase;
        _shared.Lanes = lanes;
        _shared.Count = count;
        long opened = RowBandTrace.On ? RowBandTrace.Now() : 0;
        // A full fence: a worker that parks after this reads the new round, one parked before it is counted.
        Interlocked.Exchange(ref _shared.Round, round);
        if (Volatile.Read(ref _shared.Parked) > 0)
        {
            lock (_gate)
            {
                Monitor.PulseAll(_gate);
            }
        }

        RunGraphLane(graph, items, 0, lanes, round);
        // Then whatever is left, the other lanes' last items among it.
        for (int item = 0; item < count; item++)
        {
            Ensure(graph, items, item, 0, round);
        }

        if (RowBandTrace.On)
        {
            RowBandTrace.Record(round, GraphPhase, -1, 0, opened, RowBandTrace.Now());
        }

        _ship = null;
    }

    /// <summary>Lane <paramref name="lane"/>'s own items of a graph, in the graph's order.</summary>
    private void RunGraphLane(BandGraph graph, long[] items, int lane, int lanes, long round)
    {
        int[] home = graph.Home;
        for (int item = 0; item < home.Length; item++)
        {
            if (home[item] % lanes == lane)
            {
                Ensure(graph, items, item, lane, round);
            }
        }
    }

    /// <summary>Returns once item <paramref name="item"/> of the graph is done (or its round is over): runs it, after the
    /// items it waits on, if no thread has taken it yet, else waits for the thread that has.</summary>
    private void Ensure(BandGraph graph, long[] items, int item, int lane, long round)
    {
        ref long open = ref items[item * BandGraph.Stride];
        ref long done = ref items[item * BandGraph.Stride + 1];
        if (Volatile.Read(ref done) == round)
        {
            return;
        }

        if (Volatile.Read(ref open) == round)
        {
            for (int d = graph.WaitFrom[item]; d < graph.WaitFrom[item + 1]; d++)
            {
                Ensure(graph, items, graph.Waits[d], lane, round);
            }

            // Another lane's item: its home thread, waiting on the same items, takes it within moments if it has a core.
            if (graph.Home[item] % Volatile.Read(ref _shared.Lanes) != lane)
            {
                long until = System.Diagnostics.Stopwatch.GetTimestamp() + s_graceTicks;
                while (Volatile.Read(ref open) == round && System.Diagnostics.Stopwatch.GetTimestamp() < until)
                {
                    Thread.SpinWait(4);
                }
            }

            if (Volatile.Read(ref open) == round && Interlocked.CompareExchange(ref open, ~round, round) == round)
            {
                int phase = graph.Phase[item];
                if (RowBandTrace.On)
                {
                    long start = RowBandTrace.Now();
                    _ship!.RunBandItem(phase, graph.Item[item], in _constants);
                    RowBandTrace.Record(round, phase, graph.Item[item], lane, start, RowBandTrace.Now());
                }
                else
                {
                    _ship!.RunBandItem(phase, graph.Item[item], in _constants);
                }

                Volatile.Write(ref done, round);
                return;
            }
        }

        // Taken by another thread, which runs it without waiting: its own waits were over before it took it.
        while (Volatile.Read(ref done) != round && Volatile.Read(ref _shared.Round) == round)
        {
            Thread.SpinWait(4);
        }
    }

    /// <summary>The caller waits for the items other threads took: it spins a moment (as long as a worker does for the
    /// next round), then parks until the last one is done.</summary>
    /// <remarks>PERF: parked after 20 us, the caller was woken some 25-30 us after the last item ended in this virtual
    /// machine; traced on four lanes at load 23, that held up 31 % of the Titanic's rounds of the bands' own stages, whose
    /// items take some 40 us each and end up to 30 us apart.</remarks>
    private void WaitForItems(int count)
    {
        long until = System.Diagnostics.Stopwatch.GetTimestamp() + (Volatile.Read(ref _shared.Held) != 0 ? s_heldSpinTicks : s_spinTicks);
        while (Volatile.Read(ref _shared.Done) < count)
        {
            if (System.Diagnostics.Stopwatch.GetTimestamp() < until)
            {
                Thread.SpinWait(20);
                continue;
            }

            lock (_finish)
            {
                // A full fence before the count is read again: the worker that finishes the last item either is
                // seen here or sees the caller parked.
                Interlocked.Exchange(ref _shared.CallerParked, 1);
                while (Volatile.Read(ref _shared.Done) < count)
                {
                    Monitor.Wait(_finish);
                }

                Volatile.Write(ref _shared.CallerParked, 0);
            }
        }
    }

    /// <summary>Lane <paramref name="lane"/>'s own items of the round, then any item of it no thread has taken yet.</summary>
    /// <remarks>A lane without items of its own in the round takes none of another's: it would race their home threads
    /// for them as the round begins. The others look for what is left only once their own are done, by when a home
    /// thread that was awake has long taken its items.</remarks>
    private void TakeItems(int lane, int lanes, int count, long round)
    {
        if (lane >= count)
        {
            return;
        }

        for (int item = lane; item < count; item += lanes)
        {
            TryRun(item, count, round, lane);
        }

        // The items of a thread that has not come yet (a worker waking, or without a core): from the last, whose home
        // lanes are the most likely to be missing when fewer threads run than there are lanes.
        for (int item = count - 1; item >= 0; item--)
        {
            if (Volatile.Read(ref _open[item]) == round)
            {
                TryRun(item, count, round, lane);
            }
        }
    }

    private void TryRun(int item, int count, long round, int lane)
    {
        if (Interlocked.CompareExchange(ref _open[item], ~round, round) != round)
        {
            return;
        }

        if (RowBandTrace.On)
        {
            long start = RowBandTrace.Now();
            _ship!.RunBandItem(_shared.Phase, item, in _constants);
            RowBandTrace.Record(round, _shared.Phase, item, lane, start, RowBandTrace.Now());
        }
        else
        {
            _ship!.RunBandItem(_shared.Phase, item, in _constants);
        }

        if (Interlocked.Increment(ref _shared.Done) == count && Volatile.Read(ref _shared.CallerParked) != 0)
        {
            lock (_finish)
            {
                Monitor.Pulse(_finish);
            }
        }
    }

    private static void WaitOnceOn(object gate)
    {
        lock (gate)
        {
            Monitor.Wait(gate, 0);
        }
    }

    private void WorkerLoop(int lane)
    {
        WaitOnceOn(_gate);
        WaitOnceOn(_finish);
        long seen = 0;
        while (true)
        {
            long round;
            long since = System.Diagnostics.Stopwatch.GetTimestamp();
            while ((round = Volatile.Read(ref _shared.Round)) == seen)
            {
                // A substep's rounds follow one another within microseconds: spin that long before parking, and through
                // the whole tick while a ship holds the pool. Parked between the rounds of a tick, a worker woke tens of
                // microseconds into the next round, by when the ticking thread had taken most of its items itself.
                // PERF: no Thread.Yield between the spins: in this runtime it allocated now and then (0.1-0.2 B a tick).
                long waited = System.Diagnostics.Stopwatch.GetTimestamp() - since;
                if (waited < s_spinTicks) { Thread.SpinWait(20); continue; }
                if (waited < s_heldSpinTicks && Volatile.Read(ref _shared.Held) != 0) { Thread.SpinWait(20); continue; }
                if (since + waited < Volatile.Read(ref _shared.AwakeUntil)) { Thread.SpinWait(20); continue; }
                lock (_gate)
                {
                    Interlocked.Increment(ref _shared.Parked);
                    // A full fence before the pool's state is read again: a ship that takes the pool or opens a round
                    // after this sees the worker parked and wakes it.
                    bool held = Volatile.Read(ref _shared.Held) != 0;
                    while (Volatile.Read(ref _shared.Round) == seen && (held || Volatile.Read(ref _shared.Held) == 0))
                    {
                        Monitor.Wait(_gate);
                        held = false;
                    }

                    Interlocked.Decrement(ref _shared.Parked);
                }

                // Woken for a tick about to begin (or a round): spin for its rounds afresh.
                since = System.Diagnostics.Stopwatch.GetTimestamp();
            }
            seen = round;
            // The round's lanes and items as they stand now: if a later round has begun meanwhile, none of its items is
            // open in this one, and the thread takes none.
            int lanes = Volatile.Read(ref _shared.Lanes), count = Math.Min(Volatile.Read(ref _shared.Count), MaxItems);
            if (lane >= lanes)
            {
                continue;
            }

            if (Volatile.Read(ref _shared.Phase) == GraphPhase)
            {
                // The graph read after the round: the one of this round or of a later one, none of whose items is open or
                // done in this round.
                var graph = Volatile.Read(ref _graph);
                if (graph is not null)
                {
                    RunGraphLane(graph, graph.State, lane, lanes, round);
                }
            }
            else
            {
                TakeItems(lane, lanes, count, round);
            }
        }
    }
}

/// <summary>Items of a row band's work that wait on one another rather than meeting in rounds: item i runs
/// <see cref="Phase"/>[i] of band item <see cref="Item"/>[i] on the thread of lane <see cref="Home"/>[i], once the
/// items <see cref="Waits"/>[<see cref="WaitFrom"/>[i] … <see cref="WaitFrom"/>[i + 1]) are done. Every item waits only on
/// items before it, and two items that touch the same slot either wait on one another, directly or through others, or
/// only read it; so the graph computes what running its items one after another does.</summary>
internal sealed class BandGraph(int[] phase, int[] item, int[] home, int[] waitFrom, int[] waits)
{
    public int[] Phase { get; } = phase;
    public int[] Item { get; } = item;
    /// <summary>Per item, the lane it belongs to, modulo the lanes at work (the band item's own number, but for the ropes).</summary>
    public int[] Home { get; } = home;
    public int[] WaitFrom { get; } = waitFrom;
    public int[] Waits { get; } = waits;
    public int Count => Phase.Length;

    /// <summary>Longs of <see cref="State"/> an item: a line of its own, so the threads that wait on one item do not take
    /// the line another thread is marking done.</summary>
    public const int Stride = 16;

    /// <summary>Per item, <see cref="Stride"/> longs apart: the pool's round it is open in (its complement once a thread
    /// has taken it), then the round it was done in. Made with the graph, so that running it allocates nothing.</summary>
    public long[] State { get; } = new long[phase.Length * Stride];
}
