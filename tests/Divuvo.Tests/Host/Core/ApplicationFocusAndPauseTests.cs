using Divuvo.Engine.Input;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Screens.Pause;
using Divuvo.Tests.Support;
using Divuvo.Tools;

namespace Divuvo.Tests.Host;

/// <summary>Losing the window (focus or minimise) lets go of the player's gestures and holds the game under the
/// pause card until the window is back; getting it back makes the tool kits redo textures made before.</summary>
[Collection("ShipDataStatics")]
public sealed class ApplicationFocusAndPauseTests
{
    public static TheoryData<string> Holds => new() { "focus", "minimise" };

    [Theory]
    [MemberData(nameof(Holds))]
    public void GoingAwayLetsGoOfAHeldDrag(string hold)
    {
        using var harness = new HostHarness();
        Assert.True(harness.RunUntilRunning() > 0);
        harness.RunUntilReadyForInput(false);
        harness.Host.SelectTool(DivuvoToolSelection.Saw);
        var input = (InjectedInputSource)harness.App.Input.Source;
        input.MoveMouseTopLeft(harness.App.Input.ScreenWidth * 0.5f, harness.App.Input.ScreenHeight * 0.5f);
        input.PressMouse();
        harness.RunUntil(() => harness.Host.WorldToolInput!.ActiveGesture.IsActive, "the saw's drag to open");
        Assert.True(harness.Host.WorldToolInput!.ActiveGesture.IsActive);

        Away(input, hold, true);
        harness.RunUntilWindowAway(true);

        Assert.True(harness.Host.Suspended);
        Assert.False(harness.Host.WorldToolInput.ActiveGesture.IsActive);
        // While the window is away the world holds under the pause card, but the player has not paused.
        Assert.True(harness.Host.PauseScreen?.Wanted, "the pause card is not up while the window is away");
        Assert.False(harness.Host.UserPaused);
        input.ReleaseMouse();
        Away(input, hold, false);
        harness.RunUntil(() => !harness.Host.Suspended, "the world to run on with the window back");
        // Back in front, the hold clears by itself: the card goes and the world runs on.
        Assert.False(harness.Host.UserPaused);
        Assert.False(harness.Host.Suspended);
        Assert.False(harness.Host.PauseScreen!.Wanted, "the pause card stayed after the window came back");
        Assert.Equal(AppState.Running, harness.Host.State);

        // The player's own pause outlasts a trip away and back.
        harness.Host.ToggleUserPause();
        Away(input, hold, true);
        harness.RunUntilWindowAway(true);
        Away(input, hold, false);
        harness.RunUntilWindowAway(false);
        Assert.True(harness.Host.UserPaused);
        Assert.True(harness.Host.Suspended);
        Assert.True(harness.Host.PauseScreen.Wanted);
    }

    /// <summary>A desktop may report the window's focus lost and never give it back (no window manager, or a whole
    /// machine stalled across the change): the card must not offer keys that cannot act, and a press on the window,
    /// the first frame after the stall, brings play back without the press reaching the world or the keys under it.
    /// The player's own pause outlasts that.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APressOnAWindowStillReportedAwayBringsPlayBack(bool playerPaused)
    {
        using var harness = new HostHarness(injectInput: true);
        Assert.True(harness.RunUntilRunning() > 0);
        harness.RunUntilReadyForInput(false);
        DivuvoHost host = harness.Host;
        host.SelectTool(DivuvoToolSelection.Saw);
        if (playerPaused)
        {
            host.ToggleUserPause();
        }

        var input = (InjectedInputSource)harness.App.Input.Source;
        input.SetFocus(false);
        harness.RunUntilWindowAway(true);
        // The machine stalls with the window away.
        harness.Clock.Advance(10.85);
        harness.App.RunFrame();
        harness.RunUntil(() => host.PauseScreen is { Wanted: true, Mode: DivuvoStateLayerMode.Away }, "the away card");
        DivuvoPauseScreen card = host.PauseScreen!;
        Assert.Equal(Divuvo.Localisation.ReferenceUiText.T("window_away"), card.StateTitle!.Text);
        Assert.False(card.StatePrimary!.GameObject.ActiveSelf || card.StateSecondary!.GameObject.ActiveSelf || card.StateClose!.GameObject.ActiveSelf
            || card.Quit.GameObject.ActiveSelf, "the away card offers keys the window cannot take");

        // The desktop still says the window is away; the player presses on it.
        input.MoveMouseTopLeft(harness.App.Input.ScreenWidth * 0.5f, harness.App.Input.ScreenHeight * 0.5f);
        input.PressMouse();
        harness.RunUntil(() => !host.ApplicationFocusLost, "a press on the window to bring it back");
        harness.App.RunFrame();
        Assert.Equal(playerPaused, host.Suspended);
        Assert.False(host.WorldToolInput!.ActiveGesture.IsActive, "the press that brought the window back started the saw");
        // Until that press is let go the card stays under it, so it lands on nothing the card covered.
        Assert.True(card.Wanted);
        Assert.Equal(DivuvoStateLayerMode.Away, card.Mode);
        input.ReleaseMouse();
        harness.RunUntil(() => card.Mode != DivuvoStateLayerMode.Away || !card.Wanted, "the away card to give way");
        Assert.Equal(playerPaused, card.Wanted);
        Assert.Equal(playerPaused, host.UserPaused);
        Assert.Equal(1, host.AwayReturnCount);
        if (playerPaused)
        {
            Assert.True(card.Mode is DivuvoStateLayerMode.Paused or DivuvoStateLayerMode.PausedRestart, "the player's pause card: " + card.Mode);
            Assert.True(card.StatePrimary.GameObject.ActiveSelf);
        }
        else
        {
            harness.RunUntil(() => !card.OnScreen, "the away card to ease out");
            Assert.False(host.Suspended);
        }
    }

    [Theory]
    [MemberData(nameof(Holds))]
    public void ComingBackDuringTheToolWarmUpGivesItsEffectsTwoFramesToSettle(string hold)
    {
        using var harness = new HostHarness(data => new FakeHostSession(data));
        Assert.True(harness.RunUntilRunning() > 0);
        DivuvoHost host = harness.Host;
        host.SetToolWarmupMode(true);
        host._seaMineVfxMade = true;
        var input = (InjectedInputSource)harness.App.Input.Source;

        Away(input, hold, true);
        harness.RunUntilWindowAway(true);
        Assert.Equal(-1, host._toolResumeFrames);
        Away(input, hold, false);
        harness.RunUntilWindowAway(false);

        Assert.Equal(2, host._toolResumeFrames);
    }

    [Fact]
    public void OutsideTheWarmUpComingBackChangesNothing()
    {
        using var harness = new HostHarness(data => new FakeHostSession(data));
        Assert.True(harness.RunUntilRunning() > 0);
        DivuvoHost host = harness.Host;
        // The warm-up is on by default; this game has it switched off.
        host.SetToolWarmupMode(false);
        host._seaMineVfxMade = true;
        var kit = new Divuvo.Tools.Host.DivuvoToolKit("mines", ["pixels", "texture"]) { Next = 2 };
        host._toolKits.Add(kit.Name, kit);
        var input = (InjectedInputSource)harness.App.Input.Source;
        Away(input, "focus", true);
        harness.RunUntilWindowAway(true);
        Away(input, "focus", false);
        harness.RunUntilWindowAway(false);
        Assert.Equal(2, kit.Next);
        Assert.Equal(-1, host._toolResumeFrames);
    }

    /// <summary>A player on the system language who changes the desktop's language while the window is away reads
    /// the new language once the window is back: the texts ask the device again after a focus gain, not before.</summary>
    [Fact]
    public void TheWindowComingBackReadsTheSystemLanguageAgain()
    {
        (Divuvo.Localisation.IPreferenceStore preferences, Divuvo.Localisation.ILocaleSource locale) = Divuvo.Localisation.ReferenceUiText.Attached;
        var device = new Divuvo.Tests.Localisation.FakeLocaleSource("de");
        try
        {
            using var harness = new HostHarness(injectInput: true);
            Assert.True(harness.RunUntilRunning() > 0);
            Divuvo.Localisation.ReferenceUiText.Attach(new Divuvo.Localisation.MemoryPreferenceStore(), device);
            Assert.Equal("de", Divuvo.Localisation.ReferenceUiText.LanguageCode);

            var input = (InjectedInputSource)harness.App.Input.Source;
            input.SetFocus(false);
            harness.RunUntilWindowAway(true);
            device.Phone = "fr";
            // Away, the language found before still holds.
            Assert.Equal("de", Divuvo.Localisation.ReferenceUiText.LanguageCode);

            input.SetFocus(true);
            harness.RunUntilWindowAway(false);
            harness.RunUntil(() => !harness.Host.ApplicationFocusLost, "the host to take the window back");
            Assert.Equal("fr", Divuvo.Localisation.ReferenceUiText.LanguageCode);
        }
        finally
        {
            Divuvo.Localisation.ReferenceUiText.Attach(preferences, locale);
        }
    }

    private static void Away(InjectedInputSource input, string hold, bool away)
    {
        if (hold == "focus")
        {
            input.SetFocus(!away);
        }
        else
        {
            input.SetMinimised(away);
        }
    }
}
