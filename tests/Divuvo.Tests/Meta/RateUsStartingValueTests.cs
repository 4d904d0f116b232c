/*
 * Checks the rate-us and share-ask fields of a host feature object through the shared
 * starting-value checker, which gets one row per field: a label, the value read and what is
 * expected.
 */
using Divuvo.Tests.Host;

namespace Divuvo.Tests.Meta;

/// <summary>What the rate-us prompt and the share ask hold before either showed.</summary>
[Collection("ShipDataStatics")]
public sealed class RateUsStartingValueTests
{
    /// <summary>
    /// NaN stands in the three time fields until something sets them.
    /// </summary>
    [Fact]
    public void RateUsAndShareAskStartAtTheirStartingValues() => HostFeatureObjectStartingValues.Check(f => new (string, object?, Expect)[]
    {
        ("rate-us placement", f.RateUs.Placement, Expect.Text("restart")),
        ("rate-us opened at", f.RateUs.OpenedAt, Expect.NaN),
        ("rate-us stars", f.RateUs.Stars, Expect.Number(-1)),
        ("share sheet returned at", f.ShareAsk.ShareSheetReturnedAt, Expect.NaN),
        ("shot returned at", f.ShareAsk.ShotReturnedAt, Expect.NaN),
    });
}
