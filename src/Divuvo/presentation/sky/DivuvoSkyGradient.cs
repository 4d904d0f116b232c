using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Resources;

namespace Divuvo.Presentation;

/// <summary>
/// The sky's colour ramp: the built-in plane sky ramp made in code, and the small sky helpers of the view.
/// </summary>
public static class DivuvoSkyGradient
{
    public static readonly int SkyRampTextureId = ShaderProperty.PropertyToID("_SkyRamp");
    public static readonly int SkyOcclusionProperty = ShaderProperty.PropertyToID("_DivuvoSkyOcclusion");

    /// <summary>No occlusion: no sky pixel is known to be hidden by the sea.</summary>
    public const float NoSkyOcclusionCutoff = -2f;

    public const int PlaneSkyRampWidth = 64;

    /// <summary>World units of height the plane sky ramp spans above the sea line.</summary>
    public const float PlaneSkySpanWorldUnits = 210f;

    /// <summary>The plane sky ramp's span in clip-space units for a camera of <paramref name="orthographicSize"/>: 0 (none)
    /// out of plane mode.</summary>
    public static float PlaneSkySpanNdc(bool planeMode, float orthographicSize) =>
        planeMode && float.IsFinite(orthographicSize) && orthographicSize > 0f ? PlaneSkySpanWorldUnits / orthographicSize : 0f;

    private static readonly (float T, byte R, byte G, byte B)[] s_planeStops =
    [
        (0f, 214, 238, 250), (0.1f, 150, 212, 248), (0.28f, 74, 172, 242), (0.5f, 40, 132, 228), (0.75f, 22, 86, 190), (1f, 10, 40, 124),
    ];

    /// <summary>
    /// The lowest point of the sea surface across the view, in normalised screen height (−1 bottom, 1 top) and two
    /// pixels lower still: no sky pixel under it can be seen through an opaque sea. Refuses (cutoff
    /// <see cref="NoSkyOcclusionCutoff"/>) unless the strip's slices are finite, in increasing x, span the whole view
    /// and reach down past its bottom; also when the answer is not above the bottom of the screen.
    /// </summary>
    public static bool TryCalculateSkyOcclusionCutoff(ReadOnlySpan<Native.NativeApi.OceanDetailedSlice> slices, int count, float waterBottom,
        Vector2 camera, float halfWidth, float halfHeight, int pixelHeight, out float cutoff)
    {
        cutoff = NoSkyOcclusionCutoff;
        if (count < 2 || slices.Length < count || pixelHeight <= 0 || !(halfWidth > 0f) || !(halfHeight > 0f)
            || !float.IsFinite(halfWidth) || !float.IsFinite(halfHeight) || !float.IsFinite(camera.X) || !float.IsFinite(camera.Y))
        {
            return false;
        }

        float left = camera.X - halfWidth;
        float right = camera.X + halfWidth;
        if (!(slices[0].X <= left) || !(slices[count - 1].X >= right) || !(waterBottom <= camera.Y - halfHeight))
        {
            return false;
        }

        float lowest = float.PositiveInfinity;
        for (int i = 0; i < count; i++)
        {
            float x = slices[i].X;
            float y = slices[i].FrontLine;
            if (!float.IsFinite(x) || !float.IsFinite(y) || y < waterBottom || (i > 0 && !(x > slices[i - 1].X)))
            {
                return false;
            }

            if (i > 0 && x >= left && slices[i - 1].X <= right)
            {
                lowest = MathF.Min(lowest, MathF.Min(y, slices[i - 1].FrontLine));
            }
        }

        if (!float.IsFinite(lowest))
        {
            return false;
        }

        float value = (lowest - camera.Y) / halfHeight - 4f / pixelHeight;
        if (!float.IsFinite(value) || !(value > -1f))
        {
            return false;
        }

        cutoff = value;
        return true;
    }

    /// <summary>
    /// Whether the camera is the plain one the cutoff reasons about: upright (within 0.0001°), unscaled, its aspect the
    /// picture's own, a finite size, place and depth range. A turned, stretched or squeezed view would put the sea's
    /// lowest point elsewhere on the screen, and the sky cut under it would show as a hole.
    /// </summary>
    public static bool SkyOcclusionCameraFits(Quaternion rotation, Vector3 lossyScale, Vector3 position, float orthographicSize, float aspect,
        int pixelWidth, int pixelHeight, float near, float far)
    {
        if (pixelWidth <= 0 || pixelHeight <= 0 || !float.IsFinite(orthographicSize) || !(orthographicSize > 0f)
            || !float.IsFinite(aspect) || !(aspect > 0f))
        {
            return false;
        }
        double w = Math.Min(1.0, Math.Abs((double)rotation.W) / Math.Max(1e-30, rotation.Length()));
        double turnedDegrees = 2.0 * Math.Acos(w) * (180.0 / Math.PI);
        if (!float.IsFinite(rotation.Length()) || !(turnedDegrees <= 0.0001))
        {
            return false;
        }
        if (!(Vector3.DistanceSquared(lossyScale, Vector3.One) <= 1e-10f))
        {
            return false;
        }
        if (!(Math.Abs(aspect - pixelWidth / (double)pixelHeight) <= 1e-4))
        {
            return false;
        }
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z)
            || !float.IsFinite(orthographicSize * aspect))
        {
            return false;
        }
        return float.IsFinite(near) && float.IsFinite(far) && near >= 0f && far > near;
    }

    /// <summary>The plane sky ramp's texels (RGBA8): texel i takes the stop segment holding i / 63, channels truncated.</summary>
    public static byte[] PlaneSkyRampTexels()
    {
        var texels = new byte[PlaneSkyRampWidth * 4];
        for (int i = 0; i < PlaneSkyRampWidth; i++)
        {
            float t = i / (PlaneSkyRampWidth - 1f);
            int s = 1;
            while (s < s_planeStops.Length - 1 && s_planeStops[s].T < t)
            {
                s++;
            }
            var (t0, r0, g0, b0) = s_planeStops[s - 1];
            var (t1, r1, g1, b1) = s_planeStops[s];
            float share = Math.Clamp((t - t0) / (t1 - t0), 0f, 1f);
            texels[4 * i] = (byte)(r0 + (r1 - r0) * share);
            texels[4 * i + 1] = (byte)(g0 + (g1 - g0) * share);
            texels[4 * i + 2] = (byte)(b0 + (b1 - b0) * share);
            texels[4 * i + 3] = 255;
        }
        return texels;
    }

    /// <summary>The plane sky ramp as a texture one texel wide and 64 high (the sky reads its ramps upwards from the sea
    /// line, as the world's), clamped and filtered.</summary>
    public static Texture2D CreatePlaneSkyRamp()
    {
        Texture2D ramp = Texture2D.FromRgba32(1, PlaneSkyRampWidth, PlaneSkyRampTexels(), name: "Plane sky ramp");
        ramp.WrapMode = TextureWrapMode.Clamp;
        ramp.FilterMode = FilterMode.Bilinear;
        return ramp;
    }

    /// <summary>A point kept in the middle band of <paramref name="rectangle"/> (x, y, width, height): 24..74 % across, 36..62 % up.</summary>
    public static Vector2 KeepInSea(Vector2 point, Vector4 rectangle)
    {
        float x = Math.Clamp(point.X, rectangle.X + 0.24f * rectangle.Z, rectangle.X + 0.74f * rectangle.Z);
        float y = Math.Clamp(point.Y, rectangle.Y + 0.36f * rectangle.W, rectangle.Y + 0.62f * rectangle.W);
        return new Vector2(x, y);
    }
}
