using System.Diagnostics;
using System.Globalization;
using Divuvo.Engine.Logging;

namespace Divuvo.Host;

/// <summary>
/// Gives back what loading left on the managed heap. Start-up and the warm-ups after it (tool kits, their sounds and
/// pictures, the windows) read files, decode pictures and build through large short-lived buffers; they sit in the
/// large-object heap until a full collection that may not come for minutes, and the heap keeps their pages. One
/// compacting collection that also returns the free pages, once the last warm-up is done, frees them; the frames
/// after allocate next to nothing, so the heap stays that size.
/// </summary>
internal static class DivuvoLoadingHeapRelease
{
    private static int s_released;

    /// <summary><see cref="Release"/> the first time it is asked in this process.</summary>
    public static void ReleaseOnce(string when)
    {
        if (Interlocked.Exchange(ref s_released, 1) == 0)
        {
            Release(when);
        }
    }

    /// <summary>Collects and returns the free pages; logs what the heap held before and after.</summary>
    public static void Release(string when)
    {
        GCMemoryInfo before = GC.GetGCMemoryInfo();
        long started = Stopwatch.GetTimestamp();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        double ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        GCMemoryInfo after = GC.GetGCMemoryInfo();
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"DIVUVO_MEMORY heap_release when={when} heap_mb={before.HeapSizeBytes / 1048576.0:0.0}->{after.HeapSizeBytes / 1048576.0:0.0} committed_mb={before.TotalCommittedBytes / 1048576.0:0.0}->{after.TotalCommittedBytes / 1048576.0:0.0} ms={ms:0.0}"));
    }
}
