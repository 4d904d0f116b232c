using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Hud;
using Divuvo.Hud.Main;
using Divuvo.Hud.Tools;
using Divuvo.Tests.Host;
using Divuvo.Tools;
using Raylib_cs;

namespace Divuvo.Tests.Hud;

/// <summary>The tools page's quick-slot chooser in the running game, with the mouse only: the player puts a tool into
/// each slot, the keys beside the bar follow at once and keep the choice across a restart, and Escape or the close
/// key shuts the chooser before the page.</summary>
[Collection("ShipDataStatics")]
public sealed class QuickSlotChooserWindowTests
{
    [HostWindowFact]
    public void ThePlayerPutsAToolIntoEachSlotAndTheKeysBesideTheBarFollow()
    {
        string root = Path.Combine(Path.GetTempPath(), "divuvo-host-tests", Guid.NewGuid().ToString("N"));
        try
        {
            ChooseInOneRun(root);
            using var again = new HudWindow(root);
            DivuvoHudView hud = again.Hud;
            Assert.Equal(((int)DivuvoToolSelection.BeamCutter, (int)DivuvoToolSelection.Saw), (hud.Shell!.UpperToolId, hud.Shell.LowerToolId));
            again.Pointer.Click(hud.Shell.QuickUpper!.Button!);
            Assert.Equal(DivuvoToolSelection.BeamCutter, again.Host.WorldToolInput!.SelectedTool);


            // The chooser is opened and shut; a star on the tools page then pins another tool into the dock, and
            // the chooser opened again names the slots' tools as they are now, not as they were before.
            DivuvoReferenceCatalogQuickSlots chooser = hud.QuickSlots!;
            again.Pointer.Click(hud.MainView!.ButtonOf(DivuvoHudMainControl.Tools)!);
            again.Pointer.Click(chooser.OpenButton!);
            again.Pointer.PressKey(KeyboardKey.Escape);
            StarFirstToolOutOfTheDock(again.Pointer, hud);
            again.Harness.RunUntil(() => hud.Shell.LowerToolId != (int)DivuvoToolSelection.Saw, "the starred tool in the lower slot");
            int upper = hud.Shell.UpperToolId, lower = hud.Shell.LowerToolId;
            again.Pointer.Click(chooser.OpenButton!);
            Assert.Contains(DivuvoReferenceCatalogQuickSlots.ToolLabel(upper), chooser.UpperLabel!.Text);
            Assert.Contains(DivuvoReferenceCatalogQuickSlots.ToolLabel(lower), chooser.LowerLabel!.Text);
        }
        finally
        {
            if (Directory.Exists(root))
            {
                Directory.Delete(root, recursive: true);
            }
        }
    }

    private static void ChooseInOneRun(string root)
    {
        using var window = new HudWindow(root);
        (HostHarness harness, DivuvoHost host, DivuvoHudView hud, HudPointer pointer) = window;
        pointer.Click(hud.MainView!.ButtonOf(DivuvoHudMainControl.Tools)!);
        DivuvoReferenceCatalogQuickSlots chooser = hud.QuickSlots!;
        Assert.False(chooser.IsOpen);
        pointer.Click(chooser.OpenButton!);
        Assert.True(chooser.IsOpen);
        Assert.Equal((0, "1 / " + PageCount(chooser)), (chooser.SelectedSlot, chooser.PageLabel!.Text));
        window.Shot("quick-slots.png");

        // The lower slot gets the saw, found page by page as a player would.
        pointer.Click(chooser.LowerTab!);
        Assert.Equal(1, chooser.SelectedSlot);
        ClickTool(pointer, chooser, hud.ToolsView!, DivuvoToolSelection.Saw);
        harness.RunUntil(() => hud.Shell!.LowerToolId == (int)DivuvoToolSelection.Saw, "the saw in the lower slot");
        Assert.Equal((int)DivuvoToolSelection.Saw, hud.Shell!.LowerToolId);
        Assert.Equal((int)DivuvoToolSelection.Saw, harness.App.Preferences.GetInt(DivuvoReferenceCatalogQuickSlots.LowerToolPreference, -1));
        Assert.Contains(DivuvoReferenceCatalogQuickSlots.ToolLabel((int)DivuvoToolSelection.Saw), chooser.LowerLabel!.Text);

        // The upper slot gets the laser; the lower keeps the saw.
        pointer.Click(chooser.UpperTab!);
        ClickTool(pointer, chooser, hud.ToolsView!, DivuvoToolSelection.BeamCutter);
        harness.RunUntil(() => hud.Shell!.UpperToolId == (int)DivuvoToolSelection.BeamCutter, "the laser in the upper slot");
        Assert.Equal(((int)DivuvoToolSelection.BeamCutter, (int)DivuvoToolSelection.Saw), (hud.Shell.UpperToolId, hud.Shell.LowerToolId));

        // Favourites only: the page's stars are the dock, so the two slot tools and the hammer.
        pointer.Click(chooser.FavoritesButton!);
        Assert.True(chooser.FavoritesOnly);
        string[] shown = chooser.VisibleEntryPositions.Select(i => hud.ToolsView!.Entries[i].StableId).ToArray();
        Assert.Equal(["BeamCutter", "Saw"], shown.Take(2));
        Assert.All(shown, id => Assert.True(hud.ToolsView!.IsFavorite(id)));

        // Escape shuts the chooser and leaves the page open, its stars already on the new slot tools and off the
        // ones they replaced; the close key then shuts the page.
        pointer.PressKey(KeyboardKey.Escape);
        Assert.False(chooser.IsOpen);
        Assert.Equal(DivuvoHudModalPage.Tools, hud.ModalPage);
        foreach (DivuvoHudToolCellView cell in hud.ToolsView!.Cells)
        {
            if (cell.BoundIndex >= 0 && cell.GameObject.ActiveInHierarchy)
            {
                string id = hud.ToolsView.Entries.First(e => e.EntryIndex == cell.BoundIndex).StableId;
                Assert.True(cell.IsFavorite == hud.ToolsView.IsFavorite(id), id + "'s star does not say whether it is in the dock (star " + cell.IsFavorite + ", dock " + hud.ToolsView.IsFavorite(id) + ")");
            }
        }
        pointer.Click(chooser.OpenButton!);
        Assert.True(chooser.IsOpen);
        pointer.Click(hud.ModalCloseButton!.Button!);
        Assert.False(chooser.IsOpen);
        Assert.Equal(DivuvoHudModalPage.Tools, hud.ModalPage);
        pointer.Click(hud.ModalCloseButton!.Button!);
        Assert.Equal(DivuvoHudModalPage.None, hud.ModalPage);

        // The slot key selects its tool.
        pointer.Click(hud.Shell.QuickLower!.Button!);
        Assert.Equal(DivuvoToolSelection.Saw, host.WorldToolInput!.SelectedTool);
        Assert.Equal(AppState.Running, host.State);
    }

    private static void StarFirstToolOutOfTheDock(HudPointer pointer, DivuvoHudView hud)
    {
        DivuvoHudToolsView tools = hud.ToolsView!;
        foreach (DivuvoHudToolCellView cell in tools.Cells)
        {
            if (cell.BoundIndex < 0 || !cell.GameObject.ActiveInHierarchy || cell.IsFavorite || cell.FavoriteButton is null)
            {
                continue;
            }

            DivuvoHudToolEntry entry = tools.Entries.First(e => e.EntryIndex == cell.BoundIndex);
            if (entry.Interactable && entry.StableId != nameof(DivuvoToolSelection.Smash))
            {
                pointer.Click(cell.FavoriteButton.Button!);
                return;
            }
        }

        Assert.Fail("no tool out of the dock on the tools page's first page");
    }

    private static int PageCount(DivuvoReferenceCatalogQuickSlots chooser) =>
        Math.Max(1, (chooser.VisibleEntryPositions.Count + chooser.Cards.Length - 1) / chooser.Cards.Length);

    private static void ClickTool(HudPointer pointer, DivuvoReferenceCatalogQuickSlots chooser, DivuvoHudToolsView tools, DivuvoToolSelection tool)
    {
        for (int page = 0; page < 8; page++)
        {
            for (int card = 0; card < chooser.Cards.Length; card++)
            {
                int position = card + (chooser.Page * chooser.Cards.Length);
                if (position < chooser.VisibleEntryPositions.Count && tools.Entries[chooser.VisibleEntryPositions[position]].StableId == tool.ToString())
                {
                    pointer.Click(chooser.Cards[card]);
                    Assert.True(chooser.CardChecks[card].Enabled, "the chosen card shows its mark");
                    return;
                }
            }

            pointer.Click(chooser.NextButton!);
        }

        Assert.Fail(tool + " is on no page of the chooser");
    }
}
