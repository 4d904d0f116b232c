using Divuvo.Features;
using Divuvo.Meta.Analytics;

namespace Divuvo.Meta.AnalyticsObservers;

/// <summary>
/// Watching the world for analytics: when the player started watching (game time) and the mark from which the open
/// ship segment counts its observed seconds; both NaN while nobody watches. Its end sends observe_end with the whole
/// observation's length.
/// </summary>
internal sealed class DivuvoAnalyticsObservationObserver
{
    private readonly IDivuvoHostStatus _status;
    private readonly DivuvoAnalyticsClock _clock;
    private readonly DivuvoAnalyticsStart _start;
    private readonly DivuvoAnalyticsShipTally _tally;
    private double _startedAt = double.NaN;
    private double _segmentAt = double.NaN;

    public DivuvoAnalyticsObservationObserver(IDivuvoHostStatus status, DivuvoAnalyticsClock clock, DivuvoAnalyticsStart start,
        DivuvoAnalyticsShipTally tally)
    {
        _status = status;
        _clock = clock;
        _start = start;
        _tally = tally;
    }

    /// <summary>Counted as watching the world now (an observation started and not yet ended for analytics).</summary>
    public bool Observing => !double.IsNaN(_startedAt);

    internal double StartedAt => _startedAt;

    internal double SegmentAt => _segmentAt;

    /// <summary>The HUD's observation went on or off: going on notes the start (and the open segment's mark); going off
    /// adds the watched time to the open segment and sends observe_end with the whole observation's length.</summary>
    public void OnObservationChanged(bool observing) => ObservationAt(observing, _clock.GameNow);

    private void ObservationAt(bool observing, double now)
    {
        if (observing)
        {
            if (!Observing)
            {
                _startedAt = now;
                _segmentAt = _tally.SegmentActive ? now : double.NaN;
            }

            return;
        }

        if (!Observing)
        {
            return;
        }

        double seconds = Math.Max(0, now - _startedAt);
        if (_tally.SegmentActive && !double.IsNaN(_segmentAt))
        {
            _tally.AddObservedSeconds(Math.Max(0, now - _segmentAt));
        }

        _startedAt = double.NaN;
        _segmentAt = double.NaN;
        if (_start.Ready)
        {
            DivuvoAnalytics.Begin("observe_end").Set("observe_s", (long)seconds).Send();
        }
    }

    /// <summary>A ship segment begins at <paramref name="at"/>: while the HUD observes, the segment counts the watching
    /// from then on; an observation the HUD no longer shows (a restart ended it) ends for analytics too.</summary>
    public void SyncWithScreen(double at)
    {
        // The HUD shows the observation now.
        if (_status.TemplateHud?.Shell?.Observation ?? false)
        {
            ObservationAt(true, at);
            _segmentAt = at;
        }
        else if (Observing)
        {
            ObservationAt(false, at);
        }
    }

    /// <summary>The open segment ends: an error ends the observation for analytics; the watched time up to now goes
    /// into the segment and its mark is cleared.</summary>
    public void CloseSegment(string endReason)
    {
        if (endReason == "error")
        {
            OnObservationChanged(false);
        }

        if (!double.IsNaN(_segmentAt))
        {
            _tally.AddObservedSeconds(Math.Max(0, _clock.GameNow - _segmentAt));
            _segmentAt = double.NaN;
        }
    }
}
