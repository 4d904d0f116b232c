using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Divuvo.Engine.Input;

/// <summary>
/// Input as the frame sees it: keys and buttons with per-frame down/held/up edges, the
/// pointer, the wheel, the characters typed this frame, and the mouse as the single touch.
/// </summary>
/// <remarks>
/// Screen positions are pixels with the origin at the bottom-left and y upwards, as the
/// game's camera and gesture code expect; <see cref="MousePositionTopLeft"/> gives Raylib's
/// top-left form for drawing code. The left mouse button is the one touch pointer: touch count
/// is 1 from the frame it goes down through the frame it comes up. Escape is the back key.
/// </remarks>
public sealed class EngineInput
{
    private readonly IInputSource _source;
    private InputSnapshot _current = new();
    private InputSnapshot _previous = new();
    private string _inputString = string.Empty;
    private bool _hasPolled;

    public EngineInput(IInputSource source)
    {
        _source = source ?? throw new ArgumentNullException(nameof(source));
    }

    public IInputSource Source => _source;

    /// <summary>Pointer in screen pixels, origin bottom-left, y upwards.</summary>
    public Vector2 MousePosition => ToBottomLeft(_current.MousePositionTopLeft);

    /// <summary>Where the left button went down in this frame's press (y upwards): a quick press and move between two
    /// frames is judged where it was pressed, not where the pointer has gone since. The pointer's position when the
    /// source cannot tell, or when the button did not go down this frame.</summary>
    public Vector2 MousePressPosition =>
        GetMouseButtonDown(MouseButton.Left) && _current.MousePressPositionTopLeft is { } at ? ToBottomLeft(at) : MousePosition;

    /// <summary>Where the left button came up in this frame's release (y upwards): for a click quicker than a frame,
    /// the place of its release, so that it ends on what it was pressed on; else the pointer's position.</summary>
    public Vector2 MouseReleasePosition =>
        GetMouseButtonUp(MouseButton.Left) && _current.MouseReleasePositionTopLeft is { } at ? ToBottomLeft(at) : MousePosition;

    /// <summary>Pointer in window pixels, origin top-left, y downwards.</summary>
    public Vector2 MousePositionTopLeft => _current.MousePositionTopLeft;

    /// <summary>Pointer movement since the previous frame (y upwards).</summary>
    public Vector2 MouseDelta
    {
        get
        {
            var d = _current.MousePositionTopLeft - _previous.MousePositionTopLeft;
            return new Vector2(d.X, -d.Y);
        }
    }

    /// <summary>Vertical wheel movement this frame (positive: away from the user).</summary>
    public float MouseWheel => _current.Wheel.Y;

    /// <summary>Wheel movement this frame on both axes.</summary>
    public Vector2 MouseWheelVector => _current.Wheel;

    /// <summary>Text typed this frame (empty when none).</summary>
    public string InputString => _inputString;

    public int ScreenWidth => _current.ScreenWidth;

    public int ScreenHeight => _current.ScreenHeight;

    public bool HasFocus => _current.HasFocus;

    public bool IsMinimised => _current.IsMinimised;

    /// <summary>The Android back key, which is Escape here, went down this frame.</summary>
    public bool BackPressed => GetKeyDown(KeyboardKey.Escape);

    /// <summary>0 or 1: the left mouse button is the only touch.</summary>
    public int TouchCount => GetMouseButton(MouseButton.Left) || GetMouseButtonUp(MouseButton.Left) ? 1 : 0;

    public bool GetKey(KeyboardKey key) => _current.IsKeyHeld(key);

    /// <summary>The key went down this frame: held now and not before, or reported by the window's press queue (a
    /// tap pressed and released within the frame).</summary>
    public bool GetKeyDown(KeyboardKey key) => (_current.IsKeyHeld(key) && !_previous.IsKeyHeld(key)) || _current.WasKeyPressed(key);

    /// <summary>The key came up this frame, also after a tap that went down within it.</summary>
    public bool GetKeyUp(KeyboardKey key) => !_current.IsKeyHeld(key) && (_previous.IsKeyHeld(key) || _current.WasKeyPressed(key));

    public bool GetMouseButton(MouseButton button) => _current.IsMouseButtonHeld(button);

    /// <summary>Any key went down this frame.</summary>
    public bool AnyKeyDown
    {
        get
        {
            for (int key = 0; key < InputSnapshot.KeyCapacity; key++)
            {
                if (GetKeyDown((KeyboardKey)key))
                {
                    return true;
                }
            }

            return false;
        }
    }

    public bool GetMouseButtonDown(MouseButton button) => _current.IsMouseButtonHeld(button) && !_previous.IsMouseButtonHeld(button);

    public bool GetMouseButtonUp(MouseButton button) => !_current.IsMouseButtonHeld(button) && _previous.IsMouseButtonHeld(button);

    /// <summary>The touch at <paramref name="index"/> (only 0 exists, while <see cref="TouchCount"/> is 1).</summary>
    public Touch GetTouch(int index)
    {
        if (index != 0 || TouchCount == 0)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {TouchCount} touches this frame.");
        }
        TouchPhase phase;
        if (GetMouseButtonDown(MouseButton.Left))
        {
            phase = TouchPhase.Began;
        }
        else if (GetMouseButtonUp(MouseButton.Left))
        {
            phase = TouchPhase.Ended;
        }
        else
        {
            phase = MouseDelta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
        }
        var delta = phase == TouchPhase.Began ? Vector2.Zero : MouseDelta;
        return new Touch(0, MousePosition, delta, phase);
    }

    /// <summary>Takes this frame's state from the source; called by the loop at the start of the frame.</summary>
    public void Poll()
    {
        (_previous, _current) = (_current, _previous);
        _previous.CopyTo(_current);
        _current.ClearKeyPresses();
        _source.Poll(_current);
        if (!_hasPolled)
        {
            // No pointer jump from the origin in the first frame.
            _previous.MousePositionTopLeft = _current.MousePositionTopLeft;
            _hasPolled = true;
        }
        _inputString = _current.Characters.Count == 0 ? string.Empty : BuildString(_current.Characters);
    }

    private Vector2 ToBottomLeft(Vector2 topLeft) => new(topLeft.X, _current.ScreenHeight - topLeft.Y);

    private static string BuildString(List<int> codePoints)
    {
        var builder = new StringBuilder(codePoints.Count);
        foreach (var cp in codePoints)
        {
            if (Rune.IsValid(cp))
            {
                builder.Append(new Rune(cp).ToString());
            }
        }
        return builder.ToString();
    }
}
