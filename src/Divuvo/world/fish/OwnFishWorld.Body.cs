/*
 * Animates each fish's body and keeps its drawn shape between sea floor and surface, in steps of
 * one thirtieth of a second. AnimateBody eases facing, yaw, pitch, bend, tail beat and roll
 * towards targets taken from the state and velocity. KeepInWater then tests the position: it tries
 * a cheap clearance check first and builds the exact outline only near a boundary. A fish that
 * does not fit is put back in its previous column, lifted or lowered, or handed to Strand, which
 * hides it and looks for a free spot nearby.
 */
namespace Divuvo.World.Fish;

public sealed partial class OwnFishWorld
{
    /// <summary>
    /// Scratch buffer shared by the fish, two floats per outline point. It holds the last fish
    /// built, so BuildOutline must run for a fish before Room is asked about it.
    /// </summary>
    private readonly float[] _outline = new float[OwnFishBody.OutlinePoints * 2];

    private void AnimateBody(int i, OwnFishSpeciesInfo s, float length)
    {
        var state = (OwnFishState)State[i];
        float speed = MathF.Sqrt(Vx[i] * Vx[i] + Vy[i] * Vy[i]);

        // A fish holds its facing for 0.6 seconds so that it does not flicker left and right; the
        // urgent states may turn at once.
        bool mayFlip = _now - _facingSince[i] > 0.6f
            || state is OwnFishState.Flee or OwnFishState.Stunned or OwnFishState.Airborne or OwnFishState.Dash;
        if (mayFlip)
        {
            // Dead band around zero speed: at a cruise speed of 2 the fish must move faster than
            // 0.32 the other way before it flips.
            float v = 0.135f * s.CruiseSpeed + 0.05f;
            if (Vx[i] < -v && Facing[i] == 1)
            {
                Facing[i] = -1;
                _facingSince[i] = _now;
            }
            else if (Vx[i] > v && Facing[i] == -1)
            {
                Facing[i] = 1;
                _facingSince[i] = _now;
            }
        }

        float target = Facing[i] == 1 ? 0f : MathF.PI;
        float oldYaw = Yaw[i];
        // Yaw per step: a TurnSeconds of 0.5 gives pi / 15, so a half turn takes 15 steps. Zero
        // removes the limit and the fish turns in one step.
        float turnStep = s.TurnSeconds > 0f ? MathF.PI / s.TurnSeconds / 30f : float.PositiveInfinity;
        Yaw[i] = MoveTowards(oldYaw, target, turnStep);
        float remaining = MathF.Abs(Yaw[i] - target);
        if (remaining > 0.001f && MathF.Abs(oldYaw - target) >= HalfTurn)
        {
            Turns++;
            _turnTilt[i] = (0.1f + 0.13f * Curious[i]) * (Seeds[i] < 0.5f ? 1f : -1f);
        }

        float limit = state is OwnFishState.Flee or OwnFishState.Hunt or OwnFishState.Dash or OwnFishState.Dive ? s.PitchFlee : s.PitchCruise;
        float oldPitch = Pitch[i];
        float aim;
        if (state is OwnFishState.Leap or OwnFishState.Airborne)
        {
            aim = MathF.Atan2(Vy[i], MathF.Max(MathF.Abs(Vx[i]), 0.05f));
        }
        else if (speed > 0.25f * s.CruiseSpeed)
        {
            // The absolute Vx makes pitch mean nose up or down whichever way the fish faces.
            aim = Math.Clamp(MathF.Atan2(Vy[i], MathF.Abs(Vx[i]) + 0.05f), -limit, limit);
        }
        else
        {
            // Near standstill the velocity gives no steady direction, so the old pitch fades out
            // instead.
            aim = 0.96f * oldPitch;
        }

        if (remaining > 0.001f)
        {
            // The sine is 0 at both ends of the turn and 1 halfway, so the tilt comes and goes
            // without a jump.
            aim += MathF.Sin((1f - remaining / MathF.PI) * MathF.PI) * _turnTilt[i];
        }

        Pitch[i] = MoveTowards(oldPitch, aim, state == OwnFishState.Airborne ? 0.2f : 0.10666667f);
        Bend[i] = MoveTowards(Bend[i], Math.Clamp((Pitch[i] - oldPitch) * 30f * 0.45f, -1f, 1f), 0.13333334f);

        float ampTarget;
        float f;
        if (state == OwnFishState.Stunned)
        {
            ampTarget = 0.25f;
            // The negative half of the sine is cut off, giving bursts of up to 5.6 beats with a
            // weak 0.6 between them; the seed shifts the bursts from fish to fish.
            f = 0.6f + 5f * MathF.Max(MathF.Sin(9f * _now + 40f * Seeds[i]), 0f);
        }
        else if (state == OwnFishState.Airborne)
        {
            ampTarget = 0.9f;
            f = s.TailHz + 3f * s.TailHzPerBodyLength;
        }
        else
        {
            ampTarget = Math.Clamp(0.3f + 0.7f * speed / s.CruiseSpeed, 0.22f, 1.4f);
            f = s.TailHz + speed / MathF.Max(length, 0.2f) * s.TailHzPerBodyLength;
        }

        Beat[i] = MoveTowards(Beat[i], Math.Clamp(f, 0.3f, 10f), 0.26666668f);
        Amp[i] = MoveTowards(Amp[i], ampTarget, 0.083333336f);
        Phase[i] += Beat[i] / 30f;
        if (Phase[i] >= PhaseWrap)
        {
            Phase[i] -= PhaseWrap;
        }

        float rollTarget = state == OwnFishState.Stunned ? 1f : 0f;
        // Rolls over in 5 steps but rights itself in about 12.
        Roll[i] = rollTarget > Roll[i] ? MathF.Min(Roll[i] + 0.2f, rollTarget) : MathF.Max(Roll[i] - 0.08666667f, rollTarget);
        Fade[i] = MoveTowards(Fade[i], 1f, 0.056666672f);
    }

    private void BuildOutline(int i, OwnFishSpeciesInfo s, OwnFishStimuli st)
    {
        // The sign is 1 while turning to face left, -1 while turning to face right and 0 once
        // settled.
        float sign = Facing[i] == -1 && Yaw[i] < HalfTurn ? 1f : Facing[i] == 1 && Yaw[i] > 0.001f ? -1f : 0f;
        float phase = (Phase[i] - MathF.Floor(Phase[i])) * 2f * MathF.PI;
        OwnFishBody.Outline(DrawnLength(i, s, st), DrawnHeight(i, s, st), Pitch[i], Yaw[i], phase, Amp[i], Bend[i], Roll[i],
            s.TailStart, s.TailFlapRadians, s.BodyWave, sign, _outline);
    }

    private void KeepInWater(int i, OwnFishSpeciesInfo s, OwnFishStimuli st)
    {
        // A deep-water species that crosses out of the deep is put back and its speed reversed at
        // 30 percent. One that was already outside passes, so it can still swim back.
        if (KeepsDeep(st, s.Index) && !st.IsDeepAt(X[i]) && st.IsDeepAt(PrevX[i]))
        {
            X[i] = PrevX[i];
            Vx[i] = -0.3f * Vx[i];
            DeepBlocks++;
        }

        if (!st.BodyInWater)
        {
            return;
        }

        var state = (OwnFishState)State[i];
        bool air = state is OwnFishState.Leap or OwnFishState.Airborne;
        // Generous radius around the body: length 2 and height 0.5 give 1 + 0.5 + 0.6 = 2.1. If
        // that clears floor and surface, the outline is not needed.
        float reach = DrawnLength(i, s, st) / 2f + DrawnHeight(i, s, st) + 0.6f;
        if (FloorUnder(st, X[i], reach) < Y[i] - reach && (air || Y[i] + reach < SurfaceOver(st, X[i], reach)))
        {
            return;
        }

        BuildOutline(i, s, st);
        // The huge negative margin lifts the surface limit out of the way for a fish that is meant
        // to leave the water.
        float surfaceMargin = air ? -10000f : BodySurfaceMargin;
        if (!OwnFishBody.Room(st, X[i], _outline, BodyFloorMargin, surfaceMargin, out float lowest, out float highest))
        {
            // If the previous column fits, this second call has already replaced lowest and
            // highest with its limits, so the clamps below match the restored X.
            if (PrevX[i] == X[i]
                || !OwnFishBody.Room(st, PrevX[i], _outline, BodyFloorMargin, surfaceMargin, out lowest, out highest))
            {
                Strand(i, s, st);
                return;
            }

            X[i] = PrevX[i];
            Vx[i] = -0.3f * Vx[i];
            BodyBlocks++;
        }

        // Too steep a rise in one step would look like a jump, so the fish goes back if its
        // previous column needs a smaller lift. After an earlier step back X equals PrevX and this
        // is skipped.
        if (Y[i] < lowest - BodyRisePerStep && PrevX[i] != X[i]
            && OwnFishBody.Room(st, PrevX[i], _outline, BodyFloorMargin, surfaceMargin, out float backLow, out float backHigh)
            && backLow - Y[i] < lowest - Y[i])
        {
            X[i] = PrevX[i];
            Vx[i] = -0.3f * Vx[i];
            BodyBlocks++;
            lowest = backLow;
            highest = backHigh;
        }

        if (Y[i] < lowest)
        {
            Y[i] = lowest;
            Vy[i] = MathF.Max(Vy[i], 0f);
            BodyLifts++;
        }

        if (!air && Y[i] > highest)
        {
            Y[i] = highest;
            Vy[i] = MathF.Min(Vy[i], 0f);
            BodyLowers++;
        }

        Depth[i] = st.SurfaceAt(X[i]) - Y[i];
    }

    /// <summary>
    /// Needs the outline that KeepInWater has just built. Clearing both fades hides the fish at
    /// once, and AnimateBody later fades it in over about 18 steps.
    /// </summary>
    private void Strand(int i, OwnFishSpeciesInfo s, OwnFishStimuli st)
    {
        Fade[i] = 0f;
        PrevFade[i] = 0f;
        BodyHidden++;
        if (_now < _strandRetry[i])
        {
            return;
        }

        // Limits the search to once per half second; if no spot is found the fish stays where it
        // is, hidden.
        _strandRetry[i] = _now + 0.5f;
        bool deep = KeepsDeep(st, s.Index);
        int ahead = Facing[i] >= 0 ? 1 : -1;
        for (int j = 1; j <= StrandSearchSteps; j++)
        {
            for (int side = 0; side < 2; side++)
            {
                // Nearest distances come first, and at each distance the side the fish faces.
                int dir = side == 0 ? ahead : -ahead;
                float c = X[i] + dir * StrandSearchStep * j;
                if (deep && !st.IsDeepAt(c))
                {
                    continue;
                }

                if (!OwnFishBody.Room(st, c, _outline, 0.8f, 0.75f, out float lowest, out float highest))
                {
                    continue;
                }

                // Previous and current positions are set together, so the move is not taken for a
                // very fast swim across the gap.
                X[i] = PrevX[i] = c;
                Y[i] = PrevY[i] = (lowest + highest) / 2f;
                Vx[i] = dir * 0.3f * s.CruiseSpeed;
                Vy[i] = 0f;
                Depth[i] = st.SurfaceAt(c) - Y[i];
                BodyMoves++;
                return;
            }
        }
    }
}
