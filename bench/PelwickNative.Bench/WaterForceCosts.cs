using System.Diagnostics;
using PelwickNative.Simulation;
using PelwickNative.Tests.Fleet;

namespace PelwickNative.Bench;

/// <summary>What the hull's water pressure and the internal friction of the connected pieces cost a tick
/// (<c>-- --water-force-costs [ticks] [ship ...]</c>): each catalogue ship (or the ships named, or <c>grid1024</c> to
/// <c>grid65536</c>, the tick benchmark's blocks) started as the game starts it in the default sea, a second of ticks
/// run, then the whole tick, the pressure pass and the friction pass timed alone over the same number of calls, with
/// the bytes each allocates on the calling thread.</summary>
internal static class WaterForceCosts
{
    public static int Run(string[] args)
    {
        int ticks = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 256;
        string[] ships = args.Length > 1 ? args[1..] : FleetTrial.CatalogueShips();
        Console.WriteLine("ship | points | tick ms | pressure ms | friction ms | bytes a tick (tick, pressure, friction)");
        foreach (string id in ships)
        {
            // "grid<points>": the tick benchmark's solid block of plate, in the library's own calm sea.
            if (id.StartsWith("grid", StringComparison.Ordinal) && int.TryParse(id.AsSpan(4), out int points))
            {
                int height = points switch { 1024 => 16, 4096 => 32, 16384 => 64, _ => 128 };
                using var core = BenchWorld.Create(BenchWorld.Grid(points / height, height));
                core.StepPreparation(64, finish: true);
                core.Step(64);
                Report(id, core.PrimaryShip, () => core.Step(1));
                continue;
            }
            using var started = FleetTrial.Start(id, calm: false);
            var link = started.Link;
            link.StepTicks(SimulationConstants.TicksPerSecond);
            Report(id, started.Core.PrimaryShip, () => link.StepTicks(1));
        }
        return 0;

        void Report(string id, ShipBody ship, Action tick)
        {
            (double tickMs, long tickBytes) = Time(ticks, tick);
            (double pressure, long pressureBytes) = Time(ticks, ship.ApplyHullPressure);
            (double friction, long frictionBytes) = Time(ticks, ship.DampPieces);
            Console.WriteLine($"{id} | {ship.PointCount} | {tickMs:F3} | {pressure:F4} | {friction:F4} | {tickBytes}, {pressureBytes}, {frictionBytes}");
        }
    }

    /// <summary>Milliseconds a call (the best of three runs of <paramref name="calls"/>) and bytes a call.</summary>
    private static (double Ms, long Bytes) Time(int calls, Action call)
    {
        call();
        double best = double.MaxValue;
        long bytes = 0;
        for (int run = 0; run < 3; run++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < calls; i++)
            {
                call();
            }

            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds / calls;
            bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / calls;
            best = Math.Min(best, ms);
        }
        return (best, bytes);
    }
}
