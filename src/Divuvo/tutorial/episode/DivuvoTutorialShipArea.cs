namespace Divuvo.Tutorial;

/// <summary>
/// A region of the galleon on its reference cell grid (row 0 at the top) and as fractions of the ship's length
/// (0 at the stern end of the bounds, 1 at the bow end). An area anchored to the sea measures its depth from the local
/// sea surface instead of the ship's top.
/// </summary>
public readonly record struct DivuvoTutorialShipArea(
    DivuvoTutorialArea Kind, int ReferenceGridWidth, int ReferenceGridHeight, int MinRow, int MaxRow,
    float MinLengthFraction, float MaxLengthFraction, bool AnchoredToSeaSurface, float OutboardMetres)
{
    public bool IsEmpty => Kind == DivuvoTutorialArea.None;

    /// <summary>The area is worked by a stroke along a lane.</summary>
    public bool IsLine => Kind is DivuvoTutorialArea.MainmastRig or DivuvoTutorialArea.WaterBesideHull or DivuvoTutorialArea.BowLine;

    public float MinDepthFraction => ReferenceGridHeight < 1 ? 0f : MinRow / (float)ReferenceGridHeight;

    public float MaxDepthFraction => ReferenceGridHeight < 1 ? 1f : (MaxRow + 1) / (float)ReferenceGridHeight;

    public float DepthSpanFraction => ReferenceGridHeight < 1 ? 1f : MathF.Max(0f, MaxDepthFraction - MinDepthFraction);

    /// <summary>Depth fractions grow downwards from the top of the ship's bounds.</summary>
    public bool Contains(float lengthFraction, float depthFraction) =>
        lengthFraction >= MinLengthFraction && lengthFraction <= MaxLengthFraction
        && depthFraction >= MinDepthFraction && depthFraction <= MaxDepthFraction;
}
