using System.Diagnostics;
using System.Globalization;

namespace Divuvo.Plane.Sky.Events;

/// <summary>
/// The sky events' share of the frame: stopwatch ticks per frame summed over a flight, the frames in which a strike or
/// a ball ran counted apart, and the worst frame with the stages and clock it happened at; written as one
/// "DIVUVO_PLANE_SKY_EVENT_COST" line when a flight ends.
/// </summary>
public sealed class DivuvoPlaneSkyEventCost
{
    private long _sum, _activeSum, _max;
    private DivuvoPlaneSkyEventMachine.Strike _maxStrike;
    private DivuvoPlaneSkyEventMachine.Ball _maxBall;
    private float _maxClock;

    public int Frames { get; private set; }

    public int ActiveFrames { get; private set; }

    public double MeanMicroseconds => Frames == 0 ? 0.0 : Us(_sum) / Frames;

    public double ActiveMeanMicroseconds => ActiveFrames == 0 ? 0.0 : Us(_activeSum) / ActiveFrames;

    public double WorstMicroseconds => Us(_max);

    public void Clear()
    {
        _sum = _activeSum = _max = 0;
        Frames = ActiveFrames = 0;
        _maxStrike = DivuvoPlaneSkyEventMachine.Strike.None;
        _maxBall = DivuvoPlaneSkyEventMachine.Ball.None;
        _maxClock = 0f;
    }

    /// <summary>One frame's ticks, with the machine as it stands after the frame.</summary>
    public void Add(long ticks, DivuvoPlaneSkyEventMachine machine)
    {
        Frames++;
        _sum += ticks;
        bool live = machine.StrikeStage != DivuvoPlaneSkyEventMachine.Strike.None || machine.BallRuns;
        if (live)
        {
            ActiveFrames++;
            _activeSum += ticks;
        }

        if (ticks > _max)
        {
            _max = ticks;
            _maxStrike = machine.StrikeStage;
            _maxBall = machine.BallStage;
            _maxClock = machine.Clock;
        }
    }

    public string Line()
    {
        var inv = CultureInfo.InvariantCulture;
        return "frames=" + Frames.ToString(inv) + " avg_us=" + MeanMicroseconds.ToString("0.0", inv) + " active_frames=" + ActiveFrames.ToString(inv)
            + " active_avg_us=" + ActiveMeanMicroseconds.ToString("0.0", inv) + " max_us=" + WorstMicroseconds.ToString("0", inv) + " max_at="
            + _maxStrike + "/" + _maxBall + "@" + _maxClock.ToString("0.00", inv);
    }

    private static double Us(long ticks) => ticks * 1_000_000.0 / Stopwatch.Frequency;
}
