using Divuvo.Features;
using Divuvo.Presentation.World;
using Divuvo.World;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// What the rest of the game (HUD, presentation, other features, tests) calls on the world features: each one call into
// the feature that owns it.
public sealed partial class DivuvoHost
{
    /// <summary>The floes of the current polar world, or none.</summary>
    internal DivuvoWorldFloes? WorldFloes => _features.Floes.Floes;

    internal DivuvoFloeFeature WorldFloeFeature => _features.Floes;

    internal DivuvoFireworksFeature WorldFireworks => _features.Fireworks;

    internal DivuvoWorldFireworks? WorldFireworksPresenter => _features.Fireworks.Presenter;

    /// <summary>The fireworks button is on screen.</summary>
    public bool FireworksButtonShown => _features.Fireworks.ButtonShown;

    /// <summary>The button's hold: while it lasts volleys keep going.</summary>
    internal void HandleFireworksHeld(bool held) => _features.Fireworks.HandleHeld(held);

    /// <summary>The button's tap: one volley, as soon as the show allows.</summary>
    internal void HandleFireworksTap() => _features.Fireworks.HandleTap();

    /// <summary>The ship's icicles in a frost world, or null.</summary>
    internal DivuvoWorldIcicles? WorldIcicles => _features.Icicles.Icicles;

    internal DivuvoIcicleFeature WorldIcicleFeature => _features.Icicles;

    internal DivuvoWorldPolarPresentation? WorldPolarSky => _features.PolarSky.Sky;

    /// <summary>The world's own pictures of this session, when its world has any.</summary>
    internal DivuvoWorldProps? WorldProps => _features.Props.Props;

    /// <summary>The seabed look of the current world, when it has one.</summary>
    internal DivuvoWorldSeabedLookPresentation? WorldSeabedLook => _features.SeabedLook.Look;

    /// <summary>The seabed's dressing is hidden by the "world" or "floor" layer switch.</summary>
    internal bool WorldSeabedLookHidden
    {
        get => _features.SeabedLook.Hidden;
        set => _features.SeabedLook.Hidden = value;
    }

    public const string EventLightsExtra = World.Lights.DivuvoEventLightsFeature.LaunchOption;
    public const string EventLightsEnvironment = World.Lights.DivuvoEventLightsFeature.EnvironmentVariable;

    internal World.Lights.DivuvoEventLightsFeature WorldEventLights => _features.EventLights;

    /// <summary>The host's event lights.</summary>
    internal World.Lights.DivuvoEventLights EventLights => _features.EventLights.Lights;

    private void TryApplyEventLightsLaunchOverride() => _features.EventLights.ApplyLaunchSwitch(DivuvoLaunchOptions.ReadPerformanceExperimentExtra(EventLightsExtra));

    /// <summary>The session's sky light as <paramref name="layer"/> shows it, lifted by the host's night light.</summary>
    internal SkyRenderState PresentedSkyRenderState(NightLayer layer) => _nightLight.Lift(_ports.Library is { } session ? session.SkyRenderState : default, layer);

    /// <summary>The lights published in the last update.</summary>
    internal int QaEventLightCount => EventLights.PublishedCount;

    /// <summary>The published lights as text: their count, then each light's place, radius and strength.</summary>
    internal string QaEventLightSummary() => _features.EventLights.Summary();

    /// <summary>Drops every light (the world view goes away).</summary>
    private void ClearEventLights() => EventLights.Clear();

    /// <summary>The host's fish: reset on a new session, fed from the snapshot and the camera, advanced and drawn.</summary>
    internal World.Fish.OwnFishHostFrame OwnFish => _features.OwnFish.Fish;

    internal World.Fish.OwnFishRenderer? OwnFishRenderer => _features.OwnFish.Renderer;

    /// <summary>The physical settings as the settings panel sees them, none while there is no live session.</summary>
    public Divuvo.Native.IDivuvoPhysicalSettingsSession? PhysicalSettingsSession => _features.OwnFish.PhysicalSettings;

    /// <summary>The world hides the fish layer: no fish live there.</summary>
    internal bool WorldHidesFish => _features.OwnFish.WorldHides;

    internal int WorldFishBudget(int budget) => _features.OwnFish.WorldBudget(budget);

    internal float WorldFishDeepWater(DivuvoWorldFish fish) => _features.OwnFish.DeepWater(fish);

    private void ApplyWorldFishRules() => _features.OwnFish.ApplyWorldRules();

    /// <summary>How much larger than life the fish of a body of water are drawn, 1..1.35.</summary>
    private float ResolveSafeFishPresentationScale() => _features.OwnFish.SafeScale();

    /// <summary>How much larger than life the safe presentation draws the fauna.</summary>
    private float SafeFaunaPresentationScale
    {
        get => _features.OwnFish.FaunaScale;
        set => _features.OwnFish.FaunaScale = value;
    }

    internal void OwnFishObserveTool(ToolId tool, ToolPhase phase, ToolModifiers modifiers, System.Numerics.Vector2 world, float radius) =>
        _features.OwnFish.ObserveTool(tool, phase, modifiers, world, radius);

    /// <summary>How near (m/s, m) a configuration's wind and swell lie to a sea mode's numbers to be that mode.</summary>
    public const float SeaModeTolerance = DivuvoSeaModeFeature.Tolerance;

    /// <summary>The sea mode <paramref name="config"/> is in within <paramref name="world"/>.</summary>
    public static Divuvo.Hud.DivuvoHudSeaMode SeaModeOf(DivuvoWorldDefinition world, in EnvironmentConfig config) => DivuvoSeaModeFeature.Of(world, config);

    /// <summary>The sea mode of the session's active configuration.</summary>
    internal Divuvo.Hud.DivuvoHudSeaMode ActiveSeaMode => _features.SeaMode.Active;

    internal DivuvoOceanFeature WorldOcean => _features.Ocean;

    /// <summary>The giant wave is held or cools down, so its button shows lit and takes no press.</summary>
    internal bool WorldGiantWaveBusy => _features.Ocean.GiantWaveBusy;

    /// <summary>Raises the giant wave ahead of the ship; false when it cannot rise now.</summary>
    internal bool StartWorldGiantWave(string source) => _features.Ocean.StartGiantWave(source);

    internal DivuvoWorldButtonFeature WorldButton => _features.WorldButton;

    /// <summary>The world's button takes a press now: it has one, a session runs and takes input.</summary>
    internal bool WorldButtonWanted => _features.WorldButton.Wanted;

    /// <summary>The world's button is busy (its event runs or cools down), so it shows lit and takes no press.</summary>
    internal bool WorldButtonBusy => _features.WorldButton.Busy;

    internal bool WorldButtonLit => _features.WorldButton.Lit;

    /// <summary>The button's label in the chosen language; empty without a button.</summary>
    internal string WorldButtonLabel => _features.WorldButton.Label;

    /// <summary>The text key of the button's name; empty without a button.</summary>
    internal string WorldButtonNameKey => _features.WorldButton.NameKeyNow;

    /// <summary>The button takes a press now (its event neither runs nor cools down).</summary>
    internal bool WorldButtonInteractable => _features.WorldButton.Interactable;

    /// <summary>Presses the world's button, as a tap on the HUD's world key or the key F8 does.</summary>
    public bool PressWorldButton() => _features.WorldButton.Press();

    /// <summary>The HUD's world key went down (true) or its hold ended (false).</summary>
    internal void HandleWorldButtonHeld(bool held) => _features.WorldButton.HandleHeld(held);

    /// <summary>The world's button data, or null for a world without one.</summary>
    internal DivuvoWorldButton? WorldButtonData => _features.WorldButton.Data;

    /// <summary>A finger holds the HUD's world key down.</summary>
    internal bool WorldButtonHeld => _features.WorldButton.Held;

    /// <summary>The world button's key went down this frame.</summary>
    internal bool WorldButtonKeyDown => App.Input.GetKeyDown(WorldButtonKey);

    /// <summary>Ticks each stage of the tour shows its world.</summary>
    public const ulong WorldTourTicks = DivuvoWorldTourFeature.Ticks;

    internal DivuvoWorldTourFeature WorldTour => _features.Tour;

    /// <summary>A tour is under way.</summary>
    internal bool WorldTourRunning => _features.Tour.Running;

    internal bool HoldFocusLossForTour()
    {
        if (!_applicationFocusLost)
        {
            return false;
        }
        _applicationFocusLost = false;
        ApplySuspendedState();
        return true;
    }

    internal void LetFocusLossThroughAfterTour()
    {
        _applicationFocusLost = true;
        ApplySuspendedState();
    }

    public bool RestartRequested => _restartRequested;

    internal DivuvoWorldDefinition? RequestedWorld
    {
        get => _requestedWorld;
        set
        {
            _requestedWorld = value;
            _requestedWorldFromPlace = false;
        }
    }

    /// <summary>The restart drops the gestures and queues the ship load of the next session, as a world change does.</summary>
    internal void RestartForTour()
    {
        RequestRestart("world");
        RefreshControls();
    }

    internal DivuvoFrostFeature WorldFrostFeature => _features.Frost;

    /// <summary>The spring strength the world's frost asks for now; NaN without frost.</summary>
    internal double WorldFrostSettingValue => _features.Frost.SettingValue;

    internal bool WorldFrostLookOn => _features.Frost.LookOn;

    internal DivuvoTideFeature WorldTide => _features.Tide;

    private bool WorldTideCurrent => _features.Tide.Current;

    internal bool StartWorldEbb(string source) => _features.Tide.StartEbb(source);

    internal bool StartWorldFlood(string source) => _features.Tide.StartFlood(source);

    internal bool EndWorldHighTide(string source) => _features.Tide.EndHigh(source);

    internal DivuvoMoonFeature WorldMoon => _features.Moon;

    /// <summary>A meteor waits or the button cools down.</summary>
    internal bool WorldMeteorBusy => _features.Moon.Busy;

    /// <summary>Seconds on the meteor clock of this session.</summary>
    internal float WorldMoonSeconds => _features.Moon.Seconds;

    /// <summary>The world button's meteor: refused while one waits or the button cools down.</summary>
    internal bool StartWorldMeteor(string source) => _features.Moon.Start(source);

    internal DivuvoVolcanoFeature WorldVolcano => _features.Volcano;

    internal DivuvoWorldDeckEmbers? WorldDeckEmbers => _features.Volcano.DeckEmbers;

    internal DivuvoDeckEmberFeature WorldDeckEmberFeature => _features.DeckEmbers;

    internal DivuvoDouseFeature WorldDouse => _features.Douse;

    /// <summary>A place a douse keeps cool: no deck ember picks it now.</summary>
    internal bool WorldPlaceKeptCool(float x, float y) => _features.Douse.KeptCool(x, y);

    /// <summary>The crater's glow (0..1) while an eruption of this session runs.</summary>
    public float WorldEruptionGlow => _features.Volcano.Glow;

    /// <summary>The camera's rumble (0..1) while an eruption of this session runs.</summary>
    public float WorldRumbleShake => _features.Volcano.RumbleShake;

    /// <summary>The eruption's phase for this session.</summary>
    internal DivuvoEruptionPhase WorldEruptionPhaseNow => _features.Volcano.PhaseNow;

    internal bool WorldEruptionBusy => _features.Volcano.Busy;

    /// <summary>The heat setting the world sends now: the current step's kelvin, NaN without heat.</summary>
    internal float WorldHeatSettingValue => _features.Volcano.HeatSettingValue;

    /// <summary>Starts an eruption; false without the record or a session, or while one runs or cools down.</summary>
    internal bool StartWorldEruption(string source) => _features.Volcano.StartEruption(source);

    /// <summary>The volcano's pictures of the shown session, made when the world has a volcano.</summary>
    internal DivuvoWorldVolcanoPictures? WorldVolcanoPictures => _features.Volcano.Pictures;

    internal DivuvoDrainFeature WorldDrain => _features.Drain;

    internal bool WorldDrainHeld => _features.Drain.Held;

    /// <summary>How far the drain is open, 0 shut to 1 fully open.</summary>
    internal float WorldDrainLevel => _features.Drain.Level;

    /// <summary>How far the plug is lifted, 0 in the hole to 1.</summary>
    internal float WorldPlugLift => _features.Drain.PlugLift;

    /// <summary>Opens or shuts the drain; true when it is (now) in that state.</summary>
    internal bool SetWorldDrainOpen(bool open) => _features.Drain.SetOpen(open);

    /// <summary>
    /// The player begins a wave outside the open sea: every wave the world itself holds lets go, so the water answers the
    /// player's hand alone. One line tells what let go when anything did.
    /// </summary>
    internal void ReleaseWorldWavesToPlayer()
    {
        if (_world.IsSea)
        {
            return;
        }
        bool tide = _features.Tide.ReleaseToPlayerWave();
        bool giantWave = _features.Ocean.ReleaseToPlayerWave();
        bool drain = _features.Drain.ReleaseToPlayerWave();
        if (tide || giantWave || drain)
        {
            Divuvo.Engine.Logging.Log.Info("DIVUVO_MVP_WORLD_WAVE_TOOL_RELEASED world=" + _world.Id + " by=player_wave tick="
                + WorldNow.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    internal DivuvoReefFeature WorldReefFeature => _features.Reef;

    /// <summary>How much deeper than laid the reef's water stands now.</summary>
    internal float WorldReefDepthOffset => _features.Reef.DepthOffset;

    /// <summary>The keel the ship showed once it floated, on a reef (NaN before or elsewhere).</summary>
    internal float WorldReefKeelAtFirstFrame => _features.Reef.KeelAtFirstFrame;

    /// <summary>The floor's height at a session x, NaN without a floor.</summary>
    internal static float WorldFloorYAt(IDivuvoSnapshotView native, float x) => DivuvoWorldSnapshotQueries.FloorYAt(native, x);

    /// <summary>The highest floor under [left, right] in session metres, NaN without a floor.</summary>
    internal static float WorldFloorHighestUnder(IDivuvoSnapshotView native, float left, float right) =>
        DivuvoWorldSnapshotQueries.FloorHighestUnder(native, left, right);
}
