using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Divuvo.Bench.Presentation;
using Divuvo.Catalogue;
using Divuvo.Engine.Graphics;
using Divuvo.Features;
using Divuvo.Presentation;
using Divuvo.Presentation.World;
using Divuvo.Tools;
using Divuvo.World;
using Divuvo.World.Beasts;
using Divuvo.World.Hints;
using Divuvo.World.Kraken;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Bench.World.Kraken;

/// <summary>
/// One kraken frame while it grips a 20k-point ship with six arms (an angry kraken and a 150 m hull), with its
/// drawing: the brain and the arms over the ship's points, the blows it scans, the tug's look at the lift fields, its
/// pull field and the mantle, eye and six bending, tapering arms built on the CPU for a small window. The world and
/// the snapshot are stand-ins; the ship's points stand still, so the kraken keeps pulling and its field stays laid.
/// The cleanup prints the field placements made per second of the grip (the kraken lays at most one a quarter second).
/// </summary>
[MemoryDiagnoser]
public class KrakenFrameBench
{
    private PresentationBenchWindow _window = null!;
    private BenchWorld _world = null!;
    private DivuvoKraken _kraken = null!;
    /// <summary>
    /// Only the snapshot is set, and it is the same object as the world's Shots, so one frame value
    /// serves the whole run while the tick behind it moves.
    /// </summary>
    private DivuvoFeatureFrame _frame;
    private double _gripFrom;

    [GlobalSetup]
    public void Setup()
    {
        _window = new PresentationBenchWindow();
        _world = new BenchWorld { Window = _window, Camera = PresentationBenchWindow.CreateMainCamera(60f) };
        _frame = new DivuvoFeatureFrame { Snapshot = _world.Shots };
        // The fixed seed lays the same hull on every run, which keeps results comparable.
        var random = new Random(11);
        ShipRenderVertex[] points = _world.Shots.ShipRenderVertices;
        for (int i = 0; i < points.Length; i++)
        {
            // With ShipX at 300 the points fall between x = 225 and 375 and between y = -8 and 14,
            // so the span matches the 150 that ShipLength returns.
            points[i] = new ShipRenderVertex { X = _world.ShipX - 75f + 150f * (float)random.NextDouble(), Y = -8f + 22f * (float)random.NextDouble() };
        }

        var host = new BenchKraken();
        _kraken = new DivuvoKraken(_world, _world, _world, () => false, host, host, host, new DivuvoSeaBeasts(), () => Divuvo.Meta.RemoteConfig.DivuvoKrakenConfig.Code,
            () => new DivuvoKrakenRecord(null));
        // The test plan and the anger are set before the first step, so the approach below already
        // runs under them.
        _kraken.SetTestPlan("grip", 0f);
        _kraken.SetTestAnger(2);
        for (int i = 0; i < 60 * 20 && _kraken.Mode != KrakenMode.Grip; i++)
        {
            Step();
        }

        // The loop stops at the first frame in Grip mode or after 1200 steps, so all six arms must
        // hold by then. Throwing here keeps a run that missed the grip from being timed as if it
        // had it.
        if (_kraken.Mode != KrakenMode.Grip || _kraken.HoldingArms() != 6)
        {
            throw new InvalidOperationException("The kraken did not grip with six arms: " + _kraken.Mode + " " + _kraken.HoldingArms());
        }

        // The count and its start time are taken together, so placements made on the way to the
        // grip stay out of the rate. The time is the kraken's own clock, not wall time.
        _gripFrom = _kraken.Clock;
        _world.Fields = 0;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Read before the extra frames below, so the rate covers only the grip since Setup. For
        // example, 40 placements in 10 s print as 4.00/s, the most that one per quarter second
        // allows.
        double seconds = _kraken.Clock - _gripFrom;
        Console.WriteLine($"// kraken field placements {_world.Fields} in {seconds:0.0} s of grip ({_world.Fields / Math.Max(seconds, 1e-6):0.00}/s), mode {_kraken.Mode}, arms {_kraken.HoldingArms()}");

        // Frame by frame over ten seconds of the grip: which frames allocate at all, and how much. The state line the
        // kraken logs once a second is a string of its own; every other frame should make nothing.
        const int frames = 640;
        int allocating = 0;
        long bytes = 0, most = 0;
        for (int i = 0; i < frames; i++)
        {
            // This counter covers the current thread only, so work the kraken did on another
            // thread would not show. Nothing but Step stands between the two readings.
            long before = GC.GetAllocatedBytesForCurrentThread();
            Step();
            long made = GC.GetAllocatedBytesForCurrentThread() - before;
            if (made > 0)
            {
                allocating++;
                bytes += made;
                most = Math.Max(most, made);
            }
        }

        Console.WriteLine($"// kraken frames allocating {allocating} of {frames} ({frames / 64} s, one state line a second), {bytes} B in all, at most {most} B in a frame");
        // The kraken goes before the window, since the world hands it that window's shaders and
        // camera.
        _kraken.Dispose();
        _window.Dispose();
    }

    private void Step()
    {
        // The tick must rise before Frame, because the snapshot's stamp is the only thing that
        // changes between calls.
        _world.Shots.Tick += 1;
        _kraken.Frame(_frame);
    }

    /// <summary>One sixtieth of a second of the grip: brain, arms, blows, tug, field and drawing.</summary>
    [Benchmark]
    public int GripFrame()
    {
        Step();
        return _kraken.HoldingArms();
    }

    /// <summary>
    /// Holds the points and the tick; interface members it leaves out, such as TriangleIndices,
    /// fall to the interface's default implementations.
    /// </summary>
    private sealed class BenchSnapshot : IDivuvoSnapshotView
    {
        public ulong Tick = 64;

        /// <summary>
        /// Equal to BenchSession's id, so snapshot and session agree; change both together.
        /// </summary>
        public ulong SessionId => 7;

        /// <summary>
        /// One array for the whole run, filled in place by Setup, so a step neither copies nor
        /// allocates points.
        /// </summary>
        public ShipRenderVertex[] ShipRenderVertices { get; } = new ShipRenderVertex[20000];

        /// <summary>
        /// Built anew on each read, so it carries the tick that Step has just set.
        /// </summary>
        public SnapshotInfo SnapshotInfo => new() { PositionCount = (uint)ShipRenderVertices.Length, Stamp = new StateStamp { CompletedTick = Tick } };
    }

    /// <summary>
    /// Plays three constructor roles of the kraken at once. Apart from the gesture counter it keeps
    /// no state, so nothing the kraken reports here changes a later answer.
    /// </summary>
    private sealed class BenchKraken : IDivuvoKrakenHost, IDivuvoKrakenNeighbours, Divuvo.Framing.IDivuvoSceneInterest
    {
        private ulong _gesture;

        public bool HasSceneInterest => false;

        public float SceneInterestScale => 1f;

        public void SetSceneInterest(Vector4 rectangle, float maxScale, float maxHalfHeight)
        {
        }

        public void ClearSceneInterest()
        {
        }

        public void SetShipFollowEnabled(bool enabled, bool clearCameraNudge)
        {
        }

        /// <summary>
        /// Counts up before returning, so the first gesture is 1 and each later one differs from
        /// those before it.
        /// </summary>
        public ulong NextGesture() => ++_gesture;

        public bool LoadingVisible => false;

        public bool WindowOpen => false;

        public bool HintsQuiet(float sessionSeconds) => false;

        public void ShowHint(DivuvoWorldHint hint, float sessionSeconds, bool rules)
        {
        }

        public bool HintShownBefore(DivuvoWorldHint hint) => true;

        public void CameraShake()
        {
        }

        public string ShipId => "bench";

        public DivuvoKrakenHull Hull(int pointCount) => default;

        /// <summary>
        /// Reports success but leaves the points alone, so the hull scanned in later frames stays
        /// the one Setup laid.
        /// </summary>
        public bool Dent(Vector2 at, float radius) => true;

        public string AnalyticsWorld => "bermuda";

        public void CountWorldStay(string result)
        {
        }

        public bool BeamOwnsField(in LiftFieldRenderSpec spec) => false;

        public void CountShipSank()
        {
        }

        /// <summary>
        /// Stays false even after CountShipSank, which does nothing.
        /// </summary>
        public bool ShipSunk => false;

        public bool DestroyStaged => false;
    }

    /// <summary>
    /// Plays the world, the host status and the tool road together. Members returning default! give
    /// null, zero or false at run time; the mark only quiets the compiler.
    /// </summary>
    private sealed class BenchWorld : IDivuvoWorldHost, IDivuvoHostStatus, IDivuvoWorldToolRoad
    {
        public PresentationBenchWindow? Window;
        public Divuvo.Engine.Graphics.Camera? Camera;
        public readonly BenchSnapshot Shots = new();
        /// <summary>
        /// The hull points take this value once, in Setup, while the bounds and the camera view
        /// read it on each call. Changing it later would part the box from the points.
        /// </summary>
        public float ShipX = 300f;
        public int Commands, Fields;

    public DivuvoWorldDefinition World => DivuvoWorlds.Bermuda;
    public IDivuvoSnapshotView? Snapshot => Shots;
    public bool TryGetShipBounds(out Bounds box) { box = new Bounds(new Vector3(ShipX, 2f, 0f), new Vector3(75f, 12f, 0.5f)); return true; }
    public float ShipLength() => 150f;
    public DivuvoShipCatalogEntry? SelectedShipOrNull => default!;
    public DivuvoWorldPresentation? Presentation => default!;
    public bool PicturesHidden => default!;
    public ShaderRegistry? Shaders => Window?.Shaders;
    public double LaunchX => default!;
    public DivuvoWorldReefPlacement ReefPlacement => default!;
    public bool ReefKeelFromTable => default!;
    public float Scale => default!;
    public Divuvo.Native.IDivuvoPhysicalSettingsSession? PhysicalSettings => default!;
    public Divuvo.World.Fish.OwnFishRenderer MakeFishRenderer(Divuvo.Engine.Core.EngineApp app, Divuvo.World.Fish.OwnFishSpeciesTable table, Divuvo.World.Fish.OwnFishRenderMode mode, Func<string, Texture2D> atlas) { return default!; }
    public Divuvo.Engine.Graphics.Camera? SceneCamera => Camera;
    /// <summary>
    /// True here because Setup sets Window before it makes the kraken.
    /// </summary>
    public bool CanPresent => Window is not null;
    public double StepAccumulator => default!;
    public DivuvoWorldFireworks MakeFireworks(DivuvoWorldFireworkShow show) { return default!; }

    private readonly BenchSession _session = new();

    // The host's status: a running session that takes input.
    AppState IDivuvoHostStatus.State => AppState.Running;
    IDivuvoHostSession? IDivuvoHostStatus.Session => _session;
    bool IDivuvoHostStatus.Suspended => false;
    bool IDivuvoHostStatus.AcceptsInput => true;
    bool IDivuvoHostStatus.ManagedEmptyWorld => false;
    bool IDivuvoHostStatus.UserPaused => false;
    bool IDivuvoHostStatus.LoadingScreenVisible => false;
    Divuvo.Screens.Loading.DivuvoLoadingScreen? IDivuvoHostStatus.LoadingScreen => null;
    bool IDivuvoHostStatus.FrameSlicedShipLoadActive => false;
    string IDivuvoHostStatus.SelectedShipId => "stand_in";
    uint IDivuvoHostStatus.SelectedNativeShipId => 0;
    bool IDivuvoHostStatus.RestartRequested => false;
    bool IDivuvoHostStatus.AtmosphereShipSunk => false;
    bool IDivuvoHostStatus.AtmosphereShipSubmerged => false;
    bool IDivuvoHostStatus.ApplicationPauseRequested => false;
    bool IDivuvoHostStatus.ApplicationFocusLost => false;
    Divuvo.Hud.DivuvoHudView? IDivuvoHostStatus.TemplateHud => null;
    string IDivuvoHostStatus.WorldId => "";
    string IDivuvoHostStatus.AnalyticsLoadedShipId => "none";
    Divuvo.Quality.DivuvoGraphicsQualityState IDivuvoHostStatus.GraphicsQualityState => new(Divuvo.Quality.DivuvoGraphicsSelection.Auto, Divuvo.Quality.DivuvoGraphicsTier.High);

    // The world-tool road: the camera's view over the ship, a flat sea, every command taken.
    public Vector4 CameraViewRect() => new(ShipX - 120f, -80f, 240f, 135f);
    public bool SeaY(float x, out float y) { y = 0f; return true; }
    /// <summary>
    /// Level zero, as SeaY gives. The initializer makes the delegate once, so reading the property
    /// in a frame allocates nothing.
    /// </summary>
    public Func<float, float> SeaHeightAt { get; } = _ => 0f;
    /// <summary>
    /// Only the Begin of a lift field counts as a placement; other phases of the same field raise
    /// Commands alone. Returning true tells the kraken that each command was taken.
    /// </summary>
    public bool Submit(ToolCommand command) { Commands++; if (command.ToolId == (uint)ToolId.LiftField && command.Phase == (uint)ToolPhase.Begin) { Fields++; } return true; }
    public bool SeaBlast(Vector2 at, float radius, float strength) => false;
    public bool Fireball(Vector2 at, float radius, bool accent) => false;
    public bool Fountain(Vector2 atSea, float height, bool sound) => false;
    public uint TargetShipId => 0;
    public bool HasCamera => false;
    public bool PlayerHoldsWaveTool => false;
    }

    /// <summary>The running session the stand-in world's status shows: session 7, no batch, no owned runtime.</summary>
    private sealed class BenchSession : IDivuvoHostSession
    {
        public ulong SessionId => 7;
        public BuildInfo BuildInfo => default;
        public SnapshotInfo SnapshotInfo => default;
        public bool HasAsyncWork => false;
        public bool RuntimeTransportEnabled => false;
        public EnvironmentState EnvironmentState => default;
        public ShipRenderVertex[] RenderVertices => [];
        public int RenderVertexCount => 0;
        public uint[] TriangleIndices => [];
        public long TriangleIndexCount => 0;
        public DivuvoSnapshotCounters SnapshotCounters => default;
        public Vec2[] OceanSamples => [];
        public int OceanSampleCount => 0;
        public Result RequestSetting(SettingId settingId, double value, out SettingDescriptor descriptor) { descriptor = default; return Result.InvalidState; }
        public bool TrySetEnvironmentConfig(ref EnvironmentConfig config) => false;
        /// <summary>
        /// No ticks are run here, so the simulation's time moves only through Step raising the
        /// snapshot's tick.
        /// </summary>
        public uint StepTicks(uint tickCount) => 0;
        public uint StepTicksBudgeted(uint tickCount, double budgetMilliseconds) => 0;
        public void StepPreparationTicks(uint tickCount, bool finish) { }
        public void CompleteAsyncWork(bool requestTickBoundary) { }
        public void BeginAsyncPreparation(uint tickCount, bool finish) { }
        public bool TryCompleteAsyncWork(out uint completedTicks, out double elapsedMilliseconds) { (completedTicks, elapsedMilliseconds) = (0, 0); return false; }
        public void ReadCoherentSnapshot() { }
        public void DrainNativeEvents(Divuvo.Native.IDivuvoNativeEventConsumer consumer) { }
        public FrameWorkInfo ReadFrameWorkInfo() => default;
        public void SetNativePackedPresentationEnabled(bool enabled) { }
        public void Dispose() { }
    }
}
