namespace Divuvo.Engine.UI.Input;

/// <summary>
/// What the UI's input module reads once per frame. The window's input and the tests'
/// injected input both sit behind it.
/// </summary>
public interface IUiInputSource
{
    /// <summary>Takes this frame's state; called once at the start of the module's pass.</summary>
    void Poll();

    int PointerCount { get; }

    UiPointerState GetPointer(int index);

    /// <summary>Wheel movement this frame (y positive away from the player).</summary>
    System.Numerics.Vector2 ScrollDelta { get; }

    /// <summary>Characters typed this frame, in order.</summary>
    ReadOnlySpan<char> TypedCharacters { get; }

    /// <summary>Pressed this frame (key repeat included).</summary>
    bool WasKeyPressed(UiKey key);
}
