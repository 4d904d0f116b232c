/*
 * Times a repeated RefreshUnchanged on one UiBenchScreen, hosted by a headless app on a manual
 * clock. Setup runs an engine frame and one refresh before any timing, so each measured call
 * repeats writes that were already made, and Cleanup takes down the app and its temporary folder.
 */
using BenchmarkDotNet.Attributes;
using Divuvo.Engine.Core;
using Divuvo.Engine.Input;

namespace Divuvo.Bench.UI;

/// <summary>An unchanged refresh of a 500-graphic screen: change-only writes and the canvas update (target: no allocation).</summary>
[MemoryDiagnoser]
public class CanvasRefreshBench
{
    private EngineApp? _app;
    private string? _folder;
    private UiBenchScreen? _screen;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "divuvo-bench", Guid.NewGuid().ToString("N"));
        var input = new InjectedInputSource();
        input.SetScreenSize(1920, 1080);
        _app = new EngineApp(new EngineOptions
        {
            Headless = true,
            Clock = new ManualClock { AutoStep = 1.0 / 60 },
            InputSource = input,
            DataFolder = _folder,
            ResourcesFolder = _folder,
        });
        _app.RunFrame();
        _screen = new UiBenchScreen(_app, 1920, 1080);
        _screen.RefreshUnchanged();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The app is disposed first because the folder deleted next is its data and resources
        // folder.
        _app?.Dispose();
        if (_folder is not null && Directory.Exists(_folder))
        {
            Directory.Delete(_folder, true);
        }
    }

    [Benchmark]
    public void UnchangedRefresh500() => _screen!.RefreshUnchanged();
}
