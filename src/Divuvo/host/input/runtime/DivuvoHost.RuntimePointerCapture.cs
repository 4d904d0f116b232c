using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Native;
using Divuvo.Scenario;
using Divuvo.Tools;
using Divuvo.Tools.WorldTool;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// Under the owned runtime a sample is applied ticks after the frame it was aimed in was drawn, on a world that kept
// moving. So each press and move of a world gesture is captured against the last frame the player saw: the world as
// that frame placed it, and where the finger lies on the drawn hull, the triangle there with barycentric weights,
// which the runtime finds again in the pose it applies the sample to. A frame that cannot place the sample (none
// drawn yet for this session or camera, the view resized since, another ship registry) refuses a press or a move; an
// ending it cannot place is not lost but aims at the world as it stands, as a Cancel, an ending without a point and
// the host-run tools do.
public sealed partial class DivuvoHost
{
    /// <summary>Presses and moves refused because the frame on screen could not place them.</summary>
    internal int RuntimeCaptureRefusals { get; private set; }

    /// <summary>Endings the frame on screen could not place, sent at the world as it stands.</summary>
    internal int RuntimeUnplacedEnds { get; private set; }

    /// <summary>The target the last captured sample was staged with.</summary>
    internal RuntimeCapturedTarget LastRuntimeCapturedTarget { get; private set; }

    private ulong _runtimeCaptureRefusedGesture;

    private Result StageCapturedRuntimeToolSample(IDivuvoRuntimeTransport native, ref ToolCommand tool, in DivuvoRuntimePointerSample pointer)
    {
        if (pointer.Held || (pointer.HeldRelease && !App.IsHeadless))
        {
            return StageRuntimePrecisionSample(native, ref tool, pointer);
        }

        // A game without a window draws no frame to aim in: it aims at the world as it stands.
        if (!pointer.Capture || App.IsHeadless)
        {
            return StageRuntimeToolSample(native, ref tool);
        }

        ToolCommand captured = tool;
        if (!TryCaptureRuntimeInput(native, ref captured, pointer, out RuntimeCapturedTarget target))
        {
            if ((ToolPhase)tool.Phase == ToolPhase.End)
            {
                // An ending must not be lost: when the frame on screen cannot place it (the view was resized or drawn
                // at another scale since, in the very frame the pointer let go), it ends the stroke at the world as it
                // stands, where its point was worked out.
                RuntimeUnplacedEnds++;
                Log.Info(string.Create(CultureInfo.InvariantCulture,
                    $"DIVUVO_RUNTIME_CAPTURE_END_AT_WORLD gesture={tool.GestureId} tool={(ToolId)tool.ToolId}"));
                return StageRuntimeToolSample(native, ref tool);
            }

            RuntimeCaptureRefusals++;
            if (_runtimeCaptureRefusedGesture != tool.GestureId)
            {
                _runtimeCaptureRefusedGesture = tool.GestureId;
                Log.Warning(string.Create(CultureInfo.InvariantCulture,
                    $"DIVUVO_RUNTIME_CAPTURE_REFUSED gesture={tool.GestureId} tool={(ToolId)tool.ToolId} phase={(ToolPhase)tool.Phase}"));
            }

            return Result.InvalidState;
        }

        LastRuntimeCapturedTarget = target;
        tool = captured;
        return StageRuntimeToolSample(native, ref tool, target);
    }

    /// <summary>A sample of precision aim's apply. Its press and moves are held on the target's triangle of the hull,
    /// which the runtime finds again in every pose it applies the tool at; its ending carries the point where that
    /// triangle was drawn in the frame the player saw. A target that no longer names the hull refuses the sample (the
    /// gesture code then ends the apply).</summary>
    private Result StageRuntimePrecisionSample(IDivuvoRuntimeTransport native, ref ToolCommand tool, in DivuvoRuntimePointerSample pointer)
    {
        if (pointer.HeldAnchor.Identity.Session == 0)
        {
            // A held sample names the triangle it is held on; one without it was built from no frame the player saw,
            // and aiming it at the world instead would put the tool somewhere the player never pointed.
            throw new InvalidOperationException("Runtime tool submission has no captured frame value");
        }

        ToolCommand staged = tool;
        RuntimeCapturedTarget target;
        bool placed = pointer.HeldRelease
            ? TryCaptureRuntimePrecisionRelease(native, ref staged, pointer, out target)
            : TryPrepareRuntimePrecisionCapture(native, staged, pointer.HeldAnchor, out target);
        if (!placed)
        {
            RuntimeCaptureRefusals++;
            Log.Warning(string.Create(CultureInfo.InvariantCulture,
                $"DIVUVO_RUNTIME_PRECISION_REFUSED gesture={tool.GestureId} tool={(ToolId)tool.ToolId} phase={(ToolPhase)tool.Phase}"));
            return Result.InvalidState;
        }

        if (pointer.RetargetOnly)
        {
            target.HeldFlags |= (uint)RuntimeHeldTargetFlags.RetargetOnly;
        }

        LastRuntimeCapturedTarget = target;
        tool = staged;
        return StageRuntimeToolSample(native, ref tool, target);
    }

    /// <summary>Precision aim's target as a held triangle: the anchor must still name the selected hull as the
    /// runtime holds it now (same session, registry, design and points, not gone back in time).</summary>
    private bool TryPrepareRuntimePrecisionCapture(IDivuvoRuntimeTransport native, in ToolCommand tool, in DivuvoDisplayedTriangleTarget.Anchor anchor,
        out RuntimeCapturedTarget target)
    {
        target = default;
        uint ship = anchor.Identity.Ship;
        if (ship != tool.TargetShipId || anchor.Identity.Session != native.SessionId
            || !DivuvoRuntimeCapturedTarget.TryWorld(anchor.Identity, CurrentTargetGeneration(ship), native.WorldOriginX, native.WorldRebaseCount,
                native.WorldRebaseCount, out RuntimeCapturedTarget world)
            || !DivuvoRuntimeCapturedTarget.TryTriangle(world, anchor.Identity, anchor, out target))
        {
            target = default;
            return false;
        }

        target.Kind = (uint)RuntimeTargetKind.TriangleHeld;
        return true;
    }

    /// <summary>The ending of precision aim's apply: captured as any ending against the last rendered frame, at the
    /// point where that frame drew the target's material point.</summary>
    private bool TryCaptureRuntimePrecisionRelease(IDivuvoRuntimeTransport native, ref ToolCommand tool, in DivuvoRuntimePointerSample pointer,
        out RuntimeCapturedTarget target)
    {
        if (!TryCaptureRuntimeInput(native, ref tool, pointer with { Material = false }, out target)
            || _lastRenderedFrameContext?.GetShip(pointer.HeldAnchor.Identity.Ship) is not { } pose
            || !pose.TryMapMaterial(pointer.HeldAnchor, out DivuvoDisplayedTriangleTarget.Point point))
        {
            target = default;
            return false;
        }

        float dx = (float)point.X - tool.WorldX, dy = (float)point.Y - tool.WorldY;
        tool.WorldX = (float)point.X;
        tool.WorldY = (float)point.Y;
        tool.PreviousWorldX += dx;
        tool.PreviousWorldY += dy;
        return true;
    }

    /// <summary>Captures one sample against the last rendered frame. Its points, worked out in the live world, are
    /// moved into the frame's (the two differ by a recentring in between); the target names the frame's world, or
    /// with <see cref="DivuvoRuntimePointerSample.Material"/> the drawn triangle under the finger when there is one.</summary>
    private bool TryCaptureRuntimeInput(IDivuvoRuntimeTransport native, ref ToolCommand tool, in DivuvoRuntimePointerSample pointer,
        out RuntimeCapturedTarget target)
    {
        if (!TryGetRuntimeCaptureFrame(native, tool.TargetShipId, out DivuvoRenderedFrameContext frame, out DivuvoRenderedFrameContext.ShipPose pose,
                out target))
        {
            return false;
        }

        float shift = (float)(native.WorldOriginX - frame.WorldOriginX);
        tool.WorldX += shift;
        tool.PreviousWorldX += shift;
        if (!pointer.Material || !pose.Visible)
        {
            return true;
        }

        // The finger on the hull as drawn, through the camera of that frame.
        ToolInputProjection seen = ToolInputProjection.FromCamera(frame.ProjectionCamera, pointer.Screen, pointer.PreviousScreen, captureSegment: false);
        if (!pose.TryCapture(seen.ScreenToWorldPos(pointer.Screen), out DivuvoDisplayedTriangleTarget.Anchor anchor))
        {
            return true;
        }

        if (!DivuvoRuntimeCapturedTarget.TryTriangle(target, pose.Generation, anchor, out RuntimeCapturedTarget triangle))
        {
            target = default;
            return false;
        }

        target = triangle;
        return true;
    }

    /// <summary>The last rendered frame, when it can place a sample aimed at a ship now: this session and camera, the
    /// view not resized since, the same ship registry, and the ship's drawn hull still the one the runtime holds. The
    /// target names that frame's world.</summary>
    private bool TryGetRuntimeCaptureFrame(IDivuvoRuntimeTransport native, uint ship, out DivuvoRenderedFrameContext frame,
        out DivuvoRenderedFrameContext.ShipPose pose, out RuntimeCapturedTarget target)
    {
        target = default;
        frame = null!;
        pose = null!;
        if (_lastRenderedFrameContext is not { IsCaptured: true, CompletedRender: true } last || last.SessionId != native.SessionId
            || _sceneCamera is not { } camera || last.CameraId != camera.InstanceId || last.RegistryRevision != native.SnapshotInfo.ShipRegistryRevision)
        {
            return false;
        }

        CameraView live = camera.GetView();
        if (last.CapturedPixelRect != new Vector4(live.PixelX, live.PixelY, live.PixelWidth, live.PixelHeight)
            || last.GetShip(ship) is not { } shown
            || !DivuvoRuntimeCapturedTarget.TryWorld(shown.Generation, CurrentTargetGeneration(ship), last.WorldOriginX, last.OriginRevision,
                native.WorldRebaseCount, out target))
        {
            target = default;
            return false;
        }

        frame = last;
        pose = shown;
        return true;
    }

    /// <summary>Precision aim's target under the runtime, captured as its samples are: through the camera of the frame
    /// the player saw, on the triangle drawn under the finger when there is one (<paramref name="onHull"/>). The world
    /// point is that frame's, moved to the live world's origin. False when that frame cannot place it.</summary>
    private bool TryCaptureRuntimePrecisionTarget(IDivuvoRuntimeTransport native, uint ship, Vector2 screen,
        out DivuvoDisplayedTriangleTarget.Anchor anchor, out bool onHull, out Vector2 world)
    {
        anchor = default;
        onHull = false;
        world = default;
        if (!TryGetRuntimeCaptureFrame(native, ship, out DivuvoRenderedFrameContext frame, out DivuvoRenderedFrameContext.ShipPose pose, out _))
        {
            return false;
        }

        ToolInputProjection seen = ToolInputProjection.FromCamera(frame.ProjectionCamera, screen, screen, captureSegment: false);
        Vector2 drawn = seen.ScreenToWorldPos(screen);
        if (!float.IsFinite(drawn.X) || !float.IsFinite(drawn.Y))
        {
            return false;
        }

        onHull = pose.Visible && pose.TryCapture(drawn, out anchor);
        world = new Vector2(drawn.X + (float)(native.WorldOriginX - frame.WorldOriginX), drawn.Y);
        return true;
    }

    private bool _runtimeGripReleasePending;
    private ulong _runtimeGripReleaseSession;
    private ulong _runtimeGripReleaseGesture;
    private ToolModifiers _runtimeGripReleaseModifiers;

    internal bool RuntimeGripReleasePending => _runtimeGripReleasePending;

    /// <summary>Under the owned runtime, lets go of a drag-held circle: the Cancel of its gesture goes out as soon
    /// as nothing holds it back (see <see cref="UpdateRuntimeGripRelease"/>). False on the direct road.</summary>
    private bool LetGoOfRuntimeGrip(ulong gesture, ToolModifiers modifiers)
    {
        if (_ports.Runtime is not { RuntimeTransportEnabled: true } native)
        {
            return false;
        }

        _runtimeGripReleasePending = true;
        _runtimeGripReleaseSession = native.SessionId;
        _runtimeGripReleaseGesture = gesture;
        _runtimeGripReleaseModifiers = modifiers;
        UpdateRuntimeGripRelease();
        if (_runtimeGripReleasePending)
        {
            Log.Info("DIVUVO_RUNTIME_GRIP_RELEASE waits");
        }

        return true;
    }

    /// <summary>Once a frame, before the world is driven: the grip's Cancel waits while the host is suspended, a
    /// world gesture is active, a drag-held terminal is still on its way, or the queue cannot take it; another
    /// session, a world that is not running or the direct road drops it.</summary>
    private void UpdateRuntimeGripRelease()
    {
        if (!_runtimeGripReleasePending)
        {
            return;
        }

        if (_ports.Runtime is not { RuntimeTransportEnabled: true } native || native.SessionId != _runtimeGripReleaseSession
            || _state != AppState.Running)
        {
            _runtimeGripReleasePending = false;
            return;
        }

        _runtimeToolQueue ??= new DivuvoRuntimeToolQueue(RuntimeToolQueueCapacity, RuntimeToolQueueGestures);
        if (_suspended || _worldToolInput is { HasActiveWorldGesture: true } or { DragHeldTerminalPending: true }
            || _runtimeToolQueue.IsTerminalPending((uint)ToolId.DragHeld))
        {
            return;
        }

        if (TrySendRuntimeGripRelease(native))
        {
            _runtimeGripReleasePending = false;
        }
    }

    /// <summary>Queues the grip's Cancel for the runtime; false while the queue cannot take it. A refusal comes back
    /// by receipt and is logged there.</summary>
    private bool TrySendRuntimeGripRelease(IDivuvoRuntimeTransport native)
    {
        var packet = new DivuvoRuntimeToolQueue.Packet
        {
            Session = native.SessionId,
            Tool = ToolCommands.Closing(ToolId.DragHeld, ToolPhase.Cancel, _runtimeGripReleaseGesture, SelectedNativeShip, (uint)_runtimeGripReleaseModifiers),
            Target = native.CaptureRuntimeWorldTarget(0),
        };
        if (_runtimeToolQueue is null || !_runtimeToolQueue.EnqueueGripRelease(packet))
        {
            return false;
        }

        Log.Info(string.Create(CultureInfo.InvariantCulture, $"DIVUVO_RUNTIME_GRIP_RELEASE sent gesture={_runtimeGripReleaseGesture}"));
        return true;
    }
}
