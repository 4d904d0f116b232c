using System.Diagnostics;

namespace Divuvo.Engine.Core;

/// <summary>The machine's monotonic high-resolution clock, counted from construction.</summary>
public sealed class StopwatchClock : IClock
{
    private readonly long _start = Stopwatch.GetTimestamp();

    public double NowSeconds => (Stopwatch.GetTimestamp() - _start) / (double)Stopwatch.Frequency;
}
