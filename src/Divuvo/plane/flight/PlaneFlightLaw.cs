namespace Divuvo.Plane;

/// <summary>
/// The autopilot of the player's aircraft. The aircraft is a native ship body the simulation moves; once per frame
/// with new native ticks the law reads the body, compares it with what the pilot wants (a height, a speed, engines on
/// or off, a hold climb) and writes an elevator order and an engine order for the body's controllers. Around that it
/// keeps the flight's damage, the sag of a hurt plane, icing, shear and stall recoveries, the glide and a seeded
/// turbulence that makes every round a little different. Numbers only: no engine objects, no allocation per step.
/// </summary>
public sealed partial class PlaneFlightLaw
{
    public const float SagPerWound = 30f;
    public const float LimpFloor = 22f;
    public const float FireWearFrom = 0.25f;
    public const int StrikesToGiveUp = 2;
    public const float CockpitLostShare = 0.65f;
    public const float ReverseSlew = 8f;
    public const float ReverseRate = 8f;
    public const float ReverseRateAccel = 20f;
    public const float ReverseLever = 0.8f;
    public const float ReverseGap = 15f;
    public const float ReverseOrderSeconds = 8f;
    public const float GustFront = 0.06f;

    /// <summary>Carries the law waits for at once, and how long it waits for one before forgetting it, s.</summary>
    public const int CarriesKept = 4;
    public const float CarryWait = 1.5f;

    private static readonly float[] NoiseFreq = [0.6912f, 1.4451f, 2.5761f, 4.5867f, 8.231f];
    private static readonly float[] NoiseWeight = [0.5f, 0.42f, 0.3f, 0.2f, 0.12f];

    public static readonly Profile Airliner = new();

    // Set by others before each step.
    public Profile P = Airliner;
    public float Height = 45f;
    public float Speed = 65f;
    public bool Engines = true;
    public bool HoldAsked;
    public bool EnginesWanted = true;
    public float HeightLever = float.NaN;
    public float AirScale = 1f;
    public float ClimbCap = 99f;
    public float ThrottleTop = 1f;
    public float Ceiling = float.MaxValue;
    public float Wallow;
    public float WingIce;
    public bool IceStall;
    public float IceHeavy;
    public float IceRoar;
    public bool IcePull;
    public float FloorLeast;
    public float ToolLift, ToolAlpha, Carried;
    public bool Yield, Drop, Quick, Quiet, Reverse, Fight;
    public uint Seed = 7;

    // Outputs and inner state.
    public int Steps;
    public float T;
    public float Pitch0;
    public float Cx, Cy, Pitch;
    public float Vx, Vy, Rate;
    public float Air, AirRate, AirTail;
    public float WindSeen, GustSeen;
    public float Gust;
    public bool Shear;
    public float Trim;
    public float VyCmd;
    public float PitchCmd, PitchCmdRate;
    public bool SlewPrimed;
    public float Spool = 0.44f;
    public float SpeedTrim;
    public float ElevTrim;
    public float Wound;
    public float Wear;
    public float Struggle;
    public float HitKick;
    public bool GaveUp;
    public float GaveUpFor, GaveUpPitch;
    public bool Pilotless;
    public int EngineSeen;
    public float Elevator, Telegraph;
    public float Alpha;
    public float FireDrop;
    public float Jolt;
    public bool Recover;
    public bool Reversing;
    public float IceDrop;
    public float IceDropOf = -1f;
    public bool IceBroke;
    public float IceStallFor;
    public float WoundReach = -1f;

    private float _orderedAt = -100f;
    private readonly float[] _carryX = new float[CarriesKept], _carryY = new float[CarriesKept], _carryAge = new float[CarriesKept];
    private int _carries;
    private float _shearCalm;
    private float _reachAsked = float.NaN;
    private float _reachWound;
    private float _heightSeen = float.NaN;

    public PlaneFlightLaw()
    {
        FeelReset();
    }

    /// <summary>A seeded phase in [0, 2π): every sine of the law takes its own k.</summary>
    public static float Phase(uint seed, uint k)
    {
        unchecked
        {
            uint h = seed * 0x9E3779B1u + k * 0x9E37u + 12345u;
            h ^= h >> 13;
            h *= 0x5BD1E995u;
            h ^= h >> 15;
            return (h & 0xFFFF) / 65536f * 6.2831855f;
        }
    }

    /// <summary>Smooth turbulence of five seeded sines.</summary>
    public static float Noise(float t, uint seed)
    {
        float sum = 0f;
        for (uint i = 0; i < 5; i++)
        {
            sum += NoiseWeight[i] * MathF.Sin(NoiseFreq[i] * t + Phase(seed, i));
        }

        return 1.87f * sum;
    }

    /// <summary>How hard the air presses on the tail: 1 up to the airliner's cruise, less above it.</summary>
    public static float TailPressure(float air)
    {
        float r = 67.2f / MathF.Max(air, 30f);
        return MathF.Min(r * r, 1f);
    }

    /// <summary>The airspeed of a gust <paramref name="since"/> seconds after it began: a 0.06 s front, the hold, then
    /// 0.8 s of fall.</summary>
    public static float GustAir(float since, float seconds, float air)
    {
        if (since < 0f || seconds <= 0f)
        {
            return 0f;
        }

        if (since < GustFront)
        {
            return air * since / GustFront;
        }

        if (since <= seconds)
        {
            return air;
        }

        float fall = since - seconds;
        return fall < 0.8f ? air * (1f - fall / 0.8f) : 0f;
    }

    /// <summary>A new round: the law's state starts again; the pilot's wishes and the host's inputs stay.</summary>
    public void Reset(uint seed)
    {
        Spool = 0.44f;
        Seed = seed;
        WoundReach = -1f;
        EnginesWanted = true;
        Steps = 0;
        SlewPrimed = Recover = GaveUp = Pilotless = Reversing = Shear = IceBroke = IcePull = false;
        Quick = Yield = Quiet = Drop = Reverse = Fight = false;
        Vx = Vy = Rate = T = Pitch0 = Cx = Cy = Pitch = Air = AirRate = AirTail = 0f;
        _shearCalm = WindSeen = GustSeen = Gust = Trim = VyCmd = PitchCmd = PitchCmdRate = SpeedTrim = ElevTrim = 0f;
        Wound = Wear = Struggle = HitKick = GaveUpFor = GaveUpPitch = 0f;
        EngineSeen = 0;
        Elevator = Telegraph = Alpha = FireDrop = Jolt = ToolLift = Carried = ToolAlpha = FloorLeast = 0f;
        IceDrop = IceStallFor = IceRoar = _reachWound = 0f;
        IceDropOf = -1f;
        _orderedAt = -100f;
        _carries = 0;
        HeightLever = _heightSeen = _reachAsked = float.NaN;
        FeelReset();
    }

    /// <summary>A lever order from one height to another: a large one starts the window in which a reversal counts.</summary>
    public void LeverOrdered(float from, float to)
    {
        if (MathF.Abs(to - from) > 15f)
        {
            _orderedAt = T;
        }
    }

    private static float Follow(float x, float y, float dt, float tau) => x + (1f - MathF.Exp(-dt / tau)) * (y - x);

    private static float Deg(float radians) => radians * (180f / MathF.PI);

    private static bool Near(float a, float b) =>
        MathF.Abs(a - b) <= MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 8f * float.Epsilon);

    /// <summary>The world's origin moved under the plane and its centre now reads <paramref name="cx"/> in the new
    /// frame: the last centre is carried into that frame along the plane's own motion, so the next step measures the
    /// plane's speed rather than the origin's jump.</summary>
    public void OriginMoved(float cx, float dt)
    {
        if (Steps > 0)
        {
            Cx = cx - (Vx * MathF.Max(dt, 1f / 256f));
        }
    }

    /// <summary>The main piece is another set of points now and its centre reads (<paramref name="cx"/>,
    /// <paramref name="cy"/>): the last centre is put one step of the plane's own motion behind it, so the jump of the
    /// mean is not flown as speed.</summary>
    public void MainPieceMoved(float cx, float cy, float dt)
    {
        Cx = cx - (Vx * dt);
        Cy = cy - (Vy * dt);
    }

    /// <summary>The plane was thrown again while the law flew it: this step only records where it now is, and the next
    /// measures its motion afresh, as the first steps of a round do; the level attitude, wounds and wishes stay.</summary>
    public void Rethrown(Readings r)
    {
        if (Steps == 0)
        {
            Step(r);
            return;
        }

        Cx = r.Cx;
        Cy = r.Cy;
        Pitch = r.Pitch - Pitch0;
        Steps = 1;
        _carries = 0;
    }

    /// <summary>A tool's fling is about to carry the whole plane by (<paramref name="dx"/>, <paramref name="dy"/>) in one
    /// tick as it throws it: the step that sees the carry takes it off the plane's motion, since the jump is no speed
    /// the plane flies at (read as one, the law and every kick that followed it believed the plane many times faster).
    /// A carry not seen within <see cref="CarryWait"/> is forgotten.</summary>
    public void CarryExpected(float dx, float dy)
    {
        if (_carries == CarriesKept)
        {
            DropCarries(1);
        }

        _carryX[_carries] = dx;
        _carryY[_carries] = dy;
        _carryAge[_carries] = 0f;
        _carries++;
    }

    /// <summary>Carries still awaited.</summary>
    public int CarriesAwaited => _carries;

    private void DropCarries(int n)
    {
        for (int i = n; i < _carries; i++)
        {
            _carryX[i - n] = _carryX[i];
            _carryY[i - n] = _carryY[i];
            _carryAge[i - n] = _carryAge[i];
        }

        _carries -= n;
    }

    /// <summary>When the centre moved by one or more awaited carries more than the plane's motion explains, the last
    /// centre is moved with them, so the step measures only the flight.</summary>
    private void TakeCarries(Readings r, float dt)
    {
        float ex = r.Cx - Cx - (Vx * dt), ey = r.Cy - Cy - (Vy * dt);
        float sx = 0f, sy = 0f;
        for (int k = 0; k < _carries; k++)
        {
            sx += _carryX[k];
            sy += _carryY[k];
            float size = MathF.Sqrt((sx * sx) + (sy * sy));
            float dx = ex - sx, dy = ey - sy;
            if ((dx * dx) + (dy * dy) <= MathF.Pow((0.35f * size) + 0.5f, 2f))
            {
                Cx += sx;
                Cy += sy;
                DropCarries(k + 1);
                return;
            }
        }

        int old = 0;
        for (int k = 0; k < _carries; k++)
        {
            _carryAge[k] += dt;
            if (_carryAge[k] > CarryWait)
            {
                old = k + 1;
            }
        }

        DropCarries(old);
    }

    /// <summary>One pilot tick.</summary>
    public void Step(Readings r)
    {
        // 1. The first step of a round only records.
        if (Steps == 0)
        {
            Pitch0 = r.Pitch;
            Cx = r.Cx;
            Cy = r.Cy;
            Trim = Pitch = Vx = Vy = Rate = T = 0f;
            WindSeen = r.WindX;
            GustSeen = r.GustX;
            Air = AirTail = Speed + 2.2f;
            Steps = 1;
            return;
        }

        // 2. Motion.
        float dt = MathF.Max(r.Dt, 1f / 256f);
        if (_carries > 0)
        {
            TakeCarries(r, dt);
        }

        float p = r.Pitch - Pitch0;
        float rawVx = (r.Cx - Cx) / dt, rawVy = (r.Cy - Cy) / dt, rawRate = (p - Pitch) / dt;
        if (Steps == 1)
        {
            Vx = rawVx;
            Vy = rawVy;
            Rate = rawRate;
        }
        else
        {
            float k = 1f - MathF.Pow(0.75f, 64f * dt);
            Vx += k * (rawVx - Vx);
            Vy += k * (rawVy - Vy);
            Rate += k * (rawRate - Rate);
        }

        Cx = r.Cx;
        Cy = r.Cy;
        Pitch = p;
        Steps++;
        T += dt;

        // 3. Airspeed.
        float rawAir = MathF.Sqrt((Vx - r.WindX) * (Vx - r.WindX) + Vy * Vy);
        float rawTail = MathF.Sqrt((Vx - r.WindX + r.GustX) * (Vx - r.WindX + r.GustX) + Vy * Vy);
        if (T < 0.5f)
        {
            Air = rawAir;
            AirRate = 0f;
            AirTail = rawTail;
        }
        else
        {
            float old = Air;
            Air = Follow(Air, rawAir, dt, 0.6f);
            AirRate = Follow(AirRate, (Air - old) / dt, dt, 0.8f);
            AirTail = Follow(AirTail, rawTail, dt, 0.6f);
        }

        float air = Air;

        // 4. Gusts.
        float dWind = r.WindX - WindSeen, dGust = r.GustX - GustSeen;
        float front = r.GustX >= 0f ? MathF.Max(dGust, 0f) : MathF.Min(dGust, 0f);
        WindSeen = Follow(WindSeen, r.WindX, dt, 0.8f);
        GustSeen = Follow(GustSeen, r.GustX, dt, 0.8f);
        Gust = MathF.Max(Gust * MathF.Exp(-dt / 2.5f), MathF.Min(MathF.Abs(dWind) / 10f, 1f));

        // 5. Hurt and wear.
        float structural = Math.Clamp(r.SpringsLost / 0.1f, 0f, 1f);
        float broken = Math.Clamp((0.97f - r.MainShare) * 4f, 0f, 1f);
        float engineTerm = r.Engine == 1 ? 0.25f : r.Engine >= 2 ? 0.45f : 0f;
        float hurt = Math.Clamp(engineTerm + 0.55f * structural + 0.75f * broken + 0.2f * r.Fire, 0f, 1f);
        FeelHurt(structural, broken, r);
        Wear += dt * (0.035f * MathF.Max(r.Fire - FireWearFrom, 0f) + 0.035f * Struggle * (hurt > 0.02f ? 1f : 0f));

        // 6. Height orders.
        if (!float.IsNaN(HeightLever) && Height != _heightSeen)
        {
            HeightLever = Height;
        }

        if (Engines && !float.IsNaN(HeightLever))
        {
            Height = HeightLever;
            HeightLever = float.NaN;
        }

        if (Height != _reachAsked)
        {
            _reachAsked = Height;
            WoundReach = -1f;
            _reachWound = Wound;
        }

        // 7. Wound and engine hits.
        Wound = MathF.Max(Wound, MathF.Min(hurt + Wear, 1.2f));
        if (r.Engine > EngineSeen)
        {
            HitKick = r.Engine >= 2 ? 1f : 0.7f;
            Spool *= 0.6f;
        }

        EngineSeen = Math.Max(EngineSeen, r.Engine);
        HitKick *= MathF.Exp(-dt / 0.45f);

        // 8. Giving up.
        if (!GaveUp)
        {
            if (Wound >= 1f || r.MainShare < 0.62f || MathF.Abs(Pitch) > 55f || r.Strikes >= StrikesToGiveUp)
            {
                GaveUp = true;
            }
            else if (r.Cockpit >= CockpitLostShare)
            {
                GaveUp = true;
                Pilotless = true;
            }

            if (GaveUp)
            {
                GaveUpPitch = Pitch;
            }
        }

        float low = 1f - Math.Clamp((r.Belly - 4f) / 30f, 0f, 1f);

        // 9. What a wounded plane can still reach.
        if (WoundReach < 0f && Height > Ceiling && Wound > _reachWound + 0.005f)
        {
            WoundReach = MathF.Min(Cy, Ceiling);
        }

        float g = WoundReach >= 0f ? WoundReach : Height;

        // 10. Sag.
        float top = MathF.Max(g - LimpFloor, 0f);
        float want = MathF.Min(MathF.Min(Wound, 1f) * SagPerWound, top);
        FireDrop = MathF.Min(FireDrop, top);
        FireDrop = FireDrop < want ? MathF.Min(FireDrop + (1.2f + 1.8f * r.Fire) * dt, want) : MathF.Max(FireDrop - 0.4f * dt, want);

        // 11. Ice sag.
        if (!Near(Height, IceDropOf))
        {
            IceDrop = 0f;
            IceDropOf = Height;
        }

        if (IceHeavy > 0f && Engines)
        {
            IceDrop = MathF.Min(IceDrop + 1.5f * IceHeavy * dt, 40f);
        }

        // 12. Target.
        float target = g - FireDrop - IceDrop + ToolLift + FeelFloor(r, dt);
        if (FloorLeast > 0f)
        {
            target = MathF.Max(target, FloorLeast);
        }

        // 13. Height wave.
        float breath = FeelBreath();
        float wave = (0.35f + 0.65f * (1f - low)) * AirScale * (1f + 1.2f * r.Storm)
            * (1.1f * MathF.Sin(0.2953f * T + Phase(Seed, 11)) + 0.6f * MathF.Sin(0.5215f * T + Phase(Seed, 12))) * breath;
        float gap = target + wave - (Cy + 0.9f * Vy);

        // 14. Climb-rate ask.
        float climbTop = FeelClimbTop(MathF.Min(P.ClimbTop, ClimbCap) * (1f - 0.7f * MathF.Min(Wound, 1f)));
        float ask = gap * (gap < 0f ? 0.5f : 0.45f);
        ask = ask < -20f ? -20f : MathF.Min(ask, climbTop);
        float arc = Quick ? 4f : P.ArcDecel;
        float lim = MathF.Sqrt(2f * arc * MathF.Abs(gap));
        ask = Math.Clamp(ask, -lim, lim);
        ask = FeelVyAsk(ask, climbTop, air);
        FeelStallBreak(air, r, dt);

        // 15. Mode.
        float u, v;
        bool fast = false, recoverDive = false, slow = false;
        if (Engines)
        {
            Recover = false;
            float slowBy = (Fight ? 0f : 1f) * (1f - low) * MathF.Max(P.SpeedFloor - air, 0f);
            u = MathF.Max(ask - 1.2f * slowBy, MathF.Min(ask, -8f * (1f - low)));
            slow = slowBy > 0.5f;
            v = 20f;
        }
        else
        {
            bool holdAtStart = HoldAsked;
            if (HoldAsked)
            {
                u = Math.Clamp(0.8f * (Height - Cy), 0f, 30f);
                v = 40f;
            }
            else
            {
                if (EnginesWanted && float.IsNaN(HeightLever))
                {
                    HeightLever = Height;
                }

                Height = MathF.Min(Height, Cy);
                u = Math.Clamp(0.6f * (air - P.GlideAir) - 3.2f, -10f, 0f);
                v = 20f;
            }

            if (air < P.RecoverAir)
            {
                Recover = true;
            }

            if (Recover)
            {
                if (air > P.GlideAir && Vy < 0f)
                {
                    Recover = false;
                    HoldAsked = false;
                    Height = Cy;
                    fast = holdAtStart;
                }
                else
                {
                    u = -14f;
                    v = 20f;
                    fast = true;
                    recoverDive = true;
                }
            }
            else
            {
                fast = HoldAsked;
                if (!HoldAsked && r.Belly < 9f)
                {
                    u = MathF.Max(u, -1f);
                }
            }

            u = FeelFlare(u, r);
        }

        // 16. Ice break and ice pull.
        bool iceDive = false, pulling = false;
        if (IceStall && IceBroke && !recoverDive && !Yield)
        {
            iceDive = true;
            u = MathF.Min(u, -15f);
        }

        if (IcePull)
        {
            if (!Engines || Vy > -1.5f)
            {
                IcePull = false;
            }
            else
            {
                pulling = true;
            }
        }

        // 17. Yield and wind shear.
        bool yielding = false;
        if (!Engines || GaveUp || Yield || recoverDive || pulling || iceDive)
        {
            Shear = false;
            if (Yield)
            {
                u = Vy;
                Recover = false;
                yielding = true;
                v = 20f;
                fast = Drop;
            }
            else
            {
                fast = Quick || fast;
            }
        }
        else
        {
            float floorH = FloorLeast > 0f ? MathF.Max(Height, FloorLeast) : Height;
            // While the shear still bites it begins afresh, so its calm counts only once the plane has stopped sinking
            // into it.
            if ((AirRate < -1.5f && air < Speed - 4f && Vy < -2f && Cy < floorH + 3f) || (Vy < -4f && Vy < VyCmd - 3f && Cy < floorH - 3f))
            {
                Shear = true;
                _shearCalm = 0f;
            }
            else if (Shear)
            {
                _shearCalm = Vy > -0.5f || Cy > floorH ? _shearCalm + dt : 0f;
                if (_shearCalm > 1f)
                {
                    Shear = false;
                }
            }

            if (Shear)
            {
                slow = false;
                u = MathF.Max(u, 0f);
            }

            fast = Quick || fast;
        }

        // 18. Limit check.
        bool ok = PitchCmd >= v - 2f || air < P.LimitAir || (Engines && Spool > 0.92f);
        Struggle += !pulling && Vy < -1.5f && u > Vy + 2.5f && !slow && ok ? 0.5f * dt : -0.35f * dt;
        Struggle = Math.Clamp(Struggle, 0f, 1f);
        FeelStruggle(dt);

        // 19. Priming.
        if (!SlewPrimed)
        {
            PitchCmdRate = 0f;
            VyCmd = Vy;
            PitchCmd = Pitch;
            SlewPrimed = true;
        }

        // 20. Climb-rate slew.
        bool free = Engines && !yielding && !GaveUp && !iceDive && !pulling && !fast;
        Reversing = free && u * VyCmd < 0f && MathF.Abs(VyCmd) > 1f && MathF.Abs(gap) > ReverseGap && T - _orderedAt < ReverseOrderSeconds;
        float s = fast ? 12f : iceDive ? 10f : pulling ? 5f : Reversing ? ReverseSlew : Shear ? 5f : P.PathSlew;
        VyCmd += Math.Clamp(u - VyCmd, -s * dt, s * dt);
        FeelSlew(u, fast, r, dt);

        // 21. Pitch ask.
        float c = VyCmd;
        float path = Deg(MathF.Atan2(c, MathF.Max(air, 30f)));
        float levelRatio = P.CruiseAir / Math.Clamp(air, P.LevelAirLow, 110f);
        float level = levelRatio * levelRatio * P.LevelAlpha * (1f - Carried) - 4f;
        if (!Yield && MathF.Abs(c) < 2.5f && MathF.Abs(u - c) < 1f && Gust < 0.15f && r.Storm < 0.05f)
        {
            Trim = Math.Clamp(Trim + 0.3f * (c - Vy) * dt, -4f, 4f);
        }

        float pitchAsk = path + level + Trim + 0.12f * Math.Clamp(u - c, -12f, 12f) + 0.45f * (c - Vy);
        pitchAsk = Math.Clamp(pitchAsk, -25f, v);
        if (Wallow > 0f && Engines && !GaveUp)
        {
            pitchAsk += 1.5f * Wallow * MathF.Sin(0.57f * T + Phase(Seed, 31));
        }

        pitchAsk = FeelPitchAsk(pitchAsk);

        // 22. Attitude limits.
        float airPath = Deg(MathF.Atan2(Vy, MathF.Max(Vx - r.WindX, 20f)));
        Alpha = Pitch + 4f - airPath;
        if (!fast)
        {
            pitchAsk = MathF.Min(pitchAsk, airPath + 8.5f + ToolAlpha - WingIce);
            float pull = MathF.Min(TailPressure(AirTail) * P.PullGain, 1f);
            if (pull < 1f)
            {
                pitchAsk = MathF.Min(pitchAsk, 12.5f * pull + Deg(MathF.Atan2(Vy, MathF.Max(Vx - r.WindX + r.GustX, 20f))) - 4f);
            }
        }

        pitchAsk = FeelPitchCap(pitchAsk, airPath, fast, air, r);
        if (IceStall)
        {
            IceStallFor += dt;
            if (Recover || air < 50f || Vy > 2.5f || IceStallFor > 0.2f)
            {
                IceBroke = true;
            }

            if (!IceBroke)
            {
                pitchAsk = MathF.Max(pitchAsk, airPath + 12f - WingIce);
            }
        }
        else
        {
            IceBroke = false;
            IceStallFor = 0f;
        }

        // 23. Nose rates.
        float rateTop, rateAccel;
        if (iceDive || fast)
        {
            rateTop = 12f;
            rateAccel = 40f;
        }
        else if (pulling)
        {
            rateTop = 6f;
            rateAccel = 25f;
        }
        else if (Reversing)
        {
            // A reversal after a large order outranks a shear, as its climb-rate slew does.
            rateTop = ReverseRate;
            rateAccel = ReverseRateAccel;
        }
        else if (Shear)
        {
            rateTop = 6f;
            rateAccel = 25f;
        }
        else
        {
            rateTop = P.NoseRate;
            rateAccel = P.NoseAccel;
        }

        float accelStep = rateAccel * dt;
        FeelNoseRates(ref rateTop, ref accelStep, iceDive || fast, air, dt);
        float wantRate = Math.Clamp(2.2f * (pitchAsk - PitchCmd), -rateTop, rateTop);
        PitchCmdRate += Math.Clamp(wantRate - PitchCmdRate, -accelStep, accelStep);
        PitchCmd = Math.Clamp(PitchCmd + dt * PitchCmdRate, -25f, v);

        // 24. Elevator command.
        float authority = iceDive || fast ? 1f : Reversing ? ReverseLever : 0.6f;
        authority = FeelLever(authority, fast);
        if (!fast && !GaveUp && !Yield && MathF.Abs(VyCmd) < 2.5f && r.Storm < 0.05f)
        {
            ElevTrim = Math.Clamp(ElevTrim + 0.02f * (PitchCmd - Pitch) * dt, -0.15f, 0.15f);
        }

        float thrustLift = Telegraph > 0f ? 0.33f * (Telegraph - 0.39f) : 0f;
        thrustLift = FeelThrustLift(thrustLift);
        Jolt = Math.Clamp(front / 15f, -1f, 1f);
        float tp = TailPressure(AirTail);
        float joltShare = tp * tp * (1f - 0.8f * low) * P.GustKnock;
        float authorityJolt = MathF.Min(authority + 0.4f * tp * MathF.Abs(Jolt), 1f);
        float gain = Shear ? 0.14f : 0.08f;
        float e0 = Math.Clamp(gain * (PitchCmd - 10f * joltShare * Jolt - Pitch) - 0.03f * Rate + 0.02f * PitchCmdRate + ElevTrim - thrustLift,
            -authorityJolt, authorityJolt);
        e0 = FeelElev(e0, joltShare, authorityJolt, thrustLift);

        // 25. Turbulence.
        float turb = FeelTurb(low, r.Storm);
        float w1 = MathF.Sin(8.8f * T + Phase(Seed, 21));
        float w2 = MathF.Max(MathF.Sin(1.95f * T + Phase(Seed, 22)), 0f);
        float w3 = MathF.Sin(11.94f * T + Phase(Seed, 23));
        float w4 = MathF.Max(MathF.Sin(0.83f * T + Phase(Seed, 24)), 0f);
        float amp = (1f + 1.2f * MathF.Min(Wound, 1f)) * 0.02f * AirScale * (1f + 0.6f * low)
            * (1f + 2.5f * Gust + 8f * (1f - 0.6f * low) * r.Storm) * turb;
        float shudder = 0.03f * MathF.Min(Wound, 1f) * w3 * w4 + 0.12f * r.Storm * w1 * w2 * FeelStormShudder();
        float d = amp * Noise(T, Seed) + AirScale * shudder;
        float gustTerm = 0.02f * joltShare * front;

        // 26. Throttle.
        float airAsk = Speed + 2.2f - 10f * IceHeavy;
        FeelTrimWas = SpeedTrim;
        float share;
        if (Engines && !GaveUp && !Quiet)
        {
            float z = Yield ? 0f : (0.4f * u + 0.6f * VyCmd) / MathF.Max(air, 30f);
            SpeedTrim = Math.Clamp(SpeedTrim + 0.006f * (airAsk - air) * dt, -0.15f, 0.25f);
            float shareTop = MathF.Min(r.Engine >= 1 ? 0.45f : 1f, MathF.Max(ThrottleTop, 0.045f));
            float ahead = air + 4f * MathF.Min(AirRate, 0f);
            share = Math.Clamp(SpeedTrim + 0.035f * (airAsk - ahead) + (z + P.DragToWeight) / P.ThrustToWeight, 0.045f, shareTop);
            if (ahead < airAsk - 2f)
            {
                share = MathF.Max(share, MathF.Min(shareTop, 0.25f + 0.75f * MathF.Min((airAsk - 2f - ahead) / 7f, 1f)));
            }

            if (Shear)
            {
                share = shareTop;
            }

            if (IceRoar > 0f)
            {
                IceRoar -= dt;
                share = MathF.Max(share, shareTop * Math.Clamp(0.5f * IceRoar, 0f, 1f));
            }
        }
        else
        {
            SpeedTrim = 0f;
            share = 0f;
        }

        share = FeelShare(share, r, 0.045f);
        share = FeelAirbrakeShare(share, air, airAsk, u, gap, low, dt);

        // 27. Spool and thrust.
        float spoolTarget = share <= 0.045f ? 0f : MathF.Sqrt((share - 0.045f) / 0.955f);
        float lowEnd = 1f - MathF.Min(Spool + 0.1f, 1f);
        float up = 0.253f * dt / (1f + 3f * lowEnd * lowEnd * lowEnd);
        float down = 0.759f * dt;
        FeelSpool(ref up, ref down, lowEnd, dt);
        if (P.Prop)
        {
            up = down = 4f * dt;
        }

        Spool += Math.Clamp(spoolTarget - Spool, -down, up);
        bool running = Engines && (!GaveUp || Pilotless);
        float thrust;
        if (running)
        {
            thrust = 0.045f + 0.955f * Spool * Spool;
        }
        else
        {
            Spool = MathF.Max(Spool - down, 0f);
            thrust = 0f;
        }

        thrust = FeelThrust(thrust, running, air, dt);

        // 28. Elevator output.
        float e;
        if (GaveUp)
        {
            GaveUpFor += dt;
            if (Pilotless)
            {
                e = ElevTrim + tp * (d - 0.1f * HitKick) - gustTerm;
            }
            else
            {
                float hold = GaveUpPitch + MathF.Min(GaveUpFor / 1.5f, 1f) * (r.Belly < 18f ? -3f : 4f);
                e = 2f * d + Math.Clamp(0.08f * (hold - Pitch) - 0.03f * Rate + ElevTrim, -0.6f, 0.6f);
            }
        }
        else
        {
            e = e0 + tp * (d - 0.1f * HitKick) - gustTerm;
        }

        if (iceDive && IceStallFor < 0.9f)
        {
            e = MathF.Min(e, -0.6f);
        }

        e = FeelElevator(e, r, dt, fast, air);
        Elevator = Math.Clamp(e, -1f, 1f);

        // 29. Engine order.
        Telegraph = thrust > 0f ? 0.8f * thrust + 0.2f : 0f;
        if (running && Reverse && !GaveUp)
        {
            Telegraph = -1f;
        }

        Telegraph = FeelTelegraph(Telegraph, running);

        // 30. Cue.
        FeelCue(r, dt);
        _heightSeen = Height;
    }
}
