/*
 * Pins the values the megalodon's objects hold on a host's features before anything has changed
 * them. The test hands a function to the shared checker, which gets the features and returns rows
 * of a label, the value read and the expectation for it. The rows also reach into the parts that
 * hold some of the state: Looks, Counter and SeaBeasts.
 */
using Divuvo.Tests.Host;
using Divuvo.Tests.Meta;

namespace Divuvo.Tests.World.Beasts;

/// <summary>What the megalodon holds before its first visit: its size, plan and warning defaults, its pools at their
/// sizes, the test-plan overrides unset and the "not yet" markers its readers test for.</summary>
[Collection("ShipDataStatics")]
public sealed class DarazodozStartingValueTests
{
    /// <summary>
    /// A new field with a starting value that matters needs its own row here. Three kinds of marker
    /// stand for "not yet", and they are not interchangeable. A NaN time makes every ordered
    /// comparison false and does not even equal itself, so it needs its own expectation. Negative
    /// infinity as a last time makes the elapsed time infinite, so a wait counted from it is
    /// already over. The overrides use -1 beside the real default: AttackAt is 45 while QaAttackAt
    /// is -1.
    /// </summary>
    [Fact]
    public void DarazodozStartsAtItsStartingValues() => HostFeatureObjectStartingValues.Check(f => new (string, object?, Expect)[]
    {
        ("size", f.Darazodoz.Size, Expect.Number(1)),
        ("warn heard", f.Darazodoz.WarnHeard, Expect.Number(1)),
        ("teaser at", f.Darazodoz.TeaserAt, Expect.Number(5)),
        ("attack at", f.Darazodoz.AttackAt, Expect.Number(45)),
        ("first pass", f.Darazodoz.FirstPass, Expect.Number(1)),
        ("side", f.Darazodoz.Side, Expect.Number(1)),
        ("acceleration", f.Darazodoz.Accel, Expect.Number(6)),
        ("facing", f.Darazodoz.Facing, Expect.Number(1)),
        ("beat", f.Darazodoz.Beat, Expect.Number(1)),
        ("warn seconds", f.Darazodoz.WarnSecondsNow, Expect.Number(5.5)),
        ("rush direction", f.Darazodoz.RushDir, Expect.Vector(0f, 1f)),
        ("recent blasts", f.Darazodoz.RecentBlasts, Expect.Array(8)),
        ("weights", f.Darazodoz.WeightSlots, Expect.Array(4)),
        ("static fright", f.Darazodoz.StaticFright, Expect.Array(1)),
        ("hints shown", f.Darazodoz.Looks.HintsShown, Expect.List(0)),
        ("test size scale", f.Darazodoz.QaSizeScale, Expect.Number(1)),
        ("test bite scale", f.Darazodoz.QaBiteScale, Expect.Number(1)),
        ("helicopter arrow frame", f.Darazodoz.Counter.HeliArrowFrame, Expect.Number(-100)),
        ("warn ends at", f.Darazodoz.WarnEndsAt, Expect.NaN),
        ("warn lag", f.Darazodoz.QaWarnLag, Expect.NaN),
        ("shown at", f.Darazodoz.ShownAt, Expect.NaN),
        ("sunk at", f.Darazodoz.SunkAt, Expect.NaN),
        ("view rebuild frames", f.Darazodoz.ViewRebuildFrames, Expect.Number(-1)),
        ("test teaser at", f.Darazodoz.QaTeaserAt, Expect.Number(-1)),
        ("test attack at", f.Darazodoz.QaAttackAt, Expect.Number(-1)),
        ("test passes", f.Darazodoz.QaPasses, Expect.Number(-1)),
        ("test scare at", f.Darazodoz.QaScareAt, Expect.Number(-1)),
        ("last ending", f.Darazodoz.LastEnding, Expect.Text("")),
        ("last scare cause", f.Darazodoz.LastScareWhy, Expect.Text("")),
        ("last hit", f.Darazodoz.Counter.LastHit, Expect.Text("")),
        ("last hit mode", f.Darazodoz.LastHitMode, Expect.Text("")),
        ("hint last shown", f.Darazodoz.HintLastShown, Expect.NegativeInfinity),
        ("den hide until", f.SeaBeasts.DenHideUntil, Expect.NegativeInfinity),
    });
}
