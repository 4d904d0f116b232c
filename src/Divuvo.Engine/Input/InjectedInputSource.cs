using System.Numerics;
using Raylib_cs;

namespace Divuvo.Engine.Input;

/// <summary>
/// Input a test sets by hand. Held keys and buttons stay until released; the wheel and typed
/// characters are delivered with the next frame only.
/// </summary>
public sealed class InjectedInputSource : IInputSource
{
    private readonly InputSnapshot _state = new();
    private Vector2 _wheel;
    private readonly List<int> _typed = new();

    /// <summary>Holds a key down; the next frame also sees it go down, even when it is released before then.</summary>
    public void Press(KeyboardKey key)
    {
        _state.SetKey(key, true);
        _state.SetKeyPressed(key);
    }

    /// <summary>A press and release between two frames, as a quick finger makes at a low frame rate.</summary>
    public void Tap(KeyboardKey key)
    {
        Press(key);
        Release(key);
    }

    public void Release(KeyboardKey key) => _state.SetKey(key, false);

    public void PressMouse(MouseButton button = MouseButton.Left) => _state.SetMouseButton(button, true);

    public void ReleaseMouse(MouseButton button = MouseButton.Left) => _state.SetMouseButton(button, false);

    /// <summary>Moves the pointer, in window pixels from the top-left corner.</summary>
    public void MoveMouseTopLeft(float x, float y) => _state.MousePositionTopLeft = new Vector2(x, y);

    public void Scroll(float dy, float dx = 0) => _wheel += new Vector2(dx, dy);

    public void Type(string text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            _typed.Add(rune.Value);
        }
    }

    public void SetScreenSize(int width, int height)
    {
        _state.ScreenWidth = width;
        _state.ScreenHeight = height;
    }

    public void SetFocus(bool hasFocus) => _state.HasFocus = hasFocus;

    public void SetMinimised(bool minimised) => _state.IsMinimised = minimised;

    public void Poll(InputSnapshot snapshot)
    {
        _state.Wheel = _wheel;
        _state.Characters.Clear();
        _state.Characters.AddRange(_typed);
        _state.CopyTo(snapshot);
        _state.ClearKeyPresses();
        _wheel = Vector2.Zero;
        _typed.Clear();
    }
}
