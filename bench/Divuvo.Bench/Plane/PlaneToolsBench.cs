using System.Numerics;
using BenchmarkDotNet.Attributes;
using Divuvo.Plane;
using Divuvo.Plane.Tools;
using Divuvo.Plane.Tools.Anchor;
using Divuvo.Plane.Tools.Booster;
using Divuvo.Presentation;
using Divuvo.Presentation.Effects;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Bench.Plane;

/// <summary>What the plane's tools cost a frame on a plane body of 2k, 5k and 10k points (a fuselage two rows high,
/// cut into small pieces past its middle as a wreck breaks): the flight mask rebuilt from its triangles, and a press
/// picked on the plane as drawn (every point of the main piece weighed against the picture trailing the world by
/// 18 m). Neither allocates once its arrays have grown to the body.</summary>
[MemoryDiagnoser]
public class PlaneToolsMaskBench
{
    private readonly PlanePieces _pieces = new();
    private ShipRenderVertex[] _points = [];
    private Vector3[] _drawn = [];
    private uint[] _indices = [];

    [Params(2_000, 5_000, 10_000)]
    public int Points { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        int columns = Points / 2;
        _points = new ShipRenderVertex[columns * 2];
        _drawn = new Vector3[columns * 2];
        var indices = new List<uint>();
        for (int x = 0; x < columns; x++)
        {
            for (int row = 0; row < 2; row++)
            {
                _points[(x * 2) + row] = new ShipRenderVertex { X = x * 0.2f, Y = 50f + (row * 0.2f) };
                _drawn[(x * 2) + row] = new Vector3((x * 0.2f) - 18f, 50f + (row * 0.2f), 0f);
            }

            if (x + 1 < columns && (x < columns / 2 || x % 64 != 0))
            {
                uint a = (uint)(x * 2), b = a + 1, c = a + 2, d = a + 3;
                indices.AddRange([a, b, c, b, d, c]);
            }
        }

        _indices = indices.ToArray();
        _pieces.Build(_points.Length, _indices, _indices.Length);
    }

    [Benchmark]
    public float FlightMask()
    {
        _pieces.Build(_points.Length, _indices, _indices.Length);
        return _pieces.MainShare;
    }

    [Benchmark]
    public float PickAsDrawn() =>
        DivuvoPlaneToolsFrame.NearestShown(_points, _drawn, _pieces, new Vector2(Points * 0.025f, 50.1f), 8f, 25f, out _, out float along) ? along : -1f;
}

/// <summary>The boosters' smoke and flame a frame with three burning boosters and the smoke list full (220 puffs):
/// the step that moves, ages and adds puffs, and the drawing refilled on the CPU (no window). 0 B once warm.</summary>
[MemoryDiagnoser]
public class PlaneBoosterSmokeBench
{
    private readonly List<DivuvoPlaneBooster.Rocket> _boosters = [];
    private DivuvoPlaneBoosterView _view = null!;

    [GlobalSetup]
    public void Setup()
    {
        _view = new DivuvoPlaneBoosterView(null);
        for (int i = 0; i < 3; i++)
        {
            _boosters.Add(new DivuvoPlaneBooster.Rocket
            {
                Id = i, Stage = BoosterStage.Burn, Thrust = 1f, At = new Vector2(10f * i, 50f), Angle = 0f, Nozzle = 180f - 40f, Seed = 0.3f * i,
            });
        }

        for (int i = 0; i < 600; i++)
        {
            _view.Step(1f / 60f, _boosters, 1f);
        }
    }

    [Benchmark]
    public int StepAndDraw()
    {
        _view.Step(1f / 60f, _boosters, 1f);
        _view.Draw(_boosters);
        return _view.Puffs;
    }

    [GlobalCleanup]
    public void Cleanup() => _view.Dispose();
}

/// <summary>The anchor's water a frame at its worst: an anchor ploughing behind the airliner at 62 m/s with a bite and
/// a snap burst every frame, so the spray (240), foam (160) and both splash layers (24 each, kept on the CPU) stay
/// full: the step that moves and emits, and the foam and spray drawn into a quad layer. 0 B once warm.</summary>
[MemoryDiagnoser]
public class PlaneAnchorWaterBench
{
    private static readonly Func<float, float> Sea = x => 0.3f * MathF.Sin(x * 0.05f);
    private DivuvoPlaneAnchorWater _water = null!;
    private Divuvo.Presentation.DivuvoToolQuadLayer _layer = null!;
    private float _x;

    [GlobalSetup]
    public void Setup()
    {
        _water = new DivuvoPlaneAnchorWater(name => Divuvo.Presentation.Effects.DivuvoDarazodozSplash.TryCreate(null, null, null, null,
            DivuvoPlaneAnchorWater.SortingOrder, name));
        _layer = new Divuvo.Presentation.DivuvoToolQuadLayer("Plane Anchor Water Bench", 1300, null, 0);
        for (int i = 0; i < 600; i++)
        {
            Frame();
        }
    }

    private void Frame()
    {
        _x += 62f / 60f;
        _water.Bite(_x, 0f);
        _water.Snap(_x, 0f, new Vector2(-0.8f, -0.6f));
        _water.Step(1f / 60f, true, new Vector2(_x, -0.5f), 62f, Sea, 1f, Vector4.One);
    }

    [Benchmark]
    public int StepAndDraw()
    {
        Frame();
        _layer.Begin();
        _water.Draw(_layer, new System.Numerics.Vector4(0.25f, 0.25f, 0.5f, 0.5f));
        _layer.End();
        return _water.Spray + _water.Foam;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _water.Dispose();
        _layer.Dispose();
    }
}

/// <summary>The boosters' sparks and jet water a frame at their worst: three boosters burning 3 m over the sea with
/// their jets on it, so the water (200 drops) and sparks (120) stay full: the trail steps that emit, the step that
/// moves and ages them, and both drawn into a quad layer. 0 B once warm.</summary>
[MemoryDiagnoser]
public class PlaneBoosterWaterBench
{
    private static readonly Func<float, float> Sea = x => 0.3f * MathF.Sin(x * 0.05f);
    private readonly DivuvoPlaneBoosterWater _water = new();
    private Divuvo.Presentation.DivuvoToolQuadLayer _layer = null!;

    [GlobalSetup]
    public void Setup()
    {
        _layer = new Divuvo.Presentation.DivuvoToolQuadLayer("Plane Booster Water Bench", 700, null, 0);
        for (int i = 0; i < 600; i++)
        {
            Frame();
        }
    }

    private void Frame()
    {
        for (int step = 0; step < 2; step++)
        {
            for (int b = 0; b < 3; b++)
            {
                Vector2 nozzle = new(10f * b, 3f);
                Vector2 way = Vector2.Normalize(new Vector2(-0.3f, -1f));
                _water.Sparks(nozzle, way, new Vector2(6f, 0f), 1f);
                _water.Jet(nozzle, way, Sea(nozzle.X), 60f);
            }
        }

        _water.Step(1f / 60f, Sea);
    }

    [Benchmark]
    public int StepAndDraw()
    {
        Frame();
        _layer.Begin();
        _water.Draw(_layer, Vector4.One, Vector4.One, 0f);
        _layer.End();
        return _layer.Used;
    }

    [GlobalCleanup]
    public void Cleanup() => _layer.Dispose();
}
