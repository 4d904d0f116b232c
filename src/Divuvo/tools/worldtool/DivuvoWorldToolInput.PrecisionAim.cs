using System.Numerics;
using Divuvo.Tools;
using static Divuvo.Native.NativeApi;
using Target = Divuvo.Tools.WorldTool.DivuvoDisplayedTriangleTarget;

namespace Divuvo.Tools.WorldTool;

// Precision aim: a finger moves an aim target riding on the hull instead of applying the tool, and a separate
// apply control applies the tool there through a synthetic gesture on the ordinary path.
public sealed partial class DivuvoWorldToolInput
{
    // Camera pixels to window pixels (the world target's stretch), and the reused hit list of the HUD test.
    private Vector2 _cameraPixelToScreen = Vector2.One;
    private readonly List<Divuvo.Engine.UI.UiRaycastHit> _precisionAimUiHits = new(4);

    private bool _precisionAimEnabled;
    private bool _precisionAimHasTarget;
    private Vector2 _precisionAimWorld;
    private Target.Anchor _precisionAimTriangleAnchor;
    private bool _precisionAimHasTriangleAnchor;
    private ulong _precisionAimPointerGesture;
    private bool _precisionAimHadTargetBeforePointer;
    private Vector2 _precisionAimWorldBeforePointer;
    private Target.Anchor _precisionAimTriangleAnchorBeforePointer;
    private bool _precisionAimHadTriangleAnchorBeforePointer;
    private ulong _precisionAimApplyGesture;
    private bool _precisionAimDispatching;
    private bool _precisionAimHasAffineOriginOffset;
    private Vector2 _precisionAimAffineOriginOffset;
    private ulong _runtimePrecisionUpdateStagedSerial;
    private bool _runtimePrecisionRetargetOnly;

    public bool PrecisionAimEnabled => _precisionAimEnabled;

    public bool PrecisionAimHasTarget => _precisionAimHasTarget;

    public Vector2 PrecisionAimWorld => _precisionAimWorld;

    public bool PrecisionAimHasTriangleAnchor => _precisionAimHasTriangleAnchor;

    public ulong PrecisionAimApplyGesture => _precisionAimApplyGesture;

    /// <summary>Under the owned runtime: held samples of the apply that went out as moves, counted.</summary>
    public ulong RuntimePrecisionUpdatesStaged => _runtimePrecisionUpdateStagedSerial;

    public bool CanUsePrecisionAim => _host.AcceptsWorldInput && _port.SessionId != 0 && !_host.IsEmptyManagedWorld
        && !_host.HudBlocksWorldInput && DivuvoToolFamilies.HasPrecisionBrush(_selectedTool);

    public void StartPrecisionAim()
    {
        if (!CanUsePrecisionAim || _pendingWorldTool.IsActive)
        {
            return;
        }

        CancelAllInputGestures();
        _precisionAimHasTriangleAnchor = false;
        _precisionAimEnabled = true;
        _precisionAimHasTarget = false;
    }

    public void CancelPrecisionAim()
    {
        EndPrecisionAimApply(canceled: true);
        _precisionAimEnabled = false;
        _precisionAimHasTarget = false;
        _precisionAimHasTriangleAnchor = false;
        _precisionAimPointerGesture = 0;
        _precisionAimHadTargetBeforePointer = false;
        _toolGuidePresentation?.HideBrush();
    }

    private bool ConsumePrecisionAimBegin(ulong gestureId, Vector2 s)
    {
        if (!_precisionAimEnabled || _precisionAimDispatching)
        {
            return false;
        }

        _precisionAimHadTargetBeforePointer = _precisionAimHasTarget;
        _precisionAimWorldBeforePointer = _precisionAimWorld;
        _precisionAimTriangleAnchorBeforePointer = _precisionAimTriangleAnchor;
        _precisionAimHadTriangleAnchorBeforePointer = _precisionAimHasTriangleAnchor;
        _precisionAimPointerGesture = gestureId;
        MovePrecisionAimTarget(s);
        return true;
    }

    private bool ConsumePrecisionAimUpdate(ulong gestureId, Vector2 s)
    {
        if (!_precisionAimEnabled || _precisionAimDispatching)
        {
            return false;
        }

        if (gestureId == _precisionAimPointerGesture)
        {
            MovePrecisionAimTarget(s);
        }

        return true;
    }

    private bool ConsumePrecisionAimEnd(ulong gestureId, Vector2 s, bool canceled)
    {
        if (!_precisionAimEnabled || _precisionAimDispatching)
        {
            return false;
        }

        if (gestureId != _precisionAimPointerGesture)
        {
            return true;
        }

        if (canceled)
        {
            EndPrecisionAimApply(canceled: true);
            _precisionAimHasTarget = _precisionAimHadTargetBeforePointer;
            _precisionAimWorld = _precisionAimWorldBeforePointer;
            _precisionAimTriangleAnchor = _precisionAimTriangleAnchorBeforePointer;
            _precisionAimHasTriangleAnchor = _precisionAimHadTriangleAnchorBeforePointer;
            if (_precisionAimHasTarget)
            {
                ShowPrecisionBrush();
            }
            else
            {
                _toolGuidePresentation?.HideBrush();
            }
        }
        else
        {
            MovePrecisionAimTarget(s);
        }

        _precisionAimPointerGesture = 0;
        _precisionAimHadTargetBeforePointer = false;
        return true;
    }

    /// <summary>Moves the target to a camera-pixel point (left and bottom edges included), anchored on the
    /// displayed hull when the point lies on it.</summary>
    public void MovePrecisionAimTarget(Vector2 s)
    {
        if (!CanUsePrecisionAim || !TryGetLiveProjection(out ToolInputProjection projection) || !projection.ContainsHalfOpen(s)
            || IsPrecisionAimOverUi(s))
        {
            return;
        }

        bool runtime = _port.RuntimeTransportEnabled;
        bool anchored = false;
        Target.Anchor anchor = default;
        Vector2 world;
        if (runtime)
        {
            // Under the runtime the target is captured as its samples are, against the frame the player saw; an
            // apply must not go on aiming at a point that frame could not place.
            if (!_port.TryCapturePrecisionTarget(_selectedNativeShipId, s, out anchor, out anchored, out world))
            {
                DropRuntimePrecisionTarget();
                return;
            }
        }
        else
        {
            // The direct road keeps the old target when the point cannot be placed.
            if (!TryWorldPointOfPress(SelectedToolDefinition.NativeToolId, s, out world))
            {
                return;
            }

            if (_displayed is not null)
            {
                anchored = TryCaptureDisplayedShipTarget(world, out anchor, out bool compatible);
                if (!compatible)
                {
                    InvalidatePrecisionAimDisplayedTarget();
                    return;
                }
            }
        }

        _precisionAimTriangleAnchor = anchor;
        _precisionAimHasTriangleAnchor = anchored;
        _precisionAimWorld = world;
        _precisionAimHasTarget = true;
        ShowPrecisionBrush();
        if (_precisionAimApplyGesture != 0)
        {
            if (runtime)
            {
                DispatchRuntimePrecisionRetarget();
            }
            else
            {
                DispatchPrecisionAimSample(ToolPhase.Update);
            }
        }
    }

    /// <summary>Under the runtime, a target that can no longer be placed ends a running apply (its armed gesture gets
    /// its Cancel) and is dropped.</summary>
    private void DropRuntimePrecisionTarget()
    {
        if (_precisionAimApplyGesture != 0)
        {
            ulong apply = _precisionAimApplyGesture;
            CancelStaleRuntimeContinuousInput();
            StopManagedRuntimePrecisionApply(apply);
        }

        InvalidatePrecisionAimDisplayedTarget();
    }

    /// <summary>The target moved while the apply runs under the runtime. The held triangle must still name the hull
    /// the runtime holds, or the apply ends. The move goes out as the gesture's ordinary Update; when that path
    /// staged nothing (a held tool is sampled once a frame), one Update marked retarget-only goes out at the target,
    /// and a refused one ends the apply.</summary>
    private void DispatchRuntimePrecisionRetarget()
    {
        ulong apply = _precisionAimApplyGesture;
        if (apply == 0)
        {
            return;
        }

        if (_precisionAimHasTriangleAnchor && !_port.CanHoldPrecisionTarget(_selectedNativeShipId, _precisionAimTriangleAnchor))
        {
            CancelStaleRuntimeContinuousInput();
            StopManagedRuntimePrecisionApply(apply);
            return;
        }

        ulong serial = _runtimePrecisionUpdateStagedSerial;
        bool armed = ApplyGestureArmed(apply);
        DispatchPrecisionAimSample(ToolPhase.Update);
        if (_precisionAimApplyGesture != apply || ApplyGestureArmed(apply) != armed || _runtimePrecisionUpdateStagedSerial != serial
            || !_pendingWorldTool.IsActive || _pendingWorldTool.GestureId != apply || !_hasCamera)
        {
            return;
        }

        Vector2 p = PrecisionAimScreenPoint();
        bool accepted;
        _runtimePrecisionRetargetOnly = true;
        try
        {
            accepted = SubmitNativeToolCommand(_pendingWorldTool.Definition, ToolPhase.Update, apply, _pendingWorldTool.Modifiers, p, p);
        }
        finally
        {
            _runtimePrecisionRetargetOnly = false;
        }

        if (!accepted)
        {
            CancelStaleRuntimeContinuousInput();
            StopManagedRuntimePrecisionApply(apply);
        }
    }

    private bool ApplyGestureArmed(ulong apply) => _pendingWorldTool.IsActive && _pendingWorldTool.GestureId == apply && _pendingWorldTool.NativeArmed;

    /// <summary>Ends the apply on the host's side only (its samples are already over): the gesture state and its
    /// effects go when it is the active one. The tool panel reads the apply's state every frame.</summary>
    private void StopManagedRuntimePrecisionApply(ulong gesture)
    {
        if (gesture == 0 || gesture != _precisionAimApplyGesture)
        {
            return;
        }

        _precisionAimApplyGesture = 0;
        if (_pendingWorldTool.IsActive && _pendingWorldTool.GestureId == gesture)
        {
            _pendingWorldTool.Reset();
            HideGestureGuides(keepDragHeldCircle: false);
        }
    }

    public void InvalidatePrecisionAimDisplayedTarget()
    {
        _precisionAimHasTarget = false;
        _precisionAimHasTriangleAnchor = false;
        _toolGuidePresentation?.HideBrush();
    }

    /// <summary>Re-reads the anchor on the hull as it is displayed now, so the target rides on the ship.</summary>
    public bool TryRefreshPrecisionAimDisplayedTarget()
    {
        if (!_precisionAimHasTriangleAnchor)
        {
            return true;
        }

        if (_port.RuntimeTransportEnabled)
        {
            return TryRefreshRuntimePrecisionDisplayedTarget();
        }

        Target.Anchor anchor = _precisionAimTriangleAnchor;
        if (_displayed is not { } source || anchor.Identity.Ship != _selectedNativeShipId || _port.SessionId == 0
            || !source.TryGetDisplayedHull(anchor.Identity.Ship, out Target.Generation shown, out Vector3[] vertices, out _, out _)
            || shown.Session != _port.SessionId || vertices.Length != shown.PositionCount
            || !Target.IsSameGeneration(anchor.Identity, shown)
            || !Target.TryMap(anchor, shown, Xy(vertices[anchor.A]), Xy(vertices[anchor.B]), Xy(vertices[anchor.C]), out Target.Point p))
        {
            InvalidatePrecisionAimDisplayedTarget();
            return false;
        }

        SetPrecisionAnchor(anchor, shown, p);
        return true;
    }

    /// <summary>Under the runtime the hull on screen is ticks behind the one the runtime holds and may have lost
    /// triangles since the target was captured: the anchor rides on it while it names the same hull (session,
    /// registry, design and points, not gone back in time) and, after a change of topology, its triangle is still
    /// drawn.</summary>
    private bool TryRefreshRuntimePrecisionDisplayedTarget()
    {
        Target.Anchor anchor = _precisionAimTriangleAnchor;
        if (_displayed is not { } source || anchor.Identity.Ship > 1 || anchor.Identity.Ship != _selectedNativeShipId || _port.SessionId == 0
            || !source.TryGetDisplayedHull(anchor.Identity.Ship, out Target.Generation shown, out Vector3[] vertices, out int[] triangles, out int count)
            || shown.Session != _port.SessionId || vertices.Length != shown.PositionCount
            || !DivuvoRuntimeCapturedTarget.TryWorld(anchor.Identity, shown, 0, 0, 0, out _)
            || (anchor.Identity.Topology != shown.Topology && !DivuvoRuntimeCapturedTarget.ContainsMaterialTriplet(anchor, triangles, count))
            || (uint)anchor.A >= (uint)vertices.Length || (uint)anchor.B >= (uint)vertices.Length || (uint)anchor.C >= (uint)vertices.Length
            || !Target.TryMap(anchor with { Identity = shown }, shown, Xy(vertices[anchor.A]), Xy(vertices[anchor.B]), Xy(vertices[anchor.C]),
                out Target.Point p))
        {
            InvalidatePrecisionAimDisplayedTarget();
            return false;
        }

        SetPrecisionAnchor(anchor, shown, p);
        return true;
    }

    /// <summary>Re-reads the anchor on the library's state, before each native step while applying.</summary>
    public bool TryRefreshPrecisionAimAuthoritativeTarget()
    {
        if (!_precisionAimHasTriangleAnchor || _displayed is not { } source || _port.SessionId == 0)
        {
            return false;
        }

        Target.Anchor anchor = _precisionAimTriangleAnchor;
        Target.Generation current = source.CurrentTargetGeneration(anchor.Identity.Ship);
        if (!Target.IsSameGeneration(anchor.Identity, current)
            || !source.TryGetAuthoritativeTriangle(anchor, current, out Vector2 a, out Vector2 b, out Vector2 c)
            || !Target.TryMap(anchor, current, a, b, c, out Target.Point p))
        {
            InvalidatePrecisionAimDisplayedTarget();
            return false;
        }

        SetPrecisionAnchor(anchor, anchor.Identity, p);
        return true;
    }

    private void SetPrecisionAnchor(in Target.Anchor anchor, in Target.Generation generation, Target.Point p)
    {
        _precisionAimWorld = new Vector2((float)p.X, (float)p.Y);
        _precisionAimTriangleAnchor = anchor with { Identity = generation, DisplayedPoint = p };
    }

    public void RefreshPrecisionAimPreview()
    {
        if (!_precisionAimEnabled || !_precisionAimHasTarget)
        {
            return;
        }

        if (_precisionAimApplyGesture == 0 && !TryRefreshPrecisionAimDisplayedTarget())
        {
            return;
        }

        if (!CanUsePrecisionAim)
        {
            CancelPrecisionAim();
            return;
        }

        ShowPrecisionBrush();
    }

    private void ShowPrecisionBrush()
    {
        float radius = _precisionAimApplyGesture != 0 && _pendingWorldTool.IsActive ? _pendingWorldTool.Radius : GetPlayerGestureRadius(SelectedToolDefinition);
        _toolGuidePresentation?.ShowBrush(_precisionAimWorld, radius > 0f ? radius : SelectedToolDefinition.RadiusDefault);
    }

    /// <summary>Starts applying the tool at the target, for as long as the apply control is held.</summary>
    public void BeginPrecisionAimApply()
    {
        if (!_precisionAimEnabled || !_precisionAimHasTarget || _precisionAimApplyGesture != 0)
        {
            return;
        }

        if (!TryRefreshPrecisionAimDisplayedTarget() || !_precisionAimEnabled || !_precisionAimHasTarget || !IsPrecisionAimTargetVisible()
            || !CanUsePrecisionAim || _pendingWorldTool.IsActive || IsTerminalPending(SelectedToolDefinition.NativeToolId))
        {
            return;
        }

        _precisionAimHasAffineOriginOffset = false;
        _precisionAimApplyGesture = _router.AllocateExternalGestureId();
        DispatchPrecisionAimSample(ToolPhase.Begin);
        DispatchPrecisionAimSample(ToolPhase.Update);
    }

    public void EndPrecisionAimApply(bool canceled)
    {
        if (_precisionAimApplyGesture == 0)
        {
            return;
        }

        DispatchPrecisionAimSample(canceled ? ToolPhase.Cancel : ToolPhase.End);
        _precisionAimApplyGesture = 0;
        RefreshPrecisionAimPreview();
    }

    public bool IsPrecisionAimTargetVisible()
    {
        if (!_hasCamera || !TryGetLiveProjection(out ToolInputProjection projection))
        {
            return false;
        }

        Vector2 s = PrecisionAimScreenPoint();
        return projection.ContainsHalfOpen(s) && !IsPrecisionAimOverUi(s);
    }

    /// <summary>How camera pixels map to screen pixels this frame: the world may be drawn into a smaller target that
    /// is stretched over the window, while the HUD is hit-tested on the window itself.</summary>
    public void SetCameraPixelScale(int screenWidth, int screenHeight, int targetWidth, int targetHeight) =>
        _cameraPixelToScreen = targetWidth > 0 && targetHeight > 0 && screenWidth > 0 && screenHeight > 0
            ? new Vector2((float)screenWidth / targetWidth, (float)screenHeight / targetHeight)
            : Vector2.One;

    /// <summary>Whether a camera-pixel point lies over a HUD control (any raycast target of the HUD).</summary>
    public bool IsPrecisionAimOverUi(Vector2 s)
    {
        // Only a scene the engine runs has a HUD on screen; a scene used on its own draws nothing to press.
        if (Divuvo.Engine.Scene.SceneGraph.Active is not { App: not null } scene)
        {
            return false;
        }

        Divuvo.Engine.UI.UiRaycaster.RaycastAll(Divuvo.Engine.UI.UiContext.For(scene), s * _cameraPixelToScreen, _precisionAimUiHits, firstOnly: true);
        return _precisionAimUiHits.Count > 0;
    }

    private Vector2 PrecisionAimScreenPoint()
    {
        Vector3 s = _camera.WorldToScreenPoint(new Vector3(_precisionAimWorld, 0f));
        return new Vector2(s.X, s.Y);
    }

    private void DispatchPrecisionAimSample(ToolPhase phase)
    {
        ulong id = _precisionAimApplyGesture;
        if (id == 0 || !_hasCamera)
        {
            return;
        }

        Vector2 p = PrecisionAimScreenPoint();
        _precisionAimDispatching = true;
        try
        {
            switch (phase)
            {
                case ToolPhase.Begin: OnPointerGestureBegin(id, p, p, multiTouch: false); break;
                case ToolPhase.Update: OnPointerGestureUpdate(id, p, p, multiTouch: false); break;
                case ToolPhase.End: OnPointerGestureEnd(id, p, p, multiTouch: false); break;
                default: OnPointerGestureCancel(id); break;
            }
        }
        finally
        {
            _precisionAimDispatching = false;
        }
    }

    /// <summary>Pins a sample of the apply gesture to the target; an adapter sample whose anchor-to-target offset
    /// changed spends a new view revision.</summary>
    private void ApplyPrecisionAimCommandTarget(ulong gestureId, ref ToolCommand command, ref Vector2 world)
    {
        if (!_precisionAimEnabled || !_precisionAimHasTarget || gestureId == 0 || gestureId != _precisionAimApplyGesture)
        {
            return;
        }

        Vector2 target = _precisionAimWorld;
        command.WorldX = target.X;
        command.WorldY = target.Y;
        if (command.AdapterFlags != 0)
        {
            Vector2 offset = target - new Vector2(command.AnchorWorldX, command.AnchorWorldY);
            if (!_precisionAimHasAffineOriginOffset || offset != _precisionAimAffineOriginOffset)
            {
                command.AdapterViewRevision = _logicalAdapterView.Advance("Precision affine view revision space is exhausted");
                _precisionAimHasAffineOriginOffset = true;
                _precisionAimAffineOriginOffset = offset;
            }
            else
            {
                command.AdapterViewRevision = _logicalAdapterView.Revision;
            }

            command.AnchorWorldX = command.PreviousWorldX = target.X;
            command.AnchorWorldY = command.PreviousWorldY = target.Y;
        }

        world = target;
    }

    /// <summary>Before each native step while applying: the target follows the library's hull, and a tool without
    /// its own per-tick refresh gets one more sample there. False when the apply ended.</summary>
    public bool PreparePrecisionAimMaterialTargetForNativeStep()
    {
        if (_precisionAimApplyGesture == 0 || !_pendingWorldTool.IsActive || _pendingWorldTool.GestureId != _precisionAimApplyGesture)
        {
            return true;
        }

        if (!_precisionAimHasTriangleAnchor || !TryRefreshPrecisionAimAuthoritativeTarget())
        {
            EndPrecisionAimApply(canceled: true);
            return false;
        }

        RefreshPrecisionAimPreview();
        ToolId tool = _pendingWorldTool.Definition.NativeToolId;
        if (_pendingWorldTool.NativeArmed && !DivuvoToolFamilies.UsesPerTickAffineRefresh(tool))
        {
            Vector2 p = _pendingWorldTool.CurrentPosition;
            if (!SubmitNativeToolCommand(_pendingWorldTool.Definition, ToolPhase.Update, _pendingWorldTool.GestureId,
                    _pendingWorldTool.Modifiers, p, _pendingWorldTool.PreviousPosition))
            {
                EndPrecisionAimApply(canceled: true);
                return false;
            }

            if (tool is ToolId.Scrub or ToolId.Saw)
            {
                _pendingWorldTool.HasPendingEventSegment = true;
            }
        }

        return true;
    }

    /// <summary>The target and its saved copy follow a world rebase.</summary>
    public void RebasePrecisionAim(float offsetX)
    {
        if (_precisionAimHasTarget)
        {
            _precisionAimWorld.X += offsetX;
        }

        if (_precisionAimPointerGesture != 0 && _precisionAimHadTargetBeforePointer)
        {
            _precisionAimWorldBeforePointer.X += offsetX;
        }
    }

    private static Vector2 Xy(Vector3 v) => new(v.X, v.Y);
}
