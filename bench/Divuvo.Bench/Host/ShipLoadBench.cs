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

    [GlobalSetup]
    public void Setup()
    {
        _app = new HostBenchApp(Ship);
        _app.RunToFirstPresentedFrame();
    }

    [Benchmark]
    public void Restart()
    {
        _app!.Host.ReferenceRestart();
        _app.App.RunFrame();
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
                    Console.WriteLine("// " + Ship + " restart phases:" + HostBenchPhases.Pick(line.Text));
                }
            }
        }

        _app?.Dispose();
    }
}
