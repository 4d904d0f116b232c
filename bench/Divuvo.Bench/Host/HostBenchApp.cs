using Divuvo.Engine.Core;
using Divuvo.Engine.Logging;
using Divuvo.Engine.Scene;
using Divuvo.Host;

namespace Divuvo.Bench.Host;

/// <summary>A headless app at 60 frames a second holding one host over the live library and the shipped catalogue, with
/// the game's own resources (so the loading screen, its art and its fonts are those the game starts with).</summary>
internal sealed class HostBenchApp : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "divuvo-bench", Guid.NewGuid().ToString("N"));

    public HostBenchApp(string shipId)
    {
        Log.ConsoleEnabled = false;
        App = new EngineApp(new EngineOptions
        {
            Headless = true,
            Clock = new ManualClock { AutoStep = 1.0 / 60 },
            DataFolder = _folder,
            ResourcesFolder = Path.Combine(AppContext.BaseDirectory, "Resources"),
        });
        Host = new GameObject("DivuvoHost").AddComponent<DivuvoHost>();
        Host.SelectShip(shipId);
    }

    public EngineApp App { get; }

    public DivuvoHost Host { get; }

    /// <summary>Runs frames until the first frame that presents the running session; returns how many. A frame-sliced
    /// load waits on the library's chunks in real time, so frames keep coming until it is done (60 s at most).</summary>
    public int RunToFirstPresentedFrame(Action<DivuvoHost>? afterFrame = null)
    {
        var wall = System.Diagnostics.Stopwatch.StartNew();
        for (int frame = 1; wall.Elapsed.TotalSeconds < 60; frame++)
        {
            App.RunFrame();
            afterFrame?.Invoke(Host);
            if (Host.State == DivuvoHost.AppState.Running)
            {
                return frame;
            }
        }

        throw new InvalidOperationException("The host did not start: " + Host.ErrorText);
    }

    public void Dispose()
    {
        App.Dispose();
        Log.ConsoleEnabled = true;
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, true);
        }
    }
}
