using Divuvo.Catalogue;
using Divuvo.Engine.Core;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Scene;
using Divuvo.Features;
using Divuvo.Tools;
using Divuvo.Tools.Host;
using Divuvo.Common;

namespace Divuvo.Host;

/// <summary>The one scene object that owns the native session and drives every frame of the game: start-up behind the
/// loading screen, new sessions, stepping at 64 ticks a second, presentation, the error state and its restart.</summary>
/// <remarks>Each feature keeps its fields with its methods in its own <c>DivuvoHost.Feature.cs</c> file. Construction
/// only stores starting values: it makes no native call, loads nothing and logs nothing.</remarks>
public sealed partial class DivuvoHost : Behaviour, IDivuvoHostStatus
{
    // Scene-settable switches (no leading underscore); the scene may store other values before the first callback.
    public bool enableNativeSessionBufferReuse = true;
    public bool enableFrameSlicedShipPreSettle = true;
    public bool enableHighCadenceFrameSlicedShipLoad = true;
    public bool enableReferenceCameraFraming = true;
    public bool enableShipMotionInterpolation;
    public bool enableNativePackedPresentation;
    public bool enableNativeRenderThreadUpload;
    public bool enableAdaptiveNativeScheduler;
    public bool enableNativeSchedulerAdpf;
    public bool enableExperimentalNativeAffinity;
    public bool shipStructureAllPointsDebug;

    private AppState _state;
    private IDivuvoHostSession? _session;
    private bool _acceptInput;
    private bool _suspended;
    private bool _managedEmptyWorld;
    private bool _userPaused;

    /// <summary>Every feature object, built once from the list in <see cref="DivuvoFeatureSet"/>.</summary>
    private readonly DivuvoFeatureSet _features;

    /// <summary>Builds the feature set (each feature takes its ports from the host) and the host-run tools.</summary>
    public DivuvoHost()
    {
        _features = new DivuvoFeatureSet(this, () => App);
        DivuvoHostToolPorts toolPorts = new()
        {
            SkyBombs = this, AttachmentSelection = this, AttachedBombSession = () => _ports.AttachedBombs,
            DetonationAllowed = () => _acceptInput && _state == AppState.Running && !_suspended, FinishDevicePressBatch = FinishDevicePressBatch,
            StageRuntimeDetonation = StageRuntimeDetonation, LogToken = DivuvoLogText.LogToken, Tow = this,
        };
        _features.BuildTools(toolPorts);
        _features.BuildAttachedBombs(toolPorts);
        _features.BuildWorldTools(new DivuvoWorldToolPorts
        {
            UfoBite = UfoBite,
            LoadsViewed = () => _session is not null && _sceneCamera is not null,
            ShipBounds = () => TryGetShipAutoFocusBounds(out Bounds box) ? box : null,
            KrakenWeights = _krakenWeights,
            MegWeights = _features.Darazodoz.WeightSlots,
            NoteLoadKindSent = _features.SentLoads.Note,
            ClearLoadKindsSent = _features.SentLoads.Clear,
            StageLoad = StageFallingLoad,
            StageAsteroid = StageRuntimeAsteroid,
            ShipId = () => SelectedShipId,
            NoAir = () => _world.Id == "moon",
            UnscaledDelta = () => App.Time.UnscaledDeltaTime,
            PlaneGame = () => PlaneGame,
            SkyBombsHint = UpdateSkyBombsHint,
        });
        _features.BuildFrame(new DivuvoFrameHostWork
        {
            FeatureFrame = FeatureFrame,
            Connectivity = UpdateConnectivity,
            RentWaits = UpdateRentWaits,
            Hud = UpdateTemplateHudFrame,
            GodMode = UpdateGodMode,
            EventNotices = UpdateEventNotices,
            KrakenInput = KrakenInputFrame,
            KrakenCameraCopy = KrakenCameraCopy,
            Plane = UpdatePlaneKeys,
            SunkRuleSample = UpdateSunkRuleSample,
            SkyBombs = UpdateSkyBombs,
            SkyBombsHint = UpdateSkyBombsHintGuarded,
            Tools = UpdateNewTools,
            AttachmentPreview = RefreshAttachmentSelectionPreview,
            WorldSettings = UpdateWorldSettings,
            WorldViewLog = LogWorldViewOnce,
            SmokeSteam = () => Divuvo.World.DivuvoWorldSmokeSteam.Apply(_worldPresentation?.GpuSmoke?.Material, _world, on: true),
            WorldHints = UpdateWorldHints,
            WorldPictures = PresentWorldFeatures,
            WorldSound = UpdateWorldSoundFrame,
            ToolWarmup = UpdateToolWarmup,
        });
    }

    /// <summary>The feature objects, for the tests that reach a feature's state.</summary>
    internal DivuvoFeatureSet Features => _features;

    /// <summary>Creates a native session from its start-up data. A live session of the simulation library unless a
    /// test or benchmark puts another in place before start-up.</summary>
    public Func<DivuvoNativeStartupData, IDivuvoHostSession> SessionFactory { get; set; } = CreateLibrarySession;

    /// <summary>Where the native start-up data, ship definitions and pictures are read from.</summary>
    public IDivuvoShipResources Resources { get; set; } = DivuvoShipCatalog.Resources;

    public AppState State => _state;

    public IDivuvoHostSession? Session => _session;

    public bool AcceptsInput => _acceptInput;

    public bool Suspended => _suspended;

    /// <summary>The full text of the last error, empty before any.</summary>
    public string ErrorText => _error;

    /// <summary>True once the start-up sequence has ended, whether it succeeded or failed.</summary>
    public bool GameStarted => _tolvaneGameStarted;

    private int FrameCount => App.Time.FrameCount;

    private double RealTime => App.Time.RealtimeSinceStartup;

    /// <summary>The context every feature gets this frame: clock, framing, the frame's snapshot and the command
    /// port.</summary>
    private DivuvoFeatureFrame FeatureFrame() => new()
    {
        Clock = RealTime,
        DeltaSeconds = App.Time.UnscaledDeltaTime,
        Framing = _cameraController.Framing,
        Snapshot = FrameSnapshot,
        Commands = _ports.Commands,
    };

    protected override void Awake()
    {
        // The mix's ducks, fade and notices belong to the app's one host: a new host starts from a plain mix, never
        // from a fade or a hero duck that an earlier one left half done.
        Divuvo.Audio.DivuvoAudioMix.Reset();
        Screens.Loading.DivuvoLoadingScreen.PrefetchFonts(App.Resources);
        ShowLoadingScreen();
    }

    protected override void OnEnable()
    {
        App.RegisterDrawer(_debugDraw);
        EnableHostSession();
    }

    protected override void OnDisable()
    {
        App.UnregisterDrawer(_debugDraw);
        _debugDraw.UnloadOverlayFont();
        DisableHostSession();
    }

    protected override void Start()
    {
        // A modal window that holds the world takes or lifts the hold as it shows or hides, not a frame later.
        Divuvo.Screens.Kit.DivuvoOfferWindow.VisibilityChanged += OffersHoldWorld;
        StartRoutine(RunStartRoutine());
    }

    protected override void OnDestroy()
    {
        Divuvo.Screens.Kit.DivuvoOfferWindow.VisibilityChanged -= OffersHoldWorld;
        DestroyHostResources();
    }
}
