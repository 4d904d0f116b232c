using System.Globalization;
using Microsoft.Diagnostics.NETCore.Client;
using Microsoft.Diagnostics.Runtime;

namespace Divuvo.Bench.World;

/// <summary>
/// The objects one frame made, by type, for allocations too small and rare for the runtime's 100 KB samples: the
/// youngest generation is emptied just before the frame, so whatever sits in it afterwards was made during the frame
/// (on any thread); a frame that allocated gets a dump of this very process, read back for those objects. Strings
/// are shown with their text, which usually names the code that built them. Slow (a collection every frame, seconds
/// per dump): for hunting, never for figures.
/// </summary>
public sealed class FrameNewObjects
{
    private readonly DiagnosticsClient _client = new(Environment.ProcessId);
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "divuvo-bench-frame-objects-" + Environment.ProcessId);
    private int _dumps;
    // A frame that allocates the same bytes as one already listed most likely made the same objects.
    private readonly HashSet<long> _listedAmounts = [];

    /// <summary>Frames dumped at most per world.</summary>
    public int MostDumps { get; init; } = 8;

    public int Dumps => _dumps;

    // Made right after the collection and right after the frame: what the main thread made during the frame lies between
    // the two in memory when the frame made little, apart from what other threads and the dump request itself make.
    private static FrameMarker? s_before, s_after;

    /// <summary>Empties the youngest generation; call right before the frame.</summary>
    public static void BeforeFrame()
    {
        GC.Collect(0, GCCollectionMode.Forced, blocking: true);
        s_before = new FrameMarker(1);
    }

    public void StartWorld()
    {
        _dumps = 0;
        _listedAmounts.Clear();
    }

    /// <summary>Lists the young objects now, when the frame allocated and dumps are left; else nothing.</summary>
    public IReadOnlyList<string> AfterFrame(int frame, long allocated)
    {
        if (allocated <= 0 || _dumps >= MostDumps || !_listedAmounts.Add(allocated))
        {
            return [];
        }
        s_after = new FrameMarker(2);
        _dumps++;
        Directory.CreateDirectory(_folder);
        string path = Path.Combine(_folder, "frame-" + frame.ToString(CultureInfo.InvariantCulture) + ".dmp");
        try
        {
            _client.WriteDump(DumpType.WithHeap, path, logDumpGeneration: false);
            return Describe(path, frame, allocated);
        }
        finally
        {
            File.Delete(path);
            Directory.Delete(_folder);
        }
    }

    private static List<string> Describe(string path, int frame, long allocated)
    {
        var types = new Dictionary<string, (int Count, long Bytes)>(StringComparer.Ordinal);
        var texts = new List<string>();
        bool between;
        using (DataTarget target = DataTarget.LoadDump(path))
        {
            ClrRuntime runtime = target.ClrVersions[0].CreateRuntime();
            var young = new List<ClrObject>();
            ulong before = 0, after = 0;
            foreach (ClrSegment segment in runtime.Heap.Segments)
            {
                if (segment.Kind is not (GCSegmentKind.Generation0 or GCSegmentKind.Ephemeral))
                {
                    continue;
                }
                foreach (ClrObject o in segment.EnumerateObjects())
                {
                    if (!o.IsValid || segment.GetGeneration(o.Address) != Generation.Generation0 || o.Type is null)
                    {
                        continue;
                    }
                    if (o.Type.Name == typeof(FrameMarker).FullName)
                    {
                        int order = o.ReadField<int>("<Order>k__BackingField");
                        before = order == 1 ? o.Address : before;
                        after = order == 2 ? o.Address : after;
                    }
                    young.Add(o);
                }
            }
            between = before != 0 && after > before && after - before < 256 * 1024;
            foreach (ClrObject o in young)
            {
                if (between && (o.Address <= before || o.Address >= after))
                {
                    continue;
                }
                string name = o.Type!.Name ?? "?";
                (int c, long b) = types.GetValueOrDefault(name);
                types[name] = (c + 1, b + (long)o.Size);
                if (o.Type.IsString && texts.Count < 40)
                {
                    string text = o.AsString(100) ?? "";
                    if (!text.Contains("divuvo-bench-frame-objects", StringComparison.Ordinal) && !text.StartsWith("frame-", StringComparison.Ordinal)
                        && text != frame.ToString(CultureInfo.InvariantCulture))
                    {
                        texts.Add("    \"" + text.Replace("\n", "\\n", StringComparison.Ordinal) + "\"");
                    }
                }
            }
        }
        var lines = new List<string>
        {
            string.Format(CultureInfo.InvariantCulture, "frame {0} allocated {1} B on the main thread; young objects{2}:", frame, allocated,
                between ? " made between the frame's start and end marks" : " of every thread (the marks are apart)"),
        };
        lines.AddRange(types.OrderByDescending(t => t.Value.Bytes).Take(28)
            .Select(t => string.Format(CultureInfo.InvariantCulture, "    {0}x {1} B {2}", t.Value.Count, t.Value.Bytes, t.Key)));
        lines.AddRange(texts);
        return lines;
    }
}

/// <summary>A mark in memory around a frame (see <see cref="FrameNewObjects"/>).</summary>
public sealed record FrameMarker(int Order);
