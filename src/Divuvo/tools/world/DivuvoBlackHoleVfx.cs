using Divuvo.Engine.Graphics;
using Divuvo.Tools.Explosives;

namespace Divuvo.Tools.World;

/// <summary>The black hole's picture over the shared code-painted atlas: a back layer (halo, accretion ring, spiral
/// arcs, the sea's swell) behind the ship and a front layer (the dark disc, its rim and the hull bits it swallows)
/// in front of it. The annihilation field draws its light through a second instance.</summary>
public sealed class DivuvoBlackHoleVfx : DivuvoToolQuadLayers
{
    public const int BackSortingOrder = 45, FrontSortingOrder = 51;
    public const int BackQuads = 640, FrontQuads = 512;

    public DivuvoBlackHoleVfx(ShaderRegistry? shaders, string name = "Black Hole")
        : base(name, shaders, (name + " Back", BackQuads, BackSortingOrder), (name + " Front", FrontQuads, FrontSortingOrder))
    {
    }

    public DivuvoToolQuadLayer Back => Layer(0);

    public DivuvoToolQuadLayer Front => Layer(1);
}
