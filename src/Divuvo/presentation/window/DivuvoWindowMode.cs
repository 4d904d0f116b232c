using Divuvo.Common;
using Divuvo.Engine.Input;
using Divuvo.Features;
using Divuvo.Engine.Logging;
using Raylib_cs;

namespace Divuvo.Presentation.Window;

/// <summary>
/// A desktop window can be resized and made to fill its display (F11, or Alt+Enter). The camera reads the window's
/// size every frame and frames the same ship at the new shape, so neither changes the picture's composition.
/// </summary>
internal sealed class DivuvoWindowMode(DivuvoEngineServices engine) : IDivuvoFeature
{
    private long _toggleCount;

    void IDivuvoFeature.Frame(in DivuvoFeatureFrame frame) => UpdateKeys(engine.App.Input, engine.App.IsHeadless);

    /// <summary>Times the window was switched between windowed and filling its display.</summary>
    public long ToggleCount => _toggleCount;

    /// <summary>One frame's keys: F11 or Alt+Enter switches.</summary>
    public void UpdateKeys(EngineInput input, bool headless)
    {
        bool alt = input.GetKey(KeyboardKey.LeftAlt) || input.GetKey(KeyboardKey.RightAlt);
        if (input.GetKeyDown(KeyboardKey.F11) || (alt && (input.GetKeyDown(KeyboardKey.Enter) || input.GetKeyDown(KeyboardKey.KpEnter))))
        {
            Toggle(headless);
        }
    }

    /// <summary>Switches between the window and a borderless window the size of its display; the desktop keeps its
    /// resolution, so the switch is quick and safe on any driver.</summary>
    public void Toggle(bool headless)
    {
        _toggleCount++;
        if (headless)
        {
            return;
        }

        Raylib.ToggleBorderlessWindowed();
        Log.Info("DIVUVO_WINDOW_MODE fills_display=" + (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) ? "1" : "0")
            + " width=" + Raylib.GetScreenWidth() + " height=" + Raylib.GetScreenHeight());
    }
}
