using System.Numerics;
using BenchmarkDotNet.Attributes;
using Divuvo.Presentation;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Bench.Presentation;

/// <summary>
/// The per-frame cost of drawing the primary hull on the delayed timeline, for hulls of 20k and 60k points: taking
/// one publication into the pose ring (once per tick), finding the late pair and filling the hull from it (every
/// frame), and blending 64 marks of that pair. None may allocate.
/// </summary>
[MemoryDiagnoser]
public class DelayedPoseBenchmarks
{
    private const int Marks = 64;
    private readonly DivuvoDelayedPoseMotion _pose = new();
    private readonly DivuvoDelayedHighlightMotion _highlights = new();
    private readonly HighlightRenderSpec[] _marks = new HighlightRenderSpec[Marks];
    private ShipRenderVertex[] _points = [];
    private Vector3[] _positions = [];
    private ShipAttributeData[] _attributes = [];
    private ShipRenderVertex[] _blended = [];
    private ulong _tick = 1000;

    [Params(20000, 60000)]
    public int PointCount { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _points = new ShipRenderVertex[PointCount];
        _positions = new Vector3[PointCount];
        _attributes = new ShipAttributeData[PointCount];
        _blended = new ShipRenderVertex[PointCount];
        for (int i = 0; i < PointCount; i++)
        {
            _points[i] = new ShipRenderVertex { X = i % 300 * 0.1f, Y = i / 300 * 0.1f, PlaneId = i % 7 };
        }
        for (int i = 0; i < Marks; i++)
        {
            _marks[i] = new HighlightRenderSpec { SourceOrdinal = (uint)i, CenterX = i, CenterY = 1f, QuadRadius = 0.2f };
        }
        for (int i = 0; i < 2 * DivuvoDelayedPoseMotion.Capacity; i++)
        {
            CapturePublication();
        }
    }

    [Benchmark]
    public int CapturePublication()
    {
        _tick++;
        _pose.Capture(_tick, _points, sameGeneration: true);
        _highlights.Capture(_tick, _marks, Marks, _tick, continuous: true);
        return _pose.Count;
    }

    [Benchmark(Baseline = true)]
    public float DelayedFrameFill()
    {
        _pose.TryEvaluate((_tick - 7.5) / 64.0, out DivuvoDelayedPoseMotion.Evaluation e);
        DivuvoShipMeshPresentation.FillShipVertices(_points, e.Previous, e.Alpha, -0.01f, 0.09f, _positions, _attributes, _blended,
            out Vector2 min, out Vector2 max, 0.001f, e.Current);
        return max.X - min.X;
    }

    [Benchmark]
    public int DelayedMarks()
    {
        _pose.TryEvaluate((_tick - 7.5) / 64.0, out DivuvoDelayedPoseMotion.Evaluation e);
        _highlights.TryEvaluate(e.PreviousTick, e.CurrentTick, e.Alpha, 0.001f);
        return _highlights.EvaluatedCount;
    }
}
