using Divuvo.Engine.UI;
using Divuvo.Host;
using Divuvo.Hud;
using Divuvo.Hud.Main;
using Divuvo.Hud.Runtime;
using Divuvo.Hud.Tools;
using Divuvo.Tests.Host;
using Divuvo.Features;

namespace Divuvo.Tests.Hud;

/// <summary>The host's HUD refresh on the live game, without a window: installed once play starts, and a refresh in
/// which nothing changed allocates nothing and writes nothing.</summary>
[Collection("ShipDataStatics")]
public sealed class HudRefreshTests
{
    [Fact]
    public void AnUnchangedRefreshAllocatesNothingAndWritesNothing()
    {
        using var harness = new HostHarness();
        Assert.True(harness.RunUntilRunning() > 0);
        DivuvoHost host = harness.Host;
        DivuvoHudView hud = harness.RunUntilHudUp();
        Assert.Equal(DivuvoHudRuntimeMode.Template, host.HudInstaller!.Mode);
        hud.MainView!.ButtonOf(DivuvoHudMainControl.Tools)!.Button!.Press();
        harness.RunUntilHudShows(() => hud.ModalPage == DivuvoHudModalPage.Tools, "the tools page open");
        Assert.Equal(DivuvoHudModalPage.Tools, hud.ModalPage);

        UiContext ui = UiContext.For(host.GameObject.Scene);
        // Settle: the first refreshes after opening may still write.
        for (int i = 0; i < 4; i++)
        {
            host.RefreshTemplateHudNow();
            ui.UpdateCanvases();
        }

        int applied = hud.MainView.QaApplyStateCount;
        ulong catalogue = hud.ToolsView!.QaCatalogRefreshWorkCount;
        int layouts = ui.LayoutPassCount;
        int drawLists = ui.DrawListBuildCount;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            host.RefreshTemplateHudNow();
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        ui.UpdateCanvases();
        Assert.True(allocated == 0, "bytes allocated by 200 unchanged refreshes: " + allocated);
        Assert.Equal(applied, hud.MainView.QaApplyStateCount);
        Assert.Equal(catalogue, hud.ToolsView.QaCatalogRefreshWorkCount);
        Assert.Equal(layouts, ui.LayoutPassCount);
        Assert.Equal(drawLists, ui.DrawListBuildCount);
    }

    /// <summary>The bar's keys take a press only while what they do can happen: none of the world's keys while a
    /// ship loads (Try again neither: the load already brings a fresh ship), and under the error card only Try again
    /// and the ships to recover with; the bomb keys not with nothing placed.</summary>
    [Fact]
    public void TheBarsKeysTakePressesOnlyWhileTheirActionCanRun()
    {
        using var harness = new HostHarness();
        Assert.True(harness.RunUntilRunning() > 0);
        DivuvoHost host = harness.Host;
        DivuvoHudView hud = harness.RunUntilHudUp();
        DivuvoHudMainControl[] keys =
        [
            DivuvoHudMainControl.Settings, DivuvoHudMainControl.Pause, DivuvoHudMainControl.Restart, DivuvoHudMainControl.Camera,
            DivuvoHudMainControl.Control, DivuvoHudMainControl.Tools, DivuvoHudMainControl.Favorites, DivuvoHudMainControl.FocusMode,
        ];
        string Takes()
        {
            host.RefreshTemplateHudNow();
            return string.Join(" ", keys.Where(k => hud.MainView!.ButtonOf(k)!.Button!.Interactable));
        }

        Assert.Equal(string.Join(" ", keys), Takes());
        // The two bomb keys set off what is placed, and nothing is; the refill key takes no press at all.
        Assert.DoesNotContain(new[] { DivuvoHudMainControl.BigWave, DivuvoHudMainControl.Dynamite, DivuvoHudMainControl.Refill },
            k => hud.MainView!.ButtonOf(k)!.Button!.Interactable);

        host.RequestRestart("restart");
        harness.RunUntil(() => host.State == AppState.Loading, "the restart's load");
        Assert.Equal(string.Empty, Takes());
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        Assert.Equal(string.Join(" ", keys), Takes());

        host.EnterError(new InvalidOperationException("a failure for the card"));
        Assert.Equal(AppState.Error, host.State);
        Assert.Equal("Restart", Takes());
    }

    [Fact]
    public void TheToolsPageListsThePlayerCatalogueInOrderWithItsCategories()
    {
        using var harness = new HostHarness();
        Assert.True(harness.RunUntilRunning() > 0);
        DivuvoHudView hud = harness.RunUntilHudUp();
        hud.MainView!.ButtonOf(DivuvoHudMainControl.Tools)!.Button!.Press();
        harness.RunUntilHudShows(() => hud.ModalPage == DivuvoHudModalPage.Tools, "the tools page open");
        DivuvoHudToolsView tools = hud.ToolsView!;
        string[] ids = tools.Entries.Select(e => e.StableId).ToArray();
        string[] catalogue = Divuvo.Tools.DivuvoToolCatalog.FullPlayerCatalogOrder.Select(s => s.ToString()).ToArray();
        Assert.Equal(catalogue.Where(ids.Contains), ids);
        Assert.True(ids.Length >= 25, "player tools on the page: " + ids.Length);
        Assert.All(tools.Entries, e => Assert.Equal(DivuvoHudToolClassification.Classify(Enum.Parse<DivuvoToolSelection>(e.StableId)), e.Category));
        Assert.Equal(20, tools.PageCapacity);
        Assert.Equal(2, tools.PageCount);
    }
}
