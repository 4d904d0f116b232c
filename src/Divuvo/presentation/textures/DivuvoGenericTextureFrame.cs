using System.Numerics;

namespace Divuvo.Presentation;

/// <summary>One picture of an effect sprite: its file name in the atlas, its size and anchor in world metres,
/// whether it carries its own light, and where it lies in the atlas (u, v, width, height).</summary>
public readonly record struct DivuvoGenericTextureFrame(string FrameFile, float WorldWidth, float WorldHeight,
    float AnchorCenterWorldX, float AnchorCenterWorldY, bool HasOwnAmbientLight, Vector4 UvRect);
