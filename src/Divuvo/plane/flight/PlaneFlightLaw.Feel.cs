/*
 * Adjusts the asks, limits and control outputs of a flight step through small hooks that take a
 * value and hand back a changed one. FeelHurt turns air, ice and damage into a climb cap and a
 * throttle top, which the climb and throttle hooks limit by. The stall chain runs through shared
 * fields: FeelCue sets the warning and the eased angle, FeelStallBreak reads both to start a break
 * or end Recover, FeelSlew sees Recover fall and starts the pull-out clock, and FeelElevator times
 * the break. FeelReset comes before a round, FeelPitchAsk before FeelPitchCap, and FeelSpool
 * before FeelThrust.
 */
namespace Divuvo.Plane;

// The feel layer: refinements that make the flight feel like an aircraft's (climb and throttle by the air and the
// damage, calm and rough sky layers, storm lift near the sea, the stall warning and break, the pull-out, the zoom and
// the airbrake, the windmilling engine). With FeelOn false every method gives back its input.
public sealed partial class PlaneFlightLaw
{
    public const float FeelDriftTop = 3.2f;
    public const float FeelZoomPull = 11f;
    public const float FeelZoomTop = 14.5f;
    /// <summary>Stick per degree the nose lags the zoom's pitch ask, and the most of it: a zoom is a firm pull, and
    /// the law's gentle gain left the nose degrees short of the ask while the speed it was to climb on bled away.</summary>
    public const float FeelZoomPullStick = 0.25f, FeelZoomPullStickTop = 0.6f;
    public const float FeelZoomStick = 0.025f;
    public const float FeelZoomStickTop = 0.3f;
    /// <summary>
    /// Seconds the eased angle must stay at the stall before FeelStallBreak lets the nose drop, so
    /// a brief spike does not count.
    /// </summary>
    public const float FeelBreakHold = 0.4f;
    public const float FeelUnload = 12f;
    public const float FeelDiveFloor = -9f;
    public const float FeelDiveRate = 8f;
    public const float FeelDiveRateAccel = 20f;
    public const float FeelPullAlpha = 17.5f;
    /// <summary>
    /// Length of the pull-out window in seconds; FeelPullOutFor at or past it means no pull-out
    /// runs.
    /// </summary>
    public const float FeelPullMax = 8f;
    public const float FeelPullRate = 10f;
    public const float FeelPullRateAccel = 30f;
    public const float FeelPullWarnTop = 0.5f;
    public const float FeelAirSlowSeconds = 3f;

    /// <summary>
    /// Weights by sky layer, index for index with LayerFloorY; FeelLayerK stops at the shorter
    /// array, so a new layer needs an entry in all three.
    /// </summary>
    private static readonly float[] FeelLayerCalm = [1f, 1f, 1.3f, 0.4f, 1.2f, 0.6f, 0.8f, 0.8f];
    private static readonly float[] FeelLayerStorm = [1f, 1f, 1.15f, 0.5f, 1.1f, 0.4f, 0.2f, 0.2f];

    /// <summary>World heights where the sky layers begin.</summary>
    public static readonly float[] LayerFloorY = [0f, 40f, 100f, 145f, 204f, 263f, 480f, 585f];

    // Inputs of the feel feed.
    public bool FeelOn = true;
    /// <summary>
    /// 2 frees the sink ask from its speed floor and lets the airbrake out only near the height
    /// asked; 1 skips the airbrake step; 0 brakes near the height or in a steep descent.
    /// </summary>
    public int FeelDescent;
    public float FeelSigma = 1f;
    public float FeelY;
    public float FeelCeilingY = float.MaxValue;
    public float FeelGustLift;
    public float FeelIce;

    // Outputs and state.
    public float FeelCap, FeelThrottleTop, FeelWoundDrag, FeelAlphaSeen, FeelStallWarn;
    public float FeelBreakFor, FeelBreakAt, FeelPullOutFor, FeelPitchAskRaw;
    public int FeelBreaks;
    public bool FeelPushOver;
    public float FeelCalmK, FeelStormK, FeelStormLift, FeelAirbrake;
    public float FeelTrimWas;
    public float FeelCutCore, FeelRotor, FeelAirSlow;

    private bool _feelPushing, _feelLayerPrimed, _feelWasRunning, _feelAirPrimed, _feelCue, _feelWasRecover, _feelRecoverSeen;
    private float _feelWarnFor, _feelCueOffFor, _feelBreakHold;

    /// <summary>The feel layer's state as a round begins; its inputs stay.</summary>
    public void FeelReset()
    {
        // 99 stands for no limit until FeelHurt works out the real cap.
        FeelCap = 99f;
        FeelThrottleTop = 1f;
        FeelWoundDrag = FeelAlphaSeen = FeelStallWarn = 0f;
        // Below zero means no break is running; zero and up is its age in seconds.
        FeelBreakFor = FeelBreakAt = -1f;
        FeelBreaks = 0;
        FeelPullOutFor = 99f;
        FeelPushOver = _feelPushing = false;
        FeelCalmK = FeelStormK = 1f;
        FeelStormLift = 0f;
        // Unprimed, the next FeelFloor takes the layer weights as they are instead of easing from
        // 1.
        _feelLayerPrimed = false;
        FeelAirbrake = FeelTrimWas = 0f;
        FeelCutCore = FeelRotor = 0.44f;
        // Starts as running, so that FeelSpool does not take the first step for a relight and lift
        // Spool to the rotor.
        _feelWasRunning = true;
        FeelAirSlow = 67.2f;
        _feelAirPrimed = false;
        _feelWarnFor = _feelCueOffFor = _feelBreakHold = 0f;
        _feelCue = _feelWasRecover = _feelRecoverSeen = false;
    }

    /// <summary>The feel layer's state for the flight log: climb in reserve, own ceiling, rotor, stall warning and
    /// angle, a stall break running, the sky layer's calm and storm weights, the lift and the airbrake.</summary>
    public string FeelLogTail()
    {
        if (!FeelOn)
        {
            return " feel=0";
        }

        System.Globalization.CultureInfo c = System.Globalization.CultureInfo.InvariantCulture;
        // A ceiling above a million is the unset float.MaxValue and is logged as a dash.
        return " feel=1 cap=" + FeelCap.ToString("0.00", c) + " ceil=" + (FeelCeilingY > 1e6f ? "-" : FeelCeilingY.ToString("0.0", c))
            + " rotor=" + FeelRotor.ToString("0.00", c) + " warn=" + FeelStallWarn.ToString("0.00", c) + " alpha=" + FeelAlphaSeen.ToString("0.0", c)
            + (FeelBreakFor >= 0f ? " break" : string.Empty) + " calm=" + FeelCalmK.ToString("0.00", c) + " storm=" + FeelStormK.ToString("0.00", c)
            + " lift=" + (FeelStormLift + FeelGustLift).ToString("0.0", c) + " brake=" + FeelAirbrake.ToString("0.00", c);
    }

    public static float FeelSmooth(float a, float b, float x)
    {
        // The ends must differ, as they divide. From 0 to 1, x = 0.25 gives 0.0625 * 2.5 = 0.156,
        // a slow start that mirrors the slow finish.
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>A sky layer's weight at height y, each boundary blended over ±4 m.</summary>
    public static float FeelLayerK(float[] k, float y)
    {
        // Adds up the steps between neighbouring layers, so above a boundary's blend the sum has
        // become that layer's own weight. With FeelLayerCalm at y = 100 the third step is half in:
        // 1 + 0.3 * 0.5 = 1.15.
        float sum = k[0];
        for (int i = 1; i < k.Length && i < LayerFloorY.Length; i++)
        {
            sum += (k[i] - k[i - 1]) * FeelSmooth(0f, 1f, Math.Clamp((y - (LayerFloorY[i] - 4f)) / 8f, 0f, 1f));
        }

        return sum;
    }

    /// <summary>The climb rate of a plane that cannot hold its height.</summary>
    public float FeelDriftRate => -MathF.Min(MathF.Max(-1.5f * FeelCap, Math.Clamp(0.25f * MathF.Max(Cy - FeelCeilingY, 0f), 0f, 1f)), FeelDriftTop);

    public bool FeelPulling => FeelOn && FeelPullOutFor < FeelPullMax && Vy < -3f;

    /// <summary>
    /// FeelStallBreak and FeelCue write out the same 14.6 less WingIce, so a change here has to be
    /// made there too.
    /// </summary>
    public float FeelStallAlpha => 14.6f - WingIce;

    /// <summary>
    /// Degrees by which ice brings the warning forward; nothing once IceStall is set or the engines
    /// are off.
    /// </summary>
    public float FeelIceEarly => Engines && !IceStall ? 0.6f * WingIce : 0f;

    public bool FeelDrifting => FeelOn && FeelCap < 0f && Engines && !GaveUp;

    /// <summary>
    /// Only the part of the sine above 0.4 shakes, so the buffet comes in spells. FeelPitchAsk uses
    /// the same sine and phase, which puts each spell where the wallow pushes the nose ask lowest.
    /// </summary>
    public float FeelCeilingBuffet => Wallow > 0f && Engines && !GaveUp
        ? 0.45f * Wallow * FeelSmooth(0f, 1f, Math.Clamp((MathF.Sin(0.57f * T + Phase(Seed, 31)) - 0.4f) / 0.6f, 0f, 1f))
        : 0f;

    /// <summary>The airspeed of a jet-stream gust <paramref name="since"/> seconds after it began.</summary>
    public static float FeelJetAir(float since)
    {
        float a;
        if (since < 0f || since > 6.8f)
        {
            return 0f;
        }

        if (since < 2.5f)
        {
            a = 7.5f * FeelSmooth(0f, 1f, since / 2.5f);
        }
        else if (since <= 6f)
        {
            a = 7.5f;
        }
        else
        {
            a = 7.5f * (6.8f - since) / 0.8f;
        }

        // The ripple multiplies the envelope, so the gust still begins and ends at zero; on the
        // 7.5 plateau it peaks at 10.5.
        return a * (1f + 0.4f * MathF.Sin(4.398f * since));
    }

    /// <summary>The extra height an updraft gust gives <paramref name="since"/> seconds after it began.</summary>
    public static float FeelUpdraft(float since)
    {
        if (since < 0f || since > 5.2f)
        {
            return 0f;
        }

        // Up in 1.2 s and down over 4 s: at 3.2 s the fall is half done and gives 4.
        return since < 1.2f ? 8f * FeelSmooth(0f, 1f, since / 1.2f) : 8f * (1f - FeelSmooth(0f, 1f, (since - 1.2f) / 4f));
    }

    /// <summary>A held climb with the engines cut, still fast: the pilot hauls the nose up into the zoom.</summary>
    private bool FeelZoomPullNow(bool fast, float air) => !Engines && HoldAsked && fast && !Recover && air >= P.ZoomTopAir;

    /// <summary>
    /// Takes over from FeelZoomPullNow as the air drops below ZoomTopAir, and lets go once the
    /// plane sinks at 2 or faster.
    /// </summary>
    private bool FeelZoomTopNow(bool fast, float air) => !Engines && HoldAsked && fast && !Recover && air < P.ZoomTopAir && Vy > -2f;

    private bool FeelFlareNear(Readings r) => !Engines && !HoldAsked && !Recover && r.Belly < 12f && Gust < 0.15f && r.Storm < 0.2f;

    private bool SinceOrder(float seconds) => T - _orderedAt < seconds;

    private void FeelHurt(float structural, float broken, Readings r)
    {
        if (!FeelOn)
        {
            return;
        }

        // Structural 0.4, broken 0.2 and fire 0.5 give 0.22 + 0.15 + 0.1 = 0.47.
        FeelWoundDrag = Math.Clamp(0.55f * structural + 0.75f * broken + 0.2f * r.Fire, 0f, 1f);
        float motor = r.Engine == 0 ? 1f : 0.45f;
        FeelCap = DivuvoPlaneAir.ClimbCapSigned(P, FeelSigma, FeelIce, motor, FeelWoundDrag);
        // The throttle top is worked out for the climb really flown: the cap when there is one,
        // the sinking drift when the cap is negative.
        float climb = FeelCap >= 0f ? FeelCap : FeelDriftRate;
        FeelThrottleTop = DivuvoPlaneAir.ThrottleTopSigned(P, climb, FeelIce, motor, FeelWoundDrag);
    }

    private float FeelFloor(Readings r, float dt)
    {
        if (!FeelOn)
        {
            return 0f;
        }

        float calm = FeelLayerK(FeelLayerCalm, FeelY), storm = FeelLayerK(FeelLayerStorm, FeelY);
        if (!_feelLayerPrimed)
        {
            FeelCalmK = calm;
            FeelStormK = storm;
            _feelLayerPrimed = true;
        }
        else
        {
            FeelCalmK = Follow(FeelCalmK, calm, dt, 0.6f);
            FeelStormK = Follow(FeelStormK, storm, dt, 0.6f);
        }

        // Full at a Height of 12 or less and gone at 30: storm 0.5 at 21 asks 7 * 0.5 * 0.5 =
        // 1.75.
        float want = 7f * r.Storm * Math.Clamp((30f - Height) / 18f, 0f, 1f);
        // Builds at 1.5 a second but fades at 0.4, so a full lift of 7 takes 17.5 s to go.
        FeelStormLift = FeelStormLift < want ? MathF.Min(FeelStormLift + 1.5f * dt, want) : MathF.Max(FeelStormLift - 0.4f * dt, want);
        return FeelGustLift + FeelStormLift;
    }

    /// <summary>
    /// Zero with no climb in reserve and whole from a cap of 2, as long as the layer's calm weight
    /// is at least 1.
    /// </summary>
    private float FeelBreath() => FeelOn ? MathF.Min(FeelCalmK, 1f) * Math.Clamp(0.5f * MathF.Max(FeelCap, 0f), 0f, 1f) : 1f;

    private float FeelClimbTop(float c)
    {
        if (!FeelOn)
        {
            return c;
        }

        // A wound takes up to 70% of the climb: a cap of 5 at wound 0.5 leaves 3.25. A negative
        // cap returns a sink instead, so callers must accept a top below zero; a cap of -1 gives
        // at least 1.5 down.
        return FeelCap >= 0f ? MathF.Min(P.ClimbTop, FeelCap) * (1f - 0.7f * MathF.Min(Wound, 1f)) : FeelDriftRate;
    }

    private float FeelVyAsk(float ask, float climbTop, float air)
    {
        if (!FeelOn)
        {
            return ask;
        }

        // Keeps a powered descent from running away with speed. Up to the larger of Speed + 12 and
        // 77 the ask may reach -13.5; each unit of air above that takes 2 off, until at 6 over
        // only -1.5 is left.
        if (!(FeelDescent == 2 || !Engines || GaveUp || Yield || Quick || Reverse))
        {
            ask = MathF.Max(ask, MathF.Min(2f * MathF.Max(air - MathF.Max(Speed + 12f, 77f), 0f) - 13.5f, -1.5f));
        }

        if (FeelStormLift > 0.5f && Engines && !GaveUp && !Yield)
        {
            ask = MathF.Max(ask, -5f);
        }

        // Comes last so the limits above cannot hold up a plane that is unable to keep its height.
        // Being slow deepens the sink: a top of -1.5 with air 2 short gives -2.7, and -3.2 is the
        // deepest it forces.
        if (climbTop < 0f)
        {
            ask = MathF.Min(ask, MathF.Max(climbTop - 0.6f * MathF.Max(Speed + 2.2f - 10f * IceHeavy - 1f - air, 0f), -3.2f));
        }

        return ask;
    }

    private void FeelStallBreak(float air, Readings r, float dt)
    {
        if (!FeelOn)
        {
            return;
        }

        if (Engines)
        {
            // Follows Recover under power, so a recovery already running when the engines are cut
            // is not counted as a new break.
            _feelRecoverSeen = Recover;
        }
        else if (Recover)
        {
            if (!_feelRecoverSeen && FeelBreakFor < 0f && !GaveUp && FeelStallWarn >= 0.5f && r.Belly > 18f)
            {
                FeelBreakFor = 0f;
                FeelBreakAt = T;
                FeelBreaks++;
            }

            _feelRecoverSeen = true;
            // Recovery ends only with speed back, the plane sinking and the angle low. The hold is
            // dropped and Height set to where the plane is, so it does not pull straight back up
            // to the old height.
            if (air > P.RecoverExitAir && Vy < 0f && FeelAlphaSeen < 11f)
            {
                Recover = false;
                HoldAsked = false;
                Height = Cy;
            }
        }
        else
        {
            _feelRecoverSeen = false;
        }

        if (Yield || Quick || Drop || Recover || FeelPulling)
        {
            _feelBreakHold = 0f;
            return;
        }

        // Counts time within 0.2 degrees of the stall, 14.4 without ice; one step below starts it
        // again.
        _feelBreakHold = FeelAlphaSeen >= 14.6f - WingIce - 0.2f ? _feelBreakHold + dt : 0f;
        if (FeelBreakFor < 0f && !GaveUp && T >= 1f && r.Belly > 18f && _feelBreakHold >= FeelBreakHold && (Engines || air < P.LimitAir))
        {
            // A glide also needs Recover to regain speed. FeelBreakFor, set to 0 below, stops the
            // Recover branch from counting this same break again on the next step.
            if (!Engines)
            {
                Recover = true;
            }

            FeelBreakFor = 0f;
            FeelBreakAt = T;
            _feelBreakHold = 0f;
            FeelBreaks++;
        }
    }

    private float FeelFlare(float u, Readings r)
    {
        if (!FeelOn || !FeelFlareNear(r))
        {
            return u;
        }

        // Raises the sink ask toward the surface: -1.2 at a Belly of 12, -0.6 at 3, and -0.4 below
        // that.
        return r.Belly < 3f ? MathF.Max(u, -0.4f) : MathF.Max(u, (12f - r.Belly) * 0.6f / 9f - 1.2f);
    }

    private void FeelStruggle(float dt)
    {
        if (FeelOn && (Recover || FeelBreakFor >= 0f || FeelPullOutFor < FeelPullMax))
        {
            Struggle = MathF.Max(Struggle - 0.85f * dt, 0f);
        }
    }

    private void FeelSlew(float u, bool fast, Readings r, float dt)
    {
        if (!FeelOn)
        {
            return;
        }

        FeelPushOver = false;
        if (fast || Reversing)
        {
            _feelPushing = false;
        }
        else if (Engines && !GaveUp && !Yield && u < VyCmd - 0.5f && r.Belly > 30f)
        {
            // A push-over begins only within a second of an order from near level flight, then may
            // run until 8 s after it while the ask stays well below VyCmd.
            if (!SinceOrder(8f))
            {
                _feelPushing = false;
            }
            else if (MathF.Abs(VyCmd) < 2.5f && SinceOrder(1f))
            {
                _feelPushing = true;
            }
        }
        else
        {
            _feelPushing = false;
        }

        FeelPushOver = _feelPushing;
        if (_feelPushing)
        {
            // The ask is known to be below VyCmd here, so the larger of two negative steps limits
            // the push to 2.45 a second.
            VyCmd += MathF.Max(u - VyCmd, -2.45f * dt);
        }

        // Recover has just ended, here or through FeelStallBreak: the pull-out clock starts on
        // that one step.
        if (_feelWasRecover && !Recover)
        {
            FeelPullOutFor = 0f;
        }

        _feelWasRecover = Recover;
        if (FeelPullOutFor < FeelPullMax)
        {
            FeelPullOutFor += dt;
            if (Vy < -3f && u > VyCmd)
            {
                // The smaller step wins, so VyCmd gains up to 5.55 a second without passing the
                // ask.
                VyCmd += MathF.Min(u - VyCmd, 5.55f * dt);
            }
        }
    }

    private float FeelPitchAsk(float a)
    {
        if (!FeelOn)
        {
            return a;
        }

        if (Wallow > 0f && Engines && !GaveUp)
        {
            a -= 0.7f * Wallow * MathF.Sin(0.57f * T + Phase(Seed, 31));
        }

        // Kept before any cap, because FeelPitchCap starts again from it in the flare and the
        // pull-out.
        FeelPitchAskRaw = a;
        return a;
    }

    private float FeelPitchCap(float a, float path, bool fast, float air, Readings r)
    {
        if (!FeelOn)
        {
            return a;
        }

        // The cases below run in order and a later one overrides an earlier one; the flare and the
        // pull-out drop the cap passed in and limit the raw ask instead.
        if (!fast && FeelFlareNear(r))
        {
            a = MathF.Min(FeelPitchAskRaw, path + 9.6f - WingIce);
            if (Wallow > 0f)
            {
                a = MathF.Min(a, path + 8.5f - WingIce - 3f * Wallow);
            }
        }

        if (FeelZoomPullNow(fast, air))
        {
            a = MathF.Min(a, path + FeelZoomPull);
        }

        if (FeelZoomTopNow(fast, air))
        {
            a = MathF.Max(a, path + FeelZoomTop);
        }

        if (!Engines && Recover)
        {
            // Holds the nose at most 8 degrees above the path to unload the wing, but not below
            // -9; the floor wins on a steep path.
            a = MathF.Max(MathF.Min(a, path + FeelUnload - 4f), FeelDiveFloor);
        }

        if (FeelPulling && !fast)
        {
            // Allows 13.5 degrees above the path, less the ice: on a path of -20 the nose may come
            // up to -6.5.
            a = MathF.Min(FeelPitchAskRaw, path + FeelPullAlpha - 4f - WingIce);
        }

        return a;
    }

    private void FeelNoseRates(ref float rate, ref float accel, bool fast, float air, float dt)
    {
        if (!FeelOn)
        {
            return;
        }

        if (!_feelAirPrimed)
        {
            FeelAirSlow = air;
            _feelAirPrimed = true;
        }
        else
        {
            // Eased before any early return below, since FeelElev needs it in ice and at speed as
            // well.
            FeelAirSlow = Follow(FeelAirSlow, air, dt, FeelAirSlowSeconds);
        }

        if (!fast)
        {
            if (IcePull || Shear)
            {
                return;
            }

            bool pullingOut = FeelPullOutFor < FeelPullMax;
            if (!Reversing && !FeelPushOver && !SinceOrder(0.4f) && !pullingOut)
            {
                // Nose response goes with the square of airspeed: 80% of cruise gives 0.64, and
                // 0.6 is the least.
                float k = Math.Clamp(FeelAirSlow * FeelAirSlow / (P.CruiseAir * P.CruiseAir), 0.6f, 1f);
                rate *= k;
                accel *= k;
            }

            rate *= 1f - 0.4f * MathF.Min(Wound, 1f);
            if (FeelPushOver)
            {
                rate = MathF.Max(rate, 5f);
            }

            if (SinceOrder(0.4f) && !Reversing)
            {
                // accel is the change allowed in this step, hence the dt; rate is per second and
                // has none.
                accel = MathF.Max(accel, 40f * dt);
            }

            if (pullingOut)
            {
                rate = MathF.Max(rate, FeelPullRate);
                accel = MathF.Max(accel, FeelPullRateAccel * dt);
            }
        }
        else if (Recover && !Engines)
        {
            rate = FeelDiveRate;
            accel = FeelDiveRateAccel * dt;
        }
    }

    private float FeelLever(float authority, bool fast)
    {
        if (!FeelOn || fast)
        {
            return authority;
        }

        // A pull-out gets full authority whatever the damage; otherwise a wound takes up to 40%.
        return FeelPullOutFor < FeelPullMax ? 1f : authority * (1f - 0.4f * MathF.Min(Wound, 1f));
    }

    private float FeelThrustLift(float thrustLift) => FeelOn && FeelAirbrake > 0f ? 0.264f * (-0.2375f - FeelAirbrake) : thrustLift;

    private float FeelElev(float e, float joltShare, float authority, float thrustLift)
    {
        if (!FeelOn || Shear)
        {
            return e;
        }

        // Fast air makes the elevator bite harder, so the gain falls with its square: at 1.25
        // times cruise a is 0.64. The floor of 1 keeps a stopped plane from dividing by zero.
        float ratio = P.CruiseAir / MathF.Max(FeelAirSlow, 1f);
        float a = Math.Clamp(ratio * ratio, 0.5f, 1f);
        // Weakens only the rate damping in thin air, down to 0.7 at a FeelSigma of about 0.19.
        float b = FeelSigma < 0.385f ? Math.Clamp(MathF.Sqrt(MathF.Max(FeelSigma, 0f) / 0.385f), 0.7f, 1f) : 1f;
        // Clamp returns exactly 1 at its top, so the exact test holds and the elevator passed in
        // is kept when no gain is cut.
        if (a == 1f && b == 1f)
        {
            return e;
        }

        return Math.Clamp(ElevTrim + a * (0.08f * (PitchCmd - Pitch) - 0.03f * b * Rate + 0.02f * PitchCmdRate) - 0.8f * joltShare * Jolt - thrustLift,
            -authority, authority);
    }

    private float FeelTurb(float low, float storm)
    {
        if (!FeelOn)
        {
            return 1f;
        }

        float n = 8f * (1f - 0.6f * low) * storm;
        // A weighted mean: calm counts 1, storm n, and a gust pulls toward 1. With low 0, storm
        // 0.5, calm 1.3 and storm weight 1.15, n is 4 and the result 1.18.
        return (FeelCalmK + n * FeelStormK + 2.5f * Gust) / (1f + n + 2.5f * Gust);
    }

    private float FeelStormShudder() => FeelOn ? FeelStormK : 1f;

    private float FeelShare(float s, Readings r, float idle)
    {
        if (!FeelOn || !Engines || GaveUp || Quiet)
        {
            return s;
        }

        // The throttle top gives way to idle, but the 0.45 of a damaged engine does not.
        return MathF.Min(s, MathF.Min(r.Engine >= 1 ? 0.45f : 1f, MathF.Max(FeelThrottleTop, idle)));
    }

    private float FeelAirbrakeShare(float s, float air, float airAsk, float u, float gap, float low, float dt)
    {
        if (!FeelOn || FeelDescent == 1)
        {
            return s;
        }

        if (Shear)
        {
            FeelAirbrake = 0f;
            return s;
        }

        float want = 0f;
        if (Engines && !GaveUp && !Quiet && !Yield && !Reverse && low < 0.3f && IceHeavy <= 0f)
        {
            // The brake is wanted from 4 over the airspeed asked: 8 over gives 0.24.
            float over = 0.06f * (air - airAsk - 4f);
            bool far = MathF.Abs(gap) >= (FeelDescent == 2 ? 20f : 6f);
            if (FeelDescent == 0)
            {
                want = far && u >= -3f ? 0f : Math.Clamp(over, 0f, 0.35f);
            }
            else if (FeelDescent == 2 && !far)
            {
                want = Math.Clamp(over, 0f, 0.5f);
            }
        }

        // Comes out at 0.25 a second and goes in at 0.8, so the full 0.35 takes 1.4 s.
        FeelAirbrake = FeelAirbrake < want ? MathF.Min(FeelAirbrake + 0.25f * dt, want) : MathF.Max(FeelAirbrake - 0.8f * dt, want);
        if (FeelAirbrake > 0f)
        {
            // Any brake cuts the throttle share to nothing, so the speed trim goes back to
            // FeelTrimWas rather than build up against an error the throttle cannot answer.
            SpeedTrim = FeelTrimWas;
            return 0f;
        }

        return s;
    }

    private void FeelSpool(ref float up, ref float down, float lowEnd, float dt)
    {
        if (!FeelOn)
        {
            return;
        }

        float thin = FeelSigma < 0f ? 1f : 1f - Math.Clamp(FeelSigma, 0f, 1f);
        up = 0.253f * dt / (1f + 3f * lowEnd * lowEnd * lowEnd + thin);
        down = 0.759f * dt / (1f + thin);
        // On a relight Spool starts from the windmilling rotor. FeelThrust updates
        // _feelWasRunning, so running it first in the step would hide the relight.
        if (Engines && !GaveUp && !_feelWasRunning)
        {
            Spool = MathF.Max(Spool, FeelRotor);
        }
    }

    private float FeelThrust(float thrust, bool running, float air, float dt)
    {
        if (!FeelOn)
        {
            return thrust;
        }

        if (running)
        {
            FeelCutCore = FeelRotor = Spool;
        }
        else
        {
            // The core winds down for the engine's voice and the rotor's look, but a cut engine pushes nothing: the
            // push of its run-down kept a zoom climb going on energy the plane had not paid for.
            FeelCutCore = MathF.Max(FeelCutCore - 0.5f * dt, 0f);
            thrust = 0f;
            float share = air / 67.2f;
            // The air turns a dead engine: 0.04 below 33.6, 0.08 at 67.2 and at most 0.12, reached
            // slowly.
            FeelRotor = Follow(FeelRotor, share < 0.5f ? 0.04f : 0.08f * MathF.Min(share, 1.5f), dt, 8f);
        }

        _feelWasRunning = running;
        return thrust;
    }

    private float FeelElevator(float e, Readings r, float dt, bool fast, float air)
    {
        if (!FeelOn)
        {
            return e;
        }

        if (SinceOrder(0.4f) && !fast && !GaveUp && !Reversing)
        {
            e += 0.05f * PitchCmdRate;
        }

        if (FeelZoomPullNow(fast, air))
        {
            // A nose 2 degrees short gives 0.5 of stick; the 0.6 top is reached at 2.4.
            e = MathF.Max(e, Math.Clamp(FeelZoomPullStick * (PitchCmd - Pitch), 0f, FeelZoomPullStickTop));
        }

        if (FeelZoomTopNow(fast, air))
        {
            e = MathF.Max(e, Math.Clamp(FeelZoomStick * (P.ZoomTopAir - air), 0f, FeelZoomStickTop));
        }

        // Comes after the zoom pulls so that the break's nose drop beats them. At a Belly of 18 or
        // less the push is left out, but the clock still runs out.
        if (FeelBreakFor >= 0f)
        {
            if (FeelBreakFor >= 0.5f || GaveUp)
            {
                FeelBreakFor = -1f;
            }
            else
            {
                FeelBreakFor += dt;
                if (r.Belly > 18f)
                {
                    e = MathF.Min(e, -0.6f);
                }
            }
        }

        return e;
    }

    private float FeelTelegraph(float telegraph, bool running) =>
        FeelOn && FeelAirbrake > 0f && running && !Reverse ? -(0.8f * FeelAirbrake + 0.2f) : telegraph;

    private void FeelCue(Readings r, float dt)
    {
        if (!FeelOn)
        {
            FeelStallWarn = 0f;
            return;
        }

        float early = FeelIceEarly;
        FeelAlphaSeen = Follow(FeelAlphaSeen, Alpha, dt, 0.15f);
        // Without ice the level is 0 at 12.8 degrees, 1 at 14.2 and 1.5 from 14.9.
        float level = Math.Clamp((FeelAlphaSeen - (14.6f - WingIce - 1.8f - early)) / 1.4f, 0f, 1.5f);
        float want;
        if (GaveUp || Yield || Quick || Drop || T < 1f || (!Engines && !HoldAsked && r.Belly < 12f))
        {
            _feelCue = false;
            _feelWarnFor = _feelCueOffFor = 0f;
            want = 0f;
        }
        else if (_feelCue)
        {
            // Comes on after 0.25 s and goes off only after 0.3 s below 11.1 degrees (without
            // ice), so the warning does not flicker around one angle.
            _feelCueOffFor = FeelAlphaSeen < 14.6f - WingIce - 3.5f - early ? _feelCueOffFor + dt : 0f;
            if (_feelCueOffFor >= 0.3f)
            {
                _feelCue = false;
                _feelCueOffFor = 0f;
                want = 0f;
            }
            else
            {
                want = level;
            }
        }
        else
        {
            _feelWarnFor = level > 0.1f ? _feelWarnFor + dt : 0f;
            _feelCue = _feelWarnFor >= 0.25f;
            want = _feelCue ? level : 0f;
        }

        // Added after the cue, so the ceiling's buffet is felt even with no stall warning running.
        want = MathF.Max(want, FeelCeilingBuffet);
        if (FeelPullOutFor < FeelPullMax)
        {
            want = MathF.Min(want, FeelPullWarnTop);
        }

        // Rises at once but eases away.
        FeelStallWarn = want >= FeelStallWarn ? want : Follow(FeelStallWarn, want, dt, 0.4f);
    }
}
