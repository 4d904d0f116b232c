using System.Globalization;
using System.Numerics;
using System.Text;

namespace Divuvo.Plane;

/// <summary>
/// Paints the plane effect atlas: one band of eight frames for each of the seven kinds, each frame a little different
/// (flicker, shock diamonds, curls), and writes its rect table, a line "kind frame x y width height" in pixels with
/// rows counted from the bottom. Flames and vapour run from their root at the left of the frame to their tail at the
/// right; spray stands on the bottom edge. tools/EffectTextures writes both into the resources.
/// </summary>
public static class DivuvoPlaneVfxArt
{
    public const int Width = 512, Height = 512;

    public const string AtlasPath = "Plane/plane_vfx_atlas";

    public const string RectsPath = "Plane/plane_vfx_atlas_rects";

    public const int FramesPerKind = 8;

    /// <summary>Frame size of each kind, pixels: the long flames and vapour are wide and low.</summary>
    public static (int Width, int Height) FrameSize(PlaneVfxKind kind) => kind switch
    {
        PlaneVfxKind.Afterburner or PlaneVfxKind.Exhaust or PlaneVfxKind.Rocket or PlaneVfxKind.Heat => (64, 24),
        PlaneVfxKind.Vapour => (64, 16),
        _ => (64, 64),
    };

    /// <summary>The bottom row of the band of that kind.</summary>
    public static int BandBottom(PlaneVfxKind kind) => (int)kind * 72;

    public static Vector4 Rect(PlaneVfxKind kind, int frame)
    {
        (int w, int h) = FrameSize(kind);
        return new Vector4(frame * 64, BandBottom(kind), w, h);
    }

    /// <summary>The rect table's text.</summary>
    public static string Rects()
    {
        var text = new StringBuilder();
        CultureInfo c = CultureInfo.InvariantCulture;
        for (int k = 0; k < 7; k++)
        {
            for (int f = 0; f < FramesPerKind; f++)
            {
                Vector4 r = Rect((PlaneVfxKind)k, f);
                text.Append(((PlaneVfxKind)k).ToString()).Append(' ').Append(f.ToString(c)).Append(' ').Append(r.X.ToString(c)).Append(' ')
                    .Append(r.Y.ToString(c)).Append(' ').Append(r.Z.ToString(c)).Append(' ').Append(r.W.ToString(c)).Append('\n');
            }
        }

        return text.ToString();
    }

    /// <summary>The atlas, RGBA rows bottom first, colour not premultiplied.</summary>
    public static byte[] Paint()
    {
        var pixels = new byte[Width * Height * 4];
        for (int k = 0; k < 7; k++)
        {
            var kind = (PlaneVfxKind)k;
            (int w, int h) = FrameSize(kind);
            for (int f = 0; f < FramesPerKind; f++)
            {
                var random = new Random(9173 + 31 * k + f);
                float wobble = (float)random.NextDouble(), phase = (float)random.NextDouble() * 6.283f;
                for (int y = 0; y < h; y++)
                {
                    for (int x = 0; x < w; x++)
                    {
                        float u = (x + 0.5f) / w, v = (y + 0.5f) / h;
                        Vector4 colour = Texel(kind, u, v, wobble, phase);
                        int at = ((BandBottom(kind) + y) * Width + f * 64 + x) * 4;
                        pixels[at] = Byte(colour.X);
                        pixels[at + 1] = Byte(colour.Y);
                        pixels[at + 2] = Byte(colour.Z);
                        pixels[at + 3] = Byte(colour.W);
                    }
                }
            }
        }

        return pixels;
    }

    private static Vector4 Texel(PlaneVfxKind kind, float u, float v, float wobble, float phase)
    {
        float across = MathF.Abs(2f * v - 1f);
        switch (kind)
        {
            case PlaneVfxKind.Exhaust:
            {
                // A tongue: widest near the root, tapering and flickering to its tip; blue at the root, orange out.
                float halfWidth = (0.85f - 0.75f * u) * (0.9f + 0.1f * MathF.Sin(phase + 14f * u));
                float body = Soft(halfWidth - across, 0.18f) * Soft(1f - u, 0.25f);
                Vector3 tint = Vector3.Lerp(new Vector3(150, 190, 255), new Vector3(255, 150, 50), Math.Clamp(u * 3f, 0f, 1f));
                tint = Vector3.Lerp(tint, new Vector3(255, 245, 210), Soft(0.35f - across, 0.2f) * (1f - u));
                return new Vector4(tint, 255f * body);
            }
            case PlaneVfxKind.Afterburner:
            case PlaneVfxKind.Rocket:
            {
                // A long plume with shock diamonds: white-yellow core, orange-red edge, fading toward the tail.
                float halfWidth = (0.8f - 0.45f * u) * (0.92f + 0.08f * MathF.Sin(phase + 9f * u));
                float diamonds = 0.75f + 0.25f * MathF.Cos((u * (6f + 2f * wobble) + wobble) * 6.283f);
                float body = Soft(halfWidth - across, 0.22f) * Soft(1f - u, 0.35f);
                Vector3 edge = kind == PlaneVfxKind.Rocket ? new Vector3(255, 120, 40) : new Vector3(255, 110, 60);
                Vector3 tint = Vector3.Lerp(edge, new Vector3(255, 246, 200), Soft(0.45f * diamonds - across, 0.25f));
                return new Vector4(tint, 255f * body * (0.75f + 0.25f * diamonds));
            }
            case PlaneVfxKind.Pop:
            {
                // A round burst with ragged lobes in the middle of its frame (the frame is drawn a few metres wide, the burst
                // about two): yellow-white middle, orange rim.
                Vector2 d = new(2f * u - 1f, 2f * v - 1f);
                float r = d.Length(), angle = MathF.Atan2(d.Y, d.X);
                float rim = 0.4f + 0.04f * MathF.Sin(5f * angle + phase) + 0.03f * MathF.Sin(7f * angle + 2.3f * phase) + 0.02f * MathF.Sin(13f * angle + 4f * wobble);
                float body = Soft(rim - r, 0.1f);
                Vector3 tint = Vector3.Lerp(new Vector3(255, 120, 40), new Vector3(255, 240, 190), Soft(0.25f - r, 0.15f));
                return new Vector4(tint, 255f * body);
            }
            case PlaneVfxKind.Heat:
            {
                // A faint warm shimmer trailing from the nozzle, brightest at its root on the left.
                Vector2 d = new((u - 0.05f) / 0.95f, 2f * v - 1f);
                float r = d.Length();
                float body = Soft(1f - r, 0.7f) * Soft(u, 0.2f) * (0.8f + 0.2f * MathF.Sin(phase + 9f * u + 3f * v));
                return new Vector4(255f, 190f + 40f * wobble, 140f, 120f * body);
            }
            case PlaneVfxKind.Vapour:
            {
                // A thin white streak fading out along its length.
                float body = Soft(0.7f - across, 0.35f) * (1f - u) * Soft(u, 0.05f);
                return new Vector4(255f, 255f, 255f, 220f * body);
            }
            default:
            {
                // Spray: a plume standing on the bottom edge, widest at mid height, ragged at the top.
                float top = 0.85f + 0.1f * MathF.Sin(phase + 13f * u);
                float halfWidth = 0.25f + 0.5f * MathF.Sin(MathF.PI * Math.Clamp(v / top, 0f, 1f)) * (0.8f + 0.2f * wobble);
                float body = Soft(halfWidth - MathF.Abs(2f * u - 1f), 0.25f) * Soft(top - v, 0.2f);
                return new Vector4(250f, 252f, 255f, 230f * body);
            }
        }
    }

    private static float Soft(float inside, float edge) => Math.Clamp(inside / edge, 0f, 1f);

    private static byte Byte(float value) => (byte)Math.Clamp((int)MathF.Round(value), 0, 255);
}
