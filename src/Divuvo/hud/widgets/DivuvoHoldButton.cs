using Divuvo.Engine.UI.Widgets;

namespace Divuvo.Hud.Widgets;

/// <summary>The press-and-hold companion of a code-built button (the fireworks button's): it says when the primary
/// pointer goes down on the usable button and when the hold ends, lifted on the button (true) or cancelled (false:
/// the pointer left, a cancel, the button stopped taking presses, the component was disabled or the application
/// paused). It is the momentary switch's one press mechanism, always bound for holding.</summary>
public sealed class DivuvoHoldButton : DivuvoMomentaryButton
{
    /// <summary>Binds the button and both callbacks; each is required.</summary>
    public void Configure(Button button, Action onPressed, Action<bool> onReleased) => ConfigureHold(button, onPressed, onReleased);
}
