using System.Numerics;
using Divuvo.Engine.Graphics;

namespace Divuvo.Plane;

/// <summary>One textured quad of a plane look: corners a, b, c, d counter-clockwise (world metres), the atlas
/// rectangle (u min, v min, u max, v max) they show from a to c, a tint, and how much it covers what lies behind
/// (1 an ordinary picture, 0 light added on top). With a tip tint the quad shades from its tint along a-b to the tip
/// tint along c-d.</summary>
public readonly record struct PlaneQuad(Vector2 A, Vector2 B, Vector2 C, Vector2 D, Vector4 Uv, Color32 Tint, float Cover = 1f, Color32? TipTint = null);
