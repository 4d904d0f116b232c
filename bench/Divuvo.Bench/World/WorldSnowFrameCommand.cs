using System.Diagnostics;
using System.Globalization;
using Divuvo.Engine.Core;
using Divuvo.Engine.Logging;
using Divuvo.Engine.Scene;
using Divuvo.Host;
using Divuvo.Presentation.World;

namespace Divuvo.Bench.World;

/// <summary>
/// What Antarctica's snow costs the processor a frame, drawn by the snow shader and laid as quads (the road of a driver
/// that cannot make the shader): <c>xvfb-run -a dotnet run -c Release --project bench/Divuvo.Bench -- snow-frames
/// [seconds] [rounds]</c>. The game runs in its window as the player has it; each round builds Antarctica afresh on one
/// road, lets it settle, then counts for the given seconds (20 by default) the frames and the processor time from /proc,
/// of the whole process (the simulation's worker, the software rasteriser's threads and all) and of the main thread
/// alone. Rounds alternate the roads (shader first; 4 by default), so a machine busy with other work weighs on both.
/// </summary>
public static class WorldSnowFrameCommand
{
    public static int Run(string[] args)
    {
        double seconds = args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 20;
        int rounds = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 4;
        Log.ConsoleEnabled = false;
        string root = Path.Combine(Path.GetTempPath(), "divuvo-bench", Guid.NewGuid().ToString("N"));
        using var app = new EngineApp(new EngineOptions
        {
            WindowWidth = 1280,
            WindowHeight = 720,
            DataFolder = Path.Combine(root, "data"),
            ResourcesFolder = Path.Combine(AppContext.BaseDirectory, "Resources"),
            TargetFrameRate = 0,
        });
        DivuvoHost host = new GameObject("DivuvoHost").AddComponent<DivuvoHost>();
        host.SelectShip("galleon-675ff062ff");
        host.enableConsentDialog = false;
        if (!RunUntil(app, () => host.State == DivuvoHost.AppState.Running, 120))
        {
            Console.WriteLine("DIVUVO_BENCH_SNOW failed=the game never ran state=" + host.State);
            return 1;
        }
        var totals = new Dictionary<bool, (double Process, double Main, long Frames, double Wall)> { [true] = default, [false] = default };
        for (int round = 0; round < rounds; round++)
        {
            bool shader = round % 2 == 0;
            DivuvoWorldSnowfall.ForceUnsupported = !shader;
            host.SwitchWorld("sea");
            RunUntil(app, () => host.State == DivuvoHost.AppState.Running && host.WorldPolarSky is null, 90);
            host.SwitchWorld("antarctica");
            if (!RunUntil(app, () => host.State == DivuvoHost.AppState.Running && host.WorldPolarSky?.Snow is { LastFlakesShown: > 0 }, 90))
            {
                Console.WriteLine("DIVUVO_BENCH_SNOW failed=no snow in antarctica state=" + host.State);
                return 1;
            }
            // The world's first seconds build floes, warm tools and settle the sea: leave them out of the count.
            RunFor(app, 5);
            DivuvoWorldSnowfall snow = host.WorldPolarSky!.Snow!;
            if (snow.DrawnByShader != shader)
            {
                Console.WriteLine("DIVUVO_BENCH_SNOW failed=the snow took the other road shader=" + snow.DrawnByShader);
                return 1;
            }
            double process0 = ProcessCpuSeconds(), main0 = ThreadCpuSeconds();
            var wall = Stopwatch.StartNew();
            long frames = 0, flakes = 0;
            while (wall.Elapsed.TotalSeconds < seconds)
            {
                app.RunFrame();
                frames++;
                flakes += snow.LastFlakesShown;
            }
            double w = wall.Elapsed.TotalSeconds, process = ProcessCpuSeconds() - process0, main = ThreadCpuSeconds() - main0;
            (double p, double m, long f, double ww) = totals[shader];
            totals[shader] = (p + process, m + main, f + frames, ww + w);
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "DIVUVO_BENCH_SNOW round={0} road={1} seconds={2:0.0} frames={3} fps={4:0.0} process_cpu_ms_per_frame={5:0.00} main_thread_cpu_ms_per_frame={6:0.00} process_cpu_share={7:0.00} flakes_per_frame={8:0} state={9}",
                round, shader ? "shader" : "quads", w, frames, frames / w, 1000 * process / Math.Max(1, frames), 1000 * main / Math.Max(1, frames),
                process / w, flakes / (double)Math.Max(1, frames), host.State));
        }
        DivuvoWorldSnowfall.ForceUnsupported = false;
        foreach ((bool shader, (double p, double m, long f, double w)) in totals)
        {
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "DIVUVO_BENCH_SNOW total road={0} seconds={1:0.0} frames={2} fps={3:0.0} process_cpu_ms_per_frame={4:0.00} main_thread_cpu_ms_per_frame={5:0.00}",
                shader ? "shader" : "quads", w, f, f / Math.Max(w, 1e-9), 1000 * p / Math.Max(1, f), 1000 * m / Math.Max(1, f)));
        }
        return 0;
    }

    private static bool RunUntil(EngineApp app, Func<bool> done, double limitSeconds)
    {
        var wall = Stopwatch.StartNew();
        while (!done())
        {
            if (wall.Elapsed.TotalSeconds > limitSeconds)
            {
                return false;
            }
            app.RunFrame();
        }
        return true;
    }

    private static void RunFor(EngineApp app, double s)
    {
        var wall = Stopwatch.StartNew();
        while (wall.Elapsed.TotalSeconds < s)
        {
            app.RunFrame();
        }
    }

    private static double ProcessCpuSeconds() => CpuSeconds("/proc/self/stat");

    private static double ThreadCpuSeconds() => CpuSeconds("/proc/thread-self/stat");

    /// <summary>User and system time of a /proc stat file, in seconds (the kernel counts 100 ticks a second).</summary>
    private static double CpuSeconds(string path)
    {
        string stat = File.ReadAllText(path);
        string[] fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        // After the name: state is field 3, so utime (14) and stime (15) are at 11 and 12.
        return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / 100.0;
    }
}
