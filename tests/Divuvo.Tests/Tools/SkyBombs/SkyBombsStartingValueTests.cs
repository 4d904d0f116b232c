using Divuvo.Tests.Host;
using Divuvo.Tests.Support;
using Divuvo.Tools.Host;
using Divuvo.Tools.SkyBombs;

namespace Divuvo.Tests.Tools.SkyBombs;

/// <summary>What the sky bombs, the world-tool bridge and the shared blasts of a freshly made host hold before they
/// ran: their pools at their sizes, the first look seed and the "not yet" markers.</summary>
[Collection("ShipDataStatics")]
public sealed class SkyBombsStartingValueTests
{
    [Fact]
    public void TheSkyBombsTheirBlastsAndTheToolBridgeStartAtTheirStartingValues()
    {
        using var harness = new HostHarness(data => new FakeHostSession(data), toolWarmup: true);
        DivuvoSkyBombs bombs = harness.Host.SkyBombs;
        DivuvoWorldToolBridge bridge = harness.Host.ToolWorld;
        DivuvoToolBlasts blasts = bridge.Blasts;
        object? B(string name) => ToolFields.Of(bombs, name);
        object? W(string name) => ToolFields.Of(bridge, name);
        object? X(string name) => ToolFields.Of(blasts, name);
        Expect.All(
        [
            ("_skyBombs", B("_skyBombs"), Expect.Array(48)),
            ("_skyPlanes", B("_skyPlanes"), Expect.Array(3)),
            ("_skyLandings", B("_skyLandings"), Expect.Array(24)),
            ("_skyLiveMarks", B("_skyLiveMarks"), Expect.Array(8)),
            ("_skyLiveOnShip", B("_skyLiveOnShip"), Expect.Array(8)),
            ("_skyLiveBorn", B("_skyLiveBorn"), Expect.Array(8)),
            ("_skyCarpetHits", B("_skyCarpetHits"), Expect.Array(8)),
            ("_skyFlashAt", B("_skyFlashAt"), Expect.NegativeInfinity),
            ("_skyBombsMode", B("_skyBombsMode"), Expect.Number(-1)),
            ("_skyBlasts", X("_skyBlasts"), Expect.Array(16)),
            ("_skyBombSeed", X("_skyBombSeed"), Expect.Number(0.31)),
            ("_skyMember", W("_skyMember"), Expect.Jagged(2)),
            ("_skyHapticAt", W("_skyHapticAt"), Expect.NegativeInfinity),
            ("_skyLowTierForced", W("_skyLowTierForced"), Expect.Number(-1)),
            ("_skyMemberFrame", W("_skyMemberFrame"), Expect.Number(-1)),
        ]);
    }
}
