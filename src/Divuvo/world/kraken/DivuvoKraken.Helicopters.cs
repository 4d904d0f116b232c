using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Logging;
using Divuvo.Helicopter;
using Divuvo.Host;
using Divuvo.World.Beasts;

namespace Divuvo.World.Kraken;

// The helicopter against the kraken: the whirlwind's drill cuts the arm it bores by, the hollow's press under the
// ship loosens the whole grip for three seconds, and a helicopter that hangs low by the fight for three seconds
// (once the player has been warned about flying low) draws a tail strike that brings it down.
internal sealed partial class DivuvoKraken
{
    public const float DrillFear = 30f, DrillAgainSeconds = 0.4f, DrillReachScales = 7f, DrillShownAtLeast = 0.6f;
    public const float HollowLostSeconds = 3f, HollowAgainSeconds = 6f, HollowReachScales = 30f, HollowHeightScales = 60f;
    public const float HeliLowMetres = 20f, HeliLowSeconds = 3f, StrikeSeconds = 1.1f, TailReleaseSeconds = 1.2f;
    public const int TailSlot = MaxArms - 1;
    public const float ClawReach = 12f, ClawAbove = 5f;

    private double _drillAgainAt = double.NegativeInfinity;
    private double _tailAt = double.NegativeInfinity;
    private Vector2 _tailPoint;
    private bool _tailHit;
    private float _heliLow;
    private int _tailStrikes, _drillCuts, _hollowBlows;
    private Func<DivuvoDarazodozHelicopter>? _helicopterForTest;
    private Func<Vector2?>? _ufoBeamForTest;

    /// <summary>The helicopter as the kraken sees it this frame.</summary>
    private DivuvoDarazodozHelicopter Heli => _helicopterForTest?.Invoke() ?? _host.Helicopter;

    /// <summary>Test seam: the helicopter the kraken sees, in place of the real one (null gives it back).</summary>
    internal void HelicopterForTest(Func<DivuvoDarazodozHelicopter>? helicopter) => _helicopterForTest = helicopter;

    /// <summary>Where the saucer's beam holds, as the kraken sees it.</summary>
    private Vector2? UfoBeam => _ufoBeamForTest is { } beam ? beam() : _host.UfoBeam;

    /// <summary>Test seam: the saucer's beam the kraken sees, in place of the real one (null gives it back).</summary>
    internal void UfoBeamForTest(Func<Vector2?>? beam) => _ufoBeamForTest = beam;

    /// <summary>Tail strikes so far, whether one is under way and whether it hit; arms cut by the drill; hollow blows.</summary>
    internal (int Strikes, bool Striking, bool Hit, int DrillCuts, int HollowBlows) HelicopterAnswers =>
        (_tailStrikes, _tailArm >= 0, _tailHit, _drillCuts, _hollowBlows);

    /// <summary>Seconds the helicopter has hung low within the kraken's reach.</summary>
    internal float HeliLowSecondsNow => _heliLow;

    /// <summary>The grip counts as lost (not repelled) for now: its arms let go and come back.</summary>
    internal bool GripLost => _mode == DivuvoHost.KrakenMode.Grip && _clock < _gripLostUntil;

    private void StepHelicopters(float dt)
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
        if (_mode != DivuvoHost.KrakenMode.Grip || !heli.Up || heli.Ability != DivuvoHelicopterAbility.Claw
            || !(heli.ClawClosing || heli.ClawHolding) || _armCount == 0)
        {
            return;
        }

        float best = ClawReach;
        for (int i = 0; i < _armCount; i++)
        {
            if (!_arms[i].Active || _arms[i].Phase != DivuvoKrakenArmPhase.Grip)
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
                + Math.Max(0, GripArms() - _pullerStrength).ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>The whirl drill, held and drawn out, cuts the first gripping arm whose hold lies by its column, one arm
    /// every 0.4 s.</summary>
    private void StepDrill(in DivuvoDarazodozHelicopter heli)
    {
        if (_mode != DivuvoHost.KrakenMode.Grip || !FlyingInHand(heli) || heli.Ability != DivuvoHelicopterAbility.Twister
            || !heli.DrillOn || heli.DrillShown < DrillShownAtLeast || _clock < _drillAgainAt || _armCount == 0)
        {
            return;
        }

        float reach = DrillReachScales * heli.Scale;
        for (int i = 0; i < _armCount; i++)
        {
            if (_arms[i].Phase == DivuvoKrakenArmPhase.Grip && MathF.Abs(ArmHoldNow(i).X - heli.DrillX) <= reach && LetGoArm(i, "drill"))
            {
                _drillCuts++;
                Scare(DrillFear, "drill");
                _drillAgainAt = _clock + DrillAgainSeconds;
                return;
            }
        }
    }

    /// <summary>The hollow pressing the sea low over the ship loosens every arm for 3 s; it can do so again after 6 s.</summary>
    private void StepHollow(in DivuvoDarazodozHelicopter heli)
    {
        if (_mode != DivuvoHost.KrakenMode.Grip || _clock < _hollowAgainAt || !FlyingInHand(heli)
            || heli.Ability != DivuvoHelicopterAbility.Hollow || !heli.HollowHeld)
        {
            return;
        }

        float scale = MathF.Max(1f, heli.Scale);
        float sea = _world.TryGetSeaY(heli.Position.X, out float y) ? y : heli.SeaLevel;
        if (MathF.Abs(heli.Position.X - _shipCentre.X) <= (_shipMaxX - _shipMinX) / 2f + HollowReachScales * scale
            && heli.Position.Y - sea <= HollowHeightScales * scale)
        {
            _hollowBlows++;
            LoseGrip(HollowLostSeconds, "hollow");
            _hollowAgainAt = _clock + HollowAgainSeconds;
        }
    }

    /// <summary>Every arm that lets go stays off for <paramref name="seconds"/>; meanwhile an empty grip is not a repelled
    /// kraken and no tug runs.</summary>
    private void LoseGrip(float seconds, string why)
    {
        _gripLostUntil = _clock + seconds + 0.5;
        int n = 0;
        for (int i = 0; i < _armCount; i++)
        {
            if (LetGoArm(i, why))
            {
                _arms[i].LetGoUntil = _clock + seconds;
                n++;
            }
        }

        Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_KRAKEN grip lost why={0} arms={1} for_s={2:0.0}", why, n, seconds));
    }

    /// <summary>Where arm <paramref name="i"/> holds the hull now, or its grip x at the sea.</summary>
    private Vector2 ArmHoldNow(int i) => VertexHolds(_shotSnapshot, _arms[i].Vertex, out Vector2 at) ? at : new Vector2(_arms[i].GripX, _sea);

    /// <summary>How far off the ship's middle the helicopter is within the tail's reach.</summary>
    private float HeliReach(float scale) => 9f * scale + MathF.Max((_shipMaxX - _shipMinX) / 2f + 40f, 0.8f * _armLength);

    private static Vector2 HeliTail(in DivuvoDarazodozHelicopter heli) =>
        new(heli.Position.X - 9f * heli.Scale * heli.Facing, heli.Position.Y);

    private void StepTailArm(in DivuvoDarazodozHelicopter heli, float dt)
    {
        if (_tailArm >= 0)
        {
            StepTailStrike(heli);
            return;
        }

        float sea = _world.TryGetSeaY(heli.Position.X, out float y) ? y : heli.SeaLevel;
        bool low = FlyingInHand(heli) && _mode is DivuvoHost.KrakenMode.Grip or DivuvoHost.KrakenMode.Half && _puller != "ufo"
            && MathF.Abs(heli.Position.X - _shipCentre.X) < HeliReach(heli.Scale)
            && heli.Position.Y - heli.Scale * heli.SkidDepth - sea < HeliLowMetres;
        if (!low)
        {
            _heliLow = 0f;
            return;
        }

        // The player is warned once about flying low by a sea beast; only after that does the kraken strike.
        HintDue(DarazodozHints.Low);
        if (!_host.HintShownBefore(DarazodozHints.Low))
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
        _tailAt = _clock;
        _tailArm = _armCount < MaxArms ? TailSlot : -1;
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
            _world.Fountain(new Vector2(_tailPoint.X, SeaAt(_tailPoint.X)), 9f, sound: false);
        }
    }

    private void StepTailStrike(in DivuvoDarazodozHelicopter heli)
    {
        if (heli.Up)
        {
            _tailPoint = HeliTail(heli);
        }

        double t = _clock - _tailAt;
        if (!_tailHit && t >= StrikeSeconds)
        {
            HitTail(heli);
        }

        if (t >= StrikeSeconds + TailReleaseSeconds + 0.2 || _mode == DivuvoHost.KrakenMode.Off)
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
        _host.CrashHelicopter("kraken");
        _sounds?.PlaySlap(0.7f);
        _host.Shake(1f);
    }

    /// <summary>The tail drawn in the free sixth slot while it strikes: up out of the sea at the helicopter, then down.</summary>
    private DivuvoKrakenPresentation.Arm TailLook()
    {
        bool hit = _clock - _tailAt >= StrikeSeconds;
        float x = _tailPoint.X;
        return new DivuvoKrakenPresentation.Arm
        {
            Phase = hit ? DivuvoKrakenArmPhase.Release : DivuvoKrakenArmPhase.Rising,
            PhaseStartTime = (float)(hit ? _tailAt + StrikeSeconds : _tailAt),
            GripX = x,
            BreachX = x + 6f * (x >= _shipCentre.X ? 1f : -1f),
            ApexHeight = Math.Clamp(_tailPoint.Y - SeaAt(x), 6f, 40f),
            Grip = 0f,
            HasAnchor = true,
            Anchor = _tailPoint,
        };
    }

    private bool TailShown => _tailArm >= 0 && _armCount < MaxArms && _mode != DivuvoHost.KrakenMode.Off;

    private void ForgetHelicopters()
    {
        _drillAgainAt = double.NegativeInfinity;
        _hollowAgainAt = double.NegativeInfinity;
        _tailArm = -1;
        _tailHit = false;
        _heliLow = 0f;
        _clawedArm = -1;
    }
}
