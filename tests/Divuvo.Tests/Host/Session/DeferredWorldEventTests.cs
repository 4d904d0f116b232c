/*
 * Tests how a world event asked for by the HUD waits in the host until a later frame.
 * DeferReferenceWorldEvent stores the request; the host's frame then sends it to the session,
 * refuses it or drops it, and clears the stored value. An event that was refused or declined shows
 * for a while in UnavailableReferenceWorldEvent. The tests follow the stored value, the captured
 * log and, where a fake session is used, the list of events that reached it.
 */
using Divuvo.Engine.Logging;
using Divuvo.Host;
using Divuvo.Hud.Panels;
using Divuvo.Tests.Support;

namespace Divuvo.Tests.Host;

/// <summary>World events asked for by the HUD run on the next frame, in the session they were asked in.</summary>
[Collection("ShipDataStatics")]
public sealed class DeferredWorldEventTests
{
    [Fact]
    public void AStormAskedForInOneFrameStartsInTheNext()
    {
        using var harness = new HostHarness();
        Assert.True(harness.RunUntilRunning() > 0);
        harness.RunUntilWorldTicks(2);
        DivuvoHost host = harness.Host;
        // Capture starts before the request, so a line written too early would be seen as well.
        using var log = Log.Capture();

        host.DeferReferenceWorldEvent(DivuvoHudEnvironmentEvent.Storm);
        // Called by hand in the frame of the request, this must leave the storm waiting; only the
        // next frame may send it.
        host.UpdateDeferredReferenceWorldEvent();
        Assert.Equal(DivuvoHudEnvironmentEvent.Storm, host._deferredReferenceWorldEvent);
        Assert.Empty(Submitted(log));

        harness.App.RunFrame();

        Assert.Equal(DivuvoHudEnvironmentEvent.None, host._deferredReferenceWorldEvent);
        Assert.Equal("DIVUVO_REFERENCE_WORLD_EVENT_SUBMITTED event=Storm accepted=True", Assert.Single(Submitted(log)));
        Assert.Equal(DivuvoHudEnvironmentEvent.None, host.UnavailableReferenceWorldEvent);
    }

    [Fact]
    public void AStormAskedForWhileTheLibraryWorksBetweenFramesStartsBetweenTwoBatches()
    {
        // Here the simulation steps on the library's threads, so the test first waits until the
        // host really works that way. Otherwise it would pass on the ordinary path.
        using var harness = new HostHarness(asyncForeground: true);
        Assert.True(harness.RunUntilRunning() > 0);
        harness.RunUntil(() => harness.Host.UseAsynchronousForegroundSimulation, "the host to step on the library's threads");
        DivuvoHost host = harness.Host;
        Assert.True(host.UseAsynchronousForegroundSimulation, "the host should step on the library's threads");
        using var log = Log.Capture();

        // A request made while the session still settles its first frames is dropped, not kept: ask again then.
        for (int attempt = 0; attempt < 10 && Submitted(log).Count == 0; attempt++)
        {
            host.DeferReferenceWorldEvent(DivuvoHudEnvironmentEvent.Storm);
            // The stored value clears when the storm is sent and also when it is dropped, so the
            // outer loop looks in the log to tell which it was. It stops at the first line, since
            // Assert.Single below allows just one.
            for (int frame = 0; frame < 30 && host._deferredReferenceWorldEvent != DivuvoHudEnvironmentEvent.None; frame++)
            {
                harness.App.RunFrame();
            }
        }

        Assert.Equal("DIVUVO_REFERENCE_WORLD_EVENT_SUBMITTED event=Storm accepted=True", Assert.Single(Submitted(log)));
    }

    [Fact]
    public void AStormRefusedWhileATsunamiRunsIsUnavailableForTwoSecondsAndNeverSent()
    {
        // The factory sets this when the host creates its session, so it may be used only after
        // RunUntilRunning.
        FakeHostSession? session = null;
        using var harness = new HostHarness(data => session = new FakeHostSession(data) { StartsWorldEvents = true });
        Assert.True(harness.RunUntilRunning() > 0);
        DivuvoHost host = harness.Host;
        // A running tsunami makes the host refuse the storm itself: the log says accepted=False
        // and the session's list stays empty.
        session!.Environment = new Divuvo.Native.NativeApi.EnvironmentState { TsunamiActive = 1 };
        using var log = Log.Capture();

        host.DeferReferenceWorldEvent(DivuvoHudEnvironmentEvent.Storm);
        harness.App.RunFrame();

        Assert.Equal("DIVUVO_REFERENCE_WORLD_EVENT_SUBMITTED event=Storm accepted=False", Assert.Single(Submitted(log)));
        Assert.Empty(session.WorldEvents);
        Assert.Equal(DivuvoHudEnvironmentEvent.Storm, host.UnavailableReferenceWorldEvent);
        // Two seconds on the fake clock, the notice's time up: the stimulus.
        harness.App.RunFrames(110);
        Assert.Equal(DivuvoHudEnvironmentEvent.Storm, host.UnavailableReferenceWorldEvent);
        harness.App.RunFrames(15);
        Assert.Equal(DivuvoHudEnvironmentEvent.None, host.UnavailableReferenceWorldEvent);

        // Once the sea is calm the next storm goes out, each with its own request id.
        session.Environment = null;
        host.DeferReferenceWorldEvent(DivuvoHudEnvironmentEvent.Storm);
        harness.App.RunFrame();
        // The frame before this sends the first storm, so the second does not meet a request still
        // waiting. The ids begin at 1, which shows that the refused storm used none.
        host.DeferReferenceWorldEvent(DivuvoHudEnvironmentEvent.Storm);
        harness.App.RunFrame();
        Assert.Equal(new[] { "storm 1", "storm 2" }, session.WorldEvents);
    }

    [Fact]
    public void AnEventTheLibraryDeclinesIsReportedUnavailable()
    {
        FakeHostSession? session = null;
        using var harness = new HostHarness(data => session = new FakeHostSession(data) { StartsWorldEvents = true });
        Assert.True(harness.RunUntilRunning() > 0);
        // Unlike the tsunami case, the request does reach the session, which turns it down. The
        // log line and the notice come out the same, so WorldEvents is what tells the two apart.
        session!.WorldEventsAccepted = false;
        using var log = Log.Capture();

        harness.Host.DeferReferenceWorldEvent(DivuvoHudEnvironmentEvent.RogueWave);
        harness.App.RunFrame();

        Assert.Equal(new[] { "rogue_wave" }, session.WorldEvents);
        Assert.Equal("DIVUVO_REFERENCE_WORLD_EVENT_SUBMITTED event=RogueWave accepted=False", Assert.Single(Submitted(log)));
        Assert.Equal(DivuvoHudEnvironmentEvent.RogueWave, harness.Host.UnavailableReferenceWorldEvent);
    }

    [Fact]
    public void AnEventAskedForAPausedOrReplacedWorldIsDroppedUnsent()
    {
        using var harness = new HostHarness(data => new FakeHostSession(data));
        Assert.True(harness.RunUntilRunning() > 0);
        DivuvoHost host = harness.Host;
        using var log = Log.Capture();

        host.DeferReferenceWorldEvent(DivuvoHudEnvironmentEvent.RogueWave);
        // The frame runs while the game is paused. After the pause ends the stored wave clears,
        // but the empty log at the end shows that it was dropped and not sent.
        host.ToggleUserPause();
        harness.App.RunFrame();
        host.ToggleUserPause();
        harness.RunUntil(() => host._deferredReferenceWorldEvent == DivuvoHudEnvironmentEvent.None, "the deferred wave to go out");
        Assert.Equal(DivuvoHudEnvironmentEvent.None, host._deferredReferenceWorldEvent);

        host.DeferReferenceWorldEvent(DivuvoHudEnvironmentEvent.Tsunami);
        // A new session clears the request at once, with no frame run, so an event meant for the
        // old world cannot start in the new one. The frame number goes back to -1, its value when
        // nothing waits.
        host.BeginNewSession();
        Assert.Equal(DivuvoHudEnvironmentEvent.None, host._deferredReferenceWorldEvent);
        Assert.Equal(-1, host._deferredReferenceWorldEventFrame);
        Assert.Empty(Submitted(log));
    }

    /// <summary>
    /// Returns the submission lines in the order they were logged, both accepted and refused.
    /// Dropped requests write none, so an empty list means that nothing was submitted.
    /// </summary>
    private static List<string> Submitted(LogCapture log) =>
        log.Lines.Where(l => l.Text.StartsWith("DIVUVO_REFERENCE_WORLD_EVENT_SUBMITTED", StringComparison.Ordinal)).Select(l => l.Text).ToList();
}
