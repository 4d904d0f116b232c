using System.Numerics;

namespace Divuvo.Host;

/// <summary>The pointer behind one world-tool sample, for the owned runtime's capture: the camera-pixel point and the
/// one before it, whether the sample is captured against the frame the player saw (presses and moves; an ending
/// sample is not), and whether its target may be the hull material under the finger.</summary>
public readonly record struct DivuvoRuntimePointerSample(Vector2 Screen, Vector2 PreviousScreen, bool Capture, bool Material);
