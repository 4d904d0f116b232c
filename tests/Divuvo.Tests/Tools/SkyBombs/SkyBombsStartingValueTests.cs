using Divuvo.Tests.Host;
using Divuvo.Tests.Support;
using Divuvo.Tools.Host;
using Divuvo.Tools.SkyBombs;
using static Divuvo.Tests.Host.Expect;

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
        Expect.All(
        [
            Row(bombs.BombSlots, Array(48)),
            Row(bombs.PlaneSlots, Array(3)),
            Row(DivuvoSkyBombs.MaxSkyLandings, Number(24)),
            Row(DivuvoSkyBombs.MaxSkyCarpetMarks, Number(8)),
            Row(DivuvoSkyBombs.SkyCarpetIds, Number(8)),
            Row(bombs.FlashAt, NegativeInfinity),
            Row(bombs.Mode, Number(-1)),
            Row(blasts.Slots, Array(16)),
            Row(blasts.Seed, Number(0.31)),
            Row(bridge.Waits.HapticAt, NegativeInfinity),
            Row(bridge.LowTierForced, Number(-1)),
            Row(bridge.Waits.MemberFrame, Number(-1)),
        ]);
    }
}
