using Divuvo.Tests.Host;

namespace Divuvo.Tests.World.Features;

/// <summary>The reef before the first reef session: its working lists at their sizes and no keel measured.</summary>
[Collection("ShipDataStatics")]
public sealed class ReefFeatureStartingValueTests
{
    [Fact]
    public void ReefStartsAtItsStartingValues() => WorldFeatureStartingValues.Check(h => new (string, object?, Expect)[]
    {
        ("foam places", h.WorldReefFeature.FoamPlaces, Expect.List(16)),
        ("route heads", h.WorldReefFeature.RouteHeads, Expect.List(8)),
        ("coral spans", h.WorldReefFeature.CoralSpans, Expect.List(16)),
        ("keel at first frame", h.WorldReefFeature.MeasuredKeel, Expect.NaN),
    });
}
