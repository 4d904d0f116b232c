/*
 * Checks the world streams of a snapshot field by field and throws on a value outside the expected
 * profile. Streams are tested against each other as well as against fixed limits: plants against
 * the ocean floor and wind, clouds and wind against the storm, and lightning against the counts in
 * the storm state. The methods are static except ValidateUnderwaterPlants, which remembers the
 * last accepted tick and plant clock and therefore depends on the order in which snapshots are
 * validated. NaN is caught either by finite tests or by comparisons written so that NaN fails
 * them.
 */
using static Divuvo.Native.NativeApi;

namespace Divuvo.Native;

// Deep checks of the world streams: fish, sea plants and their sway, storm and lightning, lift fields and tornado,
// clouds, wind and the (empty) NPC streams.
public sealed partial class NativeSession
{
    /// <summary>
    /// Relative slack for rounding at the lower end of the plant scale range; the next constant
    /// does the same at the upper end.
    /// </summary>
    private const float PlantScaleLow = 0.999999f;
    private const float PlantScaleHigh = 1.000001f;
    /// <summary>
    /// The wind-driven part of the plant sway approaches this value as the wind grows, before the
    /// constant 0.16 is added.
    /// </summary>
    private const float PlantSwayFactor = 0.53999996f;

    /// <summary>
    /// Tick and clock of the last accepted plant state. They change together and only after the
    /// whole check has passed; both start at zero, so the first snapshot is measured from time
    /// zero.
    /// </summary>
    private ulong _lastValidatedPlantCompletedTick;
    private float _lastValidatedPlantSimulationTime;

    internal static void ValidateFish(FishRenderSpec[] fish, uint count, in BuildInfo build)
    {
        // The null test stands before the length test so that a missing array gives this
        // exception, not a null reference.
        if (count > 128 || fish is null || count > fish.Length)
        {
            throw new InvalidOperationException("Native fish count exceeds managed capacity");
        }

        // The world is centred on the origin, so coordinates run from minus half to plus half the
        // span. Only the fish's centre is limited; its body may extend past the edge.
        float halfX = build.WorldSpanX / 2, halfY = build.WorldSpanY / 2;
        for (int i = 0; i < count; i++)
        {
            ref readonly FishRenderSpec f = ref fish[i];
            // Zero is not a valid fish id or continuity generation. Neither ordering nor
            // uniqueness of ids is checked here.
            bool valid = f.TextureGroup == 0 && f.TextureFrameIndex <= 13 && f.Reserved == 0 && f.FishId != 0 && f.ContinuityGeneration != 0
                && IsFinite(f.CenterX) && IsFinite(f.CenterY) && IsFinite(f.FishWidth) && IsFinite(f.FishHeight) && IsFinite(f.TurnRad)
                && IsFinite(f.FacingScale) && IsFinite(f.TailPivotX) && IsFinite(f.TailSway) && IsFinite(f.TailStroke)
                && IsFinite(f.TailPhase) && IsFinite(f.TailPhaseRate)
                && MathF.Abs(f.CenterX) <= halfX && MathF.Abs(f.CenterY) <= halfY && f.FishWidth > 0 && f.FishHeight > 0
                && f.TailPivotX >= 0 && f.TailPivotX <= 1 && f.TailSway >= 0 && f.TailStroke >= -1 && f.TailStroke <= 1;
            if (!valid)
            {
                throw new InvalidOperationException(string.Format(Inv, "Native fish stream contains an invalid source render field at {0}", i));
            }
        }
    }

    /// <summary>
    /// Interpolates linearly within equally wide floor slices. With a span of 20000 and four
    /// slices, worldX 2500 gives u = 12500 / 5000 = 2.5, so slice 2 is used, halfway between its
    /// SiltY1 and SiltY2. The caller must compare heights using the returned tolerance.
    /// </summary>
    internal static float SampleSiltHeight(OceanFloorSlice[] slices, in BuildInfo build, float worldX, out float tolerance)
    {
        if (slices is null || slices.Length == 0)
        {
            throw new InvalidOperationException("Native underwater plants require a coherent ocean-floor snapshot");
        }

        float half = build.WorldSpanX / 2;
        // At or beyond an edge there is nothing to interpolate, so the outermost floor height and
        // the base tolerance are returned.
        if (worldX <= -half)
        {
            tolerance = 0.025f;
            return slices[0].SiltY1;
        }

        if (worldX >= half)
        {
            tolerance = 0.025f;
            return slices[^1].SiltY2;
        }

        int n = slices.Length;
        float u = (worldX + half) / (build.WorldSpanX / n);
        // Rounding can lift u to n for a position just inside the right edge; the clamp keeps the
        // index on the last slice.
        int k = Math.Clamp((int)u, 0, n - 1);
        ref readonly OceanFloorSlice s = ref slices[k];
        float height = s.SiltY1 + (u - k) * (s.SiltY2 - s.SiltY1);
        // The gap to the next float is the finest step u can take. Multiplied by the slice's
        // height difference it estimates the height error, so the tolerance grows on steep slices
        // or at large u and does not drop below 0.025.
        float ulp = MathF.BitIncrement(u) - u;
        tolerance = MathF.Max(0.025f, ulp * MathF.Abs(s.SiltY2 - s.SiltY1) * 2 + 0.001f);
        return height;
    }

    internal void ValidateUnderwaterPlants(UnderwaterPlantRenderSpec[] plants, uint count, in UnderwaterPlantRenderState state, in BuildInfo build,
        ulong completedTick, OceanFloorSlice[] floor, in WindRenderState wind, float plantSizeMultiplier)
    {
        if (count != 512 || plants is null || plants.Length < 512 || build.MaxUnderwaterPlantCount < 512)
        {
            throw new InvalidOperationException("Native underwater-plant count violates the inherited ABI13 profile");
        }

        float m = plantSizeMultiplier;
        // With a multiplier of 1, nonzero scales must lie between 0.7 and 1.5, widened by about
        // one part in a million.
        float minimum = m * 0.7f * PlantScaleLow, maximum = m * 1.5f * PlantScaleHigh;
        float halfX = build.WorldSpanX / 2, halfY = build.WorldSpanY / 2;
        float previous = float.NegativeInfinity;
        uint mask = 0;
        for (int i = 0; i < 512; i++)
        {
            ref readonly UnderwaterPlantRenderSpec p = ref plants[i];
            // NaN stays in place when the centre is unusable. The floor is then not sampled, and
            // the final height comparison is false, so the plant is rejected with its values in
            // the message.
            float expected = float.NaN, tolerance = 0f;
            if (IsFinite(p.CenterX) && MathF.Abs(p.CenterX) <= halfX)
            {
                expected = SampleSiltHeight(floor, build, p.CenterX, out tolerance) - 0.12f;
            }

            // Plants are sorted by CenterX, and equal centres are allowed. A scale of zero skips
            // the size and depth limits; otherwise BottomY plus four times the scale must stay at
            // or below -2.999, so a plant of scale 1 needs its bottom at -6.999 or lower.
            bool valid = p.SpeciesIndex <= 6 && p.IsHorizontallyFlipped <= 1 && p.Reserved == 0
                && IsFinite(p.CenterX) && IsFinite(p.BottomY) && IsFinite(p.Scale) && IsFinite(p.VariantSeed) && IsFinite(p.OceanSurfaceY)
                && MathF.Abs(p.CenterX) <= halfX && MathF.Abs(p.BottomY) <= halfY && MathF.Abs(p.OceanSurfaceY) <= halfY
                && p.CenterX >= previous
                && (p.Scale == 0 || (p.Scale >= minimum && p.Scale <= maximum && p.BottomY + 4 * p.Scale <= -2.999f))
                && p.VariantSeed >= 0 && p.VariantSeed <= 1
                && MathF.Abs(p.BottomY - expected) <= tolerance;
            if (!valid)
            {
                throw new InvalidOperationException(
                    string.Format(Inv, "Native underwater-plant stream contains an invalid source field at {0}: ", i)
                    + string.Format(Inv, "species={0} flip={1} ", p.SpeciesIndex, p.IsHorizontallyFlipped)
                    + string.Format(Inv, "center={0} bottom={1} ", p.CenterX, p.BottomY)
                    + string.Format(Inv, "expectedBottom={0} tolerance={1} ", expected, tolerance)
                    + string.Format(Inv, "scale={0} ", p.Scale)
                    + string.Format(Inv, "seed={0} ocean={1} ", p.VariantSeed, p.OceanSurfaceY)
                    + string.Format(Inv, "previousCenter={0} reserved={1}", previous, p.Reserved));
            }

            previous = p.CenterX;
            // SpeciesIndex was just checked to be at most 6, so the shift sets one of the bits 0
            // to 6.
            mask |= 1u << (int)p.SpeciesIndex;
        }

        // 0x7F has bits 0 to 6 set, so each of the seven species must occur at least once among
        // the 512 plants.
        if (mask != 0x7F)
        {
            throw new InvalidOperationException("Native underwater-plant stream has incomplete source species mask "
                + string.Format(Inv, "0x{0:x}; expected 0x{1:x}", mask, 127));
        }

        ulong t = completedTick, l = _lastValidatedPlantCompletedTick;
        float w = state.WorldClock, prev = _lastValidatedPlantSimulationTime;
        // Ticks are counted at 64 per second: tick 128 gives a maximum clock of 2 seconds.
        float maximumTime = (float)t * (1f / 64f);
        // Sway rises with wind strength regardless of direction and levels off. At a steady speed
        // of 22 or -22, v is 1 and the expected angle is about 0.27 + 0.16 = 0.43.
        float v = MathF.Abs(wind.SteadySpeed) / 22f;
        float expectedRotation = v * PlantSwayFactor / (v + 1f) + 0.16f;
        // The l > t test comes first because t - l is unsigned and would wrap. The clock may lag
        // behind the ticks but may not run back or gain more than the elapsed ticks allow: from
        // tick 64 to 128 it may advance by at most 1 second. The same tick must repeat the same
        // clock. Up to tick 16777216, where floats still hold whole numbers exactly, the clock
        // must be a multiple of 1/64.
        bool timeBad = l > t || w < 0 || w > maximumTime + 0.0001f || w - prev < 0 || w - prev > (t - l) * (1f / 64f) + 0.0001f
            || (t == l && w != prev) || (t <= 16777216 && w * 64f != MathF.Floor(w * 64f));
        bool formBad = state.StructSize != 32 || state.Reserved != 0 || state.ReservedFloat != 0 || !IsFinite(state.WorldClock)
            || !IsFinite(state.RotationAngle) || !IsFinite(state.CurrentSpaceVelocity) || !IsFinite(state.CurrentTimeVelocity)
            || !IsFinite(state.WindHeading);
        // Written as a negated <= so that a NaN angle counts as bad; a plain > would be false for
        // NaN.
        bool swayBad = !(MathF.Abs(state.RotationAngle - expectedRotation) <= 0.000001f);
        // The current and heading must match the wind state exactly. A steady speed of zero gives
        // heading 1, as a positive speed does.
        bool currentBad = state.CurrentSpaceVelocity != wind.UndertowSpaceSpeed || state.CurrentTimeVelocity != wind.UndertowTimeSpeed
            || state.WindHeading != (wind.SteadySpeed < 0 ? -1f : 1f);
        if (timeBad || formBad || swayBad || currentBad)
        {
            throw new InvalidOperationException("Native underwater-plant global render state is invalid: "
                + string.Format(Inv, "completed_tick={0} ", t) + string.Format(Inv, "previous_tick={0} ", l)
                + string.Format(Inv, "world_clock={0:R} ", w) + string.Format(Inv, "previous_time={0:R} ", prev)
                + string.Format(Inv, "maximum_time={0:R} ", maximumTime) + string.Format(Inv, "rotation_angle={0:R} ", state.RotationAngle)
                + string.Format(Inv, "expected_rotation_angle={0:R} ", expectedRotation) + string.Format(Inv, "base_wind={0:R}", wind.SteadySpeed));
        }

        // Reached only when nothing threw, so a rejected snapshot does not move the baseline for
        // the next one.
        _lastValidatedPlantCompletedTick = t;
        _lastValidatedPlantSimulationTime = w;
    }

    internal static void ValidateStormAndLightning(in StormRenderState storm, LightningRenderSpec[] lightning, uint count, in SnapshotInfo snapshot,
        in BuildInfo build)
    {
        StormRenderState s = storm;
        float clock = (float)snapshot.Stamp.CompletedTick * (1f / 64f);
        // Begin and end counts may differ only by the storm now running: 3 begun and 2 ended
        // requires IsActive 1. The >= test before the subtraction rules out unsigned wrap. The
        // gesture id and its applied tick must be both zero or both nonzero, and the storm clock
        // must equal the completed tick divided by 64 within 0.00001.
        bool valid = s.StructSize == 136 && s.IsActive <= 1 && s.IsReady <= 1 && !(s.IsActive == 1 && s.IsReady == 1) && s.Reserved == 0
            && s.IsActive == snapshot.StormActive && s.LastAppliedRequestId <= s.LastSubmittedRequestId
            && IsFinite(s.DeterministicClockSeconds) && MathF.Abs(s.DeterministicClockSeconds - clock) <= 0.00001f
            && IsFinite(s.Progress) && IsFinite(s.WindSpeed) && IsFinite(s.CloudSize) && IsFinite(s.CloudDarkening) && IsFinite(s.AmbientDarkening)
            && IsFinite(s.Downpour) && IsFinite(s.RainQuantity) && IsFinite(s.AirTemperatureDelta)
            && s.Progress >= 0 && s.WindSpeed >= 0 && s.WindSpeed <= 30 && s.RequestedStormCloudCount <= 28 && s.CloudSize >= 0
            && s.CloudDarkening >= 0.16f && s.CloudDarkening <= 1 && IsNormalized(s.AmbientDarkening) && IsNormalized(s.Downpour)
            && s.RainQuantity >= 0 && s.RainQuantity <= 0.05f && s.AirTemperatureDelta >= -15 && s.AirTemperatureDelta <= 0
            && s.StormBeginEventCount >= s.StormEndEventCount && s.StormBeginEventCount - s.StormEndEventCount == s.IsActive
            && (s.LastInteractiveGestureId == 0) == (s.InteractiveAppliedTick == 0) && s.InteractiveAppliedTick <= snapshot.Stamp.CompletedTick
            && count <= build.MaxLightningCount && lightning is not null && count <= lightning.Length
            && count == s.BackgroundLightningCount + s.ForegroundLightningCount && s.LightningEventCount >= count;
        if (!valid)
        {
            throw new InvalidOperationException("Native storm/lightning state violates the ABI13 source envelope");
        }

        uint background = 0, foreground = 0;
        for (int i = 0; i < count; i++)
        {
            ref readonly LightningRenderSpec l = ref lightning![i];
            // The reserved float is compared by bits, so -0 is refused although it equals 0
            // numerically. Progress must stay below 1, while RenderProgress may reach it.
            if (l.Reserved != 0 || BitConverter.SingleToInt32Bits(l.ReservedFloat) != 0 || !IsFinite(l.PositionX) || !IsFinite(l.PositionY)
                || !IsNormalized(l.Progress) || l.Progress >= 1 || !IsNormalized(l.RenderProgress) || !IsNormalized(l.VariantSeed))
            {
                throw new InvalidOperationException(string.Format(Inv, "Native lightning stream contains an invalid field at {0}", i));
            }

            // The type decides the coordinate system: type 2 holds a world position limited by
            // half the world span, type 1 a normalised screen position with X within 0.77 of the
            // centre and Y exactly 0.
            switch (l.Type)
            {
                case 2:
                    if (!(MathF.Abs(l.PositionX) <= build.WorldSpanX / 2 && MathF.Abs(l.PositionY) <= build.WorldSpanY / 2))
                    {
                        throw new InvalidOperationException("Native foreground-lightning world target drifted");
                    }

                    foreground++;
                    break;
                case 1:
                    if (!(MathF.Abs(l.PositionX) <= 0.77f && l.PositionY == 0))
                    {
                        throw new InvalidOperationException("Native background-lightning NDC position drifted");
                    }

                    background++;
                    break;
                default:
                    throw new InvalidOperationException("Native lightning stream contains an unknown source type");
            }
        }

        // The sum was already compared with count, but that does not prove the split. A state
        // announcing one background and two foreground strikes fails here if the stream holds two
        // and one.
        if (background != s.BackgroundLightningCount || foreground != s.ForegroundLightningCount)
        {
            throw new InvalidOperationException("Native lightning type counts disagree with stamped storm state");
        }
    }

    internal static void ValidateInteractiveBodies(LiftFieldRenderSpec[] liftFields, uint liftFieldCount, TornadoRenderSpec[] tornadoes, uint tornadoCount)
    {
        // Checking the counts against the array lengths here is what keeps both loops in range.
        if (liftFieldCount > 4 || tornadoCount > 1 || liftFields is null || tornadoes is null || liftFieldCount > liftFields.Length
            || tornadoCount > tornadoes.Length)
        {
            throw new InvalidOperationException("Native interactive-body stream exceeded its API36 capacity");
        }

        for (int i = 0; i < liftFieldCount; i++)
        {
            ref readonly LiftFieldRenderSpec f = ref liftFields[i];
            // The ordinal must equal the index, so entries cannot be missing, repeated or
            // reordered. End points only need to be finite; the world bounds are not applied.
            if (f.SourceOrdinal != (uint)i || f.Reserved != 0 || !IsFinite(f.StartX) || !IsFinite(f.StartY) || !IsFinite(f.EndX) || !IsFinite(f.EndY))
            {
                throw new InvalidOperationException(string.Format(Inv, "Native lift-field stream is invalid at {0}", i));
            }
        }

        for (int j = 0; j < tornadoCount; j++)
        {
            ref readonly TornadoRenderSpec t = ref tornadoes[j];
            // Width and height must be strictly positive, while the three width fractions may be
            // anything from 0 to 1 including the ends.
            bool valid = t.SourceOrdinal == (uint)j && t.Reserved == 0 && IsFinite(t.BottomCenterX) && IsFinite(t.BottomCenterY)
                && IsFinite(t.Width) && IsFinite(t.Height) && IsFinite(t.RotationPhase) && t.Width > 0 && t.Height > 0
                && IsNormalized(t.WidthFractionTop) && IsNormalized(t.WidthFractionMiddle) && IsNormalized(t.WidthFractionBottom)
                && IsFinite(t.SpinPower) && t.SpinPower >= 0 && t.SpinPower <= 2 && IsNormalized(t.HeatReach) && IsNormalized(t.ShowAlpha);
            if (!valid)
            {
                throw new InvalidOperationException(string.Format(Inv, "Native tornado stream is invalid at {0}", j));
            }
        }
    }

    internal static void ValidateClouds(CloudRenderSpec[] clouds, uint count, in BuildInfo build, in StormRenderState storm)
    {
        if (count < 24 || clouds is null || count > clouds.Length || count > build.MaxCloudCount)
        {
            throw new InvalidOperationException("Native cloud count violates the ABI13 normal-plus-storm envelope");
        }

        // Positive infinity lets the first cloud pass the ordering test, whatever its distance.
        float previous = float.PositiveInfinity;
        uint mask = 0;
        for (int i = 0; i < count; i++)
        {
            ref readonly CloudRenderSpec c = ref clouds[i];
            bool unique = true;
            // Compares the id with those of the clouds before it. The cost is quadratic, but count
            // is bounded by the build's cloud limit. The mask below cannot replace this, because
            // setting a bit twice leaves no trace.
            for (int j = 0; j < i; j++)
            {
                unique &= clouds[j].CloudId != c.CloudId;
            }

            // The atlas frame follows from the id: cloud 27 must use frame 1. Clouds are ordered
            // from the largest distance to the smallest, with ties allowed, and their darkening
            // must equal the storm's exactly.
            bool valid = unique && c.AtlasFrameIndex == c.CloudId % 13 && IsFinite(c.CloudX) && IsFinite(c.CloudY) && IsFinite(c.CloudDistance)
                && IsFinite(c.Scale) && IsFinite(c.Darkening) && IsFinite(c.Growth)
                && c.CloudX >= -1.5f && c.CloudX <= 1.5f && c.CloudY >= -1 && c.CloudY <= 1
                && c.CloudDistance >= 0 && c.CloudDistance <= 1 && c.CloudDistance <= previous
                && c.Scale > 0 && c.Darkening == storm.CloudDarkening && c.Growth >= 0;
            if (!valid)
            {
                throw new InvalidOperationException(string.Format(Inv, "Native cloud stream contains an invalid source field at {0}", i));
            }

            previous = c.CloudDistance;
            // Ids from 24 upwards are left out of the mask. C# uses only the low five bits of the
            // shift count, so id 32 would otherwise set bit 0 and could hide a missing cloud 0.
            if (c.CloudId < 24)
            {
                mask |= 1u << (int)c.CloudId;
            }
        }

        // 0xFFFFFF has 24 bits set, so ids 0 to 23 must all be present, in addition to whatever
        // higher ids the stream holds.
        if (mask != 0xFFFFFF)
        {
            throw new InvalidOperationException(string.Format(Inv, "Native cloud stream omitted a locked normal ID: mask=0x{0:x}", mask));
        }
    }

    /// <summary>
    /// The tolerance is relative for magnitudes above 1 and absolute below: for an expected 50 it
    /// is about 0.000024, for 0.1 it is about 0.00000048. NaN and infinity never match, not even
    /// themselves.
    /// </summary>
    public static bool MatchesWindArithmetic(float actual, float expected) =>
        IsFinite(actual) && IsFinite(expected) && MathF.Abs(actual - expected) <= MathF.Max(1f, MathF.Abs(expected)) * 4.7683716e-7f;

    internal static void ValidateWind(in WindRenderState wind, in StormRenderState storm, in EnvironmentState environment, ulong completedTick)
    {
        float s = environment.SteadyWind, v = storm.WindSpeed;
        // The storm wind blows in the direction of the steady wind, and a steady wind of zero
        // counts as positive. With s = -10 and v = 4, g0 is -4, the gale -14, the peak -35 and the
        // near-peak speed -14 - 21 * 0.125 = -16.625.
        float g0 = s >= 0 ? v : -v;
        float gale = s + g0, peak = gale * 2.5f, near = gale + (peak - gale) * 0.125f;
        WindRenderState w = wind;
        // CalmSpeed, SteadySpeed and WindNorm are compared exactly, since they are taken over or
        // only change sign. The gale, near-peak and peak speeds come from arithmetic that may
        // round differently in native code, so they get a tolerance.
        bool valid = w.StructSize == 48 && w.Reserved == 0
            && IsFinite(w.CalmSpeed) && IsFinite(w.SteadySpeed) && IsFinite(w.GaleSpeed) && IsFinite(w.NearPeakSpeed) && IsFinite(w.PeakSpeed)
            && IsFinite(w.CurrentX) && IsFinite(w.CurrentY) && IsFinite(w.WindNorm) && IsFinite(w.UndertowSpaceSpeed) && IsFinite(w.UndertowTimeSpeed)
            && w.CalmSpeed == g0 && w.SteadySpeed == s && MatchesWindArithmetic(w.GaleSpeed, gale) && MatchesWindArithmetic(w.NearPeakSpeed, near)
            && MatchesWindArithmetic(w.PeakSpeed, peak) && MathF.Abs(w.CurrentX) <= 325 && w.CurrentY == 0 && w.WindNorm == s
            && w.UndertowSpaceSpeed > 0 && w.UndertowTimeSpeed > 0;
        if (!valid)
        {
            throw new InvalidOperationException(string.Format(Inv, "Native wind state violates the source profile at tick {0}: ", completedTick)
                + string.Format(Inv, "zero={0:R}/{1:R} base={2:R}/{3:R} ", w.CalmSpeed, g0, w.SteadySpeed, s)
                + string.Format(Inv, "storm={0:R}/{1:R} ", w.GaleSpeed, gale)
                + string.Format(Inv, "premax={0:R}/{1:R} max={2:R}/{3:R} ", w.NearPeakSpeed, near, w.PeakSpeed, peak)
                + string.Format(Inv, "current={0:R},{1:R} basis={2:R} ", w.CurrentX, w.CurrentY, w.WindNorm)
                + string.Format(Inv, "underwater={0:R},{1:R}", w.UndertowSpaceSpeed, w.UndertowTimeSpeed));
        }

        // In the first ticks of an untouched environment, before a storm has begun, the current
        // wind must equal the steady wind exactly. Once a condition no longer holds, only the
        // general limit of 325 applies to CurrentX.
        if (completedTick <= 3 && storm.StormBeginEventCount == 0 && environment.ActivePreset == 1 && environment.Revision == 1
            && environment.AppliedTick == 0 && w.CurrentX != s)
        {
            throw new InvalidOperationException("Native CALM startup wind drifted before the first source storm: "
                + string.Format(Inv, "actual={0:R}, expected={1:R}, ", w.CurrentX, s) + string.Format(Inv, "tick={0}", completedTick));
        }
    }

    internal static void ValidateNpcs(NpcRenderQuad[] quads, uint quadCount, NpcFlameRenderSpec[] flames, uint flameCount, in SnapshotInfo snapshot,
        in BuildInfo build)
    {
        if (build.MaxNpcCount != 16 || build.NpcAtlasFrameCount != 424 || flameCount > 16 || quadCount > 128 || quads is null || flames is null
            || quadCount > quads.Length || flameCount > flames.Length || snapshot.NpcLastAppliedRequestId > snapshot.NpcLastSubmittedRequestId)
        {
            throw new InvalidOperationException("Native NPC stream violates the inherited ABI13 envelope");
        }

        // The library draws each placed NPC as one body quad, in id order, and no NPC flames.
        if (flameCount != 0 || quadCount > build.MaxNpcCount)
        {
            throw new InvalidOperationException(string.Format(Inv, "Native NPC stream exceeds the roster: quads={0}, flames={1}", quadCount, flameCount));
        }

        // 0xFFFFFFFF marks that there is no current NPC. It must appear together with the Empty
        // status and not otherwise; another id has to lie within the roster.
        bool noneCurrent = snapshot.NpcId == 0xFFFFFFFF;
        if (snapshot.NpcStatus > (uint)NpcStatus.Departing || noneCurrent != (snapshot.NpcStatus == (uint)NpcStatus.Empty)
            || (!noneCurrent && snapshot.NpcId >= build.MaxNpcCount))
        {
            throw new InvalidOperationException(string.Format(Inv, "Native NPC status is invalid: id={0} status={1}", snapshot.NpcId, snapshot.NpcStatus));
        }

        for (int i = 0; i < quadCount; i++)
        {
            ref readonly NpcRenderQuad q = ref quads[i];
            bool finite = float.IsFinite(q.TopLeftX) && float.IsFinite(q.TopLeftY) && float.IsFinite(q.BottomLeftX) && float.IsFinite(q.BottomLeftY)
                && float.IsFinite(q.TopRightX) && float.IsFinite(q.TopRightY) && float.IsFinite(q.BottomRightX) && float.IsFinite(q.BottomRightY)
                && q.Alpha is >= 0f and <= 1f;
            // Ids must rise strictly, which limits an NPC to one quad: 0, 3, 5 passes, while 0, 3,
            // 3 fails at index 2. Gaps are allowed, so the quad index is not the NPC id.
            if (!finite || q.NpcId >= build.MaxNpcCount || q.ShipId > 1 || (i > 0 && q.NpcId <= quads[i - 1].NpcId))
            {
                throw new InvalidOperationException(string.Format(Inv, "Native NPC stream is invalid at {0}", i));
            }
        }
    }
}
