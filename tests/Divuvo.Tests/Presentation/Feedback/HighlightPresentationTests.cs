/*
 * Checks the arithmetic behind highlight marks without opening a window. The tests call static
 * functions of the presentation that blend two marks, compare two lists of marks by identity, and
 * pick the depth a mark is drawn at. Mark builds the common spec, and each test changes the fields
 * it is about.
 */
using Divuvo.Engine.Graphics;
using Divuvo.Presentation;
using Divuvo.Tests.Support;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Presentation;

/// <summary>Highlight marks: blended with their partner of the previous tick, refused when the partners do not line up, drawn where the stream puts them.</summary>
public class HighlightPresentationTests
{
    private static HighlightRenderSpec Mark(float x, uint ordinal = 3) => new()
    {
        SourceMode = HighlightSourceMode.Circle, SourceOrdinal = ordinal, ShipId = 0, PlaneId = 0, CenterX = x, CenterY = 2f, QuadRadius = 0.6f,
        ColorR = 1f, ColorG = 0.2f, ColorB = 0.2f, Progress = 0.5f,
    };

    [Fact]
    public void ABlendMovesPlaceSizeColourAndProgressButKeepsTheIdentity()
    {
        HighlightRenderSpec previous = Mark(0f) with { QuadRadius = 0.2f, Progress = 0f };
        HighlightRenderSpec current = Mark(2f) with { Progress = 1f };
        HighlightRenderSpec half = DivuvoHighlightPresentation.ResolveInterpolatedHighlight(previous, current, 0.5f);
        Assert.Equal(1f, half.CenterX, 5);
        // Halfway from 0.2 to the 0.6 that Mark sets is 0.4.
        Assert.Equal(0.4f, half.QuadRadius, 5);
        Assert.Equal(0.5f, half.Progress, 5);
        Assert.Equal(3u, half.SourceOrdinal);
        // A factor above 1 is held at 1, so 7 yields the current mark itself and not a place
        // beyond it.
        Assert.Equal(current, DivuvoHighlightPresentation.ResolveInterpolatedHighlight(previous, current, 7f));
    }

    [Fact]
    public void PartnersMustShareIdentityInOrder()
    {
        HighlightRenderSpec[] a = [Mark(0f, 1), Mark(1f, 2)];
        Assert.True(DivuvoHighlightPresentation.HaveAlignedHighlightIdentities(a, 2, [Mark(5f, 1), Mark(6f, 2)], 2));
        // The same two ordinals in swapped places are refused, because partners are matched by
        // index and not searched for.
        Assert.False(DivuvoHighlightPresentation.HaveAlignedHighlightIdentities(a, 2, [Mark(5f, 2), Mark(6f, 1)], 2));
        Assert.False(DivuvoHighlightPresentation.HaveAlignedHighlightIdentities(a, 2, [Mark(5f, 1)], 1));
    }

    [Theory]
    // mark's ship, its plane, ships shown: which ship's depth line it stands on (-1: none, at 0)
    [InlineData(0u, 2f, 2u, 0)]
    [InlineData(1u, 2f, 2u, 1)]
    [InlineData(1u, 2f, 1u, -1)]
    [InlineData(1u, 9f, 2u, -1)]
    [InlineData(0u, -1f, 2u, -1)]
    public void EachMarkStandsOnItsOwnShipsDepthLine(uint ship, float plane, uint shown, int line)
    {
        int layer = DivuvoWorldRenderProfile.ShipMarkLayer;
        var primary = new ShipWorldDepthTransform(0, shown, layer, 6);
        // With one ship shown there is no second transform, so a mark on ship 1 has no line to
        // stand on and gets depth 0.
        ShipWorldDepthTransform? secondary = shown >= 2 ? new ShipWorldDepthTransform(1, shown, layer, 4) : null;
        HighlightRenderSpec mark = Mark(0f) with { ShipId = ship, PlaneId = plane };
        float expected = line switch { 0 => primary.Evaluate(plane), 1 => secondary!.Value.Evaluate(plane), _ => 0f };
        Assert.Equal(expected, DivuvoHighlightPresentation.MarkDepth(mark, primary, secondary));
        if (line == 1)
        {
            // The two lines differ in their last argument, 6 against 4. If they gave equal depths
            // here, the row would pass even when the mark stood on the first ship's line.
            Assert.NotEqual(primary.Evaluate(plane), expected);
        }
    }
}
