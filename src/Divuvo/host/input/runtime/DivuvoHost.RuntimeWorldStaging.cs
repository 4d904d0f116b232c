using System.Globalization;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// World staging: under the owned runtime every action that changes the world becomes a typed command on the world
// queue under its key; the frame admits it, and its completion runs when the runtime's receipt comes back.
public sealed partial class DivuvoHost
{
    public const int RuntimeWorldQueueCapacity = 128;

    private DivuvoRuntimeWorldQueue? _runtimeWorldQueue;
    private DivuvoRuntimeWorldQueue.Submit? _runtimeSubmitWorld;
    // The answer of a command staged without one of its own (a detonation, a destroy, the safety environment): a
    // refusal is logged while the receipt is still this session's; a stopped runtime's or another session's says nothing.
    private Action<RuntimeCommandReceipt>? _refusalOnlyReceipt;

    internal DivuvoRuntimeWorldQueue? RuntimeWorldQueue => _runtimeWorldQueue;

    internal bool HasAdmittedRuntimeWorldCommands => _runtimeWorldQueue is { HasAdmitted: true };

    internal bool HasPendingRuntimeWorldCommands => _runtimeWorldQueue is { Count: > 0 };

    /// <summary>Stages one world command; false when nothing was staged (no runtime, a busy key, a full queue) and the
    /// completion will never run.</summary>
    internal bool TryStageRuntimeWorld(RuntimeWorldIntent intent, RuntimeCommandKind kind, in RuntimeCommandPayload payload,
        in RuntimeCapturedTarget target, Action<RuntimeCommandReceipt>? completion, out ulong operation)
    {
        operation = 0;
        if (_ports.Runtime is not { RuntimeTransportEnabled: true } native)
        {
            return false;
        }

        _runtimeWorldQueue ??= new DivuvoRuntimeWorldQueue(RuntimeWorldQueueCapacity);
        var packet = new DivuvoRuntimeWorldQueue.Packet { Session = native.SessionId, Kind = kind, Target = target, Payload = payload };
        return _runtimeWorldQueue.TryEnqueue((uint)intent, packet, completion ?? (_refusalOnlyReceipt ??= OnRuntimeRefusalOnlyReceipt), out operation);
    }

    /// <summary>The typed form: the record becomes the payload and the target is the world target of the ship.</summary>
    internal bool TryStageRuntimeWorld<T>(RuntimeWorldIntent intent, RuntimeCommandKind kind, in T value, uint shipId,
        Action<RuntimeCommandReceipt>? completion = null)
        where T : unmanaged
    {
        if (!RuntimeToolInputEnabled || _ports.Runtime is not { RuntimeTransportEnabled: true } native || _runtimeWorldQueue?.ContainsKey((uint)intent) == true)
        {
            return false;
        }

        return TryStageRuntimeWorld(intent, kind, DivuvoRuntimeRecords.WorldPayload(value), native.CaptureRuntimeWorldTarget(shipId),
            completion, out _);
    }

    /// <summary>Once a frame after the event drain: answered operations complete in staging order; staged ones are
    /// admitted while nothing of the tool queue waits before them.</summary>
    private void PumpRuntimeWorldCommands(IDivuvoRuntimeTransport native, bool allowAdmissions)
    {
        if (!native.RuntimeTransportEnabled || _runtimeWorldQueue is not { } queue)
        {
            return;
        }

        _runtimeSubmitWorld ??= SubmitRuntimeWorldPacket;
        queue.Pump(_runtimeSubmitWorld, allowAdmissions && !HasPendingRuntimeToolInput && !_restartRequested);
    }

    private Result SubmitRuntimeWorldPacket(RuntimeCommandKind kind, in RuntimeCommandPayload payload, in RuntimeCapturedTarget target, out ulong sequence)
    {
        if (_ports.Runtime is not { } native)
        {
            sequence = 0;
            return Result.InvalidState;
        }

        return native.SubmitRuntimeWorldCommand(kind, payload, target, out sequence);
    }

    /// <summary>Staged work of a world being replaced: its completions never run.</summary>
    private void ResetRuntimeWorldCommands()
    {
        int retired = _runtimeWorldQueue?.ClearForRetiredWorld() ?? 0;
        _runtimeSubmitWorld = null;
        ResetRuntimeHudStaging();
        ResetRuntimePhysicalSettings();
        ResetRuntimeScenarioStaging();
        ResetRuntimeNpcStaging();
        ResetRuntimeFeatureSetting();
        if (retired > 0)
        {
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"DIVUVO_RUNTIME_WORLD_RETIRED operations={retired} callback_policy=retire_unloaded_world"));
        }
    }

    // The stagers the direct road's live calls become under the runtime.

    /// <summary>Destroys on their way at once. The host-run tools (the acid cloud, the mines, the TNT) dent the hull
    /// in the same frames, each waiting for a free slot; one at a time, the later ones starved behind the earlier
    /// ones' answers and the mines' dents were given up.</summary>
    internal const int RuntimeDestroysInFlight = 8;

    /// <summary>Where the staging keys of the further destroys begin, clear of the intents.</summary>
    private const uint RuntimeDestroyKeyBase = 0x100;

    internal bool StageRuntimeDestroy(float x, float y, float radius) =>
        FreeRuntimeDestroyKey(out RuntimeWorldIntent key)
        && TryStageRuntimeWorld(key, RuntimeCommandKind.DestroyAt, new RuntimeDestroyCommand { WorldX = x, WorldY = y, WorldRadius = radius }, 0);

    /// <summary>Every destroy the world queue holds at once is waiting for its answer.</summary>
    internal bool RuntimeDestroysAllQueued => !FreeRuntimeDestroyKey(out _);

    /// <summary>The first destroy slot with nothing waiting in it; false while all are taken.</summary>
    private bool FreeRuntimeDestroyKey(out RuntimeWorldIntent key)
    {
        for (uint i = 0; i < RuntimeDestroysInFlight; i++)
        {
            key = i == 0 ? RuntimeWorldIntent.Destroy : (RuntimeWorldIntent)(RuntimeDestroyKeyBase + i);
            if (!RuntimeWorldKeyQueued(key))
            {
                return true;
            }
        }

        key = default;
        return false;
    }

    /// <summary>A destroy held on a triangle of a hull: the runtime lands it where that triangle is when it applies
    /// it, however far the hull flew since the frame that aimed it. False when nothing was staged.</summary>
    internal bool StageRuntimeDestroy(float x, float y, float radius, in RuntimeCapturedTarget target)
    {
        if (!RuntimeToolInputEnabled)
        {
            return false;
        }

        if (!FreeRuntimeDestroyKey(out RuntimeWorldIntent key))
        {
            return false;
        }

        RuntimeCommandPayload payload = DivuvoRuntimeRecords.WorldPayload(new RuntimeDestroyCommand { WorldX = x, WorldY = y, WorldRadius = radius });
        return TryStageRuntimeWorld(key, RuntimeCommandKind.DestroyAt, payload, target, null, out _);
    }

    internal bool StageRuntimeStorm(ulong requestId) =>
        TryStageRuntimeWorld(RuntimeWorldIntent.ManualStorm, RuntimeCommandKind.Storm,
            new StormCommand { StructSize = 24, CommandType = 1, RequestId = requestId }, 0);

    internal bool StageRuntimeRogueWave() => TryStageRuntimeWorld(RuntimeWorldIntent.ManualRogue, RuntimeCommandKind.RogueWave, 0u, 0);

    internal bool StageRuntimeTsunami() => TryStageRuntimeWorld(RuntimeWorldIntent.ManualTsunami, RuntimeCommandKind.Tsunami, 0u, 0);

    internal bool StageRuntimeDetonation(bool antiMatter) =>
        TryStageRuntimeWorld(antiMatter ? RuntimeWorldIntent.DetonateAntiMatter : RuntimeWorldIntent.DetonateRc,
            antiMatter ? RuntimeCommandKind.DetonateAntiMatter : RuntimeCommandKind.DetonateRc, 0u, 0);
}
