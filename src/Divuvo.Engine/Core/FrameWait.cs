using System.Runtime.InteropServices;

namespace Divuvo.Engine.Core;

/// <summary>
/// Waits out the rest of a paced frame on the calling thread. A timed sleep may wake late, so the last stretch is
/// waited awake; the sleep is taken as close to the deadline as the system's timer allows, since every microsecond
/// spent spinning is processor time the main thread takes from the frame's real work (on a software renderer the
/// rasteriser's threads want every core). On Linux the sleep has microsecond steps; elsewhere only whole milliseconds,
/// so up to two milliseconds are spun there.
/// </summary>
internal static partial class FrameWait
{
    /// <summary>How long before the deadline a Linux sleep aims to wake: the usual oversleep of a timed wait (the
    /// kernel's default timer slack is 50 µs) with some margin; what is left is spun.</summary>
    internal const double AwakeSeconds = 0.00015;

    /// <summary>Returns once <paramref name="clock"/> reads <paramref name="deadline"/> or later, never before.</summary>
    public static void Until(StopwatchClock clock, double deadline)
    {
        double wait = deadline - clock.NowSeconds;
        if (OperatingSystem.IsLinux())
        {
            while (wait > AwakeSeconds)
            {
                SleepSeconds(wait - AwakeSeconds);
                wait = deadline - clock.NowSeconds;
            }
        }
        else if (wait > 0.002)
        {
            Thread.Sleep(TimeSpan.FromSeconds(wait - 0.001));
        }
        while (clock.NowSeconds < deadline)
        {
            Thread.SpinWait(64);
        }
    }

    private static void SleepSeconds(double seconds)
    {
        long nanoseconds = (long)(seconds * 1e9);
        var request = new TimeSpec { Seconds = nanoseconds / 1_000_000_000, Nanoseconds = nanoseconds % 1_000_000_000 };
        // Interrupted by a signal, the sleep is just short: the caller measures again and sleeps the rest.
        _ = NanoSleep(in request, IntPtr.Zero);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "nanosleep")]
    private static partial int NanoSleep(in TimeSpec request, IntPtr remaining);
}
