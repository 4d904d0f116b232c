using BenchmarkDotNet.Attributes;
using Divuvo.Presentation;

namespace Divuvo.Bench.Presentation;

/// <summary>
/// What a new session's sky costs the frame that first shows it, at full streams (52 clouds, 1536 stars, 512 plants):
/// the host's kept presentation, whose stars and plants forget what they were built for and are built again, against
/// a presentation made for the session and let go with it. Each ends with one engine frame, so the dropped scene
/// objects really go. Needs a window: run under <c>xvfb-run -a</c>.
/// </summary>
[MemoryDiagnoser]
public class ScenePresentationSessionBenchmarks
{
    private readonly DivuvoPresentationFrame _frame = new();
    private PresentationBenchWindow _window = null!;
    private DivuvoScenePresentation _kept = null!;

    [GlobalSetup]
    public void Setup()
    {
        _window = new PresentationBenchWindow();
        _kept = new DivuvoScenePresentation(_window.Shaders, _window.App.Resources);
        ScenePresentationBenchmarks.FillStreams(_frame.Scene);
        _frame.Sky.StarFade = 1f;
        _kept.Present(_frame);
        _window.App.RunFrame();
    }

    [Benchmark(Baseline = true)]
    public void KeptSkyForANewSession()
    {
        _kept.ResetForNewSession();
        _kept.Present(_frame);
        _window.App.RunFrame();
    }

    [Benchmark]
    public void NewSkyForANewSession()
    {
        var scene = new DivuvoScenePresentation(_window.Shaders, _window.App.Resources);
        scene.Present(_frame);
        scene.Dispose();
        _window.App.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine(FormattableString.Invariant(
            $"DIVUVO_BENCH_SCENE_SESSION star_rebuilds={_kept.Stars.RebuildCount} plant_rebuilds={_kept.Plants.RebuildCount}"));
        _kept.ReleaseMeshesForHostTeardown();
        _kept.Dispose();
        _window.Dispose();
    }
}
