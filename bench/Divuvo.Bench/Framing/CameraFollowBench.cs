using BenchmarkDotNet.Attributes;
using Divuvo.Engine.Graphics;
using Divuvo.Framing;
using Divuvo.Presentation;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Bench.Framing;

/// <summary>The camera's work in a presented frame: the ship's focus box from its pieces (connectivity kept, extents
/// re-measured), the fragment selector's choice of the main piece and the bow beside it, and one follow step; the
/// view refresh of a frame whose view held still (the projection and the sea's coverage compared, nothing rebuilt);
/// and the rebuild a topology change costs. The hull is a grid broken into a main
/// hull, a bow and crumbs of debris, as a wrecked ship is.</summary>
[MemoryDiagnoser]
public class CameraFollowBench
{
    private ShipRenderVertex[] _vertices = null!;
    private uint[] _triangles = null!;
    private readonly CameraFocusConnectivityCache _cache = new();
    private readonly CameraFocusComponentTable _table = new();
    private readonly CameraFocusFragmentSelector _selector = new();
    private DivuvoCameraController _camera = null!;
    private ulong _topology = 1;
    private float _sway;
    private readonly DivuvoOceanCoverage _oceanCoverage = new();
    private DivuvoCameraProjection _projection;
    private DivuvoVisibleWorldRect _coverage;

    [Params(10_000, 50_000, 200_000)]
    public int Vertices { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        const int rows = 40;
        int columns = Vertices / rows;
        _vertices = new ShipRenderVertex[rows * columns];
        var triangles = new List<uint>();
        // Cut columns: the bow breaks away at 80 % of the length, and every 50th column near the stern is a crumb.
        int bowCut = columns * 4 / 5;
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < columns; c++)
            {
                _vertices[r * columns + c] = new ShipRenderVertex { X = c * 0.25f, Y = r * 0.25f, Temperature = 290f };
            }
        }

        for (int r = 0; r + 1 < rows; r++)
        {
            for (int c = 0; c + 1 < columns; c++)
            {
                if (c == bowCut || (c < columns / 5 && c % 50 == 49))
                {
                    continue;
                }

                uint a = (uint)(r * columns + c), b = a + 1, d = a + (uint)columns, e = d + 1;
                triangles.AddRange([a, b, d, b, e, d]);
            }
        }

        _triangles = [.. triangles];
        _camera = new DivuvoCameraController();
        _camera.View.SetPixelSize(1920, 1080, 1920, 1080);
        _camera.Initialize(null, null);
        _camera.ConfigureWorldBounds(10000f, 4000f, false);
        _camera.ConfigureFixedFollowDeltaSeconds(1f / 60f);
        _camera.SetShipFollowEnabled(true, true);
        _cache.TryGetBounds(1, 0, 1, _topology, _vertices, _vertices.Length, _triangles, _triangles.Length, true, false, _table, out Bounds box, out _);
        _camera.FrameInitialShipFollow(box, true);
        _projection = Projection();
        _camera.TryGetVisibleWorld(out DivuvoVisibleWorldRect view);
        _coverage = DivuvoVisibleWorldCoverage.Create(view, 10000f, 4000f);
        _oceanCoverage.Remember(400, _coverage, view, 1080, 1, 7, DivuvoOceanRenderDetail.Detailed, DivuvoOceanRenderMode.Flat);
    }

    private DivuvoCameraProjection Projection()
    {
        DivuvoOrthographicView v = _camera.View;
        return DivuvoCameraProjection.Of(v.X, v.Y, v.OrthographicSize, v.Aspect, v.PixelWidth, v.PixelHeight);
    }

    /// <summary>A steady frame of the view refresh: the camera held still, so the projection and the sea's coverage
    /// compare equal and neither the sea nor the screen-space presentation is laid out again.</summary>
    [Benchmark]
    public bool SteadyViewRefresh()
    {
        _camera.TryGetVisibleWorld(out DivuvoVisibleWorldRect view);
        bool seaCurrent = _oceanCoverage.IsCurrent(_coverage, view, _camera.View.PixelHeight, 1, 7, DivuvoOceanRenderDetail.Detailed,
            DivuvoOceanRenderMode.Flat);
        return seaCurrent && Projection() == _projection;
    }

    /// <summary>A steady frame: the pieces are re-measured and the camera follows them.</summary>
    [Benchmark]
    public float FocusAndFollow()
    {
        // The ship rocks: every vertex moves a little, as the snapshot would have it.
        _sway = -_sway + 0.01f;
        _vertices[0].Y += _sway;
        _cache.TryGetBounds(1, 0, 1, _topology, _vertices, _vertices.Length, _triangles, _triangles.Length, true, false, _table, out Bounds box, out _);
        for (int i = 0; i < _table.Count; i++)
        {
            _table.Items[i].WaterY = 5f;
        }

        if (_selector.TrySelect(_table, 1, 1, 0, 1f / 60f, 2f * _camera.View.OrthographicSize / _camera.View.PixelHeight, out Bounds selected, out _))
        {
            box = selected;
        }

        _camera.Tick(DivuvoCameraPointer.None, 1f / 60f);
        _camera.Follow(box, true, false, false, false, 0f, false);
        return _camera.View.X;
    }

    /// <summary>A frame after a break: the connectivity is rebuilt from the triangles.</summary>
    [Benchmark]
    public float FocusAfterTopologyChange()
    {
        _topology++;
        _cache.TryGetBounds(1, 0, 1, _topology, _vertices, _vertices.Length, _triangles, _triangles.Length, true, false, _table, out Bounds box, out _);
        return box.Center.X;
    }
}
