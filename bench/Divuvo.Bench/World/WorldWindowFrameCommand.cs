using System.Diagnostics;
using System.Diagnostics.Tracing;
using System.Globalization;
using Divuvo.Engine.Core;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Engine.Scene;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.World;
using Microsoft.Diagnostics.NETCore.Client;
using Microsoft.Diagnostics.Tracing;
using Microsoft.Diagnostics.Tracing.Etlx;
using Microsoft.Diagnostics.Tracing.Parsers.Clr;

namespace Divuvo.Bench.World;

/// <summary>
/// The game's real window frame in each world, as the player gets it (the window, the HUD, the world presentation
/// and the library's worker on its own clock): <c>xvfb-run -a dotnet run -c Release --project bench/Divuvo.Bench --
/// world-frames [frames] [world ...] [events] [objects]</c>. For each world it prints the frame's milliseconds, the draws a frame, how long
/// the world's floor took to build, and the bytes a frame allocates, on the main thread and over all threads; then the
/// log lines and the types the runtime's allocation samples caught on which thread over the run's second half, so a
/// steady allocation can be traced to its call; sessions begun while measuring (a restart after a sinking) are
/// counted, as each brings its own buffers.
/// </summary>
public static class WorldWindowFrameCommand
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 600;
        // "events" among the worlds plays the world's happenings over and over while measuring (see PlayEvents).
        bool events = args.Skip(2).Contains("events");
        // "objects" lists what the sampled half's quiet frames that allocated made (see FrameNewObjects).
        FrameNewObjects? objects = args.Skip(2).Contains("objects") ? new FrameNewObjects() : null;
        string[] named = args.Skip(2).Where(a => a is not ("events" or "objects")).ToArray();
        string[] worlds = named.Length > 0 ? named : DivuvoWorlds.All.Select(w => w.Id).OfType<string>().ToArray();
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
        while (host.State != AppState.Running && wall.Elapsed.TotalSeconds < 90)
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
            while (host.State != AppState.Running && wall.Elapsed.TotalSeconds < 90);
            double floorMs = host.WorldFloorBuildMilliseconds;
            app.RunFrames(240);
            ulong firstSession = host.Session?.SessionId ?? 0;
            long main = GC.GetAllocatedBytesForCurrentThread();
            long all = GC.GetTotalAllocatedBytes(precise: true);
            long draws = DrawCallCount.Total;
            long start = Stopwatch.GetTimestamp();
            // Four windows of the run, each with its own bytes a frame: a buffer still growing to its working size
            // shows as a figure that falls from window to window, a steady cost as one that stays. The allocation
            // samples and the log lines cover the second half only, where a world should have reached its steady state.
            var windows = new double[4];
            long windowStart = main;
            int window = 0, windowFrom = 0;
            int sampledFrom = frames / 2;
            LogCapture? lines = null;
            objects?.StartWorld();
            var found = new List<string>();
            // Frames of the sampled half that wrote no log line, exactly: what they allocated, how many allocated at
            // all and the most one did. A steady world allocates nothing in them.
            long quietBytes = 0, quietMost = 0;
            int quietFrames = 0, quietAllocating = 0;
            for (int i = 0; i < frames; i++)
            {
                if (events && i % EventPeriodFrames == 0)
                {
                    PlayEvents(host, i / EventPeriodFrames);
                }
                if (i == sampledFrom)
                {
                    // The samples' own reader thread would fill the object lists with its buffers.
                    if (objects is null)
                    {
                        samples.Clear();
                    }
                    lines = Log.Capture();
                }
                if (objects is not null && lines is not null)
                {
                    FrameNewObjects.BeforeFrame();
                }
                long before = GC.GetAllocatedBytesForCurrentThread();
                int linesBefore = lines?.Count ?? 0;
                app.RunFrame();
                long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                if (lines is not null && lines.Count == linesBefore)
                {
                    quietFrames++;
                    quietBytes += allocated;
                    quietAllocating += allocated > 0 ? 1 : 0;
                    quietMost = Math.Max(quietMost, allocated);
                    if (objects is not null)
                    {
                        found.AddRange(objects.AfterFrame(i, allocated));
                    }
                }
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
            draws = DrawCallCount.Total - draws;
            IReadOnlyList<LogLine> logged = lines?.Lines ?? [];
            lines?.Dispose();
            int sampledFrames = frames - sampledFrom;
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "DIVUVO_BENCH_WORLD_FRAME world={0}{10} frames={1} frame_ms={2:0.00} draws_per_frame={3:0.0} floor_build_ms={4:0.00} main_thread_bytes_per_frame={5:0.0} all_threads_bytes_per_frame={6:0.0} main_thread_bytes_per_frame_by_quarter={7} state={8} new_sessions={9}",
                world, frames, ms, draws / (double)frames, floorMs, main / (double)frames, all / (double)frames,
                string.Join('/', windows.Select(w => w.ToString("0", CultureInfo.InvariantCulture))), host.State, (host.Session?.SessionId ?? 0) - firstSession,
                events ? " events=on" : ""));
            Console.WriteLine("  " + DescribeLogLines(logged, sampledFrames));
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "  frames without a log line: {0}, main-thread bytes a frame {1:0.0}, frames allocating {2}, most in one frame {3}",
                quietFrames, quietBytes / (double)Math.Max(1, quietFrames), quietAllocating, quietMost));
            foreach (string line in found)
            {
                Console.WriteLine("  " + line);
            }
            foreach (string line in samples.Describe(sampledFrames))
            {
                Console.WriteLine("  " + line);
            }
        }
        Directory.Delete(root, true);
        return 0;
    }

    /// <summary>Frames between two rounds of <see cref="PlayEvents"/>.</summary>
    private const int EventPeriodFrames = 400;

    /// <summary>The times of day the rounds go through in turn: night, dawn, noon, dusk.</summary>
    private static readonly float[] s_eventTimesOfDay = [0.02f, 0.27f, 0.5f, 0.77f];

    /// <summary>
    /// One round of what a player sets off in a world: the sky moved on to the next time of day, a storm, the world's
    /// button (eruption, giant wave, meteor, tide, ...) and a volley of fireworks where the world has a show. The first
    /// rounds size whatever those need; the later ones, in the sampled half, show what they cost once sized.
    /// </summary>
    private static void PlayEvents(DivuvoHost host, int round)
    {
        host.SetManualSkyTimeOfDay(s_eventTimesOfDay[round % s_eventTimesOfDay.Length]);
        host.StartStorm();
        host.PressWorldButton();
        host.HandleFireworksTap();
    }

    /// <summary>The log lines of the sampled frames by tag (the line's first word), most frequent first: a steady world
    /// writes none but the stall pairs a slow machine earns, at most one pair a second.</summary>
    private static string DescribeLogLines(IReadOnlyList<LogLine> lines, int frames)
    {
        var tags = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (LogLine line in lines)
        {
            int space = line.Text.IndexOf(' ');
            string tag = space < 0 ? line.Text : line.Text[..space];
            tags[tag] = tags.GetValueOrDefault(tag) + 1;
        }
        return string.Format(CultureInfo.InvariantCulture, "log lines over the last {0} frames: {1}{2}", frames, lines.Count,
            string.Concat(tags.OrderByDescending(t => t.Value).Select(t => " " + t.Key + "=" + t.Value.ToString(CultureInfo.InvariantCulture))));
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
            string split = string.Format(CultureInfo.InvariantCulture, "sampled main-thread bytes a frame over the last {0} frames: stall log lines {1:0}, everything else {2:0}",
                frames, stall / (double)Math.Max(1, frames), rest / (double)Math.Max(1, frames));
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
