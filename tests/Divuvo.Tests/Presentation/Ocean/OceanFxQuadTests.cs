/*
 * Calls the static quad builders and the index picker of DivuvoOceanFxPresentation with hand-made
 * particles and compares the results with hand-worked numbers, so no window or shader is needed.
 */
using System.Numerics;
using Divuvo.Presentation;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Presentation;

/// <summary>Shapes of the foam and splash quads and the even choice of particles under a budget.</summary>
public class OceanFxQuadTests
{
    /// <summary>
    /// The flip lives in the texture coordinates alone: the corners keep their places, here x 8.275
    /// to 11.725, while the left edge reads U = 1.
    /// </summary>
    [Fact]
    public void FoamOfTheLastVariantIsFlippedBothWaysAtTheLargestSize()
    {
        var p = new OceanFxParticle { Type = 1, VariantSeed = 1f, CenterX = 10f, CenterY = 2f, UpAxisX = 0f, UpAxisY = 1f, ScaleX = 1f, ScaleY = 0.5f };
        DivuvoOceanFxQuad q = DivuvoOceanFxPresentation.BuildFoamPatchQuad(p);
        float b = (0.85f + 0.3f) * 1.5f; // 1.725
        Assert.Equal(new Vector2(10f - b, 2f + 0.5f * b), q.TopLeft);
        Assert.Equal(new Vector2(10f + b, 2f - 0.5f * b), q.BottomRight);
        Assert.Equal(new Vector2(1f, 0f), q.UvTopLeft);
        Assert.Equal(new Vector2(0f, 1f), q.UvBottomRight);
    }

    /// <summary>
    /// The base comes from the surface callback, not from CenterY: at size 6.6 it sits 0.528 under
    /// the surface at -1, so the quad runs from -1.528 to 5.072.
    /// </summary>
    [Fact]
    public void AMiddleVariantSplashStandsStraightUpWithItsBaseInsetBelowTheSurface()
    {
        var p = new OceanFxParticle { Type = 2, VariantSeed = 0.5f, CenterX = 4f, CenterY = 9f, ScaleX = 1f };
        DivuvoOceanFxQuad q = DivuvoOceanFxPresentation.BuildUprightSplashQuad(p, (float x, out float y) => { y = -1f; return true; });
        float size = 12f * 0.55f;
        Assert.Equal(-1f - 0.08f * size, q.BottomLeft.Y, 4);
        Assert.Equal(q.BottomLeft.Y, q.BottomRight.Y, 4);
        Assert.Equal(q.BottomLeft.Y + size, q.TopLeft.Y, 4);
        Assert.Equal(4f - size / 2f, q.BottomLeft.X, 4);
        Assert.Equal(q.BottomLeft.X, q.TopLeft.X, 4);
    }

    /// <summary>
    /// Pick o is o * source / presented rounded down: 10 over 4 gives 0, 2.5, 5 and 7.5, hence 0,
    /// 2, 5, 7. A budget of zero makes no call.
    /// </summary>
    [Theory]
    [InlineData(10, 10, new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9 })]
    [InlineData(10, 4, new[] { 0, 2, 5, 7 })]
    [InlineData(1000, 3, new[] { 0, 333, 666 })]
    [InlineData(3, 0, new int[0])]
    public void PicksAreSpreadEvenlyOverTheStream(int source, int presented, int[] expected)
    {
        int[] picks = Enumerable.Range(0, presented).Select(o => DivuvoOceanFxPresentation.SelectEvenlySpacedSourceIndex(source, presented, o)).ToArray();
        Assert.Equal(expected, picks);
    }
}
