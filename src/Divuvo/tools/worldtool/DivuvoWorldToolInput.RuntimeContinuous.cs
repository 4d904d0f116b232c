using Divuvo.Tools;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tools.WorldTool;

// Under the owned runtime nothing steps the world from the frame, so a held tool is sampled once a frame instead of
// once a tick: one Update at the pointer, and none while an earlier sample of its gesture is still unanswered.
public sealed partial class DivuvoWorldToolInput
{
    /// <summary>Once a frame under the owned runtime while recentring is idle. <paramref name="acceptedGesture"/> and
    /// <paramref name="acceptedBoundary"/> are the newest gesture the runtime accepted a sample of and the tick that
    /// sample took effect at; a gesture with samples still queued or unanswered in <paramref name="queue"/> waits. False when the gesture's sample was refused and the gesture was cancelled.</summary>
    public bool PrepareRuntimeContinuousInputForFrame(ulong acceptedGesture, ulong acceptedBoundary, ulong completedTick, DivuvoRuntimeToolQueue? queue)
    {
        ref WorldToolGestureState g = ref _pendingWorldTool;
        if (!g.IsActive || (g.GestureId != 0 && g.GestureId == _precisionAimApplyGesture))
        {
            return true;
        }

        DivuvoToolDefinition definition = g.Definition;
        ToolId tool = definition.NativeToolId;
        bool waiting = queue is not null && queue.HasUnsettledForGesture(g.GestureId);
        if (g.GestureId == acceptedGesture && acceptedBoundary < completedTick)
        {
            g.HasPositiveTick = true;
            if (tool is ToolId.Smash or ToolId.Saw or ToolId.Scrub && !waiting)
            {
                g.HasPendingEventSegment = false;
            }
        }

        if (waiting || !definition.UsesNativeLifecycle || !definition.UsesContinuousNativeLifecycle || tool is ToolId.Saw or ToolId.Scrub
            || (tool == ToolId.Smash && g.HasPendingEventSegment) || (tool == ToolId.Landform && !g.HasPositiveTick)
            || (tool is ToolId.Move or ToolId.DragAll or ToolId.DragHeld && !g.HasPendingEventSegment))
        {
            return true;
        }

        bool accepted;
        if (!g.NativeArmed)
        {
            accepted = SubmitNativeToolCommand(definition, ToolPhase.Begin, g.GestureId, g.Modifiers, g.StartPosition, g.StartPosition);
            if (_pendingWorldTool.IsActive)
            {
                _pendingWorldTool.NativeArmed = accepted;
            }
        }
        else
        {
            accepted = SubmitNativeToolCommand(definition, ToolPhase.Update, g.GestureId, g.Modifiers, g.CurrentPosition, g.CurrentPosition);
            if (accepted && _pendingWorldTool.IsActive)
            {
                if (tool is ToolId.Move or ToolId.DragAll or ToolId.DragHeld)
                {
                    _pendingWorldTool.HasPendingEventSegment = false;
                }

                _pendingWorldTool.PreviousPosition = _pendingWorldTool.CurrentPosition;
            }
        }

        if (accepted || !_pendingWorldTool.IsActive)
        {
            return accepted || !_pendingWorldTool.IsActive;
        }

        CancelStaleRuntimeContinuousInput();
        return false;
    }

    /// <summary>A held gesture whose sample could not be staged ends here: the runtime gets its Cancel when it was
    /// armed, and the pointer has to press again.</summary>
    private void CancelStaleRuntimeContinuousInput()
    {
        WorldToolGestureState g = _pendingWorldTool;
        if (!g.IsActive)
        {
            return;
        }

        if (g.NativeArmed && !IsTerminalPending(g.Definition.NativeToolId))
        {
            SubmitNativeToolCommand(g.Definition, ToolPhase.Cancel, g.GestureId, g.Modifiers, g.CurrentPosition, g.PreviousPosition);
        }

        Engine.Logging.Log.Warning("DIVUVO_RUNTIME_INPUT_STALE_CANCEL gesture=" + g.GestureId.ToString(System.Globalization.CultureInfo.InvariantCulture));

        HideGestureGuides(keepDragHeldCircle: false);
        _pendingWorldTool.Reset();
        _router.CancelActiveGesture();
        DropMouseGestureIf(g.GestureId);
    }
}
