using System.Numerics;
using BenchmarkDotNet.Attributes;
using Divuvo.Plane;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Bench.Plane;

/// <summary>The plane looks' costs: the picture fitted to an airframe of 300 to 20k render vertices (once a round),
/// a propeller frame of quads (at most 128), a frame of effect bits at their cap of 96 aged, moved and turned into
/// quads, and a storm's frame of the dot layer with every dot and scud puff alive (a gust's streaks, a bolt's flash,
/// the blasts, smoke and scud all at their caps). None allocates per call once set up (the memory column reads 0 B);
/// the quad counts of a frame are printed at the end.</summary>
[MemoryDiagnoser]
public class PlaneLooksBench
{
    private readonly PlaneQuadList _prop = new(DivuvoPlanePropLook.MaxQuads);
    private readonly PlaneQuadList _effects = new(160);
    private readonly PlaneVfxBits _bits = new();
    private readonly PlaneDots _dots = new();
    private readonly PlaneDots _scud = new(DivuvoPlaneLooks.ScudCapacity);
    private readonly PlaneQuadList _dotQuads = new(PlaneDots.Capacity + DivuvoPlaneLooks.ScudCapacity);
    private ShipRenderVertex[] _points = [];
    private PlaneVfxBitVisitor _draw = null!;

    [Params(300, 20_000)]
    public int Vertices { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        // An airframe laid out as the baker lays a picture: a grid of cells, turned 12 degrees in flight.
        int columns = (int)MathF.Sqrt(Vertices * 3f), rows = Math.Max(2, Vertices / columns);
        _points = new ShipRenderVertex[columns * rows];
        float turn = 12f * MathF.PI / 180f;
        for (int i = 0; i < columns; i++)
        {
            for (int j = 0; j < rows; j++)
            {
                float u = i / (columns - 1f), v = j / (rows - 1f), x = 11.6f * u, y = 4f * v;
                _points[i * rows + j] = new ShipRenderVertex { X = x * MathF.Cos(turn) - y * MathF.Sin(turn), Y = x * MathF.Sin(turn) + y * MathF.Cos(turn), U = u, V = v };
            }
        }

        var random = new Random(5);
        for (int i = 0; i < PlaneDots.Capacity; i++)
        {
            _dots.Add(new Vector2(80f * (float)random.NextDouble(), 40f * (float)random.NextDouble()), new Vector2(-60f, 2f), 1e6f, 0.4f, 3f,
                new Divuvo.Engine.Graphics.Color32(255, 240, 200, 200), i % 3 == 0 ? 0.07f : 0f);
        }

        for (int i = 0; i < DivuvoPlaneLooks.ScudCapacity; i++)
        {
            _scud.Add(new Vector2(300f * (float)random.NextDouble(), 100f + 40f * (float)random.NextDouble()), Vector2.Zero, 1e6f, 20f, 26f,
                new Divuvo.Engine.Graphics.Color32(255, 255, 255, 230), 0.05f);
        }

        _draw = (in PlaneVfxBit bit) => _effects.Quad(bit.At, Vector2.UnitX, Vector2.UnitY, bit.Size0, bit.Size1, default, default);
    }

    [Benchmark]
    public float FeelFit() => PlaneFeelFit.TryFit(_points, _points.Length, out PlaneFeelFit fit) ? fit.Rms : -1f;

    [Benchmark]
    public int PropellerFrame()
    {
        _prop.Begin();
        DivuvoPlanePropLook.Draw(_prop, DivuvoPlaneFeel.Mustang, Vector2.Zero, 0.2f, 0.95f, 1.3f, 0.8f);
        return _prop.Count;
    }

    [Benchmark]
    public int EffectBitsAtCap()
    {
        _effects.Begin();
        while (_bits.Add(PlaneVfxKind.Exhaust, 1, Vector2.Zero, new Vector2(-60f, 0f), 10f, 0.5f, 1f, 1f, false, true))
        {
        }

        _bits.Step(1f / 60f, _draw);
        return _effects.Count;
    }

    [Benchmark]
    public int StormDotFrame()
    {
        _dotQuads.Begin();
        _scud.PartScud(new Vector2(150f, 117.5f), new Vector2(12f, 12f), 1f / 60f, 100f);
        _scud.Step(1f / 60f, _dotQuads, default);
        _dots.Step(1f / 60f, _dotQuads, default);
        return _dotQuads.Count;
    }

    [GlobalCleanup]
    public void Counts() => Console.WriteLine($"PLANE_LOOKS_QUADS vertices={Vertices} propeller={PropellerFrame()} effects_at_cap={EffectBitsAtCap()} storm_dots={StormDotFrame()}");
}
