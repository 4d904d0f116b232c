using System.Globalization;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Native;
using static Divuvo.Native.NativeApi;
using DirectorAction = Divuvo.World.Events.DivuvoWorldExperienceDirector.Action;

namespace Divuvo.Host;

// The living ocean under the owned runtime: the world's configuration and each wave, storm or tsunami the director
// asks for become staged world commands, and only their receipts tell the director what happened. An answer that
// arrives after the schedule was stopped or the environment was replaced (the epoch moved on) changes nothing.
public sealed partial class DivuvoHost
{
    /// <summary>The living ocean's configuration, once, while the experience initialises.</summary>
    private void StageRuntimeWorldExperienceConfiguration(IDivuvoRuntimeTransport native)
    {
        if (RuntimeWorldKeyQueued(RuntimeWorldIntent.DirectorConfiguration))
        {
            return;
        }

        ulong epoch = _runtimeEnvironmentEpoch;
        ulong revision = native.EnvironmentState.Revision;
        ulong requested = revision + 1;
        EnvironmentConfig environment = _worldExperienceConfig with
        {
            StructSize = 64,
            SchemaVersion = 2,
            Preset = (uint)EnvironmentPreset.Custom,
            Flags = _worldExperienceConfig.Flags & ~(uint)(EnvironmentFlags.AutoRogueWave | EnvironmentFlags.AutoTsunami | EnvironmentFlags.AutoStorm),
            RogueWaveInterval = 0,
            TsunamiInterval = 0,
            StormInterval = 0,
            ExpectedRevision = revision,
            Reserved = 0,
        };
        var config = new WorldExperienceConfig { StructSize = 80, SchemaVersion = 1, Environment = environment, BedDepth = _worldExperienceDepth, Flags = 3 };
        TryStageRuntimeWorld(RuntimeWorldIntent.DirectorConfiguration, RuntimeCommandKind.WorldExperience, config, 0, receipt =>
        {
            if (!RuntimeWorldReceiptStillOwned(receipt) || epoch != _runtimeEnvironmentEpoch || !_worldExperienceInitializing)
            {
                return;
            }

            if (DivuvoRuntimeReceipts.RuntimeWorldCoreAccepted(receipt))
            {
                _worldExperienceRequestedRevision = requested;
            }
            else
            {
                DivuvoRuntimeReceipts.LogRuntimeWorldRejection(receipt);
            }
        });
    }

    /// <summary>One action the director polled: a wave, a storm or a tsunami at the selected ship. A busy key or a
    /// full queue drops it (the director polls again).</summary>
    private void StageRuntimeDirectorAction(IDivuvoRuntimeTransport native, DirectorAction action)
    {
        if (RuntimeWorldKeyQueued(RuntimeWorldIntent.Director))
        {
            return;
        }

        ulong epoch = _runtimeEnvironmentEpoch;
        uint ship = SelectedNativeShip;
        switch (action)
        {
            case DirectorAction.Wave:
            {
                float width = TryGetActiveShipInfo(native, ship, out ShipInstanceInfo info) ? info.BoundsMaxX - info.BoundsMinX : 100f;
                var wave = new ExperienceWaveCommand
                {
                    StructSize = 32,
                    SchemaVersion = 1,
                    TargetShipId = ship,
                    Side = _worldExperience.Side,
                    Height = Math.Clamp(0.12f * width, 12f, 28f),
                    Distance = Math.Clamp(0.25f * width, 35f, 80f),
                    DurationSeconds = 0.65f,
                };
                TryStageRuntimeWorld(RuntimeWorldIntent.Director, RuntimeCommandKind.ExperienceWave, wave, ship,
                    receipt => CompleteRuntimeDirectorAction(action, ship, epoch, receipt));
                return;
            }

            case DirectorAction.Tsunami:
            {
                int side = _worldExperience.Side;
                float distance = GetWorldExperienceTsunamiDistance(native, ship, ref side);
                StageRuntimeAimedTsunami(RuntimeWorldIntent.Director, ship, side, distance, epoch,
                    receipt => CompleteRuntimeDirectorAction(action, ship, epoch, receipt));
                return;
            }

            case DirectorAction.Storm:
            {
                ulong id = Math.Max(_runtimeStormRequestId, _nextStormRequestId);
                if (id is 0 or ulong.MaxValue)
                {
                    return;
                }

                var storm = new StormCommand { StructSize = 24, CommandType = 1, RequestId = id };
                if (TryStageRuntimeWorld(RuntimeWorldIntent.Director, RuntimeCommandKind.Storm, storm, 0,
                    receipt => CompleteRuntimeDirectorAction(action, ship, epoch, receipt)))
                {
                    _runtimeStormRequestId = id + 1;
                }

                return;
            }
        }
    }

    /// <summary>A tsunami aimed at a ship from one side. Refused as starting outside the world, it is staged once
    /// more from the other side from inside its own answer (the operation has left the queue by then); the answer
    /// to that, or any other answer, goes to <paramref name="completion"/>. The director's tsunami flips only while
    /// its <paramref name="epoch"/> is current; the player's card passes <see cref="ulong.MaxValue"/> and always may.</summary>
    internal bool StageRuntimeAimedTsunami(RuntimeWorldIntent intent, uint ship, int side, float distance, ulong epoch,
        Action<RuntimeCommandReceipt> completion)
    {
        var tsunami = new ExperienceTsunamiCommand { StructSize = 24, SchemaVersion = 1, TargetShipId = ship, Side = side, Distance = distance };
        NoticePlanTsunami(ship, side, distance);
        return TryStageRuntimeWorld(intent, RuntimeCommandKind.ExperienceTsunami, tsunami, ship, receipt =>
        {
            if (RuntimeWorldReceiptStillOwned(receipt) && (epoch == ulong.MaxValue || epoch == _runtimeEnvironmentEpoch) && receipt.NativeResult == (uint)Result.InvalidArgument)
            {
                ExperienceTsunamiCommand flipped = tsunami with { Side = -side };
                NoticePlanTsunami(ship, -side, distance);
                Log.Info(string.Create(CultureInfo.InvariantCulture,
                    $"DIVUVO_RUNTIME_TSUNAMI_SIDE_FLIPPED ship={ship} side={-side} distance={distance:F1}"));
                // The answer to the flipped wave is final; when it cannot be staged, the refusal of the first side
                // is the answer, so the caller is never left waiting.
                if (TryStageRuntimeWorld(intent, RuntimeCommandKind.ExperienceTsunami, flipped, ship, completion))
                {
                    return;
                }
            }

            completion(receipt);
        });
    }

    /// <summary>The answer to a director action: accepted, the director learns the action and its boundary tick and
    /// the wave watch starts; refused, it is logged.</summary>
    private void CompleteRuntimeDirectorAction(DirectorAction action, uint ship, ulong epoch, in RuntimeCommandReceipt receipt)
    {
        if (!RuntimeWorldReceiptStillOwned(receipt) || epoch != _runtimeEnvironmentEpoch || !ShouldRunAutomaticWorldEvents() || !_worldExperience.IsActive)
        {
            return;
        }

        if (!DivuvoRuntimeReceipts.RuntimeWorldCoreAccepted(receipt))
        {
            DivuvoRuntimeReceipts.LogRuntimeWorldRejection(receipt);
            return;
        }

        ulong tick = receipt.BoundaryTick;
        if (action == DirectorAction.Tsunami)
        {
            _worldWaveWatchUntilTick = tick + 3840;
        }
        else if (action == DirectorAction.Wave)
        {
            _playerBigWaveActiveUntilTick = tick + 64;
            _worldWaveWatchUntilTick = tick + 1920;
        }

        _worldVisibleEvent = action;
        _worldWaveReachedShip = false;
        _worldWaveTargetShipId = ship;
        _worldPendingAction = action;
        _worldPendingTick = tick;
        AnalyticsSeaEvent(action);
    }

    /// <summary>The repeating big wave under the runtime; its schedule moves on once the receipt says it ran.</summary>
    /// <summary>The player's big wave at the selected ship under the runtime, by hand or from the repeating
    /// schedule; one at a time. An accepted one holds the director busy for a second and sets the next repeat; the
    /// player's own also takes the weather out of the living ocean's hands.</summary>
    private bool StageRuntimePlayerBigWave(bool automatic)
    {
        if (RuntimeWorldKeyQueued(RuntimeWorldIntent.ManualHeroWave) || RuntimeWorldKeyQueued(RuntimeWorldIntent.AutomaticHeroWave))
        {
            return false;
        }

        uint ship = SelectedNativeShip;
        return TryStageRuntimeWorld(automatic ? RuntimeWorldIntent.AutomaticHeroWave : RuntimeWorldIntent.ManualHeroWave,
            RuntimeCommandKind.PlayerBigWave, ship, ship, receipt =>
        {
            if (!RuntimeWorldReceiptStillOwned(receipt))
            {
                return;
            }

            if (!DivuvoRuntimeReceipts.RuntimeWorldCoreAccepted(receipt))
            {
                DivuvoRuntimeReceipts.LogRuntimeWorldRejection(receipt);
                RefreshControls();
                return;
            }

            _automaticHeroWaveDueTick = receipt.BoundaryTick + AutomaticHeroWaveTicks;
            _playerBigWaveActiveUntilTick = receipt.BoundaryTick + 64;
            if (!automatic)
            {
                StopWorldExperienceForManualControl();
            }

            RefreshControls();
        });
    }
}
