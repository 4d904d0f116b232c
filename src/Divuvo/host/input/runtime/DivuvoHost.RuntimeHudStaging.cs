using System.Globalization;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Hud.Panels;
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// The HUD's world actions while the owned runtime runs the world: the environment panel's sea keys, day cycle and
// time of day, the world event cards, the big wave and god mode become typed commands on the world queue; each
// completion runs when the runtime's receipt comes back, and only an accepted command changes what the host
// remembers.
public sealed partial class DivuvoHost
{
    private const uint AutomaticEnvironmentEventFlags =
        (uint)(EnvironmentFlags.AutoRogueWave | EnvironmentFlags.AutoTsunami | EnvironmentFlags.AutoStorm);

    // A player's change of the environment names the revision it was made against. Under the runtime another write
    // can land first (the living ocean's configuration while the world starts, a day-cycle switch, the scenario's
    // calm), and the runtime then refuses the change as made against an older revision although nothing of it was
    // wrong. Such a change goes again, against the newer revision, once the host sees that revision; a few times
    // at most, so two writers can never keep each other going.
    private const int RuntimeEnvironmentRetries = 4;

    private ulong _runtimeSkyDesiredVersion;
    private ulong _runtimeStormRequestId;
    private bool _runtimeEnvironmentRetryWanted;
    private EnvironmentConfig _runtimeEnvironmentRetryConfig;
    private Action<RuntimeCommandReceipt>? _runtimeEnvironmentRetryAnswered;
    private ulong _runtimeEnvironmentRetryRevision;
    private int _runtimeEnvironmentRetryAttempt;
    private ulong _runtimeSkyRetryRevision;
    private int _runtimeSkyRetryAttempt;

    private bool RuntimeWorldKeyQueued(RuntimeWorldIntent intent) => _runtimeWorldQueue?.ContainsKey((uint)intent) == true;

    /// <summary>A custom configuration as the runtime takes it: no automatic events, based on the revision the host
    /// sees now.</summary>
    internal static EnvironmentConfig RuntimeEnvironmentPayload(EnvironmentConfig config, ulong revision) => config with
    {
        StructSize = 64,
        SchemaVersion = 2,
        Preset = (uint)EnvironmentPreset.Custom,
        Flags = config.Flags & ~AutomaticEnvironmentEventFlags,
        RogueWaveInterval = 0,
        TsunamiInterval = 0,
        StormInterval = 0,
        ExpectedRevision = revision,
        Reserved = 0,
    };

    /// <summary>The shared answer of the manual environment actions: a refusal is logged; an accepted change runs
    /// its own step and hands the sea back from the living ocean to the player.</summary>
    private void CompleteRuntimeManualEnvironment(in RuntimeCommandReceipt receipt, Action? accepted)
    {
        if (!RuntimeWorldReceiptStillOwned(receipt))
        {
            return;
        }

        if (!DivuvoRuntimeReceipts.RuntimeWorldCoreAccepted(receipt))
        {
            DivuvoRuntimeReceipts.LogRuntimeWorldRejection(receipt);
        }
        else
        {
            accepted?.Invoke();
            StopWorldExperienceForManualControl();
        }

        RefreshControls();
    }

    /// <summary>A storm by hand under the runtime (the storm key, the control deck): its request id goes on from the
    /// last one staged, and an accepted storm moves the host's next id past it.</summary>
    private bool StageRuntimeManualStorm()
    {
        ulong id = Math.Max(_runtimeStormRequestId, _nextStormRequestId);
        if (id is 0 or ulong.MaxValue)
        {
            return false;
        }

        var storm = new StormCommand { StructSize = 24, CommandType = 1, RequestId = id };
        if (!TryStageRuntimeWorld(RuntimeWorldIntent.ManualStorm, RuntimeCommandKind.Storm, storm, 0, receipt =>
            {
                if (RuntimeWorldReceiptStillOwned(receipt) && DivuvoRuntimeReceipts.RuntimeWorldCoreAccepted(receipt))
                {
                    _nextStormRequestId = Math.Max(_nextStormRequestId, id + 1);
                }

                CompleteRuntimeManualEnvironment(receipt, null);
            }))
        {
            return false;
        }

        _runtimeStormRequestId = id + 1;
        return true;
    }

    /// <summary>A rogue wave or a tsunami by hand under the runtime; one already on its way is not staged again.</summary>
    private bool StageRuntimeSimpleManualEvent(RuntimeWorldIntent intent, RuntimeCommandKind kind) =>
        TryStageRuntimeWorld(intent, kind, 0u, 0, receipt => CompleteRuntimeManualEnvironment(receipt, null));

    /// <summary>The panel's sea keys and presets under the runtime.</summary>
    private bool StageRuntimeEnvironment(EnvironmentConfig config, Action<RuntimeCommandReceipt>? answered) =>
        StageRuntimeEnvironment(config, answered, attempt: 0);

    private bool StageRuntimeEnvironment(EnvironmentConfig config, Action<RuntimeCommandReceipt>? answered, int attempt)
    {
        if (RuntimeWorldKeyQueued(RuntimeWorldIntent.Environment))
        {
            return false;
        }

        EnvironmentConfig staged = RuntimeEnvironmentPayload(config, _session!.EnvironmentState.Revision);
        ulong epoch = _runtimeEnvironmentEpoch;
        return TryStageRuntimeWorld(RuntimeWorldIntent.Environment, RuntimeCommandKind.EnvironmentConfig, staged, 0, receipt =>
        {
            if (epoch == _runtimeEnvironmentEpoch)
            {
                if (attempt < RuntimeEnvironmentRetries && RuntimeWorldReceiptStillOwned(receipt) && RuntimeEnvironmentMovedOnFirst(receipt))
                {
                    _runtimeEnvironmentRetryWanted = true;
                    _runtimeEnvironmentRetryConfig = config;
                    _runtimeEnvironmentRetryAnswered = answered;
                    _runtimeEnvironmentRetryRevision = staged.ExpectedRevision;
                    _runtimeEnvironmentRetryAttempt = attempt + 1;
                    LogRuntimeEnvironmentRetry(RuntimeWorldIntent.Environment, receipt, staged.ExpectedRevision, attempt + 1);
                    return;
                }

                CompleteRuntimeManualEnvironment(receipt, () => RememberWorldExperienceConfig(staged));
            }

            answered?.Invoke(receipt);
        });
    }

    /// <summary>Refused only because the environment had moved on from the revision the command was made against.</summary>
    private static bool RuntimeEnvironmentMovedOnFirst(in RuntimeCommandReceipt receipt) =>
        receipt.Disposition == (uint)RuntimeReceiptDisposition.CoreRejected && receipt.NativeResult == (uint)Result.EnvironmentRevisionMismatch;

    private static void LogRuntimeEnvironmentRetry(RuntimeWorldIntent intent, in RuntimeCommandReceipt receipt, ulong expected, int attempt) =>
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"DIVUVO_RUNTIME_ENVIRONMENT_RETRY key={intent} sequence={receipt.CommandSequence} tick={receipt.BoundaryTick} expected_revision={expected} attempt={attempt}"));

    /// <summary>Each adoption under the runtime: a preset or configuration refused for an older revision goes again
    /// once the host sees a newer one, while the environment is still free to take it; otherwise the refusal stands.</summary>
    private void RetryRuntimeEnvironmentAgainstNewerRevision()
    {
        if (!_runtimeEnvironmentRetryWanted || OwnedRuntime is not { } native || RuntimeWorldKeyQueued(RuntimeWorldIntent.Environment)
            || native.EnvironmentState.Revision == _runtimeEnvironmentRetryRevision)
        {
            return;
        }

        _runtimeEnvironmentRetryWanted = false;
        Action<RuntimeCommandReceipt>? answered = _runtimeEnvironmentRetryAnswered;
        _runtimeEnvironmentRetryAnswered = null;
        if (ScenarioActive || !EnvironmentIdle(native)
            || !StageRuntimeEnvironment(_runtimeEnvironmentRetryConfig, answered, _runtimeEnvironmentRetryAttempt))
        {
            Log.Warning("DIVUVO_RUNTIME_ENVIRONMENT_RETRY_DROPPED key=Environment attempt="
                + _runtimeEnvironmentRetryAttempt.ToString(System.Globalization.CultureInfo.InvariantCulture));
            RefreshControls();
        }
    }

    /// <summary>The day cycle switch under the runtime: the runtime builds the configuration from the environment it
    /// runs when the command arrives.</summary>
    private bool StageRuntimeDaylightCycle(bool wanted)
    {
        if (RuntimeWorldKeyQueued(RuntimeWorldIntent.Daylight))
        {
            return false;
        }

        ulong epoch = _runtimeEnvironmentEpoch;
        return TryStageRuntimeWorld(RuntimeWorldIntent.Daylight, RuntimeCommandKind.DaylightCycle, wanted ? 1u : 0u, 0, receipt =>
        {
            if (epoch == _runtimeEnvironmentEpoch)
            {
                CompleteRuntimeManualEnvironment(receipt, () => RememberWorldExperienceDaylightCycle(wanted));
            }
        });
    }

    /// <summary>The time of day by hand under the runtime. The newest time waits while one is on its way; the
    /// queued flag clears once the runtime answered the time that is wanted now.</summary>
    private bool StageRuntimeManualSky(IDivuvoRuntimeTransport native)
    {
        if (RuntimeWorldKeyQueued(RuntimeWorldIntent.ManualSky)
            || (_runtimeSkyRetryRevision != 0 && _session!.EnvironmentState.Revision == _runtimeSkyRetryRevision))
        {
            return false;
        }

        _runtimeSkyRetryRevision = 0;
        native.RefreshEnvironmentConfigs();
        float time = _queuedManualEnvironmentTime;
        EnvironmentConfig config = RuntimeEnvironmentPayload(native.ActiveEnvironmentConfig, _session!.EnvironmentState.Revision);
        config.Flags &= ~(uint)EnvironmentFlags.DaylightCycle;
        config.TimeOfDay = time;
        ulong version = _runtimeSkyDesiredVersion;
        ulong epoch = _runtimeEnvironmentEpoch;
        return TryStageRuntimeWorld(RuntimeWorldIntent.ManualSky, RuntimeCommandKind.EnvironmentConfig, config, 0, receipt =>
        {
            if (epoch != _runtimeEnvironmentEpoch || !RuntimeWorldReceiptStillOwned(receipt))
            {
                return;
            }

            bool accepted = DivuvoRuntimeReceipts.RuntimeWorldCoreAccepted(receipt);
            if (version == _runtimeSkyDesiredVersion && !accepted && RuntimeEnvironmentMovedOnFirst(receipt)
                && _runtimeSkyRetryAttempt < RuntimeEnvironmentRetries)
            {
                // Still queued: the newest time goes again once the newer revision is seen.
                _runtimeSkyRetryAttempt++;
                _runtimeSkyRetryRevision = config.ExpectedRevision;
                LogRuntimeEnvironmentRetry(RuntimeWorldIntent.ManualSky, receipt, config.ExpectedRevision, _runtimeSkyRetryAttempt);
                return;
            }

            if (accepted)
            {
                RememberWorldExperienceManualTime(time);
                StopWorldExperienceForManualControl();
            }
            else
            {
                DivuvoRuntimeReceipts.LogRuntimeWorldRejection(receipt);
            }

            // A time refused for any other reason is not sent again by itself: the player sets another.
            if (version == _runtimeSkyDesiredVersion)
            {
                _manualEnvironmentTimeQueued = false;
                _runtimeSkyRetryAttempt = 0;
            }

            RefreshControls();
        });
    }

    /// <summary>A world event card under the runtime. The card stays the deferred one (the panel shows it starting)
    /// until the runtime answered; a refused card is shown unavailable for a moment.</summary>
    private bool StageRuntimeReferenceWorldEvent(DivuvoHudEnvironmentEvent worldEvent)
    {
        if (RuntimeWorldKeyQueued(RuntimeWorldIntent.ReferenceCard) || _session is not { } session)
        {
            return false;
        }

        ulong epoch = _runtimeReferenceEventEpoch;
        ulong stormId = 0;
        void Answered(RuntimeCommandReceipt receipt)
        {
            if (!RuntimeWorldReceiptStillOwned(receipt))
            {
                return;
            }

            bool accepted = DivuvoRuntimeReceipts.RuntimeWorldCoreAccepted(receipt);
            if (accepted && stormId != 0)
            {
                _nextStormRequestId = Math.Max(_nextStormRequestId, stormId + 1);
            }

            if (epoch == _runtimeReferenceEventEpoch && _deferredReferenceWorldEvent == worldEvent)
            {
                if (accepted)
                {
                    // The snapshot in hand may come from the tick the card was taken after, before the wave:
                    // keep saying "starting" until a later one shows it.
                    _deferredReferenceWorldEventAnsweredTick = Math.Max(1, receipt.BoundaryTick);
                }
                else
                {
                    ForgetDeferredReferenceWorldEventOnly();
                    _unavailableReferenceWorldEvent = worldEvent;
                    _unavailableReferenceWorldEventUntil = RealTime + UnavailableWorldEventSeconds;
                }
            }

            if (accepted)
            {
                StopWorldExperienceForManualControl();
            }
            else
            {
                DivuvoRuntimeReceipts.LogRuntimeWorldRejection(receipt);
            }

            Log.Info("DIVUVO_REFERENCE_WORLD_EVENT_ANSWERED event=" + worldEvent + " accepted=" + (accepted ? "True" : "False"));
            RefreshControls();
        }

        switch (worldEvent)
        {
            case DivuvoHudEnvironmentEvent.Storm:
            {
                ulong id = Math.Max(_runtimeStormRequestId, _nextStormRequestId);
                if (id is 0 or ulong.MaxValue || WorldHasNoAir)
                {
                    return false;
                }

                var storm = new StormCommand { StructSize = 24, CommandType = 1, RequestId = id };
                if (!TryStageRuntimeWorld(RuntimeWorldIntent.ReferenceCard, RuntimeCommandKind.Storm, storm, 0, Answered))
                {
                    return false;
                }

                stormId = id;
                _runtimeStormRequestId = id + 1;
                return true;
            }

            case DivuvoHudEnvironmentEvent.RogueWave:
                return TryStageRuntimeWorld(RuntimeWorldIntent.ReferenceCard, RuntimeCommandKind.RogueWave, 0u, 0, Answered);
            case DivuvoHudEnvironmentEvent.Tsunami:
            {
                // The card's tsunami is placed off a side of the player's ship; without room for one, the library's own.
                if (!PickPlacedTsunami(out int side, out float distance))
                {
                    return TryStageRuntimeWorld(RuntimeWorldIntent.ReferenceCard, RuntimeCommandKind.Tsunami, 0u, 0, Answered);
                }

                Log.Info("DIVUVO_EVENT_NOTICE_PLACED_TSUNAMI side=" + side.ToString(CultureInfo.InvariantCulture) + " distance="
                    + distance.ToString("0", CultureInfo.InvariantCulture) + " staged=1");
                return StageRuntimeAimedTsunami(RuntimeWorldIntent.ReferenceCard, SelectedNativeShip, side, distance, ulong.MaxValue, Answered);
            }

            default:
                return false;
        }
    }

    /// <summary>One god-mode step under the runtime: one setting at a time, each waiting for its receipt.</summary>
    private void GodModeStageRuntimeStep(IDivuvoRuntimeTransport native)
    {
        // Nothing is staged while a world recentre is being admitted.
        if (_godModeCommandPending || RealTime < _godModeRetryAt || _runtimeRecenterPhase > RuntimeRecenterPhase.DrainStaged
            || RuntimeWorldKeyQueued(RuntimeWorldIntent.GodMode) || !GodModeNextStep(out SettingId setting, out double value))
        {
            return;
        }

        SettingDescriptor descriptor = native.GetSettingDescriptor(setting);
        var request = new SettingRequest
        {
            StructSize = 40,
            SettingId = (uint)setting,
            ValueType = descriptor.ValueType,
            Value = value,
            ExpectedRevision = descriptor.Revision,
        };
        _godModeCommandPending = TryStageRuntimeWorld(RuntimeWorldIntent.GodMode, RuntimeCommandKind.Setting, request, 0,
            GodModeSettingReceiptHandler(native.SessionId, setting, value));
    }

    /// <summary>Adds or removes the secondary ship under the runtime; a second request while one is on its way is
    /// dropped, and a refusal is logged.</summary>
    private bool StageRuntimeShip(ShipCommandType type, float x, float y)
    {
        if (OwnedRuntime is not { } native || RuntimeWorldKeyQueued(RuntimeWorldIntent.Ship))
        {
            return false;
        }

        var command = new ShipCommand
        {
            StructSize = 40,
            SchemaVersion = 1,
            CommandType = type,
            RequestId = native.ReserveRuntimeShipRequestId(),
            ShipId = 1,
            SpawnCenterX = x,
            SpawnCenterY = y,
        };
        return TryStageRuntimeWorld(RuntimeWorldIntent.Ship, RuntimeCommandKind.Ship, command, type == ShipCommandType.RemoveSecondary ? 1u : 0u,
            receipt =>
            {
                if (!RuntimeWorldReceiptStillOwned(receipt))
                {
                    return;
                }

                if (!DivuvoRuntimeReceipts.RuntimeWorldCoreAccepted(receipt))
                {
                    DivuvoRuntimeReceipts.LogRuntimeWorldRejection(receipt);
                }

                RefreshControls();
            });
    }

    /// <summary>Clears what the HUD's runtime staging remembers for a world being replaced.</summary>
    private void ResetRuntimeHudStaging()
    {
        _runtimeEnvironmentEpoch++;
        _runtimeReferenceEventEpoch++;
        _runtimeStormRequestId = 0;
        _runtimeSkyDesiredVersion = 0;
        _runtimeSkyRetryRevision = 0;
        _runtimeSkyRetryAttempt = 0;
        _runtimeEnvironmentRetryWanted = false;
        _runtimeEnvironmentRetryAnswered = null;
        _godModeCommandPending = false;
    }
}
