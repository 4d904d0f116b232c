using System.Numerics;
using BenchmarkDotNet.Attributes;
using Divuvo.Bench.Simulation;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Storage;
using Divuvo.Features;
using Divuvo.Framing;
using Divuvo.Helicopter;
using Divuvo.Hud;
using Divuvo.Meta.Ads;
using Divuvo.Meta.RemoteConfig;
using Divuvo.Native;
using Divuvo.Tools;
using Raylib_cs;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Bench.Helicopter;

/// <summary>One helicopter frame as the game runs it, sensing included: a 20 480-point ship from the library under the helicopter, a
/// frame long enough for the full 12 substeps (0.1 s), the right arrow held so the flight law, the box, the camera's
/// interest and the drawing all run. The steady frame must not allocate: the memory column counts every thread of the
/// process, so a few bytes there can be the runtime's own threads; the cleanup line gives the bytes the frames after
/// take-off allocated on their own thread, which must be 0. The most quads each layer wrote in a frame are printed
/// against the layers' 1400/700/16, with how many ship points the helicopter sensed.</summary>
[MemoryDiagnoser]
public class HelicopterFrameBench
{
    private readonly BenchHost _host = new();
    private NativeSession _snapshot = null!;
    private DivuvoHelicopter _heli = null!;
    private double _clock;
    private bool _steady;
    private long _steadyBytes, _steadyAllocatingFrames;
    private long _frames, _sensingFrames, _sensedSum;
    private int _sensedMax, _mainMax, _glowMax, _cargoMax, _wrecksMax, _dotsMax, _bladesMax, _halvesMax;

    [GlobalSetup]
    public void Setup()
    {
        // The ship comes from the shipped library through its exports, settled at sea, and its coherent snapshot is
        // what the helicopter senses, as in the game.
        _snapshot = SimulationBenchShips.Launch("grid-20k", burning: false);
        _heli = new DivuvoHelicopter(_host, _host, _host, _host);
        _heli.Rent.StartOf("dostavka", 3600);
        TakeOff();
        if (Scene == "worst")
        {
            // A saucer broken up first (its two halves float among the wrecks, its six pieces among the blades), then
            // helicopters brought down until the pool holds every wreck it can.
            _heli.QaFlySaucer();
            TakeOff();
            _heli.Hazards.QaCrash("ram", blowUp: false);
            for (int i = 0; i < 20; i++)
            {
                Frame();
            }

            _heli.SetKind(DivuvoHelicopterKind.Delivery);
            _heli.Hazards.PressAgain();
            TakeOff();
            for (int crash = 0; crash < DivuvoHelicopterHazards.MaxWrecks && _heli.Hazards.WreckCount < DivuvoHelicopterHazards.MaxWrecks; crash++)
            {
                _heli.Hazards.QaCrash("darazodoz", blowUp: false);
                for (int i = 0; i < 20; i++)
                {
                    Frame();
                }

                _heli.Hazards.PressAgain();
                TakeOff();
            }
        }

        if (Scene == "wreckage")
        {
            // Five helicopters brought down one after another (the last blown up), then a sixth flown over the
            // burning, sinking wrecks, their thrown blades, sparks and smoke: the busiest frames the layers see.
            for (int crash = 0; crash < 5; crash++)
            {
                _heli.Hazards.QaCrash("darazodoz", blowUp: crash == 4);
                for (int i = 0; i < 20; i++)
                {
                    Frame();
                }

                _heli.Hazards.PressAgain();
                TakeOff();
            }
        }

        // The first 20 s after a spawn log a trace line every half second (strings, on purpose); the steady frame
        // is the one after them.
        for (int i = 0; i < 250; i++)
        {
            Frame();
        }

        _steady = true;
    }

    /// <summary>"flight": one helicopter flown over the ship; "wreckage": the same after five crashes; "worst": a
    /// broken saucer's halves and crashed helicopters filling every wreck the pool holds (none blown up), the particle
    /// pool and thrown blades topped up to their 760 and 40 every frame.</summary>
    [Params("flight", "wreckage", "worst")]
    public string Scene { get; set; } = "flight";

    private void TakeOff()
    {
        for (int i = 0; i < 400 && _heli.State != DivuvoHelicopterState.Flying; i++)
        {
            Frame();
        }

        if (_heli.State != DivuvoHelicopterState.Flying)
        {
            throw new InvalidOperationException("the helicopter never took to the air: " + _heli.State);
        }

        _host.Right = true;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        DivuvoHelicopterView view = _heli.View!;
        Console.WriteLine("// helicopter most quads in a frame main=" + _mainMax + "/" + DivuvoHelicopterView.MaxQuads + " light=" + _glowMax + "/" + DivuvoHelicopterView.MaxGlowQuads
            + " cargo=" + _cargoMax + "/" + DivuvoHelicopterView.MaxCargoQuads + " (scene " + Scene + ": most wrecks " + _wrecksMax + " saucer halves " + _halvesMax + ", dots " + _dotsMax + ", blades " + _bladesMax + ")");
        Console.WriteLine("// helicopter last frame quads main=" + view.Main.Drawn + "/" + DivuvoHelicopterView.MaxQuads + " light=" + view.Glow.Drawn + "/"
            + DivuvoHelicopterView.MaxGlowQuads + " cargo=" + view.Cargo.Drawn + "/" + DivuvoHelicopterView.MaxCargoQuads + " sensed=" + _heli.SensedPoints + " state=" + _heli.State + " crashes=" + _heli.Hazards.HurtCounts.Crashes
            + " hurts=" + _heli.Hazards.HurtCounts.Hurts + " wrecks=" + _heli.Hazards.WreckCount + " ship_points=" + _snapshot.Positions.Count);
        Console.WriteLine("// helicopter steady frames on the frame's own thread: bytes=" + _steadyBytes + " frames_that_allocated=" + _steadyAllocatingFrames);
        Console.WriteLine("// helicopter sensing: frames=" + _frames + " frames_near_ship=" + _sensingFrames + " sensed_max=" + _sensedMax
            + " sensed_mean_near_ship=" + (_sensedSum / Math.Max(1, _sensingFrames)) + " at=" + _heli.Flight.Position + " scale=" + _heli.Scale);
        _snapshot.Dispose();
    }

    private int SaucerHalves()
    {
        int n = 0;
        foreach (DivuvoHelicopterWreck? w in _heli.Hazards.Wrecks)
        {
            n += w is { Piece: >= 0 } ? 1 : 0;
        }

        return n;
    }

    [Benchmark]
    public int Frame()
    {
        // Each frame the simulation moves on by 0.1 s: the frame runs the full 12 substeps.
        long before = GC.GetAllocatedBytesForCurrentThread();
        _clock += 0.1;
        _host.SimulationSeconds = _clock;
        if (Scene == "worst" && _heli.State == DivuvoHelicopterState.Flying)
        {
            _heli.Hazards.QaFillPools();
        }

        _heli.Frame(new DivuvoFeatureFrame
        {
            Clock = _clock, DeltaSeconds = 0.1f, Framing = new DivuvoCameraFraming(0f, 30f, 360f, 200f), Snapshot = _snapshot, Commands = null,
        });
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        if (_steady && allocated > 0)
        {
            _steadyBytes += allocated;
            _steadyAllocatingFrames++;
        }

        int sensed = _heli.SensedPoints;
        _frames++;
        if (_heli.View is { } view)
        {
            _mainMax = Math.Max(_mainMax, view.Main.Drawn);
            _glowMax = Math.Max(_glowMax, view.Glow.Drawn);
            _cargoMax = Math.Max(_cargoMax, view.Cargo.Drawn);
        }

        _wrecksMax = Math.Max(_wrecksMax, _heli.Hazards.WreckCount);
        _halvesMax = Math.Max(_halvesMax, SaucerHalves());
        _dotsMax = Math.Max(_dotsMax, _heli.Pieces.DotCount);
        _bladesMax = Math.Max(_bladesMax, _heli.Pieces.BladeCount);

        if (sensed > 0)
        {
            _sensingFrames++;
            _sensedSum += sensed;
            _sensedMax = Math.Max(_sensedMax, sensed);
        }

        return sensed;
    }

    private sealed class BenchHost : IDivuvoHelicopterHost, IDivuvoHelicopterWorld, IDivuvoHelicopterRentRoads, Divuvo.Framing.IDivuvoSceneInterest
    {
        public bool Right;

        public bool Running => true;

        public DivuvoToolSelection SelectedTool => DivuvoToolSelection.Helicopter;

        public bool CanSelectTool => true;

        public void SelectTool(DivuvoToolSelection tool)
        {
        }

        public bool HelicopterBarred => false;

        public bool LoadingScreenVisible => false;

        public double SimulationSeconds { get; set; }

        public Preferences? Preferences => null;

        public long RentNowSeconds => 1_800_000_000;

        public DivuvoHelicopterRentConfig RentConfig => DivuvoHelicopterRentConfig.Code;

        public bool RentNeedsAd => false;

        public void ShowRewardedVideo(string placement, Action<DivuvoRewardedAdResult> onClosed) => onClosed(DivuvoRewardedAdResult.Rewarded);

        public string RewardedSource => "test";

        public string AdPolicyId => "test";

        public ShaderRegistry? Shaders => null;

        public int FrameCount { get; private set; }

        public void SetSceneInterest(Vector4 rect, float maxScale, float maxHalfHeight) => FrameCount++;

        public void ClearSceneInterest()
        {
        }

        public void SetShipFollowEnabled(bool enabled, bool clearCameraNudge)
        {
        }

        // The follow zoomed out twice for the helicopter's interest, so the box's walls are inside the picture (a
        // fixed view narrower than the box would recall the helicopter at every wall).
        public float SceneInterestScale => 2f;

        public bool HasSceneInterest => false;

        public bool CameraFollowsShip => true;

        public bool BeastFightHoldsCamera => false;

        // Held right, then left, a few seconds each: the helicopter crosses the ship back and forth, sensing it.
        public bool KeyHeld(KeyboardKey key) => Right && key == ((int)(SimulationSeconds / 3.0) % 2 == 0 ? KeyboardKey.Right : KeyboardKey.Left);

        public bool KeyPressed(KeyboardKey key) => false;

        public bool SeaY(float x, out float y)
        {
            y = 0f;
            return true;
        }

        public bool DropParcel(Vector2 world, Vector2 velocity) => false;

        public bool Dent(Vector2 at, float radius) => true;

        public bool DropPilot(Vector2 at, Vector2 velocity, Color32? tint = null) => false;

        public void BlastAmongCrew(Vector2 at, float radius)
        {
        }

        public DivuvoHudView? Hud => null;

        public Divuvo.Engine.UI.RectTransform? CallNeighbour => null;

        public void SaucerButtons(bool beam, bool laser)
        {
        }

        public void Row(string name, string[] keys, object[] values)
        {
        }

        public void DudazudNoteHeliAnswer(bool taken, string kindId)
        {
        }
    }
}
