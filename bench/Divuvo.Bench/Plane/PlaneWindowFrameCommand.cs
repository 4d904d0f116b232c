using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Divuvo.Bench.Support;
using Divuvo.Bench.World;
using Divuvo.Engine.Core;
using Divuvo.Engine.Logging;
using Divuvo.Engine.Scene;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Plane;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Bench.Plane;

/// <summary>
/// The game's real window frame in plane mode on the airliner, as the player gets it: <c>xvfb-run -a dotnet run -c
/// Release --project bench/Divuvo.Bench -- plane-frames [frames] [objects]</c>. The plane flies whole first; then the
/// thunderbolt holes its belly and strikes its engine twice, so it burns, trails smoke and its lights go through the
/// dead engine's fault to the emergency lamps, and it is measured again while it burns on (and falls, and meets the
/// sea when the frames are many). For each stage it prints the frame's milliseconds and the main thread's bytes a
/// frame: over all frames, over the frames that wrote a log line and over those that wrote none, with the number of
/// frames that allocated at all and the most one did. "objects" lists what the first frames that allocated made.
/// </summary>
public static class PlaneWindowFrameCommand
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out int n) ? n : 600;
        FrameNewObjects? objects = args.Contains("objects") ? new FrameNewObjects { MostDumps = 6 } : null;
        Log.ConsoleEnabled = false;
        var counter = new LineCounter(Log.Handler);
        Log.Handler = counter;
        using EngineApp app = BenchFrames.GameWindow(capped: false, out string root);
        DivuvoHost host = new GameObject("DivuvoHost").AddComponent<DivuvoHost>();
        host.enableConsentDialog = false;
        DivuvoPlaneMode plane = host.Features.PlaneMode;
        if (!BenchFrames.RunUntil(app, () => host.State == AppState.Running, 90) || !plane.Enter("bench")
            || !BenchFrames.RunUntil(app, () => !plane.LoadPending && host.State == AppState.Running && plane.Flying, 90))
        {
            Console.Error.WriteLine("DIVUVO_BENCH_PLANE_FRAME the airliner did not fly: state=" + host.State);
            return 1;
        }

        app.RunFrames(240);
        Measure(app, counter, objects, "flying", frames);

        DivuvoPlaneDamage damage = host.Features.PlaneDamage;
        DivuvoPlaneFlight flight = host.Features.PlaneFlight;
        for (int strike = 0; strike < 3 && !flight.EngineDead; strike++)
        {
            IDivuvoSnapshotView snapshot = host.FrameSnapshot!;
            ReadOnlySpan<ShipRenderVertex> points = snapshot.ShipPoints(0);
            damage.PlaneEnginePoint(points, out Vector2 engine);
            int target = strike == 0 ? Middle(points) : damage.EngineVertex;
            int hits = damage.BoltHits;
            damage.Strike(snapshot, points, target, plane.Velocity, out _);
            BenchFrames.RunUntil(app, () => damage.BoltHits > hits, 10);
            app.RunFrames(30);
        }

        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  strikes: hits={0} holes={1} engine_dead={2} lights={3}",
            damage.BoltHits, damage.BoltHoles, flight.EngineDead, host.Features.PlaneLights.Power.State));
        app.RunFrames(240);
        Measure(app, counter, objects, "burning", frames);
        Directory.Delete(root, true);
        return 0;
    }

    private static void Measure(EngineApp app, LineCounter counter, FrameNewObjects? objects, string stage, int frames)
    {
        var tagsBefore = new Dictionary<string, int>(counter.Tags);
        objects?.StartWorld();
        var found = new List<string>();
        long all = 0, quiet = 0, loud = 0, most = 0;
        int quietFrames = 0, loudFrames = 0, allocating = 0;
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            if (objects is not null)
            {
                FrameNewObjects.BeforeFrame();
            }

            int lines = counter.Lines;
            long before = GC.GetAllocatedBytesForCurrentThread();
            app.RunFrame();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            all += allocated;
            most = Math.Max(most, allocated);
            allocating += allocated > 0 ? 1 : 0;
            if (counter.Lines == lines)
            {
                quiet += allocated;
                quietFrames++;
            }
            else
            {
                loud += allocated;
                loudFrames++;
            }

            if (objects is not null)
            {
                found.AddRange(objects.AfterFrame(i, allocated));
            }
        }

        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds / frames;
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "DIVUVO_BENCH_PLANE_FRAME stage={0} frames={1} frame_ms={2:0.00} main_thread_bytes_per_frame={3:0.0} frames_allocating={4} most_in_one_frame={5} quiet_frames={6} quiet_bytes_per_frame={7:0.0} log_frames={8} log_bytes_per_frame={9:0.0}",
            stage, frames, objects is null ? ms : double.NaN, all / (double)frames, allocating, most, quietFrames, quiet / (double)Math.Max(1, quietFrames),
            loudFrames, loud / (double)Math.Max(1, loudFrames)));
        Console.WriteLine("  log lines: " + string.Join(' ', counter.Tags.Where(t => t.Value > tagsBefore.GetValueOrDefault(t.Key))
            .OrderByDescending(t => t.Value - tagsBefore.GetValueOrDefault(t.Key)).Select(t => t.Key + "=" + (t.Value - tagsBefore.GetValueOrDefault(t.Key)))));
        foreach (string line in found)
        {
            Console.WriteLine("  " + line);
        }
    }

    /// <summary>The flying point nearest the middle of the body: where the first strike is called.</summary>
    private static int Middle(ReadOnlySpan<ShipRenderVertex> points)
    {
        Vector2 sum = Vector2.Zero;
        int count = 0;
        for (int i = 0; i < points.Length; i++)
        {
            if (float.IsFinite(points[i].X))
            {
                sum += new Vector2(points[i].X, points[i].Y);
                count++;
            }
        }

        Vector2 middle = sum / Math.Max(1, count);
        int best = 0;
        for (int i = 0; i < points.Length; i++)
        {
            if (float.IsFinite(points[i].X) && Vector2.DistanceSquared(new Vector2(points[i].X, points[i].Y), middle)
                < Vector2.DistanceSquared(new Vector2(points[best].X, points[best].Y), middle))
            {
                best = i;
            }
        }

        return best;
    }

    /// <summary>Counts the lines that pass, keeping none, so the frames that log can be told apart without a capture
    /// making strings of them.</summary>
    private sealed class LineCounter(ILogHandler inner) : ILogHandler
    {
        public int Lines;

        /// <summary>Lines by their first word; a word seen before costs nothing.</summary>
        public readonly Dictionary<string, int> Tags = new(StringComparer.Ordinal);

        private void Tag(ReadOnlySpan<char> text)
        {
            int space = text.IndexOf(' ');
            ReadOnlySpan<char> tag = space < 0 ? text : text[..space];
            Dictionary<string, int>.AlternateLookup<ReadOnlySpan<char>> lookup = Tags.GetAlternateLookup<ReadOnlySpan<char>>();
            lookup[tag] = lookup.TryGetValue(tag, out int n) ? n + 1 : 1;
        }

        public void LogFormat(LogLevel level, object? context, string format, params object?[] args)
        {
            Lines++;
            Tag(format == "{0}" && args is [string text] ? text : format);
            inner.LogFormat(level, context, format, args);
        }

        public void LogText(LogLevel level, object? context, ReadOnlySpan<char> text)
        {
            Lines++;
            Tag(text);
            inner.LogText(level, context, text);
        }

        public void LogException(Exception exception, object? context)
        {
            Lines++;
            inner.LogException(exception, context);
        }
    }
}
