using Divuvo.Catalogue;
using Divuvo.Features;
using Divuvo.Meta;

namespace Divuvo.Host;

public sealed partial class DivuvoHost
{
    /// <summary>The ship the performance comparisons are measured against.</summary>
    public const string ReferenceComparatorShipId = Divuvo.Diagnostics.DivuvoPerformanceExperiment.TitanicId;

    internal static bool IsDefaultRuntimeShip(DivuvoShipCatalogEntry entry) =>
        string.Equals(entry.Id, DivuvoShipCatalog.DefaultRuntimeShipId, StringComparison.Ordinal);

    internal static bool IsReferenceComparatorShip(DivuvoShipCatalogEntry entry) =>
        string.Equals(entry.Id, ReferenceComparatorShipId, StringComparison.Ordinal);

    /// <summary>The test for a launch override, keeping the id asked for.</summary>
    internal static Predicate<DivuvoShipCatalogEntry> IsRequestedShip(string requestedId) =>
        entry => string.Equals(entry.Id, requestedId, StringComparison.Ordinal);
}
