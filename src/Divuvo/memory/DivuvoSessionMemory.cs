using System.Diagnostics;
using System.Runtime;

namespace Divuvo.Memory;

/// <summary>
/// Gives the memory of a finished session back between two sessions. A session leaves tens of megabytes of large
/// arrays behind (its copies of the library's streams, meshes' staging, effect pools); the collector reclaimed them
/// only when its own budget ran out and kept the freed space committed, so forty restarts took the game from 555 to
/// 959 MB. The load screen already hides the pause of one full, compacting collection that returns the free space.
/// </summary>
public static class DivuvoSessionMemory
{
    /// <summary>Collections made between sessions so far.</summary>
    public static int CollectionCount { get; private set; }

    /// <summary>Collects everything the last session left and gives the free space back; returns the milliseconds
    /// it took.</summary>
    public static double ReturnFinishedSession()
    {
        long started = Stopwatch.GetTimestamp();
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        CollectionCount++;
        return Stopwatch.GetElapsedTime(started).TotalMilliseconds;
    }
}
