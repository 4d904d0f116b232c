namespace Divuvo.Engine.Tests.Support;

/// <summary>Classes that count a thread's allocated bytes over steady frames run with no other test class beside
/// them. With the classes running in parallel, an odd frame of these tests counted one burst of 1–6 KB on the
/// measuring thread, in plain array code that allocates nothing when the class runs alone, however loaded the
/// machine: bytes the runtime puts to the thread's account while other threads work, not the frame's own.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    public const string Name = "Allocation";
}
