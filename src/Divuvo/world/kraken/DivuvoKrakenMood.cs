using System.Globalization;
using Divuvo.Engine.Logging;
using Divuvo.Meta.Analytics;
using Divuvo.Meta.RemoteConfig;

namespace Divuvo.World.Kraken;

// The visit's mood, chosen once a kraken session by the remote config from its moods and weights and the player's
// visit record: a restless kraken stirs in its sleep once or twice (bubbles near the lip and, with the ship close to
// it, one arm rising out of the abyss beside it), a hungry one wakes sooner, the others only name the visit. The mood
// fight runs from the waking to the ending and adds its grip time, arms let go, start and clip to the ending's event.
internal sealed class DivuvoKrakenMood
{
    private readonly DivuvoKraken _kraken;

    internal DivuvoKrakenMood(DivuvoKraken kraken) => _kraken = kraken;

    internal ulong MoodSession { get => _moodSession; set => _moodSession = value; }

    internal DivuvoKrakenPresentation.Arm StirArmNow => _stirArm;

    internal float StirX => _stirX;

    private string _moodFrom = "lip";

    public const int Restless = 2, Hungry = 3;
    public const float StirFirstMin = 14f, StirFirstSpread = 12f, StirGapMin = 25f, StirGapSpread = 20f, StirRetry = 3f;
    public const float StirNearMetres = 200f, StirBeyondLip = 20f, StirFromHull = 40f, StirFrameShare = 0.8f, StirWiden = 1.5f;
    public const float StirBubbleSeconds = 2.6f, StirTipDelay = 0.6f, StirStrike = 2.4f, StirHold = 1f, StirRelease = 1.6f;
    public const int StirArm = 1;

    /// <summary>The steps of a stir.</summary>
    public enum StirStep : byte
    {
        None,
        Bubbles,
        Rising,
        Apex,
        Dip,
        Release,
    }

    private readonly Random _moodRandom = new(20261027);
    private ulong _moodSession;
    private int _moodForced;
    private int _mood;
    private bool _moodEntrySent, _moodFight, _moodRose, _moodSkipped;
    private int _moodLetGoBase;
    private float _moodGripSeconds;
    private int _stirsPlanned, _stirsDone;
    private float _stirNextAt;
    private StirStep _stirStep;
    private double _stirStepAt, _stirBubbleAt;
    private bool _stirTip;
    private float _stirX;

    /// <summary>This session's mood (1 asleep … 5 sperm whale), 0 before it is chosen.</summary>
    public int Mood => _mood;

    internal StirStep Stir => _stirStep;

    /// <summary>The mood every later kraken session takes instead of the config's choice (tests).</summary>
    internal void SetTestMood(int mood) => _moodForced = mood;

    /// <summary>Seconds after the kraken was first shown when the next stir may start.</summary>
    internal float StirNextAt => _stirNextAt;

    internal int StirsPlanned => _stirsPlanned;

    internal int StirsDone => _stirsDone;

    internal void EnsureMood()
    {
        // The mood is drawn once per session, the first time the kraken needs it (not at the session's start).
        if (_kraken.Session == 0 || _moodSession == _kraken.Session)
        {
            return;
        }

        _moodSession = _kraken.Session;
        DivuvoKrakenConfig config = _kraken.Config();
        int before = _kraken.Record.Visits, sinceRare = _kraken.Record.VisitsSinceRare;
        IReadOnlyList<int> recent = _kraken.Record.LastMoods;
        string recentText = recent.Count == 0 ? "-" : DivuvoKrakenConfig.FormatMoods(recent);
        _mood = _moodForced > 0 ? _moodForced : config.ChooseMood(before, recent, sinceRare, _moodRandom, null);
        _kraken.Record.NoteVisit(_mood);
        _moodEntrySent = _moodFight = _moodRose = _moodSkipped = false;
        _moodGripSeconds = 0f;
        _stirsPlanned = _mood == Restless ? 1 + _moodRandom.Next(2) : 0;
        _stirsDone = 0;
        _stirNextAt = StirFirstMin + StirFirstSpread * (float)_moodRandom.NextDouble();
        EndStir();
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            "DIVUVO_KRAKEN_MOOD entry n={0} mood={1} name={2} forced={11} before={3} recent={4} since_rare={5} stirs={6} first_stir_s={7:0.0} wake_s={8:0.0} session={9} {10}",
            _kraken.Record.Visits, _mood, DivuvoKrakenConfig.MoodName(_mood), before, recentText, sinceRare == int.MaxValue ? "none" : sinceRare.ToString(CultureInfo.InvariantCulture),
            _stirsPlanned, _stirNextAt, _kraken.WakeSecondsNow(false), _kraken.Session, config.Describe(), _moodForced > 0 ? 1 : 0));
    }

    internal void StepMood(float dt)
    {
        EnsureMood();
        if (_kraken.Session == 0)
        {
            return;
        }

        if (!_moodEntrySent && !double.IsNaN(_kraken.ShownAt))
        {
            _moodEntrySent = true;
            _kraken.Analytics("entry");
        }

        if (_moodFight && _kraken.Mode is KrakenMode.Grip or KrakenMode.Half && dt > 0f)
        {
            _moodGripSeconds += dt;
        }

        StepStir();
    }

    private void BeginMoodFight(string from)
    {
        _moodFight = true;
        _moodFrom = from;
        _moodLetGoBase = _kraken.LetGo;
        _moodGripSeconds = 0f;
        _moodRose = _moodSkipped = false;
        EndStir();
    }

    /// <summary>The mood's part of a kraken event: its name always; for an ending the fight's figures.</summary>
    internal void MoodAnalytics(DivuvoAnalyticsEvent row, string result)
    {
        EnsureMood();
        row.Set("kind", DivuvoKrakenConfig.MoodName(_mood));
        switch (result)
        {
            case "skip":
                _moodSkipped = true;
                break;
            case "called":
                BeginMoodFight("button");
                break;
            case "woke":
                BeginMoodFight("lip");
                break;
            case "rise":
                if (!_moodFight)
                {
                    BeginMoodFight(_kraken.FromButton ? "button" : "lip");
                }

                _moodRose = true;
                break;
            case "left" or "ash" or "repelled" or "taken" or "taken_own" or "halved" or "lost":
            {
                if (!_moodFight)
                {
                    BeginMoodFight(result == "taken_own" ? "sunk" : "lip");
                }

                string variant = MoodVariant(_moodRose, _kraken.Shots.ClipFull, _moodSkipped);
                int letGo = Math.Max(0, _kraken.LetGo - _moodLetGoBase);
                row.Set("count", letGo).Set("duration_s", (long)Math.Round(_moodGripSeconds, MidpointRounding.ToEven)).Set("from", _moodFrom)
                    .Set("variant", variant);
                Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_KRAKEN_MOOD ending result={0} mood={1} arms_let_go={2} grip_s={3:0.0} from={4} clip={5}",
                    result, DivuvoKrakenConfig.MoodName(_mood), letGo, _moodGripSeconds, _moodFrom, variant));
                _moodFight = false;
                break;
            }
        }
    }

    /// <summary>The clip variant an ending reports: "none" without a rise, else "full" or "short", "_skipped" after.</summary>
    public static string MoodVariant(bool rose, bool full, bool skipped) =>
        !rose ? "none" : (full ? "full" : "short") + (skipped ? "_skipped" : string.Empty);

    internal void EndMood()
    {
        EndStir();
        _moodFight = false;
    }

    private void StepStir()
    {
        if (_stirStep != StirStep.None)
        {
            if (_kraken.Mode == KrakenMode.Asleep && _kraken.Scene.ShipKnown && !_moodFight)
            {
                PlayStir();
            }
            else
            {
                EndStir();
            }

            return;
        }

        if (_stirsDone >= _stirsPlanned || double.IsNaN(_kraken.ShownAt) || _kraken.SessionSeconds < _stirNextAt)
        {
            return;
        }

        if (_kraken.Mode == KrakenMode.Asleep && _kraken.Clock >= _kraken.QuietUntil && _kraken.ZoneSeconds <= 0f && _kraken.Scene.ShipKnown && !_kraken.KrakenHost.LoadingVisible
            && !_kraken.SeaBeasts.DarazodozFightHoldsCamera && !_kraken.KrakenHost.ShipSunk)
        {
            StartStir();
        }
        else
        {
            _stirNextAt = _kraken.SessionSeconds + StirRetry;
        }
    }

    private void StartStir()
    {
        _stirsDone++;
        float e = _kraken.Scene.AbyssSide;
        float end = e > 0f ? _kraken.Scene.ShipMaxX : _kraken.Scene.ShipMinX;
        float halfW = _kraken.Scene.View.Z / 2f, camX = _kraken.Scene.View.X + halfW;
        float x = end + e * Math.Clamp(0.35f * halfW, StirFromHull, 90f);
        if (e * (x - (_kraken.Scene.LipX + StirBeyondLip * e)) < 0f)
        {
            x = _kraken.Scene.LipX + StirBeyondLip * e;
        }

        float toLip = e * (_kraken.Scene.LipX - end);
        bool inView = MathF.Abs(x - camX) < StirFrameShare * halfW;
        // An arm just out of view widens the camera up to 1.5 times to show it, when no one else holds the camera's
        // interest; farther off (or with the camera taken) only its bubbles show.
        float widen = MathF.Abs(x - camX) / MathF.Max(1f, StirFrameShare * halfW);
        _stirTip = toLip <= StirNearMetres && e * (_kraken.Scene.FarX - x) > 0f && (inView || (widen <= StirWiden && !_kraken.KrakenHost.SceneInterestHeld));
        _stirInterest = _stirTip && !inView;
        _stirBaseHalfW = halfW;
        _stirX = x;
        _stirStep = StirStep.Bubbles;
        _stirStepAt = _stirBubbleAt = _kraken.Clock;
        _kraken.Looks.Sounds?.PlayEye();
        _stirNextAt = _kraken.SessionSeconds + StirGapMin + StirGapSpread * (float)_moodRandom.NextDouble();
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            "DIVUVO_KRAKEN_MOOD stir n={0}/{1} tip={2} widen={3:0.00} x={4:0.0} to_lip_m={5:0.0} lip={6:0.0} cam={7:0.0} half_w={8:0.0} t={9:0.0}",
            _stirsDone, _stirsPlanned, _stirTip ? 1 : 0, _stirInterest ? widen : 1f, x, toLip, _kraken.Scene.LipX, camX, halfW, _kraken.SessionSeconds));
    }

    /// <summary>The stir's arm for this moment: its phase and when that began, or Hidden before it rises and after.</summary>
    public static (StirStep Step, DivuvoKrakenArmPhase Phase, float PhaseAt) StirArmAt(float t)
    {
        const float rising = StirTipDelay + 0.45f * StirStrike, apex = rising + StirHold, dip = apex + 0.35f * StirStrike;
        return t < StirTipDelay ? (StirStep.Bubbles, DivuvoKrakenArmPhase.Hidden, 0f)
            : t < rising ? (StirStep.Rising, DivuvoKrakenArmPhase.Rising, StirTipDelay)
            : t < apex ? (StirStep.Apex, DivuvoKrakenArmPhase.Apex, rising)
            : t < dip ? (StirStep.Dip, DivuvoKrakenArmPhase.Slam, apex)
            : (StirStep.Release, DivuvoKrakenArmPhase.Release, dip);
    }

    /// <summary>Seconds a stir with an arm lasts (its release included).</summary>
    public const float StirSeconds = StirTipDelay + 0.8f * StirStrike + StirHold + StirRelease;

    private void PlayStir()
    {
        float t = (float)(_kraken.Clock - _stirStepAt);
        if (t < StirBubbleSeconds && _kraken.Clock >= _stirBubbleAt && _kraken.Looks.Drawing is { } view)
        {
            _stirBubbleAt = _kraken.Clock + 0.18;
            float halfW = _kraken.Scene.View.Z / 2f, camX = _kraken.Scene.View.X + halfW, bottom = _kraken.Scene.View.Y;
            if (_stirTip)
            {
                view.EmitBubbles(_stirX - 10f, _stirX + 10f, MathF.Max(_kraken.Scene.SeaAt(_stirX) - 45f, bottom), 2, (float)_kraken.Clock);
            }
            else
            {
                float from = _kraken.Scene.AbyssSide > 0 ? camX : camX - StirFrameShare * halfW;
                view.EmitBubbles(from, from + StirFrameShare * halfW, bottom, 2, (float)_kraken.Clock);
            }
        }

        if (!_stirTip)
        {
            if (t >= 3.1f)
            {
                EndStir();
            }

            return;
        }

        if (_stirInterest && (_stirInterestSet || !_kraken.KrakenHost.SceneInterestHeld))
        {
            // The ship and the arm's patch of sea, from 20 m under it to 20 m over it.
            float sea = _kraken.Scene.SeaAt(_stirX), side = 0.2f * _stirBaseHalfW;
            float minX = MathF.Min(_kraken.Scene.ShipMinX, _stirX - side), minY = MathF.Min(_kraken.Scene.ShipMinY, sea - 20f);
            float maxX = MathF.Max(_kraken.Scene.ShipMaxX, _stirX + side), maxY = MathF.Max(_kraken.Scene.ShipMaxY, sea + 20f);
            _kraken.KrakenHost.SetSceneInterest(new System.Numerics.Vector4(minX, minY, maxX - minX, maxY - minY), StirWiden, float.PositiveInfinity);
            _stirInterestSet = true;
        }

        if (t >= StirSeconds)
        {
            EndStir();
            return;
        }

        (StirStep step, DivuvoKrakenArmPhase phase, float at) = StirArmAt(t);
        if (step == StirStep.Release && _stirStep != StirStep.Release)
        {
            _kraken.Looks.Sounds?.PlayRelease();
        }

        _stirStep = step;
        if (phase != DivuvoKrakenArmPhase.Hidden)
        {
            _stirArm = new DivuvoKrakenPresentation.Arm
            {
                Phase = phase,
                PhaseStartTime = (float)(_stirStepAt + at),
                GripX = _stirX - 8f * _kraken.Scene.AbyssSide,
                BreachX = _stirX,
                ApexHeight = Math.Clamp(0.07f * _kraken.Scene.ArmLength, 8f, 16f),
            };
        }
    }

    private DivuvoKrakenPresentation.Arm _stirArm;

    /// <summary>The stir's arm to draw this frame, when a stir shows one.</summary>
    internal bool StirArmShown => _stirStep is StirStep.Rising or StirStep.Apex or StirStep.Dip or StirStep.Release && _stirTip;

    private void EndStir()
    {
        _stirStep = StirStep.None;
        _stirArm = default;
        _stirInterest = false;
        if (_stirInterestSet)
        {
            _stirInterestSet = false;
            _kraken.KrakenHost.ClearSceneInterest();
        }
    }

    private bool _stirInterest, _stirInterestSet;
    private float _stirBaseHalfW;

    /// <summary>This stir widens the camera to show its arm.</summary>
    internal bool StirWidens => _stirInterest;

    /// <summary>Where the kraken's mood last came from ("lip" at first).</summary>
    internal string MoodFrom => _moodFrom;
}
