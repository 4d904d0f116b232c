namespace Divuvo.Plane.Sky.Events;

/// <summary>
/// The lurch a ball of lightning's burst gives the plane: for a little over two seconds the flight law is knocked as
/// by a hit, in full from 45 m up and not at all at 26 m and below, and the lurch is cut short (the knock then capped)
/// once the plane dives faster than 9 m/s, falls to 26 m or drops its nose by three tail pressures from where it was
/// at the burst.
/// </summary>
internal sealed class DivuvoPlaneSkyLurch
{
    /// <summary>Seconds a lurch lasts; the law's hit knock at full strength; the knock left once it ends.</summary>
    public const float Seconds = 2.2f, Kick = 8.5f, KickAfter = 1f;

    /// <summary>No knock at or below this height (m), the full one from the second.</summary>
    public const float Floor = 26f, Full = 45f;

    /// <summary>A dive faster than this (m/s) cuts the lurch; so does a nose drop of this many tail pressures.</summary>
    public const float SinkMax = 9f, Dip = 3f;

    private float _left, _pitch;

    /// <summary>Seconds of lurch left.</summary>
    public float Left => _left;

    /// <summary>Lurches cut short this flight.</summary>
    public int Cut { get; private set; }

    /// <summary>The burst: the lurch starts with the law's pitch now.</summary>
    public void Begin(float pitch)
    {
        _left = Seconds;
        _pitch = pitch;
    }

    public void Reset()
    {
        _left = _pitch = 0f;
        Cut = 0;
    }

    /// <summary>The knock's share at a height: none at <see cref="Floor"/>, full at <see cref="Full"/>.</summary>
    public static float Ramp(float height)
    {
        float x = Math.Clamp((MathF.Max(0f, height) - Floor) / (Full - Floor), 0f, 1f);
        return x * x * (3f - (2f * x));
    }

    /// <summary>The plane may take the lurch: not diving hard, above the floor, its nose not dropped too far.</summary>
    public static bool Safe(PlaneFlightLaw law, float pitchAtBurst) =>
        law.Vy > -SinkMax && MathF.Max(0f, law.Cy) > Floor && pitchAtBurst - law.Pitch < Dip * PlaneFlightLaw.TailPressure(law.AirTail);

    /// <summary>One frame: while the lurch lasts the law is knocked; when it ends or is cut the knock is capped.</summary>
    public void Step(float dt, PlaneFlightLaw law)
    {
        if (_left <= 0f)
        {
            return;
        }

        _left = MathF.Max(0f, _left - Math.Max(0f, dt));
        if (Safe(law, _pitch))
        {
            law.HitKick = MathF.Max(law.HitKick, Kick * Ramp(law.Cy));
            if (_left > 0f)
            {
                return;
            }
        }
        else
        {
            _left = 0f;
            Cut++;
        }

        law.HitKick = MathF.Min(law.HitKick, KickAfter);
    }
}
