using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Divuvo.Engine.Logging;

namespace Divuvo.Host;

/// <summary>
/// Gives back what loading left on the managed heap. Start-up and the warm-ups after it (tool kits, their sounds and
/// pictures, the windows) read files, decode pictures and build through large short-lived buffers; they sit in the
/// large-object heap until a full collection that may not come for minutes, and the heap keeps their pages. One
/// background collection, once the last warm-up is done, frees them and the regions they held are given back; the frames
/// after allocate next to nothing, so the heap stays that size. The native heap has the same story (pictures decoded
/// and encoded by native code, on the main thread and the pool's), and the C library keeps the pages of what was
/// freed inside its heaps: on Linux it is asked to give those back too.
/// </summary>
internal static partial class DivuvoLoadingHeapRelease
{
    private static int s_released;
    private static int s_releasedUnderScreen;

    /// <summary><see cref="Release"/> the first time it is asked in this process.</summary>
    public static void ReleaseOnce(string when)
    {
        if (Interlocked.Exchange(ref s_released, 1) == 0)
        {
            Release(when);
        }
    }

    /// <summary>The first time it is asked: while the loading screen still covers the game, a full compacting
    /// collection (the live large buffers moved together, so the regions between them go back too) and the C
    /// library's heaps trimmed on this thread. It holds the frame it runs in, which no player acts on.</summary>
    public static void ReleaseUnderScreenOnce(string when)
    {
        if (Interlocked.Exchange(ref s_releasedUnderScreen, 1) != 0)
        {
            return;
        }

        GCMemoryInfo before = GC.GetGCMemoryInfo();
        long started = Stopwatch.GetTimestamp();
        long rssBefore = ResidentKilobytes();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        bool trimmed = TrimNativeHeap();
        double ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        GCMemoryInfo after = GC.GetGCMemoryInfo();
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"DIVUVO_MEMORY heap_release when={when} heap_mb={before.HeapSizeBytes / 1048576.0:0.0}->{after.HeapSizeBytes / 1048576.0:0.0} committed_mb={before.TotalCommittedBytes / 1048576.0:0.0}->{after.TotalCommittedBytes / 1048576.0:0.0} native_trim={(trimmed ? 1 : 0)} rss_mb={rssBefore / 1024.0:0.0}->{ResidentKilobytes() / 1024.0:0.0} ms={ms:0.0} blocking=1"));
    }

    /// <summary>Collects and returns the free pages, without holding up the frame loop: the managed heap in a
    /// background collection (the dead loading buffers are swept while frames go on; the live ones are not moved),
    /// the C library's heaps on a pool thread once that collection is over. Logs what the heap held before and after.</summary>
    public static void Release(string when)
    {
        GCMemoryInfo before = GC.GetGCMemoryInfo();
        long rssBefore = ResidentKilobytes();
        long backgroundBefore = GC.GetGCMemoryInfo(GCKind.Background).Index;
        long started = Stopwatch.GetTimestamp();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false, compacting: false);
        double callerMs = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        ThreadPool.UnsafeQueueUserWorkItem(_ =>
        {
            // A background collection is known to be over once its figures are there; a few seconds is far more
            // than it takes.
            for (int i = 0; i < 500 && GC.GetGCMemoryInfo(GCKind.Background).Index == backgroundBefore; i++)
            {
                Thread.Sleep(10);
            }

            bool trimmed = TrimNativeHeap();
            double ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            GCMemoryInfo after = GC.GetGCMemoryInfo(GCKind.Background);
            Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"DIVUVO_MEMORY heap_release when={when} heap_mb={before.HeapSizeBytes / 1048576.0:0.0}->{after.HeapSizeBytes / 1048576.0:0.0} committed_mb={before.TotalCommittedBytes / 1048576.0:0.0}->{after.TotalCommittedBytes / 1048576.0:0.0} native_trim={(trimmed ? 1 : 0)} rss_mb={rssBefore / 1024.0:0.0}->{ResidentKilobytes() / 1024.0:0.0} ms={ms:0.0} frame_ms={callerMs:0.00} pause_ms={after.PauseDurations[0].TotalMilliseconds + after.PauseDurations[1].TotalMilliseconds:0.0} blocking=0"));
        }, null);
    }

    private static int s_trimsAfterLoads;

    /// <summary>How many loads have asked for <see cref="TrimAfterLoad"/> in this process.</summary>
    public static int TrimsAfterLoads => Volatile.Read(ref s_trimsAfterLoads);

    /// <summary>
    /// After every ship load (a ship change, a restart, the plane and back): the C library's heaps asked, on a pool
    /// thread, to give back their free pages. A load frees and allocates blocks below the own-mapping size by the
    /// thousand (the software renderer's shader programs, the last ship's meshes, decoded files); the freed ones lie
    /// between live ones in the main heap, whose pages nothing else gives back: after a quarter of an hour of play
    /// 85 MB of it lay free, most of it resident.
    /// </summary>
    public static void TrimAfterLoad()
    {
        Interlocked.Increment(ref s_trimsAfterLoads);
        ThreadPool.UnsafeQueueUserWorkItem(static _ => TrimNativeHeap(), null);
    }

    // glibc's mallopt parameters.
    private const int MallocOptionMmapThreshold = -3;
    private const int MallocOptionArenaMax = -8;

    /// <summary>Blocks from this size up get their own mapping, given back to the system when freed.</summary>
    public const int NativeOwnMappingBytes = 128 * 1024;

    /// <summary>Malloc heaps the C library may open for the process's threads.</summary>
    public const int NativeArenaCount = 2;

    /// <summary>
    /// Sets the C library's heap up, before the window and the graphics driver start. By default glibc raises the size
    /// from which a block gets its own mapping each time such a block is freed (up to 32 MB), so once loading has
    /// freed its first decoded pictures, the large blocks after it (pictures, texture storage in the software
    /// renderer, audio and font buffers) come from the heaps, and what is freed among them stays resident; and each
    /// thread that meets a busy heap opens a new one (up to eight a core), each keeping its own free pages. A fixed
    /// threshold and two heaps keep that memory from piling up; the frame loop allocates few blocks that large.
    /// </summary>
    public static void ConfigureNativeHeap()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            int mapped = MallOpt(MallocOptionMmapThreshold, NativeOwnMappingBytes);
            int arenas = MallOpt(MallocOptionArenaMax, NativeArenaCount);
            Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"DIVUVO_MEMORY native_heap own_mapping_kb={NativeOwnMappingBytes / 1024} arenas={NativeArenaCount} set={mapped & arenas}"));
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
        {
            // Another C library (musl) has neither setting.
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int parameter, int value);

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
