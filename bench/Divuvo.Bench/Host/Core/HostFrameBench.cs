using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Divuvo.Diagnostics;
using Divuvo.Native;

namespace Divuvo.Bench.Host;

/// <summary>One steady headless frame of a running session at 60 frames a second (about 1.07 ticks a frame):
/// stepping, the coherent read and the presentation copy. The clock waits for the library's worker: before each frame
/// the batch in flight is finished (its completion left for the host to observe), so every frame presents the ticks it
/// owes and the measured time is the frame's real cost, the worker's included. A mean at or under 16.7 ms keeps real
/// time. The cleanup line splits it: the host's main-thread work per frame, the time spent waiting for the worker, and
/// the ticks a second the session sustained.</summary>
[MemoryDiagnoser]
public class HostFrameBench
{
    private HostBenchApp? _app;
    private double _mainWork;
    private double _native;
    private double _nativeWait;
    private double _snapshot;
    private double _waited;
    private double _frameWork;
    private int _samples;
    private ulong _firstTick;
    private long _firstTimestamp;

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
        long start = Stopwatch.GetTimestamp();
        if (_app!.Host.Session is { HasAsyncWork: true } session)
        {
            session.CompleteAsyncWork(requestTickBoundary: false);
        }

        long waited = Stopwatch.GetTimestamp();
        _app.App.RunFrame();
        long done = Stopwatch.GetTimestamp();
        if (_samples == 0)
        {
            _firstTick = CompletedTick();
            _firstTimestamp = start;
        }

        FramePhaseSample phases = _app.Host.PreviousFramePhases;
        _mainWork += phases.MainWork;
        _native += phases.Native;
        _nativeWait += phases.NativeWait;
        _snapshot += phases.Snapshot;
        _waited += Stopwatch.GetElapsedTime(start, waited).TotalMilliseconds;
        _frameWork += Stopwatch.GetElapsedTime(waited, done).TotalMilliseconds;
        _samples++;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_samples > 1)
        {
            double seconds = Stopwatch.GetElapsedTime(_firstTimestamp).TotalSeconds;
            double ticksPerSecond = (CompletedTick() - _firstTick) / seconds;
            Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"// {Ship} per frame: frame_ms={_frameWork / _samples:0.000} worker_wait_ms={_waited / _samples:0.000} main_work_ms={_mainWork / _samples:0.000} native_ms={_native / _samples:0.000} native_wait_ms={_nativeWait / _samples:0.000} snapshot_ms={_snapshot / _samples:0.000} host_other_ms={(_mainWork - _nativeWait - _snapshot) / _samples:0.000} ticks_per_second={ticksPerSecond:0.0} vector_bits={NativeApi.LoadedVectorBits} state={_app!.Host.State}"));
        }

        _app?.Dispose();
    }

    private ulong CompletedTick() => _app!.Host.Session?.SnapshotInfo.Stamp.CompletedTick ?? 0;
}
