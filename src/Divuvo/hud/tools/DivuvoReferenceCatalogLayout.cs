using System.Globalization;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Hud.Ships;
using Divuvo.Localisation;
using Divuvo.Tools;

namespace Divuvo.Hud.Tools;

/// <summary>The main HUD's design of the tools page over the page's own view: the whole catalogue in the drawer's
/// order with no category choice (the category keys sit in a popup that this design never shows), and the count, page
/// and bottom-row labels rewritten each frame after the view has updated.</summary>
public sealed class DivuvoReferenceCatalogLayout : Behaviour
{
    /// <summary>Tool slot of the page's title.</summary>
    public const int TitleSlot = 0;

    /// <summary>The bottom row's three slots (left, centre, right).</summary>
    public const int BottomLeftSlot = 4, BottomCentreSlot = 5, BottomRightSlot = 6;

    private const int ToolSlotCount = 7;

    /// <summary>The full player catalogue by tool name, the drawer's preferred order.</summary>
    public static readonly string[] ToolOrder = BuildToolOrder();

    private DivuvoHudToolsView? _tools;
    private RectTransform?[] _toolRects = [];
    private GameObject? _toolPopup;
    private Button? _toolDropdown;
    private TextLabel? _toolDropdownLabel;
    private Button[] _toolFilters = [];
    private readonly Action _toggleTools, _closeToolFilters, _showAllTools;
    private Button? _categoryKey;
    private TextLabel? _categoryKeyLabel;
    private bool _bound, _tablet, _layoutApplied, _keyboard;
    private DivuvoHudToolCategory _lastToolCategory = DivuvoHudToolCategory.All;
    private readonly PagerLabels _toolLabels = new(), _shipLabels = new();
    private DivuvoHudShipsView? _ships;
    private TextLabel? _shipDetails, _shipTitle;
    private string? _shipTitleText, _shipTitleName, _shipTitleFormat;

    public DivuvoReferenceCatalogLayout()
    {
        _toggleTools = ToggleTools;
        _closeToolFilters = CloseToolFilters;
        _showAllTools = ShowAllTools;
    }

    public bool KeyboardLayout => _keyboard;

    public bool LayoutApplied => _layoutApplied;

    /// <summary>The title slot, where the plane's tool picker is fitted; none without slots.</summary>
    public RectTransform? ToolTitleRect => _toolRects.Length > TitleSlot ? _toolRects[TitleSlot] : null;

    /// <summary>Stores the page's parts. <paramref name="toolRects"/> holds the page's seven slots (missing ones
    /// null); the filters are the view's category keys, held by <paramref name="toolPopup"/>.</summary>
    public void Configure(DivuvoHudToolsView tools, RectTransform?[] toolRects, GameObject? toolPopup, Button? toolDropdown, Button[]? toolFilters,
        TextLabel? toolCount, TextLabel? toolPage)
    {
        Unbind();
        _tools = tools;
        _toolRects = toolRects.Length >= ToolSlotCount ? toolRects : [.. toolRects, .. new RectTransform?[ToolSlotCount - toolRects.Length]];
        _toolPopup = toolPopup;
        _toolDropdown = toolDropdown;
        _toolDropdownLabel = toolDropdown?.GameObject.GetComponentInChildren<TextLabel>(includeInactive: true);
        _toolFilters = toolFilters ?? [];
        _toolLabels.Count = toolCount;
        _toolLabels.Page = toolPage;
        _layoutApplied = false;
        Bind();
    }

    /// <summary>Stores the ship page's parts: its view and the labels this design writes (a missing one is skipped).</summary>
    public void ConfigureShips(DivuvoHudShipsView ships, TextLabel? shipCount, TextLabel? shipPage, TextLabel? shipDetails, TextLabel? shipTitle)
    {
        _ships = ships;
        _shipLabels.Count = shipCount;
        _shipLabels.Page = shipPage;
        _shipDetails = shipDetails;
        _shipTitle = shipTitle;
    }

    /// <summary>The key that names the category the page was opened on (the favourites from the bar, say) while it is not
    /// the whole catalogue; a press brings the whole catalogue back. The design has no category choice on the page, so
    /// without it nothing would say that the page lists only part of the tools.</summary>
    public void ConfigureCategoryKey(Button key, TextLabel? label)
    {
        _categoryKey?.OnClick.RemoveListener(_showAllTools);
        _categoryKey = key;
        _categoryKeyLabel = label;
        key.OnClick.AddListener(_showAllTools);
        SetActive(key.GameObject, _tools is { } tools && tools.Category != DivuvoHudToolCategory.All);
    }

    public Button? CategoryKey => _categoryKey;

    /// <summary>The category key's press: the whole catalogue again.</summary>
    public void ShowAllTools()
    {
        _tools?.SetCategoryFromInput(DivuvoHudToolCategory.All);
        SetActive(_toolPopup, false);
    }

    /// <summary>The category's name on the dropdown and in the drawer's section headings.</summary>
    public static string CategoryLabel(DivuvoHudToolCategory category) => category switch
    {
        DivuvoHudToolCategory.Favorites => ReferenceUiText.T("favorites"),
        DivuvoHudToolCategory.Recent => ReferenceUiText.T("recent"),
        DivuvoHudToolCategory.Structure => DivuvoReferenceCatalogText.T("structure"),
        DivuvoHudToolCategory.Water => DivuvoReferenceCatalogText.T("water"),
        DivuvoHudToolCategory.Bombs => DivuvoReferenceCatalogText.T("bombs"),
        DivuvoHudToolCategory.Energy => DivuvoReferenceCatalogText.T("energy"),
        DivuvoHudToolCategory.Npc => DivuvoReferenceCatalogText.T("characters"),
        _ => ReferenceUiText.T("all"),
    };

    /// <summary>Applies the design; again for the same tablet flag only after <see cref="ForgetLayout"/> or a change of
    /// the keyboard flag.</summary>
    public void ApplyLayout(bool tablet)
    {
        if (_tools is null || (_layoutApplied && _tablet == tablet))
        {
            return;
        }

        _layoutApplied = true;
        _tablet = tablet;
        _tools.SetPreferredVisualOrder(ToolOrder);
        // Slots 1 and 3 and the dropdown have no place in this design; the category keys wait, hidden, in the popup.
        SetActive(Slot(1), false);
        SetActive(Slot(3), false);
        SetActive(_toolDropdown?.GameObject, false);
        foreach (Button filter in _toolFilters)
        {
            SetActive(filter.GameObject, false);
        }

        SetActive(_toolPopup, false);
        _toolPopup?.Transform.SetAsLastSibling();
    }

    public void ApplyKeyboardLayout(bool keyboard)
    {
        if (keyboard == _keyboard)
        {
            return;
        }

        _keyboard = keyboard;
        _layoutApplied = false;
        ApplyLayout(_tablet);
    }

    public void ForgetLayout() => _layoutApplied = false;

    public void ToggleTools()
    {
        if (_toolPopup is not null)
        {
            _toolPopup.SetActive(!_toolPopup.ActiveSelf);
        }
    }

    public void CloseToolFilters() => SetActive(_toolPopup, false);

    protected override void LateUpdate()
    {
        if (_tools is not { } tools)
        {
            return;
        }

        if (_ships is { } ships && ships.GameObject.ActiveInHierarchy)
        {
            WriteShipLabels(ships);
        }

        if (!tools.GameObject.ActiveInHierarchy)
        {
            SetActive(_toolPopup, false);
            return;
        }

        if (tools.Category != _lastToolCategory)
        {
            _lastToolCategory = tools.Category;
            SetActive(_toolPopup, false);
        }

        Write(_toolDropdownLabel, CategoryLabel(tools.Category));
        bool narrowed = tools.Category != DivuvoHudToolCategory.All;
        SetActive(_categoryKey?.GameObject, narrowed);
        if (narrowed)
        {
            Write(_categoryKeyLabel, CategoryLabel(tools.Category));
        }

        _toolLabels.Write("tools_count", tools.FilteredCount, tools.Page, tools.PageCount);

        // The plane's short list fits one page: its bottom row (quick access and the pager) would only stand in the way.
        bool bottomRow = tools.PageCount >= 2 || !DivuvoToolCatalog.PlaneOrderActive;
        SetActive(Slot(BottomLeftSlot), bottomRow);
        SetActive(Slot(BottomCentreSlot), bottomRow);
        SetActive(Slot(BottomRightSlot), bottomRow);
    }

    /// <summary>The ship page's count, page, load key and candidate lines. The load key reads "In scene" for the ship
    /// at sea and "Load ship" for another; a rent ship without its rental says so on the key that would sail it, which
    /// offers the rental, as the dock's Rent does.</summary>
    private void WriteShipLabels(DivuvoHudShipsView ships)
    {
        _shipLabels.Write("ships_count", ships.FilteredCount, ships.Page, ships.PageCount);

        Write(_shipDetails, DivuvoReferenceCatalogText.T("replace_scene"));
        string? name = null;
        IReadOnlyList<DivuvoHudShipEntry> entries = ships.Entries;
        for (int i = 0; i < entries.Count; i++)
        {
            if (entries[i].EntryIndex == ships.CandidateEntryIndex)
            {
                name = entries[i].DisplayName;
                break;
            }
        }

        int candidate = ships.CandidateEntryIndex;
        bool rentLocked = false;
        for (int i = 0; i < entries.Count; i++)
        {
            if (entries[i].EntryIndex == candidate)
            {
                rentLocked = entries[i].RentLocked;
                break;
            }
        }

        Write(ships.SelectButtonLabel, candidate >= 0 && candidate == ships.CommittedEntryIndex ? DivuvoReferenceCatalogText.T("in_scene")
            : rentLocked ? ReferenceUiText.T("ship_rent") : DivuvoReferenceCatalogText.T("load_ship"));
        string titleFormat = DivuvoReferenceCatalogText.T("candidate_name");
        if (name is not null && (!ReferenceEquals(name, _shipTitleName) || !ReferenceEquals(titleFormat, _shipTitleFormat)
            || !ReferenceEquals(_shipTitle?.Text, _shipTitleText)))
        {
            _shipTitleName = name;
            _shipTitleFormat = titleFormat;
            Write(_shipTitle, titleFormat + name);
            _shipTitleText = _shipTitle?.Text;
        }
    }

    protected override void OnDestroy()
    {
        Unbind();
        _categoryKey?.OnClick.RemoveListener(_showAllTools);
    }

    private void Bind()
    {
        if (_bound || _toolDropdown is null)
        {
            return;
        }

        _toolDropdown.OnClick.AddListener(_toggleTools);
        foreach (Button filter in _toolFilters)
        {
            filter.OnClick.AddListener(_closeToolFilters);
        }

        _bound = true;
    }

    private void Unbind()
    {
        if (!_bound)
        {
            return;
        }

        _toolDropdown?.OnClick.RemoveListener(_toggleTools);
        foreach (Button filter in _toolFilters)
        {
            filter.OnClick.RemoveListener(_closeToolFilters);
        }

        _bound = false;
    }

    private GameObject? Slot(int index) => index < _toolRects.Length ? _toolRects[index]?.GameObject : null;

    private static void SetActive(GameObject? target, bool active)
    {
        if (target is not null && target.ActiveSelf != active)
        {
            target.SetActive(active);
        }
    }

    private static void Write(TextLabel? label, string text)
    {
        if (label is not null && !string.Equals(label.Text, text, StringComparison.Ordinal))
        {
            label.Text = text;
        }
    }

    /// <summary>A page's count and page labels. PERF: each text is composed again only when what it says changed (or
    /// the label was written over).</summary>
    private sealed class PagerLabels
    {
        public TextLabel? Count, Page;
        private string? _format, _countText, _pageText;
        private int _count = -1, _page = -1, _pages = -1;

        /// <summary>The count in the text of <paramref name="countKey"/>; the one-based page, " / " and the page count.</summary>
        public void Write(string countKey, int count, int page, int pages)
        {
            string format = DivuvoReferenceCatalogText.T(countKey);
            if (!ReferenceEquals(format, _format) || count != _count || !ReferenceEquals(Count?.Text, _countText))
            {
                _format = format;
                _count = count;
                DivuvoReferenceCatalogLayout.Write(Count, string.Format(CultureInfo.InvariantCulture, format, count));
                _countText = Count?.Text;
            }

            if (page != _page || pages != _pages || !ReferenceEquals(Page?.Text, _pageText))
            {
                _page = page;
                _pages = pages;
                DivuvoReferenceCatalogLayout.Write(Page, (page + 1).ToString(CultureInfo.InvariantCulture) + " / " + pages.ToString(CultureInfo.InvariantCulture));
                _pageText = Page?.Text;
            }
        }
    }

    private static string[] BuildToolOrder()
    {
        IReadOnlyList<DivuvoToolSelection> order = DivuvoToolCatalog.FullPlayerCatalogOrder;
        var names = new string[order.Count];
        for (int i = 0; i < names.Length; i++)
        {
            names[i] = DivuvoToolCatalog.Name(order[i]);
        }

        return names;
    }
}
