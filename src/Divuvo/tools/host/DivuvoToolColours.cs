using System.Numerics;
using Divuvo.Engine.Graphics;

namespace Divuvo.Tools.Host;

/// <summary>Small numeric helpers the world tools share for their looks.</summary>
internal static class DivuvoToolColours
{
    /// <summary>A colour channel on the 0..255 scale as a byte: rounded, halves to even, clamped; NaN gives 0.</summary>
    public static byte SkyByte(float value) =>
        float.IsFinite(value) ? (byte)Math.Clamp(MathF.Round(value, MidpointRounding.ToEven), 0f, 255f) : (byte)0;

    /// <summary>A steady pseudo-random value in 0..1 of a seed, an index and a salt.</summary>
    public static float SkyHash(float seed, int index, float salt)
    {
        float v = MathF.Sin(91.7f * seed + 12.9898f * index + 78.233f * salt) * 43758.547f;
        return v - MathF.Floor(v);
    }

    /// <summary>The lit colour: each channel of (r, g, b) on the 0..255 scale times the frame's light.</summary>
    public static Color32 SkyTint(Vector4 lit, float r, float g, float b, float alpha) =>
        new(SkyByte(lit.X * r), SkyByte(lit.Y * g), SkyByte(lit.Z * b), SkyByte(alpha));
}
