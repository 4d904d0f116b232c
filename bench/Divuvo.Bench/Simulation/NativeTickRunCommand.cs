using System.Diagnostics;
using System.Globalization;
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Bench.Simulation;

/// <summary>A plain timed run of ticks through the shipped library, for quick figures and for profiling the library
/// under <c>perf</c>: <c>dotnet run -c Release --project bench/Divuvo.Bench -- ticks &lt;ship|all&gt; [ticks] [burning]
/// [baseline|avx2]</c>. Prints the bare scalar spring loop's time for a 16k grid first (the yardstick, measured in the same
/// process and so under the same load), then one line per ship: milliseconds per tick, the share of the yardstick,
/// ticks a second, the library's bytes allocated per tick, and a digest of the positions the run ends with: the widest
/// build the processor runs, the AVX2 build (run with "avx2") and the baseline build (run with "baseline") must print
/// the same digest, since the vectors' width never changes a result.</summary>
public static class NativeTickRunCommand
{
    /// <summary>The yardstick: the bare scalar spring loop over a full 16k grid, timed in this process (and so under
    /// this moment's load); prints its line and returns its milliseconds a tick.</summary>
    public static double MeasureBareLoop()
    {
        var bare = new BareSpringLoopBenchmarks { Points = 16384 };
        bare.Setup();
        bare.Tick();
        TimeSpan bareCpu = Process.GetCurrentProcess().TotalProcessorTime;
        var yard = Stopwatch.StartNew();
        const int BareTicks = 20;
        for (int i = 0; i < BareTicks; i++)
        {
            bare.Tick();
        }

        double bareMs = yard.Elapsed.TotalMilliseconds / BareTicks;
        double bareCpuMs = (Process.GetCurrentProcess().TotalProcessorTime - bareCpu).TotalMilliseconds / BareTicks;
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "DIVUVO_BENCH_BARE_LOOP points=16384 springs={0} ms_per_tick={1:0.000} cpu_ms_per_tick={2:0.000}",
            bare.SpringCount, bareMs, bareCpuMs));
        return bareMs;
    }

    public static int Run(string[] args)
    {
        string ship = args.Length > 1 ? args[1] : "all";
        int ticks = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 640;
        bool burning = args.Length > 3 && args[3] is "1" or "true" or "burning";
        if (args.Length > 4 && args[4] == "baseline")
        {
            NativeApi.PreferredVariant = NativeApi.LibraryVariant.Baseline;
        }
        else if (args.Length > 4 && args[4] == "avx2")
        {
            NativeApi.PreferredVariant = NativeApi.LibraryVariant.Avx2;
        }

        double bareMs = MeasureBareLoop();

        foreach (string name in ship == "all" ? SimulationBenchShips.All : [ship])
        {
            var launch = Stopwatch.StartNew();
            using NativeSession session = SimulationBenchShips.Launch(name, burning);
            double launchSeconds = launch.Elapsed.TotalSeconds;
            long allocated = NativeApi.LibraryAllocatedBytes();
            TimeSpan cpuStart = Process.GetCurrentProcess().TotalProcessorTime;
            var watch = Stopwatch.StartNew();
            for (int i = 0; i < ticks; i++)
            {
                session.StepTicks(1);
            }

            double ms = watch.Elapsed.TotalMilliseconds;
            // Processor time is what a loaded machine's wall clock hides: the ticks' own cost, not their wait for a core.
            double cpuMs = (Process.GetCurrentProcess().TotalProcessorTime - cpuStart).TotalMilliseconds;
            allocated = NativeApi.LibraryAllocatedBytes() - allocated;
            session.ReadCoherentSnapshot();
            ulong digest = 0xCBF29CE484222325UL;
            NativeSession.ShipPositionView positions = session.Positions;
            for (int k = 0; k < positions.Count; k++)
            {
                Vec2 p = positions[k];
                digest = (digest ^ BitConverter.SingleToUInt32Bits(p.X)) * 0x100000001B3UL;
                digest = (digest ^ BitConverter.SingleToUInt32Bits(p.Y)) * 0x100000001B3UL;
            }

            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "DIVUVO_BENCH_TICKS ship={0} burning={1} variant={2} vector_bits={3} points={4} ms_per_tick={5:0.000} cpu_ms_per_tick={11:0.000} of_bare_16k={6:0.000} ticks_per_second={7:0.0} library_bytes_per_tick={8:0.0} burning_points={9} launch_s={10:0.00} positions_digest={12:X16}",
                name, burning ? 1 : 0, NativeApi.LoadedVariant, NativeApi.LoadedVectorBits, session.Positions.Count, ms / ticks,
                ms / ticks / bareMs, ticks * 1000.0 / ms, (double)allocated / ticks, session.Telemetry.BurningPointCount, launchSeconds, cpuMs / ticks, digest));
        }

        return 0;
    }
}
