using System.Numerics;
using BenchmarkDotNet.Attributes;
using Divuvo.Bench.Host;
using Divuvo.Host;
using Divuvo.World;

namespace Divuvo.Bench.World;

/// <summary>Per-frame cost of the worlds' own features: the whole world step of the volcano world on the live
/// library (heat, lava, eruption, embers, the button), the ember's landing-point scan over a wooden ship, and 96 ice
/// floes stepping with two hulls and a blast, and the douse's choice of a flame among 512 on the ship with 39 bombs
/// and a full ring of its own recent bombs to keep clear of.</summary>
[MemoryDiagnoser]
public class WorldFeaturesBench
{
    private HostBenchApp _app = null!;
    private DivuvoWorldFloes _floes = null!;
    private readonly DivuvoWorldFloes.Hull[] _hulls = new DivuvoWorldFloes.Hull[2];
    private readonly DivuvoWorldFloes.Blast[] _blasts = new DivuvoWorldFloes.Blast[1];
    private readonly DivuvoWorldDouse _douse = new();
    private readonly ulong _douseTick = 1000;
    private double _clock;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _app = new HostBenchApp("galleon-675ff062ff");
        _app.RunToFirstPresentedFrame();
        _app.Host.SwitchWorld("volcano");
        _app.App.RunFrame();
        _app.RunToFirstPresentedFrame();
        for (int i = 0; i < 120; i++)
        {
            _app.App.RunFrame();
        }
        _app.Host.StartWorldEruption("bench");
        FillDouseScan();
        // A field with every slot in use: whole floes, chunks and the pieces blasts leave.
        var field = new DivuvoWorldFloeField { Count = 40, ChunkCount = 30, PiecesMin = 5, PiecesMax = 5, MeltMin = 1e6f, MeltMax = 1e6f };
        _floes = new DivuvoWorldFloes(field, x => 0.3f * MathF.Sin(x * 0.05f));
        _floes.Reset(7);
        _hulls[0] = new DivuvoWorldFloes.Hull { MinX = -40f, MaxX = 40f, MinY = -6f, MaxY = 20f, VelocityX = 1f };
        _hulls[1] = new DivuvoWorldFloes.Hull { MinX = 300f, MaxX = 360f, MinY = -6f, MaxY = 20f, VelocityX = -2f };
        Frame(0);
        for (int i = 0; i < 6; i++)
        {
            _blasts[0] = new DivuvoWorldFloes.Blast { X = -200f + 70f * i, Y = 0f, Radius = 30f };
            _floes.Step(Frame(0.02 * i), [], _blasts);
        }
    }

    private void FillDouseScan()
    {
        DivuvoHost host = _app.Host;
        DivuvoDouseFeature douse = host.WorldDouse;
        for (int i = 0; i < DivuvoDouseFeature.MostFlames; i++)
        {
            douse.Flames[i] = new Vector2(-30f + (i % 64) * 0.9f, 2f + (i / 64) * 0.8f);
        }
        douse.FlameCount = DivuvoDouseFeature.MostFlames;
        for (int i = 0; i < 39; i++)
        {
            douse.BombPictures[i] = new Vector2(-28f + i * 1.5f, 3f);
        }
        douse.BombPictureCount = 39;
        for (int i = 0; i < DivuvoDouseFeature.TapSlots; i++)
        {
            douse.Taps[i] = new DivuvoDouseFeature.Tap { At = new Vector2(-30f + i * 2.5f, 4f), Tick = 990 };
        }
    }

    private DivuvoWorldFloes.Frame Frame(double clock) => new() { Clock = clock, View = new Vector4(-200f, -60f, 400f, 120f), WindX = -8f, Length = 100f };

    [GlobalCleanup]
    public void Cleanup()
    {
        _app.Dispose();
        _polar?.Dispose();
    }

    private HostBenchApp? _polar;

    /// <summary>The polar world's whole step three minutes into its frost: the frost clock and its stages, the
    /// icicles (anchored and grown) under the galleon, the floes, the snow and the button.</summary>
    [Benchmark]
    public int PolarWorldStep()
    {
        if (_polar is null)
        {
            _polar = new HostBenchApp("galleon-675ff062ff");
            _polar.RunToFirstPresentedFrame();
            _polar.Host.SwitchWorld("antarctica");
            _polar.App.RunFrame();
            _polar.RunToFirstPresentedFrame();
            _polar.Host.WorldFrostFeature.StormSeconds = 180;
            for (int i = 0; i < 30; i++)
            {
                _polar.App.RunFrame();
            }
        }
        _polar.Host.UpdateWorldFrame();
        return _polar.Host.WorldIcicles?.Drawn ?? -1;
    }

    [Benchmark]
    public int VolcanoWorldStep()
    {
        _app.Host.UpdateWorldFrame();
        return _app.Host.WorldVolcano.NextBomb;
    }

    [Benchmark]
    public bool DeckEmberPointScan() => _app.Host.WorldDeckEmberFeature.PickPoint(0.45f, out _, out _);

    [Benchmark]
    public int DouseFlameScan() => _app.Host.WorldDouse.ChooseFlame(new Vector2(0f, 4f), _douse, _douseTick, out _);

    [Benchmark]
    public int FloesStep()
    {
        _clock += 1.0 / 60.0;
        _frame++;
        _blasts[0] = new DivuvoWorldFloes.Blast { X = (_frame % 7) * 50f - 150f, Y = 0f, Radius = 10f };
        _floes.Step(Frame(_clock), _hulls, _frame % 30 == 0 ? _blasts : ReadOnlySpan<DivuvoWorldFloes.Blast>.Empty);
        return _floes.WholeCount + _floes.PieceCount;
    }
}
