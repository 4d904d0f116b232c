using Raylib_cs;

namespace Divuvo.Engine.Input;

/// <summary>Reads the Raylib window's keyboard, mouse and window state.</summary>
public sealed class RaylibInputSource : IInputSource
{
    // PERF: the key enum is scanned once here, not per frame.
    private static readonly int[] s_keyCodes = BuildKeyCodes();

    public void Poll(InputSnapshot snapshot)
    {
        var keys = snapshot.Keys;
        foreach (var code in s_keyCodes)
        {
            keys[code] = Raylib.IsKeyDown((KeyboardKey)code);
        }
        // The held state only shows where a key is at this poll; the press queue keeps every key that went down
        // since the last one, so a tap shorter than a frame is still seen.
        snapshot.ClearKeyPresses();
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            snapshot.SetKeyPressed((KeyboardKey)code);
        }
        // A button that went down and up again since the last poll is reported held for this one poll, so the frame
        // sees a press now and the release in the next.
        RaylibMousePressQueue.EnsureInstalled();
        snapshot.MousePressPositionTopLeft = RaylibMousePressQueue.PressedAt((int)MouseButton.Left);
        for (var b = 0; b <= (int)MouseButton.Back; b++)
        {
            snapshot.MouseButtons[b] = RaylibMousePressQueue.TakePressed(b) | Raylib.IsMouseButtonDown((MouseButton)b);
        }
        snapshot.MousePositionTopLeft = Raylib.GetMousePosition();
        snapshot.Wheel = Raylib.GetMouseWheelMoveV();
        snapshot.Characters.Clear();
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            snapshot.Characters.Add(c);
        }
        snapshot.ScreenWidth = Raylib.GetScreenWidth();
        snapshot.ScreenHeight = Raylib.GetScreenHeight();
        snapshot.HasFocus = Raylib.IsWindowFocused();
        snapshot.IsMinimised = Raylib.IsWindowMinimized() || Raylib.IsWindowHidden();
    }

    private static int[] BuildKeyCodes()
    {
        var codes = new List<int>();
        foreach (var key in Enum.GetValues<KeyboardKey>())
        {
            var code = (int)key;
            if (code > 0 && code < InputSnapshot.KeyCapacity && !codes.Contains(code))
            {
                codes.Add(code);
            }
        }
        return codes.ToArray();
    }
}
