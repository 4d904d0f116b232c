using Divuvo.Audio;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Hud;
using Divuvo.Hud.Panels;
using Divuvo.Localisation;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// The environment panel's host side: the state record read from the session's environment, and the panel's
// commands. Presets, the daylight cycle and the time of day wait for a frame with no batch running and then go to the
// library; a command it refuses is logged and the panel shows the world as it is. World events are queued for the
// next frame and the panel closes on them.
public sealed partial class DivuvoHost
{
    private enum HudEnvironmentCommand
    {
        None = 0,
        Preset = 1,
        Daylight = 2,
        Time = 3,
        AutomaticEvents = 4,
        /// <summary>The world panel's sea cards: the calm sea (preset slot Calm) or the regular one (Dynamic).</summary>
        SeaMode = 5,
    }

    /// <summary>The panel's preset key: the preset picked is remembered in the safe presentation draft (a custom one
    /// is not), then the world is asked for it.</summary>
    internal void SelectTemplateEnvironmentPresetAndRememberSafeDraft(DivuvoHudEnvironmentPreset preset)
    {
        if (preset is DivuvoHudEnvironmentPreset.Calm or DivuvoHudEnvironmentPreset.Dynamic or DivuvoHudEnvironmentPreset.Reference
            or DivuvoHudEnvironmentPreset.Living)
        {
            SetSafeEnvironmentDraft(preset);
        }

        SelectTemplateEnvironmentPreset(preset);
    }

    /// <summary>Asks the world for the library preset of a HUD preset, once no batch runs; the custom key asks it to
    /// keep the sea in force as its own. The world's answer is logged, not shown.</summary>
    internal void SelectTemplateEnvironmentPreset(DivuvoHudEnvironmentPreset preset) =>
        QueueHudEnvironmentCommand(HudEnvironmentCommand.Preset, preset, false, 0f);

    /// <summary>The library preset of a HUD preset: Dynamic, Reference, Custom and Living are one further along (the
    /// living ocean is the library's MobileIdle); anything else is Calm.</summary>
    internal static EnvironmentPreset ToNativeEnvironmentPreset(DivuvoHudEnvironmentPreset preset) => preset switch
    {
        DivuvoHudEnvironmentPreset.Dynamic or DivuvoHudEnvironmentPreset.Reference or DivuvoHudEnvironmentPreset.Custom
            or DivuvoHudEnvironmentPreset.Living => (EnvironmentPreset)((uint)preset + 1),
        _ => EnvironmentPreset.Calm,
    };

    private HudEnvironmentCommand _hudEnvironmentCommand;
    private DivuvoHudEnvironmentPreset _hudEnvironmentCommandPreset;
    private bool _hudEnvironmentCommandDaylight;
    private float _hudEnvironmentCommandTime;

    internal DivuvoHudEnvironmentActions BuildEnvironmentActions(DivuvoHudView hud) => new(
        Close: () => CloseTemplateHudSurface(DivuvoUiCue.PanelClose),
        SelectPreset: SelectTemplateEnvironmentPresetAndRememberSafeDraft,
        TriggerEvent: TriggerTemplateEnvironmentEvent,
        SetDaylightCycle: on => QueueHudEnvironmentCommand(HudEnvironmentCommand.Daylight, default, on, 0f),
        SetTimeOfDay: time => QueueHudEnvironmentCommand(HudEnvironmentCommand.Time, default, false, time),
        PhysicalSettings: BuildPhysicalSettingsActions())
    {
        SetSeaMode = mode => QueueHudEnvironmentCommand(HudEnvironmentCommand.SeaMode, mode == DivuvoHudSeaMode.Calm ? DivuvoHudEnvironmentPreset.Calm
            : DivuvoHudEnvironmentPreset.Dynamic, false, 0f),
        SetDayOrNight = day => QueueHudEnvironmentCommand(HudEnvironmentCommand.Time, default, false, day ? 1f : 0f),
        SetAutomaticEvents = on => QueueHudEnvironmentCommand(HudEnvironmentCommand.AutomaticEvents, default, on, 0f),
        ClosedByDrag = () => WorldPanelClosedByDrag(hud),
        PlaneLook = () => ReferencePlaneHud,
        SetReferenceCameraDraft = SetSafeReferenceCameraDraft,
        SetWakeDraft = SetSafeWakeDraft,
        SetFaunaSizeMultiplierDraft = SetSafeFaunaSizeMultiplierDraft,
        SetOceanModeDraft = SetSafeOceanModeDraft,
        SetOceanTextureDraft = SetSafeOceanTextureDraft,
        ApplySafeSettings = ApplySafePresentationDraft,
        ResetSafeSettingsToGolden = ResetSafePresentationDraftToGolden,
    };

    /// <summary>An event of the environment panel (or of the world panel's cards, which are its buttons): a flying
    /// plane's weather while a plane flies, else the sea's event, queued for the next frame.</summary>
    internal void TriggerTemplateEnvironmentEvent(DivuvoHudEnvironmentEvent worldEvent)
    {
        if (!PlaneWorldEvent(worldEvent))
        {
            QueueReferenceWorldEvent(worldEvent);
        }
    }

    /// <summary>In plane mode the panel's events are the plane's weather: the big wave's card (the wind) sends a
    /// gust, the storm's card the plane's thunderstorm, the tsunami's a flock of birds; the panel closes so the
    /// player sees it come. False outside plane mode.</summary>
    internal bool PlaneWorldEvent(DivuvoHudEnvironmentEvent worldEvent)
    {
        if (!_features.PlaneMode.Game)
        {
            return false;
        }

        if (TemplateHud is { ContextPanel: DivuvoHudContextPanel.Environment })
        {
            CloseTemplateHudSurface(DivuvoUiCue.PanelClose);
        }

        Plane.DivuvoPlanePad pad = _features.PlanePad;
        switch (worldEvent)
        {
            case DivuvoHudEnvironmentEvent.Storm when !pad.StormOn:
                // The storm comes on a few frames later, once the world answers; the pad confirms it then and
                // strikes its first bolt ahead of the plane.
                pad.StormAskedFromPanel();
                pad.PlaneStormPressed();
                break;
            case DivuvoHudEnvironmentEvent.RogueWave:
                pad.PlaneWindPressed();
                break;
            case DivuvoHudEnvironmentEvent.Tsunami:
                _features.PlaneFlocks.PlaneFlockByTool();
                break;
        }

        DivuvoAudioMix.NotifyPlayerAction();
        Log.Info("DIVUVO_MVP_PLANE_WORLD event=" + worldEvent + " storm=" + (pad.StormOn ? "1" : "0") + " gust=" + (pad.GustLeft > 0f ? "1" : "0")
            + " birds=" + _features.PlaneFlocks.Birds.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return true;
    }

    /// <summary>Queues a storm, rogue wave or tsunami asked for on the open environment panel; the frame loop runs it
    /// on the next frame. Refused (false, nothing changed) unless the world can take it now. The panel closes with
    /// the Confirm cue so the player sees the event come; when that close only shut something lying over the panel,
    /// the player has not seen the world yet and the event is withdrawn.</summary>
    internal bool QueueReferenceWorldEvent(DivuvoHudEnvironmentEvent worldEvent)
    {
        EnvironmentState env = _session?.EnvironmentState ?? default;
        bool storm = worldEvent == DivuvoHudEnvironmentEvent.Storm;
        if (!IsSupportedReferenceWorldEvent(worldEvent)
            || (storm && WorldHasNoAir)
            || _deferredReferenceWorldEvent != DivuvoHudEnvironmentEvent.None
            || TemplateHud is not { ContextPanel: DivuvoHudContextPanel.Environment }
            || !_acceptInput || _state != AppState.Running || _session is null || _suspended || _managedEmptyWorld || ScenarioActive
            || LibraryView is { HasPendingEnvironmentConfig: true } || env.PendingPreset != 0
            || IsEnvironmentEventBusy()
            || (LibraryView?.SnapshotInfo.ShipCount ?? 0) == 0
            || (storm && (LibraryView?.StormRenderState.IsReady ?? 0) == 0))
        {
            return false;
        }

        _deferredReferenceWorldEvent = worldEvent;
        _deferredReferenceWorldEventFrame = FrameCount;
        _unavailableReferenceWorldEvent = DivuvoHudEnvironmentEvent.None;
        _unavailableReferenceWorldEventUntil = 0;
        _deferredReferenceWorldEventSessionId = _session.SessionId;
        CloseTemplateHudSurface(DivuvoUiCue.Confirm);
        DivuvoAudioMix.NotifyPlayerAction();
        if (TemplateHud is not { ContextPanel: DivuvoHudContextPanel.Environment })
        {
            StopWorldExperienceForManualControl();
            Log.Info("DIVUVO_REFERENCE_WORLD_EVENT_QUEUED event=" + worldEvent + " frame="
                + FrameCount.ToString(System.Globalization.CultureInfo.InvariantCulture));
            RefreshTemplateHudNow();
            return true;
        }

        _deferredReferenceWorldEventSessionId = 0;
        _unavailableReferenceWorldEvent = DivuvoHudEnvironmentEvent.None;
        _runtimeReferenceEventEpoch++;
        _deferredReferenceWorldEvent = DivuvoHudEnvironmentEvent.None;
        _deferredReferenceWorldEventFrame = -1;
        return false;
    }

    /// <summary>Closes the HUD's topmost surface with <paramref name="cue"/>: the quick-slot chooser over the tools
    /// page first, else the router's top page or panel; the close is written on the runtime event line.</summary>
    internal void CloseTemplateHudSurface(DivuvoUiCue cue)
    {
        DivuvoUiFeedbackOutput.EmitCue(cue);
        _worldToolInput?.CancelAllInputGestures();
        // The press that closed the surface does not reach the world in the same frame.
        _worldToolInput?.SuppressMouseThisFrame();
        DivuvoHudView? hud = TemplateHud;
        if (hud?.QuickSlots?.TryClose() == true)
        {
            RefreshTemplateHudNow();
            return;
        }

        string detail = "surface=none";
        if (hud is not null)
        {
            detail = "modal=" + hud.ModalPage + ",context=" + hud.ContextPanel;
            hud.CloseTopmost();
        }

        _referenceRecoveryCatalog = false;
        RestoreHudNavigation();
        LogAndroidRuntimeEvent("HUD_CLOSE", detail);
        RefreshTemplateHudNow();
    }

    /// <summary>The world panel was dragged out: the environment panel closes, when it is the one open.</summary>
    internal void WorldPanelClosedByDrag(DivuvoHudView hud)
    {
        if (hud.ContextPanel == DivuvoHudContextPanel.Environment)
        {
            CloseHudTopmost(hud);
        }
    }

    private void RefreshHudEnvironment(DivuvoHudView hud)
    {
        if (hud.ContextPanel == DivuvoHudContextPanel.Environment)
        {
            hud.EnvironmentView!.Refresh(BuildTemplateEnvironmentState(hud.EnvironmentView.PhysicalSettingsView?.IsVisible ?? false));
        }
    }

    internal DivuvoHudEnvironmentState BuildTemplateEnvironmentState(bool withPhysicalSettings)
    {
        bool running = _state == AppState.Running && _session is not null && _ports.Library is not null;
        bool controls = running && _acceptInput && !_suspended;
        EnvironmentState env = running ? _session!.EnvironmentState : default;
        bool pending = running && (LibraryView is { HasPendingEnvironmentConfig: true } || env.PendingPreset != 0 || env.PendingFlags != 0
            || _hudEnvironmentCommand is HudEnvironmentCommand.Preset or HudEnvironmentCommand.SeaMode);
        bool busy = running && (_deferredReferenceWorldEvent != DivuvoHudEnvironmentEvent.None || IsEnvironmentEventBusy());
        bool scenario = ScenarioActive;
        bool commands = controls && !scenario && !pending && !busy;
        bool ship = running && !_managedEmptyWorld && (LibraryView?.SnapshotInfo.ShipCount ?? 0) != 0;
        StormRenderState storm = running ? LibraryView?.StormRenderState ?? default : default;
        DivuvoHudEnvironmentEvent pendingEvent = env.PendingEventType switch
        {
            >= 1 and <= 3 => (DivuvoHudEnvironmentEvent)env.PendingEventType,
            0 when running => _deferredReferenceWorldEvent,
            _ => DivuvoHudEnvironmentEvent.None,
        };
        bool daylight = (env.ActiveFlags & (uint)EnvironmentFlags.DaylightCycle) != 0;
        DivuvoHudSeaMode active = running ? ActiveSeaMode : DivuvoHudSeaMode.Custom;
        // The panel's status line names the preset in force and whether the day runs or is held; what an event is
        // doing is the main bar's world event line's to say.
        string status = !running ? "ENVIRONMENT UNAVAILABLE"
            : "ENVIRONMENT " + HudPresetInForce(env).ToString().ToUpperInvariant() + (daylight ? " · DAYLIGHT CYCLE" : " · DAY LOCKED");
        var state = new DivuvoHudEnvironmentState(
            ControlsAvailable: controls,
            ActivePreset: HudPresetInForce(env),
            HasPendingConfiguration: pending,
            PresetCommandsAvailable: commands,
            EnvironmentEventBusy: busy,
            PendingEvent: pendingEvent,
            StormActive: storm.IsActive != 0 || env.StormActive != 0,
            RogueWaveActive: env.RogueWaveActive != 0,
            TsunamiActive: env.TsunamiActive != 0,
            ManualEventsAvailable: ship && commands,
            DaylightCycleActive: daylight,
            DaylightControlsAvailable: commands,
            TimeOfDay: running && float.IsFinite(env.TimeOfDay) ? Math.Clamp(env.TimeOfDay, 0f, 1f) : 1f,
            ManualTimeAvailable: commands,
            StatusLabel: status,
            PhysicalSettings: BuildPhysicalSettingsUiState(withPhysicalSettings, controls))
        {
            HasPlayerFacingShip = ship,
            StormReady = storm.IsReady != 0 && !WorldHasNoAir,
            StormAbsent = WorldHasNoAir,
            PendingPreset = pending ? ToHudPreset(env.PendingPreset) : DivuvoHudEnvironmentPreset.Calm,
            // In plane mode the key is the plane's own switch of its sky events; the sea's stays as it was.
            AutomaticEventsEnabled = ReferenceAutomaticEventsEnabled || (!_features.PlaneMode.Game && _automaticWorldEventsForcedForQa),
            AutomaticEventsAvailable = controls && !scenario,
            ActiveSeaMode = active,
            PendingSeaMode = PendingSeaModeOf(active),
            DaylightCyclePending = pending && (env.PendingFlags & (uint)EnvironmentFlags.DaylightCycle) != 0,
            PendingTimeOfDay = Math.Clamp(LibraryView is { HasPendingEnvironmentConfig: true } waiting ? waiting.PendingEnvironmentConfig.TimeOfDay
                : running && float.IsFinite(env.TimeOfDay) ? env.TimeOfDay : 1f, 0f, 1f),
            SafeSettings = EnsureSafePresentationSettings().BuildUiState(controls, CanApplySafePresentationSettings && !_safePresentationApplyQueued),
            OceanTextureCount = ResolveSafeOceanTextureCount(),
        };
        PlaneEnvironmentState(ref state);
        return state;
    }

    /// <summary>While a plane flies, the panel's events are its weather: a gust shows as the wind card running, a
    /// flock of birds as the tsunami card's, the plane's storm as the storm's; nothing waits to start.</summary>
    private void PlaneEnvironmentState(ref DivuvoHudEnvironmentState state)
    {
        if (!_features.PlaneMode.Game)
        {
            return;
        }

        state = state with
        {
            ManualEventsAvailable = _features.PlaneMode.Flying && state.ControlsAvailable,
            RogueWaveActive = _features.PlanePad.GustLeft > 0f,
            TsunamiActive = _features.PlaneFlocks.Birds > 0,
            StormActive = state.StormActive || _features.PlanePad.StormOn,
            PendingEvent = DivuvoHudEnvironmentEvent.None,
        };
        PlaneAutoEnvironmentState(ref state);
    }

    /// <summary>The panel's automatic-events switch in plane mode: the plane's own stored choice, offered whenever the
    /// panel's controls are.</summary>
    private void PlaneAutoEnvironmentState(ref DivuvoHudEnvironmentState state) =>
        state = state with { AutomaticEventsEnabled = PlaneAutoEventsEnabled, AutomaticEventsAvailable = state.ControlsAvailable };

    /// <summary>The sea on its way: the one the panel's waiting sea key asks for, else the waiting configuration's,
    /// else the sea in force.</summary>
    private DivuvoHudSeaMode PendingSeaModeOf(DivuvoHudSeaMode active)
    {
        if (_hudEnvironmentCommand == HudEnvironmentCommand.SeaMode)
        {
            return _hudEnvironmentCommandPreset == DivuvoHudEnvironmentPreset.Calm ? DivuvoHudSeaMode.Calm : DivuvoHudSeaMode.Regular;
        }

        if (_hudEnvironmentCommand == HudEnvironmentCommand.Preset)
        {
            return DivuvoHudSeaMode.Custom;
        }

        return LibraryView is { HasPendingEnvironmentConfig: true } waiting ? SeaModeOf(_world, waiting.PendingEnvironmentConfig) : active;
    }

    /// <summary>The preset in force. A preset always reaches the library as a custom configuration with that
    /// preset's numbers, so a custom environment whose wind and swell are a preset's reads as that preset; only one
    /// that matches none reads as custom, or the sea the player kept with the custom key.</summary>
    private DivuvoHudEnvironmentPreset HudPresetInForce(in EnvironmentState env) =>
        env.ActivePreset == (uint)EnvironmentPreset.Custom && _session is { } session && _features.CustomSea.HeldIn(session.SessionId)
            ? DivuvoHudEnvironmentPreset.Custom : HudPresetOf(env);

    private static DivuvoHudEnvironmentPreset HudPresetOf(in EnvironmentState env)
    {
        if (env.ActivePreset != (uint)EnvironmentPreset.Custom)
        {
            return ToHudPreset(env.ActivePreset);
        }

        foreach (EnvironmentPreset preset in s_pickablePresets)
        {
            EnvironmentPresetNumbers row = PresetNumbers(preset);
            if (MathF.Abs(env.SteadyWind - row.SteadyWind) <= 0.001f && MathF.Abs(env.GroundswellHeight - row.GroundswellHeight) <= 0.001f)
            {
                return ToHudPreset((uint)preset);
            }
        }

        return DivuvoHudEnvironmentPreset.Custom;
    }

    private static readonly EnvironmentPreset[] s_pickablePresets =
        [EnvironmentPreset.Calm, EnvironmentPreset.Dynamic, EnvironmentPreset.Reference, EnvironmentPreset.MobileIdle];

    private static DivuvoHudEnvironmentPreset ToHudPreset(uint preset) => (EnvironmentPreset)preset switch
    {
        EnvironmentPreset.Calm => DivuvoHudEnvironmentPreset.Calm,
        EnvironmentPreset.Dynamic => DivuvoHudEnvironmentPreset.Dynamic,
        EnvironmentPreset.Reference => DivuvoHudEnvironmentPreset.Reference,
        EnvironmentPreset.Custom => DivuvoHudEnvironmentPreset.Custom,
        EnvironmentPreset.MobileIdle => DivuvoHudEnvironmentPreset.Living,
        _ => DivuvoHudEnvironmentPreset.Calm,
    };

    /// <summary>The daylight cycle switched on or off from the panel: refused while a scenario holds the weather, the
    /// game does not take input or play, an environment change waits or an event is under way; otherwise the cycle
    /// is toggled when it differs. True when taken.</summary>
    internal bool TrySetTemplateDaylightCycle(bool enabled)
    {
        if (ScenarioActive || !_acceptInput || _state != AppState.Running || _session is not { } session || _suspended
            || LibraryView is { HasPendingEnvironmentConfig: true } || session.EnvironmentState.PendingPreset != 0 || IsEnvironmentEventBusy())
        {
            return false;
        }

        bool on = (session.EnvironmentState.ActiveFlags & (uint)EnvironmentFlags.DaylightCycle) != 0;
        return on == enabled || ToggleDaylightCycle();
    }

    /// <summary>The world panel's automatic-events switch as it stands: the plane's own in plane mode, else the
    /// world's (both stored choices).</summary>
    internal bool ReferenceAutomaticEventsEnabled => _features.PlaneMode.Game ? PlaneAutoEventsEnabled
        : DivuvoAutomaticEventsPreferences.ReadSaved(App.Preferences);

    /// <summary>The world panel's automatic-events switch: plane mode takes it first, else the world's events.</summary>
    internal void ReferenceSetAutomaticEventsEnabled(bool enabled)
    {
        if (!PlaneAutoEventsSet(enabled))
        {
            SetAutomaticWorldEventsEnabled(enabled);
        }
    }

    /// <summary>The day or night card: a manual sky time of 1 or 0; once taken, plane mode hears the pick. True when
    /// taken.</summary>
    internal bool ReferenceSetDaytime(bool day) => SetManualSkyTime(day ? 1f : 0f);

    /// <summary>The automatic time card: the daylight cycle on; once taken, plane mode hears the pick.</summary>
    internal bool ReferenceSetAutomaticDaylight()
    {
        bool taken = TrySetTemplateDaylightCycle(true);
        if (taken)
        {
            PlaneSkyTimePicked(Plane.Sky.Time.DivuvoPlaneSkyTimePreferences.Auto);
        }

        return taken;
    }

    /// <summary>A sea-mode card.</summary>
    internal bool ReferenceSetSeaMode(DivuvoHudSeaMode mode) => SetReferenceSeaMode(mode);

    /// <summary>A manual sky time; when the request was taken (under the runtime: staged), plane mode hears the pick of
    /// day or night.</summary>
    private bool SetManualSkyTime(float time)
    {
        ulong asked = _runtimeSkyDesiredVersion;
        SetManualSkyTimeOfDay(time);
        bool taken = asked != _runtimeSkyDesiredVersion && (!_manualEnvironmentTimeQueued || RuntimeWorldKeyQueued(RuntimeWorldIntent.ManualSky));
        if (taken)
        {
            PlaneSkyTimePicked(time >= 0.5f ? Plane.Sky.Time.DivuvoPlaneSkyTimePreferences.Day : Plane.Sky.Time.DivuvoPlaneSkyTimePreferences.Night);
        }

        return taken;
    }

    private void QueueHudEnvironmentCommand(HudEnvironmentCommand command, DivuvoHudEnvironmentPreset preset, bool daylight, float time)
    {
        _hudEnvironmentCommand = command;
        _hudEnvironmentCommandPreset = preset;
        _hudEnvironmentCommandDaylight = daylight;
        _hudEnvironmentCommandTime = Math.Clamp(float.IsFinite(time) ? time : 0.5f, 0f, 1f);
    }

    /// <summary>Carries out the waiting environment command once no batch runs; a refusal is logged, never an error.</summary>
    private void ApplyHudEnvironmentCommand()
    {
        HudEnvironmentCommand command = _hudEnvironmentCommand;
        if (command == HudEnvironmentCommand.None)
        {
            return;
        }

        if (_ports.Library is not { } native || _state != AppState.Running || _suspended || _managedEmptyWorld)
        {
            _hudEnvironmentCommand = HudEnvironmentCommand.None;
            return;
        }

        // Under the runtime the commands are staged at once; otherwise they wait for a frame with no batch running.
        if (native.HasAsyncWork)
        {
            return;
        }

        _hudEnvironmentCommand = HudEnvironmentCommand.None;
        bool accepted;
        switch (command)
        {
            case HudEnvironmentCommand.Preset:
                accepted = _hudEnvironmentCommandPreset == DivuvoHudEnvironmentPreset.Custom ? ApplyEnvironmentInForceAsCustom()
                    : SelectEnvironmentPreset(ToNativeEnvironmentPreset(_hudEnvironmentCommandPreset));
                break;
            case HudEnvironmentCommand.SeaMode:
                accepted = ReferenceSetSeaMode(_hudEnvironmentCommandPreset == DivuvoHudEnvironmentPreset.Calm ? DivuvoHudSeaMode.Calm : DivuvoHudSeaMode.Regular);
                break;
            case HudEnvironmentCommand.Daylight:
                accepted = _hudEnvironmentCommandDaylight ? ReferenceSetAutomaticDaylight() : TrySetTemplateDaylightCycle(false);
                break;
            case HudEnvironmentCommand.AutomaticEvents:
                ReferenceSetAutomaticEventsEnabled(_hudEnvironmentCommandDaylight);
                accepted = true;
                break;
            case HudEnvironmentCommand.Time when _hudEnvironmentCommandTime is 0f or 1f:
                accepted = ReferenceSetDaytime(_hudEnvironmentCommandTime == 1f);
                break;
            default:
                accepted = SetManualSkyTime(_hudEnvironmentCommandTime);
                break;
        }

        Log.Info("DIVUVO_HUD_ENVIRONMENT command=" + command + " accepted=" + (accepted ? "True" : "False"));
    }
}
