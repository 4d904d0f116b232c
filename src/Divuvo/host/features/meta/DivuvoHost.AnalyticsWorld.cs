using Divuvo.Meta.Analytics;
using Divuvo.Meta.Tolvane;

namespace Divuvo.Host;

public sealed partial class DivuvoHost
{
    // The world in analytics: a stay in one world (world_visit when it ends, with what happened there), the world
    // events the player starts from the environment panel (world_event), and the adaptive visual budget's level
    // changes while a ship runs (perf_degrade, perf_recover).

    /// <summary>At most this many level changes are reported per ship.</summary>
    public const int PerfChangesPerShip = 6;

    private struct AnalyticsWorldStay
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
    }

    private AnalyticsWorldStay _worldStay;
    private string _worldStayLastWorld = string.Empty;
    private int _worldStayLastSegment;
    private int _analyticsPerfLevelSeen = -1;
    private int _analyticsPerfChanges;

    /// <summary>How the current world was reached; every world is free to visit on a desktop.</summary>
    internal string AnalyticsWorldAccess => "free";

    /// <summary>A ship segment began: a stay opens for the current world (a stay in another world ends first), and
    /// each new ship in it is counted.</summary>
    private void AnalyticsWorldStaySegmentBegan(string reason)
    {
        try
        {
            string world = AnalyticsWorldId;
            if (_worldStay.Active && !string.Equals(_worldStay.World, world, StringComparison.Ordinal))
            {
                AnalyticsWorldStayEnd("world_select");
            }

            if (!_worldStay.Active)
            {
                _worldStay = new AnalyticsWorldStay
                {
                    Active = true,
                    World = world,
                    Access = AnalyticsWorldAccess,
                    Segment = reason == "resume" && string.Equals(world, _worldStayLastWorld, StringComparison.Ordinal)
                        ? _worldStayLastSegment + 1 : 1,
                    StartedAt = AnalyticsGameNow,
                };
            }

            if (reason != "resume")
            {
                _worldStay.Ships++;
            }

            _analyticsPerfLevelSeen = -1;
            _analyticsPerfChanges = 0;
        }
        catch (Exception exception)
        {
            AnalyticsReportHookFailure("world_visit_begin", exception);
        }
    }

    private void AnalyticsWorldStaySegmentEnded(string endReason, int toolUses, int worldEvents)
    {
        if (!_worldStay.Active)
        {
            return;
        }

        _worldStay.ToolUses += Math.Max(0, toolUses);
        _worldStay.WorldEvents += Math.Max(0, worldEvents);
        if (endReason is "world_select" or "background" or "own_window" or "error")
        {
            AnalyticsWorldStayEnd(endReason);
        }
    }

    internal void AnalyticsWorldStayEnd(string endReason)
    {
        try
        {
            if (!_worldStay.Active)
            {
                return;
            }

            AnalyticsWorldStay stay = _worldStay;
            _worldStay.Active = false;
            _worldStayLastWorld = stay.World;
            _worldStayLastSegment = stay.Segment;
            DivuvoAnalytics.Begin("world_visit")
                .Set("world", string.IsNullOrEmpty(stay.World) ? "sea" : stay.World)
                .Set("end_reason", endReason)
                .Set("segment", stay.Segment)
                .Set("duration_s", (long)Math.Max(0, AnalyticsGameNow - stay.StartedAt))
                .Set("ships_loaded", stay.Ships)
                .Set("sinks", stay.Sinks)
                .Set("tool_uses", stay.ToolUses)
                .Set("world_events", stay.WorldEvents)
                .Set("kraken_n", 0)
                .Set("kraken_won", 0)
                .Set("kraken_lost", 0)
                .Set("darazodoz_n", 0)
                .Set("sea_events", 0)
                .Set("access", string.IsNullOrEmpty(stay.Access) ? "free" : stay.Access)
                .Send();
        }
        catch (Exception exception)
        {
            AnalyticsReportHookFailure("world_visit", exception);
        }
    }

    /// <summary>A world event card of the HUD was started (accepted) or found the world busy.</summary>
    internal void AnalyticsOnWorldEvent(DivuvoHudEnvironmentEvent worldEvent, bool accepted)
    {
        try
        {
            EnsureAnalyticsReady();
            if (accepted && _analyticsShip.Active)
            {
                DivuvoTolvane.Interact();
                _analyticsShip.WorldEvents++;
                _analyticsLoad.WorldEvents++;
            }

            DivuvoAnalytics.Begin("world_event")
                .Set("event", WorldEventWord(worldEvent))
                .Set("source", "manual")
                .Set("result", accepted ? "started" : "busy")
                .Send();
        }
        catch (Exception exception)
        {
            AnalyticsReportHookFailure("world_event", exception);
        }
    }

    /// <summary>The environment event a card starts, as analytics names it.</summary>
    internal static string WorldEventWord(DivuvoHudEnvironmentEvent worldEvent) => worldEvent switch
    {
        DivuvoHudEnvironmentEvent.Storm => "storm",
        DivuvoHudEnvironmentEvent.RogueWave or DivuvoHudEnvironmentEvent.HeroWave => "rogue_wave",
        DivuvoHudEnvironmentEvent.Tsunami or DivuvoHudEnvironmentEvent.PlacedTsunami => "tsunami",
        _ => "unknown",
    };

    /// <summary>Each frame while a ship runs: a change of the adaptive visual budget's level is one perf_degrade
    /// (the level rose: fewer effects) or perf_recover, at most six per ship.</summary>
    private void AnalyticsPerfFrame()
    {
        if (!_analyticsShip.Active || _state != AppState.Running || _session is null)
        {
            return;
        }

        int level = AdaptiveVisualLevel;
        int seen = _analyticsPerfLevelSeen;
        _analyticsPerfLevelSeen = level;
        if (seen < 0 || level == seen || _analyticsPerfChanges >= PerfChangesPerShip)
        {
            return;
        }

        _analyticsPerfChanges++;
        AnalyticsShipSegment s = _analyticsShip;
        DivuvoAnalytics.Begin(level > seen ? "perf_degrade" : "perf_recover")
            .Set("level_from", seen)
            .Set("level_to", level)
            .Set("since_load_s", AnalyticsSinceLoadSeconds)
            .Set("fps_mean", s.FrameSeconds > 0 ? s.Frames / s.FrameSeconds : -1)
            .Set("gfx_tier", AnalyticsGfxTierName)
            .Send();
    }
}
