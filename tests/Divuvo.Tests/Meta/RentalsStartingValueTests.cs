/*
 * Passes HostFeatureObjectStartingValues.Check a function that reads the values from the feature
 * object it is given and pairs each with a label and an expectation. The reads therefore happen
 * when Check calls the function, not when the test is set up. xUnit does not run classes of the
 * same collection in parallel, which keeps this one apart from the others in ShipDataStatics.
 */
using Divuvo.Tests.Host;

namespace Divuvo.Tests.Meta;

/// <summary>What the rentals hold before any offer opened: the texts and limits the offers start from and the "not yet" marks.</summary>
[Collection("ShipDataStatics")]
public sealed class RentalsStartingValueTests
{
    /// <summary>
    /// Two marks are in use and cannot be swapped. NaN makes every comparison with a time false and
    /// needs its own expectation, since NaN does not equal itself; -1 is an ordinary number that
    /// code can compare.
    /// </summary>
    [Fact]
    public void RentalsStartAtTheirStartingValues() => HostFeatureObjectStartingValues.Check(f => new (string, object?, Expect)[]
    {
        ("heli last again verdict", f.Rentals.HeliLastAgainVerdict, Expect.Text("none")),
        ("rent offer kind", f.RentOffer.Kind, Expect.Named("Day")),
        ("rent path ships", f.RentOffer.PathShips, Expect.List(0)),
        ("ship rent wait limit", f.Rentals.ShipRentWaitLimit, Expect.Number(10)),
        ("tool rent tool", f.ToolRent.OfferedTool, Expect.Named("Smash")),
        ("heli rent from", f.Rentals.HeliRentFrom, Expect.Text("")),
        ("tool rent from", f.ToolRent.OfferedFrom, Expect.Text("")),
        ("heli rent opened at", f.Rentals.HeliRentOpenedAt, Expect.NaN),
        ("heli last restart ad at", f.Rentals.HeliLastRestartAdAt, Expect.NaN),
        ("dudazud launch at", f.Dudazud.LaunchAt, Expect.NaN),
        ("dudazud last window at", f.Dudazud.LastWindowAt, Expect.NaN),
        ("dudazud opened at", f.Dudazud.OpenedAt, Expect.NaN),
        ("rent offer clock start", f.Rentals.RentOfferClockStart, Expect.NaN),
        ("rent offer last no at", f.RentOffer.LastNoAt, Expect.NaN),
        ("rent offer pause from", f.Rentals.RentOfferPauseFrom, Expect.NaN),
        ("rent offer opened at", f.RentOffer.OpenedAt, Expect.NaN),
        ("tool rent opened at", f.ToolRent.OfferOpenedAt, Expect.NaN),
        ("dudazud pending at", f.Dudazud.PendingAt, Expect.Number(-1)),
        ("dudazud place wanted at", f.Rentals.DudazudPlaceWantedAt, Expect.Number(-1)),
    });
}
