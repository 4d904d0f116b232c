using Divuvo.Engine.Input;
using Divuvo.Engine.UI.Text;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Hud;
using Divuvo.Hud.Main;
using Divuvo.Hud.Widgets;
using Divuvo.Localisation;
using Divuvo.Screens.Pause;
using Divuvo.Tests.Host;
using Divuvo.Tools;
using Raylib_cs;

namespace Divuvo.Tests.Hud;

/// <summary>The main HUD's state layer and observation on the live game without a window: the pause card's continue
/// and observe keys, observation showing only the pause, restart and screenshot keys until Escape or the pause key
/// ends it, and the error card whose choose-ship key opens the ships page over the error.</summary>
[Collection("ShipDataStatics")]
public sealed class HudStateLayerTests
{
    [Fact]
    public void ThePauseCardsObserveKeyWatchesTheWorldUntilEscapeOrThePauseKeyEndsIt()
    {
        using var harness = new HostHarness(injectInput: true);
        DivuvoHost host = Start(harness, out DivuvoHudView hud);
        DivuvoReferenceHudView shell = hud.Shell!;
        host.SelectTool(DivuvoToolSelection.FuseBomb);
        harness.RunUntilHudRefreshed();

        float pauseWidth = PauseKeyWidth(hud);
        hud.MainView!.ButtonOf(DivuvoHudMainControl.Pause)!.Button!.Press();
        harness.RunUntil(() => host.UserPaused && host.PauseScreen is { Wanted: true, Mode: DivuvoStateLayerMode.Paused }, "the paused card");
        DivuvoPauseScreen card = host.PauseScreen!;
        Assert.True(host.UserPaused && card.Wanted);
        Assert.Equal(DivuvoStateLayerMode.Paused, card.Mode);
        Assert.Equal((ReferenceUiText.T("pause"), shell.CurrentState.VesselName), (card.StateTitle!.Text, card.StateBody!.Text));
        Assert.Equal((ReferenceUiText.T("continue"), ReferenceUiText.T("observe")), (KeyText(card.StatePrimary!), KeyText(card.StateSecondary!)));
        Assert.True(card.StateClose!.GameObject.ActiveSelf);
        Assert.Equal(DivuvoPauseScreen.PausedDim, card.DimAlpha);
        Assert.False(hud.SpeedScale!.GameObject.ActiveSelf, "the lever stands down under the paused card");

        card.StateSecondary!.Press();
        harness.RunUntil(() => shell.Observation && !host.UserPaused && !card.Wanted, "observation");
        Assert.True(shell.Observation && !host.UserPaused && !card.Wanted);
        Assert.Equal(DivuvoToolSelection.Camera, host.WorldToolInput!.SelectedTool);
        string[] shown = ShownKeys(hud);
        Assert.Equal(["pause", "restart", "screenshot"], shown);
        // The keys left keep a key's size rather than stretching over half the bar each.
        Assert.InRange(PauseKeyWidth(hud), 80f, pauseWidth + 1f);

        var keys = (InjectedInputSource)harness.App.Input.Source;
        keys.Tap(KeyboardKey.Escape);
        harness.RunUntil(() => !shell.Observation && host.WorldToolInput!.SelectedTool == DivuvoToolSelection.FuseBomb && hud.SpeedScale!.GameObject.ActiveSelf
            && ShownKeys(hud).Contains("settings"), "Escape to end observation");
        Assert.False(shell.Observation);
        Assert.False(host.UserPaused);
        Assert.Equal(DivuvoToolSelection.FuseBomb, host.WorldToolInput.SelectedTool);
        Assert.Contains("settings", ShownKeys(hud));
        Assert.InRange(PauseKeyWidth(hud), pauseWidth - 1f, pauseWidth + 1f);
        Assert.True(hud.SpeedScale.GameObject.ActiveSelf);

        // The pause key ends observation and pauses into the card again.
        host.ReferenceSetObservation(true);
        harness.RunUntil(() => shell.Observation, "observation");
        hud.MainView.ButtonOf(DivuvoHudMainControl.Pause)!.Button!.Press();
        harness.RunUntil(() => !shell.Observation && host.UserPaused && card.Wanted && card.Mode == DivuvoStateLayerMode.Paused, "the paused card");
        Assert.False(shell.Observation);
        Assert.True(host.UserPaused && card.Wanted && card.Mode == DivuvoStateLayerMode.Paused);
        card.StatePrimary!.Press();
        harness.RunUntil(() => !host.UserPaused, "the card's play key");
        Assert.False(host.UserPaused);

        // The bar's restart key ends observation with the old ship and gives the tool back to the new one.
        host.ReferenceSetObservation(true);
        harness.RunUntil(() => shell.Observation, "observation");
        hud.MainView.ButtonOf(DivuvoHudMainControl.Restart)!.Button!.Press();
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        harness.RunUntil(() => !shell.Observation && host.WorldToolInput!.SelectedTool == DivuvoToolSelection.FuseBomb, "the tool given back on the new ship");
        Assert.False(shell.Observation);
        Assert.Equal(DivuvoToolSelection.FuseBomb, host.WorldToolInput!.SelectedTool);
    }

    [Fact]
    public void TheErrorCardRetriesOrOpensTheShipsPageWhoseShipStartsANewSession()
    {
        using var harness = new HostHarness(injectInput: true);
        DivuvoHost host = Start(harness, out DivuvoHudView hud);
        // A second error inside two minutes: no automatic restart, the card waits for the player.
        host.EnterError(new InvalidOperationException("first"));
        // The automatic restart's load can take thousands of frames on a busy machine, which on the fake clock once
        // passed the two minutes and made the second error a first one again; the clock all but stands while it loads.
        double step = harness.Clock.AutoStep;
        harness.Clock.AutoStep = step / 1000;
        harness.RunUntilThroughErrors(() => host.State != AppState.Error, "the automatic restart");
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        harness.Clock.AutoStep = step;
        host.EnterError(new InvalidOperationException("second"));
        harness.RunUntilThroughErrors(() => host.PauseScreen is { Wanted: true, Mode: DivuvoStateLayerMode.Error }, "the error card");
        DivuvoPauseScreen card = host.PauseScreen!;
        Assert.Equal(DivuvoStateLayerMode.Error, card.Mode);
        Assert.True(card.Wanted);
        // The fault came while the world ran: the card says so, not that a scene could not be loaded.
        Assert.Equal((ReferenceUiText.T("error_title"), ReferenceUiText.T("error_body_runtime")), (card.StateTitle!.Text, card.StateBody!.Text));
        Assert.Equal((ReferenceUiText.T("retry"), ReferenceUiText.T("choose_ship")), (KeyText(card.StatePrimary!), KeyText(card.StateSecondary!)));
        // The card speaks to the player; the exception's own text stays out of the picture.
        Assert.Equal(string.Empty, host.DebugView.Overlay);
        Assert.False(card.StateClose!.GameObject.ActiveSelf);
        Assert.Equal(0f, card.DimAlpha);
        Assert.Equal(ReferenceSessionPhase.Error, host.ReferenceGetHudState().Phase);

        // A click beside the card's keys does not restart.
        var mouse = (InjectedInputSource)harness.App.Input.Source;
        mouse.MoveMouseTopLeft(20f, 20f);
        harness.App.RunFrame();
        mouse.PressMouse();
        harness.App.RunFrame();
        mouse.ReleaseMouse();
        // Frames after the tap in which the error must hold: the stimulus.
        harness.App.RunFrames(3);
        Assert.Equal(AppState.Error, host.State);

        card.StateSecondary!.Press();
        // The ship dock comes first over the card; its list of all ships is the recovery's ships page.
        harness.RunUntilThroughErrors(() => host.ShipSelectView is { IsOpen: true } && host.ReferenceGetHudState().Phase == ReferenceSessionPhase.Ready
            && !card.Wanted, "the ship dock over the error");
        host.ShipSelectView!.AllShipsButton!.Press();
        harness.RunUntilThroughErrors(() => hud.ModalPage == DivuvoHudModalPage.Ships && host.ReferenceGetHudState().Phase == ReferenceSessionPhase.Ready
            && !card.Wanted, "the ships page over the error");
        Assert.Equal(DivuvoHudModalPage.Ships, hud.ModalPage);
        Assert.Equal(ReferenceSessionPhase.Ready, host.ReferenceGetHudState().Phase);
        Assert.False(card.Wanted, "the ships page owns the screen");
        int other = hud.ShipsView!.Entries.First(e => e.EntryIndex != hud.ShipsView.CommittedEntryIndex).EntryIndex;
        string wanted = hud.ShipsView.Entries.First(e => e.EntryIndex == other).StableId;
        hud.ShipsView.SetCandidate(other);
        hud.ShipsView.SelectButton!.Press();
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        harness.RunUntil(() => host.SelectedShipId == wanted && !host.PauseScreen!.Wanted, "the chosen ship running");
        Assert.Equal(wanted, host.SelectedShipId);
        Assert.False(host.PauseScreen!.Wanted);
    }

    [Fact]
    public void ALoadAfterTheLoadingScreenIsToldByTheShellsCardAloneWithNoSecondBoxOverIt()
    {
        using var harness = new HostHarness(injectInput: true);
        DivuvoHost host = Start(harness, out DivuvoHudView hud);
        host.RequestRestart("restart");
        harness.RunUntil(() => host.FrameSlicedShipLoadActive && host.PauseScreen is { Wanted: true, Mode: DivuvoStateLayerMode.Loading }, "the shell's loading card");
        Assert.True(host.FrameSlicedShipLoadActive && !host.LoadingScreenVisible, "a load runs over the game");
        DivuvoPauseScreen card = host.PauseScreen!;
        Assert.True(card.Wanted && card.Mode == DivuvoStateLayerMode.Loading, "the shell's card says a ship loads");
        Assert.Equal(ReferenceUiText.T("loading_ship"), card.StateTitle!.Text);
        Assert.Null(host.BootstrapShipLoadStatus);
        Assert.False(hud.StatusText!.GameObject.ActiveInHierarchy && hud.StatusText.Text.Length > 0, "the status line stays quiet: " + hud.StatusText.Text);

        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        harness.RunUntil(() => !host.PauseScreen!.Wanted, "the card gone with the ship running");
        Assert.False(host.PauseScreen!.Wanted);
        Assert.Null(host.BootstrapShipLoadStatus);
    }

    private static string KeyText(Divuvo.Engine.UI.Widgets.Button key) => key.GetComponentInChildren<TextLabel>(true)!.Text;

    /// <summary>The main HUD's keys on screen, by a short name.</summary>
    private static string[] ShownKeys(DivuvoHudView hud)
    {
        var shown = new List<string>();
        foreach ((string name, DivuvoHudMainControl control) in (ReadOnlySpan<(string, DivuvoHudMainControl)>)[
            ("settings", DivuvoHudMainControl.Settings), ("pause", DivuvoHudMainControl.Pause), ("restart", DivuvoHudMainControl.Restart),
            ("ships", DivuvoHudMainControl.Ships), ("tools", DivuvoHudMainControl.Tools)])
        {
            if (hud.MainView!.ButtonOf(control)!.GameObject.ActiveInHierarchy)
            {
                shown.Add(name);
            }
        }

        DivuvoReferenceHudView shell = hud.Shell!;
        foreach ((string name, DivuvoHudButtonView? key) in (ReadOnlySpan<(string, DivuvoHudButtonView?)>)[
            ("screenshot", shell.ShotButton), ("quick", shell.QuickUpper), ("worlds", shell.WorldsButton), ("environment", hud.WorldButton)])
        {
            if (key!.GameObject.ActiveInHierarchy)
            {
                shown.Add(name);
            }
        }

        if (hud.SpeedScale!.GameObject.ActiveInHierarchy)
        {
            shown.Add("lever");
        }

        return [.. shown];
    }

    private static DivuvoHost Start(HostHarness harness, out DivuvoHudView hud)
    {
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        harness.RunUntil(() => !harness.Host.LoadingScreenVisible, "the loading screen gone");

        harness.RunUntil(() => harness.Host.TemplateHud is not null, () => "the template HUD: " + harness.Host.HudFallbackReason);
        hud = harness.Host.TemplateHud ?? throw new Xunit.Sdk.XunitException("no template HUD: " + harness.Host.HudFallbackReason);
        return harness.Host;
    }

    /// <summary>The pause key's width on the bar, in canvas units.</summary>
    private static float PauseKeyWidth(DivuvoHudView hud) =>
        ((Divuvo.Engine.UI.RectTransform)hud.MainView!.ButtonOf(DivuvoHudMainControl.Pause)!.GameObject.Transform).Rect.Width;
}
