using Divuvo.Engine.Logging;
using Divuvo.Tools.WorldTool;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// Under the owned runtime the host-run world tools (the drain, the tide, the giant wave, the volcano's lasers and
// waves, the douse, the sky bombs) are staged in the runtime tool queue like the player's own samples. A press or a
// move aims at the selected ship's world as the latest snapshot has it; the gesture's end goes with the target its
// press took, so the runtime closes the gesture it opened even after the hull changed.
public sealed partial class DivuvoHost
{
    /// <summary>The world target the last world-tool press or move was captured with.</summary>
    private RuntimeCapturedTarget _worldDrainRuntimeTarget;

    internal RuntimeCapturedTarget WorldDrainRuntimeTarget => _worldDrainRuntimeTarget;

    /// <summary>Stages one world-tool sample for the owned runtime: false when its press or move cannot be aimed (no
    /// snapshot of the selected ship) or when the queue refuses it (full, or the gesture's state forbids the phase);
    /// a refusal is counted and logged, and the caller keeps its gesture to send again on a later frame.</summary>
    internal bool TryEnqueueRuntimeWorldTool(ToolCommand command)
    {
        if (LibraryView is not { } native)
        {
            return false;
        }

        RuntimeCapturedTarget target;
        if ((ToolPhase)command.Phase is ToolPhase.Begin or ToolPhase.Update)
        {
            DivuvoDisplayedTriangleTarget.Generation current = CurrentTargetGeneration(_worldToolInput?.SelectedNativeShipId ?? 0);
            if (!DivuvoRuntimeCapturedTarget.TryWorld(current, current, native.WorldOriginX, native.WorldRebaseCount, native.WorldRebaseCount, out target))
            {
                return false;
            }

            _worldDrainRuntimeTarget = target;
        }
        else
        {
            target = DivuvoRuntimeCapturedTarget.AsWorld(_worldDrainRuntimeTarget);
        }

        _runtimeToolQueue ??= new DivuvoRuntimeToolQueue(RuntimeToolQueueCapacity, RuntimeToolQueueGestures);
        if ((ToolPhase)command.Phase == ToolPhase.Cancel && (ToolId)command.ToolId == ToolId.DragHeld && _runtimeToolQueue.TerminalTaken(command.GestureId))
        {
            // A drag-held gesture that was ended (the helicopter claw's throw ends its hold before it lets go) takes no
            // Cancel of its own any more, yet its circle stays on the ship until one comes: the grip release sends it
            // once the End is answered.
            return LetGoOfRuntimeGrip(command.GestureId, (ToolModifiers)command.Modifiers);
        }

        command.StructSize = 96;
        var packet = new DivuvoRuntimeToolQueue.Packet { Session = native.SessionId, Tool = command, Target = target };
        if (_runtimeToolQueue.Enqueue(packet))
        {
            return true;
        }

        ToolWorld.CountRefused();
        Log.Warning("DIVUVO_MVP_WORLD_TOOL_REFUSED tool=" + (ToolId)command.ToolId + " phase=" + (ToolPhase)command.Phase
            + " result=runtime_queue_full_or_gesture_open");
        return false;
    }
}
