using System.Numerics;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tools.WorldTool;

/// <summary>Where the live calls of world input and the HUD's world events go while the owned runtime runs: onto
/// the host's typed queues, admitted by the frame and answered by receipts.</summary>
public interface IDivuvoRuntimeStager
{
    /// <summary>Stages one tool sample; never drops one (a full queue is an error).</summary>
    Result StageToolSample(ref ToolCommand command);

    /// <summary>Stages one sample of a pointer gesture, captured against the frame the player saw.</summary>
    Result StageCapturedToolSample(ref ToolCommand command, in DivuvoRuntimePointerSample pointer);

    /// <summary>Whether precision aim's target, anchored on the displayed hull, still names the hull as the runtime
    /// holds it now, so a held sample there can be staged.</summary>
    bool CanHoldPrecisionTarget(uint ship, in DivuvoDisplayedTriangleTarget.Anchor anchor);

    /// <summary>Precision aim's target at a camera-pixel point, captured against the frame the player saw: its world
    /// point, and the drawn triangle under it when it lies on the hull. False when that frame cannot place it.</summary>
    bool TryCapturePrecisionTarget(uint ship, Vector2 screen, out DivuvoDisplayedTriangleTarget.Anchor anchor, out bool onHull,
        out Vector2 world);

    /// <summary>A gesture of this tool has its End or Cancel staged and not yet answered by the runtime.</summary>
    bool ToolTerminalPending(ToolId tool);

    bool StageDestroy(float x, float y, float radius);

    bool StageNpc(in NpcCommand command);

    bool StageStorm(ulong requestId);

    bool StageRogueWave();

    bool StageTsunami();

    /// <summary>Sets one electrical control through the runtime; the receipt settles it later.</summary>
    Result StageElectricalControl(int index, float value);

    /// <summary>Stages one environment setting of a world feature; <see cref="Result.Ok"/> once queued (the
    /// descriptor is the one it was made against), <see cref="Result.EnvironmentCommandPending"/> while another
    /// such setting waits for its receipt.</summary>
    Result StageSetting(SettingId settingId, double value, out SettingDescriptor descriptor);

    /// <summary>The staged setting has not reached the adopted snapshot yet.</summary>
    bool SettingInFlight(SettingId settingId);

    /// <summary>The receipt's answer to the last staged setting of this id in the running session.</summary>
    Divuvo.Features.DivuvoStagedSettingAnswer StagedSettingAnswer(SettingId settingId);
}
