/*
 * Paints the host's ship state onto two faces, helm and systems, and turns presses into calls on
 * the host's actions. ConfigureBridgeReferences must come before ConfigureReferences, which
 * validates both sets; Bind then hooks the controls, and Refresh feeds them. Refresh checks a
 * state, drops a repeated revision, stores the rest in _state, and runs Paint for the helm and
 * PaintSystemPage for the slots. The listeners test the same _state before they call out, so what
 * is greyed and what is refused agree. Held push buttons are released before a page, face, ship or
 * binding changes beneath them.
 */
using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Audio;

using static Divuvo.Hud.Panels.DivuvoHudPanelLook;

namespace Divuvo.Hud.Panels;

/// <summary>The helm of the selected ship: name, speed and direction, the eleven-detent engine telegraph (full
/// astern to full ahead), the three lights modes and a key that frames the ship; and, on its second face, the
/// ship's systems (switches, push buttons, dials and readings) a page of slots at a time. It only presents: every
/// press asks the host, and the next state shows the result.</summary>
public sealed class DivuvoHudShipControlView : Behaviour
{
    /// <summary>
    /// Must equal the span of steps, 5 - (-5) + 1 = 11. Key k stands for step k - 5: key 0 is full
    /// astern, key 5 is stop and key 10 is full ahead.
    /// </summary>
    public const int TelegraphDetentCount = 11;
    public const int MinimumTelegraphStep = -5;
    public const int MaximumTelegraphStep = 5;
    public const int LightsModeCount = 3;

    /// <summary>
    /// The stop key's dim red while another order is in force; when stop itself is current the key
    /// takes AlarmColour.
    /// </summary>
    private static readonly UiColor StopIdleColour = new(0.48f, 0.045f, 0.055f, 1f);

    private TextLabel? _shipNameLabel, _speedLabel, _directionLabel, _availabilityLabel, _telegraphValueLabel, _lightsStateLabel;
    private Button? _closeButton, _frameShipButton, _nextShipButton;
    private Button[] _telegraphButtons = [];
    private Button[] _lightsModeButtons = [];
    /// <summary>
    /// Made once in the constructor and kept, since unhooking needs the same delegates that were
    /// hooked.
    /// </summary>
    private readonly Action[] _telegraphListeners = new Action[TelegraphDetentCount];
    private readonly Action[] _lightsListeners = new Action[LightsModeCount];
    private readonly Action _closeListener, _frameListener, _nextShipListener;
    private readonly Action _systemsListener, _previousPageListener, _nextPageListener;
    private readonly Action<int, float> _systemValueListener;
    private DivuvoHudShipControlActions _actions;
    private DivuvoHudShipControlState _state;
    /// <summary>
    /// False until the first accepted state and again after Unbind, which makes the next Refresh
    /// paint even if its revision equals the one still held in _state.
    /// </summary>
    private bool _hasState;
    private bool _listenersBound;
    private GameObject? _bridgeRoot, _systemsRoot;
    private Button? _systemsButton, _previousSystemPageButton, _nextSystemPageButton;
    private TextLabel? _systemsButtonLabel, _systemPageLabel;
    private Widgets.IDivuvoHudFadeRoots? _fadeRoots;
    private DivuvoHudShipSystemSlotView[] _systemSlots = [];
    private DivuvoReferenceHelmView? _referencePresentation;
    private bool _systemsExpanded;
    /// <summary>
    /// Zero-based. It survives a change of ship and of face, and Refresh clamps it to the pages
    /// there are.
    /// </summary>
    private int _systemPage;

    public DivuvoHudShipControlView()
    {
        for (int k = 0; k < TelegraphDetentCount; k++)
        {
            // A copy per turn, because the lambdas of a for loop share its variable; capturing k
            // would give each key the value the loop ended on.
            int step = k + MinimumTelegraphStep;
            _telegraphListeners[k] = () => OnTelegraph(step);
        }

        for (int j = 0; j < LightsModeCount; j++)
        {
            var mode = (DivuvoHudShipLightsMode)j;
            _lightsListeners[j] = () => OnLights(mode);
        }

        _closeListener = () =>
        {
            // Held push buttons are let go before the host hears of the close, while the actions
            // and the ship's state are still in place.
            CancelMomentarySystems();
            _actions.Close?.Invoke();
        };
        _systemsListener = () => SetSystemsExpanded(!_systemsExpanded);
        _previousPageListener = () => StepSystemPage(-1);
        _nextPageListener = () => StepSystemPage(1);
        _systemValueListener = OnSystemValue;
        _frameListener = () => { if (_state.ControlsAvailable) { _actions.FrameShip?.Invoke(); } };
        // The state is tested at the moment of the press, so a press that arrives after the next
        // ship has gone does nothing.
        _nextShipListener = () => { if (_state.ControlsAvailable && _state.HasNextShip) { _actions.SelectNextShip?.Invoke(); } };
    }

    public DivuvoHudShipControlState CurrentState => _state;
    public ReadOnlySpan<Button> TelegraphButtons => _telegraphButtons;
    public ReadOnlySpan<Button> LightsModeButtons => _lightsModeButtons;
    public TextLabel? TelegraphValueLabel => _telegraphValueLabel;
    public TextLabel? LightsStateLabel => _lightsStateLabel;
    public TextLabel? SpeedLabel => _speedLabel;
    public TextLabel? AvailabilityLabel => _availabilityLabel;
    public TextLabel? ShipNameLabel => _shipNameLabel;
    public Button? FrameShipButton => _frameShipButton;
    public Button? NextShipButton => _nextShipButton;

    public Button? CloseButton => _closeButton;
    public bool QaListenersBound => _listenersBound;
    public bool SystemsExpanded => _systemsExpanded;
    public Button? SystemsButton => _systemsButton;
    public Button? PreviousSystemPageButton => _previousSystemPageButton;
    public Button? NextSystemPageButton => _nextSystemPageButton;
    public TextLabel? SystemPageLabel => _systemPageLabel;
    public ReadOnlySpan<DivuvoHudShipSystemSlotView> SystemSlots => _systemSlots;
    public int QaSystemPage => _systemPage;
    public int QaSystemPageCount => PageCount(UsedSystemCount(_state), _systemSlots.Length);
    /// <summary>
    /// Counts the states that got as far as painting; one skipped for its unchanged revision does
    /// not add to it.
    /// </summary>
    public ulong QaRefreshWorkCount { get; private set; }

    /// <summary>The bridge face: the name, speed, way and availability lines, the frame, next-ship and systems keys,
    /// and the two faces' roots. The bridge face shows.</summary>
    public void ConfigureBridgeReferences(TextLabel shipNameLabel, TextLabel speedLabel, TextLabel directionLabel, TextLabel availabilityLabel,
        Button frameShipButton, Button nextShipButton, Button systemsButton, TextLabel systemsButtonLabel, GameObject bridgeRoot, GameObject systemsRoot)
    {
        // Unbind clears both the flag and the actions, so they are copied first and put back at
        // the end. A bound view thus stays bound to its new controls.
        bool bound = _listenersBound;
        DivuvoHudShipControlActions actions = _actions;
        Unbind();
        _shipNameLabel = shipNameLabel;
        _speedLabel = speedLabel;
        _directionLabel = directionLabel;
        _availabilityLabel = availabilityLabel;
        _frameShipButton = frameShipButton;
        _nextShipButton = nextShipButton;
        _systemsButton = systemsButton;
        _systemsButtonLabel = systemsButtonLabel;
        _bridgeRoot = bridgeRoot;
        _systemsRoot = systemsRoot;
        // The new roots may come in either condition, so the face is reset to the helm and
        // ApplyFaces brings the two roots into line.
        _systemsExpanded = false;
        ApplyFaces();
        // A view not yet bound is left alone: Bind validates the whole set, and the other controls
        // may not be configured yet.
        if (bound)
        {
            Bind(actions);
        }
    }

    /// <summary>The controls: close, the eleven telegraph detents and the order's line, the three lights keys and
    /// their line, the system slots and their pager.</summary>
    public void ConfigureReferences(Button closeButton, Button[] telegraphButtons, TextLabel telegraphValueLabel, Button[] lightsModeButtons,
        TextLabel lightsStateLabel, DivuvoHudShipSystemSlotView[] systemSlots, Button previousSystemPageButton, Button nextSystemPageButton,
        TextLabel systemPageLabel)
    {
        // Takes the listeners off the old controls and releases the old slots before the fields
        // change. Unlike ConfigureBridgeReferences, this does not bind again, so the caller must
        // call Bind afterwards.
        Unbind();
        _closeButton = closeButton;
        _telegraphButtons = telegraphButtons ?? [];
        _telegraphValueLabel = telegraphValueLabel;
        _lightsModeButtons = lightsModeButtons ?? [];
        _lightsStateLabel = lightsStateLabel;
        _systemSlots = systemSlots ?? [];
        _previousSystemPageButton = previousSystemPageButton;
        _nextSystemPageButton = nextSystemPageButton;
        _systemPageLabel = systemPageLabel;
        // Checks the bridge references too, so it throws if ConfigureBridgeReferences has not run
        // yet.
        ValidateReferencesOrThrow();
    }

    /// <summary>The shell's helm presentation: it then writes the bridge's words and takes every accepted state.</summary>
    public void ConfigureReferencePresentation(DivuvoReferenceHelmView? presentation) => _referencePresentation = presentation;

    public void ValidateReferencesOrThrow()
    {
        // The telegraph and lights rows need exact counts because Paint indexes them by the
        // constants; the slots may be any number from one up, as paging works from the array's
        // length.
        if (_shipNameLabel is null || _speedLabel is null || _directionLabel is null || _availabilityLabel is null || _frameShipButton is null
            || _nextShipButton is null || _systemsButton is null || _systemsButtonLabel is null || _bridgeRoot is null || _systemsRoot is null
            || _closeButton is null || _telegraphValueLabel is null || _lightsStateLabel is null || _previousSystemPageButton is null
            || _nextSystemPageButton is null || _systemPageLabel is null
            || _telegraphButtons.Length != TelegraphDetentCount || _lightsModeButtons.Length != LightsModeCount || _systemSlots.Length == 0)
        {
            throw new InvalidOperationException("Ship control view '" + GameObject.Name + "' has incomplete template references");
        }

        Widgets.DivuvoHudViewUtility.ValidateButtons(_telegraphButtons, "telegraph");
        Widgets.DivuvoHudViewUtility.ValidateButtons(_lightsModeButtons, "lights");
        for (int i = 0; i < _systemSlots.Length; i++)
        {
            if (_systemSlots[i] is null)
            {
                throw new InvalidOperationException("Ship control view '" + GameObject.Name + "' has a missing system slot at " + i.ToString(CultureInfo.InvariantCulture));
            }

            _systemSlots[i].ValidateReferencesOrThrow();
        }
    }

    /// <summary>The helm presentation's wheel, when one is attached.</summary>
    public DivuvoReferenceHelmArc? HelmArc => _referencePresentation?.Arc;

    public DivuvoReferenceHelmView? ReferencePresentation => _referencePresentation;

    /// <summary>The main HUD whose right-hand keys the open panel stands over (the environment key and the quick
    /// slots): they fade out while it is open and come back when it closes.</summary>
    public void ConfigureFade(Widgets.IDivuvoHudFadeRoots? roots)
    {
        _fadeRoots = roots;
        Widgets.DivuvoHudRightFade.Prepare(roots);
    }

    /// <summary>An engine order from elsewhere (the helm's wheel): outside -5..5 nothing; while the helm cannot be
    /// worked only the refusal's cue; else the choice's cue and the order, even when it is the one in force.</summary>
    public void SubmitTelegraphStep(int step)
    {
        if (step is < MinimumTelegraphStep or > MaximumTelegraphStep)
        {
            return;
        }

        // Before the first state _state is all default, with the controls unavailable, so an early
        // order gets the refusal's cue as well.
        if (!_state.ControlsAvailable || !_state.TelegraphAvailable)
        {
            DivuvoUiFeedbackOutput.EmitUnavailable();
            return;
        }

        DivuvoUiFeedbackOutput.EmitCue(DivuvoUiCue.Select);
        _actions.SetTelegraphStep?.Invoke(step);
    }

    public void Bind(in DivuvoHudShipControlActions actions)
    {
        ValidateReferencesOrThrow();
        _actions = actions;
        // Comes before the early return, so the slots are bound again on each call while the keys
        // below are hooked once.
        for (int i = 0; i < _systemSlots.Length; i++)
        {
            _systemSlots[i].Bind(_systemValueListener);
        }

        // The key listeners read _actions when pressed, so replacing the field above is enough for
        // a view already bound.
        if (_listenersBound)
        {
            return;
        }

        _closeButton!.OnClick.AddListener(_closeListener);
        _frameShipButton!.OnClick.AddListener(_frameListener);
        _nextShipButton!.OnClick.AddListener(_nextShipListener);
        _systemsButton!.OnClick.AddListener(_systemsListener);
        _previousSystemPageButton!.OnClick.AddListener(_previousPageListener);
        _nextSystemPageButton!.OnClick.AddListener(_nextPageListener);
        Listen(_telegraphButtons, _telegraphListeners, on: true);
        Listen(_lightsModeButtons, _lightsListeners, on: true);

        _listenersBound = true;
    }

    public void Unbind()
    {
        // Goes first, while the slots are still bound and _actions still set, so whatever a slot
        // reports on letting go can reach the host.
        CancelMomentarySystems();
        for (int i = 0; i < _systemSlots.Length; i++)
        {
            // The null test matters because the array may be one that failed validation, and
            // OnDestroy still comes through here.
            _systemSlots[i]?.Unbind();
        }

        if (_listenersBound)
        {
            _closeButton?.OnClick.RemoveListener(_closeListener);
            _frameShipButton?.OnClick.RemoveListener(_frameListener);
            _nextShipButton?.OnClick.RemoveListener(_nextShipListener);
            _systemsButton?.OnClick.RemoveListener(_systemsListener);
            _previousSystemPageButton?.OnClick.RemoveListener(_previousPageListener);
            _nextSystemPageButton?.OnClick.RemoveListener(_nextPageListener);
            Listen(_telegraphButtons, _telegraphListeners, on: false);
            Listen(_lightsModeButtons, _lightsListeners, on: false);
        }

        _listenersBound = false;
        // Makes the next state count as new, so a fresh binding is not left unpainted by a
        // matching revision. _state itself is kept.
        _hasState = false;
        _actions = default;
    }

    /// <summary>Accepts a state; a non-zero revision equal to the last one means nothing changed.</summary>
    public void Refresh(in DivuvoHudShipControlState state)
    {
        ValidateReferencesOrThrow();
        // Both range checks run before anything is stored, so a refused state leaves the last one
        // on show.
        if (state.TelegraphStep is < MinimumTelegraphStep or > MaximumTelegraphStep)
        {
            throw new ArgumentOutOfRangeException(nameof(state), state.TelegraphStep, "TelegraphStep must be in the inclusive range -5..+5");
        }

        // The cast to uint makes a negative mode a huge number, so one comparison refuses values
        // on both sides of 0..2.
        if ((uint)state.LightsMode >= LightsModeCount)
        {
            throw new ArgumentOutOfRangeException(nameof(state), state.LightsMode, "Unsupported ship-lights mode");
        }

        // Revision 0 falls through and repaints each time. The test comes before the ship is
        // compared, so the host must move the revision for a change of ship too.
        if (_hasState && state.Revision != 0 && state.Revision == _state.Revision)
        {
            return;
        }

        // Done before _state is replaced, so push buttons held on the old ship are released under
        // that ship's state and not the new one's. The new ship then opens on the helm face.
        if (_hasState && state.SelectedShipId != _state.SelectedShipId)
        {
            SetSystemsExpanded(false);
        }

        // The struct is copied but its Systems array is shared with the host, so a later page turn
        // reads whatever the array holds by then.
        _state = state;
        _hasState = true;
        QaRefreshWorkCount++;
        // The new state may have fewer systems. With 8 slots, 20 systems make 3 pages; if 5 are
        // left there is 1 page, and a view on page index 2 drops to 0.
        _systemPage = Math.Clamp(_systemPage, 0, Math.Max(0, PageCount(UsedSystemCount(state), _systemSlots.Length) - 1));
        Paint();
        PaintSystemPage();
    }

    /// <summary>The command text of an engine order: "STOP", or the direction and the share of full power.</summary>
    public static string TelegraphCommandText(int step)
    {
        if (step == 0)
        {
            return "STOP";
        }

        // Each detent is worth 20 per cent and the fifth is written as FULL: 3 gives AHEAD 60%, -2
        // gives ASTERN 40% and -5 gives ASTERN FULL.
        int magnitude = Math.Abs(step);
        return (step > 0 ? "AHEAD  " : "ASTERN  ") + (magnitude == 5 ? "FULL" : (magnitude * 20).ToString(CultureInfo.InvariantCulture) + "%");
    }

    /// <summary>Lets every held push button go (before a new session, a ship rebuild or an empty world).</summary>
    public void CancelMomentarySystems()
    {
        for (int i = 0; i < _systemSlots.Length; i++)
        {
            _systemSlots[i]?.CancelMomentary();
        }
    }

    /// <summary>Shows the systems face or the helm's; held push buttons are let go first.</summary>
    public void SetSystemsExpanded(bool expanded)
    {
        // Released while the slots' face is still active, before ApplyFaces can hide it.
        CancelMomentarySystems();
        // Without a systems root there is nothing to turn to, so the helm stays. This also lets
        // OnDisable call in on a view that was never configured.
        _systemsExpanded = expanded && _systemsRoot is not null;
        ApplyFaces();
        _referencePresentation?.Refresh(_state, _systemsExpanded);
    }

    /// <summary>How many systems a state shows: an unversioned state without a count shows its whole array.</summary>
    public static int UsedSystemCount(in DivuvoHudShipControlState state)
    {
        int length = state.Systems?.Length ?? 0;
        // For an array of 12, a count of 5 gives 5 and a count of 20 is cut to 12. A count of 0
        // gives 12 with revision 0 but 0 with revision 3, where it really means no systems. A null
        // array gives 0.
        return state.Revision == 0 && state.SystemCount < 1 ? length : Math.Clamp(state.SystemCount, 0, length);
    }

    /// <summary>
    /// Division rounded up, at least one page: 17 systems on 8 slots give 24 / 8 = 3, 16 give 23 /
    /// 8 = 2, and none give 1. Zero slots count as one, which avoids a division by zero before the
    /// view is configured.
    /// </summary>
    public static int PageCount(int used, int slots) => Math.Max(1, (used + Math.Max(1, slots) - 1) / Math.Max(1, slots));

    // The panel appears whole, so the keys under it go at once.
    protected override void OnEnable() => Widgets.DivuvoHudRightFade.Cover(GameObject, _fadeRoots, 1f, Transform);

    protected override void OnDisable()
    {
        // Releases held buttons and turns back to the helm, so the panel opens on that face next
        // time; the keys it covered are then brought back.
        SetSystemsExpanded(false);
        Widgets.DivuvoHudRightFade.Cover(GameObject, _fadeRoots, 0f, Transform);
    }

    protected override void OnDestroy() => Unbind();

    private void ApplyFaces()
    {
        // The bridge root must be the opposite of _systemsExpanded, so equal values mean it has to
        // be switched. Touching the roots on a difference alone avoids needless enable and disable
        // passes.
        if (_bridgeRoot is not null && _bridgeRoot.ActiveSelf == _systemsExpanded)
        {
            _bridgeRoot.SetActive(!_systemsExpanded);
        }

        if (_systemsRoot is not null && _systemsRoot.ActiveSelf != _systemsExpanded)
        {
            _systemsRoot.SetActive(_systemsExpanded);
        }

        if (_systemsButtonLabel is not null)
        {
            Widgets.DivuvoHudViewUtility.SetText(_systemsButtonLabel, _systemsExpanded ? "BACK TO HELM" : "SYSTEMS");
        }
    }

    private void StepSystemPage(int by)
    {
        int pages = PageCount(UsedSystemCount(_state), _systemSlots.Length);
        int page = Math.Clamp(_systemPage + by, 0, pages - 1);
        // At either end the clamp gives the same page, and a button being held is then left alone.
        if (page == _systemPage)
        {
            return;
        }

        // The slots are about to show other systems, so held buttons go first, while each slot
        // still stands for the system that was pressed.
        CancelMomentarySystems();
        _systemPage = page;
        PaintSystemPage();
    }

    private void PaintSystemPage()
    {
        if (_systemSlots.Length == 0)
        {
            return;
        }

        int used = UsedSystemCount(_state);
        int pages = PageCount(used, _systemSlots.Length);
        for (int i = 0; i < _systemSlots.Length; i++)
        {
            // Page 2 with 8 slots puts slot 3 on system 2 * 8 + 3 = 19. Past the used count the
            // slot gets the empty state, so no system from the previous page lingers.
            int index = (_systemPage * _systemSlots.Length) + i;
            // The array cannot be null where it is indexed, because a null one makes used 0.
            DivuvoHudShipSystemState system = index < used ? _state.Systems![index] : DivuvoHudShipSystemState.Empty;
            if (index < used && !_state.ControlsAvailable && system.Interactable)
            {
                // Changes a local copy, not the host's array. The system keeps its reading but
                // cannot be worked while the ship's controls are unavailable.
                system = system with { Interactable = false };
            }

            _systemSlots[i].Refresh(system);
        }

        Interact(_previousSystemPageButton!, _systemPage > 0);
        Interact(_nextSystemPageButton!, _systemPage + 1 < pages);
        Widgets.DivuvoHudViewUtility.SetText(_systemPageLabel!, (_systemPage + 1).ToString(CultureInfo.InvariantCulture) + " / " + pages.ToString(CultureInfo.InvariantCulture));
        // Refresh ends here, so an attached helm presentation receives each accepted state after
        // the view's own controls are painted.
        _referencePresentation?.Refresh(_state, _systemsExpanded);
    }

    private void OnSystemValue(int sourceIndex, float value)
    {
        // Values from the slots pass through this one gate, whatever the slot itself lets through.
        if (_state.ControlsAvailable)
        {
            _actions.SetSystemValue?.Invoke(sourceIndex, value);
        }
    }

    private void Paint()
    {
        DivuvoHudShipControlState s = _state;
        // Two conditions: the ship can be controlled at all, and its telegraph can be worked.
        // Lights and systems ask for the first without the second.
        bool helm = s.ControlsAvailable && s.TelegraphAvailable;
        // An attached helm presentation writes the bridge's words in the player's language itself.
        if (_referencePresentation is null)
        {
            Widgets.DivuvoHudViewUtility.SetText(_shipNameLabel!, string.IsNullOrEmpty(s.VesselName) ? "SHIP CONTROL" : s.VesselName);
            // The number is written without its sign, and the line below gives the direction
            // instead.
            Widgets.DivuvoHudViewUtility.SetText(_speedLabel!, s.SpeedUnavailable ? "—"
                : MathF.Abs(s.HorizontalSpeedKnots).ToString("0.0", CultureInfo.InvariantCulture) + " <size=55%>kn</size>");
            // Below 0.05 knots the speed prints as 0.0, so the same limit decides AT REST and the
            // two lines agree. Above it the sign chooses: positive is right, negative is left.
            Widgets.DivuvoHudViewUtility.SetText(_directionLabel!, s.SpeedUnavailable ? "NO WAY" : MathF.Abs(s.HorizontalSpeedKnots) < 0.05f ? "AT REST"
                : s.HorizontalSpeedKnots > 0f ? "MOVING RIGHT" : "MOVING LEFT");
            Widgets.DivuvoHudViewUtility.SetText(_availabilityLabel!, helm ? "THROTTLE"
                : !string.IsNullOrEmpty(s.TelegraphUnavailableReason) ? s.TelegraphUnavailableReason : "ENGINE CONTROL UNAVAILABLE");
            Widgets.DivuvoHudViewUtility.SetText(_telegraphValueLabel!, TelegraphCommandText(s.TelegraphStep));
        }

        Interact(_frameShipButton!, s.ControlsAvailable);
        if (_nextShipButton is { } next)
        {
            // Shown only with a ship to hand over to.
            if (next.GameObject.ActiveSelf != s.HasNextShip)
            {
                next.GameObject.SetActive(s.HasNextShip);
            }

            Interact(next, s.ControlsAvailable && s.HasNextShip);
        }

        for (int k = 0; k < TelegraphDetentCount; k++)
        {
            // The same mapping as in the constructor, so the lit key and the order it sends match:
            // step 2 lights key 7.
            int step = k + MinimumTelegraphStep;
            bool current = step == s.TelegraphStep;
            // The detent in force cannot be pressed but keeps its lit colour, so it reads as
            // chosen and not as disabled.
            Interact(_telegraphButtons[k], helm && !current);
            ApplyKeyTone(_telegraphButtons[k], !helm ? DisabledColour : current ? (step == 0 ? AlarmColour : SelectedColour) : step == 0 ? StopIdleColour : BaseColour);
        }

        bool lights = s.ControlsAvailable && s.LightsAvailable;
        // Asks LightsAvailable alone, so the mode stays readable while the controls are
        // unavailable and the keys below are grey.
        Widgets.DivuvoHudViewUtility.SetText(_lightsStateLabel!, !s.LightsAvailable ? "UNAVAILABLE" : s.LightsManualOverride ? "MANUAL"
            : s.LightsMode switch { DivuvoHudShipLightsMode.On => "ON", DivuvoHudShipLightsMode.Off => "OFF", _ => "AUTO" });
        for (int j = 0; j < LightsModeCount; j++)
        {
            // A lamp switched by hand leaves no mode current: every key is offered, the reported one too.
            bool current = !s.LightsManualOverride && (int)s.LightsMode == j;
            // With mode 1 reported and no override, keys 0 and 2 can be pressed and key 1 is lit.
            // Under an override the three can be pressed and none is lit.
            Interact(_lightsModeButtons[j], lights && !current);
            ApplyKeyTone(_lightsModeButtons[j], KeyTone(lights, current));
        }
    }

    private void OnTelegraph(int step)
    {
        // Unlike SubmitTelegraphStep, a press that cannot be carried out, or that repeats the
        // order in force, passes without a cue or a call.
        if (_state.ControlsAvailable && _state.TelegraphAvailable && step != _state.TelegraphStep)
        {
            DivuvoUiFeedbackOutput.EmitCue(DivuvoUiCue.Select);
            _actions.SetTelegraphStep?.Invoke(step);
        }
    }

    private void OnLights(DivuvoHudShipLightsMode mode)
    {
        // Under a manual override the reported mode may be asked for again, which is how the
        // player hands hand-switched lamps back to it.
        if (_state.ControlsAvailable && _state.LightsAvailable && (_state.LightsManualOverride || mode != _state.LightsMode))
        {
            _actions.SetLightsMode?.Invoke(mode);
        }
    }
}
