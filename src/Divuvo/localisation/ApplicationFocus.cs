namespace Divuvo.Localisation;

/// <summary>
/// The application focus-changed event as the text machinery sees it. The host raises it on every
/// change of window focus (true: the game has focus again).
/// </summary>
public static class ApplicationFocus
{
    public static event Action<bool>? FocusChanged;

    public static void Raise(bool focused) => FocusChanged?.Invoke(focused);
}
