namespace Divuvo.Engine.Core;

/// <summary>Resumes after this many frames (1 is the same as yielding null).</summary>
public sealed class WaitFrames : RoutineWait
{
    private readonly int _frames;
    private long _resumeFrame;

    public WaitFrames(int frames)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        _frames = frames;
    }

    public override void Begin(RoutineRunner runner) => _resumeFrame = (long)runner.Frame + _frames;

    public override bool KeepWaiting(RoutineRunner runner) => runner.Frame < _resumeFrame;
}
