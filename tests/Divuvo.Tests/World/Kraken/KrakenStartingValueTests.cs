using Divuvo.Tests.Host;
using Divuvo.Tests.World.Features;

namespace Divuvo.Tests.World.Kraken;

/// <summary>The kraken's own values before its first frame: its pools at their sizes, its lengths and the "not yet"
/// markers its steps test for.</summary>
[Collection("ShipDataStatics")]
public sealed class KrakenStartingValueTests
{
    [Fact]
    public void KrakenStartsAtItsStartingValues() => WorldFeatureStartingValues.Check(h =>
    {
        IReadOnlyDictionary<string, object?> v = h.Kraken.StartingValueReadings();
        return new (string, object?, Expect)[]
        {
            ("_krakenBodyLength", v["_krakenBodyLength"], Expect.Number(60)),
            ("_krakenArmLength", v["_krakenArmLength"], Expect.Number(140)),
            ("_krakenFacingRight", v["_krakenFacingRight"], Expect.Number(1)),
            ("_krakenPose", v["_krakenPose"], Expect.Named("Rest")),
            ("_krakenAbyssSide", v["_krakenAbyssSide"], Expect.Number(1)),
            ("_krakenBattleWater", v["_krakenBattleWater"], Expect.Number(3)),
            ("_krakenArmLooks", v["_krakenArmLooks"], Expect.Array(6)),
            ("_krakenArms", v["_krakenArms"], Expect.Array(6)),
            ("_krakenRecentBlasts", v["_krakenRecentBlasts"], Expect.Array(8)),
            ("_krakenWeights", v["_krakenWeights"], Expect.Array(4)),
            ("_krakenHintsShown", v["_krakenHintsShown"], Expect.List(0)),
            ("_krakenDragDir", v["_krakenDragDir"], Expect.Vector(0f, -1f)),
            ("_krakenMoodArms", v["_krakenMoodArms"], Expect.Array(6)),
            ("_krakenMoodFrom", v["_krakenMoodFrom"], Expect.Text("lip")),
            ("_krakenQaAt", v["_krakenQaAt"], Expect.Number(3)),
            ("_krakenViewRebuildFrames", v["_krakenViewRebuildFrames"], Expect.Number(-1)),
            ("_krakenBattleSpray", v["_krakenBattleSpray"], Expect.Number(-1)),
            ("_krakenHalfDraggedVertex", v["_krakenHalfDraggedVertex"], Expect.Number(-1)),
            ("_krakenHalfSavedVertex", v["_krakenHalfSavedVertex"], Expect.Number(-1)),
            ("_krakenPreSplitVertex", v["_krakenPreSplitVertex"], Expect.Number(-1)),
            ("_krakenPreSplitOtherVertex", v["_krakenPreSplitOtherVertex"], Expect.Number(-1)),
            ("_krakenAsteroidsSeen", v["_krakenAsteroidsSeen"], Expect.Number(-1)),
            ("_krakenTearStep", v["_krakenTearStep"], Expect.Number(-1)),
            ("_krakenTearLeft", v["_krakenTearLeft"], Expect.Number(-1)),
            ("_krakenTearRight", v["_krakenTearRight"], Expect.Number(-1)),
            ("_krakenClawedArm", v["_krakenClawedArm"], Expect.Number(-1)),
            ("_krakenTailArm", v["_krakenTailArm"], Expect.Number(-1)),
            ("_krakenQaRepelAt", v["_krakenQaRepelAt"], Expect.Number(-1)),
            ("_krakenQaTugAt", v["_krakenQaTugAt"], Expect.Number(-1)),
            ("_krakenQaSkipAt", v["_krakenQaSkipAt"], Expect.Number(-1)),
            ("_krakenQaAnger", v["_krakenQaAnger"], Expect.Number(-1)),
            ("_krakenShownAt", v["_krakenShownAt"], Expect.NaN),
            ("_krakenOwnSunkAt", v["_krakenOwnSunkAt"], Expect.NaN),
            ("_krakenLean", v["_krakenLean"], Expect.NaN),
            ("_krakenInkAt", v["_krakenInkAt"], Expect.NaN),
            ("_krakenLastCentreY", v["_krakenLastCentreY"], Expect.NaN),
            ("_krakenLastCentreX", v["_krakenLastCentreX"], Expect.NaN),
            ("_krakenLipX", v["_krakenLipX"], Expect.NaN),
            ("_krakenFarX", v["_krakenFarX"], Expect.NaN),
            ("_krakenHalfLetGoAt", v["_krakenHalfLetGoAt"], Expect.NaN),
            ("_krakenTearPassAt", v["_krakenTearPassAt"], Expect.NaN),
            ("_krakenDragStartY", v["_krakenDragStartY"], Expect.NaN),
            ("_krakenStandY", v["_krakenStandY"], Expect.NaN),
            ("_krakenStandKeelY", v["_krakenStandKeelY"], Expect.NaN),
            ("_krakenUfoCeilingOverSea", v["_krakenUfoCeilingOverSea"], Expect.NaN),
            ("_krakenHitHintAt", v["_krakenHitHintAt"], Expect.NaN),
            ("_krakenCalmSea", v["_krakenCalmSea"], Expect.NaN),
            ("_krakenQuietUntil", v["_krakenQuietUntil"], Expect.NegativeInfinity),
            ("_krakenCutAt", v["_krakenCutAt"], Expect.NegativeInfinity),
            ("_krakenPileFallAt", v["_krakenPileFallAt"], Expect.NegativeInfinity),
            ("_krakenHoldAfloatUntil", v["_krakenHoldAfloatUntil"], Expect.NegativeInfinity),
            ("_krakenReleasedAt", v["_krakenReleasedAt"], Expect.NegativeInfinity),
            ("_krakenHintLastShown", v["_krakenHintLastShown"], Expect.NegativeInfinity),
            ("_krakenFieldSwitchAt", v["_krakenFieldSwitchAt"], Expect.NegativeInfinity),
            ("_krakenCrowdedUntil", v["_krakenCrowdedUntil"], Expect.NegativeInfinity),
            ("_krakenFingerPullUntil", v["_krakenFingerPullUntil"], Expect.NegativeInfinity),
            ("_krakenGripLostUntil", v["_krakenGripLostUntil"], Expect.NegativeInfinity),
            ("_krakenHollowAgainAt", v["_krakenHollowAgainAt"], Expect.NegativeInfinity),
            ("_krakenLastEnding", v["_krakenLastEnding"], Expect.Text("")),
            ("_krakenLastHit", v["_krakenLastHit"], Expect.Text("")),
            ("_krakenPullBlockedWhy", v["_krakenPullBlockedWhy"], Expect.Text("")),
            ("_krakenPuller", v["_krakenPuller"], Expect.Text("")),
            ("_krakenTsunamiWhy", v["_krakenTsunamiWhy"], Expect.Text("")),
        };
    });
}
