using System.Numerics;

namespace Divuvo.Tutorial;

/// <summary>Whether a touch lands on the lane, measured in shares of the view height so it feels the same at any zoom:
/// within 0.12 of it to the side, and up to 0.1 past either end.</summary>
public static class DivuvoTutorialLaneAcceptance
{
    public const float AcceptHalfWidthViewport = 0.12f;
    public const float AcceptEndMarginViewport = 0.1f;
    public const float SwipeMinimumViewport = 0.06f;
    public const float BowLineGain = 1.8f;

    public static bool Accepts(in DivuvoTutorialLane lane, Vector2 world, float viewHeight) =>
        lane.IsValid && viewHeight > 0f
        && lane.DistanceWithMargin(world, AcceptEndMarginViewport * viewHeight) <= AcceptHalfWidthViewport * viewHeight;

    /// <summary>The gain of finger travel along the lane: the bow line is long, so the finger's stroke counts 1.8 times.</summary>
    public static float Gain(DivuvoTutorialArea area) => area == DivuvoTutorialArea.BowLine ? BowLineGain : 1f;

    /// <summary>The lane progress after the finger moved to <paramref name="finger"/>: never backwards, never past the end.</summary>
    public static float Progress(in DivuvoTutorialLane lane, Vector2 fingerStart, Vector2 finger, float previous) =>
        Math.Clamp(MathF.Max(previous, Gain(lane.Area) * MathF.Abs(Vector2.Dot(finger - fingerStart, lane.Direction))), 0f, lane.Length);
}
