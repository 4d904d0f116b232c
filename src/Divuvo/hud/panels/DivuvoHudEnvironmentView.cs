using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Host;
using Divuvo.Localisation;
using Divuvo.Hud.Settings;
using Divuvo.Hud.Skin;
using Divuvo.Presentation;

using static Divuvo.Hud.Panels.DivuvoHudPanelLook;

namespace Divuvo.Hud.Panels;

/// <summary>The environment panel: presets, the storm, big wave and tsunami, the daylight cycle, the time of day and
/// the way into the physical settings. It paints the state the host reports (pending and running events included),
/// refuses presses the state does not allow, and raises the callbacks; the host decides what happens.</summary>
public sealed class DivuvoHudEnvironmentView : Behaviour
{
    public const int PresetCount = 5;
    public const int EventCount = 3;

    /// <summary>The safe presentation rows: reference camera, wake, fauna, ocean, water texture, apply and reset.</summary>
    private const int SafeRowCount = 7;
    private const int SafeCamera = 0, SafeWake = 1, SafeFauna = 2, SafeOcean = 3, SafeTexture = 4, SafeApply = 5, SafeReset = 6;

    private static readonly UiColor PendingColour = new(0.77f, 0.47f, 0f, 1f);
    private static readonly DivuvoHudEnvironmentPreset[] Presets = [DivuvoHudEnvironmentPreset.Calm, DivuvoHudEnvironmentPreset.Dynamic,
        DivuvoHudEnvironmentPreset.Reference, DivuvoHudEnvironmentPreset.Custom, DivuvoHudEnvironmentPreset.Living];
    private static readonly DivuvoHudEnvironmentEvent[] Events = [DivuvoHudEnvironmentEvent.Storm, DivuvoHudEnvironmentEvent.RogueWave, DivuvoHudEnvironmentEvent.Tsunami];

    private Button? _closeButton, _daylightCycleButton, _physicalSettingsButton;
    private Button[] _presetButtons = [];
    private Button[] _eventButtons = [];
    private TextLabel[] _presetLabels = new TextLabel[PresetCount];
    private TextLabel[] _eventLabels = new TextLabel[EventCount];
    private Button[] _safeButtons = [];
    private TextLabel[] _safeLabels = [];
    private TextLabel? _safeSettingsStatusLabel, _safeSettingsWarningLabel;
    private readonly Action[] _safeListeners = new Action[SafeRowCount];
    private TextLabel? _daylightCycleLabel, _timeOfDayLabel, _statusLabel;
    private Slider? _timeOfDaySlider;
    private Button? _dayButton, _nightButton, _automaticEventsButton, _calmSeaButton, _regularSeaButton;
    private TextLabel? _automaticEventsLabel;
    private TextLabel? _automaticEventsState;
    private Image? _automaticEventsTrack;
    private RectTransform? _automaticEventsKnob;
    private float _automaticEventsTravel;
    private GameObject? _mainFace;
    private DivuvoHudPhysicalSettingsView? _physicalSettingsView;
    private DivuvoReferenceWorldView? _cards;
    private DivuvoWorldPanelSlide? _slide;
    private Widgets.IDivuvoHudFadeRoots? _fadeRoots;
    private DivuvoHudEnvironmentActions _actions;
    private DivuvoHudEnvironmentState _state;
    private bool _listenersBound;
    private bool _refreshing;
    private float _mainHeight, _physicalHeight;
    private readonly Action[] _presetListeners = new Action[PresetCount];
    private readonly Action[] _eventListeners = new Action[EventCount];
    private readonly Action _closeListener, _daylightListener, _physicalListener, _dayListener, _nightListener, _automaticListener, _calmListener, _regularListener;
    private TextLabel? _physicalSettingsLabel;
    private readonly Action<float> _timeListener;

    public DivuvoHudEnvironmentView()
    {
        for (int i = 0; i < PresetCount; i++)
        {
            DivuvoHudEnvironmentPreset preset = Presets[i];
            _presetListeners[i] = () => OnPreset(preset);
        }

        for (int i = 0; i < EventCount; i++)
        {
            DivuvoHudEnvironmentEvent worldEvent = Events[i];
            _eventListeners[i] = () => OnEvent(worldEvent);
        }

        _safeListeners[SafeCamera] = () => OnSafeEdit(() => _actions.SetReferenceCameraDraft?.Invoke(!_state.SafeSettings.Draft.ReferenceCameraFraming));
        _safeListeners[SafeWake] = () => OnSafeEdit(() => _actions.SetWakeDraft?.Invoke(
            _state.SafeSettings.Draft.WakeMode == DivuvoSafeWakeMode.Off ? DivuvoSafeWakeMode.LowBudget : DivuvoSafeWakeMode.Off));
        _safeListeners[SafeFauna] = () => OnSafeEdit(() => _actions.SetFaunaSizeMultiplierDraft?.Invoke(_state.SafeSettings.Draft.FaunaSizeMultiplier > 1f ? 1f : 1.3f));
        _safeListeners[SafeOcean] = () => OnSafeEdit(() => _actions.SetOceanModeDraft?.Invoke(NextOceanMode(_state.SafeSettings.Draft.SeaDrawMode)));
        _safeListeners[SafeTexture] = () => OnSafeEdit(() =>
        {
            if (_state.OceanTextureCount >= 1)
            {
                _actions.SetOceanTextureDraft?.Invoke((_state.SafeSettings.Draft.SeaSkinIndex + 1) % _state.OceanTextureCount);
            }
        });
        _safeListeners[SafeApply] = () =>
        {
            if (_state.SafeSettings.CanApply && _state.SafeSettings.HasUnappliedChanges)
            {
                _actions.ApplySafeSettings?.Invoke();
            }
        };
        _safeListeners[SafeReset] = () => { if (SafeResetAllowed(_state.SafeSettings)) { _actions.ResetSafeSettingsToGolden?.Invoke(); } };
        _closeListener = () =>
        {
            ClosePhysicalSettings();
            _actions.Close?.Invoke();
        };
        _daylightListener = () =>
        {
            if (_externallyPresentedButtons.Contains(_daylightCycleButton!))
            {
                // Dressed as the world panel's automatic-time card, the key turns the daylight cycle on.
                OnCard(DivuvoReferenceWorldView.AutomaticTimeCard, () => _actions.SetDaylightCycle?.Invoke(true));
            }
            else if (_state.ControlsAvailable && _state.DaylightControlsAvailable)
            {
                _actions.SetDaylightCycle?.Invoke(!_state.DaylightCycleActive);
            }
        };
        _physicalListener = () => { if (_state.PhysicalSettings.Available) { ShowPhysicalSettings(true); } };
        _dayListener = () => OnCard(DivuvoReferenceWorldView.DayCard, () => _actions.SetDayOrNight?.Invoke(true));
        _nightListener = () => OnCard(DivuvoReferenceWorldView.NightCard, () => _actions.SetDayOrNight?.Invoke(false));
        _calmListener = () => OnCard(DivuvoReferenceWorldView.CalmSeaCard, () => _actions.SetSeaMode?.Invoke(DivuvoHudSeaMode.Calm));
        _regularListener = () => OnCard(DivuvoReferenceWorldView.RegularSeaCard, () => _actions.SetSeaMode?.Invoke(DivuvoHudSeaMode.Regular));
        _automaticListener = () =>
        {
            if (_state.ControlsAvailable && _state.AutomaticEventsAvailable && _actions.SetAutomaticEvents is { } set)
            {
                bool on = !_state.AutomaticEventsEnabled;
                set(on);
                // The switch's click says which way it went.
                Audio.DivuvoUiFeedbackOutput.EmitCue(on ? Audio.DivuvoUiCue.ToggleOn : Audio.DivuvoUiCue.ToggleOff);
            }
        };
        _timeListener = value => { if (!_refreshing && _state.ControlsAvailable && _state.ManualTimeAvailable) { _actions.SetTimeOfDay?.Invoke(Math.Clamp(value, 0f, 1f)); } };
    }

    public DivuvoHudEnvironmentState CurrentState => _state;
    public ReadOnlySpan<Button> PresetButtons => _presetButtons;
    public ReadOnlySpan<Button> EventButtons => _eventButtons;
    public Button? DaylightCycleButton => _daylightCycleButton;
    public Slider? TimeOfDaySlider => _timeOfDaySlider;
    public TextLabel? TimeOfDayLabel => _timeOfDayLabel;
    public Button? PhysicalSettingsButton => _physicalSettingsButton;
    public Button? DayButton => _dayButton;

    /// <summary>The world panel's calm and regular sea cards, or null on a panel without them.</summary>
    public Button? CalmSeaButton => _calmSeaButton;
    public Button? RegularSeaButton => _regularSeaButton;
    public Button? NightButton => _nightButton;
    public Button? AutomaticEventsButton => _automaticEventsButton;
    public TextLabel? AutomaticEventsLabel => _automaticEventsLabel;

    /// <summary>The world panel's sea, day and night cards and the automatic-events switch (optional: a panel may
    /// come without them).</summary>
    public void ConfigureWorldControls(Button calmSea, Button regularSea, Button day, Button night, Button automaticEvents, TextLabel automaticEventsLabel)
    {
        _calmSeaButton = calmSea;
        _regularSeaButton = regularSea;
        _dayButton = day;
        _nightButton = night;
        _automaticEventsButton = automaticEvents;
        _automaticEventsLabel = automaticEventsLabel;
    }

    /// <summary>The automatic-events key drawn as a switch: its state word, the track and the knob, which stands
    /// <paramref name="travel"/> units right of the track's middle when on and as far left when off.</summary>
    private void RefreshAutomaticEventsSwitch(in DivuvoHudEnvironmentState s)
    {
        bool on = s.AutomaticEventsEnabled;
        ToneUnlessCard(_automaticEventsButton!, s.ControlsAvailable ? BaseColour : DisabledColour);
        System.Globalization.CultureInfo culture = System.Globalization.CultureInfo.CurrentCulture;
        Write(_automaticEventsLabel!, ReferenceUiText.T("automatic_events").ToUpper(culture));
        Write(_automaticEventsState!, ReferenceUiText.T(on ? "on" : "off").TrimEnd('.').ToUpper(culture));
        Colour(_automaticEventsState!, on ? Skin.DivuvoHudSkin.Yellow : UiColor.White);
        UiColor track = on ? Skin.DivuvoHudSkin.Yellow : AutomaticEventsTrackOff;
        if (_automaticEventsTrack!.Color != track)
        {
            _automaticEventsTrack.Color = track;
        }

        var knob = new System.Numerics.Vector2(on ? _automaticEventsTravel : -_automaticEventsTravel, 0f);
        if (_automaticEventsKnob!.AnchoredPosition != knob)
        {
            _automaticEventsKnob.AnchoredPosition = knob;
        }
    }

    /// <summary>The switch's track while automatic events are off: dim glass.</summary>
    private static readonly UiColor AutomaticEventsTrackOff = new(1f, 1f, 1f, 0.22f);

    public void ConfigureAutomaticEventsSwitch(TextLabel state, Image track, RectTransform knob, float travel)
    {
        _automaticEventsState = state;
        _automaticEventsTrack = track;
        _automaticEventsKnob = knob;
        _automaticEventsTravel = travel;
    }

    /// <summary>The switch's state word, or null on a panel without the switch.</summary>
    public TextLabel? AutomaticEventsState => _automaticEventsState;

    /// <summary>The switch's knob, or null on a panel without the switch.</summary>
    public RectTransform? AutomaticEventsKnob => _automaticEventsKnob;

    /// <summary>The switch's track, or null on a panel without the switch.</summary>
    public Image? AutomaticEventsTrack => _automaticEventsTrack;
    public DivuvoHudPhysicalSettingsView? PhysicalSettingsView => _physicalSettingsView;

    /// <summary>The panel's slide in from the right edge and its sideways drag, or null for a panel that appears whole.</summary>
    public DivuvoWorldPanelSlide? Slide => _slide;

    /// <summary>The panel slides in and out with <paramref name="slide"/>, and a sideways drag anywhere on it carries
    /// it (also on <paramref name="surfaces"/> inside it that take drags of their own, such as its scrolling list,
    /// which keeps the vertical ones); the keys under it fade in step.</summary>
    public void ConfigureSlide(DivuvoWorldPanelSlide slide, params GameObject[] surfaces)
    {
        _slide = slide;
        // The unseen pre-draw in the world panel's plane look neither opens nor slides the panel.
        slide.Warming = () => _cards?.WarmPlaneLook == true;
        slide.Cover = share => Widgets.DivuvoHudRightFade.Cover(GameObject, _fadeRoots, share, Transform);
        slide.ClosedByDrag = () => _actions.ClosedByDrag?.Invoke();
        foreach (GameObject surface in (ReadOnlySpan<GameObject>)[GameObject, .. surfaces])
        {
            Docks.DivuvoDrawerDragSurface drag = surface.AddComponent<Docks.DivuvoDrawerDragSurface>();
            drag.Begin = slide.DragBegin;
            drag.Move = slide.Drag;
            drag.End = slide.DragEnd;
        }
    }

    /// <summary>The world panel's cards that dress this panel's keys, or null.</summary>
    public DivuvoReferenceWorldView? Cards => _cards;

    /// <summary>Dresses the panel's sea, day, night and event keys as the world panel's picture cards.</summary>
    public void ConfigureCards(DivuvoReferenceWorldView cards)
    {
        _cards = cards;
        cards.ConfigureSource(this);
        if (_closeButton is not null)
        {
            cards.ConfigureCross(_closeButton);
        }

        if (_calmSeaButton is not null && _regularSeaButton is not null)
        {
            cards.Dress(DivuvoReferenceWorldView.CalmSeaCard, _calmSeaButton);
            cards.Dress(DivuvoReferenceWorldView.RegularSeaCard, _regularSeaButton);
        }

        if (_dayButton is not null && _nightButton is not null)
        {
            cards.Dress(DivuvoReferenceWorldView.AutomaticTimeCard, _daylightCycleButton!, 0.12f, 0.33f, 0.55f);
            cards.Dress(DivuvoReferenceWorldView.DayCard, _dayButton, 0.12f, 0.33f, 0.55f);
            cards.Dress(DivuvoReferenceWorldView.NightCard, _nightButton, 0.12f, 0.33f, 0.55f);
        }

        cards.Dress(DivuvoReferenceWorldView.StormCard, _eventButtons[0]);
        cards.Dress(DivuvoReferenceWorldView.BigWaveCard, _eventButtons[1]);
        cards.Dress(DivuvoReferenceWorldView.TsunamiCard, _eventButtons[2]);
    }

    /// <summary>The main HUD whose right-hand keys the open panel covers: they fade out while it is open and come
    /// back when it closes.</summary>
    public void ConfigureFade(Widgets.IDivuvoHudFadeRoots? roots)
    {
        _fadeRoots = roots;
        Widgets.DivuvoHudRightFade.Prepare(roots);
    }
    public TextLabel? StatusLabel => _statusLabel;
    public bool QaListenersBound => _listenersBound;

    public void ConfigureReferences(Button closeButton, Button[] presetButtons, TextLabel[] presetLabels, Button[] eventButtons, TextLabel[] eventLabels,
        Button daylightCycleButton, TextLabel daylightCycleLabel, Slider timeOfDaySlider, TextLabel timeOfDayLabel, TextLabel statusLabel,
        Button physicalSettingsButton, TextLabel physicalSettingsLabel, DivuvoHudPhysicalSettingsView physicalSettingsView,
        Button safeReferenceCameraButton, TextLabel safeReferenceCameraLabel, Button safeWakeButton, TextLabel safeWakeLabel,
        Button safeFaunaButton, TextLabel safeFaunaLabel, Button safeOceanModeButton, TextLabel safeOceanModeLabel,
        Button safeOceanTextureButton, TextLabel safeOceanTextureLabel, Button safeApplyButton, TextLabel safeApplyLabel,
        Button safeResetButton, TextLabel safeResetLabel, TextLabel safeSettingsStatusLabel, TextLabel safeSettingsWarningLabel, GameObject mainFace)
    {
        Unbind();
        _closeButton = closeButton;
        _presetButtons = presetButtons ?? [];
        _presetLabels = presetLabels ?? [];
        _eventButtons = eventButtons ?? [];
        _eventLabels = eventLabels ?? [];
        _daylightCycleButton = daylightCycleButton;
        _daylightCycleLabel = daylightCycleLabel;
        _timeOfDaySlider = timeOfDaySlider;
        _timeOfDayLabel = timeOfDayLabel;
        _statusLabel = statusLabel;
        _physicalSettingsButton = physicalSettingsButton;
        _physicalSettingsLabel = physicalSettingsLabel;
        _physicalSettingsView = physicalSettingsView;
        _safeButtons = [safeReferenceCameraButton, safeWakeButton, safeFaunaButton, safeOceanModeButton, safeOceanTextureButton, safeApplyButton, safeResetButton];
        _safeLabels = [safeReferenceCameraLabel, safeWakeLabel, safeFaunaLabel, safeOceanModeLabel, safeOceanTextureLabel, safeApplyLabel, safeResetLabel];
        _safeSettingsStatusLabel = safeSettingsStatusLabel;
        _safeSettingsWarningLabel = safeSettingsWarningLabel;
        _mainFace = mainFace;
        ValidateReferencesOrThrow();
        _timeOfDaySlider!.MinValue = 0f;
        _timeOfDaySlider.MaxValue = 1f;
    }

    public void ValidateReferencesOrThrow()
    {
        if (_closeButton is null || _presetButtons.Length != PresetCount || _presetLabels.Length != PresetCount || _eventButtons.Length != EventCount
            || _eventLabels.Length != EventCount || _daylightCycleButton is null || _daylightCycleLabel is null || _timeOfDaySlider is null
            || _timeOfDayLabel is null || _statusLabel is null || _physicalSettingsButton is null || _physicalSettingsLabel is null || _mainFace is null
            || _physicalSettingsView is null || _safeButtons.Length != SafeRowCount || _safeLabels.Length != SafeRowCount
            || Array.Exists(_safeLabels, label => label is null) || _safeSettingsStatusLabel is null || _safeSettingsWarningLabel is null)
        {
            throw new InvalidOperationException("Environment view '" + GameObject.Name + "' has incomplete template references");
        }

        Widgets.DivuvoHudViewUtility.ValidateButtons(_presetButtons, "environment preset");
        Widgets.DivuvoHudViewUtility.ValidateButtons(_eventButtons, "environment event");
        Widgets.DivuvoHudViewUtility.ValidateButtons([_physicalSettingsButton, .. _safeButtons], "safe presentation setting");
        _physicalSettingsView.ValidateReferencesOrThrow();
        for (int i = 0; i < PresetCount; i++)
        {
            if (_presetLabels[i] is null)
            {
                throw new InvalidOperationException("Missing environment preset label at index " + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
        }

        for (int i = 0; i < EventCount; i++)
        {
            if (_eventLabels[i] is null)
            {
                throw new InvalidOperationException("Missing environment event label at index " + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
        }
    }

    /// <summary>Refuses a state the panel cannot paint: bad presentation values, an enum out of range, a time of day
    /// outside 0..1, a settings schema other than 2, no water texture or a texture index beyond the count.</summary>
    public static void ValidateStateOrThrow(in DivuvoHudEnvironmentState state)
    {
        DivuvoSafePresentationSettingsUiState safe = state.SafeSettings;
        safe.Draft.ValidateOrThrow();
        safe.Applied.ValidateOrThrow();
        safe.Effective.ValidateOrThrow();
        int count = state.OceanTextureCount;
        if ((uint)state.ActivePreset > 4u || (state.HasPendingConfiguration && (uint)state.PendingPreset > 4u) || (uint)state.PendingEvent > 3u
            || !(state.TimeOfDay >= 0f && state.TimeOfDay <= 1f) || safe.SchemaVersion != 2 || count <= 0
            || safe.Draft.SeaSkinIndex >= count || safe.Applied.SeaSkinIndex >= count || safe.Effective.SeaSkinIndex >= count)
        {
            throw new ArgumentOutOfRangeException(nameof(state), "Environment state contains an unsupported enum or time value");
        }
    }

    public void Bind(in DivuvoHudEnvironmentActions actions)
    {
        ValidateReferencesOrThrow();
        _actions = actions;
        if (_cards is not null)
        {
            _cards.WantsPlaneLook = actions.PlaneLook;
        }

        DivuvoHudPhysicalSettingsActions physical = actions.PhysicalSettings;
        Action? close = physical.Close;
        _physicalSettingsView!.Bind(physical with { Close = () => { close?.Invoke(); ShowPhysicalSettings(false); } });
        if (_listenersBound)
        {
            return;
        }

        _closeButton!.OnClick.AddListener(_closeListener);
        _daylightCycleButton!.OnClick.AddListener(_daylightListener);
        _physicalSettingsButton!.OnClick.AddListener(_physicalListener);
        _calmSeaButton?.OnClick.AddListener(_calmListener);
        _regularSeaButton?.OnClick.AddListener(_regularListener);
        _dayButton?.OnClick.AddListener(_dayListener);
        _nightButton?.OnClick.AddListener(_nightListener);
        _automaticEventsButton?.OnClick.AddListener(_automaticListener);
        _timeOfDaySlider!.OnValueChanged.AddListener(_timeListener);
        Listen(_presetButtons, _presetListeners, on: true);
        Listen(_eventButtons, _eventListeners, on: true);
        Listen(_safeButtons, _safeListeners, on: true);

        _listenersBound = true;
    }

    public void Unbind()
    {
        if (_listenersBound)
        {
            _closeButton?.OnClick.RemoveListener(_closeListener);
            _daylightCycleButton?.OnClick.RemoveListener(_daylightListener);
            _physicalSettingsButton?.OnClick.RemoveListener(_physicalListener);
            _calmSeaButton?.OnClick.RemoveListener(_calmListener);
            _regularSeaButton?.OnClick.RemoveListener(_regularListener);
            _dayButton?.OnClick.RemoveListener(_dayListener);
            _nightButton?.OnClick.RemoveListener(_nightListener);
            _automaticEventsButton?.OnClick.RemoveListener(_automaticListener);
            _timeOfDaySlider?.OnValueChanged.RemoveListener(_timeListener);
            Listen(_presetButtons, _presetListeners, on: false);
            Listen(_eventButtons, _eventListeners, on: false);
            Listen(_safeButtons, _safeListeners, on: false);

            _physicalSettingsView?.Unbind();
        }

        _listenersBound = false;
        _actions = default;
    }

    /// <summary>Checks the state, stores it and repaints the panel (every call; the view utility writes only texts
    /// that differ). A refused state leaves the last one and its painting as they were.</summary>
    public void Refresh(in DivuvoHudEnvironmentState state)
    {
        ValidateReferencesOrThrow();
        ValidateStateOrThrow(state);
        _state = state;
        _refreshing = true;
        try
        {
            Paint();
            _physicalSettingsView!.Refresh(state.PhysicalSettings);
        }
        finally
        {
            _refreshing = false;
        }
    }

    /// <summary>A repaint is running (the time slider's own change notices are ignored meanwhile).</summary>
    public bool QaRefreshInProgress => _refreshing;

    /// <summary>Closes the physical settings sub-panel; true when it was open (Escape uses this up).</summary>
    public bool ClosePhysicalSettings()
    {
        if (_physicalSettingsView is not { IsVisible: true })
        {
            return false;
        }

        _actions.PhysicalSettings.Close?.Invoke();
        ShowPhysicalSettings(false);
        return true;
    }

    // A panel that appears whole takes the keys under it at once; a sliding one fades them in step with its slide.
    protected override void OnEnable()
    {
        if (_slide is null)
        {
            Widgets.DivuvoHudRightFade.Cover(GameObject, _fadeRoots, 1f, Transform);
        }
    }

    protected override void OnDisable()
    {
        if (_physicalSettingsView is { IsVisible: true })
        {
            ShowPhysicalSettings(false);
        }

        Widgets.DivuvoHudRightFade.Cover(GameObject, _fadeRoots, 0f, Transform);
    }

    protected override void OnDestroy() => Unbind();

    public void ShowPhysicalSettings(bool show)
    {
        if (_mainFace!.ActiveSelf == show)
        {
            _mainFace.SetActive(!show);
        }

        _physicalSettingsView!.SetVisible(show);
        if (_physicalHeight > 0f && Transform is RectTransform rect)
        {
            float height = show ? _physicalHeight : _mainHeight;
            if (rect.SizeDelta.Y != height)
            {
                rect.SizeDelta = new System.Numerics.Vector2(rect.SizeDelta.X, height);
            }
        }
    }

    /// <summary>The panel's own height and the taller one it takes while the physical settings show (their rows,
    /// status line, pager and keys stacked without overlap); zero keeps one height.</summary>
    public void ConfigureHeights(float main, float physical)
    {
        _mainHeight = main;
        _physicalHeight = physical;
    }

    private void Paint()
    {
        DivuvoHudEnvironmentState s = _state;
        for (int i = 0; i < PresetCount; i++)
        {
            DivuvoHudEnvironmentPreset preset = Presets[i];
            bool pending = s.HasPendingConfiguration && preset == s.PendingPreset;
            bool active = preset == s.ActivePreset;
            bool interactable = s.ControlsAvailable && s.PresetCommandsAvailable && !active && !pending;
            Interact(_presetButtons[i], interactable);
            Write(_presetLabels[i], preset.ToString().ToUpperInvariant() + (pending ? "\n<size=75%>PENDING</size>" : active ? "\n<size=75%>ACTIVE</size>" : string.Empty));
            ToneUnlessCard(_presetButtons[i], pending ? PendingColour : active ? SelectedColour : interactable ? BaseColour : DisabledColour);
        }

        for (int i = 0; i < EventCount; i++)
        {
            bool active = EventActive(Events[i], s);
            bool pending = s.PendingEvent == Events[i];
            bool interactable = EventAllowed(Events[i], s);
            Interact(_eventButtons[i], interactable);
            // A key the world panel dresses as a card carries the card's own words (its name and running or
            // waiting line); the panel's state word would be written over them.
            if (!_externallyPresentedButtons.Contains(_eventButtons[i]))
            {
                Write(_eventLabels[i], EventLabel(Events[i], s));
            }

            ToneUnlessCard(_eventButtons[i], active ? AlarmColour : pending ? PendingColour : interactable ? BaseColour : DisabledColour);
        }

        bool daylight = s.ControlsAvailable && s.DaylightControlsAvailable;
        Interact(_daylightCycleButton!, daylight);
        if (!_externallyPresentedButtons.Contains(_daylightCycleButton!))
        {
            Tone(_daylightCycleButton!, s.HasPendingConfiguration ? PendingColour : !daylight ? DisabledColour : s.DaylightCycleActive ? SelectedColour : BaseColour);
            Write(_daylightCycleLabel!, s.HasPendingConfiguration ? "DAYLIGHT CYCLE\nPENDING " + (s.DaylightCyclePending ? "ON" : "OFF")
                : s.EnvironmentEventBusy ? "DAYLIGHT CYCLE\nWAIT EVENT"
                : "DAYLIGHT CYCLE\n" + (s.DaylightCycleActive ? "ON" : "OFF"));
        }
        bool time = s.ControlsAvailable && s.ManualTimeAvailable;
        if (_timeOfDaySlider!.Interactable != time)
        {
            _timeOfDaySlider.Interactable = time;
        }

        float t = Math.Clamp(float.IsFinite(s.TimeOfDay) ? s.TimeOfDay : 0.5f, 0f, 1f);
        if (_timeOfDaySlider.Value != t)
        {
            _timeOfDaySlider.SetValueWithoutNotify(t);
        }

        Write(_timeOfDayLabel!, s.HasPendingConfiguration ? "TIME · WAIT PENDING REQUEST" : s.EnvironmentEventBusy ? "TIME · WAIT ACTIVE EVENT"
            : "TIME " + t.ToString("0.00", System.Globalization.CultureInfo.CurrentCulture));
        if (_dayButton is not null && _nightButton is not null)
        {
            Interact(_dayButton, time);
            Interact(_nightButton, time);
            bool manual = !s.DaylightCycleActive;
            ToneUnlessCard(_dayButton, !time ? DisabledColour : manual && t >= 0.75f ? SelectedColour : BaseColour);
            ToneUnlessCard(_nightButton, !time ? DisabledColour : manual && t <= 0.25f ? SelectedColour : BaseColour);
        }

        if (_automaticEventsButton is not null && _automaticEventsLabel is not null)
        {
            Interact(_automaticEventsButton, s.ControlsAvailable && s.AutomaticEventsAvailable);
            if (_automaticEventsState is null || _automaticEventsTrack is null || _automaticEventsKnob is null)
            {
                Tone(_automaticEventsButton, !s.ControlsAvailable ? DisabledColour : s.AutomaticEventsEnabled ? SelectedColour : BaseColour);
                Write(_automaticEventsLabel, ReferenceUiText.T("automatic_events") + ": " + ReferenceUiText.T(s.AutomaticEventsEnabled ? "on" : "off"));
            }
            else
            {
                RefreshAutomaticEventsSwitch(s);
            }
        }

        Write(_statusLabel!, string.IsNullOrWhiteSpace(s.StatusLabel) ? "ENVIRONMENT " + s.ActivePreset.ToString().ToUpperInvariant() : s.StatusLabel);
        bool physical = s.PhysicalSettings.Available;
        Interact(_physicalSettingsButton!, physical);
        Write(_physicalSettingsLabel!, "PHYSICAL SETTINGS\n" + (s.PhysicalSettings.HasUnappliedChanges ? "DRAFT CHANGED" : "58 CONTROLS"));
        Tone(_physicalSettingsButton!, !physical ? DisabledColour : s.PhysicalSettings.HasUnappliedChanges ? PendingColour : BaseColour);
        PaintSafeRows(s);
        _cards?.Paint(s);
    }

    // A key the world panel dresses as a card keeps the card's look.
    private void ToneUnlessCard(Button button, UiColor colour)
    {
        if (!_externallyPresentedButtons.Contains(button))
        {
            Tone(button, colour);
        }
    }

    private readonly HashSet<Button> _externallyPresentedButtons = [];

    /// <summary>Another view (the world panel) draws <paramref name="button"/>: this panel leaves its tone alone while
    /// <paramref name="external"/> holds. An absent button is ignored.</summary>
    public void SetExternalButtonPresentation(Button? button, bool external)
    {
        if (button is null)
        {
            return;
        }

        if (external)
        {
            _externallyPresentedButtons.Add(button);
        }
        else
        {
            _externallyPresentedButtons.Remove(button);
        }
    }

    /// <summary>Whether another view draws <paramref name="button"/>.</summary>
    public bool IsExternallyPresented(Button button) => _externallyPresentedButtons.Contains(button);

    /// <summary>The clock of a time of day as the simulation counts it: 0 is midnight and 1 noon (the sun stands
    /// highest), so the slider runs from midnight at its left end to noon at its right.</summary>
    public static int ClockMinutes(float timeOfDay) =>
        (int)MathF.Round(Math.Clamp(float.IsFinite(timeOfDay) ? timeOfDay : 0.5f, 0f, 1f) * 12f * 60f);

    private void OnPreset(DivuvoHudEnvironmentPreset preset)
    {
        // Custom may be asked for again while it is in force; a preset already on its way is not asked twice.
        if (_state.ControlsAvailable && _state.PresetCommandsAvailable && (preset == DivuvoHudEnvironmentPreset.Custom || preset != _state.ActivePreset)
            && !(_state.HasPendingConfiguration && preset == _state.PendingPreset))
        {
            _actions.SelectPreset?.Invoke(preset);
        }
    }

    /// <summary>A press on one of the world panel's own cards (sea, day, night): its Select cue, then the action
    /// when the card takes presses now.</summary>
    private void OnCard(int card, Action act)
    {
        Audio.DivuvoUiFeedbackOutput.EmitCue(Audio.DivuvoUiCue.Select);
        (bool active, bool pending) = DivuvoReferenceWorldView.StateOf(card, _state);
        if (DivuvoReferenceWorldView.CardEnabled(card, _state, active, pending))
        {
            act();
        }
    }

    /// <summary>The name on the preset key at <paramref name="index"/>.</summary>
    public TextLabel? PresetLabel(int index) => (uint)index < (uint)_presetLabels.Length ? _presetLabels[index] : null;

    /// <summary>The word on the event key at <paramref name="index"/>.</summary>
    public TextLabel? EventLabel(int index) => (uint)index < (uint)_eventLabels.Length ? _eventLabels[index] : null;

    /// <summary>The safe presentation row buttons, in the order reference camera, wake, fauna, ocean, water texture,
    /// apply, reset.</summary>
    public ReadOnlySpan<Button> SafeButtons => _safeButtons;
    public ReadOnlySpan<TextLabel> SafeLabels => _safeLabels;
    public TextLabel? SafeSettingsStatusLabel => _safeSettingsStatusLabel;
    public TextLabel? SafeSettingsWarningLabel => _safeSettingsWarningLabel;

    /// <summary>What an event key says, the first that holds: running, asked for, no ship, another event under way,
    /// the storm not ready, ready, unavailable.</summary>
    public static string EventLabel(DivuvoHudEnvironmentEvent worldEvent, in DivuvoHudEnvironmentState s) =>
        EventActive(worldEvent, s) ? "ACTIVE"
        : s.PendingEvent == worldEvent ? "PENDING"
        : !s.HasPlayerFacingShip ? "NO SHIP"
        : s.EnvironmentEventBusy ? "WAIT EVENT"
        : worldEvent == DivuvoHudEnvironmentEvent.Storm && !s.StormReady ? "WAIT"
        : s.ControlsAvailable && s.ManualEventsAvailable ? "READY"
        : "UNAVAILABLE";

    private void OnSafeEdit(Action edit)
    {
        if (_state.SafeSettings.CanEditDraft)
        {
            edit();
        }
    }

    private static DivuvoOceanRenderMode NextOceanMode(DivuvoOceanRenderMode mode) => mode switch
    {
        DivuvoOceanRenderMode.Texture => DivuvoOceanRenderMode.Depth,
        DivuvoOceanRenderMode.Depth => DivuvoOceanRenderMode.Flat,
        _ => DivuvoOceanRenderMode.Texture,
    };

    private static bool SafeResetAllowed(in DivuvoSafePresentationSettingsUiState safe) =>
        safe.CanEditDraft && (safe.HasPersistedDraft || !safe.Draft.Equals(DivuvoSafePresentationSettingsValue.Golden));

    private void PaintSafeRows(in DivuvoHudEnvironmentState s)
    {
        DivuvoSafePresentationSettingsUiState safe = s.SafeSettings;
        DivuvoSafePresentationSettingsValue draft = safe.Draft;
        System.Globalization.CultureInfo culture = System.Globalization.CultureInfo.CurrentCulture;
        bool editable = safe.CanEditDraft;
        PaintSafeRow(SafeCamera, "REFERENCE CAMERA\nDRAFT " + (draft.ReferenceCameraFraming ? "ON" : "OFF"), editable, draft.ReferenceCameraFraming);
        PaintSafeRow(SafeWake, "WAKE\nDRAFT " + (draft.WakeMode == DivuvoSafeWakeMode.LowBudget ? "LOW_BUDGET" : "OFF"), editable,
            draft.WakeMode == DivuvoSafeWakeMode.LowBudget);
        PaintSafeRow(SafeFauna, "FAUNA READABILITY\nDRAFT " + draft.FaunaSizeMultiplier.ToString("0.00", culture) + "x", editable, draft.FaunaSizeMultiplier > 1f);
        PaintSafeRow(SafeOcean, "OCEAN\nDRAFT " + draft.SeaDrawMode.ToString().ToUpperInvariant(), editable, draft.SeaDrawMode != DivuvoOceanRenderMode.Flat);
        PaintSafeRow(SafeTexture, "WATER TEXTURE\nDRAFT " + draft.SeaSkinIndex.ToString(culture), editable && s.OceanTextureCount > 0, draft.SeaSkinIndex != 0);

        bool apply = safe.HasUnappliedChanges && safe.CanApply;
        Interact(_safeButtons[SafeApply], apply);
        Write(_safeLabels[SafeApply], safe.HasUnappliedChanges ? "APPLY DRAFT" : "NO CHANGES");
        Tone(_safeButtons[SafeApply], apply ? SelectedColour : DisabledColour);

        bool reset = SafeResetAllowed(safe);
        Interact(_safeButtons[SafeReset], reset);
        Write(_safeLabels[SafeReset], "RESET TO GOLDEN\nDRAFT ONLY");
        Tone(_safeButtons[SafeReset], reset ? BaseColour : DisabledColour);

        string unmanaged = s.ActivePreset == DivuvoHudEnvironmentPreset.Living ? "LIVING" : "CUSTOM";
        Write(_safeSettingsStatusLabel!, "DRAFT " + SummarizeSafeSettings(draft, true, true, "CUSTOM")
            + "\nAPPLIED " + SummarizeSafeSettings(safe.Applied, true, true, "CUSTOM")
            + "\nEFFECTIVE " + SummarizeSafeSettings(safe.Effective, safe.EffectiveWakeIsManaged, safe.EffectiveEnvironmentIsManaged, unmanaged));
        Write(_safeSettingsWarningLabel!, string.IsNullOrWhiteSpace(safe.Warning)
            ? "SAFE PRESENTATION ONLY · PHYSICS / 64 HZ UNCHANGED · APPLY REQUIRED" : safe.Warning);
    }

    private void PaintSafeRow(int row, string text, bool interactable, bool changed)
    {
        Interact(_safeButtons[row], interactable);
        Write(_safeLabels[row], text);
        Tone(_safeButtons[row], !interactable ? DisabledColour : changed ? SelectedColour : BaseColour);
    }

    /// <summary>One line of the presentation settings: camera, wake, fauna, ocean and environment, each as it is
    /// or as unmanaged when the game does not follow that setting now.</summary>
    public static string SummarizeSafeSettings(in DivuvoSafePresentationSettingsValue value, bool wakeIsManaged, bool environmentIsManaged,
        string unmanagedEnvironmentLabel)
    {
        System.Globalization.CultureInfo culture = System.Globalization.CultureInfo.CurrentCulture;
        return "CAM=" + (value.ReferenceCameraFraming ? "REF" : "BASE") + " "
            + (wakeIsManaged ? "WAKE=" + value.WakeMode.ToString().ToUpperInvariant() + " " : "WAKE=SOURCE/UNMANAGED ")
            + string.Format(culture, "FAUNA={0:0.00}x ", value.FaunaSizeMultiplier)
            + string.Format(culture, "OCEAN={0}:{1} ", value.SeaDrawMode.ToString().ToUpperInvariant(), value.SeaSkinIndex)
            + (environmentIsManaged ? "ENV=" + value.EnvironmentDraft.ToString().ToUpperInvariant() : "ENV=" + unmanagedEnvironmentLabel + "/UNMANAGED");
    }

    private void OnEvent(DivuvoHudEnvironmentEvent worldEvent)
    {
        if (EventAllowed(worldEvent, _state))
        {
            _actions.TriggerEvent?.Invoke(worldEvent);
        }
    }

    /// <summary>The event is running.</summary>
    public static bool EventActive(DivuvoHudEnvironmentEvent worldEvent, in DivuvoHudEnvironmentState s) => worldEvent switch
    {
        DivuvoHudEnvironmentEvent.Storm => s.StormActive,
        DivuvoHudEnvironmentEvent.RogueWave => s.RogueWaveActive,
        DivuvoHudEnvironmentEvent.Tsunami => s.TsunamiActive,
        _ => false,
    };

    /// <summary>The event may be asked for now: events are open, a storm can gather (for the storm), and it is
    /// neither running nor already asked for.</summary>
    public static bool EventAllowed(DivuvoHudEnvironmentEvent worldEvent, in DivuvoHudEnvironmentState s) =>
        s.ControlsAvailable && s.ManualEventsAvailable && (worldEvent != DivuvoHudEnvironmentEvent.Storm || s.StormReady)
        && !EventActive(worldEvent, s) && s.PendingEvent != worldEvent;
}
