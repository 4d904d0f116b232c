using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Native;

namespace Divuvo.Host;

/// <summary>
/// A measuring run's memory report: with <c>divuvo_memory_report=&lt;seconds&gt;</c> (or several times, separated by
/// commas, to see what a long session keeps) it writes, that many seconds after the process started, what the process
/// holds (resident, anonymous and file-backed memory, the managed heap, the simulation library's heap) and one line for
/// every texture alive then, largest first, with who made it and how often a draw sampled it.
/// </summary>
internal sealed partial class DivuvoMemoryReport
{
    public const string LaunchOption = "divuvo_memory_report";

    private readonly double[] _atSeconds = [];
    private readonly DateTime _processStart;
    private int _written;

    public DivuvoMemoryReport(string? option)
    {
        double[]? times = Parse(option);
        if (DivuvoLaunchOptions.ReportUnless(times is not null, LaunchOption, option, "seconds from 0, or several separated by commas", "off"))
        {
            _atSeconds = times!;
            _processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();

            // Who made each texture is worth knowing only in a run that reports it.
            TextureLedger.RecordOwners = true;
        }
    }

    public bool Enabled => _atSeconds.Length > 0;

    /// <summary>Once a frame; writes the next report the first frame past its time.</summary>
    public void Update()
    {
        if (_written >= _atSeconds.Length || (DateTime.UtcNow - _processStart).TotalSeconds < _atSeconds[_written])
        {
            return;
        }

        Write(_atSeconds[_written++]);
    }

    // The times in increasing order, or null when any of them is not a number of seconds from 0.
    private static double[]? Parse(string? option)
    {
        if (string.IsNullOrEmpty(option))
        {
            return null;
        }

        string[] parts = option.Split(',');
        var times = new double[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            if (!double.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out times[i]) || !(times[i] >= 0) || !double.IsFinite(times[i]))
            {
                return null;
            }
        }

        Array.Sort(times);
        return times;
    }

    public static void Write(double atSeconds)
    {
        Log.Info(FiguresLine(atSeconds));
        // What of the heap is alive: a full compacting collection after the figures above were taken, generation by
        // generation (0, 1, 2, large, pinned), with the free space left between objects.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GCMemoryInfo full = GC.GetGCMemoryInfo(GCKind.FullBlocking);
        var generations = new System.Text.StringBuilder();
        for (int g = 0; g < full.GenerationInfo.Length; g++)
        {
            GCGenerationInfo info = full.GenerationInfo[g];
            generations.Append(CultureInfo.InvariantCulture, $" g{g}_mb={info.SizeAfterBytes / 1048576.0:0.0}/{info.FragmentationAfterBytes / 1048576.0:0.0}");
        }

        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"DIVUVO_MEMORY at_s={atSeconds:0} gc_live_mb={GC.GetTotalMemory(false) / 1048576.0:0.0} pinned={full.PinnedObjectsCount} allocated_mb={GC.GetTotalAllocatedBytes() / 1048576.0:0.0} gc2={GC.CollectionCount(2)}{generations}"));
        Log.Info(NativeHeapLine(atSeconds));
        foreach (TextureLedger.Entry e in TextureLedger.Snapshot())
        {
            Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"DIVUVO_MEMORY_TEXTURE name={Word(e.Name)} size={e.Width}x{e.Height} mb={e.Bytes / 1048576.0:0.00} kind={e.Kind} owner={Word(e.Owner)} draws={e.Draws}"));
        }
    }

    /// <summary>What the process holds, taken as it stands (no collection first): resident, anonymous and file-backed
    /// memory, the managed heap, the live textures, the simulation library's heap.</summary>
    public static string FiguresLine(double atSeconds)
    {
        (long rss, long anon, long file) = ReadResident();
        GCMemoryInfo gc = GC.GetGCMemoryInfo();
        (long Heap, long Committed) library = NativeApi.LibraryHeapBytes();
        return string.Create(CultureInfo.InvariantCulture,
            $"DIVUVO_MEMORY at_s={atSeconds:0} rss_mb={rss / 1024.0:0.0} anon_mb={anon / 1024.0:0.0} file_mb={file / 1024.0:0.0} gc_heap_mb={gc.HeapSizeBytes / 1048576.0:0.0} gc_committed_mb={gc.TotalCommittedBytes / 1048576.0:0.0} textures={TextureLedger.Count} texture_mb={TextureLedger.TotalBytes / 1048576.0:0.0} library_heap_mb={library.Heap / 1048576.0:0.0} library_committed_mb={library.Committed / 1048576.0:0.0}");
    }

    /// <summary>The C library's heaps: what its own counters say (all arenas: the main one grown by brk, the threads'
    /// ones, and blocks mapped on their own), and how much of the main heap's mapping is resident.</summary>
    public static string NativeHeapLine(double atSeconds)
    {
        string counters = " malloc=none";
        if (OperatingSystem.IsLinux())
        {
            try
            {
                MallInfo2 m = ReadMallInfo2();
                counters = string.Create(CultureInfo.InvariantCulture,
                    $" malloc_arena_mb={m.Arena / 1048576.0:0.0} malloc_used_mb={m.Uordblks / 1048576.0:0.0} malloc_free_mb={m.Fordblks / 1048576.0:0.0} malloc_top_mb={m.Keepcost / 1048576.0:0.0} malloc_mapped_mb={m.Hblkhd / 1048576.0:0.0} malloc_mapped_blocks={m.Hblks}");
            }
            catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
            {
            }
        }

        return string.Create(CultureInfo.InvariantCulture, $"DIVUVO_MEMORY at_s={atSeconds:0}{counters} brk_heap_rss_mb={BrkHeapResidentKilobytes() / 1024.0:0.0}");
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo2
    {
        public nuint Arena, Ordblks, Smblks, Hblks, Hblkhd, Usmblks, Fsmblks, Uordblks, Fordblks, Keepcost;
    }

    [LibraryImport("libc", EntryPoint = "mallinfo2")]
    private static partial MallInfo2 ReadMallInfo2();

    // Resident kilobytes of the "[heap]" mapping (the main arena); -1 where it cannot be read.
    private static long BrkHeapResidentKilobytes()
    {
        try
        {
            bool inHeap = false;
            foreach (string line in File.ReadLines("/proc/self/smaps"))
            {
                if (line.Length > 0 && char.IsAsciiHexDigit(line[0]) && line.Contains('-'))
                {
                    inHeap = line.EndsWith("[heap]", StringComparison.Ordinal);
                }
                else if (inHeap && line.StartsWith("Rss:", StringComparison.Ordinal))
                {
                    return Kilobytes(line);
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }

        return -1;
    }

    private static string Word(string text) => text.Length == 0 ? "-" : text.Replace(' ', '_');

    // Kilobytes from /proc (Linux); -1 where it cannot be read.
    private static (long Rss, long Anon, long File) ReadResident()
    {
        long rss = -1, anon = -1, file = -1;
        try
        {
            foreach (string line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                {
                    rss = Kilobytes(line);
                }
                else if (line.StartsWith("RssAnon:", StringComparison.Ordinal))
                {
                    anon = Kilobytes(line);
                }
                else if (line.StartsWith("RssFile:", StringComparison.Ordinal))
                {
                    file = Kilobytes(line);
                }
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }

        return (rss, anon, file);
    }

    private static long Kilobytes(string line)
    {
        string[] parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return parts.Length >= 2 && long.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out long kb) ? kb : -1;
    }
}
