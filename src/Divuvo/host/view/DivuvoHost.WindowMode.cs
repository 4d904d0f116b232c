using Divuvo.Engine.Logging;
using Raylib_cs;

namespace Divuvo.Host;

// A desktop window can be resized and made to fill its display (F11, or Alt+Enter). The camera reads the window's
// size every frame and frames the same ship at the new shape, so neither changes the picture's composition.
public sealed partial class DivuvoHost
{
    private long _windowModeToggleCount;

    /// <summary>Times the window was switched between windowed and filling its display.</summary>
    internal long WindowModeToggleCount => _windowModeToggleCount;

    private void UpdateWindowModeKeys()
    {
        var input = App.Input;
        bool alt = input.GetKey(KeyboardKey.LeftAlt) || input.GetKey(KeyboardKey.RightAlt);
        if (input.GetKeyDown(KeyboardKey.F11) || (alt && (input.GetKeyDown(KeyboardKey.Enter) || input.GetKeyDown(KeyboardKey.KpEnter))))
        {
            ToggleWindowFillsDisplay();
        }
    }

    /// <summary>Switches between the window and a borderless window the size of its display; the desktop keeps its
    /// resolution, so the switch is quick and safe on any driver.</summary>
    internal void ToggleWindowFillsDisplay()
    {
        _windowModeToggleCount++;
        if (App.IsHeadless)
        {
            return;
        }

        Raylib.ToggleBorderlessWindowed();
        Log.Info("DIVUVO_WINDOW_MODE fills_display=" + (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) ? "1" : "0")
            + " width=" + Raylib.GetScreenWidth() + " height=" + Raylib.GetScreenHeight());
    }
}
