using System.Numerics;

namespace Divuvo.Engine.UI.Input;

/// <summary>
/// One pointer in one frame: its id (−1 for the mouse's left button, touches 0 and up), its
/// position in screen pixels with y up and the origin at the bottom-left, and its button edges.
/// </summary>
public readonly record struct UiPointerState(int Id, Vector2 Position, bool Held, bool PressedThisFrame, bool ReleasedThisFrame, bool IsMouse);
