using System.Numerics;
using Divuvo.Engine.Graphics;

namespace Divuvo.Tools.Explosives;

/// <summary>The sea mines' three layers: mooring chains and underwater spray, the mine bodies, and the glows
/// (lamps, rings, sparks, flashes).</summary>
public sealed class DivuvoSeaMineVfx : DivuvoToolQuadLayers
{
    public DivuvoSeaMineVfx(ShaderRegistry? shaders)
        : base("Sea Mine", shaders, ("Sea Mine Under", 1024, 44), ("Sea Mine Bodies", 64, 45), ("Sea Mine Glow", 2048, 50))
    {
    }

    public void AddUnder(in Vector4 rect, Vector2 centre, Vector2 half, float angle, Color32 colour) => Layer(0).Add(rect, centre, half, angle, colour);

    public void AddMine(Vector2 centre, float radius, float angle, Color32 colour) =>
        Layer(1).Add(DivuvoToolAtlas.DiscCell, centre, new Vector2(radius, radius), angle, colour);

    public void AddGlow(in Vector4 rect, Vector2 centre, Vector2 half, float angle, Color32 colour) => Layer(2).Add(rect, centre, half, angle, colour);
}
