namespace Divuvo.Engine.Core;

/// <summary>Resumes in the first frame at least this many seconds of real (unscaled) time later.</summary>
public sealed class WaitSeconds : RoutineWait
{
    private readonly double _seconds;
    private double _resumeTime;

    public WaitSeconds(double seconds)
    {
        if (!double.IsFinite(seconds) || seconds < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "Seconds must be finite and not negative.");
        }
        _seconds = seconds;
    }

    public override void Begin(RoutineRunner runner) => _resumeTime = runner.Now + _seconds;

    public override bool KeepWaiting(RoutineRunner runner) => runner.Now < _resumeTime;
}
