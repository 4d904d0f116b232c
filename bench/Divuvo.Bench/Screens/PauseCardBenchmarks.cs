using BenchmarkDotNet.Attributes;
using Divuvo.Bench.Support;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Screens.Pause;

namespace Divuvo.Bench.Screens;

/// <summary>A frame of the pause card once its motion has settled: the motion's step and the card's layout check.
/// The writes it makes to the UI per settled frame are printed at the end (they should be 0).</summary>
[MemoryDiagnoser]
public class PauseCardBenchmarks
{
    private BenchApp? _bench;
    private DivuvoPauseScreen? _card;
    private UiContext? _context;
    private int _writesAtStart;
    private int _layoutsAtStart;
    private long _frames;

    [GlobalSetup]
    public void Setup()
    {
        _bench = new BenchApp(gameResources: true);
        _bench.App.RunFrame();
        _card = new DivuvoPauseScreen(new GameObject("Host").Transform);
        _context = UiContext.For(_card.StateLayer!.Scene);
        _card.Show(true, "Galleon San Aurelio");
        for (int i = 0; i < 30; i++)
        {
            _card.Motion.Step(1f / 60f);
            _card.LayoutIfNeeded(tablet: false);
            _context.UpdateCanvases();
        }

        _writesAtStart = _card.Motion.WriteCount;
        _layoutsAtStart = _context.LayoutPassCount;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// settled frames={_frames} motion writes={_card!.Motion.WriteCount - _writesAtStart} layout passes={_context!.LayoutPassCount - _layoutsAtStart}");
        _card.Dispose();
        _bench?.Dispose();
    }

    [Benchmark]
    public void SettledFrame()
    {
        _card!.Motion.Step(1f / 60f);
        _card.LayoutIfNeeded(tablet: false);
        _context!.UpdateCanvases();
        _frames++;
    }
}
