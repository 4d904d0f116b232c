using System.Numerics;

namespace Divuvo.World.Fish;

/// <summary>What the host tells the fish renderer about the light and water of this frame.</summary>
public readonly record struct OwnFishRenderContext(float MipBias, Vector4 WaterTint, Vector4 DepthLight, Vector4 Ambient, Vector4 Lamp, float PresentationScale);
