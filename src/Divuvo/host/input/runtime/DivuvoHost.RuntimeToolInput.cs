using System.Globalization;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Framing;
using Divuvo.Native;
using Divuvo.Tools.WorldTool;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// The host's side of the runtime tool queue: staging the samples world input produces, pumping them into the
// runtime, routing receipts and closures back, reacting to rejected gestures and retiring closed gestures locally.
public sealed partial class DivuvoHost
{
    public const int RuntimeToolQueueCapacity = 128;
    public const int RuntimeToolQueueGestures = 128;
    private const int RuntimeLocalRetirementCapacity = 128;

    private DivuvoRuntimeToolQueue? _runtimeToolQueue;
    private DivuvoRuntimeToolQueue.SubmitView? _runtimeSubmitView;
    private DivuvoRuntimeToolQueue.SubmitTool? _runtimeSubmitTool;
    private readonly ulong[] _runtimeLocalRetirements = new ulong[RuntimeLocalRetirementCapacity];
    private int _runtimeLocalRetirementCount;
    private ulong _runtimeAcceptedGesture;
    private ulong _runtimeAcceptedBoundary;

    /// <summary>Samples the runtime refused.</summary>
    internal int RuntimeInputRejected { get; private set; }

    /// <summary>Tests watch each tool sample's answer: its phase and what the runtime did with it.</summary>
    internal Action<ToolPhase, RuntimeReceiptDisposition>? RuntimeToolReceiptObserved { get; set; }

    internal DivuvoRuntimeToolQueue? RuntimeToolQueue => _runtimeToolQueue;

    internal bool HasPendingRuntimeToolInput => _runtimeToolQueue is { HasPending: true };

    /// <summary>Stages one sample of world input for the runtime; the queue refuses rather than drop one.</summary>
    internal Result StageRuntimeToolSample(IDivuvoRuntimeTransport native, ref ToolCommand tool) =>
        StageRuntimeToolSample(native, ref tool, native.CaptureRuntimeWorldTarget(0));

    private Result StageRuntimeToolSample(IDivuvoRuntimeTransport native, ref ToolCommand tool, in RuntimeCapturedTarget target)
    {
        _runtimeToolQueue ??= new DivuvoRuntimeToolQueue(RuntimeToolQueueCapacity, RuntimeToolQueueGestures);
        tool.StructSize = 96;
        var packet = new DivuvoRuntimeToolQueue.Packet
        {
            Session = native.SessionId,
            Tool = tool,
            Target = target,
        };
        switch (_runtimeToolQueue.Stage(packet))
        {
            case DivuvoRuntimeToolStaging.NoRoom:
                // Only a press finds the queue full, and only while the runtime has taken none of what waits: the
                // press is declined like any the world cannot take now, and the player presses again.
                Log.Warning(string.Create(CultureInfo.InvariantCulture,
                    $"DIVUVO_RUNTIME_INPUT_PRESS_DECLINED gesture={tool.GestureId} tool={(ToolId)tool.ToolId} staged={_runtimeToolQueue.Count} open={_runtimeToolQueue.OpenGestureCount}"));
                return Result.BufferTooSmall;
            case DivuvoRuntimeToolStaging.NotOwned:
                throw new InvalidOperationException("Runtime tool sample does not belong to an open gesture of its tool; no sample was silently dropped");
            default:
                return Result.Ok;
        }
    }

    private bool PumpRuntimeToolInput(IDivuvoRuntimeTransport native)
    {
        if (!native.RuntimeTransportEnabled)
        {
            return true;
        }

        _runtimeSubmitView ??= SubmitCapturedRuntimeView;
        _runtimeSubmitTool ??= SubmitRuntimeToolSample;
        if (_state == AppState.Error)
        {
            return false;
        }

        if (_runtimeToolQueue is not { } queue || queue.Pump(_runtimeSubmitView, _runtimeSubmitTool, out Result failure))
        {
            return true;
        }

        throw new InvalidOperationException("Runtime captured input admission failed: " + failure);
    }

    private Result SubmitRuntimeToolSample(ref ToolCommand tool, in RuntimeCapturedTarget target, out ulong sequence)
    {
        if (_ports.Runtime is not { } native)
        {
            sequence = 0;
            return Result.InvalidState;
        }

        return native.SubmitToolCommand(ref tool, target, out sequence);
    }

    private Result SubmitCapturedRuntimeView(ref VisibleWorldCommand view, in RuntimeCapturedTarget target, out ulong sequence)
    {
        view.RequestId = NextVisibleWorldRequestId();
        if (_ports.Runtime is not { } native)
        {
            sequence = 0;
            return Result.InvalidState;
        }

        return native.SubmitRuntimeVisibleWorld(ref view, target, out sequence);
    }

    /// <summary>The receipt router: the tool queue, the world queue, the recentring and the pause requests each take
    /// the receipts they own; last, the camera coverage's own receipt.</summary>
    private void ObserveRuntimeCommandReceipt(RuntimeCommandReceipt receipt)
    {
        OnRuntimeToolReceipt(receipt);
        _runtimeWorldQueue?.Record(receipt);
        ObserveRuntimeRecenterReceipt(receipt);
        ObserveRuntimePauseReceipt(receipt);
        if (receipt.CommandKind == (uint)RuntimeCommandKind.VisibleWorld && receipt.CommandSequence == _runtimeLastQueuedViewSequence)
        {
            if (!DivuvoRuntimeReceipts.RuntimeWorldCoreAccepted(receipt))
            {
                throw new InvalidOperationException("Native runtime rejected camera coverage: " + (Result)receipt.NativeResult);
            }
        }
    }

    private void OnRuntimeToolReceipt(in RuntimeCommandReceipt receipt)
    {
        if (_runtimeToolQueue is not { } queue || !queue.Observe(receipt, out DivuvoRuntimeToolQueue.Observation observation))
        {
            return;
        }

        if (observation.IsView)
        {
            if (observation.Rejected)
            {
                throw new InvalidOperationException("Runtime rejected the captured input view: " + (Result)receipt.NativeResult);
            }

            return;
        }

        ulong gesture = observation.Packet.Tool.GestureId;
        if (observation.GripRelease)
        {
            // A release belongs to no gesture of the player's: a refusal leaves nothing to cancel or retire, but the
            // grip may still hold the ship, and the log says so.
            RuntimeToolReceiptObserved?.Invoke(ToolPhase.Cancel, (RuntimeReceiptDisposition)receipt.Disposition);
            if (observation.Rejected)
            {
                Log.Warning(string.Create(CultureInfo.InvariantCulture,
                    $"DIVUVO_RUNTIME_GRIP_RELEASE cancel_refused gesture={gesture}"));
            }

            return;
        }

        ObserveRuntimeScenarioToolReceipt(observation.Packet.Tool, observation.Rejected, observation.Closed);
        RuntimeToolReceiptObserved?.Invoke((ToolPhase)observation.Packet.Tool.Phase, (RuntimeReceiptDisposition)receipt.Disposition);
        if (!observation.Rejected)
        {
            if (gesture == _runtimeAcceptedGesture)
            {
                _runtimeAcceptedBoundary = Math.Max(_runtimeAcceptedBoundary, receipt.BoundaryTick);
            }
            else
            {
                _runtimeAcceptedGesture = gesture;
                _runtimeAcceptedBoundary = receipt.BoundaryTick;
            }
        }

        if (observation.Closed)
        {
            QueueRuntimeLocalGestureRetirement(gesture);
            // Only an ending the world took lays a drag-held grip; a Cancel that closed the gesture lays none.
            _worldToolInput?.ObserveRuntimeGestureClosed((ToolId)observation.Packet.Tool.ToolId, gesture,
                !observation.Rejected && (ToolPhase)observation.Packet.Tool.Phase == ToolPhase.End);
        }

        if (!observation.Rejected)
        {
            return;
        }

        RuntimeInputRejected++;
        Log.Warning(string.Create(CultureInfo.InvariantCulture,
            $"DIVUVO_RUNTIME_INPUT_REJECTED sequence={receipt.CommandSequence} gesture={gesture} phase={observation.Packet.Tool.Phase} result={(Result)receipt.NativeResult} closed={(observation.Closed ? "True" : "False")}"));
        int discarded = queue.DiscardRejectedGestureUpdates(gesture);
        if (discarded > 0)
        {
            Log.Warning(string.Create(CultureInfo.InvariantCulture, $"DIVUVO_RUNTIME_INPUT_ABORTED_STAGED_SAMPLES gesture={gesture} count={discarded}"));
        }

        // A gesture whose slot has gone was closed already (its closure came before this answer): it needs no Cancel.
        if (!observation.Closed && queue.FindGesture(gesture) >= 0 && !queue.IsTerminalPending(observation.Packet.Tool.ToolId))
        {
            DivuvoRuntimeToolQueue.Packet cancel = observation.Packet;
            cancel.HasView = false;
            cancel.Target = new RuntimeCapturedTarget
            {
                Kind = (uint)RuntimeTargetKind.World,
                ShipId = observation.Packet.Target.ShipId,
                OriginRevision = observation.Packet.Target.OriginRevision,
                CapturedWorldOriginX = observation.Packet.Target.CapturedWorldOriginX,
            };
            cancel.Tool = ToolCommands.Closing((ToolId)observation.Packet.Tool.ToolId, ToolPhase.Cancel, gesture, modifiers: observation.Packet.Tool.Modifiers);
            if (!queue.Enqueue(cancel))
            {
                throw new InvalidOperationException("Runtime rejected gesture could not reserve CANCEL");
            }
        }

        QueueRuntimeLocalGestureRetirement(gesture);
    }

    private void OnRuntimeGestureClosure(RuntimeGestureClosure closure)
    {
        if (_runtimeToolQueue is not { } queue || !queue.ObserveClosure(closure, out uint tool))
        {
            return;
        }

        ObserveRuntimeScenarioToolClosure(closure);
        if (closure.Reason == (uint)RuntimeGestureClosureReason.StaleMaterialTarget && _worldToolInput is { } input
            && input.RetireStaleHeldTarget(closure.GestureId))
        {
            // The hull under precision aim's held target is gone: the aim lets go of it rather than apply to nothing.
            Log.Warning(string.Create(CultureInfo.InvariantCulture,
                $"DIVUVO_RUNTIME_HELD_TARGET_RETIRED gesture={closure.GestureId} tick={closure.BoundaryTick}"));
        }

        QueueRuntimeLocalGestureRetirement(closure.GestureId);
        _worldToolInput?.ObserveRuntimeGestureClosed((ToolId)tool, closure.GestureId, taken: true);
    }

    private void QueueRuntimeLocalGestureRetirement(ulong gesture)
    {
        for (int i = 0; i < _runtimeLocalRetirementCount; i++)
        {
            if (_runtimeLocalRetirements[i] == gesture)
            {
                return;
            }
        }

        if (_runtimeLocalRetirementCount == _runtimeLocalRetirements.Length)
        {
            throw new InvalidOperationException("Runtime local retirement capacity exhausted");
        }

        _runtimeLocalRetirements[_runtimeLocalRetirementCount++] = gesture;
    }

    /// <summary>Once a frame after the drains: gestures the runtime closed end in the input pipeline too.</summary>
    private void ApplyRuntimeLocalGestureRetirements()
    {
        for (int i = 0; i < _runtimeLocalRetirementCount; i++)
        {
            _worldToolInput?.RetireRuntimeGesture(_runtimeLocalRetirements[i]);
            _features.Helicopter.RetireEngineGesture(_runtimeLocalRetirements[i]);
            _runtimeLocalRetirements[i] = 0;
        }

        _runtimeLocalRetirementCount = 0;
    }

    private void ResetRuntimeToolInput()
    {
        _runtimeToolQueue?.Clear();
        Array.Clear(_runtimeLocalRetirements);
        _runtimeLocalRetirementCount = 0;
        _runtimeAcceptedGesture = 0;
        _runtimeAcceptedBoundary = 0;
        _runtimeSubmitView = null;
        _runtimeSubmitTool = null;
        // A camera view waiting for the runtime was aimed at the session that ends; the next session's camera sends its own.
        _runtimeHasPendingView = false;
    }
}
