using System.Numerics;
using Raylib_cs;

namespace Divuvo.Engine.Input;

/// <summary>
/// The raw input state of one frame as an <see cref="IInputSource"/> reports it: what is held
/// right now, plus the wheel and the characters typed since the previous poll.
/// </summary>
public sealed class InputSnapshot
{
    /// <summary>Key codes are Raylib's; every code is below this.</summary>
    public const int KeyCapacity = 512;

    /// <summary>Mouse buttons are Raylib's (left 0, right 1, middle 2, …); every one is below this.</summary>
    public const int MouseButtonCapacity = 8;

    internal readonly bool[] Keys = new bool[KeyCapacity];

    // Keys that went down since the previous poll, from the window's event queue: a tap that was pressed and
    // released between two polls is here although it is not held.
    internal readonly bool[] KeysPressed = new bool[KeyCapacity];
    internal readonly bool[] MouseButtons = new bool[MouseButtonCapacity];
    internal readonly List<int> Characters = new();

    /// <summary>Pointer position in window pixels, origin at the top-left, y downwards.</summary>
    public Vector2 MousePositionTopLeft { get; set; }

    /// <summary>Where the left button went down when it went down since the previous poll (window pixels, top-left
    /// origin); null when the source knows only where the pointer is now.</summary>
    public Vector2? MousePressPositionTopLeft { get; set; }

    /// <summary>Where the left button came up when this poll reports the end of a click quicker than a frame (window
    /// pixels, top-left origin); null otherwise.</summary>
    public Vector2? MouseReleasePositionTopLeft { get; set; }

    /// <summary>Wheel movement since the previous poll (y: away from the user is positive).</summary>
    public Vector2 Wheel { get; set; }

    public int ScreenWidth { get; set; } = 1280;

    public int ScreenHeight { get; set; } = 720;

    public bool HasFocus { get; set; } = true;

    /// <summary>The window is minimised or hidden.</summary>
    public bool IsMinimised { get; set; }

    public void SetKey(KeyboardKey key, bool held)
    {
        var code = (int)key;
        if ((uint)code < KeyCapacity)
        {
            Keys[code] = held;
        }
    }

    public bool IsKeyHeld(KeyboardKey key) => (uint)(int)key < KeyCapacity && Keys[(int)key];

    /// <summary>Records that a key went down since the previous poll (whether or not it is still held).</summary>
    public void SetKeyPressed(KeyboardKey key)
    {
        var code = (int)key;
        if ((uint)code < KeyCapacity)
        {
            KeysPressed[code] = true;
        }
    }

    public bool WasKeyPressed(KeyboardKey key) => (uint)(int)key < KeyCapacity && KeysPressed[(int)key];

    /// <summary>Forgets the presses of the previous poll; a source calls it before reporting new ones.</summary>
    public void ClearKeyPresses() => Array.Clear(KeysPressed);

    public void SetMouseButton(MouseButton button, bool held)
    {
        var code = (int)button;
        if ((uint)code < MouseButtonCapacity)
        {
            MouseButtons[code] = held;
        }
    }

    public bool IsMouseButtonHeld(MouseButton button) => (uint)(int)button < MouseButtonCapacity && MouseButtons[(int)button];

    /// <summary>Adds a typed character (a Unicode code point).</summary>
    public void AddCharacter(int codePoint) => Characters.Add(codePoint);

    internal void CopyTo(InputSnapshot other)
    {
        Array.Copy(Keys, other.Keys, KeyCapacity);
        Array.Copy(KeysPressed, other.KeysPressed, KeyCapacity);
        Array.Copy(MouseButtons, other.MouseButtons, MouseButtonCapacity);
        other.Characters.Clear();
        other.Characters.AddRange(Characters);
        other.MousePositionTopLeft = MousePositionTopLeft;
        other.MousePressPositionTopLeft = MousePressPositionTopLeft;
        other.MouseReleasePositionTopLeft = MouseReleasePositionTopLeft;
        other.Wheel = Wheel;
        other.ScreenWidth = ScreenWidth;
        other.ScreenHeight = ScreenHeight;
        other.HasFocus = HasFocus;
        other.IsMinimised = IsMinimised;
    }
}
