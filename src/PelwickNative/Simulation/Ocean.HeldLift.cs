namespace PelwickNative.Simulation;

// The held lift: the wave driver holds the sea up (or draws it down) where it is held. The water climbs toward the
// height asked for at a bounded rate over a flat-topped stretch as wide as the tool's radius each way, fading to
// the open sea over one more radius. Let go, a raised hump runs on as a travelling wave toward the ship the tool
// worked on (downwind without one); a hollow fills in where it stands.
public sealed partial class Ocean
{
    /// <summary>How fast the held water climbs or falls toward the height asked for (m/s).</summary>
    public const float LiftRate = 6f;
    /// <summary>How fast a hollow fills in once let go (m/s).</summary>
    public const float LiftSettleRate = 3f;
    /// <summary>Least half width of the lift's flat top (m).</summary>
    public const float LiftLeastHalf = 5f;
    /// <summary>Deep-water speed of a released hump (m/s) and its life (s).</summary>
    public const float LiftReleaseSpeed = 14f, LiftReleaseLife = 14f;

    private float _liftX, _liftTarget, _liftNow, _liftHalf = LiftLeastHalf;
    private bool _liftHeld;

    /// <summary>The held lift's height now (m; negative for a hollow) and where it stands.</summary>
    public float LiftNow => _liftNow;
    public float LiftX => _liftX;
    public bool LiftHeld => _liftHeld;

    /// <summary>Holds the sea at <paramref name="lift"/> metres over the still level around x, flat over
    /// <paramref name="radius"/> metres each way.</summary>
    public void HoldLift(float x, float lift, float radius)
    {
        if (!float.IsFinite(x) || !float.IsFinite(lift))
        {
            return;
        }
        _liftHeld = true;
        _liftX = x;
        _liftTarget = lift;
        _liftHalf = float.IsFinite(radius) ? MathF.Max(LiftLeastHalf, radius) : LiftLeastHalf;
        _generation++;
    }

    /// <summary>Lets the held lift go: a hump of at least 0.3 m leaves as a travelling wave in <paramref name="direction"/>
    /// (its sign), at its present height; a hollow, or a hump without a way to go, settles where it is.</summary>
    public void ReleaseLift(int direction)
    {
        if (!_liftHeld)
        {
            return;
        }
        _liftHeld = false;
        _liftTarget = 0f;
        if (_liftNow >= 0.3f && direction != 0)
        {
            // A travelling wave grows in over the first fifth of its life: it starts past that, at full height.
            for (int i = 0; i < _waves.Length; i++)
            {
                if (_waves[i].Active)
                {
                    continue;
                }

                float speed = MathF.Sign(direction) * LiftReleaseSpeed;
                _deepSpeed[i] = speed;
                _waves[i] = new TravellingWave
                {
                    Kind = TravellingWaveKind.BigWave, CentreX = _liftX, Speed = PhaseSpeed(speed, Depth(_liftX)), Amplitude = _liftNow,
                    HalfWidth = _liftHalf, Life = LiftReleaseLife, Age = LiftReleaseLife * 0.2f,
                };
                _liftNow = 0f;
                break;
            }
        }
        _generation++;
    }

    private void AdvanceLift(float seconds)
    {
        float target = _liftHeld ? _liftTarget : 0f;
        if (_liftNow == target)
        {
            return;
        }
        float step = (_liftHeld ? LiftRate : LiftSettleRate) * seconds;
        _liftNow = _liftNow < target ? MathF.Min(target, _liftNow + step) : MathF.Max(target, _liftNow - step);
    }

    /// <summary>The held lift's part of the surface at x: full over the flat top, a smooth shoulder out to twice the half width.</summary>
    public float LiftHeight(float x)
    {
        if (_liftNow == 0f)
        {
            return 0f;
        }
        float d = MathF.Abs(x - _liftX);
        if (d <= _liftHalf)
        {
            return _liftNow;
        }
        float t = (d - _liftHalf) / _liftHalf;
        if (t >= 1f)
        {
            return 0f;
        }
        return _liftNow * (1f - t * t * (3f - 2f * t));
    }
}
