/*
 * Shows a fleet of ships page by page and lets the player pick one. The host wires the widgets
 * through ConfigureReferences, attaches its callbacks with Bind and pushes the fleet with Refresh;
 * UseFleet sets the size limit and the source of pictures. Changes to fleet, search, filter,
 * favourites or capacity go through Rebuild, which lists the matching positions, and then
 * RenderPage, which binds one page of cells and ends in RenderCandidate. Paging and candidate
 * changes leave that list alone and go straight to RenderPage. Pictures run beside this:
 * StartNextThumbnailRequest asks for one, CompleteThumbnailRequest caches it and starts the next,
 * and both share the pending request and the cache.
 */
using System.Globalization;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Hud.Widgets;
using Divuvo.Localisation;

namespace Divuvo.Hud.Ships;

/// <summary>The full-screen ships page: the fleet as a paged grid of cards with a search, two filter toggles
/// (recent, favourite), a pager and a candidate panel. A card makes its ship the candidate; the select key commits
/// it and the host turns that into a ship change. Thumbnails are asked of the shared ship picture store one at a time
/// while the page is shown (the visible cards first, then the candidate); a generation counter, advanced whenever what
/// the page shows changes, keeps a late answer from re-binding a page that has moved on.</summary>
public sealed class DivuvoHudShipsView : Behaviour
{
    /// <summary>
    /// Bounds both the cell pool and the cards shown per page; ValidateReferencesOrThrow rejects a
    /// larger pool.
    /// </summary>
    public const int MaximumPageCapacity = 15;
    public const int MaximumRecentCount = 8;

    private static readonly UiColor StarOff = new(1f, 1f, 1f, 0.28f);
    private static readonly UiColor StarOn = new(1f, 0.82f, 0.12f, 1f);

    private DivuvoHudShipCellView[] _cells = [];
    private InputField? _searchInput;
    private TextLabel? _countLabel, _pageLabel, _emptyLabel;
    private Button? _recentButton, _favoritesButton, _previousButton, _nextButton, _selectButton;
    private TextLabel? _recentLabel, _favoritesLabel;
    private TextLabel? _selectButtonLabel, _candidateTitleLabel, _candidateControlsLabel;
    private Image? _candidatePreview;
    private Button? _candidateFavoriteButton;
    private Image? _candidateFavoriteImage;
    private DivuvoHudFavoriteButtonView? _candidateFavorite;
    private Action<int>? _starIndexListener;
    private UiSprite? _fallbackThumbnail;
    private UiColor _filterColor = new(0.008f, 0.024f, 0.041f, 0.97f);
    private UiColor _selectedFilterColor = new(0f, 0.7f, 0.88f, 1f);
    private UiColor _filterLabelColor = UiColor.White, _selectedFilterLabelColor = UiColor.White;

    /// <summary>
    /// Kept by reference from the last accepted Refresh. The array's identity is what Refresh
    /// compares, so a changed fleet has to come in a new array to be noticed.
    /// </summary>
    private DivuvoHudShipEntry[] _entries = [];
    /// <summary>
    /// This and the candidate hold an entry's EntryIndex, which is an identifier and not a position
    /// in _entries; Find translates it. No entry can carry -1, because Refresh rejects negative
    /// indices.
    /// </summary>
    private int _committedEntryIndex = -1;
    private int _candidateEntryIndex = -1;
    /// <summary>
    /// While false, the next Refresh does its full work even for the array already held.
    /// </summary>
    private bool _hasCatalogState;
    private DivuvoHudShipFilter _filter;
    private int _page;
    private int _pageCapacity = MaximumPageCapacity;
    /// <summary>
    /// Positions into _entries in display order, written by Rebuild. They are meaningless against
    /// another array, so replacing _entries must be followed by Rebuild before anything renders.
    /// </summary>
    private readonly List<int> _filteredEntryPositions = new(64);
    private readonly HashSet<string> _favoriteIds = new(StringComparer.Ordinal);
    private readonly List<string> _recentIds = new(MaximumRecentCount);
    private bool _interactionEnabled = true;
    private bool _listenersBound;
    /// <summary>
    /// Set by OnEnable and cleared at the end of RenderPage. It lets Refresh render once after a
    /// reopening although neither fleet nor committed ship changed.
    /// </summary>
    private bool _visiblePageRefreshPending;
    private Action<int>? _onCommitSelection;
    private Action<int>? _onCandidateChanged;
    private Action<int, bool>? _onFavoriteChanged;
    /// <summary>
    /// The listeners are made once and kept, so Unbind removes the very delegates that Bind added.
    /// </summary>
    private readonly Action<string> _searchListener;
    private readonly Action _recentListener, _favoritesListener, _previousListener, _nextListener, _selectListener, _starListener;
    private readonly Action<int> _cellPressed;
    private DivuvoHudShipThumbnailCache _thumbnails = new(64);
    private Docks.DivuvoShipPictures? _thumbnailPictures;
    /// <summary>
    /// An invalidated request stays here until its answer arrives, so the queue asks for nothing
    /// else in the meantime.
    /// </summary>
    private PendingThumbnailRequest? _pendingThumbnailRequest;
    private int _thumbnailGeneration;
    private bool _thumbnailLifecycleEnabled, _thumbnailDisposed, _processingThumbnailQueue, _thumbnailQueueContinuationRequested;
    private int _maximumShipCount = 64;

    public DivuvoHudShipsView()
    {
        // The new text is ignored because Rebuild reads the query from the input itself. The page
        // returns to the first, since the old page number refers to another result list.
        _searchListener = _ => { if (_interactionEnabled) { _page = 0; Rebuild(); } };
        // A second press on the active toggle goes back to All. Both toggles write the one _filter
        // field, so recent and favourite cannot be active together.
        _recentListener = () => { if (_interactionEnabled) { _page = 0; _filter = _filter == DivuvoHudShipFilter.Recent ? DivuvoHudShipFilter.All : DivuvoHudShipFilter.Recent; Rebuild(); } };
        _favoritesListener = () => { if (_interactionEnabled) { _page = 0; _filter = _filter == DivuvoHudShipFilter.Favorites ? DivuvoHudShipFilter.All : DivuvoHudShipFilter.Favorites; Rebuild(); } };
        _previousListener = () => { if (_interactionEnabled) { SetPage(_page - 1); } };
        _nextListener = () => { if (_interactionEnabled) { SetPage(_page + 1); } };
        _selectListener = OnSelectPressed;
        _starListener = OnStarPressed;
        // The cell hands back the EntryIndex it was bound with, which is what SetCandidate
        // expects.
        _cellPressed = index => { if (_interactionEnabled) { SetCandidate(index); } };
    }

    public int MaximumShipCount => _maximumShipCount;
    public DivuvoHudShipFilter Filter => _filter;
    public IReadOnlyList<DivuvoHudShipEntry> Entries => _entries;
    public int Page => _page;
    public int PageCapacity => _pageCapacity;
    public int FilteredCount => _filteredEntryPositions.Count;
    /// <summary>
    /// Division rounded up: 16 ships at 15 per page give (16 + 14) / 15 = 2. With no ships 14 / 15
    /// is 0, raised to 1 so that clamping to PageCount - 1 keeps a valid range. The inner maximum
    /// avoids dividing by a capacity of zero.
    /// </summary>
    public int PageCount => Math.Max(1, (FilteredCount + Math.Max(1, _pageCapacity) - 1) / Math.Max(1, _pageCapacity));
    public int CommittedEntryIndex => _committedEntryIndex;
    public int CandidateEntryIndex => _candidateEntryIndex;
    public IReadOnlyCollection<string> FavoriteIds => _favoriteIds;
    public IReadOnlyList<string> RecentIds => _recentIds;
    public bool QaListenersBound => _listenersBound;
    public bool InteractionEnabled => _interactionEnabled;
    /// <summary>
    /// Counts the pushes that passed validation and replaced the fleet; the early return in Refresh
    /// leaves it unchanged.
    /// </summary>
    public ulong QaCatalogRefreshWorkCount { get; private set; }
    public DivuvoHudShipThumbnailCache Thumbnails => _thumbnails;
    public int MaximumThumbnailCacheCount => _thumbnails.Capacity;
    public int QaThumbnailCachedCount => _thumbnails.CachedCount;
    public int QaThumbnailLruCount => _thumbnails.LruCount;
    public bool QaThumbnailCacheWithinLimit => _thumbnails.WithinLimit;
    public bool QaThumbnailRequestPending => _pendingThumbnailRequest is not null;
    public bool QaThumbnailLifecycleEnabled => _thumbnailLifecycleEnabled;
    public ReadOnlySpan<DivuvoHudShipCellView> Cells => _cells;
    public InputField? SearchInput => _searchInput;
    public Button? RecentButton => _recentButton;
    public Button? FavoritesButton => _favoritesButton;
    public Button? SelectButton => _selectButton;
    public TextLabel? SelectButtonLabel => _selectButtonLabel;
    public TextLabel? CandidateTitleLabel => _candidateTitleLabel;
    public TextLabel? CandidateControlsLabel => _candidateControlsLabel;
    public Image? CandidatePreview => _candidatePreview;
    public Button? CandidateFavoriteButton => _candidateFavoriteButton;
    public TextLabel? CountLabel => _countLabel;
    public TextLabel? PageLabel => _pageLabel;

    public void ConfigureReferences(DivuvoHudShipCellView[]? cells, InputField searchInput, TextLabel countLabel, TextLabel pageLabel, TextLabel emptyLabel,
        Button recentButton, Button favoritesButton, Button previousButton, Button nextButton, Button selectButton, TextLabel selectButtonLabel,
        TextLabel candidateTitleLabel, TextLabel candidateControlsLabel, Image candidatePreview, Button candidateFavoriteButton,
        Image candidateFavoriteImage, UiSprite? fallbackThumbnail)
    {
        // Must come first, while the fields still point at the old widgets, or their listeners
        // would stay attached. It also drops the host's callbacks, so Bind has to be called again
        // after configuring.
        Unbind();
        _cells = cells ?? [];
        _searchInput = searchInput;
        _countLabel = countLabel;
        _pageLabel = pageLabel;
        _emptyLabel = emptyLabel;
        _recentButton = recentButton;
        _favoritesButton = favoritesButton;
        _recentLabel = recentButton?.GameObject.GetComponentInChildren<TextLabel>(true);
        _favoritesLabel = favoritesButton?.GameObject.GetComponentInChildren<TextLabel>(true);
        _previousButton = previousButton;
        _nextButton = nextButton;
        _selectButton = selectButton;
        _selectButtonLabel = selectButtonLabel;
        _candidateTitleLabel = candidateTitleLabel;
        _candidateControlsLabel = candidateControlsLabel;
        _candidatePreview = candidatePreview;
        _candidateFavoriteButton = candidateFavoriteButton;
        _candidateFavoriteImage = candidateFavoriteImage;
        // Null when the button's object carries no such component; Bind then listens to the plain
        // button instead.
        _candidateFavorite = candidateFavoriteButton.GameObject.GetComponent<DivuvoHudFavoriteButtonView>();
        _fallbackThumbnail = fallbackThumbnail;
        _hasCatalogState = false;
        // A pool of 12 cells gives 12 per page. A pool of 20 gives 15 here, but the validation
        // below then throws because the pool itself is too large.
        _pageCapacity = Math.Min(_cells.Length, MaximumPageCapacity);
        ValidateReferencesOrThrow();
        _candidatePreview.PreserveAspect = true;
        _candidatePreview.RaycastTarget = false;
        // Draws the entries already held, with the controls off until Bind attaches the listeners.
        Rebuild();
    }

    /// <summary>The fleet size bounds the entries and the thumbnail cache; the store lends the pictures.</summary>
    public void UseFleet(int maximumShipCount, Docks.DivuvoShipPictures? pictures)
    {
        // A limit of zero or less becomes 1. Entries already held are not measured against the new
        // limit; the next Refresh applies it.
        _maximumShipCount = Math.Max(1, maximumShipCount);
        _thumbnailGeneration++;
        // Marks the request in flight before the cache is swapped, so a picture asked for on
        // behalf of the old setup gives its lease back instead of landing in the new cache.
        InvalidatePendingThumbnailRequest();
        // The cache was handed the leases of its pictures, so it is cleared before the reference
        // to it is dropped.
        _thumbnails.Clear();
        _thumbnails = new DivuvoHudShipThumbnailCache(_maximumShipCount);
        _thumbnailPictures = pictures;
    }

    public void ValidateReferencesOrThrow()
    {
        // The two filter labels, the separate star view and the fallback picture are not required
        // here, because the code that uses them accepts null.
        if (_cells.Length == 0 || _searchInput is null || _countLabel is null || _pageLabel is null || _emptyLabel is null || _recentButton is null
            || _favoritesButton is null || _previousButton is null || _nextButton is null || _selectButton is null || _selectButtonLabel is null
            || _candidateTitleLabel is null || _candidateControlsLabel is null || _candidatePreview is null || _candidateFavoriteButton is null
            || _candidateFavoriteImage is null)
        {
            throw new InvalidOperationException("Ships view '" + GameObject.Name + "' has incomplete references");
        }

        if (_pageCapacity < 1 || _pageCapacity > MaximumPageCapacity || _pageCapacity > _cells.Length)
        {
            throw new InvalidOperationException("Ships page capacity " + _pageCapacity + " exceeds bounded pool capacity " + _cells.Length);
        }

        if (_cells.Length > MaximumPageCapacity)
        {
            throw new InvalidOperationException("Ships view accepts at most " + MaximumPageCapacity + " cells");
        }

        for (int i = 0; i < _cells.Length; i++)
        {
            if (_cells[i] is null)
            {
                throw new InvalidOperationException("Ships cell " + i + " is missing");
            }

            _cells[i].ValidateReferencesOrThrow();
        }
    }

    /// <summary>
    /// Needs ConfigureReferences first. Calling it again swaps the callbacks without attaching the
    /// listeners twice, so one press still acts once. Only the commit callback is required; without
    /// a favourite callback RenderCandidate keeps the star switched off.
    /// </summary>
    public void Bind(Action<int> onCommitSelection, Action<int>? onCandidateChanged, Action<int, bool>? onFavoriteChanged)
    {
        ValidateReferencesOrThrow();
        ArgumentNullException.ThrowIfNull(onCommitSelection);
        _onCommitSelection = onCommitSelection;
        _onCandidateChanged = onCandidateChanged;
        _onFavoriteChanged = onFavoriteChanged;
        if (!_listenersBound)
        {
            _searchInput!.OnValueChanged.AddListener(_searchListener);
            _recentButton!.OnClick.AddListener(_recentListener);
            _favoritesButton!.OnClick.AddListener(_favoritesListener);
            _previousButton!.OnClick.AddListener(_previousListener);
            _nextButton!.OnClick.AddListener(_nextListener);
            _selectButton!.OnClick.AddListener(_selectListener);
            // A favourite star of its own reports its presses itself.
            if (_candidateFavorite is null)
            {
                _candidateFavoriteButton!.OnClick.AddListener(_starListener);
            }

            _listenersBound = true;
        }

        // Controls become usable only when _listenersBound is true, so the page is drawn again
        // after it is set.
        Rebuild();
    }

    public void Unbind()
    {
        if (_listenersBound)
        {
            _searchInput?.OnValueChanged.RemoveListener(_searchListener);
            _recentButton?.OnClick.RemoveListener(_recentListener);
            _favoritesButton?.OnClick.RemoveListener(_favoritesListener);
            _previousButton?.OnClick.RemoveListener(_previousListener);
            _nextButton?.OnClick.RemoveListener(_nextListener);
            _selectButton?.OnClick.RemoveListener(_selectListener);
            // Has to mirror the condition in Bind. The field changes only in ConfigureReferences,
            // which unbinds first, so both sides see the same value.
            if (_candidateFavorite is null)
            {
                _candidateFavoriteButton?.OnClick.RemoveListener(_starListener);
            }

            _listenersBound = false;
        }

        _onCommitSelection = null;
        _onCandidateChanged = null;
        _onFavoriteChanged = null;
        foreach (DivuvoHudShipCellView cell in _cells)
        {
            cell?.ClearBinding();
        }
    }

    /// <summary>The host's push. The same array and committed ship do nothing unless the page was shown again.</summary>
    public void Refresh(DivuvoHudShipEntry[] entries, int committedEntryIndex)
    {
        ArgumentNullException.ThrowIfNull(entries);
        if (entries.Length > _maximumShipCount)
        {
            throw new ArgumentException("Ships view supports at most " + _maximumShipCount + " entries", nameof(entries));
        }

        if (_hasCatalogState && ReferenceEquals(entries, _entries) && committedEntryIndex == _committedEntryIndex)
        {
            // The filtered positions still fit the unchanged array, so rendering is enough and no
            // filtering is repeated.
            if (_visiblePageRefreshPending)
            {
                RenderPage();
            }

            return;
        }

        // The whole array is checked before any field changes, so a rejected push leaves the
        // previous fleet on the page.
        var indices = new HashSet<int>();
        var ids = new HashSet<string>(StringComparer.Ordinal);
        for (int p = 0; p < entries.Length; p++)
        {
            DivuvoHudShipEntry? e = entries[p];
            // Lookups return the first match, so index and id must each be unique. Add returns
            // false for a repeat: indices 0, 1, 1 fail at position 2. A RecentRank of -1 means the
            // ship is not a recent one, and anything lower is refused.
            if (e is null || e.EntryIndex < 0 || string.IsNullOrWhiteSpace(e.StableId) || string.IsNullOrWhiteSpace(e.DisplayName) || e.ControlCount < 0
                || e.CatalogEntry is null || string.IsNullOrWhiteSpace(e.CatalogEntry.Id) || !string.Equals(e.CatalogEntry.Id, e.StableId, StringComparison.Ordinal)
                || e.RecentRank < -1 || !indices.Add(e.EntryIndex) || !ids.Add(e.StableId))
            {
                throw new ArgumentException("Invalid or duplicate Ships entry at position " + p, nameof(entries));
            }
        }

        _entries = entries;
        _hasCatalogState = true;
        _committedEntryIndex = committedEntryIndex;
        QaCatalogRefreshWorkCount++;
        // The host's flags replace the local set. A star given through SetFavorite therefore lasts
        // past the next full push only if the new entries carry it; the recent list below follows
        // the same rule.
        _favoriteIds.Clear();
        var ranked = new List<(int Rank, int Position)>();
        for (int p = 0; p < entries.Length; p++)
        {
            if (entries[p].Favorite)
            {
                _favoriteIds.Add(entries[p].StableId);
            }

            if (entries[p].RecentRank >= 0)
            {
                ranked.Add((entries[p].RecentRank, p));
            }
        }

        // Tuples sort by rank and then by position, so equal ranks keep fleet order. Rank 2 at
        // position 0, rank 0 at position 3 and rank 2 at position 1 give positions 3, 0, 1.
        ranked.Sort();
        _recentIds.Clear();
        for (int i = 0; i < ranked.Count && i < MaximumRecentCount; i++)
        {
            _recentIds.Add(entries[ranked[i].Position].StableId);
        }

        // The player's candidate survives as long as its index is still in the fleet. Otherwise
        // the committed ship takes over, then the first interactable one, then -1 for none. The
        // candidate callback is not invoked for this change.
        if (Find(_candidateEntryIndex) is null)
        {
            _candidateEntryIndex = Find(committedEntryIndex) is not null ? committedEntryIndex : FirstInteractable();
        }

        // Done before Rebuild, so the cards are bound from the pruned cache.
        _thumbnails.Prune(id => ids.Contains(id));
        Rebuild();
    }

    /// <summary>
    /// Takes effect even while interaction is disabled: that flag is checked in the input
    /// listeners, not in the public setters.
    /// </summary>
    public void SetFilter(DivuvoHudShipFilter filter)
    {
        if (filter == _filter)
        {
            return;
        }

        _filter = filter;
        _page = 0;
        Rebuild();
    }

    /// <summary>
    /// The input's text is the only place the query is kept, and Rebuild reads it back from there.
    /// Null counts as an empty query, which matches every ship.
    /// </summary>
    public void SetSearch(string? query)
    {
        query ??= string.Empty;
        if (_searchInput is not null && !string.Equals(_searchInput.Text, query, StringComparison.Ordinal))
        {
            // Set without notification, because the listener would run a Rebuild of its own before
            // the one below.
            _searchInput.SetTextWithoutNotify(query);
        }

        _page = 0;
        Rebuild();
    }

    public void SetPage(int page)
    {
        // Out-of-range pages are pulled in rather than refused: with two pages, 5 becomes 1 and -1
        // becomes 0. The previous and next listeners rely on this at both ends.
        int clamped = Math.Clamp(page, 0, PageCount - 1);
        if (clamped == _page)
        {
            return;
        }

        _page = clamped;
        RenderPage();
    }

    public void SetPageCapacity(int pageCapacity)
    {
        if (pageCapacity < 1 || pageCapacity > MaximumPageCapacity)
        {
            throw new ArgumentOutOfRangeException(nameof(pageCapacity), pageCapacity, "Ships page capacity must be in range 1.." + MaximumPageCapacity);
        }

        if (pageCapacity > _cells.Length)
        {
            throw new InvalidOperationException("Ships page capacity " + pageCapacity + " exceeds configured cell count " + _cells.Length);
        }

        if (pageCapacity == _pageCapacity)
        {
            return;
        }

        _pageCapacity = pageCapacity;
        // A page number stands for a different first ship once the capacity changes, so the view
        // starts over at the first page.
        _page = 0;
        Rebuild();
    }

    public void SetInteractionEnabled(bool enabled)
    {
        if (enabled == _interactionEnabled)
        {
            return;
        }

        _interactionEnabled = enabled;
        // Both calls work out again whether controls are live: PaintFilters for the toggles,
        // RenderPage for cards, search, pager and candidate panel.
        PaintFilters();
        RenderPage();
    }

    public void RefreshVisiblePage()
    {
        // A hidden page is skipped; OnEnable leaves a mark that makes the next Refresh render it.
        if (IsActiveAndEnabled && GameObject.ActiveInHierarchy)
        {
            Rebuild();
        }
    }

    public void SetCandidate(int entryIndex)
    {
        // Ignores an unknown ship, one that is not interactable, and the present candidate, so the
        // callback reports real changes only.
        if (Find(entryIndex) is not { Interactable: true } || entryIndex == _candidateEntryIndex)
        {
            return;
        }

        _candidateEntryIndex = entryIndex;
        // Rendered before the callback, so a host that reads the view from inside it finds the new
        // candidate in place. The candidate does not affect filtering, hence no Rebuild.
        RenderPage();
        _onCandidateChanged?.Invoke(entryIndex);
    }

    public bool IsFavorite(string? stableId) => !string.IsNullOrEmpty(stableId) && _favoriteIds.Contains(stableId);

    public void SetFavorite(string stableId, bool favorite)
    {
        if (string.IsNullOrWhiteSpace(stableId))
        {
            throw new ArgumentException("Favorite id is required", nameof(stableId));
        }

        DivuvoHudShipEntry entry = FindById(stableId) ?? throw new ArgumentException("Unknown ship favorite id '" + stableId + "'", nameof(stableId));
        // Add and Remove tell whether the set really changed. Setting a star that is already set
        // ends here, without a redraw or a callback.
        bool changed = favorite ? _favoriteIds.Add(stableId) : _favoriteIds.Remove(stableId);
        if (!changed)
        {
            return;
        }

        // Under the favourites filter an unstarred ship leaves the list and shifts the ones behind
        // it. The page returns to the first under the other filters as well.
        _page = 0;
        Rebuild();
        _onFavoriteChanged?.Invoke(entry.EntryIndex, favorite);
    }

    public void RememberRecent(string stableId)
    {
        if (FindById(stableId) is null)
        {
            return;
        }

        // Removing before inserting keeps each id once: remembering C in A, B, C gives C, A, B.
        // With eight ids held, a new one pushes out the last.
        _recentIds.Remove(stableId);
        _recentIds.Insert(0, stableId);
        if (_recentIds.Count > MaximumRecentCount)
        {
            _recentIds.RemoveRange(MaximumRecentCount, _recentIds.Count - MaximumRecentCount);
        }

        // The recent order shows only under this filter, so the others need no redraw.
        if (_filter == DivuvoHudShipFilter.Recent)
        {
            _page = 0;
            Rebuild();
        }
    }

    protected override void OnEnable()
    {
        if (_thumbnailDisposed)
        {
            return;
        }

        _thumbnailLifecycleEnabled = true;
        _visiblePageRefreshPending = true;
        // Puts back the pictures OnDisable took away, straight from the cache and without waiting
        // for a push from the host.
        RefreshThumbnailBindings();
        StartNextThumbnailRequest();
    }

    /// <summary>The cards and the preview lose their pictures; the cache stays for the next opening.</summary>
    protected override void OnDisable()
    {
        _thumbnailLifecycleEnabled = false;
        _thumbnailGeneration++;
        // An answer that arrives while the page is hidden then returns its lease, and the ship can
        // be asked for again after reopening.
        InvalidatePendingThumbnailRequest();
        foreach (DivuvoHudShipCellView cell in _cells)
        {
            cell?.SetThumbnail(null);
        }

        if (_candidatePreview is not null)
        {
            SetPreview(null);
        }
    }

    protected override void OnDestroy()
    {
        Unbind();
        _thumbnailLifecycleEnabled = false;
        // Never reset, so OnEnable does nothing afterwards. It is set before the cache is cleared,
        // so an answer that comes later returns its lease instead of filling the cache again.
        _thumbnailDisposed = true;
        _thumbnailGeneration++;
        InvalidatePendingThumbnailRequest();
        _thumbnails.Clear();
    }

    /// <summary>While the page is shown the queue is kept going: a call with a request in flight or nothing left to
    /// ask returns at once.</summary>
    protected override void Update() => StartNextThumbnailRequest();

    /// <summary>The cached picture of a ship (touched), or the page's fallback.</summary>
    public UiSprite? GetThumbnailOrFallback(string stableId) => _thumbnails.Get(stableId) ?? _fallbackThumbnail;

    /// <summary>Every bound card and the preview take the picture of the ship they show.</summary>
    public void RefreshThumbnailBindings()
    {
        // Pictures are looked up by the ship each card shows now, so an answer arriving after a
        // page change cannot put one ship's picture on another's card. A bound ship missing from
        // the present fleet gets the fallback.
        foreach (DivuvoHudShipCellView cell in _cells)
        {
            if (cell.IsBound)
            {
                cell.SetThumbnail(Find(cell.BoundIndex) is { } e ? GetThumbnailOrFallback(e.StableId) : _fallbackThumbnail);
            }
        }

        if (_candidatePreview is not null)
        {
            SetPreview(Find(_candidateEntryIndex) is { } c ? GetThumbnailOrFallback(c.StableId) : _fallbackThumbnail);
        }
    }

    /// <summary>The late answer to the request in flight is no longer wanted; nothing else changes.</summary>
    public void InvalidatePendingThumbnailRequest()
    {
        if (_pendingThumbnailRequest is { } pending)
        {
            // The request's own flag is needed beside the lease's, because Lease is still null
            // while AcquireAsync is running.
            pending.Invalidated = true;
            pending.Lease?.Invalidate();
        }
    }

    /// <summary>Asks the store for the next picture the page needs, one at a time. The store may answer inside the
    /// ask (a picture already in memory): that answer only asks for the queue to go on, and this loop does so.</summary>
    public void StartNextThumbnailRequest()
    {
        // Reached when the store answers inside AcquireAsync. Leaving a note for the running loop
        // keeps a row of pictures already in memory from nesting one call inside the next.
        if (_processingThumbnailQueue)
        {
            _thumbnailQueueContinuationRequested = true;
            return;
        }

        _processingThumbnailQueue = true;
        try
        {
            do
            {
                // Cleared before the ask, so a continuation requested during it is not lost.
                _thumbnailQueueContinuationRequested = false;
                // The scan for the next ship stands last, so it runs only when a request could
                // really start. Returning from here still passes through the finally block.
                if (_pendingThumbnailRequest is not null || !_thumbnailLifecycleEnabled || _thumbnailDisposed
                    || _thumbnailPictures is not { } pictures || NextThumbnailPosition() is not int position)
                {
                    return;
                }

                DivuvoHudShipEntry entry = _entries[position];
                var request = new PendingThumbnailRequest(_thumbnailGeneration, entry);
                // Has to be set before the ask: an answer given inside it clears this field, and
                // setting it afterwards would leave a finished request blocking the queue.
                _pendingThumbnailRequest = request;
                try
                {
                    request.Lease = pictures.AcquireAsync(Catalogue.DivuvoShipCatalog.GetThumbnailResourcePath(entry.CatalogEntry),
                        completion => CompleteThumbnailRequest(request, completion), entry.StableId);
                }
                catch (Exception exception)
                {
                    // The callback may have cleared the field before the exception came, so only
                    // this request's own entry is removed.
                    if (ReferenceEquals(_pendingThumbnailRequest, request))
                    {
                        _pendingThumbnailRequest = null;
                    }

                    // Recorded before the loop goes on, because NextThumbnailPosition chooses by
                    // what the cache says it still needs.
                    _thumbnails.Fail(entry.StableId);
                    Engine.Logging.Log.Exception(exception, "DIVUVO_HUD_THUMBNAIL_FAILED ship=" + entry.StableId + " page=" + GameObject.Name);
                    _thumbnailQueueContinuationRequested = true;
                }

                // The field no longer holds this request, so the answer has already come and the
                // loop can take the next ship. If it is still held, the loop ends and the answer
                // restarts the queue.
                if (!ReferenceEquals(_pendingThumbnailRequest, request))
                {
                    _thumbnailQueueContinuationRequested = true;
                }
            }
            while (_thumbnailQueueContinuationRequested && _pendingThumbnailRequest is null && _thumbnailLifecycleEnabled && !_thumbnailDisposed);
        }
        finally
        {
            // Cleared on every way out, exceptions included; left set, it would turn each later
            // call into a mere note and stop the queue.
            _processingThumbnailQueue = false;
        }
    }

    /// <summary>The position of the first visible ship, in display order, that needs a picture; else the
    /// candidate's when it needs one; else none.</summary>
    private int? NextThumbnailPosition()
    {
        // Same window as in RenderPage, and the two must stay in step. On page 1 with 15 per page
        // and 16 matches, start is 15 and n is min(15, 1) = 1.
        int start = _page * _pageCapacity;
        int n = Math.Min(_pageCapacity, Math.Max(0, FilteredCount - start));
        for (int i = 0; i < n; i++)
        {
            int position = _filteredEntryPositions[start + i];
            if (_thumbnails.Needs(_entries[position].StableId))
            {
                return position;
            }
        }

        // The candidate can sit on another page or be filtered out, so the loop above may not have
        // covered it.
        if (Find(_candidateEntryIndex) is { } candidate && _thumbnails.Needs(candidate.StableId))
        {
            int position = PositionOf(candidate.StableId);
            return position >= 0 ? position : null;
        }

        return null;
    }

    /// <summary>The store's answer to <paramref name="request"/>: a picture cached (or a failure remembered, or a
    /// lease given back), then the queue goes on.</summary>
    private void CompleteThumbnailRequest(PendingThumbnailRequest request, Docks.DivuvoShipPictures.Completion completion)
    {
        if (ReferenceEquals(_pendingThumbnailRequest, request))
        {
            _pendingThumbnailRequest = null;
        }

        string id = request.Entry.StableId;
        if (completion.Error is { } error)
        {
            // An error on an unwanted request is not held against the ship, which stays open to a
            // later ask.
            if (!request.Invalidated && !_thumbnailDisposed)
            {
                _thumbnails.Fail(id);
                Engine.Logging.Log.Exception(error, "DIVUVO_HUD_THUMBNAIL_FAILED ship=" + id + " page=" + GameObject.Name);
            }

            ContinueThumbnailQueue();
            return;
        }

        // From here on, a lease that does not end up in the cache is disposed on the way out.
        if (request.Invalidated || completion.Invalidated || _thumbnailDisposed || !_thumbnailLifecycleEnabled)
        {
            completion.Lease?.Dispose();
            ContinueThumbnailQueue();
            return;
        }

        if (completion.Lease is not { } lease || lease.Picture.Sprite.Texture is not { IsAlive: true } texture)
        {
            completion.Lease?.Dispose();
            _thumbnails.Fail(id);
            Engine.Logging.Log.Error("Ship thumbnail lease completed without a texture for " + id);
            ContinueThumbnailQueue();
            return;
        }

        // Refresh can replace the fleet without invalidating the request in flight, so the ship
        // may be gone by now.
        if (FindById(id) is null)
        {
            lease.Dispose();
            ContinueThumbnailQueue();
            return;
        }

        // A picture already cached stays, since cards may be showing it; the second lease is given
        // back.
        if (_thumbnails.Get(id) is not null)
        {
            lease.Dispose();
        }
        else
        {
            try
            {
                // The sprite covers the whole texture with its pivot in the middle: a 256 by 128
                // texture gives the rectangle 0, 0, 256, 128.
                var picture = new UiSprite(texture, new UiRect(0f, 0f, texture.Width, texture.Height), new System.Numerics.Vector2(0.5f, 0.5f),
                    100f, default, id + " HUD Thumbnail");
                lease.Claim();
                _thumbnails.Store(id, picture, lease);
            }
            catch (Exception exception)
            {
                // The hand-over to the cache did not finish, so the lease is still this method's
                // to return.
                lease.Dispose();
                _thumbnails.Fail(id);
                Engine.Logging.Log.Exception(exception, "DIVUVO_HUD_THUMBNAIL_FAILED ship=" + id + " page=" + GameObject.Name);
            }
        }

        if (request.Generation == _thumbnailGeneration)
        {
            RefreshThumbnailBindings();
        }

        ContinueThumbnailQueue();
    }

    private void ContinueThumbnailQueue()
    {
        // A hidden page stops here, and OnEnable starts the queue again.
        if (_thumbnailLifecycleEnabled && !_thumbnailDisposed)
        {
            RefreshThumbnailBindings();
            StartNextThumbnailRequest();
        }
    }

    /// <summary>The one picture asked of the store and not yet answered.</summary>
    private sealed class PendingThumbnailRequest(int generation, DivuvoHudShipEntry entry)
    {
        public int Generation { get; } = generation;

        public DivuvoHudShipEntry Entry { get; } = entry;

        /// <summary>
        /// Set when the answer stops being wanted; the request object travels in the completion
        /// callback, so the answer finds the flag there.
        /// </summary>
        public bool Invalidated { get; set; }

        public Docks.DivuvoShipPictures.PendingLease? Lease { get; set; }
    }

    private void Rebuild()
    {
        // Before ConfigureReferences there are no cells, so calls such as SetFilter or Refresh
        // just store their state, and the first configuration draws it.
        if (_cells.Length == 0 || _pageCapacity <= 0)
        {
            return;
        }

        // Trimmed, so a query made of blanks filters nothing.
        ReadOnlySpan<char> query = (_searchInput?.Text ?? string.Empty).AsSpan().Trim();
        _filteredEntryPositions.Clear();
        if (_filter == DivuvoHudShipFilter.Recent)
        {
            // Walks the recent ids rather than the fleet, so the newest ship comes first; the
            // other filters keep fleet order.
            foreach (string id in _recentIds)
            {
                int p = PositionOf(id);
                if (p >= 0 && Matches(_entries[p], query))
                {
                    _filteredEntryPositions.Add(p);
                }
            }
        }
        else
        {
            for (int p = 0; p < _entries.Length; p++)
            {
                // Asks the set and not the entry's own Favorite flag, because SetFavorite changes
                // only the set.
                if ((_filter != DivuvoHudShipFilter.Favorites || _favoriteIds.Contains(_entries[p].StableId)) && Matches(_entries[p], query))
                {
                    _filteredEntryPositions.Add(p);
                }
            }
        }

        // A list that shrank may no longer have the current page: on page 1 with 15 per page,
        // going from 16 ships to 10 leaves one page and brings _page back to 0.
        _page = Math.Clamp(_page, 0, PageCount - 1);
        PaintFilters();
        RenderPage();
    }

    /// <summary>
    /// One matching field is enough, and the query must occur in it as one unbroken piece, ignoring
    /// case. A ship without author or category simply does not match on those.
    /// </summary>
    private static bool Matches(DivuvoHudShipEntry entry, ReadOnlySpan<char> query) =>
        query.IsEmpty || Has(entry.DisplayName, query) || Has(entry.StableId, query) || Has(entry.CatalogEntry.Author, query) || Has(entry.CatalogEntry.Category, query);

    private static bool Has(string? text, ReadOnlySpan<char> query) => !string.IsNullOrEmpty(text) && text.AsSpan().Contains(query, StringComparison.OrdinalIgnoreCase);

    /// <summary>The two filter toggles' colours at rest and active, and their texts' (white on both until set).</summary>
    public void ConfigureFilterColors(UiColor filterColor, UiColor selectedColor, UiColor labelColor, UiColor selectedLabelColor)
    {
        _filterColor = filterColor;
        _selectedFilterColor = selectedColor;
        _filterLabelColor = labelColor;
        _selectedFilterLabelColor = selectedLabelColor;
        PaintFilters();
    }

    public UiColor FilterColor => _filterColor;

    private void PaintFilters()
    {
        // Without attached listeners a press would do nothing, so the toggles are disabled until
        // Bind, just like the controls in RenderPage.
        bool live = _interactionEnabled && _listenersBound;
        Paint(_recentButton, _filter == DivuvoHudShipFilter.Recent, live);
        Paint(_favoritesButton, _filter == DivuvoHudShipFilter.Favorites, live);
    }

    private void Paint(Button? button, bool active, bool live)
    {
        if (button is null)
        {
            return;
        }

        if (button.Interactable != live)
        {
            button.Interactable = live;
        }

        UiColor wanted = active ? _selectedFilterColor : _filterColor;
        if (button.TargetGraphic is { } graphic && graphic.Color != wanted)
        {
            graphic.Color = wanted;
        }

        UiColor text = active ? _selectedFilterLabelColor : _filterLabelColor;
        // Any button other than the recent one is taken to be the favourites toggle, so a third
        // toggle would need its own label choice here.
        TextLabel? label = ReferenceEquals(button, _recentButton) ? _recentLabel : _favoritesLabel;
        if (label is not null && label.Color != text)
        {
            label.Color = text;
        }
    }

    /// <summary>
    /// Draws from _filteredEntryPositions and _page as they stand. A caller that changed entries,
    /// filter, query or favourites must go through Rebuild instead.
    /// </summary>
    private void RenderPage()
    {
        if (_cells.Length == 0)
        {
            return;
        }

        // What the page shows changes here: an answer asked for before re-binds nothing.
        _thumbnailGeneration++;

        bool live = _interactionEnabled && _listenersBound;
        int start = _page * _pageCapacity;
        int n = Math.Min(_pageCapacity, Math.Max(0, FilteredCount - start));
        // Visits the whole pool, not just the page capacity, so cards left from a fuller page are
        // cleared and hidden. One match on the last page of a 15-cell pool binds cell 0 and
        // empties the other 14.
        for (int i = 0; i < _cells.Length; i++)
        {
            DivuvoHudShipCellView cell = _cells[i];
            if (i < n)
            {
                DivuvoHudShipEntry entry = _entries[_filteredEntryPositions[start + i]];
                cell.SetVisible(true);
                cell.Bind(entry.EntryIndex, entry.DisplayName, entry.ControlCount, GetThumbnailOrFallback(entry.StableId), _cellPressed);
                cell.SetInteractable(live && entry.Interactable);
                // Selected marks the candidate and in hand the committed ship; one card can carry
                // both.
                cell.SetSelected(entry.EntryIndex == _candidateEntryIndex);
                cell.SetInHand(entry.EntryIndex == _committedEntryIndex);
                cell.SetRentLocked(entry.RentLocked);
            }
            else
            {
                cell.ClearBinding();
                cell.SetVisible(false);
            }
        }

        if (_searchInput!.Interactable != live)
        {
            _searchInput.Interactable = live;
        }

        // The template is put in capitals before the number goes in, and the invariant culture
        // keeps the digits the same in every language.
        Write(_countLabel!, string.Format(CultureInfo.InvariantCulture, Capitals(DivuvoReferenceCatalogText.T("ships_available")), FilteredCount));
        Write(_pageLabel!, string.Format(CultureInfo.InvariantCulture, Capitals(DivuvoReferenceCatalogText.T("page_of")), _page + 1, PageCount));
        SetInteractable(_previousButton, live && _page > 0);
        // Pages count from zero: on page 0 of 2, 1 < 2 allows the next page, while on page 1, 2 <
        // 2 does not. The label above adds one for the reader.
        SetInteractable(_nextButton, live && _page + 1 < PageCount);
        if (_emptyLabel!.GameObject.ActiveSelf != (FilteredCount == 0))
        {
            _emptyLabel.GameObject.SetActive(FilteredCount == 0);
        }

        RenderCandidate(live);
        _visiblePageRefreshPending = false;
    }

    private void RenderCandidate(bool live)
    {
        // Happens with an empty fleet, or when neither the committed ship nor an interactable one
        // could be found.
        if (Find(_candidateEntryIndex) is not { } candidate)
        {
            Write(_candidateTitleLabel!, string.Empty);
            Write(_candidateControlsLabel!, string.Empty);
            Write(_selectButtonLabel!, Capitals(ReferenceUiText.T("select")));
            SetInteractable(_selectButton, false);
            SetInteractable(_candidateFavoriteButton, false);
            _candidateFavorite?.ClearBinding();
            SetPreview(_fallbackThumbnail);
            return;
        }

        bool committed = candidate.EntryIndex == _committedEntryIndex;
        Write(_candidateTitleLabel!, candidate.DisplayName);
        Write(_candidateControlsLabel!, DivuvoHudShipCellView.ControlsText(candidate.ControlCount));
        Write(_selectButtonLabel!, Capitals(ReferenceUiText.T(committed ? "selected" : "select")));
        // The committed ship cannot be committed again: its button reads as selected and stays
        // off.
        SetInteractable(_selectButton, live && !committed && candidate.Interactable);
        bool starInteractable = live && candidate.Interactable && _onFavoriteChanged is not null;
        SetInteractable(_candidateFavoriteButton, starInteractable);
        // The listener is made on first use and reused on later renders. It ignores the index it
        // receives, since OnStarPressed works on the current candidate.
        _candidateFavorite?.Bind(candidate.EntryIndex, IsFavorite(candidate.StableId), starInteractable, _starIndexListener ??= _ => OnStarPressed());
        UiColor star = IsFavorite(candidate.StableId) ? StarOn : StarOff;
        if (_candidateFavoriteImage!.Color != star)
        {
            _candidateFavoriteImage.Color = star;
        }

        SetPreview(GetThumbnailOrFallback(candidate.StableId));
    }

    private void SetPreview(UiSprite? picture)
    {
        if (!ReferenceEquals(_candidatePreview!.Sprite, picture))
        {
            _candidatePreview.Sprite = picture;
        }

        // Without a picture the image is switched off, not just emptied.
        if (_candidatePreview.Enabled != (picture is not null))
        {
            _candidatePreview.Enabled = picture is not null;
        }
    }

    private void OnSelectPressed()
    {
        if (_interactionEnabled && Find(_candidateEntryIndex) is { Interactable: true } candidate && candidate.EntryIndex != _committedEntryIndex)
        {
            // Only reports the choice. The committed index changes when the host answers with a
            // new Refresh, and until then the panel keeps offering the ship.
            _onCommitSelection?.Invoke(candidate.EntryIndex);
        }
    }

    private void OnStarPressed()
    {
        if (_interactionEnabled && _onFavoriteChanged is not null && Find(_candidateEntryIndex) is { Interactable: true } candidate)
        {
            // SetFavorite updates the set, redraws and tells the host, so nothing else is done
            // here.
            SetFavorite(candidate.StableId, !IsFavorite(candidate.StableId));
        }
    }

    /// <summary>
    /// Searches by EntryIndex, which need not equal the array position: the entry with index 7 may
    /// stand at position 2. An index of -1 finds nothing.
    /// </summary>
    private DivuvoHudShipEntry? Find(int entryIndex)
    {
        foreach (DivuvoHudShipEntry entry in _entries)
        {
            if (entry.EntryIndex == entryIndex)
            {
                return entry;
            }
        }

        return null;
    }

    private DivuvoHudShipEntry? FindById(string stableId)
    {
        int p = PositionOf(stableId);
        return p >= 0 ? _entries[p] : null;
    }

    /// <summary>
    /// Compares ids exactly, including case, like the sets in this class; -1 means the ship is not
    /// in the fleet.
    /// </summary>
    private int PositionOf(string stableId)
    {
        for (int p = 0; p < _entries.Length; p++)
        {
            if (string.Equals(_entries[p].StableId, stableId, StringComparison.Ordinal))
            {
                return p;
            }
        }

        return -1;
    }

    private int FirstInteractable()
    {
        foreach (DivuvoHudShipEntry entry in _entries)
        {
            if (entry.Interactable)
            {
                return entry.EntryIndex;
            }
        }

        // Leaves the view without a candidate, which RenderCandidate shows as an empty panel.
        return -1;
    }

    private static void SetInteractable(Selectable? control, bool interactable)
    {
        if (control is not null && control.Interactable != interactable)
        {
            control.Interactable = interactable;
        }
    }

    private static void Write(TextLabel label, string text)
    {
        if (!label.TextSpan.SequenceEqual(text))
        {
            label.Text = text;
        }
    }

    // The page's own lines in capitals ("16 AVAILABLE", "PAGE 1 / 2", "SELECT" in English).
    private static string Capitals(string text) => ReferenceUiText.Upper(text) ?? string.Empty;
}
