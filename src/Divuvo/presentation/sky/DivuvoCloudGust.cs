namespace Divuvo.Presentation;

/// <summary>
/// The gust the clouds sway with: the native gust (the wind now minus its gale speed) followed by a critically damped
/// spring over <see cref="SmoothSeconds"/>, stepped by the wall clock at most <see cref="MaximumStepSeconds"/> at a
/// time, so a long frame does not fling the clouds. A new session takes the native gust at once; while the game is
/// held the gust holds. Main thread only.
/// </summary>
public sealed class DivuvoCloudGust
{
    /// <summary>Smoothing time of the spring (s) and the largest step of the wall clock it takes at once (s).</summary>
    public const float SmoothSeconds = 1.2f;

    public const double MaximumStepSeconds = 0.1;

    private bool _has;
    private ulong _session;
    private double _time;
    private float _velocity;

    /// <summary>The gust of the last <see cref="Resolve"/>.</summary>
    public float Gust { get; private set; }

    /// <summary>
    /// The gust for a frame at <paramref name="now"/> (wall-clock seconds) of session <paramref name="sessionId"/>;
    /// <paramref name="hold"/> (the game suspended) keeps the last one. A native gust that is not finite counts as 0.
    /// </summary>
    public float Resolve(float nativeGust, ulong sessionId, double now, bool hold)
    {
        float target = float.IsFinite(nativeGust) ? nativeGust : 0f;
        // Kept: the clouds are drawn by the view, which sees a new session before the list is told; a new world's gust must
        // be taken at once, not eased toward from the old sky's.
        if (!_has || _session != sessionId)
        {
            _has = true;
            _session = sessionId;
            Gust = target;
            _velocity = 0f;
        }
        else if (!hold)
        {
            double dt = Math.Min(now - _time, MaximumStepSeconds);
            if (dt > 0)
            {
                Gust = SmoothDamp(Gust, target, ref _velocity, SmoothSeconds, (float)dt);
            }
        }
        _time = now;
        return Gust;
    }

    /// <summary>Forgets the gust: the next frame takes the native one as it is.</summary>
    public void Reset()
    {
        _has = false;
        _velocity = 0f;
    }

    /// <summary>One step of a critically damped spring toward <paramref name="target"/> (no speed limit); never overshoots.</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        if ((target - current > 0f) == (output > target))
        {
            output = target;
            velocity = 0f;
        }
        return output;
    }
}
