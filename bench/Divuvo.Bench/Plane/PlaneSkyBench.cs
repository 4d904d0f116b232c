using System.Numerics;
using BenchmarkDotNet.Attributes;
using Divuvo.Plane;
using Divuvo.Plane.Sky.Events;
using Divuvo.Plane.Sky.Squall;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Bench.Plane;

/// <summary>The plane sky's costs: a frame of the squall at its most (three veils, sixty streaks, two tops and the
/// roll: 66 quads), and the sky events' picture grid over the airliner's 58 × 20 cells, every cell a point: building
/// the map (once a session or plane), placing one cell on the body (the ball does so each frame) and picking the point
/// under a press. None allocates per call (the memory column reads 0 B).</summary>
[MemoryDiagnoser]
public class PlaneSkyBench
{
    private readonly DivuvoPlaneSquall _squall = new();
    private readonly PlaneQuadList _quads = new(DivuvoPlaneSquall.QuadsMost);
    private readonly DivuvoPlaneSkyGrid _grid = new();
    private ShipRenderVertex[] _vertices = [];
    private Vector2[] _at = [];
    private bool[] _flying = [];
    private ulong _session;

    [GlobalSetup]
    public void Setup()
    {
        string layout = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", DivuvoPlaneSquallLayout.LayoutPath + ".json"));
        if (!DivuvoPlaneSquallLayout.TryPick(DivuvoPlaneSquallLayout.Parse(layout), out var pictures, out string why))
        {
            throw new InvalidOperationException(why);
        }

        _squall.UsePictures(pictures);
        _squall.Begin(2.2f, 180f, 1000f, 1000f, 60f, 77);
        _squall.Step(1.5f, 1000f, 1000f);

        int columns = DivuvoPlaneCabin.GridColumns, rows = DivuvoPlaneCabin.GridRows;
        _vertices = new ShipRenderVertex[columns * rows];
        _at = new Vector2[columns * rows];
        _flying = new bool[columns * rows];
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < columns; c++)
            {
                int i = c + (r * columns);
                _vertices[i] = new ShipRenderVertex { U = (c + 0.5f) / columns, V = (r + 0.5f) / rows };
                _at[i] = new Vector2(c * DivuvoPlaneCabin.CellMetres, r * DivuvoPlaneCabin.CellMetres);
                _flying[i] = true;
            }
        }

        _grid.Fit(1, "airliner", _vertices, _vertices.Length, columns, rows);
    }

    [Benchmark]
    public int SquallFrame()
    {
        _quads.Begin();
        return _squall.Lay(_quads, 1000f, Vector4.One, 1f);
    }

    [Benchmark]
    public int GridBuild()
    {
        _grid.Fit(++_session, "airliner", _vertices, _vertices.Length, DivuvoPlaneCabin.GridColumns, DivuvoPlaneCabin.GridRows);
        return _grid.Placed;
    }

    [Benchmark]
    public float CellOnTheBody() => _grid.At(_at, new Vector2(30.3f, 7.5f), out Vector2 world) ? world.X : float.NaN;

    [Benchmark]
    public int PickUnderPress() => DivuvoPlaneSkyGrid.Pick(_at, _at.Length, _flying, _at.Length, new Vector2(20.1f, 6.2f), 6f);
}
