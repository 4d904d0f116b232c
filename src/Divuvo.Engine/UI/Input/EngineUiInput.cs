using System.Numerics;
using Divuvo.Engine.Input;
using Raylib_cs;

namespace Divuvo.Engine.UI.Input;

/// <summary>The engine loop's input (already y up) as the UI's: the left mouse button is pointer −1.</summary>
public sealed class EngineUiInput : IUiInputSource
{
    private readonly EngineInput _input;
    private readonly char[] _typed = new char[64];
    private int _typedCount;
    private UiPointerState _pointer;

    public EngineUiInput(EngineInput input)
    {
        _input = input;
    }

    public int PointerCount => 1;

    public Vector2 ScrollDelta { get; private set; }

    public ReadOnlySpan<char> TypedCharacters => _typed.AsSpan(0, _typedCount);

    public UiPointerState GetPointer(int index) => _pointer;

    public void Poll()
    {
        // In the frame of a press the pointer is where the button went down: the press is judged there, and the
        // next frame's move carries it on to where the pointer has gone.
        _pointer = new UiPointerState(
            -1,
            _input.GetMouseButtonDown(MouseButton.Left) ? _input.MousePressPosition
            : _input.GetMouseButtonUp(MouseButton.Left) ? _input.MouseReleasePosition : _input.MousePosition,
            _input.GetMouseButton(MouseButton.Left),
            _input.GetMouseButtonDown(MouseButton.Left),
            _input.GetMouseButtonUp(MouseButton.Left),
            true);
        ScrollDelta = _input.MouseWheelVector;
        var text = _input.InputString;
        _typedCount = Math.Min(text.Length, _typed.Length);
        text.AsSpan(0, _typedCount).CopyTo(_typed);
    }

    public bool WasKeyPressed(UiKey key)
    {
        if (key == UiKey.SelectAll)
        {
            // A quick chord can press and lift Control between two polls (a slow frame): a Control that went down
            // since the last poll counts as held with the A.
            return _input.GetKeyDown(KeyboardKey.A) && CommandHeld(k => _input.GetKey(k) || _input.GetKeyDown(k));
        }

        return _input.GetKeyDown(KeyOf(key));
    }

    /// <summary>The keyboard key a UI key is read from.</summary>
    internal static KeyboardKey KeyOf(UiKey key) => key switch
    {
        UiKey.Backspace => KeyboardKey.Backspace,
        UiKey.Delete => KeyboardKey.Delete,
        UiKey.Left => KeyboardKey.Left,
        UiKey.Right => KeyboardKey.Right,
        UiKey.Home => KeyboardKey.Home,
        UiKey.End => KeyboardKey.End,
        UiKey.Enter => KeyboardKey.Enter,
        UiKey.Escape => KeyboardKey.Escape,
        UiKey.SelectAll => KeyboardKey.A,
        _ => KeyboardKey.Tab,
    };

    /// <summary>Control, or the command key, is held: with A it selects all.</summary>
    internal static bool CommandHeld(Func<KeyboardKey, bool> held) =>
        held(KeyboardKey.LeftControl) || held(KeyboardKey.RightControl) || held(KeyboardKey.LeftSuper) || held(KeyboardKey.RightSuper);
}
