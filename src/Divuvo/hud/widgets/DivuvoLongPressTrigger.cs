using Divuvo.Engine.Scene;
using Divuvo.Engine.UI.Events;
using Divuvo.Engine.UI.Widgets;

namespace Divuvo.Hud.Widgets;

/// <summary>Raises an action when its button is held for 1.5 s of unscaled time. A press fires once; the button is
/// made non-interactable when it fires, so letting go does not also count as a click, and is given back in the first
/// frame after the release.</summary>
public sealed class DivuvoLongPressTrigger : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    public const float HoldSeconds = 1.5f;

    private Button? _button;
    private bool _pressed;
    private bool _fired;
    private bool _restoreInteractable;
    private float _pressedAt;

    public Action? LongPressed { get; set; }

    /// <summary>Test hook: the clock the trigger reads, unscaled seconds; the app's real time when none.</summary>
    public Func<float>? Clock { get; set; }

    public bool Fired => _fired;

    private float Now => Clock?.Invoke() ?? (float)App.Time.RealtimeSinceStartup;

    private Button? TargetButton => _button ??= GameObject.GetComponent<Button>();

    public void OnPointerDown(PointerEventData eventData)
    {
        _pressed = true;
        _fired = false;
        _pressedAt = Now;
    }

    public void OnPointerUp(PointerEventData eventData) => Release();

    public void OnPointerExit(PointerEventData eventData) => Release();

    /// <summary>Ends a press as a release of the button does.</summary>
    public void Release()
    {
        _restoreInteractable |= _fired;
        _pressed = false;
        _fired = false;
    }

    /// <summary>One frame: gives the button back after a fired press, then fires a press held long enough.</summary>
    public void Step()
    {
        if (_restoreInteractable && !_pressed)
        {
            _restoreInteractable = false;
            if (TargetButton is { } button)
            {
                button.Interactable = true;
            }
        }

        if (_pressed && !_fired && Now - _pressedAt >= HoldSeconds)
        {
            _fired = true;
            if (TargetButton is { } button)
            {
                button.Interactable = false;
            }

            LongPressed?.Invoke();
        }
    }

    protected override void Update() => Step();
}
