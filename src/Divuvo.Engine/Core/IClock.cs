namespace Divuvo.Engine.Core;

/// <summary>Source of real time for the loop. Tests drive a <see cref="ManualClock"/>.</summary>
public interface IClock
{
    /// <summary>Seconds since the clock began; never goes backwards.</summary>
    double NowSeconds { get; }
}
