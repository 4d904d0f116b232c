using Divuvo.Engine.Scene;
using Divuvo.Engine.UI.Events;
using Divuvo.Engine.UI.Widgets;

namespace Divuvo.Hud.Widgets;

/// <summary>A momentary switch on a button's object: pressed while a finger is down on the usable button, released
/// when that finger lifts or leaves, on a cancel, when the button stops being usable, when the component is disabled
/// or the application pauses. A click that comes without a finger (a keyboard or screen-reader activation) becomes a
/// press of 0.12 s of real time. Every press is followed by exactly one release.</summary>
public sealed class DivuvoMomentaryButton : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler, ICancelHandler
{
    public const float AccessibilityPulseSeconds = 0.12f;
    private const int NoPointer = int.MinValue;

    private readonly Action _clickListener;
    private Button? _button;
    private Action? _onPressed, _onReleased;
    private bool _pressed;
    private int _activePointerId = NoPointer;
    private int _pointerReleasedFrame = -1;
    private double _pulseEndsAt = double.NaN;

    public DivuvoMomentaryButton() => _clickListener = HandleAccessibilityClick;

    public bool Pressed => _pressed;

    public Button? Button => _button;

    public void Configure(Button button, Action onPressed, Action onReleased)
    {
        _button?.OnClick.RemoveListener(_clickListener);
        _button = null;
        ArgumentNullException.ThrowIfNull(button);
        ArgumentNullException.ThrowIfNull(onPressed);
        ArgumentNullException.ThrowIfNull(onReleased);
        _button = button;
        _onPressed = onPressed;
        _onReleased = onReleased;
        button.OnClick.AddListener(_clickListener);
    }

    /// <summary>Ends a press in progress.</summary>
    public void Release() => ReleaseNow();

    /// <summary>Lets a held system go before the owner binds the switch to another one.</summary>
    public void CancelForRebind() => ReleaseNow();

    public void OnPointerDown(PointerEventData eventData)
    {
        if (_pressed || _button is null || !_button.IsInteractable())
        {
            return;
        }

        _pressed = true;
        _activePointerId = eventData.PointerId;
        _pulseEndsAt = double.NaN;
        _onPressed?.Invoke();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (_pressed && eventData.PointerId == _activePointerId)
        {
            // The click that ends an ordinary touch comes in this same frame and must not press again.
            _pointerReleasedFrame = App.Time.FrameCount;
            ReleaseNow();
        }
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        if (_pressed && eventData.PointerId == _activePointerId)
        {
            ReleaseNow();
        }
    }

    public void OnCancel(BaseEventData eventData) => ReleaseNow();

    protected override void Update()
    {
        if (!_pressed)
        {
            return;
        }

        if (_button is null || _button.IsDestroyed || !_button.IsActiveAndEnabled || !_button.IsInteractable())
        {
            ReleaseNow();
        }
        else if (_activePointerId == NoPointer && !double.IsNaN(_pulseEndsAt) && App.Time.RealtimeSinceStartup >= _pulseEndsAt)
        {
            ReleaseNow();
        }
    }

    protected override void OnDisable() => ReleaseNow();

    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (pauseStatus)
        {
            ReleaseNow();
        }
    }

    protected override void OnDestroy()
    {
        _button?.OnClick.RemoveListener(_clickListener);
        _button = null;
    }

    private void HandleAccessibilityClick()
    {
        if (!IsActiveAndEnabled || _pressed || _pointerReleasedFrame == App.Time.FrameCount)
        {
            return;
        }

        _pressed = true;
        _activePointerId = NoPointer;
        // Real time, so a paused game (time scale 0) does not stretch the pulse.
        _pulseEndsAt = App.Time.RealtimeSinceStartup + AccessibilityPulseSeconds;
        _onPressed?.Invoke();
    }

    private void ReleaseNow()
    {
        if (!_pressed)
        {
            return;
        }

        _pressed = false;
        _activePointerId = NoPointer;
        _pulseEndsAt = double.NaN;
        _onReleased?.Invoke();
    }
}
