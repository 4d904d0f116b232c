using Raylib_cs;

namespace Divuvo.Engine.Input;

/// <summary>Reads the Raylib window's keyboard, mouse and window state.</summary>
public sealed class RaylibInputSource : IInputSource
{
    // PERF: the key enum is scanned once here, not per frame.
    private static readonly int[] s_keyCodes = BuildKeyCodes();

    // Where the last poll's click quicker than a frame came up; its release is reported in this poll.
    private System.Numerics.Vector2? _quickReleaseAt;

    // A press that came while a quick click was still to be reported released: it is reported in the next poll, at
    // its own place, and with where it came up when it was quick too.
    private bool _laterPress;
    private System.Numerics.Vector2 _laterPressAt;
    private System.Numerics.Vector2? _laterReleaseAt;

    // The left button as the last poll reported it.
    private bool _leftHeld;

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
        PollLeftButton(snapshot);
        for (var b = (int)MouseButton.Right; b <= (int)MouseButton.Back; b++)
        {
            snapshot.MouseButtons[b] = RaylibMousePressQueue.TakePressed(b) | Raylib.IsMouseButtonDown((MouseButton)b);
        }
        snapshot.MousePositionTopLeft = Raylib.GetMousePosition();
        // Raylib keeps only a poll's last scroll event; the queue adds up every notch since the last poll.
        snapshot.Wheel = RaylibMousePressQueue.WheelInstalled ? RaylibMousePressQueue.TakeWheel() : Raylib.GetMouseWheelMoveV();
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

    /// <summary>The left button, click by click: a click quicker than a frame is reported down in this poll and up
    /// in the next, at the places it went down and came up, so its press and release meet on the key it was made on;
    /// a second press made before that release was reported (in the next wait, or in the click's own) waits a poll
    /// rather than merging with the first into one long press that began on the click's key and ends where the
    /// second came up.</summary>
    private void PollLeftButton(InputSnapshot snapshot)
    {
        const int left = (int)MouseButton.Left;
        var now = Raylib.GetMousePosition();
        var down = Raylib.IsMouseButtonDown(MouseButton.Left);
        var pressAt = RaylibMousePressQueue.PressedAt(left);
        var releaseAt = RaylibMousePressQueue.ReleasedAt(left);
        var repressAt = RaylibMousePressQueue.RepressedAt(left);
        var upFirstAt = RaylibMousePressQueue.ReleasedBeforePressAt(left);
        var pressed = RaylibMousePressQueue.TakePressed(left);
        snapshot.MousePressPositionTopLeft = null;
        snapshot.MouseReleasePositionTopLeft = null;
        bool held;
        if (_quickReleaseAt is { } end)
        {
            held = false;
            snapshot.MouseReleasePositionTopLeft = end;
            _quickReleaseAt = null;
            if (_laterPress)
            {
                // The press that followed the quick click in its own wait: it came up since, where the pointer is.
                _laterReleaseAt ??= down ? null : now;
            }
            else if (pressed || down)
            {
                _laterPress = true;
                _laterPressAt = pressAt ?? now;
                _laterReleaseAt = down ? null : releaseAt;
            }
        }
        else if (_laterPress)
        {
            held = true;
            snapshot.MousePressPositionTopLeft = _laterPressAt;
            _laterPress = false;
            _quickReleaseAt = down ? null : _laterReleaseAt ?? now;
        }
        else if (_leftHeld && upFirstAt is { } up && pressed)
        {
            // The press the last frame saw came up and a new one went down before this poll (a click on a key and
            // the press of a drag at once): the first ends now where it came up, and the new one begins in the next
            // poll at its own place.
            held = false;
            snapshot.MouseReleasePositionTopLeft = up;
            _laterPress = true;
            _laterPressAt = pressAt ?? now;
            _laterReleaseAt = down ? null : releaseAt ?? now;
        }
        else
        {
            held = pressed || down;
            snapshot.MousePressPositionTopLeft = pressAt;
            if (_leftHeld && !held && upFirstAt is { } upAt)
            {
                // The press ends where it came up, not where the pointer has gone on to since.
                snapshot.MouseReleasePositionTopLeft = upAt;
            }
            _quickReleaseAt = pressed && releaseAt is not null && (!down || repressAt is not null) ? releaseAt : null;
            if (_quickReleaseAt is not null && repressAt is { } again)
            {
                // A click and then, before this poll, the press of a drag or of another click: the click is reported
                // whole on its key first, and the new press after it at its own place.
                _laterPress = true;
                _laterPressAt = again;
                _laterReleaseAt = down ? null : now;
            }
        }
        snapshot.MouseButtons[left] = held;
        _leftHeld = held;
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
