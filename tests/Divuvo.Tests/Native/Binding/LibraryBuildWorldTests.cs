using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Native.Library;

/// <summary>The published builds of the simulation library step the worlds they should: the AVX2 build's 256-bit
/// vectors and the AVX-512 build's registers the same world bit for bit (both fuse their multiply-adds), and the baseline
/// build's 128-bit vectors, whose multiply-adds round the product and the sum apart, the same world up to those
/// roundings. Each build runs in a process of its own (the benchmarks' tick run): two NativeAOT runtimes in one process
/// share its signal handlers.</summary>
public sealed partial class LibraryBuildWorldTests
{
    /// <summary>How far a point of the baseline build may end from the AVX2 build's, in metres, after the run's 64
    /// ticks. The two differ only by the roundings of the fused steps: a float's spacing at these ships' coordinates
    /// (up to 35 m) is some 4 µm, and the springs spread the difference through the ship, measured at most 0.024 mm
    /// (grid-1k), 0.13 mm (grid-4k) and 0.10 mm (the galleon), at rest and burning alike. A fault in one build's
    /// arithmetic (a term lost, a sign or a lane wrong) moves the lattice by far more.</summary>
    private const float RoundingReach = 1e-3f;

    public static TheoryData<string, bool> Ships => new()
    {
        { "grid-1k", false },
        { "grid-1k", true },
        { "grid-4k", false },
        { "grid-4k", true },
        { "galleon-675ff062ff", false },
        { "galleon-675ff062ff", true },
    };

    [Theory]
    [MemberData(nameof(Ships))]
    public void TheWideBuildsEndOnTheSamePositionsAndTheBaselineWithinTheirRoundings(string ship, bool burning)
    {
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64 || !ProcessorRunsAvx2)
        {
            return; // one build only: nothing to compare
        }

        string what = $"{ship} {(burning ? "burning" : "at rest")}";
        var (avx2, avx2Positions) = Run(ship, burning, "avx2");
        if (ProcessorRunsAvx512)
        {
            string widest = Run(ship, burning, "widest").Digest;
            Assert.True(widest == avx2, $"{what}: the AVX2 build ends on {avx2}, the AVX-512 build on {widest}");
        }

        float[] baseline = Run(ship, burning, "baseline").Positions;
        Assert.Equal(avx2Positions.Length, baseline.Length);
        (float farthest, int point) = (0f, -1);
        for (int k = 0; k < baseline.Length; k += 2)
        {
            float apart = MathF.Sqrt(Square(baseline[k] - avx2Positions[k]) + Square(baseline[k + 1] - avx2Positions[k + 1]));
            if (!(apart <= farthest))
            {
                (farthest, point) = (apart, k / 2);
            }
        }

        Assert.True(farthest <= RoundingReach,
            $"{what}: point {point} of the baseline build ends {farthest * 1000f:0.###} mm from the AVX2 build's (within {RoundingReach * 1000f} mm)");
    }

    private static float Square(float x) => x * x;

    /// <summary>The positions digest the benchmarks' tick run prints for one build after 64 ticks, and the positions
    /// (x, y of each point) it writes.</summary>
    private static (string Digest, float[] Positions) Run(string ship, bool burning, string variant)
    {
        string bench = BenchAssembly();
        string positions = Path.GetTempFileName();
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string arg in new[] { bench, "ticks", ship, "64", burning ? "1" : "0", variant })
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment["PELWICK_ROW_THREADS"] = "1";
        start.Environment["DIVUVO_BENCH_POSITIONS"] = positions;
        try
        {
            using Process process = Process.Start(start)!;
            Task<string> error = process.StandardError.ReadToEndAsync();
            string output = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            Assert.True(process.ExitCode == 0, $"the tick run of {ship} on the {variant} build failed: {output}{error.Result}");
            Match line = TickLine().Match(output);
            Assert.True(line.Success, $"the tick run of {ship} on the {variant} build printed no digest: {output}");
            Assert.Equal(variant == "widest" ? "avx512" : variant, line.Groups["variant"].Value);
            byte[] bytes = File.ReadAllBytes(positions);
            int points = int.Parse(line.Groups["points"].Value, CultureInfo.InvariantCulture);
            Assert.True(points > 0 && bytes.Length == points * 2 * sizeof(float),
                $"the tick run of {ship} on the {variant} build wrote {bytes.Length} bytes of positions for {points} points");
            return (line.Groups["digest"].Value, MemoryMarshal.Cast<byte, float>(bytes).ToArray());
        }
        finally
        {
            File.Delete(positions);
        }
    }

    private static string BenchAssembly()
    {
        // The benchmarks are built beside the tests, in the same configuration: bench/Divuvo.Bench/bin/<config>/<tfm>/.
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = output.Name, configuration = output.Parent!.Name;
        for (DirectoryInfo? dir = output; dir is not null; dir = dir.Parent)
        {
            string path = Path.Combine(dir.FullName, "bench", "Divuvo.Bench", "bin", configuration, framework, "Divuvo.Bench.dll");
            if (File.Exists(path))
            {
                return path;
            }
        }

        throw new FileNotFoundException($"Divuvo.Bench.dll ({configuration}, {framework}) is not built: build Divuvo.slnx first");
    }

    [GeneratedRegex(@"DIVUVO_BENCH_TICKS .*variant=(?<variant>\w+) .* points=(?<points>\d+) .*positions_digest=(?<digest>[0-9A-F]{16})")]
    private static partial Regex TickLine();
}
