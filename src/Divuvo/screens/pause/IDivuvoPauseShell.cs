using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;

namespace Divuvo.Screens.Pause;

/// <summary>The parts of a state panel (the centred card that shows the paused state) that its dress and layout
/// touch. Any part may be missing; the dresser skips what is not there.</summary>
public interface IDivuvoPauseShell
{
    /// <summary>The layer the panel lives on, with a canvas of its own.</summary>
    GameObject? StateLayer { get; }

    /// <summary>The card itself, with an image.</summary>
    RectTransform? StatePanel { get; }

    TextLabel? StateTitle { get; }

    TextLabel? StateBody { get; }

    Button? StatePrimary { get; }

    Button? StateSecondary { get; }

    Button? StateClose { get; }

    /// <summary>The HUD's main rectangle, which sizes the close cross; none: 2300 × 1037 units.</summary>
    RectTransform? MainRoot { get; }
}
