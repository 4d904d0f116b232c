/*
 * Feeds hand-built receipts and plain values straight into the host's callbacks and checks what
 * they store, log or return. Receipt tests start a running world over a fake session through
 * RunningWithTransport, take the handler from the host and call it with a receipt from Receipt, so
 * no native core has to answer. Whether a receipt counts depends on its session id and, for the
 * ownership checks, on the session's transport switch, which tests turn off midway. Later tests
 * construct a host without running it, or call static helpers, to pin lamp states, orderings, id
 * matching and text formats. Log.Capture must be open before the callback under test runs, because
 * the log lines are part of the result.
 */
using System.Numerics;
using Divuvo.Catalogue;
using Divuvo.Engine.Logging;
using Divuvo.Host;
using Divuvo.Meta;
using Divuvo.Plane;
using Divuvo.Tests.Support;
using Divuvo.Features;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Host;

/// <summary>The small callbacks the host hands to receipts, views and sorts.</summary>
[Collection("ShipDataStatics")]
public sealed class HostCallbackTests
{
    /// <summary>
    /// Disposition 1 together with Result.Ok is the accepted form in these tests, and 2 is logged
    /// as CoreRejected. The default kind 3 is logged as Setting, and sequence 7 and tick 640
    /// reappear in the expected log text, so changing any of them breaks those assertions.
    /// </summary>
    private static RuntimeCommandReceipt Receipt(ulong session, uint disposition, Result result, uint kind = 3) => new()
    {
        StructSize = 144,
        SchemaVersion = 1,
        Disposition = disposition,
        SessionId = session,
        NativeResult = (uint)result,
        CommandKind = kind,
        CommandSequence = 7,
        BoundaryTick = 640,
    };

    /// <summary>
    /// Brings a host to the running state and hands back the harness with the session it uses. The
    /// caller owns the harness and has to dispose it.
    /// </summary>
    private static (HostHarness Harness, FakeHostSession Session) RunningWithTransport()
    {
        // The harness calls the factory itself, so the session is caught through this captured
        // variable and may only be read once the harness has created it.
        FakeHostSession? session = null;
        var harness = new HostHarness(data => session = new FakeHostSession(data) { StartsWorldEvents = true });
        Assert.True(harness.RunUntilRunning() > 0);
        // Ownership of a receipt needs the transport, so it is switched on here, after the world
        // is running.
        session!.Transport = true;
        return (harness, session);
    }

    [Fact]
    public void GodModeReceiptsStoreAcceptedValuesRetryRefusalsAndOnlyClearThePendingMarkForAnotherSession()
    {
        var (harness, session) = RunningWithTransport();
        using (harness)
        using (var log = Log.Capture())
        {
            DivuvoHost host = harness.Host;
            ulong id = session.SessionId;

            // The mark is set by hand, since no command was staged. A receipt of the previous
            // session (id - 1) clears it but writes no value and logs nothing, even though the
            // receipt itself says accepted.
            host._godModeCommandPending = true;
            host.GodModeSettingReceiptHandler(id - 1, SettingId.SteadyWind, 3)(Receipt(id - 1, 1, Result.Ok));
            Assert.False(host._godModeCommandPending);
            Assert.Empty(host._godModeWritten);
            Assert.Empty(log.Lines);

            // A refusal in the current session also frees the mark, but sets a retry time and
            // warns. The value stays unwritten because the core never took it.
            host._godModeCommandPending = true;
            host.GodModeSettingReceiptHandler(id, SettingId.SteadyWind, 3)(Receipt(id, 2, Result.SettingRevisionMismatch));
            Assert.False(host._godModeCommandPending);
            Assert.Empty(host._godModeWritten);
            Assert.True(host._godModeRetryAt > 0);
            Assert.True(log.Contains(LogLevel.Warning,
                "DIVUVO_RUNTIME_WORLD_REJECTED kind=Setting sequence=7 tick=640 disposition=CoreRejected result=SettingRevisionMismatch"));

            // The stored value keeps its full precision, 2.12345, while the log line shows three
            // decimals, 2.123. Comparing only the log would miss a value rounded before it was
            // stored.
            host.GodModeSettingReceiptHandler(id, SettingId.SteadyWind, 2.12345)(Receipt(id, 1, Result.Ok));
            Assert.Equal(2.12345, host._godModeWritten[SettingId.SteadyWind]);
            Assert.True(log.Contains(LogLevel.Info, "DIVUVO_GOD_MODE applied setting=SteadyWind value=2.123 path=runtime session=" + id));
        }
    }

    [Fact]
    public void ReceiptsOfAnotherSessionOrWithoutTheTransportAreNotOwned()
    {
        var (harness, session) = RunningWithTransport();
        using (harness)
        {
            DivuvoHost host = harness.Host;
            Assert.True(host.RuntimeWorldReceiptStillOwned(Receipt(session.SessionId, 1, Result.Ok)));
            Assert.False(host.RuntimeWorldReceiptStillOwned(Receipt(session.SessionId + 1, 1, Result.Ok)));
            // The session id still matches here, so the switch alone turns the same receipt from
            // owned to not owned.
            session.Transport = false;
            Assert.False(host.RuntimeWorldReceiptStillOwned(Receipt(session.SessionId, 1, Result.Ok)));
            // Accepted needs both the core's disposition and a zero result.
            Assert.False(DivuvoRuntimeReceipts.RuntimeWorldCoreAccepted(Receipt(session.SessionId, 1, Result.InvalidState)));
            // The opposite half of the rule: a result of Ok does not help when the disposition is
            // 3 instead of 1.
            Assert.False(DivuvoRuntimeReceipts.RuntimeWorldCoreAccepted(Receipt(session.SessionId, 3, Result.Ok)));
        }
    }

    [Fact]
    public void UfoBitesCountLandedAndRefusedOnlyForOwnedReceipts()
    {
        var (harness, session) = RunningWithTransport();
        using (harness)
        {
            // Three receipts go in and two are counted: disposition 1 as landed, 2 as refused. The
            // third is a refusal of session id + 5 and must leave Refused at 1.
            DivuvoHost host = harness.Host;
            host.OnUfoBiteReceipt(Receipt(session.SessionId, 1, Result.Ok));
            host.OnUfoBiteReceipt(Receipt(session.SessionId, 2, Result.InvalidState));
            host.OnUfoBiteReceipt(Receipt(session.SessionId + 5, 2, Result.InvalidState));
            Assert.Equal((1, 1), (host.Ufo.Bites.Landed, host.Ufo.Bites.Refused));
        }
    }

    [Fact]
    public void ACommandStagedWithoutAnAnswerOfItsOwnLogsOnlyItsOwnSessionsRefusals()
    {
        var (harness, session) = RunningWithTransport();
        using (harness)
        using (var log = Log.Capture())
        {
            DivuvoHost host = harness.Host;
            // Two silent cases come first: an accepted receipt of this session, and a refusal of
            // another. Only then is the refusal sent that has to warn, so the empty log proves
            // both were ignored.
            host.OnRuntimeRefusalOnlyReceipt(Receipt(session.SessionId, 1, Result.Ok));
            host.OnRuntimeRefusalOnlyReceipt(Receipt(session.SessionId + 1, 2, Result.InvalidState));
            Assert.Empty(log.Lines);
            host.OnRuntimeRefusalOnlyReceipt(Receipt(session.SessionId, 2, Result.InvalidState));
            Assert.True(log.Contains(LogLevel.Warning, "DIVUVO_RUNTIME_WORLD_REJECTED kind=Setting sequence=7 tick=640"));
            session.Transport = false;
            // The log already holds the earlier warning, so the count is taken now and compared
            // afterwards. An unowned refusal must add no line.
            int lines = log.Lines.Count;
            host.OnRuntimeRefusalOnlyReceipt(Receipt(session.SessionId, 2, Result.InvalidState));
            Assert.Equal(lines, log.Lines.Count);
        }
    }

    /// <summary>
    /// Both results count as busy, meaning the setting is worth sending again instead of being
    /// dropped at the first refusal.
    /// </summary>
    [Theory]
    [InlineData(Result.SettingRevisionMismatch)]
    [InlineData(Result.EnvironmentCommandPending)]
    public void ABusyPlaneSettingIsKeptForFiveRetriesAndDroppedWithAWarningOnTheSixth(Result busy)
    {
        var (harness, session) = RunningWithTransport();
        using (harness)
        using (var log = Log.Capture())
        {
            DivuvoHost host = harness.Host;
            // Two settings are queued so that dropping the refused one can be told apart from
            // emptying the whole queue.
            host.PlaneFlight.QueueSetting(new DivuvoPlaneSetting(SettingId.SteadyWind, 1));
            host.PlaneFlight.QueueSetting(new DivuvoPlaneSetting(SettingId.BedDepth, 2));
            var handler = host.PlaneSettingReceiptHandler(session.SessionId, SettingId.SteadyWind);
            for (int i = 1; i <= 5; i++)
            {
                // Each answer clears SettingStaged, and a receipt with nothing staged is ignored,
                // so the staging has to be repeated before every call or the retry count would
                // stop at 1.
                host.PlaneFlight.SettingStaged = true;
                handler(Receipt(session.SessionId, 2, busy));
                Assert.Equal(i, host.PlaneFlight.SettingRetries);
                Assert.Equal(2, host.PlaneFlight.PendingSettings.Count);
                Assert.False(host.PlaneFlight.SettingStaged);
            }

            Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("DIVUVO_MVP_PLANE_SETTING_REJECTED", StringComparison.Ordinal));
            // The sixth busy answer gives up: SteadyWind leaves the queue with a warning, the
            // count returns to 0 for the next setting, and BedDepth is what remains.
            host.PlaneFlight.SettingStaged = true;
            handler(Receipt(session.SessionId, 2, busy));
            Assert.True(log.Contains(LogLevel.Warning, "DIVUVO_MVP_PLANE_SETTING_REJECTED setting=SteadyWind result=" + busy));
            Assert.Equal(0, host.PlaneFlight.SettingRetries);
            Assert.Equal(SettingId.BedDepth, Assert.Single(host.PlaneFlight.PendingSettings).Id);
        }
    }

    [Fact]
    public void APlaneSettingReceiptWithNothingStagedOrOfAnotherSessionChangesNothing()
    {
        var (harness, session) = RunningWithTransport();
        using (harness)
        {
            DivuvoHost host = harness.Host;
            host.PlaneFlight.QueueSetting(new DivuvoPlaneSetting(SettingId.SteadyWind, 1));
            // Nothing is staged yet, so even an accepted receipt of the right session must leave
            // the setting in the queue.
            host.PlaneSettingReceiptHandler(session.SessionId, SettingId.SteadyWind)(Receipt(session.SessionId, 1, Result.Ok));
            host.PlaneFlight.SettingStaged = true;
            // Now a setting is staged, but the handler was made for session id + 1 while the
            // receipt comes from the running one. The mismatch has to leave both the queue and the
            // staged mark alone.
            host.PlaneSettingReceiptHandler(session.SessionId + 1, SettingId.SteadyWind)(Receipt(session.SessionId, 1, Result.Ok));
            Assert.Single(host.PlaneFlight.PendingSettings);
            Assert.True(host.PlaneFlight.SettingStaged);

            // An accepted answer takes the setting off the queue; a refusal that is not busy drops it at once.
            host.PlaneSettingReceiptHandler(session.SessionId, SettingId.SteadyWind)(Receipt(session.SessionId, 1, Result.Ok));
            Assert.Empty(host.PlaneFlight.PendingSettings);
        }
    }

    /// <summary>
    /// The rows fix the order of precedence. Dead engines give 3 even when on and damaged, engines
    /// that are off give 1 even when damaged, damage gives 2 only while they run, and healthy
    /// running engines give 0.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, 3)]
    [InlineData(false, true, true, 2)]
    [InlineData(false, true, false, 0)]
    [InlineData(false, false, true, 1)]
    public void ThePlanePadsEngineLampFollowsTheEngines(bool dead, bool on, bool damaged, int lamp)
    {
        using var harness = new HostHarness(data => new FakeHostSession(data));
        DivuvoHost host = harness.Host;
        host.PlaneFlight.EngineDead = dead;
        host.PlaneFlight.EnginesOn = on;
        host.PlaneFlight.EngineDamaged = damaged;
        Assert.Equal(lamp, host.PlaneFlight.EngineLampState());
    }

    /// <summary>
    /// Zero charges alone do not hide the tile: with 0 left it goes only once the bundle is placed.
    /// An impact hides it even with 2 left, and outside the game it is hidden with 3 left.
    /// </summary>
    [Theory]
    [InlineData(true, 3, false, false, true)]
    [InlineData(true, 0, true, false, false)]
    [InlineData(true, 0, false, false, true)]
    [InlineData(true, 2, true, true, false)]
    [InlineData(false, 3, false, false, false)]
    public void TheDynamiteTileShowsUntilTheLastChargeIsPlacedOrThePlaneHits(bool game, int left, bool placed, bool impacted, bool wanted)
    {
        using var harness = new HostHarness(data => new FakeHostSession(data));
        DivuvoHost host = harness.Host;
        (host.PlaneFlight.Game, host.PlaneTools.ChargesLeft, host.PlaneFlight.BundlePlaced, host.PlaneFlight.Impacted) = (game, left, placed, impacted);
        Assert.Equal(wanted, host.PlaneFlight.DynamiteTileWanted(host.PlaneTools.ChargesLeft));
    }

    [Fact]
    public void AnAnchorTowRefusalWarnsWithItsActionAndAnAcceptedOneIsQuiet()
    {
        using var log = Log.Capture();
        // The handler is static and needs no host, so the session id 1 in the receipt is
        // arbitrary. The 4 it is made with is the action that the warning repeats.
        DivuvoPlaneTools.AnchorTowReceiptHandler(4)(Receipt(1, 1, Result.Ok));
        Assert.Empty(log.Lines);
        DivuvoPlaneTools.AnchorTowReceiptHandler(4)(Receipt(1, 2, Result.InvalidState));
        Assert.True(log.Contains(LogLevel.Warning, "DIVUVO_MVP_PLANE_ANCHOR_TOW_REFUSED action=4 result=InvalidState"));
    }

    [Fact]
    public void TheSortingCallbacksOrderAsTheirFeaturesNeed()
    {
        using var harness = new HostHarness(data => new FakeHostSession(data));
        DivuvoHost host = harness.Host;
        var vertices = new[] { new Vector3(0, 1, 0), new Vector3(5, 9, 0), new Vector3(-2, 4, 0) };
        // The heights are 1, 9 and 4, so highest first gives the indices 1, 2, 0.
        Assert.Equal(new[] { 1, 2, 0 }, Sorted(3, Divuvo.Tools.Ufo.DivuvoUfoTool.SortedTopDown(vertices)));

        var render = new[] { new ShipRenderVertex { X = 3 }, new ShipRenderVertex { X = -1 }, new ShipRenderVertex { X = 2 } };
        // Ascending this time: X values of -1, 2 and 3 sit at indices 1, 2 and 0.
        Assert.Equal(new[] { 1, 2, 0 }, Sorted(3, DivuvoPlaneOrderings.ByVertexX(render)));

        host.PlaneSky.CabinWindowXs = [1f, 7f, 4f];
        // Window positions 1, 7 and 4 in descending order are 7, 4, 1, again indices 1, 2, 0.
        Assert.Equal(new[] { 1, 2, 0 }, Sorted(3, host.PlaneSky.BySkyCabinWindowXDescending()));

        host.PlaneDamage.Grid.PointRows = [10, 4, 6, 5];
        // The distances from row 5 are 5, 1, 1 and 0. Index 3 must come first and index 0 last,
        // but 1 and 2 tie and Array.Sort is not stable, so those two are put in order before they
        // are compared.
        int[] byRow = Sorted(4, host.PlaneDamage.Grid.ByDistanceFromTearRow(5));
        Assert.Equal(3, byRow[0]);
        Assert.Equal(new[] { 1, 2 }, byRow[1..3].Order());
        Assert.Equal(0, byRow[3]);

        var pieces = new List<int> { 3, 9, 1 };
        pieces.Sort(DivuvoPlaneOrderings.PlanePiecesDescending);
        Assert.Equal(new[] { 9, 3, 1 }, pieces);

        // The second item of each pair is its starting position, so reading it back after the sort
        // shows the order the floats -1, 0.5 and 2 produced.
        var pairs = new List<(float, int)> { (2f, 0), (-1f, 1), (0.5f, 2) };
        pairs.Sort(DivuvoPlaneOrderings.ByFirstAscending);
        Assert.Equal(new[] { 1, 2, 0 }, pairs.Select(p => p.Item2));
    }

    [Fact]
    public void CatalogueEntryTestsCompareIdsExactly()
    {
        var titanic = new DivuvoShipCatalogEntry { Id = DivuvoHost.ReferenceComparatorShipId };
        // Differs from the reference id in letter case only, which must be enough to fail the
        // match. The trailing space in "a-b " below likewise must not be trimmed away.
        var shouting = new DivuvoShipCatalogEntry { Id = DivuvoHost.ReferenceComparatorShipId.ToUpperInvariant() };
        Assert.True(DivuvoHost.IsReferenceComparatorShip(titanic));
        Assert.False(DivuvoHost.IsReferenceComparatorShip(shouting));
        Assert.True(DivuvoHost.IsRequestedShip("a-b")(new DivuvoShipCatalogEntry { Id = "a-b" }));
        Assert.False(DivuvoHost.IsRequestedShip("a-b")(new DivuvoShipCatalogEntry { Id = "a-b " }));
        Assert.True(DivuvoHost.IsDefaultRuntimeShip(new DivuvoShipCatalogEntry { Id = DivuvoShipCatalog.DefaultRuntimeShipId }));
    }

    [Fact]
    public void TheNextRoundIsReadyOnlyForTheShipyardShipOfARunningWorld()
    {
        using var harness = new HostHarness(data => new FakeHostSession(data));
        DivuvoHost host = harness.Host;
        // The property is reached through the rounds interface, the view the shipyard rounds have
        // of the host.
        var rounds = (Divuvo.Shipyard.Rounds.IDivuvoShipyardRoundsHost)host.Features.ShipyardNeighbours;
        Assert.False(rounds.RoundsNextRoundReady);
        Assert.True(harness.RunUntilRunning() > 0);
        // Two frames of a running world in which nothing may make the round ready: the stimulus.
        harness.App.RunFrames(2);
        // The default ship is at sea, not the player's shipyard ship.
        Assert.NotEqual(Divuvo.Shipyard.DivuvoShipyard.PlayerShipId, host.SelectedShipId);
        Assert.False(rounds.RoundsNextRoundReady);
    }

    /// <summary>
    /// Only Rewarded counts as watched. The reason is the result's name in lower case, and the
    /// three other outcomes keep separate reasons although all of them give false.
    /// </summary>
    [Theory]
    [InlineData(Divuvo.Meta.Ads.DivuvoRewardedAdResult.Rewarded, true, "rewarded")]
    [InlineData(Divuvo.Meta.Ads.DivuvoRewardedAdResult.Skipped, false, "skipped")]
    [InlineData(Divuvo.Meta.Ads.DivuvoRewardedAdResult.Failed, false, "failed")]
    [InlineData(Divuvo.Meta.Ads.DivuvoRewardedAdResult.Unavailable, false, "unavailable")]
    public void AShipyardTrialEndsAsItsVideoDid(Divuvo.Meta.Ads.DivuvoRewardedAdResult result, bool watched, string reason) =>
        Assert.Equal((watched, reason), Divuvo.Shipyard.Trials.DivuvoShipyardTrials.VideoOutcome(result));

    [Fact]
    public void ShipyardUiTimingMeasuresOnlyAStartedSpan()
    {
        using var timing = new Divuvo.Shipyard.ShipyardFrameTiming();
        // Done without a begin has no start to measure from, so the last span stays at 0.
        timing.UiDone();
        Assert.Equal(0, timing.UiLastMs);
        timing.UiBegin();
        // Two milliseconds of drawing to measure: the span is the stimulus.
        var wall = System.Diagnostics.Stopwatch.StartNew();
        // The wall clock starts after UiBegin and passes 2 ms before UiDone, so the measured span
        // encloses it and cannot be shorter. Spinning avoids a sleep, whose length depends on the
        // system timer.
        while (wall.Elapsed.TotalMilliseconds < 2)
        {
            Thread.SpinWait(64);
        }

        timing.UiDone();
        double measured = timing.UiLastMs;
        Assert.True(measured >= 2, "the span measured " + measured);
        // The start is cleared: a second done without a start keeps the last span.
        timing.UiDone();
        Assert.Equal(measured, timing.UiLastMs);
    }

    [Fact]
    public void WorldHintNamesAndGodModeNumbersAreFormattedForPlayersAndLogs()
    {
        // The last number shows rounding, not cutting: -1.23456 becomes -1.235. Whole numbers get
        // no decimals, and 0.5 is not padded.
        Assert.Equal("<color=#FFA81F>Volcano</color>", DivuvoHost.WorldHintName("Volcano"));
        Assert.Equal("0.5", DivuvoHost.GodModeNumber(0.5));
        Assert.Equal("12", DivuvoHost.GodModeNumber(12));
        Assert.Equal("-1.235", DivuvoHost.GodModeNumber(-1.23456));
    }

    /// <summary>
    /// Sorts the indices 0 to count - 1 rather than the data, because the comparisons take indices
    /// and look the values up themselves. The result lists which element comes first, second and so
    /// on; the order of ties is not defined.
    /// </summary>
    private static int[] Sorted(int count, Comparison<int> comparison)
    {
        var indices = Enumerable.Range(0, count).ToArray();
        Array.Sort(indices, comparison);
        return indices;
    }
}
