/*
 * Builds the tool picker's list of matching tools, shows one page of it, and turns clicks on it
 * into tool selections, favourites and recents. A change of category, page or favourites ends in
 * ApplyToolFilter, which rebuilds a list of indices into _playerTools, clamps the page and binds
 * the slots; a click takes the reverse way, from slot through _toolSlotDefinitionIndices back to a
 * tool. RefreshToolWidgets feeds in the game state: it stores availability, gesture and selected
 * tool in fields that later bindings read between refreshes. Stored preferences must be loaded
 * after _playerTools is filled, because unavailable tools are dropped while parsing.
 */
using System.Globalization;
using Divuvo.Audio;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Hud.Skin;
using Divuvo.Hud.Widgets;
using Divuvo.Native;
using Divuvo.Tools;
using Divuvo.Features;

namespace Divuvo.Hud.Legacy;

// The tool picker: a paged grid of eight pooled slots with search, categories, favourites and recents (both kept in
// the stored preferences), and the tool lookups the palette shares. Filtering and paging only rebind the pool.
public sealed partial class DivuvoControls
{
    public const int RecentToolCapacity = 8;

    private bool _toolPickerOpen;
    private ToolCategory _toolCategory = ToolCategory.All;
    private int _toolPickerPage;
    /// <summary>
    /// Holds positions in _playerTools in display order, not tool selections, so the numbers make
    /// sense only against the array they were looked up in. ApplyToolFilter rebuilds it, and the
    /// page count and slot binding read it.
    /// </summary>
    private readonly List<int> _filteredToolDefinitionIndices = new(48);
    /// <summary>
    /// While this is false the help line shows a no-match message, and RefreshToolWidgets must
    /// leave that line alone.
    /// </summary>
    private bool _toolFilterHasMatches = true;
    /// <summary>
    /// The set has no order to rely on, so saving walks _playerTools instead to write the names in
    /// a steady order.
    /// </summary>
    private readonly HashSet<DivuvoToolSelection> _favoriteTools = [];
    /// <summary>
    /// Newest first, without duplicates and at most RecentToolCapacity long; RememberRecentTool and
    /// LoadToolPreferences both keep it so.
    /// </summary>
    private readonly List<DivuvoToolSelection> _recentTools = new(RecentToolCapacity);
    /// <summary>
    /// This and the gesture flag are copies from the last refresh, kept so that BindToolPickerSlot
    /// can decide whether a slot is enabled when a click, not a refresh, causes the binding.
    /// </summary>
    private bool _latestToolAvailable;
    private bool _latestToolGestureActive;
    /// <summary>
    /// Keeps the last help text even while a no-match message hides it, so that ApplyToolFilter can
    /// put it back as soon as tools match again.
    /// </summary>
    private string _currentToolHelp = "Drag to inspect the world.";

    public bool ToolPickerOpen => _toolPickerOpen;

    public ToolCategory CurrentToolCategory => _toolCategory;

    public int ToolPickerPage => _toolPickerPage;

    public int FilteredToolCount => _filteredToolDefinitionIndices.Count;

    public IReadOnlyCollection<DivuvoToolSelection> FavoriteTools => _favoriteTools;

    public IReadOnlyList<DivuvoToolSelection> RecentTools => _recentTools;

    public Button? ToolPickerButton => _toolPickerButton;

    /// <summary>
    /// The cast to uint turns a negative slot into a huge number, so one comparison rejects both
    /// ends of the range and the caller gets null.
    /// </summary>
    public Button? ToolSlotButton(int slot) => (uint)slot < (uint)_toolButtons.Length ? _toolButtons[slot] : null;

    public Button? ToolFavoriteButton(int slot) => (uint)slot < (uint)_toolFavoriteButtons.Length ? _toolFavoriteButtons[slot] : null;

    public Engine.UI.Widgets.InputField? ToolSearchInput => _toolSearchInput;

    public Button? ToolCategoryButton => _toolCategoryButton;

    public Button? ToolFavoritesFilterButton => _toolFavoritesFilterButton;

    public Button? ToolRecentFilterButton => _toolRecentFilterButton;

    public Button? ToolNextPageButton => _toolNextPageButton;

    public Button? ToolPreviousPageButton => _toolPreviousPageButton;

    public Button? HandednessButton => _handednessButton;

    public Engine.UI.Text.TextLabel? ToolPageText => _toolPageText;

    public Engine.UI.Text.TextLabel? ToolPickerHelpText => _toolPickerHelpText;

    /// <summary>
    /// Divides rounding up: with eight slots to a page, 8 tools give (8+7)/8 = 1 page and 9 give
    /// 16/8 = 2. An empty list still counts as one page, which keeps the upper bound of the page
    /// clamps at 0 or above.
    /// </summary>
    public int ToolPickerPageCount => Math.Max(1, (_filteredToolDefinitionIndices.Count + ToolPickerPageSize - 1) / ToolPickerPageSize);

    /// <summary>
    /// Opening closes the competing panels and fills the slots before the root is activated, so the
    /// picker does not appear with old contents. Calling this directly keeps the category, page and
    /// search as they were; ToggleToolPicker is the way in that resets them.
    /// </summary>
    public void SetToolPickerOpen(bool isOpen)
    {
        bool wasOpen = _toolPickerOpen;
        _toolPickerOpen = isOpen;
        if (isOpen)
        {
            SetObservationOpen(false);
            SetShipPickerOpen(false);
            SetControlWindowOpen(false);
            ApplyToolFilter();
            _toolPickerRoot?.SetAsLastSibling();
        }

        SetActive(_toolPickerRoot?.GameObject, isOpen);
        RefreshModalBackdrop();
        if (_toolPickerText is not null)
        {
            string current = _toolPickerText.Text;
            int lineBreak = current.IndexOf('\n');
            // Keeps the tool name from the second line and rewrites the arrow on the first: "ALL
            // TOOLS  ▼\nSAW" becomes "ALL TOOLS  ▲\nSAW". Text without a line break has no name to
            // keep and falls back to CAMERA. The layout must match PickerHeaderText, which writes
            // the same label on refresh.
            string line = lineBreak >= 0 ? current[(lineBreak + 1)..].TrimEnd(' ', '▲', '▼') : "CAMERA";
            SetTextIfChanged(_toolPickerText, "ALL TOOLS" + (isOpen ? "  ▲" : "  ▼") + "\n" + line);
        }

        DivuvoUiAssistive.Update(_toolPickerButton, "Tool picker", isOpen ? "Open" : "Closed", false, isOpen);
        if (isOpen != wasOpen)
        {
            // On closing, the root has just been deactivated, so the refresh is queued for the
            // button that stays in view. A repeated call with the same state queues nothing here.
            QueueVisibilityTextRefresh(isOpen ? _toolPickerRoot : _toolPickerButton?.Transform);
        }
    }

    /// <summary>
    /// Resets the view on the way to open, not on the way to closed, so the picker starts on the
    /// first page of the full catalogue.
    /// </summary>
    public void ToggleToolPicker()
    {
        if (!_toolPickerOpen)
        {
            _toolCategory = ToolCategory.All;
            _toolPickerPage = 0;
            if (_toolSearchInput is not null && _toolSearchInput.Text.Length > 0)
            {
                // Clearing without notification keeps the search field's change handler from
                // running a filter pass of its own; SetToolPickerOpen runs one just below with the
                // cleared text.
                _toolSearchInput.SetTextWithoutNotify(string.Empty);
            }
        }

        SetToolPickerOpen(!_toolPickerOpen);
    }

    /// <summary>
    /// Recomputes everything the picker shows from the category, search text, favourites, recents
    /// and page. Call it after changing one of those; the order inside matters, since page count,
    /// slots, labels and stars depend in turn on the rebuilt list.
    /// </summary>
    public void ApplyToolFilter()
    {
        // Before the button pool exists there is nothing to bind, and the filtered list is left as
        // it was.
        if (_toolButtons.Length == 0 || _toolButtons[0] is null)
        {
            return;
        }

        if (_toolCategoryText is not null)
        {
            SetTextIfChanged(_toolCategoryText, CategoryButtonText(_toolCategory));
        }

        RefreshFavoriteFilterButton();
        // Trimming makes a search of spaces equal to no search, and a field that is not there
        // counts as empty.
        string query = _toolSearchInput?.Text.Trim() ?? string.Empty;
        _filteredToolDefinitionIndices.Clear();
        if (_toolCategory == ToolCategory.Recent)
        {
            // Walks the recents rather than the catalogue so that the latest tool comes first. A
            // tool with no entry in _playerTools yields a negative index and is left out.
            foreach (DivuvoToolSelection recent in _recentTools)
            {
                int index = DivuvoToolCatalog.IndexOf(_playerTools, recent);
                if (index >= 0 && ToolMatchesFilter(_playerTools[index], query))
                {
                    _filteredToolDefinitionIndices.Add(index);
                }
            }
        }
        else
        {
            foreach (DivuvoToolSelection selection in DivuvoToolCatalog.PlayerCatalogOrder)
            {
                int index = DivuvoToolCatalog.IndexOf(_playerTools, selection);
                if (index >= 0 && ToolMatchesFilter(_playerTools[index], query))
                {
                    _filteredToolDefinitionIndices.Add(index);
                }
            }
        }

        // Has to follow the rebuild, because the page count comes from the new list. If page index
        // 2 was showing and a search leaves 5 tools, there is one page and the index drops to 0.
        _toolPickerPage = Math.Clamp(_toolPickerPage, 0, ToolPickerPageCount - 1);
        for (int s = 0; s < _toolButtons.Length; s++)
        {
            // Maps a slot to its place in the whole list: with eight slots, slot 3 on page index 1
            // shows entry 8 + 3 = 11.
            int k = _toolPickerPage * ToolPickerPageSize + s;
            if (k < _filteredToolDefinitionIndices.Count)
            {
                BindToolPickerSlot(s, _filteredToolDefinitionIndices[k]);
            }
            else
            {
                // The -1 detaches the slot from its former tool, so the refresh loop passes over
                // it and TryGetToolSlotSelection refuses it. Picture and outline are cleared too,
                // since the same button will be reused for another tool.
                _toolSlotDefinitionIndices[s] = -1;
                _toolOutlines[s].Color = new UiColor(0, 0, 0, 0);
                _toolIconImages[s].Sprite = null;
                SetActive(_toolButtons[s].GameObject, false);
            }
        }

        _toolFilterHasMatches = _filteredToolDefinitionIndices.Count > 0;
        int pages = ToolPickerPageCount;
        string categoryName = _toolCategory.ToString();
        if (_toolPreviousPageButton is not null)
        {
            bool previous = _toolPickerPage > 0;
            _toolPreviousPageButton.Interactable = previous;
            // The page index counts from 0 and the label from 1, so the index itself is already
            // the label of the page before. On index 1 of three pages the buttons read PAGE 1 and
            // PAGE 3.
            SetTextIfChanged(_toolPreviousPageText, previous ? string.Format(CultureInfo.InvariantCulture, "◀ PAGE {0}", _toolPickerPage) : "◀ PREV");
            DivuvoUiAssistive.Update(_toolPreviousPageButton, "Previous tool page",
                previous ? PageValue(categoryName, _toolPickerPage, pages) : "Unavailable", false, false);
        }

        if (_toolNextPageButton is not null)
        {
            // The index after this one must still be below the count; its label is the index plus
            // 2, one for the step and one for counting from 1.
            bool next = _toolPickerPage + 1 < pages;
            _toolNextPageButton.Interactable = next;
            SetTextIfChanged(_toolNextPageText, next ? string.Format(CultureInfo.InvariantCulture, "PAGE {0} ▶", _toolPickerPage + 2) : "NEXT ▶");
            DivuvoUiAssistive.Update(_toolNextPageButton, "Next tool page", next ? PageValue(categoryName, _toolPickerPage + 2, pages) : "Unavailable",
                false, false);
        }

        DivuvoUiAssistive.Update(_toolCategoryButton, "Tool category", categoryName, false, false);
        SetTextIfChanged(_toolPageText, _toolFilterHasMatches
            ? categoryName.ToUpperInvariant() + " · " + string.Format(CultureInfo.InvariantCulture, "PAGE {0} / {1}   ", _toolPickerPage + 1, pages)
                + string.Format(CultureInfo.InvariantCulture, "{0} TOOLS", _filteredToolDefinitionIndices.Count)
            : "NO MATCHES");
        // Must come after the slots are bound, because the stars are looked up through the slot's
        // current tool.
        RefreshFavoriteIndicators();
        if (_toolPickerHelpText is not null)
        {
            // Chooses the message by cause: matches restore the stored help, an empty favourites
            // list explains how to add one, and favourites that exist but were filtered out are
            // blamed on the search.
            SetTextIfChanged(_toolPickerHelpText, _toolFilterHasMatches ? _currentToolHelp
                : _toolCategory == ToolCategory.Favorites
                    ? _favoriteTools.Count > 0 ? "NO FAVORITES MATCH THIS SEARCH" : "NO FAVORITES YET — CLICK FAVORITES AGAIN, THEN ☆ ON A TOOL"
                    : "NO TOOLS MATCH THIS FILTER / SEARCH");
        }

        QueueVisibilityTextRefresh(_toolPickerRoot);
    }

    private static string PageValue(string category, int page, int pages) =>
        string.Format(CultureInfo.InvariantCulture, "{0} category, page {1} ", category, page) + string.Format(CultureInfo.InvariantCulture, "of {0}", pages);

    /// <summary>The category button's text: the member name upper-cased on the second line.</summary>
    public static string CategoryButtonText(ToolCategory category) => "CATEGORY\n" + category.ToString().ToUpperInvariant();

    /// <summary>
    /// A tool passes if it is visible to players, matches the search and belongs to the current
    /// category. The search ignores case and accepts a hit in the label, the displayed name or the
    /// enum name, so both "suppress" and "foam" find FoamBomb. A null or empty query skips the text
    /// test.
    /// </summary>
    public bool ToolMatchesFilter(in DivuvoToolDefinition definition, string? query)
    {
        DivuvoToolSelection selection = definition.Selection;
        if (!DivuvoToolCatalog.IsPlayerCatalogVisible(selection))
        {
            return false;
        }

        if (!string.IsNullOrEmpty(query)
            && !definition.Label.Contains(query, StringComparison.OrdinalIgnoreCase)
            && !ResolveToolDisplayLabel(definition, NativeApi.NpcStatus.Empty).Contains(query, StringComparison.OrdinalIgnoreCase)
            && !selection.ToString().Contains(query, StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }

        return CategoryContains(_toolCategory, selection, _favoriteTools, _recentTools);
    }

    /// <summary>Whether a category shows a tool (besides the player-catalogue test).</summary>
    public static bool CategoryContains(ToolCategory category, DivuvoToolSelection selection, IReadOnlyCollection<DivuvoToolSelection> favorites,
        IReadOnlyList<DivuvoToolSelection> recents) => category switch
        {
            ToolCategory.All => true,
            ToolCategory.Favorites => favorites.Contains(selection),
            ToolCategory.Recent => recents.Contains(selection),
            ToolCategory.Structure => selection is DivuvoToolSelection.Move or DivuvoToolSelection.DragAll or DivuvoToolSelection.DragHeld
                or DivuvoToolSelection.Smash or DivuvoToolSelection.Destroy or DivuvoToolSelection.Hauler or DivuvoToolSelection.Saw
                or DivuvoToolSelection.Scrub or DivuvoToolSelection.Pin or DivuvoToolSelection.Restorer or DivuvoToolSelection.StressMeter,
            ToolCategory.Water => selection is DivuvoToolSelection.WaterJet or DivuvoToolSelection.WaveDriver or DivuvoToolSelection.Douser
                or DivuvoToolSelection.Terrain or DivuvoToolSelection.AirPump,
            ToolCategory.Bombs => IsBombTool(selection),
            ToolCategory.Energy => selection != DivuvoToolSelection.Camera && !IsBombTool(selection) && !ToolMatchesAnyUtilityCategory(selection),
            ToolCategory.Npc => selection is DivuvoToolSelection.FishFood or DivuvoToolSelection.FishCall,
            _ => false,
        };

    /// <summary>
    /// Shared by the Bombs category and by Energy, which excludes these tools; a bomb added here
    /// therefore moves from one to the other.
    /// </summary>
    public static bool IsBombTool(DivuvoToolSelection selection) => selection is DivuvoToolSelection.FuseBomb or DivuvoToolSelection.ContactBomb
        or DivuvoToolSelection.TriggerBomb or DivuvoToolSelection.VoidBomb or DivuvoToolSelection.FoamBomb or DivuvoToolSelection.SkyBombs;

    /// <summary>
    /// Repeats the tools of the Structure, Water and Npc lists in CategoryContains so that Energy
    /// can be defined as what remains. A tool added to one of those lists must be added here as
    /// well, or it will show under Energy too; a tool on no list lands in Energy, apart from
    /// Camera.
    /// </summary>
    public static bool ToolMatchesAnyUtilityCategory(DivuvoToolSelection selection) => selection is DivuvoToolSelection.Move
        or DivuvoToolSelection.DragAll or DivuvoToolSelection.DragHeld or DivuvoToolSelection.Smash or DivuvoToolSelection.Destroy
        or DivuvoToolSelection.Hauler or DivuvoToolSelection.Saw or DivuvoToolSelection.WaterJet or DivuvoToolSelection.FishFood
        or DivuvoToolSelection.WaveDriver or DivuvoToolSelection.Terrain or DivuvoToolSelection.Scrub or DivuvoToolSelection.Restorer
        or DivuvoToolSelection.Douser or DivuvoToolSelection.Pin or DivuvoToolSelection.AirPump or DivuvoToolSelection.FishCall
        or DivuvoToolSelection.StressMeter;

    /// <summary>
    /// RefreshToolWidgets uses this to hold back the alternate button for these tools until the NPC
    /// status is Constrained or Free.
    /// </summary>
    public static bool IsNpcPlacementTool(DivuvoToolSelection selection) => selection is DivuvoToolSelection.Human or DivuvoToolSelection.Furniture;

    public static bool IsToolCommandAvailable(DivuvoToolSelection selection, uint npcCount) => true;

    /// <summary>
    /// Passes an empty query on purpose: a category counts as filled by its tools, not by the
    /// current search, so cycling does not skip one merely because the typed text has no hit there.
    /// </summary>
    public bool CurrentCategoryHasVisibleTools()
    {
        foreach (DivuvoToolSelection selection in DivuvoToolCatalog.PlayerCatalogOrder)
        {
            int index = DivuvoToolCatalog.IndexOf(_playerTools, selection);
            if (index >= 0 && ToolMatchesFilter(_playerTools[index], string.Empty))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Moves to the next category that has tools, passing over Favorites and Recent, which have
    /// their own buttons. The field is changed before the test because
    /// CurrentCategoryHasVisibleTools reads it. The page goes back to 0, as the old index belongs
    /// to another list.
    /// </summary>
    public void CycleToolCategory()
    {
        ToolCategory start = _toolCategory;
        // Eight steps reach every category once; a catalogue with no visible tool anywhere stays where it was.
        for (int i = 0; i < 8; i++)
        {
            // Wraps 7 to 0, which relies on the category values running from 0 to 7 without gaps.
            // A new category means changing this number and the loop's limit together.
            _toolCategory = (ToolCategory)(((int)_toolCategory + 1) % 8);
            if (_toolCategory is not (ToolCategory.Favorites or ToolCategory.Recent) && CurrentCategoryHasVisibleTools())
            {
                _toolPickerPage = 0;
                ApplyToolFilter();
                return;
            }
        }

        _toolCategory = start;
    }

    /// <summary>
    /// Switching the filter off leads to All, not to the category that was showing before it was
    /// switched on. The page is reset first so that ApplyToolFilter binds from the start of the new
    /// list.
    /// </summary>
    public void ToggleFavoritesFilter()
    {
        _toolPickerPage = 0;
        _toolCategory = _toolCategory == ToolCategory.Favorites ? ToolCategory.All : ToolCategory.Favorites;
        ApplyToolFilter();
    }

    /// <summary>
    /// Works like the favourites switch and shares its field, so turning one on turns the other
    /// off.
    /// </summary>
    public void ToggleRecentFilter()
    {
        _toolPickerPage = 0;
        _toolCategory = _toolCategory == ToolCategory.Recent ? ToolCategory.All : ToolCategory.Recent;
        ApplyToolFilter();
    }

    /// <summary>
    /// Clamps against the list from the last filter pass, so a caller may ask for one page too many
    /// or too few without checking. If the clamped page is the current one, no rebinding takes
    /// place.
    /// </summary>
    public void SetToolPickerPage(int page)
    {
        int clamped = Math.Clamp(page, 0, ToolPickerPageCount - 1);
        if (clamped != _toolPickerPage)
        {
            _toolPickerPage = clamped;
            ApplyToolFilter();
        }
    }

    /// <summary>
    /// Points a pooled button at another tool and paints it from the state of the last refresh. An
    /// index outside either array returns early and leaves the slot as it was.
    /// </summary>
    public void BindToolPickerSlot(int slot, int definitionIndex)
    {
        if (slot < 0 || definitionIndex < 0 || slot >= _toolButtons.Length || definitionIndex >= _playerTools.Length)
        {
            return;
        }

        // From here on clicks and stars on this slot resolve to the new tool, since they look it
        // up through this array.
        _toolSlotDefinitionIndices[slot] = definitionIndex;
        DivuvoToolDefinition d = _playerTools[definitionIndex];
        string label = ResolveToolDisplayLabel(d, NativeApi.NpcStatus.Empty);
        // A running gesture disables the slot even when tools are available.
        bool enabled = _latestToolAvailable && !_latestToolGestureActive;
        // Compares with the selection stored by the last refresh, so a tool picked a moment ago
        // gets its mark when a later snapshot reports it.
        bool selected = d.Selection == _selectedToolForContext;
        Button button = _toolButtons[slot];
        SetActive(button.GameObject, true);
        button.Interactable = enabled;
        _toolImages[slot].Color = !enabled ? DisabledButtonColor : selected ? SelectedToolColor(d.Selection) : MutedButtonColor;
        Image icon = _toolIconImages[slot];
        icon.Sprite = DivuvoHudSkin.ToolPicture(d.Selection);
        icon.Color = !enabled ? DisabledToolIconColor : selected ? SelectedToolIconColor : UiColor.White;
        // The size follows the bare label, without the check mark: "FIRE-SUPPRESS BOMB" has 18
        // characters, so ToolGridFontSize gives 7 and the slot uses 8.
        _toolTexts[slot].FontSize = ToolGridFontSize(label) + 1;
        SetTextIfChanged(_toolTexts[slot], selected ? "✓ " + label : label);
        _toolOutlines[slot].Color = enabled && selected ? SelectionOutlineColor : new UiColor(0, 0, 0, 0);
        DivuvoUiAssistive.Update(button, label, enabled ? string.Empty : "Unavailable", selected, false);
    }

    /// <summary>A longer tool name gets a smaller font in the grid.</summary>
    public static int ToolGridFontSize(string? displayLabel) => displayLabel is null || displayLabel.Length < 13 ? 9 : displayLabel.Length <= 16 ? 8 : 7;

    /// <summary>
    /// Repaints the stars of the slots in view and both filter buttons, whose counts change with
    /// the same sets. Hidden or detached slots are skipped and get their star when a filter pass
    /// binds them again.
    /// </summary>
    public void RefreshFavoriteIndicators()
    {
        for (int s = 0; s < _toolFavoriteTexts.Length; s++)
        {
            if (_toolFavoriteTexts[s] is not { } star || !TryGetToolSlotSelection(s, out DivuvoToolSelection selection))
            {
                continue;
            }

            bool fav = _favoriteTools.Contains(selection);
            SetTextIfChanged(star, fav ? "★" : "☆");
            star.Color = fav ? FavoriteGlyphColor : new UiColor(0.78f, 0.86f, 0.91f, 1f);
            if (_toolFavoriteImages[s] is { } image)
            {
                image.Color = fav ? FavoriteCardColor : new UiColor(0.04f, 0.08f, 0.11f, 0.96f);
            }

            // The lookup throws for an unknown tool, but this selection was just read out of
            // _playerTools, so it is found.
            string label = ResolveToolDisplayLabel(FindToolDefinition(selection), NativeApi.NpcStatus.Empty);
            DivuvoUiAssistive.Update(_toolFavoriteButtons[s], fav ? "Remove " + label + " from favorites" : "Add " + label + " to favorites",
                string.Empty, fav, false);
        }

        RefreshFavoriteFilterButton();
        RefreshRecentFilterButton();
    }

    /// <summary>
    /// Does nothing until the button is built; once it is, its image must exist too. The number is
    /// the size of the whole favourites set, regardless of the search text.
    /// </summary>
    public void RefreshFavoriteFilterButton()
    {
        if (_toolFavoritesFilterButton is null)
        {
            return;
        }

        bool on = _toolCategory == ToolCategory.Favorites;
        _toolFavoritesFilterImage!.Color = on ? FavoriteColor : SystemColor;
        SetTextIfChanged(_toolFavoritesFilterText, string.Format(CultureInfo.InvariantCulture, "★ FAVORITES\n{0}", _favoriteTools.Count));
        DivuvoUiAssistive.Update(_toolFavoritesFilterButton, "Favorite tools",
            _favoriteTools.Count == 1 ? "1 tool" : string.Format(CultureInfo.InvariantCulture, "{0} tools", _favoriteTools.Count), on, false);
    }

    /// <summary>
    /// Called on its own by RememberRecentTool, so the count stays right even when another category
    /// is showing and no filter pass runs.
    /// </summary>
    public void RefreshRecentFilterButton()
    {
        if (_toolRecentFilterButton is null)
        {
            return;
        }

        bool on = _toolCategory == ToolCategory.Recent;
        _toolRecentFilterImage!.Color = on ? ToolColor : SystemColor;
        SetTextIfChanged(_toolRecentFilterText, string.Format(CultureInfo.InvariantCulture, "RECENT\n{0}", _recentTools.Count));
        DivuvoUiAssistive.Update(_toolRecentFilterButton, "Recent tools",
            _recentTools.Count == 1 ? "1 recent tool" : string.Format(CultureInfo.InvariantCulture, "{0} recent tools", _recentTools.Count), on, false);
    }

    /// <summary>
    /// Translates a slot back into a tool, and is the check behind selecting and starring. It fails
    /// for a slot out of range, a hidden button or a detached index. On failure the out value is
    /// just a filler of Camera, so callers must test the result first.
    /// </summary>
    public bool TryGetToolSlotSelection(int slot, out DivuvoToolSelection selection)
    {
        selection = DivuvoToolSelection.Camera;
        if ((uint)slot >= (uint)_toolSlotDefinitionIndices.Length || _toolButtons[slot] is not { } button || !button.GameObject.ActiveSelf)
        {
            return false;
        }

        int index = _toolSlotDefinitionIndices[slot];
        if (index < 0 || index >= _playerTools.Length)
        {
            return false;
        }

        selection = _playerTools[index].Selection;
        return true;
    }

    /// <summary>
    /// A click that resolves to no tool changes nothing and leaves the picker open; a valid one
    /// selects first and then closes.
    /// </summary>
    public void SelectToolPickerSlot(int slot)
    {
        if (TryGetToolSlotSelection(slot, out DivuvoToolSelection selection))
        {
            SelectToolFromUi(selection);
            SetToolPickerOpen(false);
        }
    }

    public void ToggleFavoriteForToolPickerSlot(int slot)
    {
        if (TryGetToolSlotSelection(slot, out DivuvoToolSelection selection))
        {
            ToggleFavorite(selection);
        }
    }

    /// <summary>
    /// Records the tool as recent before telling the game, and does so even with no callback
    /// attached. It sets no highlight itself: that follows in RefreshToolWidgets once a snapshot
    /// names the tool as selected.
    /// </summary>
    public void SelectToolFromUi(DivuvoToolSelection selection)
    {
        RememberRecentTool(selection);
        _onSelectTool?.Invoke(selection);
        RefreshQuickToolSlots();
    }

    public void ToggleFavorite(DivuvoToolSelection selection)
    {
        // Add returns false when the tool is already in the set, which makes the second click a
        // removal without a separate lookup.
        if (!_favoriteTools.Add(selection))
        {
            _favoriteTools.Remove(selection);
        }

        SaveToolPreferences();
        // A change of favourites is flushed at once, whereas RememberRecentTool sets its values
        // and leaves the flush to others.
        _preferences?.Flush();
        RefreshFavoriteIndicators();
        RefreshQuickToolSlots();
        // Under the Favorites filter the list itself has just changed. Removing the ninth
        // favourite while on the second page leaves one page, and the clamp in the filter pass
        // returns to it.
        ApplyToolFilter();
    }

    public void RememberRecentTool(DivuvoToolSelection selection)
    {
        // Removing before inserting moves a known tool to the front instead of listing it twice:
        // Saw, Pin, Move becomes Move, Saw, Pin. A known tool thus pushes nothing out; a new one
        // on a full list drops the oldest.
        _recentTools.Remove(selection);
        _recentTools.Insert(0, selection);
        if (_recentTools.Count > RecentToolCapacity)
        {
            _recentTools.RemoveRange(RecentToolCapacity, _recentTools.Count - RecentToolCapacity);
        }

        SaveToolPreferences();
        RefreshRecentFilterButton();
        // The picker needs rebinding here only while it lists recents, because in other categories
        // their order does not show. The used tool is now first, hence page 0.
        if (_toolCategory == ToolCategory.Recent)
        {
            _toolPickerPage = 0;
            ApplyToolFilter();
        }
    }

    /// <summary>
    /// Writes favourites, recents and handedness together, without flushing. Tools are stored by
    /// enum name, so renumbering members does no harm, but renaming one makes the stored entry
    /// unreadable to ParseToolPreference.
    /// </summary>
    public void SaveToolPreferences()
    {
        if (_preferences is null)
        {
            return;
        }

        var favourites = new List<string>();
        // Going through _playerTools gives the favourites a fixed order, and a favourite that is
        // not among those tools is not written.
        foreach (DivuvoToolDefinition tool in _playerTools)
        {
            if (_favoriteTools.Contains(tool.Selection))
            {
                favourites.Add(tool.Selection.ToString());
            }
        }

        var recents = new List<string>(_recentTools.Count);
        foreach (DivuvoToolSelection recent in _recentTools)
        {
            recents.Add(recent.ToString());
        }

        _preferences.SetString(FavoriteToolsPreference, string.Join(",", favourites));
        _preferences.SetString(RecentToolsPreference, string.Join(",", recents));
        _preferences.SetInt(LeftHandedPreference, _leftHanded ? 1 : 0);
    }

    /// <summary>Hands every valid tool of a stored list to <paramref name="consume"/> in order: empty pieces, words
    /// that name no tool, unavailable tools and tools outside the player catalogue are skipped.</summary>
    public void ParseToolPreference(string? serialized, Action<DivuvoToolSelection> consume)
    {
        if (string.IsNullOrWhiteSpace(serialized))
        {
            return;
        }

        foreach (string piece in serialized.Split(','))
        {
            string word = piece.Trim();
            // Names must match in case. TryParse also accepts digits, even for a number that no
            // member has, so IsDefined is needed to turn such values away.
            if (word.Length == 0 || !Enum.TryParse(word, ignoreCase: false, out DivuvoToolSelection selection) || !Enum.IsDefined(selection))
            {
                continue;
            }

            if (IsAvailableTool(selection) && DivuvoToolCatalog.IsPlayerCatalogVisible(selection))
            {
                consume(selection);
            }
        }
    }

    /// <summary>
    /// Clears both collections first, so a second load replaces the state rather than adding to it.
    /// Without a preference store they stay empty and the handedness keeps its value. The parser
    /// asks IsAvailableTool, so _playerTools has to be filled before this runs.
    /// </summary>
    private void LoadToolPreferences()
    {
        _favoriteTools.Clear();
        _recentTools.Clear();
        if (_preferences is not null)
        {
            var store = new PreferenceReader(_preferences);
            ParseToolPreference(DivuvoToolCatalog.ReadFavoriteToolsPreference(store, FavoriteToolsPreference), s => _favoriteTools.Add(s));
            ParseToolPreference(DivuvoToolCatalog.ReadRecentToolsPreference(store, RecentToolsPreference), s =>
            {
                // Keeps the first of two equal entries and stops taking more at capacity, so
                // "Saw,Pin,Saw" loads as Saw, Pin. The favourites need no such test, because a set
                // ignores repeats.
                if (_recentTools.Count < RecentToolCapacity && !_recentTools.Contains(s))
                {
                    _recentTools.Add(s);
                }
            });
            _leftHanded = _preferences.GetInt(LeftHandedPreference, 0) != 0;
        }

        // Sound has its own saved setting and is read even when there is no preference store here.
        // It is applied without persisting, since the value has just come from storage.
        _soundEnabled = DivuvoAudioPreferences.ReadSaved();
        DivuvoAudioPreferences.Apply(_soundEnabled, persist: false);
        RefreshSoundButton();
    }

    /// <summary>The catalogue's preference readers take the game's string store.</summary>
    private sealed class PreferenceReader(IPreferencesAccess access) : Localisation.IPreferenceStore
    {
        public string GetString(string key, string defaultValue) => access.GetString(key, defaultValue);

        /// <summary>
        /// This adapter carries strings: a float read hands back the caller's default and a float
        /// write is dropped, so floats cannot be kept through it.
        /// </summary>
        public float GetFloat(string key, float defaultValue) => defaultValue;

        public void SetString(string key, string value) => access.SetString(key, value);

        public void SetFloat(string key, float value)
        {
        }

        public void Save() => access.Flush();
    }

    /// <summary>
    /// Throws for a tool missing from _playerTools, so callers need a selection already known to be
    /// there; test with IsAvailableTool where that is not certain.
    /// </summary>
    public DivuvoToolDefinition FindToolDefinition(DivuvoToolSelection selection)
    {
        foreach (DivuvoToolDefinition tool in _playerTools)
        {
            if (tool.Selection == selection)
            {
                return tool;
            }
        }

        throw new InvalidOperationException("Tool selection " + selection + " is not available in this native build");
    }

    public bool IsAvailableTool(DivuvoToolSelection selection)
    {
        foreach (DivuvoToolDefinition tool in _playerTools)
        {
            if (tool.Selection == selection)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The name a tool goes by on the legacy controls.</summary>
    public static string ResolveToolDisplayLabel(in DivuvoToolDefinition definition, NativeApi.NpcStatus npcStatus) =>
        definition.Selection == DivuvoToolSelection.FoamBomb ? "FIRE-SUPPRESS BOMB" : definition.Label;

    /// <summary>
    /// If several flags are set, the first in this order wins, with the ship picker ahead of the
    /// rest. An open panel whose root is not there gives null; it does not pass the turn to the
    /// next one.
    /// </summary>
    public Transform? ActiveContextPanelTransform =>
        _shipPickerOpen ? _shipPickerRoot?.Transform
        : _toolPickerOpen ? _toolPickerRoot
        : _controlWindowOpen ? _controlDeckRoot?.Transform
        : _observationOpen ? _observationRoot?.Transform
        : null;

    /// <summary>
    /// Decides whether a control may be reached while a modal is up. With no modal the answer is
    /// yes, even for a null target; with one, a null target is refused and a real one must lie
    /// inside the modal or under the persistent restart button.
    /// </summary>
    public bool IsAllowedByAccessibilityScope(Transform? target, Transform? activeModal)
    {
        if (target is null || activeModal is null)
        {
            return activeModal is null;
        }

        return target.IsChildOf(activeModal) || (_persistentRestartButton is not null && target.IsChildOf(_persistentRestartButton.Transform));
    }

    /// <summary>Refresh steps 12 to 18: the picker button, the pooled slots, the header, the alternate button, the
    /// parameter rows, the context button and the quick slots.</summary>
    private void RefreshToolWidgets(in DivuvoControlsSnapshotView snapshot, bool toolsAvailable, bool toolsUsable)
    {
        DivuvoControlsToolSnapshot tool = snapshot.Tool;
        // Stored for BindToolPickerSlot, which may run between refreshes with no snapshot at hand.
        _latestToolAvailable = toolsAvailable;
        _latestToolGestureActive = tool.GestureActive;
        if (!toolsAvailable && _toolPickerOpen)
        {
            // An open picker is closed as soon as tools become unavailable, before the picker
            // button and slots are painted below, so they show the closed state.
            SetToolPickerOpen(false);
        }

        if (_toolPickerButton is not null)
        {
            _toolPickerButton.Interactable = toolsUsable;
            _toolPickerImage!.Color = toolsUsable ? _toolPickerOpen ? ToolColor : SystemColor : DisabledButtonColor;
        }

        for (int j = 0; j < _toolButtons.Length; j++)
        {
            int k = _toolSlotDefinitionIndices[j];
            // Detached slots hold -1 and have no tool to paint.
            if (k < 0 || k >= _playerTools.Length)
            {
                continue;
            }

            BindToolPickerSlotState(j, _playerTools[k], tool.Selected, toolsAvailable);
        }

        int current = DivuvoToolCatalog.IndexOf(_playerTools, tool.Selected);
        bool found = current >= 0;
        // When the selected tool is not in _playerTools the definition is a blank default, so
        // later uses depend on found being checked.
        DivuvoToolDefinition definition = found ? _playerTools[current] : default;
        if (found)
        {
            string label = ResolveToolDisplayLabel(definition, snapshot.Npc.Status);
            if (_selectedToolIcon is not null)
            {
                _selectedToolIcon.Sprite = DivuvoHudSkin.ToolPicture(tool.Selected);
                _selectedToolIcon.Color = toolsAvailable ? SelectedToolIconColor : DisabledToolIconColor;
            }

            SetTextIfChanged(_toolPickerText, PickerHeaderText(label));
            DivuvoControlsBombSnapshot bombs = snapshot.Bombs;
            string help = CachedToolHelp(tool.Selected, tool.AlternateActive, snapshot.Npc, bombs);
            // Stored even when the no-match message keeps it off the picker; the dock's help line
            // is updated either way.
            _currentToolHelp = help;
            if (_toolFilterHasMatches)
            {
                SetTextIfChanged(_toolPickerHelpText, help);
            }

            SetTextIfChanged(_toolDockHelpText, help);
        }

        if (_toolAlternateButton is not null)
        {
            SetActive(_toolAlternateButton.GameObject, tool.AlternateSupported);
            if (tool.AlternateSupported)
            {
                // The two placement tools also need a Constrained or Free NPC status; for other
                // tools being usable is enough.
                bool usable = toolsUsable && (!IsNpcPlacementTool(tool.Selected)
                    || snapshot.Npc.Status is NativeApi.NpcStatus.Constrained or NativeApi.NpcStatus.Free);
                _toolAlternateButton.Interactable = usable;
                _toolAlternateImage!.Color = usable ? tool.AlternateActive ? SelectedToolColor(tool.Selected) : MutedButtonColor : DisabledButtonColor;
                string text = AlternateToolLabel(tool.Selected, tool.AlternateActive);
                SetTextIfChanged(_toolAlternateText, text);
                DivuvoUiAssistive.Update(_toolAlternateButton, AlternateAccessibilityLabel(tool.Selected), text, tool.AlternateActive, false);
            }
        }

        bool waveRow = found && tool.Selected == DivuvoToolSelection.WaveDriver;
        // The pattern's "or" belongs to the "is" test, so found applies to both Scrub and
        // Restorer.
        bool scrubRow = found && tool.Selected is DivuvoToolSelection.Scrub or DivuvoToolSelection.Restorer;
        SetActive(_waveParametersRoot?.GameObject, waveRow);
        SetActive(_scrubParametersRoot?.GameObject, scrubRow);
        if (waveRow)
        {
            // The limits come from the tool's definition and the value from the snapshot; the flag
            // test tells the slider whether this tool declares the parameter.
            RefreshWaveSlider(_waveRadiusSlider, _waveRadiusText, "RADIUS", definition.RadiusMin, definition.RadiusMax, tool.WaveRadius,
                (definition.ParameterFlags & NativeApi.ToolParameterFlags.Radius) != 0, toolsUsable);
            RefreshWaveSlider(_waveStrengthSlider, _waveStrengthText, "STRENGTH", definition.StrengthMin, definition.StrengthMax, tool.WaveStrength,
                (definition.ParameterFlags & NativeApi.ToolParameterFlags.Strength) != 0, toolsUsable);
        }

        if (scrubRow)
        {
            RefreshWaveSlider(_scrubRadiusSlider, _scrubRadiusText, "RADIUS", definition.RadiusMin, definition.RadiusMax, tool.ScrubRadius,
                (definition.ParameterFlags & NativeApi.ToolParameterFlags.Radius) != 0, toolsUsable);
        }

        // The dock help gives way to the parameter rows, so for a known tool either the help or
        // one of the rows is switched on.
        SetActive(_toolDockHelpText?.GameObject, found && !waveRow && !scrubRow);
        // Quick slots are rebuilt when a parameter row appears or goes away, not on each refresh.
        // The flag is set before the call, so the slots see the new state.
        if ((waveRow || scrubRow) != _quickToolsSuppressedForParameters)
        {
            _quickToolsSuppressedForParameters = waveRow || scrubRow;
            RefreshQuickToolSlots();
        }

        _selectedToolForContext = tool.Selected;
        _contextWaveRadius = tool.WaveRadius;
        _contextScrubRadius = tool.ScrubRadius;
        _contextFuseBombCount = snapshot.Bombs.TimerCount;
        _contextContactBombCount = snapshot.Bombs.ImpactCount;
        _contextTriggerBombCount = snapshot.Bombs.RcCount;
        _contextFireBombCount = snapshot.Bombs.FireExtinguishingCount;
        _contextAmBombCount = snapshot.Bombs.AntiMatterCount;
        RefreshToolContext(found, definition, toolsUsable);
        // The context button's visibility is read after RefreshToolContext, so a change made there
        // counts in this same pass.
        RefreshToolHeaderLayout(tool.AlternateSupported, _toolContextButton?.GameObject.ActiveSelf ?? false);

        for (int j = 0; j < _quickSlotButtons.Length; j++)
        {
            // Hidden quick slots must be skipped before the lookup further down, because
            // FindToolDefinition throws if a slot's stored tool is not available.
            if (_quickSlotButtons[j] is not { } button || !button.GameObject.ActiveSelf)
            {
                continue;
            }

            DivuvoToolSelection selection = _quickSlotSelections[j];
            bool selected = toolsUsable && selection == tool.Selected;
            button.Interactable = toolsUsable;
            _quickSlotImages[j]!.Color = selected ? SelectedToolColor(tool.Selected) : toolsUsable ? MutedButtonColor : DisabledButtonColor;
            _quickSlotIcons[j]!.Color = selected ? SelectedToolIconColor : toolsUsable ? ToolIconColor : DisabledToolIconColor;
            string label = ResolveToolDisplayLabel(FindToolDefinition(selection), NativeApi.NpcStatus.Empty);
            SetTextIfChanged(_quickSlotTexts[j], label);
            DivuvoUiAssistive.Update(button, QuickToolLabel(j, label), toolsUsable ? string.Empty : "Unavailable", false, false);
        }
    }

    /// <summary>The refresh's look of a bound slot: as the slot binding's, except that an unselected usable slot's
    /// icon takes the icon colour (the binding paints it white until the next refresh).</summary>
    private void BindToolPickerSlotState(int slot, in DivuvoToolDefinition d, DivuvoToolSelection current, bool toolsAvailable)
    {
        bool selected = d.Selection == current;
        string label = ResolveToolDisplayLabel(d, NativeApi.NpcStatus.Empty);
        _toolButtons[slot].Interactable = toolsAvailable;
        _toolImages[slot].Color = !toolsAvailable ? DisabledButtonColor : selected ? SelectedToolColor(d.Selection) : MutedButtonColor;
        _toolIconImages[slot].Color = !toolsAvailable ? DisabledToolIconColor : selected ? SelectedToolIconColor : ToolIconColor;
        // The marked text comes from a cache here, since this path runs on each refresh, while
        // BindToolPickerSlot joins the string anew.
        SetTextIfChanged(_toolTexts[slot], selected ? SelectedSlotText(slot, label) : label);
        _toolOutlines[slot].Color = toolsAvailable && selected ? SelectionOutlineColor : new UiColor(0, 0, 0, 0);
        DivuvoUiAssistive.Update(_toolButtons[slot], label, toolsAvailable ? string.Empty : "Unavailable", selected, false);
    }

    /// <summary>
    /// One marked text per slot, together with the label object it was made from; the two arrays
    /// must be updated together.
    /// </summary>
    private readonly string?[] _selectedSlotTexts = new string?[ToolPickerPageSize];
    private readonly string?[] _selectedSlotSources = new string?[ToolPickerPageSize];

    private string SelectedSlotText(int slot, string label)
    {
        // Compares the label by reference, which is cheap. An equal text in another string object
        // merely causes a rebuild with the same result, so nothing stale can be returned.
        if (!ReferenceEquals(_selectedSlotSources[slot], label))
        {
            _selectedSlotSources[slot] = label;
            _selectedSlotTexts[slot] = "✓ " + label;
        }

        return _selectedSlotTexts[slot]!;
    }

    private string _pickerHeaderSource = string.Empty, _pickerHeaderCached = string.Empty;
    private bool _pickerHeaderOpen;

    private string PickerHeaderText(string label)
    {
        // Rebuilds when the label object or the open state differs from the last call.
        // SetToolPickerOpen writes the header without touching this cache, but the changed flag is
        // noticed here on the next refresh. The length test forces the first build.
        if (!ReferenceEquals(label, _pickerHeaderSource) || _pickerHeaderOpen != _toolPickerOpen || _pickerHeaderCached.Length == 0)
        {
            _pickerHeaderSource = label;
            _pickerHeaderOpen = _toolPickerOpen;
            _pickerHeaderCached = "ALL TOOLS" + (_toolPickerOpen ? "  ▲" : "  ▼") + "\n" + label;
        }

        return _pickerHeaderCached;
    }

    /// <summary>
    /// Returns a reference into _outsideLayout, so assigning to this property writes the key there,
    /// while the other parts of the key lie in the fields below.
    /// </summary>
    private ref DivuvoToolSelection _helpSelection => ref _outsideLayout.HelpSelection;
    private bool _helpAlternate;
    private DivuvoControlsNpcSnapshot _helpNpc;
    private DivuvoControlsBombSnapshot _helpBombs;
    private string _helpCached = string.Empty;

    private string CachedToolHelp(DivuvoToolSelection selection, bool alternate, in DivuvoControlsNpcSnapshot npc, in DivuvoControlsBombSnapshot bombs)
    {
        // These four values are the complete input of ToolHelp, so the text can be reused while
        // they compare equal. A further input to ToolHelp must join this test and the stored key,
        // or old help would stay on screen.
        if (selection != _helpSelection || alternate != _helpAlternate || !npc.Equals(_helpNpc) || !bombs.Equals(_helpBombs))
        {
            _helpSelection = selection;
            _helpAlternate = alternate;
            _helpNpc = npc;
            _helpBombs = bombs;
            _helpCached = ToolHelp(selection, alternate, npc.Status, npc.Count, npc.SelectedId, bombs.TimerCount, bombs.ImpactCount, bombs.RcCount,
                bombs.FireExtinguishingCount, bombs.AntiMatterCount);
        }

        return _helpCached;
    }

    /// <summary>
    /// Like the help key, this is a reference into _outsideLayout; the text that belongs to it is
    /// kept here, and both must change together.
    /// </summary>
    private ref DivuvoToolSelection _alternateLabelSelection => ref _outsideLayout.AlternateLabelSelection;
    private string _alternateLabelCached = string.Empty;

    /// <summary>
    /// Formats the enum name, not the display label, giving for example "Scrub alternate action",
    /// and builds it again only when the selection changes.
    /// </summary>
    private string AlternateAccessibilityLabel(DivuvoToolSelection selection)
    {
        if (selection != _alternateLabelSelection)
        {
            _alternateLabelSelection = selection;
            _alternateLabelCached = string.Format(CultureInfo.InvariantCulture, "{0} alternate action", selection);
        }

        return _alternateLabelCached;
    }
}
