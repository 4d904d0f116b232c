using System.Globalization;
using Divuvo.Native;

namespace Divuvo.Bench.Native;

/// <summary>What a run of restarts leaves in memory: one catalogue ship's session (or each of several, separated by
/// commas, in turn) made, stepped and read for a few seconds and destroyed, again and again, with the process's
/// resident memory, the game's heap and the library's heap after each.
/// Run: <c>dotnet run -c Release --project bench/Divuvo.Bench -- session-restarts [ship[,ship...]] [restarts] [ticks]</c>.</summary>
public static class SessionRestartMemoryCommand
{
    public static int Run(string[] args)
    {
        string[] ships = (args.Length > 1 ? args[1] : "galleon-675ff062ff").Split(',');
        int restarts = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 40;
        int ticks = args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 256;
        for (int r = 1; r <= restarts; r++)
        {
            string ship = ships[(r - 1) % ships.Length];
            using (NativeSession session = NativeBenchData.CreateSession(ship, deepValidation: false))
            {
                for (int t = 0; t < ticks; t++)
                {
                    session.StepTicks(1);
                    session.ReadCoherentSnapshot();
                }
            }

            (long Heap, long Committed) library = NativeApi.LibraryHeapBytes();
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "DIVUVO_SESSION_RESTART_MEMORY ship={0} restart={1} rss_mb={2} game_heap_mb={3} library_heap_mb={4} library_committed_mb={5}",
                ship, r, ResidentMegabytes(), GC.GetTotalMemory(false) >> 20, library.Heap >> 20, library.Committed >> 20));
        }

        return 0;
    }

    private static long ResidentMegabytes() => Environment.WorkingSet >> 20;
}
