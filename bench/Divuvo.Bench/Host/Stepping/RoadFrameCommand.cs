using System.Diagnostics;
using System.Globalization;
using Divuvo.Engine.Core;
using Divuvo.Engine.Input;
using Divuvo.Engine.Logging;
using Divuvo.Engine.Scene;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Tools;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Bench.Host;

/// <summary>
/// The game's window frame and how soon the world takes a tool sample, on each road side by side: the default one
/// (the library's runtime owns the world) and the host-driven one (<c>divuvo_runtime_actor=0</c>), for each ship:
/// <c>xvfb-run -a dotnet run -c Release --project bench/Divuvo.Bench -- roads [frames] [ship ...] divuvo_tutorial=off</c>
/// (the first-run lesson would hold the presses back; the galleon and
/// the Titanic unless ships are named; <c>headless</c> leaves the drawing out). Frames come at most 60 a second; a
/// frame's milliseconds are its own work, the wait for the next frame left out.
/// Every 30 frames the extinguisher is pressed on the ship for 10 frames; the latency of its press is the real time
/// from the frame the mouse went down to the frame the game knows the world took it: its receipt under the runtime,
/// the first tick completed after the sample was submitted on the host-driven road.
/// </summary>
public static class RoadFrameCommand
{
    private const int PressPeriodFrames = 30;
    private const int PressFrames = 10;

    public static int Run(string[] args)
    {
        int frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1800;
        // "headless" measures the frame without drawing it (the main thread's own work, no graphics).
        bool headless = args.Skip(2).Contains("headless");
        // Launch options (divuvo_tutorial=off, ...) are the game's own; the rest name ships.
        string[] named = args.Skip(2).Where(a => a != "headless" && !a.StartsWith(DivuvoLaunchOptions.Prefix, StringComparison.Ordinal)).ToArray();
        string[] ships = named.Length > 0 ? named : ["galleon-675ff062ff", "r-m-s-titanic-faf3c6250a"];
        foreach (string ship in ships)
        {
            foreach (bool runtime in new[] { true, false })
            {
                Measure(ship, runtime, frames, headless);
            }
        }

        return 0;
    }

    private static void Measure(string ship, bool runtime, int frames, bool headless)
    {
        Log.ConsoleEnabled = false;
        string root = Path.Combine(Path.GetTempPath(), "divuvo-bench", Guid.NewGuid().ToString("N"));
        var input = new InjectedInputSource();
        using var app = new EngineApp(new EngineOptions
        {
            Headless = headless,
            WindowWidth = 1280,
            WindowHeight = 720,
            DataFolder = Path.Combine(root, "data"),
            ResourcesFolder = Path.Combine(AppContext.BaseDirectory, "Resources"),
            InputSource = input,
            TargetFrameRate = 0,
        });
        using LogCapture log = Log.Capture();
        DivuvoHost host = new GameObject("DivuvoHost").AddComponent<DivuvoHost>();
        host.enableConsentDialog = false;
        host.ConnectivityMayReachOut = static () => false;
        host.RequestOwnedRuntime(runtime);
        host.SelectShip(ship);
        var wall = Stopwatch.StartNew();
        while ((host.State != AppState.Running || host.Session is not { } started
                || started.RuntimeTransportEnabled != runtime) && wall.Elapsed.TotalSeconds < 120)
        {
            app.RunFrame();
        }

        app.RunFrames(120);
        host.SelectTool(DivuvoToolSelection.Douser);
        long pressedAt = 0;
        ulong submittedTick = 0;
        bool waiting = false, submitted = false;
        var latencies = new List<double>();
        if (runtime)
        {
            host.RuntimeToolReceiptObserved = (phase, _) =>
            {
                if (waiting && phase == ToolPhase.Begin)
                {
                    latencies.Add(Stopwatch.GetElapsedTime(pressedAt).TotalMilliseconds);
                    waiting = false;
                }
            };
        }
        else
        {
            host.AcceptedToolSampleObserved = (_, phase, _) =>
            {
                if (waiting && phase == ToolPhase.Begin)
                {
                    submitted = true;
                    submittedTick = host.SessionCompletedTicks;
                }
            };
        }

        var times = new double[frames];
        ulong firstTick = host.Session?.SnapshotInfo.Stamp.CompletedTick ?? 0;
        long first = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            if (i % PressPeriodFrames == 0)
            {
                input.MoveMouseTopLeft(app.Input.ScreenWidth * 0.5f, app.Input.ScreenHeight * 0.5f);
                input.PressMouse();
                pressedAt = Stopwatch.GetTimestamp();
                waiting = true;
                submitted = false;
            }
            else if (i % PressPeriodFrames == PressFrames)
            {
                input.ReleaseMouse();
            }
            else if (i % PressPeriodFrames < PressFrames)
            {
                // A held tool arms once the finger moves.
                input.MoveMouseTopLeft(app.Input.ScreenWidth * (0.5f + (0.004f * (i % PressPeriodFrames))), app.Input.ScreenHeight * 0.5f);
            }

            long start = Stopwatch.GetTimestamp();
            app.RunFrame();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            // Frames come at most 60 a second, as the game's own cadence has them; the wait is not measured.
            double due = (i + 1) * 1000.0 / 60.0 - Stopwatch.GetElapsedTime(first).TotalMilliseconds;
            if (due > 1)
            {
                Thread.Sleep(TimeSpan.FromMilliseconds(due));
            }

            if (!runtime && waiting && submitted && host.SessionCompletedTicks > submittedTick)
            {
                latencies.Add(Stopwatch.GetElapsedTime(pressedAt).TotalMilliseconds);
                waiting = false;
            }
        }

        double seconds = Stopwatch.GetElapsedTime(first).TotalSeconds;
        ulong ticks = (host.Session?.SnapshotInfo.Stamp.CompletedTick ?? 0) - firstTick;
        Array.Sort(times);
        latencies.Sort();
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "DIVUVO_BENCH_ROAD ship={0} road={1}{15} frames={2} frame_ms_mean={3:0.00} frame_ms_p50={4:0.00} frame_ms_p95={5:0.00} frame_ms_max={6:0.00} ticks_per_s={7:0.0} presses={8} latency_ms_mean={9:0.0} latency_ms_p50={10:0.0} latency_ms_p95={11:0.0} latency_ms_max={12:0.0} state={13} errors={14}",
            ship, runtime ? "runtime" : "host_driven", frames, times.Average(), Percentile(times, 0.5), Percentile(times, 0.95), times[^1],
            ticks / seconds, latencies.Count, latencies.Count > 0 ? latencies.Average() : double.NaN, Percentile(latencies, 0.5),
            Percentile(latencies, 0.95), latencies.Count > 0 ? latencies[^1] : double.NaN, host.State,
            log.Lines.Count(l => l.Level == LogLevel.Error), headless ? " headless=1" : ""));
        try
        {
            Directory.Delete(root, true);
        }
        catch (IOException)
        {
        }
    }

    private static double Percentile(IReadOnlyList<double> sorted, double share) =>
        sorted.Count == 0 ? double.NaN : sorted[Math.Min(sorted.Count - 1, (int)(share * sorted.Count))];
}
