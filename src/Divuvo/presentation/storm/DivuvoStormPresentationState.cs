using System.Numerics;

namespace Divuvo.Presentation;

/// <summary>
/// The storm as the sky, rain and lightning materials are given it each frame, filled by the host from the native
/// snapshot and the camera. Nothing here advances weather; <see cref="DivuvoStormPresentation.ValidateState"/> checks it.
/// </summary>
public struct DivuvoStormPresentationState
{
    /// <summary>Sun light of the sky, 0..1.</summary>
    public float sunlight;

    /// <summary>Darkening of the storm, 0..1 (1 = none).</summary>
    public float stormDimming;

    /// <summary>Red, green and blue tint of the night, each 0..1.</summary>
    public Vector3 nightTint;

    /// <summary>Rain amount, 0..1.</summary>
    public float rainFall;

    /// <summary>Signed wind speed, the sign its direction.</summary>
    public float wind;

    /// <summary>Weather clock, seconds, not negative.</summary>
    public float clockSeconds;

    /// <summary>Width and height of the viewport, pixels.</summary>
    public Vector2 viewportSize;

    /// <summary>Lamp x, lamp y and lamp radius in pixels, and the lamp's toggle (0 or 1).</summary>
    public Vector4 lampSpot;

    /// <summary>View left, bottom, width and height, metres.</summary>
    public Vector4 viewRect;
}
