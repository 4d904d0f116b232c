using System.Numerics;

namespace Divuvo.Framing;

/// <summary>What the camera reads of the mouse in one frame: position in window pixels from the bottom-left,
/// the pan buttons (right, middle), the wheel, whether a finger (the left button) is down and whether the pointer
/// is over the HUD.</summary>
public readonly record struct DivuvoCameraPointer(Vector2 Position, bool RightHeld, bool MiddleHeld, float Wheel, int TouchCount, bool OverUi)
{
    public static readonly DivuvoCameraPointer None = new(Vector2.Zero, false, false, 0f, 0, false);
}
