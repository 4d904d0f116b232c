using System.Diagnostics;
using System.Globalization;

namespace Divuvo.Plane;

/// <summary>What the press answers cost a frame: the time spent in them (sum and worst, in microseconds) over the
/// frames counted, and the most puffs and dots seen meanwhile; every ten seconds the figures start again. The plane's
/// QA read-out shows them; nothing is logged on its own.</summary>
internal sealed class PlanePressCost
{
    public const float WindowSeconds = 10f;

    private readonly Stopwatch _watch = new();

    public double SumMicroseconds { get; private set; }

    public double MaxMicroseconds { get; private set; }

    public int Frames { get; private set; }

    public int PuffsMax { get; private set; }

    public int DotsMax { get; private set; }

    public float Clock { get; private set; }

    public void Begin() => _watch.Restart();

    /// <summary>Stops the timing for work between the answers that is not theirs.</summary>
    public void Pause() => _watch.Stop();

    public void Resume() => _watch.Start();

    /// <summary>Ends the frame's timing with the frame's puff and dot counts.</summary>
    public void End(float dt, int puffs, int dots)
    {
        _watch.Stop();
        Count(_watch.Elapsed.TotalMilliseconds * 1000.0, dt, puffs, dots);
    }

    /// <summary>One frame's figures: its answers took <paramref name="microseconds"/>.</summary>
    public void Count(double microseconds, float dt, int puffs, int dots)
    {
        SumMicroseconds += microseconds;
        MaxMicroseconds = Math.Max(MaxMicroseconds, microseconds);
        Frames++;
        PuffsMax = Math.Max(PuffsMax, puffs);
        DotsMax = Math.Max(DotsMax, dots);
        Clock += float.IsFinite(dt) ? Math.Max(dt, 0f) : 0f;
        if (Clock >= WindowSeconds)
        {
            Reset();
        }
    }

    /// <summary>A new round: the figures start again when any frame was counted.</summary>
    public void Reset()
    {
        if (Frames == 0 && Clock == 0f)
        {
            return;
        }

        SumMicroseconds = MaxMicroseconds = 0.0;
        Frames = PuffsMax = DotsMax = 0;
        Clock = 0f;
    }

    public string Describe()
    {
        CultureInfo c = CultureInfo.InvariantCulture;
        return "press_us=" + SumMicroseconds.ToString("0", c) + " press_us_max=" + MaxMicroseconds.ToString("0", c) + " press_frames=" + Frames.ToString(c)
            + " press_puffs_max=" + PuffsMax.ToString(c) + " press_dots_max=" + DotsMax.ToString(c);
    }
}
