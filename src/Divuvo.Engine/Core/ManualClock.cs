namespace Divuvo.Engine.Core;

/// <summary>A clock that moves only when told: the test's fake clock.</summary>
public sealed class ManualClock : IClock
{
    public double NowSeconds { get; private set; }

    /// <summary>Seconds added automatically at the start of every frame (0 = none).</summary>
    public double AutoStep { get; set; }

    public void Advance(double seconds)
    {
        if (!double.IsFinite(seconds) || seconds < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A clock only moves forward.");
        }
        NowSeconds += seconds;
    }

    internal void OnFrameStart()
    {
        if (AutoStep > 0)
        {
            NowSeconds += AutoStep;
        }
    }
}
