using System.Numerics;
using BenchmarkDotNet.Attributes;
using Divuvo.Engine.Graphics;
using Divuvo.Host;
using Divuvo.Presentation;
using Divuvo.Scenario;
using Divuvo.Tools.WorldTool;

namespace Divuvo.Bench.Presentation;

/// <summary>
/// What each rendered frame costs the input side: recording the drawn hull (a copy of its positions; the triangles
/// only when the topology changed) and the frozen camera; what a press costs (the depth-nearest drawn triangle under
/// the finger); and cropping the half-resolution targets. A grid hull of 5k, 20k and 60k points; no window needed.
/// </summary>
[MemoryDiagnoser]
public class RenderedFrameBenchmarks
{
    private readonly DivuvoRenderedFrameContext _context = new();
    private Vector3[] _positions = [];
    private uint[] _triangles = [];
    private DivuvoDisplayedTriangleTarget.Generation _generation;
    private CameraView _view;
    private int _frame;

    [Params(5000, 20000, 60000)]
    public int PointCount { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        int columns = (int)MathF.Sqrt(PointCount);
        int rows = PointCount / columns;
        int n = columns * rows;
        _positions = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            _positions[i] = new Vector3(i % columns * 0.25f, i / columns * 0.25f, 0.09f - 0.001f * (i % 7));
        }

        var t = new List<uint>();
        for (int y = 0; y + 1 < rows; y++)
        {
            for (int x = 0; x + 1 < columns; x++)
            {
                uint a = (uint)(y * columns + x);
                t.AddRange([a, a + 1, a + (uint)columns + 1, a, a + (uint)columns + 1, a + (uint)columns]);
            }
        }

        _triangles = t.ToArray();
        _generation = new DivuvoDisplayedTriangleTarget.Generation(1, 1, 0, 0xD1, 1, (uint)n, 10);
        _view = new CameraView(Matrix4x4.CreateTranslation(columns * 0.125f, rows * 0.125f, -10f), rows * 0.15f, 16f / 9f, 0.3f, 1000f, 0, 0, 1280, 720);
        CaptureFrame();
    }

    [Benchmark]
    public bool CaptureFrame()
    {
        _context.Release();
        _context.Primary.Capture(_generation, true, _positions, _triangles, _triangles.Length, _triangles, default, false);
        _context.Secondary.Capture(default, false, [], [], 0, null, default, false);
        _context.CaptureCamera(_view, -1, ++_frame, 1, 0.0, 1, 0);
        return _context.IsCaptured;
    }

    [Benchmark]
    public bool PressOnDrawnHull() => _context.Primary.TryCapture(new Vector2(_view.Position.X + 0.1f, _view.Position.Y + 0.05f), out _);

    [Benchmark]
    public int CropHalfResTargets()
    {
        int pixels = 0;
        for (int s = 0; s < DivuvoHalfResEffects.SlotCount; s++)
        {
            DivuvoHalfResEffects.TargetRect r = DivuvoHalfResEffects.CropTarget(true, 10f + s, 30f + s, 5f, 25f, 0f, 0f, 0.05f, 0.05f, 640, 360);
            pixels += r.Width * r.Height;
        }

        return pixels;
    }
}
