using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Presentation;

namespace Divuvo.Tools.Explosives;

/// <summary>The sea mines' three layers over their own atlas (<see cref="DivuvoSeaMineArt"/>): mooring chains and
/// underwater spray, the mine pictures, and the glows (lamps, rings, sparks, flashes, alarm marks).</summary>
public sealed class DivuvoSeaMineVfx : DivuvoToolQuadLayers
{
    public const int UnderSortingOrder = 44, MineSortingOrder = 45, GlowSortingOrder = 50;

    public DivuvoSeaMineVfx(ShaderRegistry? shaders)
        : base("Sea Mine", shaders, -1, null, DivuvoSeaMineArt.CreateTexture,
            ("Sea Mine Under", 1024, UnderSortingOrder), ("Sea Mine Bodies", 64, MineSortingOrder), ("Sea Mine Glow", 2048, GlowSortingOrder))
    {
    }

    /// <summary>The mines are always drawn from their picture in the atlas.</summary>
    public override bool HasArt => true;

    public DivuvoToolQuadLayer Under => Layer(0);

    public DivuvoToolQuadLayer Mines => Layer(1);

    public DivuvoToolQuadLayer Glow => Layer(2);

    public void AddUnder(in Vector4 rect, Vector2 centre, Vector2 half, float angle, Color32 colour) => Layer(0).Add(rect, centre, half, angle, colour);

    /// <summary>A mine whose ball has <paramref name="radius"/>; its horns, lamp socket and lug reach beyond it.</summary>
    public void AddMine(Vector2 centre, float radius, float angle, Color32 colour) =>
        Layer(1).Add(DivuvoSeaMineArt.MineCell, centre, new Vector2(radius * DivuvoSeaMineArt.MineHalfPerRadius), angle, colour);

    public void AddGlow(in Vector4 rect, Vector2 centre, Vector2 half, float angle, Color32 colour) => Layer(2).Add(rect, centre, half, angle, colour);
}
