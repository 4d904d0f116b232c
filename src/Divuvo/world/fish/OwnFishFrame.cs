using System.Numerics;

namespace Divuvo.World.Fish;

/// <summary>One picture of the fish atlas: texture coordinates (left, bottom, right, top) and size in pixels.</summary>
public readonly record struct OwnFishFrame(Vector4 Uv, int Width, int Height);
