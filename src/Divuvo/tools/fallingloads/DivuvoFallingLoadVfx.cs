using Divuvo.Engine.Graphics;
using Divuvo.Tools.Explosives;
using Divuvo.Presentation;

namespace Divuvo.Tools.FallingLoads;

/// <summary>The falling loads' picture over the shared code-painted atlas: the loads themselves and the dust and
/// splinters of their landings.</summary>
public sealed class DivuvoFallingLoadVfx : DivuvoToolQuadLayers
{
    public const int LoadSortingOrder = 47, DustSortingOrder = 50;

    public DivuvoFallingLoadVfx(ShaderRegistry? shaders)
        : base("Falling Load", shaders, ("Falling Loads", 96, LoadSortingOrder), ("Falling Load Dust", 256, DustSortingOrder))
    {
    }

    public DivuvoToolQuadLayer Loads => Layer(0);

    public DivuvoToolQuadLayer Dust => Layer(1);
}
