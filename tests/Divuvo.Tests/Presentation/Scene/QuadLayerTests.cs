using Divuvo.Presentation;
using Divuvo.Tools.BlackHole;
using Divuvo.Tools.Explosives;
using Xunit;

namespace Divuvo.Tests.Presentation;

public sealed class QuadLayerTests
{
    private sealed class Flat(int uvWidth) : DivuvoQuadLayer<DivuvoToolQuadLayer.Vertex>("Flat", 4, uvWidth, null, 0, null);

    private sealed class Covered(int uvWidth) : DivuvoQuadLayer<DivuvoBlackHoleVfx.Layer.Vertex>("Covered", 4, uvWidth, null, 0, null);

    // A corner whose size does not match the texture coordinates the mesh is told about would draw scrambled quads
    // with no error at all, so the layer refuses it when it is made.
    [Theory]
    [InlineData(false, 2, true)]
    [InlineData(false, 3, false)]
    [InlineData(true, 3, true)]
    [InlineData(true, 2, false)]
    public void ALayerRefusesCornersThatDoNotHoldItsTextureCoordinates(bool covered, int uvWidth, bool fits)
    {
        Func<IDisposable> make = covered ? () => new Covered(uvWidth) : () => new Flat(uvWidth);
        if (fits)
        {
            using IDisposable layer = make();
            Assert.Equal(uvWidth, layer is Covered c ? c.UvWidth : ((Flat)layer).UvWidth);
        }
        else
        {
            ArgumentException error = Assert.Throws<ArgumentException>(() => make().Dispose());
            Assert.Contains(covered ? "'Covered'" : "'Flat'", error.Message, StringComparison.Ordinal);
        }
    }
}
