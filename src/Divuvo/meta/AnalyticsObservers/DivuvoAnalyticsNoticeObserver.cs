using Divuvo.Features;
using Divuvo.Meta.Analytics;
using Divuvo.World.Events;
using Divuvo.Hud.Notices;

namespace Divuvo.Meta.AnalyticsObservers;

/// <summary>
/// The hint rows of the storm and tsunami notices: shown once the plate shows one, then arrived (the wave struck or
/// the storm broke) or cut (the notice ended first, or play stopped under it).
/// </summary>
internal sealed class DivuvoAnalyticsNoticeObserver
{
    private struct Track
    {
        public bool Live;
        public bool Done;
        public bool Shown;
        public double ShownAt;
        public int ArrivalsAtStart;
    }

    private readonly Hud.Notices.DivuvoEventNoticeBoard _board;
    private readonly IDivuvoHostStatus _status;
    private readonly DivuvoAnalyticsClock _clock;
    private readonly DivuvoAnalyticsShipTally _tally;
    private readonly DivuvoTsunamiWatch _tsunamiWatch;
    private readonly DivuvoStormCountdown _stormCountdown;
    private Track _tsunami;
    private Track _storm;

    /// <param name="tsunami">The tsunami watch the notice follows: whether it runs and how many impacts it saw.</param>
    /// <param name="storm">The storm countdown the notice follows: whether it runs and how many storms broke.</param>
    /// <param name="board">The notice of the frame and its plate: a notice counts as shown once the plate shows it.</param>
    public DivuvoAnalyticsNoticeObserver(IDivuvoHostStatus status, DivuvoAnalyticsClock clock, DivuvoAnalyticsShipTally tally,
        DivuvoTsunamiWatch tsunami, DivuvoStormCountdown storm, Hud.Notices.DivuvoEventNoticeBoard board)
    {
        _board = board;
        _tsunamiWatch = tsunami;
        _stormCountdown = storm;
        _status = status;
        _clock = clock;
        _tally = tally;
    }

    /// <summary>Every frame: the tsunami notice's track, then the storm's.</summary>
    public void Frame()
    {
        try
        {
            Step(ref _tsunami, DivuvoEventNoticeKind.Tsunami, _tsunamiWatch.Active, _tsunamiWatch.Impacts, "notice_tsunami");
            Step(ref _storm, DivuvoEventNoticeKind.Storm, _stormCountdown.Active, _stormCountdown.Broke, "notice_storm");
        }
        catch (Exception exception)
        {
            DivuvoAnalyticsStart.AnalyticsReportHookFailure("notice", exception);
        }
    }

    private void Step(ref Track track, DivuvoEventNoticeKind kind, bool active, int arrivals, string element)
    {
        if (!active)
        {
            if (track.Live)
            {
                End(ref track, arrivals > track.ArrivalsAtStart, element);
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

        if (_status.State != AppState.Running || _status.Session is null || _status.RestartRequested)
        {
            End(ref track, false, element);
            track.Done = true;
            return;
        }

        if (!track.Shown && _board.OnScreen && _board.Current.Kind == kind)
        {
            track.Shown = true;
            track.ShownAt = _clock.GameNow;
            DivuvoAnalytics.Begin("hint").Set("element", element).Set("action", "shown").Set("value", (double)_board.Current.Value)
                .Set("ship_state", _tally.ShipState).Send();
        }
    }

    private void End(ref Track track, bool arrived, string element)
    {
        if (track.Shown)
        {
            DivuvoAnalytics.Begin("hint").Set("element", element).Set("action", arrived ? "arrived" : "cut")
                .Set("ms", (long)(Math.Max(0, _clock.GameNow - track.ShownAt) * 1000)).Set("ship_state", _tally.ShipState).Send();
        }

        track.Live = false;
        track.Shown = false;
    }
}
