namespace Divuvo.Framing;

/// <summary>The easing rules the camera shares: a critically damped step and smoothstep.</summary>
public static class DivuvoCameraMath
{
    /// <summary>Moves <paramref name="current"/> toward <paramref name="target"/> like a critically damped spring
    /// that settles in about <paramref name="smoothTime"/> seconds, never overshooting; the velocity (units per
    /// second) carries from step to step.</summary>
    public static float CriticallyDampedStep(float current, float target, ref float velocity, float smoothTime, float maxSpeed, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float k = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float maxChange = maxSpeed * smoothTime;
        change = Math.Clamp(change, -maxChange, maxChange);
        float goal = current - change;
        float temp = (velocity + omega * change) * dt;
        float newVelocity = (velocity - omega * temp) * k;
        float result = goal + (change + temp) * k;
        if (target - current > 0f == result > target)
        {
            result = target;
            if (dt != 0f)
            {
                newVelocity = 0f;
            }
        }

        if (dt != 0f)
        {
            velocity = newVelocity;
        }

        return result;
    }

    /// <summary>The step with no speed limit.</summary>
    public static float Damp(float current, float target, ref float velocity, float smoothTime, float dt) =>
        CriticallyDampedStep(current, target, ref velocity, smoothTime, float.PositiveInfinity, dt);

    /// <summary>t² (3 − 2t) after clamping t to 0..1.</summary>
    public static float SmoothStep01(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    public static float SmoothStep(float edge0, float edge1, float x) =>
        edge1 == edge0 ? (x >= edge1 ? 1f : 0f) : SmoothStep01((x - edge0) / (edge1 - edge0));

    /// <summary>Equal within a millionth of the larger magnitude (or a few of the smallest floats near zero).</summary>
    public static bool ApproximatelyEqual(float a, float b) =>
        MathF.Abs(a - b) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 8f * float.Epsilon);
}
