using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Hud;
using Divuvo.Hud.Main;
using Divuvo.Screens.Pause;
using Divuvo.Tests.Host;

namespace Divuvo.Tests.Hud;

/// <summary>The error card's choose-ship key: the ship dock comes up over the error with nothing else open (the
/// settings sheet closes), and the log names how many ships there are and the one that would load; the dock's list of
/// all ships is the recovery's ships page.</summary>
[Collection("ShipDataStatics")]
public sealed class RecoveryShipChoiceTests
{
    [Fact]
    public void TheErrorCardsShipKeyOpensTheShipDockAlone()
    {
        using var harness = new HostHarness(injectInput: true);
        DivuvoHost host = harness.Host;
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        harness.RunUntil(() => host.TemplateHud is not null, () => "the HUD up: " + host.HudFallbackReason);
        DivuvoHudView hud = host.TemplateHud!;
        string current = host.SelectedShipId;

        // The first failure restarts by itself; the second stays on the error card.
        host.EnterError(new InvalidOperationException("first"));
        harness.RunUntilThroughErrors(() => host.State != AppState.Error, "the automatic restart");
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        host.EnterError(new InvalidOperationException("lost the ship"));
        harness.RunUntilThroughErrors(() => host.PauseScreen is { Mode: DivuvoStateLayerMode.Error, Wanted: true, StateSecondary: not null },
            "the error card up");
        using var log = Log.Capture();
        hud.Settings?.Open();
        host.PauseScreen!.StateSecondary!.Press();
        Assert.True(host.ShipSelectView is { IsOpen: true }, "the ship dock over the error card");
        Assert.Equal(DivuvoHudModalPage.None, hud.ModalPage);
        Assert.False(hud.SettingsOpen, "the settings sheet stays open over the ship dock");
        Assert.Single(log.Lines, l => l.Text.StartsWith("DIVUVO_MVP_SHIP_SELECT_OPEN ", StringComparison.Ordinal));
        Assert.Contains(log.Lines, l => System.Text.RegularExpressions.Regex.IsMatch(l.Text,
            "^DIVUVO_MVP_SHIP_SELECT_OPEN ships=([2-9]|[1-9][0-9]+) current=" + System.Text.RegularExpressions.Regex.Escape(current) + " recovery=1$"));
    }

    /// <summary>While the recovery page (the dock's list of all ships) is open a ship may be chosen (the page and the
    /// bar's ships key take presses although the game stands in its error state); closing the page without a choice,
    /// by its cross or by Escape, brings the error card back.</summary>
    [Theory]
    [InlineData("cross")]
    [InlineData("escape")]
    public void TheRecoveryPageTakesAChoiceAndClosingItBringsTheErrorCardBack(string close)
    {
        using var harness = new HostHarness(injectInput: true);
        DivuvoHost host = harness.Host;
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        harness.RunUntil(() => host.TemplateHud is not null, () => "the HUD up: " + host.HudFallbackReason);
        DivuvoHudView hud = host.TemplateHud!;
        host.EnterError(new InvalidOperationException("first"));
        harness.RunUntilThroughErrors(() => host.State != AppState.Error, "the automatic restart");
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        host.EnterError(new InvalidOperationException("lost the ship"));
        harness.RunUntilThroughErrors(() => host.PauseScreen is { Mode: DivuvoStateLayerMode.Error, Wanted: true, StateSecondary: not null },
            "the error card up");

        host.PauseScreen!.StateSecondary!.Press();
        host.ShipSelectView!.AllShipsButton!.Press();
        Assert.False(host.ShipSelectView.IsOpen);
        Assert.Equal(DivuvoHudModalPage.Ships, hud.ModalPage);
        harness.RunUntilThroughErrors(() => hud.ShipsView is { InteractionEnabled: true } && hud.MainView!.ButtonOf(DivuvoHudMainControl.Ships)!.Button!.Interactable,
            "the recovery page and the ships key taking presses");

        if (close == "cross")
        {
            hud.ModalCloseButton!.Button!.Press();
        }
        else
        {
            Assert.True(host.TryCloseKelbrinHudTopmost(), "Escape closes the recovery page");
        }

        Assert.Equal(DivuvoHudModalPage.None, hud.ModalPage);
        harness.RunUntilThroughErrors(() => host.PauseScreen is { Mode: DivuvoStateLayerMode.Error, Wanted: true }
            && hud.MainView!.ButtonOf(DivuvoHudMainControl.Ships)!.Button!.Interactable == false,
            "the error card back after closing by " + close);
        Assert.Equal(AppState.Error, host.State);
    }

    /// <summary>In the dock over the error card any ship starts the game again: another ship, or the one that failed;
    /// closing the dock without a choice brings the error card back.</summary>
    [Theory]
    [InlineData("another")]
    [InlineData("same")]
    [InlineData("closed")]
    public void AShipPickedInTheRecoveryDockStartsAgainWithIt(string pick)
    {
        using var harness = new HostHarness(injectInput: true);
        DivuvoHost host = harness.Host;
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        harness.RunUntil(() => host.TemplateHud is not null, () => "the HUD up: " + host.HudFallbackReason);
        string current = host.SelectedShipId;
        host.EnterError(new InvalidOperationException("first"));
        harness.RunUntilThroughErrors(() => host.State != AppState.Error, "the automatic restart");
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        host.EnterError(new InvalidOperationException("lost the ship"));
        harness.RunUntilThroughErrors(() => host.PauseScreen is { Mode: DivuvoStateLayerMode.Error, Wanted: true, StateSecondary: not null },
            "the error card up");

        host.PauseScreen!.StateSecondary!.Press();
        Divuvo.Docks.DivuvoShipSelectView dock = host.ShipSelectView!;
        harness.RunUntilThroughErrors(() => dock.Cards.Any(c => c.Root.GameObject.ActiveSelf && c.Entry is not null), "the dock's cards");
        if (pick == "closed")
        {
            dock.CloseButton!.Press();
            harness.RunUntilThroughErrors(() => host.PauseScreen is { Mode: DivuvoStateLayerMode.Error, Wanted: true }, "the error card back");
            Assert.Equal(AppState.Error, host.State);
            return;
        }

        Divuvo.Docks.DivuvoShipSelectView.Card card = dock.Cards.First(c => c.Root.GameObject.ActiveSelf && c.Entry is { } e
            && (pick == "same" ? e.Id == current : e.Id != current && e.ChoiceWith(current) != Divuvo.Docks.DivuvoShipChoice.OfferRent));
        string wanted = card.Entry!.Id;
        card.Button.Press();
        Assert.False(dock.IsOpen, "the pick closes the dock");
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        Assert.Equal(wanted, host.SelectedShipId);
    }
}
