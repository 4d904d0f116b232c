using PelwickNative.Simulation.Streams;
using static Divuvo.Native.NativeApi;

namespace PelwickNative.Simulation.Tools;

// The storm's bolts reach the game as outcome events, so its sound follows the sky: each bolt reports its strike at
// the next boundary and its thunder some time later (a far bolt rumbles later than a near one). Nothing here is
// attributed to a tool; the player's thunderbolt reports its own strike.
internal sealed partial class ToolEngine
{
    /// <summary>Thunders waiting to be heard at once, at most; bolts beyond it strike without a thunder of their own.</summary>
    internal const int ThunderQueueLength = 16;

    /// <summary>Shortest and longest wait from a bolt to its thunder, in ticks.</summary>
    internal const int ThunderDelayMinTicks = 24, ThunderDelayMaxTicks = 180;

    private readonly ulong[] _thunderDue = new ulong[ThunderQueueLength];
    private int _thunderPending;
    private ulong _boltsReported;

    /// <summary>Bolts of the storm that have reported their strike.</summary>
    internal ulong BoltsReported => _boltsReported;

    private void RunWeather()
    {
        StormState storm = _core.Published.Storm;
        ulong bolts = storm.LightningEventCount;
        if (bolts < _boltsReported)
        {
            // A new storm record (the world was rebuilt): count from here.
            _boltsReported = bolts;
        }

        for (int i = 0; i < _thunderPending;)
        {
            if (_thunderDue[i] > _tick || !Events.HasRoom(1, 0))
            {
                i++;
                continue;
            }

            Events.Emit(Events.Unattributed(_tick, OutcomeEventKind.Thunder, (uint)OutcomeEventFlags.AudioIntent));
            _thunderDue[i] = _thunderDue[--_thunderPending];
        }

        while (_boltsReported < bolts && Events.HasRoom(1, 0))
        {
            _boltsReported++;
            Events.Emit(Events.Unattributed(_tick, OutcomeEventKind.LightningCreated, (uint)OutcomeEventFlags.AudioIntent));
            if (_thunderPending < ThunderQueueLength)
            {
                _thunderDue[_thunderPending++] = _tick + ThunderDelay(_boltsReported);
            }
        }
    }

    /// <summary>The wait of one bolt's thunder, spread over its range by the bolt's number (deterministic).</summary>
    internal static ulong ThunderDelay(ulong bolt)
    {
        ulong h = (bolt + 1) * 0x9E3779B97F4A7C15UL;
        h ^= h >> 29;
        return (ulong)ThunderDelayMinTicks + h % (ulong)(ThunderDelayMaxTicks - ThunderDelayMinTicks + 1);
    }
}
