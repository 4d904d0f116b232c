using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Divuvo.Engine.Scene;
using Divuvo.Shipyard.Model;
using Divuvo.Shipyard.Store;
using Divuvo.Shipyard.View;
using Divuvo.Shipyard.View.Wheels;

namespace Divuvo.Bench.Shipyard;

/// <summary>The wheel editor (run under xvfb-run), on the painted liner at the hull step:
/// a full redraw, a frame at rest (one in 31 of them draws the whole editor again), a frame while the right wheel turns, and the
/// search for the part under a point that a paint tap makes. Set-up prints the mean and largest frame while
/// turning a wheel and the bytes a frame at rest allocates.</summary>
[MemoryDiagnoser]
public class ShipyardWheelsBench : ShipyardScreenBench
{
    private DivuvoShipyardView? _view;
    private ShipyardWork? _work;
    private System.Numerics.Vector2 _partAt;
    private float _turn = 0.05f;

    [GlobalSetup]
    public void Setup()
    {
        (Transform owner, ShipyardStore store) = Open("wheels bench");
        _work = new ShipyardWork();
        _view = new DivuvoShipyardView(owner, _work, store, new ShipyardShelf(store));
        _view.Show();
        // The yard opens on the draft (a bare hull in a fresh folder); the liner is put in its place.
        ShipyardSamples.PaintedLiner(_view.Work.G, "Bench");
        _view.Work.Changed();
        _work = _view.Work;
        for (int i = 0; i < 40; i++)
        {
            Frame();
        }

        if (!_view.Wheels.WheelsMode)
        {
            throw new InvalidOperationException("the liner did not open on the wheels");
        }

        ShipyardItem part = _work.Layout()!.Items.First(i => i.Part >= 0);
        _partAt = _view.Wheels.FrameOfEngine(part.X + part.W / 2, part.Y + part.H / 2);

        double worst = 0, sum = 0;
        const int turning = 120;
        for (int i = 0; i < turning; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            TurningAWheel();
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            worst = Math.Max(worst, ms);
            sum += ms;
        }

        Console.WriteLine($"// turning a wheel: mean {sum / turning:0.00} ms, largest {worst:0.00} ms a frame");
        for (int i = 0; i < 400; i++)
        {
            Frame();
        }

        // From just after a redraw: the frames at rest until the next one, then the redraw they end in.
        while (_view.Wheels.WheelsRestFrames != 0)
        {
            _view.Update();
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        int rest = 0;
        while (_view.Wheels.WheelsRestFrames < ShipyardWheelEditor.WWholeEvery)
        {
            _view.Update();
            rest++;
        }

        long between = GC.GetAllocatedBytesForCurrentThread() - before;
        before = GC.GetAllocatedBytesForCurrentThread();
        _view.Update();
        Console.WriteLine($"// frame at rest: {between / (double)rest:0.#} B a frame on this thread over {rest} frames; the redraw that follows them: {GC.GetAllocatedBytesForCurrentThread() - before} B");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Close(_view);
    }

    /// <summary>A frame of the editor with nothing changed: counted, drawn in full only every 30th time.</summary>
    [Benchmark]
    public void Frame()
    {
        Present(_view!);
    }

    /// <summary>Every shape, text and picture of the editor made again, then presented.</summary>
    [Benchmark]
    public void FullRedraw()
    {
        _view!.Wheels.RedrawWheelsNextFrame();
        Frame();
    }

    /// <summary>The right wheel a little further round, as under a dragging thumb, then presented.</summary>
    [Benchmark]
    public void TurningAWheel()
    {
        _view!.Wheels.TurnRightWheelBy(_turn);
        _turn = -_turn;
        Frame();
    }

    /// <summary>What a paint tap on the middle of the first placed part picks: what is drawn there and at every
    /// probe within reach around it.</summary>
    [Benchmark]
    public int PaintTargetSearch() => _view!.Wheels.WPaintTargetAt(_partAt, out _);
}
