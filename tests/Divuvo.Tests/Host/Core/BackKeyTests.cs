/*
 * Checks what Escape does to a frame-sliced ship load at three moments: before the old session is
 * given up, after a new one has been made, and during the first load, when there is nothing to go
 * back to. Fake asynchronous sessions stand in for real ones, so a load spans frames and a key
 * press can land inside it. Each test brings the load to its moment, presses Escape for one frame,
 * then reads the host's state and the captured log.
 */
using Divuvo.Engine.Input;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Tests.Support;
using Raylib_cs;

namespace Divuvo.Tests.Host;

[Collection("ShipDataStatics")]
public sealed class BackKeyTests
{
    /// <summary>
    /// The key is down for exactly one frame. The release is only queued here, so the host sees it
    /// when the caller next runs a frame.
    /// </summary>
    private static void PressEscape(HostHarness harness)
    {
        var input = (InjectedInputSource)harness.App.Options.InputSource!;
        input.Press(KeyboardKey.Escape);
        harness.App.RunFrame();
        input.Release(KeyboardKey.Escape);
    }

    /// <summary>
    /// Returns a host already running its first ship, with a list that grows by one whenever the
    /// host asks for a session: index 0 is the ship in play, index 1 the restart's. The caller must
    /// dispose the harness.
    /// </summary>
    private static (HostHarness, List<FakeHostSession>) RunningFrameSliced()
    {
        var sessions = new List<FakeHostSession>();
        var harness = new HostHarness(data =>
        {
            var s = new FakeHostSession(data) { Asynchronous = true };
            sessions.Add(s);
            return s;
        }, frameSliced: true);
        Assert.True(harness.RunUntilRunning(200) > 0);
        return (harness, sessions);
    }

    [Fact]
    public void EscapeBeforeTheOldSessionIsGoneReturnsToIt()
    {
        using var capture = Log.Capture();
        (HostHarness harness, List<FakeHostSession> sessions) = RunningFrameSliced();
        using (harness)
        {
            harness.Host.RequestRestart("restart");
            harness.App.RunFrame();
            // One frame after the request no second session exists yet, so the load can still be
            // dropped.
            Assert.True(harness.Host.FrameSlicedShipLoadCanCancel);

            PressEscape(harness);

            Assert.False(harness.Host.FrameSlicedShipLoadActive);
            Assert.Equal(AppState.Running, harness.Host.State);
            Assert.Same(sessions[0], harness.Host.Session);
            Assert.False(sessions[0].Disposed);
            // Attempt 1 was the opening load, so the restart is attempt 2. The spaces at both ends
            // make the whole detail match, not just a part of it.
            Assert.Contains(capture.Lines, l => l.Text.Contains(" event=SHIP_LOAD_CANCELLED detail=attempt=2,target_ship=galleon-675ff062ff,phase=await_loading_frame,recovery=retained_source_session ", StringComparison.Ordinal));
            // Half a second of frames in which the cancelled load must not come back: the stimulus.
            harness.App.RunFrames(30);
            Assert.Single(sessions);
        }
    }

    [Fact]
    public void EscapeAfterTheOldSessionIsGoneReloadsTheSourceShip()
    {
        using var capture = Log.Capture();
        (HostHarness harness, List<FakeHostSession> sessions) = RunningFrameSliced();
        using (harness)
        {
            harness.Host.RequestRestart("restart");
            // Waiting for the factory's second call puts the press past the point of cancelling.
            harness.RunUntil(() => sessions.Count >= 2, "the second session made");

            Assert.Equal(2, sessions.Count);
            Assert.False(harness.Host.FrameSlicedShipLoadCanCancel);
            PressEscape(harness);

            Assert.True(sessions[1].Disposed);
            Assert.True(harness.Host.FrameSlicedShipLoadActive, harness.Host.State + harness.Host.ErrorText + string.Join("\n", capture.Lines.Select(l => l.Text.Length > 200 ? l.Text[..200] : l.Text)));
            Assert.Equal("ship_select", harness.Host.FrameSlicedShipLoadTimeline.Reason);
            Assert.Contains(capture.Lines, l => l.Text.Contains(" event=SHIP_LOAD_CANCEL_RECOVERY_ARMED detail=cancelled_attempt=2,source_ship=galleon-675ff062ff,state=Loading ", StringComparison.Ordinal));
            Assert.True(harness.RunUntilRunning(200) > 0);
            // Three sessions: the first ship, the abandoned restart and the reload.
            Assert.Equal(3, sessions.Count);
        }
    }

    [Fact]
    public void EscapeDuringTheFirstLoadIsConsumedAndChangesNothing()
    {
        using var capture = Log.Capture();
        using var harness = new HostHarness(data => new FakeHostSession(data) { Asynchronous = true }, frameSliced: true);
        harness.RunUntil(() => harness.Host.FrameSlicedShipLoadActive, "the sliced load under way");

        PressEscape(harness);

        Assert.True(harness.Host.FrameSlicedShipLoadActive);
        Assert.Contains(capture.Lines, l => l.Text.Contains(" event=SHIP_LOAD_CANCEL_IGNORED detail=attempt=1,target_ship=galleon-675ff062ff,reason=no_source_ship ", StringComparison.Ordinal));
        // The ignored press must leave the load able to finish.
        Assert.True(harness.RunUntilRunning(200) > 0);
    }
}
