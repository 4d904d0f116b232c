using Divuvo.Engine.Input;
using Divuvo.Features;
using Divuvo.Localisation;
using Divuvo.Host;
using Divuvo.Tests.Native.Sessions;
using Divuvo.Tests.Support;
using Raylib_cs;

namespace Divuvo.Tests.Host;

/// <summary>The restart and suspension rules of the running host: what a restart asked for in each state does, what
/// each hold suspends, and that the keyboard's quick taps reach the rules at all.</summary>
[Collection("ShipDataStatics")]
public sealed class HostLifecycleRuleTests
{
    [Fact]
    public void EveryQuickTapOfRRestartsTheShip()
    {
        using var harness = new HostHarness(frameSliced: false);
        harness.Host.SelectShip(NativeTestData.SmallestShipId);
        Assert.True(harness.RunUntilRunning() > 0);
        harness.RunUntilReadyForInput(false);
        var keys = (InjectedInputSource)harness.App.Input.Source;
        ulong session = harness.Host.Session!.SessionId;
        for (int tap = 1; tap <= 6; tap++)
        {
            keys.Tap(KeyboardKey.R);
            harness.RunUntilNextSessionShip(session);
            Assert.Equal(AppState.Running, harness.Host.State);
            Assert.NotEqual(session, harness.Host.Session!.SessionId);
            session = harness.Host.Session.SessionId;
            Assert.Equal(tap, harness.Host.RestartRequestCount);
        }
    }

    /// <summary>The frame whose keyboard asks for a restart ends there: the old session takes no further tick, and
    /// the next frame brings the new one.</summary>
    [Fact]
    public void TheFrameThatTakesTheRestartKeyStepsTheOldSessionNoFurther()
    {
        using var harness = new HostHarness(frameSliced: false);
        DivuvoHost host = harness.Host;
        harness.Host.SelectShip(NativeTestData.SmallestShipId);
        Assert.True(harness.RunUntilRunning() > 0);
        harness.RunUntilReadyForInput(false);
        ulong session = host.Session!.SessionId;
        // The world ticks on frames like the one the key arrives in.
        ulong ticked = host.SessionCompletedTicks;
        harness.RunUntil(() => host.SessionCompletedTicks > ticked, "the world to tick");
        var keys = (InjectedInputSource)harness.App.Input.Source;
        keys.Tap(KeyboardKey.R);
        ulong before = 0;
        harness.RunUntil(() =>
        {
            if (host.RestartRequested)
            {
                return true;
            }

            before = host.SessionCompletedTicks;
            return false;
        }, "the restart key to be taken");
        Assert.Equal(session, host.Session!.SessionId);
        Assert.Equal(before, host.SessionCompletedTicks);
        harness.RunUntilNextSessionShip(session);
        Assert.NotEqual(session, host.Session!.SessionId);
    }

    private sealed class RestartTaps : Divuvo.Meta.Analytics.IDivuvoAnalyticsSink
    {
        public readonly List<string> Rows = [];

        public void LogEvent(string name, Divuvo.Meta.Analytics.DivuvoAnalyticsParameter[] parameters, int parameterCount)
        {
            if (name == "restart_tap")
            {
                Rows.Add(string.Join(" ", parameters.AsSpan(0, parameterCount).ToArray().Where(p => p.Key is "deny_reason" or "app_state")
                    .Select(p => p.Key + "=" + p.StringValue)));
            }
        }

        public void SetUserProperty(string name, string? value)
        {
        }

        public void Flush()
        {
        }
    }

    /// <summary>A restart pressed while the first ship loads, before any session exists, is refused like any other
    /// during a load, and analytics hear it as refused.</summary>
    [Fact]
    public void ARestartBeforeTheFirstSessionIsRefusedAndReportedSo()
    {
        Divuvo.Meta.Analytics.DivuvoAnalytics.Shared = new Divuvo.Meta.Analytics.DivuvoAnalyticsHub(
            () => Divuvo.Engine.Core.EngineApp.Current?.Time.RealtimeSinceStartup ?? 0, () => DateTime.UtcNow);
        var taps = new RestartTaps();
        Divuvo.Meta.Analytics.DivuvoAnalytics.Shared.AddSink(taps);
        using var harness = new HostHarness(data => new FakeHostSession(data));
        DivuvoHost host = harness.Host;
        Assert.Equal(AppState.Loading, host.State);
        Assert.Null(host.Session);

        host.RequestRestart("restart");

        Assert.Equal(1, host.RefusedRestartCount);
        Assert.False(host.RestartRequested);
        Assert.Equal(["deny_reason=loading app_state=loading"], taps.Rows);
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
    }

    public static TheoryData<string> RestartStates => new() { "loading", "running", "error" };

    /// <summary>A restart asked for while a ship loads is refused (the load brings a fresh session anyway); in play
    /// or in the error state it is accepted and the next frame begins a new session.</summary>
    [Theory]
    [MemberData(nameof(RestartStates))]
    public void ARestartIsTakenInPlayAndInTheErrorStateButNotWhileLoading(string state)
    {
        using var harness = new HostHarness(data => new FakeHostSession(data));
        DivuvoHost host = harness.Host;
        if (state == "loading")
        {
            while (host.State != AppState.Loading || host.Session is null)
            {
                harness.App.RunFrame();
            }
        }
        else
        {
            Assert.True(harness.RunUntilRunning() > 0);
            harness.RunUntil(() => host.SessionCompletedTicks > 0, "the world to tick");
        }

        ulong session = host.Session!.SessionId;
        if (state == "error")
        {
            Assert.Equal(session, host.OutcomePresentation.SessionId);
            host.EnterError(new InvalidOperationException("scripted fault"));
            Assert.Equal(AppState.Error, host.State);
            // The lost session's late records are refused and what it showed and sounded is gone.
            Assert.Equal(0ul, host.OutcomePresentation.SessionId);
        }

        host.RequestRestart("test");
        bool accepted = state != "loading";
        Assert.Equal(accepted ? 0 : 1, host.RefusedRestartCount);
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        Assert.Equal(accepted, host.Session!.SessionId != session);
        harness.RunUntil(() => host.OutcomePresentation.SessionId == host.Session!.SessionId, "the outcomes to follow the new session");
    }

    [Fact]
    public void AnAcceptedRestartLetsGoOfTheHeldTool()
    {
        using var harness = new HostHarness(frameSliced: false);
        harness.Host.SelectShip(NativeTestData.SmallestShipId);
        Assert.True(harness.RunUntilRunning() > 0);
        harness.RunUntilShipInStillView();
        harness.Host.SelectTool(DivuvoToolSelection.Hauler);
        var mouse = (InjectedInputSource)harness.App.Input.Source;
        (float x, float y) = HostEventDrainTests.ScreenOfShipPointNearestItsCentre(harness);
        mouse.MoveMouseTopLeft(x, y);
        mouse.PressMouse();
        harness.RunUntil(() => harness.Host.WorldToolInput!.ActiveGesture.IsActive, "the hauler's grip on the ship");
        Assert.True(harness.Host.WorldToolInput!.ActiveGesture.IsActive);

        harness.Host.RequestRestart("test");

        Assert.False(harness.Host.WorldToolInput.ActiveGesture.IsActive);
        Assert.False(harness.Host.WorldToolInput.HasDeferredAsyncInput);
    }

    public static TheoryData<string> Holds => new() { "user pause", "focus", "minimise", "tutorial", "shipyard" };

    /// <summary>Each hold suspends the world the same way: the held tool is let go, the last snapshot is presented
    /// with its events drained, no tick runs while held, and the world runs again once the hold ends.</summary>
    [Theory]
    [MemberData(nameof(Holds))]
    public void EveryHoldStopsTheWorldAtATickBoundaryAndLetsGoOfInput(string hold)
    {
        using var harness = new HostHarness(frameSliced: false);
        harness.Host.SelectShip(NativeTestData.SmallestShipId);
        Assert.True(harness.RunUntilRunning() > 0);
        harness.RunUntilShipInStillView();
        DivuvoHost host = harness.Host;
        host.SelectTool(DivuvoToolSelection.Hauler);
        var input = (InjectedInputSource)harness.App.Input.Source;
        (float x, float y) = HostEventDrainTests.ScreenOfShipPointNearestItsCentre(harness);
        input.MoveMouseTopLeft(x, y);
        input.PressMouse();
        harness.RunUntil(() => host.WorldToolInput!.ActiveGesture.IsActive, hold + ": the hauler's grip on the ship");
        long drains = host.NativeEvents.DrainCount;

        Hold(host, input, hold, true);
        harness.RunUntil(() => host.Suspended, hold + " to hold the world");
        Assert.True(host.Suspended, hold);
        Assert.False(host.WorldToolInput!.ActiveGesture.IsActive, hold);
        Assert.True(host.NativeEvents.DrainCount > drains, hold);
        ulong ticks = host.SessionCompletedTicks;
        // Half a second of frames in which no tick may run: the stimulus.
        harness.App.RunFrames(30);
        Assert.Equal(ticks, host.SessionCompletedTicks);

        input.ReleaseMouse();
        Hold(host, input, hold, false);
        harness.RunUntil(() => !host.Suspended && host.SessionCompletedTicks > ticks, hold + " to end and the world to run on");
        Assert.False(host.Suspended, hold);
        Assert.True(host.SessionCompletedTicks > ticks, hold);
        Assert.Equal(AppState.Running, host.State);
    }

    private static void Hold(DivuvoHost host, InjectedInputSource input, string hold, bool on)
    {
        switch (hold)
        {
            case "user pause": host.ToggleUserPause(); break;
            case "focus": input.SetFocus(!on); break;
            case "minimise": input.SetMinimised(on); break;
            case "tutorial": host.SetTutorialWorldHeld(on); break;
            case "shipyard": host.SetShipyardWorldHeld(on); break;
        }
    }

    [Fact]
    public void TheErrorScreenShowsTheWholeMessageAndRestartsOnR()
    {
        const string Message = "Ship definition digest mismatch for galleon-675ff062ff at /home/player/.local/share/oskavi/ships/galleon-675ff062ff.bin (expected 3f5c…, got 9a01…)";
        using var capture = Divuvo.Engine.Logging.Log.Capture();
        using var harness = new HostHarness(data => new FakeHostSession(data));
        DivuvoHost host = harness.Host;
        Assert.True(harness.RunUntilRunning() > 0);
        // A second error inside two minutes: no automatic restart, the player must choose it.
        host.EnterError(new InvalidOperationException("first"));
        harness.RunUntilThroughErrors(() => host.State != AppState.Error, "the automatic restart");
        Assert.True(harness.RunUntilRunning() > 0);
        host.EnterError(new InvalidOperationException(Message));
        // Frames in which no automatic restart may come: the stimulus.
        harness.App.RunFrames(2);
        Assert.Equal(AppState.Error, host.State);
        Assert.Contains(Message, host.ErrorScreenText);
        // With the HUD up its error card speaks to the player: the message is not drawn over it in the debug face.
        Assert.DoesNotContain(Message, host.DebugView.Overlay);
        Assert.Equal(ReferenceUiText.T("error_body_runtime"), host.PauseScreen!.StateBody!.Text);
        Assert.Equal(2, capture.Lines.Count(l => l.Text.StartsWith("DIVUVO_ERROR_STATE ", StringComparison.Ordinal)));

        var keys = (InjectedInputSource)harness.App.Input.Source;
        keys.Tap(KeyboardKey.R);
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
    }

    public static TheoryData<Exception, string> PlayerFacingErrors() => new()
    {
        { new InvalidOperationException("The ship could not be built."), "InvalidOperationException" },
        { new FormatException("The storm catalogue data/storms.json is damaged."), "FormatException" },
        { new NotSupportedException("This world cannot run here."), "NotSupportedException" },
    };

    [Theory]
    [MemberData(nameof(PlayerFacingErrors))]
    public void TheErrorScreenSpeaksToThePlayerAndTheLogKeepsTheDetail(Exception exception, string typeName)
    {
        using var capture = Divuvo.Engine.Logging.Log.Capture();
        using var harness = new HostHarness(data => new FakeHostSession(data));
        DivuvoHost host = harness.Host;
        Assert.True(harness.RunUntilRunning() > 0);
        host.EnterError(exception);
        harness.RunUntilThroughErrors(() => host.ErrorScreenText.Contains(exception.Message, StringComparison.Ordinal), "the error screen's words");
        Assert.Contains(exception.Message, host.ErrorScreenText);
        Assert.DoesNotContain("Exception", host.ErrorScreenText, StringComparison.Ordinal);
        Assert.Contains(capture.Lines, l => l.Text.StartsWith("DIVUVO_ERROR_STATE kind=" + typeName + " ", StringComparison.Ordinal));
    }
}
