/*
 * Checks how the feedback object turns a stream of tool results into the place, radius and
 * visibility of the guide circle. Each test passes hand-built results to Refresh and reads the
 * outcome from the guides object that Refresh writes to. The feedback remembers the id of the last
 * result it took, so within a test a call has an effect when its id is new.
 */
using System.Numerics;
using Divuvo.Presentation;
using Divuvo.Tools;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Presentation;

/// <summary>The drag-held circle follows the tool's latest result, once per result, only while the tool holds.</summary>
public sealed class DragHeldCircleFeedbackTests
{
    /// <summary>
    /// Result gives the point (10, 20) and the offset (3, -3), so an offset circle stands at (13,
    /// 17). That needs 0x8000 set and 0x0010 clear; the row 0x8001 shows that another low bit
    /// changes nothing.
    /// </summary>
    [Theory]
    [InlineData(0x8000u, 13f, 17f)]
    [InlineData(0x8010u, 10f, 20f)]
    [InlineData(0x0000u, 10f, 20f)]
    [InlineData(0x0010u, 10f, 20f)]
    [InlineData(0x8001u, 13f, 17f)]
    public void TheCircleIsOffsetOnlyWhenTheOffsetFlagIsSetWithoutTheAnchor(uint flags, float x, float y)
    {
        var guides = new DivuvoToolGuidePresentation();
        var feedback = new DivuvoDragHeldCircleFeedback();
        Assert.True(feedback.Refresh(Result(1, flags), false, true, false, false, guides));
        Assert.True(guides.DragHeldCircleVisible);
        Assert.Equal(new Vector2(x, y), guides.DragHeldCentre);
        Assert.Equal(2.5f, guides.DragHeldRadius);
    }

    [Fact]
    public void EachResultIsShownOnceAndTheCircleHidesWhenTheToolLetsGo()
    {
        var guides = new DivuvoToolGuidePresentation();
        var feedback = new DivuvoDragHeldCircleFeedback();
        Assert.False(feedback.Refresh(null, false, true, false, false, guides));
        Assert.True(feedback.Refresh(Result(4, 0), false, false, false, true, guides));
        Assert.True(guides.DragHeldCircleVisible);
        guides.HideDragHeldCircle();
        // Id 4 was already taken, so Refresh returns false and leaves the guides alone: the circle
        // hidden by hand above stays hidden.
        Assert.False(feedback.Refresh(Result(4, 0), false, false, false, true, guides));
        Assert.False(guides.DragHeldCircleVisible);
        Assert.Equal(4UL, feedback.PresentedResultId);

        Assert.True(feedback.Refresh(Result(5, 0), false, false, true, false, guides));
        Assert.True(guides.DragHeldCircleVisible);
        Assert.True(feedback.Refresh(Result(6, 0), false, false, false, false, guides));
        Assert.False(guides.DragHeldCircleVisible);
        // The first flag outweighs the other three: with all four set, the new result is taken but
        // the circle stays hidden.
        Assert.True(feedback.Refresh(Result(7, 0), true, true, true, true, guides));
        Assert.False(guides.DragHeldCircleVisible);
    }

    private static ToolCommandResult? Result(ulong id, uint flags) => new ToolCommandResult
    {
        ResultId = id, Flags = flags, WorldX = 10f, WorldY = 20f, Scalar0 = 2.5f, Scalar1 = 3f, Scalar2 = -3f,
    };
}
