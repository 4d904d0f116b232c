/*
 * Pins the exact text of the ship-load log lines and the small rules behind them. Timeline
 * supplies the values recorded while a ship loads and Now the reading taken at the end; the format
 * methods of DivuvoHost turn the two into key=value text, mostly by subtracting one from the
 * other. The remaining tests cover the helpers around those lines: log tokens, the choice of loads
 * that settle beforehand, nanosecond conversion and the check on startup tables. No host is
 * started, since the methods under test take their inputs as arguments.
 */
using System.Diagnostics;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Meta.AnalyticsObservers;
using Divuvo.Common;

namespace Divuvo.Tests.Host;

public sealed class ShipLoadTimelineTests
{
    /// <summary>
    /// Stopwatch ticks in one second. The fixtures are built from fractions of it, so the expected
    /// milliseconds do not depend on the tick rate of the machine.
    /// </summary>
    private static readonly long Second = Stopwatch.Frequency;

    /// <summary>
    /// Builds a new timeline per call, so a test may change its copy. The request is at 10 s and
    /// the start 1 ms later, which lets the tests tell times counted from the request from those
    /// counted from the start.
    /// </summary>
    private static ShipLoadTimeline Timeline() => new()
    {
        AttemptId = 7,
        RequestTimestamp = 10 * Second,
        StartedTimestamp = 10 * Second + Second / 1000,
        SourceSessionId = 3,
        SourceShipId = "galleon-675ff062ff",
        RequestedShipId = "my ship",
        TargetShipId = "my ship",
        Reason = "ship_select",
        ActivePhase = "native_create",
        GcCollectionCountStart = 50,
        Gc1CollectionCountStart = 5,
        Gc2CollectionCountStart = 1,
        ManagedHeapBytesStart = 1000,
        StateResetTicks = Second / 500,
        PreSettleSimulationTicks = 128,
        PreSettleChunkCount = 1,
        PreSettleStopwatchTicks = Second / 10,
        PreSettleMaximumChunkTicks = Second / 10,
        PreSettleP95ChunkTicks = Second / 10,
        SnapshotAfterCreate = new DivuvoSnapshotCounters(4, 4000, 0, 0),
    };

    /// <summary>
    /// The end reading is taken at 12 s. Gc2 is 0 while the timeline started at 1, so a plain
    /// difference would give -1; the heap also shrinks, from 1000 to 800 bytes.
    /// </summary>
    private static DivuvoHost.ShipLoadTerminalReading Now(int gc0 = 52, ulong reads = 10) => new()
    {
        Timestamp = 12 * Second,
        SessionId = 9,
        Snapshot = new DivuvoSnapshotCounters(reads, 10000, Second / 100, 0),
        Points = 3322,
        TriangleIndices = 15813,
        HeapBytes = 800,
        Gc0 = gc0,
        Gc1 = 5,
        Gc2 = 0,
        BootstrapLoadCount = 1,
        BootstrapBytes = 26242,
    };

    [Fact]
    public void AFailedLoadNamesItsPhaseAndErrorAndNeverPrintsNegativeCounts()
    {
        // Only the type name of the exception reaches the line; its message "x" does not.
        string full = DivuvoHost.FormatShipLoadFullLine(Timeline(), succeeded: false, new InvalidOperationException("x"), Now());

        Assert.StartsWith("DIVUVO_MVP_ANDROID_SHIP_LOAD attempt=7 status=failure reason=ship_select request_ns=", full);
        // The space in "my ship" becomes an underscore, because a space separates the fields of
        // the line.
        Assert.Contains(" request_to_start_ms=1 source_session=3 result_session=9 from_ship=galleon-675ff062ff to_ship=my_ship ", full);
        Assert.Contains(" state_reset_ms=2 ", full);
        // Total time runs from the start, 12 s - 10.001 s = 1999 ms. The heap change keeps its
        // sign, 800 - 1000 = -200, whereas collection counts stop at zero.
        Assert.Contains(" total_ms=1999 managed_heap_delta_bytes=-200 gc0=2 points=3322 triangle_indices=15813 ", full);
        // The post_create values are the end counters less those of SnapshotAfterCreate: 10 - 4 =
        // 6 reads and 10000 - 4000 = 6000 bytes.
        Assert.Contains(" snapshot_reads=10 snapshot_bytes=10000 snapshot_ship_ms=10 snapshot_ocean_ms=0 post_create_snapshot_reads=6 post_create_snapshot_bytes=6000 ", full);
        Assert.Contains(" failed_phase=native_create error=InvalidOperationException first_coherent=0 fixed_tick_hz=64 requested_ship=my_ship ", full);
        Assert.Contains(" pre_settle_ticks=128 pre_settle_ms=100 frame_sliced=0 pre_settle_chunks=1 max_chunk_ms=100 ", full);
        // A stamp that was not set prints -1, which keeps it apart from a real 0 ms. Ready time
        // counts from the request, so it is 2000 and not 1999.
        Assert.Contains(" request_to_loading_frame_ms=-1 request_to_first_present_ms=-1 request_to_ready_ms=2000 ", full);
        Assert.Contains(" managed_allocation_source=plosk_heap_delta gc1=0 gc2=0 ", full);
        Assert.EndsWith(" vfx_buffer_config_source=unresolved", full);
    }

    [Fact]
    public void ASuccessfulLoadReportsNoPhaseAndTheFirstPresentationSinceTheRequest()
    {
        ShipLoadTimeline t = Timeline();
        // The fixture stops in native_create, so the phase has to be cleared before
        // failed_phase=none can be expected.
        t.ActivePhase = "none";
        // 11.25 s less the request at 10 s gives the 1250 ms expected in both lines below.
        t.FirstPresentationCompletedTimestamp = 11 * Second + Second / 4;

        string full = DivuvoHost.FormatShipLoadFullLine(t, succeeded: true, exception: null, Now(gc0: 40, reads: 2));
        // This call uses the default reading, so the frame line shows gc0 = 52 - 50 = 2 while the
        // full line above shows 0.
        string frame = DivuvoHost.FormatShipLoadFrameLine(t, succeeded: true, Now());
        string hud = DivuvoHost.FormatHudBootstrapLine(t, succeeded: true, Now());

        Assert.Contains(" status=success ", full);
        Assert.Contains(" gc0=0 ", full); // a count below the start prints 0
        Assert.Contains(" post_create_snapshot_reads=2 ", full); // counters that went back are reported as they stand
        Assert.Contains(" failed_phase=none error=none first_coherent=1 ", full);
        Assert.Contains(" request_to_first_present_ms=1250 ", full);
        Assert.StartsWith(
            "DIVUVO_MVP_ANDROID_SHIP_LOAD_FRAME attempt=7 status=success reason=ship_select requested_ship=my_ship result_session=9 frame_sliced=0 pre_settle_ticks=128 pre_settle_chunks=1 pre_settle_cpu_ms=100 max_chunk_ms=100 request_to_loading_frame_ms=-1 request_to_first_present_complete_ms=1250 request_to_ready_ms=2000 gc0=2 gc1=0 gc2=0 final_snapshot_ms=0 loading_target_fps=0 loading_render_interval=0 p95_chunk_ms=100 resume_guard_chunks=0 last_resume_guard_ticks=0 vfx_buffer_reuse=0 ",
            frame);
        Assert.EndsWith(" pre_settle_async=0 async_chunk_max_ticks=0 hud_async_wall_ms=0 hud_async_overlaps_preparation=0", frame);
        Assert.Equal(
            "DIVUVO_MVP_ANDROID_HUD_BOOTSTRAP attempt=7 status=success mode=unavailable legacy_controls_built=0 legacy_build_count=0 legacy_root_children=-1",
            hud);
    }

    /// <summary>
    /// Null and empty both become "none", so a key in the log line still has a value after it.
    /// </summary>
    [Theory]
    [InlineData(null, "none")]
    [InlineData("", "none")]
    [InlineData("r m s titanic", "r_m_s_titanic")]
    [InlineData("restart", "restart")]
    public void LogTokensHaveNoSpaces(string? value, string token) => Assert.Equal(token, DivuvoLogText.LogToken(value));

    /// <summary>
    /// The match is on the exact reason text: "Restart" with a capital does not settle beforehand.
    /// </summary>
    [Theory]
    [InlineData("ship_select", true)]
    [InlineData("restart", true)]
    [InlineData("startup_or_resume", true)]
    [InlineData("direct", false)]
    [InlineData("world", false)]
    [InlineData("plane", false)]
    [InlineData("Restart", false)]
    public void OnlyLoadsThatShowAFreshShipPreSettle(string reason, bool preSettles) =>
        Assert.Equal(preSettles, DivuvoHost.ShouldPreSettleShipLoad(new ShipLoadTimeline { Reason = reason }));

    [Fact]
    public void MonotonicNanosecondsNeverGoNegative()
    {
        // The result is unsigned, so a negative stamp has to be held at 0 or it would wrap to a
        // huge number.
        Assert.Equal(0UL, DivuvoHost.MonotonicNanoseconds(-5));
        Assert.Equal(2_000_000_000UL, DivuvoHost.MonotonicNanoseconds(2 * Second));
    }

    /// <summary>
    /// Each row leaves one table null or empty and expects the message to name that table.
    /// </summary>
    [Theory]
    [InlineData(null, "x", "y", "Native bootstrap asset is empty: structural")]
    [InlineData("x", "", "y", "Native bootstrap asset is empty: electrical")]
    [InlineData("x", "y", null, "Native bootstrap asset is empty: oceanFloor")]
    public void TheStartupDataRefusesAnEmptyTable(string? structural, string? electrical, string? floor, string message)
    {
        // Null stays null and "" becomes a zero-length array, so both forms of a missing table are
        // tried.
        static byte[]? Bytes(string? text) => text is null ? null : System.Text.Encoding.UTF8.GetBytes(text);

        var error = Assert.Throws<InvalidOperationException>(() => new DivuvoHost.NativeBootstrapAssetBytes(Bytes(structural), Bytes(electrical), Bytes(floor)));

        Assert.Equal(message, error.Message);
        // Three filled tables are accepted, and their sizes add up: 2 + 1 + 3 = 6.
        Assert.Equal(6, new DivuvoHost.NativeBootstrapAssetBytes([1, 2], [3], [4, 5, 6]).TotalByteCount);
    }
}
