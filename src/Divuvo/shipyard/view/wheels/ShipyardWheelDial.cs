namespace Divuvo.Shipyard.View.Wheels;

/// <summary>The scale of a continuous dial: the present value stays under the pointer at the base angle and the
/// ticks within 46° either side move past it; the left wheel (side −1) turns values clockwise within 0..90°, the
/// right (side +1) counter-clockwise within 90..180°. Only long marks far enough from the pointer are numbered, so
/// no number sits under the value bubble.</summary>
public static class ShipyardWheelDial
{
    public const float HalfWindowDegrees = 46;

    public static void Ticks(ShipyardWheelSize size, float value, float baseAngle, int side, bool outer, List<ShipyardWheelTick> into)
    {
        into.Clear();
        if (size.Discrete || size.Deg <= 0)
        {
            return;
        }

        float t = HalfWindowDegrees / size.Deg;
        float u = MathF.Max(size.Step, size.Major / 5);
        float lo = side < 0 ? 0 : 90, hi = side < 0 ? 90 : 180;
        float end = MathF.Min(size.Max, value + t) + 0.0001f;
        for (float v = u * MathF.Ceiling(MathF.Max(size.Min, value - t) / u); v <= end;
             v = (float)Math.Round(v + u, 4, MidpointRounding.ToEven))
        {
            float angle = baseAngle + (v - value) * size.Deg * (side < 0 ? -1 : 1);
            if (angle < lo - 0.0001f || angle > hi + 0.0001f)
            {
                continue;
            }

            ShipyardWheelTickKind kind = Whole(v, size.Major) ? ShipyardWheelTickKind.Major
                : Whole(2 * v, size.Major) ? ShipyardWheelTickKind.Half : ShipyardWheelTickKind.Minor;
            bool labelled = kind == ShipyardWheelTickKind.Major && MathF.Abs(v - value) > (outer ? 0.8f : 0.35f) * size.Major;
            into.Add(new ShipyardWheelTick(v, angle, kind, labelled));
        }
    }

    private static bool Whole(float v, float major)
    {
        if (major <= 0)
        {
            return false;
        }

        float q = v / major;
        return MathF.Abs(q - MathF.Round(q)) <= 0.0001f;
    }
}
