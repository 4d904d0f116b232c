using Divuvo.Engine.Scene;
using Divuvo.Engine.UI.Events;

namespace Divuvo.Hud.Widgets;

/// <summary>Tells its listeners the moment a finger comes down on its object, before any click (which waits for the
/// lift). Nothing in the HUD listens yet: it is the piece a key uses when it must react on the touch itself.</summary>
public sealed class DivuvoButtonTouchRelay : Behaviour, IPointerDownHandler
{
    public event Action? Touched;

    public void OnPointerDown(PointerEventData eventData) => Touched?.Invoke();
}
