/*
 * Redraws the environment window from snapshots of the simulation and handles its page switches
 * and the HUD, sound and graphics buttons. RefreshEnvironmentControls works out what is active,
 * pending or blocked, sets buttons, colours, captions and spoken values from that, and stores the
 * active configuration that the custom page drafts from. RefreshUtilityButtons does the same for
 * automation, bombs and the sky. Captions go through small caches, several compared by reference,
 * so an unchanged state builds few new strings. SetEnvironmentPage shows one of three page roots
 * and seeds the custom draft once a configuration has arrived.
 */
using System.Globalization;
using Divuvo.Audio;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Hud.Widgets;
using Divuvo.Native;
using Divuvo.Presentation;
using Divuvo.Quality;

namespace Divuvo.Hud.Legacy;

// The environment window: presets, the storm, rogue-wave and tsunami triggers, the daylight cycle, the ship lights,
// the split-ship scenario and the summary line on its primary page; automation, bombs and the sky on its utility page;
// the HUD, sound and graphics buttons.
public sealed partial class DivuvoControls
{
    private GameObject? _observationRoot;
    private RectTransform? _observationRect;
    private TextLabel? _environmentSummaryText;
    private Button? _observationCloseButton;
    private RectTransform? _environmentPrimaryPageRoot;
    private RectTransform? _environmentUtilityPageRoot;
    private RectTransform? _environmentCustomPageRoot;
    /// <summary>
    /// The three preset arrays are indexed by preset number minus one, so Calm, preset 1, sits at
    /// 0.
    /// </summary>
    private readonly Button?[] _environmentPresetButtons = new Button?[4];
    private readonly Image?[] _environmentPresetImages = new Image?[4];
    private readonly TextLabel?[] _environmentPresetTexts = new TextLabel?[4];
    private Button? _environmentStormButton;
    private Image? _environmentStormImage;
    private TextLabel? _environmentStormText;
    private Button? _rogueWaveButton;
    private Image? _rogueWaveImage;
    private TextLabel? _rogueWaveText;
    private Button? _tsunamiButton;
    private Image? _tsunamiImage;
    private TextLabel? _tsunamiText;
    private Button? _daylightCycleButton;
    private Image? _daylightCycleImage;
    private TextLabel? _daylightCycleText;
    private Button? _scenarioButton;
    private Image? _scenarioImage;
    private TextLabel? _scenarioText;
    private Button? _autoFocusButton;
    private Image? _autoFocusImage;
    private TextLabel? _autoFocusText;
    private Button? _autoWaveButton;
    private Image? _autoWaveImage;
    private TextLabel? _autoWaveText;
    private Button? _heroWaveButton;
    private Image? _heroWaveImage;
    private TextLabel? _heroWaveText;
    private Button? _detonateRcButton;
    private Image? _detonateRcImage;
    private TextLabel? _detonateRcText;
    private Button? _detonateAntiMatterButton;
    private Button? _environmentUtilityOpenButton;
    private Image? _detonateAntiMatterImage;
    private TextLabel? _detonateAntiMatterText;
    private Button? _skyAutoButton;
    private Image? _skyAutoImage;
    private TextLabel? _skyAutoText;
    private Button? _shipLightsButton;
    private Image? _shipLightsImage;
    private TextLabel? _shipLightsText;
    private Slider? _skyTimeSlider;
    private TextLabel? _skyTimeText;
    private Button? _graphicsButton;
    private Image? _graphicsImage;
    private TextLabel? _graphicsButtonText;

    /// <summary>
    /// The last active configuration with the live time of day written into it. It stays zeroed
    /// until the first refresh, which SetEnvironmentPage detects through StructSize.
    /// </summary>
    private NativeApi.EnvironmentConfig _latestActiveEnvironmentConfig;
    /// <summary>
    /// True when a custom draft may be applied; the reason below is empty in exactly the same case,
    /// so the two must be changed together.
    /// </summary>
    private bool _customEnvironmentMutationAvailable;
    private string _customEnvironmentWaitReason = string.Empty;
    private string _environmentPresetLabel = "CALM";
    /// <summary>
    /// At most one of the two page flags is set; both false means the primary page.
    /// </summary>
    private bool _environmentUtilityPageOpen;
    private bool _environmentCustomPageOpen;
    private bool _hudVisible = true;
    private bool _soundEnabled = true;

    public bool HudVisible => _hudVisible;

    public bool SoundEnabled => _soundEnabled;

    /// <summary>
    /// Page number as SetEnvironmentPage takes it: 0 primary, 1 utility, 2 custom.
    /// </summary>
    public int EnvironmentPage => _environmentCustomPageOpen ? 2 : _environmentUtilityPageOpen ? 1 : 0;

    /// <summary>
    /// The unsigned comparison also rejects negative k, so a bad index yields null instead of an
    /// exception.
    /// </summary>
    public Button? EnvironmentPresetButton(int k) => (uint)k < 4u ? _environmentPresetButtons[k] : null;

    public TextLabel? EnvironmentPresetText(int k) => (uint)k < 4u ? _environmentPresetTexts[k] : null;

    public Button? EnvironmentStormButton => _environmentStormButton;

    public TextLabel? EnvironmentStormText => _environmentStormText;

    public Button? RogueWaveButton => _rogueWaveButton;

    public Button? TsunamiButton => _tsunamiButton;

    public Button? DaylightCycleButton => _daylightCycleButton;

    public TextLabel? DaylightCycleText => _daylightCycleText;

    public Button? ScenarioButton => _scenarioButton;

    public Button? ShipLightsButton => _shipLightsButton;

    public TextLabel? ShipLightsText => _shipLightsText;

    public Button? HeroWaveButton => _heroWaveButton;

    public Button? DetonateRcButton => _detonateRcButton;

    public Button? DetonateAntiMatterButton => _detonateAntiMatterButton;

    public TextLabel? DetonateAntiMatterText => _detonateAntiMatterText;

    public TextLabel? ScenarioText => _scenarioText;

    /// <summary>TOOLS / BOMBS on the primary page: opens the utility page.</summary>
    public Button? EnvironmentUtilityOpenButton => _environmentUtilityOpenButton;

    public Button? SkyAutoButton => _skyAutoButton;

    public TextLabel? SkyAutoText => _skyAutoText;

    public Slider? SkyTimeSlider => _skyTimeSlider;

    public TextLabel? EnvironmentSummaryText => _environmentSummaryText;

    public Button? GraphicsButton => _graphicsButton;

    public TextLabel? GraphicsButtonText => _graphicsButtonText;

    public string EnvironmentPresetLabelText => _environmentPresetLabel;

    /// <summary>
    /// Brings the primary page in line with one snapshot. The shared conditions are computed first
    /// and reused below, so the buttons agree on why they are blocked. A button that has not been
    /// built is skipped.
    /// </summary>
    public void RefreshEnvironmentControls(bool running, bool acceptsInput, bool paused, in NativeApi.StormRenderState stormState,
        in NativeApi.EnvironmentState environmentState, in NativeApi.EnvironmentConfig activeEnvironmentConfig,
        in NativeApi.EnvironmentConfig pendingEnvironmentConfig, bool hasPendingEnvironmentConfig, bool hasPlayerFacingShip,
        DivuvoScenarioState scenarioState, uint heroWaveState, bool shipLightsAvailable, DivuvoShipLightsMode shipLightsMode,
        bool shipLightsManualOverride, int shipLightsCircuitCount)
    {
        bool runnable = running && acceptsInput && !paused;
        // A requested event that has not started yet counts as active too, which stops a second
        // trigger or a preset change from slipping in between request and start.
        bool eventActive = environmentState.PendingEventType != 0 || environmentState.StormActive != 0 || stormState.IsActive != 0
            || environmentState.RogueWaveActive != 0 || environmentState.TsunamiActive != 0;
        bool scenarioRunning = scenarioState is DivuvoScenarioState.Running or DivuvoScenarioState.Observing;
        // A preset outside 1 to 4 is shown as Calm, so some button is marked active whatever
        // number arrives.
        uint active = environmentState.ActivePreset is >= 1 and <= 4 ? environmentState.ActivePreset : (uint)NativeApi.EnvironmentPreset.Calm;
        // MobileIdle has no button of its own and is shown as Calm. Other unknown values become 0,
        // which matches no button because the loop below starts at 1.
        uint pending = environmentState.PendingPreset is >= 1 and <= 4 ? environmentState.PendingPreset
            : environmentState.PendingPreset == (uint)NativeApi.EnvironmentPreset.MobileIdle ? (uint)NativeApi.EnvironmentPreset.Calm : 0u;

        _latestActiveEnvironmentConfig = activeEnvironmentConfig;
        // The configuration's own time may differ from the running clock, so the live time
        // replaces it before the summary or a new draft reads it.
        _latestActiveEnvironmentConfig.TimeOfDay = environmentState.TimeOfDay;
        _customEnvironmentMutationAvailable = runnable && !hasPendingEnvironmentConfig && !eventActive && !scenarioRunning;
        // Names the first obstacle in the order scenario, pending request, event. Pause is
        // reported ahead of those three, and a host that is not running or takes no input reads as
        // unavailable.
        _customEnvironmentWaitReason = running && acceptsInput && !paused
            ? scenarioRunning ? "WAIT SCENARIO" : hasPendingEnvironmentConfig ? "WAIT PENDING" : eventActive ? "WAIT ACTIVE EVENT" : string.Empty
            : paused ? "WAIT PAUSED" : "WAIT UNAVAILABLE";
        // The draft is kept up only while its page is open; it gets the configuration as received,
        // without the live time.
        if (_environmentCustomPageOpen)
        {
            UpkeepCustomEnvironmentDraft(activeEnvironmentConfig);
        }

        _environmentPresetLabel = EnvironmentPresetLabel((NativeApi.EnvironmentPreset)active);
        // Slot 0 belongs to the effective line and slot 1 to the request line. The state word is
        // not part of the cache comparison, so sharing a slot could bring back the wrong heading.
        string effective = CachedSummary(0, "EFFECTIVE", _latestActiveEnvironmentConfig, environmentState.TimeOfDay);
        // A pending request goes above the effective line, so both the wanted and the current
        // conditions can be read.
        SetTextIfChanged(_environmentSummaryText, hasPendingEnvironmentConfig
            ? CachedSummary(1, "REQUEST", pendingEnvironmentConfig, pendingEnvironmentConfig.TimeOfDay) + "\n" + effective
            : effective);
        if (_observationButtonText is not null)
        {
            SetTextIfChanged(_observationButtonText, _observationOpen ? "ENVIRONMENT ▲" : ObservationClosedText(_environmentPresetLabel));
        }

        for (int k = 1; k <= 4; k++)
        {
            if (_environmentPresetButtons[k - 1] is not { } button)
            {
                continue;
            }

            bool custom = k == (int)NativeApi.EnvironmentPreset.Custom;
            // The active preset cannot be chosen again, except Custom, whose button opens an
            // editor and so stays usable while Custom is active.
            bool interactable = runnable && !scenarioRunning && !hasPendingEnvironmentConfig && !eventActive && (custom || k != active);
            button.Interactable = interactable;
            // Pending outranks active: when Dynamic is requested while Calm runs, Dynamic gets the
            // neutral colour and Calm the storm colour, although both are disabled.
            _environmentPresetImages[k - 1]!.Color = k == pending ? NeutralColor : k == active ? StormColor
                : interactable ? MutedButtonColor : DisabledButtonColor;
            string label = EnvironmentPresetLabel((NativeApi.EnvironmentPreset)k);
            // The suffixes must stay string literals, because PresetText compares them by
            // reference.
            string suffix = k == pending ? "\nPENDING"
                : custom ? active == k ? "\nEDIT ACTIVE" : "\nEDIT"
                : k == active ? "\nACTIVE" : eventActive ? "\nWAIT EVENT" : string.Empty;
            SetTextIfChanged(_environmentPresetTexts[k - 1], PresetText(k - 1, label, suffix));
            string value = k == pending ? "Pending"
                : custom ? active == k ? "Active; double tap to edit settings" : "Double tap to edit a custom draft from the active environment"
                : k == active ? "Active" : eventActive ? "Unavailable while an environment event is active" : "Double tap to apply";
            DivuvoUiAssistive.Update(button, PresetAccessibilityLabels[k - 1], value, k == active, false);
        }

        // Presets work without a ship, but the three event triggers need one.
        bool blocked = !runnable || !hasPlayerFacingShip || hasPendingEnvironmentConfig || scenarioRunning || eventActive;
        // The storm has a readiness flag of its own on top of the shared block; the rogue wave and
        // tsunami depend on the block alone. PendingEventType 1, 2 and 3 stand for storm, rogue
        // wave and tsunami.
        RefreshEventTrigger(_environmentStormButton, _environmentStormImage, _environmentStormText, !blocked && stormState.IsReady != 0,
            stormState.IsActive != 0, StormColor, "STORM", environmentState.PendingEventType == 1, hasPlayerFacingShip, eventActive);
        RefreshEventTrigger(_rogueWaveButton, _rogueWaveImage, _rogueWaveText, !blocked, environmentState.RogueWaveActive != 0, StormColor, "ROGUE WAVE",
            environmentState.PendingEventType == 2, hasPlayerFacingShip, eventActive);
        RefreshEventTrigger(_tsunamiButton, _tsunamiImage, _tsunamiText, !blocked, environmentState.TsunamiActive != 0, DestroyColor, "TSUNAMI",
            environmentState.PendingEventType == 3, hasPlayerFacingShip, eventActive);

        if (_daylightCycleButton is not null)
        {
            bool interactable = runnable && !scenarioRunning && !hasPendingEnvironmentConfig && !eventActive;
            // The pending bit has meaning only together with hasPendingEnvironmentConfig, which
            // the colour and caption test first.
            bool pendingBit = (environmentState.PendingFlags & (uint)NativeApi.EnvironmentFlags.DaylightCycle) != 0;
            bool activeBit = (environmentState.ActiveFlags & (uint)NativeApi.EnvironmentFlags.DaylightCycle) != 0;
            _daylightCycleButton.Interactable = interactable;
            _daylightCycleImage!.Color = hasPendingEnvironmentConfig && pendingBit ? NeutralColor : activeBit ? AheadColor
                : interactable ? MutedButtonColor : DisabledButtonColor;
            // During a request the caption tells what the cycle will become: with the cycle
            // running and a request that lacks the flag, it reads PENDING OFF rather than ON.
            SetTextIfChanged(_daylightCycleText, hasPendingEnvironmentConfig ? pendingBit ? "DAYLIGHT CYCLE\nPENDING ON" : "DAYLIGHT CYCLE\nPENDING OFF"
                : eventActive ? "DAYLIGHT CYCLE\nWAIT EVENT" : activeBit ? "DAYLIGHT CYCLE\nON" : "DAYLIGHT CYCLE\nOFF");
            DivuvoUiAssistive.Update(_daylightCycleButton, "Daylight cycle", hasPendingEnvironmentConfig ? "Pending"
                : eventActive ? "Unavailable while an environment event is active" : activeBit ? "On" : "Off, day remains locked", activeBit, false);
        }

        if (_shipLightsButton is not null)
        {
            // Unlike the other controls here, the lights ignore events, the scenario and pending
            // requests, so they can be switched in the middle of a storm.
            bool interactable = runnable && hasPlayerFacingShip && shipLightsAvailable;
            _shipLightsButton.Interactable = interactable;
            // Manual override is tested before the mode, since the mode does not describe the
            // lamps while they are under manual control.
            _shipLightsImage!.Color = !interactable ? DisabledButtonColor : shipLightsManualOverride ? NeutralColor
                : shipLightsMode switch { DivuvoShipLightsMode.On => AheadColor, DivuvoShipLightsMode.Off => MutedButtonColor, _ => StormColor };
            SetTextIfChanged(_shipLightsText, !shipLightsAvailable ? "SHIP LIGHTS\nUNAVAILABLE"
                : shipLightsManualOverride ? "SHIP LIGHTS\nMANUAL · CLICK AUTO"
                : shipLightsMode switch { DivuvoShipLightsMode.On => "SHIP LIGHTS\nON", DivuvoShipLightsMode.Off => "SHIP LIGHTS\nOFF", _ => "SHIP LIGHTS\nAUTO" });
            // The toggle is announced as on only for mode On without an override; Auto counts as
            // off here, and the spoken value names it.
            DivuvoUiAssistive.Update(_shipLightsButton, "Source-authored ship lights",
                ShipLightsAccessibilityValue(shipLightsAvailable, shipLightsMode, shipLightsManualOverride, shipLightsCircuitCount),
                shipLightsAvailable && shipLightsMode == DivuvoShipLightsMode.On && !shipLightsManualOverride, false);
        }

        if (_scenarioButton is not null)
        {
            // A running scenario can be stopped while paused, so that branch leaves out the pause
            // test. Starting needs a ship, no event, no pending request and no big wave in state
            // 1.
            bool interactable = scenarioRunning ? running && acceptsInput
                : runnable && hasPlayerFacingShip && !hasPendingEnvironmentConfig && !eventActive && heroWaveState != 1;
            _scenarioButton.Interactable = interactable;
            _scenarioImage!.Color = scenarioRunning ? DestroyColor : interactable ? StormColor : DisabledButtonColor;
            // The first matching reason wins, so with no ship and an event running the caption
            // says NO SHIP. The spoken value below keeps the same order.
            SetTextIfChanged(_scenarioText, scenarioRunning ? "SCENARIO: SPLIT\nSTOP" : !hasPlayerFacingShip ? "SCENARIO: SPLIT\nNO SHIP"
                : eventActive ? "SCENARIO: SPLIT\nWAIT EVENT" : heroWaveState == 1 ? "SCENARIO: SPLIT\nWAIT WAVE"
                : hasPendingEnvironmentConfig ? "SCENARIO: SPLIT\nWAIT PENDING" : "SCENARIO: SPLIT\nSTART");
            DivuvoUiAssistive.Update(_scenarioButton, "Split ship storm lightning scenario", scenarioRunning ? "Running; double tap to stop"
                : !hasPlayerFacingShip ? "Unavailable until a ship is added"
                : eventActive ? "Unavailable while an environment event is active"
                : heroWaveState == 1 ? "Unavailable until the active big wave finishes"
                : hasPendingEnvironmentConfig ? "Unavailable until the environment request applies"
                : "Starts a calm, ordered cut, storm, lightning, and observation sequence", scenarioRunning, false);
        }
    }

    // PERF: the lights' spoken value names a circuit count, so it is formatted only when its inputs move.
    private ref (bool Available, DivuvoShipLightsMode Mode, bool Manual, int Circuits, string? Text) _shipLightsValue => ref _outsideLayout.ShipLightsValue;

    /// <summary>
    /// Rebuilds the text when one of its four inputs differs from the stored tuple; a null Text
    /// marks the first call. A new input to ShipLightsValueText must join this comparison or the
    /// spoken value goes stale.
    /// </summary>
    private string ShipLightsAccessibilityValue(bool available, DivuvoShipLightsMode mode, bool manual, int circuits)
    {
        if (_shipLightsValue.Text is null || _shipLightsValue.Available != available || _shipLightsValue.Mode != mode
            || _shipLightsValue.Manual != manual || _shipLightsValue.Circuits != circuits)
        {
            _shipLightsValue = (available, mode, manual, circuits, ShipLightsValueText(available, mode, manual, circuits));
        }

        return _shipLightsValue.Text;
    }

    /// <summary>What a screen reader says of the ship-lights key.</summary>
    public static string ShipLightsValueText(bool available, DivuvoShipLightsMode mode, bool manual, int circuits) => !available
        ? "No proven pure lamp circuit on the selected ship"
        : manual
            ? string.Format(CultureInfo.InvariantCulture,
                "Manual electrical control, {0} lamp circuits; activate to restore automatic mode", circuits)
            : string.Format(CultureInfo.InvariantCulture, "{0}, {1} proven lamp circuits; activate to cycle automatic, on, and off",
                mode switch { DivuvoShipLightsMode.On => "ON", DivuvoShipLightsMode.Off => "OFF", _ => "AUTO" }, circuits);

    /// <summary>
    /// Indexed by preset number minus one, in the order of the preset buttons.
    /// </summary>
    private static readonly string[] PresetAccessibilityLabels =
        ["CALM environment preset", "DYNAMIC environment preset", "REFERENCE environment preset", "CUSTOM environment preset"];

    /// <summary>
    /// One caption per preset button, kept with the suffix it was built from.
    /// </summary>
    private readonly (string Suffix, string Text)[] _presetTexts = new (string, string)[4];

    /// <summary>
    /// Joins label and suffix again only when the suffix object changes. The label is not compared
    /// because a given k gets the same label each time. A suffix built at run time would miss the
    /// cache on each refresh, costing a new string but still giving the right text.
    /// </summary>
    private string PresetText(int k, string label, string suffix)
    {
        if (_presetTexts[k].Text is null || !ReferenceEquals(_presetTexts[k].Suffix, suffix))
        {
            _presetTexts[k] = (suffix, label + suffix);
        }

        return _presetTexts[k].Text;
    }

    private string _observationClosedLabel = string.Empty, _observationClosedText = string.Empty;

    /// <summary>
    /// Builds the closed caption once per preset label. EnvironmentPresetLabel returns literals for
    /// known presets, so comparing references is enough to notice a change.
    /// </summary>
    private string ObservationClosedText(string label)
    {
        // The length test forces the first build, since the stored label and text both start
        // empty.
        if (!ReferenceEquals(label, _observationClosedLabel) || _observationClosedText.Length == 0)
        {
            _observationClosedLabel = label;
            _observationClosedText = "ENVIRONMENT\n" + label + " ▼";
        }

        return _observationClosedText;
    }

    /// <summary>
    /// Two entries: 0 for the effective summary, 1 for the requested one.
    /// </summary>
    private readonly (NativeApi.EnvironmentConfig Config, float Time, string Text)[] _summaries = new (NativeApi.EnvironmentConfig, float, string)[2];

    /// <summary>
    /// Formats a summary when the time or a printed field changes. A moving clock therefore
    /// rebuilds the line, even by a change too small to show in its two decimals.
    /// </summary>
    private string CachedSummary(int slot, string state, in NativeApi.EnvironmentConfig config, float time)
    {
        (NativeApi.EnvironmentConfig Config, float Time, string Text) cached = _summaries[slot];
        if (cached.Text is null || cached.Time != time || !SameSummaryFields(cached.Config, config))
        {
            _summaries[slot] = (config, time, EnvironmentConfigSummary(state, config, time));
        }

        return _summaries[slot].Text;
    }

    /// <summary>
    /// Compares just the fields EnvironmentConfigSummary prints, leaving out the time, which
    /// CachedSummary checks itself. A field added to the summary must be added here too, or its
    /// changes will not reach the screen.
    /// </summary>
    private static bool SameSummaryFields(in NativeApi.EnvironmentConfig a, in NativeApi.EnvironmentConfig b) =>
        a.Preset == b.Preset && a.Flags == b.Flags && a.SteadyWind == b.SteadyWind && a.GroundswellHeight == b.GroundswellHeight
        && a.DaylightCycleDurationMinutes == b.DaylightCycleDurationMinutes && a.RogueWaveInterval == b.RogueWaveInterval
        && a.TsunamiInterval == b.TsunamiInterval && a.StormInterval == b.StormInterval && a.StormLength == b.StormLength;

    /// <summary>
    /// Redraws one event trigger. The active colour comes before the disabled one, so a running
    /// event stays highlighted although its button cannot be pressed. The image must exist whenever
    /// the button does.
    /// </summary>
    private static void RefreshEventTrigger(Button? button, Image? image, TextLabel? text, bool interactable, bool active, UiColor activeColour,
        string word, bool pending, bool ship, bool eventActive)
    {
        if (button is null)
        {
            return;
        }

        button.Interactable = interactable;
        image!.Color = active ? activeColour : interactable ? MutedButtonColor : DisabledButtonColor;
        SetTextIfChanged(text, EventTriggerText(word, active, pending, ship, eventActive));
    }

    /// <summary>
    /// The arms are tried from the top: active, pending, no ship, waiting for another event, then
    /// the bare word. Whole literals keep the refresh from building strings. The last five arms
    /// accept any other word, so a new trigger needs arms of its own above them or it will read
    /// TSUNAMI.
    /// </summary>
    private static string EventTriggerText(string word, bool active, bool pending, bool ship, bool eventActive) => (word, active, pending, ship, eventActive) switch
    {
        ("STORM", true, _, _, _) => "STORM\nACTIVE",
        ("STORM", _, true, _, _) => "STORM\nPENDING",
        ("STORM", _, _, false, _) => "STORM\nNO SHIP",
        ("STORM", _, _, _, true) => "STORM\nWAIT EVENT",
        ("STORM", _, _, _, _) => "STORM",
        ("ROGUE WAVE", true, _, _, _) => "ROGUE WAVE\nACTIVE",
        ("ROGUE WAVE", _, true, _, _) => "ROGUE WAVE\nPENDING",
        ("ROGUE WAVE", _, _, false, _) => "ROGUE WAVE\nNO SHIP",
        ("ROGUE WAVE", _, _, _, true) => "ROGUE WAVE\nWAIT EVENT",
        ("ROGUE WAVE", _, _, _, _) => "ROGUE WAVE",
        (_, true, _, _, _) => "TSUNAMI\nACTIVE",
        (_, _, true, _, _) => "TSUNAMI\nPENDING",
        (_, _, _, false, _) => "TSUNAMI\nNO SHIP",
        (_, _, _, _, true) => "TSUNAMI\nWAIT EVENT",
        _ => "TSUNAMI",
    };

    /// <summary>
    /// Shows one page root and hides the other two; a number outside 0 to 2 throws before anything
    /// changes.
    /// </summary>
    public void SetEnvironmentPage(int page)
    {
        if (page is < 0 or > 2)
        {
            throw new ArgumentOutOfRangeException(nameof(page), page, null);
        }

        _environmentUtilityPageOpen = page == 1;
        _environmentCustomPageOpen = page == 2;
        SetActive(_environmentPrimaryPageRoot?.GameObject, page == 0);
        SetActive(_environmentUtilityPageRoot?.GameObject, page == 1);
        SetActive(_environmentCustomPageRoot?.GameObject, page == 2);
        if (page == 2)
        {
            // The draft is seeded at the first visit that finds a filled configuration. A zeroed
            // one fails the StructSize test and is left for a later visit, and an existing draft
            // is kept so that edits survive page switches.
            if (!_customEnvironmentDraftInitialized && _latestActiveEnvironmentConfig.StructSize == 64)
            {
                ResetCustomEnvironmentDraftFromActive();
            }

            // Reopens the section, automatic or not, that _environmentCustomAutoPageOpen
            // remembers.
            SetCustomEnvironmentSection(_environmentCustomAutoPageOpen);
        }

        // With the window closed no text refresh is queued; the page flags and roots are already
        // set for when it opens.
        if (_observationOpen)
        {
            QueueVisibilityTextRefresh(page == 0 ? _environmentPrimaryPageRoot : page == 1 ? _environmentUtilityPageRoot : _environmentCustomPageRoot);
        }
    }

    /// <summary>
    /// False leads to the primary page, even from the custom page.
    /// </summary>
    public void SetEnvironmentUtilityPage(bool utilityPageOpen) => SetEnvironmentPage(utilityPageOpen ? 1 : 0);

    /// <summary>
    /// Places a button in a row of equal columns with 0.03 margins and 0.015 gaps. For four columns
    /// the width is (0.94 - 0.045) / 4 = 0.22375, so column 1 runs from 0.26875 to 0.4925 and
    /// column 3 ends at 0.97.
    /// </summary>
    public Button CreateEnvironmentButton(Transform? parent, string name, string label, int column, int columnCount, float bottom, float top,
        Action onClick, out Image image, out TextLabel text)
    {
        // Rejects an empty or out-of-range rectangle and a column outside the row before any
        // button is created; it also keeps columnCount from being zero in the division below.
        if (bottom >= top || top > 1f || bottom < 0f || column >= columnCount || column < 0 || columnCount < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(column), column, null);
        }

        Button button = CreateButton(name, parent!, label, onClick, out image, out text);
        text.FontSize = columnCount < 4 ? 10 : 9;
        float w = (0.94f - (columnCount - 1) * 0.015f) / columnCount;
        float x = 0.03f + column * (w + 0.015f);
        SetRect(button, x, bottom, x + w, top);
        return button;
    }

    /// <summary>
    /// Known presets return literals, which ObservationClosedText relies on for its reference
    /// comparison. An unknown number is shown as digits, so 7 gives "7".
    /// </summary>
    public static string EnvironmentPresetLabel(NativeApi.EnvironmentPreset preset) => preset switch
    {
        NativeApi.EnvironmentPreset.MobileIdle => "CALM",
        NativeApi.EnvironmentPreset.Calm => "CALM",
        NativeApi.EnvironmentPreset.Dynamic => "DYNAMIC",
        NativeApi.EnvironmentPreset.Reference => "REFERENCE",
        NativeApi.EnvironmentPreset.Custom => "CUSTOM",
        _ => ((uint)preset).ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>One line of the window's summary: preset, cycle, time, wind, swell, automatic events and storm length.</summary>
    public static string EnvironmentConfigSummary(string stateLabel, in NativeApi.EnvironmentConfig config, float effectiveTimeOfDay)
    {
        // Any one of the three flags brings up all three intervals. With just AutoStorm set and
        // intervals of 120, 10 and 5, the part reads "AUTO R120s/T10m/S5m".
        const uint automatic = (uint)(NativeApi.EnvironmentFlags.AutoRogueWave | NativeApi.EnvironmentFlags.AutoTsunami | NativeApi.EnvironmentFlags.AutoStorm);
        string cycle = (config.Flags & (uint)NativeApi.EnvironmentFlags.DaylightCycle) != 0
            ? string.Format(CultureInfo.InvariantCulture, "CYCLE {0}m", config.DaylightCycleDurationMinutes)
            : "DAY LOCK";
        string auto = (config.Flags & automatic) != 0
            ? string.Format(CultureInfo.InvariantCulture, "AUTO R{0}s/", config.RogueWaveInterval)
                + string.Format(CultureInfo.InvariantCulture, "T{0}m/", config.TsunamiInterval)
                + string.Format(CultureInfo.InvariantCulture, "S{0}m", config.StormInterval)
            : "AUTO OFF";
        // Wind is rounded to a whole number with an explicit sign: 12 gives "+12", -3 gives "-3"
        // and 0 gives "0". The time comes from the parameter, not from the configuration's own
        // TimeOfDay.
        return stateLabel + " " + EnvironmentPresetLabel((NativeApi.EnvironmentPreset)config.Preset) + " · " + cycle + " · "
            + string.Format(CultureInfo.InvariantCulture, "T {0:0.00} · W {1:+0;-0;0} · ", effectiveTimeOfDay, config.SteadyWind)
            + string.Format(CultureInfo.InvariantCulture, "WAVE {0:0.00} · {1} · ", config.GroundswellHeight, auto)
            + string.Format(CultureInfo.InvariantCulture, "STORM {0}s", config.StormLength);
    }

    /// <summary>
    /// Shows or hides the HUD content. Showing a hidden HUD starts the drawer's entry, while a
    /// repeated show snaps the drawer fully open, so calls such as the one in PrepareForRestart
    /// also end an entry still under way.
    /// </summary>
    public void SetHudVisible(bool visible)
    {
        bool wasVisible = _hudVisible;
        _hudVisible = visible;
        if (visible)
        {
            // The root is activated before the drawer is posed or its entry begins, so that both
            // work on live objects.
            SetActive(_hudContentRoot?.GameObject, true);
            if (wasVisible)
            {
                _toolDrawerAnimating = false;
                _toolDrawerProgress = 1f;
                ApplyToolDrawerPose();
                SetToolDrawerInteraction(true);
            }
            else
            {
                BeginToolDrawerEntry();
            }
        }
        else
        {
            // Windows and pickers are closed before the content root is switched off; otherwise
            // their open flags would stay set and they would come back with the HUD.
            SetObservationOpen(false);
            SetShipPickerOpen(false);
            SetToolPickerOpen(false);
            SetControlWindowOpen(false);
            // Progress 0 is the closed pose, and a later show begins from it; 1 above is the fully
            // open pose.
            _toolDrawerProgress = 0f;
            _toolDrawerAnimating = false;
            ApplyToolDrawerPose();
            SetToolDrawerInteraction(false);
            SetActive(_hudContentRoot?.GameObject, false);
        }

        if (_hudButtonText is not null)
        {
            _hudButtonText.Text = visible ? "HIDE HUD" : "SHOW HUD";
        }

        DivuvoUiAssistive.Update(_hudButton, visible ? "Hide HUD" : "Show HUD", visible ? "Visible" : "Hidden", false, visible);
        // The content root has just been deactivated in the hidden case, so the text refresh is
        // queued on the safe-area root instead.
        QueueVisibilityTextRefresh(visible ? _hudContentRoot : _safeAreaRoot);
    }

    /// <summary>
    /// Redraws the sound button from _soundEnabled and changes no setting, so it can be called
    /// whenever the flag was set elsewhere.
    /// </summary>
    public void RefreshSoundButton()
    {
        if (_soundButtonText is not null)
        {
            _soundButtonText.Text = _soundEnabled ? "SOUND ON" : "SOUND OFF";
        }

        if (_soundImage is not null)
        {
            _soundImage.Color = _soundEnabled ? SystemColor : MutedButtonColor;
        }

        DivuvoUiAssistive.Update(_soundButton, "Sound", _soundEnabled ? "On" : "Off", _soundEnabled, false);
    }

    /// <summary>
    /// Flips the flag, then applies and stores the preference, then redraws; the button thus shows
    /// the new value.
    /// </summary>
    public void ToggleSound()
    {
        _soundEnabled = !_soundEnabled;
        DivuvoAudioPreferences.Apply(_soundEnabled, persist: true);
        RefreshSoundButton();
    }

    /// <summary>
    /// Keeps the state and redraws the graphics button from it. A manual choice shows its own
    /// label, while Auto also names the tier it resolved to.
    /// </summary>
    public void ApplyGraphicsQualityState(DivuvoGraphicsQualityState state)
    {
        _graphicsQualityState = state;
        if (_graphicsButtonText is not null)
        {
            _graphicsButtonText.Text = state.Selection != DivuvoGraphicsSelection.Auto
                ? "GRAPHICS " + state.SelectionLabel + "\nCLICK TO CHANGE"
                : "GRAPHICS AUTO\nAUTO -> " + state.ResolvedTierLabel;
        }

        if (_graphicsImage is not null)
        {
            // The colour follows the resolved tier and not the selection, so Auto resolving to
            // High looks the same as High chosen by hand.
            _graphicsImage.Color = state.ResolvedTier switch
            {
                DivuvoGraphicsTier.Low or DivuvoGraphicsTier.BatterySaver => NeutralColor,
                DivuvoGraphicsTier.High => RepairColor,
                _ => SystemColor,
            };
        }

        DivuvoUiAssistive.Update(_graphicsButton, "Graphics quality",
            state.Selection == DivuvoGraphicsSelection.Auto ? "Auto, device selected " + state.ResolvedTierLabel : state.ResolvedTierLabel, false, false);
    }

    /// <summary>Refresh steps 23 to 29: automation, the big wave, the detonations and the sky.</summary>
    private void RefreshUtilityButtons(in DivuvoControlsSnapshotView snapshot, uint ships, bool live, bool canInteract, bool scenarioBusy, bool eventActive)
    {
        // The flags are worked out by the caller. Bombs need just canInteract, waves also need the
        // scenario to be idle, and the sky additionally waits for pending requests and events.
        DivuvoControlsAutomationSnapshot automation = snapshot.Automation;
        if (_autoFocusButton is not null)
        {
            // Camera focus depends on live instead of canInteract and ignores the scenario, so the
            // camera target can still be changed while one runs.
            _autoFocusButton.Interactable = ships > 0 && live;
            // The word "OFF" in the target string is the off state; any other string counts as a
            // target being followed.
            bool off = automation.CameraFollowTarget == "OFF";
            _autoFocusImage!.Color = off ? MutedButtonColor : CameraColor;
            SetTextIfChanged(_autoFocusText, off ? "AUTO FOCUS\nOFF" : AutoFocusOnText(automation.CameraFollowTarget));
            DivuvoUiAssistive.Update(_autoFocusButton, "Automatic camera focus", off ? "Off" : AutoFocusValue(automation.CameraFollowTarget), !off, false);
        }

        if (_autoWaveButton is not null)
        {
            // The repeat switch needs a ship but ignores the wave state, so it can be changed
            // while a big wave is active or used.
            bool interactable = ships > 0 && !scenarioBusy && canInteract;
            _autoWaveButton.Interactable = interactable;
            _autoWaveImage!.Color = interactable ? automation.AutomaticHeroWaveEnabled ? StormColor : MutedButtonColor : DisabledButtonColor;
            SetTextIfChanged(_autoWaveText, automation.AutomaticHeroWaveEnabled ? "REPEAT BIG WAVE\nON" : "REPEAT BIG WAVE\nOFF");
            DivuvoUiAssistive.Update(_autoWaveButton, "Repeat big wave", automation.AutomaticHeroWaveEnabled ? "On, repeats every 30 seconds" : "Off",
                automation.AutomaticHeroWaveEnabled, false);
        }

        if (_heroWaveButton is not null)
        {
            // State 0 is ready and 1 is active; any other value counts as used, which leaves the
            // button disabled.
            string word = automation.HeroWaveState switch { 0 => "READY", 1 => "ACTIVE", _ => "USED" };
            bool interactable = automation.HeroWaveState == 0 && !scenarioBusy && canInteract;
            _heroWaveButton.Interactable = interactable;
            _heroWaveImage!.Color = interactable ? StormColor : DisabledButtonColor;
            SetTextIfChanged(_heroWaveText, automation.HeroWaveState switch { 0 => "BIG WAVE\nREADY", 1 => "BIG WAVE\nACTIVE", _ => "BIG WAVE\nUSED" });
            DivuvoUiAssistive.Update(_heroWaveButton, "Big wave", word, false, false);
        }

        DivuvoControlsBombSnapshot bombs = snapshot.Bombs;
        if (_detonateRcButton is not null)
        {
            // One button serves both kinds of bomb, so either count alone enables it.
            bool interactable = bombs.RcCount + bombs.FireExtinguishingCount > 0 && canInteract;
            _detonateRcButton.Interactable = interactable;
            _detonateRcImage!.Color = interactable ? BombColor : DisabledButtonColor;
            // The spoken value is updated inside DetonationText when the counts change, which is
            // why no assistive call follows here, unlike the buttons above. The anti-matter button
            // works the same way.
            SetTextIfChanged(_detonateRcText, DetonationText(bombs.RcCount, bombs.FireExtinguishingCount));
        }

        if (_detonateAntiMatterButton is not null)
        {
            bool interactable = bombs.AntiMatterCount > 0 && canInteract;
            _detonateAntiMatterButton.Interactable = interactable;
            _detonateAntiMatterImage!.Color = interactable ? BombColor : DisabledButtonColor;
            SetTextIfChanged(_detonateAntiMatterText, AntiMatterText(bombs.AntiMatterCount));
        }

        DivuvoControlsSkySnapshot sky = snapshot.Sky;
        bool pending = snapshot.Environment.HasPendingConfig;
        // A reset is pointless only when the manual override is on and already at full day. Manual
        // at 1.0 gives false and DAY LOCKED; manual at 0.5, or no override at all, gives true. The
        // 0.999 limit allows for rounding near 1.
        bool resetOffered = !sky.ManualEnabled || sky.ManualTimeOfDay < 0.999f;
        bool skyFree = !scenarioBusy && canInteract && !pending && !eventActive;
        if (_skyAutoButton is not null)
        {
            bool interactable = resetOffered && skyFree;
            _skyAutoButton.Interactable = interactable;
            _skyAutoImage!.Color = interactable ? NeutralColor : DisabledButtonColor;
            // An event is named before a pending request, and both before the reset state; the
            // spoken value and the slider text use the same order.
            SetTextIfChanged(_skyAutoText, eventActive ? "SKY\nWAIT EVENT" : pending ? "SKY\nWAIT PENDING" : resetOffered ? "SKY\nRESET DAY" : "SKY\nDAY LOCKED");
            DivuvoUiAssistive.Update(_skyAutoButton, resetOffered ? "Reset sky to day" : "Sky day locked",
                eventActive ? "Unavailable while an environment event is active" : pending ? "Unavailable until the environment request applies"
                : resetOffered ? "Manual day-night override active" : "Daylight remains fixed until the time slider is changed", false, false);
        }

        if (_skyTimeSlider is not null)
        {
            // The flag marks the slider as being written by the refresh rather than the player.
            // The finally block lowers it even if an update throws; left raised, it would go on
            // marking later drags as refreshes.
            _refreshingParameterSlider = true;
            try
            {
                _skyTimeSlider.Interactable = skyFree;
                // Sets the position without raising the change event, so showing the current time
                // does not send it back as a player's request. The clamp keeps the handle on its 0
                // to 1 track.
                _skyTimeSlider.SetValueWithoutNotify(Math.Clamp(sky.ManualTimeOfDay, 0f, 1f));
                SetTextIfChanged(_skyTimeText, eventActive ? "TIME · WAIT ACTIVE EVENT" : pending ? "TIME · WAIT PENDING REQUEST"
                    : resetOffered ? ParameterText("MANUAL TIME", sky.ManualTimeOfDay) : "DRAG TO CHANGE DAY / NIGHT");
            }
            finally
            {
                _refreshingParameterSlider = false;
            }
        }
    }

    /// <summary>
    /// The two named targets return literals and cost nothing per refresh; another target is joined
    /// to the prefix on each call.
    /// </summary>
    private static string AutoFocusOnText(string target) => target switch
    {
        "SHIP" => "AUTO FOCUS\nON: SHIP",
        "NPC" => "AUTO FOCUS\nON: NPC",
        _ => "AUTO FOCUS\nON: " + target,
    };

    /// <summary>
    /// Spoken form of the same target, with unknown names lowered: "BUOY" gives "On, following
    /// buoy".
    /// </summary>
    private static string AutoFocusValue(string target) => target switch
    {
        "SHIP" => "On, following ship",
        "NPC" => "On, following npc",
        _ => "On, following " + target.ToLowerInvariant(),
    };

    /// <summary>
    /// These properties return references into _outsideLayout, so assigning to them replaces the
    /// tuple stored there and not a local copy.
    /// </summary>
    private ref (uint Rc, uint Fire, string Text) _detonationText => ref _outsideLayout.DetonationText;
    private ref (uint Am, string Text) _antiMatterText => ref _outsideLayout.AntiMatterText;

    /// <summary>
    /// Rebuilds the caption, and the spoken value with it, when either count changes or on the
    /// first call, when Text is still null. The spoken part sets the destructive RC bombs apart
    /// from the fire-suppression ones, which the short caption cannot.
    /// </summary>
    private string DetonationText(uint rc, uint fire)
    {
        if (_detonationText.Text is null || _detonationText.Rc != rc || _detonationText.Fire != fire)
        {
            _detonationText = (rc, fire, string.Format(CultureInfo.InvariantCulture, "REMOTE DETONATION\nRC {0}  FIRE {1}", rc, fire));
            DivuvoUiAssistive.Update(_detonateRcButton, "Remote detonation",
                string.Format(CultureInfo.InvariantCulture, "{0} destructive RC bombs and ", rc)
                + string.Format(CultureInfo.InvariantCulture, "{0} non-destructive fire-suppression bombs", fire), false, false);
        }

        return _detonationText.Text;
    }

    /// <summary>
    /// Same pattern for one count: going from 2 to 3 rebuilds both texts, while a repeated 3
    /// returns the stored caption and leaves the assistive label alone. The null test makes a first
    /// count of 0 build its text as well.
    /// </summary>
    private string AntiMatterText(uint count)
    {
        if (_antiMatterText.Text is null || _antiMatterText.Am != count)
        {
            _antiMatterText = (count, string.Format(CultureInfo.InvariantCulture, "DETONATE ANTI-MATTER\nAM {0}", count));
            DivuvoUiAssistive.Update(_detonateAntiMatterButton, "Detonate anti-matter bombs",
                string.Format(CultureInfo.InvariantCulture, "{0} installed", count), false, false);
        }

        return _antiMatterText.Text;
    }
}
