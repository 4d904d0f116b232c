namespace Divuvo.Engine.UI.Input;

/// <summary>Keys the UI reacts to (text editing, submit and cancel).</summary>
public enum UiKey
{
    Backspace,
    Delete,
    Left,
    Right,
    Home,
    End,
    Enter,
    Escape,
    Tab,

    /// <summary>Ctrl+A (or Cmd+A): the whole text of the field being edited.</summary>
    SelectAll,
}
