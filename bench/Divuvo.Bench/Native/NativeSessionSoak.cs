using Divuvo.Native;

namespace Divuvo.Bench.Native;

/// <summary>Steps one session in each driving form (synchronous, budgeted, asynchronous batches of 4 and of 8), reading
/// a coherent snapshot after every step; the session's own checks throw at the first broken contract. Shared by the
/// short soak of the tests and the full-length soak command of the benchmarks.</summary>
public static class NativeSessionSoak
{
    public static void Run(NativeSession session, int ticksPerMode)
    {
        ArgumentNullException.ThrowIfNull(session);
        ulong lastSnapshot = session.SnapshotInfo.Stamp.SnapshotId;

        for (int done = 0; done < ticksPerMode; done++)
        {
            session.StepTicks(1);
            session.ReadCoherentSnapshot();
            lastSnapshot = RequireRising(session, lastSnapshot);
        }

        for (int done = 0; done < ticksPerMode;)
        {
            done += (int)session.StepTicksBudgeted(4, 8.0);
            session.ReadCoherentSnapshot();
            lastSnapshot = RequireRising(session, lastSnapshot);
        }

        foreach (uint batch in (ReadOnlySpan<uint>)[4, 8])
        {
            for (int done = 0; done < ticksPerMode;)
            {
                session.BeginAsyncTicks(batch);
                uint completed;
                while (!session.TryCompleteAsyncWork(out completed, out _))
                {
                    Thread.Yield();
                }

                done += (int)completed;
                lastSnapshot = RequireRising(session, lastSnapshot);
            }
        }
    }

    private static ulong RequireRising(NativeSession session, ulong last)
    {
        ulong now = session.SnapshotInfo.Stamp.SnapshotId;
        if (now <= last)
        {
            throw new InvalidOperationException($"Snapshot id did not rise: {last} then {now}");
        }

        return now;
    }
}
