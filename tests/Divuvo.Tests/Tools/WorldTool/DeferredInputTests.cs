/*
 * Feeds a ToolInputRig's input with mouse frames, pointer gestures and key edges while its
 * AsyncWork flag plays the running batch, then clears the flag and inspects the commands that come
 * out. Two queues are covered: whole input frames, filled by ProcessFrameInput or
 * EnqueueDeferredAsyncInput, and pointer events, filled by the OnPointerGesture calls. The rig's
 * camera shows its centre at pixel (100, 50) with 0.2 m to a pixel, and most expected positions
 * follow from that. Further tests cover the folding of straight drags, the fixed capacity and the
 * clearing of mouse input.
 */
using System.Numerics;
using Divuvo.Host;
using Divuvo.Tools;
using Divuvo.Tools.WorldTool;
using Divuvo.Features;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Host;

/// <summary>Input that arrives while a native batch runs is neither lost nor reordered, and each sample replays
/// against the camera of the frame it arrived in.</summary>
public sealed class DeferredInputTests
{
    private static readonly WorldToolMouseInputFrame NoMouse = default;

    /// <summary>
    /// The press goes out before the batch starts, so the three held frames are the only ones that
    /// wait, and together they ask for a tick boundary just once.
    /// </summary>
    [Fact]
    public void MouseDragDuringABatchReplaysInOrderWithEachFramesProjection()
    {
        var rig = new ToolInputRig(DivuvoToolSelection.Saw);
        Assert.True(rig.Input.ProcessFrameInput(AsyncKeyboardEdges.None, ToolInputRig.Press(100, 50), false));
        rig.AsyncWork = true;
        // The camera pans one metre per frame while the player drags one pixel right per frame.
        for (int i = 1; i <= 3; i++)
        {
            rig.Input.SetCamera(ToolInputRig.Camera(new Vector2(i, 0)));
            Assert.False(rig.Input.ProcessFrameInput(AsyncKeyboardEdges.None, ToolInputRig.Hold(100 + i, 50), false));
        }

        Assert.Single(rig.Commands);
        Assert.Equal(1, rig.BoundaryRequests);
        Assert.Equal(3, rig.Input.DeferredFrameCount);

        rig.AsyncWork = false;
        // The camera jumps to 50 before the replay. Samples mapped with the current view would
        // land near x = 50, so the expected small values prove that each frame kept its own.
        rig.Input.SetCamera(ToolInputRig.Camera(new Vector2(50, 0)));
        Assert.True(rig.Input.ProcessFrameInput(AsyncKeyboardEdges.None, ToolInputRig.Hold(103, 50), false));
        float[] xs = rig.Commands.Skip(1).Select(c => c.WorldX).ToArray();
        // Frame i: camera centre i plus (i pixels × 0.2 m).
        Assert.Equal([1.2f, 2.4f, 3.6f], xs.Select(x => MathF.Round(x, 3)).ToArray());
        Assert.Equal(0, rig.Input.DeferredFrameCount);
    }

    /// <summary>
    /// The update at pixel 105 under centre 10 lands at 10 + 5 × 0.2 = 11; the one at pixel 110
    /// under centre 20 lands at 20 + 10 × 0.2 = 22, and the end repeats that place.
    /// </summary>
    [Fact]
    public void RouterGestureSamplesQueueAsPointerEventsAndReplayWithTheirProjection()
    {
        var rig = new ToolInputRig(DivuvoToolSelection.Saw);
        rig.Input.OnPointerGestureBegin(41, new Vector2(100, 50), default, false);
        rig.AsyncWork = true;
        rig.Input.SetCamera(ToolInputRig.Camera(new Vector2(10, 0)));
        rig.Input.OnPointerGestureUpdate(41, new Vector2(105, 50), default, false);
        rig.Input.SetCamera(ToolInputRig.Camera(new Vector2(20, 0)));
        rig.Input.OnPointerGestureUpdate(41, new Vector2(110, 50), default, false);
        rig.Input.OnPointerGestureEnd(41, new Vector2(110, 50), default, false);
        Assert.Equal(3, rig.Input.DeferredPointerEventCount);
        Assert.Single(rig.Commands);

        // Draining while the batch still runs must report false and leave the queue as it is,
        // because the same events are expected in full from the second call.
        Assert.False(rig.Input.DrainDeferredAsyncPointerInput());
        rig.AsyncWork = false;
        Assert.True(rig.Input.DrainDeferredAsyncPointerInput());
        Assert.Equal("Begin,Update,Update,End", string.Join(",", rig.Commands.Select(c => ((ToolPhase)c.Phase).ToString())));
        Assert.Equal(11f, rig.Commands[1].WorldX, 3);
        Assert.Equal(22f, rig.Commands[2].WorldX, 3);
        Assert.Equal(22f, rig.Commands[3].WorldX, 3);
        Assert.False(rig.Input.ActiveGesture.IsActive);
    }

    /// <summary>
    /// The camera turns from a wide view into a 100 by 200 one while an update waits. That update
    /// is dropped and a Cancel closes the gesture, yet the drain still reports true, since nothing
    /// is left waiting.
    /// </summary>
    [Fact]
    public void ViewportChangeCancelsTheGestureInsteadOfReplayingAgainstTheWrongProjection()
    {
        var rig = new ToolInputRig(DivuvoToolSelection.Saw);
        rig.Input.OnPointerGestureBegin(5, new Vector2(100, 50), default, false);
        rig.AsyncWork = true;
        rig.Input.OnPointerGestureUpdate(5, new Vector2(120, 50), default, false);
        rig.AsyncWork = false;
        rig.Input.SetCamera(ToolInputRig.Camera(Vector2.Zero, width: 100, height: 200));
        Assert.True(rig.Input.DrainDeferredAsyncPointerInput());
        Assert.Equal("Begin,Cancel", string.Join(",", rig.Commands.Select(c => ((ToolPhase)c.Phase).ToString())));
        Assert.False(rig.Input.ActiveGesture.IsActive);
    }

    /// <summary>
    /// With the runtime transport on, a sample sent during a batch neither queues nor asks for a
    /// boundary, and the call made before a new press returns true without completing the batch.
    /// </summary>
    [Fact]
    public void UnderTheOwnedRuntimeGestureSamplesAreNeverHeldBackForABatch()
    {
        var rig = new ToolInputRig(DivuvoToolSelection.Saw) { RuntimeTransportEnabled = true };
        rig.Input.OnPointerGestureBegin(5, new Vector2(100, 50), default, false);
        rig.AsyncWork = true;
        rig.Input.OnPointerGestureUpdate(5, new Vector2(120, 50), default, false);
        Assert.Equal(0, rig.Input.DeferredPointerEventCount);
        Assert.Equal(0, rig.BoundaryRequests);
        Assert.True(rig.Input.CompleteDeferredAsyncPointerInputBeforeBegin());
        Assert.Equal(0, rig.Completions);
    }

    /// <summary>
    /// Gesture 5 still has its end in the queue when gesture 6 begins. The begin cannot wait behind
    /// it, so the batch is completed once, the end goes out, and only then the new press: 5, 5, 6.
    /// </summary>
    [Fact]
    public void ANewPressCompletesTheBatchAndLandsTheEarlierGestureFirst()
    {
        var rig = new ToolInputRig(DivuvoToolSelection.Saw);
        rig.Input.OnPointerGestureBegin(5, new Vector2(100, 50), default, false);
        rig.AsyncWork = true;
        rig.Input.OnPointerGestureEnd(5, new Vector2(120, 50), default, false);
        rig.Input.OnPointerGestureBegin(6, new Vector2(130, 50), default, false);
        Assert.Equal(1, rig.Completions);
        Assert.Equal(new ulong[] { 5, 5, 6 }, rig.Commands.Select(c => c.GestureId).ToArray());
    }

    /// <summary>
    /// All 40 holds lie on the line from (10, 10) with slope 0.5, so each replaces the one before
    /// and only the press and the last hold, (50, 30), remain. The next hold at (50, 40) would
    /// leave (50, 30) 8 pixels off a straight line from the press, so it may not replace it.
    /// </summary>
    [Fact]
    public void HeldRestorerDragAlongALineKeepsTheFirstAndLatestFramesOnly()
    {
        var rig = new ToolInputRig(DivuvoToolSelection.Restorer);
        rig.AsyncWork = true;
        rig.Input.EnqueueDeferredAsyncInput(AsyncKeyboardEdges.None, ToolInputRig.Press(10, 10));
        for (int i = 1; i <= 40; i++)
        {
            rig.Input.EnqueueDeferredAsyncInput(AsyncKeyboardEdges.None, ToolInputRig.Hold(10 + i, 10 + (i * 0.5f)));
        }

        Assert.Equal(2, rig.Input.DeferredFrameCount);
        Assert.Equal(new Vector2(50, 30), rig.Input.DeferredFrameAt(1).Mouse.Position);

        // Turning by more than about a degree starts a new frame.
        rig.Input.EnqueueDeferredAsyncInput(AsyncKeyboardEdges.None, ToolInputRig.Hold(50, 40));
        Assert.Equal(3, rig.Input.DeferredFrameCount);
    }

    /// <summary>
    /// After a Tool2 edge nothing folds: the edge, the press and 20 holds make 22 frames. The other
    /// two edges leave folding on, which gives the edge, the press and the latest hold, 3 frames.
    /// </summary>
    [Theory]
    [InlineData(AsyncKeyboardEdges.Tool2, 22)]
    [InlineData(AsyncKeyboardEdges.TelegraphAhead, 3)]
    [InlineData(AsyncKeyboardEdges.TurnNpc, 3)]
    public void ToolRoutingKeyEdgeStopsTheFolding(AsyncKeyboardEdges edge, int frames)
    {
        var rig = new ToolInputRig(DivuvoToolSelection.Restorer);
        rig.AsyncWork = true;
        rig.Input.EnqueueDeferredAsyncInput(edge, NoMouse);
        rig.Input.EnqueueDeferredAsyncInput(AsyncKeyboardEdges.None, ToolInputRig.Press(10, 10));
        for (int i = 1; i <= 20; i++)
        {
            rig.Input.EnqueueDeferredAsyncInput(AsyncKeyboardEdges.None, ToolInputRig.Hold(10 + i, 10));
        }

        Assert.Equal(frames, rig.Input.DeferredFrameCount);
    }

    /// <summary>
    /// Frames that carry a key edge are not merged, so each call takes one slot. The end of the
    /// batch does not empty the queue by itself: without a drain the next call throws again.
    /// </summary>
    [Fact]
    public void MoreThanTheWindowOfFramesIsAnError()
    {
        var rig = new ToolInputRig(DivuvoToolSelection.Saw);
        rig.AsyncWork = true;
        for (int i = 0; i < DivuvoWorldToolInput.DeferredInputCapacity; i++)
        {
            rig.Input.EnqueueDeferredAsyncInput(AsyncKeyboardEdges.TelegraphStop, NoMouse);
        }

        var error = Assert.Throws<InvalidOperationException>(() => rig.Input.EnqueueDeferredAsyncInput(AsyncKeyboardEdges.TelegraphStop, NoMouse));
        Assert.Equal("Deferred input exceeded its bounded fixed-tick latency window", error.Message);
        rig.AsyncWork = false;
        Assert.Throws<InvalidOperationException>(() => rig.Input.EnqueueDeferredAsyncInput(AsyncKeyboardEdges.TelegraphStop, NoMouse));
    }

    /// <summary>
    /// Of the three frames only the middle one has a key edge. It survives with its mouse part
    /// removed, while the press and the release, which hold nothing else, disappear.
    /// </summary>
    [Fact]
    public void ClearingMouseInputKeepsTheKeyboardEdges()
    {
        var rig = new ToolInputRig(DivuvoToolSelection.Saw);
        rig.AsyncWork = true;
        rig.Input.EnqueueDeferredAsyncInput(AsyncKeyboardEdges.None, ToolInputRig.Press(10, 10));
        rig.Input.EnqueueDeferredAsyncInput(AsyncKeyboardEdges.Storm, ToolInputRig.Hold(12, 10));
        rig.Input.EnqueueDeferredAsyncInput(AsyncKeyboardEdges.None, ToolInputRig.Release(12, 10));
        rig.Input.ClearDeferredAsyncMouseInput();
        Assert.Equal(1, rig.Input.DeferredFrameCount);
        Assert.Equal(AsyncKeyboardEdges.Storm, rig.Input.DeferredFrameAt(0).Keyboard);
        Assert.False(rig.Input.DeferredFrameAt(0).HasMouse);
    }

    /// <summary>
    /// The last argument is a squared distance: 0.015625 is 0.125 squared, so a point exactly 0.125
    /// away still passes and 0.2 (0.04 squared) does not. The rows with negative x lie on the
    /// segment's line but before its start, and are measured to that end: 0.01 passes, 1 fails.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(5f, 0.125f, true)]
    [InlineData(5f, 0.2f, false)]
    [InlineData(-0.1f, 0f, true)]
    [InlineData(-1f, 0f, false)]
    public void SegmentErrorIsTheDistanceToTheClosestPointOfTheSegment(float x, float y, bool within) =>
        Assert.Equal(within, DivuvoWorldToolInput.DeferredPointIsWithinSegmentError(new Vector2(x, y), Vector2.Zero, new Vector2(10, 0), 0.015625f));
}
