/*
 * Checks a settings draft, stages it as one world command and finishes the apply in the receipt
 * callback. The apply method captures the target, the sea's render detail and the session id at
 * staging, so the callback, which runs in a later pump of the world queue, works from those values
 * and not from a draft edited since. The SafeSettings key lets one such command wait at a time.
 * SafePresentationOutcome moves to Staged and then Applied, while refusals go through
 * RefuseSafePresentation.
 */
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Hud.Settings;
using Divuvo.Presentation;
using Divuvo.Common;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// The presentation settings' apply under the owned runtime: the wake and the sea preset go to the runtime as one
// command (key 23); the framing, the fauna size and the sea's drawing are the host's own and are written when the
// receipt says the runtime took the command. A draft the game cannot run is refused before anything is staged, so a
// refusal never reaches the host's error state.
public sealed partial class DivuvoHost
{
    /// <summary>Presentation commands staged, counted.</summary>
    internal int RuntimeSafePresentationCommandCount { get; private set; }

    private void ApplyRuntimeSafePresentationDraft(DivuvoSafePresentationSettingsController controller)
    {
        // The key is tested before BeginApply, so a second apply made while the first command
        // still waits returns here without touching the controller.
        if (!CanApplySafePresentationSettings || RuntimeWorldKeyQueued(RuntimeWorldIntent.SafeSettings) || OwnedRuntime is not { } native)
        {
            return;
        }

        DivuvoSafePresentationSettingsValue target;
        try
        {
            target = controller.BeginApply();
            if (target.SeaSkinIndex != 0)
            {
                return;
            }

            // Must run before staging: a throw here lands in the catch below while no command
            // exists, so there is nothing to undo.
            DivuvoSea.RequireDrawn(target.SeaDrawMode);
        }
        catch (InvalidOperationException exception)
        {
            RefuseSafePresentation(exception.Message);
            Log.Warning("Safe presentation settings were not applied: " + exception.Message);
            RefreshControls();
            return;
        }

        // A preset already in force is not sent again; the flag also decides whether the
        // completion gets an environment to remember.
        bool applyEnvironment = !IsSafeEnvironmentEffective(target.EnvironmentDraft);
        RuntimeSafePresentationCommand command = BuildRuntimeSafePresentationCommand(target, _session!.EnvironmentState.Revision, applyEnvironment);
        DivuvoOceanRenderDetail detail = SeaDrawDetail;
        ulong session = native.SessionId;
        // False means nothing was queued and the callback will never run, so the counter and the
        // outcome below change only after a successful staging.
        if (!TryStageRuntimeWorld(RuntimeWorldIntent.SafeSettings, RuntimeCommandKind.SafePresentation, command, 0, receipt =>
            {
                // The captured id ties the answer to the session that staged it; a receipt from
                // another session must not write this draft into the host.
                if (!RuntimeWorldReceiptStillOwned(receipt) || receipt.SessionId != session)
                {
                    return;
                }

                CompleteRuntimeSafePresentation(controller, receipt, target, detail, applyEnvironment ? command.Environment : null);
            }))
        {
            return;
        }

        RuntimeSafePresentationCommandCount++;
        SafePresentationOutcome = DivuvoSafePresentationOutcome.Staged;
        RefreshControls();
    }

    /// <summary>The command for <paramref name="target"/>: its sea preset with every automatic event off, expected at
    /// the world's environment revision, sent only when it is not in force already.</summary>
    internal static unsafe RuntimeSafePresentationCommand BuildRuntimeSafePresentationCommand(in DivuvoSafePresentationSettingsValue target,
        ulong environmentRevision, bool applyEnvironment)
    {
        // The with expression overrides the preset's values: all three intervals become 0, and the
        // mask below then clears just the automatic event bits, leaving the preset's other flags
        // as they were.
        EnvironmentConfig environment = CreateAutomaticEventFreePresetConfig(ToNativeSafeEnvironment(target.EnvironmentDraft), environmentRevision) with
        {
            StructSize = (uint)sizeof(EnvironmentConfig),
            SchemaVersion = 2,
            RogueWaveInterval = 0,
            TsunamiInterval = 0,
            StormInterval = 0,
            Reserved = 0,
        };
        environment.Flags &= ~AutomaticEventFlags;
        // The environment is filled in even when ApplyEnvironment is 0, so that flag alone tells
        // the two cases apart. Wake has two outcomes: LowBudget maps to LowBudget and every other
        // mode to Off.
        return new RuntimeSafePresentationCommand
        {
            StructSize = (uint)sizeof(RuntimeSafePresentationCommand),
            SchemaVersion = 1,
            Environment = environment,
            WakeMode = target.WakeMode == DivuvoSafeWakeMode.LowBudget ? EngineWakeMode.LowBudget : EngineWakeMode.Off,
            ApplyEnvironment = applyEnvironment ? 1u : 0u,
        };
    }

    private void CompleteRuntimeSafePresentation(DivuvoSafePresentationSettingsController controller, in RuntimeCommandReceipt receipt,
        DivuvoSafePresentationSettingsValue target, DivuvoOceanRenderDetail detail, EnvironmentConfig? environment)
    {
        // A refused command leaves before any host value is written, so framing, fauna size and
        // sea drawing keep what they had.
        if (!DivuvoRuntimeReceipts.RuntimeWorldCoreAccepted(receipt))
        {
            DivuvoRuntimeReceipts.LogRuntimeWorldRejection(receipt);
            RefuseSafePresentation("the runtime refused the command: " + DivuvoRuntimeReceipts.ResultName(receipt.NativeResult));
            RefreshControls();
            return;
        }

        // Copies taken before the first write, so the catch can put both back if a later step
        // throws.
        bool framing = enableReferenceCameraFraming;
        float fauna = SafeFaunaPresentationScale;
        try
        {
            enableReferenceCameraFraming = target.ReferenceCameraFraming;
            SafeFaunaPresentationScale = DivuvoSafePresentationApply.ClampFauna(target.FaunaSizeMultiplier);
            ApplyWorldFishRules();
            // Comes last of the writes that can be undone: if it throws InvalidOperationException,
            // restoring the two saved fields and running the fish rules again brings the rules
            // back in line with the old fauna size.
            SetOceanRendering(target.SeaDrawMode, detail, target.SeaSkinIndex);
        }
        catch (InvalidOperationException exception)
        {
            enableReferenceCameraFraming = framing;
            SafeFaunaPresentationScale = fauna;
            ApplyWorldFishRules();
            RefuseSafePresentation(exception.Message);
            Log.Warning("Safe presentation settings were not applied: " + exception.Message);
            RefreshControls();
            return;
        }

        // Null means the preset was already in force at staging, so the remembered config and the
        // world experience are left alone.
        if (environment is { } applied)
        {
            RememberWorldExperienceConfig(applied);
            StopWorldExperienceForManualControl();
        }

        // Reached only once the runtime has accepted and the host's own writes went through, so
        // the controller never completes a target that was rolled back.
        controller.CompleteApply(target);
        SafePresentationOutcome = DivuvoSafePresentationOutcome.Applied;
        SafePresentationFailure = null;
        Log.Info("DIVUVO_SAFE_SETTINGS_APPLIED ok=True draft=" + DivuvoLogText.LogToken(target.ToString()) + " path=runtime");
        RefreshControls();
    }
}
