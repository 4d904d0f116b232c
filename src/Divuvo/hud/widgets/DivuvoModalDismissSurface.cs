using Divuvo.Engine.Scene;
using Divuvo.Engine.UI.Events;

namespace Divuvo.Hud.Widgets;

/// <summary>The invisible surface behind an open panel: a primary click on it dismisses the panel; the other
/// buttons do nothing, so a camera drag that begins beside a panel does not close it. A surface never initialised
/// ignores clicks.</summary>
public sealed class DivuvoModalDismissSurface : Behaviour, IPointerClickHandler
{
    private Action? _onDismiss;

    public int DismissCount { get; private set; }

    /// <summary>Sets what a primary click does.</summary>
    public void Initialize(Action onDismiss) => _onDismiss = onDismiss ?? throw new ArgumentNullException(nameof(onDismiss));

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || _onDismiss is null)
        {
            return;
        }

        DismissCount++;
        _onDismiss();
    }
}
