using System.Numerics;
using Divuvo.Engine.Graphics;

namespace Divuvo.Tools.Explosives;

/// <summary>Pixel TNT's layers from back to front: smoke and rim scorch, the crates, and the glows (fire, sparks,
/// embers, marks and the flash).</summary>
public sealed class DivuvoPixelTntVfx : DivuvoToolQuadLayers
{
    public DivuvoPixelTntVfx(ShaderRegistry? shaders)
        : base("Pixel TNT", shaders, ("Pixel TNT Smoke", 2048, 43), ("Pixel TNT Crates", 512, 45), ("Pixel TNT Glow", 4096, 50))
    {
    }

    public void AddSmoke(in Vector4 rect, Vector2 centre, Vector2 half, float angle, Color32 colour) => Layer(0).Add(rect, centre, half, angle, colour);

    public void AddCrate(in Vector4 rect, Vector2 centre, Vector2 half, float angle, Color32 colour) => Layer(1).Add(rect, centre, half, angle, colour);

    public void AddGlow(in Vector4 rect, Vector2 centre, Vector2 half, float angle, Color32 colour) => Layer(2).Add(rect, centre, half, angle, colour);
}
