using System.Numerics;

namespace Divuvo.Tutorial;

/// <summary>The band of the view (viewport fractions) where the lesson wants its target: clear of the thumb and of the
/// HUD at the bottom.</summary>
public readonly record struct DivuvoTutorialThumbBand(float Left, float Right, float Bottom, float Top)
{
    /// <summary>The band for a HUD that covers this share of the view height at the bottom.</summary>
    public static DivuvoTutorialThumbBand Resolve(float hudBottomFraction)
    {
        float bottom = MathF.Min(MathF.Max(hudBottomFraction, 0f) + 0.08f, 1f);
        float top = MathF.Min(MathF.Max(bottom + 0.05f, 0.65f), 0.95f);
        return new DivuvoTutorialThumbBand(0.2f, 0.8f, bottom, top);
    }

    public bool Contains(Vector2 viewport) => Left <= viewport.X && viewport.X <= Right && Bottom <= viewport.Y && viewport.Y <= Top;

    /// <summary>The allowed centres of a target of this half size; an axis that inverts collapses to its middle.</summary>
    public DivuvoTutorialThumbBand Inset(Vector2 halfExtentViewport)
    {
        float hx = MathF.Max(halfExtentViewport.X, 0f), hy = MathF.Max(halfExtentViewport.Y, 0f);
        float l = Left + hx, r = Right - hx, b = Bottom + hy, t = Top - hy;
        if (l > r)
        {
            l = r = 0.5f * (Left + Right);
        }

        if (b > t)
        {
            b = t = 0.5f * (Bottom + Top);
        }

        return new DivuvoTutorialThumbBand(l, r, b, t);
    }
}
