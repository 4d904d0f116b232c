using BenchmarkDotNet.Attributes;
using Divuvo.Host;

namespace Divuvo.Bench.Host;

/// <summary>One steady headless frame of a running session at 60 frames a second (about 1.07 ticks a frame):
/// stepping, the coherent read and the presentation copy. The host's own share is reported in the cleanup from the
/// frame phases (main work minus native stepping).</summary>
[MemoryDiagnoser]
public class HostFrameBench
{
    private HostBenchApp? _app;
    private double _mainWork;
    private double _native;
    private double _snapshot;
    private int _samples;

    [Params("galleon-675ff062ff", "r-m-s-titanic-faf3c6250a")]
    public string Ship { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        _app = new HostBenchApp(Ship);
        _app.RunToFirstPresentedFrame();
        _app.App.RunFrames(30);
    }

    [Benchmark]
    public void RunFrame()
    {
        _app!.App.RunFrame();
        DivuvoHost.FramePhaseSample phases = _app.Host.PreviousFramePhases;
        _mainWork += phases.MainWork;
        _native += phases.Native;
        _snapshot += phases.Snapshot;
        _samples++;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_samples > 0)
        {
            Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"// {Ship} per frame: main_work_ms={_mainWork / _samples:0.000} native_ms={_native / _samples:0.000} snapshot_ms={_snapshot / _samples:0.000} host_other_ms={(_mainWork - _native - _snapshot) / _samples:0.000} state={_app!.Host.State}"));
        }

        _app?.Dispose();
    }
}
