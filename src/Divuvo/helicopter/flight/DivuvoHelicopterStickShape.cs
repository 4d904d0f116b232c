using System.Numerics;

namespace Divuvo.Helicopter;

/// <summary>How a stick's raw offset (in radii) becomes the value the flight reads: nothing inside a tenth of the
/// radius, then a length that grows from 0 to 1 over the rest, in the offset's direction.</summary>
public static class DivuvoHelicopterStickShape
{
    public const float DeadZone = 0.1f;

    public static Vector2 Shape(Vector2 raw)
    {
        float length = raw.Length();
        if (length <= DeadZone)
        {
            return Vector2.Zero;
        }

        return raw / length * Math.Clamp((length - DeadZone) / (1f - DeadZone), 0f, 1f);
    }

    /// <summary>The keys' stick: left and right arrows or A and D, up and down arrows or W and S; both of a pair cancel.</summary>
    public static Vector2 Keys(bool left, bool right, bool up, bool down) =>
        new((right ? 1f : 0f) - (left ? 1f : 0f), (up ? 1f : 0f) - (down ? 1f : 0f));
}
