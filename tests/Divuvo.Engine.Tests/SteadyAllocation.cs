namespace Divuvo.Engine.Tests.Support;

/// <summary>Counts what steady work allocates on the calling thread. Now and then the runtime puts a single burst of
/// a few kilobytes to a thread's account while it runs plain array code (seen under load and, rarely, on a quiet
/// machine, in code as pure as the audio mixer's render), so the work runs in three windows and the least count is
/// the answer: an allocation the work itself makes shows in every window.</summary>
internal static class SteadyAllocation
{
    public static long LeastOf(Action work, int windows = 3)
    {
        long least = long.MaxValue;
        for (var w = 0; w < windows && least > 0; w++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            work();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
