using Divuvo.Tests.Host;
using Divuvo.Tests.Support;
using Divuvo.Tools.PixelTnt;
using static Divuvo.Tests.Host.Expect;

namespace Divuvo.Tests.Tools.PixelTnt;

/// <summary>What pixel TNT of a freshly made host holds before any frame: its tables at their sizes, the seed, the
/// night light and the "not yet" markers.</summary>
[Collection("ShipDataStatics")]
public sealed class PixelTntStartingValueTests
{
    [Fact]
    public void PixelTntStartsAtItsStartingValues()
    {
        using var harness = new HostHarness(data => new FakeHostSession(data), toolWarmup: true);
        DivuvoPixelTnt tnt = harness.Host.PixelTnt;
        Expect.All(
        [
            Row(tnt.TntCubes, Array(96)),
            Row(tnt.TntBlasts, Array(40)),
            Row(tnt.TntBits, Array(1200)),
            Row(DivuvoPixelTnt.MaxTntDents, Number(768)),
            Row(DivuvoPixelTnt.MaxTntTapsWaiting, Number(48)),
            Row(DivuvoPixelTnt.MaxTntBigDents, Number(128)),
            Row(DivuvoPixelTnt.MaxTntHoles, Number(128)),
            Row(tnt.TntRims, Array(768)),
            Row(DivuvoPixelTnt.MaxTntRimCandidates, Number(64)),
            Row(tnt.Night, Number(1)),
            Row(DivuvoPixelTnt.TntShips, Number(2)),
            Row(tnt.Vertices, Jagged(2)),
            Row(tnt.Member, Jagged(2)),
            Row(tnt.Points, Array(2)),
            Row(tnt.TntTopAt(0f, out _), Number(0)),
            Row(tnt.Blown, Array(3)),
            Row(tnt.Mode, Number(-1)),
            Row(tnt.HullFrame, Number(-1)),
            Row(tnt.FlashAt, NegativeInfinity),
        ]);

        // The seed's first step is taken from its starting value.
        Assert.Equal(Divuvo.Tools.Explosives.DivuvoExplosiveRules.NextSeed(0.37f), tnt.NextTntSeed());
    }
}
