/*
 * Paints the selected tool's context panel from a state pushed by the host and turns its presses
 * into the host's callbacks. ConfigureReferences supplies the widgets, Bind attaches listeners and
 * the hold-to-apply component, and Refresh checks, stores and repaints a state that differs from
 * the last. Handlers test the stored state again before calling out and never edit it, so the
 * result of a press appears with the host's next Refresh. Slider, minus and plus input meet in
 * Submit, which snaps the value and picks the radius or power callback. Unbind and OnDisable put
 * the radius row back and cancel a held apply.
 */
using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Hud.Main;
using Divuvo.Hud.Widgets;

namespace Divuvo.Hud.Panels;

/// <summary>The selected tool's context panel: its icon, name, usage line and status, and the controls the tool
/// offers: the alternate row, the radius row (slider between − and + keys; for a picked device its power), the timer
/// and impact notices, the remove key and the detonate key, which is also the aim key and the hold-to-apply key of
/// precision aim. The host decides every availability in the state it pushes; the panel paints it and turns presses
/// into the bound callbacks. A reference presentation, when attached, restyles the same controls after each repaint.
/// Hiding the panel leaves neither an aim nor a device selection behind.</summary>
public sealed class DivuvoHudToolContextView : Behaviour
{
    public static readonly UiColor BaseColor = new(0.008f, 0.024f, 0.041f, 0.97f);
    public static readonly UiColor SelectedColor = new(0f, 0.7f, 0.88f, 1f);
    /// <summary>
    /// Painted on the detonate key while it can be pressed, whether it aims, applies or detonates.
    /// </summary>
    public static readonly UiColor ActionColor = new(0.77f, 0.47f, 0f, 1f);
    public static readonly UiColor DisabledColor = new(0.1f, 0.14f, 0.18f, 0.72f);

    /// <summary>The horizontal anchors of the radius row while it edits a picked device's power.</summary>
    public const float PowerLayoutMinimum = 0.34f, PowerLayoutMaximum = 0.69f;

    private Image? _toolIcon;
    private TextLabel? _toolLabel, _usageLabel, _statusLabel;
    private RectTransform? _alternateRoot;
    private Button? _alternateButton;
    private TextLabel? _alternateLabel;
    private RectTransform? _radiusRoot;
    private Button? _radiusDecreaseButton, _radiusIncreaseButton;
    private Slider? _radiusSlider;
    private TextLabel? _radiusLabel;
    private RectTransform? _timerRoot;
    private Button? _timerButton;
    private TextLabel? _timerLabel;
    private RectTransform? _impactRoot;
    private Button? _impactButton;
    private TextLabel? _impactLabel;
    private Button? _removeButton, _detonateButton;
    private TextLabel? _detonateLabel, _removeLabel;
    private DivuvoReferenceToolView? _referencePresentation;

    /// <summary>
    /// The default value has null callbacks throughout, so presses before Bind or after Unbind do
    /// nothing.
    /// </summary>
    private DivuvoHudToolContextActions _actions;
    private DivuvoHudToolContextState _state;
    /// <summary>
    /// _hasState is false until the first Refresh and again after Unbind, which forces the next
    /// state to be painted; _refreshing is true only while Repaint runs.
    /// </summary>
    private bool _listenersBound, _refreshing, _hasState;
    private DivuvoPrecisionApplyButton? _aimApplyHold;
    private bool _powerLayoutActive;
    /// <summary>
    /// The radius row's own anchors, meaningful only while _powerLayoutActive is true.
    /// </summary>
    private Vector2 _radiusDefaultAnchorMin, _radiusDefaultAnchorMax;
    /// <summary>
    /// NaN differs from every number, so the first power shown always builds its label; after that
    /// the text is formatted again only when the power changes.
    /// </summary>
    private float _lastAttachmentPower = float.NaN;
    private string _attachmentPowerLabel = string.Empty;

    /// <summary>
    /// The lambdas are created once and kept, since RemoveListener needs the delegate that was
    /// added and a newly written lambda would not match it.
    /// </summary>
    private readonly Action _alternateListener, _decreaseListener, _increaseListener, _removeListener, _detonateListener;
    private readonly Action<float> _sliderListener;

    public DivuvoHudToolContextView()
    {
        _alternateListener = OnAlternate;
        // Both keys step from the host's radius, not from the slider, and Submit then snaps the
        // result. With minimum 1, step 0.5 and an off-grid radius of 1.3, minus aims at 0.8 and
        // sends 1, while plus aims at 1.8 and sends 2.
        _decreaseListener = () => Submit(_state.Radius - Step(_state));
        _increaseListener = () => Submit(_state.Radius + Step(_state));
        _sliderListener = value =>
        {
            // Range changes made during a repaint may move the slider; without this check they
            // would be submitted as if the user had dragged it.
            if (!_refreshing)
            {
                Submit(value);
            }
        };
        _removeListener = () =>
        {
            if (_state.ShowRemove && _state.ControlsAvailable && _state.RemoveAvailable)
            {
                _actions.Remove?.Invoke();
            }
        };
        _detonateListener = OnDetonate;
    }

    public Image? ToolIcon => _toolIcon;
    public TextLabel? ToolLabel => _toolLabel;
    public TextLabel? UsageLabel => _usageLabel;
    public TextLabel? StatusLabel => _statusLabel;
    public RectTransform? AlternateRoot => _alternateRoot;
    public Button? AlternateButton => _alternateButton;
    public TextLabel? AlternateLabel => _alternateLabel;
    public RectTransform? RadiusRoot => _radiusRoot;
    public Button? RadiusDecreaseButton => _radiusDecreaseButton;
    public Button? RadiusIncreaseButton => _radiusIncreaseButton;
    public Slider? RadiusSlider => _radiusSlider;
    public TextLabel? RadiusLabel => _radiusLabel;
    public RectTransform? TimerRoot => _timerRoot;
    public Button? TimerButton => _timerButton;
    public TextLabel? TimerLabel => _timerLabel;
    public RectTransform? ImpactRoot => _impactRoot;
    public Button? ImpactButton => _impactButton;
    public TextLabel? ImpactLabel => _impactLabel;
    public Button? RemoveButton => _removeButton;
    public TextLabel? RemoveLabel => _removeLabel;
    public Button? DetonateButton => _detonateButton;
    public TextLabel? DetonateLabel => _detonateLabel;
    public DivuvoReferenceToolView? ReferencePresentation => _referencePresentation;
    public DivuvoPrecisionApplyButton? AimApplyHold => _aimApplyHold;

    /// <summary>A copy of the last state the panel accepted.</summary>
    public DivuvoHudToolContextState CurrentState => _state;

    public bool QaListenersBound => _listenersBound;
    public bool QaRefreshInProgress => _refreshing;

    public void ConfigureReferences(Image toolIcon, TextLabel toolLabel, TextLabel usageLabel, TextLabel statusLabel,
        RectTransform alternateRoot, Button alternateButton, TextLabel alternateLabel, RectTransform radiusRoot,
        Button radiusDecreaseButton, Button radiusIncreaseButton, Slider radiusSlider, TextLabel radiusLabel,
        RectTransform timerRoot, Button timerButton, TextLabel timerLabel, RectTransform impactRoot, Button impactButton,
        TextLabel impactLabel, Button removeButton, Button detonateButton, TextLabel detonateLabel)
    {
        // Runs while the fields still hold the old widgets, so their listeners come off and the
        // old radius row gets its anchors back.
        Unbind();
        _toolIcon = toolIcon;
        _toolLabel = toolLabel;
        _usageLabel = usageLabel;
        _statusLabel = statusLabel;
        _alternateRoot = alternateRoot;
        _alternateButton = alternateButton;
        _alternateLabel = alternateLabel;
        _radiusRoot = radiusRoot;
        _radiusDecreaseButton = radiusDecreaseButton;
        _radiusIncreaseButton = radiusIncreaseButton;
        _radiusSlider = radiusSlider;
        _radiusLabel = radiusLabel;
        _timerRoot = timerRoot;
        _timerButton = timerButton;
        _timerLabel = timerLabel;
        _impactRoot = impactRoot;
        _impactButton = impactButton;
        _impactLabel = impactLabel;
        _removeButton = removeButton;
        _detonateButton = detonateButton;
        _detonateLabel = detonateLabel;
        // The remove key's label is searched for rather than passed in. It may be null, so the
        // validation below leaves it out and Repaint tests it.
        _removeLabel = FindRemoveLabel();
        ValidateReferencesOrThrow();
    }

    /// <summary>Attaches (or, with null, detaches) the main HUD's presentation of this panel.</summary>
    public void ConfigureReferencePresentation(DivuvoReferenceToolView? presentation) => _referencePresentation = presentation;

    public void ValidateReferencesOrThrow()
    {
        if (_toolIcon is null || _toolLabel is null || _usageLabel is null || _statusLabel is null || _alternateRoot is null
            || _alternateButton is null || _alternateLabel is null || _radiusRoot is null || _radiusDecreaseButton is null
            || _radiusIncreaseButton is null || _radiusSlider is null || _radiusLabel is null || _timerRoot is null
            || _timerButton is null || _timerLabel is null || _impactRoot is null || _impactButton is null || _impactLabel is null
            || _removeButton is null || _detonateButton is null || _detonateLabel is null)
        {
            throw new InvalidOperationException("Tool context view '" + GameObject.Name + "' has incomplete template references");
        }
    }

    public void Bind(in DivuvoHudToolContextActions actions)
    {
        ValidateReferencesOrThrow();
        // Replaced before the early return, so binding again swaps the callbacks without adding
        // listeners a second time. The handlers read this field when they run and therefore use
        // the newest set.
        _actions = actions;
        if (_listenersBound)
        {
            return;
        }

        _alternateButton!.OnClick.AddListener(_alternateListener);
        _radiusDecreaseButton!.OnClick.AddListener(_decreaseListener);
        _radiusIncreaseButton!.OnClick.AddListener(_increaseListener);
        _radiusSlider!.OnValueChanged.AddListener(_sliderListener);
        _removeButton!.OnClick.AddListener(_removeListener);
        _detonateButton!.OnClick.AddListener(_detonateListener);
        // Looks once more in case the label was not there yet when the references were configured.
        _removeLabel ??= FindRemoveLabel();
        _aimApplyHold = _detonateButton.GameObject.GetComponent<DivuvoPrecisionApplyButton>()
            ?? _detonateButton.GameObject.AddComponent<DivuvoPrecisionApplyButton>();
        // The lambdas read _state and _actions at the time of the call, so the hold follows later
        // refreshes and rebinds without being configured again. A hold needs both an active aim
        // and the host's leave to apply.
        _aimApplyHold.Configure(_detonateButton, () => _state.PrecisionAimEnabled && _state.PrecisionAimCanApply,
            () => _actions.BeginAimApply?.Invoke(), canceled => _actions.EndAimApply?.Invoke(canceled));
        _listenersBound = true;
    }

    public void Unbind()
    {
        // Order matters in these two steps: the row is restored while its reference is known, and
        // the hold is released before _actions is cleared so that its end callback can still reach
        // the host.
        LeavePowerLayout();
        _aimApplyHold?.Release(canceled: true);
        if (_listenersBound)
        {
            _alternateButton?.OnClick.RemoveListener(_alternateListener);
            _radiusDecreaseButton?.OnClick.RemoveListener(_decreaseListener);
            _radiusIncreaseButton?.OnClick.RemoveListener(_increaseListener);
            _radiusSlider?.OnValueChanged.RemoveListener(_sliderListener);
            _removeButton?.OnClick.RemoveListener(_removeListener);
            _detonateButton?.OnClick.RemoveListener(_detonateListener);
        }

        _listenersBound = false;
        _hasState = false;
        _actions = default;
    }

    /// <summary>The host's push: an equivalent state paints nothing, so it may come every frame.</summary>
    public void Refresh(in DivuvoHudToolContextState state)
    {
        ValidateReferencesOrThrow();
        // Checked before anything is stored, so a rejected state leaves the previous one in force.
        // The range is not checked while the radius row is hidden; PaintRadius copes with an
        // inverted one.
        if (state.ShowRadius && state.MaximumRadius < state.MinimumRadius)
        {
            throw new ArgumentOutOfRangeException(nameof(state), "MaximumRadius must be greater than or equal to MinimumRadius");
        }

        // Stands before the equality test, so even an unchanged state ends a hold that the host
        // does not report as applying. After BeginAimApply the host must therefore push
        // PrecisionAimApplying as true, or the next Refresh cancels the hold.
        if (_aimApplyHold is { Held: true } && !state.PrecisionAimApplying)
        {
            _aimApplyHold.Release(canceled: true);
        }

        if (_hasState && state.Equals(_state))
        {
            return;
        }

        // Stored before painting, so anything that reads CurrentState during the repaint sees the
        // new state.
        _state = state;
        _hasState = true;
        _refreshing = true;
        try
        {
            Repaint(state);
        }
        finally
        {
            _refreshing = false;
        }
    }

    /// <summary>The panel's finish command: a held apply is let go as cancelled, the aim and the device selection end,
    /// then the tool is finished.</summary>
    public void RequestFinish()
    {
        _aimApplyHold?.Release(canceled: true);
        if (_state.PrecisionAimEnabled)
        {
            _actions.CancelAim?.Invoke();
        }

        // Reads the field afresh: if the cancel callback above pushed a new state, that one
        // decides here.
        if (_state.RemoveSelectionEnabled)
        {
            _actions.CancelRemoveSelection?.Invoke();
        }

        // Not tied to ControlsAvailable, so a tool can be finished while its controls are
        // unavailable.
        _actions.Finish?.Invoke();
    }

    /// <summary>
    /// Callbacks, listeners and the stored state are kept, unlike in Unbind. The _hasState tests
    /// keep a panel that was never refreshed, or is already unbound, from cancelling anything.
    /// </summary>
    protected override void OnDisable()
    {
        LeavePowerLayout();
        _aimApplyHold?.Release(canceled: true);
        if (_hasState && _state.PrecisionAimEnabled)
        {
            _actions.CancelAim?.Invoke();
        }

        if (_hasState && _state.RemoveSelectionEnabled)
        {
            _actions.CancelRemoveSelection?.Invoke();
        }
    }

    protected override void OnDestroy() => Unbind();

    private void Repaint(in DivuvoHudToolContextState state)
    {
        bool aiming = state.PrecisionAimEnabled;
        bool controls = state.ControlsAvailable;

        Show(_toolIcon!.GameObject, state.ToolIcon is not null);
        _toolIcon.Sprite = state.ToolIcon;
        _toolIcon.Type = ImageType.Simple;
        _toolIcon.Enabled = state.ToolIcon is not null;
        DivuvoHudViewUtility.SetText(_toolLabel!, state.ToolLabel);
        // While aiming, the host's status text gives way to the aim's progress: applying comes
        // first, then a found target, then the request to place one.
        DivuvoHudViewUtility.SetText(_usageLabel!, state.UsageLabel);
        DivuvoHudViewUtility.SetText(_statusLabel!, !aiming ? state.StatusLabel
            : state.PrecisionAimApplying ? "APPLYING" : state.PrecisionAimHasTarget ? "AIM READY" : "PLACE\nTARGET");

        // During an aim this row serves as the cancel key, so it is shown even if the tool has no
        // alternate or a device's power is being edited.
        Show(_alternateRoot!.GameObject, (state.ShowAlternate && !state.AttachmentPowerMode) || aiming);
        // Cancelling must stay possible when the controls are unavailable, so aiming alone is
        // enough; OnAlternate tests in the same order.
        bool alternate = aiming || (controls && state.AlternateAvailable);
        SetInteractable(_alternateButton!, alternate);
        DivuvoHudViewUtility.SetText(_alternateLabel!, aiming ? "CANCEL" : "ALTERNATE " + (state.AlternateEnabled ? "ON" : "OFF"));
        DivuvoHudViewUtility.ApplyTone(_alternateButton!, !alternate ? DisabledColor : state.AlternateEnabled ? SelectedColor : BaseColor);

        SetPowerLayout(state.AttachmentPowerMode);
        PaintRadius(state);

        // The timer and impact keys are notices in the shape of buttons: they are never
        // interactable, have no listener here and give way while a device's power is edited.
        Show(_timerRoot!.GameObject, state.ShowTimerUnavailable && !state.AttachmentPowerMode);
        SetInteractable(_timerButton!, false);
        DivuvoHudViewUtility.SetText(_timerLabel!, "TIMER\nUNAVAILABLE");
        DivuvoHudViewUtility.ApplyTone(_timerButton!, DisabledColor);
        Show(_impactRoot!.GameObject, state.ShowImpactUnavailable && !state.AttachmentPowerMode);
        SetInteractable(_impactButton!, false);
        DivuvoHudViewUtility.SetText(_impactLabel!, "IMPACT\nAUTOMATIC");
        DivuvoHudViewUtility.ApplyTone(_impactButton!, DisabledColor);

        Show(_removeButton!.GameObject, state.ShowRemove);
        bool remove = controls && state.RemoveAvailable;
        SetInteractable(_removeButton!, remove);
        if (_removeLabel is not null)
        {
            // Only null or empty text falls back here; a label made of spaces is painted as given,
            // whereas DetonateText treats it as blank.
            DivuvoHudViewUtility.SetText(_removeLabel, string.IsNullOrEmpty(state.RemoveLabel) ? "SELECT\nDEVICE" : state.RemoveLabel);
        }

        DivuvoHudViewUtility.ApplyTone(_removeButton!, !remove ? DisabledColor : state.RemoveSelectionEnabled ? SelectedColor : BaseColor);

        Show(_detonateButton!.GameObject, state.DetonationMode != DivuvoHudToolDetonationMode.None || state.PrecisionAimAvailable);
        // Precision aim takes the key over from the detonation mode. With aim available, the key
        // needs ControlsAvailable to start aiming and PrecisionAimCanApply once aiming;
        // DetonateAvailable counts only for a tool without precision aim.
        bool detonate = state.PrecisionAimAvailable
            ? (aiming ? state.PrecisionAimCanApply : controls)
            : state.DetonationMode != DivuvoHudToolDetonationMode.None && controls && state.DetonateAvailable;
        SetInteractable(_detonateButton!, detonate);
        DivuvoHudViewUtility.SetText(_detonateLabel!, state.PrecisionAimAvailable ? (aiming ? "HOLD\nAPPLY" : "AIM") : DetonateText(state));
        DivuvoHudViewUtility.ApplyTone(_detonateButton!, detonate ? ActionColor : DisabledColor);

        // Still inside the _refreshing guard, so slider changes caused by the restyling are not
        // submitted.
        _referencePresentation?.Refresh(state);
    }

    private void PaintRadius(in DivuvoHudToolContextState state)
    {
        Show(_radiusRoot!.GameObject, state.ShowRadius);
        Slider slider = _radiusSlider!;
        float min = state.MinimumRadius;
        // Refresh lets an inverted range through while the row is hidden, and Math.Clamp below
        // would throw on it; raising the maximum to the minimum prevents that.
        float max = MathF.Max(state.MinimumRadius, state.MaximumRadius);
        if (slider.MinValue != min)
        {
            slider.MinValue = min;
        }

        if (slider.MaxValue != max)
        {
            slider.MaxValue = max;
        }

        // The clamp applies to the slider alone; the label and the limits of the two keys use the
        // host's radius as it came.
        float value = Math.Clamp(state.Radius, min, max);
        if (slider.Value != value)
        {
            slider.SetValueWithoutNotify(value);
        }

        // A range without width leaves nothing to choose, so slider and keys are all turned off.
        bool usable = state.ControlsAvailable && state.RadiusAvailable && max > min;
        SetInteractable(slider, usable);
        // Each key stops at its own end: in a range of 1 to 5, a radius of 5 turns plus off and
        // leaves minus on.
        SetInteractable(_radiusDecreaseButton!, usable && state.Radius > state.MinimumRadius);
        SetInteractable(_radiusIncreaseButton!, usable && state.Radius < state.MaximumRadius);
        if (state.AttachmentPowerMode)
        {
            if (state.Radius != _lastAttachmentPower)
            {
                _lastAttachmentPower = state.Radius;
                // The power is written with a point in any culture, as in "POWER x1.5", whereas
                // the radius text below follows the user's separator.
                _attachmentPowerLabel = "POWER x" + state.Radius.ToString("0.##", CultureInfo.InvariantCulture);
            }

            DivuvoHudViewUtility.SetText(_radiusLabel!, _attachmentPowerLabel);
        }
        else
        {
            DivuvoHudViewUtility.SetText(_radiusLabel!, string.Format(CultureInfo.CurrentCulture, "RADIUS {0:0.##}", state.Radius));
        }
    }

    /// <summary>The detonate key's words without precision aim: the host's label, or, when it is blank, what the key
    /// sets off.</summary>
    public static string DetonateText(in DivuvoHudToolContextState state) =>
        !string.IsNullOrWhiteSpace(state.DetonateLabel) ? state.DetonateLabel
        : state.DetonationMode switch
        {
            DivuvoHudToolDetonationMode.Remote => "REMOTE DETONATE",
            DivuvoHudToolDetonationMode.AntiMatter => "DETONATE ANTI-MATTER",
            _ => string.Empty,
        };

    /// <summary>A value snapped to the step above the minimum (halves to the even step), then clamped into the range.</summary>
    public static float SnapToStep(float value, float minimum, float maximum, float step)
    {
        // The step must not be zero; Submit meets this by passing Step. With minimum 1, maximum 2
        // and step 0.6, a value of 2 is about 1.67 steps up, rounds to 2 steps, gives 2.2 and is
        // clamped to 2, so the maximum can be reached although it is off the grid.
        float k = MathF.Round((value - minimum) / step, MidpointRounding.ToEven);
        return Math.Clamp(minimum + (step * k), minimum, MathF.Max(minimum, maximum));
    }

    /// <summary>
    /// A default state skips the constructor and has a step of 0, which would make SnapToStep
    /// divide by zero; 0.1, the constructor's own value, replaces zero, negative and NaN steps.
    /// </summary>
    private static float Step(in DivuvoHudToolContextState state) => state.RadiusStep > 0f ? state.RadiusStep : 0.1f;

    private void Submit(float value)
    {
        DivuvoHudToolContextState state = _state;
        // Tests availability again instead of relying on the widgets being disabled, and drops NaN
        // and infinity before they reach the rounding.
        if (!state.ShowRadius || !state.ControlsAvailable || !state.RadiusAvailable || !float.IsFinite(value))
        {
            return;
        }

        float snapped = SnapToStep(value, state.MinimumRadius, state.MaximumRadius, Step(state));
        if (state.AttachmentPowerMode)
        {
            // The device's three handle fields go back just as the host pushed them, so the host
            // can tell which device the power is meant for.
            _actions.SetAttachmentPower?.Invoke(state.AttachmentPowerSessionId, state.AttachmentPowerSlot, state.AttachmentPowerGeneration, snapped);
        }
        else
        {
            _actions.SetRadius?.Invoke(snapped);
        }
    }

    private void OnAlternate()
    {
        // Comes first because the row reads "CANCEL" during an aim; the alternate must not be
        // switched by that press.
        if (_state.PrecisionAimEnabled)
        {
            _actions.CancelAim?.Invoke();
        }
        else if (_state.ShowAlternate && _state.ControlsAvailable && _state.AlternateAvailable)
        {
            // Sends the opposite of the host's last value; the label turns only when the host
            // pushes the change.
            _actions.SetAlternate?.Invoke(!_state.AlternateEnabled);
        }
    }

    private void OnDetonate()
    {
        // The hold component shares this button and can ask for a click to be ignored, so that a
        // hold does not also count as a press. Without the component, clicks go through.
        if (_aimApplyHold?.SuppressClick ?? false)
        {
            return;
        }

        DivuvoHudToolContextState state = _state;
        if (state.PrecisionAimAvailable)
        {
            // While aiming the key applies through its hold; a click does nothing.
            if (!state.PrecisionAimEnabled && state.ControlsAvailable)
            {
                _actions.StartAim?.Invoke();
            }

            return;
        }

        // Reached only by tools without precision aim; the mode then picks the callback, and None
        // matches no case and does nothing.
        if (!state.ControlsAvailable || !state.DetonateAvailable)
        {
            return;
        }

        switch (state.DetonationMode)
        {
            case DivuvoHudToolDetonationMode.AntiMatter:
                _actions.DetonateAntiMatter?.Invoke();
                break;
            case DivuvoHudToolDetonationMode.Remote:
                _actions.DetonateRemote?.Invoke();
                break;
        }
    }

    // Only the panel's own look moves the radius row aside for the power; a reference presentation lays it out itself.
    private void SetPowerLayout(bool active)
    {
        if (active)
        {
            // Entering twice would save the moved anchors as the defaults, and the row could then
            // not be put back.
            if (_powerLayoutActive || _referencePresentation is not null)
            {
                return;
            }

            RectTransform row = _radiusRoot!;
            _radiusDefaultAnchorMin = row.AnchorMin;
            _radiusDefaultAnchorMax = row.AnchorMax;
            // Only the horizontal anchors move: a row from (0.1, 0.2) to (0.9, 0.4) becomes (0.34,
            // 0.2) to (0.69, 0.4).
            row.AnchorMin = new Vector2(PowerLayoutMinimum, _radiusDefaultAnchorMin.Y);
            row.AnchorMax = new Vector2(PowerLayoutMaximum, _radiusDefaultAnchorMax.Y);
            _powerLayoutActive = true;
        }
        else
        {
            LeavePowerLayout();
        }
    }

    private void LeavePowerLayout()
    {
        // Does nothing unless the row was moved, so Repaint, Unbind and OnDisable can call it
        // freely without writing anchors that were never saved.
        if (!_powerLayoutActive || _radiusRoot is null)
        {
            return;
        }

        _radiusRoot.AnchorMin = _radiusDefaultAnchorMin;
        _radiusRoot.AnchorMax = _radiusDefaultAnchorMax;
        _powerLayoutActive = false;
    }

    private TextLabel? FindRemoveLabel()
    {
        if (_removeButton is null)
        {
            return null;
        }

        var labels = new List<TextLabel>(2);
        _removeButton.GameObject.GetComponentsInChildren(true, labels);
        // The first label found under the key is used, and null when there is none; Repaint then
        // leaves the key's text alone.
        return labels.Count > 0 ? labels[0] : null;
    }

    /// <summary>
    /// Writes only on a change, so repainting the same availability does not touch the control.
    /// </summary>
    private static void SetInteractable(Selectable control, bool interactable)
    {
        if (control.Interactable != interactable)
        {
            control.Interactable = interactable;
        }
    }

    private static void Show(GameObject target, bool visible)
    {
        // Skips SetActive when the object already has the wanted state, so a repaint does not
        // activate or deactivate rows that stay as they are.
        if (target.ActiveSelf != visible)
        {
            target.SetActive(visible);
        }
    }
}
