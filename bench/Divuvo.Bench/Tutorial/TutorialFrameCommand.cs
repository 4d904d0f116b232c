using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Core;
using Divuvo.Engine.Input;
using Divuvo.Engine.Logging;
using Divuvo.Engine.Scene;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Tutorial;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Bench.Tutorial;

/// <summary>
/// The first-run lesson's cost in the running game on the galleon: <c>xvfb-run -a dotnet run -c Release --project
/// bench/Divuvo.Bench -- tutorial [repeats]</c>. The lesson is played to its hammer beat and the bow line struck with the
/// mouse, then, with the bow check armed, it prints the driver's update a frame (ms, the frame's own work without the
/// quarter-second checks), one bow check over the galleon's points, triangles and springs (ms) and its share of a frame,
/// the bytes the overlay's Present allocates in steady state, and the overlay's draw calls (the images it shows).
/// </summary>
public static class TutorialFrameCommand
{
    public static int Run(string[] args)
    {
        int repeats = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 2000;
        Log.ConsoleEnabled = false;
        string root = Path.Combine(Path.GetTempPath(), "divuvo-bench", Guid.NewGuid().ToString("N"));
        var input = new InjectedInputSource();
        using var app = new EngineApp(new EngineOptions
        {
            WindowWidth = 1280,
            WindowHeight = 720,
            Clock = new ManualClock { AutoStep = 1.0 / 60 },
            InputSource = input,
            DataFolder = Path.Combine(root, "data"),
            ResourcesFolder = Path.Combine(AppContext.BaseDirectory, "Resources"),
            TargetFrameRate = 0,
        });
        DivuvoHost host = new GameObject("DivuvoHost").AddComponent<DivuvoHost>();
        host.SelectShip(DivuvoTutorialDriver.TutorialShipId);
        host.enableConsentDialog = false;
        host.ConnectivityMayReachOut = static () => true;
        DivuvoTutorialDriver tutorial = host.Tutorial;
        if (!RunUntil(app, () => tutorial.Episode.CurrentBeat == DivuvoTutorialBeat.Zoom && tutorial.Episode.CurrentBeatAsking, 60))
        {
            Console.WriteLine("DIVUVO_BENCH_TUTORIAL no_zoom_card state=" + host.State + " " + tutorial.Episode.Describe());
            return 1;
        }

        input.MoveMouseTopLeft(640f, 360f);
        for (int i = 0; i < 6; i++)
        {
            input.Scroll(1f);
            app.RunFrame();
        }

        if (!RunUntil(app, () => tutorial.LastFrame is { Beat: DivuvoTutorialBeat.Hammer, Asking: true, LaneCount: 1 } && tutorial.WorldHeld, 20))
        {
            Console.WriteLine("DIVUVO_BENCH_TUTORIAL no_hammer_lane " + tutorial.Episode.Describe());
            return 1;
        }

        DivuvoTutorialViewFrame hammer = tutorial.LastFrame;
        int drawnAsking = (tutorial.View as DivuvoTutorialView)?.DrawnImages ?? 0;
        float h = app.Input.ScreenHeight;
        input.MoveMouseTopLeft(hammer.LaneStart0.X, h - hammer.LaneStart0.Y);
        app.RunFrame();
        input.PressMouse();
        app.RunFrame();
        for (int i = 1; i <= 30; i++)
        {
            Vector2 p = Vector2.Lerp(hammer.LaneStart0, hammer.LaneEnd0, i / 30f);
            input.MoveMouseTopLeft(p.X, h - p.Y);
            app.RunFrame();
        }

        input.ReleaseMouse();
        app.RunFrames(2);

        // The driver's own frame: extra updates within one frame take no time step, so they do the frame's work
        // (discipline, lane, signals, the overlay's frame) without the quarter-second checks.
        IDivuvoSnapshotView snapshot = host.FrameSnapshot!;
        var frame = new DivuvoFeatureFrame { Clock = app.Time.RealtimeSinceStartup, DeltaSeconds = 0f, Snapshot = snapshot };
        for (int i = 0; i < 50; i++)
        {
            tutorial.Update(frame);
        }

        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < repeats; i++)
        {
            tutorial.Update(frame);
        }

        double updateMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds / repeats;

        // One bow check over the galleon as it is now.
        int points = (int)Math.Min(snapshot.SnapshotInfo.PositionCount, (uint)snapshot.ShipRenderVertices.Length);
        uint[] triangles = snapshot.TriangleIndices;
        int t = (int)Math.Min(snapshot.TriangleIndexCount, (uint)triangles.Length);
        StructuralLineElement[] springs = snapshot.SpringElements;
        int sp = (int)Math.Min(snapshot.StructuralStreamInfo.SpringCount, (uint)springs.Length);
        var check = new DivuvoTutorialBowCheck();
        int stem = Math.Max(tutorial.StemPoint, 0), stern = Math.Max(tutorial.SternPoint, 0);
        check.Check(points, stem, stern, triangles.AsSpan(0, t), springs.AsSpan(0, sp), ReadOnlySpan<StructuralLineElement>.Empty);
        int checks = Math.Max(1, repeats / 10);
        start = Stopwatch.GetTimestamp();
        for (int i = 0; i < checks; i++)
        {
            check.Check(points, stem, stern, triangles.AsSpan(0, t), springs.AsSpan(0, sp), ReadOnlySpan<StructuralLineElement>.Empty);
        }

        double checkMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds / checks;

        // The overlay's Present with the frame it was last given, over and over: steady state allocates nothing.
        long presentBytes = 0;
        int drawn = 0;
        if (tutorial.View is DivuvoTutorialView view)
        {
            DivuvoTutorialViewFrame last = tutorial.LastFrame;
            for (int i = 0; i < 50; i++)
            {
                view.Present(last, 1f / 60f);
            }

            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < repeats; i++)
            {
                view.Present(last, 1f / 60f);
            }

            presentBytes = GC.GetAllocatedBytesForCurrentThread() - before;
            drawn = view.DrawnImages;
        }

        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "DIVUVO_BENCH_TUTORIAL ship={0} beat={1} points={2} triangles={3} springs={4} update_ms={5:0.0000} bow_check_ms={6:0.000} "
            + "bow_check_ms_per_frame={7:0.0000} present_bytes_per_call={8:0.00} overlay_images_asking={9} overlay_images_now={10} bow_off={11}",
            DivuvoTutorialDriver.TutorialShipId, tutorial.Episode.CurrentBeat, points, t / 3, sp, updateMs, checkMs,
            checkMs / (DivuvoTutorialDriver.BowCheckSeconds * 60.0), presentBytes / (double)repeats, drawnAsking, drawn,
            tutorial.Episode.Describe().Contains("bow_off=1", StringComparison.Ordinal) ? 1 : 0));
        return 0;
    }

    private static bool RunUntil(EngineApp app, Func<bool> done, double seconds)
    {
        for (int i = 0; i < seconds * 60 && !done(); i++)
        {
            app.RunFrame();
        }

        return done();
    }
}
