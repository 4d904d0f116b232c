using Divuvo.Engine.Scene;
using Divuvo.Engine.UI.Events;
using Divuvo.Engine.UI.Widgets;

namespace Divuvo.Hud.Widgets;

/// <summary>A momentary switch on a button's object: pressed while a finger is down on the usable button, released
/// when that finger lifts or leaves, on a cancel, when the button stops being usable, when the component is disabled
/// or the application pauses. A click that comes without a finger (a keyboard or screen-reader activation) becomes a
/// press of 0.12 s of real time. Every press is followed by exactly one release, and the press is over before the
/// release callback runs, so the callback sees none.
/// <para>Bound with <see cref="ConfigureHold"/> (as <see cref="DivuvoHoldButton"/> is) it is a press-and-hold key instead: only the primary button holds, a
/// click without a finger is left to the button's own listeners, and the release says whether the finger lifted
/// (true) or the hold was cancelled (false).</para></summary>
public class DivuvoMomentaryButton : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler, ICancelHandler
{
    public const float AccessibilityPulseSeconds = 0.12f;
    private const int NoPointer = int.MinValue;

    private readonly Action _clickListener;
    private Button? _button;
    private Action? _onPressed;
    private Action<bool>? _onReleased;
    private bool _pressed, _hold;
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
        Bind(button, onPressed, _ => onReleased(), hold: false);
        button.OnClick.AddListener(_clickListener);
    }

    /// <summary>Binds it as a press-and-hold key; <paramref name="onReleased"/> learns whether the finger lifted.</summary>
    public void ConfigureHold(Button button, Action onPressed, Action<bool> onReleased)
    {
        _button?.OnClick.RemoveListener(_clickListener);
        _button = null;
        ArgumentNullException.ThrowIfNull(button);
        ArgumentNullException.ThrowIfNull(onPressed);
        ArgumentNullException.ThrowIfNull(onReleased);
        Bind(button, onPressed, onReleased, hold: true);
    }

    private void Bind(Button button, Action onPressed, Action<bool> onReleased, bool hold)
    {
        _button = button;
        _onPressed = onPressed;
        _onReleased = onReleased;
        _hold = hold;
    }

    /// <summary>Ends a press in progress (as lifted when <paramref name="lifted"/>).</summary>
    public void Release(bool lifted = false) => ReleaseNow(lifted);

    /// <summary>Lets a held system go before the owner binds the switch to another one.</summary>
    public void CancelForRebind() => ReleaseNow(lifted: false);

    public void OnPointerDown(PointerEventData eventData)
    {
        if (_pressed || _button is null || !_button.IsInteractable() || (_hold && eventData.Button != PointerButton.Left))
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
        // The click that ends an ordinary touch comes in this same frame and must not press again. That holds for a
        // finger whose press was already let go (the window was minimised or the touch cancelled under it): its lift
        // still clicks the button, and a short press then would start the system the player just let go.
        _pointerReleasedFrame = App.Time.FrameCount;
        if (_pressed && eventData.PointerId == _activePointerId)
        {
            ReleaseNow(lifted: true);
        }
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        if (_pressed && eventData.PointerId == _activePointerId)
        {
            ReleaseNow(lifted: false);
        }
    }

    public void OnCancel(BaseEventData eventData) => ReleaseNow(lifted: false);

    protected override void Update()
    {
        if (!_pressed)
        {
            return;
        }

        if (_button is null || _button.IsDestroyed || !_button.IsActiveAndEnabled || !_button.IsInteractable())
        {
            ReleaseNow(lifted: false);
        }
        else if (_activePointerId == NoPointer && !double.IsNaN(_pulseEndsAt) && App.Time.RealtimeSinceStartup >= _pulseEndsAt)
        {
            ReleaseNow(lifted: false);
        }
    }

    protected override void OnDisable() => ReleaseNow(lifted: false);

    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (pauseStatus)
        {
            ReleaseNow(lifted: false);
        }
    }

    protected override void OnDestroy()
    {
        _button?.OnClick.RemoveListener(_clickListener);
        _button = null;
    }

    private void HandleAccessibilityClick()
    {
        if (_hold || !IsActiveAndEnabled || _pressed || _pointerReleasedFrame == App.Time.FrameCount)
        {
            return;
        }

        _pressed = true;
        _activePointerId = NoPointer;
        // Real time, so a paused game (time scale 0) does not stretch the pulse.
        _pulseEndsAt = App.Time.RealtimeSinceStartup + AccessibilityPulseSeconds;
        _onPressed?.Invoke();
    }

    private void ReleaseNow(bool lifted)
    {
        if (!_pressed)
        {
            return;
        }

        _pressed = false;
        _activePointerId = NoPointer;
        _pulseEndsAt = double.NaN;
        _onReleased?.Invoke(lifted);
    }
}
