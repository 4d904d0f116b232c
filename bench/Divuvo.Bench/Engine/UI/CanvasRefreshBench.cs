using BenchmarkDotNet.Attributes;
using Divuvo.Bench.Support;
using Divuvo.Engine.Core;
using Divuvo.Engine.Input;

namespace Divuvo.Bench.Engine.UI;

/// <summary>An unchanged refresh of a 500-graphic screen: change-only writes and the canvas update (target: no allocation).</summary>
[MemoryDiagnoser]
public class CanvasRefreshBench
{
    private BenchApp? _bench;
    private UiBenchScreen? _screen;

    [GlobalSetup]
    public void Setup()
    {
        _bench = new BenchApp();
        _bench.App.RunFrame();
        _screen = new UiBenchScreen(_bench.App, BenchApp.Width, BenchApp.Height);
        _screen.RefreshUnchanged();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _bench?.Dispose();
    }

    [Benchmark]
    public void UnchangedRefresh500() => _screen!.RefreshUnchanged();
}
