/*
 * Turns a pointer gesture's press, moves, release or cancel into native tool commands, host calls
 * or a queued destroy. A press passes a chain of takers (lesson, precision aim, device selection,
 * plane) before it becomes the one gesture held in _pendingWorldTool, and later samples count only
 * if they carry its id. Some tools send commands as the pointer moves, while others only record
 * the sample and leave the sending to PrepareActiveAffineToolForNativeStep, which has to run
 * before each native step. NativeArmed records that a Begin was accepted; from then on the native
 * side has to be retired with End or Cancel. Failures reset the gesture and put the host into its
 * error state.
 */
using System.Numerics;
using Divuvo.Tools;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tools.WorldTool;

public sealed partial class DivuvoWorldToolInput
{
    /// <summary>The press picking a device while device selection is on (0: none).</summary>
    private ulong _attachmentSelectionGestureId;

    // Drag segment of a move-family gesture waiting for the next native step, with the projection it arrived in.
    private ToolInputProjection _pendingAffineEventProjection;
    /// <summary>
    /// The gesture's WorldTargetOffset when the segment was recorded.
    /// PrepareActiveAffineToolForNativeStep puts it back for one submit, so a later change of the
    /// offset does not shift a drag that was already made.
    /// </summary>
    private Vector2 _pendingAffineEventOffset;

    /// <summary>
    /// Offers the press to each taker in turn, and the first to claim or refuse it ends the method,
    /// so the order of the checks is the order of priority. Some refusals simply return; others
    /// also drop the mouse gesture with this id and cancel the router's active gesture.
    /// </summary>
    public void OnPointerGestureBegin(ulong gestureId, Vector2 primary, Vector2 secondary, bool multiTouch)
    {
        DivuvoToolDefinition definition = SelectedToolDefinition;
        if (gestureId == 0 || multiTouch || !definition.IsWorldTool || !_host.AcceptsWorldInput || _port.SessionId == 0)
        {
            return;
        }

        if (_host.PlaneModeOn && !_host.PlaneWorldToolAllowed(_selectedTool))
        {
            // In plane mode only the tools of the plane's order act on the world: one picked at sea stays idle.
            return;
        }

        // The lesson receives the point by reference and may move it, so this runs before anything
        // below uses primary as the start position.
        if (!_host.TutorialAcceptPointerBegin(gestureId, ref primary))
        {
            // The first-run lesson keeps the player on its lane: a touch off it never reaches the tool.
            DropMouseGestureIf(gestureId);
            _router.CancelActiveGesture();
            return;
        }

        if (!CompleteDeferredAsyncPointerInputBeforeBegin() || ConsumePrecisionAimBegin(gestureId, primary))
        {
            return;
        }

        if (_host.AttachmentSelectionOn)
        {
            // Choosing a device: this press picks the one under it and places nothing.
            _attachmentSelectionGestureId = gestureId;
            _host.SelectAttachmentAtScreen(primary);
            return;
        }

        // A native tool whose previous gesture still has its terminal pending gets no second
        // gesture; the press is declined without entering the error state.
        if (definition.UsesNativeLifecycle && IsTerminalPending(definition.NativeToolId))
        {
            DropMouseGestureIf(gestureId);
            _router.CancelActiveGesture();
            return;
        }

        if (!_hasCamera)
        {
            return;
        }

        if (_host.PlaneTakesPress(gestureId, primary))
        {
            DropMouseGestureIf(gestureId);
            _router.CancelActiveGesture();
            return;
        }

        if (definition.IsHostRun)
        {
            // The host runs these tools itself: the gesture is held here only so its moves and release reach them.
            _pendingWorldTool = new WorldToolGestureState
            {
                GestureId = gestureId, Definition = definition, StartPosition = primary, CurrentPosition = primary, PreviousPosition = primary,
            };
            _host.NewToolPointerDown(definition, gestureId, primary);
            return;
        }

        // A Begin that must succeed at the press is reported by an exception. It is caught here
        // and becomes a reset gesture and a host error instead of leaving the pointer callback.
        try
        {
            BeginWorldPointerGestureAfterRouting(gestureId, primary, definition);
        }
        catch (Exception error)
        {
            FailGesture(error);
        }
    }

    /// <summary>Starts the world-tool gesture once routing passed.</summary>
    public void BeginWorldPointerGestureAfterRouting(ulong gestureId, Vector2 p, in DivuvoToolDefinition definition)
    {
        ToolId tool = definition.NativeToolId;
        if (_host.WorldToolGestureBeginning(tool) || !TryBeginGestureFromDisplayedPose(definition, p, out Vector2 worldTargetOffset, out bool preserved))
        {
            DropMouseGestureIf(gestureId);
            _router.CancelActiveGesture();
            return;
        }

        // Zero means that no gesture is presentation-mapped, so a press whose pose was not
        // preserved also clears the id left by an earlier one.
        _presentationMappedWorldToolGestureId = preserved ? gestureId : 0;
        // The modifier is chosen once and stored, so switching the alternate toggle in mid-drag
        // does not alter this gesture's later commands. For example, DragHeld with the toggle on
        // but _dragHeldPrepared false gets None, while another tool that supports the alternate
        // gets Alternate; AlwaysAlternate wins in either case.
        ToolModifiers modifiers = definition.AlwaysAlternate
            || (definition.SupportsAlternate && _alternateToolActive && (tool != ToolId.DragHeld || _dragHeldPrepared))
            ? ToolModifiers.Alternate
            : ToolModifiers.None;
        // All three positions start at the press, so the first move forms a segment that begins
        // exactly there.
        _pendingWorldTool = new WorldToolGestureState
        {
            GestureId = gestureId,
            Definition = definition,
            Modifiers = modifiers,
            StartPosition = p,
            CurrentPosition = p,
            PreviousPosition = p,
            WorldTargetOffset = worldTargetOffset,
            Radius = GetPlayerGestureRadius(definition),
            Strength = GetPlayerGestureStrength(definition),
        };
        FollowGuides(p, begin: true);

        // Tools without a native lifecycle send nothing at the press; the legacy destroy, for one,
        // acts in EndActiveGesture.
        if (!definition.UsesNativeLifecycle)
        {
            return;
        }

        if (definition.CommitsNativeOnPress)
        {
            // After a successful commit the gesture stays pending until the release, which then
            // only has to clean up. After a refused one it is reset at once, and the remaining
            // samples of this id are ignored.
            if (!CommitOneShotNativeTool(definition, gestureId, modifiers, p))
            {
                _toolVfx?.Hide();
                _pendingWorldTool.Reset();
            }

            return;
        }

        if (DivuvoToolFamilies.IsArmedAtPress(tool) && definition.UsesContinuousNativeLifecycle)
        {
            // Begin uses the same point twice, giving a segment of zero length. A refusal has
            // three outcomes: a full buffer under runtime transport declines the press, a tool
            // that must arm at the press throws, and any other tool stays pending with NativeArmed
            // false so that a later move, step or release can try again.
            bool armed = SubmitNativeToolCommand(definition, ToolPhase.Begin, gestureId, modifiers, p, p);
            _pendingWorldTool.NativeArmed = armed;
            if (!armed && _port.RuntimeTransportEnabled && LastRefusal == Result.BufferTooSmall && _pendingWorldTool.IsActive)
            {
                // The runtime has not taken the input before this press yet: the press is declined, not a fault.
                HideGestureGuides(keepDragHeldCircle: _dragHeldTerminalPending || _dragHeldPrepared);
                _pendingWorldTool.Reset();
                DropMouseGestureIf(gestureId);
                _router.CancelActiveGesture();
                return;
            }

            if (!armed && DivuvoToolFamilies.MustArmAtPress(tool))
            {
                throw new InvalidOperationException(tool + " BEGIN was rejected; a source-owned native gesture may not arm lazily");
            }
        }
    }

    /// <summary>The press that picked a device ends without reaching the tool.</summary>
    private bool EndAttachmentSelectionPointer(ulong gestureId)
    {
        // Id 0 has to be ruled out first: the field is 0 while no device press is held, so an id
        // of 0 would otherwise match it.
        if (gestureId == 0 || gestureId != _attachmentSelectionGestureId)
        {
            return false;
        }

        _attachmentSelectionGestureId = 0;
        return true;
    }

    /// <summary>
    /// Passes a move to whichever taker owns the press. The lesson's snap comes before the
    /// deferral, so a queued sample already holds the snapped point and is not snapped again on
    /// replay.
    /// </summary>
    public void OnPointerGestureUpdate(ulong gestureId, Vector2 p, Vector2 secondary, bool multiTouch)
    {
        if (!_replayingDeferredAsyncPointerInput)
        {
            _host.TutorialSnapPointer(gestureId, ref p);
        }

        if (TryDeferActiveWorldPointerInput(ToolPhase.Update, gestureId, p, secondary, multiTouch) || multiTouch
            || ConsumePrecisionAimUpdate(gestureId, p))
        {
            return;
        }

        // Sliding the held press picks again under the new point. If selection was switched off
        // meanwhile, the sample is still swallowed, because this press never started a tool
        // gesture.
        if (gestureId != 0 && gestureId == _attachmentSelectionGestureId)
        {
            if (_host.AttachmentSelectionOn)
            {
                _host.SelectAttachmentAtScreen(p);
            }

            return;
        }

        if (!_pendingWorldTool.IsActive || _pendingWorldTool.GestureId != gestureId)
        {
            return;
        }

        if (_pendingWorldTool.Definition.IsHostRun)
        {
            _pendingWorldTool.PreviousPosition = _pendingWorldTool.CurrentPosition;
            _pendingWorldTool.CurrentPosition = p;
            _host.NewToolPointerMove(_pendingWorldTool.Definition, p);
            return;
        }

        try
        {
            UpdateActiveGesture(p);
        }
        catch (Exception error)
        {
            FailGesture(error);
        }
    }

    /// <summary>
    /// Handles a move in one of three ways: per-tick tools mostly wait for the next native step,
    /// event-driven strokes send each segment at once and must already be armed, and the remaining
    /// continuous tools may arm here. Because g is a reference to _pendingWorldTool, a reset made
    /// by a failing call shows through it at once.
    /// </summary>
    private void UpdateActiveGesture(Vector2 p)
    {
        ref WorldToolGestureState g = ref _pendingWorldTool;
        Vector2 previous = g.CurrentPosition;
        g.CurrentPosition = p;
        FollowGuides(p, begin: false);
        DivuvoToolDefinition definition = g.Definition;
        ToolId tool = definition.NativeToolId;
        if (definition.UsesNativeLifecycle && definition.UsesContinuousNativeLifecycle)
        {
            // Apart from Smash and the move family, a per-tick tool only has its position stored
            // here; the command goes out from PrepareActiveAffineToolForNativeStep.
            if (DivuvoToolFamilies.IsPerTickTool(tool))
            {
                if (p != previous)
                {
                    if (tool == ToolId.Smash)
                    {
                        // Smash sends every movement at once, so a drag from (10,0) through (14,0)
                        // to (14,6) becomes two Updates. The flag set afterwards makes the step
                        // preparation skip its own Update, which would otherwise submit the same
                        // movement again.
                        if (!g.NativeArmed || !SubmitNativeToolCommand(definition, ToolPhase.Update, g.GestureId, g.Modifiers, p, previous))
                        {
                            FailActivePerTickUpdate("Smash UPDATE was rejected; no finger-drag sample may be lost silently");
                            return;
                        }

                        g.HasPendingEventSegment = true;
                    }
                    else if (tool is ToolId.Move or ToolId.DragAll or ToolId.DragHeld)
                    {
                        RecordPendingSegment(p, previous);
                    }
                }
            }
            else if (DivuvoToolFamilies.UsesEventDrivenAffineStroke(tool))
            {
                if (!g.NativeArmed)
                {
                    FailActiveEventStrokeUpdate(tool + " UPDATE reached an unarmed native gesture");
                    return;
                }

                // This test must precede the equality check: NaN compares unequal even to itself,
                // so such a sample would pass as a movement and be submitted.
                if (!float.IsFinite(p.X) || !float.IsFinite(p.Y))
                {
                    FailActiveEventStrokeUpdate(tool + " UPDATE has a non-finite logical sample");
                    return;
                }

                if (p == previous)
                {
                    return;
                }

                if (!SubmitNativeToolCommand(definition, ToolPhase.Update, g.GestureId, g.Modifiers, p, previous))
                {
                    FailActiveEventStrokeUpdate(tool + " UPDATE was rejected; no drag segment may be lost silently");
                    return;
                }

                g.HasPendingEventSegment = true;
            }
            else
            {
                // Begin is placed at the previous point so that the Update after it covers the
                // whole movement. If Begin is refused, CurrentPosition goes back: with a press at
                // (100,50), a refused move to (104,50) and then a move to (110,50), the retry
                // begins at (100,50) and updates from there to (110,50).
                if (!g.NativeArmed)
                {
                    g.NativeArmed = SubmitNativeToolCommand(definition, ToolPhase.Begin, g.GestureId, g.Modifiers, previous, previous);
                    if (!g.NativeArmed)
                    {
                        g.CurrentPosition = previous;
                        return;
                    }
                }

                SubmitNativeToolCommand(definition, ToolPhase.Update, g.GestureId, g.Modifiers, p, previous);
            }
        }

        // The gesture may have been reset during a submit, and a reset state must not be written
        // to.
        if (_pendingWorldTool.IsActive)
        {
            _pendingWorldTool.PreviousPosition = p;
        }
    }

    /// <summary>
    /// Freezes the segment's projection now, since the camera can move before the native step sends
    /// it. During a replay the projection stored with the deferred input is used instead of the
    /// current camera. There is room for one segment, so another move before the step overwrites
    /// it.
    /// </summary>
    private void RecordPendingSegment(Vector2 p, Vector2 previous)
    {
        _pendingWorldTool.HasPendingEventSegment = true;
        _pendingAffineEventProjection = _hasDeferredToolInputProjection
            ? _deferredToolInputProjection
            : ToolInputProjection.FromCamera(SampleCamera, p, previous, captureSegment: true);
        _pendingAffineEventOffset = _pendingWorldTool.WorldTargetOffset;
    }

    /// <summary>
    /// Ends the gesture through the same takers as a move. The pending state is reset only after
    /// EndActiveGesture, which still needs its positions, offset and modifiers.
    /// </summary>
    public void OnPointerGestureEnd(ulong gestureId, Vector2 p, Vector2 secondary, bool multiTouch)
    {
        if (!_replayingDeferredAsyncPointerInput)
        {
            _host.TutorialFinishPointer(gestureId, ref p, cancelled: false);
        }

        if (TryDeferActiveWorldPointerInput(ToolPhase.End, gestureId, p, secondary, multiTouch) || multiTouch
            || ConsumePrecisionAimEnd(gestureId, p, canceled: false) || EndAttachmentSelectionPointer(gestureId))
        {
            return;
        }

        if (!_pendingWorldTool.IsActive || _pendingWorldTool.GestureId != gestureId)
        {
            return;
        }

        if (_pendingWorldTool.Definition.IsHostRun)
        {
            WorldToolGestureState held = _pendingWorldTool;
            // The reset comes before the host call, so the host's release handler runs with no
            // gesture pending here.
            _pendingWorldTool.Reset();
            _host.NewToolPointerUp(held.Definition, held.StartPosition, p);
            return;
        }

        try
        {
            EndActiveGesture(p);
        }
        catch (Exception error)
        {
            FailGesture(error);
            return;
        }

        // The host hears of a wave release only if the tool was armed or had a positive tick; a
        // press that never took effect is not reported. The test reads the gesture and so must
        // stay above the reset.
        if (_pendingWorldTool.Definition.NativeToolId == ToolId.WaveDriver && (_pendingWorldTool.NativeArmed || _pendingWorldTool.HasPositiveTick))
        {
            _host.WaveReleased();
        }

        HideGestureGuides(keepDragHeldCircle: _dragHeldTerminalPending || _dragHeldPrepared);
        _pendingWorldTool.Reset();
    }

    /// <summary>
    /// Finishes in a fixed order: last movement, then destroy or one-shot commit, then late Begin,
    /// pending segment and End. What cannot be completed is thrown, and OnPointerGestureEnd hands
    /// it to FailGesture.
    /// </summary>
    private void EndActiveGesture(Vector2 p)
    {
        ref WorldToolGestureState g = ref _pendingWorldTool;
        Vector2 previous = g.CurrentPosition;
        g.CurrentPosition = p;
        DivuvoToolDefinition definition = g.Definition;
        ToolId tool = definition.NativeToolId;
        bool continuous = definition.UsesNativeLifecycle && definition.UsesContinuousNativeLifecycle;
        // A release away from the last sample still owes Smash that movement. With the last sample
        // at (10,0) and the release at (14,0), an Update covers the four units, and
        // PreviousPosition then moves to (14,0) so that End adds no second segment.
        if (continuous && tool == ToolId.Smash && g.NativeArmed && p != previous)
        {
            if (!SubmitNativeToolCommand(definition, ToolPhase.Update, g.GestureId, g.Modifiers, p, previous))
            {
                throw new InvalidOperationException("Smash final UPDATE was rejected before release");
            }

            g.HasPendingEventSegment = true;
            g.PreviousPosition = p;
        }
        else if (continuous && tool is ToolId.Move or ToolId.DragAll && p != previous)
        {
            // Only recorded here; the step preparation further down sends it before End.
            RecordPendingSegment(p, previous);
        }

        if (definition.IsLegacyDestroy)
        {
            QueueDestroyAtScreen(g.CurrentPosition);
            return;
        }

        if (!definition.UsesNativeLifecycle)
        {
            return;
        }

        if (definition.CommitsNativeOnRelease)
        {
            CommitOneShotNativeTool(definition, g.GestureId, g.Modifiers, p);
            return;
        }

        if (!continuous)
        {
            return;
        }

        // A press and release with no accepted Begin in between gets its Begin now, at the start
        // position, so a quick tap still acts. If this too is refused, there is nothing native to
        // retire and the gesture ends quietly.
        if (!g.NativeArmed)
        {
            g.NativeArmed = SubmitNativeToolCommand(definition, ToolPhase.Begin, g.GestureId, g.Modifiers, g.StartPosition, g.StartPosition);
            if (!g.NativeArmed)
            {
                return;
            }
        }

        // The last recorded segment must reach the native side before End closes the gesture.
        // PrepareActiveAffineToolForNativeStep leaves the flag set, so it is cleared here.
        if (tool is ToolId.Move or ToolId.DragAll && g.HasPendingEventSegment)
        {
            if (!PrepareActiveAffineToolForNativeStep())
            {
                throw new InvalidOperationException("Move final pre-terminal UPDATE was rejected");
            }

            _pendingWorldTool.HasPendingEventSegment = false;
        }

        // Read only now, because the preparation above moves PreviousPosition up to the current
        // point.
        Vector2 last = _pendingWorldTool.PreviousPosition;
        if (SubmitNativeToolCommand(definition, ToolPhase.End, g.GestureId, g.Modifiers, p, last))
        {
            return;
        }

        // A refused End is followed by Cancel so that the native gesture does not stay open. For
        // tools that need an affine end sample even a successful Cancel is an error, as the final
        // movement is lost; for the others only a refused Cancel is.
        bool cancelled = SubmitNativeToolCommand(definition, ToolPhase.Cancel, g.GestureId, g.Modifiers, last, last);
        if (DivuvoToolFamilies.RequiresAffineEndSample(tool))
        {
            throw new InvalidOperationException(cancelled
                ? tool + " END was rejected; native gesture was canceled but the mandatory final sample was lost"
                : tool + " END was rejected and the native gesture also failed to cancel");
        }

        if (!cancelled)
        {
            throw new InvalidOperationException("Native tool gesture could not retire on End or Cancel");
        }
    }

    /// <summary>
    /// Abandons the gesture without a final sample. The lesson's method needs a point by reference,
    /// so it gets a dummy whose value is not read back.
    /// </summary>
    public void OnPointerGestureCancel(ulong gestureId)
    {
        if (!_replayingDeferredAsyncPointerInput)
        {
            Vector2 unused = default;
            _host.TutorialFinishPointer(gestureId, ref unused, cancelled: true);
        }

        if (TryDeferActiveWorldPointerInput(ToolPhase.Cancel, gestureId, default, default, multiTouch: false)
            || ConsumePrecisionAimEnd(gestureId, default, canceled: true) || EndAttachmentSelectionPointer(gestureId))
        {
            return;
        }

        if (!_pendingWorldTool.IsActive || _pendingWorldTool.GestureId != gestureId)
        {
            return;
        }

        WorldToolGestureState g = _pendingWorldTool;
        if (g.Definition.IsHostRun)
        {
            _pendingWorldTool.Reset();
            _host.NewToolPointerCancel(g.Definition);
            return;
        }

        try
        {
            // Only an armed gesture is cancelled natively; without an accepted Begin there is
            // nothing to retire.
            if (g.NativeArmed && !SubmitNativeToolCommand(g.Definition, ToolPhase.Cancel, g.GestureId, g.Modifiers, g.CurrentPosition, g.PreviousPosition))
            {
                throw new InvalidOperationException("Native tool gesture could not retire on Cancel");
            }
        }
        catch (Exception error)
        {
            FailGesture(error);
            return;
        }

        // Runs before the guides are hidden, because whether the circle stays depends on
        // _dragHeldPrepared as it stands after this call.
        if (g.Definition.NativeToolId == ToolId.DragHeld)
        {
            ClearDragHeldManagedState();
        }

        HideGestureGuides(keepDragHeldCircle: _dragHeldPrepared);
        _pendingWorldTool.Reset();
    }

    /// <summary>Submits Begin then End at one point for a tap tool; a refused End is retired with Cancel.</summary>
    public bool CommitOneShotNativeTool(in DivuvoToolDefinition definition, ulong gestureId, ToolModifiers modifiers, Vector2 point)
    {
        if (!definition.CommitsNativeAsOneShot)
        {
            throw new ArgumentException("A held native tool cannot use the one-shot commit path", nameof(definition));
        }

        // When annihilation takes the tap it counts as committed, and no native command is sent.
        if (_host.AnnihilationTakes(definition) && _host.AnnihilationTap(point))
        {
            return true;
        }

        if (!SubmitNativeToolCommand(definition, ToolPhase.Begin, gestureId, modifiers, point, point))
        {
            return false;
        }

        if (SubmitNativeToolCommand(definition, ToolPhase.End, gestureId, modifiers, point, point))
        {
            return true;
        }

        // The result is false even when this Cancel succeeds, since the tap had no effect. A
        // refused Cancel goes straight to the host as an error and is not thrown, so the caller
        // can still do its own cleanup.
        if (!SubmitNativeToolCommand(definition, ToolPhase.Cancel, gestureId, modifiers, point, point))
        {
            _host.EnterError(new InvalidOperationException("Native one-shot gesture could not retire after rejected End"));
        }

        return false;
    }

    /// <summary>Before each native step: re-sends the per-tick sample of the active gesture from its current
    /// pointer, arming it first when it may arm late. False when the gesture failed.</summary>
    public bool PrepareActiveAffineToolForNativeStep()
    {
        // True also covers the cases with nothing to send: no active gesture, or a tool that is
        // not per-tick.
        ref WorldToolGestureState g = ref _pendingWorldTool;
        DivuvoToolDefinition definition = g.Definition;
        ToolId tool = definition.NativeToolId;
        if (!g.IsActive || !definition.UsesNativeLifecycle || !definition.UsesContinuousNativeLifecycle || !DivuvoToolFamilies.IsPerTickTool(tool))
        {
            return true;
        }

        // Only Hauler and Smash may arrive here unarmed. Their refused Begin is no failure, as the
        // next step tries again; for any other tool a missing Begin ends the gesture with an
        // error.
        if (!g.NativeArmed)
        {
            if (tool is not (ToolId.Hauler or ToolId.Smash))
            {
                FailActivePerTickUpdate(tool + " reached a positive tick without its immediate BEGIN");
                return false;
            }

            g.NativeArmed = SubmitNativeToolCommand(definition, ToolPhase.Begin, g.GestureId, g.Modifiers, g.CurrentPosition, g.CurrentPosition);
            if (!g.NativeArmed)
            {
                return true;
            }
        }

        // Smash has already sent its movement from the pointer event, and Landform sends no Update
        // from here until it has had a positive tick.
        if ((tool == ToolId.Smash && g.HasPendingEventSegment) || (tool == ToolId.Landform && !g.HasPositiveTick))
        {
            return true;
        }

        bool accepted;
        if (tool is ToolId.Move or ToolId.DragAll or ToolId.DragHeld)
        {
            if (!g.HasPendingEventSegment)
            {
                return true;
            }

            // The recorded projection and offset stand in for the current ones during this single
            // submit. The finally block restores them even if the submit throws, but writes the
            // offset back only while the gesture is active, so a reset state stays reset.
            bool had = _hasDeferredToolInputProjection;
            ToolInputProjection saved = _deferredToolInputProjection;
            Vector2 savedOffset = g.WorldTargetOffset;
            _hasDeferredToolInputProjection = true;
            _deferredToolInputProjection = _pendingAffineEventProjection;
            g.WorldTargetOffset = _pendingAffineEventOffset;
            try
            {
                accepted = SubmitNativeToolCommand(definition, ToolPhase.Update, g.GestureId, g.Modifiers, g.CurrentPosition, g.PreviousPosition);
            }
            finally
            {
                _hasDeferredToolInputProjection = had;
                _deferredToolInputProjection = saved;
                if (_pendingWorldTool.IsActive)
                {
                    _pendingWorldTool.WorldTargetOffset = savedOffset;
                }
            }
        }
        else
        {
            // Unlike the move family, these tools send an Update on every step even if the pointer
            // rests, with both positions equal.
            accepted = SubmitNativeToolCommand(definition, ToolPhase.Update, g.GestureId, g.Modifiers, g.CurrentPosition, g.PreviousPosition);
        }

        if (!_pendingWorldTool.IsActive)
        {
            return accepted;
        }

        // The position advances even after a refusal. Hauler and Smash tolerate a refused Update
        // and carry on at the next step, while any other tool fails here.
        _pendingWorldTool.PreviousPosition = _pendingWorldTool.CurrentPosition;
        if (!accepted && tool is not (ToolId.Hauler or ToolId.Smash))
        {
            FailActivePerTickUpdate(tool + " per-tick affine UPDATE was rejected");
            return false;
        }

        return true;
    }

    /// <summary>Cancels the per-tick gesture natively where it can, then enters the error state.</summary>
    public void FailActivePerTickUpdate(string message) => FailWithCancel(message, perTick: true);

    /// <summary>
    /// The counterpart for event-driven strokes: only Saw and Scrub are cancelled natively on this
    /// path.
    /// </summary>
    public void FailActiveEventStrokeUpdate(string message) => FailWithCancel(message, perTick: false);

    /// <summary>
    /// Tries a native Cancel for an armed gesture of a listed tool, then resets and reports
    /// whatever the outcome. The "also failed to cancel" ending is used as well when no Cancel was
    /// submitted, for example because the gesture was never armed.
    /// </summary>
    private void FailWithCancel(string message, bool perTick)
    {
        WorldToolGestureState g = _pendingWorldTool;
        ToolId tool = g.Definition.NativeToolId;
        bool eligible = perTick
            ? tool is ToolId.WaterJet or ToolId.Smash or ToolId.Grab or ToolId.Swirl or ToolId.WaveDriver or ToolId.Landform
                or ToolId.Restorer or ToolId.Move or ToolId.DragAll or ToolId.DragHeld
            : tool is ToolId.Saw or ToolId.Scrub;
        bool cancelled = false;
        if (eligible && g.IsActive && g.NativeArmed)
        {
            // An exception from Cancel counts as a refusal, so the reset and the error report
            // below still run and the first failure's message is kept.
            try
            {
                cancelled = SubmitNativeToolCommand(g.Definition, ToolPhase.Cancel, g.GestureId, g.Modifiers, g.CurrentPosition, g.PreviousPosition);
            }
            catch (Exception)
            {
                cancelled = false;
            }
        }

        _pendingWorldTool.Reset();
        _host.EnterError(new InvalidOperationException(message + (cancelled ? "; native gesture was canceled" : "; native gesture also failed to cancel")));
    }

    /// <summary>
    /// Common exit for exceptions in a gesture; it sends no native Cancel itself. The state is
    /// reset before the router is cancelled, so a cancel callback for the same id would find no
    /// active gesture.
    /// </summary>
    private void FailGesture(Exception error)
    {
        HideGestureGuides(keepDragHeldCircle: false);
        _pendingWorldTool.Reset();
        _router.CancelActiveGesture();
        _host.EnterError(error);
    }

    private void DropMouseGestureIf(ulong gestureId)
    {
        // Compares ids so that declining one pointer's press leaves a mouse gesture with another
        // id running.
        if (_mouseWorldToolGestureId == gestureId)
        {
            _mouseWorldToolActive = false;
            _mouseWorldToolGestureId = 0;
        }
    }

    /// <summary>The legacy destroy under the finger: the point goes to the world with the gesture's offset.</summary>
    public void QueueDestroyAtScreen(Vector2 p)
    {
        // A point outside the rendered frame queues nothing. This has to run before the gesture is
        // reset, because the target includes its offset.
        if (TryGestureTargetOfScreen(p, out Vector2 world))
        {
            _port.QueueDestroyAt(world, 2.5f);
        }
    }

    /// <summary>The world point a gesture at a screen point aims at: the point under it moved by the pending gesture's
    /// target offset and kept inside the world's span (false outside the rendered frame).</summary>
    public bool TryGestureTargetOfScreen(Vector2 screen, out Vector2 world)
    {
        if (!TryScreenToWorld(screen, out world))
        {
            return false;
        }

        // The clamp follows the addition, since the offset can push a point near the edge out of
        // the world's span.
        world = DivuvoToolCommandBuilder.ClampToWorldSpan(world + _pendingWorldTool.WorldTargetOffset, _port.WorldSpan);
        return true;
    }
}
