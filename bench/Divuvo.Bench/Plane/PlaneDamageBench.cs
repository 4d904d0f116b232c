using System.Numerics;
using BenchmarkDotNet.Attributes;
using Divuvo.Plane;
using Divuvo.World.Lights;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Bench.Plane;

/// <summary>The plane damage's costs: a crack's path search over the airliner's whole skin grid (58 × 20 cells, every
/// cell a point), the longest way a crack can run on it; the fire's light pass, 64 flames gathered into four orange
/// lights; the smoke's frame with its store full (720 puffs aged, moved and laid out as quads), a puff laid into the
/// full store, and the lattice watch looking over some 1,400 springs. None allocates (the memory column reads 0 B).</summary>
[MemoryDiagnoser]
public class PlaneDamageBench
{
    private readonly DivuvoPlaneDamage _damage = new();
    private readonly DivuvoPlaneDamage _fire = new();
    private readonly List<int> _path = new(128);
    private DivuvoEventLights _lights = null!;
    private int _column, _row, _seam;
    private readonly PlanePuffRing _puffs = new();
    private readonly Random _random = new(5);
    private readonly DivuvoPlaneDamage _lattice = new();
    private ShipRenderVertex[] _latticePoints = [];
    private StructuralLineElement[] _springsWhole = [], _springsTorn = [];
    private bool _torn;

    /// <summary>Cells on the longest path found.</summary>
    public int Longest { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        int columns = DivuvoPlaneCabin.GridColumns, rows = DivuvoPlaneCabin.GridRows;
        var points = new ShipRenderVertex[columns * rows];
        for (int row = 0; row < rows; row++)
        {
            for (int column = 0; column < columns; column++)
            {
                points[column + (columns * row)] = new ShipRenderVertex
                {
                    X = column, Y = -row, U = (column + 0.5f) / columns, V = (rows - 1 - row + 0.5f) / rows, ColorR = 0.72f, ColorG = 0.76f, ColorB = 0.8f,
                };
            }
        }

        if (!_damage.Grid.BuildCrackGrid(points, columns, rows))
        {
            throw new InvalidOperationException("the skin grid was not built");
        }

        // The longest way a crack can run on this skin: every cabin cell to every seam, the longest path kept.
        for (int column = PlaneSkinGrid.SkinColumnFrom; column <= PlaneSkinGrid.SkinColumnTo; column++)
        {
            for (int row = PlaneSkinGrid.SkinRowFrom; row <= PlaneSkinGrid.SkinRowTo; row++)
            {
                for (int seam = 0; seam < PlaneSkinGrid.PlaneSeamCells.Length; seam++)
                {
                    if (_damage.Grid.CrackPath(column, row, seam, _path, 7) && _path.Count > Longest)
                    {
                        (Longest, _column, _row, _seam) = (_path.Count, column, row, seam);
                    }
                }
            }
        }

        if (Longest == 0)
        {
            throw new InvalidOperationException("the skin grid holds no crack path");
        }

        // Four fires 30 m apart, sixteen flames each: the engine's, and burns along the fuselage.
        for (int f = 0; f < DivuvoPlaneDamage.FlamesMost; f++)
        {
            _fire.FireLighting.FireLightFlame(new Vector2((30f * (f % 4)) + (0.5f * (f / 4)), 0.3f * (f / 4)), 0.4f + (0.05f * (f % 7)));
        }

        _lights = new DivuvoEventLights { Limit = 8, ExtraLights = _fire.AddFireLights };

        // The airliner's lattice: about 1,400 springs between its points, and the same less one torn through; the
        // scans alternate so that each looks the whole lattice over.
        _latticePoints = points;
        var springs = new List<StructuralLineElement>();
        for (int i = 0; i + 1 < points.Length && springs.Count < 1400; i++)
        {
            springs.Add(new StructuralLineElement { PointIndexA = (uint)i, PointIndexB = (uint)i + 1 });
        }

        _springsWhole = springs.ToArray();
        _springsTorn = springs.Skip(1).ToArray();
        _lattice.Lattice.LatticeScan(_springsWhole, _latticePoints, flying: true, 0f);

        // A burning wreck's worth of smoke: the store full of puffs that outlive the run.
        for (int i = 0; i < PlanePuffRing.Limit; i++)
        {
            _puffs.Add(new Vector2(2.6f * i, 40f), new Vector2(10f, 1.5f), 1e9f, 12.65f, 34.5f, 1f, i % 3 != 0, 0.07f, i % 5 == 0, _random);
        }
    }

    [Benchmark]
    public int SmokeFrameOf720Puffs()
    {
        _puffs.Step(1f / 60f, cull: false, 1f, 0f);
        int drawn = 0;
        foreach (ref readonly PlanePuff p in _puffs.Live)
        {
            drawn += PlanePuffRing.DrawnAlpha(p, fade: true, 1f, 100f, 30f, 50f) > 0.004f ? 1 : 0;
        }

        return drawn;
    }

    [Benchmark]
    public int LatticeScanOf1400Springs()
    {
        _torn = !_torn;
        _lattice.Lattice.LatticeScan(_torn ? _springsTorn : _springsWhole, _latticePoints, flying: true, 1f / 60f);
        return _lattice.Lattice.LatticeNewBare;
    }

    [Benchmark]
    public int PuffIntoTheFullStore()
    {
        _puffs.Add(new Vector2(0f, 40f), new Vector2(10f, 1.5f), 1e9f, 12.65f, 34.5f, 1f, true, 0.07f, false, _random);
        return _puffs.Count;
    }

    [Benchmark]
    public int CrackPathAcrossTheSkin()
    {
        _damage.Grid.CrackPath(_column, _row, _seam, _path, 7);
        return _path.Count;
    }

    [Benchmark]
    public int FireLightsOf64Flames()
    {
        _lights.Update([], 0, [], 0, [], 0, 0f);
        return _lights.PublishedCount;
    }
}
