using System.Globalization;
using Divuvo.Engine.Logging;

namespace Divuvo.Plane.Tools.Booster;

/// <summary>How burning boosters steer the flight law: a roof booster's weightless half-second dive with its hold
/// kicks and the pull-out above a floor that sinks while it burns; belly boosters' climb to a height that grows with
/// their thrust and, when they stop, the lever left on the detent the climb coasts to; the speed tail and nose
/// boosters ask.</summary>
internal sealed partial class DivuvoPlaneBooster
{
    public const float BoosterPullOutSeconds = 8f, BoosterPullOutHeld = 0.5f, BoosterPullOutLowest = 15f, BoosterPullOutDeepest = 32f;

    /// <summary>The least pull-out floor in a full storm, whose waves stand high.</summary>
    public const float BoosterDiveLowestStorm = 45f;
    public const float BoosterDownSink = 7f, BoosterDownHoldEvery = 0.15f, BoosterThrustShare = 0.5f, BoosterSpeedTop = 104f;
    public const float BoosterUpClimb = 4f, BoosterClimbLead = 27f, BoosterClimbTop = 563f;

    private float _yieldFor, _quickFor, _dropFor, _pullOutFor, _pullOutHeld, _holdNext, _diveFor = -1f;
    private float _diveSoundIn = -1f, _diveRushIn = -1f;
    private float _diveAt = float.NaN, _pullOutAt = float.NaN, _climbTo = float.NaN, _rest = float.NaN;
    private float _speedAsk = float.NaN, _speedAskFor, _letGoAt = -10f;
    private float _upThrust, _downThrust, _aheadThrust, _brakeThrust;
    private int _holdKicks, _diveBottoms, _pullOuts, _climbEnds;
    private bool _steering;

    /// <summary>The world's newest tick when the dive began (0 with no world stepping the plane).</summary>
    private ulong _diveTick;

    /// <summary>The plane's own engines heard opening up (none when not given): as the dive rushes low and at its
    /// bottom.</summary>
    public Action? ThrottleUp { get; set; }

    /// <summary>The plane's gust heard as the dive rushes low (none when not given).</summary>
    public Action? RushGust { get; set; }

    public bool Diving => _dropFor > 0f;

    public bool PullingOut => _pullOutFor > 0f;

    public float PullOutAt => _pullOutAt;

    public float ClimbTo => _climbTo;

    public float Rest => _rest;

    public float SpeedAsk => _speedAsk;

    public (int HoldKicks, int DiveBottoms, int PullOuts, int ClimbEnds) FlightCounters => (_holdKicks, _diveBottoms, _pullOuts, _climbEnds);

    /// <summary>The floor a dive from this height first pulls out above: 32 m under the plane, never below the least
    /// floor (15 m in calm air, up to 45 in a full storm).</summary>
    public static float PullOutFloor(float height, float storm = 0f) => MathF.Max(DiveLowest(storm), height - BoosterPullOutDeepest);

    /// <summary>The least pull-out floor in a storm of this strength (0 calm to 1 full): 15 m rising to 45.</summary>
    public static float DiveLowest(float storm) =>
        BoosterPullOutLowest + ((BoosterDiveLowestStorm - BoosterPullOutLowest) * Math.Clamp(float.IsFinite(storm) ? storm : 0f, 0f, 1f));

    /// <summary>Where the floor sinks to in a step of a burning roof booster: 7 m/s per unit of down thrust, never
    /// under the storm's least floor nor more than 32 m under the plane. Over a 12 s burn it can follow a diving plane
    /// all the way down to that least floor.</summary>
    public static float SunkFloor(float floor, float height, float downThrust, float dt, float storm) =>
        MathF.Max(MathF.Max(DiveLowest(storm), floor - (BoosterDownSink * downThrust * dt)), height - BoosterPullOutDeepest);

    /// <summary>The speed burning tail and nose boosters ask of the pilot: 65 × √(1 + ½ (ahead − brake)), between the
    /// least the plane may fly (55 m/s, up to 65 with heavy ice) and 104 m/s.</summary>
    public static float SpeedAskFor(float ahead, float brake, float iceHeavy)
    {
        float ask = 65f * MathF.Sqrt(MathF.Max(0f, 1f + (BoosterThrustShare * (ahead - brake))));
        float least = MathF.Min(55f + (10f * (iceHeavy < 0f ? 0f : Math.Clamp(iceHeavy, 0f, 1f))), 65f);
        return Math.Clamp(ask, least, BoosterSpeedTop);
    }

    /// <summary>The engine drive that flies the plane at the speed asked: the drag grows with the square of the speed,
    /// with a fifth to spare over what full throttle gives; within 1 and 2, rounded up to a quarter.</summary>
    public static float AheadBoostFor(float ask, float dragToWeight, float thrustToWeight, float throttleTop)
    {
        float b = (ask / 65f) * (ask / 65f) * dragToWeight / thrustToWeight * 1.2f / MathF.Max(throttleTop, 0.05f);
        return float.IsFinite(b) ? MathF.Ceiling(Math.Clamp(b, 1f, 2f) * 4f) / 4f : 1f;
    }

    /// <summary>The height burning belly boosters climb to: a lead of 4 m per 0.45 of thrust (27 m at most) over the
    /// height, with most of the climb rate carried on; never above 563 m.</summary>
    public static float ClimbToFor(float upThrust, float height, float vy) =>
        MathF.Min(MathF.Min(upThrust * BoosterUpClimb / 0.45f, BoosterClimbLead) + height + (0.9f * MathF.Max(vy, 0f)), BoosterClimbTop);

    /// <summary>Where a climb that ends now coasts to: the height gained by the climb rate against gravity.</summary>
    public static float RestFor(float height, float vy) => MathF.Min(height + (MathF.Max(vy, 0f) * MathF.Max(vy, 0f) / 4.9f), BoosterClimbTop);

    /// <summary>The lever detent whose height is nearest (the lower on a tie).</summary>
    public static int DetentNear(float height)
    {
        float[] d = DivuvoPlaneMode.LeverHeights;
        int best = 0;
        for (int i = 1; i < d.Length; i++)
        {
            if (MathF.Abs(d[i] - height) < MathF.Abs(d[best] - height))
            {
                best = i;
            }
        }

        return best;
    }

    /// <summary>Every hand-over to the flight law ends at once.</summary>
    private void PilotClear()
    {
        _yieldFor = _quickFor = _dropFor = _pullOutFor = _pullOutHeld = _speedAskFor = 0f;
        _diveFor = _diveSoundIn = _diveRushIn = -1f;
        _diveAt = _pullOutAt = _climbTo = _rest = _speedAsk = float.NaN;
        _upThrust = _downThrust = _aheadThrust = _brakeThrust = 0f;
        _body.SpeedAsk(float.NaN);
        if (_steering)
        {
            _steering = false;
            DivuvoPlaneToolsLever.PilotClear(_body.Law);
            _body.Law.Quick = false;
        }
    }

    /// <summary>A booster pushes the plane: one lit that has pushed, or one burning or sputtering.</summary>
    private bool Pushing()
    {
        foreach (Rocket b in _boosters)
        {
            if ((b.Stage == BoosterStage.Fuse && b.Pushed) || b.Stage is BoosterStage.Burn or BoosterStage.Sputter)
            {
                return true;
            }
        }

        return false;
    }

    private void StepFlight(float dt, bool ready)
    {
        _upThrust = _downThrust = _aheadThrust = _brakeThrust = 0f;
        foreach (Rocket b in _boosters)
        {
            if (b.Stage != BoosterStage.Burn)
            {
                continue;
            }

            switch (b.Side)
            {
                case BoosterSide.Up: _upThrust += b.Thrust; break;
                case BoosterSide.Down: _downThrust += b.Thrust; break;
                case BoosterSide.Ahead: _aheadThrust += b.Thrust; break;
                default: _brakeThrust += b.Thrust; break;
            }
        }

        float h = Height, vy = _body.Velocity.Y;
        StepDive(dt, ready, h, vy);
        // Nothing carries the plane any more once no dive or pull-out runs and no booster pushes: its own strength
        // comes back when the last strong request's hold is over.
        if (_dropFor <= 0f && _pullOutFor <= 0f && _pushes > 0 && !Pushing())
        {
            _body.Strength(false, 0f);
        }
        PlaneFlightLaw law = _body.Law;
        bool busy = _yieldFor > 0f || _dropFor > 0f || _quickFor > 0f || _pullOutFor > 0f || float.IsFinite(_climbTo) || _upThrust > 0f;
        float lift = 0f, carried = 0f;
        bool yield = false, drop = false;
        if (ready && busy)
        {
            yield = _yieldFor > 0f || _dropFor > 0f;
            drop = _quickFor > 0f || _dropFor > 0f;
            carried = _dropFor > 0f ? 1f : 0f;
        }

        // The pull-out: once the plane holds its floor (or levels off) with no roof booster burning, the lever settles
        // on the detent nearest where it flies.
        if (_pullOutFor > 0f && _dropFor <= 0f)
        {
            float floor = float.IsFinite(_pullOutAt) ? _pullOutAt : _body.PilotHeight;
            _pullOutHeld = MathF.Abs(h - floor) < 3f && MathF.Abs(vy) < 1.2f ? _pullOutHeld + dt : 0f;
            if (_downThrust <= 0f && (_pullOutHeld >= BoosterPullOutHeld || (BoosterPullOutSeconds - _pullOutFor > 0.4f && vy > -1f)))
            {
                Log.Info("DIVUVO_MVP_PLANE_BOOSTER pulled_out at=" + F1(h) + " floor=" + F0(floor) + " after=" + F1(BoosterPullOutSeconds - _pullOutFor) + "s");
                _pullOutFor = 0f;
                _pullOuts++;
                int detent = Math.Max(DetentNear(h), 1);
                if (ready && _body.EnginesRun && DivuvoPlaneMode.LeverHeights[detent] < _body.PilotHeight - 0.5f)
                {
                    _body.LeverTo(detent);
                }
            }
        }

        // The floor sinks while a roof booster burns, never under the least floor or more than 32 m under the plane.
        if (_downThrust > 0f && float.IsFinite(_pullOutAt) && (_dropFor > 0f || _pullOutFor > 0f))
        {
            _pullOutAt = SunkFloor(_pullOutAt, h, _downThrust, dt, _body.Storm);
            _body.Strength(true, 1f);
        }

        _speedAsk = ready && (_aheadThrust > 0f || _brakeThrust > 0f) ? SpeedAskFor(_aheadThrust, _brakeThrust, law.IceHeavy) : float.NaN;
        _body.SpeedAsk(_speedAsk);
        if (ready && _aheadThrust > 0f && _body.EnginesRun)
        {
            // The engines keep up with the speed the tail boosters ask.
            float boost = AheadBoostFor(_speedAsk, law.P.DragToWeight, law.P.ThrustToWeight, law.ThrottleTop);
            (float held, float heldFor) = _body.EngineBoost;
            if (boost > 1f && (heldFor <= 0.25f || boost >= held))
            {
                _body.EngineBoostFor(boost, 0.25f);
            }
        }
        bool climbEndAllowed = false, climbing = false;
        if (ready && _body.EnginesRun)
        {
            if (_upThrust > 0f && _yieldFor <= 0f && _dropFor <= 0f && _pullOutFor <= 0f && _balloonsTied() == 0)
            {
                climbing = true;
                _rest = float.NaN;
                _climbTo = ClimbToFor(_upThrust, h, vy);
                lift = DivuvoPlaneToolsLever.HoldAt(_body, _climbTo);
                _body.Strength(true, 1f);
            }
            else
            {
                climbEndAllowed = true;
            }
        }

        if (float.IsFinite(_climbTo) && !climbing)
        {
            if (climbEndAllowed && _pullOutFor <= 0f && _balloonsTied() == 0)
            {
                _rest = RestFor(h, vy);
                _body.LeverTo(DetentNear(_rest));
            }

            Log.Info("DIVUVO_MVP_PLANE_BOOSTER climb_end at=" + F1(h) + " floor=" + F1(_climbTo) + " stop=" + F1(_rest)
                + " handle=" + F0(_body.PilotHeight) + " vy=" + F1(vy));
            _climbTo = float.NaN;
            _climbEnds++;
        }

        bool quick = ready && _pullOutFor > 0f && _dropFor <= 0f;
        if (quick && float.IsFinite(_pullOutAt))
        {
            lift = DivuvoPlaneToolsLever.LiftTo(_body, _pullOutAt);
        }

        if (ready && (busy || quick))
        {
            _steering = true;
            DivuvoPlaneToolsLever.Pilot(law, lift, carried, yield, drop);
            law.Quick = quick;
        }
        else if (_steering)
        {
            _steering = false;
            DivuvoPlaneToolsLever.PilotClear(law);
            law.Quick = false;
        }

        if (_dropFor <= 0f && _downThrust <= 0f)
        {
            _pullOutFor = MathF.Max(_pullOutFor - dt, 0f);
        }

        _yieldFor = MathF.Max(_yieldFor - dt, 0f);
        _quickFor = MathF.Max(_quickFor - dt, 0f);
        _speedAskFor = MathF.Max(_speedAskFor - dt, 0f);
    }

    /// <summary>The dive's weightless half-second: hold kicks keep the fall at 12 m/s until the drop ends or the plane
    /// comes within its margin over the floor; then the pull-out begins. The dive's bottom is where it levels off.</summary>
    private void StepDive(float dt, bool ready, float h, float vy)
    {
        if (float.IsFinite(_diveAt))
        {
            // The drop lasts half a second of the world's ticks, however the frames fall; with no world stepping
            // the plane, of the tools' own clock.
            ulong tick = _body.Ticks.Newest;
            float t = _diveTick == 0 ? _clock - _diveAt : tick > _diveTick ? (tick - _diveTick) / 64f : 0f;
            float k = BoosterDownKick - vy;
            if (float.IsFinite(_pullOutAt) && h < _pullOutAt + 16f + (MathF.Max(k, 0f) * MathF.Max(k, 0f) / 6f))
            {
                EndDrop(ready);
            }
            else if (ready)
            {
                _dropFor = MathF.Max(BoosterDownWeightless - t, 0f);
                if (t < 0.47f && t >= _holdNext)
                {
                    if (k > -1f)
                    {
                        _holdNext += BoosterDownHoldEvery;
                    }
                    else if (_body.Kick(new System.Numerics.Vector2(0f, k)))
                    {
                        _holdKicks++;
                        _holdNext += BoosterDownHoldEvery;
                    }
                }

                if (_dropFor <= 0f)
                {
                    EndDrop(true);
                }
            }
            else
            {
                _dropFor = 0f;
                _diveAt = float.NaN;
            }
        }

        if (_diveSoundIn >= 0f)
        {
            _diveSoundIn -= dt;
            if (_diveSoundIn < 0f && ready)
            {
                Sound?.BoosterDive();
            }
        }

        if (_diveRushIn >= 0f)
        {
            _diveRushIn -= dt;
            if (_diveRushIn < 0f && ready)
            {
                Sound?.BoosterDiveLow();
                ThrottleUp?.Invoke();
                RushGust?.Invoke();
            }
        }

        if (_diveFor >= 0f)
        {
            _diveFor += dt;
            if (!ready)
            {
                _diveFor = -1f;
            }
            else if ((_diveFor > 0.9f && vy > -1f) || _diveFor > 16f || (_diveFor > 4.5f && _downThrust <= 0f))
            {
                // The view holds on the dive's bottom, then leans in on the pull-out.
                _body.Camera?.PlaneToolsFrameHoldNow(1.5f, 2f);
                _body.Camera?.PlaneToolsCloseUpNow(2.5f - 0.5f, 0.5f, 0.25f, false);
                _diveBottoms++;
                ThrottleUp?.Invoke();
                Sound?.BoosterDive();
                Log.Info("DIVUVO_MVP_PLANE_BOOSTER dive bottom at=" + F1(h) + " after=" + _diveFor.ToString("0.00", CultureInfo.InvariantCulture) + "s");
                _diveFor = -1f;
            }
            else if (_diveFor < 2.5f)
            {
                _body.Camera?.PlaneToolsFrameHoldNow(0.225f, 0.3f);
            }
        }
    }

    private void EndDrop(bool pullOut)
    {
        _dropFor = 0f;
        _diveAt = float.NaN;
        if (pullOut)
        {
            _pullOutHeld = 0f;
            _pullOutFor = BoosterPullOutSeconds;
        }
    }
}
