/*
 * Brings raw screen measurements into usable ranges once, in the constructor, so code reading the
 * get-only properties can divide by Width or Height without meeting zero. A default instance skips
 * the constructor and holds zeros instead.
 */
using Divuvo.Engine.UI;

namespace Divuvo.Tutorial;

/// <summary>The screen facts handed to the overlay each frame (pixels, origin bottom left).</summary>
public readonly record struct DivuvoTutorialScreenFrame
{
    public DivuvoTutorialScreenFrame(float width, float height, float obstructedBottomFraction, float obstructedTopFraction, UiRect safeArea,
        float clearancePixels, float markerRadiusPixels, bool leftHanded)
    {
        Width = MathF.Max(width, 1f);
        Height = MathF.Max(height, 1f);
        ObstructedBottomFraction = Math.Clamp(obstructedBottomFraction, 0f, 1f);
        ObstructedTopFraction = Math.Clamp(obstructedTopFraction, 0f, 1f);
        // An empty safe area becomes the whole screen, built from the Width and Height already
        // raised to at least 1, so those must be assigned first.
        SafeArea = safeArea.Width > 0f && safeArea.Height > 0f ? safeArea : new UiRect(0f, 0f, Width, Height);
        ClearancePixels = MathF.Max(clearancePixels, 0f);
        MarkerRadiusPixels = MathF.Max(markerRadiusPixels, 1f);
        LeftHanded = leftHanded;
    }

    public float Width { get; }

    public float Height { get; }

    public float ObstructedBottomFraction { get; }

    public float ObstructedTopFraction { get; }

    public UiRect SafeArea { get; }

    public float ClearancePixels { get; }

    public float MarkerRadiusPixels { get; }

    public bool LeftHanded { get; }
}
