/*
 * Pages the entries of one physical-settings category through six reusable rows and turns key
 * presses and slider moves into calls on the host's actions. The calls run ConfigureReferences,
 * Bind, then Refresh for a new state, while SetVisible shows and paints the panel. Redraw works
 * out which entries the rows stand for and keeps that map in _visibleEntryIndices, which OnSlider
 * reads to get from a row back to a setting id. _refreshing keeps painting from being taken for
 * editing, and _suppressDisableClose keeps a deliberate hide from being taken for an outside
 * close. Edits are not stored here; they come back with the next state.
 */
using System.Globalization;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Hud.Settings;
using Divuvo.Localisation;
using Divuvo.Native;

using static Divuvo.Hud.Panels.DivuvoHudPanelLook;

namespace Divuvo.Hud.Panels;

/// <summary>The physical settings sub-panel of the environment panel: six category tabs, six rows a page with a
/// 0..1 slider and the draft's value, a pager, apply, reset and back. Sliders move the draft only; nothing reaches
/// the simulation until apply.</summary>
public sealed class DivuvoHudPhysicalSettingsView : Behaviour
{
    public const int CategoryCount = 6;
    public const int RowsPerPage = 6;

    /// <summary>The status line's words when the state has none.</summary>
    public const string UnavailableStatus = "PHYSICAL SETTINGS UNAVAILABLE";

    /// <summary>The warning line's words when the state has none.</summary>
    public const string DefaultWarning = "CHANGES STAY DRAFT UNTIL APPLY · 64 HZ IS FIXED";

    /// <summary>
    /// Indexed by the numeric value of the category, for the tabs, the page line and CategoryLabel
    /// alike, so its order must follow the enum and its length must stay CategoryCount.
    /// </summary>
    private static readonly string[] CategoryLabels = ["MECHANICS", "WATER", "WIND & WAVES", "MARINE LIFE", "ENGINES", "EVENTS & FX"];

    private GameObject? _root;
    private Button? _backButton, _previousPageButton, _nextPageButton, _applyButton, _resetButton;
    private Button[] _categoryButtons = [];
    private TextLabel? _pageLabel, _statusLabel, _warningLabel, _applyLabel, _resetLabel;
    private TextLabel[] _categoryLabels = [];
    private GameObject[] _rowRoots = [];
    private TextLabel[] _rowLabels = [];
    private Slider[] _rowSliders = [];
    private TextLabel[] _rowValueLabels = [];
    /// <summary>
    /// Maps a row to its index in _state.Entries. Slots from _visibleEntryCount on keep stale
    /// indices from an earlier page, so a reader must check the count first.
    /// </summary>
    private readonly int[] _visibleEntryIndices = new int[RowsPerPage];
    private int _visibleEntryCount;
    private DivuvoHudPhysicalSettingsActions _actions;
    /// <summary>
    /// Starts as the unavailable state rather than null, so the panel can be shown and painted
    /// before the first Refresh.
    /// </summary>
    private DivuvoPhysicalSettingsUiState _state = DivuvoPhysicalSettingsUiState.Unavailable;
    /// <summary>
    /// The delegates are made once and kept, because RemoveListener must be given the same
    /// delegates that AddListener got.
    /// </summary>
    private readonly Action[] _categoryListeners = new Action[CategoryCount];
    private readonly Action<float>[] _sliderListeners = new Action<float>[RowsPerPage];
    private readonly Action _backListener, _previousListener, _nextListener, _applyListener, _resetListener;
    private DivuvoPhysicalSettingsCategory _category = DivuvoPhysicalSettingsCategory.Mechanics;
    private int _page;
    private bool _listenersBound;
    /// <summary>
    /// True while Redraw writes to the controls; OnSlider drops whatever arrives meanwhile.
    /// </summary>
    private bool _refreshing;
    /// <summary>
    /// Raised around SetActive and around the close command, so that OnDisable does not raise Close
    /// for a hide this view is already dealing with.
    /// </summary>
    private bool _suppressDisableClose;

    public DivuvoHudPhysicalSettingsView()
    {
        for (int i = 0; i < CategoryCount; i++)
        {
            // The loop variable is shared by the lambdas made in a for loop, so a copy per turn is
            // captured; without it each tab would ask for category 6, the value i ends on.
            var category = (DivuvoPhysicalSettingsCategory)i;
            _categoryListeners[i] = () => SetCategory(category);
        }

        for (int r = 0; r < RowsPerPage; r++)
        {
            // Copied for the same reason: capturing r itself would make each slider report row 6,
            // which OnSlider rejects.
            int row = r;
            _sliderListeners[r] = value => OnSlider(row, value);
        }

        _backListener = () =>
        {
            // The host hears of the close while the panel still shows. SetVisible then hides it
            // with the suppress flag up, so OnDisable does not send a second Close; if the host
            // has already hidden it, the call changes nothing.
            _actions.Close?.Invoke();
            SetVisible(false);
        };
        _previousListener = () => { if (_state.Available) { SetPage(_page - 1); } };
        _nextListener = () => { if (_state.Available) { SetPage(_page + 1); } };
        // The condition is checked again at the press, against the state held now, and not left to
        // the key's greyed look alone.
        _applyListener = () => { if (CanApply(_state)) { _actions.Apply?.Invoke(); } };
        _resetListener = () => { if (CanReset(_state)) { _actions.ResetToGolden?.Invoke(); } };
    }

    public bool IsVisible => _root is { ActiveSelf: true };
    public GameObject? Root => _root;
    public Button? PreviousPageButton => _previousPageButton;
    public Button? NextPageButton => _nextPageButton;
    public TextLabel? PageLabel => _pageLabel;
    public TextLabel? StatusLabel => _statusLabel;
    public TextLabel? WarningLabel => _warningLabel;
    public TextLabel? ApplyLabel => _applyLabel;
    public TextLabel? ResetLabel => _resetLabel;
    public ReadOnlySpan<TextLabel> CategoryLabelViews => _categoryLabels;
    public bool QaListenersBound => _listenersBound;
    public bool QaRefreshInProgress => _refreshing;
    public DivuvoPhysicalSettingsCategory QaCategory => _category;
    public int QaPage => _page;
    public int QaVisibleEntryCount => _visibleEntryCount;
    public ReadOnlySpan<GameObject> RowRoots => _rowRoots;
    public ReadOnlySpan<Slider> RowSliders => _rowSliders;
    public ReadOnlySpan<TextLabel> RowLabels => _rowLabels;
    public ReadOnlySpan<TextLabel> RowValueLabels => _rowValueLabels;
    public ReadOnlySpan<Button> CategoryButtons => _categoryButtons;
    public Button? ApplyButton => _applyButton;
    public Button? ResetButton => _resetButton;
    public Button? BackButton => _backButton;

    public void ConfigureReferences(GameObject root, Button backButton, Button[] categoryButtons, TextLabel[] categoryLabels, Button previousPageButton,
        Button nextPageButton, TextLabel pageLabel, GameObject[] rowRoots, TextLabel[] rowLabels, Slider[] rowSliders, TextLabel[] rowValueLabels,
        Button applyButton, TextLabel applyLabel, Button resetButton, TextLabel resetLabel, TextLabel statusLabel, TextLabel warningLabel)
    {
        // The listeners sit on the old controls, so they come off before the fields are
        // overwritten. This also clears the actions, so Bind must be called again afterwards.
        Unbind();
        _root = root;
        _backButton = backButton;
        // A null array becomes an empty one, which the length checks below then refuse with a
        // clear exception instead of a null reference.
        _categoryButtons = categoryButtons ?? [];
        _categoryLabels = categoryLabels ?? [];
        _applyLabel = applyLabel;
        _resetLabel = resetLabel;
        _warningLabel = warningLabel;
        _previousPageButton = previousPageButton;
        _nextPageButton = nextPageButton;
        _pageLabel = pageLabel;
        _rowRoots = rowRoots ?? [];
        _rowLabels = rowLabels ?? [];
        _rowSliders = rowSliders ?? [];
        _rowValueLabels = rowValueLabels ?? [];
        _applyButton = applyButton;
        _resetButton = resetButton;
        _statusLabel = statusLabel;
        ValidateReferencesOrThrow();
        foreach (Slider slider in _rowSliders)
        {
            // DraftNormalized is a 0..1 position, so the sliders' range is set to match it here,
            // whatever the template had.
            slider.MinValue = 0f;
            slider.MaxValue = 1f;
        }
    }

    public void ValidateReferencesOrThrow()
    {
        // The arrays must have exactly the expected lengths, because Redraw indexes them by the
        // constants and not by their own lengths.
        if (_root is null || _backButton is null || _previousPageButton is null || _nextPageButton is null || _pageLabel is null || _applyButton is null
            || _resetButton is null || _statusLabel is null || _warningLabel is null || _applyLabel is null || _resetLabel is null
            || _categoryButtons.Length != CategoryCount || _categoryLabels.Length != CategoryCount || Array.IndexOf(_categoryLabels, null) >= 0
            || _rowRoots.Length != RowsPerPage || _rowLabels.Length != RowsPerPage || _rowSliders.Length != RowsPerPage
            || _rowValueLabels.Length != RowsPerPage)
        {
            throw new InvalidOperationException("Physical-settings view '" + GameObject.Name + "' has incomplete template references");
        }

        Widgets.DivuvoHudViewUtility.ValidateButtons(_categoryButtons, "physical-settings category");

        for (int r = 0; r < RowsPerPage; r++)
        {
            if (_rowRoots[r] is null || _rowLabels[r] is null || _rowSliders[r] is null || _rowValueLabels[r] is null)
            {
                throw new InvalidOperationException("Missing physical-settings row reference at " + r.ToString(CultureInfo.InvariantCulture));
            }
        }
    }

    public void Bind(in DivuvoHudPhysicalSettingsActions actions)
    {
        ValidateReferencesOrThrow();
        // Replaced even when the listeners are already hooked: they read _actions at the moment of
        // the press, so a second Bind swaps the commands without hooking anything twice.
        _actions = actions;
        if (_listenersBound)
        {
            return;
        }

        _backButton!.OnClick.AddListener(_backListener);
        _previousPageButton!.OnClick.AddListener(_previousListener);
        _nextPageButton!.OnClick.AddListener(_nextListener);
        _applyButton!.OnClick.AddListener(_applyListener);
        _resetButton!.OnClick.AddListener(_resetListener);
        Listen(_categoryButtons, _categoryListeners, on: true);
        Listen(_rowSliders, _sliderListeners, on: true);

        _listenersBound = true;
    }

    public void Unbind()
    {
        // Can be called repeatedly or before any Bind. The null-conditional calls let it run on a
        // view that was never configured, as from OnDestroy.
        if (_listenersBound)
        {
            _backButton?.OnClick.RemoveListener(_backListener);
            _previousPageButton?.OnClick.RemoveListener(_previousListener);
            _nextPageButton?.OnClick.RemoveListener(_nextListener);
            _applyButton?.OnClick.RemoveListener(_applyListener);
            _resetButton?.OnClick.RemoveListener(_resetListener);
            Listen(_categoryButtons, _categoryListeners, on: false);
            Listen(_rowSliders, _sliderListeners, on: false);
        }

        _listenersBound = false;
        _actions = default;
    }

    /// <summary>Stores the state and redraws; the same state object again does nothing.</summary>
    public void Refresh(DivuvoPhysicalSettingsUiState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        ValidateReferencesOrThrow();
        // The comparison is by reference, so a state changed in place is not noticed; the host has
        // to pass a new object to get a repaint.
        if (ReferenceEquals(state, _state))
        {
            return;
        }

        // Checked before it is stored, so an exception leaves the last good state on show.
        ValidateState(state);
        _state = state;
        // A hidden panel just keeps the state; SetVisible(true) paints it later.
        if (IsVisible)
        {
            Redraw();
        }
    }

    /// <summary>A state the panel can show: an available one covers the whole native catalogue in id order with
    /// slider positions in 0..1; an unavailable one still carries an (empty) entries array. A refused state leaves the
    /// last one in place.</summary>
    private static void ValidateState(DivuvoPhysicalSettingsUiState state)
    {
        DivuvoPhysicalSettingUiEntry[]? entries = state.Entries;
        if (!state.Available)
        {
            if (entries is null)
            {
                throw new ArgumentNullException(nameof(state), "Unavailable state must expose an empty entries array");
            }

            return;
        }

        // Available means complete: the entry count must equal the catalogue's, so a partial list
        // is refused rather than shown with gaps.
        if (state.SchemaVersion != DivuvoPhysicalSettingsUiState.CurrentSchemaVersion || entries is null
            || entries.Length != Native.DivuvoPhysicalSettingCatalog.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(state), "Physical-settings state does not cover the full native catalog");
        }

        for (int i = 0; i < entries.Length; i++)
        {
            DivuvoPhysicalSettingUiEntry entry = entries[i];
            // Ids run from 1 in array order, so entry 0 must have id 1 and entry 6 id 7. Casting
            // the category to uint turns a negative value into a huge one, so a single comparison
            // covers both ends of the range.
            if (entry.Id != (uint)(i + 1) || (uint)entry.Category > (uint)DivuvoPhysicalSettingsCategory.EventsAndFx
                || entry.DraftNormalized < 0f || entry.DraftNormalized > 1f)
            {
                throw new ArgumentOutOfRangeException(nameof(state), "Physical-settings entry order or value is invalid");
            }
        }
    }

    /// <summary>Shows or hides the panel; hiding this way never raises the close command.</summary>
    public void SetVisible(bool visible)
    {
        ValidateReferencesOrThrow();
        // SetActive is called just on a real change, with the flag up, since hiding the root can
        // run OnDisable before the call returns. The finally lowers the flag even if something
        // throws, or later outside closes would go unreported.
        if (_root!.ActiveSelf != visible)
        {
            _suppressDisableClose = true;
            try
            {
                _root.SetActive(visible);
            }
            finally
            {
                _suppressDisableClose = false;
            }
        }

        // Repaints even if the panel was already showing, and so catches up with a state stored
        // while it was hidden.
        if (visible)
        {
            Redraw();
        }
    }

    public void SetCategory(DivuvoPhysicalSettingsCategory category)
    {
        // Ignores the tab already in force, so pressing it does not throw the reader back to the
        // first page.
        if (!_state.Available || (uint)category >= CategoryCount || category == _category)
        {
            return;
        }

        _category = category;
        // The old page number belongs to the old category, so the new one starts at its first
        // page.
        _page = 0;
        Redraw();
    }

    protected override void OnDestroy() => Unbind();

    /// <summary>Closed around (its panel closing while it shows): the host is told, so it keeps an unapplied draft.</summary>
    protected override void OnDisable()
    {
        // The root's own flag still being set means it was not hidden through SetVisible but went
        // down with something around it. Without bound listeners there is no host to tell.
        if (!_suppressDisableClose && _listenersBound && _root is { ActiveSelf: true })
        {
            // Up during the callback, so a host that disables this panel in reply does not get
            // Close again from within its own handler.
            _suppressDisableClose = true;
            try
            {
                _actions.Close?.Invoke();
            }
            finally
            {
                _suppressDisableClose = false;
            }
        }
    }

    private static bool CanApply(DivuvoPhysicalSettingsUiState state) => state.Available && state.CanApply && state.HasUnappliedChanges;

    /// <summary>
    /// Having something to reset is enough from any of three sources: a saved draft, unapplied
    /// changes or golden targets. Editing must be allowed as well.
    /// </summary>
    private static bool CanReset(DivuvoPhysicalSettingsUiState state) =>
        state.Available && state.CanEditDraft && (state.HasPersistedDraft || state.HasUnappliedChanges || state.HasGoldenResetTargets);

    /// <summary>
    /// Division rounded up, with at least one page: 7 settings give (7 + 5) / 6 = 2, 6 give 11 / 6
    /// = 1, and 0 give 1, so an empty category still reads as page 1 of 1.
    /// </summary>
    private int PageCount => Math.Max(1, (CategorySettingCount(_state.Entries ?? []) + RowsPerPage - 1) / RowsPerPage);

    private void SetPage(int page)
    {
        // The pager asks for one page either way without checking the ends; the clamp makes a step
        // past them a no-op.
        int clamped = Math.Clamp(page, 0, PageCount - 1);
        if (clamped != _page)
        {
            _page = clamped;
            Redraw();
        }
    }

    private void Redraw()
    {
        if (_root is null)
        {
            return;
        }

        // Must be up before the first slider is touched, or a change event raised by painting
        // could go to the host as a player's edit. The finally lowers it, since a flag left up
        // would deaden the sliders.
        _refreshing = true;
        try
        {
            DivuvoPhysicalSettingUiEntry[] entries = _state.Entries ?? [];
            bool available = _state.Available;
            int count = CategorySettingCount(entries);
            int pages = Math.Max(1, (count + RowsPerPage - 1) / RowsPerPage);
            // The new state may hold fewer settings in this category, so a page that no longer
            // exists falls back to the last one.
            _page = Math.Clamp(_page, 0, pages - 1);
            for (int i = 0; i < CategoryCount; i++)
            {
                bool current = i == (int)_category;
                // The current tab cannot be pressed yet keeps its lit colour, even while the
                // settings are unavailable; the others go grey then.
                bool usable = available && !current;
                Interact(_categoryButtons[i], usable);
                Write(_categoryLabels[i], CategoryLabels[i]);
                Tone(_categoryButtons[i], current ? SelectedColour : usable ? BaseColour : DisabledColour);
            }

            Interact(_previousPageButton!, available && _page > 0);
            Interact(_nextPageButton!, available && _page + 1 < pages);
            Write(_pageLabel!, string.Format(CultureInfo.InvariantCulture, "{0} · PAGE {1}/{2} · {3} SETTINGS", CategoryLabels[(int)_category],
                _page + 1, pages, count));

            _visibleEntryCount = 0;
            // Counts matches, not array positions. With 8 settings in the category and page 1, the
            // first 6 matches are passed over and the remaining 2 fill rows 0 and 1, leaving rows
            // 2 to 5 hidden.
            int skip = _page * RowsPerPage;
            for (int p = 0; p < entries.Length && _visibleEntryCount < RowsPerPage; p++)
            {
                if (entries[p].Category != _category)
                {
                    continue;
                }

                if (skip > 0)
                {
                    skip--;
                    continue;
                }

                _visibleEntryIndices[_visibleEntryCount++] = p;
            }

            for (int r = 0; r < RowsPerPage; r++)
            {
                bool shown = r < _visibleEntryCount;
                if (_rowRoots[r].ActiveSelf != shown)
                {
                    _rowRoots[r].SetActive(shown);
                }

                if (!shown)
                {
                    continue;
                }

                DivuvoPhysicalSettingUiEntry entry = entries[_visibleEntryIndices[r]];
                Slider slider = _rowSliders[r];
                // On a 0..1 range whole numbers leave two positions, off and on. The mode is set
                // before the value, so the value is written under this entry's mode and not that
                // of the entry the row showed before.
                if (slider.WholeNumbers != entry.IsBoolean)
                {
                    slider.WholeNumbers = entry.IsBoolean;
                }

                float value = Math.Clamp(entry.DraftNormalized, 0f, 1f);
                if (slider.Value != value)
                {
                    // Written without notifying, because this is the draft coming back from the
                    // host and not a new edit.
                    slider.SetValueWithoutNotify(value);
                }

                Interact(slider, entry.IsEditable && _state.CanEditDraft);
                Write(_rowLabels[r], RowLabel(entry));
                Write(_rowValueLabels[r], ValueLabel(entry));
            }

            bool apply = CanApply(_state);
            Interact(_applyButton!, apply);
            // The words follow the unapplied changes alone, so the key can read APPLY PHYSICS
            // while grey when the state does not allow applying.
            Write(_applyLabel!, _state.HasUnappliedChanges ? "APPLY PHYSICS" : "NO CHANGES");
            Tone(_applyButton!, apply ? SelectedColour : DisabledColour);
            bool reset = CanReset(_state);
            Interact(_resetButton!, reset);
            Write(_resetLabel!, "RESET TO GOLDEN\nDRAFT ONLY");
            Tone(_resetButton!, reset ? BaseColour : DisabledColour);
            Write(_statusLabel!, string.IsNullOrWhiteSpace(_state.Status) ? UnavailableStatus : _state.Status);
            Write(_warningLabel!, string.IsNullOrWhiteSpace(_state.Warning) ? DefaultWarning : _state.Warning);
        }
        finally
        {
            _refreshing = false;
        }
    }

    /// <summary>A row's name: its id in two digits, its label, and whether it changes only with a new session.</summary>
    public static string RowLabel(in DivuvoPhysicalSettingUiEntry entry) =>
        entry.Id.ToString("00", CultureInfo.InvariantCulture) + " · " + entry.Label + (entry.RequiresRestart ? " · RESTART ONLY" : string.Empty);

    /// <summary>A row's values: the draft's, the live one's, and whether it waits to take effect or differs from live.</summary>
    public static string ValueLabel(in DivuvoPhysicalSettingUiEntry entry) =>
        "DRAFT " + entry.DraftValueLabel + " · LIVE " + entry.EffectiveValueLabel
        + (entry.IsPending ? " · PENDING" : entry.IsDirty ? " · CHANGED" : string.Empty);

    /// <summary>
    /// Counts over the whole array, since entries are ordered by id and a category's entries need
    /// not stand together.
    /// </summary>
    private int CategorySettingCount(DivuvoPhysicalSettingUiEntry[] entries)
    {
        int count = 0;
        foreach (DivuvoPhysicalSettingUiEntry entry in entries)
        {
            if (entry.Category == _category)
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>Category names for the tabs, from the text tables.</summary>
    public static string CategoryLabel(DivuvoPhysicalSettingsCategory category) => CategoryLabels[(int)category];

    private void OnSlider(int row, float value)
    {
        // The row test guards against the stale tail of _visibleEntryIndices; the rest repeats
        // what greys the slider, in case an event arrives all the same.
        if (_refreshing || row >= _visibleEntryCount || !_state.Available || !_state.CanEditDraft || _state.Entries is null)
        {
            return;
        }

        DivuvoPhysicalSettingUiEntry entry = _state.Entries[_visibleEntryIndices[row]];
        if (entry.IsEditable)
        {
            // Sends the setting's id, not its row or index. The value label keeps its old words
            // until the host answers with a new state.
            _actions.SetDraftNormalized?.Invoke(entry.Id, Math.Clamp(value, 0f, 1f));
        }
    }
}
