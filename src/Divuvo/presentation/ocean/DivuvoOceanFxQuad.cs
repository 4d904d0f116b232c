using System.Numerics;

namespace Divuvo.Presentation;

/// <summary>The four corners of one foam or splash quad (top left, bottom left, top right, bottom right) with their picture coordinates.</summary>
public readonly record struct DivuvoOceanFxQuad(Vector2 TopLeft, Vector2 BottomLeft, Vector2 TopRight, Vector2 BottomRight,
    Vector2 UvTopLeft, Vector2 UvBottomLeft, Vector2 UvTopRight, Vector2 UvBottomRight);
