using BenchmarkDotNet.Attributes;
using Divuvo.Host;

namespace Divuvo.Bench.Host.Diagnostics;

/// <summary>The last step of a presented frame on a running galleon session: the frame-rate governor (with the adaptive
/// visual budget it drives) and the field report's frame count. The governor judges a window every two seconds and the
/// report writes its lines every five, so one call in about 300 pays for the formatting; the figures are that average.
/// </summary>
[MemoryDiagnoser]
public class FrameTelemetryBench
{
    private HostBenchApp? _app;

    [GlobalSetup]
    public void Setup()
    {
        _app = new HostBenchApp("galleon-675ff062ff");
        _app.RunToFirstPresentedFrame();
        _app.App.RunFrames(30);
    }

    [Benchmark]
    public long GovernorAndTelemetryFrame()
    {
        DivuvoHost host = _app!.Host;
        host.UpdateFrameGovernorAndTelemetry();
        return host.RuntimeTelemetryWindowCount;
    }

    [GlobalCleanup]
    public void Cleanup() => _app?.Dispose();
}
