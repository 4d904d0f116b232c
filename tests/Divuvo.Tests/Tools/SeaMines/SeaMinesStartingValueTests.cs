using Divuvo.Tests.Host;
using Divuvo.Tests.Support;
using Divuvo.Tools.SeaMines;
using static Divuvo.Tests.Host.Expect;

namespace Divuvo.Tests.Tools.SeaMines;

/// <summary>What the sea mines of a freshly made host hold before any frame: their pools at their sizes, the seed and
/// the "not read yet" switch.</summary>
[Collection("ShipDataStatics")]
public sealed class SeaMinesStartingValueTests
{
    [Fact]
    public void SeaMinesStartsAtItsStartingValues()
    {
        using var harness = new HostHarness(data => new FakeHostSession(data), toolWarmup: true);
        DivuvoSeaMines mines = harness.Host.SeaMines;
        Expect.All(
        [
            Row(mines.Mines, Array(44)),
            Row(DivuvoSeaMines.MaxSeaMineFx, Number(48)),
            Row(mines.Jobs, Array(64)),
            Row(DivuvoSeaMines.SeaMineBins, Number(256)),
            Row(DivuvoSeaMines.SeaMineShips, Number(2)),
            Row(DivuvoSeaMines.SeaMineSlots, Number(44)),
            Row(DivuvoSeaMines.SeaMineFirstSeed, Number(0.47)),
            Row(mines.Mode, Number(-1)),
        ]);
    }
}
