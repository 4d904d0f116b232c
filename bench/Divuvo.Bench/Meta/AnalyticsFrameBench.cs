using BenchmarkDotNet.Attributes;
using Divuvo.Bench.Host;

namespace Divuvo.Bench.Meta;

/// <summary>What the game's analytics costs a frame while the galleon floats: the local back ends' gate, the tool,
/// gadget and fireworks flush checks, the notice tracks, the low-memory poll, the ship segment's frame counts, the
/// insight moments and the performance rows, as the host's frame runs them.</summary>
[MemoryDiagnoser]
public class AnalyticsFrameBench
{
    private HostBenchApp? _app;

    [GlobalSetup]
    public void Setup()
    {
        _app = new HostBenchApp("galleon-675ff062ff");
        _app.RunToFirstPresentedFrame();
        _app.App.RunFrames(120);
    }

    [GlobalCleanup]
    public void Cleanup() => _app?.Dispose();

    [Benchmark]
    public void AnalyticsFrame() => _app!.Host.Features.AnalyticsShip.Frame();
}
