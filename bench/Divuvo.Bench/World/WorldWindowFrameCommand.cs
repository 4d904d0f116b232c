using System.Diagnostics;
using System.Diagnostics.Tracing;
using System.Globalization;
using Microsoft.Diagnostics.NETCore.Client;
using Microsoft.Diagnostics.Tracing;
using Microsoft.Diagnostics.Tracing.Etlx;
using Microsoft.Diagnostics.Tracing.Parsers.Clr;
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
            foreach (string line in samples.Describe(frames))
            {
                Console.WriteLine("  " + line);
            }
        }
        Directory.Delete(root, true);
        return 0;
    }

    /// <summary>
    /// The runtime's allocation samples (one about every 100 KB a thread allocates, more with the high-rate sampling
    /// keyword) with their call stacks: an event pipe session on this very process writes them to a file while a world
    /// is measured, and the file is read back with the method names the session's rundown gives, so each sample names
    /// the game's own call that allocated it. A listener inside the process cannot: the runtime hands it its events on
    /// a thread of its own, after the allocating call has returned.
    /// </summary>
    private sealed class AllocationSamples : IDisposable
    {
        private const long GcKeyword = 0x1, SampledAllocationHighKeyword = 0x200000;
        private readonly string _folder = Path.Combine(Path.GetTempPath(), "divuvo-bench-allocations-" + Environment.ProcessId);
        private readonly DiagnosticsClient _client = new(Environment.ProcessId);
        private EventPipeSession? _session;
        private Task? _copy;
        private string? _file;
        private int _round;

        /// <summary>Calls shown per sampled allocation.</summary>
        public static int StackDepth { get; set; } = 8;

        public void Clear()
        {
            Directory.CreateDirectory(_folder);
            _file = Path.Combine(_folder, "world-" + _round++ + ".nettrace");
            _session = _client.StartEventPipeSession(
                [new EventPipeProvider("Microsoft-Windows-DotNETRuntime", EventLevel.Verbose, GcKeyword | SampledAllocationHighKeyword)],
                requestRundown: true, circularBufferMB: 512);
            EventPipeSession session = _session;
            string file = _file;
            _copy = Task.Run(() =>
            {
                using FileStream output = File.Create(file);
                session.EventStream.CopyTo(output);
            });
        }

        public IEnumerable<string> Describe(int frames)
        {
            if (_session is null || _copy is null || _file is null)
            {
                return [];
            }
            _session.Stop();
            _copy.Wait();
            _session.Dispose();
            _session = null;
            var bytes = new Dictionary<(string Site, bool Main), (long Bytes, int Count)>();
            int mainThread = Environment.ProcessId;
            string etlx = TraceLog.CreateFromEventPipeDataFile(_file);
            using (var log = new TraceLog(etlx))
            {
                foreach (TraceEvent e in log.Events)
                {
                    string type;
                    long amount;
                    if (e is GCAllocationTickTraceData tick)
                    {
                        type = tick.TypeName;
                        amount = tick.AllocationAmount64;
                    }
                    else if (e is GCSampledObjectAllocationTraceData sampled)
                    {
                        type = "type 0x" + sampled.TypeID.ToString("X", CultureInfo.InvariantCulture);
                        amount = sampled.TotalSizeForTypeSample;
                    }
                    else
                    {
                        continue;
                    }
                    string site = Site(e.CallStack());
                    var key = (type + " at " + site, e.ThreadID == mainThread);
                    (long b, int c) = bytes.GetValueOrDefault(key);
                    bytes[key] = (b + amount, c + 1);
                }
            }
            File.Delete(etlx);
            File.Delete(_file);
            // The frame-stall log lines are wanted (a loaded machine writes one pair a second): told apart from the rest.
            long stall = bytes.Where(p => p.Key.Main && p.Key.Site.Contains("EndFrameWorkDiagnostics", StringComparison.Ordinal)).Sum(p => p.Value.Bytes);
            long rest = bytes.Where(p => p.Key.Main).Sum(p => p.Value.Bytes) - stall;
            string split = string.Format(CultureInfo.InvariantCulture, "sampled main-thread bytes a frame: stall log lines {0:0}, everything else {1:0}",
                stall / (double)Math.Max(1, frames), rest / (double)Math.Max(1, frames));
            return bytes.OrderByDescending(p => p.Value.Bytes).Take(12)
                .Select(p => string.Format(CultureInfo.InvariantCulture, "sampled {0}x {1} B {2}{3}", p.Value.Count, p.Value.Bytes, p.Key.Site,
                    p.Key.Main ? " (main thread)" : " (another thread)")).Prepend(split).ToList();
        }

        /// <summary>The calls above an allocation, from the first of the game's or the engine's own, innermost first.</summary>
        private static string Site(TraceCallStack? stack)
        {
            var calls = new List<string>(StackDepth);
            bool ours = false;
            for (TraceCallStack? at = stack; at is not null && calls.Count < StackDepth; at = at.Caller)
            {
                string method = at.CodeAddress.FullMethodName;
                if (string.IsNullOrEmpty(method))
                {
                    continue;
                }
                ours |= method.StartsWith("Divuvo", StringComparison.Ordinal) || method.StartsWith("Pelwick", StringComparison.Ordinal);
                if (ours || calls.Count < 2)
                {
                    calls.Add(method.Length > 120 ? method[..120] : method);
                }
            }
            return calls.Count == 0 ? "(no stack)" : string.Join(" < ", calls);
        }

        public void Dispose()
        {
            if (_session is not null)
            {
                _session.Stop();
                _copy?.Wait();
                _session.Dispose();
            }
            if (Directory.Exists(_folder))
            {
                Directory.Delete(_folder, true);
            }
        }
    }
}
