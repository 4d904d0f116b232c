/*
 * Gives callers that hold the IDivuvoRuntimeStager interface a way into the host's staging
 * methods. Each member forwards to a private or internal method of the host; those that need the
 * native transport first check that it exists and is enabled, and otherwise answer InvalidState or
 * false. An Ok or true from the staging members means queued or submitted, and the runtime's
 * verdict comes later in a receipt.
 */
using System.Numerics;
using Divuvo.Tools.WorldTool;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

public sealed partial class DivuvoHost : IDivuvoRuntimeStager
{
    /// <summary>
    /// The command goes by ref because staging writes its StructSize, so the caller's copy changes
    /// too.
    /// </summary>
    Result IDivuvoRuntimeStager.StageToolSample(ref ToolCommand command) =>
        _ports.Runtime is { RuntimeTransportEnabled: true } native ? StageRuntimeToolSample(native, ref command) : Result.InvalidState;

    Result IDivuvoRuntimeStager.StageCapturedToolSample(ref ToolCommand command, in DivuvoRuntimePointerSample pointer) =>
        _ports.Runtime is { RuntimeTransportEnabled: true } native ? StageCapturedRuntimeToolSample(native, ref command, pointer) : Result.InvalidState;

    /// <summary>
    /// A probe: it builds a command with just the ship id set and discards the prepared capture,
    /// keeping only the yes or no.
    /// </summary>
    bool IDivuvoRuntimeStager.CanHoldPrecisionTarget(uint ship, in DivuvoDisplayedTriangleTarget.Anchor anchor) =>
        _ports.Runtime is { RuntimeTransportEnabled: true } native
        && TryPrepareRuntimePrecisionCapture(native, new ToolCommand { TargetShipId = ship }, anchor, out _);

    bool IDivuvoRuntimeStager.TryCapturePrecisionTarget(uint ship, Vector2 screen, out DivuvoDisplayedTriangleTarget.Anchor anchor,
        out bool onHull, out Vector2 world)
    {
        if (_ports.Runtime is { RuntimeTransportEnabled: true } native)
        {
            return TryCaptureRuntimePrecisionTarget(native, ship, screen, out anchor, out onHull, out world);
        }

        anchor = default;
        onHull = false;
        world = default;
        return false;
    }

    /// <summary>
    /// The queue is created by the first staged sample, so before that the answer is false.
    /// </summary>
    bool IDivuvoRuntimeStager.ToolTerminalPending(ToolId tool) => _runtimeToolQueue is { } queue && queue.IsTerminalPending((uint)tool);

    /// <summary>
    /// False once all eight destroy slots wait for answers, as well as when there is no runtime.
    /// </summary>
    bool IDivuvoRuntimeStager.StageDestroy(float x, float y, float radius) => StageRuntimeDestroy(x, y, radius);

    bool IDivuvoRuntimeStager.StageNpc(in NpcCommand command) => StageRuntimeNpc(command);

    /// <summary>
    /// Storm, rogue wave and tsunami each have their own key, so one of each can wait together, but
    /// a repeat of the same kind is refused until its key is free.
    /// </summary>
    bool IDivuvoRuntimeStager.StageStorm(ulong requestId) => StageRuntimeStorm(requestId);

    bool IDivuvoRuntimeStager.StageRogueWave() => StageRuntimeRogueWave();

    bool IDivuvoRuntimeStager.StageTsunami() => StageRuntimeTsunami();

    /// <summary>
    /// Goes straight to the native session rather than through the world queue, so no staging key
    /// limits it.
    /// </summary>
    Result IDivuvoRuntimeStager.StageElectricalControl(int index, float value) =>
        _ports.Runtime is { RuntimeTransportEnabled: true } native ? native.SubmitRuntimeElectricalControlWithReceipt(index, value) : Result.InvalidState;

    Result IDivuvoRuntimeStager.StageSetting(SettingId settingId, double value, out SettingDescriptor descriptor) =>
        StageRuntimeFeatureSetting(settingId, value, out descriptor);

    bool IDivuvoRuntimeStager.SettingInFlight(SettingId settingId) => RuntimeFeatureSettingInFlight(settingId);

    Divuvo.Features.DivuvoStagedSettingAnswer IDivuvoRuntimeStager.StagedSettingAnswer(SettingId settingId) => RuntimeFeatureSettingAnswer(settingId);
}
