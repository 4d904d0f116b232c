using System.Numerics;

namespace Divuvo.Tools.WorldTool;

/// <summary>The pointer behind one world-tool sample, for the owned runtime's capture: the camera-pixel point and the
/// one before it, whether the sample is captured against the frame the player saw (presses and moves; an ending
/// sample is not), and whether its target may be the hull material under the finger.</summary>
public readonly record struct DivuvoRuntimePointerSample(Vector2 Screen, Vector2 PreviousScreen, bool Capture, bool Material)
{
    /// <summary>A sample of precision aim's apply: it is held on the target's triangle of the hull
    /// (<see cref="HeldAnchor"/>) instead of being captured where the pointer lies, and the runtime keeps the tool on
    /// that material point from tick to tick.</summary>
    public bool Held { get; init; }

    /// <summary>The ending of precision aim's apply, placed where the target's material point was drawn.</summary>
    public bool HeldRelease { get; init; }

    /// <summary>A held sample sent only to move precision aim's target while its apply runs (no stroke of its own).</summary>
    public bool RetargetOnly { get; init; }

    /// <summary>Precision aim's target on the displayed hull.</summary>
    public DivuvoDisplayedTriangleTarget.Anchor HeldAnchor { get; init; }
}
