namespace Divuvo.Presentation;

/// <summary>
/// The simulation time the sky is shown at while the hull is drawn on the delayed timeline. It follows the hull's
/// time at a rate near the hull's own, stays a little behind the newest buffered cloud sample so it never runs out
/// of clouds, changes its rate gently (faster only when braking near the head) and jumps only when it is far off.
/// All times are simulation seconds in double precision; the frame time is unscaled real seconds. Main thread only.
/// </summary>
public sealed class DivuvoSkyPlayhead
{
    /// <summary>Frames in the running mean of the frame time.</summary>
    public const int FrameHistory = 30;

    /// <summary>How hard the rate pulls toward the target time, per second of error.</summary>
    public const double TrackingGain = 2.0;

    /// <summary>How far behind the newest sample the playhead stays (s).</summary>
    public const double MinimumLeadSeconds = 0.125;

    /// <summary>Bounds of the playback rate (simulation seconds per real second).</summary>
    public const double MinimumRate = 0.25;

    public const double MaximumRate = 1.25;

    /// <summary>Largest change of rate per second of frame time, and the larger one allowed when braking near the head.</summary>
    public const double MaximumRateChangePerSecond = 1.0;

    public const double HeadBrakeRateChangePerSecond = 3.0;

    /// <summary>Gain on an overshoot past the lead limit (the tracking term supplies the rest of it).</summary>
    public const double HeadGain = 6.0;

    /// <summary>A target farther than this (s) is jumped to rather than followed.</summary>
    public const double MaximumTrackingErrorSeconds = 1.5;

    /// <summary>Bounds a frame time is clamped to before it enters the mean (s).</summary>
    public const double MinimumFrameSeconds = 1.0 / 240.0;

    public const double MaximumFrameSeconds = 0.05;

    private int _frameCount;
    private double _frameMean;
    private bool _hasTime;
    private double _time;
    private double _rate;

    /// <summary>Whether the playhead holds a time (false after construction and <see cref="Reset"/>).</summary>
    public bool HasTime => _hasTime;

    /// <summary>Current playback rate (simulation seconds per real second); 0 without a time.</summary>
    public double Rate => _rate;

    /// <summary>Mean frame time (s) of the last frames, at most <see cref="FrameHistory"/> of them.</summary>
    public double FrameMean => _frameMean;

    /// <summary>Hull time minus the time last returned (s).</summary>
    public double TrackingErrorSeconds { get; private set; }

    /// <summary>Jumps made since creation; a reset keeps the count.</summary>
    public ulong SnapCount { get; private set; }

    /// <summary>
    /// The simulation time to show the sky at this frame. <paramref name="frameSeconds"/> is the unscaled real time since
    /// the last frame (0 on the first call after a reset); <paramref name="hullTime"/> the time the ship is shown at and
    /// <paramref name="feedForwardRate"/> its playback rate; <paramref name="oldestTime"/> and <paramref name="latestTime"/>
    /// bound the buffered cloud samples. The result always lies within them.
    /// </summary>
    public double Advance(double frameSeconds, double hullTime, double feedForwardRate, double oldestTime, double latestTime)
    {
        RequireFinite(frameSeconds, nameof(frameSeconds));
        RequireFinite(hullTime, nameof(hullTime));
        RequireFinite(feedForwardRate, nameof(feedForwardRate));
        RequireFinite(oldestTime, nameof(oldestTime));
        RequireFinite(latestTime, nameof(latestTime));
        if (latestTime < oldestTime)
        {
            throw new ArgumentOutOfRangeException(nameof(latestTime), latestTime, "The newest cloud sample lies before the oldest");
        }
        double head = latestTime - MinimumLeadSeconds;
        double target = Math.Max(oldestTime, Math.Min(hullTime, head));
        if (!_hasTime)
        {
            Seed(target, feedForwardRate);
        }
        else if (Math.Abs(target - _time) > MaximumTrackingErrorSeconds)
        {
            Seed(target, feedForwardRate);
            SnapCount++;
        }
        else if (frameSeconds > 0)
        {
            RecordFrame(frameSeconds);
            double m = _frameMean;
            double predicted = _time + m * feedForwardRate;
            double overshoot = predicted - head;
            // With the target itself on the lead limit the tracking term adds its 2 to these 4: a gain of 6 on the overshoot.
            double brake = overshoot > 0 ? overshoot * (HeadGain - TrackingGain) : 0;
            double desired = Clamp((target - predicted) * TrackingGain + feedForwardRate - brake, MinimumRate, MaximumRate);
            double limit = desired < _rate && overshoot > 0 ? m * HeadBrakeRateChangePerSecond : m * MaximumRateChangePerSecond;
            double delta = Clamp(desired - _rate, -limit, limit);
            _time += m * (_rate + delta);
            _rate += delta;
        }
        double result = Clamp(_time, oldestTime, latestTime);
        _time = result;
        TrackingErrorSeconds = hullTime - result;
        return result;
    }

    /// <summary>Forgets the time, the rate and the frame mean; <see cref="SnapCount"/> keeps its value.</summary>
    public void Reset()
    {
        _hasTime = false;
        _frameCount = 0;
        _frameMean = 0;
        _rate = 0;
        _time = 0;
        TrackingErrorSeconds = 0;
    }

    /// <summary>Adds one frame time, clamped to 1/240 … 0.05 s, to the running mean: a plain mean of the first 30 frames,
    /// then each frame moves it by a thirtieth of its difference.</summary>
    public void RecordFrame(double frameSeconds)
    {
        double clamped = Clamp(frameSeconds, MinimumFrameSeconds, MaximumFrameSeconds);
        if (_frameCount < FrameHistory)
        {
            _frameCount++;
        }
        _frameMean += (clamped - _frameMean) / _frameCount;
    }

    public static double Clamp(double value, double minimum, double maximum) => Math.Max(minimum, Math.Min(maximum, value));

    public static void RequireFinite(double value, string name)
    {
        if (!double.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(name, value, "The sky playhead needs a finite " + name);
        }
    }

    private void Seed(double target, double feedForwardRate)
    {
        _hasTime = true;
        _time = target;
        _rate = Clamp(feedForwardRate, MinimumRate, MaximumRate);
    }
}
