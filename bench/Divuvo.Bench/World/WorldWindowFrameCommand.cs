using System.Diagnostics;
using System.Diagnostics.Tracing;
using System.Globalization;
using Divuvo.Engine.Core;
using Divuvo.Engine.Logging;
using Divuvo.Engine.Scene;
using Divuvo.Host;
using Divuvo.World;

namespace Divuvo.Bench.World;

/// <summary>
/// The game's real window frame in each world, as the player gets it (the window, the HUD, the world presentation
/// and the library's worker on its own clock): <c>xvfb-run -a dotnet run -c Release --project bench/Divuvo.Bench --
/// world-frames [frames] [world ...]</c>. For each world it prints the frame's milliseconds and the bytes a frame
/// allocates, on the main thread and over all threads, and which types the runtime's allocation samples caught on
/// which thread, so a steady allocation can be traced to its call; sessions begun while measuring (a restart after
/// a sinking) are counted, as each brings its own buffers.
/// </summary>
public static class WorldWindowFrameCommand
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 600;
        string[] worlds = args.Length > 2 ? args[2..] : DivuvoWorlds.All.Select(w => w.Id).ToArray();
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
        var wall = Stopwatch.StartNew();
        while (host.State != DivuvoHost.AppState.Running && wall.Elapsed.TotalSeconds < 90)
        {
            app.RunFrame();
        }
        using var samples = new AllocationSamples();
        foreach (string world in worlds)
        {
            host.SwitchWorld(world);
            wall.Restart();
            do
            {
                app.RunFrame();
            }
            while (host.State != DivuvoHost.AppState.Running && wall.Elapsed.TotalSeconds < 90);
            app.RunFrames(240);
            samples.Clear();
            ulong firstSession = host.Session?.SessionId ?? 0;
            long main = GC.GetAllocatedBytesForCurrentThread();
            long all = GC.GetTotalAllocatedBytes(precise: true);
            long start = Stopwatch.GetTimestamp();
            // Four windows of the run, each with its own bytes a frame: a buffer still growing to its working size
            // shows as a figure that falls from window to window, a steady cost as one that stays.
            var windows = new double[4];
            long windowStart = main;
            int window = 0, windowFrom = 0;
            for (int i = 0; i < frames; i++)
            {
                app.RunFrame();
                int windowEnd = (window + 1) * frames / windows.Length;
                if (i + 1 == windowEnd)
                {
                    long now = GC.GetAllocatedBytesForCurrentThread();
                    windows[window] = (now - windowStart) / (double)Math.Max(1, windowEnd - windowFrom);
                    windowStart = now;
                    windowFrom = windowEnd;
                    window++;
                }
            }
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds / frames;
            main = GC.GetAllocatedBytesForCurrentThread() - main;
            all = GC.GetTotalAllocatedBytes(precise: true) - all;
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "DIVUVO_BENCH_WORLD_FRAME world={0} frames={1} frame_ms={2:0.00} main_thread_bytes_per_frame={3:0.0} all_threads_bytes_per_frame={4:0.0} main_thread_bytes_per_frame_by_quarter={5} state={6} new_sessions={7}",
                world, frames, ms, main / (double)frames, all / (double)frames,
                string.Join('/', windows.Select(w => w.ToString("0", CultureInfo.InvariantCulture))), host.State, (host.Session?.SessionId ?? 0) - firstSession));
            foreach (string line in samples.Describe())
            {
                Console.WriteLine("  " + line);
            }
        }
        Directory.Delete(root, true);
        return 0;
    }

    /// <summary>The runtime's allocation samples (one about every 100 KB a thread allocates), by type and thread.</summary>
    private sealed class AllocationSamples : EventListener
    {
        private readonly Dictionary<(string Type, bool Main), int> _counts = [];
        private readonly object _gate = new();
        private int _mainThreadOs = -1;

        /// <summary>Calls shown per sampled allocation.</summary>
        public static int StackDepth { get; set; } = 10;

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
            {
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
            }
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName is not ("GCAllocationTick_V4" or "GCAllocationTick_V3" or "GCAllocationTick_V2") || e.Payload is null)
            {
                return;
            }
            int at = e.PayloadNames!.IndexOf("TypeName");
            string type = at >= 0 ? e.Payload[at] as string ?? "?" : "?";
            // The listener is called on the allocating thread, so the stack here is the allocation's own.
            string site = string.Join(" < ", new StackTrace(2, false).GetFrames().Select(f => f.GetMethod())
                .Where(m => m is not null && m.DeclaringType?.Namespace?.StartsWith("System.Diagnostics", StringComparison.Ordinal) != true)
                .Take(StackDepth).Select(m => m!.DeclaringType?.Name + "." + m.Name));
            lock (_gate)
            {
                var key = (type + " at " + site, (int)e.OSThreadId == _mainThreadOs);
                _counts[key] = _counts.GetValueOrDefault(key) + 1;
            }
        }

        public void Clear()
        {
            lock (_gate)
            {
                _counts.Clear();
                // On Linux the process's first thread, the game's main thread, has the process's id.
                _mainThreadOs = Environment.ProcessId;
            }
        }

        public IEnumerable<string> Describe()
        {
            lock (_gate)
            {
                return _counts.OrderByDescending(p => p.Value).Take(8)
                    .Select(p => "sampled " + p.Value + "x " + p.Key.Type + (p.Key.Main ? " (main thread)" : " (another thread)")).ToList();
            }
        }
    }
}
