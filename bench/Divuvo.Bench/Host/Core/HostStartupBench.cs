using BenchmarkDotNet.Attributes;
using Divuvo.Engine.Logging;

namespace Divuvo.Bench.Host;

/// <summary>From the host's creation to its first presented frame: the start-up steps (one per frame, at no frame
/// cost here) and the whole first ship load with its 128-tick pre-settle.</summary>
[MemoryDiagnoser]
public class HostStartupBench
{
    [ParamsSource(nameof(Ships))]
    public string Ship { get; set; } = "";

    /// <summary>Every catalogue ship: each must reach its first frame within two seconds on a warm build.
    /// DIVUVO_BENCH_SHIP names one ship to measure alone (the services comparison runs on the default ship).</summary>
    public static IEnumerable<string> Ships =>
        Environment.GetEnvironmentVariable("DIVUVO_BENCH_SHIP") is { Length: > 0 } one
            ? [one]
            : Divuvo.Bench.Native.NativeBenchData.CatalogueShipIds;

    /// <summary>With the phone services (analytics, ads, consent, connectivity) or without them.</summary>
    [Params(true, false)]
    public bool Services { get; set; } = true;

    [Benchmark]
    public int StartupToFirstPresentedFrame()
    {
        using var app = new HostBenchApp(Ship);
        app.Host.enableServices = Services;
        return app.RunToFirstPresentedFrame();
    }

    /// <summary>Prints the phase times of one load, since the benchmark itself only reports the total.</summary>
    [GlobalCleanup]
    public void ReportPhases()
    {
        using var capture = Log.Capture();
        using (var app = new HostBenchApp(Ship))
        {
            app.RunToFirstPresentedFrame();
        }

        foreach (LogLine line in capture.Lines)
        {
            if (line.Text.StartsWith("DIVUVO_MVP_ANDROID_SHIP_LOAD ", StringComparison.Ordinal))
            {
                Console.WriteLine("// " + Ship + " phases:" + HostBenchPhases.Pick(line.Text));
            }
        }
    }
}
