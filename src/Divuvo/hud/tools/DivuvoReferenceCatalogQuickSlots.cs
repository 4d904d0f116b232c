/*
 * Lets the player assign a tool to each of two quick slots through an overlay of paged cards, and
 * stores both choices as whole numbers. Configure supplies the widgets and Use supplies the store.
 * The ids stay at their defaults until a store is there to be read. Clicks change the slot,
 * filter, page or tool, and Refresh then rebuilds the list of shown entries and repaints the whole
 * overlay from those few fields. A pick runs through AssignVisible, which saves both ids, repaints
 * and then raises SlotsChanged.
 */
using System.Globalization;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Localisation;
using Divuvo.Tools;
using Divuvo.UI;
using Divuvo.Features;

namespace Divuvo.Hud.Tools;

/// <summary>The chooser on the tools page where the player picks the tool of each of the two quick slots, from all
/// of the page's tools or its favourites only, a page of cards at a time. It writes the same two stored keys the quick
/// dock reads for ships at sea, then says so (<see cref="SlotsChanged"/>) so the slots beside the bar follow at once.</summary>
public sealed class DivuvoReferenceCatalogQuickSlots : Behaviour
{
    /// <summary>
    /// The upper slot is the dock's ShipFarKey and the lower its ShipNearKey. Exchanging the two
    /// would exchange the player's tools between the slots.
    /// </summary>
    public const string UpperToolPreference = DivuvoQuickDock.ShipFarKey;
    public const string LowerToolPreference = DivuvoQuickDock.ShipNearKey;
    /// <summary>
    /// Each default serves twice in Load: as the value for a key not stored yet, and as the
    /// fallback when ValidId refuses the stored number.
    /// </summary>
    public const int DefaultUpperId = (int)DivuvoToolSelection.WaveDriver;
    public const int DefaultLowerId = (int)DivuvoToolSelection.FuseBomb;

    /// <summary>The chooser keeps every tool the dock keeps: a choice it wrote and then refused on the next run would
    /// quietly undo the player's pick while the dock still showed it.</summary>
    public const int HighestToolId = DivuvoQuickDock.HighestToolId;

    private UiColor _selectedTint = new(0f, 1f, 1f, 1f);
    private UiColor _activeFilterColour = new(0f, 0.2f, 0.28f, 1f);
    private UiColor _idleFilterColour = new(0f, 0.05f, 0.09f, 1f);
    private UiColor _activeFilterLabelColour = UiColor.White;
    private UiColor _idleFilterLabelColour = UiColor.White;

    private DivuvoHudToolsView? _tools;
    private GameObject? _overlay;
    private Button? _open, _close, _done, _upper, _lower, _all, _favorites, _previous, _next;
    private TextLabel? _upperLabel, _lowerLabel, _pageLabel, _emptyLabel;
    private Image? _upperIcon, _lowerIcon;
    /// <summary>
    /// These four arrays run in parallel: index i is the same card in each, and Configure refuses
    /// arrays of differing lengths.
    /// </summary>
    private Button[] _cards = [];
    private TextLabel[] _labels = [];
    private Image[] _icons = [];
    private Image[] _checks = [];
    /// <summary>
    /// Positions in the tools page's Entries, not tool ids, for all pages of the current filter.
    /// Refresh rebuilds it, and AssignVisible relies on it matching the cards on screen.
    /// </summary>
    private readonly List<int> _visible = new(38);
    /// <summary>
    /// Each card's handler is kept because it captures its own card number. A lambda made anew at
    /// removal would not equal the one added, so Unbind could not take it off.
    /// </summary>
    private Action[] _cardActions = [];
    private readonly Action _openAction, _closeAction, _upperAction, _lowerAction, _allAction, _favoritesAction, _previousAction, _nextAction;
    private readonly Action _languageChanged;
    private IDivuvoIntPreferences? _preferences;
    private Func<int, UiSprite?> _toolIcon = _ => null;
    private Func<int> _lowerOverride = () => -1;
    private int _upperId = DefaultUpperId;
    private int _lowerId = DefaultLowerId;
    /// <summary>
    /// 0 is the upper slot and 1 the lower.
    /// </summary>
    private int _selectedSlot;
    /// <summary>
    /// Counted from zero. It may briefly lie out of range, as after Next on the last page, until
    /// Refresh clamps it.
    /// </summary>
    private int _page;
    private bool _favoriteOnly;
    /// <summary>
    /// True once the ids have been read from the store. Setting it back to false is how Use and
    /// Open make the next Load read again.
    /// </summary>
    private bool _loaded;
    private bool _bound;
    private bool _hearsLanguage;

    public DivuvoReferenceCatalogQuickSlots()
    {
        _openAction = Open;
        _closeAction = Close;
        _upperAction = SelectUpper;
        _lowerAction = SelectLower;
        _allAction = ShowAll;
        _favoritesAction = ShowFavorites;
        _previousAction = Previous;
        _nextAction = Next;
        _languageChanged = RefreshLanguage;
    }

    /// <summary>Raised after the player puts a tool into a slot.</summary>
    public event Action? SlotsChanged;

    /// <summary>The upper slot's tool as stored.</summary>
    public int UpperToolId
    {
        get
        {
            Load();
            return _upperId;
        }
    }

    /// <summary>The lower slot's tool: the one shown there for a while (the first-run lesson's laser), else the
    /// stored one.</summary>
    public int LowerToolId
    {
        get
        {
            Load();
            // The override is asked on each read and never stored, so the player's own choice
            // returns as soon as it answers with a negative number. Zero counts as a tool.
            int shown = _lowerOverride();
            return shown >= 0 ? shown : _lowerId;
        }
    }

    /// <summary>
    /// This asks for the overlay's own active flag, while TryClose asks whether it is active
    /// together with its parents.
    /// </summary>
    public bool IsOpen => _overlay is { ActiveSelf: true };

    public int SelectedSlot => _selectedSlot;

    public int Page => _page;

    public bool FavoritesOnly => _favoriteOnly;

    /// <summary>
    /// The live list across all pages, in display order. The next Refresh changes its contents
    /// under a caller who kept it.
    /// </summary>
    public IReadOnlyList<int> VisibleEntryPositions => _visible;

    public Button? OpenButton => _open;

    public Button? CloseButton => _close;

    public Button? DoneButton => _done;

    public Button? UpperTab => _upper;

    public Button? LowerTab => _lower;

    public Button? AllButton => _all;

    public Button? FavoritesButton => _favorites;

    public Button? PreviousButton => _previous;

    public Button? NextButton => _next;

    public TextLabel? PageLabel => _pageLabel;

    public TextLabel? EmptyLabel => _emptyLabel;

    public TextLabel? UpperLabel => _upperLabel;

    public TextLabel? LowerLabel => _lowerLabel;

    public ReadOnlySpan<Button> Cards => _cards;

    public ReadOnlySpan<TextLabel> CardLabels => _labels;

    public ReadOnlySpan<Image> CardChecks => _checks;

    public void Configure(DivuvoHudToolsView tools, GameObject overlay, Button open, Button? close, Button done, Button upper, Button lower,
        TextLabel upperLabel, TextLabel lowerLabel, Image upperIcon, Image lowerIcon, Button all, Button favorites, Button previous, Button next,
        TextLabel pageLabel, TextLabel emptyLabel, Button[] cards, TextLabel[] labels, Image[] icons, Image[] checks)
    {
        // Checked before anything is changed, so a refused call leaves the earlier widgets and
        // their listeners in place.
        if (labels.Length != cards.Length || icons.Length != cards.Length || checks.Length != cards.Length)
        {
            throw new ArgumentException("every card needs its label, icon and check");
        }

        // This has to come before the fields are replaced, since Unbind takes the listeners off
        // whatever buttons the fields hold at that moment.
        Unbind();
        _tools = tools;
        _overlay = overlay;
        _open = open;
        _close = close;
        _done = done;
        _upper = upper;
        _lower = lower;
        _upperLabel = upperLabel;
        _lowerLabel = lowerLabel;
        _upperIcon = upperIcon;
        _lowerIcon = lowerIcon;
        _all = all;
        _favorites = favorites;
        _previous = previous;
        _next = next;
        _pageLabel = pageLabel;
        _emptyLabel = emptyLabel;
        _cards = cards;
        _labels = labels;
        _icons = icons;
        _checks = checks;
        _cardActions = new Action[cards.Length];
        for (int i = 0; i < cards.Length; i++)
        {
            // A for loop has one variable shared by all its lambdas. Without this copy every card
            // would pass cards.Length, the value left when the loop ends.
            int card = i;
            _cardActions[i] = () => AssignVisible(card);
        }

        BindButtons();
    }

    /// <summary>The HUD skin's colours for the chosen tool's picture and the two filters (it paints them on every
    /// refresh, so they are handed over rather than painted once).</summary>
    public void ConfigureColors(UiColor selectedTint, UiColor activeFilter, UiColor idleFilter, UiColor activeFilterLabel, UiColor idleFilterLabel)
    {
        _selectedTint = selectedTint;
        _activeFilterColour = activeFilter;
        _idleFilterColour = idleFilter;
        _activeFilterLabelColour = activeFilterLabel;
        _idleFilterLabelColour = idleFilterLabel;
    }

    /// <summary>Where the choices are stored, the tool pictures of the two tabs, and the tool shown in the lower
    /// slot for a while (−1 for none).</summary>
    public void Use(IDivuvoIntPreferences preferences, Func<int, UiSprite?> toolIcon, Func<int>? lowerOverride = null)
    {
        _preferences = preferences ?? throw new ArgumentNullException(nameof(preferences));
        _toolIcon = toolIcon ?? throw new ArgumentNullException(nameof(toolIcon));
        _lowerOverride = lowerOverride ?? (() => -1);
        // Ids read from an earlier store no longer count; the next Load takes them from this one.
        _loaded = false;
    }

    /// <summary>A stored tool the chooser keeps: a player catalogue tool, else the fallback.</summary>
    public static int ValidId(int id, int fallback) =>
        id is >= 0 and <= HighestToolId && DivuvoToolCatalog.IsPlayerCatalogVisible((DivuvoToolSelection)id) ? id : fallback;

    /// <summary>The tool an entry of the tools page stands for, or −1.</summary>
    public static int ResolveToolId(string? stableId) =>
        stableId is not null && Enum.TryParse(stableId, ignoreCase: false, out DivuvoUiToolIconId id) && Enum.IsDefined(id) ? (int)id : -1;

    public static string ToolLabel(int id) =>
        id is >= 0 and <= HighestToolId ? ReferenceControlText.ToolName((DivuvoUiToolIconId)id, string.Empty) : ReferenceUiText.T("tools");

    public void Open()
    {
        if (_tools is null || !_tools.QaInteractionEnabled || _overlay is null)
        {
            return;
        }

        // The dock writes the same two keys whenever a pick or a star pins a tool, so the tabs read them afresh at
        // each opening rather than naming what the slots held when the chooser was first shown.
        _loaded = false;
        Load();
        // Each opening starts at the upper slot and the first page, but the favourites filter
        // stays as it was last set.
        _selectedSlot = 0;
        _page = 0;
        _overlay.SetActive(true);
        // Moved behind its siblings in order so that it is drawn over them.
        _overlay.Transform.SetAsLastSibling();
        Refresh();
    }

    public void Close() => _overlay?.SetActive(false);

    /// <summary>The back key's question: true when the chooser was open and is now closed.</summary>
    public bool TryClose()
    {
        if (_overlay is null || !_overlay.ActiveInHierarchy)
        {
            return false;
        }

        Close();
        return true;
    }

    public void SelectUpper() => SelectSlot(0);

    public void SelectLower() => SelectSlot(1);

    public void ShowAll() => SetFilter(false);

    public void ShowFavorites() => SetFilter(true);

    /// <summary>
    /// No bounds test is needed here or in Next: from page 0 this asks for -1, and Refresh clamps
    /// it to 0.
    /// </summary>
    public void Previous() => SetPage(_page - 1);

    public void Next() => SetPage(_page + 1);

    public void RefreshLanguage()
    {
        // A closed overlay can keep its old words, because Open repaints everything.
        if (IsOpen)
        {
            Refresh();
        }
    }

    /// <summary>Puts the tool of the card into the selected slot; the other slot keeps its tool, even the same one.</summary>
    public void AssignVisible(int card)
    {
        if (_tools is null || !_tools.QaInteractionEnabled)
        {
            return;
        }

        // With 8 cards a page, card 3 on page 2 is position 3 + 2 × 8 = 19 in the visible list.
        int position = card + (_page * _cards.Length);
        if (card < 0 || position < 0 || position >= _visible.Count)
        {
            return;
        }

        DivuvoHudToolEntry entry = _tools.Entries[_visible[position]];
        int tool = ResolveToolId(entry.StableId);
        // Refresh already makes such cards unclickable, but this method is public and can be
        // called without a click.
        if (!entry.Interactable || tool < 0)
        {
            return;
        }

        // Both keys are written below, so the other slot's id must have been read first, or its
        // default would overwrite the stored choice.
        Load();
        if (_selectedSlot == 1)
        {
            _lowerId = tool;
        }
        else
        {
            _upperId = tool;
        }

        // Without a store the pick lives only in memory, and a later Use followed by Load replaces
        // it.
        if (_preferences is { } preferences)
        {
            preferences.SetInt(UpperToolPreference, _upperId);
            preferences.SetInt(LowerToolPreference, _lowerId);
            preferences.Save();
        }

        Refresh();
        // Raised last, so a listener reading UpperToolId or LowerToolId gets the new choice. It is
        // also raised when the same tool is picked again.
        SlotsChanged?.Invoke();
    }

    protected override void OnEnable()
    {
        // Works in either order with Use and Configure: Load does nothing without a store, and
        // BindButtons does nothing without an open button.
        Load();
        BindButtons();
        if (!_hearsLanguage)
        {
            ReferenceUiText.Changed += _languageChanged;
            _hearsLanguage = true;
        }
    }

    protected override void OnDisable()
    {
        if (_hearsLanguage)
        {
            // ReferenceUiText.Changed is static and would otherwise keep this component referenced
            // after its HUD is gone. The button listeners stay on while disabled and are removed
            // only in OnDestroy or by a new Configure.
            ReferenceUiText.Changed -= _languageChanged;
            _hearsLanguage = false;
        }

        Close();
    }

    protected override void OnDestroy()
    {
        // Harmless if the component was disabled before, as the flag prevents a second unsubscribe
        // and closing twice changes nothing.
        OnDisable();
        Unbind();
    }

    private void SelectSlot(int slot)
    {
        _selectedSlot = slot;
        Refresh();
    }

    private void SetFilter(bool favoritesOnly)
    {
        _favoriteOnly = favoritesOnly;
        // The page number counted pages of the other list, so it means nothing after the filter
        // changes.
        _page = 0;
        Refresh();
    }

    private void SetPage(int page)
    {
        _page = page;
        Refresh();
    }

    private void Load()
    {
        // Without a store _loaded stays false, so a later call still reads once Use has supplied
        // one.
        if (_loaded || _preferences is not { } preferences)
        {
            return;
        }

        _loaded = true;
        _upperId = ValidId(preferences.GetInt(UpperToolPreference, DefaultUpperId), DefaultUpperId);
        _lowerId = ValidId(preferences.GetInt(LowerToolPreference, DefaultLowerId), DefaultLowerId);
    }

    /// <summary>The overlay drawn afresh from the tools page's entries and the two stored choices.</summary>
    private void Refresh()
    {
        _visible.Clear();
        // With no tools page the list is empty: the cards are hidden, the page label reads "1 / 1"
        // and the empty label shows.
        IReadOnlyList<DivuvoHudToolEntry> entries = _tools?.Entries ?? [];
        if (_favoriteOnly)
        {
            // Under the favourites filter the tools now in the slots lead the list, upper first,
            // provided they are favourites. The loop below adds the rest in page order and skips
            // those already in.
            AddFavoriteOf(entries, _upperId);
            AddFavoriteOf(entries, _lowerId);
        }

        for (int i = 0; i < entries.Count; i++)
        {
            if (!_visible.Contains(i) && (!_favoriteOnly || _tools!.IsFavorite(entries[i].StableId)))
            {
                _visible.Add(i);
            }
        }

        int perPage = _cards.Length;
        // Rounds up: 17 entries on 8 cards give (17 + 7) / 8 = 3 pages. An empty list still has
        // one page, and zero cards would otherwise divide by zero.
        int pageCount = perPage == 0 ? 1 : Math.Max(1, (_visible.Count + perPage - 1) / perPage);
        _page = Math.Clamp(_page, 0, pageCount - 1);
        // The stored id is used here and in the tabs, not LowerToolId, so a temporary override
        // never appears as the player's choice.
        int selectedTool = _selectedSlot == 1 ? _lowerId : _upperId;
        for (int i = 0; i < perPage; i++)
        {
            int position = i + (perPage * _page);
            bool active = position < _visible.Count;
            _cards[i].GameObject.SetActive(active);
            if (!active)
            {
                continue;
            }

            DivuvoHudToolEntry entry = entries[_visible[position]];
            int tool = ResolveToolId(entry.StableId);
            bool selected = tool >= 0 && tool == selectedTool;
            // An entry that matches no known tool keeps its own label and, below, cannot be
            // clicked.
            _labels[i].Text = tool >= 0 ? ToolLabel(tool) : entry.Label;
            _icons[i].Sprite = entry.Icon;
            _icons[i].Enabled = entry.Icon is not null;
            _icons[i].Color = selected ? _selectedTint : UiColor.White;
            _cards[i].Interactable = tool >= 0 && entry.Interactable;
            _checks[i].Enabled = selected;
        }

        SetTab(_upperLabel, _upperIcon, DivuvoReferenceCatalogText.T("upper_button"), _upperId, _selectedSlot == 0);
        SetTab(_lowerLabel, _lowerIcon, DivuvoReferenceCatalogText.T("lower_button"), _lowerId, _selectedSlot == 1);
        if (_pageLabel is not null)
        {
            _pageLabel.Text = string.Create(CultureInfo.InvariantCulture, $"{_page + 1} / {pageCount}");
        }

        if (_previous is not null)
        {
            _previous.Interactable = _page > 0;
        }

        if (_next is not null)
        {
            _next.Interactable = _page + 1 < pageCount;
        }

        _emptyLabel?.GameObject.SetActive(_visible.Count == 0);
        SetFilterColour(_all, !_favoriteOnly);
        SetFilterColour(_favorites, _favoriteOnly);
    }

    private void AddFavoriteOf(IReadOnlyList<DivuvoHudToolEntry> entries, int tool)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            // The first entry for the tool settles the matter, favourite or not. The Contains test
            // keeps an entry from being listed twice when both slots hold the same tool.
            if (ResolveToolId(entries[i].StableId) == tool)
            {
                if (_tools!.IsFavorite(entries[i].StableId) && !_visible.Contains(i))
                {
                    _visible.Add(i);
                }

                return;
            }
        }
    }

    private void SetTab(TextLabel? label, Image? icon, string title, int tool, bool selected)
    {
        if (label is not null)
        {
            label.Text = title + "\n" + ToolLabel(tool);
        }

        if (icon is not null)
        {
            icon.Sprite = _toolIcon(tool);
            icon.Enabled = icon.Sprite is not null;
            icon.Color = selected ? _selectedTint : UiColor.White;
        }
    }

    private void SetFilterColour(Button? button, bool active)
    {
        if (button?.TargetGraphic is { } graphic)
        {
            graphic.Color = active ? _activeFilterColour : _idleFilterColour;
        }

        if (button?.GameObject.GetComponentInChildren<TextLabel>() is { } label)
        {
            label.Color = active ? _activeFilterLabelColour : _idleFilterLabelColour;
        }
    }

    private void BindButtons()
    {
        // A missing open button means Configure has not run yet. The flag keeps a second call,
        // such as each OnEnable, from adding the listeners again and making one click act twice.
        if (_bound || _open is null)
        {
            return;
        }

        _bound = true;
        _open.OnClick.AddListener(_openAction);
        _close?.OnClick.AddListener(_closeAction);
        _done?.OnClick.AddListener(_closeAction);
        _upper?.OnClick.AddListener(_upperAction);
        _lower?.OnClick.AddListener(_lowerAction);
        _all?.OnClick.AddListener(_allAction);
        _favorites?.OnClick.AddListener(_favoritesAction);
        _previous?.OnClick.AddListener(_previousAction);
        _next?.OnClick.AddListener(_nextAction);
        for (int i = 0; i < _cards.Length; i++)
        {
            _cards[i].OnClick.AddListener(_cardActions[i]);
        }
    }

    private void Unbind()
    {
        if (!_bound)
        {
            return;
        }

        _bound = false;
        _open?.OnClick.RemoveListener(_openAction);
        _close?.OnClick.RemoveListener(_closeAction);
        _done?.OnClick.RemoveListener(_closeAction);
        _upper?.OnClick.RemoveListener(_upperAction);
        _lower?.OnClick.RemoveListener(_lowerAction);
        _all?.OnClick.RemoveListener(_allAction);
        _favorites?.OnClick.RemoveListener(_favoritesAction);
        _previous?.OnClick.RemoveListener(_previousAction);
        _next?.OnClick.RemoveListener(_nextAction);
        for (int i = 0; i < _cards.Length; i++)
        {
            _cards[i].OnClick.RemoveListener(_cardActions[i]);
        }
    }
}
