using Divuvo.Features;
using Divuvo.Hud.Panels;
using Divuvo.Meta.Analytics;
using Divuvo.Meta.Tolvane;
using Divuvo.World.Events;

namespace Divuvo.Meta.AnalyticsObservers;

/// <summary>
/// The world in analytics: a stay in one world (world_visit when it ends, with what happened there), the world events
/// the player starts from the environment panel or a world's button (world_event), and the adaptive visual budget's level changes while a
/// ship runs (perf_degrade, perf_recover).
/// </summary>
internal sealed class DivuvoAnalyticsWorldObserver
{
    /// <summary>At most this many level changes are reported per ship.</summary>
    public const int PerfChangesPerShip = 6;

    private struct Stay
    {
        public bool Active;
        public string World;
        public string Access;
        public int Segment;
        public double StartedAt;
        public int Ships;
        public int Sinks;
        public int ToolUses;
        public int WorldEvents;
        public int KrakenFights;
        public int KrakenWon;
        public int KrakenLost;
        public int DarazodozFights;
        public int SeaEvents;
    }

    private readonly IDivuvoAnalyticsScene _scene;
    private readonly IDivuvoHostStatus _status;

    /// <summary>Seconds left on a world's rental, 0 when it has none.</summary>
    private readonly Func<string, long> _worldRentSecondsLeft;
    private readonly DivuvoAnalyticsClock _clock;
    private readonly DivuvoAnalyticsStart _start;
    private readonly DivuvoAnalyticsShipTally _tally;
    private readonly Quality.DivuvoAdaptiveVisualBudget _visuals;
    private Stay _stay;
    private string _lastWorld = string.Empty;
    private int _lastSegment;
    private int _perfLevelSeen = -1;
    private readonly int _insightPerfLevel = -1;

    public DivuvoAnalyticsWorldObserver(IDivuvoAnalyticsScene scene, IDivuvoHostStatus status, DivuvoAnalyticsClock clock, DivuvoAnalyticsStart start,
        DivuvoAnalyticsShipTally tally, Func<string, long> worldRentSecondsLeft, Quality.DivuvoAdaptiveVisualBudget visuals)
    {
        _visuals = visuals;
        _scene = scene;
        _status = status;
        _clock = clock;
        _start = start;
        _tally = tally;
        _worldRentSecondsLeft = worldRentSecondsLeft;
    }

    internal int InsightPerfLevel => _insightPerfLevel;

    /// <summary>How the current world was reached: "rent" while its rental has a second left, else "free" (the open
    /// sea is always free).</summary>
    public string WorldAccess() => _status.AnalyticsWorldId() is var world && (world == "sea" || _worldRentSecondsLeft(world) < 1) ? "free" : "rent";

    /// <summary>The world the open stay is in, none when no stay is open.</summary>
    internal string? StayWorld => _stay.Active ? _stay.World : null;

    /// <summary>A ship segment began: a stay opens for the current world (a stay in another world ends first), and
    /// each new ship in it is counted.</summary>
    public void SegmentBegan(string reason)
    {
        try
        {
            string world = _status.AnalyticsWorldId();
            if (_stay.Active && !string.Equals(_stay.World, world, StringComparison.Ordinal))
            {
                End("world_select");
            }

            if (!_stay.Active)
            {
                _stay = new Stay
                {
                    Active = true,
                    World = world,
                    Access = WorldAccess(),
                    Segment = reason == "resume" && string.Equals(world, _lastWorld, StringComparison.Ordinal)
                        ? _lastSegment + 1 : 1,
                    StartedAt = _clock.GameNow,
                };
            }

            if (reason != "resume")
            {
                _stay.Ships++;
            }

        }
        catch (Exception exception)
        {
            DivuvoAnalyticsStart.AnalyticsReportHookFailure("world_visit_begin", exception);
        }
    }

    public void SegmentEnded(string endReason, int toolUses, int worldEvents)
    {
        if (!_stay.Active)
        {
            return;
        }

        _stay.ToolUses += Math.Max(0, toolUses);
        _stay.WorldEvents += Math.Max(0, worldEvents);
        if (endReason is "world_select" or "background" or "own_window" or "error")
        {
            End(endReason);
        }
    }

    /// <summary>The megalodon began a visit's opening during the stay.</summary>
    public void CountDarazodozFight()
    {
        if (_stay.Active)
        {
            _stay.DarazodozFights++;
        }
    }

    /// <summary>A kraken result during the stay: a waking or a call is a fight, a repel is won, a lost ship, a take
    /// or a torn hull is lost.</summary>
    public void CountKraken(string? result)
    {
        if (!_stay.Active || result is null)
        {
            return;
        }

        switch (result)
        {
            case "woke" or "called":
                _stay.KrakenFights++;
                break;
            case "repelled":
                _stay.KrakenWon++;
                break;
            case "lost" or "taken" or "taken_own" or "halved":
                _stay.KrakenLost++;
                break;
        }
    }

    /// <summary>The loaded ship sank during the stay.</summary>
    public void CountSink()
    {
        if (_stay.Active)
        {
            _stay.Sinks++;
        }
    }

    public void End(string endReason)
    {
        try
        {
            if (!_stay.Active)
            {
                return;
            }

            _start.EnsureReady();
            Stay stay = _stay;
            _stay.Active = false;
            _lastWorld = stay.World;
            _lastSegment = stay.Segment;
            DivuvoAnalytics.Begin("world_visit")
                .Set("world", string.IsNullOrEmpty(stay.World) ? "sea" : stay.World)
                .Set("end_reason", endReason)
                .Set("segment", stay.Segment)
                .Set("duration_s", (long)Math.Max(0, _clock.GameNow - stay.StartedAt))
                .Set("ships_loaded", stay.Ships)
                .Set("sinks", stay.Sinks)
                .Set("tool_uses", stay.ToolUses)
                .Set("world_events", stay.WorldEvents)
                .Set("kraken_n", stay.KrakenFights)
                .Set("kraken_won", stay.KrakenWon)
                .Set("kraken_lost", stay.KrakenLost)
                .Set("darazodoz_n", stay.DarazodozFights)
                .Set("sea_events", stay.SeaEvents)
                .Set("access", string.IsNullOrEmpty(stay.Access) ? "free" : stay.Access)
                .Send();
        }
        catch (Exception exception)
        {
            DivuvoAnalyticsStart.AnalyticsReportHookFailure("world_visit", exception);
        }
    }

    /// <summary>Hears each world event the player raised and the world took, by its word: over the plane game it is
    /// also a sky event of the flight.</summary>
    public Action<string>? PlaneSkyEvent { get; set; }

    /// <summary>A world event card of the HUD was started (accepted) or found the world busy.</summary>
    public void OnWorldEvent(DivuvoHudEnvironmentEvent worldEvent, bool accepted)
    {
        try
        {
            _start.EnsureReady();
            if (accepted && _tally.SegmentActive)
            {
                DivuvoTolvane.Interact();
                _tally.CountWorldEvent();
            }

            DivuvoAnalytics.Begin("world_event")
                .Set("event", WorldEventWord(worldEvent))
                .Set("source", "manual")
                .Set("result", accepted ? "started" : "busy")
                .Send();
            if (accepted)
            {
                PlaneSkyEvent?.Invoke(WorldEventWord(worldEvent));
            }
        }
        catch (Exception exception)
        {
            DivuvoAnalyticsStart.AnalyticsReportHookFailure("world_event", exception);
        }
    }

    /// <summary>The world's own button set off its event: the round counts as played, and the press goes out as a
    /// world event of the button.</summary>
    public void OnWorldButton(string? buttonId)
    {
        try
        {
            _start.EnsureReady();
            DivuvoTolvane.Interact();
            DivuvoAnalytics.Begin("world_event")
                .Set("event", string.IsNullOrEmpty(buttonId) ? "unknown" : buttonId)
                .Set("source", "world_button")
                .Set("result", "started")
                .Set("world", _status.AnalyticsWorldId())
                .Send();
        }
        catch (Exception exception)
        {
            DivuvoAnalyticsStart.AnalyticsReportHookFailure("world_button", exception);
        }
    }

    /// <summary>The automatic director's wave, storm or tsunami was carried out: counted in the stay and sent as an
    /// automatic world event. Other actions send nothing.</summary>
    public void SeaEvent(DivuvoWorldExperienceDirector.Action action)
    {
        try
        {
            string? word = action switch
            {
                DivuvoWorldExperienceDirector.Action.Wave => "big_wave",
                DivuvoWorldExperienceDirector.Action.Storm => "storm",
                DivuvoWorldExperienceDirector.Action.Tsunami => "tsunami",
                _ => null,
            };
            if (word is null)
            {
                return;
            }

            _start.EnsureReady();
            if (_stay.Active)
            {
                _stay.SeaEvents++;
            }

            DivuvoAnalytics.Begin("world_event")
                .Set("event", word)
                .Set("source", "auto")
                .Set("result", "started")
                .Set("world", _status.AnalyticsWorldId())
                .Send();
        }
        catch (Exception exception)
        {
            DivuvoAnalyticsStart.AnalyticsReportHookFailure("sea_event", exception);
        }
    }

    /// <summary>The environment event a card starts, as analytics names it.</summary>
    internal static string WorldEventWord(DivuvoHudEnvironmentEvent worldEvent) => worldEvent switch
    {
        DivuvoHudEnvironmentEvent.Storm => "storm",
        DivuvoHudEnvironmentEvent.RogueWave => "rogue_wave",
        DivuvoHudEnvironmentEvent.Tsunami => "tsunami",
        _ => "unknown",
    };

    /// <summary>Each frame while a ship runs: a change of the adaptive visual budget's level is one perf_degrade
    /// (the level rose: fewer effects) or perf_recover, at most six per ship. A change is told against the level of the
    /// last frame looked at, across loads too; the run's first such frame only notes its level.</summary>
    public void PerfFrame()
    {
        if (!_tally.SegmentActive || _status.State != AppState.Running || _status.Session is null || _status.Suspended)
        {
            return;
        }

        int level = _visuals.Level;
        int seen = _perfLevelSeen;
        _perfLevelSeen = level;
        if (seen < 0 || level == seen || _tally.Load.PerfCount >= PerfChangesPerShip)
        {
            return;
        }

        _tally.Load.PerfCount++;
        DivuvoAnalytics.Begin(level > seen ? "perf_degrade" : "perf_recover")
            .Set("level_from", seen)
            .Set("level_to", level)
            .Set("since_load_s", _tally.SinceLoadSeconds)
            .Set("fps_mean", _tally.FpsMean)
            .Set("gfx_tier", _scene.GfxTierName)
            .Send();
    }
}
