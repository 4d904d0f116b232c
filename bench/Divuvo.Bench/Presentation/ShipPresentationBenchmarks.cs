using System.Numerics;
using BenchmarkDotNet.Attributes;
using Divuvo.Engine.Graphics;
using Divuvo.Presentation;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Bench.Presentation;

/// <summary>
/// The per-frame cost of drawing a hull of 5k, 20k and 60k points: the processor fill alone (blend, depth and
/// look of every point) and the whole world presentation of one interpolated frame (fill, upload into the next
/// ring mesh, sea meshes and scene light) on the processor or with the published pair blended in the vertex
/// shader, without the draw itself. Bytes uploaded per steady frame are written
/// to the log after the run. The presentation needs a window: run under <c>xvfb-run -a</c>.
/// </summary>
[MemoryDiagnoser]
public class ShipPresentationBenchmarks
{
    private readonly DivuvoPresentationFrame _frame = new();
    private PresentationBenchWorld _bench = null!;
    private DivuvoWorldPresentation _world = null!;
    private Camera _camera = null!;
    private Vector3[] _positions = [];
    private ShipAttributeData[] _attributes = [];
    private ShipRenderVertex[] _blended = [];
    private double _now;
    private long _gpuFrames;

    [Params(5000, 20000, 60000)]
    public int PointCount { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _bench = new PresentationBenchWorld();
        _world = _bench.World;
        _camera = _bench.Camera;
        BuildGridShip(_frame, PointCount);
        _positions = new Vector3[PointCount];
        _attributes = new ShipAttributeData[PointCount];
        _blended = new ShipRenderVertex[PointCount];
        // Warm every ring slot so the measured frames are steady ones.
        for (int i = 0; i < DivuvoShipMeshPresentation.RingLength + 1; i++)
        {
            PresentFrame();
        }
    }

    [Benchmark]
    public void CpuFill()
    {
        DivuvoShipMeshPresentation.FillShipVertices(_frame.Vertices.AsSpan(0, PointCount), _frame.PreviousPositions, 0.5f, -0.001f, 0.09f,
            _positions, _attributes, _blended, out _, out _);
    }

    [Benchmark]
    public void PresentFrame()
    {
        _now += 1.0 / 120.0;
        _world.Present(_frame, _camera, _now, accumulatorSeconds: 0.0078125);
    }

    /// <summary>A published pair blended in the vertex shader: a new pair (one pose texture upload) every other frame at 128 frames a second.</summary>
    [Benchmark]
    public void PresentFramePublishedPoseOnGpu()
    {
        _now += 1.0 / 128.0;
        _gpuFrames++;
        if (_gpuFrames % 2 == 0)
        {
            _frame.Info.Stamp.CompletedTick++;
            _frame.Info.Stamp.SnapshotId++;
        }
        _world.Present(_frame, _camera, _now);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine(FormattableString.Invariant(
            $"DIVUVO_BENCH_SHIP_UPLOAD points={PointCount} bytes_per_frame={_world.Ship.LastUploadBytes} topology_uploads={_world.Ship.TopologyUploadCount} pose_pair_bytes={_world.PrimaryPublishedPoseStore?.LastPairUploadBytes ?? 0} pose_pairs={_world.PrimaryPublishedPoseStore?.PairUploadCount ?? 0}"));
        _bench.Dispose();
    }

    /// <summary>A square grid of points half a metre apart with two triangles per cell, afloat around the origin.</summary>
    private static void BuildGridShip(DivuvoPresentationFrame frame, int points)
    {
        int width = BenchGridShip.Width(points);
        int rows = points / width;
        BenchGridShip.FillPoints(points, 0.5f, 0f, 0, frame.PrepareVertices(points), frame.PreparePreviousPositions(points, valid: true));
        BenchGridShip.FillTriangles(points, frame.PrepareTriangles(BenchGridShip.TriangleIndexCount(points)));
        frame.Info.Stamp.SessionId = 1;
        frame.Info.Stamp.TopologyRevision = 1;
        frame.Info.Stamp.CompletedTick = 100;
        frame.Info.VisibleWorldCenterX = 0f;
        frame.Info.VisibleWorldWidth = 200f;
        frame.Info.VisibleWorldHeight = 120f;
        frame.PrimaryShip.DefinitionHash = 0xBE9C;
        frame.PrimaryShip.BoundsMinX = -width * 0.25f;
        frame.PrimaryShip.BoundsMaxX = width * 0.25f;
        frame.PrimaryShip.BoundsMinY = -5f;
        frame.PrimaryShip.BoundsMaxY = rows * 0.5f - 5f;
        frame.SetOceanSliceCount(200);
        for (int i = 0; i < 200; i++)
        {
            frame.OceanSlices[i] = new OceanDetailedSlice { X = -100f + i, FrontLine = 0.3f * MathF.Sin(i * 0.2f) };
        }
        frame.Sky.LiveAmbientGlow = 1f;
    }
}
