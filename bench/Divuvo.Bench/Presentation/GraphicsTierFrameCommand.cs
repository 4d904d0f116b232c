using System.Diagnostics;
using System.Globalization;
using Divuvo.Engine.Core;
using Divuvo.Engine.Logging;
using Divuvo.Engine.Scene;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Quality;

namespace Divuvo.Bench.Presentation;

/// <summary>
/// The same scene's window frame under each graphics choice, side by side: <c>xvfb-run -a dotnet run -c Release
/// --project bench/Divuvo.Bench -- graphics-frames [frames] [rounds]</c>. The galleon at sea in a 1600 × 900
/// window, the world paused and the adaptive budget held at its first level so every choice draws the same frame; the choices take turns (Low, Balanced, High, Battery Saver, then again) so a drift of the machine's load
/// falls on all of them alike. Prints each choice's median and least milliseconds a frame over its rounds, the processor
/// time the process spent a frame (all its threads, the software renderer's included: on a loaded machine the wall clock
/// mostly measures the others' work), its draws a frame and the anti-aliasing samples its frames were drawn with.
/// </summary>
public static class GraphicsTierFrameCommand
{
    private static readonly DivuvoGraphicsSelection[] Choices =
        [DivuvoGraphicsSelection.Low, DivuvoGraphicsSelection.Balanced, DivuvoGraphicsSelection.High, DivuvoGraphicsSelection.BatterySaver];

    public static int Run(string[] args)
    {
        int frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 240;
        int rounds = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 3;
        Log.ConsoleEnabled = false;
        string root = Path.Combine(Path.GetTempPath(), "divuvo-bench", Guid.NewGuid().ToString("N"));
        using var app = new EngineApp(new EngineOptions
        {
            WindowWidth = 1600,
            WindowHeight = 900,
            DataFolder = Path.Combine(root, "data"),
            ResourcesFolder = Path.Combine(AppContext.BaseDirectory, "Resources"),
            TargetFrameRate = 0,
        });
        DivuvoHost host = new GameObject("DivuvoHost").AddComponent<DivuvoHost>();
        host.SelectShip("galleon-675ff062ff");
        host.enableConsentDialog = false;
        host.SetTutorialOffered(false);
        var wall = Stopwatch.StartNew();
        while (host.State != AppState.Running && wall.Elapsed.TotalSeconds < 90)
        {
            app.RunFrame();
        }

        app.RunFrames(120);
        // The world held still: every choice draws the very same frame, so what differs is the drawing alone.
        if (!host.UserPaused)
        {
            host.ToggleUserPause();
        }

        app.RunFrames(30);
        var perFrame = Choices.ToDictionary(c => c, _ => new List<double>());
        var cpuPerFrame = Choices.ToDictionary(c => c, _ => new List<double>());
        using Process self = Process.GetCurrentProcess();
        var draws = Choices.ToDictionary(c => c, _ => 0L);
        var samples = Choices.ToDictionary(c => c, _ => 0);

        // The adaptive budget answers a slow machine by thinning clouds and effects, whatever the tier; on a loaded
        // machine it would bring every tier down to the same frame within seconds. Held at its first level, each
        // frame draws what its tier asks for.
        void RunHeld(int count)
        {
            for (int i = 0; i < count; i++)
            {
                host.AdaptiveVisualBudget.Reset();
                app.RunFrame();
            }
        }

        for (int round = 0; round < rounds; round++)
        {
            foreach (DivuvoGraphicsSelection choice in Choices)
            {
                host.ApplyGraphicsQuality(choice, persist: false, reason: "bench");
                // The frame-rate target of the tier is lifted: the bench measures what a frame costs, not the cap.
                app.TargetFrameRate = 0;
                RunHeld(60);
                long drawsBefore = Divuvo.Engine.Graphics.DrawCallCount.Total;
                self.Refresh();
                TimeSpan cpuStart = self.TotalProcessorTime;
                long start = Stopwatch.GetTimestamp();
                RunHeld(frames);
                perFrame[choice].Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds / frames);
                self.Refresh();
                cpuPerFrame[choice].Add((self.TotalProcessorTime - cpuStart).TotalMilliseconds / frames);
                draws[choice] = (Divuvo.Engine.Graphics.DrawCallCount.Total - drawsBefore) / frames;
                samples[choice] = app.AntiAliasingInEffect;
            }
        }

        Console.WriteLine("DIVUVO_BENCH_GRAPHICS_TIERS renderer=\"" + host.GraphicsDevice.GraphicsDeviceName + "\" frames=" + frames + " rounds=" + rounds);
        foreach (DivuvoGraphicsSelection choice in Choices)
        {
            List<double> ms = perFrame[choice];
            List<double> cpu = cpuPerFrame[choice];
            ms.Sort();
            cpu.Sort();
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "  {0,-13} median_ms_per_frame={1,7:0.00} min_ms_per_frame={2,7:0.00} median_cpu_ms_per_frame={3,7:0.00} rounds=[{4}] draws_per_frame={5} aa_samples={6}",
                choice, ms[ms.Count / 2], ms[0], cpu[cpu.Count / 2], string.Join(", ", ms.Select(v => v.ToString("0.00", CultureInfo.InvariantCulture))), draws[choice], samples[choice]));
        }

        return host.State == AppState.Running ? 0 : 1;
    }
}
