using System.Numerics;
using Divuvo.Engine.UI;
using Divuvo.Host;
using Divuvo.Hud.Legacy;
using Divuvo.Hud.Runtime;
using Divuvo.Native;
using Divuvo.Tests.Host;
using Divuvo.Tools;
using Raylib_cs;

namespace Divuvo.Tests.Hud.Legacy;

/// <summary>The legacy controls in the running game, driven by the mouse through the UI event system: what a player
/// can do with them in the legacy mode and after the template HUD failed.</summary>
[Collection("ShipDataStatics")]
public sealed class LegacyHudWindowTests
{
    private const string Galleon = "galleon-675ff062ff";

    [HostWindowFact]
    public void ThePlayerPicksToolsByCategorySearchFavouritesAndRecentsAndTheListsSurviveARestart()
    {
        string root = Path.Combine(Path.GetTempPath(), "divuvo-legacy-tools-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var window = new LegacyHudWindow(root))
            {
                DivuvoControls c = window.Controls;
                DivuvoHost host = window.Host;
                window.Click(c.ToolPickerButton);
                Assert.True(c.ToolPickerOpen);
                window.ShotIfKept("tool-picker");

                window.Click(c.ToolCategoryButton);
                Assert.Equal(DivuvoControls.ToolCategory.Structure, c.CurrentToolCategory);
                window.Click(c.ToolSearchInput);
                window.Pointer.Type("wavedriver");
                // The search keeps the category: the wave driver is a water tool.
                Assert.Equal(0, c.FilteredToolCount);
                Assert.Equal("NO MATCHES", c.ToolPageText!.Text);
                Assert.Equal("NO TOOLS MATCH THIS FILTER / SEARCH", c.ToolPickerHelpText!.Text);
                window.Click(c.ToolCategoryButton);
                Assert.Equal(DivuvoControls.ToolCategory.Water, c.CurrentToolCategory);
                Assert.Equal(1, c.FilteredToolCount);

                window.Click(c.ToolSlotButton(0));
                Assert.Equal(DivuvoToolSelection.WaveDriver, host.WorldToolInput!.SelectedTool);
                Assert.False(c.ToolPickerOpen);
                Assert.Equal(DivuvoToolSelection.WaveDriver, c.RecentTools[0]);

                // The context button steps the wave driver's radius a quarter of its range.
                DivuvoToolDefinition wave = host.WorldToolInput.SelectedToolDefinition;
                float before = host.WorldToolInput.GetPlayerGestureRadius(wave);
                window.Click(c.ToolContextButton);
                float after = host.WorldToolInput.GetPlayerGestureRadius(wave);
                Assert.Equal(DivuvoControls.NextContextRadius(before, wave.RadiusMin, wave.RadiusMax), after, 3);
                Assert.StartsWith("RADIUS\n", c.ToolContextText!.Text);

                // "fire" finds the fire-suppression bomb by its shown name; a star makes it a favourite.
                window.Click(c.ToolPickerButton);
                Assert.Equal(DivuvoControls.ToolCategory.All, c.CurrentToolCategory);
                window.Click(c.ToolSearchInput);
                window.Pointer.Type("fire");
                Assert.True(c.FilteredToolCount >= 1);
                Assert.True(c.TryGetToolSlotSelection(0, out DivuvoToolSelection found));
                Assert.Equal(DivuvoToolSelection.FoamBomb, found);
                int favourites = c.FavoriteTools.Count;
                window.Click(c.ToolFavoriteButton(0));
                Assert.Contains(DivuvoToolSelection.FoamBomb, c.FavoriteTools);
                Assert.Equal(favourites + 1, c.FavoriteTools.Count);
                window.Click(c.ToolFavoritesFilterButton);
                Assert.Equal(DivuvoControls.ToolCategory.Favorites, c.CurrentToolCategory);
                window.Click(c.ToolRecentFilterButton);
                Assert.Equal(DivuvoControls.ToolCategory.Recent, c.CurrentToolCategory);
                window.ShotIfKept("tool-picker-recents");
                window.Pointer.PressKey(KeyboardKey.Escape);
                window.Harness.App.RunFrames(3);
                Assert.False(c.ToolPickerOpen);
                Assert.False(host.UserPaused);

                // While the wave driver's sliders fill the dock the quick slots make way; with another tool they
                // hold the favourites, the new one among them, and pick their tool.
                Assert.False(c.QuickSlotButton(0)!.GameObject.ActiveSelf);
                window.Click(c.ToolPickerButton);
                window.Click(c.ToolSearchInput);
                window.Pointer.Type("fire");
                window.Click(c.ToolSlotButton(0));
                Assert.Equal(DivuvoToolSelection.FoamBomb, host.WorldToolInput.SelectedTool);
                int slot = c.QuickSlotSelections.IndexOf(DivuvoToolSelection.FoamBomb);
                Assert.True(slot >= 0, "the favourite should take a quick slot: " + string.Join(",", c.QuickSlotSelections.ToArray()));
                int other = slot == 0 ? 1 : 0;
                DivuvoToolSelection otherTool = c.QuickSlotSelections[other];
                window.Click(c.QuickSlotButton(other));
                Assert.Equal(otherTool, host.WorldToolInput.SelectedTool);
                window.ShotIfKept("quick-slots");
            }

            using (var again = new LegacyHudWindow(root))
            {
                DivuvoControls c = again.Controls;
                Assert.Contains(DivuvoToolSelection.FoamBomb, c.FavoriteTools);
                Assert.Equal(DivuvoToolSelection.FoamBomb, c.RecentTools[1]);
                Assert.Equal(DivuvoToolSelection.WaveDriver, c.RecentTools[2]);
                Assert.Contains(DivuvoToolSelection.FoamBomb, c.QuickSlotSelections.ToArray());
            }
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [HostWindowFact]
    public void AfterAForcedTemplateFailureTheLegacyDeckSteersTheShipAndTheLayoutMirrors()
    {
        using var window = new LegacyHudWindow(forcedFailure: true);
        DivuvoControls c = window.Controls;
        DivuvoHost host = window.Host;
        Assert.Equal(DivuvoHudRuntimeMode.Legacy, host.HudInstaller!.Mode);
        Assert.Contains("The template HUD was made to fail", host.HudFallbackReason);

        window.Click(c.ControlButton);
        Assert.True(c.ControlWindowOpen);
        Assert.Equal(DivuvoControls.PreparedTelegraphDetentCount, c.TelegraphDetentCount);
        window.ShotIfKept("deck");
        window.Click(c.TelegraphButton(8));
        Assert.False(c.ControlWindowOpen);
        window.Harness.App.RunFrames(20);
        Assert.True(host.WorldToolInput!.TryGetUsableTelegraph(out int telegraph));
        float requested = ((DivuvoPelwickHostSession)host.Session!).Native.ElectricalControlStates[telegraph].RequestedValue;
        Assert.Equal(c.TelegraphValue(8), requested, 3);
        Assert.Equal("CONTROL ▼\nAHEAD 3", c.ControlText!.Text);

        // Mirrored for the left hand and back; the choice is kept.
        RectTransform dock = c.ToolDock!;
        Assert.Equal(new Vector2(1, 0), dock.AnchorMin);
        window.Click(c.ToolPickerButton);
        window.Click(c.HandednessButton);
        Assert.True(c.LeftHanded);
        Assert.True(c.ToolPickerOpen);
        Assert.Equal(Vector2.Zero, dock.AnchorMin);
        Assert.Equal(new Vector2(18, 166), dock.OffsetMin);
        Assert.Equal(1, window.Harness.App.Preferences.GetInt(DivuvoControls.LeftHandedPreference));
        window.ShotIfKept("left-handed");
        window.Click(c.HandednessButton);
        Assert.False(c.LeftHanded);
        Assert.Equal(new Vector2(-442, 136), dock.OffsetMin);

        // The transparent backdrop closes the open panel; the world behind it is not touched.
        window.Pointer.Click(new Vector2(200, 400));
        window.Harness.App.RunFrames(3);
        Assert.False(c.ToolPickerOpen);

        // Hiding the HUD keeps the persistent restart and the HUD key; showing it slides the dock back in.
        window.Click(c.HudButton);
        Assert.False(c.HudVisible);
        Assert.True(c.PersistentRestartButton!.GameObject.ActiveInHierarchy);
        window.Click(c.HudButton);
        Assert.True(c.HudVisible);
        window.Harness.App.RunFrames(30);
        Assert.Equal(1f, c.ToolDrawerProgress);
        Assert.True(c.ToolDockInput!.Interactable);
    }

    [HostWindowFact]
    public void TheEnvironmentWindowRunsEventsAndTheCustomDraftIsAppliedWhole()
    {
        using var window = new LegacyHudWindow(ship: Galleon);
        DivuvoControls c = window.Controls;
        DivuvoHost host = window.Host;
        window.Click(c.ObservationButton);
        Assert.True(c.ObservationOpen);
        Assert.StartsWith("EFFECTIVE ", c.EnvironmentSummaryText!.Text);
        window.ShotIfKept("environment");

        // CUSTOM opens a clean draft of the active configuration.
        window.Click(c.EnvironmentPresetButton(3));
        Assert.Equal(2, c.EnvironmentPage);
        Assert.True(c.CustomEnvironmentDraftInitialized);
        Assert.False(c.CustomEnvironmentDraftDirty);
        Assert.EndsWith(" · READY", c.CustomEnvironmentTitleText!.Text);
        Assert.Equal("APPLY\nNO CHANGES", c.CustomApplyText!.Text);
        Assert.False(c.CustomApplyButton!.Interactable);

        // Dragging the wind slider dirties the draft; APPLY sends it with the revision it was made against.
        float wind = c.CustomEnvironmentDraft.SteadyWind;
        Vector2 at = HudPointer.Centre(c.CustomWindSlider!);
        window.Pointer.Click(at + new Vector2(60, 0));
        window.Harness.App.RunFrames(3);
        Assert.True(c.CustomEnvironmentDraftDirty);
        Assert.NotEqual(wind, c.CustomEnvironmentDraft.SteadyWind);
        Assert.True((c.CustomEnvironmentDirty & DivuvoControls.CustomEnvironmentDirtyFields.WindBase) != 0);
        Assert.EndsWith(" · DRAFT", c.CustomEnvironmentTitleText.Text);
        window.ShotIfKept("custom-draft");
        float sent = c.CustomEnvironmentDraft.SteadyWind;
        window.Click(c.CustomApplyButton);
        Assert.Equal(0, c.EnvironmentPage);
        Assert.False(c.CustomEnvironmentDraftDirty);
        window.Harness.App.RunFrames(30);
        NativeSession native = ((DivuvoPelwickHostSession)host.Session!).Native;
        Assert.Equal((uint)NativeApi.EnvironmentPreset.Custom, native.EnvironmentState.ActivePreset);
        Assert.Equal(sent, native.EnvironmentState.SteadyWind, 2);

        // STORM starts a storm and closes the window; the button then tells it runs.
        window.Click(c.EnvironmentStormButton);
        window.Harness.App.RunFrames(20);
        Assert.False(c.ObservationOpen);
        Assert.True(native.StormRenderState.IsActive != 0 || native.EnvironmentState.StormActive != 0, "the storm should run");
        window.Click(c.ObservationButton);
        Assert.Contains("STORM\n", c.EnvironmentStormText!.Text);
        Assert.False(c.EnvironmentStormButton!.Interactable);
    }

    [HostWindowFact]
    public void TheShipPickerPagesLoadsItsPreviewsOneAtATimeAndLoadsTheShipPicked()
    {
        using var window = new LegacyHudWindow(ship: Galleon);
        DivuvoControls c = window.Controls;
        DivuvoHost host = window.Host;
        int ships = host.RuntimeShips.Count;
        Assert.True(ships > DivuvoControls.ShipPickerPageSize, "the fleet should fill more than one page");

        window.Click(c.ShipButton);
        Assert.True(c.ShipPickerOpen);
        // A screen reader reaches only the open picker and the persistent restart.
        Assert.True(Hook(c.ShipButton).AccessibilitySuppressed);
        Assert.False(Hook(c.ShipPickerCard(0)).AccessibilitySuppressed);
        Assert.False(Hook(c.PersistentRestartButton).AccessibilitySuppressed);
        window.Harness.App.RunFrames(DivuvoControls.ShipPickerPageSize + 2);
        Assert.Equal(DivuvoControls.ShipPickerPageSize, c.ShipThumbnailRequests);
        Assert.True(c.CachedShipThumbnailCount > 10, "previews: " + c.CachedShipThumbnailCount);
        Assert.True(c.ShipPickerPreview(0)!.Enabled && c.ShipPickerPreview(0)!.Sprite is not null);
        window.ShotIfKept("ship-picker");

        window.Click(c.ShipPickerNextButton);
        Assert.Equal(1, c.ShipPickerPage);
        Assert.False(c.ShipPickerNextButton!.Interactable);
        Assert.True(c.ShipPickerPreviousButton!.Interactable);
        int onPage = ships - DivuvoControls.ShipPickerPageSize;
        Assert.True(c.ShipPickerCard(onPage - 1)!.GameObject.ActiveSelf);
        Assert.False(c.ShipPickerCard(onPage)!.GameObject.ActiveSelf);
        window.Harness.App.RunFrames(onPage + 2);
        Assert.Equal(ships, c.ShipThumbnailRequests);

        // Back on page 1 nothing is asked for again.
        window.Click(c.ShipPickerPreviousButton);
        window.Harness.App.RunFrames(5);
        Assert.Equal(ships, c.ShipThumbnailRequests);

        string wanted = host.RuntimeShips[1].Id!;
        window.Click(c.ShipPickerCard(1));
        Assert.False(c.ShipPickerOpen);
        Assert.True(window.Harness.RunUntilRunning() > 0, host.ErrorText);
        window.Harness.App.RunFrames(5);
        Assert.Equal(wanted, host.SelectedShipId);
        Assert.StartsWith("SHIP 2/", c.ShipButtonLabel!.Text);
    }

    [HostWindowFact]
    public void APressThatLandsOnAControlInTheFrameTheMouseArrivedStartsNoWorldGesture()
    {
        using var window = new LegacyHudWindow(ship: Galleon);
        DivuvoControls c = window.Controls;
        DivuvoHost host = window.Host;
        host.SelectTool(DivuvoToolSelection.Smash);
        window.Harness.App.RunFrames(8);
        long samples = host.WorldToolInput!.AcceptedSamples;
        window.Pointer.MoveTo(new Vector2(200, 300));

        // The mouse jumps onto the picker button and presses in the same frame, as a quick real click does.
        Vector2 at = HudPointer.Centre(c.ToolPickerButton!);
        window.Mouse.MoveMouseTopLeft(at.X, window.Harness.App.Input.ScreenHeight - at.Y);
        window.Mouse.PressMouse();
        window.Harness.App.RunFrame();
        Assert.False(host.WorldToolInput.ActiveGesture.IsActive, "the press began a world gesture under the button");
        window.Mouse.ReleaseMouse();
        window.Harness.App.RunFrames(3);
        Assert.True(c.ToolPickerOpen, "the press should reach the picker button");
        Assert.Equal(samples, host.WorldToolInput.AcceptedSamples);
    }

    private static global::Divuvo.Audio.DivuvoUiFeedbackHook Hook(Engine.UI.Widgets.Button? button) =>
        button!.GameObject.GetComponent<global::Divuvo.Audio.DivuvoUiFeedbackHook>()!;

    [HostWindowFact]
    public void ARemoteBombPlacedWithTheMouseGoesOffFromTheContextButton()
    {
        using var window = new LegacyHudWindow(ship: Galleon);
        DivuvoControls c = window.Controls;
        DivuvoHost host = window.Host;
        window.Click(c.ToolPickerButton);
        window.Click(c.ToolSearchInput);
        window.Pointer.Type("trigger");
        Assert.True(c.TryGetToolSlotSelection(0, out DivuvoToolSelection found));
        Assert.Equal(DivuvoToolSelection.TriggerBomb, found);
        window.Click(c.ToolSlotButton(0));
        Assert.Equal(DivuvoToolSelection.TriggerBomb, host.WorldToolInput!.SelectedTool);
        Assert.True(c.ToolContextButton!.GameObject.ActiveSelf);
        Assert.False(c.ToolContextButton.Interactable);

        int count = host.ToolHullPoints(0, out Vector2[] points, out bool[] member);
        Vector2[] alive = points.Take(count).Where((_, i) => member[i]).ToArray();
        float middle = 0.5f * (alive.Min(p => p.X) + alive.Max(p => p.X));
        Vector2 deck = alive.Where(p => MathF.Abs(p.X - middle) < 1f).OrderByDescending(p => p.Y).First();
        WorldToolWindowTests.Press(window.Harness, deck + new Vector2(0f, -1f));
        WorldToolWindowTests.Release(window.Harness);
        window.Harness.App.RunFrames(30);
        Assert.Contains("RC 1", c.ToolContextText!.Text);
        Assert.True(c.ToolContextButton.Interactable);
        window.ShotIfKept("remote-bomb");

        int detonations = host._remoteDetonations;
        window.Click(c.ToolContextButton);
        window.Harness.App.RunFrames(30);
        Assert.Equal(detonations + 1, host._remoteDetonations);
        Assert.Contains("RC 0", c.ToolContextText.Text);
    }
}
