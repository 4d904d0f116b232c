using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Hud.Widgets;
using Divuvo.Localisation;

namespace Divuvo.Hud.Panels;

/// <summary>The tool strip above the bar: the selected tool's name and status line, its radius slider (snapped to
/// the tool's step, halves to even) and the detonate key of the bombs that wait for it. The detonate key also holds a
/// precision aim while pressed (when the host has one ready); the click that ends such a hold detonates nothing. For the
/// tools whose devices stick to the ship a remove key stands left of the slider (which moves aside for it): it starts
/// choosing a device, takes the picked one off or cancels; while a device is picked the slider sets its blast power.
/// For the tools with a precision brush that key turns precision aim on and off, and while it is on the detonate key is
/// the key held to apply at the target.
/// Closing the strip ends the choosing. It leaves world input free.</summary>
public sealed class DivuvoHudToolContextView : Behaviour
{
    private TextLabel? _toolLabel, _statusLabel, _radiusLabel;
    private Slider? _radiusSlider;
    private Button? _detonateButton, _closeButton, _removeButton;
    private TextLabel? _detonateLabel, _removeLabel;
    private bool _removeLayoutActive;
    private Vector2 _radiusDefaultMin, _radiusDefaultMax, _radiusLabelDefaultMin, _radiusLabelDefaultMax;
    private float _lastAttachmentPower = float.NaN;
    private string _attachmentPowerLabel = string.Empty;

    /// <summary>Where the slider and its label start when the remove key stands beside them (fraction of the strip).</summary>
    public const float RemoveLayoutRadiusStart = 0.45f;
    private DivuvoPrecisionApplyButton? _aimApply;
    private DivuvoHudToolContextActions _actions;
    private DivuvoHudToolContextState _state;
    private bool _hasState;
    private bool _listenersBound;
    private bool _refreshing;
    private readonly Action<float> _radiusListener;
    private readonly Action _detonateListener, _closeListener, _removeListener;

    public DivuvoHudToolContextView()
    {
        _radiusListener = OnRadius;
        _detonateListener = () =>
        {
            if (_state.ShowDetonate && !AimKeys(_state) && _state.DetonatableCount > 0 && !(_aimApply?.SuppressClick ?? false))
            {
                _actions.Detonate?.Invoke();
            }
        };
        _closeListener = RequestFinish;
        _removeListener = () =>
        {
            if (_state.ShowAim)
            {
                (_state.AimEnabled ? _actions.CancelAim : _actions.StartAim)?.Invoke();
                return;
            }

            if (_state.ShowRemove)
            {
                if (_state.RemoveAvailable)
                {
                    _actions.Remove?.Invoke();
                }

                return;
            }

            if (AlternateKey(_state) && _state.AlternateAvailable)
            {
                _actions.SetAlternate?.Invoke(!_state.AlternateEnabled);
            }
        };
    }

    public DivuvoHudToolContextState CurrentState => _state;
    public Slider? RadiusSlider => _radiusSlider;
    public TextLabel? RadiusLabel => _radiusLabel;
    public Button? DetonateButton => _detonateButton;
    public Button? RemoveButton => _removeButton;
    public Button? CloseButton => _closeButton;
    public TextLabel? RemoveLabel => _removeLabel;
    public DivuvoPrecisionApplyButton? AimApply => _aimApply;
    public ulong QaRefreshWorkCount { get; private set; }

    public void ConfigureReferences(TextLabel toolLabel, TextLabel statusLabel, TextLabel radiusLabel, Slider radiusSlider, Button detonateButton,
        TextLabel detonateLabel, Button closeButton, Button removeButton, TextLabel removeLabel)
    {
        Unbind();
        _toolLabel = toolLabel;
        _statusLabel = statusLabel;
        _radiusLabel = radiusLabel;
        _radiusSlider = radiusSlider;
        _detonateButton = detonateButton;
        _detonateLabel = detonateLabel;
        _closeButton = closeButton;
        _removeButton = removeButton;
        _removeLabel = removeLabel;
        ValidateReferencesOrThrow();
    }

    public void ValidateReferencesOrThrow()
    {
        if (_toolLabel is null || _statusLabel is null || _radiusLabel is null || _radiusSlider is null || _detonateButton is null
            || _detonateLabel is null || _closeButton is null || _removeButton is null || _removeLabel is null)
        {
            throw new InvalidOperationException("Tool context view '" + GameObject.Name + "' has incomplete template references");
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
            _removeButton!.OnClick.AddListener(_removeListener);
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
            _removeButton?.OnClick.RemoveListener(_removeListener);
        }

        LeaveRemoveLayout();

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
            Button removeButton = _removeButton!;
            Write(_statusLabel!, ChargesLine(state) ?? state.StatusLabel);
            if (state.ShowAim)
            {
                Write(_removeLabel!, ReferenceControlText.T(state.AimEnabled ? "Отменить прицел" : "Прицел"));
                if (!removeButton.Interactable)
                {
                    removeButton.Interactable = true;
                }

                EnterRemoveLayout();
            }
            else if (state.ShowRemove)
            {
                Write(_removeLabel!, ReferenceControlText.T(state.RemoveSelectionEnabled
                    ? (state.RemoveLabel == RemoveDeviceCode ? "Удалить устройство" : "Отменить выбор")
                    : "Выбрать устройство"));
                if (removeButton.Interactable != state.RemoveAvailable)
                {
                    removeButton.Interactable = state.RemoveAvailable;
                }

                EnterRemoveLayout();
            }
            else if (AlternateKey(state))
            {
                Write(_removeLabel!, ReferenceControlText.T(state.FixesDirection ? "Фиксировать\nнаправление" : "Особый режим"));
                if (removeButton.Interactable != state.AlternateAvailable)
                {
                    removeButton.Interactable = state.AlternateAvailable;
                }

                EnterRemoveLayout();
            }
            else
            {
                LeaveRemoveLayout();
            }

            LightAlternateKey(AlternateKey(state) && state.AlternateEnabled);
            Show(removeButton.GameObject, state.ShowRemove || state.ShowAim || AlternateKey(state));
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

                if (state.AttachmentPowerMode)
                {
                    if (value != _lastAttachmentPower)
                    {
                        _lastAttachmentPower = value;
                        _attachmentPowerLabel = value.ToString("0.##", CultureInfo.InvariantCulture);
                    }

                    Write(_radiusLabel, ReferenceControlText.T("Мощность ×") + _attachmentPowerLabel);
                }
                else
                {
                    Write(_radiusLabel, ReferenceControlText.T("Радиус: ") + value.ToString("0.##", ReferenceControlText.Culture));
                }
            }

            Show(_detonateButton!.GameObject, state.ShowDetonate || AimKeys(state));
            if (AimKeys(state))
            {
                Write(_detonateLabel!, ReferenceControlText.T(state.AimApplying ? "Применяем" : "Удерживай: применить"));
                bool usable = state.AimReady || state.AimApplying;
                if (_detonateButton.Interactable != usable)
                {
                    _detonateButton.Interactable = usable;
                }
            }
            else if (state.ShowDetonate)
            {
                Write(_detonateLabel!, DetonateText(state));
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

    /// <summary>The detonate key's words: the host's label, or, when it is blank, what the key sets off.</summary>
    public static string DetonateText(in DivuvoHudToolContextState state) =>
        !string.IsNullOrWhiteSpace(state.DetonateLabel) ? state.DetonateLabel
        : state.DetonationMode == DivuvoHudToolDetonationMode.AntiMatter ? "DETONATE ANTI-MATTER" : "REMOTE DETONATE";

    /// <summary>The detonate key's label: "DETONATE · RC {0} / FIRE {1}" with the trigger and foam bombs that can be
    /// set off from afar, "DETONATE · AM {0}" with the anti-matter ones, empty for every other tool. The word
    /// "DETONATE" is the player's language's.</summary>
    public static string DetonateLabel(DivuvoHudToolDetonationMode mode, uint trigger, uint fire, uint voids)
    {
        if (mode == DivuvoHudToolDetonationMode.None)
        {
            return string.Empty;
        }

        string word = ReferenceControlText.T("Взорвать").ToUpper(ReferenceControlText.Culture);
        return mode == DivuvoHudToolDetonationMode.Remote
            ? string.Format(CultureInfo.InvariantCulture, word + " · RC {0} / FIRE {1}", trigger, fire)
            : string.Format(CultureInfo.InvariantCulture, word + " · AM {0}", voids);
    }

    /// <summary>For a bomb fired from afar, while no device is being picked: how many are placed, or, with none, whether
    /// this tool's charges were just fired (place again) or none was placed since the tool was picked (place one
    /// first); null for every other strip.</summary>
    private string? ChargesLine(in DivuvoHudToolContextState state)
    {
        if (!_hasChargesTool || _chargesTool != state.ToolLabel)
        {
            _hasChargesTool = true;
            _chargesTool = state.ToolLabel;
            _hadCharges = _chargesFired = false;
        }

        if (!state.ShowDetonate || state.ShowAim || state.RemoveSelectionEnabled || state.AttachmentPowerMode)
        {
            return null;
        }

        bool charges = state.DetonatableCount > 0;
        _chargesFired = !charges && (_chargesFired || _hadCharges);
        _hadCharges = charges;
        return charges ? ReferenceControlText.T("Установлено: ") + state.DetonatableCount.ToString(CultureInfo.InvariantCulture)
            : ReferenceControlText.T(_chargesFired ? "Можно установить снова" : "Сначала установи объект");
    }

    private string _chargesTool = string.Empty;
    private bool _hasChargesTool, _hadCharges, _chargesFired;

    /// <summary>The tool's second way of working is switched in the remove key's place: offered, and the key holds
    /// neither devices nor the aim (a picked device's power takes the strip).</summary>
    private static bool AlternateKey(in DivuvoHudToolContextState state) =>
        state.ShowAlternate && !state.ShowRemove && !state.ShowAim && !state.AttachmentPowerMode;

    /// <summary>The lit fill of the switch key while the second way is on, with dark letters on it.</summary>
    public static readonly UiColor AlternateLit = new(0f, 0.86f, 0.94f, 1f);

    private static readonly UiColor AlternateInk = new(0.005f, 0.034f, 0.06f, 1f);
    private UiColor _keyPlain, _keyLetters;
    private bool _keyLit;

    private void LightAlternateKey(bool lit)
    {
        if (lit == _keyLit || _removeButton!.GameObject.GetComponent<DivuvoHudButtonView>() is not { } key)
        {
            return;
        }

        if (lit)
        {
            _keyPlain = key.NormalColour;
            _keyLetters = _removeLabel!.Color;
        }

        key.SetColours(lit ? AlternateLit : _keyPlain, lit ? AlternateLit : _keyPlain);
        _removeLabel!.Color = lit ? AlternateInk : _keyLetters;
        _keyLit = lit;
    }

    /// <summary>Precision aim is on: the detonate key holds the apply.</summary>
    private static bool AimKeys(in DivuvoHudToolContextState state) => state.ShowAim && state.AimEnabled;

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

    /// <summary>The remove label that says a picked device will be taken off.</summary>
    public const string RemoveDeviceCode = "REMOVE\nDEVICE";

    protected override void OnDestroy() => Unbind();

    /// <summary>The strip's finish key: an apply still held is let go as cancelled, aiming and device choosing end,
    /// then the strip closes.</summary>
    public void RequestFinish()
    {
        _aimApply?.Release(canceled: true);
        EndAim();
        EndRemoveSelection();
        _actions.Close?.Invoke();
    }

    /// <summary>A hidden strip leaves neither an aim nor a device selection behind.</summary>
    protected override void OnDisable()
    {
        EndAim();
        EndRemoveSelection();
    }

    private void EndAim()
    {
        if (_hasState && _state.AimEnabled)
        {
            _actions.CancelAim?.Invoke();
        }
    }

    private void EndRemoveSelection()
    {
        if (_hasState && _state.RemoveSelectionEnabled)
        {
            _actions.CancelRemoveSelection?.Invoke();
        }
    }

    // The slider and its label make room for the remove key; leaving gives them their own place back.
    private void EnterRemoveLayout()
    {
        if (_removeLayoutActive)
        {
            return;
        }

        var slider = (RectTransform)_radiusSlider!.GameObject.Transform;
        var label = (RectTransform)_radiusLabel!.GameObject.Transform;
        _radiusDefaultMin = slider.AnchorMin;
        _radiusDefaultMax = slider.AnchorMax;
        _radiusLabelDefaultMin = label.AnchorMin;
        _radiusLabelDefaultMax = label.AnchorMax;
        slider.AnchorMin = new Vector2(RemoveLayoutRadiusStart, _radiusDefaultMin.Y);
        label.AnchorMin = new Vector2(RemoveLayoutRadiusStart, _radiusLabelDefaultMin.Y);
        _removeLayoutActive = true;
    }

    private void LeaveRemoveLayout()
    {
        if (!_removeLayoutActive)
        {
            return;
        }

        var slider = (RectTransform)_radiusSlider!.GameObject.Transform;
        var label = (RectTransform)_radiusLabel!.GameObject.Transform;
        slider.AnchorMin = _radiusDefaultMin;
        slider.AnchorMax = _radiusDefaultMax;
        label.AnchorMin = _radiusLabelDefaultMin;
        label.AnchorMax = _radiusLabelDefaultMax;
        _removeLayoutActive = false;
    }

    private void OnRadius(float value)
    {
        if (_refreshing || !_state.ShowRadius)
        {
            return;
        }

        float min = MathF.Min(_state.MinimumRadius, _state.MaximumRadius);
        float max = MathF.Max(_state.MinimumRadius, _state.MaximumRadius);
        float snapped = SnapToStep(value, min, max, _state.RadiusStep);
        if (_state.AttachmentPowerMode)
        {
            _actions.SetAttachmentPower?.Invoke(_state.AttachmentPowerSessionId, _state.AttachmentPowerSlot, _state.AttachmentPowerGeneration, snapped);
        }
        else
        {
            _actions.SetRadius?.Invoke(snapped);
        }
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
