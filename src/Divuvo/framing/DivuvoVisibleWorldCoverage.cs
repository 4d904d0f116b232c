namespace Divuvo.Framing;

/// <summary>The rules of the buffered visible world: the library is given a coverage 15 % larger than the view on
/// each side, clamped to the world, and a new one only when the view leaves it, nears its edge or changes size
/// markedly, so small camera motions need no round trip.</summary>
public static class DivuvoVisibleWorldCoverage
{
    public const float Expansion = 0.15f;
    public const float InnerMargin = 0.04f;
    public const float RelativeSizeChange = 0.15f;

    /// <summary>Seconds between refreshes that are not forced by the view leaving the coverage.</summary>
    public const double MinimumRefreshSeconds = 0.125;

    private const float EqualityTolerance = 1e-4f;

    public static DivuvoVisibleWorldRect Create(DivuvoVisibleWorldRect camera, float maxWidth, float maxHeight) =>
        ExpandAndClamp(camera, Expansion, maxWidth, maxHeight);

    /// <summary>Grows the rectangle by a share of its size on each side, never beyond the world, and shifts it inward
    /// so that it stays inside the world (centred on the origin).</summary>
    public static DivuvoVisibleWorldRect ExpandAndClamp(DivuvoVisibleWorldRect camera, float fraction, float maxWidth, float maxHeight)
    {
        float width = MathF.Min(maxWidth, camera.Width * (1f + 2f * fraction));
        float height = MathF.Min(maxHeight, camera.Height * (1f + 2f * fraction));
        float freeX = MathF.Max(0f, (maxWidth - width) * 0.5f);
        float freeY = MathF.Max(0f, (maxHeight - height) * 0.5f);
        return new DivuvoVisibleWorldRect(Math.Clamp(camera.CenterX, -freeX, freeX), Math.Clamp(camera.CenterY, -freeY, freeY), width, height);
    }

    /// <summary>Whether <paramref name="inner"/> lies inside <paramref name="outer"/>, with a small tolerance.</summary>
    public static bool Contains(DivuvoVisibleWorldRect outer, DivuvoVisibleWorldRect inner)
    {
        double tx = Math.Max(1e-4, 1e-5 * inner.Width);
        double ty = Math.Max(1e-4, 1e-5 * inner.Height);
        return inner.Width * 0.5 + Math.Abs((double)outer.CenterX - inner.CenterX) <= outer.Width * 0.5 + tx
            && inner.Height * 0.5 + Math.Abs((double)outer.CenterY - inner.CenterY) <= outer.Height * 0.5 + ty;
    }

    public static bool ApproximatelyEquals(DivuvoVisibleWorldRect a, DivuvoVisibleWorldRect b) =>
        MathF.Abs(a.CenterX - b.CenterX) <= EqualityTolerance && MathF.Abs(a.CenterY - b.CenterY) <= EqualityTolerance
        && MathF.Abs(a.Width - b.Width) <= EqualityTolerance && MathF.Abs(a.Height - b.Height) <= EqualityTolerance;

    /// <summary>Whether the coverage must be sent again for this view.</summary>
    public static bool NeedsRefresh(DivuvoVisibleWorldRect camera, DivuvoVisibleWorldRect previousCamera, DivuvoVisibleWorldRect coverage,
        float maxWidth, float maxHeight, double secondsPassed)
    {
        if (!Contains(coverage, camera))
        {
            return true;
        }

        if (ApproximatelyEquals(ExpandAndClamp(camera, Expansion, maxWidth, maxHeight), coverage))
        {
            return false;
        }

        if (!(secondsPassed >= MinimumRefreshSeconds))
        {
            return false;
        }

        return !Contains(coverage, ExpandAndClamp(camera, InnerMargin, maxWidth, maxHeight))
            || MathF.Abs(camera.Width - previousCamera.Width) > RelativeSizeChange * previousCamera.Width
            || MathF.Abs(camera.Height - previousCamera.Height) > RelativeSizeChange * previousCamera.Height;
    }
}
