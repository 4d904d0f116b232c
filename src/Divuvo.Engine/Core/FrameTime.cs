namespace Divuvo.Engine.Core;

/// <summary>Time as the frame sees it. All values are unscaled real time.</summary>
public sealed class FrameTime
{
    private readonly IClock _clock;

    internal FrameTime(IClock clock)
    {
        _clock = clock;
    }

    /// <summary>Seconds between the start of the previous frame and this one (0 in the first frame).</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>The same as <see cref="UnscaledDeltaTime"/> in double precision.</summary>
    public double UnscaledDeltaTimeAsDouble { get; private set; }

    /// <summary>Seconds since start-up, read from the clock now (it moves within a frame).</summary>
    public double RealtimeSinceStartup => _clock.NowSeconds;

    /// <summary>Seconds since start-up at the start of this frame.</summary>
    public double FrameStartTime { get; private set; }

    /// <summary>Frames begun so far; 1 during the first frame.</summary>
    public int FrameCount { get; private set; }

    internal void BeginFrame()
    {
        var now = _clock.NowSeconds;
        var delta = FrameCount == 0 ? 0 : Math.Max(0, now - FrameStartTime);
        FrameStartTime = now;
        UnscaledDeltaTimeAsDouble = delta;
        UnscaledDeltaTime = (float)delta;
        FrameCount++;
    }
}
