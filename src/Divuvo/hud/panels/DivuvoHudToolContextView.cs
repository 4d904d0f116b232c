using System.Globalization;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Hud.Widgets;
using Divuvo.Localisation;

namespace Divuvo.Hud.Panels;

/// <summary>The tool strip above the bar: the selected tool's name and status line, its radius slider (snapped to
/// the tool's step, halves to even) and the detonate key of the bombs that wait for it. The detonate key also holds a
/// precision aim while pressed (when the host has one ready); the click that ends such a hold detonates nothing. It
/// leaves world input free.</summary>
public sealed class DivuvoHudToolContextView : Behaviour
{
    private TextLabel? _toolLabel, _statusLabel, _radiusLabel;
    private Slider? _radiusSlider;
    private Button? _detonateButton, _closeButton;
    private TextLabel? _detonateLabel;
    private DivuvoPrecisionApplyButton? _aimApply;
    private DivuvoHudToolContextActions _actions;
    private DivuvoHudToolContextState _state;
    private bool _hasState;
    private bool _listenersBound;
    private bool _refreshing;
    private readonly Action<float> _radiusListener;
    private readonly Action _detonateListener, _closeListener;

    public DivuvoHudToolContextView()
    {
        _radiusListener = OnRadius;
        _detonateListener = () =>
        {
            if (_state.ShowDetonate && _state.DetonatableCount > 0 && !(_aimApply?.SuppressClick ?? false))
            {
                _actions.Detonate?.Invoke();
            }
        };
        _closeListener = () => _actions.Close?.Invoke();
    }

    public DivuvoHudToolContextState CurrentState => _state;
    public Slider? RadiusSlider => _radiusSlider;
    public TextLabel? RadiusLabel => _radiusLabel;
    public Button? DetonateButton => _detonateButton;
    public DivuvoPrecisionApplyButton? AimApply => _aimApply;
    public ulong QaRefreshWorkCount { get; private set; }

    public void ConfigureReferences(TextLabel toolLabel, TextLabel statusLabel, TextLabel radiusLabel, Slider radiusSlider, Button detonateButton,
        TextLabel detonateLabel, Button closeButton)
    {
        Unbind();
        _toolLabel = toolLabel;
        _statusLabel = statusLabel;
        _radiusLabel = radiusLabel;
        _radiusSlider = radiusSlider;
        _detonateButton = detonateButton;
        _detonateLabel = detonateLabel;
        _closeButton = closeButton;
        ValidateReferencesOrThrow();
    }

    public void ValidateReferencesOrThrow()
    {
        if (_toolLabel is null || _statusLabel is null || _radiusLabel is null || _radiusSlider is null || _detonateButton is null
            || _detonateLabel is null || _closeButton is null)
        {
            throw new InvalidOperationException("Tool context view '" + GameObject.Name + "' has incomplete references");
        }
    }

    public void Bind(in DivuvoHudToolContextActions actions)
    {
        ValidateReferencesOrThrow();
        _actions = actions;
        if (!_listenersBound)
        {
            _radiusSlider!.OnValueChanged.AddListener(_radiusListener);
            _detonateButton!.OnClick.AddListener(_detonateListener);
            _closeButton!.OnClick.AddListener(_closeListener);
            _listenersBound = true;
        }

        _aimApply = _detonateButton!.GameObject.GetComponent<DivuvoPrecisionApplyButton>() ?? _detonateButton.GameObject.AddComponent<DivuvoPrecisionApplyButton>();
        _aimApply.Configure(_detonateButton, () => _actions.CanApplyAim?.Invoke() ?? false, () => _actions.BeginAimApply?.Invoke(),
            canceled => _actions.EndAimApply?.Invoke(canceled));
    }

    public void Unbind()
    {
        if (_listenersBound)
        {
            _radiusSlider?.OnValueChanged.RemoveListener(_radiusListener);
            _detonateButton?.OnClick.RemoveListener(_detonateListener);
            _closeButton?.OnClick.RemoveListener(_closeListener);
        }

        _listenersBound = false;
        _actions = default;
    }

    public void Refresh(in DivuvoHudToolContextState state)
    {
        ValidateReferencesOrThrow();
        if (!state.AimApplying && _aimApply is { Held: true })
        {
            _aimApply.Release(canceled: true);
        }

        if (_hasState && state == _state)
        {
            return;
        }

        _state = state;
        _hasState = true;
        QaRefreshWorkCount++;
        _refreshing = true;
        try
        {
            Write(_toolLabel!, state.ToolLabel);
            Write(_statusLabel!, state.StatusLabel);
            Show(_radiusSlider!.GameObject, state.ShowRadius);
            Show(_radiusLabel!.GameObject, state.ShowRadius);
            if (state.ShowRadius)
            {
                float min = MathF.Min(state.MinimumRadius, state.MaximumRadius);
                float max = MathF.Max(state.MinimumRadius, state.MaximumRadius);
                if (_radiusSlider.MinValue != min)
                {
                    _radiusSlider.MinValue = min;
                }

                if (_radiusSlider.MaxValue != max)
                {
                    _radiusSlider.MaxValue = max;
                }

                float value = Math.Clamp(state.Radius, min, max);
                if (_radiusSlider.Value != value)
                {
                    _radiusSlider.SetValueWithoutNotify(value);
                }

                Write(_radiusLabel, ReferenceControlText.T("Радиус: ") + value.ToString("0.#", CultureInfo.InvariantCulture));
            }

            Show(_detonateButton!.GameObject, state.ShowDetonate);
            if (state.ShowDetonate)
            {
                Write(_detonateLabel!, ReferenceControlText.T("Взорвать") + " ×" + state.DetonatableCount.ToString(CultureInfo.InvariantCulture));
                if (_detonateButton.Interactable != (state.DetonatableCount > 0))
                {
                    _detonateButton.Interactable = state.DetonatableCount > 0;
                }
            }
        }
        finally
        {
            _refreshing = false;
        }
    }

    /// <summary>A slider value snapped to the step above the minimum, halves to even; the range's ends stay reachable.</summary>
    public static float SnapToStep(float value, float minimum, float maximum, float step)
    {
        if (!float.IsFinite(value))
        {
            return minimum;
        }

        if (!(step > 0f))
        {
            return Math.Clamp(value, minimum, maximum);
        }

        float snapped = minimum + MathF.Round((value - minimum) / step, MidpointRounding.ToEven) * step;
        return Math.Clamp(snapped, minimum, maximum);
    }

    protected override void OnDestroy() => Unbind();

    private void OnRadius(float value)
    {
        if (_refreshing || !_state.ShowRadius)
        {
            return;
        }

        float min = MathF.Min(_state.MinimumRadius, _state.MaximumRadius);
        float max = MathF.Max(_state.MinimumRadius, _state.MaximumRadius);
        _actions.SetRadius?.Invoke(SnapToStep(value, min, max, _state.RadiusStep));
    }

    private static void Show(GameObject target, bool visible)
    {
        if (target.ActiveSelf != visible)
        {
            target.SetActive(visible);
        }
    }

    private static void Write(TextLabel label, string text)
    {
        if (!label.TextSpan.SequenceEqual(text))
        {
            label.Text = text;
        }
    }
}
