using System.Diagnostics;
using System.Globalization;
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Bench.Simulation;

/// <summary>A plain timed run of ticks through the shipped library, for quick figures and for profiling the library
/// under <c>perf</c>: <c>dotnet run -c Release --project bench/Divuvo.Bench -- ticks &lt;ship|all&gt; [ticks] [burning]
/// [baseline|avx2]</c>. Prints the bare scalar spring loop's time for a 16k grid first (the yardstick: the library's own spring
/// passes and nothing else, as many a tick as the library's, measured in the same process and so under the same load), then one line per ship: milliseconds per tick, the share of the yardstick,
/// ticks a second, the library's bytes allocated per tick, and a digest of the positions the run ends with: the widest
/// build the processor runs and the AVX2 build (run with "avx2") must print the same digest, since the vectors' width
/// never changes a result; the baseline build (run with "baseline") takes its multiply-adds unfused and prints its own. With a number of rounds after the build
/// (<c>ticks grid-16k 640 1 widest 8</c>), the ship's ticks and the yardstick take turns, a share of each per round, and
/// the share of the yardstick is the median of the rounds' (their range beside it): on a machine whose load comes and
/// goes, one yardstick taken before the ship can fall in a quieter or a busier moment than the ticks it measures.</summary>
public static class NativeTickRunCommand
{
    /// <summary>The yardstick: the bare scalar spring loop over a full 16k grid, timed in this process (and so under
    /// this moment's load); prints its line and returns its milliseconds a tick.</summary>
    public static double MeasureBareLoop()
    {
        BareSpringLoopBenchmarks bare = NewBareLoop();
        TimeSpan bareCpu = Process.GetCurrentProcess().TotalProcessorTime;
        const int BareTicks = 20;
        double bareMs = TimeBareLoop(bare, BareTicks);
        double bareCpuMs = (Process.GetCurrentProcess().TotalProcessorTime - bareCpu).TotalMilliseconds / BareTicks;
        // The yardstick's passes beside the library's: held to the same work, they are the same number.
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "DIVUVO_BENCH_BARE_LOOP points=16384 springs={0} spring_passes_per_tick={3} library_spring_passes_per_tick={4} ms_per_tick={1:0.000} cpu_ms_per_tick={2:0.000}",
            bare.SpringCount, bareMs, bareCpuMs, bare.SpringPassesPerTick, NativeApi.LibrarySpringPassesPerTick()));
        return bareMs;
    }

    private static BareSpringLoopBenchmarks NewBareLoop()
    {
        var bare = new BareSpringLoopBenchmarks { Points = 16384 };
        bare.Setup();
        bare.Tick();
        return bare;
    }

    /// <summary>Milliseconds a tick of the yardstick over <paramref name="ticks"/> ticks.</summary>
    private static double TimeBareLoop(BareSpringLoopBenchmarks bare, int ticks)
    {
        var yard = Stopwatch.StartNew();
        for (int i = 0; i < ticks; i++)
        {
            bare.Tick();
        }

        return yard.Elapsed.TotalMilliseconds / ticks;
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

        int rounds = args.Length > 5 ? Math.Max(1, int.Parse(args[5], CultureInfo.InvariantCulture)) : 1;
        double bareMs = MeasureBareLoop();
        BareSpringLoopBenchmarks? yardstick = rounds > 1 ? NewBareLoop() : null;

        foreach (string name in ship == "all" ? SimulationBenchShips.All : [ship])
        {
            var launch = Stopwatch.StartNew();
            using NativeSession session = SimulationBenchShips.Launch(name, burning);
            double launchSeconds = launch.Elapsed.TotalSeconds;
            // DIVUVO_BENCH_SIM_LANES=n: a large ship's row bands always on n threads, never chosen by timing, so one and
            // four threads can be compared on a machine whose load would make the library keep the ship on one.
            if (int.TryParse(Environment.GetEnvironmentVariable("DIVUVO_BENCH_SIM_LANES"), out int lanes) && lanes > 0)
            {
                session.ConfigureSchedulerForDevelopment(SchedulerMode.Fixed, enableAdpf: false, AffinityPolicy.OsManaged, (uint)lanes, 1,
                    12_000_000, 128, 128);
            }

            long allocated = NativeApi.LibraryAllocatedBytes();
            TimeSpan cpuStart = Process.GetCurrentProcess().TotalProcessorTime;
            // Taking turns, the ship's ticks are timed round by round and the yardstick's time kept out of the totals.
            var shares = new List<double>();
            double ms = 0;
            TimeSpan yardstickCpu = TimeSpan.Zero;
            for (int round = 0, done = 0; round < rounds; round++)
            {
                int share = (ticks - done) / (rounds - round);
                var watch = Stopwatch.StartNew();
                for (int i = 0; i < share; i++)
                {
                    session.StepTicks(1);
                }

                double roundMs = watch.Elapsed.TotalMilliseconds;
                ms += roundMs;
                done += share;
                if (yardstick is not null && share > 0)
                {
                    TimeSpan before = Process.GetCurrentProcess().TotalProcessorTime;
                    shares.Add(roundMs / share / TimeBareLoop(yardstick, 4));
                    yardstickCpu += Process.GetCurrentProcess().TotalProcessorTime - before;
                }
            }

            // Processor time is what a loaded machine's wall clock hides: the ticks' own cost, not their wait for a core.
            double cpuMs = (Process.GetCurrentProcess().TotalProcessorTime - cpuStart - yardstickCpu).TotalMilliseconds;
            shares.Sort();
            double ofBare = shares.Count > 0 ? shares[shares.Count / 2] : ms / ticks / bareMs;
            string range = shares.Count > 0
                ? string.Format(CultureInfo.InvariantCulture, " of_bare_16k_rounds={0}:{1:0.000}..{2:0.000}", shares.Count, shares[0], shares[^1])
                : "";
            allocated = NativeApi.LibraryAllocatedBytes() - allocated;
            session.ReadCoherentSnapshot();
            ulong digest = 0xCBF29CE484222325UL;
            NativeSession.ShipPositionView positions = session.Positions;
            // DIVUVO_BENCH_POSITIONS=file: the positions the run ends with, x and y of each point as floats, for comparing
            // builds whose worlds differ by their roundings (the baseline's plain multiply-adds against the wide builds').
            string? positionsFile = Environment.GetEnvironmentVariable("DIVUVO_BENCH_POSITIONS");
            using var writer = string.IsNullOrEmpty(positionsFile) ? null : new BinaryWriter(File.Create(positionsFile));
            for (int k = 0; k < positions.Count; k++)
            {
                Vec2 p = positions[k];
                digest = (digest ^ BitConverter.SingleToUInt32Bits(p.X)) * 0x100000001B3UL;
                digest = (digest ^ BitConverter.SingleToUInt32Bits(p.Y)) * 0x100000001B3UL;
                writer?.Write(p.X);
                writer?.Write(p.Y);
            }

            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "DIVUVO_BENCH_TICKS ship={0} burning={1} variant={2} vector_bits={3} points={4} ms_per_tick={5:0.000} cpu_ms_per_tick={11:0.000} of_bare_16k={6:0.000}{13} ticks_per_second={7:0.0} library_bytes_per_tick={8:0.0} burning_points={9} launch_s={10:0.00} positions_digest={12:X16}",
                name, burning ? 1 : 0, NativeApi.LoadedVariant, NativeApi.LoadedVectorBits, session.Positions.Count, ms / ticks,
                ofBare, ticks * 1000.0 / ms, (double)allocated / ticks, session.Telemetry.BurningPointCount, launchSeconds, cpuMs / ticks, digest, range));
        }

        return 0;
    }
}
