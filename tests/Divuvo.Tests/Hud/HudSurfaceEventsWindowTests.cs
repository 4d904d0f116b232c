using Divuvo.Audio;
using Divuvo.Engine.Logging;
using Divuvo.Host;
using Divuvo.Hud;
using Divuvo.Hud.Main;
using Divuvo.Hud.Panels;
using Divuvo.Hud.Ships;
using Divuvo.Tests.Host;
using Divuvo.Tools;

namespace Divuvo.Tests.Hud;

/// <summary>The HUD's surfaces in the runtime event log, played with the mouse: a panel opened and closed by its
/// own keys, a tool's strip and the tools page on every tool, are logged by their surface names and by what was
/// open when they closed, and a ship committed on the ships page by its catalogue index.</summary>
[Collection("ShipDataStatics")]
public sealed class HudSurfaceEventsWindowTests
{
    private static bool Logged(LogCapture capture, string eventName, string detail) =>
        capture.Lines.Any(l => l.Text.StartsWith("DIVUVO_MVP_ANDROID_EVENT ", StringComparison.Ordinal)
            && l.Text.Contains(" event=" + eventName + " detail=" + detail + " ", StringComparison.Ordinal));

    [HostWindowFact]
    public void ThePanelsOpenAndCloseUnderTheirSurfaceNamesAndAShipCommitNamesItsCatalogueIndex()
    {
        using var capture = Log.Capture();
        using var window = new HudWindow();
        (HostHarness harness, DivuvoHost host, DivuvoHudView hud, HudPointer pointer) = window;

        // Ship control: the speed lever opens it, its close key closes it.
        pointer.Click(hud.SpeedScale!);
        harness.RunUntil(() => hud.ContextPanel == DivuvoHudContextPanel.ShipControl, "ship control open");
        Assert.True(Logged(capture, "HUD_OPEN", "surface=ship_control"), "the ship control's opening line");
        DivuvoHudShipControlView helm = hud.ShipControlView!;
        pointer.Click(helm.CloseButton!);
        harness.RunUntil(() => hud.ContextPanel == DivuvoHudContextPanel.None, "ship control closed");
        Assert.True(Logged(capture, "HUD_CLOSE", "modal=None,context=ShipControl"), "the close line names what was open");

        // The saw picked on the tools page brings its panel up (it has a second way).
        ExplosiveToolWindowTests.PickFromToolsPage(hud, pointer, DivuvoToolSelection.Saw);
        harness.RunUntil(() => hud.ContextPanel == DivuvoHudContextPanel.ToolAction, "the saw's panel");
        Assert.Equal(DivuvoHudModalPage.None, hud.ModalPage);
        Assert.True(Logged(capture, "HUD_OPEN", "surface=tool_context,tool=" + DivuvoToolCatalog.Name(DivuvoToolSelection.Saw)), "the panel's opening line");
        pointer.Click(hud.ToolContextView!.ReferencePresentation!.FinishButton!);
        harness.RunUntil(() => hud.ContextPanel == DivuvoHudContextPanel.None, "the strip closed");
        Divuvo.Hud.Tools.DivuvoReferenceCatalogLayout drawer = hud.CatalogLayout!;
        pointer.Click(hud.MainView!.ButtonOf(DivuvoHudMainControl.Tools)!);
        harness.RunUntil(() => hud.ModalPage == DivuvoHudModalPage.Tools && Logged(capture, "HUD_OPEN", "surface=tools"), "the tools page and its line");
        Assert.False(drawer.CategoryKey!.GameObject.ActiveInHierarchy, "the whole catalogue needs no category key");
        pointer.Click(hud.ModalCloseButton!);
        harness.RunUntil(() => hud.ModalPage == DivuvoHudModalPage.None, "the tools page closed");

        // A tool with nothing to set on a strip but a line to say (the lightning's "touch the strike point") shows it
        // over the bar and opens no panel, so the keys that fire charges left on the ship stay up.
        DivuvoReferenceHudView shell = hud.Shell!;
        long select = DivuvoUiFeedbackOutput.PlaybackCount(DivuvoUiCue.Select);
        ExplosiveToolWindowTests.PickFromToolsPage(hud, pointer, DivuvoToolSelection.Thunderbolt);
        harness.RunUntil(() => host.SelectedToolDefinition.Selection == DivuvoToolSelection.Thunderbolt && shell.ToolAssistShown, "the lightning's compact assist");
        Assert.True(DivuvoUiFeedbackOutput.PlaybackCount(DivuvoUiCue.Select) > select, "the card's pick plays the select cue");
        Assert.False(DivuvoHost.ShouldShowTemplateToolContext(host.SelectedToolDefinition), "the lightning has nothing to set on a strip");
        Assert.Equal(DivuvoHudContextPanel.None, hud.ContextPanel);
        Assert.True(Logged(capture, "HUD_OPEN", "surface=compact_tool_assist,tool=" + DivuvoToolCatalog.Name(DivuvoToolSelection.Thunderbolt)), "the assist's opening line");

        // The ships page: a committed ship is logged with its index in the catalogue.
        pointer.Click(hud.MainView!.ButtonOf(DivuvoHudMainControl.Ships)!);
        window.RunUntilShipDockOpen();
        pointer.Click(host.ShipSelectView!.AllShipsButton!);
        harness.RunUntil(() => hud.ModalPage == DivuvoHudModalPage.Ships, "the ships page");
        DivuvoHudShipsView ships = hud.ShipsView!;
        DivuvoHudShipCellView other = ships.Cells.ToArray().First(c => c.GameObject.ActiveInHierarchy && c.BoundIndex != ships.CommittedEntryIndex);
        int index = other.BoundIndex;
        pointer.Click(other.CardButton!);
        pointer.Click(ships.SelectButton!);
        harness.RunUntil(() => Logged(capture, "SHIP_SELECT", "catalog_index=" + index), "the commit's line");
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
    }
}
