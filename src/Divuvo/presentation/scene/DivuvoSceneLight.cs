using System.Numerics;
using Divuvo.Engine.Graphics;

namespace Divuvo.Presentation;

/// <summary>
/// The three shader values of the scene light that any world material may carry: ambient daylight, the night
/// tint and the lamp spot (x, y, radius, strength). The hull material is the reference that holds the current
/// daylight and tint; every other world material takes them from it. A material whose shader lacks a value is
/// left alone, so nothing is set that no shader reads.
/// </summary>
public static class DivuvoSceneLight
{
    public static readonly int DaylightId = ShaderProperty.PropertyToID("_PelwickDaylight");
    public static readonly int NightTintId = ShaderProperty.PropertyToID("_PelwickNightTint");
    public static readonly int LampSpotId = ShaderProperty.PropertyToID("_PelwickLampSpot");

    /// <summary>Sets daylight and night tint on <paramref name="material"/> where its shader has them.</summary>
    public static void Apply(Material? material, float daylight, Vector4 nightTint)
    {
        if (material is null)
        {
            return;
        }
        if (material.HasProperty(DaylightId))
        {
            material.SetFloat(DaylightId, daylight);
        }
        if (material.HasProperty(NightTintId))
        {
            material.SetVector(NightTintId, nightTint);
        }
    }

    /// <summary>Copies daylight and night tint of <paramref name="source"/> into <paramref name="destination"/>, each
    /// only when the source's shader has it: a source without a value holds nothing to copy, and reading it would
    /// put a black night into the destination.</summary>
    public static void Copy(Material? source, Material? destination)
    {
        if (source is null || destination is null)
        {
            return;
        }
        if (source.HasProperty(DaylightId) && destination.HasProperty(DaylightId))
        {
            destination.SetFloat(DaylightId, source.GetFloat(DaylightId));
        }
        if (source.HasProperty(NightTintId) && destination.HasProperty(NightTintId))
        {
            destination.SetVector(NightTintId, source.GetVector(NightTintId));
        }
    }

    /// <summary>The variant of a lit shader that draws the lamp's spot, on while the lamp is: a software rasteriser runs
    /// both sides of a branch on a uniform for every pixel, so the spot's sums are left out of the shader by day.</summary>
    public const string LampKeyword = "PELWICK_LAMP";

    /// <summary>Sets the lamp spot on <paramref name="material"/> when its shader has it, and its spot's variant with it.</summary>
    public static void ApplyLamp(Material? material, Vector4 lampSpot)
    {
        if (material is not null && material.HasProperty(LampSpotId))
        {
            material.SetVector(LampSpotId, lampSpot);
            material.SetKeyword(LampKeyword, LampOn(lampSpot));
        }
    }

    /// <summary>True when the lamp spot (x, y, radius, strength) lights anything: its strength is over a half.</summary>
    public static bool LampOn(Vector4 lampSpot) => lampSpot.W > 0.5f;

    /// <summary>Sets only the daylight, for materials lit by a single ambient value.</summary>
    public static void ApplyLegacyAmbient(Material? material, float ambient)
    {
        if (material is not null && material.HasProperty(DaylightId))
        {
            material.SetFloat(DaylightId, ambient);
        }
    }

    /// <summary>
    /// Hands the reference material's daylight and tint and the lamp spot to every material of
    /// <paramref name="materials"/>; missing entries are skipped.
    /// </summary>
    public static void Distribute(Material reference, Vector4 lampSpot, ReadOnlySpan<Material?> materials)
    {
        ArgumentNullException.ThrowIfNull(reference);
        float daylight = reference.GetFloat(DaylightId);
        Vector4 tint = reference.GetVector(NightTintId);
        foreach (Material? m in materials)
        {
            if (m is null || ReferenceEquals(m, reference))
            {
                continue;
            }
            Apply(m, daylight, tint);
            ApplyLamp(m, lampSpot);
        }
    }
}
