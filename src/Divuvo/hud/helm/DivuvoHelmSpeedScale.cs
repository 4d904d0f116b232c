/*
 * Smooths a ship's speed and, once the smoothed value has stayed steady long enough, raises the
 * top stored for that ship's key. Observe carries the filter and steady timer between calls,
 * restarting both when the key changes or tracking breaks. Learnt tops are static, so they outlast
 * an instance.
 */
namespace Divuvo.Hud.Helm;

/// <summary>The top of the helm's speed scale: the fastest steady speed each ship has shown in this run.</summary>
public sealed class DivuvoHelmSpeedScale
{
    public const float DefaultTopKnots = 12f;
    public const float MaximumTopKnots = 60f;
    public const float SmoothingSeconds = 2f;
    public const float SteadyKnotsPerSecond = 0.8f;
    public const float SteadySeconds = 1f;
    public const float FrameCapSeconds = 0.1f;

    /// <summary>Learnt top speeds by ship key, for the whole process (never stored).</summary>
    public static readonly Dictionary<string, float> Learnt = new(StringComparer.Ordinal);

    private string? _key;
    private float _smoothed;
    private float _steadyFor;
    private bool _tracking;

    /// <summary>
    /// An unlearnt key gives 12, so only smoothed speeds above that get stored.
    /// </summary>
    public float TopKnots => _key is not null && Learnt.TryGetValue(_key, out float top) ? top : DefaultTopKnots;

    public float Observe(string? key, float speedKnots, bool underWay, float deltaTime)
    {
        if (!string.Equals(key, _key, StringComparison.Ordinal))
        {
            _key = key;
            _tracking = false;
        }

        if (!underWay || string.IsNullOrEmpty(key) || !float.IsFinite(speedKnots))
        {
            _tracking = false;
            return TopKnots;
        }

        if (!_tracking)
        {
            // Seeding with the current speed avoids a false climb from zero.
            _smoothed = speedKnots;
            _tracking = true;
            _steadyFor = 0f;
            return TopKnots;
        }

        // A long frame counts as 0.1 s at most, so it cannot fill the steady second alone.
        float dt = Math.Clamp(float.IsFinite(deltaTime) ? deltaTime : 0f, 0f, FrameCapSeconds);
        if (dt > 0f)
        {
            float next = _smoothed + ((1f - MathF.Exp(-dt / SmoothingSeconds)) * (speedKnots - _smoothed));
            // Passes while raw and smoothed speed differ by roughly 1.6 knots or less (1.6 / 2 s =
            // 0.8).
            if (MathF.Abs(next - _smoothed) / dt <= SteadyKnotsPerSecond)
            {
                _steadyFor += dt;
                if (_steadyFor >= SteadySeconds && next > TopKnots)
                {
                    Learnt[key] = MathF.Min(next, MaximumTopKnots);
                }
            }
            else
            {
                _steadyFor = 0f;
            }

            _smoothed = next;
        }

        return TopKnots;
    }
}
