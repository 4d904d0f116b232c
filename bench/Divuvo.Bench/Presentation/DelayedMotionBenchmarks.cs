using System.Drawing;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Divuvo.Presentation;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Bench.Presentation;

/// <summary>
/// The per-frame cost of the delayed root and of the presentation's interest and cadence bookkeeping: one frame of
/// the root timeline (a publication every other frame, one evaluation a frame), the blended fill of a hull of 20k
/// and 60k points without and with the sideways shift folded in, and eight interest judgements plus one frame of
/// the cadence sampler. None may allocate.
/// </summary>
[MemoryDiagnoser]
public class DelayedMotionBenchmarks
{
    private readonly DivuvoDelayedRootMotion _root = new();
    private readonly DivuvoPresentationInterestTracker[] _trackers = new DivuvoPresentationInterestTracker[8];
    private readonly DivuvoRenderFpsSampler _sampler = new();
    private ShipRenderVertex[] _points = [];
    private Vec2[] _previous = [];
    private Vector3[] _positions = [];
    private ShipAttributeData[] _attributes = [];
    private ShipRenderVertex[] _blended = [];
    private ulong _tick = 1000;
    private double _now = 10;
    private int _frame;
    private float _offset = 0.01f;

    [Params(20000, 60000)]
    public int PointCount { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _points = new ShipRenderVertex[PointCount];
        _previous = new Vec2[PointCount];
        _positions = new Vector3[PointCount];
        _attributes = new ShipAttributeData[PointCount];
        _blended = new ShipRenderVertex[PointCount];
        for (int i = 0; i < PointCount; i++)
        {
            _points[i] = new ShipRenderVertex { X = i % 300 * 0.1f, Y = i / 300 * 0.1f, PlaneId = i % 7 };
            _previous[i] = new Vec2 { X = _points[i].X - 0.05f, Y = _points[i].Y };
        }
        for (int i = 0; i < _trackers.Length; i++)
        {
            _trackers[i] = new DivuvoPresentationInterestTracker();
        }
        for (int i = 0; i < 64; i++)
        {
            RootTimelineFrame();
        }
    }

    [Benchmark]
    public double RootTimelineFrame()
    {
        _now += 1.0 / 120;
        if ((++_frame & 1) == 0)
        {
            _tick++;
            _root.Capture(_tick, _now, _tick * 0.05, sameGeneration: true);
        }
        return _root.Evaluate(_now).Position;
    }

    [Benchmark(Baseline = true)]
    public float BlendedFill() => Fill(0f);

    [Benchmark]
    public float BlendedFillWithRootShift()
    {
        _offset = -_offset;
        return Fill(_offset);
    }

    private float Fill(float offset)
    {
        DivuvoShipMeshPresentation.FillShipVertices(_points, _previous, 0.5f, -0.01f, 0.09f, _positions, _attributes, _blended,
            out Vector2 min, out Vector2 max, offset);
        return max.X - min.X;
    }

    [Benchmark]
    public int InterestAndCadenceFrame()
    {
        _tick++;
        DivuvoPresentationInterestViewport view = DivuvoPresentationInterestViewport.FromVisibleBounds(1, _tick, new RectangleF(0, 0, 40, 20));
        int rendered = 0;
        for (int i = 0; i < _trackers.Length; i++)
        {
            float x = i * 30 + (_tick % 200) * 0.5f;
            if (_trackers[i].Evaluate(view, new RectangleF(x, 5, 4, 4), true, false).ShouldRender)
            {
                rendered++;
            }
        }
        _sampler.ObservePublication(1, _tick, (int)_tick);
        return _sampler.TryRecordFrame(1.0 / 60, out _) ? rendered + 1 : rendered;
    }
}
