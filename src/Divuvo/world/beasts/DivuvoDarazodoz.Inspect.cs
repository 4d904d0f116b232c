using System.Numerics;

namespace Divuvo.World.Beasts;

// What the tests and the field reports read of the megalodon's own state.
internal sealed partial class DivuvoDarazodoz
{
    private bool? _krakenAwayForTest;
    private Func<DivuvoDarazodozHelicopter>? _helicopterForTest;

    /// <summary>The helicopter as the host reports it, unless a test flies one of its own.</summary>
    internal DivuvoDarazodozHelicopter Helicopter => _helicopterForTest?.Invoke() ?? _neighbours.Helicopter;

    /// <summary>A test flies its own helicopter (null gives it back to the host's).</summary>
    internal void HelicopterForTest(Func<DivuvoDarazodozHelicopter>? helicopter) => _helicopterForTest = helicopter;

    /// <summary>The kraken keeps the megalodon away (as the kraken says, unless a test says so instead).</summary>
    internal bool KrakenAway => _krakenAwayForTest ?? _beasts.KrakenKeepsDarazodozAway;

    /// <summary>A test stands in for the kraken's word (null gives it back to the kraken).</summary>
    internal void KrakenKeepsAwayForTest(bool? away) => _krakenAwayForTest = away;

    internal bool WarnHeard => _looks.WarnHeard;

    internal float TeaserAt => _teaserAt;

    internal float AttackAt { get => _attackAt; set => _attackAt = value; }

    internal bool FirstPass { get => _firstPass; set => _firstPass = value; }

    internal int Side { get => _side; set => _side = value; }

    internal float Accel { get => _accel; set => _accel = value; }

    internal float Facing => _facing;

    internal float Beat => _beat;

    internal float WarnSecondsNow => _acts.WarnSeconds;

    internal Vector2 RushDir => _acts.RushDir;

    internal Vector4[] RecentBlasts => _counter.RecentBlasts;

    internal Vector4[] StaticFright => _counter.StaticFright;

    internal float QaSizeScale => _qaSizeScale;

    internal float QaBiteScale => _qaBiteScale;

    internal double WarnEndsAt => _looks.WarnEndsAt;

    internal float QaWarnLag => _looks.QaWarnLag;

    internal double ShownAt => _shownAt;

    internal double SunkAt => _sunkAt;

    internal int ViewRebuildFrames => _looks.ViewRebuildFrames;

    internal float QaTeaserAt => _qaTeaserAt;

    internal float QaAttackAt => _qaAttackAt;

    internal int QaPasses => _qaPasses;

    internal float QaScareAt => _qaScareAt;

    internal string LastScareWhy => _counter.LastScareWhy;

    internal string LastHitMode => _counter.LastHitMode;

    internal double HintLastShown => _looks.HintLastShown;

    internal float ModeTime => _modeTime;

    /// <summary>The sea's height at the ship's middle, as the shark read it this frame.</summary>
    internal float Sea => _scene.Sea;

    internal int Step { get => _step; set => _step = value; }

    internal bool Airborne => _air;

    internal float Alpha { get => _alpha; set => _alpha = value; }

    internal bool FightOver => _fightOver;

    internal bool TrophyTaken { get => _trophyTaken; set => _trophyTaken = value; }

    internal int PassesLeft => _passesLeft;

    internal ref Vector2 Target => ref _target;

    internal Vector2 BitePoint => _acts.BitePoint;

    /// <summary>The ship's length the shark sizes itself and its acts by.</summary>
    internal float ShipLength => _scene.ShipLength;

    internal float NextPassAt => _nextPassAt;

    internal int Aborts => _aborts;

    /// <summary>Sets the launch options' overrides a test plan would give (the launch-options reader gives none).</summary>
    internal void SetTestPlan(int opening = 0, float teaserAt = -1f, float attackAt = -1f, int passes = -1, bool shallow = false, float biteScale = 1f,
        bool forced = true)
    {
        _optionsRead = true;
        _forced = forced;
        _qaOpening = opening;
        _qaTeaserAt = teaserAt;
        _qaAttackAt = attackAt;
        _qaPasses = passes;
        _qaShallow = shallow;
        _qaBiteScale = biteScale;
    }

    /// <summary>Adds fear as a scare would (tests, the launch-option scare).</summary>
    internal void ScareForTest(float amount, string why, bool breakOff) => _counter.Scare(amount, why, breakOff);
}
