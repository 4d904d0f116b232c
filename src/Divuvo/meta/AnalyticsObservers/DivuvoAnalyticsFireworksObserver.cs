using Divuvo.Features;
using Divuvo.Meta.Analytics;
using Divuvo.Meta.Tolvane;

namespace Divuvo.Meta.AnalyticsObservers;

/// <summary>
/// One tool_use per run of fireworks: presses and holds of the button gather into an episode that goes out once the
/// button was left alone 10 s, or when the ship's segment ends.
/// </summary>
internal sealed class DivuvoAnalyticsFireworksObserver
{
    public const double FireworksIdleSeconds = 10;

    private struct Episode
    {
        public bool Active;
        public int Presses;
        public double StartedAt;
        public double LastAt;
        public bool Holding;
        public bool Held;
        public double HeldSince;
        public double HoldSeconds;
    }

    private readonly IDivuvoAnalyticsScene _scene;
    private readonly IDivuvoHostStatus _status;
    private readonly DivuvoAnalyticsClock _clock;
    private readonly DivuvoAnalyticsStart _start;
    private Episode _episode;

    public DivuvoAnalyticsFireworksObserver(IDivuvoAnalyticsScene scene, IDivuvoHostStatus status, DivuvoAnalyticsClock clock, DivuvoAnalyticsStart start)
    {
        _scene = scene;
        _status = status;
        _clock = clock;
        _start = start;
    }

    /// <summary>A hold of the fireworks button: its start counts as a press and starts the hold's clock; its end adds
    /// the time held to the episode.</summary>
    public void Held(bool wanted, bool held)
    {
        if (wanted && held)
        {
            Tap();
            _episode.Holding = true;
            _episode.Held = true;
            _episode.HeldSince = _episode.LastAt;
            return;
        }

        try
        {
            if (_episode is { Active: true, Holding: true })
            {
                double now = _clock.Now;
                _episode.LastAt = now;
                _episode.HoldSeconds += Math.Max(0, now - _episode.HeldSince);
                _episode.Holding = false;
            }
        }
        catch (Exception exception)
        {
            DivuvoAnalyticsStart.AnalyticsReportHookFailure("fireworks", exception);
        }
    }

    /// <summary>A press of the fireworks key: opens an episode when none is open and counts the press.</summary>
    public void Tap()
    {
        try
        {
            // A volley asked for is play: the publisher's round counts as played.
            DivuvoTolvane.Interact();
            double now = _clock.Now;
            if (!_episode.Active)
            {
                _episode = new Episode { Active = true, StartedAt = now };
            }

            _episode.LastAt = now;
            _episode.Presses++;
        }
        catch (Exception exception)
        {
            DivuvoAnalyticsStart.AnalyticsReportHookFailure("fireworks", exception);
        }
    }

    /// <summary>Every frame: an episode whose button was left alone long enough goes out.</summary>
    public void FlushIfIdle(double now)
    {
        if (_episode is { Active: true, Holding: false } && now - _episode.LastAt > FireworksIdleSeconds)
        {
            Flush();
        }
    }

    /// <summary>Sends the open episode as one tool_use, with the time the button was held (a hold still running counts
    /// to now).</summary>
    public void Flush()
    {
        Episode episode = _episode;
        _episode = default;
        if (!episode.Active || !_start.Ready)
        {
            return;
        }

        try
        {
            double held = episode.HoldSeconds + (episode.Holding ? Math.Max(0, _clock.Now - episode.HeldSince) : 0);
            DivuvoAnalytics.Begin("tool_use")
                .Set("tool", "fireworks")
                .Set("kind", episode.Held ? "held" : "discrete")
                .Set("count", episode.Presses)
                .Set("hold_ms", (long)(held * 1000))
                .Set("episode_s", (long)Math.Max(0, _clock.Now - episode.StartedAt))
                .Set("world", _status.AnalyticsWorldId())
                .Set("law", _scene.Law)
                .Send();
        }
        catch (Exception exception)
        {
            DivuvoAnalyticsStart.AnalyticsReportHookFailure("fireworks", exception);
        }
    }
}
