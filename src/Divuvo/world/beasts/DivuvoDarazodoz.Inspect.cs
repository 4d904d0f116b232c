using System.Numerics;

namespace Divuvo.World.Beasts;

// What the tests and the field reports read of the megalodon's own state.
internal sealed partial class DivuvoDarazodoz
{
    private bool? _krakenAwayForTest;
    private Func<DivuvoDarazodozHelicopter>? _helicopterForTest;

    /// <summary>The helicopter as the host reports it, unless a test flies one of its own.</summary>
    private DivuvoDarazodozHelicopter Helicopter => _helicopterForTest?.Invoke() ?? _host.Helicopter;

    /// <summary>A test flies its own helicopter (null gives it back to the host's).</summary>
    internal void HelicopterForTest(Func<DivuvoDarazodozHelicopter>? helicopter) => _helicopterForTest = helicopter;

    /// <summary>The kraken keeps the megalodon away (as the kraken says, unless a test says so instead).</summary>
    private bool KrakenAway => _krakenAwayForTest ?? _beasts.KrakenKeepsDarazodozAway;

    /// <summary>A test stands in for the kraken's word (null gives it back to the kraken).</summary>
    internal void KrakenKeepsAwayForTest(bool? away) => _krakenAwayForTest = away;

    internal bool WarnHeard => _warnHeard;

    internal float TeaserAt => _teaserAt;

    internal float AttackAt => _attackAt;

    internal bool FirstPass => _firstPass;

    internal int Side => _side;

    internal float Accel => _accel;

    internal float Facing => _facing;

    internal float Beat => _beat;

    internal float WarnSecondsNow => _warnSeconds;

    internal Vector2 RushDir => _rushDir;

    internal Vector4[] RecentBlasts => _recentBlasts;

    internal Vector4[] StaticFright => _staticFright;

    internal float QaSizeScale => _qaSizeScale;

    internal float QaBiteScale => _qaBiteScale;

    internal double WarnEndsAt => _warnEndsAt;

    internal float QaWarnLag => _qaWarnLag;

    internal double ShownAt => _shownAt;

    internal double SunkAt => _sunkAt;

    internal int ViewRebuildFrames => _viewRebuildFrames;

    internal float QaTeaserAt => _qaTeaserAt;

    internal float QaAttackAt => _qaAttackAt;

    internal int QaPasses => _qaPasses;

    internal float QaScareAt => _qaScareAt;

    internal string LastScareWhy => _lastScareWhy;

    internal string LastHitMode => _lastHitMode;

    internal double HintLastShown => _hintLastShown;

    internal float ModeTime => _modeTime;

    /// <summary>The sea's height at the ship's middle, as the shark read it this frame.</summary>
    internal float Sea => _sea;

    internal int Step => _step;

    internal bool Airborne => _air;

    internal float Alpha => _alpha;

    internal bool FightOver => _fightOver;

    internal bool TrophyTaken => _trophyTaken;

    internal int PassesLeft => _passesLeft;

    internal Vector2 Target => _target;

    internal Vector2 BitePoint => _bitePoint;

    /// <summary>The ship's length the shark sizes itself and its acts by.</summary>
    internal float ShipLength => _shipLength;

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
    internal void ScareForTest(float amount, string why, bool breakOff) => Scare(amount, why, breakOff);
}
