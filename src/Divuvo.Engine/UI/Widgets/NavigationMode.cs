namespace Divuvo.Engine.UI.Widgets;

/// <summary>Keyboard navigation between selectables (kept as a setting; the desktop UI navigates with the pointer).</summary>
public enum NavigationMode
{
    None,
    Automatic,
}
