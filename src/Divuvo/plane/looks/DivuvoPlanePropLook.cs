using System.Numerics;
using Divuvo.Engine.Graphics;

namespace Divuvo.Plane;

/// <summary>
/// The propeller seen from the side: sharp blades while it cranks or windmills, a pale disc with a coloured ring
/// once it spins, each blade trailed by faint ghosts. Its small atlas is painted in code (a blade, a soft dot, a ring
/// and a filled disc); a frame of the propeller is at most <see cref="MaxQuads"/> quads.
/// </summary>
public static class DivuvoPlanePropLook
{
    public const int AtlasSize = 256;

    public const int MaxQuads = 128;

    /// <summary>The turning disc is seen as an ellipse this share as deep as it is tall.</summary>
    public const float Slant = 0.22f;

    public const float Chord = 0.42f, ChordFace = 0.3f;

    public static readonly Vector4 BladeBody = new(0.25f, 0f, 0.375f, 1f);
    public static readonly Vector4 BladeTip = new(0.25f, 0.86f, 0.375f, 1f);
    public static readonly Vector4 Dot = new(0.375f, 0.375f, 0.5f, 0.625f);
    public static readonly Vector4 Ring = new(0.5f, 0f, 0.75f, 1f);
    public static readonly Vector4 Fill = new(0.75f, 0f, 1f, 1f);

    /// <summary>The propeller's true angular speed, rad/s: 3.5 turns a second at spin 0.35, 42.5 at full spin.</summary>
    public static float Omega(float spin) => 2f * MathF.PI * (spin <= 0.35f ? 10f * spin : 3.5f + 60f * (spin - 0.35f));

    /// <summary>The speed the blades are shown turning at: the true one while slow (at most 4 turns a second), easing
    /// into 1.6 to 3.2 turns a second by the spool once it spins, so a fast propeller reads as a slow strobe.</summary>
    public static float LookOmega(float spin, float spool)
    {
        float a = MathF.Min(Omega(spin), 8f * MathF.PI);
        float b = 2f * MathF.PI * (1.6f + 1.6f * Math.Clamp(spool, 0f, 1f));
        float s = Smooth(Math.Clamp((spin - 0.3f) * 4f, 0f, 1f));
        return a + (b - a) * s;
    }

    /// <summary>Share of the disc drawn: none below spin 0.25, full from 0.6.</summary>
    public static float DiscShare(float spin) => Smooth(Math.Clamp((spin - 0.25f) / 0.35f, 0f, 1f));

    /// <summary>
    /// One frame of the propeller into <paramref name="quads"/> (already begun): the disc (fill, then ring) when it
    /// spins, then every blade and its four ghosts, the half turned away first. <paramref name="power"/> is the
    /// engine's drive 0..1 (0 windmilling).
    /// </summary>
    public static void Draw(PlaneQuadList quads, DivuvoPlaneFeel feel, Vector2 hub, float axis, float spin, float look, float power)
    {
        var f = new Vector2(MathF.Cos(axis), MathF.Sin(axis));
        var up = new Vector2(-MathF.Sin(axis), MathF.Cos(axis));
        float r = feel.PropSpan / 2f;
        float d = DiscShare(spin);
        float c = Math.Clamp(power, 0f, 1f);
        if (d > 0.01f)
        {
            quads.Quad(hub, f, up, r * Slant, r, Fill, new Color32(206, 210, 218, Byte((46f * c + 52f) * d)));
            quads.Quad(hub, f, up, r * Slant, r, Ring, feel.Tip with { A = Byte((125f * c + 95f) * d) });
        }

        int n = Math.Max(1, feel.Blades);
        float smear = Math.Clamp(d, 0f, 1f) * 1.4f * MathF.PI / n;
        float tipAlpha = 1f - 0.5f * Math.Clamp(d, 0f, 1f), ghostAlpha = 0.2f * d;
        for (int pass = 0; pass < 2; pass++)
        {
            for (int j = 0; j < feel.Blades; j++)
            {
                float baseAngle = j * 2f * MathF.PI / feel.Blades + look;
                for (int k = 4; k >= 0; k--)
                {
                    float phi = baseAngle - 0.25f * k * smear;
                    bool front = MathF.Sin(phi) >= 0f;
                    if (front != (pass == 1))
                    {
                        continue;
                    }

                    float alpha = (k == 0 ? tipAlpha : ghostAlpha * (1f - k / 5f)) * (front ? 1f : 0.45f);
                    BladeTurned(quads, feel, k == 0, hub, f, up, r, r * Slant, phi, alpha, k == 0 ? 0f : d);
                }
            }
        }
    }

    /// <summary>One image of a blade at angle <paramref name="phi"/> about the shaft; hidden when it points at the
    /// viewer so far that it is no longer than the hub.</summary>
    public static void BladeTurned(PlaneQuadList quads, DivuvoPlaneFeel feel, bool tipped, Vector2 hub, Vector2 f, Vector2 up, float r, float w,
        float phi, float alpha, float pale)
    {
        if (alpha <= 0.005f)
        {
            return;
        }

        Vector2 t = up * (r * MathF.Cos(phi)) + f * (w * MathF.Sin(phi));
        float length = t.Length();
        if (length <= 1.1f * feel.Hub)
        {
            return;
        }

        byte a = Byte(alpha * 255f);
        float p = Math.Clamp(pale, 0f, 1f);
        var tint = new Color32(Mix(feel.Blade.R, 150, p), Mix(feel.Blade.G, 154, p), Mix(feel.Blade.B, 162, p), a);
        Vector2 u = t / length;
        var across = new Vector2(-u.Y, u.X);
        float width = Chord + ChordFace * MathF.Abs(MathF.Sin(phi));
        quads.Blade(hub + u * feel.Hub, hub + t, across, width, BladeBody, tint);
        if (tipped)
        {
            float tipLength = MathF.Min(0.13f * r, length - feel.Hub);
            quads.Blade(hub + t - u * tipLength, hub + t, across, width * 0.98f, BladeTip, feel.Tip with { A = a });
        }
    }

    /// <summary>
    /// The propeller's atlas, 256 x 256 RGBA rows bottom first: columns 0-63 empty, 64-95 one blade root (bottom) to
    /// rounded tip (top) with a darker spine, 96-127 a round soft dot, 128-191 a thin ring at 0.9 of the radius,
    /// 192-255 a filled disc denser at the rim with a soft edge.
    /// </summary>
    public static byte[] PaintAtlas()
    {
        var pixels = new byte[AtlasSize * AtlasSize * 4];
        for (int i = 0; i < AtlasSize; i++)
        {
            float t = (i + 0.5f) / AtlasSize;
            float profile = 0.2f + 0.26f * MathF.Sin(MathF.PI * 0.62f * Math.Clamp(1.05f * t, 0f, 1f));
            if (t > 0.9f)
            {
                profile *= MathF.Sqrt(Math.Clamp(1f - (t - 0.9f) / 0.1f, 0f, 1f));
            }

            for (int j = 0; j < 32; j++)
            {
                float h = MathF.Abs(2f * (j + 0.5f) / 32f - 1f);
                float alpha = Math.Clamp(64f * (profile - 0.5f * h), 0f, 1f);
                float grey = h >= 0.25f ? 255f : 255f * (1f - 0.18f * (1f - 4f * h));
                Put(pixels, 64 + j, i, grey, alpha * 255f);
                float g = 8f * (t - 0.5f), x = 2f * (j + 0.5f) / 32f - 1f;
                float value = Math.Clamp(1f - MathF.Sqrt(g * g + x * x), 0f, 1f);
                Put(pixels, 96 + j, i, 255f, 255f * value * value);
            }

            float y = 2f * t - 1f;
            for (int j = 0; j < 64; j++)
            {
                float x = 2f * (j + 0.5f) / 64f - 1f, rho = MathF.Sqrt(x * x + y * y);
                float ring = (rho - 0.9f) / 0.075f;
                Put(pixels, 128 + j, i, 255f, 255f * MathF.Exp(-ring * ring));
                Put(pixels, 192 + j, i, 255f, 255f * (0.55f + 0.45f * MathF.Min(rho, 1f)) * Math.Clamp((1f - rho) / 0.12f, 0f, 1f));
            }
        }

        return pixels;
    }

    private static void Put(byte[] pixels, int column, int row, float grey, float alpha)
    {
        int at = (row * AtlasSize + column) * 4;
        byte g = Byte(grey);
        pixels[at] = pixels[at + 1] = pixels[at + 2] = g;
        pixels[at + 3] = Byte(alpha);
    }

    private static float Smooth(float s) => s * s * (3f - 2f * s);

    private static byte Mix(byte from, byte to, float share) => Byte(from + (to - from) * share);

    private static byte Byte(float value) => (byte)Math.Clamp((int)value, 0, 255);
}
