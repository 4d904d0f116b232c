namespace Divuvo.Helicopter;

/// <summary>
/// What the saucer's ring of rim lights shows this frame: whether its laser charges or fires and how full the charge
/// is, how long it has been full, and how far the mouth's escalation has gone or whether it eats.
/// </summary>
/// <param name="Charging">The laser charges (a press holds on the world).</param>
/// <param name="Firing">The laser burns.</param>
/// <param name="Charge">The charge, 0..1.</param>
/// <param name="SecondsFull">Seconds since the charge became full; NaN while it is not.</param>
/// <param name="SecondsEscalating">Seconds since the mouth began to escalate; NaN while it does not.</param>
/// <param name="Eating">The mouth swallows the ship.</param>
/// <param name="SecondsSinceBurp">Seconds since the saucer burped after its last swallow; NaN when it has not.</param>
internal readonly record struct DivuvoSaucerRim(bool Charging, bool Firing, float Charge, float SecondsFull, float SecondsEscalating, bool Eating,
    float SecondsSinceBurp = float.NaN)
{
    public static readonly DivuvoSaucerRim None = new(false, false, 0f, float.NaN, float.NaN, false);

    /// <summary>Seconds the rim races after a burp, slowing back to its own pace.</summary>
    public const float BurpRaceSeconds = 1.3f;

    /// <summary>Breaths a second of a full charge's rim.</summary>
    public const float BeatsPerSecond = 2f;

    /// <summary>The chase's turns a second: with the beam on 1.6, rising by 1.4 over the first 0.9 s of the mouth's
    /// escalation and 3 while it eats; with the beam off 0.9; a burp adds up to 12 more, fading over 1.3 s; at most
    /// <paramref name="fastest"/>.</summary>
    public float ChaseSpeed(bool beamOn, float fastest)
    {
        float speed = !beamOn ? 0.9f
            : Eating ? 3f
            : float.IsNaN(SecondsEscalating) ? 1.6f
            : 1.6f + (1.4f * Math.Clamp(SecondsEscalating / 0.9f, 0f, 1f));
        if (!float.IsNaN(SecondsSinceBurp))
        {
            speed += 12f * Math.Clamp(1f - (SecondsSinceBurp / BurpRaceSeconds), 0f, 1f);
        }

        return MathF.Min(speed, fastest);
    }

    /// <summary>One rim light while the charge fills (the beam off): the outer lights fill first and the middle ones
    /// last (<paramref name="across"/> is the light's distance from the hatch over the farthest light's, 0..1), warm
    /// white turning orange-red as each fills; once full the ring breathes and flashes for 0.2 s. The light's level, its
    /// colour at full level and the flash.</summary>
    public (float Level, byte R, byte G, byte B, float Flash) ChargeLight(float across)
    {
        float z = Math.Clamp((Charge - (0.85f * (1f - across))) / 0.12f, 0f, 1f);
        float q = (3f * z * z) - (2f * z * z * z);
        bool full = Charge >= 1f && !float.IsNaN(SecondsFull);
        float b = full ? 0.5f + (0.5f * MathF.Sin(MathF.Tau * BeatsPerSecond * SecondsFull)) : 0.5f;
        float flash = full ? Math.Clamp(1f - (SecondsFull / 0.2f), 0f, 1f) : 0f;
        float level = 0.16f + (q * (0.46f + (0.38f * b)));
        if (full)
        {
            float k = Math.Clamp((0.35f * b) + flash, 0f, 1f);
            return (level, 255, (byte)MathF.Round(64f + (172f * k)), (byte)MathF.Round(40f + (186f * k)), flash);
        }

        float c = Math.Clamp(MathF.Min(Charge + 0.35f, 1f) * q, 0f, 1f);
        return (level, 255, (byte)MathF.Round(228f - (164f * c)), (byte)MathF.Round(168f - (128f * c)), 0f);
    }
}
