/*
 * Runs the tools page as a pipeline from the host's entries to a fixed pool of cards. Refresh
 * checks and stores the entry array, Rebuild filters and orders it into a list of positions, and
 * RenderPage binds one slice of that list to the cells. A change of filter, search, order or
 * favourites goes through Rebuild, while turning a page needs only RenderPage. ConfigureReferences
 * comes first, then Bind, which attaches the listeners; until then the controls are not
 * interactable. Presses return from the cells by entry index and are checked again before the
 * host's callbacks run.
 */
using System.Globalization;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Localisation;
using Divuvo.Tools;

namespace Divuvo.Hud.Tools;

/// <summary>The full-screen tools page: the player's tools in a bounded set of cards, one page at a time, narrowed
/// by a category filter and a search, in the preferred visual order. It keeps the favourite and recent tools in the
/// stored preferences and answers the host through two callbacks; it never selects a tool itself.</summary>
/// <remarks>Cells and callbacks name a tool by its entry index; favourites, recents and the preferred order by its
/// stable id. A refresh with the very same entry array and selection does nothing, so the host may push every frame.</remarks>
public sealed class DivuvoHudToolsView : Behaviour
{
    /// <summary>
    /// Refresh refuses a longer array, and _sortKeys has this length, so the sort cannot run past
    /// its end.
    /// </summary>
    public const int MaximumToolCount = 40;
    public const int MaximumPageCapacity = 20;
    /// <summary>
    /// The oldest id drops out when a ninth is remembered; reading the stored list stops at the
    /// same number.
    /// </summary>
    public const int MaximumRecentCount = 8;
    public const string FavoriteToolsPreference = "DivuvoMvp.Ui.Favorites.v1";
    public const string RecentToolsPreference = "DivuvoMvp.Ui.Recents.v1";
    /// <summary>
    /// The length of the three filter arrays. It must agree with the slots in FilterCategory,
    /// FilterSlot and ConfigureReferences.
    /// </summary>
    private const int FilterCount = 8;

    private DivuvoHudToolCellView[] _cells = [];
    private InputField? _searchInput;
    private TextLabel? _countLabel, _pageLabel, _emptyLabel;
    private readonly Button?[] _filters = new Button?[FilterCount];
    private readonly TextLabel?[] _filterLabels = new TextLabel?[FilterCount];
    private UiColor _filterLabelColor = UiColor.White, _selectedFilterLabelColor = UiColor.White;
    private Button? _previousButton, _nextButton;
    private UiColor _filterColor = new(0.008f, 0.024f, 0.041f, 0.97f);
    private UiColor _selectedFilterColor = new(0f, 0.7f, 0.88f, 1f);

    private int _pageCapacity = MaximumPageCapacity;
    /// <summary>
    /// Positions in _entries, not entry indexes, in display order. They hold only for the array
    /// they were built from, so replacing _entries calls for a Rebuild.
    /// </summary>
    private readonly List<int> _filteredEntryPositions = new(MaximumToolCount);
    private readonly HashSet<string> _favoriteIds = new(StringComparer.Ordinal);
    private readonly List<string> _recentIds = new(MaximumRecentCount);
    private DivuvoHudToolEntry[] _entries = [];
    /// <summary>
    /// An EntryIndex, not a position; a value that no entry has, such as -1, leaves all cards
    /// unselected.
    /// </summary>
    private int _selectedEntryIndex = -1;
    private Action<int>? _onSelectTool;
    private Action<int, bool>? _onFavoriteChanged;
    /// <summary>
    /// When set, this answers whether a tool is a favourite in place of _favoriteIds.
    /// </summary>
    private Func<string, bool>? _favoriteSource;
    private DivuvoHudToolCategory _category = DivuvoHudToolCategory.All;
    private int _page;
    /// <summary>
    /// _hasCatalogState being false makes the next Refresh do its full work even for the same
    /// array. _visiblePageRefreshPending is raised by OnEnable and lowered by RenderPage.
    /// </summary>
    private bool _listenersBound, _preferencesLoaded, _hasCatalogState, _visiblePageRefreshPending;
    private bool _interactionEnabled = true;
    private string[] _preferredVisualOrder = [];
    private IPreferenceStore _preferences = new MemoryPreferenceStore();
    private readonly Action[] _filterListeners = new Action[FilterCount];
    private readonly Action<string> _searchListener;
    private readonly Action _previousListener, _nextListener;
    private readonly Action<int> _cellPressed, _starPressed;
    /// <summary>
    /// Sort scratch kept between calls; slot i holds the key of _filteredEntryPositions[i].
    /// </summary>
    private readonly int[] _sortKeys = new int[MaximumToolCount];

    /// <summary>
    /// Creates the delegates once, so that Unbind removes the very instances that Bind added.
    /// </summary>
    public DivuvoHudToolsView()
    {
        for (int i = 0; i < FilterCount; i++)
        {
            // Declared inside the loop so that each listener captures its own category rather than
            // a shared variable.
            var category = FilterCategory(i);
            _filterListeners[i] = () => OnFilter(category);
        }

        _searchListener = _ => OnSearchChanged();
        // Stepping past either end is harmless, since SetPage clamps the number.
        _previousListener = () => { if (_interactionEnabled) { SetPage(_page - 1); } };
        _nextListener = () => { if (_interactionEnabled) { SetPage(_page + 1); } };
        _cellPressed = OnCellPressed;
        _starPressed = OnStarPressed;
    }

    public DivuvoHudToolCategory Category => _category;
    public IReadOnlyList<DivuvoHudToolEntry> Entries => _entries;
    public int Page => _page;
    public int PageCapacity => _pageCapacity;
    public int FilteredCount => _filteredEntryPositions.Count;
    /// <summary>
    /// Rounds up and never falls below 1: 38 matches at 20 a page give (38 + 19) / 20 = 2, and no
    /// matches give 1. The inner Max keeps a zero capacity from dividing by zero.
    /// </summary>
    public int PageCount => Math.Max(1, (FilteredCount + Math.Max(1, _pageCapacity) - 1) / Math.Max(1, _pageCapacity));
    public int SelectedEntryIndex => _selectedEntryIndex;
    public IReadOnlyCollection<string> FavoriteIds => _favoriteIds;
    public IReadOnlyList<string> RecentIds => _recentIds;
    public bool FavoritesAreDock => _favoriteSource is not null;
    public bool QaListenersBound => _listenersBound;
    public bool QaInteractionEnabled => _interactionEnabled;
    public ulong QaCatalogRefreshWorkCount { get; private set; }
    public ReadOnlySpan<DivuvoHudToolCellView> Cells => _cells;
    public InputField? SearchInput => _searchInput;
    public TextLabel? CountLabel => _countLabel;
    public TextLabel? PageLabel => _pageLabel;
    public TextLabel? EmptyLabel => _emptyLabel;
    public Button? PreviousButton => _previousButton;
    public Button? NextButton => _nextButton;

    /// <summary>
    /// The range test comes first because FilterSlot sends any other value to slot 7, which would
    /// return the Npc button for Uncategorized.
    /// </summary>
    public Button? FilterButton(DivuvoHudToolCategory category) =>
        category is >= DivuvoHudToolCategory.All and <= DivuvoHudToolCategory.Npc ? _filters[FilterSlot(category)] : null;

    /// <summary>The store favourites and recents live in (the engine's preferences in the game).</summary>
    public void UsePreferences(IPreferenceStore preferences)
    {
        // Nothing is read here. Clearing the flag makes the next EnsurePreferences drop the ids in
        // memory and load them from the new store.
        _preferences = preferences;
        _preferencesLoaded = false;
    }

    /// <summary>
    /// Takes over a new set of controls and redraws with the entries already held. Bind must
    /// follow, because the Unbind inside also drops the callbacks.
    /// </summary>
    public void ConfigureReferences(DivuvoHudToolCellView[]? cells, InputField searchInput, TextLabel countLabel, TextLabel pageLabel, TextLabel emptyLabel,
        Button allButton, Button favoritesButton, Button recentButton, Button structureButton, Button waterButton, Button bombsButton,
        Button energyButton, Button npcButton, Button previousButton, Button nextButton)
    {
        // Runs while the fields still hold the old controls, so their listeners come off and the
        // old cells are cleared.
        Unbind();
        _cells = cells ?? [];
        _searchInput = searchInput;
        _countLabel = countLabel;
        _pageLabel = pageLabel;
        _emptyLabel = emptyLabel;
        _filters[0] = allButton;
        _filters[1] = favoritesButton;
        _filters[2] = recentButton;
        _filters[3] = structureButton;
        _filters[4] = waterButton;
        _filters[5] = bombsButton;
        _filters[6] = energyButton;
        _filters[7] = npcButton;
        for (int i = 0; i < FilterCount; i++)
        {
            // Looked up once here so that painting needs no search. A filter without a label
            // leaves null, which PaintFilters skips.
            _filterLabels[i] = _filters[i]?.GameObject.GetComponentInChildren<TextLabel>(true);
        }
        _previousButton = previousButton;
        _nextButton = nextButton;
        // Keeps the earlier capacity where the pool allows it: the default 20 with 12 cells
        // becomes 12, while 8 stays 8. No cells give 0, which the validation below rejects.
        _pageCapacity = _cells.Length == 0 ? 0 : Math.Clamp(_pageCapacity, 1, Math.Min(_cells.Length, MaximumPageCapacity));
        _hasCatalogState = false;
        ValidateReferencesOrThrow();
        Rebuild();
    }

    public void ConfigureFilterColors(UiColor filterColor, UiColor selectedColor)
    {
        _filterColor = filterColor;
        _selectedFilterColor = selectedColor;
        PaintFilters();
    }

    /// <summary>The filters' text colours, at rest and on the active filter (white on both until set).</summary>
    public void ConfigureFilterLabelColors(UiColor labelColor, UiColor selectedLabelColor)
    {
        _filterLabelColor = labelColor;
        _selectedFilterLabelColor = selectedLabelColor;
        PaintFilters();
    }

    public UiColor FilterColor => _filterColor;

    public UiColor SelectedFilterColor => _selectedFilterColor;

    /// <summary>
    /// Throws on the first problem found and changes nothing. SetPageCapacity and RenderPage rely
    /// on what it establishes: a full set of distinct cells and a capacity between 1 and the pool's
    /// size.
    /// </summary>
    public void ValidateReferencesOrThrow()
    {
        if (_cells.Length == 0 || _searchInput is null || _countLabel is null || _pageLabel is null || _emptyLabel is null
            || Array.IndexOf(_filters, null) >= 0 || _previousButton is null || _nextButton is null)
        {
            throw new InvalidOperationException("Tools view '" + GameObject.Name + "' has incomplete references");
        }

        if (_pageCapacity < 1 || _pageCapacity > MaximumPageCapacity || _pageCapacity > _cells.Length)
        {
            throw new InvalidOperationException("Tools page capacity " + _pageCapacity + " exceeds bounded pool capacity " + _cells.Length);
        }

        if (_cells.Length > MaximumPageCapacity)
        {
            throw new InvalidOperationException("Tools view accepts at most " + MaximumPageCapacity + " cells");
        }

        // The names below must keep the same order as these controls, since the message picks the
        // name by the control's position.
        Button[] controls = [.. _filters!, _previousButton, _nextButton];
        string[] names = ["All filter", "Favorites filter", "Recent filter", "Structure filter", "Water filter", "Bombs filter", "Energy filter", "NPC filter", "Previous page", "Next page"];
        for (int i = 0; i < controls.Length; i++)
        {
            // Compares each control only with the earlier ones, so the message names the later of
            // the two. A shared button would run two listeners on one press.
            for (int j = 0; j < i; j++)
            {
                if (ReferenceEquals(controls[i], controls[j]))
                {
                    throw new InvalidOperationException("Tools view reuses the same Button for '" + names[i] + "'");
                }
            }
        }

        for (int i = 0; i < _cells.Length; i++)
        {
            if (_cells[i] is null)
            {
                throw new InvalidOperationException("Tools cell " + i + " is missing");
            }

            // IndexOf gives the first occurrence, so a cell at places 2 and 5 is reported at 5. A
            // repeated cell would be bound for one entry and then overwritten by another.
            if (Array.IndexOf(_cells, _cells[i]) != i)
            {
                throw new InvalidOperationException("Tools cell " + i + " is duplicated");
            }

            _cells[i].ValidateReferencesOrThrow();
        }
    }

    /// <summary>
    /// Connects the page to its host. Calling it again replaces the callbacks but does not add the
    /// listeners twice. onSelectTool is required; onFavoriteChanged may be null.
    /// </summary>
    public void Bind(Action<int> onSelectTool, Action<int, bool>? onFavoriteChanged)
    {
        ValidateReferencesOrThrow();
        ArgumentNullException.ThrowIfNull(onSelectTool);
        _onSelectTool = onSelectTool;
        _onFavoriteChanged = onFavoriteChanged;
        EnsurePreferences();
        if (!_listenersBound)
        {
            _searchInput!.OnValueChanged.AddListener(_searchListener);
            for (int i = 0; i < FilterCount; i++)
            {
                _filters[i]!.OnClick.AddListener(_filterListeners[i]);
            }

            _previousButton!.OnClick.AddListener(_previousListener);
            _nextButton!.OnClick.AddListener(_nextListener);
            _listenersBound = true;
        }

        // Needed even with unchanged entries: the controls count as live only once _listenersBound
        // is true, and Unbind may have blanked the cells.
        Rebuild();
    }

    /// <summary>
    /// Detaches the listeners, drops the callbacks and blanks the cells. Entries, filter, search
    /// and page number stay, so a later Bind shows the same page again.
    /// </summary>
    public void Unbind()
    {
        if (_listenersBound)
        {
            _searchInput?.OnValueChanged.RemoveListener(_searchListener);
            for (int i = 0; i < FilterCount; i++)
            {
                _filters[i]?.OnClick.RemoveListener(_filterListeners[i]);
            }

            _previousButton?.OnClick.RemoveListener(_previousListener);
            _nextButton?.OnClick.RemoveListener(_nextListener);
            _listenersBound = false;
        }

        _onSelectTool = null;
        _onFavoriteChanged = null;
        foreach (DivuvoHudToolCellView cell in _cells)
        {
            // A cell can be null here when ConfigureReferences stored an array that its validation
            // then refused.
            cell?.ClearBinding();
        }
    }

    /// <summary>The host's push: a new array is checked and shown; the same array and selection do nothing.</summary>
    public void Refresh(DivuvoHudToolEntry[] entries, int selectedEntryIndex)
    {
        ArgumentNullException.ThrowIfNull(entries);
        if (entries.Length > MaximumToolCount)
        {
            throw new ArgumentException("Tools view supports at most " + MaximumToolCount + " entries", nameof(entries));
        }

        // Compares the array by reference, so entries replaced inside the same array go unnoticed;
        // the host passes a new array to show a change.
        if (_hasCatalogState && ReferenceEquals(entries, _entries) && selectedEntryIndex == _selectedEntryIndex)
        {
            // The page was enabled since it was last drawn. The filtered list still holds, so
            // drawing the cells is enough.
            if (_visiblePageRefreshPending)
            {
                RenderPage();
            }

            return;
        }

        // The whole array is checked before any field changes, so a refused one leaves the
        // previous catalogue in place.
        var seenIndices = new HashSet<int>();
        var seenIds = new HashSet<string>(StringComparer.Ordinal);
        for (int p = 0; p < entries.Length; p++)
        {
            DivuvoHudToolEntry? e = entries[p];
            // A comma is refused in an id because favourites and recents are stored as one
            // comma-joined string. Indexes and ids must be unique because presses and stored lists
            // look up a single entry by them.
            if (e is null || e.EntryIndex < 0 || string.IsNullOrWhiteSpace(e.StableId) || e.StableId.Contains(',')
                || string.IsNullOrWhiteSpace(e.Label) || !seenIndices.Add(e.EntryIndex) || !seenIds.Add(e.StableId))
            {
                throw new ArgumentException("Invalid or duplicate Tools entry at position " + p, nameof(entries));
            }
        }

        _entries = entries;
        _selectedEntryIndex = selectedEntryIndex;
        _hasCatalogState = true;
        // Counts full refreshes only; the shortcut above returns before it.
        QaCatalogRefreshWorkCount++;
        EnsurePreferences();
        Rebuild();
    }

    /// <summary>
    /// Sets the filter from code and works even while interaction is disabled. Npc without any Npc
    /// entry ends up as All, because Rebuild replaces it.
    /// </summary>
    public void SetCategory(DivuvoHudToolCategory category)
    {
        if (category == DivuvoHudToolCategory.Uncategorized)
        {
            category = DivuvoHudToolCategory.All;
        }

        if (category == _category)
        {
            return;
        }

        _category = category;
        // The old page number belongs to another list, so a new filter starts at the first page.
        _page = 0;
        Rebuild();
    }

    /// <summary>
    /// The variant for player input, ignored while interaction is disabled.
    /// </summary>
    public void SetCategoryFromInput(DivuvoHudToolCategory category)
    {
        if (_interactionEnabled)
        {
            SetCategory(category);
        }
    }

    /// <summary>
    /// Sets the search text from code; null clears it. Before the search field is configured the
    /// call does nothing.
    /// </summary>
    public void SetSearch(string? query)
    {
        query ??= string.Empty;
        if (_searchInput is null || string.Equals(_searchInput.Text, query, StringComparison.Ordinal))
        {
            return;
        }

        // Set without notifying, because the change event would reach OnSearchChanged and rebuild
        // the page a second time.
        _searchInput.SetTextWithoutNotify(query);
        _page = 0;
        Rebuild();
    }

    /// <summary>
    /// Out-of-range numbers go to the nearest page: with two pages, 5 becomes 1 and -1 becomes 0.
    /// The filtered list is unchanged, so only the cells are drawn again.
    /// </summary>
    public void SetPage(int page)
    {
        int clamped = Math.Clamp(page, 0, PageCount - 1);
        if (clamped == _page)
        {
            return;
        }

        _page = clamped;
        RenderPage();
    }

    public void SetPreferredVisualOrder(string[]? stableIds)
    {
        stableIds ??= [];
        if (stableIds.AsSpan().SequenceEqual(_preferredVisualOrder))
        {
            return;
        }

        // A copy, so that a caller who later edits its own array neither alters the order unseen
        // nor defeats the comparison above.
        _preferredVisualOrder = (string[])stableIds.Clone();
        _page = 0;
        Rebuild();
    }

    /// <summary>
    /// Sets how many cells one page uses; cells beyond that stay hidden. The cells must be
    /// configured first, as an empty pool makes any capacity too large.
    /// </summary>
    public void SetPageCapacity(int pageCapacity)
    {
        if (pageCapacity < 1 || pageCapacity > MaximumPageCapacity)
        {
            throw new ArgumentOutOfRangeException(nameof(pageCapacity), pageCapacity, "Tools page capacity must be in range 1.." + MaximumPageCapacity);
        }

        if (pageCapacity > _cells.Length)
        {
            throw new InvalidOperationException("Tools page capacity " + pageCapacity + " exceeds configured cell count " + _cells.Length);
        }

        if (pageCapacity == _pageCapacity)
        {
            return;
        }

        _pageCapacity = pageCapacity;
        _page = 0;
        Rebuild();
    }

    /// <summary>
    /// Freezes or frees the controls while listeners, entries and filter stay as they are. The
    /// input handlers test the same flag themselves.
    /// </summary>
    public void SetInteractionEnabled(bool enabled)
    {
        if (enabled == _interactionEnabled)
        {
            return;
        }

        _interactionEnabled = enabled;
        PaintFilters();
        RenderPage();
    }

    /// <summary>Rebuilds while the page is shown; the host calls it each time it opens the page.</summary>
    public void RefreshVisiblePage()
    {
        if (IsActiveAndEnabled && GameObject.ActiveInHierarchy)
        {
            Rebuild();
        }
    }

    /// <summary>
    /// Hands the favourite question to the host, or back to the stored ids when null. Delegates
    /// with the same target and method compare equal, so passing the same method again causes no
    /// rebuild.
    /// </summary>
    public void SetFavoriteSource(Func<string, bool>? isFavorite)
    {
        if (Equals(isFavorite, _favoriteSource))
        {
            return;
        }

        _favoriteSource = isFavorite;
        Rebuild();
    }

    public bool IsFavorite(string? stableId)
    {
        if (string.IsNullOrEmpty(stableId))
        {
            return false;
        }

        return _favoriteSource is { } source ? source(stableId) : _favoriteIds.Contains(stableId);
    }

    /// <summary>
    /// Changes and saves the page's own favourite ids. While a favourite source is set, the stars
    /// and the Favorites filter still follow that source.
    /// </summary>
    public void SetFavorite(string stableId, bool favorite)
    {
        if (string.IsNullOrWhiteSpace(stableId))
        {
            throw new ArgumentException("Favorite id is required", nameof(stableId));
        }

        EnsurePreferences();
        bool changed = favorite ? _favoriteIds.Add(stableId) : _favoriteIds.Remove(stableId);
        if (!changed)
        {
            return;
        }

        SaveFavorites();
        Rebuild();
    }

    /// <summary>
    /// Puts the id at the front, moving it if it is already there: A, B, C becomes C, A, B after C.
    /// The page does not call this on a press, so the host reports the tools that were used.
    /// </summary>
    public void RememberRecent(string? stableId)
    {
        if (string.IsNullOrEmpty(stableId))
        {
            return;
        }

        EnsurePreferences();
        _recentIds.Remove(stableId);
        _recentIds.Insert(0, stableId);
        if (_recentIds.Count > MaximumRecentCount)
        {
            _recentIds.RemoveRange(MaximumRecentCount, _recentIds.Count - MaximumRecentCount);
        }

        // Kept without an immediate write; the engine saves its preferences when the game closes.
        _preferences.SetString(RecentToolsPreference, string.Join(',', _recentIds));
        // Under the other filters the recent list does not affect what is shown, so no rebuild is
        // needed.
        if (_category == DivuvoHudToolCategory.Recent)
        {
            _page = 0;
            Rebuild();
        }
    }

    /// <summary>
    /// Only marks the page; the next Refresh with the same array and selection then draws it.
    /// </summary>
    protected override void OnEnable() => _visiblePageRefreshPending = true;

    protected override void OnDestroy() => Unbind();

    /// <summary>
    /// Recomputes the filtered positions from the entries, filter, search and favourites, then
    /// paints. Without cells it returns early, so setters may be called before ConfigureReferences.
    /// </summary>
    private void Rebuild()
    {
        if (_cells.Length == 0 || _pageCapacity == 0)
        {
            return;
        }

        // PaintFilters hides the Npc button when no entry is Npc, so staying on that filter would
        // leave an empty page with no active button in sight.
        if (_category == DivuvoHudToolCategory.Npc && !HasNpcEntry())
        {
            _category = DivuvoHudToolCategory.All;
            _page = 0;
        }

        ReadOnlySpan<char> query = (_searchInput?.Text ?? string.Empty).AsSpan().Trim();
        _filteredEntryPositions.Clear();
        if (_category == DivuvoHudToolCategory.Recent)
        {
            // The recent ids drive the outer loop so that the latest tool comes first; the
            // preferred order is not applied here. An id without an entry is passed over but stays
            // remembered.
            foreach (string id in _recentIds)
            {
                for (int p = 0; p < _entries.Length; p++)
                {
                    if (string.Equals(_entries[p].StableId, id, StringComparison.Ordinal))
                    {
                        if (MatchesQuery(_entries[p], query))
                        {
                            _filteredEntryPositions.Add(p);
                        }

                        break;
                    }
                }
            }
        }
        else
        {
            for (int p = 0; p < _entries.Length; p++)
            {
                if (MatchesCategory(_entries[p]) && MatchesQuery(_entries[p], query))
                {
                    _filteredEntryPositions.Add(p);
                }
            }

            if (_preferredVisualOrder.Length > 0)
            {
                SortByPreferredOrder();
            }
        }

        // The list may have shrunk under the current page: on the second page of 20, a drop to 12
        // matches leaves one page, so the number returns to 0.
        _page = Math.Clamp(_page, 0, PageCount - 1);
        PaintFilters();
        RenderPage();
    }

    /// <summary>
    /// Orders the filtered positions by their rank in the preferred order, with unlisted tools
    /// after them in entry order.
    /// </summary>
    private void SortByPreferredOrder()
    {
        int n = _filteredEntryPositions.Count;
        for (int i = 0; i < n; i++)
        {
            int p = _filteredEntryPositions[i];
            int rank = Array.IndexOf(_preferredVisualOrder, _entries[p].StableId);
            // With three preferred ids, listed tools get 0 to 2 and an unlisted one at position 5
            // gets 8, so it follows them all. Distinct entries never share a key.
            _sortKeys[i] = rank >= 0 ? rank : p + _preferredVisualOrder.Length;
        }

        // Insertion sort over at most 38 distinct keys: no comparer object, no allocation.
        for (int i = 1; i < n; i++)
        {
            // Key and position move together so the two arrays stay paired. Keys 5, 0, 3 become 0,
            // 5, 3 and then 0, 3, 5.
            int key = _sortKeys[i], value = _filteredEntryPositions[i], j = i - 1;
            while (j >= 0 && _sortKeys[j] > key)
            {
                _sortKeys[j + 1] = _sortKeys[j];
                _filteredEntryPositions[j + 1] = _filteredEntryPositions[j];
                j--;
            }

            _sortKeys[j + 1] = key;
            _filteredEntryPositions[j + 1] = value;
        }
    }

    /// <summary>
    /// Recent does not reach this switch, since Rebuild handles it apart. Uncategorized entries
    /// pass only under All or as favourites.
    /// </summary>
    private bool MatchesCategory(DivuvoHudToolEntry entry) => _category switch
    {
        DivuvoHudToolCategory.All => true,
        DivuvoHudToolCategory.Favorites => IsFavorite(entry.StableId),
        _ => entry.Category == _category,
    };

    /// <summary>
    /// An empty query matches everything. The id is searched besides the label, so a tool can be
    /// found by its id whatever language the label is in.
    /// </summary>
    private static bool MatchesQuery(DivuvoHudToolEntry entry, ReadOnlySpan<char> query) =>
        query.IsEmpty || entry.Label.AsSpan().Contains(query, StringComparison.OrdinalIgnoreCase)
        || entry.StableId.AsSpan().Contains(query, StringComparison.OrdinalIgnoreCase);

    private bool HasNpcEntry()
    {
        foreach (DivuvoHudToolEntry entry in _entries)
        {
            if (entry.Category == DivuvoHudToolCategory.Npc)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Brings the filter buttons in line with the active category, writing only what differs. Slots
    /// still null before configuration are skipped.
    /// </summary>
    private void PaintFilters()
    {
        // Without listeners a press would do nothing, so the controls are shown as disabled until
        // Bind has run.
        bool live = _interactionEnabled && _listenersBound;
        bool npc = HasNpcEntry();
        for (int i = 0; i < FilterCount; i++)
        {
            Button? button = _filters[i];
            if (button is null)
            {
                continue;
            }

            if (button.Interactable != live)
            {
                button.Interactable = live;
            }

            if (i == FilterSlot(DivuvoHudToolCategory.Npc) && button.GameObject.ActiveSelf != npc)
            {
                button.GameObject.SetActive(npc);
            }

            bool active = FilterCategory(i) == _category;
            UiColor wanted = active ? _selectedFilterColor : _filterColor;
            if (button.TargetGraphic is { } graphic && graphic.Color != wanted)
            {
                graphic.Color = wanted;
            }

            UiColor text = active ? _selectedFilterLabelColor : _filterLabelColor;
            if (_filterLabels[i] is { } label && label.Color != text)
            {
                label.Color = text;
            }
        }
    }

    /// <summary>
    /// Draws the current page from the filtered list. It assumes that _page is in range and the
    /// list matches _entries, which Rebuild and SetPage ensure.
    /// </summary>
    private void RenderPage()
    {
        bool live = _interactionEnabled && _listenersBound;
        int start = _page * _pageCapacity;
        // The last page may be short: 38 matches at 20 a page give start 20 and n = 18 on the
        // second page.
        int n = Math.Min(_pageCapacity, Math.Max(0, FilteredCount - start));
        for (int i = 0; i < _cells.Length; i++)
        {
            DivuvoHudToolCellView cell = _cells[i];
            if (i < n)
            {
                DivuvoHudToolEntry entry = _entries[_filteredEntryPositions[start + i]];
                cell.SetVisible(true);
                // Bind makes the card interactable and unselected, so the two calls below must
                // come after it.
                cell.Bind(entry.EntryIndex, entry.Label, entry.SecondaryLabel, entry.Icon, IsFavorite(entry.StableId), _cellPressed, _starPressed);
                cell.SetInteractable(live && entry.Interactable);
                cell.SetSelected(entry.EntryIndex == _selectedEntryIndex);
            }
            else
            {
                // Covers the rest of a short page as well as cells beyond the page capacity.
                // Clearing them keeps an old entry from staying behind on a hidden card.
                cell.ClearBinding();
                cell.SetVisible(false);
            }
        }

        if (_searchInput is not null && _searchInput.Interactable != live)
        {
            _searchInput.Interactable = live;
        }

        if (_countLabel is not null)
        {
            // Shows the number of matches, not of all tools, so it falls as the filter or search
            // narrows the list.
            Write(_countLabel, string.Format(CultureInfo.InvariantCulture, Capitals("tools_count"), FilteredCount));
        }

        if (_pageLabel is not null)
        {
            // _page counts from 0 and the label from 1.
            Write(_pageLabel, string.Format(CultureInfo.InvariantCulture, Capitals("page_of"), _page + 1, PageCount));
        }

        SetInteractable(_previousButton, live && _page > 0);
        SetInteractable(_nextButton, live && _page + 1 < PageCount);
        if (_emptyLabel is not null && _emptyLabel.GameObject.ActiveSelf != (FilteredCount == 0))
        {
            _emptyLabel.GameObject.SetActive(FilteredCount == 0);
        }

        _visiblePageRefreshPending = false;
    }

    private void OnFilter(DivuvoHudToolCategory category)
    {
        if (!_interactionEnabled || category == _category)
        {
            return;
        }

        _category = category;
        _page = 0;
        Rebuild();
    }

    /// <summary>
    /// Runs after the field's text has changed; Rebuild reads the query from the field itself.
    /// </summary>
    private void OnSearchChanged()
    {
        if (!_interactionEnabled)
        {
            return;
        }

        _page = 0;
        Rebuild();
    }

    /// <summary>
    /// Looks the entry up again, so an index that is no longer in the table, or a tool not
    /// interactable, never reaches the host.
    /// </summary>
    private void OnCellPressed(int entryIndex)
    {
        if (_interactionEnabled && Find(entryIndex) is { Interactable: true })
        {
            _onSelectTool?.Invoke(entryIndex);
        }
    }

    /// <summary>
    /// Toggles a favourite in one of two ways, depending on who keeps the favourites.
    /// </summary>
    private void OnStarPressed(int entryIndex)
    {
        if (!_interactionEnabled || Find(entryIndex) is not { Interactable: true } entry)
        {
            return;
        }

        if (_favoriteSource is { } source)
        {
            // The host owns the state here: it is told the opposite of the current answer, and the
            // rebuild comes afterwards so that the star shows what the source now says.
            _onFavoriteChanged?.Invoke(entryIndex, !source(entry.StableId));
            Rebuild();
            return;
        }

        bool favorite = !_favoriteIds.Contains(entry.StableId);
        // The page owns the state here: it is stored and redrawn before the host hears of it.
        SetFavorite(entry.StableId, favorite);
        _onFavoriteChanged?.Invoke(entryIndex, favorite);
    }

    private DivuvoHudToolEntry? Find(int entryIndex)
    {
        foreach (DivuvoHudToolEntry entry in _entries)
        {
            if (entry.EntryIndex == entryIndex)
            {
                return entry;
            }
        }

        return null;
    }

    /// <summary>
    /// Loads the stored ids on first need after a store is set. Later calls keep the lists in
    /// memory, which may hold changes.
    /// </summary>
    private void EnsurePreferences()
    {
        if (_preferencesLoaded)
        {
            return;
        }

        _preferencesLoaded = true;
        _favoriteIds.Clear();
        _recentIds.Clear();
        foreach (string id in Split(DivuvoToolCatalog.ReadFavoriteToolsPreference(_preferences, FavoriteToolsPreference)))
        {
            _favoriteIds.Add(id);
        }

        foreach (string id in Split(DivuvoToolCatalog.ReadRecentToolsPreference(_preferences, RecentToolsPreference)))
        {
            // Keeps the first of any repeated id, which is the most recent use, and ignores what
            // exceeds the limit.
            if (_recentIds.Count < MaximumRecentCount && !_recentIds.Contains(id))
            {
                _recentIds.Add(id);
            }
        }
    }

    /// <summary>
    /// Writes the favourites in entry order, followed by ids without an entry in ordinal order.
    /// With entries A, B, C and favourites C, Z, A the result is "A,C,Z", so favourites of absent
    /// tools survive and the text does not depend on the set's order.
    /// </summary>
    private void SaveFavorites()
    {
        var ordered = new List<string>(_favoriteIds.Count);
        foreach (DivuvoHudToolEntry entry in _entries)
        {
            if (_favoriteIds.Contains(entry.StableId))
            {
                ordered.Add(entry.StableId);
            }
        }

        var unknown = new List<string>();
        foreach (string id in _favoriteIds)
        {
            if (!ordered.Contains(id))
            {
                unknown.Add(id);
            }
        }

        unknown.Sort(StringComparer.Ordinal);
        ordered.AddRange(unknown);
        _preferences.SetString(FavoriteToolsPreference, string.Join(',', ordered));
        // Saved at once, unlike the recent list, which only sets its string.
        _preferences.Save();
    }

    /// <summary>
    /// Trims the pieces and skips empty ones: "A, ,B" yields A and B. Blank text yields nothing.
    /// </summary>
    private static IEnumerable<string> Split(string stored)
    {
        if (string.IsNullOrWhiteSpace(stored))
        {
            yield break;
        }

        foreach (string piece in stored.Split(','))
        {
            string id = piece.Trim();
            if (id.Length > 0)
            {
                yield return id;
            }
        }
    }

    private static void SetInteractable(Button? button, bool interactable)
    {
        if (button is not null && button.Interactable != interactable)
        {
            button.Interactable = interactable;
        }
    }

    private static void Write(TextLabel label, string text)
    {
        if (!label.TextSpan.SequenceEqual(text))
        {
            label.Text = text;
        }
    }

    /// <summary>
    /// The inverse of FilterSlot; both must follow the order in which ConfigureReferences fills
    /// _filters, or a button would apply another one's filter.
    /// </summary>
    private static DivuvoHudToolCategory FilterCategory(int slot) => slot switch
    {
        0 => DivuvoHudToolCategory.All,
        1 => DivuvoHudToolCategory.Favorites,
        2 => DivuvoHudToolCategory.Recent,
        3 => DivuvoHudToolCategory.Structure,
        4 => DivuvoHudToolCategory.Water,
        5 => DivuvoHudToolCategory.Bombs,
        6 => DivuvoHudToolCategory.Energy,
        _ => DivuvoHudToolCategory.Npc,
    };

    /// <summary>
    /// Any value without an arm gets slot 7, so callers pass only categories that have a button.
    /// </summary>
    private static int FilterSlot(DivuvoHudToolCategory category) => category switch
    {
        DivuvoHudToolCategory.All => 0,
        DivuvoHudToolCategory.Favorites => 1,
        DivuvoHudToolCategory.Recent => 2,
        DivuvoHudToolCategory.Structure => 3,
        DivuvoHudToolCategory.Water => 4,
        DivuvoHudToolCategory.Bombs => 5,
        DivuvoHudToolCategory.Energy => 6,
        _ => 7,
    };

    // The page's own count and page lines are written in capitals ("16 TOOLS", "PAGE 1 / 2" in English).
    private static string Capitals(string key) => ReferenceUiText.Upper(DivuvoReferenceCatalogText.T(key)) ?? string.Empty;
}
