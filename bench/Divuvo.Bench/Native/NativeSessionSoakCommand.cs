using System.Diagnostics;
using System.Globalization;
using Divuvo.Native;

namespace Divuvo.Bench.Native;

/// <summary>The full-length soak: every catalogue ship, each driving form for the given ticks (10,000 by default),
/// deep validation on; then the bytes one read of the largest ship copies after a tick and after a zero-tick publish.
/// Run: <c>dotnet run -c Release --project bench/Divuvo.Bench -- soak [ticks]</c>.</summary>
public static class NativeSessionSoakCommand
{
    public static int Run(string[] args)
    {
        int ticks = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 10_000;
        foreach (string shipId in NativeBenchData.CatalogueShipIds)
        {
            var watch = Stopwatch.StartNew();
            using NativeSession session = NativeBenchData.CreateSession(shipId, deepValidation: true);
            NativeSessionSoak.Run(session, ticks);
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "DIVUVO_NATIVE_SOAK ship={0} points={1} ticks={2} reads={3} retries={4} seconds={5:F1}",
                shipId, session.SnapshotInfo.PositionCount, session.SnapshotInfo.Stamp.CompletedTick,
                session.SnapshotPerformance.CompletedReadCount, session.SnapshotPerformance.RetryCount, watch.Elapsed.TotalSeconds));
        }

        string largest = NativeBenchData.LargestShipId;
        foreach (bool packed in (ReadOnlySpan<bool>)[false, true])
        {
            using NativeSession session = NativeBenchData.CreateSession(largest, deepValidation: false);
            session.SetNativePackedPresentationEnabled(packed);
            // Warm up past the tiered compiler's first tiers, which allocate on their own.
            for (int i = 0; i < 400; i++)
            {
                session.StepTicks(i % 2 == 0 ? 1u : 0u);
                session.ReadCoherentSnapshot();
            }

            foreach (uint step in (ReadOnlySpan<uint>)[1, 0])
            {
                ulong before = session.SnapshotPerformance.CopiedBytes;
                long allocated = GC.GetAllocatedBytesForCurrentThread();
                session.StepTicks(step);
                session.ReadCoherentSnapshot();
                long allocatedBytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
                ulong copiedBytes = session.SnapshotPerformance.CopiedBytes - before;
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                    "DIVUVO_NATIVE_READ ship={0} packed={1} ticks={2} points={3} copied_bytes={4} allocated_bytes={5}",
                    largest, packed ? 1 : 0, step, session.SnapshotInfo.PositionCount,
                    copiedBytes, allocatedBytes));
            }
        }

        return 0;
    }
}
