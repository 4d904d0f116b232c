/*
 * Pins what a newly built kraken holds before any frame has stepped it.
 * WorldFeatureStartingValues.Check is given a function that takes the harness's kraken and returns
 * rows, each pairing a value read from it, its parts or a static member with the expected one from
 * Expect. The shared collection keeps these checks from running in parallel with other tests in
 * that collection.
 */
using Divuvo.Tests.Host;
using Divuvo.Tests.World.Features;
using Divuvo.World.Kraken;
using static Divuvo.Tests.Host.Expect;

namespace Divuvo.Tests.World.Kraken;

/// <summary>The kraken's own values before its first frame: its pools at their sizes, its lengths and the "not yet"
/// markers its steps test for.</summary>
[Collection("ShipDataStatics")]
public sealed class KrakenStartingValueTests
{
    /// <summary>
    /// The kind of marker matters as much as the value. An index or step of -1 cannot be mistaken
    /// for entry 0. NaN makes every ordered comparison false and is not even equal to itself under
    /// ==, so code must test for it explicitly, and changing such a start to 0 would turn "not yet"
    /// into a real place or time. Negative infinity in a time reads as endlessly long ago: a check
    /// such as now &lt; QuietUntil is false from the first frame, and the time elapsed since CutAt
    /// is infinite. MaxArms and the length of Arms are separate rows and must change together.
    /// </summary>
    [Fact]
    public void KrakenStartsAtItsStartingValues() => WorldFeatureStartingValues.Check(h =>
    {
        DivuvoKraken k = h.Kraken;
        return
        [
            Row(k.Scene.BodyLength, Number(60)),
            Row(k.Scene.ArmLength, Number(140)),
            Row(k.FacingRight, Number(1)),
            Row(k.Pose, Named("Rest")),
            Row(k.Scene.AbyssSide, Number(1)),
            Row(DivuvoKrakenLooks.BattleWater, Number(3)),
            Row(DivuvoKraken.MaxArms, Number(6)),
            Row(k.Arms, Array(6)),
            Row(DivuvoKrakenCounter.RecentBlastsMost, Number(8)),
            Row(k.Counter.Weights, Array(4)),
            Row(k.Hints.HintsShown.Count, Number(0)),
            Row(k.Drag.DragDir, Vector(0f, -1f)),
            Row(k.Temper.MoodFrom, Text("lip")),
            Row(k.Options.QaAt, Number(3)),
            Row(k.Tear.HalfDraggedVertex, Number(-1)),
            Row(k.Tear.TearMarks.HalfSavedVertex, Number(-1)),
            Row(k.Tear.PreSplitVertex, Number(-1)),
            Row(k.Tear.PreSplitOtherVertex, Number(-1)),
            Row(k.Counter.AsteroidsSeen, Number(-1)),
            Row(k.Tear.TearStep, Number(-1)),
            Row(k.Tear.TearMarks.TearLeft, Number(-1)),
            Row(k.Tear.TearMarks.TearRight, Number(-1)),
            Row(k.Helicopters.ClawedArm, Number(-1)),
            Row(k.Helicopters.TailMarks.TailArm, Number(-1)),
            Row(k.Options.QaRepelAt, Number(-1)),
            Row(k.Options.QaSkipAt, Number(-1)),
            Row(k.Options.QaAnger, Number(-1)),
            Row(k.ShownAt, NaN),
            Row(k.VisitMarks.OwnSunkAt, NaN),
            Row(k.Lean, NaN),
            Row(k.InkAt, NaN),
            Row(k.Scene.LastCentre.Y, NaN),
            Row(k.Scene.LastCentre.X, NaN),
            Row(k.Scene.LipX, NaN),
            Row(k.Scene.FarX, NaN),
            Row(k.Tear.TearMarks.HalfLetGoAt, NaN),
            Row(k.Tear.TearMarks.TearPassAt, NaN),
            Row(k.Drag.DragStartY, NaN),
            Row(k.Pullers.StandY, NaN),
            Row(k.Pullers.PullerMarks.StandKeelY, NaN),
            Row(k.Pullers.PullerMarks.HitHintAt, NaN),
            Row(k.Pullers.PullerMarks.CalmSea, NaN),
            Row(k.QuietUntil, NegativeInfinity),
            Row(k.CutAt, NegativeInfinity),
            Row(k.PileFallAt, NegativeInfinity),
            Row(k.HoldAfloatUntil, NegativeInfinity),
            Row(k.ReleasedAt, NegativeInfinity),
            Row(k.Hints.HintLastShown, NegativeInfinity),
            Row(k.Pull.FieldSwitchAt, NegativeInfinity),
            Row(k.Pull.CrowdedUntil, NegativeInfinity),
            Row(k.Pullers.PullerMarks.FingerPullUntil, NegativeInfinity),
            Row(k.GripLostUntil, NegativeInfinity),
            Row(k.Helicopters.TailMarks.HollowAgainAt, NegativeInfinity),
            Row(k.LastEnding, Text("")),
            Row(k.VisitMarks.LastHit, Text("")),
            Row(k.Pullers.Puller, Text("")),
            Row(k.Pullers.PullerMarks.TsunamiWhy, Text("")),
        ];
    });
}
