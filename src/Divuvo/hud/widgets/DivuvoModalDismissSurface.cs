using Divuvo.Engine.Scene;
using Divuvo.Engine.UI.Events;

namespace Divuvo.Hud.Widgets;

/// <summary>The invisible surface behind an open panel: a primary click on it dismisses the panel; the other
/// buttons do nothing, so a camera drag that begins beside a panel does not close it.</summary>
public sealed class DivuvoModalDismissSurface : Behaviour, IPointerClickHandler
{
    public Action? Dismissed { get; set; }

    public int DismissCount { get; private set; }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left)
        {
            return;
        }

        DismissCount++;
        Dismissed?.Invoke();
    }
}
