
namespace Divuvo.Diagnostics;

/// <summary>
/// The running totals of the frame's phases (milliseconds since start-up): the stepping adds its library calls, waits,
/// snapshots and events, the presentation its ship, ocean, world and uploads. The frame diagnostics sample them at the
/// start and end of a measured frame and report the difference. The stepping's batches are kept too: the longest
/// library batch, the most ticks in one frame and the frames with more than one, for the field report's window.
/// </summary>
internal sealed class DivuvoFramePhaseCounters
{
    private FramePhaseSample _totals;
    private double _maxNativeBatchMilliseconds;
    private int _maxTicksPerFrame;
    private int _multiTickFrames;

    /// <summary>The stepping's batches since the field report's window began.</summary>
    public (double MaxNativeBatchMilliseconds, int MaxTicksPerFrame, int MultiTickFrames) StepMaxima =>
        (_maxNativeBatchMilliseconds, _maxTicksPerFrame, _multiTickFrames);

    /// <summary>One frame's library batch: how long it took and how many ticks it completed.</summary>
    public void NoteBatch(double milliseconds, int ticks)
    {
        _maxNativeBatchMilliseconds = Math.Max(_maxNativeBatchMilliseconds, milliseconds);
        _maxTicksPerFrame = Math.Max(_maxTicksPerFrame, ticks);
        if (ticks >= 2)
        {
            _multiTickFrames++;
        }
    }

    /// <summary>A new report window: the batches count again from nothing.</summary>
    public void ResetStepMaxima()
    {
        _maxNativeBatchMilliseconds = 0;
        _maxTicksPerFrame = 0;
        _multiTickFrames = 0;
    }

    /// <summary>The totals, added to in place by the phase that ran.</summary>
    public ref FramePhaseSample Totals => ref _totals;

    /// <summary>The totals as they stand, stamped with the frame and the generation-0 collections so far.</summary>
    public FramePhaseSample Read(int frame)
    {
        FramePhaseSample sample = _totals;
        sample.Frame = frame;
        sample.Gc = GC.CollectionCount(0);
        return sample;
    }
}
