using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Native.Runtime;

/// <summary>Adopting a publication happens every frame of the owned runtime, so in steady state it must not allocate.</summary>
public sealed class PublicationAdoptionAllocationTests
{
    [Fact]
    public void AdoptingTheNextPublicationAllocatesNothing()
    {
        using var rig = new RuntimeRig();
        var s = rig.Session;
        for (int i = 0; i < 40; i++)
        {
            Adopt(s);
            s.DrainRuntimeNativeEvents(rig, 4);
        }

        long adopt = 0, drain = 0;
        for (int i = 0; i < 20; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Adopt(s);
            long between = GC.GetAllocatedBytesForCurrentThread();
            s.DrainRuntimeNativeEvents(rig, 4);
            long after = GC.GetAllocatedBytesForCurrentThread();
            adopt += between - before;
            drain += after - between;
        }

        Assert.True(adopt == 0 && drain == 0, $"20 adoptions allocated {adopt} B, their event drains {drain} B");
    }

    private static void Adopt(Divuvo.Native.NativeSession s)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        // A struct, so the wait between asks allocates nothing inside the measured span.
        var spin = default(SpinWait);
        while (!s.TryAdoptPublishedSnapshot())
        {
            // Asked for every frame, as the game does: a request while the world has not moved is spent.
            Assert.True(System.Diagnostics.Stopwatch.GetElapsedTime(start) < RuntimeRig.Deadline, "no publication came");
            s.RequestRuntimePublication();
            spin.SpinOnce();
        }
    }
}
