using Divuvo.Meta.Analytics;

namespace Divuvo.Host;

public sealed partial class DivuvoHost
{
    // Observation for analytics: _analyticsObserveStartedAt is when the player started watching the world (game time),
    // _analyticsObserveSegmentAt the mark from which the open ship segment counts its observed seconds; NaN while nobody
    // watches.

    /// <summary>Counted as watching the world now (an observation started and not yet ended for analytics).</summary>
    internal bool AnalyticsObserving => !double.IsNaN(_analyticsObserveStartedAt);

    /// <summary>The HUD's observation went on or off: going on notes the start (and the open segment's mark); going off
    /// adds the watched time to the open segment and sends observe_end with the whole observation's length.</summary>
    internal void AnalyticsOnObservationChanged(bool observing) => AnalyticsObservationAt(observing, AnalyticsGameNow);

    private void AnalyticsObservationAt(bool observing, double now)
    {
        if (observing)
        {
            if (!AnalyticsObserving)
            {
                _analyticsObserveStartedAt = now;
                _analyticsObserveSegmentAt = _analyticsShip.Active ? now : double.NaN;
            }

            return;
        }

        if (!AnalyticsObserving)
        {
            return;
        }

        double seconds = Math.Max(0, now - _analyticsObserveStartedAt);
        if (_analyticsShip.Active && !double.IsNaN(_analyticsObserveSegmentAt))
        {
            _analyticsShip.ObserveSeconds += Math.Max(0, now - _analyticsObserveSegmentAt);
        }

        _analyticsObserveStartedAt = double.NaN;
        _analyticsObserveSegmentAt = double.NaN;
        if (_analyticsReady)
        {
            DivuvoAnalytics.Begin("observe_end").Set("observe_s", (long)seconds).Send();
        }
    }

    /// <summary>A ship segment begins at <paramref name="at"/>: while the HUD observes, the segment counts the watching
    /// from then on; an observation the HUD no longer shows (a restart ended it) ends for analytics too.</summary>
    private void AnalyticsSyncObservationWithScreen(double at)
    {
        if (ReferenceObservation)
        {
            AnalyticsObservationAt(true, at);
            _analyticsObserveSegmentAt = at;
        }
        else if (AnalyticsObserving)
        {
            AnalyticsObservationAt(false, at);
        }
    }

    /// <summary>The open segment ends: an error ends the observation for analytics; the watched time up to now goes
    /// into the segment and its mark is cleared.</summary>
    private void AnalyticsCloseSegmentObservation(string endReason)
    {
        if (endReason == "error")
        {
            AnalyticsOnObservationChanged(false);
        }

        if (!double.IsNaN(_analyticsObserveSegmentAt))
        {
            _analyticsShip.ObserveSeconds += Math.Max(0, AnalyticsGameNow - _analyticsObserveSegmentAt);
            _analyticsObserveSegmentAt = double.NaN;
        }
    }
}
