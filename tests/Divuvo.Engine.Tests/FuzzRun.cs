using System.Diagnostics;
using CsCheck;

namespace Divuvo.Fuzzing;

/// <summary>
/// A reader's fuzz run: inputs made by mutating real files (a byte flipped or set to a value readers trip on, bytes
/// inserted, a run deleted or doubled, the end cut off, two files spliced), fed to the reader for a fixed time on a
/// few threads. The time is <see cref="Seconds"/> (a few seconds, for every test run); `DIVUVO_FUZZ_SECONDS` raises
/// it for a long run (bench/fuzz-readers). A failing input is printed by CsCheck with the seed that makes it again.
/// </summary>
internal static class FuzzRun
{
    public const string SecondsVariable = "DIVUVO_FUZZ_SECONDS";

    // Values that sit on the edges of lengths, counts, signs and encodings.
    private static readonly byte[] s_edges = [0x00, 0x01, 0x7F, 0x80, 0xFF, 0xFE, 0xC0, 0xED, 0xEF, 0xF4, (byte)'"', (byte)'\\', (byte)'{', (byte)'[', (byte)'-', (byte)'9'];

    /// <summary>The budget of one reader's run, in seconds.</summary>
    public static int Seconds =>
        int.TryParse(Environment.GetEnvironmentVariable(SecondsVariable), out int seconds) && seconds > 0 ? seconds : 3;

    /// <summary>Mutations of <paramref name="seeds"/>: each input is one seed with 1 to 16 edits.</summary>
    public static Gen<byte[]> MutationsOf(params byte[][] seeds)
    {
        if (seeds.Length == 0)
        {
            throw new ArgumentException("a fuzz run needs at least one seed file", nameof(seeds));
        }
        return Gen.Select(Gen.Int[0, seeds.Length - 1], Gen.Int, Gen.Int[1, 16], (which, seed, edits) => Mutate(seeds, which, seed, edits));
    }

    /// <summary>Runs <paramref name="read"/> on inputs from <paramref name="gen"/> for the budget and returns how many
    /// it read. A reader that throws what it must not fails the run with its input; one input that never comes back
    /// (a hang) fails it when the budget and a minute's grace have passed.</summary>
    public static long Run(Gen<byte[]> gen, Action<byte[]> read, Action<string> writeLine)
    {
        long executions = 0;
        long slowestTicks = 0;
        int seconds = Seconds;
        var run = Task.Run(() => gen.Sample(bytes =>
        {
            long start = Stopwatch.GetTimestamp();
            read(bytes);
            long took = Stopwatch.GetTimestamp() - start;
            Interlocked.Increment(ref executions);
            long seen;
            while (took > (seen = Interlocked.Read(ref slowestTicks)) && Interlocked.CompareExchange(ref slowestTicks, took, seen) != seen)
            {
            }
        }, writeLine: writeLine, time: seconds, threads: 2, print: Describe));
        if (!run.Wait(TimeSpan.FromSeconds(seconds + 60)))
        {
            throw new TimeoutException("an input did not come back within " + (seconds + 60) + " s: the reader hangs");
        }
        run.GetAwaiter().GetResult();
        writeLine("fuzz: " + executions + " inputs in " + seconds + " s, slowest "
            + Stopwatch.GetElapsedTime(0, Interlocked.Read(ref slowestTicks)).TotalMilliseconds.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " ms");
        return executions;
    }

    /// <summary>The bytes of a committed file, by its path from the repository's root.</summary>
    public static byte[] RepoFile(params string[] parts)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Divuvo.slnx")))
        {
            dir = dir.Parent;
        }
        return File.ReadAllBytes(Path.Combine([dir!.FullName, .. parts]));
    }

    /// <summary>An input as the hex a test case can hold (long ones cut).</summary>
    public static string Describe(byte[] bytes) =>
        bytes.Length + " bytes: " + Convert.ToHexString(bytes.AsSpan(0, Math.Min(bytes.Length, 4096)));

    private static byte[] Mutate(byte[][] seeds, int which, int seed, int edits)
    {
        var random = new Random(seed);
        var bytes = new List<byte>(seeds[which]);
        for (int e = 0; e < edits; e++)
        {
            int at = bytes.Count == 0 ? 0 : random.Next(bytes.Count);
            switch (random.Next(8))
            {
                case 0 when bytes.Count > 0:
                    bytes[at] ^= (byte)(1 << random.Next(8));
                    break;
                case 1 when bytes.Count > 0:
                    bytes[at] = s_edges[random.Next(s_edges.Length)];
                    break;
                case 2:
                    var inserted = new byte[random.Next(1, 9)];
                    random.NextBytes(inserted);
                    bytes.InsertRange(at, inserted);
                    break;
                case 3 when bytes.Count > 0:
                    bytes.RemoveRange(at, Math.Min(bytes.Count - at, random.Next(1, 65)));
                    break;
                case 4 when bytes.Count > 0:
                    int length = Math.Min(bytes.Count - at, random.Next(1, 65));
                    bytes.InsertRange(random.Next(bytes.Count), bytes.GetRange(at, length));
                    break;
                case 5:
                    bytes.RemoveRange(at, bytes.Count - at);
                    break;
                case 6 when bytes.Count >= 4:
                    // A length or count field pushed to an edge, little-endian as the binary files are.
                    int word = random.Next(bytes.Count - 3);
                    uint value = random.Next(4) switch { 0 => 0u, 1 => uint.MaxValue, 2 => 0x7FFFFFFFu, _ => (uint)random.Next(1 << 16) };
                    for (int k = 0; k < 4; k++)
                    {
                        bytes[word + k] = (byte)(value >> (8 * k));
                    }
                    break;
                default:
                    byte[] other = seeds[random.Next(seeds.Length)];
                    if (other.Length > 0)
                    {
                        int from = random.Next(other.Length);
                        bytes.InsertRange(at, other.AsSpan(from, Math.Min(other.Length - from, random.Next(1, 257))).ToArray());
                    }
                    break;
            }
        }
        return [.. bytes];
    }
}
