using Divuvo.Engine.Logging;
using Divuvo.Hud.Settings;
using Divuvo.Presentation;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

/// <summary>An apply of the presentation settings on the live game, all or nothing: the framing, the wake, the fauna
/// size and the sea's drawing are written in that order and the sea preset asked for last; a failure at any step puts
/// back what was written before it, so the game never keeps half a draft and never stops for it.</summary>
public static class DivuvoSafePresentationApply
{
    public const string EnvironmentRejected = "Environment rejected the explicit safe-settings Apply";

    /// <summary>True once the game runs <paramref name="draft"/> (also when it already did: nothing is then written);
    /// false after a rollback, with the reason in <paramref name="failure"/>.</summary>
    public static bool TryApply(IDivuvoSafePresentationTarget game, in DivuvoSafePresentationSettingsValue draft, out string? failure)
    {
        failure = null;
        bool framing = game.ReferenceCameraFraming;
        EngineWakeMode wake = game.EngineWakeMode;
        DivuvoOceanRenderMode mode = game.SeaDrawMode;
        float fauna = game.FaunaScale;
        DivuvoOceanRenderDetail detail = game.SeaDrawDetail;
        int skin = game.SeaSkinIndex;
        try
        {
            DivuvoSea.RequireDrawn(draft.SeaDrawMode);
            if (game.ReadEffective() == draft && game.IsWakeEffective(draft.WakeMode) && game.IsEnvironmentEffective(draft.EnvironmentDraft))
            {
                return true;
            }

            game.ReferenceCameraFraming = draft.ReferenceCameraFraming;
            game.SetEngineWakeMode(draft.WakeMode == DivuvoSafeWakeMode.LowBudget ? EngineWakeMode.LowBudget : EngineWakeMode.Off);
            game.FaunaScale = ClampFauna(draft.FaunaSizeMultiplier);
            game.SetOceanRendering(draft.SeaDrawMode, detail, draft.SeaSkinIndex);
            if (!game.IsEnvironmentEffective(draft.EnvironmentDraft) && !game.SelectEnvironment(draft.EnvironmentDraft))
            {
                throw new InvalidOperationException(EnvironmentRejected);
            }

            return true;
        }
        catch (Exception exception)
        {
            game.ReferenceCameraFraming = framing;
            // Each restore on its own: one that fails must not keep the others from being put back.
            try
            {
                game.SetEngineWakeMode(wake);
            }
            catch (Exception rollback)
            {
                RollbackFailed(rollback);
            }

            try
            {
                game.FaunaScale = fauna;
            }
            catch (Exception rollback)
            {
                RollbackFailed(rollback);
            }

            try
            {
                game.SetOceanRendering(mode, detail, skin);
            }
            catch (Exception rollback)
            {
                RollbackFailed(rollback);
            }

            failure = exception.Message;
            Log.Warning("Safe presentation settings were not applied: " + exception.Message);
            return false;
        }
    }

    private static void RollbackFailed(Exception rollback) => Log.Error("Safe presentation settings rollback failed: " + rollback.Message);

    /// <summary>The fauna size as the game uses it: 1 to 1.35, 1 for anything not finite.</summary>
    public static float ClampFauna(float multiplier) =>
        float.IsFinite(multiplier)
            ? Math.Clamp(multiplier, DivuvoSafePresentationSettingsValue.MinimumFaunaSize, DivuvoSafePresentationSettingsValue.MaximumFaunaSize)
            : 1f;
}
