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
    private DivuvoFeatureFrame _frame;
    private double _gripFrom;

    [GlobalSetup]
    public void Setup()
    {
        _window = new PresentationBenchWindow();
        _world = new BenchWorld { Window = _window, Camera = PresentationBenchWindow.CreateMainCamera(60f) };
        _frame = new DivuvoFeatureFrame { Snapshot = _world.Shots };
        var random = new Random(11);
        ShipRenderVertex[] points = _world.Shots.ShipRenderVertices;
        for (int i = 0; i < points.Length; i++)
        {
            points[i] = new ShipRenderVertex { X = _world.ShipX - 75f + 150f * (float)random.NextDouble(), Y = -8f + 22f * (float)random.NextDouble() };
        }

        _kraken = new DivuvoKraken(_world, new BenchKraken(), new DivuvoSeaBeasts(), () => Divuvo.Meta.RemoteConfig.DivuvoKrakenConfig.Code,
            () => new DivuvoKrakenRecord(null));
        _kraken.SetTestPlan("grip", 0f);
        _kraken.SetTestAnger(2);
        for (int i = 0; i < 60 * 20 && _kraken.Mode != KrakenMode.Grip; i++)
        {
            Step();
        }

        if (_kraken.Mode != KrakenMode.Grip || _kraken.HoldingArms() != 6)
        {
            throw new InvalidOperationException("The kraken did not grip with six arms: " + _kraken.Mode + " " + _kraken.HoldingArms());
        }

        _gripFrom = _kraken.Clock;
        _world.Fields = 0;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        double seconds = _kraken.Clock - _gripFrom;
        Console.WriteLine($"// kraken field placements {_world.Fields} in {seconds:0.0} s of grip ({_world.Fields / Math.Max(seconds, 1e-6):0.00}/s), mode {_kraken.Mode}, arms {_kraken.HoldingArms()}");

        // Frame by frame over ten seconds of the grip: which frames allocate at all, and how much. The state line the
        // kraken logs once a second is a string of its own; every other frame should make nothing.
        const int frames = 640;
        int allocating = 0;
        long bytes = 0, most = 0;
        for (int i = 0; i < frames; i++)
        {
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
        _kraken.Dispose();
        _window.Dispose();
    }

    private void Step()
    {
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

    private sealed class BenchSnapshot : IDivuvoSnapshotView
    {
        public ulong Tick = 64;

        public ulong SessionId => 7;

        public ShipRenderVertex[] ShipRenderVertices { get; } = new ShipRenderVertex[20000];

        public SnapshotInfo SnapshotInfo => new() { PositionCount = (uint)ShipRenderVertices.Length, Stamp = new StateStamp { CompletedTick = Tick } };
    }

    private sealed class BenchKraken : IDivuvoKrakenHost
    {
        private ulong _gesture;

        public ulong NextGesture() => ++_gesture;

        public bool LoadingVisible => false;

        public bool WindowOpen => false;

        public bool HintsQuiet(float sessionSeconds) => false;

        public void ShowHint(DivuvoWorldHint hint, float sessionSeconds, bool rules)
        {
        }

        public bool HintShownBefore(DivuvoWorldHint hint) => true;

        public void Shake(float strength)
        {
        }

        public string ShipId => "bench";

        public DivuvoKrakenHull Hull(int pointCount) => default;

        public bool Dent(Vector2 at, float radius) => true;

        public string AnalyticsWorld => "bermuda";

        public void CountWorldStay(string result)
        {
        }

        public bool ShipSunk => false;

        public bool DestroyStaged => false;
    }

    private sealed class BenchWorld : IDivuvoWorldHost
    {
        public PresentationBenchWindow? Window;
        public Divuvo.Engine.Graphics.Camera? Camera;
        public readonly BenchSnapshot Shots = new();
        public float ShipX = 300f;
        public int Commands, Fields;

    public DivuvoWorldDefinition World => DivuvoWorlds.Bermuda;
    public bool Running => true;
    public ulong? SessionId => 7;
    public ulong Now => default!;
    public double RealTime => default!;
    public IDivuvoSnapshotView? Snapshot => Shots;
    public bool MayTouchWorld => true;
    public bool RuntimeTransport => default!;
    public Vector4 SkyView() => new(ShipX - 120f, -80f, 240f, 135f);
    public Func<float, float> SeaHeightAt { get; } = _ => 0f;
    public bool TryGetSeaY(float x, out float y) { y = 0f; return true; }
    public EnvironmentState Environment => default!;
    public float SteadyWind => default!;
    public bool TryGetShipBounds(out Bounds box) { box = new Bounds(new Vector3(ShipX, 2f, 0f), new Vector3(75f, 12f, 0.5f)); return true; }
    public float ShipLength() => 150f;
    public DivuvoShipCatalogEntry SelectedShip => null!;
    public DivuvoShipCatalogEntry? SelectedShipOrNull => default!;
    public uint SelectedNativeShip => default!;
    public bool TrySubmitTool(ToolCommand command) { Commands++; if (command.ToolId == (uint)ToolId.LiftField && command.Phase == (uint)ToolPhase.Begin) { Fields++; } return true; }
    public bool ScheduleDue(DivuvoWorldLaunchSchedule schedule, ulong now, ulong startTick) { return default!; }
    public bool PlayerHoldsWaveTool => default!;
    public void MarkDepthDue() { }
    public DivuvoWorldPresentation? Presentation => default!;
    public bool PicturesHidden => default!;
    public ShaderRegistry? Shaders => Window?.Shaders;
    public Divuvo.Engine.Resources.ResourceStore Resources => default!;
    public DivuvoWorldFrost? Frost => default!;
    public Vector4 FrostStages => default!;
    public float FrostSeconds() { return default!; }
    public DivuvoWorldEruption? Eruption => default!;
    public float EruptionGlow => default!;
    public float ObjectsAmbientGlow => default!;
    public uint AuroraSeed => default!;
    public double LaunchX => default!;
    public DivuvoWorldReefPlacement ReefPlacement => default!;
    public bool ReefKeelFromTable => default!;
    public float ShipScale => default!;
    public float PlugLift => default!;
    public float Scale => default!;
    public float GravityShare => default!;
    public bool HasCamera => default!;
    public string? ReadLaunchOption(string key) => null;
    public void MarkHeatDue() { }
    public void RestartHeat() { }
    public bool Suspended => default!;
    public Divuvo.Native.IDivuvoPhysicalSettingsSession? PhysicalSettings => default!;
    public Divuvo.World.Fish.OwnFishRenderer MakeFishRenderer(Divuvo.Engine.Core.EngineApp app, Divuvo.World.Fish.OwnFishSpeciesTable table, Divuvo.World.Fish.OwnFishRenderMode mode, Func<string, Texture2D> atlas) { return default!; }
    public bool HighGraphicsTier => default!;
    public Divuvo.Engine.Graphics.Camera? SceneCamera => Camera;
    public bool ShipTakenAway => default!;
    public Divuvo.Audio.DivuvoWorldSound? Sound => default!;
    public bool SeaBlast(Vector2 at, float radius, float strength) { return default!; }
    public bool Fireball(Vector2 at, float radius, bool accent) { return default!; }
    public bool Fountain(Vector2 atSea, float height, bool sound) { return default!; }
    public int DeckEmberSlots => default!;
    public bool LaunchDeckEmber(DivuvoWorldDeckEmbers deck, ulong tick) { return default!; }
    public int LaunchReadiness() { return default!; }
    public bool TakesInput => default!;
    public bool CanPresent => Window is not null;
    public int FrameCount => default!;
    public double StepAccumulator => default!;
    public ReadOnlySpan<ShipRenderVertex> RenderPoints => default!;
    public Divuvo.Hud.DivuvoHudView? TemplateHud => default!;
    public DivuvoWorldFireworks MakeFireworks(DivuvoWorldFireworkShow show) { return default!; }
    public Action<int, bool, float> FireworkSound => default!;
    public void FireworksHeldNoted(bool wanted, bool held) { }
    public void FireworksTapNoted() { }
    public void FireworksDeed() { }
    public bool AsteroidLaunchWaits => default!;
    public int AsteroidReadiness() { return default!; }
    public uint AsteroidFlightTicks => default!;
    public bool SendAsteroid(DivuvoAsteroidAim.Aim aim) { return default!; }
    }
}
