using System.Diagnostics;
using System.Globalization;
using Divuvo.Bench.Native;
using Divuvo.Engine.Logging;

namespace Divuvo.Bench.Host;

/// <summary>Start to first ship frame, timed plainly for quick figures: <c>dotnet run -c Release --project
/// bench/Divuvo.Bench -- load &lt;ship|all&gt; [blocking]</c>. A headless host launches the ship as the game does
/// (the pre-settle spread over frames behind the loading screen, or in one blocking call) and runs frames until the
/// first one that presents it; one line per ship with the wall time and the load's own phases.</summary>
public static class ShipLoadRunCommand
{
    public static int Run(string[] args)
    {
        string ship = args.Length > 1 ? args[1] : "all";
        bool sliced = !(args.Length > 2 && args[2] == "blocking");
        foreach (string id in ship == "all" ? NativeBenchData.CatalogueShipIds : [ship])
        {
            string phases = "";
            var wall = Stopwatch.StartNew();
            int frames;
            using (LogCapture capture = Log.Capture())
            {
                using var app = new HostBenchApp(id);
                app.Host.enableFrameSlicedShipPreSettle = sliced;
                frames = app.RunToFirstPresentedFrame();
                wall.Stop();
                foreach (LogLine line in capture.Lines)
                {
                    if (line.Text.StartsWith("DIVUVO_MVP_ANDROID_SHIP_LOAD ", StringComparison.Ordinal))
                    {
                        phases = HostBenchPhases.Pick(line.Text);
                    }
                }
            }

            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "DIVUVO_BENCH_SHIP_LOAD ship={0} frame_sliced={1} start_to_first_frame_s={2:0.000} frames={3}{4}",
                id, sliced ? 1 : 0, wall.Elapsed.TotalSeconds, frames, phases));
        }

        return 0;
    }
}
