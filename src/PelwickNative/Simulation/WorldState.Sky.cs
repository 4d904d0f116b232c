/*
 * Derives the whole sky state from the time of day, its direction and the storm's ambient
 * darkening. UpdateSky carries nothing over between calls, so it can run again whenever the
 * environment changes, but it reads _storm and so must follow UpdateStorm in a tick.
 */
using PelwickNative.Simulation.Streams;
using static PelwickNative.Simulation.SimulationConstants;

namespace PelwickNative.Simulation;

public sealed partial class WorldState
{
    private const float NightFromHeight = -0.3f, DayFromHeight = 0.3f;
    private const float StarsFirstLight = 0.34f, StarsAllLight = 0.04f;
    private const float OvercastClosedDarkening = 0.6f;
    private const float NightRed = 0.18f, NightGreen = 0.28f, NightBlue = 0.40f;
    private const float GoldRed = 1.0f, GoldGreen = 0.72f, GoldBlue = 0.47f;
    private const float GoldStartLight = 0.96f, GoldGoneLight = 0.18f, GoldenHourWarmth = 0.75f;

    private SkyState _sky;
    public ref readonly SkyState Sky => ref _sky;

    /// <summary>
    /// Smoothstep from 0 to 1 with flat ends, clamped outside the range: Ease(-0.3, 0.3, 0) gives
    /// 0.5. The two ends must differ, or it divides by zero.
    /// </summary>
    private static float Ease(float from, float to, float x)
    {
        float t = Math.Clamp((x - from) / (to - from), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>Sky light from the sun height (2 × time of day − 1) and the storm's darkening.</summary>
    private void UpdateSky()
    {
        float time = _environment.TimeOfDay;
        float darkening = _storm.AmbientDarkening;
        float h = 2f * time - 1f;
        float baseLight = Ease(NightFromHeight, DayFromHeight, h);
        // The tilt is 0 at h = -1, 0 and 1 and peaks halfway: time 0.75 gives h 0.5 and tilt 1, or
        // -1 while the day is rising.
        float sun = 4f * h * (1f - MathF.Abs(h));
        if (_rising)
        {
            sun = -sun;
        }

        // At a darkening of 0.6 or less the sky counts as closed, which removes both stars and
        // golden warmth.
        float clear = Ease(OvercastClosedDarkening, 1f, darkening);
        float stars = clear * (1f - Ease(StarsAllLight, StarsFirstLight, baseLight));
        float g = Math.Clamp((baseLight - GoldGoneLight) / (GoldStartLight - GoldGoneLight), 0f, 1f);
        // The parabola peaks at g = 0.5, a base light of 0.57, where a clear sky gets warmth 0.75
        // and red becomes 0.18 + 0.75 × 0.82, about 0.8.
        float warmth = clear * (GoldenHourWarmth * 4f * g * (1f - g));
        _sky = new SkyState
        {
            StructSize = 64,
            CycleEnabled = (_environment.Flags & EnvironmentFlags.DaylightCycle) != 0 ? 1u : 0u,
            CyclePhase = _rising ? 1u : 0u,
            DeterministicClockSeconds = (float)_tick * TickSeconds,
            TimeOfDay = time,
            BaseAmbientGlow = baseLight,
            StormAmbientMultiplier = darkening,
            LiveAmbientGlow = baseLight * darkening,
            SunRayTilt = sun,
            StarFade = stars,
            EffectiveMoonlightR = NightRed + warmth * (GoldRed - NightRed),
            EffectiveMoonlightG = NightGreen + warmth * (GoldGreen - NightGreen),
            EffectiveMoonlightB = NightBlue + warmth * (GoldBlue - NightBlue),
            CycleDurationSeconds = (uint)(MathF.Round(_environment.CycleMinutes) * 60f),
        };
    }
}
