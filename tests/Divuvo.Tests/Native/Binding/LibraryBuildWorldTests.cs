using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Native.Library;

/// <summary>Every published build of the simulation library steps the same world bit for bit: the baseline build's
/// 128-bit vectors, the AVX2 build's 256-bit ones and the AVX-512 build's registers give the same positions after the
/// same ticks, at rest and burning. Each build runs in a process of its own (the benchmarks' tick run): two NativeAOT
/// runtimes in one process share its signal handlers.</summary>
public sealed partial class LibraryBuildWorldTests
{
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
    public void EveryBuildEndsTheRunOnTheSamePositions(string ship, bool burning)
    {
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64 || !ProcessorRunsAvx2)
        {
            return; // one build only: nothing to compare
        }

        string baseline = RunDigest(ship, burning, "baseline");
        foreach (string wider in ProcessorRunsAvx512 ? new[] { "avx2", "widest" } : ["avx2"])
        {
            string digest = RunDigest(ship, burning, wider);
            Assert.True(digest == baseline,
                $"{ship} {(burning ? "burning" : "at rest")}: the baseline build ends on {baseline}, the {wider} build on {digest}");
        }
    }

    /// <summary>The positions digest the benchmarks' tick run prints for one build after 64 ticks.</summary>
    private static string RunDigest(string ship, bool burning, string variant)
    {
        string bench = BenchAssembly();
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
        using Process process = Process.Start(start)!;
        Task<string> error = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"the tick run of {ship} on the {variant} build failed: {output}{error.Result}");
        Match line = TickLine().Match(output);
        Assert.True(line.Success, $"the tick run of {ship} on the {variant} build printed no digest: {output}");
        Assert.Equal(variant == "widest" ? "avx512" : variant, line.Groups["variant"].Value);
        return line.Groups["digest"].Value;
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

    [GeneratedRegex(@"DIVUVO_BENCH_TICKS .*variant=(?<variant>\w+) .*positions_digest=(?<digest>[0-9A-F]{16})")]
    private static partial Regex TickLine();
}
