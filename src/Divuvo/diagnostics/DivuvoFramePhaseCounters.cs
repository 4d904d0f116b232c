
namespace Divuvo.Diagnostics;

/// <summary>
/// The running totals of the frame's phases (milliseconds since start-up): the stepping adds its library calls, waits,
/// snapshots and events, the presentation its ship, ocean, world and uploads. The frame diagnostics sample them at the
/// start and end of a measured frame and report the difference.
/// </summary>
internal sealed class DivuvoFramePhaseCounters
{
    private FramePhaseSample _totals;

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
