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

    private static readonly string[] CategoryKeys =
        ["settings_mechanics", "settings_water", "settings_wind_waves", "settings_marine_life", "settings_engines", "settings_events_fx"];

    private GameObject? _root;
    private Button? _backButton, _previousPageButton, _nextPageButton, _applyButton, _resetButton;
    private Button[] _categoryButtons = [];
    private TextLabel? _pageLabel, _statusLabel;
    private GameObject[] _rowRoots = [];
    private TextLabel[] _rowLabels = [];
    private Slider[] _rowSliders = [];
    private TextLabel[] _rowValueLabels = [];
    private readonly int[] _visibleEntryIndices = new int[RowsPerPage];
    private int _visibleEntryCount;
    private DivuvoHudPhysicalSettingsActions _actions;
    private DivuvoPhysicalSettingsUiState _state = DivuvoPhysicalSettingsUiState.Unavailable;
    private readonly Action[] _categoryListeners = new Action[CategoryCount];
    private readonly Action<float>[] _sliderListeners = new Action<float>[RowsPerPage];
    private readonly Action _backListener, _previousListener, _nextListener, _applyListener, _resetListener;
    private DivuvoPhysicalSettingsCategory _category = DivuvoPhysicalSettingsCategory.Mechanics;
    private int _page;
    private bool _listenersBound;
    private bool _refreshing;

    public DivuvoHudPhysicalSettingsView()
    {
        for (int i = 0; i < CategoryCount; i++)
        {
            var category = (DivuvoPhysicalSettingsCategory)i;
            _categoryListeners[i] = () => SetCategory(category);
        }

        for (int r = 0; r < RowsPerPage; r++)
        {
            int row = r;
            _sliderListeners[r] = value => OnSlider(row, value);
        }

        _backListener = () => _actions.Close?.Invoke();
        _previousListener = () => SetPage(_page - 1);
        _nextListener = () => SetPage(_page + 1);
        _applyListener = () => { if (_state.CanApply) { _actions.Apply?.Invoke(); } };
        _resetListener = () => { if (_state.Available && _state.CanEditDraft) { _actions.ResetToGolden?.Invoke(); } };
    }

    public bool IsVisible => _root is { ActiveSelf: true };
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

    public void ConfigureReferences(GameObject root, Button backButton, Button[] categoryButtons, Button previousPageButton, Button nextPageButton,
        TextLabel pageLabel, GameObject[] rowRoots, TextLabel[] rowLabels, Slider[] rowSliders, TextLabel[] rowValueLabels, Button applyButton,
        Button resetButton, TextLabel statusLabel)
    {
        Unbind();
        _root = root;
        _backButton = backButton;
        _categoryButtons = categoryButtons ?? [];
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
            slider.MinValue = 0f;
            slider.MaxValue = 1f;
        }
    }

    public void ValidateReferencesOrThrow()
    {
        if (_root is null || _backButton is null || _previousPageButton is null || _nextPageButton is null || _pageLabel is null || _applyButton is null
            || _resetButton is null || _statusLabel is null || _categoryButtons.Length != CategoryCount || _rowRoots.Length != RowsPerPage
            || _rowLabels.Length != RowsPerPage || _rowSliders.Length != RowsPerPage || _rowValueLabels.Length != RowsPerPage)
        {
            throw new InvalidOperationException("Physical-settings view '" + GameObject.Name + "' has incomplete template references");
        }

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
        if (ReferenceEquals(state, _state))
        {
            return;
        }

        ValidateState(state);
        _state = state;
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

        if (state.SchemaVersion != DivuvoPhysicalSettingsUiState.CurrentSchemaVersion || entries is null
            || entries.Length != Native.DivuvoPhysicalSettingCatalog.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(state), "Physical-settings state does not cover the full native catalog");
        }

        for (int i = 0; i < entries.Length; i++)
        {
            DivuvoPhysicalSettingUiEntry entry = entries[i];
            if (entry.Id != (uint)(i + 1) || (uint)entry.Category > (uint)DivuvoPhysicalSettingsCategory.EventsAndFx
                || entry.DraftNormalized < 0f || entry.DraftNormalized > 1f)
            {
                throw new ArgumentOutOfRangeException(nameof(state), "Physical-settings entry order or value is invalid");
            }
        }
    }

    public void SetVisible(bool visible)
    {
        ValidateReferencesOrThrow();
        if (_root!.ActiveSelf != visible)
        {
            _root.SetActive(visible);
        }

        if (visible)
        {
            Redraw();
        }
    }

    public void SetCategory(DivuvoPhysicalSettingsCategory category)
    {
        if ((uint)category >= CategoryCount || category == _category)
        {
            return;
        }

        _category = category;
        _page = 0;
        Redraw();
    }

    protected override void OnDestroy() => Unbind();

    private int PageCount
    {
        get
        {
            int count = 0;
            foreach (DivuvoPhysicalSettingUiEntry entry in _state.Entries)
            {
                if (entry.Category == _category)
                {
                    count++;
                }
            }

            return Math.Max(1, (count + RowsPerPage - 1) / RowsPerPage);
        }
    }

    private void SetPage(int page)
    {
        int clamped = Math.Clamp(page, 0, PageCount - 1);
        if (clamped != _page)
        {
            _page = clamped;
            Redraw();
        }
    }

    private void Redraw()
    {
        _refreshing = true;
        try
        {
            _page = Math.Clamp(_page, 0, PageCount - 1);
            for (int i = 0; i < CategoryCount; i++)
            {
                Tone(_categoryButtons[i], KeyTone(usable: true, i == (int)_category));
            }

            _visibleEntryCount = 0;
            int skip = _page * RowsPerPage;
            for (int p = 0; p < _state.Entries.Length && _visibleEntryCount < RowsPerPage; p++)
            {
                if (_state.Entries[p].Category != _category)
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

                DivuvoPhysicalSettingUiEntry entry = _state.Entries[_visibleEntryIndices[r]];
                Write(_rowLabels[r], entry.Label);
                Write(_rowValueLabels[r], entry.IsDirty ? entry.DraftValueLabel + " *" : entry.DraftValueLabel);
                if (_rowSliders[r].Value != entry.DraftNormalized)
                {
                    _rowSliders[r].SetValueWithoutNotify(entry.DraftNormalized);
                }

                bool editable = _state.Available && _state.CanEditDraft && entry.IsEditable;
                if (_rowSliders[r].Interactable != editable)
                {
                    _rowSliders[r].Interactable = editable;
                }
            }

            Write(_pageLabel!, string.Format(CultureInfo.InvariantCulture, "{0}  {1} / {2}",
                DivuvoReferenceCatalogText.T(CategoryKeys[(int)_category]), _page + 1, PageCount));
            Write(_statusLabel!, _state.HasUnappliedChanges ? DivuvoReferenceCatalogText.T("settings_unapplied") : _state.Status);
            Interact(_applyButton!, _state.CanApply);
            Interact(_resetButton!, _state.Available && _state.CanEditDraft);
            Interact(_previousPageButton!, _page > 0);
            Interact(_nextPageButton!, _page + 1 < PageCount);
        }
        finally
        {
            _refreshing = false;
        }
    }

    /// <summary>Category names for the tabs, from the text tables.</summary>
    public static string CategoryLabel(DivuvoPhysicalSettingsCategory category) => DivuvoReferenceCatalogText.T(CategoryKeys[(int)category]);

    private void OnSlider(int row, float value)
    {
        if (_refreshing || row >= _visibleEntryCount || !_state.Available || !_state.CanEditDraft)
        {
            return;
        }

        DivuvoPhysicalSettingUiEntry entry = _state.Entries[_visibleEntryIndices[row]];
        if (entry.IsEditable)
        {
            _actions.SetDraftNormalized?.Invoke(entry.Id, Math.Clamp(value, 0f, 1f));
        }
    }
}
