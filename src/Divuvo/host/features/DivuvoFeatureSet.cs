using Divuvo.Audio;
using Divuvo.Diagnostics;
using Divuvo.Features;
using Divuvo.Helicopter;
using Divuvo.Hud.Helm;
using Divuvo.Meta.AnalyticsObservers;
using Divuvo.Meta.Connectivity;
using Divuvo.Meta.LowMemory;
using Divuvo.Prompts.RateUs;
using Divuvo.Docks;
using Divuvo.Meta.RestartPulse;
using Divuvo.Prompts.ShareAsk;
using Divuvo.Plane;
using Divuvo.Presentation;
using Divuvo.Presentation.Effects;
using Divuvo.Presentation.Window;
using Divuvo.Shipyard;
using Divuvo.Tools;
using Divuvo.Tools.AcidCloud;
using Divuvo.Tools.Annihilation;
using Divuvo.Tools.Asteroid;
using Divuvo.Tools.AttachedBombs;
using Divuvo.Tools.BlackHole;
using Divuvo.Tools.FallingLoads;
using Divuvo.Tools.Flamethrower;
using Divuvo.Tools.Host;
using Divuvo.Tools.PixelTnt;
using Divuvo.Tools.SeaMines;
using Divuvo.Tools.SkyBombs;
using Divuvo.Tools.Ufo;

namespace Divuvo.Host;

/// <summary>
/// Every feature object of the game, built once in this one list. The host holds this set in one field and runs the
/// frame's features from the one list in <see cref="BuildFrame"/>, in the order <c>docs/frame-order.md</c> gives
/// (a test holds the two together); no feature reaches another's fields. A new session is told to every feature of
/// the list through <see cref="IDivuvoFeature.BeginSession"/>.
/// </summary>
internal sealed class DivuvoFeatureSet
{
    // World features (tide, volcano, reef, polar, moon, fireworks, floes, frost and the rest).
    public World.DivuvoTideFeature Tide { get; }

    public World.DivuvoReefFeature Reef { get; }

    public World.DivuvoVolcanoFeature Volcano { get; }

    public World.DivuvoMoonFeature Moon { get; }

    public World.DivuvoDrainFeature Drain { get; }

    public World.DivuvoFloeFeature Floes { get; }

    public World.DivuvoFireworksFeature Fireworks { get; }

    public World.DivuvoIcicleFeature Icicles { get; }

    public World.DivuvoPolarSkyFeature PolarSky { get; }

    public World.DivuvoSeabedLookFeature SeabedLook { get; }

    public World.DivuvoPropsFeature Props { get; }

    public World.DivuvoFrostFeature Frost { get; }

    public World.DivuvoDeckPoints DeckPoints { get; }

    public World.DivuvoDouseFeature Douse { get; }

    public World.DivuvoDeckEmberFeature DeckEmbers { get; }

    public World.Lights.DivuvoEventLightsFeature EventLights { get; }

    public World.Fish.DivuvoOwnFishFeature OwnFish { get; }

    public World.DivuvoSeaModeFeature SeaMode { get; }

    public World.DivuvoOceanFeature Ocean { get; }

    public World.DivuvoWorldButtonFeature WorldButton { get; }

    public World.DivuvoWorldTourFeature Tour { get; }

    private World.Hints.DivuvoWorldHintRecord? _worldHintRecord;

    /// <summary>What this player has seen and done of the world hints, made on first need: in the stored preferences
    /// with a window, in memory without. The host's plaque writes it; the sea beasts read it.</summary>
    public World.Hints.DivuvoWorldHintRecord WorldHintRecord =>
        _worldHintRecord ??= new World.Hints.DivuvoWorldHintRecord(Engine.App.IsHeadless ? null : Engine.App.Preferences);

    // Sea beasts (what the two beasts tell each other, the megalodon, the kraken of the worlds with its grotto).
    public World.Beasts.DivuvoSeaBeasts SeaBeasts { get; } = new();

    public World.Beasts.DivuvoDarazodoz Darazodoz { get; }

    public World.Kraken.DivuvoKraken Kraken { get; }

    // World tools (one tool set of the host-run tools).

    /// <summary>The HUD's tool order and quick slots kept in step with plane mode.</summary>
    public Plane.Tools.DivuvoPlaneToolsDock PlaneToolsDock { get; } = new();

    /// <summary>The HUD and the world's pictures kept in step with plane mode.</summary>
    public DivuvoPlaneHudSync PlaneHudSync { get; } = new();

    /// <summary>Leaves the plane's own beam out of the lift fields drawn.</summary>
    public Plane.Tools.DivuvoPlaneFieldsShown PlaneFieldsShown { get; }

    /// <summary>What the plane's tools share: the flying plane measured, the tools' lift field and the kick.</summary>
    public Plane.Tools.DivuvoPlaneToolsFrame PlaneToolsFrame { get; private set; } = null!;

    /// <summary>The host-run tools, from the list in <see cref="BuildTools"/>.</summary>
    public DivuvoHostToolSet Tools { get; private set; } = new([]);

    /// <summary>The world as every host-run tool reaches it, with the shared blast effects and splash layers.</summary>
    public DivuvoWorldToolBridge ToolWorld { get; }

    /// <summary>The host-run tools in the order they step, rebase and draw; a tool joins with one line here (see
    /// <see cref="IDivuvoHostTool"/>).</summary>
    public void BuildTools(DivuvoHostToolPorts ports)
    {
        PlaneToolsFrame = new Plane.Tools.DivuvoPlaneToolsFrame(ToolWorld, PlaneMode, PlaneFlight, () => CrewDolls.World)
        {
            PeopleZoom = PlanePeopleZoom.Now,
        };
        Plane.Tools.Booster.DivuvoPlaneToolsAudioSlot toolsSound = new();
        Plane.Tools.Balloons.DivuvoPlaneBalloons balloons = new(PlaneToolsFrame, ToolWorld, PlaneToolsFrame.Step, toolsSound);
        Plane.Tools.Booster.DivuvoPlaneBooster booster = new(PlaneToolsFrame, ToolWorld, () => balloons.BalloonsAlive, toolsSound);
        Plane.Tools.Gold.DivuvoPlaneGold gold = new(PlaneToolsFrame, ToolWorld, balloons.PlaneBalloonsImpact, booster.Impact);
        PlaneMode.Camera.WreckDip = gold.PlaneGoldFrameDip;
        PlaneMode.Camera.Tools = PlaneToolsFrame.Camera;
        PlaneMode.Camera.BalloonsTop = () => balloons.FrameTop;
        PlaneWarmup.BalloonsLook = balloons.EnsureLookNow;
        PlaneSound.ToolsEngineVoice = () => balloons.EngineVoice;
        balloons.ThrottleUp = () => PlaneSound.Audio?.Throttle(up: true);
        booster.ThrottleUp = balloons.ThrottleUp;
        booster.RushGust = () => PlaneSound.Audio?.Gust();
        PlaneWarmup.BoosterLook = booster.EnsureLookNow;
        PlaneWarmup.ToolsAudio = () => toolsSound.Audio is not null;
        Plane.Tools.Anchor.DivuvoPlaneAnchor anchor = new(PlaneToolsFrame, new DivuvoPlaneTowReads(ToolWorld), ports.Tow, ToolWorld)
        {
            SeaRing = PlaneDamage.Sea.SeaRing,
        };
        // A sky caption would cover the anchor's hatch and line, or the gold coat spreading and weighing the plane down.
        PlaneAirLayers.Hushed = () => anchor.Stage is global::Divuvo.Plane.Tools.Anchor.AnchorStage.Hatch or global::Divuvo.Plane.Tools.Anchor.AnchorStage.Out
            || gold.Stage is global::Divuvo.Plane.Tools.Gold.GoldStage.Spreading or global::Divuvo.Plane.Tools.Gold.GoldStage.Heavy;
        Tools = new(
        [
            new DivuvoPixelTnt(ToolWorld),
            new DivuvoSeaMines(ToolWorld),
            new DivuvoSkyBombs(ToolWorld, ports.SkyBombs, () => PlaneFlight.Game),
            new DivuvoFlamethrowerTool(ToolWorld),
            new DivuvoBlackHoleTool(ToolWorld),
            new DivuvoAcidCloudTool(ToolWorld),
            balloons,
            anchor,
            booster,
            gold,
        ]);
    }

    /// <summary>The bombs stuck on the ship: their counts and the detonate keys.</summary>
    public DivuvoAttachedBombs AttachedBombs { get; private set; } = null!;

    /// <summary>Picking a device on the ship to set its power or take it off.</summary>
    public DivuvoAttachmentSelection AttachmentSelection { get; private set; } = null!;

    /// <summary>Builds the attached bombs and their selection from the tools' ports.</summary>
    public void BuildAttachedBombs(DivuvoHostToolPorts ports)
    {
        AttachedBombs = new(ports.AttachedBombSession, ports.DetonationAllowed, ports.FinishDevicePressBatch, ports.StageRuntimeDetonation, ports.LogToken);
        AttachmentSelection = new DivuvoAttachmentSelection(ToolWorld, AttachedBombs, ports.AttachmentSelection);
    }

    /// <summary>The asteroid, stepped first after the tool set by the host (it keeps its own fault rule).</summary>
    public DivuvoAsteroidTool Asteroid { get; private set; } = null!;

    /// <summary>The anti-matter bomb's field, stepped after the tool set by the host (it keeps its own fault rule).</summary>
    public DivuvoAnnihilationTool Annihilation { get; private set; } = null!;

    /// <summary>The saucer of the flying tools, stepped by the host after the annihilation field; its burns and ship
    /// hide run first of the feature frames (it keeps its own fault rule).</summary>
    public DivuvoUfoTool Ufo { get; private set; } = null!;

    /// <summary>Adds the host's own flames to the ships' in each presentation pass.</summary>
    public Action<Divuvo.Presentation.Effects.DivuvoSourceVfxP0B> ExtraShipFlames { get; private set; } = null!;

    /// <summary>Who watches a falling load as it comes down (analytics, the sea beasts).</summary>
    public DivuvoFallingLoadWatchers FallingLoadWatchers { get; private set; } = null!;

    /// <summary>The falling loads, stepped by the host after the saucer (they keep their own fault rule).</summary>
    public DivuvoFallingLoadsTool FallingLoads { get; private set; } = null!;

    /// <summary>The world tools the host steps at their own places.</summary>
    public void BuildWorldTools(DivuvoWorldToolPorts ports)
    {
        Asteroid = new DivuvoAsteroidTool(ToolWorld, ports.ShipId, ports.NoAir) { StageLoad = ports.StageAsteroid };
        Annihilation = new DivuvoAnnihilationTool(ToolWorld);
        Ufo = new DivuvoUfoTool(ToolWorld, new DivuvoUfoNeighbours(this, _status, ports.UfoBite)) { ArmsBelow = Kraken.Counter.ArmTakesUfoShot };
        FallingLoadWatchers = new DivuvoFallingLoadWatchers(ToolWorld, ports.LoadsViewed, ports.ShipBounds, ports.KrakenWeights, ports.MegWeights);
        FallingLoads = new DivuvoFallingLoadsTool(ToolWorld, FallingLoadWatchers, ports.NoteLoadKindSent, ports.ClearLoadKindsSent, ports.StageLoad);
        ToolRouter = new DivuvoToolRouter(Tools, ToolWorld, Asteroid, Annihilation, Ufo, Helicopter, FallingLoads, ports.UnscaledDelta, ports.PlaneGame, ports.SkyBombsHint);
    }

    /// <summary>The loads sent per kind and the load taps waiting for the runtime.</summary>
    public DivuvoSentLoads SentLoads { get; } = new();

    /// <summary>Whether the ship glow runs (its launch option, a fault earlier in the run).</summary>
    public Presentation.DivuvoShipGlowSwitch ShipGlowSwitch { get; } = new();

    /// <summary>Whether the ship wake failed earlier in the run.</summary>
    public Presentation.DivuvoShipWakeRunState ShipWakeRun { get; } = new();

    /// <summary>The routes of the host-run tools: picks, pointers, the frame's steps, new sessions and rebases.</summary>
    public DivuvoToolRouter ToolRouter { get; private set; } = null!;

    // The split-ship scenario.
    public Divuvo.Scenario.DivuvoSplitShipScenario Scenario { get; }

    // Crew dolls (the ship's crew, the person tool's dolls, the library's placed people drawn).
    public Crew.DivuvoCrewDollsFeature CrewDolls { get; }

    /// <summary>The engine's app and clock, as every feature reads them.</summary>
    public Common.DivuvoEngineServices Engine { get; }

    // Analytics observers and the meta features (ads, consent, rentals, prompts).
    /// <summary>The scene's switches for the phone services, read by the analytics, consent, ads and offline block.</summary>
    public Meta.Services.DivuvoServiceSwitches ServiceSwitches { get; } = new();

    /// <summary>The storm and tsunami notice of the frame and its plate, written by the event notices.</summary>
    public Hud.Notices.DivuvoEventNoticeBoard EventNoticeBoard { get; } = new();

    /// <summary>Puts the Ships key's caption on each HUD built.</summary>
    public Hud.Main.DivuvoShipsLabelInstaller ShipsLabel { get; } = new();
    public DivuvoAnalyticsClock AnalyticsClock { get; }
    public DivuvoAnalyticsShipTally AnalyticsTally { get; }
    public DivuvoAnalyticsStart AnalyticsStart { get; }
    public DivuvoAnalyticsGadgetObserver AnalyticsGadgets { get; }
    public DivuvoAnalyticsFireworksObserver AnalyticsFireworks { get; }

    /// <summary>The helicopter's flights in analytics.</summary>
    public DivuvoAnalyticsHelicopterObserver AnalyticsHelicopter { get; }
    public DivuvoAnalyticsNoticeObserver AnalyticsNotices { get; }
    public DivuvoAnalyticsPauseObserver AnalyticsPause { get; }
    public DivuvoAnalyticsObservationObserver AnalyticsObservation { get; }
    public DivuvoAnalyticsWorldObserver AnalyticsWorld { get; }
    public DivuvoAnalyticsShipObserver AnalyticsShip { get; }
    public DivuvoAnalyticsPlaneVisit AnalyticsPlaneVisit { get; }
    public DivuvoRestartPulse RestartPulse { get; }
    public Divuvo.World.God.DivuvoGodLawPick GodLawPick { get; } = new();
    /// <summary>The sea the player kept as the world's own with the environment panel's custom key. Its numbers may
    /// be a preset's (it is the sea that was in force), so the panel reads custom while this holds for the session,
    /// until a preset or a sea key replaces it.</summary>
    public Divuvo.World.DivuvoSessionMark CustomSea { get; } = new();

    /// <summary>The living ocean was prepared for the session: it carries the world's wind and swell, and the world's
    /// own settings leave those two to it.</summary>
    public Divuvo.World.DivuvoSessionMark LivingOceanPresentation { get; } = new();
    public DivuvoLowMemoryWatch LowMemory { get; }
    public DivuvoGameAudio Audio { get; }
    public DivuvoRateUsRecord RateUsRecord { get; } = new();
    public DivuvoRateUsPrompt RateUs { get; }
    public DivuvoShareAskRecord ShareAskRecord { get; } = new();
    public DivuvoShareAskPrompt ShareAsk { get; }

    /// <summary>What the rate-us and share asks read of the game beside them, from its owners.</summary>
    public DivuvoPromptNeighbours Prompts { get; }
    public Divuvo.Prompts.Share.DivuvoDesktopShare DesktopShare { get; } = new();
    public Meta.SettingsNotice.DivuvoSettingsNotice SettingsNotice { get; }
    public DivuvoOfflineBlock OfflineBlock { get; }
    public Meta.Consent.DivuvoConsentFlow Consent { get; }
    public Meta.Ads.DivuvoAdsFlow Ads { get; }

    // The first-run lesson.
    public Divuvo.Tutorial.DivuvoTutorialDriver Tutorial { get; }

    // Docks and rentals (the world and ship docks' rentals, the rent window's flows and their waits).
    public DivuvoRentals Rentals { get; } = new();
    public DivuvoShipPictures ShipPictures { get; } = new();
    public DivuvoRentWindow RentWindow { get; }
    public DivuvoWorldRentFlow WorldRent { get; }
    public DivuvoShipDock ShipDock { get; }

    /// <summary>What the rental flows and the offers read of the docks, the HUD's picker, the video and the clock.</summary>
    internal DivuvoDockRoads DockRoads { get; }

    /// <summary>The rent windows a restart may bring (the rent path's and the day offer).</summary>
    internal DivuvoRentOfferFlow RentOffer { get; }

    /// <summary>The guide's offers of a world for a video at restarts.</summary>
    internal DivuvoDudazudFlow Dudazud { get; }
    public DivuvoShipRentFlow ShipRent { get; }

    public DivuvoToolRentFlow ToolRent { get; }

    // View and HUD presenters (what is drawn over the world and the panels' glue).
    public DivuvoShipLightsAutomation ShipLights { get; } = new();

    public DivuvoHeatLook HeatLook { get; }

    public DivuvoCameraShake CameraShake { get; } = new();

    public DivuvoFinalFrameFeed FinalFrame { get; } = new();

    /// <summary>The still picture of the world while a modal window holds it.</summary>
    public DivuvoOffersWorldFreeze WorldFreeze { get; } = new();

    /// <summary>The final frame's grade fed as the world is presented.</summary>
    private DivuvoFinalFrameStep FinalFrameStep { get; }

    /// <summary>The storm's look, after the world's picture.</summary>
    private DivuvoWorldStormStep StormStep { get; }

    public DivuvoWindowMode WindowMode { get; }

    /// <summary>The camera's switches from the launch options.</summary>
    public Framing.DivuvoCameraLaunchOptions CameraLaunch { get; } = new(DivuvoLaunchOptions.ReadPerformanceExperimentExtra);

    /// <summary>The find-ship key's gate and its presses.</summary>
    public Hud.Main.DivuvoFindShipKey FindShipKey { get; } = new();

    /// <summary>The world picker's entries, rebuilt when it asks.</summary>
    public Docks.DivuvoWorldSelectEntries WorldSelectEntries { get; } = new();

    /// <summary>The helm readout and the speed lever's state.</summary>
    public DivuvoHelm Helm { get; } = new();

    public DivuvoWorldStage WorldStage { get; }

    /// <summary>The tool effect under the finger (beam, stream, lamp disc, wind, press rings).</summary>
    public Divuvo.Tools.Vfx.DivuvoToolVfx ToolVfx { get; }

    public Hud.Settings.DivuvoPhysicalSettingsPanel PhysicalSettings { get; }

    // Diagnostics and reports.
    public DivuvoPresentationPerformanceReport PresentationPerformance { get; } = new();

    public DivuvoMotionTraceRecorder MotionTrace { get; } = new();

    /// <summary>Whether published pairs are blended and the marks ride the hull's delayed timeline (launch options).</summary>
    public DivuvoPublishedInterpolationOption PublishedInterpolation { get; } = new();

    public DivuvoHighlightGlueTrace HighlightTrace { get; } = new();

    public DivuvoPoseCadenceReport PoseCadence { get; } = new();

    public DivuvoViewSynchronizationReport ViewSynchronization { get; } = new();

    public DivuvoLayerOffExperiment LayerOff { get; }

    public DivuvoOceanGpuQa OceanGpuQa { get; }

    public DivuvoPerformanceExperiment PerformanceExperiment { get; } = new();

    /// <summary>The running totals of the frame's phases the frame diagnostics sample.</summary>
    public DivuvoFramePhaseCounters FramePhases { get; } = new();

    /// <summary>The frame's work diagnostics and stall lines.</summary>
    public DivuvoFrameDiagnostics FrameDiagnostics { get; }

    /// <summary>The five-second field report and the ready lines of a session that came up.</summary>
    public DivuvoRuntimeReport RuntimeReport { get; }

    public DivuvoReadyReport ReadyReport { get; }

    /// <summary>A measuring run's report of what the process holds, textures by name.</summary>
    public DivuvoMemoryReport MemoryReport { get; } = new(DivuvoLaunchOptions.Read(DivuvoMemoryReport.LaunchOption, out _));

    // Plane, helicopter and the features that fly.
    /// <summary>What plane mode and the plane's parts read of the world, answered by its owners.</summary>
    public DivuvoPlaneNeighbours PlaneNeighbours { get; }

    public DivuvoPlaneFlight PlaneFlight { get; } = new();

    public DivuvoPlaneTools PlaneTools { get; } = new();

    public DivuvoPlaneDamage PlaneDamage { get; }

    public Plane.Tools.Hammer.DivuvoPlaneHammer PlaneHammer { get; }

    // The fighter's pilot, who leaves the plane in the sea.
    public DivuvoPlanePilot PlanePilot { get; }

    public DivuvoPlaneSky PlaneSky { get; } = new();

    public DivuvoPlaneMode PlaneMode { get; }

    /// <summary>The airliner's passengers as its cabin sees them: motion, doors, window and generator power.</summary>
    public Plane.DivuvoPlanePeople PlanePeople { get; }

    public Plane.Lights.DivuvoPlaneLights PlaneLights { get; }

    /// <summary>The camera's short visits to the passengers at the windows, with the HUD faded.</summary>
    public Plane.DivuvoPlanePeopleZoom PlanePeopleZoom { get; }

    public DivuvoPlaneLooks PlaneLooks { get; }

    public DivuvoPlaneStores PlaneStores { get; }

    public DivuvoPlaneSound PlaneSound { get; }

    public DivuvoPlanePad PlanePad { get; }

    /// <summary>The sky's own events while the player flies: dealt, signed and started by the sky director.</summary>
    public Plane.Sky.Auto.DivuvoPlaneSkyAuto PlaneSkyAuto { get; }

    /// <summary>The player's sky time for plane flights, asked of each plane session.</summary>
    public Plane.Sky.Time.DivuvoPlaneSkyTime PlaneSkyTime { get; }

    /// <summary>Lightning strikes and ball lightning on the flying plane: the thunderbolt's press, the storm's rhythm.</summary>
    public Plane.Sky.Events.DivuvoPlaneSkyEvents PlaneSkyEvents { get; }

    /// <summary>Birds the bird tool sends at the flying plane.</summary>
    public Plane.Sky.Birds.DivuvoPlaneFlocks PlaneFlocks { get; }

    /// <summary>The rain front that signs a coming gust in plane mode.</summary>
    public Plane.Sky.Squall.DivuvoPlaneSquallView PlaneSquall { get; }

    public DivuvoPlaneContrails PlaneContrails { get; }

    /// <summary>The plane's QA desk: a read-out and one-key actions, on with its launch option.</summary>
    public DivuvoPlaneQa PlaneQa { get; private set; } = null!;

    /// <summary>Plane mode's one step in the frame: its parts in their order, and what follows a recentre.</summary>
    public DivuvoPlaneFeature Plane { get; private set; } = null!;

    public DivuvoPlaneAirLayers PlaneAirLayers { get; }

    // The low and icy cloud decks the plane climbs through, and their mist.
    public DivuvoPlaneCloudDecks PlaneCloudDecks { get; } = new();

    public DivuvoPlaneSkyBackdrop PlaneSkyBackdrop { get; } = new();

    // The far lightning of a coming storm's sign.
    public DivuvoPlaneFarBolt PlaneFarBolt { get; } = new();

    // Ice on the flying plane: the engine's coughs, stall and relight; fed to the flight law before it flies.
    public DivuvoPlaneIce PlaneIce { get; }

    /// <summary>The PLANE key's taps, the visit they ask and the entry's video window.</summary>
    public Plane.Entry.DivuvoPlaneEntry PlaneEntry { get; }

    /// <summary>The first flight's warm-up: the plane tools' looks and the plane's programs, once a run.</summary>
    public Plane.Warmup.DivuvoPlaneWarmup PlaneWarmup { get; }

    /// <summary>The plane's drawn layers, freed together with plane mode.</summary>
    public DivuvoPlaneViews PlaneViews { get; }

    public DivuvoHelicopter Helicopter { get; }

    public DivuvoShipyard Shipyard { get; }

    /// <summary>The yard's sounds, test rounds, cover and sea stand's questions, answered by their owners.</summary>
    internal DivuvoShipyardNeighbours ShipyardNeighbours { get; }

    public Shipyard.Cover.DivuvoShipyardCoverFlow ShipyardCover { get; }

    public DivuvoShipyardFlow ShipyardFlow { get; }

    /// <summary>Whether this run has a shipyard (the remote switch, read once).</summary>
    public DivuvoShipyardSwitchLatch ShipyardSwitch { get; } = new(static () => Meta.RemoteConfig.DivuvoRemoteConfig.Shared);

    public Shipyard.Analytics.DivuvoShipyardAnalytics ShipyardAnalytics { get; }

    public Shipyard.Rounds.DivuvoShipyardTestRounds ShipyardRounds { get; }

    public ShipyardFrameSteps ShipyardSteps { get; } = new();

    /// <summary>The yard's frame: its steps, each on its own guard.</summary>
    public DivuvoShipyardFrame ShipyardFrame { get; }

    /// <summary>The cover's warm-up step and its end, as the yard's making ahead takes them each frame.</summary>


    public DivuvoShipyardBulkheads ShipyardBulkheads { get; }

    public Shipyard.Stand.DivuvoShipyardSeaStand ShipyardSeaStand { get; }

    /// <summary>A launched yard ship's shares of engine thrust and hull wake, applied at its first presentation.</summary>
    public Shipyard.Drive.DivuvoShipyardDriveShares ShipyardDriveShares { get; } = new(DivuvoRuntimeShipRegistry.Shared);

    public Shipyard.Sound.DivuvoShipyardSounds ShipyardSounds { get; }

    /// <summary>The yard's rewarded video for an item (a fleet ship's rent).</summary>
    public Shipyard.Trials.DivuvoShipyardTrials ShipyardTrials { get; }

    public Shipyard.Trials.DivuvoShipyardFleetRent ShipyardFleetRent { get; }

    // Loading and the warm-ups behind it.
    /// <summary>The ship load asked for and not begun yet, and the process's attempt counter.</summary>
    public DivuvoShipLoadRequests ShipLoadRequests { get; }

    /// <summary>The tool warm-up's switch and marks, which the other warm-ups take turns by.</summary>
    public Warmup.DivuvoToolWarmupMarks ToolWarmupMarks { get; } = new();

    /// <summary>The billowing clouds' detail noise, held by a graphics tier with detailed clouds.</summary>
    public DivuvoCloudDetailNoise CloudNoise { get; } = new();

    /// <summary>The calmness test the warm-ups share, with the typical frame it measures against.</summary>
    public Warmup.DivuvoWarmupCadence WarmupCadence { get; }

    /// <summary>The HUD's environment panel drawn once, invisibly, ahead of its first opening.</summary>
    public Warmup.DivuvoHudPanelWarmup HudPanelWarmup { get; }

    /// <summary>The windows' drawn art made one item per calm step.</summary>
    public Warmup.DivuvoWindowWarmup WindowWarmup { get; }

    /// <summary>The tools page's usage texts and when its entries are due again.</summary>
    public Hud.Tools.DivuvoHudToolUsage HudToolUsage { get; } = new();

    /// <summary>The pictures the world's materials read at their first draw, got ready ahead.</summary>
    public Warmup.DivuvoFirstDrawWarmup FirstDrawWarmup { get; }

    /// <summary>The host's status, for the features built after the list (the world tools).</summary>
    private readonly IDivuvoHostStatus _status;

    /// <summary>Builds every feature once; each gets from the host only the narrow port it reads.</summary>
#pragma warning disable CS8602 // the lambdas handed to the features read features built further down; none runs before the list is whole
    public DivuvoFeatureSet(DivuvoHost host, Func<Divuvo.Engine.Core.EngineApp> app)
    {
        _status = host;
        Engine = new Common.DivuvoEngineServices(app);
        ToolWorld = new DivuvoWorldToolBridge(host, host, host, host, Engine, () => WorldStage.Presentation, CameraShake, () => Drain.Refused());
        WindowMode = new DivuvoWindowMode(Engine);
        OceanGpuQa = new DivuvoOceanGpuQa(host, Engine, () => WorldStage.Presentation, () => host.RestartRequested || host.ManagedEmptyWorld);
        HeatLook = new DivuvoHeatLook(() => WorldStage.Presentation);
        SettingsNotice = new Meta.SettingsNotice.DivuvoSettingsNotice(Engine, () => host.State == AppState.Running && !host.LoadingScreenVisible, () => host.TemplateHud);

        // World features.
        World.IDivuvoWorldHost world = host;
        IDivuvoHostStatus status = host;
        IDivuvoWorldToolRoad road = ToolWorld;
        Func<DivuvoWorldSound?> sound = () => Audio.WorldSound;
        Func<float> objectsGlow = () => host.PresentedSkyRenderState(NightLayer.Objects).LiveAmbientGlow;
        Func<bool> tutorialActive = () => Tutorial.IsRunning || Tutorial.Armed;
        Tide = new World.DivuvoTideFeature(world, status, road, () => host._worldTideDepthDue = true);
        Reef = new World.DivuvoReefFeature(world, status, road, Tide,
            reef => world.Shaders is { } shaders
                ? new Presentation.World.DivuvoWorldReefPictures(host.Transform, reef.ClumpsResource, reef.ClumpCells, reef.FoamResource, shaders, app().Resources)
                : null);
        Volcano = new World.DivuvoVolcanoFeature(world, status, road, sound, (deck, tick) => DeckEmbers.Launch(deck, tick), () => host._worldHeatDue = true,
            () => (host._worldHeatDue, host._worldHeatSends) = (false, 0), () => Asteroid,
            (volcano, seed) => world.Shaders is { } shaders ? new Presentation.World.DivuvoWorldVolcanoPictures(host.Transform, volcano, seed, shaders, app().Resources) : null,
            gesture => host.RuntimeToolQueue?.HasUnsettledForGesture(gesture) == true);
        Moon = new World.DivuvoMoonFeature(world, status, road, () => Asteroid);
        Drain = new World.DivuvoDrainFeature(world, status, road);
        Floes = new World.DivuvoFloeFeature(world, status, road);
        Fireworks = new World.DivuvoFireworksFeature(world, status, road, new World.DivuvoFireworksHooks
        {
            Held = (wanted, held) => AnalyticsFireworks.Held(wanted, held), Tap = () => AnalyticsFireworks.Tap(),
            Deed = () => host.WorldHintDeed(World.Hints.DivuvoWorldHintDeed.Fireworks, null), Hud = () => host.TemplateHud,
            Sound = host.FireworkSound, TutorialActive = tutorialActive,
        }, Engine);
        Frost = new World.DivuvoFrostFeature(world, status, road, sound, Engine);
        Icicles = new World.DivuvoIcicleFeature(world, status, road, Frost);
        PolarSky = new World.DivuvoPolarSkyFeature(world, status, road, Volcano, objectsGlow);
        SeabedLook = new World.DivuvoSeabedLookFeature(world, status, road, () => Kraken?.EyeState ?? 0);
        Props = new World.DivuvoPropsFeature(world, status, road, Drain);
        DeckPoints = new World.DivuvoDeckPoints(status);
        Douse = new World.DivuvoDouseFeature(world, status, road, sound, DeckPoints);
        DeckEmbers = new World.DivuvoDeckEmberFeature(world, status, road, sound, Volcano, Douse, DeckPoints);
        EventLights = new World.Lights.DivuvoEventLightsFeature(world, () => host.GraphicsQualityState.ResolvedTier == Divuvo.Quality.DivuvoGraphicsTier.High,
            objectsGlow, () => Ufo.ShipHidden, () => Fireworks.Presenter)
        {
            ShipFireworks = () => host.WorldPresentation?.ShipFireworksPresenter,
        };
        OwnFish = new World.Fish.DivuvoOwnFishFeature(world, status, Engine, Reef, SeaBeasts, () => host.CrewDollWorld, () => host.GraphicsQualityState.ResolvedTier,
            () => host.PresentedSkyRenderState(NightLayer.Objects));
        SeaMode = new World.DivuvoSeaModeFeature(world);
        LayerOff = new DivuvoLayerOffExperiment(Engine, host, status, OwnFish);
        Ocean = new World.DivuvoOceanFeature(world, status, road, sound, height => host._worldExperienceConfig.GroundswellHeight = height,
            () => host.Session is { } session && LivingOceanPresentation.HeldIn(session.SessionId) && !host._worldExperienceInitializing);
        World.IDivuvoWorldEvent[] worldEvents =
            [Ocean, Tide, Volcano, Moon, new World.Kraken.DivuvoKrakenCallEvent(() => Kraken!.Mode, () => Kraken!.ButtonPressed())];
        WorldButton = new World.DivuvoWorldButtonFeature(world, status, worldEvents, Fireworks, () => host.WorldButtonKeyDown,
            host.WorldHintDeed, id => AnalyticsWorld!.OnWorldButton(id), tutorialActive);
        Tour = new World.DivuvoWorldTourFeature(world, status, Drain, host.HoldFocusLossForTour, host.LetFocusLossThroughAfterTour, () => host.RestartRequested,
            next => host.RequestedWorld = next, () => host.RequestedWorld, host.RestartForTour);

        // Sea beasts.
        DivuvoSeaBeastNeighbours beastNeighbours = new(this, Engine, host, () => host.TsunamiWatch);
        Darazodoz = new World.Beasts.DivuvoDarazodoz(world, status, road, tutorialActive, host, beastNeighbours, host.CameraController, SeaBeasts,
            () => Meta.RemoteConfig.DivuvoRemoteConfig.Darazodoz);
        Kraken = new World.Kraken.DivuvoKraken(world, status, road, tutorialActive, host, beastNeighbours, host.CameraController, SeaBeasts,
            () => Meta.RemoteConfig.DivuvoRemoteConfig.Kraken,
            host.MakeKrakenRecord);

        // The split-ship scenario.
        Scenario = new Divuvo.Scenario.DivuvoSplitShipScenario(host, host);

        // Crew dolls.
        CrewDolls = new Crew.DivuvoCrewDollsFeature(host, new DivuvoCrewNeighbours(this, Engine, host, host, host));

        // View and HUD presenters.
        PlaneFieldsShown = new Plane.Tools.DivuvoPlaneFieldsShown(() => PlaneFlight.Game);
        WorldStage = new DivuvoWorldStage(host.DarazodozFieldsShown, PlaneFieldsShown.Shown);
        DivuvoFinalFrameFeed.SeaYAt seaY = ToolWorld.SeaY;
        Func<int, Divuvo.Native.NativeApi.ExplosionRenderSpec>? planeBlast = null;
        FinalFrameStep = new DivuvoFinalFrameStep(FinalFrame, () => world.Snapshot, () => new DivuvoFinalFrameFeed.Inputs(
            host.State == AppState.Running && world.SceneCamera is not null, ToolWorld.CameraViewRect(), seaY,
            host.CurrentWorld is { IsSea: false, Sky.NoDuskGrade: true }, objectsGlow(),
            host.GraphicsQualityState.ResolvedTier != Divuvo.Quality.DivuvoGraphicsTier.BatterySaver,
            PlaneFlight.Game ? PlaneDamage.PlaneBlasts : 0, planeBlast ??= PlaneDamage.PlaneBlastSpec));
        StormStep = new DivuvoWorldStormStep(WorldStage, () => world.SceneCamera);
        EventLights.SkyClock = () => WorldStage.Frame.Sky.DeterministicClockSeconds;
        ToolVfx = new Divuvo.Tools.Vfx.DivuvoToolVfx(host.ToolVfxClock);
        PhysicalSettings = new Hud.Settings.DivuvoPhysicalSettingsPanel(host, host, Engine);

        // The meta features and the analytics observers that read them; consent and ads write their rows to the analytics.
        LowMemory = new DivuvoLowMemoryWatch(host, host, Engine);
        IDivuvoAnalyticsScene analyticsScene = host;
        AnalyticsClock = new DivuvoAnalyticsClock(() => Engine.RealTime);
        AnalyticsTally = new DivuvoAnalyticsShipTally(host, AnalyticsClock, Helm);
        AnalyticsStart = new DivuvoAnalyticsStart(analyticsScene, host, Engine, AnalyticsClock, AnalyticsTally, LowMemory, ServiceSwitches);
        Consent = new Meta.Consent.DivuvoConsentFlow(host, host, Engine, AnalyticsStart, ServiceSwitches);
        Ads = new Meta.Ads.DivuvoAdsFlow(host, host, Engine, Consent, AnalyticsStart, AnalyticsClock, LowMemory, ServiceSwitches);
        Consent.Ads = Ads;
        AnalyticsGadgets = new DivuvoAnalyticsGadgetObserver(AnalyticsClock, AnalyticsTally, Douse);
        AnalyticsFireworks = new DivuvoAnalyticsFireworksObserver(analyticsScene, host, AnalyticsClock, AnalyticsStart);
        AnalyticsHelicopter = new DivuvoAnalyticsHelicopterObserver(analyticsScene, host, AnalyticsClock, AnalyticsStart,
            () => CrewDolls.World is { } crew ? (crew.DeadTotal, crew.Abducted) : (0, 0));
        AnalyticsNotices = new DivuvoAnalyticsNoticeObserver(host, AnalyticsClock, AnalyticsTally, host.TsunamiWatch, host.StormCountdown, EventNoticeBoard);
        AnalyticsPause = new DivuvoAnalyticsPauseObserver(AnalyticsClock, AnalyticsStart, AnalyticsTally);
        AnalyticsObservation = new DivuvoAnalyticsObservationObserver(host, AnalyticsClock, AnalyticsStart, AnalyticsTally);
        AnalyticsWorld = new DivuvoAnalyticsWorldObserver(analyticsScene, host, AnalyticsClock, AnalyticsStart, AnalyticsTally,
            world => WorldRent.WorldRent.SecondsLeft(world), host.AdaptiveVisualBudget);
        AnalyticsShip = new DivuvoAnalyticsShipObserver(analyticsScene, host, Engine, AnalyticsClock, AnalyticsStart, AnalyticsTally, AnalyticsGadgets,
            AnalyticsFireworks, AnalyticsNotices, AnalyticsObservation, AnalyticsWorld, Ads, LowMemory, FindShipKey, Consent,
            host.AdaptiveVisualBudget);
        AnalyticsShip.People = () => CrewDolls.World;
        AnalyticsShip.Hits = tool => tool switch
        {
            // The rocks that struck the ship, not the sea; without the rock's view none is counted.
            DivuvoToolSelection.Asteroid => Asteroid?.Vfx?.StrikesShip ?? 0,
            DivuvoToolSelection.Furniture => FallingLoadWatchers.LoadHits,
            _ => 0,
        };
        AnalyticsShip.FrostNow = () => Frost.SettingValue;
        AnalyticsShip.SinkCause = () => Kraken.Tear.SunkCause;
        AnalyticsShip.RentPathGraceOver = () => RentOffer.State.newcomerDeclines > 0;
        AnalyticsShip.RentOfferPauseFrom = () => Rentals.RentOfferPauseFrom;
        AnalyticsShip.ToolGesturePending = () => ToolWorld.Input is { ActiveGesture.IsActive: true };
        AnalyticsShip.CrashLoadStep = () => host.FrameSlicedShipLoadTimeline is { AttemptId: not 0 } sliced && sliced.AttemptId == host.ShipLoadAttemptId
            && !string.IsNullOrEmpty(sliced.ActivePhase) ? sliced.ActivePhase : host.State == AppState.Loading ? "unknown" : "none";
        long planeVisits = -1;
        AnalyticsPlaneVisit = new DivuvoAnalyticsPlaneVisit(() => AnalyticsClock.GameNow,
            () => (AnalyticsTally.Load.ToolUses, System.Numerics.BitOperations.PopCount(AnalyticsTally.Load.ToolsUsedMask)),
            () => AnalyticsStart.IncrementCounter(DivuvoAnalyticsPlaneVisit.VisitsKey, ref planeVisits));
        AnalyticsShip.LoadRequested = AnalyticsPlaneVisit.ShipLoadRequested;
        RestartPulse = new DivuvoRestartPulse(host, host, Engine, AnalyticsStart, AnalyticsTally);
        RateUs = new DivuvoRateUsPrompt(RateUsRecord);
        ShareAsk = new DivuvoShareAskPrompt(ShareAskRecord);
        Prompts = new DivuvoPromptNeighbours(this, Engine, host, host, host.LogAndroidRuntimeEvent);
        RateUs.Attach(Prompts);
        ShareAsk.Attach(Prompts);
        Audio = new DivuvoGameAudio(host, host, Engine, host.OutcomePresentation, () => PlaneFlight.Game,
            () => host.TemplateHud is { } hud && hud.ModalPage != Hud.DivuvoHudModalPage.None);
        OfflineBlock = new DivuvoOfflineBlock(host, host, Engine, AnalyticsStart, Ads, ServiceSwitches);
        Consent.Offline = OfflineBlock;

        // Diagnostics and reports.
        RuntimeReport = new DivuvoRuntimeReport(host, host, Engine, FramePhases, Audio, PoseCadence,
            new DivuvoRuntimeReport.SideReports(ViewSynchronization, OwnFish, CrewDolls, PerformanceExperiment, PlaneFlight, host.CameraController,
                WorldStage));
        ReadyReport = new DivuvoReadyReport(host, host, Engine);
        FrameDiagnostics = new DivuvoFrameDiagnostics(host.ReadFramePhaseCounters);

        // Plane and helicopter.
        PlaneNeighbours = new DivuvoPlaneNeighbours(this, Engine, host, host.CameraController, host, host, world, host.LogAndroidRuntimeEvent, host.RefreshTemplateHudNow);
        PlaneMode = new DivuvoPlaneMode(host, PlaneNeighbours, PlaneFlight, AnalyticsPlaneVisit);
        // Over the low cloud deck the plane flies above the storm's rain.
        WorldStage.PlaneAirRainSeen = y => PlaneMode.Game ? DivuvoPlaneAir.RainSeen(y) : 1f;
        IDivuvoPlaneModeHost planeHost = host;
        PlaneEntry = new Plane.Entry.DivuvoPlaneEntry(PlaneMode, () => PlaneNeighbours.TemplateHud, () => PlaneNeighbours.VeilParent, () => planeHost.CanLoad,
            () => Engine.RealTime, () => Engine.App.Preferences, Ads.ShowRewardedVideo, PlaneNeighbours);
        PlaneMode.EntryKeyWanted = () => PlaneEntry.PlaneEntryIconWanted;
        PlaneMode.EntryKeyPressed = PlaneEntry.PlaneEntryPressed;
        PlaneMode.EnterAllowed = () => PlaneEntry.Config().Enabled && ((Plane.Entry.IDivuvoPlaneEntryGuards)PlaneNeighbours).PlacesAvailable;
        host.PlaneEntryWindowOpen = () => PlaneEntry.PlaneEntryWindowOpen;
        // The world's hold veils every root canvas but the window's own.
        host.IsModalWindowCanvas = canvas => ReferenceEquals(canvas, PlaneEntry.Window?.WindowCanvas);
        AnalyticsWorld.PlaneSkyEvent = word => PlaneMode.SkyEvent(word, "card");
        // Crew dolls: the airliner's passengers board its cabin as it is laid out each round.
        PlaneMode.CabinReady += cabin =>
        {
            PlanePeople.CockpitPoints = cabin.CockpitPoints;
            if (PlanePeople.PeopleOn)
            {
                CrewDolls.BoardCabin(cabin.CabinPoints);
            }
        };
        PlaneSound = new DivuvoPlaneSound(PlaneMode, PlaneFlight);
        PlaneLooks = new DivuvoPlaneLooks(host, PlaneNeighbours, PlaneMode, PlaneFlight, PlaneTools, PlaneSound);
        PlaneDamage = new DivuvoPlaneDamage(host, PlaneNeighbours, PlaneMode, PlaneFlight, PlaneLooks);
        PlaneLooks.Burn = PlaneDamage.Burning.BurnAt;
        PlaneMode.WashSea = PlaneLooks.Wash;
        PlaneLooks.BlastsSeen = () => PlaneDamage.SeenBlasts;
        PlaneLooks.NativeBlast = PlaneDamage.NativeBlast;
        PlaneDamage.FuelBoom = () => PlaneSound.Audio?.FuelBlast();
        PlaneHammer = new Plane.Tools.Hammer.DivuvoPlaneHammer(host, PlaneNeighbours, new DivuvoPlaneHammerPort(host, PlaneMode, () => CrewDolls, Engine), PlaneDamage);
        PlaneStores = new DivuvoPlaneStores(host, PlaneMode, PlaneDamage.Scorch.NoteHurt);
        // The flames that ride the ships without being in the world's stream: the saucer's burning walls, the plane's fires.
        ExtraShipFlames = p0b =>
        {
            Ufo.Fire.AppendWallFlamesHook(p0b);
            PlaneDamage.AppendFlames(p0b);
        };
        PlanePilot = new DivuvoPlanePilot(PlaneMode, PlaneLooks, x => host.TryGetOceanSurfaceY(x, out float y) ? y : null,
            () => PlaneNeighbours.ShipMaterial, () => PlaneSound.Audio) { Suspended = () => PlaneNeighbours.Suspended };
        PlanePeople = new Plane.DivuvoPlanePeople(() => PlaneMode.Impacted, strike: PlaneDamage.ScorchHammerAt,
            seaAt: x => host.TryGetOceanSurfaceY(x, out float y) ? y : null);
        PlanePeople.Law = () => PlaneMode.Law;
        // The wreck's camera goes to the passengers afloat once they are all out of the cabin, or the wreck is under.
        PlaneMode.Camera.PeopleAfloat = host.PlanePeopleAfloat;
        PlaneMode.Camera.PeopleAllOut = () => host.PlanePeopleAllOut;
        PlaneMode.Camera.WreckPoints = () => PlaneNeighbours.DrawnPlanePoints;
        PlaneMode.Camera.SeaAt = PlaneNeighbours.TryGetSeaSurfaceY;
        // The plane's lights watch its power and light its cabin windows as the passengers' power step leaves them.
        PlaneLights = new Plane.Lights.DivuvoPlaneLights(PlaneMode, PlaneFlight, PlanePeople, PlaneLooks, () => host.CrewDollWorld,
            () => PlaneNeighbours.DrawnPlanePoints);
        PlaneDamage.BoltAimed = PlaneLights.BoltAimed;
        // What lights round the plane: its own lights first, then its blasts, then its fires.
        EventLights.PlaneLights = lights =>
        {
            PlaneLights.AddEventLights(lights);
            PlaneDamage.AddBlastLights(lights);
            PlaneDamage.AddFireLights(lights);
        };
        PlaneDamage.Crack.Heard = (sound, grown) =>
        {
            switch (sound)
            {
                case global::Divuvo.Plane.PlaneCracks.PlaneCrackSound.Groan: PlaneSound.Audio?.CrackGroan(grown); break;
                case global::Divuvo.Plane.PlaneCracks.PlaneCrackSound.Strain: PlaneSound.Audio?.CrackStrain(); break;
                case global::Divuvo.Plane.PlaneCracks.PlaneCrackSound.Step: PlaneSound.Audio?.CrackStep(grown); break;
                default: PlaneSound.Audio?.CrackTear(); break;
            }
        };
        PlaneLights.Sparks = PlaneNeighbours.BlastSparks;
        PlaneLights.SeaAt = x => host.TryGetOceanSurfaceY(x, out float y) ? y : null;
        PlaneLights.SelectedShipId = () => PlaneNeighbours.SelectedShipId;
        PlanePeopleZoom = new Plane.DivuvoPlanePeopleZoom(PlaneMode, PlaneLights, PlanePeople, () => host.CrewDollWorld,
            () => PlaneNeighbours.TemplateHud);
        PlaneDamage.FirstStrike = () => PlanePeopleZoom.Bolt(PlaneLights.LastAimElectrics);
        PlanePad = new DivuvoPlanePad(host, PlaneNeighbours, PlaneMode, PlaneFlight, PlaneSound, PlaneLooks);
        PlaneLooks.GustLeft = () => PlanePad.GustLeft;
        PlaneMode.AirFeed += PlanePad.FeedLaw;
        PlaneMode.GustLiftNow = () => PlanePad.GustLift;
        PlaneMode.GustAirNow = () => PlanePad.GustAirNow;
        PlaneMode.FireNow = () => PlaneDamage.FireShare;
        PlaneMode.StrikesNow = () => PlaneDamage.LawStrikes;
        PlaneMode.HurtSummary = () => " dents=" + PlaneHammer.Dents.ToString(System.Globalization.CultureInfo.InvariantCulture) + PlaneDamage.CrackSummary;
        var skyAutoWorld = new Plane.Sky.Auto.DivuvoPlaneSkyAutoWorld(PlaneMode, PlaneFlight, PlanePad,
            () => Tools.Tools.OfType<Plane.Tools.Balloons.DivuvoPlaneBalloons>().FirstOrDefault(), () => ToolWorld?.Snapshot,
            () => host.PlaneAutoEventsEnabled, () => PlaneNeighbours.Suspended, () => PlaneNeighbours.TemplateHud is not { } hud
                || Divuvo.Plane.Sky.Auto.DivuvoPlaneSkyAutoWorld.HudLetsEventsBegin(true, hud.ContextPanel, hud.ModalPage));
        PlaneSkyAuto = new Plane.Sky.Auto.DivuvoPlaneSkyAuto(PlaneSky.SkyDirector, skyAutoWorld);
        PlaneSkyTime = new Plane.Sky.Time.DivuvoPlaneSkyTime(() => host.PlaneSkyTimeStore, host.PlaneSkyTimeAsk);
        PlaneSquall = new Plane.Sky.Squall.DivuvoPlaneSquallView(PlaneMode, PlaneLooks, path => Divuvo.Engine.Core.EngineApp.Current?.Resources.TryLoadText(path),
            x => host.TryGetOceanSurfaceY(x, out float y) ? y : null);
        PlaneSkyAuto.Squall = PlaneSquall;
        PlaneSkyEvents = new Plane.Sky.Events.DivuvoPlaneSkyEvents(PlaneNeighbours, PlaneMode, PlaneDamage, PlaneLooks,
            () => WarmupCadence.FingerDown, () => host.CrewDollWorld, () => PlanePad.StormOn, host)
        {
            CabinFlicker = PlanePeople.BoltLanded,
            CockpitPanes = () => PlanePeople.PanePoints,
            HoldCamera = PlaneMode.Camera.SkyHold.Hold,
            PressFlash = (flash, flickerIn, flickerPower) => PlanePad.Weather.Lightning(flash, flickerIn, flickerPower),
            BoltAmongPeople = (at, reach) => CrewDolls.Inputs.Push(Crew.DivuvoCrewDollEventKind.Bolt, at, reach, System.Numerics.Vector2.Zero),
        };
        PlaneFlocks = new Plane.Sky.Birds.DivuvoPlaneFlocks(host, PlaneNeighbours, PlaneMode, PlaneFlight, PlaneDamage, PlaneLooks,
            x => host.TryGetOceanSurfaceY(x, out float y) ? y : null, () => host.CrewDollWorld, () => PlaneSound.Audio)
        {
            StormOn = () => PlanePad.StormOn,
        };
        skyAutoWorld.SkyEvents = PlaneSkyEvents;
        // A sky event's strike is drawn by the sky event alone: the library's own bolt there is left out.
        WorldStage.SkyEventHidesBolt = PlaneSkyEvents.HidesBolt;
        WorldStage.SkyEventChannels = PlaneSkyEvents.SkyEventChannels;
        host.OutcomePresentation.PulseMuted = PlaneSkyEvents.MutesPulse;
        PlaneSkyEvents.PlayerPressedPlane = PlaneSkyAuto.PlayerPress;
        PlaneDamage.Scorch.SkySay = PlaneSkyEvents;
        PlaneSkyAuto.SkyAudio = make => PlaneSkyEvents.Audio(make);
        PlaneMode.Camera.SkyEventZoom = () => PlaneSkyEvents.Zoom;
        PlaneCloudDecks.Bank = () =>
        {
            (float x, float y) = PlaneMode.Camera.Feel.PlaneEntryBankX(ToolWorld?.Snapshot?.WorldOriginX ?? 0d);
            return (PlaneMode.Camera.Feel.PlaneEntryBank, x, y);
        };
        PlaneCloudDecks.EntryAge = () => PlaneMode.Camera.Feel.EntryAge;
        PlaneLights.BrownoutSeconds = () => PlaneSkyEvents.Brownout;
        skyAutoWorld.Flocks = PlaneFlocks;
        PlaneSkyAuto.EventStarted += kind => PlaneMode.SkyEvent(DivuvoAnalyticsPlaneVisit.SkyKind(kind), "auto");
        PlaneContrails = new DivuvoPlaneContrails(host, PlaneNeighbours, PlaneMode, PlaneFlight, PlaneDamage) { Dots = PlaneLooks.Dots };
        PlaneIce = new DivuvoPlaneIce(() => host.CrewDollWorld, () => PlaneSound.Audio) { Shake = PlaneNeighbours.Shake };
        PlaneLooks.IceFlameout = () => PlaneIce.Flameout;
        PlaneSound.Ice = PlaneIce;
        PlaneMode.AirFeed += PlaneIce.FeedLaw;
        PlaneMode.IceNow = () => PlaneIce.Ice;
        Warmup.IDivuvoWarmupHost warmups = host;
        IDivuvoPlaneLooksHost looksHost = host;
        PlaneWarmup = new Plane.Warmup.DivuvoPlaneWarmup(() => ToolWarmupMarks.On, () => warmups.CameraReady, () => Engine.FrameCount,
            new Plane.Warmup.DivuvoPlaneWarmDraw(() => PlaneNeighbours.LooksParent, () => looksHost.LooksShaders,
                () => new System.Numerics.Vector2(host.CameraController.Framing.CentreX, host.CameraController.Framing.CentreY), () => Engine.FrameCount))
        {
            IceLook = () => PlaneIce.EnsureView(PlaneLooks),
        };
        PlaneMode.SessionMade += plane =>
        {
            if (plane)
            {
                PlaneWarmup.PlaneWarmupFlightLoaded();
            }
            else
            {
                PlaneWarmup.EndPlaneWarmDraw();
            }
        };
        PlaneAirLayers = new DivuvoPlaneAirLayers(() => PlaneNeighbours.TemplateHud, Localisation.ReferenceUiText.T);
        // Bursting out of a deck flashes the sky with a whoosh; the cold air creaks and the edge of the sky ticks.
        PlaneAirLayers.Burst = strength =>
        {
            PlaneSkyBackdrop.Flash(strength);
            PlaneSound.Audio?.SkyBurst();
        };
        PlaneAirLayers.Creak = () => PlaneSound.Audio?.SkyCreak();
        PlaneAirLayers.Tick = () => PlaneSound.Audio?.SkyTick();
        PlaneViews = new DivuvoPlaneViews([PlaneWarmup, PlaneLooks, PlaneDamage, PlaneLights, PlaneSkyBackdrop, PlaneCloudDecks, PlaneIce, PlaneSquall,
            PlaneSkyEvents, PlaneFlocks, PlaneFarBolt, PlaneContrails, PlanePad, PlanePilot]);
        DivuvoHelicopterNeighbours helicopterNeighbours = new(this, Engine, host, host, () => host.TemplateHud, host.LogAndroidRuntimeEvent);
        Helicopter = new DivuvoHelicopter(host, helicopterNeighbours, helicopterNeighbours, host.CameraController,
            Darazodoz.Push, Kraken.Pull, Kraken.Drag);
        // The whirl drill's and the hollow's funnels are drawn as the world's tornado pictures.
        WorldStage.TornadoesShown = Helicopter.Tools.Funnels.Shown;
        // The saucer's beam field is drawn by the saucer's own beam, not as a lift field.
        WorldStage.HelicopterOwnsField = Helicopter.Beam.BeamField.Owns;

        // The shipyard.
        Shipyard = new DivuvoShipyard(() => host.ShipyardDataFolder, DivuvoRuntimeShipRegistry.Shared);
        ShipyardNeighbours = new DivuvoShipyardNeighbours(this, Engine, status);
        ShipyardCover = new Shipyard.Cover.DivuvoShipyardCoverFlow(host, ShipyardNeighbours);
        DivuvoShipyardFlow? flow = null;
        ShipyardAnalytics = new Shipyard.Analytics.DivuvoShipyardAnalytics(() => Engine.RealTime, () => flow?.View, () => Shipyard.Shelf.Count,
            AnalyticsStart.EnsureReady);
        ShipyardFlow = flow = new DivuvoShipyardFlow(Shipyard, () => host.Transform, host.SetShipyardWorldHeld, host.LaunchShipyardShip,
            DivuvoHost.ShipyardWorldShownUnder, ShipyardCover.Enter, host.ShipyardShipAtSea, ShipyardAnalytics, host.YardAdsOnPoint);
        ShipyardFlow.Dock = host;
        ShipyardFlow.RuntimeEvent = host.LogAndroidRuntimeEvent;
        ShipyardFlow.CancelGestures = ((Shipyard.Cover.IDivuvoShipyardCoverHost)host).CoverCancelGestures;
        ShipyardFlow.Rent = host;
        ShipyardRounds = new Shipyard.Rounds.DivuvoShipyardTestRounds(ShipyardNeighbours, ShipyardFlow, Shipyard.Shelf);
        ShipyardBulkheads = new DivuvoShipyardBulkheads(() => host.AnalyticsLoadedShipId, host.ShipyardHullPieces);
        ShipyardSeaStand = new Shipyard.Stand.DivuvoShipyardSeaStand(host, ShipyardNeighbours);
        // A sinking counted by the analytics: the share ask hears of it, then the sea stand says how long a yard ship
        // lasted; neither hears of a ship that went down under a plane's round.
        AnalyticsShip.ShipSunk += seconds =>
        {
            if (!PlaneFlight.Game)
            {
                ShareAsk.RecordSunk();
                ShipyardSeaStand.ShipSunk(status.AnalyticsLoadedShipId == DivuvoShipyard.PlayerShipId, seconds);
            }
        };
        ShipyardSounds = new Shipyard.Sound.DivuvoShipyardSounds(ShipyardNeighbours);
        ShipyardTrials = new Shipyard.Trials.DivuvoShipyardTrials(() => Ads.RentNeedsAd, Ads.EnsureRewardedAdProvider,
            static () => Meta.Ads.DivuvoAds.Shared.RequestRewardedLoad(), () => Rentals.ShipRentWaitLimit);
        ShipyardFleetRent = new Shipyard.Trials.DivuvoShipyardFleetRent(() => host.ShipSelectEntries, () => host.ShipRentals, () => Ads.RentNeedsAd,
            ShipyardTrials.Video, AnalyticsStart.Row, () => host.ShipSelectView?.Refresh());
        ShipyardTrials.RuntimeEvent = ShipyardFleetRent.RuntimeEvent = host.LogAndroidRuntimeEvent;
        ShipyardFrame = new DivuvoShipyardFrame(ShipyardSteps, ShipyardTrials, Shipyard, ShipyardFlow, ShipyardRounds, ShipyardCover, ShipyardSounds,
            ShipyardBulkheads, ShipyardSeaStand, () => new DivuvoShipyardFrame.LoadingCover(host.ShipyardMayMakeAhead, host.LoadingScreenVisible,
                host.ShipyardWarmCovered, host.State != AppState.Running, host.LoadingScreenWarmupRunning && host.LoadingScreenVisible, host.ShipyardShelfShown));

        // Loading and the warm-ups.
        ShipLoadRequests = new DivuvoShipLoadRequests(() => host.Session?.SessionId, () => host.AnalyticsLoadedShipId, host.LogAndroidRuntimeEvent);
        Warmup.IDivuvoWarmupHost warmup = host;
        WarmupCadence = new Warmup.DivuvoWarmupCadence(warmup, host, Engine, ToolWarmupMarks);
        HudPanelWarmup = new Warmup.DivuvoHudPanelWarmup(host, Engine, WarmupCadence, PlaneFlight, ToolWarmupMarks);
        WindowWarmup = new Warmup.DivuvoWindowWarmup(warmup, Engine, WarmupCadence, HudPanelWarmup, ToolWarmupMarks);
        FirstDrawWarmup = new Warmup.DivuvoFirstDrawWarmup(
            () => host.State == AppState.Running && host.Session is not null && !host.LoadingScreenVisible,
            () => Engine.App.IsHeadless ? null : Engine.App.Scene, WorldStage.HalfResMaterials,
            () => Engine.App.IsHeadless ? null : Engine.App.Resources);

        // The first-run lesson.
        Tutorial = new Divuvo.Tutorial.DivuvoTutorialDriver(host, host, new DivuvoTutorialToolInput(ToolWorld, host), host, host.CameraController, host, Engine,
            new DivuvoTutorialScreen(Engine), Audio.SampleSurface);
        Tutorial.PlaneEntryWindowOpen = () => PlaneEntry.PlaneEntryWindowOpen;
        Tutorial.ShipLoadSank = () => AnalyticsTally.Load is { Active: true, Sank: true };

        // Docks and rentals.
        RentWindow = new DivuvoRentWindow(ShipPictures);
        DockRoads = new DivuvoDockRoads(this, Engine, host, host, host, host);
        WorldRent = new DivuvoWorldRentFlow(host, DockRoads);
        Ads.WorldRent = WorldRent;
        ShipDock = new DivuvoShipDock(ShipPictures);
        ShipRent = new DivuvoShipRentFlow(host, DockRoads, () => WorldRent.NowSeconds);
        Ads.RentalsBusy = () => ShipRent.PendingAd || RentWindow.IsOpen;
        RentOffer = new DivuvoRentOfferFlow(host, DockRoads, ShipRent, () => WorldRent.NowSeconds, Ads, Engine, host);
        ToolRent = new DivuvoToolRentFlow(host, Ads, AnalyticsStart.Row, host, Engine, () => WorldRent.NowSeconds, () => AnalyticsPlaneVisit.FlightPlane,
            () => Rentals.ShipRentWaitLimit);
        Dudazud = new DivuvoDudazudFlow(host, DockRoads, Engine, () => WorldRent.NowSeconds, Helicopter, WorldRent, RentWindow, Ads, AnalyticsShip, AnalyticsStart.Row);
    }
#pragma warning restore CS8602

    /// <summary>The features of the frame in frame order, from the list in <see cref="BuildFrame"/>.</summary>
    public DivuvoFeatureList Frame { get; private set; } = new([], [], static () => default);

    /// <summary>Plane mode's parts in the order its frame runs them, flying and away, and what follows a recentre.</summary>
    private void BuildPlane(DivuvoFrameHostWork host)
    {
        DivuvoPlaneMode plane = PlaneMode;
        PlaneQa = new DivuvoPlaneQa(plane, PlaneFlight, PlaneTools, PlaneLooks, PlanePad, PlaneSound, PlaneAirLayers,
            DivuvoLaunchOptions.Read(DivuvoPlaneQa.LaunchOption, out _));
        PlaneLooks.PuffsNow = () => PlaneDamage.Smoke.Puffs.Count;
        PlaneQa.CockpitGlass = () => PlaneSkyEvents.QaPlaneCockpitGlass;
        PlaneWarmup.Draw.LightningMaterial = PlaneNeighbours.LightningMaterial;
        bool StormSign() => PlaneSkyAuto.SignKind == DivuvoPlaneSkyEventKind.Storm;
        Plane = new DivuvoPlaneFeature(() => plane.Game,
        [
            new("warm-up", _ => PlaneWarmup.UpdatePlaneWarmup()),
            new("round", f => plane.Frame(f)),
            new("sky time", f => PlaneSkyTime.Step(plane.Game, f.Snapshot?.SessionId, f.Snapshot?.EnvironmentState ?? default, Engine.RealTime)),
            new("stores", f => PlaneStores.Frame(f)),
            new("sky backdrop", f => PlaneSkyBackdrop.Frame(plane.Game, plane.Law.Cy, plane.Sessions, f.Snapshot?.SkyRenderState.LiveAmbientGlow ?? 1f,
                PlanePad.StormOn ? 1f : DivuvoPlaneSkyBackdrop.Gathering(StormSign(), PlaneSkyAuto.SignShare), f.DeltaSeconds, f.Framing, PlaneLooks)),
            new("air layers", f =>
            {
                PlaneAirLayers.Frame(plane.Game && !plane.Leaving, plane.Sessions, plane.Flying, plane.Impacted, plane.Law.Cy, plane.Law.Vy, plane.PilotHeight,
                    f.DeltaSeconds, PlaneNeighbours.Held, _status.LoadingScreenVisible);
                // The caption never covers the flying plane; a wreck it may.
                PlaneAirLayers.Caption?.KeepClear(f.Framing, plane.Flying && !plane.Impacted && f.Snapshot is { } s
                    ? s.ShipPoints(0)[..(int)Math.Min((uint)s.ShipPoints(0).Length, s.SnapshotInfo.PositionCount)] : default, plane.Pieces);
            }),
            new("cloud decks", f => PlaneCloudDecks.Frame(plane.Game, plane.Law.Cy, f.Framing, PlaneLooks)),
            new("ice", f => PlaneIce.Frame(plane, PlaneFlight, PlaneSkyBackdrop.StormBlend, f, PlaneLooks)),
            new("looks", f => PlaneLooks.Frame(f)),
            new("damage", f => PlaneDamage.Frame(f)),
            new("hammer", f => PlaneHammer.Frame(f)),
            new("sky events", f => PlaneSkyEvents.Frame(f)),
            new("flocks", f => PlaneFlocks.Frame(f)),
            new("lights", f => PlaneLights.Frame(f)),
            new("pilot", f => PlanePilot.Frame(f)),
            new("contrails", f => PlaneContrails.Frame(f)),
            new("pad", f => PlanePad.Frame(f)),
            new("hud sync", _ => PlaneHudSync.UpdatePlaneHud(true, plane.Sessions, PlaneNeighbours.SessionRunning, PlaneNeighbours.TemplateHud,
                PlaneNeighbours.Outcome, PlaneNeighbours.HighlightRenderer)),
            new("sky auto", f => PlaneSkyAuto.Frame(f.DeltaSeconds)),
            new("squall", f => PlaneSquall.Frame(f)),
            new("far bolt", f => PlaneFarBolt.Frame(plane.Sessions, StormSign(), PlaneSkyAuto.SignShare, f.DeltaSeconds, f.Framing,
                PlaneNeighbours.LooksParent, PlaneNeighbours.LightningMaterial())),
            new("sound", f =>
            {
                PlaneSound.DryBurns = f.Snapshot is { } s ? PlaneDamage.Burning.Dry(s.ShipPoints(0)) : 0;
                PlaneSound.Frame(PlaneNeighbours.Held, f.DeltaSeconds);
            }),
            new("qa desk", f => PlaneQa.Frame(Engine.App.Input, f.Framing)),
        ],
        [
            new("pad", _ => PlanePad.Frame(default)),
            new("exit veil", f => plane.ExitVeilFrame(f.DeltaSeconds)),
            new("hud sync", _ => PlaneHudSync.UpdatePlaneHud(false, plane.Sessions, PlaneNeighbours.SessionRunning, PlaneNeighbours.TemplateHud,
                PlaneNeighbours.Outcome, PlaneNeighbours.HighlightRenderer)),
            new("looks", _ => PlaneLooks.Hide()),
            new("damage", _ => PlaneDamage.Frame(default)),
            new("hammer", _ => PlaneHammer.Frame(default)),
            new("sky events", _ => PlaneSkyEvents.Frame(default)),
            new("flocks", _ => PlaneFlocks.Frame(default)),
            new("squall", _ => PlaneSquall.Frame(default)),
            new("lights", _ => PlaneLights.Frame(default)),
            new("contrails", _ => PlaneContrails.Leave()),
            new("air layers", _ => PlaneAirLayers.Leave()),
            new("cloud decks", _ => PlaneCloudDecks.Hide()),
            new("sky backdrop", _ => PlaneSkyBackdrop.Hide()),
            new("far bolt", _ => PlaneFarBolt.Leave()),
            new("sound", _ => PlaneSound.Silence()),
            new("warm-up", _ => PlaneWarmup.EndPlaneWarmDraw()),
            new("qa desk", f => PlaneQa.Frame(Engine.App.Input, f.Framing)),
        ],
        [
            ("contrail", offset => PlaneContrails.Trail?.Rebase(offset)),
            ("wreck's view", offset => plane.Camera.Wreck.Rebase(offset)),
            ("tools' lift field", offset => PlaneToolsFrame?.Field.Rebase(offset)),
            ("smoke", offset => PlaneDamage.Rebase(offset)),
            ("sea splash", offset => PlaneLooks.RebaseSplash(offset)),
            ("flocks", offset => PlaneFlocks.Rebase(offset)),
            ("sky events", offset => PlaneSkyEvents.Rebase(offset)),
            ("pilot", offset => PlanePilot.Rebase(offset)),
        ], PlaneViews,
        [
            ("sky events", () => PlaneSkyEvents.BeginSession()),
            ("cabin's people", () => PlanePeople.SessionReset()),
            ("tools' field and kick", () => PlaneToolsFrame?.BeginSession()),
        ]);
    }

    /// <summary>The frame's features and the host's work between them, in frame order; a feature joins with one step
    /// here (see <see cref="IDivuvoFeature"/>), and an order the frame relies on is a need the list checks.</summary>
    public void BuildFrame(DivuvoFrameHostWork host)
    {
        BuildPlane(host);
        const DivuvoFeaturePhase flyers = DivuvoFeaturePhase.Flyers, world = DivuvoFeaturePhase.World, live = DivuvoFeaturePhase.WorldLive, after = DivuvoFeaturePhase.AfterWorld;
        const DivuvoFeaturePhase late = DivuvoFeaturePhase.Late, warmups = DivuvoFeaturePhase.Warmups;
        const DivuvoFeaturePhase beforeOffers = DivuvoFeaturePhase.BeforeOffers, services = DivuvoFeaturePhase.Services;
        const DivuvoFeaturePhase afterOffers = DivuvoFeaturePhase.AfterOffers;
        const DivuvoFeaturePhase keys = DivuvoFeaturePhase.Keys, early = DivuvoFeaturePhase.Early, ticks = DivuvoFeaturePhase.Ticks;
        const DivuvoFeaturePhase present = DivuvoFeaturePhase.Present, presented = DivuvoFeaturePhase.Presented;
        Frame = new DivuvoFeatureList(
        [
            // Early frame: the prompts, then the services, before the offers; what follows the offers.
            DivuvoFeatureList.Step.Frame(keys, "analytics link", AnalyticsStart),
            DivuvoFeatureList.Step.Frame(keys, "window mode", WindowMode),
            DivuvoFeatureList.Step.Frame(early, "settings notice", SettingsNotice),
            DivuvoFeatureList.Step.Frame(early, "shipyard", ShipyardFrame),
            DivuvoFeatureList.Step.Frame(beforeOffers, "rate-us", RateUs),
            DivuvoFeatureList.Step.Frame(beforeOffers, "share ask", ShareAsk),
            DivuvoFeatureList.Step.Frame(services, "ad configuration", Ads),
            DivuvoFeatureList.Step.Host(services, "connectivity", host.Connectivity),
            DivuvoFeatureList.Step.Frame(services, "offline block", OfflineBlock),
            DivuvoFeatureList.Step.Frame(services, "consent", Consent),
            DivuvoFeatureList.Step.Frame(services, "analytics", AnalyticsShip),
            DivuvoFeatureList.Step.Frame(afterOffers, "tool rent", ToolRent),
            DivuvoFeatureList.Step.Frame(afterOffers, "dudazud clock", Dudazud),
            DivuvoFeatureList.Step.Frame(afterOffers, "plane entry", PlaneEntry),
            DivuvoFeatureList.Step.Frame(afterOffers, "world rent", WorldRent),
            DivuvoFeatureList.Step.Frame(afterOffers, "helicopter rent", Helicopter.Dock.Flow),
            DivuvoFeatureList.Step.Frame(afterOffers, "ship rent", ShipRent),
            DivuvoFeatureList.Step.Frame(afterOffers, "rent offer", RentOffer),
            DivuvoFeatureList.Step.Host(afterOffers, "rent waits", host.RentWaits),
            DivuvoFeatureList.Step.Frame(afterOffers, "first-run lesson", Tutorial),
            DivuvoFeatureList.Step.Frame(afterOffers, "restart pulse", RestartPulse),
            DivuvoFeatureList.Step.Host(afterOffers, "HUD frame", host.Hud),
            DivuvoFeatureList.Step.Host(afterOffers, "god mode", host.GodMode),
            DivuvoFeatureList.Step.Host(afterOffers, "event notices", host.EventNotices),
            DivuvoFeatureList.Step.Frame(afterOffers, "layer-off spans", LayerOff),

            // After the frame's ticks, on every stepping road.
            DivuvoFeatureList.Step.Frame(ticks, "split-ship scenario", Scenario),

            // As the world is presented: the final frame's grade before its picture, the storm and the event lights after it.
            DivuvoFeatureList.Step.Frame(present, "final frame", FinalFrameStep),
            DivuvoFeatureList.Step.Frame(presented, "storm", StormStep),
            DivuvoFeatureList.Step.Frame(presented, "event lights", EventLights),

            // The features that fly, swim and strike, after the coherent read and before the camera follows them.
            DivuvoFeatureList.Step.Host(flyers, "saucer", () => Ufo.Frame()),
            DivuvoFeatureList.Step.Frame(flyers, "helicopter", Helicopter),
            DivuvoFeatureList.Step.Frame(flyers, "megalodon", Darazodoz),
            DivuvoFeatureList.Step.Host(flyers, "megalodon to the falling loads", () =>
            {
                FallingLoadWatchers.MegShown = Darazodoz.Shown && Darazodoz.Mode != World.Beasts.MegMode.Off;
                FallingLoadWatchers.MegClock = (float)Darazodoz.Clock;
            }),
            DivuvoFeatureList.Step.Host(flyers, "kraken's input", host.KrakenInput),
            DivuvoFeatureList.Step.Frame(flyers, "kraken", Kraken),
            DivuvoFeatureList.Step.Host(flyers, "kraken's camera copy", host.KrakenCameraCopy),
            DivuvoFeatureList.Step.Host(flyers, "plane keys", host.Plane),
            DivuvoFeatureList.Step.Frame(flyers, "plane", Plane),
            DivuvoFeatureList.Step.Drawing(flyers, "helicopter's plane drawings", Helicopter),

            // Once the camera has followed: the fish, the sky bombs, the tools and the tour.
            DivuvoFeatureList.Step.Frame(world, "own fish", OwnFish),
            DivuvoFeatureList.Step.Host(world, "sunk rule's sample", host.SunkRuleSample),
            DivuvoFeatureList.Step.Host(world, "sky bombs", host.SkyBombs),
            DivuvoFeatureList.Step.Host(world, "sky-bombs hint", host.SkyBombsHint),
            DivuvoFeatureList.Step.Host(world, "host-run tools", host.Tools),
            DivuvoFeatureList.Step.Frame(world, "world tour", Tour),
            DivuvoFeatureList.Step.Host(world, "attachment preview", host.AttachmentPreview),

            // The world's own frame, in a world that is not the open sea.
            DivuvoFeatureList.Step.Frame(live, "frost", Frost),
            DivuvoFeatureList.Step.Host(live, "world settings", host.WorldSettings),
            DivuvoFeatureList.Step.Frame(live, "ocean", Ocean),
            DivuvoFeatureList.Step.Drawing(live, "reef", Reef),
            DivuvoFeatureList.Step.Frame(live, "tide", Tide),
            DivuvoFeatureList.Step.Frame(live, "volcano", Volcano),
            DivuvoFeatureList.Step.Frame(live, "deck embers", DeckEmbers),
            DivuvoFeatureList.Step.Frame(live, "douse", Douse),
            DivuvoFeatureList.Step.Drawing(live, "volcano landings", Volcano),
            DivuvoFeatureList.Step.Frame(live, "moon", Moon),
            DivuvoFeatureList.Step.Frame(live, "drain", Drain),
            DivuvoFeatureList.Step.Host(live, "world view log", host.WorldViewLog),
            DivuvoFeatureList.Step.Host(live, "smoke steam", host.SmokeSteam),
            DivuvoFeatureList.Step.Frame(live, "floes", Floes),
            DivuvoFeatureList.Step.Frame(live, "fireworks", Fireworks),
            DivuvoFeatureList.Step.Frame(live, "world button", WorldButton),
            DivuvoFeatureList.Step.Frame(live, "icicles", Icicles),
            DivuvoFeatureList.Step.Host(live, "world hints", host.WorldHints),
            DivuvoFeatureList.Step.Drawing(live, "polar sky", PolarSky),
            DivuvoFeatureList.Step.Drawing(live, "seabed look", SeabedLook),
            DivuvoFeatureList.Step.Host(live, "world pictures", host.WorldPictures),
            DivuvoFeatureList.Step.Drawing(live, "props", Props),

            // After the world's frame.
            DivuvoFeatureList.Step.Frame(after, "crew", CrewDolls),
            DivuvoFeatureList.Step.Frame(after, "heat keep zones", HeatLook),

            // Every late frame: the sound.
            DivuvoFeatureList.Step.Frame(late, "audio", Audio),
            DivuvoFeatureList.Step.Host(late, "world sound", host.WorldSound),
            DivuvoFeatureList.Step.Frame(late, "ocean GPU measurement", OceanGpuQa),

            // The warm-ups come last, in frames calm enough for a small step of work nobody waits for.
            DivuvoFeatureList.Step.Host(warmups, "tool warm-up", host.ToolWarmup),
            DivuvoFeatureList.Step.Frame(warmups, "HUD panel warm-up", HudPanelWarmup),
            DivuvoFeatureList.Step.Frame(warmups, "window warm-up", WindowWarmup),
            DivuvoFeatureList.Step.Frame(warmups, "first-draw warm-up", FirstDrawWarmup),
            DivuvoFeatureList.Step.Host(warmups, "memory report", () => MemoryReport.Update()),
        ],
        [
            new("saucer", "helicopter", "the saucer's burns and ship hide run first of the feature frames"),
            new("helicopter", "kraken", "the kraken answers the helicopter where it flies this frame (drill, hollow, tail strike)"),
            new("kraken", "kraken's camera copy", "the camera copies what the kraken holds after its frame"),
            new("plane", "helicopter's plane drawings", "plane mode is drawn through the helicopter view where this frame's plane put it"),
            new("frost", "world settings", "the settings and the looks of the rest read the frost"),
            new("volcano", "deck embers", "the deck's embers and the douse run between the volcano's launches and its landings"),
            new("douse", "volcano landings", "the deck's embers and the douse run between the volcano's launches and its landings"),
            new("tool warm-up", "window warm-up", "the windows' warm-up leaves a frame the tools warmed in alone"),
            new("HUD panel warm-up", "window warm-up", "the windows' warm-up leaves a frame the HUD panel warmed in alone"),
        ], host.FeatureFrame);
    }
}
