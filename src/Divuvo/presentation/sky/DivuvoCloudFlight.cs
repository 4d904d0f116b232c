using System.Numerics;

namespace Divuvo.Presentation;

/// <summary>
/// The presentation's own life of a cloud on top of where the simulation puts it: parallax with the camera's travel, a
/// push from wind gusts, a per-cloud vertical scatter, a slow bob and a slow breathing of size, smaller far clouds, far
/// clouds anchored toward the horizon and haze by distance. Every amplitude and period comes from the render profile,
/// and every per-cloud draw from <see cref="Hash01"/>, so a cloud moves the same way on every run.
/// </summary>
public static class DivuvoCloudFlight
{
    /// <summary>Salts of <see cref="Hash01"/> for each per-cloud draw.</summary>
    public const uint VerticalScatterSalt = 1;
    public const uint BobPeriodSalt = 2;
    public const uint BobPhaseSalt = 3;
    public const uint BreathePeriodSalt = 4;
    public const uint BreathePhaseSalt = 5;
    public const uint VertexRandomSalt = 6;

    /// <summary>One cloud's flight this frame: across and height in sky units, scale, a clip-space offset and the haze share 0..1.</summary>
    public readonly record struct Result(float CloudX, float CloudY, float Scale, Vector2 NdcOffset, float Haze);

    /// <summary>A repeatable number in [0, 1) for a cloud id and a salt.</summary>
    public static float Hash01(uint cloudId, uint salt)
    {
        unchecked
        {
            uint h = cloudId * 0x9E3779B1u + salt * 0x85EBCA77u;
            h ^= h >> 16;
            h *= 0x7FEB352Du;
            h ^= h >> 15;
            h *= 0x846CA68Bu;
            return ((h >> 8) ^ (h >> 24)) * (1f / 16777216f);
        }
    }

    /// <summary>How far a cloud at distance 0 (near) … 1 (far) stands: 1 … 16.</summary>
    public static float NormalizedZ(float cloudDistance) => MathF.Pow(2f, 4f * MathF.Sqrt(Math.Clamp(cloudDistance, 0f, 1f)));

    /// <summary>Across wrapped into the sky's span −1.5 … 1.5.</summary>
    public static float WrapCloudSpace(float cloudX)
    {
        double x = cloudX;
        x -= Math.Floor((x + DivuvoCloudMotion.SkyHalfSpan) / DivuvoCloudMotion.SkySpan) * DivuvoCloudMotion.SkySpan;
        return Math.Clamp((float)x, -DivuvoCloudMotion.SkyHalfSpan, DivuvoCloudMotion.SkyHalfSpan);
    }

    /// <summary>The flight of cloud <paramref name="cloudId"/> from its interpolated native record at the presentation clock.</summary>
    public static Result Evaluate(DivuvoWorldRenderProfile profile, uint cloudId, float cloudX, float cloudY, float cloudDistance, float scale,
        float clockSeconds, float gustDelta, float horizonNdcY, double globalCameraX)
    {
        ArgumentNullException.ThrowIfNull(profile);
        Require(float.IsFinite(cloudX) && cloudX >= -DivuvoCloudMotion.SkyHalfSpan && cloudX <= DivuvoCloudMotion.SkyHalfSpan,
            "Cloud virtual X must lie within the sky's span");
        Require(float.IsFinite(cloudY), "Cloud virtual Y is not finite");
        Require(float.IsFinite(cloudDistance) && cloudDistance >= 0f && cloudDistance <= 1f, "Cloud virtual Z must be normalized");
        Require(float.IsFinite(scale) && scale >= 0f, "Cloud scale must be finite and non-negative");
        Require(float.IsFinite(clockSeconds) && clockSeconds >= 0f, "Cloud clock must be finite and non-negative");
        Require(float.IsFinite(gustDelta), "Wind gust delta is not finite");
        Require(float.IsFinite(horizonNdcY), "Sky horizon NDC Y is not finite");
        float z = NormalizedZ(cloudDistance);
        float x = DivuvoCloudCatalog.ApplyTravelParallax(cloudX, cloudDistance, globalCameraX, profile.cloudParallaxNearTravel,
            profile.cloudParallaxDepthExponent);
        if (gustDelta != 0f && profile.cloudGustSway > 0f)
        {
            // Far clouds are pushed a quarter as much as near ones.
            x = WrapCloudSpace(x + MathF.Sqrt(1f / z) * (gustDelta / 250f * profile.cloudGustSway));
        }
        float y = cloudY;
        if (profile.cloudVerticalSpread > 0f)
        {
            y += (Hash01(cloudId, VerticalScatterSalt) * 2f - 1f) * profile.cloudVerticalSpread;
        }
        if (profile.cloudBobAmplitude > 0f)
        {
            float phase = Hash01(cloudId, BobPhaseSalt) * MathF.Tau;
            float period = (cloudDistance + 1f) * (Hash01(cloudId, BobPeriodSalt) * 0.4f + 0.8f) * profile.cloudBobPeriodSeconds;
            y += profile.cloudBobAmplitude * MathF.Sin(phase + clockSeconds * MathF.Tau / period);
        }
        if (profile.cloudBreatheAmplitude > 0f)
        {
            float phase = Hash01(cloudId, BreathePhaseSalt) * MathF.Tau;
            float period = (Hash01(cloudId, BreathePeriodSalt) * 0.3f + 0.85f) * profile.cloudBreathePeriodSeconds;
            scale *= 1f + profile.cloudBreatheAmplitude * MathF.Sin(phase + clockSeconds * MathF.Tau / period);
        }
        if (profile.cloudDepthSizeExponent > 0f)
        {
            scale *= MathF.Pow(1f / z, profile.cloudDepthSizeExponent);
        }
        float anchoring = Math.Clamp(profile.cloudHorizonAnchoring * cloudDistance, 0f, 1f);
        Vector2 offset = anchoring > 0f ? new Vector2(0f, anchoring * (profile.cloudHorizonLift + horizonNdcY)) : Vector2.Zero;
        float haze = Math.Clamp(profile.cloudHazeStrength * cloudDistance, 0f, 1f);
        return new Result(x, y, scale, offset, haze);
    }

    private static void Require(bool condition, string message)
    {
        if (!condition)
        {
            throw new InvalidOperationException(message);
        }
    }
}
