using Divuvo.Meta.Analytics;

namespace Divuvo.Meta.AnalyticsObservers;

/// <summary>
/// The player's pauses: each one counts for the session and the open segment, and its end sends pause_end with its
/// length and what ended it ("continue" unless the HUD named another action).
/// </summary>
internal sealed class DivuvoAnalyticsPauseObserver
{
    private readonly DivuvoAnalyticsClock _clock;
    private readonly DivuvoAnalyticsStart _start;
    private readonly DivuvoAnalyticsShipTally _tally;
    private double _pauseStartedAt = double.NaN;
    private string _pauseAction = "continue";

    public DivuvoAnalyticsPauseObserver(DivuvoAnalyticsClock clock, DivuvoAnalyticsStart start, DivuvoAnalyticsShipTally tally)
    {
        _clock = clock;
        _start = start;
        _tally = tally;
    }

    /// <summary>When the running pause began (game time), NaN while not paused.</summary>
    internal double PauseStartedAt => _pauseStartedAt;

    /// <summary>What the running pause's end will be reported as, unless its end names another.</summary>
    internal string PauseAction => _pauseAction;

    /// <summary>The HUD names what the running pause's end will be (e.g. "observe").</summary>
    public void NamePauseAction(string action) => _pauseAction = action;

    /// <summary>The player's pause went on or off: pausing counts, going on sends pause_end with the pause's length.</summary>
    public void OnUserPauseChanged(bool paused, string? action)
    {
        try
        {
            double now = _clock.GameNow;
            if (paused && double.IsNaN(_pauseStartedAt))
            {
                _pauseStartedAt = now;
                _tally.CountPause();
            }
            else if (!paused && !double.IsNaN(_pauseStartedAt))
            {
                double seconds = Math.Max(0, now - _pauseStartedAt);
                _pauseStartedAt = double.NaN;
                if (_start.Ready)
                {
                    DivuvoAnalytics.Begin("pause_end").Set("pause_s", (long)seconds)
                        .Set("action", string.IsNullOrEmpty(action) ? _pauseAction : action).Send();
                }

                _pauseAction = "continue";
            }
        }
        catch (Exception exception)
        {
            DivuvoAnalyticsStart.AnalyticsReportHookFailure("pause", exception);
        }
    }
}
