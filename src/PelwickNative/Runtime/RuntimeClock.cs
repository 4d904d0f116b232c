namespace PelwickNative.Runtime;

/// <summary>The runtime's own clock: 64 ticks a second of active time, where active time runs only while the clock
/// is started and neither paused nor in the background. The debt the game hands over at the start counts as time
/// already owed. A long stall (a debugger, a swapped-out machine) is not worked off in a rush: owed ticks beyond
/// <see cref="MaxCatchUpTicks"/> are written off and counted, and each pass runs at most <see cref="MaxBurstTicks"/>.</summary>
/// <remarks>Pure arithmetic over the timestamps it is given, so the tests drive it without a thread.</remarks>
internal struct RuntimeClock
{
    /// <summary>One tick, in nanoseconds (1/64 s).</summary>
    public const ulong TickNanoseconds = 15_625_000;

    /// <summary>Most ticks one pass of the worker runs.</summary>
    public const int MaxBurstTicks = 4;

    /// <summary>Most ticks the clock lets the runtime owe (one second).</summary>
    public const ulong MaxCatchUpTicks = 64;

    private long _lastStamp;
    private bool _hasStamp;

    /// <summary>Whether the clock was started.</summary>
    public bool Started { get; private set; }

    /// <summary>False while paused or in the background.</summary>
    public bool Active => Started && !Paused && !Background;

    public bool Paused { get; set; }

    public bool Background { get; set; }

    /// <summary>Active time since the start plus the debt handed over, in nanoseconds.</summary>
    public ulong ActiveNanoseconds { get; private set; }

    /// <summary>Ticks run so far by this clock.</summary>
    public ulong ExecutedTicks { get; private set; }

    /// <summary>Ticks written off after stalls.</summary>
    public ulong DroppedTicks { get; private set; }

    /// <summary>Ticks the active time asks for.</summary>
    public readonly ulong DueTicks => ActiveNanoseconds / TickNanoseconds;

    /// <summary>The part of the active time not yet a whole tick.</summary>
    public readonly ulong FractionalNanoseconds => ActiveNanoseconds % TickNanoseconds;

    public readonly ulong PendingTicks => DueTicks > ExecutedTicks + DroppedTicks ? DueTicks - ExecutedTicks - DroppedTicks : 0;

    /// <summary>Starts the clock with the debt the previous owner still owed.</summary>
    public void Start(ulong initialDebtNanoseconds, long stampNanoseconds)
    {
        Started = true;
        ActiveNanoseconds = initialDebtNanoseconds;
        _lastStamp = stampNanoseconds;
        _hasStamp = true;
    }

    /// <summary>Moves the clock to <paramref name="stampNanoseconds"/>; inactive stretches add nothing.</summary>
    public void Advance(long stampNanoseconds)
    {
        if (_hasStamp && Active && stampNanoseconds > _lastStamp)
        {
            ActiveNanoseconds += (ulong)(stampNanoseconds - _lastStamp);
        }

        _lastStamp = stampNanoseconds;
        _hasStamp = true;
        ulong pending = PendingTicks;
        if (pending > MaxCatchUpTicks)
        {
            DroppedTicks += pending - MaxCatchUpTicks;
        }
    }

    /// <summary>The ticks to run in this pass: what is owed, at most the burst.</summary>
    public readonly int TicksForThisPass() => (int)Math.Min(PendingTicks, (ulong)MaxBurstTicks);

    public void NoteExecuted(int ticks) => ExecutedTicks += (ulong)Math.Max(0, ticks);

    /// <summary>Nanoseconds until the next tick is due from <paramref name="stampNanoseconds"/>, assuming the clock
    /// stays active; 0 when a tick is owed now.</summary>
    public readonly long NanosecondsUntilNextTick()
    {
        if (PendingTicks > 0)
        {
            return 0;
        }

        return (long)(TickNanoseconds - FractionalNanoseconds);
    }
}
