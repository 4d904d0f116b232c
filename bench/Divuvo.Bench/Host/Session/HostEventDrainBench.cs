using BenchmarkDotNet.Attributes;
using Divuvo.Bench.Native.Events;
using Divuvo.Engine.Input;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Native;
using Divuvo.Tools;

namespace Divuvo.Bench.Host;

/// <summary>The frame loop's drain into the host's relay: a typical page (a held tool's two outcomes and two results
/// of one frame) and full pages (2048 outcomes, 4096 results), then one whole frame of the running game with a held
/// hauler, whose records flow every tick. Every case must allocate nothing.</summary>
[MemoryDiagnoser]
public class HostEventDrainBench
{
    private readonly DivuvoNativeEventRelay _relay = new();
    private NativeEventDrain _typical = null!;
    private NativeEventDrain _full = null!;
    private HostBenchApp? _app;

    [GlobalSetup]
    public void Setup()
    {
        _typical = new NativeEventDrain(new BenchEventSession(), new FullPageStreams(2, 2));
        _full = new NativeEventDrain(new BenchEventSession(), new FullPageStreams());
        _relay.ResetForSession(BenchEventSession.Id);
        _app = new HostBenchApp("harbour-tug-66adf13b9d");
        _app.RunToFirstPresentedFrame();
        _app.App.RunFrames(30);
        _app.Host.SelectTool(DivuvoToolSelection.Hauler);
        var mouse = (InjectedInputSource)_app.App.Input.Source;
        (float x, float y) = ScreenOfMiddlePoint(_app);
        mouse.MoveMouseTopLeft(x, y);
        mouse.PressMouse();
        _app.App.RunFrames(120);
    }

    [Benchmark]
    public void DrainTypicalPage()
    {
        _relay.BeginDrain();
        _typical.Drain(_relay, acknowledge: true);
    }

    [Benchmark]
    public void DrainFullPages()
    {
        _relay.BeginDrain();
        _full.Drain(_relay, acknowledge: true);
    }

    [Benchmark]
    public void FrameWithHeldHauler() => _app!.App.RunFrame();

    // The hauler takes hold only on a hull point: aim at the one nearest the middle of the ship.
    private static (float X, float Y) ScreenOfMiddlePoint(HostBenchApp app)
    {
        IDivuvoHostSession session = app.Host.Session!;
        DivuvoSnapshotDebugView view = app.Host.DebugView;
        NativeApi.ShipRenderVertex[] v = session.RenderVertices;
        int n = session.RenderVertexCount;
        float cx = 0, cy = 0;
        for (int i = 0; i < n; i++)
        {
            cx += v[i].X / n;
            cy += v[i].Y / n;
        }

        int best = 0;
        for (int i = 1; i < n; i++)
        {
            if (MathF.Abs(v[i].X - cx) + MathF.Abs(v[i].Y - cy) < MathF.Abs(v[best].X - cx) + MathF.Abs(v[best].Y - cy))
            {
                best = i;
            }
        }

        float sw = app.App.Input.ScreenWidth, sh = app.App.Input.ScreenHeight;
        float scale = MathF.Min(sw / view.ViewWidth, sh / view.ViewHeight);
        return (sw * 0.5f + (v[best].X - view.ViewCentreX) * scale, sh * 0.5f - (v[best].Y - view.ViewCentreY) * scale);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_app is not null)
        {
            DivuvoNativeEventRelay events = _app.Host.NativeEvents;
            Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"// held hauler: drains={events.DrainCount} outcomes={events.OutcomeCount} results={events.ToolResultCount} state={_app.Host.State}"));
        }

        _app?.Dispose();
    }
}
