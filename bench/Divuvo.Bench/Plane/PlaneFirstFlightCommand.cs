using System.Diagnostics;
using System.Globalization;
using Divuvo.Bench.Support;
using Divuvo.Engine.Core;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Engine.Scene;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Plane;

namespace Divuvo.Bench.Plane;

/// <summary>
/// The first flight of a run, frame by frame, as the player gets it when they take to the air from their ship:
/// <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Divuvo.Bench -- plane-first-flight
/// [seconds] [warm|cold]</c>. The game starts at sea and settles there for a few seconds, so the ship's own first
/// draws are behind it; then plane mode is entered and every frame is timed, from the tap through the cloud veil and
/// the load to the given seconds of flight (6 by default); 2 s into the flight a booster is strapped under the
/// belly and 1.5 s later the weather pad calls a storm, the first pictures a player meets after the plane's own. <c>cold</c> switches the plane's warm-up off, so the two
/// runs (each its own process: compiled programs outlive a session) show what the warm-up takes out of the flight.
/// It prints the frames of the load and of the flight (mean, median, 95th centile, the worst and how many went over
/// 50 ms), the worst frames with the programs compiled in them, and each program compiled after the tap with the
/// frame it fell in.
/// </summary>
public static class PlaneFirstFlightCommand
{
    /// <summary>Seconds into the flight when the player straps a booster under the belly (the tools' first picture)
    /// and calls a storm with the weather pad (its bolt is the sky's lightning).</summary>
    private const double BoosterAt = 2, StormAt = 3.5;

    private readonly record struct Frame(double At, double Ms, bool Flying, string Programs);

    public static int Run(string[] args)
    {
        double seconds = args.Skip(1).Select(a => double.TryParse(a, CultureInfo.InvariantCulture, out double s) ? s : double.NaN)
            .FirstOrDefault(double.IsFinite, 6);
        bool warm = !args.Contains("cold");
        Log.ConsoleEnabled = false;
        using EngineApp app = BenchFrames.GameWindow(capped: false, out string root);
        DivuvoHost host = new GameObject("DivuvoHost").AddComponent<DivuvoHost>();
        host.enableConsentDialog = false;
        host.SetTutorialOffered(false);
        DivuvoPlaneMode plane = host.Features.PlaneMode;
        host.Features.PlaneWarmup.Mode = warm ? -1 : 0;
        
        if (!BenchFrames.RunUntil(app, () => host.State == AppState.Running && host.GameStarted, 120))
        {
            Console.Error.WriteLine("DIVUVO_BENCH_PLANE_FIRST_FLIGHT the game did not start: state=" + host.State);
            return 1;
        }

        BenchFrames.RunFor(app, 5);
        var compiled = new List<(string Name, double Ms, int Frame)>();
        int frameIndex = 0;
        Shader.VariantCompiled = (shader, keywords, ms) =>
            compiled.Add((shader.Name + (keywords.Count > 0 ? "[" + string.Join(',', keywords) + "]" : ""), ms, frameIndex));
        int programsBefore = Shader.ProgramsCompiled;
        if (!plane.Enter("bench"))
        {
            Console.Error.WriteLine("DIVUVO_BENCH_PLANE_FIRST_FLIGHT plane mode refused the entry: state=" + host.State);
            return 1;
        }

        var frames = new List<Frame>();
        var wall = Stopwatch.StartNew();
        double flyingSince = double.NaN;
        bool boosted = false, stormed = false;
        var booster = host.Features.Tools.Tools.OfType<Divuvo.Plane.Tools.Booster.DivuvoPlaneBooster>().First();
        while (wall.Elapsed.TotalSeconds < 90 && (double.IsNaN(flyingSince) || wall.Elapsed.TotalSeconds - flyingSince < seconds))
        {
            int before = compiled.Count;
            double air = wall.Elapsed.TotalSeconds - flyingSince;
            if (!boosted && air >= BoosterAt)
            {
                boosted = true;
                booster.Attach(Divuvo.Plane.Tools.Booster.BoosterSide.Up);
            }

            if (!stormed && air >= StormAt)
            {
                stormed = true;
                host.Features.PlanePad.PlaneStormPressed();
            }

            long start = Stopwatch.GetTimestamp();
            app.RunFrame();
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            bool flying = plane.Flying;
            if (flying && double.IsNaN(flyingSince))
            {
                flyingSince = wall.Elapsed.TotalSeconds;
            }

            frames.Add(new Frame(wall.Elapsed.TotalSeconds, ms, !double.IsNaN(flyingSince), string.Join(' ', compiled.Skip(before).Select(c => c.Name))));
            frameIndex++;
        }

        Shader.VariantCompiled = null;
        if (double.IsNaN(flyingSince))
        {
            Console.Error.WriteLine("DIVUVO_BENCH_PLANE_FIRST_FLIGHT the airliner did not fly: state=" + host.State);
            return 1;
        }

        Console.WriteLine("DIVUVO_BENCH_PLANE_FIRST_FLIGHT warm=" + (warm ? "on" : "off") + " what=" + host.Features.PlaneWarmup.What
            + " warm_ms=" + host.Features.PlaneWarmup.Milliseconds.ToString("0.0", CultureInfo.InvariantCulture)
            + " programs_after_tap=" + (Shader.ProgramsCompiled - programsBefore).ToString(CultureInfo.InvariantCulture));
        Print("load", frames.Where(f => !f.Flying).ToList());
        Print("flight", frames.Where(f => f.Flying).ToList());
        Console.WriteLine("  worst frames (s after the tap, ms, programs compiled):");
        foreach (Frame f in frames.OrderByDescending(f => f.Ms).Take(8).OrderBy(f => f.At))
        {
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "    {0,6:0.000} s {1,7:0.0} ms {2} {3}", f.At, f.Ms, f.Flying ? "flight" : "load  ", f.Programs));
        }

        Console.WriteLine("  programs compiled after the tap (the compile's ms, then the whole frame's):");
        foreach ((string name, double ms, int index) in compiled)
        {
            Frame f = frames[Math.Min(index, frames.Count - 1)];
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "    {0} compile={1:0.0}ms frame={2} at={3:0.000}s {4} frame_ms={5:0.0}",
                name, ms, index, f.At, f.Flying ? "flight" : "load", f.Ms));
        }

        Directory.Delete(root, true);
        return 0;
    }

    private static void Print(string stage, List<Frame> frames)
    {
        if (frames.Count == 0)
        {
            Console.WriteLine("  " + stage + ": no frames");
            return;
        }

        double[] ms = frames.Select(f => f.Ms).Order().ToArray();
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "  {0}: frames={1} seconds={2:0.00} mean_ms={3:0.0} median_ms={4:0.0} p95_ms={5:0.0} worst_ms={6:0.0} over_50ms={7} programs={8}",
            stage, frames.Count, frames[^1].At - frames[0].At + (frames[0].Ms / 1000), ms.Average(), ms[ms.Length / 2],
            ms[Math.Min(ms.Length - 1, (int)(ms.Length * 0.95))], ms[^1], ms.Count(m => m > 50),
            frames.Sum(f => f.Programs.Length == 0 ? 0 : f.Programs.Split(' ').Length)));
    }
}
