/*
 * Follows a ship from load request to end and turns what happens into analytics rows. A request
 * closes the segment still open and sends ship_load_start; a successful end of the load stores
 * fresh per-ship totals and opens a segment, which the frame and tool hooks fill until a restart,
 * a new load, the background or an error closes it. Totals in _analyticsLoad outlive the segments,
 * so a return from the background goes on with the same ship. Durations of play use
 * AnalyticsGameNow, which stands still while the application is away; tool episodes, idling and
 * load waits use AnalyticsNow.
 */
using Divuvo.Engine.Core;
using Divuvo.Meta.Ads;
using Divuvo.Meta.Analytics;
using Divuvo.Meta.Tolvane;
using Divuvo.Native;
using Divuvo.Tools;
using Raylib_cs;

namespace Divuvo.Host;

public sealed partial class DivuvoHost
{
    // The life of every loaded ship in analytics: its load (asked, ended), its stretches of play (segments closed by
    // ship_session_end), one tool_use per episode of one tool, its sinking, restarts, errors and the application
    // going to the background and back. Every hook catches its own failures: analytics never changes the game.

    public const double ToolEpisodeIdleSeconds = 10;
    public const double IdleSeconds = 20;

    /// <summary>
    /// Totals of one loaded ship over all its segments. The whole struct is replaced when a load
    /// succeeds; Active goes false when a load fails or a segment ends with an error, and then no
    /// resume segment can open.
    /// </summary>
    private struct AnalyticsShipLoad
    {
        public bool Active;
        public string ShipId;
        public double StartedAt;
        public uint BaselinePoints;
        public uint BaselineSprings;
        public int Segment;
        public int WorldEvents;
        public int Explosions;
        public int ToolUses;
        public ulong ToolsUsedMask;
        /// <summary>
        /// One unbroken stretch under water: a counted frame with the ship above water sets it back
        /// to 0, and reaching 3 s sets Sank.
        /// </summary>
        public double SubmergedSeconds;
        public bool Sank;
        public bool SunkSent;
        /// <summary>
        /// Game time at which ship_sunk was sent, NaN before that; read it only when SunkSent is
        /// true.
        /// </summary>
        public double SunkAt;
        public int IdleCount;
        public int StallCount;
    }

    /// <summary>
    /// Counters of one stretch of play. A new segment replaces the struct, so nothing carries over;
    /// closing only clears Active and leaves the numbers in place.
    /// </summary>
    private struct AnalyticsShipSegment
    {
        public bool Active;
        public string Reason;
        public int Segment;
        public double StartedAt;
        public int ToolUses;
        public ulong ToolsUsedMask;
        public int WorldEvents;
        public int Explosions;
        public int HelmCommands;
        public int Pauses;
        public int FindShip;
        public double ObserveSeconds;
        public int Frames;
        public double FrameSeconds;
        public int FramesBelow30;
        public int Stalls100;
        public int Stalls500;
        public int AdaptiveMax;
    }

    /// <summary>
    /// A run of gestures with one tool. Count rises when a gesture ends, so an episode that only
    /// saw a begin has Count 0 and is dropped at the flush.
    /// </summary>
    private struct AnalyticsToolEpisode
    {
        public bool Active;
        public DivuvoToolSelection Tool;
        public int Count;
        public int AlternateCount;
        public double StartedAt;
        public double LastUseAt;
        public double HoldSeconds;
        public double GestureStartedAt;
        public bool GestureActive;
    }

    private AnalyticsShipLoad _analyticsLoad;
    private AnalyticsShipSegment _analyticsShip;
    private AnalyticsToolEpisode _analyticsTool;
    /// <summary>
    /// Set after the first successful load. It keeps app_start to one row per run and turns the
    /// reason startup_or_resume from startup into resume.
    /// </summary>
    private bool _analyticsStarted;
    private int _analyticsLoadsSession;
    private int _analyticsRestartsSession;
    private int _analyticsErrorsSession;
    private ulong _analyticsToolsUsedSession;
    /// <summary>
    /// Sum of finished pauses, including those under an advert; AnalyticsGameNow subtracts it.
    /// </summary>
    private double _analyticsAwaySeconds;
    /// <summary>
    /// Sum of finished background stays only, those that had an app_background row. The load wait
    /// subtracts its growth since the request, held against _analyticsLeftAtLoadRequest.
    /// </summary>
    private double _analyticsLeftSeconds;
    private double _analyticsLeftAtLoadRequest;
    private bool _analyticsInBackground;
    /// <summary>
    /// A reference into _outsideLayout, so assigning to this property writes that object's field.
    /// </summary>
    private ref DateTime _analyticsBackgroundUtc => ref _outsideLayout.AnalyticsBackgroundUtc;
    private bool _analyticsNextLoadIsErrorRetry;
    private long _consentLastLoadBlockedMs;
    private bool _insightIdleSent;
    private bool _insightHasLastTool;
    private DivuvoToolSelection _insightLastTool;

    /// <summary>Game time for analytics: seconds since start-up without the time spent away.</summary>
    internal double AnalyticsGameNow =>
        (double.IsNaN(_analyticsAwayStartedAt) ? AnalyticsNow() : _analyticsAwayStartedAt) - _analyticsAwaySeconds;

    /// <summary>
    /// A gesture's begin sets the tool and a successful load forgets it, so a ship that no tool has
    /// touched yet reports "none".
    /// </summary>
    internal string AnalyticsLastToolName => _insightHasLastTool ? DivuvoAnalyticsEvents.ToolName(_insightLastTool) : "none";

    /// <summary>
    /// Gives -1 once the segment is closed, even if the ship is still loaded; rows that carry this
    /// value must therefore be built before AnalyticsEndShipSegment.
    /// </summary>
    private long AnalyticsSinceLoadSeconds =>
        _analyticsLoad.Active && _analyticsShip.Active ? (long)Math.Max(0, AnalyticsGameNow - _analyticsLoad.StartedAt) : -1;

    /// <summary>A counter kept in the stored preferences: loaded once, raised, stored capped at the largest int.</summary>
    internal long AnalyticsIncrementCounter(string key, ref long cache)
    {
        // A negative cache means not read yet. With -1 in the cache and 4 stored, the call reads
        // 4, stores 5 and returns 5; a key never written counts from 0.
        if (cache < 0)
        {
            cache = App.Preferences.GetInt(key, 0);
        }

        cache++;
        // Only the stored number is capped, because preferences hold an int; the cache and the
        // returned value can go past it.
        App.Preferences.SetInt(key, (int)Math.Min(int.MaxValue, cache));
        App.Preferences.Save();
        return cache;
    }

    /// <summary>
    /// Reading the reason uses up the error-retry flag, so call this once per load request. The
    /// flag wins over whatever reason the timeline gives.
    /// </summary>
    private string AnalyticsResolveLoadReason(string? reason)
    {
        if (_analyticsNextLoadIsErrorRetry)
        {
            _analyticsNextLoadIsErrorRetry = false;
            return "error_retry";
        }

        return reason switch
        {
            "startup_or_resume" => _analyticsStarted ? "resume" : "startup",
            null or "" => "direct",
            _ => reason,
        };
    }

    private void AnalyticsOnShipLoadRequested(in ShipLoadTimeline timeline)
    {
        try
        {
            EnsureAnalyticsReady();
            // Blocked time belongs to a single load, so what an earlier one left over is cleared
            // before this one starts to collect.
            _consentLoadBlockedSeconds = 0;
            _analyticsLeftAtLoadRequest = _analyticsLeftSeconds;
            // The request came before this hook, so the time between the two timestamps is taken
            // off: at 50.0 s with 250 ms between them, the request is set at 49.75 s.
            _analyticsLoadRequestedAt = AnalyticsNow() - ElapsedMs(timeline.RequestTimestamp, timeline.StartedTimestamp) / 1000.0;
            string reason = AnalyticsResolveLoadReason(timeline.Reason);
            // An ordinary accepted restart has already ended its round in
            // AnalyticsOnRestartRequested, so it is left out here.
            if (reason != "restart" && DivuvoTolvaneAttempt.EndsLevel(reason))
            {
                DivuvoTolvane.EndRound(reason, AnalyticsGameNow);
            }

            _analyticsCurrentLoadReason = reason;
            // The old ship's ship_session_end goes out before the new ship_load_start. After an
            // accepted restart the segment is already closed and this is skipped.
            if (_analyticsShip.Active)
            {
                AnalyticsEndShipSegment(reason);
            }

            _analyticsLoadsSession++;
            DivuvoAnalytics.Begin("ship_load_start")
                .Set("ship_id", string.IsNullOrEmpty(timeline.TargetShipId) ? "unknown" : timeline.TargetShipId)
                .Set("ship_name", AnalyticsShipDisplayName(timeline.TargetShipId))
                .Set("reason", reason)
                .Set("prev_ship_id", string.IsNullOrEmpty(timeline.SourceShipId) ? "none" : timeline.SourceShipId)
                .Set("first_in_session", _analyticsLoadsSession == 1)
                .Set("load_n_session", _analyticsLoadsSession)
                .Set("after_ad", _adsAfterAdPendingLoad)
                .Send();
        }
        catch (Exception exception)
        {
            AnalyticsReportHookFailure("ship_load_start", exception);
        }
    }

    /// <summary>
    /// Ids are compared by exact case. An id not in the catalogue, or an entry without a display
    /// name, gives an empty string.
    /// </summary>
    private string AnalyticsShipDisplayName(string? shipId)
    {
        foreach (DivuvoShipCatalogEntry entry in _runtimeShips)
        {
            if (string.Equals(entry.Id, shipId, StringComparison.Ordinal))
            {
                return entry.DisplayName ?? "";
            }
        }

        return "";
    }

    /// <summary>The wait of the load in ms from its request, without the time spent in the background since.</summary>
    internal long AnalyticsLoadWaitMilliseconds(in ShipLoadTimeline timeline)
    {
        // Without a noted request time the wait comes from the timeline's own timestamps, and time
        // in the background is then not taken off.
        if (double.IsNaN(_analyticsLoadRequestedAt))
        {
            return ElapsedMs(timeline.RequestTimestamp, System.Diagnostics.Stopwatch.GetTimestamp());
        }

        // Only absences since the request count. Requested at 120 s, now 130 s, with the left
        // total grown from 5 to 9 s: 10 - 4 gives 6000 ms.
        double left = Math.Max(0, _analyticsLeftSeconds - _analyticsLeftAtLoadRequest);
        return (long)Math.Max(0, (AnalyticsNow() - _analyticsLoadRequestedAt - left) * 1000);
    }

    /// <summary>The load's own time: the wait less the interstitial's view time and the time consent or the offline
    /// block held it.</summary>
    internal static long LoadMilliseconds(long waitMs, bool afterAd, double adViewMs, double heldMs)
    {
        // Both deductions stop at 0. A wait of 9000 ms with an advert of 5000 ms and 1000 ms held
        // gives 3000; an unknown view time of -1 deducts nothing.
        double b = afterAd && adViewMs > 0 ? Math.Max(0, waitMs - adViewMs) : waitMs;
        return (long)Math.Max(0, b - heldMs);
    }

    /// <summary>
    /// Ends what AnalyticsOnShipLoadRequested began and relies on the reason and request time noted
    /// there. Both results send ship_load_end; only success goes on to replace the per-ship state,
    /// open a segment and raise the lifetime counter.
    /// </summary>
    private void AnalyticsOnShipLoadTerminal(in ShipLoadTimeline timeline, bool succeeded, Exception? exception)
    {
        try
        {
            EnsureAnalyticsReady();
            long wait = AnalyticsLoadWaitMilliseconds(timeline);
            // Taking the advert mark also clears it, so it must be read just once here and kept in
            // locals for the row.
            bool afterAd = AdsTakeAfterAdForLoad(out double viewMs);
            double held = _consentLoadBlockedSeconds * 1000;
            // The blocked time is reset for the next load, but its milliseconds are kept because
            // app_start subtracts them from first_ship_ms further down.
            _consentLoadBlockedSeconds = 0;
            _consentLastLoadBlockedMs = (long)held;
            string target = string.IsNullOrEmpty(timeline.TargetShipId) ? "unknown" : timeline.TargetShipId;
            DivuvoAnalyticsEvent row = DivuvoAnalytics.Begin("ship_load_end")
                .Set("ship_id", target)
                .Set("reason", _analyticsCurrentLoadReason)
                .Set("result", succeeded ? "ok" : "error")
                .Set("load_ms", LoadMilliseconds(wait, afterAd, viewMs, held))
                .Set("settle_ms", ElapsedMs(0, timeline.PreSettleStopwatchTicks))
                .Set("frame_sliced", timeline.FrameSlicedPreSettle)
                .Set("chunk_p95_ms", ElapsedMs(0, timeline.PreSettleP95ChunkTicks))
                .Set("load_n_session", _analyticsLoadsSession)
                .Set("after_ad", afterAd)
                .Set("gfx_tier", AnalyticsGfxTierName)
                .Set("wait_total_ms", wait)
                .Set("law", AnalyticsLaw)
                .Set("world", AnalyticsWorldId);
            if (succeeded && _session is { } session)
            {
                row.Set("points", (long)session.RenderVertexCount).Set("triangles", (long)(session.TriangleIndexCount / 3))
                    .Set("has_electrical", false);
            }
            else if (!succeeded && exception is not null)
            {
                row.Set("error_kind", exception.GetType().Name);
            }

            row.Send();
            if (!succeeded)
            {
                // With the load inactive, coming back from the background cannot open a segment
                // for a ship that failed to load.
                _analyticsLoad.Active = false;
                return;
            }

            DivuvoTolvane.SetWorld(AnalyticsWorldId);
            DivuvoTolvane.BeginRound(target, AnalyticsGameNow);
            _insightHasLastTool = false;
            // Removals still awaited for the previous ship's bombs would otherwise swallow the
            // first real removals on this one.
            _analyticsPendingExplosionRemovals = 0;
            // Baselines are taken from the snapshot right after loading, and AnalyticsReadDamage
            // measures against them. This must come before the segment begins, since
            // AnalyticsBeginShipSegment raises Segment in this struct and the first one has to be
            // 1.
            _analyticsLoad = new AnalyticsShipLoad
            {
                Active = true, ShipId = target, StartedAt = AnalyticsGameNow, SunkAt = double.NaN,
                BaselinePoints = _session?.SnapshotInfo.PositionCount ?? 0,
                BaselineSprings = _session?.SnapshotInfo.ActiveSpringCount ?? 0,
            };
            AnalyticsBeginShipSegment(_analyticsCurrentLoadReason);
            long loads = AnalyticsIncrementCounter("DivuvoMvp.Analytics.ShipLoads.v1", ref _analyticsShipLoadsLifetime);
            AnalyticsSetUserProperty("ships_lifetime_b", DivuvoAnalyticsEvents.LifetimeBucket(loads));
            AnalyticsSetUserProperty("gfx_tier", AnalyticsGfxTierName);
            if (!_analyticsStarted)
            {
                _analyticsStarted = true;
                // The local -1 makes AnalyticsIncrementCounter read the stored number; this
                // counter needs no cached field because it is raised once per run. The first
                // launch gives 1.
                long launches = -1;
                launches = AnalyticsIncrementCounter("DivuvoMvp.Analytics.Launches.v1", ref launches);
                DivuvoAnalytics.Begin("app_start")
                    .Set("cold", 1)
                    .Set("launch_n", launches)
                    .Set("native_init_ms", ElapsedMs(0, timeline.NativeCreateTicks))
                    .Set("first_ship_ms", (long)Math.Max(0, AnalyticsNow() * 1000 - _consentLastLoadBlockedMs))
                    .Set("install_age_d", AnalyticsInstallAgeDays())
                    .Set("gfx_sel", "auto")
                    .Set("gfx_tier", AnalyticsGfxTierName)
                    .Send();
                AnalyticsRefreshUserProperties();
            }
        }
        catch (Exception caught)
        {
            AnalyticsReportHookFailure("ship_load_end", caught);
        }
    }

    /// <summary>
    /// Reads the advert mark and clears it, so one advert is charged to one load. The view time is
    /// -1 when the load did not follow an advert.
    /// </summary>
    private bool AdsTakeAfterAdForLoad(out double viewMs)
    {
        bool after = _adsAfterAdPendingLoad;
        viewMs = after ? _adsLastViewMs : -1;
        _adsAfterAdPendingLoad = false;
        _adsLastViewMs = -1;
        return after;
    }

    /// <summary>Whole days since the first launch; a missing, unreadable or future stamp is written anew (0 days).</summary>
    internal long AnalyticsInstallAgeDays()
    {
        const string key = "DivuvoMvp.Analytics.FirstLaunchUtc.v1";
        long now = DivuvoAnalytics.UtcNow.Ticks;
        if (long.TryParse(App.Preferences.GetString(key, ""), System.Globalization.NumberStyles.Integer,
                System.Globalization.CultureInfo.InvariantCulture, out long first) && first > 0 && first <= now)
        {
            // Part days are cut off: 47 hours after the stamp still gives 1.
            return (long)TimeSpan.FromTicks(now - first).TotalDays;
        }

        App.Preferences.SetString(key, now.ToString(System.Globalization.CultureInfo.InvariantCulture));
        App.Preferences.Save();
        return 0;
    }

    private void AnalyticsBeginShipSegment(string reason)
    {
        // The segment number is counted in the load and copied into the segment, so it keeps
        // rising over background stays: 1 after loading, 2 after the first return.
        _analyticsLoad.Segment++;
        _analyticsShip = new AnalyticsShipSegment { Active = true, Reason = reason, Segment = _analyticsLoad.Segment, StartedAt = AnalyticsGameNow };
        // NaN starts the idle wait afresh: the next AnalyticsInsightUpdate sets the clock to its
        // own time instead of measuring from input in an earlier segment.
        _insightLastInputAt = double.NaN;
        _insightIdleSent = false;
        // Needs the new segment to be stored already, because the observation code checks
        // _analyticsShip.Active and adds watched seconds to that struct.
        AnalyticsSyncObservationWithScreen(_analyticsShip.StartedAt);
        AnalyticsWorldStaySegmentBegan(reason);
    }

    /// <summary>How much of the loaded ship is damaged and how many of its springs are gone, in per cent of what it had
    /// right after loading; -1 where that baseline is 0 or no session runs.</summary>
    internal (double DamagePct, double SpringsLostPct) AnalyticsReadDamage()
    {
        // In the error state the session is not asked for its snapshot, even if one is still held.
        if (_session is not { } session || _state == AppState.Error)
        {
            return (-1, -1);
        }

        NativeApi.SnapshotInfo info = session.SnapshotInfo;
        double damage = _analyticsLoad.BaselinePoints > 0 ? info.DamagedPointCount * 100.0 / _analyticsLoad.BaselinePoints : -1;
        // The second test catches a count at or above the baseline before the unsigned
        // subtraction, which would wrap to a huge number. With a baseline of 40 and 30 left, the
        // loss is 25 per cent.
        double springs = _analyticsLoad.BaselineSprings == 0 ? -1
            : info.ActiveSpringCount >= _analyticsLoad.BaselineSprings ? 0
            : (_analyticsLoad.BaselineSprings - info.ActiveSpringCount) * 100.0 / _analyticsLoad.BaselineSprings;
        return (damage, springs);
    }

    /// <summary>
    /// Closes the open segment and sends its totals as ship_session_end. Without an open segment it
    /// does nothing, so a restart followed by its load request gives one row, not two.
    /// </summary>
    private void AnalyticsEndShipSegment(string endReason)
    {
        if (!_analyticsShip.Active)
        {
            return;
        }

        // Open tool and fireworks episodes go out first, so their tool_use rows come before the
        // ship_session_end they belong to.
        AnalyticsFlushToolEpisode();
        AnalyticsFlushFireworks();
        // Adds the last watched seconds to _analyticsShip, so it has to run before the struct is
        // copied for the row and while the segment is still active.
        AnalyticsCloseSegmentObservation(endReason);
        string state = AnalyticsShipState;
        (double damage, double springsLost) = AnalyticsReadDamage();
        _analyticsShip.Active = false;
        AnalyticsShipSegment s = _analyticsShip;
        DivuvoAnalytics.Begin("ship_session_end")
            .Set("ship_id", _analyticsLoad.ShipId ?? "unknown")
            .Set("end_reason", endReason)
            .Set("segment", s.Segment)
            .Set("duration_s", (long)Math.Max(0, AnalyticsGameNow - s.StartedAt))
            .Set("ship_state", state)
            .Set("damage_pct", damage)
            .Set("springs_lost_pct", springsLost)
            .Set("tools_used", System.Numerics.BitOperations.PopCount(s.ToolsUsedMask))
            .Set("tool_uses", s.ToolUses)
            .Set("helm_cmds", s.HelmCommands)
            .Set("world_events", s.WorldEvents)
            .Set("explosions", s.Explosions)
            .Set("pauses", s.Pauses)
            .Set("observe_s", (long)s.ObserveSeconds)
            .Set("find_ship_n", s.FindShip)
            .Set("fps_mean", s.FrameSeconds > 0 ? s.Frames / s.FrameSeconds : -1)
            .Set("frames_lt30_pct", s.Frames >= 1 ? s.FramesBelow30 * 100.0 / s.Frames : -1)
            .Set("stalls_100", s.Stalls100)
            .Set("stalls_500", s.Stalls500)
            .Set("adaptive_max", s.AdaptiveMax)
            .Set("world", AnalyticsWorldId)
            .Set("law", AnalyticsLaw)
            .Send();
        AnalyticsWorldStaySegmentEnded(endReason, s.ToolUses, s.WorldEvents);
        // An error ends the ship's life in analytics, so a later return from the background does
        // not open a resume segment for it.
        if (endReason == "error")
        {
            _analyticsLoad.Active = false;
        }
    }

    /// <summary>The loaded ship's sinking was reported (once per ship).</summary>
    internal bool AnalyticsShipSunkSent => _analyticsLoad.SunkSent;

    /// <summary>
    /// Sank stays set until the next load, so a ship that was under for 3 s is reported as sunk
    /// even if it surfaces again. The two atmosphere flags report it at once, without that wait.
    /// </summary>
    internal string AnalyticsShipState =>
        _session is null || _state == AppState.Error ? "unknown" : _analyticsLoad.Sank || _atmosphereShipSubmerged || _atmosphereShipSunk ? "sunk" : "intact";

    /// <summary>
    /// Adds one frame to the open segment's frame figures and runs the clock that decides Sank.
    /// Frames outside running play are left out, so menus, loading and suspension do not weigh on
    /// the averages.
    /// </summary>
    private void AnalyticsShipFrame()
    {
        if (!_analyticsShip.Active || _state != AppState.Running || _session is null || _suspended)
        {
            return;
        }

        double dt = App.Time.UnscaledDeltaTimeAsDouble;
        // A step of 0 would add a frame without time, and one above 1 s is left out of every
        // figure here, including the stall counts and the submerged time.
        if (dt <= 0 || dt > 1)
        {
            return;
        }

        _analyticsShip.Frames++;
        _analyticsShip.FrameSeconds += dt;
        // The limit is 33.3 ms. The thresholds are nested: a frame of 0.6 s raises the below-30
        // count and both stall counts.
        if (dt * 1000 > 1000.0 / 30)
        {
            _analyticsShip.FramesBelow30++;
        }

        if (dt >= 0.1)
        {
            _analyticsShip.Stalls100++;
        }

        if (dt >= 0.5)
        {
            _analyticsShip.Stalls500++;
        }

        // Keeps the highest level seen in the segment; a later drop does not lower it.
        _analyticsShip.AdaptiveMax = Math.Max(_analyticsShip.AdaptiveMax, AdaptiveVisualLevel);

        if (_atmosphereShipSubmerged || _atmosphereShipSunk)
        {
            _analyticsLoad.SubmergedSeconds += dt;
            if (_analyticsLoad.SubmergedSeconds >= 3)
            {
                _analyticsLoad.Sank = true;
            }
        }
        else
        {
            _analyticsLoad.SubmergedSeconds = 0;
        }
    }

    /// <summary>Insight moments each frame: the sinking (once per ship), a quiet player, and long frames.</summary>
    private void AnalyticsInsightUpdate(double now)
    {
        // While play is not running the input clock is moved along each frame, so a load or
        // suspension never counts as a quiet player.
        if (!_analyticsShip.Active || _state != AppState.Running || _session is null || _suspended)
        {
            _insightLastInputAt = now;
            _insightIdleSent = false;
            return;
        }

        // AnalyticsShipFrame sets Sank and this sends the row for it. SunkSent is set before any
        // of the work, so a failure further down cannot make the row repeat each frame.
        if (_analyticsLoad.Sank && !_analyticsLoad.SunkSent)
        {
            _analyticsLoad.SunkSent = true;
            _analyticsLoad.SunkAt = AnalyticsGameNow;
            long sunk = AnalyticsIncrementCounter("DivuvoMvp.Analytics.ShipsSunk.v1", ref _insightSunkLifetime);
            DivuvoAnalytics.Begin("ship_sunk")
                .Set("duration_s", (long)Math.Max(0, AnalyticsGameNow - _analyticsLoad.StartedAt))
                .Set("tool", AnalyticsLastToolName)
                .Set("tools_used", System.Numerics.BitOperations.PopCount(_analyticsLoad.ToolsUsedMask))
                .Set("tool_uses", _analyticsLoad.ToolUses)
                .Set("explosions", _analyticsLoad.Explosions)
                .Set("world_events", _analyticsLoad.WorldEvents)
                .Set("damage_pct", AnalyticsReadDamage().DamagePct)
                .Set("segment", _analyticsShip.Segment)
                .Set("n_lifetime", sunk)
                .Set("law", AnalyticsLaw)
                .Set("world", AnalyticsWorldId)
                .Set("frost", 1.0)
                .Send();
            AnalyticsSetUserProperty("ships_sunk_b", DivuvoAnalyticsEvents.LifetimeBucket(sunk));
            if (_worldStay.Active)
            {
                _worldStay.Sinks++;
            }
        }

        // A held button, a touch or the player's own pause restarts the wait and allows another
        // idle row once the player goes quiet again.
        if (App.Input.GetMouseButton(MouseButton.Left) || App.Input.TouchCount > 0 || _userPaused)
        {
            _insightLastInputAt = now;
            _insightIdleSent = false;
        }
        else if (double.IsNaN(_insightLastInputAt))
        {
            _insightLastInputAt = now;
        }
        else if (!_insightIdleSent && _analyticsLoad.IdleCount < 3 && now - _insightLastInputAt >= _insightIdleSeconds)
        {
            _insightIdleSent = true;
            _analyticsLoad.IdleCount++;
            DivuvoAnalytics.Begin("idle")
                .Set("ship_state", AnalyticsShipState)
                .Set("app_state", AnalyticsAppState)
                .Set("tool", AnalyticsLastToolName)
                .Set("since_load_s", AnalyticsSinceLoadSeconds)
                .Set("count", _analyticsLoad.IdleCount)
                .Send();
        }

        double dt = App.Time.UnscaledDeltaTimeAsDouble;
        // Only steps from 0.5 to 1 s give a row, at most five per loaded ship. The segment's
        // Stalls500 has no such cap, so it can show more than there are frame_stall rows.
        if (dt is > 0 and <= 1 && dt >= 0.5 && _analyticsLoad.StallCount < 5)
        {
            _analyticsLoad.StallCount++;
            DivuvoAnalytics.Begin("frame_stall").Set("ms", (long)(dt * 1000)).Set("since_load_s", AnalyticsSinceLoadSeconds)
                .Set("gfx_tier", AnalyticsGfxTierName).Send();
        }
    }

    /// <summary>A tool sample the library took: a begin opens or continues the tool's episode, an end commits it.</summary>
    internal void AnalyticsOnToolSample(NativeApi.ToolPhase phase, NativeApi.ToolModifiers modifiers)
    {
        // Samples that come before analytics is ready are dropped; unlike the other hooks, this
        // one does not make it ready.
        if (!_analyticsReady || _worldToolInput is null)
        {
            return;
        }

        DivuvoToolSelection tool = _worldToolInput.SelectedTool;
        double now = AnalyticsNow();
        if (phase == NativeApi.ToolPhase.Begin)
        {
            _insightLastTool = tool;
            _insightHasLastTool = true;
            // Another tool closes the running episode, so each tool_use row speaks of a single
            // tool. The same tool goes on with its episode and keeps the first StartedAt.
            if (_analyticsTool.Active && _analyticsTool.Tool != tool)
            {
                AnalyticsFlushToolEpisode();
            }

            if (!_analyticsTool.Active)
            {
                _analyticsTool = new AnalyticsToolEpisode { Active = true, Tool = tool, StartedAt = now, LastUseAt = now };
            }

            _analyticsTool.GestureActive = true;
            _analyticsTool.GestureStartedAt = now;
        }
        else if (phase == NativeApi.ToolPhase.End && _analyticsTool.Active)
        {
            // Held time needs a begin to measure from; an end without one still counts as a use
            // below but adds no hold.
            if (_analyticsTool.GestureActive)
            {
                _analyticsTool.HoldSeconds += Math.Max(0, now - _analyticsTool.GestureStartedAt);
                _analyticsTool.GestureActive = false;
            }

            DivuvoTolvane.Interact();
            _analyticsTool.Count++;
            if ((modifiers & NativeApi.ToolModifiers.Alternate) != 0)
            {
                _analyticsTool.AlternateCount++;
            }

            WorldHintToolUsed(tool);

            _analyticsTool.LastUseAt = now;
            // One bit per tool: tool 3 gives 8. A shift of a ulong uses only the low six bits, so
            // 64 would land on bit 0; such tools get no bit and count in tool_uses but not in
            // tools_used.
            ulong bit = (int)tool < 64 ? 1UL << (int)tool : 0;
            _analyticsToolsUsedSession |= bit;
            if (_analyticsShip.Active)
            {
                _analyticsShip.ToolUses++;
                _analyticsShip.ToolsUsedMask |= bit;
                _analyticsLoad.ToolUses++;
                _analyticsLoad.ToolsUsedMask |= bit;
            }
        }
    }

    internal void AnalyticsOnToolSelected(DivuvoToolSelection previous, DivuvoToolSelection selection)
    {
        try
        {
            EnsureAnalyticsReady();
            // Sends the old tool's tool_use ahead of the tool_select row; choosing the same tool
            // again leaves the episode open.
            if (_analyticsTool.Active && _analyticsTool.Tool != selection)
            {
                AnalyticsFlushToolEpisode();
            }

            // The source holds for one selection. It falls back to "other", so whoever wants a
            // named source must set it before each selection.
            string source = _analyticsToolSelectSource;
            _analyticsToolSelectSource = "other";
            DivuvoAnalytics.Begin("tool_select").Set("tool", DivuvoAnalyticsEvents.ToolName(selection))
                .Set("prev_tool", DivuvoAnalyticsEvents.ToolName(previous)).Set("source", source).Send();
        }
        catch (Exception exception)
        {
            AnalyticsReportHookFailure("tool_select", exception);
        }
    }

    /// <summary>
    /// Sends the collected episode as one tool_use and empties the field first, so calling it again
    /// sends nothing. hold_ms sums the gestures, while episode_s runs from the first begin to the
    /// last end: holds of 0.4 s and 0.6 s give 1000 ms however far apart they were.
    /// </summary>
    private void AnalyticsFlushToolEpisode()
    {
        AnalyticsToolEpisode episode = _analyticsTool;
        _analyticsTool = default;
        if (!episode.Active || episode.Count == 0)
        {
            return;
        }

        DivuvoAnalytics.Begin("tool_use")
            .Set("tool", DivuvoAnalyticsEvents.ToolName(episode.Tool))
            .Set("kind", "discrete")
            .Set("count", episode.Count)
            .Set("hold_ms", (long)(episode.HoldSeconds * 1000))
            .Set("episode_s", (long)(episode.LastUseAt - episode.StartedAt))
            .Set("radius_norm", -1.0)
            .Set("strength_norm", -1.0)
            .Set("alt", episode.AlternateCount)
            .Set("aim", false)
            .Set("world", AnalyticsWorldId)
            .Set("law", AnalyticsLaw)
            .Set("kills", 0)
            .Send();
    }

    /// <summary>A restart request; accepted when the host is not loading.</summary>
    private void AnalyticsOnRestartRequested(string? source, bool accepted)
    {
        try
        {
            EnsureAnalyticsReady();
            source ??= "restart";
            bool errorState = _state == AppState.Error;
            // In the error state the given source is replaced, except recovery_ship, which keeps
            // its own name.
            if (errorState && source != "recovery_ship")
            {
                source = "error_retry";
            }

            // A refused tap only leaves its row: no counter rises, no advert decision is made and
            // the segment stays open.
            if (!accepted)
            {
                DivuvoAnalytics.Begin("restart_tap").Set("source", source).Set("deny_reason", "loading").Set("app_state", AnalyticsAppState).Send();
                return;
            }

            double now = AnalyticsNow();
            // The tutorial and error branches read the lifetime count without raising it, so it
            // must be loaded before the branches.
            if (_analyticsRestartsLifetime < 0)
            {
                _analyticsRestartsLifetime = App.Preferences.GetInt("DivuvoMvp.Analytics.Restarts.v1", 0);
            }

            DivuvoAdDenyReason verdict;
            long sinceSunk = -1;
            // A restart from the tutorial asks the policy but raises neither the session, the
            // lifetime nor the since-advert count.
            if (source == "tutorial")
            {
                verdict = _analyticsAdPolicy.Evaluate(_analyticsRestartsLifetime, _analyticsRestartsSinceAd, double.NaN,
                    _analyticsAdsSession, true, false);
            }
            else if (errorState)
            {
                verdict = _analyticsAdPolicy.Enabled ? DivuvoAdDenyReason.ErrorRetry : DivuvoAdDenyReason.Disabled;
            }
            else
            {
                _analyticsRestartsSession++;
                // The lifetime count is raised before the policy is asked and the since-advert
                // count after it. With 4 restarts stored and 2 since the last advert, the policy
                // sees 5 and 2.
                AnalyticsIncrementCounter("DivuvoMvp.Analytics.Restarts.v1", ref _analyticsRestartsLifetime);
                double sinceAd = double.IsNaN(_analyticsLastAdAt) ? double.NaN : now - _analyticsLastAdAt;
                verdict = _analyticsAdPolicy.Evaluate(_analyticsRestartsLifetime, _analyticsRestartsSinceAd, sinceAd,
                    _analyticsAdsSession, false, false);
                _analyticsRestartsSinceAd++;
                // Stays -1 unless this ship's sinking was already reported, since SunkAt is NaN
                // until then.
                if (_analyticsLoad.Active && _analyticsShip.Active && _analyticsLoad.SunkSent)
                {
                    sinceSunk = (long)(AnalyticsGameNow - _analyticsLoad.SunkAt);
                }
            }

            _adsRestartDecision = verdict;
            // The next AnalyticsResolveLoadReason uses this flag up and names that load
            // error_retry.
            _analyticsNextLoadIsErrorRetry = errorState;
            AnalyticsFlushToolEpisode();
            DivuvoAnalytics.Begin("restart")
                .Set("source", source)
                .Set("n_session", _analyticsRestartsSession)
                .Set("n_lifetime", _analyticsRestartsLifetime)
                .Set("since_load_s", AnalyticsSinceLoadSeconds)
                .Set("since_sunk_s", sinceSunk)
                .Set("since_prev_restart_s", double.IsNaN(_analyticsLastRestartAt) ? -1 : (long)(now - _analyticsLastRestartAt))
                .Set("ship_state", AnalyticsShipState)
                .Set("damage_pct", AnalyticsReadDamage().DamagePct)
                .Set("tools_used_n", System.Numerics.BitOperations.PopCount(_analyticsLoad.ToolsUsedMask))
                .Set("explosions_n", _analyticsLoad.Explosions)
                .Set("paused_before", _userPaused)
                .Set("ad_eligible", verdict == DivuvoAdDenyReason.None)
                .Set("ad_deny_reason", DivuvoAdPolicy.DenyReasonName(verdict))
                .Set("policy", _analyticsAdPolicy.Id)
                .Set("law", AnalyticsLaw)
                .Set("world", AnalyticsWorldId)
                .Send();
            // Comes after the row is sent: setting the last restart time earlier would make
            // since_prev_restart_s 0 each time. Error retries and tutorial restarts do not move
            // it.
            if (!errorState && source != "tutorial")
            {
                DivuvoTolvane.EndRound("restart", AnalyticsGameNow);
                _analyticsLastRestartAt = now;
                AnalyticsSetUserProperty("restarts_lifetime_b", DivuvoAnalyticsEvents.LifetimeBucket(_analyticsRestartsLifetime));
            }

            // Closed last, because since_load_s in the restart row turns to -1 as soon as the
            // segment is inactive.
            AnalyticsEndShipSegment("restart");
        }
        catch (Exception exception)
        {
            AnalyticsReportHookFailure("restart", exception);
        }
    }

    /// <summary>Going to the background (the window minimised) and coming back.</summary>
    private void AnalyticsOnApplicationPause(bool paused)
    {
        try
        {
            EnsureAnalyticsReady();
            double now = AnalyticsNow();
            // The game clock is stopped and started before the advert check, so a pause under an
            // advert is also taken out of game time. A second pause without a return keeps the
            // first start.
            if (paused && double.IsNaN(_analyticsAwayStartedAt))
            {
                _analyticsAwayStartedAt = now;
            }
            else if (!paused && !double.IsNaN(_analyticsAwayStartedAt))
            {
                _analyticsAwaySeconds += Math.Max(0, now - _analyticsAwayStartedAt);
                _analyticsAwayStartedAt = double.NaN;
            }

            // A pause under an advert ends here: no app_background row, and the segment stays
            // open.
            if (DivuvoAds.IsPresenting)
            {
                Engine.Logging.Log.Info("DIVUVO_MVP_ANALYTICS_PAUSE_UNDER_AD paused=" + (paused ? "1" : "0"));
                return;
            }

            if (paused && !_analyticsInBackground)
            {
                _analyticsInBackground = true;
                _analyticsBackgroundAt = now;
                _analyticsBackgroundUtc = DivuvoAnalytics.UtcNow;
                // The announced cause holds only if the mark is younger than
                // _analyticsOwnWindowSeconds; an older or missing mark gives "unknown". The mark
                // is then cleared, so it explains one departure.
                string cause = !double.IsNaN(_analyticsOwnWindowMarkedAt) && now - _analyticsOwnWindowMarkedAt < _analyticsOwnWindowSeconds
                    ? _analyticsBackgroundCause : "unknown";
                _analyticsOwnWindowMarkedAt = double.NaN;
                // Kept so that the matching app_foreground row names the same cause.
                _analyticsBackgroundCause = cause;
                AnalyticsFlushToolEpisode();
                DivuvoAnalyticsHub hub = DivuvoAnalytics.Shared;
                DivuvoAnalyticsEvent row = DivuvoAnalytics.Begin("app_background")
                    .Set("app_state", AnalyticsAppState)
                    .Set("cause", cause)
                    .Set("since_load_s", AnalyticsSinceLoadSeconds)
                    .Set("since_ad_s", double.IsNaN(_analyticsLastAdAt) ? -1 : (long)(now - _analyticsLastAdAt))
                    .Set("ships_loaded", _analyticsLoadsSession)
                    .Set("restarts", _analyticsRestartsSession)
                    .Set("ads_shown", _analyticsAdsSession)
                    .Set("tools_used", System.Numerics.BitOperations.PopCount(_analyticsToolsUsedSession))
                    .Set("pauses", 0)
                    .Set("find_ship_n", _analyticsFindShipSession)
                    .Set("errors", _analyticsErrorsSession)
                    .Set("dropped", hub.DroppedRateCount)
                    .Set("dropped_dup", hub.DroppedDuplicateCount)
                    .Set("dropped_held", hub.HeldDroppedEventCount);
                if (_state == AppState.Loading && !double.IsNaN(_analyticsLoadRequestedAt))
                {
                    row.Set("loading_elapsed_ms", (long)Math.Max(0, (now - _analyticsLoadRequestedAt) * 1000));
                }

                row.Send();
                // Follows the app_background row, whose since_load_s needs the segment still open.
                AnalyticsEndShipSegment(cause == "unknown" ? "background" : "own_window");
                DivuvoAnalytics.Flush();
            }
            else if (!paused && _analyticsInBackground)
            {
                _analyticsInBackground = false;
                if (!double.IsNaN(_analyticsBackgroundAt))
                {
                    _analyticsLeftSeconds += Math.Max(0, now - _analyticsBackgroundAt);
                }

                string cause = _analyticsBackgroundCause;
                _analyticsBackgroundCause = "unknown";
                // The reported length comes from the UTC clock, while the deductions from the load
                // wait use the host's own time; a clock set back gives 0.
                long away = double.IsNaN(_analyticsBackgroundAt) ? -1
                    : (long)Math.Max(0, (DivuvoAnalytics.UtcNow - _analyticsBackgroundUtc).TotalSeconds);
                DivuvoAnalytics.Begin("app_foreground").Set("background_s", away).Set("app_state", AnalyticsAppState).Set("cause", cause).Send();
                // Only a ship that loaded well and is running gets a new segment. If a load is
                // under way, its successful end opens one instead.
                if (_state == AppState.Running && _session is not null && !_analyticsShip.Active && _analyticsLoad.Active)
                {
                    AnalyticsBeginShipSegment("resume");
                }
            }
        }
        catch (Exception exception)
        {
            AnalyticsReportHookFailure("app_background", exception);
        }
    }

    /// <summary>An own window (share sheet, store page, mail, link) is about to take the game to the background.</summary>
    public void AnalyticsMarkOwnWindow(string cause)
    {
        // Call this just before the window opens. A later call replaces the cause and restarts its
        // time limit.
        _analyticsBackgroundCause = cause;
        _analyticsOwnWindowMarkedAt = AnalyticsNow();
    }

    /// <summary>Entering the error state: a crash report file and the native_error row.</summary>
    private void AnalyticsOnError(Exception exception)
    {
        try
        {
            EnsureAnalyticsReady();
            _analyticsErrorsSession++;
            string stage = _state == AppState.Loading || _frameSlicedShipLoadActive ? "load" : "runtime";
            // The report has its own guard, so if it fails the native_error row and the end of the
            // segment still follow.
            try
            {
                DivuvoCrashReports.ReportErrorScreen(exception, stage, _frameSlicedShipLoadActive ? "pre_settle" : "none",
                    SelectedShipId, "EnterError", _autoRestartPending);
            }
            catch (Exception report)
            {
                AnalyticsReportHookFailure("crash_report", report);
            }

            DivuvoAnalytics.Begin("native_error").Set("kind", exception.GetType().Name).Set("stage", stage).Set("app_state", AnalyticsAppState).Send();
            AnalyticsEndShipSegment("error");
            DivuvoAnalytics.Flush();
        }
        catch (Exception caught)
        {
            AnalyticsReportHookFailure("native_error", caught);
        }
    }

    /// <summary>The user properties that describe the player and the machine, refreshed after app_start.</summary>
    private void AnalyticsRefreshUserProperties()
    {
        AnalyticsSetUserProperty("ad_policy", _analyticsAdPolicy.Id);
        AnalyticsSetUserProperty("gfx_sel", "auto");
        AnalyticsSetUserProperty("gfx_tier", AnalyticsGfxTierName);
        AnalyticsSetUserProperty("ui_lang", Localisation.ReferenceUiText.LanguageCode);
        AnalyticsSetUserProperty("consent_analytics", DivuvoAnalyticsPreferences.ReadSaved() ? "on" : "off");
        if (_analyticsRestartsLifetime < 0)
        {
            _analyticsRestartsLifetime = App.Preferences.GetInt("DivuvoMvp.Analytics.Restarts.v1", 0);
        }

        AnalyticsSetUserProperty("restarts_lifetime_b", DivuvoAnalyticsEvents.LifetimeBucket(_analyticsRestartsLifetime));
        AnalyticsSetUserProperty("ads_lifetime_b", DivuvoAnalyticsEvents.LifetimeBucket(App.Preferences.GetInt("DivuvoMvp.Analytics.Ads.v1", 0)));
        const string installKey = "DivuvoMvp.Analytics.InstallVersion.v1";
        // Written only while nothing is stored, so install_ver keeps the version that first got
        // here, also after updates.
        if (string.IsNullOrEmpty(App.Preferences.GetString(installKey, "")))
        {
            App.Preferences.SetString(installKey, typeof(DivuvoHost).Assembly.GetName().Version?.ToString() ?? "");
            App.Preferences.Save();
        }

        AnalyticsSetUserProperty("install_ver", App.Preferences.GetString(installKey, ""));
        AnalyticsSetUserProperty("device_tier", DivuvoDeviceTier.Current);
        // Days since the Unix epoch in UTC. Two launches on the same UTC day raise DaysActive
        // once; a key never written reads -1 and so counts as a new day.
        long today = (long)(DivuvoAnalytics.UtcNow - DateTime.UnixEpoch).TotalDays;
        if (App.Preferences.GetInt("DivuvoMvp.Analytics.LastActiveDay.v1", -1) != today)
        {
            long days = -1;
            AnalyticsIncrementCounter("DivuvoMvp.Analytics.DaysActive.v1", ref days);
            App.Preferences.SetInt("DivuvoMvp.Analytics.LastActiveDay.v1", (int)today);
            App.Preferences.Save();
        }

        AnalyticsSetUserProperty("days_active_b", DivuvoAnalyticsEvents.LifetimeBucket(App.Preferences.GetInt("DivuvoMvp.Analytics.DaysActive.v1", 0)));
        if (_insightSunkLifetime < 0)
        {
            _insightSunkLifetime = App.Preferences.GetInt("DivuvoMvp.Analytics.ShipsSunk.v1", 0);
        }

        AnalyticsSetUserProperty("ships_sunk_b", DivuvoAnalyticsEvents.LifetimeBucket(_insightSunkLifetime));
    }
}
