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
        Assert.Equal(0.4f, half.QuadRadius, 5);
        Assert.Equal(0.5f, half.Progress, 5);
        Assert.Equal(3u, half.SourceOrdinal);
        Assert.Equal(current, DivuvoHighlightPresentation.ResolveInterpolatedHighlight(previous, current, 7f));
    }

    [Fact]
    public void PartnersMustShareIdentityInOrder()
    {
        HighlightRenderSpec[] a = [Mark(0f, 1), Mark(1f, 2)];
        Assert.True(DivuvoHighlightPresentation.HaveAlignedHighlightIdentities(a, 2, [Mark(5f, 1), Mark(6f, 2)], 2));
        Assert.False(DivuvoHighlightPresentation.HaveAlignedHighlightIdentities(a, 2, [Mark(5f, 2), Mark(6f, 1)], 2));
        Assert.False(DivuvoHighlightPresentation.HaveAlignedHighlightIdentities(a, 2, [Mark(5f, 1)], 1));
    }
}
