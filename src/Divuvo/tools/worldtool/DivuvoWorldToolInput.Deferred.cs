/*
 * Buffers input that arrives while a native batch is outstanding and replays it afterwards, so
 * that commands do not reach a world that is mid-transaction. Two bounded queues exist: a list of
 * keyboard and mouse frames, in which straight held drags are folded, and a ring of samples
 * belonging to the active pointer gesture. Queuing into either asks the port for a tick boundary
 * once per batch. Draining first checks that an entry still belongs to the current session, then
 * replays it under the projection captured on arrival. BeginDeferredAsyncInputJob resets the
 * per-batch state, and the drains are meant to run once the batch has finished.
 */
using System.Numerics;
using Divuvo.Tools;
using Divuvo.Features;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tools.WorldTool;

public sealed partial class DivuvoWorldToolInput
{
    /// <summary>
    /// Shared by the frame list, its replay twin, the fold samples and the pointer ring, so the
    /// index checks and the ring's modulo rely on this one value.
    /// </summary>
    public const int DeferredInputCapacity = 128;
    /// <summary>
    /// Compared with squared distances: 0.015625 is 0.125 squared, so a dropped point may lie up to
    /// one eighth of a position unit off the line.
    /// </summary>
    private const float HeldSegmentTolerance = 0.015625f;
    /// <summary>
    /// A cosine of 0.99985 allows a turn of roughly one degree between the previous step and the
    /// new one.
    /// </summary>
    private const float HeldSegmentMinCosine = 0.99985f;

    // PERF: fixed arrays, so queuing and replaying input during a batch allocates nothing.
    private DeferredAsyncInputFrame[] _deferredAsyncInputFrames = new DeferredAsyncInputFrame[DeferredInputCapacity];
    /// <summary>
    /// Changes places with the queue array when a drain starts, so frames queued during the replay
    /// do not overwrite those being read.
    /// </summary>
    private DeferredAsyncInputFrame[] _deferredAsyncInputReplay = new DeferredAsyncInputFrame[DeferredInputCapacity];
    private int _deferredFrameCount;
    private int _deferredReplayCount;
    /// <summary>
    /// Positions folded away between the last two queued frames. They are kept so that a later fold
    /// can be checked against every point it would skip, not just the latest.
    /// </summary>
    private readonly Vector2[] _deferredAsyncHeldSegmentSamples = new Vector2[DeferredInputCapacity];
    private int _heldSegmentSampleCount;
    /// <summary>
    /// Limits the port to one boundary request per batch. It is reset when a batch begins or the
    /// queues are cleared.
    /// </summary>
    private bool _asyncInputBoundaryRequested;

    /// <summary>
    /// Ring buffer: the head is the oldest sample, and the next write goes to head plus count,
    /// modulo the capacity.
    /// </summary>
    private readonly DeferredAsyncPointerEvent[] _deferredAsyncPointerEvents = new DeferredAsyncPointerEvent[DeferredInputCapacity];
    private int _pointerEventHead;
    private int _pointerEventCount;
    /// <summary>
    /// Newest sample queued. It is not reset when the ring empties, so it has meaning only while
    /// _pointerEventCount is above zero.
    /// </summary>
    private DeferredAsyncPointerEvent _lastDeferredAsyncPointerEvent;
    /// <summary>
    /// While set, replayed samples that reach TryDeferActiveWorldPointerInput are not queued again,
    /// and clearing the ring is ignored.
    /// </summary>
    private bool _replayingDeferredAsyncPointerInput;

    public bool HasDeferredAsyncInput => _deferredFrameCount > 0 || _pointerEventCount > 0;

    public bool HasDeferredAsyncPointerInput => _pointerEventCount > 0;

    public int DeferredFrameCount => _deferredFrameCount;

    public int DeferredPointerEventCount => _pointerEventCount;

    /// <summary>The queued frame at an index (oldest first), for tests and diagnostics.</summary>
    public DeferredAsyncInputFrame DeferredFrameAt(int index) =>
        (uint)index < (uint)_deferredFrameCount ? _deferredAsyncInputFrames[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Closes the held straight drag the queued frames were folding into: the next held frame starts a
    /// segment of its own.</summary>
    public void FinalizeDeferredHeldSegment() => _heldSegmentSampleCount = 0;

    /// <summary>Queues a frame of input that arrived while the batch runs, folding held straight drags.</summary>
    public void EnqueueDeferredAsyncInput(AsyncKeyboardEdges edges, in WorldToolMouseInputFrame mouse)
    {
        if (!_port.HasAsyncWork)
        {
            throw new InvalidOperationException("Deferred foreground input requires an outstanding native transaction");
        }

        // An empty frame is dropped before the boundary request, so idle frames do not cut the
        // batch short.
        if (edges == AsyncKeyboardEdges.None && !mouse.IsActionable)
        {
            return;
        }

        // The projection is taken now, because the camera may have moved by the time the frame is
        // replayed. Without a camera or an actionable mouse, HasProjection is false and the replay
        // uses whatever projection is current then.
        var frame = new DeferredAsyncInputFrame(_port.SessionId, edges, mouse, mouse.IsActionable, _selectedTool,
            _hasCamera && mouse.IsActionable ? ToolInputProjection.FromCamera(SampleCamera, mouse.Position, mouse.Position, captureSegment: true) : default,
            _hasCamera && mouse.IsActionable);
        // Folding is tried before the capacity check, so a full list can still absorb a held frame
        // that has not moved. A frame that cannot fold starts a new segment, since the stored
        // samples describe the old pair of end points.
        if (!TryCoalesceLatestDeferredHeldFrame(frame))
        {
            FinalizeDeferredHeldSegment();
            if (_deferredFrameCount >= DeferredInputCapacity)
            {
                throw new InvalidOperationException("Deferred input exceeded its bounded fixed-tick latency window");
            }

            _deferredAsyncInputFrames[_deferredFrameCount++] = frame;
        }

        RequestBoundaryOnce();
    }

    private void RequestBoundaryOnce()
    {
        if (!_asyncInputBoundaryRequested)
        {
            _port.RequestAsyncTickBoundary();
            _asyncInputBoundaryRequested = true;
        }
    }

    /// <summary>Folds a held Restorer drag frame into the last queued one while the drag runs along a straight
    /// line, so a long held drag does not fill the window.</summary>
    public bool TryCoalesceLatestDeferredHeldFrame(in DeferredAsyncInputFrame f)
    {
        // Presses, releases and keyboard edges must survive as frames of their own, so only a
        // plain held frame may fold. One tool-selecting edge anywhere in the queue also forbids
        // it.
        if (f.Keyboard != AsyncKeyboardEdges.None || !f.HasMouse || !f.Mouse.ButtonHeld || f.Mouse.ButtonDown || f.Mouse.ButtonUp
            || f.ToolSelection != DivuvoToolSelection.Restorer || _deferredFrameCount == 0 || HasDeferredToolRoutingKeyboardEdge)
        {
            return false;
        }

        // A reference into the array: assigning to it below replaces the queued frame in place.
        ref DeferredAsyncInputFrame last = ref _deferredAsyncInputFrames[_deferredFrameCount - 1];
        // A last frame that carries the press is not overwritten, otherwise the replay would miss
        // the button going down.
        if (!IsHeldDragLike(last, f, allowDown: false))
        {
            return false;
        }

        Vector2 fp = f.Mouse.Position;
        Vector2 lp = last.Mouse.Position;
        // The pointer has not moved, so the newer frame replaces the last one and no sample is
        // needed.
        if (Vector2.DistanceSquared(fp, lp) <= 0f)
        {
            last = f;
            return true;
        }

        if (_deferredFrameCount < 2)
        {
            return false;
        }

        // The frame before the last is the fixed start of the segment. It may be the press itself,
        // because it is read but not replaced.
        DeferredAsyncInputFrame p = _deferredAsyncInputFrames[_deferredFrameCount - 2];
        if (p.SessionId != f.SessionId || p.Keyboard != AsyncKeyboardEdges.None || !p.HasMouse || p.Mouse.ButtonUp
            || p.ToolSelection != f.ToolSelection || p.Mouse.HadTouch != f.Mouse.HadTouch || p.Mouse.PointerOverUi != f.Mouse.PointerOverUi)
        {
            return false;
        }

        Vector2 pp = p.Mouse.Position;
        Vector2 d = fp - lp;
        Vector2 e = lp - pp;
        float dd = d.LengthSquared();
        float ee = e.LengthSquared();
        // A zero-length step has no direction. This happens when the first held frame repeats the
        // press position, and the new frame is then queued separately.
        if (dd <= 0f || ee <= 0f)
        {
            return false;
        }

        float dot = Vector2.Dot(d, e);
        // The negated test also rejects NaN. With start (0,0) and last (10,0), a new point
        // (20,0.1) gives a cosine of about 0.99995 and passes, while (20,0.2) gives about 0.9998
        // and is queued separately.
        if (!(dot > 0f) || dot / MathF.Sqrt(dd * ee) < HeldSegmentMinCosine)
        {
            return false;
        }

        Vector2 seg = fp - pp;
        float t = Vector2.Dot(lp - pp, seg) / seg.LengthSquared();
        // The point about to be dropped must project between the two ends and lie close to the
        // line joining them. For (10,0) between (0,0) and (20,0.1) the squared distance is about
        // 0.0025, within tolerance.
        if (!(t >= 0f && t <= 1f) || !DeferredPointIsWithinSegmentError(lp, pp, fp, HeldSegmentTolerance))
        {
            return false;
        }

        // Moving the end point turns the whole segment, so points dropped earlier are measured
        // again. Without this, many tiny turns could add up to a curve replayed as one straight
        // line.
        for (int i = 0; i < _heldSegmentSampleCount; i++)
        {
            if (!DeferredPointIsWithinSegmentError(_deferredAsyncHeldSegmentSamples[i], pp, fp, HeldSegmentTolerance))
            {
                return false;
            }
        }

        // Keeps samples plus queued frames within the capacity. As at least two frames are queued
        // here, the sample write below stays inside its array.
        if (_heldSegmentSampleCount + _deferredFrameCount >= DeferredInputCapacity)
        {
            return false;
        }

        _deferredAsyncHeldSegmentSamples[_heldSegmentSampleCount++] = lp;
        last = f;
        return true;
    }

    private static bool IsHeldDragLike(in DeferredAsyncInputFrame queued, in DeferredAsyncInputFrame f, bool allowDown) =>
        queued.SessionId == f.SessionId && queued.Keyboard == AsyncKeyboardEdges.None && queued.HasMouse && queued.Mouse.ButtonHeld
        && (allowDown || !queued.Mouse.ButtonDown) && !queued.Mouse.ButtonUp && queued.ToolSelection == f.ToolSelection
        && queued.Mouse.HadTouch == f.Mouse.HadTouch && queued.Mouse.PointerOverUi == f.Mouse.PointerOverUi;

    /// <summary>Whether a queued frame selects a tool; such a frame ends every fold in the batch.</summary>
    public bool HasDeferredToolRoutingKeyboardEdge
    {
        get
        {
            for (int i = 0; i < _deferredFrameCount; i++)
            {
                if (IsToolRoutingEdge(_deferredAsyncInputFrames[i].Keyboard))
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>
    /// Any bit other than TurnNpc, DropPerson and the low four counts as tool routing. A new enum
    /// member outside that mask will therefore stop folding until it is excluded here.
    /// </summary>
    private static bool IsToolRoutingEdge(AsyncKeyboardEdges edges) =>
        ((uint)edges & ~(uint)(AsyncKeyboardEdges.TurnNpc | AsyncKeyboardEdges.DropPerson) & ~15u) != 0;

    /// <summary>Squared distance from a point to the segment (to its start when the segment is a point) is
    /// within the tolerance.</summary>
    public static bool DeferredPointIsWithinSegmentError(Vector2 point, Vector2 start, Vector2 end, float toleranceSquared)
    {
        Vector2 seg = end - start;
        float len = seg.LengthSquared();
        Vector2 closest = start;
        if (len > 0f)
        {
            // Clamping measures from the nearer end when the point lies beyond the segment. From
            // (0,0) to (10,0), the point (12,0) gives 1.2, clamped to 1, and a squared distance of
            // 4. The tolerance must be squared as well.
            float t = Math.Clamp(Vector2.Dot(point - start, seg) / len, 0f, 1f);
            closest = start + (seg * t);
        }

        return Vector2.DistanceSquared(point, closest) <= toleranceSquared;
    }

    /// <summary>Replays the queued input frames in order once the batch completed; true when all were replayed.
    /// Frames captured during the replay go to the other list.</summary>
    public bool DrainDeferredAsyncInput()
    {
        if (_deferredFrameCount == 0)
        {
            return true;
        }

        FinalizeDeferredHeldSegment();
        (_deferredAsyncInputFrames, _deferredAsyncInputReplay) = (_deferredAsyncInputReplay, _deferredAsyncInputFrames);
        // The count moves to the replay side and the queue restarts at zero, so frames captured by
        // the handlers below collect in the swapped-in array.
        _deferredReplayCount = _deferredFrameCount;
        _deferredFrameCount = 0;
        try
        {
            for (int i = 0; i < _deferredReplayCount; i++)
            {
                DeferredAsyncInputFrame frame = _deferredAsyncInputReplay[i];
                // Checked for each frame because replaying an earlier one may have changed the
                // session. Skipped frames do not make the result false.
                if (frame.SessionId != _port.SessionId)
                {
                    continue;
                }

                ProcessKeyboard(frame.Keyboard);
                // The keyboard part can restart, close or block the world, so this is checked
                // before the mouse part is applied. Stopping here discards the remaining frames;
                // they are not put back in the queue.
                if (_host.RestartRequested || !_host.AcceptsWorldInput || _port.SessionId == 0)
                {
                    return false;
                }

                if (frame.HasMouse && !_host.IsEmptyManagedWorld)
                {
                    ReplayMouseFrame(frame);
                    if (_host.RestartRequested)
                    {
                        return false;
                    }
                }
            }

            return true;
        }
        finally
        {
            _deferredReplayCount = 0;
        }
    }

    private void ReplayMouseFrame(in DeferredAsyncInputFrame frame)
    {
        if (!frame.HasProjection)
        {
            ProcessWorldToolMouseInput(frame.Mouse);
            return;
        }

        // The override is saved and restored even if the handler throws, so a captured projection
        // cannot leak into live input.
        bool had = _hasDeferredToolInputProjection;
        ToolInputProjection saved = _deferredToolInputProjection;
        _hasDeferredToolInputProjection = true;
        _deferredToolInputProjection = frame.Projection;
        try
        {
            ProcessWorldToolMouseInput(frame.Mouse);
        }
        finally
        {
            _hasDeferredToolInputProjection = had;
            _deferredToolInputProjection = saved;
        }
    }

    /// <summary>Queues a sample of the active gesture while a batch runs; true when it was taken care of here.</summary>
    public bool TryDeferActiveWorldPointerInput(ToolPhase phase, ulong gestureId, Vector2 primary, Vector2 secondary, bool multiTouch)
    {
        // False hands the sample back to the caller for direct handling. Once the batch has ended,
        // samples are still queued while older ones wait, since handling them directly would
        // overtake those.
        if (_port.RuntimeTransportEnabled || multiTouch || _replayingDeferredAsyncPointerInput || _port.SessionId == 0 || !_hasCamera
            || _precisionAimDispatching || _precisionAimApplyGesture != 0
            || !_pendingWorldTool.IsActive || _pendingWorldTool.GestureId != gestureId
            || (!_port.HasAsyncWork && _pointerEventCount == 0))
        {
            return false;
        }

        DivuvoToolDefinition definition = _pendingWorldTool.Definition;
        bool continuous = definition.UsesNativeLifecycle && definition.UsesContinuousNativeLifecycle;
        // Without a continuous native lifecycle, intermediate updates are left to the caller;
        // other phases can still be queued.
        if (phase == ToolPhase.Update && !continuous)
        {
            return false;
        }

        // Each projection starts from the sample queued before it, or from the gesture's current
        // position when the ring is empty, so the replayed steps join up.
        Vector2 previous = _pointerEventCount > 0 ? _lastDeferredAsyncPointerEvent.Primary : _pendingWorldTool.CurrentPosition;
        // An armed gesture that repeats its position adds nothing, so the sample is reported as
        // handled. It is not swallowed when the newest queued sample is something other than an
        // update.
        if (phase == ToolPhase.Update && _pendingWorldTool.NativeArmed && primary == previous
            && (_pointerEventCount == 0 || _lastDeferredAsyncPointerEvent.Phase == ToolPhase.Update))
        {
            return true;
        }

        // A full ring forces the batch to complete and drain. If that succeeds, the result is
        // false and the caller handles this sample directly, now in order; if it fails, true makes
        // the caller drop it.
        if (_pointerEventCount >= DeferredInputCapacity)
        {
            return !CompleteDeferredAsyncPointerInputBeforeBegin();
        }

        var e = new DeferredAsyncPointerEvent(_port.SessionId, gestureId, phase, primary, secondary,
            ToolInputProjection.FromCamera(SampleCamera, primary, previous, captureSegment: true),
            _pendingWorldTool.WorldTargetOffset, FrameCount);
        // With the head at 126 and three samples waiting, the write goes to 129 modulo 128, which
        // is slot 1.
        _deferredAsyncPointerEvents[(_pointerEventHead + _pointerEventCount) % DeferredInputCapacity] = e;
        _pointerEventCount++;
        _lastDeferredAsyncPointerEvent = e;
        RequestBoundaryOnce();
        return true;
    }

    /// <summary>Replays the queued gesture samples, each under the projection of the frame it arrived in. False
    /// while the batch still runs or when the replay stopped.</summary>
    public bool DrainDeferredAsyncPointerInput()
    {
        if (_port.HasAsyncWork)
        {
            return false;
        }

        _replayingDeferredAsyncPointerInput = true;
        try
        {
            while (_pointerEventCount > 0)
            {
                DeferredAsyncPointerEvent e = _deferredAsyncPointerEvents[_pointerEventHead];
                // The sample leaves the ring before its handler runs, so one that throws is not
                // replayed again by the next drain.
                _pointerEventHead = (_pointerEventHead + 1) % DeferredInputCapacity;
                _pointerEventCount--;
                if (e.Session != _port.SessionId || !_pendingWorldTool.IsActive || _pendingWorldTool.GestureId != e.Gesture)
                {
                    continue;
                }

                // Positions recorded for another viewport cannot be applied to this one, so the
                // gesture is cancelled instead. A cancel needs no projection and passes
                // regardless.
                if (e.Phase != ToolPhase.Cancel && (!_hasCamera || !e.HasCurrentViewport(CurrentCameraProjection())))
                {
                    OnPointerGestureCancel(e.Gesture);
                    continue;
                }

                ReplayPointerEvent(e);
                // Samples behind this one stay in the ring, unlike in the frame drain, and are
                // judged again by the next drain or removed by a clear.
                if (_port.SessionId == 0 || !_host.AcceptsWorldInput)
                {
                    return false;
                }
            }

            _pointerEventHead = 0;
            return true;
        }
        finally
        {
            _replayingDeferredAsyncPointerInput = false;
        }
    }

    private ToolInputProjection CurrentCameraProjection() => ToolInputProjection.FromCamera(_camera, default, default, captureSegment: false);

    /// <summary>
    /// Puts the projection and world offset back to their values at queuing time, then routes the
    /// sample through the ordinary gesture handlers.
    /// </summary>
    private void ReplayPointerEvent(in DeferredAsyncPointerEvent e)
    {
        bool had = _hasDeferredToolInputProjection;
        ToolInputProjection saved = _deferredToolInputProjection;
        Vector2 savedOffset = _pendingWorldTool.WorldTargetOffset;
        _hasDeferredToolInputProjection = true;
        _deferredToolInputProjection = e.Projection;
        ReplaceOffset(e.WorldTargetOffset);
        try
        {
            switch (e.Phase)
            {
                case ToolPhase.Cancel:
                    OnPointerGestureCancel(e.Gesture);
                    break;
                case ToolPhase.End:
                    OnPointerGestureEnd(e.Gesture, e.Primary, e.Secondary, multiTouch: false);
                    break;
                case ToolPhase.Update:
                    OnPointerGestureUpdate(e.Gesture, e.Primary, e.Secondary, multiTouch: false);
                    break;
                default:
                    throw new InvalidOperationException("Deferred pointer input contains a BEGIN");
            }
        }
        finally
        {
            _hasDeferredToolInputProjection = had;
            _deferredToolInputProjection = saved;
            // The handler may have ended this gesture or started another, so the saved offset is
            // restored only to the gesture it came from.
            if (_pendingWorldTool.IsActive && _pendingWorldTool.GestureId == e.Gesture)
            {
                ReplaceOffset(savedOffset);
            }
        }
    }

    /// <summary>
    /// The revision flag is dropped only when the offset really changes, so replaying with an equal
    /// offset leaves it intact.
    /// </summary>
    private void ReplaceOffset(Vector2 offset)
    {
        if (_pendingWorldTool.WorldTargetOffset != offset)
        {
            _pendingWorldTool.WorldTargetOffset = offset;
            _pendingWorldTool.HasWorldTargetAffineRevision = false;
        }
    }

    /// <summary>Before a new gesture: queued samples of the previous one must land first, so the batch is
    /// completed now when any wait.</summary>
    public bool CompleteDeferredAsyncPointerInputBeforeBegin()
    {
        if (_port.RuntimeTransportEnabled || _pointerEventCount == 0)
        {
            // The owned runtime stages its own samples; here the queue can only be asked whether it is empty.
            return _pointerEventCount == 0;
        }

        try
        {
            // The drain refuses to run while work is outstanding, so the batch has to be completed
            // first. An exception from either step goes to the host and is returned as false.
            if (_port.HasAsyncWork)
            {
                _port.CompleteAsyncWork();
            }

            return DrainDeferredAsyncPointerInput();
        }
        catch (Exception error)
        {
            _host.EnterError(error);
            return false;
        }
    }

    /// <summary>The batch starts from idle: the boundary request and the fold samples belong to one batch.</summary>
    public void BeginDeferredAsyncInputJob()
    {
        // Resets per-batch state only: frames and samples already queued are kept.
        _asyncInputBoundaryRequested = false;
        FinalizeDeferredHeldSegment();
    }

    public void ClearDeferredAsyncInput()
    {
        ClearDeferredAsyncPointerInput();
        _deferredFrameCount = 0;
        // The replay loop reads this count on every pass, so clearing from inside a replayed frame
        // also ends that replay.
        _deferredReplayCount = 0;
        FinalizeDeferredHeldSegment();
        _asyncInputBoundaryRequested = false;
    }

    public void ClearDeferredAsyncPointerInput()
    {
        if (_replayingDeferredAsyncPointerInput || _pointerEventCount == 0)
        {
            return;
        }

        DeferredAsyncPointerEvent last = _lastDeferredAsyncPointerEvent;
        // The ring is emptied before the cancel below, so the cancel handler finds no samples
        // waiting. The gesture is cancelled because its dropped samples may have included its end.
        _pointerEventCount = 0;
        _pointerEventHead = 0;
        if (last.Session == _port.SessionId && _pendingWorldTool.IsActive && _pendingWorldTool.GestureId == last.Gesture)
        {
            OnPointerGestureCancel(last.Gesture);
        }
    }

    /// <summary>Drops the mouse part of queued frames, keeping their keyboard edges.</summary>
    public void ClearDeferredAsyncMouseInput()
    {
        FinalizeDeferredHeldSegment();
        int write = _deferredFrameCount;
        // Walking backwards means a removal shifts only entries already visited. With a mouse
        // frame, a keyboard-and-mouse frame and another mouse frame, the count goes from 3 to 2 to
        // 1, leaving the keyboard edge alone.
        for (int i = _deferredFrameCount - 1; i >= 0; i--)
        {
            DeferredAsyncInputFrame f = _deferredAsyncInputFrames[i];
            if (!f.HasMouse)
            {
                continue;
            }

            if (f.Keyboard != AsyncKeyboardEdges.None)
            {
                _deferredAsyncInputFrames[i] = f with { HasMouse = false, Mouse = default };
            }
            else
            {
                Array.Copy(_deferredAsyncInputFrames, i + 1, _deferredAsyncInputFrames, i, write - i - 1);
                write--;
            }
        }

        _deferredFrameCount = write;
    }

    /// <summary>While a batch runs: this frame's keyboard and mouse are queued instead of applied.</summary>
    public void CaptureDeferredAsyncInputFrame(AsyncKeyboardEdges edges, in WorldToolMouseInputFrame mouse, bool hudBlocksWorldInput)
    {
        if (!_port.HasAsyncWork)
        {
            return;
        }

        // When the HUD takes the input, everything queued so far is discarded too, keyboard edges
        // included.
        if (hudBlocksWorldInput)
        {
            ClearDeferredAsyncInput();
            return;
        }

        // A frame with touch contributes just its keyboard edges; its mouse part is replaced by an
        // empty one.
        EnqueueDeferredAsyncInput(edges, mouse.HadTouch ? default : mouse);
    }

    /// <summary>The camera controller asks before zooming: a drag of the ship must land before the view changes.</summary>
    public bool ShouldDeferManualCameraZoom
    {
        get
        {
            if (_port.SessionId == 0)
            {
                return false;
            }

            if (_moveTerminalPending || _dragAllTerminalPending || _dragHeldTerminalPending)
            {
                return true;
            }

            // The finger is already up, but the queued end of a move or drag has not been
            // replayed, so the gesture still counts as unfinished.
            return _pointerEventCount > 0 && _lastDeferredAsyncPointerEvent.Phase == ToolPhase.End && _pendingWorldTool.IsActive
                && _pendingWorldTool.Definition.NativeToolId is ToolId.Move or ToolId.DragAll or ToolId.DragHeld;
        }
    }
}
