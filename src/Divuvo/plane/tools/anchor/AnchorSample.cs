using System.Numerics;

namespace Divuvo.Plane.Tools.Anchor;

/// <summary>One tow state as the anchor keeps it for drawing: the tick, the anchor and the chain's top (m), the chain's
/// length (m), its tension (N) and whether the anchor is in the sea and the chain taut.</summary>
internal readonly record struct AnchorSample(ulong Tick, Vector2 At, Vector2 Hatch, float Chain, float Tension, bool Wet, bool Taut);
