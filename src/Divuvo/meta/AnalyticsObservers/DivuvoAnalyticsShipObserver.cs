/*
 * Turns the game's ship, tool, restart, error and window hooks into analytics rows, held together
 * by two records in the shared tally: the load (one ship from its successful load on) and the
 * segment (one stretch of play within it). A load request closes the running segment, and the
 * load's successful end replaces the load record and opens segment 1. Restarts, errors and going
 * to the background close segments too, while a cancelled load or a return to the foreground can
 * open a further one on the same load. Tool samples gather in a single pending episode, which is
 * flushed before the row that closes a segment. The frame step flushes idle episodes, adds frame
 * times to the segment and then looks for sinking, quiet and stalls, and it does nothing until
 * analytics is ready.
 */
using Divuvo.Common;
using Divuvo.Engine.Core;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Meta.Ads;
using Divuvo.Meta.Analytics;
using Divuvo.Meta.Tolvane;
using Divuvo.Native;
using Divuvo.Tools;
using Raylib_cs;

namespace Divuvo.Meta.AnalyticsObservers;

/// <summary>
/// The life of every loaded ship in analytics: its load (asked, ended), its stretches of play (segments closed by
/// ship_session_end), one tool_use per episode of one tool, its sinking, restarts, errors and the application going to
/// the background and back, and the insight moments of a frame (sinking, a quiet player, long frames). It runs the
/// analytics frame: the other observers' per-frame steps go through it in their order. Every hook catches its own
/// failures: analytics never changes the game.
/// </summary>
internal sealed class DivuvoAnalyticsShipObserver : IDivuvoFeature
{
    /// <summary>
    /// The feature frame's data is not used: time comes from the analytics clock and the engine's
    /// frame delta instead.
    /// </summary>
    void IDivuvoFeature.Frame(in DivuvoFeatureFrame frame) => Frame();

    /// <summary>
    /// Counted from the last finished use, and an episode with a gesture still under way is left
    /// open however long it lasts.
    /// </summary>
    public const double ToolEpisodeIdleSeconds = 10;
    public const double IdleSeconds = 20;

    /// <summary>
    /// The uses of one tool gathered for a single row. The default value, with Active false, means
    /// no episode is pending, so resetting the field to default is enough to drop one.
    /// </summary>
    private struct ToolEpisode
    {
        public bool Active;
        public DivuvoToolSelection Tool;
        /// <summary>
        /// Counts ended gestures. A cancelled gesture adds nothing here, and an episode still at 0
        /// is dropped without a row.
        /// </summary>
        public int Count;
        public int AlternateCount;
        public double StartedAt;
        /// <summary>
        /// Set when the episode opens and again at each end sample. Both the idle flush and the
        /// reported episode length measure to this moment.
        /// </summary>
        public double LastUseAt;
        /// <summary>
        /// Sum of the gestures that have closed, cancelled ones included. A gesture still open when
        /// the episode is flushed adds nothing.
        /// </summary>
        public double HoldSeconds;
        public double GestureStartedAt;
        public bool GestureActive;
        /// <summary>
        /// Once a sample with known facts says held, it stays set for the rest of the episode.
        /// </summary>
        public bool Held;
        public bool Aim;
        /// <summary>
        /// -1 until a begin sample brings known facts; after that the latest known value stands.
        /// </summary>
        public float RadiusNorm;
        public float StrengthNorm;
        /// <summary>
        /// Total of dead when the episode opened, so the row can report the difference as the
        /// tool's kills.
        /// </summary>
        public int DeadAtStart;
        public int HitsAtStart;
    }

    /// <summary>The crew dolls' world the rows count the dead and the jumped of; none counts nobody.</summary>
    internal Func<Crew.DivuvoCrewDollWorld?> People { get; set; } = static () => null;

    /// <summary>The hits so far of a tool that drops things on the ship (the falling loads that came down over it, the
    /// asteroid's strikes); 0 for the others.</summary>
    internal Func<DivuvoToolSelection, int> Hits { get; set; } = static _ => 0;

    /// <summary>The world's frost strength now: NaN when the world has no frost.</summary>
    internal Func<double> FrostNow { get; set; } = static () => double.NaN;

    /// <summary>Why the ship went down when a sea beast sank it ("kraken", "kraken_half"); null otherwise.</summary>
    internal Func<string?> SinkCause { get; set; } = static () => null;

    /// <summary>The player has turned the rent path's newcomer window down at least once: the free restarts are over.</summary>
    internal Func<bool> RentPathGraceOver { get; set; } = static () => false;

    /// <summary>A ship load was asked for, with its reason and the ship it loads (the plane's visit hears it).</summary>
    internal Action<string, string?> LoadRequested { private get; set; } = static (_, _) => { };

    /// <summary>A world tool's gesture is under way: a fault now is the tool's.</summary>
    internal Func<bool> ToolGesturePending { private get; set; } = static () => false;

    /// <summary>The step a ship load had reached, for a crash report: the sliced load's phase, else "none" when
    /// nothing loads and "unknown" while a load runs.</summary>
    internal Func<string> CrashLoadStep { private get; set; } = static () => "none";

    /// <summary>Analytics time at which the last rent window of our own paused the ads; NaN when none did.</summary>
    internal Func<double> RentOfferPauseFrom { get; set; } = static () => double.NaN;

    /// <summary>The tools that drop things on the ship, whose episodes report their hits.</summary>
    public static bool ToolDrops(DivuvoToolSelection tool) => tool is DivuvoToolSelection.Furniture or DivuvoToolSelection.Asteroid;

    private readonly IDivuvoAnalyticsScene _scene;
    private readonly IDivuvoHostStatus _status;
    private readonly DivuvoEngineServices _engine;
    private readonly DivuvoAnalyticsClock _clock;
    private readonly DivuvoAnalyticsStart _start;
    private readonly DivuvoAnalyticsShipTally _tally;
    private readonly DivuvoAnalyticsGadgetObserver _gadgets;
    private readonly DivuvoAnalyticsFireworksObserver _fireworks;
    private readonly DivuvoAnalyticsNoticeObserver _notices;
    private readonly DivuvoAnalyticsObservationObserver _observation;
    private readonly DivuvoAnalyticsWorldObserver _world;
    private readonly Ads.DivuvoAdsFlow _ads;
    private readonly LowMemory.DivuvoLowMemoryWatch _lowMemory;
    private readonly Hud.Main.DivuvoFindShipKey _findShip;
    private readonly Consent.DivuvoConsentFlow _consent;
    private ToolEpisode _tool;
    /// <summary>
    /// Becomes true at the first load that succeeds. It lets app_start go out once and makes a
    /// later "startup_or_resume" load read as "resume".
    /// </summary>
    private bool _started;
    /// <summary>
    /// Counts requests, so loads that fail or are cancelled have a number too.
    /// </summary>
    private int _loadsSession;
    private int _restartsSession;
    private int _errorsSession;
    /// <summary>
    /// One bit per tool, set at each committed use whether or not a segment is running; the
    /// background row reports how many bits are set.
    /// </summary>
    private ulong _toolsUsedSession;
    /// <summary>
    /// Total seconds spent in the background so far. A load takes a copy at its request, and the
    /// difference at its end is the time to leave out of its wait.
    /// </summary>
    private double _leftSeconds;
    private double _leftAtLoadRequest;
    private bool _inBackground;
    private DateTime _backgroundUtc;
    private bool _nextLoadIsErrorRetry;
    private bool _nextLoadIsCancelReload;
    /// <summary>
    /// The ship that the same-ship restart count belongs to. A reload of the same id keeps the
    /// count, and another id sets it back to 0.
    /// </summary>
    private string? _sameShipId;
    private int _sameShipRestarts;
    private long _consentLastLoadBlockedMs;
    private bool _insightIdleSent;
    private string _toolSelectSource = "other";
    private string _currentLoadReason = "startup";
    private readonly float _ownWindowSeconds = 5f;
    private string _backgroundCause = "unknown";
    private readonly float _insightIdleSeconds = 20f;
    /// <summary>
    /// -1 means the stored count has not been read yet. Code that needs the value before the first
    /// increment checks for a negative number and reads the preference first.
    /// </summary>
    private long _restartsLifetime = -1;
    private long _shipLoadsLifetime = -1;
    private long _sunkLifetime = -1;
    private double _backgroundAt = double.NaN;
    private double _loadRequestedAt = double.NaN;
    private double _lastRestartAt = double.NaN;
    /// <summary>
    /// NaN when no own window is expected. Going to the background uses the mark up, so one mark
    /// explains one trip at most.
    /// </summary>
    private double _ownWindowMarkedAt = double.NaN;
    /// <summary>
    /// NaN right after a segment begins; the next insight step then starts the quiet time from its
    /// own moment.
    /// </summary>
    private double _insightLastInputAt = double.NaN;
    private double _insightDockOpenedAt = double.NaN;
    private bool _insightDockPicked;
    private bool _insightToolsOpen;
    private double _insightToolsOpenedAt;
    private ulong _insightToolsPages;
    private int _insightToolsPageCount;
    private bool _insightToolsPicked;

    public DivuvoAnalyticsShipObserver(IDivuvoAnalyticsScene scene, IDivuvoHostStatus status, DivuvoEngineServices engine, DivuvoAnalyticsClock clock, DivuvoAnalyticsStart start,
        DivuvoAnalyticsShipTally tally, DivuvoAnalyticsGadgetObserver gadgets, DivuvoAnalyticsFireworksObserver fireworks,
        DivuvoAnalyticsNoticeObserver notices, DivuvoAnalyticsObservationObserver observation, DivuvoAnalyticsWorldObserver world,
        Ads.DivuvoAdsFlow ads, LowMemory.DivuvoLowMemoryWatch lowMemory, Hud.Main.DivuvoFindShipKey findShip, Consent.DivuvoConsentFlow consent,
        Quality.DivuvoAdaptiveVisualBudget visuals)
    {
        _visuals = visuals;
        _scene = scene;
        _status = status;
        _engine = engine;
        _clock = clock;
        _start = start;
        _tally = tally;
        _gadgets = gadgets;
        _fireworks = fireworks;
        _notices = notices;
        _observation = observation;
        _world = world;
        _ads = ads;
        _lowMemory = lowMemory;
        _findShip = findShip;
        _consent = consent;
    }

    /// <summary>The ship went down (counted once a ship), this many seconds after its load: the share ask and the
    /// yard's sea stand hear of it.</summary>
    internal event Action<long>? ShipSunk;

    /// <summary>The adaptive visual budget whose level the segments keep the highest of.</summary>
    private readonly Quality.DivuvoAdaptiveVisualBudget _visuals;

    internal string ToolSelectSource => _toolSelectSource;

    internal string CurrentLoadReason => _currentLoadReason;

    internal float OwnWindowSeconds => _ownWindowSeconds;

    internal string BackgroundCause => _backgroundCause;

    internal float InsightIdleSeconds => _insightIdleSeconds;

    internal long RestartsLifetime => _restartsLifetime;

    internal long ShipLoadsLifetime => _shipLoadsLifetime;

    internal long SunkLifetime => _sunkLifetime;

    internal double BackgroundAt => _backgroundAt;

    internal double LoadRequestedAt => _loadRequestedAt;

    internal double LastRestartAt => _lastRestartAt;

    internal double OwnWindowMarkedAt => _ownWindowMarkedAt;

    internal double InsightLastInputAt => _insightLastInputAt;

    internal double InsightDockOpenedAt => _insightDockOpenedAt;

    internal bool InsightDockPicked => _insightDockPicked;

    /// <summary>The ship dock opened: its visit is timed from now and nothing is picked yet.</summary>
    public void OnDockOpened()
    {
        // Opening again without a close simply restarts the timing, and the earlier visit leaves
        // no row.
        _insightDockOpenedAt = _clock.Now;
        _insightDockPicked = false;
    }

    /// <summary>A card of the open ship dock was chosen.</summary>
    public void OnDockPicked() => _insightDockPicked = true;

    /// <summary>The ship dock closed: one <c>dock_visit</c> for the visit that its opening began.</summary>
    public void OnDockClosed(int cardsSeen, int count, int pageTurns)
    {
        // NaN means no opening was noted or its visit was already reported, so a second close
        // sends nothing.
        if (double.IsNaN(_insightDockOpenedAt))
        {
            return;
        }

        try
        {
            // Seconds to whole milliseconds, held at 0 or above: opened at 12.0 and closed at 14.5
            // gives 2500.
            double openMs = Math.Max(0.0, (_clock.Now - _insightDockOpenedAt) * 1000.0);
            DivuvoAnalytics.Begin("dock_visit")
                .Set("open_ms", (long)openMs)
                .Set("cards_seen", cardsSeen)
                .Set("count", count)
                .Set("page_turns", pageTurns)
                .Set("picked", _insightDockPicked ? 1 : 0)
                .Send();
        }
        catch (Exception exception)
        {
            DivuvoAnalyticsStart.AnalyticsReportHookFailure("dock_visit", exception);
        }
        finally
        {
            // The visit is over however its row went: the next opening times a new one.
            _insightDockOpenedAt = double.NaN;
            _insightDockPicked = false;
        }
    }

    /// <summary>The HUD names where the next tool selection comes from (e.g. "observe").</summary>
    public void NameToolSelectSource(string source) => _toolSelectSource = source;

    /// <summary>Every frame: the tool episode's idle flush, the gadget batches, the
    /// fireworks episode, the notices, the low-memory poll, the ship's frames, the insight moments and the visual
    /// budget's level.</summary>
    public void Frame()
    {
        // The frame step waits for readiness and does not bring it about; the load, restart, error
        // and other hooks do that through EnsureReady.
        if (!_start.Ready)
        {
            return;
        }

        try
        {
            double now = _clock.Now;
            // With the last use at 40.0 the episode is flushed on the first frame past 50.0. A
            // held gesture blocks this, because its end still has to add its use and hold time.
            if (_tool.Active && !_tool.GestureActive && now - _tool.LastUseAt > ToolEpisodeIdleSeconds)
            {
                FlushToolEpisode();
            }

            _gadgets.FlushIfDue(now);
            _fireworks.FlushIfIdle(now);
            _notices.Frame();
            _lowMemory.Poll(now);
            // Runs before the insight step, so a ship that counts as sunk in this frame is
            // reported in this same frame.
            ShipFrame();
            InsightUpdate(now);
            _world.PerfFrame();
        }
        catch (Exception exception)
        {
            // One catch covers the whole sequence: a step that throws skips the steps after it for
            // this frame, and the next frame starts again from the top.
            DivuvoAnalyticsStart.AnalyticsReportHookFailure("insight", exception);
        }
    }

    private string ResolveLoadReason(string? reason)
    {
        // Both marks are used up by one load. The cancel mark is tested first and clears the error
        // mark as well, so an old error cannot name a later load.
        if (_nextLoadIsCancelReload)
        {
            _nextLoadIsCancelReload = false;
            _nextLoadIsErrorRetry = false;
            return "cancel_reload";
        }

        if (_nextLoadIsErrorRetry)
        {
            _nextLoadIsErrorRetry = false;
            return "error_retry";
        }

        // The two marks above win over what the caller passed. Without them, a missing reason
        // becomes "direct" and other names pass through unchanged.
        return reason switch
        {
            "startup_or_resume" => _started ? "resume" : "startup",
            null or "" => "direct",
            _ => reason,
        };
    }

    public void OnShipLoadRequested(in ShipLoadTimeline timeline)
    {
        try
        {
            _start.EnsureReady();
            // The result is dropped on purpose of the measure: the blocked time that counts for
            // this load is what is taken again when it ends.
            _consent.TakeLoadBlockedSeconds();
            _leftAtLoadRequest = _leftSeconds;
            // The hook can run after the request itself, so the moment is moved back by the gap
            // between the two timestamps: a start 120 ms after the request, heard at 50.0, gives
            // 49.88.
            _loadRequestedAt = _clock.Now - ElapsedMs(timeline.RequestTimestamp, timeline.StartedTimestamp) / 1000.0;
            string reason = ResolveLoadReason(timeline.Reason);
            // A restart is left out because OnRestartRequested ends the round under that reason
            // itself.
            if (reason != "restart" && DivuvoTolvaneAttempt.EndsLevel(reason))
            {
                DivuvoTolvane.EndRound(reason, _clock.GameNow);
            }

            // Kept for the load's end row, whether it succeeds, fails or is cancelled, and for the
            // reason of the segment it opens. It must be set after ResolveLoadReason, which uses
            // its marks up and would give another answer if asked twice.
            _currentLoadReason = reason;
            // The listener has its own catch, so a failure there does not stop the old segment
            // from closing or the start row from going out.
            try
            {
                LoadRequested(reason, timeline.TargetShipId);
            }
            catch (Exception exception)
            {
                DivuvoAnalyticsStart.AnalyticsReportHookFailure("events16_load", exception);
            }

            // Closes the old ship's play with the load's reason as its end reason, before the
            // start row. After a restart the segment is already closed and this is skipped.
            if (_tally.Segment.Active)
            {
                EndShipSegment(reason);
            }

            // Raised before the row, so the first request reports number 1 and first_in_session is
            // true.
            _loadsSession++;
            DivuvoAnalytics.Begin("ship_load_start")
                .Set("ship_id", string.IsNullOrEmpty(timeline.TargetShipId) ? "unknown" : timeline.TargetShipId)
                .Set("ship_name", _scene.FindShipEntry(timeline.TargetShipId)?.DisplayName ?? "")
                .Set("reason", reason)
                .Set("prev_ship_id", string.IsNullOrEmpty(timeline.SourceShipId) ? "none" : timeline.SourceShipId)
                .Set("first_in_session", _loadsSession == 1)
                .Set("load_n_session", _loadsSession)
                .Set("after_ad", _ads.AfterAdPendingLoad)
                .Send();
        }
        catch (Exception exception)
        {
            DivuvoAnalyticsStart.AnalyticsReportHookFailure("ship_load_start", exception);
        }
    }

    /// <summary>The wait of the load in ms from its request, without the time spent in the background since.</summary>
    internal long LoadWaitMilliseconds(in ShipLoadTimeline timeline)
    {
        // With no request noted, the wait comes from the timeline's own timestamps, and time in
        // the background is not taken off.
        if (double.IsNaN(_loadRequestedAt))
        {
            return ElapsedMs(timeline.RequestTimestamp, System.Diagnostics.Stopwatch.GetTimestamp());
        }

        // Time away since the request is the growth of the total since the copy taken then.
        // Requested at 100, ended at 112 with 5 seconds away gives 7000 ms.
        double left = Math.Max(0, _leftSeconds - _leftAtLoadRequest);
        return (long)Math.Max(0, (_clock.Now - _loadRequestedAt - left) * 1000);
    }

    /// <summary>The load's own time: the wait less the interstitial's view time and the time consent or the offline
    /// block held it.</summary>
    internal static long LoadMilliseconds(long waitMs, bool afterAd, double adViewMs, double heldMs)
    {
        // A wait of 9000 ms with a 4000 ms ad leaves 5000, and 1500 ms held leaves 3500. The view
        // time is ignored unless the load followed an ad, and each subtraction stops at 0.
        double b = afterAd && adViewMs > 0 ? Math.Max(0, waitMs - adViewMs) : waitMs;
        return (long)Math.Max(0, b - heldMs);
    }

    /// <summary>
    /// Reports the load's end first, for success and failure alike. After a success it then
    /// replaces the load record, opens a segment and, once a run, sends app_start.
    /// </summary>
    public void OnShipLoadTerminal(in ShipLoadTimeline timeline, bool succeeded, Exception? exception)
    {
        try
        {
            _start.EnsureReady();
            long wait = LoadWaitMilliseconds(timeline);
            // Takes the after-ad mark for this load, together with the view time that load_ms
            // leaves out.
            bool afterAd = _ads.TakeAfterAdForLoad(out double viewMs);
            // Turned from seconds into milliseconds, the unit of the wait it is subtracted from.
            double held = _consent.TakeLoadBlockedSeconds() * 1000;
            // Kept because first_ship_ms in app_start, further down, has to leave the same blocked
            // time out.
            _consentLastLoadBlockedMs = (long)held;
            string target = string.IsNullOrEmpty(timeline.TargetShipId) ? "unknown" : timeline.TargetShipId;
            // load_ms is the load's own time, while wait_total_ms keeps the ad and the blocked
            // time in. The settle figures are durations in ticks, so they are converted by
            // measuring from 0.
            DivuvoAnalyticsEvent row = DivuvoAnalytics.Begin("ship_load_end")
                .Set("ship_id", target)
                .Set("reason", _currentLoadReason)
                .Set("result", succeeded ? "ok" : "error")
                .Set("load_ms", LoadMilliseconds(wait, afterAd, viewMs, held))
                .Set("settle_ms", ElapsedMs(0, timeline.PreSettleStopwatchTicks))
                .Set("frame_sliced", timeline.FrameSlicedPreSettle)
                .Set("chunk_p95_ms", ElapsedMs(0, timeline.PreSettleP95ChunkTicks))
                .Set("load_n_session", _loadsSession)
                .Set("after_ad", afterAd)
                .Set("gfx_tier", _scene.GfxTierName)
                .Set("wait_total_ms", wait)
                .Set("law", _scene.Law)
                .Set("world", _status.AnalyticsWorldId());
            // The ship's sizes exist once a session does, so they are added after a success. A
            // failed load carries the exception's type name instead, without its message.
            if (succeeded && _status.Session is { } session)
            {
                NativeApi.SnapshotInfo info = session.SnapshotInfo;
                row.Set("points", (long)info.PositionCount).Set("springs", (long)info.ActiveSpringCount)
                    .Set("triangles", (long)info.ActiveTriangleCount)
                    .Set("has_electrical", _scene.FindShipEntry(target)?.HasElectricalPanel ?? false);
            }
            else if (!succeeded && exception is not null)
            {
                row.Set("error_kind", exception.GetType().Name);
            }

            row.Send();
            if (!succeeded)
            {
                // No load is active after a failure, so a return from the background or a
                // cancelled load cannot resume play on a ship that is not there.
                _tally.Load.Active = false;
                return;
            }

            // Restarting the same ship loads the same id again, and the count has to survive that;
            // a different id starts from 0.
            if (!string.Equals(target, _sameShipId, StringComparison.Ordinal))
            {
                _sameShipId = target;
                _sameShipRestarts = 0;
            }

            DivuvoTolvane.SetWorld(_status.AnalyticsWorldId());
            DivuvoTolvane.BeginRound(target, _clock.GameNow);
            _tally.ForgetLastTool();
            _gadgets.ForgetPendingRemovals();
            // A new record clears what is counted per load: submerged time, the sunk marks, idle
            // and stall counts, tool uses and the segment number. Times here use the game clock,
            // and the baselines are 0 when there is no session.
            _tally.Load = new DivuvoAnalyticsShipTally.ShipLoad
            {
                Active = true, ShipId = target, StartedAt = _clock.GameNow, SunkAt = double.NaN,
                BaselinePoints = _status.Session?.SnapshotInfo.PositionCount ?? 0,
                BaselineSprings = _status.Session?.SnapshotInfo.ActiveSpringCount ?? 0,
            };
            // Must follow the new load record, because the segment takes its number from it: the
            // first segment of each load is 1.
            BeginShipSegment(_currentLoadReason);
            long loads = _start.IncrementCounter("DivuvoMvp.Analytics.ShipLoads.v1", ref _shipLoadsLifetime);
            _start.SetUserProperty("ships_lifetime_b", DivuvoAnalyticsEvents.LifetimeBucket(loads));
            _start.SetUserProperty("gfx_tier", _scene.GfxTierName);
            // Failed loads return earlier, so app_start waits for the first ship that really came
            // up, and later loads skip this block.
            if (!_started)
            {
                _started = true;
                // A local start value of -1 is enough here, since the launch count is needed for
                // this one row.
                long launches = -1;
                launches = _start.IncrementCounter("DivuvoMvp.Analytics.Launches.v1", ref launches);
                // first_ship_ms is the analytics clock's reading less the time this load was
                // blocked: 8.0 seconds with 1500 ms blocked gives 6500.
                DivuvoAnalytics.Begin("app_start")
                    .Set("cold", 1)
                    .Set("launch_n", launches)
                    .Set("native_init_ms", ElapsedMs(0, timeline.NativeCreateTicks))
                    .Set("first_ship_ms", (long)Math.Max(0, _clock.Now * 1000 - _consentLastLoadBlockedMs))
                    .Set("install_age_d", InstallAgeDays())
                    .Set("gfx_sel", DivuvoAnalyticsEvents.GraphicsSelectionName(_status.GraphicsQualityState.Selection))
                    .Set("gfx_tier", _scene.GfxTierName)
                    .Send();
                RefreshUserProperties();
            }
        }
        catch (Exception caught)
        {
            DivuvoAnalyticsStart.AnalyticsReportHookFailure("ship_load_end", caught);
        }
    }

    /// <summary>A frame-sliced load was cancelled while the old ship was still loaded: the player is back on it, and
    /// its play resumes in a new segment.</summary>
    public void AnalyticsOnShipLoadCancelled(in ShipLoadTimeline timeline)
    {
        try
        {
            SendCancelledLoadEnd(timeline);
            // The request closed the old ship's segment, so a new one is opened under the same
            // load, with the next number. Without a session or an active load there is nothing to
            // resume.
            if (!_tally.Segment.Active && _status.Session is not null && _tally.Load.Active)
            {
                BeginShipSegment("resume");
            }
        }
        catch (Exception exception)
        {
            DivuvoAnalyticsStart.AnalyticsReportHookFailure("ship_load_cancelled", exception);
        }
    }

    /// <summary>A load was cancelled after the old ship was torn down: the old ship is gone from analytics, and the
    /// load that brings it back says it follows a cancel.</summary>
    public void AnalyticsOnShipLoadCancelledAfterTeardown(in ShipLoadTimeline timeline)
    {
        try
        {
            SendCancelledLoadEnd(timeline);
            // Clearing this stops a return from the background from opening a segment on the ship
            // that was torn down.
            _tally.Load.Active = false;
            // Used up by the next load request, which then reports "cancel_reload" whatever reason
            // it is given.
            _nextLoadIsCancelReload = true;
        }
        catch (Exception exception)
        {
            DivuvoAnalyticsStart.AnalyticsReportHookFailure("ship_load_cancelled", exception);
        }
    }

    /// <summary>The cancelled load's ship_load_end: how long it was waited for, and the after-ad mark goes with it.</summary>
    private void SendCancelledLoadEnd(in ShipLoadTimeline timeline)
    {
        _start.EnsureReady();
        // Reported below as load_ms as it stands: ad view time and blocked time are not taken off
        // a cancelled load, unlike one that ran to its end.
        long wait = LoadWaitMilliseconds(timeline);
        // Taken although the view time is not needed, so the mark does not pass to the next load.
        _ads.TakeAfterAdForLoad(out _);
        DivuvoAnalytics.Begin("ship_load_end")
            .Set("ship_id", string.IsNullOrEmpty(timeline.TargetShipId) ? "unknown" : timeline.TargetShipId)
            .Set("reason", _currentLoadReason)
            .Set("result", "cancelled")
            .Set("load_ms", wait)
            .Set("load_n_session", _loadsSession)
            .Send();
    }

    internal long InstallAgeDays() => DivuvoAnalyticsEvents.InstallAgeDays(_engine.App.Preferences);

    /// <summary>
    /// Opens a new stretch of play on the current load. The load record must be in place first, and
    /// an earlier segment must have been closed, because the segment record is replaced outright.
    /// </summary>
    public void BeginShipSegment(string reason)
    {
        _tally.Load.Segment++;
        _tally.Segment = new DivuvoAnalyticsShipTally.ShipSegment { Active = true, Reason = reason, Segment = _tally.Load.Segment, StartedAt = _clock.GameNow };
        // Quiet time from before the segment must not count towards an idle row in it.
        _insightLastInputAt = double.NaN;
        _insightIdleSent = false;
        // Gets the segment's own start time, so an observation still on the screen is counted from
        // there and not from before the segment.
        _observation.SyncWithScreen(_tally.Segment.StartedAt);
        _world.SegmentBegan(reason);
    }

    public void EndShipSegment(string endReason)
    {
        // Callers need not check first. A restart closes the segment, for example, and the load
        // request that follows finds nothing to close and sends no second row.
        if (!_tally.Segment.Active)
        {
            return;
        }

        // The pending rows go out first, so they come before the ship_session_end row they belong
        // to. The observation is closed here as well, before the segment's observed seconds are
        // read.
        FlushToolEpisode();
        _gadgets.Flush();
        _fireworks.Flush();
        _observation.CloseSegment(endReason);
        // State and damage are read while the segment still counts as active, and the mark is
        // cleared only afterwards.
        string state = _tally.ShipState;
        (double damage, double springsLost) = _tally.ReadDamage();
        _tally.Segment.Active = false;
        DivuvoAnalyticsShipTally.ShipSegment s = _tally.Segment;
        // 300 frames in 6 seconds give an fps_mean of 50, and 45 of them below 30 fps give 15
        // percent. Both are -1 when no frame was counted, which tells an empty segment from a slow
        // one.
        DivuvoAnalytics.Begin("ship_session_end")
            .Set("ship_id", _tally.Load.ShipId ?? "unknown")
            .Set("end_reason", endReason)
            .Set("segment", s.Segment)
            .Set("duration_s", (long)Math.Max(0, _clock.GameNow - s.StartedAt))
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
            .Set("world", _status.AnalyticsWorldId())
            .Set("law", _scene.Law)
            .Send();
        _world.SegmentEnded(endReason, s.ToolUses, s.WorldEvents);
        // After an error the load is over as well, so coming back to the foreground does not
        // resume it. The other end reasons leave the load record as it is.
        if (endReason == "error")
        {
            _tally.Load.Active = false;
        }
    }

    /// <summary>
    /// Adds one frame to the segment's figures and keeps the count of time under water. Loading,
    /// errors, suspension and the gaps between segments are left out, so they do not lower the mean
    /// frame rate.
    /// </summary>
    public void ShipFrame()
    {
        if (!_tally.Segment.Active || _status.State != AppState.Running || _status.Session is not { } session || _status.Suspended)
        {
            return;
        }

        _tally.NoteWay(session.SessionId);

        double dt = _engine.App.Time.UnscaledDeltaTimeAsDouble;
        // A zero or negative step, or one longer than a second, is left out of everything below:
        // frame counts, stalls and the time under water.
        if (dt <= 0 || dt > 1)
        {
            return;
        }

        _tally.Segment.Frames++;
        _tally.Segment.FrameSeconds += dt;
        // The limit is 33.3 ms, so a 40 ms frame counts and a 33 ms one does not.
        if (dt * 1000 > 1000.0 / 30)
        {
            _tally.Segment.FramesBelow30++;
        }

        // The counters overlap: a 0.6 second frame adds to this one, to the next and to the frames
        // below 30.
        if (dt >= 0.1)
        {
            _tally.Segment.Stalls100++;
        }

        if (dt >= 0.5)
        {
            _tally.Segment.Stalls500++;
        }

        _tally.Segment.AdaptiveMax = Math.Max(_tally.Segment.AdaptiveMax, _visuals.Level);

        if (_status.ShipUnderWater())
        {
            // Needs 3 seconds without a break: 2 seconds under, one frame up and 2 more under is
            // no sinking. Once set, the mark stays for this load even if the ship comes up again.
            _tally.Load.SubmergedSeconds += dt;
            if (_tally.Load.SubmergedSeconds >= 3)
            {
                _tally.Load.Sank = true;
            }
        }
        else
        {
            _tally.Load.SubmergedSeconds = 0;
        }
    }

    /// <summary>Insight moments each frame: the tools page's visits, the sinking (once per ship), a quiet player, and
    /// long frames.</summary>
    public void InsightUpdate(double now)
    {
        // Runs before the check below, so a tools page that closes while no segment is running
        // still gets its row.
        TrackToolsList(now);
        if (!_tally.Segment.Active || _status.State != AppState.Running || _status.Session is null || _status.Suspended)
        {
            // Pushed forward while play is stopped, so the quiet time starts afresh when play goes
            // on.
            _insightLastInputAt = now;
            _insightIdleSent = false;
            return;
        }

        if (_tally.Load.Sank && !_tally.Load.SunkSent)
        {
            // Set before the row is built: if a later step throws, the sinking is not counted and
            // reported again on the next frame.
            _tally.Load.SunkSent = true;
            // A later restart measures since_sunk_s from here. This is the moment it was reported,
            // at least 3 seconds after the ship went under.
            _tally.Load.SunkAt = _clock.GameNow;
            long sunk = _start.IncrementCounter("DivuvoMvp.Analytics.ShipsSunk.v1", ref _sunkLifetime);
            long sunkSeconds = (long)Math.Max(0, _clock.GameNow - _tally.Load.StartedAt);
            DivuvoAnalyticsEvent sunkRow = DivuvoAnalytics.Begin("ship_sunk")
                .Set("duration_s", sunkSeconds)
                .Set("tool", _tally.LastToolName)
                .Set("tools_used", System.Numerics.BitOperations.PopCount(_tally.Load.ToolsUsedMask))
                .Set("tool_uses", _tally.Load.ToolUses)
                .Set("explosions", _tally.Load.Explosions)
                .Set("world_events", _tally.Load.WorldEvents)
                .Set("damage_pct", _tally.ReadDamage().DamagePct)
                .Set("segment", _tally.Segment.Segment)
                .Set("n_lifetime", sunk)
                .Set("law", _scene.Law)
                .Set("world", _status.AnalyticsWorldId())
                .Set("frost", Frost());
            DivuvoAnalyticsPeople.Set(sunkRow, People(), whole: true);
            // The pattern lets neither null nor empty text through, so the row has a cause only
            // when there is one to name.
            if (SinkCause() is { Length: > 0 } cause)
            {
                sunkRow.Set("cause", cause);
            }

            sunkRow.Send();
            _start.SetUserProperty("ships_sunk_b", DivuvoAnalyticsEvents.LifetimeBucket(sunk));
            _world.CountSink();
            // Raised after the row and the counters, so they are complete even if a listener
            // throws. Such a failure reaches the catch in Frame and skips the remaining checks of
            // this frame.
            ShipSunk?.Invoke(sunkSeconds);
        }

        // A held button, a touch or the player's own pause counts as activity, so a paused game
        // does not become a quiet player.
        if (_engine.App.Input.GetMouseButton(MouseButton.Left) || _engine.App.Input.TouchCount > 0 || _status.UserPaused)
        {
            _insightLastInputAt = now;
            _insightIdleSent = false;
        }
        else if (double.IsNaN(_insightLastInputAt))
        {
            _insightLastInputAt = now;
        }
        else if (!_insightIdleSent && _tally.Load.IdleCount < 3 && now - _insightLastInputAt >= _insightIdleSeconds)
        {
            // One row for each quiet stretch, and three at most for each load. Last input at 100
            // sends it at 120, and new input makes the next stretch possible.
            _insightIdleSent = true;
            _tally.Load.IdleCount++;
            DivuvoAnalytics.Begin("idle")
                .Set("ship_state", _tally.ShipState)
                .Set("app_state", DivuvoAnalyticsAppState.Name(_status))
                .Set("tool", _tally.LastToolName)
                .Set("since_load_s", _tally.SinceLoadSeconds)
                .Set("count", _tally.Load.IdleCount)
                .Send();
        }

        double dt = _engine.App.Time.UnscaledDeltaTimeAsDouble;
        // Frames from 0.5 to 1 second, the same range as the segment's 500 ms stalls, but limited
        // to five rows a load. The segment's counter has no such limit.
        if (dt is > 0 and <= 1 && dt >= 0.5 && _tally.Load.StallCount < 5)
        {
            _tally.Load.StallCount++;
            DivuvoAnalytics.Begin("frame_stall").Set("ms", (long)(dt * 1000)).Set("since_load_s", _tally.SinceLoadSeconds)
                .Set("gfx_tier", _scene.GfxTierName).Send();
        }
    }

    /// <summary>The frost a sinking is reported with: 1 on a world without frost (the open sea too).</summary>
    private double Frost() => FrostNow() is var frost && double.IsFinite(frost) ? frost : 1.0;

    /// <summary>The tools page open: which of its pages were seen, and whether a tool was picked while it was open; a
    /// tools_visit row when it closes. (The desktop has no tools drawer: the page is the one list of tools.)</summary>
    private void TrackToolsList(double now)
    {
        Hud.DivuvoHudView? hud = _status.TemplateHud;
        // Null when there is no HUD or when another page is showing; either one ends a visit that
        // was open.
        Hud.Tools.DivuvoHudToolsView? view = hud is { ModalPage: Hud.DivuvoHudModalPage.Tools } ? hud.ToolsView : null;
        if (view is not null)
        {
            // The first frame on which the page is seen starts the visit and clears what the last
            // one left behind.
            if (!_insightToolsOpen)
            {
                _insightToolsOpen = true;
                _insightToolsOpenedAt = now;
                _insightToolsPages = 0;
                _insightToolsPicked = false;
            }

            // One bit per page, so seeing pages 0, 1 and 0 again gives mask 3 and pages_seen 2.
            // The range matters because a 64-bit shift wraps: page 64 would set the bit of page 0.
            if (view.Page is >= 0 and < 64)
            {
                _insightToolsPages |= 1UL << view.Page;
            }

            // Kept while the page is open, because the view is gone by the time the row is sent.
            _insightToolsPageCount = view.PageCount;
            return;
        }

        if (!_insightToolsOpen)
        {
            return;
        }

        // Cleared before the row is sent, so a failure in sending does not repeat the visit on
        // each later frame.
        _insightToolsOpen = false;
        DivuvoAnalytics.Begin("tools_visit")
            .Set("open_ms", (long)Math.Max(0, (now - _insightToolsOpenedAt) * 1000))
            .Set("pages_seen", System.Numerics.BitOperations.PopCount(_insightToolsPages))
            .Set("count", _insightToolsPageCount)
            .Set("picked", _insightToolsPicked)
            .Send();
    }

    /// <summary>A tool sample the library took: a begin opens or continues the tool's episode, an end commits it.</summary>
    public void OnToolSample(NativeApi.ToolPhase phase, NativeApi.ToolModifiers modifiers, DivuvoToolGestureFacts facts = default)
    {
        // The tool is the one selected now, since the sample itself does not name it. Samples
        // before analytics is ready are dropped.
        if (!_start.Ready || _scene.SelectedTool is not { } tool)
        {
            return;
        }

        double now = _clock.Now;
        if (phase == NativeApi.ToolPhase.Begin)
        {
            // Noted at the begin, so a sinking during the gesture can already name this tool.
            _tally.NoteLastTool(tool);
            // An episode holds one tool, so a begin with another tool sends the old one before a
            // new one opens.
            if (_tool.Active && _tool.Tool != tool)
            {
                FlushToolEpisode();
            }

            if (!_tool.Active)
            {
                // The dead and the hits are read now as baselines, and the flush reports the
                // growth since. Radius and strength start at -1 for not known.
                _tool = new ToolEpisode
                {
                    Active = true, Tool = tool, StartedAt = now, LastUseAt = now, Held = facts.Held, RadiusNorm = -1f, StrengthNorm = -1f,
                    DeadAtStart = People()?.DeadTotal ?? 0, HitsAtStart = Hits(tool),
                };
            }

            _tool.GestureActive = true;
            _tool.GestureStartedAt = now;
            _tool.Aim |= facts.Aim;
            // A sample without known facts leaves the earlier values alone and does not overwrite
            // them with defaults.
            if (facts.Known)
            {
                _tool.Held |= facts.Held;
                _tool.RadiusNorm = facts.RadiusNorm;
                _tool.StrengthNorm = facts.StrengthNorm;
            }
        }
        else if (phase == NativeApi.ToolPhase.Cancel && _tool is { Active: true, GestureActive: true })
        {
            // The time held counts, but the use does not, and the last use stays where it was. An
            // episode made of cancelled gestures alone therefore ends without a row.
            _tool.HoldSeconds += Math.Max(0, now - _tool.GestureStartedAt);
            _tool.GestureActive = false;
        }
        else if (phase == NativeApi.ToolPhase.End && _tool.Active)
        {
            // An end without an open gesture is still one use; it just has no hold time to add.
            if (_tool.GestureActive)
            {
                _tool.HoldSeconds += Math.Max(0, now - _tool.GestureStartedAt);
                _tool.GestureActive = false;
            }

            DivuvoTolvane.Interact();
            _tool.Count++;
            if ((modifiers & NativeApi.ToolModifiers.Alternate) != 0)
            {
                _tool.AlternateCount++;
            }

            _scene.ToolUsedForHints(tool);

            _tool.LastUseAt = now;
            // A tool numbered 64 or above gets no bit, since the shift would wrap onto another
            // tool's. Its uses are counted, but it is missing from the number of distinct tools.
            ulong bit = (int)tool < 64 ? 1UL << (int)tool : 0;
            _toolsUsedSession |= bit;
            // Segment and load count the use together, and only while a segment runs; the
            // session's mask above took it either way.
            if (_tally.Segment.Active)
            {
                _tally.Segment.ToolUses++;
                _tally.Segment.ToolsUsedMask |= bit;
                _tally.Load.ToolUses++;
                _tally.Load.ToolsUsedMask |= bit;
            }
        }
    }

    public void OnToolSelected(DivuvoToolSelection previous, DivuvoToolSelection selection)
    {
        try
        {
            _start.EnsureReady();
            // A selection made while the tools page is open makes that visit count as one where a
            // tool was picked.
            if (_insightToolsOpen)
            {
                _insightToolsPicked = true;
            }

            // Choosing the tool already in the episode lets it go on; choosing another sends it
            // now, before the tool_select row.
            if (_tool.Active && _tool.Tool != selection)
            {
                FlushToolEpisode();
            }

            string source = _toolSelectSource;
            // A named source is good for one selection. Without the reset, later selections from
            // elsewhere would carry the same name.
            _toolSelectSource = "other";
            DivuvoAnalytics.Begin("tool_select").Set("tool", DivuvoAnalyticsEvents.ToolName(selection))
                .Set("prev_tool", DivuvoAnalyticsEvents.ToolName(previous)).Set("source", source).Send();
        }
        catch (Exception exception)
        {
            DivuvoAnalyticsStart.AnalyticsReportHookFailure("tool_select", exception);
        }
    }

    /// <summary>
    /// Sends the pending episode, if it has a finished use, as one tool_use row. It can be called
    /// at any time, and a call with nothing pending does nothing.
    /// </summary>
    public void FlushToolEpisode()
    {
        ToolEpisode episode = _tool;
        // Cleared before the row is built, so neither an exception nor a second call can send the
        // same episode twice.
        _tool = default;
        if (!episode.Active || episode.Count == 0)
        {
            return;
        }

        // The length runs to the last use and not to the flush: started at 40.0 and last used at
        // 47.8 gives 7 whole seconds, without the idle wait. Kills stop at 0, because a new count
        // of the dead may be lower than the baseline: 5 at the start and 2 now gives 0.
        DivuvoAnalyticsEvent row = DivuvoAnalytics.Begin("tool_use")
            .Set("tool", DivuvoAnalyticsEvents.ToolName(episode.Tool))
            .Set("kind", episode.Held ? "held" : "discrete")
            .Set("count", episode.Count)
            .Set("hold_ms", (long)(episode.HoldSeconds * 1000))
            .Set("episode_s", (long)(episode.LastUseAt - episode.StartedAt))
            .Set("radius_norm", episode.RadiusNorm)
            .Set("strength_norm", episode.StrengthNorm)
            .Set("alt", episode.AlternateCount)
            .Set("aim", episode.Aim)
            .Set("world", _status.AnalyticsWorldId())
            .Set("law", _scene.Law)
            .Set("kills", Math.Max(0, (People()?.DeadTotal ?? 0) - episode.DeadAtStart));
        if (ToolDrops(episode.Tool))
        {
            // The same difference as the kills, held at 0 in case the tool's count began again
            // since the episode opened.
            row.Set("hits", Math.Max(0, Hits(episode.Tool) - episode.HitsAtStart));
        }

        row.Send();
    }

    /// <summary>A restart request; accepted when the host is not loading.</summary>
    public void OnRestartRequested(string? source, bool accepted)
    {
        try
        {
            _start.EnsureReady();
            // A restart ends an observation for analytics; one the HUD still shows starts again with the next segment.
            _observation.OnObservationChanged(false);
            // A caller that names no source is an ordinary restart.
            source ??= "restart";
            bool errorState = _status.State == AppState.Error;
            // In the error state other sources are renamed to "error_retry"; the recovery ship
            // keeps its own name so the two can be told apart.
            if (errorState && source != "recovery_ship")
            {
                source = "error_retry";
            }

            // A refused tap sends its own row and leaves here, so it changes no restart counter,
            // ad decision or segment.
            if (!accepted)
            {
                DivuvoAnalytics.Begin("restart_tap").Set("source", source).Set("deny_reason", "loading").Set("app_state", DivuvoAnalyticsAppState.Name(_status)).Send();
                return;
            }

            double now = _clock.Now;
            // The policy below needs the stored total, and the tutorial and error branches do not
            // go through the increment that the ordinary one does.
            if (_restartsLifetime < 0)
            {
                _restartsLifetime = _engine.App.Preferences.GetInt("DivuvoMvp.Analytics.Restarts.v1", 0);
            }

            // The same ship counts from its load; a ship that came another way (a failed load, a cancelled one) starts
            // its own count here.
            if (!string.Equals(_status.AnalyticsLoadedShipId, _sameShipId, StringComparison.Ordinal))
            {
                _sameShipId = _status.AnalyticsLoadedShipId;
                _sameShipRestarts = 0;
            }

            DivuvoAdDenyReason verdict;
            // -1 tells a restart of a ship with no reported sinking from one made 0 seconds after
            // it.
            long sinceSunk = -1;
            if (source == "tutorial")
            {
                // NaN stands for the time since the last ad, and neither the session nor the
                // lifetime counter is raised, so a tutorial restart does not use up a free one.
                verdict = _ads.Policy.Evaluate(_restartsLifetime, _ads.RestartsSinceAd, double.NaN,
                    _ads.ShownSession, true, false);
            }
            else if (errorState)
            {
                // An error retry is denied an ad without asking the policy's rules, and it is not
                // counted as a restart. A disabled policy is named first.
                verdict = _ads.Policy.Enabled ? DivuvoAdDenyReason.ErrorRetry : DivuvoAdDenyReason.Disabled;
            }
            else
            {
                // Counted before the policy is asked, so the verdict and the row both include this
                // restart: the first one in a session has n_session 1.
                _restartsSession++;
                _sameShipRestarts++;
                _start.IncrementCounter("DivuvoMvp.Analytics.Restarts.v1", ref _restartsLifetime);
                // The pause since the later of the last ad and the last rent window of our own; the free restarts
                // end early once the player turned the newcomer's rent window down.
                double sinceAd = RemoteConfig.DivuvoRentOfferConfig.PauseSecondsSince(now, _ads.LastAdAt, RentOfferPauseFrom());
                bool graceOver = RentPathGraceOver();
                verdict = _ads.Policy.Evaluate(_restartsLifetime, _ads.RestartsSinceAd, sinceAd,
                    _ads.ShownSession, false, graceOver);
                // Logged when the lifetime total is still within the free restarts but the grace
                // has ended early: with 3 free ones, for example, at the second restart.
                if (graceOver && _ads.Policy.Enabled && _ads.Policy.FreeRestarts >= _restartsLifetime)
                {
                    Engine.Logging.Log.Info("DIVUVO_MVP_RENT_PATH grace_over_after_no lifetime=" + _restartsLifetime.ToString(System.Globalization.CultureInfo.InvariantCulture)
                        + " free=" + _ads.Policy.FreeRestarts.ToString(System.Globalization.CultureInfo.InvariantCulture)
                        + " verdict=" + Ads.DivuvoAdPolicy.DenyReasonName(verdict));
                }
                // Raised after the verdict, so the policy saw the restarts since the ad without
                // this one.
                _ads.CountRestartSinceAd();
                // Needs a sinking that was reported on the load still in play; the difference is
                // in game clock seconds.
                if (_tally.Load.Active && _tally.Segment.Active && _tally.Load.SunkSent)
                {
                    sinceSunk = (long)(_clock.GameNow - _tally.Load.SunkAt);
                }
            }

            _ads.NoteRestartDecision(verdict);
            // Assigned outright, so an ordinary restart also clears a mark left by an earlier
            // error retry.
            _nextLoadIsErrorRetry = errorState;
            // The pending tool and gadget rows are sent first, so they stand before the restart
            // they led up to.
            FlushToolEpisode();
            _gadgets.Flush();
            // Sent while the load and its segment are still current, because the ship's state,
            // damage and tools are read from them; the segment closes at the end of this method.
            DivuvoAnalytics.Begin("restart")
                .Set("source", source)
                .Set("n_session", _restartsSession)
                .Set("n_lifetime", _restartsLifetime)
                .Set("n_same_ship", _sameShipRestarts)
                .Set("since_load_s", _tally.SinceLoadSeconds)
                .Set("since_sunk_s", sinceSunk)
                .Set("since_prev_restart_s", double.IsNaN(_lastRestartAt) ? -1 : (long)(now - _lastRestartAt))
                .Set("ship_state", _tally.ShipState)
                .Set("damage_pct", _tally.ReadDamage().DamagePct)
                .Set("tools_used_n", System.Numerics.BitOperations.PopCount(_tally.Load.ToolsUsedMask))
                .Set("explosions_n", _tally.Load.Explosions)
                .Set("paused_before", _status.UserPaused)
                .Set("ad_eligible", verdict == DivuvoAdDenyReason.None)
                .Set("ad_deny_reason", DivuvoAdPolicy.DenyReasonName(verdict))
                .Set("policy", _ads.Policy.Id)
                .Set("law", _scene.Law)
                .Set("world", _status.AnalyticsWorldId())
                .Set("dead", People()?.DeadTotal ?? 0)
                .Set("jumped", People()?.Jumped ?? 0)
                .Send();
            // Tutorial restarts and error retries neither end the round here nor move the time of
            // the last restart.
            if (!errorState && source != "tutorial")
            {
                DivuvoTolvane.EndRound("restart", _clock.GameNow);
                // Set after the row, which needed the earlier value: restarts at 100 and 130
                // report 30 for the second.
                _lastRestartAt = now;
                _start.SetUserProperty("restarts_lifetime_b", DivuvoAnalyticsEvents.LifetimeBucket(_restartsLifetime));
            }

            EndShipSegment("restart");
        }
        catch (Exception exception)
        {
            DivuvoAnalyticsStart.AnalyticsReportHookFailure("restart", exception);
        }
    }

    /// <summary>Going to the background (the window minimised) and coming back.</summary>
    public void OnApplicationPause(bool paused)
    {
        try
        {
            _start.EnsureReady();
            double now = _clock.Now;
            // The clock hears of the change before the ad check, so it is told of pauses under an
            // ad as well.
            _clock.Away(paused, now);

            // A full-screen ad can pause the application by itself. That is not counted as
            // leaving: no rows go out and the segment stays open.
            if (DivuvoAds.IsPresenting)
            {
                Divuvo.Engine.Logging.Log.Info("DIVUVO_MVP_ANALYTICS_PAUSE_UNDER_AD paused=" + (paused ? "1" : "0"));
                return;
            }

            // The mark makes repeated notices harmless: a second pause without a return between
            // them sends no second row.
            if (paused && !_inBackground)
            {
                _inBackground = true;
                _backgroundAt = now;
                // The time away is reported from the UTC clock, while the analytics clock's
                // reading serves to correct the load wait.
                _backgroundUtc = DivuvoAnalytics.UtcNow;
                // The mark must be less than 5 seconds old: marked at 30.0, a pause at 34.9 takes
                // its cause and one at 35.0 is "unknown".
                string cause = !double.IsNaN(_ownWindowMarkedAt) && now - _ownWindowMarkedAt < _ownWindowSeconds
                    ? _backgroundCause : "unknown";
                _ownWindowMarkedAt = double.NaN;
                // Kept until the return, so both rows of one trip name the same cause.
                _backgroundCause = cause;
                FlushToolEpisode();
                _gadgets.Flush();
                DivuvoAnalyticsHub hub = DivuvoAnalytics.Shared;
                DivuvoAnalyticsEvent row = DivuvoAnalytics.Begin("app_background")
                    .Set("app_state", DivuvoAnalyticsAppState.Name(_status))
                    .Set("cause", cause)
                    .Set("since_load_s", _tally.SinceLoadSeconds)
                    .Set("since_ad_s", double.IsNaN(_ads.LastAdAt) ? -1 : (long)(now - _ads.LastAdAt))
                    .Set("ships_loaded", _loadsSession)
                    .Set("restarts", _restartsSession)
                    .Set("ads_shown", _ads.ShownSession)
                    .Set("tools_used", System.Numerics.BitOperations.PopCount(_toolsUsedSession))
                    .Set("pauses", _tally.PausesSession)
                    .Set("find_ship_n", _findShip.UsedSession)
                    .Set("errors", _errorsSession)
                    .Set("dropped", hub.DroppedRateCount)
                    .Set("dropped_dup", hub.DroppedDuplicateCount)
                    .Set("dropped_held", hub.HeldDroppedEventCount);
                // Tells how far a load had come when the player left. The figure starts at the
                // request and still contains earlier time away.
                if (_status.State == AppState.Loading && !double.IsNaN(_loadRequestedAt))
                {
                    row.Set("loading_elapsed_ms", (long)Math.Max(0, (now - _loadRequestedAt) * 1000));
                }

                row.Send();
                // Must come before the flush, so the session's end row is sent along with the
                // background row.
                EndShipSegment(cause == "unknown" ? "background" : "own_window");
                DivuvoAnalytics.Flush();
            }
            else if (!paused && _inBackground)
            {
                _inBackground = false;
                if (!double.IsNaN(_backgroundAt))
                {
                    // Feeds LoadWaitMilliseconds, which takes time away off a load that was under
                    // way meanwhile.
                    _leftSeconds += Math.Max(0, now - _backgroundAt);
                }

                string cause = _backgroundCause;
                _backgroundCause = "unknown";
                long away = double.IsNaN(_backgroundAt) ? -1
                    : (long)Math.Max(0, (DivuvoAnalytics.UtcNow - _backgroundUtc).TotalSeconds);
                DivuvoAnalytics.Begin("app_foreground").Set("background_s", away).Set("app_state", DivuvoAnalyticsAppState.Name(_status)).Set("cause", cause).Send();
                // Play resumes on a ship that was loaded before leaving. During a load, or after a
                // failed one or an error, no segment opens here, and the next successful load does
                // it.
                if (_status.State == AppState.Running && _status.Session is not null && !_tally.Segment.Active && _tally.Load.Active)
                {
                    BeginShipSegment("resume");
                }
            }
        }
        catch (Exception exception)
        {
            DivuvoAnalyticsStart.AnalyticsReportHookFailure("app_background", exception);
        }
    }

    /// <summary>An own window (share sheet, store page, mail, link) is about to take the game to the background.</summary>
    public void MarkOwnWindow(string cause)
    {
        // Call it just before the window opens: the cause holds for a pause that follows within
        // the own-window time and is then used up.
        _backgroundCause = cause;
        _ownWindowMarkedAt = _clock.Now;
    }

    /// <summary>The crash keys of the game's health as it fails: the owned runtime's pace behind its clock and the
    /// memory facts. A fault here is reported and the error goes on to be recorded.</summary>
    private void WriteFailureHealthCrashKeys()
    {
        try
        {
            // The pattern also fails on a missing session or diagnostics port, and the two clock
            // keys are then left out.
            if (_status.Session is { RuntimeTransportEnabled: true, DiagnosticsPort: { } library })
            {
                Divuvo.Native.NativeApi.RuntimeClockStatus clock = library.RuntimeClockStatus;
                DivuvoCrashReports.SetKey("sim_speed_pct", SimSpeedPercent(clock.DueTick, clock.ExecutedTick, library.RuntimeClockStartTick));
                DivuvoCrashReports.SetKey("sim_pending_ticks", clock.PendingTicks.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }

            // Outside the condition, so the memory facts are written without an owned runtime too.
            _lowMemory.WriteMemoryCrashKeys();
        }
        catch (Exception keys)
        {
            DivuvoAnalyticsStart.AnalyticsReportHookFailure("health_keys", keys);
        }
    }

    /// <summary>Entering the error state: a crash report file and the native_error row.</summary>
    public void OnError(Exception exception)
    {
        try
        {
            _start.EnsureReady();
            _errorsSession++;
            // A load comes before a tool gesture: a fault while both are under way is put down to
            // the load, and one with neither to "runtime".
            string stage = _status.State == AppState.Loading || _status.FrameSlicedShipLoadActive ? "load" : ToolGesturePending() ? "tool" : "runtime";
            // The crash report has its own catch, so a failure in it still lets the error row go
            // out and the segment close.
            try
            {
                WriteFailureHealthCrashKeys();

                // An empty id and the id "none" both mean no ship is selected and are reported as
                // "unknown".
                string target = _status.SelectedShipId is { Length: > 0 } id && id != "none" ? id : "unknown";
                DivuvoCrashReports.ReportErrorScreen(exception, stage, CrashLoadStep(), target, "EnterError", _scene.AutoRestartPending);
            }
            catch (Exception report)
            {
                DivuvoAnalyticsStart.AnalyticsReportHookFailure("crash_report", report);
            }

            DivuvoAnalytics.Begin("native_error").Set("kind", exception.GetType().Name).Set("stage", stage).Set("app_state", DivuvoAnalyticsAppState.Name(_status)).Send();
            // The end reason "error" also ends the load record, so nothing resumes on the failed
            // ship. The flush after it sends both rows.
            EndShipSegment("error");
            DivuvoAnalytics.Flush();
        }
        catch (Exception caught)
        {
            DivuvoAnalyticsStart.AnalyticsReportHookFailure("native_error", caught);
        }
    }

    /// <summary>How much of the ticks due since the owned runtime's clock started it has run, in whole percent (at
    /// most 100, halves to even); "100" while nothing is due yet.</summary>
    internal static string SimSpeedPercent(ulong dueTick, ulong executedTick, ulong startTick)
    {
        // Leaves early so that the unsigned subtraction below cannot wrap and the divisor cannot
        // be 0.
        if (dueTick <= startTick)
        {
            return "100";
        }

        // A runtime that has not passed its start tick has run nothing; without the check the
        // unsigned difference would wrap to a huge number.
        ulong executed = executedTick > startTick ? executedTick - startTick : 0;
        // Start 100, due 300 and executed 290 give 190 of 200, so 95. An exact half goes to the
        // even number: 1 of 8 is 12.5 and becomes 12.
        double percent = Math.Round(executed * 100.0 / (dueTick - startTick), MidpointRounding.ToEven);
        return Math.Min(100.0, percent).ToString("0", System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The user properties that describe the player and the machine, refreshed after app_start.</summary>
    public void RefreshUserProperties()
    {
        _start.SetUserProperty("ad_policy", _ads.Policy.Id);
        _start.SetUserProperty("gfx_sel", DivuvoAnalyticsEvents.GraphicsSelectionName(_status.GraphicsQualityState.Selection));
        _start.SetUserProperty("gfx_tier", _scene.GfxTierName);
        _start.SetUserProperty("ui_lang", Divuvo.Localisation.ReferenceUiText.LanguageCode);
        _start.SetUserProperty("text_scale", DivuvoAnalyticsEvents.TextScaleName(Divuvo.Localisation.ReferenceUiText.TextScale));
        _start.SetUserProperty("sound", DivuvoAnalyticsEvents.OnOff(Divuvo.Audio.DivuvoAudioPreferences.ReadSaved()));
        _start.SetUserProperty("consent_analytics", DivuvoAnalyticsPreferences.ReadSaved() ? "on" : "off");
        // An earlier restart or refresh may already have read the total, and the field then holds
        // the newer value.
        if (_restartsLifetime < 0)
        {
            _restartsLifetime = _engine.App.Preferences.GetInt("DivuvoMvp.Analytics.Restarts.v1", 0);
        }

        _start.SetUserProperty("restarts_lifetime_b", DivuvoAnalyticsEvents.LifetimeBucket(_restartsLifetime));
        _start.SetUserProperty("ads_lifetime_b", DivuvoAnalyticsEvents.LifetimeBucket(_engine.App.Preferences.GetInt("DivuvoMvp.Analytics.Ads.v1", 0)));
        const string installKey = "DivuvoMvp.Analytics.InstallVersion.v1";
        // Written when no version is stored yet and then left alone, so later versions of the game
        // still report the one first noted.
        if (string.IsNullOrEmpty(_engine.App.Preferences.GetString(installKey, "")))
        {
            _engine.App.Preferences.SetString(installKey, typeof(DivuvoAnalyticsShipObserver).Assembly.GetName().Version?.ToString() ?? "");
            _engine.App.Preferences.Save();
        }

        _start.SetUserProperty("install_ver", _engine.App.Preferences.GetString(installKey, ""));
        _start.SetUserProperty("device_tier", DivuvoDeviceTier.Current);
        // Whole days since the Unix epoch in UTC, so the day changes at midnight UTC and not at
        // local midnight.
        long today = (long)(DivuvoAnalytics.UtcNow - DateTime.UnixEpoch).TotalDays;
        // Several starts on one UTC day count once, since the stored day then matches. The default
        // of -1 matches no real day, so the first run is counted.
        if (_engine.App.Preferences.GetInt("DivuvoMvp.Analytics.LastActiveDay.v1", -1) != today)
        {
            long days = -1;
            // The local value is not used afterwards; the property below reads the total back from
            // the preferences.
            _start.IncrementCounter("DivuvoMvp.Analytics.DaysActive.v1", ref days);
            _engine.App.Preferences.SetInt("DivuvoMvp.Analytics.LastActiveDay.v1", (int)today);
            _engine.App.Preferences.Save();
        }

        _start.SetUserProperty("days_active_b", DivuvoAnalyticsEvents.LifetimeBucket(_engine.App.Preferences.GetInt("DivuvoMvp.Analytics.DaysActive.v1", 0)));
        if (_sunkLifetime < 0)
        {
            _sunkLifetime = _engine.App.Preferences.GetInt("DivuvoMvp.Analytics.ShipsSunk.v1", 0);
        }

        _start.SetUserProperty("ships_sunk_b", DivuvoAnalyticsEvents.LifetimeBucket(_sunkLifetime));
    }

    /// <summary>
    /// Stopwatch ticks to whole milliseconds, cut off and not rounded: at 10,000,000 ticks a
    /// second, 25,000 ticks give 2. An end before its start gives 0, and a start of 0 converts a
    /// plain duration.
    /// </summary>
    private static long ElapsedMs(long fromTicks, long toTicks) =>
        (long)(Math.Max(0, toTicks - fromTicks) * 1000.0 / System.Diagnostics.Stopwatch.Frequency);
}
