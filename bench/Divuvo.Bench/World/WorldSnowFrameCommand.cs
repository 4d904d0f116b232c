using System.Diagnostics;
using System.Globalization;
using Divuvo.Bench.Support;
using Divuvo.Engine.Core;
using Divuvo.Engine.Logging;
using Divuvo.Engine.Scene;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Presentation.World;

namespace Divuvo.Bench.World;

/// <summary>
/// What Antarctica's snow costs the processor a frame, drawn by the snow shader and laid as quads (the road of a driver
/// that cannot make the shader): <c>xvfb-run -a dotnet run -c Release --project bench/Divuvo.Bench -- snow-frames
/// [seconds] [rounds] [alone]</c>. The game runs in its window as the player has it; each round builds Antarctica afresh
/// on one road, lets it settle, then counts for the given seconds (20 by default) the frames and the processor time from
/// /proc, of the whole process (the simulation's worker, the software rasteriser's threads and all) and of the main
/// thread alone. Rounds alternate the roads (6 by default, after two uncounted rounds that warm both), so a machine busy
/// with other work weighs on both. With "alone" the window holds nothing but Antarctica's calm snow over black, with a
/// clock and a drifting view, for seconds × rounds: the two roads and a bare frame take turns in runs of 60 frames, and
/// each prints the processor time a frame (whole process and main thread), that less the bare frame's (the snow's own),
/// and the milliseconds the snowfall's frame step takes on the main thread.
/// </summary>
public static class WorldSnowFrameCommand
{
    public static int Run(string[] args)
    {
        double seconds = args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 20;
        int rounds = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 6;
        Log.ConsoleEnabled = false;
        if (args.Skip(3).Contains("alone"))
        {
            return Alone(seconds, rounds);
        }
        using EngineApp app = BenchFrames.GameWindow(capped: false, out string root);
        DivuvoHost host = new GameObject("DivuvoHost").AddComponent<DivuvoHost>();
        host.SelectShip("galleon-675ff062ff");
        host.enableConsentDialog = false;
        if (!BenchFrames.RunUntil(app, () => host.State == AppState.Running, 120))
        {
            Console.WriteLine("DIVUVO_BENCH_SNOW failed=the game never ran state=" + host.State);
            return 1;
        }
        var totals = new Dictionary<bool, (double Process, double Main, long Frames, double Wall)> { [true] = default, [false] = default };
        for (int round = -2; round < rounds; round++)
        {
            bool shader = round % 2 == 0;
            DivuvoWorldSnowfall.ForceUnsupported = !shader;
            host.SwitchWorld("sea");
            BenchFrames.RunUntil(app, () => host.State == AppState.Running && host.WorldPolarSky is null, 90);
            host.SwitchWorld("antarctica");
            if (!BenchFrames.RunUntil(app, () => host.State == AppState.Running && host.WorldPolarSky?.Snow is { LastFlakesShown: > 0 }, 90))
            {
                Console.WriteLine("DIVUVO_BENCH_SNOW failed=no snow in antarctica state=" + host.State);
                return 1;
            }
            // The world's first seconds build floes, warm tools and settle the sea: leave them out of the count.
            BenchFrames.RunFor(app, 5);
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
            if (round < 0)
            {
                continue;
            }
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

    private static int Alone(double seconds, int rounds)
    {
        string resources = Path.Combine(AppContext.BaseDirectory, "Resources");
        using EngineApp app = BenchFrames.GameWindow(capped: false, out string root);
        using var pipeline = new Divuvo.Engine.Graphics.RenderPipeline(app);
        using var shaders = new Divuvo.Engine.Graphics.ShaderRegistry(Divuvo.Engine.Graphics.ShaderRegistry.FolderSource(resources));
        var cameraObject = new GameObject("Main Camera") { Tag = Divuvo.Engine.Graphics.Camera.MainCameraTag };
        cameraObject.Transform.LocalPosition = new System.Numerics.Vector3(0f, 0f, -10f);
        Divuvo.Engine.Graphics.Camera camera = cameraObject.AddComponent<Divuvo.Engine.Graphics.Camera>();
        camera.OrthographicSize = 22.5f;
        camera.BackgroundColor = new Divuvo.Engine.Graphics.Color(0f, 0f, 0f, 1f);
        DivuvoWorldSnowfall.ForceUnsupported = false;
        using var byShader = new DivuvoWorldSnowfall(shaders, Divuvo.World.DivuvoWorlds.Antarctica.Snow!);
        DivuvoWorldSnowfall.ForceUnsupported = true;
        using var byQuads = new DivuvoWorldSnowfall(shaders, Divuvo.World.DivuvoWorlds.Antarctica.Snow!);
        DivuvoWorldSnowfall.ForceUnsupported = false;
        if (!byShader.DrawnByShader || byQuads.DrawnByShader)
        {
            Console.WriteLine("DIVUVO_BENCH_SNOW_ALONE failed=the roads were not the ones asked for");
            return 1;
        }
        // The roads take turns in short runs of frames (none, the shader, the quads), so what else the machine does
        // weighs on all three alike; the snow's own cost is a road's figure less the bare frame's.
        string[] names = ["none", "shader", "quads"];
        var process = new double[3];
        var main = new double[3];
        var step = new double[3];
        var frames = new long[3];
        double clock = 100;
        const int RunFrames = 60;
        var wall = Stopwatch.StartNew();
        bool counting = false;
        for (int run = 0; wall.Elapsed.TotalSeconds < seconds * rounds + 3; run++)
        {
            if (!counting && wall.Elapsed.TotalSeconds > 3)
            {
                // The first seconds warm both roads and the rasteriser; they are not counted.
                counting = true;
            }
            int road = run % 3;
            DivuvoWorldSnowfall? shown = road switch { 1 => byShader, 2 => byQuads, _ => null };
            (road == 1 ? byQuads : byShader).Hide();
            if (road == 0)
            {
                byQuads.Hide();
            }
            double p0 = ProcessCpuSeconds(), m0 = ThreadCpuSeconds(), s = 0;
            for (int i = 0; i < RunFrames; i++)
            {
                clock += 1.0 / 60;
                // The calm snow of Antarctica at night under a light wind, the view rolling a little with the sea.
                float x = 2f * MathF.Sin((float)clock * 0.3f);
                var frame = new DivuvoWorldSnowfall.Frame(new System.Numerics.Vector4(x - 40f, -22.5f, 80f, 45f), -0.2f, clock, 4f,
                    Divuvo.World.DivuvoWorlds.Antarctica.Snow!.Calm, 0f, 0f, new System.Numerics.Vector4(0.62f, 0.71f, 0.88f, 1f));
                long t = Stopwatch.GetTimestamp();
                shown?.Present(frame, _ => -2f);
                s += Stopwatch.GetElapsedTime(t).TotalMilliseconds;
                app.RunFrame();
            }
            if (counting)
            {
                process[road] += ProcessCpuSeconds() - p0;
                main[road] += ThreadCpuSeconds() - m0;
                step[road] += s;
                frames[road] += RunFrames;
            }
        }
        for (int r = 0; r < 3; r++)
        {
            double perFrame = 1000 * process[r] / Math.Max(1, frames[r]);
            double snow = perFrame - 1000 * process[0] / Math.Max(1, frames[0]);
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "DIVUVO_BENCH_SNOW_ALONE road={0} frames={1} process_cpu_ms_per_frame={2:0.000} snow_process_cpu_ms_per_frame={3:0.000} main_thread_cpu_ms_per_frame={4:0.000} step_ms_per_frame={5:0.000}",
                names[r], frames[r], perFrame, snow, 1000 * main[r] / Math.Max(1, frames[r]), step[r] / Math.Max(1, frames[r])));
        }
        EngineObject.Destroy(cameraObject);
        return 0;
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
