/*
 * Starts an engine app over a temporary data folder of its own, having run one frame before the
 * constructor returns, and removes that folder on disposal.
 */
using Divuvo.Engine.Core;
using Divuvo.Engine.Input;

namespace Divuvo.Bench.Screens;

/// <summary>A headless app at 1920 × 1080 on a fake clock over the game's resources, for the screens' benchmarks.</summary>
internal sealed class ScreenBenchApp : IDisposable
{
    public ScreenBenchApp()
    {
        var input = new InjectedInputSource();
        input.SetScreenSize(1920, 1080);
        // A fresh GUID gives each instance its own folder, so deleting it cannot touch another
        // run's data.
        Folder = Path.Combine(Path.GetTempPath(), "divuvo-bench", Guid.NewGuid().ToString("N"));
        App = new EngineApp(new EngineOptions
        {
            Headless = true,
            Clock = new ManualClock { AutoStep = 1.0 / 60 },
            InputSource = input,
            DataFolder = Folder,
            ResourcesFolder = Path.Combine(AppContext.BaseDirectory, "Resources"),
        });
        App.RunFrame();
    }

    public EngineApp App { get; }

    public string Folder { get; }

    public void Dispose()
    {
        // The app goes first, so it is shut down before its data folder is deleted.
        App.Dispose();
        if (Directory.Exists(Folder))
        {
            Directory.Delete(Folder, true);
        }
    }
}
