using System.Collections.Concurrent;
using PelwickNative.Tests.Fleet;

namespace PelwickNative.Bench;

/// <summary>The fleet trial at full length (<c>-- --fleet-soak [minutes] [ship ...]</c>): every catalogue ship (or
/// the ships named) ten minutes in a calm sea and ten in the game's default sea, then ten seconds at full
/// telegraph; prints one line per run and returns 1 when any spring broke.</summary>
internal static class FleetSoak
{
    public static int Run(string[] args)
    {
        float minutes = args.Length > 0 && float.TryParse(args[0], System.Globalization.CultureInfo.InvariantCulture, out float m) ? m : 10f;
        string[] ships = args.Length > 1 ? args[1..] : FleetTrial.CatalogueShips();
        var runs = ships.SelectMany(id => new[] { (id, true), (id, false) }).ToArray();
        var results = new ConcurrentBag<FleetTrialResult>();
        Parallel.ForEach(runs, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount },
            run => results.Add(FleetTrial.Run(run.id, run.Item2, minutes * 60f, 10f)));
        bool broken = false;
        foreach (FleetTrialResult r in results.OrderBy(r => r.Ship, StringComparer.Ordinal).ThenBy(r => r.Sea, StringComparer.Ordinal))
        {
            Console.WriteLine(r);
            broken |= r.BrokenAhead > 0;
        }
        return broken ? 1 : 0;
    }
}
