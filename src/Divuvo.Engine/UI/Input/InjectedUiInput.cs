using System.Numerics;

namespace Divuvo.Engine.UI.Input;

/// <summary>
/// Scripted input for tests and tools: move, press, release, scroll, type and press keys;
/// each <see cref="Poll"/> (one frame) takes what was queued since the last one.
/// </summary>
public sealed class InjectedUiInput : IUiInputSource
{
    private readonly List<UiPointerState> _pointers = new();
    private readonly char[] _typedNow = new char[256];
    private readonly char[] _typedNext = new char[256];
    private readonly HashSet<UiKey> _keysNow = new();
    private readonly HashSet<UiKey> _keysNext = new();
    private int _typedNowCount;
    private int _typedNextCount;
    private Vector2 _position;
    private bool _held;
    private bool _pressQueued;
    private bool _releaseQueued;
    private Vector2 _scrollNext;
    private bool _hasMouse = true;
    private readonly List<TouchScript> _touches = new();

    public int PointerCount => _pointers.Count;

    public Vector2 ScrollDelta { get; private set; }

    public ReadOnlySpan<char> TypedCharacters => _typedNow.AsSpan(0, _typedNowCount);

    /// <summary>The mouse pointer's position (pixels, y up).</summary>
    public Vector2 Position => _position;

    /// <summary>Moves the mouse pointer (pixels, y up).</summary>
    public void MoveTo(float x, float y)
    {
        _position = new Vector2(x, y);
        _hasMouse = true;
    }

    /// <summary>Presses the left button in the next frame.</summary>
    public void Press() => _pressQueued = true;

    /// <summary>Releases the left button in the next frame.</summary>
    public void Release() => _releaseQueued = true;

    public void Scroll(float dy) => _scrollNext.Y += dy;

    public void Type(string text)
    {
        foreach (var c in text)
        {
            if (_typedNextCount < _typedNext.Length)
            {
                _typedNext[_typedNextCount++] = c;
            }
        }
    }

    public void PressKey(UiKey key) => _keysNext.Add(key);

    /// <summary>Puts finger <paramref name="id"/> (0 and up) down at (x, y) in the next frame.</summary>
    public void TouchDown(int id, float x, float y)
    {
        if (id < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(id), id, "Touch ids start at 0; −1 is the mouse.");
        }
        _touches.RemoveAll(t => t.Id == id);
        _touches.Add(new TouchScript(id, new Vector2(x, y), TouchStep.Down));
    }

    /// <summary>Moves a finger that is down.</summary>
    public void TouchMove(int id, float x, float y)
    {
        var i = _touches.FindIndex(t => t.Id == id);
        if (i >= 0)
        {
            _touches[i] = _touches[i] with { Position = new Vector2(x, y) };
        }
    }

    /// <summary>Lifts a finger in the next frame.</summary>
    public void TouchUp(int id)
    {
        var i = _touches.FindIndex(t => t.Id == id);
        if (i >= 0)
        {
            _touches[i] = _touches[i] with { Step = TouchStep.Up };
        }
    }

    /// <summary>Takes the mouse away (no pointer at all, as when the window lost it).</summary>
    public void RemoveMouse() => _hasMouse = false;

    public UiPointerState GetPointer(int index) => _pointers[index];

    public bool WasKeyPressed(UiKey key) => _keysNow.Contains(key);

    public void Poll()
    {
        var pressed = false;
        var released = false;
        if (_pressQueued && !_held)
        {
            _held = true;
            pressed = true;
        }
        else if (_releaseQueued && _held)
        {
            _held = false;
            released = true;
        }
        if (_pressQueued && _releaseQueued && pressed)
        {
            // Press and release in one frame: deliver the release next frame.
            _releaseQueued = true;
            _pressQueued = false;
        }
        else
        {
            _pressQueued = false;
            _releaseQueued = false;
        }
        _pointers.Clear();
        if (_hasMouse)
        {
            _pointers.Add(new UiPointerState(-1, _position, _held, pressed, released, true));
        }
        for (var i = _touches.Count - 1; i >= 0; i--)
        {
            var t = _touches[i];
            switch (t.Step)
            {
                case TouchStep.Down:
                    _pointers.Add(new UiPointerState(t.Id, t.Position, true, true, false, false));
                    _touches[i] = t with { Step = TouchStep.Held };
                    break;
                case TouchStep.Held:
                    _pointers.Add(new UiPointerState(t.Id, t.Position, true, false, false, false));
                    break;
                default:
                    _pointers.Add(new UiPointerState(t.Id, t.Position, false, false, true, false));
                    _touches.RemoveAt(i);
                    break;
            }
        }
        ScrollDelta = _scrollNext;
        _scrollNext = Vector2.Zero;
        Array.Copy(_typedNext, _typedNow, _typedNextCount);
        _typedNowCount = _typedNextCount;
        _typedNextCount = 0;
        _keysNow.Clear();
        _keysNow.UnionWith(_keysNext);
        _keysNext.Clear();
    }

    private enum TouchStep
    {
        Down,
        Held,
        Up,
    }

    private readonly record struct TouchScript(int Id, Vector2 Position, TouchStep Step);
}
