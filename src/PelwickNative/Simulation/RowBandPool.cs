namespace PelwickNative.Simulation;

/// <summary>A few worker threads that share the row bands of a large ship's substep with the thread that ticks it.</summary>
/// <remarks>
/// A round is a fixed list of items (the bands of a phase, or the seams between them); the ticking thread takes
/// items too, so a round finishes even when no worker gets a core, and a worker that wakes late finds the round
/// done and goes back to wait. Which thread runs an item never changes what it computes: the items of one round
/// touch disjoint rows (see <see cref="ShipBody"/>'s row bands), so the results are the same on any number of
/// threads. One ship at a time uses the pool; a second caller meanwhile runs its bands on its own thread.
/// </remarks>
internal sealed class RowBandPool
{
    /// <summary>Threads that take part in a round, the ticking one included: 1 runs everything on the caller.</summary>
    /// <remarks>At most four, and two cores fewer than the machine has (the game's own threads need theirs);
    /// <c>PELWICK_ROW_THREADS</c> sets it for measurements (1 to 8).</remarks>
    internal static int Participants { get; set; } = DefaultParticipants();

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

    private readonly object _gate = new();
    private readonly object _owner = new();
    // The caller parks here for a round's last items; the worker that finishes the last one wakes it.
    private readonly object _finish = new();
    private int _callerParked;
    // Workers parked on the gate: a round pulses it only when one is.
    private int _parked;
    // The round: its number in the high half of the ticket, its item count and next item in the low half, so a
    // worker that wakes late can never take an item of a round it did not see begin.
    private long _ticket;
    private int _round;
    private int _done;
    // Workers that joined this round, and how many may: a late worker may count without taking an item, so a round
    // never has more helpers than allowed, only sometimes fewer.
    private int _joined;
    private int _helperLimit = int.MaxValue;
    private ShipBody? _ship;
    private int _phase;
    private ShipBody.SubstepConstants _constants;

    /// <summary>The pool's worker threads (the ticking one not counted).</summary>
    internal int Workers { get; }

    /// <summary>Workers parked on the gate now, waiting for a round to wake them.</summary>
    internal int ParkedWorkers => Volatile.Read(ref _parked);

    private RowBandPool(int workers)
    {
        Workers = workers;
        // A thread's first wait on a lock allocates what the wait needs. The workers spin through a tick now, so their
        // first park, or the ticking thread's, may come in the middle of a run: each waits once here, as it starts.
        WaitOnceOn(_finish);
        WaitOnceOn(_gate);
        for (int n = 0; n < workers; n++)
        {
            var thread = new Thread(WorkerLoop) { IsBackground = true, Name = "pelwick-rows" };
            thread.Start();
        }
    }

    /// <summary>Set while a ship holds the pool for a tick's rounds: the workers keep spinning between them.</summary>
    private int _held;

    /// <summary>How long a worker spins for the next round while a ship holds the pool, before it parks all the same:
    /// longer than the gaps between two rounds of a tick on a quiet machine (the ropes and the bending chains'
    /// corrections between a substep's rounds, some 10 µs; the pieces' sums for the friction, some 40 µs), short enough
    /// that a ticking thread that lost its core does not hold the workers' cores for long.</summary>
    private static readonly long s_heldSpinTicks = Math.Max(1, System.Diagnostics.Stopwatch.Frequency / 10_000);

    /// <summary>Takes the pool for one tick's rounds; false when another ship holds it.</summary>
    internal bool TryEnter()
    {
        if (!Monitor.TryEnter(_owner))
        {
            return false;
        }

        Volatile.Write(ref _held, 1);
        return true;
    }

    internal void Exit()
    {
        Volatile.Write(ref _held, 0);
        Monitor.Exit(_owner);
    }

    /// <summary>Runs items 0 … count − 1 of a phase of the ship's substep, on the caller and the workers, and returns
    /// when all are done. With <paramref name="laneLimit"/> above 0, at most that many threads (the caller included)
    /// take items.</summary>
    internal void Run(ShipBody ship, int phase, int count, in ShipBody.SubstepConstants constants, int laneLimit = 0)
    {
        if (Participants <= 1)
        {
            for (int item = 0; item < count; item++)
            {
                ship.RunBandItem(phase, item, in constants);
            }

            return;
        }
        _ship = ship;
        _phase = phase;
        _constants = constants;
        Volatile.Write(ref _done, 0);
        Volatile.Write(ref _joined, 0);
        Volatile.Write(ref _helperLimit, laneLimit > 0 ? laneLimit - 1 : int.MaxValue);
        int round = _round + 1;
        Volatile.Write(ref _ticket, (long)round << 32 | (long)count << 16);
        // A full fence: a worker that parks after this reads the new round, one parked before it is counted.
        Interlocked.Exchange(ref _round, round);
        if (Volatile.Read(ref _parked) > 0)
        {
            lock (_gate)
            {
                Monitor.PulseAll(_gate);
            }
        }

        TakeItems(round);
        WaitForItems(count);
        _ship = null;
    }

    /// <summary>The caller waits for the items other threads took: it spins a moment, then parks until the last one
    /// is done.</summary>
    private void WaitForItems(int count)
    {
        long until = System.Diagnostics.Stopwatch.GetTimestamp() + s_spinTicks;
        while (Volatile.Read(ref _done) < count)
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
                Interlocked.Exchange(ref _callerParked, 1);
                while (Volatile.Read(ref _done) < count)
                {
                    Monitor.Wait(_finish);
                }

                Volatile.Write(ref _callerParked, 0);
            }
        }
    }

    private void TakeItems(int round)
    {
        while (true)
        {
            long ticket = Volatile.Read(ref _ticket);
            if ((int)(ticket >> 32) != round)
            {
                return;
            }

            int item = (int)(ticket & 0xFFFF), count = (int)(ticket >> 16 & 0xFFFF);
            if (item >= count)
            {
                return;
            }

            if (Interlocked.CompareExchange(ref _ticket, ticket + 1, ticket) != ticket)
            {
                continue;
            }

            _ship!.RunBandItem(_phase, item, in _constants);
            if (Interlocked.Increment(ref _done) == count && Volatile.Read(ref _callerParked) != 0)
            {
                lock (_finish)
                {
                    Monitor.Pulse(_finish);
                }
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

    private void WorkerLoop()
    {
        WaitOnceOn(_gate);
        WaitOnceOn(_finish);
        int seen = 0;
        while (true)
        {
            int round;
            long since = System.Diagnostics.Stopwatch.GetTimestamp();
            while ((round = Volatile.Read(ref _round)) == seen)
            {
                // A substep's rounds follow one another within microseconds: spin that long before parking, and through
                // the whole tick while a ship holds the pool. Parked between the rounds of a tick, a worker woke tens of
                // microseconds into the next round, by when the ticking thread had taken most of its items itself.
                // PERF: no Thread.Yield between the spins: in this runtime it allocated now and then (0.1-0.2 B a tick).
                long waited = System.Diagnostics.Stopwatch.GetTimestamp() - since;
                if (waited < s_spinTicks) { Thread.SpinWait(20); continue; }
                if (waited < s_heldSpinTicks && Volatile.Read(ref _held) != 0) { Thread.SpinWait(20); continue; }
                lock (_gate)
                {
                    Interlocked.Increment(ref _parked);
                    while (Volatile.Read(ref _round) == seen)
                    {
                        Monitor.Wait(_gate);
                    }

                    Interlocked.Decrement(ref _parked);
                }
            }
            seen = round;
            if (Interlocked.Increment(ref _joined) > Volatile.Read(ref _helperLimit))
            {
                continue;
            }

            TakeItems(round);
        }
    }
}
