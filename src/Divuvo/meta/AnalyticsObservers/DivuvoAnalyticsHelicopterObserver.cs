using Divuvo.Features;
using Divuvo.Meta.Analytics;
using Divuvo.Meta.Tolvane;

namespace Divuvo.Meta.AnalyticsObservers;

/// <summary>
/// One tool_use per helicopter flight: from its arrival until it crashes, is dismissed, flies out of view, gives way to
/// a new ship or a new flight, or the game ends. It counts the loads dropped and those dropped over the ship, and the
/// crew killed and taken by the saucer meanwhile.
/// </summary>
internal sealed class DivuvoAnalyticsHelicopterObserver
{
    private struct Flight
    {
        public bool Open;
        public double StartedAt;
        public int Drops;
        public int Hits;
        public int DeadAtStart;
        public int AbductedAtStart;
    }

    private readonly IDivuvoAnalyticsScene _scene;
    private readonly IDivuvoHostStatus _status;
    private readonly DivuvoAnalyticsClock _clock;
    private readonly DivuvoAnalyticsStart _start;
    private readonly Func<(int Dead, int Abducted)> _crew;
    private Flight _flight;

    /// <param name="crew">The crew dolls' dead total and the dolls the saucer took (zeros without dolls).</param>
    public DivuvoAnalyticsHelicopterObserver(IDivuvoAnalyticsScene scene, IDivuvoHostStatus status, DivuvoAnalyticsClock clock,
        DivuvoAnalyticsStart start, Func<(int Dead, int Abducted)> crew)
    {
        _scene = scene;
        _status = status;
        _clock = clock;
        _start = start;
        _crew = crew;
    }

    public bool FlightOpen => _flight.Open;

    public int Drops => _flight.Drops;

    public int Hits => _flight.Hits;

    /// <summary>A helicopter arrived: a flight still open ends as "again", and a new one starts now.</summary>
    public void Begin(string kindId)
    {
        try
        {
            DivuvoTolvane.Interact();
            End("again", kindId);
            (int dead, int abducted) = _crew();
            _flight = new Flight { Open = true, StartedAt = _clock.Now, DeadAtStart = dead, AbductedAtStart = abducted };
        }
        catch (Exception exception)
        {
            DivuvoAnalyticsStart.AnalyticsReportHookFailure("helicopter", exception);
        }
    }

    /// <summary>A load left the bay; <paramref name="overShip"/> when it fell over the ship's width.</summary>
    public void Drop(bool overShip)
    {
        if (!_flight.Open)
        {
            return;
        }

        _flight.Drops++;
        if (overShip)
        {
            _flight.Hits++;
        }
    }

    /// <summary>The open flight ends with a result ("ship", "dismissed", "left", "again", "quit" or a crash's cause);
    /// nothing when none is open.</summary>
    public void End(string result, string kindId)
    {
        Flight flight = _flight;
        if (!flight.Open)
        {
            return;
        }

        _flight = default;
        try
        {
            _start.EnsureReady();
            (int dead, int abducted) = _crew();
            double seconds = Math.Max(0, _clock.Now - flight.StartedAt);
            DivuvoAnalytics.Begin("tool_use")
                .Set("tool", DivuvoAnalyticsEvents.ToolName(DivuvoToolSelection.Helicopter))
                .Set("kind", "held")
                .Set("count", flight.Drops)
                .Set("hold_ms", (long)(seconds * 1000))
                .Set("episode_s", (long)seconds)
                .Set("result", result)
                .Set("hits", flight.Hits)
                .Set("world", _status.AnalyticsWorldId())
                .Set("law", _scene.Law)
                .Set("kills", Math.Max(0, dead - flight.DeadAtStart))
                .Set("content_id", string.IsNullOrEmpty(kindId) ? "helicopter" : kindId)
                .Set("abducted", Math.Max(0, abducted - flight.AbductedAtStart))
                .Send();
        }
        catch (Exception exception)
        {
            DivuvoAnalyticsStart.AnalyticsReportHookFailure("helicopter", exception);
        }
    }
}
