using System.Diagnostics;
using System.Globalization;

namespace PelwickNative.Simulation;

/// <summary>For measurements: when each item of the row bands' rounds started and ended, on which thread, and when each
/// round began and its caller went on, written to the file <c>PELWICK_BAND_TRACE</c> names once its buffer is full
/// (<c>PELWICK_BAND_TRACE_ITEMS</c> records, 400,000 if not set). Off (the variable unset), a round pays one test of a
/// flag set at start-up. <c>bench/band_trace.py</c> reads the file.</summary>
/// <remarks>A line per record: round, phase, item, lane, start, end (stopwatch ticks; the first line is the stopwatch's
/// frequency). Item −1 is the round itself: from the moment it was opened to the moment its caller went on. Round −1
/// is a band item of a substep run on the ticking thread alone (a fixed single lane), phase 100 + p the bending chains
/// along E solved within a band's (p = 0) or a seam's (p = 1) item.</remarks>
internal static class RowBandTrace
{
    private static readonly string? s_path = Environment.GetEnvironmentVariable("PELWICK_BAND_TRACE");

    /// <summary>Whether the rounds are being traced.</summary>
    internal static readonly bool On = !string.IsNullOrEmpty(s_path);

    private const int Fields = 6;
    private static readonly long[] s_records = new long[On ? Fields * Capacity() : 0];
    private static int s_at;

    private static int Capacity() =>
        int.TryParse(Environment.GetEnvironmentVariable("PELWICK_BAND_TRACE_ITEMS"), out int n) && n > 0 ? n : 400_000;

    internal static long Now() => Stopwatch.GetTimestamp();

    internal static void Record(long round, int phase, int item, int lane, long start, long end)
    {
        int at = Interlocked.Add(ref s_at, Fields) - Fields;
        if (at + Fields > s_records.Length)
        {
            // The record that finds the buffer full first writes it out; the rest are dropped.
            if (at < s_records.Length + Fields)
            {
                Write();
            }

            return;
        }

        s_records[at] = round;
        s_records[at + 1] = phase;
        s_records[at + 2] = item;
        s_records[at + 3] = lane;
        s_records[at + 4] = start;
        s_records[at + 5] = end;
    }

    private static void Write()
    {
        try
        {
            using var writer = new StreamWriter(s_path!);
            writer.WriteLine(Stopwatch.Frequency.ToString(CultureInfo.InvariantCulture));
            for (int i = 0; i + Fields <= s_records.Length; i += Fields)
            {
                writer.WriteLine(string.Join(',', s_records.AsSpan(i, Fields).ToArray()));
            }
        }
        catch (IOException)
        {
            // A trace that cannot be written is lost; the simulation goes on.
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
