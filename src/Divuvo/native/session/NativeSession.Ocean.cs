/*
 * Checks streams copied from the native library before the game uses them, and throws
 * InvalidOperationException at the first broken rule. The stream validators go from count to
 * fields to ordering, and those given an expected hash compare it last, so a bad field is reported
 * by its index rather than as a mere hash mismatch. The sky is checked differently:
 * ExpectedSkyLight recomputes light, sun, stars and moon colour from the time of day and the
 * storm, and ValidateSky compares the native state with that result. The validators are static,
 * keep nothing between calls and change no input.
 */
using static Divuvo.Native.NativeApi;

namespace Divuvo.Native;

// Checks of the ocean, sea-floor, cloud-shadow, star and sky streams, and the sky-light rule the sky must follow.
public sealed partial class NativeSession
{
    /// <summary>
    /// Heights are 2 * time - 1, so this is time 0.35 and the day limit below is time 0.65. Base
    /// light is 0 up to the first, 1 from the second, and 0.5 midway at height 0.
    /// </summary>
    public const float SkyNightFromHeight = -0.3f;
    public const float SkyDayFromHeight = 0.3f;
    /// <summary>
    /// Measured in base light, not height: at 0.34 or more the stars are gone, and at 0.04 or less
    /// they are fully out.
    /// </summary>
    public const float SkyStarsFirstLight = 0.34f;
    public const float SkyStarsAllLight = 0.04f;
    /// <summary>
    /// A storm darkening factor at or below this hides stars and golden light completely; a factor
    /// of 1 leaves them untouched.
    /// </summary>
    public const float SkyOvercastClosedDarkening = 0.6f;
    /// <summary>
    /// Moon colour at zero warmth. The gold triple below is the colour that warmth moves it
    /// towards.
    /// </summary>
    public const float SkyNightRed = 0.18f, SkyNightGreen = 0.28f, SkyNightBlue = 0.40f;
    public const float SkyGoldRed = 1.0f, SkyGoldGreen = 0.72f, SkyGoldBlue = 0.47f;
    /// <summary>
    /// Warmth is zero at this base light and above, and also at SkyGoldGoneLight and below; it
    /// peaks midway, at 0.57.
    /// </summary>
    public const float SkyGoldStartLight = 0.96f;
    public const float SkyGoldGoneLight = 0.18f;
    /// <summary>
    /// Highest share of gold ever mixed in, so red reaches at most 0.18 + 0.75 * 0.82 = 0.795.
    /// </summary>
    public const float SkyGoldenHourWarmth = 0.75f;

    /// <summary>
    /// Requires the particles to be sorted by ship, then by plane within a ship, with equal planes
    /// allowed.
    /// </summary>
    internal static void ValidateOceanFx(OceanFxParticle[] particles, uint count)
    {
        if (particles is null || particles.Length < count)
        {
            throw new InvalidOperationException("Native ocean FX count exceeds managed buffer");
        }

        uint ship = 0;
        // Starts below plane 0, so the first particle of a ship passes with any plane from -1 up.
        float plane = -1f;
        for (int i = 0; i < count; i++)
        {
            ref readonly OceanFxParticle p = ref particles[i];
            if (p.Type is not (1 or 2))
            {
                throw new InvalidOperationException("Native ocean FX type is outside the ABI allowlist");
            }

            bool valid = IsFinite(p.PlaneId) && IsFinite(p.VariantSeed) && IsFinite(p.CenterX) && IsFinite(p.CenterY) && IsFinite(p.UpAxisX)
                && IsFinite(p.UpAxisY) && IsFinite(p.ScaleX) && IsFinite(p.ScaleY) && IsFinite(p.TurnRad) && IsFinite(p.Alpha)
                && IsNormalized(p.VariantSeed) && IsNormalized(p.Alpha) && p.ScaleX >= 0 && p.ScaleY >= 0 && p.ShipId <= 1;
            if (!valid)
            {
                throw new InvalidOperationException("Native ocean FX contains an invalid render field");
            }

            // Ship ids may only rise. Once ship 1 has begun, a particle of ship 0 is refused.
            if (p.ShipId < ship)
            {
                throw new InvalidOperationException("Native ocean FX does not preserve source plane order");
            }

            // Each ship has its own plane sequence, so the floor is reset when the ship changes:
            // ship 0 plane 5 followed by ship 1 plane 0 is valid, while plane 5 followed by plane
            // 0 on one ship is not.
            if (p.ShipId > ship || i == 0)
            {
                ship = p.ShipId;
                plane = -1f;
            }

            if (p.PlaneId < plane)
            {
                throw new InvalidOperationException("Native ocean FX does not preserve source plane order");
            }

            plane = p.PlaneId;
        }
    }

    /// <summary>
    /// Accepts the stream only if X rises strictly, both ends lie near the edges of the visible
    /// world and the copy hashes to the stamped value. At least two slices are needed to span
    /// anything.
    /// </summary>
    internal static void ValidateOceanDetailed(OceanDetailedSlice[] slices, uint count, ulong expectedHash, in SnapshotInfo info, in BuildInfo build)
    {
        if (slices is null || count < 2 || slices.Length < count)
        {
            throw new InvalidOperationException("Native detailed-ocean count exceeds the fixed managed buffer");
        }

        for (int i = 0; i < count; i++)
        {
            ref readonly OceanDetailedSlice s = ref slices[i];
            // The comparison is written as not-greater, so two slices at the same X are refused
            // along with a step backwards.
            if (!IsFinite(s.X) || !IsFinite(s.BackLine) || !IsFinite(s.MidLine) || !IsFinite(s.FrontLine) || !IsFinite(s.FrontBend)
                || (i > 0 && !(s.X > slices[i - 1].X)))
            {
                throw new InvalidOperationException(string.Format(Inv, "Native detailed-ocean stream contains an invalid slice at {0}", i));
            }
        }

        float half = info.VisibleWorldWidth * 0.5f;
        float left = info.VisibleWorldCenterX - half, right = info.VisibleWorldCenterX + half;
        // Spacing of the source surface points, which is how far an end slice may lie from the
        // visible edge. A span of 4096 over 2048 points gives 2, so an end may be off by 2.001
        // with the rounding margin.
        float sample = build.WorldSpanX / build.SurfacePointCount;
        float first = slices[0].X, last = slices[count - 1].X;
        // The negated form makes a NaN edge or sample fail; written as a greater-than test, it
        // would pass.
        if (!(MathF.Abs(first - left) <= sample + 0.001f) || !(MathF.Abs(last - right) <= sample + 0.001f))
        {
            throw new InvalidOperationException(
                "Native detailed-ocean boundary differs from its stamped visible world by more than one source sample: "
                + string.Format(Inv, "slices span [{0:R}, {1:R}] ", first, last)
                + string.Format(Inv, "in {0} boundaries, visible world [{1:R}, {2:R}] ", count, left, right)
                + string.Format(Inv, "(request {0}, revision {1}), ", info.VisibleWorldRequestId, info.VisibleWorldRevision)
                + string.Format(Inv, "one source sample {0:R}, tick {1}", sample, info.Stamp.CompletedTick));
        }

        // Runs over the count slices just checked, so a copy that looks plausible but differs from
        // the snapshot by a single bit is still caught.
        ulong copied = CalculateOceanDetailedHash(slices, (int)count);
        if (copied != expectedHash)
        {
            throw new InvalidOperationException("Native detailed-ocean hash mismatch: snapshot="
                + string.Format(Inv, "0x{0:x16}, copied=0x{1:x16}", expectedHash, copied));
        }
    }

    internal static void ValidateSparkles(SparkleRenderSpec[] sparkles, uint count)
    {
        if (sparkles is null || sparkles.Length < count)
        {
            throw new InvalidOperationException("Native sparkle count exceeds the fixed managed buffer");
        }

        for (int i = 0; i < count; i++)
        {
            ref readonly SparkleRenderSpec s = ref sparkles[i];
            // This is the squared length, which is enough to refuse a sparkle that does not move.
            // It is tested for finiteness as well, because finite components can overflow when
            // squared: 1e20 becomes 1e40, past the float range.
            float speed = s.VelocityX * s.VelocityX + s.VelocityY * s.VelocityY;
            bool valid = IsFinite(s.PlaneId) && IsFinite(s.PositionX) && IsFinite(s.PositionY) && IsFinite(s.VelocityX) && IsFinite(s.VelocityY)
                && IsFinite(s.Progress) && s.Progress >= 0 && s.Progress < 1 && speed > 0 && IsFinite(speed) && s.ShipId <= 1 && s.Reserved1 == 0;
            if (!valid)
            {
                throw new InvalidOperationException(string.Format(Inv, "Native sparkle {0} contains an invalid source render field", i));
            }
        }
    }

    internal static void ValidateCloudShadows(float[] samples, uint count, ulong expectedHash)
    {
        // The count must equal the buffer length; a shorter stream would leave old samples at the
        // end.
        if (samples is null || count != samples.Length)
        {
            throw new InvalidOperationException("Native cloud-shadow count exceeds the fixed managed buffer");
        }

        for (int i = 0; i < count; i++)
        {
            // Samples run from 0 to 2 inclusive, not to 1. A NaN fails the range test.
            if (!(IsFinite(samples[i]) && samples[i] >= 0 && samples[i] <= 2))
            {
                throw new InvalidOperationException(string.Format(Inv, "Native cloud-shadow stream contains an invalid sample at {0}", i));
            }
        }

        ulong copied = HashArray(samples, (int)count);
        if (copied != expectedHash)
        {
            throw new InvalidOperationException("Native cloud-shadow hash mismatch: snapshot="
                + string.Format(Inv, "0x{0:x16}, copied=0x{1:x16}", expectedHash, copied));
        }
    }

    internal static void ValidateStars(StarRenderSpec[] stars, uint count, ulong expectedHash, in BuildInfo build)
    {
        // The stream, the build information and the managed buffer must agree on 1536, so changing
        // the star count means changing all three together.
        if (stars is null || count != 1536 || build.LockedStarCount != 1536 || stars.Length != 1536)
        {
            throw new InvalidOperationException("Native star count violates the locked API27 buffer");
        }

        for (int i = 0; i < count; i++)
        {
            ref readonly StarRenderSpec s = ref stars[i];
            // Positions are normalized device coordinates, so a star outside -1 to 1 on either
            // axis is refused rather than clipped.
            bool valid = IsFinite(s.NdcX) && IsFinite(s.NdcY) && s.NdcX >= -1 && s.NdcX <= 1 && s.NdcY >= -1 && s.NdcY <= 1 && IsNormalized(s.Brightness);
            if (!valid)
            {
                throw new InvalidOperationException(string.Format(Inv, "Native star {0} contains an invalid source field", i));
            }
        }

        ulong copied = HashArray(stars, (int)count);
        if (copied != expectedHash)
        {
            throw new InvalidOperationException(string.Format(Inv, "Native star hash mismatch: snapshot=0x{0:x16}, ", expectedHash)
                + string.Format(Inv, "copied=0x{0:x16}", copied));
        }
    }

    /// <summary>
    /// Smoothstep: 0 at or before from, 1 at or after to, and flat at both ends. From 0.04 to 0.34,
    /// an x of 0.19 gives t = 0.5 and returns 0.5, while t = 0.25 returns 0.15625. The two limits
    /// must differ, since their difference is the divisor.
    /// </summary>
    public static float SkyEase(float from, float to, float x)
    {
        float t = Math.Clamp((x - from) / (to - from), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>
    /// Time 0.5 with no storm (factor 1) gives height 0, base light 0.5, sun tilt 0, no stars, g of
    /// about 0.410 and warmth of about 0.726, hence a moon red of about 0.775.
    /// </summary>
    public static SkyLightRule ExpectedSkyLight(float timeOfDay, bool rising, float stormDarkening)
    {
        float h = 2f * timeOfDay - 1f;
        float baseLight = SkyEase(SkyNightFromHeight, SkyDayFromHeight, h);
        float effective = baseLight * stormDarkening;
        // The tilt is 0 at heights -1, 0 and 1 and reaches its extremes of -1 and 1 at heights
        // -0.5 and 0.5. At time 0.75 it is 1, or -1 while rising.
        float sun = 4f * h * (1f - MathF.Abs(h));
        if (rising)
        {
            sun = -sun;
        }

        // The share of open sky: a storm factor of 0.8 lies midway between 0.6 and 1 and gives
        // 0.5.
        float clear = SkyEase(SkyOvercastClosedDarkening, 1f, stormDarkening);
        // Uses the base light, not the storm-darkened one, so a dark storm at noon does not bring
        // the stars out; the storm can only hide them through clear.
        float stars = clear * (1f - SkyEase(SkyStarsAllLight, SkyStarsFirstLight, baseLight));
        float g = Math.Clamp((baseLight - SkyGoldGoneLight) / (SkyGoldStartLight - SkyGoldGoneLight), 0f, 1f);
        // 4g(1 - g) is a parabola with its peak of 1 at g = 0.5 and zero at both ends, so gold
        // fades out towards day as well as towards night.
        float warmth = clear * (SkyGoldenHourWarmth * 4f * g * (1f - g));
        return new SkyLightRule(baseLight, effective, sun, stars,
            SkyNightRed + warmth * (SkyGoldRed - SkyNightRed),
            SkyNightGreen + warmth * (SkyGoldGreen - SkyNightGreen),
            SkyNightBlue + warmth * (SkyGoldBlue - SkyNightBlue));
    }

    /// <summary>
    /// Values copied from other state must match exactly, while those computed through the sky rule
    /// may differ by one millionth. The storm and environment must belong to the same snapshot as
    /// the sky, or the comparison fails.
    /// </summary>
    internal static void ValidateSky(in SkyRenderState sky, in StormRenderState storm, in EnvironmentState environment, ulong completedTick)
    {
        SkyRenderState s = sky;
        // A nonzero phase means rising. The rule is computed before its inputs are checked; a NaN
        // does not throw here but carries through and fails the test below.
        SkyLightRule rule = ExpectedSkyLight(s.TimeOfDay, s.CyclePhase != 0, storm.AmbientDarkening);
        // The largest minute count whose seconds fit in a uint: 71,582,788 * 60 = 4,294,967,280.
        // One minute more would wrap and be compared as a short cycle.
        if (environment.DaylightCycleDurationMinutes > 71582788)
        {
            throw new OverflowException("Daylight cycle duration overflows seconds");
        }

        uint duration = environment.DaylightCycleDurationMinutes * 60;
        // One tick is 1/64 second, so tick 96 gives 1.5. Scaling by a power of two adds no
        // rounding beyond the cast to float, which is why the clock can be compared exactly below.
        float clock = (float)completedTick * 0.015625f;
        static bool Near(float a, float b) => MathF.Abs(a - b) <= 0.000001f;
        // The cycle flag must mirror bit 0 of ActiveFlags, and an override is allowed only with
        // the cycle off and preset 4 active. Near returns false for NaN, so a broken rule value
        // cannot pass.
        bool valid = s.StructSize == 64 && s.CycleEnabled <= 1 && s.CycleEnabled == (environment.ActiveFlags & 1) && s.QaOverrideActive <= 1
            && s.CyclePhase <= 1 && s.CycleDurationSeconds == duration && s.Reserved == 0
            && IsFinite(s.DeterministicClockSeconds) && IsFinite(s.TimeOfDay) && IsFinite(s.BaseAmbientGlow) && IsFinite(s.StormAmbientMultiplier)
            && IsFinite(s.LiveAmbientGlow) && IsFinite(s.SunRayTilt) && IsFinite(s.StarFade)
            && s.DeterministicClockSeconds == clock
            && IsNormalized(s.TimeOfDay) && Near(s.TimeOfDay, environment.TimeOfDay)
            && (s.QaOverrideActive == 0 || (s.CycleEnabled == 0 && environment.ActivePreset == 4))
            && s.StormAmbientMultiplier == storm.AmbientDarkening
            && IsNormalized(s.BaseAmbientGlow) && IsNormalized(s.LiveAmbientGlow) && IsNormalized(s.StarFade)
            && IsNormalized(s.EffectiveMoonlightR) && IsNormalized(s.EffectiveMoonlightG) && IsNormalized(s.EffectiveMoonlightB)
            && s.SunRayTilt >= -1 && s.SunRayTilt <= 1
            && Near(s.BaseAmbientGlow, rule.BaseLight) && Near(s.LiveAmbientGlow, rule.EffectiveLight) && Near(s.SunRayTilt, rule.SunRays)
            && Near(s.StarFade, rule.Stars) && Near(s.EffectiveMoonlightR, rule.MoonR) && Near(s.EffectiveMoonlightG, rule.MoonG)
            && Near(s.EffectiveMoonlightB, rule.MoonB);
        if (!valid)
        {
            // Prints the native values and then the expected ones in round-trip format, since a
            // difference just over the tolerance would vanish in shorter output.
            throw new InvalidOperationException("Native sky state violates the API27 sky contract at "
                + string.Format(Inv, "tick {0}: ", completedTick) + string.Format(Inv, "phase={0} ", s.CyclePhase)
                + string.Format(Inv, "cycle={0} override={1} ", s.CycleEnabled, s.QaOverrideActive)
                + string.Format(Inv, "duration={0}/", s.CycleDurationSeconds) + string.Format(Inv, "{0} reserved={1} ", duration, s.Reserved)
                + string.Format(Inv, "clock={0:R}/", s.DeterministicClockSeconds) + string.Format(Inv, "{0:R} ", clock)
                + string.Format(Inv, "time={0:R}/{1:R} ", s.TimeOfDay, environment.TimeOfDay) + string.Format(Inv, "base={0:R} ", s.BaseAmbientGlow)
                + string.Format(Inv, "storm={0:R}/", s.StormAmbientMultiplier) + string.Format(Inv, "{0:R} ", storm.AmbientDarkening)
                + string.Format(Inv, "effective={0:R} ", s.LiveAmbientGlow) + string.Format(Inv, "sun={0:R} ", s.SunRayTilt)
                + string.Format(Inv, "stars={0:R} ", s.StarFade) + string.Format(Inv, "moon={0:R},", s.EffectiveMoonlightR)
                + string.Format(Inv, "{0:R},", s.EffectiveMoonlightG) + string.Format(Inv, "{0:R} ", s.EffectiveMoonlightB)
                + string.Format(Inv, "rules: base={0:R} effective={1:R} ", rule.BaseLight, rule.EffectiveLight)
                + string.Format(Inv, "sun={0:R} stars={1:R} ", rule.SunRays, rule.Stars)
                + string.Format(Inv, "moon={0:R},{1:R},{2:R}", rule.MoonR, rule.MoonG, rule.MoonB));
        }
    }

    /// <summary>
    /// Checks the floor as one unbroken chain of segments: each runs left to right, has silt no
    /// lower than bedrock at both ends, and begins where the one before it ended.
    /// </summary>
    internal static void ValidateOceanFloor(OceanFloorSlice[] slices, in BuildInfo build)
    {
        if (slices is null || slices.Length != OceanFloorSliceCount)
        {
            throw new InvalidOperationException("Native ocean floor must contain exactly " + string.Format(Inv, "{0} slices", OceanFloorSliceCount));
        }

        // The world is centred on 0, and a slice may pass either edge by at most 1 unit.
        float half = build.WorldSpanX * 0.5f;
        for (int i = 0; i < slices.Length; i++)
        {
            ref readonly OceanFloorSlice s = ref slices[i];
            bool valid = IsFinite(s.X1) && IsFinite(s.SiltY1) && IsFinite(s.BedrockY1) && IsFinite(s.X2) && IsFinite(s.SiltY2) && IsFinite(s.BedrockY2)
                && s.X1 < s.X2 && s.SiltY1 >= s.BedrockY1 && s.SiltY2 >= s.BedrockY2 && s.X1 >= -1 - half && s.X2 <= half + 1;
            if (!valid)
            {
                throw new InvalidOperationException(string.Format(Inv, "Native ocean floor contains an invalid slice at index {0}", i));
            }

            if (i > 0)
            {
                ref readonly OceanFloorSlice p = ref slices[i - 1];
                // The earlier slice passed its own checks in the previous round, so only the join
                // remains. An end at 10.0005 meets a start at 10.0, but an end at 10.002 leaves a
                // gap and is refused.
                if (!(MathF.Abs(p.X2 - s.X1) <= 0.001f) || !(MathF.Abs(p.SiltY2 - s.SiltY1) <= 0.001f) || !(MathF.Abs(p.BedrockY2 - s.BedrockY1) <= 0.001f))
                {
                    throw new InvalidOperationException(string.Format(Inv, "Native ocean floor is discontinuous at slice {0}", i));
                }
            }
        }
    }
}
