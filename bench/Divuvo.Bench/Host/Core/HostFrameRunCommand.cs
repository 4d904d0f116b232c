using System.Diagnostics;
using System.Globalization;
using Divuvo.Bench.Simulation;
using Divuvo.Diagnostics;
using Divuvo.Engine.Logging;
using Divuvo.Native;

namespace Divuvo.Bench.Host;

/// <summary>Steady headless frames of a running session, timed plainly for quick figures: <c>dotnet run -c Release
/// --project bench/Divuvo.Bench -- frames &lt;ship&gt; [frames]</c>. Each frame first waits for the library's batch in
/// flight, as <see cref="HostFrameBench"/> does, so the frames present every tick they owe and the worker's real cost
/// shows. Prints the bare loop's yardstick first, then the frame's milliseconds, the wait for the worker, the host's
/// own main-thread work (its native calls and snapshot read apart), the process's processor time a frame and the
/// ticks a second sustained.</summary>
public static class HostFrameRunCommand
{
    public static int Run(string[] args)
    {
        string ship = args.Length > 1 ? args[1] : "r-m-s-titanic-faf3c6250a";
        int frames = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 600;
        NativeTickRunCommand.MeasureBareLoop();
        using (Log.Capture())
        {
            using var app = new HostBenchApp(ship);
            app.RunToFirstPresentedFrame();
            app.App.RunFrames(30);
            double mainWork = 0, native = 0, nativeWait = 0, snapshot = 0, waited = 0, frameWork = 0, longest = 0;
            ulong firstTick = CompletedTick(app);
            TimeSpan cpuStart = Process.GetCurrentProcess().TotalProcessorTime;
            long first = Stopwatch.GetTimestamp();
            for (int i = 0; i < frames; i++)
            {
                long start = Stopwatch.GetTimestamp();
                if (app.Host.Session is { HasAsyncWork: true } session)
                {
                    session.CompleteAsyncWork(requestTickBoundary: false);
                }

                long ready = Stopwatch.GetTimestamp();
                app.App.RunFrame();
                long done = Stopwatch.GetTimestamp();
                FramePhaseSample phases = app.Host.PreviousFramePhases;
                mainWork += phases.MainWork;
                native += phases.Native;
                nativeWait += phases.NativeWait;
                snapshot += phases.Snapshot;
                waited += Stopwatch.GetElapsedTime(start, ready).TotalMilliseconds;
                double frame = Stopwatch.GetElapsedTime(ready, done).TotalMilliseconds;
                frameWork += frame;
                longest = Math.Max(longest, frame);
            }

            double seconds = Stopwatch.GetElapsedTime(first).TotalSeconds;
            double cpuMs = (Process.GetCurrentProcess().TotalProcessorTime - cpuStart).TotalMilliseconds;
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "DIVUVO_BENCH_HOST_FRAME ship={0} frames={1} wall_ms_per_frame={2:0.000} frame_ms={3:0.000} longest_frame_ms={4:0.0} worker_wait_ms={5:0.000} main_work_ms={6:0.000} native_ms={7:0.000} native_wait_ms={8:0.000} snapshot_ms={9:0.000} host_other_ms={10:0.000} process_cpu_ms_per_frame={11:0.000} ticks_per_second={12:0.0} vector_bits={13} state={14}",
                ship, frames, seconds * 1000 / frames, frameWork / frames, longest, waited / frames, mainWork / frames, native / frames, nativeWait / frames, snapshot / frames,
                (mainWork - nativeWait - snapshot) / frames, cpuMs / frames, (CompletedTick(app) - firstTick) / seconds, NativeApi.LoadedVectorBits, app.Host.State));
        }

        return 0;
    }

    private static ulong CompletedTick(HostBenchApp app) => app.Host.Session?.SnapshotInfo.Stamp.CompletedTick ?? 0;
}
