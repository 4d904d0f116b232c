using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace PelwickNative.Exports;

// Entry points of our own library outside the qzx_ interface: what a game that knows it is talking to PelwickNative
// may ask for its start-up log and its benchmarks. A game bound to another library finds them missing and goes on.
internal static unsafe partial class NativeExports
{
    /// <summary>Width in bits of the vectors the simulation kernels run at (128 with SSE or NEON, 256 with AVX2),
    /// or 0 when vectors are not hardware accelerated in this build (every vector operation would be a call).</summary>
    [UnmanagedCallersOnly(EntryPoint = "pelwick_vector_bits", CallConvs = [typeof(CallConvCdecl)])]
    private static uint VectorBits() => Vector.IsHardwareAccelerated ? (uint)(Vector<float>.Count * 32) : 0u;

    /// <summary>Times a tick projects each spring of a ship (one pass of every spring a substep): what the benchmarks'
    /// bare spring loop does as often, so it is held to the same work.</summary>
    [UnmanagedCallersOnly(EntryPoint = "pelwick_spring_passes_per_tick", CallConvs = [typeof(CallConvCdecl)])]
    private static uint SpringPassesPerTick() => Simulation.ShipBody.Substeps;

    /// <summary>Bytes allocated on the library's own managed heap since it was loaded, on every thread. The
    /// game's allocation counters cannot see this heap, so allocation-free ticks are proven through it.</summary>
    [UnmanagedCallersOnly(EntryPoint = "pelwick_allocated_bytes", CallConvs = [typeof(CallConvCdecl)])]
    private static ulong AllocatedBytes() => (ulong)GC.GetTotalAllocatedBytes(precise: true);

    /// <summary>Bytes of the library's own managed heap: what the last collection left in it, and what it holds
    /// committed from the system. The game's memory report cannot see this heap otherwise.</summary>
    [UnmanagedCallersOnly(EntryPoint = "pelwick_heap_bytes", CallConvs = [typeof(CallConvCdecl)])]
    private static void HeapBytes(ulong* heap, ulong* committed)
    {
        GCMemoryInfo info = GC.GetGCMemoryInfo();
        *heap = (ulong)info.HeapSizeBytes;
        *committed = (ulong)info.TotalCommittedBytes;
    }
}
