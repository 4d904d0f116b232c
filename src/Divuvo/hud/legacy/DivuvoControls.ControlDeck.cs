/*
 * Builds the ship-control and environment windows as trees of UI objects and keeps references to
 * their parts in fields, so captions and states can be changed later. BuildControlDeck runs once
 * and ends by calling BindPreparedControlDeck, which matches the prepared telegraph slots and
 * switchboard widgets to the current ship's descriptors. RebindNativeShip repeats that binding
 * when the ship changes. BuildObservationPanel wires the environment buttons to callbacks and
 * leaves the custom page to BuildCustomEnvironmentSettingsPage. Both builders need the HUD root
 * objects beforehand, and both finish by closing the window they made.
 */
using System.Numerics;
using Divuvo.Audio;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Hud.Widgets;
using Divuvo.Native;

namespace Divuvo.Hud.Legacy;

// The construction of the two windows with the ship's own controls and the weather: the control deck (switchboard,
// telegraph and an action column), the persistent restart, the three bottom buttons and the environment window.
public sealed partial class DivuvoControls
{
    private GameObject? _controlDeckRoot;
    private RectTransform? _controlDeckRect;
    private TextLabel? _controlDeckTitle;
    private Button? _controlCloseButton;
    private RectTransform? _controlDeckTelegraphRect;
    private TextLabel? _telegraphTitle;
    private Button[] _telegraphButtons = [];
    private Image[] _telegraphImages = [];
    private TextLabel[] _telegraphTexts = [];
    /// <summary>
    /// The array has a fixed size, so entries at or beyond _telegraphDetentCount do not belong to
    /// the bound ship; TelegraphValue answers NaN for those.
    /// </summary>
    private readonly float[] _telegraphValues = new float[PreparedTelegraphDetentCount];
    private TextLabel? _commandText;
    private RectTransform? _controlDeckActionsRect;
    private Button? _stormButton;
    private Image? _stormImage;
    private TextLabel? _stormText;
    private Button? _fitButton;
    private Image? _fitImage;
    private Button? _pauseButton;
    private Image? _pauseImage;
    private TextLabel? _pauseText;
    private Button? _npcTurnButton;
    private Image? _npcTurnImage;
    private TextLabel? _npcTurnText;
    private Button? _npcRemoveButton;
    private Image? _npcRemoveImage;
    private TextLabel? _npcRemoveText;
    private Button? _restartButton;
    private Image? _restartImage;
    private Button? _persistentRestartButton;
    private Image? _persistentRestartImage;

    private Button? _observationButton;
    private Image? _observationButtonImage;
    private TextLabel? _observationButtonText;
    private Button? _hudButton;
    private TextLabel? _hudButtonText;
    private Button? _soundButton;
    private Image? _soundImage;
    private TextLabel? _soundButtonText;

    public bool ControlWindowOpen => _controlWindowOpen;

    public bool ObservationOpen => _observationOpen;

    public Button? ControlButton => _controlButton;

    public Button? ShipButton => _shipButton;

    public TextLabel? ShipButtonLabel => _shipText;

    public Button? NativeShipButton => _nativeShipButton;

    public Button? AddShipButton => _addShipButton;

    public Button? RemoveShipButton => _removeShipButton;

    public TextLabel? RemoveShipText => _removeShipText;

    public Button? PersistentRestartButton => _persistentRestartButton;

    public Button? ObservationButton => _observationButton;

    public Button? HudButton => _hudButton;

    public Button? SoundButton => _soundButton;

    public TextLabel? SoundButtonText => _soundButtonText;

    public Button? PauseButton => _pauseButton;

    public TextLabel? CommandText => _commandText;

    /// <summary>
    /// The cast to uint folds both range checks into one: -1 becomes 4294967295, which is never
    /// below the array length, so negative and too large indices both give null.
    /// </summary>
    public Button? TelegraphButton(int detent) => (uint)detent < (uint)_telegraphButtons.Length ? _telegraphButtons[detent] : null;

    /// <summary>
    /// This is zero after a refused telegraph, which makes TelegraphValue answer NaN for any index.
    /// TelegraphButton still returns the hidden slot buttons then, because it checks the length of
    /// the button array instead.
    /// </summary>
    public int TelegraphDetentCount => _telegraphDetentCount;

    /// <summary>The value a detent sends.</summary>
    public float TelegraphValue(int detent) => (uint)detent < (uint)_telegraphDetentCount ? _telegraphValues[detent] : float.NaN;

    public TextLabel? ControlText => _controlText;

    public RectTransform? ControlDeck => _controlDeckRect;

    private void BuildControlDeck(Action? fitCamera, Action? togglePause, Action? npcTurn, Action? npcRemove, Func<bool>? storm)
    {
        // The fields hold one set of widgets, so a second build would overwrite them and leave the
        // first panel in the scene with nothing pointing to it. The check comes before anything is
        // created.
        if (_controlDeckRoot is not null)
        {
            throw new InvalidOperationException("The prepared control deck may only be built once");
        }

        Image deck = CreatePanel("Control Deck", _modalHudRoot!);
        deck.RaycastTarget = true;
        _controlDeckRoot = deck.GameObject;
        _controlDeckRect = deck.RectTransform;
        _controlDeckTitle = CreateText("Control Deck Title", _controlDeckRect, "SHIP CONTROL & WEATHER", 16, TextAlignment.Left, TitleTextColor);
        _controlDeckTitle.Bold = true;
        SetRect(_controlDeckTitle, 0.025f, 0.82f, 0.74f, 0.985f);
        _controlCloseButton = CreateButton("Close Control Deck", _controlDeckRect, "CLOSE X", () => SetControlWindowOpen(false), out Image closeImage,
            out TextLabel closeText);
        closeImage.Color = SystemColor;
        closeText.FontSize = 12;
        SetMinimumTouchTarget(_controlCloseButton, 64);
        SetRect(_controlCloseButton, 0.76f, 0.82f, 0.98f, 0.985f);

        Image throttle = CreatePanel("Throttle", _controlDeckRect);
        throttle.Color = new UiColor(0.025f, 0.055f, 0.078f, 0.96f);
        _controlDeckTelegraphRect = throttle.RectTransform;
        // The first four numbers are anchors as fractions of the parent and the last four are
        // offsets from them. This panel ends at 0.76 of the width and the action column starts at
        // 0.77, so the two have to be resized together.
        SetRect(throttle, 0, 0, 0.76f, 0.8f, 12, 12, -6, -4);
        _telegraphTitle = CreateText("Telegraph Title", _controlDeckTelegraphRect, "SWITCHBOARD", 13, TextAlignment.Left, new UiColor(0.72f, 0.82f, 0.88f, 1f));
        SetRect(_telegraphTitle, 0, 0.9f, 0.49f, 1, 14, 0, -4, -4);
        // Until these arrays are allocated they are empty, and TelegraphButton returns null for
        // any index.
        _telegraphButtons = new Button[PreparedTelegraphDetentCount];
        _telegraphImages = new Image[PreparedTelegraphDetentCount];
        _telegraphTexts = new TextLabel[PreparedTelegraphDetentCount];
        for (int s = 0; s < PreparedTelegraphDetentCount; s++)
        {
            // The click handler needs its own copy of the index. A for loop has a single s shared
            // by all closures, so capturing s would make each button report the value left after
            // the loop.
            int slot = s;
            // Slots fill three columns from the top row down. Slot 4 gives c = 1 and r = 1, so it
            // spans 0.163 to 0.327 across and 0.5 to 0.695 up. A fourth row would end at 0.89 - 4
            // * 0.195 = 0.11, just above the command text, whose top is at 0.1.
            int c = s % 3, r = s / 3;
            Button button = CreateButton("Telegraph Slot " + (s + 1), _controlDeckTelegraphRect, "N", () => InvokeTelegraphSlot(slot), out Image image,
                out TextLabel text);
            text.FontSize = 14;
            SetRect(button, c * 0.16333334f, 0.89f - (r + 1) * 0.195f, (c + 1) * 0.16333334f, 0.89f - r * 0.195f, 3, 2, -3, -2);
            // Slots start hidden because their number and captions depend on the ship; binding a
            // telegraph decides which of them are used.
            button.GameObject.SetActive(false);
            _telegraphButtons[s] = button;
            _telegraphImages[s] = image;
            _telegraphTexts[s] = text;
        }

        _commandText = CreateText("Telegraph Command", _controlDeckTelegraphRect, "COMMAND  STOP   VALUE 0.0", 16, TextAlignment.Center, UiColor.White);
        SetRect(_commandText, 0, 0, 0.49f, 0.1f, 12, 3, -12, -2);
        // The switchboard widgets share the throttle panel with the telegraph, whose title, slots
        // and command text keep to the left 0.49 of its width.
        BuildPreparedElectricalWidgets(_controlDeckTelegraphRect);

        _controlDeckActionsRect = RectTransform.Create("Action Controls", _controlDeckRect);
        SetRect(_controlDeckActionsRect, 0.77f, 0, 1, 0.8f, 4, 12, -12, -4);
        // The deck closes only when the callback reports true. A missing callback gives null,
        // which is not equal to true, so the window then stays open just as it does after a
        // refusal.
        _stormButton = DeckButton("Storm", "STORM", 13, 0, 0.68f, 0.44f, 1, 0, 0, -4, 0, () =>
        {
            if (storm?.Invoke() == true)
            {
                SetControlWindowOpen(false);
            }
        }, out _stormImage, out _stormText);
        // The fit, pause and NPC callbacks may be null: the button is still built, and pressing it
        // then does nothing.
        _fitButton = DeckButton("Fit Camera", "FIT", 0, 0.56f, 0.68f, 1, 1, 4, 4, 0, 0, () => fitCamera?.Invoke(), out _fitImage, out _);
        _pauseButton = DeckButton("Pause", "PAUSE", 0, 0, 0.34f, 0.44f, 0.66f, 0, 0, -4, -4, () => togglePause?.Invoke(), out _pauseImage, out _pauseText);
        _restartButton = DeckButton("Restart", "RESTART", 0, 0.56f, 0.34f, 1, 0.66f, 4, 0, -4, -4, InvokeRestart, out _restartImage, out _);
        _npcTurnButton = DeckButton("Turn Human", "TURN\nNPC", 11, 0, 0, 0.44f, 0.32f, 0, 0, 0, 0, () => npcTurn?.Invoke(), out _npcTurnImage,
            out _npcTurnText);
        _npcRemoveButton = DeckButton("Remove Human", "REMOVE\nNPC", 10, 0.56f, 0, 1, 0.32f, 4, 0, 0, -4, () => npcRemove?.Invoke(), out _npcRemoveImage,
            out _npcRemoveText);

        // This button hangs on the critical root instead of the deck, so it does not depend on the
        // control window being open. It runs the same InvokeRestart as the deck's own restart
        // button.
        _persistentRestartButton = CreateButton("Persistent Restart", _criticalHudRoot!, "RESTART\nWORLD", InvokeRestart, out Image restartImage,
            out TextLabel restartText);
        _persistentRestartImage = restartImage;
        restartImage.Color = CriticalRestartColor;
        restartText.FontSize = 20;
        // The outline is optional; without one the button keeps its look and only the highlighted
        // ring is skipped.
        if (OutlineOf(_persistentRestartButton) is { } ring)
        {
            ring.Color = new UiColor(1f, 0.78f, 0.2f, 1f);
            ((RectTransform)ring.Transform).OffsetMin = new Vector2(-3, -3);
            ((RectTransform)ring.Transform).OffsetMax = new Vector2(3, 3);
        }

        SetMinimumTouchTarget(_persistentRestartButton, 80);
        DivuvoUiAssistive.Attach(_persistentRestartButton, "Restart simulation",
            "Always available. Double tap to remove added objects and restore the initial ship", true, true, DivuvoUiAccessibilityRole.Button);
        // Both anchors sit on the parent's bottom left corner, so the offsets alone give the size:
        // 166 - 18 = 148 wide and 118 - 18 = 100 high.
        SetRect(_persistentRestartButton, 0, 0, 0, 0, 18, 18, 166, 118);

        // Binding has to wait until the slots, the command text and the electrical widgets exist,
        // because it fills and hides them. Closing the window comes last, when all of its contents
        // are in place.
        BindPreparedControlDeck();
        ConfigureControlDeckLayout();
        SetControlWindowOpen(false);
    }

    /// <summary>
    /// Creates one button of the narrow action column, so _controlDeckActionsRect must be set
    /// first. A size above zero is used as a fixed font size; zero turns on automatic sizing
    /// between 8 and 18. For example, STORM passes 13 and stays at 13, while RESTART passes 0 and
    /// may shrink.
    /// </summary>
    private Button DeckButton(string name, string label, float size, float minX, float minY, float maxX, float maxY, float offMinX, float offMinY,
        float offMaxX, float offMaxY, Action onClick, out Image? image, out TextLabel? text)
    {
        Button button = CreateButton(name, _controlDeckActionsRect!, label, onClick, out Image i, out TextLabel t);
        // The column is narrow: a label without its own size shrinks to fit rather than losing its end.
        t.FontSize = size > 0 ? size : 18;
        t.EnableAutoSizing = size <= 0;
        t.FontSizeMin = 8;
        t.FontSizeMax = 18;

        SetRect(button, minX, minY, maxX, maxY, offMinX, offMinY, offMaxX, offMaxY);
        image = i;
        text = t;
        return button;
    }

    /// <summary>
    /// Holds positions in _electricalDescriptors and not the descriptors themselves, so it is only
    /// valid for the array it was built from and must be rebuilt whenever that array is replaced.
    /// </summary>
    private readonly List<int> _visibleElectricalDescriptorIndices = new(48);
    private int _electricalPage;
    /// <summary>
    /// Stays at least 1 even for a ship without controls, so page 0 is a valid page at any time.
    /// </summary>
    private int _electricalPageCount = 1;

    public int ElectricalPage => _electricalPage;

    public int ElectricalPageCount => _electricalPageCount;

    /// <summary>
    /// This exposes the live list, whose contents change on the next bind; a caller that needs the
    /// old indices has to copy them.
    /// </summary>
    public IReadOnlyList<int> VisibleElectricalDescriptorIndices => _visibleElectricalDescriptorIndices;

    /// <summary>Why the last ship's telegraph was refused, empty when it was bound or there was none.</summary>
    public string TelegraphRefusal { get; private set; } = string.Empty;

    /// <summary>
    /// Recomputes all that depends on the ship: first the telegraph, then the list of switchboard
    /// entries, then the page count and the page shown. It reads _nativeShipId and
    /// _electricalDescriptors, so both must be set before the call, and it may be called
    /// repeatedly.
    /// </summary>
    public void BindPreparedControlDeck()
    {
        // A telegraph the deck cannot show (two of them, or not eleven detents) leaves the deck without one: the
        // switchboard still works, and the game does not stop over a ship's odd engine order.
        try
        {
            BindPreparedTelegraph();
            // Reached only when the telegraph was accepted, so a message from an earlier ship
            // disappears with the next successful bind.
            TelegraphRefusal = string.Empty;
        }
        catch (InvalidOperationException refused)
        {
            // Only InvalidOperationException counts as a refusal; other exceptions pass through.
            // The binding may have stopped halfway, so the count, the descriptor index and the
            // slot buttons are all put back to the state of a deck without a telegraph.
            TelegraphRefusal = refused.Message;
            _telegraphDetentCount = 0;
            _telegraphDescriptorIndex = -1;
            foreach (Button detent in _telegraphButtons)
            {
                SetActive(detent.GameObject, false);
            }

            if (_telegraphTitle is not null)
            {
                _telegraphTitle.Text = "SWITCHBOARD";
            }

            // Spaces in the message become underscores so that the reason stays one word in the
            // key=value log line.
            Engine.Logging.Log.Warning("DIVUVO_MVP_LEGACY_TELEGRAPH_REFUSED ship=" + _nativeShipId.ToString(System.Globalization.CultureInfo.InvariantCulture)
                + " reason=" + refused.Message.Replace(' ', '_'));
        }

        _visibleElectricalDescriptorIndices.Clear();
        for (int i = 0; i < _electricalDescriptors.Length; i++)
        {
            NativeApi.ElectricalControlDescriptor d = _electricalDescriptors[i];
            // Either flag is enough to leave a descriptor out, as is belonging to another ship. A
            // telegraph descriptor is left out even if its telegraph was refused, so it does not
            // turn up as an ordinary switch.
            if (d.ShipId == _nativeShipId && (d.Flags & (NativeApi.ElectricalControlFlags.Hidden | NativeApi.ElectricalControlFlags.Telegraph)) == 0)
            {
                _visibleElectricalDescriptorIndices.Add(i);
            }
        }

        // The division rounds up: exactly ElectricalPageSize entries give one page and one entry
        // more gives two. With no entries the division gives 0, which Math.Max raises to 1.
        _electricalPageCount = Math.Max(1, (_visibleElectricalDescriptorIndices.Count + ElectricalPageSize - 1) / ElectricalPageSize);
        // The previous page number may not exist for the new list, so each bind starts again at
        // the first page, after the page count is known.
        SetElectricalPage(0);
    }

    /// <summary>
    /// Only widgets that have a Momentary part are cancelled; the others are passed over. Call this
    /// before the widgets are given to other descriptors.
    /// </summary>
    public void CancelPreparedElectricalInputs()
    {
        foreach (ElectricalWidget widget in _electricalWidgets)
        {
            widget.Momentary?.CancelForRebind();
        }
    }

    /// <summary>Binds the deck to another native ship (or to an emptied world: ship 0 without controls).</summary>
    public void RebindNativeShip(uint shipId, NativeApi.ElectricalControlDescriptor[]? descriptors)
    {
        // Held inputs are cancelled while the ship id and the descriptors still belong to the old
        // ship; after the next lines the same widgets would stand for other controls.
        CancelPreparedElectricalInputs();
        _nativeShipId = shipId;
        // An emptied world is passed as an empty array, not as null, because binding reads the
        // array's length.
        ArgumentNullException.ThrowIfNull(descriptors, "electricalDescriptors");
        _electricalDescriptors = descriptors;
        // The old states belong to the replaced descriptors, so they are dropped before binding to
        // keep them from being shown against the new ones.
        _electricalStates = [];
        BindPreparedControlDeck();
        QueueVisibilityTextRefresh(_controlDeckRoot?.Transform);
    }

    private void BuildObservationPanel(Func<bool>? storm, Func<NativeApi.EnvironmentPreset, bool>? selectPreset,
        Func<NativeApi.EnvironmentConfig, bool>? applyCustom, Func<bool>? rogueWave, Func<bool>? tsunami, Func<bool>? daylight, Func<bool>? lights,
        Action? autoFocus, Action? automaticHeroWave, Func<bool>? heroWave, Func<bool>? scenario, Action? detonateRc, Action? detonateAm,
        Action<float>? setSkyTime, Action? disableSky)
    {
        // The required callbacks are checked before any object is created, since the handlers
        // below call them without a null test. The callbacks not listed here are optional and are
        // invoked with a null check.
        Require(storm, "onStorm");
        Require(selectPreset, "onSelectEnvironmentPreset");
        Require(applyCustom, "onApplyCustomEnvironmentConfig");
        Require(rogueWave, "onTriggerRogueWave");
        Require(tsunami, "onTriggerTsunami");
        Require(daylight, "onToggleDaylightCycle");
        Require(lights, "onCycleShipLightsMode");
        Require(scenario, "onToggleScenario");

        _observationButton = CreateButton("Open Environment Controls", _staticHudRoot!, "ENVIRONMENT\nCALM", ToggleObservation, out Image observationImage,
            out TextLabel observationText);
        _observationButtonImage = observationImage;
        _observationButtonText = observationText;
        observationText.FontSize = 10;
        SetMinimumTouchTarget(_observationButton, 56);
        // The three bottom buttons are measured from the right edge: sound from -418 to -290,
        // environment from -282 to -154 and HUD from -146 to -18. Each is 128 wide with a gap of
        // 8, so changing one width means shifting its neighbours.
        SetRect(_observationButton, 1, 0, 1, 0, -282, 18, -154, 118);

        // The handler reads _hudVisible at the moment of the press, so it flips the current state
        // even if something else changed it in between.
        _hudButton = CreateButton("Toggle HUD", _safeAreaRoot!, "HIDE HUD", () => SetHudVisible(!_hudVisible), out Image hudImage, out TextLabel hudText);
        _hudButtonText = hudText;
        hudImage.Color = SystemColor;
        hudText.FontSize = 10;
        SetMinimumTouchTarget(_hudButton, 56);
        SetRect(_hudButton, 1, 0, 1, 0, -146, 18, -18, 118);

        _soundButton = CreateButton("Toggle Sound", _criticalHudRoot!, _soundEnabled ? "SOUND ON" : "SOUND OFF", ToggleSound, out Image soundImage,
            out TextLabel soundText);
        _soundImage = soundImage;
        _soundButtonText = soundText;
        soundText.FontSize = 10;
        SetMinimumTouchTarget(_soundButton, 56);
        DivuvoUiAssistive.Attach(_soundButton, "Sound", "Double tap to toggle all sound", true, true, DivuvoUiAccessibilityRole.Toggle);
        SetRect(_soundButton, 1, 0, 1, 0, -418, 18, -290, 118);
        // Called only after the image and the text are stored in their fields.
        RefreshSoundButton();

        Image window = CreatePanel("Environment Window", _modalHudRoot!);
        window.RaycastTarget = true;
        _observationRoot = window.GameObject;
        _observationRect = window.RectTransform;
        TextLabel title = CreateText("Environment Title", _observationRect, "ENVIRONMENT", 18, TextAlignment.Left, TitleTextColor);
        title.Bold = true;
        SetRect(title, 0.03f, 0.925f, 0.57f, 0.995f);
        _environmentSummaryText = CreateText("Environment Mode Summary", _observationRect, "CALM · DAY LOCKED · RANDOM DISASTERS OFF", 10,
            TextAlignment.Left, new UiColor(0.68f, 0.8f, 0.87f, 1f));
        _environmentSummaryText.EnableWordWrapping = true;
        SetRect(_environmentSummaryText, 0.03f, 0.81f, 0.97f, 0.925f);
        _observationCloseButton = CreateButton("Close Environment Window", _observationRect, "CLOSE  X", () => SetObservationOpen(false),
            out Image closeImage, out TextLabel closeText);
        closeImage.Color = SystemColor;
        closeText.FontSize = 11;
        SetRect(_observationCloseButton, 0.62f, 0.94f, 0.78f, 1);
        // The three pages are stretched over the same window area, so they overlap and
        // SetEnvironmentPage has to choose which one is seen.
        _environmentPrimaryPageRoot = PageRoot("Environment Primary Page");
        _environmentUtilityPageRoot = PageRoot("Environment Utility Page");
        _environmentCustomPageRoot = PageRoot("Environment Custom Settings Page");

        NativeApi.EnvironmentPreset[] presets =
            [NativeApi.EnvironmentPreset.Calm, NativeApi.EnvironmentPreset.Dynamic, NativeApi.EnvironmentPreset.Reference, NativeApi.EnvironmentPreset.Custom];
        // The index k is both the column of the button and its place in the three preset arrays,
        // so the order of this list fixes both. The caption comes from the enum name, Calm
        // becoming CALM, so renaming a member changes the button.
        for (int k = 0; k < presets.Length; k++)
        {
            NativeApi.EnvironmentPreset preset = presets[k];
            // Custom opens its settings page and sends nothing yet; the other presets are sent at
            // once, and the window stays open whatever the callback answers.
            Action click = preset == NativeApi.EnvironmentPreset.Custom ? OpenCustomEnvironmentSettings : () => selectPreset!(preset);
            _environmentPresetButtons[k] = CreateEnvironmentButton(_environmentPrimaryPageRoot, "Environment Preset " + preset, preset.ToString().ToUpperInvariant(),
                k, 4, 0.695f, 0.805f, click, out Image presetImage, out TextLabel presetText);
            _environmentPresetImages[k] = presetImage;
            _environmentPresetTexts[k] = presetText;
        }

        // Storm, rogue wave, tsunami and scenario close the window when their callback returns
        // true, and leave it open for another try on false. The daylight button ignores the result
        // and keeps the window open.
        _environmentStormButton = CreateEnvironmentButton(_environmentPrimaryPageRoot, "Environment Storm", "STORM", 0, 3, 0.485f, 0.595f,
            () => CloseObservationOn(storm!()), out _environmentStormImage, out _environmentStormText);
        _rogueWaveButton = CreateEnvironmentButton(_environmentPrimaryPageRoot, "Environment Rogue Wave", "ROGUE WAVE", 1, 3, 0.485f, 0.595f,
            () => CloseObservationOn(rogueWave!()), out _rogueWaveImage, out _rogueWaveText);
        _tsunamiButton = CreateEnvironmentButton(_environmentPrimaryPageRoot, "Environment Tsunami", "TSUNAMI", 2, 3, 0.485f, 0.595f,
            () => CloseObservationOn(tsunami!()), out _tsunamiImage, out _tsunamiText);
        _daylightCycleButton = CreateEnvironmentButton(_environmentPrimaryPageRoot, "Daylight Cycle", "DAYLIGHT CYCLE\nOFF", 0, 3, 0.275f, 0.385f,
            () => daylight!(), out _daylightCycleImage, out _daylightCycleText);
        _scenarioButton = CreateEnvironmentButton(_environmentPrimaryPageRoot, "Split Ship Storm Lightning Scenario", "SCENARIO: SPLIT\nSTART", 1, 3,
            0.275f, 0.385f, () => CloseObservationOn(scenario!()), out _scenarioImage, out _scenarioText);
        _scenarioText.FontSize = 8;
        _environmentUtilityOpenButton = CreateEnvironmentButton(_environmentPrimaryPageRoot, "Open Environment Tools And Bombs", "TOOLS / BOMBS\nNEXT",
            2, 3, 0.275f, 0.385f, () => SetEnvironmentUtilityPage(true), out _, out _);

        _autoFocusButton = CreateEnvironmentButton(_environmentUtilityPageRoot, "Auto Focus", "AUTO FOCUS\nSHIP", 0, 3, 0.645f, 0.755f,
            () => autoFocus?.Invoke(), out _autoFocusImage, out _autoFocusText);
        _autoWaveButton = CreateEnvironmentButton(_environmentUtilityPageRoot, "Repeat Big Wave", "REPEAT BIG WAVE\nOFF", 1, 3, 0.645f, 0.755f,
            () => automaticHeroWave?.Invoke(), out _autoWaveImage, out _autoWaveText);
        _heroWaveButton = CreateEnvironmentButton(_environmentUtilityPageRoot, "Hero Wave", "BIG WAVE\nREADY", 2, 3, 0.645f, 0.755f,
            () => heroWave?.Invoke(), out _heroWaveImage, out _heroWaveText);
        _detonateRcButton = CreateEnvironmentButton(_environmentUtilityPageRoot, "Detonate Remote Bombs", "REMOTE DETONATION\nRC 0  FIRE 0", 0, 3,
            0.375f, 0.485f, () => detonateRc?.Invoke(), out _detonateRcImage, out _detonateRcText);
        _detonateAntiMatterButton = CreateEnvironmentButton(_environmentUtilityPageRoot, "Detonate Anti-Matter Bombs", "DETONATE ANTI-MATTER\nAM 0", 1, 3,
            0.375f, 0.485f, () => detonateAm?.Invoke(), out _detonateAntiMatterImage, out _detonateAntiMatterText);
        _skyAutoButton = CreateEnvironmentButton(_environmentUtilityPageRoot, "Reset Sky To Day", "SKY\nDAY LOCKED", 2, 3, 0.375f, 0.485f,
            () => disableSky?.Invoke(), out _skyAutoImage, out _skyAutoText);
        _shipLightsButton = CreateEnvironmentButton(_environmentUtilityPageRoot, "Source Authored Ship Lights", "SHIP LIGHTS\nUNAVAILABLE", 0, 3,
            0.105f, 0.215f, () => lights!(), out _shipLightsImage, out _shipLightsText);
        SetMinimumTouchTarget(_shipLightsButton, 48);
        CreateEnvironmentButton(_environmentUtilityPageRoot, "Back To Environment", "ENVIRONMENT\nBACK", 2, 3, 0.105f, 0.215f,
            () => SetEnvironmentUtilityPage(false), out _, out _);
        TextLabel bombs = CreateText("Bomb Actions Label", _environmentUtilityPageRoot, "TOOLS / BOMBS", 8, TextAlignment.Center, new UiColor(0.7f, 0.74f, 0.78f, 1f));
        SetRect(bombs, 0.16f, 0.5f, 0.84f, 0.62f);

        _skyTimeSlider = CreateParameterSlider("Manual Day Night", _environmentPrimaryPageRoot, "TIME 1.00", v => setSkyTime?.Invoke(v), out _skyTimeText);
        _skyTimeSlider.MinValue = 0f;
        _skyTimeSlider.MaxValue = 1f;
        // Sets the starting position without raising the change handler, so building the window
        // does not send a sky time.
        _skyTimeSlider.SetValueWithoutNotify(1f);
        // The slider sits inside a parent created along with it, and it is that parent which has
        // to be placed.
        SetRect((RectTransform)_skyTimeSlider.Transform.Parent!, new Vector2(0.2f, 0.015f), new Vector2(0.7f, 0.12f), Vector2.Zero, Vector2.Zero);
        _graphicsButton = CreateButton("Cycle Graphics Quality", _environmentPrimaryPageRoot, "GRAPHICS AUTO", () =>
        {
            // The callback is looked up on each press, so it can be assigned after the window is
            // built. It returns the new quality state, which is then shown on the button.
            if (_onCycleGraphicsQuality is { } cycle)
            {
                ApplyGraphicsQualityState(cycle());
            }
        }, out Image graphicsImage, out TextLabel graphicsText);
        _graphicsImage = graphicsImage;
        _graphicsButtonText = graphicsText;
        graphicsText.FontSize = 10;
        SetMinimumTouchTarget(_graphicsButton, 64);
        DivuvoUiAssistive.Attach(_graphicsButton, "Graphics quality", "Double tap to cycle Auto, Low, Balanced, High, and Battery Saver", true, true,
            DivuvoUiAccessibilityRole.Button);
        SetRect(_graphicsButton, 0.78f, 0.01f, 0.97f, 0.12f);
        // Replaces the placeholder caption with the state already stored, in case it was set
        // before this button existed.
        ApplyGraphicsQualityState(_graphicsQualityState);

        // The custom page must be filled before a page is selected and the window is closed, since
        // those two calls act on the finished contents.
        BuildCustomEnvironmentSettingsPage(_environmentCustomPageRoot, applyCustom!);
        SetEnvironmentPage(0);
        SetObservationOpen(false);
    }

    private void CloseObservationOn(bool done)
    {
        if (done)
        {
            SetObservationOpen(false);
        }
    }

    /// <summary>
    /// Uses _observationRect as the parent, so the window panel must have been created first.
    /// </summary>
    private RectTransform PageRoot(string name)
    {
        RectTransform page = RectTransform.Create(name, _observationRect);
        Stretch(page);
        return page;
    }
}
