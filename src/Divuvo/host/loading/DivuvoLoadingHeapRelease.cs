using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Divuvo.Engine.Logging;

namespace Divuvo.Host;

/// <summary>
/// Gives back what loading left on the managed heap. Start-up and the warm-ups after it (tool kits, their sounds and
/// pictures, the windows) read files, decode pictures and build through large short-lived buffers; they sit in the
/// large-object heap until a full collection that may not come for minutes, and the heap keeps their pages. One
/// compacting collection that also returns the free pages, once the last warm-up is done, frees them; the frames
/// after allocate next to nothing, so the heap stays that size. The native heap has the same story (pictures decoded
/// and encoded by native code, on the main thread and the pool's), and the C library keeps the pages of what was
/// freed inside its heaps: on Linux it is asked to give those back too.
/// </summary>
internal static partial class DivuvoLoadingHeapRelease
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
        long rssBefore = ResidentKilobytes();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        bool trimmed = TrimNativeHeap();
        double ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        GCMemoryInfo after = GC.GetGCMemoryInfo();
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"DIVUVO_MEMORY heap_release when={when} heap_mb={before.HeapSizeBytes / 1048576.0:0.0}->{after.HeapSizeBytes / 1048576.0:0.0} committed_mb={before.TotalCommittedBytes / 1048576.0:0.0}->{after.TotalCommittedBytes / 1048576.0:0.0} native_trim={(trimmed ? 1 : 0)} rss_mb={rssBefore / 1024.0:0.0}->{ResidentKilobytes() / 1024.0:0.0} ms={ms:0.0}"));
    }

    // glibc's: releases the free pages of every malloc heap; 1 when it gave some back.
    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    private static bool TrimNativeHeap()
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        try
        {
            return MallocTrim(0) != 0;
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
        {
            // Another C library (musl) has no such call: its heap keeps its pages.
            return false;
        }
    }

    private static long ResidentKilobytes()
    {
        try
        {
            foreach (string line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                {
                    string[] parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    return long.Parse(parts[1], CultureInfo.InvariantCulture);
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException)
        {
        }

        return -1;
    }
}
