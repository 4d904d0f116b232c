using BenchmarkDotNet.Attributes;
using Divuvo.Engine.Logging;

namespace Divuvo.Bench.Host;

/// <summary>One restart of a running session: teardown, creation from the cached start-up data, the mobile-idle
/// bootstrap, the 128-tick pre-settle and the first presentation.</summary>
[MemoryDiagnoser]
public class ShipLoadBench
{
    private HostBenchApp? _app;

    [Params("galleon-675ff062ff", "britannic-03f1fdc7b4", "r-m-s-titanic-faf3c6250a")]
    public string Ship { get; set; } = "";

    /// <summary>Spread over frames behind the loading screen (the default), or in one blocking pre-settle call.</summary>
    [Params(true, false)]
    public bool FrameSliced { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _app = new HostBenchApp(Ship);
        _app.Host.enableFrameSlicedShipPreSettle = FrameSliced;
        _app.RunToFirstPresentedFrame();
    }

    [Benchmark]
    public void Restart()
    {
        _app!.Host.ReferenceRestart();
        _app.RunToFirstPresentedFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        using (LogCapture capture = Log.Capture())
        {
            Restart();
            foreach (LogLine line in capture.Lines)
            {
                if (line.Text.StartsWith("DIVUVO_MVP_ANDROID_SHIP_LOAD ", StringComparison.Ordinal))
                {
                    Console.WriteLine("// " + Ship + (FrameSliced ? " frame-sliced" : " blocking") + " restart phases:" + HostBenchPhases.Pick(line.Text));
                }
            }
        }

        _app?.Dispose();
    }
}
