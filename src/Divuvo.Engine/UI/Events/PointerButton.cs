namespace Divuvo.Engine.UI.Events;

/// <summary>The button of a pointer event; touches are <see cref="Left"/> (primary).</summary>
public enum PointerButton
{
    Left,
    Right,
    Middle,
}
