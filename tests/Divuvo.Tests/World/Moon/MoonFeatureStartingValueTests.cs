using Divuvo.Tests.Host;

namespace Divuvo.Tests.World.Features;

/// <summary>The moon's meteors before the first session: a ring of four, a count for each of the three outcomes, and
/// no first meteor sent or landed.</summary>
[Collection("ShipDataStatics")]
public sealed class MoonFeatureStartingValueTests
{
    [Fact]
    public void MeteorsStartAtTheirStartingValues() => WorldFeatureStartingValues.Check(h => new (string, object?, Expect)[]
    {
        ("queue", h.WorldMoon.Queue, Expect.Array(4)),
        ("outcomes", h.WorldMoon.Outcomes, Expect.Array(3)),
        ("first sent seconds", h.WorldMoon.FirstSentSeconds, Expect.NaN),
        ("first lands seconds", h.WorldMoon.FirstLandsSeconds, Expect.NaN),
    });
}
