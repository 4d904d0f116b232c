namespace Divuvo.Shipyard.View.Wheels;

/// <summary>One adjustable size of a drawn part (or a dial of the left wheel): its range and step, how many degrees
/// of turn a step takes, the interval of the long marks, and for whole-step sizes an optional list of values.</summary>
public sealed record ShipyardWheelSize(string Key, string Word, float Min, float Max, float Step, float Deg, float Major, bool Discrete = false,
    float[]? Values = null)
{
    public static ShipyardWheelSize Sz(string key, string word, float min, float max, float step, float deg, float major) =>
        new(key, word, min, max, step, deg, major);

    public static ShipyardWheelSize Discr(string key, string word, float min, float max) => new(key, word, min, max, 1, 22, 0, true);

    public int Count => Values?.Length ?? (int)MathF.Floor((Max - Min) / Step + 0.0001f) + 1;

    public float At(int k) => Values is { } v ? v[k] : Min + Step * k;

    /// <summary>The index of a value among the positions (within 0.0001), 0 when it is none of them.</summary>
    public int IndexOf(float value)
    {
        for (int i = 0; i < Count; i++)
        {
            if (MathF.Abs(At(i) - value) <= 0.0001f)
            {
                return i;
            }
        }

        return 0;
    }

    /// <summary>The value a turn reaches: a listed value, else a whole number of steps, within the range.</summary>
    public float Snap(float value)
    {
        if (Values is { Length: > 0 } v)
        {
            return v[Math.Clamp((int)MathF.Round(value, MidpointRounding.ToEven), 0, v.Length - 1)];
        }

        return Math.Clamp(MathF.Round(value / Step, MidpointRounding.ToEven) * Step, Min, Max);
    }

    /// <summary>The left wheel's hull-length dial (metres).</summary>
    public static readonly ShipyardWheelSize HullLength = Sz("len", "shipyard_v2_size_length", 20, 100, 1, 2.4f, 10);

    /// <summary>The left wheel's dial of the position along a hull of a given length.</summary>
    public static ShipyardWheelSize Position(float hullLength) => Sz("pos", "", 0, hullLength, 0.5f, 1.8f, 10);
}
