using System.Globalization;
using Divuvo.Catalogue;
using Divuvo.Engine.Logging;
using Divuvo.Engine.UI;
using Divuvo.Features;
using Divuvo.Hud.Legacy;
using Divuvo.Hud.Runtime;
using Divuvo.Hud.Ships;
using Divuvo.Native;
using Divuvo.Presentation;
using Divuvo.Tools;
using Divuvo.Common;
using Divuvo.Tools.WorldTool;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// The legacy controls on the host: built once the first session runs when the HUD is in the legacy or shadow mode
// (or the template HUD gave way), rebound when the controlled ship or the session changes, and refreshed with a
// snapshot after every player action and at most ten times a second from the late frame.
public sealed partial class DivuvoHost
{
    public const float ControlsTelemetryIntervalSeconds = 0.1f;

    private DivuvoControls? _controls;
    private bool _controlsBuilt;
    private DivuvoToolDefinition[] _playerTools = [];
    private int _legacyControlsBuildCount;
    private int _boundElectricalControlCount = -1;
    private uint _boundNativeShipId;
    private ulong _boundElectricalShipRegistryRevision;
    private ulong _boundElectricalSessionId;
    private ElectricalControlDescriptor[] _boundElectricalDescriptors = [];
    private float _nextControlsTelemetryTime;
    private string _legacyControlsBuildFailure = string.Empty;

    /// <summary>The legacy controls, none while the template HUD is in use.</summary>
    public DivuvoControls? LegacyControls => _controls;

    public int LegacyControlsBuildCount => _legacyControlsBuildCount;

    /// <summary>Why the last legacy build failed, empty while none did.</summary>
    public string LegacyControlsBuildFailure => _legacyControlsBuildFailure;

    internal ReadOnlySpan<ElectricalControlDescriptor> BoundElectricalDescriptors => _boundElectricalDescriptors;

    /// <summary>The native ship the electrical controls are bound to; all ones while bound to none (the empty world).</summary>
    internal uint BoundNativeShipId => _boundNativeShipId;

    /// <summary>The legacy controls are refreshed unless the installer shows the template HUD.</summary>
    private bool ShouldRefreshLegacyHudControls => _hudInstaller is null || _hudInstaller.Mode != DivuvoHudRuntimeMode.Template;

    private float UnscaledNow => (float)RealTime;

    /// <summary>Once a frame after the HUD install: builds the legacy controls when they are in use and a session
    /// runs, and rebinds them when the session or the controlled ship changed under them.</summary>
    private void UpdateLegacyControlsFrame()
    {
        if (_hudInstaller is not { IsInstalled: true } || !ShouldRefreshLegacyHudControls || _state != AppState.Running
            || _session is null || _worldToolInput is null)
        {
            return;
        }

        if (!_controlsBuilt)
        {
            BuildLegacyControlsOnce();
            return;
        }

        // The empty world binds no ship; adding one begins a new session, which binds its own.
        if (_controls is not null && !_managedEmptyWorld && ElectricalBindingStale())
        {
            RebuildControlsForCurrentNativeShip();
            RefreshControls();
        }
    }

    /// <summary>Builds the controls once; a build that throws is logged, its half-made controls are taken down and
    /// the game goes on without a HUD rather than stopping, and it is not tried again.</summary>
    private void BuildLegacyControlsOnce()
    {
        _controlsBuilt = true;
        _playerTools = _worldToolInput!.PlayerTools.ToArray();
        try
        {
            EnsureLegacyControlsBuilt();
            BindElectricalAuthorityForCurrentShip();
            Log.Info("DIVUVO_HUD_INSTALLED mode=" + _hudInstaller!.Mode + " legacy_controls=1");
            RefreshControls();
        }
        catch (Exception exception)
        {
            _legacyControlsBuildFailure = exception.GetType().Name + ": " + exception.Message;
            Log.Error("DIVUVO_MVP_LEGACY_CONTROLS_BUILD_FAILED error=" + DivuvoLogText.LogToken(_legacyControlsBuildFailure));
            if (_controls is not null)
            {
                Engine.Scene.EngineObject.Destroy(_controls);
                foreach (Engine.Scene.Transform child in ChildrenOf(_legacyHudRoot!.Transform))
                {
                    Engine.Scene.EngineObject.Destroy(child.GameObject);
                }

                _controls = null;
            }
        }
    }

    private static List<Engine.Scene.Transform> ChildrenOf(Engine.Scene.Transform parent)
    {
        var children = new List<Engine.Scene.Transform>(parent.ChildCount);
        for (int i = 0; i < parent.ChildCount; i++)
        {
            children.Add(parent.GetChild(i));
        }

        return children;
    }

    private bool ElectricalBindingStale()
    {
        if (_ports.Library is not { } native)
        {
            return false;
        }

        uint ship = _worldToolInput?.SelectedNativeShipId ?? 0;
        return native.ElectricalControlDescriptorArray.Length != _boundElectricalControlCount || ship != _boundNativeShipId
            || native.SnapshotInfo.ShipRegistryRevision != _boundElectricalShipRegistryRevision || native.SessionId != _boundElectricalSessionId;
    }

    /// <summary>Adds the controls to the legacy root and builds them; true when this call built them.</summary>
    internal bool EnsureLegacyControlsBuilt()
    {
        if (_controls is not null)
        {
            return false;
        }

        Engine.Scene.GameObject root = _hudInstaller?.LegacyHudRoot
            ?? throw new InvalidOperationException("Legacy HUD root is unavailable before controls build");
        if (_session is null || _playerTools.Length == 0)
        {
            throw new InvalidOperationException("Legacy controls require an active session and tool catalog");
        }

        _controls = root.AddComponent<DivuvoControls>();
        _controls.UsePreferences(new LegacyControlsPreferences(App.Preferences));
        _controls.UseShipPictures(_features.ShipPictures);
        var state = new DivuvoControlsBuildState(null, _playerTools, CurrentElectricalDescriptorArray(), _runtimeShips, _selectedShipIndex,
            _worldToolInput?.SelectedNativeShipId ?? 0, GraphicsQualityState);
        _controls.Build(state, BuildLegacyControlsActions());
        // A quality applied elsewhere (the settings, a rollback) shows on the graphics key.
        GraphicsQualityChanged += _controls.ApplyGraphicsQualityState;
        _legacyControlsBuildCount++;
        return true;
    }

    private ElectricalControlDescriptor[] CurrentElectricalDescriptorArray() =>
        _ports.Library?.ElectricalControlDescriptorArray ?? [];

    /// <summary>The copy of the ship's electrical descriptors that control requests are resolved against.</summary>
    internal void BindElectricalAuthorityForCurrentShip()
    {
        ElectricalControlDescriptor[] descriptors = CurrentElectricalDescriptorArray();
        _boundElectricalControlCount = descriptors.Length;
        _boundNativeShipId = _worldToolInput?.SelectedNativeShipId ?? 0;
        _boundElectricalShipRegistryRevision = _ports.Library?.SnapshotInfo.ShipRegistryRevision ?? 0;
        _boundElectricalSessionId = _session?.SessionId ?? 0;
        _boundElectricalDescriptors = (ElectricalControlDescriptor[])descriptors.Clone();
    }

    internal void RebuildControlsForCurrentNativeShip()
    {
        if (_controls is not null)
        {
            uint ship = _managedEmptyWorld ? 0 : _worldToolInput?.SelectedNativeShipId ?? 0;
            _controls.RebindNativeShip(ship, _managedEmptyWorld ? [] : CurrentElectricalDescriptorArray());
        }

        BindElectricalAuthorityForCurrentShip();
    }

    private DivuvoControlsActions BuildLegacyControlsActions() => new(
        new DivuvoControlsSimulationActions(
            ElectricalControl: LegacyElectricalControl,
            FitCamera: FitCameraToShip,
            TogglePause: ToggleUserPause,
            Restart: () => RequestRestart(TutorialRunning ? "tutorial" : "hud")),
        new DivuvoControlsToolActions(
            SelectTool: SelectTool,
            ToggleAlternate: () => _worldToolInput?.ToggleToolAlternate(),
            SetWaveRadius: radius => LegacySetToolRadius(DivuvoToolSelection.WaveDriver, radius),
            SetWaveStrength: strength => _worldToolInput?.SetWaveDriverParameter(strength, isRadius: false),
            SetScrubRadius: radius => LegacySetToolRadius(_worldToolInput?.SelectedTool ?? DivuvoToolSelection.Scrub, radius)),
        new DivuvoControlsShipActions(
            SelectShip: LegacySelectShip,
            SelectNextNativeShip: SelectNextNativeShip,
            AddNativeShip: AddSecondaryShip,
            RemoveNativeShip: RemoveSecondaryShip,
            CycleLightsMode: CycleSelectedShipLightsMode),
        new DivuvoControlsNpcActions(Turn: LegacyTurnNpc, Remove: LegacyDropPerson),
        new DivuvoControlsEnvironmentActions(
            Storm: StartStorm,
            SelectPreset: SelectEnvironmentPreset,
            ApplyCustomConfig: ApplyCustomEnvironmentConfig,
            TriggerRogueWave: TriggerRogueWave,
            TriggerTsunami: TriggerTsunami,
            ToggleDaylightCycle: ToggleDaylightCycle),
        new DivuvoControlsAutomationActions(
            CycleAutoFocus: CycleAutoFocus,
            ToggleAutomaticHeroWave: ToggleAutomaticHeroWave,
            TriggerHeroWave: TriggerHeroWave,
            ToggleScenario: ToggleSplitShipStormLightningScenario),
        new DivuvoControlsBombActions(
            DetonateRcBombs: () => DetonateRcBombs(),
            DetonateAntiMatterBombs: () => DetonateAntiMatterBombs()),
        new DivuvoControlsSkyActions(
            SetTimeOfDay: SetManualSkyTimeOfDay,
            DisableOverride: ResetSkyToDay),
        new DivuvoControlsGraphicsActions(CycleQuality: CycleGraphicsQuality));

    /// <summary>A switchboard press: the index the player saw is resolved against the bound copy, so a table that
    /// changed meanwhile never sends a value to another control.</summary>
    private void LegacyElectricalControl(int index, float value)
    {
        if (_worldToolInput is not { } input || (uint)index >= (uint)_boundElectricalDescriptors.Length)
        {
            return;
        }

        ElectricalControlDescriptor bound = _boundElectricalDescriptors[index];
        ReadOnlySpan<ElectricalControlDescriptor> now = CurrentElectricalDescriptorArray();
        if ((uint)index < (uint)now.Length && now[index].ControlId == bound.ControlId && now[index].ShipId == bound.ShipId)
        {
            input.SetElectricalControl(index, value);
        }

        RefreshControls();
    }

    private void LegacyTurnNpc()
    {
        _worldToolInput?.TurnNpc();
        RefreshControls();
    }

    private void LegacyDropPerson()
    {
        _worldToolInput?.DropPerson();
        RefreshControls();
    }

    private void LegacySetToolRadius(DivuvoToolSelection tool, float radius)
    {
        if (_worldToolInput is { } input && input.SelectedTool == tool)
        {
            input.SetSelectedToolRadius(radius);
            RefreshControls();
        }
    }

    /// <summary>A card of the legacy ship picker: the same road as the ships page, a new session with that ship.</summary>
    private void LegacySelectShip(int index)
    {
        if ((uint)index >= (uint)_runtimeShips.Length || index == FleetShipInSceneIndex)
        {
            return;
        }

        string id = _runtimeShips[index].Id!;
        if (OfferRentInsteadOfLoad(id))
        {
            return;
        }

        SelectShip(id);
        Log.Info("DIVUVO_HUD_SHIP_SELECTED ship=" + id);
        RequestRestart("ship_select");
    }

    /// <summary>The lights key of the legacy environment window: Automatic, On, Off and round again; lights the
    /// player switched by hand go back to Automatic first.</summary>
    internal bool CycleSelectedShipLightsMode()
    {
        try
        {
            if (_worldToolInput is not { } input || !ShipLights.IsAvailable(input.SelectedNativeShipId))
            {
                return false;
            }

            uint ship = input.SelectedNativeShipId;
            var next = ShipLights.HasManualOverride(ship)
                ? Hud.Panels.DivuvoHudShipLightsMode.Automatic
                : (Hud.Panels.DivuvoHudShipLightsMode)(((int)ShipLights.GetMode(ship) + 1) % 3);
            if (!TryApplyShipLightsMode(next))
            {
                return false;
            }

            RefreshControls();
            return true;
        }
        catch (Exception error)
        {
            EnterError(error);
            return false;
        }
    }

    /// <summary>Once a late frame: a refresh at most every 0.1 s of unscaled time.</summary>
    private void RefreshControlsIfDue()
    {
        float t = UnscaledNow;
        if (t + 0.0001f < _nextControlsTelemetryTime)
        {
            return;
        }

        _nextControlsTelemetryTime = t + ControlsTelemetryIntervalSeconds;
        RefreshControls();
    }

    /// <summary>Refreshes both HUDs: the template one, then, when in use, the legacy controls with a snapshot of
    /// the host. A direct refresh also postpones the next paced one.</summary>
    internal void RefreshControls()
    {
        _nextControlsTelemetryTime = UnscaledNow + ControlsTelemetryIntervalSeconds;
        if (LiveLibrary is { } library)
        {
            library.RefreshEnvironmentConfigs();
        }

        RefreshTemplateHudNow();
        if (_controls is not { IsBuilt: true } controls || !ShouldRefreshLegacyHudControls)
        {
            return;
        }

        controls.Refresh(BuildControlsSnapshot());
    }

    /// <summary>Test hook: the next paced refresh time, seconds of unscaled time.</summary>
    internal float NextControlsTelemetryTime => _nextControlsTelemetryTime;

    internal void RefreshControlsIfDueForTests() => RefreshControlsIfDue();

    internal DivuvoControlsSnapshotView BuildControlsSnapshot()
    {
        string appState = _state switch { AppState.Loading => "LOADING", AppState.Running => "RUNNING", _ => "ERROR" };
        DivuvoShipCatalogEntry? entry = SelectedShipEntryOrNull;
        string label = entry?.DisplayName ?? string.Empty;
        int count = _runtimeShips.Length;
        var sky = new DivuvoControlsSkySnapshot(_manualSkyEnabled, _manualSkyTimeOfDay);
        var lightsOff = new DivuvoControlsLightsSnapshot(false, DivuvoShipLightsMode.Automatic, false, 0);
        DivuvoWorldToolInput? input = _worldToolInput;
        float waveRadius = input is null ? 0f : input.GetPlayerGestureRadius(DivuvoToolCatalog.Get(input.PlayerTools, DivuvoToolSelection.WaveDriver));
        float waveStrength = input is null ? 0f : input.GetPlayerGestureStrength(DivuvoToolCatalog.Get(input.PlayerTools, DivuvoToolSelection.WaveDriver));
        DivuvoToolSelection bounded = input?.SelectedTool == DivuvoToolSelection.Restorer ? DivuvoToolSelection.Restorer : DivuvoToolSelection.Scrub;
        float scrubRadius = input is null ? 0f : input.GetPlayerGestureRadius(DivuvoToolCatalog.Get(input.PlayerTools, bounded));
        DivuvoScenarioState scenario = ScenarioDirector.State;
        var npcNone = new DivuvoControlsNpcSnapshot(NpcStatus.Empty, 0, uint.MaxValue);
        var noBombs = new DivuvoControlsBombSnapshot(0, 0, 0, 0, 0);

        if (_ports.Library is not { } native)
        {
            return new DivuvoControlsSnapshotView(
                new DivuvoControlsCoreSnapshot(appState, false, _suspended),
                new DivuvoControlsElectricalSnapshot(0, 0f, [], []),
                new DivuvoControlsToolSnapshot(DivuvoToolSelection.Camera, false, false, false, waveRadius, waveStrength, scrubRadius),
                npcNone,
                new DivuvoControlsEnvironmentSnapshot(default, CreateCalmEnvironmentState(), CreateCalmEnvironmentConfig(), default, false),
                new DivuvoControlsShipSnapshot(count > 0 ? label : string.Empty, _selectedShipIndex, count, count > 1, 0, 0, false, false),
                new DivuvoControlsAutomationSnapshot("OFF", _automaticHeroWaveEnabled, 2, scenario),
                lightsOff, sky, noBombs);
        }

        var environment = new DivuvoControlsEnvironmentSnapshot(native.StormRenderState, native.EnvironmentState, native.ActiveEnvironmentConfig,
            native.PendingEnvironmentConfig, native.HasPendingEnvironmentConfig);
        if (_managedEmptyWorld)
        {
            return new DivuvoControlsSnapshotView(
                new DivuvoControlsCoreSnapshot(appState, _acceptInput, _suspended),
                new DivuvoControlsElectricalSnapshot(0, 0f, [], []),
                new DivuvoControlsToolSnapshot(DivuvoToolSelection.Camera, false, false, false, waveRadius, waveStrength, _scrubRadiusOf(input)),
                npcNone, environment,
                new DivuvoControlsShipSnapshot(label, _selectedShipIndex, count, count > 1, 0, 0, true, false),
                new DivuvoControlsAutomationSnapshot("OFF", false, 2, scenario),
                lightsOff, sky, noBombs);
        }

        uint nativeShip = input?.SelectedNativeShipId ?? 0;
        bool secondary = _ports.Ships?.HasActiveSecondaryShip ?? false;
        Telemetry telemetry = nativeShip == 1 && secondary ? native.SecondaryTelemetry : native.Telemetry;
        uint ships = native.SnapshotInfo.ShipCount;
        DivuvoToolSelection selected = input?.SelectedTool ?? DivuvoToolSelection.Camera;
        DivuvoToolDefinition definition = input?.SelectedToolDefinition ?? default;
        bool alternateSupported = definition.SupportsAlternate;
        // A gesture whose end the simulation has not confirmed yet still holds the tool.
        bool gesture = input is not null && (input.ActiveGesture.IsActive || input.IsTerminalPending(definition.NativeToolId));
        string follow = _autoFocusMode switch { AutoFocusMode.Ship => "SHIP", AutoFocusMode.Npc => "NPC", _ => "OFF" };
        uint hero = native.SnapshotInfo.Stamp.CompletedTick < _playerBigWaveActiveUntilTick ? 1u : 0u;
        Presentation.Effects.DivuvoOutcomePresentation outcomes = _outcomePresentation;
        return new DivuvoControlsSnapshotView(
            new DivuvoControlsCoreSnapshot(appState, _acceptInput, _suspended),
            new DivuvoControlsElectricalSnapshot(telemetry.RequestedTelegraphStep, telemetry.FactualControllerValue, native.ElectricalControlDescriptorArray,
                native.ElectricalControlStateArray),
            new DivuvoControlsToolSnapshot(selected, alternateSupported, input?.AlternateToolActive ?? false, gesture, waveRadius, waveStrength, scrubRadius),
            NpcSnapshot(native, nativeShip),
            environment,
            new DivuvoControlsShipSnapshot(label, _selectedShipIndex, count, count > 1, nativeShip, ships, ships == 1 && !secondary,
                secondary ? nativeShip == 1 : ships == 1),
            new DivuvoControlsAutomationSnapshot(follow, _automaticHeroWaveEnabled, hero, scenario),
            new DivuvoControlsLightsSnapshot(ShipLights.IsAvailable(nativeShip), ShipLights.GetMode(nativeShip), ShipLights.HasManualOverride(nativeShip),
                ShipLights.GetAutoEligibleCircuitCount(nativeShip)),
            sky,
            new DivuvoControlsBombSnapshot(outcomes.ActiveFuseBombCount, outcomes.ActiveContactBombCount, outcomes.ActiveTriggerBombCount,
                outcomes.ActiveFoamBombCount, outcomes.ActiveVoidBombCount));
    }

    /// <summary>The crew doll of the selected ship as the controls show it: Departing while one is still on its way
    /// off, so the help asks the player to wait instead of offering to add one.</summary>
    private DivuvoControlsNpcSnapshot NpcSnapshot(IDivuvoSnapshotView native, uint nativeShip)
    {
        uint count = GetNpcCountForShip(nativeShip);
        NpcStatus status = GetNpcStatusForShip(native, count, nativeShip);
        return status is NpcStatus.Empty or NpcStatus.Departing
            ? new DivuvoControlsNpcSnapshot(status, count, uint.MaxValue)
            : new DivuvoControlsNpcSnapshot(status, count, GetPreferredNpcIdForShip(native, nativeShip));
    }

    private static float _scrubRadiusOf(DivuvoWorldToolInput? input) =>
        input is null ? 0f : input.GetPlayerGestureRadius(DivuvoToolCatalog.Get(input.PlayerTools, DivuvoToolSelection.Scrub));

    /// <summary>The legacy controls' stored preferences: the engine store, flushed on request.</summary>
    private sealed class LegacyControlsPreferences(Engine.Storage.Preferences preferences) : DivuvoControls.IPreferencesAccess
    {
        public string GetString(string key, string defaultValue) => preferences.GetString(key, defaultValue);

        public int GetInt(string key, int defaultValue) => preferences.GetInt(key, defaultValue);

        public void SetString(string key, string value) => preferences.SetString(key, value);

        public void SetInt(string key, int value) => preferences.SetInt(key, value);

        public void Flush() => preferences.Save();
    }
}
