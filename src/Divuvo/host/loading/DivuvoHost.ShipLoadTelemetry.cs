/*
 * Times a ship load from request to outcome and turns the measurements into log lines of key=value
 * pairs. BeginShipLoadTimeline takes over the waiting request and stamps the starting clock, heap
 * size and collection counts into a ShipLoadTimeline, which must happen before the load's work or
 * the differences come out too small. LogAndroidShipLoadTerminal later gathers the closing values
 * in one ShipLoadTerminalReading and passes both records to three static formatters. Those take
 * their measurements from their arguments instead of the host, so they can be run on hand-made
 * values. Durations stay in Stopwatch ticks until they are formatted.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Meta.AnalyticsObservers;
using Divuvo.Common;

namespace Divuvo.Host;

// A ship load's timing record and what the host logs of it.
public sealed partial class DivuvoHost
{
    /// <summary>The last attempt number opened in this process; 0 only before the first request.</summary>
    internal ulong ShipLoadAttemptId => _features.ShipLoadRequests.AttemptId;

    /// <summary>The attempt number of the request waiting for the next load, 0 when none waits.</summary>
    internal ulong PendingShipLoadAttemptId => _features.ShipLoadRequests.PendingAttemptId;

    /// <summary>
    /// Reads through to the request store on every call; no copy is held here, so the value follows
    /// whatever the store currently has pending.
    /// </summary>
    internal string PendingShipLoadReason => _features.ShipLoadRequests.PendingReason;

    internal string PendingShipLoadTargetShipId => _features.ShipLoadRequests.PendingTargetShipId;

    internal ulong PendingShipLoadSourceSessionId => _features.ShipLoadRequests.PendingSourceSessionId;

    /// <summary>Records the ship load a feature has just asked for; the next load's timeline takes it over.</summary>
    internal void QueueShipLoadRequest(string reason, string targetShipId) => _features.ShipLoadRequests.Queue(reason, targetShipId);

    /// <summary>The attempt number after <paramref name="current"/>: it wraps past the largest value to 1, never 0,
    /// because 0 means "no request".</summary>
    public static ulong NextShipLoadAttemptId(ulong current) => current == ulong.MaxValue ? 1 : current + 1;

    /// <summary>Test hook: the attempt counter as if the process had opened that many requests.</summary>
    internal void SetShipLoadAttemptIdForTests(ulong value) => _features.ShipLoadRequests.SetAttemptIdForTests(value);

    /// <summary>
    /// Opens the record of one load. The request's own fields come from the store through TakeInto,
    /// and the starting measurements are added here.
    /// </summary>
    private ShipLoadTimeline BeginShipLoadTimeline()
    {
        // Held in a local so that the request store and TargetShipId are given the same ship.
        string target = SelectedShipId;
        var timeline = new ShipLoadTimeline();
        _features.ShipLoadRequests.TakeInto(ref timeline, target, _session is not null);
        // Stamped after the request is taken over; the full line reports the gap from
        // RequestTimestamp to here as request_to_start_ms, and total_ms counts from here.
        timeline.StartedTimestamp = Stopwatch.GetTimestamp();
        timeline.TargetShipId = target;
        // The first phase name. It is what failed_phase shows if the load fails before ActivePhase
        // is changed.
        timeline.ActivePhase = "state_reset";
        // Has to be read before the load fetches its assets: the bytes being in memory at this
        // moment is what makes it a cache hit.
        timeline.BootstrapCacheHit = _nativeBootstrapAssetBytes is not null;
        timeline.ManagedHeapBytesStart = ReadShipLoadManagedHeapBytes();
        // These counts run for the whole process, so the load's share is a later reading minus
        // this one. Collecting a generation also collects the younger ones, so a single generation
        // 2 collection during the load raises gc0, gc1 and gc2 by 1 each.
        timeline.GcCollectionCountStart = GC.CollectionCount(0);
        timeline.Gc1CollectionCountStart = GC.CollectionCount(1);
        timeline.Gc2CollectionCountStart = GC.CollectionCount(2);
        // Comes last so that analytics receives the record with its starting values filled in.
        AnalyticsOnShipLoadRequested(timeline);
        return timeline;
    }

    /// <summary>The one terminal report of a load: three lines, at info level on success and error level on failure.</summary>
    private void LogAndroidShipLoadTerminal(in ShipLoadTimeline timeline, bool succeeded, Exception? exception)
    {
        // Analytics, the tutorial and the prompts hear of the outcome before the closing values
        // are read, so the time these three calls take is part of total_ms and
        // request_to_ready_ms.
        AnalyticsOnShipLoadTerminal(timeline, succeeded, exception);
        NotifyShipLoadTerminalForTutorial(succeeded);
        NotifyShipLoadTerminalForPrompts(succeeded);
        // One reading serves all three lines, so their shared values agree. Without a session its
        // id, counters and geometry read 0; without a legacy HUD root the child count is -1, which
        // keeps it apart from a root that has no children.
        var now = new ShipLoadTerminalReading
        {
            Timestamp = Stopwatch.GetTimestamp(),
            SessionId = _session?.SessionId ?? 0,
            Snapshot = _session?.SnapshotCounters ?? default,
            Points = _session?.RenderVertexCount ?? 0,
            TriangleIndices = _session?.TriangleIndexCount ?? 0,
            HeapBytes = ReadShipLoadManagedHeapBytes(),
            Gc0 = GC.CollectionCount(0),
            Gc1 = GC.CollectionCount(1),
            Gc2 = GC.CollectionCount(2),
            BootstrapLoadCount = _nativeBootstrapAssetLoadCount,
            BootstrapBytes = _nativeBootstrapAssetBytes?.TotalByteCount ?? 0,
            BufferReuse = FormatNativeSessionBufferReuseTelemetry(),
            HudMode = _hudInstaller is { } installer ? installer.Mode.ToString() : "unavailable",
            LegacyControlsBuilt = _controls is not null,
            LegacyBuildCount = _legacyControlsBuildCount,
            LegacyRootChildren = _hudInstaller?.LegacyHudRoot?.Transform.ChildCount ?? -1,
        };

        // All three lines are built before the first is written, so the cost of logging one does
        // not show up in another.
        string frame = FormatShipLoadFrameLine(timeline, succeeded, now);
        string full = FormatShipLoadFullLine(timeline, succeeded, exception, now);
        string hud = FormatHudBootstrapLine(timeline, succeeded, now);
        if (succeeded)
        {
            Log.Info(frame);
            Log.Info(full);
            Log.Info(hud);
        }
        else
        {
            Log.Error(frame);
            Log.Error(full);
            Log.Error(hud);
        }
    }

    /// <summary>What the terminal lines read from the host at the moment of the report.</summary>
    public struct ShipLoadTerminalReading
    {
        /// <summary>
        /// Stopwatch ticks, the same clock as the timeline's timestamps, so the two can be
        /// subtracted directly.
        /// </summary>
        public long Timestamp;
        public ulong SessionId;
        /// <summary>
        /// Running counters, all zero without a session. The full line prints them as they are and
        /// also as the part added since the session was created.
        /// </summary>
        public DivuvoSnapshotCounters Snapshot;
        public int Points;
        public long TriangleIndices;
        public long HeapBytes;
        /// <summary>
        /// Process-wide totals at the report, not the load's share; the formatters subtract the
        /// timeline's starting counts.
        /// </summary>
        public int Gc0;
        public int Gc1;
        public int Gc2;
        public int BootstrapLoadCount;
        public int BootstrapBytes;
        public int LegacyBuildCount;
        /// <summary>The buffer-reuse part of the lines; none given reads as no reuse.</summary>
        public string? BufferReuse;
        /// <summary>The HUD installer's mode, "unavailable" while the host has none.</summary>
        public string? HudMode;
        public bool LegacyControlsBuilt;
        /// <summary>Children of the installer's legacy HUD root, -1 without one.</summary>
        public int LegacyRootChildren;
    }

    /// <summary>
    /// Multiplying by a double keeps the fraction and avoids integer overflow: at 10,000,000 ticks
    /// a second, 25,000 ticks give 2.5 ms. Negative input stays negative, so callers clamp
    /// differences of timestamps first.
    /// </summary>
    public static double ShipLoadMilliseconds(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>
    /// Decimal arithmetic because the product passes the range of a long above roughly 9.2 billion
    /// ticks, while a double would lose the low digits. At 10,000,000 ticks a second, 25,000 ticks
    /// give 2,500,000 ns. Zero and negative timestamps give 0.
    /// </summary>
    public static ulong MonotonicNanoseconds(long timestamp) =>
        timestamp <= 0 ? 0 : (ulong)((decimal)timestamp * 1_000_000_000m / Stopwatch.Frequency);

    /// <summary>
    /// Passing false means no collection is forced, so the measurement does not stall the load; the
    /// figure may include dead objects that have not been collected yet.
    /// </summary>
    public static long ReadShipLoadManagedHeapBytes() => Math.Max(0, GC.GetTotalMemory(false));

    /// <summary>
    /// Milliseconds from the request to a milestone. A timestamp of 0 means the milestone was not
    /// reached and gives -1, while one earlier than the request gives 0, so the log tells "did not
    /// happen" from "took no time".
    /// </summary>
    private static double SinceRequest(in ShipLoadTimeline t, long timestamp) =>
        timestamp == 0 ? -1 : ShipLoadMilliseconds(Math.Max(0, timestamp - t.RequestTimestamp));

    // A reading without the host's own suffix (a test's, say) reports no bundle, with the source still unresolved.
    private static string FormatBufferReuseSuffix(in ShipLoadTerminalReading now) => now.BufferReuse ??
        " vfx_buffer_reuse=0 vfx_buffer_set=0 vfx_buffer_payload_bytes=" + Divuvo.Native.NativeSessionReusableBuffers.PayloadByteCount.ToString(System.Globalization.CultureInfo.InvariantCulture) + " vfx_buffer_bundle_allocations=0"
        + " vfx_buffer_acquires=0 vfx_buffer_releases=0 vfx_buffer_active_session=0 vfx_buffer_config_source=unresolved";

    /// <summary>
    /// The shorter line, about frame pacing: the pre-settle's chunks, the waits seen from the
    /// request, and the collections. It is joined from three pieces in a fixed order.
    /// </summary>
    public static string FormatShipLoadFrameLine(in ShipLoadTimeline t, bool succeeded, in ShipLoadTerminalReading now)
    {
        var line = new StringBuilder(640);
        // Arguments are matched to placeholders by position, so a new one is safest at the end of
        // both. The invariant culture keeps the decimal point a point on every device, and 0.###
        // prints at most three decimals.
        line.AppendFormat(CultureInfo.InvariantCulture,
            "DIVUVO_MVP_ANDROID_SHIP_LOAD_FRAME attempt={0} status={1} reason={2} requested_ship={3} result_session={4} frame_sliced={5} pre_settle_ticks={6} pre_settle_chunks={7} pre_settle_cpu_ms={8:0.###} max_chunk_ms={9:0.###} request_to_loading_frame_ms={10:0.###} request_to_first_present_complete_ms={11:0.###} request_to_ready_ms={12:0.###} gc0={13} gc1={14} gc2={15} final_snapshot_ms={16:0.###} loading_target_fps={17} loading_render_interval={18} p95_chunk_ms={19:0.###} resume_guard_chunks={20} last_resume_guard_ticks={21}",
            t.AttemptId, succeeded ? "success" : "failure", DivuvoLogText.LogToken(t.Reason), DivuvoLogText.LogToken(t.RequestedShipId), now.SessionId,
            t.FrameSlicedPreSettle ? 1 : 0, t.PreSettleSimulationTicks, t.PreSettleChunkCount,
            ShipLoadMilliseconds(t.PreSettleStopwatchTicks), ShipLoadMilliseconds(t.PreSettleMaximumChunkTicks),
            SinceRequest(t, t.LoadingPresentationTimestamp), SinceRequest(t, t.FirstPresentationCompletedTimestamp),
            ShipLoadMilliseconds(Math.Max(0, now.Timestamp - t.RequestTimestamp)),
            Delta(now.Gc0, t.GcCollectionCountStart), Delta(now.Gc1, t.Gc1CollectionCountStart), Delta(now.Gc2, t.Gc2CollectionCountStart),
            ShipLoadMilliseconds(t.FinalSnapshotTicks), t.LoadingTargetFrameRate, t.LoadingRenderFrameInterval,
            ShipLoadMilliseconds(t.PreSettleP95ChunkTicks), t.PreSettleResumeGuardChunkCount, t.PreSettleLastResumeGuardChunkTicks);
        // No separator is added here; the suffix brings its own leading space, as the fallback
        // text does.
        line.Append(FormatBufferReuseSuffix(now));
        // A separate format call, so its placeholders start again at 0. The async flag and the
        // chunk limit, 8 or 0, both follow from FrameSlicedPreSettle; the overlap flag is 1 as
        // soon as the HUD build has any wall time.
        line.AppendFormat(CultureInfo.InvariantCulture,
            " pre_settle_async={0} async_chunk_max_ticks={1} hud_async_wall_ms={2:0.###} hud_async_overlaps_preparation={3}",
            t.FrameSlicedPreSettle ? 1 : 0, t.FrameSlicedPreSettle ? 8 : 0, ShipLoadMilliseconds(t.AsyncHudBuildWallTicks),
            t.AsyncHudBuildWallTicks > 0 ? 1 : 0);
        return line.ToString();
    }

    /// <summary>
    /// The detailed line: the cost of each phase, heap, geometry and snapshot traffic. Some values
    /// also appear in the frame line under other keys, such as request_to_first_present_ms here for
    /// request_to_first_present_complete_ms there.
    /// </summary>
    public static string FormatShipLoadFullLine(in ShipLoadTimeline t, bool succeeded, Exception? exception, in ShipLoadTerminalReading now)
    {
        // What was read after the session was created, leaving out the reads the creation itself
        // had already counted.
        ulong readsSinceCreate = SinceCreate(now.Snapshot.CompletedReadCount, t.SnapshotAfterCreate.CompletedReadCount);
        ulong bytesSinceCreate = SinceCreate(now.Snapshot.CopiedBytes, t.SnapshotAfterCreate.CopiedBytes);
        // Position decides the key: element 26 is gc0, while gc1 and gc2 are elements 47 and 48.
        // Inserting in the middle shifts every later value to the wrong key without an error, and
        // an element with no placeholder is silently dropped. The heap difference is not clamped,
        // so it goes negative when a collection freed more than the load kept. On success
        // failed_phase is "none" even though ActivePhase still holds a name; a failure without an
        // exception logs error=none.
        object[] args =
        [
            t.AttemptId, succeeded ? "success" : "failure", DivuvoLogText.LogToken(t.Reason),
            MonotonicNanoseconds(t.RequestTimestamp), MonotonicNanoseconds(t.StartedTimestamp),
            ShipLoadMilliseconds(Math.Max(0, t.StartedTimestamp - t.RequestTimestamp)),
            t.SourceSessionId, now.SessionId, DivuvoLogText.LogToken(t.SourceShipId), DivuvoLogText.LogToken(t.TargetShipId),
            ShipLoadMilliseconds(t.StateResetTicks), ShipLoadMilliseconds(t.TeardownTicks), ShipLoadMilliseconds(t.BootstrapAssetTicks),
            t.BootstrapCacheHit ? 1 : 0, now.BootstrapLoadCount, now.BootstrapBytes,
            ShipLoadMilliseconds(t.ExteriorTicks), ShipLoadMilliseconds(t.ShipDefinitionTicks), ShipLoadMilliseconds(t.NativeCreateTicks),
            ShipLoadMilliseconds(t.AndroidBootstrapTicks), ShipLoadMilliseconds(t.ManagedSetupTicks), ShipLoadMilliseconds(t.MeshTicks),
            ShipLoadMilliseconds(t.FirstPresentationTicks), ShipLoadMilliseconds(t.FinalizeTicks),
            ShipLoadMilliseconds(Math.Max(0, now.Timestamp - t.StartedTimestamp)),
            now.HeapBytes - t.ManagedHeapBytesStart, Delta(now.Gc0, t.GcCollectionCountStart),
            now.Points, now.TriangleIndices,
            now.Snapshot.CompletedReadCount, now.Snapshot.CopiedBytes,
            ShipLoadMilliseconds(now.Snapshot.ShipCopyTicks), ShipLoadMilliseconds(now.Snapshot.OceanCopyTicks),
            readsSinceCreate, bytesSinceCreate,
            succeeded ? "none" : DivuvoLogText.LogToken(t.ActivePhase), exception?.GetType().Name ?? "none", succeeded ? 1 : 0,
            DivuvoLogText.LogToken(t.RequestedShipId),
            t.PreSettleSimulationTicks, ShipLoadMilliseconds(t.PreSettleStopwatchTicks), t.FrameSlicedPreSettle ? 1 : 0,
            t.PreSettleChunkCount, ShipLoadMilliseconds(t.PreSettleMaximumChunkTicks),
            SinceRequest(t, t.LoadingPresentationTimestamp), SinceRequest(t, t.FirstPresentationCompletedTimestamp),
            ShipLoadMilliseconds(Math.Max(0, now.Timestamp - t.RequestTimestamp)),
            Delta(now.Gc1, t.Gc1CollectionCountStart), Delta(now.Gc2, t.Gc2CollectionCountStart),
            ShipLoadMilliseconds(t.ManagedEnvironmentTicks), ShipLoadMilliseconds(t.ManagedEventDrainTicks),
            ShipLoadMilliseconds(t.ManagedToolCatalogTicks), ShipLoadMilliseconds(t.ManagedControlsBuildTicks),
            ShipLoadMilliseconds(t.ManagedCameraTicks), ShipLoadMilliseconds(t.FinalSnapshotTicks),
            t.LoadingTargetFrameRate, t.LoadingRenderFrameInterval, ShipLoadMilliseconds(t.PreSettleP95ChunkTicks),
            t.PreSettleResumeGuardChunkCount, t.PreSettleLastResumeGuardChunkTicks,
        ];

        // A placeholder number beyond the end of args throws FormatException, so the text and the
        // array must change together. The tick rate and the allocation source are fixed text, not
        // measurements.
        return string.Format(CultureInfo.InvariantCulture,
            "DIVUVO_MVP_ANDROID_SHIP_LOAD attempt={0} status={1} reason={2} request_ns={3} start_ns={4} request_to_start_ms={5:0.###} source_session={6} result_session={7} from_ship={8} to_ship={9} state_reset_ms={10:0.###} teardown_ms={11:0.###} bootstrap_assets_ms={12:0.###} bootstrap_cache_hit={13} bootstrap_cache_loads={14} bootstrap_bytes={15} exterior_ms={16:0.###} definition_ms={17:0.###} native_create_ms={18:0.###} android_bootstrap_ms={19:0.###} managed_setup_ms={20:0.###} mesh_ms={21:0.###} first_present_ms={22:0.###} finalize_ms={23:0.###} total_ms={24:0.###} managed_heap_delta_bytes={25} gc0={26} points={27} triangle_indices={28} snapshot_reads={29} snapshot_bytes={30} snapshot_ship_ms={31:0.###} snapshot_ocean_ms={32:0.###} post_create_snapshot_reads={33} post_create_snapshot_bytes={34} failed_phase={35} error={36} first_coherent={37} fixed_tick_hz=64 requested_ship={38} pre_settle_ticks={39} pre_settle_ms={40:0.###} frame_sliced={41} pre_settle_chunks={42} max_chunk_ms={43:0.###} request_to_loading_frame_ms={44:0.###} request_to_first_present_ms={45:0.###} request_to_ready_ms={46:0.###} managed_allocation_source=plosk_heap_delta gc1={47} gc2={48} managed_environment_ms={49:0.###} managed_events_ms={50:0.###} managed_tool_catalog_ms={51:0.###} managed_controls_build_ms={52:0.###} managed_camera_ms={53:0.###} final_snapshot_ms={54:0.###} loading_target_fps={55} loading_render_interval={56} p95_chunk_ms={57:0.###} resume_guard_chunks={58} last_resume_guard_ticks={59}",
            args) + FormatBufferReuseSuffix(now);
    }

    /// <summary>The HUD the load ends with: the installer's mode ("unavailable" until the HUD brings one), whether the
    /// legacy controls exist, how often they were built and the children of the installer's legacy root.</summary>
    public static string FormatHudBootstrapLine(in ShipLoadTimeline t, bool succeeded, in ShipLoadTerminalReading now) =>
        string.Format(CultureInfo.InvariantCulture,
            "DIVUVO_MVP_ANDROID_HUD_BOOTSTRAP attempt={0} status={1} mode={2} legacy_controls_built={3} legacy_build_count={4} legacy_root_children={5}",
            t.AttemptId, succeeded ? "success" : "failure", now.HudMode ?? "unavailable", now.LegacyControlsBuilt ? 1 : 0,
            now.LegacyBuildCount, now.HudMode is null ? -1 : now.LegacyRootChildren);

    /// <summary>
    /// Growth of a counter, at least 0: from 5 to 7 gives 2, and a start above the current count
    /// gives 0.
    /// </summary>
    private static int Delta(int now, int start) => Math.Max(0, now - start);

    /// <summary>
    /// A count below the one noted after creation means the counters no longer continue from it,
    /// for example because the session is gone, so the current count is taken whole. With 40 noted,
    /// 100 gives 60, 12 gives 12 and 0 gives 0; plain unsigned subtraction would wrap to a huge
    /// number in the last two cases.
    /// </summary>
    private static ulong SinceCreate(ulong now, ulong afterCreate) => now < afterCreate ? now : now - afterCreate;
}
