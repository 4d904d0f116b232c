using System.Globalization;
using System.Numerics;

namespace Divuvo.Plane.Tools.Balloons;

/// <summary>How the tied balloons act on the plane: a creep of lift below ten, the lift-off, the ride up on the
/// tools' field, the hover at the target, the drop when popped below ten, and the bursts at the ceiling.</summary>
internal sealed partial class DivuvoPlaneBalloons
{
    public const float BalloonsRise = 20f, BalloonsMetresEach = 6f, BalloonsCreepEach = 1f, BalloonTargetCap = 221f;
    public const float BalloonFieldFrom = 3.5f, BalloonPullAhead = 9f, BalloonFieldClimb = 12f, BalloonRideOverLowest = 13f;
    public const float BalloonDropSeconds = 1f, BalloonDropCarried = 1.35f;
    public const float BalloonDropSpeed = 6f, BalloonDropPushMost = 9f, BalloonDropRestAfter = 0.35f;
    public const float BalloonCatchBelow = 18f, BalloonBurstEvery = 1.2f, BalloonRiseLongest = 40f;

    /// <summary>How far above the airframe's top the ride field stands at least, m: the library's field bears up and
    /// slows whatever lies within 6.5 m of its beam, and draws a hull that lies wholly clear of it towards it, so a
    /// beam across the fuselage would brake the plane out of the air; 2 m more keeps the roof out of its band.</summary>
    public const float BalloonRideClear = 8.5f;

    private float _balloonLiftFrom, _balloonTarget, _balloonStateFor, _balloonHoldLift;
    private float _balloonBurstAt;
    private float _balloonDropRestAt = -1f;
    private bool _balloonCloudCheered, _balloonFalling, _balloonRiding, _balloonSettling;
    private float _balloonRestLift;
    private float _balloonLeverSeen = float.NaN;
    private int _balloonLifts, _balloonDrops, _balloonDips;

    /// <summary>The engines' voice hushes to this share while the balloons carry the plane or it falls from them.</summary>
    public const float BalloonEngineHush = 0.08f;

    /// <summary>The share of the engines' voice heard while the balloons act on the plane (1 when they do not): it
    /// fades to <see cref="BalloonEngineHush"/> in about a third of a second and comes back in a third.</summary>
    public float EngineVoice { get; private set; } = 1f;

    /// <summary>The engines heard opening up again as a plane that fell from its balloons flies on (none when not given).</summary>
    public Action? ThrottleUp { get; set; }

    /// <summary>Seconds a strong ride lasts after the rise last asked for it.</summary>
    public const float BalloonRideHold = 2f;

    private float Height => MathF.Max(_body.Centre.Y, 0f);

    /// <summary>The balloons are carrying or dropping the plane (or it has not settled at its target yet).</summary>
    public bool MovesThePlane => _balloonLift is BalloonLiftState.Rising or BalloonLiftState.Dropping
        || (_balloonLift == BalloonLiftState.Holding && _balloonSettling);

    /// <summary>The height n balloons carry the plane to from where the lift began: 20 m for ten, 6 m for each one
    /// more, never above 221 m (under the ceiling where they burst) and never below the start.</summary>
    public static float BalloonsTargetFor(float from, int n) =>
        MathF.Max(from, MathF.Min(from + BalloonsRise + (MathF.Max(n - BalloonsLift, 0) * BalloonsMetresEach), BalloonTargetCap));

    public float BalloonsTargetFor(int n) => BalloonsTargetFor(_balloonLiftFrom, n);

    /// <summary>The lift after a balloon more (+1) or fewer (−1).</summary>
    public void BalloonCountChanged(int change)
    {
        int n = _balloons.Count;
        switch (_balloonLift)
        {
            case BalloonLiftState.Tied:
                if (n >= BalloonsLift)
                {
                    BalloonLiftOff();
                }

                break;
            case BalloonLiftState.Rising or BalloonLiftState.Holding:
                if (n < BalloonsLift)
                {
                    BalloonDrop();
                    return;
                }

                if (_balloonSettling)
                {
                    _balloonSettling = false;
                    _balloonLiftFrom += Height - _balloonTarget;
                }

                _balloonTarget = BalloonsTargetFor(n);
                if (_balloonLift == BalloonLiftState.Holding && change < 0)
                {
                    _balloonDips++;
                    _body.Camera?.PlaneToolsFrameHoldNow(0.6f, 0.25f);
                    _balloonHoldLift = DivuvoPlaneToolsLever.HoldAt(_body, _balloonTarget);
                }
                else if (_balloonLift == BalloonLiftState.Holding && change > 0 && _balloonTarget > Height + 4f)
                {
                    BalloonRise();
                }

                break;
        }
    }

    public void BalloonLiftOff()
    {
        _balloonRestLift = 0f;
        _balloonLiftFrom = Height;
        _balloonLifts++;
        _balloonTarget = BalloonsTargetFor(_balloons.Count);
        for (int c = 0; c < _balloonClips.Length; c++)
        {
            if (_balloonClips[c].Live)
            {
                _balloonClips[c].Snap = 1f;
                _balloonClips[c].Slack = 0f;
            }
        }

        _body.Kick(new Vector2(0f, 3.2f));
        if (!_body.PeopleZoomNow(PeopleZoomMoment.Balloons, DivuvoPlanePeopleZoom.BalloonsAfter))
        {
            _body.Camera?.PlaneToolsCloseUpNow(1.25f, 0.35f, 0.2f, false);
        }
        _balloonCloudCheered = false;
        BalloonClip clip = _balloonClips[_balloonFingerClip];
        _body.Cheer(clip.Live ? clip.At.X : _body.Centre.X, 2.4f);
        _sound.Audio?.LiftOff();
        Note("lift n=" + _balloons.Count.ToString(CultureInfo.InvariantCulture) + " from=" + F1(_balloonLiftFrom) + " to=" + F1(_balloonTarget));
        BalloonRise();
    }

    private void BalloonRise()
    {
        _balloonStateFor = 0f;
        _balloonLift = BalloonLiftState.Rising;
        _balloonRiding = _balloonSettling = false;
    }

    public void BalloonDrop()
    {
        _balloonLift = BalloonLiftState.Dropping;
        _balloonDrops++;
        _balloonStateFor = 0f;
        _balloonSettling = false;
        _body.FieldOff();
        _body.Strength(false, 0f);
        float push = -BalloonDropSpeed - MathF.Max(_body.Velocity.Y, 0f);
        _body.Kick(new Vector2(0f, MathF.Max(push, -BalloonDropPushMost)));
        _balloonDropRestAt = push < -BalloonDropPushMost ? _balloonClock + BalloonDropRestAfter : -1f;
        _body.Camera?.PlaneToolsFrameHoldNow(0.8f, 0.25f);
        _body.Camera?.PlaneToolsCloseUpNow(1.4f, 0.5f, 0.55f, true);
        _balloonSurvivorsGone = false;
        _balloonFalling = true;
        float latest = _balloonClock;
        foreach ((float time, int _) in _balloonPopQueue)
        {
            latest = MathF.Max(latest, time);
        }

        _balloonWhistleAt = latest + 0.12f;
        Note("drop n=" + _balloons.Count.ToString(CultureInfo.InvariantCulture) + " at=" + F1(Height));
    }

    /// <summary>The drop's second kick, when the first could not give all of it.</summary>
    public void BalloonDropRest()
    {
        if (_balloonDropRestAt < 0f || _balloonClock < _balloonDropRestAt)
        {
            return;
        }

        float vy = _body.Velocity.Y;
        if (_balloonLift == BalloonLiftState.Dropping && !_body.Impacted && vy > -BalloonDropSpeed)
        {
            if (!_body.Kick(new Vector2(0f, MathF.Max(-BalloonDropSpeed - vy, -BalloonDropPushMost))))
            {
                return;
            }

            Note("drop_rest vy=" + F1(vy));
        }

        _balloonDropRestAt = -1f;
    }

    /// <summary>The lift control, each frame while the plane takes the tool.</summary>
    public void BalloonsFlight(float dt)
    {
        _balloonStateFor += dt;
        float h = Height;
        int n = _balloons.Count;
        PlaneFlightLaw law = _body.Law;
        bool hushed = _balloonLift != BalloonLiftState.Tied || _balloonFalling;
        EngineVoice = hushed
            ? MathF.Max(BalloonEngineHush, EngineVoice - (2.6f * dt))
            : MathF.Min(1f, EngineVoice + (3f * dt));
        if (_balloonLift is BalloonLiftState.Rising or BalloonLiftState.Holding && !_balloonCloudCheered && h > 145f)
        {
            _balloonCloudCheered = true;
            _body.Cheer(_body.Centre.X, 1.8f);
        }

        bool engines = _body.EnginesRun;
        float creep = MathF.Min(n, BalloonsLift - 1) * BalloonsCreepEach;
        switch (_balloonLift)
        {
            case BalloonLiftState.Tied:
                if (_body.FieldDropPending)
                {
                    _body.FieldOff();
                }

                if (_balloonFalling && _body.Velocity.Y > -0.5f)
                {
                    _balloonFalling = false;
                    if (engines)
                    {
                        ThrottleUp?.Invoke();
                    }

                    _body.Cheer(_body.Centre.X, 1.4f);
                }

                if (float.IsFinite(_balloonLeverSeen) && _balloonLeverSeen != _body.PilotHeight)
                {
                    // The player moved the lever: the lift kept after a drop gives way to it.
                    _balloonRestLift = 0f;
                }

                _balloonLeverSeen = _body.PilotHeight;
                DivuvoPlaneToolsLever.Pilot(law, engines ? _balloonRestLift + creep : 0f, 0f, false, false);
                if (n >= BalloonsLift)
                {
                    BalloonLiftOff();
                }

                break;
            case BalloonLiftState.Rising:
                if (!_body.Airframe(out float top, out Vector2 centre, out float lowest))
                {
                    break;
                }

                _body.Strength(true, BalloonRideHold);
                if (!_balloonRiding)
                {
                    if (_balloonTarget - h < BalloonFieldClimb)
                    {
                        _balloonHoldLift = DivuvoPlaneToolsLever.HoldAt(_body, _balloonTarget);
                        _balloonLift = BalloonLiftState.Holding;
                        _balloonStateFor = 0f;
                        _body.Strength(false, 0f);
                        break;
                    }

                    DivuvoPlaneToolsLever.Pilot(law, DivuvoPlaneToolsLever.LiftTo(_body, h + BalloonPullAhead), 0f, false, false);
                    if (_body.Velocity.Y < BalloonFieldFrom && _balloonStateFor < 3f)
                    {
                        break;
                    }

                    _balloonRiding = true;
                }

                DivuvoPlaneToolsLever.Pilot(law, law.ToolLift, 1f, true, false);
                _body.FieldTo(MathF.Max(lowest + BalloonRideOverLowest, top + BalloonRideClear), centre.X);
                float vy = MathF.Max(_body.Velocity.Y, 0f);
                if (h >= _balloonTarget - MathF.Min(vy * vy / 3.2f, 14f) || _balloonStateFor > BalloonRiseLongest)
                {
                    _body.FieldOff();
                    _body.Strength(false, 0f);
                    _balloonHoldLift = DivuvoPlaneToolsLever.HoldAt(_body, _balloonTarget);
                    _balloonLift = BalloonLiftState.Holding;
                    _balloonStateFor = 0f;
                    _balloonSettling = true;
                    _balloonRestLift = 0f;
                    Note("hold n=" + n.ToString(CultureInfo.InvariantCulture) + " at=" + F1(h) + " target=" + F1(_balloonTarget)
                        + " lever=" + _body.PilotHeight.ToString("0", CultureInfo.InvariantCulture) + " lift=" + F1(_balloonHoldLift));
                }

                break;
            case BalloonLiftState.Holding:
                if (_body.FieldDropPending)
                {
                    _body.FieldOff();
                }

                _body.Strength(false, 0f);

                if (_balloonSettling && (_body.Velocity.Y <= 0.3f || _balloonStateFor > 8f))
                {
                    _balloonSettling = false;
                    _balloonLiftFrom += h - _balloonTarget;
                    _balloonTarget = h;
                    _balloonHoldLift = DivuvoPlaneToolsLever.HoldAt(_body, h);
                    Note("settled n=" + n.ToString(CultureInfo.InvariantCulture) + " at=" + F1(h));
                }

                DivuvoPlaneToolsLever.Pilot(law, engines ? _balloonHoldLift : 0f, 0f, false, false);
                break;
            case BalloonLiftState.Dropping:
                if (_body.FieldDropPending)
                {
                    _body.FieldOff();
                }

                if (_balloonStateFor <= BalloonDropSeconds)
                {
                    DivuvoPlaneToolsLever.Pilot(law, law.ToolLift, BalloonDropCarried, true, true);
                    break;
                }

                DivuvoPlaneToolsLever.LetGo(_body, h - BalloonCatchBelow);
                float rest = MathF.Max(DivuvoPlaneToolsLever.LiftTo(_body, h - BalloonCatchBelow), 0f);
                _balloonRestLift = rest;
                _balloonLeverSeen = _body.PilotHeight;
                _balloonLift = BalloonLiftState.Tied;
                _balloonStateFor = 0f;
                DivuvoPlaneToolsLever.Pilot(law, engines ? rest + creep : 0f, 0f, false, false);
                break;
        }

        // The highest balloon at the ceiling bursts by itself, one at a time.
        if (_balloons.Count > 0 && _balloonClock >= _balloonBurstAt)
        {
            int highest = -1;
            for (int i = 0; i < _balloons.Count; i++)
            {
                Balloon b = _balloons[i];
                DivuvoPlaneToolsSky.Rule(b.At.Y, out _, out bool bursts, out _, out _);
                if (bursts && _balloonClock - b.Born > 0.5f && (highest < 0 || b.At.Y > _balloons[highest].At.Y))
                {
                    highest = i;
                }
            }

            if (highest >= 0)
            {
                _balloonBurstAt = _balloonClock + BalloonBurstEvery;
                BalloonPop(highest, true);
            }
        }

        // The rubber creaks under the plane's weight, now and then, harder the more balloons carry it.
        if (_balloons.Count >= BalloonCreakFrom && _balloonClock >= _balloonCreakAt)
        {
            _balloonCreakAt = _balloonClock + BalloonCreakEvery + (BalloonCreakSpread * (float)_creakRandom.NextDouble());
            _sound.Audio?.Creak(MathF.Min(_balloons.Count / 20f, 1f));
        }
    }

    /// <summary>The plane met the sea: every balloon is let go and the law's tool inputs cleared.</summary>
    public void PlaneBalloonsImpact()
    {
        _balloonLift = BalloonLiftState.Dropping;
        for (int c = 0; c < _balloonClips.Length; c++)
        {
            if (_balloonClips[c].Live)
            {
                BalloonsLetGoClip(c);
            }
        }

        _balloonLift = BalloonLiftState.Tied;
        _balloonWhistleAt = _balloonDropRestAt = -1f;
        _balloonSettling = _balloonFalling = false;
        _balloonRestLift = 0f;
        _body.FieldOff();
        _body.Strength(false, 0f);
        DivuvoPlaneToolsLever.PilotClear(_body.Law);
        EngineVoice = 1f;
    }
}
