using Divuvo.Meta.Analytics;
using Divuvo.World.Events;

namespace Divuvo.Host;

public sealed partial class DivuvoHost
{
    // Play analytics beside the tools: helm orders counted into the ship's segment, one tool_use per run of fireworks,
    // and the hint rows of the storm and tsunami notices (shown, then arrived or cut).

    public const double FireworksIdleSeconds = 10;

    private struct AnalyticsFireworksEpisode
    {
        public bool Active;
        public int Presses;
        public double StartedAt;
        public double LastAt;
        public bool Holding;
        public double HeldSince;
        public double HoldSeconds;
    }

    private struct AnalyticsNoticeTrack
    {
        public bool Live;
        public bool Done;
        public bool Shown;
        public double ShownAt;
        public int ArrivalsAtStart;
    }

    private AnalyticsFireworksEpisode _analyticsFireworks;
    private int _analyticsPausesSession;
    private AnalyticsNoticeTrack _analyticsTsunamiNotice;
    private AnalyticsNoticeTrack _analyticsStormNotice;

    /// <summary>The god-mode law in force, as the analytics rows name it.</summary>
    internal string AnalyticsLaw => string.IsNullOrEmpty(_godLaw) ? "none" : _godLaw;

    /// <summary>A helm order reached the telegraph.</summary>
    internal void AnalyticsOnHelmCommand()
    {
        if (_analyticsShip.Active)
        {
            _analyticsShip.HelmCommands++;
        }
    }

    /// <summary>The player's pause went on or off: pausing counts, going on sends pause_end with the pause's length.</summary>
    internal void AnalyticsOnUserPauseChanged(bool paused, string? action)
    {
        try
        {
            double now = AnalyticsGameNow;
            if (paused && double.IsNaN(_analyticsPauseStartedAt))
            {
                _analyticsPauseStartedAt = now;
                _analyticsPausesSession++;
                if (_analyticsShip.Active)
                {
                    _analyticsShip.Pauses++;
                }
            }
            else if (!paused && !double.IsNaN(_analyticsPauseStartedAt))
            {
                double seconds = Math.Max(0, now - _analyticsPauseStartedAt);
                _analyticsPauseStartedAt = double.NaN;
                if (_analyticsReady)
                {
                    DivuvoAnalytics.Begin("pause_end").Set("pause_s", (long)seconds)
                        .Set("action", string.IsNullOrEmpty(action) ? _analyticsPauseAction : action).Send();
                }

                _analyticsPauseAction = "continue";
            }
        }
        catch (Exception exception)
        {
            AnalyticsReportHookFailure("pause", exception);
        }
    }

    /// <summary>A hold of the fireworks button: its start counts as a press and starts the hold's clock; its end adds
    /// the time held to the episode.</summary>
    internal void AnalyticsFireworksHeld(bool wanted, bool held)
    {
        if (wanted && held)
        {
            AnalyticsFireworksTap();
            _analyticsFireworks.Holding = true;
            _analyticsFireworks.HeldSince = _analyticsFireworks.LastAt;
            return;
        }

        try
        {
            if (_analyticsFireworks is { Active: true, Holding: true })
            {
                double now = AnalyticsNow();
                _analyticsFireworks.LastAt = now;
                _analyticsFireworks.HoldSeconds += Math.Max(0, now - _analyticsFireworks.HeldSince);
                _analyticsFireworks.Holding = false;
            }
        }
        catch (Exception exception)
        {
            AnalyticsReportHookFailure("fireworks", exception);
        }
    }

    /// <summary>A press of the fireworks key: opens an episode when none is open and counts the press.</summary>
    internal void AnalyticsFireworksTap()
    {
        try
        {
            double now = AnalyticsNow();
            if (!_analyticsFireworks.Active)
            {
                _analyticsFireworks = new AnalyticsFireworksEpisode { Active = true, StartedAt = now };
            }

            _analyticsFireworks.LastAt = now;
            _analyticsFireworks.Presses++;
        }
        catch (Exception exception)
        {
            AnalyticsReportHookFailure("fireworks", exception);
        }
    }

    /// <summary>Sends the open fireworks episode as one tool_use, with the time the button was held (a hold still
    /// running counts to now).</summary>
    private void AnalyticsFlushFireworks()
    {
        AnalyticsFireworksEpisode episode = _analyticsFireworks;
        _analyticsFireworks = default;
        if (!episode.Active || !_analyticsReady)
        {
            return;
        }

        try
        {
            double held = episode.HoldSeconds + (episode.Holding ? Math.Max(0, AnalyticsNow() - episode.HeldSince) : 0);
            DivuvoAnalytics.Begin("tool_use")
                .Set("tool", "fireworks")
                .Set("kind", "discrete")
                .Set("count", episode.Presses)
                .Set("hold_ms", (long)Math.Round(held * 1000))
                .Set("episode_s", (long)Math.Max(0, AnalyticsNow() - episode.StartedAt))
                .Set("world", AnalyticsWorldId)
                .Set("law", AnalyticsLaw)
                .Send();
        }
        catch (Exception exception)
        {
            AnalyticsReportHookFailure("fireworks", exception);
        }
    }

    /// <summary>Every frame: the tsunami notice's track, then the storm's.</summary>
    private void AnalyticsNoticesFrame()
    {
        try
        {
            StepNoticeTrack(ref _analyticsTsunamiNotice, DivuvoEventNoticeKind.Tsunami, _noticeTsunami.Active, _noticeTsunami.Impacts,
                "notice_tsunami");
            StepNoticeTrack(ref _analyticsStormNotice, DivuvoEventNoticeKind.Storm, _noticeStorm.Active, _noticeStorm.Broke, "notice_storm");
        }
        catch (Exception exception)
        {
            AnalyticsReportHookFailure("notice", exception);
        }
    }

    private void StepNoticeTrack(ref AnalyticsNoticeTrack track, DivuvoEventNoticeKind kind, bool active, int arrivals, string element)
    {
        if (!active)
        {
            if (track.Live)
            {
                EndNoticeTrack(ref track, arrivals > track.ArrivalsAtStart, element);
            }

            track = default;
            return;
        }

        if (track.Done)
        {
            return;
        }

        if (!track.Live)
        {
            track.ArrivalsAtStart = arrivals;
            track.Live = true;
        }

        if (_state != AppState.Running || _session is null || _restartRequested)
        {
            EndNoticeTrack(ref track, false, element);
            track.Done = true;
            return;
        }

        if (!track.Shown && EventNoticeOnScreen && _eventNotice.Kind == kind)
        {
            track.Shown = true;
            track.ShownAt = AnalyticsGameNow;
            DivuvoAnalytics.Begin("hint").Set("element", element).Set("action", "shown").Set("value", (double)_eventNotice.Value)
                .Set("ship_state", AnalyticsShipState).Send();
        }
    }

    private void EndNoticeTrack(ref AnalyticsNoticeTrack track, bool arrived, string element)
    {
        if (track.Shown)
        {
            DivuvoAnalytics.Begin("hint").Set("element", element).Set("action", arrived ? "arrived" : "cut")
                .Set("ms", (long)(Math.Max(0, AnalyticsGameNow - track.ShownAt) * 1000)).Set("ship_state", AnalyticsShipState).Send();
        }

        track.Live = false;
        track.Shown = false;
    }

    /// <summary>The event notice plate is installed and shows now.</summary>
    public bool EventNoticeOnScreen => _eventNoticeView is { Shown: true };
}
