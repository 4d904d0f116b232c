namespace Divuvo.Presentation;

/// <summary>
/// How often the processor redraws the ship's structure when the graphics device cannot read its points from a
/// texture: a phone without point textures and a big fleet (more than 4095 points in all) redraws every other
/// tick; everything else every tick. The fallback is never switched off.
/// </summary>
public static class DivuvoShipStructureFallbackPolicy
{
    public const int LargeFleetPointCount = 4095;

    public static int ResolveCpuShipStructureFallbackIntervalTicks(bool onAndroid, bool gpuPointTextureSupported, int pointCount) =>
        onAndroid && !gpuPointTextureSupported && pointCount > LargeFleetPointCount ? 2 : 1;

    public static bool ResolveCpuShipStructureFallbackSuppressed() => false;

    /// <summary>The structure's interval for a fleet of <paramref name="allPointCount"/> structural points: every tick
    /// while it is small or the structure can follow the published pose on the device, else every second tick.</summary>
    public static int ResolveStructureIntervalTicks(long allPointCount, bool followsPublishedPose) =>
        allPointCount <= LargeFleetPointCount || followsPublishedPose ? 1 : 2;
}
