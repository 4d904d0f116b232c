/*
 * Starts wave events in the simulation core on the caller's request. The methods share one path:
 * TryLink finds the session's simulation, a precondition is checked, and the core's bool answer
 * becomes Ok or a failure recorded on the owner. The core, not this code, decides whether a wave
 * is already running, so a second trigger is refused there.
 */
using static Divuvo.Native.NativeApi;

namespace PelwickNative.Exports;

internal static partial class SessionBridge
{
    public static Result TriggerPlayerBigWave(ExportSession owner, uint targetShipId)
    {
        if (!TryLink(owner, nameof(NativeExports.qzx_trigger_player_big_wave), out SessionLink link, out Result refusal))
        {
            return refusal;
        }

        // An unknown ship gets its own result, so the caller can tell it from a wave that is
        // already running. This trigger does not look at link.Paused, unlike the rogue wave and
        // the tsunami.
        if (link.Core.ShipById(targetShipId) is null)
        {
            return owner.Fail(Result.ShipNotFound, nameof(NativeExports.qzx_trigger_player_big_wave) + ": ship " + targetShipId + " is not in the world");
        }

        return link.Core.TriggerBigWave(targetShipId, 1)
            ? Result.Ok
            : owner.Fail(Result.WaveAlreadyConsumed, nameof(NativeExports.qzx_trigger_player_big_wave) + ": the Big Wave is already running");
    }

    public static Result TriggerRogueWave(ExportSession owner)
    {
        if (!TryLink(owner, nameof(NativeExports.qzx_trigger_rogue_wave), out SessionLink link, out Result refusal))
        {
            return refusal;
        }

        if (link.Paused)
        {
            return owner.Fail(Result.EnvironmentPaused, nameof(NativeExports.qzx_trigger_rogue_wave) + ": the world is paused");
        }

        return link.Core.TriggerRogueWave(1)
            ? Result.Ok
            : owner.Fail(Result.EnvironmentEventActive, nameof(NativeExports.qzx_trigger_rogue_wave) + ": a rogue wave is already running");
    }

    public static Result TriggerTsunami(ExportSession owner)
    {
        if (!TryLink(owner, nameof(NativeExports.qzx_trigger_tsunami), out SessionLink link, out Result refusal))
        {
            return refusal;
        }

        // The pause is tested before the core is called, so a refused request starts nothing.
        if (link.Paused)
        {
            return owner.Fail(Result.EnvironmentPaused, nameof(NativeExports.qzx_trigger_tsunami) + ": the world is paused");
        }

        return link.Core.TriggerTsunami(1)
            ? Result.Ok
            : owner.Fail(Result.EnvironmentEventActive, nameof(NativeExports.qzx_trigger_tsunami) + ": a tsunami is already running");
    }
}
