/*
 * Plays the legacy controls in a running game window and checks both what they show and what
 * reaches the host and the native session. Clicks mostly go through LegacyHudWindow.Click, which
 * waits for two refreshes, so texts and button states can be read right after it. Effects that
 * need the simulation, such as a storm, a detonation or a loaded ship, are awaited with RunUntil
 * and a condition, then asserted again for a clear failure. The tests open their own windows, and
 * SearchAndPick and PressOnDeck hold the steps for choosing a tool and using it on the hull. Steps
 * within a test build on each other, so moving one changes what the later ones start from.
 */
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.UI;
using Divuvo.Host;
using Divuvo.Hud.Legacy;
using Divuvo.Hud.Runtime;
using Divuvo.Native;
using Divuvo.Tests.Host;
using Divuvo.Tools;
using Raylib_cs;
using Divuvo.Features;
using Divuvo.Catalogue;
using Divuvo.Docks;

namespace Divuvo.Tests.Hud.Legacy;

/// <summary>The legacy controls in the running game, driven by the mouse through the UI event system: what a player
/// can do with them in the legacy mode and after the template HUD failed.</summary>
[Collection("ShipDataStatics")]
public sealed class LegacyHudWindowTests
{
    /// <summary>
    /// Passed to SelectShip before the game starts running, so the tests that need a known hull or
    /// its switches do not depend on which ship would otherwise be chosen.
    /// </summary>
    private const string Galleon = "galleon-675ff062ff";

    /// <summary>
    /// Two windows are opened one after the other on the same data folder. The first changes the
    /// favourites and the recent tools; the second finds them again, which can only come from what
    /// was saved under that folder.
    /// </summary>
    [HostWindowFact]
    public void ThePlayerPicksToolsByCategorySearchFavouritesAndRecentsAndTheListsSurviveARestart()
    {
        // A new GUID gives a folder that no other run has written to, so saved lists from
        // elsewhere cannot change the counts and positions checked below.
        string root = Path.Combine(Path.GetTempPath(), "divuvo-legacy-tools-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The braces close the first window before the second opens on the same folder, so the
            // second start happens after the first game has shut down.
            using (var window = new LegacyHudWindow(root))
            {
                DivuvoControls c = window.Controls;
                DivuvoHost host = window.Host;
                window.Click(c.ToolPickerButton);
                Assert.True(c.ToolPickerOpen);
                window.ShotIfKept("tool-picker");

                // The category button moves one category on per click. It goes from All to
                // Structure here and reaches Water with the next click below, while the typed
                // search stays in place.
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

                // With one match left, slot 0 must be the wave driver. Picking it does three
                // things at once: selects the tool, closes the picker and puts the tool at the
                // head of the recent list.
                window.Click(c.ToolSlotButton(0));
                Assert.Equal(DivuvoToolSelection.WaveDriver, host.WorldToolInput!.SelectedTool);
                Assert.False(c.ToolPickerOpen);
                Assert.Equal(DivuvoToolSelection.WaveDriver, c.RecentTools[0]);

                // The context button steps the wave driver's radius a quarter of its range.
                DivuvoToolDefinition wave = host.WorldToolInput.SelectedToolDefinition;
                // Read before the click, because the expected value is one step on from it. Using
                // NextContextRadius for the expectation keeps the test independent of the radius
                // that the tool starts with.
                float before = host.WorldToolInput.GetPlayerGestureRadius(wave);
                window.Click(c.ToolContextButton);
                float after = host.WorldToolInput.GetPlayerGestureRadius(wave);
                Assert.Equal(DivuvoControls.NextContextRadius(before, wave.RadiusMin, wave.RadiusMax), after, 3);
                Assert.StartsWith("RADIUS\n", c.ToolContextText!.Text);

                // "fire" finds the fire-suppression bomb by its shown name; a star makes it a favourite.
                window.Click(c.ToolPickerButton);
                // The picker was closed on Water, yet it opens on All. The search for "fire"
                // relies on this, as it would otherwise look through water tools alone.
                Assert.Equal(DivuvoControls.ToolCategory.All, c.CurrentToolCategory);
                window.Click(c.ToolSearchInput);
                window.Pointer.Type("fire");
                Assert.True(c.FilteredToolCount >= 1);
                Assert.True(c.TryGetToolSlotSelection(0, out DivuvoToolSelection found));
                Assert.Equal(DivuvoToolSelection.FoamBomb, found);
                // Favourites may already hold entries at the first start, so the test compares
                // with the count before the star was clicked instead of with 1.
                int favourites = c.FavoriteTools.Count;
                window.Click(c.ToolFavoriteButton(0));
                Assert.Contains(DivuvoToolSelection.FoamBomb, c.FavoriteTools);
                Assert.Equal(favourites + 1, c.FavoriteTools.Count);
                window.Click(c.ToolFavoritesFilterButton);
                Assert.Equal(DivuvoControls.ToolCategory.Favorites, c.CurrentToolCategory);
                window.Click(c.ToolRecentFilterButton);
                Assert.Equal(DivuvoControls.ToolCategory.Recent, c.CurrentToolCategory);
                window.ShotIfKept("tool-picker-recents");
                // Escape must be used up by the open picker. Were it also passed on, the game
                // would pause behind it, which the UserPaused check rules out.
                window.Pointer.PressKey(KeyboardKey.Escape);
                window.Harness.RunUntil(() => !c.ToolPickerOpen, "Escape to close the picker");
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
                // The position is looked up because the favourites already there decide where the
                // new one lands. A result of -1 means that it took no slot, and the message then
                // lists what the slots hold.
                int slot = c.QuickSlotSelections.IndexOf(DivuvoToolSelection.FoamBomb);
                Assert.True(slot >= 0, "the favourite should take a quick slot: " + string.Join(",", c.QuickSlotSelections.ToArray()));
                // Picks a slot that does not hold the bomb, which is already selected; clicking
                // its own slot would prove nothing. If the bomb is in slot 0 the test uses 1,
                // otherwise 0.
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
                // The first window picked the wave driver, then the foam bomb, then the tool of
                // the other quick slot. Newest first, that leaves the bomb at index 1 and the wave
                // driver at index 2.
                Assert.Equal(DivuvoToolSelection.FoamBomb, c.RecentTools[1]);
                Assert.Equal(DivuvoToolSelection.WaveDriver, c.RecentTools[2]);
                // The quick slots come back with the favourite in them, and it picks its tool.
                int slot = c.QuickSlotSelections.IndexOf(DivuvoToolSelection.FoamBomb);
                Assert.True(slot >= 0, "the favourite should hold a quick slot after the restart: "
                    + string.Join(",", c.QuickSlotSelections.ToArray()));
                // The last tool used before the restart was the other slot's, so selecting the
                // bomb here is a real change made by the slot.
                again.Click(c.QuickSlotButton(slot));
                Assert.Equal(DivuvoToolSelection.FoamBomb, again.Host.WorldToolInput!.SelectedTool);
            }
        }
        finally
        {
            // Runs after a failed assertion too, and by then both using blocks have closed their
            // windows, so the games no longer work in the folder being removed.
            Directory.Delete(root, true);
        }
    }

    /// <summary>
    /// Takes the other way into the legacy controls: nobody asks for them, the template HUD fails
    /// and the host falls back. The rest walks through the deck, the mirrored layout, the picker
    /// and hiding the HUD to show that the fallback is fully usable.
    /// </summary>
    [HostWindowFact]
    public void AfterAForcedTemplateFailureTheLegacyDeckSteersTheShipAndTheLayoutMirrors()
    {
        // Must start before the window, because the warning is written while the game starts up
        // inside the LegacyHudWindow constructor. A capture opened afterwards would miss it.
        using var capture = Divuvo.Engine.Logging.Log.Capture();
        using var window = new LegacyHudWindow(forcedFailure: true);
        DivuvoControls c = window.Controls;
        DivuvoHost host = window.Host;
        Assert.Equal(DivuvoHudRuntimeMode.Legacy, host.HudInstaller!.Mode);
        // The reason is the exception's type name, a colon and its message. The warning below is
        // compared with this property, so the log and the host must tell the same cause.
        Assert.Equal("InvalidOperationException: The template HUD was made to fail", host.HudFallbackReason);
        // The warning says the template's initialisation failed and the legacy controls go on, then why.
        Assert.Contains(capture.Lines, l => l.Level == Divuvo.Engine.Logging.LogLevel.Warning
            && l.Text.EndsWith("HUD initialization failed; continuing with the legacy HUD fallback. " + host.HudFallbackReason, StringComparison.Ordinal));

        window.Click(c.ControlButton);
        Assert.True(c.ControlWindowOpen);
        Assert.Equal(DivuvoControls.PreparedTelegraphDetentCount, c.TelegraphDetentCount);
        window.ShotIfKept("deck");
        // Detents count from zero at the astern end. Detent 8 reads AHEAD 3 further down, which
        // puts STOP at detent 5 and full ahead at 10. Choosing an order also closes the deck.
        window.Click(c.TelegraphButton(8));
        Assert.False(c.ControlWindowOpen);
        // The click is taken by the HUD, but the order has to arrive in the native control state,
        // so this waits for it there. The tolerance of 0.0005 is half a unit of the third decimal,
        // the precision used by the assertion that follows. The telegraph is looked up anew on
        // each pass, and the wait goes on while none is usable.
        window.Harness.RunUntil(() => host.WorldToolInput!.TryGetUsableTelegraph(out int usable)
            && MathF.Abs(((DivuvoPelwickHostSession)host.Session!).Native.ElectricalControlStates[usable].RequestedValue - c.TelegraphValue(8)) < 0.0005f,
            "the telegraph's order to reach the ship");
        Assert.True(host.WorldToolInput!.TryGetUsableTelegraph(out int telegraph));
        float requested = ((DivuvoPelwickHostSession)host.Session!).Native.ElectricalControlStates[telegraph].RequestedValue;
        Assert.Equal(c.TelegraphValue(8), requested, 3);
        Assert.Equal("CONTROL ▼\nAHEAD 3", c.ControlText!.Text);

        // Mirrored for the left hand and back; the choice is kept.
        RectTransform dock = c.ToolDock!;
        // An anchor of (1, 0) is the lower right corner, and (0, 0) below is the lower left. The
        // offsets count from that anchor: 18 lies to the right of the left edge, while -442 lies
        // to the left of the right edge.
        Assert.Equal(new Vector2(1, 0), dock.AnchorMin);
        // The picker is opened first to show that mirroring the layout leaves an open panel open.
        // It also stays open for the category step after the layout has been switched back.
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

        // The fallback's tool picker picks by category like the chosen legacy mode's.
        window.Click(c.ToolCategoryButton);
        Assert.Equal(DivuvoControls.ToolCategory.Structure, c.CurrentToolCategory);
        Assert.True(c.TryGetToolSlotSelection(0, out DivuvoToolSelection structural));
        Assert.True(DivuvoControls.CategoryContains(DivuvoControls.ToolCategory.Structure, structural, [], []));
        window.Click(c.ToolSlotButton(0));
        Assert.Equal(structural, host.WorldToolInput.SelectedTool);
        Assert.False(c.ToolPickerOpen);
        // Picking a tool has closed the picker, so it is opened again to give the backdrop
        // something to close.
        window.Click(c.ToolPickerButton);

        // The transparent backdrop closes the open panel; the world behind it is not touched.
        window.Pointer.Click(new Vector2(200, 400));
        window.Harness.RunUntil(() => !c.ToolPickerOpen, "the backdrop to close the picker");
        Assert.False(c.ToolPickerOpen);

        // Hiding the HUD keeps the persistent restart and the HUD key; showing it slides the dock back in.
        window.Click(c.HudButton);
        Assert.False(c.HudVisible);
        Assert.True(c.PersistentRestartButton!.GameObject.ActiveInHierarchy);
        window.Click(c.HudButton);
        Assert.True(c.HudVisible);
        // The drawer slides over several frames. Waiting for the full progress alone is not
        // enough, because the dock takes input only once Interactable is set as well.
        window.Harness.RunUntil(() => c.ToolDrawerProgress == 1f && c.ToolDockInput!.Interactable, "the dock to slide back in");
        Assert.Equal(1f, c.ToolDrawerProgress);
        Assert.True(c.ToolDockInput!.Interactable);
    }

    /// <summary>
    /// Follows a custom draft through its whole life: opened clean, changed by the slider, applied,
    /// and then found in the native environment state. A storm started from the same window comes
    /// last, because running it locks the storm button.
    /// </summary>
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
        // A click beside the slider's centre moves the value to that place. 60 to the right is far
        // enough to leave the starting wind, which the NotEqual check below confirms.
        window.Pointer.Click(at + new Vector2(60, 0));
        // The draft turns dirty with the input, but the title changes with a refresh, so the wait
        // covers both. Otherwise the title could still read READY when it is checked.
        window.Harness.RunUntil(() => c.CustomEnvironmentDraftDirty && c.CustomEnvironmentTitleText!.Text.EndsWith(" · DRAFT", StringComparison.Ordinal), "the wind slider's draft shown");
        Assert.True(c.CustomEnvironmentDraftDirty);
        Assert.NotEqual(wind, c.CustomEnvironmentDraft.SteadyWind);
        Assert.True((c.CustomEnvironmentDirty & DivuvoControls.CustomEnvironmentDirtyFields.WindBase) != 0);
        Assert.EndsWith(" · DRAFT", c.CustomEnvironmentTitleText.Text);
        window.ShotIfKept("custom-draft");
        // Kept before APPLY is clicked, because applying clears the draft's dirty state and this
        // number is what the sea is compared with afterwards.
        float sent = c.CustomEnvironmentDraft.SteadyWind;
        window.Click(c.CustomApplyButton);
        Assert.Equal(0, c.EnvironmentPage);
        Assert.False(c.CustomEnvironmentDraftDirty);
        // The pattern "is var applied" names one reading of the state, so preset and wind are
        // judged from the same reading. A wind difference below 0.005 fits the two decimals of the
        // assertion after it.
        window.Harness.RunUntil(() => ((DivuvoPelwickHostSession)host.Session!).Native.EnvironmentState is var applied
            && applied.ActivePreset == (uint)NativeApi.EnvironmentPreset.Custom && MathF.Abs(applied.SteadyWind - sent) < 0.005f, "the applied draft in the sea");
        NativeSession native = ((DivuvoPelwickHostSession)host.Session!).Native;
        Assert.Equal((uint)NativeApi.EnvironmentPreset.Custom, native.EnvironmentState.ActivePreset);
        Assert.Equal(sent, native.EnvironmentState.SteadyWind, 2);

        // STORM starts a storm and closes the window; the button then tells it runs.
        window.Click(c.EnvironmentStormButton);
        // The storm counts as started when either the render state or the environment state
        // reports it. Both are accepted here and in the assertion, so the test does not depend on
        // which of them comes first.
        window.Harness.RunUntil(() => !c.ObservationOpen && (native.StormRenderState.IsActive != 0 || native.EnvironmentState.StormActive != 0), "the storm to start");
        Assert.False(c.ObservationOpen);
        Assert.True(native.StormRenderState.IsActive != 0 || native.EnvironmentState.StormActive != 0, "the storm should run");
        // The storm button closed the window, so it has to be opened again to read the button's
        // new text and see it disabled.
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
        // The next button is disabled on the second page, so the fleet has to fit on exactly two
        // pages. A fleet that grows past that breaks the checks on page 1 below, not the picker.
        int ships = host.RuntimeShips.Count;
        Assert.True(ships > DivuvoControls.ShipPickerPageSize, "the fleet should fill more than one page");

        window.Click(c.ShipButton);
        Assert.True(c.ShipPickerOpen);
        // A screen reader reaches only the open picker and the persistent restart.
        Assert.True(Hook(c.ShipButton).AccessibilitySuppressed);
        Assert.False(Hook(c.ShipPickerCard(0)).AccessibilitySuppressed);
        Assert.False(Hook(c.PersistentRestartButton).AccessibilitySuppressed);
        // The previews are leased from the shared picture store one at a time, each asked once its forerunner came.
        window.Harness.RunUntil(() => c.ShipThumbnailRequests == DivuvoControls.ShipPickerPageSize && !c.ShipThumbnailRequestPending,
            "the first page's previews");
        Assert.Equal(DivuvoControls.ShipPickerPageSize, c.ShipThumbnailRequests);
        Assert.True(c.CachedShipThumbnailCount > 10, "previews: " + c.CachedShipThumbnailCount);
        Assert.True(c.ShipPickerPreview(0)!.Enabled && c.ShipPickerPreview(0)!.Sprite is not null);
        window.ShotIfKept("ship-picker");

        window.Click(c.ShipPickerNextButton);
        Assert.Equal(1, c.ShipPickerPage);
        Assert.False(c.ShipPickerNextButton!.Interactable);
        Assert.True(c.ShipPickerPreviousButton!.Interactable);
        // The second page holds what the first left over. With, say, 20 ships and 12 cards, cards
        // 0 to 7 would be shown and card 8 switched off, so these two lines test both sides of
        // that edge.
        int onPage = ships - DivuvoControls.ShipPickerPageSize;
        Assert.True(c.ShipPickerCard(onPage - 1)!.GameObject.ActiveSelf);
        Assert.False(c.ShipPickerCard(onPage)!.GameObject.ActiveSelf);
        window.Harness.RunUntil(() => c.ShipThumbnailRequests == ships && !c.ShipThumbnailRequestPending, "the second page's previews");
        Assert.Equal(ships, c.ShipThumbnailRequests);

        // Back on page 1 nothing is asked for again.
        window.Click(c.ShipPickerPreviousButton);
        // Frames in which nothing may be asked for again: the stimulus.
        window.Harness.App.RunFrames(5);
        Assert.Equal(ships, c.ShipThumbnailRequests);

        // Index 1 is the second ship, and the label counts from one, hence "SHIP 2/". Picking a
        // card starts a load, so the game must reach its running state again before the label can
        // be trusted.
        string wanted = host.RuntimeShips[1].Id!;
        window.Click(c.ShipPickerCard(1));
        Assert.False(c.ShipPickerOpen);
        Assert.True(window.Harness.RunUntilRunning() > 0, host.ErrorText);
        window.Harness.RunUntil(() => host.SelectedShipId == wanted && c.ShipButtonLabel!.Text.StartsWith("SHIP 2/", StringComparison.Ordinal), "the chosen ship's label");
        Assert.Equal(wanted, host.SelectedShipId);
        Assert.StartsWith("SHIP 2/", c.ShipButtonLabel!.Text);
    }

    /// <summary>Previews whose reads are held back until the test lets each go: the page turns while the first is
    /// on its way, and the controls are switched off while the second is. The late first picture is kept for its
    /// ship but never put on the new page's card; the second, withdrawn, is given straight back to the store; and the
    /// controls switched on again ask the page anew.</summary>
    [HostWindowFact]
    public void APreviewThatComesLateNeverReachesTheWrongCardAndOneWithdrawnGoesBackToTheStore()
    {
        using var window = new LegacyHudWindow(ship: Galleon);
        DivuvoControls c = window.Controls;
        // Maps a picture's path to the read that was begun for it. As nothing completes a read by
        // itself, the test decides when each picture arrives and can act while one is under way.
        // The dictionary also shows which ships were asked for.
        var reads = new Dictionary<string, TaskCompletionSource<DivuvoShipPicturePixels?>>(StringComparer.Ordinal);
        var store = new DivuvoShipPictures(begin: path =>
        {
            var read = new TaskCompletionSource<DivuvoShipPicturePixels?>();
            reads[path] = read;
            return read.Task;
        });
        // Must happen before the picker opens, so that its first preview request already goes to
        // this store and not to the one the controls had.
        c.UseShipPictures(store);
        IReadOnlyList<DivuvoShipCatalogEntry> fleet = window.Host.RuntimeShips;
        string PathOf(int i) => DivuvoShipCatalog.GetThumbnailResourcePath(fleet[i]);
        // Completes the read for ship i with its real pixels. The answer is handed on in
        // store.Pump, which is called here directly, so the assertions after Let see the picture
        // delivered and the next request made. Letting a ship go that was never asked for throws
        // on the lookup.
        void Let(int i)
        {
            reads[PathOf(i)].SetResult(DivuvoShipPicture.ReadPixels(PathOf(i))!.Packed());
            window.Harness.RunUntil(() => reads[PathOf(i)].Task.IsCompleted, "the read to finish");
            store.Pump();
        }

        window.Click(c.ShipButton);
        Assert.True(c.ShipThumbnailRequestPending, "the open picker asked for no preview");
        Assert.Equal(1, c.ShipThumbnailRequests);

        // The first read is still open when the page turns. The count stays at 1, because the next
        // preview is asked for only after the one under way has answered.
        window.Click(c.ShipPickerNextButton);
        Assert.Equal(1, c.ShipThumbnailRequests);
        Let(0);
        // The late picture goes into the cache for its ship, but card 0 now stands for the first
        // ship of the second page, so its preview has to stay empty.
        Assert.Equal(1, c.CachedShipThumbnailCount);
        Assert.Null(c.ShipPickerPreview(0)!.Sprite);
        // The answer asked for the new page's first ship.
        Assert.Equal(2, c.ShipThumbnailRequests);
        Assert.True(reads.ContainsKey(PathOf(DivuvoControls.ShipPickerPageSize)), "the second page's first preview was not asked for");

        // Switching the controls off empties the cache and gives back the lease on the first
        // picture, so its user count drops to 0. The second read is still open at this moment and
        // is completed afterwards.
        c.GameObject.SetActive(false);
        Assert.Equal(0, c.CachedShipThumbnailCount);
        Assert.Equal(0, store.Users(PathOf(0)));
        Let(DivuvoControls.ShipPickerPageSize);
        // The withdrawn picture arrives with nobody waiting for it. A user count above 0 here
        // would be a lease that is never returned.
        Assert.Equal(0, store.Users(PathOf(DivuvoControls.ShipPickerPageSize)));
        Assert.False(c.ShipThumbnailRequestPending);

        // Forgets the completed reads, so the next Let finds a path only if the controls asked
        // again. A source that already has its result would throw if it were completed a second
        // time.
        reads.Clear();
        c.GameObject.SetActive(true);
        Assert.True(c.ShipThumbnailRequestPending, "the controls switched on again asked for nothing");
        Let(DivuvoControls.ShipPickerPageSize);
        Assert.NotNull(c.ShipPickerPreview(0)!.Sprite);
        // The picture on the card holds exactly one lease. A second would mean that the request
        // withdrawn earlier still counts.
        Assert.Equal(1, store.Users(PathOf(DivuvoControls.ShipPickerPageSize)));
    }

    // The mouse jumps and presses in the same frame, as a quick real click or a tap somewhere new does: onto the
    // picker button from the ship, or from the button onto the ship. The press goes where the mouse is now, not where
    // the controls last saw it.
    [HostWindowTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void APressInTheFrameTheMouseJumpedGoesWhereTheMouseIsNow(bool ontoTheButton)
    {
        using var window = new LegacyHudWindow(ship: Galleon);
        DivuvoControls c = window.Controls;
        DivuvoHost host = window.Host;
        host.SelectTool(DivuvoToolSelection.Smash);
        // The ship's place on the screen is worked out once below, so the view has to be still
        // first; otherwise the computed point could miss the hull by the time of the press.
        window.Harness.RunUntilShipInStillView();
        long samples = host.WorldToolInput!.AcceptedSamples;
        Vector2 button = HudPointer.Centre(c.ToolPickerButton!);
        Assert.True(host.WorldToolInput.TryGetCamera(out CameraView camera));
        // The arrays may be longer than the valid count, hence Take, and the member flags leave
        // out points that do not belong to the hull. The target is the remaining point nearest to
        // the middle of the hull's width at height 0, so the press lands on a real point and not
        // in a gap.
        int count = host.ToolHullPoints(0, out Vector2[] points, out bool[] member);
        Vector2[] alive = points.Take(count).Where((_, i) => member[i]).ToArray();
        Vector2 middle = new(0.5f * (alive.Min(p => p.X) + alive.Max(p => p.X)), 0f);
        Vector3 pixel = camera.WorldToScreenPoint(new Vector3(alive.OrderBy(p => Vector2.Distance(p, middle)).First(), 0f));
        // The camera gives its own pixels, while the mouse works in screen units. Dividing by the
        // camera's size and multiplying by the screen's converts them: pixel 400 of 800 becomes
        // 640 on a screen 1280 wide.
        Vector2 ship = new(pixel.X * window.Harness.App.Input.ScreenWidth / camera.PixelWidth, pixel.Y * window.Harness.App.Input.ScreenHeight / camera.PixelHeight);
        window.Pointer.MoveTo(ontoTheButton ? ship : button);
        // Frames the pointer rests where the drag starts: the stimulus.
        window.Harness.App.RunFrames(3);

        Vector2 at = ontoTheButton ? button : ship;
        // Positions here count from the bottom and the injected mouse counts from the top, so the
        // height is flipped. Move and press are both queued before one RunFrame, which puts them
        // into the same frame; a frame between them would let the controls see the new position
        // first.
        window.Mouse.MoveMouseTopLeft(at.X, window.Harness.App.Input.ScreenHeight - at.Y);
        window.Mouse.PressMouse();
        window.Harness.App.RunFrame();
        Assert.True(host.WorldToolInput.ActiveGesture.IsActive != ontoTheButton,
            ontoTheButton ? "the press began a world gesture under the button" : "the press on the ship began no world gesture");
        window.Mouse.ReleaseMouse();
        // Waits for the button to be up and the gestures to be closed, because the picker opens on
        // a finished click and the sample count is compared after the gesture has ended.
        window.Harness.RunUntil(() => !window.Harness.App.Input.GetMouseButton(MouseButton.Left) && window.Harness.InputGesturesClosed, "the release taken");
        Assert.True(c.ToolPickerOpen == ontoTheButton, ontoTheButton ? "the press should reach the picker button" : "the press on the ship opened the picker");
        Assert.True((host.WorldToolInput.AcceptedSamples == samples) == ontoTheButton, "samples " + samples + " -> " + host.WorldToolInput.AcceptedSamples);
    }

    /// <summary>
    /// Fetches the component that carries the accessibility state of a button. A missing button or
    /// hook ends the test with an exception at this point.
    /// </summary>
    private static global::Divuvo.Audio.DivuvoUiFeedbackHook Hook(Engine.UI.Widgets.Button? button) =>
        button!.GameObject.GetComponent<global::Divuvo.Audio.DivuvoUiFeedbackHook>()!;

    /// <summary>
    /// Places a bomb by mouse on the hull and sets it off from the HUD, so the count on the context
    /// button is followed from none to one and back to none.
    /// </summary>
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
        // The context button is visible as soon as the tool is chosen, but stays disabled while no
        // remote bomb is installed. It turns interactable once the count reads "RC 1".
        Assert.True(c.ToolContextButton!.GameObject.ActiveSelf);
        Assert.False(c.ToolContextButton.Interactable);

        int count = host.ToolHullPoints(0, out Vector2[] points, out bool[] member);
        Vector2[] alive = points.Take(count).Where((_, i) => member[i]).ToArray();
        // Finds the deck as the highest hull point within one unit of the middle. For a hull from
        // -20 to 10 the middle is -5, so points between -6 and -4 are considered. The press goes
        // one unit below that top point, into the structure instead of onto its edge.
        float middle = 0.5f * (alive.Min(p => p.X) + alive.Max(p => p.X));
        Vector2 deck = alive.Where(p => MathF.Abs(p.X - middle) < 1f).OrderByDescending(p => p.Y).First();
        WorldToolWindowTests.Press(window.Harness, deck + new Vector2(0f, -1f));
        WorldToolWindowTests.Release(window.Harness);
        window.Harness.RunUntil(() => c.ToolContextText!.Text.Contains("RC 1", StringComparison.Ordinal) && c.ToolContextButton.Interactable, "the remote bomb's context key");
        Assert.Contains("RC 1", c.ToolContextText!.Text);
        Assert.True(c.ToolContextButton.Interactable);
        window.ShotIfKept("remote-bomb");

        // Taken before the click, so the test looks for exactly one more detonation, whatever the
        // counter held. The wait also covers the text, which follows at a later refresh.
        int detonations = host.AttachedBombs.RemoteDetonations;
        window.Click(c.ToolContextButton);
        window.Harness.RunUntil(() => host.AttachedBombs.RemoteDetonations == detonations + 1 && c.ToolContextText.Text.Contains("RC 0", StringComparison.Ordinal),
            "the remote detonation");
        Assert.Equal(detonations + 1, host.AttachedBombs.RemoteDetonations);
        Assert.Contains("RC 0", c.ToolContextText.Text);
    }

    /// <summary>
    /// Joins two uses of the context button: for a tool with a radius it steps the size, while for
    /// the anti-matter bomb it only reports, and the detonation sits in the environment window.
    /// </summary>
    [HostWindowFact]
    public void TheContextButtonStepsTheRadiusRoundItsRangeAndTheEnvironmentWindowSetsOffTheAntiMatter()
    {
        using var window = new LegacyHudWindow(ship: Galleon);
        DivuvoControls c = window.Controls;
        DivuvoHost host = window.Host;
        SearchAndPick(window, "scrub", DivuvoToolSelection.Scrub);
        DivuvoToolDefinition scrub = host.WorldToolInput!.SelectedToolDefinition;
        // With an empty range each step would stay in place and the wrap looked for below could
        // never happen.
        Assert.True(scrub.RadiusMax > scrub.RadiusMin);

        // Five presses go a quarter of the range each and come round past the largest radius to the smallest.
        bool wrapped = false;
        // Five presses suffice from any starting radius. In a range of 1 to 5, beginning at 1,
        // four presses reach 5 and the fifth returns to 1; a higher start wraps earlier.
        for (int press = 0; press < 5; press++)
        {
            float before = host.WorldToolInput.GetPlayerGestureRadius(scrub);
            window.Click(c.ToolContextButton);
            float after = host.WorldToolInput.GetPlayerGestureRadius(scrub);
            Assert.Equal(DivuvoControls.NextContextRadius(before, scrub.RadiusMin, scrub.RadiusMax), after, 3);
            Assert.Equal("RADIUS\n" + after.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture), c.ToolContextText!.Text);
            // A step makes the radius larger unless it wraps, so a smaller value afterwards is the
            // sign of the wrap. The flag is collected over the loop because the press that wraps
            // depends on the starting radius.
            wrapped |= after < before;
        }

        Assert.True(wrapped, "five quarter steps should wrap the radius round");

        // An anti-matter bomb placed with the mouse goes off from the environment window's bomb page.
        SearchAndPick(window, "voidbomb", DivuvoToolSelection.VoidBomb);
        Assert.False(c.ToolContextButton!.Interactable);
        PressOnDeck(window);
        // Waits for the installed count before opening the window, so the bomb page starts from a
        // bomb that the game has already accepted.
        window.Harness.RunUntil(() => c.ToolContextText!.Text.Contains("1 INSTALLED", StringComparison.Ordinal), "the anti-matter installed");
        window.Click(c.ObservationButton);
        window.Click(c.EnvironmentUtilityOpenButton);
        Assert.Equal(1, c.EnvironmentPage);
        Assert.Equal("DETONATE ANTI-MATTER\nAM 1", c.DetonateAntiMatterText!.Text);
        Assert.True(c.DetonateAntiMatterButton!.Interactable);
        window.ShotIfKept("anti-matter");
        int detonations = host.AttachedBombs.AntiMatterDetonations;
        window.Click(c.DetonateAntiMatterButton);
        // The counter changes in the host, the label and the button state in the HUD. The three
        // are awaited together, because checking the label as soon as the counter moved could
        // still read "AM 1".
        window.Harness.RunUntil(() => host.AttachedBombs.AntiMatterDetonations == detonations + 1 && c.DetonateAntiMatterText.Text == "DETONATE ANTI-MATTER\nAM 0"
            && !c.DetonateAntiMatterButton.Interactable, "the anti-matter detonation");
        Assert.Equal(detonations + 1, host.AttachedBombs.AntiMatterDetonations);
        Assert.Equal("DETONATE ANTI-MATTER\nAM 0", c.DetonateAntiMatterText.Text);
        Assert.False(c.DetonateAntiMatterButton.Interactable);
    }

    /// <summary>
    /// Covers a switch that is on only while pressed, and the two ways of letting go: releasing the
    /// mouse, and closing the deck with the mouse still down. In both the native state has to
    /// return to 0.
    /// </summary>
    [HostWindowFact]
    public void AHeldHornSoundsUntilTheMouseLetsGoAndClosingTheDeckLetsGoOfIt()
    {
        using var window = new LegacyHudWindow(ship: Galleon);
        DivuvoControls c = window.Controls;
        DivuvoHost host = window.Host;
        NativeSession native = ((DivuvoPelwickHostSession)host.Session!).Native;

        // The galleon's first switch stands in for a horn: the library publishes switches only, so the fixture marks
        // one as a horn the way a ship with a horn control would carry it, and the HUD is bound again.
        NativeApi.ElectricalControlDescriptor[] descriptors = native.ElectricalControlDescriptorArray;
        // Skips hidden switches, since a switch without a widget on the deck could not be pressed.
        // FindIndex returns -1 when there is none, which the next check turns into a clear
        // message.
        int horn = Array.FindIndex(descriptors, d => d.Kind == NativeApi.ElectricalControlKind.Switch
            && (d.Flags & NativeApi.ElectricalControlFlags.Hidden) == 0);
        Assert.True(horn >= 0, "the galleon should have a switch");
        // Subtype 5 is one of the two that count as momentary for a switch. The boolean flag is
        // needed as well; the check that the widget's Momentary part is enabled confirms that the
        // chosen switch has it.
        descriptors[horn].Subtype = 5;
        Assert.Equal(0u, native.ElectricalControlStates[horn].BooleanState);
        // The widgets decide whether they are momentary from the descriptor, so they have to be
        // built again after its change. The wait for a further refresh makes sure that their texts
        // belong to the new binding.
        host.RebuildControlsForCurrentNativeShip();
        int bound = c.RefreshCount;
        window.Harness.RunUntil(() => c.RefreshCount > bound, "a refresh of the controls bound again");

        window.Click(c.ControlButton);
        Assert.True(c.ControlWindowOpen);
        // Widgets are matched by the descriptor they stand for, because their order on the deck
        // need not be the order of the native array.
        DivuvoControls.ElectricalWidget widget = c.ElectricalWidgets.First(w => w.DescriptorIndex == horn);
        Assert.True(widget.Momentary!.Enabled);
        Assert.EndsWith("\nHOLD", widget.Text.Text);

        // A plain click sends nothing: the horn only sounds while it is held.
        window.Click(widget.Button);
        Assert.Equal(0u, native.ElectricalControlStates[horn].BooleanState);

        // Press and release are injected separately here, since window.Click would let go again at
        // once. The pointer has to rest on the widget before the button goes down.
        window.Pointer.MoveTo(HudPointer.Centre(widget.Button));
        window.Mouse.PressMouse();
        // Three places must agree: the widget knows that it is pressed, the native switch is on
        // and the label reads SOUNDING. The last follows with a refresh, so the wait includes it.
        window.Harness.RunUntil(() => widget.Momentary.Pressed && native.ElectricalControlStates[horn].BooleanState == 1u
            && widget.Text.Text.EndsWith("\nSOUNDING", StringComparison.Ordinal), "the horn sounding");
        Assert.True(widget.Momentary.Pressed);
        Assert.Equal(1u, native.ElectricalControlStates[horn].BooleanState);
        Assert.EndsWith("\nSOUNDING", widget.Text.Text);
        window.ShotIfKept("horn-held");
        window.Mouse.ReleaseMouse();
        window.Harness.RunUntil(() => !widget.Momentary.Pressed && native.ElectricalControlStates[horn].BooleanState == 0u
            && widget.Text.Text.EndsWith("\nHOLD", StringComparison.Ordinal), "the horn quiet");
        Assert.False(widget.Momentary.Pressed);
        Assert.Equal(0u, native.ElectricalControlStates[horn].BooleanState);
        Assert.EndsWith("\nHOLD", widget.Text.Text);

        // Held when the deck closes (Escape), the horn stops with it.
        window.Pointer.MoveTo(HudPointer.Centre(widget.Button));
        window.Mouse.PressMouse();
        window.Harness.RunUntil(() => native.ElectricalControlStates[horn].BooleanState == 1u, "the horn sounding");
        Assert.Equal(1u, native.ElectricalControlStates[horn].BooleanState);
        // The mouse button is still down when Escape closes the deck. No release can reach the
        // widget as a click any more, so closing itself has to switch the horn off.
        window.Pointer.PressKey(KeyboardKey.Escape);
        window.Harness.RunUntil(() => !c.ControlWindowOpen && !widget.Momentary.Pressed && native.ElectricalControlStates[horn].BooleanState == 0u, "the horn to stop with the deck");
        Assert.False(c.ControlWindowOpen);
        Assert.False(widget.Momentary.Pressed);
        Assert.Equal(0u, native.ElectricalControlStates[horn].BooleanState);
        // The injected button stays down until it is released, so this ends the press after the
        // checks instead of leaving the input held.
        window.Mouse.ReleaseMouse();
        window.Harness.RunUntil(() => !window.Harness.App.Input.GetMouseButton(MouseButton.Left), "the release taken");
    }

    /// <summary>
    /// Runs the whole scenario from its key and watches it through the director's state: Running,
    /// then Observing, then Cancelled on the second press. Spring counts and storm states show that
    /// the game really does what the state claims.
    /// </summary>
    [HostWindowFact]
    public void TheScenarioKeyCalmsTheSeaSplitsTheShipRaisesTheStormAndStopsOnTheSecondPress()
    {
        using var window = new LegacyHudWindow(ship: Galleon);
        DivuvoControls c = window.Controls;
        DivuvoHost host = window.Host;
        NativeSession native = ((DivuvoPelwickHostSession)host.Session!).Native;
        window.Click(c.ObservationButton);
        Assert.Equal("SCENARIO: SPLIT\nSTART", c.ScenarioText!.Text);
        // The count of the whole ship, read before the start. The cut removes springs, so any
        // lower number later shows that it has reached the hull.
        uint springs = native.SnapshotInfo.ActiveSpringCount;
        window.Click(c.ScenarioButton);
        Assert.False(c.ObservationOpen);
        Assert.Equal(DivuvoScenarioState.Running, host.ScenarioDirector.State);
        Assert.Equal((uint)NativeApi.EnvironmentPreset.Calm, native.EnvironmentState.ActivePreset);

        // Half a second of physics brings the cut amidships.
        window.Harness.RunUntil(() => native.SnapshotInfo.ActiveSpringCount < springs, () => "the cut breaking springs: " + native.SnapshotInfo.ActiveSpringCount
            + " state=" + host.ScenarioDirector.State + " failed=" + host.ScenarioDirector.FailedAction + " tick=" + native.SnapshotInfo.Stamp.CompletedTick
            + " start=" + host.ScenarioDirector.StartTick + " preset=" + native.EnvironmentState.ActivePreset + "/" + native.EnvironmentState.PendingPreset
            + " samples=" + host.WorldToolInput!.AcceptedSamples);
        window.ShotIfKept("scenario-cut");

        // Once the hull is in two the storm rises and lightning strikes; then the camera holds both pieces.
        window.Harness.RunUntilWithinGameSeconds(20, () => host.ScenarioDirector.State != DivuvoScenarioState.Running, "the scenario past its run");

        Assert.True(host.ScenarioDirector.State == DivuvoScenarioState.Observing, "state=" + host.ScenarioDirector.State
            + " failed=" + host.ScenarioDirector.FailedAction + " tick=" + native.SnapshotInfo.Stamp.CompletedTick + " start=" + host.ScenarioDirector.StartTick);
        Assert.True(native.StormRenderState.IsActive != 0 || native.EnvironmentState.StormActive != 0, "the storm should run");
        window.ShotIfKept("scenario-observing");
        window.Click(c.ObservationButton);
        Assert.Equal("SCENARIO: SPLIT\nSTOP", c.ScenarioText.Text);
        Assert.True(c.ScenarioButton!.Interactable);
        window.Click(c.ScenarioButton);
        Assert.Equal(DivuvoScenarioState.Cancelled, host.ScenarioDirector.State);
        // The storm it raised blows on, so a new run waits for it.
        window.Click(c.ObservationButton);
        Assert.Equal("SCENARIO: SPLIT\nWAIT EVENT", c.ScenarioText.Text);
        Assert.False(c.ScenarioButton.Interactable);
    }

    /// <summary>
    /// Called with the picker closed. The expected tool has to be the first match, so a query must
    /// be narrow enough to put it in slot 0; it is checked before the click, which tells a poor
    /// search from a failed pick.
    /// </summary>
    private static void SearchAndPick(LegacyHudWindow window, string query, DivuvoToolSelection expected)
    {
        DivuvoControls c = window.Controls;
        window.Click(c.ToolPickerButton);
        window.Click(c.ToolSearchInput);
        window.Pointer.Type(query);
        Assert.True(c.TryGetToolSlotSelection(0, out DivuvoToolSelection found));
        Assert.Equal(expected, found);
        window.Click(c.ToolSlotButton(0));
        Assert.Equal(expected, window.Host.WorldToolInput!.SelectedTool);
    }

    /// <summary>Presses and releases the selected tool on the middle of the ship's deck.</summary>
    private static void PressOnDeck(LegacyHudWindow window)
    {
        // Uses the hull points as the game currently has them, so it also fits a ship that has
        // moved. Among the points within one unit of the middle the highest counts as deck, and a
        // top at height 6 would be pressed at 5. With no hull point that close to the middle,
        // First throws.
        int count = window.Host.ToolHullPoints(0, out Vector2[] points, out bool[] member);
        Vector2[] alive = points.Take(count).Where((_, i) => member[i]).ToArray();
        float middle = 0.5f * (alive.Min(p => p.X) + alive.Max(p => p.X));
        Vector2 deck = alive.Where(p => MathF.Abs(p.X - middle) < 1f).OrderByDescending(p => p.Y).First();
        WorldToolWindowTests.Press(window.Harness, deck + new Vector2(0f, -1f));
        WorldToolWindowTests.Release(window.Harness);
        // Returns only when the gesture is closed, so the caller's next click is not taken as part
        // of this press. The result of the tool, such as an installed bomb, is still left for the
        // caller to await.
        window.Harness.RunUntil(() => window.Harness.InputGesturesClosed, "the press on the deck let go");
    }
}
