using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Hud;
using Divuvo.World;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// The player's, the HUD's and the director's hold on the weather and the sea: storms, presets and custom
// environments, the day-night cycle, rogue waves and tsunamis, the sea modes and the big wave. Every operation checks
// what it needs first and changes nothing when it is refused; a direct call that the library answers with a fault
// puts the host in its error state. After a change the player made, the automatic director steps back.
public sealed partial class DivuvoHost
{
    /// <summary>The flags of the library's own automatic events; the managed director owns automatic events.</summary>
    private const uint AutomaticEventFlags = (uint)(EnvironmentFlags.AutoRogueWave | EnvironmentFlags.AutoTsunami | EnvironmentFlags.AutoStorm);

    /// <summary>Ticks between two big waves of the repeating big wave (30 s).</summary>
    public const ulong AutomaticHeroWaveTicks = 1920;

    private static readonly SettingId[] NativeAutomaticEventRateSettingIds =
        [SettingId.RogueWaveInterval, SettingId.TsunamiInterval, SettingId.StormInterval];

    internal bool _automaticHeroWaveEnabled;
    internal ulong _automaticHeroWaveDueTick = AutomaticHeroWaveTicks;
    internal ulong _playerBigWaveActiveUntilTick;
    internal bool _automaticWorldEventsForcedForQa;

    /// <summary>A preset's row: flags, wind (m/s), swell (m), cycle (minutes) and storm length (s).</summary>
    public readonly record struct EnvironmentPresetNumbers(uint Flags, float SteadyWind, float GroundswellHeight, uint CycleMinutes, uint StormLength);

    /// <summary>The numbers of the four presets a player can pick; Custom has no row.</summary>
    public static EnvironmentPresetNumbers PresetNumbers(EnvironmentPreset preset) => preset switch
    {
        EnvironmentPreset.Calm => new((uint)EnvironmentFlags.ModulateWind, -8f, 0.35f, 4, 10),
        EnvironmentPreset.Dynamic => new((uint)(EnvironmentFlags.DaylightCycle | EnvironmentFlags.ModulateWind), -15f, 0.7f, 12, 60),
        EnvironmentPreset.Reference => new((uint)EnvironmentFlags.ModulateWind, -20f, 1.0f, 4, 240),
        EnvironmentPreset.MobileIdle => new((uint)EnvironmentFlags.ModulateWind, -12f, 1.34f, 4, 75),
        _ => throw new ArgumentOutOfRangeException(nameof(preset), preset, "Only the calm, dynamic, reference and mobile-idle presets have numbers"),
    };

    /// <summary>A preset as a custom configuration with every automatic event off, at time of day 1 (noon).</summary>
    public static unsafe EnvironmentConfig CreateAutomaticEventFreePresetConfig(EnvironmentPreset preset, ulong expectedRevision)
    {
        EnvironmentPresetNumbers row = PresetNumbers(preset);
        return new EnvironmentConfig
        {
            StructSize = (uint)sizeof(EnvironmentConfig),
            SchemaVersion = 2,
            Preset = (uint)EnvironmentPreset.Custom,
            Flags = row.Flags,
            TimeOfDay = 1f,
            SteadyWind = row.SteadyWind,
            GroundswellHeight = row.GroundswellHeight,
            DaylightCycleDurationMinutes = row.CycleMinutes,
            StormLength = row.StormLength,
            ExpectedRevision = expectedRevision,
        };
    }

    /// <summary>The same, expecting the session's environment revision.</summary>
    public EnvironmentConfig CreateAutomaticEventFreePresetConfig(EnvironmentPreset preset) =>
        CreateAutomaticEventFreePresetConfig(preset, _session?.EnvironmentState.Revision ?? 0);

    /// <summary>The calm defaults the host starts from.</summary>
    public static EnvironmentConfig CreateCalmEnvironmentConfig() => CreateAutomaticEventFreePresetConfig(EnvironmentPreset.Calm, 0) with
    {
        Preset = (uint)EnvironmentPreset.Calm,
    };

    public static EnvironmentState CreateCalmEnvironmentState() => new()
    {
        StructSize = 96,
        SchemaVersion = 2,
        ActivePreset = (uint)EnvironmentPreset.Calm,
        ActiveFlags = (uint)EnvironmentFlags.ModulateWind,
        TimeOfDay = 1f,
        SteadyWind = -8f,
        GroundswellHeight = 0.35f,
        DaylightCycleDurationMinutes = 4,
        StormLength = 10,
    };

    /// <summary>The configuration with the library's automatic events taken out.</summary>
    public static EnvironmentConfig RemoveNativeAutomaticEvents(EnvironmentConfig config)
    {
        config.Flags &= ~AutomaticEventFlags;
        config.RogueWaveInterval = 0;
        config.TsunamiInterval = 0;
        config.StormInterval = 0;
        return config;
    }

    /// <summary>Wind (m/s) and wave height (m) of a sea mode in the current world.</summary>
    public void SeaModeNumbers(DivuvoHudSeaMode mode, out float wind, out float height) => SeaModeNumbers(_world, mode, out wind, out height);

    public static void SeaModeNumbers(DivuvoWorldDefinition world, DivuvoHudSeaMode mode, out float wind, out float height) =>
        DivuvoSeaModeFeature.Numbers(world, mode, out wind, out height);

    /// <summary>The library session, when the host may call it directly now: playing, not suspended and between batches.</summary>
    private IDivuvoRuntimeTransport? LiveLibrary =>
        _state == AppState.Running && !_suspended && _session is { HasAsyncWork: false, RuntimeTransportEnabled: false } ? LibraryView : null;

    /// <summary>A world event is under way or about to start.</summary>
    public bool IsEnvironmentEventBusy()
    {
        if (_session is not { } session)
        {
            return false;
        }

        EnvironmentState environment = session.EnvironmentState;
        return environment.PendingEventType != 0 || environment.StormActive != 0 || environment.RogueWaveActive != 0
            || environment.TsunamiActive != 0 || (LibraryView?.StormRenderState.IsActive ?? 0) != 0;
    }

    private bool EnvironmentIdle(IDivuvoSnapshotView native)
    {
        EnvironmentState environment = _session!.EnvironmentState;
        return !native.HasPendingEnvironmentConfig && environment.PendingPreset == 0 && !IsEnvironmentEventBusy();
    }

    /// <summary>Starts a storm now; false when it cannot start (nothing then changes). Under the owned runtime the
    /// storm is staged and its answer comes later, so the call says false either way.</summary>
    public bool StartStorm()
    {
        if (!_acceptInput || _managedEmptyWorld || _nextStormRequestId is 0 or ulong.MaxValue || WorldHasNoAir || IsEnvironmentEventBusy()
            || _state != AppState.Running || _suspended || _session is not { } session)
        {
            return false;
        }

        if (session.RuntimeTransportEnabled)
        {
            StageRuntimeManualStorm();
            return false;
        }

        if (session.HasAsyncWork || _ports.WorldEvents is not { } events)
        {
            return false;
        }

        return Guarded(() =>
        {
            if (!events.TryStartStorm(_nextStormRequestId))
            {
                return false;
            }

            StopWorldExperienceForManualControl();
            _nextStormRequestId++;
            RefreshControls();
            return true;
        });
    }

    /// <summary>The moon has no air: no storm blows there.</summary>
    internal bool WorldHasNoAir => _world.Moon?.NoAir == true;

    public bool SelectEnvironmentPreset(EnvironmentPreset preset)
    {
        if (_session is null || preset is not (EnvironmentPreset.Calm or EnvironmentPreset.Dynamic or EnvironmentPreset.Reference or EnvironmentPreset.MobileIdle))
        {
            return false;
        }

        return ApplyReplacingCustomSea(CreateAutomaticEventFreePresetConfig(preset));
    }

    /// <summary>A preset or a sea key replaces a sea the player kept as custom, once the world took it.</summary>
    private bool ApplyReplacingCustomSea(EnvironmentConfig config)
    {
        bool accepted = ApplyCustomEnvironmentConfig(config, receipt =>
        {
            if (RuntimeWorldReceiptStillOwned(receipt) && DivuvoRuntimeReceipts.RuntimeWorldCoreAccepted(receipt))
            {
                _features.CustomSea.LetGo();
            }
        });
        if (accepted)
        {
            _features.CustomSea.LetGo();
        }

        return accepted;
    }

    public bool ApplyCustomEnvironmentConfig(EnvironmentConfig config) => ApplyCustomEnvironmentConfig(config, null);

    public bool ApplyCustomEnvironmentConfig(EnvironmentConfig config, Action<RuntimeCommandReceipt>? runtimeAnswered)
    {
        if (!ScenarioActive && _acceptInput && RuntimeLibrary is { } owned && EnvironmentIdle(owned))
        {
            _manualEnvironmentTimeQueued = false;
            return StageRuntimeEnvironment(RemoveNativeAutomaticEvents(config), runtimeAnswered);
        }

        if (ScenarioActive || !_acceptInput || LiveLibrary is not { } native || !EnvironmentIdle(native))
        {
            return false;
        }

        _manualEnvironmentTimeQueued = false;
        config = RemoveNativeAutomaticEvents(config);
        return Guarded(() =>
        {
            bool accepted = Commands.TrySetEnvironmentConfig(ref config);
            if (accepted)
            {
                RememberWorldExperienceConfig(config);
                StopWorldExperienceForManualControl();
            }

            RefreshControls();
            return accepted;
        });
    }

    public bool ToggleDaylightCycle()
    {
        if (!ScenarioActive && _acceptInput && RuntimeLibrary is not null)
        {
            _manualEnvironmentTimeQueued = false;
            return StageRuntimeDaylightCycle(!_daylightCycleEnabled);
        }

        if (ScenarioActive || !_acceptInput || LiveLibrary is not { } native)
        {
            return false;
        }

        _manualEnvironmentTimeQueued = false;
        bool wanted = !_daylightCycleEnabled;
        return Guarded(() =>
        {
            bool accepted = Commands.TrySetDaylightCycleEnabled(wanted);
            if (accepted)
            {
                RememberWorldExperienceDaylightCycle(wanted);
                StopWorldExperienceForManualControl();
            }

            RefreshControls();
            return accepted;
        });
    }

    public bool TriggerRogueWave() => TriggerManualWave(rogue: true);

    public bool TriggerTsunami() => TriggerManualWave(rogue: false);

    /// <summary>A rogue wave or a tsunami by hand. Under the owned runtime it is staged and answered later, so the
    /// call says false either way.</summary>
    private bool TriggerManualWave(bool rogue)
    {
        if (!_acceptInput || _managedEmptyWorld || _state != AppState.Running || _suspended || _session is not { } session)
        {
            return false;
        }

        if (session.RuntimeTransportEnabled)
        {
            StageRuntimeSimpleManualEvent(rogue ? RuntimeWorldIntent.ManualRogue : RuntimeWorldIntent.ManualTsunami,
                rogue ? RuntimeCommandKind.RogueWave : RuntimeCommandKind.Tsunami);
            return false;
        }

        if (session.HasAsyncWork || _ports.WorldEvents is not { } events)
        {
            return false;
        }

        return Guarded(() =>
        {
            bool accepted = rogue ? events.TryTriggerRogueWave() : events.TryTriggerTsunami();
            if (accepted)
            {
                StopWorldExperienceForManualControl();
            }

            RefreshControls();
            return accepted;
        });
    }

    /// <summary>Noon by hand.</summary>
    public void ResetSkyToDay()
    {
        SetManualSkyTimeOfDay(1f);
        RefreshControls();
    }

    /// <summary>Calm (wind −8 m/s, 0.35 m) or regular (−20 m/s, 1 m) sea in the open sea, the world's own numbers
    /// elsewhere; a custom mode is refused.</summary>
    public bool SetReferenceSeaMode(DivuvoHudSeaMode mode)
    {
        if (mode is not (DivuvoHudSeaMode.Calm or DivuvoHudSeaMode.Regular) || ScenarioActive || !_acceptInput
            || (LiveLibrary ?? RuntimeLibrary) is not { } native || !EnvironmentIdle(native))
        {
            return false;
        }

        native.RefreshEnvironmentConfigs();
        EnvironmentConfig active = native.ActiveEnvironmentConfig;
        EnvironmentState state = _session!.EnvironmentState;
        SeaModeNumbers(mode, out float wind, out float height);
        EnvironmentConfig config = active with
        {
            Preset = (uint)EnvironmentPreset.Custom,
            Flags = (active.Flags & (uint)EnvironmentFlags.DaylightCycle) | (uint)EnvironmentFlags.ModulateWind,
            TimeOfDay = Math.Clamp(state.TimeOfDay, 0f, 1f),
            SteadyWind = wind,
            GroundswellHeight = height,
            DaylightCycleDurationMinutes = Math.Max(1u, active.DaylightCycleDurationMinutes),
            RogueWaveInterval = 0,
            TsunamiInterval = 0,
            StormInterval = 0,
            ExpectedRevision = state.Revision,
            Reserved = 0,
        };
        return ApplyReplacingCustomSea(config);
    }

    /// <summary>The environment panel's custom key: the sea in force (its wind, swell, day cycle and time of day)
    /// becomes the world's own custom environment, kept by the living ocean when it sends its environment again. A
    /// preset would replace the numbers and bring back the day; this keeps them.</summary>
    public bool ApplyEnvironmentInForceAsCustom()
    {
        if (ScenarioActive || !_acceptInput || (LiveLibrary ?? RuntimeLibrary) is not { } native || !EnvironmentIdle(native))
        {
            return false;
        }

        native.RefreshEnvironmentConfigs();
        EnvironmentConfig active = native.ActiveEnvironmentConfig;
        EnvironmentState state = _session!.EnvironmentState;
        EnvironmentConfig config = active with
        {
            Preset = (uint)EnvironmentPreset.Custom,
            TimeOfDay = Math.Clamp(state.TimeOfDay, 0f, 1f),
            DaylightCycleDurationMinutes = Math.Max(1u, active.DaylightCycleDurationMinutes),
            ExpectedRevision = state.Revision,
            Reserved = 0,
        };
        ulong session = _session.SessionId;
        bool accepted = ApplyCustomEnvironmentConfig(config, receipt =>
        {
            if (RuntimeWorldReceiptStillOwned(receipt) && DivuvoRuntimeReceipts.RuntimeWorldCoreAccepted(receipt))
            {
                _features.CustomSea.Keep(session);
            }
        });
        if (accepted)
        {
            _features.CustomSea.Keep(session);
        }

        return accepted;
    }

    /// <summary>The player's big wave button.</summary>
    public bool TriggerHeroWave()
    {
        if (!_acceptInput || _state != AppState.Running || _session is null || _suspended || _managedEmptyWorld)
        {
            return false;
        }

        // Under the runtime the wave is staged and its receipt answers later (then the schedule stops).
        if (RuntimeLibrary is not null)
        {
            StageRuntimePlayerBigWave(automatic: false);
            RefreshControls();
            return false;
        }

        bool ok = Guarded(TryTriggerPlayerBigWave);
        if (ok)
        {
            StopWorldExperienceForManualControl();
        }

        RefreshControls();
        return ok;
    }

    /// <summary>A big wave at the selected ship; the repeating big wave waits 30 s from an accepted one.</summary>
    public bool TryTriggerPlayerBigWave()
    {
        if (!_managedEmptyWorld && RuntimeLibrary is not null)
        {
            StageRuntimePlayerBigWave(automatic: false);
            return false;
        }

        if (_managedEmptyWorld || LiveLibrary is not { } native)
        {
            return false;
        }

        if (!Commands.TryTriggerPlayerBigWave(SelectedNativeShip))
        {
            return false;
        }

        ulong tick = native.SnapshotInfo.Stamp.CompletedTick;
        _automaticHeroWaveDueTick = tick + AutomaticHeroWaveTicks;
        _playerBigWaveActiveUntilTick = tick + 64;
        return true;
    }

    public void ToggleAutomaticHeroWave()
    {
        if (!_acceptInput || _state != AppState.Running || _suspended || _managedEmptyWorld)
        {
            return;
        }

        StopWorldExperienceForManualControl();
        _automaticHeroWaveEnabled = !_automaticHeroWaveEnabled;
        if (_automaticHeroWaveEnabled && _session is { } session)
        {
            _automaticHeroWaveDueTick = session.SnapshotInfo.Stamp.CompletedTick + AutomaticHeroWaveTicks;
        }

        RefreshControls();
    }

    /// <summary>Every frame after the snapshot: the repeating big wave fires when due; a refused one is tried again.</summary>
    private void UpdateAutomaticHeroWave()
    {
        if (_managedEmptyWorld || !_automaticHeroWaveEnabled || _session is not { } session
            || session.SnapshotInfo.Stamp.CompletedTick < _automaticHeroWaveDueTick)
        {
            return;
        }

        if (RuntimeLibrary is not null)
        {
            StageRuntimePlayerBigWave(automatic: true);
            return;
        }

        TryTriggerPlayerBigWave();
    }

    /// <summary>The player took the weather in hand: the automatic schedule stops (it starts again later by itself
    /// when automatic events are on and nothing is under way).</summary>
    public void StopWorldExperienceForManualControl()
    {
        if (_submittingWorldExperience)
        {
            return;
        }

        _automaticWorldEventsForcedForQa = false;
        if (_worldExperience.IsActive || _worldExperienceInitializing)
        {
            Log.Info("DIVUVO_LIVING_OCEAN_MANUAL_CONTROL reschedule=" + (ShouldRunAutomaticWorldEvents() ? "True" : "False"));
        }

        StopAutomaticWorldEventSchedule();
    }

    /// <summary>Automatic events belong to the managed director: the library is kept from scheduling its own.</summary>
    private void EnforceManagedAutomaticEventOwnership()
    {
        if (_session is not { } session || LiveLibrary is not { } native)
        {
            return;
        }

        native.RefreshEnvironmentConfigs();
        EnvironmentConfig active = native.ActiveEnvironmentConfig;
        bool nativeEvents = active.RogueWaveInterval != 0 || active.TsunamiInterval != 0 || active.StormInterval != 0
            || (active.Flags & AutomaticEventFlags) != 0;
        bool rateSettings = false;
        foreach (SettingId id in NativeAutomaticEventRateSettingIds)
        {
            if (native.GetSettingDescriptor(id).RequestedValue != 0)
            {
                rateSettings = true;
                break;
            }
        }

        EnvironmentState state = session.EnvironmentState;
        if ((!nativeEvents && !rateSettings) || native.HasPendingEnvironmentConfig || state.PendingPreset != 0)
        {
            return;
        }

        bool busy = IsEnvironmentEventBusy();
        if (nativeEvents && !busy)
        {
            EnvironmentConfig config = RemoveNativeAutomaticEvents(active) with
            {
                Preset = (uint)EnvironmentPreset.Custom,
                TimeOfDay = Math.Clamp(state.TimeOfDay, 0f, 1f),
                ExpectedRevision = state.Revision,
            };
            if (Commands.TrySetEnvironmentConfig(ref config))
            {
                return;
            }
        }

        foreach (SettingId id in NativeAutomaticEventRateSettingIds)
        {
            if (native.GetSettingDescriptor(id).RequestedValue != 0)
            {
                Commands.RequestSetting(id, 0, out _);
            }
        }
    }

    /// <summary>The environment the world experience sends again when it (re)starts.</summary>
    internal void RememberWorldExperienceConfig(EnvironmentConfig config)
    {
        _worldExperienceConfig = config with
        {
            StructSize = 64,
            SchemaVersion = 2,
            Preset = (uint)EnvironmentPreset.Custom,
            ExpectedRevision = 0,
            Reserved = 0,
        };
    }

    internal void RememberWorldExperienceDaylightCycle(bool enabled)
    {
        uint flags = _worldExperienceConfig.Flags & ~(uint)EnvironmentFlags.DaylightCycle;
        _worldExperienceConfig.Flags = flags | (enabled ? (uint)EnvironmentFlags.DaylightCycle : 0u);
        if (_session is { } session)
        {
            _worldExperienceConfig.TimeOfDay = Math.Clamp(session.EnvironmentState.TimeOfDay, 0f, 1f);
        }
    }

    internal void RememberWorldExperienceManualTime(float timeOfDay)
    {
        _worldExperienceConfig.Flags &= ~(uint)EnvironmentFlags.DaylightCycle;
        _worldExperienceConfig.TimeOfDay = Math.Clamp(timeOfDay, 0f, 1f);
    }

    /// <summary>Runs a direct library call; a fault puts the host in its error state and the call counts as refused.</summary>
    private bool Guarded(Func<bool> call)
    {
        try
        {
            return call();
        }
        catch (Exception exception)
        {
            EnterError(exception);
            return false;
        }
    }

}
