namespace Divuvo.Host;

// Small numeric helpers the world tools share for their looks.
public sealed partial class DivuvoHost
{
    /// <summary>A colour channel on the 0..255 scale as a byte: rounded, halves to even, clamped; NaN gives 0.</summary>
    internal static byte SkyByte(float value) =>
        float.IsFinite(value) ? (byte)Math.Clamp(MathF.Round(value, MidpointRounding.ToEven), 0f, 255f) : (byte)0;

    /// <summary>A steady pseudo-random value in 0..1 of a seed, an index and a salt.</summary>
    internal static float SkyHash(float seed, int index, float salt)
    {
        float v = MathF.Sin(91.7f * seed + 12.9898f * index + 78.233f * salt) * 43758.547f;
        return v - MathF.Floor(v);
    }
}
