/*
 * Queues the kraken's messages and decides frame by frame which one the host's plaque takes.
 * HintDue, Notice and Ending only store a message and the clock time it was asked for; nothing
 * appears until UpdateHints runs. That method first drops what has waited too long, then lets
 * HintToShow pick a slot from plain values, and Show hands the choice to the host and restarts the
 * gap. Waiting times and the gap run on the kraken's Clock, while the host is given
 * SessionSeconds.
 */
using Divuvo.World.Hints;

namespace Divuvo.World.Kraken;

// The kraken's hints on the plaque: a hint shows once ever, a notice each time, an ending even soon after another
// hint; one of each may wait.
internal sealed class DivuvoKrakenHints
{
    private readonly DivuvoKraken _kraken;

    internal DivuvoKrakenHints(DivuvoKraken kraken) => _kraken = kraken;

    internal List<string> HintsShown => _hintsShown;

    private readonly List<string> _hintsShown = new();
    /// <summary>
    /// Minus infinity makes the time since the last showing infinite, so the first message never
    /// waits for the gap.
    /// </summary>
    private double _hintLastShown = double.NegativeInfinity;
    private DivuvoWorldHint? _hintPending;
    private DivuvoWorldHint? _noticePending;
    private DivuvoWorldHint? _endingPending;
    private double _hintPendingAt;
    private double _noticePendingAt;
    private double _endingPendingAt;

    public static readonly DivuvoWorldHint HintRise = new("kraken_rise", "bermuda");
    public static readonly DivuvoWorldHint HintHit = new("kraken_hit", "bermuda")
    {
        Pulse = DivuvoWorldHintButton.Tools, IconTool = Divuvo.UI.DivuvoUiToolIconId.Thunderbolt,
    };

    public static readonly DivuvoWorldHint HintPull = new("kraken_pull", "bermuda")
    {
        Pulse = DivuvoWorldHintButton.Tools, IconTool = Divuvo.UI.DivuvoUiToolIconId.LiftField,
    };

    public static readonly DivuvoWorldHint HintStorm = new("kraken_storm", "bermuda");
    public static readonly DivuvoWorldHint HintLast = new("kraken_last", "bermuda");
    public static readonly DivuvoWorldHint HintShallow = new("kraken_shallow", "bermuda");
    public static readonly DivuvoWorldHint HintHolds = new("kraken_holds", "bermuda");
    public static readonly DivuvoWorldHint EndingRepelled = new("kraken_end_repelled", "bermuda");
    public static readonly DivuvoWorldHint EndingTaken = new("kraken_end_taken", "bermuda");
    public static readonly DivuvoWorldHint EndingAsh = new("kraken_end_ash", "bermuda");

    public const float HintGapSeconds = 8f, HintKeepSeconds = 8f, EndingKeepSeconds = 6f;

    /// <summary>
    /// Asking again for the hint already waiting keeps its first time, so repeated calls do not
    /// prolong its wait; a different hint replaces it and starts afresh.
    /// </summary>
    internal void HintDue(DivuvoWorldHint hint)
    {
        if (_hintPending != hint && !_kraken.Neighbours.HintShownBefore(hint))
        {
            _hintPending = hint;
            _hintPendingAt = _kraken.Clock;
        }
    }

    /// <summary>
    /// Unlike HintDue, every call restarts the wait, even for the same notice, and no record of
    /// earlier showings is consulted.
    /// </summary>
    internal void Notice(DivuvoWorldHint notice)
    {
        _noticePending = notice;
        _noticePendingAt = _kraken.Clock;
    }

    internal void Ending(DivuvoWorldHint ending)
    {
        _endingPending = ending;
        _endingPendingAt = _kraken.Clock;
    }

    internal void UpdateHints()
    {
        // Expiry comes before the quiet check, so messages age even while the plaque may not be
        // used. An ending asked for at 100 s is still kept at 106 s and dropped just after.
        if (_endingPending is not null && _kraken.Clock - _endingPendingAt > EndingKeepSeconds)
        {
            _endingPending = null;
        }

        if (_noticePending is not null && _kraken.Clock - _noticePendingAt > HintKeepSeconds)
        {
            _noticePending = null;
        }

        if (_hintPending is not null && _kraken.Clock - _hintPendingAt > HintKeepSeconds)
        {
            _hintPending = null;
        }

        if ((_endingPending ?? _noticePending ?? _hintPending) is null)
        {
            return;
        }

        bool quiet = _kraken.KrakenHost.HintsQuiet(_kraken.SessionSeconds);
        switch (HintToShow(_endingPending?.Id, _noticePending is not null, _hintPending is not null, quiet, _kraken.KrakenHost.PlaqueHintId, _kraken.KrakenHost.PlaqueOnScreen,
                    _kraken.Clock - _hintLastShown))
        {
            case HintSlot.Ending:
                Show(_endingPending!, false);
                _endingPending = null;
                break;
            case HintSlot.Notice:
                Show(_noticePending!, false);
                _noticePending = null;
                break;
            case HintSlot.Hint:
                // The hint may have been shown since it was queued, so the record is asked again;
                // the slot is emptied either way.
                if (!_kraken.Neighbours.HintShownBefore(_hintPending!))
                {
                    Show(_hintPending!, true);
                }

                _hintPending = null;
                break;
        }
    }

    internal enum HintSlot
    {
        None,
        Ending,
        Notice,
        Hint,
    }

    /// <summary>Which pending item the plaque takes now. An ending goes at once, though never over itself or another
    /// ending still on screen; a notice, then a hint, only on an empty plaque and at least the gap after the last
    /// kraken hint.</summary>
    internal static HintSlot HintToShow(string? ending, bool notice, bool hint, bool quiet, string? plaqueHint, bool plaqueOnScreen,
        double sinceLastShown)
    {
        if (!quiet)
        {
            return HintSlot.None;
        }

        if (ending is not null)
        {
            // The prefix must match the ids of the Ending fields, or one ending could replace
            // another on screen. A blocked ending returns None, so it also holds back notices and
            // hints until it shows or expires.
            bool blocked = plaqueHint == ending || (plaqueOnScreen && plaqueHint is not null && plaqueHint.StartsWith("kraken_end", StringComparison.Ordinal));
            return blocked ? HintSlot.None : HintSlot.Ending;
        }

        // With a gap of 8, 7.9 s since the last message still refuses and 8.0 s passes.
        if (plaqueHint is not null || plaqueOnScreen || sinceLastShown < HintGapSeconds)
        {
            return HintSlot.None;
        }

        return notice ? HintSlot.Notice : hint ? HintSlot.Hint : HintSlot.None;
    }

    /// <summary>
    /// All three slots come through here, so an ending also delays the next notice or hint.
    /// </summary>
    private void Show(DivuvoWorldHint hint, bool rules)
    {
        _kraken.KrakenHost.ShowHint(hint, _kraken.SessionSeconds, rules);
        _hintsShown.Add(hint.Id);
        _hintLastShown = _kraken.Clock;
    }

    /// <summary>A new session has no hint waiting and none shown lately.</summary>
    internal void ForgetHints()
    {
        // The pending times can stay, since they are read only beside a non-null message and set
        // together with it. HintsShown keeps its ids across sessions.
        _hintPending = _noticePending = _endingPending = null;
        _hintLastShown = double.NegativeInfinity;
    }

    /// <summary>When a hint last showed; -infinity before any.</summary>
    internal double HintLastShown => _hintLastShown;
}
