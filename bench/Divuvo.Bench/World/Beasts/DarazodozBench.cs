using System.Numerics;
using BenchmarkDotNet.Attributes;
using Divuvo.World.Beasts;
using Divuvo.Presentation.Effects;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Bench.World.Beasts;

/// <summary>
/// Per-frame cost of the megalodon's own work on a 20k-point ship: the hull scans its acts make every frame (the keel
/// under the ship's box and the bottom at the bite spot), and its drawing: the shark with its jaw open and a trophy
/// in it, its eyes and a den of eight trophies, its wake of 48 foam blobs and the 24 splashes of the shared layer.
/// No window is needed; the drawing's quads are built on the CPU. Every steady frame allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class DarazodozBench
{
    private readonly ShipRenderVertex[] _hull = new ShipRenderVertex[20000];
    private DivuvoDarazodozView _view = null!;
    private DivuvoDarazodozWake _wake = null!;
    private DivuvoDarazodozSplash _splash = null!;
    private readonly Func<float, float> _sea = x => 0.4f * MathF.Sin(0.05f * x);
    private DivuvoDarazodozView.Frame _frame;
    private float _phase;

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(7);
        for (int i = 0; i < _hull.Length; i++)
        {
            _hull[i] = new ShipRenderVertex { X = -60f + 120f * (float)random.NextDouble(), Y = -8f + 30f * (float)random.NextDouble() };
        }

        _view = new DivuvoDarazodozView(null, null);
        _view.SetTrophies([0, 1, 2, 3, 4, 0, 1, 2], 1f);
        _view.SetCarried(3);
        _wake = DivuvoDarazodozWake.TryCreate(null, null)!;
        for (int i = 0; i < DivuvoDarazodozWake.MaxBlobs; i++)
        {
            _wake.Feed(1.3f * i, 1f, 3f);
        }

        _splash = DivuvoDarazodozSplash.TryCreate(null, null, null, _sea)!;
        for (int i = 0; i < DivuvoDarazodozSplash.MaxSplashes; i++)
        {
            _splash.Add(new Vector2(3f * i, 0f), 8f, 1e6f, column: i % 2 == 0);
        }

        _frame = new DivuvoDarazodozView.Frame
        {
            Shark = true, Position = new Vector2(5f, -12f), Size = 2.3f, Alpha = 1f, Facing = 1f, Jaw = 0.8f, Carry = 1f, Amplitude = 0.6f, Light = 1f,
            NightTint = Vector4.One, Eyes = true, EyesAt = new Vector2(-150f, -236f), EyesAlpha = 0.9f, EyesSize = 2.5f, Trophies = true, TrophyAlpha = 1f,
            TrophyMask = 255, DenFloor = new Vector2(-160f, -248f),
        };
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _view.Dispose();
        _wake.Dispose();
        _splash.Dispose();
    }

    /// <summary>The keel and the bite spot's bottom, as one attack frame scans them.</summary>
    [Benchmark]
    public float HullScans() => DivuvoDarazodoz.LowestWithin(_hull, 0f, 60f) + DivuvoDarazodoz.LowestWithin(_hull, 12f, 2f);

    /// <summary>The shark, its den, its wake and the splashes drawn for one frame.</summary>
    [Benchmark]
    public int Drawing()
    {
        _phase += 0.1f;
        _frame.Phase = _phase;
        _view.Present(_frame);
        _wake.Step(0f, _sea, 1f, Vector4.One);
        _splash.Step(1f / 60f, 1f, Vector4.One);
        return _view.QuadCount + _wake.Drawn + _splash.Count;
    }
}
