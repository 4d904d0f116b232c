using Divuvo.Engine.Scene;
using Divuvo.Engine.UI.Events;
using Divuvo.Engine.UI.Widgets;

namespace Divuvo.Hud.Widgets;

/// <summary>A press-and-hold companion of a code-built button: a hold begins when one pointer presses the usable
/// button and ends when that pointer lifts (lifted) or the hold is cancelled: the pointer leaves, a cancel comes, the
/// button stops being usable, the component is disabled or the application pauses. Every hold ends exactly once, and
/// its state is cleared before the release callback runs, so the callback sees no hold.</summary>
public sealed class DivuvoHoldButton : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler, ICancelHandler
{
    private const int NoPointer = int.MinValue;

    private Button? _button;
    private Action? _onPressed;
    private Action<bool>? _onReleased;
    private bool _pressed;
    private int _activePointerId = NoPointer;

    /// <summary>True while a hold is in progress.</summary>
    public bool Pressed => _pressed;

    public void Configure(Button? button, Action? onPressed, Action<bool>? onReleased)
    {
        ArgumentNullException.ThrowIfNull(button);
        ArgumentNullException.ThrowIfNull(onPressed);
        ArgumentNullException.ThrowIfNull(onReleased);
        _button = button;
        _onPressed = onPressed;
        _onReleased = onReleased;
    }

    /// <summary>Ends a hold in progress from outside.</summary>
    public void Release(bool lifted) => ReleaseNow(lifted);

    public void OnPointerDown(PointerEventData eventData)
    {
        if (_pressed || _button is null || !_button.IsInteractable() || eventData.Button != PointerButton.Left)
        {
            return;
        }

        _pressed = true;
        _activePointerId = eventData.PointerId;
        _onPressed?.Invoke();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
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
        if (_pressed && (_button is null || _button.IsDestroyed || !_button.IsInteractable()))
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

    private void ReleaseNow(bool lifted)
    {
        if (!_pressed)
        {
            return;
        }

        _pressed = false;
        _activePointerId = NoPointer;
        _onReleased?.Invoke(lifted);
    }
}
