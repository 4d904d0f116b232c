namespace Divuvo.Tests.Shipyard;

/// <summary>Tests that touch the drawing kit's static caches run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public class DrawnCacheCollection
{
    public const string Name = "Shipyard drawn caches";
}
