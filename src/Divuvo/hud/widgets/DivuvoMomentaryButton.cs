using Divuvo.Engine.Scene;
using Divuvo.Engine.UI.Events;

namespace Divuvo.Hud.Widgets;

/// <summary>A press-and-hold control: the press action runs when the primary button goes down on it, the release
/// action once when it comes up, leaves the control, or the control is rebound or switched off. A press never
/// outlives its binding, so a held switch cannot stay on after its page or ship changed.</summary>
public sealed class DivuvoMomentaryButton : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    private Action? _press;
    private Action? _release;

    public bool IsHeld { get; private set; }

    public void Configure(Action press, Action release)
    {
        _press = press;
        _release = release;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || IsHeld || _press is null)
        {
            return;
        }

        IsHeld = true;
        _press();
    }

    public void OnPointerUp(PointerEventData eventData) => ReleaseHeld();

    public void OnPointerExit(PointerEventData eventData) => ReleaseHeld();

    /// <summary>Releases a held press before the control is bound to something else; its release action runs.</summary>
    public void CancelForRebind() => ReleaseHeld();

    protected override void OnDisable() => ReleaseHeld();

    private void ReleaseHeld()
    {
        if (!IsHeld)
        {
            return;
        }

        IsHeld = false;
        _release?.Invoke();
    }
}
