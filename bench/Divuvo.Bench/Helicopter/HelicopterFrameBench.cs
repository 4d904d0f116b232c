using System.Numerics;
using BenchmarkDotNet.Attributes;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Storage;
using Divuvo.Framing;
using Divuvo.Helicopter;
using Divuvo.Host;
using Divuvo.Hud;
using Divuvo.Meta.Ads;
using Divuvo.Meta.RemoteConfig;
using Divuvo.Tools;
using Raylib_cs;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Bench.Helicopter;

/// <summary>One helicopter frame as the game runs it, sensing included: a 20 000-point ship under the helicopter, a
/// frame long enough for the full 12 substeps (0.1 s), the right arrow held so the flight law, the box, the camera's
/// interest and the drawing all run. The steady frame must not allocate (the memory column reads 0 B); the quads each
/// layer wrote are printed once at the end against the layers' 1400/700/16.</summary>
[MemoryDiagnoser]
public class HelicopterFrameBench
{
    private readonly BenchHost _host = new();
    private readonly BenchSnapshot _snapshot = new(20_000);
    private DivuvoHelicopter _heli = null!;
    private double _clock;

    [GlobalSetup]
    public void Setup()
    {
        _heli = new DivuvoHelicopter(_host);
        _heli.Rent.StartOf("dostavka", 3600);
        for (int i = 0; i < 400; i++)
        {
            Frame();
            if (_heli.State == DivuvoHelicopterState.Flying)
            {
                _host.Right = true;
            }
        }

        if (_heli.State != DivuvoHelicopterState.Flying)
        {
            throw new InvalidOperationException("the helicopter never took to the air: " + _heli.State);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        DivuvoHelicopterView view = _heli.View!;
        Console.WriteLine("// helicopter quads main=" + view.Main.Drawn + "/" + DivuvoHelicopterView.MaxQuads + " light=" + view.Glow.Drawn + "/"
            + DivuvoHelicopterView.MaxGlowQuads + " cargo=" + view.Cargo.Drawn + "/" + DivuvoHelicopterView.MaxCargoQuads + " sensed=" + _heli.SensedPoints + " state=" + _heli.State + " crashes=" + _heli.HurtCounts.Crashes
            + " hurts=" + _heli.HurtCounts.Hurts);
    }

    [Benchmark]
    public int Frame()
    {
        // Each frame the simulation moves on by 0.1 s: the frame runs the full 12 substeps.
        _clock += 0.1;
        _host.SimulationSeconds = _clock;
        _heli.Frame(new DivuvoFeatureFrame
        {
            Clock = _clock, DeltaSeconds = 0.1f, Framing = new DivuvoCameraFraming(0f, 30f, 360f, 200f), Snapshot = _snapshot, Commands = null,
        });
        return _heli.SensedPoints;
    }

    private sealed class BenchSnapshot : IDivuvoSnapshotView
    {
        private readonly ShipRenderVertex[] _points;
        private readonly OceanDetailedSlice[] _slices = new OceanDetailedSlice[64];

        public BenchSnapshot(int points)
        {
            _points = new ShipRenderVertex[points];
            var random = new Random(7);
            for (int i = 0; i < points; i++)
            {
                // A hull 120 m long, 30 m high, with masts: points spread over it.
                float x = -60f + (120f * (float)random.NextDouble());
                float y = -8f + (22f * (float)random.NextDouble());
                _points[i] = new ShipRenderVertex { X = x, Y = i % 10 == 0 ? y + 25f : y };
            }

            for (int i = 0; i < _slices.Length; i++)
            {
                _slices[i] = new OceanDetailedSlice { X = -200f + (6f * i), FrontLine = 0.4f * MathF.Sin(i * 0.7f) };
            }
        }

        public ulong SessionId => 1;

        public SnapshotInfo SnapshotInfo => new() { PositionCount = (uint)_points.Length, OceanDetailedSliceCount = (uint)_slices.Length };

        public ShipRenderVertex[] ShipRenderVertices => _points;

        public OceanDetailedSlice[] OceanDetailedSlices => _slices;
    }

    private sealed class BenchHost : IDivuvoHelicopterHost
    {
        public bool Right;

        public bool Running => true;

        public DivuvoToolSelection SelectedTool => DivuvoToolSelection.Helicopter;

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

        // The follow zoomed out twice for the helicopter's interest, so the box's walls are inside the picture (a
        // fixed view narrower than the box would recall the helicopter at every wall).
        public float SceneInterestScale => 2f;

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

        public bool DropPilot(Vector2 at, Vector2 velocity) => false;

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
