using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics.X86;
using Divuvo.Engine.Logging;

namespace Divuvo.Native;

public static partial class NativeApi
{
    /// <summary>The name the platform's shared-library lookup finds the simulation library under.</summary>
    public const string LibraryName = "PelwickNative";

    /// <summary>The same library built for processors with AVX2 and FMA (256-bit vectors), published beside it on x64.</summary>
    public const string WideLibraryName = "PelwickNative-avx2";

    /// <summary>The same library built for processors with AVX-512 (x86-64-v4: the same 256-bit vectors with 32 registers
    /// and AVX-512's encodings), published beside it on x64.</summary>
    public const string WidestLibraryName = "PelwickNative-avx512";

    private static nint s_library;
    private static readonly Lock s_loadLock = new();

    /// <summary>Which build to load: <see cref="LibraryVariant.Widest"/> (the default) takes the AVX-512 build, else the
    /// AVX2 build, when the processor runs it. Read once, at the first call into the library; benchmarks set it to compare the builds.</summary>
    public static LibraryVariant PreferredVariant { get; set; } = LibraryVariant.Widest;

    /// <summary>The build that was loaded ("avx512", "avx2" or "baseline"), or null before the first call.</summary>
    public static string? LoadedVariant { get; private set; }

    /// <summary>Width in bits of the vectors the loaded library's kernels run at (0: not accelerated; -1: the
    /// library does not say).</summary>
    public static int LoadedVectorBits { get; private set; } = -1;

    /// <summary>Resolves one export by name into its slot on first use. Every binding is a method named after its
    /// export, so the compiler supplies the name and no entry name is written twice. A failed lookup stores nothing,
    /// so the next call of that function looks again; the loader's error names the library or the function.</summary>
    internal static nint Bind(ref nint slot, [CallerMemberName] string exportName = "")
    {
        nint address = Volatile.Read(ref slot);
        if (address != 0)
        {
            return address;
        }

        if (!NativeLibrary.TryGetExport(LoadLibrary(), exportName, out address) || address == 0)
        {
            throw new EntryPointNotFoundException(
                $"Unable to find an entry point named '{exportName}' in shared library '{LibraryName}'.");
        }

        Volatile.Write(ref slot, address);
        return address;
    }

    private static nint LoadLibrary()
    {
        nint library = Volatile.Read(ref s_library);
        if (library != 0)
        {
            return library;
        }

        lock (s_loadLock)
        {
            library = s_library;
            if (library != 0)
            {
                return library;
            }

            // The wider builds refuse to start on a processor without their instructions, so the processor is asked first.
            string reason;
            string variant = "baseline";
            if (PreferredVariant == LibraryVariant.Baseline)
            {
                reason = "baseline_requested";
            }
            else if (!ProcessorRunsAvx2)
            {
                reason = "processor_without_avx2";
            }
            else if (PreferredVariant == LibraryVariant.Widest && ProcessorRunsAvx512 && TryLoad(WidestLibraryName, out library))
            {
                variant = "avx512";
                reason = "widest";
            }
            else if (TryLoad(WideLibraryName, out library))
            {
                variant = "avx2";
                reason = PreferredVariant == LibraryVariant.Avx2 ? "avx2_requested" : ProcessorRunsAvx512 ? "avx512_build_missing" : "widest";
            }
            else
            {
                reason = "avx2_build_missing";
            }

            if (library == 0 && !TryLoad(LibraryName, out library))
            {
                throw new DllNotFoundException($"Unable to load shared library '{LibraryName}' or one of its dependencies.");
            }

            int bits = -1;
            if (NativeLibrary.TryGetExport(library, "pelwick_vector_bits", out nint vectorBits) && vectorBits != 0)
            {
                unsafe
                {
                    bits = (int)((delegate* unmanaged[Cdecl]<uint>)vectorBits)();
                }
            }

            LoadedVariant = variant;
            LoadedVectorBits = bits;
            // A library whose vectors are not accelerated runs every vector operation as a call: say so plainly.
            Log.Info(string.Format(CultureInfo.InvariantCulture,
                "DIVUVO_SIMULATION_LIBRARY variant={0} vector_bits={1} accelerated={2} reason={3}",
                variant, bits >= 0 ? bits.ToString(CultureInfo.InvariantCulture) : "unknown", bits > 0 ? "True" : bits == 0 ? "False" : "unknown", reason));
            Volatile.Write(ref s_library, library);
            return library;
        }
    }

    /// <summary>The processor runs the AVX2 build: AVX2, FMA, BMI1/2 and LZCNT (x86-64-v3).</summary>
    public static bool ProcessorRunsAvx2 => Avx2.IsSupported && Fma.IsSupported && Bmi1.IsSupported && Bmi2.IsSupported && Lzcnt.IsSupported;

    /// <summary>The processor runs the AVX-512 build: x86-64-v3 and AVX-512 F, BW, CD, DQ and VL (x86-64-v4).</summary>
    public static bool ProcessorRunsAvx512 => ProcessorRunsAvx2 && Avx512F.IsSupported && Avx512BW.IsSupported && Avx512CD.IsSupported
        && Avx512DQ.IsSupported && Avx512F.VL.IsSupported;

    /// <summary>The game's own folder first (the build copies the library beside the assemblies), then the platform's
    /// default search path.</summary>
    private static bool TryLoad(string name, out nint library) =>
        NativeLibrary.TryLoad(name, typeof(NativeApi).Assembly, DllImportSearchPath.AssemblyDirectory, out library)
        || NativeLibrary.TryLoad(name, typeof(NativeApi).Assembly, null, out library);

    /// <summary>Bytes the loaded library has allocated on its own heap since it was loaded, or -1 when it does not say.
    /// The game's allocation counters do not see that heap; benchmarks prove allocation-free ticks through this.</summary>
    public static unsafe long LibraryAllocatedBytes()
    {
        if (!NativeLibrary.TryGetExport(LoadLibrary(), "pelwick_allocated_bytes", out nint export) || export == 0)
        {
            return -1;
        }

        return (long)((delegate* unmanaged[Cdecl]<ulong>)export)();
    }

    /// <summary>Times the loaded library's tick projects each spring (once a substep), or -1 when it does not say; the
    /// benchmarks' bare spring loop does as many.</summary>
    public static unsafe int LibrarySpringPassesPerTick()
    {
        if (!NativeLibrary.TryGetExport(LoadLibrary(), "pelwick_spring_passes_per_tick", out nint export) || export == 0)
        {
            return -1;
        }

        return (int)((delegate* unmanaged[Cdecl]<uint>)export)();
    }

    /// <summary>The loaded library's own managed heap in bytes (what its last collection left, and what it holds
    /// committed), or -1 each when it does not say.</summary>
    public static unsafe (long Heap, long Committed) LibraryHeapBytes()
    {
        if (!NativeLibrary.TryGetExport(LoadLibrary(), "pelwick_heap_bytes", out nint export) || export == 0)
        {
            return (-1, -1);
        }

        ulong heap = 0, committed = 0;
        ((delegate* unmanaged[Cdecl]<ulong*, ulong*, void>)export)(&heap, &committed);
        return ((long)heap, (long)committed);
    }

    /// <summary>Which build of the library to load.</summary>
    public enum LibraryVariant
    {
        /// <summary>The widest build the processor runs.</summary>
        Widest,
        /// <summary>The build for any processor of the platform.</summary>
        Baseline,
        /// <summary>The AVX2 build even where the AVX-512 one would run: for comparing the two.</summary>
        Avx2,
    }
}
