using PelwickNative.Tests.Fleet;

namespace PelwickNative.Bench;

/// <summary>What one ship's session holds on the library's heap (<c>-- --session-memory [ship] [hold seconds]</c>):
/// the ship started as the game starts it, ten seconds of sea, then the live heap before and after, so a heap dump
/// taken during the hold shows what the session keeps by type.</summary>
internal static class SessionMemory
{
    public static int Run(string[] args)
    {
        string id = args.Length > 0 ? args[0] : "r-m-s-titanic-faf3c6250a";
        int hold = args.Length > 1 && int.TryParse(args[1], out int h) ? h : 0;
        long before = LiveBytes();
        using FleetTrial.StartedShip started = FleetTrial.Start(id, calm: true);
        started.Link.StepTicks(10 * PelwickNative.Simulation.SimulationConstants.TicksPerSecond);
        long after = LiveBytes();
        Console.WriteLine($"{id} points={started.Core.PrimaryShip.PointCount} slots={started.Core.PrimaryShip.SlotCount} occupied_slots={started.Core.PrimaryShip.OccupiedSlotCount} session_mb={(after - before) / 1048576.0:0.0} heap_mb={after / 1048576.0:0.0} pid={Environment.ProcessId}");
        Thread.Sleep(hold * 1000);
        GC.KeepAlive(started);
        return 0;
    }

    private static long LiveBytes()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(true);
    }
}
