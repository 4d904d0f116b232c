/*
 * Drives one ship system row: it paints the state the host pushes and turns clicks, holds and
 * slider moves into values sent back with the system's index. ConfigureReferences supplies the
 * widgets, Bind attaches listeners and callback, and Refresh stores a state and paints it. The
 * input handlers read that stored state to choose whether to act and what to send, but leave it
 * unchanged, so a new value shows once the host refreshes. A submitted push is remembered until
 * its released value has gone out, which is why unbinding and disabling go through
 * CancelMomentary.
 */
using System.Globalization;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Hud.Widgets;
using Divuvo.Localisation;

using static Divuvo.Hud.Panels.DivuvoHudPanelLook;

namespace Divuvo.Hud.Panels;

/// <summary>One row of the ship's systems: a switch (a click turns it on or off), a push button (held down through
/// its <see cref="DivuvoMomentaryButton"/>), a dial (a slider on the system's value grid) or a reading. It only
/// presents and forwards; a held push button is always let go with the system's released value, so nothing keeps
/// sounding once the slot loses sight of it.</summary>
public sealed class DivuvoHudShipSystemSlotView : Behaviour
{
    /// <summary>
    /// Kept in fields so that Bind and Unbind hand the very same delegate to AddListener and
    /// RemoveListener.
    /// </summary>
    private readonly Action _clickListener;
    private readonly Action<float> _sliderListener;
    private Button? _button;
    private Image? _icon, _activeIndicator;
    private TextLabel? _label, _valueLabel;
    private Slider? _continuousSlider;
    private DivuvoMomentaryButton? _momentaryButton;
    private Action<int, float>? _onValueChanged;
    /// <summary>
    /// Holds real data only once Refresh has run; _hasState tells, and Unbind clears that flag
    /// while leaving the old value here.
    /// </summary>
    private DivuvoHudShipSystemState _state;
    private bool _listenersBound, _hasState, _refreshing, _momentaryPressSubmitted;

    public DivuvoHudShipSystemSlotView()
    {
        _clickListener = OnClick;
        _sliderListener = OnSlider;
    }

    public Button? Button => _button;
    public TextLabel? Label => _label;
    public TextLabel? ValueLabel => _valueLabel;
    public Image? ActiveIndicator => _activeIndicator;
    public Slider? ContinuousSlider => _continuousSlider;
    public DivuvoMomentaryButton? MomentaryButton => _momentaryButton;
    public DivuvoHudShipSystemState CurrentState => _state;
    public bool QaListenersBound => _listenersBound;
    public bool QaMomentaryPressSubmitted => _momentaryPressSubmitted;

    public void ConfigureReferences(Button button, Image icon, TextLabel label, TextLabel valueLabel, Image activeIndicator, Slider continuousSlider)
    {
        // Must come first, while the fields still point at the old widgets, or their listeners
        // would stay attached. The slot needs a new Bind afterwards.
        Unbind();
        _button = button;
        _icon = icon;
        _label = label;
        _valueLabel = valueLabel;
        _activeIndicator = activeIndicator;
        _continuousSlider = continuousSlider;
        ValidateReferencesOrThrow();
        PreparePushButton();
    }

    public void ValidateReferencesOrThrow()
    {
        if (_button is null || _icon is null || _label is null || _valueLabel is null || _activeIndicator is null || _continuousSlider is null)
        {
            throw new InvalidOperationException("Ship system slot '" + GameObject.Name + "' has incomplete template references");
        }
    }

    /// <summary>
    /// Calling this again while bound only swaps the callback, because the listeners are added
    /// under the _listenersBound flag and so cannot fire twice for one click.
    /// </summary>
    public void Bind(Action<int, float> onValueChanged)
    {
        ValidateReferencesOrThrow();
        PreparePushButton();
        _onValueChanged = onValueChanged;
        if (!_listenersBound)
        {
            _button!.OnClick.AddListener(_clickListener);
            _continuousSlider!.OnValueChanged.AddListener(_sliderListener);
            _listenersBound = true;
        }
    }

    public void Unbind()
    {
        // Comes before the callback is cleared, so that a push still held can send its released
        // value to the host that received the press.
        CancelMomentary();
        if (_listenersBound)
        {
            _button?.OnClick.RemoveListener(_clickListener);
            _continuousSlider?.OnValueChanged.RemoveListener(_sliderListener);
        }

        _onValueChanged = null;
        _listenersBound = false;
        // Makes the next Refresh paint even an identical state, and makes Usable refuse input
        // until then.
        _hasState = false;
    }

    public void Refresh(in DivuvoHudShipSystemState state)
    {
        ValidateReferencesOrThrow();
        if (_hasState && Equivalent(_state, state))
        {
            return;
        }

        // A push belongs to the system it began on. This runs before _state is replaced because
        // OnPushReleased takes the index and released value from _state: if the slot moves from
        // system 3 to system 5 during a hold, the release still goes to 3.
        if (_momentaryPressSubmitted && (state.SourceIndex != _state.SourceIndex || state.ControlKind != DivuvoHudShipSystemControlKind.Momentary
            || !state.Visible || !state.Interactable))
        {
            CancelMomentary();
        }

        _state = state;
        _hasState = true;
        // Slider events raised while painting must not go back to the host as user input; the
        // finally block lifts the guard even if Paint throws.
        _refreshing = true;
        try
        {
            Paint();
        }
        finally
        {
            _refreshing = false;
        }
    }

    /// <summary>Lets a held push button go (sending its released value when it was held).</summary>
    public void CancelMomentary()
    {
        if (_momentaryButton is not null)
        {
            _momentaryButton.CancelForRebind();
        }

        // If the button's own cancel has already reported the release, the flag is down and
        // nothing more is sent; otherwise the release is sent here, so the host gets it once.
        if (_momentaryPressSubmitted)
        {
            OnPushReleased();
        }
    }

    /// <summary>A value on the system's grid: the minimum plus a whole number of steps, halves to the even one.</summary>
    public static float Quantise(float value, float minimum, float step) =>
        step <= 0f ? value : minimum + (MathF.Round((value - minimum) / step, MidpointRounding.ToEven) * step);

    /// <summary>The value text a slot shows when the host gave none.</summary>
    public static string ValueText(in DivuvoHudShipSystemState state)
    {
        if (!string.IsNullOrWhiteSpace(state.ValueLabel))
        {
            return state.ValueLabel;
        }

        // A dial shows at most two decimals with the user's separator, so 0.5 gives "0.5" and 2
        // gives "2"; the other kinds use fixed words chosen by IsActive.
        return state.ControlKind switch
        {
            DivuvoHudShipSystemControlKind.Continuous => state.Value.ToString("0.##", CultureInfo.CurrentCulture),
            DivuvoHudShipSystemControlKind.Toggle => state.IsActive ? "ON" : "OFF",
            DivuvoHudShipSystemControlKind.Momentary => state.IsActive ? "ACTIVE" : "READY",
            _ => state.IsActive ? "ACTIVE" : "STATUS",
        };
    }

    /// <summary>
    /// Listeners and callback stay in place, so the slot works again when enabled without another
    /// Bind.
    /// </summary>
    protected override void OnDisable() => CancelMomentary();

    protected override void OnDestroy() => Unbind();

    /// <summary>
    /// Compares icons by reference and floats with Equals, under which NaN matches NaN, so a NaN
    /// value does not force a repaint on every push.
    /// </summary>
    private static bool Equivalent(in DivuvoHudShipSystemState a, in DivuvoHudShipSystemState b) =>
        a.SourceIndex == b.SourceIndex && ReferenceEquals(a.Icon, b.Icon) && string.Equals(a.Label, b.Label, StringComparison.Ordinal)
        && string.Equals(a.ValueLabel, b.ValueLabel, StringComparison.Ordinal) && a.ControlKind == b.ControlKind && a.Visible == b.Visible
        && a.Interactable == b.Interactable && a.IsActive == b.IsActive && a.Value.Equals(b.Value) && a.MinimumValue.Equals(b.MinimumValue)
        && a.MaximumValue.Equals(b.MaximumValue) && a.Step.Equals(b.Step) && a.PressedValue.Equals(b.PressedValue)
        && a.ReleasedValue.Equals(b.ReleasedValue);

    private void Paint()
    {
        DivuvoHudShipSystemState s = _state;
        GameObject row = _button!.GameObject;
        if (row.ActiveSelf != s.Visible)
        {
            row.SetActive(s.Visible);
        }

        // A hidden row keeps its old text and values. Showing it again changes Visible, so
        // Equivalent fails and everything below is painted afresh.
        if (!s.Visible)
        {
            return;
        }

        DivuvoHudViewUtility.SetText(_label!, s.Label);
        DivuvoHudViewUtility.SetText(_valueLabel!, ValueText(s));
        if (!ReferenceEquals(_icon!.Sprite, s.Icon))
        {
            _icon.Sprite = s.Icon;
        }

        _icon.Enabled = s.Icon is not null;
        bool dial = s.ControlKind == DivuvoHudShipSystemControlKind.Continuous;
        Slider slider = _continuousSlider!;
        if (slider.GameObject.ActiveSelf != dial)
        {
            slider.GameObject.SetActive(dial);
        }

        // Math.Clamp throws when the minimum exceeds the maximum, so an inverted range collapses
        // to its minimum: 2 to 1 becomes 2 to 2.
        float maximum = MathF.Max(s.MinimumValue, s.MaximumValue);
        slider.MinValue = s.MinimumValue;
        slider.MaxValue = maximum;
        slider.SetValueWithoutNotify(Math.Clamp(s.Value, s.MinimumValue, maximum));
        Interact(slider, s.Interactable && dial);
        // The "or" joins the two kinds inside the pattern, so Interactable is required for both of
        // them.
        Interact(_button, s.Interactable && s.ControlKind is DivuvoHudShipSystemControlKind.Toggle or DivuvoHudShipSystemControlKind.Momentary);
        // Being unavailable outranks being active: a running system that cannot be worked is
        // painted in the disabled tone.
        UiColor tone = !s.Interactable ? DisabledColour : s.IsActive ? SelectedColour : BaseColour;
        ApplyKeyTone(_button, tone);
        if (_activeIndicator!.Color != tone)
        {
            _activeIndicator.Color = tone;
        }
    }

    private void PreparePushButton()
    {
        // Configured once per button object; only a button on another object leads to a new
        // lookup.
        if (_button is null || (_momentaryButton is not null && ReferenceEquals(_momentaryButton.GameObject, _button.GameObject)))
        {
            return;
        }

        _momentaryButton = _button.GameObject.GetComponent<DivuvoMomentaryButton>() ?? _button.GameObject.AddComponent<DivuvoMomentaryButton>();
        _momentaryButton.Configure(_button, OnPushPressed, OnPushReleased);
    }

    private bool Usable(DivuvoHudShipSystemControlKind kind) => _hasState && _state.Visible && _state.Interactable && _state.ControlKind == kind;

    private void OnClick()
    {
        if (_refreshing || !Usable(DivuvoHudShipSystemControlKind.Toggle))
        {
            return;
        }

        // An active switch sends its released value and an inactive one its pressed value: with 1
        // and 0, a click while on sends 0.
        _onValueChanged?.Invoke(_state.SourceIndex, _state.IsActive ? _state.ReleasedValue : _state.PressedValue);
    }

    private void OnPushPressed()
    {
        if (_momentaryPressSubmitted || !_listenersBound || !Usable(DivuvoHudShipSystemControlKind.Momentary))
        {
            return;
        }

        // Set before the callback, so that if the host refreshes or unbinds the slot from inside
        // it, the push already counts as held and can be released.
        _momentaryPressSubmitted = true;
        _onValueChanged?.Invoke(_state.SourceIndex, _state.PressedValue);
    }

    /// <summary>
    /// Does not ask Usable: a press that went out must be followed by its release even if the slot
    /// has since become hidden or disabled.
    /// </summary>
    private void OnPushReleased()
    {
        if (!_momentaryPressSubmitted)
        {
            return;
        }

        // Cleared before the callback, so a nested cancel cannot send the release twice.
        _momentaryPressSubmitted = false;
        _onValueChanged?.Invoke(_state.SourceIndex, _state.ReleasedValue);
    }

    private void OnSlider(float value)
    {
        if (_refreshing || !Usable(DivuvoHudShipSystemControlKind.Continuous))
        {
            return;
        }

        // Snaps to the grid before sending: with minimum 1 and step 0.5, 2.3 is 2.6 steps up,
        // rounds to 3 and goes out as 2.5. A step of zero or less sends the raw value.
        _onValueChanged?.Invoke(_state.SourceIndex, Quantise(value, _state.MinimumValue, _state.Step));
    }
}
