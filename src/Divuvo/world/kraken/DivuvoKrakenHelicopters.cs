using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Logging;
using Divuvo.World.Beasts;
using Divuvo.Features;

namespace Divuvo.World.Kraken;

// The helicopter against the kraken: the whirlwind's drill cuts the arm it bores by, the hollow's press under the
// ship loosens the whole grip for three seconds, and a helicopter that hangs low by the fight for three seconds
// (once the player has been warned about flying low) draws a tail strike that brings it down.
internal sealed class DivuvoKrakenHelicopters
{
    private readonly DivuvoKraken _kraken;

    internal DivuvoKrakenHelicopters(DivuvoKraken kraken) => _kraken = kraken;

    private int _clawedArm = -1;
    private int _tailArm = -1;
    private double _hollowAgainAt = double.NegativeInfinity;

    public const float DrillFear = 30f, DrillAgainSeconds = 0.4f, DrillReachScales = 7f, DrillShownAtLeast = 0.6f;
    public const float HollowLostSeconds = 3f, HollowAgainSeconds = 6f, HollowReachScales = 30f, HollowHeightScales = 60f;
    public const float HeliLowMetres = 20f, HeliLowSeconds = 3f, StrikeSeconds = 1.1f, TailReleaseSeconds = 1.2f;
    public const int TailSlot = DivuvoKraken.MaxArms - 1;
    public const float ClawReach = 12f, ClawAbove = 5f, TailColumnLife = 1.6f;

    private double _drillAgainAt = double.NegativeInfinity;
    private double _tailAt = double.NegativeInfinity;
    private Vector2 _tailPoint;
    private bool _tailHit;
    private float _heliLow;
    private int _tailStrikes, _drillCuts, _hollowBlows;
    private Func<DivuvoDarazodozHelicopter>? _helicopterForTest;

    /// <summary>The helicopter as the kraken sees it this frame.</summary>
    internal DivuvoDarazodozHelicopter Heli => _helicopterForTest?.Invoke() ?? _kraken.Neighbours.Helicopter;

    /// <summary>Test seam: the helicopter the kraken sees, in place of the real one (null gives it back).</summary>
    internal void HelicopterForTest(Func<DivuvoDarazodozHelicopter>? helicopter) => _helicopterForTest = helicopter;

    /// <summary>Tail strikes so far, whether one is under way and whether it hit; arms cut by the drill; hollow blows.</summary>
    internal (int Strikes, bool Striking, bool Hit, int DrillCuts, int HollowBlows) HelicopterAnswers =>
        (_tailStrikes, _tailArm >= 0, _tailHit, _drillCuts, _hollowBlows);

    /// <summary>Seconds the helicopter has hung low within the kraken's reach.</summary>
    internal float HeliLowSecondsNow => _heliLow;

    /// <summary>The grip counts as lost (not repelled) for now: its arms let go and come back.</summary>
    internal bool GripLost => _kraken.Mode == KrakenMode.Grip && _kraken.Clock < _kraken.GripLostUntil;

    internal void StepHelicopters(float dt)
    {
        DivuvoDarazodozHelicopter heli = Heli;
        StepClaw(heli);
        StepDrill(heli);
        StepHollow(heli);
        StepTailArm(heli, dt);
    }

    private static bool FlyingInHand(in DivuvoDarazodozHelicopter heli) => heli.Flying && heli.InHand;

    /// <summary>The arm the helicopter's claw pins this frame, -1 for none.</summary>
    internal int ClawedArm => _clawedArm;

    /// <summary>The crane's claw closing on or holding the hull pins the gripping arm nearest it (within 12 m across and
    /// holding no more than 5 m above it): that arm no longer pulls, which weakens the pull and tips a tug.</summary>
    private void StepClaw(in DivuvoDarazodozHelicopter heli)
    {
        int before = _clawedArm;
        _clawedArm = -1;
        if (_kraken.Mode != KrakenMode.Grip || !heli.Up || heli.Ability != DivuvoHelicopterAbility.Claw
            || !(heli.ClawClosing || heli.ClawHolding) || _kraken.ArmCount == 0)
        {
            return;
        }

        float best = ClawReach;
        for (int i = 0; i < _kraken.ArmCount; i++)
        {
            if (!_kraken.Arms[i].Active || _kraken.Arms[i].Phase != DivuvoKrakenArmPhase.Grip)
            {
                continue;
            }

            Vector2 h = ArmHoldNow(i);
            float across = MathF.Abs(h.X - heli.ClawAt.X);
            if (across < best && h.Y - heli.ClawAt.Y <= ClawAbove)
            {
                best = across;
                _clawedArm = i;
            }
        }

        if (_clawedArm >= 0 && _clawedArm != before)
        {
            Log.Info("DIVUVO_KRAKEN claw holds arm=" + _clawedArm.ToString(CultureInfo.InvariantCulture) + " pulling="
                + Math.Max(0, _kraken.Pull.GripArms() - _kraken.Pullers.PullerStrength).ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>The whirl drill, held and drawn out, cuts the first gripping arm whose hold lies by its column, one arm
    /// every 0.4 s.</summary>
    private void StepDrill(in DivuvoDarazodozHelicopter heli)
    {
        if (_kraken.Mode != KrakenMode.Grip || !FlyingInHand(heli) || heli.Ability != DivuvoHelicopterAbility.Twister
            || !heli.DrillOn || heli.DrillShown < DrillShownAtLeast || _kraken.Clock < _drillAgainAt || _kraken.ArmCount == 0)
        {
            return;
        }

        float reach = DrillReachScales * heli.Scale;
        for (int i = 0; i < _kraken.ArmCount; i++)
        {
            if (_kraken.Arms[i].Phase == DivuvoKrakenArmPhase.Grip && MathF.Abs(ArmHoldNow(i).X - heli.DrillX) <= reach && _kraken.LetGoArm(i, "drill"))
            {
                _drillCuts++;
                _kraken.Scare(DrillFear, "drill");
                _drillAgainAt = _kraken.Clock + DrillAgainSeconds;
                return;
            }
        }
    }

    /// <summary>The hollow pressing the sea low over the ship loosens every arm for 3 s; it can do so again after 6 s.</summary>
    private void StepHollow(in DivuvoDarazodozHelicopter heli)
    {
        if (_kraken.Mode != KrakenMode.Grip || _kraken.Clock < _hollowAgainAt || !FlyingInHand(heli)
            || heli.Ability != DivuvoHelicopterAbility.Hollow || !heli.HollowHeld)
        {
            return;
        }

        float scale = MathF.Max(1f, heli.Scale);
        float sea = _kraken.Road.SeaY(heli.Position.X, out float y) ? y : heli.SeaLevel;
        if (MathF.Abs(heli.Position.X - _kraken.Scene.ShipCentre.X) <= (_kraken.Scene.ShipMaxX - _kraken.Scene.ShipMinX) / 2f + HollowReachScales * scale
            && heli.Position.Y - sea <= HollowHeightScales * scale)
        {
            _hollowBlows++;
            LoseGrip(HollowLostSeconds, "hollow");
            _hollowAgainAt = _kraken.Clock + HollowAgainSeconds;
        }
    }

    /// <summary>Every arm that lets go stays off for <paramref name="seconds"/>; meanwhile an empty grip is not a repelled
    /// kraken and no tug runs.</summary>
    private void LoseGrip(float seconds, string why)
    {
        _kraken.GripLostUntil = _kraken.Clock + seconds + 0.5;
        int n = 0;
        for (int i = 0; i < _kraken.ArmCount; i++)
        {
            if (_kraken.LetGoArm(i, why))
            {
                _kraken.Arms[i].LetGoUntil = _kraken.Clock + seconds;
                n++;
            }
        }

        Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_KRAKEN grip lost why={0} arms={1} for_s={2:0.0}", why, n, seconds));
    }

    /// <summary>Where arm <paramref name="i"/> holds the hull now, or its grip x at the sea.</summary>
    private Vector2 ArmHoldNow(int i) => DivuvoKraken.VertexHolds(_kraken.Shots.ShotSnapshot, _kraken.Arms[i].Vertex, out Vector2 at) ? at : new Vector2(_kraken.Arms[i].GripX, _kraken.Scene.Sea);

    /// <summary>How far off the ship's middle the helicopter is within the tail's reach.</summary>
    private float HeliReach(float scale) => 9f * scale + MathF.Max((_kraken.Scene.ShipMaxX - _kraken.Scene.ShipMinX) / 2f + 40f, 0.8f * _kraken.Scene.ArmLength);

    private static Vector2 HeliTail(in DivuvoDarazodozHelicopter heli) =>
        new(heli.Position.X - 9f * heli.Scale * heli.Facing, heli.Position.Y);

    private void StepTailArm(in DivuvoDarazodozHelicopter heli, float dt)
    {
        if (_tailArm >= 0)
        {
            StepTailStrike(heli);
            return;
        }

        float sea = _kraken.Road.SeaY(heli.Position.X, out float y) ? y : heli.SeaLevel;
        bool low = FlyingInHand(heli) && _kraken.Mode is KrakenMode.Grip or KrakenMode.Half && _kraken.Pullers.Puller != "ufo"
            && heli is not { Ability: DivuvoHelicopterAbility.Beam, BeamHolds: true }
            && MathF.Abs(heli.Position.X - _kraken.Scene.ShipCentre.X) < HeliReach(heli.Scale)
            && heli.Position.Y - heli.Scale * heli.SkidDepth - sea < HeliLowMetres;
        if (!low)
        {
            _heliLow = 0f;
            return;
        }

        // The player is warned once about flying low by a sea beast; only after that does the kraken strike.
        _kraken.Hints.HintDue(DarazodozHints.Low);
        if (!_kraken.Neighbours.HintShownBefore(DarazodozHints.Low))
        {
            return;
        }

        _heliLow += dt;
        if (_heliLow >= HeliLowSeconds)
        {
            StartTailStrike(heli);
        }
    }

    private void StartTailStrike(in DivuvoDarazodozHelicopter heli)
    {
        _heliLow = 0f;
        _tailAt = _kraken.Clock;
        _tailArm = _kraken.ArmCount < DivuvoKraken.MaxArms ? TailSlot : -1;
        _tailHit = false;
        _tailPoint = HeliTail(heli);
        _tailStrikes++;
        bool slot = _tailArm >= 0;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_KRAKEN tail strike n={0} heli={1:0.0},{2:0.0} slot={3}",
            _tailStrikes, heli.Position.X, heli.Position.Y, slot ? TailSlot : -1));
        if (!slot)
        {
            HitTail(heli);
        }
        else
        {
            // A column of water rises where the tail comes out of the sea.
            _kraken.Neighbours.Splash?.Add(new Vector2(_tailPoint.X, _kraken.Scene.SeaAt(_tailPoint.X)), 9f, TailColumnLife, column: true);
        }
    }

    private void StepTailStrike(in DivuvoDarazodozHelicopter heli)
    {
        if (heli.Up)
        {
            _tailPoint = HeliTail(heli);
        }

        double t = _kraken.Clock - _tailAt;
        if (!_tailHit && t >= StrikeSeconds)
        {
            HitTail(heli);
        }

        if (t >= StrikeSeconds + TailReleaseSeconds + 0.2 || _kraken.Mode == KrakenMode.Off)
        {
            _tailArm = -1;
        }
    }

    private void HitTail(in DivuvoDarazodozHelicopter heli)
    {
        _tailHit = true;
        if (!heli.Up)
        {
            return;
        }

        Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_KRAKEN heli_slap at={0:0.0},{1:0.0}", _tailPoint.X, _tailPoint.Y));
        _kraken.Neighbours.CrashHelicopter("kraken", _tailPoint);
        _kraken.Looks.Sounds?.PlaySlap(0.7f);
        _kraken.Neighbours.CameraShake();
    }

    /// <summary>The tail drawn in the free sixth slot while it strikes: up out of the sea beside the helicopter, poised,
    /// slammed onto it at the hit, then drawn back down.</summary>
    internal DivuvoKrakenPresentation.Arm TailLook()
    {
        float t = (float)(_kraken.Clock - _tailAt);
        (DivuvoKrakenArmPhase phase, float from) = t < TailRisingSeconds ? (DivuvoKrakenArmPhase.Rising, 0f)
            : t < TailApexEnds ? (DivuvoKrakenArmPhase.Apex, TailRisingSeconds)
            : t < StrikeSeconds ? (DivuvoKrakenArmPhase.Slam, TailApexEnds)
            : (DivuvoKrakenArmPhase.Release, StrikeSeconds);
        float x = _tailPoint.X;
        return new DivuvoKrakenPresentation.Arm
        {
            Phase = phase,
            PhaseStartTime = (float)(_tailAt + from),
            GripX = x,
            BreachX = x + TailBreachOffset * (x >= _kraken.Scene.ShipCentre.X ? 1f : -1f),
            ApexHeight = MathF.Max(8f, _tailPoint.Y - _kraken.Scene.SeaAt(x) + 10f),
            Grip = 0f,
            HasAnchor = true,
            Anchor = _tailPoint,
        };
    }

    /// <summary>The tail's rise ends at 45 % of its strike and its poise at 65 %; it breaches 7 m outboard of its mark.</summary>
    public const float TailRisingSeconds = 0.495f, TailApexEnds = 0.715f, TailBreachOffset = 7f;

    internal bool TailShown => _tailArm >= 0 && _kraken.ArmCount < DivuvoKraken.MaxArms && _kraken.Mode != KrakenMode.Off;

    internal void ForgetHelicopters()
    {
        _drillAgainAt = double.NegativeInfinity;
        _hollowAgainAt = double.NegativeInfinity;
        _tailArm = -1;
        _tailHit = false;
        _heliLow = 0f;
        _clawedArm = -1;
    }

    /// <summary>The arm shown as the tail (-1 none), and when the grotto may be hollow again (-infinity: now).</summary>
    internal (int TailArm, double HollowAgainAt) TailMarks => (_tailArm, _hollowAgainAt);
}
