using Divuvo.Engine.Graphics;
using Divuvo.Tools.Explosives;
using Divuvo.Presentation;

namespace Divuvo.Tools.AcidCloud;

/// <summary>The acid clouds' picture over the shared code-painted atlas: the stains and fumes on the hull behind,
/// the rain, and the clouds themselves in front.</summary>
public sealed class DivuvoAcidCloudVfx : DivuvoToolQuadLayers
{
    public const int StainSortingOrder = 44, RainSortingOrder = 49, CloudSortingOrder = 53;

    public DivuvoAcidCloudVfx(ShaderRegistry? shaders)
        : base("Acid Cloud", shaders, ("Acid Stains", 256, StainSortingOrder), ("Acid Rain", 512, RainSortingOrder), ("Acid Clouds", 192, CloudSortingOrder))
    {
    }

    public DivuvoToolQuadLayer Stains => Layer(0);

    public DivuvoToolQuadLayer Rain => Layer(1);

    public DivuvoToolQuadLayer Clouds => Layer(2);
}
