using System.Diagnostics;
using System.Globalization;
using Divuvo.Bench.Support;
using Divuvo.Engine.Core;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Engine.Scene;
using Divuvo.Features;
using Divuvo.Host;

namespace Divuvo.Bench.Host;

/// <summary>
/// What a frame of the game costs the processor, all of it, in its 1280 × 720 window as the player has it:
/// <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Divuvo.Bench -- frame-cpu [scene]
/// [seconds] [runs] [graphics=Low|Balanced|High|BatterySaver] [shot=picture.png] [sky=time of day] [layers] [broken] [divuvo_… launch options]</c>. The scene is <c>galleon</c> (the default: the galleon at sea),
/// <c>titanic</c> (the Titanic at sea), <c>shipyard</c> (the yard's board, the first visit's drawn ship) or <c>plane</c>
/// (the airliner flying, with the sky's automatic events switched off so that every run sees the same sky); at sea the sky's clock stands still at the session's start, for the same reason (or at the time of day <c>sky=</c> gives, 0 … 1 as the environment panel's clock: a dusk or a night, whose grade draws the world through the present pass). The game starts on a fresh data folder, so the graphics choice is Auto and the tier is the one
/// Auto picks for this machine (graphics= chooses another, as the player would in the settings); the frame rate is left at the tier's target, as the player has it. Once the scene is up
/// and has settled for ten seconds, each run counts for the given seconds (20 by default; 5 runs) the frames and, from
/// /proc, the processor time of the whole process (every thread: the software rasteriser's, the simulation's worker,
/// the runtime's), of the main thread alone, and of the rasteriser's threads (named llvmpipe-N) alone. It prints each
/// run with the machine's load at its start, the tier and the governor's level, the world picture's scale, the
/// draws, off-screen target switches and texture and buffer uploads a frame, then the median of the runs. Launch options after the scene go to the game as on its command line
/// (for instance <c>divuvo_layer_off=ocean_fg</c> to see what a layer costs); <c>shot=</c> saves the screen as the runs
/// start, <c>layers</c> measures what hiding each layer saves instead of plain runs, and <c>broken</c> blows three holes
/// through the hull before the scene settles (its triangles change, as under a player's tools).
/// </summary>
public static class FrameCpuCommand
{
    public static int Run(string[] args)
    {
        string[] plain = args.Skip(1).Where(a => !a.StartsWith("divuvo_", StringComparison.Ordinal) && !a.StartsWith("--", StringComparison.Ordinal)).ToArray();
        bool layers = plain.Contains("layers");
        bool broken = plain.Contains("broken");
        string? choice = plain.FirstOrDefault(a => a.StartsWith("graphics=", StringComparison.Ordinal))?["graphics=".Length..];
        string? shot = plain.FirstOrDefault(a => a.StartsWith("shot=", StringComparison.Ordinal))?["shot=".Length..];
        string? sky = plain.FirstOrDefault(a => a.StartsWith("sky=", StringComparison.Ordinal))?["sky=".Length..];
        plain = plain.Where(a => a != "layers" && a != "broken" && !a.StartsWith("graphics=", StringComparison.Ordinal) && !a.StartsWith("shot=", StringComparison.Ordinal)
            && !a.StartsWith("sky=", StringComparison.Ordinal)).ToArray();
        string scene = plain.FirstOrDefault(a => !double.TryParse(a, CultureInfo.InvariantCulture, out _)) ?? "galleon";
        double[] numbers = plain.Where(a => double.TryParse(a, CultureInfo.InvariantCulture, out _))
            .Select(a => double.Parse(a, CultureInfo.InvariantCulture)).ToArray();
        double seconds = numbers.Length > 0 ? numbers[0] : 20;
        int runs = numbers.Length > 1 ? (int)numbers[1] : 5;
        if (scene is not ("galleon" or "titanic" or "shipyard" or "plane"))
        {
            Console.Error.WriteLine("DIVUVO_BENCH_FRAME_CPU failed=unknown scene " + scene + " (galleon, titanic, shipyard, plane)");
            return 2;
        }

        Log.ConsoleEnabled = false;
        using EngineApp app = BenchFrames.GameWindow(capped: true, out string root);
        DivuvoHost host = new GameObject("DivuvoHost").AddComponent<DivuvoHost>();
        host.enableConsentDialog = false;
        host.SetTutorialOffered(false);
        if (scene == "titanic")
        {
            host.SelectShip("r-m-s-titanic-faf3c6250a");
        }
        else if (scene == "galleon")
        {
            host.SelectShip("galleon-675ff062ff");
        }

        if (!BenchFrames.RunUntil(app, () => host.State == AppState.Running, 180))
        {
            Console.WriteLine("DIVUVO_BENCH_FRAME_CPU failed=the game never ran state=" + host.State + " " + host.ErrorText);
            return 1;
        }

        if (scene is "galleon" or "titanic")
        {
            // The sky's clock stopped where the session starts, as a player can in the environment panel: with the
            // daylight cycle running, dusk comes some minutes in and grades the picture through a full-screen pass of
            // its own, so a long measurement (the layers' turns) would time a dearer frame than a short one.
            host.SetManualSkyTimeOfDay(sky is null ? host.ManualSkyTimeOfDay : float.Parse(sky, CultureInfo.InvariantCulture));
        }
        else if (scene == "plane")
        {
            // The sky's automatic events switched off as a player can in the environment panel: the first comes a
            // minute into the flight (a storm, a flock, a ball of lightning, and the damage they do), and the runs
            // would measure a different scene from one run to the next.
            Divuvo.Plane.Sky.Auto.DivuvoPlaneAutoEventsPreferences.SetEnabled(app.Preferences, false);
            var plane = host.Features.PlaneMode;
            if (!plane.Enter("bench") || !BenchFrames.RunUntil(app, () => !plane.LoadPending && host.State == AppState.Running && plane.Flying, 120))
            {
                Console.WriteLine("DIVUVO_BENCH_FRAME_CPU failed=the airliner did not fly state=" + host.State);
                return 1;
            }
        }
        else if (scene == "shipyard")
        {
            host.ShipyardFlow.PressTile();
            if (!BenchFrames.RunUntil(app, () => host.ShipyardFlow.View is { Made: true, Visible: true } && !host.QaShipyardCover.Up, 120))
            {
                Console.WriteLine("DIVUVO_BENCH_FRAME_CPU failed=the yard never showed state=" + host.State);
                return 1;
            }
            host.ShipyardFlow.View!.Wheels.BoardForDrawn = true;
        }

        if (choice is not null)
        {
            host.ApplyGraphicsQuality(Enum.Parse<Divuvo.Quality.DivuvoGraphicsSelection>(choice, ignoreCase: true), persist: false, reason: "bench");
        }

        if (broken && host.TryGetShipAutoFocusBounds(out Bounds hull))
        {
            // Three holes through the middle of the hull, as a player's tool would make them: the ship's triangles
            // change, and its pieces may come apart while the scene settles.
            for (int i = -1; i <= 1; i++)
            {
                host.Commands.TryQueueDestroyAt(hull.Center.X + i * hull.Extents.X * 0.4f, hull.Center.Y, Math.Max(1f, hull.Extents.Y * 0.35f));
            }
        }

        // The first seconds warm tools, pictures and the rasteriser's shaders and let the governor find its level.
        BenchFrames.RunFor(app, 10);
        if (shot is not null)
        {
            // The picture as the runs start, for comparing a change's frame with the one before it.
            app.TakeScreenshot(shot);
            app.RunFrame();
        }
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "DIVUVO_BENCH_FRAME_CPU scene={0} renderer=\"{1}\" window={2}x{3} seconds={4} runs={5} options={6}",
            scene, host.GraphicsDevice.GraphicsDeviceName, app.Input.ScreenWidth, app.Input.ScreenHeight, seconds, runs,
            string.Join(',', Environment.GetCommandLineArgs().Where(a => a.StartsWith("divuvo_", StringComparison.Ordinal))) is { Length: > 0 } o ? o : "none"));
        if (layers)
        {
            return Layers(app, host, seconds, runs);
        }

        var process = new List<double>();
        var main = new List<double>();
        var raster = new List<double>();
        var fps = new List<double>();
        for (int run = 0; run < runs; run++)
        {
            string load = File.ReadAllText("/proc/loadavg").Split(' ')[0];
            (double p0, double r0) = ProcessAndRasteriserSeconds();
            double m0 = CpuSeconds("/proc/thread-self/stat");
            Dictionary<int, (string Name, double Seconds)> threads0 = ThreadSeconds();
            long draws0 = DrawCallCount.Total;
            long targets0 = RenderTraffic.TargetSwitches, textures0 = RenderTraffic.TextureUploads;
            long textureBytes0 = RenderTraffic.TextureUploadBytes, bufferBytes0 = RenderTraffic.BufferUploadBytes;
            var wall = Stopwatch.StartNew();
            long frames = 0;
            while (wall.Elapsed.TotalSeconds < seconds)
            {
                app.RunFrame();
                frames++;
            }
            double w = wall.Elapsed.TotalSeconds;
            (double p1, double r1) = ProcessAndRasteriserSeconds();
            double m1 = CpuSeconds("/proc/thread-self/stat");
            Dictionary<int, (string Name, double Seconds)> threads1 = ThreadSeconds();
            double f = Math.Max(1, frames);
            process.Add(1000 * (p1 - p0) / f);
            main.Add(1000 * (m1 - m0) / f);
            raster.Add(1000 * (r1 - r0) / f);
            fps.Add(frames / w);
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "  run={0} load={1} frames={2} fps={3:0.0} process_cpu_ms_per_frame={4:0.00} main_thread_cpu_ms_per_frame={5:0.00} rasteriser_cpu_ms_per_frame={6:0.00} draws_per_frame={7:0} tier={8} governor={9} world_scale={10:0.000} state={11}"
                + " target_switches_per_frame={12:0.0} texture_uploads_per_frame={13:0.0} texture_kb_per_frame={14:0.0} buffer_kb_per_frame={15:0.0}",
                run, load, frames, frames / w, process[^1], main[^1], raster[^1], (DrawCallCount.Total - draws0) / f,
                host.GraphicsQualityState.ResolvedTier, host.GovernorPresentationLevel, host.ResolveRequestedWorldRenderScale(0), host.State,
                (RenderTraffic.TargetSwitches - targets0) / f, (RenderTraffic.TextureUploads - textures0) / f,
                (RenderTraffic.TextureUploadBytes - textureBytes0) / f / 1024, (RenderTraffic.BufferUploadBytes - bufferBytes0) / f / 1024));
            Console.WriteLine("    threads " + ThreadSplit(threads0, threads1, f));
        }

        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "DIVUVO_BENCH_FRAME_CPU median scene={0} fps={1:0.0} process_cpu_ms_per_frame={2:0.00} main_thread_cpu_ms_per_frame={3:0.00} rasteriser_cpu_ms_per_frame={4:0.00}",
            scene, Median(fps), Median(process), Median(main), Median(raster)));
        bool ran = host.State == AppState.Running;
        try
        {
            Directory.Delete(root, true);
        }
        catch (IOException)
        {
        }

        return ran ? 0 : 1;
    }

    /// <summary>What each layer of the picture costs: the layers are hidden one at a time (and none) in turns of the given
    /// seconds, round after round, so a drift of the machine's load weighs on all of them alike; each prints the
    /// median over the rounds of the process's and the rasteriser's time a frame, and that less the median with every
    /// layer shown (what hiding it saved).</summary>
    private static int Layers(EngineApp app, DivuvoHost host, double turn, int rounds)
    {
        // Beside the game's layers, two turns take the presenter apart: "sharpening" stretches the world picture
        // without its unsharp mask, "stretch" leaves the world picture off the screen altogether.
        string[] names = ["none", .. Divuvo.Diagnostics.DivuvoLayerOffExperiment.LayerOffNames.Where(n => n is not ("ship_upload" or "rain" or "lightning" or "wonders")),
            "sharpening", "stretch"];
        var process = names.ToDictionary(n => n, _ => new List<double>());
        var raster = names.ToDictionary(n => n, _ => new List<double>());
        var main = names.ToDictionary(n => n, _ => new List<double>());
        var draws = names.ToDictionary(n => n, _ => 0.0);
        FrameTime clock = app.Time;
        for (int round = 0; round < rounds; round++)
        {
            foreach (string name in names)
            {
                // A short lead lets the layer's switch and the frame in flight pass before the count starts.
                double from = clock.RealtimeSinceStartup + 0.4, to = from + turn;
                if (name is not ("none" or "sharpening" or "stretch"))
                {
                    host.AddLayerOffSpan(name, (float)from, (float)to);
                }
                while (clock.RealtimeSinceStartup < from)
                {
                    app.RunFrame();
                }
                PresenterOff(host, name, true);
                (double p0, double r0) = ProcessAndRasteriserSeconds();
                double m0 = CpuSeconds("/proc/thread-self/stat");
                long d0 = DrawCallCount.Total;
                long frames = 0;
                while (clock.RealtimeSinceStartup < to - 0.05)
                {
                    app.RunFrame();
                    frames++;
                }
                (double p1, double r1) = ProcessAndRasteriserSeconds();
                double m1 = CpuSeconds("/proc/thread-self/stat");
                PresenterOff(host, name, false);
                double f = Math.Max(1, frames);
                process[name].Add(1000 * (p1 - p0) / f);
                raster[name].Add(1000 * (r1 - r0) / f);
                main[name].Add(1000 * (m1 - m0) / f);
                draws[name] = (DrawCallCount.Total - d0) / f;
                while (clock.RealtimeSinceStartup < to + 0.1)
                {
                    app.RunFrame();
                }
            }
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  round={0} load={1} governor={2} world_scale={3:0.000}", round,
                File.ReadAllText("/proc/loadavg").Split(' ')[0], host.GovernorPresentationLevel, host.ResolveRequestedWorldRenderScale(0)));
        }
        double bare = Median(process["none"]), bareRaster = Median(raster["none"]);
        foreach (string name in names)
        {
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "DIVUVO_BENCH_FRAME_CPU_LAYER off={0,-10} process_cpu_ms_per_frame={1,6:0.00} saved={2,6:0.00} rasteriser_cpu_ms_per_frame={3,6:0.00} saved={4,6:0.00} main_thread_cpu_ms_per_frame={5,5:0.00} draws_per_frame={6:0}",
                name, Median(process[name]), bare - Median(process[name]), Median(raster[name]), bareRaster - Median(raster[name]), Median(main[name]), draws[name]));
        }
        return host.State == AppState.Running ? 0 : 1;
    }

    /// <summary>Takes the presenter's sharpening or its whole stretch away for a turn, and gives it back.</summary>
    private static void PresenterOff(DivuvoHost host, string name, bool off)
    {
        if (name == "sharpening")
        {
            host._worldPresentSharpnessQaValue = 0f;
            host._worldPresentSharpnessQaOverride = off;
        }
        else if (name == "stretch" && host.WorldPresenter is { Source: not null } presenter)
        {
            presenter.Camera.Enabled = !off;
        }
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count == 0 ? double.NaN : sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }

    /// <summary>The whole process's processor time and that of the software rasteriser's threads (named
    /// llvmpipe-N), in seconds.</summary>
    private static (double Process, double Rasteriser) ProcessAndRasteriserSeconds()
    {
        double rasteriser = 0;
        foreach (string task in Directory.EnumerateDirectories("/proc/self/task"))
        {
            try
            {
                if (File.ReadAllText(Path.Combine(task, "comm")).StartsWith("llvmpipe", StringComparison.Ordinal))
                {
                    rasteriser += CpuSeconds(Path.Combine(task, "stat"));
                }
            }
            catch (IOException)
            {
                // A thread that ended between the listing and the read.
            }
        }
        return (CpuSeconds("/proc/self/stat"), rasteriser);
    }

    /// <summary>Each thread of the process now, by id: its name (the main thread's is <c>main</c>) and its processor
    /// time in seconds.</summary>
    private static Dictionary<int, (string Name, double Seconds)> ThreadSeconds()
    {
        var threads = new Dictionary<int, (string, double)>();
        int self = Environment.ProcessId;
        foreach (string task in Directory.EnumerateDirectories("/proc/self/task"))
        {
            try
            {
                int id = int.Parse(Path.GetFileName(task), CultureInfo.InvariantCulture);
                string name = id == self ? "main" : File.ReadAllText(Path.Combine(task, "comm")).TrimEnd('\n');
                threads[id] = (name, CpuSeconds(Path.Combine(task, "stat")));
            }
            catch (IOException)
            {
                // A thread that ended between the listing and the read.
            }
        }
        return threads;
    }

    /// <summary>The processor time a frame between two readings, summed by thread name (the rasteriser's llvmpipe-N
    /// as one), the costliest first: where the process's time goes besides the main thread.</summary>
    private static string ThreadSplit(Dictionary<int, (string Name, double Seconds)> before, Dictionary<int, (string Name, double Seconds)> after, double frames)
    {
        var byName = new Dictionary<string, (double Seconds, int Count)>();
        foreach ((int id, (string name, double seconds)) in after)
        {
            string key = name.StartsWith("llvmpipe", StringComparison.Ordinal) ? "llvmpipe" : name;
            double spent = seconds - (before.TryGetValue(id, out var b) ? b.Seconds : 0);
            byName[key] = byName.TryGetValue(key, out var sum) ? (sum.Seconds + spent, sum.Count + 1) : (spent, 1);
        }
        return string.Join(' ', byName.Where(p => p.Value.Seconds > 0).OrderByDescending(p => p.Value.Seconds)
            .Select(p => string.Format(CultureInfo.InvariantCulture, "\"{0}\"x{1}={2:0.00}", p.Key, p.Value.Count, 1000 * p.Value.Seconds / frames)));
    }

    /// <summary>User and system time of a /proc stat file, in seconds (the kernel counts 100 ticks a second).</summary>
    private static double CpuSeconds(string path)
    {
        string stat = File.ReadAllText(path);
        string[] fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        // After the name: state is field 3, so utime (14) and stime (15) are at 11 and 12.
        return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / 100.0;
    }
}
