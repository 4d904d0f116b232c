using System.Numerics;

namespace Divuvo.Engine.UI;

/// <summary>A colour as red, green, blue and alpha in 0..1 (gamma space, as authored).</summary>
public readonly record struct UiColor(float R, float G, float B, float A)
{
    public static readonly UiColor White = new(1, 1, 1, 1);
    public static readonly UiColor Black = new(0, 0, 0, 1);
    public static readonly UiColor Clear = new(0, 0, 0, 0);

    public static UiColor FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public static UiColor operator *(UiColor a, UiColor b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public static UiColor Lerp(UiColor a, UiColor b, float t)
    {
        t = Math.Clamp(t, 0, 1);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public UiColor WithAlpha(float alpha) => new(R, G, B, alpha);

    /// <summary>Squared distance over the four channels (the HUD's colour equality uses 1e-10).</summary>
    public float DistanceSquared(UiColor other)
    {
        var d = new Vector4(R - other.R, G - other.G, B - other.B, A - other.A);
        return d.LengthSquared();
    }

    /// <summary>Rounded 8-bit channels.</summary>
    public UiColor32 To32() => new(ToByte(R), ToByte(G), ToByte(B), ToByte(A));

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);
}
