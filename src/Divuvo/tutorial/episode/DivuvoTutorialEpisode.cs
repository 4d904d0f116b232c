/*
 * Runs the lesson from Begin to Finish over the rows of DivuvoTutorialBeatDefinition.BeatTable.
 * The Note methods only add up input; Tick copies the world signals, turns both into latched gates
 * and then closes the current beat, shows its card, times it out or escalates it. CloseBeat
 * records the beat before EnterBeat picks the next one, because trimming and payoff are worked out
 * from the records. Gates, stroke totals and damage belong to the whole episode and are cleared
 * only by Reset, while ClearBeatClock clears what belongs to one beat. Arm is optional, but input
 * and ticks are ignored until Begin.
 */
using System.Globalization;
using System.Text;

namespace Divuvo.Tutorial;

/// <summary>
/// The first-run lesson as a state machine: six beats in a fixed order, each asking for one action until the world
/// shows its effect. It draws nothing and reads nothing of the world itself: the driver hands it one
/// <see cref="DivuvoTutorialWorldSignals"/> a frame through <see cref="Tick"/> and reports the player's strokes, drags,
/// picks and misses; it answers through its properties and events.
/// </summary>
public sealed class DivuvoTutorialEpisode
{
    public const float ZoomInFraction = 0.2f;
    public const float IntroSeconds = 3f;
    public const float IntroFirstLineSeconds = 1.5f;
    public const float HammerStrokeMetres = 8f;
    /// <summary>
    /// About 0.896 of the depth; compared with the deepest stroke seen, not with the latest one.
    /// </summary>
    public const float HammerDeepestFraction = 60f / 67f;
    public const uint HammerBreachDamagePoints = 12;
    public const uint HullBreachedDamagePoints = 50;
    public const float LaserStrokeMetres = 20f;
    /// <summary>
    /// Enough burning points to pass the laser beat without the full LaserStrokeMetres.
    /// </summary>
    public const uint AlreadyBurningPoints = 100;
    public const float WaveDragMetres = 6f;
    public const int MastFallSpringLoss = 200;
    public const float MastFallWindowSeconds = 3f;
    public const int MastFallSustainedSamples = 2;
    public const float SpringSampleSeconds = 0.25f;
    /// <summary>
    /// Samples lie at least 0.25 s apart, so 16 of them span at least 3.75 s and cover the 3 s
    /// window. Raising the window or shortening the interval needs a larger capacity.
    /// </summary>
    public const int SpringSampleCapacity = 16;
    public const float WaveLiftNoiseMargin = 1.5f;
    public const float WaveLiftHullFraction = 0.008f;
    public const float PayoffSeconds = 2.5f;
    public const float WatchSilentPayoffSeconds = 2.5f;
    public const float FastLaneBeatSeconds = 3f;
    public const int FastLaneBeatCount = 3;
    public const float WaveTrimBeatSeconds = 6f;

    /// <summary>
    /// Gate values index the latch array directly, so they must stay contiguous from 0; a gap would
    /// push the highest value past its end.
    /// </summary>
    private static readonly int s_gateCount = Enum.GetValues<DivuvoTutorialGate>().Length;

    private readonly List<DivuvoTutorialBeatRecord> _records = new(6);
    private readonly bool[] _gateLatched = new bool[s_gateCount];
    private readonly float[] _springSampleTime = new float[SpringSampleCapacity];
    private readonly uint[] _springSampleValue = new uint[SpringSampleCapacity];
    /// <summary>
    /// -1 means that no beat is current: before Begin and after Finish.
    /// </summary>
    private int _beatIndex = -1;
    private float _beatSeconds;
    private int _beatEscalation;
    private int _beatEscalations;
    private int _beatMisses;
    /// <summary>
    /// False during the lead-in of a beat. It decides which clock counts, and whether a passed gate
    /// closes the beat as Done or AutoPassed.
    /// </summary>
    private bool _beatCardShown;
    private float _beatSilentPayoffFrom;
    /// <summary>
    /// Zero or less means no silent payoff is scheduled. Like the other beat limits, it is measured
    /// in _beatSeconds.
    /// </summary>
    private float _beatSilentPayoffUntil = -1f;
    private float _beatQuietUntil;
    private DivuvoTutorialBeat _quietPayoffBeat;
    private float _askingSeconds;
    /// <summary>
    /// Quiet time left over from a beat that closed during its lead-in, handed by CloseBeat to the
    /// next EnterBeat.
    /// </summary>
    private float _carryQuietSeconds;
    private DivuvoTutorialBeat _carryQuietBeat;
    private uint _damageBaseline;
    private uint _damagedPointCount;
    private uint _burningPointCount;
    private float _hammerHoldSeconds;
    /// <summary>
    /// Summed from Begin on and cleared only by Reset, so strokes made during another beat count
    /// too.
    /// </summary>
    private float _hammerStrokeMetres;

    /// <summary>Metres stroked down the bow line in this beat so far.</summary>
    internal float HammerStrokedMetres => _hammerStrokeMetres;
    private float _hammerDeepestFraction;
    private bool _bowSevered;
    private float _laserStrokeMetres;
    private float _waveDragMetres;
    private bool _laserSelected;
    private bool _restartAccepted;
    private bool _shipSubmerged;
    private int _springSampleCount;
    private int _springSampleNext;
    private float _springSampleAge;
    private bool _mastDetectorArmed;
    /// <summary>
    /// Stays 0 when NoteMastDown reported the fall, since no loss was measured then.
    /// </summary>
    private int _mastFallSpringLoss;
    private int _mastFallSustained;
    private int _fastLaneStreak;

    public event Action<DivuvoTutorialBeat>? BeatChanged;

    public event Action<DivuvoTutorialBeatRecord>? BeatClosed;

    public event Action<DivuvoTutorialEndReason>? Ended;

    /// <summary>Called when the escalation level of a beat rises (beat, new level).</summary>
    public Action<DivuvoTutorialBeat, int>? Escalated { get; set; }

    public DivuvoTutorialPhase Phase { get; private set; }

    public float TotalSeconds { get; private set; }

    public bool FastLane { get; private set; }

    public bool WaveBeatTrimmed { get; private set; }

    public int Misses { get; private set; }

    /// <summary>
    /// Means something only once Phase is Ended; until then it holds the default that Reset puts
    /// back.
    /// </summary>
    public DivuvoTutorialEndReason EndReason { get; private set; } = DivuvoTutorialEndReason.Abandoned;

    /// <summary>
    /// -1 until damage above the baseline is first seen.
    /// </summary>
    public float FirstDamageSeconds { get; private set; } = -1f;

    public bool MastFell { get; private set; }

    public bool WaveMovedShip { get; private set; }

    /// <summary>
    /// With this value the hammer gate depends on the severed bow alone; stroke length, depth and
    /// damage do not pass it.
    /// </summary>
    public DivuvoTutorialHammerPass HammerPassCondition { get; } = DivuvoTutorialHammerPass.BowSevered;

    /// <summary>
    /// This is the live list, not a copy: it grows as beats close and is emptied by the next Arm or
    /// Begin.
    /// </summary>
    public IReadOnlyList<DivuvoTutorialBeatRecord> Records => _records;

    public bool BowSevered => _bowSevered;

    /// <summary>
    /// Reads the latch, so it stays true even if a later signal says the ship is no longer
    /// submerged.
    /// </summary>
    public bool Sank => _gateLatched[(int)DivuvoTutorialGate.ShipGone];

    public bool IsRunning => Phase == DivuvoTutorialPhase.Running;

    private bool IndexInTable => _beatIndex >= 0 && _beatIndex < DivuvoTutorialBeatDefinition.BeatTable.Length;

    public DivuvoTutorialBeat CurrentBeat => IsRunning && IndexInTable ? DivuvoTutorialBeatDefinition.BeatTable[_beatIndex].Beat : DivuvoTutorialBeat.None;

    /// <summary>
    /// Gives the default row when no beat is current, so its StepId can be null; RecordBeat allows
    /// for that.
    /// </summary>
    public DivuvoTutorialBeatDefinition CurrentDefinition => IndexInTable ? DivuvoTutorialBeatDefinition.BeatTable[_beatIndex] : default;

    public float CurrentBeatSeconds => _beatSeconds;

    public float CurrentAskingSeconds => _askingSeconds;

    public bool CurrentBeatAsking => IsRunning && _beatCardShown;

    public bool CurrentBeatIntro => IsRunning && _beatIndex == 0 && !_beatCardShown && _beatSeconds < _beatQuietUntil;

    /// <summary>
    /// The beat whose payoff is still being told in the lead-in of the next. During the intro the
    /// stored beat is None, so this gives None as well.
    /// </summary>
    public DivuvoTutorialBeat QuietPayoffBeat =>
        IsRunning && !_beatCardShown && _beatSeconds < _beatQuietUntil ? _quietPayoffBeat : DivuvoTutorialBeat.None;

    public bool CurrentBeatHoldsWorld => IsRunning && _beatCardShown && CurrentDefinition.HoldsWorldWhileAsking;

    /// <summary>
    /// The window includes its start and excludes its end. It may begin later than the beat itself,
    /// after the payoff of the beat before.
    /// </summary>
    public bool CurrentBeatPayingOff =>
        IsRunning && _beatSilentPayoffUntil > 0f && _beatSilentPayoffFrom <= _beatSeconds && _beatSeconds < _beatSilentPayoffUntil;

    internal int BeatEscalation => _beatEscalation;

    internal float HammerHoldSeconds => _hammerHoldSeconds;

    internal int MastFallLoss => _mastFallSpringLoss;

    /// <summary>
    /// Clears the results of the last episode without raising an event, so read Records before
    /// calling it.
    /// </summary>
    public void Arm()
    {
        Reset();
        Phase = DivuvoTutorialPhase.Armed;
    }

    /// <summary>
    /// Damage present at the start becomes the baseline: beginning with 40 points and later reading
    /// 55 counts as 15. BeatChanged is not raised here; for the first beat it comes from Tick, when
    /// the card appears or the beat closes before that.
    /// </summary>
    public void Begin(uint damagedPointCount)
    {
        Reset();
        _damageBaseline = damagedPointCount;
        _damagedPointCount = damagedPointCount;
        // Must follow Reset, which sets Idle, and precede EnterBeat, which may finish the episode
        // and has to leave Phase at Ended.
        Phase = DivuvoTutorialPhase.Running;
        EnterBeat(0);
    }

    /// <summary>
    /// A value outside the enum answers false instead of throwing.
    /// </summary>
    public bool GateSatisfied(DivuvoTutorialGate gate) => (int)gate >= 0 && (int)gate < _gateLatched.Length && _gateLatched[(int)gate];

    public void NoteAreaHold(DivuvoTutorialArea area, float seconds)
    {
        if (IsRunning && area == DivuvoTutorialArea.HullBelowWaterline && seconds > 0f)
        {
            _hammerHoldSeconds += seconds;
        }
    }

    /// <summary>
    /// Length and depth are taken separately, so a call with 0 metres can still raise the deepest
    /// fraction. Nothing passes here; the next Tick with a readable world judges the totals.
    /// </summary>
    public void NoteBowLineStroke(float metres, float depthFraction)
    {
        if (!IsRunning)
        {
            return;
        }

        if (metres > 0f)
        {
            _hammerStrokeMetres += metres;
        }

        if (depthFraction > _hammerDeepestFraction)
        {
            _hammerDeepestFraction = depthFraction;
        }
    }

    public void NoteAreaDrag(DivuvoTutorialArea area, float metres)
    {
        // Written as a negated comparison so that NaN is turned away along with zero and negative
        // lengths; one NaN would spoil the sum for good.
        if (!IsRunning || !(metres > 0f))
        {
            return;
        }

        if (area == DivuvoTutorialArea.WaterBesideHull)
        {
            // Counts in whichever beat is current, so a drag made early can latch the gate in
            // advance and let the wave beat pass by itself.
            _waveDragMetres += metres;
        }
        else if (area == DivuvoTutorialArea.MainmastRig)
        {
            _laserStrokeMetres += metres;
        }
    }

    public void NoteLaserSelected()
    {
        if (IsRunning)
        {
            // Only Describe reports this; no gate depends on it.
            _laserSelected = true;
        }
    }

    public void NoteRestartAccepted()
    {
        if (IsRunning)
        {
            _restartAccepted = true;
        }
    }

    /// <summary>The mainmast is seen down before the watch could see it fall (the laser's sweep brought it down, and
    /// the spring count fell while nobody watched for it): the watch has nothing left to wait for.</summary>
    public void NoteMastDown()
    {
        if (IsRunning && !MastFell)
        {
            MastFell = true;
        }
    }

    public void NoteMiss()
    {
        if (IsRunning)
        {
            // Misses runs over the whole episode, while _beatMisses goes into the record of the
            // current beat and starts again at 0.
            Misses++;
            _beatMisses++;
        }
    }

    /// <summary>How far a wave lifted the hull against its resting noise and height (metres).</summary>
    public void NoteWaveResponse(float displacement, float restingNoise, float hullHeight)
    {
        if (!IsRunning || WaveMovedShip)
        {
            return;
        }

        // The larger of the two limits wins. With a resting noise of 0.05 m and a hull 20 m high
        // they are 0.075 m and 0.16 m, so the lift must exceed 0.16 m.
        float threshold = MathF.Max(WaveLiftNoiseMargin * MathF.Max(restingNoise, 0f), WaveLiftHullFraction * MathF.Max(hullHeight, 0f));
        // Without noise or height the threshold is 0 and the slightest motion would count, so such
        // a call is ignored.
        if (threshold > 0f && displacement > threshold)
        {
            WaveMovedShip = true;
        }
    }

    /// <summary>
    /// Call once a frame. The order matters: signals first, then gates, then the gate of the
    /// current beat, and only after that the card, the timeout and the escalation. At most one beat
    /// is closed by its gate or timeout in a call.
    /// </summary>
    public void Tick(float deltaSeconds, in DivuvoTutorialWorldSignals signals)
    {
        if (!IsRunning)
        {
            return;
        }

        // Negative and NaN steps become 0, so the clocks never run backwards.
        float delta = deltaSeconds > 0f ? deltaSeconds : 0f;
        TotalSeconds += delta;
        _beatSeconds += delta;
        // While the world cannot be read, the clocks go on but no gate can latch. Gates latched
        // earlier still count below.
        if (signals.WorldReadable)
        {
            _damagedPointCount = signals.DamagedPointCount;
            _burningPointCount = signals.BurningPointCount;
            _shipSubmerged = signals.ShipSubmerged;
            // Only ever set to true here, so a later signal without the cut does not undo it.
            if (signals.BowSevered)
            {
                _bowSevered = true;
            }

            if (FirstDamageSeconds < 0f && _damagedPointCount > _damageBaseline)
            {
                FirstDamageSeconds = TotalSeconds;
            }

            // Runs before LatchGates so that a mast fall found in this frame latches ShipFinished
            // in the same frame.
            UpdateMastDetector(delta, signals.ActiveSpringCount);
            LatchGates(signals.ZoomInFraction);
        }

        DivuvoTutorialBeat beat = CurrentBeat;
        // A sunken ship leaves nothing to act on in the earlier beats, so they are trimmed and the
        // lesson jumps ahead to Watch. Watch and Restart are exempt because they come into play
        // after the sinking.
        if (Sank && beat != DivuvoTutorialBeat.Watch && beat != DivuvoTutorialBeat.Restart)
        {
            TrimTo(DivuvoTutorialBeat.Watch);
            return;
        }

        DivuvoTutorialBeatDefinition row = CurrentDefinition;
        // Tested before the card and the timeout: a gate latched earlier closes the beat unseen,
        // and one that latches in the very frame of the timeout still gives Done.
        if (GateSatisfied(row.Gate))
        {
            // The test for no scheduled window makes this happen once; otherwise the end would
            // move on with every frame and the beat would never close. With quiet time until 2.5 s
            // and the gate passed at 1.0 s, the payoff runs from 2.5 s.
            if (!_beatCardShown && row.SilentPayoffSeconds > 0f && _beatSilentPayoffUntil <= 0f)
            {
                // What the beat watches for came in its lead-in, before its card: the beat tells it, after the line
                // still told of the beat before, as it does when it came before the beat.
                _beatSilentPayoffFrom = Math.Max(_beatSeconds, _beatQuietUntil);
                _beatSilentPayoffUntil = _beatSilentPayoffFrom + row.SilentPayoffSeconds;
            }

            // Keeps the beat open until its payoff is over. No window exists once the card was
            // shown, so such a beat closes at once.
            if (_beatSilentPayoffUntil > 0f && _beatSeconds < _beatSilentPayoffUntil)
            {
                return;
            }

            CloseBeat(_beatCardShown ? DivuvoTutorialBeatResult.Done : DivuvoTutorialBeatResult.AutoPassed);
            return;
        }

        if (_beatCardShown)
        {
            _askingSeconds += delta;
        }
        else
        {
            // The card waits until the intro, or the payoff of the beat before, has been told.
            if (_beatSeconds < _beatQuietUntil)
            {
                return;
            }

            _askingSeconds = 0f;
            _beatCardShown = true;
            // Beats after the first were already announced on entry; this second call for the same
            // beat tells listeners that it is now asking.
            BeatChanged?.Invoke(row.Beat);
        }

        // A limit of 0 means the beat has no timeout. Only time with the card up counts, not the
        // lead-in.
        if (row.TimeoutSeconds > 0f && _askingSeconds >= row.TimeoutSeconds)
        {
            CloseBeat(DivuvoTutorialBeatResult.Timeout);
            return;
        }

        // The fast lane silences escalations, but the timeout above still applies.
        if (FastLane)
        {
            return;
        }

        int level;
        // The higher level is tested first, so one long frame can go from 0 straight to 2.
        // Escalated is then raised once, with 2, and the count grows by 2.
        if (row.SecondEscalationSeconds > 0f && _askingSeconds >= row.SecondEscalationSeconds)
        {
            level = 2;
        }
        else if (row.FirstEscalationSeconds > 0f && _askingSeconds >= row.FirstEscalationSeconds)
        {
            level = 1;
        }
        else
        {
            return;
        }

        // The level only rises within a beat, so Escalated is not raised again for a level already
        // reached.
        if (level <= _beatEscalation)
        {
            return;
        }

        _beatEscalations += level - _beatEscalation;
        _beatEscalation = level;
        Escalated?.Invoke(row.Beat, level);
    }

    public void Skip()
    {
        if (!IsRunning)
        {
            return;
        }

        // Recorded before Finish, which clears the index that CurrentDefinition needs. The time is
        // asking time, 0 when no card was up.
        RecordBeat(CurrentDefinition, DivuvoTutorialBeatResult.Skipped, _beatCardShown ? _askingSeconds : 0f, _beatEscalations, _beatMisses);
        Finish(DivuvoTutorialEndReason.Skipped);
    }

    /// <summary>
    /// Unlike Skip, this also ends an episode that is idle or armed, though without a beat record.
    /// Calling it again after the end does nothing.
    /// </summary>
    public void Abandon()
    {
        if (Phase == DivuvoTutorialPhase.Ended)
        {
            return;
        }

        if (IsRunning)
        {
            // Uses the full beat time, lead-in included, where Skip counts only the time spent
            // asking.
            RecordBeat(CurrentDefinition, DivuvoTutorialBeatResult.Abandoned, _beatSeconds, _beatEscalations, _beatMisses);
        }

        Finish(DivuvoTutorialEndReason.Abandoned);
    }

    /// <summary>Beats closed as done or passed by themselves.</summary>
    public int StepsDone()
    {
        int n = 0;
        foreach (DivuvoTutorialBeatRecord record in _records)
        {
            if (record.Result is DivuvoTutorialBeatResult.Done or DivuvoTutorialBeatResult.AutoPassed)
            {
                n++;
            }
        }

        return n;
    }

    public string Describe()
    {
        DivuvoTutorialBeat beat = CurrentBeat;
        // The counts are unsigned, so a count below the baseline must give 0 instead of wrapping
        // to a huge number.
        uint above = _damagedPointCount > _damageBaseline ? _damagedPointCount - _damageBaseline : 0;
        var text = new StringBuilder(256);
        text.Append("phase=").Append(Phase)
            .Append(" beat=").Append(beat)
            .Append(" t=").Append(F(_beatSeconds, "0.0"))
            .Append(" gate=").Append(beat == DivuvoTutorialBeat.None ? "none" : CurrentDefinition.Gate.ToString())
            .Append(" esc=").Append(_beatEscalation.ToString(CultureInfo.InvariantCulture))
            .Append(" card=").Append(B(_beatCardShown))
            .Append(" fast=").Append(B(FastLane))
            .Append(" wave_cut=").Append(B(WaveBeatTrimmed))
            .Append(" ask=").Append(F(_askingSeconds, "0.0"))
            .Append(" hammer=").Append(F(_hammerStrokeMetres, "0.0")).Append("m@").Append(F(_hammerDeepestFraction, "0.00"))
            .Append(" bow_off=").Append(B(_bowSevered))
            .Append(" mode=").Append(HammerPassCondition)
            .Append(" stroke=").Append(F(_laserStrokeMetres, "0.0"))
            .Append(" drag=").Append(F(_waveDragMetres, "0.0"))
            .Append(" dmg=").Append(_damagedPointCount.ToString(CultureInfo.InvariantCulture))
            .Append("(+").Append(above.ToString(CultureInfo.InvariantCulture))
            .Append(") burn=").Append(_burningPointCount.ToString(CultureInfo.InvariantCulture))
            .Append(" laser=").Append(B(_laserSelected))
            .Append(" mast_fell=").Append(B(MastFell));
        if (MastFell)
        {
            // The springs lost in the fall; 0 when the fall was reported through NoteMastDown.
            text.Append('(').Append(_mastFallSpringLoss.ToString(CultureInfo.InvariantCulture)).Append(')');
        }

        text.Append(" wave_moved=").Append(B(WaveMovedShip))
            .Append(" sank=").Append(B(Sank))
            .Append(" misses=").Append(Misses.ToString(CultureInfo.InvariantCulture));
        return text.ToString();

        static string F(float v, string format) => v.ToString(format, CultureInfo.InvariantCulture);
        static string B(bool v) => v ? "1" : "0";
    }

    private void Reset()
    {
        _records.Clear();
        Array.Clear(_gateLatched);
        _beatIndex = -1;
        ClearBeatClock();
        // ClearBeatClock leaves the quiet and carry fields alone because EnterBeat works them out
        // itself, so they are cleared separately here.
        _beatQuietUntil = 0f;
        _quietPayoffBeat = DivuvoTutorialBeat.None;
        _carryQuietSeconds = 0f;
        _carryQuietBeat = DivuvoTutorialBeat.None;
        _damageBaseline = 0;
        _damagedPointCount = 0;
        _burningPointCount = 0;
        _hammerHoldSeconds = 0f;
        _hammerStrokeMetres = 0f;
        _hammerDeepestFraction = 0f;
        _bowSevered = false;
        _laserStrokeMetres = 0f;
        _waveDragMetres = 0f;
        _laserSelected = false;
        _restartAccepted = false;
        _shipSubmerged = false;
        Array.Clear(_springSampleTime);
        Array.Clear(_springSampleValue);
        _springSampleCount = 0;
        _springSampleNext = 0;
        _springSampleAge = 0f;
        _mastDetectorArmed = false;
        _mastFallSpringLoss = 0;
        _mastFallSustained = 0;
        _fastLaneStreak = 0;
        Phase = DivuvoTutorialPhase.Idle;
        TotalSeconds = 0f;
        FastLane = false;
        WaveBeatTrimmed = false;
        Misses = 0;
        EndReason = DivuvoTutorialEndReason.Abandoned;
        FirstDamageSeconds = -1f;
        MastFell = false;
        WaveMovedShip = false;
    }

    /// <summary>A beat starts with no time, escalation, misses, card or silent payoff of its own.</summary>
    private void ClearBeatClock()
    {
        _beatSeconds = 0f;
        _beatEscalation = 0;
        _beatEscalations = 0;
        _beatMisses = 0;
        _beatCardShown = false;
        _beatSilentPayoffFrom = 0f;
        _beatSilentPayoffUntil = -1f;
        _askingSeconds = 0f;
    }

    private void EnterBeat(int index)
    {
        DivuvoTutorialBeatDefinition[] table = DivuvoTutorialBeatDefinition.BeatTable;
        // Each trimmed beat still gets a record and raises BeatClosed, with zero time, before the
        // next row is tried.
        while (index >= 0 && index < table.Length && ShouldTrim(table[index]))
        {
            RecordBeat(table[index], DivuvoTutorialBeatResult.Trimmed, 0f, 0, 0);
            index++;
        }

        if (index >= table.Length)
        {
            Finish(DivuvoTutorialEndReason.Completed);
            return;
        }

        _beatIndex = index;
        // Has to come before the payoff window is set below, since it clears that window.
        ClearBeatClock();
        bool paidOff = PreviousBeatPaidOff();
        _quietPayoffBeat = paidOff ? LastRecordedBeat() : DivuvoTutorialBeat.None;
        // The very first beat waits 3 s for the intro, a beat after a payoff waits 2.5 s, and
        // otherwise the card may come with the next Tick.
        _beatQuietUntil = index == 0 && _records.Count == 0 ? IntroSeconds
            : _quietPayoffBeat != DivuvoTutorialBeat.None ? PayoffSeconds : 0f;
        // Applies only when the beat just closed has no payoff of its own. If a beat passes by
        // itself 0.5 s into a 2.5 s payoff, the next beat starts with the remaining 2.0 s and goes
        // on telling the same payoff.
        if (_carryQuietSeconds > 0f && _quietPayoffBeat == DivuvoTutorialBeat.None)
        {
            _beatQuietUntil = _carryQuietSeconds;
            _quietPayoffBeat = _carryQuietBeat;
        }

        _carryQuietSeconds = 0f;
        _carryQuietBeat = DivuvoTutorialBeat.None;
        DivuvoTutorialBeatDefinition row = table[index];
        // What the beat watches for has already happened, so Tick will never show its card. It
        // tells its payoff instead, after that of the previous beat: 2.5 s to 5.0 s when the row
        // asks for 2.5 s.
        if (row.SilentPayoffSeconds > 0f && GateSatisfied(row.Gate))
        {
            _beatSilentPayoffFrom = paidOff ? PayoffSeconds : 0f;
            _beatSilentPayoffUntil = _beatSilentPayoffFrom + row.SilentPayoffSeconds;
        }
    }

    /// <summary>
    /// Trimmed beats are passed over, so the payoff of the beat before a cut one is still told.
    /// Gives -1 when nothing else is recorded.
    /// </summary>
    private int LastShownRecordIndex()
    {
        for (int i = _records.Count - 1; i >= 0; i--)
        {
            if (_records[i].Result != DivuvoTutorialBeatResult.Trimmed)
            {
                return i;
            }
        }

        return -1;
    }

    private DivuvoTutorialBeat LastRecordedBeat()
    {
        int i = LastShownRecordIndex();
        return i < 0 ? DivuvoTutorialBeat.None : _records[i].Beat;
    }

    private bool PreviousBeatPaidOff()
    {
        int i = LastShownRecordIndex();
        if (i < 0)
        {
            return false;
        }

        DivuvoTutorialBeatRecord record = _records[i];
        // Done and Timeout both mean the card was up. A beat that passed by itself gets no payoff
        // here.
        return DivuvoTutorialBeatDefinition.Definition(record.Beat).HasPayoff
            && record.Result is DivuvoTutorialBeatResult.Done or DivuvoTutorialBeatResult.Timeout;
    }

    private void CloseBeat(DivuvoTutorialBeatResult result)
    {
        float seconds = _beatCardShown ? _askingSeconds : 0f;
        // Saves the untold rest of the payoff; this must happen before EnterBeat resets the clock.
        if (!_beatCardShown && _quietPayoffBeat != DivuvoTutorialBeat.None && _beatSeconds < _beatQuietUntil)
        {
            _carryQuietBeat = _quietPayoffBeat;
            _carryQuietSeconds = _beatQuietUntil - _beatSeconds;
        }

        RecordBeat(CurrentDefinition, result, seconds, _beatEscalations, _beatMisses);
        if (!FastLane)
        {
            // The time limit applies to both results. A beat that passed by itself counts as 0 s
            // and so as quick. Three quick beats in a row turn the fast lane on until the next
            // Reset; one Done after 4 s starts the count again.
            if (result is DivuvoTutorialBeatResult.Done or DivuvoTutorialBeatResult.AutoPassed && seconds < FastLaneBeatSeconds)
            {
                _fastLaneStreak++;
                if (_fastLaneStreak >= FastLaneBeatCount)
                {
                    FastLane = true;
                }
            }
            else
            {
                _fastLaneStreak = 0;
            }
        }

        EnterBeat(_beatIndex + 1);
        // EnterBeat may have finished the episode, and Finish has then already announced None.
        if (IsRunning)
        {
            BeatChanged?.Invoke(CurrentBeat);
        }
    }

    private void RecordBeat(in DivuvoTutorialBeatDefinition row, DivuvoTutorialBeatResult result, float seconds, int escalations, int misses)
    {
        var record = new DivuvoTutorialBeatRecord(row.Beat, row.StepId ?? string.Empty, result, seconds, escalations, misses);
        // Added before the event, so a BeatClosed handler already finds the record in Records.
        _records.Add(record);
        BeatClosed?.Invoke(record);
    }

    /// <summary>The wave beat is cut when zoom and hammer both passed within its asking limit.</summary>
    private bool ShouldTrim(in DivuvoTutorialBeatDefinition row)
    {
        // The flag only makes a row eligible; the decision rests on the records below, not on
        // FastLane.
        if (!row.TrimmedOnFastLane)
        {
            return false;
        }

        int quick = 0;
        foreach (DivuvoTutorialBeatRecord record in _records)
        {
            if (record.Beat is not (DivuvoTutorialBeat.Zoom or DivuvoTutorialBeat.Hammer))
            {
                continue;
            }

            // Exactly 6 s still counts as quick: zoom in 2 s and hammer in 6 s cut the beat, while
            // 6.1 s for either keeps it. A timeout keeps it too.
            if (record.Result is not (DivuvoTutorialBeatResult.Done or DivuvoTutorialBeatResult.AutoPassed) || record.Seconds > WaveTrimBeatSeconds)
            {
                return false;
            }

            quick++;
        }

        // Both beats must be on record; one quick beat is not enough.
        if (quick < 2)
        {
            return false;
        }

        // Answering true also marks the cut, so call this only when the row is really about to be
        // dropped.
        WaveBeatTrimmed = true;
        return true;
    }

    /// <summary>
    /// Looks only forward from the current beat and does nothing when the target is not ahead.
    /// </summary>
    private void TrimTo(DivuvoTutorialBeat beat)
    {
        DivuvoTutorialBeatDefinition[] table = DivuvoTutorialBeatDefinition.BeatTable;
        if (!IndexInTable)
        {
            return;
        }

        int found = -1;
        for (int i = _beatIndex; i < table.Length; i++)
        {
            if (table[i].Beat == beat)
            {
                found = i;
                break;
            }
        }

        if (found < 0 || found == _beatIndex)
        {
            return;
        }

        // The current beat keeps the time, escalations and misses it had; the beats between never
        // ran and get zeros.
        RecordBeat(table[_beatIndex], DivuvoTutorialBeatResult.Trimmed, _beatSeconds, _beatEscalations, _beatMisses);
        for (int i = _beatIndex + 1; i < found; i++)
        {
            RecordBeat(table[i], DivuvoTutorialBeatResult.Trimmed, 0f, 0, 0);
        }

        EnterBeat(found);
        if (IsRunning)
        {
            BeatChanged?.Invoke(CurrentBeat);
        }
    }

    /// <summary>
    /// State is settled before any event, so handlers already see Ended and no current beat.
    /// BeatChanged with None comes before Ended. Records and totals stay readable until the next
    /// Arm or Begin.
    /// </summary>
    private void Finish(DivuvoTutorialEndReason reason)
    {
        _beatIndex = -1;
        Phase = DivuvoTutorialPhase.Ended;
        _beatCardShown = false;
        _beatSilentPayoffFrom = 0f;
        _beatSilentPayoffUntil = -1f;
        EndReason = reason;
        BeatChanged?.Invoke(DivuvoTutorialBeat.None);
        Ended?.Invoke(reason);
    }

    /// <summary>
    /// Tests the gates whatever the current beat is, which is how a later beat can find its gate
    /// already passed. It only sets latches and never clears one.
    /// </summary>
    private void LatchGates(float zoomInFraction)
    {
        uint above = _damagedPointCount > _damageBaseline ? _damagedPointCount - _damageBaseline : 0;
        if (zoomInFraction >= ZoomInFraction)
        {
            Latch(DivuvoTutorialGate.CameraZoomedIn);
        }

        bool hammer = HammerPassCondition == DivuvoTutorialHammerPass.BowSevered
            ? _bowSevered
            : (_hammerStrokeMetres >= HammerStrokeMetres && above >= HammerBreachDamagePoints && _hammerDeepestFraction >= HammerDeepestFraction)
              || _bowSevered || above >= HullBreachedDamagePoints;
        if (hammer)
        {
            Latch(DivuvoTutorialGate.HammerPassed);
        }

        // After 20 m of stroke a single burning point is enough; below that it takes 100. So 12 m
        // with 60 points burning does not pass.
        if (_laserStrokeMetres >= LaserStrokeMetres ? _burningPointCount > 0 : _burningPointCount >= AlreadyBurningPoints)
        {
            Latch(DivuvoTutorialGate.SailsBurning);
        }

        if (_waveDragMetres >= WaveDragMetres)
        {
            Latch(DivuvoTutorialGate.WaveApplied);
        }

        if (_shipSubmerged)
        {
            Latch(DivuvoTutorialGate.ShipGone);
        }

        if (_restartAccepted)
        {
            Latch(DivuvoTutorialGate.RestartAccepted);
        }

        // Either ending will do: the mast down or the ship under water.
        if (MastFell || _shipSubmerged)
        {
            Latch(DivuvoTutorialGate.ShipFinished);
        }
    }

    private void Latch(DivuvoTutorialGate gate) => _gateLatched[(int)gate] = true;

    /// <summary>A mast fall is a drop of active springs of at least 200 against the peak of the last 3 s, held on two
    /// consecutive samples, so a single noisy sample never counts.</summary>
    private void UpdateMastDetector(float delta, uint activeSprings)
    {
        DivuvoTutorialBeat beat = CurrentBeat;
        // Springs are watched only in these two beats. Moving directly from Wave to Watch keeps
        // the samples, so a fall across the change is still seen.
        if (beat is not (DivuvoTutorialBeat.Wave or DivuvoTutorialBeat.Watch))
        {
            _mastDetectorArmed = false;
            _mastFallSustained = 0;
            return;
        }

        if (!_mastDetectorArmed)
        {
            _mastDetectorArmed = true;
            _springSampleCount = 0;
            _springSampleNext = 0;
            // Starts at a full interval so that the first sample is taken at once and the peak has
            // a value from the beginning.
            _springSampleAge = SpringSampleSeconds;
            _mastFallSustained = 0;
        }

        _springSampleAge += delta;
        if (_springSampleAge < SpringSampleSeconds)
        {
            return;
        }

        // Set to 0 rather than reduced by the interval, so samples are never closer than 0.25 s,
        // which the ring capacity relies on.
        _springSampleAge = 0f;
        _springSampleTime[_springSampleNext] = TotalSeconds;
        _springSampleValue[_springSampleNext] = activeSprings;
        // Wraps round and overwrites the oldest sample.
        _springSampleNext = (_springSampleNext + 1) % SpringSampleCapacity;
        _springSampleCount = Math.Min(_springSampleCount + 1, SpringSampleCapacity);
        if (MastFell)
        {
            return;
        }

        uint peak = activeSprings;
        for (int i = 0; i < _springSampleCount; i++)
        {
            // Samples older than 3 s are ignored, so a slow decline does not add up to a fall. The
            // ring order does not matter when looking for a peak.
            if (TotalSeconds - _springSampleTime[i] <= MastFallWindowSeconds && _springSampleValue[i] > peak)
            {
                peak = _springSampleValue[i];
            }
        }

        // The peak starts at the current count, so the loss cannot be negative. With a peak of
        // 3000 and samples of 2750 and 2760 the losses are 250 and 240; the second confirms the
        // fall and 240 is stored.
        long loss = (long)peak - activeSprings;
        if (loss >= MastFallSpringLoss)
        {
            _mastFallSustained++;
            if (_mastFallSustained >= MastFallSustainedSamples)
            {
                MastFell = true;
                _mastFallSpringLoss = (int)Math.Min(loss, int.MaxValue);
            }
        }
        else
        {
            // One sample back under the limit starts the count again, so the drops must be
            // consecutive.
            _mastFallSustained = 0;
        }
    }
}
