using System.Numerics;

namespace Divuvo.Tools.WorldTool;

/// <summary>The desktop mouse in one frame, as the world tools see it; <c>Position</c> is in camera pixels.</summary>
public readonly record struct WorldToolMouseInputFrame(
    Vector2 Position,
    bool ButtonDown,
    bool ButtonHeld,
    bool ButtonUp,
    bool HadTouch,
    bool PointerOverUi)
{
    public bool IsActionable => ButtonDown || ButtonHeld || ButtonUp;
}
