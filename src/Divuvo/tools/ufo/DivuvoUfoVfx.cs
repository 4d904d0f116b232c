using Divuvo.Engine.Graphics;
using Divuvo.Tools.Explosives;
using Divuvo.Presentation;

namespace Divuvo.Tools.Ufo;

/// <summary>The saucer's picture over the shared code-painted atlas: its beam and laser behind, the saucer itself
/// and its lights in front.</summary>
public sealed class DivuvoUfoVfx : DivuvoToolQuadLayers
{
    public const int BeamSortingOrder = 46, SaucerSortingOrder = 53;

    public DivuvoUfoVfx(ShaderRegistry? shaders)
        : base("Ufo", shaders, ("Ufo Beam", 400, BeamSortingOrder), ("Ufo Saucer", 192, SaucerSortingOrder))
    {
    }

    public DivuvoToolQuadLayer Beam => Layer(0);

    public DivuvoToolQuadLayer Saucer => Layer(1);
}
