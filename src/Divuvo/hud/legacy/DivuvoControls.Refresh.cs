/*
 * Applies a host snapshot to the HUD's buttons and texts, and opens and closes the control and
 * environment panels. Refresh derives a few gates (running, live, canInteract) once and hands them
 * to the helper methods, so the widgets agree on when input is allowed. It stores the electrical
 * arrays before the telegraph and switchboard steps, which index into them. Opening either panel
 * closes the other, and the modal backdrop is then set from the result. The helpers compare with
 * cached inputs or with the widget's current state, so a new input must also enter its cache test
 * to become visible.
 */
using System.Globalization;
using Divuvo.Audio;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Features;
using Divuvo.Hud.Widgets;
using Divuvo.Native;
using Divuvo.Tools;

namespace Divuvo.Hud.Legacy;

// The refresh: one snapshot applied to every widget. Nothing polls the host; between two refreshes the widgets keep
// their state. Texts are written only when they change, so an idle refresh rebuilds no text.
public sealed partial class DivuvoControls
{
    /// <summary>
    /// States and descriptors are parallel arrays, indexed by a widget's DescriptorIndex and by
    /// _telegraphDescriptorIndex. Both start empty, so until real arrays are stored each index
    /// counts as out of range.
    /// </summary>
    private NativeApi.ElectricalControlState[] _electricalStates = [];
    private NativeApi.ElectricalControlDescriptor[] _electricalDescriptors = [];
    private bool _electricalRefreshRunning;
    private bool _electricalRefreshAcceptsInput;
    private bool _electricalRefreshPaused;
    /// <summary>
    /// The last spoken values, kept so that the accessibility text is sent again only after a
    /// change.
    /// </summary>
    private string _shipAccessibilityValue = string.Empty;
    private string _addShipAccessibilityValue = string.Empty;
    private bool _addShipAccessibilityAdd;
    private uint _addShipAccessibilityShips;
    /// <summary>
    /// Set while RefreshWaveSlider writes to a slider; the listener added in CreateParameterSlider
    /// ignores changes during that time.
    /// </summary>
    private bool _refreshingParameterSlider;
    private bool _controlWindowOpen;
    private bool _observationOpen;
    private bool _nativeShipButtonInteractable;

    /// <summary>Refreshes applied since the build.</summary>
    public int RefreshCount { get; private set; }

    /// <summary>
    /// Must run as a whole and in this order: the gates first, then the electrical arrays, then the
    /// widgets that read them. Optional widgets may be null and are skipped.
    /// </summary>
    public void Refresh(in DivuvoControlsSnapshotView snapshot)
    {
        RefreshCount++;
        DivuvoControlsCoreSnapshot core = snapshot.Core;
        bool running = core.AppState == "RUNNING";
        // Stays true while the simulation is paused, so the pause button can still resume and the
        // panels can still be opened. Actions on the simulation use canInteract, which a pause
        // turns off.
        bool live = running && core.AcceptsInput;
        bool canInteract = live && !core.Paused;
        bool scenarioBusy = snapshot.Automation.ScenarioState is DivuvoScenarioState.Running or DivuvoScenarioState.Observing;
        NativeApi.EnvironmentState env = snapshot.Environment.State;
        NativeApi.StormRenderState storm = snapshot.Environment.StormState;
        // A pending event counts as active too, so the storm button is already blocked between a
        // request and its start.
        bool eventActive = env.PendingEventType != 0 || storm.IsActive != 0 || env.StormActive != 0 || env.RogueWaveActive != 0 || env.TsunamiActive != 0;
        uint ships = snapshot.Ship.ActiveNativeCount;
        DivuvoControlsToolSnapshot tool = snapshot.Tool;
        bool toolsAvailable = ships > 0 && canInteract;
        // Split from toolsAvailable so that a running gesture can block tool changes without
        // making the tools count as unavailable.
        bool toolsUsable = toolsAvailable && !tool.GestureActive;

        // 1. Electrical arrays, only when they fit the ones the switchboard was bound with.
        if (snapshot.Electrical.Descriptors is { } descriptors && snapshot.Electrical.States is { } states
            && descriptors.Length == _electricalDescriptors.Length && states.Length == _electricalDescriptors.Length)
        {
            // The arrays are kept by reference, not copied. Both must have the length already
            // bound, because the widgets hold fixed indexes into them; if either length differs,
            // both old arrays stay in use.
            _electricalDescriptors = descriptors;
            _electricalStates = states;
        }

        // 2-4. Telegraph and the command line.
        bool hasTelegraph = _telegraphDescriptorIndex >= 0 && _telegraphDescriptorIndex < _electricalStates.Length
            && _telegraphDescriptorIndex < _electricalDescriptors.Length;
        // Without a telegraph the zeroed state and a step of 1 stand in, which lets the code below
        // run without further null or range checks.
        NativeApi.ElectricalControlState telegraph = hasTelegraph ? _electricalStates[_telegraphDescriptorIndex] : default;
        float stepValue = hasTelegraph ? _electricalDescriptors[_telegraphDescriptorIndex].StepValue : 1f;
        bool telegraphAvailable = hasTelegraph && canInteract && telegraph.Enabled != 0 && telegraph.Powered != 0;
        // The order comes from the requested value, while the number on the command line comes
        // from PrimaryValue, so the two can differ until the plant has followed the order.
        int commandStep = hasTelegraph ? RoundStep(telegraph.RequestedValue, stepValue) : 0;
        for (int j = 0; j < _telegraphDetentCount && j < _telegraphButtons.Length; j++)
        {
            int step = RoundStep(_telegraphValues[j], stepValue);
            _telegraphButtons[j].Interactable = telegraphAvailable;
            // The detent matching the requested value keeps its telegraph colour even when the
            // telegraph cannot be used, so the current order stays readable. The small tolerance
            // absorbs float rounding.
            _telegraphImages[j].Color = hasTelegraph && MathF.Abs(_telegraphValues[j] - telegraph.RequestedValue) <= 0.0001f
                ? TelegraphColor(step)
                : telegraphAvailable ? MutedButtonColor : DisabledButtonColor;
        }

        if (_commandText is not null)
        {
            SetTextIfChanged(_commandText, hasTelegraph
                ? CommandLine(commandStep, telegraph.PrimaryValue)
                : "NO INTERACTIVE TELEGRAPH");
        }

        // 5. Switchboard.
        _electricalRefreshRunning = running;
        _electricalRefreshAcceptsInput = core.AcceptsInput;
        _electricalRefreshPaused = core.Paused;
        RefreshElectricalWidgets(running, core.AcceptsInput, core.Paused);

        RefreshShipButton(snapshot.Ship, canInteract);

        // 7. Control button.
        if (_controlButton is not null)
        {
            _controlButton.Interactable = live;
            _controlImage!.Color = live ? SystemColor : DisabledButtonColor;
            // Closing comes before the text below is built, so that the arrow already shows the
            // closed state in this same refresh.
            if (!live && _controlWindowOpen)
            {
                SetControlWindowOpen(false);
            }

            SetTextIfChanged(_controlText, ControlButtonText(_controlWindowOpen, hasTelegraph, commandStep));
        }

        RefreshNativeShipButtons(snapshot.Ship, live, canInteract, core.Paused, tool.GestureActive);

        // 9. Crew doll buttons.
        bool npcReady = canInteract && snapshot.Npc.Status is NativeApi.NpcStatus.Constrained or NativeApi.NpcStatus.Free;
        SetButton(_npcTurnButton, _npcTurnImage, npcReady, NpcColor);
        SetButton(_npcRemoveButton, _npcRemoveImage, npcReady, DestroyColor);
        SetTextIfChanged(_npcTurnText, "TURN\nNPC");
        SetTextIfChanged(_npcRemoveText, "REMOVE\nNPC");
        DivuvoUiAssistive.Update(_npcTurnButton, "Turn NPC", npcReady ? "Turns the placed NPC" : "No NPC is placed", false, false);
        DivuvoUiAssistive.Update(_npcRemoveButton, "Remove Person", npcReady ? "Removes the placed NPC" : "No NPC is placed", false, false);

        // 10. Deck storm button.
        if (_stormButton is not null)
        {
            // Needs a ship, a ready storm system and no running scenario or other event. The text
            // follows a simpler rule, with "STORM ACTIVE" taking precedence over readiness.
            bool stormUsable = live && !core.Paused && !scenarioBusy && ships > 0 && storm.IsReady != 0 && !eventActive;
            SetButton(_stormButton, _stormImage, stormUsable, StormColor);
            SetTextIfChanged(_stormText, storm.IsActive != 0 ? "STORM ACTIVE" : storm.IsReady != 0 ? "STORM" : "STORM WAIT");
        }

        // 11. Environment window.
        RefreshEnvironmentControls(running, core.AcceptsInput, core.Paused, storm, env, snapshot.Environment.ActiveConfig,
            snapshot.Environment.PendingConfig, snapshot.Environment.HasPendingConfig, ships > 0, snapshot.Automation.ScenarioState,
            snapshot.Automation.HeroWaveState, snapshot.Lights.Available, snapshot.Lights.Mode, snapshot.Lights.ManualOverride,
            snapshot.Lights.CircuitCount);

        RefreshToolWidgets(snapshot, toolsAvailable, toolsUsable);

        // 19-21. Fit, pause, restart.
        SetButton(_fitButton, _fitImage, toolsAvailable, SystemColor);
        if (_pauseButton is not null)
        {
            SetButton(_pauseButton, _pauseImage, live, SystemColor);
            SetTextIfChanged(_pauseText, core.Paused ? "RESUME" : "PAUSE");
            DivuvoUiAssistive.Update(_pauseButton, core.Paused ? "Resume simulation" : "Pause simulation", core.Paused ? "Paused" : "Running", false, false);
        }

        // Restart is offered in every state but LOADING, so a simulation that has stopped running
        // can still be restarted.
        bool usable = core.AppState != "LOADING";
        SetButton(_restartButton, _restartImage, usable, SystemColor);
        SetButton(_persistentRestartButton, _persistentRestartImage, usable, CriticalRestartColor);

        // 22. Environment button.
        if (_observationButton is not null)
        {
            SetButton(_observationButton, _observationButtonImage, live, SystemColor);
            // The environment panel closes only when the simulation stops running. The control
            // window above closes already when input is refused.
            if (!running && _observationOpen)
            {
                SetObservationOpen(false);
            }
        }

        RefreshUtilityButtons(snapshot, ships, live, canInteract, scenarioBusy, eventActive);
    }

    private void RefreshShipButton(in DivuvoControlsShipSnapshot ship, bool canInteract)
    {
        if (_shipButton is null)
        {
            return;
        }

        string text, value;
        bool interactive;
        // A label and an index inside the count are both required. Index 0 of 3 shows as "SHIP
        // 1/3"; a count of 0 falls to the unavailable text.
        if (!string.IsNullOrEmpty(ship.Label) && ship.Count > 0 && ship.Index >= 0 && ship.Index < ship.Count)
        {
            text = ShipButtonText(ship.Index, ship.Count, ship.Label);
            value = ShipAccessibilityValue(ship.Label, ship.Index, ship.Count);
            interactive = ship.CanSelectNext && canInteract;
        }
        else
        {
            text = "SHIP\nUNAVAILABLE";
            value = "Unavailable";
            interactive = false;
        }

        // Has to be worked out before the writes below, which would make the old and new values
        // equal.
        bool changed = !string.Equals(_shipText!.Text, text, StringComparison.Ordinal) || _shipButton.Interactable != interactive
            || !string.Equals(value, _shipAccessibilityValue, StringComparison.Ordinal);
        SetTextIfChanged(_shipText, text);
        _shipButton.Interactable = interactive;
        _shipImage!.Color = interactive ? SystemColor : DisabledButtonColor;
        if (changed)
        {
            _shipAccessibilityValue = value;
            DivuvoUiAssistive.Update(_shipButton, "Ship model", value, false, _shipPickerOpen);
        }
    }

    // PERF: the ship texts are cached by their inputs, so an unchanged ship formats nothing on an idle refresh.
    private int _shipTextIndex = -1, _shipTextCount = -1;
    /// <summary>
    /// Start values that no valid ship matches, since RefreshShipButton passes an index of at least
    /// 0 and a count above 0.
    /// </summary>
    private string _shipTextLabel = string.Empty, _shipTextCached = string.Empty, _shipValueCached = string.Empty;

    private string ShipButtonText(int index, int count, string label)
    {
        CacheShipTexts(index, count, label);
        return _shipTextCached;
    }

    private string ShipAccessibilityValue(string label, int index, int count)
    {
        CacheShipTexts(index, count, label);
        return _shipValueCached;
    }

    /// <summary>
    /// Builds the button text and the spoken text together, so whichever getter runs first fills
    /// both. The label is compared by instance: an equal label in a new string formats again with
    /// the same result. Index 1 of 3 gives "SHIP 2/3" on the button and "2 of 3" in the spoken
    /// text.
    /// </summary>
    private void CacheShipTexts(int index, int count, string label)
    {
        if (index == _shipTextIndex && count == _shipTextCount && ReferenceEquals(label, _shipTextLabel))
        {
            return;
        }

        _shipTextIndex = index;
        _shipTextCount = count;
        _shipTextLabel = label;
        _shipTextCached = string.Format(CultureInfo.InvariantCulture, "SHIP {0}/{1}\n{2}", index + 1, count, CompactShipLabel(label));
        _shipValueCached = string.Format(CultureInfo.InvariantCulture, "{0}, {1} of {2}", label, index + 1, count);
    }

    /// <summary>
    /// Updates the target, add and remove buttons from one set of ship facts. The target button
    /// comes first because the remove button reuses its result.
    /// </summary>
    private void RefreshNativeShipButtons(in DivuvoControlsShipSnapshot ship, bool live, bool canInteract, bool paused, bool gestureActive)
    {
        if (_nativeShipButton is null)
        {
            return;
        }

        uint ships = ship.ActiveNativeCount;
        // With no ship, the unsigned test 0 < 0 already fails. More than two ships also count as
        // unavailable.
        bool available = ship.NativeId < ships && ships <= 2;
        string targetText = available ? NativeTargetText(ship.NativeId, ships) : "TARGET\nUNAVAILABLE";
        // Together with the limit of two ships above, this allows switching the target only when
        // there are exactly two.
        bool target = available && !paused && live && !gestureActive && ships >= 2;
        bool changed = !string.Equals(_nativeShipText!.Text, targetText, StringComparison.Ordinal) || _nativeShipButtonInteractable != target;
        SetTextIfChanged(_nativeShipText, targetText);
        _nativeShipButton.Interactable = target;
        _nativeShipButtonInteractable = target;
        _nativeShipImage!.Color = target ? SystemColor : DisabledButtonColor;
        if (changed)
        {
            DivuvoUiAssistive.Update(_nativeShipButton, "Simulation target",
                available ? string.Format(CultureInfo.InvariantCulture, "Ship {0} of {1}", ship.NativeId + 1, ships) : "Unavailable", false, false);
        }

        if (_addShipButton is not null)
        {
            bool add = canInteract && !gestureActive && ship.CanAddNative;
            // PERF: the spoken value is built only when availability or the ship count moved.
            bool addChanged = _addShipButton.Interactable != add || _addShipAccessibilityAdd != add || _addShipAccessibilityShips != ships
                || _addShipAccessibilityValue.Length == 0;
            // The comparison above reads the old Interactable value, so this write must stay below
            // it. The empty-text test there forces the first build, when the zeroed fields could
            // match a real state.
            _addShipButton.Interactable = add;
            _addShipImage!.Color = add ? RepairColor : DisabledButtonColor;
            if (addChanged)
            {
                _addShipAccessibilityAdd = add;
                _addShipAccessibilityShips = ships;
                _addShipAccessibilityValue = (add ? "Available, " : "Unavailable, ") + ShipsActiveText(ships);
                DivuvoUiAssistive.Update(_addShipButton, "Add ship", _addShipAccessibilityValue, false, false);
            }
        }

        if (_removeShipButton is not null)
        {
            // With one ship the button removes it; with two or more it acts on the ship at id 1
            // alone.
            bool single = ships == 1 && ship.CanRemoveNative;
            bool second = ships >= 2 && ship.NativeId == 1;
            bool canAct = canInteract && !gestureActive;
            // With two ships and the first selected, the button offers to select ship 2 and needs
            // the same conditions as the target button. Once id 1 is selected, the same button
            // offers removal and depends on CanRemoveNative instead. With no ship, single is false
            // and the button is off.
            bool remove = ships < 2 ? canAct && single : canAct && (second ? ship.CanRemoveNative : target);
            _removeShipButton.Interactable = remove;
            _removeShipImage!.Color = remove ? (second || single ? DestroyColor : SystemColor) : DisabledButtonColor;
            (string text, string label, string value) = ships switch
            {
                0 => ("NO SHIP\nACTIVE", "No ship to remove", "Add a ship or restart the world"),
                1 when single => ("REMOVE\nSHIP", "Remove ship", "Leaves the scene empty until a ship is added or the world restarts"),
                1 => ("REMOVE\nUNAVAILABLE", "Remove ship unavailable", "Unavailable while the ship is busy"),
                _ when second => ("REMOVE\nSHIP 2", "Remove added ship 2", "Removes the selected added ship and its objects"),
                _ => ("SELECT\nSHIP 2", "Select added ship 2", "First click selects ship 2; the next red action removes it"),
            };
            SetTextIfChanged(_removeShipText, text);
            DivuvoUiAssistive.Update(_removeShipButton, label, value, false, false);
        }
    }

    // PERF: the control button's text is formatted only when the deck opens or closes or the order changes.
    private ref (bool Open, bool Telegraph, int Step, string Text) _controlButtonText => ref _outsideLayout.ControlButtonText;

    /// <summary>
    /// A null text marks the cache as empty, which makes the first call build it whatever the other
    /// values are.
    /// </summary>
    private string ControlButtonText(bool open, bool telegraph, int step)
    {
        if (_controlButtonText.Text is null || _controlButtonText.Open != open || _controlButtonText.Telegraph != telegraph
            || _controlButtonText.Step != step)
        {
            _controlButtonText = (open, telegraph, step,
                "CONTROL " + (open ? "▲" : "▼") + "\n" + (telegraph ? DescribeTelegraph(step) : "NO ENGINE"));
        }

        return _controlButtonText.Text;
    }

    private static readonly string[] TargetTexts =
        ["TARGET\nSHIP 1/1", "TARGET\nSHIP 1/2", "TARGET\nSHIP 2/2"];

    /// <summary>
    /// RefreshNativeShipButtons calls this only for a valid id among at most two ships, so the
    /// three ready-made texts cover its calls without formatting.
    /// </summary>
    private static string NativeTargetText(uint nativeId, uint ships) => (nativeId, ships) switch
    {
        (0, 1) => TargetTexts[0],
        (0, 2) => TargetTexts[1],
        (1, 2) => TargetTexts[2],
        _ => string.Format(CultureInfo.InvariantCulture, "TARGET\nSHIP {0}/{1}", nativeId + 1, ships),
    };

    /// <summary>
    /// The usual counts return constants, which avoids an allocation; the first two also settle the
    /// plural.
    /// </summary>
    private static string ShipsActiveText(uint ships) => ships switch
    {
        0 => "0 ships active",
        1 => "1 ship active",
        2 => "2 ships active",
        _ => string.Format(CultureInfo.InvariantCulture, "{0} ships active", ships),
    };

    /// <summary>
    /// Turns a telegraph value into a whole number of steps: 0.5 with a step of 0.25 gives 2. Ties
    /// go to the even number, so 0.625 with that step is 2.5 steps and also gives 2. A step that is
    /// zero, negative or NaN gives 0, as does a value that is not finite, so no invalid number
    /// reaches the cast.
    /// </summary>
    private static int RoundStep(float value, float step) =>
        step > 0f && float.IsFinite(value) ? (int)MathF.Round(value / step, MidpointRounding.ToEven) : 0;

    // PERF: the command line is formatted only when its step or its one-decimal value changed.
    private int _commandStepCached = int.MinValue;
    /// <summary>
    /// NaN compares unequal to every number, so the start value cannot pass for a cached one.
    /// </summary>
    private float _commandValueCached = float.NaN;
    private string _commandLineCached = string.Empty;

    private string CommandLine(int step, float primary)
    {
        // Compares at the precision that is shown: going from 1.23 to 1.24 leaves 1.2 and reuses
        // the text. A NaN value never matches and is formatted on each call.
        float rounded = MathF.Round(primary, 1);
        if (step != _commandStepCached || rounded != _commandValueCached)
        {
            _commandStepCached = step;
            _commandValueCached = rounded;
            _commandLineCached = FormatCommandLine(step, primary);
        }

        return _commandLineCached;
    }

    /// <summary>"COMMAND  {order}   VALUE {+0.0}" with a sign only when the value rounds away from zero.</summary>
    public static string FormatCommandLine(int step, float primary) =>
        "COMMAND  " + DescribeTelegraph(step) + "   " + string.Format(CultureInfo.InvariantCulture, "VALUE {0:+0.0;-0.0;0.0}", primary);

    /// <summary>
    /// A missing button skips the whole call; a missing image skips just the colour. The colour
    /// passed in is the enabled one.
    /// </summary>
    private static void SetButton(Button? button, Image? image, bool interactive, UiColor colour)
    {
        if (button is null)
        {
            return;
        }

        button.Interactable = interactive;
        if (image is not null)
        {
            image.Color = interactive ? colour : DisabledButtonColor;
        }
    }

    /// <summary>Writes a text only when it differs (ordinal), so an unchanged refresh rebuilds no text.</summary>
    public static void SetTextIfChanged(TextLabel? text, string value)
    {
        if (text is not null && !string.Equals(text.Text, value, StringComparison.Ordinal))
        {
            text.Text = value;
        }
    }

    /// <summary>Writes a text composed in a stack buffer only when it differs, so an unchanged refresh allocates nothing.</summary>
    private static void SetTextIfChanged(TextLabel? text, ReadOnlySpan<char> value)
    {
        if (text is not null && !text.Text.AsSpan().SequenceEqual(value))
        {
            text.Text = value.ToString();
        }
    }

    /// <summary>
    /// Safe to call with the current state: the visible parts are set again, but the text refresh
    /// is queued only on a real change. Opening closes the other panels first; closing does not
    /// touch them, which is what ends the mutual calls with SetObservationOpen.
    /// </summary>
    public void SetControlWindowOpen(bool isOpen)
    {
        bool wasOpen = _controlWindowOpen;
        bool changed;
        if (isOpen)
        {
            // Set before the other panels are closed, because closing them refreshes the modal
            // backdrop, and that code should already find this window open.
            _controlWindowOpen = true;
            SetObservationOpen(false);
            SetShipPickerOpen(false);
            SetToolPickerOpen(false);
            // The last sibling is drawn on top, so the deck lies above the panels and the
            // backdrop.
            _controlDeckRoot?.Transform.SetAsLastSibling();
            changed = !wasOpen;
        }
        else
        {
            if (wasOpen)
            {
                // Inputs prepared in the window are dropped when it closes. This is skipped when
                // it was closed already, for instance when another panel opens and calls here.
                CancelPreparedElectricalInputs();
            }

            _controlWindowOpen = false;
            changed = wasOpen;
        }

        SetActive(_controlDeckRoot, isOpen);
        RefreshModalBackdrop();
        if (_controlText is not null)
        {
            // Holds until the next Refresh, which compares against the label's own text and so
            // replaces the second line with the telegraph order.
            _controlText.Text = isOpen ? "CONTROL ▲\nOPEN" : "CONTROL ▼\nCLOSED";
        }

        DivuvoUiAssistive.Update(_controlButton, "Ship control and weather", isOpen ? "Open" : "Closed", false, isOpen);
        if (changed)
        {
            QueueVisibilityTextRefresh(isOpen ? _controlDeckRoot?.Transform : _controlButton?.Transform);
        }
    }

    public void ToggleControlWindow() => SetControlWindowOpen(!_controlWindowOpen);

    /// <summary>
    /// The counterpart of SetControlWindowOpen. Its closing branch calls no other panel setter, so
    /// the two methods cannot call each other without end.
    /// </summary>
    public void SetObservationOpen(bool isOpen)
    {
        bool wasOpen = _observationOpen;
        _observationOpen = isOpen;
        bool changed = isOpen ? !wasOpen : wasOpen;
        if (isOpen)
        {
            // Opening returns to page 0, also when the panel was open already.
            SetEnvironmentPage(0);
            SetShipPickerOpen(false);
            SetToolPickerOpen(false);
            SetControlWindowOpen(false);
            _observationRoot?.Transform.SetAsLastSibling();
        }

        SetActive(_observationRoot, isOpen);
        RefreshModalBackdrop();
        if (_observationButtonText is not null)
        {
            _observationButtonText.Text = isOpen ? "ENVIRONMENT ▲" : "ENVIRONMENT\n" + _environmentPresetLabel + " ▼";
        }

        DivuvoUiAssistive.Update(_observationButton, "Environment", isOpen ? "Open" : "Closed", false, isOpen);
        if (changed)
        {
            QueueVisibilityTextRefresh(isOpen ? _observationRoot?.Transform : _observationButton?.Transform);
        }
    }

    public void ToggleObservation() => SetObservationOpen(!_observationOpen);

    /// <summary>
    /// Has to run after each change to an open panel, since it derives everything from
    /// HasOpenContextPanel. The sound and HUD buttons are hidden while a panel is open, and the
    /// raycaster is enabled for just that time.
    /// </summary>
    public void RefreshModalBackdrop()
    {
        if (_modalBackdropRoot is null)
        {
            return;
        }

        bool anyOpen = HasOpenContextPanel;
        SetActive(_modalBackdropRoot, anyOpen);
        if (_modalHudRaycaster is not null)
        {
            _modalHudRaycaster.Enabled = anyOpen;
        }

        if (anyOpen)
        {
            // The first sibling is drawn behind the others, so the backdrop covers what lies below
            // the panels and not the panels themselves.
            _modalBackdropRoot.Transform.SetAsFirstSibling();
        }

        SetActive(_soundButton?.GameObject, !anyOpen);
        SetActive(_hudButton?.GameObject, !anyOpen);
        ApplyModalAccessibilityScope();
    }

    /// <summary>
    /// Skips the call when the object already has the wanted state, so repeated refreshes do not
    /// switch it again.
    /// </summary>
    private static void SetActive(Engine.Scene.GameObject? target, bool active)
    {
        if (target is not null && target.ActiveSelf != active)
        {
            target.SetActive(active);
        }
    }

    /// <summary>
    /// Brings one parameter slider and its text in line with the host. An unsupported parameter
    /// hides both and leaves the limits and value as they were.
    /// </summary>
    public void RefreshWaveSlider(Slider? slider, TextLabel? valueText, string label, float minimum, float maximum, float value, bool supported,
        bool available)
    {
        if (slider is null)
        {
            return;
        }

        // Silences the slider's listener. The finally block clears it on the early return and on
        // an exception as well; left set, it would swallow the user's later changes.
        _refreshingParameterSlider = true;
        try
        {
            SetActive(slider.GameObject, supported);
            SetActive(valueText?.GameObject, supported);
            if (!supported)
            {
                return;
            }

            slider.MinValue = minimum;
            slider.MaxValue = maximum;
            // The limits must be set before the value. Math.Clamp throws when the minimum exceeds
            // the maximum, so the upper bound is raised to the minimum: limits 2 and 1 give the
            // value 2.
            slider.SetValueWithoutNotify(Math.Clamp(value, minimum, MathF.Max(minimum, maximum)));
            slider.Interactable = available;
            if (valueText is not null)
            {
                SetTextIfChanged(valueText, ParameterText(label, value));
                valueText.Color = available ? TitleTextColor : new UiColor(0.42f, 0.49f, 0.54f, 1f);
            }
        }
        finally
        {
            _refreshingParameterSlider = false;
        }
    }

    // PERF: one cached text per parameter label, formatted again only when its value moved.
    private readonly Dictionary<string, (float Value, string Text)> _parameterTexts = new(StringComparer.Ordinal);

    /// <summary>
    /// The label is the key, so two sliders with the same label share one entry and format again
    /// whenever their values differ. The label "RADIUS" with 1.5 gives "RADIUS 1.50".
    /// </summary>
    private string ParameterText(string label, float value)
    {
        if (_parameterTexts.TryGetValue(label, out (float Value, string Text) cached) && cached.Value == value)
        {
            return cached.Text;
        }

        string text = string.Format(CultureInfo.InvariantCulture, "{0} {1:0.00}", label, value);
        _parameterTexts[label] = (value, text);
        return text;
    }

    /// <summary>
    /// A change refreshes the slots at once, so they hide or return without waiting for the next
    /// snapshot. Repeating the same value costs nothing.
    /// </summary>
    public void SetQuickToolsSuppressedForParameters(bool suppressed)
    {
        if (suppressed != _quickToolsSuppressedForParameters)
        {
            _quickToolsSuppressedForParameters = suppressed;
            RefreshQuickToolSlots();
        }
    }

    /// <summary>
    /// Updates a widget only when its StateRevision or its availability has moved. A host that
    /// changes a state without a new revision would leave the old reading on screen. A pause
    /// changes availability, so it redraws interactive widgets that were enabled even with the same
    /// revision.
    /// </summary>
    public void RefreshElectricalWidgets(bool running, bool acceptsInput, bool paused)
    {
        bool canInteract = running && acceptsInput && !paused;
        foreach (ElectricalWidget w in _electricalWidgets)
        {
            int i = w.DescriptorIndex;
            // An index outside either array shows as unavailable rather than throwing. This covers
            // the time before the first arrays are bound.
            if (i < 0 || i >= _electricalDescriptors.Length || i >= _electricalStates.Length)
            {
                w.Button.Interactable = false;
                w.Image.Color = DisabledButtonColor;
                SetTextIfChanged(w.Text, "UNAVAILABLE");
                continue;
            }

            NativeApi.ElectricalControlDescriptor d = _electricalDescriptors[i];
            NativeApi.ElectricalControlState s = _electricalStates[i];
            bool interactiveDescriptor = (d.Flags & NativeApi.ElectricalControlFlags.Interactive) != 0;
            // Power is not required here, unlike for the telegraph: an enabled, interactive
            // control stays usable without it.
            bool available = s.Enabled != 0 && canInteract && interactiveDescriptor;
            if (s.StateRevision == w.LastStateRevision && available == w.LastAvailable)
            {
                continue;
            }

            w.LastStateRevision = s.StateRevision;
            w.LastAvailable = available;
            w.Button.Interactable = available;
            // Three cases: usable, interactive but blocked at the moment, and display only. The
            // last takes the muted colour, so that a plain reading does not look like a disabled
            // button.
            w.Image.Color = available ? SystemColor : interactiveDescriptor ? DisabledButtonColor : MutedButtonColor;
            bool momentary = IsMomentarySwitch(d);
            string value = ElectricalValueWord(d, s, momentary);
            // A kind without a reading gives an empty word, and the widget then shows its label
            // alone, without an empty second line.
            SetTextIfChanged(w.Text, value.Length == 0 ? w.Label : w.Label + "\n" + value);
            DivuvoUiAssistive.Update(w.Button, momentary ? w.Label + " momentary switch" : w.Label, value, false, false);
        }
    }

    /// <summary>The reading a switchboard widget shows under its label.</summary>
    public static string ElectricalValueWord(in NativeApi.ElectricalControlDescriptor d, in NativeApi.ElectricalControlState s, bool momentary) =>
        d.Kind switch
        {
            NativeApi.ElectricalControlKind.Switch when momentary => s.BooleanState != 0 ? "SOUNDING" : "HOLD",
            NativeApi.ElectricalControlKind.Switch => s.BooleanState != 0 ? "ON" : "OFF",
            NativeApi.ElectricalControlKind.Probe => s.Powered != 0 ? "POWER" : "NO POWER",
            NativeApi.ElectricalControlKind.Controller => s.PrimaryValue.ToString("0.00", CultureInfo.InvariantCulture),
            NativeApi.ElectricalControlKind.Monitor => string.Format(CultureInfo.InvariantCulture, "{0:0.00} / {1:0.00}", s.PrimaryValue, s.SecondaryValue),
            NativeApi.ElectricalControlKind.Pump => string.Format(CultureInfo.InvariantCulture, "FLOW {0:0.00}", s.PrimaryValue),
            NativeApi.ElectricalControlKind.SealedDoor => s.BooleanState != 0 ? "OPEN" : "CLOSED",
            _ => string.Empty,
        };
}
