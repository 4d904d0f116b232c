using Divuvo.Engine.Input;
using Divuvo.Host;
using Divuvo.Tests.Support;
using Raylib_cs;

namespace Divuvo.Tests.Host;

/// <summary>The player's pause on the running game: Escape with nothing open pauses into the card, Escape again goes
/// on; the card's keys go on, quit and, over the main HUD, observe.</summary>
[Collection("ShipDataStatics")]
public sealed class PauseScreenHostTests
{
    [Fact]
    public void EscapePausesIntoTheCardAndEscapeAgainGoesOn()
    {
        using var harness = new HostHarness(data => new FakeHostSession(data), injectInput: true);
        Assert.True(harness.RunUntilRunning() > 0);
        DivuvoHost host = harness.Host;
        var input = (InjectedInputSource)harness.App.Input.Source;
        // Under the loading screen Escape does not pause: the game has not been shown yet.
        Tap(harness, input);
        Assert.False(host.UserPaused);
        harness.RunUntil(() => !host.LoadingScreenVisible, "the loading screen gone");

        Assert.False(host.LoadingScreenVisible);

        Tap(harness, input);
        Assert.True(host.UserPaused);
        Assert.True(host.Suspended);
        Assert.True(host.PauseScreen?.Wanted, "the pause card is not up");
        // A third of a second on the fake clock, the card's slide: the stimulus.
        harness.App.RunFrames(20);
        Assert.Equal(1f, host.PauseScreen!.Motion.At);

        Tap(harness, input);
        Assert.False(host.UserPaused);
        Assert.False(host.Suspended);
        Assert.False(host.PauseScreen.Wanted);
        // The slide out: the stimulus.
        harness.App.RunFrames(20);
        Assert.False(host.PauseScreen.OnScreen);
    }

    [Fact]
    public void TheToolInHandReadsSelectedAndAsksToBeResumedWhilePaused()
    {
        using var harness = new HostHarness();
        Assert.True(harness.RunUntilRunning() > 0);
        DivuvoHost host = harness.Host;
        harness.RunUntil(() => host.TemplateHud?.MainView?.SelectedToolUsageLabel is { Text: "SELECTED" }, "the tool in hand reading SELECTED");
        var usage = host.TemplateHud!.MainView!.SelectedToolUsageLabel!;

        host.ToggleUserPause();
        harness.RunUntil(() => usage.Text == "RESUME TO USE", () => "paused, the tool in hand reads \"" + usage.Text + "\"");
        host.ToggleUserPause();
        harness.RunUntil(() => usage.Text == "SELECTED", () => "going on, the tool in hand reads \"" + usage.Text + "\"");
    }

    [Fact]
    public void TheCardsKeysGoOnObserveOrQuit()
    {
        using var harness = new HostHarness(data => new FakeHostSession(data));
        Assert.True(harness.RunUntilRunning() > 0);
        DivuvoHost host = harness.Host;
        host.ToggleUserPause();
        harness.RunUntil(() => host.PauseScreen is { OnScreen: true, StatePrimary: not null }, "the pause card up");
        host.PauseScreen!.StatePrimary!.Press();
        Assert.False(host.UserPaused);

        host.ToggleUserPause();
        harness.RunUntil(() => host.PauseScreen is { OnScreen: true, StateSecondary: not null }, "the pause card up");
        ulong session = host.Session!.SessionId;
        host.PauseScreen.StateSecondary!.Press();
        harness.RunUntil(() => !host.UserPaused && host.ReferenceObservation, "the card's second button to go on watching");
        Assert.False(host.UserPaused);
        Assert.True(host.ReferenceObservation);
        Assert.Equal(session, host.Session!.SessionId);

        // The card's quit link ends the game as the window's close does.
        host.ReferenceSetObservation(false);
        host.ToggleUserPause();
        harness.RunUntil(() => host.PauseScreen is { OnScreen: true } card && card.Quit.GameObject.ActiveInHierarchy, "the pause card's quit link");
        Assert.False(harness.App.ShouldQuit);
        host.PauseScreen.Quit.Press();
        Assert.True(harness.App.ShouldQuit, "the quit link did not end the game");
    }

    private static void Tap(HostHarness harness, InjectedInputSource input)
    {
        input.Press(KeyboardKey.Escape);
        harness.App.RunFrame();
        input.Release(KeyboardKey.Escape);
        harness.App.RunFrame();
    }
}
