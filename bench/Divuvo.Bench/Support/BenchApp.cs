using Divuvo.Engine.Core;
using Divuvo.Engine.Input;
using Raylib_cs;

namespace Divuvo.Bench.Support;

/// <summary>The benchmarks' headless app on a fake 60 Hz clock, with a data folder of its own that goes with it. What
/// a benchmark needs beyond that it asks for when it makes one: input injected at 1920 × 1080 (as the screens and the
/// HUD lay out), the game's own resources (else the empty data folder stands in), and a hidden window opened before the
/// app and closed after it, for the benchmarks that draw (run those under xvfb-run).</summary>
internal sealed class BenchApp : IDisposable
{
    public const int Width = 1920;
    public const int Height = 1080;

    private readonly bool _window;

    /// <param name="window">The hidden window's title; null for no window.</param>
    public BenchApp(bool injectedInput = true, bool gameResources = false, string? window = null)
    {
        if (window is not null)
        {
            Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.InitWindow(Width, Height, window);
            Raylib.SetTargetFPS(0);
            _window = true;
        }

        Folder = Path.Combine(Path.GetTempPath(), "divuvo-bench", Guid.NewGuid().ToString("N"));
        InjectedInputSource? input = null;
        if (injectedInput)
        {
            input = new InjectedInputSource();
            input.SetScreenSize(Width, Height);
        }

        App = new EngineApp(new EngineOptions
        {
            Headless = true,
            Clock = new ManualClock { AutoStep = 1.0 / 60 },
            InputSource = input,
            DataFolder = Folder,
            ResourcesFolder = gameResources ? Path.Combine(AppContext.BaseDirectory, "Resources") : Folder,
        });
    }

    public EngineApp App { get; }

    public string Folder { get; }

    public void Dispose()
    {
        App.Dispose();
        if (_window)
        {
            Raylib.CloseWindow();
        }

        if (Directory.Exists(Folder))
        {
            Directory.Delete(Folder, true);
        }
    }
}
