namespace Divuvo.Hud.Helm;

/// <summary>Speed in knots and an ahead/astern arrow that does not flicker around zero. Which way the bow faces is
/// learnt from the ship gaining speed along its thrust, so a ship pushed backwards still reads astern.</summary>
public sealed class DivuvoHelmMotionEstimator
{
    public const float KnotsPerUnit = 1.9438446f;
    public const float ArrowShowKnots = 0.3f;
    public const float ArrowHideKnots = 0.2f;
    public const float FacingLockUnits = 0.5f;
    public const float FacingClampUnits = 2.0f;
    public const float TravellingUnits = 0.15f;
    public const float ThrustEpsilon = 0.0001f;

    private int _facing;
    private float _evidence;
    private float _previousVelocity;
    private ulong _previousTick;
    private bool _hasPrevious;
    private bool _arrowShown;

    /// <param name="velocity">Mean ship velocity along x, m/s.</param>
    /// <param name="orderSign">Sign of the telegraph order the engine holds.</param>
    public void Observe(float velocity, float thrust, sbyte orderSign, ulong tick, out float speedKnots, out int direction)
    {
        float v = float.IsFinite(velocity) ? velocity : 0f;
        float t = float.IsFinite(thrust) ? thrust : 0f;
        bool newTick = !_hasPrevious || tick != _previousTick;
        if (_hasPrevious && MathF.Abs(t) > ThrustEpsilon && newTick && MathF.Abs(v) >= TravellingUnits)
        {
            float d = v - _previousVelocity;
            if (d != 0f && SignOf(d) == SignOf(v))
            {
                float s = SignOf(v) == SignOf(t) ? 1f : -1f;
                _evidence = Math.Clamp(_evidence + (s * MathF.Abs(d)), -FacingClampUnits, FacingClampUnits);
                if (MathF.Abs(_evidence) >= FacingLockUnits)
                {
                    _facing = _evidence > 0f ? 1 : -1;
                }
            }
        }

        if (newTick)
        {
            _previousVelocity = v;
            _previousTick = tick;
            _hasPrevious = true;
        }

        speedKnots = MathF.Abs(v) * KnotsPerUnit;
        if (!_arrowShown)
        {
            _arrowShown = speedKnots >= ArrowShowKnots;
        }
        else if (speedKnots < ArrowHideKnots)
        {
            _arrowShown = false;
        }

        if (!_arrowShown)
        {
            direction = 0;
            return;
        }

        direction = _facing == 0 ? orderSign : v >= 0f ? _facing : -_facing;
    }

    public void Reset()
    {
        _facing = 0;
        _evidence = 0f;
        _hasPrevious = false;
        _arrowShown = false;
    }

    // Zero counts as positive.
    private static int SignOf(float x) => x >= 0f ? 1 : -1;
}
