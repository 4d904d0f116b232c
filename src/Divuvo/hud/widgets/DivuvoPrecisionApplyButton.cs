using Divuvo.Engine.Scene;
using Divuvo.Engine.UI.Events;
using Divuvo.Engine.UI.Widgets;

namespace Divuvo.Hud.Widgets;

/// <summary>Hold to apply, on a button's object: a primary press begins the owner's action only when the owner says it
/// may, and the hold ends completed when the finger lifts, or cancelled when it leaves, on a cancel, when the button
/// stops being usable or the owner withdraws its leave (checked every frame), when the component is disabled, the
/// application pauses or loses focus, or the button is configured again. Every begin is followed by exactly one end.
/// The lift also makes the button click in the same frame; <see cref="SuppressClick"/> tells the owner to ignore it.</summary>
public sealed class DivuvoPrecisionApplyButton : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler, ICancelHandler
{
    private const int NoPointer = int.MinValue;

    private Button? _button;
    private Func<bool>? _canApply;
    private Action? _begin;
    private Action<bool>? _end;
    private int _pointer = NoPointer;
    private int _applyingPointerForClick = NoPointer;
    private int _suppressClickFrame = -1;

    public Button? Button => _button;

    /// <summary>A finger holds.</summary>
    public bool Held => _pointer != NoPointer;

    /// <summary>This is the frame the applying finger was lifted in: the button's click that comes with it is not a press.</summary>
    public bool SuppressClick => _suppressClickFrame >= 0 && _suppressClickFrame == App.Time.FrameCount;

    /// <summary>A hold in progress ends as cancelled through the end it began with; then the four are stored.</summary>
    public void Configure(Button? button, Func<bool>? canApply, Action? begin, Action<bool>? end)
    {
        End(canceled: true);
        _button = button;
        _canApply = canApply;
        _begin = begin;
        _end = end;
    }

    /// <summary>Ends a hold in progress with the given flag.</summary>
    public void Release(bool canceled) => End(canceled);

    public void OnPointerDown(PointerEventData eventData)
    {
        if (Held)
        {
            return;
        }

        _applyingPointerForClick = NoPointer;
        _suppressClickFrame = -1;
        if (eventData.Button != PointerButton.Left || _button is null || !_button.IsInteractable() || _canApply is null || !_canApply())
        {
            return;
        }

        _pointer = eventData.PointerId;
        _applyingPointerForClick = eventData.PointerId;
        _begin?.Invoke();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.PointerId == _applyingPointerForClick && _applyingPointerForClick != NoPointer)
        {
            _suppressClickFrame = App.Time.FrameCount;
            _applyingPointerForClick = NoPointer;
        }

        if (Held && eventData.PointerId == _pointer)
        {
            // A window that loses focus lets go of the mouse in the same frame: that lift cancels, it does not complete.
            End(canceled: !App.HasFocus);
        }
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        if (Held && eventData.PointerId == _pointer)
        {
            End(canceled: true);
        }
    }

    public void OnCancel(BaseEventData eventData) => End(canceled: true);

    protected override void Update()
    {
        if (Held && (_button is null || _button.IsDestroyed || !_button.IsActiveAndEnabled || !_button.IsInteractable() || _canApply is null || !_canApply()))
        {
            End(canceled: true);
        }
    }

    protected override void OnDisable() => End(canceled: true);

    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (pauseStatus)
        {
            End(canceled: true);
        }
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus)
        {
            End(canceled: true);
        }
    }

    private void End(bool canceled)
    {
        if (!Held)
        {
            return;
        }

        _pointer = NoPointer;
        _end?.Invoke(canceled);
    }
}
