using System.Numerics;
using PelwickNative.Simulation;
using PelwickNative.Tests.Fleet;

namespace PelwickNative.Bench;

/// <summary>A digest of the world some ships come to (<c>-- --world-digest [ship...]</c>): each ship started as the game
/// starts it in the game's default sea, two seconds of sea, a blast at its middle, a fire and a shove, then five
/// seconds more; printed per ship, the digest of its points' positions, velocities' traces (the positions a tick
/// apart), water, temperature and flags, and its topology digest. A change meant to leave the world as it is prints
/// the same lines before and after it.</summary>
internal static class WorldDigest
{
    private static readonly string[] DefaultShips = ["r-m-s-titanic-faf3c6250a", "galleon-675ff062ff", "harbour-tug-66adf13b9d", "tramp-steamer-8b9e566489"];

    public static int Run(string[] args)
    {
        foreach (string id in args.Length > 0 ? args : DefaultShips)
        {
            using FleetTrial.StartedShip started = FleetTrial.Start(id, calm: false);
            var link = started.Link;
            link.StepTicks(2 * SimulationConstants.TicksPerSecond);
            Vector2 middle = Middle(started.Core.Published.Primary.Positions);
            started.Core.Enqueue(SimulationCommand.DestroyWithin(middle.X, middle.Y, 1.5f));
            started.Core.Enqueue(SimulationCommand.Heat(middle.X + 4f, middle.Y + 1f, 1.5f, 1400f));
            started.Core.Enqueue(SimulationCommand.Impulse(middle.X - 4f, middle.Y, 2f, 3f, -2f));
            started.Core.Enqueue(SimulationCommand.AddWater(middle.X, middle.Y - 1f, 2f, 1f));
            link.StepTicks(5 * SimulationConstants.TicksPerSecond);
            Vector2[] before = (Vector2[])started.Core.Published.Primary.Positions.Clone();
            link.StepTicks(1);
            ShipSnapshot s = started.Core.Published.Primary;
            ulong h = Fnv1a.OffsetBasis;
            h = Fnv1a.Append<Vector2>(h, s.Positions);
            h = Fnv1a.Append<Vector2>(h, before);
            h = Fnv1a.Append<float>(h, s.Water);
            h = Fnv1a.Append<float>(h, s.Temperature);
            h = Fnv1a.Append<PointFlags>(h, s.Flags);
            Console.WriteLine($"{id} tick={s.AppliedTick} points={s.PointCount} springs={s.SpringCount} state={h:X16} topology={s.TopologyHash:X16} springs_hash={s.SpringHash:X16}");
        }
        return 0;
    }

    private static Vector2 Middle(Vector2[] positions)
    {
        Vector2 sum = Vector2.Zero;
        foreach (var p in positions)
        {
            sum += p;
        }

        return sum / positions.Length;
    }
}
