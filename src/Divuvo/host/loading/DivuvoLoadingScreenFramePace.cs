namespace Divuvo.Host;

/// <summary>Judges the frames under the loading screen against what the chosen graphics level costs on this machine.
/// A frame of at most 0.04 s is smooth everywhere. A renderer that draws the chosen level slower than that (a software
/// renderer, a weak laptop) would otherwise never count a smooth frame and always keep the screen for its longest
/// hold, so there a frame is smooth when it is at most twice the typical frame of the warm-up
/// so far: the frame rate has settled at what this machine gives, without the hitches of first use.</summary>
public sealed class DivuvoLoadingScreenFramePace
{
    /// <summary>Frames the typical frame is taken from; the first of them are judged on the absolute bound alone.</summary>
    public const int Window = 15;

    /// <summary>How much longer than the typical frame a settled frame may be.</summary>
    public const float SettledShare = 2f;

    private readonly float[] _recent = new float[Window];
    private readonly float[] _sorted = new float[Window];
    private int _count;
    private int _next;

    public void Reset()
    {
        _count = 0;
        _next = 0;
    }

    /// <summary>Records the frame and says whether it was smooth.</summary>
    public bool Observe(float deltaSeconds, float smoothFrameSeconds)
    {
        if (!float.IsFinite(deltaSeconds) || deltaSeconds < 0f)
        {
            return false;
        }

        bool smooth = deltaSeconds <= smoothFrameSeconds;
        if (!smooth && _count == Window)
        {
            smooth = deltaSeconds <= SettledShare * TypicalFrameSeconds();
        }

        _recent[_next] = deltaSeconds;
        _next = (_next + 1) % Window;
        _count = Math.Min(Window, _count + 1);
        return smooth;
    }

    /// <summary>The median of the last frames.</summary>
    public float TypicalFrameSeconds()
    {
        if (_count == 0)
        {
            return 0f;
        }

        Array.Copy(_recent, _sorted, _count);
        Array.Sort(_sorted, 0, _count);
        return _sorted[_count / 2];
    }
}
