using System.Numerics;
using Raylib_cs;

namespace Divuvo.Engine.UI.Input;

/// <summary>
/// The window's mouse and keyboard for the UI: the left button is pointer −1. Raylib's mouse y
/// runs down from the top; this is the one place it is turned to y up.
/// </summary>
public sealed class RaylibUiInput : IUiInputSource
{
    private readonly char[] _typed = new char[64];
    private int _typedCount;
    private UiPointerState _pointer;

    public int PointerCount => 1;

    public Vector2 ScrollDelta { get; private set; }

    public ReadOnlySpan<char> TypedCharacters => _typed.AsSpan(0, _typedCount);

    public UiPointerState GetPointer(int index) => _pointer;

    public void Poll()
    {
        var m = Raylib.GetMousePosition();
        var position = new Vector2(m.X, Raylib.GetScreenHeight() - m.Y);
        _pointer = new UiPointerState(
            -1,
            position,
            Raylib.IsMouseButtonDown(MouseButton.Left),
            Raylib.IsMouseButtonPressed(MouseButton.Left),
            Raylib.IsMouseButtonReleased(MouseButton.Left),
            true);
        ScrollDelta = Raylib.GetMouseWheelMoveV();
        _typedCount = 0;
        int codepoint;
        while ((codepoint = Raylib.GetCharPressed()) != 0)
        {
            if (_typedCount < _typed.Length - 1 && codepoint <= 0xFFFF)
            {
                _typed[_typedCount++] = (char)codepoint;
            }
        }
    }

    public bool WasKeyPressed(UiKey key)
    {
        if (key == UiKey.SelectAll)
        {
            return Raylib.IsKeyPressed(KeyboardKey.A) && EngineUiInput.CommandHeld(k => Raylib.IsKeyDown(k) || Raylib.IsKeyPressed(k));
        }

        KeyboardKey k = EngineUiInput.KeyOf(key);
        return Raylib.IsKeyPressed(k) || Raylib.IsKeyPressedRepeat(k);
    }
}
