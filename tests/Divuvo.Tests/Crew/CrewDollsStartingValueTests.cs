using Divuvo.Tests.Host;
using Divuvo.Tests.World.Features;

namespace Divuvo.Tests.Crew;

/// <summary>The crew before its first frame: empty rings of blasts, bolts, crossings and loads, full-size dolls, and a
/// counter that has not looked for its place.</summary>
[Collection("ShipDataStatics")]
public sealed class CrewDollsStartingValueTests
{
    [Fact]
    public void CrewDollsStartsAtItsStartingValues() => WorldFeatureStartingValues.Check(h => new (string, object?, Expect)[]
    {
        ("recent crosses", h.CrewDolls.RecentCrosses, Expect.Array(4)),
        ("scale", h.CrewDolls.Scale, Expect.Number(1)),
        ("recent blasts", h.CrewDolls.RecentBlasts, Expect.Array(8)),
        ("recent bolts", h.CrewDolls.RecentBolts, Expect.Array(8)),
        ("loads", h.CrewDolls.Loads, Expect.Array(8)),
        ("counter search frame", h.CrewDolls.CounterSearchFrame, Expect.Number(-1000)),
    });
}
