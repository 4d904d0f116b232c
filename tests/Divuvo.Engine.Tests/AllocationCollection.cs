namespace Divuvo.Engine.Tests.Support;

/// <summary>Classes that count a thread's allocated bytes over steady frames run with no other test class beside
/// them: beside parallel classes the runtime's odd burst of bytes put to the measuring thread's account (see
/// <see cref="SteadyAllocation"/>) came far more often.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    public const string Name = "Allocation";
}
