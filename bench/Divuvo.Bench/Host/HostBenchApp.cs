using Divuvo.Bench.Support;
using Divuvo.Engine.Core;
using Divuvo.Engine.Logging;
using Divuvo.Engine.Scene;
using Divuvo.Features;
using Divuvo.Host;

namespace Divuvo.Bench.Host;

/// <summary>A headless app at 60 frames a second holding one host over the live library and the shipped catalogue, with
/// the game's own resources (so the loading screen, its art and its fonts are those the game starts with).</summary>
internal sealed class HostBenchApp : IDisposable
{
    private readonly BenchApp _bench;

    public HostBenchApp(string shipId)
    {
        Log.ConsoleEnabled = false;
        _bench = new BenchApp(injectedInput: false, gameResources: true);
        Host = new GameObject("DivuvoHost").AddComponent<DivuvoHost>();
        Host.SelectShip(shipId);
    }

    public EngineApp App => _bench.App;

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
            if (Host.State == AppState.Running)
            {
                return frame;
            }
        }

        throw new InvalidOperationException("The host did not start: " + Host.ErrorText);
    }

    public void Dispose()
    {
        _bench.Dispose();
        Log.ConsoleEnabled = true;
    }
}
