using PelwickNative.Simulation;
using static Divuvo.Native.NativeApi;

namespace PelwickNative.Runtime;

/// <summary>
/// The runtime worker's own account of its work since the game last asked: the ticks it ran, what each tick's step
/// took and its parts, and what its publications took. The game reads it through the frame work record, which on the
/// direct interface describes the last stepping call; under the runtime no call of the game steps, so the record
/// describes the worker's window instead, and reading it starts the next one. The transport's gate guards it.
/// </summary>
internal struct RuntimeWorkWindow
{
    private ulong _ticks;
    private ulong _stepNanoseconds;
    private ulong _worldNanoseconds;
    private ulong _springNanoseconds;
    private ulong _snapshotNanoseconds;
    private ulong _maxWorldNanoseconds;

    /// <summary>One tick the worker ran: its whole time, ns, and the step's own account of it.</summary>
    public void AddTick(ulong elapsedNanoseconds, in StepTiming step)
    {
        _ticks++;
        _stepNanoseconds += elapsedNanoseconds;
        _worldNanoseconds += (ulong)Math.Max(0, step.WorldNanoseconds);
        _springNanoseconds += (ulong)Math.Max(0, step.SpringNanoseconds);
        _snapshotNanoseconds += (ulong)Math.Max(0, step.SnapshotNanoseconds);
        _maxWorldNanoseconds = Math.Max(_maxWorldNanoseconds, (ulong)Math.Max(0, step.MaxWorldNanoseconds));
    }

    /// <summary>One publication to the game's reader, ns: part of the worker's work and of its snapshot time.</summary>
    public void AddPublication(ulong nanoseconds)
    {
        _stepNanoseconds += nanoseconds;
        _snapshotNanoseconds += nanoseconds;
    }

    /// <summary>The window as a frame work record (the worker's thread is the owner: its CPU time is taken as its
    /// working time), then a new window.</summary>
    public FrameWorkInfo Take(ulong completedTick)
    {
        var info = new FrameWorkInfo
        {
            StructSize = 112,
            CompletedTick = completedTick,
            StepNanoseconds = _stepNanoseconds,
            WorldNanoseconds = _worldNanoseconds,
            OwnerCpuNanoseconds = _stepNanoseconds,
            SpringNanoseconds = _springNanoseconds,
            SnapshotNanoseconds = _snapshotNanoseconds,
            CompletedTicks = _ticks,
            MaxWorldNanoseconds = _maxWorldNanoseconds,
        };
        this = default;
        return info;
    }
}
