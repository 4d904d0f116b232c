namespace Divuvo.Engine.UI.Widgets;

/// <summary>The look a selectable shows.</summary>
public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}
